/*
 * Chooses the target and colour of the match's ground markers from live match state, and leaves
 * drawing and fading to PitchMarker. PlayerMarker and PassMarker are given a player through a
 * property: its setter works out the look at once, then retargets, and LateUpdate refreshes the
 * look. TackleMarker is given a count the same way and places itself in Update, while RunOnMarker
 * reads the user's team for itself. The first three share a GameObject with their PitchMarker,
 * which switches that object off when it has no target, so their frame updates stop until a setter
 * supplies one again.
 */
using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;
using Gainline.Engine.Rendering;

namespace DerirIvav;

/// <summary>
/// The disc under the player the user controls: cyan with the ball, blue without, and in defence the colour of how
/// good a dive at the carrier would be; his name beside it when names are on.
/// </summary>
public sealed class PlayerMarker : Component
{
    public const string kDiveTackleActionName = "Dive Tackle";

    public float FadeInDuration = 0.1f;
    public Texture? Forward;
    public Texture? Back;
    public Color AttackPossession = new(0f, 1f, 1f, 1f);
    public Color AttackNonPossession = new(0f, 0f, 1f, 1f);
    public Gradient TackleQuality = new();

    private PitchMarker? _pitchMarker;
    private Player? _markedPlayer;
    private DiveTackleAction? _diveTackle;
    private TextMesh? _nameText;
    /// <summary>
    /// The player and option the current text was made for; Retarget compares against both before
    /// touching the text.
    /// </summary>
    private Player? _namedPlayer;
    private bool _namesShown;
    // Names are made once a player: control changes hands all match, and each name is a new string when asked.
    private readonly Dictionary<Player, string> _names = new();
    /// <summary>
    /// Fades the name only; the disc fades by PitchMarker's own alpha.
    /// </summary>
    private float _alpha = 1f;

    public PitchMarker? PitchMarker => _pitchMarker;
    public TextMesh? NameText => _nameText;

    public Player? MarkedPlayer
    {
        get => _markedPlayer.IsAlive() ? _markedPlayer : null;
        set
        {
            _markedPlayer = value;
            _diveTackle = value.IsAlive() && value!.PlayerStateManager.IsAlive()
                ? value.PlayerStateManager!.GetAction<DiveTackleAction>(kDiveTackleActionName) : null;
            // The dive action must be found before Step, which reads it for the tint. Step in turn
            // comes before Retarget, because a new target makes PitchMarker hand its tint and
            // texture to the renderer at once.
            Step();
            Retarget();
        }
    }

    protected override void Awake()
    {
        _pitchMarker = GetComponent<PitchMarker>();
        _nameText = GetComponentInChildren<TextMesh>(includeInactive: true);
        // A player assigned before this point had no PitchMarker to go to, so he is handed over
        // now. With no player, this switches the marker off.
        Retarget();
    }

    protected override void OnEnable() => _alpha = 0f;

    protected override void OnDisable() => _alpha = 0f;

    // Late, as the controller, so reading the tackle figures never works them out early for the AI.
    protected override void LateUpdate() => Step();

    private void Step()
    {
        var player = MarkedPlayer;
        if (player == null) return;
        _alpha = Math.Clamp(_alpha + Time.DeltaTime / MathF.Max(FadeInDuration, 1e-4f), 0f, 1f);
        // A heading is in pitch (x, y), which becomes world (x, 0, y) below. A player without a
        // team is treated as heading (0, 1), since the rotation needs a direction.
        var heading = player.Team.IsAlive() ? player.Team!.TeamHeading : new Vector2(0f, 1f);
        Transform.LocalRotation = Quat.LookRotation(new Vector3(0f, -1f, 0f), new Vector3(heading.X, 0f, heading.Y));
        if (_nameText.IsAlive()) _nameText!.Color = _nameText.Color with { A = _alpha };
        UpdateTint(player);
        if (_pitchMarker.IsAlive()) _pitchMarker!.Texture = player.PlayerPosition.IsForwardPosition() ? Forward : Back;
    }

    /// <summary>
    /// With his team in possession, the colour depends only on whether this player holds the ball.
    /// Otherwise it is his dive quality against the carrier, looked up in the gradient.
    /// </summary>
    private void UpdateTint(Player player)
    {
        if (!_pitchMarker.IsAlive()) return;
        var team = player.Team;
        if (team.IsAlive() && team!.HasPossession)
        {
            _pitchMarker!.HighlightTint = player.PlayerPossession.IsAlive() && player.PlayerPossession!.PossessionBall.IsAlive()
                ? AttackPossession : AttackNonPossession;
            return;
        }
        // With no dive action to ask, the tint set last stays.
        if (_diveTackle == null) return;
        var match = team.IsAlive() ? team!.Match : null;
        var carrier = match.IsAlive() && match!.Ball.IsAlive() ? match.Ball!.PossessionPlayer : null;
        float quality = _diveTackle.GetTackleQuality(carrier, calculateImmediate: false, displayLogs: false);
        // A dive that is not allowed has no quality: the gradient's first colour.
        _pitchMarker!.HighlightTint = TackleQuality.Evaluate(float.IsNegativeInfinity(quality) ? 0f : quality);
    }

    /// <summary>
    /// Names are kept for the life of the marker, so a FullName that changes after its first use
    /// does not show.
    /// </summary>
    private string NameOf(Player player)
    {
        if (_names.TryGetValue(player, out var name)) return name;
        // The whole squad at once, the first time any of it is marked.
        if (player.Team.IsAlive())
            foreach (var p in player.Team!.Players)
                if (p.IsAlive() && !_names.ContainsKey(p)) _names[p] = p.PlayerData?.FullName ?? p.ToString();
        // Reached with no name for a player who has no team or is not in his team's Players list.
        if (!_names.TryGetValue(player, out name)) _names[player] = name = player.PlayerData?.FullName ?? player.ToString();
        return name;
    }

    private void Retarget()
    {
        var player = MarkedPlayer;
        if (_pitchMarker.IsAlive()) _pitchMarker!.FollowTransform = player?.Transform;
        if (!_nameText.IsAlive()) return;
        var match = player != null && player.Team.IsAlive() ? player.Team!.Match : null;
        // Comparing with "not false" makes missing DirectorData count as names on, whereas a
        // missing match or director turns them off.
        bool names = match.IsAlive() && match!.Director.IsAlive() && match.Director!.DirectorData?.GameplayOptions.PlayerNames != false;
        // The name is made anew only for another player or a change of the option: it is set every frame.
        if (ReferenceEquals(player, _namedPlayer) && names == _namesShown) return;
        _namedPlayer = player;
        _namesShown = names;
        _nameText!.Text = player != null && names ? NameOf(player) : "";
    }
}

/// <summary>Which way the user's side attacks, for markers hidden when the side faces one way.</summary>
public sealed class PassMarker : Component
{
    public enum TeamHeading
    {
        None = 0,
        North = 1,
        South = 2,
    }

    public PitchMarker? PlayerMarker;
    /// <summary>
    /// PitchMarkerController compares this with the side's facing, for offload markers only. None
    /// hides the marker for neither heading, as the facing is North or South whenever there is a
    /// player.
    /// </summary>
    public TeamHeading HideWhenFacing = TeamHeading.None;
    public PassAction.Direction Direction = PassAction.Direction.Left;
    public PassAction.PassLength PassLength = PassAction.PassLength.Short;
    public Gradient Quality = new();
    public Color NoQuality = new(0.5f, 0.5f, 0.5f, 1f);

    private PitchMarker? _pitchMarker;
    private Player? _possessionPlayer;

    public PitchMarker? OwnMarker => _pitchMarker;

    public Player? PossessionPlayer
    {
        get => _possessionPlayer.IsAlive() ? _possessionPlayer : null;
        set
        {
            _possessionPlayer = value;
            // Step returns early when there is no carrier and leaves the receiver's marker as it
            // was; ChangePossessionPlayer then clears it.
            Step();
            ChangePossessionPlayer();
        }
    }

    protected override void Awake() => _pitchMarker = GetComponent<PitchMarker>();

    // Late, as the controller, so reading the pass figures never works them out early for the AI.
    protected override void LateUpdate() => Step();

    public void Step()
    {
        var carrier = PossessionPlayer;
        if (carrier == null) return;
        var direction = Direction;
        // The lookup swaps sides when the team heads towards negative Y: a Left marker reads the
        // Right entry at heading (0, -1) and the Left entry at (0, 1). The Direction field itself
        // is left unchanged.
        if (carrier.Team.IsAlive() && carrier.Team!.TeamHeading.Y < 0f)
            direction = Direction == PassAction.Direction.Left ? PassAction.Direction.Right : PassAction.Direction.Left;
        var calculation = carrier.PlayerPossession.IsAlive() ? carrier.PlayerPossession!.PassCalculation : null;
        // Without a calculation the default result has no player, so it takes the same path as a
        // pass with no receiver.
        var result = calculation != null ? calculation[direction, PassLength] : default;
        if (result.Player.IsAlive())
        {
            var tint = Quality.Evaluate(result.Quality);
            if (_pitchMarker.IsAlive()) _pitchMarker!.HighlightTint = tint;
            if (PlayerMarker.IsAlive())
            {
                PlayerMarker!.HighlightTint = tint;
                PlayerMarker.FollowTransform = result.Player!.Transform;
            }
            return;
        }
        // With no receiver the carrier keeps his halo in the neutral colour, and only the
        // receiver's marker is put away.
        if (_pitchMarker.IsAlive()) _pitchMarker!.HighlightTint = NoQuality;
        if (PlayerMarker.IsAlive())
        {
            PlayerMarker!.HighlightTint = NoQuality;
            PlayerMarker.FollowTransform = null;
        }
    }

    public void ChangePossessionPlayer()
    {
        if (!_pitchMarker.IsAlive()) return;
        _pitchMarker!.FollowTransform = PossessionPlayer?.Transform;
        // The receiver's marker is a separate object, so it does not disappear along with this one
        // and has to be cleared here.
        if (_pitchMarker.FollowTransform == null && PlayerMarker.IsAlive()) PlayerMarker!.FollowTransform = null;
    }
}

/// <summary>The tackle count behind a breakdown: a number on a plate in the colour of how near the last tackle is.</summary>
public sealed class TackleMarker : Component
{
    public float TackleOffset = 5f;
    public Color ZeroTackleBackgroundColor = new(0.35f, 0.8f, 0.45f, 1f);
    public Color NormalTackleBackgroundColor = new(0.95f, 0.95f, 0.95f, 1f);
    public Color FinalTackleBackgroundColor = new(0.95f, 0.3f, 0.25f, 1f);

    private TeamAI? _userTeam;
    private PitchMarker? _pitchMarker;
    private TextMesh? _text;
    private int _tackleIndex;

    public TeamAI? UserTeam { get => _userTeam; set => _userTeam = value; }
    public PitchMarker? PitchMarker { get => _pitchMarker; set => _pitchMarker = value; }
    public TextMesh? Text => _text;

    public int TackleIndex
    {
        set
        {
            // The text is rewritten only for a new number. The index starts at 0 and Awake writes
            // "0", so a first count of 0 already reads correctly.
            if (value != _tackleIndex)
            {
                _tackleIndex = value;
                if (_text.IsAlive()) _text!.Text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
            if (!_pitchMarker.IsAlive()) return;
            var rules = _userTeam.IsAlive() && _userTeam!.Team.IsAlive() && _userTeam.Team!.Match.IsAlive() ? _userTeam.Team.Match!.Rules : null;
            // int.MaxValue stands for no known limit and rules out the final colour. With a limit
            // of 6, a count of 0 gets the zero colour, 5 the final colour and 1 to 4 the normal
            // one. Zero is tested first, so it wins even when the limit is 1.
            int final = rules.IsAlive() ? rules!.FinalTacklePhaseCount : int.MaxValue;
            _pitchMarker!.HighlightTint = value == 0 ? ZeroTackleBackgroundColor
                : final != int.MaxValue && value == final - 1 ? FinalTackleBackgroundColor
                : NormalTackleBackgroundColor;
        }
    }

    protected override void Awake()
    {
        _pitchMarker = GetComponent<PitchMarker>();
        _text = GetComponentInChildren<TextMesh>(includeInactive: true);
        if (_text.IsAlive()) _text!.Text = "0";
    }

    protected override void Update()
    {
        if (!_userTeam.IsAlive() || !_userTeam!.Team.IsAlive() || !_pitchMarker.IsAlive()) return;
        var team = _userTeam.Team!;
        var h = new Vector3(team.TeamHeading.X, 0f, team.TeamHeading.Y);
        // Heading (0, 1) with an offset of 5 gives (0, 0, -5), which is behind the breakdown as
        // the user's side attacks. PitchMarker adds it to the followed position in LateUpdate.
        _pitchMarker!.FollowPositionOffset = h * -TackleOffset;
        var down = new Vector3(0f, -1f, 0f);
        _pitchMarker.Transform.Rotation = Quat.LookRotation(down, team.HasPossession ? h : -h);
        // The plate turns round when the side loses possession, but the number keeps facing along
        // the side's heading. The text is a child of the plate, so its world rotation must be set
        // after the plate's or the plate would carry it round.
        if (_text.IsAlive()) _text!.Transform.Rotation = Quat.LookRotation(down, h);
    }
}

/// <summary>While the user aims a kick: a marker under the player who can run onto it and a line to where it lands.</summary>
public sealed class RunOnMarker : MatchResponder
{
    public const string kAimingKickModeVariableName = "AimlineMode";

    public PitchMarker? PlayerMarker;
    public LineRenderer? RunLineRenderer;
    public Gradient Quality = new();
    public Color NoQuality = new(0.5f, 0.5f, 0.5f, 1f);

    private SharedAimlineMode? _aimlineMode;
    private BehaviourTree? _boundTree;
    /// <summary>
    /// Reused each frame for the line's two ends, the runner and the landing point.
    /// </summary>
    private readonly Vector3[] _line = new Vector3[2];

    protected override void Start() => Bind();

    // Bound once a control tree: a tree without the variable is not asked again every frame.
    private void Bind()
    {
        var tree = UserTeamAI(Object)?.PlayerControl?.BehaviorTree;
        if (ReferenceEquals(tree, _boundTree)) return;
        _boundTree = tree;
        _aimlineMode = tree?.GetVariable(kAimingKickModeVariableName) as SharedAimlineMode;
    }

    /// <summary>
    /// Also used by PitchMarkerController. A dead or missing match, team or AI gives null, so
    /// callers need only one check.
    /// </summary>
    internal static TeamAI? UserTeamAI(Match? match)
    {
        var team = match.IsAlive() ? match!.UserTeam : null;
        return team.IsAlive() && team!.TeamAI.IsAlive() ? team.TeamAI : null;
    }

    protected override void Update()
    {
        var match = Object;
        // A control tree that appears after Start is picked up here. While no variable is held
        // this runs every frame, but Bind looks the variable up only when the tree is a different
        // object.
        if (_aimlineMode == null && match.IsAlive()) Bind();
        var teamAI = UserTeamAI(match);
        var record = teamAI?.RunOnKick;
        bool aiming = _aimlineMode != null && _aimlineMode.Value != MatchBehavior.Aimline.Mode.Inactive;
        // The negated test lets NaN through, since a comparison with NaN is false. A quality of 0
        // or less hides the marker and line, NaN shows them in NoQuality, and 0.5 takes the middle
        // of the gradient.
        if (aiming && record != null && record.RunOnPlayer.IsAlive() && !(record.Quality <= 0f))
        {
            var tint = float.IsNaN(record.Quality) ? NoQuality : Quality.Evaluate(record.Quality);
            if (PlayerMarker.IsAlive())
            {
                PlayerMarker!.FollowTransform = record.RunOnPlayer!.Transform;
                PlayerMarker.HighlightTint = tint;
            }
            if (RunLineRenderer.IsAlive())
            {
                var from = record.RunOnPlayer!.PitchPosition;
                // Points stay in pitch (x, y) with zero depth, because the line is drawn in the
                // local space of an object already laid flat.
                _line[0] = new Vector3(from.X, from.Y, 0f);
                _line[1] = new Vector3(record.RoughTarget.X, record.RoughTarget.Y, 0f);
                RunLineRenderer!.Enabled = true;
                RunLineRenderer.SetPositions(_line);
                RunLineRenderer.StartColor = tint;
                RunLineRenderer.EndColor = tint;
            }
            return;
        }
        // Reached when aiming ends and also when no runner qualifies, so neither the marker nor
        // the line outlasts its kick.
        if (PlayerMarker.IsAlive()) PlayerMarker!.FollowTransform = null;
        if (RunLineRenderer.IsAlive()) RunLineRenderer!.Enabled = false;
    }
}
