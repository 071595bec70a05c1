using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Gainline.Engine;
using Gainline.Platform.Native;
using Nimbara.Helpers;
using Nimbara.PlatformData;
using Nimbara.Types;
using NativeLevels = Nimbara.Native.PluginInterface.ErrorLevel;

namespace Nimbara;

/// <summary>
/// The managed entry of the framework: sets the native module up once, on first use, pumps it once a
/// frame from the hidden helper object, and tears it down when the application quits.
/// </summary>
public static class PluginInterface
{
    public const float kCoreRefreshTime = FrameworkPump.kCoreRefreshTime;

    /// <summary>Identifies the application to the module where no platform settings asset says otherwise.</summary>
    public const string kApplicationIdentifier = "com.gainline.rugby";

    private static bool s_setup;
    private static bool s_failed;
    private static readonly object s_setupLock = new();
    private static bool s_destroyed;
    private static readonly object s_destroyLock = new();
    private static readonly MainThreadQueue s_threadQueue = new();
    private static Finalizer? s_finalizer;
    private static readonly HashSet<string> s_refusalsLogged = new();

    /// <summary>Unscaled real time since start-up; tests drive the pump with their own clock.</summary>
    internal static Func<float> RealtimeClock = () => (float)Time.RealtimeSinceStartup;

    private static readonly FrameworkPump s_pump = new(() => RealtimeClock(),
        NimbaraNative.eventManager_coreUpdate, NimbaraNative.eventManager_beginUpdate, NimbaraNative.eventManager_endUpdate, s_threadQueue);

    /// <summary>Platform name handed to the module; nothing in the game sets it.</summary>
    public static string? OverridePlatform { get; set; }

    /// <summary>The module is set up and not torn down.</summary>
    public static bool IsSetUp => s_setup && !s_destroyed;

    /// <summary>Raised on the setting-up thread after each set-up of the module, so families can register with it anew.</summary>
    internal static event Action? SetUpCompleted;

    /// <summary>The last set-up failed; the next <see cref="EnsureSetup"/> tries again.</summary>
    public static bool SetupFailed => s_failed;

    /// <summary>Sets the module up unless it is; true when it is up afterwards. A failure is logged, never thrown.</summary>
    public static bool EnsureSetup()
    {
        lock (s_setupLock)
        {
            if (s_setup) return true;
            // Raised first: the helper's waking below re-enters on this thread and must return at once.
            s_setup = true;
            bool moduleStarted = false;
            try
            {
                if (!Application.IsQuitting) ThreadHelperObject.EnsureInstance();
                var bundleId = ApplicationIdentifier();
                SetStoreValues();
                using (var streaming = new NativeUTF8String(NormaliseFolderPath(Application.AssetsPath)))
                using (var persistent = new NativeUTF8String(NormaliseFolderPath(Application.PersistentDataPath)))
                using (var appName = new NativeUTF8String(EngineInfo.ProductName))
                using (var appVersion = new NativeUTF8String(Application.Version))
                using (var appBundleId = new NativeUTF8String(bundleId))
                using (var overridePlatform = new NativeUTF8String(OverridePlatform))
                {
                    NimbaraNative.setupPlugin(streaming, persistent, DebugOutputEntryPoint(), appName, appVersion, appBundleId, overridePlatform);
                }
                moduleStarted = true;
                var f = NativeDelegateTypes.FunctionPointers();
                NimbaraNative.setupDelegates(f[0], f[1], f[2], f[3], f[4], f[5], f[6], f[7], f[8], f[9], f[10], f[11], f[12], f[13]);
                s_destroyed = false;
                s_failed = false;
                s_finalizer ??= new Finalizer();
                lock (s_refusalsLogged) s_refusalsLogged.Clear();
                try
                {
                    SetUpCompleted?.Invoke();
                }
                catch (Exception e)
                {
                    Log.Exception(e, "Framework set-up listener");
                }
                return true;
            }
            catch (Exception e)
            {
                Log.Exception(e, "Framework set-up failed; framework services stay unavailable");
                if (moduleStarted) NimbaraNative.destroyPlugin();
                s_setup = false;
                s_failed = true;
                return false;
            }
        }
    }

    /// <summary>Tears the module down once; later calls do nothing.</summary>
    public static void EnsureDestroy()
    {
        lock (s_destroyLock)
        {
            if (!s_setup || s_destroyed) return;
            s_destroyed = true;
            try
            {
                NimbaraNative.destroyPlugin();
            }
            finally
            {
                s_setup = false;
            }
        }
    }

    /// <summary>The per-frame pump; idle unless the module is set up.</summary>
    public static void Update()
    {
        if (!s_setup || s_destroyed) return;
        s_pump.Pump();
    }

    /// <summary>For facades: true when the module is up; otherwise logs (once per caller) and refuses.</summary>
    internal static bool CheckAvailable(string caller)
    {
        if (IsSetUp) return true;
        bool first;
        lock (s_refusalsLogged) first = s_refusalsLogged.Add(caller);
        if (first) Log.Error($"{caller}: the framework is not set up; refused.");
        return false;
    }

    public static void QueueRunOnMainThread(Action? action) => s_threadQueue.Enqueue(action);

    public static void QueueRunOnMainThread<T1>(Action<T1>? callback, T1 value) =>
        s_threadQueue.Enqueue(() => callback?.Invoke(value));

    public static void QueueRunOnMainThread<T1, T2>(Action<T1, T2>? callback, T1 value1, T2 value2) =>
        s_threadQueue.Enqueue(() => callback?.Invoke(value1, value2));

    public static void QueueRunOnMainThread<T1, T2, T3>(Action<T1, T2, T3>? callback, T1 value1, T2 value2, T3 value3) =>
        s_threadQueue.Enqueue(() => callback?.Invoke(value1, value2, value3));

    /// <summary>The module's debug texts, on any thread: warnings, information, and everything else as errors.</summary>
    public static void DebugOutput(int errorLevel, string? debugString)
    {
        switch ((NativeLevels)errorLevel)
        {
            case NativeLevels.Warning: Log.Warning(debugString ?? ""); break;
            case NativeLevels.Info: Log.Info(debugString ?? ""); break;
            default: Log.Error(debugString ?? ""); break;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void DebugOutputNative(int errorLevel, nint debugString)
    {
        try
        {
            DebugOutput(errorLevel, NativeUTF8String.ConvertFromNativeUTF8(debugString, false));
        }
        catch
        {
            // Nothing may unwind into the module's thread, not even a failing log sink.
        }
    }

    private static unsafe nint DebugOutputEntryPoint() => (nint)(delegate* unmanaged[Cdecl]<int, nint, void>)&DebugOutputNative;

    /// <summary>All trailing slashes removed, exactly one appended: "a//" gives "a/", "" gives "/".</summary>
    internal static string NormaliseFolderPath(string? path) => (path ?? "").TrimEnd('/') + "/";

    private static string ApplicationIdentifier()
    {
        if (OperatingSystem.IsWindows() && PCPlatformData.Instance?.bundleID is { } bundleId) return bundleId;
        return kApplicationIdentifier;
    }

    // Only the phone stores need these; an absent settings asset leaves the store value unset.
    private static void SetStoreValues()
    {
        if (OperatingSystem.IsTvOS())
        {
            using var link = new NativeUTF8String(TVOSPlatformData.Instance?.appleStoreLink);
            if (link.NativePtr != 0) NimbaraNative.setStoreLink(link);
            else Log.Warning("TVOSPlatformData is missing or has no store link; the store link is not set.");
        }
        else if (OperatingSystem.IsIOS())
        {
            using var id = new NativeUTF8String(IOSPlatformData.Instance?.appleStoreID);
            if (id.NativePtr != 0) NimbaraNative.setStoreID(id);
            else Log.Warning("IOSPlatformData is missing or has no store ID; the store ID is not set.");
        }
    }

    /// <summary>Tears the framework down when the process ends (finalisers do not run at exit here).</summary>
    private sealed class Finalizer
    {
        public Finalizer() => AppDomain.CurrentDomain.ProcessExit += (_, _) => EnsureDestroy();
    }
}
