/*
 * Reads the match's controls on each update and picks a handler by match state, which checks what
 * the player may do and fires the matching event on his AI. The handlers share the aim mode, angle
 * and force variables, and _kickToGoalReady, which is cleared on the way through the other kinds
 * of play. A held aim is only opened here: UserControlAimLine turns it and fires the kick on
 * release. Kicks at goal are aimed and fired here from start to finish, by sweep or by swipe.
 * OnStart must run first, because the player, match and tackle actions are cached there until
 * OnEnd.
 */
using System.Numerics;
using DerirIvav.MatchBehavior;
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;
using Gainline.Engine.Rendering;

namespace DerirIvav;

/// <summary>
/// Turns what the user does on the controls into events for the one player he controls, by match state: kicks at
/// restarts and at goal, kicks, side-steps and tackles in open play, box kicks and pick-and-go at breakdowns. It never
/// ends by itself.
/// </summary>
[TreeType]
public sealed class UserControlStateBased : ActionTask
{
    public const float kMinimumRunningKickForce = 10f;
    public const float kAngleRangeFromCenter = 35f;
    public const float kDeltaAngle = 51f;
    public const float kMinimumForce = 5f;
    public const float kDeltaForce = 12.6f;
    /// <summary>
    /// Upper bound for swiped restart kicks only; swiped kicks at goal are not capped by it.
    /// </summary>
    public const float kMaximumRestartKickForce = 40f;
    public const float kRequiredTackleQuality = 0.9f;
    public const float kGrubberPossessionTime = 0.3f;
    public const float kConversionProjectileAngle = 31f;
    public const float kAimStartForce = 15f;
    /// <summary>
    /// One real second moves the match on by 0.02 s. UserControlAimLine counts in unscaled time for
    /// this reason.
    /// </summary>
    public const float kKickBulletTimescale = 0.02f;
    public const string kKickBulletTimescaleName = "KickBullet";

    public static readonly float kMinimumConversionKickForce = 15f;

    public SharedPlayer Player = new();
    public SharedMatch Match = new();
    public SharedAimlineMode AimlineMode = new();
    public SharedFloat AimlineAngle = new();
    public SharedFloat AimlineForce = new();
    public SharedBool AimlineOverride = new();

    /// <summary>
    /// Cached from OnStart to OnEnd: a different player put in the shared variable is not picked up
    /// until the task restarts.
    /// </summary>
    private Player? _player;
    private Match? _match;
    private GameControls? _controls;
    private DiveTackleAction? _diveTackle;
    private StandingTackleGrabAction? _standingTackleGrab;
    /// <summary>
    /// Set once KickReady has been seen, so aiming at goal goes on even if that event ends. Firing
    /// the kick clears it, as do open play, breakdowns and restart kicks.
    /// </summary>
    private bool _kickToGoalReady;
    private float _angleToGoal;
    private float _maximumForce;
    /// <summary>
    /// Either 1 or -1; the first sweep therefore goes up.
    /// </summary>
    private float _deltaDirection = 1f;

    /// <summary>
    /// With the goal at 90 degrees the sweep runs from 55 to 125, and at 51 degrees a second one
    /// pass takes about 1.4 s.
    /// </summary>
    public float MinimumAngle => _angleToGoal - kAngleRangeFromCenter;
    public float MaximumAngle => _angleToGoal + kAngleRangeFromCenter;

    /// <summary>The sweep's direction, shared by angle and force and kept from one kick to the next.</summary>
    public float DeltaDirection => _deltaDirection;

    public override void OnStart()
    {
        _player = Player.Value.IsAlive() ? Player.Value : null;
        _match = Match.Value.IsAlive() ? Match.Value : null;
        var animator = _player != null ? _player.PlayerStateManager : null;
        // A missing animator or action leaves null here, and OpenPlayWithoutBall then skips that
        // kind of tackle.
        _diveTackle = animator.IsAlive() ? animator.GetAction<DiveTackleAction>(DiveTackleTask.kActionName) : null;
        _standingTackleGrab = animator.IsAlive() ? animator.GetAction<StandingTackleGrabAction>(StandingTackleGrabTask.kActionName) : null;
        _kickToGoalReady = false;
    }

    public override TreeStatus OnUpdate()
    {
        // Fetched on each update, unlike the player and match, so controls that appear after the
        // start are still found.
        _controls = ControlsTaskKit.ControlsOf(_match);
        if (_player == null || !_player.IsAlive() || _match == null || _controls == null) return TreeStatus.Running;
        switch (_match.State)
        {
            case DerirIvav.Match.MatchState.KickOff:
            case DerirIvav.Match.MatchState.Dropout:
            case DerirIvav.Match.MatchState.RestartKick:
                RestartKick();
                break;
            case DerirIvav.Match.MatchState.OpenPlay:
                OpenPlay();
                break;
            case DerirIvav.Match.MatchState.Ruck:
            case DerirIvav.Match.MatchState.Maul:
            case DerirIvav.Match.MatchState.Scrum:
                Breakdown();
                break;
            case DerirIvav.Match.MatchState.Penalty:
                // A kick to touch is handled like a restart kick; other penalty options get no
                // input here.
                if (_match.SelectedPenaltyOption == DerirIvav.Match.PenaltyOption.KickToGoal) KickToGoal();
                else if (_match.SelectedPenaltyOption == DerirIvav.Match.PenaltyOption.KickToTouch) RestartKick();
                break;
            case DerirIvav.Match.MatchState.Conversion:
                KickToGoal();
                break;
            case DerirIvav.Match.MatchState.PlayTheBall:
                PlayTheBall();
                break;
        }
        return TreeStatus.Running;
    }

    public override void OnEnd()
    {
        _player = null;
        _match = null;
        _controls = null;
        _diveTackle = null;
        _standingTackleGrab = null;
        _kickToGoalReady = false;
    }

    /// <summary>
    /// This and the helpers below rely on the null checks in OnUpdate having passed, as they
    /// dereference the player and match without checking.
    /// </summary>
    private PlayerAI? AI => _player!.PlayerAI.IsAlive() ? _player.PlayerAI : null;

    private bool IsEventActive(string name) => AI is { } ai && ai.IsEventActive(name);

    /// <summary>
    /// A player without an AI counts as downed, which lets code behind this check use AI without a
    /// null test.
    /// </summary>
    private bool IsDowned => AI is not { } ai || ai.IsDowned;

    private Ball? MatchBall => _match!.Ball.IsAlive() ? _match.Ball : null;

    private Vector2 Heading => ControlsTaskKit.HeadingOf(_player);

    private Camera? ActiveCamera => ControlsTaskKit.CameraOf(_match);

    private MatchRules? Rules => _match!.Rules.IsAlive() ? _match.Rules : null;

    private void Fire(BaseEvent playerEvent) => AI?.FireEvent(playerEvent);

    private bool Triggered(string action) => _controls!.IsActionTriggered(action);

    /// <summary>The last swipe, when it was made in this state; an older one is no kick at all.</summary>
    private bool TryNewSwipe(out GameControls.SwipeEvent swipe)
    {
        swipe = _controls!.GetMostRecetSwipeEvent();
        return ControlsSwipeHelper.IsSwipeOfCurrentState(swipe, _match);
    }

    /// <summary>
    /// Points the aim straight ahead and opens it. UserControlAimLine changes angle and force
    /// together, so Angle here only marks the aim as active. A slowed clock is released by
    /// AimMath.EndAim, not by this class's own EndAim.
    /// </summary>
    private void StartHeldAim(bool slowTheClock)
    {
        AimlineAngle.Value = Heading.Y == 1f ? 90f : 270f;
        AimlineForce.Value = kAimStartForce;
        AimlineMode.Value = MatchBehavior.Aimline.Mode.Angle;
        if (slowTheClock) TimescaleStack.SetTimescale(kKickBulletTimescaleName, kKickBulletTimescale);
    }

    private KickEvent KickOf(string name, KickEvent.KickType type, float pitchAngle, float projectileAngle, float velocity)
    {
        var kick = UserEvents.New<KickEvent>(AI!, name);
        kick.Type = type;
        kick.ReferenceBall = MatchBall;
        kick.PitchAngle = pitchAngle;
        kick.ProjectileAngle = projectileAngle;
        kick.Velocity = velocity;
        return kick;
    }

    private static void FireTackle(PlayerAI ai, string name, Ball ball, Player target)
    {
        var tackle = UserEvents.New<TackleEvent>(ai, name);
        tackle.ReferenceBall = ball;
        tackle.ReferencePlayer = target;
        ai.FireEvent(tackle);
    }

    /// <summary>
    /// The kick type follows from the match state, so open play and restarts can share this method.
    /// </summary>
    private void FireDefaultKick(float pitchAngle, float velocity)
    {
        var state = _match!.State;
        var rules = Rules;
        var (type, projectile) = AimMath.DefaultKick(rules, state, velocity);
        Fire(KickOf(kKickEventName, type, pitchAngle, projectile, velocity));
    }

    // ---- open play ----

    private void OpenPlay()
    {
        // A later kick at goal has to see KickReady again before it can be aimed.
        _kickToGoalReady = false;
        if (_player!.PlayerInPossession()) OpenPlayWithBall();
        else OpenPlayWithoutBall();
    }

    private void OpenPlayWithBall()
    {
        // Tested before the aim check below, so a side-step is still possible while a held aim is
        // open.
        if (_player!.IsActionAvailable(DerirIvav.Player.InputActions.Dodge))
        {
            if (Triggered(ControlNames.Actions.DodgeLeft)) { Fire(Dodge(kDodgeEventName, DodgeAction.Direction.Left, null)); return; }
            if (Triggered(ControlNames.Actions.DodgeRight)) { Fire(Dodge(kDodgeEventName, DodgeAction.Direction.Right, null)); return; }
        }
        // Blocks a second kick while one is being aimed or carried out.
        if (AimlineMode.Value != MatchBehavior.Aimline.Mode.Inactive || IsEventActive(kKickEventName)) return;

        float held = _player.PlayerPossession.IsAlive() ? _player.PlayerPossession.PossessionDuration : 0f;
        // A grubber pressed within the first 0.3 s of possession is not taken; control falls
        // through to the swipe and held-kick tests in the same update.
        if (Triggered(ControlNames.Actions.KickGrubber) && held > kGrubberPossessionTime)
        {
            // The grubber works out its own direction and speed.
            Fire(KickOf(kKickEventName, KickEvent.KickType.Grubber, 0f, 5f, 0f));
        }
        else if (Triggered(ControlNames.Actions.KickLongSwipe))
        {
            // An old or invalid swipe ends this update's handling without a kick.
            if (!TryNewSwipe(out var swipe) || !ControlsSwipeHelper.IsSwipeValidRunningKick(swipe, ActiveCamera, _match, Heading)) return;
            float angle = ControlsSwipeHelper.GetRunningKickAngleFromSwipe(swipe, ActiveCamera, _match, Heading);
            FireDefaultKick(angle, ControlsSwipeHelper.GetKickForceFromSwipe(swipe, _player, kMinimumRunningKickForce));
        }
        else if (Triggered(ControlNames.Actions.KickLongStart))
        {
            StartHeldAim(slowTheClock: true);
        }
    }

    private void OpenPlayWithoutBall()
    {
        // Also guarantees a live AI for the lines below, since IsDowned is true without one.
        if (IsDowned || IsEventActive(kStandingTackleEventName) || IsEventActive(kDiveTackleEventName)) return;
        var ball = MatchBall;
        // A loose, frozen or kicked ball has no carrier to chase or tackle.
        if (ball == null || ball.BallMode is Ball.Mode.Loose or Ball.Mode.Frozen or Ball.Mode.Kicked) return;

        var ai = AI!;
        var animator = _player!.PlayerStateManager;
        bool acting = animator.IsAlive() && animator.IsActing;
        // A chase already running is left alone, and none is started while an action is playing.
        if (!acting && !ai.IsEventActive(TeamPlayerControl.kChasePlayerEventName))
        {
            var chase = UserEvents.New<BaseEvent>(ai, TeamPlayerControl.kChasePlayerEventName);
            chase.ReferenceBall = ball;
            chase.ReferencePlayer = ball.PossessionPlayer;
            ai.FireEvent(chase);
        }

        // Read after the chase is fired, from whatever event is now current. No live target, or
        // one already downed, means no tackle.
        var target = ai.GetCurrentEventData()?.ReferencePlayer;
        if (!target.IsAlive() || target.PlayerAI is not { } targetAI || !targetAI.IsAlive() || targetAI.IsDowned) return;

        // The dive is tried first and wins when both holds are active and its quality reaches 0.9;
        // a poorer dive falls through to the standing tackle. A target already caught in a
        // standing tackle cannot be dived at.
        if (_controls!.IsHoldActionActive(ControlNames.Holds.TackleDiveHeld) && !targetAI.IsEventActive(kStandingTackledEventName)
            && _diveTackle != null && _diveTackle.GetTackleQuality(target, false) >= kRequiredTackleQuality)
        {
            FireTackle(ai, kDiveTackleEventName, ball, target);
            return;
        }
        if (_controls.IsHoldActionActive(ControlNames.Holds.TackleHeld)
            && _standingTackleGrab != null && _standingTackleGrab.GetGrabQuality(target, true) >= kRequiredTackleQuality)
            FireTackle(ai, kStandingTackleEventName, ball, target);
    }

    // ---- breakdowns ----

    private void PlayTheBall()
    {
        var team = _player!.Team;
        var holder = team.IsAlive() ? team.PossessionPlayer : null;
        // Only a team-mate of the player playing the ball gets the breakdown controls, and only
        // while that event is active on the holder.
        if (holder.IsAlive() && !ReferenceEquals(holder, _player) && holder.PlayerAI.IsAlive() && holder.PlayerAI.IsEventActive(kPlayTheBallEventName))
            Breakdown();
    }

    private void Breakdown()
    {
        _kickToGoalReady = false;
        if (IsDowned) return;
        var player = _player!;
        // The toggles come first, so a box kick switched on here can be used by the checks below
        // in the same update.
        if (Triggered(ControlNames.Actions.ToggleBoxKick)) player.ToggleActionAvailable(DerirIvav.Player.InputActions.BoxKick);
        if (Triggered(ControlNames.Actions.ToggleDropGoal)) player.ToggleActionAvailable(DerirIvav.Player.InputActions.DropGoal);

        // Pick-and-go depends on the Pass action being available and is held back while a pass is
        // under way. Firing one returns, skipping the box kick and the touchdown for this update.
        if (player.IsActionAvailable(DerirIvav.Player.InputActions.Pass) && !IsEventActive(kPassDirectionEventName) && !IsEventActive(kPassPlayerEventName))
        {
            if (Triggered(ControlNames.Actions.PickAndGoLeft)) { Fire(Dodge(kPickAndGoEventName, DodgeAction.Direction.Left, MatchBall)); return; }
            if (Triggered(ControlNames.Actions.PickAndGoRight)) { Fire(Dodge(kPickAndGoEventName, DodgeAction.Direction.Right, MatchBall)); return; }
        }

        if (player.IsActionAvailable(DerirIvav.Player.InputActions.BoxKick) && AimlineMode.Value == MatchBehavior.Aimline.Mode.Inactive
            && !IsEventActive(kKickEventName))
        {
            if (Triggered(ControlNames.Actions.KickLongSwipe))
            {
                if (TryNewSwipe(out var swipe) && ControlsSwipeHelper.IsSwipeValidRunningKick(swipe, ActiveCamera, _match, Heading))
                {
                    float angle = ControlsSwipeHelper.GetRunningKickAngleFromSwipe(swipe, ActiveCamera, _match, Heading);
                    float force = ControlsSwipeHelper.GetKickForceFromSwipe(swipe, player, kMinimumRunningKickForce);
                    var range = Rules?.GetDefaultKickForceRange(_match!.State);
                    // Clamped before the projectile angle is worked out, because that angle
                    // depends on the force. Without a rules range the swipe's own force stands.
                    if (range != null) force = Math.Clamp(force, range.MinimumValue, range.MaximumValue);
                    Fire(KickOf(kKickEventName, KickEvent.KickType.Box, angle,
                        Kick.GetDefaultKickProjectileAngle(KickEvent.KickType.Box, force), force));
                }
            }
            else if (Triggered(ControlNames.Actions.KickLongStart))
            {
                // On release UserControlAimLine takes the kick type from AimMath.DefaultKick for
                // the current state; it is not set to Box here.
                StartHeldAim(slowTheClock: true);
            }
        }

        // Reached on updates with a kick as well, because the touchdown depends on the carrier and
        // not on the user's input.
        TryBreakdownTouchdown();
    }

    // A carrier held over the line in a ruck or maul grounds it; asked again every update while it holds.
    private void TryBreakdownTouchdown()
    {
        var team = _player!.Team;
        if (!team.IsAlive() || !team.HasPossession) return;
        var holder = team.PossessionPlayer;
        var breakdown = _match!.CurrentBreakdown;
        var pitch = _match.Pitch;
        // The carrier must be part of the breakdown himself; possession by his team is not enough.
        if (!holder.IsAlive() || breakdown == null || !pitch.IsAlive() || !breakdown.IsPlayerInvolvedInBreakdown(holder)) return;
        if (!holder.PlayerAI.IsAlive() || holder.PlayerAI.IsDowned) return;
        var ball = holder.PlayerPossession.IsAlive() ? holder.PlayerPossession.PossessionBall : null;
        if (!ball.IsAlive()) return;
        // The absolute value covers both ends of the pitch, and the ball must be a full unit past
        // the offset: with an offset of 50, -51.2 counts and 50.6 does not. The event goes to the
        // carrier's AI, who may not be the user's player.
        if (MathF.Abs(ball.EffectivePitchPosition.Y) >= pitch.TryLineOffset + 1f)
            holder.PlayerAI.FireEvent(UserEvents.New<BaseEvent>(holder.PlayerAI, kBreakdownTouchdownEventName));
    }

    // ---- restarts and kicks at goal ----

    private void RestartKick()
    {
        _kickToGoalReady = false;
        // Nothing is accepted until the kicker's KickReady event is active.
        if (!IsEventActive(kKickReadyEventName)) return;
        if (AimlineMode.Value == MatchBehavior.Aimline.Mode.Inactive && !IsEventActive(kKickEventName) && Triggered(ControlNames.Actions.KickLongStart))
            StartHeldAim(slowTheClock: false);
        // Swipes count only on a touch screen; other devices use the held aim opened above.
        if (!_controls!.IsDeviceTouchScreen() || !Triggered(ControlNames.Actions.KickLongSwipe)) return;
        if (!TryNewSwipe(out var swipe) || !ControlsSwipeHelper.IsSwipeValidRestartKick(swipe, ActiveCamera, _match, Heading)) return;
        float angle = ControlsSwipeHelper.GetRestartKickAngleFromSwipe(swipe, ActiveCamera, _match, Heading);
        // Keeps the force between 15 and 40: a swipe worth 9 kicks at 15, one worth 52 at 40.
        float force = Math.Clamp(ControlsSwipeHelper.GetKickForceFromSwipe(swipe, _player, kMinimumConversionKickForce),
            kMinimumConversionKickForce, kMaximumRestartKickForce);
        FireDefaultKick(angle, force);
    }

    private void KickToGoal()
    {
        // Checked before the ready flag, so that a KickReady still active during the kick cannot
        // open a new aim.
        if (IsEventActive(kConversionKickEventName))
        {
            EndAim();
            return;
        }
        if (!_kickToGoalReady)
        {
            if (!IsEventActive(kKickReadyEventName))
            {
                EndAim();
                return;
            }
            _kickToGoalReady = true;
        }

        // A connected controller selects the sweep even on a touch screen.
        if (!_controls!.IsDeviceTouchScreen() || PhysicalControllerRemapper.ControllerConnected) SweepAim();
        else SwipeAim();
    }

    /// <summary>
    /// Leaves the timescale alone, since an aim at goal never slows the clock.
    /// </summary>
    private void EndAim()
    {
        AimlineOverride.Value = false;
        AimlineMode.Value = MatchBehavior.Aimline.Mode.Inactive;
    }

    // Keys or pad: the angle sweeps about the goal until the first press, then the force until the second.
    private void SweepAim()
    {
        AimlineOverride.Value = false;
        float dt = Time.DeltaTime;
        switch (AimlineMode.Value)
        {
            // This update only sets the starting values; a press made during it does not lock the
            // angle.
            case MatchBehavior.Aimline.Mode.Inactive:
                AimlineMode.Value = MatchBehavior.Aimline.Mode.Angle;
                _angleToGoal = ControlsSwipeHelper.GetAngleToGoal(_match, Heading);
                AimlineAngle.Value = MinimumAngle;
                _maximumForce = MaximumKickSpeed();
                // Starts midway: a maximum of 30 gives (30 + 5) / 2 = 17.5.
                AimlineForce.Value = (_maximumForce + kMinimumForce) / 2f;
                break;
            case MatchBehavior.Aimline.Mode.Angle:
                AimlineAngle.Value += _deltaDirection * kDeltaAngle * dt;
                // Turns round only when moving outwards past a bound. After overshooting 55 to
                // 54.4, a shorter next frame may still leave the angle below 55; without the
                // direction test it would flip again and drift away.
                if ((_deltaDirection < 0f && AimlineAngle.Value < MinimumAngle) || (_deltaDirection > 0f && AimlineAngle.Value > MaximumAngle))
                    _deltaDirection = -_deltaDirection;
                // The press fixes the angle where it stands. The force starts moving on the next
                // update, in the direction the angle sweep was going.
                if (Triggered(ControlNames.Actions.KickConversion)) AimlineMode.Value = MatchBehavior.Aimline.Mode.Force;
                break;
            case MatchBehavior.Aimline.Mode.Force:
                AimlineForce.Value += _deltaDirection * kDeltaForce * dt;
                if ((_deltaDirection < 0f && AimlineForce.Value < kMinimumForce) || (_deltaDirection > 0f && AimlineForce.Value > _maximumForce))
                    _deltaDirection = -_deltaDirection;
                if (Triggered(ControlNames.Actions.KickConversion))
                {
                    // The aim is closed before the event is fired, and the flag cleared after it,
                    // so another aim needs a fresh KickReady.
                    AimlineMode.Value = MatchBehavior.Aimline.Mode.Inactive;
                    Fire(KickOf(kConversionKickEventName, KickEvent.KickType.Placed, AimlineAngle.Value, kConversionProjectileAngle, AimlineForce.Value));
                    _kickToGoalReady = false;
                }
                break;
        }
    }

    private void SwipeAim()
    {
        // True only while the aim is made by swiping; SweepAim and EndAim set it back.
        AimlineOverride.Value = true;
        if (!Triggered(ControlNames.Actions.KickConversionSwipe)) return;
        // A rejected swipe leaves _kickToGoalReady set, so the user can try again.
        if (!TryNewSwipe(out var swipe) || !ControlsSwipeHelper.IsSwipeValidRestartKick(swipe, ActiveCamera, _match, Heading)) return;
        float angle = ControlsSwipeHelper.GetRestartKickAngleFromSwipe(swipe, ActiveCamera, _match, Heading);
        float force = ControlsSwipeHelper.GetKickForceFromSwipe(swipe, _player, kMinimumConversionKickForce);
        Fire(KickOf(kConversionKickEventName, KickEvent.KickType.Placed, angle, kConversionProjectileAngle, force));
        _kickToGoalReady = false;
    }

    private float MaximumKickSpeed() => AimMath.MaximumKickSpeed(_player!);

    /// <summary>
    /// Serves side-steps and pick-and-go alike; only the name differs, and the ball, which is null
    /// for a side-step.
    /// </summary>
    private DodgeToDirectionEvent Dodge(string name, DodgeAction.Direction direction, Ball? ball)
    {
        var dodge = UserEvents.New<DodgeToDirectionEvent>(AI!, name);
        dodge.Direction = direction;
        dodge.ReferenceBall = ball;
        return dodge;
    }

    /// <summary>
    /// Events are matched by these strings. UserControlAimLine fires its kick under the same
    /// literal "Kick", so changing one alone would stop the checks here from seeing that kick.
    /// </summary>
    private const string kKickEventName = "Kick";
    private const string kDodgeEventName = "DodgeDirection";
    private const string kPickAndGoEventName = "PickAndGo";
    private const string kKickReadyEventName = "KickReady";
    private const string kConversionKickEventName = "ConversionKick";
    private const string kStandingTackleEventName = "StandingTackle";
    private const string kDiveTackleEventName = "DiveTackle";
    private const string kStandingTackledEventName = "StandingTackled";
    private const string kPlayTheBallEventName = "PlayTheBall";
    private const string kPassDirectionEventName = "PassDirection";
    private const string kPassPlayerEventName = "PassPlayer";
    private const string kBreakdownTouchdownEventName = "BreakdownTouchdown";
}
