/*
 * Holds the shared rules logic, while subclasses supply point values, limits and kick types. Awake
 * finds the match and stats on the same object, and Start subscribes to state changes, which reset
 * breakdown counts, and to player messages, which are queued until a consumer pops them. Scores
 * are event counts times the subclass's points, and the period-end tests compare those scores
 * under the match's progression settings. A subclass that overrides Start or OnDestroy must call
 * the base version, or the queue and resets lose their listeners.
 */
using System.Numerics;
using Gainline.Engine;

namespace DerirIvav;

/// <summary>
/// Everything in which union and league differ, the period-end tests, the tackle-phase shift and the
/// queue of player messages the rules tree consumes. The score is always recomputed from the filed
/// score messages; there is no score field.
/// </summary>
public abstract class MatchRules : Component
{
    private int _tacklePhaseShift;
    /// <summary>
    /// Stays null when the object has no Match, which is why members test IsAlive before using it.
    /// </summary>
    protected Match? _match;
    protected MatchStats? _matchStats;
    // Room for a burst in one frame (a whole pack told it won the scrum, say), so queueing never grows it in play.
    private const int kQueuedMessagesRoom = 64;
    private readonly Queue<BaseMessage> _messages = new(kQueuedMessagesRoom);
    private Match? _listeningMatch;
    private MatchMessenger? _listeningMessenger;

    /// <summary>Added to the possession team's breakdown count to give the tackle count; 0 after any change of possession.</summary>
    public int TacklePhaseShift
    {
        get => _tacklePhaseShift;
        set => _tacklePhaseShift = value;
    }

    public abstract int TryPoints { get; }
    public abstract int ConversionPoints { get; }
    public abstract int PenaltyPoints { get; }
    public abstract int DropGoalPoints { get; }
    public abstract bool CanMaul { get; }
    public abstract bool IsScrumContested { get; }
    public abstract int AllowedSubstitutionCount { get; }
    public abstract bool CanResubstitutePlayers { get; }
    public abstract int FinalTacklePhaseCount { get; }

    protected override void Awake()
    {
        _match = GetComponent<Match>();
        _matchStats = GetComponent<MatchStats>();
    }

    protected override void Start()
    {
        if (!_match.IsAlive()) return;
        _listeningMatch = _match;
        _match.OnMatchStateChanged.AddListenerIfNotPresent(OnBaseMatchStateChanged);
        _listeningMessenger = _match.Messenger;
        _listeningMessenger?.OnPlayerMessage.AddListenerIfNotPresent(OnPlayerMessage);
    }

    protected override void OnDestroy()
    {
        _listeningMatch?.OnMatchStateChanged.RemoveListener(OnBaseMatchStateChanged);
        _listeningMessenger?.OnPlayerMessage.RemoveListener(OnPlayerMessage);
    }

    private void OnBaseMatchStateChanged(Match.MatchState state)
    {
        // These states begin a fresh count for both teams. Others, such as Ruck, Maul and
        // PlayTheBall, return early, so the count carries on through successive breakdowns. The
        // phase shift is not touched here.
        if (state is not (Match.MatchState.KickOff or Match.MatchState.Scrum or Match.MatchState.Lineout or Match.MatchState.Penalty
            or Match.MatchState.Dropout or Match.MatchState.Conversion or Match.MatchState.RestartKick)) return;
        ResetBreakdowns(_match?.HomeTeam);
        ResetBreakdowns(_match?.AwayTeam);
    }

    private static void ResetBreakdowns(Team? team)
    {
        if (team.IsAlive() && team.TeamAI.IsAlive()) team.TeamAI.ResetConsecutiveBreakdowns();
    }

    /// <summary>
    /// Only the message is kept; a consumer that needs the player has to find it in the message.
    /// </summary>
    private void OnPlayerMessage(Player? player, BaseMessage message) => _messages.Enqueue(message);

    /// <summary>The possession team's successive breakdowns plus the shift; 0 with nobody in possession.</summary>
    public int TacklePhase
    {
        get
        {
            var team = _match.IsAlive() ? _match.PossessionTeam : null;
            if (!team.IsAlive()) return 0;
            int count = team.TeamAI.IsAlive() ? team.TeamAI.ConsecutiveBreakdownCount : 0;
            // Three breakdowns with a shift of -1 give phase 2. Without a live TeamAI the shift
            // alone is returned.
            return count + _tacklePhaseShift;
        }
    }

    public bool HasQueuedMessages => _messages.Count > 0;

    /// <summary>
    /// Returns the oldest message first and throws InvalidOperationException on an empty queue, so
    /// check HasQueuedMessages before each call.
    /// </summary>
    public BaseMessage PopMessage() => _messages.Dequeue();

    public void ClearMessages() => _messages.Clear();

    public virtual int GetScore(Team? team)
    {
        if (!team.IsAlive() || !team.TeamStats.IsAlive()) return 0;
        var stats = team.TeamStats;
        // Two tries, a conversion and a penalty make 2 * 5 + 2 + 3 = 15 with union points, and 2 *
        // 4 + 2 + 2 = 12 with league points.
        return stats.GetEventCount(PlayerStatsEventType.ScoreTry) * TryPoints
            + stats.GetEventCount(PlayerStatsEventType.ScoreConversion) * ConversionPoints
            + stats.GetEventCount(PlayerStatsEventType.ScorePenalty) * PenaltyPoints
            + stats.GetEventCount(PlayerStatsEventType.ScoreDropGoal) * DropGoalPoints;
    }

    public int GetScore(bool homeTeam) =>
        _match.IsAlive() ? GetScore(homeTeam ? _match.HomeTeam : _match.AwayTeam) : 0;

    public abstract KickEvent.KickType GetDefaultKickType(Match.MatchState matchState);

    /// <summary>
    /// Force affects only the last case. A kick-off has one fixed angle whatever the kick type, and
    /// the other listed states take an angle that depends on the type alone.
    /// </summary>
    public virtual float GetDefaultKickProjectileAngle(Match.MatchState matchState, float force)
    {
        var type = GetDefaultKickType(matchState);
        return matchState switch
        {
            Match.MatchState.KickOff => 50f,
            Match.MatchState.Scrum or Match.MatchState.Lineout or Match.MatchState.Penalty or Match.MatchState.Dropout
                or Match.MatchState.Conversion or Match.MatchState.RestartKick => Kick.GetDefaultKickProjectileAngleFixed(type),
            _ => Kick.GetDefaultKickProjectileAngle(type, force),
        };
    }

    /// <summary>A new range on every call; the caller may change it.</summary>
    public virtual MinMaxRangeFloat GetDefaultKickForceRange(Match.MatchState matchState)
    {
        // Tested before the kick type, so a kick-off or dropout has a minimum of 13 and no upper
        // limit even if a subclass maps it to Box. Elsewhere a Box kick is capped at 30.
        if (matchState is Match.MatchState.KickOff or Match.MatchState.Dropout) return new MinMaxRangeFloat(13f, float.PositiveInfinity);
        return GetDefaultKickType(matchState) == KickEvent.KickType.Box
            ? new MinMaxRangeFloat(10f, 30f)
            : new MinMaxRangeFloat(10f, float.PositiveInfinity);
    }

    public abstract Vector2 GetBasicDropoutPosition(Team possessionTeam, Pitch pitch);

    /// <summary>
    /// A missing match, match data or progression falls back to one shared default instance, so the
    /// result should be read and not changed.
    /// </summary>
    private MatchProgressionData Progression => _match?.MatchData?.Progression ?? s_defaultProgression;

    private static readonly MatchProgressionData s_defaultProgression = new();

    private bool ScoresDiffer => GetScore(true) != GetScore(false);

    /// <summary>
    /// Says whether play may stop before time is up. Sudden death is true here even when level;
    /// whether the match is then over is left to CanPeriodEndMatchNow.
    /// </summary>
    public bool CanPeriodEndEarly(Match.MatchPeriod period) => period switch
    {
        Match.MatchPeriod.FirstHalf or Match.MatchPeriod.SecondHalf => false,
        Match.MatchPeriod.ExtraTimeFirstHalf or Match.MatchPeriod.ExtraTimeSecondHalf => Progression.ExtraTimeGoldenPoint && ScoresDiffer,
        Match.MatchPeriod.SuddenDeath => true,
        _ => false,
    };

    /// <summary>
    /// Says whether the match may finish with this period. At 12-12 after the second half it may
    /// only if CanTieEndOfNormalTime is set, while at 12-10 it may either way. Extra time's first
    /// half ends the match only under golden point with the scores apart.
    /// </summary>
    public bool CanPeriodEndMatchNow(Match.MatchPeriod period) => period switch
    {
        Match.MatchPeriod.FirstHalf => false,
        Match.MatchPeriod.SecondHalf => Progression.CanTieEndOfNormalTime || ScoresDiffer,
        Match.MatchPeriod.ExtraTimeFirstHalf => Progression.ExtraTimeGoldenPoint && ScoresDiffer,
        Match.MatchPeriod.ExtraTimeSecondHalf => Progression.CanTieEndOfExtraTime || ScoresDiffer,
        Match.MatchPeriod.SuddenDeath => ScoresDiffer,
        _ => true,
    };

    /// <summary>
    /// A state missing from the table is not an error; it means a running kick from hand.
    /// </summary>
    protected static KickEvent.KickType Lookup(Dictionary<Match.MatchState, KickEvent.KickType> table, Match.MatchState state) =>
        table.TryGetValue(state, out var type) ? type : KickEvent.KickType.RunningHeld;
}
