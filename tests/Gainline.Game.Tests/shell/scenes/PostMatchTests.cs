/*
 * Sends try messages into a live match, hands that match to the after-match methods of SceneLoader
 * and to the reward pack manager, and reads back what they recorded. The constructor makes a
 * league the active championship, replaces the achievement platform with a list and clears the
 * static statistics and metrics. Tries add up on the one match of a test, so the order of its
 * steps decides the score that each call sees.
 */
using DerirIvav;
using DerirIvav.Championship;
using Gainline.Engine;
using Gainline.Game.Tests.Competitions;
using Gainline.Game.Tests.MatchCore;
using Nimbara.Social.Services;
using Ovalmark;

namespace Gainline.Game.Tests.Shell;

/// <summary>The match achievements and the analytics of an ended match, on a small live match of a league competition.</summary>
public sealed class PostMatchTests : IDisposable
{
    /// <summary>
    /// Keeps names in the order they were completed, repeats included, so the theory's comparison
    /// also fails on a wrong order or a double award.
    /// </summary>
    private sealed class Scores : SceneLoader.IMatchAchievements
    {
        public readonly List<string> Completed = [];

        public bool IsComplete(string name) => Completed.Contains(name);
        public void Complete(string name) => Completed.Add(name);
    }

    private readonly MatchFixture _match = new(league: true, playersPerTeam: 4);
    private readonly Scores _scores = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the delegate from before
    /// the swap, and Dispose can put it back.
    /// </summary>
    private readonly Func<SceneLoader.IMatchAchievements?> _platform = SceneLoader.Achievements;

    public PostMatchTests()
    {
        new GameObject("ChampionshipManager").AddComponent<ChampionshipManager>();
        var league = (TestLeagueMode)TestLeagueDefinition.MadeUp(4).CreateChampionship();
        ChampionshipManager.Instance!.SetActiveChampionship(league);
        SceneLoader.Achievements = () => _scores;
        MatchStatistics.Reset();
        MatchMetrics.Reset();
    }

    public void Dispose()
    {
        SceneLoader.Achievements = _platform;
        _match.Dispose();
    }

    /// <summary>
    /// Gives the same message to the team's listeners and to the scorer's own. An index that is
    /// repeated in scorers gives one player several tries.
    /// </summary>
    private void Tries(Team team, params int[] scorers)
    {
        foreach (int i in scorers)
        {
            var message = new BaseMessage { MessageName = "ScoreTry", ReferencePlayer = team.Players[i] };
            team.OnTeamMessage.Invoke(message);
            team.Players[i].OnPlayerMessage.Invoke(message);
        }
    }

    /// <summary>
    /// A scoreless draw earns the shutout without a win. Three tries by one player against four
    /// lose the match and leave just the hat-trick, so "3tries" needs a win as well; three
    /// different scorers in a lost match earn nothing.
    /// </summary>
    [Theory]
    [InlineData(new int[0], new int[0], new[] { "shutout" })]
    [InlineData(new[] { 0, 0, 0 }, new int[0], new[] { "win", "shutout", "3tries", "hattrickhero" })]
    [InlineData(new[] { 0, 1, 2 }, new[] { 0 }, new[] { "win", "3tries" })]
    [InlineData(new[] { 1, 1, 1 }, new[] { 0, 0, 0, 0 }, new[] { "hattrickhero" })]
    [InlineData(new[] { 0, 1, 2 }, new[] { 0, 0, 0, 0 }, new string[0])]
    public void AchievementsFollowTheScoreAndTheTryScorers(int[] userTries, int[] aiTries, string[] expected)
    {
        Tries(_match.Home, userTries);
        Tries(_match.Away, aiTries);
        SceneLoader.CheckMatchAchievements(_match.Match);
        Assert.Equal(expected, _scores.Completed);
    }

    [Fact]
    public void AWonMatchMakesAPackDueAndALaterDrawClearsTheUnconsumedFlag()
    {
        var awards = new GameObject("Awards").AddComponent<RewardPackAwardsManager>();
        Tries(_match.Home, 0);
        awards.OnMatchEnded(_match.Match);
        Assert.True(awards.AwardPackDueForWinningMatch);
        // Levels the match at one try each. OnMatchEnded sets the flag anew from the current
        // score, so a pack not yet consumed is lost.
        Tries(_match.Away, 0);
        awards.OnMatchEnded(_match.Match);
        Assert.False(awards.AwardPackDueForWinningMatch);
    }

    [Fact]
    public void AQuitInTheSecondHalfIsReportedAsSuchAndCountsNoMatch()
    {
        _match.Match.Clock!.BeginPeriod(Match.MatchPeriod.SecondHalf, 0);
        SceneLoader.ProcessMatchEndedMetrics(_match.Match, Director.EndCondition.ManualExit);
        Assert.Equal(MatchMetrics.EndGameState.QuitDuringPeriodTwo, MatchMetrics.LastEnd!.EndType);
        Assert.Equal(0, MatchStatistics.MatchesCompleted);

        _match.Match.Clock.BeginPeriod(Match.MatchPeriod.ExtraTimeFirstHalf, 0);
        SceneLoader.ProcessMatchEndedMetrics(_match.Match, Director.EndCondition.ManualExit);
        Assert.Equal(MatchMetrics.EndGameState.QuitDuringOvertime, MatchMetrics.LastEnd!.EndType);

        // The clock still stands in extra time, but with MatchFinish the record says
        // CompleteNormal. One try is worth 4 points, hence 4 to 0.
        Tries(_match.Home, 0);
        SceneLoader.ProcessMatchEndedMetrics(_match.Match, Director.EndCondition.MatchFinish);
        Assert.Equal(new MatchMetrics.EndGameRecord(4, 0, true, false, MatchMetrics.EndGameState.CompleteNormal), MatchMetrics.LastEnd);
        Assert.Equal(1, MatchStatistics.MatchesCompleted);
    }

    [Fact]
    public void TheTutorialRecordsNothing()
    {
        // Having no active championship is what makes both calls record nothing; otherwise this
        // 0-0 match would have earned the shutout.
        ChampionshipManager.Instance!.SetActiveChampionship(null);
        SceneLoader.ProcessMatchEndedMetrics(_match.Match, Director.EndCondition.MatchFinish);
        SceneLoader.CheckMatchAchievements(_match.Match);
        Assert.Null(MatchMetrics.LastEnd);
        Assert.Equal(0, MatchStatistics.MatchesCompleted);
        Assert.Empty(_scores.Completed);
    }
}
