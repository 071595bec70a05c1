namespace Gainline.Engine;

/// <summary>
/// Marsaglia's xorshift128 generator as a value. <see cref="Rng"/> holds the game's one shared stream; code whose draws
/// must not move that stream keeps one of these of its own.
/// </summary>
public struct Xorshift128
{
    uint _x, _y, _z, _w;

    public Xorshift128(int seed)
    {
        // Spread the seed over the four words (Knuth's multiplier), as the classic xorshift seeding does.
        _x = (uint)seed;
        _y = _x * 1812433253u + 1u;
        _z = _y * 1812433253u + 1u;
        _w = _z * 1812433253u + 1u;
    }

    /// <summary>One seed from two, the same in every process (unlike hash codes).</summary>
    public static int Mix(int a, int b) => unchecked((int)(((uint)a * 2654435761u) ^ ((uint)b + 0x9E3779B9u)));

    /// <summary>The four words, for code that must save and restore a sequence.</summary>
    public (uint, uint, uint, uint) State
    {
        readonly get => (_x, _y, _z, _w);
        set => (_x, _y, _z, _w) = value;
    }

    public uint NextUInt()
    {
        uint t = _x ^ (_x << 11);
        _x = _y; _y = _z; _z = _w;
        _w = _w ^ (_w >> 19) ^ t ^ (t >> 8);
        return _w;
    }

    /// <summary>Uniform in [0, 1], both ends included.</summary>
    public float Value => (NextUInt() & 0x7FFFFFu) / 8388607f;

    /// <summary>Uniform in [min, max], both ends included.</summary>
    public float Range(float minInclusive, float maxInclusive) => minInclusive + (maxInclusive - minInclusive) * Value;

    /// <summary>Uniform in [min, max); returns min when max &lt;= min.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        ulong span = (ulong)((long)maxExclusive - minInclusive);
        return (int)(minInclusive + (long)(NextUInt() % span));
    }
}
