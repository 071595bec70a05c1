using System.Numerics;
using DerirIvav;
using Gainline.Engine.BehaviourTrees;
using Gainline.Game.Tests.MatchCore;

namespace Gainline.Game.Tests.PlayerTasks;

public sealed class CatchTaskTests
{
    [Theory]
    [InlineData(0.3f, 0f, true)]     // exactly the low-quality mark: sure catch, no roll
    [InlineData(0.15f, 0.1f, false)] // half the mark: a roll of 0.1 reaches only 0.05
    [InlineData(0.15f, 0.4f, true)]  // 0.4 x 0.5 = 0.2 clears the success mark of 0.1
    [InlineData(0f, 1f, false)]
    public void PoorPassesAreCaughtOnlyWhenTheRollClearsTheSuccessMark(float quality, float roll, bool caught) =>
        Assert.Equal(caught, CatchPassTask.QualityRoll(quality, 0.3f, 0.1f, roll));

    [Theory]
    [InlineData(0f, 0, 0.05f, false)]
    [InlineData(20f * 60f, 7, 0.05f, false)]                 // exactly the close threshold adds nothing
    [InlineData(21f * 60f, 7, 0.10f, true)]                  // one minute on: +5%
    [InlineData(5f * 60f, 8, 0.05f, false)]                  // winning by lots: threshold 5 minutes
    [InlineData(7f * 60f, -8, 0.15f, true)]                  // two minutes past it, either side of the gap
    [InlineData(7f * 60f, 7, 0.05f, false)]
    public void FumbleChanceGrowsPastTheEndOfPeriodThreshold(float overtime, int gap, float expected, bool inflated)
    {
        float chance = CatchPassTask.GetOvertimeFumbleChance(0.05f, overtime, gap, out bool grew);
        Assert.Equal(inflated, grew);
        Assert.Equal(expected, chance, 4);
    }

    [Fact]
    public void ReachSweepsBetweenFramesAndCountsTheRangeItself()
    {
        // Ball and player cross between frames: neither end is in reach, the middle is.
        Assert.True(CatchPassTask.IsReachable(new Vector2(-3f, 0f), new Vector2(3f, 0f), new Vector2(0f, -0.4f), new Vector2(0f, -0.4f), 0.5f));
        // Exactly the range at the last sample, which uses the current positions.
        Assert.True(CatchPassTask.IsReachable(new Vector2(5f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, Vector2.Zero, 0.5f));
        Assert.False(CatchPassTask.IsReachable(new Vector2(5f, 0f), new Vector2(0.6f, 0f), Vector2.Zero, Vector2.Zero, 0.5f));
    }

    [Theory]
    [InlineData(1f, 1f, true)]
    [InlineData(-1f, 1f, false)]
    [InlineData(-1f, -1f, true)]
    [InlineData(0f, 1f, false)]   // spilled square: no knock-on for either side
    [InlineData(0f, -1f, false)]
    public void KnockOnNeedsTheBallSpilledTowardsTheOpponents(float forward, float heading, bool knockOn) =>
        Assert.Equal(knockOn, CatchPassTask.IsKnockOn(forward, heading));

    [Fact]
    public void AStillCatcherFumblesTheBallWithNoSpeed()
    {
        using var f = new MatchFixture(playersPerTeam: 1, equipPlayer: SteeringTaskTests.Equip);
        Assert.Equal(Vector3.Zero, CatchPassTask.GetFumbleVelocity(new Vector3(0f, 0f, 10f), f.HomePlayer()));
    }

    [Fact]
    public void AWrongEventEndsTheCatchAtOnceAndQuietly()
    {
        using var f = new MatchFixture(playersPerTeam: 1, equipPlayer: SteeringTaskTests.Equip);
        var task = new CatchPassTask { Player = f.HomePlayer(), Event = new BaseEvent { ReferenceBall = f.Ball } };
        task.OnStart();
        task.OnLateUpdate();
        Assert.Equal(TreeStatus.Success, task.OnUpdate());
        Assert.Null(f.Ball.PossessionPlayer);
    }
}
