/*
 * Behaviour-tree tasks that take a player through a maul: following the ball holder into it,
 * binding on, standing behind it, collecting the ball and letting go. They meet through the
 * match's breakdown object, which hands out places and facings and records who is engaged, and
 * through the player's event, which carries the place to the rest of the tree. Forwards and
 * half-back share the "Maul Engage" action, told apart by the Behaviour value set on it.
 */
using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav;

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
    /// <summary>
    /// While this is empty the task never succeeds by itself and keeps running until the tree ends
    /// it.
    /// </summary>
    public SharedString ExitMaulEventName = "";

    /// <summary>
    /// Kept from the start, so the hook stays on the same holder even if the event changes later.
    /// </summary>
    private Player? _referencePlayer;
    private Vector3 _positionOffset;

    public override void OnStart()
    {
        _referencePlayer = Event.Value?.ReferencePlayer;
        TaskExtensions.StartHookOntoPlayer(Player.Value, _referencePlayer, out _positionOffset);
    }

    public override TreeStatus OnUpdate()
    {
        // Runs before the exit check, so the event's place and facing are refreshed on the last
        // tick too.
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
        // A standing tackle can reach here before the match enters a breakdown state; the place
        // then comes from the breakdown that may follow.
        var breakdown = match.State.IsBreakdownState() ? match.CurrentBreakdown : match.PotentialFutureBreakdown;
        if (breakdown == null) return;
        var player = Player.Value;
        var ev = Event.Value;
        // Checked separately so that when both are missing both get reported before leaving.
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

    /// <summary>
    /// Carries the refusal from OnStart, which returns no status, to OnUpdate, which turns it into
    /// Failure.
    /// </summary>
    private bool _dontEngage;

    public override string ActionName => "Maul Engage";

    public static Maul? MaulOf(Match? match)
    {
        if (match == null) return null;
        // The cast gives null for any other kind of breakdown, so callers need only one null
        // check.
        return (match.State == DerirIvav.Match.MatchState.Maul ? match.CurrentBreakdown : match.PotentialFutureBreakdown) as Maul;
    }

    public override void OnStart()
    {
        base.OnStart();
        // Cleared on each start, or one refusal would fail every later run of this task.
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
        // With no live holder this is false. A supporter binds on only while the holder is in a
        // standing tackle or entering the maul; the holder himself needs no such event.
        bool engage = holder.IsAlive()
            && (ReferenceEquals(holder, player) || holderEvent == TackleTaskKit.kStandingTackled || holderEvent == kEnterMaulEventName);
        if (!engage)
        {
            maul.DisengageAndRemovePlayer(player);
            _dontEngage = true;
            return;
        }
        // Comes before the action check, so the maul counts the player even when he has no action
        // to play.
        maul.EnsureEngagingPlayer(player);
        if (Action == null) return;
        // Set before BeginAction so the action starts with the right role.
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
        // Skipped when there is no current breakdown; the role and the pass unlock still go ahead.
        Match.Value?.CurrentBreakdown?.EnsureEngagingHalfBack(player);
        action.Behaviour = MaulAction.MaulBehaviour.HalfBack;
        BreakdownTaskKit.UnlockPassCalculation(player);
    }

    public override void OnEnd() => Action?.EndAction();
}

/// <summary>Collects the ball at the back of the maul at the animation's pick-up moment.</summary>
[TreeType]
public class MaulCollectBallTask : PickupAtTriggerTask
{
    /// <summary>
    /// Only the action differs from the base task, which takes the ball named by the event at
    /// start.
    /// </summary>
    public override string ActionName => "Maul Collect";
}

[TreeType]
public class MaulDisengageTask : BeginActionTask<PlayerAction>
{
    public override string ActionName => "Maul Disengage";

    public override bool CanFinishOnAbruptExit => true;
}
