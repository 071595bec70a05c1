using Gainline.Engine.BehaviourTrees;

namespace DerirIvav.MatchBehavior;

/// <summary>Moves the match to a state without a restart set-up; restart states are refused by the match.</summary>
[TreeType]
public sealed class TransitionMatchState : MatchActionTask
{
    public Match.MatchState State = DerirIvav.Match.MatchState.KickOff;

    protected override void Apply(Match match) => match.TransitionToState(State, forceTransition: false);
}
