using System.Numerics;
using Gainline.Engine;

namespace DerirIvav;

/// <summary>Union: mauls, contested scrums, unlimited tackles; tracks who took the ball into the 22 and the in-goal.</summary>
public class MatchUnionRules : MatchRules
{
    public const int kTryPoints = 5;
    public const int kConversionPoints = 2;
    public const int kPenaltyPoints = 3;
    public const int kDropGoalPoints = 3;

    private static readonly Dictionary<Match.MatchState, KickEvent.KickType> s_defaultKickTypes = new()
    {
        [Match.MatchState.KickOff] = KickEvent.KickType.StandingHeld,
        [Match.MatchState.Dropout] = KickEvent.KickType.StandingHeld,
        [Match.MatchState.Conversion] = KickEvent.KickType.Placed,
        [Match.MatchState.Penalty] = KickEvent.KickType.StandingHeld,
        [Match.MatchState.RestartKick] = KickEvent.KickType.Tap,
        [Match.MatchState.Ruck] = KickEvent.KickType.Box,
        [Match.MatchState.Maul] = KickEvent.KickType.Box,
        [Match.MatchState.Scrum] = KickEvent.KickType.Box,
        [Match.MatchState.PlayTheBall] = KickEvent.KickType.RunningHeld,
    };

    /// <summary>The team in possession when the ball last entered a 22; cleared at every state change.</summary>
    public Team? PossessionTeamEntering22 { get; set; }

    /// <summary>The team in possession when the ball last entered an in-goal, or that took it lying still beyond a try line.</summary>
    public Team? PossessionTeamEnteringInGoal { get; set; }

    private Match? _listeningMatch;
    private Ball? _listeningBall;
    private PitchAreaTriggers? _listeningTriggers;

    public override int TryPoints => kTryPoints;
    public override int ConversionPoints => kConversionPoints;
    public override int PenaltyPoints => kPenaltyPoints;
    public override int DropGoalPoints => kDropGoalPoints;
    public override bool CanMaul => true;
    public override bool IsScrumContested => true;
    public override int AllowedSubstitutionCount => int.MaxValue;
    public override bool CanResubstitutePlayers => true;
    public override int FinalTacklePhaseCount => int.MaxValue;

    protected override void Start()
    {
        base.Start();
        if (!_match.IsAlive()) return;
        _listeningMatch = _match;
        _match.OnMatchStateChanged.AddListenerIfNotPresent(OnMatchStateChanged);
        _listeningBall = _match.Ball;
        if (!_listeningBall.IsAlive()) return;
        _listeningBall.OnBallPossessed.AddListenerIfNotPresent(OnBallPossessed);
        _listeningTriggers = _listeningBall.PitchAreaTriggers;
        _listeningTriggers?.OnEnterLocation.AddListenerIfNotPresent(OnBallEnterLocation);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _listeningMatch?.OnMatchStateChanged.RemoveListener(OnMatchStateChanged);
        _listeningBall?.OnBallPossessed.RemoveListener(OnBallPossessed);
        _listeningTriggers?.OnEnterLocation.RemoveListener(OnBallEnterLocation);
    }

    private void OnMatchStateChanged(Match.MatchState state) => PossessionTeamEntering22 = null;

    private void OnBallEnterLocation(PitchLocation location)
    {
        if (!_match.IsAlive()) return;
        if ((location & PitchLocation.TwentyTwo) != 0) PossessionTeamEntering22 = _match.PossessionTeam;
        if ((location & PitchLocation.InGoal) != 0) PossessionTeamEnteringInGoal = _match.PossessionTeam;
    }

    private void OnBallPossessed(Player player)
    {
        var pitch = _match.IsAlive() ? _match.Pitch : null;
        var ball = _listeningBall;
        if (pitch == null || !ball.IsAlive() || !player.IsAlive()) return;
        if (MathF.Abs(ball.EffectivePitchPosition.Y) >= pitch.TryLineOffset && LayStill(ball))
            PossessionTeamEnteringInGoal = player.Team;
    }

    // The ball's own motion as it was taken: held, the ball reports its holder's run, so a defender standing to catch a
    // kick would count as taking up a ball that lay still, and the kickers' ball would become his side's.
    private static bool LayStill(Ball ball) =>
        ball.Rigidbody is { } body && body.IsAlive() ? body.Velocity.LengthSquared() < Ball.kStationarySpeedSquared : ball.IsStationary;

    public override KickEvent.KickType GetDefaultKickType(Match.MatchState matchState) => Lookup(s_defaultKickTypes, matchState);

    /// <summary>The centre of the team's own 22-metre line.</summary>
    public override Vector2 GetBasicDropoutPosition(Team possessionTeam, Pitch pitch) =>
        new(0f, -possessionTeam.TeamHeading.Y * (pitch.TryLineOffset - 22f));
}
