/*
 * Tests the MatchReport component, which turns messages, possession changes and match states into
 * figures per team and per period. AddReport attaches it to the fixture's match and steps the host
 * once, so it is running before anything is counted. The tests then send messages through players
 * or teams, hand the ball over or move the clock, and read the result with Totals, Periods or
 * MatchTotals. Message counts can be read at once in most tests, while changes of period,
 * possession or state are followed by a host step.
 */
using System.Numerics;
using DerirIvav;
using Gainline.Game.Tests.MatchCore;

namespace Gainline.Game.Tests.Stats;

public class MatchReportTests
{
    private static MatchReport AddReport(MatchFixture m)
    {
        var report = m.Match.GameObject.AddComponent<MatchReport>();
        // The step lets the new component start, and it must come before the messages that a test
        // expects to be counted.
        m.Host.Step();
        return report;
    }

    /// <summary>
    /// The player is also set as ReferencePlayer, so the message itself says whom it concerns.
    /// </summary>
    private static void Send(Player player, string name) =>
        player.InvokeMessage(new BaseMessage { MessageName = name, ReferencePlayer = player });

    [Fact]
    public void BusMessagesCountForTheirTeamAndAPenaltyForTheSideNotAwardedIt()
    {
        using var m = new MatchFixture();
        var report = AddReport(m);
        m.Match.TransitionToState(Match.MatchState.OpenPlay, true);
        Send(m.HomePlayer(0), MessageNames.Pass);
        Send(m.HomePlayer(1), MessageNames.Pass);
        Send(m.HomePlayer(1), MessageNames.Offload);
        Send(m.AwayPlayer(0), MessageNames.KnockOn);
        Send(m.AwayPlayer(0), MessageNames.Kick);
        // The penalty is awarded to the away side and sent on its own bus, yet it is the home side
        // that must show one conceded.
        m.Away.InvokeMessage(new InfringementMessage { MessageName = MessageNames.Penalty, AwardedTeam = m.Away });
        m.Home.InvokeMessage(MessageNames.ScrumTurnover);
        m.Home.InvokeMessage(MessageNames.LineoutLosePossession);
        // The kick sent after this must not count, because play has stopped. That is why the home
        // side ends with no kicks in play.
        m.Match.TransitionToState(Match.MatchState.Stopped, true);
        Send(m.HomePlayer(0), MessageNames.Kick);

        var home = report.Totals(m.Home);
        var away = report.Totals(m.Away);
        Assert.Equal((2, 1, 0, 0, 1), (home.Passes, home.Offloads, home.KnockOns, home.KicksInPlay, home.PenaltiesConceded));
        Assert.Equal((0, 0, 1, 1, 0), (away.Passes, away.Offloads, away.KnockOns, away.KicksInPlay, away.PenaltiesConceded));
        // The scrum won against the put-in is the home side's; the line-out the home side threw and lost is the away side's.
        Assert.Equal((1, 1), (home.Turnovers, away.Turnovers));
    }

    [Fact]
    public void EachTacklerOfACarrierBroughtDownMakesOneTackleAndTheCarrierCanBeTackledAgainOnceHeHasTheBallAgain()
    {
        using var m = new MatchFixture();
        var report = AddReport(m);
        m.Match.TransitionToState(Match.MatchState.OpenPlay, true);
        var carrier = m.AwayPlayer(0);
        // The message goes out on the tackler's bus, while ReferencePlayer names the man being
        // tackled.
        void Tackled(Player tackler, string name) =>
            tackler.InvokeMessage(new TackleMessage { MessageName = name, ReferencePlayer = carrier, ReferenceTeam = m.Home });

        m.GiveBall(carrier);
        // A grabber's success is reported twice (by the carrier going down and by his own success); a second grabber
        // who held him made a tackle too, not a miss.
        Tackled(m.HomePlayer(0), TackleTaskKit.kStandingTackleSuccess);
        // The same tackler reporting the same fall again adds nothing, so three messages make two
        // tackles.
        Tackled(m.HomePlayer(0), TackleTaskKit.kStandingTackleSuccess);
        Tackled(m.HomePlayer(1), TackleTaskKit.kStandingTackleSuccess);
        Assert.Equal(2, report.Totals(m.Home).TacklesMade);

        // The ball goes to another player and back, which starts a new carry. Without that, the
        // first home player's next success would be taken as a repeat of his earlier one.
        m.GiveBall(m.AwayPlayer(1));
        m.GiveBall(carrier);
        Tackled(m.HomePlayer(0), TackleTaskKit.kDiveTackleSuccess);
        // Two tackles from the first fall and one from the second give three.
        Assert.Equal((3, 0), (report.Totals(m.Home).TacklesMade, report.Totals(m.Away).TacklesMade));
    }

    [Fact]
    public void EveryMissIsCountedForTheTacklerAndAnAttemptWithNeitherOutcomeIsNoMiss()
    {
        using var m = new MatchFixture();
        var report = AddReport(m);
        m.Match.TransitionToState(Match.MatchState.OpenPlay, true);
        var carrier = m.AwayPlayer(0);
        // Same message shape as a success. Only the name tells attempt, miss and success apart.
        void Tackle(Player tackler, string name) =>
            tackler.InvokeMessage(new TackleMessage { MessageName = name, ReferencePlayer = carrier, ReferenceTeam = m.Home });

        m.GiveBall(carrier);
        Tackle(m.HomePlayer(0), TackleTaskKit.kStandingTackleAttempt);
        Tackle(m.HomePlayer(0), TackleTaskKit.kStandingTackleMiss);
        Tackle(m.HomePlayer(1), TackleTaskKit.kDiveTackleAttempt);
        Tackle(m.HomePlayer(1), TackleTaskKit.kDiveTackleMiss);
        // Held, then the carrier offloads: an attempt, neither made nor missed.
        Tackle(m.HomePlayer(2), TackleTaskKit.kStandingTackleAttempt);
        var home = report.Totals(m.Home);
        // Three attempts and two misses give two missed tackles, so an attempt does not count as a
        // miss by itself.
        Assert.Equal((0, 2), (home.TacklesMade, home.TacklesMissed));
        Assert.Equal(0, report.Totals(m.Away).TacklesMissed);
    }

    [Fact]
    public void PossessionWonInOpenPlayIsATurnoverButTakingAKickIsNot()
    {
        using var m = new MatchFixture();
        var report = AddReport(m);
        m.Match.TransitionToState(Match.MatchState.OpenPlay, true);
        m.GiveBall(m.HomePlayer(0));
        // The ball passes straight from home to away in open play, which is the one turnover
        // expected.
        m.GiveBall(m.AwayPlayer(0));
        // The kick comes before the next change of hands, so the home side's catch is not a
        // turnover.
        Send(m.AwayPlayer(0), MessageNames.Kick);
        m.GiveBall(m.HomePlayer(1));
        // The home side holds the ball when the ruck forms, so the ruck is credited to it.
        m.Match.TransitionToState(Match.MatchState.Ruck, true);
        m.Host.Step();

        var home = report.Totals(m.Home);
        var away = report.Totals(m.Away);
        Assert.Equal((0, 1), (home.Turnovers, away.Turnovers));
        Assert.Equal((1, 0), (home.Rucks, away.Rucks));
    }

    [Fact]
    public void EachPeriodHoldsWhatHappenedInItAndTheTotalsHoldBoth()
    {
        using var m = new MatchFixture();
        var report = AddReport(m);
        // A step follows each start and end of a period, because the report notices these changes
        // when it updates.
        m.Match.BeginPeriod(Match.MatchPeriod.FirstHalf, 0, m.Home, null, Vector2.Zero);
        m.Host.Step();
        m.Match.PossessionTeam = m.Home;
        // Positive y is the away half, so all the time spent here is home territory.
        m.PlaceBall(new Vector2(0, 20));
        // The clock is pushed on by hand, so that the period has enough official time to divide
        // into shares.
        m.Match.Clock!.CurrentOfficialTimeRaw += 100f;
        Send(m.HomePlayer(0), MessageNames.ScoreTry);
        m.Host.Step();
        m.Match.EndPeriod();
        m.Host.Step();
        // The period is listed once the step after EndPeriod has run.
        Assert.Single(report.Periods);

        m.Match.BeginPeriod(Match.MatchPeriod.SecondHalf, 0, m.Away, null, Vector2.Zero);
        m.Match.PossessionTeam = m.Away;
        m.Host.Step();
        m.Match.Clock.CurrentOfficialTimeRaw += 300f;
        Send(m.AwayPlayer(0), MessageNames.ScoreTry);
        Send(m.AwayPlayer(0), MessageNames.ScoreConversion);
        m.Host.Step();
        // The second period is not ended by the match, so it has to be closed by hand before it
        // appears in Periods.
        report.CloseOpenPeriod();

        Assert.Equal([Match.MatchPeriod.FirstHalf, Match.MatchPeriod.SecondHalf], report.Periods.Select(p => p.Period));
        var (first, second) = (report.Periods[0], report.Periods[1]);
        Assert.Equal((1, 0), (first.Home.Tries, first.Away.Tries));
        Assert.Equal((0, 1, 1), (second.Home.Tries, second.Away.Tries, second.Away.Conversions));
        // The points come from the match's own rules, so the check holds whatever a try and a
        // conversion are worth.
        Assert.Equal(m.Match.Rules!.TryPoints + m.Match.Rules.ConversionPoints, second.Away.Points);
        Assert.Equal((1f, 0f), (first.Home.Possession, first.Away.Possession));
        // The ball stayed in the away half.
        Assert.Equal(1f, first.Home.Territory);
        // A threshold instead of exactly 1 leaves room for a sliver of the period outside away
        // possession.
        Assert.True(second.Away.Possession > 0.99f);

        var (home, away) = report.MatchTotals();
        Assert.Equal((1, 1), (home.Tries, away.Tries));
        // The combined shares must still add up to 1 after the two periods of different length are
        // merged.
        Assert.Equal(1f, home.Possession + away.Possession, 3);
        Assert.Equal(1f, home.Territory + away.Territory, 3);
    }

    [Fact]
    public void APeriodPlayedInTwoPartsKeepsEachPartsOwnFigures()
    {
        using var m = new MatchFixture();
        var report = AddReport(m);
        // The same period is begun and ended twice, with a different side scoring in each part.
        foreach (var scorer in new[] { m.HomePlayer(0), m.AwayPlayer(0) })
        {
            m.Match.BeginPeriod(Match.MatchPeriod.FirstHalf, 0, m.Home, null, Vector2.Zero);
            m.Host.Step();
            Send(scorer, MessageNames.ScoreTry);
            m.Host.Step();
            m.Match.EndPeriod();
            m.Host.Step();
        }

        // Periods are listed by when they were played and are not merged by name, so FirstHalf
        // appears twice.
        Assert.Equal([Match.MatchPeriod.FirstHalf, Match.MatchPeriod.FirstHalf], report.Periods.Select(p => p.Period));
        Assert.Equal((1, 0), (report.Periods[0].Home.Tries, report.Periods[0].Away.Tries));
        Assert.Equal((0, 1), (report.Periods[1].Home.Tries, report.Periods[1].Away.Tries));
    }

    [Fact]
    public void ASetBeginsWithEachNewHolderOfPossessionButNotWithTheKickersOfARestart()
    {
        // Sets are checked under the league version of the fixture.
        using var m = new MatchFixture(league: true);
        var report = AddReport(m);
        m.Match.TransitionToState(Match.MatchState.OpenPlay, true);
        m.Match.PossessionTeam = m.Home;
        m.Host.Step();
        m.Match.PossessionTeam = m.Away;
        m.Host.Step();
        // The restart is set up with the home side after the away side held the ball. The home
        // count must stay at 1, so this does not open a set.
        m.Match.SetupRestartOfPlayState(Match.MatchState.KickOff, Vector2.Zero, m.Home, false);
        m.Host.Step();

        Assert.Equal((1, 1), (report.Totals(m.Home).Sets, report.Totals(m.Away).Sets));
    }
}
