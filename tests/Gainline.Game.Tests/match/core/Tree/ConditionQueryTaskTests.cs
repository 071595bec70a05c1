/*
 * Checks the tasks that ask a question of the match: its state, rule set, penalty option,
 * breakdown, messages and points. Each test brings a fresh MatchFixture into the wanted situation,
 * by forcing a state or setting up a restart, and then calls OnUpdate on a task built by hand. A
 * condition answers through its TreeStatus, and a task that fetches something also leaves it in a
 * shared variable, which is read after the call. Much of the checking is about Failure, which
 * covers both a condition that does not hold and a question that cannot be answered, such as one
 * about a breakdown when there is none.
 */
using System.Numerics;
using DerirIvav;
using DerirIvav.MatchBehavior;
using Gainline.Engine.BehaviourTrees;
using Gainline.Game.Tests.MatchCore;

namespace Gainline.Game.Tests.RulesTasks;

public class ConditionQueryTaskTests
{
    /// <summary>
    /// Forcing the transition lets a test enter a state directly, without playing through the
    /// events that would lead to it.
    /// </summary>
    private static void Force(MatchFixture f, Match.MatchState state) => f.Match.TransitionToState(state, forceTransition: true);

    /// <summary>
    /// The three answers do not follow from one another. Scrum and Lineout are breakdowns and
    /// restarts at once, Ruck, Maul and PlayTheBall are breakdowns in live play, and Stopped is
    /// none of the three, so live play is not simply the opposite of a restart.
    /// </summary>
    [Theory]
    [InlineData(Match.MatchState.OpenPlay, false, false, true)]
    [InlineData(Match.MatchState.Penalty, false, true, false)]
    [InlineData(Match.MatchState.PlayTheBall, true, false, true)]
    [InlineData(Match.MatchState.Ruck, true, false, true)]
    [InlineData(Match.MatchState.Maul, true, false, true)]
    [InlineData(Match.MatchState.Scrum, true, true, false)]
    [InlineData(Match.MatchState.Lineout, true, true, false)]
    [InlineData(Match.MatchState.Stopped, false, false, false)]
    [InlineData(Match.MatchState.Conversion, false, true, false)]
    [InlineData(Match.MatchState.RestartKick, false, true, false)]
    public void Breakdown_restart_and_live_play_predicates_per_state(Match.MatchState state, bool breakdown, bool restart, bool live)
    {
        using var f = new MatchFixture();
        f.GiveBall(f.HomePlayer());
        Force(f, state);
        // Makes sure the match really is in the forced state, since the predicates below would
        // otherwise be judged against a different one.
        Assert.Equal(state, f.Match.State);
        // Running both values shows that the flag inverts the answer. For Ruck, Breakdown = true
        // must succeed and Breakdown = false must fail; for OpenPlay it is the other way round.
        foreach (bool compare in new[] { true, false })
        {
            Assert.Equal(breakdown == compare, new CompareMatchBreakdown { Match = f.Match, Breakdown = compare }.OnUpdate() == TreeStatus.Success);
            Assert.Equal(restart == compare,
                new CompareMatchRestartOfPlay { Match = f.Match, RestartOfPlay = compare }.OnUpdate() == TreeStatus.Success);
        }
        Assert.Equal(live, new IsLivePlayState { Match = f.Match }.OnUpdate() == TreeStatus.Success);
        Assert.Equal(TreeStatus.Success, new CompareMatchState { Match = f.Match, State = state }.OnUpdate());
    }

    // The contact trees offload from a held tackle only in union: the league tackle ends in a play-the-ball.
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Rules_can_maul_tells_union_from_league(bool league, bool canMaul)
    {
        using var f = new MatchFixture(league: league);
        Assert.Equal(canMaul, new CompareRulesCanMaul { Match = f.Match, CanMaul = true }.OnUpdate() == TreeStatus.Success);
        // Asking for CanMaul = false must give the exact opposite, so league succeeds here after
        // failing the line above.
        Assert.Equal(!canMaul, new CompareRulesCanMaul { Match = f.Match, CanMaul = false }.OnUpdate() == TreeStatus.Success);
    }

    [Fact]
    public void Penalty_option_fails_until_one_is_chosen_then_matches_only_that_one()
    {
        using var f = new MatchFixture();
        // The penalty belongs to Home and starts with no option chosen, which is why a comparison
        // with a particular option fails while the check for "not defined" succeeds.
        f.Match.SetupRestartOfPlayState(Match.MatchState.Penalty, new Vector2(0f, 20f), f.Home, false);
        Assert.Equal(TreeStatus.Failure, new ComparePenaltyOption { Match = f.Match, PenaltyOption = Match.PenaltyOption.TapAndGo }.OnUpdate());
        Assert.Equal(TreeStatus.Success, new ComparePenaltyOptionDefined { Match = f.Match, Compare = false }.OnUpdate());

        // The order of the three requests matters. Away is refused because the penalty is not its
        // own, Home's Scrum is then accepted, and Home's later Lineout is refused because a choice
        // has been made. The comparisons that follow show that Scrum survived the refused request.
        Assert.Equal(TreeStatus.Failure, new RequestPenaltyOption { Match = f.Match, Team = f.Away, PenaltyOption = Match.PenaltyOption.Scrum }.OnUpdate());
        Assert.Equal(TreeStatus.Success, new RequestPenaltyOption { Match = f.Match, Team = f.Home, PenaltyOption = Match.PenaltyOption.Scrum }.OnUpdate());
        Assert.Equal(TreeStatus.Failure, new RequestPenaltyOption { Match = f.Match, Team = f.Home, PenaltyOption = Match.PenaltyOption.Lineout }.OnUpdate());
        Assert.Equal(TreeStatus.Success, new ComparePenaltyOption { Match = f.Match, PenaltyOption = Match.PenaltyOption.Scrum }.OnUpdate());
        Assert.Equal(TreeStatus.Failure, new ComparePenaltyOption { Match = f.Match, PenaltyOption = Match.PenaltyOption.TapAndGo }.OnUpdate());
    }

    /// <summary>
    /// The try lines lie at y = 50 and y = -50, and both count. The x value plays no part, and a
    /// restart only a centimetre short of the line is already an ordinary one.
    /// </summary>
    [Theory]
    [InlineData(0f, 50f, true)]
    [InlineData(3f, -50f, true)]
    [InlineData(0f, 28f, false)]
    [InlineData(0f, 49.99f, false)]
    public void A_goal_line_restart_is_one_taken_from_either_try_line(float x, float y, bool goalLine)
    {
        using var f = new MatchFixture();
        f.Match.SetRestartOfPlayStatePosition(new Vector2(x, y), Match.MatchState.Dropout);
        Assert.Equal(goalLine, new CompareGoalLineRestart { Match = f.Match, Compare = true }.OnUpdate() == TreeStatus.Success);
        // These two bounds fix how loose the comparison may be: a difference of about 0.00001 at
        // 50 is rounding noise and passes, while 0.001 is a real distance and does not.
        Assert.True(CompareGoalLineRestart.ApproximatelyEqual(50f, 50f + 1e-5f));
        Assert.False(CompareGoalLineRestart.ApproximatelyEqual(50f, 50.001f));
    }

    [Fact]
    public void Breakdown_conditions_fail_without_a_breakdown_or_of_the_wrong_kind_and_the_side_at_x_0_is_right()
    {
        using var f = new MatchFixture();
        f.GiveBall(f.HomePlayer());
        // With no breakdown each task fails, whichever side is asked for and however large the
        // range, so a tree must not read this Failure as "on the other side" or "too far away".
        Assert.Equal(TreeStatus.Failure, new CompareBreakdownSide { Match = f.Match, CompareLeft = false }.OnUpdate());
        Assert.Equal(TreeStatus.Failure, new CompareBreakdownDistance { Match = f.Match, Player = f.HomePlayer(), Range = 100f }.OnUpdate());
        Assert.Equal(TreeStatus.Failure, new GetBreakdownPosition { Match = f.Match }.OnUpdate());

        // The scrum is set at the origin, so a player at 3 across and 4 along is exactly 5 away.
        // Range = 5 therefore succeeds, showing the limit is inclusive, and 4.99 fails.
        f.HomePlayer(1).Transform.LocalPosition = new Vector3(3f, 0f, 4f);
        f.Match.SetupRestartOfPlayState(Match.MatchState.Scrum, Vector2.Zero, f.Home, false);
        // A breakdown exactly on the centre line has to fall on one side or neither task would
        // match it; it counts as right.
        Assert.Equal(TreeStatus.Success, new CompareBreakdownSide { Match = f.Match, CompareLeft = false }.OnUpdate());
        Assert.Equal(TreeStatus.Failure, new CompareBreakdownSide { Match = f.Match, CompareLeft = true }.OnUpdate());
        Assert.Equal(TreeStatus.Success, new CompareBreakdownDistance { Match = f.Match, Player = f.HomePlayer(1), Range = 5f }.OnUpdate());
        Assert.Equal(TreeStatus.Failure, new CompareBreakdownDistance { Match = f.Match, Player = f.HomePlayer(1), Range = 4.99f }.OnUpdate());
        // The current breakdown is a scrum, so a question about a line-out or a maul fails on its
        // kind, while the scrum phase can be read.
        Assert.Equal(TreeStatus.Failure, new CompareLineoutPhase { Match = f.Match }.OnUpdate());
        Assert.Equal(TreeStatus.Success, new CompareScrumPhase { Match = f.Match, Phase = Scrum.Phase.Arrive }.OnUpdate());
        Assert.Equal(TreeStatus.Failure, new CompareMaulIsPushingForward { Match = f.Match }.OnUpdate());
        Assert.Equal(TreeStatus.Success, new IsTacklerSupportAvailable { Match = f.Match, NonPossessionTeam = f.Away }.OnUpdate());
        var position = new GetBreakdownPosition { Match = f.Match };
        Assert.Equal(TreeStatus.Success, position.OnUpdate());
        Assert.Equal(Vector2.Zero, position.Position.Value);
    }

    [Fact]
    public void A_scrum_task_accepts_the_uncontested_scrum_of_league()
    {
        using var f = new MatchFixture(league: true);
        f.GiveBall(f.HomePlayer());
        f.Match.SetupRestartOfPlayState(Match.MatchState.Scrum, Vector2.Zero, f.Home, false);
        // Establishes that league rules produce this scrum type, so the two tasks below are shown
        // to work on it and not only on a contested scrum.
        Assert.IsType<UncontestedScrum>(f.Match.CurrentBreakdown);
        Assert.Equal(TreeStatus.Success, new CompareScrumPushCount { Match = f.Match, PushCount = 0 }.OnUpdate());
        Assert.Equal(TreeStatus.Success, new CompareScrumIsContested { Match = f.Match, Compare = false }.OnUpdate());
    }

    [Fact]
    public void League_only_reads_fail_under_union_rules()
    {
        using var union = new MatchFixture();
        // Compare = false might be expected to succeed when there is no such catch, but under
        // union rules the question itself does not apply and the task fails either way.
        Assert.Equal(TreeStatus.Failure, new CompareKickCaughtInDefensiveInGoal { Match = union.Match, Compare = false }.OnUpdate());
        // The 7 is a marker: finding it unchanged after the Failure proves that the task writes
        // its output only when it has an answer.
        var shift = new GetTacklePhaseShiftForRestart { Match = union.Match, TacklePhaseShift = 7 };
        Assert.Equal(TreeStatus.Failure, shift.OnUpdate());
        Assert.Equal(7, shift.TacklePhaseShift.Value);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, -1)]
    public void The_restart_shift_is_minus_one_only_for_a_zero_tackle_fixture(bool zeroTackle, int shift)
    {
        // The shift comes from the league fixture's data. Both settings return Success, so the
        // tree has to read the value, -1 or 0, and not the status.
        using var f = new MatchFixture(league: true, data: new MatchLeagueData { ZeroTackleOnRestartKick = zeroTackle });
        var task = new GetTacklePhaseShiftForRestart { Match = f.Match };
        Assert.Equal(TreeStatus.Success, task.OnUpdate());
        Assert.Equal(shift, task.TacklePhaseShift.Value);
    }

    [Fact]
    public void Message_reads_compare_names_exactly_and_fail_without_a_message()
    {
        var message = new BaseMessage { MessageName = "KnockOn" };
        Assert.Equal(TreeStatus.Success, new CompareMessageName { Message = message, Name = "KnockOn" }.OnUpdate());
        // The comparison is case-sensitive, and a task given no Name at all matches nothing.
        Assert.Equal(TreeStatus.Failure, new CompareMessageName { Message = message, Name = "knockon" }.OnUpdate());
        Assert.Equal(TreeStatus.Failure, new CompareMessageName { Message = message }.OnUpdate());
        Assert.Equal(TreeStatus.Failure, new CompareMessageName { Message = new BaseMessage(), Name = "" }.OnUpdate());
        // With no message set these readers fail instead of throwing, so a tree can run them
        // before any message has arrived.
        Assert.Equal(TreeStatus.Failure, new GetReferencePlayer().OnUpdate());
        Assert.Equal(TreeStatus.Failure, new GetReferenceTeam().OnUpdate());
    }

    [Theory]
    [InlineData(false, GetPointsRules.PointsType.Try, 5)]
    [InlineData(false, GetPointsRules.PointsType.Conversion, 2)]
    [InlineData(true, GetPointsRules.PointsType.Try, 4)]
    [InlineData(true, GetPointsRules.PointsType.DropGoal, 1)]
    [InlineData(true, (GetPointsRules.PointsType)9, 0)]
    public void Points_per_score_follow_the_rule_set(bool league, GetPointsRules.PointsType type, int points)
    {
        using var f = new MatchFixture(league: league);
        // Value starts at -1 so that the 0 expected for the type cast from 9 must have been
        // written by the task; such a type still returns Success.
        var task = new GetPointsRules { Match = f.Match, Points = type, Value = -1 };
        Assert.Equal(TreeStatus.Success, task.OnUpdate());
        Assert.Equal(points, task.Value.Value);
    }

    [Fact]
    public void The_line_out_thrower_is_awaited_until_the_first_place_is_taken()
    {
        using var f = new MatchFixture();
        f.GiveBall(f.HomePlayer());
        var task = new GetLineoutThrower { Match = f.Match };
        // The three statuses separate three situations: Failure when there is no line-out, Running
        // while the line-out exists but nobody has been placed, and Success once a player is
        // allocated.
        Assert.Equal(TreeStatus.Failure, task.OnUpdate());
        f.Match.SetupRestartOfPlayState(Match.MatchState.Lineout, new Vector2(35f, 0f), f.Home, false);
        Assert.Equal(TreeStatus.Running, task.OnUpdate());
        // The first player allocated is the one reported as thrower, so the order of allocation
        // decides the result.
        f.Match.CurrentBreakdown!.AllocatePlayerToBreakdown(f.HomePlayer(2));
        Assert.Equal(TreeStatus.Success, task.OnUpdate());
        Assert.Same(f.HomePlayer(2), task.Thrower.Value);
    }
}
