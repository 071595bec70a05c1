using Gainline.Engine;

namespace DerirIvav;

/// <summary>
/// Random streams apart from the match's <see cref="Rng"/>, so that what cameras, ceremonies and the director draw
/// never changes a match. Seeded from the match seed when a match is generated: a seeded match shows the same again.
/// </summary>
public static class PresentationRandom
{
    const int kStreamSalt = 1, kWindSalt = 2;
    static Xorshift128 s_stream, s_wind;

    static PresentationRandom() => SeedFor(0);

    /// <summary>Cameras, ceremonies and the director's choices.</summary>
    public static ref Xorshift128 Stream => ref s_stream;

    /// <summary>The stadium's wind. It moves the ball, so it has a stream of its own that no ceremony or camera draws from.</summary>
    public static ref Xorshift128 Wind => ref s_wind;

    public static void SeedFor(int matchSeed)
    {
        s_stream = new Xorshift128(Xorshift128.Mix(matchSeed, kStreamSalt));
        s_wind = new Xorshift128(Xorshift128.Mix(matchSeed, kWindSalt));
    }
}
