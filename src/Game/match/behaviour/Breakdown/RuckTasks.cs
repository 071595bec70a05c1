using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav;

internal static class BreakdownTaskKit
{
    public static void UnlockPassCalculation(Player? player)
    {
        var calculation = player.IsAlive() && player.PlayerPossession.IsAlive() ? player.PlayerPossession.PassCalculation : null;
        if (calculation != null) calculation.Lock = false;
    }

    /// <summary>The pick-up moment: the player takes the ball and the tree hears he has it.</summary>
    public static void TakeBall(Player? player, Ball? ball, SharedBool? possession, PlayerAction? action)
    {
        if (possession != null) possession.Value = true;
        // A second pick-up moment, or a ball already handed to him, finds it in his hands: nothing to take.
        if (player.IsAlive() && player.PlayerPossession.IsAlive() && !ReferenceEquals(player.PlayerPossession.PossessionBall, ball))
            player.PlayerPossession.PossessBall(ball);
        action?.EndAction();
    }
}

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

[TreeType]
public class MaulDisengageTask : BeginActionTask<PlayerAction>
{
    public override string ActionName => "Maul Disengage";

    public override bool CanFinishOnAbruptExit => true;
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

/// <summary>Begins its action holding the event's ball and takes it at the action's pick-up moment.</summary>
public abstract class PickupAtTriggerTask : BeginActionTask<PlayerAction>
{
    public SharedBool Possession = new();

    private Ball? _ball;

    public override void OnStart()
    {
        _ball = Event.Value?.ReferenceBall;
        base.OnStart();
    }

    protected virtual void OnBallTaken(Player? player)
    {
    }

    public override bool OnAnimationTrigger()
    {
        var player = Player.Value;
        BreakdownTaskKit.TakeBall(player, _ball, Possession, null);
        OnBallTaken(player);
        Action?.EndAction();
        return true;
    }
}

/// <summary>Collects the ball at the back of the maul at the animation's pick-up moment.</summary>
[TreeType]
public class MaulCollectBallTask : PickupAtTriggerTask
{
    public override string ActionName => "Maul Collect";
}

/// <summary>
/// A player of a standing tackle or a line-out turned into a maul: rides the ball holder and keeps his event pointed at
/// the place and facing the maul gives him, until told to leave.
/// </summary>
[TreeType]
public class MaulFromTackleEventHandler : ActionTask
{
    public SharedBaseEvent Event = new();
    public SharedMatch Match = new();
    public SharedPlayer Player = new();
    public SharedPlayerMovementController MovementController = new();
    public SharedString ExitMaulEventName = "";

    private Player? _referencePlayer;
    private Vector3 _positionOffset;

    public override void OnStart()
    {
        _referencePlayer = Event.Value?.ReferencePlayer;
        TaskExtensions.StartHookOntoPlayer(Player.Value, _referencePlayer, out _positionOffset);
    }

    public override TreeStatus OnUpdate()
    {
        TrackBreakdown();
        TaskExtensions.UpdateHookOntoPlayer(Player.Value, _referencePlayer, _positionOffset);
        string? exit = ExitMaulEventName.Value;
        return !string.IsNullOrEmpty(exit) && Event.Value?.EventName == exit ? TreeStatus.Success : TreeStatus.Running;
    }

    private static void Report(string text)
    {
        Log.Error(text);
        Metrics.GenericTreeException(text);
    }

    private void TrackBreakdown()
    {
        var match = Match.Value;
        if (match == null)
        {
            Report("TrackBreakdown() Match.Value == null");
            return;
        }
        var breakdown = match.State.IsBreakdownState() ? match.CurrentBreakdown : match.PotentialFutureBreakdown;
        if (breakdown == null) return;
        var player = Player.Value;
        var ev = Event.Value;
        if (player == null) Report("TrackBreakdown() Player.Value == null");
        if (ev == null) Report("TrackBreakdown() Event.Value == null");
        if (player == null || ev == null) return;
        ev.ReferencePosition = breakdown.GetPlayerPosition(player);
        ev.ReferenceDirection = breakdown.GetPlayerFacing(player);
    }

    public override void OnEnd()
    {
        var player = Player.Value;
        TaskExtensions.EndHookOntoPlayer(player);
        var controller = MovementController.Value;
        if (controller.IsAlive()) controller.GoToIdle(1f);
    }
}

/// <summary>Binds on to the maul when the ball holder is in it or being held; otherwise leaves it and fails.</summary>
[TreeType]
public class MaulEngageTask : PlayerTask<MaulAction>
{
    public const string kEnterMaulEventName = "EnterMaul";

    public SharedMatch Match = new();

    private bool _dontEngage;

    public override string ActionName => "Maul Engage";

    public static Maul? MaulOf(Match? match)
    {
        if (match == null) return null;
        return (match.State == DerirIvav.Match.MatchState.Maul ? match.CurrentBreakdown : match.PotentialFutureBreakdown) as Maul;
    }

    public override void OnStart()
    {
        base.OnStart();
        _dontEngage = false;
        var match = Match.Value;
        var maul = MaulOf(match);
        if (maul == null)
        {
            _dontEngage = true;
            return;
        }
        var player = Player.Value;
        var holder = match!.Ball.IsAlive() ? match.Ball.PossessionPlayer : null;
        string? holderEvent = holder.IsAlive() && holder.PlayerAI.IsAlive() ? holder.PlayerAI.GetCurrentEvent() : null;
        bool engage = holder.IsAlive()
            && (ReferenceEquals(holder, player) || holderEvent == TackleTaskKit.kStandingTackled || holderEvent == kEnterMaulEventName);
        if (!engage)
        {
            maul.DisengageAndRemovePlayer(player);
            _dontEngage = true;
            return;
        }
        maul.EnsureEngagingPlayer(player);
        if (Action == null) return;
        Action.Behaviour = ReferenceEquals(holder, player) ? MaulAction.MaulBehaviour.Possession : MaulAction.MaulBehaviour.Supporting;
        Action.BeginAction();
    }

    public override TreeStatus OnUpdate() => _dontEngage ? TreeStatus.Failure : base.OnUpdate();

    public override void OnEnd() => Action?.EndAction();
}

/// <summary>The half-back takes his place behind the maul and starts reading his passes again.</summary>
[TreeType]
public class MaulEngageHalfBackTask : BeginActionTask<MaulAction>
{
    public SharedMatch Match = new();

    public override string ActionName => "Maul Engage";

    protected override void SetValues(MaulAction action)
    {
        var player = Player.Value;
        Match.Value?.CurrentBreakdown?.EnsureEngagingHalfBack(player);
        action.Behaviour = MaulAction.MaulBehaviour.HalfBack;
        BreakdownTaskKit.UnlockPassCalculation(player);
    }

    public override void OnEnd() => Action?.EndAction();
}
