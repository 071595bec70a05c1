/*
 * Runs in-app purchases through the public facades against an economy host whose store can
 * approve, cancel, fail or be offline. The constructor hooks the facades' shared events and turns
 * what they announce into short lines in _heard, where the leading number tells which event spoke.
 * A purchase has two steps: Buy starts it and returns, and a later Pump or Tick of the host's
 * cloud delivers the outcome, so the tests check balance and _heard on both sides of that call.
 * Dispose unhooks the listeners and closes the host.
 */
using Gainline.Framework.Tests.Cloud;
using Gainline.Platform.Native;
using Gainline.Platform.Native.Economy;
using Nimbara.Economy;

namespace Gainline.Framework.Tests.Economy;

public sealed class StoreTests : IDisposable
{
    /// <summary>
    /// Pucks start at 5, and the expected balances rest on that: 55 after the small pack, 605 after
    /// the large one, 5 when nothing was granted.
    /// </summary>
    internal const string kCurrencies = """{"currencies": [{"id": "Cash", "start": 100}, {"id": "Pucks", "type": 2, "start": 5}]}""";

    internal const string kItems = """{"items": [{"id": "Pass", "group": "Passes", "multipleOwnership": true}]}""";

    /// <summary>
    /// The two last entries are wrong on purpose: Ghost names an item absent from kItems, and Odd
    /// has a kind the store does not take. Error messages count entries from 1 over the whole list,
    /// while GetInAppPurchase counts from 0 within one currency or item, so PucksLarge is index 1
    /// of Pucks.
    /// </summary>
    internal const string kStore = """
        {"symbols": {"GBP": "£"},
         "store": [
          {"id": "PucksSmall", "product": "test.pucks.small", "kind": "currency", "currency": "Pucks", "amount": 50, "price": 0.99, "priceCurrency": "GBP", "title": "Pouch"},
          {"id": "PucksLarge", "product": "test.pucks.large", "kind": "currency", "currency": "Pucks", "amount": 600, "price": 9.99, "priceCurrency": "GBP", "onSale": true},
          {"id": "PassPack", "product": "test.pass", "kind": "item", "item": "Pass", "price": 2.99, "priceCurrency": "GBP"},
          {"id": "Ghost", "product": "test.ghost", "kind": "item", "item": "Ghost", "price": 1, "priceCurrency": "GBP"},
          {"id": "Odd", "product": "test.odd", "kind": "gems", "price": 1, "priceCurrency": "GBP"}
         ]}
        """;

    private readonly EconomyTestHost _host = new(kCurrencies, kItems, store: kStore);
    /// <summary>
    /// Order matters here, as the tests compare the whole list and so also prove that no further
    /// event came.
    /// </summary>
    private readonly List<string> _heard = new();

    /// <summary>
    /// The delegates are kept because unsubscribing needs the same instance; a lambda written again
    /// in Dispose would match nothing.
    /// </summary>
    private readonly InAppPurchase.BuySuccessDelegate _on34;
    private readonly InAppPurchase.BuyFailureDelegate _on35;
    private readonly CurrencyInAppPurchase.BuySuccessDelegate _on36;
    private readonly VirtualItemInAppPurchase.BuySuccessDelegate _on37;
    private readonly CustomInAppPurchase.BuySuccessDelegate _on39;

    public StoreTests()
    {
        // Approval is the starting mode; a test that wants a refusal or an offline store
        // overwrites it before buying.
        _host.StoreMode = StoreMode.Approve;
        // The inner assignment stores the very delegate that is subscribed. A null purchase leaves
        // the ID blank in the line instead of throwing inside the listener.
        InAppPurchase.Events.OnBuySuccess += _on34 = iap => _heard.Add($"34 {iap?.ID}");
        InAppPurchase.Events.OnBuyFailure += _on35 = (iap, code) => _heard.Add($"35 {iap?.ID} {code}");
        CurrencyInAppPurchase.Events.OnBuySuccess += _on36 = (iap, amount) => _heard.Add($"36 {iap?.ID} {amount}");
        VirtualItemInAppPurchase.Events.OnBuySuccess += _on37 = (iap, item) => _heard.Add($"37 {iap?.ID} {item?.Info?.ID}");
        CustomInAppPurchase.Events.OnBuySuccess += _on39 = iap => _heard.Add($"39 {iap?.ID}");
    }

    public void Dispose()
    {
        // The facades' listeners outlive the test; later tests must not hear these.
        InAppPurchase.Events.OnBuySuccess -= _on34;
        InAppPurchase.Events.OnBuyFailure -= _on35;
        CurrencyInAppPurchase.Events.OnBuySuccess -= _on36;
        VirtualItemInAppPurchase.Events.OnBuySuccess -= _on37;
        CustomInAppPurchase.Events.OnBuySuccess -= _on39;
        _host.Dispose();
    }

    private static Currency Pucks => CurrencyCollection.GetCurrency("Pucks");

    [Fact]
    public void StoreEntriesNamingWhatTheCatalogueLacksAreLeftOut()
    {
        // The packs come in the order of the store list, which the index lookups in the other
        // tests rely on.
        Assert.Equal(["PucksSmall", "PucksLarge"], Pucks.InAppPurchases.Select(i => i!.ID));
        Assert.Equal("PassPack", Assert.Single(VirtualItemInfoCollection.GetVirtualItemInfo("Pass").InAppPurchases)!.ID);
        Assert.Contains(_host.Errors, e => e.Contains("store.json: store entry 4 ('Ghost') grants an item the catalogue lacks ('Ghost')"));
        Assert.Contains(_host.Errors, e => e.Contains("store.json: store entry 5 ('Odd') is neither a currency pack nor an item pack"));
    }

    [Fact]
    public void PricesComeOnceTheStoreHasAnswered()
    {
        var small = Pucks.GetInAppPurchase(0)!;
        // Before its first core update the store sets the error cell, and the text it hands back is not the caller's.
        Assert.Equal((null, null, 0d), (small.Price, small.PriceCurrency, small.PriceValue));
        Assert.Null(InAppPurchase.FormatNumberAsCurrencyPrice(1));
        // The first tick is the core update at which the store answers, so the same wrapper now
        // reports prices without being fetched again.
        _host.Cloud.Tick();
        Assert.Equal(("£0.99", "GBP", 0.99), (small.Price, small.PriceCurrency, small.PriceValue));
        Assert.Equal("£1,234.50", InAppPurchase.FormatNumberAsCurrencyPrice(1234.5));
        // Only PucksLarge carries onSale in kStore; an entry without the key counts as not on
        // sale.
        Assert.Equal((true, false, true), (small.CanBuy, small.IsOnSale, Pucks.GetInAppPurchase(1)!.IsOnSale));
        Assert.EndsWith("[ID=PucksSmall, CanBuy=True, IsOnSale=False, Price=£0.99, GivenCurrency=50 Pucks]", small.ToString());
        // The early calls received text that was not theirs to free, and this checks that none of
        // them led to a logged release error.
        Assert.DoesNotContain(_host.Errors, e => e.Contains("freeUnmanagedArray"));
    }

    [Fact]
    public void PackTakenFromItsCurrencyIsTheObjectTheEventsHandOn()
    {
        var small = Pucks.GetInAppPurchase(0)!;
        Assert.Same(Pucks, small.GivenCurrencyObject);
        CurrencyInAppPurchase? fromEvent = null;
        CurrencyInAppPurchase.Events.OnBuySuccess += (iap, _) => fromEvent = iap;
        ((InAppPurchase)small).OnBuySuccess += () => _heard.Add("own 34");
        small.OnBuySuccess += amount => _heard.Add($"own 36 {amount}");

        Assert.False(InAppPurchase.HasCompletedAnyPurchase);
        Assert.True(small.Buy());
        // Credited at once, announced by the next pump.
        Assert.Equal(55, Pucks.Balance);
        Assert.Empty(_heard);
        _host.Cloud.Pump();

        // For each event the pack's own listeners run before the shared ones, and the general
        // success (34) comes before the currency one (36).
        Assert.Equal(["own 34", "34 PucksSmall", "own 36 50", "36 PucksSmall 50"], _heard);
        Assert.Same(small, fromEvent);
        Assert.True(InAppPurchase.HasCompletedAnyPurchase);
    }

    [Fact]
    public void SuccessOfAPackNeverWrappedMakesItsCurrencysEntriesInOrder()
    {
        // Taken from the module's service and not from a facade, so the purchase starts without
        // the test having asked for a wrapper of this pack.
        var large = Service.Currency("Pucks")!.Store[1];
        InAppPurchase? heard = null;
        InAppPurchase.Events.OnBuySuccess += iap => heard = iap;
        Assert.True(Service.Store.Buy(large));
        _host.Cloud.Pump();
        Assert.Same(Pucks.GetInAppPurchase(1), heard);
        // Looking a pack up by its native handle must give the same object as looking it up by
        // index; listeners on a pack depend on there being one wrapper.
        Assert.Same(Pucks.GetInAppPurchase(0), InAppPurchaseCollection.GetInAppPurchase(Service.Currency("Pucks")!.Store[0].Handle));
        Assert.Equal(605, Pucks.Balance);
    }

    private static EconomyService Service => EconomyTestHost.Service;

    [Fact]
    public void ItemPackHandsOnTheItemItMade()
    {
        var pack = VirtualItemInfoCollection.GetVirtualItemInfo("Pass").GetInAppPurchase(0)!;
        VirtualItem? own = null;
        pack.OnBuySuccess += item => own = item;
        Assert.True(pack.Buy());
        _host.Cloud.Pump();
        Assert.Equal(["34 PassPack", "37 PassPack Pass"], _heard);
        // The listener gets the inventory's own item object, and Single also proves that the
        // purchase made exactly one.
        Assert.Same(Assert.Single(InventoryCollection.Root!.Items), own);
        Assert.Same(VirtualItemInfoCollection.GetVirtualItemInfo("Pass"), pack.GivenItem);
    }

    [Fact]
    public void CurrencySuccessNamingAnItemPackReachesCurrencyListenersAsNull()
    {
        var pack = VirtualItemInfoCollection.GetVirtualItemInfo("Pass").GetInAppPurchase(0)!;
        // Raises event 36 by hand with an item pack's pointer, a mismatch that buying does not
        // produce here.
        CloudTestHost.Module.Raise(36, pack.Ptr, 3);
        _host.Cloud.Pump();
        // The two spaces are the blank ID of a null purchase; the amount 3 still arrives.
        Assert.Equal(["36  3"], _heard);
    }

    [Theory]
    [InlineData(StoreMode.Cancel, StoreStandIn.kCancelled)]
    [InlineData(StoreMode.Fail, StoreStandIn.kFailed)]
    public void RefusedPurchaseIsAFailureWithItsCodeAndCreditsNothing(StoreMode mode, int code)
    {
        _host.StoreMode = mode;
        var small = Pucks.GetInAppPurchase(0)!;
        small.OnBuyFailure += c => _heard.Add($"own 35 {c}");
        // Buy answers whether the purchase started, so it is true even here; the refusal comes
        // with the pump.
        Assert.True(small.Buy());
        _host.Cloud.Pump();
        Assert.Equal([$"own 35 {code}", $"35 PucksSmall {code}"], _heard);
        Assert.Equal(5, Pucks.Balance);
        Assert.False(InAppPurchase.HasCompletedAnyPurchase);
    }

    [Fact]
    public void OfflineStoreStartsNothing()
    {
        _host.StoreMode = StoreMode.Offline;
        _host.Cloud.Tick();
        var small = Pucks.GetInAppPurchase(0)!;
        Assert.Equal((false, null), (small.CanBuy, small.Price));
        Assert.False(small.Buy());
        // Two more ticks give a late event the chance to show up before the list is checked for
        // being empty.
        _host.Cloud.Tick(2);
        Assert.Empty(_heard);
        Assert.Equal(5, Pucks.Balance);
    }

    [Fact]
    public void CustomEntryIsPricedFromTheStoreListAndAnUnknownProductFails()
    {
        Assert.Null(CustomInAppPurchase.GetCustomInAppPurchase(""));
        Assert.Null(CustomInAppPurchase.GetOrCreateCustomInAppPurchase("Vip", ""));
        // Bonus shares its product with PucksSmall, which is where its £0.99 comes from.
        var bonus = CustomInAppPurchase.GetOrCreateCustomInAppPurchase("Bonus", "test.pucks.small")!;
        Assert.Same(bonus, CustomInAppPurchase.GetOrCreateCustomInAppPurchase("Bonus", "test.pucks.small"));
        Assert.Same(bonus, CustomInAppPurchase.GetCustomInAppPurchase("Bonus"));
        // IDs are matched by case.
        Assert.Null(CustomInAppPurchase.GetCustomInAppPurchase("bonus"));
        var vip = CustomInAppPurchase.GetOrCreateCustomInAppPurchase("Vip", "test.unknown")!;
        _host.Cloud.Tick();
        Assert.Equal(("£0.99", null, 0d), (bonus.Price, vip.Price, vip.PriceValue));

        Assert.True(bonus.Buy());
        Assert.True(vip.Buy());
        _host.Cloud.Pump();
        Assert.Equal(["34 Bonus", "39 Bonus", $"35 Vip {StoreStandIn.kUnknownProduct}"], _heard);
        // A custom purchase credits nothing itself: Bonus succeeded on the product of the 50 pack,
        // yet the balance stays at 5.
        Assert.Equal(5, Pucks.Balance);
    }

    [Fact]
    public void DeferredPurchaseReachesNoListenerUntilProcessingIsOn()
    {
        _host.Cloud.Tick();
        InAppPurchase.EnableProcessDeferredIAPs(false);
        // The purchase starts, but with processing off it is neither credited nor announced,
        // unlike the usual credit within Buy.
        Assert.True(Pucks.GetInAppPurchase(0)!.Buy());
        _host.Cloud.Tick(2);
        Assert.Empty(_heard);
        Assert.Equal((5, false), (Pucks.Balance, InAppPurchase.HasCompletedAnyPurchase));

        InAppPurchase.EnableProcessDeferredIAPs(true);
        _host.Cloud.Pump();
        Assert.Equal(["34 PucksSmall", "36 PucksSmall 50"], _heard);
        Assert.Equal(55, Pucks.Balance);
    }

    [Fact]
    public void ApprovalLeftUngrantedIsGrantedOnceAtTheNextStart()
    {
        // The hook throws once the approval is journalled and before the grant, which imitates a
        // game that dies between the two.
        StoreStandIn.AfterJournal = () => throw new OperationCanceledException("the game stops here");
        Assert.Throws<OperationCanceledException>(() => Pucks.GetInAppPurchase(0)!.Buy());
        // Cleared before the restart so that the throwing hook cannot run again.
        StoreStandIn.AfterJournal = null;
        Assert.Equal(5, Pucks.Balance);

        _host.Restart();
        // The store answers at its first core update, once the economy runs.
        Assert.Equal(5, Pucks.Balance);
        _host.Cloud.Tick();
        // The listeners were added before the restart and still hear the grant, since the facades'
        // events outlive the module.
        Assert.Equal(["34 PucksSmall", "36 PucksSmall 50"], _heard);
        Assert.Equal(55, Pucks.Balance);
        Assert.True(InAppPurchase.HasCompletedAnyPurchase);

        _host.Restart();
        Assert.Equal(55, Pucks.Balance);
        _host.Cloud.Tick(2);
        // Still the two lines from the first grant: a second restart must not replay an approval
        // already granted.
        Assert.Equal(2, _heard.Count);
        Assert.Equal(55, Pucks.Balance);
    }
}
