using System.Numerics;

namespace Gainline.Engine.Audio;

/// <summary>Plays clips from its object: one main clip (looping or not) plus any number of one-shots.</summary>
public sealed class AudioSource : Component
{
    internal struct Voice
    {
        public AudioClip Clip;
        public double Position; // in source frames
        public float Volume;
    }

    internal double _position;
    // Room for a few overlapping one-shots from the start, so the first ones of a match allocate nothing.
    internal readonly List<Voice> _oneShots = new(4);
    AudioClip? _clip;

    public AudioClip? Clip { get => _clip; set { if (value != _clip) { _clip = value; _position = 0; IsPlaying = false; IsPaused = false; } } }
    public float Volume { get; set { field = Math.Clamp(value, 0f, 1f); } } = 1f;
    public float Pitch { get; set { field = Math.Clamp(value, 0.05f, 4f); } } = 1f;
    public bool Loop { get; set; }
    public bool Mute { get; set; }
    public bool PlayOnAwake { get; set; } = true;
    /// <summary>0 = 2D (no distance or pan), 1 = fully positioned in 3D.</summary>
    public float SpatialBlend { get; set { field = Math.Clamp(value, 0f, 1f); } }
    public float MinDistance { get; set; } = 1f;
    public float MaxDistance { get; set; } = 500f;
    public AudioMixerGroup? OutputAudioMixerGroup { get; set; }
    /// <summary>Keeps playing while <see cref="AudioListener.Pause"/> is set (menu sounds).</summary>
    public bool IgnoreListenerPause { get; set; }

    public bool IsPlaying { get; private set; }
    public bool IsPaused { get; private set; }

    /// <summary>Playback position of the main clip in seconds.</summary>
    public float Time
    {
        get => _clip == null ? 0 : (float)(_position / _clip.Frequency);
        set { if (_clip != null) _position = Math.Clamp(value, 0f, _clip.Length) * (double)_clip.Frequency; }
    }

    public void Play()
    {
        if (_clip == null) return;
        if (!IsPaused || !IsPlaying) _position = 0;
        IsPlaying = true; IsPaused = false;
        AudioSystem.Register(this);
    }

    public void Pause() { if (IsPlaying) IsPaused = true; }
    public void UnPause() { if (IsPaused) IsPaused = false; }
    public void Stop() { IsPlaying = false; IsPaused = false; _position = 0; _oneShots.Clear(); }

    /// <summary>Plays <paramref name="clip"/> once over whatever else plays, at <paramref name="volumeScale"/> of the volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null) return;
        _oneShots.Add(new Voice { Clip = clip, Position = 0, Volume = Math.Clamp(volumeScale, 0f, 4f) });
        AudioSystem.Register(this);
    }

    internal void EndMain() { IsPlaying = false; IsPaused = false; _position = 0; }

    /// <summary>Whether anything (main clip or one-shot) is sounding.</summary>
    public bool IsSounding => (IsPlaying && !IsPaused) || _oneShots.Count > 0;

    protected override void OnEnable() { AudioSystem.Register(this); if (PlayOnAwake && _clip != null && !IsPlaying) Play(); }
    protected override void OnDisable() { Stop(); AudioSystem.Unregister(this); }
    protected override void OnDestroy() => AudioSystem.Unregister(this);

    /// <summary>Moves playback on by real seconds without producing sound; ends or loops the clip.</summary>
    internal void Advance(double seconds)
    {
        if (IsPlaying && !IsPaused && _clip != null)
        {
            _position += seconds * _clip.Frequency * Pitch;
            if (_position >= _clip.FrameCount)
            {
                if (Loop && _clip.FrameCount > 0) _position %= _clip.FrameCount;
                else EndMain();
            }
        }
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            var v = _oneShots[i];
            v.Position += seconds * v.Clip.Frequency * Pitch;
            if (v.Position >= v.Clip.FrameCount) _oneShots.RemoveAt(i); else _oneShots[i] = v;
        }
    }

    /// <summary>Left and right gains for this source as heard by the listener.</summary>
    internal (float Left, float Right) Gains(Vector3 listenerPosition, Vector3 listenerRight)
    {
        if (Mute) return (0, 0);
        float g = Volume * (OutputAudioMixerGroup?.Gain ?? 1f);
        if (SpatialBlend <= 0) return (g, g);
        var to = Transform.Position - listenerPosition;
        float d = to.Length();
        float atten = d <= MinDistance ? 1f : d >= MaxDistance ? 0f : MinDistance / d;
        float pan = d > 1e-4f ? Math.Clamp(Vector3.Dot(to / d, listenerRight), -1f, 1f) : 0f;
        float l = MathF.Sqrt(0.5f * (1 - pan)) * 1.4142f, r = MathF.Sqrt(0.5f * (1 + pan)) * 1.4142f;
        float b = SpatialBlend;
        return (g * ((1 - b) + b * atten * l), g * ((1 - b) + b * atten * r));
    }
}

/// <summary>The ears of the scene: its position places 3D sounds; <see cref="Volume"/> scales everything.</summary>
public sealed class AudioListener : Component
{
    public static float Volume { get; set { field = Math.Clamp(value, 0f, 1f); } } = 1f;
    /// <summary>Pauses every source except those that ignore the listener pause.</summary>
    public static bool Pause { get; set; }

    protected override void OnEnable() => AudioSystem.Listeners.Add(this);
    protected override void OnDisable() => AudioSystem.Listeners.Remove(this);
    protected override void OnDestroy() => AudioSystem.Listeners.Remove(this);
}
