/*
 * Plays whole seasons of the English and Australian leagues and checks the reward packs, the final
 * table and saving. Start picks the league, Season creates it for a given seed and user team, and
 * Rounds plays it forward with simulated or chosen user results. Packs show up as flags on one
 * RewardPackAwardsManager, read through Halfway, Won and Placed. How many places are paid comes
 * from key values in the native module, which KeyValues replaces.
 */
using DerirIvav;
using DerirIvav.Championship;
using Gainline.Engine;
using Gainline.Platform.Native;

namespace Gainline.Game.Tests.Competitions;

public sealed class ClubLeagueTests : IDisposable
{
    /// <summary>
    /// Fields are initialised in this order, so the engine host exists before the rewards manager
    /// is created. Dispose takes them down the other way round.
    /// </summary>
    private readonly CloudStoreHost _host = new();
    private readonly RewardPackAwardsManager _rewards = ModeFixture.Rewards();
    private readonly List<IDisposable> _modes = [];

    public void Dispose()
    {
        foreach (var mode in _modes) mode.Dispose();
        EngineObject.DestroyImmediate(_rewards.GameObject);
        _host.Dispose();
    }

    private static RugbyChampionshipData Definition(string file) => ModeFixture.Definition<RugbyChampionshipData>(file);

    /// <summary>
    /// The user's club is chosen by its index among the eligible teams. The same file, seed and
    /// index give the same season, which the tests with fixed seeds rely on.
    /// </summary>
    private T Season<T>(string file, int seed, int userIndex = 4) where T : ChampionshipBase, IDisposable
    {
        var definition = Definition(file);
        var mode = ModeFixture.Started<T>(definition, definition.GetEligibleTeamId(userIndex), seed);
        _modes.Add(mode);
        return mode;
    }

    /// <summary>
    /// Sets the same two limits for both leagues. They count places, so 6 pays positions 0 to 5.
    /// </summary>
    private static void KeyValues(int midpoint, int end) => NativeModule.Current!.KeyValues.Replace(
    [
        new KeyValueEntry("EngPackAwardPosMid", midpoint, 6, true), new KeyValueEntry("EngPackAwardPosEnd", end, 6, true),
        new KeyValueEntry("AusPackAwardPosMid", midpoint, 6, true), new KeyValueEntry("AusPackAwardPosEnd", end, 6, true),
    ]);

    /// <summary>
    /// Zero-based: the leader is at 0.
    /// </summary>
    private static int Position(ChampionshipBase mode) => mode.GetLeague(0)!.FindTeamById(mode.GetUserTeamId())!.Position;

    private static void Rounds(ChampionshipBase mode, int count, Func<RugbyMatchUserResult>? result = null)
    {
        for (int i = 0; i < count; i++)
        {
            // The user's result has to be in the fixture before the round is completed. Without a
            // factory the round is completed with no result set by the test.
            if (result != null) mode.GetUserFixture()!.SetYourMatchResult(result());
            mode.OnRoundComplete();
            mode.MatchPrepare();
        }
    }

    private bool Halfway(bool english) => english ? _rewards.AwardPackDueForHalfwayEnglishLeagueTournament : _rewards.AwardPackDueForHalfwayAustralianLeagueTournament;
    private bool Won(bool english) => english ? _rewards.AwardPackDueForWinningEnglishLeagueTournament : _rewards.AwardPackDueForWinningAustralianLeagueTournament;
    private bool Placed(bool english) => english ? _rewards.AwardPackDueForFinishingEnglishLeagueTournament : _rewards.AwardPackDueForFinishingAustralianLeagueTournament;

    /// <summary>
    /// The flags stay on the shared manager, so a loop over several seasons must clear them or the
    /// next season would see the last one's packs.
    /// </summary>
    private void ClearFlags()
    {
        _rewards.AwardPackDueForHalfwayEnglishLeagueTournament = _rewards.AwardPackDueForHalfwayAustralianLeagueTournament = false;
        _rewards.AwardPackDueForWinningEnglishLeagueTournament = _rewards.AwardPackDueForWinningAustralianLeagueTournament = false;
        _rewards.AwardPackDueForFinishingEnglishLeagueTournament = _rewards.AwardPackDueForFinishingAustralianLeagueTournament = false;
    }

    private ChampionshipBase Start(bool english, int seed, int userIndex = 4) => english
        ? Season<EnglishLeague>("english-league", seed, userIndex)
        : Season<AustralianLeague>("australian-league", seed, userIndex);

    /// <summary>
    /// Each club meets every other twice: 12 teams play 2 x 11 = 22 rounds of 6 fixtures, with
    /// halfway at 11, and 16 teams play 30 rounds of 8, with halfway at 15.
    /// </summary>
    [Theory]
    [InlineData(true, 12, 6, 22, 11)]
    [InlineData(false, 16, 8, 30, 15)]
    public void TheHalfwayPackIsDecidedOnTheSortedPlaceAfterTheHalfwayRound(bool english, int teams, int perRound, int rounds, int halfway)
    {
        var seen = new HashSet<int>();
        // Tries seeds until the user has finished halfway both in the last paid place, 5, and in
        // the first unpaid one, 6, since an error at the limit would show only there.
        for (int seed = 1; seed <= 80 && !(seen.Contains(5) && seen.Contains(6)); seed++)
        {
            ClearFlags();
            var mode = Start(english, seed, userIndex: 6);
            Assert.Equal((teams, perRound, rounds), (mode.GetNumberOfTeams(), mode.GetNumberOfFixturesForRound(0), mode.GetNumberOfRounds()));
            Rounds(mode, halfway - 1);
            // One round short of halfway no pack may be due yet, whatever the place.
            Assert.False(Halfway(english));
            Rounds(mode, 1);
            int position = Position(mode);
            seen.Add(position);
            Assert.Equal(position < 6, Halfway(english));
            Assert.Equal(halfway, mode.GetRound());
        }
        // Without these checks the test could pass although no seed had reached the limit.
        Assert.Contains(5, seen);
        Assert.Contains(6, seen);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AllWinsTakeTheTitleWithoutBonusPointsAndEndInTheLastCall(bool english)
    {
        var mode = Start(english, seed: 3);
        int rounds = mode.GetNumberOfRounds();
        // The last round is kept apart to show that the competition ends in that very call and not
        // before.
        Rounds(mode, rounds - 1, () => ModeFixture.UserScores(6));
        Assert.False(mode.HasChampionshipEnded());
        Rounds(mode, 1, () => ModeFixture.UserScores(6));

        Assert.True(mode.HasChampionshipEnded());
        var row = mode.GetLeague(0)!.FindTeamById(mode.GetUserTeamId())!;
        // Two points a win and no bonus points: 22 rounds give 44 and 30 give 60.
        Assert.Equal((0, 0, 2 * rounds), (row.Position, row.BonusPoints, row.TablePoints));
        Assert.True(mode.DidWin());
        Assert.True(Won(english));
        // The champion gets the winner's pack only, not the one for a paid place as well.
        Assert.False(Placed(english));
        Assert.True(Halfway(english));

        // Completing a round after the end logs round -1 and changes nothing: the leader's number
        // of games played stays the same.
        var logged = Franchise.CardFixture.Logged(LogLevel.Info, mode.OnRoundComplete);
        Assert.Contains("Round -1", logged);
        Assert.True(mode.HasChampionshipEnded());
        Assert.Equal(rounds, mode.GetLeague(0)!.GetRow(0)!.Played);
    }

    /// <summary>
    /// A midpoint of 0 turns the halfway pack off even for a club that wins every game, but an end
    /// of 0 does not take away the winner's pack. The runner-up gets nothing with an end of 1, as
    /// only first place is paid, and the placing pack with 6.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true, false, false)]
    [InlineData(6, 1, true, true, false)]
    [InlineData(6, 1, false, true, false)]
    [InlineData(6, 6, false, true, true)]
    public void TheKeyValuesSetHowManyPlacesArePaid(int midpoint, int end, bool userWinsAll, bool halfway, bool placed)
    {
        KeyValues(midpoint, end);
        // Seed 12 leaves the strongest club second: in the end reward places, not first.
        var mode = Start(english: true, seed: userWinsAll ? 3 : 12, userIndex: 0);
        Rounds(mode, mode.GetNumberOfRounds(), userWinsAll ? () => ModeFixture.UserScores(6) : null);
        Assert.Equal(userWinsAll ? 0 : 1, Position(mode));
        Assert.Equal(userWinsAll, Won(true));
        Assert.Equal(halfway, Halfway(true));
        Assert.Equal(placed, Placed(true));
        // The season only marks a pack as due; it does not mark the reward as claimed.
        Assert.False(((EnglishLeague)mode).SaveData.RewardClaimed);
    }

    /// <summary>
    /// 9 rounds stop before the English halfway round, 11, and 20 go past the Australian one, 15.
    /// </summary>
    [Theory]
    [InlineData(true, 9)]
    [InlineData(false, 20)]
    public void ASeasonSavedEveryRoundLoadsEqualAfterARestart(bool english, int rounds)
    {
        var manager = new GameObject("Championships").AddComponent<ChampionshipManager>();
        var mode = Start(english, seed: 5);
        Assert.False(mode.FileExists(null));
        Assert.True(mode.Save(null));
        manager.SetActiveChampionship(mode);
        // Nothing else saves after the first Save, so the state loaded below shows that each
        // advance stores the season.
        for (int i = 0; i < rounds; i++) manager.AdvanceTournament();
        _host.Restart();

        var again = (ChampionshipBase)mode.GetSettings()!.CreateChampionship();
        _modes.Add((IDisposable)again);
        Assert.True(again.Load(null));
        again.MatchPrepare();

        Assert.Equal(rounds, again.GetRound());
        Assert.Equal(ModeFixture.Table(mode.GetLeague(0)), ModeFixture.Table(again.GetLeague(0)));
        // Compares status and score of every fixture as one text, so a failure shows where the
        // seasons part.
        Assert.Equal(string.Join(",", ModeFixture.AllFixtures(mode).Select(f => $"{f.Status}{f.HomeTeam.Score}-{f.AwayTeam.Score}")),
            string.Join(",", ModeFixture.AllFixtures(again).Select(f => $"{f.Status}{f.HomeTeam.Score}-{f.AwayTeam.Score}")));
        Assert.Equal(mode.GetUserFixture()!.AwayTeamId, again.GetUserFixture()!.AwayTeamId);
        Assert.Equal(Enumerable.Range(0, mode.GetNumberOfTeams()).Select(mode.GetTeamId), Enumerable.Range(0, again.GetNumberOfTeams()).Select(again.GetTeamId));
        // The manager survives scene changes, so the test removes it itself.
        EngineObject.DestroyImmediate(manager.GameObject);
    }
}
