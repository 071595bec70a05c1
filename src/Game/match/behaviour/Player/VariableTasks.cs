using Gainline.Engine.BehaviourTrees;

namespace DerirIvav;

// Copies, sums and comparisons of the player tree's own variables.

/// <summary>Both hold the same player; two empty variables are equal.</summary>
[TreeType]
public class CompareSharedPlayer : PlayerTreeCondition
{
    public SharedPlayer Value = new();
    public SharedPlayer Variable = new();

    protected override bool Holds() => ReferenceEquals(Value.Value, Variable.Value);
}

/// <summary>A flag variable holds the value asked for (the player's "UserControlled", say).</summary>
[TreeType]
public class CompareSharedBool : PlayerTreeCondition
{
    public SharedBool Variable = new();
    public SharedBool Compare = new();

    protected override bool Holds() => Variable.Value == Compare.Value;
}

[TreeType]
public class SetSharedPlayer : ActionTask
{
    public SharedPlayer TargetValue = new();
    public SharedPlayer TargetVariable = new();

    public override TreeStatus OnUpdate()
    {
        TargetVariable.Value = TargetValue.Value;
        return TreeStatus.Success;
    }
}

[TreeType]
public class SetSharedTeam : ActionTask
{
    public SharedTeam TargetValue = new();
    public SharedTeam TargetVariable = new();

    public override TreeStatus OnUpdate()
    {
        TargetVariable.Value = TargetValue.Value;
        return TreeStatus.Success;
    }
}

[TreeType]
public class AddVector2ValueToFloat : ActionTask
{
    public SharedFloat Float = new();
    public SharedVector2 Vector2 = new();
    public SharedBool AddXValue = new();
    public SharedFloat StoreResult = new();

    public override TreeStatus OnUpdate()
    {
        StoreResult.Value = (AddXValue.Value ? Vector2.Value.X : Vector2.Value.Y) + Float.Value;
        return TreeStatus.Success;
    }
}
