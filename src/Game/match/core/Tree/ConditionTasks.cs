using Gainline.Engine.BehaviourTrees;

namespace DerirIvav.MatchBehavior;

/// <summary>Whether the current period may end now (its time is up, or the rules let it end early).</summary>
[TreeType]
public sealed class CompareCanEndPeriod : MatchFlagCondition
{
    public SharedBool Compare = new();

    protected override bool Flag(Match match) => match.CanEndPeriod();

    protected override bool Expected => Compare.Value;
}
