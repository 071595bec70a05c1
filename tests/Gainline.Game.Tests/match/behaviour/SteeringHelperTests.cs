using System.Numerics;
using DerirIvav;
using Gainline.Engine;
using Gainline.Game.Tests.Actors;
using P = DerirIvav.PlayerPosition.Position;
using S = DerirIvav.PlayerPosition.Side;
using TaskExtensions = DerirIvav.TaskExtensions;

namespace Gainline.Game.Tests.PlayerTasks;

public sealed class SteeringHelperTests : IDisposable
{
    private readonly ActorFixture _fixture = new();
    private readonly Match _match;
    private readonly Player _chaser;
    private readonly Player _target;

    public SteeringHelperTests()
    {
        _match = _fixture.MakeMatch();
        var team = _fixture.MakeTeam(ActorFixture.Construction((P.Prop, S.Middle), (P.Hooker, S.Middle)),
            [ActorFixture.Data("a", P.Prop), ActorFixture.Data("b", P.Hooker)], match: _match);
        _fixture.Activate();
        _chaser = team.Players[0];
        _target = team.Players[1];
    }

    public void Dispose() => _fixture.Dispose();

    private static void Place(Player player, float x, float y) => player.Transform.LocalPosition = new Vector3(x, 0f, y);

    [Theory]
    [InlineData(35f, 20f, 0f)]        // far from the line: no push
    [InlineData(35f, 33f, -0.9375f)]  // 2 m from the line with a range of 8: (64 - 4) / 64 towards the middle
    [InlineData(35f, -35f, 1f)]       // on the other line: the full push, towards +x
    [InlineData(5f, 0f, -0.609375f)]  // a pitch narrower than twice the range: the centre counts as the positive side
    public void TouchAvoidanceGrowsQuadraticallyTowardsTheLine(float touchLine, float x, float expected)
    {
        _match.Pitch!.TouchLineOffset = touchLine;
        Place(_chaser, x, 0f);
        var push = TaskExtensions.GetTouchAvoidanceVector(_chaser, 1f, 0f, 8f);
        Assert.Equal(expected, push.X, 5);
        Assert.Equal(0f, push.Y);
    }

    [Fact]
    public void ATargetThatCannotBeCaughtIsRunAtWhereHeStands()
    {
        Place(_chaser, 0f, 0f);
        Place(_target, 0f, 10f);
        _target.PlayerMotion!.DesiredPitchVelocity = new Vector2(0f, 5f);
        // A standing chaser has no speed to meet a moving target with.
        float distance = TaskExtensions.GoToPlayer(_chaser, _chaser.GetComponent<PlayerMovementController>()!, _target, 1f, false);
        Assert.Equal(10f, distance, 4);
    }

    [Fact]
    public void HookingOntoAGonePlayerOnlyLetsGoOfTheMaintainFlags()
    {
        Assert.True(TaskExtensions.StartHookOntoPlayer(_chaser, _target, out var delta));
        Assert.True(_chaser.PlayerMotion!.MaintainCurrentVelocity && _chaser.PlayerMotion.MaintainCurrentFacing);
        Assert.Equal(_chaser.Transform.Position - _target.Transform.Position, delta);
        var before = _chaser.Transform.Position;
        EngineObject.DestroyImmediate(_target.GameObject);
        TaskExtensions.UpdateHookOntoPlayer(_chaser, _target, Vector3.One);
        Assert.False(_chaser.PlayerMotion.MaintainCurrentVelocity || _chaser.PlayerMotion.MaintainCurrentFacing);
        Assert.Equal(before, _chaser.Transform.Position);
        Assert.False(TaskExtensions.StartHookOntoPlayer(_chaser, _target, out delta));
        Assert.Equal(Vector3.Zero, delta);
    }

    // A kicked ball coming down: above 2 m it is met at a jumping catch, above 1.3 m at a standing one, lower at its bounce.
    [Theory]
    [InlineData(3f, -2f, 0)]
    [InlineData(1.6f, -2f, 1)]
    [InlineData(1.0f, 4f, 2)]     // still rising below 1.3 m: the predicted first bounce
    public void AFlyingBallIsMetWhereItComesDownToTheHeightOfItsBand(float height, float verticalSpeed, int band)
    {
        var ballObject = new GameObject("Flying");
        ballObject.SetActive(false);
        var body = ballObject.AddComponent<Gainline.Engine.Physics.Rigidbody>();
        var ball = ballObject.AddComponent<Ball>();
        ballObject.SetActive(true);
        ball.SetBallMode(Ball.Mode.Kicked);
        ball.Position = new Vector3(0f, height, 0f);
        body.Velocity = new Vector3(0f, verticalSpeed, 10f);
        // The flight is worked out once a frame: ask in the next one.
        _fixture.Host.Step();

        float[] times = [ball.TimeToProjectileJumpingCatchHeight, ball.TimeToProjectileStandingCatchHeight, ball.TimeToProjectileBounce];
        var goal = TaskExtensions.GetBallGoal(ball);
        for (int i = 0; i < times.Length; i++)
        {
            if (!float.IsFinite(times[i])) continue;
            var predicted = PitchExtensions.GetAbsolutePitchPosition(ball.GetFutureProjectilePosition(times[i]));
            Assert.Equal(i == band, Vector2.Distance(predicted, goal) < 1e-3f);
        }
        Assert.True(goal.Y > ball.PitchPosition.Y + 0.5f);
    }
}
