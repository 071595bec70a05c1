/*
 * Measures one player frame by frame and turns his stored attributes into the ones play should
 * use. OnEnable starts Track, which waits until Start has found the match through the player's
 * team and then adds to the distance, time, maul and carry totals once a frame. The tiring
 * distance it gathers sets Condition, and Condition together with the multiplier gives the Current
 * attributes. UpdateStatAdjustments rebuilds that multiplier in Start and after each score
 * message. Player messages go to HandleMessage, and a kick to touch is measured when the lineout
 * message arrives.
 */
using System.Collections;
using System.Numerics;
using System.Runtime.CompilerServices;
using Gainline.Engine;
using Nimbara.Economy;

namespace DerirIvav;

/// <summary>
/// A player's filed messages, what he has run, played, carried, driven and kicked, and his effective
/// attributes: the database values scaled by his condition (which falls with the distance he runs), then by
/// one multiplier per match from home advantage, team chemistry, dynamic difficulty and the score.
/// </summary>
public class PlayerStats : StatsTracker<PlayerStatsEventType>
{
    public const byte kMaximumAttributeValue = 100;
    public const float kMaximumAttributeValueFloat = 100f;
    public const string kScoreAdjustKey = "attributeAdjustFactorReduction";
    /// <summary>
    /// Percent of the score adjustment taken away per point of lead: at 5, a lead of 10 halves it
    /// and a lead of 20 removes it.
    /// </summary>
    public const int kScoreAdjustDefault = 5;

    // A multiplier outside this range is a bad setting, and at 0 the adjustment would divide by zero.
    public const float kMinimumScoreAdjustMultiplier = 0.5f;
    public const float kMaximumScoreAdjustMultiplier = 2f;
    public const int kMaximumScoreAdjustReduction = 100;

    private static readonly string[] s_scoreMessages = ["ScoreTry", "ScoreConversion", "ScorePenalty", "ScoreDropGoal"];

    public float FullDistanceTravelled { get; set; }
    /// <summary>
    /// Distance run in tiring states, each step multiplied by the clock's timescale. Condition is
    /// worked out from this and not from FullDistanceTravelled.
    /// </summary>
    public float ConditionDistanceTimeTravelled { get; set; }
    /// <summary>
    /// In seconds of official match time, counted only while the match is in control.
    /// </summary>
    public float MatchTimePlayed { get; set; }
    public float MaulDistanceForward { get; set; }
    public float CarryDistanceForward { get; set; }
    public float KickToTouchGain { get; set; }
    /// <summary>Spells with the ball in live play in which he carried it at least <see cref="kMinimumCarryMetres"/>.</summary>
    public int Carries { get; set; }

    // A catch and an instant pass is no carry.
    public const float kMinimumCarryMetres = 1f;

    private Player? _player;
    private Match? _match;
    private GeneralLimits? _generalLimits;
    private TeamData? _teamData;
    private MatchPlayerStatsSetup? _playerStatsSetup;
    private bool _disableCoroutines;
    /// <summary>
    /// With 1 here and 0 for the offset, attributes are scaled by condition alone until
    /// UpdateStatAdjustments has run.
    /// </summary>
    private float _calculatedStatMultiplier = 1f;
    private float _calculatedStatOffset;
    /// <summary>
    /// Kept so that the listener comes off the very messenger it was added to, even when the match
    /// can no longer be reached.
    /// </summary>
    private MatchMessenger? _kickToTouchMessenger;
    /// <summary>
    /// One flag for all settings: the adjustment is worked out again at each score, and a bad
    /// setting would otherwise log a warning every time.
    /// </summary>
    private bool _clampLogged;

    public Player? Player => _player;
    public Match? Match => _match;
    public float MatchTimePlayedMinutes => MatchTimePlayed / 60f;
    public float CalculatedStatMultiplier => _calculatedStatMultiplier;
    public float CalculatedStatOffset => _calculatedStatOffset;

    protected override void Awake()
    {
        base.Awake();
        _player = GetComponent<Player>();
        if (_player.IsAlive()) _player.OnPlayerMessage.AddListenerIfNotPresent(HandleMessage);
    }

    protected override void OnEnable()
    {
        // An earlier OnDisable leaves this true, and Track's loop would then end before measuring
        // anything.
        _disableCoroutines = false;
        StartCoroutine(Track());
        // The fallback for Limits once the player is no longer alive.
        if (_player.IsAlive()) _generalLimits = _player.PlayerLimits.Other;
    }

    protected override void Start()
    {
        base.Start();
        var team = _player.IsAlive() ? _player.Team : null;
        _match = team.IsAlive() ? team.Match : null;
        _playerStatsSetup = _match.IsAlive() ? _match.MatchData?.PlayerStatsSetup : null;
        _teamData = team.IsAlive() ? team.TeamData : null;
        if (_match.IsAlive() && _match.Messenger.IsAlive()) _match.Messenger.OnMatchMessage.AddListenerIfNotPresent(OnMatchMessage);
        // Must come last, as it reads the setup, team data and match found above.
        UpdateStatAdjustments();
    }

    protected override void OnDisable()
    {
        _disableCoroutines = true;
        // The engine stops the routines at once, so the kick-to-touch listener goes here.
        StopKickToTouchTracking();
    }

    protected override void OnDestroy()
    {
        if (_player.IsAlive()) _player.OnPlayerMessage.RemoveListener(HandleMessage);
        if (_match.IsAlive() && _match.Messenger.IsAlive()) _match.Messenger.OnMatchMessage.RemoveListener(OnMatchMessage);
        // Does nothing if OnDisable has already released the messenger, because the field is null
        // by then.
        StopKickToTouchTracking();
    }

    protected override IEqualityComparer<PlayerStatsEventType> CreateComparer() => new Comparer();

    // --- effective attributes ---

    // The player's current table: assembly may hand him his team's after he woke.
    private GeneralLimits? Limits => _player.IsAlive() ? _player.PlayerLimits.Other : _generalLimits;

    /// <summary>
    /// Null once the player is gone, which makes the Current attributes 0 while Condition reads
    /// 100.
    /// </summary>
    private PlayerData? Data => _player.IsAlive() ? _player.PlayerData : null;

    public byte Condition
    {
        get
        {
            var data = Data;
            var limits = Limits;
            if (data == null || limits == null) return kMaximumAttributeValue;
            return limits.GetCondition(data, ConditionDistanceTimeTravelled);
        }
    }

    public byte CurrentTackleSkill => Effective(Data?.TackleSkill);
    public byte CurrentSpeed
    {
        get
        {
            var data = Data;
            if (data == null) return 0;
            // Kept apart from the fallback table below: with no table Condition is a flat 100,
            // while a real table works it out from the distance, so the key must tell the two
            // cases apart.
            var limits = Limits;
            // The same fallback as in GetScaledAttributeModified, so the key records the table the
            // speed really came from.
            var used = limits ?? s_defaultLimits;
            float distance = ConditionDistanceTimeTravelled;
            if (!_speedKnown || !_speedKey.Matches(data, limits, used, distance, _calculatedStatMultiplier, _calculatedStatOffset))
            {
                _speed = Effective(data.Speed);
                _speedKey = new SpeedKey(data, limits, used, distance, _calculatedStatMultiplier, _calculatedStatOffset);
                _speedKnown = true;
            }
            return _speed;
        }
    }
    public byte CurrentStamina => Effective(Data?.Stamina);
    public byte CurrentTechnique => Effective(Data?.Technique);
    public byte CurrentKicking => Effective(Data?.Kicking);
    public byte CurrentPower => Effective(Data?.Power);
    public byte CurrentMental => Effective(Data?.Mental);

    /// <summary>
    /// A missing attribute gives 0 and skips the scaling.
    /// </summary>
    private byte Effective(byte? baseAttribute) => baseAttribute is { } value ? GetScaledAttributeModified(Condition, value) : (byte)0;

    /// <summary>Pushing power: from half the player's weight at no power to all of it at full power.</summary>
    public float CurrentWeightPower
    {
        get
        {
            float weight = Data?.Weight ?? 0f;
            float half = weight / 2f;
            // At weight 100 and power 40 this is 50 + 50 * 40 / 100 = 70. Without player data the
            // weight is 0, and so is the result.
            return half + (weight - half) * CurrentPower / kMaximumAttributeValueFloat;
        }
    }

    public byte GetScaledAttributeModified(byte condition, byte baseAttribute)
    {
        var limits = Limits ?? s_defaultLimits;
        // Held to 0..100 before the multiplier as well as after it. A scaled 120 with a multiplier
        // of 0.9 thus gives 90, where a single clamp at the end would give 100.
        float scaled = Math.Clamp(limits.GetScaledStat(condition, baseAttribute), (byte)0, kMaximumAttributeValue);
        float result = Math.Clamp(scaled * _calculatedStatMultiplier + _calculatedStatOffset, 0f, kMaximumAttributeValueFloat);
        // The clamp above keeps the value within a byte. A half goes to the even number, so 62.5
        // becomes 62 and 63.5 becomes 64.
        return (byte)Math.Round(result, MidpointRounding.ToEven);
    }

    /// <summary>
    /// Shared by all players without a table, so a change to this instance would reach every one of
    /// them.
    /// </summary>
    private static readonly GeneralLimits s_defaultLimits = new();

    // The speed attribute is read a few times a frame for each player (braking, top speed, acceleration): the last one
    // is kept with all it was worked out from, and a read that finds every input the same takes it as it is.
    private SpeedKey _speedKey;
    private bool _speedKnown;
    private byte _speed;

    /// <summary>
    /// Holds each input of the speed calculation. If Condition or the scaling comes to depend on
    /// another value, add it to the fields, the constructor and Matches, or CurrentSpeed will go on
    /// returning an old speed.
    /// </summary>
    private readonly struct SpeedKey
    {
        /// <summary>
        /// Compared by reference. The attribute values are copied as well, because the same object
        /// may have its values changed in place.
        /// </summary>
        private readonly PlayerData _data;
        private readonly GeneralLimits? _limits;
        private readonly byte _speed, _stamina, _initial, _minimum;
        private readonly int _weight, _distance, _multiplier, _offset, _weightMultiplier, _staminaLow, _staminaHigh, _scaleLow, _scaleHigh;

        public SpeedKey(PlayerData data, GeneralLimits? limits, GeneralLimits used, float distance, float multiplier, float offset)
        {
            _data = data;
            _limits = limits;
            _speed = data.Speed;
            _stamina = data.Stamina;
            _weight = Bits(data.Weight);
            _initial = used.InitialCondition;
            _minimum = used.MinimumCondition;
            _weightMultiplier = Bits(used.ConditionWeightMultiplier);
            _staminaLow = Bits(used.ConditionStaminaFactorRange.MinimumValue);
            _staminaHigh = Bits(used.ConditionStaminaFactorRange.MaximumValue);
            _scaleLow = Bits(used.ConditionStatScaleRange.MinimumValue);
            _scaleHigh = Bits(used.ConditionStatScaleRange.MaximumValue);
            _distance = Bits(distance);
            _multiplier = Bits(multiplier);
            _offset = Bits(offset);
        }

        /// <summary>
        /// Comparing bits makes a NaN match itself, so it does not force a new calculation on each
        /// read. Zero and minus zero differ, which costs only one extra calculation.
        /// </summary>
        private static int Bits(float value) => BitConverter.SingleToInt32Bits(value);

        // Against the live inputs, the one that moves most (the distance run) first.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool Matches(PlayerData data, GeneralLimits? limits, GeneralLimits used, float distance, float multiplier, float offset) =>
            _distance == Bits(distance) && ReferenceEquals(_data, data) && ReferenceEquals(_limits, limits) &&
            _speed == data.Speed && _stamina == data.Stamina && _weight == Bits(data.Weight) &&
            _multiplier == Bits(multiplier) && _offset == Bits(offset) &&
            _initial == used.InitialCondition && _minimum == used.MinimumCondition &&
            _weightMultiplier == Bits(used.ConditionWeightMultiplier) &&
            _staminaLow == Bits(used.ConditionStaminaFactorRange.MinimumValue) &&
            _staminaHigh == Bits(used.ConditionStaminaFactorRange.MaximumValue) &&
            _scaleLow == Bits(used.ConditionStatScaleRange.MinimumValue) && _scaleHigh == Bits(used.ConditionStatScaleRange.MaximumValue);
    }

    // --- the multiplier ---

    public void UpdateStatAdjustments()
    {
        // The sum starts from 1 on each call, so repeated calls replace the multiplier and do not
        // pile up.
        var team = _player.IsAlive() ? _player.Team : null;
        var setup = _playerStatsSetup;
        float multiplier = 1f;
        if (setup != null && team.IsAlive() && team.IsHomeTeam) multiplier += setup.HomeTeamAdvantage;
        if (_teamData != null)
        {
            bool forward = _player.IsAlive() && _player.PlayerPosition.IsForwardPosition();
            // The boost is in percent: 3 adds 0.03.
            multiplier += (forward ? _teamData.ForwardsBoost : _teamData.BacksBoost) * 0.01f;
        }
        if (setup != null)
        {
            // A team without attributes counts as 50, the middle of the scale.
            float own = _teamData?.TeamAttributes?.Overall ?? 50f;
            var opposingData = team.IsAlive() && team.OpposingTeam.IsAlive() ? team.OpposingTeam.TeamData : null;
            float opposing = opposingData?.TeamAttributes?.Overall ?? 50f;
            // With a factor of 1, own 60 against 80 gives 0.4 * ((-20 + 30) * 0.01) = 0.04. Own 50
            // against 90 gives 0.5 * ((-40 + 30) * 0.01) = -0.05, so the term can also lower the
            // multiplier. At own 100 it is 0.
            multiplier += (100f - own) * 0.01f
                * ((own - opposing + ((100f - own) + (100f - opposing)) * 0.5f) * 0.01f * setup.DynamicDifficultyScalingFactor);
            // Applied last because it scales the whole sum, home advantage and boosts included.
            if (setup.ShouldApplyScoreBasedAdjustment && team.IsAlive()) multiplier = ApplyScoreAdjustment(multiplier, team, setup);
        }
        _calculatedStatMultiplier = multiplier;
        _calculatedStatOffset = 0f;
    }

    /// <summary>
    /// Multiplies the user's team and divides the AI team by the same figure, so a setting above 1
    /// favours the user and one below 1 the AI. The full figure holds while the user is level or
    /// behind, and fades towards 1 as his lead grows.
    /// </summary>
    private float ApplyScoreAdjustment(float multiplier, Team team, MatchPlayerStatsSetup setup)
    {
        var match = _match.IsAlive() ? _match : team.Match;
        if (!match.IsAlive() || !match.Rules.IsAlive()) return multiplier;
        int own = match.Rules.GetScore(team);
        int opposing = match.Rules.GetScore(team.OpposingTeam);
        int reduction = ClampSetting(MatchKeyValues.Get(kScoreAdjustKey, kScoreAdjustDefault), 0, kMaximumScoreAdjustReduction, kScoreAdjustKey);
        float adjust = ClampSetting(setup.ScoreAdjustMultiplier, kMinimumScoreAdjustMultiplier, kMaximumScoreAdjustMultiplier,
            nameof(MatchPlayerStatsSetup.ScoreAdjustMultiplier));
        // With adjust 1.2, reduction 5 and a lead of 10, fade is 0.2 * 0.5 = 0.1, so the user gets
        // times 1.1 and the AI is divided by 1.1. Clamp01 stops the fade at 1, so a big lead
        // cannot turn the effect round.
        float fade = (adjust - 1f) * Mathf.Clamp01(Math.Abs(own - opposing) * reduction / 100f);
        if (ReferenceEquals(team, match.UserTeam)) return own > opposing ? multiplier * (adjust - fade) : multiplier * adjust;
        // For the AI team, own below opposing means that the user leads. The divisor lies between
        // 1 and adjust, so it cannot reach 0.
        if (ReferenceEquals(team, match.AITeam)) return own < opposing ? multiplier / (adjust - fade) : multiplier / adjust;
        return multiplier;
    }

    /// <summary>
    /// Both bounds are allowed values. A multiplier of 0 becomes 0.5 and one of 3 becomes 2; NaN,
    /// which CompareTo sorts below every number, becomes the minimum.
    /// </summary>
    private T ClampSetting<T>(T value, T minimum, T maximum, string name) where T : struct, IComparable<T>
    {
        if (value.CompareTo(minimum) >= 0 && value.CompareTo(maximum) <= 0) return value;
        var clamped = value.CompareTo(minimum) < 0 ? minimum : maximum;
        if (!_clampLogged)
        {
            _clampLogged = true;
            Log.Warning($"PlayerStats: {name} {value} is outside {minimum}..{maximum}; {clamped} is used.");
        }
        return clamped;
    }

    public void OnMatchMessage(BaseMessage baseMessage)
    {
        // The multiplier depends on the score, so it is refreshed on these messages and not every
        // frame. Messages without a name are passed over.
        if (baseMessage.MessageName != null && Array.IndexOf(s_scoreMessages, baseMessage.MessageName) >= 0) UpdateStatAdjustments();
    }

    // --- measuring routines ---

    private bool Ready => _player.IsAlive() && _match.IsAlive();

    /// <summary>
    /// Needed because _match is set only in Start, while the routine begins in OnEnable. It ends
    /// without losing a frame if both are already there.
    /// </summary>
    private IEnumerator WaitUntilReady()
    {
        while (!Ready) yield return null;
    }

    // One routine measures everything, in the order the separate measures would run: a routine step is an interface
    // call through a shared dispatch stub, and five of them for each player each frame added up.
    private IEnumerator Track()
    {
        yield return WaitUntilReady();
        // Taken after the wait, and afresh each time the component is enabled, so ground covered
        // while it was off is not counted.
        var lastPosition = _player!.PitchPosition;
        float lastTime = ClampedOfficialTime;
        // Both points are null outside a spell. A spell is added to the totals only when it ends,
        // so one still open when the routine stops is dropped.
        Vector2? maulStart = null, maulCurrent = null;
        Vector2? carryStart = null, carryCurrent = null;
        var messenger = _match!.Messenger;
        bool kickTracking = messenger.IsAlive();
        if (kickTracking)
        {
            _kickToTouchMessenger = messenger;
            messenger!.OnTeamMessage.AddListenerIfNotPresent(OnKickToTouchMessage);
        }
        while (!_disableCoroutines)
        {
            yield return null;
            // The measures below use _player and _match without checks of their own and rely on
            // this one.
            if (!Ready) continue;
            TrackDistance(ref lastPosition);
            TrackMatchTime(ref lastTime);
            TrackMaulDistanceForward(ref maulStart, ref maulCurrent);
            TrackCarryDistanceForward(ref carryStart, ref carryCurrent);
        }
        if (kickTracking) StopKickToTouchTracking();
    }

    private void TrackDistance(ref Vector2 last)
    {
        var current = _player!.PitchPosition;
        if (_match!.IsInControl)
        {
            // A straight line between two frames, counted in any state while the match is in
            // control.
            float distance = Vector2.Distance(current, last);
            FullDistanceTravelled += distance;
            if (TiresInState(_match.State))
                ConditionDistanceTimeTravelled += distance * (_match.Clock.IsAlive() ? _match.Clock.Timescale : 1f);
        }
        // Moved on even when the match is not in control, so a player repositioned then does not
        // gain that distance when control returns.
        last = current;
    }

    // Restarts and set pieces are walked to, not run: they do not tire.
    private static bool TiresInState(Match.MatchState state) => state is Match.MatchState.OpenPlay or Match.MatchState.Ruck
        or Match.MatchState.Maul or Match.MatchState.Stopped or Match.MatchState.PlayTheBall;

    /// <summary>
    /// Unlike the tiring states this leaves out Stopped, so a carry ends when play stops even if he
    /// still holds the ball.
    /// </summary>
    private static bool IsLivePlay(Match.MatchState state) =>
        state is Match.MatchState.OpenPlay or Match.MatchState.Ruck or Match.MatchState.Maul or Match.MatchState.PlayTheBall;

    private float ClampedOfficialTime => _match.IsAlive() && _match.Clock.IsAlive() ? _match.Clock.CurrentOfficialTimeClamped : 0f;

    private void TrackMatchTime(ref float last)
    {
        float current = ClampedOfficialTime;
        // A clock set back adds nothing: from 2400 to 2390 gives 0 and not -10, and counting goes
        // on from 2390.
        if (_match!.IsInControl) MatchTimePlayed += MathF.Max(current - last, 0f);
        last = current;
    }

    /// <summary>
    /// Turns a pitch Y into ground gained in the team's direction of attack. Without a team, Y is
    /// taken as it stands.
    /// </summary>
    private float HeadingY => _player.IsAlive() && _player.Team.IsAlive() ? _player.Team.TeamHeading.Y : 1f;

    private void TrackMaulDistanceForward(ref Vector2? start, ref Vector2? current)
    {
        var breakdown = _match!.CurrentBreakdown;
        bool near = _match.State == Match.MatchState.Maul && breakdown != null && breakdown.IsPlayerNear(_player!);
        if (near)
        {
            // The half-back feeding the maul is not driving it.
            if (ReferenceEquals(breakdown!.GetAllocatedHalfBack(_player!.Team), _player)) return;
            // Measured from where the maul began and not from where he joined, so a late arrival
            // is credited with its ground from the start.
            start ??= breakdown.InitialPosition;
            current = breakdown.CurrentPosition;
        }
        else if (start is { } from && current is { } to)
        {
            // Added once, when he leaves or the maul ends. With heading -1, a maul moving from Y
            // 10 to Y 4 gains 6; one pushed back counts 0.
            MaulDistanceForward += MathF.Max((to - from).Y * HeadingY, 0f);
            start = current = null;
        }
    }

    private void TrackCarryDistanceForward(ref Vector2? start, ref Vector2? current)
    {
        if (IsLivePlay(_match!.State) && _player!.PlayerInPossession())
        {
            // Y of the relative position is used as forward as it is, while the maul measure works
            // on pitch positions and needs HeadingY.
            var position = _player.RelativePitchPosition;
            start ??= position;
            current = position;
        }
        else if (start is { } from && current is { } to)
        {
            CarryDistanceForward += MathF.Max(to.Y - from.Y, 0f);
            // Start to end in a straight line and in any direction: 3 metres sideways is a carry
            // with no forward gain, and a run that loops back to its start is none.
            if (Vector2.Distance(from, to) >= kMinimumCarryMetres) Carries++;
            start = current = null;
        }
    }

    private void StopKickToTouchTracking()
    {
        // Reached from OnDisable, OnDestroy and the end of Track, so it must allow for having run
        // before.
        if (_kickToTouchMessenger != null) _kickToTouchMessenger.OnTeamMessage.RemoveListener(OnKickToTouchMessage);
        _kickToTouchMessenger = null;
    }

    private void OnKickToTouchMessage(Team? team, BaseMessage message)
    {
        // Only a lineout message raised for his own team is looked at; the checks below then
        // narrow it to his own kick.
        if (!_player.IsAlive() || !ReferenceEquals(team, _player.Team) || message.MessageName != "Lineout") return;
        var ball = _match.IsAlive() ? _match.Ball : null;
        // The ball must have been his last, or each player in the team would be credited with the
        // same kick.
        if (!ball.IsAlive() || !ReferenceEquals(ball.PreviousPossessionPlayer, _player)) return;
        if (message is not InfringementMessage infringement) return;
        // The first two types count as they stand. An indirect exit may also come from a ball that
        // was not kicked, so there the previous ball mode decides.
        bool counts = infringement.InfringementType is "KickIntoTouchDirectInside22" or "PenaltyKickIntoTouch"
            || (infringement.InfringementType == "IntoTouchIndirect" && ball.PreviousBallMode == Ball.Mode.Kicked);
        if (!counts) return;
        float heading = HeadingY;
        // Length along the pitch is Z in the ball mode's start position but Y in the pitch
        // position. With heading -1, a kick from 20 that goes out at -15 gives -20 and 15, a gain
        // of 35.
        float kicked = heading * ball.PreviousBallModeStartPosition.Z;
        float landed = heading * ball.PitchPosition.Y;
        KickToTouchGain += MathF.Max(landed - kicked, 0f);
    }

    private sealed class Comparer : IEqualityComparer<PlayerStatsEventType>
    {
        /// <summary>
        /// Equality and hash code both use the enum's int value, so equal keys have equal hashes,
        /// as a hash table requires.
        /// </summary>
        public bool Equals(PlayerStatsEventType x, PlayerStatsEventType y) => (int)x == (int)y;
        public int GetHashCode(PlayerStatsEventType obj) => (int)obj;
    }
}
