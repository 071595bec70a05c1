/*
 * Flat entry points for the rate prompt: each passes its own name to AppRate, which counts the
 * call and finds the module's AppRateStandIn, where the state and rules live. Without a module,
 * queries answer false and commands do nothing.
 */
using Gainline.Platform.Native.Experience;

namespace Gainline.Platform.Native;

/// <summary>appRate_: the rate-this-app prompt.</summary>
public static partial class NimbaraNative
{
    public static void appRate_setup(nint supportEmail, int dismissDisableCount, int significantEventCountInitialInstallFirstTime,
        int significantEventCountInitialInstall, int significantEventCountUpdateFirstTime, int significantEventCountUpdate)
    {
        AppRateDiagnostics.SetupCalls++;
        // Threshold order matters: the prompt picks by position, so an updated version already
        // prompted uses the fourth.
        AppRate(nameof(appRate_setup))?.Setup(UnmanagedBuffers.ReadUtf8(supportEmail) ?? "", dismissDisableCount,
            significantEventCountInitialInstallFirstTime, significantEventCountInitialInstall, significantEventCountUpdateFirstTime, significantEventCountUpdate);
    }

    public static int appRate_hasShownAtLeastOnce() => Bool(AppRate(nameof(appRate_hasShownAtLeastOnce))?.HasShownAtLeastOnce == true);

    /// <summary>
    /// With a threshold of 3, two events answer false; the third answers true and restarts the
    /// count.
    /// </summary>
    public static int appRate_raiseSignificantEvent() => Bool(AppRate(nameof(appRate_raiseSignificantEvent))?.RaiseSignificantEvent() == true);

    /// <summary>
    /// Counts a dismissal even when no panel is open.
    /// </summary>
    public static void appRate_dismissAppRate() => AppRate(nameof(appRate_dismissAppRate))?.Dismiss();

    /// <summary>
    /// Also disables the prompt for good.
    /// </summary>
    public static void appRate_showAppReviewPage() => AppRate(nameof(appRate_showAppReviewPage))?.ShowAppReviewPage();

    public static void appRate_composeSupportEmail() => AppRate(nameof(appRate_composeSupportEmail))?.ComposeSupportEmail();

    private static AppRateStandIn? AppRate(string entry)
    {
        // Counted before the lookup, so calls without a module count too.
        AppRateDiagnostics.Calls++;
        return RequireModule(entry)?.AppRate;
    }
}

/// <summary>Counts of the prompt's entries, for tests of the managed side.</summary>
internal static class AppRateDiagnostics
{
    public static int SetupCalls;
    public static int Calls;

    public static void Reset() => SetupCalls = Calls = 0;
}
