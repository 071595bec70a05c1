using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.Animation;

namespace DerirIvav;

/// <summary>
/// The gameplay camera behind the user team's attack. It runs on unscaled time so it keeps up with play while the clock
/// is slowed.
/// </summary>
public class CameraFollow : CameraRig, IMultiHeightCamera
{
    public sealed class CameraHeightSetup
    {
        public Vector3 PositionOffset;
        public Vector3 PositionOffsetDefending;
        public Vector3 LookAtOffset;
        public float TouchLineClampOffset;
        public float DefensiveDeadLineClampOffset;
        public float OffensiveDeadLineClampOffset;
        public float TurnScale;
    }

    /// <summary>Half the width of the band about the posts the camera keeps out of behind a try line.</summary>
    public const float kPostBand = 8f;
    public const float kPostClearance = 1f;
    /// <summary>The most of the picture the posts may take; the camera moves away below the limit a viewer notices.</summary>
    public const float kMaximumPostCover = 0.07f;
    private const int kPostMoveSteps = 6;
    private const float kPostRiseStep = 2f;
    private const float kPostSlideStep = 3f;

    public float FOV = 45f;
    public CameraHeight Height = CameraHeight.Medium;
    public bool LockToFloor;
    public float TranslateRigidity = 4f;
    public float RotationRigidity = 4f;
    public float MaximumPositionHeight = 16f;
    public float MaximumUnclampedPositionHeight = 32f;
    public List<CameraHeightSetup> HeightSetups = DefaultHeightSetups();
    public KeyedCurve TargetHeightAdjustCurveLow = new([], []);
    public KeyedCurve TargetHeightAdjustCurveMedium = new([], []);
    public KeyedCurve TargetHeightAdjustCurveHigh = new([], []);

    /// <summary>
    /// Used until the stadium's camera data sets its own: a broadcast view from behind and above play, far enough back
    /// that the players around the ball on both sides stay in the picture.
    /// </summary>
    public static List<CameraHeightSetup> DefaultHeightSetups() =>
    [
        Setup(new Vector3(0f, 8f, -18f), 0.4f),
        Setup(new Vector3(0f, 13f, -25f), 0.3f),
        Setup(new Vector3(0f, 16f, -32f), 0.2f),
    ];

    private static CameraHeightSetup Setup(Vector3 offset, float turnScale) => new()
    {
        PositionOffset = offset,
        PositionOffsetDefending = offset with { Z = offset.Z - 3f },
        LookAtOffset = new Vector3(0f, 0f, 8f),
        TouchLineClampOffset = 12f,
        DefensiveDeadLineClampOffset = 20f,
        OffensiveDeadLineClampOffset = 5f,
        TurnScale = turnScale,
    };

    protected override float DeltaTime => Time.UnscaledDeltaTime;

    public void SetHeight(CameraHeight height) => Height = height;

    private KeyedCurve CurrentCurve
    {
        get
        {
            switch (Height)
            {
                case CameraHeight.Low: return TargetHeightAdjustCurveLow;
                case CameraHeight.Medium: return TargetHeightAdjustCurveMedium;
                case CameraHeight.High: return TargetHeightAdjustCurveHigh;
                default:
                    Log.Error("Curve not defined for " + Height);
                    return TargetHeightAdjustCurveMedium;
            }
        }
    }

    private CameraHeightSetup CurrentSetup
    {
        get
        {
            int i = (int)Height;
            if (i >= 0 && i < HeightSetups.Count) return HeightSetups[i];
            return HeightSetups.Count > 0 ? HeightSetups[Math.Min((int)CameraHeight.Medium, HeightSetups.Count - 1)] : DefaultHeightSetups()[1];
        }
    }

    public (Vector3 Position, Quaternion Rotation) WantedPose(Match match, Team userTeam, Ball ball)
    {
        var setup = CurrentSetup;
        float s = userTeam.TeamHeading.Y;
        var offset = ReferenceEquals(userTeam, match.PossessionTeam) ? setup.PositionOffset : setup.PositionOffsetDefending;
        offset.Z *= s;

        var state = match.State;
        var focus = state.IsBreakdownState() && state != Match.MatchState.Lineout && match.CurrentBreakdown != null
            ? PitchExtensions.GetLocalPosition(match.CurrentBreakdown.CurrentPosition, 0f)
            : ball.EffectivePosition;

        float angle = KickTurn(match, userTeam, ball, focus, s, setup.TurnScale);
        if (angle != 0f) offset = Quat.AngleAxis(angle, Vec3.Up).Rotate(offset);

        var lookAt = focus + new Vector3(setup.LookAtOffset.X, setup.LookAtOffset.Y, setup.LookAtOffset.Z * s);
        if (LockToFloor) focus.Y = 0f;
        var position = focus + offset;
        float excess = MathF.Max(0f, position.Y - MaximumPositionHeight);
        position.Y = MathF.Min(position.Y, MaximumPositionHeight);

        var direction = lookAt - position;
        if (ball.BallMode == Ball.Mode.Kicked)
        {
            float range = MaximumUnclampedPositionHeight - MaximumPositionHeight;
            direction.Y -= excess * CurrentCurve.Evaluate(range > 0f ? Mathf.Clamp01(excess / range) : 1f);
        }
        var rotation = Quat.LookRotation(direction, Vec3.Up);

        var pitch = match.Pitch;
        if (pitch.IsAlive())
        {
            float touch = pitch!.TouchLineOffset + setup.TouchLineClampOffset;
            bool forward = userTeam.TeamHeading.Y > 0f;
            float a = forward ? setup.DefensiveDeadLineClampOffset : setup.OffensiveDeadLineClampOffset;
            float b = forward ? setup.OffensiveDeadLineClampOffset : setup.DefensiveDeadLineClampOffset;
            position.X = Mathf.Clamp(position.X, -touch, touch);
            position.Z = Mathf.Clamp(position.Z, -(pitch.DeadLineOffset + a), pitch.DeadLineOffset + b);
            // Behind the posts the uprights cut the picture: stay in front of the try line there, and rise by what was
            // given up so the play still fits.
            float front = pitch.TryLineOffset - kPostClearance;
            float aspect = _camera.IsAlive() ? _camera!.Aspect : 16f / 9f;
            if (MathF.Abs(position.Z) > front
                && (MathF.Abs(position.X) < kPostBand || GoalPostCover.Of(position, rotation, FOV, aspect, pitch.TryLineOffset) > kMaximumPostCover))
            {
                float slid = MathF.Abs(position.Z) - front;
                position.Z = MathF.Sign(position.Z) * front;
                position.Y = MathF.Min(position.Y + slid * 0.5f, MaximumUnclampedPositionHeight);
                rotation = Quat.LookRotation(lookAt - position, Vec3.Up);
            }
            (position, rotation) = AwayFromThePosts(position, rotation, lookAt, aspect, pitch.TryLineOffset);
        }
        return (position, rotation);
    }

    /// <summary>
    /// Where the posts would still fill the picture (play beyond them in the in-goal, a camera low in front of them): the
    /// first of a rise, then a slide out along the line, that keeps them small; failing all, the one that shows least of them.
    /// </summary>
    private (Vector3, Quaternion) AwayFromThePosts(Vector3 position, Quaternion rotation, Vector3 lookAt, float aspect, float tryLine)
    {
        float cover = GoalPostCover.Of(position, rotation, FOV, aspect, tryLine);
        if (cover <= kMaximumPostCover) return (position, rotation);
        var best = (position, rotation);
        float outward = position.X < 0f ? -1f : 1f;
        for (int i = 1; i <= 2 * kPostMoveSteps; i++)
        {
            var candidate = i <= kPostMoveSteps
                ? position with { Y = MathF.Min(position.Y + i * kPostRiseStep, MaximumUnclampedPositionHeight) }
                : position with { X = position.X + outward * (i - kPostMoveSteps) * kPostSlideStep };
            var turned = Quat.LookRotation(lookAt - candidate, Vec3.Up);
            float c = GoalPostCover.Of(candidate, turned, FOV, aspect, tryLine);
            if (c < cover) { cover = c; best = (candidate, turned); }
            if (c <= kMaximumPostCover) break;
        }
        return best;
    }

    private static float KickTurn(Match match, Team userTeam, Ball ball, Vector3 focus, float s, float turnScale)
    {
        var k = userTeam.TeamAI.IsAlive() ? userTeam.TeamAI!.RunOnKick : null;
        if (k == null || !k.Kicker.IsAlive()) return 0f;
        var state = match.State;
        if (!(state.IsBreakdownState() || state.IsLivePlayState() || state.IsRestartOfPlayState(Match.MatchState.OpenPlay))) return 0f;
        var mode = ball.BallMode;
        if (mode is not (Ball.Mode.Held or Ball.Mode.Thrown or Ball.Mode.Kicked)) return 0f;
        if (mode != Ball.Mode.Kicked)
        {
            var v = k.RoughTarget * s - PitchExtensions.GetRelativePitchPosition(focus, s);
            return MathF.Atan2(v.X, v.Y) * Mathf.Rad2Deg * turnScale;
        }
        if (ReferenceEquals(userTeam, match.PossessionTeam) && k.Time > 0f)
        {
            var v = k.RoughTarget * s - PitchExtensions.GetRelativePitchPosition(ball.BallModeStartPosition, s);
            float start = MathF.Atan2(v.X, v.Y) * Mathf.Rad2Deg * turnScale;
            return Mathf.Lerp(start, 0f, (Time.Elapsed - ball.BallModeStartTime) / k.Time);
        }
        return 0f;
    }

    protected override void UpdateRig(Ball ball, float dt)
    {
        var (position, rotation) = WantedPose(_match!, _match!.UserTeam!, ball);
        MoveToward(position, TranslateRigidity, rotation, RotationRigidity, dt);
        SetFieldOfView(FOV);
    }
}
