/*
 * Plays one substitution end to end through the match UI, from pausing a league match to the rules
 * tree putting the new player on the pitch. Both tests open the screen with OpenTeamManagement,
 * choose a bench card and a starter by their own input, and leave the rest to FinishAndApply. The
 * pair moves from the screen's prepared list to the user's team on continue, and leaves that list
 * once play has resumed and the change is made. The touch override and time scale are static, so
 * Dispose resets both.
 */
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.UI;
using Gainline.Game.Tests.MatchUI;
using Gainline.Game.Tests.Shell;

namespace Gainline.Game.Tests.TeamManagement;

/// <summary>A test-menu match paused, its team management worked with the mouse and with keys, and the swap carried out.</summary>
public sealed class TeamManagementFlowTests : IDisposable
{
    // A paused match leaves its time-scale factor behind: later tests must not start paused.
    public void Dispose()
    {
        TimescaleStack.ResetStack();
        NonTouchHelper.s_nonTouchOverride = null;
    }

    /// <summary>
    /// Reaches the screen the way a player does, Escape and then the pause menu's button, so a
    /// broken link in that path fails here with the name of the overlay that did not open.
    /// </summary>
    private static void OpenTeamManagement(UserMenuMatch m, FlowDriver flow, GameMatchUI canvas)
    {
        flow.Key(KeyCode.Escape);
        Assert.True(canvas.PauseMenu!.IsVisible(), "pause");
        flow.Press("PauseCanvas/Panel/MainSettingsCanvas/TeamManagementButton");
        Assert.True(canvas.TeamManagement!.IsVisible(), "teammanagement");
        m.Host.Step();
        // League: thirteen starters split by position, the forwards' page first, and the bench below.
        Assert.Equal(13, canvas.TeamManagement.StarterCount);
        Assert.Equal(canvas.TeamManagement.PageSlots(InGameTeamManagement.PlayerType.Forwards).Count, canvas.TeamManagement.LineContainers.Count);
        Assert.Equal(canvas.TeamManagement.Lineup.Count - 13, canvas.TeamManagement.BenchContainers.Count);
        // Each card writes its own player.
        var cards = canvas.TeamManagement.LineContainers.Concat(canvas.TeamManagement.BenchContainers).Select(c => c.Card!).ToList();
        // Compares the name text with the player the card holds, which catches a card that holds
        // the right player but still shows another's name.
        Assert.Equal(cards.Select(c => c.GetPlayer()!.Data!.FullName), cards.Select(c => c.PlayerName[0].Value));
    }

    /// <summary>
    /// Expects the popup to be open already for this pair. Swap only prepares the pair on the
    /// screen, continue copies it to the user's team, and resume lets the match run so the rules
    /// tree can carry it out.
    /// </summary>
    private static void FinishAndApply(UserMenuMatch m, FlowDriver flow, GameMatchUI canvas, Player off, Player on)
    {
        Assert.True(canvas.PlayerPopup!.IsVisible(), "tmplayerpopup");
        flow.Press(canvas.PlayerPopup.SwapButton!.GameObject);
        Assert.False(canvas.PlayerPopup.IsVisible());
        Assert.Equal([(off, on)], canvas.TeamManagement!.PreparedSubstitutions.Select(p => (p.Off, p.On)));
        flow.Press(canvas.TeamManagement.ContinueButton!.GameObject);
        Assert.True(canvas.PauseMenu!.IsVisible(), "back to pause");
        Assert.Equal([(off, on)], m.User.PreparedSubstitutions);
        flow.Press(canvas.PauseMenu.ResumeButton!.GameObject);
        // The emptied list is the sign that the substitution was applied, so the active players
        // are checked only after this wait.
        Assert.True(flow.WaitFor(() => m.User.PreparedSubstitutions.Count == 0, 20000), "the rules tree never applied the substitution");
        Assert.Contains(on, m.User.ActivePlayerList);
        Assert.DoesNotContain(off, m.User.ActivePlayerList);
        var hud = canvas.Hud!;
        Assert.Contains(hud.SubstitutionMessages, s => s.PlayerOn == on.PlayerData!.FullName);
        // The message is recorded before its banner is necessarily on show, hence a second wait
        // before the banner's text is read.
        Assert.True(flow.WaitFor(() => hud.SubstitutionMessages.Any(s => s.Shown), 1800),
            $"the SubstituteOn banner never showed: hud {hud.IsVisible()} status {hud.StatusMessages.Count}");
        Assert.Contains(on.PlayerData!.LastName!, hud.PlayerOnText!.Value);
    }

    [Fact]
    public void A_bench_card_dragged_onto_a_starter_is_swapped_in_the_popup_handed_over_and_carried_out()
    {
        using var m = new UserMenuMatch(league: true);
        var flow = new FlowDriver(m.Host);
        var canvas = m.Live<GameMatchUI>();
        OpenTeamManagement(m, flow, canvas);
        var screen = canvas.TeamManagement!;
        var bench = screen.BenchContainers[0];
        var starter = screen.LineContainers[1];
        // Both players are read before the drag, because a swap changes which player a card holds.
        var on = bench.Card!.GetPlayer()!.Player!;
        var off = starter.Card!.GetPlayer()!.Player!;

        m.Host.Input.MousePosition = FlowDriver.Centre(bench.GameObject);
        m.Host.Step();
        m.Host.Input.SetMouseButton(0, true);
        // The button stays down without movement until the pickup delay has passed; a shorter
        // press would count as a tap.
        m.Host.RunSeconds(0.4f);
        Assert.True(InGameDragDropContainer.DragContainer!.GameObject.ActiveSelf, "holding past the delay did not lift the card");
        var target = FlowDriver.Centre(starter.GameObject);
        var from = FlowDriver.Centre(bench.GameObject);
        // Moves in tenths of the way, one frame each. At i = 10 the pointer is exactly on the
        // starter's centre, so the release lands there.
        for (int i = 1; i <= 10; i++)
        {
            m.Host.Input.MousePosition = from + (target - from) * (i / 10f);
            m.Host.Step();
        }
        m.Host.Input.SetMouseButton(0, false);
        m.Host.Step();
        FinishAndApply(m, flow, canvas, off, on);
    }

    [Fact]
    public void With_keys_a_bench_card_picked_up_and_dropped_on_a_starter_asks_the_same_swap()
    {
        // Set before the match is built, so the UI is in non-touch mode from its first frame.
        NonTouchHelper.s_nonTouchOverride = true;
        try
        {
            using var m = new UserMenuMatch(league: true);
            var flow = new FlowDriver(m.Host);
            var canvas = m.Live<GameMatchUI>();
            OpenTeamManagement(m, flow, canvas);
            var screen = canvas.TeamManagement!;
            m.Host.Step();
            var events = EventSystem.Current!;
            Assert.Equal(screen.LineContainers[0].GameObject, events.CurrentSelectedGameObject);
            flow.Key(KeyCode.DownArrow);
            var picked = events.CurrentSelectedGameObject!.GetComponent<InGameDragDropContainer>()!;
            Assert.Contains(picked, screen.BenchContainers);
            var on = picked.Card!.GetPlayer()!.Player!;
            // The first Space picks the card up and the second, on a starter, drops it, which
            // opens the popup that FinishAndApply expects.
            flow.Key(KeyCode.Space);
            Assert.Same(picked, screen.HeldByKeys);
            flow.Key(KeyCode.UpArrow);
            var dropOn = events.CurrentSelectedGameObject!.GetComponent<InGameDragDropContainer>()!;
            Assert.Contains(dropOn, screen.LineContainers);
            var off = dropOn.Card!.GetPlayer()!.Player!;
            flow.Key(KeyCode.Space);
            FinishAndApply(m, flow, canvas, off, on);
        }
        finally
        {
            NonTouchHelper.s_nonTouchOverride = null;
        }
    }
}
