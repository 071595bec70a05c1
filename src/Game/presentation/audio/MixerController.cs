/*
 * Fades the game's audio between mixer snapshots, runs the menu music, and plays interface samples
 * when buttons or toggles are used. The mixer controller remembers the wanted snapshot separately
 * from the mute state, so a screen change made while muted takes effect at the next unmute. Muting
 * works on two levels: a snapshot blend, then the global listener volume for sound outside the
 * mixer. Interface clicks take a separate path, from a widget's event through a static call to the
 * source at the sample type's index, and they check the user's sound setting at that moment.
 */
using System.Collections;
using Gainline.Engine;
using Gainline.Engine.Audio;
using Gainline.Engine.UI;

namespace DerirIvav;

/// <summary>
/// The one owner of the mix: blends the mixer between the menu, loading, game and muted snapshots, plays the menu music
/// on two alternating sources, follows the user's sound setting, and stands aside for advertisements' own sound.
/// </summary>
public class MixerController : Component
{
    public const string kMixerAsset = "audio/Main";

    public AudioMixerSnapshot? MenuSnapshot, LoadingSnapshot, GameSnapshot, MutedSnapshot;
    public AudioSource[] MenuMusicSource = [];
    public float MuteDuration = 0.2f;
    public float MenuBlendDuration = 2f;
    public float LoadingBlendDuration = 2f;
    public float GameBlendDuration = 2f;

    private static MixerController? s_instance;
    /// <summary>
    /// Last listener volume chosen here, 0 or 1; Start applies it again.
    /// </summary>
    private float _nonMixerVolume = 1f;
    private int _activeMusicIndex;
    /// <summary>
    /// The snapshot to be heard when not muted. It is updated even during a mute, and the menu
    /// checks read it too.
    /// </summary>
    private AudioMixerSnapshot? _unmutedSnapshot;
    private bool _muted = true;
    private Coroutine? _mutePause, _muteSilence, _gamePause;
    private Action? _onAdStarting, _onAdFinishing;
    private bool _subscribed;

    public static MixerController? Instance => s_instance.IsAlive() ? s_instance : null;
    public int ActiveMusicIndex => _activeMusicIndex;
    public AudioMixerSnapshot? UnmutedSnapshot => _unmutedSnapshot;

    /// <summary>Takes the four snapshots of the game's mixer asset.</summary>
    public void UseMixer(AudioMixer? mixer)
    {
        if (mixer == null) return;
        MenuSnapshot = mixer.FindSnapshot("Menu");
        LoadingSnapshot = mixer.FindSnapshot("Loading");
        GameSnapshot = mixer.FindSnapshot("Game");
        MutedSnapshot = mixer.FindSnapshot("Muted");
        // Covers a mixer that arrives after Awake, when the snapshot recorded there was still
        // null. A snapshot already chosen by a screen is kept.
        if (ReferenceEquals(s_instance, this) && _unmutedSnapshot == null) _unmutedSnapshot = LoadingSnapshot;
    }

    protected override void Awake()
    {
        // Instance is null for a destroyed controller, so a new one may take over from it; beside
        // a living one, this component removes itself.
        if (Instance != null && !ReferenceEquals(s_instance, this))
        {
            Destroy(this);
            return;
        }
        s_instance = this;
        _unmutedSnapshot = LoadingSnapshot;
        MenuMusicSource = GetComponents<AudioSource>();
        // Goes through the setter, which reads the snapshot and the music sources, so both must be
        // assigned before this line.
        Muted = !UserSettings.Instance.SoundOn;
        AudioListener.Volume = _nonMixerVolume;
    }

    protected override void Start()
    {
        // Keeps a duplicate from subscribing to the advertisement events.
        if (!ReferenceEquals(s_instance, this)) return;
        AudioListener.Volume = _nonMixerVolume;
        _onAdStarting ??= SetInAd;
        _onAdFinishing ??= OnAdAudioFinishing;
        AdProvider.AdAudioStarting += _onAdStarting;
        AdProvider.AdAudioFinishing += _onAdFinishing;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (_subscribed)
        {
            AdProvider.AdAudioStarting -= _onAdStarting;
            AdProvider.AdAudioFinishing -= _onAdFinishing;
        }
        if (ReferenceEquals(s_instance, this)) s_instance = null;
    }

    private void OnAdAudioFinishing()
    {
        // The advertisement stopped the music, so the same source is started again, but not if the
        // game has since left the menu.
        if (_unmutedSnapshot != null && ReferenceEquals(_unmutedSnapshot, MenuSnapshot)) SetInMenu(true);
    }

    private AudioSource? ActiveMusic => MenuMusicSource.Length > 0 ? MenuMusicSource[_activeMusicIndex] : null;

    public void SetInMenu(bool playLast)
    {
        SetSnapshot(MenuSnapshot, MenuBlendDuration);
        if (MenuMusicSource.Length == 0) return;
        if (!playLast)
        {
            if (ActiveMusic.IsAlive() && ActiveMusic!.IsPlaying) ActiveMusic.Stop();
            // Alternates between the first two sources: with two or more the index goes 0, 1, 0;
            // with one, (0 + 1) % 1 stays 0 and the same source restarts.
            _activeMusicIndex = (_activeMusicIndex + 1) % Math.Min(2, MenuMusicSource.Length);
        }
        if (ActiveMusic.IsAlive()) ActiveMusic!.Play();
    }

    public void SetInTransition() => SetSnapshot(LoadingSnapshot, LoadingBlendDuration);

    public void SetInGame()
    {
        SetSnapshot(GameSnapshot, GameBlendDuration);
        // Drops the earlier timer so that repeated calls leave one pending pause, counted from the
        // latest call.
        if (_gamePause != null) StopCoroutine(_gamePause);
        _gamePause = StartCoroutine(PauseMusicAfter(GameBlendDuration));
    }

    public void SetInAd()
    {
        if (ActiveMusic.IsAlive()) ActiveMusic!.Stop();
    }

    public bool Muted
    {
        get => _muted;
        set
        {
            _muted = value;
            if (value)
            {
                MutedSnapshot?.TransitionTo(MuteDuration);
                if (IsMenu && MenuMusicSource.Length > 0) _mutePause = StartCoroutine(PauseMusicAfter(MuteDuration));
                // The listener is cut after the snapshot blend has had its time: with 0.2 the mix
                // fades for 0.2 seconds, then the volume drops to 0.
                _muteSilence = StartCoroutine(SilenceListenerAfter(MuteDuration));
                return;
            }
            // An unmute soon after a mute cancels the mute's pending pause and silence, which would otherwise still fall.
            if (_mutePause != null) StopCoroutine(_mutePause);
            if (_muteSilence != null) StopCoroutine(_muteSilence);
            _mutePause = _muteSilence = null;
            EnableNonMixerSound();
            // Returns to the latest recorded snapshot, using the short mute time and not that
            // screen's own blend time.
            _unmutedSnapshot?.TransitionTo(MuteDuration);
            if (IsMenu && ActiveMusic.IsAlive()) ActiveMusic!.Play();
        }
    }

    /// <summary>
    /// The null test matters: without it, an unset snapshot would equal an unset menu snapshot and
    /// count as being in the menu.
    /// </summary>
    private bool IsMenu => _unmutedSnapshot != null && ReferenceEquals(_unmutedSnapshot, MenuSnapshot);

    public void SetSnapshot(AudioMixerSnapshot? snapshot, float duration)
    {
        // Recorded before the mute check, so a muted change is not lost; null is recorded too, but
        // starts no blend.
        _unmutedSnapshot = snapshot;
        if (!_muted && snapshot != null) snapshot.TransitionTo(duration);
    }

    public void EnableNonMixerSound()
    {
        _nonMixerVolume = 1f;
        AudioListener.Volume = 1f;
    }

    private IEnumerator PauseMusicAfter(float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        // The active source is looked up after the wait, so a switch made meanwhile decides which
        // one is paused.
        if (ActiveMusic.IsAlive()) ActiveMusic!.Pause();
    }

    private IEnumerator SilenceListenerAfter(float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        _nonMixerVolume = 0f;
        AudioListener.Volume = 0f;
        _muteSilence = null;
    }
}

/// <summary>The interface's sound samples, one source per sample type on its object.</summary>
public class MenuSoundController : Component
{
    public enum SampleType
    {
        /// <summary>
        /// The value is an index into the sources on the controller's object, so their component
        /// order must match this enum.
        /// </summary>
        ButtonPress = 0,
    }

    public static readonly int SampleTypeCount = Enum.GetValues<SampleType>().Length;

    private static MenuSoundController? s_instance;
    private static AudioSource[] s_audioSources = [];

    public static MenuSoundController? Instance => s_instance.IsAlive() ? s_instance : null;

    protected override void Awake()
    {
        s_instance = this;
        s_audioSources = GetComponents<AudioSource>();
        // Too few sources is logged but not fatal: Play and Stop skip an index beyond the array.
        if (s_audioSources.Length < SampleTypeCount) Log.Error("SoundController - the number of AudioSources does not match the SampleType enum!");
    }

    protected override void OnDestroy()
    {
        // A newer controller may have replaced this one in Awake; its sources must survive the
        // older one's destruction.
        if (ReferenceEquals(s_instance, this))
        {
            s_instance = null;
            s_audioSources = [];
        }
    }

    public static void Play(SampleType sampleType)
    {
        if (Instance == null || !UserSettings.Instance.SoundOn) return;
        int i = (int)sampleType;
        if (i < s_audioSources.Length && s_audioSources[i].IsAlive()) s_audioSources[i].Play();
    }

    public static void Stop(SampleType sampleType)
    {
        if (Instance == null) return;
        int i = (int)sampleType;
        if (i < s_audioSources.Length && s_audioSources[i].IsAlive()) s_audioSources[i].Stop();
    }

    public static void StopAll()
    {
        if (Instance == null) return;
        for (int i = 0; i < SampleTypeCount && i < s_audioSources.Length; i++)
            if (s_audioSources[i].IsAlive()) s_audioSources[i].Stop();
    }

    public static SampleType GetSampleType(AudioSource source)
    {
        int i = Array.IndexOf(s_audioSources, source);
        // The reverse of Play's lookup: position in the array becomes the type. An unknown source
        // logs an error and gives ButtonPress, whose value is 0.
        if (i >= 0) return (SampleType)i;
        Log.Error("Couldn't find sample type!");
        return 0;
    }
}

/// <summary>Gives the button (or, without one, the toggle) among its children the button-press sound.</summary>
public class ButtonClickSound : Component
{
    private Button? _button;
    private Toggle? _toggle;

    protected override void Awake()
    {
        // Inactive children are searched too, so a widget hidden at this point still gets its
        // sound.
        _button = GetComponentInChildren<Button>(includeInactive: true);
        if (_button != null)
        {
            _button.OnClick.AddListener(OnClick);
            return;
        }
        _toggle = GetComponentInChildren<Toggle>(includeInactive: true);
        _toggle?.OnValueChanged.AddListener(OnToggle);
    }

    private static void OnClick() => MenuSoundController.Play(MenuSoundController.SampleType.ButtonPress);

    /// <summary>
    /// The new state is ignored, so switching on and switching off sound the same.
    /// </summary>
    private static void OnToggle(bool on) => MenuSoundController.Play(MenuSoundController.SampleType.ButtonPress);
}
