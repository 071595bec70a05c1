using Gainline.Platform.Native;
using Nimbara.Cloud;
using Nimbara.Helpers;
using Nimbara.Native;
using Nimbara.Types;
using EventID = Nimbara.Helpers.EventManager.EventID;

namespace Nimbara.Economy;

/// <summary>
/// A real-money store entry: its localised price, the start of a purchase and the listeners of its outcome. One wrapper
/// per native entry, registered when made, so an event names the object the purchase was started with.
/// </summary>
public abstract class InAppPurchase : KWObject
{
    private readonly ListenerList<Action> _onBuySuccess = new();
    private readonly ListenerList<Action<int>> _onBuyFailure = new();
    private string? _id;

    private protected InAppPurchase(nint ptr, bool releaseOnFinalize) : base(ptr, releaseOnFinalize)
    {
        if (ptr != 0) InAppPurchaseCollection.AddInAppPurchase(this);
    }

    ~InAppPurchase() => InAppPurchaseCollection.RemoveInAppPurchase(this);

    /// <summary>This entry's completed purchases; heard only once <see cref="Events"/> has been used.</summary>
    public event Action OnBuySuccess { add => _onBuySuccess.Add(value); remove => _onBuySuccess.Remove(value); }

    public event Action<int> OnBuyFailure { add => _onBuyFailure.Add(value); remove => _onBuyFailure.Remove(value); }

    public string? ID => FieldCache.GetSetValue(ref _id, () => PluginHelpers.MarshalFromUTF8Bytes(NimbaraNative.kqEconomyIAP_getID(Ptr)));

    public bool CanBuy => NimbaraNative.kqEconomyIAP_canBuy(Ptr) != 0;

    public bool IsOnSale => NimbaraNative.kqEconomyIAP_isOnSale(Ptr) != 0;

    /// <summary>The store's price text; null while the store cannot give one.</summary>
    public unsafe string? Price
    {
        get
        {
            int error = 0;
            var text = NimbaraNative.kqEconomyIAP_getPriceR(Ptr, &error);
            return PriceText(text, error);
        }
    }

    public unsafe string? PriceCurrency
    {
        get
        {
            int error = 0;
            var text = NimbaraNative.kqEconomyIAP_getPriceCurrencyNameR(Ptr, &error);
            return PriceText(text, error);
        }
    }

    /// <summary>The price as a number in the store's currency; 0 while the store cannot give one.</summary>
    public unsafe double PriceValue
    {
        get
        {
            int error = 0;
            var value = NimbaraNative.kqEconomyIAP_getPriceCurrencyValue(Ptr, &error);
            return error != 0 ? 0 : value;
        }
    }

    /// <summary>Starts a purchase; false when it did not start, and then no event follows.</summary>
    public bool Buy() => NimbaraNative.kqEconomyIAP_buy(Ptr) != 0;

    public static bool HasCompletedAnyPurchase => NimbaraNative.kqEconomyIAP_hasCompletedAnyIAP() != 0;

    public static void EnableProcessDeferredIAPs(bool enable) => NimbaraNative.kqEconomyIAP_enableProcessDeferredIAPs(enable ? 1 : 0);

    public static unsafe string? FormatNumberAsCurrencyPrice(double price)
    {
        int error = 0;
        var text = NimbaraNative.kqEconomyIAP_formatNumberAsCurrencyPriceR(price, &error);
        return PriceText(text, error);
    }

    // With the error set, the text is not the caller's to free.
    private static string? PriceText(nint text, int error) => error != 0 ? null : NativeUTF8String.ConvertFromNativeUTF8(text, true);

    /// <summary>The one wrapper of a store handle: the registered one, else made through the list of what the entry grants.</summary>
    internal static InAppPurchase? GetOrAddInAppPurchase(nint handle)
    {
        if (InAppPurchaseCollection.GetInAppPurchase(handle) is { } known) return known;
        if (handle == 0) return null;
        IEnumerable<InAppPurchase?> list = NimbaraNative.kqEconomyIAP_getIAPType(handle) switch
        {
            1 => CurrencyCollection.GetOrSetCurrency(NimbaraNative.kqEconomyCurrencyIAP_getGivenCurrency(handle))?.InAppPurchases ?? [],
            2 => VirtualItemInfoCollection.GetOrSetVirtualItemInfo(NimbaraNative.kqEconomyVirtualItemIAP_getGivenItem(handle))?.InAppPurchases ?? [],
            _ => [],
        };
        // The whole list is made, in index order, so every entry of it is registered.
        return list.ToList().Find(i => i != null && i.Ptr == handle);
    }

    private protected ParamPair[] BaseParams() =>
        [new ParamPair("ID", ID), new ParamPair("CanBuy", CanBuy), new ParamPair("IsOnSale", IsOnSale), new ParamPair("Price", Price)];

    public override string ToString() => this.ToStringParams(BaseParams());

    public delegate void BuySuccessDelegate(InAppPurchase? iap);
    public delegate void BuyFailureDelegate(InAppPurchase? iap, int errorCode);

    /// <summary>
    /// Outcomes of every purchase (events 34 and 35). Its first use puts the forwarders to each entry's own listeners
    /// first in line and registers the module's events; until then no entry hears anything.
    /// </summary>
    public static class Events
    {
        private static readonly ListenerList<BuySuccessDelegate> s_success = new();
        private static readonly ListenerList<BuyFailureDelegate> s_failure = new();

        static Events()
        {
            s_success.Add(iap =>
            {
                if (iap == null) return;
                foreach (var l in iap._onBuySuccess.Snapshot) l();
            });
            s_failure.Add((iap, errorCode) =>
            {
                if (iap == null) return;
                foreach (var l in iap._onBuyFailure.Snapshot) l(errorCode);
            });
            EconomyFacade.OnEachSetUp(() =>
            {
                EventManager.RegisterEvent(EventID.Economy_OnIAPBuySuccess, (nint handle) =>
                {
                    var iap = GetOrAddInAppPurchase(handle);
                    foreach (var l in s_success.Snapshot) l(iap);
                });
                EventManager.RegisterEvent(EventID.Economy_OnIAPBuyFailure, (nint handle, int errorCode) =>
                {
                    var iap = GetOrAddInAppPurchase(handle);
                    foreach (var l in s_failure.Snapshot) l(iap, errorCode);
                });
            });
        }

        public static event BuySuccessDelegate OnBuySuccess { add => s_success.Add(value); remove => s_success.Remove(value); }
        public static event BuyFailureDelegate OnBuyFailure { add => s_failure.Add(value); remove => s_failure.Remove(value); }
    }
}

/// <summary>A store entry that grants a currency: the currency whose store list made it.</summary>
public sealed class CurrencyInAppPurchase : InAppPurchase
{
    private readonly ListenerList<Action<int>> _onBuySuccess = new();

    internal CurrencyInAppPurchase(nint ptr, Currency givenCurrency, bool releaseOnFinalize) : base(ptr, releaseOnFinalize)
    {
        GivenCurrencyObject = givenCurrency;
    }

    public Currency GivenCurrencyObject { get; }

    /// <summary>The amount a completed purchase credited.</summary>
    public new event Action<int> OnBuySuccess { add => _onBuySuccess.Add(value); remove => _onBuySuccess.Remove(value); }

    /// <summary>A new pair on every read.</summary>
    public Currency.CurrencyPair GivenCurrency => new(GivenCurrencyObject, NimbaraNative.kqEconomyCurrencyIAP_getGivenCurrencyAmount(Ptr));

    public override string ToString() => this.ToStringParams([.. BaseParams(), new ParamPair("GivenCurrency", GivenCurrency)]);

    public new delegate void BuySuccessDelegate(CurrencyInAppPurchase? iap, int amount);

    /// <summary>Completed currency purchases with the amount credited (event 36).</summary>
    public new static class Events
    {
        private static readonly ListenerList<BuySuccessDelegate> s_success = new();

        static Events()
        {
            s_success.Add((iap, amount) =>
            {
                if (iap == null) return;
                foreach (var l in iap._onBuySuccess.Snapshot) l(amount);
            });
            EconomyFacade.OnEachSetUp(() => EventManager.RegisterEvent(EventID.Economy_OnCurrencyIAPBuySuccess, (nint handle, int amount) =>
            {
                var iap = GetOrAddInAppPurchase(handle) as CurrencyInAppPurchase;
                foreach (var l in s_success.Snapshot) l(iap, amount);
            }));
        }

        public static event BuySuccessDelegate OnBuySuccess { add => s_success.Add(value); remove => s_success.Remove(value); }
    }
}

/// <summary>A store entry that grants an item.</summary>
public sealed class VirtualItemInAppPurchase : InAppPurchase
{
    private readonly ListenerList<Action<VirtualItem?>> _onBuySuccess = new();
    private VirtualItemInfo? _givenItem;

    internal VirtualItemInAppPurchase(nint ptr, bool releaseOnFinalize) : base(ptr, releaseOnFinalize) { }

    /// <summary>The owned item a completed purchase made.</summary>
    public new event Action<VirtualItem?> OnBuySuccess { add => _onBuySuccess.Add(value); remove => _onBuySuccess.Remove(value); }

    public VirtualItemInfo? GivenItem =>
        FieldCache.GetSetValue(ref _givenItem, () => VirtualItemInfoCollection.GetOrSetVirtualItemInfo(NimbaraNative.kqEconomyVirtualItemIAP_getGivenItem(Ptr)));

    public override string ToString() => this.ToStringParams([.. BaseParams(), new ParamPair("GivenItem", GivenItem?.ID)]);

    public new delegate void BuySuccessDelegate(VirtualItemInAppPurchase? iap, VirtualItem? givenItem);

    /// <summary>Completed item purchases with the item made (event 37).</summary>
    public new static class Events
    {
        private static readonly ListenerList<BuySuccessDelegate> s_success = new();

        static Events()
        {
            s_success.Add((iap, item) =>
            {
                if (iap == null) return;
                foreach (var l in iap._onBuySuccess.Snapshot) l(item);
            });
            EconomyFacade.OnEachSetUp(() => EventManager.RegisterEvent(EventID.Economy_OnVirtualItemIAPBuySuccess, (nint handle, nint item) =>
            {
                var iap = GetOrAddInAppPurchase(handle) as VirtualItemInAppPurchase;
                var given = VirtualItem.GetOrAddVirtualItem(item);
                foreach (var l in s_success.Snapshot) l(iap, given);
            }));
        }

        public static event BuySuccessDelegate OnBuySuccess { add => s_success.Add(value); remove => s_success.Remove(value); }
    }
}

/// <summary>A store entry the game makes at run time from an identifier and the store's product ID.</summary>
public sealed class CustomInAppPurchase : InAppPurchase
{
    private readonly ListenerList<Action> _onBuySuccess = new();

    internal CustomInAppPurchase(nint ptr, bool releaseOnFinalize) : base(ptr, releaseOnFinalize) { }

    public new event Action OnBuySuccess { add => _onBuySuccess.Add(value); remove => _onBuySuccess.Remove(value); }

    public static CustomInAppPurchase? GetCustomInAppPurchase(string? identifier) => InAppPurchaseCollection.GetCustomInAppPurchase(identifier);

    public static CustomInAppPurchase? GetOrCreateCustomInAppPurchase(string? identifier, string? appStoreID) =>
        InAppPurchaseCollection.GetOrCreateCustomInAppPurchase(identifier, appStoreID);

    public new delegate void BuySuccessDelegate(CustomInAppPurchase? iap);

    /// <summary>Completed purchases of the game's own entries (event 39).</summary>
    public new static class Events
    {
        private static readonly ListenerList<BuySuccessDelegate> s_success = new();

        static Events()
        {
            s_success.Add(iap =>
            {
                if (iap == null) return;
                foreach (var l in iap._onBuySuccess.Snapshot) l();
            });
            EconomyFacade.OnEachSetUp(() => EventManager.RegisterEvent(EventID.Economy_OnCustomIAPBuySuccess, (nint handle) =>
            {
                var iap = GetOrAddInAppPurchase(handle) as CustomInAppPurchase;
                foreach (var l in s_success.Snapshot) l(iap);
            }));
        }

        public static event BuySuccessDelegate OnBuySuccess { add => s_success.Add(value); remove => s_success.Remove(value); }
    }
}

/// <summary>Every store wrapper by its native handle, held until the process ends.</summary>
internal static class InAppPurchaseCollection
{
    internal static readonly Dictionary<nint, InAppPurchase> InAppPurchases = new();

    // Only listens: the type is first touched by a wrapper's finaliser as often as by the main thread, and a set-up
    // started from the finaliser thread waits on the main thread's set-up, which waits on this type (a deadlock).
    // The map starts empty, so there is nothing to clear before the first set-up.
    static InAppPurchaseCollection() => PluginInterface.SetUpCompleted += () =>
    {
        lock (InAppPurchases) InAppPurchases.Clear();
    };

    public static void AddInAppPurchase(InAppPurchase iap)
    {
        lock (InAppPurchases) InAppPurchases[iap.Ptr] = iap;
    }

    /// <summary>Removes the wrapper's registration, unless a later wrapper has taken its handle.</summary>
    public static void RemoveInAppPurchase(InAppPurchase iap)
    {
        lock (InAppPurchases)
            if (InAppPurchases.TryGetValue(iap.Ptr, out var held) && ReferenceEquals(held, iap)) InAppPurchases.Remove(iap.Ptr);
    }

    public static InAppPurchase? GetInAppPurchase(nint handle)
    {
        lock (InAppPurchases) return InAppPurchases.GetValueOrDefault(handle);
    }

    public static CustomInAppPurchase? GetCustomInAppPurchase(string? identifier)
    {
        if (string.IsNullOrEmpty(identifier)) return null;
        lock (InAppPurchases)
            foreach (var iap in InAppPurchases.Values)
                if (iap is CustomInAppPurchase custom && string.Equals(custom.ID, identifier, StringComparison.Ordinal)) return custom;
        nint handle;
        using (var utf8 = new NativeUTF8String(identifier)) handle = NimbaraNative.kqEconomyIAP_getCustomIAP(utf8);
        if (handle == 0) return null;
        return GetInAppPurchase(handle) as CustomInAppPurchase ?? new CustomInAppPurchase(handle, false);
    }

    public static CustomInAppPurchase? GetOrCreateCustomInAppPurchase(string? identifier, string? appStoreID)
    {
        if (string.IsNullOrEmpty(identifier) || string.IsNullOrEmpty(appStoreID)) return null;
        if (GetCustomInAppPurchase(identifier) is { } existing) return existing;
        nint handle;
        using (var id = new NativeUTF8String(identifier))
        using (var product = new NativeUTF8String(appStoreID))
            handle = NimbaraNative.kqEconomyIAP_createCustomIAP(id, product);
        return handle == 0 ? null : new CustomInAppPurchase(handle, false);
    }
}
