/*
 * Dresses the stadium's flag poles and stand flags, turns the poles with the wind and shows or
 * hides the stand flags as the match moves on. SwapMaterial chooses and assigns the materials, and
 * has to be called with the teams' codes and colours; OnMatchCreated only ties the component to
 * the match's director. The director's state changes then toggle the stand flags, while Update
 * rotates the poles once it has found a weather controller.
 */
using Gainline.Engine;
using Gainline.Engine.Rendering;

namespace DerirIvav;

/// <summary>
/// The stadium's flags: both countries' flags (or one in the home team's colours), on poles that turn with the wind and
/// waved in the stands before kick-off and at the breaks.
/// </summary>
public class StadiumFlagMaterialSetter : Component
{
    public const string kFlagPathFormat = "Flags/{0}{1}";
    public const string kFlagSuffix = "_stadiumflag";

    public Material? FlagMaterial;
    public Material? FlagRecolourMaterial;
    public float FlagRotationOffset = -90f;
    public GameObject[] FlagPoles = [];
    public GameObject[] StandFlags = [];
    /// <summary>
    /// Weights rather than strict percentages: SwapMaterial draws over the sum of the two, so they
    /// needn't add up to 100.
    /// </summary>
    public float HomeStandFlagChance = 70f;
    public float AwayStandFlagChance = 30f;
    public Match? CurrentMatch;
    public StadiumWeatherController? stadiumWeatherController;

    private static StadiumFlagMaterialSetter? s_instance;
    private Director? _director;

    public static StadiumFlagMaterialSetter? Instance => s_instance.IsAlive() ? s_instance : null;
    public string? HomeCountryCode { get; private set; }
    public string? AwayCountryCode { get; private set; }
    public Color HomePrimaryColor { get; private set; }
    public Color HomeSecondaryColor { get; private set; }
    public Color AwayPrimaryColor { get; private set; }
    public Color AwaySecondaryColor { get; private set; }
    public Material? HomeFlagMaterial { get; private set; }
    public Material? AwayFlagMaterial { get; private set; }
    public Material? RecolouredFlagMaterial { get; private set; }

    protected override void Awake()
    {
        // A second live instance removes its own object and leaves the first registered.
        if (Instance != null && !ReferenceEquals(s_instance, this))
        {
            Destroy(GameObject);
            return;
        }
        s_instance = this;
    }

    protected override void OnDestroy()
    {
        if (_director.IsAlive()) _director!.OnDirectorStateChanged.RemoveListener(OnDirectorStateChanged);
        _director = null;
        // Guarded so that a duplicate being destroyed doesn't unregister the surviving instance.
        if (ReferenceEquals(s_instance, this)) s_instance = null;
    }

    public void OnMatchCreated(Match? match)
    {
        if (!match.IsAlive())
        {
            Log.Error("StadiumFlagMaterialSetter: OnMatchCreated without a match; the flags are not configured.");
            return;
        }
        CurrentMatch = match;
        // Has to come before _director is replaced, or the old director would keep calling this
        // handler.
        if (_director.IsAlive()) _director!.OnDirectorStateChanged.RemoveListener(OnDirectorStateChanged);
        _director = StadiumPhysicsRoot.Instance?.Director;
        // The stadium root's director is preferred; the match's own serves when the root has none.
        if (!_director.IsAlive()) _director = match!.Director;
        if (_director.IsAlive()) _director!.OnDirectorStateChanged.AddListener(OnDirectorStateChanged);
    }

    /// <summary>The resource path of a country's stadium flag.</summary>
    public static string FlagPath(string code) => string.Format(kFlagPathFormat, code, kFlagSuffix);

    /// <summary>
    /// Uses country flags when the home code is a known country and the flag material exists,
    /// otherwise one recoloured flag everywhere. The away team alone can't force the recoloured
    /// flag: an unknown away country just leaves the stands all in home flags.
    /// </summary>
    public void SwapMaterial(string homeCountryCode, Color homePrimaryColor, Color homeSecondaryColor, string awayCountryCode,
        Color awayPrimaryColor, Color awaySecondaryColor)
    {
        (HomeCountryCode, HomePrimaryColor, HomeSecondaryColor) = (homeCountryCode, homePrimaryColor, homeSecondaryColor);
        (AwayCountryCode, AwayPrimaryColor, AwaySecondaryColor) = (awayCountryCode, awayPrimaryColor, awaySecondaryColor);
        bool homeKnown = RugbyConstants.GetCountry(homeCountryCode) != RugbyConstants.Country.None;
        bool awayKnown = RugbyConstants.GetCountry(awayCountryCode) != RugbyConstants.Country.None;
        if (FlagMaterial != null)
        {
            HomeFlagMaterial = FlagCopy(homeCountryCode);
            AwayFlagMaterial = FlagCopy(awayCountryCode);
            SceneManager.UnloadUnusedAssets();
        }
        if (homeKnown && HomeFlagMaterial != null)
        {
            foreach (var pole in FlagPoles) SetFlag(pole, HomeFlagMaterial);
            float total = HomeStandFlagChance + AwayStandFlagChance;
            foreach (var flag in StandFlags)
            {
                // With 70 and 30 the draw runs from 0 to 100: 45 gives a home flag, 85 an away
                // flag. Each stand flag draws for itself, so the split is only approximate, and
                // every call takes one number per flag from the shared presentation stream.
                float r = PresentationRandom.Stream.Range(0f, total);
                SetFlag(flag, r <= HomeStandFlagChance || !awayKnown ? HomeFlagMaterial : AwayFlagMaterial!);
            }
            return;
        }
        // Without a recolour material the flags keep whatever they are wearing.
        if (FlagRecolourMaterial == null) return;
        RecolouredFlagMaterial = new Material(FlagRecolourMaterial);
        // The shader's two swap colours take the home primary and secondary; the away colours play
        // no part in this flag.
        RecolouredFlagMaterial.SetColor(ShaderProperty.ColorSwapR, homePrimaryColor);
        RecolouredFlagMaterial.SetColor(ShaderProperty.ColorSwapG, homeSecondaryColor);
        foreach (var pole in FlagPoles) SetFlag(pole, RecolouredFlagMaterial);
        foreach (var flag in StandFlags) SetFlag(flag, RecolouredFlagMaterial);
    }

    /// <summary>
    /// Works on a copy so that home and away can carry different textures without altering
    /// FlagMaterial. If the country's texture doesn't load, the copy keeps the one FlagMaterial
    /// came with.
    /// </summary>
    private Material FlagCopy(string code)
    {
        var copy = new Material(FlagMaterial!);
        if (Resources.Load<Texture2D>(FlagPath(code)) is { } texture) copy.MainTexture = texture;
        return copy;
    }

    // The cloth is the renderer on the object that carries the cloth's animation.
    private static void SetFlag(GameObject? flag, Material material)
    {
        if (!flag.IsAlive()) return;
        // Inactive children are included because stand flags are switched off during play and must
        // still get their material. A flag without a cloth or a mesh renderer is skipped.
        var cloth = flag!.GetComponentInChildren<FlagCloth>(includeInactive: true);
        var renderer = cloth.IsAlive() ? cloth!.GetComponent<MeshRenderer>() : null;
        if (renderer.IsAlive()) renderer!.SharedMaterial = material;
    }

    private void OnDirectorStateChanged(DirectorState.HighLevelState state)
    {
        // Null means the state has no say, so the flags stay as they were. Only the stand flags
        // are toggled; the poles stay up throughout.
        bool? show = state switch
        {
            DirectorState.HighLevelState.PreMatchIntro or DirectorState.HighLevelState.HalfTime or DirectorState.HighLevelState.FullTime => true,
            DirectorState.HighLevelState.MatchInPlay => false,
            _ => null,
        };
        if (show is not { } on) return;
        foreach (var flag in StandFlags)
            if (flag.IsAlive()) flag.SetActive(on);
    }

    protected override void Update()
    {
        // Looks again each frame until the director supplies a controller, and again if that
        // controller is later destroyed. The poles keep their rotation meanwhile.
        if (!stadiumWeatherController.IsAlive())
        {
            var director = StadiumPhysicsRoot.Instance?.Director;
            if (director.IsAlive()) stadiumWeatherController = director!.WeatherController;
            return;
        }
        // The offset is subtracted, so with the default of -90 a wind angle of 0 turns the poles
        // to 90 degrees about the vertical axis. One rotation serves all poles.
        var turn = Quat.Euler(0f, stadiumWeatherController!.CurrentWindAngle - FlagRotationOffset, 0f);
        foreach (var pole in FlagPoles)
            if (pole.IsAlive()) pole.Transform.Rotation = turn;
    }
}

/// <summary>Marks a flag's cloth: its mesh waves in the flag shader (our stand-in for baked cloth animation).</summary>
public class FlagCloth : Component
{
}
