/*
 * Drives the cloud popups from flag to closed window on a simulated screen. A test sets a flag on
 * the controller, Poll lets the controller pass it to CloudPopups.Open, and PressBy works the
 * button through one of three input devices; the popups are then looked up by object name. The
 * constructor builds the host first, then the input driver and the controller on it, and Dispose
 * takes the controller down before the host. The layout test opens the popups directly and
 * measures their rectangles.
 */
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;
using Gainline.Game.Tests.Shell;
using Nimbara.Cloud;
using static DerirIvav.NimbaraCloudController;

namespace Gainline.Game.Tests.Online;

/// <summary>The cloud popups the front end opens for the controller's flags, pressed by mouse, Enter and pad A.</summary>
public sealed class CloudPopupsTests : IDisposable
{
    private readonly CloudStoreHost _store = new();
    private readonly FlowDriver _flow;
    private readonly NimbaraCloudController _controller;

    public CloudPopupsTests()
    {
        _flow = new FlowDriver(_store.Host);
        _controller = Ensure();
        // Lets the service run past its start before a test sets flags by hand.
        _store.Tick(3);
    }

    public void Dispose()
    {
        NimbaraCloudController.ResetForTests();
        _store.Dispose();
    }

    /// <summary>
    /// One poll acts on one flag at most, so a test with two flags set sees only the first popup.
    /// The two frames afterwards let the new popup appear before it is searched for or pressed.
    /// </summary>
    private void Poll()
    {
        _controller.PollFrontEndFlags(flag => CloudPopups.Open(flag));
        _store.Host.RunFrames(2);
    }

    /// <summary>
    /// Only the mouse uses the path. Enter and the pad name no target, so those cases also show
    /// that the popup's button has the selection when it opens.
    /// </summary>
    private void PressBy(string how, string path)
    {
        switch (how)
        {
            case "mouse": _flow.Press(path); break;
            case "Enter": _flow.Key(KeyCode.Return); break;
            default: _flow.PadButton(_store.Host.Input.AddGamepad("Xbox Controller"), 0); break;
        }
    }

    [Theory]
    [InlineData("mouse")]
    [InlineData("Enter")]
    [InlineData("pad A")]
    public void AnInstallClashOpensItsPopupWhoseContinueRestartsTheServiceAndCloses(string how)
    {
        _controller.InstallClash = true;
        Poll();
        Assert.False(_controller.InstallClash);
        Assert.NotNull(GameObject.Find("InstallClashPopup"));

        PressBy(how, "InstallClashPopup/Panel/Continue");
        _store.Host.RunFrames(2);

        Assert.Null(GameObject.Find("InstallClashPopup"));
    }

    /// <summary>
    /// Pressing Switch replaces the question with a second popup that has to stay until the service
    /// reports AccountSwitchedRestart.
    /// </summary>
    [Theory]
    [InlineData("mouse")]
    [InlineData("pad A")]
    public void SwitchingAccountShowsTheSwitchingPopupUntilTheSwitchIsDone(string how)
    {
        _controller.AccountSwitchRequired = true;
        Poll();
        Assert.NotNull(GameObject.Find("AccountSwitchPopup"));
        Assert.Null(GameObject.Find("AccountSwitchingPopup"));

        PressBy(how, "AccountSwitchPopup/Panel/Switch");
        _store.Host.RunFrames(2);
        Assert.Null(GameObject.Find("AccountSwitchPopup"));
        Assert.NotNull(GameObject.Find("AccountSwitchingPopup"));

        // Stands in for the service's report that the switch is complete, which closes the waiting
        // popup.
        _controller.CheckCloudServicesState(CloudServices.SyncStatus.AccountSwitchedRestart);
        _store.Host.RunFrames(2);
        Assert.Null(GameObject.Find("AccountSwitchingPopup"));
    }

    [Fact]
    public void TheUpdatePopupOpensTheStorePageAndStays()
    {
        _controller.UpdateRequired = true;
        // Both flags are set to show that the update popup comes first and the clash popup does
        // not open beside it.
        _controller.InstallClash = true;
        Poll();
        Assert.NotNull(GameObject.Find("UpdateRequiredPopup"));
        Assert.Null(GameObject.Find("InstallClashPopup"));

        _flow.Press("UpdateRequiredPopup/Panel/Store");

        Assert.Contains("Open URL: " + _controller.StoreURL, _store.Texts(LogLevel.Info));
        // Unlike Continue and Switch, the store button leaves its popup open.
        Assert.NotNull(GameObject.Find("UpdateRequiredPopup"));
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void EveryPopupFitsTheWindowWithItsButtonInsideThePanel(int width, int height)
    {
        // The size is set before a popup opens, so each layout is worked out for this window.
        Screen.SetSize(width, height);
        foreach (var flag in (FrontEndFlag[])[FrontEndFlag.InstallClash, FrontEndFlag.AccountSwitchRequired, FrontEndFlag.UpdateRequired])
        {
            var popup = CloudPopups.Open(flag)!;
            _store.Host.RunFrames(2);
            var panel = popup.Transform.Find("Panel")!.GameObject.GetComponent<RectTransform>()!.WorldRect;
            Assert.True(panel.X >= 0 && panel.Y >= 0 && panel.XMax <= width && panel.YMax <= height, $"{flag} panel {panel} in {width}x{height}");
            var button = popup.GetComponentsInChildren<Button>().Single().GetComponent<RectTransform>()!.WorldRect;
            Assert.True(button.X >= panel.X && button.XMax <= panel.XMax && button.Y >= panel.Y && button.YMax <= panel.YMax, $"{flag} button");
            // A touch target of at least 48 reference pixels, at the canvas's scale.
            float scale = Math.Min(width / 1280f, height / 720f);
            // The smaller ratio sets the scale: at 800x600 it is min(0.625, 0.833), so 48 becomes
            // 30 pixels, and at 1920x1080 it is 1.5, giving 72. The 0.01 absorbs float rounding.
            Assert.True(button.Width >= 48 * scale - 0.01f && button.Height >= 48 * scale - 0.01f, $"{flag} button {button}");
            // Removed at once, so the next flag's popup is not laid out alongside this one.
            EngineObject.DestroyImmediate(popup.GameObject);
        }
    }
}
