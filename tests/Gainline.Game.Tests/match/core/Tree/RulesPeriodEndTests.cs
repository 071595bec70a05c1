/*
 * Plays the shipped union and league rules trees past the end of the first half to see which
 * stoppage they let end it. Kicked loads a tree and takes the match into open play, TimeUp moves
 * the clock past the period, and the tests then place players and ball by hand while the host's
 * frames let the tree react. The half counts as over once SecondHalfKickOff holds, that is, when
 * the clock is in the second half and the match stands at a kick-off.
 */
using System.Numerics;
using DerirIvav;
using Gainline.Game.Tests.MatchCore;

namespace Gainline.Game.Tests.RulesTasks;

/// <summary>
/// When the shipped rules trees blow for the end of a half once its time is up. Home attacks +y; try lines at
/// y = +-50, the 22 m lines at +-28.
/// </summary>
public class RulesPeriodEndTests
{
    /// <summary>
    /// The caller owns the fixture and disposes it. The step after the kick gives the tree the
    /// frame it needs to leave the kick-off, and the assertion keeps a test from going on in
    /// another state.
    /// </summary>
    private static MatchFixture Kicked(bool league)
    {
        var tree = RulesTreeTests.LoadShipped(league ? "rules/league" : "rules/normal");
        var f = new MatchFixture(league: league, normalRules: tree, withBallAreas: true);
        f.Ball.KickBall(KickEvent.KickType.Placed, Vector3.Zero);
        f.Host.Step();
        Assert.Equal(Match.MatchState.OpenPlay, f.Match.State);
        return f;
    }

    /// <summary>
    /// The Y of a pitch position is the z of the world, with height 0. The closing step lets the
    /// tree see the new carrier before the test goes on.
    /// </summary>
    private static void Carry(MatchFixture f, Player player, Vector2 at)
    {
        player.Transform.LocalPosition = new Vector3(at.X, 0f, at.Y);
        f.GiveBall(player);
        f.PlaceBall(at);
        f.Host.Step();
    }

    /// <summary>
    /// Goes one second beyond what is left, so the period is past its end and not just at it. No
    /// frame is run, so the tree can react only at the next step.
    /// </summary>
    private static void TimeUp(MatchFixture f)
    {
        var clock = f.Match.Clock!;
        clock.AdvanceTime(clock.RemainingPeriodTime + 1f, skip: true);
        Assert.True(clock.PeriodTimeEnded);
    }

    /// <summary>
    /// The tackler sends the message, which names the carrier and the ball. The frames after it
    /// give the tree time to go through the tackle and on to a new period.
    /// </summary>
    private static void Tackle(MatchFixture f, Player carrier, Player tackler)
    {
        tackler.InvokeMessage(new TackleMessage { MessageName = "StandingTackleSuccess", ReferencePlayer = carrier, ReferenceBall = f.Ball });
        f.Host.RunFrames(3);
    }

    private static bool SecondHalfKickOff(MatchFixture f) =>
        f.Match.Clock!.CurrentPeriod == Match.MatchPeriod.SecondHalf && f.Match.State == Match.MatchState.KickOff;

    /// <summary>
    /// Home's other 22 begins at y = 28: a tackle at 20 falls short of it and ends the half, one at
    /// 35 is inside and leads to a ruck.
    /// </summary>
    [Theory]
    // Union: the side with the ball at a ruck after time kicks it dead from its own half or outside the other 22,
    // and after winning it back; the side that had it at the hooter plays on inside the other 22.
    [InlineData(false, true, -10f, false, true)]
    [InlineData(false, true, 20f, false, true)]
    [InlineData(false, true, 35f, false, false)]
    [InlineData(false, false, -35f, true, true)]
    // League: the first tackle after time ends the half wherever it is made.
    [InlineData(true, true, 35f, false, true)]
    [InlineData(true, false, -35f, true, true)]
    public void After_time_a_tackle_ends_the_half_unless_the_side_that_had_the_ball_is_in_the_other_22(
        bool league, bool homeCarries, float y, bool turnover, bool ends)
    {
        using var f = Kicked(league);
        // Home holds the ball when time runs out, which makes it the side that had it; in the away
        // rows the ball changes hands only afterwards.
        Carry(f, f.HomePlayer(0), new Vector2(0f, 10f));
        TimeUp(f);
        var carrier = homeCarries ? f.HomePlayer(0) : f.AwayPlayer(0);
        // The turnover column only labels the row, and this keeps it in step with the carrier.
        Assert.Equal(turnover, !homeCarries);
        Carry(f, carrier, new Vector2(0f, y));
        // Neither the end of time nor a change of carrier ends the half by itself.
        Assert.Equal(Match.MatchPeriod.FirstHalf, f.Match.Clock!.CurrentPeriod);

        Tackle(f, carrier, homeCarries ? f.AwayPlayer(1) : f.HomePlayer(1));

        Assert.Equal(ends, SecondHalfKickOff(f));
        if (!ends) Assert.Equal(Match.MatchState.Ruck, f.Match.State);
    }

    [Fact]
    public void A_line_out_from_a_penalty_kicked_to_touch_after_time_is_played_and_the_half_ends_at_the_next_dead_ball()
    {
        using var f = Kicked(league: false);
        f.Match.SetupRestartOfPlayState(Match.MatchState.Penalty, new Vector2(10f, 20f), f.Home, false);
        f.Host.RunFrames(3);
        Assert.True(f.Match.RequestPenaltyOption(f.Home, Match.PenaltyOption.KickToTouch));
        // Time runs out between the choice and the kick, so the line-out falls after time and
        // still has to be played.
        TimeUp(f);
        f.Ball.KickBall(KickEvent.KickType.Placed, Vector3.Zero);
        f.Host.Step();
        f.PlaceBall(new Vector2(36f, 41f));
        f.Ball.PitchAreaTriggers!.CurrentLocation = PitchLocation.Touch;
        f.Host.RunFrames(3);
        Assert.Equal(Match.MatchState.Lineout, f.Match.State);
        Assert.Equal(Match.MatchPeriod.FirstHalf, f.Match.Clock!.CurrentPeriod);

        // Thrown in and caught: play goes on.
        f.Ball.PitchAreaTriggers.CurrentLocation = PitchLocation.PlayingArea;
        f.Ball.SetBallMode(Ball.Mode.Thrown);
        f.Host.Step();
        Carry(f, f.HomePlayer(2), new Vector2(30f, 41f));
        f.Host.RunFrames(2);
        Assert.Equal(Match.MatchState.OpenPlay, f.Match.State);
        Assert.Equal(Match.MatchPeriod.FirstHalf, f.Match.Clock.CurrentPeriod);

        // This second ball in touch does not come from a penalty, so it ends the half where the
        // first did not.
        f.Ball.PitchAreaTriggers.CurrentLocation = PitchLocation.Touch;
        f.Host.RunFrames(3);
        Assert.True(SecondHalfKickOff(f));
    }

    [Fact]
    public void A_scrum_taken_from_a_penalty_after_time_is_played_and_the_half_ends_at_the_next_dead_ball()
    {
        using var f = Kicked(league: false);
        f.Match.SetupRestartOfPlayState(Match.MatchState.Penalty, new Vector2(10f, 40f), f.Home, false);
        f.Host.RunFrames(3);
        // Here time is up before the option is even chosen, and the scrum is granted all the same.
        TimeUp(f);
        Assert.True(f.Match.RequestPenaltyOption(f.Home, Match.PenaltyOption.Scrum));
        f.Host.RunFrames(3);
        Assert.Equal(Match.MatchState.Scrum, f.Match.State);
        Assert.Equal(Match.MatchPeriod.FirstHalf, f.Match.Clock!.CurrentPeriod);
        // The clock goes on running during the scrum although its period time has ended.
        Assert.True(f.Match.Clock.IsClockActive);

        // Collected at the back: play goes on.
        Carry(f, f.HomePlayer(2), new Vector2(10f, 38f));
        f.Host.RunFrames(2);
        Assert.Equal(Match.MatchState.OpenPlay, f.Match.State);
        Assert.Equal(Match.MatchPeriod.FirstHalf, f.Match.Clock.CurrentPeriod);

        f.Ball.PitchAreaTriggers!.CurrentLocation = PitchLocation.Touch;
        f.Host.RunFrames(3);
        Assert.True(SecondHalfKickOff(f));
    }
}
