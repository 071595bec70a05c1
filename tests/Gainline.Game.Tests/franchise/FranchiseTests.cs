/*
 * Checks the user's own club from its making to its matches: region, shirts, injuries, pack
 * settings and sales, and above all what is stored and when. Tests that touch storage open a
 * CloudStoreHost before they build a manager or a Franchise, and several read the record back
 * through a second Franchise to compare it with the live one. FranchiseTeamManager loads or
 * creates the club on GetFranchise, while Franchise holds the cards, confirms new ones and saves.
 * A record that cannot be read blocks saving until the user agrees to start over, and that also
 * stops a sale.
 */
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Platform.Native;
using Nimbara.Cloud;
using Nimbara.Economy;
using R = DerirIvav.Card.Rarity;

namespace Gainline.Game.Tests.Franchise;

using Franchise = DerirIvav.Franchise;

public class FranchiseTests
{
    /// <summary>
    /// The longer codes xxNZ and en_ZA give the region of their last two letters. A null code is
    /// accepted and falls to Europe, while SA and ZA fit none of the three named regions and give
    /// RestOfWorld.
    /// </summary>
    [Theory]
    [InlineData("xxNZ", FranchiseTeamInfo.Region.Pacific)]
    [InlineData("FJ", FranchiseTeamInfo.Region.Pacific)]
    [InlineData("CA", FranchiseTeamInfo.Region.Americas)]
    [InlineData("GB", FranchiseTeamInfo.Region.Europe)]
    [InlineData("", FranchiseTeamInfo.Region.Europe)]
    [InlineData(null, FranchiseTeamInfo.Region.Europe)]
    [InlineData("SA", FranchiseTeamInfo.Region.RestOfWorld)]
    [InlineData("ZA", FranchiseTeamInfo.Region.RestOfWorld)]
    [InlineData("en_ZA", FranchiseTeamInfo.Region.RestOfWorld)]
    public void ACountryCodeGivesItsHomeRegion(string? code, FranchiseTeamInfo.Region region) =>
        Assert.Equal(region, FranchiseTeamInfo.RegionOfCountryCode(code));

    /// <summary>
    /// AddEvent returns false for a name already held and leaves the list as it was; RemoveEvent
    /// returns false once the name is gone. Upper and lower case differ, so FranchiseCreated is not
    /// found where franchiseCreated is held.
    /// </summary>
    [Fact]
    public void TheTutorialLogHoldsEachNameOnceInOrder()
    {
        var log = new TutorialProgressData();
        Assert.True(log.AddEvent(TutorialConstants.kFranchiseCreated));
        Assert.True(log.AddEvent(TutorialConstants.kMatchPlayed));
        Assert.False(log.AddEvent(TutorialConstants.kFranchiseCreated));
        Assert.Equal(["franchiseCreated", "matchPlayed"], log.EventLog);
        Assert.False(log.HasEventFired("FranchiseCreated"));
        Assert.True(log.RemoveEvent("matchPlayed"));
        Assert.False(log.RemoveEvent("matchPlayed"));
        Assert.Equal(["franchiseCreated"], log.EventLog);
    }

    [Fact]
    public void AStadiumBuildIsClearedOnlyByItsOwnIdOrNone()
    {
        var stadium = new FranchiseStadium();
        Assert.False(stadium.WasBuildingItem());
        stadium.SetBuildItem("StadiumLevel2");
        // Another item's id leaves the pending build alone, so a clear meant for level 3 cannot
        // cancel level 2.
        stadium.ClearBuildItem("StadiumLevel3");
        Assert.Equal("StadiumLevel2", stadium.GetBuildItem());
        Assert.False(stadium.IsItemComplete());
        stadium.ClearBuildItem("");
        Assert.False(stadium.WasBuildingItem());
    }

    /// <summary>
    /// Player ids are unique from 500 up, but shirts run from 20 to 89 and then repeat: card 70 has
    /// shirt 20 again. The caller disposes the franchise.
    /// </summary>
    private static Franchise WithCollection(int cards)
    {
        var franchise = new Franchise();
        for (int i = 0; i < cards; i++) franchise.Cards.Add(CardFixture.Card(PlayerPosition.Position.Wing, shirt: 20 + i % 70, player: 500 + i));
        return franchise;
    }

    /// <summary>
    /// A collection of 73 is the largest that confirms. At 74 ConfirmPlayers returns false, logs
    /// the refusal and leaves the card provisional.
    /// </summary>
    [Theory]
    [InlineData(73, true)]
    [InlineData(74, false)]
    public void NewCardsAreConfirmedOnlyWhileTheCollectionHoldsAtMost73(int cards, bool confirms)
    {
        using var franchise = WithCollection(cards);
        franchise.Cards[0]!.Provisional = true;
        var refusals = CardFixture.Logged(LogLevel.Info, () => Assert.Equal(confirms, franchise.ConfirmPlayers()));
        Assert.Equal(!confirms, franchise.HasTooManyPlayers());
        Assert.Equal(!confirms, franchise.Cards[0]!.Provisional);
        Assert.Equal(!confirms, refusals.Contains("Too many players. Can't confirm new players."));
    }

    /// <summary>
    /// Cards are confirmed in collection order, so the first centre keeps 12 and the second,
    /// finding it taken, gets another number. That number must also avoid 7, worn in the squad,
    /// because squad and collection share one set of shirts.
    /// </summary>
    [Fact]
    public void TwoProvisionalCardsWantingOneShirtGetItAndAFreeOne()
    {
        Rng.InitState(3);
        using var franchise = new Franchise();
        franchise.Squad.Add(CardFixture.Card(PlayerPosition.Position.Wing, shirt: 7, player: 1));
        var first = CardFixture.Card(PlayerPosition.Position.Centre, shirt: 12, player: 2);
        var second = CardFixture.Card(PlayerPosition.Position.Centre, shirt: 12, player: 3);
        first.Provisional = second.Provisional = true;
        franchise.Cards.Add(first);
        franchise.Cards.Add(second);
        Assert.True(franchise.ConfirmPlayers());
        Assert.Equal(12, first.ShirtNumber);
        Assert.NotEqual(12, second.ShirtNumber);
        Assert.NotEqual(7, second.ShirtNumber);
        Assert.False(first.Provisional || second.Provisional);
    }

    /// <summary>
    /// All three cards start with 3 matches of injury and end with 0, 3 and 2. The Bronze squad
    /// card is rolled again, the squad card of Initial rarity is passed over, and the collected
    /// card heals by one match.
    /// </summary>
    [Fact]
    public void AfterAMatchSquadCardsRollAnewCollectionCardsHealAndFirstCardsKeepTheirCount()
    {
        using var store = new CloudStoreHost();
        var economy = CardFixture.Economy();
        // No injury chance: every roll is 0, so a squad card's 3 shows the roll replaced it.
        economy.InjuryChance = "noSuchKey";
        economy.LoadSettings(_ => "{\"InjuryMinGames\": \"injuryMinGames\", \"InjuryMaxGames\": \"injuryMaxGames\"}");
        using var franchise = new Franchise();
        // Nothing is stored at the start, so the record found at the end was written by
        // OnMatchEnded, which saves even when it is given no match.
        Assert.False(franchise.FileExists());
        var squadCard = CardFixture.Card(PlayerPosition.Position.Wing, shirt: 2, player: 1, rarity: R.Bronze);
        var first = CardFixture.Card(PlayerPosition.Position.Wing, shirt: 3, player: 2, rarity: R.Initial);
        var collected = CardFixture.Card(PlayerPosition.Position.Wing, shirt: 4, player: 3, rarity: R.Bronze);
        squadCard.InjuredMatches = first.InjuredMatches = collected.InjuredMatches = 3;
        franchise.Squad.Add(squadCard);
        franchise.Squad.Add(first);
        franchise.Cards.Add(collected);

        franchise.OnMatchEnded(null!);

        Assert.Equal((0, 3, 2), (squadCard.InjuredMatches, first.InjuredMatches, collected.InjuredMatches));
        Assert.NotNull(CloudStoreHost.Stored(Franchise.kDefaultSaveDataName));
    }

    /// <summary>
    /// A first start fills the 17 squad slots with Initial cards of low-rated club players, each
    /// preferring its slot's position, and stores the club without a separate Save call. The
    /// restart must then give the same bytes, which shows that an existing record is loaded and not
    /// made anew.
    /// </summary>
    [Fact]
    public void AFirstStartMakesAClubOfFirstCardsThatARestartLoadsEqual()
    {
        using var store = new CloudStoreHost();
        // The override is static, so the finally block has to clear it or later tests would keep
        // this country.
        NimbaraNative.DeviceOverrides.CountryCode = "xxNZ";
        try
        {
            Rng.InitState(46);
            var manager = FranchiseFixture.Manager(FranchiseFixture.Options());
            var franchise = manager.GetFranchise();
            Assert.True(manager.NeedsInitialEdit);
            Assert.Equal(FranchiseTeamInfo.Region.Pacific, franchise.TeamInfo.HomeRegion);
            Assert.InRange(franchise.TeamInfo.KitSelection, 0, 8);
            Assert.InRange(franchise.TeamInfo.AlternativePrimaryColourIndex, 0, 11);

            var squad = franchise.Squad;
            Assert.Equal(17, squad.Count);
            var database = CardFixture.Database.Value;
            for (int slot = 0; slot < 17; slot++)
            {
                var card = squad[slot]!;
                Assert.Equal(R.Initial, card.RarityType);
                Assert.True(card.Overall <= 55f, $"{card} is over 55");
                Assert.True(card.Potential <= 60, $"{card} has potential {card.Potential}");
                var player = database.FindTeamById(card.OriginalTeamId)!.FindPlayerById(card.OriginalPlayerId)!;
                Assert.Equal(FranchiseSquad.SlotPositions[slot], new PlayerPosition(player.PreferredPosition, player.PreferredSide));
                Assert.Equal(RugbyConstants.kTeamTypeClub, database.FindTeamById(card.OriginalTeamId)!.TeamType);
            }
            Assert.Equal(17, squad.Select(c => c!.ShirtNumber).Distinct().Count());
            var captain = Assert.Single(squad, c => c!.Role == RugbyConstants.SquadRole.Captain)!;
            // The captain is the best of the first 13 slots, the starters; a better card among the
            // 4 behind them does not count.
            Assert.Equal(squad.Take(13).Max(c => c!.Overall), captain.Overall);
            byte[] saved = FranchiseFixture.Bytes(franchise.Data);
            UnityDestroy(manager);

            store.Restart();
            var again = FranchiseFixture.Manager().GetFranchise();
            Assert.Equal(saved, FranchiseFixture.Bytes(again.Data));
        }
        finally
        {
            NimbaraNative.DeviceOverrides.CountryCode = null;
        }
    }

    private static void UnityDestroy(Component component) => EngineObject.DestroyImmediate(component.GameObject);

    /// <summary>
    /// The unreadable bytes stay under their own name and are also copied to a backup name, while
    /// the user gets a new club of 17 cards to go on with. Save returns false until
    /// ConfirmStartOver is called; after that it may overwrite the record, and the new club reads
    /// back byte for byte.
    /// </summary>
    [Fact]
    public void AnUnreadableFranchiseIsKeptAsideAndOnlyTheUsersChoiceReplacesIt()
    {
        using var store = new CloudStoreHost();
        byte[] garbage = [1, 2, 3, 4, 5, 6, 7, 8, 9];
        CloudStoreHost.Put(Franchise.kDefaultSaveDataName, garbage);
        var manager = FranchiseFixture.Manager();
        var franchise = manager.GetFranchise();

        Assert.True(franchise.HoldsUnreadableSave);
        Assert.True(manager.NeedsInitialEdit);
        Assert.Equal(17, franchise.Squad.Count);
        Assert.Equal(garbage, CloudStoreHost.Stored(Franchise.kDefaultSaveDataName));
        Assert.Equal(garbage, CloudStoreHost.Stored(Franchise.kDefaultSaveDataName + GameStateRecord<Franchise.SaveData>.kBackupSuffix,
            Franchise.kDefaultSaveDataName));
        Assert.False(franchise.Save());
        Assert.Equal(garbage, CloudStoreHost.Stored(Franchise.kDefaultSaveDataName));

        Assert.True(franchise.ConfirmStartOver());
        Assert.False(franchise.HoldsUnreadableSave);
        Assert.True(franchise.Save());
        using var reread = new Franchise();
        Assert.True(reread.Load());
        Assert.Equal(FranchiseFixture.Bytes(franchise.Data), FranchiseFixture.Bytes(reread.Data));
    }

    /// <summary>
    /// A franchise registers one reload listener. Loading a second franchise must release the first
    /// one's, so the count stays one above the start; two above would mean that the replaced club
    /// still reacts to reloads.
    /// </summary>
    [Fact]
    public void AReplacedFranchiseStopsListeningAndTheNewOneIsTheActiveDeck()
    {
        using var store = new CloudStoreHost();
        var manager = FranchiseFixture.Manager();
        int listeners = GameStateReload.ListenerCount;
        var first = manager.GetFranchise();
        Assert.Equal(listeners + 1, GameStateReload.ListenerCount);
        var second = manager.LoadOrCreateFranchise(null);
        Assert.NotSame(first, second);
        Assert.Equal(listeners + 1, GameStateReload.ListenerCount);
        // The first GetFranchise stored the club it made, so this load finds it and asks for no
        // first edit.
        Assert.False(manager.NeedsInitialEdit);
        Assert.Same(second, Deck.GetActiveDeck());
    }

    /// <summary>
    /// Save turns a failed write into a logged error and a false result, so a caller has to look at
    /// the result to know that it failed.
    /// </summary>
    [Fact]
    public void ASaveThatFailsIsLoggedAndReportedNotThrown()
    {
        using var store = new CloudStoreHost();
        using var franchise = new Franchise();
        Assert.False(franchise.Load());
        // A card list holding a card of a type the stored form does not know cannot be written.
        franchise.Cards.Add(new UnstorableCard());
        var errors = CardFixture.Logged(LogLevel.Error, () => Assert.False(franchise.Save()));
        Assert.NotEmpty(errors);
    }

    private sealed class UnstorableCard : PlayerCard
    {
        public UnstorableCard() : base(R.Common, false)
        {
        }
    }

    /// <summary>
    /// Places in the threshold array follow the rarities, and the four keys fill places 2 to 5. The
    /// key noBronze is missing and the third key is null, so 60 and 80 must come from the defaults.
    /// An overall of 65 is at least 60 and under 70, which makes it Bronze.
    /// </summary>
    [Fact]
    public void PackSettingsDefaultTheirSizeAndThresholdsWhenKeysAreMissing()
    {
        using var store = new CloudStoreHost();
        var manager = FranchiseFixture.Manager();
        var shipped = manager.GetEconomyPackSettings();
        Assert.Equal(3, shipped.PackSize);
        Assert.Equal([0, 0, 60, 70, 80, 90], shipped.RarityThreshold);

        var bare = new GameObject("Other").AddComponent<FranchiseTeamManager>();
        bare.EconomyPackSizeKey = "noPackSize";
        bare.ThresholdKey = ["noBronze", "raritySilver", null, "rarityLegendary"];
        List<string> warnings = [];
        var settings = default(EconomyPackSettings);
        warnings = CardFixture.Logged(LogLevel.Warning, () => settings = bare.GetEconomyPackSettings());
        Assert.Equal(3, settings!.PackSize);
        Assert.Equal([0, 0, 60, 70, 80, 90], settings.RarityThreshold);
        Assert.Contains("Can't find key-value for noPackSize, defaulting to 3", warnings);
        Assert.Equal(R.Bronze, settings.GetRarityForOverall(65f));
    }

    /// <summary>
    /// An index outside the table gets fixed answers and does not throw: black, the White clash
    /// group and no texture name. Here the table holds 2 colours, so 12 lies well past its end.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(12)]
    public void AColourOutsideTheTableIsBlack(int index)
    {
        using var host = new HeadlessHost();
        var manager = new GameObject("M").AddComponent<FranchiseTeamManager>();
        manager.TeamColours = [Color.White, new Color(1f, 0f, 0f, 0.5f)];
        manager.ClashGroups = [KitClash.ColorGroup.White, KitClash.ColorGroup.Red];
        Assert.Equal(Color.Black, manager.GetColour(index));
        Assert.Equal(KitClash.ColorGroup.White, manager.GetClashGroup(index));
        Assert.Null(manager.GetKitTextureName(index));
        // A see-through table colour is made opaque, in the table too.
        Assert.Equal(new Color(1f, 0f, 0f, 1f), manager.GetColour(1));
        Assert.Equal(1f, manager.TeamColours[1].A);
    }

    /// <summary>
    /// A card can be sold from the collection but not from the squad, and not if its rarity is
    /// Initial. The payment comes after the save, so a sale that could not be stored pays nothing.
    /// </summary>
    [Fact]
    public void SellingPaysTheSalePriceAfterTheSaveAndRefusesFirstAndSquadCards()
    {
        using var store = new CloudStoreHost();
        CardFixture.Economy();
        var manager = FranchiseFixture.Manager();
        var franchise = manager.GetFranchise();
        var training = CurrencyCollection.TryGetCurrency("Training")!;
        long before = training.Balance;

        var squadCard = franchise.Squad[0]!;
        Assert.False(manager.SellPlayer(squadCard));
        var first = CardFixture.Card(PlayerPosition.Position.Wing, shirt: 40, player: 900, rarity: R.Initial);
        var common = CardFixture.Card(PlayerPosition.Position.Wing, overall: 59.4f, shirt: 41, player: 901, rarity: R.Common);
        franchise.Cards.Add(first);
        franchise.Cards.Add(common);
        // The built card may miss 59.4 slightly, so a range is checked. The price below, 590, is
        // ten times the whole part, 59; the fraction adds nothing.
        Assert.InRange(common.Overall, 59f, 59.99f);
        Assert.False(manager.SellPlayer(first));

        Assert.True(manager.SellPlayer(common));
        Assert.Equal(before + 590, training.Balance);
        Assert.DoesNotContain(common, franchise.Cards);
        using var reread = new Franchise();
        Assert.True(reread.Load());
        // The one card left in the stored collection is the refused first card, so the sale itself
        // reached storage.
        Assert.Single(reread.Cards);
        Assert.False(manager.SellPlayer(common));
    }

    /// <summary>
    /// The unreadable record makes the save fail, and the sale depends on the save. A Silver card
    /// in the collection could otherwise be sold, so the failed save alone has to keep the card in
    /// place and the balance unchanged.
    /// </summary>
    [Fact]
    public void ASaleWhoseSaveIsRefusedKeepsTheCardAndPaysNothing()
    {
        using var store = new CloudStoreHost();
        CardFixture.Economy();
        CloudStoreHost.Put(Franchise.kDefaultSaveDataName, [9, 9, 9, 9]);
        var manager = FranchiseFixture.Manager();
        var franchise = manager.GetFranchise();
        var training = CurrencyCollection.TryGetCurrency("Training")!;
        long before = training.Balance;
        var card = CardFixture.Card(PlayerPosition.Position.Wing, overall: 70f, shirt: 41, player: 901, rarity: R.Silver);
        franchise.Cards.Add(card);

        Assert.False(manager.SellPlayer(card));
        Assert.Same(card, Assert.Single(franchise.Cards));
        Assert.Equal(before, training.Balance);
    }
}

public class FranchiseMatchTests
{
    [Fact]
    public void TheFranchisePlaysAHeadlessMatchAsClub99997AndSavesItsCardsAfterIt()
    {
        using var store = new CloudStoreHost();
        Gainline.Engine.Log.FileEnabled = false;
        Gainline.Engine.Rng.InitState(99);
        CardFixture.Economy();
        var manager = FranchiseFixture.Manager(FranchiseFixture.Options());
        var franchise = manager.GetFranchise();
        franchise.TeamInfo.TeamName = "Harbour Town";
        franchise.TeamInfo.PrimaryColourIndex = 1;
        franchise.TeamInfo.AlternativePrimaryColourIndex = 11;
        franchise.Data.Tier = 2;

        // GetTeamData puts the franchise's name, tier, squad and colours on a team separate from
        // BaseTeam. Writing them into the base would change the template for later calls, so the
        // checks below expect it to keep its id 1, its Blue kit and its name.
        var team = manager.GetTeamData()!;
        Assert.Equal(FranchiseTeamManager.kFranchiseTeamId, team.TeamId);
        Assert.Equal(("Harbour Town", 2, 17), (team.FullTeamName, team.Tier, team.Roster!.Length));
        Assert.Equal(franchise.Squad.Select(c => c!.ModifiedPlayerId), team.Roster.Select(p => p!.PlayerId));
        // Colour index 1 gives the first kit the DarkBlue group, and the alternative index 11
        // gives the second kit White.
        Assert.Equal((KitClash.ColorGroup.DarkBlue, KitClash.ColorGroup.White), (team.Kits[0]!.ClashGroup, team.Kits[1]!.ClashGroup));
        Assert.All(team.Kits, k => Assert.True(k!.TextureIsColourised));
        // The base team is untouched.
        Assert.Equal(1, manager.BaseTeam!.TeamId);
        Assert.Equal(KitClash.ColorGroup.Blue, manager.BaseTeam.Kits[0]!.ClashGroup);
        Assert.Equal("Your Club", manager.BaseTeam.FullTeamName);
        Assert.Equal("Stadium_Community", team.StadiumSceneName);

        var match = FranchiseFixture.PlayHeadless(store.Host, CardFixture.Database.Value.FindTeamById(1005), team, seconds: 60);

        // The test makes this call itself once the match is over. It adds 1 to Played for each of
        // the 13 starters and then saves, which the second Franchise confirms by reading equal
        // bytes.
        franchise.OnMatchEnded(match);

        Assert.True(franchise.Squad.Take(13).All(c => c!.Stats!.Played == 1), "a starter's match was not counted");
        using var reread = new Franchise();
        Assert.True(reread.Load());
        Assert.Equal(FranchiseFixture.Bytes(franchise.Data), FranchiseFixture.Bytes(reread.Data));
    }
}
