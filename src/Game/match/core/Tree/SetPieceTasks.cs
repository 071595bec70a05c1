/*
 * Behaviour-tree nodes that test a line-out or scrum, and one that waits for a player. The
 * conditions supply only Test, which compares a live value with one set on the node; the thrower
 * task runs its own OnUpdate and passes its player on through a shared variable.
 */
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav.MatchBehavior;

// The line-out's and the scrum's phases and counts.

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
public sealed class CompareScrumIsContested : MatchCondition
{
    public SharedBool Compare = new();

    /// <summary>
    /// Without live rules the answer is null, so a Compare of false does not match merely because
    /// there are no rules to ask.
    /// </summary>
    protected override bool? Test(Match match) => match.Rules.IsAlive() ? match.Rules.IsScrumContested == Compare.Value : null;
}

/// <summary>Waits until the throwing side's first line-out place is taken.</summary>
[TreeType]
public sealed class GetLineoutThrower : ActionTask
{
    public SharedMatch Match = new();
    public SharedPlayer Thrower = new();

    public override TreeStatus OnUpdate()
    {
        var match = Match.Value;
        // A missing match, no breakdown and a breakdown of another kind all fail here at once;
        // only an unfilled place is waited for.
        if (match?.CurrentBreakdown is not Lineout lineout) return TreeStatus.Failure;
        // Written before the check, so Thrower holds null while the task is Running, even if it
        // held a player earlier.
        Thrower.Value = lineout.GetAllocatedPlayer(lineout.PossessionTeam, 0);
        return Thrower.Value == null ? TreeStatus.Running : TreeStatus.Success;
    }
}
