using System.Numerics;
using Gainline.Engine.Rendering;

namespace Gainline.Engine.Audio;

/// <summary>
/// Mixes every sounding source into a stereo buffer for the device, or, with no device, just moves playback on in
/// time so that clips end and loops wrap exactly as they would when heard.
/// </summary>
public static class AudioSystem
{
    static readonly ComponentSet<AudioSource> s_sources = new();
    internal static readonly ComponentSet<AudioListener> Listeners = new();
    static readonly List<AudioMixer> s_mixers = new();
    static bool s_warned;

    /// <summary>True while a backend is pulling mixed sound with <see cref="Mix"/>.</summary>
    public static bool DeviceActive { get; set; }

    public static int SoundingSources { get { int n = 0; foreach (var s in s_sources) if (s.IsSounding) n++; return n; } }

    internal static void Register(AudioSource s) => s_sources.Add(s);
    internal static void Unregister(AudioSource s) => s_sources.Remove(s);

    /// <summary>Mixers whose snapshot transitions the audio system advances.</summary>
    public static void AddMixer(AudioMixer mixer) { if (!s_mixers.Contains(mixer)) s_mixers.Add(mixer); }

    /// <summary>Logs, once per run, that there is no sound device.</summary>
    public static void ReportNoDevice(string why)
    {
        if (s_warned) return;
        s_warned = true;
        Log.Warning($"No audio device ({why}): the game runs silent.");
    }

    public static void Reset()
    {
        s_sources.Clear(); Listeners.Clear(); s_mixers.Clear();
        DeviceActive = false;
        AudioListener.Volume = 1f; AudioListener.Pause = false;
    }

    /// <summary>Once per frame: advances mixer transitions and, without a device, playback time.</summary>
    public static void Tick(float unscaledDelta)
    {
        foreach (var m in s_mixers) m.Update(unscaledDelta);
        s_sources.Prune();
        if (DeviceActive) return;
        foreach (var s in s_sources)
            if (Audible(s)) s.Advance(unscaledDelta);
    }

    static bool Audible(AudioSource s) => s.IsActiveAndEnabled && s.IsSounding && (!AudioListener.Pause || s.IgnoreListenerPause);

    /// <summary>Adds <paramref name="frames"/> of every audible source into <paramref name="stereo"/> (interleaved L, R) at <paramref name="rate"/>, then advances them.</summary>
    public static void Mix(Span<float> stereo, int frames, int rate)
    {
        stereo[..(frames * 2)].Clear();
        Vector3 lp = Vector3.Zero, lr = Vector3.UnitX;
        foreach (var l in Listeners)
            if (l.IsActiveAndEnabled) { lp = l.Transform.Position; lr = l.Transform.Right; break; }
        float master = AudioListener.Volume;
        s_sources.Prune();
        foreach (var s in s_sources)
        {
            if (!Audible(s)) continue;
            var (gl, gr) = s.Gains(lp, lr);
            gl *= master; gr *= master;
            if (s.IsPlaying && !s.IsPaused && s.Clip != null)
            {
                s._position = AddVoice(stereo, frames, rate, s.Clip, s._position, s.Pitch, gl, gr, s.Loop);
                if (s._position >= s.Clip.FrameCount) s.EndMain();
            }
            for (int i = s._oneShots.Count - 1; i >= 0; i--)
            {
                var v = s._oneShots[i];
                v.Position = AddVoice(stereo, frames, rate, v.Clip, v.Position, s.Pitch, gl * v.Volume, gr * v.Volume, loop: false);
                if (v.Position >= v.Clip.FrameCount) s._oneShots.RemoveAt(i); else s._oneShots[i] = v;
            }
        }
        for (int i = 0; i < frames * 2; i++) stereo[i] = Math.Clamp(stereo[i], -1f, 1f);
    }

    /// <summary>Mixes one voice in; returns its new position (wrapped when looping).</summary>
    static double AddVoice(Span<float> o, int frames, int rate, AudioClip clip, double pos, float pitch, float gl, float gr, bool loop)
    {
        double step = (double)clip.Frequency / rate * pitch;
        int n = clip.FrameCount;
        bool stereo = clip.Channels == 2;
        for (int f = 0; f < frames; f++)
        {
            if (pos >= n)
            {
                if (!loop || n == 0) return pos;
                pos -= n;
            }
            float l = clip.SampleAt(pos, 0), r = stereo ? clip.SampleAt(pos, 1) : l;
            o[2 * f] += l * gl;
            o[2 * f + 1] += r * gr;
            pos += step;
        }
        return pos;
    }
}
