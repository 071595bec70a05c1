using Gainline.Engine.Audio;
using static Gainline.Engine.Audio.AudioSynth;

namespace DerirIvav;

/// <summary>The match's sounds made from code, for what we have no recording of. Each takes a seed so the same call gives the same sound.</summary>
public static class MatchSounds
{
    /// <summary>A loopable crowd bed: filtered noise with slow swells of murmur; louder and brighter with excitement (0..1).</summary>
    public static AudioClip CrowdNoise(float seconds = 4f, float excitement = 0.3f, uint seed = 1)
    {
        excitement = Math.Clamp(excitement, 0f, 1f);
        int n = Frames(seconds);
        var s = new float[n * 2];
        var rng = new Noise(seed);
        float lowL = 0, lowR = 0, bandL = 0, bandR = 0;
        float cut = 0.03f + 0.09f * excitement;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            // Slow swells; a whole number of cycles over the clip keeps the loop seamless.
            float swell = 0.75f + 0.25f * MathF.Sin(MathF.Tau * t * MathF.Round(seconds * 0.5f) / seconds);
            lowL += cut * (rng.Next() - lowL); lowR += cut * (rng.Next() - lowR);
            bandL += 0.2f * (lowL - bandL); bandR += 0.2f * (lowR - bandR);
            float gain = (0.9f + 1.2f * excitement) * swell;
            s[2 * i] = (lowL - bandL * 0.5f) * gain * 2.5f;
            s[2 * i + 1] = (lowR - bandR * 0.5f) * gain * 2.5f;
        }
        s = FadeLoop(s, 2, 0.05f);
        Normalize(s, 0.5f + 0.3f * excitement);
        return AudioClip.Create("crowd_noise", s, 2, Rate);
    }

    /// <summary>A referee's pea whistle: a high tone warbled by the pea, with breath noise and a soft attack and release.</summary>
    public static AudioClip Whistle(float seconds = 0.6f, uint seed = 2)
    {
        int n = Frames(seconds);
        var s = new float[n];
        var rng = new Noise(seed);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            float trill = 1f + 0.04f * MathF.Sin(MathF.Tau * 38f * t);
            phase += MathF.Tau * 2900f * trill / Rate;
            float env = Envelope(t, seconds, 0.02f, 0.08f);
            float tone = MathF.Sin((float)phase) + 0.3f * MathF.Sin((float)(phase * 2));
            s[i] = env * (0.7f * tone + 0.08f * rng.Next()) * (0.8f + 0.2f * MathF.Sin(MathF.Tau * 38f * t));
        }
        Normalize(s, 0.8f);
        return AudioClip.Create("whistle", s, 1, Rate);
    }

    /// <summary>A boot on a ball: a fast falling low thump with a short slap of noise on top.</summary>
    public static AudioClip KickThud(float seconds = 0.25f, uint seed = 3)
    {
        int n = Frames(seconds);
        var s = new float[n];
        var rng = new Noise(seed);
        double phase = 0;
        float noise = 0;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            float f = 60f + 110f * MathF.Exp(-t * 30f);
            phase += MathF.Tau * f / Rate;
            float body = MathF.Sin((float)phase) * MathF.Exp(-t * 18f);
            noise += 0.35f * (rng.Next() - noise);
            float slap = noise * MathF.Exp(-t * 120f);
            s[i] = body + 0.6f * slap;
        }
        Normalize(s, 0.9f);
        return AudioClip.Create("kick_thud", s, 1, Rate);
    }
}
