/*
 * Plays penalties and line-outs in a running match and checks what the panels show against what
 * the match then holds. Apart from the conversion theory, the tests restart play at a chosen spot,
 * run frames until the panel or the match reaches the wanted state, and then answer. Answers go
 * through the flow driver, the host's input or the panel's own methods. Match and driver share one
 * host, so frames run through either move the same clock.
 */
using System.Numerics;
using DerirIvav;
using Gainline.Engine;
using Gainline.Game.Tests.Shell;
using State = DerirIvav.Match.MatchState;

namespace Gainline.Game.Tests.MatchUI;

/// <summary>
/// The penalty and line-out panels in a test-menu match with the user's side at home, input connected: shown to the
/// user's side only, answered by click, key and pad, and what they record is what the match plays.
/// </summary>
public sealed class SetPiecePanelTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case opens its own menu
    /// match.
    /// </summary>
    private readonly UserMenuMatch _m = new();
    private readonly FlowDriver _flow;

    /// <summary>
    /// Field initialisers run before the constructor body, so the match is already in open play
    /// when its host is handed to the driver.
    /// </summary>
    public SetPiecePanelTests() => _flow = new FlowDriver(_m.Host);

    public void Dispose() => _m.Dispose();

    private HeadlessHost Host => _m.Host;
    private Team User => _m.User;

    private T Live<T>() where T : MatchResponder => _m.Live<T>();

    // A pitch point this many metres from the try line the given side attacks.
    private Vector2 FromTryLine(Team team, float metres, float x = 10f) =>
        new(x, (_m.Match.Pitch!.TryLineOffset - metres) * team.TeamHeading.Y);

    /// <summary>
    /// Asks for the button to be active in the hierarchy, so a button switched on under a hidden
    /// panel does not count. A name that no button carries also gives false.
    /// </summary>
    private static bool Shown(PenaltyUI panel, string button) =>
        Array.Exists(panel.PenaltyButtons, b => b.GameObject.Name == button && b.GameObject.ActiveInHierarchy);

    [Fact]
    public void A_penalty_to_the_user_offers_its_options_takes_one_click_refuses_a_second_and_hides_a_second_later()
    {
        var panel = Live<PenaltyUI>();
        // TryLineOffset less 30, signed by the side's heading, puts the mark 30 m short of the
        // line the user attacks, whichever way the side faces.
        _m.Match.SetupRestartOfPlayState(State.Penalty, FromTryLine(User, 30f), User, false);
        Assert.True(Host.RunUntil(() => _m.Match.State == State.Penalty && panel.GameObject.ActiveInHierarchy, 600));
        Assert.True(Shown(panel, "ButtonKickForGoal") && Shown(panel, "ButtonKickForTouch") && Shown(panel, "ButtonKickForScrum"));

        _flow.Press(panel.PenaltyButtons.First(b => b.Option == Match.PenaltyOption.KickToTouch).GameObject);
        Assert.Equal(Match.PenaltyOption.KickToTouch, _m.Match.SelectedPenaltyOption);
        // The second choice goes straight to the panel's method and not through a button, so the
        // refusal must come from the selection itself.
        panel.SelectPenalty(Match.PenaltyOption.KickToGoal);
        Assert.Equal(Match.PenaltyOption.KickToTouch, _m.Match.SelectedPenaltyOption);
        Assert.True(panel.GameObject.ActiveInHierarchy);
        // One second of match time after the first choice, not after the refused one.
        float chosenAt = Time.Elapsed;
        Assert.True(Host.RunUntil(() => !panel.GameObject.ActiveInHierarchy, 300));
        // chosenAt is read after the click has been handled, so the measured wait may come out a
        // little under one second; the range leaves room for that and for whole frames.
        Assert.InRange(Time.Elapsed - chosenAt, 0.8f, 1.3f);
    }

    [Fact]
    public void Beyond_sixty_metres_there_is_no_kick_at_goal_and_a_number_key_chooses()
    {
        // The key names are read from the non-touch type, so the cast also fails the test if the
        // match holds another kind of penalty panel.
        var panel = (PenaltyUINonTouch)Live<PenaltyUI>();
        _m.Match.SetupRestartOfPlayState(State.Penalty, FromTryLine(User, 70f), User, false);
        Assert.True(Host.RunUntil(() => _m.Match.State == State.Penalty && panel.GameObject.ActiveInHierarchy, 600));
        Assert.False(Shown(panel, "ButtonKickForGoal"));
        Assert.True(Shown(panel, "ButtonKickForTouch"));
        // PenaltyKeys runs parallel to PenaltyButtons: the index of the touch button is also the
        // index of its key, held as a KeyCode name such as "Alpha2".
        int touch = Array.FindIndex(panel.PenaltyButtons, b => b.Option == Match.PenaltyOption.KickToTouch);
        _flow.Key(Enum.Parse<KeyCode>(panel.PenaltyKeys[touch]));
        Assert.True(Host.RunUntil(() => _m.Match.SelectedPenaltyOption != null, 10));
        Assert.Equal(Match.PenaltyOption.KickToTouch, _m.Match.SelectedPenaltyOption);
        // Play goes on as chosen: the user's kicker is readied for his kick to touch.
        Assert.True(Host.RunUntil(() => User.TeamAI!.PlayerControl!.ControlledPlayer is { } kicker && kicker.IsEventActive("KickReady"), 1800),
            "the user's kicker was readied for the kick to touch");
    }

    [Fact]
    public void A_penalty_to_the_computer_shows_nothing_and_its_tree_chooses()
    {
        var panel = Live<PenaltyUI>();
        var ai = User.OpposingTeam!;
        _m.Match.SetupRestartOfPlayState(State.Penalty, FromTryLine(ai, 30f), ai, false);
        Assert.True(Host.RunUntil(() => _m.Match.State == State.Penalty, 600));
        // The panel is looked at just after the choice is made, a moment at which it would still
        // be showing for a penalty of the user's own.
        Assert.True(Host.RunUntil(() => _m.Match.SelectedPenaltyOption != null, 600));
        Assert.False(panel.GameObject.ActiveInHierarchy);
    }

    /// <summary>
    /// Gives the line-out to either side on the touch line at y 0 and returns once the panel asks
    /// for a length. That happens for both sides, since the user also makes a call when defending.
    /// The tests rely on CurrentLineout being set by then.
    /// </summary>
    private LineoutUI LineoutFor(Team throwers)
    {
        var panel = Live<LineoutUI>();
        _m.Match.SetupRestartOfPlayState(State.Lineout, new Vector2(_m.Match.Pitch!.TouchLineOffset, 0f), throwers, false);
        Assert.True(Host.RunUntil(() => panel.Phase == LineoutUI.UIPhase.Length, 900), $"{_m.Match.State} {panel.Phase} {(_m.Match.CurrentBreakdown as Lineout)?.CurrentPhase} {(_m.Match.CurrentBreakdown as Lineout)?.GetTacticalDecision(User)} {User.TeamAI!.PlayerControl!.IsUserInCharge} {panel.GameObject.ActiveSelf} ");
        return panel;
    }

    [Fact]
    public void Throwing_in_a_call_then_a_hold_on_the_call_is_accurate()
    {
        var panel = LineoutFor(User);
        var lineout = panel.CurrentLineout!;
        // The second number key calls Medium. As the user's side throws, the panel moves on to Aim
        // instead of going straight to Pending.
        _flow.Key(KeyCode.Alpha2);
        Assert.Equal(LineoutUI.UIPhase.Aim, panel.Phase);
        Assert.Equal(Lineout.Length.Medium, lineout.GetTacticalDecision(User));
        // The bar fills while Space is held: let go at the call's mark.
        Host.Input.Press(KeyCode.Space);
        // Medium's mark is at 0.6, so the key is let go from 0.58 on, which leaves room for the
        // bar to move a little further before the release is read.
        Assert.True(Host.RunUntil(() => panel.AimValue >= panel.GetDistance(Lineout.Length.Medium) - 0.02f, 240));
        Host.Input.Release(KeyCode.Space);
        Assert.True(Host.RunUntil(() => lineout.ActualLength != null, 10));
        Assert.Equal(Lineout.Length.Medium, lineout.ActualLength);
        Assert.Equal(Lineout.Length.Medium, lineout.GetTacticalDecision(User));
        Assert.True(Host.RunUntil(() => _m.Match.State != State.Lineout, 900), "the throw was taken");
    }

    [Fact]
    public void A_fill_past_the_margins_fails_the_jumpers_expect_the_next_length_and_the_ball_goes_where_aimed()
    {
        var panel = LineoutFor(User);
        var lineout = panel.CurrentLineout!;
        panel.SelectLength(Lineout.Length.Medium);
        // The margins are those of the player at the thrower's entry point, or the team's if
        // nobody stands there. They are set before the bar stops, because that is when the aim is
        // judged.
        var limits = lineout.ThrowerEntryPoint?.Player is { } thrower ? thrower.PlayerLimits.Breakdowns : Breakdown.LimitsOf(User);
        limits.IdealLineoutThrowAccuracyMargin = 0.05f;
        limits.LineoutThrowAccuracyFalloffMargin = 0.1f;
        // 0.8 is 0.2 past Medium's mark of 0.6, more than both margins added together, so the
        // throw fails. It is nearer to Long's 0.9, which becomes the actual length, while the call
        // changes from Medium to Short. No frame runs between setting and stopping, so the bar
        // cannot move.
        panel.SetAimValue(0.8f);
        panel.StopAimBar();
        Assert.Equal(Lineout.Length.Short, lineout.GetTacticalDecision(User));
        Assert.Equal(Lineout.Length.Long, lineout.ActualLength);
        Assert.Equal(LineoutUI.UIPhase.Pending, panel.Phase);
    }

    [Fact]
    public void Defending_a_call_by_click_goes_straight_to_pending_with_no_aim_bar()
    {
        var panel = LineoutFor(User.OpposingTeam!);
        var lineout = panel.CurrentLineout!;
        _flow.Press(panel.LengthButtons.First(b => b.Length == Lineout.Length.Long).GameObject);
        Assert.Equal(LineoutUI.UIPhase.Pending, panel.Phase);
        Assert.Equal(Lineout.Length.Long, lineout.GetTacticalDecision(User));
        // Checks the bar's own active flag, so a hidden parent could not make this pass.
        Assert.False(panel.AimBar!.GameObject.ActiveSelf);
        Assert.True(Host.RunUntil(() => _m.Match.State != State.Lineout, 900), "the computer threw once the call was made");
    }

    [Theory]
    [InlineData(Lineout.Length.Short, 0.3f)]
    [InlineData(Lineout.Length.Medium, 0.6f)]
    [InlineData(Lineout.Length.Long, 0.9f)]
    public void Lengths_and_bar_values_convert_both_ways(Lineout.Length length, float value)
    {
        // The marks lie 0.3 apart, starting at 0.3, and the conversion needs no line-out in
        // progress.
        var panel = Live<LineoutUI>();
        Assert.Equal(value, panel.GetDistance(length), 4);
        Assert.Equal(length, panel.GetLength(value));
        // 0.45 lies half way between Short and Medium: a half rounds to even.
        Assert.Equal(Lineout.Length.Short, panel.GetLength(0.45f));
    }
}
