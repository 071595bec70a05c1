/*
 * Tests how a franchise league chooses its clubs. A definition splits the levels into bands, and
 * the band for a level gives the number of clubs and the quotas for its own tier, lower tiers and
 * home clubs; `GetTeamIDsForLevel` fills the places from those, starting with clubs carried over.
 * The first tests check the shipped bands, the refusal of bad definitions and the quota
 * arithmetic. The later ones fill leagues from small hand-made pools and finally from the shipped
 * database at each level up to 25.
 */
using DerirIvav;
using DerirIvav.Championship;
using Gainline.Engine;
using Gainline.Game.Tests.Competitions;
using Gainline.Game.Tests.MatchCore;
using Progression = DerirIvav.FranchiseLeagueDefinition.ProgressionData;

namespace Gainline.Game.Tests.Franchise;

public class FranchiseLeagueTests
{
    private static FranchiseLeagueDefinition Shipped()
    {
        var definitions = ChampionshipDefinitions.Load(["championships/franchise-league.json"], TeamDatabaseTests.ReadShipped,
            CardFixture.Database.Value);
        Assert.Empty(definitions.Errors);
        return Assert.IsType<FranchiseLeagueDefinition>(definitions.Find("franchise-league"));
    }

    /// <summary>
    /// `GetTeamIDsForLevel` takes a championship as an argument; this gives it a plain test one
    /// over the given teams.
    /// </summary>
    private static RugbyChampionshipBase ModeOver(TeamList teams) => (RugbyChampionshipBase)new TestLeagueDefinition(teams).CreateChampionship();

    [Fact]
    public void TheShippedDefinitionHasItsTenBands()
    {
        var definition = Shipped();
        Assert.Equal((2, 2), (definition.TimesToPlay, definition.NumberPromoted));
        Assert.Equal([0, 2, 4, 6, 8, 10, 12, 14, 16, 18], definition.Progression.Select(b => b.Level));
        Assert.Equal([6, 7, 8, 8, 10, 10, 10, 12, 12, 12], definition.Progression.Select(b => b.NumberOfTeams));
        Assert.Equal([60f, 50, 50, 40, 40, 30, 30, 20, 20, 0], definition.Progression.Select(b => b.PercentLocal));
        Assert.Equal([0, 3, 3, 4, 4, 5, 5, 6, 6, 0], definition.Progression.Select(b => b.TierTeamsToAddPerLevel));
        // A level belongs to the last band that starts at or below it. Level 25 is past the final
        // start of 18 and stays in that band; level 3 falls in the band that starts at 2. The
        // final band has no successor.
        Assert.Same(definition.Progression[9], definition.FindProgressionDataForLevel(25));
        Assert.Same(definition.Progression[1], definition.FindProgressionDataForLevel(3));
        Assert.Same(definition.Progression[2], definition.GetNextProgressionData(definition.Progression[1]));
        Assert.Null(definition.GetNextProgressionData(definition.Progression[9]));
    }

    /// <summary>
    /// The bounds in the second row come from band 0: of six clubs at most five can go up. The
    /// bands must start at level 0 and their levels must rise, so a repeated level is refused as
    /// well.
    /// </summary>
    [Theory]
    [InlineData("\"NumberPromoted\": 0", "NumberPromoted 0 is outside 1..5")]
    [InlineData("\"NumberPromoted\": 6", "band 0: NumberPromoted 6 is outside 1..5")]
    [InlineData("\"Progression\": [{\"Tier\": 0, \"Level\": 2, \"NumberOfTeams\": 6}]", "band 0: starts at level 2")]
    [InlineData("\"Progression\": [{\"Tier\": 0, \"Level\": 0, \"NumberOfTeams\": 6}, {\"Tier\": 1, \"Level\": 0, \"NumberOfTeams\": 6}]",
        "band 1: level 0 does not follow level 0")]
    [InlineData("\"Progression\": []", "Progression: has no bands")]
    public void ADefinitionThatCannotBePlayedIsRefusedNamingFileAndBand(string field, string reason)
    {
        string text = "{\"Type\": \"FranchiseLeagueDefinition\", \"SaveFileName\": \"fl\", \"EligibleTeams\": \"Franchise\", "
            + "\"Progression\": [{\"Tier\": 0, \"Level\": 0, \"NumberOfTeams\": 6}], " + field + "}";
        // A later member of the same name replaces the earlier one, as the reader takes them in order.
        string? Read(string file) => file == "championships/bad.json" ? text : null;
        List<string> errors = [];
        CardFixture.Logged(LogLevel.Error, () => errors = ChampionshipDefinitions.Load(["championships/bad.json"], Read,
            CardFixture.Database.Value).Errors.ToList());
        // One fault gives one error, with the file's name in front so that it can be traced among
        // several definitions.
        var error = Assert.Single(errors);
        Assert.StartsWith("championships/bad.json: ", error);
        Assert.Contains(reason, error);
    }

    /// <summary>
    /// The tier quota is the places added per level times the levels into the band, counting the
    /// first: 2 x (5 - 4 + 1) = 4 in row one. Adding none gives the tier the whole league, as in
    /// the last two rows. Lower tiers get the rest. The local quota is the percentage of the places
    /// other than the user's, plus one, cut to a whole number: 50 x 7 / 100 + 1 = 4.5, so 4.
    /// </summary>
    [Theory]
    [InlineData(2, 4, 8, 0f, 2, 5, 4, 4, 1)]
    [InlineData(2, 4, 8, 50f, 2, 4, 2, 6, 4)]
    [InlineData(0, 0, 6, 100f, 0, 3, 6, 0, 6)]
    [InlineData(1, 2, 5, 100f, 0, 2, 5, 0, 5)]
    public void QuotasFollowTheBand(int tier, int bandLevel, int teams, float percentLocal, int addPerLevel, int level,
        int tierQuota, int lowerQuota, int localQuota)
    {
        var band = new Progression { Tier = tier, Level = bandLevel, NumberOfTeams = teams, PercentLocal = percentLocal, TierTeamsToAddPerLevel = addPerLevel };
        Assert.Equal((tierQuota, lowerQuota, localQuota), FranchiseLeagueDefinition.GetQuotas(band, level));
    }

    private static RugbyTeamData Club(int id, int tier, string country = "ENG") =>
        new() { TeamId = id, TeamType = RugbyConstants.kTeamTypeClub, Tier = tier, CountryCode = country, FullTeamName = $"Club {id}" };

    [Fact]
    public void ATierZeroLeagueTakesHomeClubsFirstAndSkipsCarriedIdsOfZeroOrLess()
    {
        Rng.InitState(5);
        var teams = new TeamList();
        // The pool holds exactly as many English tier-0 clubs as the local quota. The English
        // tier-1 club is there to show that being local doesn't get it into a tier-0 league.
        for (int i = 0; i < 4; i++) teams.Teams.Add(Club(10 + i, 0, "ENG"));
        for (int i = 0; i < 6; i++) teams.Teams.Add(Club(20 + i, 0, "NZ"));
        teams.Teams.Add(Club(30, 1, "ENG"));
        var definition = new FranchiseLeagueDefinition
        {
            EligibleTeams = teams,
            Progression = [new Progression { Tier = 0, Level = 0, NumberOfTeams = 6, PercentLocal = 60 }],
        };
        // The third argument lists clubs carried over and the fourth those to keep out. Zero and
        // -4 are skipped, so the franchise takes the first place although it stands third in the
        // list.
        var ids = definition.GetTeamIDsForLevel(ModeOver(teams), 0, [0, -4, FranchiseTeamManager.kFranchiseTeamId], [21]);
        Assert.Equal(FranchiseTeamManager.kFranchiseTeamId, ids[0]);
        // Local quota truncate(60 x 5 / 100 + 1) = 4: the four English clubs, then other tier-0 clubs, never 21 or tier 1.
        Assert.Equal([10, 11, 12, 13], ids.Skip(1).Take(4).Order());
        // Five foreign clubs remain once 21 is kept out. The draw among them is random, so only
        // membership is checked.
        Assert.Contains(ids[5], new[] { 20, 22, 23, 24, 25 });
    }

    [Fact]
    public void PlacesTheBandsTierCannotFillGoToLowerTiersAndAnEmptyPoolIsLogged()
    {
        Rng.InitState(6);
        var teams = new TeamList();
        teams.Teams.Add(Club(40, 3));
        teams.Teams.Add(Club(41, 2));
        teams.Teams.Add(Club(42, 0));
        teams.Teams.Add(Club(43, 0));
        var definition = new FranchiseLeagueDefinition
        {
            EligibleTeams = teams,
            Progression = [new Progression { Tier = 0, Level = 0, NumberOfTeams = 2 }, new Progression { Tier = 3, Level = 5, NumberOfTeams = 6 }],
        };
        int[] ids = [];
        // Level 5 wants six clubs and the pool has four. Tier 3 gives club 40, tier 2 gives 41,
        // and with no tier-1 club the search drops to tier 0, whose two are sorted before
        // comparing because their order is random. Both lists may be null.
        var warnings = CardFixture.Logged(LogLevel.Warning, () => ids = definition.GetTeamIDsForLevel(ModeOver(teams), 5, null, null));
        Assert.Equal(40, ids[0]);
        Assert.Equal(41, ids[1]);
        Assert.Equal([42, 43], ids.Skip(2).Take(2).Order());
        // Places that can't be filled stay 0 and the array keeps its full length, so callers may
        // meet ids of zero.
        Assert.Equal([0, 0], ids.Skip(4));
        Assert.Contains("Unable to fill league - only 4 teams allocated of 6", warnings);

        // With the first band moved to level 1, no band covers level 0. The call still returns
        // five places and logs the missing band.
        definition.Progression[0].Level = 1;
        var infos = CardFixture.Logged(LogLevel.Info, () => ids = definition.GetTeamIDsForLevel(ModeOver(teams), 0, null, null));
        Assert.Contains("No progression data found for level 0", infos);
        Assert.Equal(5, ids.Length);
    }

    [Fact]
    public void EveryLevelOfTheShippedLeagueFillsWithDistinctClubsFreshAndAfterASeason()
    {
        Rng.InitState(46);
        var definition = Shipped();
        var mode = ModeOver(definition.EligibleTeams!);
        var database = CardFixture.Database.Value;
        const int user = FranchiseTeamManager.kFranchiseTeamId;
        List<string> warnings = [];
        // Checks one drawn league: full length, the user in front, no club twice. As ids must be
        // distinct and not 0, an unfilled place fails too. The text passed in names the case,
        // since one test covers many.
        void Check(int level, int[] ids, string when)
        {
            int n = definition.FindProgressionDataForLevel(level)!.NumberOfTeams;
            Assert.True(ids.Length == n, $"level {level} {when}: {ids.Length} of {n}");
            Assert.Equal(user, ids[0]);
            Assert.Equal(n, ids.Distinct().Count());
            foreach (int id in ids.Skip(1))
            {
                Assert.True(id is not (0 or 1 or 3515), $"level {level} {when}: club {id}");
                Assert.Equal(RugbyConstants.kTeamTypeClub, database.FindTeamById(id)!.TeamType);
            }
        }
        // The capture spans the whole loop, so a shortfall at any level is found by the final
        // check.
        warnings = CardFixture.Logged(LogLevel.Warning, () =>
        {
            int[]? last = null;
            // Running to 25 goes well past the last band's start at 18, where levels go on without
            // a new band.
            for (int level = 0; level <= 25; level++)
            {
                var fresh = definition.GetTeamIDsForLevel(mode, level, [user], null);
                Check(level, fresh, "fresh");
                // Staying: the season's clubs but two come back; promoted: last level's clubs but the two that went down.
                var stayed = definition.GetTeamIDsForLevel(mode, level, fresh.Take(fresh.Length - 2).ToArray(), fresh.Skip(fresh.Length - 2).ToArray());
                Check(level, stayed, "after a season without promotion");
                if (last != null)
                {
                    // The size may grow here: from level 1 to 2, four of six clubs come along into
                    // a league of seven, which leaves three to draw. Level 0 has no level before
                    // it and skips this.
                    var promoted = definition.GetTeamIDsForLevel(mode, level, last.Take(last.Length - 2).ToArray(), null);
                    Check(level, promoted, "after promotion");
                }
                last = stayed;
            }
        });
        Assert.DoesNotContain(warnings, w => w.StartsWith("Unable to fill league"));
    }
}
