using System.Numerics;

namespace DerirIvav;

/// <summary>
/// Texture coordinates projected from the axis each run of three vertices faces most, at one texture repeat per
/// <c>scale</c> units.
/// </summary>
public static class UvCalculator
{
    public enum Facing
    {
        Up = 0,
        Forward = 1,
        Right = 2,
    }

    /// <summary>One coordinate per vertex, a new array.</summary>
    public static Vector2[] CalculateUVs(Vector3[] v, float scale)
    {
        var result = new Vector2[v.Length];
        CalculateUVs(v, scale, result);
        return result;
    }

    /// <summary>
    /// Into <paramref name="result"/> (as long as <paramref name="v"/>): the vertices three at a time in array order;
    /// those of an incomplete last three stay (0, 0).
    /// </summary>
    public static void CalculateUVs(ReadOnlySpan<Vector3> v, float scale, Span<Vector2> result)
    {
        result[..v.Length].Clear();
        for (int i = 0; i + 2 < v.Length; i += 3)
        {
            var facing = FacingOf(Vector3.Cross(v[i + 1] - v[i], v[i + 2] - v[i]));
            for (int k = i; k < i + 3; k++)
            {
                var p = v[k];
                result[k] = facing switch
                {
                    Facing.Up => new Vector2(p.X / scale, p.Z / scale),
                    Facing.Forward => new Vector2(p.X / scale, p.Y / scale),
                    _ => new Vector2(p.Z / scale, p.Y / scale),
                };
            }
        }
    }

    /// <summary>The axis, either way along it, nearest the normal; ties go to x, then z, then y.</summary>
    public static Facing FacingOf(Vector3 normal)
    {
        float x = MathF.Abs(normal.X), y = MathF.Abs(normal.Y), z = MathF.Abs(normal.Z);
        if (x >= z && x >= y) return Facing.Right;
        return z >= y ? Facing.Forward : Facing.Up;
    }
}
