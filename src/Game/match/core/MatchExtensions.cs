/*
 * Sorts match states into groups by pattern tests that read only their arguments. The groups
 * overlap: Scrum and Lineout are restarts and breakdowns but not live play, while Ruck and Maul
 * are breakdowns and live play. A state a test does not list gives false, so a new state joins no
 * group until it is added.
 */
namespace DerirIvav;

/// <summary>The kinds of match state.</summary>
public static class MatchExtensions
{
    /// <summary>A play-the-ball counts as a restart only when play was stopped before it.</summary>
    public static bool IsRestartOfPlayState(this Match.MatchState state, Match.MatchState previousState) => state switch
    {
        Match.MatchState.KickOff or Match.MatchState.Scrum or Match.MatchState.Lineout or Match.MatchState.Penalty
            or Match.MatchState.Dropout or Match.MatchState.Conversion or Match.MatchState.RestartKick => true,
        Match.MatchState.PlayTheBall => previousState == Match.MatchState.Stopped,
        _ => false,
    };

    public static bool IsBreakdownState(this Match.MatchState state) =>
        state is Match.MatchState.Ruck or Match.MatchState.Maul or Match.MatchState.Scrum or Match.MatchState.Lineout
            or Match.MatchState.PlayTheBall;

    public static bool IsLivePlayState(this Match.MatchState state) =>
        state is Match.MatchState.OpenPlay or Match.MatchState.Ruck or Match.MatchState.Maul or Match.MatchState.PlayTheBall;

    /// <summary>
    /// Neither state listed here passes IsLivePlayState, so the two tests are never true together.
    /// </summary>
    public static bool ShouldGarbageCollectAtEnd(this Match.MatchState state) =>
        state is Match.MatchState.Stopped or Match.MatchState.Conversion;
}
