/*
 * Chooses players for breakdown, kicking and set roles and stores them in shared variables.
 * TeamSelection holds the common availability tests and wraps the blackboard's orderings in
 * PlayerOrder, which the tasks walk from the front and leave at the first good match. A
 * second-best candidate is remembered on the way and used if the walk ends. Several tasks succeed
 * with a null result, so readers of those variables must check for one.
 */
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav.TeamBehavior;

// Picking players for the breakdown and set roles from the team's blackboard orderings.

public static class TeamSelection
{
    /// <summary>
    /// These names are matched against the AI's events, so they have to stay equal to the names the
    /// events carry.
    /// </summary>
    public const string kTrackPlayerEventName = "TrackPlayer";
    public const string kSupportPlayerEventName = "SupportPlayer";
    public const string kDiveTackleEventName = "DiveTackle";
    public const string kStandingTackleEventName = "StandingTackle";

    /// <summary>Free for open-play duties: not carrying, and able to act or already tracking or supporting.</summary>
    public static bool IsAvailable(Player? player)
    {
        if (!player.IsAlive() || !player!.PlayerAI.IsAlive()) return false;
        // A player without a living possession component is treated as not carrying.
        if (player.PlayerPossession.IsAlive() && player.PlayerPossession!.HasPossession) return false;
        var ai = player.PlayerAI!;
        // The two event checks keep a player eligible while he is already tracking or supporting,
        // when CanInteract alone might rule him out.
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

    /// <summary>
    /// The count is fixed when the order is made, while the players are looked up one at a time
    /// during the walk.
    /// </summary>
    public static PlayerOrder Ordering(TeamBlackboard? board, Func<TeamBlackboard, int, Player?> at, int count) => new(board, at, count);

    /// <summary>
    /// With no active blackboard the count is 0 and the walk ends at once, so callers need no null
    /// check.
    /// </summary>
    public static PlayerOrder ByInterceptCost(Team team) =>
        Ordering(team.ActiveBlackboard, TeamBlackboard.InterceptCostOrder, team.ActiveBlackboard?.BallInterceptCostPlayerCount ?? 0);

    public static PlayerOrder ByBallDistance(Team team) =>
        Ordering(team.ActiveBlackboard, TeamBlackboard.BallDistanceOrder, team.ActiveBlackboard?.BallDistancePlayerCount ?? 0);

    public static PlayerOrder ByBallXDistance(Team team) =>
        Ordering(team.ActiveBlackboard, TeamBlackboard.BallXDistanceOrder, team.ActiveBlackboard?.BallXDistancePlayerCount ?? 0);

    /// <summary>
    /// Null when the player or his state manager is not alive, so callers must test the result.
    /// </summary>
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
            // Remembered only once, so it remains the earliest living player in list order if no
            // one of the wanted class turns up. With no living players the method returns null.
            first ??= player;
            if (player.PlayerPosition.IsForwardPosition() == forward) return player;
        }
        return first;
    }
}

/// <summary>A listed half-back near the breakdown, else the nearest free back, else the nearest free player.</summary>
[TreeType]
public sealed class GetBestHalfBack : TeamTask
{
    public SharedPlayer HalfBack = new();
    public SharedFloat MaxDistanceFromBreakdown = new();

    protected override TreeStatus OnUpdate(Team team)
    {
        var breakdown = team.Match.IsAlive() ? team.Match!.CurrentBreakdown : null;
        if (breakdown == null) return TreeStatus.Failure;
        float max = MaxDistanceFromBreakdown.Value;
        // The list is in order of preference, so an earlier position wins even over a later one
        // whose player stands closer. Without a team construction the loop is skipped.
        foreach (var position in team.TeamConstruction?.PreferredHalfBackPositionOrder ?? [])
        {
            var player = team.GetActivePlayer(position, PlayerPosition.Side.Middle);
            if (player == null || !TeamSelection.IsAvailableAsHalfBack(player, breakdown)) continue;
            // Squares are compared to avoid a square root. With max = 10, a player 6 across and 7
            // along gives 36 + 49 = 85, under 100, and qualifies; one exactly 10 away does not.
            if (System.Numerics.Vector2.DistanceSquared(breakdown.CurrentPosition, player.PitchPosition) < max * max)
            {
                HalfBack.Value = player;
                return TreeStatus.Success;
            }
        }
        Player? nearest = null;
        // This second pass has no distance limit, and it runs by distance to the ball rather than
        // to the breakdown.
        foreach (var player in TeamSelection.ByBallDistance(team))
        {
            if (!TeamSelection.IsAvailableAsHalfBack(player, breakdown)) continue;
            if (player.PlayerPosition.IsBackPosition())
            {
                HalfBack.Value = player;
                return TreeStatus.Success;
            }
            // Backs have already returned above, so this holds the closest available player who is
            // not a back.
            nearest ??= player;
        }
        // Null when nobody is available, which also clears an earlier choice; the task still
        // succeeds.
        HalfBack.Value = nearest;
        return TreeStatus.Success;
    }
}

[TreeType]
public sealed class GetBestBreakdownResponder : TeamTask
{
    public const float kForwardResponderDistance = 5f;

    public SharedPlayer Responder = new();

    protected override TreeStatus OnUpdate(Team team)
    {
        // Unlike in GetBestHalfBack, a missing breakdown is no failure: the availability test then
        // just skips its involvement check.
        var breakdown = team.Match.IsAlive() ? team.Match!.CurrentBreakdown : null;
        Player? nearest = null;
        foreach (var player in TeamSelection.ByBallDistance(team))
        {
            if (!TeamSelection.IsAvailableForBreakdown(player, breakdown)) continue;
            // A forward within the limit beats a closer back: with a back at 3 and a forward at
            // 4.5 the forward is taken, but with the forward at 6 the back is. A player without a
            // blackboard can only be the nearest candidate.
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
public sealed class GetPreferredKicker : TeamTask
{
    public bool Fallback = true;
    public SharedPlayer StoreResult = new();

    protected override TreeStatus OnUpdate(Team team)
    {
        foreach (var position in team.TeamConstruction?.PreferredKickerPositionOrder ?? [])
        {
            // The first listed position with an active player wins; availability is not tested
            // here.
            if (team.GetActivePlayer(position, PlayerPosition.Side.Middle) is { } kicker)
            {
                StoreResult.Value = kicker;
                return TreeStatus.Success;
            }
        }
        // The fallback asks for a back first and then takes any living active player. With
        // Fallback off the result is cleared to null, still with success.
        StoreResult.Value = Fallback ? TeamSelection.Fallback(team, forward: false) : null;
        return TreeStatus.Success;
    }
}

[TreeType]
public sealed class GetPlayerInPosition : TeamTask
{
    public SharedPlayerPosition PlayerPosition = new();
    public SharedPlayerSide PlayerSide = new();
    public bool Fallback = true;
    public SharedPlayer StoreResult = new();

    protected override TreeStatus OnUpdate(Team team)
    {
        var player = team.GetActivePlayer(PlayerPosition.Value, PlayerSide.Value);
        // The substitute shares only the forward-or-back class of the requested position; the
        // requested side plays no part.
        if (player == null && Fallback) player = TeamSelection.Fallback(team, PlayerPosition.Value.IsForwardPosition());
        StoreResult.Value = player;
        return TreeStatus.Success;
    }
}

[TreeType]
public sealed class GetBestPitchProgress : TeamTask
{
    public SharedFloat Progress = new();

    protected override TreeStatus OnUpdate(Team team)
    {
        var board = team.ActiveBlackboard;
        // The count is checked first, so index 0 is asked for only when the order has an entry.
        var front = board != null && board.PitchProgressPlayerCount > 0 ? board.GetPlayerByPitchProgressOrder(0) : null;
        // On failure Progress keeps its earlier value.
        if (!front.IsAlive()) return TreeStatus.Failure;
        Progress.Value = front!.RelativePitchPosition.Y;
        return TreeStatus.Success;
    }
}

/// <summary>A blackboard's players in one of its orders, the missing ones skipped; walked without allocating, as the
/// selection tasks do every frame.</summary>
public readonly struct PlayerOrder(TeamBlackboard? board, Func<TeamBlackboard, int, Player?> at, int count)
{
    /// <summary>
    /// A foreach binds to this public method by its shape, so the struct enumerator is used
    /// directly and is not boxed behind an interface.
    /// </summary>
    public Enumerator GetEnumerator() => new(board, at, count);

    public struct Enumerator(TeamBlackboard? board, Func<TeamBlackboard, int, Player?> at, int count)
    {
        /// <summary>
        /// Starts before the first entry, as MoveNext increments before it reads.
        /// </summary>
        private int _index = -1;
        private Player? _current;

        /// <summary>
        /// Valid only after MoveNext has returned true; before that it is null despite its type.
        /// </summary>
        public readonly Player Current => _current!;

        public bool MoveNext()
        {
            if (board == null) return false;
            // The count covers places in the order, not living players: with a count of 5 and
            // place 2 empty, the walk yields four players.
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
