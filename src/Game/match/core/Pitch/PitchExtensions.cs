/*
 * Maps 3D local positions onto the flat pitch by dropping the height: local X stays X and local Z
 * becomes the 2D Y. Relative forms multiply both axes by a heading of +1 or -1, a half turn about
 * the pitch centre, so the same multiplication converts back. The open and blind side helpers
 * reduce a position to the sign of its X. Overloads with an out parameter forward to
 * value-returning ones, so a rule changed there reaches both.
 */
using System.Numerics;
using Gainline.Engine;

namespace DerirIvav;

/// <summary>
/// Conversions between the match's local 3D space and the pitch plane, absolute or seen from a team
/// attacking in the direction h (+1 or -1). sign(0) counts as +1.
/// </summary>
public static class PitchExtensions
{
    /// <summary>
    /// Unlike MathF.Sign this has no zero result, so a point on x = 0 still gets a side and the
    /// direction vectors built from it keep length 1.
    /// </summary>
    private static float Sign(float v) => v < 0f ? -1f : 1f;

    public static Vector2 GetAbsolutePitchPosition(Vector3 localPosition) => new(localPosition.X, localPosition.Z);
    public static void GetAbsolutePitchPosition(Vector3 localPosition, out Vector2 result) => result = GetAbsolutePitchPosition(localPosition);
    public static Vector2 GetAbsolutePitchPosition(this Transform transform) => GetAbsolutePitchPosition(transform.LocalPosition);
    public static void GetAbsolutePitchPosition(this Transform transform, out Vector2 result) => result = transform.GetAbsolutePitchPosition();

    /// <summary>
    /// With heading -1, (3, 1, -20) becomes (-3, 20). Both axes flip together, so left and right
    /// stay true for the team; a heading other than +1 or -1 would also scale the distances.
    /// </summary>
    public static Vector2 GetRelativePitchPosition(Vector3 localPosition, float heading) =>
        new(localPosition.X * heading, localPosition.Z * heading);
    public static void GetRelativePitchPosition(Vector3 localPosition, float heading, out Vector2 result) =>
        result = GetRelativePitchPosition(localPosition, heading);
    public static Vector2 GetRelativePitchPosition(this Transform transform, float heading) =>
        GetRelativePitchPosition(transform.LocalPosition, heading);
    public static void GetRelativePitchPosition(this Transform transform, float heading, out Vector2 result) =>
        result = transform.GetRelativePitchPosition(heading);
    /// <summary>
    /// Takes the heading from Y alone and ignores X, so teamHeading.Y has to be +1 or -1.
    /// </summary>
    public static Vector2 GetRelativePitchPosition(this Transform transform, Vector2 teamHeading) =>
        transform.GetRelativePitchPosition(teamHeading.Y);
    public static void GetRelativePitchPosition(this Transform transform, Vector2 teamHeading, out Vector2 result) =>
        result = transform.GetRelativePitchPosition(teamHeading.Y);

    public static Vector3 GetLocalPosition(Vector2 absolutePosition, float height = 0f) =>
        new(absolutePosition.X, height, absolutePosition.Y);
    public static void GetLocalPosition(Vector2 absolutePosition, float height, out Vector3 result) =>
        result = GetLocalPosition(absolutePosition, height);
    /// <summary>
    /// Multiplying by the heading again undoes the relative form, since its square is 1. Height has
    /// no default here: a call with one float after the vector binds to the absolute overload,
    /// which reads that float as height, not heading.
    /// </summary>
    public static Vector3 GetLocalPosition(Vector2 relativePosition, float heading, float height) =>
        new(relativePosition.X * heading, height, relativePosition.Y * heading);
    public static void GetLocalPosition(Vector2 relativePosition, float heading, float height, out Vector3 result) =>
        result = GetLocalPosition(relativePosition, heading, height);

    /// <summary>
    /// Leaving height out puts the object at local height 0 instead of keeping its current one.
    /// </summary>
    public static void SetAbsolutePitchPosition(this Transform transform, Vector2 absolutePosition, float height = 0f) =>
        transform.LocalPosition = GetLocalPosition(absolutePosition, height);

    public static void SetRelativePitchPosition(this Transform transform, Vector2 relativePosition, float heading, float height = 0f) =>
        transform.LocalPosition = GetLocalPosition(relativePosition, heading, height);

    /// <summary>
    /// The open side is the way towards x = 0: from x = 10 it is -1 and the blind side +1, from x =
    /// -10 the reverse. At x = 0 it is -1.
    /// </summary>
    public static float GetOpensideX(Vector2 position) => -Sign(position.X);
    public static float GetBlindsideX(Vector2 position) => Sign(position.X);

    public static Vector2 GetOpensideDirection(Vector2 position) => new(-Sign(position.X), 0f);
    public static Vector2 GetBlindsideDirection(Vector2 position) => new(Sign(position.X), 0f);
    public static Vector3 GetOpensideDirection(Vector3 position) => new(-Sign(position.X), 0f, 0f);
    public static Vector3 GetBlindsideDirection(Vector3 position) => new(Sign(position.X), 0f, 0f);
    public static Vector3 GetOpensideDirection(this Transform transform) => GetOpensideDirection(transform.LocalPosition);
    public static Vector3 GetBlindsideDirection(this Transform transform) => GetBlindsideDirection(transform.LocalPosition);

    public static Vector2 GetAbsolutePitchOpensideDirection(this Transform transform) => new(-Sign(transform.LocalPosition.X), 0f);
    public static Vector2 GetAbsolutePitchBlindsideDirection(this Transform transform) => new(Sign(transform.LocalPosition.X), 0f);

    /// <summary>
    /// X is mirrored before its sign is taken: at local x = 10 with heading -1 the relative x is
    /// -10, so the open side is +1 in the team's view.
    /// </summary>
    public static Vector2 GetRelativePitchOpensideDirection(this Transform transform, float heading) =>
        new(-Sign(transform.LocalPosition.X * heading), 0f);
    public static Vector2 GetRelativePitchBlindsideDirection(this Transform transform, float heading) =>
        new(Sign(transform.LocalPosition.X * heading), 0f);

    public static void GetOpensideDirection(Vector2 position, out Vector2 result) => result = GetOpensideDirection(position);
    public static void GetBlindsideDirection(Vector2 position, out Vector2 result) => result = GetBlindsideDirection(position);
    public static void GetOpensideDirection(Vector3 position, out Vector3 result) => result = GetOpensideDirection(position);
    public static void GetBlindsideDirection(Vector3 position, out Vector3 result) => result = GetBlindsideDirection(position);
    public static void GetOpensideDirection(this Transform transform, out Vector3 result) => result = transform.GetOpensideDirection();
    public static void GetBlindsideDirection(this Transform transform, out Vector3 result) => result = transform.GetBlindsideDirection();
    public static void GetAbsolutePitchOpensideDirection(this Transform transform, out Vector2 result) =>
        result = transform.GetAbsolutePitchOpensideDirection();
    public static void GetAbsolutePitchBlindsideDirection(this Transform transform, out Vector2 result) =>
        result = transform.GetAbsolutePitchBlindsideDirection();
    public static void GetRelativePitchOpensideDirection(this Transform transform, float heading, out Vector2 result) =>
        result = transform.GetRelativePitchOpensideDirection(heading);
    public static void GetRelativePitchBlindsideDirection(this Transform transform, float heading, out Vector2 result) =>
        result = transform.GetRelativePitchBlindsideDirection(heading);

    /// <summary>The query lies on the open side of the root; a point level with the root counts as open side.</summary>
    public static bool IsOpenside(Vector2 queryPosition, Vector2 rootPosition) =>
        Sign(rootPosition.X - queryPosition.X) == Sign(rootPosition.X);

    /// <summary>
    /// For a root at x = 10, a query at x = 4 gives matching signs (6 and 10) and is open side; one
    /// at x = 15 gives -5 against 10 and is blind side.
    /// </summary>
    public static bool IsBlindside(Vector2 queryPosition, Vector2 rootPosition) => !IsOpenside(queryPosition, rootPosition);
}
