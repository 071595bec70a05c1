/*
 * Builds the whole front end on one canvas and registers the scenes that open it at a chosen
 * screen. Register only stores builders; when a scene opens, BuildHubScene prepares the managers
 * and a fixture franchise, then calls Build. Build places the layouts, keeps the navigator's
 * holder inactive while the Wire methods bind buttons and fields to it, and activates it last. The
 * order of the wiring counts, as later steps look up components and popups that earlier ones
 * added. FrontEndInteraction then blocks the menus under an open popup, and SquadSceneLeagueWait
 * fills the squad screens when their league loads late.
 */
using System.Numerics;
using DerirIvav.Championship;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;
using static DerirIvav.FrontEndLayouts;

namespace DerirIvav;

/// <summary>
/// Puts the front end's screens together: one layout each under assets/ui/frontend/ (the hub, the exit, settings and
/// message popups) on one canvas, the navigator over them and the buttons wired to its operations. The "Hub" scene
/// opens it on its own with a franchise that has played its first match.
/// </summary>
public static class FrontEndScreens
{
    public const string kSceneName = "Hub";
    public const string kEditTeamSceneName = "EditTeamInfo";
    public const string kHubLayout = "ui/frontend/hub";
    public const string kExitLayout = "ui/frontend/exit-popup";
    public const string kSettingsLayout = "ui/frontend/settings-popup";
    public const string kGenericLayout = "ui/frontend/generic-popup";
    public const string kEditTeamLayout = "ui/frontend/edit-team";
    public const string kTrophyRoomLayout = "ui/frontend/trophy-room";
    public const string kTrophyPopupLayout = "ui/frontend/trophy-popup";
    public const string kWonPopupLayout = "ui/frontend/won-popup";
    public const string kCanvasName = "FrontEndCanvas";
    public const string kLanguageTermPrefix = "Settings/Language_";

    /// <summary>
    /// Shared by the whole process: Register and Build both call RegisterTypes, and a scene may be
    /// built many times, but the component types are handed to UITemplate once.
    /// </summary>
    private static bool s_typesRegistered;

    public static void Register()
    {
        // The lambdas below run only when their scene is opened, so registering builds nothing.
        // Each opening makes its own canvas and navigator through BuildHubScene.
        RegisterTypes();
        SceneManager.RegisterScene(kSceneName, _ => BuildHubScene());
        SceneManager.RegisterScene(kEditTeamSceneName, _ => BuildHubScene(clubCreated: false));
        // BuildHubScene may return null when a layout is missing; OpenTeamManagement accepts that
        // and hands the null on, so the calls can be nested without a check here.
        SceneManager.RegisterScene(SquadScreens.kMenuName, _ => OpenTeamManagement(BuildHubScene()));
        SceneManager.RegisterScene(SquadScreens.kKitSelectName, _ => OpenTeamManagement(BuildHubScene(), SquadScreens.kKitSelectName));
        SceneManager.RegisterScene(SquadScreens.kTurnedCardsScene, _ => SquadScreens.TurnCardsOnStart(OpenTeamManagement(BuildHubScene())));
        SceneManager.RegisterScene(SquadScreens.kTooManyName, _ => SquadScreens.ShowTooManyPlayers(BuildHubScene()));
        SceneManager.RegisterScene(SquadScreens.kSwapTutorialName, _ =>
        {
            // Built first because this is what makes sure a franchise manager and its franchise
            // are there to take the tutorial event. The event in turn has to be added before the
            // squad screen is opened.
            var nav = BuildHubScene();
            // The club pack is open: the squad screen asks for the first swap.
            FranchiseTeamManager.CurrentFranchise?.Tutorials.AddEvent(TutorialConstants.kClubPackOpened);
            OpenTeamManagement(nav);
        });
        // These classes register scenes of their own. Those given a lambda use it to get the hub
        // underneath, with the club already created.
        PlayerDetailsScenes.Register();
        TeamSelectScreens.Register(() => BuildHubScene());
        StandingsScreens.RegisterScenes(() => BuildHubScene());
        HubScreens.RegisterScenes(() => BuildHubScene());
        StoreArenaScreens.RegisterScenes(() => BuildHubScene());
        ObjectivesPopupScreens.RegisterScenes(() => BuildHubScene());
        StoreScreens.RegisterScenes(() => BuildHubScene());
        SpecialOfferScreens.RegisterScenes(() => BuildHubScene());
        OnlineScenes.RegisterScenes(() => BuildHubScene());
        SocialScreens.RegisterScenes(() => BuildHubScene());
    }

    public static void RegisterTypes()
    {
        if (s_typesRegistered) return;
        s_typesRegistered = true;
        // Has to be done before the first Place in Build, since the layouts are made of these
        // components. A new component used in a layout needs an entry here or in the s_types list
        // of its screen's class.
        foreach (var type in new[] { typeof(NonTouchScreen), typeof(ExitAppPopup), typeof(GenericErrorPopup), typeof(SettingsPopup), typeof(SimpleToggle),
                     typeof(SimpleToggleCG), typeof(SimpleToggleGroup), typeof(RadialBar), typeof(ScrollRectEnsureVisible), typeof(RescaleContainer),
                     typeof(ResetScrollOnNewShow), typeof(FontPrewarm), typeof(LayoutElement), typeof(PlayButton), typeof(TeamButton), typeof(TrophyRoom),
                     typeof(TrophyAwardedPopup), typeof(TrophyModelView), typeof(WonTournamentPopup), typeof(GameModeTextChange), typeof(ButtonTriggerTutorial),
                     typeof(MultiButtonTutorial), typeof(ToggleTriggerTutorial), typeof(MultiToggleTutorial), typeof(BaseTutorial) })
            UITemplate.RegisterComponent(type);
        foreach (var type in SquadScreens.s_types) UITemplate.RegisterComponent(type);
        foreach (var type in StandingsScreens.s_types) UITemplate.RegisterComponent(type);
        foreach (var type in HubScreens.s_types) UITemplate.RegisterComponent(type);
        foreach (var type in StoreArenaScreens.s_types) UITemplate.RegisterComponent(type);
        foreach (var type in ObjectivesPopupScreens.s_types) UITemplate.RegisterComponent(type);
        foreach (var type in PlayerDetailsScreens.s_types) UITemplate.RegisterComponent(type);
        foreach (var type in TeamSelectScreens.s_types) UITemplate.RegisterComponent(type);
        foreach (var type in StoreScreens.s_types) UITemplate.RegisterComponent(type);
        foreach (var type in OnlineScreens.s_types) UITemplate.RegisterComponent(type);
    }

    /// <summary>
    /// The hub on its own: a franchise that is past its first match, so the hub shows at once; or, before its club is
    /// created, the club editor of the first run.
    /// </summary>
    public static MenuNavigation? BuildHubScene(bool clubCreated = true)
    {
        var camera = new GameObject("FrontEndCamera").AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.06f, 0.16f, 0.12f);
        // The saves live in the framework's game-state store, which the boot chain sets up elsewhere.
        if (!Nimbara.PluginInterface.IsSetUp) Nimbara.PluginInterface.EnsureSetup();
        // The managers are reached through their Instance, so one is created only when there is
        // none yet; a scene opened after another goes on with the manager it finds.
        if (ChampionshipManager.Instance == null) new GameObject("ChampionshipManager").AddComponent<ChampionshipManager>();
        ObjectiveManager.Ensure();
        var manager = FranchiseTeamManager.Instance ?? new GameObject("FranchiseTeamManager").AddComponent<FranchiseTeamManager>();
        var franchise = manager.GetFranchise();
        // With clubCreated true both events are added and no first edit is needed. With false only
        // kMatchPlayed is added and NeedsInitialEdit is set, which leads to the club editor.
        if (clubCreated) franchise.Tutorials.AddEvent(TutorialConstants.kFranchiseCreated);
        franchise.Tutorials.AddEvent(TutorialConstants.kMatchPlayed);
        manager.NeedsInitialEdit = !clubCreated;
        // Saved, so the runner's reload finds the club created and starts its league.
        franchise.Save(null);
        var nav = Build();
        // Does nothing unless one of the script's environment variables is set. It needs the
        // navigator's own object to sit on, so it is left out when Build failed.
        if (nav != null) FrontEndInputScript.AttachFromEnvironment(nav);
        return nav;
    }

    /// <summary>The squad screen over the fixture franchise, its league active and the pre-match flow begun.</summary>
    private static MenuNavigation? OpenTeamManagement(MenuNavigation? nav, string menuName = SquadScreens.kMenuName)
    {
        // Gives the navigator back unchanged when there is none or it has no runner, so the scene
        // still opens, on the hub. Build puts the runner on the navigator's own object, which is
        // why GetComponent finds it.
        if (nav == null || nav.GetComponent<TournamentRunner>() is not { } runner) return nav;
        // In the window the league loads over the first frames, once the framework is up: the screen fills then.
        if (runner.GetLeague() is { } league) ChampionshipManager.Instance?.SetActiveChampionship(league);
        else nav.GameObject.AddComponent<SquadSceneLeagueWait>().Runner = runner;
        // Begun whether or not the league is there yet; in the late case SquadSceneLeagueWait sets
        // the active championship some frames after this.
        nav.BeginPreMatchFlow();
        // The navigator has not started yet: the squad screen is the first it shows.
        if (nav.MenuCanvas?.Transform.Find(menuName) is { } menu) nav.StartMenu = menu.GameObject;
        return nav;
    }

    /// <summary>The screens and their navigator in the active scene; none when a layout cannot be read (logged).</summary>
    public static MenuNavigation? Build()
    {
        // Repeated here for a caller that comes straight to Build without Register; the guard
        // makes a second call free.
        RegisterTypes();
        // The layouts are drawn for 1280x720 and the smaller of the two ratios sets the scale. A
        // 1920x1080 window gives 1.5 both ways; 1600x720 gives 1.25 and 1, so the scale is 1 and
        // 320 units of width are left over.
        var canvas = UIBuild.Canvas(kCanvasName, 0, new Vector2(1280, 720), 0.5f);
        // Scaled by the shorter side, so the whole 1280x720 layout stays in view at any window shape.
        canvas.GetComponent<CanvasScaler>()!.ScreenMatchMode = ScreenMatchMode.Expand;
        // A scene that already has an event system keeps it, so input is not handled by two of
        // them.
        if (EventSystem.Current == null) UIBuild.EventSystem();
        // Each layout is tried before the check below, so a single run logs every one of these
        // that cannot be read, not just the first.
        var hub = Place(kHubLayout, canvas.Transform);
        var exit = Place(kExitLayout, canvas.Transform);
        var settings = Place(kSettingsLayout, canvas.Transform);
        var editTeam = Place(kEditTeamLayout, canvas.Transform);
        var trophyRoom = Place(kTrophyRoomLayout, canvas.Transform);
        var trophyPopup = Place(kTrophyPopupLayout, canvas.Transform);
        var wonPopup = Place(kWonPopupLayout, canvas.Transform);
        var teamManagement = Place(SquadScreens.kTeamManagementLayout, canvas.Transform);
        var playerPopup = Place(SquadScreens.kPlayerPopupLayout, canvas.Transform);
        var ineligible = Place(SquadScreens.kIneligibleLayout, canvas.Transform);
        var kitSelect = Place(SquadScreens.kKitSelectLayout, canvas.Transform);
        var tooMany = Place(SquadScreens.kTooManyLayout, canvas.Transform);
        var playerDetails = Place(PlayerDetailsScreens.kDetailsLayout, canvas.Transform);
        var renamePopup = Place(PlayerDetailsScreens.kRenameLayout, canvas.Transform);
        var maxPotentialPopup = Place(PlayerDetailsScreens.kMaxPotentialLayout, canvas.Transform);
        var qualityLimitPopup = Place(PlayerDetailsScreens.kQualityLimitLayout, canvas.Transform);
        var teamSelect = Place(TeamSelectScreens.kLayout, canvas.Transform);
        var generic = Place(kGenericLayout, canvas.Transform);
        // All or nothing: past this point these roots are known to be there, and the wiring uses
        // them without further checks.
        if (hub == null || exit == null || settings == null || generic == null || editTeam == null || trophyRoom == null || trophyPopup == null || wonPopup == null
            || teamManagement == null || playerPopup == null || ineligible == null || kitSelect == null || tooMany == null || playerDetails == null
            || renamePopup == null || maxPotentialPopup == null || qualityLimitPopup == null || teamSelect == null)
            return null;

        // Kept inactive until the end of Build, so that the navigator, the runner and the other
        // components on it do not start with half their fields set. Anything they need at their
        // start has to be assigned before the SetActive(true) below.
        var holder = new GameObject("MenuNavigation");
        holder.SetActive(false);
        var nav = holder.AddComponent<MenuNavigation>();
        nav.StartMenu = hub;
        nav.HomeMenu = hub;
        nav.ExitAppPopupMenu = exit;
        nav.GenericErrorPopup = generic.GetComponent<GenericErrorPopup>();
        nav.MenuCanvas = canvas;
        nav.DebugMenus = false;
        nav.FirstTimeMenu = editTeam;
        // The reward popup claims its pack on the back key itself.
        nav.CustomBackMenus = [wonPopup];
        holder.AddComponent<FrontEndInteraction>().Navigation = nav;

        // Shares the navigator's object: OpenTeamManagement finds it there with GetComponent.
        var runner = holder.AddComponent<TournamentRunner>();
        runner.FrontEndNavigation = nav;
        runner.UseDefinitions(ChampionshipDefinitions.LoadFromAssets(TeamDatabase.LoadFromAssets()));
        WireHub(nav, hub, exit, settings);
        // Adds the FranchiseHub component to the hub, so it has to come before the steps below
        // that fetch it. Several of them take it with a null-forgiving operator and would be
        // handed null if this were moved down.
        WireHubTiles(nav, runner, hub, editTeam, trophyRoom, generic);
        if (hub.GetComponent<FranchiseHub>() is { } franchiseHub)
        {
            franchiseHub.SettingsPopup = settings;
            franchiseHub.GooglePlayButton = hub.Transform.Find("GooglePlay")?.GameObject;
            OnClick(hub, "GooglePlay", franchiseHub.OnGooglePlayButtonClick);
        }
        WireEditTeam(nav, editTeam);
        OnClick(trophyRoom, "Back", nav.NavigateBack);
        BindTierPanels(trophyRoom);
        WireTrophyPopup(nav, trophyPopup);
        WireWonPopup(nav, runner, wonPopup);
        // One component, passed on under two names. art is null when its Load failed, so the
        // screens given art have to manage without pictures; squadArt is the component itself,
        // handed over whether or not it loaded.
        var squadArt = new GameObject("MenuAssetReferences", teamManagement.Transform).AddComponent<MenuAssetReferences>();
        var art = squadArt.Load() ? squadArt : null;
        SquadScreens.Wire(nav, runner, teamManagement, playerPopup, ineligible, kitSelect, tooMany, art);
        PlayerDetailsScreens.Wire(nav, playerDetails, renamePopup, maxPotentialPopup, qualityLimitPopup, playerPopup, art);
        TeamSelectScreens.Wire(nav, runner, hub.GetComponent<FranchiseHub>(), teamSelect, art);
        // The result is passed to HubScreens.Wire on the next line, so the standings have to be
        // built before the hub is wired.
        var standings = StandingsScreens.Build(nav, canvas.Transform, teamManagement, squadArt);
        HubScreens.Wire(nav, hub.GetComponent<FranchiseHub>()!, canvas.Transform, teamManagement, standings, trophyPopup, wonPopup, squadArt);
        // These popups are looked up under the canvas by their type's name, so the wiring that
        // places them has to run earlier and keep that name. One that is not found is passed as
        // null without a log line.
        StoreArenaScreens.Current = StoreArenaScreens.Wire(nav, canvas.Transform, hub, squadArt,
            canvas.Transform.Find(nameof(BuildingAlreadyInProgressPopup))?.GameObject.GetComponent<BuildingAlreadyInProgressPopup>(),
            canvas.Transform.Find(nameof(BuildingCompletePopup))?.GameObject.GetComponent<BuildingCompletePopup>(),
            canvas.Transform.Find(nameof(CannotAffordPurchasePopup))?.GameObject.GetComponent<CannotAffordPurchasePopup>(), tooMany.GetComponent<TooManyPlayersPopup>());
        OnlineScreens.Wire(nav, hub.GetComponent<FranchiseHub>()!, canvas.Transform, teamManagement, art);
        // Given separately from PlayerDetailsScreens.Wire above: the popup is looked up only here,
        // after the hub's wiring. Moving this line up could find nothing and pass null.
        PlayerDetailsScreens.UseCannotAffordPopup(renamePopup, canvas.Transform.Find(nameof(CannotAffordPurchasePopup))?.GameObject.GetComponent<CannotAffordPurchasePopup>());
        WireExit(nav, exit);
        WireSettings(nav, settings);
        SocialScreens.Wire(nav, hub.GetComponent<FranchiseHub>()!, canvas.Transform, settings);
        WireGeneric(nav, generic);
        // The store places the currency popup the objectives pay through.
        StoreScreens.Wire(nav, canvas.Transform, art);
        SpecialOfferScreens.Wire(nav, canvas.Transform, art);
        // Added while the holder is still inactive, like the navigator and the runner, and given
        // to the objectives popups on the next line.
        var objectives = ObjectiveController.AddTo(holder, nav, runner);
        ObjectivesPopupScreens.Wire(nav, canvas.Transform, hub, objectives, art);
        // The last step on purpose: with this the components on the holder come alive and find
        // their menus, popups and buttons already bound.
        holder.SetActive(true);
        return nav;
    }

    /// <summary>
    /// Returns null for a missing path or a missing Button and, unlike OnClick, logs nothing. It
    /// serves fields that may stay empty.
    /// </summary>
    private static Button? ButtonAt(GameObject root, string path) => root.Transform.Find(path)?.GameObject.GetComponent<Button>();

    private static void WireHub(MenuNavigation nav, GameObject hub, GameObject exit, GameObject settings)
    {
        // Exit and settings open as popups over the hub, while the team editor and the trophy room
        // are menus reached with NavigateForward. The two ways have their own way back:
        // PopupNavigateBack and NavigateBack.
        OnClick(hub, "Exit", () => nav.PopupShow(exit));
        OnClick(hub, "Settings", () => nav.PopupShow(settings));
    }

    private static void WireHubTiles(MenuNavigation nav, TournamentRunner runner, GameObject hub, GameObject editTeam, GameObject trophyRoom, GameObject generic)
    {
        // The layout's root gets this component here in code. The rest of the method fills its
        // fields from the layout's children by path, so renaming a child in the layout leaves a
        // field null or a button unbound.
        var franchiseHub = hub.AddComponent<FranchiseHub>();
        franchiseHub.TournamentRunner = runner;
        franchiseHub.MenuNavigation = nav;
        // This is the OK button of the generic popup, the same one to which WireGeneric adds
        // closing the popup. Both uses share one button, so a change to it touches both.
        franchiseHub.StartOverButton = ButtonAt(generic, "Panel/OK");
        if (hub.Transform.Find("TeamName")?.GameObject.GetComponent<Text>() is { } teamName) franchiseHub.TeamNames.Add(teamName);
        franchiseHub.PlayerProfileImage = hub.Transform.Find("Team/ProfilePicture")?.GameObject.GetComponent<Image>();
        // The hub's tutorial steps, in the layout's order.
        franchiseHub.Tutorials.Steps.AddRange(hub.GetComponentsInChildren<BaseTutorial>(includeInactive: true));
        // Inactive tiles are taken too, so a tile that is hidden now is already bound when it is
        // shown later.
        foreach (var tile in hub.GetComponentsInChildren<HubButton>(includeInactive: true))
        {
            tile.TournamentRunner = runner;
            franchiseHub.Tiles.Add(tile);
            // An image is turned into a ring that fills from the top when its name ends in
            // "Radial", with the case as written: "ProgressRadial" is taken, "RadialBack" and
            // "progressradial" are not.
            foreach (var image in tile.GetComponentsInChildren<Image>(includeInactive: true))
                if (image.Name.EndsWith("Radial", StringComparison.Ordinal))
                {
                    image.Type = ImageType.Filled;
                    image.FillMethod = FillMethod.Radial360;
                    image.FillOrigin = FillOrigin.Top;
                }
        }
        OnClick(hub, "Play", franchiseHub.OnNextMatchButtonPressed);
        // The tile names and handler names differ: EnglishLeague runs the SixNations handler, and
        // AustralianLeague below runs the WorldCup one. Search by the path here when tracing a
        // click.
        OnClick(hub, "EnglishLeague", franchiseHub.OnNextMatchButtonPressedSixNations);
        OnClick(hub, "AustralianLeague", franchiseHub.OnNextMatchButtonPressedWorldCup);
        OnClick(hub, "Team", () => nav.NavigateForward(editTeam));
        OnClick(hub, "TrophyRoom", () => nav.NavigateForward(trophyRoom));
    }

    private static void WireEditTeam(MenuNavigation nav, GameObject root)
    {
        // Added in code and filled by path, as with the hub. A missing field or toggle group is
        // logged and left null; a missing button, image or highlight is left null without a log
        // line.
        var editor = root.AddComponent<EditTeamInfo>();
        editor.MenuNavigation = nav;
        editor.TeamName = AddInputField(root, "Panel/NameRow/Name");
        editor.ShortName = AddInputField(root, "Panel/ShortNameRow/ShortName");
        editor.ConfirmButton = ButtonAt(root, "Confirm");
        // In each group a toggle's place in the list is the choice it stands for, so the rows of
        // the layout have to keep the order of the editor's tables.
        editor.RegionSelection = BindToggleGroup(root, "Panel/Regions");
        editor.KitSelection = BindToggleGroup(root, "KitPanel/KitTypes");
        editor.KitStyleSelection = BindToggleGroup(root, "KitPanel/KitStyles");
        editor.PrimaryColourSelection = BindToggleGroup(root, "KitPanel/PrimaryColours");
        editor.SecondaryColourSelection = BindToggleGroup(root, "KitPanel/SecondaryColours");
        editor.IntroMessage = root.Transform.Find("IntroMessage")?.GameObject;
        editor.NameHighlight = root.Transform.Find("Panel/NameRow/NameHighlight")?.GameObject;
        editor.IntroCloseButton = ButtonAt(root, "IntroMessage/IntroClose");
        if (root.Transform.Find("KitPanel/KitPreview")?.GameObject.GetComponent<Image>() is { } preview) editor.KitImages.Add(preview);
        editor.PlayerProfileImage = root.Transform.Find("ProfilePicture")?.GameObject.GetComponent<Image>();
        // A missing style holder gives an empty loop. A style without a "Kit" image adds nothing,
        // so the images after it move up one place in the list.
        foreach (var style in root.Transform.Find("KitPanel/KitStyles")?.Children ?? [])
            if (style.Find("Kit")?.GameObject.GetComponent<Image>() is { } shirt) editor.KitStyleImages.Add(shirt);
    }

    /// <summary>
    /// A group of toggle rows: each row is a button (so keys and pad reach it) whose press switches its toggle on; the
    /// toggles join the group in the layout's order, which is the order of the editor's tables.
    /// </summary>
    private static SimpleToggleGroup? BindToggleGroup(GameObject root, string path)
    {
        var holder = root.Transform.Find(path);
        var group = holder?.GameObject.GetComponent<SimpleToggleGroup>();
        if (holder == null || group == null) { Log.Error($"FrontEnd: {root.Name} has no toggle group at {path}."); return null; }
        // The copied layout can bring along its template's list. Emptying it first leaves only
        // this copy's own toggles, in the order of the rows.
        group.m_Toggles.Clear();
        foreach (var row in holder.Children)
        {
            // A row without a switch or a button is passed over and takes no index: with rows A, a
            // heading and B, A is 0 and B is 1.
            if (row.Find("Switch")?.GameObject.GetComponent<SimpleToggle>() is not { } toggle || row.GameObject.GetComponent<Button>() is not { } button) continue;
            // Keys and pad are to stop on the row's button only; with the switch left navigable
            // there would be two stops in each row.
            toggle.Navigation = new Navigation { Mode = NavigationMode.None };
            toggle.Group = group;
            group.m_Toggles.Add(toggle);
            // Sets the toggle on rather than flipping it, so pressing the chosen row again keeps
            // it chosen. Each pass of the loop has its own toggle variable, so each button holds
            // its own row's switch.
            button.OnClick.AddListener(() => toggle.Set(true, true));
        }
        return group;
    }

    internal static InputField? AddInputField(GameObject root, string path)
    {
        var box = root.Transform.Find(path)?.GameObject;
        if (box == null)
        {
            Log.Error($"FrontEnd: {root.Name} has no field {path}.");
            return null;
        }
        // The layout supplies just the box, its image and a "Text" child; the input field is added
        // here. Without that child the field is still returned, but with no text component to
        // write to.
        var field = box.AddComponent<InputField>();
        field.TargetGraphic = box.GetComponent<Image>();
        field.TextComponent = box.Transform.Find("Text")?.GameObject.GetComponent<Text>();
        // What the user types is shown character by character: a name holding markup tags appears
        // with the tags instead of being styled by them.
        if (field.TextComponent != null) field.TextComponent.SupportRichText = false;
        return field;
    }

    // A copy of a layout keeps the records of its template: each copy's panels are bound to its own objects here.
    private static void BindTierPanels(GameObject root)
    {
        // The trophy room component has to be on the layout's root; it is used without a check.
        // Its list is emptied before the loop so that the template's records do not stay beside
        // the new ones.
        var room = root.GetComponent<TrophyRoom>()!;
        room.TrophyPanels.Clear();
        // Counts up from Tier0 and ends at the first number missing, so the tiers have to be
        // numbered without a gap: with Tier0, Tier1 and Tier3 only two panels are bound. A panel's
        // index equals its tier's number.
        for (int i = 0; root.Transform.Find($"Tiers/Tier{i}") is { } tier; i++)
        {
            // Gives null for a child that is missing or lacks the component, so a tier may leave
            // parts out and still get its panel.
            T? At<T>(string name) where T : Component => tier.Find(name)?.GameObject.GetComponent<T>();
            room.TrophyPanels.Add(new TrophyRoom.TierPanel
            {
                WinCount = At<Text>("WinCount"),
                PromotionCount = At<Text>("PromotionCount"),
                PlayedObject = tier.Find("Played")?.GameObject,
                CurrentObject = tier.Find("CurrentBand")?.GameObject,
                NotWonImage = At<Image>("NotWon"),
                WonImage = At<Image>("Won"),
                NotPromotedImage = At<Image>("NotPromoted"),
                PromotedImage = At<Image>("Promoted"),
            });
        }
    }

    /// <summary>
    /// Gathers the objects of one league's half of the popup. A record is returned even when the
    /// container is missing; its fields are then all null and nothing is logged.
    /// </summary>
    private static WonTournamentPopup.GameMode WonLayout(GameObject root, string path)
    {
        var container = root.Transform.Find(path);
        T? At<T>(string name) where T : Component => container?.Find(name)?.GameObject.GetComponent<T>();
        return new WonTournamentPopup.GameMode
        {
            Container = container?.GameObject,
            TeamName = At<Text>("TeamName"),
            TeamIcon = At<Image>("TeamIcon"),
            PackImage = At<Image>("PackImage"),
            Message = At<Text>("Message"),
        };
    }

    private static void WireTrophyPopup(MenuNavigation nav, GameObject root)
    {
        // The trophy model has a stage and a camera of its own. The popup and the model view get
        // the same parent, so that what the popup puts there is what the view works on.
        var (parent, camera) = TrophyModelView.BuildStage();
        root.GetComponent<TrophyAwardedPopup>()!.TrophyParent = parent;
        var view = root.GetComponent<TrophyModelView>()!;
        view.Parent = parent;
        view.Camera = camera;
        OnClick(root, "Panel/Continue", () => nav.PopupNavigateBack(true));
    }

    private static void WireWonPopup(MenuNavigation nav, TournamentRunner runner, GameObject root)
    {
        var popup = root.GetComponent<WonTournamentPopup>()!;
        popup.MenuNavigation = nav;
        popup.TournamentRunner = runner;
        popup.EnglishLeagueMode = WonLayout(root, "Panel/English");
        popup.AustralianLeagueMode = WonLayout(root, "Panel/Australian");
        // The popup loads its own set of menu pictures, apart from the one Build makes for the
        // squad screens. AssetLookup is left as it was when the load fails.
        var art = new GameObject("MenuAssetReferences", root.Transform).AddComponent<MenuAssetReferences>();
        if (art.Load()) popup.AssetLookup = art;
        // Goes to the popup's own handler and not straight to the navigator, as the other popups
        // do, because this popup has its pack to claim on closing.
        OnClick(root, "Panel/Close", popup.CloseButtonPressed);
    }

    private static void WireExit(MenuNavigation nav, GameObject exit)
    {
        OnClick(exit, "Panel/No", () => nav.PopupNavigateBack(true));
        // Needs no navigator instance, as CloseApp is static; the No button above only closes the
        // popup.
        OnClick(exit, "Panel/Yes", MenuNavigation.CloseApp);
    }

    private static void WireGeneric(MenuNavigation nav, GameObject generic) =>
        OnClick(generic, "Panel/OK", () => nav.PopupNavigateBack(true));

    private static void WireSettings(MenuNavigation nav, GameObject root)
    {
        var popup = root.GetComponent<SettingsPopup>()!;
        popup.MenuNavigation = nav;
        // The user's id comes from outside: no markup of it is drawn.
        if (popup.UserId != null) popup.UserId.SupportRichText = false;
        if (popup.Credits != null) popup.Credits.SupportRichText = false;
        // Each OnClick below logs a missing button and goes on, so a layout lacking one row still
        // gets the others bound.
        OnClick(root, "Panel/Back", popup.OnCloseButton);
        BindRow(root, "Panel/Sound", popup.Sound, popup.OnEnableSound);
        BindRow(root, "Panel/SendStatsContainer/SendStats", popup.SendStats, popup.OnSendStats);
        OnClick(root, "Panel/PrivacyPolicyContainer/PrivacyPolicy", popup.OnPrivacyPolicyPressed);
        OnClick(root, "Panel/SignIn", popup.OnLogInOut);
        OnClick(root, "Panel/MoreGames", popup.GoToMoreGames);
        OnClick(root, "Panel/Achievements", popup.GoToAchievements);
        OnClick(root, "Panel/Leaderboards", popup.GoToLeaderboards);
        // The same three buttons were bound to their clicks above; here the popup gets hold of the
        // buttons themselves, and two of them are hidden below when there is no scores service.
        popup.MoreGames = ButtonAt(root, "Panel/MoreGames");
        popup.Achievements = ButtonAt(root, "Panel/Achievements");
        popup.Leaderboards = ButtonAt(root, "Panel/Leaderboards");
        // Achievements and leaderboards are the scores service's own screens: without one there is nothing to open.
        bool scores = SettingsPopup.ScoresService != null;
        popup.Achievements?.GameObject.SetActive(scores);
        popup.Leaderboards?.GameObject.SetActive(scores);
        BuildLanguages(root, popup);
    }

    // A row is a button (so keys and pad reach it like any other) whose press flips the switch inside it.
    private static void BindRow(GameObject root, string path, SimpleToggle? toggle, Action<bool> changed)
    {
        // The switch comes from the popup's own field, while the path names the row's button
        // around it. Without a switch the row is left unbound, so that a press cannot reach a null
        // toggle.
        if (toggle == null) { Log.Error($"FrontEnd: {root.Name} has no switch at {path}."); return; }
        toggle.Navigation = new Navigation { Mode = NavigationMode.None };
        // The handler listens to the switch and not to the row, so it hears of the change from
        // whichever of the two it came.
        toggle.onValueChanged.AddListener(changed);
        // Reads the state at the moment of the press, so each press reverses it. This differs from
        // the rows of a toggle group, where a press only switches on.
        OnClick(root, path, () => toggle.Set(!toggle.isOn, true));
    }

    /// <summary>One language toggle per shipped term table, named in its own language.</summary>
    private static void BuildLanguages(GameObject root, SettingsPopup popup)
    {
        var holder = root.Transform.Find("Panel/Languages");
        var template = holder?.Find("LanguageTemplate");
        var group = holder?.GameObject.GetComponent<SimpleToggleGroup>();
        // All three parts are needed: the holder to put rows in, the template to copy and the
        // group that joins the toggles. Without one of them the popup opens with no languages to
        // choose.
        if (holder == null || template == null || group == null) { Log.Error("FrontEnd: the settings popup has no language row."); return; }
        var languages = ShippedLanguages();
        float width = template.GameObject.GetComponent<RectTransform>()!.Size.X;
        for (int i = 0; i < languages.Count; i++)
        {
            // Each language gets a copy of the template row, and the template itself is not used
            // as one. The copies are switched on below, so the template may be kept hidden in the
            // layout.
            var row = EngineObject.Instantiate(template.GameObject, holder);
            row.Name = "Language_" + languages[i];
            // The rows stand side by side with a gap of 16: for a template 100 wide they begin at
            // 0, 116 and 232.
            row.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(i * (width + 16), 0);
            row.SetActive(true);
            var toggle = row.Transform.Find("Switch")!.GameObject.GetComponent<SimpleToggle>()!;
            toggle.Navigation = new Navigation { Mode = NavigationMode.None };
            toggle.UniqueID = languages[i];
            toggle.Group = group;
            group.m_Toggles.Add(toggle);
            var label = row.Transform.Find("Label")?.GameObject.GetComponent<Text>();
            if (label != null) label.Value = LanguageName(languages[i]);
            // The lambda needs a copy of its own: all passes of a for loop share the one i, which
            // equals the number of languages by the time a toggle is pressed.
            int index = i;
            // Only a switch-on picks a language. A toggle that goes off when another is chosen
            // must not set its own language again.
            toggle.onValueChanged.AddListener(on => { if (on) popup.ToggleLanguage(index); });
            row.GetComponent<Button>()!.OnClick.AddListener(() => toggle.Set(true, true));
            // The two lists grow together, one entry each per language, in the order of the index
            // that is passed to ToggleLanguage.
            popup.LanguageToggles.Add(toggle);
            popup.LanguageNames.Add(languages[i]);
        }
    }

    /// <summary>
    /// Finds the languages by the files in the texts folder, so adding a table adds a language to
    /// the settings. The list is never empty: without the folder, or without a fitting file in it,
    /// it holds the fallback language alone.
    /// </summary>
    public static List<string> ShippedLanguages()
    {
        string folder = Path.Combine(Application.AssetsPath, "texts");
        if (!Directory.Exists(folder)) return [Localization.kFallbackLanguage];
        // Only names made of lower-case ASCII letters and hyphens count as languages: "en" and
        // "pt-br" are kept, "en_us" and "zh-Hans" are left out. The ordinal sort gives the same
        // order on every machine, whatever order the folder lists its files in.
        var names = Directory.GetFiles(folder, "*.json").Select(Path.GetFileNameWithoutExtension).OfType<string>()
            .Where(n => n.Length > 0 && n.All(c => char.IsAsciiLetterLower(c) || c == '-')).OrderBy(n => n, StringComparer.Ordinal).ToList();
        return names.Count > 0 ? names : [Localization.kFallbackLanguage];
    }

    /// <summary>Each table names its own language ("Settings/Language_en"); the code stands in for a table that does not.</summary>
    public static string LanguageName(string code)
    {
        string key = kLanguageTermPrefix + code;
        // An empty name counts as a missing one, so the row's label is never blank for a language
        // code.
        return Localization.TryGet(key, out var name) && name.Length > 0 ? name : code;
    }
}

/// <summary>The menu under an open popup takes no selection or taps: keys and pad stay inside the popup.</summary>
public sealed class FrontEndInteraction : Component
{
    public MenuNavigation? Navigation;
    // Filled again each frame; kept so the frame's queries allocate nothing.
    private readonly List<GameObject> _tagged = [];

    /// <summary>
    /// Run after the frame's updates, so a popup opened or closed in one of them changes the menus
    /// in the same frame.
    /// </summary>
    protected override void LateUpdate()
    {
        if (Navigation == null) return;
        // The navigator gives an empty name when no popup is open. The flag is written to the
        // menus every frame in both cases, so they answer again as soon as the last popup closes,
        // with no event to listen for.
        bool popupOpen = Navigation.GetCurrentPopupName().Length > 0;
        GameObject.FindGameObjectsWithTag(Navigation.MenuTag, _tagged);
        foreach (var menu in _tagged)
            if (menu.GetComponent<CanvasGroup>() is { } group) group.Interactable = !popupOpen;
        // The list is filled a second time below, now with popups. It must not be filled before
        // the loop over the menus is done, as both use the same one.
        if (!popupOpen) return;
        // A popup laid out inside its menu would be shut with it: it answers to its own group.
        GameObject.FindGameObjectsWithTag(Navigation.PopupTag, _tagged);
        foreach (var popup in _tagged)
        {
            // Only a popup that hangs below a menu needs this; one placed directly on the canvas
            // is not under the group that was just switched off.
            if (!InsideMenu(popup)) continue;
            // A popup without a group gets one the first time it is met, and later frames find
            // that one again. The setting is left on after the popup closes.
            var own = popup.GetComponent<CanvasGroup>() ?? popup.AddComponent<CanvasGroup>();
            own.IgnoreParentGroups = true;
        }
    }

    private bool InsideMenu(GameObject popup)
    {
        // Starts at the parent, so the popup's own tag does not count, and climbs to the root.
        // Navigation is known to be set, as LateUpdate returns early without it.
        for (var t = popup.Transform.Parent; t != null; t = t.Parent)
            if (t.GameObject.CompareTag(Navigation!.MenuTag)) return true;
        return false;
    }
}

/// <summary>The squad screen's scene: makes the fixture league active once it has loaded, and fills the screen with it.</summary>
internal sealed class SquadSceneLeagueWait : Component
{
    /// <summary>
    /// Set by OpenTeamManagement right after the component is added. While it is null the component
    /// just goes on waiting.
    /// </summary>
    public TournamentRunner? Runner;

    protected override void Update()
    {
        // Asks again each frame until the runner has its league; there is no limit to the wait.
        if (Runner?.GetLeague() is not { } league) return;
        // Comes before the screens are filled, so that they find the championship active when they
        // build their contents.
        ChampionshipManager.Instance?.SetActiveChampionship(league);
        // Only the screens now showing are filled. The squad scene and the kit selection scene
        // both use this component, hence the two loops, of which one may find nothing to do.
        foreach (var screen in GameObject.FindObjectsOfType<TeamManagement>())
            if (screen.GameObject.ActiveInHierarchy) screen.Populate(false);
        foreach (var kits in GameObject.FindObjectsOfType<KitSelectTournament>())
            if (kits.GameObject.ActiveInHierarchy) kits.Refresh();
        // The work is done once: without this the screens would be filled again every frame, over
        // whatever the user had changed.
        EngineObject.Destroy(this);
    }
}
