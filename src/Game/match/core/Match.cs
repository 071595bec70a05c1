using System.Collections;
using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav;

public sealed class MatchStateEvent : GameEvent<Match.MatchState>
{
}

public sealed class MatchTeamsEvent : GameEvent<Team?, Team?>
{
}

/// <summary>
/// The root component of one live match. The rules tree decides what happens next; the match carries its
/// requests out consistently (breakdowns, ball placement, possession bookkeeping) and raises an event on
/// every change of state.
/// </summary>
public class Match : Component, IDirectorReset
{
    public enum MatchState
    {
        KickOff = 0,
        OpenPlay = 1,
        Ruck = 2,
        Maul = 3,
        Scrum = 4,
        Lineout = 5,
        Stopped = 6,
        Penalty = 7,
        Dropout = 8,
        Conversion = 9,
        PlayTheBall = 10,
        RestartKick = 11,
    }

    public enum MatchPeriod
    {
        FirstHalf = 0,
        SecondHalf = 1,
        ExtraTimeFirstHalf = 2,
        ExtraTimeSecondHalf = 3,
        SuddenDeath = 4,
        KickingCompetition = 5,
    }

    public enum PenaltyOption
    {
        TapAndGo = 0,
        KickToTouch = 1,
        KickToGoal = 2,
        Scrum = 3,
        Lineout = 4,
    }

    public enum TutorialState
    {
        None = -1,
        Start = 0,
        SetupMovement = 1,
        Movement = 2,
        SetupPassing = 3,
        Passing = 4,
        SetupKicking = 5,
        Kicking = 6,
        SetupStandingTackle = 7,
        StandingTackle = 8,
        SetupDivingTackle = 9,
        DivingTackle = 10,
        SetupPlayTheBall = 11,
        PlayTheBall = 12,
        Finished = 13,
    }

    public const string kMatchVariableName = "Match";
    public const string kBallVariableName = "Ball";
    public const string kHomeTeamVariableName = "HomeTeam";
    public const string kAwayTeamVariableName = "AwayTeam";

    // What the tutorial tree hands over to the normal rules.
    private static readonly string[] s_tutorialHandOverVariables = ["PossessionPlayer", "DownedPlayer", "PossessionTeam", "SkipPressed"];

    /// <summary>The furthest a penalty kick at goal may be taken from the attacked try line, metres.</summary>
    public const float kMaximumKickToGoalDistance = 60f;

    public Director? Director;
    public MatchData? MatchData;
    public Team? HomeTeam;
    public Team? AwayTeam;
    public Ball? Ball;
    public BallCompetition? CurrentBallCompetition;

    // Only CurrentBallCompetition holds a contest, so the one it drops or replaces starts over as the next.
    private BallCompetition? _ballCompetition;
    public Breakdown? CurrentBreakdown;
    public Breakdown? PotentialFutureBreakdown;

    // A potential maul is made at every change of possession and most never form: one replaced before it became
    // current is kept and started over for a later one. Steering tasks tell the two apart by its generation.
    private const int kSpareMauls = 24;
    private readonly List<Maul> _spareMauls = new(kSpareMauls + 1);
    private bool _madeSpareMauls;

    // Rucks over and held by no task are reused too, the longest over first, and also told apart by their generation.
    private const int kSpareRucks = 4;
    private readonly List<Ruck> _spareRucks = new(kSpareRucks + 1);
    private readonly List<PlayTheBall> _sparePlayTheBalls = new(kSpareRucks + 1);

    // Line-outs over and held by no task likewise, the longest over first; their tasks hold the one they run in.
    private const int kSpareLineouts = 3;
    private readonly List<Lineout> _spareLineouts = new(kSpareLineouts + 1);
    // And scrums of both kinds (the rules pick one), which their half-backs' tasks hold the same way.
    private readonly List<Scrum> _spareScrums = new(2 * kSpareLineouts + 1);
    public KnockOn? CurrentKnockOn;
    public Advantage? CurrentAdvantage;

    // Only the fields above hold these records, so the one dropped or replaced is filled again for the next.
    private readonly KnockOn _knockOnRecord = new();
    private readonly Advantage _advantageRecord = new();
    public MatchMessenger? Messenger;
    public MatchStats? MatchStats;
    public MatchClock? Clock;
    public MatchRules? Rules;
    public BehaviourTree? RulesBehavior;
    public TreeAsset? NormalRules;
    public TreeAsset? TutorialRules;
    public GameObject? AttackArrows;
    public GameObject? AttackZone;
    public Referee? Referee;
    public bool IsInControl = true;

    public MatchStateEvent OnMatchStateChanged { get; } = new();
    public MatchTeamsEvent OnTeamsEnterPitch { get; } = new();
    public MatchTeamsEvent OnTeamsLeavePitch { get; } = new();

    public Vector2 LastRestartOfPlayOrigin { get; private set; } = Vector2.Zero;
    public TutorialState CurrentTutorialState { get; set; }

    private Team? _possessionTeam;
    private Team? _periodKickoffTeam;
    private MatchState _state = MatchState.Stopped;
    private PenaltyOption? _penaltyOption = PenaltyOption.TapAndGo;
    private Ball? _subscribedBall;

    public Team? PossessionTeam
    {
        get => _possessionTeam;
        set
        {
            if (ReferenceEquals(value, _possessionTeam)) return;
            _possessionTeam = value;
        }
    }

    public Team? NonPossessionTeam =>
        _possessionTeam == null ? null : ReferenceEquals(_possessionTeam, HomeTeam) ? AwayTeam : HomeTeam;

    public Team? UserTeam => TeamUnder(PlayerAI.ControlMode.UserControl);

    public Team? AITeam => TeamUnder(PlayerAI.ControlMode.AIControl);

    public Team? PeriodKickoffTeam
    {
        get => _periodKickoffTeam;
        set
        {
            if (ReferenceEquals(value, _periodKickoffTeam)) return;
            _periodKickoffTeam = value;
        }
    }

    public MatchState State => _state;

    /// <summary>The controls' swipe count when this state began: only later swipes act in it.</summary>
    public int StateEntrySwipeSequence { get; private set; }

    public PenaltyOption? SelectedPenaltyOption => _penaltyOption;

    /// <summary>The director's pitch; a match played without a director (headless) uses the loaded stadium's.</summary>
    public Pitch? Pitch => Director.IsAlive() && Director.Pitch.IsAlive() ? Director.Pitch
        : StadiumPhysicsRoot.Instance is { } root && root.Pitch.IsAlive() ? root.Pitch : null;

    /// <summary>A contest for the ball as a new one starts: the match's own, started over.</summary>
    public BallCompetition NewBallCompetition()
    {
        if (_ballCompetition == null) return _ballCompetition = new BallCompetition(this);
        _ballCompetition.StartOver(this);
        return _ballCompetition;
    }

    /// <summary>Makes a knock-on the current one.</summary>
    public KnockOn RecordKnockOn(Player? player, Vector2 position, float matchRealTime)
    {
        var knockOn = _knockOnRecord;
        knockOn.KnockOnPlayer = player;
        knockOn.KnockOnPosition = position;
        knockOn.MatchRealTime = matchRealTime;
        return CurrentKnockOn = knockOn;
    }

    /// <summary>Makes an advantage the current one.</summary>
    public Advantage RecordAdvantage(Team? team, Vector2 position, float matchRealTime)
    {
        var advantage = _advantageRecord;
        advantage.AdvantageTeam = team;
        advantage.AdvantagePosition = position;
        advantage.MatchRealTime = matchRealTime;
        return CurrentAdvantage = advantage;
    }

    public Team? GetOpposingTeam(Team? team) => ReferenceEquals(team, HomeTeam) ? AwayTeam : HomeTeam;

    private Team? TeamUnder(PlayerAI.ControlMode mode)
    {
        if (ControlledBy(HomeTeam, mode)) return HomeTeam;
        if (ControlledBy(AwayTeam, mode)) return AwayTeam;
        return null;
    }

    private static bool ControlledBy(Team? team, PlayerAI.ControlMode mode) =>
        TeamBehavior.TeamTask.ControlOf(team)?.ControlMode == mode;

    protected override void Awake()
    {
        if (!Messenger.IsAlive()) Messenger = GetComponent<MatchMessenger>();
        if (!MatchStats.IsAlive()) MatchStats = GetComponent<MatchStats>();
        if (!Clock.IsAlive()) Clock = GetComponent<MatchClock>();
        if (!Rules.IsAlive()) Rules = GetComponent<MatchRules>();
        if (!RulesBehavior.IsAlive()) RulesBehavior = GetComponent<BehaviourTree>();
    }

    protected override void Start()
    {
        _ballCompetition ??= new BallCompetition(this);
        for (int i = _spareRucks.Count; i < kSpareRucks; i++) _spareRucks.Add(new Ruck(this));
        for (int i = _sparePlayTheBalls.Count; i < kSpareRucks; i++) _sparePlayTheBalls.Add(PlayTheBall.Spare(this));
        for (int i = _spareLineouts.Count; i < kSpareLineouts; i++) _spareLineouts.Add(new Lineout(this, Vector2.Zero));
        for (int i = _spareScrums.Count; i < 2 * kSpareLineouts; i++)
            _spareScrums.Add(i % 2 == 0 ? new Scrum(this, Vector2.Zero) : new UncontestedScrum(this, Vector2.Zero));
        SubscribePossessionListener();
        SetupBehaviorTree();
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (Clock.IsAlive()) Clock.AdvanceTime(dt * Clock.Timescale, false);
        CurrentBreakdown?.Update(dt);
        if (PotentialFutureBreakdown != null && !ReferenceEquals(PotentialFutureBreakdown, CurrentBreakdown))
            PotentialFutureBreakdown.Update(dt);
    }

    protected override void OnDestroy()
    {
        UnsubscribePossessionListener();
        GiveBackBehaviorTree();
        Director = null;
        DestroyOwned(Ball);
        DestroyOwned(HomeTeam);
        DestroyOwned(AwayTeam);
        Ball = null;
        HomeTeam = null;
        AwayTeam = null;
    }

    private static void DestroyOwned(Component? owned)
    {
        if (owned.IsAlive() && owned.GameObject.IsAlive()) DestroyImmediate(owned.GameObject);
    }

    // --- rules tree ---

    private bool TutorialMode => Director.IsAlive() && Director.DirectorData?.GameplayOptions is { TutorialMode: true };

    /// <summary>Points the rules tree at the normal or tutorial rules and binds the match's four variables.</summary>
    public void SetupBehaviorTree()
    {
        if (!RulesBehavior.IsAlive()) return;
        RulesBehavior.ExternalTree = TutorialMode ? TutorialRules : NormalRules;
        BindTreeVariables(this, Ball, HomeTeam, AwayTeam);
    }

    public void GiveBackBehaviorTree()
    {
        if (!RulesBehavior.IsAlive()) return;
        BindTreeVariables(null, null, null, null);
    }

    private void BindTreeVariables(Match? match, Ball? ball, Team? home, Team? away)
    {
        RulesBehavior!.SetVariableValue(kMatchVariableName, match);
        RulesBehavior.SetVariableValue(kBallVariableName, ball);
        RulesBehavior.SetVariableValue(kHomeTeamVariableName, home);
        RulesBehavior.SetVariableValue(kAwayTeamVariableName, away);
    }

    /// <summary>Leaves the tutorial rules for the normal ones, carrying the tutorial's situation over.</summary>
    public void ChangeToNormalRules()
    {
        if (Director.IsAlive() && Director.DirectorData != null) Director.DirectorData.GameplayOptions.TutorialMode = false;

        if (RulesBehavior.IsAlive())
        {
            // Read from the running tutorial tree: the asset itself never holds the play's values.
            var carried = new (bool Found, object? Value)[s_tutorialHandOverVariables.Length];
            for (int i = 0; i < carried.Length; i++)
            {
                var slot = RulesBehavior.GetVariable(s_tutorialHandOverVariables[i]);
                carried[i] = (slot != null, slot?.GetValue());
            }

            RulesBehavior.Enabled = false;
            SetupBehaviorTree();
            RulesBehavior.Enabled = true;

            for (int i = 0; i < carried.Length; i++)
            {
                if (carried[i].Found) RulesBehavior.SetVariableValue(s_tutorialHandOverVariables[i], carried[i].Value);
            }
        }

        // Both teams: the user may be playing away.
        if (HomeTeam.IsAlive() && HomeTeam.TeamStats.IsAlive()) HomeTeam.TeamStats.ResetPossessionTracking();
        if (AwayTeam.IsAlive() && AwayTeam.TeamStats.IsAlive()) AwayTeam.TeamStats.ResetPossessionTracking();
        IdleCollection.Collect();
    }

    // --- possession ---

    private void SubscribePossessionListener()
    {
        if (!Ball.IsAlive()) return;
        if (!ReferenceEquals(_subscribedBall, Ball)) UnsubscribePossessionListener();
        Ball.OnBallPossessed.AddListenerIfNotPresent(OnBallPossessed);
        _subscribedBall = Ball;
    }

    private void UnsubscribePossessionListener()
    {
        _subscribedBall?.OnBallPossessed.RemoveListener(OnBallPossessed);
        _subscribedBall = null;
    }

    private void OnBallPossessed(Player player)
    {
        var previous = _possessionTeam;
        var team = player.IsAlive() ? player.Team : null;
        PossessionTeam = team;
        if (!ReferenceEquals(previous, team)) ResetPossessionCounts(previous, team);
        if (Rules.IsAlive() && Rules.CanMaul) RenewPotentialMaul();
    }

    /// <summary>A fresh potential maul at the ball in place of the one there was.</summary>
    public void RenewPotentialMaul()
    {
        // Every maul that forms is one less to reuse: enough for a whole match are made with the first.
        if (!_madeSpareMauls)
        {
            _madeSpareMauls = true;
            for (int i = 0; i < kSpareMauls; i++) _spareMauls.Add(new Maul(this));
        }
        // Taken before the old one is put by, so the one replaced is never the one that replaces it.
        var maul = TakeSpare(_spareMauls);
        if (maul != null) maul.Restart();
        else maul = new Maul(this);
        SetPotentialFutureBreakdown(maul);
    }

    private void SetPotentialFutureBreakdown(Breakdown? breakdown)
    {
        var previous = PotentialFutureBreakdown;
        PotentialFutureBreakdown = breakdown;
        if (previous is Maul maul && maul.GetType() == typeof(Maul) && !maul.BecameCurrent && ReferenceEquals(maul.Match, this)
            && !ReferenceEquals(maul, CurrentBreakdown) && !ReferenceEquals(maul, breakdown) && !Holds(_spareMauls, maul))
            _spareMauls.Add(maul);
    }

    private void ResetPossessionCounts(Team? previous, Team? next)
    {
        if (Rules.IsAlive()) Rules.TacklePhaseShift = 0;
        if (previous.IsAlive() && previous.TeamAI.IsAlive()) previous.TeamAI.ResetConsecutiveBreakdowns();
        if (next.IsAlive() && next.TeamAI.IsAlive()) next.TeamAI.ResetConsecutiveBreakdowns();
    }

    // --- states ---

    /// <summary>Moves to a state without a restart set-up; unforced moves into restart states are refused.</summary>
    public void TransitionToState(MatchState state, bool forceTransition)
    {
        if (state == _state) return;
        switch (state)
        {
            case MatchState.OpenPlay:
                SetState(state);
                break;
            case MatchState.Ruck:
                MakeCurrentBreakdown(NewRuck());
                SetState(state);
                break;
            case MatchState.Maul:
                if (PotentialFutureBreakdown == null)
                {
                    Log.Error("Match: a maul was asked for with no potential maul formed; the state stays " + _state + ".");
                    return;
                }
                MakeCurrentBreakdown(PotentialFutureBreakdown);
                SetState(state);
                break;
            case MatchState.Stopped:
                SetPotentialFutureBreakdown(null);
                SetState(state);
                break;
            case MatchState.PlayTheBall:
                if (_state == MatchState.Stopped && !forceTransition) return;
                MakeCurrentBreakdown(NewPlayTheBall(DerirIvav.Breakdown.BallPositionOf(this)));
                SetState(state);
                break;
            default:
                // A restart state reached without its set-up keeps the current breakdown.
                if (!forceTransition) return;
                SetState(state);
                break;
        }
    }

    private Ruck NewRuck()
    {
        if (TakeSpare(_spareRucks) is not { } ruck) return new Ruck(this);
        ruck.Restart();
        return ruck;
    }

    private void SetCurrentBreakdown(Breakdown? breakdown)
    {
        var previous = CurrentBreakdown;
        CurrentBreakdown = breakdown;
        if (previous == null || previous.HoldCount != 0 || !ReferenceEquals(previous.Match, this) || ReferenceEquals(previous, breakdown)
            || ReferenceEquals(previous, PotentialFutureBreakdown)) return;
        if (previous.GetType() == typeof(Ruck) && !Holds(_spareRucks, (Ruck)previous)) _spareRucks.Add((Ruck)previous);
        else if (previous.GetType() == typeof(PlayTheBall) && !Holds(_sparePlayTheBalls, (PlayTheBall)previous))
            _sparePlayTheBalls.Add((PlayTheBall)previous);
        else if (previous.GetType() == typeof(Lineout) && !Holds(_spareLineouts, (Lineout)previous)) _spareLineouts.Add((Lineout)previous);
        else if ((previous.GetType() == typeof(Scrum) || previous.GetType() == typeof(UncontestedScrum)) && !Holds(_spareScrums, (Scrum)previous))
            _spareScrums.Add((Scrum)previous);
    }

    // The spare put by longest goes first; none when there is none left.
    private static T? TakeSpare<T>(List<T> spares) where T : Breakdown
    {
        if (spares.Count == 0) return null;
        var spare = spares[0];
        spares.RemoveAt(0);
        return spare;
    }

    // By reference, as List.Contains would: without the default comparer each kind makes the first time it is asked.
    private static bool Holds<T>(List<T> spares, T breakdown) where T : Breakdown
    {
        foreach (var spare in spares)
            if (ReferenceEquals(spare, breakdown)) return true;
        return false;
    }

    private Scrum NewScrum(Vector2 position, bool contested)
    {
        var kind = contested ? typeof(Scrum) : typeof(UncontestedScrum);
        for (int i = 0; i < _spareScrums.Count; i++)
        {
            var scrum = _spareScrums[i];
            if (scrum.GetType() != kind) continue;
            _spareScrums.RemoveAt(i);
            scrum.StartOver(position);
            return scrum;
        }
        return contested ? new Scrum(this, position) : new UncontestedScrum(this, position);
    }

    private Lineout NewLineout(Vector2 position)
    {
        if (TakeSpare(_spareLineouts) is not { } lineout) return new Lineout(this, position);
        lineout.StartOver(position);
        return lineout;
    }

    private PlayTheBall NewPlayTheBall(Vector2 position)
    {
        if (TakeSpare(_sparePlayTheBalls) is not { } playTheBall) return new PlayTheBall(this, position);
        playTheBall.StartOver(position);
        return playTheBall;
    }

    private void MakeCurrentBreakdown(Breakdown breakdown)
    {
        SetCurrentBreakdown(breakdown);
        breakdown.BecameCurrent = true;
        breakdown.Active = true;
        if (Ball.IsAlive()) Ball.ResetLastThrow();
    }

    private void SetState(MatchState state)
    {
        if (state == _state) return;
        // Play is dead here, so a full collection costs nothing the user sees.
        if (_state.ShouldGarbageCollectAtEnd()) IdleCollection.Collect();
        _state = state;
        var controls = Director.IsAlive() ? Director.GameControls : null;
        StateEntrySwipeSequence = controls.IsAlive() ? controls.GetMostRecetSwipeEvent().Sequence : 0;
        OnMatchStateChanged.Invoke(state);
    }

    /// <summary>Sets up a restart of play at a position with a team in possession, or hands over to a transition.</summary>
    public void SetupRestartOfPlayState(MatchState state, Vector2 referencePosition, Team? possessionTeam, bool forceTransition)
    {
        if (state == _state) return;
        if (forceTransition || !state.IsRestartOfPlayState(_state))
        {
            TransitionToState(state, forceTransition);
            return;
        }

        CurrentBallCompetition = null;
        DepossessBallHolder();
        if (_possessionTeam != null && possessionTeam != null && !ReferenceEquals(_possessionTeam, possessionTeam))
            ResetPossessionCounts(_possessionTeam, possessionTeam);
        PossessionTeam = possessionTeam;
        _penaltyOption = null;
        // Play stopped for a restart ends any advantage: left open, a later turnover gave the old scrum.
        CurrentAdvantage = null;
        SetRestartOfPlayStatePosition(referencePosition, state);
        SetPotentialFutureBreakdown(null);
        SetState(state);
    }

    private void DepossessBallHolder()
    {
        var holder = Ball.IsAlive() ? Ball.PossessionPlayer : null;
        if (holder.IsAlive() && holder.PlayerPossession.IsAlive()) holder.PlayerPossession.DepossessBall();
    }

    /// <summary>Places a restart for a state (the current one when none is given) without changing state or possession.</summary>
    public void SetRestartOfPlayStatePosition(Vector2 referencePosition, MatchState? state = null)
    {
        switch (state ?? _state)
        {
            case MatchState.Scrum:
                SetCurrentBreakdown(NewScrum(referencePosition, !Rules.IsAlive() || Rules.IsScrumContested));
                break;
            case MatchState.Lineout:
                SetCurrentBreakdown(NewLineout(referencePosition));
                break;
            case MatchState.PlayTheBall:
                var playTheBall = NewPlayTheBall(referencePosition);
                playTheBall.Active = true;
                SetCurrentBreakdown(playTheBall);
                break;
            case MatchState.Penalty:
                DepossessBallHolder();
                PlaceBall(referencePosition);
                break;
            default:
                PlaceBall(referencePosition);
                break;
        }
        if (Ball.IsAlive()) Ball.ResetLastThrow();
        LastRestartOfPlayOrigin = referencePosition;
    }

    private void PlaceBall(Vector2 position)
    {
        if (!Ball.IsAlive()) return;
        Ball.Position = PitchExtensions.GetLocalPosition(position, 0f);
        Ball.FreezeBall(resetForces: true);
    }

    // --- penalties ---

    /// <summary>Every option but a kick at goal is always there; a kick at goal only within 60 m of the attacked try line.</summary>
    public bool IsPenaltyOptionAvailable(Team? team, PenaltyOption penaltyOption)
    {
        if (penaltyOption != PenaltyOption.KickToGoal) return true;
        var pitch = Pitch;
        if (pitch == null || !Ball.IsAlive() || !team.IsAlive()) return false;
        float distance = pitch.TryLineOffset - Ball.PitchPosition.Y * team.TeamHeading.Y;
        return distance <= kMaximumKickToGoalDistance;
    }

    /// <summary>Records the option chosen for the current penalty; one choice per penalty.</summary>
    public bool RequestPenaltyOption(Team? team, PenaltyOption penaltyOption)
    {
        if (team == null || !ReferenceEquals(team, _possessionTeam) || _state != MatchState.Penalty) return false;
        if (_penaltyOption.HasValue) return false;
        if (!IsPenaltyOptionAvailable(team, penaltyOption)) return false;
        _penaltyOption = penaltyOption;
        return true;
    }

    // --- periods ---

    /// <summary>Begins play from the match record: its start minute and either its initial state or a kick-off.</summary>
    public void BeginMatch()
    {
        var timekeeping = MatchData?.Timekeeping;
        // The clock needs its record before a minute can be turned into a period.
        if (Clock.IsAlive() && Clock.TimekeepingData == null) Clock.TimekeepingData = timekeeping ?? new MatchTimekeepingData();
        int minuteToBegin = (Clock.IsAlive() ? Clock.TimekeepingData : timekeeping)?.MatchStartTimeMinutes ?? 0;

        var initial = MatchData?.InitialState;
        Team? team;
        MatchState state;
        Vector2 position;
        if (initial != null)
        {
            var pitch = Pitch;
            position = pitch == null
                ? Vector2.Zero
                : new Vector2(initial.NormalisedPitchPosition.X * pitch.TouchLineOffset, initial.NormalisedPitchPosition.Y * pitch.TryLineOffset);
            team = initial.HomeTeamPossession ? HomeTeam : AwayTeam;
            state = initial.State;
            position = MatchTaskExtensions.ClampReferencePosition(this, position, team, state);
        }
        else
        {
            team = PeriodKickoffTeam;
            state = MatchState.KickOff;
            position = Vector2.Zero;
        }
        BeginMatch(minuteToBegin, team, state, position);
    }

    public void BeginMatch(int minuteToBegin, Team? possessionTeam, MatchState? restartState, Vector2 restartReferencePosition)
    {
        if (!Clock.IsAlive())
        {
            Log.Error("Match: cannot begin without a match clock.");
            return;
        }
        var period = Clock.GetPeriodForMinute(minuteToBegin, out int minutesIntoPeriod);
        BeginPeriod(period, minutesIntoPeriod, possessionTeam, restartState, restartReferencePosition);
    }

    public void BeginPeriod(MatchPeriod periodToBegin, int minutesIntoPeriod, Team? possessionTeam, MatchState? restartState,
        Vector2 restartReferencePosition)
    {
        if (Clock.IsAlive()) Clock.BeginPeriod(periodToBegin, minutesIntoPeriod);
        if (restartState.HasValue) SetupRestartOfPlayState(restartState.Value, restartReferencePosition, possessionTeam, false);
        IsInControl = true;
    }

    public void EndPeriod() => IsInControl = false;

    private MatchPeriod CurrentPeriod => Clock.IsAlive() ? Clock.CurrentPeriod : MatchPeriod.FirstHalf;

    public bool CanEndPeriod()
    {
        if (Clock.IsAlive() && Clock.PeriodTimeEnded) return true;
        var period = CurrentPeriod;
        return Rules.IsAlive() && Rules.CanPeriodEndEarly(period) && Rules.CanPeriodEndMatchNow(period);
    }

    public bool CanEndMatch() => Rules.IsAlive() && Rules.CanPeriodEndMatchNow(CurrentPeriod);

    public bool HasEnded() => !IsInControl && CanEndMatch();

    public void ChangeEnds()
    {
        if (HomeTeam.IsAlive()) HomeTeam.TeamHeading *= -1f;
        if (AwayTeam.IsAlive()) AwayTeam.TeamHeading *= -1f;
    }

    public void DoPreparedSubstitutions(bool inactivePlayersBecomeSubs)
    {
        if (HomeTeam.IsAlive()) HomeTeam.DoPreparedSubstitutions(inactivePlayersBecomeSubs);
        if (AwayTeam.IsAlive()) AwayTeam.DoPreparedSubstitutions(inactivePlayersBecomeSubs);
    }

    public void NotifyTeamsEnterPitch() => OnTeamsEnterPitch.Invoke(HomeTeam, AwayTeam);

    public void NotifyTeamsLeavePitch() => OnTeamsLeavePitch.Invoke(HomeTeam, AwayTeam);

    // --- director reset ---

    public IEnumerator DirectorReset()
    {
        GameObject.Name = $"Match [{MatchData?.HomeTeam?.ShortTeamName} vs {MatchData?.AwayTeam?.ShortTeamName}]";
        CurrentTutorialState = TutorialState.None;
        SetupBehaviorTree();
        foreach (IDirectorReset? part in new IDirectorReset?[] { HomeTeam, AwayTeam, Ball })
        {
            if (part is not Component component || !component.IsAlive()) continue;
            var routine = part.DirectorReset();
            while (routine.MoveNext()) yield return routine.Current;
        }
        SubscribePossessionListener();
    }
}
