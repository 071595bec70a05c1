/*
 * Passes analytics records from game code to the native module. The static constructor registers
 * the parameterless Declare, which sends usage goals, dashboard lights, funnels and snapshot
 * entries from the settings data as parallel arrays. The log methods copy their texts to UTF-8 for
 * the length of one call. Funnel and Snapshot stand for records that stay open: starting one tells
 * the module, and LogEnd, End or Dispose closes it once, so both suit a using statement.
 */
using Gainline.Platform.Native;
using Nimbara.Economy;
using Nimbara.Native;
using Nimbara.Types;

namespace Nimbara.Analytics;

/// <summary>
/// The analytics service: funnels, usage goals, dashboard lights, snapshots, core gameplay, adverts and offers. The
/// declarations of <see cref="TallyhouseData"/> reach the module once, before the first member runs.
/// </summary>
public static class Tallyhouse
{
    public enum MessageUrgencyLevel
    {
        None = 0,
        Low = 1,
        Medium = 2,
        High = 3,
        Critical = 4,
    }

    /// <summary>
    /// Numbered on another scale than MessageUrgencyLevel: High is 3 there but HighAndAbove is 1
    /// here, so never cast or compare one with the other.
    /// </summary>
    public enum ImmediateSendUrgencyLevel
    {
        OnlyCritical = 0,
        HighAndAbove = 1,
        MediumAndAbove = 2,
        All = 3,
    }

    public enum GameplayEndMode
    {
        Success = 0,
        Fail = 1,
        Quit = 2,
    }

    public enum AdvertType
    {
        Interstitial = 0,
        Rewarded = 1,
    }

    // A module set up anew (tests, a restart) knows no declarations yet, so they go to each.
    static Tallyhouse() => Cloud.ModuleEvents.OnEverySetUp(Declare);

    /// <summary>
    /// Each step looks the settings data up for itself and returns without calling the module when
    /// there is none, so a missing asset leaves all four lists undeclared.
    /// </summary>
    private static void Declare()
    {
        SetupUsageGoals();
        SetupDashboardLights();
        SetupFunnels();
        SetupSnapshotEntries();
    }

    public static void LogCoreGameplayStart(string? gameModeName, string? difficultyName)
    {
        using var mode = new NativeUTF8String(gameModeName);
        using var difficulty = new NativeUTF8String(difficultyName);
        NimbaraNative.kvTallyhouse_logCoreGameplayStart(mode, difficulty);
    }

    public static void LogCoreGameplayEnd(int resultValue1, int resultValue2, GameplayEndMode endMode) =>
        NimbaraNative.kvTallyhouse_logCoreGameplayEnd(resultValue1, resultValue2, (int)endMode);

    public static void LogOwnAdViewed(string? locationName, string? advertName)
    {
        using var location = new NativeUTF8String(locationName);
        using var advert = new NativeUTF8String(advertName);
        NimbaraNative.kvTallyhouse_logOwnAdViewed(location, advert);
    }

    /// <summary>The service has no entry of its own for a selection: it is logged as a view.</summary>
    public static void LogOwnAdSelected(string? locationName, string? advertName) => LogOwnAdViewed(locationName, advertName);

    public static void LogMonetisationAdvertViewed(AdvertType advertType, string? locationName, Currency? currency) =>
        Monetisation(advertType, locationName, currency, NimbaraNative.kvTallyhouse_logMonetisationAdvertViewed);

    public static void LogMonetisationAdvertUnavailable(AdvertType advertType, string? locationName, Currency? currency) =>
        Monetisation(advertType, locationName, currency, NimbaraNative.kvTallyhouse_logMonetisationAdvertUnavailable);

    // The entry takes a 32-bit balance: a larger one is clamped, so it never turns negative.
    private static void Monetisation(AdvertType type, string? locationName, Currency? currency, Action<int, nint, nint, int> entry)
    {
        // Both copies last until the method returns, which covers the call to the entry. A null
        // currency gives a null ID and a balance of 0.
        using var location = new NativeUTF8String(locationName);
        using var name = new NativeUTF8String(currency?.ID);
        int balance = currency == null ? 0 : ClampBalance(currency.Balance);
        entry((int)type, location, name, balance);
    }

    /// <summary>
    /// A balance of 3,000,000,000 becomes 2,147,483,647, where a plain cast would wrap to
    /// -1,294,967,296. Values below the int range stop at int.MinValue in the same way.
    /// </summary>
    internal static int ClampBalance(long balance) => (int)Math.Clamp(balance, int.MinValue, int.MaxValue);

    public static void LogUsageGoal(string? usageGoalName)
    {
        using var name = new NativeUTF8String(usageGoalName);
        NimbaraNative.kvTallyhouse_logUsageGoal(name);
    }

    public static void LogDashboardLight(string? dashboardLightName)
    {
        using var name = new NativeUTF8String(dashboardLightName);
        NimbaraNative.kvTallyhouse_logDashboardLight(name);
    }

    /// <summary>
    /// The Funnel constructor logs the start, so the caller must keep the result and end it. Funnel
    /// has no finaliser, so one that is simply dropped is never logged as ended.
    /// </summary>
    public static Funnel LogFunnelStart(string? funnelName) => new(funnelName);

    /// <summary>
    /// The returned object holds no handle, and neither the values nor the end say which snapshot
    /// they mean. Two Snapshot objects open at once would therefore act on the same one.
    /// </summary>
    public static Snapshot SnapshotUserDataStart(int userProgress)
    {
        NimbaraNative.kvTallyhouse_snapshotUserDataStart(userProgress);
        return new Snapshot();
    }

    public static void LogClientSideOfferViewed(int offerID, string? location)
    {
        using var text = new NativeUTF8String(location);
        NimbaraNative.kvTallyhouse_logClientSideOfferViewed(offerID, text);
    }

    public static void LogClientSideOfferAccepted(int offerID, string? location)
    {
        using var text = new NativeUTF8String(location);
        NimbaraNative.kvTallyhouse_logClientSideOfferAccepted(offerID, text);
    }

    /// <summary>Whether analytics are collected and sent; the module keeps it across runs.</summary>
    public static bool Enabled
    {
        get => NimbaraNative.kvTallyhouse_getEnabled() != 0;
        set => NimbaraNative.kvTallyhouse_setEnabled(value ? 1 : 0);
    }

    /// <summary>How often queued records go; whole seconds, truncated towards zero.</summary>
    public static TimeSpan DataSendInterval
    {
        // The cast drops the fraction: 90.9 seconds goes as 90, and a positive interval under one
        // second as 0.
        set => NimbaraNative.kvTallyhouse_setDataSendInterval((int)value.TotalSeconds);
    }

    /// <summary>From which urgency an event goes at once instead of at the next interval.</summary>
    public static ImmediateSendUrgencyLevel ImmediateUrgencyLevel
    {
        set => NimbaraNative.kvTallyhouse_setImmediateSendUrgencyLevel((int)value);
    }

    internal static void SetupUsageGoals()
    {
        if (TallyhouseData.Instance is not { } data) return;
        // Goals have no page, so 0 fills the tuple and the lambda drops the fourth argument, which
        // this entry does not take.
        Declare(data.UsageGoals.Select(g => (g.Name, g.Index, 0)).ToList(), false,
            (n, names, indices, _) => NimbaraNative.kvTallyhouse_setupUsageGoals(n, names, indices));
    }

    internal static void SetupDashboardLights()
    {
        if (TallyhouseData.Instance is not { } data) return;
        Declare(data.DashboardLights.Select(l => (l.Name, l.Index, (int)l.Page)).ToList(), true, NimbaraNative.kvTallyhouse_setupDashboardLights);
    }

    internal static void SetupFunnels()
    {
        if (TallyhouseData.Instance is not { } data) return;
        Declare(data.Funnels.Select(f => (f.Name, f.Index, (int)f.Page)).ToList(), true, NimbaraNative.kvTallyhouse_setupFunnels);
    }

    internal static void SetupSnapshotEntries()
    {
        if (TallyhouseData.Instance is not { } data) return;
        Declare(data.SnapshotEntries.Select(e => (e.Name, e.Index, 0)).ToList(), false,
            (n, names, indices, _) => NimbaraNative.kvTallyhouse_setupSnapshotEntries(n, names, indices));
    }

    // The name copies live for the call only.
    private static unsafe void Declare(List<(string Name, int Index, int Page)> rows, bool withPages, Action<int, nint, nint, nint> setup)
    {
        // Starts as all zeros, so if a copy fails midway the finally block still frees those
        // already made; entries not reached go to FreeUTF8Bytes as 0.
        var names = new nint[rows.Count];
        // The arrays match names position by position: rows (a, 3, 1) and (b, 7, 2) give indices
        // 3, 7 and pages 1, 2.
        var indices = rows.Select(r => r.Index).ToArray();
        var pages = rows.Select(r => r.Page).ToArray();
        try
        {
            for (int i = 0; i < rows.Count; i++) names[i] = PluginHelpers.MarshalToUTF8Bytes(rows[i].Name);
            // Pinned so that the collector cannot move the arrays while the module reads them. An
            // empty list pins to null pointers, so setup then gets count 0 and 0 for each array.
            fixed (nint* n = names)
            fixed (int* x = indices, p = pages)
                setup(rows.Count, (nint)n, (nint)x, withPages ? (nint)p : 0);
        }
        finally
        {
            foreach (var p in names) PluginHelpers.FreeUTF8Bytes(p);
        }
    }

    /// <summary>An open funnel: its steps, then one end by <see cref="LogEnd"/> or <see cref="Dispose"/>, whichever comes first.</summary>
    public sealed class Funnel : IDisposable
    {
        /// <summary>
        /// Kept for the funnel's whole life, because steps and the end reach the module with this
        /// name and no other handle.
        /// </summary>
        private NativeUTF8String? _name;
        private bool _disposed;

        internal Funnel(string? funnelName)
        {
            _name = new NativeUTF8String(funnelName);
            NimbaraNative.kvTallyhouse_logFunnelStart(_name);
        }

        public void LogStep(string? stepName, int stepIndex, string? metaData)
        {
            // The name is freed once the funnel has ended, so a late step is dropped rather than
            // sent without it.
            if (_disposed) return;
            using var step = new NativeUTF8String(stepName);
            using var meta = new NativeUTF8String(metaData);
            NimbaraNative.kvTallyhouse_logFunnelStep(_name, step, stepIndex, meta);
        }

        public void LogEnd() => Dispose();

        public void Dispose()
        {
            if (_disposed) return;
            // Set before the module call, so LogEnd followed by the close of a using block logs
            // one end, even if that call throws.
            _disposed = true;
            // Must come before the name is freed, since it passes that buffer.
            NimbaraNative.kvTallyhouse_logFunnelEnd(_name);
            _name?.Dispose();
            _name = null;
        }
    }

    /// <summary>The module's one current snapshot of user data, ended once.</summary>
    public sealed class Snapshot : IDisposable
    {
        private bool _disposed;

        internal Snapshot() { }

        public void SetData(string? dataName, float value)
        {
            using var name = new NativeUTF8String(dataName);
            NimbaraNative.kvTallyhouse_snapshotUserDataValue(name, value);
        }

        public void End() => Dispose();

        public void Dispose()
        {
            if (_disposed) return;
            // Set first, so a repeated end does nothing; otherwise it could close a later
            // snapshot, as the module call names none.
            _disposed = true;
            NimbaraNative.kvTallyhouse_snapshotUserDataEnd();
        }
    }
}
