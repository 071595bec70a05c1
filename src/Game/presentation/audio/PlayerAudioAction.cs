using Gainline.Engine;
using Gainline.Engine.Animation;
using Gainline.Engine.Audio;

namespace DerirIvav;

/// <summary>
/// Plays one clip picked at random from a pool when its animator state is entered, optionally after a delay. The
/// animator asset names the clips; they are made by <see cref="StadiumSounds"/>.
/// </summary>
public class PlayerAudioAction : StateMachineBehaviour
{
    public string[] AudioClipPool = [];
    public bool PlayOneShot;
    public bool StopOnEnd;
    public float Volume = 1f;
    public float AudioDelay;

    private Player? _player;
    private bool _played;
    private float _wait;
    private AudioClip?[]? _clips;

    public bool Played => _played;

    /// <summary>Binds the owning player; one with a voice has its pool's clips made now, while the match loads.</summary>
    public void Initialise(Player? player)
    {
        _player = player;
        if (Voice != null) _clips ??= Array.ConvertAll(AudioClipPool, StadiumSounds.Get);
    }

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        _played = false;
        _wait = AudioDelay;
        if (AudioDelay <= 0f) Play();
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (_played) return;
        _wait -= Time.DeltaTime;
        if (_wait <= 0f) Play();
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (StopOnEnd && _played && !PlayOneShot) Voice?.Stop();
    }

    // A player with nowhere to play (a headless match has no sources) draws nothing, so the presentation's random stream
    // and the match stay as they were.
    private PlayerAudio? Voice => _player.IsAlive() && _player!.PlayerAudio.IsAlive() && _player.PlayerAudio!.Source != null ? _player.PlayerAudio : null;

    private void Play()
    {
        _played = true;
        var voice = Voice;
        // An empty pool plays nothing.
        if (voice == null || AudioClipPool.Length == 0) return;
        _clips ??= Array.ConvertAll(AudioClipPool, StadiumSounds.Get);
        var clip = _clips[PresentationRandom.Stream.Range(0, _clips.Length)];
        if (PlayOneShot) voice.PlayOneShot(clip);
        else voice.Play(clip);
    }
}
