using Gainline.Engine;

namespace DerirIvav;

/// <summary>
/// One team's figures over a stretch of the match: scores from the players' filed messages, possession and territory
/// from the team's times, and the counts the statistics do not file (passes, kicks in play, set pieces, turnovers).
/// </summary>
public sealed class TeamFigures
{
    public string Team = "";
    public int Points, Tries, Conversions, PenaltyGoals, DropGoals;
    public float PossessionSeconds, DefensiveTerritorySeconds;
    // Fractions of the stretch, filled when two teams' figures are paired.
    public float Possession = 0.5f, Territory = 0.5f;
    public int Passes, Offloads, Carries;
    public float Metres;
    public int KicksInPlay, TacklesMade, TacklesMissed, Rucks, Mauls, Scrums, LineoutsWon, LineoutsLost;
    public int PenaltiesConceded, KnockOns, Turnovers, Sets;

    public TeamFigures Minus(TeamFigures earlier) => new TeamFigures().SetToDifference(this, earlier);

    /// <summary>Makes these figures <paramref name="later"/> less <paramref name="earlier"/>; the shares stay even until paired.</summary>
    public TeamFigures SetToDifference(TeamFigures later, TeamFigures earlier)
    {
        Team = later.Team;
        Points = later.Points - earlier.Points;
        Tries = later.Tries - earlier.Tries;
        Conversions = later.Conversions - earlier.Conversions;
        PenaltyGoals = later.PenaltyGoals - earlier.PenaltyGoals;
        DropGoals = later.DropGoals - earlier.DropGoals;
        PossessionSeconds = later.PossessionSeconds - earlier.PossessionSeconds;
        DefensiveTerritorySeconds = later.DefensiveTerritorySeconds - earlier.DefensiveTerritorySeconds;
        Possession = Territory = 0.5f;
        Passes = later.Passes - earlier.Passes;
        Offloads = later.Offloads - earlier.Offloads;
        Carries = later.Carries - earlier.Carries;
        Metres = later.Metres - earlier.Metres;
        KicksInPlay = later.KicksInPlay - earlier.KicksInPlay;
        TacklesMade = later.TacklesMade - earlier.TacklesMade;
        TacklesMissed = later.TacklesMissed - earlier.TacklesMissed;
        Rucks = later.Rucks - earlier.Rucks;
        Mauls = later.Mauls - earlier.Mauls;
        Scrums = later.Scrums - earlier.Scrums;
        LineoutsWon = later.LineoutsWon - earlier.LineoutsWon;
        LineoutsLost = later.LineoutsLost - earlier.LineoutsLost;
        PenaltiesConceded = later.PenaltiesConceded - earlier.PenaltiesConceded;
        KnockOns = later.KnockOns - earlier.KnockOns;
        Turnovers = later.Turnovers - earlier.Turnovers;
        Sets = later.Sets - earlier.Sets;
        return this;
    }

    /// <summary>Back to the figures of a new instance, so one can be filled again.</summary>
    public void Clear() => SetToDifference(s_empty, s_empty);

    private static readonly TeamFigures s_empty = new();

    /// <summary>Splits possession and territory between two teams; an even split while neither has any time.</summary>
    public static void Pair(TeamFigures home, TeamFigures away)
    {
        home.Possession = Share(home.PossessionSeconds, away.PossessionSeconds);
        away.Possession = 1f - home.Possession;
        // A team's territory is the time the ball spends in the other team's half.
        home.Territory = Share(away.DefensiveTerritorySeconds, home.DefensiveTerritorySeconds);
        away.Territory = 1f - home.Territory;
    }

    private static float Share(float own, float other) => own + other > 0f ? own / (own + other) : 0.5f;
}

/// <summary>Home and away figures for one period.</summary>
public sealed record PeriodFigures(Match.MatchPeriod Period, TeamFigures Home, TeamFigures Away);

/// <summary>
/// The match's result and statistics per team and per period, read from the match's own statistics and counted from the
/// message bus, the ball and the state changes where the statistics file nothing. Counters only grow; a period's figures
/// are the difference of the totals at its end and at its start.
/// </summary>
public sealed class MatchReport : Component
{
    private sealed class Counters
    {
        public int Passes, Offloads, KicksInPlay, TacklesMade, TacklesMissed, Rucks, Mauls, Scrums, PenaltiesConceded, KnockOns, Turnovers, Sets;
    }

    private Match? _match;
    private MatchMessenger? _messenger;
    private Ball? _ball;
    private readonly Counters _home = new(), _away = new();
    private readonly List<PeriodFigures> _periods = new(kPeriodKinds);
    // Made with the report, so a period's end makes nothing in play: a period's figures once for each kind of period
    // (a period split by a loss of control takes new ones), and the totals at a period's start and at its end.
    private const int kPeriodKinds = (int)Match.MatchPeriod.KickingCompetition + 1;
    private readonly PeriodFigures?[] _madeAhead = MakeAhead();
    private readonly TeamFigures _homeAtPeriodStart = new(), _awayAtPeriodStart = new();
    private readonly TeamFigures _homeNow = new(), _awayNow = new();
    private bool _started;
    private bool _periodOpen;
    private Match.MatchPeriod _openPeriod;
    private Team? _lastPossessionTeam;
    private Team? _trackedPossessionTeam;
    private bool _kickInFlight;
    // The carrier last brought down and the tacklers credited with it: every tackler who held him made a tackle (his
    // attempt is no miss), each once however often his success is reported; the carrier can be tackled again only
    // once he has had the ball again.
    private Player? _tackledCarrier;
    private readonly HashSet<Player> _creditedTacklers = new(4, ReferenceEqualityComparer.Instance);

    public IReadOnlyList<PeriodFigures> Periods => _periods;

    private static PeriodFigures?[] MakeAhead()
    {
        var made = new PeriodFigures?[kPeriodKinds];
        for (int i = 0; i < made.Length; i++) made[i] = new PeriodFigures((Match.MatchPeriod)i, new TeamFigures(), new TeamFigures());
        return made;
    }

    protected override void Start()
    {
        _match = GetComponent<Match>();
        if (!_match.IsAlive()) return;
        _messenger = _match.Messenger;
        _messenger?.OnTeamMessage.AddListenerIfNotPresent(OnTeamMessage);
        _messenger?.OnPlayerMessage.AddListenerIfNotPresent(OnPlayerMessage);
        _match.OnMatchStateChanged.AddListenerIfNotPresent(OnStateChanged);
        _ball = _match.Ball;
        _ball?.OnBallPossessed.AddListenerIfNotPresent(OnBallPossessed);
        _trackedPossessionTeam = _match.PossessionTeam;
        if (_match.IsInControl) OpenPeriod(CurrentPeriod);
    }

    protected override void OnDestroy()
    {
        _messenger?.OnTeamMessage.RemoveListener(OnTeamMessage);
        _messenger?.OnPlayerMessage.RemoveListener(OnPlayerMessage);
        _match?.OnMatchStateChanged.RemoveListener(OnStateChanged);
        _ball?.OnBallPossessed.RemoveListener(OnBallPossessed);
    }

    protected override void Update()
    {
        if (!_match.IsAlive()) return;
        // A new holder of the possession begins a set (of six tackles, in league); a kicking restart only hands the
        // ball to the kickers until the other side gathers it.
        var possession = _match.PossessionTeam;
        if (!ReferenceEquals(possession, _trackedPossessionTeam))
        {
            _trackedPossessionTeam = possession;
            if (!IsKickRestart(_match.State) && CountersOf(possession) is { } counters) counters.Sets++;
        }
        // The rules tree may end a period and begin the next within one frame: a change of period closes one too.
        bool inControl = _match.IsInControl;
        var period = CurrentPeriod;
        if (_periodOpen && (!inControl || period != _openPeriod)) ClosePeriod();
        if (!_periodOpen && inControl) OpenPeriod(period);
    }

    private Match.MatchPeriod CurrentPeriod =>
        _match.IsAlive() && _match.Clock.IsAlive() ? _match.Clock.CurrentPeriod : Match.MatchPeriod.FirstHalf;

    /// <summary>Closes a period still being played (a run stopped before its end); nothing when none is open.</summary>
    public void CloseOpenPeriod()
    {
        if (_periodOpen) ClosePeriod();
    }

    private void OpenPeriod(Match.MatchPeriod period)
    {
        Fill(_homeAtPeriodStart, _match!.HomeTeam);
        Fill(_awayAtPeriodStart, _match.AwayTeam);
        _started = true;
        _openPeriod = period;
        _periodOpen = true;
    }

    private void ClosePeriod()
    {
        _periodOpen = false;
        if (!_match.IsAlive() || !_started) return;
        int kind = (int)_openPeriod;
        PeriodFigures figures;
        if (kind >= 0 && kind < kPeriodKinds && _madeAhead[kind] is { } ahead)
        {
            _madeAhead[kind] = null;
            figures = ahead;
        }
        else figures = new PeriodFigures(_openPeriod, new TeamFigures(), new TeamFigures());
        figures.Home.SetToDifference(Fill(_homeNow, _match.HomeTeam), _homeAtPeriodStart);
        figures.Away.SetToDifference(Fill(_awayNow, _match.AwayTeam), _awayAtPeriodStart);
        TeamFigures.Pair(figures.Home, figures.Away);
        _periods.Add(figures);
    }

    /// <summary>Both teams' figures for the whole match so far, possession and territory shared between them.</summary>
    public (TeamFigures Home, TeamFigures Away) MatchTotals()
    {
        var home = Totals(_match.IsAlive() ? _match.HomeTeam : null);
        var away = Totals(_match.IsAlive() ? _match.AwayTeam : null);
        TeamFigures.Pair(home, away);
        return (home, away);
    }

    /// <summary>A team's running totals.</summary>
    public TeamFigures Totals(Team? team) => Fill(new TeamFigures(), team);

    private TeamFigures Fill(TeamFigures figures, Team? team)
    {
        figures.Clear();
        if (!team.IsAlive()) return figures;
        figures.Team = team.TeamData?.FullTeamName ?? team.GameObject.Name;
        var rules = _match.IsAlive() ? _match.Rules : null;
        figures.Points = rules.IsAlive() ? rules.GetScore(team) : 0;
        var counters = CountersOf(team);
        var stats = team.TeamStats;
        if (stats.IsAlive())
        {
            figures.Tries = stats.GetEventCount(PlayerStatsEventType.ScoreTry);
            figures.Conversions = stats.GetEventCount(PlayerStatsEventType.ScoreConversion);
            figures.PenaltyGoals = stats.GetEventCount(PlayerStatsEventType.ScorePenalty);
            figures.DropGoals = stats.GetEventCount(PlayerStatsEventType.ScoreDropGoal);
            figures.PossessionSeconds = stats.MatchTimeInPossession;
            figures.DefensiveTerritorySeconds = stats.MatchTimeInDefensiveTerritory;
            figures.LineoutsWon = stats.GetEventCount(TeamStatsEventType.LineoutSuccessfulCatch);
            figures.LineoutsLost = stats.GetEventCount(TeamStatsEventType.LineoutLosePossession);
        }
        foreach (var player in team.Players)
        {
            if (!player.IsAlive() || !player.PlayerStats.IsAlive()) continue;
            figures.Carries += player.PlayerStats.Carries;
            figures.Metres += player.PlayerStats.CarryDistanceForward;
        }
        if (counters != null)
        {
            figures.Passes = counters.Passes;
            figures.Offloads = counters.Offloads;
            figures.KicksInPlay = counters.KicksInPlay;
            figures.TacklesMade = counters.TacklesMade;
            figures.TacklesMissed = counters.TacklesMissed;
            figures.Rucks = counters.Rucks;
            figures.Mauls = counters.Mauls;
            figures.Scrums = counters.Scrums;
            figures.PenaltiesConceded = counters.PenaltiesConceded;
            figures.KnockOns = counters.KnockOns;
            figures.Turnovers = counters.Turnovers;
            figures.Sets = counters.Sets;
        }
        return figures;
    }

    private Counters? CountersOf(Team? team)
    {
        if (team == null || !_match.IsAlive()) return null;
        if (ReferenceEquals(team, _match.HomeTeam)) return _home;
        return ReferenceEquals(team, _match.AwayTeam) ? _away : null;
    }

    private Team? Opponent(Team? team) => team != null && _match.IsAlive() ? _match.GetOpposingTeam(team) : null;

    private static bool IsLivePlay(Match.MatchState state) =>
        state is Match.MatchState.OpenPlay or Match.MatchState.Ruck or Match.MatchState.Maul;

    private static bool IsKickRestart(Match.MatchState state) =>
        state is Match.MatchState.KickOff or Match.MatchState.Dropout or Match.MatchState.RestartKick or Match.MatchState.Conversion;

    // Kicks from hand or ground while the ball is in play: not restarts, penalties or conversions.
    private static bool IsKickInPlay(Match.MatchState state) =>
        state is Match.MatchState.OpenPlay or Match.MatchState.Ruck or Match.MatchState.Maul or Match.MatchState.Scrum
            or Match.MatchState.Lineout or Match.MatchState.PlayTheBall;

    // A tackle's success or miss, heard with the tackler who reports it. A tackle that ends neither way (the held man
    // offloads, a maul forms, the ball goes loose) is neither made nor missed.
    private void OnPlayerMessage(Player? tackler, BaseMessage message)
    {
        if (!_match.IsAlive() || !tackler.IsAlive()) return;
        if (message.MessageName is TackleTaskKit.kStandingTackleMiss or TackleTaskKit.kDiveTackleMiss)
        {
            if (CountersOf(tackler.Team) is { } missers) missers.TacklesMissed++;
            return;
        }
        if (message.MessageName is not (TackleTaskKit.kStandingTackleSuccess or TackleTaskKit.kDiveTackleSuccess)) return;
        var carrier = message.ReferencePlayer;
        if (!ReferenceEquals(carrier, _tackledCarrier))
        {
            _tackledCarrier = carrier;
            _creditedTacklers.Clear();
        }
        if (_creditedTacklers.Add(tackler) && CountersOf(tackler.Team) is { } tacklers) tacklers.TacklesMade++;
    }

    // Every team-level delivery, player messages included, is heard here once, with the team it went to.
    private void OnTeamMessage(Team? team, BaseMessage message)
    {
        if (!_match.IsAlive()) return;
        switch (message.MessageName)
        {
            case MessageNames.Pass:
                if (CountersOf(team) is { } passer) passer.Passes++;
                break;
            case MessageNames.Offload:
                if (CountersOf(team) is { } offloader) offloader.Offloads++;
                break;
            case MessageNames.Kick:
                _kickInFlight = true;
                if (IsKickInPlay(_match.State) && CountersOf(team) is { } kicker) kicker.KicksInPlay++;
                break;
            case MessageNames.KnockOn:
                if (CountersOf(team) is { } knocker) knocker.KnockOns++;
                break;
            case MessageNames.Penalty:
                {
                    // The penalty goes to the awarded team; the other one conceded it.
                    var awarded = message is InfringementMessage { AwardedTeam: { } a } ? a : team;
                    if (CountersOf(Opponent(awarded)) is { } offender) offender.PenaltiesConceded++;
                    break;
                }
            case MessageNames.ScrumTurnover:
                if (CountersOf(team) is { } scrumWinner) scrumWinner.Turnovers++;
                break;
            case MessageNames.LineoutLosePossession:
                if (CountersOf(Opponent(team)) is { } stealer) stealer.Turnovers++;
                break;
        }
    }

    private void OnStateChanged(Match.MatchState state)
    {
        if (!_match.IsAlive()) return;
        var counters = CountersOf(_match.PossessionTeam);
        if (counters == null) return;
        if (state == Match.MatchState.Ruck) counters.Rucks++;
        else if (state == Match.MatchState.Maul) counters.Mauls++;
        else if (state == Match.MatchState.Scrum) counters.Scrums++;
    }

    // Possession won from the other team in open play or at a breakdown, not by taking a kick; set pieces and the
    // play-the-ball hand-over are counted from their own messages.
    private void OnBallPossessed(Player player)
    {
        if (!_match.IsAlive() || !player.IsAlive()) return;
        var team = player.Team;
        bool fromKick = _kickInFlight;
        _kickInFlight = false;
        if (ReferenceEquals(player, _tackledCarrier))
        {
            _tackledCarrier = null;
            _creditedTacklers.Clear();
        }
        var previous = _lastPossessionTeam;
        _lastPossessionTeam = team;
        if (previous == null || ReferenceEquals(previous, team) || fromKick || !IsLivePlay(_match.State)) return;
        if (CountersOf(team) is { } winner) winner.Turnovers++;
    }
}
