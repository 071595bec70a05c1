/*
 * Answers for a behaviour tree who has the ball, and makes a player release it. Possession is read
 * from two ends: through a player's own PlayerPossession, or through the match's ball and its
 * PossessionPlayer. The conditions answer from Holds, while the getters write into TargetVariable
 * for later tasks to read. The actions return Success from every update, even with nothing found
 * or dropped, so a tree must test the variable itself to branch on the outcome.
 */
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav;

// Who holds the ball, and the player letting go of it.

[TreeType]
public class ComparePlayerNearBall : PlayerTreeCondition
{
    public SharedPlayer Player = new();
    public SharedBall Ball = new();
    public SharedFloat Range = new();

    protected override bool Holds()
    {
        var player = Live(Player);
        var ball = Ball.Value;
        // The limit is inclusive: at Range 2, a ball exactly 2 away counts as near. A missing
        // player or ball gives false before any position is read.
        return player != null && ball.IsAlive() && System.Numerics.Vector2.Distance(player.PitchPosition, ball.PitchPosition) <= Range.Value;
    }
}

[TreeType]
public class IsInPossessionOfBall : PlayerTreeCondition
{
    public SharedPlayer Player = new();

    protected override bool Holds() => Live(Player) is { } p && p.PlayerInPossession();
}

/// <summary>Nobody holds the ball, or its holder is down.</summary>
[TreeType]
public class IsPossessionPlayerDowned : PlayerTreeCondition
{
    public SharedMatch Match = new();

    protected override bool Holds()
    {
        var ball = Match.Value.IsAlive() ? Match.Value.Ball : null;
        var carrier = ball.IsAlive() ? ball.PossessionPlayer : null;
        // A missing match or ball also ends here as a null carrier, hence true. A live carrier
        // without a live PlayerAI counts as still up.
        return !carrier.IsAlive() || (carrier.PlayerAI.IsAlive() && carrier.PlayerAI.IsDowned);
    }
}

[TreeType]
public class GetPossessionBall : ActionTask
{
    public SharedPlayer Player = new();
    public SharedBall TargetVariable = new();

    public override TreeStatus OnUpdate()
    {
        var possession = Player.Value.IsAlive() ? Player.Value.PlayerPossession : null;
        // Null is written when he holds nothing, so a ball from an earlier run doesn't linger in
        // the variable.
        TargetVariable.Value = possession.IsAlive() && possession.HasPossession ? possession.PossessionBall : null;
        return TreeStatus.Success;
    }
}

[TreeType]
public class GetPossessionPlayer : ActionTask
{
    public SharedMatch Match = new();
    public SharedPlayer TargetVariable = new();

    public override TreeStatus OnUpdate()
    {
        var ball = Match.Value.IsAlive() ? Match.Value.Ball : null;
        TargetVariable.Value = ball.IsAlive() ? ball.PossessionPlayer : null;
        return TreeStatus.Success;
    }
}

/// <summary>Lets go of the ball and of the ball actions that need it; the dodge stays.</summary>
[TreeType]
public class DropBallTask : ActionTask
{
    private const DerirIvav.Player.InputActions kBallActions =
        DerirIvav.Player.InputActions.Pass | DerirIvav.Player.InputActions.Offload | DerirIvav.Player.InputActions.BoxKick
        | DerirIvav.Player.InputActions.DropGoal;

    public SharedPlayer Player = new();

    public override TreeStatus OnUpdate()
    {
        var player = Player.Value;
        if (!player.IsAlive()) return TreeStatus.Success;
        if (player.PlayerPossession.IsAlive() && player.PlayerPossession.HasPossession) player.PlayerPossession.DepossessBall();
        // Runs even when he held no ball, so the actions are withdrawn either way.
        player.SetActionUnavailable(kBallActions);
        return TreeStatus.Success;
    }
}
