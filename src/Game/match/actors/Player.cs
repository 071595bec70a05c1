using System.Collections;
using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav;

/// <summary>
/// One player on the pitch: identity, team, the input actions on offer and the offside flags. The logic tree
/// makes every decision; this component keeps state, binds the tree's variables and posts messages for him.
/// </summary>
public class Player : Component, IDirectorReset
{
    [Flags]
    public enum InputActions
    {
        None = 0,
        Pass = 1,
        Offload = 2,
        Dodge = 4,
        BoxKick = 8,
        DropGoal = 16,
    }

    public const string kPlayerVariableName = "Player";
    public const string kAnimatorManagerVariableName = "AnimatorManager";
    public const string kMovementControllerVariableName = "MovementController";
    public const string kMatchVariableName = "Match";
    public const string kMissingKeyTransformsError = "Player is missing key transforms, used for possession of the ball.";

    public Team? Team;
    /// <summary>The side's tuning: a default table until team assembly hands over the team's; never null.</summary>
    public PlayerLimits PlayerLimits
    {
        get => _playerLimits;
        set => _playerLimits = DerirIvav.PlayerLimits.Given(value, _playerLimits, this);
    }
    private PlayerLimits _playerLimits = new();
    public PlayerData? PlayerData;
    public PlayerPosition.Position PlayerPosition = DerirIvav.PlayerPosition.Position.None;
    public PlayerPosition.Side PlayerSide = DerirIvav.PlayerPosition.Side.Middle;
    public PlayerStats? PlayerStats;
    public PitchAreaTriggers? PitchAreaTriggers;
    public PlayerPossession? PlayerPossession;
    public PlayerAI? PlayerAI;
    public PlayerKeyTransform?[]? PlayerKeyTransforms;
    public PlayerAnimatorManager? PlayerStateManager;
    public PlayerMotion? PlayerMotion;
    public PlayerAudio? PlayerAudio;
    public PlayerBlackboard? PlayerBlackboard;
    public BehaviourTree? LogicBehaviorTree;
    public InputActions AvailableActions;
    public DirectorPlayerDestination DestinationReached;

    private SharedVariable? _playerVariable;
    private SharedVariable? _animatorManagerVariable;
    private SharedVariable? _movementControllerVariable;
    private SharedVariable? _matchVariable;

    /// <summary>The player's own message event; the messenger raises it.</summary>
    public MatchMessageEvent OnPlayerMessage { get; } = new();

    public bool Onside = true;
    public bool InPlay = true;

    public bool Offside => !Onside;

    public Vector2 PitchPosition => PitchExtensions.GetAbsolutePitchPosition(Transform.LocalPosition);

    /// <summary>Seen from the team's attack: the team always attacks towards positive y.</summary>
    public Vector2 RelativePitchPosition =>
        PitchExtensions.GetRelativePitchPosition(Transform.LocalPosition, Team.IsAlive() ? Team.TeamHeading.Y : 1f);

    protected override void Awake()
    {
        if (!PlayerStats.IsAlive()) PlayerStats = GetComponent<PlayerStats>();
        if (!PitchAreaTriggers.IsAlive()) PitchAreaTriggers = GetComponent<PitchAreaTriggers>();
        if (!PlayerPossession.IsAlive()) PlayerPossession = GetComponent<PlayerPossession>();
        if (!PlayerAI.IsAlive()) PlayerAI = GetComponent<PlayerAI>();
        if (!PlayerStateManager.IsAlive()) PlayerStateManager = GetComponent<PlayerAnimatorManager>();
        if (!PlayerMotion.IsAlive()) PlayerMotion = GetComponent<PlayerMotion>();
        if (!PlayerAudio.IsAlive()) PlayerAudio = GetComponent<PlayerAudio>();
        if (!LogicBehaviorTree.IsAlive()) LogicBehaviorTree = GetComponent<BehaviourTree>();
    }

    protected override void OnEnable()
    {
        SetupLogicBehaviorTree();
        if (LogicBehaviorTree.IsAlive()) LogicBehaviorTree.Enabled = true;
        Reset();
    }

    protected override void Start() => PlayerBlackboard = new PlayerBlackboard(this);

    protected override void Update() => PlayerBlackboard?.Resample();

    protected override void OnDisable()
    {
        if (LogicBehaviorTree.IsAlive()) LogicBehaviorTree.Enabled = false;
    }

    protected override void OnDestroy()
    {
        GiveBackLogicBehaviorTree();
        Team = null;
    }

    // --- input actions ---

    public bool IsActionAvailable(InputActions flags) => (AvailableActions & flags) != 0;

    public void SetActionAvailable(InputActions flags) => AvailableActions |= flags;

    public void SetActionUnavailable(InputActions flags) => AvailableActions &= ~flags;

    public void ToggleActionAvailable(InputActions flags) => AvailableActions ^= flags;

    public void ClearAvailableActions() => AvailableActions = InputActions.None;

    // --- ball ---

    /// <summary>Whether the player carries the ball in his left hand (else the right).</summary>
    public bool CarriesLeftHanded => PlayerData is { LeftHanded: true };

    /// <summary>The hand anchor of that type; none, with the error logged, when the player lacks his anchors.</summary>
    public Transform? GetKeyTransform(PlayerKeyTransform.KeyTransformType type)
    {
        if (PlayerKeyTransforms != null && PlayerKeyTransforms.Length >= PlayerKeyTransform.kKeyTransformCount)
        {
            foreach (var key in PlayerKeyTransforms)
            {
                if (key.IsAlive() && key.TransformType == type) return key.Transform;
            }
        }
        Log.Error(kMissingKeyTransformsError);
        return null;
    }

    public bool PlayerInPossession() => PlayerPossession.IsAlive() && PlayerPossession.HasPossession;

    public bool ShouldAutoSprint() => PlayerInPossession();

    // --- messages ---

    /// <summary>Posts a player-level message with this player as the target.</summary>
    public void InvokeMessage(BaseMessage message)
    {
        var match = Team.IsAlive() ? Team.Match : null;
        var messenger = match.IsAlive() ? match.Messenger : null;
        if (messenger.IsAlive()) messenger.InvokeMessage(this, message);
    }

    public void InvokeMessage(string name) => InvokeMessage(Message(name, this, null, Team));

    /// <summary>A new message from his match's messenger (made ahead of play), or made now without one.</summary>
    public BaseMessage NewMessage() => Messenger is { } messenger ? messenger.NewMessage() : new BaseMessage();

    /// <summary>A new message with its name and references filled in; the rest are filled when it is sent.</summary>
    public BaseMessage Message(string name, Player? referencePlayer, Ball? ball, Team? team = null)
    {
        var message = NewMessage();
        message.MessageName = name;
        message.ReferenceTeam = team;
        message.ReferencePlayer = referencePlayer;
        message.ReferenceBall = ball;
        return message;
    }

    public TackleMessage NewTackleMessage() => Messenger is { } messenger ? messenger.NewTackleMessage() : new TackleMessage();

    public KnockOnMessage NewKnockOnMessage() => Messenger is { } messenger ? messenger.NewKnockOnMessage() : new KnockOnMessage();

    private MatchMessenger? Messenger
    {
        get
        {
            var match = Team.IsAlive() ? Team.Match : null;
            var messenger = match.IsAlive() ? match.Messenger : null;
            return messenger.IsAlive() ? messenger : null;
        }
    }

    // --- resets ---

    /// <summary>
    /// Puts the player at a pitch position facing a pitch direction, at rest. Pitch positions are the match's
    /// local space, so the local position is what moves.
    /// </summary>
    public void FullReset(Vector2 position, Vector2 heading)
    {
        Transform.LocalPosition = PitchExtensions.GetLocalPosition(position);
        var facing = new Vector3(heading.X, 0f, heading.Y);
        if (facing.LengthSquared() > 0f) Transform.LocalRotation = Quat.LookRotation(Vector3.Normalize(facing));
        if (PlayerMotion.IsAlive()) PlayerMotion.CurrentVelocity = Vector2.Zero;
        Reset();
    }

    public void Reset()
    {
        if (!PlayerMotion.IsAlive() || !GameObject.ActiveInHierarchy) return;
        PlayerMotion.Reset();
        if (PlayerAI.IsAlive()) PlayerAI.Reset();
        if (PlayerStateManager.IsAlive()) PlayerStateManager.Reset();
        AvailableActions = InputActions.None;
        Onside = true;
        InPlay = true;
    }

    public IEnumerator DirectorReset()
    {
        if (PlayerData != null) GameObject.Name = string.Format("Player [{0}: {1}]", PlayerData.ShirtNumber, PlayerData.FullName);
        if (PlayerPossession.IsAlive()) PlayerPossession.DepossessBall();
        SetupLogicBehaviorTree();
        if (PlayerAI.IsAlive())
        {
            var routine = PlayerAI.DirectorReset();
            while (routine.MoveNext()) yield return routine.Current;
        }
        if (PlayerStateManager.IsAlive())
        {
            var routine = PlayerStateManager.DirectorReset();
            while (routine.MoveNext()) yield return routine.Current;
        }
        Reset();
    }

    // --- logic tree ---

    public void SetupLogicBehaviorTree()
    {
        if (!LogicBehaviorTree.IsAlive()) return;
        _playerVariable = LogicTreeVariables.Bind(LogicBehaviorTree, kPlayerVariableName, this);
        _animatorManagerVariable = LogicTreeVariables.Bind(LogicBehaviorTree, kAnimatorManagerVariableName, PlayerStateManager);
        _movementControllerVariable = LogicTreeVariables.Bind(LogicBehaviorTree, kMovementControllerVariableName,
            GetComponent<PlayerMovementController>());
        _matchVariable = LogicTreeVariables.Bind(LogicBehaviorTree, kMatchVariableName, GetComponentInParent<Match>());
    }

    /// <summary>Empties the four variables. The slots are kept from binding: the tree may already be gone.</summary>
    public void GiveBackLogicBehaviorTree()
    {
        _playerVariable?.SetValue(null);
        _animatorManagerVariable?.SetValue(null);
        _movementControllerVariable?.SetValue(null);
        _matchVariable?.SetValue(null);
        _playerVariable = _animatorManagerVariable = _movementControllerVariable = _matchVariable = null;
    }

    public override string ToString() => PlayerData?.FullName ?? Name;
}
