using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav.MatchBehavior;

// Tests of the match's state and the moves between states.

[TreeType]
public sealed class CompareMatchState : MatchCondition
{
    public Match.MatchState State = DerirIvav.Match.MatchState.KickOff;

    protected override bool? Test(Match match) => match.State == State;
}

[TreeType]
public sealed class CompareMatchBreakdown : MatchCondition
{
    public SharedBool Breakdown = new();

    protected override bool? Test(Match match) => match.State.IsBreakdownState() == Breakdown.Value;
}

/// <summary>Set restarts only: a play-the-ball is part of play here.</summary>
[TreeType]
public sealed class CompareMatchRestartOfPlay : MatchCondition
{
    public SharedBool RestartOfPlay = new();

    protected override bool? Test(Match match) =>
        match.State.IsRestartOfPlayState(DerirIvav.Match.MatchState.OpenPlay) == RestartOfPlay.Value;
}

/// <summary>Live play: open play or a breakdown that does not stop the game.</summary>
[TreeType]
public sealed class IsLivePlayState : MatchCondition
{
    protected override bool? Test(Match match) => match.State.IsLivePlayState();
}

/// <summary>Whether the rules let a held carrier's tackle become a maul: union play, which the trees tell apart by it.</summary>
[TreeType]
public sealed class CompareRulesCanMaul : MatchCondition
{
    public SharedBool CanMaul = new();

    protected override bool? Test(Match match) => match.Rules.IsAlive() ? match.Rules.CanMaul == CanMaul.Value : null;
}

/// <summary>Moves the match to a state without a restart set-up; restart states are refused by the match.</summary>
[TreeType]
public sealed class TransitionMatchState : MatchActionTask
{
    public Match.MatchState State = DerirIvav.Match.MatchState.KickOff;

    protected override void Apply(Match match) => match.TransitionToState(State, forceTransition: false);
}

[TreeType]
public sealed class CompareBallLastKickMatchState : ConditionalTask
{
    public SharedBall Ball = new();
    public Match.MatchState MatchState = DerirIvav.Match.MatchState.OpenPlay;

    public override TreeStatus OnUpdate() =>
        Ball.Value.IsAlive() && Ball.Value.LastKickMatchState == MatchState ? TreeStatus.Success : TreeStatus.Failure;
}
