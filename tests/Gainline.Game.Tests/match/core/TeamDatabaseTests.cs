/*
 * Loads the team database from the shipped JSON and from damaged copies of it, and checks both the
 * data and the error reports. TeamDatabase.Load takes a function from a relative path to text,
 * where null means a missing file, so a test can swap one file through WithFile while ReadShipped
 * serves the others. Tests of sound data share one lazily loaded database and must not change it,
 * while tests of damage load their own. Those look at two things: the errors, which start with the
 * file's name, and which teams are still found.
 */
using DerirIvav;
using P = DerirIvav.PlayerPosition.Position;
using S = DerirIvav.PlayerPosition.Side;

namespace Gainline.Game.Tests.MatchCore;

public class TeamDatabaseTests
{
    /// <summary>
    /// Worked out once, when the type is initialised, so a failed search shows up as a type
    /// initialisation error and not as a plain assertion.
    /// </summary>
    internal static string AssetsRoot { get; } = FindAssets();

    private static string FindAssets()
    {
        // Climbs from the test binaries towards the drive root. Asking for the index file as well
        // passes over a folder that merely happens to be called assets.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "assets");
            if (File.Exists(Path.Combine(candidate, TeamDatabase.kIndexFile))) return candidate;
        }
        throw new InvalidOperationException("assets folder not found above the test binaries");
    }

    /// <summary>
    /// Returns null for a missing file, because that is how Load learns that a file is absent; an
    /// exception here would break that contract.
    /// </summary>
    internal static string? ReadShipped(string relative)
    {
        string full = Path.Combine(AssetsRoot, relative);
        return File.Exists(full) ? File.ReadAllText(full) : null;
    }

    /// <summary>
    /// The first test that asks for Value pays for the load, and later ones get the same instance.
    /// </summary>
    private static readonly Lazy<TeamDatabase> s_shipped = new(() => TeamDatabase.Load(ReadShipped));

    [Fact]
    public void EveryShippedTeamLoadsAndValidates()
    {
        var db = s_shipped.Value;
        Assert.Empty(db.Errors);
        Assert.NotNull(db.UnionConstruction);
        Assert.NotNull(db.LeagueConstruction);

        // The World Cup list may grow past 20 teams, but the other counts are exact, so adding or
        // removing a team there means changing the number here.
        Assert.True(db.GetTeamList("WorldCup")!.Teams.Count >= 20);
        Assert.All(db.GetTeamList("WorldCup")!.Teams, t => Assert.Equal(RugbyConstants.kTeamTypeInternational, t!.TeamType));
        Assert.Equal(6, db.GetTeamList("SixNations")!.Teams.Count);
        Assert.All(db.GetTeamList("SixNations")!.Teams, t => Assert.Equal(RugbyConstants.kTeamTypeSixNations, t!.TeamType));
        Assert.Equal(12, db.GetTeamList("EnglishLeague")!.Teams.Count);
        Assert.Equal(16, db.GetTeamList("AustralianLeague")!.Teams.Count);
        Assert.Equal(2, db.GetTeamList("Tutorial")!.Teams.Count);
        Assert.NotNull(db.FindTeamById(1));
        Assert.NotNull(db.FindTeamById(3515));
        Assert.True(db.FindTeamById(9)!.PerformsHaka);

        // Filled across the whole database, so two players with the same full name fail the test
        // even when they belong to different teams.
        var names = new HashSet<string>();
        foreach (var team in db.Teams)
        {
            Assert.True(team.Kits.Length >= 2, $"{team} has fewer than two kits");
            // The first two kits must belong to different clash groups.
            Assert.NotEqual(team.Kits[0]!.ClashGroup, team.Kits[1]!.ClashGroup);
            Assert.All(team.Kits, k => Assert.NotNull(db.ResourceNames.GetPath(ShippedResourceNames.Folder.Kits, k!.KitTextureName)));
            foreach (var player in team.Roster!)
            {
                Assert.True(names.Add(player!.FullName), $"{player.FullName} appears twice in the database");
                // Holds in both directions: a forward must have the forward build, and a back must
                // not.
                Assert.Equal(player.PreferredPosition.IsForwardPosition(), player.Appearance.BodyType == PlayerAppearance.PlayerBuild.Forward);
            }
        }
    }

    [Fact]
    public void EveryRosterFillsBothLineupTemplatesFromPreferredPositions()
    {
        var db = s_shipped.Value;
        foreach (var construction in new[] { db.UnionConstruction!, db.LeagueConstruction! })
        {
            foreach (var team in db.Teams)
            {
                var preferred = team.Roster!.Select(p => new PlayerPosition(p!.PreferredPosition, p.PreferredSide)).ToList();
                // One player who prefers the slot's exact position and side is enough. The length
                // check then asks for four more players than slots: 19 for the 15 of union, 17 for
                // the 13 of league.
                Assert.All(construction.Positions, slot => Assert.Contains(slot, preferred));
                Assert.True(team.Roster!.Length >= construction.Positions.Length + 4, $"{team} has too few replacements");
            }
        }
    }

    [Fact]
    public void TheEngineResourcesReachTheSameDatabase()
    {
        // This load goes through LoadFromAssets under a headless engine host, not through
        // ReadShipped, and must find as many teams without errors. The position set is then
        // checked against the union template with an error list of its own.
        using var host = new Gainline.Engine.HeadlessHost();
        var db = TeamDatabase.LoadFromAssets();
        Assert.Empty(db.Errors);
        Assert.Equal(s_shipped.Value.Teams.Count, db.Teams.Count);
        var errors = new List<string>();
        Assert.NotNull(PositionSetLoader.LoadFromAssets(PositionSetLoader.kUnionFile, db.UnionConstruction, errors));
        Assert.Empty(errors);
    }

    [Fact]
    public void TeamsDifferInStrengthAndStyle()
    {
        var world = s_shipped.Value.GetTeamList("WorldCup")!.Teams.Select(t => t!).ToList();
        var overall = world.Select(t => t.TeamAttributes!.Overall).ToList();
        Assert.True(overall.Max() - overall.Min() > 12f, $"overalls only span {overall.Min()}..{overall.Max()}");
        // Depends on the order of the list: the team named first must be rated above the one named
        // last.
        Assert.True(world.First().TeamAttributes!.Overall > world.Last().TeamAttributes!.Overall);

        float MeanOf(TeamData t, Func<PlayerData, byte> a) => (float)t.Roster!.Average(p => a(p!));
        // Measures style apart from strength. A team averaging 70 for speed and 60 for power
        // scores 10, an even one scores 0, and that gap of 10 would pass the limit of 6.
        var speedMinusPower = world.Select(t => MeanOf(t, p => p.Speed) - MeanOf(t, p => p.Power)).ToList();
        Assert.True(speedMinusPower.Max() - speedMinusPower.Min() > 6f, "teams all play the same style");
    }

    /// <summary>
    /// The path must match exactly, so the damaged text reaches one file and every other path is
    /// still read from disk.
    /// </summary>
    private static Func<string, string?> WithFile(string relative, string text) =>
        path => path == relative ? text : ReadShipped(path);

    private static string OneTeamFile(Func<string, string> edit)
    {
        string tutorial = ReadShipped("teams/tutorial.json")!;
        return edit(tutorial);
    }

    // The tutorial file with the first player's Speed (team 2's) written as given.
    private static string FirstSpeedAs(string value) => OneTeamFile(t =>
    {
        // The value is taken to run up to the next comma, so Speed must not be the last property
        // of its object. The new text goes in raw, which is why a string has to bring its own
        // quotes.
        int i = t.IndexOf("\"Speed\": ", StringComparison.Ordinal) + "\"Speed\": ".Length;
        int end = t.IndexOf(',', i);
        return t.Remove(i, end - i).Insert(i, value);
    });

    /// <summary>
    /// Most rows stop just before the value, so the replacement alters its beginning: a speed of 75
    /// becomes 175 and leaves the 0..100 range. The Nickname row adds a property instead, and the
    /// country row swaps the whole value.
    /// </summary>
    [Theory]
    [InlineData("\"Speed\": ", "\"Speed\": 1", "Speed")]
    [InlineData("\"KitTextureName\": \"", "\"KitTextureName\": \"../../etc/", "KitTextureName")]
    [InlineData("\"PreferredPosition\": \"", "\"PreferredPosition\": \"Goalkeeper", "")]
    [InlineData("\"LeftHanded\": ", "\"Nickname\": \"x\", \"LeftHanded\": ", "Nickname")]
    [InlineData("\"CountryCode\": \"ENG\"", "\"CountryCode\": \"XYZ\"", "CountryCode")]
    public void AMalformedEntryIsRefusedWithItsFileAndEntryNamed(string find, string replace, string mentioned)
    {
        int index = 0;
        string broken = OneTeamFile(t =>
        {
            // Changes the first match alone, which lies in team 2, the one expected to vanish. If
            // the text is not there, IndexOf gives -1 and Remove throws, so the test cannot pass
            // on an undamaged file.
            index = t.IndexOf(find, StringComparison.Ordinal);
            return t.Remove(index, find.Length).Insert(index, replace);
        });
        var db = TeamDatabase.Load(WithFile("teams/tutorial.json", broken));

        Assert.Contains(db.Errors, e => e.StartsWith("teams/tutorial.json: ") && e.Contains(mentioned, StringComparison.Ordinal));
        Assert.Null(db.FindTeamById(2));
        Assert.NotNull(db.FindTeamById(9));
    }

    [Fact]
    public void AnAttributeOutOfRangeNamesTeamAndPlayer()
    {
        string broken = FirstSpeedAs("140");
        var db = TeamDatabase.Load(WithFile("teams/tutorial.json", broken));
        // Only errors of the tutorial file are counted, since the index may add its own complaint
        // about a listed team that did not load. The player is named by his position in the
        // roster, counted from 0.
        var error = Assert.Single(db.Errors, e => e.StartsWith("teams/tutorial.json"));
        Assert.Contains("team 2 (Tutorial Blues), player 0", error);
        Assert.Contains("Speed 140 is not 0..100", error);
        Assert.NotNull(db.FindTeamById(3));
    }

    [Fact]
    public void AValueOfTheWrongTypeLeavesOutOnlyItsTeam()
    {
        string broken = FirstSpeedAs("\"fast\"");
        var db = TeamDatabase.Load(WithFile("teams/tutorial.json", broken));
        var error = Assert.Single(db.Errors, e => e.StartsWith("teams/tutorial.json"));
        // Unlike a number out of range, a value of the wrong type is reported with the team's id
        // but without its name in the prefix.
        Assert.StartsWith("teams/tutorial.json: team 2: ", error);
        Assert.Contains("Speed", error);
        Assert.Null(db.FindTeamById(2));
        Assert.NotNull(db.FindTeamById(3));
    }

    [Fact]
    public void ANullEntryIsReportedAndTheTeamsAroundItLoad()
    {
        string broken = OneTeamFile(t =>
        {
            // Lands right behind the opening bracket of the Teams array, so the null becomes entry
            // 0 and the message says team #0.
            int i = t.IndexOf('[', t.IndexOf("\"Teams\"", StringComparison.Ordinal)) + 1;
            return t.Insert(i, "null, ");
        });
        var db = TeamDatabase.Load(WithFile("teams/tutorial.json", broken));
        Assert.Equal("teams/tutorial.json: team #0 is not a team; it is left out", Assert.Single(db.Errors, e => e.StartsWith("teams/tutorial.json")));
        Assert.NotNull(db.FindTeamById(2));
        Assert.NotNull(db.FindTeamById(3));
    }

    [Fact]
    public void DuplicatePlayerIdsAndUnknownListTeamsAreErrors()
    {
        // The comma in the search text keeps a longer id such as 3021 from matching.
        string duplicated = OneTeamFile(t => t.Replace("\"PlayerId\": 302,", "\"PlayerId\": 201,"));
        var db = TeamDatabase.Load(WithFile("teams/tutorial.json", duplicated));
        Assert.Contains(db.Errors, e => e.Contains("PlayerId 201 is used by another player"));
        // The team whose player repeats the id is dropped. The index still lists team 3, so a
        // second error follows from the first.
        Assert.Null(db.FindTeamById(3));
        Assert.Contains(db.Errors, e => e.StartsWith("teams/index.json") && e.Contains("names team 3"));
    }

    [Fact]
    public void AMissingOrCorruptFileIsReportedAndTheRestLoads()
    {
        // The JSON breaks off inside an object, so nothing can be taken from this file and team 1
        // is lost, while team 9 must still load.
        var db = TeamDatabase.Load(p => p == "teams/special.json" ? "{ \"Teams\": [ {" : ReadShipped(p));
        Assert.Contains(db.Errors, e => e.StartsWith("teams/special.json"));
        Assert.Null(db.FindTeamById(1));
        Assert.NotNull(db.FindTeamById(9));

        // With no file at all, Load still returns a database, with an empty team list and the
        // exact message for the index.
        var empty = TeamDatabase.Load(_ => null);
        Assert.Contains(empty.Errors, e => e == "teams/index.json: the file is missing");
        Assert.Empty(empty.Teams);
    }

    [Fact]
    public void FilesReadTogetherReportInTheOrderTheyAreChecked()
    {
        // The last files listed fail soonest; the report still follows the database's own order (the lists last).
        string? Read(string p) => p switch
        {
            "teams/special.json" => "{",
            "teams/australian-clubs.json" => null,
            "teams/constructions.json" => "[",
            "teams/international.json" => Slowly(() => "{ \"Teams\": [] }"),
            _ => ReadShipped(p),
        };
        // Delays the international file, so the broken files around it are finished first. Errors
        // collected in order of completion would put it too late in the list.
        static string? Slowly(Func<string?> read)
        {
            Thread.Sleep(30);
            return read();
        }
        // Cuts each error down to the file name before the first colon and keeps its first
        // appearance, so several errors from one file count once. The international file is valid
        // JSON but has no teams, and that must be reported too.
        var files = TeamDatabase.Load(Read).Errors.Select(e => e[..e.IndexOf(':')]).Distinct();
        Assert.Equal(["teams/constructions.json", "teams/international.json", "teams/australian-clubs.json", "teams/special.json", "teams/index.json"], files);
    }

    [Fact]
    public void ShippedNamesResolveAndOthersNever()
    {
        var names = s_shipped.Value.ResourceNames;
        // A name resolves only within its own folder and to a path without an extension. Names
        // containing path parts are refused, both on lookup and on registration.
        Assert.Equal("Kits/kit_hoops_02", names.GetPath(ShippedResourceNames.Folder.Kits, "kit_hoops_02"));
        Assert.Null(names.GetPath(ShippedResourceNames.Folder.Kits, "../kit_hoops_02"));
        Assert.Null(names.GetPath(ShippedResourceNames.Folder.Badges, "kit_hoops_02"));
        Assert.False(new ShippedResourceNames().Register(ShippedResourceNames.Folder.Kits, "a/b"));
    }

    [Theory]
    [InlineData("\"Play\": {\"Position\": \"FlyHalf\"", "\"Play\": {\"Position\": \"StandOff\"", "which the template does not field")]
    [InlineData("\"For\": {\"Position\": \"StandOff\"", "\"For\": {\"Position\": \"Hooker\"", "which the template already fields")]
    public void AStandInThatCannotBePlayedRejectsTheTemplate(string find, string replace, string mentioned)
    {
        string shipped = ReadShipped(TeamDatabase.kConstructionsFile)!;
        // Replace returns its input unchanged when nothing matches, so this check exposes a
        // reworded template file before it can confuse the results below.
        Assert.Contains(find, shipped);
        var db = TeamDatabase.Load(WithFile(TeamDatabase.kConstructionsFile, shipped.Replace(find, replace)));
        Assert.Contains(db.Errors, e => e.StartsWith(TeamDatabase.kConstructionsFile) && e.Contains(mentioned, StringComparison.Ordinal));
        Assert.Null(db.UnionConstruction);
        // Only the union template is rejected; the league one in the same file survives.
        Assert.NotNull(db.LeagueConstruction);
    }

    [Fact]
    public void LeagueTemplatePrefersTheScrumHalfAsKicker()
    {
        var league = s_shipped.Value.LeagueConstruction!;
        Assert.Equal(13, league.Positions.Length);
        Assert.Equal(P.ScrumHalf, league.PreferredKickerPositionOrder[0]);
        Assert.Contains(new PlayerPosition(P.LooseForward, S.Middle), league.Positions);
        Assert.Equal(15, s_shipped.Value.UnionConstruction!.Positions.Length);
    }
}
