using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;
using static DerirIvav.TackleTaskKit;

namespace DerirIvav;

/// <summary>The dive at the carrier: runs to its contact moment, or ends early once the tackle is already perfect.</summary>
[TreeType]
public class DiveTackleTask : PlayerTask<DiveTackleAction>
{
    public const string kActionName = "Dive Tackle";

    private bool _framePassed;

    public override string ActionName => kActionName;

    public override void OnStart()
    {
        base.OnStart();
        Action?.BeginAction();
        _framePassed = false;
        var ev = Event.Value;
        var target = ev?.ReferencePlayer;
        var ball = HeldBall(target);
        if (ev != null) ev.ReferenceBall = ball;
    }

    public override TreeStatus OnUpdate()
    {
        if (_framePassed && Action != null && Action.GetTackleQuality(Event.Value?.ReferencePlayer, true, false) >= 1f)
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
}

/// <summary>Base of the tasks that read the tackler's dive action against the event's target.</summary>
public abstract class DiveTackleOutcomeTask : SimplePlayerTask
{
    protected DiveTackleAction? _diveTackleAction;

    protected Player? Target => Event?.Value?.ReferencePlayer;

    protected float TackleAbility()
    {
        _diveTackleAction ??= GetPlayerAction<DiveTackleAction>(DiveTackleTask.kActionName);
        return _diveTackleAction?.GetTackleAbility(Target, true) ?? float.NegativeInfinity;
    }

    /// <summary>The carrier is brought down: he gets the tackled event and the team hears of the success.</summary>
    protected void BringDown(Player tackler, Player target)
    {
        FireTackled(target, kDiveTackled, tackler, SecondTacklerOf(Event.Value));
        Post(tackler, kDiveTackleSuccess, target, Event.Value?.ReferenceBall, false);
    }
}

/// <summary>The dive decided by one roll against the tackle ability.</summary>
[TreeType]
public class DiveTackleEventHandler : DiveTackleOutcomeTask
{
    public SharedMatch Match = new();
    public SharedString SuccessAnimationName = "";
    public SharedString FailAnimationName = "";

    public bool Succeeded { get; private set; }

    public override void OnStart()
    {
        var tackler = Player.Value;
        var target = Target;
        float ability = TackleAbility();
        Succeeded = Holds(ability, Rng.Value) && tackler.IsAlive() && target.IsAlive();
        // Counted at contact, as the grab is: a dive at a man who has passed or is already down is no attempt.
        if (!float.IsNegativeInfinity(ability))
        {
            Post(tackler, kDiveTackleAttempt, target, Event.Value?.ReferenceBall, false);
            if (!Succeeded) Post(tackler, kDiveTackleMiss, target, Event.Value?.ReferenceBall, false);
        }
        AnimationActionName = (Succeeded ? SuccessAnimationName.Value : FailAnimationName.Value) ?? "";
        if (Succeeded) BringDown(tackler!, target!);
        // The animation differs between runs, so it is looked up again each time.
        BaseAction = null;
        base.OnStart();
    }
}

/// <summary>The successful dive of a weighted outcome: brings the carrier down unless a breakdown has already formed.</summary>
[TreeType]
public class DiveTackleSuccessTask : DiveTackleOutcomeTask
{
    public override float GetPriority() => TackleAbility();

    public override void OnStart()
    {
        base.OnStart();
        _diveTackleAction ??= GetPlayerAction<DiveTackleAction>(DiveTackleTask.kActionName);
        var tackler = Player.Value;
        var target = Target;
        if (!target.IsAlive() || !tackler.IsAlive() || InBreakdownState(tackler)) return;
        BringDown(tackler, target);
    }

    public override void OnEnd() => TakeBallIfPlayTheBallWon(Player.Value);
}

/// <summary>The missed dive of a weighted outcome: plays its animation to the end.</summary>
[TreeType]
public class DiveTackleFailTask : DiveTackleOutcomeTask
{
    public override float GetPriority() => FailWeight(TackleAbility(), false);
}

/// <summary>How well the player could dive at the opposing carrier in the far future; 0 without one.</summary>
[TreeType]
public class GetChaserScore : ActionTask
{
    public SharedPlayer Player = new();
    public SharedFloat Value = new();

    public override void OnStart()
    {
        var player = Player.Value.IsAlive() ? Player.Value : null;
        var action = player?.PlayerStateManager?.GetAction<DiveTackleAction>(DiveTackleUtility.kDiveTackleActionName);
        var match = player != null && player.Team.IsAlive() ? player.Team.Match : null;
        var carrier = match.IsAlive() && match.PossessionTeam.IsAlive() ? match.PossessionTeam.PossessionPlayer : null;
        Value.Value = action == null ? 0f : action.GetFarFutureTackleAbility(carrier);
    }

    public override TreeStatus OnUpdate() => TreeStatus.Success;
}

/// <summary>
/// How long to think before diving: the full-back's own maximum, else the time to the meeting with the event's player
/// less the dive's contact time, wrapped into one think period.
/// </summary>
[TreeType]
public class GetDiveTackleWaitTime : ActionTask
{
    public SharedPlayer Player = new();
    public SharedPlayerAnimatorManager PlayerAnimatorManager = new();
    public SharedFloat ActionThinkTime = new();
    public SharedFloat FullBackMaximumThinkTime = new();
    public SharedFloat IntersectThinkTime = new();

    private DiveTackleAction? _action;

    public override void OnStart()
    {
        var manager = PlayerAnimatorManager.Value;
        if (_action == null && manager.IsAlive()) _action = manager.GetAction<DiveTackleAction>(DiveTackleUtility.kDiveTackleActionName);
        float think = ActionThinkTime.Value;
        var player = Player.Value.IsAlive() ? Player.Value : null;
        if (player != null && player.PlayerPosition == PlayerPosition.Position.FullBack)
        {
            IntersectThinkTime.Value = FullBackMaximumThinkTime.Value;
            return;
        }
        var target = player != null && player.PlayerAI.IsAlive() ? player.PlayerAI.GetCurrentEventData()?.ReferencePlayer : null;
        if (target.IsAlive() && _action != null)
        {
            _action.GetFarFutureTackleIntersection(target, out _, out float intersection);
            float t = intersection - _action.CollisionTime;
            float wrapped = t - think * MathF.Floor(t / think);
            IntersectThinkTime.Value = float.IsNaN(wrapped) ? think : wrapped;
            return;
        }
        IntersectThinkTime.Value = think;
    }

    public override TreeStatus OnUpdate() => TreeStatus.Success;
}
