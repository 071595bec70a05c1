/*
 * Puts together, in code, the debug menu from which a test match is started. Build makes the audio
 * objects if needed, a camera and a canvas, then a TestLoader whose fields it fills with data,
 * selectors and the go button. The loader is handed CreateRootGenerator as a method, so building
 * the menu creates no match machinery. CreateRootGenerator wires the generators, the presentation
 * template and the two match canvases onto one root object. TestMatchScene calls the same Build
 * and adds its own components to the returned loader's object.
 */
using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;

namespace DerirIvav;

/// <summary>Builds the debug menu scene: the loader, its choices and the go button, and the root generator it uses.</summary>
public static class TestMenuScene
{
    /// <summary>
    /// The strings serve as both dropdown entries and the names GAINLINE_TEST_STADIUM is compared
    /// with, ignoring case; "stadium_national" selects index 4.
    /// </summary>
    public static readonly string[] kStadiumOptions =
        ["Stadium_Club", "Stadium_Club_night", "Stadium_Community", "Stadium_Community_night", "Stadium_National", "Stadium_National_night"];
    static readonly string[] s_offOn = ["Off", "On"];

    /// <summary>
    /// Only stores the builders; the lambdas run Build when a scene is asked for. The test match is
    /// registered here too, so registering the menu is enough for both.
    /// </summary>
    public static void Register()
    {
        SceneManager.RegisterScene(TestLoader.kMenuSceneName, _ => Build());
        TestMatchScene.Register();
    }

    /// <summary>A root generator wired with the union (or league) assembly; it outlives the menu scene.</summary>
    public static RootGenerator CreateRootGenerator() => CreateRootGenerator(league: false);

    /// <summary>
    /// Each call loads the team database and makes a new root object. The RootGenerator component
    /// is added last, when its sibling components and their fields are already in place.
    /// </summary>
    public static RootGenerator CreateRootGenerator(bool league)
    {
        var database = TeamDatabase.LoadFromAssets();
        var rootObject = new GameObject("RootGenerator");
        // The flag and the construction must name the same code, so one parameter picks both.
        var assembly = new MatchAssembly(league, league ? database.LeagueConstruction : database.UnionConstruction);
        assembly.Root.Transform.SetParent(rootObject.Transform, worldPositionStays: false);
        rootObject.AddComponent<StadiumLoader>();
        var directors = rootObject.AddComponent<DirectorGenerator>();
        directors.MatchGenerator = assembly.MatchGenerator;
        directors.GameControlsGenerator = rootObject.AddComponent<ControlsGenerator>();
        directors.StadiumWeatherControllerGenerator = rootObject.AddComponent<StadiumWeatherControllerGenerator>();
        directors.ResponderPrefabs = [PresentationTemplate.Build(parent: rootObject.Transform)];
        // The front end's loader picks the canvas by competition; a test match has the standard one.
        assembly.MatchGenerator.ResponderPrefabs = MatchResponderTemplates.Build(league, rootObject.Transform);
        // The loader's canvas choice can put the older canvas in the standard one's place.
        var choice = rootObject.AddComponent<MatchCanvasChoice>();
        // Reads the list assigned to the match generator above, so it must come after that
        // assignment. Standard stays null if the list holds no GameMatchUI.
        choice.Standard = assembly.MatchGenerator.ResponderPrefabs.OfType<GameMatchUI>().FirstOrDefault();
        choice.Older = MatchUILayouts.Template(league, rootObject.Transform);
        return rootObject.AddComponent<RootGenerator>();
    }

    /// <summary>The application's mixer owner and interface sounds, made once and kept across scenes.</summary>
    public static void EnsureAudio()
    {
        // An existing mixer controller skips the whole method, the menu sound object included, so
        // returning to the menu adds no second set.
        if (MixerController.Instance != null) return;
        var mixerObject = new GameObject("MixerController");
        GameObject.DontDestroyOnLoad(mixerObject);
        // A missing mixer asset is tolerated: the sources then get no output group and UseMixer
        // receives null.
        var mixer = Resources.Load<Gainline.Engine.Audio.AudioMixer>(MixerController.kMixerAsset);
        var music = mixer?.FindMatchingGroups("Music").FirstOrDefault();
        // Both music sources are on the object before MixerController is added to it, and with
        // PlayOnAwake off, adding them starts no music.
        foreach (var clip in (ReadOnlySpan<string>)["menu_music_a", "menu_music_b"])
        {
            var source = mixerObject.AddComponent<Gainline.Engine.Audio.AudioSource>();
            source.PlayOnAwake = false;
            source.Loop = true;
            source.Clip = StadiumSounds.Get(clip);
            source.OutputAudioMixerGroup = music;
        }
        mixerObject.AddComponent<MixerController>().UseMixer(mixer);
        var sounds = new GameObject("MenuSoundController");
        GameObject.DontDestroyOnLoad(sounds);
        var press = sounds.AddComponent<Gainline.Engine.Audio.AudioSource>();
        press.PlayOnAwake = false;
        // Lets the button press be heard while the listener is paused.
        press.IgnoreListenerPause = true;
        press.Clip = StadiumSounds.Get("button_press");
        press.OutputAudioMixerGroup = mixer?.FindMatchingGroups("Interface").FirstOrDefault();
        sounds.AddComponent<MenuSoundController>();
    }

    public static TestLoader Build()
    {
        EnsureAudio();
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new Color(0.12f, 0.2f, 0.16f);

        var loaderObject = new GameObject("TestLoader");
        var canvas = UIBuild.Canvas("TestMenu", 0, new Vector2(1280, 720), 0.5f, loaderObject.Transform);
        var events = UIBuild.EventSystem();
        events.Transform.SetParent(loaderObject.Transform, worldPositionStays: false);
        var loader = loaderObject.AddComponent<TestLoader>();
        loader.MenuCamera = cam;
        // The method itself is passed, not a generator, so the assembly is built when the delegate
        // is invoked.
        loader.RootGeneratorPrefab = CreateRootGenerator;
        loader.Teams = TeamDatabase.LoadFromAssets().Teams.Cast<TeamData>().ToArray();
        var weather = StadiumWeatherProfiles.Load();
        // Profiles and names are taken from one list in one order, so the same index means the
        // same weather in both arrays.
        loader.WeatherProfiles = weather.Select(w => w.Profile).ToArray();
        loader.WeatherProfileNames = weather.Select(w => w.Name).ToArray();
        loader.TimekeepingData = [new MatchTimekeepingData()];

        var menu = UIBuild.Rect(canvas.Transform, "Menu", Vector2.Zero);
        // Anchors from 0 to 1 with zero offsets stretch the menu over the whole canvas, and as
        // MenuRoot it can be hidden as one.
        menu.Place(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        loader.MenuRoot = menu.GameObject;
        var title = UIBuild.Label(menu.Transform, "Title", "Test match", 32, new(600, 46));
        title.RectTransform.PlaceAt(new(0.5f, 1), new(0, -32), new(600, 46));

        // Makes one panel that stacks its children from top to bottom. Height control and
        // expansion are off, so rows keep their own heights of 38 or 30 with 8 between them.
        // Columns 400 wide and 420 apart leave gaps of 20 and take 2 * 420 + 400 = 1240 of the
        // canvas's 1280 units.
        Transform Column(string name, float x)
        {
            var panel = UIBuild.Image(menu.Transform, name, new Color(0.1f, 0.13f, 0.18f, 0.92f), new(400, 560));
            panel.RectTransform.PlaceAt(new(0.5f, 0.5f), new(x, -10), new(400, 560));
            var stack = panel.GameObject.AddComponent<VerticalLayoutGroup>();
            stack.Padding = new RectOffset(14, 14, 14, 14);
            stack.Spacing = 8;
            stack.ChildForceExpandHeight = false;
            stack.ChildControlHeight = false;
            return panel.Transform;
        }
        var left = Column("Match", -420);
        var middle = Column("Play", 0);
        var right = Column("Rules", 420);
        var row = new Vector2(0, 38);

        loader.HomeSelector = TestDropdown.Build(left, "Home", row);
        loader.AwaySelector = TestDropdown.Build(left, "Away", row);
        loader.UserHomeSelector = UIBuild.Toggle(left, "UserHome", "User plays home", new(0, 30), null, true);
        loader.StadiumSelector = TestDropdown.Build(left, "Stadium", row, kStadiumOptions);
        loader.WeatherSelector = TestDropdown.Build(left, "Weather", row);

        loader.AutoSprintSelector = TestDropdown.Build(middle, "Auto sprint", row, s_offOn);
        loader.AutoTrySelector = TestDropdown.Build(middle, "Auto try", row, s_offOn);
        loader.AutoGroundSelector = TestDropdown.Build(middle, "Auto ground", row, s_offOn);
        // GetNames orders names by enum value, so a dropdown index equals the value only while the
        // enum counts up from 0 without gaps.
        loader.CameraHeightSelector = TestDropdown.Build(middle, "Camera height", row, Enum.GetNames<CameraHeight>());
        loader.CameraTypeSelector = TestDropdown.Build(middle, "Camera", row, Enum.GetNames<CameraType>());
        // GAINLINE_TEST_CANVAS is matched against these same names.
        loader.CanvasSelector = TestDropdown.Build(middle, "Canvas", row, TestLoader.kCanvasNames);

        loader.MatchLengthSelector = TestDropdown.Build(right, "Match", row);
        loader.ExtraTimeLengthSelector = TestDropdown.Build(right, "Extra time", row);
        loader.SuddenDeathLengthSelector = TestDropdown.Build(right, "Sudden death", row);
        loader.CanTieMatchNormalTimeSelector = UIBuild.Toggle(right, "TieNormal", "Draw after normal time", new(0, 30), null, true);
        loader.CanTieMatchExtraTimeSelector = UIBuild.Toggle(right, "TieExtra", "Draw after extra time", new(0, 30), null, true);
        loader.GoldenPointExtraTimeSelector = UIBuild.Toggle(right, "GoldenPoint", "Golden point in extra time", new(0, 30));

        // The result of OnGoPressed is dropped here because the user can press again;
        // TestMatchScene's automatic start keeps calling until it returns true.
        var go = UIBuild.Button(menu.Transform, "Go", "Go", new(240, 50), () => loader.OnGoPressed(), 24);
        go.GetComponent<RectTransform>()!.PlaceAt(new(0.5f, 0), new(0, 40), new(240, 50));
        events.FirstSelectedGameObject = go.GameObject;
        go.GameObject.AddComponent<ButtonClickSound>();

        // Parented to the canvas rather than the menu, so it can be shown while MenuRoot is
        // hidden. It starts inactive.
        var loading = UIBuild.Label(canvas.Transform, "Loading", "Loading...", 30, new(400, 60));
        loading.RectTransform.PlaceAt(new(0.5f, 0.5f), Vector2.Zero, new(400, 60));
        loader.LoadingRoot = loading.GameObject;
        loading.GameObject.SetActive(false);
        return loader;
    }
}
