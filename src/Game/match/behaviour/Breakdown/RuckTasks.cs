using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav;

/// <summary>Walks to the place the ruck gave the player, facing upfield; gives up when told to leave or cleared out.</summary>
[TreeType]
public class EnterRuckEventHandler : ActionTask
{
    public SharedBaseEvent Event = new();
    public SharedMatch Match = new();
    public SharedPlayer Player = new();
    public SharedPlayerMovementController MovementController = new();
    public SharedString ExitRuckEventName = "";
    public SharedString ClearFromRuckEventName = "";
    public SharedFloat FacingUrgency = 0.5f;
    public SharedFloat Range = 0.3f;
    public SharedFloat SlowFactor = 4f;

    public override TreeStatus OnUpdate()
    {
        var ev = Event.Value;
        string? name = ev?.EventName;
        if (name != null && (name == ExitRuckEventName.Value || name == ClearFromRuckEventName.Value)) return TreeStatus.Failure;
        var player = Player.Value;
        var controller = MovementController.Value;
        if (!player.IsAlive() || !controller.IsAlive() || ev?.ReferencePosition is not { } target) return TreeStatus.Running;
        var heading = player.Team.IsAlive() ? player.Team.TeamHeading : new Vector2(0f, 1f);
        float range = Range.Value;
        float distance = TaskExtensions.GoToLocationWithFacing(player, controller, target, heading, 1f, FacingUrgency.Value, true,
            SlowFactor.Value, 0f, 1f, false, false, range);
        return distance < range ? TreeStatus.Success : TreeStatus.Running;
    }
}

/// <summary>Binds on at the ruck: the ruck takes the player in and his entry point picks the bound animation.</summary>
[TreeType]
public class RuckEngageTask : PlayerTask<RuckAction>
{
    public SharedMatch Match = new();

    public override string ActionName => "Ruck Engage";

    public override void OnStart()
    {
        base.OnStart();
        var player = Player.Value;
        if (Action == null || Match.Value?.CurrentBreakdown is not Ruck ruck) return;
        ruck.EnsureEngagingPlayer(player);
        ruck.GetPlayerPosition(player, out var role);
        Action.RuckRole = role;
        Action.FirstFrontCenterIntoRuck = player != null && ReferenceEquals(ruck.FirstFrontCenterEngaged, player);
        Action.BeginAction();
    }

    // The bind loops until told to stop: left running, it would hold the player in it whatever his tree did next.
    public override void OnEnd() => Action?.EndAction();
}

/// <summary>The half-back takes his place at the breakdown and starts reading his passes again.</summary>
[TreeType]
public class RuckEngageHalfBackTask : ActionTask
{
    public SharedMatch Match = new();
    public SharedPlayer Player = new();

    public override void OnStart()
    {
        var player = Player.Value;
        Match.Value?.CurrentBreakdown?.EnsureEngagingHalfBack(player);
        BreakdownTaskKit.UnlockPassCalculation(player);
    }

    public override TreeStatus OnUpdate() => TreeStatus.Success;
}

/// <summary>The half-back waiting at the ruck: no pass while his side's quick win is being played, else the pass is offered.</summary>
[TreeType]
public class RuckHalfBackPassEventHandler : ActionTask
{
    private const DerirIvav.Player.InputActions kNotAfterImmediateWin =
        DerirIvav.Player.InputActions.Pass | DerirIvav.Player.InputActions.BoxKick | DerirIvav.Player.InputActions.DropGoal;

    public SharedMatch Match = new();
    public SharedPlayer Player = new();

    private Ruck? _ruck;

    public override void OnStart()
    {
        var player = Player.Value;
        if (player.IsAlive() && player.PlayerMotion.IsAlive()) player.PlayerMotion.DesiredIdleIntensity = 1f;
        _ruck = Match.Value?.CurrentBreakdown as Ruck;
        _ruck?.Hold();
    }

    public override TreeStatus OnUpdate()
    {
        var player = Player.Value;
        if (!player.IsAlive()) return TreeStatus.Running;
        if (_ruck != null && _ruck.ImmediateWin && player.Team.IsAlive() && ReferenceEquals(_ruck.WinningTeam, player.Team))
            player.SetActionUnavailable(kNotAfterImmediateWin);
        else
            player.SetActionAvailable(DerirIvav.Player.InputActions.Pass);
        return TreeStatus.Running;
    }

    public override void OnEnd()
    {
        var player = Player.Value;
        if (player.IsAlive() && player.PlayerMotion.IsAlive()) player.PlayerMotion.DesiredIdleIntensity = 0f;
        _ruck?.Release();
        _ruck = null;
    }
}

[TreeType]
public class RuckDisengageTask : BeginActionTask<PlayerAction>
{
    public override string ActionName => "Ruck Disengage";

    public override bool CanFinishOnAbruptExit => true;
}

[TreeType]
public class RuckClearedTask : BeginActionTask<PlayerAction>
{
    public override string ActionName => "Ruck Cleared";
}

/// <summary>Picks the ball out of the ruck to the side the event names; abandoned once a standing player has the ball.</summary>
[TreeType]
public class RuckPickupBallTask : PlayerTask<RuckPickupBallAction>
{
    public SharedBool Possession = new();

    private Ball? _ball;

    public override string ActionName => "Ruck Pickup Ball";

    public override void OnStart()
    {
        base.OnStart();
        var ev = Event.Value;
        _ball = ev?.ReferenceBall;
        if (Action == null) return;
        if (ev is DodgeToDirectionEvent dodge) Action.PickupDirection = dodge.Direction;
        Action.BeginAction();
    }

    public override TreeStatus OnUpdate()
    {
        if (!_ball.IsAlive()) return TreeStatus.Success;
        var holder = _ball.PossessionPlayer;
        if (holder.IsAlive() && !(holder.PlayerAI.IsAlive() && holder.PlayerAI.IsDowned)) return TreeStatus.Success;
        return base.OnUpdate();
    }

    public override bool OnAnimationTrigger()
    {
        BreakdownTaskKit.TakeBall(Player.Value, _ball, Possession, Action);
        return true;
    }
}

/// <summary>Fails unless the current breakdown is a ruck.</summary>
[TreeType]
public class SetRuckMaximumDuration : ActionTask
{
    public SharedMatch Match = new();
    public SharedFloat MaximumRuckDuration = new();

    public override TreeStatus OnUpdate()
    {
        if (Match.Value.IsAlive() && Match.Value.CurrentBreakdown is Ruck ruck)
        {
            ruck.OverrideMaximumDuration = MaximumRuckDuration.Value;
            return TreeStatus.Success;
        }
        return TreeStatus.Failure;
    }
}
