using System.Buffers.Binary;

namespace Gainline.Engine.Audio;

/// <summary>Decoded sound: interleaved float samples in -1..1.</summary>
public sealed class AudioClip : EngineObject
{
    AudioClip(string name, float[] samples, int channels, int frequency)
    {
        Name = name; Samples = samples; Channels = channels; Frequency = frequency;
    }

    public float[] Samples { get; }
    public int Channels { get; }
    public int Frequency { get; }
    /// <summary>Sample frames (one sample per channel each).</summary>
    public int FrameCount => Samples.Length / Channels;
    public float Length => (float)FrameCount / Frequency;

    public static AudioClip Create(string name, float[] samples, int channels = 1, int frequency = 44100)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "mono or stereo only");
        if (frequency is < 1000 or > 192000) throw new ArgumentOutOfRangeException(nameof(frequency));
        if (samples.Length % channels != 0) throw new ArgumentException("sample count is not a whole number of frames");
        return new AudioClip(name, samples, channels, frequency);
    }

    /// <summary>Sample of channel <paramref name="channel"/> at a fractional frame (linear interpolation; 0 outside).</summary>
    internal float SampleAt(double frame, int channel)
    {
        int f = (int)frame;
        if (f < 0 || f >= FrameCount) return 0f;
        int ch = Math.Min(channel, Channels - 1);
        float a = Samples[f * Channels + ch];
        float b = f + 1 < FrameCount ? Samples[(f + 1) * Channels + ch] : a;
        return a + (b - a) * (float)(frame - f);
    }

    /// <summary>Reads a RIFF WAVE file (PCM 8/16/24/32-bit or 32-bit float, mono or stereo); null with a logged error otherwise.</summary>
    public static AudioClip? LoadWav(string name, ReadOnlySpan<byte> data)
    {
        string? error = null;
        var clip = TryLoadWav(name, data, ref error);
        if (clip == null) Log.Error($"Audio clip '{name}': {error}");
        return clip;
    }

    static AudioClip? TryLoadWav(string name, ReadOnlySpan<byte> d, ref string? error)
    {
        if (d.Length < 12 || !d[..4].SequenceEqual("RIFF"u8) || !d.Slice(8, 4).SequenceEqual("WAVE"u8)) { error = "not a WAVE file"; return null; }
        int pos = 12, format = 0, channels = 0, rate = 0, bits = 0;
        ReadOnlySpan<byte> pcm = default;
        bool haveFmt = false, haveData = false;
        while (pos + 8 <= d.Length)
        {
            var id = d.Slice(pos, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(d[(pos + 4)..]);
            long body = pos + 8L;
            if (body + size > d.Length) size = d.Length - body; // tolerate a short last chunk
            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(d[(int)body..]);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(d[((int)body + 2)..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(d[((int)body + 4)..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(d[((int)body + 14)..]);
                if (format == 0xFFFE && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(d[((int)body + 24)..]);
                haveFmt = true;
            }
            else if (id.SequenceEqual("data"u8)) { pcm = d.Slice((int)body, (int)size); haveData = true; }
            pos = (int)(body + size + (size & 1));
        }
        if (!haveFmt || !haveData) { error = "missing fmt or data chunk"; return null; }
        if (channels is not (1 or 2)) { error = $"{channels} channels (mono or stereo only)"; return null; }
        if (rate is < 1000 or > 192000) { error = $"sample rate {rate} out of range"; return null; }
        bool isFloat = format == 3;
        if (!(format == 1 && bits is 8 or 16 or 24 or 32) && !(isFloat && bits == 32)) { error = $"unsupported encoding (format {format}, {bits} bits)"; return null; }
        int bytes = bits / 8;
        int count = pcm.Length / bytes / channels * channels;
        var samples = new float[count];
        for (int i = 0; i < count; i++)
        {
            var s = pcm.Slice(i * bytes, bytes);
            samples[i] = bits switch
            {
                8 => (s[0] - 128) / 128f,
                16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                24 => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                _ when isFloat => Math.Clamp(BinaryPrimitives.ReadSingleLittleEndian(s), -1f, 1f),
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }
        return new AudioClip(name, samples, channels, rate);
    }
}

/// <summary>
/// Building blocks for sounds made from code where there is no recording: frame counts, envelopes, peak levels, loop
/// seams and a seeded noise source, so the same call gives the same sound.
/// </summary>
public static class AudioSynth
{
    public const int Rate = 44100;

    /// <summary>Frames of <paramref name="seconds"/> at <see cref="Rate"/>, kept between 0.01 s and two minutes.</summary>
    public static int Frames(float seconds) => Math.Max(1, (int)(Math.Clamp(seconds, 0.01f, 120f) * Rate));

    /// <summary>Linear attack and release over a sound <paramref name="length"/> seconds long, 1 between them.</summary>
    public static float Envelope(float t, float length, float attack, float release)
    {
        if (t < attack) return t / attack;
        if (t > length - release) return MathF.Max(0, (length - t) / release);
        return 1f;
    }

    /// <summary>Scales the samples so the loudest is <paramref name="peak"/>; silence is left alone.</summary>
    public static void Normalize(float[] s, float peak)
    {
        float max = 0;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max < 1e-9f) return;
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
    }

    /// <summary>Crossfades the end into the start and drops the end, so a looped clip has no click.</summary>
    public static float[] FadeLoop(float[] s, int channels, float seconds)
    {
        int frames = s.Length / channels, fade = Math.Min(frames / 4, (int)(seconds * Rate));
        for (int i = 0; i < fade; i++)
        {
            float w = (float)i / fade;
            for (int c = 0; c < channels; c++)
            {
                int head = i * channels + c, tail = (frames - fade + i) * channels + c;
                s[head] = s[head] * w + s[tail] * (1 - w);
            }
        }
        return s[..((frames - fade) * channels)];
    }

    /// <summary>White noise in [-1, 1) from a seed (xorshift32); seed 0 stands for a fixed other one.</summary>
    public struct Noise(uint seed)
    {
        uint _s = seed == 0 ? 0x9E3779B9u : seed;
        public float Next() { _s ^= _s << 13; _s ^= _s >> 17; _s ^= _s << 5; return (_s >> 8) * (2f / 16777216f) - 1f; }
    }
}
