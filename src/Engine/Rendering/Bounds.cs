/*
 * Provides a 3D box, a 2D rectangle and a colour ramp as plain data. The box stores only its
 * centre and half-extents; corners are computed on each read, and growing it goes through
 * SetMinMax to convert corners back. The rectangle stores its lowest corner and its size instead.
 * The gradient keeps colour and alpha keys in two separately sorted arrays, and Evaluate runs the
 * same search over both before joining the results.
 */
using System.Numerics;

namespace Gainline.Engine.Rendering;

/// <summary>Axis-aligned box by centre and half-extents.</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Vector3 Center;
    public Vector3 Extents;

    public Bounds(Vector3 center, Vector3 size) { Center = center; Extents = size * 0.5f; }

    /// <summary>
    /// Setting the size keeps Center, so the box grows or shrinks equally on both sides.
    /// </summary>
    public Vector3 Size { readonly get => Extents * 2f; set => Extents = value * 0.5f; }
    public readonly Vector3 Min => Center - Extents;
    public readonly Vector3 Max => Center + Extents;

    public void SetMinMax(Vector3 min, Vector3 max) { Center = (min + max) * 0.5f; Extents = (max - min) * 0.5f; }

    /// <summary>
    /// A default box is a single point at the origin, so growing from one keeps the origin inside;
    /// begin with a box at the first point to avoid that.
    /// </summary>
    public void Encapsulate(Vector3 p) => SetMinMax(Vector3.Min(Min, p), Vector3.Max(Max, p));
    public void Encapsulate(Bounds b) => SetMinMax(Vector3.Min(Min, b.Min), Vector3.Max(Max, b.Max));

    public readonly bool Contains(Vector3 p) => p.X >= Min.X && p.Y >= Min.Y && p.Z >= Min.Z && p.X <= Max.X && p.Y <= Max.Y && p.Z <= Max.Z;

    /// <summary>The box around this box after transforming it by <paramref name="m"/>.</summary>
    public readonly Bounds Transformed(Matrix4x4 m)
    {
        var c = Vector3.Transform(Center, m);
        // Absolute values make every axis add its full reach whatever its sign, so a quarter turn
        // about Y takes extents (2, 1, 3) to (3, 1, 2).
        var e = new Vector3(
            MathF.Abs(m.M11) * Extents.X + MathF.Abs(m.M21) * Extents.Y + MathF.Abs(m.M31) * Extents.Z,
            MathF.Abs(m.M12) * Extents.X + MathF.Abs(m.M22) * Extents.Y + MathF.Abs(m.M32) * Extents.Z,
            MathF.Abs(m.M13) * Extents.X + MathF.Abs(m.M23) * Extents.Y + MathF.Abs(m.M33) * Extents.Z);
        // Set through the fields because the constructor takes a full size and would halve these
        // extents.
        return new Bounds { Center = c, Extents = e };
    }

    public readonly bool Equals(Bounds o) => Center == o.Center && Extents == o.Extents;
    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(Center, Extents);
    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);
}

/// <summary>A 2D rectangle (x, y from the bottom-left, width, height).</summary>
public record struct Rect(float X, float Y, float Width, float Height)
{
    public readonly float XMin => X;
    public readonly float YMin => Y;
    public readonly float XMax => X + Width;
    public readonly float YMax => Y + Height;
    public readonly Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public readonly Vector2 Position => new(X, Y);
    public readonly Vector2 Size => new(Width, Height);
    /// <summary>
    /// The upper edges are excluded, so of two rectangles sharing an edge only one contains a point
    /// on it: Unit holds (0, 0) but not (1, 1).
    /// </summary>
    public readonly bool Contains(Vector2 p) => p.X >= X && p.Y >= Y && p.X < XMax && p.Y < YMax;
    public static Rect Unit => new(0, 0, 1, 1);
}

/// <summary>Colour gradient over 0..1 by colour keys and alpha keys, evaluated by linear blending.</summary>
public sealed class Gradient
{
    public readonly record struct ColorKey(Color Color, float Time);
    public readonly record struct AlphaKey(float Alpha, float Time);

    ColorKey[] _colors = [new(Color.White, 0), new(Color.White, 1)];
    AlphaKey[] _alphas = [new(1, 0), new(1, 1)];

    public Gradient() { }
    public Gradient(Color from, Color to) => SetKeys([new(from, 0), new(to, 1)], [new(from.A, 0), new(to.A, 1)]);

    public IReadOnlyList<ColorKey> ColorKeys => _colors;
    public IReadOnlyList<AlphaKey> AlphaKeys => _alphas;

    public void SetKeys(ColorKey[] colors, AlphaKey[] alphas)
    {
        // Sorting makes a new array, leaving the caller's untouched, and Sample relies on both the
        // order and at least one key being present.
        _colors = colors.Length > 0 ? colors.OrderBy(k => k.Time).ToArray() : [new(Color.White, 0)];
        _alphas = alphas.Length > 0 ? alphas.OrderBy(k => k.Time).ToArray() : [new(1, 0)];
    }

    public Color Evaluate(float t)
    {
        // The alpha blended here is discarded: the alpha keys alone decide A.
        Color c = Sample(_colors, t, k => k.Time, k => k.Color, Color.Lerp);
        float a = Sample(_alphas, t, k => k.Time, k => k.Alpha, (x, y, f) => x + (y - x) * f);
        return c with { A = a };
    }

    static TV Sample<TK, TV>(TK[] keys, float t, Func<TK, float> time, Func<TK, TV> value, Func<TV, TV, float, TV> lerp)
    {
        // Times before the first key hold its value, as does NaN, which would otherwise fail each
        // comparison below and reach the last key.
        if (float.IsNaN(t) || t <= time(keys[0])) return value(keys[0]);
        for (int i = 1; i < keys.Length; i++)
        {
            float t1 = time(keys[i]);
            if (t <= t1)
            {
                float t0 = time(keys[i - 1]);
                // With keys at 0, 0.5, 0.5 and 1, t = 0.5 gives the first of the pair and t = 0.75
                // blends halfway from the second, so equal times form a hard step.
                float f = t1 > t0 ? (t - t0) / (t1 - t0) : 1f;
                return lerp(value(keys[i - 1]), value(keys[i]), f);
            }
        }
        return value(keys[^1]);
    }
}
