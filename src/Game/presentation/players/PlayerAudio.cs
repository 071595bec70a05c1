/*
 * Plays sounds through the audio source found in Awake; Source gives null when that is missing or
 * destroyed, so calls then do nothing.
 */
using Gainline.Engine;
using Gainline.Engine.Audio;

namespace DerirIvav;

/// <summary>A player's or the referee's voice: one audio source for grunts, calls and the whistle.</summary>
public class PlayerAudio : Component
{
    private AudioSource? _audioSource;

    public AudioSource? Source => _audioSource.IsAlive() ? _audioSource : null;

    protected override void Awake() => _audioSource = GetComponent<AudioSource>();

    public void PlayOneShot(AudioClip? clip) => PlayOneShot(clip, 1f);

    public void PlayOneShot(AudioClip? clip, float volume)
    {
        if (Source is { } source && clip != null) source.PlayOneShot(clip, volume);
    }

    public void Play(AudioClip? clip)
    {
        if (Source is not { } source || clip == null) return;
        source.Clip = clip;
        source.Play();
    }

    /// <summary>
    /// The volume is set on the source itself, so later Play calls without a volume keep it, even
    /// when the clip here is null.
    /// </summary>
    public void Play(AudioClip? clip, float volume)
    {
        if (Source is not { } source) return;
        source.Volume = volume;
        Play(clip);
    }

    public void Stop() => Source?.Stop();
}
