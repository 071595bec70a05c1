using System.Text.Json;
using Gainline.Engine;
using Gainline.Engine.Audio;
using static Gainline.Engine.Audio.AudioSynth;

namespace DerirIvav;

/// <summary>
/// Every stadium, referee, player and interface sound, made by code from the parameters in assets/audio/clips.json
/// (we have no recordings). A clip is made when first asked for and kept for the rest of the run.
/// </summary>
public static class StadiumSounds
{
    public const string kClipFile = "audio/clips.json";

    /// <summary>One clip's recipe: its kind picks the generator, the rest shapes it.</summary>
    public sealed class ClipParameters
    {
        public string Kind { get; set; } = "crowd";
        public float Seconds { get; set; } = 2f;
        /// <summary>0..1: how loud and bright a crowd sound is.</summary>
        public float Excitement { get; set; } = 0.3f;
        /// <summary>Base pitch in hertz for tonal kinds (whistle, hooter, grunt, music, jeer).</summary>
        public float Pitch { get; set; } = 220f;
        public uint Seed { get; set; } = 1;
        public bool Loop { get; set; }
    }

    private static readonly Dictionary<string, AudioClip> s_clips = new(StringComparer.Ordinal);
    private static Dictionary<string, ClipParameters>? s_parameters;
    private static readonly HashSet<string> s_reported = new(StringComparer.Ordinal);

    /// <summary>The recipes by clip name; a missing or malformed file logs once and gives none.</summary>
    public static IReadOnlyDictionary<string, ClipParameters> Parameters
    {
        get
        {
            if (s_parameters != null) return s_parameters;
            s_parameters = new Dictionary<string, ClipParameters>(StringComparer.Ordinal);
            var text = Resources.LoadText(kClipFile);
            if (text == null)
            {
                Log.Error($"StadiumSounds: assets/{kClipFile} is missing; the stadium is silent.");
                return s_parameters;
            }
            try
            {
                var read = JsonSerializer.Deserialize<Dictionary<string, ClipParameters>>(text, AssetJson.Options);
                if (read != null) foreach (var (name, p) in read) s_parameters[name] = p;
            }
            catch (JsonException e)
            {
                Log.Error($"StadiumSounds: assets/{kClipFile} is malformed ({e.Message}); the stadium is silent.");
            }
            return s_parameters;
        }
    }

    /// <summary>The named clip, or null (logged once) when no recipe has that name or its kind is unknown.</summary>
    public static AudioClip? Get(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (s_clips.TryGetValue(name, out var clip) && !clip.IsDestroyed) return clip;
        clip = Parameters.TryGetValue(name, out var p) ? Make(name, p) : null;
        if (clip == null)
        {
            if (s_reported.Add(name)) Log.Error($"StadiumSounds: no clip \"{name}\" can be made.");
            return null;
        }
        s_clips[name] = clip;
        return clip;
    }

    /// <summary>Makes every recipe's clip, so none is made (and allocated) in the middle of a match.</summary>
    public static void MakeAll()
    {
        foreach (var name in Parameters.Keys) Get(name);
    }

    /// <summary>Whether a recipe asks for its clip to loop.</summary>
    public static bool Loops(string name) => Parameters.TryGetValue(name, out var p) && p.Loop;

    public static AudioClip? Make(string name, ClipParameters p)
    {
        float[]? mono = p.Kind switch
        {
            "whistle" => MatchSounds.Whistle(p.Seconds, p.Seed).Samples,
            "hooter" => Hooter(p),
            "grunt" => Grunt(p),
            "click" => Click(p),
            "music" => Music(p),
            _ => null,
        };
        if (mono != null) return AudioClip.Create(name, mono, 1, Rate);
        float[]? stereo = p.Kind switch
        {
            "crowd" => MatchSounds.CrowdNoise(p.Seconds, p.Excitement, p.Seed).Samples,
            "cheer" => Cheer(p),
            "groan" => Groan(p),
            "boo" => Boo(p),
            "applause" => Applause(p),
            "horn" => Horn(p),
            _ => null,
        };
        return stereo == null ? null : AudioClip.Create(name, stereo, 2, Rate);
    }

    // A roar: the crowd bed, brighter, swelling in and out over the clip.
    private static float[] Cheer(ClipParameters p)
    {
        var s = MatchSounds.CrowdNoise(p.Seconds, MathF.Min(1f, p.Excitement + 0.3f), p.Seed).Samples;
        int n = s.Length / 2;
        var rng = new Noise(p.Seed * 7 + 1);
        float hiL = 0, hiR = 0;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            float env = p.Loop ? 1f : Envelope(t, p.Seconds, 0.15f, p.Seconds * 0.4f);
            // Shouting voices: a band of noise well above the murmur.
            hiL += 0.45f * (rng.Next() - hiL); hiR += 0.45f * (rng.Next() - hiR);
            s[2 * i] = (s[2 * i] + 0.35f * hiL * p.Excitement) * env;
            s[2 * i + 1] = (s[2 * i + 1] + 0.35f * hiR * p.Excitement) * env;
        }
        return Finish(s, p, 0.85f);
    }

    // A groan: a dark murmur falling away.
    private static float[] Groan(ClipParameters p)
    {
        var s = MatchSounds.CrowdNoise(p.Seconds, 0.15f, p.Seed).Samples;
        int n = s.Length / 2;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            float env = Envelope(t, p.Seconds, 0.1f, p.Seconds * 0.6f);
            float voice = 0.25f * MathF.Sin(MathF.Tau * (p.Pitch - 60f * t / p.Seconds) * t);
            s[2 * i] = (s[2 * i] + voice) * env;
            s[2 * i + 1] = (s[2 * i + 1] + voice) * env;
        }
        return Finish(s, p, 0.7f);
    }

    // Booing: many low "ooh" voices, each a little off the others' pitch.
    private static float[] Boo(ClipParameters p)
    {
        int n = Frames(p.Seconds);
        var s = new float[n * 2];
        var rng = new Noise(p.Seed);
        const int kVoices = 6;
        Span<float> detune = stackalloc float[kVoices];
        for (int v = 0; v < kVoices; v++) detune[v] = 1f + 0.06f * rng.Next();
        float breath = 0;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate, sum = 0;
            for (int v = 0; v < kVoices; v++) sum += MathF.Sin(MathF.Tau * p.Pitch * detune[v] * t + v);
            breath += 0.05f * (rng.Next() - breath);
            float env = p.Loop ? 1f : Envelope(t, p.Seconds, 0.3f, 0.6f);
            s[2 * i] = (sum / kVoices * 0.7f + breath) * env;
            s[2 * i + 1] = (sum / kVoices * 0.7f - breath) * env;
        }
        return Finish(s, p, 0.6f);
    }

    // Applause: a dense scatter of short claps, each a burst of bright noise.
    private static float[] Applause(ClipParameters p)
    {
        int n = Frames(p.Seconds);
        var s = new float[n * 2];
        var rng = new Noise(p.Seed);
        int claps = (int)(p.Seconds * (40f + 160f * p.Excitement));
        int clapLength = Rate / 60;
        for (int c = 0; c < claps; c++)
        {
            int start = (int)((rng.Next() * 0.5f + 0.5f) * (n - clapLength));
            float pan = rng.Next() * 0.5f + 0.5f, gain = 0.4f + 0.3f * rng.Next();
            for (int k = 0; k < clapLength; k++)
            {
                float v = rng.Next() * MathF.Exp(-k * 12f / clapLength) * gain;
                s[2 * (start + k)] += v * (1f - pan);
                s[2 * (start + k) + 1] += v * pan;
            }
        }
        if (!p.Loop)
            for (int i = 0; i < n; i++)
            {
                float env = Envelope((float)i / Rate, p.Seconds, 0.3f, p.Seconds * 0.4f);
                s[2 * i] *= env; s[2 * i + 1] *= env;
            }
        return Finish(s, p, 0.7f);
    }

    // An air horn somewhere in the stands.
    private static float[] Horn(ClipParameters p)
    {
        int n = Frames(p.Seconds);
        var s = new float[n * 2];
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            float v = Saw(p.Pitch * t) * 0.5f + Saw(p.Pitch * 1.5f * t) * 0.3f;
            v *= Envelope(t, p.Seconds, 0.05f, 0.2f);
            s[2 * i] = v * 0.8f; s[2 * i + 1] = v * 0.6f;
        }
        return Finish(s, p, 0.5f);
    }

    // The stadium hooter: a steady reedy two-tone blast.
    private static float[] Hooter(ClipParameters p)
    {
        int n = Frames(p.Seconds);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            float v = Square(p.Pitch * t) * 0.5f + Square(p.Pitch * 1.26f * t) * 0.35f + Saw(p.Pitch * 2f * t) * 0.15f;
            s[i] = v * Envelope(t, p.Seconds, 0.04f, 0.15f);
        }
        return Finish(s, p, 0.8f);
    }

    // A player's grunt: a short voiced burst whose pitch drops, with breath.
    private static float[] Grunt(ClipParameters p)
    {
        int n = Frames(p.Seconds);
        var s = new float[n];
        var rng = new Noise(p.Seed);
        double phase = 0;
        float breath = 0;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            phase += MathF.Tau * p.Pitch * (1f - 0.35f * t / p.Seconds) / Rate;
            float voice = MathF.Sin((float)phase) + 0.5f * MathF.Sin((float)phase * 2f) + 0.25f * MathF.Sin((float)phase * 3f);
            breath += 0.3f * (rng.Next() - breath);
            s[i] = (0.6f * voice + 0.5f * breath) * Envelope(t, p.Seconds, 0.015f, p.Seconds * 0.6f);
        }
        return Finish(s, p, 0.8f);
    }

    private static float[] Click(ClipParameters p)
    {
        int n = Frames(p.Seconds);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            s[i] = MathF.Sin(MathF.Tau * p.Pitch * t) * MathF.Exp(-t * 90f);
        }
        return Finish(s, p, 0.6f);
    }

    // Stadium and menu music: a bright four-chord loop with a bass line.
    private static float[] Music(ClipParameters p)
    {
        int n = Frames(p.Seconds);
        var s = new float[n];
        ReadOnlySpan<float> chords = [1f, 1.335f, 1.498f, 1.122f];
        float bar = p.Seconds / 4f;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            int chord = Math.Min(3, (int)(t / bar));
            float root = p.Pitch * chords[chord], beat = t % (bar / 4f);
            float pluck = MathF.Exp(-beat * 9f);
            float v = (MathF.Sin(MathF.Tau * root * t) + 0.6f * MathF.Sin(MathF.Tau * root * 1.26f * t) + 0.5f * MathF.Sin(MathF.Tau * root * 1.5f * t)) * pluck * 0.3f;
            v += Square(root * 0.5f * t) * 0.15f * MathF.Exp(-beat * 4f);
            s[i] = v;
        }
        return Finish(s, p, 0.6f);
    }

    private static float Saw(float cycles) => 2f * (cycles - MathF.Floor(cycles + 0.5f));
    private static float Square(float cycles) => cycles - MathF.Floor(cycles) < 0.5f ? 1f : -1f;

    private static float[] Finish(float[] s, ClipParameters p, float peak)
    {
        Normalize(s, peak);
        return s;
    }
}
