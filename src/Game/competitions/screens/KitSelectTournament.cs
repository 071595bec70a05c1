/*
 * Turns the user's next fixture into two dressed player models, filled rating texts and a kit
 * choice per side that goes on to the match. Enabling the screen runs WakeModels, which records
 * the models' meshes and poses once, and then Refresh, which finds the teams, dresses the models
 * and proposes the kits. Touch toggles and pad buttons both end in SetHomeKit or SetAwayKit, which
 * store the choice in _homeKitAway and _awayKitAway and repaint the kit through Wear.
 * ModelsChanged then tells KitSelectStage that its picture is out of date. AdvancePressed reads
 * the two flags to build the match options.
 */
using System.Globalization;
using System.Numerics;
using DerirIvav.Championship;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;

namespace DerirIvav;

/// <summary>
/// The last screen before a match: the two sides of the user's next fixture with their ratings, both kits as flat
/// shirts and a player model in the kit each will wear. It proposes kits that do not clash; either side may switch
/// between home and away. Play checks energy, ends the pre-match flow, enters the match with the two kit indices and
/// charges the match once it has started.
/// </summary>
public class KitSelectTournament : Component, INonTouchToggle
{
    /// <summary>
    /// Compared exactly with the GameObject names inside the model: after a rename the renderer is
    /// null, and that part is neither shown nor painted.
    /// </summary>
    public const string kBodyMeshName = "player_back_body_LOD0";
    public const string kKitMeshName = "player_back_kit_LOD0";
    public const string kModelPartFormat = "{0}_{1}_LOD0";
    public const string kHomeToggleButton = "KitChange_Home";
    public const string kAwayToggleButton = "KitChange_Away";
    /// <summary>The skin value that wears no overlay.</summary>
    public const int kNoSkinOverlay = 8;
    private const int kFirstModelEntry = 1, kLastModelEntry = 12;

    public Button? FirstSelectedButton;
    public MenuNavigation? MenuNavigation;
    public TournamentRunner? TournamentController;
    public Text? HomeTeamName, AwayTeamName;
    public Text? HomeBackStat, HomeForwardStat, HomeOverallStat, AwayBackStat, AwayForwardStat, AwayOverallStat;
    public Image? HomeBackRadial, HomeForwardRadial, HomeOverallRadial, AwayBackRadial, AwayForwardRadial, AwayOverallRadial;
    public Text? HomePackWeight, AwayPackWeight;
    public GameObject? UserHomeTeamIcon, UserAwayTeamIcon;
    public Image? HomeShirtHomeTexture, HomeShirtAwayTexture, AwayShirtHomeTexture, AwayShirtAwayTexture;
    /// <summary>
    /// Both must be set before WakeModels does anything. KitSelectStage.Build sets them and then
    /// calls it, so they may arrive after Awake.
    /// </summary>
    public GameObject? HomePlayer, AwayPlayer;
    public Shader? NonColourisedShader, ColourisedShader;
    public Material? ShadowMaterial;
    public SimpleToggle? HomeHomeShirtToggle, HomeAwayShirtToggle, AwayHomeShirtToggle, AwayAwayShirtToggle;
    public List<Texture?> SkinTones = [];
    /// <summary>Match entry; the shell's match loader unless set.</summary>
    public Func<MatchOptions, bool>? EnterMatch;
    /// <summary>Told when a model's look changes, so a picture of it can be taken again.</summary>
    public event Action? ModelsChanged;

    /// <summary>
    /// Refresh leaves both set or both null. While they are null a kit switch still changes the
    /// flags below but paints nothing.
    /// </summary>
    private RugbyTeamData? _homeTeam, _awayTeam;
    /// <summary>
    /// True means kit index 1. These starting values stand until Refresh resolves the kits or a
    /// side switches.
    /// </summary>
    private bool _homeKitAway, _awayKitAway = true;
    /// <summary>
    /// World poses recorded by WakeModels and restored by Refresh, so a lasting move of a model has
    /// to be made before the models are woken.
    /// </summary>
    private Vector3 _homePlayerPosition, _awayPlayerPosition;
    private Quaternion _homePlayerRotation, _awayPlayerRotation;
    private readonly List<SkinnedMeshRenderer> _homeSkinnedMeshRendererList = [], _awaySkinnedMeshRendererList = [];
    private SkinnedMeshRenderer? _homePlayerBodyRenderer, _homePlayerKitRenderer, _awayPlayerBodyRenderer, _awayPlayerKitRenderer;
    private SkinnedMeshRenderer? _homeHead, _homeHair, _awayHead, _awayHair;
    private readonly NonTouchHelper _nonTouchHelper = new();
    private bool _nonTouchWoken, _wokenModels;

    public bool HomeKitAway => _homeKitAway;
    public bool AwayKitAway => _awayKitAway;
    public RugbyTeamData? HomeTeam => _homeTeam;
    public RugbyTeamData? AwayTeam => _awayTeam;
    public SkinnedMeshRenderer? HomeHead => _homeHead;
    public SkinnedMeshRenderer? AwayHead => _awayHead;
    public SkinnedMeshRenderer? HomeBody => _homePlayerBodyRenderer;
    public SkinnedMeshRenderer? AwayBody => _awayPlayerBodyRenderer;

    protected override void Awake()
    {
        WakeNonTouch();
        WakeModels();
    }

    private void WakeNonTouch()
    {
        // Does nothing until keys or a pad are in use, and nothing again once it has succeeded, so
        // Awake and Update can both call it.
        if (_nonTouchWoken || !NonTouchHelper.IsNonTouch()) return;
        _nonTouchHelper.AwakeNonTouch(GameObject, FirstSelectedButton, false, null);
        // When Transform.Find gives no Button, FindButton searches the descendants, inactive ones
        // included, and throws if there is none of that name.
        _nonTouchHelper.AddToggleButton(Transform.Find(kHomeToggleButton)?.GameObject.GetComponent<Button>() ?? FindButton(kHomeToggleButton));
        _nonTouchHelper.AddToggleButton(Transform.Find(kAwayToggleButton)?.GameObject.GetComponent<Button>() ?? FindButton(kAwayToggleButton));
        _nonTouchWoken = true;
    }

    private Button FindButton(string name) =>
        GetComponentsInChildren<Button>(includeInactive: true).FirstOrDefault(b => b.Name == name) ?? throw new InvalidOperationException($"KitSelect has no button {name}.");

    /// <summary>Takes the models' poses and meshes (once both are set), hides every mesh and adds the shadow pass.</summary>
    public void WakeModels()
    {
        // While a model is missing nothing is recorded, so a later call can still succeed. After a
        // success it must not run again: the lists would hold each renderer twice and the meshes
        // would gain a second shadow pass.
        if (_wokenModels || HomePlayer == null || AwayPlayer == null) return;
        _wokenModels = true;
        _homePlayerPosition = HomePlayer.Transform.Position;
        _homePlayerRotation = HomePlayer.Transform.Rotation;
        _awayPlayerPosition = AwayPlayer.Transform.Position;
        _awayPlayerRotation = AwayPlayer.Transform.Rotation;
        _homeSkinnedMeshRendererList.AddRange(HomePlayer.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true));
        _awaySkinnedMeshRendererList.AddRange(AwayPlayer.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true));
        HideAll();
        _homePlayerBodyRenderer = Named(_homeSkinnedMeshRendererList, kBodyMeshName);
        _homePlayerKitRenderer = Named(_homeSkinnedMeshRendererList, kKitMeshName);
        _awayPlayerBodyRenderer = Named(_awaySkinnedMeshRendererList, kBodyMeshName);
        _awayPlayerKitRenderer = Named(_awaySkinnedMeshRendererList, kKitMeshName);
        if (ShadowMaterial == null) return;
        // Appended last, so the skin or kit material that KitSelectStage assigned stays first in
        // the array.
        foreach (var mesh in _homeSkinnedMeshRendererList.Concat(_awaySkinnedMeshRendererList))
            mesh.SharedMaterials = [.. mesh.SharedMaterials, ShadowMaterial];
    }

    private static SkinnedMeshRenderer? Named(List<SkinnedMeshRenderer> list, string name) => list.FirstOrDefault(r => r.GameObject.Name == name);

    private void HideAll()
    {
        foreach (var mesh in _homeSkinnedMeshRendererList.Concat(_awaySkinnedMeshRendererList)) mesh.GameObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        WakeModels();
        if (_nonTouchWoken) _nonTouchHelper.OnEnableNonTouch(FirstSelectedButton);
        Refresh();
    }

    /// <summary>Shows the user's next fixture and proposes kits that do not clash.</summary>
    public void Refresh()
    {
        // Resetting the models and forgetting the teams comes before the lookups, so an early
        // return leaves no head from the previous fixture and no team that a kit switch could
        // still paint.
        ResetModels();
        _homeTeam = _awayTeam = null;
        if (ChampionshipManager.Instance?.ActiveChampionship is not RugbyChampionshipBase championship || championship.GetUserFixture() is not { } fixture)
        {
            Log.Warning("KitSelect: no active championship with a user fixture; nothing to show.");
            return;
        }
        UserHomeTeamIcon?.SetActive(fixture.YourTeam == ChampConstants.YourTeamInMatch.First);
        UserAwayTeamIcon?.SetActive(fixture.YourTeam == ChampConstants.YourTeamInMatch.Second);
        _homeTeam = championship.GetTeamData(fixture.HomeTeam.TeamId) as RugbyTeamData;
        _awayTeam = championship.GetTeamData(fixture.AwayTeam.TeamId) as RugbyTeamData;
        if (_homeTeam == null || _awayTeam == null)
        {
            Log.Error($"KitSelect: no team data for {(_homeTeam == null ? "the home" : "the away")} side of the fixture.");
            _homeTeam = _awayTeam = null;
            return;
        }
        // Has to come before SetHomeKit and SetAwayKit below: they pass applyToActiveKitMaterial:
        // true, so clearing afterwards could wipe what they apply.
        foreach (var team in new[] { _homeTeam, _awayTeam })
        {
            team.ActiveKitMaterial = null;
            team.ActiveKit = null;
        }
        DressHome(_homeTeam);
        Dress(_awayTeam, PlayerAppearance.PlayerBuild.Back, _awaySkinnedMeshRendererList, _awayPlayerBodyRenderer, out _awayHead, out _awayHair);
        Fill(_homeTeam, HomeTeamName, HomeBackStat, HomeBackRadial, HomeForwardStat, HomeForwardRadial, HomeOverallStat, HomeOverallRadial, HomePackWeight);
        Fill(_awayTeam, AwayTeamName, AwayBackStat, AwayBackRadial, AwayForwardStat, AwayForwardRadial, AwayOverallStat, AwayOverallRadial, AwayPackWeight);
        Shirt(HomeShirtHomeTexture, _homeTeam.HomeKit);
        Shirt(HomeShirtAwayTexture, _homeTeam.AwayKit);
        Shirt(AwayShirtHomeTexture, _awayTeam.HomeKit);
        Shirt(AwayShirtAwayTexture, _awayTeam.AwayKit);
        KitClash.ResolveKits(_homeTeam, _awayTeam, out var homeKit, out var awayKit);
        // ResolveKits gives kits, not indices, so the choice is recovered by identity with
        // Kits[1]. A null kit, a team with a single kit or a kit found elsewhere counts as home,
        // index 0.
        _homeKitAway = homeKit != null && _homeTeam.Kits.Length > 1 && ReferenceEquals(homeKit, _homeTeam.Kits[1]);
        _awayKitAway = awayKit != null && _awayTeam.Kits.Length > 1 && ReferenceEquals(awayKit, _awayTeam.Kits[1]);
        SetToggles(HomeHomeShirtToggle, HomeAwayShirtToggle, _homeKitAway);
        SetHomeKit(_homeKitAway ? 1 : 0);
        SetToggles(AwayHomeShirtToggle, AwayAwayShirtToggle, _awayKitAway);
        SetAwayKit(_awayKitAway ? 1 : 0);
    }

    protected override void OnDisable()
    {
        if (_nonTouchWoken) _nonTouchHelper.OnDisableNonTouch();
    }

    private void ResetModels()
    {
        // Hiding everything drops the last fixture's head and hair; the body and kit then come
        // back here, and Dress decides which head and hair do.
        HideAll();
        foreach (var mesh in new[] { _homePlayerBodyRenderer, _homePlayerKitRenderer, _awayPlayerBodyRenderer, _awayPlayerKitRenderer })
            mesh?.GameObject.SetActive(true);
        HomePlayer?.Transform.SetPositionAndRotation(_homePlayerPosition, _homePlayerRotation);
        AwayPlayer?.Transform.SetPositionAndRotation(_awayPlayerPosition, _awayPlayerRotation);
    }

    /// <summary>Dresses the home model as that team's model player (the screen does this for the fixture).</summary>
    public void DressHome(TeamData team) =>
        Dress(team, PlayerAppearance.PlayerBuild.Forward, _homeSkinnedMeshRendererList, _homePlayerBodyRenderer, out _homeHead, out _homeHair);

    /// <summary>The roster entry a side's model wears: the first of entries 1 to 12 of that build, else entry 0.</summary>
    public static PlayerData? ModelPlayer(TeamData team, PlayerAppearance.PlayerBuild build)
    {
        var roster = team.Roster ?? [];
        // With 5 entries the loop covers 1 to 4, passing over null entries and other builds: if
        // entry 1 is a back and entry 2 a forward, asking for Forward gives entry 2. The fallback
        // to entry 0 ignores the build, and an empty or missing roster gives null.
        for (int i = kFirstModelEntry; i <= kLastModelEntry && i < roster.Length; i++)
            if (roster[i] is { } player && player.Appearance.BodyType == build) return player;
        return roster.Length > 0 ? roster[0] : null;
    }

    /// <summary>
    /// Does not hide the head and hair of an earlier player; within Refresh, ResetModels has
    /// already done that.
    /// </summary>
    private void Dress(TeamData team, PlayerAppearance.PlayerBuild build, List<SkinnedMeshRenderer> meshes, SkinnedMeshRenderer? body,
        out SkinnedMeshRenderer? head, out SkinnedMeshRenderer? hair)
    {
        head = hair = null;
        if (ModelPlayer(team, build) is not { } player) return;
        var look = player.Appearance;
        head = Part(meshes, look, look.HeadModelName);
        hair = Part(meshes, look, look.HairModelName);
        head?.GameObject.SetActive(true);
        hair?.GameObject.SetActive(true);
        ApplySkin(look.SkinToneOverlay, body, head, hair);
        ModelsChanged?.Invoke();
    }

    // The part of that name; the model carries back heads only, so a forward's head is the same head on the back model.
    private static SkinnedMeshRenderer? Part(List<SkinnedMeshRenderer> meshes, PlayerAppearance look, string partName)
    {
        string name = string.Format(CultureInfo.InvariantCulture, kModelPartFormat, look.BaseModelName, partName);
        if (Named(meshes, name) is { } exact) return exact;
        // For a back the exact name was the last attempt. Otherwise the same face and head are
        // looked up under the base name a back would have, while the part name stays the player's
        // own.
        if (look.BodyType == PlayerAppearance.PlayerBuild.Back) return null;
        var asBack = new PlayerAppearance { FaceType = look.FaceType, BodyType = PlayerAppearance.PlayerBuild.Back, HeadModel = look.HeadModel };
        return Named(meshes, string.Format(CultureInfo.InvariantCulture, kModelPartFormat, asBack.BaseModelName, partName));
    }

    private void ApplySkin(int tone, params SkinnedMeshRenderer?[] meshes)
    {
        Texture? overlay = null;
        // With four tones, 0 to 3 pick a texture, 4 to 7 or a negative tone log a warning and give
        // no overlay, and 8 gives none without a warning.
        if (tone != kNoSkinOverlay)
        {
            if (tone >= 0 && tone < SkinTones.Count) overlay = SkinTones[tone];
            else Log.Warning($"KitSelect: skin tone {tone} has no overlay; the model wears none.");
        }
        // A null overlay is written too, so an earlier player's tone comes off. The write changes
        // the material itself, which is why the home and away models need separate copies, as
        // KitSelectStage gives them.
        foreach (var mesh in meshes)
            mesh?.SharedMaterial?.SetTexture(KitData.kOverlayTexture, overlay);
    }

    private static void Fill(TeamData team, Text? name, Text? backs, Image? backDial, Text? forwards, Image? forwardDial, Text? overall, Image? overallDial, Text? packWeight)
    {
        var attributes = team.TeamAttributes ?? new TeamData.TeamAverages();
        MatchUIScreens.SetText(name, team.GetFullTeamName());
        // Backs and forwards are cut to whole numbers, while the overall is rounded with halves
        // going to the even number: 78.9 shows as 78 for the backs but 79 overall, and 78.5
        // overall shows as 78.
        Dial(backs, backDial, attributes.Backs, (int)attributes.Backs);
        Dial(forwards, forwardDial, attributes.Forwards, (int)attributes.Forwards);
        Dial(overall, overallDial, attributes.Overall, (int)MathF.Round(attributes.Overall, MidpointRounding.ToEven));
        // Kilograms to one decimal: the float's full digits (676.00006) read as noise.
        MatchUIScreens.SetText(packWeight, attributes.PackWeight.ToString("0.#", CultureInfo.InvariantCulture));
    }

    private static void Dial(Text? number, Image? dial, float value, int shown)
    {
        // The dial takes the value before rounding, on a scale of 0 to 100: 78.9 fills 0.789 of it
        // even where the text reads 78.
        if (dial != null) dial.FillAmount = value / 100f;
        MatchUIScreens.SetText(number, shown.ToString(CultureInfo.InvariantCulture));
    }

    private static void Shirt(Image? image, KitData? kit)
    {
        if (image == null) return;
        image.Sprite = kit.GetKit2DSprite();
        image.Material = kit.GetKit2DMaterial();
    }

    // The one switched on first, so a group never sees both off.
    private static void SetToggles(SimpleToggle? home, SimpleToggle? away, bool wearsAway)
    {
        var (on, off) = wearsAway ? (away, home) : (home, away);
        on?.Set(true, false);
        off?.Set(false, false);
    }

    public void SetHomeKit(int away)
    {
        // Values other than 1 mean the home kit. The flag changes even when there is nothing to
        // paint, because AdvancePressed reads the flag and not the model.
        _homeKitAway = away == 1;
        Wear(_homeTeam, _homePlayerKitRenderer, !_homeKitAway);
    }

    public void SetAwayKit(int away)
    {
        _awayKitAway = away == 1;
        Wear(_awayTeam, _awayPlayerKitRenderer, !_awayKitAway);
    }

    private void Wear(TeamData? team, SkinnedMeshRenderer? kitMesh, bool homeKit)
    {
        // Without a team or a kit material it returns and raises no event. Otherwise the kit is
        // written into the renderer's existing material, which must therefore belong to this model
        // alone.
        if (team == null || kitMesh?.SharedMaterial is not { } material) return;
        team.PopulateKitMaterial(material, homeKit, ColourisedShader, NonColourisedShader, applyToActiveKitMaterial: true);
        // KitSelectStage just marks its picture dirty here and takes it in LateUpdate, so the
        // several changes of one Refresh cost a single picture.
        ModelsChanged?.Invoke();
    }

    /// <summary>A kit toggle of the touch screen switched on: that side wears that kit.</summary>
    public void OnKitToggleChanged(SimpleToggle toggle)
    {
        // The toggle going off must be ignored: on a switch from home to away, HomeHomeShirtToggle
        // would otherwise call SetHomeKit(0) and could put the old kit back.
        if (!toggle.isOn) return;
        if (ReferenceEquals(toggle, HomeHomeShirtToggle)) SetHomeKit(0);
        else if (ReferenceEquals(toggle, HomeAwayShirtToggle)) SetHomeKit(1);
        else if (ReferenceEquals(toggle, AwayHomeShirtToggle)) SetAwayKit(0);
        else if (ReferenceEquals(toggle, AwayAwayShirtToggle)) SetAwayKit(1);
    }

    public void OnNonTouchTogglePressed(Button button)
    {
        if (button.Name == kHomeToggleButton)
        {
            // A press flips the side's kit. The old value is read before either call because
            // SetHomeKit overwrites the flag: from false, the toggles show away and SetHomeKit
            // gets 1.
            bool was = _homeKitAway;
            SetToggles(HomeHomeShirtToggle, HomeAwayShirtToggle, !was);
            SetHomeKit(was ? 0 : 1);
        }
        else if (button.Name == kAwayToggleButton)
        {
            bool was = _awayKitAway;
            SetToggles(AwayHomeShirtToggle, AwayAwayShirtToggle, !was);
            SetAwayKit(was ? 0 : 1);
        }
    }

    protected override void Update()
    {
        WakeNonTouch();
        if (_nonTouchWoken) _nonTouchHelper.UpdateNonTouch();
    }

    public void AdvancePressed()
    {
        // Comes before any change, so a refusal leaves the screen and its flow as they were.
        // Without a TournamentController there is neither this check nor the charge below.
        if (TournamentController != null && !TournamentController.CheckEnergy()) return;
        if (MenuNavigation != null && MenuNavigation.Flow == MenuNavigation.FlowType.PreMatch) MenuNavigation.EndFlow(MenuNavigation.FlowType.PreMatch);
        var options = new MatchOptions { HomeKitIndex = _homeKitAway ? 1 : 0, AwayKitIndex = _awayKitAway ? 1 : 0 };
        // With neither an EnterMatch override nor a MatchLoader instance this gives false, and the
        // energy charge is skipped.
        var enter = EnterMatch ?? (o => MatchLoader.Instance is { } loader && loader.PlayMatch(o));
        if (enter(options) && TournamentController != null && TournamentController.IsEnergyConsumingGameMode()) EnergyController.Instance?.PlayGame();
    }

    public void BackPressed() => MenuNavigation?.NavigateBack();
}
