/*
 * Each method builds a new record with fixed values, chosen to put awkward shapes in the graph:
 * null entries, shared references, subclasses in base-typed slots, rectangular and jagged arrays,
 * nullables. The round-trip tests assert many of these values by number and index, and the fuzz
 * run serializes the same records, so a change here must be matched in those tests.
 */
namespace Gainline.Engine.Tests.Serialization;

/// <summary>Filled-in records in the shapes of the game's saves (also the fuzz run's sources).</summary>
internal static class RecordSamples
{
    internal static FranchiseSave Franchise()
    {
        var save = new FranchiseSave { Tier = 3, GoldCardPacksUnlocked = true };
        save.TeamInfo.TeamName = "Harbour Hawks";
        save.TeamInfo.HomeRegion = TeamInfo.Region.Pacific;
        save.TeamInfo.KitSelection = 4;
        for (int i = 0; i < 17; i++)
        {
            // Gold falls on indices 0, 3, 6, 9, 12 and 15. The round-trip test relies on card 3
            // being gold and on card 5 having run 12.25 * 5.
            save.Squad.Add(new PlayerCard(i % 3 == 0 ? Card.Rarity.Gold : Card.Rarity.Common)
            {
                OriginalPlayerId = 100 + i,
                FirstName = "Sam",
                LastName = "Player " + i,
                Weight = 80.5f + i,
                Stats = { Played = i, Tries = i / 2, DistanceCarried = 12.25f * i },
            });
        }

        save.Squad.TeamAttributes = new TeamAverages { Forwards = 71.5f, Backs = 68.25f, PackWeight = 880f };
        save.Cards.Add(new PlayerCard { FirstName = "Sam", LastName = "Reserve", Provisional = true });
        // A null inside the list counts as an entry: the list must read back with two items, the
        // second null.
        save.Cards.Add(null!);
        save.Tutorials.EventLog.AddRange(["franchiseCreated", "matchPlayed"]);
        return save;
    }

    internal static LeagueProgress League()
    {
        var progress = new LeagueProgress
        {
            Status = FranchiseStatus.Created,
            MatchSpeed = MatchSpeed.MatchSpeed3,
            Teams = [new ChampionshipTeam { TeamId = 99997 }, new ChampionshipTeam { TeamId = 12 }, null!],
            League = new LeagueStage<ClubLeagueTeam> { RowCount = 2, CurrentRound = 1, TeamIds = [99997, 12] },
            Knockout = new KnockoutStage { CurrentRound = 0, Results = [[new RugbyFixture(), new Fixture()], null, []] },
        };
        progress.Teams[0].Players[3] = new ChampionshipPlayer { PlayerId = 7, Fatigue = 0.5f, InjuredGamesCount = 2 };
        progress.Teams[0].Lineup[0] = 7;
        // Three of the six cells are filled below. The others stay null, and the reader must keep
        // both the nulls and the 2 by 3 shape.
        var fixtures = new Fixture?[2, 3];
        var played = new RugbyFixture { Status = 1, Speed = MatchSpeed.MatchSpeed2, Overtime = false, ResultRequired = true };
        // Relies on a new RugbyFixture already holding its two team objects, since only their
        // members are set here.
        played.Teams[0]!.TeamId = 99997;
        played.Teams[0]!.Score = 24;
        played.Teams[1]!.Score = 17;
        fixtures[0, 0] = played;
        fixtures[1, 2] = new RugbyFixture();
        fixtures[1, 1] = played; // the same fixture twice stays one object
        progress.League.Fixtures = fixtures;
        return progress;
    }

    /// <summary>
    /// "Pack" appears in three members as one interned literal, so the graph refers to a single
    /// string object from several places. Names has two nulls in a row and Optional a single one
    /// between values. The time stamp, 1L &lt;&lt; 40, is too large for 32 bits, and 'é' lies
    /// outside ASCII.
    /// </summary>
    internal static FreeRewardsProgress Rewards() => new()
    {
        CurrentCompletedRow = 2,
        RandomEntryIndices = [0, 3, 1],
        Flags = AutoMode.Sprint | AutoMode.Ground,
        OptionalSpeed = MatchSpeed.MatchSpeed2,
        ShortTermRewardName = "Pack",
        OfferTriggeredTime = 789_123_456.75,
        CreatedTimeStamp = 1L << 40,
        ClientSideOffersShown = { 4, 8, 15 },
        CompletedOfferIds = ["spring", "Pack", null!],
        Names = ["a", null, null, "Pack"],
        When = new DateTime(2026, 12, 27, 10, 30, 0, DateTimeKind.Utc),
        Price = 4.99m,
        Initial = 'é',
        Captain = new ChampionshipPlayer { PlayerId = 9, Fatigue = 0.75f },
        Optional = [1, null, 3],
        Averages = { new TeamAverages { Backs = 2 } },
    };

    /// <summary>
    /// The second event sets no RealTime, so it is stored with the default of 0.
    /// </summary>
    internal static LimiterData Limiter() => new()
    {
        CurrentDayNumber = 41,
        TimeLastAdWatched = 12.5,
        Events = { new LimiterData.Event { EventName = "Day", RealTime = 1.0 }, new LimiterData.Event { EventName = "Rew" } },
    };
}
