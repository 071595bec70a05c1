/*
 * Checks the behaviour-tree tasks that read or change the ball by building each task by hand,
 * setting its fields and calling its methods directly, with no tree running. Each test makes its
 * own MatchFixture, puts the ball or its holder in place first, and then reads the outcome from
 * the returned TreeStatus or from the ball itself. Placing the ball is the one task here that is
 * also driven through OnStart and OnFixedUpdate, because it finishes across a physics step.
 */
using System.Numerics;
using System.Reflection;
using DerirIvav;
using DerirIvav.BallBehavior;
using Gainline.Engine.BehaviourTrees;
using Gainline.Game.Tests.MatchCore;

namespace Gainline.Game.Tests.RulesTasks;

public class BallTaskTests
{
    /// <summary>
    /// The asked flags must be a subset of the ball's flags: InGoal alone does not satisfy InGoal
    /// with Touch, while an extra Dead flag does no harm.
    /// </summary>
    [Theory]
    [InlineData(PitchLocation.InGoal | PitchLocation.Touch, PitchLocation.InGoal, false)]
    [InlineData(PitchLocation.InGoal | PitchLocation.Touch, PitchLocation.InGoal | PitchLocation.Touch | PitchLocation.Dead, true)]
    [InlineData(PitchLocation.PlayingArea, PitchLocation.PlayingArea, true)]
    public void The_pitch_trigger_test_needs_every_flag(PitchLocation asked, PitchLocation at, bool success)
    {
        using var f = new MatchFixture(withBallAreas: true);
        f.Ball.PitchAreaTriggers!.CurrentLocation = at;
        Assert.Equal(success, new CompareBallPitchTrigger { Ball = f.Ball, Location = asked }.OnUpdate() == TreeStatus.Success);
    }

    [Theory]
    [InlineData(false, 7f, false)]
    [InlineData(true, 7f, false)]
    [InlineData(true, 6.9f, true)]
    [InlineData(false, 7.1f, true)]
    public void The_xy_comparison_is_strict_both_ways(bool greater, float value, bool success)
    {
        using var f = new MatchFixture();
        // The ball's x is negative so that CompareAbsolute matters: -7 is judged as 7, which beats
        // 6.9, is under 7.1 and passes neither way against 7 itself.
        f.PlaceBall(new Vector2(-7f, 2f));
        var task = new CompareBallXY { Ball = f.Ball, CompareX = true, CompareAbsolute = true, IsGreaterThan = greater, CompareValue = value };
        Assert.Equal(success, task.OnUpdate() == TreeStatus.Success);
    }

    [Fact]
    public void A_throw_counts_as_forward_only_from_a_team_mate_beyond_the_threshold()
    {
        using var f = new MatchFixture();
        f.HomePlayer(0).Transform.LocalPosition = new Vector3(0f, 0f, 10f);
        // Player 0 has to hold the ball before player 1 does, so that the later catch comes from a
        // team mate.
        f.GiveBall(f.HomePlayer(0));
        // The fixture's ball has no body to throw, so the throw's start is recorded by hand.
        typeof(Ball).GetField("_throwStartPosition", BindingFlags.NonPublic | BindingFlags.Instance)!
            .SetValue(f.Ball, (Vector3?)new Vector3(0f, 1f, 10f));
        Assert.Equal(TreeStatus.Success, new CompareLastThrowForward { Ball = f.Ball, Compare = false }.OnUpdate());
        f.HomePlayer(1).Transform.LocalPosition = new Vector3(0f, 0f, 12f);
        f.GiveBall(f.HomePlayer(1));
        // The throw started at y 10 and the ball is now at 12, a gain of 2: beyond the threshold
        // of 1 but short of 3.
        f.PlaceBall(new Vector2(0f, 12f));
        Assert.Equal(TreeStatus.Success, new CompareLastThrowForward { Ball = f.Ball, Compare = true, ForwardThreshold = 1f }.OnUpdate());
        Assert.Equal(TreeStatus.Failure, new CompareLastThrowForward { Ball = f.Ball, Compare = true, ForwardThreshold = 3f }.OnUpdate());

        // With an opponent holding the ball even a threshold of 0 fails, and Compare = false turns
        // that same answer into a success.
        f.GiveBall(f.AwayPlayer(0));
        Assert.Equal(TreeStatus.Failure, new CompareLastThrowForward { Ball = f.Ball, Compare = true, ForwardThreshold = 0f }.OnUpdate());
        Assert.Equal(TreeStatus.Success, new CompareLastThrowForward { Ball = f.Ball, Compare = false }.OnUpdate());
    }

    [Fact]
    public void Unfreezing_leaves_a_held_ball_alone_and_a_missing_ball_fails_the_mode_test()
    {
        using var f = new MatchFixture();
        f.GiveBall(f.HomePlayer());
        // Success here only means the task ran. Unfreezing must not knock a held ball loose.
        Assert.Equal(TreeStatus.Success, new FreezeBall { Ball = f.Ball, Frozen = false }.OnUpdate());
        Assert.Equal(Ball.Mode.Held, f.Ball.BallMode);
        new FreezeBall { Ball = f.Ball, Frozen = true }.OnUpdate();
        Assert.Equal(Ball.Mode.Frozen, f.Ball.BallMode);
        // Freezing replaced the Held mode, and unfreezing does not bring it back: the ball comes
        // out Loose.
        new FreezeBall { Ball = f.Ball, Frozen = false }.OnUpdate();
        Assert.Equal(Ball.Mode.Loose, f.Ball.BallMode);
        // No Ball is set, so the task fails even though the fixture's ball is in the mode asked
        // for.
        Assert.Equal(TreeStatus.Failure, new CompareBallMode { Mode = Ball.Mode.Loose }.OnUpdate());
        Assert.Equal(TreeStatus.Success, new CompareBallMode { Ball = f.Ball, Mode = Ball.Mode.Loose }.OnUpdate());
    }

    [Fact]
    public void Possession_is_handed_over_and_let_go_and_the_ball_is_placed_in_a_physics_step()
    {
        using var f = new MatchFixture();
        new SetBallPossession { Ball = f.Ball, Player = f.AwayPlayer(1) }.OnUpdate();
        Assert.Same(f.AwayPlayer(1), f.Ball.PossessionPlayer);
        var get = new GetBallPossession { Ball = f.Ball };
        get.OnUpdate();
        Assert.Same(f.AwayPlayer(1), get.Target.Value);
        // Leaving Player unset is how the task is told to take the ball away from its holder.
        new SetBallPossession { Ball = f.Ball }.OnUpdate();
        Assert.Null(f.Ball.PossessionPlayer);

        var place = new SetBallPosition { Ball = f.Ball, Position = new Vector2(3f, -8f) };
        place.OnStart();
        // The task stays Running until OnFixedUpdate has moved the ball, so a caller that skips
        // the physics step never sees it succeed.
        Assert.Equal(TreeStatus.Running, place.OnUpdate());
        place.OnFixedUpdate();
        Assert.Equal(TreeStatus.Success, place.OnUpdate());
        Assert.Equal(new Vector2(3f, -8f), f.Ball.PitchPosition);
    }
}
