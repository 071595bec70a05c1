using DerirIvav;
using DerirIvav.Championship;
using Gainline.Engine;
using Gainline.Game.Tests.MatchCore;

namespace Gainline.Game.Tests.Competitions;

public class RugbyLayerTests
{
    private static readonly TestLeagueDefinition s_definition = TestLeagueDefinition.MadeUp(0);

    private static Fixture Rugby(int homeRank = 5, int awayRank = 5)
    {
        var fixture = s_definition.CreateFixture();
        (fixture.HomeTeamId, fixture.AwayTeamId) = (1, 2);
        (fixture.HomeTeam.Rank, fixture.AwayTeam.Rank) = (homeRank, awayRank);
        return fixture;
    }

    [Theory]
    // Equal ranks: the home side has one rank of advantage.
    [InlineData(1, 4, 42, 0)]
    [InlineData(-1, 3, 26, 0)]
    [InlineData(0, 3, 30, 0)]
    [InlineData(9, 8, 135, 1)]
    [InlineData(-9, 0, -13, 0)]
    public void AnAdvantageGivesAttemptsAndChances(int advantage, int attempts, int chance, int dropGoals)
    {
        Assert.Equal(attempts, RugbyFixture.Attempts(advantage));
        Assert.Equal(chance, RugbyFixture.TryChance(advantage));
        Assert.Equal(dropGoals, RugbyFixture.DropGoalAttempts(advantage));
    }

    [Fact]
    public void AStrongHomeSideAlwaysScoresItsTriesAndTheWeakAwaySideNothing()
    {
        Rng.InitState(4);
        for (int i = 0; i < 50; i++)
        {
            var fixture = Rugby(homeRank: 1, awayRank: 9);
            fixture.Simulate();

            Assert.True(fixture.IsPlayed());
            Assert.Equal(8, fixture.HomeTeam.Tries);
            Assert.InRange(fixture.HomeTeam.DropGoals, 0, 1);
            Assert.Equal(0, fixture.AwayTeam.Score);
            var home = fixture.HomeTeam;
            Assert.Equal(4 * home.Tries + 2 * home.Conversions + 2 * home.PenaltyGoals + home.DropGoals, home.Score);
        }
    }

    [Fact]
    public void ATieBreakGivesAPenaltyGoalMostOftenToTheStrongerSide()
    {
        Rng.InitState(9);
        const int kDraws = 7000;
        int home = 0;
        for (int i = 0; i < kDraws; i++)
        {
            var fixture = (RugbyFixture)Rugby(homeRank: 2, awayRank: 6);
            fixture.BreakTie();
            Assert.Equal(2, Math.Abs(fixture.HomeTeam.Score - fixture.AwayTeam.Score));
            if (fixture.HomeTeam.PenaltyGoals == 1) home++;
        }
        // The stronger home side (rank 2) takes it when a draw from 0..6 falls below the away side's rank 6.
        Assert.InRange(home / (double)kDraws, 6.0 / 7 - 0.02, 6.0 / 7 + 0.02);
    }

    [Fact]
    public void ASimulatedFixtureThatNeedsAWinnerNeverEndsLevel()
    {
        Rng.InitState(2);
        for (int i = 0; i < 300; i++)
        {
            var fixture = Rugby(homeRank: 6, awayRank: 5);
            fixture.SetWinnerRequired(true);
            fixture.Simulate();
            Assert.NotEqual(fixture.HomeTeam.Score, fixture.AwayTeam.Score);
        }
    }

    [Fact]
    public void AUserResultScoresFromItsCountsWhateverScoreItCarries()
    {
        var fixture = Rugby();
        fixture.YourTeam = ChampConstants.YourTeamInMatch.Second;
        var result = new RugbyMatchUserResult();
        Assert.IsType<RugbyUserResultTeam>(result.UserTeam);
        (result.UserTeam.Tries, result.UserTeam.Conversions, result.UserTeam.PenaltyGoals, result.UserTeam.DropGoals) = (3, 2, 1, 1);
        result.UserTeam.Score = 99;
        result.UserTeam.Possession = 55;

        Assert.True(fixture.SetYourMatchResult(result));
        Assert.Equal(19, fixture.AwayTeam.Score);
        Assert.Equal(55, fixture.AwayTeam.Possession);
        Assert.Equal(0, fixture.HomeTeam.Score);
    }

    private static (MatchFixture Match, TestLeagueMode Mode) MatchOfTheUser(MatchData.UserTeamSelection user, int userTeamId)
    {
        var data = new MatchData { HomeTeam = new RugbyTeamData { TeamId = 100 }, AwayTeam = new RugbyTeamData { TeamId = 101 } };
        var m = new MatchFixture(league: true, data: data, user: user);
        var manager = new GameObject("Championships").AddComponent<ChampionshipManager>();
        Rng.InitState(1);
        var mode = (TestLeagueMode)TestLeagueDefinition.MadeUp(2).CreateChampionship();
        mode.SetDefaults();
        mode.SetUserTeamId(userTeamId);
        mode.SetupChampionship();
        mode.MatchPrepare();
        manager.SetActiveChampionship(mode);
        return (m, mode);
    }

    private static void Send(Player player, string message, int times)
    {
        for (int i = 0; i < times; i++) player.InvokeMessage(message);
    }

    [Theory]
    [InlineData(MatchData.UserTeamSelection.Home)]
    // Headless the computer plays both sides: the side of the user's team id stands in.
    [InlineData(MatchData.UserTeamSelection.Neither)]
    public void TheUsersMatchGoesToItsFixtureWithThePenaltiesTheOtherSideKicked(MatchData.UserTeamSelection user)
    {
        var (m, mode) = MatchOfTheUser(user, userTeamId: 100);
        using var _ = m;
        Send(m.HomePlayer(0), "ScoreTry", 3);
        Send(m.HomePlayer(1), "ScoreConversion", 2);
        Send(m.HomePlayer(1), "ScorePenalty", 1);
        Send(m.HomePlayer(1), "ScoreDropGoal", 1);
        Send(m.AwayPlayer(0), "TakePenaltyKick", 4);
        Send(m.AwayPlayer(0), "ScorePenalty", 2);

        Assert.True(mode.OnUserMatchEnded(m.Match, overtime: false));

        var fixture = mode.GetUserFixture()!;
        Assert.True(fixture.IsPlayed());
        var (ours, theirs) = fixture.HomeTeamId == 100 ? (fixture.HomeTeam, fixture.AwayTeam) : (fixture.AwayTeam, fixture.HomeTeam);
        Assert.Equal((3, 2, 1, 1, 19), (ours.Tries, ours.Conversions, ours.PenaltyGoals, ours.DropGoals, ours.Score));
        Assert.Equal(4, ours.Penalties);
        Assert.Equal((2, 4), (theirs.PenaltyGoals, theirs.Score));
        Assert.Equal(m.Match.Rules!.GetScore(m.Home), ours.Score);
        Assert.Equal(1, mode.Deck.MatchesEnded);
    }

    [Fact]
    public void WithoutAMatchOrAUserSideNothingIsRecorded()
    {
        var (m, mode) = MatchOfTheUser(MatchData.UserTeamSelection.Neither, userTeamId: 100);
        using var _ = m;
        Assert.False(mode.OnUserMatchEnded(null, overtime: false));

        mode.SetUserTeamId(555);
        Assert.False(mode.OnUserMatchEnded(m.Match, overtime: false));
        mode.SetUserTeamId(100);
        Assert.False(mode.GetUserFixture()!.IsPlayed());
        Assert.Equal(0, mode.Deck.MatchesEnded);
    }

    [Theory]
    [InlineData("UNK", RugbyConstants.Country.None)]
    [InlineData("eng", RugbyConstants.Country.None)]
    [InlineData("", RugbyConstants.Country.None)]
    [InlineData(null, RugbyConstants.Country.None)]
    [InlineData("ENG", RugbyConstants.Country.England)]
    [InlineData("MAL", RugbyConstants.Country.Malta)]
    public void ACountryIsFoundByItsExactCode(string? code, RugbyConstants.Country country) =>
        Assert.Equal(country, RugbyConstants.GetCountry(code));

    [Fact]
    public void RegionsHoldTheirCountriesAndTheRestOfTheWorldHoldsAll()
    {
        Assert.Equal("SA", RugbyConstants.GetCountryCode(RugbyConstants.Country.SouthAfrica));
        foreach (var region in (FranchiseTeamInfo.Region[])[FranchiseTeamInfo.Region.Europe, FranchiseTeamInfo.Region.Pacific, FranchiseTeamInfo.Region.Americas])
        {
            Assert.False(RugbyConstants.IsCountryInRegion(RugbyConstants.Country.SouthAfrica, region));
            Assert.False(RugbyConstants.IsCountryInRegion(RugbyConstants.Country.None, region));
        }
        Assert.True(RugbyConstants.IsCountryInRegion(RugbyConstants.Country.SouthAfrica, FranchiseTeamInfo.Region.RestOfWorld));
        Assert.True(RugbyConstants.IsCountryInRegion(RugbyConstants.Country.None, FranchiseTeamInfo.Region.RestOfWorld));
        Assert.True(RugbyConstants.IsCountryCodeInRegion("GEO", FranchiseTeamInfo.Region.Europe));
        Assert.True(RugbyConstants.IsCountryCodeInRegion("COK", FranchiseTeamInfo.Region.Pacific));
        Assert.True(RugbyConstants.IsCountryCodeInRegion("JAM", FranchiseTeamInfo.Region.Americas));
        Assert.True(new RugbyTeamData { CountryCode = "NZ" }.IsInRegion(FranchiseTeamInfo.Region.Pacific));
    }

    private static (BonusPointLeagueTeam Bonus, ClubLeagueTeam Club, Fixture Fixture) Rows(int homeTries, int homeScore, int awayScore)
    {
        var fixture = Rugby();
        fixture.HomeTeam.Tries = homeTries;
        fixture.HomeTeam.Score = homeScore;
        fixture.AwayTeam.Score = awayScore;
        fixture.SetPlayed(true);
        return (new BonusPointLeagueTeam { TeamId = 1 }, new ClubLeagueTeam { TeamId = 1 }, fixture);
    }

    [Theory]
    [InlineData(4, 28, 10, 3, 5, 1)]
    [InlineData(3, 21, 10, 2, 4, 0)]
    [InlineData(4, 20, 25, 2, 2, 2)]
    [InlineData(0, 3, 10, 1, 1, 1)]
    [InlineData(0, 3, 11, 0, 0, 0)]
    [InlineData(0, 10, 10, 1, 2, 0)]
    public void BonusPointsForTriesAndForANarrowLoss(int tries, int score, int against, int bonusRowPoints, int clubRowPoints, int bonus)
    {
        var (bonusRow, clubRow, fixture) = Rows(tries, score, against);
        bonusRow.ApplyFixtureResult(fixture);
        Assert.Equal(bonus, fixture.HomeTeam.Bonus);
        clubRow.ApplyFixtureResult(fixture);

        Assert.Equal(bonusRowPoints, bonusRow.TablePoints);
        Assert.Equal(clubRowPoints, clubRow.TablePoints);
        Assert.Equal(bonus, bonusRow.BonusPoints);
        Assert.Equal(tries, clubRow.TieBreak);
        Assert.Equal(0, bonusRow.TieBreak);
    }

    [Fact]
    public void AnUnplayedFixtureOrAnotherTeamsChangesNoRugbyRow()
    {
        var (bonusRow, clubRow, fixture) = Rows(5, 30, 0);
        fixture.SetPlayed(false);
        bonusRow.ApplyFixtureResult(fixture);
        clubRow.ApplyFixtureResult(fixture);
        var stranger = new ClubLeagueTeam { TeamId = 77 };
        fixture.SetPlayed(true);
        stranger.ApplyFixtureResult(fixture);

        Assert.Equal((0, 0, 0), (bonusRow.Played, clubRow.Played, clubRow.TieBreak));
        Assert.Equal((0, 0, 0), (stranger.Played, stranger.TieBreak, stranger.TablePoints));
        Assert.Equal(0, fixture.HomeTeam.Bonus);
    }
}
