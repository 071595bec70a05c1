/*
 * Turns the ball's position and match events into an excitement value from 0 to 1, and drives the
 * crowd's shader mood, camera flashes and audio from it. OnMatchCreated must first be given a live
 * match: it resets the mood and subscribes to the match's events. Each Update then takes a target
 * from the ball, moves the current value towards it, requests the matching mood through
 * SetSequence and advances any timed change. Event handlers can make the value jump between
 * frames, after which the ball takes over again. Shader values collect in one property block,
 * which Update hands to the renderers.
 */
using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.Rendering;

namespace DerirIvav;

/// <summary>
/// The stands' spectators: an excitement value that follows the ball and the score, turned into one of four moods
/// that the crowd shader blends between, the camera flashes in the stands, and the match moments handed to the crowd's audio.
/// </summary>
public class Crowd : Component
{
    /// <summary>
    /// The values go to the shader as floats and are wrapped modulo kExcitementLevels, so the four
    /// moods must stay numbered 0 to 3 without gaps. None marks an empty pending or stacked slot.
    /// </summary>
    public enum ExcitementLevel
    {
        None = -1,
        Idle = 0,
        Restless = 1,
        Excited = 2,
        Ecstatic = 3,
    }

    /// <summary>
    /// Timer changes are advanced by AdvanceChange. Excitement marks a request with no transition
    /// time, which stays pending until a forced SetSequence.
    /// </summary>
    public enum ChangeType
    {
        None = -1,
        Timer = 0,
        Excitement = 1,
    }

    public const int kRows = 32;
    /// <summary>
    /// Must stay 1 / kRows (1 / 32 = 0.03125), because AdvanceAnimation multiplies a row number by
    /// it to get the texture offset.
    /// </summary>
    public const float kRowHeight = 0.03125f;
    public const int kColumns = 8;
    public const float kColumnWidth = 0.125f;
    public const int kExcitementLevels = 4;
    public const float kWaitTime = 3f;
    public const float kBlendTime = 1f;
    public const float kCrowdExcitementStartingLevel = 0.3f;
    public const float kCrowdExcitementLevelPreMatch = 0.6f;
    public const float kCrowdExcitementLevelKickoff = 0.6f;
    public const float kCrowdExcitementLevelFaceOff = 0.3f;
    public const float kCrowdExcitementLevelGoalScored = 1f;
    public const float kCrowdExcitementEndOfPeriod = 0.4f;
    public const float kCrowdExcitementLevelReplay = 0.6f;
    public const float kCrowdExcitementLevelAwayGoalReplay = 0.3f;
    public const float kCrowdExcitementLevelAwayGoal = 0f;
    public const float kCrowdExcitementMaximumGoalDistance = 30f;
    public const float kCrowdExcitementAdjustmentSpeed = 1f;
    public const float kCrowdExcitementAwayTeamInPossessionFactor = 0.5f;
    public const float kReplayResetCrowdForcedUpdateTime = 5f;
    /// <summary>
    /// SetSequenceFromExcitement tests these three thresholds from the lowest up, so they must stay
    /// in rising order.
    /// </summary>
    public const float kCrowdSeatedThreshold = 0.3f;
    public const float kCrowdSeatedExcitedThreshold = 0.6f;
    public const float kCrowdStandingVeryExcitedThreshold = 0.999f;
    public const float kCrowdStateChangeTime = 3f;
    public const float kCrowdStateChangeExcited = 1f;

    public MeshRenderer[] CrowdRenderers = [];
    public float AnimationFPS = 30f;
    public ExcitementLevel Excitement = ExcitementLevel.Idle;
    public ParticleSystem[] CameraFlashParticleSystems = [];
    public float IdleEmissionRate = 0.2f;
    public float RestlessEmissionRate = 1f;
    public float ExcitedEmissionRate = 10f;
    public float EcstaticEmissionRate = 4f;
    public QualityFieldFloat IntroEmissionRate = new(0.5f, 1f, 2f, 3f);
    public float RandomStartDelay = 0.6f;
    public Match? CurrentMatch;
    public CrowdAudio? AudioSystem;

    private static Crowd? s_instance;

    private MaterialPropertyBlock _block = new();
    private float _animationTimer;
    private ExcitementLevel _realExcitement;
    private float _testBlendTimer;
    private float _targetCrowdExcitement;
    private float _currentCrowdExcitement;
    private ExcitementLevel _nextExcitement = ExcitementLevel.None;
    private ExcitementLevel _stackedExcitement = ExcitementLevel.None;
    private float _stackedChangeTime;
    private ChangeType _changeType = ChangeType.None;
    private float _changeTime;
    private float _elapsedChangeTime;
    private bool _matchConfigured;
    private bool _matchReachedFirstKickOffStateOrFirstTutorialStage;
    // Flash systems wait out their start delay before they first play.
    private float[] _flashStartDelays = [];
    private PitchAreaTriggers? _ballTriggers;
    private MatchMessenger? _messenger;
    private MatchClock? _clock;
    private Director? _director;

    public static Crowd? Instance => s_instance.IsAlive() ? s_instance : null;
    public float TargetCrowdExcitement => _targetCrowdExcitement;
    public float CurrentCrowdExcitement => _currentCrowdExcitement;
    public ExcitementLevel NextExcitement => _nextExcitement;
    public ExcitementLevel StackedExcitement => _stackedExcitement;
    public ChangeType PendingChangeType => _changeType;
    public bool MatchConfigured => _matchConfigured;
    public bool PastIntro => _matchReachedFirstKickOffStateOrFirstTutorialStage;
    public MaterialPropertyBlock PropertyBlock => _block;

    protected override void Awake()
    {
        // A second live crowd destroys its own GameObject before claiming the instance. OnDestroy
        // clears the instance only for its holder, so the first crowd stays registered.
        if (Instance != null && !ReferenceEquals(s_instance, this))
        {
            Destroy(GameObject);
            return;
        }
        s_instance = this;
        _realExcitement = Excitement;
        // Fills the pending slot without setting a change type, so AdvanceChange ignores it and
        // unforced requests are only stacked. The forced SetSequence in OnMatchCreated empties the
        // slot.
        _nextExcitement = (ExcitementLevel)(((int)Excitement + PresentationRandom.Stream.Range(1, 4)) % kExcitementLevels);
        _block = new MaterialPropertyBlock();
    }

    protected override void OnDestroy()
    {
        RemoveListeners();
        if (ReferenceEquals(s_instance, this)) s_instance = null;
    }

    /// <summary>Binds the crowd to the loaded match; without a match nothing is configured.</summary>
    public void OnMatchCreated(Match? match)
    {
        if (!match.IsAlive())
        {
            Log.Error("Crowd: OnMatchCreated without a match; the crowd is not configured.");
            return;
        }
        // Must run before CurrentMatch is replaced, since it unsubscribes OnTeamsEnterPitch
        // through that field; otherwise the old match would keep calling this crowd. It also stops
        // a repeated call from subscribing twice.
        RemoveListeners();
        CurrentMatch = match;
        _block.SetColor(ShaderProperty.HomeColour, match!.HomeTeam?.TeamData?.HomeColour ?? Color.White);
        _block.SetColor(ShaderProperty.AwayColour, match.AwayTeam?.TeamData?.HomeColour ?? Color.White);
        _matchConfigured = true;

        _flashStartDelays = new float[CameraFlashParticleSystems.Length];
        for (int i = 0; i < CameraFlashParticleSystems.Length; i++)
        {
            var flashes = CameraFlashParticleSystems[i];
            // A missing system keeps the default delay of 0; StartDelayedFlashes counts it down
            // and skips the Play.
            if (!flashes.IsAlive()) continue;
            _flashStartDelays[i] = PresentationRandom.Stream.Range(0f, RandomStartDelay);
            flashes.Stop(clear: true);
        }

        SetSequence(ExcitementLevel.Restless, true, 0f);
        _animationTimer = 0f;
        _testBlendTimer = 0f;
        _block.SetFloat(ShaderProperty.Timer, 0f);

        if (match.Ball.IsAlive())
        {
            _ballTriggers = match.Ball!.GetComponent<PitchAreaTriggers>();
            _ballTriggers?.OnEnterLocation.AddListener(OnBallEnteredLocation);
        }
        _messenger = match.Messenger;
        _messenger?.OnMatchMessage.AddListener(OnMatchMessage);
        match.OnTeamsEnterPitch.AddListener(OnTeamsEnterPitch);
        _clock = match.Clock;
        _clock?.OnPeriodTimeEnded.AddListener(OnPeriodTimeEnded);
        _director = match.Director.IsAlive() ? match.Director : StadiumPhysicsRoot.Instance?.Director;
        if (_director.IsAlive()) _director!.OnDirectorStateChanged.AddListener(OnDirectorStateChanged);

        SetSequence(ExcitementLevel.Restless, false, kCrowdStateChangeTime);
    }

    private void RemoveListeners()
    {
        if (_ballTriggers.IsAlive()) _ballTriggers!.OnEnterLocation.RemoveListener(OnBallEnteredLocation);
        _ballTriggers = null;
        _messenger?.OnMatchMessage.RemoveListener(OnMatchMessage);
        _messenger = null;
        if (CurrentMatch.IsAlive()) CurrentMatch!.OnTeamsEnterPitch.RemoveListener(OnTeamsEnterPitch);
        _clock?.OnPeriodTimeEnded.RemoveListener(OnPeriodTimeEnded);
        _clock = null;
        if (_director.IsAlive()) _director!.OnDirectorStateChanged.RemoveListener(OnDirectorStateChanged);
        _director = null;
    }

    /// <summary>
    /// The order matters: the target is set before the current value moves, the mood is requested
    /// from the moved value, and AdvanceChange comes after the request so that a new change already
    /// gains this frame's time. The renderers get the block last, even when no match is configured.
    /// </summary>
    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (_matchConfigured && CurrentMatch.IsAlive())
        {
            UpdateBallTarget(CurrentMatch!);
            // Moves at 1 unit per second: from 1 after a home try, with a ball target of 0.5, the
            // value settles in half a second. The clamp covers out-of-range levels passed to
            // MatchSetNewCrowdExcitementLevel.
            _currentCrowdExcitement = Mathf.Clamp01(Mathf.MoveTowards(_currentCrowdExcitement, _targetCrowdExcitement, dt * kCrowdExcitementAdjustmentSpeed));
            SetSequenceFromExcitement(_currentCrowdExcitement);
            if (AudioSystem.IsAlive()) AudioSystem!.UpdateCrowdExcitement(_currentCrowdExcitement);
            AdvanceAnimation(dt);
            AdvanceChange(dt);
            if (!_matchReachedFirstKickOffStateOrFirstTutorialStage && CurrentMatch!.State is Match.MatchState.KickOff or Match.MatchState.RestartKick)
                _matchReachedFirstKickOffStateOrFirstTutorialStage = true;
            StartDelayedFlashes(dt);
            UpdateCameraFlashes();
        }
        foreach (var renderer in CrowdRenderers)
            if (renderer.IsAlive()) renderer.SetPropertyBlock(_block);
    }

    /// <summary>
    /// Overwrites the target whenever it can, so a target set by an event lasts only until the next
    /// Update. Without a live ball, pitch or watched team the last target stands.
    /// </summary>
    private void UpdateBallTarget(Match match)
    {
        var ball = match.Ball;
        var pitch = match.Pitch;
        if (!ball.IsAlive() || !pitch.IsAlive()) return;
        // Home is watched whenever away is not in possession, so also when no team has the ball.
        bool awayInPossession = match.AwayTeam.IsAlive() && ReferenceEquals(match.PossessionTeam, match.AwayTeam);
        var team = awayInPossession ? match.AwayTeam : match.HomeTeam;
        if (!team.IsAlive()) return;
        // Mirrors the ball's coordinates for a team heading towards negative Y, so that a larger
        // value means closer to the opponents' line for either side. With a negative heading, a
        // ball at Z = -20 becomes 20.
        float sign = team!.TeamHeading.Y < 0f ? -1f : 1f;
        var p = ball!.EffectivePosition;
        var relative = new Vector2(p.X * sign, p.Z * sign);
        _targetCrowdExcitement = TargetFor(pitch!.GetNormalisedPosition(relative).Y, awayInPossession);
    }

    /// <summary>The ball-driven excitement at a normalised distance along the pitch from the watched team's own try line (-1) to the opponents' (1).</summary>
    public static float TargetFor(float alongNormalised, bool awayInPossession)
    {
        // Maps -1..1 to 0..1: an input of 0.5 gives (0.5 + 1) * 0.5 = 0.75, halved to 0.375 for
        // the away team. An away attack therefore peaks at 0.5, inside the Restless band.
        float target = (Math.Clamp(alongNormalised, -1f, 1f) + 1f) * 0.5f;
        return awayInPossession ? target * kCrowdExcitementAwayTeamInPossessionFactor : target;
    }

    /// <summary>
    /// Picks the sheet row from elapsed time and takes each full cycle off the timer too, so both
    /// stay in step. At 30 frames per second a timer of 1.1 s gives frame 33, which wraps to 1 and
    /// an offset of 0.03125. With AnimationFPS at 0 the loop, and so its division, is not entered.
    /// </summary>
    internal void AdvanceAnimation(float dt)
    {
        _animationTimer += dt;
        float frame = _animationTimer * AnimationFPS;
        while (frame >= kRows)
        {
            frame -= kRows;
            _animationTimer -= kRows / AnimationFPS;
        }
        _block.SetVector(ShaderProperty.MainTexST, new Vector4(1f, 1f, 0f, MathF.Floor(frame) * kRowHeight));
    }

    /// <summary>
    /// When the time is up, the pending mood becomes current through a forced SetSequence, and a
    /// stacked request then starts as the next change. If the stacked mood is the one just reached,
    /// SetSequence drops it.
    /// </summary>
    internal void AdvanceChange(float dt)
    {
        if (_changeType != ChangeType.Timer) return;
        _elapsedChangeTime += dt;
        if (_elapsedChangeTime >= _changeTime)
        {
            SetSequence(_nextExcitement, true, 0f);
            if (_stackedExcitement != ExcitementLevel.None)
            {
                var stacked = _stackedExcitement;
                _stackedExcitement = ExcitementLevel.None;
                SetSequence(stacked, false, _stackedChangeTime);
            }
        }
        // Gives the shader the blend's progress: 1.5 s into a 3 s change it is 0.5. A finished
        // change with no successor leaves the change time at 0, and the test avoids dividing 0 by
        // 0.
        _block.SetFloat(ShaderProperty.Timer, _changeTime > 0f ? _elapsedChangeTime / _changeTime : 0f);
    }

    /// <summary>
    /// A negative delay marks a system as started, so it is played once per binding. The second
    /// bound covers the systems array being swapped for a shorter one after OnMatchCreated.
    /// </summary>
    private void StartDelayedFlashes(float dt)
    {
        for (int i = 0; i < _flashStartDelays.Length && i < CameraFlashParticleSystems.Length; i++)
        {
            if (_flashStartDelays[i] < 0f) continue;
            _flashStartDelays[i] -= dt;
            if (_flashStartDelays[i] < 0f && CameraFlashParticleSystems[i].IsAlive()) CameraFlashParticleSystems[i].Play();
        }
    }

    /// <summary>Sets every flash system's rate to the mood's, or the device's intro rate before the first kick-off.</summary>
    public void UpdateCameraFlashes()
    {
        float rate = _matchReachedFirstKickOffStateOrFirstTutorialStage ? RateOf(Excitement) : IntroEmissionRate.GetValue();
        foreach (var flashes in CameraFlashParticleSystems)
            if (flashes.IsAlive()) flashes.RateOverTime = rate;
    }

    private float RateOf(ExcitementLevel level)
    {
        switch (level)
        {
            case ExcitementLevel.Idle: return IdleEmissionRate;
            case ExcitementLevel.Restless: return RestlessEmissionRate;
            case ExcitementLevel.Excited: return ExcitedEmissionRate;
            case ExcitementLevel.Ecstatic: return EcstaticEmissionRate;
            default:
                Log.Error("Excitement level not found!");
                return IdleEmissionRate;
        }
    }

    /// <summary>The mood for an excitement value, requested with its change time.</summary>
    public void SetSequenceFromExcitement(float excitementAmount)
    {
        // Upper bounds are exclusive: 0.3 already gives Restless, and 0.6, the kick-off level,
        // gives Excited. Blends into the two calmer moods take 3 s, into the two livelier ones 1
        // s.
        if (excitementAmount < kCrowdSeatedThreshold) SetSequence(ExcitementLevel.Idle, false, kCrowdStateChangeTime);
        else if (excitementAmount < kCrowdSeatedExcitedThreshold) SetSequence(ExcitementLevel.Restless, false, kCrowdStateChangeTime);
        else if (excitementAmount < kCrowdStandingVeryExcitedThreshold) SetSequence(ExcitementLevel.Excited, false, kCrowdStateChangeExcited);
        else SetSequence(ExcitementLevel.Ecstatic, false, kCrowdStateChangeExcited);
    }

    /// <summary>
    /// Runs one change at a time. A forced call switches at once and cancels the pending change but
    /// keeps the stacked request, which AdvanceChange relies on. An unforced call during a blend
    /// overwrites the single stacked slot, so the latest request wins.
    /// </summary>
    public void SetSequence(ExcitementLevel state, bool force, float transitionTime)
    {
        if (force)
        {
            Excitement = state;
            _realExcitement = state;
            _block.SetFloat(ShaderProperty.StateFrom, (float)state);
            _block.SetFloat(ShaderProperty.Timer, 0f);
            _nextExcitement = ExcitementLevel.None;
            ResetChangeType();
            return;
        }
        if (_nextExcitement != ExcitementLevel.None)
        {
            _stackedExcitement = state;
            _stackedChangeTime = transitionTime;
            return;
        }
        // Tested after the stacking branch on purpose: during a blend from Idle to Restless,
        // Excitement is still Idle, and a request for Idle must be stacked to bring the crowd back
        // afterwards.
        if (state == Excitement) return;
        _nextExcitement = state;
        _block.SetFloat(ShaderProperty.StateTo, (float)state);
        _elapsedChangeTime = 0f;
        _changeTime = transitionTime > 0f ? transitionTime : 0f;
        _changeType = transitionTime > 0f ? ChangeType.Timer : ChangeType.Excitement;
    }

    public void ResetChangeType()
    {
        _changeType = ChangeType.None;
        _changeTime = 0f;
        _elapsedChangeTime = 0f;
    }

    /// <summary>
    /// Without forceChange the current value follows the target at the adjustment speed; with it
    /// the value jumps at once.
    /// </summary>
    public void MatchSetNewCrowdExcitementLevel(float excitementLevel, bool forceChange)
    {
        _targetCrowdExcitement = excitementLevel;
        if (forceChange) _currentCrowdExcitement = excitementLevel;
    }

    /// <summary>Unused by the game: steps the mood round every three seconds, for looking at the sheet.</summary>
    public void TestUpdate()
    {
        _testBlendTimer += Time.DeltaTime;
        if (_testBlendTimer <= kWaitTime) return;
        SetSequence((ExcitementLevel)(((int)Excitement + PresentationRandom.Stream.Range(1, 4)) % kExcitementLevels), false, kBlendTime);
        _testBlendTimer = 0f;
    }

    public void ResetReplayAnimatedCrowd() { }

    /// <summary>
    /// Also false when the message has no live player or the match is gone, so such a score gets
    /// the away reaction.
    /// </summary>
    private bool IsHome(BaseMessage message) =>
        message.ReferencePlayer.IsAlive() && CurrentMatch.IsAlive() && ReferenceEquals(message.ReferencePlayer!.Team, CurrentMatch!.HomeTeam);

    private void OnBallEnteredLocation(PitchLocation location) { }

    /// <summary>
    /// A try plays audio and forces the excitement, to 1 for home or 0 for away. The kicked scores
    /// only play audio and leave the value to the ball. Unlisted names do nothing.
    /// </summary>
    internal void OnMatchMessage(BaseMessage message)
    {
        switch (message.MessageName)
        {
            case null:
                return;
            case "ScoreTry":
                bool home = IsHome(message);
                if (AudioSystem.IsAlive()) AudioSystem!.PlayTryScored(home);
                MatchSetNewCrowdExcitementLevel(home ? kCrowdExcitementLevelGoalScored : kCrowdExcitementLevelAwayGoal, true);
                return;
            case "ScoreConversion" or "ScorePenalty" or "ScoreDropGoal":
                if (AudioSystem.IsAlive()) AudioSystem!.PlayGoalScored(IsHome(message));
                return;
            case "FirstKickOff":
                MatchSetNewCrowdExcitementLevel(kCrowdExcitementLevelKickoff, true);
                if (AudioSystem.IsAlive()) AudioSystem!.PlayKickoffExcitement();
                return;
        }
    }

    private void OnTeamsEnterPitch(Team? first, Team? second)
    {
        MatchSetNewCrowdExcitementLevel(kCrowdExcitementLevelPreMatch, true);
        if (AudioSystem.IsAlive()) AudioSystem!.PlayPlayersRunOut();
    }

    /// <summary>
    /// Ends the run-out sound that OnTeamsEnterPitch starts with constant play; states other than
    /// these two leave it running.
    /// </summary>
    private void OnDirectorStateChanged(DirectorState.HighLevelState state)
    {
        if (state is not (DirectorState.HighLevelState.MatchInPlay or DirectorState.HighLevelState.NationalAnthem)) return;
        if (AudioSystem.IsAlive()) AudioSystem!.StopPlayersRunOut();
    }

    // A stadium without crowd audio must not fail the clock's event, so the hooter asks too.
    private void OnPeriodTimeEnded(Match.MatchPeriod period, MatchClock clock)
    {
        if (AudioSystem.IsAlive()) AudioSystem!.PlayPeriodHooter();
    }

    /// <summary>
    /// This and the handlers below pass a match moment to the audio without touching the excitement
    /// value, and do nothing when no AudioSystem is alive.
    /// </summary>
    public void OnKickMissed(bool homeTeam) { if (AudioSystem.IsAlive()) AudioSystem!.PlayDisappointment(homeTeam); }
    public void OnDangerousTackle() { if (AudioSystem.IsAlive()) AudioSystem!.PlayDangerousTackle(); }
    public void OnYellowCard(bool homeTeam) { if (AudioSystem.IsAlive()) AudioSystem!.PlayYellowCard(homeTeam); }
    public void OnTackle(bool homeTeam) { if (AudioSystem.IsAlive()) AudioSystem!.PlayTackleReaction(homeTeam); }
    public void OnTurnover(bool homeTeam) { if (AudioSystem.IsAlive()) AudioSystem!.PlayBallTurnedOver(homeTeam); }
    public void OnLineoutWon(bool homeTeam) { if (AudioSystem.IsAlive()) AudioSystem!.PlayLineoutWon(homeTeam); }
    public void OnMatchHalfEnded() { if (AudioSystem.IsAlive()) AudioSystem!.PlayHalfTime(); }

    /// <summary>
    /// Importance 0 brings applause whoever won, 1 and 2 pass the winner on, and other values play
    /// nothing.
    /// </summary>
    public void OnMatchEnded(bool homeWin, int matchImportance)
    {
        if (!AudioSystem.IsAlive()) return;
        switch (matchImportance)
        {
            case 0: AudioSystem!.PlayLoopingApplause(); break;
            case 1: AudioSystem!.PlayWinMatch(homeWin); break;
            case 2: AudioSystem!.PlayWinTournament(homeWin); break;
        }
    }
}
