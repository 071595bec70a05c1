/*
 * Moves the texture offset of one material, shared by the stadium's screens, to show either the
 * tournament picture at offset (0, 0) or a message elsewhere in the same texture. OnMatchCreated
 * picks the picture and subscribes to the match's messages and the director's states. A message
 * only records a row and starts a countdown; Update turns the time left into an offset, and Apply
 * writes it to the material. A replay puts the picture back and freezes the countdown.
 */
using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.Rendering;

namespace DerirIvav;

/// <summary>The big screens: the tournament's artwork, with a message slid in after every score and penalty.</summary>
public class Screens : Component
{
    public const string kWorldCupTournament = "WORLD CUP";
    public const string kSixNationsTournament = "SIX NATIONS";
    public const string kWorldCupTexture = "screen_world_cup";
    public const string kSixNationsTexture = "screen_six_nations";

    public MeshRenderer[] ScreenRenderers = [];
    public float ScreenMessageDisplayTime = 3f;
    public float ScreenMessageTransitionTime = 0.5f;
    public Match? CurrentMatch;

    private static Screens? s_instance;
    private Material? _screenMaterial;
    private bool _matchConfigured;
    private float _screenMessageCountdown;
    private Vector2 _screenStartPosition, _screenOriginPosition, _screenCurrentPosition, _screenTargetPosition;
    private bool _isReplay;
    private MatchMessenger? _messenger;
    private Director? _director;

    public static Screens? Instance => s_instance.IsAlive() ? s_instance : null;
    public Material? ScreenMaterial => _screenMaterial;
    /// <summary>
    /// Z and W of the scale-and-offset vector hold the offset, as Apply writes them.
    /// </summary>
    public Vector2 CurrentOffset => _screenMaterial is { } m ? new Vector2(m.Properties.GetVector(ShaderProperty.MainTexST).Z, m.Properties.GetVector(ShaderProperty.MainTexST).W) : Vector2.Zero;

    protected override void Awake()
    {
        // The first live instance wins; a later one destroys its own object.
        if (Instance != null && !ReferenceEquals(s_instance, this))
        {
            Destroy(GameObject);
            return;
        }
        s_instance = this;
    }

    protected override void Start() => EnsureMaterial();

    // One copy of the first screen's material serves every screen, so all show the same picture.
    private void EnsureMaterial()
    {
        // Does nothing once the copy exists. With no live first screen it leaves the field null,
        // so a later call can try again; that is why both Start and OnMatchCreated call it.
        if (_screenMaterial != null || ScreenRenderers.Length == 0 || !ScreenRenderers[0].IsAlive()) return;
        _screenMaterial = new Material(ScreenRenderers[0].SharedMaterial ?? Material.Default);
        foreach (var screen in ScreenRenderers)
            if (screen.IsAlive()) screen.SharedMaterial = _screenMaterial;
    }

    protected override void OnDestroy()
    {
        if (_matchConfigured) RemoveListeners();
        // A destroyed duplicate must not clear the reference to the instance that stays.
        if (ReferenceEquals(s_instance, this)) s_instance = null;
    }

    public void OnMatchCreated(Match? match)
    {
        if (!match.IsAlive())
        {
            Log.Error("Screens: OnMatchCreated without a match; the screens are not configured.");
            return;
        }
        EnsureMaterial();
        // Drops the previous match's subscriptions, so a second call can't leave a message handled
        // twice or an old match still driving the screens.
        RemoveListeners();
        CurrentMatch = match;
        _matchConfigured = true;
        var director = StadiumPhysicsRoot.Instance?.Director;
        if (!director.IsAlive()) director = match!.Director;
        string? textureName = director?.DirectorData?.Match?.TournamentName switch
        {
            kWorldCupTournament => kWorldCupTexture,
            kSixNationsTournament => kSixNationsTexture,
            _ => null,
        };
        // An unlisted tournament or a texture that fails to load leaves the present picture in
        // place.
        if (textureName != null && _screenMaterial != null && Resources.Load<Texture2D>(textureName) is { } texture)
        {
            _screenMaterial.MainTexture = texture;
            SceneManager.UnloadUnusedAssets();
        }
        _screenStartPosition = Vector2.Zero;
        Apply(_screenStartPosition);
        _messenger = match!.Messenger;
        _messenger?.OnMatchMessage.AddListener(OnMatchMessage);
        _director = director;
        if (_director.IsAlive()) _director!.OnDirectorStateChanged.AddListener(OnDirectorStateChanged);
    }

    private void RemoveListeners()
    {
        _messenger?.OnMatchMessage.RemoveListener(OnMatchMessage);
        _messenger = null;
        if (_director.IsAlive()) _director!.OnDirectorStateChanged.RemoveListener(OnDirectorStateChanged);
        _director = null;
    }

    internal void OnMatchMessage(BaseMessage message)
    {
        // The row is the vertical offset of the message, in steps of a quarter of the texture.
        // Messages not listed here leave a running one undisturbed, while a listed one replaces it
        // and restarts the countdown.
        float row;
        switch (message.MessageName)
        {
            case "ScoreTry": row = 0f; break;
            case "ScoreConversion": row = -0.25f; break;
            case "ScorePenalty" or "ScoreDropGoal": row = -0.5f; break;
            case "Penalty": row = -0.75f; break;
            default: return;
        }
        _screenOriginPosition = new Vector2(0f, row);
        _screenTargetPosition = new Vector2(0.5f, row);
        // One display time plus a slide at each end: 3 + 2 * 0.5 = 4 s with the defaults.
        _screenMessageCountdown = ScreenMessageDisplayTime + 2f * ScreenMessageTransitionTime;
    }

    internal void OnDirectorStateChanged(DirectorState.HighLevelState state)
    {
        // States other than Replay and MatchInPlay leave the flag alone, so the screens stay on
        // the picture until play resumes. A message that was cut short, or that arrived meanwhile,
        // then runs with the time it has left.
        if (state == DirectorState.HighLevelState.Replay)
        {
            _isReplay = true;
            Apply(_screenStartPosition);
        }
        else if (state == DirectorState.HighLevelState.MatchInPlay) _isReplay = false;
    }

    protected override void Update()
    {
        if (_screenMessageCountdown <= 0f || _isReplay) return;
        float d = ScreenMessageDisplayTime, t = ScreenMessageTransitionTime;
        _screenMessageCountdown -= Time.DeltaTime;
        float c = _screenMessageCountdown;
        // The countdown runs downwards, so the phases come in reverse order of c. With the
        // defaults, 4 to 3.5 slides from the origin to the target, 3.5 to 0.5 holds, and 0.5 to 0
        // slides back; c = 3.75 is halfway, at x = 0.25.
        if (c > d + t) _screenCurrentPosition = Vector2.Lerp(_screenOriginPosition, _screenTargetPosition, Mathf.InverseLerp(d + 2f * t, d + t, c));
        else if (c > t) _screenCurrentPosition = _screenTargetPosition;
        else _screenCurrentPosition = Vector2.Lerp(_screenOriginPosition, _screenTargetPosition, Mathf.InverseLerp(0f, t, c));
        Apply(_screenCurrentPosition);
        // The slide back ends at x = 0 in the message's own row, such as (0, -0.75) for a penalty,
        // so the picture's offset has to be restored separately.
        if (_matchConfigured && _screenMessageCountdown < 0f) Apply(_screenStartPosition);
    }

    private void Apply(Vector2 offset)
    {
        // By the property's id: the offset's named setter builds the name anew each call.
        if (_screenMaterial != null) _screenMaterial.Properties.SetVector(ShaderProperty.MainTexST, new Vector4(1f, 1f, offset.X, offset.Y));
    }
}
