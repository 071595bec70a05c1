/*
 * Declares, without state or default behaviour, what a competition asks of a stage: teams enter
 * through SetStartingTeams, OnRoundComplete closes a round, and GetFinishingTeams reports who came
 * out.
 */
namespace DerirIvav.Championship;

/// <summary>What every stage of a competition (league, group, knockout) answers.</summary>
public abstract class Stage
{
    public abstract int GetNumberOfRounds();
    public abstract int GetCurrentRound();
    public abstract int GetFixturesForRound(int round);
    public abstract void Reset();
    public abstract bool HasStarted();
    public abstract bool HasEnded();
    public abstract bool IsTeamStillIn(int teamId);
    public abstract void SetStartingTeams(int[] teamIds);
    public abstract int[] GetFinishingTeams();
    /// <summary>
    /// The result may be null, so callers check it before use.
    /// </summary>
    public abstract Fixture? GetFixture(int round, int index);
    public abstract void OnRoundComplete();
    public abstract void OnLoaded();
    public abstract bool IsTeamInRound(int teamId, int round);
}
