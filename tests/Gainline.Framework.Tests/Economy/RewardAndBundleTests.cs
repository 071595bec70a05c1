/*
 * Tests rewards from the catalogue, bundles built from grants, and bundles made from the reward
 * entries of a message. Rewards and bundles are created on the native side, found through handles
 * in HandleTable, and read through Nimbara.Economy wrappers. Several tests therefore reach into
 * EconomyTestHost.Service to plant native objects or to count live handles, then check what the
 * wrappers show. Events are let through with Cloud.Pump before they are asserted, so a grant, a
 * pump and the checks must come in that order.
 */
using Gainline.Platform.Native;
using Gainline.Platform.Native.Economy;
using Nimbara.Economy;

namespace Gainline.Framework.Tests.Economy;

public sealed class RewardAndBundleTests : IDisposable
{
    private const string kCurrencies = """{"currencies": [{"id": "Cash", "start": 100}, {"id": "Pucks", "type": 2, "start": 5}]}""";

    private const string kItems = """
        {"items": [
          {"id": "Hat", "group": "Kit", "price": {"currency": "Cash", "amount": 10}},
          {"id": "Pass", "group": "Passes", "multipleOwnership": true}
        ]}
        """;

    private const string kLevels = """{"levels": [{"id": "L1", "xp": 0}, {"id": "L2", "xp": 50, "bonuses": [{"currency": "Pucks", "amount": 3}, {"item": "Pass"}]}]}""";

    /// <summary>
    /// Gems is not a currency of this catalogue, so the third reward is dropped with an error and
    /// the count is 2.
    /// </summary>
    private const string kRewards = """
        {"rewards": [
          {"id": "Welcome", "currency": "Cash", "amount": 40},
          {"id": "FreeHat", "item": "Hat"},
          {"id": "Gems", "currency": "Gems", "amount": 5}
        ]}
        """;

    /// <summary>
    /// Locker is a second inventory beside the root, so that a bundle item can name a target other
    /// than the default.
    /// </summary>
    private readonly EconomyTestHost _host = new(kCurrencies, kItems, kLevels, rewards: kRewards,
        inventories: """{"inventories": [{"id": "root"}, {"id": "Locker"}]}""");

    public void Dispose() => _host.Dispose();

    private static EconomyService Service => EconomyTestHost.Service;

    /// <summary>
    /// Runs the lookup by ID first and then by index first, because whichever comes first makes the
    /// wrapper and the other must find that same one.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RewardByIdAndByIndexIsOneObjectInEitherOrder(bool idFirst)
    {
        Reward? first = idFirst ? RewardCollection.GetReward("FreeHat") : RewardCollection.GetReward(1);
        Reward? second = idFirst ? RewardCollection.GetReward(1) : RewardCollection.GetReward("FreeHat");
        Assert.IsType<VirtualItemReward>(first);
        Assert.Same(first, second);
        Assert.Equal(2, RewardCollection.RewardCount);
        Assert.Equal(["Welcome", "FreeHat"], RewardCollection.Rewards.Select(r => r!.ID));
        // With two rewards the last valid index is 1, and the message gives that as the upper end.
        var range = Assert.Throws<ArgumentOutOfRangeException>(() => RewardCollection.GetReward(2));
        Assert.StartsWith("Value should be in the range 0 - 1 inclusive.", range.Message);
    }

    [Fact]
    public void AwardCreditsTheCurrencyOrGiftsTheItemIntoTheRoot()
    {
        var welcome = (CurrencyReward)RewardCollection.GetReward("Welcome")!;
        var pair = welcome.RewardCurrency;
        // Each read makes a new pair, though both refer to the one cached Currency.
        Assert.NotSame(pair, welcome.RewardCurrency);
        Assert.Same(CurrencyCollection.GetCurrency("Cash"), pair.Currency);
        Assert.Equal("[ID=Welcome, RewardCurrency=40 Cash]", welcome.ToString()[welcome.ToString().IndexOf('[')..]);
        var balances = new List<long>();
        var granted = new List<VirtualItem?>();
        // The delegates are kept in variables so that the finally block removes exactly the ones
        // added to the static events.
        Currency.CurrencyBalanceChangeDelegate onBalance = (_, _, now) => balances.Add(now);
        VirtualItem.Events.VirtualItemEventDelegate onGranted = granted.Add;
        Currency.Events.OnBalanceChange += onBalance;
        VirtualItem.Events.OnGranted += onGranted;
        try
        {
            Assert.True(welcome.Award());
            var hat = (VirtualItemReward)RewardCollection.GetReward("FreeHat")!;
            Assert.Same(VirtualItemInfoCollection.GetVirtualItemInfo("Hat"), hat.RewardItem);
            Assert.True(hat.Award());
            // The hat may be owned once: a second award grants nothing.
            Assert.False(hat.Award());
            _host.Cloud.Pump();
        }
        finally
        {
            // Static events outlive the test, so the handlers come off even when an assertion
            // fails.
            Currency.Events.OnBalanceChange -= onBalance;
            VirtualItem.Events.OnGranted -= onGranted;
        }

        // Only the welcome reward changes the balance, 100 + 40 = 140; the hat arrives free
        // although it has a price of 10.
        Assert.Equal([140], balances);
        Assert.Equal("Hat", Assert.Single(granted)!.Info!.ID);
        Assert.Same(InventoryCollection.Root, granted[0]!.Inventory);
    }

    [Fact]
    public void UnknownRewardIsNullUntilTheCatalogueHasIt()
    {
        Assert.Null(RewardCollection.GetReward("Late"));
        Assert.Contains(_host.Errors, e => e.Contains("rewards.json: rewards entry 3 ('Gems') grants a currency the catalogue lacks ('Gems')"));
        // A miss is not kept: once the catalogue has the reward, it is found.
        var late = new NativeReward(new RewardDef("Late", "Pucks", 2, null), Service.Currency("Pucks"), null);
        // The handle is set before the reward joins the list, because a typed reward without one
        // makes the lookup throw, as the next test shows.
        late.Handle = HandleTable.Add(late);
        Service.Rewards.Add(late);
        var found = Assert.IsType<CurrencyReward>(RewardCollection.GetReward("Late"));
        Assert.Same(found, RewardCollection.GetReward("Late"));
    }

    [Fact]
    public void TypedRewardWithoutAHandleIsTheBadIdError()
    {
        // A reward the module says is a currency reward but gives no object for.
        Service.Rewards.Add(new NativeReward(new RewardDef("Ghost", "Cash", 1, null), Service.Currency("Cash"), null));
        // An unknown ID gives null, but here the module knows the type and has no object, so the
        // lookup throws.
        var e = Assert.Throws<ArgumentException>(() => RewardCollection.GetReward("Ghost"));
        Assert.Equal("id", e.ParamName);
        Assert.StartsWith("Object with ID Ghost was not found.", e.Message);
        // The failed lookup must leave nothing in the cache under that ID.
        Assert.False(RewardCollection.DictionaryCache.TryGetCachedObject("Ghost", out _));
    }

    private static Bundle Wrap(NativeBundle bundle) => new(bundle.Handle, true);

    [Fact]
    public void BundleEntriesReadTheirGrantsAndGrantingIsOneChange()
    {
        // The Pucks amount is larger than a 32-bit integer can hold, so it shows that amounts stay
        // 64-bit all the way to the balance.
        var handle = NimbaraNative.CreateBundleR("Gift", [
            new BundleGrant.Currency("Pucks", 7_000_000_000), new BundleGrant.Item("Pass", 2, "Locker"), new BundleGrant.XP(60)]);
        var bundle = new Bundle(handle, true);
        Assert.Equal("Gift", bundle.ID);
        var entries = bundle.Entries.ToList();
        var currency = Assert.IsType<BundleCurrencyEntry>(entries[0]);
        Assert.Equal((CurrencyCollection.GetCurrency("Pucks"), 7_000_000_000L), (currency.GivenCurrency.Currency, currency.GivenCurrency.Amount));
        var item = Assert.IsType<BundleVItemEntry>(entries[1]);
        Assert.Equal((VirtualItemInfoCollection.GetVirtualItemInfo("Pass"), 2, InventoryCollection.GetInventory("Locker")), (item.GivenItem, item.GivenAmount, item.TargetInventory));
        Assert.Equal(60, Assert.IsType<BundleXPEntry>(entries[2]).GivenAmount);
        // Enumerating again gives the same entry wrappers, not new ones.
        Assert.Same(entries[1], bundle.Entries.ElementAt(1));
        Assert.EndsWith("[ID=Gift, EntryCount=3]", bundle.ToString());
        Assert.EndsWith("[GivenItem=Pass, GivenAmount=2, TargetInventory=Locker]", item.ToString());

        var levels = new List<int>();
        XPManager.LevelChangeDelegate onLevel = (_, now) => levels.Add(now);
        XPManager.Events.OnLevelChange += onLevel;
        // One call applies all three grants, and the 60 XP crosses L2 at 50.
        Assert.True(NimbaraNative.GrantBundle(handle));
        _host.Cloud.Pump();
        XPManager.Events.OnLevelChange -= onLevel;
        // The level crossed brings its own bonus in the same change: 3 Pucks and a Pass into the root.
        Assert.Equal(7_000_000_008, CurrencyCollection.GetCurrency("Pucks").Balance);
        Assert.Equal(2, InventoryCollection.GetInventory("Locker").Items.Count());
        Assert.Single(InventoryCollection.Root!.Items);
        // The level event is raised once and carries the zero-based position 1 for L2.
        Assert.Equal((60, 1), (XPManager.CurrentXP, Assert.Single(levels)));
    }

    [Fact]
    public void BundleKeepsItsFirstSlotCountAndShowsNullForAnEntryOfAnotherKind()
    {
        var made = Service.CreateBundle("Odd", [new BundleGrant.XP(1), new BundleGrant.XP(2), new BundleGrant.XP(3)])!;
        var stranger = new StrangeEntry();
        stranger.Handle = HandleTable.Add(stranger);
        // The replaced entry gives up its handle, since after the next line the bundle no longer
        // refers to it.
        HandleTable.Release(made.Entries[1].Handle);
        made.Entries[1] = stranger;
        // Wrapped before the fourth entry is added: the number of slots is fixed at this point,
        // and the enumeration below still yields three.
        var bundle = Wrap(made);
        var extra = new NativeBundleXPEntry(4);
        extra.Handle = HandleTable.Add(extra);
        made.Entries.Add(extra);

        var entries = bundle.Entries.ToList();
        Assert.Equal(3, entries.Count);
        Assert.Equal(1, Assert.IsType<BundleXPEntry>(entries[0]).GivenAmount);
        // The unknown kind leaves a null in its place, so the third entry keeps its position.
        Assert.Null(entries[1]);
        Assert.Equal(3, Assert.IsType<BundleXPEntry>(entries[2]).GivenAmount);
    }

    /// <summary>
    /// Each row is invalid in its own way: a currency the catalogue lacks, then an amount of zero.
    /// </summary>
    [Theory]
    [InlineData("Gems", 1)]
    [InlineData("Cash", 0)]
    public void BundleOfAGrantTheCatalogueCannotGiveIsRefused(string currency, long amount)
    {
        var service = Service;
        int live = HandleTable.Count;
        Assert.Null(service.CreateBundle("Bad", [new BundleGrant.XP(5), new BundleGrant.Currency(currency, amount)]));
        Assert.Null(Service.CreateBundle("Bad", [new BundleGrant.Item("Pass", 1, "Attic")]));
        // The bundle is refused as a whole, the valid XP grant included, and no handle may stay
        // behind from the attempt.
        Assert.Equal(live, HandleTable.Count);
        Assert.Contains(_host.Errors, e => e.Contains("bundle 'Bad' has a grant the catalogue cannot give"));
    }

    [Fact]
    public void BundleThatWouldOverflowGrantsNothing()
    {
        // Adding long.MaxValue to the 100 Cash overflows. The valid 5 XP come first in the list,
        // so XP still at 0 shows that nothing is applied in part.
        var made = Service.CreateBundle("Huge", [new BundleGrant.XP(5), new BundleGrant.Currency("Cash", long.MaxValue)])!;
        Assert.False(Service.GrantBundle(made));
        Assert.Equal((100, 0), (CurrencyCollection.GetCurrency("Cash").Balance, XPManager.CurrentXP));
        HandleTable.Release(made.Handle);
    }

    /// <summary>
    /// A missing count means 1, a missing inventory means the root, and a count of 5000 is cut to
    /// 100. Rows expecting null are refused, among them an amount given as a string and an entry
    /// that is not an object.
    /// </summary>
    [Theory]
    [InlineData("""{"kind": "currency", "id": "Cash", "amount": 40}""", "[GivenCurrency=40 Cash]")]
    [InlineData("""{"kind": "item", "id": "Pass", "inventory": "Locker", "count": 3}""", "[GivenItem=Pass, GivenAmount=3, TargetInventory=Locker]")]
    [InlineData("""{"kind": "item", "id": "Pass"}""", "[GivenItem=Pass, GivenAmount=1, TargetInventory=root]")]
    [InlineData("""{"kind": "item", "id": "Pass", "count": 5000}""", "[GivenItem=Pass, GivenAmount=100, TargetInventory=root]")]
    [InlineData("""{"kind": "xp", "amount": 25}""", "[GivenAmount=25]")]
    [InlineData("""{"kind": "currency", "id": "Gems", "amount": 5}""", null)]
    [InlineData("""{"kind": "currency", "id": "Cash", "amount": 0}""", null)]
    [InlineData("""{"kind": "currency", "id": "Cash", "amount": "40"}""", null)]
    [InlineData("""{"kind": "item", "id": "Pass", "inventory": "Attic"}""", null)]
    [InlineData("""{"kind": "item", "id": "Scarf"}""", null)]
    [InlineData("""{"kind": "xp", "amount": -5}""", null)]
    [InlineData("""{"kind": "gold", "amount": 5}""", null)]
    [InlineData("7", null)]
    public void AMessageRewardLeavesOutWhatTheEconomyCannotGive(string entry, string? expected)
    {
        // The valid XP entry after the tested one shows that a refused entry is skipped without
        // losing the rest.
        using var doc = System.Text.Json.JsonDocument.Parse($"[{entry}, {{\"kind\": \"xp\", \"amount\": 1}}]");
        var made = MessageReward.Create(Service, "m1", doc.RootElement)!;
        // Cuts off the text before the bracket, so that only the listed values are compared.
        var entries = Wrap(made).Entries.Select(e => e!.ToString()![e.ToString()!.IndexOf('[')..]).ToList();
        Assert.Equal(expected == null ? ["[GivenAmount=1]"] : [expected, "[GivenAmount=1]"], entries);
        Assert.Equal(expected == null ? 1 : 0, _host.Errors.Count(e => e.Contains("message 'm1' has a reward entry the economy cannot give")));
    }

    [Fact]
    public void AMessageRewardOfNothingGivableIsNoBundle()
    {
        using var doc = System.Text.Json.JsonDocument.Parse("""[{"kind": "xp", "amount": 0}]""");
        var service = Service;
        int live = HandleTable.Count;
        // When no entry survives, the result is null instead of an empty bundle, and the live
        // handle count does not change.
        Assert.Null(MessageReward.Create(service, "m2", doc.RootElement));
        Assert.Equal(live, HandleTable.Count);
    }

    /// <summary>
    /// A bundle entry that reports the class type of a currency, so the wrapper finds no matching
    /// entry class for it.
    /// </summary>
    private sealed class StrangeEntry : NativeBundleEntry
    {
        public override NativeClassType ClassType => NativeClassType.EconomyCurrency;
    }
}
