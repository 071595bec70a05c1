using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav;

/// <summary>
/// The team's control slot: the one player the control tree drives, and whether the user or the computer is in
/// charge of him. Handing control over ends the old player's control before the new one's starts.
/// </summary>
public class TeamPlayerControl : Component
{
    public const string kPlayerVariableName = "Player";
    public const string kAnimatorManagerVariableName = "AnimatorManager";
    public const string kMovementControllerVariableName = "MovementController";
    public const string kPossessionVariableName = "Possession";
    public const string kUserControlledVariableName = "UserControlled";
    public const string kAIControlledVariableName = "AIControlled";
    public const string kChasePlayerEventName = "ChasePlayer";

    public TeamAI? TeamAI;
    public BehaviourTree? BehaviorTree;

    private PlayerAI? _controlledPlayer;
    private PlayerAI.ControlMode _controlMode = PlayerAI.ControlMode.Autonomous;
    private bool _userInputConnected;

    private BehaviourTree? _boundTree;
    private SharedVariable? _player;
    private SharedVariable? _animatorManager;
    private SharedVariable? _movementController;
    private SharedVariable? _possession;
    private SharedVariable? _userControlled;
    private SharedVariable? _aiControlled;

    public PlayerAI? ControlledPlayer
    {
        get => _controlledPlayer.IsAlive() ? _controlledPlayer : null;
        set
        {
            if (ReferenceEquals(value, _controlledPlayer)) return;
            EndControl();
            StartControl(value);
        }
    }

    public PlayerAI.ControlMode ControlMode
    {
        get => _controlMode;
        set
        {
            if (value == _controlMode) return;
            _controlMode = value;
            ApplyMode();
        }
    }

    /// <summary>
    /// Whether the user's input reaches this side. Without it a user's side stays the user's (camera, HUD, difficulty)
    /// but its AI plays it in full, so nothing waits on a user who cannot answer.
    /// </summary>
    public bool UserInputConnected
    {
        get => _userInputConnected;
        set
        {
            if (value == _userInputConnected) return;
            _userInputConnected = value;
            ApplyMode();
        }
    }

    /// <summary>Who really plays the controlled player: the user only when his side is the user's and input reaches it.</summary>
    public PlayerAI.ControlMode EffectiveControlMode =>
        _controlMode == PlayerAI.ControlMode.UserControl && !_userInputConnected ? PlayerAI.ControlMode.AIControl : _controlMode;

    /// <summary>The user makes this side's choices himself.</summary>
    public bool IsUserInCharge => EffectiveControlMode == PlayerAI.ControlMode.UserControl;

    private void ApplyMode()
    {
        if (!_controlledPlayer.IsAlive()) return;
        _controlledPlayer.PlayerControlMode = EffectiveControlMode;
        WriteModeFlags();
    }

    protected override void Awake()
    {
        if (!TeamAI.IsAlive()) TeamAI = GetComponent<TeamAI>();
        BindVariables();
    }

    protected override void Update()
    {
        if (!_controlledPlayer.IsAlive()) return;
        SetFlag(_possession, _controlledPlayer.Player.IsAlive() && _controlledPlayer.Player.PlayerInPossession());
        WriteModeFlags();
    }

    // Every frame: a typed write, since the untyped one boxes the flag.
    private static void SetFlag(SharedVariable? slot, bool value)
    {
        if (slot is SharedBool flag) flag.Value = value;
        else slot?.SetValue(value);
    }

    /// <summary>Hands control to nobody and points the control tree at the team's match.</summary>
    public void Reset()
    {
        ControlledPlayer = null;
        var team = TeamAI.IsAlive() ? TeamAI.Team : null;
        if (!BehaviorTree.IsAlive()) return;
        LogicTreeVariables.Bind(BehaviorTree, Match.kMatchVariableName, team.IsAlive() ? team.Match : null);
        LogicTreeVariables.Bind(BehaviorTree, TeamAI.kTeamVariableName, team);
    }

    private void BindVariables()
    {
        if (!BehaviorTree.IsAlive() || ReferenceEquals(_boundTree, BehaviorTree)) return;
        _boundTree = BehaviorTree;
        _player = BehaviorTree.GetVariable(kPlayerVariableName);
        _animatorManager = BehaviorTree.GetVariable(kAnimatorManagerVariableName);
        _movementController = BehaviorTree.GetVariable(kMovementControllerVariableName);
        _possession = BehaviorTree.GetVariable(kPossessionVariableName);
        _userControlled = BehaviorTree.GetVariable(kUserControlledVariableName);
        _aiControlled = BehaviorTree.GetVariable(kAIControlledVariableName);
    }

    private void EndControl()
    {
        var old = _controlledPlayer;
        _controlledPlayer = null;
        if (!old.IsAlive()) return;
        old.PlayerControlMode = PlayerAI.ControlMode.Autonomous;
        if (BehaviorTree.IsAlive()) BehaviorTree.Enabled = false;
        old.ClearEvent(kChasePlayerEventName);
    }

    private void StartControl(PlayerAI? ai)
    {
        _controlledPlayer = ai;
        if (!ai.IsAlive()) return;
        ai.PlayerControlMode = EffectiveControlMode;
        BindVariables();
        var player = ai.Player;
        var animator = player.IsAlive() ? player.PlayerStateManager : null;
        Write(_player, player);
        Write(_animatorManager, animator);
        Write(_movementController, animator.IsAlive() ? animator.PlayerMovementController : null);
        SetFlag(_possession, player.IsAlive() && player.PlayerInPossession());
        WriteModeFlags();
        if (!BehaviorTree.IsAlive()) return;
        BehaviorTree.Enabled = true;
        BehaviorTree.Restart();
    }

    // A tree that declares a variable with another type keeps it unbound rather than failing the hand-over.
    private static void Write(SharedVariable? slot, object? value)
    {
        if (slot != null && (value == null || slot.ValueType.IsInstanceOfType(value))) slot.SetValue(value);
    }

    private void WriteModeFlags()
    {
        var mode = EffectiveControlMode;
        SetFlag(_userControlled, mode == PlayerAI.ControlMode.UserControl);
        SetFlag(_aiControlled, mode == PlayerAI.ControlMode.AIControl);
    }
}
