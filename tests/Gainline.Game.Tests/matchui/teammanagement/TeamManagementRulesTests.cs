/*
 * Checks which swaps the in-match team management accepts, what it records and when the team
 * receives it, and also the tap and hold timing of a card and the rating used for each roster
 * slot. The swap test drives the screen's methods directly on a paused match and shows the overlay
 * again between cases, since each show rebuilds the cards from the side and drops pairs not handed
 * over. The tap test uses real pointer input through the host's frames. The rating test needs no
 * match at all.
 */
using DerirIvav;
using Gainline.Engine;
using Gainline.Game.Tests.MatchUI;
using Gainline.Game.Tests.Shell;

namespace Gainline.Game.Tests.TeamManagement;

/// <summary>The swap rules of the in-match team management, on one paused league match.</summary>
public sealed class TeamManagementRulesTests : IDisposable
{
    // A paused match leaves its time-scale factor behind: later tests must not start paused.
    public void Dispose()
    {
        TimescaleStack.ResetStack();
        NonTouchHelper.s_nonTouchOverride = null;
    }

    [Fact]
    public void Swaps_record_starter_off_refuse_what_the_side_cannot_carry_out_and_hand_over_only_on_continue()
    {
        using var m = new UserMenuMatch(league: true);
        var flow = new FlowDriver(m.Host);
        var canvas = m.Live<GameMatchUI>();
        canvas.PauseGame();
        canvas.ShowHideOverlay(GameMatchUI.kTeamManagement, true);
        m.Host.Step();
        var screen = canvas.TeamManagement!;
        // These helpers look the containers up on each call, so after a rebuild or swap they give
        // the present card and the player it now holds.
        InGameDragDropContainer Line(int i) => screen.LineContainers[i];
        InGameDragDropContainer Bench(int i) => screen.BenchContainers[i];
        Player Of(InGameDragDropContainer c) => c.Card!.GetPlayer()!.Player!;

        // A starter dropped on a bench card and a bench card dropped on a starter record the same pair.
        var (starter, bench) = (Of(Line(0)), Of(Bench(0)));
        // The bench card comes first here and the starter first in the later call, yet both record
        // the starter as Off and the bench player as On.
        screen.SwapPlayers(Bench(0), Line(0));
        Assert.Equal([(starter, bench)], screen.PreparedSubstitutions.Select(p => (p.Off, p.On)));
        Assert.True(Line(0).Card!.GetPlayer()!.Substituted && Bench(0).Card!.GetPlayer()!.Substituted);
        Assert.Same(bench, Of(Line(0)));
        // A second drop involving either card is refused.
        Assert.NotNull(screen.SwapRefusal(Line(0), Line(1)));
        // A card already in a prepared pair opens no popup at all, unlike the case of no
        // substitutions remaining, where the popup opens to show the reason.
        screen.OnSwapRequest(Line(1), Line(0));
        Assert.False(canvas.PlayerPopup!.IsVisible());
        // Back hands nothing over; the next show rebuilds from the side.
        screen.OnBackButtonPressed();
        Assert.Empty(m.User.PreparedSubstitutions);
        canvas.ShowHideOverlay(GameMatchUI.kTeamManagement, true);
        Assert.Empty(screen.PreparedSubstitutions);
        Assert.Same(starter, Of(Line(0)));
        (starter, bench) = (Of(Line(0)), Of(Bench(0)));
        screen.SwapPlayers(Line(0), Bench(0));
        Assert.Equal([(starter, bench)], screen.PreparedSubstitutions.Select(p => (p.Off, p.On)));

        // Two starters only change this screen's order; two bench players are refused.
        canvas.ShowHideOverlay(GameMatchUI.kTeamManagement, true);
        // Showing the screen again has discarded the pair prepared just above, so the empty
        // hand-over below also proves that neither of these two swaps adds a pair.
        var first = Of(Line(1));
        screen.SwapPlayers(Line(1), Line(2));
        Assert.Same(first, Of(Line(2)));
        Assert.Equal("Two bench players cannot be swapped", screen.SwapRefusal(Bench(0), Bench(1)));
        // Calls the swap itself as well as the refusal check, so the rule must hold even when the
        // check is passed by.
        screen.SwapPlayers(Bench(0), Bench(1));
        screen.OnContinueButtonPressed();
        Assert.Empty(m.User.PreparedSubstitutions);

        // None remaining: a substitution is refused with a line in the popup.
        canvas.ShowHideOverlay(GameMatchUI.kTeamManagement, true);
        // Using up the full allowance leaves allowed minus used at 0, the number in the refusal
        // text.
        m.User.SubstitutionCount = m.Match.Rules!.AllowedSubstitutionCount;
        Assert.Equal("0 substitution(s) remaining", screen.SwapRefusal(Line(0), Bench(0)));
        screen.OnSwapRequest(Line(0), Bench(0));
        Assert.True(canvas.PlayerPopup.IsVisible());
        Assert.False(canvas.PlayerPopup.SwapButton!.GameObject.ActiveSelf);
        Assert.Equal("0 substitution(s) remaining", canvas.PlayerPopup.RefusalText!.Value);
        // Calls the handler of the hidden button directly: hiding it is not enough, the press
        // itself must also prepare nothing.
        canvas.PlayerPopup.OnSwapPressed();
        Assert.Empty(screen.PreparedSubstitutions);
    }

    [Fact]
    public void A_tap_before_the_pickup_delay_opens_the_card_alone_and_a_held_press_lifts_it_without_a_tap()
    {
        using var m = new UserMenuMatch(league: true);
        var flow = new FlowDriver(m.Host);
        var canvas = m.Live<GameMatchUI>();
        canvas.PauseGame();
        canvas.ShowHideOverlay(GameMatchUI.kTeamManagement, true);
        m.Host.Step();
        var card = canvas.TeamManagement!.LineContainers[0];
        // Counts taps over both halves of the test: the quick press must raise it to 1 and the
        // long press must leave it there.
        int taps = 0;
        card.OnPlayerTap += _ => taps++;
        flow.Press(card.GameObject);
        Assert.Equal(1, taps);
        Assert.False(InGameDragDropContainer.DragContainer!.GameObject.ActiveSelf);
        Assert.True(canvas.PlayerPopup!.IsVisible());
        Assert.False(canvas.PlayerPopup.SwapButton!.GameObject.ActiveSelf);
        // Closes the popup so that it does not lie over the card for the second press.
        canvas.PlayerPopup.CloseButtonPressed();

        m.Host.Input.MousePosition = FlowDriver.Centre(card.GameObject);
        m.Host.Step();
        m.Host.Input.SetMouseButton(0, true);
        // Holds just past the pickup delay, taken from the constant so the test follows a change
        // to it.
        m.Host.RunSeconds(InGameDragDropContainer.kDefaultPickupTime + 0.1f);
        Assert.True(InGameDragDropContainer.DragContainer.GameObject.ActiveSelf);
        m.Host.Input.SetMouseButton(0, false);
        m.Host.Step();
        Assert.Equal(1, taps);
        Assert.False(InGameDragDropContainer.DragContainer.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Slots 0 to 6 rate as backs and 7 to 12 as forwards whatever the player prefers, so both ends
    /// of each range are tried with the opposite preference. From 13 on, the bench, the preferred
    /// position decides: a prop at 13 rates as a forward, a wing at 14 as a back.
    /// </summary>
    [Theory]
    [InlineData(0, PlayerPosition.Position.Prop, false)]
    [InlineData(6, PlayerPosition.Position.Prop, false)]
    [InlineData(7, PlayerPosition.Position.Wing, true)]
    [InlineData(12, PlayerPosition.Position.Wing, true)]
    [InlineData(13, PlayerPosition.Position.Prop, true)]
    [InlineData(14, PlayerPosition.Position.Wing, false)]
    public void The_slot_rating_of_forwards_is_the_forward_rating(int index, PlayerPosition.Position preferred, bool forward)
    {
        var player = new PlayerData { PreferredPosition = preferred, Power = 95, TackleSkill = 95, Speed = 40, Kicking = 30, Stamina = 70, Technique = 60 };
        // If the two ratings were equal, the next assertion would pass with either one, so the
        // chosen skills must keep them apart.
        Assert.NotEqual(player.ForwardRating(), player.BackRating());
        Assert.Equal(forward ? player.ForwardRating() : player.BackRating(), player.RosterIndexRating(index));
    }
}
