/*
 * Turns what a task asks of a player (kick, pass, catch, pick-up, dodge, celebration, stance) into
 * the animator parameters that play it. A task fills an action's fields and calls BeginAction,
 * which in most classes derives ActionInt, ActionX, ActionY or the speed first and then calls the
 * base, because the base writes them and sets the index last. While the machine runs, the base
 * rewrites those values on every state update, so a changed field reaches the animator without a
 * new begin. The behaviours at the end are not actions: the animator manager binds them to a
 * player, and they only switch flags on his AI or motion.
 */
using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.Animation;

namespace DerirIvav;

/// <summary>Shared by the kick set-up and the kick: the variant selector is the type's block of three variants.</summary>
public static class KickActionValues
{
    public const int kKickVariantCount = 3;

    /// <summary>
    /// The double modulo keeps negative variants inside the type's block: for a type of value 2,
    /// variant 4 gives 6 + 1 = 7 and variant -1 gives 6 + 2 = 8.
    /// </summary>
    public static int GetActionInt(KickEvent.KickType type, int variant) =>
        (int)type * kKickVariantCount + ((variant % kKickVariantCount) + kKickVariantCount) % kKickVariantCount;
}

public class KickSetupAction : PlayerAction
{
    public const int kKickVariantCount = KickActionValues.kKickVariantCount;

    public KickEvent.KickType KickType;
    public int KickVariant;

    public void SetActionValues(KickEvent.KickType kickType, int kickVariant)
    {
        KickType = kickType;
        KickVariant = kickVariant;
        ActionInt = KickActionValues.GetActionInt(kickType, kickVariant);
        // Clears the 1 that Skip leaves behind, so the next set-up is not skipped as soon as it
        // begins.
        ActionX = 0f;
    }

    public override void BeginAction()
    {
        // Derives the selector again from the two fields, so a task may assign them directly
        // without calling SetActionValues.
        SetActionValues(KickType, KickVariant);
        base.BeginAction();
    }

    /// <summary>Lets the animator leave the set-up early.</summary>
    public void Skip()
    {
        // Stays set for the rest of the run, since each state update writes ActionX again.
        ActionX = 1f;
        RefreshActionValues();
    }
}

public class KickAction : PlayerAction
{
    public const int kKickVariantCount = KickActionValues.kKickVariantCount;

    public KickEvent.KickType KickType;
    public int KickVariant;
    private AnimationMotionFollower _follower;

    public Vector2 FollowedVelocity => _follower.Velocity;

    public void SetActionValues(KickEvent.KickType kickType, int kickVariant)
    {
        KickType = kickType;
        KickVariant = kickVariant;
        ActionInt = KickActionValues.GetActionInt(kickType, kickVariant);
    }

    public override void BeginAction()
    {
        // The set kicks walk the kicker through the animation's own steps; kicks on the run keep his momentum.
        bool real = KickType is KickEvent.KickType.StandingHeld or KickEvent.KickType.Tap or KickEvent.KickType.Box
            or KickEvent.KickType.Placed;
        // Both flags must be settled before the index is written, because OnStateMachineEnter
        // reads them to choose the root motion mode.
        UseRealRootMotion = real;
        UseFakeRootMotion = !real;
        ActionInt = KickActionValues.GetActionInt(KickType, KickVariant);
        base.BeginAction();
        // Starts the mean from the kicker's present position and zero velocity; without it the
        // first step would be measured from where the previous kick ended.
        _follower.Begin(_player);
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        base.OnStateUpdate(animator, stateInfo, layerIndex);
        // Only set kicks take their velocity from the clip. The mean starts at zero, so a steady
        // measured speed of 6 is followed as 3, then 4.5, then 5.25. For kicks on the run
        // FollowedVelocity stays zero.
        if (UseRealRootMotion) _follower.Follow(_player, Time.DeltaTime);
    }
}

public class PassAction : PlayerAction
{
    public enum Direction
    {
        Left = 0,
        Forward = 1,
        Right = 2,
    }

    public enum PassLength
    {
        Short = 0,
        Long = 1,
        Offload = 2,
    }

    public static readonly int kDirectionCount = Enum.GetValues<Direction>().Length;
    public static readonly int kPassLengthCount = Enum.GetValues<PassLength>().Length;

    public Direction ThrowDirection;
    public PassLength ThrowPassLength;
    public Player? TargetPlayer;
    public float Duration;

    /// <summary>The blend axes of a direction: left (-1, 0), forward (0, 1), right (1, 0).</summary>
    public static Vector2 GetDirectionAxes(Direction direction) => direction switch
    {
        Direction.Left => new Vector2(-1f, 0f),
        Direction.Right => new Vector2(1f, 0f),
        _ => new Vector2(0f, 1f),
    };

    public override void BeginAction()
    {
        // Short passes sit closer to the centre of the blend: a short pass to the left writes
        // (-0.4, 0), a long one or an offload (-1, 0).
        float scale = ThrowPassLength == PassLength.Short ? 0.4f : 1f;
        var axes = GetDirectionAxes(ThrowDirection) * scale;
        ActionX = axes.X;
        ActionY = axes.Y;
        base.BeginAction();
    }

    public override void OnStateMachineExit(Animator animator, int stateMachinePathHash)
    {
        base.OnStateMachineExit(animator, stateMachinePathHash);
        // The action object is reused for later passes, so the target and duration last only until
        // the machine is left and must be set again for each pass.
        TargetPlayer = null;
        Duration = 0f;
    }
}

public class CatchPassAction : PlayerAction
{
    /// <summary>
    /// The order must match PassAction.Direction, whose value indexes the catch times read from
    /// these states.
    /// </summary>
    public static readonly string[] kCatchStateNames = ["From Left", "From Forward", "From Right"];

    public PassAction.Direction CatchDirection = PassAction.Direction.Forward;
    public Ball? Ball;
    private readonly float[] _catchTimes = [float.NaN, float.NaN, float.NaN];
    private float _duration;

    public override void OnEnable()
    {
        base.OnEnable();
        // Needs the base call first, which fills the event table searched here. A state without
        // the event leaves NaN, and the speed then falls back to 1.
        for (int i = 0; i < _catchTimes.Length; i++) _catchTimes[i] = GetAnimationTriggerEventTime(kCatchStateNames[i]);
    }

    /// <summary>
    /// The unsigned cast turns a negative direction into a huge number, so one comparison rejects
    /// values on both sides of the range.
    /// </summary>
    public float CatchTime => (uint)CatchDirection < (uint)_catchTimes.Length ? _catchTimes[(int)CatchDirection] : float.NaN;

    /// <summary>Setting it times the clip so that the catch falls at that many seconds from now.</summary>
    public float Duration
    {
        get => _duration;
        set
        {
            _duration = value;
            // Read for the current direction, so CatchDirection must be set before Duration;
            // changing it afterwards does not recompute the speed.
            float catchTime = CatchTime;
            // A couple of frames of slack, so the hands close just after the ball has arrived.
            float slack = 2f * Math.Clamp(Time.UnscaledDeltaTime, 0f, 0.1f);
            // With a catch time of 0.5 and a slack of 0.04, a duration of 0.25 gives 0.54 / 0.25 =
            // 2.16. A duration of 1 divides by 0.5 instead and gives 1.08, so a long wait does not
            // slow the clip; Delay holds the rest.
            _actionSpeedMultiplier = SpeedMultiplierFor(catchTime, value, catchTime + slack);
        }
    }

    /// <summary>
    /// Positive when the ball arrives later than the clip's own catch moment, negative when the
    /// clip has to hurry, and NaN when that moment is unknown.
    /// </summary>
    public float Delay => _duration - CatchTime;

    public override void BeginAction()
    {
        var axes = PassAction.GetDirectionAxes(CatchDirection);
        ActionX = axes.X;
        ActionY = axes.Y;
        base.BeginAction();
    }

    public override void OnStateMachineExit(Animator animator, int stateMachinePathHash)
    {
        base.OnStateMachineExit(animator, stateMachinePathHash);
        Ball = null;
    }
}

public class CatchKickAction : PlayerAction
{
    public const string kCatchKickStateName = "Catch Kick";

    public float CatchSpeed = 1f;
    private float _catchTime = float.NaN;

    public float CatchTime => _catchTime;

    public override void OnEnable()
    {
        base.OnEnable();
        _catchTime = GetAnimationTriggerEventTime(kCatchKickStateName);
    }

    public override void BeginAction()
    {
        // Overwrites whatever ActionSpeedMultiplier held, so the speed of this action has to be
        // set through CatchSpeed.
        _actionSpeedMultiplier = CatchSpeed;
        base.BeginAction();
    }
}

public class PickupBallAction : PlayerAction
{
    public const string kPickupStateName = "Pickup";

    private float _pickupTime = float.NaN;
    private float _duration;

    public float PickupTime => _pickupTime;

    public override void OnEnable()
    {
        base.OnEnable();
        _pickupTime = GetAnimationTriggerEventTime(kPickupStateName);
    }

    /// <summary>Setting it speeds the clip up when the pick-up must come sooner than it would; never slows it down.</summary>
    public float Duration
    {
        get => _duration;
        set
        {
            _duration = value;
            // With the pick-up at 0.6 seconds, a duration of 0.3 plays at double speed, while 1.2
            // gives 0.6 / 0.6 = 1. Zero or less gives the maximum multiplier, and an unknown
            // pick-up time gives 1.
            _actionSpeedMultiplier = SpeedMultiplierFor(_pickupTime, value, _pickupTime);
        }
    }
}

public class DodgeAction : PlayerAction
{
    public enum Direction
    {
        Left = 0,
        Right = 1,
    }

    public static readonly int kDirectionCount = Enum.GetValues<Direction>().Length;

    public Direction DodgeDirection;
    private AnimationMotionFollower _follower;

    public Vector2 FollowedVelocity => _follower.Velocity;

    public override void BeginAction()
    {
        ActionX = DodgeDirection == Direction.Right ? 1f : -1f;
        ActionY = 0f;
        base.BeginAction();
        _follower.Begin(_player);
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        base.OnStateUpdate(animator, stateInfo, layerIndex);
        // Unlike a kick, a dodge follows the clip whatever its root motion flags say, so the
        // sidestep also becomes the player's desired and current velocity.
        _follower.Follow(_player, Time.DeltaTime);
    }
}

/// <summary>A celebration or dejection: one of several variants at a random playback speed.</summary>
public abstract class RandomVariantAction : PlayerAction
{
    public int VariantCount;
    public MinMaxRangeFloat SpeedRange = new(0.7f, 1.5f);

    public void SetActionValues()
    {
        // With no variants configured the selector falls back to 0 rather than drawing from an
        // empty range.
        ActionInt = VariantCount > 0 ? Rng.Range(0, VariantCount) : 0;
        _actionSpeedMultiplier = SpeedRange.PickRandom();
    }

    public override void BeginAction()
    {
        // Draws afresh on every begin, so a variant or speed set beforehand is replaced.
        SetActionValues();
        base.BeginAction();
    }
}

public class CelebrateAction : RandomVariantAction
{
}

public class DejectAction : RandomVariantAction
{
}

/// <summary>A looping stance (haka, anthem, warm-up) whose variant is chosen by the task; -1 leaves the loop.</summary>
public abstract class LoopingStanceAction : PlayerAction
{
    public const int kEndStanceValue = -1;

    /// <summary>
    /// Changes the field only; the animator sees it at the next begin or state update.
    /// </summary>
    public void SetActionValues(int stance) => ActionInt = stance;

    protected void EndStance()
    {
        // The index is left alone, so the action still counts as active until the animator leaves
        // the machine and the base ends it. The -1 remains in ActionInt, so a stance must be
        // chosen again before the next begin.
        ActionInt = kEndStanceValue;
        RefreshActionValues();
    }
}

public class HakaAction : LoopingStanceAction
{
    public void EndHaka() => EndStance();
}

public class NationalAnthemAction : LoopingStanceAction
{
    public void EndNationalAnthem() => EndStance();
}

public class WarmupAction : LoopingStanceAction
{
    public void EndWarmup() => EndStance();
}

/// <summary>A part of an action that puts the player down, or gets him up, for as long as its machine runs.</summary>
public class PlayerSubAction : StateMachineBehaviour
{
    public bool IsDowned;
    private Player? _player;
    private bool _wasDowned;

    public void Initialise(Player? player) => _player = player;

    public override void OnStateMachineEnter(Animator animator, int stateMachinePathHash)
    {
        var ai = _player.IsAlive() ? _player.PlayerAI : null;
        if (!ai.IsAlive()) return;
        _wasDowned = ai.IsDowned;
        // Assigns either value, whereas PlayerAction only ever sets the flag to true on entry;
        // this is how a part with IsDowned false gets the player up inside a downed action.
        ai.IsDowned = IsDowned;
    }

    public override void OnStateMachineExit(Animator animator, int stateMachinePathHash)
    {
        var ai = _player.IsAlive() ? _player.PlayerAI : null;
        // Puts back the state found on entry instead of clearing it, so an enclosing downed action
        // keeps its effect.
        if (ai.IsAlive()) ai.IsDowned = _wasDowned;
    }
}

/// <summary>On the turn-on-the-spot states: the player may turn again once the turn is over.</summary>
public class IdleTurnAction : StateMachineBehaviour
{
    private Player? _player;

    public void Initialise(Player? player) => _player = player;

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (_player.IsAlive() && _player.PlayerMotion.IsAlive()) _player.PlayerMotion.EnableTurn();
    }
}

/// <summary>While a kick's machine runs the steering leaves the kicker's velocity and facing alone.</summary>
public class KickStateChangeAction : StateMachineBehaviour
{
    private Player? _player;

    public void Initialise(Player? player) => _player = player;

    private PlayerMotion? Motion => _player.IsAlive() ? _player.PlayerMotion : null;

    public override void OnStateMachineEnter(Animator animator, int stateMachinePathHash)
    {
        if (Motion is { } motion && motion.IsAlive()) motion.SkipNavigationUpdate = true;
    }

    public override void OnStateMachineExit(Animator animator, int stateMachinePathHash)
    {
        // The flag is a plain switch, not a count, and PlayerAction clears it on its own exit too.
        if (Motion is { } motion && motion.IsAlive()) motion.SkipNavigationUpdate = false;
    }
}
