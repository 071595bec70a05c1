/*
 * Drives the rating prompt through the AppRate facade and checks both the module's counters and
 * the panel in the headless scene. Significant events are raised until the prompt shows, then it
 * is answered by button, key or a call from the game. Settings come from AppRateData.TestSource
 * and reach the module only when it is set up, so a test sets the source first and then restarts
 * the cloud host.
 */
using Gainline.Engine;
using Gainline.Framework.Tests.Social;
using Gainline.Platform.Native;
using Gainline.Platform.Native.Experience;
using Nimbara.Experience;

namespace Gainline.Framework.Tests.Experience;

public sealed class AppRateTests : IDisposable
{
    private readonly SocialTestHost _host = new();

    public AppRateTests()
    {
        // Cleared before the facade's class constructor runs, so counts left by an earlier test do
        // not carry over.
        AppRateDiagnostics.Reset();
        // The facade hands its asset over at each set-up of the module once it has been used.
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(AppRate).TypeHandle);
    }

    public void Dispose()
    {
        // The source is static; left in place, it would feed this test's settings to later ones.
        AppRateData.TestSource = null;
        _host.Dispose();
    }

    /// <summary>
    /// Looked up at each use, so that checks after a restart read the module then current.
    /// </summary>
    private static AppRateStandIn Module => NativeModule.Current!.AppRate;

    private static bool Shown => GameObject.Find(AppRatePanel.kName) != null;

    /// <summary>Raises events until one shows the prompt; answers how many it took.</summary>
    private int RaiseUntilShown(int most = 10)
    {
        // Counts from 1, so the result is the number of events needed; 0 means that none of them
        // showed the prompt.
        for (int i = 1; i <= most; i++)
        {
            bool shown = AppRate.RaiseSignificantEvent();
            _host.Pump();
            // What the call returned must agree with the scene after the pump, whether the prompt
            // showed or not.
            Assert.Equal(shown, Shown);
            if (shown) return i;
        }
        return 0;
    }

    [Fact]
    public void ThreeEventsShowThePromptAndThreeDismissalsDisableItForGood()
    {
        Assert.False(AppRate.HasShownAtLeastOnce());
        Assert.Equal(3, RaiseUntilShown());
        Assert.True(AppRate.HasShownAtLeastOnce());
        Assert.Equal("Enjoying Gainline?", GameObject.Find("AppRate/Panel/Title")!.GetComponent<Gainline.Engine.UI.Text>()!.Value);
        // While it is up, further events show nothing more.
        Assert.False(AppRate.RaiseSignificantEvent());
        _host.Press(AppRatePanel.kName + "/" + AppRatePanel.kNotNow);
        Assert.False(Shown);
        // One dismissal does not disable the prompt; it takes another full three events to return.
        Assert.Equal(1, Module.Dismissals);

        // Escape is "Not now" too; the third dismissal comes from the game.
        Assert.Equal(3, RaiseUntilShown());
        _host.Key(KeyCode.Escape);
        Assert.False(Shown);
        Assert.Equal(3, RaiseUntilShown());
        AppRate.DismissAppRate();
        _host.Pump();
        Assert.False(Shown);
        Assert.True(Module.Disabled);

        _host.Cloud.Restart();
        // Twelve events are well past the threshold of three, so 0 shows that the disabling
        // survived the restart.
        Assert.Equal(0, RaiseUntilShown(12));
        Assert.True(AppRate.HasShownAtLeastOnce());
    }

    [Fact]
    public void RateItIsLoggedAndEndsThePromptAndContactSupportIsLoggedWithTheAddress()
    {
        Assert.Equal(3, RaiseUntilShown());
        _host.Press(AppRatePanel.kName + "/" + AppRatePanel.kContactSupport);
        Assert.Contains(_host.Cloud.Texts(LogLevel.Info), t => t.Contains("support@gainline.example"));
        // Contacting support closes the prompt without counting as a dismissal, and three more
        // events bring it back.
        Assert.Equal(0, Module.Dismissals);
        Assert.Equal(3, RaiseUntilShown());
        // Enter answers with the focused primary "Rate it".
        _host.Key(KeyCode.Return);
        Assert.False(Shown);
        Assert.Contains(_host.Cloud.Texts(LogLevel.Info), t => t.Contains("review page"));
        // Rating ends the prompt at once, with no dismissals needed.
        Assert.Equal(0, RaiseUntilShown(12));
    }

    [Fact]
    public void TheAssetsCountsReachTheModuleAndANewVersionCountsAgain()
    {
        AppRateData.TestSource = () => new AppRateData
        {
            SupportEmail = "",
            SignificantEventCountInitialInstallFirstTime = 2,
            SignificantEventCountInitialInstall = 4,
            SignificantEventCountUpdateFirstTime = 1,
            SignificantEventCountUpdate = 5
        };
        _host.Cloud.Restart();
        Assert.Equal("", Module.SupportEmail);
        // The order is install first time, install, update first time, update.
        Assert.Equal([2, 4, 1, 5], Module.Thresholds);
        // The first prompt after the install takes 2 events and each later one 4, which is why the
        // last two rounds agree.
        Assert.Equal(2, RaiseUntilShown());
        _host.Press(AppRatePanel.kName + "/" + AppRatePanel.kNotNow);
        Assert.Equal(4, RaiseUntilShown());
        _host.Press(AppRatePanel.kName + "/" + AppRatePanel.kNotNow);
        Assert.Equal(4, RaiseUntilShown());
    }

    [Fact]
    public void WithoutAnAssetOrAnAddressTheModuleKeepsItsDefaultsAndEveryMemberStillReachesIt()
    {
        // Only the dismissal count is set, so the address and the four thresholds show the
        // defaults of AppRateData.
        AppRateData.TestSource = () => new AppRateData { DismissDisableCount = 7 };
        _host.Cloud.Restart();
        Assert.Equal((AppRateData.kDefaultSupportEmail, 7), (Module.SupportEmail, Module.DismissDisableCount));
        Assert.Equal([3, 3, 3, 3], Module.Thresholds);

        // Two ways to have nothing to hand over: no asset at all, and an asset whose address is
        // null. The second also sets a count of 9, which must not reach the module.
        foreach (var asset in new Func<AppRateData?>[] { () => null, () => new AppRateData { SupportEmail = null, DismissDisableCount = 9 } })
        {
            AppRateData.TestSource = asset;
            _host.Cloud.Restart();
            // Reset after the restart, so that only the calls below are counted.
            AppRateDiagnostics.Reset();
            AppRate.Setup();
            Assert.Equal(0, AppRateDiagnostics.SetupCalls);
            Assert.Equal(3, Module.DismissDisableCount);
            AppRate.HasShownAtLeastOnce();
            AppRate.RaiseSignificantEvent();
            AppRate.DismissAppRate();
            AppRate.ShowAppReviewPage();
            AppRate.ComposeSupportEmail();
            // The five facade calls just made, with Setup adding nothing.
            Assert.Equal(5, AppRateDiagnostics.Calls);
        }
    }
}
