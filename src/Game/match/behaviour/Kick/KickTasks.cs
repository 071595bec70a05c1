using System.Collections;
using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav;

/// <summary>Where a kick is taken from and how the kicker and ball are placed for it.</summary>
public static class KickSetupPlacement
{
    /// <summary>The event's spot, the restart's origin, the carrier's place or the ball's, in that order.</summary>
    public static Vector2 GetBallRootPosition(KickEvent? kickEvent, Player player, Match? match)
    {
        if (kickEvent?.InitialPosition is { } initial) return initial;
        if (match.IsAlive() && match.State.IsRestartOfPlayState(Match.MatchState.OpenPlay)) return match.LastRestartOfPlayOrigin;
        if (player.PlayerInPossession()) return player.PitchPosition;
        var ball = match.IsAlive() ? match.Ball : null;
        return ball.IsAlive() ? ball.PitchPosition : player.PitchPosition;
    }

    public static Vector2 GetVectorToGoal(Vector2 root, Player player, Match? match)
    {
        float tryLine = match.IsAlive() && match.Pitch != null ? match.Pitch.TryLineOffset : 0f;
        float heading = player.Team.IsAlive() ? player.Team.TeamHeading.Y : 1f;
        return new Vector2(0f, tryLine * heading) - root;
    }

    /// <summary>A held kick is taken from the hands; a placed one sits still on its tee.</summary>
    public static void SetBall(Player player, Ball? ball, KickEvent.KickType type, in Kick.KickPositioning positioning, Vector2 root,
        Vector2 toGoal)
    {
        if (!ball.IsAlive()) return;
        if (Kick.IsHeldKick(type))
        {
            if (!ReferenceEquals(player.PlayerPossession?.PossessionBall, ball)) player.PlayerPossession?.PossessBall(ball);
            return;
        }
        if (player.PlayerInPossession()) player.PlayerPossession!.DepossessBall();
        positioning.GetBallReadyPosition(root, toGoal, out var position, out var orientation);
        ball.Position = position;
        ball.Rotation = orientation;
        ball.SetBallMode(Ball.Mode.Frozen);
    }

    public static void GetReady(in Kick.KickPositioning positioning, Vector2 root, Vector2 toGoal, out Vector2 position, out Vector2 facing)
    {
        positioning.GetPlayerReadyPosition(root, toGoal, out var p, out var d);
        position = new Vector2(p.X, p.Z);
        facing = new Vector2(d.X, d.Z);
    }

    public static Ball? MatchBall(Player player) => player.Team.IsAlive() && player.Team.Match.IsAlive() ? player.Team.Match.Ball : null;
}

/// <summary>Walks the kicker through the set-up animation to the ball; the first trigger readies the ball, the second ends it.</summary>
[TreeType]
public class KickSetupTask : PlayerTask<KickSetupAction>
{
    public SharedPlayerMovementController MovementController = new();
    public SharedMatch Match = new();
    public SharedBool Skipped = new();

    private KickEvent.KickType _kickType;
    private int _kickVariant;
    private Vector2 _ballRootPosition;
    private Vector2 _vectorToGoal;
    private Kick.KickPositioning _positioning;
    private bool _waitForEndTrigger;
    private bool _canFinish;

    public override string ActionName => "Kick Setup";

    public override void OnStart()
    {
        base.OnStart();
        var player = Player.Value;
        var kickEvent = Event.Value as KickEvent;
        _waitForEndTrigger = _canFinish = false;
        if (!player.IsAlive() || kickEvent == null) return;
        _kickType = kickEvent.Type;
        _kickVariant = kickEvent.Variant;
        var ball = KickSetupPlacement.MatchBall(player);
        if (_kickType == KickEvent.KickType.Placed && ball.IsAlive() && !player.PlayerInPossession()) player.PlayerPossession?.PossessBall(ball);
        var match = Match.Value;
        _ballRootPosition = KickSetupPlacement.GetBallRootPosition(kickEvent, player, match);
        _vectorToGoal = KickSetupPlacement.GetVectorToGoal(_ballRootPosition, player, match);
        _positioning = Kick.GetKickPositioning(_kickType, _kickVariant);
        _positioning.GetPlayerInitialPosition(_ballRootPosition, _vectorToGoal, out var position, out var direction);
        player.FullReset(new Vector2(position.X, position.Z), new Vector2(direction.X, direction.Z));
        if (player.PlayerMotion.IsAlive()) player.PlayerMotion.SkipNavigationUpdate = true;
        if (ball.IsAlive())
        {
            _positioning.GetBallReadyPosition(_ballRootPosition, _vectorToGoal, out var ready, out _);
            ball.KickingTeePosition = new Vector2(ready.X, ready.Z);
        }
        if (Action != null)
        {
            Action.KickType = _kickType;
            Action.KickVariant = _kickVariant;
            Action.BeginAction();
        }
        if (player.Team.IsAlive()) player.Team.UnsetPlayerSkipPosition(player);
    }

    private void SetBall()
    {
        var player = Player.Value;
        if (!player.IsAlive()) return;
        KickSetupPlacement.SetBall(player, KickSetupPlacement.MatchBall(player), _kickType, _positioning, _ballRootPosition, _vectorToGoal);
        if (player.PlayerInPossession()) _canFinish = true;
    }

    public override bool OnAnimationTrigger()
    {
        if (!_waitForEndTrigger)
        {
            SetBall();
            _waitForEndTrigger = true;
        }
        else _canFinish = true;
        return true;
    }

    public override TreeStatus OnUpdate()
    {
        var player = Player.Value;
        if (Skipped.Value && player.IsAlive())
        {
            SetBall();
            KickSetupPlacement.GetReady(_positioning, _ballRootPosition, _vectorToGoal, out var position, out var facing);
            player.Transform.LocalPosition = new Vector3(position.X, player.Transform.LocalPosition.Y, position.Y);
            if (player.PlayerMotion.IsAlive() && facing.LengthSquared() > 0f) player.PlayerMotion.CurrentFacing = Vector2.Normalize(facing);
            Action?.Skip();
            return TreeStatus.Success;
        }
        return _canFinish ? TreeStatus.Success : base.OnUpdate();
    }
}

/// <summary>Set-up without an animation: the ball is readied at once and the kicker walks to his mark.</summary>
[TreeType]
public class KickQuickSetup : ActionTask
{
    public SharedPlayer Player = new();
    public SharedPlayerMovementController MovementController = new();
    public SharedBaseEvent Event = new();
    public SharedMatch Match = new();
    public SharedFloat Urgency = 0.8f;
    public SharedFloat SlowFactor = 4f;
    public SharedFloat FinishRange = 0.1f;
    public SharedBool FacingGoal = true;

    private Vector2 _ballRootPosition;
    private Vector2 _vectorToGoal;
    private Kick.KickPositioning _positioning;

    public override void OnStart()
    {
        var player = Player.Value;
        var kickEvent = Event.Value as KickEvent;
        if (!player.IsAlive() || kickEvent == null) return;
        var match = Match.Value;
        _ballRootPosition = KickSetupPlacement.GetBallRootPosition(kickEvent, player, match);
        _vectorToGoal = KickSetupPlacement.GetVectorToGoal(_ballRootPosition, player, match);
        _positioning = Kick.GetKickPositioning(kickEvent.Type, kickEvent.Variant);
        var ball = KickSetupPlacement.MatchBall(player);
        if (ball.IsAlive()) ball.KickingTeePosition = _ballRootPosition;
        KickSetupPlacement.SetBall(player, ball, kickEvent.Type, _positioning, _ballRootPosition, _vectorToGoal);
    }

    public override TreeStatus OnUpdate()
    {
        var player = Player.Value;
        var controller = MovementController.Value;
        if (!player.IsAlive() || !controller.IsAlive()) return TreeStatus.Failure;
        KickSetupPlacement.GetReady(_positioning, _ballRootPosition, _vectorToGoal, out var position, out var facing);
        Vector2 finalFacing = FacingGoal.Value || !player.Team.IsAlive() ? facing : player.Team.TeamHeading;
        controller.GoToTargetExactWithFinalFacing(position, finalFacing, Urgency.Value, true, SlowFactor.Value);
        if (Vector2.Distance(player.PitchPosition, position) <= FinishRange.Value) return TreeStatus.Success;
        if (player.Team.IsAlive()) player.Team.SetPlayerSkipPosition(player, position, finalFacing);
        return TreeStatus.Running;
    }
}

/// <summary>The kick itself: the ball leaves the boot at the animation's trigger.</summary>
[TreeType]
public class KickTask : PlayerTask<KickAction>
{
    public const float kSpinToKickAngleRate = 2f;

    public SharedPlayerMovementController MovementController = new();

    protected KickEvent.KickType _kickType;
    protected int _kickVariant;
    protected float _kickPitchAngle;
    protected float _kickProjectileAngle;
    protected float _kickVelocity;
    protected Ball? _ball;
    private bool _started;
    // Filled for each chase and copied to the chaser as one of his own.
    private readonly BaseEvent _preRetrieveEvent = new() { EventName = Kick.kPreRetrieveBallEventName };

    public override string ActionName => "Kick";

    protected virtual PlayTheBallWait? Wait => null;

    // The spin's steps and handle are made with the tree and restarted at each held kick; the spin runs on the player
    // and outlives the task, so a spin still turning when the next begins keeps its own and the new one gets new ones.
    private SpinSteps? _spin;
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
        if (!Kick.IsRootMotionKick(_kickType)) SetMaintainFlags(true);
        if (_kickType == KickEvent.KickType.StandingHeld && player.PlayerMotion.IsAlive())
            StartSpin(player, player.PlayerMotion, _kickPitchAngle);
        var match = player.Team.IsAlive() ? player.Team.Match : null;
        if (match.IsAlive() && !match.State.IsRestartOfPlayState(DerirIvav.Match.MatchState.OpenPlay)) ChooseRunOnChaser(player);
    }

    private void ChooseRunOnChaser(Player kicker)
    {
        var teamAI = kicker.Team!.TeamAI;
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
            if (!(_t < 1f && motion.IsAlive()))
            {
                _over = true;
                _motion = null;
                return false;
            }
            var facing = VectorExtensions.Vector2FromAngle(Mathf.LerpAngle(_from, _target, MathfExtensions.SmoothStepFactor(_t)));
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
        if (Wait is not { } wait) return _started ? base.OnUpdate() : TreeStatus.Success;
        if (wait.Tick(true)) StartKick();
        if (!wait.Ended) return TreeStatus.Running;
        return _started ? base.OnUpdate() : TreeStatus.Success;
    }

    public override bool OnAnimationTrigger()
    {
        var manager = PlayerAnimatorManager.Value;
        var player = Player.Value;
        if (!manager.IsAlive() || manager.CurrentAction == null || manager.CurrentAction.IsDuringTackle) return false;
        if (!player.IsAlive()) return true;
        switch (_kickType)
        {
            case KickEvent.KickType.Grubber:
                Kick.ExecuteGrubber(player);
                break;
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
        if (_started && !Kick.IsRootMotionKick(_kickType)) SetMaintainFlags(false);
    }
}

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
    private readonly PlayTheBallWait _wait = new();

    public override string ActionName => "Ruck Kick";
    protected override PlayTheBallWait Wait => _wait;
}

/// <summary>Holds a kick at goal while the kicker aims, until the skip button is pressed.</summary>
public abstract class KickWaitEventHandler : ActionTask
{
    public const float kSkipDelay = 0.1f;

    public SharedBaseEvent Event = new();
    public SharedMatch Match = new();
    public SharedPlayer Player = new();
    public SharedInt ActionInt = new();
    public SharedBool Skipped = new();
    public SharedString SkipActionName = new();

    private float _skipCheckFrom;
    private bool _skipWatching;

    protected virtual bool ClearsPanelsOnSkip => false;

    public override void OnStart()
    {
        ActionInt.Value = Rng.Range(0, KickActionValues.kKickVariantCount);
        Skipped.Value = false;
        _skipCheckFrom = Time.Elapsed + kSkipDelay;
        _skipWatching = true;
    }

    public override TreeStatus OnUpdate()
    {
        if (_skipWatching && Time.Elapsed >= _skipCheckFrom)
        {
            var controls = Match.Value.IsAlive() && Match.Value.Director.IsAlive() ? Match.Value.Director.GameControls : null;
            if (controls.IsAlive() && controls.IsActionTriggered(SkipActionName.Value ?? ""))
            {
                Skipped.Value = true;
                if (ClearsPanelsOnSkip) controls.DisableAll();
                _skipWatching = false;
            }
        }
        return TreeStatus.Running;
    }

    public override void OnEnd() => _skipWatching = false;
}

[TreeType]
public class KickToGoalEventHandler : KickWaitEventHandler
{
}

[TreeType]
public class ConversionKickEventHandler : KickWaitEventHandler
{
    protected override bool ClearsPanelsOnSkip => true;
}

/// <summary>The catch of a kicked ball in the air, started only when the ball will come down within reach in time.</summary>
[TreeType]
public class CatchKickTask : PlayerTask<CatchKickAction>
{
    public const float kTooLateFraction = 0.1f;

    public SharedFloat AttemptCatchRadiusPerSecond = 6f;

    private Ball? _ball;
    private bool _catchStarted;
    private float _catchDuration;

    public override string ActionName => "Catch Kick";

    public bool CatchStarted => _catchStarted;

    private Match? MatchOf(Player? player) => player.IsAlive() && player.Team.IsAlive() ? player.Team.Match : null;

    public override void OnStart()
    {
        base.OnStart();
        _ball = Event.Value?.ReferenceBall;
        _catchStarted = false;
        if (!_ball.IsAlive()) return;
        _catchDuration = Action?.CatchTime ?? float.NaN;
        PickupBallTask.JoinCompetition(MatchOf(Player.Value), Player.Value);
        TryStartCatch();
    }

    public enum CatchStart
    {
        Wait,
        Now,
        TooLate,
    }

    /// <summary>
    /// Whether to jump for the ball now: too late once it reaches catch height within a tenth of the catch
    /// animation, now when it arrives within the animation and lands close enough to run to, else wait.
    /// </summary>
    public static CatchStart GetCatchStart(float timeToCatchHeight, float catchDuration, float distanceToBounce, float radiusPerSecond)
    {
        float t = timeToCatchHeight;
        if (float.IsNaN(t) || t <= kTooLateFraction * catchDuration) return CatchStart.TooLate;
        return t <= catchDuration && distanceToBounce < t * radiusPerSecond ? CatchStart.Now : CatchStart.Wait;
    }

    /// <summary>False when the catch can no longer be made; true once it has begun or while it may still.</summary>
    private bool TryStartCatch()
    {
        var player = Player.Value;
        if (!player.IsAlive() || !_ball.IsAlive() || Action == null) return false;
        float t = _ball.TimeToProjectileJumpingCatchHeight;
        var bounce = PitchExtensions.GetAbsolutePitchPosition(_ball.GetFutureProjectilePosition(_ball.TimeToProjectileBounce));
        float d = Vector2.Distance(player.PitchPosition, bounce);
        var start = GetCatchStart(t, _catchDuration, d, AttemptCatchRadiusPerSecond.Value);
        if (start == CatchStart.TooLate) return false;
        if (start == CatchStart.Now)
        {
            Action.CatchSpeed = _catchDuration / t;
            Action.BeginAction();
            _catchStarted = true;
            player.GameObject.Layer = PlayerPossession.kBallCarrierLayer;
        }
        return true;
    }

    public override TreeStatus OnUpdate()
    {
        if (!_ball.IsAlive() || _ball.PossessionPlayer.IsAlive()) return TreeStatus.Success;
        if (_catchStarted) return base.OnUpdate();
        if (!TryStartCatch()) return TreeStatus.Success;
        return _catchStarted ? base.OnUpdate() : TreeStatus.Running;
    }

    public override bool OnAnimationTrigger()
    {
        var player = Player.Value;
        var match = MatchOf(player);
        if (player.IsAlive())
        {
            player.GameObject.Layer = PlayerPossession.kPlayerLayer;
            if (match.IsAlive() && _ball.IsAlive() && PickupBallTask.WinsCompetition(match, player))
            {
                player.PlayerPossession?.PossessBall(_ball);
                player.InvokeMessage(MessageNames.SuccessfulCatchKick);
                CatchPassTask.SettleCatcher(player, false);
            }
        }
        Action?.EndAction();
        return true;
    }
}
