/*
 * Checks the controller that turns cloud service statuses into flags and events for the front end.
 * A test calls Ensure to get the controller, hands it a status or sets its switches by hand, then
 * steps the host or polls, and reads back the flags, the events and the log. The instance, the
 * events and the retrieval state are static, so Dispose resets them after each test. The host has
 * to exist before Ensure is called, and a test that needs a development build replaces it first.
 */
using DerirIvav;
using Gainline.Engine;
using Nimbara.Cloud;
using static DerirIvav.NimbaraCloudController;

namespace Gainline.Game.Tests.Online;

public sealed class CloudControllerTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the debug console tests swap in a development host; Dispose then
    /// releases whichever one is current.
    /// </summary>
    private CloudStoreHost _store = new();

    public void Dispose()
    {
        // The controller is reset while the host it runs on is still alive, and only then does the
        // host go.
        NimbaraCloudController.ResetForTests();
        _store.Dispose();
    }

    /// <summary>
    /// AccountSwitchedRestart raises OnAccountSwitched once and leaves AccountSwitchRequired false,
    /// so the event and the flag are separate signals. The last three rows are statuses that must
    /// change nothing.
    /// </summary>
    [Theory]
    [InlineData(CloudServices.SyncStatus.InstallClash, true, false, false)]
    [InlineData(CloudServices.SyncStatus.ClientUpdateRequired, false, true, false)]
    [InlineData(CloudServices.SyncStatus.AccountSwitchedRestart, false, false, true)]
    [InlineData(CloudServices.SyncStatus.Synchronising, false, false, false)]
    [InlineData(CloudServices.SyncStatus.Synchronised, false, false, false)]
    [InlineData(CloudServices.SyncStatus.Startup, false, false, false)]
    public void EachStatusSetsItsOwnFlagAndTheOthersNone(CloudServices.SyncStatus status, bool clash, bool update, bool switched)
    {
        var controller = Ensure();
        int raised = 0;
        OnAccountSwitched += () => raised++;

        controller.CheckCloudServicesState(status);

        Assert.Equal((clash, update, false, switched ? 1 : 0), (controller.InstallClash, controller.UpdateRequired, controller.AccountSwitchRequired, raised));
        Assert.False(SaveRetrieved);
        Assert.DoesNotContain("CloudDataAvailable.", _store.Texts(LogLevel.Error));
    }

    [Fact]
    public void WakingPicksTheStageServerAndStartsTheService()
    {
        Ensure();
        // Three ticks are enough for the service that waking starts to reach Synchronised.
        _store.Tick(3);

        Assert.Equal(CloudServices.CloudServicesUrl.Stage, CloudServices.URL);
        Assert.Equal(CloudServices.SyncStatus.Synchronised, CloudServices.SynchroniseStatus);
    }

    [Fact]
    public void ASecondControllerDestroysItselfAndLeavesTheFirstsFlags()
    {
        var first = Ensure();
        first.InstallClash = true;
        first.CheckCloudServicesState(CloudServices.SyncStatus.ClientUpdateRequired);

        var second = new GameObject("Later scene's controller").AddComponent<NimbaraCloudController>();
        // One step lets the second controller's removal take effect before IsDestroyed is read.
        _store.Host.Step();

        Assert.True(second.GameObject.IsDestroyed);
        Assert.Same(first, NimbaraCloudController.Instance);
        Assert.True(first.InstallClash && first.UpdateRequired);
        // The destroyed copy took no subscription with it: the first still hears the service.
        first.UpdateRequired = false;
        first.CheckCloudServicesState(CloudServices.SyncStatus.ClientUpdateRequired);
        Assert.True(first.UpdateRequired);
    }

    [Fact]
    public void ASaveReloadWithNoRecordListeningStillUnlocksSavingAndClearsTheRetrieval()
    {
        var controller = Ensure();
        _store.Tick(3);
        var record = new GameStateRecord<UserStats>("UserStats", GameStateGroup.B);
        record.Load(out _);
        // The offered save does not count as retrieved at once; the ticks below carry it through
        // to SaveRetrieved.
        CloudServices.DebugOfferStoredGameStateData();
        _store.Tick(3);
        Assert.True(SaveRetrieved);
        // While a retrieved save waits for its reload, Save refuses and returns false; after
        // TriggerSaveReload the same call succeeds.
        Assert.False(record.Save(new UserStats()));

        TriggerSaveReload();

        Assert.False(SaveRetrieved);
        Assert.True(record.Save(new UserStats()));
        Assert.Equal(FrontEndFlag.None, controller.PollFrontEndFlags(_ => Assert.Fail("no popup")));
    }

    [Fact]
    public void TheFrontEndActsOnOneFlagAFrameInOrderAndWritesItBack()
    {
        var controller = Ensure();
        controller.InstallClash = controller.AccountSwitchRequired = controller.UpdateRequired = true;
        var opened = new List<FrontEndFlag>();

        // Four polls for three flags, so the last one shows that nothing is left. ToList makes the
        // polls run here, once; the lazy Select would otherwise run them again at each later use
        // of acted.
        var acted = Enumerable.Range(0, 4).Select(_ => controller.PollFrontEndFlags(opened.Add)).ToList();

        Assert.Equal([FrontEndFlag.UpdateRequired, FrontEndFlag.InstallClash, FrontEndFlag.AccountSwitchRequired, FrontEndFlag.None], acted);
        // The callback hears the three flags but gets no call for None.
        Assert.Equal(acted[..3], opened);
        Assert.False(controller.InstallClash || controller.AccountSwitchRequired || controller.UpdateRequired);
    }

    /// <summary>
    /// Access counts only when onlyWithAccess is set, as rows one to three show. The last row shows
    /// that access alone does not turn the console on outside a development build.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, true)]
    [InlineData(true, true, false, false)]
    [InlineData(true, true, true, true)]
    [InlineData(false, false, true, false)]
    public void TheDebugConsoleComesOnOnlyInADevelopmentBuildAndWhereAskedOnlyWithAccess(bool development, bool onlyWithAccess, bool access, bool on)
    {
        // The field already holds an ordinary host, which is released before the development one
        // takes its place.
        _store.Dispose();
        _store = new CloudStoreHost(development);
        NimbaraCloudController.DebugAccess = () => access;
        var controller = Ensure();
        controller.OnlyEnableDebuggerIfCloudGrantsDebugAccess = onlyWithAccess;
        int raised = 0;
        DebugEnabledEvent += () => raised++;

        // The condition stays true for all three frames, yet the event may be raised only once.
        for (int i = 0; i < 3; i++) _store.Host.Step();

        Assert.Equal(on, DebuggerEnabled);
        Assert.Equal(on, DebugConsole.IsInitialised);
        Assert.Equal(on ? 1 : 0, raised);
    }

    [Fact]
    public void ByDefaultTheConsoleWaitsForTheAccountsDebugAccess()
    {
        _store.Dispose();
        _store = new CloudStoreHost(development: true);
        var controller = Ensure();
        Assert.True(controller.OnlyEnableDebuggerIfCloudGrantsDebugAccess);

        _store.Host.Step();
        Assert.False(DebuggerEnabled);
        // Access is asked for again on a later frame, so granting it now turns the console on at
        // the next step with the same controller.
        NimbaraCloudController.DebugAccess = () => true;
        _store.Host.Step();
        Assert.True(DebuggerEnabled);
    }

    [Fact]
    public void TheStorePageOpensOnlyAWebAddressAndHeadlessIsLogged()
    {
        var controller = Ensure();
        controller.GoStorePage();
        Assert.Contains("Open URL: " + controller.StoreURL, _store.Texts(LogLevel.Info));

        // An address with another scheme is refused, and the error quotes it.
        controller.StoreURL = "file:///etc/passwd";
        controller.GoStorePage();
        Assert.Contains("Not a web address, not opened: 'file:///etc/passwd'", _store.Texts(LogLevel.Error));
    }
}
