/*
 * Checks how a single fixture settles its result, whether the score comes from the user's match or
 * from simulation. A user result is written to the side the user plays on and then tested against
 * the winner-required flag and an optional end callback, either of which can refuse it. Simulation
 * draws from the shared Rng, so tests whose outcome depends on chance seed it first. The
 * definition and fixture factory here also serve other test classes.
 */
using DerirIvav.Championship;
using Gainline.Engine;

namespace Gainline.Game.Tests.Competitions;

public class FixtureTests
{
    /// <summary>
    /// Only fills the definition argument that fixtures and stages ask for. A test that tried to
    /// create a championship from it would fail at once with the exception.
    /// </summary>
    internal sealed class GenericDefinition : ChampionshipData
    {
        public override ChampionshipBase CreateChampionship() => throw new NotSupportedException();
    }

    internal static Fixture Generic(int home = 1, int away = 2) => new(new GenericDefinition()) { HomeTeamId = home, AwayTeamId = away };

    private static MatchUserResult Result(int user, int other)
    {
        var result = new MatchUserResult();
        result.UserTeam.Score = user;
        result.AITeam.Score = other;
        return result;
    }

    /// <summary>
    /// Winner and Loser are filled even when the scores are level, so code that cares about draws
    /// has to ask IsDraw first.
    /// </summary>
    [Fact]
    public void ALevelScoreGivesTheWinToSideOneAndTheLossToSideZero()
    {
        var fixture = Generic();
        fixture.HomeTeam.Score = fixture.AwayTeam.Score = 10;

        Assert.True(fixture.IsDraw());
        Assert.Same(fixture.AwayTeam, fixture.Winner);
        Assert.Equal(2, fixture.WinnerId);
        Assert.Same(fixture.HomeTeam, fixture.Loser);
        Assert.Equal(1, fixture.LoserId);
    }

    /// <summary>
    /// With a winner required, 10-10 is refused and the status stays 0, unplayed. The score is
    /// written all the same, so a refused result leaves its points on the fixture.
    /// </summary>
    [Theory]
    [InlineData(true, false, 0)]
    [InlineData(false, true, 1)]
    public void AUserResultLevelWhereAWinnerIsRequiredDoesNotStand(bool required, bool stands, int status)
    {
        var fixture = Generic();
        fixture.YourTeam = ChampConstants.YourTeamInMatch.First;
        fixture.SetWinnerRequired(required);

        Assert.Equal(stands, fixture.SetYourMatchResult(Result(10, 10)));
        Assert.Equal(status, fixture.Status);
        Assert.Equal(10, fixture.HomeTeam.Score);
    }

    [Fact]
    public void TheUserAsSecondSideScoresOnSideOne()
    {
        var fixture = Generic();
        fixture.YourTeam = ChampConstants.YourTeamInMatch.Second;

        Assert.True(fixture.SetYourMatchResult(Result(21, 3)));
        Assert.Equal((3, 21), (fixture.HomeTeam.Score, fixture.AwayTeam.Score));
        Assert.True(fixture.IsPlayed());
    }

    /// <summary>
    /// YourTeam is never set, so the 50-0 passed in is dropped and the fixture simulates itself; a
    /// home score of at most 4 proves it.
    /// </summary>
    [Fact]
    public void AFixtureWithoutTheUserSimulatesAResultHandedToIt()
    {
        Rng.InitState(1);
        var fixture = Generic();

        Assert.True(fixture.SetYourMatchResult(Result(50, 0)));
        Assert.True(fixture.IsPlayed());
        Assert.InRange(fixture.HomeTeam.Score, 0, 4);
    }

    /// <summary>
    /// Needs no seed, because rank 0 leaves nothing to chance. The second run requires a winner, so
    /// the tie-break adds one point to the away side and 0-0 becomes 0-1.
    /// </summary>
    [Fact]
    public void RankZeroSidesDrawNilAllAndTheTieGoesToSideOne()
    {
        var fixture = Generic();
        fixture.HomeTeam.Rank = fixture.AwayTeam.Rank = 0;
        fixture.Simulate();
        Assert.Equal((0, 0), (fixture.HomeTeam.Score, fixture.AwayTeam.Score));

        fixture.SetWinnerRequired(true);
        fixture.Simulate();
        Assert.Equal((0, 1), (fixture.HomeTeam.Score, fixture.AwayTeam.Score));
    }

    /// <summary>
    /// The default rank is 5 and scores stop one below it. The 600 scores drawn are plenty for each
    /// value from 0 to 4 to turn up.
    /// </summary>
    [Fact]
    public void DefaultRanksSimulateScoresFromNilToFour()
    {
        Rng.InitState(5);
        var scores = new HashSet<int>();
        for (int i = 0; i < 300; i++)
        {
            var fixture = Generic();
            fixture.Simulate();
            scores.Add(fixture.HomeTeam.Score);
            scores.Add(fixture.AwayTeam.Score);
        }
        Assert.Equal([0, 1, 2, 3, 4], scores.Order());
    }

    /// <summary>
    /// The home share in these cases equals homeRank / (homeRank + awayRank - 1): 5 and 5 give 5/9,
    /// slightly over half, while 1 and 8 give 1/8.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1.0)]
    [InlineData(5, 5, 5.0 / 9)]
    [InlineData(1, 8, 1.0 / 8)]
    public void TheGenericTieBreakFavoursTheLargerRank(int homeRank, int awayRank, double homeShare)
    {
        Rng.InitState(11);
        const int kDraws = 9000;
        int home = 0;
        for (int i = 0; i < kDraws; i++)
        {
            var fixture = Generic();
            fixture.HomeTeam.Rank = homeRank;
            fixture.AwayTeam.Rank = awayRank;
            fixture.BreakTie();
            if (fixture.HomeTeam.Score == 1) home++;
        }
        // Over 9000 draws the standard deviation is about 0.005 at most, so a margin of 0.02
        // allows for chance but still tells 5/9 from an even half.
        Assert.InRange(home / (double)kDraws, homeShare - 0.02, homeShare + 0.02);
    }

    [Fact]
    public void AResetEmptiesTheFixtureButKeepsTheRanks()
    {
        var fixture = Generic();
        fixture.HomeTeam.Rank = 2;
        fixture.HomeTeam.Tries = 3;
        fixture.HomeTeam.Score = 12;
        fixture.YourTeam = ChampConstants.YourTeamInMatch.First;
        fixture.Round = 4;
        fixture.SetWinnerRequired(true);
        fixture.CanFixtureEndCallback = _ => false;
        fixture.SetPlayed(true);

        fixture.Reset();

        Assert.True(fixture.IsUnplayed());
        Assert.Equal((-1, -1), (fixture.HomeTeamId, fixture.AwayTeamId));
        Assert.Equal((2, 5), (fixture.HomeTeam.Rank, fixture.AwayTeam.Rank));
        Assert.Equal((0, 0, 0), (fixture.HomeTeam.Tries, fixture.HomeTeam.Score, fixture.Round));
        Assert.False(fixture.IsYourTeamPlaying());
        // The callback set above refuses every result, so a true answer here means the reset
        // removed it.
        Assert.True(fixture.CanEnd());
    }

    [Fact]
    public void TheEndConditionCanRefuseAResult()
    {
        var fixture = Generic();
        fixture.YourTeam = ChampConstants.YourTeamInMatch.First;
        // The callback sees the new score, so it must run after the score is written: 20 is
        // refused and 21 then passes on the same fixture.
        fixture.CanFixtureEndCallback = f => f.HomeTeam.Score > 20;

        Assert.False(fixture.SetYourMatchResult(Result(20, 3)));
        Assert.True(fixture.SetYourMatchResult(Result(21, 3)));
    }
}
