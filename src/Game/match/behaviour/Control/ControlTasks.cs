using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav;

// What the user may do with his player: the actions on offer, his auto-play options and the tutorial step.

[TreeType]
public class IsActionAvailable : PlayerTreeCondition
{
    public SharedPlayer Player = new();
    public Player.InputActions InputAction;

    protected override bool Holds() => Live(Player) is { } p && p.IsActionAvailable(InputAction);
}

[TreeType]
public class SetActionAvailable : ActionTask
{
    public SharedPlayer Player = new();
    public Player.InputActions InputAction;
    public bool Available;

    public override TreeStatus OnUpdate()
    {
        var player = Player.Value;
        if (player.IsAlive())
        {
            if (Available) player.SetActionAvailable(InputAction);
            else player.SetActionUnavailable(InputAction);
        }
        return TreeStatus.Success;
    }
}

[TreeType]
public class SetAutoAllowActions : ActionTask
{
    public SharedPlayer Player = new();
    public SharedBool Allow = new();

    public override TreeStatus OnUpdate()
    {
        var ai = Player.Value.IsAlive() ? Player.Value.PlayerAI : null;
        if (ai.IsAlive()) ai.AutoAllowActions = Allow.Value;
        return TreeStatus.Success;
    }
}

/// <summary>The user's auto-play options, read from the director's data at each entry.</summary>
public abstract class AutoPlayCondition : PlayerTreeCondition
{
    public SharedPlayer Player = new();

    protected abstract GameplayOptions.AutoMode Mode { get; }

    protected override bool Holds()
    {
        var options = MatchOf(Live(Player))?.Director?.DirectorData?.GameplayOptions;
        return options != null && (options.UserAutoplayOptions & Mode) != 0;
    }
}

[TreeType]
public class IsAutoGroundEnabled : AutoPlayCondition
{
    protected override GameplayOptions.AutoMode Mode => GameplayOptions.AutoMode.Ground;
}

[TreeType]
public class IsAutoTryEnabled : AutoPlayCondition
{
    protected override GameplayOptions.AutoMode Mode => GameplayOptions.AutoMode.Try;
}

[TreeType]
public class CompareTutorialState : PlayerTreeCondition
{
    public SharedTutorialState Value = new();
    public SharedMatch Match = new();

    protected override bool Holds() => Match.Value.IsAlive() && Match.Value.CurrentTutorialState == Value.Value;
}

/// <summary>
/// The user steers his player through open play, except while the player runs himself onto a kick or a loose ball.
/// </summary>
[TreeType]
public class CanUserSteer : PlayerTreeCondition
{
    public SharedPlayer Player = new();

    protected override bool Holds()
    {
        var player = Live(Player);
        var match = MatchOf(player);
        if (player == null || match == null || match.State != Match.MatchState.OpenPlay || player.PlayerAI is not { } ai || !ai.IsAlive()) return false;
        if (ai.IsEventActive("PreRetrieveBall")) return false;
        return !ai.IsEventActive(TeamPlayerControl.kChasePlayerEventName) || (match.Ball.IsAlive() && match.Ball!.BallMode == Ball.Mode.Held);
    }
}

/// <summary>
/// Events the user's input fires, made from the receiver's own reusable copies so a press allocates nothing.
/// </summary>
public static class UserEvents
{
    private static class Blank<T> where T : BaseEvent, new()
    {
        public static readonly T Value = new();
    }

    /// <summary>A blank event of the kind, the receiver's own, to fill and fire on him.</summary>
    public static T New<T>(PlayerAI ai, string name) where T : BaseEvent, new()
    {
        var e = (T)ai.CopyOf(Blank<T>.Value);
        e.EventName = name;
        return e;
    }
}
