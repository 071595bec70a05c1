using System.Globalization;
using Gainline.Platform.Native.Analytics;

namespace Gainline.Platform.Native;

/// <summary>kvTallyhouse_: the analytics service.</summary>
public static partial class NimbaraNative
{
    public static nint kvTallyhouse_createEventDictionaryR(int capacity)
    {
        AnalyticsDiagnostics.LastDictionaryCapacity = capacity;
        return HandleTable.Add(new AnalyticsDictionary(capacity));
    }

    public static void kvTallyhouse_addAttributeInteger(nint dictionary, nint attributeName, int value) => AddAttribute(dictionary, attributeName, value);

    public static void kvTallyhouse_addAttributeFloat(nint dictionary, nint attributeName, float value) => AddAttribute(dictionary, attributeName, value);

    public static void kvTallyhouse_addAttributeString(nint dictionary, nint attributeName, nint value) =>
        AddAttribute(dictionary, attributeName, UnmanagedBuffers.ReadUtf8(value));

    private static void AddAttribute(nint dictionary, nint attributeName, object? value)
    {
        var d = HandleTable.Get<AnalyticsDictionary>(dictionary);
        var name = UnmanagedBuffers.ReadUtf8(attributeName);
        if (d == null || name == null)
        {
            NativeModule.Debug(NativeModule.ErrorLevel.Error, "kvTallyhouse_addAttribute: not an event dictionary, or no name.");
            return;
        }
        d.Add(name, value);
    }

    /// <summary>Takes the dictionary over: it is released here whatever happens to the event.</summary>
    public static void kvTallyhouse_sendEventDictionary(nint dictionary, nint eventName, int urgencyLevel)
    {
        var d = HandleTable.Get<AnalyticsDictionary>(dictionary);
        try
        {
            var name = UnmanagedBuffers.ReadUtf8(eventName);
            if (d == null || string.IsNullOrEmpty(name))
            {
                NativeModule.Debug(NativeModule.ErrorLevel.Error, "kvTallyhouse_sendEventDictionary: not an event dictionary, or no event name; not sent.");
                return;
            }
            Analytics(nameof(kvTallyhouse_sendEventDictionary))?.Record("event", name, Math.Clamp(urgencyLevel, 0, 4), d.Attributes);
        }
        finally
        {
            if (d != null) HandleTable.Release(dictionary);
        }
    }

    public static void kvTallyhouse_setupUsageGoals(int usageGoalCount, nint usageGoalNames, nint usageGoalIndices) =>
        Declare("usage_goal", usageGoalCount, usageGoalNames, usageGoalIndices, 0);

    public static void kvTallyhouse_setupDashboardLights(int dashboardLightCount, nint dashboardLightNames, nint dashboardLightIndices, nint dashboardLightPages) =>
        Declare("dashboard_light", dashboardLightCount, dashboardLightNames, dashboardLightIndices, dashboardLightPages);

    public static void kvTallyhouse_setupFunnels(int funnelCount, nint funnelNames, nint funnelIndices, nint funnelPages) =>
        Declare("funnel", funnelCount, funnelNames, funnelIndices, funnelPages);

    public static void kvTallyhouse_setupSnapshotEntries(int snapshotEntryCount, nint snapshotEntryNames, nint snapshotEntryIndices) =>
        Declare("snapshot_entry", snapshotEntryCount, snapshotEntryNames, snapshotEntryIndices, 0);

    private static unsafe void Declare(string kind, int count, nint names, nint indices, nint pages)
    {
        count = Math.Max(0, count);
        var n = names == 0 ? new string?[count] : new ReadOnlySpan<nint>((void*)names, count).ToArray().Select(UnmanagedBuffers.ReadUtf8).ToArray();
        var x = indices == 0 ? new int[count] : new ReadOnlySpan<int>((void*)indices, count).ToArray();
        int[]? p = pages == 0 ? null : new ReadOnlySpan<int>((void*)pages, count).ToArray();
        lock (AnalyticsDiagnostics.Declarations) AnalyticsDiagnostics.Declarations.Add(new(kind, n, x, p));
        Analytics("kvTallyhouse_setup")?.Declare(kind, n.OfType<string>());
    }

    public static void kvTallyhouse_logFunnelStart(nint funnelName) => Declared("funnel_start", funnelName, "funnel");

    public static void kvTallyhouse_logFunnelStep(nint funnelName, nint funnelStepName, int funnelStepIndex, nint metaData)
    {
        var name = UnmanagedBuffers.ReadUtf8(funnelName);
        AnalyticsDiagnostics.LastCall = $"funnel_step:{name}";
        Analytics(nameof(kvTallyhouse_logFunnelStep))?.RecordDeclared("funnel", name, ("stage", "step"),
            ("step", UnmanagedBuffers.ReadUtf8(funnelStepName)), ("stepIndex", funnelStepIndex), ("metaData", UnmanagedBuffers.ReadUtf8(metaData)));
    }

    public static void kvTallyhouse_logFunnelEnd(nint funnelName) => Declared("funnel_end", funnelName, "funnel");

    public static void kvTallyhouse_snapshotUserDataStart(int userProgress) => Analytics(nameof(kvTallyhouse_snapshotUserDataStart))?.SnapshotStart(userProgress);

    public static void kvTallyhouse_snapshotUserDataValue(nint valueName, float value) =>
        Analytics(nameof(kvTallyhouse_snapshotUserDataValue))?.SnapshotValue(UnmanagedBuffers.ReadUtf8(valueName), value);

    public static void kvTallyhouse_snapshotUserDataEnd() => Analytics(nameof(kvTallyhouse_snapshotUserDataEnd))?.SnapshotEnd();

    public static void kvTallyhouse_logCoreGameplayStart(nint gameModeName, nint difficultyName) =>
        Plain("gameplay_start", null, ("gameMode", UnmanagedBuffers.ReadUtf8(gameModeName)), ("difficulty", UnmanagedBuffers.ReadUtf8(difficultyName)));

    public static void kvTallyhouse_logCoreGameplayEnd(int resultValue1, int resultValue2, int endMode) =>
        Plain("gameplay_end", null, ("result1", resultValue1), ("result2", resultValue2),
            ("endMode", endMode switch { 0 => "Success", 1 => "Fail", 2 => "Quit", _ => endMode.ToString(CultureInfo.InvariantCulture) }));

    public static void kvTallyhouse_logOwnAdViewed(nint locationName, nint advertName) =>
        Plain("own_ad_viewed", UnmanagedBuffers.ReadUtf8(advertName), ("location", UnmanagedBuffers.ReadUtf8(locationName)));

    public static void kvTallyhouse_logMonetisationAdvertViewed(int advertType, nint locationName, nint currencyName, int currentCurrencyBalance) =>
        Advert("advert_viewed", advertType, locationName, currencyName, currentCurrencyBalance);

    public static void kvTallyhouse_logMonetisationAdvertUnavailable(int advertType, nint locationName, nint currencyName, int currentCurrencyBalance) =>
        Advert("advert_unavailable", advertType, locationName, currencyName, currentCurrencyBalance);

    private static void Advert(string kind, int advertType, nint locationName, nint currencyName, int balance) =>
        Plain(kind, advertType switch { 0 => "Interstitial", 1 => "Rewarded", _ => advertType.ToString(CultureInfo.InvariantCulture) },
            ("location", UnmanagedBuffers.ReadUtf8(locationName)), ("currency", UnmanagedBuffers.ReadUtf8(currencyName)), ("balance", balance));

    public static void kvTallyhouse_logUsageGoal(nint usageGoalName) => Declared("usage_goal", usageGoalName, "usage_goal");

    public static void kvTallyhouse_logDashboardLight(nint dashboardLight) => Declared("dashboard_light", dashboardLight, "dashboard_light");

    public static void kvTallyhouse_logClientSideOfferViewed(int offerID, nint location) =>
        Plain("offer_viewed", offerID.ToString(CultureInfo.InvariantCulture), ("location", UnmanagedBuffers.ReadUtf8(location)));

    public static void kvTallyhouse_logClientSideOfferAccepted(int offerID, nint location) =>
        Plain("offer_accepted", offerID.ToString(CultureInfo.InvariantCulture), ("location", UnmanagedBuffers.ReadUtf8(location)));

    public static int kvTallyhouse_getEnabled() => Analytics(nameof(kvTallyhouse_getEnabled))?.Enabled == true ? 1 : 0;

    public static void kvTallyhouse_setEnabled(int enabled)
    {
        if (Analytics(nameof(kvTallyhouse_setEnabled)) is { } a) a.Enabled = enabled != 0;
    }

    public static void kvTallyhouse_setDataSendInterval(int seconds)
    {
        AnalyticsDiagnostics.LastIntervalSeconds = seconds;
        if (Analytics(nameof(kvTallyhouse_setDataSendInterval)) is { } a) a.IntervalSeconds = seconds;
    }

    public static void kvTallyhouse_setImmediateSendUrgencyLevel(int sendLevel)
    {
        if (Analytics(nameof(kvTallyhouse_setImmediateSendUrgencyLevel)) is { } a) a.ImmediateLevel = sendLevel;
    }

    private static AnalyticsStandIn? Analytics(string entry) => RequireModule(entry)?.Analytics;

    private static void Declared(string kind, nint name, string declaredAs)
    {
        var text = UnmanagedBuffers.ReadUtf8(name);
        AnalyticsDiagnostics.LastCall = $"{kind}:{text}";
        if (Analytics("kvTallyhouse_log") is not { } a) return;
        if (declaredAs == kind) a.RecordDeclared(kind, text);
        else
        {
            // Funnel starts and ends are checked against the declared funnels.
            a.RecordDeclared(declaredAs, text, ("stage", kind == "funnel_start" ? "start" : "end"));
        }
    }

    private static void Plain(string kind, string? name, params (string Name, object? Value)[] attributes)
    {
        AnalyticsDiagnostics.LastCall = $"{kind}:{name}:{string.Join(",", attributes.Select(a => $"{a.Name}={a.Value}"))}";
        Analytics("kvTallyhouse_log")?.Record(kind, name, AnalyticsStandIn.kUrgencyLow, attributes);
    }
}
