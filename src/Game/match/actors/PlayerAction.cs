using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.Animation;

namespace DerirIvav;

/// <summary>
/// An animated thing a player does beyond running, attached to a sub-state machine of the player's animator. A task
/// fills its fields and begins it; the action writes its parameters, the animator enters the machine, and the action
/// sets the player's root motion, downed flag and tackle start while the machine runs and ends itself when it is left.
/// </summary>
public class PlayerAction : StateMachineBehaviour
{
    /// <summary>A baked event time: the hash of "State/Function" and the seconds from the state's start.</summary>
    public struct AnimationKey
    {
        public int Hash;
        public float Time;

        public AnimationKey(int hash, float time)
        {
            Hash = hash;
            Time = time;
        }
    }

    public const string kOnAnimationTriggerFunctionName = "OnAnimationTrigger";

    // Far faster than any clip is meant to play: what "at once" means for a duration of zero.
    public const float kMaximumSpeedMultiplier = 10f;

    public static readonly int kActionIndexId = Animator.StringToHash("ActionIndex");
    public static readonly int kActionXId = Animator.StringToHash("ActionX");
    public static readonly int kActionYId = Animator.StringToHash("ActionY");
    public static readonly int kActionSpeedMultiplierId = Animator.StringToHash("ActionSpeedMultiplier");
    public static readonly int kActionTriggerId = Animator.StringToHash("ActionTrigger");
    public static readonly int kActionIntId = Animator.StringToHash("ActionInt");

    public List<AnimationKey> AnimationKeyEventTimes = [];
    public string ActionName = string.Empty;
    public int ActionIndex;
    public int ActionInt;
    public float ActionX;
    public float ActionY;
    public bool UseFakeRootMotion;
    public bool UseRealRootMotion;
    public bool ChangesRootMotionType = true;
    public bool IsDowned;
    public bool IsStartOfTackle;
    public bool IsDuringTackle;

    protected Animator? _animator;
    protected Player? _player;
    protected float _actionSpeedMultiplier = 1f;
    private bool _wasDowned;

    public Player? Player => _player;

    public float ActionSpeedMultiplier
    {
        get => _actionSpeedMultiplier;
        set => _actionSpeedMultiplier = value;
    }

    public override void OnEnable()
    {
        AnimationKeyEventTimes = [];
        foreach (var key in EventTimes.Keys) AnimationKeyEventTimes.Add(new AnimationKey(key.Hash, key.Time));
    }

    public virtual void Initialise(Player? player, Animator? animator)
    {
        _player = player;
        _animator = animator;
    }

    private Animator? BoundAnimator => _animator.IsAlive() ? _animator : Animator.IsAlive() ? Animator : null;

    public bool IsActionActive => BoundAnimator is { } a && a.GetInteger(kActionIndexId) == ActionIndex;

    /// <summary>Writes the action's values and, last, its index: the write that lets the animator enter it.</summary>
    public virtual void BeginAction()
    {
        var animator = BoundAnimator;
        if (animator == null) return;
        WriteActionValues(animator);
        animator.SetInteger(kActionIndexId, ActionIndex);
    }

    /// <summary>Only while this action still owns the index: a newer action keeps its own.</summary>
    public virtual void EndAction()
    {
        var animator = BoundAnimator;
        if (animator == null || !IsActionActive) return;
        animator.SetFloat(kActionSpeedMultiplierId, 1f);
        animator.SetInteger(kActionIndexId, 0);
    }

    public virtual void Trigger() => BoundAnimator?.SetTrigger(kActionTriggerId);

    protected void WriteActionValues(Animator animator)
    {
        animator.SetInteger(kActionIntId, ActionInt);
        animator.SetFloat(kActionXId, ActionX);
        animator.SetFloat(kActionYId, ActionY);
        animator.SetFloat(kActionSpeedMultiplierId, _actionSpeedMultiplier);
    }

    /// <summary>Pushes the current field values to the animator at once, for changes made while the action runs.</summary>
    protected void RefreshActionValues()
    {
        if (BoundAnimator is { } animator) WriteActionValues(animator);
    }

    public static string GetAnimationEventName(string stateName, string eventFunctionName) =>
        string.Format(null, "{0}/{1}", stateName, eventFunctionName);

    /// <summary>Seconds from the state's start to the event; NaN when the table has none.</summary>
    public float GetAnimationKeyEventTime(string stateName, string eventFunctionName)
    {
        int hash = Animator.StringToHash(GetAnimationEventName(stateName, eventFunctionName));
        foreach (var key in AnimationKeyEventTimes)
            if (key.Hash == hash) return key.Time;
        return float.NaN;
    }

    public float GetAnimationTriggerEventTime(string stateName) =>
        GetAnimationKeyEventTime(stateName, kOnAnimationTriggerFunctionName);

    private PlayerMotion? Motion => _player.IsAlive() ? _player.PlayerMotion : null;

    private PlayerAI? AI => _player.IsAlive() ? _player.PlayerAI : null;

    private PlayerAnimatorManager? Manager => _player.IsAlive() ? _player.PlayerStateManager : null;

    public override void OnStateMachineEnter(Animator animator, int stateMachinePathHash)
    {
        var motion = Motion;
        if (ChangesRootMotionType && motion.IsAlive())
        {
            motion.RootMotion = UseFakeRootMotion ? PlayerMotion.RootMotionMode.ForceFake
                : UseRealRootMotion ? PlayerMotion.RootMotionMode.ForceReal
                : PlayerMotion.RootMotionMode.InheritFromVelocity;
        }
        var ai = AI;
        if (IsDowned && ai.IsAlive())
        {
            _wasDowned = ai.IsDowned;
            ai.IsDowned = true;
        }
        if (IsStartOfTackle && motion.IsAlive()) motion.StartTackle();
        RefreshActionValues();
        var manager = Manager;
        if (manager.IsAlive()) manager.CurrentAction = this;
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => RefreshActionValues();

    public override void OnStateMachineExit(Animator animator, int stateMachinePathHash)
    {
        var manager = Manager;
        if (manager.IsAlive() && ReferenceEquals(manager.CurrentAction, this)) manager.CurrentAction = null;
        EndAction();
        var motion = Motion;
        // The clips end the tackle's slow-down with an event; one cut short by an action outside the tackle never
        // gets there, and the player could not run again.
        if (motion.IsAlive() && motion.UnderTackle && !NextActionContinuesTackle(animator, manager)) motion.EndTackle();
        if (ChangesRootMotionType && motion.IsAlive()) motion.RootMotion = PlayerMotion.RootMotionMode.InheritFromVelocity;
        var ai = AI;
        if (IsDowned && ai.IsAlive()) ai.IsDowned = _wasDowned;
        if (motion.IsAlive())
        {
            motion.SkipNavigationUpdate = false;
            // A clip cut short may have stopped the turning and never reached its own event that starts it again.
            motion.EnableTurn();
        }
    }

    private static bool NextActionContinuesTackle(Animator animator, PlayerAnimatorManager? manager)
    {
        int index = animator.GetInteger(kActionIndexId);
        if (index == 0 || !manager.IsAlive()) return false;
        foreach (var action in manager.ActionValues)
            if (action.ActionIndex == index) return action.IsDowned || action.IsDuringTackle || action.IsStartOfTackle;
        return false;
    }

    /// <summary>
    /// Lets the animation's own motion drive the player's velocity: a running mean of the measured pitch velocity,
    /// so one uneven frame does not jerk the steering.
    /// </summary>
    protected struct AnimationMotionFollower
    {
        private Vector2 _lastPosition;
        private Vector2 _velocity;

        public void Begin(Player? player)
        {
            _lastPosition = player.IsAlive() ? player.PitchPosition : Vector2.Zero;
            _velocity = Vector2.Zero;
        }

        public void Follow(Player? player, float deltaTime)
        {
            if (deltaTime <= 0f || !player.IsAlive()) return;
            var position = player.PitchPosition;
            _velocity = (_velocity + (position - _lastPosition) / deltaTime) / 2f;
            _lastPosition = position;
            var motion = player.PlayerMotion;
            if (!motion.IsAlive()) return;
            motion.DesiredPitchVelocity = _velocity;
            motion.CurrentPitchVelocity = _velocity;
        }

        public readonly Vector2 Velocity => _velocity;
    }

    /// <summary>Playback speed that brings a key moment at <paramref name="keyTime"/> to <paramref name="duration"/>.</summary>
    protected static float SpeedMultiplierFor(float keyTime, float duration, float numerator)
    {
        if (!float.IsFinite(keyTime) || keyTime <= 0f) return 1f;
        if (!(duration > 0f)) return kMaximumSpeedMultiplier;
        float multiplier = numerator / MathF.Min(keyTime, duration);
        return float.IsFinite(multiplier) ? Math.Clamp(multiplier, 0f, kMaximumSpeedMultiplier) : 1f;
    }
}
