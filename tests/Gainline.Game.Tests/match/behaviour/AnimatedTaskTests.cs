/*
 * Drives single player tasks by hand, calling OnStart, OnUpdate and OnEnd as a behaviour tree
 * would, and checks the returned status against what happened to the player, the ball and the
 * match. Between calls a test moves the ball, sets the animation trigger or changes the match
 * state, so each update sees a new situation. ActionRig supplies the match and the players'
 * animators. A task must be started before it is updated.
 */
using System.Numerics;
using DerirIvav;
using Gainline.Engine.BehaviourTrees;
using Gainline.Game.Tests.PlayerActions;

namespace Gainline.Game.Tests.PlayerTasks;

/// <summary>Tasks run against the shipped player animator, whose actions they bind by name.</summary>
public sealed class AnimatedTaskTests
{
    [Fact]
    public void ABallStrayingTwoMetresOffItsPathEndsTheCatchBeforeItsAnimation()
    {
        using var rig = new ActionRig(playersPerTeam: 2);
        var catcher = rig.Home(1);
        ActionRig.Place(catcher, new Vector2(10f, 0f));
        var ball = rig.Fixture.Ball;
        rig.Fixture.PlaceBall(Vector2.Zero);
        // The pass runs along the x axis from the ball at the origin to the catcher at (10, 0),
        // due in two seconds.
        var task = new CatchPassTask
        {
            Player = catcher,
            PlayerAnimatorManager = catcher.PlayerStateManager,
            Event = new CatchPassEvent { ReferenceBall = ball, ReferencePosition = new Vector2(10f, 0f), ReferenceTime = 2f, PassQuality = 1f },
        };
        task.OnStart();
        Assert.NotNull(task.Action);
        Assert.True(task.WillCatch);
        Assert.Equal(TreeStatus.Running, task.OnUpdate());

        // Well off the straight line from the pass to the catch point.
        rig.Fixture.PlaceBall(new Vector2(0.2f, 2.1f));
        // The ball is now 2.1 m off that line. Success here means only that the task is finished:
        // nobody holds the ball, and the catcher is on the ordinary player layer.
        Assert.Equal(TreeStatus.Success, task.OnUpdate());
        Assert.Equal(PlayerPossession.kPlayerLayer, catcher.GameObject.Layer);
        Assert.Null(ball.PossessionPlayer);
    }

    [Fact]
    public void ABoxKickFromTheGroundTakesTwoTriggersPickUpThenKick()
    {
        using var rig = new ActionRig(playersPerTeam: 1, withLogicTree: true);
        var kicker = rig.Home();
        var manager = kicker.PlayerStateManager!;
        rig.Fixture.PlaceBall(new Vector2(0f, -0.5f));
        // The test keeps hold of this shared flag and raises it itself, in place of the
        // animation's key moment.
        var trigger = new SharedBool();
        var task = new KickTask
        {
            Player = kicker,
            PlayerAnimatorManager = manager,
            AnimationTrigger = trigger,
            Event = new KickEvent
            {
                Type = KickEvent.KickType.Box,
                ReferenceBall = rig.Fixture.Ball,
                PitchAngle = 90f,
                ProjectileAngle = 60f,
                Velocity = 15f,
            },
        };
        task.OnStart();
        // The action requested by OnStart is looked for only after a host frame has run.
        rig.Fixture.Host.Step();
        Assert.NotNull(manager.CurrentAction);

        trigger.Value = true;
        task.OnUpdate();
        Assert.True(kicker.PlayerInPossession());
        // The task clears the flag once it has acted on it. Otherwise the same trigger would still
        // be up at the next update and set off the kick too.
        Assert.False(trigger.Value);

        trigger.Value = true;
        task.OnUpdate();
        Assert.False(kicker.PlayerInPossession());
        Assert.Equal(Ball.Mode.Kicked, rig.Fixture.Ball.BallMode);
    }
}

/// <summary>
/// Looks at the task's status and the MaintainCurrentVelocity flag separately, because the end of
/// the breakdown changes only the flag.
/// </summary>
public sealed class HookOntoBreakdownTests
{
    [Fact]
    public void AHookWhoseBreakdownResolvesKeepsRunningButLetsGoOfTheVelocity()
    {
        using var rig = new ActionRig(playersPerTeam: 1);
        var player = rig.Home();
        var motion = player.PlayerMotion!;
        // The hook needs a breakdown to hold on to, and entering the ruck state provides one.
        rig.Match.TransitionToState(Match.MatchState.Ruck, true);
        Assert.NotNull(rig.Match.CurrentBreakdown);
        var task = new HookOntoBreakdown { Player = player, Match = rig.Match, MovementController = player.GetComponent<PlayerMovementController>() };
        task.OnStart();
        Assert.Equal(TreeStatus.Running, task.OnUpdate());
        Assert.True(motion.MaintainCurrentVelocity);

        // Leaving the ruck takes the breakdown away under the running task. The velocity is
        // released at the next update, without waiting for OnEnd.
        rig.Match.TransitionToState(Match.MatchState.OpenPlay, true);
        Assert.Equal(TreeStatus.Running, task.OnUpdate());
        Assert.False(motion.MaintainCurrentVelocity);
        task.OnEnd();
        Assert.False(motion.MaintainCurrentVelocity);
    }
}

/// <summary>
/// Takes one task through three ball positions, showing that the decision to start is made again at
/// each update and not settled in OnStart.
/// </summary>
public sealed class PickupTaskTests
{
    /// <summary>
    /// Only builds the task; the caller starts it once the ball is where the test wants it.
    /// </summary>
    private static PickupBallTask Pickup(ActionRig rig, Player player) => new()
    {
        Player = player,
        PlayerAnimatorManager = player.PlayerStateManager,
        Match = rig.Match,
        Event = new BaseEvent { ReferenceBall = rig.Fixture.Ball },
    };

    [Fact]
    public void AHighBallNeverStartsThePickUpAndAFarOneWaitsUntilItCanBeReachedInTime()
    {
        using var rig = new ActionRig(playersPerTeam: 1);
        var player = rig.Home();
        ActionRig.Place(player, Vector2.Zero);
        var ball = rig.Fixture.Ball;
        // Half a metre ahead is close enough, as the last step shows, so it is the height of 2.5 m
        // that holds the pick-up back.
        ball.Transform.LocalPosition = new Vector3(0f, 2.5f, 0.5f);
        var task = Pickup(rig, player);
        task.OnStart();
        Assert.False(task.PickupStarted);
        Assert.Equal(TreeStatus.Running, task.OnUpdate());
        Assert.False(task.PickupStarted);

        rig.Fixture.PlaceBall(new Vector2(0f, 60f));
        Assert.Equal(TreeStatus.Running, task.OnUpdate());
        Assert.False(task.PickupStarted);

        // The same task, not started again, now begins the pick-up, and the match has a ball
        // competition from then on.
        rig.Fixture.PlaceBall(new Vector2(0f, 0.5f));
        task.OnUpdate();
        Assert.True(task.PickupStarted);
        Assert.NotNull(rig.Match.CurrentBallCompetition);
    }
}
