/*
 * Checks the searches that pick players and teams at random for packs and franchise leagues, and
 * the rarity bands they rely on. A search holds a source list and a working set: each filter
 * narrows the set and returns its size, ClearFilters starts again from the source, and ClearAll
 * leaves nothing to search. Small hand-made lists from Row and Over pin down the edges of the
 * filters, while the shared CardFixture database shows that the real lists have the expected
 * shape. Random draws are seeded or made from sets where one answer is possible.
 */
using DerirIvav;
using Gainline.Engine;
using Gainline.Game.Tests.Competitions;
using Xunit.Abstractions;
using F = DerirIvav.PlayerSearchData.SearchFlags;
using P = DerirIvav.PlayerPosition.Position;
using R = DerirIvav.Card.Rarity;
using S = DerirIvav.PlayerPosition.Side;

namespace Gainline.Game.Tests.Franchise;

public class SearchTests(ITestOutputHelper output)
{
    private static PlayerSearchData Row(int id, float overall, F flags, RugbyConstants.Country country = RugbyConstants.Country.England,
        int team = 100, P position = P.Wing, S side = S.Left) => new()
        {
            PlayerId = id,
            TeamId = team,
            Overall = overall,
            Flags = flags,
            HomeCountry = country,
            Position = new PlayerPosition(position, side),
        };

    private static PlayerSearch Over(params PlayerSearchData[] rows) => new(new PlayerSearchList { Players = rows });

    /// <summary>
    /// Each roster player has one row, and Single also fails if a player id occurs twice. The
    /// stored overall is the back rating for every position, forwards included.
    /// </summary>
    [Fact]
    public void TheSearchListHasARowPerRosterPlayerRatedAndFlaggedByItsTeam()
    {
        var database = CardFixture.Database.Value;
        var rows = database.PlayerSearchList.Players;
        Assert.Equal(database.Teams.Sum(t => t.Roster!.Count(p => p != null)), rows.Length);
        foreach (var team in database.Teams)
        {
            foreach (var player in team.Roster!)
            {
                var row = rows.Single(r => r.PlayerId == player!.PlayerId);
                Assert.Equal((team.TeamId, player!.BackRating(), ((RugbyPlayerData)player).HomeCountry), (row.TeamId, row.Overall, row.HomeCountry));
                Assert.Equal(new PlayerPosition(player.PreferredPosition, player.PreferredSide), row.Position);
                // The flag comes from the team type: 0 is international, 2 six nations, and
                // everything else counts as a club.
                Assert.Equal(team.TeamType switch { 0 => F.International, 2 => F.SixNations, _ => F.ClubPlayer }, row.Flags);
            }
        }
        Assert.Equal("10001:100 (59.8) [FullBack Middle] ClubPlayer", Row(10001, 59.78f, F.ClubPlayer, position: P.FullBack, side: S.Middle).ToString());
    }

    /// <summary>
    /// The overalls 59.9, 60, 70 and 70.1 sit just outside and exactly on the limits used below.
    /// The counts then follow from filters that build on one another until the next clear, so the
    /// order of the calls matters.
    /// </summary>
    [Fact]
    public void PlayerFiltersNarrowTheWorkingSetUntilCleared()
    {
        var search = Over(
            Row(1, 59.9f, F.ClubPlayer),
            Row(2, 60f, F.International | F.SixNations, RugbyConstants.Country.France),
            Row(3, 70f, F.International, position: P.Prop),
            Row(4, 70.1f, F.ClubPlayer, team: 200));

        // The working set is empty until a first filter fills it, so the count is 0 although four
        // rows are loaded.
        Assert.Equal(0, search.GetNumberOfResults());
        // Both limits are inclusive: 60 and 70 stay, 59.9 and 70.1 go.
        Assert.Equal(2, search.FilterByOverall(60, 70));
        // One matching flag is enough. Row 2 carries International and SixNations and stays, while
        // row 3 has only International and is dropped.
        Assert.Equal(1, search.IncludeFlags(F.ClubPlayer | F.SixNations));
        Assert.Equal(2, search.GetRandomResult()!.PlayerId);
        search.ClearFilters();
        // No flags at all means no restriction, so all four rows return.
        Assert.Equal(4, search.IncludeFlags(0));
        Assert.Equal(2, search.ExcludeFlags(F.International));
        Assert.Equal(1, search.ExcludeTeam(200));
        search.ClearFilters();
        Assert.Equal(1, search.FilterByPosition(new PlayerPosition(P.Prop, S.Left), false));
        search.ClearFilters();
        // The second argument turns the filter round: true keeps everyone except the left prop.
        Assert.Equal(3, search.FilterByPosition(new PlayerPosition(P.Prop, S.Left), true));
        // A null list excludes nobody and leaves the three rows as they were.
        Assert.Equal(3, search.ExcludePlayers(null));
        Assert.Equal(1, search.ExcludePlayers([1, 4]));
        Assert.Equal(1, search.FilterByCountry(RugbyConstants.Country.France));
        // Asking for a position that the set does not hold gives null and does not narrow the set,
        // as the unchanged count on the next line shows.
        Assert.Null(search.GetRandomResultForPosition(new PlayerPosition(P.Prop, S.Left)));
        Assert.Equal(1, search.GetNumberOfResults());
        Assert.Equal(0, search.ExcludePlayer(2));
        // An empty working set gives none rather than failing.
        Assert.Null(search.GetRandomResult());
        search.ClearAll();
        Assert.Equal(0, search.Filter());
    }

    /// <summary>
    /// Each band holds at most one of the three rows, so the expected player does not depend on the
    /// seed. The flags passed here are excluded, not required: the club player of 65 is found with
    /// None and refused with ClubPlayer.
    /// </summary>
    [Fact]
    public void APlayerByRarityComesFromItsBandAndACountryOfNoneMeansAny()
    {
        var settings = new EconomyPackSettings();
        var search = Over(Row(1, 65f, F.ClubPlayer), Row(2, 75f, F.International, RugbyConstants.Country.Wales), Row(3, 95f, F.ClubPlayer));
        Rng.InitState(3);
        Assert.Equal(1, search.GetPlayerByRarity(R.Bronze, settings, F.None)!.PlayerId);
        Assert.Null(search.GetPlayerByRarity(R.Bronze, settings, F.ClubPlayer));
        // The search before this one came back empty, yet this one finds its player, so each call
        // starts from the full list.
        Assert.Equal(2, search.GetPlayerByRarity(R.Silver, settings, F.ClubPlayer)!.PlayerId);
        Assert.Null(search.GetPlayerByRarity(R.Gold, settings, F.None));
        Assert.Equal(3, search.GetPlayerByRarity(R.Legendary, settings, F.None)!.PlayerId);
        // Country.None lifts the restriction to one nationality. With a country given, both the
        // band and the country must match.
        Assert.Equal(1, search.GetNationalityPlayerByRarity(R.Bronze, settings, RugbyConstants.Country.None, F.None)!.PlayerId);
        Assert.Null(search.GetNationalityPlayerByRarity(R.Bronze, settings, RugbyConstants.Country.Wales, F.None));
        Assert.Equal(2, search.GetNationalityPlayerByRarity(R.Silver, settings, RugbyConstants.Country.Wales, F.None)!.PlayerId);
        Assert.Null(search.GetNationalityPlayerByRarity(R.Silver, settings, RugbyConstants.Country.Fiji, F.None));
    }

    /// <summary>
    /// A band includes its maximum, so 70 is still Bronze and 70.5 is Silver. Initial has the same
    /// maximum of 60 as Common but is not returned: 0 and 60 both give Common.
    /// </summary>
    [Theory]
    [InlineData(70f, R.Bronze)]
    [InlineData(70.5f, R.Silver)]
    [InlineData(0f, R.Common)]
    [InlineData(60f, R.Common)]
    [InlineData(90f, R.Gold)]
    [InlineData(95f, R.Legendary)]
    public void ARarityIsTheFirstWhoseMaximumReachesTheOverall(float overall, R rarity) =>
        Assert.Equal(rarity, new EconomyPackSettings().GetRarityForOverall(overall));

    /// <summary>
    /// The maximum of one band is the minimum of the next, and Initial and Common both cover 0 to
    /// 60. The starting contracts default to -1, which a card reads as unlimited.
    /// </summary>
    [Fact]
    public void BandsRunFromEachThresholdToTheNext()
    {
        var settings = new EconomyPackSettings();
        Assert.Equal([0, 0, 60, 70, 80, 90], Enum.GetValues<R>().Select(settings.GetMinimumOverall));
        Assert.Equal([60, 60, 70, 80, 90, 100], Enum.GetValues<R>().Select(settings.GetMaximumOverall));
        Assert.Equal(-1, settings.GetStartingContracts(R.Gold));
    }

    [Fact]
    public void TheFranchisePoolNeverOffersTheUsersClubSlotTheBaseSquadOrANationalSide()
    {
        var database = CardFixture.Database.Value;
        var list = database.GetTeamList("Franchise")!;
        // An international side and a six-nations side are added to the list to show that the
        // first is kept out of the pool and the second is not.
        list.Teams.Add(database.FindTeamById(9));
        list.Teams.Add(database.FindTeamById(30));
        var mode = (RugbyChampionshipBase)new TestLeagueDefinition(list).CreateChampionship();

        var search = new TeamSearch(mode);
        // Excluding null removes no team but fills the working set, which gives the size of the
        // whole pool.
        int all = search.ExcludeTeams(null);
        // Team 1 (the user's club slot), 3515 and the national side 9 are left out.
        Assert.Equal(list.Teams.Count - 3, all);
        Rng.InitState(7);
        var seen = new HashSet<int>();
        // Draws a team and then excludes it, so the set shrinks by one each round and the loop
        // ends. Reaching the full count of distinct ids proves that every team in the pool can be
        // drawn and none comes twice.
        while (search.GetNumberOfResults() > 0)
        {
            var team = search.GetRandomResult()!;
            Assert.NotEqual(TeamSearch.kCareerBaseStats, team.TeamId);
            Assert.NotEqual(TeamSearch.kUserClubSlot, team.TeamId);
            Assert.NotEqual(TeamSearch.kTeamTypeInternational, team.TeamType);
            seen.Add(team.TeamId);
            search.ExcludeTeam(team.TeamId);
        }
        Assert.Equal(all, seen.Count);
        Assert.Contains(30, seen);
        Assert.Null(search.GetRandomResult());

        search.ClearFilters();
        Assert.Equal(16, search.FilterByTier(3));
        search.ClearFilters();
        // RestOfWorld leaves the set whole here, while Europe narrows it below. The next filter,
        // turned round, takes out the one six-nations side, number 30.
        Assert.Equal(all, search.FilterByRegion(FranchiseTeamInfo.Region.RestOfWorld, false));
        Assert.Equal(all - 1, search.FilterByTeamType(RugbyConstants.kTeamTypeSixNations, true));
        // Seven European clubs in each of the ten tiers (Ireland's six-nations side is filtered out above).
        Assert.Equal(70, search.FilterByRegion(FranchiseTeamInfo.Region.Europe, false));
        search.ClearAll();
        Assert.Equal(0, search.Filter());
    }

    /// <summary>
    /// The first half only prints how many players fall into each band, for the whole list and for
    /// the franchise teams. The check is the loop at the end, which covers Common to Gold and
    /// leaves out Legendary.
    /// </summary>
    [Fact]
    public void PlayersPerRarityBand()
    {
        var database = CardFixture.Database.Value;
        var settings = new EconomyPackSettings();
        var rows = database.PlayerSearchList.Players;
        var franchise = database.GetTeamList("Franchise")!.Teams.Select(t => t!.TeamId).ToHashSet();
        foreach (var (name, subset) in new[] { ("all", rows), ("franchise pool", rows.Where(r => franchise.Contains(r.TeamId)).ToArray()) })
        {
            var counts = subset.GroupBy(r => settings.GetRarityForOverall(r.Overall)).OrderBy(g => g.Key).Select(g => $"{g.Key} {g.Count()}");
            output.WriteLine($"{name} ({subset.Length}): {string.Join(", ", counts)}");
        }
        // Every band a pack draws from has players.
        foreach (var rarity in (R[])[R.Common, R.Bronze, R.Silver, R.Gold])
        {
            var search = new PlayerSearch(database.PlayerSearchList);
            Assert.NotNull(search.GetPlayerByRarity(rarity, settings, F.None));
        }
    }
}
