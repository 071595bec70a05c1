/*
 * Checks how single objectives react to match, trade and target events, along with the rules for
 * lists, rounding and ids, without a manager or a store. Score feeds scoring messages into a small
 * live match, and a test then hands that match to OnMatchEnded and compares the progress and
 * status. Positions and scores must be in place before OnMatchEnded, because the objectives read
 * the finished match at that call. Objectives made here have no manager, so what they do rests on
 * their own values and the match alone.
 */
using DerirIvav;
using Gainline.Engine;
using Gainline.Game.Tests.MatchCore;
using Kind = DerirIvav.Objective.ObjectiveType;
using Status = DerirIvav.Objective.ObjectiveStatus;

namespace Gainline.Game.Tests.Economy;

/// <summary>How the match kinds move on a small live league-rules match (home is the user), and the list rules.</summary>
public sealed class ObjectiveRulesTests : IDisposable
{
    /// <summary>
    /// Four players a side, so the scorer indexes in the test rows run from 0 to 3.
    /// </summary>
    private readonly MatchFixture _match = new(league: true, playersPerTeam: 4);

    public void Dispose() => _match.Dispose();

    /// <summary>
    /// Each score is sent on the team's channel and then on the scorer's own, since the team and
    /// the player each listen to their own messages. A repeated index is a further score by the
    /// same player, so {0, 1, 0} means three tries, two of them by player 0.
    /// </summary>
    private static void Score(Team team, string message, params int[] scorers)
    {
        foreach (int i in scorers)
        {
            var score = new BaseMessage { MessageName = message, ReferencePlayer = team.Players[i] };
            team.OnTeamMessage.Invoke(score);
            team.Players[i].OnPlayerMessage.Invoke(score);
        }
    }

    private static Objective Made(Kind kind, int target, int progress = 0) => new(kind) { Target = target, Progress = progress };

    /// <summary>
    /// The columns after the scorers are the expected progress for played, won and clean sheets.
    /// The row without any score gives 1, 0, 1, because a draw without points still keeps a clean
    /// sheet, while two tries to none gives 1, 1, 1.
    /// </summary>
    [Theory]
    // A draw moves the played and the clean-sheet kinds, never a win kind.
    [InlineData(new int[0], new int[0], 1, 0, 1)]
    [InlineData(new[] { 0 }, new[] { 1 }, 1, 0, 0)]
    [InlineData(new[] { 0, 1 }, new int[0], 1, 1, 1)]
    [InlineData(new int[0], new[] { 0 }, 1, 0, 0)]
    public void PlayedWonAndCleanSheetsFollowTheScore(int[] userTries, int[] aiTries, int played, int won, int cleanSheets)
    {
        Score(_match.Home, "ScoreTry", userTries);
        Score(_match.Away, "ScoreTry", aiTries);
        // The boost kind expects 0 in each row, the won match included: winning alone does not
        // move it. The targets of 5 are out of reach, so no objective completes.
        var objectives = new[] { Made(Kind.PlayMatches, 5), Made(Kind.WinMatches, 5), Made(Kind.CleanSheets, 5), Made(Kind.WinWithForwardBoostLessThan, 5) };
        foreach (var o in objectives) o.OnMatchEnded(_match.Match);
        Assert.Equal([played, won, cleanSheets, 0], objectives.Select(o => o.Progress));
    }

    /// <summary>
    /// A try is worth 4 and a conversion 2 here: two tries and a conversion make 10, three tries
    /// make 12. The match's points replace the earlier progress and are not added to it, so 5
    /// before and 10 scored gives 10, and the total may pass the target.
    /// </summary>
    [Theory]
    // Player 0's tries and conversions, player 1's tries; progress 5 before the match.
    [InlineData(2, 1, 0, 10, Status.Completed)]
    [InlineData(3, 0, 0, 12, Status.Completed)]
    [InlineData(1, 0, 1, 0, Status.InProgress)]
    [InlineData(2, 0, 1, 5, Status.InProgress)]
    public void ScorePointsWithOnePlayerCompletesOnTheTargetItself(int tries, int conversions, int otherTries, int progress, Status status)
    {
        Score(_match.Home, "ScoreTry", Enumerable.Repeat(0, tries).Concat(Enumerable.Repeat(1, otherTries)).ToArray());
        Score(_match.Home, "ScoreConversion", Enumerable.Repeat(0, conversions).ToArray());
        var objective = Made(Kind.ScorePointsWithOnePlayer, 10, progress: 5);
        objective.OnMatchEnded(_match.Match);
        Assert.Equal((progress, status), (objective.Progress, objective.Status));
    }

    /// <summary>
    /// The target is 3. Two forwards' tries and a back's leave the progress at 1, although the team
    /// has three tries. Three tries by forwards give 3, not 4, so the match's count replaces the
    /// earlier progress.
    /// </summary>
    [Theory]
    // Players 0 and 1 are forwards, 2 and 3 backs; progress 1 before the match.
    [InlineData(new[] { 0, 1, 2 }, 1, Status.InProgress)]
    [InlineData(new[] { 0, 1 }, 0, Status.InProgress)]
    [InlineData(new[] { 0, 1, 0 }, 3, Status.Completed)]
    public void TriesByForwardsCountOnlyInAMatchWithEnoughTries(int[] scorers, int progress, Status status)
    {
        // The positions are set before the scores are sent, so that every try is made by a player
        // whose group is already known.
        _match.Home.Players[0].PlayerPosition = _match.Home.Players[1].PlayerPosition = PlayerPosition.Position.Prop;
        _match.Home.Players[2].PlayerPosition = _match.Home.Players[3].PlayerPosition = PlayerPosition.Position.Wing;
        Score(_match.Home, "ScoreTry", scorers);
        var objective = Made(Kind.ScoreTriesWithForwards, 3, progress: 1);
        objective.OnMatchEnded(_match.Match);
        Assert.Equal((progress, status), (objective.Progress, objective.Status));
    }

    [Fact]
    public void AnObjectiveOutOfProgressHearsNothingAndOnlyACompletedOneCollects()
    {
        Score(_match.Home, "ScoreTry", 0, 1);
        var done = Made(Kind.ScoreTries, 1);
        // With 0 of 1 the check changes nothing. It completes the objective only after the
        // progress has reached the target.
        done.CheckIfTargetReached();
        Assert.False(done.IsCompleted());
        done.Progress = 1;
        Assert.True(done.CheckIfTargetReached());
        // The match holds two home tries, which would move a ScoreTries objective in progress. The
        // completed one ignores both the match and the trade and stays at 1.
        done.OnMatchEnded(_match.Match);
        done.OnPlayerTraded(new PlayerCard(DerirIvav.Card.Rarity.Bronze, false));
        Assert.Equal((1, Status.Completed), (done.Progress, done.Status));
        var running = Made(Kind.TradePlayers, 3);
        Assert.False(running.Collect(null, null));
        running.OnPlayerTraded(new PlayerCard(DerirIvav.Card.Rarity.Bronze, false));
        Assert.Equal(1, running.Progress);
    }

    /// <summary>
    /// The event type decides which events an objective listens to, so a kind in the wrong group
    /// would never move. The last row casts a bare number and expects Other, not an exception.
    /// </summary>
    [Theory]
    [InlineData(Kind.PlayMatches, Objective.EventHandlerType.Match)]
    [InlineData(Kind.WinWithBackBoostLessThan, Objective.EventHandlerType.Match)]
    [InlineData(Kind.Substitutions, Objective.EventHandlerType.Match)]
    [InlineData(Kind.IncreaseOverall, Objective.EventHandlerType.Team)]
    [InlineData(Kind.TradePlayers, Objective.EventHandlerType.Team)]
    [InlineData(Kind.LineNationality, Objective.EventHandlerType.Team)]
    [InlineData(Kind.StartUnlockPack, Objective.EventHandlerType.Economy)]
    [InlineData(Kind.TrainPlayers, Objective.EventHandlerType.Economy)]
    [InlineData(Kind.Champions, Objective.EventHandlerType.Season)]
    [InlineData(Kind.DailyListComplete, Objective.EventHandlerType.Other)]
    [InlineData((Kind)43, Objective.EventHandlerType.Other)]
    public void EachKindHasItsEventType(Kind kind, Objective.EventHandlerType type) => Assert.Equal(type, Objective.GetHandlerTypeFromTargetType(kind));

    [Fact]
    public void RemovingDuplicatesKeepsTheCopyWithTheMostProgress()
    {
        var list = new ObjectiveList
        {
            new Objective(Kind.PlayMatches) { Id = "A01", Progress = 1 },
            new Objective(Kind.WinMatches) { Id = "B01", Progress = 0 },
            new Objective(Kind.PlayMatches) { Id = "A01", Progress = 3 },
        };
        // The A01 with progress 3 wins over the earlier one with 1 and keeps its own place, so it
        // now stands after B01.
        list.RemoveDuplicates();
        Assert.Equal([("B01", 0), ("A01", 3)], list.Select(o => (o.Id, o.Progress)));
    }

    /// <summary>
    /// 72.5 goes down to 72 and 73.5 up to 74. Rounding halves upwards would give 73 and 67 for the
    /// first and last values, and would change ratings that the team objectives show.
    /// </summary>
    [Fact]
    public void HalvesRoundToTheEvenNeighbour() => Assert.Equal([72, 74, 66], new[] { 72.5f, 73.5f, 66.5f }.Select(Objective.Round));

    /// <summary>
    /// Two digits are the least, not the limit: 3 becomes "03" and 100 is written in full.
    /// </summary>
    [Fact]
    public void DefinitionIdsCarryTheLevelInTwoDigits() =>
        Assert.Equal(["PlayMatches03", "PlayMatches100"], new[] { 3, 100 }.Select(l => new ObjectiveDefinition { GroupId = "PlayMatches", Level = l }.Id));
}
