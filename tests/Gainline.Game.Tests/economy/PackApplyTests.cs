/*
 * Checks that applying a pack pays out its contents once and saves them, that the pack stays
 * unconsumed while a manager it needs is missing, and that the franchise manager builds packs from
 * its definitions. Each test creates its host first, then the economy, then the franchise manager
 * if it needs one. Results are read back through currency balances, the franchise's card list, a
 * second franchise loaded from the store and captured log lines.
 */
using DerirIvav;
using Gainline.Engine;
using Gainline.Game.Tests.Franchise;
using Nimbara.Economy;
using R = DerirIvav.Card.Rarity;

namespace Gainline.Game.Tests.Economy;

public class PackApplyTests
{
    private static long Balance(string id) => CurrencyCollection.GetCurrency(id).Balance;

    [Fact]
    public void APackIsAppliedOnceAndItsPlayersAreSavedWithTheFranchise()
    {
        using var store = new CloudStoreHost();
        CardFixture.Economy();
        var manager = FranchiseFixture.Manager();
        var franchise = manager.GetFranchise();
        // Card count and balances are taken before the pack is applied, so the asserts below hold
        // whatever the fixtures start with.
        int collected = franchise.Cards.Count;
        long cash = Balance("Cash"), pucks = Balance("GoldenPucks"), training = Balance("Training");
        var player = new PlayerCard(R.Silver, false) { OriginalPlayerId = 4242, Provisional = true, JustAdded = true };
        var pack = new Pack
        {
            Cash = 100,
            Pucks = 5,
            Cards = [player, new CurrencyCard(R.Common) { Currency = CurrencyType.Training, Amount = 7 }],
        };

        pack.Apply();
        var again = CardFixture.Logged(LogLevel.Info, pack.Apply);

        Assert.Contains("Card pack already consumed.", again);
        Assert.True(pack.Consumed);
        // Read after both Apply calls, so a second payout would show here: cash would be up by 200
        // instead of 100.
        Assert.Equal((cash + 100, pucks + 5, training + 7), (Balance("Cash"), Balance("GoldenPucks"), Balance("Training")));
        // The pack held two cards but the list grows by one, because the training card goes into
        // its balance.
        Assert.Equal(collected + 1, franchise.Cards.Count);
        Assert.False(player.Provisional);
        using var reread = new DerirIvav.Franchise();
        Assert.True(reread.Load());
        Assert.Contains(reread.Cards, c => c!.OriginalPlayerId == 4242);
    }

    [Fact]
    public void WithoutTheEconomyOrTheFranchiseManagerNothingIsAwardedAndThePackStaysUnused()
    {
        using var host = new HeadlessHost();
        var pack = new Pack { Cash = 10 };
        var logged = CardFixture.Logged(LogLevel.Info, pack.Apply);
        Assert.Contains("Economy instance not found. Unable to apply card pack.", logged);
        // With the economy present, the same pack passes the first check and stops at the missing
        // franchise manager.
        CardFixture.Economy();
        logged = CardFixture.Logged(LogLevel.Info, pack.Apply);
        Assert.Contains("Franchise Maanger instance not found. Unable to apply card pack.", logged);
        Assert.False(pack.Consumed);
    }

    [Fact]
    public void TheFranchiseManagerGeneratesPacksFromTheShippedRows()
    {
        using var store = new CloudStoreHost();
        CardFixture.Economy();
        var manager = FranchiseFixture.Manager();
        // A fixed seed makes the generated pack the same on every run.
        Rng.InitState(21);
        var gold = manager.GenerateCardPack(PackType.Gold, null)!;
        Assert.Equal(PackType.Gold, gold.Type);
        Assert.Equal(manager.GetEconomyPackSettings().PackSize, gold.Cards.Count);
        var first = Assert.IsType<PlayerCard>(gold.Cards[0]);
        Assert.Equal(R.Gold, first.RarityType);
        Assert.False(string.IsNullOrEmpty(first.LastName));

        var special = manager.GenerateCardPack(PackType.Special, "specialPack02")!;
        Assert.Equal("specialPack02", special.Id);
        Assert.Equal("", manager.GenerateCardPack(PackType.Special, "unknown")!.Id);

        var logged = CardFixture.Logged(LogLevel.Info, () => manager.GenerateCardPack(PackType.NationalEngland, "ENG"));
        Assert.Contains(logged, l => l.StartsWith("Attempting to generate a NationalEngland pack for "));
        // Comes last, because without definitions the manager returns null for any further pack of
        // this test.
        manager.PackDefinitions = null;
        Assert.Null(manager.GenerateCardPack(PackType.Gold, null));
    }
}
