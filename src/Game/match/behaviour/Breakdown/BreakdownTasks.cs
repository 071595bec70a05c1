using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav;

// What the breakdown tasks share, and a player's place at a breakdown.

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

[TreeType]
public class PlayerIsInBreakdown : PlayerTreeCondition
{
    public SharedMatch Match = new();
    public SharedPlayer Player = new();

    protected override bool Holds()
    {
        var match = Match.Value;
        var player = Live(Player);
        return match.IsAlive() && player != null && match.State.IsBreakdownState() && match.CurrentBreakdown != null
            && match.CurrentBreakdown.IsPlayerInvolvedInBreakdown(player);
    }
}

/// <summary>Tells a player of a breakdown where his place at it is; the place stays unset while there is no breakdown.</summary>
[TreeType]
public class FireBreakdownEventOnPlayer : FireEventOnPlayer<BaseEvent>
{
    public SharedMatch Match = new();
    public bool CurrentBreakdown = true;

    protected override void FillTemplate(BaseEvent template)
    {
        var match = Match.Value;
        EventTemplateFill.Possession(template, match);
        var breakdown = !match.IsAlive() ? null : CurrentBreakdown ? match.CurrentBreakdown : match.PotentialFutureBreakdown;
        if (breakdown != null && Target != null) template.ReferencePosition = breakdown.GetPlayerPosition(Target);
    }
}
