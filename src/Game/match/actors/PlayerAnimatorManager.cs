using System.Collections;
using Gainline.Engine;
using Gainline.Engine.Animation;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav;

/// <summary>
/// Between the player's animator and his logic tree: finds the animator's actions by name, tells whether an action
/// runs, resets the animator to locomotion and hands the key moment of an action to the tree.
/// </summary>
public class PlayerAnimatorManager : Component, IDirectorReset
{
    public const string kAnimationTriggerVariableName = "AnimationTrigger";
    public const string kProcessingEventVariableName = "ProcessingEvent";
    public const string kBasicLocoStateName = "Basic Loco";
    public const string kNothingStateName = "Nothing";
    public const int kLocomotionLayer = 0;
    public const int kUpperBodyLayer = 2;

    private static readonly int s_basicLocoId = Animator.StringToHash(kBasicLocoStateName);
    private static readonly int s_nothingId = Animator.StringToHash(kNothingStateName);

    public PlayerMotion? PlayerMotion;
    public PlayerMovementController? PlayerMovementController;
    public BehaviourTree? LogicBehaviorTree;
    public Animator? Animator;

    private SharedBool? _animationTrigger;
    private SharedBool? _processingEvent;
    // Replaced on every mapping rather than cleared, so a copy of a template can never share its map.
    private Dictionary<string, PlayerAction> _actions = new(StringComparer.Ordinal);
    private bool _objectWasActive;

    /// <summary>The action whose state machine is running; written by the actions themselves.</summary>
    public PlayerAction? CurrentAction { get; set; }

    public IReadOnlyDictionary<string, PlayerAction> Actions => _actions;

    /// <summary>The actions in the table's order, walked without boxing an enumerator.</summary>
    public Dictionary<string, PlayerAction>.ValueCollection ActionValues => _actions.Values;

    protected override void Awake()
    {
        if (!PlayerMotion.IsAlive()) PlayerMotion = GetComponent<PlayerMotion>();
        if (!PlayerMovementController.IsAlive()) PlayerMovementController = GetComponent<PlayerMovementController>();
        if (!LogicBehaviorTree.IsAlive()) LogicBehaviorTree = GetComponent<BehaviourTree>();
        if (!Animator.IsAlive()) Animator = GetComponent<Animator>();
    }

    protected override void OnEnable()
    {
        // Only the component was switched off: the animator's behaviours are the same ones as before.
        if (!_objectWasActive) MapAnimatorBehaviours();
        BindTreeVariables();
    }

    protected override void Start() => MapAnimatorBehaviours();

    protected override void OnDisable() => _objectWasActive = GameObject.ActiveSelf && GameObject.ActiveInHierarchy;

    protected override void OnDestroy()
    {
        if (_animationTrigger != null) _animationTrigger.Value = false;
        if (_processingEvent != null) _processingEvent.Value = false;
        _animationTrigger = null;
        _processingEvent = null;
    }

    /// <summary>Collects the actions of the animator by name (a later one of the same name wins) and binds every behaviour.</summary>
    public void MapAnimatorBehaviours()
    {
        if (!Animator.IsAlive()) Animator = GetComponent<Animator>();
        var player = GetComponent<Player>();
        _actions = new Dictionary<string, PlayerAction>(StringComparer.Ordinal);
        // The dictionary keeps the view of its values it makes first, so walking them in play makes nothing.
        _ = _actions.Values;
        if (!Animator.IsAlive()) return;
        foreach (var action in Animator.GetBehaviours<PlayerAction>())
        {
            _actions[action.ActionName ?? string.Empty] = action;
            action.Initialise(player, Animator);
        }
        foreach (var sub in Animator.GetBehaviours<PlayerSubAction>()) sub.Initialise(player);
        foreach (var turn in Animator.GetBehaviours<IdleTurnAction>()) turn.Initialise(player);
        foreach (var kick in Animator.GetBehaviours<KickStateChangeAction>()) kick.Initialise(player);
        foreach (var audio in Animator.GetBehaviours<PlayerAudioAction>()) audio.Initialise(player);
    }

    public int AnimationActionIndex
    {
        get
        {
            var animator = Animator;
            if (!animator.IsAlive()) return 0;
            // Read many times a frame by the player's tree: the parameter's slot is looked up once per bound controller.
            if (!ReferenceEquals(_actionIndexOf, animator) || _actionIndexBind != animator.BindCount)
            {
                _actionIndexSlot = animator.ParameterSlot(PlayerAction.kActionIndexId, AnimatorParameterType.Int, forReading: true);
                (_actionIndexOf, _actionIndexBind) = (animator, animator.BindCount);
            }
            return animator.GetIntegerAt(_actionIndexSlot);
        }
    }

    private Animator? _actionIndexOf;
    private int _actionIndexBind;
    private int _actionIndexSlot;

    public bool IsActing => AnimationActionIndex != 0;

    public bool IsActingSpecific(string? actionName) =>
        actionName != null && _actions.TryGetValue(actionName, out var action) && action.ActionIndex == AnimationActionIndex;

    public bool ProcessingEvent => _processingEvent is { Value: true };

    /// <summary>The action of that name when it is a <typeparamref name="T"/>; none otherwise.</summary>
    public T? GetAction<T>(string? actionName) where T : PlayerAction =>
        actionName != null && _actions.TryGetValue(actionName, out var action) ? action as T : null;

    public void ForceCurrentActionByStateName(string stateName, int layerIndex, float initialNormalisedTime)
    {
        if (Animator.IsAlive()) Animator.Play(stateName, layerIndex, initialNormalisedTime);
    }

    /// <summary>Target of the clips' "OnAnimationTrigger" event: tells the running action task its moment has come.</summary>
    public void OnAnimationTrigger()
    {
        if (AnimationActionIndex != 0 && _animationTrigger != null) _animationTrigger.Value = true;
    }

    public void Reset()
    {
        if (!Animator.IsAlive()) return;
        Animator.SetInteger(PlayerAction.kActionIndexId, 0);
        Animator.SetFloat(PlayerAction.kActionXId, 0f);
        Animator.SetFloat(PlayerAction.kActionYId, 0f);
        Animator.SetFloat(PlayerAction.kActionSpeedMultiplierId, 1f);
        Animator.ResetTrigger(PlayerAction.kActionTriggerId);
        if (Animator.HasState(kLocomotionLayer, s_basicLocoId)) Animator.Play(s_basicLocoId, kLocomotionLayer, 0f);
        if (Animator.HasState(kUpperBodyLayer, s_nothingId)) Animator.Play(s_nothingId, kUpperBodyLayer, 0f);
        CurrentAction = null;
    }

    public IEnumerator DirectorReset()
    {
        if (GameObject.ActiveInHierarchy) BindTreeVariables();
        yield break;
    }

    private void BindTreeVariables()
    {
        if (!LogicBehaviorTree.IsAlive()) return;
        _animationTrigger = LogicBehaviorTree.GetVariable<SharedBool>(kAnimationTriggerVariableName);
        _processingEvent = LogicBehaviorTree.GetVariable<SharedBool>(kProcessingEventVariableName);
    }
}
