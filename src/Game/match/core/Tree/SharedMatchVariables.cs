/*
 * Closes the generic SharedVariable over the match's own types, so that tree nodes can declare
 * typed fields and pass values to one another. Every class has the same shape: no state of its
 * own, only an implicit conversion that wraps a plain value. The kinds for match objects and
 * components are nullable, so their readers have to allow for null; the others are not.
 */
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav;

// Tree variable kinds through which the trees and the match components exchange match objects and values.

[TreeType]
public sealed class SharedMatch : SharedVariable<Match?>
{
    /// <summary>
    /// The conversion builds a new variable. Assigning a plain match to a SharedMatch field
    /// therefore replaces the variable object, and holders of the old one do not see the change;
    /// set Value to update a variable that is shared. A null match still gives a variable, with a
    /// null Value.
    /// </summary>
    public static implicit operator SharedMatch(Match? value) => new() { Value = value };
}

[TreeType]
public sealed class SharedBall : SharedVariable<Ball?>
{
    public static implicit operator SharedBall(Ball? value) => new() { Value = value };
}

[TreeType]
public sealed class SharedTeam : SharedVariable<Team?>
{
    public static implicit operator SharedTeam(Team? value) => new() { Value = value };
}

/// <summary>
/// GetLineoutThrower relies on null being allowed here: it stands for a place that no player has
/// taken yet.
/// </summary>
[TreeType]
public sealed class SharedPlayer : SharedVariable<Player?>
{
    public static implicit operator SharedPlayer(Player? value) => new() { Value = value };
}

[TreeType]
public sealed class SharedMatchState : SharedVariable<Match.MatchState>
{
    public static implicit operator SharedMatchState(Match.MatchState value) => new() { Value = value };
}

[TreeType]
public sealed class SharedMatchPeriod : SharedVariable<Match.MatchPeriod>
{
    public static implicit operator SharedMatchPeriod(Match.MatchPeriod value) => new() { Value = value };
}

/// <summary>
/// SetSharedTutorialState reads this value twice, to set the match's tutorial step and to choose
/// which usage goal, if any, is logged.
/// </summary>
[TreeType]
public sealed class SharedTutorialState : SharedVariable<Match.TutorialState>
{
    public static implicit operator SharedTutorialState(Match.TutorialState value) => new() { Value = value };
}

[TreeType]
public sealed class SharedLineoutLength : SharedVariable<Lineout.Length>
{
    public static implicit operator SharedLineoutLength(Lineout.Length value) => new() { Value = value };
}

[TreeType]
public sealed class SharedPlayerPosition : SharedVariable<PlayerPosition.Position>
{
    public static implicit operator SharedPlayerPosition(PlayerPosition.Position value) => new() { Value = value };
}

[TreeType]
public sealed class SharedPlayerSide : SharedVariable<PlayerPosition.Side>
{
    public static implicit operator SharedPlayerSide(PlayerPosition.Side value) => new() { Value = value };
}

[TreeType]
public sealed class SharedBaseMessage : SharedVariable<BaseMessage?>
{
    public static implicit operator SharedBaseMessage(BaseMessage? value) => new() { Value = value };
}

[TreeType]
public sealed class SharedPlayerAnimatorManager : SharedVariable<PlayerAnimatorManager?>
{
    public static implicit operator SharedPlayerAnimatorManager(PlayerAnimatorManager? value) => new() { Value = value };
}

[TreeType]
public sealed class SharedPlayerMotion : SharedVariable<PlayerMotion?>
{
    public static implicit operator SharedPlayerMotion(PlayerMotion? value) => new() { Value = value };
}

[TreeType]
public sealed class SharedPlayerMovementController : SharedVariable<PlayerMovementController?>
{
    public static implicit operator SharedPlayerMovementController(PlayerMovementController? value) => new() { Value = value };
}
