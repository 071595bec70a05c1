using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav.TeamBehavior;

// Picking players for the open-play and breakdown roles from the team's blackboard orderings.

public static class TeamSelection
{
    public const string kTrackPlayerEventName = "TrackPlayer";
    public const string kSupportPlayerEventName = "SupportPlayer";
    public const string kDiveTackleEventName = "DiveTackle";
    public const string kStandingTackleEventName = "StandingTackle";

    /// <summary>Free for open-play duties: not carrying, and able to act or already tracking or supporting.</summary>
    public static bool IsAvailable(Player? player)
    {
        if (!player.IsAlive() || !player!.PlayerAI.IsAlive()) return false;
        if (player.PlayerPossession.IsAlive() && player.PlayerPossession!.HasPossession) return false;
        var ai = player.PlayerAI!;
        return ai.CanInteract || ai.IsEventActive(kTrackPlayerEventName) || ai.IsEventActive(kSupportPlayerEventName);
    }

    /// <summary>Free for the breakdown: able to act and not already in it.</summary>
    public static bool IsAvailableForBreakdown(Player? player, Breakdown? breakdown) =>
        player.IsAlive() && player!.PlayerAI.IsAlive() && player.PlayerAI!.CanInteract
        && (breakdown == null || !breakdown.IsPlayerInvolvedInBreakdown(player));

    /// <summary>On the ground or still in a tackle: he cannot pick the ball out of a breakdown. The tackled event counts
    /// too, because the team picks its half-back in the frame the ruck forms, before the tackled player is down.</summary>
    public static bool IsDownOrTackled(Player? player) =>
        player.IsAlive() && player!.PlayerAI.IsAlive()
        && (player.PlayerAI!.IsDowned || player.PlayerAI.GetCurrentEventData() is TackledEvent);

    /// <summary>Free to be a breakdown's half-back: free for the breakdown and not down or in a tackle.</summary>
    public static bool IsAvailableAsHalfBack(Player? player, Breakdown? breakdown) =>
        IsAvailableForBreakdown(player, breakdown) && !IsDownOrTackled(player);

    public static PlayerOrder Ordering(TeamBlackboard? board, Func<TeamBlackboard, int, Player?> at, int count) => new(board, at, count);

    public static PlayerOrder ByInterceptCost(Team team) =>
        Ordering(team.ActiveBlackboard, TeamBlackboard.InterceptCostOrder, team.ActiveBlackboard?.BallInterceptCostPlayerCount ?? 0);

    public static PlayerOrder ByBallDistance(Team team) =>
        Ordering(team.ActiveBlackboard, TeamBlackboard.BallDistanceOrder, team.ActiveBlackboard?.BallDistancePlayerCount ?? 0);

    public static PlayerOrder ByBallXDistance(Team team) =>
        Ordering(team.ActiveBlackboard, TeamBlackboard.BallXDistanceOrder, team.ActiveBlackboard?.BallXDistancePlayerCount ?? 0);

    public static DiveTackleAction? DiveTackle(Player? player) =>
        player.IsAlive() && player!.PlayerStateManager.IsAlive()
            ? player.PlayerStateManager!.GetAction<DiveTackleAction>(DiveTackleUtility.kDiveTackleActionName)
            : null;

    /// <summary>+1 for zero and above, -1 below.</summary>
    public static float Sign(float value) => value >= 0f ? 1f : -1f;

    /// <summary>The first active player of the same forward-or-back class, else the first active player.</summary>
    public static Player? Fallback(Team team, bool forward)
    {
        Player? first = null;
        foreach (var player in team.ActivePlayerList)
        {
            if (!player.IsAlive()) continue;
            first ??= player;
            if (player.PlayerPosition.IsForwardPosition() == forward) return player;
        }
        return first;
    }
}

[TreeType]
public sealed class GetBestBallChaser : ActionTask
{
    public SharedTeam Team = new();
    public SharedPlayer Chaser = new();

    public override TreeStatus OnUpdate()
    {
        if (!Team.Value.IsAlive()) return TreeStatus.Failure;
        Chaser.Value = null;
        foreach (var player in TeamSelection.ByInterceptCost(Team.Value!))
        {
            if (player.Offside || !TeamSelection.IsAvailable(player)) continue;
            Chaser.Value = player;
            break;
        }
        return TreeStatus.Success;
    }
}

/// <summary>The two players best able to dive at the ball carrier in the far future; equal abilities keep squad order.</summary>
[TreeType]
public sealed class GetBestTackleChasers : ActionTask
{
    public SharedTeam Team = new();
    public SharedPlayer ChaserA = new();
    public SharedPlayer ChaserB = new();

    // Made with the tree for any squad, not at the first pass in play; only the roster's first entries are read.
    private DiveTackleAction?[] _actions = new DiveTackleAction?[kSquadCapacity];
    private const int kSquadCapacity = 32;
    private int _actionCount;

    // Restarted every pass of the team tree: the array is kept while the roster fits it.
    public override void OnStart()
    {
        var players = Team.Value.IsAlive() ? Team.Value!.Players : [];
        if (_actions.Length < players.Length) _actions = new DiveTackleAction?[players.Length];
        _actionCount = players.Length;
        for (int i = 0; i < players.Length; i++) _actions[i] = TeamSelection.DiveTackle(players[i]);
    }

    public override TreeStatus OnUpdate()
    {
        var team = Team.Value;
        if (!team.IsAlive()) return TreeStatus.Failure;
        ChaserA.Value = null;
        ChaserB.Value = null;
        var carrier = team!.Match.IsAlive() && team.Match!.Ball.IsAlive() ? team.Match.Ball!.PossessionPlayer : null;
        if (!carrier.IsAlive()) return TreeStatus.Success;
        float best = 0f, second = 0f;
        var players = team.Players;
        for (int i = 0; i < players.Length && i < _actionCount; i++)
        {
            var player = players[i];
            if (!player.IsAlive() || !player.GameObject.ActiveInHierarchy || !player.PlayerAI.IsAlive() || _actions[i] is not { } action) continue;
            var ai = player.PlayerAI!;
            bool qualifies = ai.IsEventActive(TeamSelection.kTrackPlayerEventName)
                || (ai.CanInteract && !ai.IsEventActive(TeamSelection.kDiveTackleEventName) && !ai.IsEventActive(TeamSelection.kStandingTackleEventName));
            if (!qualifies) continue;
            float ability = action.GetFarFutureTackleAbility(carrier);
            if (ability > best)
            {
                ChaserB.Value = ChaserA.Value;
                ChaserA.Value = player;
                second = best;
                best = ability;
            }
            else if (ability > second)
            {
                ChaserB.Value = player;
                second = ability;
            }
        }
        return TreeStatus.Success;
    }
}

[TreeType]
public sealed class GetBestSupportingPlayers : ActionTask
{
    public SharedTeam Team = new();
    public SharedPlayer SupporterA = new();
    public SharedPlayer SupporterB = new();

    public override TreeStatus OnUpdate()
    {
        var team = Team.Value;
        if (!team.IsAlive()) return TreeStatus.Failure;
        SupporterA.Value = null;
        SupporterB.Value = null;
        var carrier = team!.PossessionPlayer;
        if (!carrier.IsAlive()) return TreeStatus.Success;
        float carrierX = carrier!.RelativePitchPosition.X;
        foreach (var player in TeamSelection.ByInterceptCost(team))
        {
            if (SupporterA.Value != null && SupporterB.Value != null) break;
            if (!TeamSelection.IsAvailable(player)) continue;
            float x = player.RelativePitchPosition.X;
            if (SupporterA.Value == null && x < carrierX) SupporterA.Value = player;
            else if (SupporterB.Value == null && x > carrierX) SupporterB.Value = player;
        }
        return TreeStatus.Success;
    }
}

/// <summary>The player laterally nearest the ball half a second ahead, who has it coming back towards him from in front.</summary>
[TreeType]
public sealed class GetBestTracker : ActionTask
{
    public const float kLookAheadSeconds = 0.5f;
    public const float kMaxAheadDistance = 10f;

    public SharedBall Ball = new();
    public SharedTeam Team = new();
    public SharedPlayer Tracker = new();

    public override TreeStatus OnUpdate()
    {
        var team = Team.Value;
        var ball = Ball.Value;
        if (!team.IsAlive() || !ball.IsAlive()) return TreeStatus.Failure;
        float h = team!.TeamHeading.Y;
        var v = ball!.EffectivePitchVelocity * h;
        var p = ball.EffectivePitchPosition * h + v * kLookAheadSeconds;
        var controlled = team.TeamAI.IsAlive() && team.TeamAI!.PlayerControl.IsAlive() ? team.TeamAI.PlayerControl!.ControlledPlayer : null;
        Tracker.Value = null;
        float best = float.MaxValue;
        foreach (var player in TeamSelection.ByBallXDistance(team))
        {
            if (!player.PlayerAI.IsAlive() || !player.PlayerAI!.CanInteract || ReferenceEquals(player.PlayerAI, controlled)) continue;
            var d = p - player.RelativePitchPosition;
            if (d.Y < 0f || d.Y > kMaxAheadDistance) continue;
            if (TeamSelection.Sign(v.X) == TeamSelection.Sign(d.X) || TeamSelection.Sign(v.Y) == TeamSelection.Sign(d.Y)) continue;
            float cost = MathF.Abs(d.X);
            if (cost < best)
            {
                Tracker.Value = player;
                best = cost;
            }
        }
        return TreeStatus.Success;
    }
}

/// <summary>A listed half-back near the breakdown, else the nearest free back, else the nearest free player.</summary>
[TreeType]
public sealed class GetBestHalfBack : ActionTask
{
    public SharedTeam Team = new();
    public SharedPlayer HalfBack = new();
    public SharedFloat MaxDistanceFromBreakdown = new();

    public override TreeStatus OnUpdate()
    {
        var team = Team.Value;
        var breakdown = team.IsAlive() && team!.Match.IsAlive() ? team.Match!.CurrentBreakdown : null;
        if (breakdown == null) return TreeStatus.Failure;
        float max = MaxDistanceFromBreakdown.Value;
        foreach (var position in team!.TeamConstruction?.PreferredHalfBackPositionOrder ?? [])
        {
            var player = team.GetActivePlayer(position, PlayerPosition.Side.Middle);
            if (player == null || !TeamSelection.IsAvailableAsHalfBack(player, breakdown)) continue;
            if (System.Numerics.Vector2.DistanceSquared(breakdown.CurrentPosition, player.PitchPosition) < max * max)
            {
                HalfBack.Value = player;
                return TreeStatus.Success;
            }
        }
        Player? nearest = null;
        foreach (var player in TeamSelection.ByBallDistance(team))
        {
            if (!TeamSelection.IsAvailableAsHalfBack(player, breakdown)) continue;
            if (player.PlayerPosition.IsBackPosition())
            {
                HalfBack.Value = player;
                return TreeStatus.Success;
            }
            nearest ??= player;
        }
        HalfBack.Value = nearest;
        return TreeStatus.Success;
    }
}

[TreeType]
public sealed class GetBestBreakdownResponder : ActionTask
{
    public const float kForwardResponderDistance = 5f;

    public SharedTeam Team = new();
    public SharedPlayer Responder = new();

    public override TreeStatus OnUpdate()
    {
        var team = Team.Value;
        if (!team.IsAlive()) return TreeStatus.Failure;
        var breakdown = team!.Match.IsAlive() ? team.Match!.CurrentBreakdown : null;
        Player? nearest = null;
        foreach (var player in TeamSelection.ByBallDistance(team))
        {
            if (!TeamSelection.IsAvailableForBreakdown(player, breakdown)) continue;
            if (player.PlayerPosition.IsForwardPosition() && player.PlayerBlackboard is { } board && board.DistanceToBall <= kForwardResponderDistance)
            {
                Responder.Value = player;
                return TreeStatus.Success;
            }
            nearest ??= player;
        }
        Responder.Value = nearest;
        return TreeStatus.Success;
    }
}

[TreeType]
public sealed class IsPotentialChaserBetter : ConditionalTask
{
    public enum Comparison
    {
        DistanceToBallBounce = 0,
        EstimatedTimeToBallIntercept = 1,
        EstimatedCostToBallIntercept = 2,
        DiveTackleFarFutureAbility = 3,
    }

    public SharedTeam Team = new();
    public SharedPlayer CurrentChaser = new();
    public SharedPlayer PotentialChaser = new();
    public Comparison Comparer;
    public float NearerRangeDelta;

    public override TreeStatus OnUpdate()
    {
        var potential = PotentialChaser.Value;
        if (!potential.IsAlive() || !potential!.PlayerAI.IsAlive()) return TreeStatus.Failure;
        var ai = potential.PlayerAI!;
        if (!ai.CanInteract && !ai.IsEventActive(TeamSelection.kTrackPlayerEventName) && !ai.IsEventActive(TeamSelection.kSupportPlayerEventName))
            return TreeStatus.Failure;
        var current = CurrentChaser.Value;
        if (!current.IsAlive()) return TreeStatus.Success;
        if (ReferenceEquals(current, potential)) return TreeStatus.Failure;
        float costPotential = Cost(potential), costCurrent = Cost(current!);
        bool better = costPotential < costCurrent - NearerRangeDelta || (float.IsNaN(costCurrent) && !float.IsNaN(costPotential));
        return better ? TreeStatus.Success : TreeStatus.Failure;
    }

    public float Cost(Player player)
    {
        var board = player.PlayerBlackboard;
        switch (Comparer)
        {
            case Comparison.DistanceToBallBounce:
                return board?.DistanceToBallBounce ?? float.NaN;
            case Comparison.EstimatedCostToBallIntercept:
                return board?.EstimatedCostToBallIntercept ?? float.NaN;
            case Comparison.EstimatedTimeToBallIntercept:
            {
                // Straight-line time at full forward speed: the blackboard keeps no intercept time of its own.
                if (board == null || !player.PlayerMotion.IsAlive()) return float.NaN;
                float speed = player.PlayerMotion!.SpeedProfile.GetMaximumSpeed(player.PlayerStats).Y;
                return speed > 0f ? board.DistanceToBall / speed : float.PositiveInfinity;
            }
            default:
            {
                var action = TeamSelection.DiveTackle(player);
                var carrier = Team.Value.IsAlive() && Team.Value!.Match.IsAlive() && Team.Value.Match!.PossessionTeam.IsAlive()
                    ? Team.Value.Match.PossessionTeam!.PossessionPlayer
                    : null;
                return action != null ? 1f - action.GetFarFutureTackleAbility(carrier) : float.NaN;
            }
        }
    }
}

[TreeType]
public sealed class IsPotentialTrackerBetter : ConditionalTask
{
    public SharedTeam Team = new();
    public SharedBall Ball = new();
    public SharedPlayer CurrentTracker = new();
    public SharedPlayer PotentialTracker = new();
    public float NearerDelta;

    public override TreeStatus OnUpdate() => PotentialTracker.Value.IsAlive() ? TreeStatus.Success : TreeStatus.Failure;
}

[TreeType]
public sealed class GetPreferredKicker : ActionTask
{
    public SharedTeam Team = new();
    public bool Fallback = true;
    public SharedPlayer StoreResult = new();

    public override TreeStatus OnUpdate()
    {
        var team = Team.Value;
        if (!team.IsAlive()) return TreeStatus.Failure;
        foreach (var position in team!.TeamConstruction?.PreferredKickerPositionOrder ?? [])
        {
            if (team.GetActivePlayer(position, PlayerPosition.Side.Middle) is { } kicker)
            {
                StoreResult.Value = kicker;
                return TreeStatus.Success;
            }
        }
        StoreResult.Value = Fallback ? TeamSelection.Fallback(team, forward: false) : null;
        return TreeStatus.Success;
    }
}

[TreeType]
public sealed class GetPlayerInPosition : ActionTask
{
    public SharedTeam Team = new();
    public SharedPlayerPosition PlayerPosition = new();
    public SharedPlayerSide PlayerSide = new();
    public bool Fallback = true;
    public SharedPlayer StoreResult = new();

    public override TreeStatus OnUpdate()
    {
        var team = Team.Value;
        if (!team.IsAlive()) return TreeStatus.Failure;
        var player = team!.GetActivePlayer(PlayerPosition.Value, PlayerSide.Value);
        if (player == null && Fallback) player = TeamSelection.Fallback(team, PlayerPosition.Value.IsForwardPosition());
        StoreResult.Value = player;
        return TreeStatus.Success;
    }
}

[TreeType]
public sealed class GetBestPitchProgress : ActionTask
{
    public SharedTeam Team = new();
    public SharedFloat Progress = new();

    public override TreeStatus OnUpdate()
    {
        var board = Team.Value.IsAlive() ? Team.Value!.ActiveBlackboard : null;
        var front = board != null && board.PitchProgressPlayerCount > 0 ? board.GetPlayerByPitchProgressOrder(0) : null;
        if (!front.IsAlive()) return TreeStatus.Failure;
        Progress.Value = front!.RelativePitchPosition.Y;
        return TreeStatus.Success;
    }
}

[TreeType]
public sealed class HasSecondTackler : ConditionalTask
{
    public SharedTeam Team = new();
    public float TimeSinceLastTackler;
    public bool Compare;

    public override TreeStatus OnUpdate()
    {
        var ai = Team.Value.IsAlive() ? Team.Value!.TeamAI : null;
        if (!ai.IsAlive()) return TreeStatus.Failure;
        bool recent = Time.Elapsed - ai!.LastSecondTacklerTime <= TimeSinceLastTackler;
        return recent == Compare ? TreeStatus.Success : TreeStatus.Failure;
    }
}

[TreeType]
public sealed class SetSecondTackler : ActionTask
{
    public SharedTeam Team = new();
    public SharedPlayer Player = new();

    public override TreeStatus OnUpdate()
    {
        var ai = Team.Value.IsAlive() ? Team.Value!.TeamAI : null;
        if (!ai.IsAlive()) return TreeStatus.Failure;
        ai!.LastSecondTacklerTime = Time.Elapsed;
        return TreeStatus.Success;
    }
}

/// <summary>A blackboard's players in one of its orders, the missing ones skipped; walked without allocating, as the
/// selection tasks do every frame.</summary>
public readonly struct PlayerOrder(TeamBlackboard? board, Func<TeamBlackboard, int, Player?> at, int count)
{
    public Enumerator GetEnumerator() => new(board, at, count);

    public struct Enumerator(TeamBlackboard? board, Func<TeamBlackboard, int, Player?> at, int count)
    {
        private int _index = -1;
        private Player? _current;

        public readonly Player Current => _current!;

        public bool MoveNext()
        {
            if (board == null) return false;
            while (++_index < count)
            {
                if (at(board, _index) is { } player && player.IsAlive())
                {
                    _current = player;
                    return true;
                }
            }
            return false;
        }
    }
}
