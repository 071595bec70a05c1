/*
 * Tasks with which a behaviour tree runs the match director: conditions that read its state,
 * actions that move players, set the high-level state or work the tunnel gate, and a few that act
 * on the match or a shared flag instead. The abstract bases hold the shared director variable and
 * fail when it has no live director, so a derived task supplies only its test or action.
 * DirectorTaskStatus turns a bool into a tree status and answers the haka question. Tasks finish
 * in the tick that runs them, except WaitPlayersAtDestination, which reports Running until the
 * players arrive or its time is up.
 */
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav.DirectorBehavior;

// The director tree's tasks: the pre-match ceremonies and the high-level state. A task without its director fails.

internal static class DirectorTaskStatus
{
    public static TreeStatus Of(bool success) => success ? TreeStatus.Success : TreeStatus.Failure;

    /// <summary>Whether the team of the choice performs the haka; either team means the home team's, else the away team's.</summary>
    public static bool WillPerformHaka(Director? director, WillTeamPerformHaka.HakaTeam team)
    {
        var match = director.IsAlive() ? director!.Match : null;
        if (!match.IsAlive()) return false;
        // The property pattern also fails on a null TeamData, so a team without data counts as not
        // performing instead of throwing. When only the away team performs, HomeTeam gives false
        // while AwayTeam and EitherTeam give true.
        bool home = match!.HomeTeam.IsAlive() && match.HomeTeam!.TeamData is { PerformsHaka: true };
        bool away = match.AwayTeam.IsAlive() && match.AwayTeam!.TeamData is { PerformsHaka: true };
        return team switch
        {
            WillTeamPerformHaka.HakaTeam.HomeTeam => home,
            WillTeamPerformHaka.HakaTeam.AwayTeam => away,
            WillTeamPerformHaka.HakaTeam.EitherTeam => home || away,
            _ => false,
        };
    }
}

/// <summary>
/// A false Test and a missing director both end in Failure, so the tree cannot tell them apart.
/// Test runs only with a live director and need not check for one.
/// </summary>
public abstract class DirectorCondition : ConditionalTask
{
    public SharedDirector Director = new();

    public override TreeStatus OnUpdate() =>
        Director.Value.IsAlive() ? DirectorTaskStatus.Of(Test(Director.Value!)) : TreeStatus.Failure;

    protected abstract bool Test(Director director);
}

/// <summary>
/// The bool from Run becomes the status, so a director call that reports false fails the task;
/// MatchDirectorAction, by contrast, ignores how its call went.
/// </summary>
public abstract class DirectorAction : ActionTask
{
    public SharedDirector Director = new();

    public override TreeStatus OnUpdate() =>
        Director.Value.IsAlive() ? DirectorTaskStatus.Of(Run(Director.Value!)) : TreeStatus.Failure;

    protected abstract bool Run(Director director);
}

/// <summary>Actions whose director field is named for the match director.</summary>
public abstract class MatchDirectorAction : ActionTask
{
    public SharedDirector MatchDirector = new();

    public override TreeStatus OnUpdate()
    {
        if (!MatchDirector.Value.IsAlive()) return TreeStatus.Failure;
        Run(MatchDirector.Value!);
        return TreeStatus.Success;
    }

    /// <summary>
    /// Returns nothing, so the task succeeds once the call has been made. An action whose failure
    /// the tree must notice belongs under DirectorAction.
    /// </summary>
    protected abstract void Run(Director director);
}

[TreeType]
public sealed class CanSkipPositions : DirectorCondition
{
    protected override bool Test(Director director) => director.AnySkipMovementAvailable;
}

[TreeType]
public sealed class IsTutorialMatch : DirectorCondition
{
    public bool TypeToCompare;

    /// <summary>
    /// Missing director data counts as no tutorial: with TypeToCompare false the test then passes,
    /// with true it fails.
    /// </summary>
    protected override bool Test(Director director) =>
        (director.DirectorData?.GameplayOptions.TutorialMode ?? false) == TypeToCompare;
}

[TreeType]
public sealed class TestAndClearSkipPressed : ConditionalTask
{
    public SharedBool SkipStatus = new();

    public override TreeStatus OnUpdate()
    {
        if (!SkipStatus.Value) return TreeStatus.Failure;
        // Uses up the press: the next tick fails until something sets the shared flag again, so
        // one press skips one step.
        SkipStatus.Value = false;
        return TreeStatus.Success;
    }
}

[TreeType]
public sealed class TestMatchType : DirectorCondition
{
    public int TypeToCompare;

    /// <summary>
    /// The match and its data are checked before the type is read, so a director without either
    /// fails the test whatever TypeToCompare is.
    /// </summary>
    protected override bool Test(Director director) =>
        director.Match.IsAlive() && director.Match!.MatchData != null && director.Match.MatchData.MatchType == TypeToCompare;
}

[TreeType]
public sealed class WillTeamPerformHaka : DirectorCondition
{
    public enum HakaTeam
    {
        HomeTeam = 0,
        AwayTeam = 1,
        EitherTeam = 2,
    }

    public HakaTeam TeamToCheck = HakaTeam.EitherTeam;

    protected override bool Test(Director director) => DirectorTaskStatus.WillPerformHaka(director, TeamToCheck);
}

[TreeType]
public sealed class ClearSkipPressed : ActionTask
{
    public override TreeStatus OnUpdate() => TreeStatus.Success;
}

[TreeType]
public sealed class PerformHaka : MatchDirectorAction
{
    protected override void Run(Director director) => director.SetTeamsToPerformHaka();
}

[TreeType]
public sealed class ResetAllPlayers : MatchDirectorAction
{
    protected override void Run(Director director) => director.ResetAllPlayers(true);
}

[TreeType]
public sealed class SetMatchDirectorState : MatchDirectorAction
{
    public DirectorState.HighLevelState HighLevelStateToSet;

    protected override void Run(Director director) => director.HighLevelState = HighLevelStateToSet;
}

/// <summary>Scores the match's initial state, so a match can start from a scoreline.</summary>
[TreeType]
public sealed class SetInitialState : ActionTask
{
    public SharedMatch Match = new();

    /// <summary>
    /// Posting the scores here rather than in OnUpdate ties them to the start of the task, so
    /// further ticks add no points. A match without an initial state is left as it is.
    /// </summary>
    public override void OnStart()
    {
        var match = Match.Value;
        var initial = match.IsAlive() ? match!.MatchData?.InitialState : null;
        if (initial == null) return;
        Apply(match!.HomeTeam, initial.HomeTeamInitialState);
        Apply(match.AwayTeam, initial.AwayTeamInitialState);
    }

    public override TreeStatus OnUpdate() => TreeStatus.Success;

    /// <summary>
    /// Scores by sending the players the scoring messages, count by count. The empty-list check
    /// must stay first, since both this method and Kicker index into the active players.
    /// </summary>
    private static void Apply(Team? team, TeamInitialState state)
    {
        if (!team.IsAlive() || team!.ActivePlayerList.Count == 0) return;
        var players = team.ActivePlayerList;
        var scorer = players[PresentationRandom.Stream.Range(0, players.Count)];
        Post(scorer, "ScoreTry", state.TryCount);
        var kicker = Kicker(team);
        Post(kicker, "ScorePenalty", state.PenaltyGoalCount);
        Post(kicker, "ScoreConversion", state.ConversionCount);
        Post(kicker, "ScoreDropGoal", state.DropGoalCount);
    }

    /// <summary>
    /// Takes the first live player found along the team's preferred kicker positions. With no
    /// preferences, or none of those positions filled, it falls back to a random active player, so
    /// the caller must ensure there is at least one.
    /// </summary>
    private static Player Kicker(Team team)
    {
        foreach (var position in team.TeamConstruction?.PreferredKickerPositionOrder ?? [])
        {
            var player = team.GetActivePlayer(position, PlayerPosition.Side.Middle);
            if (player.IsAlive()) return player!;
        }
        return team.ActivePlayerList[PresentationRandom.Stream.Range(0, team.ActivePlayerList.Count)];
    }

    private static void Post(Player player, string message, int count)
    {
        // A count of 3 sends the message three times; zero or a negative count sends nothing.
        for (int i = 0; i < count; i++) player.InvokeMessage(message);
    }
}

[TreeType]
public sealed class SetPlayersDestination : DirectorAction
{
    public DirectorPlayerDestination Destination;
    public bool SetSkipPositions;

    protected override bool Run(Director director)
    {
        // Skip positions are touched only after the destination was accepted; the result of
        // storing them does not affect the status.
        if (!director.SetPlayersDestination(Destination)) return false;
        if (SetSkipPositions) director.SetPlayerSkipPositions(Destination);
        return true;
    }
}

[TreeType]
public sealed class SetPlayersPositions : DirectorAction
{
    public DirectorPlayerAbsolutePosition Position;

    protected override bool Run(Director director) => director.SetPlayersAbsolutePositions(Position);
}

[TreeType]
public sealed class StorePlayersSkipPositions : DirectorAction
{
    public DirectorPlayerDestination Destination;

    protected override bool Run(Director director) => director.SetPlayerSkipPositions(Destination);
}

[TreeType]
public sealed class SkipPlayersToDestination : DirectorAction
{
    public SharedDirectorPlayerDestination Destination = new();

    /// <summary>
    /// The order matters: the destination's spots are stored first, then the players are placed on
    /// the stored spots. If storing reports false, &amp;&amp; stops there and nobody is moved.
    /// </summary>
    protected override bool Run(Director director) =>
        director.SetPlayerSkipPositions(Destination.Value)
        && director.SetPlayersAbsolutePositions(DirectorPlayerAbsolutePosition.SkipToStoredDestination);
}

/// <summary>Waits for the players to reach a ceremony's spots; a ceremony that overruns fails so the tree can skip ahead.</summary>
[TreeType]
public sealed class WaitPlayersAtDestination : ActionTask
{
    public SharedDirector Director = new();
    public SharedDirectorPlayerDestination Destination = new();
    public float Timeout;
    /// <summary>
    /// Seconds waited in this run, summed from frame times. OnStart must zero it, or a second
    /// ceremony would begin with the first one's wait already spent.
    /// </summary>
    private float _elapsed;

    public override void OnStart() => _elapsed = 0f;

    public override TreeStatus OnUpdate()
    {
        var director = Director.Value;
        if (!director.IsAlive()) return TreeStatus.Failure;
        // Arrival is tested before the clock, so players who arrive on the tick that would have
        // timed out still count as a success.
        if (director!.AllPlayersReachedDestination(Destination.Value)) return TreeStatus.Success;
        _elapsed += Time.DeltaTime;
        // The comparison is strict: with Timeout 2, a total of exactly 2 still waits and the next
        // frame with time in it fails.
        return Timeout < _elapsed ? TreeStatus.Failure : TreeStatus.Running;
    }
}

[TreeType]
public sealed class StadiumCommand : DirectorAction
{
    public enum DirectorStadiumCommand
    {
        OpenTunnelGate = 0,
        CloseTunnelGate = 1,
    }

    public DirectorStadiumCommand Command;

    /// <summary>
    /// A stadium without a live tunnel controller still succeeds, so the tree carries on; only a
    /// command outside the enum fails.
    /// </summary>
    protected override bool Run(Director director)
    {
        var tunnel = director.TunnelController;
        switch (Command)
        {
            case DirectorStadiumCommand.OpenTunnelGate:
                if (tunnel.IsAlive()) tunnel!.OpenGate();
                return true;
            case DirectorStadiumCommand.CloseTunnelGate:
                if (tunnel.IsAlive()) tunnel!.CloseGate();
                return true;
            default:
                return false;
        }
    }
}

/// <summary>
/// Whether the match clock is in the tree's period. The rules may end a period and begin the next within one tick,
/// so the tree sees a period's end by the clock having moved on. A match without a clock stays in its period.
/// </summary>
[TreeType]
public sealed class CompareMatchPeriod : ConditionalTask
{
    public SharedMatch Match = new();
    public SharedMatchPeriod Period = new();

    public override TreeStatus OnUpdate()
    {
        var match = Match.Value;
        if (!match.IsAlive()) return TreeStatus.Failure;
        // The clock's absence is tested first, which gives Success for whatever period is asked
        // and keeps CurrentPeriod from being read on a missing clock.
        return DirectorTaskStatus.Of(!match!.Clock.IsAlive() || match.Clock!.CurrentPeriod == Period.Value);
    }
}
