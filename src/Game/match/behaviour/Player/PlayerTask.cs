using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav;

/// <summary>
/// A task that runs one animation action of its player: binds the action by name once, runs while the animator
/// holds the action's index, hands animation triggers to the subclass and succeeds when the action is over.
/// Subclasses fill the action's fields and begin it on entry.
/// </summary>
public abstract class PlayerTask : ActionTask
{
    public SharedBaseEvent Event = new();
    public SharedPlayer Player = new();
    public SharedPlayerAnimatorManager PlayerAnimatorManager = new();
    public SharedBool AnimationTrigger = new();

    /// <summary>The action this task runs; bound at the first entry and kept for the life of the task.</summary>
    public PlayerAction? BaseAction { get; protected set; }

    /// <summary>The name the player's animator manager registers the action under.</summary>
    public abstract string ActionName { get; }

    /// <summary>Whether leaving the action's state machine without ending it counts as the end of the task.</summary>
    public virtual bool CanFinishOnAbruptExit => false;

    public bool BaseActionActive => BaseAction != null && BaseAction.IsActionActive;

    /// <summary>Called while the trigger flag is set; true when handled, false to be offered it again next tick.</summary>
    public virtual bool OnAnimationTrigger() => true;

    public T? GetPlayerAction<T>(string? actionName) where T : PlayerAction
    {
        var manager = PlayerAnimatorManager?.Value;
        if (!manager.IsAlive()) return null;
        var action = manager.GetAction<T>(actionName);
        if (action == null && manager.GetAction<PlayerAction>(actionName) is { } other)
            Log.Error($"Task {NodePath}: action \"{actionName}\" is a {other.GetType().Name}, not a {typeof(T).Name}.");
        return action;
    }

    public override void OnStart()
    {
        BindAction();
        // A trigger left over from an earlier action belongs to nobody now.
        if (AnimationTrigger.Value) AnimationTrigger.Value = false;
    }

    protected virtual void BindAction() => BaseAction ??= GetPlayerAction<PlayerAction>(ActionName);

    public override TreeStatus OnUpdate()
    {
        if (AnimationTrigger.Value && OnAnimationTrigger()) AnimationTrigger.Value = false;
        if (!BaseActionActive) return TreeStatus.Success;
        var manager = PlayerAnimatorManager.Value;
        if (CanFinishOnAbruptExit && manager.IsAlive() && manager.CurrentAction == null)
        {
            manager.Reset();
            return TreeStatus.Success;
        }
        return TreeStatus.Running;
    }
}

/// <summary>A player task whose action has a known type.</summary>
public abstract class PlayerTask<T> : PlayerTask where T : PlayerAction
{
    public T? Action { get; set; }

    protected override void BindAction()
    {
        if (Action != null && BaseAction != null) return;
        Action = GetPlayerAction<T>(ActionName);
        BaseAction = Action;
    }
}

/// <summary>A player task whose action is named in the tree asset and begun as it stands.</summary>
[TreeType]
public class SimplePlayerTask : PlayerTask
{
    public string AnimationActionName = "";
    public bool EndActionOnTrigger;
    public bool EndImmediately;

    public override string ActionName => AnimationActionName;

    public override void OnStart()
    {
        base.OnStart();
        BaseAction?.BeginAction();
    }

    public override TreeStatus OnUpdate()
    {
        if (EndImmediately)
        {
            var manager = PlayerAnimatorManager.Value;
            var current = manager.IsAlive() ? manager.CurrentAction : null;
            if (current != null && ReferenceEquals(current, manager!.GetAction<PlayerAction>(AnimationActionName)))
                return TreeStatus.Success;
        }
        return base.OnUpdate();
    }

    public override bool OnAnimationTrigger()
    {
        if (EndActionOnTrigger) BaseAction?.EndAction();
        return true;
    }
}

/// <summary>A task that fills in and begins its action on entry, then runs until the action ends.</summary>
public abstract class BeginActionTask<T> : PlayerTask<T> where T : PlayerAction
{
    public override void OnStart()
    {
        base.OnStart();
        if (Action == null) return;
        SetValues(Action);
        Action.BeginAction();
    }

    protected virtual void SetValues(T action)
    {
    }
}

/// <summary>Base of the steering tasks: the player, his movement controller and how urgently he moves and turns.</summary>
public abstract class PlayerMovementTask : ActionTask
{
    public SharedPlayer Player = new();
    public SharedPlayerMovementController MovementController = new();
    public SharedFloat Urgency = new();
    public SharedFloat FacingUrgency = new();

    protected PlayerAI? _playerAI;
    protected Team? _team;

    public override void OnAwake() => CachePlayer();

    // The tree may be built before the player binds its variables: read again on entry while still empty.
    public override void OnStart()
    {
        if (!_playerAI.IsAlive() || !_team.IsAlive()) CachePlayer();
    }

    private void CachePlayer()
    {
        var player = Player?.Value;
        _playerAI = player.IsAlive() ? player.PlayerAI : null;
        _team = player.IsAlive() ? player.Team : null;
    }
}
