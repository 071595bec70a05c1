/*
 * Plays a looping stadium bed, fades two louder layers over it as excitement rises, drops in
 * random incidentals and fires ramped reactions to match moments. EnsureStarted builds one ramp
 * per reaction source and starts the bed; it runs from Start, Update or the first use of a ramp,
 * whichever comes first. UpdateCrowdExcitement only stores a value, which the next Update turns
 * into layer volumes. Each Update also advances the ramps, and incidentals and layers move on only
 * while the base bed is playing. The Play methods differ mainly in ramp, timing and volume, and
 * several share a ramp or source.
 */
using Gainline.Engine;
using Gainline.Engine.Audio;

namespace DerirIvav;

/// <summary>
/// The stadium's sound: an ambient bed in three layers that follow the crowd's excitement, incidentals over it, and
/// sixteen ramped reactions (cheers, applause, boos, music) played on match moments.
/// </summary>
public class CrowdAudio : Component
{
    /// <summary>
    /// Each value is an index into _ramps, so the order must match the sources array in
    /// EnsureStarted; a mismatch would play the wrong sound for a reaction.
    /// </summary>
    public enum RampingAudioSources
    {
        Welcome = 0,
        Cheer = 1,
        CheerTry = 2,
        CheerSmall = 3,
        StadiumMusic = 4,
        Disappointed = 5,
        Boo = 6,
        ClappingQuiet = 7,
        ClappingLoud = 8,
        RoarQuiet = 9,
        RuckVoices = 10,
        TackleReaction = 11,
        ConversionBuildUp = 12,
        Jeer = 13,
        WinMatch = 14,
        WinTournament = 15,
    }

    public const float kIncidentalMin = 30f;
    public const float kIncidentalMax = 90f;
    public const float kVolumeChangeRate = 1f;
    public const float kAwayBeginFade = 0.3f;
    public const float kAwayEndFade = 0.7f;
    public const float kHomeBeginRamp = 0.3f;
    public const float kHomeEndRamp = 0.8f;
    /// <summary>
    /// The two bands meet at 0.75: AmbientLoud reaches its full level there, and only above it does
    /// AmbientLoudest begin to rise.
    /// </summary>
    public const float kExcitedMinimum = 0.5f;
    public const float kExcitedMaximum = 0.75f;
    public const float kVeryExcitedMinimum = 0.75f;
    public const float kVeryExcitedMaximum = 1f;
    public const float kCrowdSoundVolumeLevel = 0.5f;
    public const float kAwayFansVolumeLevel = 0.75f;
    public const float kAmbientVolumeChangeTimeMin = 0.2f;
    public const float kAmbientVolumeChangeTimeMax = 1f;
    public const float kAmbientVolumeChangeStepMin = -0.1f;
    public const float kAmbientVolumeCHangeStepMax = 0.1f;
    public const float kAmbientVolumeMin = 0.6f;
    public const float kAmbientVolumeMax = 1f;
    public const float kMaxExcitementChangePerSecond = 0.5f;
    public const float kSprintExcitementMinSuitability = 0.85f;
    public const float kSprintExcitementMinGap = 2f;
    public const float kTackletReactionMinGap = 10f;
    private const float kIncidentalExtraDelay = 8f;

    public AudioSource? Ambient, AmbientLoud, AmbientLoudest;
    public AudioSource[] Incidental = [];
    public AudioSource? Welcome, Cheer, CheerTry, CheerSmall, StadiumMusic, Disappointed, Boo, ClappingQuiet, ClappingLoud, RoarQuiet,
        RuckVoices, TackleReaction, ConversionBuildUp, Jeer, WinMatch, WinTournament;
    public AudioSource? PeriodHooter;

    private CrowdAudioSourceRamp[] _ramps = [];
    private float _incidentalCountdown;
    private AudioSource? _nextIncidental;
    private float _crowdExcitement;
    private bool _isExcitedCrowdAmbientPlaying, _isVeryExcitedCrowdAmbientPlaying;
    private float _currentExcitedLevel, _currentVeryExcitedLevel;
    private float _ambientVolumeLevel = 1f;
    private float _ambientTimeTillVolumeChange;
    private bool _stadiumMusicStopRequested, _playersRunOutStopRequested, _playersRunOutStopForHakaRequested, _tryScoredStopRequested,
        _ruckVoicesStopRequested, _loopingApplauseStopRequested, _jeerStopRequested;
    /// <summary>
    /// Starts at the largest float so that the first tackle passes the gap test. Adding frame times
    /// to it rounds back to the same value, so it does not overflow.
    /// </summary>
    private float _tackleReactionTimeSinceLastPlay = float.MaxValue;
    private bool _started;

    public float CrowdExcitement => _crowdExcitement;
    public float CurrentExcitedLevel => _currentExcitedLevel;
    public float CurrentVeryExcitedLevel => _currentVeryExcitedLevel;
    public float IncidentalCountdown => _incidentalCountdown;

    /// <summary>
    /// Starts the component on demand, because a reaction can be asked for before Start has run and
    /// _ramps would still be empty.
    /// </summary>
    public CrowdAudioSourceRamp Ramp(RampingAudioSources source)
    {
        EnsureStarted();
        return _ramps[(int)source];
    }

    protected override void Start() => EnsureStarted();

    private void EnsureStarted()
    {
        if (_started) return;
        _started = true;
        AudioSource?[] sources = [Welcome, Cheer, CheerTry, CheerSmall, StadiumMusic, Disappointed, Boo, ClappingQuiet, ClappingLoud, RoarQuiet,
            RuckVoices, TackleReaction, ConversionBuildUp, Jeer, WinMatch, WinTournament];
        _ramps = new CrowdAudioSourceRamp[sources.Length];
        // A source left unassigned still gets a ramp, so the indexes stay aligned with the enum.
        for (int i = 0; i < sources.Length; i++) _ramps[i] = new CrowdAudioSourceRamp(sources[i]);

        foreach (var ramp in _ramps) ramp.Stop();
        StopAmbient();
        // StopAmbient stops the layers but leaves their flags and levels alone, so they are zeroed
        // separately here.
        _isExcitedCrowdAmbientPlaying = _isVeryExcitedCrowdAmbientPlaying = false;
        _currentExcitedLevel = _currentVeryExcitedLevel = 0f;
        _stadiumMusicStopRequested = _playersRunOutStopRequested = _playersRunOutStopForHakaRequested = _tryScoredStopRequested = false;
        _ruckVoicesStopRequested = _loopingApplauseStopRequested = _jeerStopRequested = false;
        _ambientVolumeLevel = 1f;

        // The bed starts silent and gets its volume from the first UpdateLayers pass. The first
        // incidental is chosen only here, so without an Ambient clip none are scheduled.
        if (HasClip(Ambient) && !Ambient!.IsPlaying)
        {
            Ambient.Loop = true;
            Ambient.Volume = 0f;
            Ambient.Play();
            ChooseIncidental(0f);
        }
    }

    private static bool HasClip(AudioSource? source) => source.IsAlive() && source!.Clip != null;

    /// <summary>
    /// Draws a wait of 30 to 90 seconds plus the extra delay, so after the first incidental the
    /// next is due in 38 to 98 seconds. With an empty list _nextIncidental stays null, which keeps
    /// Update from counting down.
    /// </summary>
    private void ChooseIncidental(float extraDelay)
    {
        if (Incidental.Length == 0) return;
        _incidentalCountdown = PresentationRandom.Stream.Range(kIncidentalMin, kIncidentalMax) + extraDelay;
        _nextIncidental = Incidental[PresentationRandom.Stream.Range(0, Incidental.Length)];
    }

    protected override void Update()
    {
        EnsureStarted();
        float dt = Time.DeltaTime;
        foreach (var ramp in _ramps) ramp.UpdateRamp(dt);
        bool bed = IsAmbientPlaying();
        if (_nextIncidental != null && bed)
        {
            _incidentalCountdown -= dt;
            if (_incidentalCountdown < 0f)
            {
                // An incidental that comes due during a cheer, a disappointed reaction or the
                // run-out is skipped, not postponed: a new one is drawn with a new wait either
                // way.
                if (!IsNonAmbientPlaying()) PlayAmbientEffect(_nextIncidental, 1f);
                ChooseIncidental(kIncidentalExtraDelay);
            }
        }
        // Unscaled time keeps the layer fades and volume drift independent of the game's time
        // scale, unlike the ramps and incidentals above.
        if (bed) UpdateLayers(Time.UnscaledDeltaTime);
        CarryOutStopRequests();
        _tackleReactionTimeSinceLastPlay += dt;
    }

    /// <summary>
    /// Moves each layer's level towards its place in its band by at most 0.5 per second, so a full
    /// fade takes 2 seconds. Excitement of 0.6 gives AmbientLoud (0.6 - 0.5) / 0.25 = 0.4 and
    /// leaves AmbientLoudest at 0; 0.875 gives 1 and 0.5.
    /// </summary>
    private void UpdateLayers(float t)
    {
        float excitedTarget = Mathf.InverseLerp(kExcitedMinimum, kExcitedMaximum, _crowdExcitement);
        float veryExcitedTarget = Mathf.InverseLerp(kVeryExcitedMinimum, kVeryExcitedMaximum, _crowdExcitement);
        _currentExcitedLevel = Mathf.Clamp01(Mathf.MoveTowards(_currentExcitedLevel, excitedTarget, kMaxExcitementChangePerSecond * t));
        _currentVeryExcitedLevel = Mathf.Clamp01(Mathf.MoveTowards(_currentVeryExcitedLevel, veryExcitedTarget, kMaxExcitementChangePerSecond * t));
        // Layers start when their level leaves 0 and stop when it returns there. The loudest is
        // allowed only while the middle one has a level, so it never plays on without it.
        if (_currentExcitedLevel > 0f)
        {
            if (!_isExcitedCrowdAmbientPlaying) _isExcitedCrowdAmbientPlaying = StartLayer(AmbientLoud);
            if (_currentVeryExcitedLevel > 0f)
            {
                if (!_isVeryExcitedCrowdAmbientPlaying) _isVeryExcitedCrowdAmbientPlaying = StartLayer(AmbientLoudest);
            }
            else if (_isVeryExcitedCrowdAmbientPlaying) _isVeryExcitedCrowdAmbientPlaying = StopLayer(AmbientLoudest);
        }
        else
        {
            if (_isExcitedCrowdAmbientPlaying) _isExcitedCrowdAmbientPlaying = StopLayer(AmbientLoud);
            if (_isVeryExcitedCrowdAmbientPlaying) _isVeryExcitedCrowdAmbientPlaying = StopLayer(AmbientLoudest);
        }

        _ambientTimeTillVolumeChange -= t;
        if (_ambientTimeTillVolumeChange < 0f)
        {
            _ambientTimeTillVolumeChange = PresentationRandom.Stream.Range(kAmbientVolumeChangeTimeMin, kAmbientVolumeChangeTimeMax);
            // A random walk keeps the bed from sounding flat: every 0.2 to 1 second the volume
            // shifts by up to 0.1 and is held within 0.6 to 1. From the starting level of 1, the
            // first step lands between 0.9 and 1.
            _ambientVolumeLevel = Math.Clamp(_ambientVolumeLevel + PresentationRandom.Stream.Range(kAmbientVolumeChangeStepMin, kAmbientVolumeCHangeStepMax),
                kAmbientVolumeMin, kAmbientVolumeMax);
            if (IsSourcePlaying(Ambient)) Ambient!.Volume = _ambientVolumeLevel;
            else if (IsSourcePlaying(AmbientLoud)) AmbientLoud!.Volume = _ambientVolumeLevel;
            else if (IsSourcePlaying(AmbientLoudest)) AmbientLoudest!.Volume = _ambientVolumeLevel;
        }
        // Runs last so that each playing layer follows its level, replacing the volume of 1 that
        // StartLayer has just set.
        if (_isExcitedCrowdAmbientPlaying && AmbientLoud.IsAlive()) AmbientLoud!.Volume = _currentExcitedLevel;
        if (_isVeryExcitedCrowdAmbientPlaying && AmbientLoudest.IsAlive()) AmbientLoudest!.Volume = _currentVeryExcitedLevel;
    }

    // Marks the layer playing whether or not it has a source, as the bed's flags do.
    private static bool StartLayer(AudioSource? layer)
    {
        if (layer.IsAlive())
        {
            layer!.Volume = 1f;
            layer.Loop = true;
            layer.Play();
        }
        return true;
    }

    private static bool StopLayer(AudioSource? layer)
    {
        if (layer.IsAlive()) layer!.Stop();
        return false;
    }

    private void CarryOutStopRequests()
    {
        if (_stadiumMusicStopRequested) StopMatchIntroMusic();
        if (_playersRunOutStopRequested) StopPlayersRunOut();
        if (_playersRunOutStopForHakaRequested) StopPlayersRunOutForHaka();
        if (_tryScoredStopRequested) StopTryScored();
        if (_ruckVoicesStopRequested) StopRuckVoices();
        if (_loopingApplauseStopRequested) StopLoopingApplause();
        if (_jeerStopRequested) StopJeer();
    }

    /// <summary>
    /// Gives 0.5 for home and 0.5 * 0.75 = 0.375 for away, so the same reaction is quieter for the
    /// visitors.
    /// </summary>
    private static float Side(bool isHomeTeam) => isHomeTeam ? kCrowdSoundVolumeLevel : kCrowdSoundVolumeLevel * kAwayFansVolumeLevel;

    private void PlayRamp(RampingAudioSources source, float up, float hold, float down, float volume, bool playConstantly = false) =>
        Ramp(source).Play(up, hold, down, volume, playConstantly);

    public void PlayPlayersRunOut() => PlayRamp(RampingAudioSources.Welcome, 1f, 0f, 0f, kCrowdSoundVolumeLevel, playConstantly: true);
    public void PlayKickoffExcitement() => PlayRamp(RampingAudioSources.Cheer, 0f, 22.2f, 0f, kCrowdSoundVolumeLevel);

    /// <summary>
    /// Only a home try adds the stadium music. The cheer uses the same ramp as PlayGoalScored, so
    /// the two cannot sound as separate cheers.
    /// </summary>
    public void PlayTryScored(bool isHomeTeam)
    {
        if (isHomeTeam) PlayMusic(StadiumMusic, 1f);
        PlayRamp(RampingAudioSources.CheerTry, 0f, 22.2f, 0f, Side(isHomeTeam));
    }

    public void PlayGoalScored(bool isHomeTeam) => PlayRamp(RampingAudioSources.CheerTry, 0f, 7.5f, 0f, Side(isHomeTeam));
    public void PlayDisappointment(bool isHomeTeam) => PlayRamp(RampingAudioSources.Disappointed, 0f, 3.8f, 0f, Side(isHomeTeam));
    public void PlayDangerousTackle() => PlayRamp(RampingAudioSources.Boo, 0f, 6.1f, 1f, kCrowdSoundVolumeLevel);

    /// <summary>
    /// A home card is booed and an away card gets a small cheer, both at full crowd volume without
    /// the away reduction.
    /// </summary>
    public void PlayYellowCard(bool isHomeTeam)
    {
        if (isHomeTeam) PlayRamp(RampingAudioSources.Boo, 0f, 6.1f, 1f, kCrowdSoundVolumeLevel);
        else PlayRamp(RampingAudioSources.CheerSmall, 0f, 7.8f, 0f, kCrowdSoundVolumeLevel);
    }

    /// <summary>
    /// Limits reactions to one per 10 seconds. A refused call does not restart the wait: with
    /// tackles at 0, 6 and 11 seconds, the first and third are heard.
    /// </summary>
    public void PlayTackleReaction(bool isHomeTeam)
    {
        if (_tackleReactionTimeSinceLastPlay < kTackletReactionMinGap) return;
        _tackleReactionTimeSinceLastPlay = 0f;
        PlayRamp(RampingAudioSources.TackleReaction, 0f, 3.45f, 0f, Side(isHomeTeam));
    }

    public void PlayBallTurnedOver(bool isHomeTeam) => PlayRamp(RampingAudioSources.RoarQuiet, 0.5f, 3.35f, 1f, Side(isHomeTeam));
    public void PlayLineoutWon(bool isHomeTeam) => PlayRamp(RampingAudioSources.CheerSmall, 0.2f, 0.5f, 5f, Side(isHomeTeam));
    public void PlayHalfTime() => PlayRamp(RampingAudioSources.ClappingLoud, 1f, 4.76f, 2f, kCrowdSoundVolumeLevel);

    public void PlayLoopingApplause()
    {
        // PlayPoliteApplause shares this source and turns looping off, so each of the two must set
        // Loop itself before playing.
        if (ClappingQuiet.IsAlive()) ClappingQuiet!.Loop = true;
        PlayRamp(RampingAudioSources.ClappingQuiet, 1f, 5f, 3f, kCrowdSoundVolumeLevel, playConstantly: true);
    }

    public void PlayPoliteApplause(bool isHomeTeam)
    {
        if (ClappingQuiet.IsAlive()) ClappingQuiet!.Loop = false;
        PlayRamp(RampingAudioSources.ClappingQuiet, 0.5f, 3.77f, 3f, Side(isHomeTeam));
    }

    /// <summary>
    /// An away win gets the same loud clapping as half-time, not the WinMatch sound.
    /// </summary>
    public void PlayWinMatch(bool isHomeTeam)
    {
        if (isHomeTeam) PlayRamp(RampingAudioSources.WinMatch, 1f, 4.77f, 2f, kCrowdSoundVolumeLevel);
        else PlayRamp(RampingAudioSources.ClappingLoud, 1f, 4.76f, 2f, kCrowdSoundVolumeLevel);
    }

    /// <summary>
    /// Takes the side like its neighbours but plays the same sound for either winner.
    /// </summary>
    public void PlayWinTournament(bool isHomeTeam) => PlayRamp(RampingAudioSources.WinTournament, 1f, 4.77f, 2f, kCrowdSoundVolumeLevel);

    /// <summary>
    /// The crowd jeers only an away kicker, and PlayGoalKickRunUp cuts that jeer off before its own
    /// sound starts.
    /// </summary>
    public void PlayGoalKickBuildUp(bool isHomeTeam)
    {
        if (isHomeTeam) return;
        PlayRamp(RampingAudioSources.Jeer, 1f, 6.7f, 0f, kCrowdSoundVolumeLevel);
    }

    public void PlayGoalKickRunUp(bool isHomeTeam)
    {
        if (!isHomeTeam) StopJeer();
        PlayRamp(RampingAudioSources.ConversionBuildUp, 0f, 2.971f, 0f, Side(isHomeTeam));
    }

    public void PlaySprintExcitement(bool isHomeTeam) => PlayRamp(RampingAudioSources.RoarQuiet, 0.5f, 3.35f, 1f, Side(isHomeTeam));
    public void PlayCrowdRoar(bool isHomeTeam) => PlayRamp(RampingAudioSources.RoarQuiet, 0.5f, 3.35f, 1f, Side(isHomeTeam));

    /// <summary>The hooter at the end of a period's time.</summary>
    public void PlayPeriodHooter()
    {
        // Plays directly from its source, without a ramp and at whatever volume the source has.
        if (PeriodHooter.IsAlive() && PeriodHooter!.Clip != null) PeriodHooter.Play();
    }

    public void PlayMatchIntroMusic() => PlayMusic(StadiumMusic, 1f);

    public void PlayMusic(AudioSource? source, float volume) => PlayAmbientEffect(source, volume);

    /// <summary>
    /// Ignores a source that is missing, has no clip or is already playing, so a repeated call
    /// neither restarts the sound nor changes its volume.
    /// </summary>
    public void PlayAmbientEffect(AudioSource? source, float volume)
    {
        if (!HasClip(source) || source!.IsPlaying) return;
        source.Volume = volume;
        source.Play();
    }

    public void StopMusic(AudioSource? source)
    {
        if (source.IsAlive() && source!.IsPlaying) source.Stop();
    }

    public void StopRampingAudio(RampingAudioSources rampingSource) => Ramp(rampingSource).Stop();

    public void StopPlayersRunOut()
    {
        StopRampingAudio(RampingAudioSources.Welcome);
        _playersRunOutStopRequested = false;
    }

    public void StopPlayersRunOutForHaka()
    {
        StopRampingAudio(RampingAudioSources.Welcome);
        _playersRunOutStopForHakaRequested = false;
    }

    public void StopMatchIntroMusic()
    {
        StopMusic(StadiumMusic);
        _stadiumMusicStopRequested = false;
    }

    /// <summary>
    /// Ends both sounds PlayTryScored may have started. The music source is shared with the match
    /// intro, so intro music still playing stops as well.
    /// </summary>
    public void StopTryScored()
    {
        StopMusic(StadiumMusic);
        StopRampingAudio(RampingAudioSources.CheerTry);
        _tryScoredStopRequested = false;
    }

    public void StopRuckVoices()
    {
        StopRampingAudio(RampingAudioSources.RuckVoices);
        _ruckVoicesStopRequested = false;
    }

    public void StopLoopingApplause()
    {
        StopRampingAudio(RampingAudioSources.ClappingQuiet);
        _loopingApplauseStopRequested = false;
    }

    public void StopJeer()
    {
        StopRampingAudio(RampingAudioSources.Jeer);
        _jeerStopRequested = false;
    }

    /// <summary>
    /// Silences reactions, incidentals and the louder layers, but the base bed goes on, as
    /// StopAmbient does not stop it.
    /// </summary>
    public void StopAll()
    {
        EnsureStarted();
        foreach (var ramp in _ramps) ramp.Stop();
        StopAmbient();
    }

    /// <summary>Quietens the extras over the bed; the base bed plays on.</summary>
    public void StopAmbient()
    {
        // Zeroing the excitement makes the layer levels fall on later updates, but only until
        // UpdateCrowdExcitement supplies a new value, which Crowd does every frame while its match
        // is alive.
        _crowdExcitement = 0f;
        if (IsAmbientPlaying())
            foreach (var incidental in Incidental)
                if (incidental.IsAlive() && incidental.IsPlaying) incidental.Stop();
        if (IsSourcePlaying(AmbientLoud)) AmbientLoud!.Stop();
        if (IsSourcePlaying(AmbientLoudest)) AmbientLoudest!.Stop();
    }

    public bool IsAmbientPlaying() => IsSourcePlaying(Ambient);

    /// <summary>
    /// Checks just three ramps, the ones that hold back incidentals; applause, boos or a try cheer
    /// do not.
    /// </summary>
    public bool IsNonAmbientPlaying() =>
        Ramp(RampingAudioSources.Cheer).IsPlaying() || Ramp(RampingAudioSources.Disappointed).IsPlaying() || Ramp(RampingAudioSources.Welcome).IsPlaying();

    /// <summary>
    /// A missing source or one without a clip counts as not playing, so callers can use the source
    /// directly after a true result.
    /// </summary>
    public bool IsSourcePlaying(AudioSource? source) => HasClip(source) && source!.IsPlaying;

    public void UpdateCrowdExcitement(float excitementLevel) => _crowdExcitement = excitementLevel;

    public void UpdateAmbientVolumes() { }
}
