/*
 * Pins down the life of an action task: enter, wait for the animator, offer the trigger and
 * finish. ProbeTask is a minimal task that counts the triggers offered to it and answers as the
 * test tells it. The tests share one acting player, his animator and one trigger slot, and steer
 * the task by writing the animator's action index, the trigger or the manager's CurrentAction
 * between ticks. The index decides whether an action is still running: the action's own value
 * means yes, 0 means locomotion.
 */
using DerirIvav;
using Gainline.Engine.Animation;
using Gainline.Engine.BehaviourTrees;
using Gainline.Game.Tests.Actors;

namespace Gainline.Game.Tests.PlayerTasks;

/// <summary>A task over the test action whose trigger handler answers as told and whose abrupt exit is configurable.</summary>
public sealed class ProbeTask : PlayerTask<PlayerAction>
{
    /// <summary>
    /// The answer given to the base task: true uses the trigger up, false leaves it set for the
    /// next tick.
    /// </summary>
    public bool Handle = true;
    public bool AbruptExitEnds;
    public int Triggers;

    public override string ActionName => TaskKit.kActionName;

    public override bool CanFinishOnAbruptExit => AbruptExitEnds;

    /// <summary>
    /// The base runs first because it looks up the action begun here; with an unknown name there is
    /// none, and the call is skipped.
    /// </summary>
    public override void OnStart()
    {
        base.OnStart();
        Action?.BeginAction();
    }

    public override bool OnAnimationTrigger()
    {
        Triggers++;
        return Handle;
    }
}

public sealed class PlayerTaskBaseTests : IDisposable
{
    private readonly ActorFixture _fixture = new();
    private readonly Player _player;
    private readonly PlayerAnimatorManager _manager;
    private readonly Animator _animator;
    private readonly SharedBool _trigger = new();

    public PlayerTaskBaseTests()
    {
        _player = TaskKit.ActingPlayer(_fixture);
        _manager = _player.PlayerStateManager!;
        _animator = _player.GetComponent<Animator>()!;
    }

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Player and manager are written into the task's existing slots, but the trigger slot itself
    /// is replaced by the shared one, so that a test can raise it and see it cleared.
    /// </summary>
    private T Bound<T>(T task) where T : PlayerTask
    {
        task.Player.Value = _player;
        task.PlayerAnimatorManager.Value = _manager;
        task.AnimationTrigger = _trigger;
        return task;
    }

    /// <summary>
    /// Read anew from the animator at each use, so it shows the state after the latest tick.
    /// </summary>
    private int ActionIndex => _animator.GetInteger(PlayerAction.kActionIndexId);

    [Fact]
    public void ActionRunsUntilTheAnimatorLeavesItsIndexAndAStaleTriggerIsDropped()
    {
        var task = Bound(new ProbeTask());
        // The trigger is raised before entry, like one left over from an earlier action. OnStart
        // must drop it, and the zero count at the end shows it was never offered.
        _trigger.Value = true;
        task.OnStart();
        Assert.False(_trigger.Value);
        Assert.Equal(TaskKit.kActionIndex, ActionIndex);
        Assert.Equal(TreeStatus.Running, task.OnUpdate());
        _animator.SetInteger(PlayerAction.kActionIndexId, 0);
        Assert.Equal(TreeStatus.Success, task.OnUpdate());
        Assert.Equal(0, task.Triggers);
    }

    [Fact]
    public void UnhandledTriggerStaysSetAndIsOfferedEveryTickUntilHandled()
    {
        var task = Bound(new ProbeTask { Handle = false });
        task.OnStart();
        // Raised after entry this time, so it counts. Two ticks with Handle false give two offers,
        // and the slot clears only on the tick that handles it.
        _trigger.Value = true;
        task.OnUpdate();
        task.OnUpdate();
        Assert.True(_trigger.Value);
        Assert.Equal(2, task.Triggers);
        task.Handle = true;
        task.OnUpdate();
        Assert.False(_trigger.Value);
    }

    [Fact]
    public void ActionAlreadyEndedSucceedsAtTheFirstTickAfterHandlingTheTrigger()
    {
        var task = Bound(new ProbeTask());
        task.OnStart();
        // The action is already over when the trigger arrives, yet the trigger must still be
        // handled before the task ends, or a short animation would lose its key moment.
        _animator.SetInteger(PlayerAction.kActionIndexId, 0);
        _trigger.Value = true;
        Assert.Equal(TreeStatus.Success, task.OnUpdate());
        Assert.Equal(1, task.Triggers);
    }

    [Theory]
    [InlineData(false, TreeStatus.Running)]
    [InlineData(true, TreeStatus.Success)]
    public void AbruptExitEndsTheTaskOnlyWhenItMay(bool mayFinish, TreeStatus expected)
    {
        var task = Bound(new ProbeTask { AbruptExitEnds = mayFinish });
        task.OnStart();
        // Clearing the current action while the index still holds the action's value is the abrupt
        // exit: the animator has dropped the action without ending it properly.
        _manager.CurrentAction = null;
        Assert.Equal(expected, task.OnUpdate());
        // Finishing resets the animator to locomotion; otherwise the index still belongs to the action.
        Assert.Equal(mayFinish ? 0 : TaskKit.kActionIndex, ActionIndex);
    }

    [Fact]
    public void UnknownActionNameSucceedsAtOnceAndTheBindingIsKeptAcrossEntries()
    {
        var missing = Bound(new SimplePlayerTask { AnimationActionName = "No Such Action" });
        missing.OnStart();
        Assert.Null(missing.BaseAction);
        Assert.Equal(TreeStatus.Success, missing.OnUpdate());

        var task = Bound(new ProbeTask());
        task.OnStart();
        var first = task.BaseAction;
        // A second entry must reuse the action found by the first, hence the check for the same
        // object and not just an equal one.
        task.OnStart();
        Assert.NotNull(first);
        Assert.Same(first, task.BaseAction);
    }

    [Fact]
    public void SimpleTaskEndsImmediatelyOnceTheAnimatorEntersAndEndsItsActionOnTrigger()
    {
        var immediate = Bound(new SimplePlayerTask { AnimationActionName = TaskKit.kActionName, EndImmediately = true });
        immediate.OnStart();
        Assert.Equal(TreeStatus.Running, immediate.OnUpdate());
        // One step lets the animator enter the action and set CurrentAction. Before that,
        // EndImmediately still gives Running; after it the task succeeds while the animation plays
        // on, as the unchanged index shows.
        _fixture.Host.Step();
        Assert.NotNull(_manager.CurrentAction);
        Assert.Equal(TreeStatus.Success, immediate.OnUpdate());
        Assert.Equal(TaskKit.kActionIndex, ActionIndex);

        // Here the trigger ends the action itself, so the index is back at 0 in the same tick that
        // succeeds.
        var onTrigger = Bound(new SimplePlayerTask { AnimationActionName = TaskKit.kActionName, EndActionOnTrigger = true });
        onTrigger.OnStart();
        _trigger.Value = true;
        Assert.Equal(TreeStatus.Success, onTrigger.OnUpdate());
        Assert.Equal(0, ActionIndex);
    }
}
