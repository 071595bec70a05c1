/*
 * Assembles a complete match from small made-up teams on a headless engine host. The constructor
 * hooks the log and creates the MatchAssembly; Build then starts the assembly as a coroutine and
 * steps the host until the callback delivers the match. The static helpers produce kits, teams and
 * match data that a test can pass to Build or replace with its own. Warnings and errors collect in
 * Logged for tests to inspect. The log event is static, so each fixture has to be disposed.
 */
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.Rendering;

namespace Gainline.Game.Tests.MatchAssembly;

/// <summary>The code-built generators and templates on a headless host, with small teams to assemble.</summary>
internal sealed class AssemblyFixture : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host already exists when the
    /// MatchAssembly is created.
    /// </summary>
    public readonly HeadlessHost Host = new();
    public readonly DerirIvav.MatchAssembly Assembly;
    public readonly List<string> Logged = [];

    /// <summary>
    /// Its three slots follow the same order as the positions Team cycles through, so a default
    /// roster fills each slot once. The object is shared by all fixtures that pass no construction,
    /// so a test should not alter it.
    /// </summary>
    public static readonly TeamConstruction Construction = new()
    {
        Positions =
        [
            new PlayerPosition(PlayerPosition.Position.FullBack, PlayerPosition.Side.Middle),
            new PlayerPosition(PlayerPosition.Position.Prop, PlayerPosition.Side.Left),
            new PlayerPosition(PlayerPosition.Position.Wing, PlayerPosition.Side.Left),
        ],
        PreferredKickerPositionOrder = [PlayerPosition.Position.FullBack],
    };

    public AssemblyFixture(bool league = false, TeamConstruction? construction = null)
    {
        // Hooked up before the assembly is created, so warnings raised during its construction are
        // caught too.
        Log.Message += OnLog;
        Assembly = new DerirIvav.MatchAssembly(league, construction ?? Construction);
    }

    private void OnLog(LogLevel level, string text)
    {
        if (level >= LogLevel.Warning) Logged.Add(text);
    }

    /// <summary>
    /// Only the Red group gets a red base; each other group, Blue included, gets white, so kits are
    /// told apart by ClashGroup and texture name.
    /// </summary>
    public static KitData Kit(string name, KitClash.ColorGroup group, int priority = 0) => new()
    {
        KitTextureName = name,
        ClashGroup = group,
        Priority = priority,
        BaseColour = group == KitClash.ColorGroup.Red ? Color.Red : Color.White,
        SecondColour = Color.Black,
    };

    /// <summary>A team whose roster is back, forward, back unless other builds are given.</summary>
    public static TeamData Team(int id, params PlayerAppearance.PlayerBuild[] builds)
    {
        if (builds.Length == 0) builds = [PlayerAppearance.PlayerBuild.Back, PlayerAppearance.PlayerBuild.Forward, PlayerAppearance.PlayerBuild.Back];
        var positions = new[] { PlayerPosition.Position.FullBack, PlayerPosition.Position.Prop, PlayerPosition.Position.Wing };
        var sides = new[] { PlayerPosition.Side.Middle, PlayerPosition.Side.Left, PlayerPosition.Side.Left };
        var roster = new PlayerData[builds.Length];
        // Positions repeat every three players, so a fourth build is a full back again. Ids are
        // the team id times 100 plus the index: the second player of team 2 is 201, and ids stay
        // distinct between teams up to 100 players.
        for (int i = 0; i < builds.Length; i++)
        {
            roster[i] = new PlayerData
            {
                PlayerId = id * 100 + i,
                FirstName = $"T{id}",
                LastName = $"P{i}",
                ShirtNumber = i + 1,
                PreferredPosition = positions[i % 3],
                PreferredSide = sides[i % 3],
                Appearance = { BodyType = builds[i] },
            };
        }
        // Both home kits are in the White group, so two default teams meet in clashing first
        // choices; the away kits differ, Red for team 1 and Blue for any other id.
        return new TeamData
        {
            TeamId = id,
            FullTeamName = $"Team {id}",
            ShortTeamName = $"T{id}",
            CountryCode = id == 1 ? "NZL" : "ENG",
            Kits = [Kit($"kit_{id}_home", KitClash.ColorGroup.White, 1), Kit($"kit_{id}_away", id == 1 ? KitClash.ColorGroup.Red : KitClash.ColorGroup.Blue)],
            Roster = roster,
        };
    }

    public static MatchData Data(MatchData.UserTeamSelection user = MatchData.UserTeamSelection.Home, TeamData? home = null,
        TeamData? away = null) => new()
        {
            HomeTeam = home ?? Team(1),
            AwayTeam = away ?? Team(2),
            UserTeam = user,
            Timekeeping = new MatchTimekeepingData(),
        };

    /// <summary>Runs the assembly on the engine's routines; <paramref name="eachFrame"/> sees every frame of it.</summary>
    public Match Build(MatchData data, Action? eachFrame = null)
    {
        Match? built = null;
        // Kept apart from the match itself, so a run that never finishes and one that finishes
        // with null fail on different asserts.
        bool done = false;
        Assembly.MatchGenerator.StartCoroutine(Assembly.Assemble(data, m =>
        {
            built = m;
            done = true;
        }));
        // Stops after 500 steps so that a stuck assembly fails the test instead of hanging it. The
        // eachFrame callback runs after each step, including the one that completes the match.
        for (int i = 0; i < 500 && !done; i++)
        {
            Host.Step();
            eachFrame?.Invoke();
        }
        Assert.True(done, "the assembly did not finish");
        Assert.NotNull(built);
        return built!;
    }

    public void Dispose()
    {
        // A handler left on the static event would keep this fixture alive and go on collecting
        // messages from later tests.
        Log.Message -= OnLog;
        Host.Dispose();
    }
}
