using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav.MatchBehavior;

// The rules tree's tests of the current breakdown (a test without one fails), its place and its ball.

/// <summary>Base of the conditions on the current breakdown of one kind (subkinds count).</summary>
public abstract class BreakdownCondition<T> : MatchCondition where T : Breakdown
{
    protected sealed override bool? Test(Match match) => match.CurrentBreakdown is T breakdown ? Test(match, breakdown) : null;

    protected abstract bool? Test(Match match, T breakdown);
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
public sealed class CompareMaulIsPushingForward : BreakdownCondition<Maul>
{
    protected override bool? Test(Match match, Maul maul) => maul.IsPushingForward;
}

/// <summary>
/// Whether the maul has been active for at least <see cref="Seconds"/>. Its players end it (the half-back takes the
/// ball, the held carrier lets it go) only while their calls last; one still going that long is no longer being used.
/// </summary>
[TreeType]
public sealed class CompareMaulActiveTime : BreakdownCondition<Maul>
{
    public SharedFloat Seconds = new();

    protected override bool? Test(Match match, Maul maul) => maul.ElapsedTime >= Seconds.Value;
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

[TreeType]
public sealed class GetBreakdownPosition : MatchPositionQuery
{
    protected override Vector2? Read(Match match) => match.CurrentBreakdown?.CurrentPosition;
}

/// <summary>Starts a fresh potential maul so a new carrier's maul does not inherit the old allocations.</summary>
[TreeType]
public sealed class ResetPotentialMaul : MatchActionTask
{
    protected override void Apply(Match match)
    {
        if (match.Rules.IsAlive() && match.Rules.CanMaul && match.PotentialFutureBreakdown is Maul)
            match.RenewPotentialMaul();
    }
}

[TreeType]
public sealed class FreezeBallWithBreakdown : MatchQueryTask
{
    protected override bool Apply(Match match)
    {
        if (match.CurrentBreakdown == null) return false;
        match.CurrentBreakdown.FreezeBallWithBreakdown();
        return true;
    }
}

/// <summary>Keeps a player's event aimed at his breakdown place, led by the breakdown's speed; runs until aborted.</summary>
[TreeType]
public sealed class UpdateBreakdownReferencePosition : ActionTask
{
    public SharedMatch Match = new();
    public SharedPlayer Player = new();
    public SharedBaseEvent Event = new();
    public SharedFloat VelocityAnticipateFactor = new();

    public override TreeStatus OnUpdate()
    {
        var match = Match.Value;
        var template = Event.Value;
        if (match == null || template == null) return TreeStatus.Running;
        var breakdown = match.State.IsBreakdownState() ? match.CurrentBreakdown : match.PotentialFutureBreakdown;
        if (breakdown == null) return TreeStatus.Running;
        var place = breakdown.GetPlayerPosition(Player.Value);
        template.ReferencePosition = place + new Vector2(0f, breakdown.CurrentSpeed * VelocityAnticipateFactor.Value);
        template.ReferenceDirection = breakdown.GetPlayerFacing(Player.Value);
        return TreeStatus.Running;
    }
}
