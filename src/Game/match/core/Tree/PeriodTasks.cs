using System.Collections;
using System.Numerics;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav.MatchBehavior;

// The rules tree's flow vocabulary: periods, ends, kick-off team, clock, substitutions, skip positions and
// the tutorial. The tree asset decides their order. An unbound match is a fault of the asset: the task fails.

/// <summary>Plays one period: begins it when entered and runs until the match leaves control (after EndPeriod).</summary>
[TreeType]
public sealed class PlayPeriod : ActionTask
{
    public SharedMatch Match = new();
    public SharedMatchPeriod PeriodToPlay = new();
    public SharedBool InitialPeriod = new();
    public SharedBool SkipPlayerPositions = new();

    public override void OnStart()
    {
        var match = Match.Value;
        if (match == null) return;
        if (SkipPlayerPositions.Value)
        {
            SkipPlayerPositions.Value = false;
            StartRoutine(SkipPositionsRoutine(match));
        }

        if (InitialPeriod.Value)
        {
            int startMinute = match.MatchData?.Timekeeping?.MatchStartTimeMinutes ?? 0;
            var clock = match.Clock;
            if (clock != null)
            {
                // The clock needs its record before a minute can be turned into a period.
                clock.TimekeepingData ??= match.MatchData?.Timekeeping ?? new MatchTimekeepingData();
                PeriodToPlay.Value = clock.GetPeriodForMinute(startMinute, out _);
            }
            if (match.PeriodKickoffTeam == null)
            {
                var kicker = FirstKickoffTeam(match, PeriodToPlay.Value);
                match.PossessionTeam = kicker;
                match.PeriodKickoffTeam = kicker;
            }
            match.BeginMatch();
            InitialPeriod.Value = false;
        }
        else
        {
            match.BeginPeriod(PeriodToPlay.Value, 0, match.PeriodKickoffTeam, DerirIvav.Match.MatchState.KickOff, Vector2.Zero);
        }
    }

    public override TreeStatus OnUpdate()
    {
        var match = Match.Value;
        if (match == null) return TreeStatus.Failure;
        return match.IsInControl ? TreeStatus.Running : TreeStatus.Success;
    }

    /// <summary>The away team opens a first half, the first half of extra time and sudden death; the home team any other period.</summary>
    public static Team? FirstKickoffTeam(Match match, Match.MatchPeriod period) =>
        period is DerirIvav.Match.MatchPeriod.FirstHalf or DerirIvav.Match.MatchPeriod.ExtraTimeFirstHalf
            or DerirIvav.Match.MatchPeriod.SuddenDeath
            ? match.AwayTeam
            : match.HomeTeam;

    // Twice, a frame apart: players placed in the first pass may be moved by the teams' own set-up in between.
    private static IEnumerator SkipPositionsRoutine(Match match)
    {
        for (int pass = 0; pass < 2; pass++)
        {
            yield return null;
            SkipToPosition.SkipBothTeams(match, andClear: true, andClearEvents: false);
        }
    }
}

/// <summary>Jumps to a period and minute, with or without a restart set-up.</summary>
[TreeType]
public sealed class SkipToPeriod : ActionTask
{
    public SharedMatch Match = new();
    public SharedMatchPeriod PeriodToPlay = new();
    public SharedInt MinutesIntoPeriod = new();
    public bool ApplyMatchState = true;
    public Match.MatchState MatchState = DerirIvav.Match.MatchState.KickOff;

    public override void OnStart()
    {
        var match = Match.Value;
        if (match == null) return;
        match.BeginPeriod(PeriodToPlay.Value, MinutesIntoPeriod.Value, match.PossessionTeam,
            ApplyMatchState ? MatchState : null, Vector2.Zero);
    }

    public override TreeStatus OnUpdate() => Match.Value == null ? TreeStatus.Failure : TreeStatus.Success;
}

/// <summary>Steps a period variable on to the next period (past the last one it leaves the enumeration).</summary>
[TreeType]
public sealed class AdvancePeriod : ActionTask
{
    public SharedMatchPeriod Period = new();

    public override TreeStatus OnUpdate()
    {
        Period.Value = Period.Value + 1;
        return TreeStatus.Success;
    }
}

/// <summary>Base of the tasks that do one thing to the match and succeed.</summary>
public abstract class MatchActionTask : ActionTask
{
    public SharedMatch Match = new();

    public override TreeStatus OnUpdate()
    {
        var match = Match.Value;
        if (match == null) return TreeStatus.Failure;
        Apply(match);
        return TreeStatus.Success;
    }

    protected abstract void Apply(Match match);
}

/// <summary>Base of the conditions that compare a match flag with an expected value.</summary>
public abstract class MatchFlagCondition : ConditionalTask
{
    public SharedMatch Match = new();

    public override TreeStatus OnUpdate()
    {
        var match = Match.Value;
        if (match == null) return TreeStatus.Failure;
        return Flag(match) == Expected ? TreeStatus.Success : TreeStatus.Failure;
    }

    protected abstract bool Flag(Match match);

    protected abstract bool Expected { get; }
}

[TreeType]
public sealed class EndPeriod : MatchActionTask
{
    protected override void Apply(Match match) => match.IsInControl = false;
}

[TreeType]
public sealed class ChangeEnds : MatchActionTask
{
    protected override void Apply(Match match) => match.ChangeEnds();
}

[TreeType]
public sealed class MatchCommand : ActionTask
{
    public enum CommandType
    {
        ChangeEnds = 0,
        NotifyTeamsEnterPitch = 1,
        NotifyTeamsLeavePitch = 2,
    }

    public SharedMatch Match = new();
    public CommandType Command;

    public override TreeStatus OnUpdate()
    {
        var match = Match.Value;
        if (match == null) return TreeStatus.Failure;
        switch (Command)
        {
            case CommandType.ChangeEnds:
                match.ChangeEnds();
                return TreeStatus.Success;
            case CommandType.NotifyTeamsEnterPitch:
                match.NotifyTeamsEnterPitch();
                return TreeStatus.Success;
            case CommandType.NotifyTeamsLeavePitch:
                match.NotifyTeamsLeavePitch();
                return TreeStatus.Success;
            default:
                return TreeStatus.Failure;
        }
    }
}

/// <summary>Swaps the kicking-off team; with none set the first flip gives the home team.</summary>
[TreeType]
public sealed class FlipKickoffTeam : MatchActionTask
{
    protected override void Apply(Match match)
    {
        match.PeriodKickoffTeam ??= match.AwayTeam;
        match.PeriodKickoffTeam = ReferenceEquals(match.PeriodKickoffTeam, match.HomeTeam) ? match.AwayTeam : match.HomeTeam;
    }
}

/// <summary>Picks one team of the match by the selection shared by the team-choosing tasks.</summary>
public static class MatchTeamSelection
{
    /// <summary>0 home, 1 away, 2 the user's team, 3 the AI's team (the last two may be none).</summary>
    public static Team? Select(Match match, int selection) => selection switch
    {
        0 => match.HomeTeam,
        1 => match.AwayTeam,
        2 => match.UserTeam,
        3 => match.AITeam,
        _ => null,
    };
}

[TreeType]
public sealed class SetKickoffTeam : MatchActionTask
{
    public enum KickOffTeam
    {
        HomeTeam = 0,
        AwayTeam = 1,
        UserTeam = 2,
        AITeam = 3,
    }

    public KickOffTeam TeamToKickOff;

    protected override void Apply(Match match) => match.PeriodKickoffTeam = MatchTeamSelection.Select(match, (int)TeamToKickOff);
}

[TreeType]
public sealed class SetPossessionTeamSelect : MatchActionTask
{
    public enum SelectedTeam
    {
        HomeTeam = 0,
        AwayTeam = 1,
        UserTeam = 2,
        AITeam = 3,
    }

    public SelectedTeam TeamToSet;
    public SharedTeam PossessionTeam = new();

    protected override void Apply(Match match)
    {
        var team = MatchTeamSelection.Select(match, (int)TeamToSet);
        match.PossessionTeam = team;
        PossessionTeam.Value = team;
    }
}

[TreeType]
public sealed class PauseClock : MatchActionTask
{
    protected override void Apply(Match match) => match.Clock?.PauseTime();
}

[TreeType]
public sealed class ResumeClock : MatchActionTask
{
    protected override void Apply(Match match) => match.Clock?.ResumeTime();
}

/// <summary>Sets the clock's pace until the next period begins.</summary>
[TreeType]
public sealed class SetClockTimescale : MatchActionTask
{
    public float Timescale;

    protected override void Apply(Match match)
    {
        if (match.Clock != null) match.Clock.Timescale = Timescale;
    }
}

[TreeType]
public sealed class IsMatchOver : MatchFlagCondition
{
    public bool IsOver = true;

    protected override bool Flag(Match match) => match.HasEnded();

    protected override bool Expected => IsOver;
}

[TreeType]
public sealed class IsMatchInControl : MatchFlagCondition
{
    public bool InControl = true;

    protected override bool Flag(Match match) => match.IsInControl;

    protected override bool Expected => InControl;
}

[TreeType]
public sealed class DoPreparedSubstitutions : MatchActionTask
{
    public SharedBool InactivePlayersBecomeSubs = true;

    protected override void Apply(Match match) => match.DoPreparedSubstitutions(InactivePlayersBecomeSubs.Value);
}

[TreeType]
public sealed class SkipToPosition : MatchActionTask
{
    public bool AndClear = true;
    public bool AndClearEvents;

    protected override void Apply(Match match) => SkipBothTeams(match, AndClear, AndClearEvents);

    /// <summary>Home team first, then away.</summary>
    public static void SkipBothTeams(Match match, bool andClear, bool andClearEvents)
    {
        match.HomeTeam?.SetTeamToSkipPositions(andClear, andClearEvents);
        match.AwayTeam?.SetTeamToSkipPositions(andClear, andClearEvents);
    }
}

[TreeType]
public sealed class SkipPositionsAvailable : ConditionalTask
{
    public SharedMatch Match = new();

    public override TreeStatus OnUpdate()
    {
        var match = Match.Value;
        if (match == null) return TreeStatus.Failure;
        bool any = match.HomeTeam is { SkipPositionsAvailable: true } || match.AwayTeam is { SkipPositionsAvailable: true };
        return any ? TreeStatus.Success : TreeStatus.Failure;
    }
}

/// <summary>Leaves the tutorial rules for the normal ones.</summary>
[TreeType]
public sealed class ResetRules : MatchActionTask
{
    protected override void Apply(Match match) => match.ChangeToNormalRules();
}

/// <summary>Records the tutorial step; the four steps that teach a skill are reported as usage goals.</summary>
[TreeType]
public sealed class SetSharedTutorialState : MatchActionTask
{
    public SharedTutorialState TargetValue = new();

    protected override void Apply(Match match)
    {
        match.CurrentTutorialState = TargetValue.Value;
        var goal = UsageGoalFor(TargetValue.Value);
        if (goal.HasValue) Metrics.LogUsageGoal(goal.Value);
    }

    public static Metrics.UsageGoal? UsageGoalFor(Match.TutorialState state) => state switch
    {
        DerirIvav.Match.TutorialState.Passing => Metrics.UsageGoal.TutorialPassing,
        DerirIvav.Match.TutorialState.Kicking => Metrics.UsageGoal.TutorialKicking,
        DerirIvav.Match.TutorialState.StandingTackle => Metrics.UsageGoal.TutorialTackling,
        DerirIvav.Match.TutorialState.PlayTheBall => Metrics.UsageGoal.TutorialPlayTheBall,
        _ => null,
    };
}
