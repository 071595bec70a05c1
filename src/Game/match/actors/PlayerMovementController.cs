using System.Numerics;
using Gainline.Engine;

namespace DerirIvav;

/// <summary>
/// Steering: turns a movement order (go to a point, run in a direction, face a way, stop) into the desired
/// velocity and facing of the player's motion once a frame, braking near the target and stopping on it.
/// </summary>
public class PlayerMovementController : Component
{
    public const float kForceFacingUrgencyRange = 4.0f;
    public const float kMinimumSlowRange = 0.75f;
    public const float kAtTargetPositionDistance = 0.1f;
    public const float kMaximumSlowRangeUrgencyFactor = 0.6f;
    public const float kRotationOffsetFactor = 0.2f;

    private static readonly Vector2 s_up = new(0f, 1f);

    private Player? _player;
    private PlayerMotion? _motion;

    public Vector2 TargetPosition { get; set; }
    /// <summary>Zero means no facing is given.</summary>
    public Vector2 TargetFacing { get; set; }
    public Vector2? TargetDirection { get; set; }
    public Vector2? TargetLookAt { get; set; }
    public float TargetRange { get; set; }
    public float Urgency { get; set; }
    public float FacingUrgency { get; set; }
    public bool StopAtTarget { get; set; }
    public float SlowFactor { get; set; }
    public bool MaintainCurrentVelocity { get; set; }
    public bool MaintainCurrentFacing { get; set; }

    public Player? Player => _player;

    public PlayerMotion? PlayerMotion => _motion;

    public Vector2 CurrentPosition => PitchExtensions.GetAbsolutePitchPosition(Transform.LocalPosition);

    protected override void Awake()
    {
        _player = GetComponent<Player>();
        _motion = GetComponent<PlayerMotion>();
    }

    // --- commands ---

    private void Order(Vector2 position, Vector2? direction, Vector2 facing, Vector2? lookAt, float range, float urgency,
        float facingUrgency, bool stopAtTarget, float slowFactor)
    {
        TargetPosition = position;
        TargetDirection = direction;
        TargetFacing = facing;
        TargetLookAt = lookAt;
        TargetRange = range;
        Urgency = urgency;
        FacingUrgency = facingUrgency;
        StopAtTarget = stopAtTarget;
        SlowFactor = slowFactor;
        SetMaintainFlags(false, false);
    }

    public void GoInDirection(Vector2 direction, float urgency) =>
        Order(CurrentPosition + direction, direction, direction, null, 0f, urgency, 0f, false, 0f);

    public void GoInDirectionWithContinuousFacing(Vector2 direction, Vector2 continuousFacing, float urgency, float facingUrgency) =>
        Order(CurrentPosition + direction, direction, continuousFacing, null, 0f, urgency, facingUrgency, false, 0f);

    public void GoInDirectionWithContinuousLookAt(Vector2 direction, Vector2 continuousLookAtPosition, float urgency, float lookAtUrgency) =>
        Order(CurrentPosition + direction, direction, continuousLookAtPosition - CurrentPosition, continuousLookAtPosition, 0f, urgency,
            lookAtUrgency, false, 0f);

    public void GoToTargetRough(Vector2 position, float range, float urgency, bool stopAtTarget, float slowFactor) =>
        Order(position, null, position - CurrentPosition, null, range, urgency, 0f, stopAtTarget, slowFactor);

    public void GoToTargetRoughWithFinalLookAt(Vector2 position, Vector2 finalLookAtPosition, float range, float urgency, bool stopAtTarget,
        float slowFactor) =>
        Order(position, null, finalLookAtPosition - position, null, range, urgency, 0f, stopAtTarget, slowFactor);

    public void GoToTargetRoughWithFinalFacing(Vector2 position, Vector2 finalFacing, float range, float urgency, bool stopAtTarget,
        float slowFactor) =>
        Order(position, null, finalFacing, null, range, urgency, 0f, stopAtTarget, slowFactor);

    public void GoToTargetRoughWithContinuousLookAt(Vector2 position, Vector2 continuousLookAtPosition, float range, float urgency,
        float lookAtUrgency, bool stopAtTarget, float slowFactor) =>
        Order(position, null, continuousLookAtPosition - position, continuousLookAtPosition, range, urgency, lookAtUrgency, stopAtTarget,
            slowFactor);

    public void GoToTargetRoughWithContinuousFacing(Vector2 position, Vector2 continuousFacing, float range, float urgency,
        float facingUrgency, bool stopAtTarget, float slowFactor) =>
        Order(position, null, continuousFacing, null, range, urgency, facingUrgency, stopAtTarget, slowFactor);

    public void GoToTargetExact(Vector2 position, float urgency, bool stopAtTarget, float slowFactor) =>
        GoToTargetRough(position, 0f, urgency, stopAtTarget, slowFactor);

    public void GoToTargetExactWithFinalLookAt(Vector2 position, Vector2 finalLookAtPosition, float urgency, bool stopAtTarget,
        float slowFactor) =>
        GoToTargetRoughWithFinalLookAt(position, finalLookAtPosition, 0f, urgency, stopAtTarget, slowFactor);

    public void GoToTargetExactWithFinalFacing(Vector2 position, Vector2 finalFacing, float urgency, bool stopAtTarget, float slowFactor) =>
        GoToTargetRoughWithFinalFacing(position, finalFacing, 0f, urgency, stopAtTarget, slowFactor);

    public void GoToTargetExactWithContinuousLookAt(Vector2 position, Vector2 continuousLookAtPosition, float urgency, float lookAtUrgency,
        bool stopAtTarget, float slowFactor) =>
        GoToTargetRoughWithContinuousLookAt(position, continuousLookAtPosition, 0f, urgency, lookAtUrgency, stopAtTarget, slowFactor);

    public void GoToTargetExactWithContinuousFacing(Vector2 position, Vector2 continuousFacing, float urgency, float facingUrgency,
        bool stopAtTarget, float slowFactor) =>
        GoToTargetRoughWithContinuousFacing(position, continuousFacing, 0f, urgency, facingUrgency, stopAtTarget, slowFactor);

    /// <summary>Stand still, holding the current facing.</summary>
    public void GoToIdle(float facingUrgency)
    {
        Urgency = 0f;
        FacingUrgency = facingUrgency;
        StopAtTarget = true;
        SetMaintainFlags(false, true);
    }

    public void MaintainCurrentVelocityAndFacing() => SetMaintainFlags(true, true);

    // The motion component's flags are the ones the body obeys, so the order's flags are passed on to it.
    private void SetMaintainFlags(bool velocity, bool facing)
    {
        MaintainCurrentVelocity = velocity;
        MaintainCurrentFacing = facing;
        if (_motion.IsAlive())
        {
            _motion.MaintainCurrentVelocity = velocity;
            _motion.MaintainCurrentFacing = facing;
        }
    }

    // --- per frame ---

    protected override void Update()
    {
        if (TargetDirection.HasValue) TargetPosition = CurrentPosition + TargetDirection.Value;
        if (TargetLookAt.HasValue) TargetFacing = TargetLookAt.Value - CurrentPosition;
        UpdateNavigation();
    }

    /// <summary>Writes the motion's desired velocity (in the desired facing's frame) and desired facing.</summary>
    public void UpdateNavigation()
    {
        // The motion component may be added after this one wakes.
        if (!_motion.IsAlive()) _motion = GetComponent<PlayerMotion>();
        var motion = _motion;
        if (!motion.IsAlive()) return;
        if (motion.SkipNavigationUpdate || (motion.MaintainCurrentVelocity && motion.MaintainCurrentFacing)) return;

        UpdateTargetPositioning(out var offset, out float facingOffset);
        float distance = offset.Length();
        float chosenOffset = CalculateFacing(distance, facingOffset);
        // Three rotations by the chosen offset (one of them backwards) share its cosine and sine: both are exact
        // under a change of sign.
        float radians = chosenOffset * Mathf.Deg2Rad;
        float cos = MathF.Cos(radians), sin = MathF.Sin(radians);
        var speedDirection = s_up.Rotate(cos, -sin);
        float urgency = Urgency;

        if (StopAtTarget)
        {
            if (distance < kAtTargetPositionDistance)
            {
                motion.DesiredVelocity = Vector2.Zero;
                motion.SetSprinting(false);
                motion.DesiredFacing = FinalFacing(motion);
                return;
            }
            // Both the slow range and the stoppable urgency brake at the same rates.
            var braking = BrakingRates(motion);
            float slowRange = SlowRange(motion, braking);
            if (distance < slowRange)
            {
                urgency = Mathf.Clamp01(Urgency * MathF.Sqrt(distance / slowRange) * kMaximumSlowRangeUrgencyFactor);
                urgency = MathF.Min(urgency, StoppableUrgency(motion, distance, speedDirection, braking));
            }
            else if (distance < TargetRange)
            {
                motion.DesiredFacing = FinalFacing(motion);
                return;
            }
        }
        else if (distance < TargetRange)
        {
            motion.DesiredFacing = FinalFacing(motion);
            return;
        }

        MoveToSpeed(urgency, speedDirection, true);
        TurnToFacing(RotatePositionOffset(offset, cos, sin), cos, sin);
    }

    private Vector2 FacingOrForward(PlayerMotion motion) => TargetFacing.LengthSquared() > 0f ? TargetFacing : motion.CurrentFacing;

    private Vector2 FinalFacing(PlayerMotion motion) => Vector2.Normalize(FacingOrForward(motion));

    /// <summary>Offset to the target, and how far (degrees, clockwise positive) the target lies from the facing to hold.</summary>
    public void UpdateTargetPositioning(out Vector2 offset, out float facingOffset)
    {
        offset = TargetPosition - CurrentPosition;
        var facing = _motion.IsAlive() ? FacingOrForward(_motion) : (TargetFacing.LengthSquared() > 0f ? TargetFacing : s_up);
        facingOffset = -VectorExtensions.SignedAngle(facing, offset);
    }

    /// <summary>
    /// Keeps the facing (and runs sideways) while the target is within the facing urgency's cone, else faces the
    /// way it runs; close to the target the facing blends back so that it arrives facing the way it was told.
    /// </summary>
    public float CalculateFacing(float distance, float facingOffset)
    {
        float chosen = MathF.Abs(facingOffset) > FacingUrgency * 180f ? 0f : facingOffset;
        if (distance < kForceFacingUrgencyRange)
        {
            float t = Mathf.Clamp01(distance * 0.25f);
            chosen = facingOffset + (chosen - facingOffset) * (3f * t * t - 2f * t * t * t);
        }
        return chosen;
    }

    /// <summary>The scaled distance needed to stop from the current velocity; never below the minimum.</summary>
    public float CalculateSlowRange()
    {
        var motion = _motion;
        if (!motion.IsAlive()) return kMinimumSlowRange;
        return SlowRange(motion, BrakingRates(motion));
    }

    private float SlowRange(PlayerMotion motion, Vector2 braking)
    {
        var velocity = motion.CurrentVelocity;
        // Each axis brakes on its own curve, so each has its own stopping distance. Dividing the whole speed by
        // the length of the braking vector would count one axis's braking for the other and stop too late; an
        // axis that cannot brake at all (flat zero curves) adds nothing rather than dividing by zero.
        var stopping = new Vector2(StoppingDistance(velocity.X, braking.X), StoppingDistance(velocity.Y, braking.Y));
        return MathF.Max(SlowFactor * stopping.Length(), kMinimumSlowRange);
    }

    private Vector2 BrakingRates(PlayerMotion motion)
    {
        var stats = _player.IsAlive() ? _player.PlayerStats : null;
        var rates = motion.SpeedProfile.SampleAcceleration(stats, motion.CurrentVelocity, Vector2.Zero);
        return new Vector2(MathF.Abs(rates.X), MathF.Abs(rates.Y));
    }

    private static float StoppingDistance(float speed, float braking) => braking <= 1e-6f ? 0f : speed * speed / (2f * braking);

    /// <summary>
    /// The largest urgency whose speed along the run the player can still shed within the distance. Close to the
    /// target the braking law alone asks for more deceleration than most players have, and they would run past.
    /// </summary>
    public float StoppableUrgency(float distance, Vector2 speedDirection)
    {
        var motion = _motion;
        if (!motion.IsAlive()) return 1f;
        return StoppableUrgency(motion, distance, speedDirection, BrakingRates(motion));
    }

    private static float StoppableUrgency(PlayerMotion motion, float distance, Vector2 speedDirection, Vector2 braking)
    {
        var full = FullSpeed(motion, speedDirection);
        if ((full.X != 0f && braking.X <= 1e-6f) || (full.Y != 0f && braking.Y <= 1e-6f)) return 1f;
        float perUrgencySquared = new Vector2(StoppingDistance(full.X, braking.X), StoppingDistance(full.Y, braking.Y)).Length();
        return perUrgencySquared <= 1e-9f ? 1f : MathF.Sqrt(distance / perUrgencySquared);
    }

    /// <summary>Scales the contribution to the allowed speeds and requests a sprint above the threshold.</summary>
    public void MoveToSpeed(float urgency, Vector2 contributionVector, bool normalise)
    {
        var motion = _motion;
        if (!motion.IsAlive()) return;
        float scale = Mathf.Clamp01(urgency);
        Vector2 result;
        if (normalise)
        {
            var v = contributionVector;
            if (v.LengthSquared() > 1f) v = Vector2.Normalize(v);
            result = FullSpeed(motion, v * scale);
        }
        else
        {
            SpeedBounds(motion, out float lo, out float hi);
            result = new Vector2(Math.Clamp(contributionVector.X, lo, MathF.Max(lo, hi)), Math.Clamp(contributionVector.Y, lo, MathF.Max(lo, hi)))
                * scale;
        }
        motion.DesiredVelocity = result;
        motion.SetSprinting(urgency > PlayerMotion.kSprintThreshold);
    }

    /// <summary>The most negative allowed component and the largest allowed one (carrier and burst scaling included).</summary>
    private static void SpeedBounds(PlayerMotion motion, out float lo, out float hi)
    {
        var minimum = motion.MinimumVelocity;
        var maximum = motion.MaximumVelocity;
        lo = MathF.Min(minimum.X, minimum.Y);
        hi = MathF.Max(maximum.X, maximum.Y);
    }

    /// <summary>A direction's components scaled to the allowed speeds: backwards by the slowest limit, forwards by the fastest.</summary>
    private static Vector2 FullSpeed(PlayerMotion motion, Vector2 v)
    {
        SpeedBounds(motion, out float lo, out float hi);
        return new Vector2(v.X < 0f ? v.X * MathF.Abs(lo) : v.X * hi, v.Y < 0f ? v.Y * MathF.Abs(lo) : v.Y * hi);
    }

    /// <summary>Bends the run away from the facing to hold by a share of the angle between them, so the path curves in.</summary>
    public Vector2 RotatePositionOffset(Vector2 offset, float chosenOffset)
    {
        float radians = chosenOffset * Mathf.Deg2Rad;
        return RotatePositionOffset(offset, MathF.Cos(radians), MathF.Sin(radians));
    }

    private Vector2 RotatePositionOffset(Vector2 offset, float cos, float sin)
    {
        float length = offset.Length();
        if (length <= 0f) return Vector2.Zero;
        var direction = Vector2.Normalize(offset);
        if (TargetFacing.LengthSquared() <= 0f) return offset;
        var facing = Vector2.Normalize(TargetFacing);
        float theta = MathF.Abs(VectorExtensions.SignedAngle(offset.Rotate(cos, sin), TargetFacing)) * Mathf.Deg2Rad;
        var d = direction - facing * theta * kRotationOffsetFactor;
        return d.LengthSquared() > 0f ? Vector2.Normalize(d) * length : Vector2.Zero;
    }

    public void TurnToFacing(Vector2 targetFacing, float rotation)
    {
        float radians = rotation * Mathf.Deg2Rad;
        TurnToFacing(targetFacing, MathF.Cos(radians), MathF.Sin(radians));
    }

    private void TurnToFacing(Vector2 targetFacing, float cos, float sin)
    {
        var motion = _motion;
        if (!motion.IsAlive()) return;
        motion.DesiredFacing = targetFacing.LengthSquared() <= 0f
            ? motion.CurrentFacing
            : Vector2.Normalize(targetFacing).Rotate(cos, sin);
    }
}
