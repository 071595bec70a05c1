using System.Reflection;
using DerirIvav;
using DerirIvav.Championship;
using Gainline.Engine;
using Gainline.Engine.Serialization;
using Gainline.Game.Tests.MatchCore;

namespace Gainline.Game.Tests.Competitions;

public class SeasonTests
{
    private static TestLeagueMode NewSeason(TestLeagueDefinition definition, int userTeamId, int seed)
    {
        Rng.InitState(seed);
        var mode = (TestLeagueMode)definition.CreateChampionship();
        mode.SetDefaults();
        mode.SetChampMode(true);
        mode.SetUserTeamId(userTeamId);
        mode.SetupChampionship();
        mode.MatchPrepare();
        mode.Save(null);
        return mode;
    }

    private static string Table(LeagueBase? table) => string.Join("; ", Enumerable.Range(0, table!.GetNumberOfRows()).Select(p => table.GetRow(p)!)
        .Select(r => $"{r.TeamId}:{r.Position} P{r.Played} W{r.Wins} D{r.Draws} L{r.Loss} {r.For}-{r.Against} tb{r.TieBreak} b{r.BonusPoints} {r.TablePoints}"));

    private static string Fixtures(LeagueStage<ClubLeagueTeam> stage) => string.Join("; ",
        Enumerable.Range(0, stage.GetNumberOfRounds()).SelectMany(r => Enumerable.Range(0, stage.GetFixturesForRound(r)).Select(i => stage.GetFixture(r, i)!))
            .Select(f => $"{f.Status} {f.HomeTeamId}v{f.AwayTeamId} {f.HomeTeam.Score}-{f.AwayTeam.Score} t{f.HomeTeam.Tries}/{f.AwayTeam.Tries} b{f.HomeTeam.Bonus}/{f.AwayTeam.Bonus} r{f.HomeTeam.Rank}/{f.AwayTeam.Rank}"));

    private static TestLeagueMode Reloaded(TestLeagueMode mode)
    {
        var copy = (TestLeagueMode)mode.GetSettings()!.CreateChampionship();
        Assert.True(copy.Load(null));
        return copy;
    }

    private static MatchData MatchOf(Fixture fixture, TeamDatabase database) => new MatchLeagueData
    {
        HomeTeam = database.FindTeamById(fixture.HomeTeamId),
        AwayTeam = database.FindTeamById(fixture.AwayTeamId),
        // Headless the computer plays both sides.
        UserTeam = MatchData.UserTeamSelection.Neither,
        Timekeeping = new MatchTimekeepingData
        {
            NormalRealtimeDurationSeconds = 30,
            ExtraTimeRealtimeDurationSeconds = 30,
            SuddenDeathRealtimeDurationSeconds = 30,
        },
    };

    [Fact]
    public void SixDatabaseClubsPlayTwoLegsThroughTheManagerWithTheFirstUserMatchOnTheRealEngine()
    {
        using var host = new HeadlessHost();
        Log.FileEnabled = false;
        try
        {
            var database = TeamDatabase.Load(TeamDatabaseTests.ReadShipped);
            var manager = new GameObject("Championships").AddComponent<ChampionshipManager>();
            var definition = TestLeagueDefinition.SixClubs(database);
            int userTeamId = definition.GetEligibleTeamId(2);
            var mode = NewSeason(definition, userTeamId, seed: 3);
            manager.SetActiveChampionship(mode);
            Assert.Equal((10, 3, 1), (mode.GetNumberOfRounds(), mode.GetNumberOfFixturesForRound(0), mode.Data.Status));

            var fixture = mode.GetUserFixture()!;
            var setup = SimulatedMatchSetup.Start(league: true, MatchOf(fixture, database));
            Assert.True(host.RunUntil(() => setup.IsDone, SimulatedMatchRun.kAssemblyFrameLimit), "the match was not assembled");
            var match = setup.Match!;
            Assert.True(host.RunUntil(match.HasEnded, 40 * 60 * 60), $"no full time, in {match.State}");

            Assert.True(mode.OnUserMatchEnded(match, overtime: false));
            var (user, other) = fixture.HomeTeamId == userTeamId ? (match.HomeTeam!, match.AwayTeam!) : (match.AwayTeam!, match.HomeTeam!);
            var ours = fixture.HomeTeamId == userTeamId ? fixture.HomeTeam : fixture.AwayTeam;
            var stats = user.TeamStats!;
            Assert.True(fixture.IsPlayed());
            Assert.Equal(stats.GetEventCount(PlayerStatsEventType.ScoreTry), ours.Tries);
            Assert.Equal(stats.GetEventCount(PlayerStatsEventType.ScoreConversion), ours.Conversions);
            Assert.Equal(stats.GetEventCount(PlayerStatsEventType.ScorePenalty), ours.PenaltyGoals);
            Assert.Equal(stats.GetEventCount(PlayerStatsEventType.ScoreDropGoal), ours.DropGoals);
            Assert.Equal(other.TeamStats!.GetEventCount(PlayerStatsEventType.TakePenaltyKick), ours.Penalties);
            Assert.Equal(4 * ours.Tries + 2 * ours.Conversions + 2 * ours.PenaltyGoals + ours.DropGoals, ours.Score);
            Assert.Equal(match.Rules!.GetScore(user), ours.Score);
            Assert.Equal(match.Rules.GetScore(other), (fixture.HomeTeamId == userTeamId ? fixture.AwayTeam : fixture.HomeTeam).Score);
            string playedResult = Fixtures(mode.League).Split("; ")[Array.IndexOf(FixtureOrder(mode.League), fixture)];

            int advances = 0;
            while (!mode.HasChampionshipEnded())
            {
                manager.AdvanceTournament();
                advances++;
                Assert.True(advances <= 10, "the season did not end after its rounds");
                if (mode.GetUserFixture() is { } next) Assert.Equal(mode.GetRound(), next.Round);
            }
            manager.AdvanceTournament();

            Assert.Equal(10, advances);
            Assert.Equal(-1, mode.Data.Status);
            Assert.All(FixtureOrder(mode.League), f => Assert.True(f.IsPlayed()));
            var pairs = FixtureOrder(mode.League).Select(f => (f.HomeTeamId, f.AwayTeamId)).Order().ToList();
            var ids = Enumerable.Range(0, 6).Select(definition.GetEligibleTeamId).ToList();
            Assert.Equal(ids.SelectMany(a => ids.Where(b => b != a).Select(b => (a, b))).Order(), pairs);
            // The user's match stood: the round's completion did not simulate it again (it only awards the bonus points,
            // as the table takes the round's results).
            static string NoBonus(string result) => System.Text.RegularExpressions.Regex.Replace(result, @" b\d+/\d+", "");
            Assert.Equal(NoBonus(playedResult), NoBonus(Fixtures(mode.League).Split("; ")[Array.IndexOf(FixtureOrder(mode.League), fixture)]));
            Assert.All(Enumerable.Range(0, 6), p => Assert.Equal(10, mode.League.GetRow(p)!.Played));

            var reloaded = Reloaded(mode);
            Assert.Equal(Table(mode.GetLeague(0)), Table(reloaded.GetLeague(0)));
            Assert.Equal(Fixtures(mode.League), Fixtures(reloaded.League));
        }
        finally
        {
            Log.FileEnabled = true;
        }
    }

    private static Fixture[] FixtureOrder(LeagueStage<ClubLeagueTeam> stage) =>
        Enumerable.Range(0, stage.GetNumberOfRounds()).SelectMany(r => Enumerable.Range(0, stage.GetFixturesForRound(r)).Select(i => stage.GetFixture(r, i)!)).ToArray();

    [Fact]
    public void ASeededSeasonReplaysExactly()
    {
        string Play()
        {
            var mode = NewSeason(TestLeagueDefinition.MadeUp(8), 103, seed: 21);
            mode.PlayToTheEnd();
            return Table(mode.GetLeague(0)) + Fixtures(mode.League);
        }
        Assert.Equal(Play(), Play());
    }

    [Fact]
    public void AStageKeepsItsFixturesThroughASaveAndRebuildsAnEqualTable()
    {
        var mode = NewSeason(TestLeagueDefinition.MadeUp(6), 100, seed: 5);
        for (int round = 0; round < 3; round++)
        {
            mode.OnRoundComplete();
            mode.MatchPrepare();
        }
        mode.Save(null);

        var copy = Reloaded(mode);

        Assert.Equal(4, copy.Data.Status);
        Assert.Equal(3, copy.League.GetCurrentRound());
        Assert.Equal(Fixtures(mode.League), Fixtures(copy.League));
        Assert.Equal(Table(mode.GetLeague(0)), Table(copy.GetLeague(0)));
        Assert.IsType<RugbyFixture>(copy.League.GetFixture(0, 0));
        Assert.IsType<RugbyResultTeam>(copy.League.GetFixture(0, 0)!.HomeTeam);
        // A second load of the same bytes counts no bonus twice.
        Assert.Equal(Fixtures(mode.League), Fixtures(Reloaded(mode).League));
    }

    [Fact]
    public void TheStoredNamesOfAStageAreFixed()
    {
        var mode = NewSeason(TestLeagueDefinition.MadeUp(4), 100, seed: 1);
        string text = System.Text.Encoding.UTF8.GetString(SavedRecordItem.Pack(mode.League));

        foreach (string name in (string[])
            [
                "Championship.LeagueStage`1[[ClubLeagueTeam, " + SavedRecordLibrary.Game + "]]",
                "_rowCount", "_timesToPlay", "_qualifyingTeams", "_currentRound", "_numberOfRounds", "_fixturesPerRound", "_teamIds", "_fixtures",
                "RugbyFixture", "Overtime", "Championship.ChampConstants+YourTeamInMatch", "Championship.ChampConstants+MatchSpeed",
                "Championship.FixtureResultTeam[]", "RugbyResultTeam", "FixtureResultTeam+<Score>k__BackingField",
            ])
            Assert.Contains(name, text);
        Assert.DoesNotContain("LeagueTable", text);
        Assert.DoesNotContain("CanFixtureEndCallback", text);
        Assert.Equal("Championship.ChampionshipTeam", SavedRecordRegistry.ClassNameOf(typeof(ChampionshipTeam)));
        Assert.Equal("Championship.Fixture", SavedRecordRegistry.ClassNameOf(typeof(Fixture)));
    }

    [Fact]
    public void AFixtureNamingATeamOutsideTheTableIsLoggedAndLeftOut()
    {
        var mode = NewSeason(TestLeagueDefinition.MadeUp(4), 100, seed: 8);
        mode.OnRoundComplete();
        mode.League.GetFixture(0, 0)!.AwayTeamId = 4242;
        mode.Save(null);
        var errors = new List<string>();
        void OnLog(LogLevel level, string text)
        {
            if (level == LogLevel.Error) errors.Add(text);
        }
        Log.Message += OnLog;
        try
        {
            var copy = Reloaded(mode);
            Assert.Contains(errors, e => e.Contains("4242"));
            Assert.Equal(3, Enumerable.Range(0, 4).Sum(p => copy.League.GetRow(p)!.Played));
        }
        finally
        {
            Log.Message -= OnLog;
        }
    }

    [Theory]
    [InlineData("_currentRound", 7)]
    [InlineData("_currentRound", -2)]
    [InlineData("_qualifyingTeams", 5)]
    [InlineData("_rowCount", 6)]
    [InlineData("_teamIds", 3)]
    [InlineData("_fixtures", 2)]
    public void AStageOfTheWrongShapeIsUnreadableAndTheModeKeepsItsRecord(string field, int value)
    {
        var mode = NewSeason(TestLeagueDefinition.MadeUp(4), 100, seed: 8);
        var kept = mode.Data;
        var stage = mode.League;
        var info = stage.GetType().GetField(field, BindingFlags.Instance | BindingFlags.NonPublic)!;
        object tampered = field switch
        {
            "_teamIds" => new int[value],
            "_fixtures" => new Fixture[value, 2],
            _ => value,
        };
        info.SetValue(stage, tampered);
        mode.Save(null);
        mode.Data = kept;

        Assert.False(mode.Load(null));
        Assert.Same(kept, mode.Data);
    }
}
