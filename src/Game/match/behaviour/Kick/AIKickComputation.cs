/*
 * Converts an aim point on the pitch into the reference position, direction, angles and speed
 * carried by a kick event. A caller asks CanFill first, then gets an aim point from one of the
 * target helpers or elsewhere, and passes it to Fill, which writes the event. The helpers multiply
 * by the team's heading, so one set of tree values serves a team playing either way. No state is
 * kept here, but the corner and area targets draw random numbers, so a second call can give a
 * different point.
 */
using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav;

/// <summary>Turns a target on the pitch into the angles and speed of an AI kick.</summary>
public static class AIKickComputation
{
    /// <summary>
    /// Pass hasPitch as true when the target does not depend on a pitch. On false the caller must
    /// leave before reading its target, since the target helpers use the kicker and pitch
    /// unchecked.
    /// </summary>
    public static bool CanFill(TreeTask task, Player? kicker, Ball? ball, bool hasPitch)
    {
        if (kicker.IsAlive() && ball.IsAlive() && hasPitch) return true;
        Log.Error($"Task {task.NodePath}: an AI kick needs its kicker, ball and pitch; the kick is left as it was.");
        return false;
    }

    /// <summary>
    /// Zero counts as positive, so a kicker exactly on the middle line still gets a side; a sign of
    /// 0 would pull his touch or corner target onto that line.
    /// </summary>
    public static float SignOf(float value) => value >= 0f ? 1f : -1f;

    /// <summary>
    /// Fills the kick for the kicker: range limit, optional inaccuracy, then the wind and drag correction that
    /// caps the speed at the kicker's maximum. A conversion is struck at full power at the set elevation.
    /// </summary>
    public static void Fill(KickEvent template, Player kicker, Ball ball, Vector2 target, KickEvent.KickType type, int variant,
        float projectileAngle, float additionalRange, bool inaccurate, bool correctForWind, FireAIBaseKickEvent.KickType kickToExecute)
    {
        Vector2 b = ball.PitchPosition;
        Vector2 v = target - b;
        float theta = projectileAngle;
        if (Log.IsWritten(LogLevel.Info)) Log.Info($"Ball Kick Target = {target}");
        var limits = kicker.PlayerLimits.Kicking;
        float vMax = limits.GetMaximumKickSpeed(kicker.PlayerStats, kicker.RelativePitchPosition.Y);
        // The extra range lengthens the vector without turning it: a target 30 away with 5 added
        // is aimed 35 away. A target on the ball itself has no direction, so the extra is lost.
        v = Unit(v) * (v.Length() + additionalRange);
        // Inaccuracy comes before the speed and heading are worked out, so both follow the altered
        // vector.
        if (inaccurate) v = limits.GetAdjustedInaccurateKickVector(kicker.PlayerStats, v);
        float speed = ProjectileHelpers.GetInitialProjectileSpeed(v.Length(), theta);
        float pitchAngle = VectorExtensions.AngleFromVector2(v);
        if (correctForWind)
        {
            // World Y is height and X and Z span the pitch. The corrected velocity is split back
            // into its parts: 10 along the pitch and 10 upwards gives an elevation of 45 degrees.
            Vector3 w = ProjectileHelpers.GetProjectileDirection(pitchAngle, theta) * speed;
            ball.FluidForce?.ApplyCrudeVelocityCorrection(ref w);
            v = new Vector2(w.X, w.Z);
            theta = MathF.Atan2(w.Y, v.Length()) * Mathf.Rad2Deg;
            pitchAngle = VectorExtensions.AngleFromVector2(v);
            // Only the speed is capped; heading and elevation keep their corrected values.
            speed = MathF.Min(vMax, w.Length());
        }
        // Replaces elevation and speed but not pitchAngle, so a conversion still allows for the
        // wind in its line.
        if (kickToExecute == FireAIBaseKickEvent.KickType.ConversionKick)
        {
            theta = projectileAngle;
            speed = vMax;
        }
        // Taken from the final v, so the reference direction agrees with pitchAngle. The reference
        // position lies one unit beyond the ball, or on it when v is zero.
        Vector2 d = Unit(v);
        template.ReferenceBall = ball;
        template.ReferencePosition = b + d;
        template.ReferenceDirection = d;
        KickEvent.SetOwnValue(ref template.PitchAngle, pitchAngle);
        KickEvent.SetOwnValue(ref template.ProjectileAngle, theta);
        KickEvent.SetOwnValue(ref template.Velocity, speed);
        template.Type = type;
        template.Variant = variant;
    }

    private static Vector2 Unit(Vector2 v)
    {
        // Dividing a zero vector by its length would give NaN and spread it through the angles and
        // speed.
        float length = v.Length();
        return length > 0f ? v / length : Vector2.Zero;
    }

    public static Pitch? PitchOf(Player kicker) => kicker.Team.IsAlive() && kicker.Team.Match.IsAlive() ? kicker.Team.Match.Pitch : null;

    /// <summary>
    /// A kicker without a team is treated as attacking towards positive Y.
    /// </summary>
    public static float HeadingOf(Player kicker) => kicker.Team.IsAlive() ? kicker.Team.TeamHeading.Y : 1f;

    public static Vector2 GoalTarget(Player kicker, Pitch pitch) => new(0f, pitch.TryLineOffset * HeadingOf(kicker));

    /// <summary>Just beyond the touch line on the kicker's side, level with him or a set distance further on.</summary>
    public static Vector2 TouchTarget(Player kicker, Pitch pitch, float beyondTouchFactor, float yFromPlayer)
    {
        // With the touch line at 35, a factor of 1.1 and the kicker at X -10, the target X is
        // -38.5. The clamp keeps Y between the two try lines.
        Vector2 p = kicker.PitchPosition;
        return new Vector2(pitch.TouchLineOffset * SignOf(p.X) * beyondTouchFactor,
            Math.Clamp(p.Y + yFromPlayer * HeadingOf(kicker), -pitch.TryLineOffset, pitch.TryLineOffset));
    }

    /// <summary>Short of the opponents' corner on the kicker's side, or the far one when crossing.</summary>
    public static Vector2 CornerTarget(Player kicker, Pitch pitch, Vector2 minimumOffset, Vector2 maximumOffset, bool crossCorner)
    {
        // Offsets are measured inwards from the lines: with the touch line at 35, offsets of 5 to
        // 10 give an X between 25 and 30. Crossing mirrors X alone.
        float x = (pitch.TouchLineOffset - Rng.Range(minimumOffset.X, maximumOffset.X)) * SignOf(kicker.PitchPosition.X);
        float y = (pitch.TryLineOffset - Rng.Range(minimumOffset.Y, maximumOffset.Y)) * HeadingOf(kicker);
        return new Vector2(crossCorner ? -x : x, y);
    }

    /// <summary>
    /// For a value of 20 and a line at 35, PitchLineOffset gives 55 and NegativePitchLineOffset
    /// gives -15, which is 20 in from the negative line.
    /// </summary>
    public static float AreaOffset(float value, FireAIKickToAreaEvent.OffsetMode mode, float player, float line) => mode switch
    {
        FireAIKickToAreaEvent.OffsetMode.PlayerOffset => player + value,
        FireAIKickToAreaEvent.OffsetMode.PitchLineOffset => line + value,
        FireAIKickToAreaEvent.OffsetMode.NegativePitchLineOffset => value - line,
        _ => value,
    };

    public static Vector2 AreaTarget(Player kicker, Pitch pitch, float minimumX, FireAIKickToAreaEvent.OffsetMode minimumXMode,
        float maximumX, FireAIKickToAreaEvent.OffsetMode maximumXMode, float minimumY, FireAIKickToAreaEvent.OffsetMode minimumYMode,
        float maximumY, FireAIKickToAreaEvent.OffsetMode maximumYMode)
    {
        // The area is drawn in the kicker's relative frame and turned into pitch coordinates at
        // the end. With a heading of -1, (10, 30) becomes (-10, -30), so both axes flip together.
        Vector2 relative = kicker.RelativePitchPosition;
        float x = Rng.Range(AreaOffset(minimumX, minimumXMode, relative.X, pitch.TouchLineOffset),
            AreaOffset(maximumX, maximumXMode, relative.X, pitch.TouchLineOffset));
        float y = Rng.Range(AreaOffset(minimumY, minimumYMode, relative.Y, pitch.TryLineOffset),
            AreaOffset(maximumY, maximumYMode, relative.Y, pitch.TryLineOffset));
        return new Vector2(x, y) * HeadingOf(kicker);
    }
}
