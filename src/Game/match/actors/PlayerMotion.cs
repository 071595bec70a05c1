/*
 * Steers one player by keeping his velocity in his body's own frame and moving it, and his facing,
 * towards the public Desired fields at each step. Update and FixedUpdate both lead to DoUpdate,
 * and the animator's update mode decides which of them runs it and on which clock. A step drains
 * or refills the sprint burst, changes speed and heading, sends the results to the animator and
 * finally moves the body if the clip does not. Between steps, clip events and other callers switch
 * the turn, speed, ball-arm and tackle flags, and contact with the ball carrier rewrites the
 * velocities of both players.
 */
using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.Animation;
using Gainline.Engine.Physics;

namespace DerirIvav;

/// <summary>
/// The player's locomotion: moves the current velocity and facing towards the desired ones within the speed
/// profile, keeps the carrier's sprint burst, drives the animator's locomotion parameters and the ball-arm layer,
/// and moves the body itself whenever the animation's root motion does not.
/// </summary>
[ExecutionOrder(10)]
public class PlayerMotion : Component, ICollisionHandler
{
    /// <summary>
    /// Under InheritFromVelocity the clip moves the body while forward speed is zero or more, and
    /// the code moves it when he backs away. The two forced modes ignore the velocity.
    /// </summary>
    public enum RootMotionMode
    {
        InheritFromVelocity = 0,
        ForceFake = 1,
        ForceReal = 2,
    }

    /// <summary>
    /// In m/s and tested on each axis alone: a slower component counts as standing, both for the
    /// animator and for the code that moves the body.
    /// </summary>
    public const float kMinimumSpeed = 0.05f;
    /// <summary>
    /// Brings the ball-arm layer to full weight at 1 / 1.8, about 56%, of the profile's top forward
    /// speed.
    /// </summary>
    public const float kBallArmSpeedMultiplier = 1.8f;
    public const float kSprintThreshold = 0.55f;
    public const int kBaseLayerIndex = 0;
    public const int kBallArmLayerIndex = 1;
    public const int kUpperLayerIndex = 2;
    /// <summary>
    /// Layer weight per second: going from 0 to 1 takes about 0.13 s.
    /// </summary>
    public const float kBallArmBlendRate = 7.5f;
    public const float kCollisionRestitution = 0.7f;
    /// <summary>Seconds on his feet with no action running after which a tackle is over, whether or not its clip said so.</summary>
    public const float kTackleOverAfterIdle = 0.25f;
    public const string kMissingAnimatorError = "PlayerMotion requires an Animator component!";

    private static readonly int s_speedId = Animator.StringToHash("Speed");
    private static readonly int s_sidestepSpeedId = Animator.StringToHash("SidestepSpeed");
    private static readonly int s_desiredSpeedId = Animator.StringToHash("DesiredSpeed");
    private static readonly int s_desiredSidestepSpeedId = Animator.StringToHash("DesiredSidestepSpeed");
    private static readonly int s_desiredTurnDeltaId = Animator.StringToHash("DesiredTurnDelta");
    private static readonly int s_maintainSpeedId = Animator.StringToHash("MaintainSpeed");
    private static readonly int s_maintainFacingId = Animator.StringToHash("MaintainFacing");
    private static readonly int s_idleIntensityId = Animator.StringToHash("IdleIntensity");
    private static readonly int s_leftHandedId = Animator.StringToHash("LeftHanded");
    private static readonly int s_possessionId = Animator.StringToHash("Possession");

    /// <summary>
    /// One instance serves each motion that has no player, so a change written to it would reach
    /// them all.
    /// </summary>
    private static readonly SpeedProfile s_defaultProfile = new();
    private static readonly Vector2 s_up = new(0f, 1f);

    /// <summary>Velocity in the player's own frame: x to his right, y forward (m/s).</summary>
    public Vector2 CurrentVelocity;
    public float CurrentIdleIntensity;
    /// <summary>Wanted velocity in the frame of <see cref="DesiredFacing"/>.</summary>
    public Vector2 DesiredVelocity;
    /// <summary>
    /// Worked out afresh at the end of UpdateParameters, so a value set from outside steers a
    /// single blend step.
    /// </summary>
    public float DesiredBallArmLayerTargetWeight = 1f;
    public float CurrentBallArmLayerWeight = 1f;
    public Vector2 DesiredFacing = s_up;
    public float DesiredIdleIntensity;
    public float IdleIntensitySpeed;
    public bool SkipNavigationUpdate;
    /// <summary>
    /// Holds the speed only outside a tackle; the tackle's braking goes ahead regardless.
    /// </summary>
    public bool MaintainCurrentVelocity;
    public bool MaintainCurrentFacing;
    public RootMotionMode RootMotion;
    public GameEvent OnPlayerCollision = new();

    private Animator? _animator;
    private bool _canTurn = true;
    private bool _canSpeedChange = true;
    private bool _canPinBall = true;
    private bool _underTackle;
    private float _idleUnderTackle;
    private Player? _player;
    /// <summary>
    /// 1 is a full burst and 0 a spent one.
    /// </summary>
    private float _burstMeter = 1f;
    /// <summary>
    /// Position along the profile's recovery curve. It follows the meter down during a sprint, so
    /// recovery sets out from where the sprint stopped.
    /// </summary>
    private float _burstRecovery;
    private bool _sprinting;
    private readonly List<AnimatorClipInfo> _clipInfo = [];

    public Player? Player => _player;

    public Animator? Animator => _animator;

    public bool CanTurn => _canTurn;

    public bool CanSpeedChange => _canSpeedChange;

    public bool CanPinBall => _canPinBall;

    public bool UnderTackle => _underTackle;

    public float BurstMeter => _burstMeter;

    public float BurstRecovery => _burstRecovery;

    /// <summary>
    /// Looked up at each read and not kept, so a table replaced on the player counts from the next
    /// read.
    /// </summary>
    public SpeedProfile SpeedProfile => _player?.PlayerLimits.SpeedProfile ?? s_defaultProfile;

    private bool HoldsBall => _player.IsAlive() && _player.PlayerInPossession();

    /// <summary>
    /// Only the possession events are hooked up here. The animator is looked up later, by the first
    /// step or a reset.
    /// </summary>
    protected override void Awake()
    {
        _player = GetComponent<Player>();
        var possession = GetComponent<PlayerPossession>();
        if (possession != null)
        {
            possession.OnBallPossessed.AddListenerIfNotPresent(OnBallPossess);
            possession.OnBallDepossessed.AddListenerIfNotPresent(OnBallDepossess);
        }
    }

    protected override void OnDestroy()
    {
        var possession = GetComponent<PlayerPossession>();
        if (possession != null)
        {
            possession.OnBallPossessed.RemoveListener(OnBallPossess);
            possession.OnBallDepossessed.RemoveListener(OnBallDepossess);
        }
    }

    // --- velocities and facing ---

    public Vector2 MaximumVelocity
    {
        get
        {
            // Without a living player the limit is zero, so callers that divide by its length must
            // allow for that.
            if (!_player.IsAlive()) return Vector2.Zero;
            var profile = SpeedProfile;
            var maximum = profile.GetMaximumSpeed(_player.PlayerStats);
            if (HoldsBall)
            {
                maximum *= profile.BallCarrierSpeedFactor;
                // Reads the bare flag because IsSprinting itself asks for MaximumVelocity; calling
                // it here would recurse without end.
                if (_sprinting) maximum *= BurstFactor(profile);
            }
            return maximum;
        }
    }

    /// <summary>
    /// The curve is read at the share already spent: 0 for a full meter, 1 for an empty one. Its
    /// value then picks a factor between the bounds, so bounds of 1 to 1.2 and a curve value of 0.5
    /// give 1.1. Nothing is clamped, so a curve that leaves 0 to 1 also leaves the bounds.
    /// </summary>
    private float BurstFactor(SpeedProfile profile) =>
        Mathf.LerpUnclamped(profile.BurstBounds.MinimumValue, profile.BurstBounds.MaximumValue, profile.BurstSpeed.Evaluate(1f - _burstMeter));

    /// <summary>
    /// The left and backward limits as negative numbers, the counterpart of MaximumVelocity.
    /// Neither the player's stats nor the ball changes them.
    /// </summary>
    public Vector2 MinimumVelocity
    {
        get
        {
            var profile = SpeedProfile;
            return new Vector2(-profile.MaximumLeftSpeed.MaximumValue, -profile.MaximumBackwardSpeed.MaximumValue);
        }
    }

    /// <summary>Own-frame vector to pitch space.</summary>
    public Vector2 LocalToPitch(Vector2 local)
    {
        // Pitch y is the engine's z, so height is left out both ways. A player facing pitch (1, 0)
        // with an own-frame velocity of (0, 5) moves at (5, 0) on the pitch.
        var v = Vector3.Transform(new Vector3(local.X, 0f, local.Y), Transform.LocalRotation);
        return new Vector2(v.X, v.Z);
    }

    /// <summary>Pitch vector to the object's current frame.</summary>
    public Vector2 PitchToLocal(Vector2 pitch)
    {
        // The conjugate undoes a rotation only if the quaternion has unit length.
        var v = Vector3.Transform(new Vector3(pitch.X, 0f, pitch.Y), Quaternion.Conjugate(Transform.LocalRotation));
        return new Vector2(v.X, v.Z);
    }

    public Vector2 CurrentPitchVelocity
    {
        get => LocalToPitch(CurrentVelocity);
        set => CurrentVelocity = PitchToLocal(value);
    }

    public Vector2 DesiredPitchVelocity
    {
        // Turned by the angle from straight ahead to DesiredFacing, so the wish is read against
        // the heading he is to take, not the one his body has now.
        get => DesiredVelocity.Rotate(VectorExtensions.SignedAngle(s_up, DesiredFacing));
        set => DesiredVelocity = PitchToLocal(value);
    }

    /// <summary>
    /// The facing last worked out and the rotation it came from; it holds only while the transform
    /// still has that very rotation.
    /// </summary>
    private Quaternion _facingOf;
    private Vector2 _facing;
    private bool _facingKnown;

    /// <summary>
    /// Compares the raw bits, so a remembered result is reused only for identical input, with no
    /// tolerance that could hide a very small turn.
    /// </summary>
    private static bool SameBits(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) &&
        BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y) &&
        BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z) &&
        BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    public Vector2 CurrentFacing
    {
        get
        {
            // Read several times a frame while the rotation stays put: worked out once per rotation.
            var rotation = Transform.LocalRotation;
            if (_facingKnown && SameBits(rotation, _facingOf)) return _facing;
            var forward = Vector3.Transform(Vector3.UnitZ, rotation);
            var facing = new Vector2(forward.X, forward.Z);
            // A body pointing straight up or down has no heading on the pitch; it reads as facing
            // up the pitch, (0, 1).
            _facing = facing.LengthSquared() > 1e-12f ? Vector2.Normalize(facing) : s_up;
            _facingOf = rotation;
            _facingKnown = true;
            return _facing;
        }
        set
        {
            // A zero vector names no direction and would not normalize, so the old facing stays.
            if (value.LengthSquared() <= 1e-12f) return;
            // Set every frame, mostly to the facing just set: the rotation is worked out only for a new one.
            var transform = Transform;
            // Both the request and the rotation must be unchanged. If other code has turned the
            // body since, the same facing is written again.
            if (_turnKnown && SameBits(value, _turnTo) && SameBits(transform.LocalRotation, _turnRotation)) return;
            transform.LocalRotation = Quat.LookRotation(Vector3.Normalize(new Vector3(value.X, 0f, value.Y)));
            (_turnTo, _turnRotation, _turnKnown) = (value, transform.LocalRotation, true);
        }
    }

    /// <summary>
    /// The facing last set and the rotation read back from the transform afterwards, so the
    /// comparison is with what the transform really holds.
    /// </summary>
    private Vector2 _turnTo;
    private Quaternion _turnRotation;
    private bool _turnKnown;

    private static bool SameBits(Vector2 a, Vector2 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) &&
        BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y);

    // --- sprint burst ---

    public void SetSprinting(bool sprinting) => _sprinting = sprinting;

    /// <summary>Only the carrier sprints, and only while he asks for at least the sprint share of his top speed.</summary>
    public bool IsSprinting()
    {
        // This query also changes state: once the ball is gone or the wish too slow, the sprint
        // flag drops and SetSprinting must raise it again.
        if (HoldsBall && _sprinting)
        {
            // The maximum already includes the burst. If its length is 8, the wish must reach 0.55
            // × 8.01, about 4.4 m/s. The added 0.01 keeps the division defined at a zero maximum.
            if (DesiredVelocity.Length() / (MaximumVelocity.Length() + 0.01f) >= kSprintThreshold) return true;
        }
        _sprinting = false;
        return false;
    }

    private void UpdateBurst(float deltaTime)
    {
        var profile = SpeedProfile;
        if (IsSprinting())
        {
            // A full meter lasts BurstTime seconds. The last step can take it just below zero,
            // which the next sprinting step sets right.
            if (_burstMeter > 0f) _burstMeter -= deltaTime / profile.BurstTime;
            else _burstMeter = 0f;
            _burstRecovery = _burstMeter;
        }
        else if (_burstRecovery < 1f)
        {
            _burstRecovery += deltaTime / profile.RecoveryTime;
            // The larger value wins, so recovery cannot lower the meter. If a sprint stops at 0.4
            // and the curve there gives only 0.2, the meter waits at 0.4 until the curve climbs
            // past it.
            _burstMeter = MathF.Max(_burstMeter, profile.Recovery.Evaluate(_burstRecovery));
        }
        else
        {
            // The last recovery step may overshoot 1; both values are brought back to exactly full
            // here.
            _burstMeter = 1f;
            _burstRecovery = 1f;
        }
    }

    // --- flags (also animation-event targets) ---

    public void EnableTurn() { if (Enabled) _canTurn = true; }

    /// <summary>
    /// This group of switches does nothing while the component is disabled, so a clip event
    /// arriving then leaves the flags as they were.
    /// </summary>
    public void DisableTurn() { if (Enabled) _canTurn = false; }

    public void EnableSpeedChange() { if (Enabled) _canSpeedChange = true; }

    public void DisableSpeedChange() { if (Enabled) _canSpeedChange = false; }

    public void EnablePinBall() { if (Enabled) _canPinBall = true; }

    /// <summary>
    /// While this is off, UpdateParameters asks for a ball-arm weight of 0 and the arm layer fades
    /// out, even with the ball in hand.
    /// </summary>
    public void DisablePinBall() { if (Enabled) _canPinBall = false; }

    public void StartTackle()
    {
        if (!Enabled) return;
        _underTackle = true;
        // The idle time restarts with each tackle, so time left over from an earlier one cannot
        // end this one early.
        _idleUnderTackle = 0f;
        // Opens turning even if an earlier clip had closed it.
        _canTurn = true;
    }

    public void EndTackle() { if (Enabled) _underTackle = false; }

    public void DepossessBall()
    {
        if (!Enabled) return;
        var possession = _player.IsAlive() ? _player.PlayerPossession : GetComponent<PlayerPossession>();
        possession?.DepossessBall();
    }

    public void OnBallPossess(Ball ball)
    {
        // UpdateParameters reads this parameter back to decide whether the ball arm is raised.
        if (_animator.IsAlive()) _animator.SetBool(s_possessionId, true);
    }

    public void OnBallDepossess(Ball ball)
    {
        if (_animator.IsAlive()) _animator.SetBool(s_possessionId, false);
    }

    // --- reset ---

    public void Reset()
    {
        var data = _player.IsAlive() ? _player.PlayerData : null;
        // Without named player data the reset does nothing at all, and the flags and burst stay as
        // they are.
        if (data == null || !data.HasName) return;
        RootMotion = RootMotionMode.InheritFromVelocity;
        MaintainCurrentVelocity = false;
        MaintainCurrentFacing = false;
        // The wishes take on the present motion and facing, so the next step has nothing to change
        // until someone steers him.
        DesiredVelocity = CurrentVelocity;
        DesiredFacing = CurrentFacing;
        DesiredBallArmLayerTargetWeight = 0f;
        CurrentBallArmLayerWeight = 0f;
        _canTurn = true;
        _canSpeedChange = true;
        _canPinBall = true;
        _underTackle = false;
        _burstMeter = 1f;
        // The meter stays full while recovery climbs from 0, because UpdateBurst keeps the larger
        // of the two.
        _burstRecovery = 0f;
        DesiredIdleIntensity = CurrentIdleIntensity;
        _sprinting = false;
        // A reset can come before the first step has looked the animator up.
        FindAnimator();
        UpdateParameters();
    }

    // --- stepping ---

    private bool EnsureAnimator()
    {
        if (FindAnimator()) return true;
        Log.Error(kMissingAnimatorError);
        return false;
    }

    /// <summary>
    /// The quiet lookup, which Reset can use without logging. It searches again once the animator
    /// found earlier is gone.
    /// </summary>
    private bool FindAnimator()
    {
        if (_animator.IsAlive()) return true;
        _animator = GetComponent<Animator>();
        if (!_animator.IsAlive())
        {
            _animator = null;
            return false;
        }
        var data = _player.IsAlive() ? _player.PlayerData : null;
        // Sent once for each animator found, not at every step; without player data it goes out as
        // false.
        _animator.SetBool(s_leftHandedId, data is { LeftHanded: true });
        return true;
    }

    protected override void Update()
    {
        if (!EnsureAnimator()) return;
        // AnimatePhysics has no case here because FixedUpdate steps that mode; a case for it would
        // move the player twice.
        switch (_animator!.UpdateMode)
        {
            case AnimatorUpdateMode.Normal:
                DoUpdate(Time.DeltaTime);
                break;
            case AnimatorUpdateMode.UnscaledTime:
                DoUpdate(Time.UnscaledDeltaTime);
                break;
        }
    }

    protected override void FixedUpdate()
    {
        if (_animator.IsAlive() && _animator.UpdateMode == AnimatorUpdateMode.AnimatePhysics) DoUpdate(Time.FixedDeltaTime);
    }

    /// <summary>One motion step: burst, speed and turn, idle, ball arm, animator parameters, root motion.</summary>
    public void DoUpdate(float deltaTime)
    {
        // The order matters: the animator gets this step's speed and facing, and the body moves by
        // them last. The ball-arm weight blends towards the target left by the step before, since
        // UpdateParameters sets the next one only afterwards.
        UpdateBurst(deltaTime);
        UpdateSpeedAndFacing(deltaTime);
        CurrentIdleIntensity = Mathf.MoveTowards(CurrentIdleIntensity, DesiredIdleIntensity, IdleIntensitySpeed * deltaTime);
        CurrentBallArmLayerWeight = Mathf.MoveTowards(CurrentBallArmLayerWeight, DesiredBallArmLayerTargetWeight, kBallArmBlendRate * deltaTime);
        UpdateParameters();
        ApplyFakeRootMotion(deltaTime);
    }

    // Whether the angle between a and b tops 90 degrees. The sign of the cosine settles it without the arc cosine but
    // right by the right angle, where the angle itself is worked out as before.
    private static bool TurnsBack(Vector2 a, Vector2 b)
    {
        float denominator = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        // A player standing still, or asked to stand still, has no direction to reverse.
        if (denominator < 1e-15f) return false;
        float cos = Math.Clamp(Vector2.Dot(a, b) / denominator, -1f, 1f);
        // Covers angles beyond about 90.06 degrees. Running at (0, 5) with a wish of (1, -4) gives
        // a cosine of about -0.97, a clear reversal.
        if (cos <= -1e-3f) return true;
        if (cos >= 1e-3f) return false;
        return MathF.Abs(VectorExtensions.SignedAngle(a, b)) > 90f;
    }

    private void UpdateSpeedAndFacing(float deltaTime)
    {
        // Taken before any turn: turning changes the own frame, and only the pitch velocity still
        // describes his real movement afterwards.
        var pitchVelocity = CurrentPitchVelocity;
        // A reversal turns the body first, so that the speed change happens in the new frame.
        if (TurnsBack(CurrentVelocity, DesiredVelocity))
        {
            UpdateTurn(deltaTime);
            UpdateSpeed(pitchVelocity, deltaTime);
        }
        else
        {
            // Here the turn comes after the speed change and leaves the own-frame velocity alone,
            // so his run bends round with his body.
            UpdateSpeed(pitchVelocity, deltaTime);
            UpdateTurn(deltaTime);
        }
    }

    private void UpdateSpeed(Vector2 pitchVelocity, float deltaTime)
    {
        var local = PitchToLocal(pitchVelocity);
        if (_underTackle)
        {
            // Comes before the speed flags, so he is braked even when speed changes are switched
            // off or the velocity is to be held.
            CurrentVelocity = SpeedProfile.UpdateVelocityUnderTackle(local, deltaTime);
            ExpireTackle(deltaTime);
        }
        else if (_canSpeedChange && !MaintainCurrentVelocity)
        {
            var stats = _player.IsAlive() ? _player.PlayerStats : null;
            // Both velocities go in as seen from the body's present frame, so the profile can
            // compare them axis by axis.
            CurrentVelocity = SpeedProfile.UpdateVelocity(stats, local, PitchToLocal(DesiredPitchVelocity), deltaTime);
        }
    }

    // The clip event that ends a tackle is lost when its action is cut short; a player left "under tackle" on his
    // feet would brake to a standstill for good.
    private void ExpireTackle(float deltaTime)
    {
        if (!_underTackle || !_player.IsAlive()) return;
        var manager = _player.PlayerStateManager;
        var ai = _player.PlayerAI;
        bool busy = (manager.IsAlive() && manager.IsActing) || (ai.IsAlive() && ai.IsDowned);
        // Only unbroken idle time counts, since an action or being down sets it back to zero. At
        // steps of 0.02 s the tackle ends on the 13th idle step, at 0.26 s.
        _idleUnderTackle = busy ? 0f : _idleUnderTackle + deltaTime;
        if (_idleUnderTackle < kTackleOverAfterIdle) return;
        _underTackle = false;
        _idleUnderTackle = 0f;
    }

    private void UpdateTurn(float deltaTime)
    {
        if (!_canTurn || MaintainCurrentFacing) return;
        // Receives the speed already updated in this step, except in a reversal, where the turn
        // runs first on the old one.
        CurrentFacing = SpeedProfile.UpdateFacing(CurrentFacing, DesiredFacing, CurrentVelocity, deltaTime);
    }

    private static float AboveMinimum(float v) => MathF.Abs(v) < kMinimumSpeed ? 0f : v;

    /// <summary>Positive when the wanted facing lies to the player's right.</summary>
    public float DesiredTurnDelta => -VectorExtensions.SignedAngle(CurrentFacing, DesiredFacing);

    public void UpdateParameters()
    {
        if (!_animator.IsAlive()) return;
        var animator = _animator;
        // Set every frame for every player: the parameters' slots are looked up once per bound controller.
        if (!ReferenceEquals(_slotsOf, animator) || _slotsBind != animator.BindCount) ResolveSlots(animator);
        // Actual speeds are cut to 0 below the minimum, so tiny remainders do not stir the
        // locomotion blend; the wishes go out as they are.
        animator.SetFloatAt(_speedSlot, AboveMinimum(CurrentVelocity.Y));
        animator.SetFloatAt(_sidestepSpeedSlot, AboveMinimum(CurrentVelocity.X));
        animator.SetFloatAt(_desiredSpeedSlot, DesiredVelocity.Y);
        animator.SetFloatAt(_desiredSidestepSpeedSlot, DesiredVelocity.X);
        animator.SetFloatAt(_desiredTurnDeltaSlot, DesiredTurnDelta);
        animator.SetBoolAt(_maintainSpeedSlot, MaintainCurrentVelocity);
        animator.SetBoolAt(_maintainFacingSlot, MaintainCurrentFacing);
        animator.SetFloatAt(_idleIntensitySlot, CurrentIdleIntensity);

        animator.SetLayerWeight(kBallArmLayerIndex, CurrentBallArmLayerWeight);
        float forwardMaximum = SpeedProfile.MaximumForwardSpeed.MaximumValue;
        // With a top forward speed of 9 m/s, a carrier running at 5 gets 5 / 9 × 1.8 = 1. The test
        // for a positive maximum avoids dividing by zero.
        DesiredBallArmLayerTargetWeight = animator.GetBoolAt(_possessionSlot) && _canPinBall && forwardMaximum > 0f
            ? CurrentVelocity.Y / forwardMaximum * kBallArmSpeedMultiplier
            : 0f;
    }

    /// <summary>
    /// The animator and bind count the slots belong to. If either differs, the slot numbers may
    /// point at other parameters and must be looked up again.
    /// </summary>
    private Animator? _slotsOf;
    private int _slotsBind;
    private int _speedSlot, _sidestepSpeedSlot, _desiredSpeedSlot, _desiredSidestepSpeedSlot, _desiredTurnDeltaSlot;
    private int _maintainSpeedSlot, _maintainFacingSlot, _idleIntensitySlot, _possessionSlot;

    private void ResolveSlots(Animator animator)
    {
        _speedSlot = animator.ParameterSlot(s_speedId, AnimatorParameterType.Float);
        _sidestepSpeedSlot = animator.ParameterSlot(s_sidestepSpeedId, AnimatorParameterType.Float);
        _desiredSpeedSlot = animator.ParameterSlot(s_desiredSpeedId, AnimatorParameterType.Float);
        _desiredSidestepSpeedSlot = animator.ParameterSlot(s_desiredSidestepSpeedId, AnimatorParameterType.Float);
        _desiredTurnDeltaSlot = animator.ParameterSlot(s_desiredTurnDeltaId, AnimatorParameterType.Float);
        _maintainSpeedSlot = animator.ParameterSlot(s_maintainSpeedId, AnimatorParameterType.Bool);
        _maintainFacingSlot = animator.ParameterSlot(s_maintainFacingId, AnimatorParameterType.Bool);
        _idleIntensitySlot = animator.ParameterSlot(s_idleIntensityId, AnimatorParameterType.Float);
        // Possession is the one parameter read back here; the others are only written.
        _possessionSlot = animator.ParameterSlot(s_possessionId, AnimatorParameterType.Bool, forReading: true);
        (_slotsOf, _slotsBind) = (animator, animator.BindCount);
    }

    public void ApplyFakeRootMotion(float deltaTime)
    {
        bool animationRootMotion = RootMotion == RootMotionMode.ForceReal
            || (RootMotion == RootMotionMode.InheritFromVelocity && CurrentVelocity.Y >= 0f);
        if (_animator.IsAlive()) _animator.ApplyRootMotion = animationRootMotion;

        var position = Transform.LocalPosition;
        // Keeps the body at height 0 at every step, including those where the clip moves it.
        position.Y = 0f;
        if (!animationRootMotion)
        {
            var rotation = Transform.LocalRotation;
            // Each axis is tested alone: at (0.03, -2) over 0.02 s he moves 0.04 m back and not at
            // all sideways.
            if (MathF.Abs(CurrentVelocity.X) >= kMinimumSpeed)
                position += Vector3.Transform(Vector3.UnitX, rotation) * (CurrentVelocity.X * deltaTime);
            if (MathF.Abs(CurrentVelocity.Y) >= kMinimumSpeed)
                position += Vector3.Transform(Vector3.UnitZ, rotation) * (CurrentVelocity.Y * deltaTime);
        }
        Transform.LocalPosition = position;
    }

    public string GetCurrentClipNames()
    {
        if (!_animator.IsAlive()) return string.Empty;
        _clipInfo.Clear();
        _animator.GetCurrentAnimatorClipInfo(kBaseLayerIndex, _clipInfo);
        return string.Join(", ", _clipInfo.Select(c => c.Clip.Name));
    }

    // --- running into the carrier ---

    void ICollisionHandler.OnCollisionEnter(Collision collision) => RespondToCollision(collision);

    /// <summary>
    /// Lasting contact exchanges momentum again at each callback, not just at the first touch.
    /// </summary>
    void ICollisionHandler.OnCollisionStay(Collision collision) => RespondToCollision(collision);

    private void RespondToCollision(Collision collision)
    {
        var other = collision.GameObject;
        // Only a player touching someone on the carrier layer responds. When the carrier meets a
        // man outside that layer, the carrier's own callback stops here and the pair is handled
        // once.
        if (other.Layer != PlayerPossession.kBallCarrierLayer) return;
        var match = _player.IsAlive() && _player.Team.IsAlive() ? _player.Team.Match : null;
        if (!match.IsAlive() || match.State != Match.MatchState.OpenPlay) return;
        // The collider hit may sit on a child object without a motion, so the rigidbody's object
        // is tried next.
        var otherMotion = other.GetComponent<PlayerMotion>() ?? collision.Rigidbody?.GetComponent<PlayerMotion>();
        if (otherMotion == null || ReferenceEquals(otherMotion, this)) return;
        ExchangeMomentum(otherMotion);
    }

    /// <summary>A partly elastic exchange along the line between the two players, weighted by pushing power.</summary>
    public bool ExchangeMomentum(PlayerMotion other)
    {
        float a = WeightPower(this);
        float b = WeightPower(other);
        var n = PitchPositionOf(this) - PitchPositionOf(other);
        float nSquared = n.LengthSquared();
        // Players standing on one spot have no line between them, and two powerless players nothing to exchange.
        if (nSquared < 1e-6f || a + b <= 1e-6f) return false;

        // Both velocities are read before either is written, and in pitch space, as the two own
        // frames differ.
        var p = CurrentPitchVelocity;
        var q = other.CurrentPitchVelocity;
        // The relative velocity along the joining line, scaled so that k times n is that part as a
        // vector; movement across the line stays untouched.
        float k = Vector2.Dot(p - q, n) / nSquared;
        // Each is weighted by the other's power, so the weaker man is thrown further. With equal
        // powers, running at 5 m/s into a standing man leaves 1.5 and 3.5. A man of power 0 would
        // rebound at 2 m/s and leave the other unmoved.
        var newP = p - kCollisionRestitution * (2f * b / (a + b)) * k * n;
        var newQ = q - kCollisionRestitution * (2f * a / (a + b)) * k * -n;
        CurrentPitchVelocity = newP;
        other.CurrentPitchVelocity = newQ;
        // Raised once both velocities are in place, and only on the player whose callback led
        // here.
        OnPlayerCollision.Invoke();
        return true;
    }

    /// <summary>
    /// Without a living player or stats the power is 0: he cannot push the other but takes the full
    /// effect himself.
    /// </summary>
    private static float WeightPower(PlayerMotion motion) =>
        motion._player.IsAlive() && motion._player.PlayerStats.IsAlive() ? motion._player.PlayerStats.CurrentWeightPower : 0f;

    private static Vector2 PitchPositionOf(PlayerMotion motion) => PitchExtensions.GetAbsolutePitchPosition(motion.Transform.LocalPosition);
}
