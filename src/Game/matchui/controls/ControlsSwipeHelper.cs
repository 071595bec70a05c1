using System.Numerics;
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.Rendering;

namespace QuorinGameControls;

/// <summary>
/// Reads the hub's last world-space swipe in match terms: whether it is a kick, where on the pitch it points, how hard
/// it kicks, pushes a scrum or throws a line-out. Pitch (x, y) is world (x, z); angles are atan2 of (z, x) in degrees.
/// </summary>
public static class ControlsSwipeHelper
{
    public const float kMaximumKickSwipeSpeed = 8f;
    public const float kMinimumScrumPushForce = 0.5f;
    public const float kMaximumScrumPushForce = 1f;
    public const float kMaximumScrumPushSwipeSpeed = 8f;
    public const float kMaximumLineoutSwipeSpeed = 8f;

    private static readonly Plane s_groundPlane = new(Vector3.UnitY, 0f);

    /// <summary>
    /// A swipe made since the match entered its state: the hub keeps its last swipe for ever, and one made in open
    /// play must not take the next kick-off or conversion.
    /// </summary>
    public static bool IsSwipeOfCurrentState(in GameControls.SwipeEvent swipeEvent, Match? match) =>
        swipeEvent.Valid && match.IsAlive() && swipeEvent.Sequence > match.StateEntrySwipeSequence;

    public static bool IsSwipeValidRunningKick(in GameControls.SwipeEvent swipeEvent, Camera? camera, Match? match, Vector2 teamHeading) =>
        swipeEvent.ScreenDirection.Y > 0f;

    public static bool IsSwipeValidRestartKick(in GameControls.SwipeEvent swipeEvent, Camera? camera, Match? match, Vector2 teamHeading)
    {
        if (swipeEvent.ScreenDirection.Y <= 0f) return false;
        if (!ProjectScreenToWorld(camera, s_groundPlane, swipeEvent.ScreenStartPosition, out var start)) return false;
        if (!ProjectScreenToWorld(camera, GetPlaneOfGoal(match, teamHeading), swipeEvent.ScreenEndPosition, out var end)) return false;
        return teamHeading.Y * (end - start).Z > 0f;
    }

    public static float GetRunningKickAngleFromSwipe(in GameControls.SwipeEvent swipeEvent, Camera? camera, Match? match, Vector2 teamHeading)
    {
        var d = swipeEvent.ScreenEndPosition - swipeEvent.ScreenStartPosition;
        var world = new Vector3(d.X, 0f, d.Y);
        if (camera.IsAlive()) world = Vector3.Transform(world, camera.Transform.Rotation);
        var flat = new Vector2(world.X, world.Z);
        if (flat != Vector2.Zero) flat = Vector2.Normalize(flat);
        return VectorExtensions.AngleFromVector2(flat);
    }

    public static float GetRestartKickAngleFromSwipe(in GameControls.SwipeEvent swipeEvent, Camera? camera, Match? match, Vector2 teamHeading)
    {
        ProjectScreenToWorld(camera, s_groundPlane, swipeEvent.ScreenStartPosition, out var start);
        ProjectScreenToWorld(camera, GetPlaneOfGoal(match, teamHeading), swipeEvent.ScreenEndPosition, out var end);
        var d = end - start;
        return VectorExtensions.AngleFromVector2(new Vector2(d.X, d.Z));
    }

    /// <summary>From the minimum at rest up to the kicker's maximum (defensive in his own half) at speed 8.</summary>
    public static float GetKickForceFromSwipe(in GameControls.SwipeEvent swipeEvent, Player? player, float minimumKickForce)
    {
        float maximum = minimumKickForce;
        if (player.IsAlive())
            maximum = player.PlayerLimits.Kicking.GetMaximumKickSpeed(player.PlayerStats, player.RelativePitchPosition.Y < 0f);
        return Mathf.Lerp(minimumKickForce, maximum, Math.Clamp(swipeEvent.Speed / kMaximumKickSwipeSpeed, 0f, 1f));
    }

    public static float GetScrumPushForceFromSwipe(in GameControls.SwipeEvent swipeEvent) =>
        Mathf.Lerp(kMinimumScrumPushForce, kMaximumScrumPushForce, Math.Clamp(swipeEvent.Speed / kMaximumScrumPushSwipeSpeed, 0f, 1f));

    public static float GetLineoutForceFromSwipe(in GameControls.SwipeEvent swipeEvent) =>
        Mathf.Lerp(0f, 1f, Math.Clamp(swipeEvent.Speed / kMaximumLineoutSwipeSpeed, 0f, 1f));

    public static float GetAngleToGoal(Match? match, Vector2 teamHeading) => Kick.GetAngleToGoal(match, teamHeading);

    public static Vector2 GetGoalPosition(Match? match, Vector2 teamHeading) => Kick.GetGoalPosition(match, teamHeading);

    /// <summary>The vertical plane through the try line a side with this heading attacks, facing back up the pitch.</summary>
    public static Plane GetPlaneOfGoal(Match? match, Vector2 teamHeading) =>
        // normal (0, 0, -h) through (0, 0, h x offset): with h = +-1 the distance term is the offset itself.
        new(new Vector3(0f, 0f, -teamHeading.Y), teamHeading.Y * GetGoalPosition(match, teamHeading).Y);

    /// <summary>Where the camera's ray through a screen pixel (origin bottom-left) meets the plane in front of it.</summary>
    public static bool ProjectScreenToWorld(Camera? camera, Plane plane, Vector2 position, out Vector3 projectedPosition)
    {
        projectedPosition = Vector3.Zero;
        if (!camera.IsAlive()) return false;
        var ray = camera.ScreenPointToRay(position);
        float denominator = Vector3.Dot(plane.Normal, ray.Direction);
        if (MathF.Abs(denominator) < 1e-6f) return false;
        float distance = -(Vector3.Dot(plane.Normal, ray.Origin) + plane.D) / denominator;
        if (distance <= 0f) return false;
        projectedPosition = ray.GetPoint(distance);
        return true;
    }
}
