/*
 * Plays whole franchise seasons against generated clubs and checks how the league starts,
 * advances, promotes and picks the next season's clubs. Definition builds the pool and its rules,
 * Start seeds the random generator and brings a league to its first user fixture, and PlaySeason
 * repeats DecideRound and Advance until the season has ended. One further Advance moves the league
 * on to its next season, so tests look at the state both before and after it. The shared manager
 * objects are destroyed around each test so that none is inherited.
 */
using DerirIvav;
using DerirIvav.Championship;
using Gainline.Engine;
using Progression = DerirIvav.FranchiseLeagueDefinition.ProgressionData;
using Status = DerirIvav.FranchiseLeague.FranchiseStatus;

namespace Gainline.Game.Tests.Franchise;

/// <summary>The franchise league's seasons over made-up clubs, with no franchise manager and nothing stored.</summary>
public class FranchiseSeasonTests : IDisposable
{
    private const int kUser = FranchiseTeamManager.kFranchiseTeamId;
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so this holds one test's leagues; a
    /// test that creates a league without Start must add it here.
    /// </summary>
    private readonly List<IDisposable> _leagues = [];

    public FranchiseSeasonTests()
    {
        foreach (var owner in new Component?[] { FranchiseTeamManager.Instance, ObjectiveManager.Instance, RewardPackAwardsManager.Instance })
        {
            if (owner != null) EngineObject.DestroyImmediate(owner.GameObject);
        }
    }

    // The statistics are the user's saved record, which earlier tests may have written: count what a season adds.
    private static int TitlesKept()
    {
        UserStats.Load();
        return UserStats.Instance.Titles?.Count ?? 0;
    }

    public void Dispose()
    {
        foreach (var league in _leagues) league.Dispose();
        foreach (var owner in new Component?[] { ObjectiveManager.Instance, RewardPackAwardsManager.Instance })
        {
            if (owner != null) EngineObject.DestroyImmediate(owner.GameObject);
        }
    }

    /// <summary>
    /// The pool has ids from 10 up and leaves out the user's club, so 12 clubs are ids 10 to 21 and
    /// a league of 6 takes 5 of them. The one progression entry is for level 0, yet the promotion
    /// test still finds 6 clubs at level 1.
    /// </summary>
    private static FranchiseLeagueDefinition Definition(int clubs, int leagueSize, int legs = 1, int promoted = 2)
    {
        var teams = new TeamList();
        for (int i = 0; i < clubs; i++)
            teams.Teams.Add(new RugbyTeamData { TeamId = 10 + i, TeamType = RugbyConstants.kTeamTypeClub, Tier = 0, CountryCode = "ENG", Rank = 5, FullTeamName = $"Club {i}" });
        return new FranchiseLeagueDefinition
        {
            SaveFileName = "franchise_league_test",
            DisplayName = "Franchise test",
            EligibleTeams = teams,
            TimesToPlay = legs,
            NumberPromoted = promoted,
            Progression = [new Progression { Tier = 0, Level = 0, NumberOfTeams = leagueSize }],
        };
    }

    private FranchiseLeague Start(FranchiseLeagueDefinition definition, int seed)
    {
        // Seeded before the league exists, since set-up draws at random; the same seed gives the
        // same rotation.
        Rng.InitState(seed);
        var league = (FranchiseLeague)definition.CreateChampionship();
        _leagues.Add(league);
        league.SetDefaults();
        league.SetChampMode(true);
        league.SetUserTeamId(ChampConstants.kTeamIdRandom);
        league.SetupChampionship();
        league.MatchPrepare();
        return league;
    }

    /// <summary>
    /// The round is completed first, as MatchPrepare works on whatever stage the league has then
    /// reached. After the last round this stops at SeasonEnded, and the next call starts the new
    /// season.
    /// </summary>
    private static void Advance(FranchiseLeague league)
    {
        league.OnRoundComplete();
        league.MatchPrepare();
    }

    /// <summary>Every fixture of the round decided by strength: the stronger side wins 30-0.</summary>
    private static void DecideRound(FranchiseLeague league, Func<int, int> strength)
    {
        for (int i = 0; i < league.GetNumberOfFixturesForRound(league.GetRound()); i++)
        {
            var fixture = league.GetFixture(i)!;
            // The comparison is strict, so equal strengths would give the away side the win;
            // callers pass distinct strengths to get a known table.
            var (winner, loser) = strength(fixture.HomeTeamId) > strength(fixture.AwayTeamId)
                ? (fixture.HomeTeam, fixture.AwayTeam)
                : (fixture.AwayTeam, fixture.HomeTeam);
            // Both sides are written in full before CalculateScore, which works from these counts.
            winner.Tries = winner.Conversions = 3;
            loser.Tries = loser.Conversions = 0;
            fixture.CalculateScore();
            fixture.SetPlayed(true);
        }
    }

    /// <summary>
    /// Returns the team ids, best first. SeasonsPlayed must not move in here: it goes up on the
    /// Advance that follows. The user needs a fixture in each pass, because the league completes
    /// the user's bye rounds by itself.
    /// </summary>
    private static int[] PlaySeason(FranchiseLeague league, Func<int, int> strength)
    {
        int played = league.SaveData.SeasonsPlayed;
        while (league.SaveData.Status != Status.SeasonEnded)
        {
            Assert.True(league.GetUserFixture() != null, "the user has no fixture in a match round");
            DecideRound(league, strength);
            Advance(league);
        }
        int[] order = league.SaveData.League!.GetFinishingTeams();
        Assert.Equal(played, league.SaveData.SeasonsPlayed);
        return order;
    }

    /// <summary>
    /// With 5 clubs one rests each round, so in a leg of 5 rounds each club rests once and plays 4
    /// matches. Two legs give 8 matches and 2 byes. The test searches for a seed that puts one of
    /// the user's byes in round 0, where set-up itself has to pass over it and wait in round 1.
    /// </summary>
    [Fact]
    public void AnOddLeagueCompletesTheUsersByeRoundsAtOnceAndWaitsWithAFixture()
    {
        var definition = Definition(clubs: 8, leagueSize: 5, legs: 2);
        FranchiseLeague? league = null;
        List<string> infos = [];
        // A seed whose random rotation gives the user's club the bye in round 0.
        for (int seed = 1; seed < 60 && !infos.Contains("First round bye."); seed++)
            infos = CardFixture.Logged(LogLevel.Info, () => league = Start(definition, seed));
        Assert.Contains("First round bye.", infos);
        Assert.Equal((Status.SeasonInProgress, 1), (league!.SaveData.Status, league.GetRound()));
        Assert.NotNull(league.GetUserFixture());
        Assert.Equal(kUser, league.GetUserTeamId());
        Assert.Equal(5, league.GetNumberOfTeams());

        var byes = CardFixture.Logged(LogLevel.Info, () => PlaySeason(league, id => id == kUser ? 100 : id));
        // Two legs: one bye a leg, the first already taken at set-up.
        Assert.Single(byes, l => l == "Bye");
        Assert.All(league.SaveData.League!.LeagueTable.TeamList, row => Assert.Equal(8, row.Played));
    }

    /// <summary>
    /// The strengths fix the table: champion 200, user 100, the other clubs their own ids, 21 at
    /// most. Second place is within the two promoted, so the title, event and objective come as the
    /// season ends, while the level and the award pack wait for the next Advance.
    /// </summary>
    [Fact]
    public void SecondOfTwoPromotedGoesUpWithTheChampionsAndLeavesTheRestBehind()
    {
        var promotion = new Objective(Objective.ObjectiveType.Promotion);
        new GameObject("Objectives").AddComponent<ObjectiveManager>().Data.LongTerm.Add(promotion);
        new GameObject("Awards").AddComponent<RewardPackAwardsManager>();
        var league = Start(Definition(clubs: 12, leagueSize: 6), seed: 4);
        int champion = league.GetTeamId(3);
        int titles = TitlesKept();
        int[] order = PlaySeason(league, id => id == champion ? 200 : id == kUser ? 100 : id);
        Assert.Equal([champion, kUser], order[..2]);
        Assert.Equal(titles + 1, TitlesKept());
        var title = UserStats.Instance.Titles![^1];
        // The title carries season 0 and level 0, the ones just played, since it is recorded
        // before the counters move.
        Assert.Equal((UserStats.TrophyType.Promotion, 0, 0, 0), (title.Type, title.Season, title.Level, title.Tier));
        Assert.True(ObjectiveManager.Instance!.ProgressLog.HasEventFired(FranchiseLeague.kPromotionEvent));
        Assert.True(promotion.IsCompleted(), "the season's end did not reach the objectives");
        Assert.True(league.IsNonMatchStage());
        Assert.False(RewardPackAwardsManager.Instance!.AwardPackDueForUserPromotion);

        Advance(league);

        Assert.Equal((1, 1, Status.SeasonReady), (league.SaveData.SeasonsPlayed, league.SaveData.Level, league.SaveData.Status));
        Assert.Equal(2, league.SaveData.DisplayLevel);
        Assert.True(RewardPackAwardsManager.Instance.AwardPackDueForUserPromotion);
        var next = Enumerable.Range(0, league.GetNumberOfTeams()).Select(league.GetTeamId).ToList();
        // The user comes first, then the champion who went up too. The 4 clubs left behind are
        // barred, so the other 4 places go to some of the 7 pool clubs not used before (12 minus
        // 5).
        Assert.Equal([kUser, champion], next[..2]);
        Assert.Empty(next.Intersect(order[2..]));
        Assert.Equal(6, next.Distinct().Count());
        Assert.NotNull(league.GetUserFixture());
    }

    /// <summary>
    /// Third is one place below the two promoted, so SeasonsPlayed rises to 1 while the level stays
    /// 0 and no title is added.
    /// </summary>
    [Fact]
    public void ThirdStaysAtItsLevelWithTheClubsBelowAndWithoutThePromotedTwo()
    {
        var league = Start(Definition(clubs: 12, leagueSize: 6), seed: 8);
        int first = league.GetTeamId(1), second = league.GetTeamId(2);
        int titles = TitlesKept();
        int[] order = PlaySeason(league, id => id == first ? 300 : id == second ? 200 : id == kUser ? 100 : id);
        Assert.Equal([first, second, kUser], order[..3]);
        Assert.Equal(titles, TitlesKept());

        Advance(league);

        Assert.Equal((1, 0), (league.SaveData.SeasonsPlayed, league.SaveData.Level));
        var next = Enumerable.Range(0, league.GetNumberOfTeams()).Select(league.GetTeamId).ToList();
        Assert.Equal(kUser, next[0]);
        Assert.Equal(order[3..].Order(), next.Skip(1).Take(3).Order());
        Assert.DoesNotContain(first, next);
        Assert.DoesNotContain(second, next);
    }

    /// <summary>
    /// Match number -1 is the user's fixture, and -2 onward are the round's other fixtures in their
    /// order. Eight clubs make 4 fixtures, so -4 is the last and -5 gives null.
    /// </summary>
    [Fact]
    public void FixturesAreAddressedInTheCurrentRoundAndABandLargerThanLevelPlusFiveFitsItsOtherMatches()
    {
        // Level 0 with a band of 8: the other fixtures of a round are three, more than min(0 + 5, pool) / 2 would hold.
        var league = Start(Definition(clubs: 12, leagueSize: 8), seed: 3);
        Assert.Equal(8, league.GetNumberOfTeams());
        Assert.Equal(4, league.GetMatchPlayCount());
        var user = league.GetMatchResult(-1)!;
        Assert.True(user.IsYourTeamPlaying());
        Assert.Same(user, league.GetUserFixture());
        var round = Enumerable.Range(0, 4).Select(i => league.GetFixture(i)!).ToList();
        var others = new[] { -2, -3, -4 }.Select(m => league.GetMatchResult(m)).ToList();
        Assert.Equal(round.Where(f => !f.IsYourTeamPlaying()), others);
        Assert.Null(league.GetMatchResult(-5));
        Assert.Null(league.GetMatchResult(9));
        Assert.Equal(league.GetRound(), user.Round);
    }

    /// <summary>
    /// Before championship mode is set there is no league to ask, so the queries answer -1, 0 or
    /// null and OnRoundComplete leaves the status at None.
    /// </summary>
    [Fact]
    public void AnEmptyLeagueAnswersWithoutAStage()
    {
        var league = (FranchiseLeague)Definition(clubs: 6, leagueSize: 6).CreateChampionship();
        _leagues.Add(league);
        Assert.Equal((-1, 0, 0), (league.GetUserTeamId(), league.GetRound(), league.GetNumberOfTeams()));
        Assert.Null(league.GetUserFixture());
        Assert.Null(league.GetLeague(0));
        Assert.Equal(RugbyChampionshipBase.RoundType.SeasonEnded, league.GetCurrentRoundType());
        Assert.False(league.HasChampionshipEnded());
        league.OnRoundComplete();
        Assert.Equal(Status.None, league.SaveData.Status);
        // Created goes through NewSeason to a ready season on one advance.
        league.SetChampMode(true);
        Assert.True(league.IsNonMatchStage());
        Advance(league);
        Assert.Equal(Status.SeasonReady, league.SaveData.Status);
        Assert.Equal(kUser, league.GetUserTeamId());
    }

    /// <summary>
    /// With no opponent to find, set-up logs an error and stays at NewSeason, a stage without a
    /// match, so nothing tries to play a league that is not there.
    /// </summary>
    [Fact]
    public void APoolWithNoOtherClubSetsUpNoSeason()
    {
        var league = (FranchiseLeague)Definition(clubs: 0, leagueSize: 6).CreateChampionship();
        _leagues.Add(league);
        league.SetChampMode(true);
        var errors = CardFixture.Logged(LogLevel.Error, () => CardFixture.Logged(LogLevel.Warning, league.SetupChampionship));
        Assert.Contains("Franchise league: level 0 found no other club in the pool; no season is set up.", errors);
        Assert.Equal(Status.NewSeason, league.SaveData.Status);
        Assert.Null(league.SaveData.League);
        Assert.True(league.IsNonMatchStage());
    }

    /// <summary>
    /// The level is stored from 0 and shown one higher, so 4 reads as Level 5. A term with no entry
    /// falls back to the definition's DisplayName.
    /// </summary>
    [Theory]
    [InlineData(0, "Grassroots: Level 1")]
    [InlineData(4, "Grassroots: Level 5")]
    public void TheLeagueNameCountsLevelAndTierFromOne(int level, string name)
    {
        var league = (FranchiseLeague)Definition(clubs: 6, leagueSize: 6).CreateChampionship();
        _leagues.Add(league);
        league.SaveData.Level = level;
        Assert.Equal(level + 1, league.SaveData.DisplayLevel);
        Assert.Equal(name, league.GetLeagueName(0, ""));
        Assert.Equal("Franchise test", league.GetLeagueName(0, "No/SuchTerm"));
    }
}
