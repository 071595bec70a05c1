using System.Numerics;
using System.Text.Json;
using DerirIvav.Championship;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;
using Ovalmark;
using QuorinThreading;

namespace DerirIvav;

/// <summary>
/// The scenes of the start-up chain and the scene flow: "Boot" (the first scene), "Initialiser", the base scene
/// "SceneLoader" (splash, loading screen, the loaders), "FrontEnd", and the empty "DummyGame" and "InGameMenus".
/// </summary>
public static class ShellScenes
{
    public const string kBootSceneName = "Boot";
    public const string kInitialiserSceneName = PreInitialiser.kInitialiserSceneName;
    public const string kSceneLoaderSceneName = Initialiser.kSceneLoaderSceneName;
    public const string kFrontEndSceneName = BetterSceneLoader.kFrontEndSceneName;
    public const string kSplashLayout = "ui/shell-splash";
    public const string kLoadingLayout = "ui/shell-loading";

    private static bool s_typesRegistered;

    public static void Register()
    {
        RegisterTypes();
        SceneManager.RegisterScene(kBootSceneName, _ => BuildBoot());
        SceneManager.RegisterScene(kInitialiserSceneName, _ => BuildInitialiser());
        SceneManager.RegisterScene(kSceneLoaderSceneName, BuildSceneLoader);
        SceneManager.RegisterScene(kFrontEndSceneName, _ => BuildFrontEnd());
        foreach (var name in SceneLoader.kDummyGameScenes) SceneManager.RegisterScene(name, _ => { });
    }

    public static void RegisterTypes()
    {
        if (s_typesRegistered) return;
        s_typesRegistered = true;
        UITemplate.RegisterComponent(typeof(Loading));
        UITemplate.RegisterComponent(typeof(LoadingTips));
        // Layouts put it on the bars along the screen's edges.
        UITemplate.RegisterComponent(typeof(QuorinTitleSafe.TitleSafeConstraint));
    }

    private static void BuildBoot()
    {
        ThreadSafeInvoker.Constructor();
        InputScript.StartFromEnvironment();
        new GameObject("PreInitialiser").AddComponent<PreInitialiser>();
    }

    private static void BuildInitialiser()
    {
        // The mixer must exist before the initialiser starts: it is muted there when sound is off.
        TestMenuScene.EnsureAudio();
        if (ChampionshipManager.Instance == null) new GameObject("ChampionshipManager").AddComponent<ChampionshipManager>();
        // Before anything reads a quality field: the crowd and the pyrotechnics choose by the device's class.
        QualitySettingsManager.Ensure();
        DevelopmentTools.Ensure();
        // Before the club: loading or creating it loads the objectives or opens their saving.
        ObjectiveManager.Ensure();
        // The pack-due flags a won franchise match raises.
        if (RewardPackAwardsManager.Instance == null) new GameObject("RewardPackAwardsManager").AddComponent<RewardPackAwardsManager>();
        // The user's club outlives every scene: the first-run road and every competition play with it.
        if (FranchiseTeamManager.Instance == null) new GameObject("FranchiseTeamManager").AddComponent<FranchiseTeamManager>();
        AdsScenes.Ensure();
        SocialScreens.Ensure();
        // The match's payout and every price go through it.
        if (EconomyController.Instance == null) new GameObject("EconomyController").AddComponent<EconomyController>();
        // Matches cost energy, and the menus' bar shows it.
        if (EnergyController.Instance == null) new GameObject("EnergyController").AddComponent<EnergyController>();
        var initialiser = new GameObject("Initialiser").AddComponent<Initialiser>();
        // Competition matches play under league rules.
        initialiser.RootGeneratorPrefab = () => TestMenuScene.CreateRootGenerator(league: true);
    }

    private static T? Read<T>(Scene scene, string name)
    {
        if (scene.Data is not { } data || !data.TryGetProperty(name, out var value)) return default;
        try
        {
            return value.Deserialize<T>();
        }
        catch (JsonException e)
        {
            Log.Error($"{scene.DataFile}: {name}: {e.Message}");
            return default;
        }
    }

    private static void BuildSceneLoader(Scene scene)
    {
        if (scene.Data == null) Log.Error($"Scene '{kSceneLoaderSceneName}': no data file; the stadium lists and weather profiles are empty.");
        var root = new GameObject("SceneLoader");
        var flow = root.AddComponent<SceneLoader>();
        flow.DayStadiums = Read<List<string>>(scene, "DayStadiums") ?? [];
        flow.NightStadiums = Read<List<string>>(scene, "NightStadiums") ?? [];
        if (Read<string>(scene, "WeatherProfiles") is { } weatherFile)
            flow.WeatherProfiles = StadiumWeatherProfiles.Parse(Resources.LoadText(weatherFile), weatherFile).Select(p => p.Profile).ToList();

        var loaderObject = new GameObject("BetterSceneLoader");
        var splash = Instantiate(kSplashLayout, loaderObject.Transform);
        var loading = Instantiate(kLoadingLayout, loaderObject.Transform);
        if (loading != null && loading.Transform.Find("TipPanel/Tip")?.GameObject.GetComponent<Text>() is { } tipText)
        {
            loading.SetActive(false);
            var tips = loading.AddComponent<LoadingTips>();
            tips.TipText = tipText;
            tips.TipTerm = Read<List<string>>(scene, "TipTerms") ?? [];
        }
        // Covered from the first frame: the loader's first transition shows the splash.
        splash?.SetActive(true);
        // Inactive while the loader wakes, so it finds its screens in place.
        loaderObject.SetActive(false);
        var loader = loaderObject.AddComponent<BetterSceneLoader>();
        loader.SplashScreen = splash;
        loader.LoadingScreen = loading;
        loaderObject.SetActive(true);

        var matchLoader = new GameObject("MatchLoader").AddComponent<MatchLoader>();
        matchLoader.AdBoardsTextureName = Read<string>(scene, "AdBoardsTextureName") ?? "";
        matchLoader.WCAdBoardsTextureName = Read<string>(scene, "WCAdBoardsTextureName") ?? "";
        matchLoader.SixNationsAdBoardsTextureName = Read<string>(scene, "SixNationsAdBoardsTextureName") ?? "";
        matchLoader.EnglishLeagueAdBoardsTextureName = Read<string>(scene, "EnglishLeagueAdBoardsTextureName") ?? "";
        matchLoader.AustralianLeagueAdBoardsTextureName = Read<string>(scene, "AustralianLeagueAdBoardsTextureName") ?? "";
        var huds = new GameObject("HUDTemplates", matchLoader.Transform);
        huds.SetActive(false);
        matchLoader.StandardHUDPrefab = MatchCanvasLayouts.Template(MatchCanvasArtSet.Standard, huds.Transform);
        matchLoader.WorldCupHUDPrefab = MatchCanvasLayouts.Template(MatchCanvasArtSet.WorldCupAndTutorial, huds.Transform);
        matchLoader.SixNationsHUDPrefab = MatchCanvasLayouts.Template(MatchCanvasArtSet.SixNations, huds.Transform);
        matchLoader.EnglishLeagueHUDPrefab = MatchCanvasLayouts.Template(MatchCanvasArtSet.EnglishLeague, huds.Transform);
        matchLoader.AustralianLeagueHUDPrefab = MatchCanvasLayouts.Template(MatchCanvasArtSet.AustralianLeague, huds.Transform);
    }

    private static GameObject? Instantiate(string layout, Transform parent)
    {
        var template = UITemplate.Load(layout);
        if (template == null) return null;
        var copy = template.Instantiate(parent);
        copy.Name = template.RootName;
        return copy;
    }

    private static void BuildFrontEnd()
    {
        var camera = new GameObject("FrontEndCamera").AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.06f, 0.16f, 0.12f);
        var nav = FrontEndScreens.Build();
        if (nav?.MenuCanvas == null || nav.StartMenu == null)
        {
            Log.Error("FrontEnd: the hub could not be built.");
            return;
        }
        var menu = nav.StartMenu.AddComponent<FrontEndMenu>();
        MenuNavigation.PlayMatchHandler = (home, away) => menu.Play(new MatchOptions { HomeKitIndex = home, AwayKitIndex = away });
        // This front end's canvas goes to the loader that outlives it.
        var handOver = new GameObject("MatchLoader");
        handOver.SetActive(false);
        handOver.AddComponent<MatchLoader>().MainCanvas = nav.MenuCanvas.GameObject;
        handOver.SetActive(true);
    }
}

/// <summary>
/// Match entry for the navigator's first-run match: the active competition's match (the tutorial), or a match between
/// two clubs when no competition is active. The hub's own Play goes through the franchise hub and the runner.
/// </summary>
public sealed class FrontEndMenu : Component
{
    public void Play(MatchOptions? options)
    {
        var loader = MatchLoader.Instance;
        if (loader == null)
        {
            Log.Error("FrontEnd: there is no match loader.");
            return;
        }
        if (ChampionshipManager.Instance?.ActiveChampionship is RugbyChampionshipBase)
        {
            loader.PlayMatch(options);
            return;
        }
        var clubs = TeamDatabase.LoadFromAssets().GetTeamList("EnglishLeague")?.Teams.OfType<TeamData>().Take(2).ToArray() ?? [];
        if (clubs.Length < 2)
        {
            Log.Error("FrontEnd: the team database has no two clubs to play.");
            return;
        }
        loader.PlayForcedMatch(clubs[0], clubs[1], options);
    }
}
