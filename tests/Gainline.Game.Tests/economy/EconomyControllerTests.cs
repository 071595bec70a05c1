/*
 * Checks the economy controller's buying, rushing, equipping, lookups and texts. Most tests run on
 * EconomyFixture's small catalogue, whose round prices and times make the expected balances easy
 * to work out by hand. They act through the controller and then read items, balances and captured
 * log lines. One test leaves the fixture aside and loads the shipped catalogue and settings, to
 * prove that the names in the settings resolve to real entries. Another restarts the fixture to
 * prove that purchases are kept.
 */
using DerirIvav;
using Gainline.Engine;
using Gainline.Game.Tests.Franchise;
using Gainline.Game.Tests.MatchCore;
using Nimbara.Economy;

namespace Gainline.Game.Tests.Economy;

public class EconomyControllerTests
{
    /// <summary>
    /// The first performance number of the equipped items adds up to the boost: seats_10 gives 12,
    /// jumbotron_03 gives 3 and stadium_01 gives 0, so 15%. The base income of 50 then becomes
    /// 57.5, and the fraction is dropped to give 57.
    /// </summary>
    [Fact]
    public void ArenaItemsEquipByNaturalOrderAndTheEquippedOnesRaiseTheGameDayIncome()
    {
        using var economy = new EconomyFixture();
        var c = economy.Economy;
        Assert.Equal((0, 50), (c.GetUserIncomeBoostPercent(), c.GetUserStadiumGameDayIncome()));
        Assert.Null(c.GetUserJumbotronModelIndex());
        var reported = CardFixture.Logged(LogLevel.Info, () => Assert.Null(c.GetUserStadiumItemName()));

        Assert.True(c.BuyItem("seats_10"));
        Assert.True(c.BuyItem("seats_9"));
        Assert.True(c.BuyItem("jumbotron_03"));
        Assert.True(c.BuyItem("stadium_01"));
        // Puts the weaker seats in the slot by hand, so the next call has to replace them. A plain
        // text comparison would rank seats_9 above seats_10 and leave them there.
        c.GetVirtualItem("seats_9")!.Inventory!.Slots["Seats0"].EquipItem(c.GetVirtualItem("seats_9")!);
        c.EquipHighestOwnedPerArenaStoreGroup();

        Assert.True(c.GetVirtualItem("seats_10")!.IsEquipped);
        // The model index counts from zero, so jumbotron_03 gives 2.
        Assert.Equal(2, c.GetUserJumbotronModelIndex());
        Assert.Equal("stadium_01", c.GetUserStadiumItemName());
        Assert.Equal((15, 57), (c.GetUserIncomeBoostPercent(), c.GetUserStadiumGameDayIncome()));
        // Seats, seats and jumbotron cost one blueprint each, and stadium_01 costs nothing.
        Assert.Equal(50 - 3, economy.Balance("Blueprints"));
    }

    /// <summary>
    /// stadium_01 has no build time and is equipped on purchase, while stadium_02 takes an hour and
    /// leaves the slot as it was. The fixture's clock stands still, so only the rush can finish it.
    /// </summary>
    [Fact]
    public void AnItemStillBeingBuiltIsNotEquippedUntilItIsRushedAndCompleted()
    {
        using var economy = new EconomyFixture();
        var c = economy.Economy;
        Assert.True(c.BuyItem("stadium_01"));
        Assert.True(c.GetVirtualItem("stadium_01")!.IsEquipped);
        Assert.False(c.IsUndeliveredItemInArenaStore());

        Assert.True(c.BuyItem("stadium_02"));
        var built = c.GetVirtualItem("stadium_02")!;
        Assert.False(built.IsEquipped);
        Assert.Same(built, c.GetUndeliveredItemInArenaStore());
        Assert.True(c.IsUndeliveredItemInArenaStoreGroup("Stadium"));
        Assert.Equal(TimeSpan.FromHours(1), c.GetDeliveryTime("stadium_02"));
        // An unknown id gives a zero time rather than an exception, the same answer as for an item
        // without a build time.
        Assert.Equal(TimeSpan.Zero, c.GetDeliveryTime("nothing"));

        // The user's stadium stays while it is not empty; a completed one is equipped on request.
        c.EquipHighestOwnedPerArenaStoreGroup();
        Assert.Equal("stadium_01", c.GetUserStadiumItemName());
        Assert.True(c.CanRushBuyItem("stadium_02"));
        Assert.True(c.RushBuyItem("stadium_02"));
        // The full hour is still to go, and the catalogue charges one puck for every 300 seconds,
        // so 3600 / 300 = 12.
        Assert.Equal(100 - 12, economy.Balance("GoldenPucks"));
        c.EquipCompletedStadium("stadium_02");
        Assert.Equal("stadium_02", c.GetUserStadiumItemName());
        // stadium_02 brings 10%, so 50 becomes 55.
        Assert.Equal((10, 55), (c.GetUserIncomeBoostPercent(), c.GetUserStadiumGameDayIncome()));
    }

    /// <summary>
    /// Goes through the refusals: a price above the balance, an unknown id, a null item and a rush
    /// on something that is not being built. The balances are taken first and compared last, so a
    /// charge by any step in between would show.
    /// </summary>
    [Fact]
    public void AFailedBuyChangesNoBalanceAndMissingEntriesAreRefusedWithTheirLogs()
    {
        using var economy = new EconomyFixture();
        var c = economy.Economy;
        var before = new[] { "Cash", "GoldenPucks", "Blueprints" }.Select(economy.Balance).ToArray();
        var info = CardFixture.Logged(LogLevel.Info, () =>
        {
            // clubshop_01 costs 100,000 blueprints against a balance of 50. The order of these
            // four calls is the order of the expected log lines.
            Assert.False(c.BuyItem("clubshop_01"));
            Assert.False(c.BuyItem("nothing"));
            Assert.False(c.RushBuyItem((VirtualItem?)null));
            Assert.False(c.BuyItemVariable("nothing", 3));
        });
        // The framework's own lines are filtered out, so only the controller's messages are
        // compared.
        Assert.Equal(["Cannot buy clubshop_01", "No itemInfo found", "No item found", "No itemInfo found"], info.Where(l => !l.StartsWith("NimbaraNative")));
        var errors = CardFixture.Logged(LogLevel.Error, () =>
        {
            Assert.False(c.CanBuyItem("nothing"));
            // stadium_02 is in the catalogue but has not been bought, so there is no item to rush
            // and the lookup reports it like an unknown id.
            Assert.False(c.CanRushBuyItem("stadium_02"));
        });
        Assert.Equal(["Couldn't find nothing", "Couldn't find stadium_02"], errors);
        Assert.False(c.CanBuyItem("clubshop_01"));
        Assert.True(c.CanBuyItemVariable("seats_9", 99));
        Assert.Equal(before, new[] { "Cash", "GoldenPucks", "Blueprints" }.Select(economy.Balance).ToArray());
    }

    /// <summary>
    /// The owner passed in matters only until an entry has been found; after that the id alone
    /// finds it. The misses have to be asked before the hits here, because a filled cache would
    /// answer them.
    /// </summary>
    [Fact]
    public void TheLookupCachesAreKeyedByIdAlone()
    {
        using var economy = new EconomyFixture();
        var c = economy.Economy;
        var cash = c.GetCashCurrency()!;
        var pucks = c.GetPucksCurrency()!;
        Assert.Same(cash, c.GetCurrency("Cash"));
        Assert.Same(cash, c.GetCurrency(CurrencyType.Cash));
        Assert.Same(pucks, c.GetCurrency(CurrencyType.Pucks));
        Assert.Null(c.GetCurrency((CurrencyType)7));
        Assert.Null(c.GetCurrency("FreeRewardsAvailable"));
        // No such currency in this catalogue: null, asked again next time.
        Assert.Null(c.GetMedicalCurrency());

        // Swap gives Cash, so asking through pucks finds nothing, and that miss is not remembered.
        // Once it is found through cash, the same object comes back for pucks and even for a null
        // currency.
        Assert.Null(c.GetCurrencyExchange(pucks, "Swap"));
        var swap = c.GetCurrencyExchange(cash, "Swap");
        Assert.NotNull(swap);
        Assert.Same(swap, c.GetCurrencyExchange(pucks, "Swap"));
        Assert.Same(swap, c.GetCurrencyExchange(null, "Swap"));
        var info = CardFixture.Logged(LogLevel.Info, () => Assert.Null(c.GetItemIAP(c.GetVirtualItemInfo("seats_9"), "UnlimitedEnergyShort")));
        Assert.Equal(["No iap found: UnlimitedEnergyShort"], info);
        var pass = c.GetItemIAP(c.GetVirtualItemInfo("UnlimitedEnergyShort"), "UnlimitedEnergyShort");
        Assert.NotNull(pass);
        // The pass is cached by now, so no item is needed to find it again.
        Assert.Same(pass, c.GetItemIAP(null, "UnlimitedEnergyShort"));
        Assert.Equal("Currency/Pucks", c.GetCurrencyI2Term(pucks));
        Assert.Equal("Currency/Blueprints", c.GetCurrencyI2Term(c.GetArenaCurrency()));
        // Energy has no display term. The caller gets an empty string and an error is logged.
        var errors = CardFixture.Logged(LogLevel.Error, () => Assert.Equal("", c.GetCurrencyI2Term(EnergyController.Instance!.Currency)));
        Assert.Equal(["Couldn't find Currency ID"], errors);
    }

    /// <summary>
    /// The balances before the restart are 88 pucks (100 - 12 for the rush), 39 blueprints (50 - 10
    /// - 1), 1000 cash and no energy. The clock does not move over the restart, so no energy can
    /// grow back and blur the comparison.
    /// </summary>
    [Fact]
    public void PurchasesRushesAndMatchChargesSurviveARestart()
    {
        using var economy = new EconomyFixture();
        Assert.True(economy.Economy.BuyItem("stadium_02"));
        Assert.True(economy.Economy.RushBuyItem("stadium_02"));
        Assert.True(economy.Economy.BuyItem("seats_9"));
        economy.Energy.PlayGame();
        var balances = new[] { "Cash", "GoldenPucks", "Blueprints", "Energy" }.Select(economy.Balance).ToArray();
        Assert.Equal(0, balances[3]);

        economy.Restart();

        Assert.Equal(balances, new[] { "Cash", "GoldenPucks", "Blueprints", "Energy" }.Select(economy.Balance).ToArray());
        Assert.True(economy.Economy.GetVirtualItem("stadium_02")!.IsDelivered);
        Assert.True(economy.Economy.GetVirtualItem("seats_9")!.IsEquipped);
        Assert.False(economy.Energy.CanPlayGame);
    }

    /// <summary>
    /// Digit runs compare by value, so item_2 comes before item_10 although the text order is the
    /// reverse. A name that is a prefix of another comes first, as with item and item_10 before
    /// item_10b.
    /// </summary>
    [Fact]
    public void NaturalOrderReadsDigitRunsAsNumbers()
    {
        string[] ids = ["item_10", "item_9", "item_01", "item_2", "item", "jumbotron_04", "item_10b"];
        Assert.Equal(["item", "item_01", "item_2", "item_9", "item_10", "item_10b", "jumbotron_04"], ids.Order(Comparer<string>.Create(NaturalOrder.Compare)));
    }

    /// <summary>
    /// Guards the shipped data against renames: a setting or id that no longer matches the
    /// catalogue fails here by name. It uses a plain store host, because EconomyFixture would put
    /// its own catalogue in place of the shipped one.
    /// </summary>
    [Fact]
    public void TheShippedSettingsNameWhatTheCatalogueHolds()
    {
        using var store = new CloudStoreHost();
        var c = CardFixture.Economy();
        var groups = VirtualItemInfoCollection.VirtualItemGroups.Select(g => g!.GroupID).ToHashSet();
        // Reflection picks up each public string field, so a new setting is checked without
        // touching this test, provided its name follows the endings tested below.
        foreach (var field in typeof(EconomyController).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance).Where(f => f.FieldType == typeof(string)))
        {
            string setting = field.Name;
            var value = (string?)field.GetValue(c);
            Assert.False(string.IsNullOrEmpty(value), setting);
            // The field's name decides where its value is looked up: currencies, item groups,
            // items, and otherwise the key values. A new setting that matches none of the endings
            // is therefore taken for a key value.
            bool found = setting.EndsWith("CurrencyName") ? CurrencyCollection.TryGetCurrency(value) != null
                : setting.EndsWith("GroupName") ? groups.Contains(value!)
                : setting.EndsWith("Key") || setting.EndsWith("ItemName") || setting.StartsWith("PromoteTo") ? c.GetVirtualItemInfo(value) != null
                : KeyValues.GetKeyValue(value, int.MinValue) != int.MinValue;
            Assert.True(found, $"{setting} names {value}, which the catalogue lacks");
        }
        // A reward pack is three items, one for each stage, named by pack type plus stage. The
        // type must also be readable back from the timer item's id.
        foreach (var type in new[] { "MatchBronze", "MatchSilver", "MatchGold", "Bronze", "Silver", "Gold", "Legendary", "NationalEngland", "NationalAustralian" })
        {
            foreach (var stage in new[] { "PackLocked", "PackTimer", "PackDelivered" })
                Assert.True(c.GetVirtualItemInfo(type + stage)?.ItemGroupID == "RewardPacks", type + stage);
            Assert.True(c.GetDeliveryTime(type + "PackTimer") >= TimeSpan.FromHours(3));
            Assert.Equal(type, Pack.GetPackTypeFromPrefixMatch(type + "PackTimer").ToString());
        }
        Assert.Equal(4, InventoryCollection.Root!.GetInventoryGroup("RewardPacks").Slots.SlotCount);
        Assert.Equal(1, InventoryCollection.Root!.GetInventoryGroup("UnlimitedEnergy").Slots.SlotCount);
        var pucks = c.GetPucksCurrency()!;
        foreach (var currency in new[] { "Cash", "Contracts", "Training", "Medical" })
            Assert.Equal(4, c.GetCurrency(currency)!.CurrencyExchanges.Count(x => x!.TakenCurrency.Currency == pucks));
        Assert.Equal(5, pucks.InAppPurchases.Count());
        Assert.Equal(3, c.GetCashCurrency()!.InAppPurchases.Count());
        // Every arena item: a blueprint price, a build time with a pucks rush above the first, income and advantage.
        foreach (var (group, prefix, count) in new[] { ("Stadium", "stadium", 6), ("Seats", "seats", 5), ("Jumbotrons", "jumbotron", 4), ("ClubShops", "clubshop", 4), ("FastFood", "fastfood", 4) })
        {
            // Ids are numbered from 01 with two digits, so the loop also fails if a number in the
            // run is left out.
            for (int n = 1; n <= count; n++)
            {
                var item = c.GetVirtualItemInfo($"{prefix}_{n:00}");
                Assert.True(item?.ItemGroupID == group, $"{prefix}_{n:00}");
                Assert.Equal(2, item!.GamePerformanceData!.Length);
                Assert.Same(c.GetArenaCurrency(), item.PurchaseCurrency.Currency);
                Assert.Equal(n > 1, item.DeliveryTime > TimeSpan.Zero && item.RushCurrency == c.GetPucksCurrency());
                Assert.NotEqual("", EconomyController.GetArenaVirtualItemI2Text(item.ID));
            }
        }
        // A term that has no text comes back as the term itself, so a difference from it proves
        // that the pack has a name.
        foreach (var type in Enum.GetValues<PackType>()) Assert.NotEqual($"CardPackInfo/{type}CardPack", EconomyController.GetPackI2Text(type.ToString()));
        var energy = new GameObject("Energy").AddComponent<EnergyController>();
        Assert.Equal((9, TimeSpan.FromMinutes(10)), (energy.RegenerationMaximum, energy.SingleUnitRegenerationTime));
        Assert.Equal((1, 6, 24), (energy.UnlimitedShortDurationHours, energy.UnlimitedMediumDurationHours, energy.UnlimitedLongDurationHours));
        Assert.All(new[] { "UnlimitedEnergyShort", "UnlimitedEnergyMed", "UnlimitedEnergyLong" }, id => Assert.NotNull(c.GetItemIAP(c.GetVirtualItemInfo(id), id)));
        Assert.NotNull(energy.RefillExchange);
        // The card prices come from the shipped catalogue too. Three injured matches give a
        // medical cost of 3.
        var card = new PlayerCard(Card.Rarity.Bronze, false) { InjuredMatches = 3 };
        Assert.Equal((2L, 2), (card.GetContractRenewalInfo().Cost, card.GetContractRenewalInfo().Seasons));
        Assert.Equal(3L, card.GetMedicalItem().Cost);
        Assert.NotNull(card.GetQualityUpgradeInfo().VItem);
        Assert.NotNull(card.GetRenameInfo().VItem);
        var spec = PackSpecification.Load(TeamDatabaseTests.ReadShipped)!;
        Assert.Equal(16, Enum.GetValues<PackType>().Count(t => spec.FindRow(t, "") != null));
    }

    /// <summary>
    /// The two lookups answer differently when there is no text: a pack name falls back to its
    /// term, an arena item to an empty string. The shipped settings test relies on both to detect a
    /// text that is not there.
    /// </summary>
    [Fact]
    public void ThePackNameIsItsTermWhenTheTermHasNoText()
    {
        Assert.Equal("CardPackInfo/WoodenCardPack", EconomyController.GetPackI2Text("Wooden"));
        Assert.Equal("", EconomyController.GetArenaVirtualItemI2Text("no_item"));
    }
}
