using Gainline.Engine;

namespace DerirIvav;

/// <summary>
/// A computer-against-computer match assembled from the team database for the headless run: two teams drawn
/// with the seeded generator, built over frames, then woken as the director would.
/// </summary>
public sealed class SimulatedMatchSetup
{
    public Match? Match { get; private set; }
    public bool IsDone { get; private set; }
    public string? Error { get; private set; }

    /// <summary>Draws and assembles the match; the period lengths are the normal ones unless given.</summary>
    public static SimulatedMatchSetup Start(bool league, MatchTimekeepingData? timekeeping = null) => Start(league, null, timekeeping);

    /// <summary>Assembles the given match (a competition's fixture): its teams, sides and lengths as they are.</summary>
    public static SimulatedMatchSetup Start(bool league, MatchData data) => Start(league, data, data.Timekeeping);

    private static SimulatedMatchSetup Start(bool league, MatchData? given, MatchTimekeepingData? timekeeping)
    {
        var setup = new SimulatedMatchSetup();
        StartupSpans.Mark("before setup");
        // The team files become plain records (no engine objects, no draws): another core reads them meanwhile.
        var databaseLoad = Task.Run(TeamDatabase.LoadFromAssets);
        var stadiumRead = Task.Run(ReadStadium);
        MatchAssembly.PreloadAssets(league);
        var templateData = MatchAssembly.TemplateData.Read(league);
        StartupSpans.Mark("animator and trees");
        // The stadium draws nothing from the generator: it is built while the team files are still being read.
        BuildStadium(stadiumRead.GetAwaiter().GetResult());
        StartupSpans.Mark("stadium");
        var database = databaseLoad.GetAwaiter().GetResult();
        StartupSpans.Mark("team database");
        var data = given ?? DrawMatch(database, timekeeping);
        if (data?.HomeTeam == null || data.AwayTeam == null)
        {
            setup.Fail(given == null ? "the team database has fewer than two competition teams" : "the given match lacks a team");
            return setup;
        }
        PreloadKitTextures(data.HomeTeam, data.AwayTeam);
        var assembly = new MatchAssembly(league, league ? database.LeagueConstruction : database.UnionConstruction, templateData);
        StartupSpans.Mark("assembly templates");
        PreWarmTrees(league, data.HomeTeam, data.AwayTeam);
        FindEventReceiversAhead(assembly.PlayerGenerator);
        assembly.MatchGenerator.StartCoroutine(assembly.Assemble(data, setup.Finish));
        StartupSpans.Mark("assembly coroutine start");
        return setup;
    }

    private static MatchData? DrawMatch(TeamDatabase database, MatchTimekeepingData? timekeeping)
    {
        var teams = DrawableTeams(database);
        if (teams.Count < 2) return null;
        int home = Rng.Range(0, teams.Count);
        int away = Rng.Range(0, teams.Count - 1);
        if (away >= home) away++;
        return new MatchData
        {
            HomeTeam = teams[home],
            AwayTeam = teams[away],
            UserTeam = MatchData.UserTeamSelection.Neither,
            // Every run so far has played both sides on the middle AI tables; a run replays only on the same ones.
            Difficulty = PlayerLimitsLibrary.kDefaultLevel,
            Timekeeping = timekeeping ?? new MatchTimekeepingData(),
        };
    }

    /// <summary>The lists whose sides play real fixtures; the tutorial sides and the career's placeholder squads are left out.</summary>
    public static readonly string[] kCompetitionLists = ["WorldCup", "SixNations", "EnglishLeague", "AustralianLeague"];

    /// <summary>The teams the draw picks from: each competition list's teams once, in database order.</summary>
    public static List<RugbyTeamData> DrawableTeams(TeamDatabase database)
    {
        var ids = new HashSet<int>();
        foreach (var name in kCompetitionLists)
        {
            if (database.GetTeamList(name) is not { } list) continue;
            foreach (var team in list.Teams)
            {
                if (team != null) ids.Add(team.TeamId);
            }
        }
        var teams = new List<RugbyTeamData>();
        foreach (var team in database.Teams)
        {
            if (ids.Contains(team.TeamId)) teams.Add(team);
        }
        return teams;
    }

    public const string kStadiumScene = "Stadium_Club";

    /// <summary>
    /// The pitch with its lines, posts and area volumes: touch, in-goal and the 22s are found through them. Without
    /// the stadium file the ball still gets grass to land on.
    /// </summary>
    private static void BuildStadium((StadiumSceneData? Data, string? Error) read)
    {
        var (data, error) = read;
        if (data != null && StadiumScene.Build(data, kStadiumScene, dress: false) is { } root)
        {
            root.Activate();
            return;
        }
        Log.Error($"Simulated match: stadium {kStadiumScene} not built ({error}); the match plays on bare grass.");
        var ground = new GameObject("Pitch") { Tag = Ball.kPitchTag };
        ground.AddComponent<Gainline.Engine.Physics.GroundCollider>();
    }

    // Every tree the match runs (each player's logic, each side's tactics and control, the referee's), built on other
    // cores while the main one builds the players: each is taken from the pool when its owner wakes.
    private static void PreWarmTrees(bool league, params TeamData[] teams)
    {
        foreach (bool forward in (ReadOnlySpan<bool>)[true, false])
        {
            int count = 0;
            foreach (var team in teams)
            {
                foreach (var player in team.Roster ?? [])
                {
                    if (player != null && (player.Appearance.BodyType == PlayerAppearance.PlayerBuild.Forward) == forward) count++;
                }
            }
            // Half each on two cores.
            PreWarm(MatchAssembly.PlayerTreeName(league, forward), count / 2);
            PreWarm(MatchAssembly.PlayerTreeName(league, forward), count - count / 2);
        }
        PreWarm(league ? MatchAssembly.kLeagueTeamTree : MatchAssembly.kUnionTeamTree, teams.Length);
        PreWarm(MatchAssembly.kControlTree, teams.Length);
        PreWarm(league ? MatchAssembly.kLeagueRulesTree : MatchAssembly.kUnionRulesTree, 1);
    }

    // A player's animator finds, at its start, which of his components take each event its clips send: the first one
    // compiles a call for every pair. The pairs of the templates' components are found on another core meanwhile.
    private static void FindEventReceiversAhead(PlayerGenerator generator)
    {
        var types = new HashSet<Type> { typeof(SkeletonPoseFollower) };
        Gainline.Engine.Animation.AnimatorController? controller = null;
        foreach (var template in (ReadOnlySpan<Player?>)[generator.PlayerForwardPrefab, generator.PlayerBackPrefab])
        {
            if (!template.IsAlive()) continue;
            foreach (var component in template.GameObject.GetComponents<Component>()) types.Add(component.GetType());
            controller ??= template.GetComponent<Gainline.Engine.Animation.Animator>()?.Controller;
        }
        if (controller == null) return;
        Task.Run(() =>
        {
            foreach (var type in types) Gainline.Engine.Animation.Animator.FindEventReceivers(controller, type);
        });
    }

    private static void PreWarm(string name, int count)
    {
        if (count > 0 && Gainline.Engine.BehaviourTrees.TreeAssetLoader.LoadAsset(name) is { } tree)
            Task.Run(() => Gainline.Engine.BehaviourTrees.TreePool.PreWarm(tree, count));
    }

    // Either kit of either side may be worn once clashes are settled: all are decoded ahead, with their number atlases.
    private static void PreloadKitTextures(params TeamData[] teams)
    {
        foreach (var team in teams)
        {
            foreach (var kit in (ReadOnlySpan<KitData?>)[team.HomeKit, team.AwayKit])
            {
                if (kit == null) continue;
                if (kit.GetFullKitTexturePath() is { } path) Gainline.Engine.Rendering.AssetLoaders.PreloadTexture(path);
                if (kit.NumberOverlay == null
                    && ShippedResourceNames.Current.GetPath(ShippedResourceNames.Folder.Kits, KitDataExtensions.GetNumberTextureName(kit.BaseColour)) is { } numbers)
                    Gainline.Engine.Rendering.AssetLoaders.PreloadTexture(numbers);
            }
        }
    }

    // The stadium file to its record: plain data, so it is read on another core.
    private static (StadiumSceneData? Data, string? Error) ReadStadium()
    {
        // The camera moves the tunnel takes are plain data too.
        _ = Task.Run(CameraMovementAssets.Load);
        var text = Resources.LoadText($"{StadiumScene.kSceneFolder}/{kStadiumScene}.json");
        if (text == null) return (null, "the file is missing");
        try
        {
            using var document = System.Text.Json.JsonDocument.Parse(text);
            var data = StadiumSceneData.Read(document.RootElement, out var error);
            return (data, error);
        }
        catch (System.Text.Json.JsonException e)
        {
            return (null, e.Message);
        }
    }

    private void Finish(Match? match)
    {
        if (!match.IsAlive())
        {
            Fail("the match could not be assembled");
            return;
        }
        Match = match;
        // Counted from the first frame the match runs.
        match.GameObject.AddComponent<MatchReport>();
        match.GameObject.SetActive(true);
        // The director's reset binds the rules, team and player trees to this match; nothing plays unbound.
        StartupSpans.Mark("assembly frames");
        var reset = match.DirectorReset();
        while (reset.MoveNext()) { }
        StartupSpans.Mark("director reset");
        IsDone = true;
    }

    private void Fail(string error)
    {
        Error = error;
        IsDone = true;
        Log.Error($"Simulated match: {error}.");
    }

    public TeamSheet?[] TeamSheets() => Match.IsAlive() ? [TeamSheet.Of(Match.HomeTeam), TeamSheet.Of(Match.AwayTeam)] : [];
}
