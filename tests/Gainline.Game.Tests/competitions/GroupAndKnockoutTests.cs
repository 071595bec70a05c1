/*
 * Plays group and knockout stages round by round and checks who goes through. Starting teams are
 * set first, then the fixture list is built or the stage begun, and each OnRoundComplete call
 * closes one round, simulating the fixtures that have no result yet. Tests that need a certain
 * winner write the scores beforehand; the others seed the Rng and compare the stage with its own
 * tables or pairs. Two tests also pack a stage into bytes and read it back, where OnLoaded has to
 * run before the copy is used.
 */
using DerirIvav.Championship;
using Gainline.Engine;
using Gainline.Engine.Serialization;

namespace Gainline.Game.Tests.Competitions;

public class GroupAndKnockoutTests
{
    private static readonly FixtureTests.GenericDefinition s_definition = new();

    /// <summary>
    /// Marking the fixture played makes OnRoundComplete keep this score instead of simulating one.
    /// The arguments follow the fixture's sides, so in a return game the first number belongs to
    /// the team that started away.
    /// </summary>
    private static void Result(Fixture fixture, int home, int away)
    {
        (fixture.HomeTeam.Score, fixture.AwayTeam.Score) = (home, away);
        fixture.SetPlayed(true);
    }

    [Fact]
    public void FourGroupsOfFivePlaySideBySideAndSendOnTheirFirstTwo()
    {
        Rng.InitState(6);
        var stage = new GroupStage<LeagueTeam>(s_definition, 4, 5, 1);
        stage.SetNumberOfQualifiers(2, 0);
        stage.SetStartingTeams(Enumerable.Range(1, 20).ToArray());
        stage.BuildFixtureList();

        // Five teams need five rounds of two fixtures, and four groups side by side make 4 x 2 = 8
        // a round.
        Assert.Equal((5, 8), (stage.GetNumberOfRounds(), stage.GetFixturesForRound(0)));
        // Fixtures are numbered group after group within a round: index 5 is 5 / 2 = group 2, with
        // remainder 1 as the fixture inside it.
        Assert.Same(stage.GetGroup(2)!.GetFixture(0, 1), stage.GetFixture(0, 5));
        // Each team of a group of five sits out one round.
        Assert.Single(Enumerable.Range(0, 5), r => !stage.IsTeamInRound(7, r));
        while (!stage.HasEnded()) stage.OnRoundComplete();

        // Qualifiers come out group by group, the winner before the runner-up, and not as all the
        // winners first.
        var expected = Enumerable.Range(0, 4).SelectMany(g => new[] { stage.GetTable(g)!.GetRow(0)!.TeamId, stage.GetTable(g)!.GetRow(1)!.TeamId });
        Assert.Equal(expected, stage.GetFinishingTeams());
        Assert.All(stage.GetFinishingTeams(), id => Assert.True(stage.IsTeamStillIn(id)));
        // Two from each of four groups makes 8 qualifiers, so 12 of the 20 teams are out.
        Assert.Equal(12, Enumerable.Range(1, 20).Count(id => !stage.IsTeamStillIn(id)));

        // The pools read back rebuild their tables.
        var bytes = SavedRecordItem.Pack(stage);
        Assert.Contains("Championship.GroupStage`1[[Championship.LeagueTeam, ", System.Text.Encoding.UTF8.GetString(bytes));
        var copy = SavedRecordItem.Unpack<GroupStage<LeagueTeam>>(bytes).Record!;
        // Without this call the copy's tables are not rebuilt from the saved fixtures, and the
        // finishing order below depends on them.
        copy.OnLoaded();
        Assert.Equal(stage.GetFinishingTeams(), copy.GetFinishingTeams());

        var even = new GroupStage<LeagueTeam>(s_definition, 2, 4, 1);
        even.SetStartingTeams(Enumerable.Range(1, 8).ToArray());
        even.BuildFixtureList();
        // With four teams nobody sits out, so team 1 plays in all three rounds.
        Assert.All(Enumerable.Range(0, 3), r => Assert.True(even.IsTeamInRound(1, r)));
    }

    [Fact]
    public void TheBestLosersComeAfterTheGroupWinners()
    {
        Rng.InitState(2);
        var stage = new GroupStage<LeagueTeam>(s_definition, 2, 4, 1);
        // One team goes through from each group, plus the single best runner-up across the groups,
        // three in all.
        stage.SetNumberOfQualifiers(1, 1);
        stage.SetStartingTeams(Enumerable.Range(1, 8).ToArray());
        stage.BuildFixtureList();
        while (!stage.HasEnded()) stage.OnRoundComplete();

        var finishing = stage.GetFinishingTeams();
        var seconds = new[] { stage.GetTable(0)!.GetRow(1)!, stage.GetTable(1)!.GetRow(1)! };
        // If neither runner-up ranks above the other, the one from the earlier group is taken.
        var best = seconds[0].IsAboveTeam(seconds[1]) || !seconds[1].IsAboveTeam(seconds[0]) ? seconds[0] : seconds[1];
        Assert.Equal([stage.GetTable(0)!.GetRow(0)!.TeamId, stage.GetTable(1)!.GetRow(0)!.TeamId, best.TeamId], finishing);
    }

    /// <summary>
    /// The input is the number of fixtures in the first round, not of teams: 4 fixtures shrink to 2
    /// and then 1, which makes three rounds.
    /// </summary>
    [Theory]
    [InlineData(4, 3)]
    [InlineData(8, 4)]
    [InlineData(2, 2)]
    [InlineData(1, 1)]
    public void ABracketHasOneRoundMoreThanItsHalvings(int firstRound, int rounds) =>
        Assert.Equal(rounds, SimpleKnockoutStage.CalculateNumberOfRounds(firstRound));

    [Fact]
    public void TheWinnersOfNeighbouringFixturesMeetInTheNextRound()
    {
        var eight = new SimpleKnockoutStage(s_definition, 8);
        Assert.Equal([8, 4, 2, 1], Enumerable.Range(0, eight.GetNumberOfRounds()).Select(eight.GetFixturesForRound));

        Rng.InitState(4);
        var stage = new SimpleKnockoutStage(s_definition);
        stage.SetStartingTeams([1, 2, 3, 4, 5, 6, 7, 8]);
        Assert.Equal([4, 2, 1], Enumerable.Range(0, 3).Select(stage.GetFixturesForRound));
        // Setting the teams isn't enough to count them as in; that starts with Begin.
        Assert.DoesNotContain(Enumerable.Range(1, 8), stage.IsTeamStillIn);
        stage.Begin();
        Assert.All(Enumerable.Range(1, 8), id => Assert.True(stage.IsTeamStillIn(id)));
        // Team 2 wins away and team 3 wins at home, so the semi-final should be 2 against 3. The
        // other two fixtures are left for the stage to simulate.
        Result(stage.GetFixture(0, 0)!, 3, 10);
        Result(stage.GetFixture(0, 1)!, 12, 0);

        stage.OnRoundComplete();

        var semi = stage.GetFixture(1, 0)!;
        Assert.Equal((2, 3), (semi.HomeTeamId, semi.AwayTeamId));
        // The stage sets this flag itself, as a draw would leave nobody to send on.
        Assert.True(semi.IsWinnerRequired());
        Assert.False(stage.IsTeamStillIn(1));
        while (!stage.HasEnded()) stage.OnRoundComplete();
        Assert.True(stage.IsTeamStillIn(stage.GetFinishingTeams()[0]));
        Assert.Single(Enumerable.Range(1, 8), stage.IsTeamStillIn);
    }

    /// <summary>
    /// Teams fill the fixtures in order, home then away, and each side left over gets id -1. A
    /// fixture can therefore have one real team or none.
    /// </summary>
    [Fact]
    public void AShortStartingListLeavesTheMissingSidesWithoutATeam()
    {
        var stage = new SimpleKnockoutStage(s_definition, 2);
        stage.SetStartingTeams([1, 2, 3]);
        Assert.Equal((3, -1), (stage.GetFixture(0, 1)!.HomeTeamId, stage.GetFixture(0, 1)!.AwayTeamId));

        var knockout = new KnockoutStage(s_definition);
        knockout.SetStartingTeams([5]);
        Assert.Equal((5, -1), (knockout.GetFixture(0, 0)!.HomeTeamId, knockout.GetFixture(0, 0)!.AwayTeamId));
        Assert.Equal((-1, -1), (knockout.GetFixture(0, 3)!.HomeTeamId, knockout.GetFixture(0, 3)!.AwayTeamId));
    }

    [Fact]
    public void ASeriesWonTwoNilSkipsItsThirdGame()
    {
        var pair = new KnockoutPair(s_definition, 3, bestOf: true);
        pair.SetStartingTeams([1, 2]);
        pair.Begin();
        Result(pair.GetFixture(0, 0)!, 10, 3);
        pair.OnRoundComplete();
        // One win out of three settles nothing yet, and -1 stands for no winner.
        Assert.Equal(-1, pair.GetWinner(false));
        // Team 1 is away in the second game.
        Result(pair.GetFixture(1, 0)!, 6, 9);
        pair.OnRoundComplete();

        Assert.True(pair.HasEnded());
        // Two wins can't be caught in a best of three, so the last game is marked as pre-empted
        // and the pair ends without playing it.
        Assert.True(pair.GetFixture(2, 0)!.IsPreEmpted());
        Assert.Equal(1, pair.GetNumberOfPreEmptedMatches());
        Assert.Equal((1, 2), (pair.GetWinner(false), pair.GetLoser(false)));
    }

    /// <summary>
    /// Each team wins one leg, so the legs alone don't decide it. Team 1 has 20 + 10 = 30 points
    /// and team 2 has 10 + 15 = 25, which sends team 1 through.
    /// </summary>
    [Fact]
    public void AnAggregateTieGoesToTheBetterDifference()
    {
        var pair = new KnockoutPair(s_definition, 2, bestOf: false);
        pair.SetStartingTeams([1, 2]);
        pair.Begin();
        Result(pair.GetFixture(0, 0)!, 20, 10);
        pair.OnRoundComplete();
        // Team 2 is at home in the second leg.
        Result(pair.GetFixture(1, 0)!, 15, 10);
        pair.OnRoundComplete();

        Assert.True(pair.HasEnded());
        Assert.Equal(1, pair.GetFinishingTeams()[0]);
        Assert.Equal(2, pair.GetLoser(false));
    }

    [Fact]
    public void ALastLegThatLeavesTheAggregateLevelCannotEnd()
    {
        var pair = new KnockoutPair(s_definition, 2, bestOf: false);
        pair.SetStartingTeams([1, 2]);
        pair.Begin();
        Result(pair.GetFixture(0, 0)!, 20, 10);
        pair.OnRoundComplete();
        var last = pair.GetFixture(1, 0)!;
        // Side one of the last leg is team 2, so the user's 20-10 win brings the aggregate to
        // 30-30 and the pair's end callback refuses it.
        last.YourTeam = ChampConstants.YourTeamInMatch.First;
        var warnings = new List<string>();
        void OnLog(LogLevel level, string text) => warnings.Add(text);
        Log.Message += OnLog;
        try
        {
            var result = new MatchUserResult();
            (result.UserTeam.Score, result.AITeam.Score) = (20, 10);
            Assert.False(last.SetYourMatchResult(result));
        }
        finally
        {
            Log.Message -= OnLog;
        }
        Assert.Contains("Fixture callback prevented match from ending.", warnings);
        Assert.True(last.IsUnplayed());

        // Simulated, a level leg between rank-0 sides is nil-all: the tie-break point decides it.
        last.HomeTeam.Rank = last.AwayTeam.Rank = 0;
        last.YourTeam = ChampConstants.YourTeamInMatch.None;
        // Rewrites the first leg as a draw so that the last leg alone decides. The pair adds up
        // the fixtures again: 0-0 is level, the tie-break makes it 0-1, and team 1, away here,
        // wins 11-10.
        Result(pair.GetFixture(0, 0)!, 10, 10);
        pair.OnRoundComplete();
        Assert.Equal((0, 1), (last.HomeTeam.Score, last.AwayTeam.Score));
        Assert.Equal(1, pair.GetWinner(false));
    }

    /// <summary>
    /// Four pairs need three phases, and the play-off adds a fourth: quarter-finals 0, semi-finals
    /// 1, play-off 2 and final 3. With one leg each, phases and rounds have the same numbers.
    /// </summary>
    [Fact]
    public void APlayOffBeforeTheFinalTakesTheSemiFinalLosers()
    {
        Rng.InitState(12);
        var stage = new KnockoutStage(s_definition, 4, 1, thirdPlacePlayoff: true, bestOf: false);
        Assert.Equal((4, 4), (stage.GetNumberOfPhases(), stage.GetNumberOfRounds()));
        Assert.True(stage.IsThirdPlacePlayoff(2));
        stage.SetStartingTeams(Enumerable.Range(1, 8).ToArray());
        stage.Begin();
        stage.OnRoundComplete();
        stage.OnRoundComplete();

        var semis = new[] { stage.GetPair(1, 0)!, stage.GetPair(1, 1)! };
        Assert.Equal(2, stage.GetCurrentRound());
        // The losers keep the order of their semi-finals, the first at home; the winners fill the
        // final in the same way, one phase later.
        Assert.Equal(semis.Select(p => p.GetLoser(false)), new[] { stage.GetFixture(2, 0)!.HomeTeamId, stage.GetFixture(2, 0)!.AwayTeamId });
        Assert.Equal(semis.Select(p => p.GetWinner(false)), new[] { stage.GetFixture(3, 0)!.HomeTeamId, stage.GetFixture(3, 0)!.AwayTeamId });
        // During the play-off the finalists are still in.
        Assert.True(stage.IsTeamStillIn(semis[0].GetWinner(false)));
        Assert.False(stage.IsTeamStillIn(stage.GetPair(0, 0)!.GetLoser(false)));

        stage.OnRoundComplete();
        stage.OnRoundComplete();
        Assert.True(stage.HasEnded());
        // The play-off comes before the final but must not decide the champion, so the first
        // finishing team has to be a semi-final winner.
        Assert.Contains(stage.GetFinishingTeams()[0], semis.Select(p => p.GetWinner(false)));
    }

    [Fact]
    public void AKnockoutStageReadBackSetsItsAggregateEndConditionsAgain()
    {
        Rng.InitState(3);
        var stage = new KnockoutStage(s_definition, 2, 2, thirdPlacePlayoff: false, bestOf: false);
        stage.SetStartingTeams([1, 2, 3, 4]);
        stage.Begin();
        stage.OnRoundComplete();
        string name = System.Text.Encoding.UTF8.GetString(SavedRecordItem.Pack(stage));
        Assert.Contains("Championship.KnockoutStage", name);
        Assert.Contains("Championship.KnockoutPair[][]", name);

        var copy = SavedRecordItem.Unpack<KnockoutStage>(SavedRecordItem.Pack(stage)).Record!;
        // The end condition is a delegate and isn't part of the saved record. OnLoaded has to
        // attach it again, or nothing would stop a second leg from ending with the aggregate
        // level.
        Assert.Null(copy.GetFixture(1, 0)!.CanFixtureEndCallback);
        copy.OnLoaded();

        // Round 1 is the second leg of the first phase, so the copy resumes in the middle of a tie
        // and still has to reach a single winner.
        Assert.Equal(1, copy.GetCurrentRound());
        Assert.NotNull(copy.GetFixture(1, 0)!.CanFixtureEndCallback);
        Assert.Equal(stage.GetFixture(0, 1)!.HomeTeam.Score, copy.GetFixture(0, 1)!.HomeTeam.Score);
        while (!copy.HasEnded()) copy.OnRoundComplete();
        Assert.Single(copy.GetFinishingTeams());
    }
}
