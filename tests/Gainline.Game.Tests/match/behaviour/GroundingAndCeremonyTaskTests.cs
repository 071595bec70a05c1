/*
 * Exercises the tasks that start a player action for grounding, dodging, warming up, the anthem
 * and the haka, and the one that drops the ball. Most use a TackleScene whose carrier holds the
 * ball, and its Task helper ties a task to a player and an event. OnStart begins the action and
 * OnUpdate reports progress. The looping stances are followed through ActionInt, which must end on
 * kEndStanceValue for the loop to be left.
 */
using System.Numerics;
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace Gainline.Game.Tests.PlayerTasks;

public sealed class GroundingAndCeremonyTaskTests
{
    // A dive brakes 40 times harder than a grounding.
    [Theory]
    [InlineData(TouchdownAction.Type.TryDive, 7.6f)]
    [InlineData(TouchdownAction.Type.TryDiveFlamboyant, 7.6f)]
    [InlineData(TouchdownAction.Type.TryTouchdown, 9.94f)]
    [InlineData(TouchdownAction.Type.Touchdown, 9.94f)]
    [InlineData(TouchdownAction.Type.None, 10f)]
    public void TheBrakeAfterTheGroundingDependsOnTheKindOfGrounding(TouchdownAction.Type type, float speed) =>
        Assert.Equal(speed, TouchdownTask.Brake(new Vector2(0f, 10f), type, 0.01f).Y, 4);

    [Theory]
    [InlineData(TouchdownAction.Type.Touchdown, true)]
    [InlineData(TouchdownAction.Type.TryTouchdown, false)]
    [InlineData(TouchdownAction.Type.TryDive, false)]
    public void ADefensiveTouchdownKeepsTheBallAndATryGroundsIt(TouchdownAction.Type type, bool keeps)
    {
        using var s = new TackleScene();
        var carrier = s.Carrier;
        // Far from both try lines there is no best grounding: the action begins with the values it already had.
        var action = carrier.PlayerStateManager!.GetAction<TouchdownAction>(TouchdownAction.kActionName)!;
        // The type and target are put on the action before the task starts, because OnStart takes
        // over what it finds there.
        action.TouchdownType = type;
        action.TargetPosition = new Vector2(0f, 5.5f);
        var task = s.Task(new TouchdownTask { MovementController = carrier.GetComponent<PlayerMovementController>() }, carrier, null);
        task.OnStart();
        Assert.Equal(type, task.TouchdownType);
        Assert.True(task.BaseActionActive);
        Assert.Equal(TreeStatus.Running, task.OnUpdate());
        // The ball's fate is settled at the animation trigger, not at the start: a defensive
        // touchdown keeps possession, and both try types give it up.
        Assert.True(task.OnAnimationTrigger());
        Assert.Equal(keeps, carrier.PlayerInPossession());
    }

    [Fact]
    public void TheDodgeNeedsADodgeEventAndTheDropKeepsOnlyTheDodge()
    {
        using var s = new TackleScene();
        var carrier = s.Carrier;
        // The event has the right name but is a plain BaseEvent without a direction. The task goes
        // by the type, so it starts no action and finishes at once.
        var dodge = s.Task(new DodgeToDirectionTask(), carrier, new BaseEvent { EventName = "DodgeDirection" });
        dodge.OnStart();
        Assert.False(dodge.BaseActionActive);
        Assert.Equal(TreeStatus.Success, dodge.OnUpdate());

        dodge.Event = new DodgeToDirectionEvent { EventName = "DodgeDirection", Direction = DodgeAction.Direction.Right };
        dodge.OnStart();
        Assert.True(dodge.BaseActionActive);
        Assert.Equal(DodgeAction.Direction.Right, dodge.Action!.DodgeDirection);

        // The value 31 sets the five lowest flags, so there are several actions to lose; after the
        // drop only Dodge remains.
        carrier.AvailableActions = (Player.InputActions)31;
        Assert.Equal(TreeStatus.Success, new DropBallTask { Player = carrier }.OnUpdate());
        Assert.False(carrier.PlayerInPossession());
        Assert.Equal(Player.InputActions.Dodge, carrier.AvailableActions);
    }

    [Fact]
    public void AWarmupEnteredAgainRunsItsFullTimeAgain()
    {
        using var s = new TackleScene();
        float dt = Time.DeltaTime;
        // The durations below are multiples of the frame time; at zero they would vanish and the
        // frame counts would mean nothing.
        Assert.True(dt > 0f);
        // Long enough for one frame, not for two.
        var task = s.Task(new WarmupTask { RandomDurationSecsMin = 1.5f * dt, RandomDurationSecsMax = 1.5f * dt }, s.Carrier, null);
        // The second entry shows that starting resets the timer; with the used-up time left over,
        // its first update would already end the stance.
        for (int entry = 0; entry < 2; entry++)
        {
            task.OnStart();
            Assert.Equal((int)WarmupTask.WarmupAnimations.KneesUp, task.Action!.ActionInt);
            task.OnUpdate();
            // The starting stance number is held only until the first update, which sets it to 0
            // while the warm-up goes on.
            Assert.Equal(0, task.Action.ActionInt);
            task.OnUpdate();
            Assert.Equal(LoopingStanceAction.kEndStanceValue, task.Action.ActionInt);
        }
    }

    [Fact]
    public void AWarmupCutShortByTheNextOrderLeavesItsLoop()
    {
        using var s = new TackleScene();
        var task = s.Task(new WarmupTask { RandomDurationSecsMin = 10f, RandomDurationSecsMax = 10f }, s.Carrier, null);
        task.OnStart();
        task.OnUpdate();
        Assert.True(task.BaseActionActive);
        Assert.NotEqual(LoopingStanceAction.kEndStanceValue, task.Action!.ActionInt);
        // Ten seconds cannot run out in one update, so the end value must come from OnEnd; without
        // it the player would stay in the loop after the task is gone.
        task.OnEnd();
        Assert.Equal(LoopingStanceAction.kEndStanceValue, task.Action.ActionInt);
    }

    [Fact]
    public void AnAnthemListOfOneAlwaysPlaysThatStanceAndEndingLeavesTheLoop()
    {
        using var s = new TackleScene();
        var task = s.Task(new NationalAnthemTask { RandomAnimationList = [NationalAnthemTask.NationalAnthemAnimations.ArmsBehindBack] },
            s.Carrier, null);
        // The stance is drawn at random on each start, so it is started five times; a list of one
        // must give 1 every time.
        for (int i = 0; i < 5; i++)
        {
            task.OnStart();
            Assert.Equal(1, task.Action!.ActionInt);
        }
        task.OnEnd();
        Assert.Equal(LoopingStanceAction.kEndStanceValue, task.Action!.ActionInt);

        var haka = s.Task(new HakaTask { Animation = HakaTask.HakaAnimation.Follow }, s.Carrier, null);
        haka.OnStart();
        Assert.Equal(1, haka.Action!.ActionInt);
        Assert.True(haka.BaseActionActive);
    }
}
