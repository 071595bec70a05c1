using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav.BallBehavior;

// The trees' vocabulary for testing and moving the ball. Only CompareBallMode tolerates a missing ball;
// elsewhere an unbound ball is a fault of the asset and the task fails.

/// <summary>Base of the ball tests: success when the test's truth equals the expected value.</summary>
public abstract class BallCondition : ConditionalTask
{
    public SharedBall Ball = new();

    public override TreeStatus OnUpdate()
    {
        var ball = Ball.Value;
        return ball.IsAlive() && Test(ball) ? TreeStatus.Success : TreeStatus.Failure;
    }

    protected abstract bool Test(Ball ball);
}

[TreeType]
public sealed class CompareBallAheadOfPlayer : BallCondition
{
    public SharedPlayer Player = new();
    public bool Compare;

    protected override bool Test(Ball ball)
    {
        var player = Player.Value;
        if (!player.IsAlive()) return false;
        float h = player.Team.IsAlive() ? player.Team.TeamHeading.Y : 1f;
        return (h * ball.PitchPosition.Y > player.RelativePitchPosition.Y) == Compare;
    }
}

[TreeType]
public sealed class CompareBallCanChaseBall : BallCondition
{
    public bool CanChase;

    protected override bool Test(Ball ball) => ball.BallMode.CanChaseBall() == CanChase;
}

[TreeType]
public sealed class CompareBallFixed : BallCondition
{
    public bool IsFixed;

    protected override bool Test(Ball ball) => ball.BallMode.IsFixed() == IsFixed;
}

[TreeType]
public sealed class CompareBallIsStationary : BallCondition
{
    public bool IsStationary;

    protected override bool Test(Ball ball) => ball.IsStationary == IsStationary;
}

[TreeType]
public sealed class CompareBallKinematic : BallCondition
{
    public bool IsKinematic;

    protected override bool Test(Ball ball) => ball.BallMode.IsKinematic() == IsKinematic;
}

[TreeType]
public sealed class CompareBallLastKickType : BallCondition
{
    public KickEvent.KickType KickType;
    public SharedBool Compare = new();

    protected override bool Test(Ball ball) => (ball.LastKickType == KickType) == Compare.Value;
}

/// <summary>
/// The ball of a restart kick still waiting for the kick: on the ground, or in the hands of the player readying or
/// taking it (a drop kick is held). Anyone else holding it, or the ball in flight or loose, means play is on.
/// </summary>
[TreeType]
public sealed class IsBallWithRestartKicker : BallCondition
{
    protected override bool Test(Ball ball)
    {
        if (ball.BallMode == DerirIvav.Ball.Mode.Frozen) return true;
        if (ball.BallMode != DerirIvav.Ball.Mode.Held) return false;
        var ai = ball.PossessionPlayer.IsAlive() ? ball.PossessionPlayer!.PlayerAI : null;
        return ai.IsAlive() && (ai!.IsEventActive("KickReady") || ai.IsEventActive("Kick"));
    }
}

[TreeType]
public sealed class CompareBallMode : BallCondition
{
    public Ball.Mode Mode;

    protected override bool Test(Ball ball) => ball.BallMode == Mode;
}

/// <summary>Every flag asked for is set where the ball is (no flags: anywhere).</summary>
[TreeType]
public sealed class CompareBallPitchTrigger : BallCondition
{
    public PitchLocation Location;

    protected override bool Test(Ball ball)
    {
        var here = ball.PitchAreaTriggers.IsAlive() ? ball.PitchAreaTriggers.CurrentLocation : PitchLocation.PlayingArea;
        return (here & Location) == Location;
    }
}

[TreeType]
public sealed class CompareBallPreviousPitchTrigger : BallCondition
{
    public PitchLocation Location;

    protected override bool Test(Ball ball) => (ball.PreviousBallModeStartLocation & Location) == Location;
}

/// <summary>
/// A kick from open play by the side in possession from behind its own 40 m line that came down in the field of play
/// and is now in touch inside the opponents' 20 m area, with nobody having held it since.
/// </summary>
[TreeType]
public sealed class CompareBallFortyTwenty : BallCondition
{
    public const float kKickLineFromOwnTryLine = 40f;
    public const float kTouchAreaDepth = 20f;
    private const PitchLocation kOutOfField = PitchLocation.InGoal | PitchLocation.Touch | PitchLocation.InGoalTouch | PitchLocation.Dead;

    public SharedMatch Match = new();

    protected override bool Test(Ball ball)
    {
        var match = Match.Value;
        return match.IsAlive() && match.Pitch != null && IsFortyTwenty(ball, match.PossessionTeam, match.Pitch);
    }

    public static bool IsFortyTwenty(Ball ball, Team? team, Pitch pitch)
    {
        // Loose after a kick: it has touched down (or off a player) and nobody has gathered it.
        if (ball.BallMode != DerirIvav.Ball.Mode.Loose || ball.PreviousBallMode != DerirIvav.Ball.Mode.Kicked) return false;
        if (ball.LastKickMatchState != DerirIvav.Match.MatchState.OpenPlay) return false;
        var kicker = ball.PreviousPossessionPlayer;
        if (!team.IsAlive() || !kicker.IsAlive() || !ReferenceEquals(kicker.Team, team)) return false;
        // Where the kick came down, not where it was struck: the location is taken when the ball leaves the kicked mode.
        if ((ball.PreviousBallModeStartLocation & kOutOfField) != 0) return false;
        float h = team.TeamHeading.Y;
        float kickY = h * PitchExtensions.GetAbsolutePitchPosition(ball.PreviousBallModeStartPosition).Y;
        float outY = h * ball.PitchPosition.Y;
        return kickY <= kKickLineFromOwnTryLine - pitch.TryLineOffset
            && outY >= pitch.TryLineOffset - kTouchAreaDepth && outY < pitch.TryLineOffset;
    }
}

[TreeType]
public sealed class CompareBallTargeted : BallCondition
{
    public SharedBool Compare = new();

    protected override bool Test(Ball ball) => ball.Targeted == Compare.Value;
}

/// <summary>Strict comparison of the ball's pitch x or y (or its size) with a value.</summary>
[TreeType]
public sealed class CompareBallXY : BallCondition
{
    public SharedBool CompareX = new();
    public SharedBool CompareAbsolute = new();
    public SharedBool IsGreaterThan = new();
    public SharedFloat CompareValue = new();

    protected override bool Test(Ball ball)
    {
        var p = ball.PitchPosition;
        float v = CompareX.Value ? p.X : p.Y;
        if (CompareAbsolute.Value) v = MathF.Abs(v);
        return IsGreaterThan.Value ? v > CompareValue.Value : v < CompareValue.Value;
    }
}

/// <summary>A pass by the team that now has the ball that travelled towards its attack by more than the threshold.</summary>
[TreeType]
public sealed class CompareLastThrowForward : BallCondition
{
    public SharedBool Compare = new();
    public SharedFloat ForwardThreshold = new();

    protected override bool Test(Ball ball) => IsLastThrowForward(ball, ForwardThreshold.Value) == Compare.Value;

    public static bool IsLastThrowForward(Ball ball, float threshold)
    {
        var team = ball.PossessionTeam;
        var thrower = ball.PreviousPossessionPlayer;
        var start = ball.LastThrowStartPosition;
        if (!team.IsAlive() || !thrower.IsAlive() || !ReferenceEquals(thrower.Team, team) || !start.HasValue) return false;
        float h = team.TeamHeading.Y;
        return h * ball.PitchPosition.Y > h * PitchExtensions.GetAbsolutePitchPosition(start.Value).Y + threshold;
    }
}

/// <summary>With Frozen the ball is frozen; without, a frozen ball is let loose and any other left alone.</summary>
[TreeType]
public sealed class FreezeBall : BallActionTask
{
    public SharedBool Frozen = new();
    public SharedBool ResetForces = new();

    protected override void Apply(Ball ball)
    {
        if (Frozen.Value) ball.FreezeBall(ResetForces.Value);
        else if (ball.BallMode == DerirIvav.Ball.Mode.Frozen) ball.SetBallMode(DerirIvav.Ball.Mode.Loose);
    }
}

/// <summary>Base of the ball actions: they do their work and succeed.</summary>
public abstract class BallActionTask : ActionTask
{
    public SharedBall Ball = new();

    public override TreeStatus OnUpdate()
    {
        var ball = Ball.Value;
        if (!ball.IsAlive()) return TreeStatus.Failure;
        Apply(ball);
        return TreeStatus.Success;
    }

    protected abstract void Apply(Ball ball);
}

[TreeType]
public sealed class GetBallPosition : BallActionTask
{
    public SharedVector2 Position = new();

    protected override void Apply(Ball ball) => Position.Value = PitchExtensions.GetAbsolutePitchPosition(ball.Transform.Position);
}

[TreeType]
public sealed class GetBallRelativePosition : BallActionTask
{
    public SharedTeam Team = new();
    public SharedVector2 Position = new();

    protected override void Apply(Ball ball) =>
        Position.Value = PitchExtensions.GetRelativePitchPosition(ball.Transform.Position, HeadingOf(Team.Value));

    internal static float HeadingOf(Team? team) => team.IsAlive() ? team.TeamHeading.Y : 1f;
}

[TreeType]
public sealed class GetBallPreviousPosition : BallActionTask
{
    public SharedVector2 Position = new();

    protected override void Apply(Ball ball) => Position.Value = PitchExtensions.GetAbsolutePitchPosition(ball.PreviousBallModeStartPosition);
}

[TreeType]
public sealed class GetBallPreviousRelativePosition : BallActionTask
{
    public SharedTeam Team = new();
    public SharedVector2 Position = new();

    protected override void Apply(Ball ball) =>
        Position.Value = PitchExtensions.GetRelativePitchPosition(ball.PreviousBallModeStartPosition, GetBallRelativePosition.HeadingOf(Team.Value));
}

[TreeType]
public sealed class GetBallPossession : BallActionTask
{
    public SharedPlayer Target = new();

    protected override void Apply(Ball ball) => Target.Value = ball.PossessionPlayer;
}

[TreeType]
public sealed class GetBallPreviousPossession : BallActionTask
{
    public SharedPlayer Target = new();

    protected override void Apply(Ball ball) => Target.Value = ball.PreviousPossessionPlayer;
}

/// <summary>Places the ball in the next physics step and finishes on the tick after it.</summary>
[TreeType]
public sealed class SetBallPosition : ActionTask
{
    public SharedBall Ball = new();
    public SharedVector2 Position = new();

    private bool _placed;

    public override void OnStart() => _placed = false;

    public override void OnFixedUpdate()
    {
        var ball = Ball.Value;
        if (!ball.IsAlive()) return;
        ball.Position = new Vector3(Position.Value.X, 0f, Position.Value.Y);
        _placed = true;
    }

    public override TreeStatus OnUpdate()
    {
        if (!Ball.Value.IsAlive()) return TreeStatus.Failure;
        return _placed ? TreeStatus.Success : TreeStatus.Running;
    }
}

/// <summary>Hands the ball to the player, or with none makes the holder let it go.</summary>
[TreeType]
public sealed class SetBallPossession : BallActionTask
{
    public SharedPlayer Player = new();

    protected override void Apply(Ball ball)
    {
        var player = Player.Value;
        if (player.IsAlive())
        {
            if (player.PlayerPossession.IsAlive()) player.PlayerPossession.PossessBall(ball);
            return;
        }
        var holder = ball.PossessionPlayer;
        if (holder.IsAlive() && holder.PlayerPossession.IsAlive()) holder.PlayerPossession.DepossessBall();
    }
}
