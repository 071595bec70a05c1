using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav;

// One-tick tests of the player trees: Success when the condition holds, Failure otherwise.

/// <summary>Base of the player conditions.</summary>
public abstract class PlayerTreeCondition : ConditionalTask
{
    public override TreeStatus OnUpdate() => Holds() ? TreeStatus.Success : TreeStatus.Failure;

    protected abstract bool Holds();

    /// <summary>The variable's player when it is there and not destroyed.</summary>
    protected static Player? Live(SharedPlayer? variable) => variable?.Value is { } p && p.IsAlive() ? p : null;

    protected static PlayerAI? LiveAI(SharedPlayer? variable) => Live(variable) is { } p && p.PlayerAI.IsAlive() ? p.PlayerAI : null;

    protected static Match? MatchOf(Player? player) => player != null && player.Team.IsAlive() ? player.Team.Match : null;
}

/// <summary>A player who is gone counts as the potential chaser, so a tree waiting on him moves on.</summary>
[TreeType]
public class PlayerIsPotentialChaser : PlayerTreeCondition
{
    public SharedPlayer Player = new();

    protected override bool Holds()
    {
        var player = Live(Player);
        if (player == null) return true;
        var teamAI = player.Team.IsAlive() ? player.Team.TeamAI : null;
        return teamAI.IsAlive() && player.PlayerAI.IsAlive() && ReferenceEquals(teamAI.PotentialChaser, player.PlayerAI);
    }
}

[TreeType]
public class CompareEventName : PlayerTreeCondition
{
    public SharedBaseEvent Event = new();
    public SharedString Compare = new();

    protected override bool Holds() => Event.Value is { } e && string.Equals(e.EventName, Compare.Value, StringComparison.Ordinal);
}

/// <summary>The player's main event, or with <see cref="CurrentEvent"/> false his next-event slot only.</summary>
[TreeType]
public class CompareEventNameOnPlayer : PlayerTreeCondition
{
    public SharedPlayer Player = new();
    public SharedString Compare = new();
    public bool CurrentEvent = true;

    protected override bool Holds() =>
        LiveAI(Player) is { } ai && (CurrentEvent ? ai.IsEventActive(Compare.Value) : ai.IsNextEventPrepared(Compare.Value));
}

[TreeType]
public class CompareEventNameOnReferencePlayer : PlayerTreeCondition
{
    public SharedBaseEvent Event = new();
    public SharedString Compare = new();

    protected override bool Holds()
    {
        var other = Event.Value?.ReferencePlayer;
        return other.IsAlive() && other.PlayerAI.IsAlive() && other.PlayerAI.IsEventActive(Compare.Value);
    }
}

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
        return player != null && ball.IsAlive() && System.Numerics.Vector2.Distance(player.PitchPosition, ball.PitchPosition) <= Range.Value;
    }
}

[TreeType]
public class ComparePlayerPosition : PlayerTreeCondition
{
    public SharedPlayer Player = new();
    public PlayerPosition.Position ComparePosition;
    public PlayerPosition.Side CompareSide;

    protected override bool Holds() =>
        Live(Player) is { } p && p.PlayerPosition == ComparePosition && p.PlayerSide == CompareSide;
}

[TreeType]
public class CompareSharedLineoutLength : PlayerTreeCondition
{
    public SharedLineoutLength Value = new();
    public SharedLineoutLength Variable = new();

    protected override bool Holds() => Value.Value == Variable.Value;
}

/// <summary>Both hold the same player; two empty variables are equal.</summary>
[TreeType]
public class CompareSharedPlayer : PlayerTreeCondition
{
    public SharedPlayer Value = new();
    public SharedPlayer Variable = new();

    protected override bool Holds() => ReferenceEquals(Value.Value, Variable.Value);
}

[TreeType]
public class CompareTutorialState : PlayerTreeCondition
{
    public SharedTutorialState Value = new();
    public SharedMatch Match = new();

    protected override bool Holds() => Match.Value.IsAlive() && Match.Value.CurrentTutorialState == Value.Value;
}

[TreeType]
public class InFormation : PlayerTreeCondition
{
    public SharedPlayer Player = new();

    protected override bool Holds() => LiveAI(Player) is { InFormation: true };
}

[TreeType]
public class IsActingSpecific : PlayerTreeCondition
{
    public SharedPlayer Player = new();
    public SharedString ActionName = new();

    protected override bool Holds() =>
        Live(Player)?.PlayerStateManager is { } manager && manager.IsAlive() && manager.IsActingSpecific(ActionName.Value);
}

[TreeType]
public class IsActionAvailable : PlayerTreeCondition
{
    public SharedPlayer Player = new();
    public Player.InputActions InputAction;

    protected override bool Holds() => Live(Player) is { } p && p.IsActionAvailable(InputAction);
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
public class IsEventDefined : PlayerTreeCondition
{
    public SharedBaseEvent Event = new();

    protected override bool Holds() => !string.IsNullOrEmpty(Event.Value?.EventName);
}

[TreeType]
public class IsEventDefinedOnPlayer : PlayerTreeCondition
{
    public SharedPlayer Player = new();

    protected override bool Holds() => !string.IsNullOrEmpty(LiveAI(Player)?.GetCurrentEvent());
}

[TreeType]
public class IsEventReferencePlayerDowned : PlayerTreeCondition
{
    public SharedBaseEvent Event = new();

    protected override bool Holds()
    {
        var other = Event.Value?.ReferencePlayer;
        return other.IsAlive() && other.PlayerAI.IsAlive() && other.PlayerAI.IsDowned;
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
        return !carrier.IsAlive() || (carrier.PlayerAI.IsAlive() && carrier.PlayerAI.IsDowned);
    }
}

/// <summary>The opponent nearest the ball is closer to the player than the pressure distance.</summary>
[TreeType]
public class IsUnderPressure : PlayerTreeCondition
{
    public SharedPlayer Player = new();
    public SharedFloat MinimumPressureDistance = new();

    protected override bool Holds()
    {
        var player = Live(Player);
        var opponents = player != null && player.Team.IsAlive() ? player.Team.OpposingTeam : null;
        var blackboard = opponents.IsAlive() ? opponents.ActiveBlackboard : null;
        var nearest = blackboard?.GetPlayerByBallDistanceOrder(0);
        return nearest.IsAlive()
            && System.Numerics.Vector2.Distance(player!.PitchPosition, nearest.PitchPosition) < MinimumPressureDistance.Value;
    }
}

[TreeType]
public class PlayerCanAct : PlayerTreeCondition
{
    public SharedPlayer Player = new();

    protected override bool Holds() => LiveAI(Player) is { CanAct: true };
}

/// <summary>A player who is gone counts as downed.</summary>
[TreeType]
public class PlayerIsDowned : PlayerTreeCondition
{
    public SharedPlayer Player = new();

    protected override bool Holds() => Live(Player) is not { } p || (p.PlayerAI.IsAlive() && p.PlayerAI.IsDowned);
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

[TreeType]
public class PlayerIsInOwnHalf : PlayerTreeCondition
{
    public SharedPlayer Player = new();

    protected override bool Holds() => Live(Player) is { } p && p.RelativePitchPosition.Y < 0f;
}

/// <summary>A flag variable holds the value asked for (the player's "UserControlled", say).</summary>
[TreeType]
public class CompareSharedBool : PlayerTreeCondition
{
    public SharedBool Variable = new();
    public SharedBool Compare = new();

    protected override bool Holds() => Variable.Value == Compare.Value;
}
