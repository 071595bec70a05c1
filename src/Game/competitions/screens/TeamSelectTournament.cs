/*
 * Drives a team picker from one index into a team list. SetTeamList only stores the list, so it
 * has to be called before the screen is enabled; OnEnable resets the index, paging moves it with
 * wrap-around, and both end in UpdateTeamInfo, which refills texts, dials and kits and restarts a
 * frame countdown. While that countdown runs, Update renders the two models with a disabled camera
 * and copies the result into the texture behind a UI image. AdvanceButton passes the shown team's
 * id to the runner and moves on to the hub or back a menu. TeamSelectScreens registers the scenes,
 * and its Wire must supply the references before the buttons can do anything.
 */
using System.Globalization;
using System.Numerics;
using DerirIvav.Championship;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;
using QuorinGameControls;
using static DerirIvav.FrontEndLayouts;

namespace DerirIvav;

/// <summary>
/// Picks the team to play a mode with: pages through the definition's eligible teams (a drag on the team bar, or
/// left and right on it with keys or pad), showing the team's name, its three ratings, its pack weight, a line on the
/// mode's rewards and two of its players in its home and away kits. Play makes it the user's team and starts the mode.
/// </summary>
public sealed class TeamSelectTournament : Component, ISwipeableButton, INonTouchKeys
{
    public const string kMenuName = "TeamSelect";
    public const string kTeamBarButton = "TeamBar_Home";
    public const string kPlayButton = "ButtonPlay";
    public const string kRewardsEnglishKey = "TeamSelect/RewardsMessageEnglish";
    public const string kRewardsAustralianKey = "TeamSelect/RewardsMessageAustralian";
    // Roster entries that dress the two models.
    public const int kHomeModelEntry = 1;
    /// <summary>
    /// An index into the roster, so a team needs at least ten entries for the away model to be
    /// dressed; Dress skips a shorter roster.
    /// </summary>
    public const int kAwayModelEntry = 9;
    private const int kPictureWidth = 544, kPictureHeight = 408;
    /// <summary>
    /// Counted in Update calls, not time: at 60 frames a second the 30 pictures span half a second.
    /// </summary>
    private const int kPictureFrames = 30;

    public Button? FirstSelectedButton;
    public TournamentRunner? TournamentRunner;
    public FranchiseHub? FranchiseHub;
    public MenuNavigation? MenuNavigation;
    public MenuAssetReferences? AssetReferences;
    public GameObject? HomeTeamBar, SixNationsTeamBar;
    public GameObject? WorldCupBar, SixNationsBar;
    public Text? HomeBackStat, HomeForwardStat, HomeOverallStat, HomePackWeight;
    public Image? HomeBackRadial, HomeForwardRadial, HomeOverallRadial;
    public Ovalmark.CustomPlayer? HomePlayer, AwayPlayer;
    public Camera? ModelCamera;
    public Image? ModelPicture;

    private TeamList? _teamList;
    /// <summary>
    /// Stays within 0 to Count - 1: paging wraps it and UpdateTeamInfo clamps it before use.
    /// </summary>
    private int _teamIndex;
    private RugbyTeamData? _homeTeamData;
    private bool _isAustralianLeague;
    private readonly NonTouchHelper _nonTouch = new();
    /// <summary>
    /// Turns true once and stays so; until then OnEnable, OnDisable and Update leave the helper
    /// alone, because AwakeNonTouch has not run.
    /// </summary>
    private bool _nonTouchWoken;
    private RenderTexture? _target;
    private Texture2D? _picture;
    private int _pictureFrames;

    public RugbyTeamData? ShownTeam => _homeTeamData;
    public int TeamIndex => _teamIndex;
    public bool IsAustralianLeague => _isAustralianLeague;
    public NonTouchHelper NonTouch => _nonTouch;

    /// <summary>
    /// A null definition gives a null list, on which paging and UpdateTeamInfo simply return.
    /// Nothing is redrawn here and the index is kept, so a screen already open shows the new list
    /// only after the next paging or enabling.
    /// </summary>
    public void SetTeamList(RugbyChampionshipData? championshipData)
    {
        _teamList = championshipData?.EligibleTeams;
        Log.Warning("SetTeamList");
        Log.Warning(string.Format(CultureInfo.InvariantCulture, "num:{0}", _teamList?.Teams.Count ?? 0));
        for (int i = 0; i < (_teamList?.Teams.Count ?? 0); i++)
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "{0}: {1}", i, _teamList!.Teams[i]?.FullTeamName));
    }

    protected override void OnEnable()
    {
        if (_nonTouchWoken) _nonTouch.OnEnableNonTouch(FirstSelectedButton);
        // The models are built the first time the screen shows, not with the front end.
        if (HomePlayer == null && AwayPlayer == null && ModelCamera == null) (HomePlayer, AwayPlayer, ModelCamera) = BuildStage();
        // Each showing starts again at the first team; the choice from an earlier visit is not
        // kept.
        _teamIndex = 0;
        // Must be settled before UpdateTeamInfo, which picks the bar, the name text and the
        // rewards message by it. No manager, or any other kind of championship, counts as not
        // Australian.
        _isAustralianLeague = ChampionshipManager.Instance?.GetActiveChampionship() is AustralianLeague;
        HomeTeamBar?.SetActive(!_isAustralianLeague);
        SixNationsTeamBar?.SetActive(_isAustralianLeague);
        UpdateTeamInfo();
    }

    protected override void OnDisable()
    {
        if (_nonTouchWoken) _nonTouch.OnDisableNonTouch();
    }

    /// <summary>
    /// Both textures are created by TakePicture for this component alone, so they are released with
    /// it.
    /// </summary>
    protected override void OnDestroy()
    {
        if (_target != null) DestroyImmediate(_target);
        if (_picture != null) DestroyImmediate(_picture);
    }

    protected override void Update()
    {
        // Keys or a pad may first be noticed while the screen is already open. OnEnable has passed
        // by then, so the helper is woken and enabled here in one go.
        if (!_nonTouchWoken && NonTouchHelper.IsNonTouch())
        {
            _nonTouch.AwakeNonTouch(GameObject, FirstSelectedButton, false, null);
            _nonTouch.OnEnableNonTouch(FirstSelectedButton);
            _nonTouchWoken = true;
        }
        if (_nonTouchWoken) _nonTouch.UpdateNonTouch();
        // The models are photographed for a few frames after dressing, while their meshes and poses settle.
        if (_pictureFrames > 0)
        {
            _pictureFrames--;
            TakePicture();
        }
    }

    private void UpdateTeamInfo()
    {
        if (_teamList == null || _teamList.Teams.Count == 0) return;
        // Guards against a list that has shrunk since the index was set: index 7 in a list of 5
        // becomes 4.
        _teamIndex = Math.Clamp(_teamIndex, 0, _teamList.Teams.Count - 1);
        // An entry of another type makes this null; the method then stops with the earlier texts
        // still up, and AdvanceButton does nothing.
        _homeTeamData = _teamList.Teams[_teamIndex] as RugbyTeamData;
        if (_homeTeamData is not { } team) return;

        // The returned textures are not needed here: the calls fetch them through the cache and
        // log a missing one before Dress applies the kits. Only the home kit gets a second try.
        CheckKitTexture(team.HomeKit, retry: true);
        CheckKitTexture(team.AwayKit, retry: false);
        Dress(HomePlayer, team, team.HomeKit, kHomeModelEntry);
        Dress(AwayPlayer, team, team.AwayKit, kAwayModelEntry);
        // Restarts the countdown, so paging again before it ends still gives the newest team its
        // full run of pictures.
        _pictureFrames = kPictureFrames;

        GameObject? messageBar;
        string term;
        if (_isAustralianLeague)
        {
            // The two message bars exclude each other: each branch hides the other league's bar,
            // and the chosen one is shown below.
            messageBar = SixNationsBar;
            term = kRewardsAustralianKey;
            WorldCupBar?.SetActive(false);
        }
        else
        {
            SixNationsBar?.SetActive(false);
            messageBar = WorldCupBar;
            term = kRewardsEnglishKey;
        }
        messageBar?.SetActive(true);
        // The name goes to the first Text under the bar, so the layout must keep the team name
        // ahead of any other text there. The message bar follows the same rule.
        if (FirstText(_isAustralianLeague ? SixNationsTeamBar : HomeTeamBar) is { } name) name.Value = team.GetFullTeamName();
        if (FirstText(messageBar) is { } message)
            message.Value = TextReplacement.ReplaceText(Localization.GetOrEmpty(term), TextReplacement.Token.TeamName, CountryName(team).ToUpperInvariant(), false);

        // A team without attributes gets a fresh averages object, so the dials don't keep the
        // previous team's numbers.
        var averages = team.TeamAttributes ?? new TeamData.TeamAverages();
        SetDial(HomeBackStat, HomeBackRadial, averages.Backs);
        SetDial(HomeForwardStat, HomeForwardRadial, averages.Forwards);
        SetDial(HomeOverallStat, HomeOverallRadial, averages.Overall);
        // To a tenth: the float's own digits (680.80005) read as noise.
        if (HomePackWeight.IsAlive()) HomePackWeight!.Value = averages.PackWeight.ToString("0.#", LanguageCulture.Current);
        // Comes after the models have taken their new kits, so that what the previous team used
        // can be let go while the current kits are in use.
        SceneManager.UnloadUnusedAssets();
    }

    /// <summary>
    /// Turns a rating out of 100 into a fill from 0 to 1: 79.9 fills 0.799 of the dial and prints
    /// 79.
    /// </summary>
    private static void SetDial(Text? number, Image? dial, float value)
    {
        if (dial.IsAlive()) dial!.FillAmount = value / 100f;
        // Truncated, as the dial is: 79.9 is not yet 80.
        if (number.IsAlive()) number!.Value = ((int)value).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Inactive children count too, so a text is found even under a hidden bar. A null bar gives
    /// null, which the callers skip.
    /// </summary>
    private static Text? FirstText(GameObject? bar) => bar?.GetComponentsInChildren<Text>(includeInactive: true).FirstOrDefault();

    /// <summary>An international team's own name; otherwise its country's name, or its country code.</summary>
    public string CountryName(RugbyTeamData team)
    {
        if (team.TeamType == 0) return team.GetFullTeamName();
        // An empty name is treated like a missing one, so the country code is the last resort in
        // both cases.
        if (AssetReferences != null && AssetReferences.GetCountryName(team.GetCountry()) is { Length: > 0 } name) return name;
        return team.CountryCode;
    }

    /// <summary>Loads the kit's texture through the cache (once more after a stale entry); a kit without one is logged.</summary>
    public static Texture? CheckKitTexture(KitData? kit, bool retry)
    {
        string? path = kit.GetFullKitTexturePath();
        var texture = path != null ? ResourceCache<Texture>.Load(path) : null;
        // At most two loads: the cache entry is dropped first, since otherwise the second Load
        // could return the same stale result. Without a path there is nothing to retry.
        if (texture == null && retry && path != null)
        {
            ResourceCache<Texture>.Uncache(path);
            texture = ResourceCache<Texture>.Load(path);
        }
        if (texture == null) Log.Warning("TeamSelectTournament mainTexture is null");
        return texture;
    }

    /// <summary>
    /// When the team has no roster or no player at that entry, the model keeps whatever it wore
    /// before.
    /// </summary>
    private static void Dress(Ovalmark.CustomPlayer? model, RugbyTeamData team, KitData? kit, int entry)
    {
        if (model == null || team.Roster is not { } roster || entry >= roster.Length || roster[entry] is not { } player) return;
        model.SetFromPlayerData(player);
        model.SetKitFromTeam(team, kit);
    }

    private void TakePicture()
    {
        if (ModelCamera == null || ModelPicture == null) return;
        // Made on the first picture and reused from then on; the size is constant, so they never
        // need rebuilding.
        _target ??= new RenderTexture(kPictureWidth, kPictureHeight);
        _picture ??= new Texture2D(kPictureWidth, kPictureHeight);
        // The active render target is global state. It is put back below, or later drawing and
        // reading would go on using this screen's texture.
        var previous = RenderTexture.Active;
        ModelCamera.TargetTexture = _target;
        ModelCamera.Render();
        // ReadPixels reads from the active target, so the switch has to come before it; Apply then
        // uploads the copied pixels for drawing.
        RenderTexture.Active = _target;
        _picture.ReadPixels(new Rect(0, 0, kPictureWidth, kPictureHeight), 0, 0);
        _picture.Apply(false);
        RenderTexture.Active = previous;
        // One sprite is enough: once the image shows _picture, later frames only change the pixels
        // inside it.
        if (ModelPicture.Sprite == null || ModelPicture.Sprite.Texture != _picture)
            ModelPicture.Sprite = Sprite.Create(_picture, new Rect(0, 0, kPictureWidth, kPictureHeight), new Vector2(0.5f, 0.5f));
    }

    public void ShowPreviousTeam()
    {
        if (_teamList == null || _teamList.Teams.Count == 0) return;
        // Wraps at the start: with 5 teams, index 0 goes to 4.
        _teamIndex = _teamIndex == 0 ? _teamList.Teams.Count - 1 : _teamIndex - 1;
        UpdateTeamInfo();
    }

    public void ShowNextTeam()
    {
        if (_teamList == null || _teamList.Teams.Count == 0) return;
        // Wraps at the end: with 5 teams, index 4 goes to 0. The comparison also brings an index
        // beyond a shortened list back to 0.
        _teamIndex = _teamIndex >= _teamList.Teams.Count - 1 ? 0 : _teamIndex + 1;
        UpdateTeamInfo();
    }

    public void SwipeObjectLeft(GameObject swipable)
    {
        // Left means the previous team here and in OnNonTouchKeyPressed, so both kinds of input
        // page the same way.
        if (IsTeamBar(swipable)) ShowPreviousTeam();
    }

    public void SwipeObjectRight(GameObject swipable)
    {
        if (IsTeamBar(swipable)) ShowNextTeam();
    }

    /// <summary>
    /// The dragged object may be the bar or anything beneath it. The null test comes first because
    /// a null object would otherwise equal a bar that was never assigned.
    /// </summary>
    private bool IsTeamBar(GameObject? swipable) =>
        swipable != null && (swipable == HomeTeamBar || swipable == SixNationsTeamBar
            || (HomeTeamBar != null && swipable.Transform.IsChildOf(HomeTeamBar.Transform))
            || (SixNationsTeamBar != null && swipable.Transform.IsChildOf(SixNationsTeamBar.Transform)));

    public void OnNonTouchKeyPressed(Button button, NonTouchKeyDirection direction)
    {
        if (button == null || button.GameObject.Name != kTeamBarButton) return;
        switch (direction)
        {
            case NonTouchKeyDirection.NonTouchKeyLeft: ShowPreviousTeam(); break;
            case NonTouchKeyDirection.NonTouchKeyRight: ShowNextTeam(); break;
            // Enter on the bar only moves the highlight to Play; the mode starts when that button
            // is pressed in turn.
            case NonTouchKeyDirection.NonTouchKeyEnter: _nonTouch.SetHighlighted(kPlayButton); break;
        }
    }

    public void AdvanceButton()
    {
        if (_homeTeamData == null || TournamentRunner == null) return;
        // The team is handed over before any navigation, so the hub's next-match call below runs
        // with the choice already made.
        TournamentRunner.SetTeamSelected(_homeTeamData.TeamId, -1);
        var active = ChampionshipManager.Instance?.GetActiveChampionship();
        // The "or" belongs to the type pattern, so this reads as (either league) and a hub
        // present. A league without a hub falls through to NavigateBack.
        if (active is AustralianLeague or EnglishLeague && FranchiseHub != null)
        {
            // The hub's method names don't match the leagues: the WorldCup one serves the
            // Australian league and the SixNations one the English.
            if (active is AustralianLeague) FranchiseHub.OnNextMatchButtonPressedWorldCup();
            else FranchiseHub.OnNextMatchButtonPressedSixNations();
            // Back from the league's entry leads to the hub.
            if (MenuNavigation != null)
            {
                // Done after the hub's call, so whatever the stack holds by then is dropped and
                // the hub is its sole entry.
                MenuNavigation.MenuStack.Clear();
                MenuNavigation.MenuStack.Add(FranchiseHub.GameObject);
            }
            return;
        }
        TournamentRunner.FrontEndNavigation?.NavigateBack();
    }

    /// <summary>A stage far from the front end's view: the two models side by side, a camera on them and a light.</summary>
    public static (Ovalmark.CustomPlayer Home, Ovalmark.CustomPlayer Away, Camera Camera) BuildStage()
    {
        var stage = new GameObject("TeamSelectStage");
        stage.Transform.Position = new Vector3(0, -800, 0);
        var home = Model(stage, "HomePlayer", -0.55f);
        var away = Model(stage, "AwayPlayer", 0.55f);
        var cameraObject = new GameObject("TeamSelectCamera", stage.Transform);
        cameraObject.Transform.LocalPosition = new Vector3(0f, 1.05f, 4.4f);
        // LookAt takes a world point, hence the added stage position, whereas the camera's own
        // place is local. From height 1.05 to 0.95 it looks slightly down.
        cameraObject.Transform.LookAt(stage.Transform.Position + new Vector3(0f, 0.95f, 0f));
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.106f, 0.141f, 0.188f);
        camera.FieldOfView = 30f;
        // Kept from drawing by itself; TakePicture calls Render when a picture is wanted.
        camera.Enabled = false;
        var light = new GameObject("TeamSelectLight", stage.Transform).AddComponent<Light>();
        light.Transform.LocalRotation = Quat.Euler(35f, 160f, 0f);
        return (home, away, camera);
    }

    private static Ovalmark.CustomPlayer Model(GameObject stage, string name, float x)
    {
        var holder = new GameObject(name, stage.Transform);
        // The holder stays inactive while the model is added and placed, so the component's enable
        // step runs only once everything is set up.
        holder.SetActive(false);
        holder.Transform.LocalPosition = new Vector3(x, 0f, 0f);
        var model = CustomiserScene.AddCustomPlayer(holder);
        holder.SetActive(true);
        return model;
    }
}

/// <summary>Binds the team selection layout to the runner, the hub and its model stage; both club leagues open it.</summary>
public static class TeamSelectScreens
{
    public const string kLayout = "ui/frontend/team-select";

    public static readonly Type[] s_types = [typeof(TeamSelectTournament), typeof(SwipeButton)];

    /// <summary>"TeamSelect" and "TeamSelectAustralian": the hub's league tile pressed on fresh data, so the league has no save.</summary>
    public static void Register(Func<MenuNavigation?> hubScene)
    {
        // hubScene is called when the scene is opened, not at registration, so each opening asks
        // for its navigation anew.
        SceneManager.RegisterScene(TeamSelectTournament.kMenuName, _ => Open(hubScene(), australian: false));
        SceneManager.RegisterScene(TeamSelectTournament.kMenuName + "Australian", _ => Open(hubScene(), australian: true));
    }

    private static MenuNavigation? Open(MenuNavigation? nav, bool australian)
    {
        // Without a navigation, a canvas or this menu, the scene is returned as it came and no
        // league is started.
        if (nav?.MenuCanvas?.Transform.Find(TeamSelectTournament.kMenuName) is not { } menu) return nav;
        // Set before the runner acts, so that the navigation already starts from this menu when
        // the league is begun.
        nav.StartMenu = menu.GameObject;
        var runner = nav.GetComponent<TournamentRunner>();
        if (australian) runner?.OnStartAustralianLeagueClicked();
        else runner?.OnStartEnglishLeagueClicked();
        return nav;
    }

    public static void Wire(MenuNavigation nav, TournamentRunner runner, FranchiseHub? hub, GameObject root, MenuAssetReferences? art)
    {
        var screen = root.GetComponent<TeamSelectTournament>()!;
        screen.TournamentRunner = runner;
        screen.MenuNavigation = nav;
        screen.FranchiseHub = hub;
        screen.AssetReferences = art;
        // Both leagues share one root and one screen component, which is why OnEnable has to work
        // out the league on each showing.
        runner.EnglishLeagueMode.TeamSelectionMenu = root;
        runner.AustralianLeagueMode.TeamSelectionMenu = root;
        // Swipe buttons report to ParentScript, so those under either bar must point at this
        // screen for a drag to page. A missing bar adds none.
        foreach (var bar in new[] { screen.HomeTeamBar, screen.SixNationsTeamBar })
            foreach (var swipe in bar?.GetComponentsInChildren<SwipeButton>(includeInactive: true) ?? [])
                swipe.ParentScript = screen;
        // FillAmount shows only on a filled image, so SetDial depends on this setup; the images
        // are found by the name "Radial".
        foreach (var image in root.GetComponentsInChildren<Image>(includeInactive: true))
            if (image.Name == "Radial")
            {
                image.Type = ImageType.Filled;
                image.FillMethod = FillMethod.Radial360;
                image.FillOrigin = FillOrigin.Top;
            }
        // The bar's name is a team's: no markup drawn.
        foreach (var text in root.GetComponentsInChildren<Text>(includeInactive: true)) text.SupportRichText = false;
        OnClick(root, "Back", nav.NavigateBack);
        OnClick(root, "ButtonPlay", screen.AdvanceButton);
        // Both layout variants get the same handlers; OnEnable decides which team bar is visible.
        foreach (var layout in new[] { "Default", "Australian" })
        {
            OnClick(root, layout + "/Previous", screen.ShowPreviousTeam);
            OnClick(root, layout + "/Next", screen.ShowNextTeam);
        }
    }
}
