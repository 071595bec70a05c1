using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav;

/// <summary>Base of the half-backs' scrum handlers: the scrum they serve and their walk to the event's place.</summary>
public abstract class ScrumEventHandlerBase : ActionTask
{
    public const float kWalkRange = 0.1f;

    public SharedBaseEvent BaseEvent = new();
    public SharedMatch Match = new();
    public SharedPlayer Player = new();
    public SharedPlayerMovementController MovementController = new();

    protected Scrum? _scrum;

    public override void OnStart()
    {
        _scrum?.Release();
        _scrum = Match.Value?.CurrentBreakdown as Scrum;
        // Read all through the task: the match must not start it over as another scrum meanwhile.
        _scrum?.Hold();
    }

    public override void OnEnd()
    {
        _scrum?.Release();
        _scrum = null;
    }

    protected static float HeadingY(Player player) => player.Team.IsAlive() ? player.Team.TeamHeading.Y : 1f;

    /// <summary>The distance still to go; infinite when there is nobody to move or nowhere to go.</summary>
    protected float Walk(Func<Player, Vector2> heading, float headingOffsetScale)
    {
        var player = Player?.Value;
        var controller = MovementController?.Value;
        if (!player.IsAlive() || !controller.IsAlive() || BaseEvent?.Value?.ReferencePosition is not { } target) return float.PositiveInfinity;
        return TaskExtensions.GoToLocationWithFacing(player, controller, target, heading(player), 0.5f, 1f, true, 2f, 0f,
            headingOffsetScale, true, false, kWalkRange);
    }
}

/// <summary>The attacking half-back walks to the put-in spot, side-on, and waits there for the scrum to set.</summary>
[TreeType]
public class PutInScrumEventHandler : ScrumEventHandlerBase
{
    // Made with the task, not at its first walk in play.
    private readonly Func<Player, Vector2> _sideOn = SideOn;

    private static Vector2 SideOn(Player p) => new(HeadingY(p), 0f);

    public override TreeStatus OnUpdate()
    {
        float distance = Walk(_sideOn, 0f);
        if (!(distance < kWalkRange)) return TreeStatus.Running;
        return _scrum?.CurrentPhase == Scrum.Phase.Set ? TreeStatus.Success : TreeStatus.Running;
    }
}

/// <summary>A half-back following the scrum until his side wins it; a collapse or stand ends the following.</summary>
[TreeType]
public class TrackScrumEventHandler : ScrumEventHandlerBase
{
    private readonly Func<Player, Vector2> _alongside = Alongside;

    private static Vector2 Alongside(Player p) => new Vector2(-1f, 0.5f) * HeadingY(p);

    public override TreeStatus OnUpdate()
    {
        if (_scrum == null) return TreeStatus.Failure;
        var player = Player?.Value;
        var controller = MovementController?.Value;
        var ev = BaseEvent?.Value;
        bool noTeam = !player.IsAlive() || !player.Team.IsAlive();
        if (Player == null || player == null || noTeam || MovementController == null || controller == null || BaseEvent == null || ev == null)
        {
            Metrics.GenericTreeException(string.Format("TrackScrumEventHandler p:{0}, pv:{1}, pt:{2}, mc:{3}, mcv:{4}, be:{5}, bev:{6}",
                Player == null, player == null, noTeam, MovementController == null, controller == null, BaseEvent == null, ev == null));
            return TreeStatus.Failure;
        }
        Walk(_alongside, 0f);
        if (_scrum.CurrentPhase is Scrum.Phase.Collapse or Scrum.Phase.Stand) return TreeStatus.Failure;
        return ReferenceEquals(_scrum.WinningTeam, player.Team) ? TreeStatus.Success : TreeStatus.Running;
    }
}

/// <summary>The winning half-back walks to the back of the scrum for the ball; a collapse or stand plays its animation and ends it.</summary>
[TreeType]
public class ScrumCollectEventHandler : ScrumEventHandlerBase
{
    public SharedString ScrumCollapseActionName = "";
    public SharedString ScrumStandActionName = "";
    public bool AndFreezeBall;

    private readonly Func<Player, Vector2> _behind = Behind;

    private static Vector2 Behind(Player p) => p.Team.IsAlive() ? p.Team.TeamHeading : new Vector2(0f, 1f);

    public override void OnStart()
    {
        base.OnStart();
        var player = Player.Value;
        if (player.IsAlive()) player.SetActionAvailable(DerirIvav.Player.InputActions.Pass);
        if (AndFreezeBall) _scrum?.FreezeBallWithBreakdown();
    }

    public override TreeStatus OnUpdate()
    {
        Walk(_behind, 1f);
        var phase = _scrum?.CurrentPhase;
        if (phase == Scrum.Phase.Stand) return Ending(ScrumStandActionName.Value);
        if (phase == Scrum.Phase.Collapse) return Ending(ScrumCollapseActionName.Value);
        return TreeStatus.Running;
    }

    private TreeStatus Ending(string? actionName)
    {
        var manager = Player.Value.IsAlive() ? Player.Value!.PlayerStateManager : null;
        if (manager.IsAlive()) manager.GetAction<PlayerAction>(actionName)?.BeginAction();
        return TreeStatus.Failure;
    }
}

/// <summary>The put-in: the ball is rolled in at the release moment, and a later moment finds the half-back ready at the back.</summary>
[TreeType]
public class ScrumPutInTask : BeginActionTask<PlayerAction>
{
    public const string kActionName = "Scrum Half-Back";

    public Vector3 PutInRelativeVelocity;
    public float PutInRelativeAngularSpeed;

    private bool _readyAtBack;

    public override string ActionName => kActionName;

    public bool ReadyAtBack => _readyAtBack;

    public override void OnStart()
    {
        _readyAtBack = false;
        base.OnStart();
    }

    public override TreeStatus OnUpdate() => _readyAtBack ? TreeStatus.Success : base.OnUpdate();

    public override bool OnAnimationTrigger()
    {
        var player = Player.Value;
        if (!player.IsAlive()) return true;
        var ball = TackleTaskKit.HeldBall(player);
        if (ball.IsAlive())
        {
            float side = player.Team.IsAlive() ? player.Team.TeamHeading.Y : 1f;
            player.InvokeMessage("ScrumPutIn");
            player.PlayerPossession!.DepossessBall();
            ball.RollBall(PutInRelativeVelocity * side, PutInRelativeAngularSpeed * side);
            return true;
        }
        if (player.PlayerMotion.IsAlive()) player.PlayerMotion.RootMotion = PlayerMotion.RootMotionMode.ForceFake;
        _readyAtBack = true;
        return true;
    }
}

/// <summary>The collecting half-back moving with the scrum on faked root motion.</summary>
[TreeType]
public class ScrumCollectTask : BeginActionTask<PlayerAction>
{
    public override string ActionName => ScrumPutInTask.kActionName;

    public override TreeStatus OnUpdate()
    {
        var player = Player.Value;
        if (player.IsAlive() && player.PlayerMotion.IsAlive()) player.PlayerMotion.RootMotion = PlayerMotion.RootMotionMode.ForceFake;
        return base.OnUpdate();
    }
}

/// <summary>Picks the ball up from the back of the scrum at the animation's pick-up moment.</summary>
[TreeType]
public class ScrumPickupBallTask : PickupAtTriggerTask
{
    public override string ActionName => "Scrum Collect";

    protected override void OnBallTaken(Player? player) => player?.InvokeMessage("ScrumCollect");
}
