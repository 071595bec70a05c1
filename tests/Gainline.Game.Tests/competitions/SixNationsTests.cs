using DerirIvav;
using DerirIvav.Championship;
using Gainline.Engine;
using Gainline.Game.Tests.Franchise;
using Gainline.Game.Tests.MatchCore;

namespace Gainline.Game.Tests.Competitions;

public class SixNationsTests
{
    private static SixNationsDefinition Definition => ModeFixture.Definition<SixNationsDefinition>("six-nations");

    private static SixNations Started(int userTeamId, int seed = 4) => ModeFixture.Started<SixNations>(Definition, userTeamId, seed);

    [Fact]
    public void TheShippedDefinitionsLoadWithTheirSaveNamesAndMatchFlags()
    {
        var definitions = ModeFixture.Shipped.Value;
        Assert.Empty(definitions.Errors);
        foreach (var (file, save, teams) in (ReadOnlySpan<(string, string, int)>)
            [("tutorial", "tutorial_championship", 2), ("six-nations", "six_nations", 6), ("english-league", "english_league", 12),
             ("australian-league", "australian_league", 16), ("world-cup", "world_cup", 20)])
        {
            var definition = Assert.IsAssignableFrom<RugbyChampionshipData>(definitions.Find(file));
            Assert.Equal(save, definition.SaveFileName);
            Assert.Equal(teams, definition.GetNumberOfEligibleTeams());
            Assert.True(definition.ZeroTackleOnRestartKick);
            Assert.False(definition.GoldenPoint);
        }
        var cup = ModeFixture.Definition<WorldCupDefinition>("world-cup");
        Assert.Equal(Enumerable.Range(1, 20), cup.EligibleTeams!.Teams.Select(t => ((RugbyTeamData)t!).Rank));
        Assert.Equal(["WorldCup/PoolA", "WorldCup/PoolB", "WorldCup/PoolC", "WorldCup/PoolD"], cup.GroupNameKeys);
        Assert.Equal("Pool C", cup.GetGroupName(2));
        Assert.Equal("World Cup", cup.GetGroupName(4));
    }

    [Theory]
    [InlineData("SixNationsDefinition", "[30, 31, 32, 33, 34, 30]", "the first 6 teams must be distinct, 5 are")]
    [InlineData("EnglishLeagueDefinition", "[100, 101, 102]", "the first 12 teams must be distinct, 3 are")]
    [InlineData("AustralianLeagueDefinition", "[200, 201, 202, 203, 204, 205, 206, 207, 208, 209, 210, 211, 212, 213, 214]", "the first 16 teams must be distinct, 15 are")]
    [InlineData("WorldCupDefinition", "[4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 21, 22, 22]", "19 distinct teams, a world cup needs 20")]
    [InlineData("TutorialDefinition", "[2, 2]", "the first two teams must be two distinct teams")]
    public void ADefinitionWithTooFewDistinctTeamsCannotBeSetUp(string type, string teamIds, string reason)
    {
        var database = CardFixture.Database.Value;
        var list = new TeamList();
        foreach (int id in System.Text.Json.JsonSerializer.Deserialize<int[]>(teamIds)!) list.Teams.Add(database.FindTeamById(id));
        var definition = (RugbyChampionshipData)(type switch
        {
            "SixNationsDefinition" => new SixNationsDefinition(),
            "EnglishLeagueDefinition" => new EnglishLeagueDefinition(),
            "AustralianLeagueDefinition" => new AustralianLeagueDefinition(),
            "WorldCupDefinition" => new WorldCupDefinition(),
            _ => (ChampionshipData)new TutorialDefinition(),
        });
        definition.EligibleTeams = list;
        definition.SaveFileName = "few";

        // Made in code, the definition still cannot be set up: refused, logged, the status stays 0.
        var mode = definition.CreateChampionship();
        mode.SetDefaults();
        var errors = CardFixture.Logged(LogLevel.Error, mode.SetupChampionship);
        Assert.Contains(errors, e => e.Contains(reason));
        if (mode is TutorialChampionship tutorial) Assert.Equal(0, tutorial.GetNumberOfTeams());
        else Assert.False(mode.HasChampionshipStarted());
        ((IDisposable)mode).Dispose();
    }

    [Theory]
    [InlineData("SixNationsDefinition", "Tutorial", "the first 6 teams must be distinct, 2 are")]
    [InlineData("EnglishLeagueDefinition", "SixNations", "the first 12 teams must be distinct, 6 are")]
    [InlineData("AustralianLeagueDefinition", "EnglishLeague", "the first 16 teams must be distinct, 12 are")]
    [InlineData("WorldCupDefinition", "AustralianLeague", "16 distinct teams, a world cup needs 20")]
    public void ADefinitionWithTooFewDistinctTeamsIsRefusedAtLoad(string type, string list, string reason)
    {
        string text = $"{{\"Type\": \"{type}\", \"SaveFileName\": \"few\", \"EligibleTeams\": \"{list}\"}}";
        List<string> errors = [];
        CardFixture.Logged(LogLevel.Error, () => errors = ChampionshipDefinitions.Load(["championships/few.json"], _ => text,
            CardFixture.Database.Value).Errors.ToList());
        var error = Assert.Single(errors);
        Assert.StartsWith("championships/few.json: EligibleTeams: ", error);
        Assert.Contains(reason, error);
    }

    [Fact]
    public void ADrawnUserPlaysFiveRoundsAgainstTheOtherFive()
    {
        using var mode = Started(ChampConstants.kTeamIdRandom, seed: 9);
        var firstSix = Enumerable.Range(0, 6).Select(Definition.GetEligibleTeamId).ToList();
        Assert.Contains(mode.GetUserTeamId(), firstSix);
        Assert.Equal(firstSix.Order(), Enumerable.Range(0, 6).Select(mode.GetTeamId).Order());
        Assert.Equal((5, 3, 1), (mode.GetNumberOfRounds(), mode.GetNumberOfFixturesForRound(0), mode.SaveData.Status));

        for (int round = 0; round < 5; round++)
        {
            Assert.Equal(round, mode.GetUserFixture()!.Round);
            mode.OnRoundComplete();
            mode.MatchPrepare();
        }

        Assert.Equal(-1, mode.SaveData.Status);
        Assert.True(mode.HasChampionshipEnded());
        Assert.All(ModeFixture.AllFixtures(mode), f => Assert.True(f.IsPlayed()));
        Assert.All(Enumerable.Range(0, 6), p => Assert.Equal(5, mode.GetLeague(0)!.GetRow(p)!.Played));
    }

    [Fact]
    public void TheLookupsOfARoundNameItsFixtures()
    {
        using var mode = Started(Definition.GetEligibleTeamId(3));
        var round = Enumerable.Range(0, 3).Select(i => mode.GetFixture(i)!).ToList();
        var others = round.Where(f => !f.IsYourTeamPlaying()).ToList();
        Assert.Same(round.Single(f => f.IsYourTeamPlaying()), mode.GetUserFixture());
        Assert.Same(others[0], mode.GetMatchResult(-2));
        Assert.Same(others[1], mode.GetMatchResult(-3));
        Assert.Equal(3, mode.GetMatchPlayCount());
        Assert.Null(mode.GetMatchResult(3));
        Assert.Null(mode.GetMatchResult(-4));
        Assert.Null(mode.GetMatchResult(-5));
        Assert.Equal(ChampConstants.YourTeamInMatch.None, others[0].YourTeam);
        var user = mode.GetUserFixture()!;
        Assert.Equal(user.HomeTeamId == mode.GetUserTeamId() ? ChampConstants.YourTeamInMatch.First : ChampConstants.YourTeamInMatch.Second, user.YourTeam);
        Assert.Equal(mode.GetRank(user.HomeTeamId), user.HomeTeam.Rank);
    }

    [Fact]
    public void FiveWinsEarnTheGrandSlamBonusOnceInTheFifth()
    {
        using var mode = Started(Definition.GetEligibleTeamId(5));
        var bonuses = new List<int>();
        for (int round = 0; round < 5; round++)
        {
            Assert.True(mode.GetUserFixture()!.SetYourMatchResult(ModeFixture.UserScores(5)));
            mode.OnRoundComplete();
            mode.MatchPrepare();
            bonuses.Add(mode.GetLeague(0)!.FindTeamById(mode.GetUserTeamId())!.BonusPoints);
        }
        Assert.Equal([1, 2, 3, 4, 8], bonuses);
        var row = mode.GetLeague(0)!.FindTeamById(mode.GetUserTeamId())!;
        Assert.Equal(5 * 2 + 8, row.TablePoints);
        Assert.True(mode.DidWin());
    }

    [Fact]
    public void ForceEndAfterSetUpPlaysFourRoundsAndBeforeItNothing()
    {
        using var before = (SixNations)Definition.CreateChampionship();
        before.SetDefaults();
        ModeFixture.ForceEnd(before);
        Assert.Equal(0, before.SaveData.Status);

        using var mode = Started(Definition.GetEligibleTeamId(0));
        ModeFixture.ForceEnd(mode);
        Assert.Equal(5, mode.SaveData.Status);
        Assert.False(mode.HasChampionshipEnded());
        Assert.Equal(4, mode.GetLeague(0)!.FindTeamById(mode.GetUserTeamId())!.Wins);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OnlyAWinnerGetsTheWinFlagAndAnUnclaimedReward(bool userWins)
    {
        using var host = new CloudStoreHost();
        var rewards = ModeFixture.Rewards();
        using var mode = Started(Definition.GetEligibleTeamId(2));
        mode.SaveData.RewardClaimed = true;
        for (int round = 0; round < 5; round++)
        {
            mode.GetUserFixture()!.SetYourMatchResult(userWins ? ModeFixture.UserScores(6) : ModeFixture.UserConcedes(6));
            mode.OnRoundComplete();
            mode.MatchPrepare();
        }
        Assert.True(mode.HasChampionshipEnded());
        Assert.Equal(userWins, mode.DidWin());
        Assert.Equal(userWins, rewards.AwardPackDueForWinningSixNationsTournament);
        Assert.Equal(!userWins, mode.SaveData.RewardClaimed);
        EngineObject.DestroyImmediate(rewards.GameObject);
    }

    [Fact]
    public void TheUserPlaysWithASquadOfHisChosenTeamEvenWhenTheDeckWasAskedForBefore()
    {
        Rng.InitState(2);
        using var mode = (SixNations)Definition.CreateChampionship();
        mode.SetDefaults();
        mode.SetChampMode(true);
        // A look-up before the choice builds the squad of the defaults' team.
        Assert.All(mode.GetDeck()!.Squad, card => Assert.Equal(Definition.GetEligibleTeamId(0), card!.OriginalTeamId));
        mode.SetUserTeamId(Definition.GetEligibleTeamId(3));
        mode.SetupChampionship();
        mode.MatchPrepare();

        var squad = mode.GetDeck()!.Squad;
        Assert.NotEmpty(squad);
        Assert.All(squad, card => Assert.Equal(Definition.GetEligibleTeamId(3), card!.OriginalTeamId));
        var team = (RugbyTeamData)mode.GetTeamData(mode.GetUserTeamId())!;
        Assert.Equal(squad[0]!.ModifiedPlayerId, team.Roster![0]!.PlayerId);
    }
}
