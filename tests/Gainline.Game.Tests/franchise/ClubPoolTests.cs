/*
 * Checks the shipped club data of the "Franchise" list, with no made-up teams. The tests start
 * from Pool, which drops the list's two leading entries, and go on to the make-up of the tiers,
 * their strength and the supply of players for the squad slots. The database is loaded once
 * through the lazy fixture and then shared, so a test here must not change it.
 */
using DerirIvav;
using R = DerirIvav.Card.Rarity;

namespace Gainline.Game.Tests.Franchise;

public class ClubPoolTests
{
    /// <summary>
    /// Teams 1 and 3515 head the list but are not among the tiered clubs, so they are left out here
    /// and checked by id in the first test.
    /// </summary>
    private static IEnumerable<RugbyTeamData> Pool() =>
        CardFixture.Database.Value.GetTeamList("Franchise")!.Teams.Cast<RugbyTeamData>().Where(t => t.TeamId is not (1 or 3515));

    [Fact]
    public void TheFranchiseListIsTheUsersSlotTheBaseSquadAndTenTiersOfSixteenClubs()
    {
        var database = CardFixture.Database.Value;
        var ids = database.GetTeamList("Franchise")!.Teams.Select(t => t!.TeamId).ToList();
        Assert.Equal([1, 3515], ids.Take(2));
        var pool = Pool().ToList();
        Assert.Equal(160, pool.Count);
        Assert.All(pool, t => Assert.Equal(RugbyConstants.kTeamTypeClub, t.TeamType));
        Assert.All(pool, t => Assert.Equal(23, t.Roster!.Length));
        // The English and Australian clubs stay in their own modes.
        Assert.DoesNotContain(ids, id => id is >= 100 and < 300);
        Assert.Equal(12, database.GetTeamList("EnglishLeague")!.Teams.Count);
        foreach (var tier in pool.GroupBy(t => t.Tier).OrderBy(g => g.Key))
        {
            Assert.Equal(16, tier.Count());
            int Count(FranchiseTeamInfo.Region region) => tier.Count(t => RugbyConstants.GetCountry(t.CountryCode) is var c
                && RugbyConstants.IsCountryInRegion(c, region));
            Assert.Equal((7, 4, 3), (Count(FranchiseTeamInfo.Region.Europe), Count(FranchiseTeamInfo.Region.Pacific),
                Count(FranchiseTeamInfo.Region.Americas)));
            // 7 + 4 + 3 = 14 clubs from the three regions, so these two complete the tier's 16.
            Assert.Equal(2, tier.Count(t => t.CountryCode is "SA" or "NAM"));
        }
        Assert.Equal(Enumerable.Range(0, 10), pool.Select(t => t.Tier).Distinct().Order());
    }

    [Fact]
    public void OverallsAndRanksRiseWithTheTier()
    {
        var pool = Pool().ToList();
        Assert.Equal(Enumerable.Range(1, 160), pool.Select(t => t.Rank).Order());
        // Start values that the lowest tier passes, so the loop needs no special first step.
        double lastRank = double.MaxValue, lastOverall = 0;
        foreach (var tier in pool.GroupBy(t => t.Tier).OrderBy(g => g.Key))
        {
            var overalls = tier.SelectMany(t => t.Roster!).Select(p => p!.BackRating()).ToList();
            double meanRank = tier.Average(t => t.Rank), meanOverall = overalls.Average();
            // Rank 1 is the best club: going up a tier, the mean rank has to fall while the mean
            // overall rises.
            Assert.True(meanRank < lastRank && meanOverall > lastOverall, $"tier {tier.Key} is not stronger than the one below");
            (lastRank, lastOverall) = (meanRank, meanOverall);
            if (tier.Key == 0) Assert.InRange(overalls.Min(), 38f, 42f);
            if (tier.Key == 9) Assert.InRange(overalls.Max(), 90f, 94f);
        }
    }

    [Fact]
    public void EverySquadSlotHasTwoClubPlayersForFirstCardsAndForEveryRarityBand()
    {
        var settings = new EconomyPackSettings();
        var pool = Pool().Select(t => t.TeamId).ToHashSet();
        // The flags are compared for equality, so a row with any other flag value is not counted
        // as supply.
        var rows = CardFixture.Database.Value.PlayerSearchList.Players
            .Where(r => pool.Contains(r.TeamId) && r.Flags == PlayerSearchData.SearchFlags.ClubPlayer).ToList();
        foreach (var slot in FranchiseSquad.SlotPositions.Distinct())
        {
            var atSlot = rows.Where(r => r.Position == slot).ToList();
            Assert.True(atSlot.Count(r => r.Overall <= 55f) >= 2, $"{slot}: fewer than two players of 55 or less");
            foreach (var rarity in new[] { R.Bronze, R.Silver, R.Gold, R.Legendary })
            {
                // Both ends of the band are inclusive, so a player exactly on a limit shared by
                // two bands counts in both.
                int inBand = atSlot.Count(r => r.Overall >= settings.GetMinimumOverall(rarity) && r.Overall <= settings.GetMaximumOverall(rarity));
                Assert.True(inBand >= 2, $"{slot}: {inBand} players in the {rarity} band");
            }
        }
    }
}
