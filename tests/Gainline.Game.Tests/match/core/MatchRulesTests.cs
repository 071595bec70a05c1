/*
 * Checks the union and league rule sets side by side: points, laws, period endings, default kicks,
 * tackle counts and the areas the ball enters. MatchFixture's league flag picks the rules
 * component, and each test reaches it through Match.Rules. Scores are not set directly; tests send
 * named messages from players, the statistics count them and the rules turn the counts into
 * points. Other tests change the match state, possession or ball position and then read what the
 * rules object has recorded.
 */
using System.Numerics;
using DerirIvav;
using KickType = DerirIvav.KickEvent.KickType;
using Period = DerirIvav.Match.MatchPeriod;
using State = DerirIvav.Match.MatchState;

namespace Gainline.Game.Tests.MatchCore;

public class MatchRulesTests
{
    [Theory]
    [InlineData(false, 18)]
    [InlineData(true, 13)]
    public void ScriptedScoreMessagesGiveTheScoreOfEachRuleSet(bool league, int expected)
    {
        using var f = new MatchFixture(league);
        // Two tries by different players, one of whom is then substituted: his try still counts.
        f.HomePlayer(0).InvokeMessage(MessageNames.ScoreTry);
        f.HomePlayer(1).InvokeMessage(MessageNames.ScoreTry);
        f.HomePlayer(2).InvokeMessage(MessageNames.ScoreConversion);
        f.HomePlayer(2).InvokeMessage(MessageNames.ScorePenalty);
        // By now home has two tries, a conversion, a penalty and a drop goal: 10 + 2 + 3 + 3 = 18
        // in union and 8 + 2 + 2 + 1 = 13 in league.
        f.HomePlayer(2).InvokeMessage(MessageNames.ScoreDropGoal);
        // Message names are case-sensitive, so this adds no third try.
        f.HomePlayer(2).InvokeMessage("scoretry");
        // Scores have to come from all the team's players, not just the active ones, or this
        // removal would take away a try.
        f.Home.ActivePlayerList.Remove(f.HomePlayer(1));
        f.AwayPlayer(0).InvokeMessage(MessageNames.ScorePenalty);

        var rules = f.Match.Rules!;
        Assert.Equal(expected, rules.GetScore(f.Home));
        Assert.Equal(expected, rules.GetScore(homeTeam: true));
        Assert.Equal(league ? 2 : 3, rules.GetScore(homeTeam: false));
        Assert.Equal(2, f.Match.MatchStats!.GetHomeTeamEventCount(PlayerStatsEventType.ScoreTry));
        // No team simply scores 0.
        Assert.Equal(0, rules.GetScore(null));
    }

    [Theory]
    [InlineData(false, 5, 2, 3, 3, true, true, int.MaxValue, int.MaxValue)]
    [InlineData(true, 4, 2, 2, 1, false, false, 12, 6)]
    public void EachRuleSetHasItsPointsAndLaws(bool league, int tryPoints, int conversion, int penalty, int dropGoal,
        bool maul, bool contested, int substitutions, int tackles)
    {
        // In the table, int.MaxValue stands for no practical limit: union caps neither
        // substitutions nor tackles, while league allows 12 and 6.
        using var f = new MatchFixture(league);
        var r = f.Match.Rules!;
        Assert.Equal((tryPoints, conversion, penalty, dropGoal), (r.TryPoints, r.ConversionPoints, r.PenaltyPoints, r.DropGoalPoints));
        Assert.Equal((maul, contested, substitutions, tackles, true),
            (r.CanMaul, r.IsScrumContested, r.AllowedSubstitutionCount, r.FinalTacklePhaseCount, r.CanResubstitutePlayers));
    }

    // homeScores / awayScores are try counts; tie, tieExtra and golden are the record's progression flags.
    [Theory]
    [InlineData(Period.FirstHalf, 1, 0, true, true, false, false, false)]
    [InlineData(Period.SecondHalf, 0, 0, true, true, false, true, false)]
    [InlineData(Period.SecondHalf, 0, 0, false, true, false, false, false)]
    [InlineData(Period.SecondHalf, 1, 0, false, true, false, true, false)]
    [InlineData(Period.ExtraTimeFirstHalf, 1, 0, false, false, false, false, false)]
    [InlineData(Period.ExtraTimeFirstHalf, 1, 0, false, false, true, true, true)]
    [InlineData(Period.ExtraTimeFirstHalf, 1, 1, false, false, true, false, false)]
    [InlineData(Period.ExtraTimeSecondHalf, 1, 1, false, true, true, true, false)]
    [InlineData(Period.ExtraTimeSecondHalf, 1, 1, false, false, true, false, false)]
    [InlineData(Period.ExtraTimeSecondHalf, 0, 1, false, false, true, true, true)]
    [InlineData(Period.ExtraTimeSecondHalf, 0, 1, false, false, false, true, false)]
    [InlineData(Period.SuddenDeath, 2, 2, true, true, true, false, true)]
    [InlineData(Period.SuddenDeath, 2, 1, false, false, false, true, true)]
    [InlineData(Period.KickingCompetition, 0, 0, false, false, false, true, false)]
    public void PeriodEndTestsFollowTheScoresAndTheProgression(Period period, int homeTries, int awayTries, bool tie, bool tieExtra,
        bool golden, bool endMatchNow, bool endEarly)
    {
        // The first half cannot end the match, whatever the score. Normal time ends it when the
        // scores differ or a tie is allowed, and the second half of extra time does so by its own
        // tie flag. With golden point on, a lead in either half of extra time ends the match, and
        // early. Sudden death may stop early but needs a lead to decide the match, even with both
        // tie flags set; the kicking competition ends it at once in this test.
        var data = new MatchData
        {
            Progression = new MatchProgressionData { CanTieEndOfNormalTime = tie, CanTieEndOfExtraTime = tieExtra, ExtraTimeGoldenPoint = golden },
        };
        using var f = new MatchFixture(data: data);
        // Only whether the totals differ matters here, so tries by one player per side are enough.
        for (int i = 0; i < homeTries; i++) f.HomePlayer().InvokeMessage(MessageNames.ScoreTry);
        for (int i = 0; i < awayTries; i++) f.AwayPlayer().InvokeMessage(MessageNames.ScoreTry);
        var rules = f.Match.Rules!;
        Assert.Equal((endMatchNow, endEarly), (rules.CanPeriodEndMatchNow(period), rules.CanPeriodEndEarly(period)));
    }

    [Fact]
    public void AGoldenPointEndsAnExtraTimeHalfEarlyThroughTheMatch()
    {
        var data = new MatchData { Progression = new MatchProgressionData { ExtraTimeGoldenPoint = true } };
        using var f = new MatchFixture(data: data);
        f.Match.BeginPeriod(Period.ExtraTimeFirstHalf, 0, f.Home, State.KickOff, Vector2.Zero);
        // Scores are level and the clock has not run, so neither a lead nor the time can end the
        // half.
        Assert.False(f.Match.CanEndPeriod());
        // A single drop goal gives away a lead of 3 to 0, which must be enough with no time played
        // at all.
        f.AwayPlayer().InvokeMessage(MessageNames.ScoreDropGoal);
        Assert.True(f.Match.CanEndPeriod());
        f.Match.EndPeriod();
        Assert.True(f.Match.HasEnded());
    }

    [Theory]
    [InlineData(false, State.KickOff, KickType.StandingHeld)]
    [InlineData(true, State.KickOff, KickType.Placed)]
    [InlineData(false, State.Ruck, KickType.Box)]
    [InlineData(true, State.Ruck, KickType.RunningHeld)]
    [InlineData(false, State.PlayTheBall, KickType.RunningHeld)]
    [InlineData(true, State.PlayTheBall, KickType.Box)]
    [InlineData(true, State.Scrum, KickType.Box)]
    [InlineData(false, State.RestartKick, KickType.Tap)]
    [InlineData(false, State.Conversion, KickType.Placed)]
    [InlineData(true, State.Lineout, KickType.RunningHeld)]
    [InlineData(false, State.Stopped, KickType.RunningHeld)]
    public void EachRuleSetHasADefaultKickPerState(bool league, State state, KickType expected)
    {
        using var f = new MatchFixture(league);
        // The two rule sets mirror each other around the tackle: union box-kicks from a ruck and
        // runs from a play-the-ball, league the other way round.
        Assert.Equal(expected, f.Match.Rules!.GetDefaultKickType(state));
    }

    [Theory]
    [InlineData(false, State.Scrum, 10f, 30f)]
    [InlineData(true, State.Scrum, 10f, 30f)]
    [InlineData(false, State.Penalty, 10f, float.PositiveInfinity)]
    [InlineData(true, State.KickOff, 13f, float.PositiveInfinity)]
    [InlineData(false, State.Dropout, 13f, float.PositiveInfinity)]
    [InlineData(false, State.Ruck, 10f, 30f)]
    [InlineData(true, State.Ruck, 10f, float.PositiveInfinity)]
    public void DefaultKickForceRangesAreFreshRangesByKickType(bool league, State state, float min, float max)
    {
        using var f = new MatchFixture(league);
        var range = f.Match.Rules!.GetDefaultKickForceRange(state);
        // The range goes with the default kick type, not the state. A ruck is a box kick in union,
        // held to 10 to 30, but a running kick in league, where the upper end is open.
        Assert.Equal((min, max), (range.MinimumValue, range.MaximumValue));
        // A new object per call means a caller can narrow its range without changing the default
        // for the next one.
        Assert.NotSame(range, f.Match.Rules.GetDefaultKickForceRange(state));
    }

    [Theory]
    [InlineData(false, State.KickOff, 25f, 50f)]
    [InlineData(false, State.Scrum, 25f, 60f)]
    [InlineData(false, State.Penalty, 5f, 45f)]
    [InlineData(false, State.Ruck, 25f, 60f)]
    [InlineData(true, State.Ruck, 25f, 57.5f)]
    [InlineData(true, State.OpenPlay, 10f, 75f)]
    [InlineData(false, State.OpenPlay, 40f, 40f)]
    public void DefaultLaunchAnglesAreFixedForSetPiecesAndFollowTheForceInPlay(bool league, State state, float force, float expected)
    {
        using var f = new MatchFixture(league);
        // Set-piece angles ignore the force, but a running kick flattens as it gets harder, from
        // 75 degrees at force 10 to 40 at force 40. Force 25 is halfway between, hence 75 - 35 / 2
        // = 57.5 for the league ruck.
        Assert.Equal(expected, f.Match.Rules!.GetDefaultKickProjectileAngle(state, force), 3);
    }

    [Fact]
    public void EnteringARestartResetsBothBreakdownCountsButAPlayTheBallDoesNot()
    {
        using var f = new MatchFixture(league: true);
        var match = f.Match;
        // Different counts for the two teams show that neither is swapped, shared or reset by the
        // play-the-ball.
        f.Home.TeamAI!.ConsecutiveBreakdownCount = 2;
        f.Away.TeamAI!.ConsecutiveBreakdownCount = 3;
        match.TransitionToState(State.OpenPlay, false);
        match.TransitionToState(State.PlayTheBall, false);
        Assert.Equal((2, 3), (f.Home.TeamAI.ConsecutiveBreakdownCount, f.Away.TeamAI.ConsecutiveBreakdownCount));
        // The scrum is set up with no team named, and still both counts go back to zero.
        match.SetupRestartOfPlayState(State.Scrum, Vector2.Zero, null, false);
        Assert.Equal((0, 0), (f.Home.TeamAI.ConsecutiveBreakdownCount, f.Away.TeamAI.ConsecutiveBreakdownCount));
    }

    [Fact]
    public void TheTacklePhaseIsThePossessionTeamsCountPlusTheShift()
    {
        using var f = new MatchFixture(league: true);
        var rules = f.Match.Rules!;
        rules.TacklePhaseShift = -1;
        // With no team in possession the phase is 0, and the shift is not applied to it.
        Assert.Equal(0, rules.TacklePhase);
        f.Match.PossessionTeam = f.Away;
        f.Away.TeamAI!.ConsecutiveBreakdownCount = 4;
        // Away's 4 breakdowns plus the shift of -1 give 3.
        Assert.Equal(3, rules.TacklePhase);
    }

    [Fact]
    public void OnlyPlayerMessagesAreQueuedForTheRulesTreeInArrivalOrder()
    {
        using var f = new MatchFixture();
        var rules = f.Match.Rules!;
        var messenger = f.Match.Messenger!;
        // Match and team messages pass the rules by, so the first entry in the queue must be the
        // player message sent after them.
        messenger.InvokeMessage(new BaseMessage { MessageName = "MatchOnly" });
        f.Home.InvokeMessage("TeamOnly");
        f.HomePlayer().InvokeMessage("First");
        // Going out on the player channel is what counts; a message without a player is queued as
        // well.
        messenger.InvokeMessage(null as Player, new BaseMessage { MessageName = "NoPlayer" });

        Assert.True(rules.HasQueuedMessages);
        Assert.Equal("First", rules.PopMessage().MessageName);
        // Popping removes the message, which is why the queue is empty after the second call.
        Assert.Equal("NoPlayer", rules.PopMessage().MessageName);
        Assert.False(rules.HasQueuedMessages);
        f.AwayPlayer().InvokeMessage("Later");
        rules.ClearMessages();
        Assert.False(rules.HasQueuedMessages);
    }

    [Fact]
    public void UnionTracksTheTeamTakingTheBallIntoThe22AndTheInGoal()
    {
        using var f = new MatchFixture();
        var union = (MatchUnionRules)f.Match.Rules!;
        // A player taking the ball where it lies still on the try line.
        f.PlaceBall(new Vector2(3f, -50f));
        // The player stands on the ball's own spot, so taking it involves no movement across the
        // line.
        f.AwayPlayer().Transform.LocalPosition = new Vector3(3f, 0f, -50f);
        f.GiveBall(f.AwayPlayer());
        Assert.Same(f.Away, union.PossessionTeamEnteringInGoal);
        // Possession passes to home well outside the in-goal. The record names who took the ball
        // in and must not follow the new holder.
        f.PlaceBall(new Vector2(3f, 10f));
        f.AwayPlayer().PlayerPossession!.DepossessBall();
        f.GiveBall(f.HomePlayer());
        Assert.Same(f.Away, union.PossessionTeamEnteringInGoal);

        // Set by hand to show that going to open play clears the 22 record but leaves the in-goal
        // one.
        union.PossessionTeamEntering22 = f.Home;
        f.Match.TransitionToState(State.OpenPlay, false);
        Assert.Null(union.PossessionTeamEntering22);
        Assert.Same(f.Away, union.PossessionTeamEnteringInGoal);
    }

    [Fact]
    public void UnionHearsTheBallEnterTheMarkedAreas()
    {
        using var f = new MatchFixture(withBallAreas: true);
        var union = (MatchUnionRules)f.Match.Rules!;
        var areas = f.Ball.PitchAreaTriggers!;
        f.Match.PossessionTeam = f.Home;
        // The area event carries only a location, so the rules credit the entry to whichever team
        // has possession at that moment.
        areas.OnEnterLocation.Invoke(PitchLocation.TwentyTwo);
        f.Match.PossessionTeam = f.Away;
        areas.OnEnterLocation.Invoke(PitchLocation.InGoal);
        // Touch is neither of the two tracked areas and must leave both records alone.
        areas.OnEnterLocation.Invoke(PitchLocation.Touch);
        Assert.Same(f.Home, union.PossessionTeamEntering22);
        Assert.Same(f.Away, union.PossessionTeamEnteringInGoal);
    }

    [Theory]
    [InlineData(true, Ball.Mode.Kicked, -51f, true)]
    [InlineData(false, Ball.Mode.Kicked, -51f, false)]
    [InlineData(true, Ball.Mode.Loose, -51f, false)]
    [InlineData(true, Ball.Mode.Kicked, -49f, false)]
    public void LeagueNoticesAKickCaughtByTheOtherTeamInItsOwnInGoal(bool otherTeamCatches, Ball.Mode modeBefore, float catchY, bool expected)
    {
        using var f = new MatchFixture(league: true);
        var league = (MatchLeagueRules)f.Match.Rules!;
        f.Match.TransitionToState(State.OpenPlay, false);
        // Away counts as the kicking side, so a home player is the other team's catcher.
        f.Match.PossessionTeam = f.Away;
        f.Ball.SetBallMode(modeBefore);
        f.Host.Step();

        // The home side defends the -y in-goal.
        var catcher = otherTeamCatches ? f.HomePlayer() : f.AwayPlayer();
        // Mirrored for an away catcher, which puts him at +51, in the in-goal his own side
        // defends. That case then fails only because the kicking team caught its own ball.
        float relative = otherTeamCatches ? catchY : -catchY;
        catcher.Transform.LocalPosition = new Vector3(0f, 0f, relative);
        // The catch is just a message; the ball is not handed over, so away still has possession
        // when the rules judge it. At -49 the catcher is still a metre short of the try line and
        // does not count.
        catcher.InvokeMessage(MessageNames.SuccessfulCatchKick);
        Assert.Equal(expected, league.KickCaughtInDefensiveInGoal);

        // Leaving open play drops the notice, so it cannot affect a later restart.
        f.Match.TransitionToState(State.Stopped, false);
        Assert.False(league.KickCaughtInDefensiveInGoal);
    }

    [Fact]
    public void OnlyALeagueFixtureCanSwitchOnTheZeroTackleRestart()
    {
        // The rule is off both for ordinary match data and for league data that does not set it.
        // Each fixture is disposed before the next is built, so only one host exists at a time.
        using (var plain = new MatchFixture(league: true)) Assert.False(((MatchLeagueRules)plain.Match.Rules!).ZeroTackleFromRestartKick);
        using (var off = new MatchFixture(league: true, data: new MatchLeagueData()))
            Assert.False(((MatchLeagueRules)off.Match.Rules!).ZeroTackleFromRestartKick);
        using var on = new MatchFixture(league: true, data: new MatchLeagueData { ZeroTackleOnRestartKick = true });
        Assert.True(((MatchLeagueRules)on.Match.Rules!).ZeroTackleFromRestartKick);
    }
}
