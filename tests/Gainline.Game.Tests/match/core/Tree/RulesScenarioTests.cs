/*
 * Puts the shipped rules trees through tries, kicks, penalties, tackles, knock-ons and mauls and
 * checks the restart, score or state that follows. Referee builds a match with the union or league
 * tree and brings it to open play; Carry, At and Kick then shape a situation, and Restart compares
 * state, team and origin in one go. Carry and At only change the scene, and the tree reacts when
 * the host runs a frame, so a test finishes its arrangement before it steps. The breakdown tests
 * at the end form mauls by moving the supporting player into place.
 */
using System.Numerics;
using DerirIvav;
using Gainline.Engine.BehaviourTrees;
using Gainline.Game.Tests.Actors;
using Gainline.Game.Tests.MatchCore;

namespace Gainline.Game.Tests.RulesTasks;

/// <summary>
/// Scripted situations played through the shipped rules trees: the test stands in for the players (it moves,
/// hands over and kicks the ball and sends their messages) and checks what the referee decides.
/// Home attacks +y; try lines at y = +-50, touch lines at x = +-35.
/// </summary>
public class RulesScenarioTests
{
    /// <summary>
    /// The caller disposes the fixture. The kick-off is already taken on return, so a scenario
    /// starts in open play with no restart pending.
    /// </summary>
    private static MatchFixture Referee(bool league = false, MatchData? data = null, bool withBallBody = false)
    {
        var tree = RulesTreeTests.LoadShipped(league ? "rules/league" : "rules/normal");
        var f = new MatchFixture(league: league, data: data, normalRules: tree, withBallAreas: true, withBallBody: withBallBody);
        Assert.Equal(Match.MatchState.KickOff, f.Match.State);
        Kick(f);
        Assert.Equal(Match.MatchState.OpenPlay, f.Match.State);
        return f;
    }

    /// <summary>
    /// Serves kick-offs, drop-outs, conversions and penalties alike: the match state decides what
    /// the kick means. The step lets the tree see it.
    /// </summary>
    private static void Kick(MatchFixture f)
    {
        f.Ball.KickBall(KickEvent.KickType.Placed, Vector3.Zero);
        f.Host.Step();
    }

    /// <summary>
    /// The area set here is kept, so a test that plays on after a try or a ball in touch sets it
    /// back to PlayingArea before the next kick.
    /// </summary>
    private static void At(MatchFixture f, PitchLocation location) => f.Ball.PitchAreaTriggers!.CurrentLocation = location;

    /// <summary>
    /// Runs no frame, so the ball's area can still be set before the tree looks. A player who
    /// already has the ball is only moved, so that his possession does not start anew.
    /// </summary>
    private static void Carry(MatchFixture f, Player player, Vector2 at)
    {
        player.Transform.LocalPosition = new Vector3(at.X, 0f, at.Y);
        if (!ReferenceEquals(f.Ball.PossessionPlayer, player)) f.GiveBall(player);
        f.PlaceBall(at);
    }

    /// <summary>
    /// The origin is compared exactly, without a tolerance, so the expected marks have to be the
    /// values the rules arrive at.
    /// </summary>
    private static void Restart(MatchFixture f, Match.MatchState state, Team team, Vector2 origin)
    {
        Assert.Equal(state, f.Match.State);
        Assert.Same(team, f.Match.PossessionTeam);
        Assert.Equal(origin, f.Match.LastRestartOfPlayOrigin);
    }

    /// <summary>
    /// A union try is worth 5 and a league try 4; the conversion adds 2 to either, giving 7 and 6.
    /// </summary>
    [Theory]
    [InlineData(false, 5, 7)]
    [InlineData(true, 4, 6)]
    public void A_try_is_converted_from_in_line_with_the_touchdown_and_the_other_team_kicks_off(bool league, int tryPoints, int total)
    {
        using var f = Referee(league);
        Carry(f, f.HomePlayer(1), new Vector2(10f, 52f));
        At(f, PitchLocation.InGoal);
        f.Host.Step();

        // The kick is taken level with the touchdown at x = 10, and at y = 28, which is 22 m short
        // of the try line at 50.
        Restart(f, Match.MatchState.Conversion, f.Home, new Vector2(10f, 28f));
        Assert.Equal(tryPoints, f.Match.Rules!.GetScore(f.Home));

        At(f, PitchLocation.PlayingArea);
        Kick(f);
        // The kick alone decides nothing: the conversion stays open until the ball scores or is
        // seen to miss.
        Assert.Equal(Match.MatchState.Conversion, f.Match.State);
        At(f, PitchLocation.GoalScore);
        f.Host.Step();
        Restart(f, Match.MatchState.KickOff, f.Away, Vector2.Zero);
        Assert.Equal(total, f.Match.Rules.GetScore(f.Home));
        Assert.Equal(0, f.Match.Rules.GetScore(f.Away));
    }

    [Fact]
    public void A_missed_conversion_still_goes_back_to_a_kick_off_by_the_other_team()
    {
        using var f = Referee();
        Carry(f, f.HomePlayer(1), new Vector2(-3f, 51f));
        At(f, PitchLocation.InGoal);
        f.Host.Step();
        At(f, PitchLocation.PlayingArea);
        Kick(f);
        // A ball that goes loose without having reached GoalScore counts as the miss, so the score
        // stays at the 5 of the try.
        f.Ball.SetBallMode(Ball.Mode.Loose);
        f.Host.Step();
        Restart(f, Match.MatchState.KickOff, f.Away, Vector2.Zero);
        Assert.Equal(5, f.Match.Rules!.GetScore(f.Home));
    }

    /// <summary>
    /// The mark moves in x to the nearer touch line, 20 to 35 and -36 to -35. In y it comes no
    /// closer than 5 m to the try line: -48 becomes -45, while 10 stays.
    /// </summary>
    [Theory]
    [InlineData(20f, 10f, 35f)]
    [InlineData(-36f, -48f, -35f)]
    public void Ball_in_touch_gives_the_other_side_a_line_out_on_that_touch_line(float x, float y, float touchX)
    {
        using var f = Referee();
        Carry(f, f.HomePlayer(0), new Vector2(x, y));
        // Home lets the ball go but was the last to hold it, which is why the throw goes to away.
        f.HomePlayer(0).PlayerPossession!.DepossessBall();
        At(f, PitchLocation.Touch);
        f.Host.Step();
        Restart(f, Match.MatchState.Lineout, f.Away, new Vector2(touchX, MathF.Max(-45f, y)));
        Assert.IsType<Lineout>(f.Match.CurrentBreakdown);
    }

    /// <summary>
    /// The union drop-out is at y = 28, 22 m out from away's try line, and the league one on that
    /// line at 50. Both are at x = 0, although the ball went dead at x = 4.
    /// </summary>
    [Theory]
    [InlineData(false, 28f)]
    [InlineData(true, 50f)]
    public void A_kick_dead_behind_the_opponents_line_gives_them_a_drop_out(bool league, float y)
    {
        using var f = Referee(league);
        Carry(f, f.HomePlayer(0), new Vector2(4f, 30f));
        f.Ball.KickBall(KickEvent.KickType.RunningHeld, Vector3.Zero);
        f.PlaceBall(new Vector2(4f, 58f));
        // The areas are flags and are set together: the ball is behind the try line and dead at
        // once.
        At(f, PitchLocation.InGoal | PitchLocation.Dead);
        f.Host.Step();
        Restart(f, Match.MatchState.Dropout, f.Away, new Vector2(0f, y));

        At(f, PitchLocation.PlayingArea);
        Kick(f);
        Assert.Equal(Match.MatchState.OpenPlay, f.Match.State);
    }

    [Fact]
    public void A_ball_carried_dead_in_the_own_in_goal_gives_the_attackers_a_5_m_scrum()
    {
        using var f = Referee();
        // Home attacks +y, so y = 52 is the carrier's own in-goal. The scrum keeps his x of 8 and
        // comes out to y = 45, 5 m from the line.
        Carry(f, f.AwayPlayer(0), new Vector2(8f, 52f));
        At(f, PitchLocation.InGoal);
        f.Host.Step();
        Restart(f, Match.MatchState.Scrum, f.Home, new Vector2(8f, 45f));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_kick_caught_or_gathered_in_the_defenders_in_goal_gives_them_a_22_drop_out(bool onTheFull)
    {
        // The ball's own flight tells a kick taken from a ball that lay still.
        using var f = Referee(withBallBody: true);
        Carry(f, f.HomePlayer(0), new Vector2(4f, 20f));
        f.Ball.KickBallWithVelocity(KickEvent.KickType.Placed, new Vector3(0f, 8f, 20f));
        // Going loose marks the bounce, so the defender gathers the ball instead of catching it;
        // both ways lead to the same drop-out.
        if (!onTheFull) f.Ball.SetBallMode(Ball.Mode.Loose);
        f.PlaceBall(new Vector2(4f, 53f));
        // The ball crosses the line with the kickers in possession.
        f.Ball.PitchAreaTriggers!.OnEnterLocation.Invoke(PitchLocation.InGoal);
        // Taken by a defender who stands still for it.
        Carry(f, f.AwayPlayer(0), new Vector2(4f, 53f));
        At(f, PitchLocation.InGoal);
        f.Host.Step();

        Restart(f, Match.MatchState.Dropout, f.Away, new Vector2(0f, 28f));
    }

    /// <summary>
    /// Home's own 40 m line is at -50 + 40 = -10 and the opponents' 20 at 50 - 20 = 30. Kicks from
    /// -15 and -10 qualify and one from -5 does not; a ball out at 25 is short of the 20, and one
    /// that never bounced fails as well.
    /// </summary>
    [Theory]
    [InlineData(-15f, 40f, false, true)]
    [InlineData(-10f, 48f, false, true)]
    [InlineData(-5f, 40f, false, false)]
    [InlineData(-15f, 40f, true, false)]
    [InlineData(-15f, 25f, false, false)]
    public void A_league_kick_from_behind_the_own_40_bouncing_into_touch_in_the_opponents_20_gives_the_kickers_the_restart(
        float kickY, float outY, bool onTheFull, bool fortyTwenty)
    {
        using var f = Referee(league: true);
        // Listening starts before the kick, so the single entry demanded later also shows that no
        // second infringement was announced.
        var sent = new List<(Team? Team, InfringementMessage Message)>();
        f.Match.Messenger!.OnTeamMessage.AddListener((team, message) =>
        {
            if (message is InfringementMessage infringement) sent.Add((team, infringement));
        });
        Carry(f, f.HomePlayer(0), new Vector2(20f, kickY));
        f.HomePlayer(0).PlayerPossession!.DepossessBall();
        f.Ball.KickBall(KickEvent.KickType.RunningHeld, Vector3.Zero);
        f.Host.Step();
        // Without this change of mode the ball passes from the kick straight into touch, which is
        // what on the full means here.
        if (!onTheFull) f.Ball.SetBallMode(Ball.Mode.Loose);
        f.PlaceBall(new Vector2(36f, outY));
        At(f, PitchLocation.Touch);
        f.Host.Step();

        var restart = Assert.Single(sent);
        if (fortyTwenty)
        {
            // The restart is level with the point where the ball went out, but 20 m in from the
            // touch line: 35 - 20 = 15.
            Restart(f, Match.MatchState.RestartKick, f.Home, new Vector2(15f, outY));
            Assert.Equal(("RestartKick", "KickIntoTouchIndirect40/20"), (restart.Message.MessageName, restart.Message.InfringementType));
            Assert.Same(f.Home, restart.Message.AwardedTeam);
        }
        else
        {
            // In the other rows the kick is an ordinary ball into touch, and a league match
            // restarts that with a scrum for the side that did not kick.
            Assert.Equal(Match.MatchState.Scrum, f.Match.State);
            Assert.Same(f.Away, f.Match.PossessionTeam);
            Assert.Equal("IntoTouch", restart.Message.InfringementType);
        }
    }

    [Fact]
    public void A_maul_nobody_plays_on_ends_in_a_scrum_for_the_side_without_the_ball()
    {
        using var f = Referee();
        Carry(f, f.HomePlayer(0), new Vector2(5f, 10f));
        // The state is entered directly, so no supporting player is at work in the maul and only
        // time can end it.
        f.Match.TransitionToState(Match.MatchState.Maul, false);
        Assert.Equal(Match.MatchState.Maul, f.Match.State);

        // Given the time a maul takes when its players play it.
        f.Host.RunSeconds(12f);
        Assert.Equal(Match.MatchState.Maul, f.Match.State);
        // Held on to past that, the carrier never letting it go and no half-back taking it.
        f.Host.RunSeconds(4f);
        // The referee's patience ends somewhere between 12 and 16 seconds, and the scrum is set
        // where the ball was being held.
        Restart(f, Match.MatchState.Scrum, f.Away, new Vector2(5f, 10f));
    }

    /// <summary>
    /// Cast by number to the match's own penalty options, so the members have to keep the same
    /// order as those; a changed order would test a different option under the old name.
    /// </summary>
    public enum PenaltyScenario { TapAndGo, KickToTouch, KickToGoal, Scrum, Lineout }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_clock_stops_for_a_penalty_and_a_conversion_but_runs_through_a_line_out(bool league)
    {
        // The block disposes the first match before the union one further down is built.
        using (var f = Referee(league))
        {
            f.Host.RunFrames(3);
            Assert.True(f.Match.Clock!.IsClockActive);
            Carry(f, f.HomePlayer(1), new Vector2(10f, 52f));
            At(f, PitchLocation.InGoal);
            f.Host.RunFrames(3);
            Assert.Equal(Match.MatchState.Conversion, f.Match.State);
            Assert.False(f.Match.Clock.IsClockActive);
        }
        // Union only: the league referee does not take up a penalty set from outside its tree here.
        if (league) return;

        using var u = Referee();
        var clock = u.Match.Clock!;
        var spot = new Vector2(10f, 20f);
        u.Match.SetupRestartOfPlayState(Match.MatchState.Penalty, spot, u.Home, false);
        u.Host.RunFrames(3);
        Assert.False(clock.IsClockActive);
        // The choice must come before the tap, because it tells the tree that the ball in a home
        // player's hands at the mark restarts play.
        Assert.True(u.Match.RequestPenaltyOption(u.Home, Match.PenaltyOption.TapAndGo));
        Carry(u, u.HomePlayer(0), spot);
        u.Host.Step();
        Assert.Equal(Match.MatchState.OpenPlay, u.Match.State);
        u.HomePlayer(0).PlayerPossession!.DepossessBall();
        u.Host.RunFrames(3);
        // Play has been open for several frames by now, so the clock stopped by the penalty must
        // be running again.
        Assert.True(clock.IsClockActive);

        Carry(u, u.AwayPlayer(0), new Vector2(20f, 10f));
        u.AwayPlayer(0).PlayerPossession!.DepossessBall();
        At(u, PitchLocation.Touch);
        u.Host.RunFrames(3);
        Assert.Equal(Match.MatchState.Lineout, u.Match.State);
        Assert.True(clock.IsClockActive);
    }

    [Theory]
    [InlineData(PenaltyScenario.TapAndGo)]
    [InlineData(PenaltyScenario.KickToTouch)]
    [InlineData(PenaltyScenario.KickToGoal)]
    [InlineData(PenaltyScenario.Scrum)]
    [InlineData(PenaltyScenario.Lineout)]
    public void Each_penalty_option_is_refereed_to_its_restart(PenaltyScenario option)
    {
        using var f = Referee();
        var spot = new Vector2(10f, 20f);
        f.Match.SetupRestartOfPlayState(Match.MatchState.Penalty, spot, f.Home, false);
        // These frames let the tree take up the penalty that was set from outside before the
        // team's choice arrives.
        f.Host.RunFrames(3);
        Assert.Equal(Match.MatchState.Penalty, f.Match.State);
        Assert.True(f.Match.RequestPenaltyOption(f.Home, (Match.PenaltyOption)option));

        switch (option)
        {
            case PenaltyScenario.TapAndGo:
                Carry(f, f.HomePlayer(0), spot);
                f.Host.Step();
                Assert.Equal(Match.MatchState.OpenPlay, f.Match.State);
                break;
            case PenaltyScenario.KickToTouch:
                Kick(f);
                Assert.Equal(Match.MatchState.OpenPlay, f.Match.State);
                f.PlaceBall(new Vector2(36f, 41f));
                At(f, PitchLocation.Touch);
                f.Host.Step();
                // Unlike any other ball in touch, the kicking team throws in.
                Restart(f, Match.MatchState.Lineout, f.Home, new Vector2(35f, 41f));
                break;
            case PenaltyScenario.KickToGoal:
                // The kicker takes the ball at the mark and lets it go again, so the kick starts
                // from there with home as the last side to hold it.
                Carry(f, f.HomePlayer(2), spot);
                f.HomePlayer(2).PlayerPossession!.DepossessBall();
                Kick(f);
                At(f, PitchLocation.GoalScore);
                f.Host.Step();
                Restart(f, Match.MatchState.KickOff, f.Away, Vector2.Zero);
                // A penalty goal is worth 3, and as after a conversion the side that conceded
                // kicks off.
                Assert.Equal(3, f.Match.Rules!.GetScore(f.Home));
                break;
            case PenaltyScenario.Scrum:
                f.Host.Step();
                Restart(f, Match.MatchState.Scrum, f.Home, spot);
                break;
            case PenaltyScenario.Lineout:
                f.Host.Step();
                // The throw is level with the penalty mark at y = 20, but its x moves from 10 out
                // to the nearer touch line at 35.
                Restart(f, Match.MatchState.Lineout, f.Home, new Vector2(35f, 20f));
                break;
        }
    }

    /// <summary>
    /// The expected phase is the breakdown count plus the shift: 1 + -1 = 0 when the fixture asks
    /// for a zero tackle, 1 + 0 = 1 when it does not.
    /// </summary>
    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void After_a_league_restart_kick_the_first_tackle_is_the_zero_tackle_where_the_fixture_asks_for_it(bool zeroTackle, int phase)
    {
        using var f = Referee(league: true, data: new MatchLeagueData { ZeroTackleOnRestartKick = zeroTackle });
        // The team AI counts breakdowns once the director's reset has bound it to the match.
        foreach (var team in new[] { f.Home, f.Away })
            for (var reset = team.TeamAI!.DirectorReset(); reset.MoveNext();) { }
        Carry(f, f.AwayPlayer(0), new Vector2(0f, 30f));
        f.Host.Step();
        // The shift is settled as soon as the ball is carried, before any tackle has been made.
        Assert.Equal(zeroTackle ? -1 : 0, f.Match.Rules!.TacklePhaseShift);

        f.HomePlayer(1).InvokeMessage("StandingTackleSuccess");
        f.Host.RunFrames(2);
        Assert.Equal(Match.MatchState.PlayTheBall, f.Match.State);
        Assert.Equal(1, f.Away.TeamAI!.ConsecutiveBreakdownCount);
        Assert.Equal(phase, f.Match.Rules.TacklePhase);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_league_dummy_half_holding_the_ball_ends_the_play_the_ball_only_once_he_runs(bool runs)
    {
        // The dummy half's run is an event of his own tree: each player gets a tree with the event slot.
        var tree = RulesTreeTests.LoadShipped("rules/league");
        // Built here and not through Referee, which has no way to equip the players, so the
        // kick-off has to be taken separately.
        using var f = new MatchFixture(league: true, normalRules: tree, withBallAreas: true,
            equipPlayer: p => p.GameObject.AddComponent<BehaviourTree>().ExternalTree = ActorFixture.LogicTree());
        Kick(f);
        Carry(f, f.AwayPlayer(0), new Vector2(0f, -45f));
        f.HomePlayer(1).InvokeMessage("StandingTackleSuccess");
        f.Host.RunFrames(2);
        Assert.Equal(Match.MatchState.PlayTheBall, f.Match.State);

        var dummyHalf = f.AwayPlayer(1);
        // Picking the ball up is not enough: after a full frame in his hands the play-the-ball
        // still stands.
        f.GiveBall(dummyHalf);
        f.Host.Step();
        Assert.Equal(Match.MatchState.PlayTheBall, f.Match.State);

        // The event goes to the player's own AI, and the rules tree can notice it only in the step
        // that follows.
        if (runs) dummyHalf.PlayerAI!.FireEvent(new BaseEvent { EventName = "DummyHalfRun" });
        f.Host.Step();
        Assert.Equal(runs ? Match.MatchState.OpenPlay : Match.MatchState.PlayTheBall, f.Match.State);
        // He holds the ball in both rows, so it is the run and not a loss of possession that ends
        // the play-the-ball.
        Assert.Same(dummyHalf, f.Ball.PossessionPlayer);
    }

    [Fact]
    public void A_union_tackle_goes_to_a_ruck_that_ends_when_the_ball_is_taken_out()
    {
        using var f = Referee();
        Carry(f, f.AwayPlayer(0), new Vector2(0f, 30f));
        // A tackle on a player who has already let the ball go makes no ruck round whoever holds it now.
        f.HomePlayer(1).InvokeMessage(new TackleMessage { MessageName = "StandingTackleSuccess", ReferencePlayer = f.AwayPlayer(2) });
        f.Host.RunFrames(2);
        Assert.Equal(Match.MatchState.OpenPlay, f.Match.State);

        // This message names the player who really has the ball, together with the ball itself,
        // and now the ruck forms.
        f.HomePlayer(1).InvokeMessage(new TackleMessage
        {
            MessageName = "StandingTackleSuccess",
            ReferencePlayer = f.AwayPlayer(0),
            ReferenceBall = f.Ball,
        });
        f.Host.Step();
        Assert.Equal(Match.MatchState.Ruck, f.Match.State);
        Assert.Equal(Ball.Mode.Frozen, f.Ball.BallMode);
        // The ball is frozen while the ruck lasts; handing it to another player takes it out, and
        // that is what returns the match to open play.
        f.GiveBall(f.AwayPlayer(1));
        f.Host.Step();
        Assert.Equal(Match.MatchState.OpenPlay, f.Match.State);
    }

    [Fact]
    public void A_knock_on_opens_an_advantage_that_is_over_once_the_other_team_has_gained_5_m()
    {
        using var f = Referee();
        Carry(f, f.HomePlayer(1), new Vector2(0f, 10f));
        f.HomePlayer(1).PlayerPossession!.DepossessBall();
        // The message is sent in the name of the player who knocked on, and the advantage goes to
        // the team that is not his.
        f.Match.Messenger!.InvokeMessage(f.HomePlayer(1),
            new KnockOnMessage { MessageName = "KnockOn", ReferencePlayer = f.HomePlayer(1), KnockOnPosition = new Vector2(0f, 10f), KnockOnRealTime = 1f });
        f.Host.Step();
        // The knock-on is used up when the advantage opens, so the same one cannot open a second.
        Assert.Null(f.Match.CurrentKnockOn);
        Assert.Same(f.Away, f.Match.CurrentAdvantage!.AdvantageTeam);

        // Away attacks -y: 4 m gained is not yet enough, 6 m is.
        Carry(f, f.AwayPlayer(0), new Vector2(0f, 6f));
        f.Host.Step();
        Assert.NotNull(f.Match.CurrentAdvantage);
        Carry(f, f.AwayPlayer(0), new Vector2(0f, 4f));
        f.Host.Step();
        Assert.Null(f.Match.CurrentAdvantage);
        // The advantage ended by being gained, so play simply goes on and no scrum is called back.
        Assert.Equal(Match.MatchState.OpenPlay, f.Match.State);
    }

    [Fact]
    public void A_knock_on_whose_advantage_is_not_gained_goes_back_to_a_scrum_for_the_other_team()
    {
        using var f = Referee();
        Carry(f, f.HomePlayer(1), new Vector2(-33f, 12f));
        f.HomePlayer(1).PlayerPossession!.DepossessBall();
        f.Match.Messenger!.InvokeMessage(f.HomePlayer(1),
            new KnockOnMessage { MessageName = "KnockOn", ReferencePlayer = f.HomePlayer(1), KnockOnPosition = new Vector2(-33f, 12f), KnockOnRealTime = 1f });
        f.Host.Step();
        // The side that knocked on picks the ball up itself, so away has no chance to gain
        // anything.
        Carry(f, f.HomePlayer(2), new Vector2(-30f, 15f));
        f.Host.Step();
        // The scrum keeps the knock-on's y of 12, not the 15 where home took the ball. Its x of
        // -30 is 5 m in from the touch line at -35, although the knock-on was at -33.
        Restart(f, Match.MatchState.Scrum, f.Away, new Vector2(-30f, 12f));
        Assert.Null(f.Match.CurrentAdvantage);
    }

    [Fact]
    public void A_forward_pass_gives_the_other_team_a_scrum()
    {
        using var f = Referee();
        Carry(f, f.HomePlayer(0), new Vector2(0f, 10f));
        f.HomePlayer(0).PlayerPossession!.DepossessBall();
        f.Ball.SetBallMode(Ball.Mode.Thrown);
        // No pass is really played, so the start of the throw is written into a private field of
        // Ball. Renaming that field makes GetField return null, and the test then fails here.
        typeof(Ball).GetField("_throwStartPosition", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .SetValue(f.Ball, (Vector3?)new Vector3(0f, 1f, 10f));
        // The throw began at y = 10 and the ball is now at 13, so it travelled 3 m towards the
        // line home attacks. The scrum is set where the ball is, not where it was thrown.
        f.PlaceBall(new Vector2(2f, 13f));
        f.Host.Step();
        Restart(f, Match.MatchState.Scrum, f.Away, new Vector2(2f, 13f));
    }
}

public class RulesScenarioBreakdownTests
{
    [Fact]
    public void A_held_carrier_joined_by_a_team_mate_becomes_a_maul_that_ends_when_the_ball_leaves_his_hands()
    {
        var tree = RulesTreeTests.LoadShipped("rules/normal");
        using var f = new MatchFixture(normalRules: tree, withBallAreas: true);
        f.Ball.KickBall(KickEvent.KickType.Placed, Vector3.Zero);
        f.Host.Step();
        var carrier = f.AwayPlayer(0);
        carrier.Transform.LocalPosition = new Vector3(0f, 0f, 20f);
        f.GiveBall(carrier);
        f.PlaceBall(new Vector2(0f, 20f));
        // The potential maul exists from the moment a union player takes the ball. It is kept here
        // because the same object becomes the current breakdown once the maul forms.
        var maul = Assert.IsType<Maul>(f.Match.PotentialFutureBreakdown);
        var support = f.AwayPlayer(1);
        // Allocation only reserves the player for the maul. A metre away from the carrier he is
        // not yet bound, so the match is still in open play after the next step.
        Assert.True(maul.AllocatePlayerToBreakdown(support));
        // He arrives near the maul, takes a place in it, then binds on at that place.
        support.Transform.LocalPosition = new Vector3(0f, 0f, 19f);
        f.Host.Step();
        Assert.Equal(Match.MatchState.OpenPlay, f.Match.State);
        // Asked for only after the step, since he takes his place in that frame. A pitch position
        // comes back, so its Y goes into the world's z.
        var place = maul.GetPlayerPosition(support);
        support.Transform.LocalPosition = new Vector3(place.X, 0f, place.Y);
        f.Host.RunFrames(2);
        Assert.Equal(Match.MatchState.Maul, f.Match.State);
        Assert.Same(maul, f.Match.CurrentBreakdown);

        carrier.PlayerPossession!.DepossessBall();
        // The ball leaves the carrier as a throw, with nobody else holding it, and that alone ends
        // the maul.
        f.Ball.SetBallMode(Ball.Mode.Thrown);
        f.Host.Step();
        Assert.Equal(Match.MatchState.OpenPlay, f.Match.State);
    }

    [Theory]
    [InlineData(51f, true)]
    [InlineData(-51f, false)]
    public void A_maul_driven_over_the_opponents_line_is_a_try_but_not_over_its_own(float overY, bool scores)
    {
        var tree = RulesTreeTests.LoadShipped("rules/normal");
        using var f = new MatchFixture(normalRules: tree, withBallAreas: true);
        f.Ball.KickBall(KickEvent.KickType.Placed, Vector3.Zero);
        f.Host.Step();
        // Home attacks +y.
        var carrier = f.HomePlayer(0);
        // The maul starts 6 m inside the final spot and so within the field of play: 51 - 6 = 45,
        // or -51 + 6 = -45.
        float startY = overY - MathF.Sign(overY) * 6f;
        carrier.Transform.LocalPosition = new Vector3(0f, 0f, startY);
        f.GiveBall(carrier);
        f.PlaceBall(new Vector2(0f, startY));
        var maul = Assert.IsType<Maul>(f.Match.PotentialFutureBreakdown);
        var support = f.HomePlayer(1);
        Assert.True(maul.AllocatePlayerToBreakdown(support));
        // The support arrives a metre behind the carrier as home sees it, because home attacks +y.
        support.Transform.LocalPosition = new Vector3(0f, 0f, startY - 1f);
        f.Host.Step();
        var place = maul.GetPlayerPosition(support);
        support.Transform.LocalPosition = new Vector3(place.X, 0f, place.Y);
        f.Host.RunFrames(2);
        Assert.Equal(Match.MatchState.Maul, f.Match.State);

        // Only the carrier and the ball cross the line. Both rows report InGoal, so the area alone
        // cannot make it a try: the end of the pitch has to count too.
        carrier.Transform.LocalPosition = new Vector3(0f, 0f, overY);
        f.PlaceBall(new Vector2(0f, overY));
        f.Ball.PitchAreaTriggers!.CurrentLocation = PitchLocation.InGoal;
        f.Host.Step();

        // Over home's own line nothing is awarded and the maul simply continues, with the score
        // still at 0.
        Assert.Equal(scores ? Match.MatchState.Conversion : Match.MatchState.Maul, f.Match.State);
        Assert.Equal(scores ? 5 : 0, f.Match.Rules!.GetScore(f.Home));
    }
}
