using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav;

/// <summary>An overlay command of the presentation tree for the match canvas: "showoverlay", "hideoverlay" or "hidealloverlays".</summary>
public class DirectorBaseMessage(string messageName, string? contextString)
{
    public const string kShowOverlay = "showoverlay";
    public const string kHideOverlay = "hideoverlay";
    public const string kHideAllOverlays = "hidealloverlays";

    public string MessageName = messageName;
    public string? ContextString = contextString;
}

public sealed class DirectorStateChangeEvent : GameEvent<DirectorState.HighLevelState>
{
}

public sealed class DirectorMessageEvent : GameEvent<DirectorBaseMessage>
{
}

/// <summary>Pre-match positions players jump to.</summary>
public enum DirectorPlayerAbsolutePosition
{
    SkipToStoredDestination = 0,
    LineupInTunnel = 1,
}

/// <summary>Base of the components bound to a director when they are built.</summary>
public abstract class DirectorResponder : Responder<Director>
{
}

/// <summary>Marks a recorder object of the director; it holds nothing.</summary>
public class DirectorRecorder : Component
{
}

[TreeType]
public sealed class SharedDirector : SharedVariable<Director?>
{
    public static implicit operator SharedDirector(Director? value) => new() { Value = value };
}

[TreeType]
public sealed class SharedDirectorState : SharedVariable<DirectorState?>
{
    public static implicit operator SharedDirectorState(DirectorState? value) => new() { Value = value };
}

[TreeType]
public sealed class SharedDirectorPlayerDestination : SharedVariable<DirectorPlayerDestination>
{
    public static implicit operator SharedDirectorPlayerDestination(DirectorPlayerDestination value) => new() { Value = value };
}
