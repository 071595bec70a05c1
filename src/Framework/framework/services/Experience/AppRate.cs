using Gainline.Platform.Native;
using Nimbara.Types;

namespace Nimbara.Experience;

/// <summary>
/// The framework's rate-this-app prompt: the game reports significant events and the module decides when to ask. The
/// asset's address and counts reach the module once, before the first member runs.
/// </summary>
public static class AppRate
{
    // A module set up anew (tests, a restart) has its own defaults again, so the asset goes to each.
    static AppRate() => Cloud.ModuleEvents.OnEverySetUp(Setup);

    internal static void Setup()
    {
        if (AppRateData.Instance is not { SupportEmail: { } email } data) return;
        using var address = new NativeUTF8String(email);
        NimbaraNative.appRate_setup(address, data.DismissDisableCount, data.SignificantEventCountInitialInstallFirstTime,
            data.SignificantEventCountInitialInstall, data.SignificantEventCountUpdateFirstTime, data.SignificantEventCountUpdate);
    }

    public static bool HasShownAtLeastOnce() => NimbaraNative.appRate_hasShownAtLeastOnce() != 0;

    /// <summary>Counts one significant event; true when the prompt is shown for it.</summary>
    public static bool RaiseSignificantEvent() => NimbaraNative.appRate_raiseSignificantEvent() != 0;

    public static void DismissAppRate() => NimbaraNative.appRate_dismissAppRate();

    public static void ShowAppReviewPage() => NimbaraNative.appRate_showAppReviewPage();

    public static void ComposeSupportEmail() => NimbaraNative.appRate_composeSupportEmail();
}
