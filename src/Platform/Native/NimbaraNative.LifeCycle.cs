namespace Gainline.Platform.Native;

/// <summary>
/// The entry points of the framework's native module, shaped as its C functions: handles and text
/// pointers as nint, truth values as 32-bit ints, times as whole seconds since 2001. Entries ending in R
/// hand the caller one owned reference or buffer. This file: life cycle, pump and events (unprefixed).
/// </summary>
public static partial class NimbaraNative
{
    public static void setupPlugin(nint streamingAssetsPath, nint persistentDataPath, nint debugDelegate,
        nint appName, nint appVersion, nint appBundleId, nint overridePlatform)
    {
        Interlocked.Increment(ref NativeDiagnostics.SetupPluginCalls);
        var platform = UnmanagedBuffers.ReadUtf8(overridePlatform);
        NativeDiagnostics.LastOverridePlatform = platform;
        var settings = new ModuleSettings(
            UnmanagedBuffers.ReadUtf8(streamingAssetsPath) ?? "",
            UnmanagedBuffers.ReadUtf8(persistentDataPath) ?? "",
            UnmanagedBuffers.ReadUtf8(appName) ?? "",
            UnmanagedBuffers.ReadUtf8(appVersion) ?? "",
            UnmanagedBuffers.ReadUtf8(appBundleId) ?? "",
            platform ?? CurrentPlatformName());
        NativeDiagnostics.LastSettings = settings;
        var module = NativeModule.Start(settings, debugDelegate);
        // Notifications that fell due while the game was closed are logged now.
        _ = module.Notifications;
        module.Worker.Post(() => NativeModule.Debug(NativeModule.ErrorLevel.Info,
            $"NimbaraNative started for {settings.AppBundleId} {settings.AppVersion} on {settings.Platform}."));
    }

    /// <summary>The 14 reverse-call functions in the order V, B, I, P, II, IP, LL, PB, PI, PL, PP, IPI, PLL, PPP.</summary>
    public static void setupDelegates(nint delegateV, nint delegateB, nint delegateI, nint delegateP, nint delegateII,
        nint delegateIP, nint delegateLL, nint delegatePB, nint delegatePI, nint delegatePL, nint delegatePP,
        nint delegateIPI, nint delegatePLL, nint delegatePPP)
    {
        Interlocked.Increment(ref NativeDiagnostics.SetupDelegatesCalls);
        RequireModule(nameof(setupDelegates))?.SetDelegates([
            delegateV, delegateB, delegateI, delegateP, delegateII, delegateIP, delegateLL,
            delegatePB, delegatePI, delegatePL, delegatePP, delegateIPI, delegatePLL, delegatePPP]);
    }

    public static void destroyPlugin()
    {
        Interlocked.Increment(ref NativeDiagnostics.DestroyPluginCalls);
        NativeModule.Stop();
    }

    // Store identifiers matter only to the phone stores; kept for completeness of the call sequence.
    public static void setStoreID(nint storeID) => s_storeId = UnmanagedBuffers.ReadUtf8(storeID);
    public static void setStoreLink(nint storeLink) => s_storeLink = UnmanagedBuffers.ReadUtf8(storeLink);
    private static string? s_storeId, s_storeLink;
    internal static string? StoreId => s_storeId;
    internal static string? StoreLink => s_storeLink;

    public static void eventManager_coreUpdate(float elapsed)
    {
        NativeDiagnostics.RecordCoreUpdate(elapsed);
        NativeModule.Current?.CoreUpdate(elapsed);
    }

    public static void eventManager_beginUpdate()
    {
        Interlocked.Increment(ref NativeDiagnostics.BeginUpdateCalls);
        NativeModule.Current?.BeginUpdate();
    }

    public static void eventManager_endUpdate()
    {
        Interlocked.Increment(ref NativeDiagnostics.EndUpdateCalls);
        NativeModule.Current?.EndUpdate();
    }

    public static void eventManager_registerEvent(int eventID, int eventCallbackID)
    {
        var module = RequireModule(nameof(eventManager_registerEvent));
        if (module != null && !module.Events.Register(eventID, eventCallbackID))
            NativeModule.Debug(NativeModule.ErrorLevel.Error, $"eventManager_registerEvent: {eventID} is not an event.");
    }

    private static NativeModule? RequireModule(string entry)
    {
        var module = NativeModule.Current;
        if (module == null) NativeModule.Debug(NativeModule.ErrorLevel.Error, $"{entry} called while the module is not set up.");
        return module;
    }

    private static string CurrentPlatformName() =>
        OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "OSX" : OperatingSystem.IsLinux() ? "Linux" : "Unknown";
}
