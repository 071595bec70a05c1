using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;
using static DerirIvav.TackleTaskKit;

namespace DerirIvav;

/// <summary>The grab approach: runs the grab until its contact moment, or ends early when the grab is already perfect.
/// The attempt is counted at contact, by the handler's roll: a grab whose man passes first is no missed tackle.</summary>
[TreeType]
public class StandingTackleGrabTask : PlayerTask<StandingTackleGrabAction>
{
    public const string kActionName = "Standing Tackle Grab";

    private bool _framePassed;
    // Read once: the event in the slot may be replaced while the grab runs.
    private bool _secondTackler;

    public override string ActionName => kActionName;

    public override void OnStart()
    {
        base.OnStart();
        var ev = Event.Value;
        _secondTackler = SecondTacklerOf(ev);
        var target = ev?.ReferencePlayer;
        if (Action != null)
        {
            Action.TargetPlayer = target;
            if (target.IsAlive())
            {
                Action.BeginAction();
                _framePassed = false;
            }
        }
    }

    public override TreeStatus OnUpdate()
    {
        if (_framePassed && Action != null
            && (_secondTackler || Action.GetGrabQuality(Action.TargetPlayer, true, false) >= 1f))
        {
            Action.EndAction();
            return TreeStatus.Success;
        }
        _framePassed = true;
        return base.OnUpdate();
    }

    public override bool OnAnimationTrigger()
    {
        Action?.EndAction();
        return true;
    }

    public override void OnEnd() => ReleaseCutOffGrab(Action, Event.Value);
}

/// <summary>Base of the tasks that read the tackler's grab action for the carrier named by the event.</summary>
public abstract class StandingTackleOutcomeTask : SimplePlayerTask
{
    protected StandingTackleGrabAction? _grabAction;

    protected Player? Carrier => Event?.Value?.ReferencePlayer;

    protected float GrabAbility()
    {
        _grabAction ??= GetPlayerAction<StandingTackleGrabAction>(StandingTackleGrabTask.kActionName);
        return _grabAction?.GetGrabAbility(Carrier, true) ?? float.NegativeInfinity;
    }
}

/// <summary>The held grab of a weighted outcome: tells the carrier he is held, or succeeds at once on a carrier already down.</summary>
[TreeType]
public class StandingTackleGrabSuccessTask : StandingTackleOutcomeTask
{
    public override float GetPriority() => GrabAbility();

    public override void OnStart()
    {
        base.OnStart();
        var tackler = Player.Value;
        var carrier = Carrier;
        if (!tackler.IsAlive() || !carrier.IsAlive() || InBreakdownState(tackler)) return;
        bool second = SecondTacklerOf(Event.Value);
        if (!IsDowned(carrier))
        {
            FireTackled(carrier, kStandingTackled, tackler, second);
            return;
        }
        FireNamed(tackler, kStandingTackleSuccess, carrier);
        Post(tackler, kStandingTackleSuccess, carrier, null, second);
    }

    public override TreeStatus OnUpdate() => TreeStatus.Success;
}

/// <summary>The missed grab of a weighted outcome: plays its animation to the end.</summary>
[TreeType]
public class StandingTackleGrabFailTask : StandingTackleOutcomeTask
{
    public override float GetPriority() => FailWeight(GrabAbility(), IsDowned(Carrier));
}

/// <summary>The grab decided by one roll, then held on to the carrier until he goes down, breaks away or a maul forms.</summary>
[TreeType]
public class StandingTackleEventHandler : SimplePlayerTask
{
    public SharedMatch Match = new();
    public SharedPlayerMovementController MovementController = new();
    public SharedString GrabSuccessAnimationName = "";
    public SharedString GrabFailAnimationName = "";
    public SharedString SuccessEventName = "";
    public SharedString FailEventName = "";
    public SharedString SuccessAnimationName = "";
    public SharedString FailAnimationName = "";
    public SharedString EnterMaulEventName = "";

    private StandingTackleGrabAction? _grabAction;
    private bool _success;
    private bool _gaveUp;
    private Player? _referencePlayer;
    private Vector3 _positionOffset;

    public bool GrabHeld => _success;

    public override void OnAwake()
    {
        _grabAction = null;
        _success = false;
        _referencePlayer = null;
        _positionOffset = Vector3.Zero;
    }

    /// <summary>Down, or brought down by a dive that has already succeeded and will take him to ground.</summary>
    public static bool AlreadyTakenDown(Player? carrier) =>
        IsDowned(carrier) || (carrier.IsAlive() && carrier.PlayerAI.IsAlive() && carrier.PlayerAI.GetCurrentEvent() == kDiveTackled);

    private bool IsEvent(string? name) => !string.IsNullOrEmpty(name) && Event.Value?.EventName == name;

    public override void OnStart()
    {
        _gaveUp = false;
        var ev = Event.Value;
        if (ev == null || string.IsNullOrEmpty(ev.EventName) || IsEvent(EnterMaulEventName.Value) || !ev.ReferencePlayer.IsAlive()) return;
        _grabAction ??= GetPlayerAction<StandingTackleGrabAction>(StandingTackleGrabTask.kActionName);
        _referencePlayer = ev.ReferencePlayer;
        var tackler = Player.Value;
        // Another tackle has the carrier already: give up at once rather than stand through a miss nobody made, or
        // pull a man going down back up into a standing struggle.
        _gaveUp = AlreadyTakenDown(_referencePlayer);
        _success = false;
        if (_gaveUp) return;
        float ability = _grabAction?.GetGrabAbility(_referencePlayer, true) ?? float.NegativeInfinity;
        _success = Holds(ability, Rng.Value);
        // A refused tackle (the ball gone, the tackler offside) is no attempt at a carrier.
        if (!float.IsNegativeInfinity(ability))
        {
            Post(tackler, kStandingTackleAttempt, _referencePlayer, ev.ReferenceBall, SecondTacklerOf(ev));
            if (!_success) Post(tackler, kStandingTackleMiss, _referencePlayer, ev.ReferenceBall, SecondTacklerOf(ev));
        }
        if (!_success)
        {
            AnimationActionName = GrabFailAnimationName.Value ?? "";
        }
        else
        {
            AnimationActionName = GrabSuccessAnimationName.Value ?? "";
            TaskExtensions.StartHookOntoPlayer(tackler, _referencePlayer, out _positionOffset);
            if (tackler.IsAlive()) FireTackled(_referencePlayer, kStandingTackled, tackler, SecondTacklerOf(ev));
        }
        // The animation differs between runs, so it is looked up again each time.
        BaseAction = null;
        base.OnStart();
    }

    public override TreeStatus OnUpdate()
    {
        var ev = Event.Value;
        if (ev == null || string.IsNullOrEmpty(ev.EventName) || !_referencePlayer.IsAlive() || _gaveUp) return TreeStatus.Failure;
        if (IsEvent(EnterMaulEventName.Value)) return TreeStatus.Running;
        base.OnUpdate();
        if (!_success) return TreeStatus.Success;
        TaskExtensions.UpdateHookOntoPlayer(Player.Value, _referencePlayer, _positionOffset);
        if (IsEvent(SuccessEventName.Value))
        {
            BeginNamed(SuccessAnimationName.Value);
            return TreeStatus.Success;
        }
        bool holding = !IsEvent(FailEventName.Value) && !IsDowned(_referencePlayer)
            && _referencePlayer!.PlayerAI.IsAlive() && _referencePlayer.PlayerAI.GetCurrentEvent() == kStandingTackled;
        if (holding) return TreeStatus.Running;
        BeginNamed(FailAnimationName.Value);
        return TreeStatus.Success;
    }

    private void BeginNamed(string? actionName) => GetPlayerAction<PlayerAction>(actionName)?.BeginAction();

    public override void OnEnd()
    {
        if (!_success) return;
        TaskExtensions.EndHookOntoPlayer(Player.Value);
        ReleaseCutOffGrab(_grabAction, Event.Value);
    }
}

/// <summary>Holds the tackler while the carrier's side decides whether the tackle becomes a maul.</summary>
[TreeType]
public class StandingTackleGrabEventHandler : ActionTask
{
    public SharedBaseEvent Event = new();
    public SharedMatch Match = new();
    public SharedPlayer Player = new();
    public SharedPlayerMovementController MovementController = new();
    public SharedString EnterMaulEventName = "";

    public override TreeStatus OnUpdate()
    {
        var ev = Event?.Value;
        string? maul = EnterMaulEventName?.Value;
        if (Event == null || ev == null || ev.EventName == null || EnterMaulEventName == null || maul == null)
        {
            Metrics.GenericTreeException(string.Format("StandingTackleGrabEventHandler ev:{0}, evval:{1}, evnam:{2}, emen:{3}, emenval:{4}",
                Event == null, ev == null, ev?.EventName == null, EnterMaulEventName == null, maul == null));
        }
        if (ev == null || string.IsNullOrEmpty(ev.EventName) || string.IsNullOrEmpty(maul)) return TreeStatus.Failure;
        return ev.EventName == maul ? TreeStatus.Success : TreeStatus.Running;
    }
}

/// <summary>The tackler's side of a carrier brought down: the success animation and message; a won play-the-ball gives him the ball.</summary>
[TreeType]
public class StandingTackleSuccessTask : SimplePlayerTask
{
    public override void OnStart()
    {
        base.OnStart();
        var carrier = Event.Value?.ReferencePlayer;
        if (carrier.IsAlive()) Post(Player.Value, kStandingTackleSuccess, carrier, HeldBall(carrier), SecondTacklerOf(Event.Value));
    }

    public override void OnEnd() => TakeBallIfPlayTheBallWon(Player.Value);
}

/// <summary>Puts a player of either side of the tackle straight into a named animator state and action.</summary>
public abstract class ForceTackleDownTaskBase : ActionTask
{
    public SharedPlayer Player = new();
    public SharedPlayerAnimatorManager StateManager = new();
    public SharedString ForceStateName = "";
    public SharedString ForceActionName = "";

    public override void OnStart()
    {
        var player = Player.Value;
        var motion = player.IsAlive() ? player.PlayerMotion : null;
        if (motion.IsAlive())
        {
            motion.StartTackle();
            motion.CurrentPitchVelocity = Vector2.Zero;
        }
        var manager = StateManager.Value;
        if (!manager.IsAlive()) return;
        if (!string.IsNullOrEmpty(ForceStateName.Value)) manager.ForceCurrentActionByStateName(ForceStateName.Value, -1, 0f);
        manager.CurrentAction = manager.GetAction<PlayerAction>(ForceActionName.Value);
    }

    public override TreeStatus OnUpdate() => TreeStatus.Success;
}

[TreeType]
public class ForceStandingTackleDownTask : ForceTackleDownTaskBase
{
}

[TreeType]
public class ForceStandingTackledDownTask : ForceTackleDownTaskBase
{
}
