/*
 * Takes the example league from its JSON definition through to its save file. The loader reads
 * definitions through a delegate, so a test can hand it either the shipped assets or text written
 * inline. A loaded definition then creates a championship, directly or through a runner component
 * whose one button starts, plays and quits it. Tests that touch engine objects or the save file
 * first create a headless host, which is disposed when the test ends, and the save sits under the
 * persistent data path.
 */
using DerirIvav;
using DerirIvav.Championship;
using Gainline.Engine;
using Gainline.Game.Tests.MatchCore;

namespace Gainline.Game.Tests.Competitions;

public class ExampleLeagueTests
{
    /// <summary>
    /// The lookup key is the JSON file's name without its extension, "example-league", not the save
    /// name "example_league.dat". No team database is passed, since this definition's four teams
    /// load without one.
    /// </summary>
    private static ExampleLeagueDefinition Shipped()
    {
        var definitions = ChampionshipDefinitions.Load(["championships/example-league.json"], TeamDatabaseTests.ReadShipped, null);
        Assert.Empty(definitions.Errors);
        return Assert.IsType<ExampleLeagueDefinition>(definitions.Find("example-league"));
    }

    [Fact]
    public void EveryShippedDefinitionLoads()
    {
        // The folder is listed at run time, so a newly shipped definition is covered without
        // touching this test. Each path is rebuilt as folder/name with a forward slash, the
        // relative form the loader and its reader are given.
        var files = Directory.GetFiles(Path.Combine(TeamDatabaseTests.AssetsRoot, ChampionshipDefinitions.kFolder), "*.json")
            .Select(f => $"{ChampionshipDefinitions.kFolder}/{Path.GetFileName(f)}").ToList();
        var definitions = ChampionshipDefinitions.Load(files, TeamDatabaseTests.ReadShipped, TeamDatabase.Load(TeamDatabaseTests.ReadShipped));

        Assert.Empty(definitions.Errors);
        // A file that produced neither a definition nor an error would slip past the check above;
        // comparing the counts catches it.
        Assert.Equal(files.Count, definitions.All.Count);
        var example = Shipped();
        Assert.Equal(("example_league.dat", "ExampleLeague", 2), (example.SaveFileName, example.GetInternalName(), example.TimesToPlay));
        Assert.Equal([1, 2, 3, 4], example.StartingTeams!.Teams.Select(t => t!.TeamId));
        Assert.Equal("Example Team Three", example.GetEligibleTeamById(3)!.GetName());
    }

    /// <summary>
    /// Each case breaks one rule: an unknown type, an unknown field, text for a number, a path in
    /// the save name, a missing save name, an incomplete team, an unknown team list, a number for a
    /// flag, and a root that is an array. The second argument is only a fragment of the expected
    /// message.
    /// </summary>
    [Theory]
    [InlineData("""{ "Type": "NoSuchDefinition", "SaveFileName": "x" }""", "Type:")]
    [InlineData("""{ "Type": "ExampleLeagueDefinition", "SaveFileName": "x", "Colour": 1 }""", "Colour: is not a field")]
    [InlineData("""{ "Type": "ExampleLeagueDefinition", "SaveFileName": "x", "TimesToPlay": "two" }""", "TimesToPlay: must be a whole number")]
    [InlineData("""{ "Type": "ExampleLeagueDefinition", "SaveFileName": "../../x" }""", "SaveFileName: \"../../x\" is not a plain file name")]
    [InlineData("""{ "Type": "ExampleLeagueDefinition" }""", "SaveFileName: is missing")]
    [InlineData("""{ "Type": "ExampleLeagueDefinition", "SaveFileName": "x", "Teams": [{ "TeamId": 1 }] }""", "Teams: a team needs")]
    [InlineData("""{ "Type": "TestClubLeague", "SaveFileName": "x", "EligibleTeams": "Nowhere" }""", "EligibleTeams: \"Nowhere\" is not a team list")]
    [InlineData("""{ "Type": "TestClubLeague", "SaveFileName": "x", "GoldenPoint": 1 }""", "GoldenPoint: must be true or false")]
    [InlineData("""[1, 2]""", "no definition object")]
    public void ABadDefinitionIsAnErrorNamingFileAndField(string text, string error)
    {
        // Runs again for each case under the same name, so registering has to accept a name that
        // is already taken.
        ChampionshipDefinitions.Register("TestClubLeague", () => new TestLeagueDefinition(new TeamList()));
        // The reader ignores the path and returns the case's text, so bad.json need not exist; its
        // path still has to open the error message.
        var definitions = ChampionshipDefinitions.Load(["championships/bad.json"], _ => text, TeamDatabase.Load(TeamDatabaseTests.ReadShipped));

        Assert.Empty(definitions.All);
        Assert.Contains(definitions.Errors, e => e.StartsWith("championships/bad.json: ") && e.Contains(error));
    }

    [Fact]
    public void ARugbyDefinitionTakesItsTeamListAndFlags()
    {
        ChampionshipDefinitions.Register("TestClubLeague", () => new TestLeagueDefinition(new TeamList()));
        var definitions = ChampionshipDefinitions.Load(["championships/clubs.json"],
            _ => """{ "Type": "TestClubLeague", "SaveFileName": "clubs", "EligibleTeams": "EnglishLeague", "GoldenPoint": true }""",
            TeamDatabase.Load(TeamDatabaseTests.ReadShipped));

        var clubs = Assert.IsType<TestLeagueDefinition>(definitions.Find("clubs"));
        Assert.True(clubs.GoldenPoint);
        // The JSON doesn't mention this flag, so it must keep its false default while GoldenPoint
        // is switched on.
        Assert.False(clubs.ZeroTackleOnRestartKick);
        // The factory starts with an empty team list, so a count of 12 shows that the named list
        // from the team database was put in its place.
        Assert.Equal(12, clubs.GetNumberOfEligibleTeams());
    }

    private static (ExampleTournamentRunner Runner, ChampionshipManager Manager) Runner(ExampleLeagueDefinition definition)
    {
        var manager = new GameObject("Championships").AddComponent<ChampionshipManager>();
        var go = new GameObject("Runner");
        // The object stays inactive until TournamentData is assigned, so the runner has its
        // definition by the time it is activated.
        go.SetActive(false);
        var runner = go.AddComponent<ExampleTournamentRunner>();
        runner.ExampleMode.TournamentData = definition;
        go.SetActive(true);
        return (runner, manager);
    }

    [Fact]
    public void TheMagicButtonStartsPlaysAndQuitsTheLeague()
    {
        using var host = new HeadlessHost();
        var definition = Shipped();
        var (runner, manager) = Runner(definition);
        string file = Path.Combine(Application.PersistentDataPath, "example_league.dat");
        Assert.Null(runner.GetExample());

        runner.OnMagicButtonClicked();

        var league = Assert.IsType<ExampleLeague>(runner.GetExample());
        Assert.Same(league, manager.GetActiveChampionship());
        // Four teams give three rounds a leg, so two legs make 6 rounds, with 4 / 2 = 2 fixtures
        // in each.
        Assert.Equal((6, 2, 2), (league.GetNumberOfRounds(), league.GetNumberOfFixturesForRound(0), league.FixturesPerRound));
        Assert.Equal(1, league.GetUserTeamId());
        Assert.True(File.Exists(file));

        // The cap of ten stops a league that never ends from hanging the test. The end check comes
        // first and short-circuits, so presses isn't raised once the league is over and stands at
        // exactly 6.
        int presses = 0;
        while (!league.HasChampionshipEnded() && presses++ < 10) runner.OnMagicButtonClicked();
        Assert.Equal(6, presses);
        Assert.True(league.DidWin());
        Assert.Equal(12, league.GetLeague(0)!.FindTeamById(1)!.TablePoints);
        Assert.Equal(ExampleChampionshipBase.RoundType.ChampionshipWon, league.GetCurrentRoundType());
        // A fresh championship reads the file back, which shows that the finished state reached
        // the disk and not just the object in memory.
        var saved = definition.CreateChampionship();
        Assert.True(saved.Load(null));
        Assert.True(saved.HasChampionshipEnded());

        // Once the league has ended, the same button quits: it deletes the save and clears both
        // the runner's and the manager's reference.
        runner.OnMagicButtonClicked();

        Assert.False(File.Exists(file));
        Assert.Null(runner.GetExample());
        Assert.Null(manager.GetActiveChampionship());
        Assert.False(definition.CreateChampionship().Load(null));
    }

    [Fact]
    public void AFileThatIsNotARecordDoesNotLoad()
    {
        using var host = new HeadlessHost();
        File.WriteAllBytes(Path.Combine(Application.PersistentDataPath, "example_league.dat"), [1, 2, 3, 4, 5, 6, 7, 8]);
        var errors = new List<string>();
        void OnLog(LogLevel level, string text)
        {
            if (level == LogLevel.Error) errors.Add(text);
        }
        // Log.Message is a static event, so the handler is removed in the finally block; otherwise
        // it would go on collecting errors from later tests.
        Log.Message += OnLog;
        try
        {
            var league = (ExampleLeague)Shipped().CreateChampionship();
            var before = league.SaveData;
            Assert.False(league.Load(null));
            // A failed load must leave the existing record in place, the same instance and not an
            // equal copy.
            Assert.Same(before, league.SaveData);
        }
        finally
        {
            Log.Message -= OnLog;
        }
        Assert.Contains("File example_league.dat is the wrong type of thing, apparently.", errors);
    }

    [Fact]
    public void SettingUpWithTheRandomTeamDrawsEveryTeamOnce()
    {
        using var host = new HeadlessHost();
        Rng.InitState(17);
        var league = (ExampleLeague)Shipped().CreateChampionship();
        ExampleTournamentRunner.InitializeChampionship(league);
        league.SetupChampionship();

        // The draw may put the teams in any order, so the ids are sorted before comparing; a team
        // drawn twice or left out would still show.
        Assert.Equal([1, 2, 3, 4], Enumerable.Range(0, 4).Select(league.GetTeamId).Order());
        Assert.Equal(1, league.GetRound() + 1);

        // A round pairs the teams off whatever the legs: six teams, one leg, three fixtures.
        var six = new ExampleTeamList();
        for (int id = 1; id <= 6; id++) six.Teams.Add(new ExampleTeamData { TeamId = id, FullName = $"Team {id}" });
        var single = new ExampleLeagueDefinition { StartingTeams = six, EligibleTeams = six, TimesToPlay = 1 };
        Assert.Equal(3, ((ExampleLeague)single.CreateChampionship()).FixturesPerRound);
    }
}
