/*
 * Holds small tree tasks that read match state or convert values for the tree. CompareBallMode is
 * a condition that answers through Holds, while the others write a shared variable and return
 * Success even when the player is gone. The multiply tasks share HeadingSign from their base and
 * differ only in the type they scale.
 */
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav.PlayerBehavior;

// The player-tree tasks whose names the match and team trees also use.

/// <summary>The mode of the event's ball when the event has one, else of the ball variable's.</summary>
[TreeType]
public class CompareBallMode : PlayerTreeCondition
{
    public const string kNoBallError = "Event.Value and Ball.Value were both null";

    public SharedBaseEvent Event = new();
    public SharedBall Ball = new();
    public DerirIvav.Ball.Mode BallMode;

    protected override bool Holds()
    {
        // A destroyed event ball is passed over just like a missing one, and the Ball variable is
        // used instead.
        var ball = Event.Value?.ReferenceBall is { } own && own.IsAlive() ? own : Ball.Value;
        if (!ball.IsAlive())
        {
            Log.Error(kNoBallError);
            return false;
        }
        return ball.BallMode == BallMode;
    }
}

[TreeType]
public class GetPlayerEventCount : ActionTask
{
    public SharedPlayer Player = new();
    public PlayerStatsEventType EventType;
    public SharedInt Value = new();

    public override TreeStatus OnUpdate()
    {
        var stats = Player.Value.IsAlive() ? Player.Value.PlayerStats : null;
        // Writes 0 when the player or his stats are gone, so a count from an earlier run does not
        // linger.
        Value.Value = stats.IsAlive() ? stats.GetEventCount(EventType) : 0;
        return TreeStatus.Success;
    }
}

/// <summary>The player's team; none when the player is gone.</summary>
[TreeType]
public class GetTeam : ActionTask
{
    public SharedPlayer Player = new();
    public SharedTeam Team = new();

    public override TreeStatus OnUpdate()
    {
        Team.Value = Player.Value.IsAlive() ? Player.Value.Team : null;
        return TreeStatus.Success;
    }
}

/// <summary>Base of the tasks that turn a value into the player's attacking direction (the team heading's sign).</summary>
public abstract class MultiplyByTeamHeadingTask : ActionTask
{
    public SharedPlayer Player = new();

    protected float HeadingSign
    {
        get
        {
            var player = Player.Value;
            // This is the heading's Y itself, so sizes are kept only while Y is 1 or -1. Without a
            // live player and team it is 1 and values pass unchanged.
            return player.IsAlive() && player.Team.IsAlive() ? player.Team.TeamHeading.Y : 1f;
        }
    }
}

[TreeType]
public class MultiplyByTeamHeadingFloat : MultiplyByTeamHeadingTask
{
    public SharedFloat Float = new();
    public SharedFloat StoreResult = new();

    public override TreeStatus OnUpdate()
    {
        StoreResult.Value = Float.Value * HeadingSign;
        return TreeStatus.Success;
    }
}

[TreeType]
public class MultiplyByTeamHeadingVector2 : MultiplyByTeamHeadingTask
{
    public SharedVector2 Vector2 = new();
    public SharedVector2 StoreResult = new();

    public override TreeStatus OnUpdate()
    {
        // Both components are scaled: with a heading of -1, (2, 10) becomes (-2, -10), a half turn
        // and not just a flip along the pitch.
        StoreResult.Value = Vector2.Value * HeadingSign;
        return TreeStatus.Success;
    }
}

[TreeType]
public class MultiplyByTeamHeadingVector3 : MultiplyByTeamHeadingTask
{
    public SharedVector3 Vector3 = new();
    public SharedVector3 StoreResult = new();

    public override TreeStatus OnUpdate()
    {
        // All three components are scaled, Y included: with a heading of -1, (1, 2, 3) becomes
        // (-1, -2, -3).
        StoreResult.Value = Vector3.Value * HeadingSign;
        return TreeStatus.Success;
    }
}
