/*
 * Reads a team's heading or scales values by its Y component, so trees can be written once for
 * both directions of play. Two abstract bases do the shared work: TeamHeadingQuery finds the team
 * and calls Write, while MultiplyByTeamHeading passes the sign to Apply. The sealed tasks differ
 * only in the type they store.
 */
using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav.TeamBehavior;

// Team-relative quantities turned into pitch ones by the heading sign.

/// <summary>The team's heading, or the player's team's when no team is given; with neither nothing is written.</summary>
public abstract class TeamHeadingQuery : ActionTask
{
    public SharedTeam Team = new();
    public SharedPlayer Player = new();

    public override TreeStatus OnUpdate()
    {
        var team = Team.Value.IsAlive() ? Team.Value : Player.Value.IsAlive() ? Player.Value!.Team : null;
        // Success is returned even without a team, so the target variable may still hold an
        // earlier value.
        if (team.IsAlive()) Write(team!.TeamHeading);
        return TreeStatus.Success;
    }

    protected abstract void Write(Vector2 heading);
}

[TreeType]
public sealed class GetTeamHeading : TeamHeadingQuery
{
    public SharedFloat TargetVariable = new();
    /// <summary>
    /// Only the Y component is kept, the same number MultiplyByTeamHeading uses as its sign.
    /// </summary>
    protected override void Write(Vector2 heading) => TargetVariable.Value = heading.Y;
}

[TreeType]
public sealed class GetTeamHeadingVector : TeamHeadingQuery
{
    public SharedVector2 TargetVariable = new();
    protected override void Write(Vector2 heading) => TargetVariable.Value = heading;
}

public abstract class MultiplyByTeamHeading : TeamTask
{
    protected override TreeStatus OnUpdate(Team team)
    {
        // With a heading Y of -1, a stored 12 becomes -12; with 1 it is unchanged.
        Apply(team.TeamHeading.Y);
        return TreeStatus.Success;
    }

    protected abstract void Apply(float sign);
}

[TreeType]
public sealed class MultiplyByTeamHeadingFloat : MultiplyByTeamHeading
{
    public SharedFloat Float = new();
    public SharedFloat StoreResult = new();
    protected override void Apply(float sign) => StoreResult.Value = Float.Value * sign;
}

[TreeType]
public sealed class MultiplyByTeamHeadingVector2 : MultiplyByTeamHeading
{
    public SharedVector2 Vector2 = new();
    public SharedVector2 StoreResult = new();
    protected override void Apply(float sign) => StoreResult.Value = Vector2.Value * sign;
}

[TreeType]
public sealed class MultiplyByTeamHeadingVector3 : MultiplyByTeamHeading
{
    public SharedVector3 Vector3 = new();
    public SharedVector3 StoreResult = new();
    /// <summary>
    /// All three components are scaled, so a sign of -1 turns (1, 2, 3) into (-1, -2, -3).
    /// </summary>
    protected override void Apply(float sign) => StoreResult.Value = Vector3.Value * sign;
}
