using System.Numerics;

namespace Gainline.Engine;

/// <summary>The one global random generator, seeded by the command line or tests so runs replay exactly.</summary>
public static class Rng
{
    static Xorshift128 s_generator;

    static Rng() => InitState(0);

    public static int Seed { get; private set; }

    public static void InitState(int seed)
    {
        Seed = seed;
        s_generator = new Xorshift128(seed);
    }

    /// <summary>Generator state, for code that must save and restore a sequence.</summary>
    public static (uint, uint, uint, uint) State
    {
        get => s_generator.State;
        set => s_generator.State = value;
    }

    /// <summary>Uniform in [0, 1], both ends included.</summary>
    public static float Value => s_generator.Value;

    /// <summary>Uniform in [min, max], both ends included.</summary>
    public static float Range(float minInclusive, float maxInclusive) => s_generator.Range(minInclusive, maxInclusive);

    /// <summary>Uniform in [min, max); returns min when max &lt;= min.</summary>
    public static int Range(int minInclusive, int maxExclusive) => s_generator.Range(minInclusive, maxExclusive);

    public static Vector2 InsideUnitCircle
    {
        get
        {
            float angle = Value * MathF.PI * 2f;
            float r = MathF.Sqrt(Value);
            return new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
        }
    }

    public static Vector3 OnUnitSphere
    {
        get
        {
            float z = Range(-1f, 1f);
            float angle = Value * MathF.PI * 2f;
            float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
            return new Vector3(MathF.Cos(angle) * r, MathF.Sin(angle) * r, z);
        }
    }

    public static Vector3 InsideUnitSphere => OnUnitSphere * MathF.Cbrt(Value);

    public static Quaternion Rotation
    {
        get
        {
            // Uniform rotation (Shoemake).
            float u1 = Value, u2 = Value * MathF.PI * 2f, u3 = Value * MathF.PI * 2f;
            float a = MathF.Sqrt(1f - u1), b = MathF.Sqrt(u1);
            return new Quaternion(a * MathF.Sin(u2), a * MathF.Cos(u2), b * MathF.Sin(u3), b * MathF.Cos(u3));
        }
    }
}
