using System.Collections;
using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav.MatchBehavior;

// The rules tree's flow vocabulary: periods, ends, kick-off team, clock, substitutions and skip positions. The
// tree asset decides their order.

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

/// <summary>Whether the current period may end now (its time is up, or the rules let it end early).</summary>
[TreeType]
public sealed class CompareCanEndPeriod : MatchFlagCondition
{
    public SharedBool Compare = new();

    protected override bool Flag(Match match) => match.CanEndPeriod();

    protected override bool Expected => Compare.Value;
}

[TreeType]
public sealed class ComparePeriodCanEndAnytime : MatchCondition
{
    public SharedBool Compare = new();

    protected override bool? Test(Match match) =>
        match.Rules.IsAlive() && match.Clock.IsAlive() ? match.Rules.CanPeriodEndEarly(match.Clock.CurrentPeriod) == Compare.Value : null;
}

[TreeType]
public sealed class ComparePeriodTimeEnded : MatchCondition
{
    public SharedBool Compare = new();

    protected override bool? Test(Match match) => match.Clock.IsAlive() ? match.Clock.PeriodTimeEnded == Compare.Value : null;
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

/// <summary>Normal time left in the match, or time left in the current period; seconds.</summary>
[TreeType]
public sealed class GetRemainingTime : MatchQueryTask
{
    public bool MatchTime;
    public SharedFloat Value = new();

    protected override bool Apply(Match match)
    {
        var clock = match.Clock;
        if (!clock.IsAlive()) return false;
        Value.Value = MatchTime ? clock.RemainingOfficialTime : clock.RemainingPeriodTime;
        return true;
    }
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
