/*
 * Tests utility scorers for score state, kicks, tackles and threat against set-ups small enough to
 * know the answer beforehand. Most tests make their own MatchFixture, set score, possession, phase
 * count or position, and then call GetUtility directly on a new scorer. Negative infinity means
 * the scorer does not apply, a finite number ranks it, and WinUtility answers positive infinity
 * when its flags hold. Jitter ranges with equal ends keep the results repeatable.
 */
using System.Numerics;
using DerirIvav;
using Gainline.Engine;
using Gainline.Game.Tests.MatchCore;

namespace Gainline.Game.Tests.PlayerTasks;

public sealed class UtilityScorerTests
{
    /// <summary>
    /// Used where the result is checked against a range; the unit version below is used where an
    /// exact number is expected.
    /// </summary>
    private static readonly MinMaxRangeFloat s_noJitter = new(0f, 0f);
    private static readonly MinMaxRangeFloat s_unitJitter = new(1f, 1f);

    /// <summary>
    /// The second pitch coordinate becomes world z; height stays 0.
    /// </summary>
    private static void Place(Player player, float x, float y) => player.Transform.LocalPosition = new Vector3(x, 0f, y);

    /// <summary>
    /// Sends one message per penalty, so the points come from the match's own scoring and follow
    /// its code of rugby.
    /// </summary>
    private static void Score(Player scorer, int penalties)
    {
        for (int i = 0; i < penalties; i++) scorer.InvokeMessage(MessageNames.ScorePenalty);
    }

    /// <summary>
    /// The rows sit on the edge between the losing states: at -7 only Losing is set, while at -8
    /// Losing and LosingLots are set together, so each of them and their combination hold.
    /// </summary>
    [Theory]
    [InlineData(1, WinUtility.ScoreDifference.Winning, true)]
    [InlineData(0, WinUtility.ScoreDifference.Tied, true)]
    [InlineData(0, WinUtility.ScoreDifference.Winning, false)]
    [InlineData(-7, WinUtility.ScoreDifference.Losing, true)]
    [InlineData(-7, WinUtility.ScoreDifference.LosingLots, false)]
    [InlineData(-8, WinUtility.ScoreDifference.Losing, true)]
    [InlineData(-8, WinUtility.ScoreDifference.LosingLots, true)]
    [InlineData(-8, WinUtility.ScoreDifference.Losing | WinUtility.ScoreDifference.LosingLots, true)]
    [InlineData(5, (WinUtility.ScoreDifference)0, true)]
    public void WinFlagsHoldOnlyWhenEveryNamedStateIsMet(int difference, WinUtility.ScoreDifference flags, bool holds)
    {
        var state = WinUtility.GetScoreDifference(difference);
        // Comparing with the flags, not with zero, demands each named bit. An empty mask therefore
        // holds for any score, as the last row shows with a lead of 5.
        Assert.Equal(holds, (state & flags) == flags);
    }

    [Fact]
    public void WinUtilityReadsTheScoresAndTheEndOfPeriodVariantWaitsForTheClock()
    {
        using var f = new MatchFixture();
        // Three union penalties put the home side 9 behind, past the 8 at which LosingLots begins.
        Score(f.AwayPlayer(), 3);
        var player = f.HomePlayer();
        Assert.Equal(float.PositiveInfinity, new WinUtility { Player = player, Difference = WinUtility.ScoreDifference.LosingLots }.GetUtility());
        Assert.Equal(float.NegativeInfinity, new WinUtility { Player = player }.GetUtility());
        // The home side is losing, yet the result is negative infinity because the fixture's clock
        // has not been run towards the end of a period.
        Assert.Equal(float.NegativeInfinity,
            new EndPeriodWinUtility { Player = player, Difference = WinUtility.ScoreDifference.Losing }.GetUtility());
    }

    [Theory]
    [InlineData(0, true)]    // level: a drop goal puts them ahead
    [InlineData(1, false)]   // behind by exactly its worth: it only draws level
    [InlineData(-1, false)]  // ahead: not this scorer's business
    public void DropGoalAppliesWhenLevelOrBehindByLessThanItsWorth(int awayPenaltiesMore, bool applies)
    {
        using var f = new MatchFixture();
        if (awayPenaltiesMore > 0) Score(f.AwayPlayer(), awayPenaltiesMore);
        if (awayPenaltiesMore < 0) Score(f.HomePlayer(1), -awayPenaltiesMore);
        var player = f.HomePlayer();
        // The kicker stands at the same central spot, 20 units out, in each row, so the score
        // margin decides the outcome and not the position.
        Place(player, 0f, MatchFixture.kTryLine - 20f);
        float u = new DropGoalKickUtility { Player = player, UtilityVariableRange = s_noJitter }.GetUtility();
        // A scorer that does not apply returns negative infinity, so a finite value is the sign
        // that it does.
        Assert.Equal(applies, float.IsFinite(u));
        if (applies) Assert.InRange(u, 0.01f, 1.1f);
    }

    [Theory]
    [InlineData(0, float.NegativeInfinity, 0f)]
    [InlineData(1, float.NegativeInfinity, 0f)]
    [InlineData(2, 0.8f, 0f)]      // no wind: the scale's low end
    [InlineData(2, 1.05f, 5f)]     // a following wind at the full speed range
    public void FortyTwentyNeedsTwoPhasesAndFavoursAFollowingWind(int phases, float expected, float windAlongAim)
    {
        using var f = new MatchFixture();
        var weather = new GameObject("Weather").AddComponent<StadiumWeatherController>();
        f.Director.WeatherController = weather;
        // The phase count is kept on the home team's AI, so the home side is also given possession
        // for the count to be that of the attacking team.
        f.Match.PossessionTeam = f.Home;
        f.Home.TeamAI!.ConsecutiveBreakdownCount = phases;
        var player = f.HomePlayer();
        Place(player, 0f, -16f);
        // From the middle of the band the aim is (touch line, 46): wind along it.
        weather.CurrentWindVelocity = Vector2.Normalize(new Vector2(MatchFixture.kTouchLine, 46f)) * windAlongAim;
        float u = new FortyTwentyKickUtility { Player = player, UtilityVariableRange = s_unitJitter }.GetUtility();
        // Rounding to three places absorbs float error and leaves negative infinity unchanged, so
        // one assert serves both the rejected and the scored rows.
        Assert.Equal(expected, u, 3);
    }

    [Theory]
    [InlineData(false, 5, false)] // union: tackles never run out
    [InlineData(true, 5, true)]   // league, fifth tackle made: one left
    [InlineData(true, 3, false)]
    public void TacklesRemainingAppliesOnlyOnTheLastTackles(bool league, int phases, bool applies)
    {
        using var f = new MatchFixture(league: league);
        f.Match.PossessionTeam = f.Home;
        f.Home.TeamAI!.ConsecutiveBreakdownCount = phases;
        var player = f.HomePlayer();
        // Five units from the line is inside the 0 to 10 window set below, so a rejection can only
        // come from the tackle count.
        Place(player, 0f, MatchFixture.kTryLine - 5f);
        var scorer = new TacklesRemainingUtility
        {
            Player = player,
            OffsetFromTryLine = new MinMaxRangeFloat(0f, 10f),
            UtilityVariableRange = s_unitJitter,
        };
        Assert.Equal(applies ? 1f : float.NegativeInfinity, scorer.GetUtility());
    }

    [Fact]
    public void BaselineAndThreatScorersAnswerTheirValues()
    {
        using var f = new MatchFixture();
        Assert.Equal(2.5f, new BaselineUtility { BaselineUtilityValue = 2.5f }.GetUtility());
        var player = f.HomePlayer();
        var clearance = new GoalAreaClearanceKickUtility
        {
            Player = player,
            ThreatValue = 3f,
            MinimumThreat = 1f,
            ThreatMultiplier = 2f,
            UtilityVariableRange = s_unitJitter,
        };
        // The player does not hold the ball yet, and that alone rules the clearance out; the same
        // scorer answers 5 once he is given it.
        Assert.Equal(float.NegativeInfinity, clearance.GetUtility());
        f.GiveBall(player);
        Assert.Equal(5f, clearance.GetUtility());
        // A threat of 0 lies below the minimum of 1, and the adjusted value stops at 0 instead of
        // going negative.
        clearance.ThreatValue = 0f;
        Assert.Equal(0f, clearance.AdjustedThreatValue);
    }
}
