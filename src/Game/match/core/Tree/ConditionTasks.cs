using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav.MatchBehavior;

// The rules tree's tests of the match. A test whose object is missing (no match, no breakdown, no team,
// a union rule set where a league one is read) fails rather than guessing.

/// <summary>Whether the current period may end now (its time is up, or the rules let it end early).</summary>
[TreeType]
public sealed class CompareCanEndPeriod : MatchFlagCondition
{
    public SharedBool Compare = new();

    protected override bool Flag(Match match) => match.CanEndPeriod();

    protected override bool Expected => Compare.Value;
}

/// <summary>Base of the conditions that answer yes, no or "cannot tell" (which fails).</summary>
public abstract class MatchCondition : ConditionalTask
{
    public SharedMatch Match = new();

    public override TreeStatus OnUpdate()
    {
        var match = Match.Value;
        if (match == null) return TreeStatus.Failure;
        return Test(match) == true ? TreeStatus.Success : TreeStatus.Failure;
    }

    protected abstract bool? Test(Match match);
}

/// <summary>Base of the conditions on the current breakdown of one kind (subkinds count).</summary>
public abstract class BreakdownCondition<T> : MatchCondition where T : Breakdown
{
    protected sealed override bool? Test(Match match) => match.CurrentBreakdown is T breakdown ? Test(match, breakdown) : null;

    protected abstract bool? Test(Match match, T breakdown);
}

[TreeType]
public sealed class CompareMatchState : MatchCondition
{
    public Match.MatchState State = DerirIvav.Match.MatchState.KickOff;

    protected override bool? Test(Match match) => match.State == State;
}

/// <summary>
/// Whether the match's breakdown is still the one this entry of the branch began with. A line-out thrown straight
/// into touch is followed by the next one within a frame, so a set-up guarded by the state alone runs on into it.
/// </summary>
[TreeType]
public sealed class CompareSameBreakdown : MatchCondition
{
    private Breakdown? _breakdown;
    private int _generation;

    public override void OnStart()
    {
        _breakdown = Match.Value?.CurrentBreakdown;
        _generation = _breakdown?.Generation ?? 0;
    }

    // A reused breakdown started over is another one.
    protected override bool? Test(Match match) =>
        match.CurrentBreakdown is { } breakdown && ReferenceEquals(breakdown, _breakdown) && breakdown.Generation == _generation;
}

[TreeType]
public sealed class CompareMatchBreakdown : MatchCondition
{
    public SharedBool Breakdown = new();

    protected override bool? Test(Match match) => match.State.IsBreakdownState() == Breakdown.Value;
}

/// <summary>Set restarts only: a play-the-ball is part of play here.</summary>
[TreeType]
public sealed class CompareMatchRestartOfPlay : MatchCondition
{
    public SharedBool RestartOfPlay = new();

    protected override bool? Test(Match match) =>
        match.State.IsRestartOfPlayState(DerirIvav.Match.MatchState.OpenPlay) == RestartOfPlay.Value;
}

[TreeType]
public sealed class CompareBallLastKickMatchState : ConditionalTask
{
    public SharedBall Ball = new();
    public Match.MatchState MatchState = DerirIvav.Match.MatchState.OpenPlay;

    public override TreeStatus OnUpdate() =>
        Ball.Value.IsAlive() && Ball.Value.LastKickMatchState == MatchState ? TreeStatus.Success : TreeStatus.Failure;
}

[TreeType]
public sealed class CompareAdvantageTeam : MatchCondition
{
    public SharedPlayer Player = new();

    protected override bool? Test(Match match) =>
        Player.Value.IsAlive() && match.CurrentAdvantage != null
            ? ReferenceEquals(Player.Value.Team, match.CurrentAdvantage.AdvantageTeam)
            : null;
}

[TreeType]
public sealed class CompareKnockOnActive : MatchCondition
{
    public SharedBool Compare = new();

    protected override bool? Test(Match match) => (match.CurrentKnockOn != null) == Compare.Value;
}

[TreeType]
public sealed class CompareKnockOnTeam : MatchCondition
{
    public SharedPlayer Player = new();

    protected override bool? Test(Match match)
    {
        var knockOn = match.CurrentKnockOn;
        if (!Player.Value.IsAlive() || knockOn == null) return null;
        var knocker = knockOn.KnockOnPlayer;
        return knocker.IsAlive() && ReferenceEquals(Player.Value.Team, knocker.Team);
    }
}

[TreeType]
public sealed class ComparePenaltyOption : MatchCondition
{
    public Match.PenaltyOption PenaltyOption = DerirIvav.Match.PenaltyOption.TapAndGo;

    protected override bool? Test(Match match) => match.SelectedPenaltyOption.HasValue ? match.SelectedPenaltyOption == PenaltyOption : null;
}

[TreeType]
public sealed class ComparePenaltyOptionDefined : MatchCondition
{
    public SharedBool Compare = new();

    protected override bool? Test(Match match) => match.SelectedPenaltyOption.HasValue == Compare.Value;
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

/// <summary>Whether the last restart was taken from a try line (a goal-line drop-out).</summary>
[TreeType]
public sealed class CompareGoalLineRestart : MatchCondition
{
    public SharedBool Compare = new();

    protected override bool? Test(Match match)
    {
        var pitch = match.Pitch;
        if (pitch == null) return null;
        return ApproximatelyEqual(MathF.Abs(match.LastRestartOfPlayOrigin.Y), pitch.TryLineOffset) == Compare.Value;
    }

    /// <summary>Relative to the larger value, with a floor a few steps above zero.</summary>
    public static bool ApproximatelyEqual(float a, float b) =>
        MathF.Abs(a - b) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);
}

[TreeType]
public sealed class CompareScrumIsContested : MatchCondition
{
    public SharedBool Compare = new();

    protected override bool? Test(Match match) => match.Rules.IsAlive() ? match.Rules.IsScrumContested == Compare.Value : null;
}

[TreeType]
public sealed class CompareKickCaughtInDefensiveInGoal : MatchCondition
{
    public SharedBool Compare = new();

    protected override bool? Test(Match match) =>
        match.Rules is MatchLeagueRules league && league.IsAlive() ? league.KickCaughtInDefensiveInGoal == Compare.Value : null;
}

[TreeType]
public sealed class CompareMessageName : ConditionalTask
{
    public SharedBaseMessage Message = new();
    public SharedString Name = new();

    public override TreeStatus OnUpdate()
    {
        var name = Message.Value?.MessageName;
        return name != null && Name.Value != null && string.Equals(name, Name.Value, StringComparison.Ordinal)
            ? TreeStatus.Success
            : TreeStatus.Failure;
    }
}

[TreeType]
public sealed class CompareReferenceBall : ConditionalTask
{
    public SharedBaseMessage BaseMessage = new();
    public SharedBall Ball = new();

    public override TreeStatus OnUpdate() =>
        BaseMessage.Value != null && ReferenceEquals(BaseMessage.Value.ReferenceBall, Ball.Value) ? TreeStatus.Success : TreeStatus.Failure;
}

/// <summary>The current breakdown, or with CurrentBreakdown off the one forming (a maul).</summary>
[TreeType]
public sealed class CompareBreakdownAnyEngaged : MatchCondition
{
    public bool CurrentBreakdown = true;

    protected override bool? Test(Match match) =>
        (CurrentBreakdown ? match.CurrentBreakdown : match.PotentialFutureBreakdown)?.BreakdownEngaged;
}

[TreeType]
public sealed class CompareBreakdownDistance : MatchCondition
{
    public SharedPlayer Player = new();
    public SharedFloat Range = new();

    protected override bool? Test(Match match) =>
        Player.Value.IsAlive() && TaskExtensions.IsPlayerInBreakdownRange(Player.Value, match, Range.Value);
}

[TreeType]
public sealed class CompareBreakdownFullyNear : BreakdownCondition<Breakdown>
{
    public SharedTeam Team = new();
    public SharedBool Compare = new();

    protected override bool? Test(Match match, Breakdown breakdown) => breakdown.IsFullyNear(Team.Value) == Compare.Value;
}

[TreeType]
public sealed class CompareBreakdownHalfBack : BreakdownCondition<Breakdown>
{
    public SharedTeam Team = new();
    public SharedPlayer Player = new();

    protected override bool? Test(Match match, Breakdown breakdown)
    {
        var halfBack = breakdown.GetAllocatedHalfBack(Team.Value);
        return halfBack != null && ReferenceEquals(halfBack, Player.Value);
    }
}

[TreeType]
public sealed class CompareBreakdownHalfBackNear : BreakdownCondition<Breakdown>
{
    public SharedTeam Team = new();

    protected override bool? Test(Match match, Breakdown breakdown)
    {
        var halfBack = breakdown.GetAllocatedHalfBack(Team.Value);
        return halfBack.IsAlive() && breakdown.IsPlayerNear(halfBack);
    }
}

[TreeType]
public sealed class CompareBreakdownImmediateWin : BreakdownCondition<Breakdown>
{
    public SharedBool Compare = new();

    protected override bool? Test(Match match, Breakdown breakdown) => breakdown.ImmediateWin == Compare.Value;
}

/// <summary>Left is x &lt; 0, so a breakdown on the centre line is on the right.</summary>
[TreeType]
public sealed class CompareBreakdownSide : BreakdownCondition<Breakdown>
{
    public SharedBool CompareLeft = new();

    protected override bool? Test(Match match, Breakdown breakdown) => (breakdown.CurrentPosition.X < 0f) == CompareLeft.Value;
}

[TreeType]
public sealed class CompareBreakdownWinningTeam : BreakdownCondition<Breakdown>
{
    public SharedTeam Team = new();

    protected override bool? Test(Match match, Breakdown breakdown) => ReferenceEquals(breakdown.WinningTeam, Team.Value);
}

[TreeType]
public sealed class CompareLineoutPhase : BreakdownCondition<Lineout>
{
    public Lineout.Phase Phase = Lineout.Phase.Arrive;

    protected override bool? Test(Match match, Lineout lineout) => lineout.CurrentPhase == Phase;
}

[TreeType]
public sealed class CompareScrumPhase : BreakdownCondition<Scrum>
{
    public Scrum.Phase Phase = Scrum.Phase.Arrive;

    protected override bool? Test(Match match, Scrum scrum) => scrum.CurrentPhase == Phase;
}

[TreeType]
public sealed class CompareScrumPushCount : BreakdownCondition<Scrum>
{
    public SharedInt PushCount = new();

    protected override bool? Test(Match match, Scrum scrum) => scrum.PushCount == PushCount.Value;
}

[TreeType]
public sealed class CompareMaulIsPushingForward : BreakdownCondition<Maul>
{
    protected override bool? Test(Match match, Maul maul) => maul.IsPushingForward;
}

/// <summary>The tacklers' side of the breakdown exists and nobody of it is engaged yet.</summary>
[TreeType]
public sealed class IsTacklerSupportAvailable : MatchCondition
{
    public SharedTeam NonPossessionTeam = new();

    protected override bool? Test(Match match)
    {
        var side = match.CurrentBreakdown?.GetBreakdownTeam(NonPossessionTeam.Value);
        return side != null && side.NearPlayerCount == 0;
    }
}

/// <summary>Live play: open play or a breakdown that does not stop the game.</summary>
[TreeType]
public sealed class IsLivePlayState : MatchCondition
{
    protected override bool? Test(Match match) => match.State.IsLivePlayState();
}
