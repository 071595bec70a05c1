using System.Numerics;
using Gainline.Engine;

namespace DerirIvav;

/// <summary>
/// The league breakdown after a completed tackle, decided at creation: the tackled carrier plays the ball back, or on
/// the last tackle of the set the defenders take it over. Afterwards it only follows the ball.
/// </summary>
public class PlayTheBall : Breakdown
{
    public const string kPlayTheBallTurnoverMessage = "PlayTheBallTurnover";
    public const string kOffloadEventName = "Offload";

    public PlayTheBall(Match match) : this(match, BallPosition(match))
    {
    }

    public PlayTheBall(Match match, Vector2 position) : base(match, position, reusable: true) => SetUp();

    // A spare for the match to start over later: set up only then, since setting up hands the ball over.
    private PlayTheBall(Match match, bool spare) : base(match, BallPosition(match), reusable: true)
    {
    }

    internal static PlayTheBall Spare(Match match) => new(match, spare: true);

    /// <summary>A new play-the-ball at a position, in this object, set up as the constructor sets one up.</summary>
    internal void StartOver(Vector2 position)
    {
        Restart(position);
        SetUp();
    }

    public override bool WinningPreventsEntry => false;
    public override bool ReserveFixedPlayerEntryPoint => true;
    public override bool PreserveEntryOrder => false;
    public override EntryPoint[] PossessionEntryPoints => Layout();
    public override EntryPoint[] NonPossessionEntryPoints => Layout();

    private static EntryPoint[] Layout() =>
    [
        new(new Vector2(0f, 0f), new Vector2(0f, 1f)),
        new(new Vector2(0f, -1.5f), new Vector2(0f, 1f)),
        new(new Vector2(0f, -2.5f), new Vector2(0f, 1f)),
    ];

    private void SetUp()
    {
        Active = true;
        ImmediateWin = true;
        var carrier = _possessionTeam.IsAlive() ? _possessionTeam.PossessionPlayer : null;
        if (carrier.IsAlive() && carrier.PlayerAI.IsAlive()) carrier.PlayerAI.ClearSubEvent(kOffloadEventName);

        var rules = _match.IsAlive() ? _match.Rules : null;
        if (rules.IsAlive() && rules.TacklePhase >= rules.FinalTacklePhaseCount - 1)
        {
            WinningTeam = _match.NonPossessionTeam;
            var receiver = carrier.IsAlive() && carrier.PlayerAI.IsAlive() ? carrier.PlayerAI.GetCurrentEventData()?.ReferencePlayer : null;
            if (!receiver.IsAlive()) receiver = WinningTeam.IsAlive() ? WinningTeam.ActiveBlackboard?.GetPlayerByBallDistanceOrder(0) : null;
            if (receiver.IsAlive())
            {
                AllocateFixedPlayerToBreakdown(receiver);
                EnsureEngagingPlayer(receiver);
                receiver.PlayerPossession?.PossessBall(_match.Ball);
            }
            // After the hand-over: taking the ball has just reset the shift and the breakdown counts.
            rules.TacklePhaseShift = -1;
            WinningTeam?.InvokeMessage(kPlayTheBallTurnoverMessage);
            return;
        }

        WinningTeam = _match.PossessionTeam;
        var player = carrier;
        if (!player.IsAlive())
        {
            player = FirstPreferredKicker(WinningTeam);
            if (player.IsAlive()) player.PlayerPossession?.PossessBall(_match.Ball);
        }
        if (!player.IsAlive()) return;
        AllocateFixedPlayerToBreakdown(player);
        EnsureEngagingPlayer(player);
        player.SetActionUnavailable(Player.InputActions.Offload);
    }

    private static Player? FirstPreferredKicker(Team? team)
    {
        if (!team.IsAlive() || team.TeamConstruction == null) return null;
        foreach (var position in team.TeamConstruction.PreferredKickerPositionOrder)
            if (team.GetActivePlayer(position, PlayerPosition.Side.Middle) is { } player && player.IsAlive()) return player;
        return null;
    }

    /// <summary>The winners play from the mark; the other team stands ten metres back.</summary>
    public override float GetOffsideLine(Team? team) =>
        team != null && ReferenceEquals(team, WinningTeam) ? base.GetOffsideLine(team) : LineBehind(team, 10f);

    /// <summary>Never measures distances: players engage only when a task says so.</summary>
    protected override void ResolveBreakdown(float deltaTime) => CurrentPosition = BallPosition(_match);
}
