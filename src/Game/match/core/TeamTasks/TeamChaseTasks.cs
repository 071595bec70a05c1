/*
 * Chooses players for open-play roles, writes them to shared variables, and judges whether a new
 * choice should replace the current one. The selection tasks clear their outputs, then either take
 * the first fit from an order given by TeamSelection or keep the best score. Success with a null
 * output means nobody fitted, so the tree must test the variable and not just the status. The
 * second-tackler tasks share one piece of state, the LastSecondTacklerTime on the team's AI: one
 * stamps it and the other measures from it.
 */
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav.TeamBehavior;

// Picking the open-play chasers, tracker, supporters and second tackler.

[TreeType]
public sealed class GetBestBallChaser : TeamTask
{
    public SharedPlayer Chaser = new();

    protected override TreeStatus OnUpdate(Team team)
    {
        Chaser.Value = null;
        // The first onside, available player in this order is taken, so the order itself is the
        // ranking.
        foreach (var player in TeamSelection.ByInterceptCost(team))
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
public sealed class GetBestTackleChasers : TeamTask
{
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
        // Bounds the valid part of the array. If a roster of 23 follows one of 30, entries 23 to
        // 29 are left over from before and must not be read.
        _actionCount = players.Length;
        // Index i here must mean the same player as index i in OnUpdate, so the roster order has
        // to hold between the two calls.
        for (int i = 0; i < players.Length; i++) _actions[i] = TeamSelection.DiveTackle(players[i]);
    }

    protected override TreeStatus OnUpdate(Team team)
    {
        ChaserA.Value = null;
        ChaserB.Value = null;
        var carrier = team.Match.IsAlive() && team.Match!.Ball.IsAlive() ? team.Match.Ball!.PossessionPlayer : null;
        if (!carrier.IsAlive()) return TreeStatus.Success;
        float best = 0f, second = 0f;
        var players = team.Players;
        for (int i = 0; i < players.Length && i < _actionCount; i++)
        {
            var player = players[i];
            if (!player.IsAlive() || !player.GameObject.ActiveInHierarchy || !player.PlayerAI.IsAlive() || _actions[i] is not { } action) continue;
            var ai = player.PlayerAI!;
            // A player already tracking qualifies even if he cannot interact; anyone else must be
            // free to interact and not be in a dive or standing tackle.
            bool qualifies = ai.IsEventActive(TeamSelection.kTrackPlayerEventName)
                || (ai.CanInteract && !ai.IsEventActive(TeamSelection.kDiveTackleEventName) && !ai.IsEventActive(TeamSelection.kStandingTackleEventName));
            if (!qualifies) continue;
            float ability = action.GetFarFutureTackleAbility(carrier);
            // Keeps the top two in one pass. Abilities 0.4, 0.7, 0.5 make the first player A, then
            // move him to B as the second becomes A, then replace him in B with the third. Both
            // bests start at 0 and the tests are strict, so a player with no ability is not
            // chosen.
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
public sealed class GetBestSupportingPlayers : TeamTask
{
    public SharedPlayer SupporterA = new();
    public SharedPlayer SupporterB = new();

    protected override TreeStatus OnUpdate(Team team)
    {
        SupporterA.Value = null;
        SupporterB.Value = null;
        var carrier = team.PossessionPlayer;
        if (!carrier.IsAlive()) return TreeStatus.Success;
        float carrierX = carrier!.RelativePitchPosition.X;
        foreach (var player in TeamSelection.ByInterceptCost(team))
        {
            if (SupporterA.Value != null && SupporterB.Value != null) break;
            if (!TeamSelection.IsAvailable(player)) continue;
            float x = player.RelativePitchPosition.X;
            // One supporter is kept for each side of the carrier. The strict comparisons leave out
            // anyone exactly level with him, including the carrier himself.
            if (SupporterA.Value == null && x < carrierX) SupporterA.Value = player;
            else if (SupporterB.Value == null && x > carrierX) SupporterB.Value = player;
        }
        return TreeStatus.Success;
    }
}

/// <summary>The player laterally nearest the ball half a second ahead, who has it coming back towards him from in front.</summary>
[TreeType]
public sealed class GetBestTracker : TeamTask
{
    public const float kLookAheadSeconds = 0.5f;
    public const float kMaxAheadDistance = 10f;

    public SharedBall Ball = new();
    public SharedPlayer Tracker = new();

    protected override TreeStatus OnUpdate(Team team)
    {
        var ball = Ball.Value;
        if (!ball.IsAlive()) return TreeStatus.Failure;
        // Multiplying by the heading turns pitch coordinates into the team's own direction of
        // play, the frame RelativePitchPosition is compared in. With a heading of -1, a ball at Y
        // -20 moving at +4 becomes 20 moving at -4, and 18 after the half-second look-ahead.
        float h = team.TeamHeading.Y;
        var v = ball!.EffectivePitchVelocity * h;
        var p = ball.EffectivePitchPosition * h + v * kLookAheadSeconds;
        var controlled = ControlOf(team)?.ControlledPlayer;
        Tracker.Value = null;
        float best = float.MaxValue;
        foreach (var player in TeamSelection.ByBallXDistance(team))
        {
            // The player under the user's control is left out, so tracking is not handed to
            // someone the user is steering.
            if (!player.PlayerAI.IsAlive() || !player.PlayerAI!.CanInteract || ReferenceEquals(player.PlayerAI, controlled)) continue;
            var d = p - player.RelativePitchPosition;
            if (d.Y < 0f || d.Y > kMaxAheadDistance) continue;
            // The ball must be closing on both axes, so its velocity has to oppose the offset from
            // player to ball. With d.Y at 6 and v.Y at -4 it is coming back and passes; with v.Y
            // at 4 it is moving away and is rejected.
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
        // A player who cannot interact is still considered while tracking or supporting, since he
        // can be moved from those roles to the chase.
        if (!ai.CanInteract && !ai.IsEventActive(TeamSelection.kTrackPlayerEventName) && !ai.IsEventActive(TeamSelection.kSupportPlayerEventName))
            return TreeStatus.Failure;
        var current = CurrentChaser.Value;
        // With no living chaser to compare against, any candidate who passed the checks above wins
        // without a cost being computed.
        if (!current.IsAlive()) return TreeStatus.Success;
        if (ReferenceEquals(current, potential)) return TreeStatus.Failure;
        float costPotential = Cost(potential), costCurrent = Cost(current!);
        // The margin stops two similar players from swapping back and forth: with a delta of 2 and
        // a current cost of 10, the candidate needs less than 8. Comparisons with NaN are false,
        // so the second test lets a measurable candidate replace an unmeasurable chaser; if both
        // are NaN the current one stays.
        bool better = costPotential < costCurrent - NearerRangeDelta || (float.IsNaN(costCurrent) && !float.IsNaN(costPotential));
        return better ? TreeStatus.Success : TreeStatus.Failure;
    }

    /// <summary>
    /// Lower is better in each mode, and NaN means the cost could not be measured, which the caller
    /// handles separately.
    /// </summary>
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
                    // A player with no forward speed costs infinity, not NaN: he counts as
                    // measured, and loses to anyone with a finite time.
                    return speed > 0f ? board.DistanceToBall / speed : float.PositiveInfinity;
                }
            default:
                {
                    var action = TeamSelection.DiveTackle(player);
                    var carrier = Team.Value.IsAlive() && Team.Value!.Match.IsAlive() && Team.Value.Match!.PossessionTeam.IsAlive()
                        ? Team.Value.Match.PossessionTeam!.PossessionPlayer
                        : null;
                    // Subtracting from 1 turns a higher ability into a lower cost, so 0.7 becomes
                    // 0.3 and beats 0.4, which becomes 0.6.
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
public sealed class HasSecondTackler : ConditionalTask
{
    public SharedTeam Team = new();
    public float TimeSinceLastTackler;
    public bool Compare;

    public override TreeStatus OnUpdate()
    {
        if (TeamTask.AIOf(Team.Value) is not { } ai) return TreeStatus.Failure;
        bool recent = Time.Elapsed - ai.LastSecondTacklerTime <= TimeSinceLastTackler;
        // Compare selects which answer succeeds. With a window of 3 seconds and a tackler set 2
        // seconds ago, true succeeds and false fails; after 4 seconds it is the other way round.
        // The edge of the window counts as recent.
        return recent == Compare ? TreeStatus.Success : TreeStatus.Failure;
    }
}

[TreeType]
public sealed class SetSecondTackler : TeamTask
{
    public SharedPlayer Player = new();

    protected override TreeStatus OnUpdate(Team team)
    {
        if (AIOf(team) is not { } ai) return TreeStatus.Failure;
        // Restarts the window that HasSecondTackler measures, using the same Time.Elapsed clock.
        ai.LastSecondTacklerTime = Time.Elapsed;
        return TreeStatus.Success;
    }
}
