/*
 * Shapes a progress value k from 0 to 1 with quadratic or cubic curves, and samples smooth,
 * repeatable noise from a shuffled table. The curves do not clamp k, so callers keep it in range.
 * The table is filled once and only read afterwards.
 */
namespace DerirIvav;

public static class Quadratic
{
    public static float In(float k) => k * k;
    public static float Out(float k) => k * (2f - k);

    public static float InOut(float k)
    {
        float j = 2f * k;
        // The halves meet at 0.5; k = 0.75 gives j = 1.5 and a result of 0.875.
        return j < 1f ? 0.5f * j * j : -0.5f * ((j - 1f) * (j - 3f) - 1f);
    }
}

public static class Cubic
{
    public static float In(float k) => k * k * k;

    public static float Out(float k)
    {
        float j = k - 1f;
        return j * j * j + 1f;
    }

    public static float InOut(float k)
    {
        float j = 2f * k;
        if (j < 1f) return 0.5f * j * j * j;
        j -= 2f;
        return 0.5f * (j * j * j + 2f);
    }
}

/// <summary>Classic two-dimensional gradient noise, values in 0 to 1.</summary>
public static class PerlinNoise
{
    private static readonly int[] s_permutation = MakePermutation();

    private static int[] MakePermutation()
    {
        // Fixed table so every run sways the same way; no draw from the game's generator.
        var p = new int[512];
        // The seed must not be zero, because the shift and xor steps below would then yield zero
        // for ever.
        uint state = 0x9E3779B9u;
        var order = new int[256];
        for (int i = 0; i < 256; i++) order[i] = i;
        for (int i = 255; i > 0; i--)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            int j = (int)(state % (uint)(i + 1));
            (order[i], order[j]) = (order[j], order[i]);
        }
        // The order is stored twice so that the lookup p[xi] + yi + 1, at most 511, needs no
        // wrapping.
        for (int i = 0; i < 512; i++) p[i] = order[i & 255];
        return p;
    }

    public static float Sample(float x, float y)
    {
        // Masking wraps cells every 256 units, negatives included: a floor of -1 becomes 255.
        int xi = (int)MathF.Floor(x) & 255, yi = (int)MathF.Floor(y) & 255;
        float xf = x - MathF.Floor(x), yf = y - MathF.Floor(y);
        float u = Fade(xf), v = Fade(yf);
        var p = s_permutation;
        int aa = p[p[xi] + yi], ab = p[p[xi] + yi + 1], ba = p[p[xi + 1] + yi], bb = p[p[xi + 1] + yi + 1];
        float x1 = Lerp(Grad(aa, xf, yf), Grad(ba, xf - 1f, yf), u);
        float x2 = Lerp(Grad(ab, xf, yf - 1f), Grad(bb, xf - 1f, yf - 1f), u);
        // Whole-number coordinates come out at exactly 0.5, since the gradient there is zero.
        return Math.Clamp((Lerp(x1, x2, v) + 1f) * 0.5f, 0f, 1f);
    }

    private static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);
    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static float Grad(int hash, float x, float y) => (hash & 3) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        _ => -x - y,
    };
}
