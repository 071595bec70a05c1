/*
 * Plays a franchise league career from its beginning over several seasons, as the game would, and
 * checks the saves along the way. `FranchiseRunnerLife` stands in for the tournament runner: it
 * loads a stored league or begins a new one, and turns a league into one line of text so that two
 * can be compared. The long test alternates between giving the user's fixture a result and
 * advancing the tournament, and reloads the save after each advance in the season loop. The second
 * test feeds the loader damaged saves and expects the league to keep its own state.
 */
using DerirIvav;
using DerirIvav.Championship;
using Gainline.Engine;
using Gainline.Game.Tests.MatchCore;
using Status = DerirIvav.FranchiseLeague.FranchiseStatus;

namespace Gainline.Game.Tests.Franchise;

/// <summary>What the tournament runner does with the franchise league: load it, or begin a career and save it.</summary>
internal static class FranchiseRunnerLife
{
    public static FranchiseLeagueDefinition Shipped()
    {
        var definitions = ChampionshipDefinitions.Load(["championships/franchise-league.json"], TeamDatabaseTests.ReadShipped,
            CardFixture.Database.Value);
        // Checked before the lookup, so a definition that fails to load shows its reason and not
        // just a missing name.
        Assert.Empty(definitions.Errors);
        return Assert.IsType<FranchiseLeagueDefinition>(definitions.Find("franchise-league"));
    }

    public static FranchiseLeague LoadOrBegin(FranchiseLeagueDefinition definition)
    {
        var league = (FranchiseLeague)definition.CreateChampionship();
        // A save that exists but doesn't load falls through to a new career on the same league
        // object, as does a missing one.
        if (league.FileExists(null) && league.Load(null))
        {
            // The save doesn't count as ready until the round is prepared; `State` lists the
            // prepared round's other fixtures, so both branches must end with this.
            league.MatchPrepare();
            return league;
        }
        // Defaults and mode come before the season is set up, and the round is prepared once its
        // fixtures exist. The user's team is requested as random, yet the league ends up with the
        // franchise's own id, as the career test asserts.
        league.SetDefaults();
        league.SetChampMode(true);
        league.SetUserTeamId(ChampConstants.kTeamIdRandom);
        league.SetupChampionship();
        league.MatchPrepare();
        // Saving at once means that the next call finds a file and takes the loading branch.
        Assert.True(league.Save(null));
        return league;
    }

    /// <summary>Status, round, clubs, the prepared round's other fixtures (in a match stage) and the table.</summary>
    public static string State(FranchiseLeague league)
    {
        // A league without a table gives an empty row list, so the text can be built in any
        // status.
        var table = league.GetLeague(0);
        string rows = table == null ? "" : string.Join("; ", Enumerable.Range(0, table.GetNumberOfRows()).Select(p => table.GetRow(p)!)
            .Select(r => $"{r.TeamId}:{r.Position} P{r.Played} W{r.Wins} D{r.Draws} L{r.Loss} {r.For}-{r.Against} tb{r.TieBreak} b{r.BonusPoints} {r.TablePoints}"));
        string others = league.IsNonMatchStage() ? "-" : string.Join(",", league.OtherMatches.ToArray());
        string clubs = string.Join(",", Enumerable.Range(0, league.GetNumberOfTeams()).Select(league.GetTeamId));
        // The user's round is blank when there is no fixture for the user. Keeping it all in one
        // string makes a failed comparison print both states in full.
        return $"{league.SaveData.Status} L{league.SaveData.Level} S{league.SaveData.SeasonsPlayed} r{league.GetRound()} [{clubs}] o[{others}] "
            + $"u{league.GetUserFixture()?.Round} | {rows}";
    }
}

public class FranchiseCareerTests
{
    private const int kUser = FranchiseTeamManager.kFranchiseTeamId;

    /// <summary>
    /// Five converted tries for the chosen side and nothing set for the other, so the winner is
    /// clear. The choice is between user and computer, not home and away, so callers needn't look
    /// at the fixture.
    /// </summary>
    private static RugbyMatchUserResult Scripted(bool win)
    {
        var result = new RugbyMatchUserResult();
        var winner = win ? result.UserTeam : result.AITeam;
        winner.Tries = winner.Conversions = 5;
        return result;
    }

    /// <summary>
    /// Loads the save into a separate league, so nothing in memory can hide a value that was not
    /// stored. The copy is prepared like the live league before the two texts are compared.
    /// </summary>
    private static void AssertReloadsEqual(FranchiseLeague league, FranchiseLeagueDefinition definition)
    {
        using var copy = (FranchiseLeague)definition.CreateChampionship();
        Assert.True(copy.Load(null));
        copy.MatchPrepare();
        Assert.Equal(FranchiseRunnerLife.State(league), FranchiseRunnerLife.State(copy));
    }

    [Fact]
    public void ThreeSeasonsRunOnAdvancesAloneWithTheirSavesAndCrossIntoTheSecondBand()
    {
        using var store = new CloudStoreHost();
        Log.FileEnabled = false;
        try
        {
            Rng.InitState(21);
            CardFixture.Economy();
            var manager = FranchiseFixture.Manager(FranchiseFixture.Options());
            var franchise = manager.GetFranchise();
            Assert.True(franchise.Save(null));
            var championships = new GameObject("Championships").AddComponent<ChampionshipManager>();
            var definition = FranchiseRunnerLife.Shipped();
            Assert.Equal("franchise_league", definition.SaveFileName);
            var league = FranchiseRunnerLife.LoadOrBegin(definition);
            championships.SetActiveChampionship(league);
            Assert.Equal((Status.SeasonReady, 6, kUser), (league.SaveData.Status, league.GetNumberOfTeams(), league.GetUserTeamId()));

            for (int season = 0; season < 3; season++)
            {
                // Seasons 0 and 2 are won and season 1 is lost, which covers promotion, staying,
                // and promotion into a new band.
                bool win = season != 1;
                bool first = true;
                int advances = 0;
                int[] order = [];
                while (league.SaveData.SeasonsPlayed == season)
                {
                    // The first fixture of a season is really played, to show that a finished
                    // match reaches the league and the players' statistics; the others get
                    // scripted results to keep the run short. Without a fixture, only a stage that
                    // has no matches is accepted.
                    if (league.GetUserFixture() is { } fixture)
                    {
                        if (first)
                        {
                            var match = FranchiseFixture.PlayHeadless(store.Host, (TeamData)league.GetTeamData(fixture.HomeTeamId)!,
                                (TeamData)league.GetTeamData(fixture.AwayTeamId)!);
                            Assert.True(league.OnUserMatchEnded(match, overtime: false));
                            Assert.True(fixture.IsPlayed());
                            Assert.All(franchise.Squad.Take(13), c => Assert.True(c!.Stats!.Played >= 1));
                            first = false;
                        }
                        else Assert.True(fixture.SetYourMatchResult(Scripted(win)));
                    }
                    else Assert.True(league.IsNonMatchStage(), $"no user fixture in {league.SaveData.Status}");
                    // Order and level are read before the advance, because that call may close the
                    // season and replace both the table and the level.
                    if (league.SaveData.Status == Status.SeasonEnded) order = league.SaveData.League!.GetFinishingTeams();
                    int level = league.SaveData.Level;
                    championships.AdvanceTournament();
                    advances++;
                    // Six clubs meeting twice make ten rounds, which leaves two advances for the
                    // other stages. The limit stops a season that never closes from looping
                    // forever.
                    Assert.True(advances <= 12, "the season did not close");
                    // Never left between seasons.
                    Assert.NotEqual(Status.NewSeason, league.SaveData.Status);
                    AssertReloadsEqual(league, definition);

                    if (season == 1 && advances == 4)
                    {
                        // The game quits and starts again: the same season goes on.
                        string before = FranchiseRunnerLife.State(league);
                        // The old league is dropped and a new object is loaded from the store, so
                        // the manager has to be given the new one. Four advances in, the table has
                        // results that could be lost.
                        store.Restart();
                        league.Dispose();
                        league = FranchiseRunnerLife.LoadOrBegin(definition);
                        championships.SetActiveChampionship(league);
                        Assert.Equal(before, FranchiseRunnerLife.State(league));
                    }
                    if (league.SaveData.SeasonsPlayed > season)
                    {
                        // The first two finishers go up. If the user is one of them, the level
                        // rises by one.
                        bool promoted = Array.IndexOf(order[..2], kUser) >= 0;
                        Assert.Equal(level + (promoted ? 1 : 0), league.SaveData.Level);
                        var next = Enumerable.Range(0, league.GetNumberOfTeams()).Select(league.GetTeamId).ToList();
                        Assert.Equal(kUser, next[0]);
                        // A promoted user meets the other promoted club again and none of the four
                        // left behind. A user who stays loses the top two, who have moved up.
                        if (promoted)
                        {
                            Assert.Contains(order[0] == kUser ? order[1] : order[0], next);
                            Assert.Empty(next.Intersect(order[2..]));
                        }
                        else Assert.Empty(next.Intersect(order[..2]));
                    }
                }
                // Level after each season: 0 to 1, still 1, then 1 to 2. The history below instead
                // records the level the season was played at, so 0, 1, 1.
                Assert.Equal(new[] { 1, 1, 2 }[season], league.SaveData.Level);
                using var history = new FranchiseLeagueHistory();
                Assert.True(history.Load(null));
                Assert.Equal(season + 1, history.Data!.SeasonLog.Count);
                Assert.Equal((season, new[] { 0, 1, 1 }[season]), (history.Data.SeasonLog[^1].Season, history.Data.SeasonLog[^1].Level));
            }

            // Won, lost, won: level 2 opens the second band.
            Assert.Equal(2, league.SaveData.Level);
            // The band that starts at level 2 belongs to tier 1 and has seven clubs, so the
            // franchise's tier moves along with the league.
            Assert.Equal((1, 0), (franchise.Data.Tier, franchise.Data.PreviousTier));
            Assert.Equal(7, league.GetNumberOfTeams());
            for (int round = 0; league.SaveData.Status != Status.SeasonEnded; round++)
            {
                // Each pass needs a fixture for the user, so advancing has to step over the byes
                // by itself. Six opponents met twice give twelve passes.
                Assert.True(league.GetUserFixture()!.SetYourMatchResult(Scripted(true)));
                championships.AdvanceTournament();
                Assert.True(round < 14);
            }
            // Seven clubs over two legs: fourteen rounds, two of them the user's byes, each completed as it came.
            Assert.Equal(14, league.GetNumberOfRounds());
            Assert.Equal(12, league.GetUserLeagueTeam()!.Played);
            Assert.Equal(2, store.Texts(LogLevel.Info).Count(l => l is "Bye" or "First round bye."));
            Assert.Empty(store.Texts(LogLevel.Error));
            // The economy stand-in owns no stadium item, so the club plays in the first stadium.
            Assert.All(store.Texts(LogLevel.Warning), w => Assert.Equal("GetTeamData() Failed to get user stadium name.", w));
            league.Dispose();
        }
        finally
        {
            Log.FileEnabled = true;
        }
    }

    [Fact]
    public void AnUnreadableOrMismatchedSavedLeagueIsRefusedAndTheLeagueKeepsItsOwn()
    {
        using var store = new CloudStoreHost();
        Log.FileEnabled = false;
        try
        {
            var definition = FranchiseRunnerLife.Shipped();
            // Eight bytes that are no saved record. A refused load must leave the status, level
            // and user id of a new league as they were.
            CloudStoreHost.Put(definition.SaveFileName, [1, 2, 3, 4, 5, 6, 7, 8]);
            using var league = (FranchiseLeague)definition.CreateChampionship();
            Assert.False(league.Load(null));
            Assert.Equal((Status.None, 0, kUser), (league.SaveData.Status, league.SaveData.Level, league.SaveData.UserTeamId));

            // A stage of six rows whose club list holds five.
            league.SaveData.SetUpSeason(definition, [kUser, 11, 12, 13, 14, 15], 2);
            league.SaveData.League!.SetStartingTeams([kUser, 11, 12, 13, 14, 15]);
            league.SaveData.League.BuildFixtureList();
            // Cut only after the table and fixtures are built for six. The record itself is well
            // formed, so the load can fail only on comparing the club list with the table.
            league.SaveData.Teams = league.SaveData.Teams![..5];
            league.SaveData.Status = Status.SeasonReady;
            CloudStoreHost.Put(definition.SaveFileName, Gainline.Engine.Serialization.SavedRecordItem.Pack(league.SaveData));
            using var other = (FranchiseLeague)definition.CreateChampionship();
            Assert.False(other.Load(null));
            // The stored table isn't left behind in the league after the refusal, so a caller can
            // begin a new career on it.
            Assert.Null(other.SaveData.League);
            // Both levels are searched, so the test depends on the message and not on its
            // severity.
            Assert.Contains(store.Texts(LogLevel.Error).Concat(store.Texts(LogLevel.Warning)), t => t.Contains("its clubs do not match the season's table"));
        }
        finally
        {
            Log.FileEnabled = true;
        }
    }
}
