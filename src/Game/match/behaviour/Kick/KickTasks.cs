/*
 * Plays a kick and holds kicks at goal until they may be taken. KickTask copies the event's
 * values, starts the animation action and launches the ball when the animation triggers; its
 * subclasses change the action's name or delay the start behind a PlayTheBallWait. A standing held
 * kick also turns the player by a coroutine that can outlast the task. The wait handlers are
 * separate: they stay running and report a press of the skip button through the shared Skipped
 * variable.
 */
using System.Collections;
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav;

/// <summary>The kick itself: the ball leaves the boot at the animation's trigger.</summary>
[TreeType]
public class KickTask : PlayerTask<KickAction>
{
    /// <summary>
    /// Progress per second: at 2, the spin's run from 0 to 1 takes half a second.
    /// </summary>
    public const float kSpinToKickAngleRate = 2f;

    public SharedPlayerMovementController MovementController = new();

    /// <summary>
    /// These are copied from the event when the kick starts and read at the trigger, which comes in
    /// a later callback.
    /// </summary>
    protected KickEvent.KickType _kickType;
    protected int _kickVariant;
    protected float _kickPitchAngle;
    protected float _kickProjectileAngle;
    protected float _kickVelocity;
    protected Ball? _ball;
    /// <summary>
    /// True only once StartKick has passed its checks; OnUpdate and OnEnd use it to tell a running
    /// kick from one that never began.
    /// </summary>
    private bool _started;
    // Filled for each chase and copied to the chaser as one of his own.
    private readonly BaseEvent _preRetrieveEvent = new() { EventName = Kick.kPreRetrieveBallEventName };

    public override string ActionName => "Kick";

    /// <summary>
    /// Null kicks on entry. A subclass that returns a wait has StartKick called from OnUpdate
    /// instead.
    /// </summary>
    protected virtual PlayTheBallWait? Wait => null;

    // The spin's steps and handle are made with the tree and restarted at each held kick; the spin runs on the player
    // and outlives the task, so a spin still turning when the next begins keeps its own and the new one gets new ones.
    private SpinSteps? _spin;
    /// <summary>
    /// Belongs with _spin: whether this handle is done decides if both may be used again.
    /// </summary>
    private Coroutine? _spinHandle;

    public override void OnAwake()
    {
        base.OnAwake();
        _spin = new SpinSteps();
        _spinHandle = Coroutine.MakeAhead();
    }

    public override void OnStart()
    {
        base.OnStart();
        _started = false;
        if (Wait is { } wait) wait.Start(Player.Value);
        else StartKick();
    }

    /// <summary>
    /// Leaves without a word when the event, player or action is missing. _started then stays false
    /// and OnUpdate reports success, so the tree moves on.
    /// </summary>
    protected void StartKick()
    {
        var player = Player.Value;
        if (Event.Value is not KickEvent kickEvent || !player.IsAlive() || Action == null) return;
        _ball = kickEvent.ReferenceBall ?? KickSetupPlacement.MatchBall(player);
        _kickType = kickEvent.Type;
        _kickVariant = kickEvent.Variant;
        _kickPitchAngle = kickEvent.PitchAngle.Value;
        _kickProjectileAngle = kickEvent.ProjectileAngle.Value;
        _kickVelocity = kickEvent.Velocity.Value;
        Action.KickType = _kickType;
        Action.KickVariant = _kickVariant;
        Action.BeginAction();
        _started = true;
        // Keeps facing and velocity while an animation without root motion plays. The trigger and
        // OnEnd both release them, so an interrupted kick does not leave the player locked.
        if (!Kick.IsRootMotionKick(_kickType)) SetMaintainFlags(true);
        if (_kickType == KickEvent.KickType.StandingHeld && player.PlayerMotion.IsAlive())
            StartSpin(player, player.PlayerMotion, _kickPitchAngle);
        var match = player.Team.IsAlive() ? player.Team.Match : null;
        // Restarts are excluded, so the run-on chaser is sent only for kicks in other states of
        // play.
        if (match.IsAlive() && !match.State.IsRestartOfPlayState(DerirIvav.Match.MatchState.OpenPlay)) ChooseRunOnChaser(player);
    }

    private void ChooseRunOnChaser(Player kicker)
    {
        var teamAI = kicker.Team!.TeamAI;
        // A team without AI yields no runner, and the check below then returns; that is what
        // allows teamAI to be used unchecked further down.
        var runOn = teamAI.IsAlive() ? teamAI.RunOnKick.RunOnPlayer : null;
        if (!runOn.IsAlive() || !runOn.PlayerAI.IsAlive()) return;
        _preRetrieveEvent.ReferencePlayer = kicker;
        _preRetrieveEvent.ReferenceBall = _ball;
        _preRetrieveEvent.ReferencePosition = teamAI!.RunOnKick.RoughTarget;
        runOn.PlayerAI.FireEvent(runOn.PlayerAI.CopyOf(_preRetrieveEvent));
        teamAI.CurrentChaser = runOn.PlayerAI;
    }

    private void StartSpin(Player player, PlayerMotion motion, float targetAngle)
    {
        bool free = _spinHandle == null || _spinHandle.IsDone;
        var steps = free && _spin != null ? _spin : new SpinSteps();
        // Passing null asks for a new handle, so a spin still turning keeps its own steps and
        // handle. Both fields then refer to the newest spin, which is the one the next call tests.
        var handle = player.StartCoroutine(steps.Begin(motion, targetAngle), free ? _spinHandle : null);
        _spin = steps;
        _spinHandle = handle;
    }

    /// <summary>Turns the kicker onto the kick's line over half a second, easing in and out.</summary>
    private sealed class SpinSteps : IEnumerator
    {
        private PlayerMotion? _motion;
        private float _from, _target, _t;
        private bool _begun, _over;

        public object? Current => null;

        public SpinSteps Begin(PlayerMotion motion, float targetAngle)
        {
            _motion = motion;
            _target = targetAngle;
            _t = 0f;
            // Clearing both flags is what makes a finished object usable again; the starting angle
            // is not read until the first step.
            _begun = _over = false;
            return this;
        }

        public bool MoveNext()
        {
            if (_over) return false;
            var motion = _motion;
            if (!_begun)
            {
                _begun = true;
                _from = VectorExtensions.AngleFromVector2(motion!.CurrentFacing);
            }
            // Stops when the time is up or the player's motion is gone, and drops the reference so
            // that the kept object does not hold on to it.
            if (!(_t < 1f && motion.IsAlive()))
            {
                _over = true;
                _motion = null;
                return false;
            }
            // LerpAngle goes the short way round: from 350 to 10 degrees it turns through 0, not
            // back through 180.
            var facing = VectorExtensions.Vector2FromAngle(Mathf.LerpAngle(_from, _target, MathfExtensions.SmoothStepFactor(_t)));
            // Both facings are set, so the motion has no remaining difference to turn through on
            // its own.
            motion.DesiredFacing = facing;
            motion.CurrentFacing = facing;
            _t += kSpinToKickAngleRate * Time.DeltaTime;
            return true;
        }

        public void Reset() => throw new NotSupportedException();
    }

    private void SetMaintainFlags(bool on)
    {
        var motion = Player.Value.IsAlive() ? Player.Value.PlayerMotion : null;
        if (!motion.IsAlive()) return;
        motion.MaintainCurrentFacing = on;
        motion.MaintainCurrentVelocity = on;
    }

    public override TreeStatus OnUpdate()
    {
        // A kick that never began counts as success, as the base would otherwise be asked about an
        // action that was not started.
        if (Wait is not { } wait) return _started ? base.OnUpdate() : TreeStatus.Success;
        // Tick says when to start the kick, and Ended says when the wait is over; until then the
        // task keeps running even if the kick has begun.
        if (wait.Tick(true)) StartKick();
        if (!wait.Ended) return TreeStatus.Running;
        return _started ? base.OnUpdate() : TreeStatus.Success;
    }

    public override bool OnAnimationTrigger()
    {
        var manager = PlayerAnimatorManager.Value;
        var player = Player.Value;
        // The trigger is refused during a tackle or without a current action, so the ball is not
        // launched then.
        if (!manager.IsAlive() || manager.CurrentAction == null || manager.CurrentAction.IsDuringTackle) return false;
        if (!player.IsAlive()) return true;
        switch (_kickType)
        {
            // A grubber is launched without the stored angles and velocity; the default case
            // passes them on.
            case KickEvent.KickType.Grubber:
                Kick.ExecuteGrubber(player);
                break;
            // Possession decides between the two triggers: once he holds the ball this case no
            // longer matches, and the next trigger falls to the default and kicks.
            case KickEvent.KickType.Box when !player.PlayerInPossession():
                // The scrum-half gathers the ball at the first trigger and kicks at the next.
                player.PlayerPossession?.PossessBall(_ball);
                break;
            default:
                Kick.ExecuteAimed(player, _kickType, _kickPitchAngle, _kickProjectileAngle, _kickVelocity);
                break;
        }
        if (!Kick.IsRootMotionKick(_kickType)) SetMaintainFlags(false);
        return true;
    }

    public override void OnEnd()
    {
        // Covers a kick cut short before its trigger. After a normal kick the flags are already
        // off and this repeats it without effect.
        if (_started && !Kick.IsRootMotionKick(_kickType)) SetMaintainFlags(false);
    }
}

/// <summary>
/// The same kick under another action name; the ruck and scrum variants differ in the same way.
/// </summary>
[TreeType]
public class KickFromMaulTask : KickTask
{
    public override string ActionName => "Maul Kick";
}

[TreeType]
public class KickFromRuckTask : KickTask
{
    public override string ActionName => "Ruck Kick";
}

[TreeType]
public class KickFromScrumTask : KickTask
{
    public override string ActionName => "Scrum Kick";
}

/// <summary>Waits for the roll at the play-the-ball, bounded as the pass's wait is, before kicking.</summary>
[TreeType]
public class KickFromPlayTheBallTask : KickTask
{
    /// <summary>
    /// One wait per task, restarted through OnStart at each entry.
    /// </summary>
    private readonly PlayTheBallWait _wait = new();

    public override string ActionName => "Ruck Kick";
    protected override PlayTheBallWait Wait => _wait;
}

/// <summary>Holds a kick at goal while the kicker aims, until the skip button is pressed.</summary>
public abstract class KickWaitEventHandler : ActionTask
{
    /// <summary>
    /// Presses in the first tenth of a second are not looked at, so the press that led into the
    /// wait does not also skip it.
    /// </summary>
    public const float kSkipDelay = 0.1f;

    public SharedBaseEvent Event = new();
    public SharedMatch Match = new();
    public SharedPlayer Player = new();
    public SharedInt ActionInt = new();
    public SharedBool Skipped = new();
    public SharedString SkipActionName = new();

    private float _skipCheckFrom;
    /// <summary>
    /// Goes false at the first skip or at the end, so one entry sets Skipped and clears the panels
    /// at most once.
    /// </summary>
    private bool _skipWatching;

    protected virtual bool ClearsPanelsOnSkip => false;

    /// <summary>The panel that offers the skip, switched on as the wait begins (none: the caller's layout offers it).</summary>
    protected virtual string? SkipPanel => null;

    /// <summary>
    /// Looked up again on each read, and null once the match or its director is gone; without
    /// controls no skip is detected.
    /// </summary>
    private GameControls? Controls => Match.Value.IsAlive() && Match.Value.Director.IsAlive() ? Match.Value.Director.GameControls : null;

    public override void OnStart()
    {
        ActionInt.Value = Rng.Range(0, KickActionValues.kKickVariantCount);
        // The variable is shared with the rest of the tree, so a skip from an earlier kick must be
        // cleared before this wait begins.
        Skipped.Value = false;
        if (SkipPanel != null && Controls is { } panels && panels.IsAlive()) panels.EnableButtonPanel(SkipPanel);
        _skipCheckFrom = Time.Elapsed + kSkipDelay;
        _skipWatching = true;
    }

    public override TreeStatus OnUpdate()
    {
        if (_skipWatching && Time.Elapsed >= _skipCheckFrom)
        {
            var controls = Controls;
            if (controls.IsAlive() && controls.IsActionTriggered(SkipActionName.Value ?? ""))
            {
                Skipped.Value = true;
                if (ClearsPanelsOnSkip) controls.DisableAll();
                _skipWatching = false;
            }
        }
        // Never finishes by itself, even after a skip: the tree has to react to Skipped or end the
        // task from outside.
        return TreeStatus.Running;
    }

    public override void OnEnd() => _skipWatching = false;
}

/// <summary>
/// Keeps both defaults: it switches on no panel and leaves the controls as they are on a skip.
/// </summary>
[TreeType]
public class KickToGoalEventHandler : KickWaitEventHandler
{
}

/// <summary>
/// Shows its own skip panel on entry and disables the controls' panels once the skip is pressed.
/// </summary>
[TreeType]
public class ConversionKickEventHandler : KickWaitEventHandler
{
    protected override bool ClearsPanelsOnSkip => true;

    protected override string? SkipPanel => ControlNames.Panels.GenericTapScreenToSkip;
}
