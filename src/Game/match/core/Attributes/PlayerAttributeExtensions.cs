/*
 * Turns a byte attribute into a tuning value by way of one shared fraction. T converts the
 * attribute to 0..1, and the forward methods use it to blend between the two ends, straight, eased
 * or as an angle. Range overloads only unpack their two ends, and the reverse forms call the
 * forward ones with the ends swapped, so a change to a forward method changes its reverse as well.
 * Nothing is stored between calls.
 */
using System.Numerics;
using Gainline.Engine;

namespace DerirIvav;

/// <summary>
/// Maps a 0..100 attribute onto a tuning range: a higher attribute gives a value nearer the maximum, or nearer
/// the minimum for the reverse forms. Attributes above 100 act as 100.
/// </summary>
public static class PlayerAttributeExtensions
{
    public const float kMaximumAttributeValue = 100.0f;

    /// <summary>
    /// A byte reaches 255, so the clamp is what keeps results inside the range: 150 gives 1.5,
    /// which becomes 1.
    /// </summary>
    private static float T(byte delta) => Mathf.Clamp01(delta / kMaximumAttributeValue);

    public static float Lerp(this byte delta, float minimum, float maximum) => minimum + (maximum - minimum) * T(delta);
    public static float Lerp(this byte delta, MinMaxRangeFloat range) => delta.Lerp(range.MinimumValue, range.MaximumValue);
    /// <summary>
    /// The float casts select the float overload; without them this method would call itself
    /// without end. The final cast drops the fraction: 55 on 0..10 gives 5.5 and returns 5.
    /// </summary>
    public static int Lerp(this byte delta, int minimum, int maximum) => (int)delta.Lerp((float)minimum, (float)maximum);
    public static int Lerp(this byte delta, MinMaxRangeInt range) => delta.Lerp(range.MinimumValue, range.MaximumValue);
    public static Vector2 Lerp(this byte delta, Vector2 minimum, Vector2 maximum) => Vector2.Lerp(minimum, maximum, T(delta));
    public static Vector3 Lerp(this byte delta, Vector3 minimum, Vector3 maximum) => Vector3.Lerp(minimum, maximum, T(delta));
    public static Vector4 Lerp(this byte delta, Vector4 minimum, Vector4 maximum) => Vector4.Lerp(minimum, maximum, T(delta));
    public static Quaternion Lerp(this byte delta, Quaternion minimum, Quaternion maximum) => Blend(minimum, maximum, T(delta));
    /// <summary>
    /// Shares Blend with Lerp, so both return the same rotation for the same input.
    /// </summary>
    public static Quaternion Slerp(this byte delta, Quaternion minimum, Quaternion maximum) => Blend(minimum, maximum, T(delta));
    public static float LerpAngle(this byte delta, float minimum, float maximum) => Mathf.LerpAngle(minimum, maximum, T(delta));
    public static float LerpAngle(this byte delta, MinMaxRangeFloat range) => delta.LerpAngle(range.MinimumValue, range.MaximumValue);
    public static float SmoothStep(this byte delta, float minimum, float maximum) =>
        minimum + (maximum - minimum) * MathfExtensions.SmoothStepFactor(T(delta));
    public static float SmoothStep(this byte delta, MinMaxRangeFloat range) => delta.SmoothStep(range.MinimumValue, range.MaximumValue);

    /// <summary>
    /// Swapping the ends is enough to reverse: 20 on 0..10 starts at 10 and moves a fifth of the
    /// way to 0, giving 8.
    /// </summary>
    public static float ReverseLerp(this byte delta, float minimum, float maximum) => delta.Lerp(maximum, minimum);
    public static float ReverseLerp(this byte delta, MinMaxRangeFloat range) => delta.Lerp(range.MaximumValue, range.MinimumValue);
    /// <summary>
    /// Truncation happens after the swap, so forward and reverse need not add up to the two ends:
    /// 55 on 0..10 gives 5 forward and 4 here.
    /// </summary>
    public static int ReverseLerp(this byte delta, int minimum, int maximum) => delta.Lerp(maximum, minimum);
    public static int ReverseLerp(this byte delta, MinMaxRangeInt range) => delta.Lerp(range.MaximumValue, range.MinimumValue);
    public static Vector2 ReverseLerp(this byte delta, Vector2 minimum, Vector2 maximum) => delta.Lerp(maximum, minimum);
    public static Vector3 ReverseLerp(this byte delta, Vector3 minimum, Vector3 maximum) => delta.Lerp(maximum, minimum);
    public static Vector4 ReverseLerp(this byte delta, Vector4 minimum, Vector4 maximum) => delta.Lerp(maximum, minimum);
    public static Quaternion ReverseLerp(this byte delta, Quaternion minimum, Quaternion maximum) => delta.Lerp(maximum, minimum);
    public static Quaternion ReverseSlerp(this byte delta, Quaternion minimum, Quaternion maximum) => delta.Slerp(maximum, minimum);
    public static float ReverseLerpAngle(this byte delta, float minimum, float maximum) => delta.LerpAngle(maximum, minimum);
    public static float ReverseLerpAngle(this byte delta, MinMaxRangeFloat range) => delta.LerpAngle(range.MaximumValue, range.MinimumValue);
    public static float ReverseSmoothStep(this byte delta, float minimum, float maximum) => delta.SmoothStep(maximum, minimum);
    public static float ReverseSmoothStep(this byte delta, MinMaxRangeFloat range) => delta.SmoothStep(range.MaximumValue, range.MinimumValue);

    /// <summary>
    /// Blends the four components separately, which shortens the quaternion between the ends, so
    /// the result is normalised back to a unit rotation.
    /// </summary>
    private static Quaternion Blend(Quaternion a, Quaternion b, float t) =>
        Quaternion.Normalize(new Quaternion(
            a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Z + (b.Z - a.Z) * t, a.W + (b.W - a.W) * t));
}
