using Gainline.Engine.BehaviourTrees;

namespace DerirIvav.MatchBehavior;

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
