/*
 * Checks the online league mode on two levels. The rule tests build definitions and progress
 * records in memory, or read the shipped JSON, and compare scores, ratings, difficulty, bands and
 * instance changes with worked numbers. The squad tests run the mode over a franchise and a cloud
 * store: a squad is written to bytes, handed to ExtractDownloadedOpponent as a download, then
 * looked for in SaveData, in the user's fixture or in a second mode loaded from the store. Their
 * constructor saves a first record, because the refusal test compares the stored bytes before and
 * after.
 */
using DerirIvav;
using DerirIvav.Championship;
using Gainline.Engine;
using Gainline.Engine.Serialization;
using Gainline.Game.Tests.Franchise;
using QuorinPackages.RecurringLeaderboardsAndLeagues;

namespace Gainline.Game.Tests.Online.League;

using Position = PlayerPosition.Position;

/// <summary>The online mode's rules that need no service: scores, bands, difficulty, instances and the records.</summary>
public class OnlineModeRuleTests
{
    /// <summary>
    /// Calls Load for each use instead of sharing one definition, because the difficulty test
    /// writes to the object it gets. The cast throws if the JSON yields another kind of
    /// championship.
    /// </summary>
    private static OnlineModeDefinition Definition() => (OnlineModeDefinition)ChampionshipDefinitions
        .Load(["championships/online-league.json"], Gainline.Game.Tests.MatchCore.TeamDatabaseTests.ReadShipped, CardFixture.Database.Value)
        .Find("online-league")!;

    [Fact]
    public void TheShippedDefinitionReadsWithItsFourBandsAndSaveName()
    {
        var definition = Definition();
        Assert.Equal("OnlineLeague", definition.SaveFileName);
        Assert.Equal(4, definition.Progression.Length);
        // The difficulty test leans on the 2 given here: it changes the hard start and leaves the
        // medium start as shipped.
        Assert.Equal((2, 8), (definition.MediumDifficultyStart, definition.HardDifficultyStart));
        Assert.All(definition.Progression, b => Assert.EndsWith("_shield", b.IconName));
        Assert.NotNull(definition.EligibleTeams);
    }

    /// <summary>
    /// With equal ratings a draw is worth the user's own points plus 2 (20-20 gives 22, 0-0 gives
    /// 2) and a loss the points plus 1 (10-30 gives 11, 0-12 gives 1). The same 30-10 win counts
    /// 107 against a stronger side, 74 to 71, but 90 against a weaker one, 60 to 75. The rows with
    /// the user away must give what the mirrored home fixture gives.
    /// </summary>
    [Theory]
    // user home, home points, away points, user rating, opponent rating, score
    [InlineData(true, 20, 20, 70, 70, 22)]
    [InlineData(true, 30, 10, 71, 74, 107)]
    [InlineData(false, 10, 30, 71, 74, 107)]
    [InlineData(true, 30, 10, 75, 60, 90)]
    [InlineData(true, 10, 30, 70, 70, 11)]
    [InlineData(false, 0, 0, 70, 70, 2)]
    [InlineData(true, 0, 12, 70, 70, 1)]
    public void TheLeagueScoreOfAPlayedFixture(bool userHome, int home, int away, int mine, int opponent, int expected)
    {
        var fixture = new RugbyFixture(Definition());
        // The id goes on both the fixture and its team, so the two agree on which side is the
        // user's.
        fixture.HomeTeamId = fixture.HomeTeam.TeamId = userHome ? OnlineMode.kUserTeamId : OnlineMode.kDummyOpponentId;
        fixture.AwayTeamId = fixture.AwayTeam.TeamId = userHome ? OnlineMode.kDummyOpponentId : OnlineMode.kUserTeamId;
        fixture.HomeTeam.Score = home;
        fixture.AwayTeam.Score = away;
        Assert.Equal(expected, OnlineMode.CalculateLeaderboardScore(fixture, OnlineMode.kUserTeamId, mine, opponent));
        // A house club's drawn result of the same scores counts the same, with the weights just read.
        Assert.Equal(expected, HouseClubSquads.Points(userHome ? home : away, userHome ? away : home, mine, opponent));
    }

    /// <summary>
    /// A half goes to the even neighbour, so 70.5 falls to 70 while 71.5 rises to 72; rounding
    /// halves up would give 71 for the first. 71.4 is no half and simply goes to the nearest whole
    /// number.
    /// </summary>
    [Theory]
    [InlineData(70.5f, 70)]
    [InlineData(71.5f, 72)]
    [InlineData(71.4f, 71)]
    public void ARatingRoundsHalvesToEven(float overall, int expected)
    {
        var squad = new FranchiseSquad { TeamAttributes = new TeamData.TeamAverages(overall, overall, 800f) };
        Assert.Equal(expected, OnlineMode.Rating(squad));
    }

    /// <summary>
    /// With the shipped medium start of 2, tiers 0 and 1 give level 0, tiers 2 to 7 level 1, and
    /// tier 8 level 2, so each start belongs to the harder level. A hard start of 0 switches the
    /// top level off: tier 30 stays at 1 instead of counting as past the start.
    /// </summary>
    [Theory]
    [InlineData(0, 8, 0)]
    [InlineData(1, 8, 0)]
    [InlineData(2, 8, 1)]
    [InlineData(7, 8, 1)]
    [InlineData(8, 8, 2)]
    [InlineData(30, 0, 1)]
    public void TheComputerPlaysHarderFromTheTiersTheSettingsName(int tier, int hardStart, int expected)
    {
        var definition = Definition();
        definition.HardDifficultyStart = hardStart;
        using var mode = new OnlineMode(definition);
        mode.SaveData.Tier = tier;
        Assert.Equal(expected, mode.GetDifficulty());
    }

    /// <summary>
    /// Tier is where the band begins to apply and BaseTier is what its numbering and stars count
    /// from, so a test has to pass both when the band starts above 0.
    /// </summary>
    private static OnlineModeDefinition.ProgressionData Band(int tier, int baseTier = 0, int stars = 0, int perStar = 0) =>
        new() { Tier = tier, BaseTier = baseTier, InitialStars = stars, TiersPerStar = perStar };

    [Theory]
    [InlineData(4, 0)]
    [InlineData(5, 5)]
    [InlineData(12, 10)]
    public void ATierFallsInTheLastBandThatStartsAtOrBelowIt(int tier, int band)
    {
        var definition = new OnlineModeDefinition { Progression = [Band(0), Band(5, 5), Band(10, 10)] };
        Assert.Equal(band, definition.FindProgressionDataForTier(tier)!.Tier);
        // Holds because each band here has its base at its own start: tier 4 shows as 5 in the
        // band from 0, tier 5 as 1 in the band from 5, and tier 12 as 3 in the band from 10.
        Assert.Equal(tier - band + 1, definition.GetDisplayTier(tier));
    }

    [Fact]
    public void TiersBelowTheFirstBandShowAsTierPlusOneAndStarsCountFromTheBase()
    {
        var definition = new OnlineModeDefinition { Progression = [Band(3, 3)] };
        // With a single band from tier 3, the lookup returns null for 0, 1 and 2, and the name
        // falls back to the bare number: "1", "2" and "3".
        foreach (int tier in new[] { 0, 1, 2 })
        {
            Assert.Null(definition.FindProgressionDataForTier(tier));
            Assert.Equal((tier + 1).ToString(), definition.GetTierName(tier));
        }
        // Stars are the initial ones plus the whole steps climbed from the base: tier 5 has 1,
        // tier 8 has 1 + 3 / 2 = 2 by integer division, and tier 9 has 1 + 4 / 2 = 3.
        var band = Band(5, 5, stars: 1, perStar: 2);
        Assert.Equal([1, 2, 3], new[] { 5, 8, 9 }.Select(band.GetNumberOfStars));
        // The stand-by band gives 2 stars at tier 0 and 5 at tier 3, which fits one more star per
        // tier.
        Assert.Equal([2, 5], new[] { 0, 3 }.Select(OnlineModeDefinition.StandByBand.GetNumberOfStars));
    }

    [Fact]
    public void ABandNameReplacesNumWithTheTierWithinTheBand()
    {
        // The term has no translation, so its own text comes back with {num} filled in: tier 4 in
        // a band based on 3 is 4 - 3 + 1 = 2.
        var band = new OnlineModeDefinition.ProgressionData { Tier = 3, BaseTier = 3, I2Name = "No/SuchTerm {num}" };
        Assert.Equal("No/SuchTerm 2", band.GetDisplayName(4));
    }

    [Fact]
    public void ANewInstanceWhileOneRunsMovesItToLastAndOneAfterAnEndLeavesLastAlone()
    {
        var record = new OnlineMode.ProgressData { Tier = 4 };
        record.SetUpCompetition("league", "period-1");
        record.MatchesPlayed = 3;
        record.NextOpponentOnlineId = "someone";

        // The running period-1 is copied to the Last fields with its tier 4 and 3 matches before
        // the new id replaces it. The match count and the next opponent then start afresh, as they
        // belonged to the old instance.
        record.SetUpCompetition("league", "period-2");
        Assert.Equal(("period-1", 4, 3), (record.LastActiveInstanceId, record.LastActiveTier, record.LastMatchesPlayed));
        Assert.Equal(("period-2", 0, null), (record.CompetitionInstanceId, record.MatchesPlayed, record.NextOpponentOnlineId));

        // Ended by the hub: no running instance, so the next one leaves the ended one's figures.
        record.MatchesPlayed = 5;
        record.LastActiveInstanceId = "period-2";
        record.LastMatchesPlayed = 5;
        record.CompetitionInstanceId = null;
        // The tier now differs from the stored LastActiveTier, so the check below would see a 6
        // there if SetUpCompetition had copied the figures although no instance was running.
        record.Tier = 6;
        record.SetUpCompetition("league", "period-3");
        Assert.Equal(("period-2", 4, 5), (record.LastActiveInstanceId, record.LastActiveTier, record.LastMatchesPlayed));
        Assert.Equal(6, record.Tier);
    }

    /// <summary>
    /// The field names are searched for in the serialized bytes, so a renamed, removed or reordered
    /// field fails here. The fifteen run from UserTeamId to NextFixture; the four after them were
    /// appended and must stay behind.
    /// </summary>
    [Fact]
    public void TheProgressRecordKeepsItsFifteenFieldsInOrderThenTheAppendedOnes()
    {
        // Latin-1 turns each byte into exactly one character, so binary data between the names
        // cannot upset the search.
        string text = System.Text.Encoding.Latin1.GetString(SavedRecordCodec.Serialize(new OnlineMode.ProgressData()));
        int at = 0;
        foreach (string name in new[] { "OnlineMode+ProgressData", "UserTeamId", "Tier", "Status", "CompetitionsPlayed", "MatchesPlayed",
            "UserDeck", "CompetitionId", "CompetitionInstanceId", "LastActiveInstanceId", "LastActiveTier", "LastMatchesPlayed",
            "LastPopupInstanceId", "NextOpponentOnlineId", "NextOpponent", "NextFixture", "NextOpponentLeagueGuid",
            "NextOpponentTimePeriodMD5", "NextOpponentLeagueGameNumber", "CollectedRewardIds" })
        {
            // The search starts after the previous name, which enforces the order. It also keeps
            // "NextOpponent" from matching inside the "NextOpponentOnlineId" already passed.
            int found = text.IndexOf(name, at, StringComparison.Ordinal);
            Assert.True(found >= 0, $"\"{name}\" is not stored after position {at}");
            at = found + name.Length;
        }
    }
}

/// <summary>The online mode over a real franchise and store: extraction of downloaded squads, and what a hostile one changes.</summary>
public sealed class OnlineModeSquadTests : IDisposable
{
    private readonly CloudStoreHost _store = new();
    private readonly FranchiseTeamManager _manager;
    private readonly DerirIvav.Franchise _franchise;
    private readonly OnlineMode _mode;
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the filter that was in
    /// place before a test swaps the static one.
    /// </summary>
    private readonly Func<string?, string, string> _filter = OnlineMode.s_nameFilter;

    public OnlineModeSquadTests()
    {
        Log.FileEnabled = false;
        Rng.InitState(23);
        CardFixture.Economy();
        _manager = FranchiseFixture.Manager(FranchiseFixture.Options());
        _franchise = _manager.GetFranchise();
        var definition = (OnlineModeDefinition)ChampionshipDefinitions
            .Load(["championships/online-league.json"], Gainline.Game.Tests.MatchCore.TeamDatabaseTests.ReadShipped, CardFixture.Database.Value)
            .Find("online-league")!;
        _mode = new OnlineMode(definition);
        // The store must start empty, or a record left by another test would be loaded in place of
        // the one built here.
        Assert.False(_mode.FileExists(null));
        // The instance id equals the TimePeriodMD5 that Opponent gives its downloads, so the
        // offered squads belong to the running period.
        _mode.SetNewCompetitionId("league", "period-1");
        _mode.GetDeck();
        // Saving comes last, once the competition and the deck are set up, and gives the refusal
        // test stored bytes to compare with.
        Assert.True(_mode.Save(null));
    }

    public void Dispose()
    {
        // The filter and the log switch are static and would carry over into later tests. The
        // store goes last, after the mode and the franchise that were set up over it.
        OnlineMode.s_nameFilter = _filter;
        _mode.Dispose();
        EngineObject.DestroyImmediate(_manager.GameObject);
        Log.FileEnabled = true;
        _store.Dispose();
    }

    /// <summary>
    /// Takes the path from franchise to online deck to transferable deck, so the opponent's squad
    /// is made of the user's own players. Each call builds a new deck, which a test may edit before
    /// writing it.
    /// </summary>
    private TransferableDeck Squad()
    {
        var online = new OnlineDeck();
        online.UpdateFromFranchise(_franchise);
        var deck = new TransferableDeck();
        deck.CreateFromOnlineDeck(online);
        return deck;
    }

    private static LeagueOpponentData Opponent(byte[]? bytes, string name = "Rivals United") => new()
    {
        ReadyToBePlayed = true,
        LeagueGuid = "guid-1",
        TimePeriodMD5 = "period-1",
        LeagueGameNumber = 3,
        HomeGame = true,
        UniqueIdentifier = "rival",
        OpponentName = name,
        GameData = bytes,
    };

    /// <summary>
    /// Three cards cover the ways a name can go. Card 0 is filtered and gets its original player's
    /// first and last name back, card 1 passes unchanged, and card 2 is filtered but has a team id
    /// with no original to find, so it becomes "Player" and its shirt number. The service's team
    /// name "x" replaces the deck's own, and the abbreviation "X" follows from it.
    /// </summary>
    [Fact]
    public void AReadySquadIsRenamedFilteredAndPlayedAsTeam99987WithItsLeagueGameKept()
    {
        var deck = Squad();
        deck.Squad[0]!.LastName = "Rudeword";
        deck.Squad[1]!.LastName = "Cleanname";
        deck.Squad[2]!.OriginalTeamId = 424242;
        deck.Squad[2]!.LastName = "Rudeword";
        var original = deck.Squad[0]!.GetOriginalPlayer(_manager.TeamSource)!;
        OnlineMode.s_nameFilter = (_, text) => text.Replace("Rudeword", "********");

        Assert.True(_mode.ExtractDownloadedOpponent(Opponent(deck.Write(), "x")));

        var taken = _mode.SaveData.NextOpponent!;
        Assert.Equal(("x", "X"), (taken.TeamInfo.TeamName, taken.TeamInfo.Abbreviation));
        Assert.Equal((original.FirstName, original.LastName), (taken.Squad[0]!.FirstName, taken.Squad[0]!.LastName));
        Assert.Equal("Cleanname", taken.Squad[1]!.LastName);
        Assert.Equal("Player " + taken.Squad[2]!.ShirtNumber, taken.Squad[2]!.FullName);
        Assert.Equal(("rival", "guid-1", "period-1", 3), (_mode.SaveData.NextOpponentOnlineId, _mode.SaveData.NextOpponentLeagueGuid,
            _mode.SaveData.NextOpponentTimePeriodMD5, _mode.SaveData.NextOpponentLeagueGameNumber));
        Assert.Equal(OnlineMode.kDummyOpponentId, _mode.GetNextOpponentTeamData()!.TeamId);

        // After a restart the service's opponent record is gone: the result is still addressed to the same league game.
        using var restarted = new OnlineMode(_mode.Definition!);
        Assert.True(restarted.Load(null));
        var played = restarted.PlayedOpponent()!;
        Assert.Equal(("guid-1", "period-1", 3, "rival"), (played.LeagueGuid, played.TimePeriodMD5, played.LeagueGameNumber, played.UniqueIdentifier));
    }

    /// <summary>
    /// The service's name equals the one in the deck, so the deck's HBT is kept; in the test above
    /// the names differ and the abbreviation is made anew.
    /// </summary>
    [Fact]
    public void TheOpponentsOwnNameKeepsItsAbbreviation()
    {
        var deck = Squad();
        deck.TeamInfo.TeamName = "Harbour Town";
        deck.TeamInfo.Abbreviation = "HBT";
        Assert.True(_mode.ExtractDownloadedOpponent(Opponent(deck.Write(), "Harbour Town")));
        Assert.Equal("HBT", _mode.SaveData.NextOpponent!.TeamInfo.Abbreviation);
    }

    public static TheoryData<string> Hostile => ["truncated", "class outside the allow-list", "2 GB array", "attribute 500", "40 cards", "long name", "no data"];

    /// <summary>
    /// Works in two stages: cases that are well-formed but break a limit edit the deck before it is
    /// written, and cases that break the stream itself change the bytes afterwards. A kind found in
    /// neither switch would come back as a healthy squad.
    /// </summary>
    private byte[]? HostileBytes(string kind)
    {
        var deck = Squad();
        switch (kind)
        {
            case "attribute 500": deck.Squad[5]!.Power = 500; break;
            case "40 cards":
                while (deck.Squad.Count < 40) deck.Squad.Add(CardFixture.Card(Position.Prop, 50, shirt: 1, player: 9000 + deck.Squad.Count));
                break;
            case "long name": deck.Squad[5]!.LastName = new string('n', 10_000); break;
        }
        byte[] bytes = deck.Write();
        switch (kind)
        {
            case "truncated": return bytes[..(bytes.Length * 2 / 3)];
            case "class outside the allow-list": return Patch(bytes, "FranchiseSquad", "FranchiseSquaX");
            case "2 GB array": return WithHugeArray(bytes);
            case "no data": return null;
        }
        return bytes;
    }

    // Every mention of a class name becomes another of the same length.
    private static byte[] Patch(byte[] bytes, string from, string to)
    {
        var text = System.Text.Encoding.Latin1.GetString(bytes);
        // Without this check a class name missing from the bytes would leave them unchanged, and
        // the case would offer a good squad.
        Assert.Contains(from, text);
        return System.Text.Encoding.Latin1.GetBytes(text.Replace(from, to, StringComparison.Ordinal));
    }

    // The first single-object array record (the squad list's items) claims 2^31 - 1 elements.
    private static byte[] WithHugeArray(byte[] bytes)
    {
        var copy = (byte[])bytes.Clone();
        // A record is taken as 9 bytes: the kind at i, a four-byte id from i + 1 and a four-byte
        // length from i + 5. Since 16 also turns up in ordinary data, a hit counts only if its
        // length is between 17 and 64.
        for (int i = 0; i + 9 <= copy.Length; i++)
        {
            if (copy[i] != 16) continue;
            int length = BitConverter.ToInt32(copy, i + 5);
            if (length is < 17 or > 64) continue;
            BitConverter.GetBytes(int.MaxValue).CopyTo(copy, i + 5);
            return copy;
        }
        throw new InvalidOperationException("no array record found");
    }

    [Theory]
    [MemberData(nameof(Hostile))]
    public void AHostileSquadIsRefusedWithItsReasonAndChangesNothingOfTheUsers(string kind)
    {
        var franchiseBefore = FranchiseFixture.Bytes(_franchise.Data);
        var recordBefore = SavedRecordCodec.Serialize(_mode.SaveData);
        var storedBefore = CloudStoreHost.Stored("OnlineLeague");
        // If nothing were stored, the later comparison would be null against null and prove
        // nothing.
        Assert.NotNull(storedBefore);
        byte[]? bytes = HostileBytes(kind);

        // Starts as true so that the check for false can pass only if the extraction ran and
        // returned false.
        bool taken = true;
        var errors = CardFixture.Logged(LogLevel.Error, () => taken = _mode.ExtractDownloadedOpponent(Opponent(bytes)));

        Assert.False(taken);
        // The prefix has 43 characters, so a length above 45 demands at least three characters of
        // reason after it. Missing data need not log this message, as there is nothing to
        // deserialize.
        if (bytes != null) Assert.Contains(errors, e => e.StartsWith("Failed to deserialize downloaded opponent: ") && e.Length > 45);
        Assert.Null(_mode.SaveData.NextOpponent);
        Assert.Null(_mode.GetUserFixture());
        Assert.Equal(recordBefore, SavedRecordCodec.Serialize(_mode.SaveData));
        Assert.Equal(franchiseBefore, FranchiseFixture.Bytes(_franchise.Data));
        Assert.Equal(storedBefore, CloudStoreHost.Stored("OnlineLeague"));

        // The next squad offered is taken as usual.
        Assert.True(_mode.ExtractDownloadedOpponent(Opponent(Squad().Write())));
        Assert.NotNull(_mode.GetUserFixture());
    }
}
