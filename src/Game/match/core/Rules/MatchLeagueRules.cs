/*
 * Supplies the league values that MatchRules works with and watches for one extra event, a kick
 * caught in the catcher's own in-goal. LateUpdate records the ball mode and possession team, the
 * catch message is judged against that record, and the resulting flag stays up until the next
 * match state change. Start and OnDestroy call the base versions, which handle the listeners for
 * the message queue and breakdown resets.
 */
using System.Numerics;
using Gainline.Engine;

namespace DerirIvav;

/// <summary>League: no mauls, uncontested scrums, six tackles a set; notices kicks caught in the defenders' in-goal.</summary>
public class MatchLeagueRules : MatchRules
{
    public const int kTryPoints = 4;
    public const int kConversionPoints = 2;
    public const int kPenaltyPoints = 2;
    public const int kDropGoalPoints = 1;

    /// <summary>
    /// States missing here, such as Lineout, get RunningHeld from Lookup.
    /// </summary>
    private static readonly Dictionary<Match.MatchState, KickEvent.KickType> s_defaultKickTypes = new()
    {
        [Match.MatchState.KickOff] = KickEvent.KickType.Placed,
        [Match.MatchState.Dropout] = KickEvent.KickType.StandingHeld,
        [Match.MatchState.Conversion] = KickEvent.KickType.Placed,
        [Match.MatchState.Penalty] = KickEvent.KickType.StandingHeld,
        [Match.MatchState.RestartKick] = KickEvent.KickType.Tap,
        [Match.MatchState.Ruck] = KickEvent.KickType.RunningHeld,
        [Match.MatchState.Maul] = KickEvent.KickType.RunningHeld,
        [Match.MatchState.Scrum] = KickEvent.KickType.Box,
        [Match.MatchState.PlayTheBall] = KickEvent.KickType.Box,
    };

    /// <summary>A kick by one team was caught by the other inside its own in-goal since the last state change.</summary>
    public bool KickCaughtInDefensiveInGoal { get; set; }

    /// <summary>
    /// Frozen until the first LateUpdate, so a catch message before then can't set the flag.
    /// </summary>
    private Ball.Mode _previousBallMode = Ball.Mode.Frozen;
    private Team? _previousPossessionTeam;
    /// <summary>
    /// Start keeps the objects it subscribed to, so OnDestroy unsubscribes from those same ones
    /// without going through _match again.
    /// </summary>
    private Match? _listeningMatch;
    private MatchMessenger? _listeningMessenger;

    public override int TryPoints => kTryPoints;
    public override int ConversionPoints => kConversionPoints;
    public override int PenaltyPoints => kPenaltyPoints;
    public override int DropGoalPoints => kDropGoalPoints;
    public override bool CanMaul => false;
    public override bool IsScrumContested => false;
    public override int AllowedSubstitutionCount => 12;
    public override bool CanResubstitutePlayers => true;
    public override int FinalTacklePhaseCount => 6;

    /// <summary>Only a league fixture's record can switch the zero-tackle restart on.</summary>
    public bool ZeroTackleFromRestartKick => _match.IsAlive() && _match.MatchData is MatchLeagueData { ZeroTackleOnRestartKick: true };

    protected override void Start()
    {
        base.Start();
        if (!_match.IsAlive()) return;
        _listeningMatch = _match;
        _match.OnMatchStateChanged.AddListenerIfNotPresent(OnMatchStateChanged);
        _listeningMessenger = _match.Messenger;
        _listeningMessenger?.OnMatchMessage.AddListenerIfNotPresent(OnMatchMessage);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _listeningMatch?.OnMatchStateChanged.RemoveListener(OnMatchStateChanged);
        _listeningMessenger?.OnMatchMessage.RemoveListener(OnMatchMessage);
    }

    // After every other update, so the catch message compares with what held in the frame before.
    protected override void LateUpdate()
    {
        if (!_match.IsAlive()) return;
        // Without a live ball the last known mode is kept, while the possession team is still
        // refreshed.
        if (_match.Ball.IsAlive()) _previousBallMode = _match.Ball.BallMode;
        _previousPossessionTeam = _match.PossessionTeam;
    }

    private void OnMatchStateChanged(Match.MatchState state) => KickCaughtInDefensiveInGoal = false;

    private void OnMatchMessage(BaseMessage message)
    {
        if (message.MessageName != MessageNames.SuccessfulCatchKick) return;
        // Current values may already show the catcher in possession, so last frame's are used: the
        // ball must have been in flight from a kick, and the catcher's team must not be the one
        // then in possession.
        if (ReferenceEquals(message.ReferenceTeam, _previousPossessionTeam) || _previousBallMode != Ball.Mode.Kicked) return;
        var pitch = _match.IsAlive() ? _match.Pitch : null;
        var catcher = message.ReferencePlayer;
        if (pitch == null || !catcher.IsAlive()) return;
        // Relative Y is negative towards the catcher's own end. With a try line offset of 50, a
        // catch at -52 counts, while one at -50, exactly on the line, does not.
        if (catcher.RelativePitchPosition.Y < -pitch.TryLineOffset) KickCaughtInDefensiveInGoal = true;
    }

    public override KickEvent.KickType GetDefaultKickType(Match.MatchState matchState) => Lookup(s_defaultKickTypes, matchState);

    /// <summary>The centre of the team's own try line.</summary>
    public override Vector2 GetBasicDropoutPosition(Team possessionTeam, Pitch pitch) =>
        new(0f, -possessionTeam.TeamHeading.Y * pitch.TryLineOffset);
}
