/*
 * Runs the squad screen's tutorial steps against a fixture franchise. A step narrows which cards
 * can be dragged, waits for a swap or a tap, then gives dragging back and logs its event.
 * OpenSquad has to run first in each test, as it fills the shared _screen field. Where an event
 * should have been saved, the test loads a second franchise and looks for it there, so an event
 * held only in memory would not pass.
 */
using DerirIvav;
using DerirIvav.Championship;
using Gainline.Engine;
using Gainline.Game.Tests.FrontEnd;
using Gainline.Game.Tests.Shell;

namespace Gainline.Game.Tests.MatchUI.SquadTutorials;

/// <summary>The squad screen's swap and tap steps over the fixture franchise.</summary>
public sealed class SquadTutorialTests : IDisposable
{
    private readonly FrontEndRig _rig;
    private DerirIvav.TeamManagement _screen = null!;

    public SquadTutorialTests()
    {
        Localization.SetLanguage("en");
        _rig = new FrontEndRig(hubScene: true);
        _rig.ActivateFranchiseLeague();
    }

    public void Dispose() => _rig.Dispose();

    private static DerirIvav.Franchise Franchise => FranchiseTeamManager.CurrentFranchise!;

    private void OpenSquad()
    {
        // The pre-match flow is begun before going forward to the menu, and the screen is used
        // only after the transition and two more frames.
        _rig.Nav.BeginPreMatchFlow();
        var menu = GameObject.Find(FrontEndScreens.kCanvasName)!.Transform.Find(SquadScreens.kMenuName)!.GameObject;
        _rig.Nav.NavigateForward(menu);
        _rig.WaitForTransition();
        _screen = menu.GetComponent<DerirIvav.TeamManagement>()!;
        _rig.Host.RunFrames(2);
    }

    [Fact]
    public void The_swap_step_leaves_one_strip_card_draggable_and_the_swap_logs_and_saves_its_event()
    {
        // The pack event is logged and saved before the screen opens, so that the swap step is the
        // active tutorial by then. The tests that add a step of their own leave this out.
        Franchise.Tutorials.AddEvent(TutorialConstants.kClubPackOpened);
        Assert.True(Franchise.Save());
        OpenSquad();
        var step = Assert.IsType<PlayerSwapTutorial>(_screen.Tutorials.GetActiveTutorial());
        Assert.True(step.IsActive());
        var strip = _screen.CollectionContainers;
        Assert.Same(strip[0], step.Source);
        Assert.True(strip[0].DragDropEnabled);
        Assert.All(strip.Skip(1), s => Assert.False(s.DragDropEnabled));
        var target = step.Target!;
        // The target is the line-up card with the lowest back rating, and it is offered the first
        // card of the strip.
        Assert.Equal(target.GetPlayerCard()!.BackRating(), _screen.LineContainers.Min(s => s.GetPlayerCard()!.BackRating()));
        Assert.Single(_screen.LineContainers, s => s.DragDropEnabled);
        Assert.True(FrontEndRig.Showing("TeamManagement/SwapHint"));
        _rig.Host.RunSeconds(0.5f);
        Assert.True(step.AnimatedObject!.ActiveSelf, "the pointer does not show the drag");

        // The card is read before the drag, because the strip slot need not hold it after the
        // swap.
        PlayerCard on = strip[0].GetPlayerCard()!;
        var input = _rig.Host.Input;
        var from = FlowDriver.Centre(strip[0].GameObject);
        var to = FlowDriver.Centre(target.GameObject);
        input.MousePosition = from;
        _rig.Host.Step();
        input.SetMouseButton(0, true);
        _rig.Host.RunSeconds(0.4f);
        // The pointer covers the way in ten equal moves with a frame for each, and at i = 10 it is
        // exactly on the target's centre.
        for (int i = 1; i <= 10; i++)
        {
            input.MousePosition = from + (to - from) * (i / 10f);
            _rig.Host.Step();
        }
        input.SetMouseButton(0, false);
        _rig.Host.Step();
        // Dropping the card only opens the popup; the swap is made by its Swap button.
        Assert.True(FrontEndRig.Showing("PlayerInfoPopup"), "the drop did not ask for the swap");
        _rig.Flow.Press("PlayerInfoPopup/Panel/Swap");
        _rig.Host.RunFrames(2);

        Assert.True(Franchise.Squad.SlotOf(on) >= 0);
        Assert.False(step.IsActive());
        Assert.False(step.AnimatedObject.ActiveSelf);
        Assert.False(FrontEndRig.Showing("TeamManagement/SwapHint"));
        // Strip slots that are no longer alive after the swap are passed over.
        Assert.All(strip.Where(s => s.IsAlive()), s => Assert.True(s.DragDropEnabled));
        using var reread = new DerirIvav.Franchise();
        Assert.True(reread.Load());
        Assert.True(reread.Tutorials.HasEventFired(TutorialConstants.kSwappedPlayers));
    }

    [Fact]
    public void The_tap_step_stops_dragging_and_the_first_tap_logs_its_events()
    {
        OpenSquad();
        var step = new GameObject("TapStep").AddComponent<PlayerTapTutorial>();
        step.ManagementMenu = _screen;
        step.EventsToSetOnPress = ["tappedPlayer"];
        // The step is created by the test and not by the screen, so it has to be given its menu
        // and events before it is started by hand.
        step.RunAction();
        Assert.All(_screen.LineContainers.Concat(_screen.CollectionContainers), s => Assert.False(s.DragDropEnabled));
        _rig.Flow.Press(_screen.LineContainers[0].GameObject);
        _rig.Host.RunFrames(2);
        Assert.False(step.IsActive());
        // The tap ends the step, which must hand dragging back to both the line-up and the strip.
        Assert.All(_screen.LineContainers.Concat(_screen.CollectionContainers), s => Assert.True(s.DragDropEnabled));
        using var reread = new DerirIvav.Franchise();
        Assert.True(reread.Load());
        Assert.True(reread.Tutorials.HasEventFired("tappedPlayer"));
    }

    [Fact]
    public void A_swap_step_with_no_strip_cards_shows_the_forwards_page_and_no_pointer()
    {
        OpenSquad();
        // Starting on the backs page means that finding the forwards page later proves the step
        // changed it.
        _screen.SetSelectedPage(DerirIvav.TeamManagement.PlayerType.Backs);
        var empty = new GameObject("EmptyStrip");
        var strip = _screen.CollectionParent;
        // The strip's parent is swapped for an empty object before the step runs, so it finds no
        // source card. The real parent is put back at the end, after the step has undone its
        // changes.
        _screen.CollectionParent = empty;
        var step = new GameObject("SwapStep").AddComponent<PlayerSwapTutorial>();
        step.ManagementMenu = _screen;
        step.AnimatedObject = new GameObject("Pointer");
        step.AnimatedObject.SetActive(false);
        step.RunAction();
        // Half a second is long enough for the pointer to appear in the ordinary swap step, so its
        // absence here is not just a delay.
        _rig.Host.RunSeconds(0.5f);
        Assert.Null(step.Source);
        Assert.Equal(DerirIvav.TeamManagement.PlayerType.Forwards, _screen.SelectedPage);
        Assert.False(step.AnimatedObject.ActiveSelf);
        step.ReverseUIActions();
        _screen.CollectionParent = strip;
    }
}
