using System.Collections;
using Gainline.Engine;
using Gainline.Engine.Animation;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav;

/// <summary>
/// Between the player's animator and his logic tree. Only whether an action runs, the tree's processing flag
/// and the reset are here so far; the action map arrives with the player actions.
/// </summary>
public class PlayerAnimatorManager : Component, IDirectorReset
{
    public const string kAnimationTriggerVariableName = "AnimationTrigger";
    public const string kProcessingEventVariableName = "ProcessingEvent";

    private static readonly int kActionIndexId = Animator.StringToHash("ActionIndex");
    private static readonly int kActionXId = Animator.StringToHash("ActionX");
    private static readonly int kActionYId = Animator.StringToHash("ActionY");
    private static readonly int kActionSpeedMultiplierId = Animator.StringToHash("ActionSpeedMultiplier");
    private static readonly int kActionTriggerId = Animator.StringToHash("ActionTrigger");
    private static readonly int kBasicLocoId = Animator.StringToHash("Basic Loco");
    private static readonly int kNothingId = Animator.StringToHash("Nothing");

    public PlayerMotion? PlayerMotion;
    public PlayerMovementController? PlayerMovementController;
    public BehaviourTree? LogicBehaviorTree;
    public Animator? Animator;

    private SharedBool? _animationTrigger;
    private SharedBool? _processingEvent;

    protected override void Awake()
    {
        if (!PlayerMotion.IsAlive()) PlayerMotion = GetComponent<PlayerMotion>();
        if (!PlayerMovementController.IsAlive()) PlayerMovementController = GetComponent<PlayerMovementController>();
        if (!Animator.IsAlive()) Animator = GetComponent<Animator>();
        if (!LogicBehaviorTree.IsAlive()) LogicBehaviorTree = GetComponent<BehaviourTree>();
    }

    protected override void OnEnable() => BindTreeVariables();

    protected override void OnDestroy()
    {
        if (_animationTrigger != null) _animationTrigger.Value = false;
        if (_processingEvent != null) _processingEvent.Value = false;
        _animationTrigger = null;
        _processingEvent = null;
    }

    public int AnimationActionIndex => Animator.IsAlive() ? Animator.GetInteger(kActionIndexId) : 0;

    public bool IsActing => AnimationActionIndex != 0;

    public bool ProcessingEvent => _processingEvent is { Value: true };

    public void Reset()
    {
        if (!Animator.IsAlive()) return;
        Animator.SetInteger(kActionIndexId, 0);
        Animator.SetFloat(kActionXId, 0f);
        Animator.SetFloat(kActionYId, 0f);
        Animator.SetFloat(kActionSpeedMultiplierId, 1f);
        Animator.ResetTrigger(kActionTriggerId);
        if (Animator.HasState(0, kBasicLocoId)) Animator.Play(kBasicLocoId, 0, 0f);
        if (Animator.HasState(2, kNothingId)) Animator.Play(kNothingId, 2, 0f);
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
