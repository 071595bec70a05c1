/*
 * Wraps the native economy module's item definitions and the items a player owns, keeping one
 * managed wrapper per handle while the caches last. A definition is reached by ID, by group and
 * position, or from an owned item, and these routes share GetOrSetVirtualItemInfo. Buying or
 * gifting calls the module, turns the returned handle into a VirtualItem and, on success, raises a
 * managed event. The module's own item events come in through EventManager and are turned into the
 * same wrappers before listeners run. The static caches are emptied by callbacks handed to
 * EconomyFacade.OnEachSetUp, so a wrapper kept from before such a callback is not the one later
 * lookups return.
 */
using Gainline.Platform.Native;
using Nimbara.Cloud;
using Nimbara.Helpers;
using Nimbara.Native;
using Nimbara.Types;
using EventID = Nimbara.Helpers.EventManager.EventID;

namespace Nimbara.Economy;

/// <summary>An item definition of the economy catalogue: its price, delivery, life and the buying of it.</summary>
public sealed class VirtualItemInfo : KWObject
{
    /// <summary>
    /// Compared by exact ordinal match with the text the module returns, so case and underscores
    /// matter.
    /// </summary>
    public const string kMinutesUnits = "_Minutes_";

    /// <summary>
    /// Filled on first read and kept with the wrapper. A null means either not read yet or no text
    /// from the module, and both lead to another native call on the next read.
    /// </summary>
    private string? _id;
    private string? _itemGroupID;
    private string? _consumptionUnits;
    /// <summary>
    /// Nullable so that a false answer differs from "not read yet"; a stored false is kept and not
    /// asked for again.
    /// </summary>
    private bool? _isConsumable;

    /// <summary>
    /// Belongs to this wrapper. The collection's set-up callback drops the definition itself, so a
    /// definition looked up afterwards starts with a new, empty list.
    /// </summary>
    internal readonly ObjectListCache<VirtualItemInAppPurchase> InAppPurchaseCache = new();

    /// <summary>
    /// Go through VirtualItemInfoCollection.GetOrSetVirtualItemInfo rather than here: a wrapper
    /// built directly is not in the dictionary, so a second object would stand for the same handle.
    /// </summary>
    internal VirtualItemInfo(nint ptr, bool releaseOnFinalize) : base(ptr, releaseOnFinalize) { }

    public string? ID => FieldCache.GetSetValue(ref _id, () => PluginHelpers.MarshalFromUTF8Bytes(NimbaraNative.kqEconomyVirtualItemInfo_getID(Ptr)));

    public string? ItemGroupID => FieldCache.GetSetValue(ref _itemGroupID, () => PluginHelpers.MarshalFromUTF8Bytes(NimbaraNative.kqEconomyVirtualItemInfo_getItemGroupID(Ptr)));

    public bool IsConsumable => FieldCache.GetSetValue(ref _isConsumable, () => NimbaraNative.kqEconomyVirtualItemInfo_isConsumable(Ptr) != 0);

    /// <summary>The unit a consumable's life is counted in; the module counts a "_Minutes_" life in seconds, so that is what is said.</summary>
    public string? ConsumptionUnits
    {
        // Gives null for an item that is not consumable, because the module is then not asked and
        // the field stays null.
        get
        {
            // The field keeps the module's raw text; the change to "Seconds" is made on the way
            // out, so the comparison below still works on later reads.
            if (IsConsumable && _consumptionUnits == null)
                _consumptionUnits = PluginHelpers.MarshalFromUTF8Bytes(NimbaraNative.kqEconomyVirtualItemInfo_getConsumptionUnits(Ptr));
            // A stored "_Minutes_" comes out as "Seconds"; other text, and null, passes through
            // unchanged.
            return string.Equals(_consumptionUnits, kMinutesUnits, StringComparison.Ordinal) ? "Seconds" : _consumptionUnits;
        }
    }

    /// <summary>The purchase price: fixed, or a range when the price is variable. A new pair on every read.</summary>
    public Currency.CurrencyPairVariable PurchaseCurrency
    {
        // Nothing here is kept in a field, so the price follows the module's present answer. That
        // costs three or four native calls per read; take a local copy when several parts are
        // needed.
        get
        {
            var currency = CurrencyCollection.GetOrSetCurrency(NimbaraNative.kqEconomyVirtualItemInfo_getPurchaseCurrency(Ptr));
            // The flag picks which amounts are read: a variable price with minimum 5 and maximum
            // 20 gives Range(5, 20), while a fixed price of 10 gives the single amount 10.
            if (NimbaraNative.kqEconomyVirtualItemInfo_isVariablePrice(Ptr) != 0)
            {
                int minimum = NimbaraNative.kqEconomyVirtualItemInfo_getPurchaseCurrencyAmountVariableMin(Ptr);
                int maximum = NimbaraNative.kqEconomyVirtualItemInfo_getPurchaseCurrencyAmountVariableMax(Ptr);
                return new Currency.CurrencyPairVariable(currency, new Range<int>(minimum, maximum));
            }
            return new Currency.CurrencyPairVariable(currency, NimbaraNative.kqEconomyVirtualItemInfo_getPurchaseCurrencyAmount(Ptr));
        }
    }

    /// <summary>
    /// VirtualItem.RushCurrency takes a null here to mean that there is no rush price to work out.
    /// </summary>
    public Currency? RushCurrency => CurrencyCollection.GetOrSetCurrency(NimbaraNative.kqEconomyVirtualItemInfo_getRushCurrency(Ptr));

    /// <summary>
    /// Native flags arrive as integers, and non-zero counts as true; the other boolean reads follow
    /// the same rule.
    /// </summary>
    public bool IsOnSale => NimbaraNative.kqEconomyVirtualItemInfo_isOnSale(Ptr) != 0;

    /// <summary>
    /// Means nothing without ConsumptionUnits: 600 with "Seconds" is ten minutes.
    /// </summary>
    public int ConsumableLife => NimbaraNative.kqEconomyVirtualItemInfo_getConsumableLife(Ptr);

    public int LevelAvailableAt => NimbaraNative.kqEconomyVirtualItemInfo_getLevelAvailableAt(Ptr);

    public int InventorySlotCount => NimbaraNative.kqEconomyVirtualItemInfo_getInventorySlotCount(Ptr);

    public float XPMultiplier => NimbaraNative.kqEconomyVirtualItemInfo_getXPMultiplier(Ptr);

    /// <summary>The catalogue's performance values in order, a new copy on every read; null when there are none.</summary>
    public unsafe int[]? GamePerformanceData
    {
        get
        {
            int length = 0;
            // The module returns a pointer to integers and writes how many there are through the
            // second argument; length counts elements, not bytes.
            var data = NimbaraNative.kqEconomyVirtualItemInfo_getGamePerformanceData(Ptr, &length);
            // A null pointer gives null, while a valid pointer with length 0 gives an empty array,
            // so callers must handle both. ToArray copies the values, so the result does not
            // depend on the native memory after the return.
            return data == 0 ? null : new ReadOnlySpan<int>((void*)data, length).ToArray();
        }
    }

    /// <summary>
    /// The native value is in whole seconds, so 90 becomes 00:01:30.
    /// </summary>
    public TimeSpan DeliveryTime => TimeSpan.FromSeconds(NimbaraNative.kqEconomyVirtualItemInfo_getDeliveryTime(Ptr));

    public bool IsMultipleOwnershipAllowed => NimbaraNative.kqEconomyVirtualItemInfo_isMultipleOwnershipAllowed(Ptr) != 0;

    /// <summary>
    /// Asking for the count also sizes the cache: with 3 purchases it gets three null slots, which
    /// GetInAppPurchase fills one by one.
    /// </summary>
    public int InAppPurchaseCount => InAppPurchaseCache.GetCount(() => NimbaraNative.kqEconomyVirtualItemInfo_getIAPCount(Ptr));

    public VirtualItemInAppPurchase? GetInAppPurchase(int index)
    {
        // With 3 purchases the range is 0 to 2. With none, Math.Max(0, -1) keeps the upper bound
        // at 0, so the range passed is 0 to 0 and not 0 to -1.
        Exceptions.CheckForValidRange(nameof(index), index, 0, Math.Max(0, InAppPurchaseCount - 1));
        // The wrapper is kept by position, so asking again returns the same object. A null result
        // is not remembered, and the next call asks the module again.
        return InAppPurchaseCache.GetOrSetCachedObject(index,
            i => new VirtualItemInAppPurchase(NimbaraNative.kqEconomyVirtualItemInfo_getIAPByIndex(Ptr, i), false).SafeNull());
    }

    /// <summary>
    /// Uses the same lookup as GetInAppPurchase, so enumerating fills the same cache, and an
    /// element can be null.
    /// </summary>
    public IEnumerable<VirtualItemInAppPurchase?> InAppPurchases => Sequence.Of(() => InAppPurchaseCount, GetInAppPurchase);

    public float GetCurrencyMultiplier(string? currencyID)
    {
        // The native copy of the text must live until the call has returned; the using declaration
        // disposes it only when the method ends.
        using var id = new NativeUTF8String(currencyID);
        return NimbaraNative.kqEconomyVirtualItemInfo_getCurrencyMultiplier(Ptr, id);
    }

    /// <summary>
    /// Matches by ID, not by handle, so a currency whose ID is null is passed on as a null text.
    /// </summary>
    public float GetCurrencyMultiplier(Currency currency) => GetCurrencyMultiplier(currency.ID);

    public int GetCurrencyBonus(string? currencyID)
    {
        using var id = new NativeUTF8String(currencyID);
        return NimbaraNative.kqEconomyVirtualItemInfo_getCurrencyBonus(Ptr, id);
    }

    public int GetCurrencyBonus(Currency currency) => GetCurrencyBonus(currency.ID);

    /// <summary>
    /// Buy does not consult this first. It goes straight to the module, so a refused purchase shows
    /// up there as false.
    /// </summary>
    public bool CanBuy(Inventory inventory) => NimbaraNative.kqEconomyVirtualItemInfo_canBuy(Ptr, inventory.Ptr) != 0;

    public unsafe bool Buy(out VirtualItem? newItem, Inventory inventory, bool overwrite, bool autoEquip)
    {
        // Starts as the null handle, so if the module writes no item, Completed turns it into a
        // null newItem.
        nint item = 0;
        bool bought = NimbaraNative.kqEconomyVirtualItemInfo_buy(Ptr, inventory.Ptr, overwrite ? 1 : 0, autoEquip ? 1 : 0, &item) != 0;
        // The bought item reaches listeners and the caller as the same wrapper, because Completed
        // makes it once and hands it to both.
        return Completed(bought, item, out newItem, VirtualItem.Events.RaiseOnBuy);
    }

    /// <summary>
    /// Dropping the item changes nothing else: the wrapper is still made and OnBuy still raised.
    /// </summary>
    public bool Buy(Inventory inventory, bool overwrite, bool autoEquip) => Buy(out _, inventory, overwrite, autoEquip);

    public unsafe bool BuyVariable(out VirtualItem? newItem, int cost, Inventory inventory, bool overwrite, bool autoEquip)
    {
        nint item = 0;
        // The cost goes to the module as given; for a variable price, PurchaseCurrency reads the
        // range it is meant to lie in. Success raises the same OnBuy as a fixed-price purchase, so
        // listeners are not told which kind it was.
        bool bought = NimbaraNative.kqEconomyVirtualItemInfo_buyVariable(Ptr, cost, inventory.Ptr, overwrite ? 1 : 0, autoEquip ? 1 : 0, &item) != 0;
        return Completed(bought, item, out newItem, VirtualItem.Events.RaiseOnBuy);
    }

    public bool BuyVariable(int cost, Inventory inventory, bool overwrite, bool autoEquip) => BuyVariable(out _, cost, inventory, overwrite, autoEquip);

    public unsafe bool Gift(out VirtualItem? newItem, Inventory inventory, bool overwrite, bool autoEquip, bool overrideDependency)
    {
        nint item = 0;
        // The managed flags cross the native boundary as 1 or 0. Success raises OnGift and not
        // OnBuy, so a listener that counts purchases is not called for gifts.
        bool gifted = NimbaraNative.kqEconomyVirtualItemInfo_gift(Ptr, inventory.Ptr, overwrite ? 1 : 0, autoEquip ? 1 : 0, overrideDependency ? 1 : 0, &item) != 0;
        return Completed(gifted, item, out newItem, VirtualItem.Events.RaiseOnGift);
    }

    public bool Gift(Inventory inventory, bool overwrite, bool autoEquip, bool overrideDependency) => Gift(out _, inventory, overwrite, autoEquip, overrideDependency);

    // The item's wrapper is made whatever the result; the event only on success, before the call returns.
    private static bool Completed(bool success, nint item, out VirtualItem? newItem, Action<VirtualItem?> raise)
    {
        // Done before raising because the event needs the wrapper. A null handle gives null, so
        // even a successful call can hand listeners a null item.
        newItem = VirtualItem.GetOrAddVirtualItem(item);
        if (success) raise(newItem);
        return success;
    }

    public override string ToString()
    {
        // Read once into a local because each read copies the array; the null test further down is
        // needed as string.Join throws on a null sequence.
        var data = GamePerformanceData;
        return this.ToStringParams(
            new ParamPair("ID", ID), new ParamPair("ItemGroupID", ItemGroupID), new ParamPair("ConsumptionUnits", ConsumptionUnits),
            new ParamPair("PurchaseCurrency", PurchaseCurrency), new ParamPair("RushCurrency", RushCurrency?.ID), new ParamPair("IsOnSale", IsOnSale),
            new ParamPair("IsConsumable", IsConsumable), new ParamPair("ConsumableLife", ConsumableLife), new ParamPair("LevelAvailableAt", LevelAvailableAt),
            new ParamPair("InventorySlotCount", InventorySlotCount), new ParamPair("XPMultiplier", XPMultiplier),
            new ParamPair("GamePerformanceData", data == null ? null : string.Join(", ", data)), new ParamPair("DeliveryTime", DeliveryTime),
            new ParamPair("IsMultipleOwnershipAllowed", IsMultipleOwnershipAllowed));
    }
}

/// <summary>The item definitions, by ID, by handle and by item group: one wrapper per definition.</summary>
public static class VirtualItemInfoCollection
{
    /// <summary>
    /// Zero stands for "not asked yet", so a catalogue without groups is asked again on each read.
    /// </summary>
    private static int s_virtualItemGroupCount;
    /// <summary>
    /// Keyed by definition ID, and also searched by handle, which is how a handle from an owned
    /// item or a group finds the wrapper already made.
    /// </summary>
    internal static readonly ObjectStringDictionaryCache<VirtualItemInfo> DictionaryCache = new();
    /// <summary>
    /// Ordinal keys: group IDs that differ only in case get separate views.
    /// </summary>
    internal static readonly Dictionary<string, VirtualItemInfoGroup> ItemGroups = new(StringComparer.Ordinal);

    /// <summary>
    /// A static constructor runs before the first use of the class, so the callback is handed over
    /// before anything can be cached. The three resets belong together: group views hold wrappers
    /// from the dictionary, and keeping either one alone would mix old wrappers with new.
    /// </summary>
    static VirtualItemInfoCollection() => EconomyFacade.OnEachSetUp(() =>
    {
        s_virtualItemGroupCount = 0;
        DictionaryCache.ClearCache();
        ItemGroups.Clear();
    });

    /// <summary>The definition of that ID; one the catalogue lacks is the bad-ID error.</summary>
    public static VirtualItemInfo GetVirtualItemInfo(string id) =>
        TryGetVirtualItemInfo(id ?? throw new ArgumentNullException(nameof(id)))
        ?? throw new ArgumentException(string.Format("Object with ID {0} was not found.", id), nameof(id));

    /// <summary>The definition of that ID, or null when the catalogue lacks it (nothing is kept).</summary>
    public static VirtualItemInfo? TryGetVirtualItemInfo(string? id) =>
        EconomyFacade.FindByID(DictionaryCache, id, NimbaraNative.kqEconomyVirtualItemInfo_getVirtualItemInfoByID, GetOrSetVirtualItemInfo);

    /// <summary>The one wrapper of a definition handle, kept under its ID; null for a null handle.</summary>
    public static VirtualItemInfo? GetOrSetVirtualItemInfo(nint handle) =>
        DictionaryCache.GetOrSetCachedObject(handle, h => new VirtualItemInfo(h, false).SafeNull(), i => i!.ID ?? "");

    /// <summary>
    /// Once the module gives a positive count, say 4, it is kept until the set-up callback puts it
    /// back to 0.
    /// </summary>
    public static int VirtualItemGroupCount => s_virtualItemGroupCount != 0 ? s_virtualItemGroupCount : s_virtualItemGroupCount = NimbaraNative.kqEconomyVirtualItemInfo_getGroupCount();

    /// <summary>The view of a group, made on first request for any ID without asking the catalogue.</summary>
    public static VirtualItemInfoGroup GetVirtualItemInfoGroup(string groupID)
    {
        // Storing the view here makes later requests for the ID share its position cache. A null
        // ID throws from the dictionary lookup.
        if (!ItemGroups.TryGetValue(groupID, out var group)) ItemGroups[groupID] = group = new VirtualItemInfoGroup(groupID);
        return group;
    }

    /// <summary>The view of the group at a position; null outside 0 .. count − 1.</summary>
    public static VirtualItemInfoGroup? GetVirtualItemInfoGroup(int groupIndex)
    {
        // Returns null for a bad position, whereas the group's own GetVirtualItemInfo passes its
        // index to a range check. With 3 groups, 0 to 2 go on and -1 and 3 stop here.
        if (groupIndex < 0 || groupIndex >= VirtualItemGroupCount) return null;
        // The position serves only to find the ID, so lookups by position and by ID end in the
        // same view.
        var id = PluginHelpers.MarshalFromUTF8Bytes(NimbaraNative.kqEconomyVirtualItemInfo_getGroupIDByIndex(groupIndex));
        return id == null ? null : GetVirtualItemInfoGroup(id);
    }

    /// <summary>
    /// The overload taking an index is the one bound here, since the sequence is driven by
    /// position.
    /// </summary>
    public static IEnumerable<VirtualItemInfoGroup?> VirtualItemGroups => Sequence.Of(() => VirtualItemGroupCount, GetVirtualItemInfoGroup);

    /// <summary>The definitions that share one item group ID; the wrappers are the collection's own.</summary>
    public sealed class VirtualItemInfoGroup : IEnumerable<VirtualItemInfo?>
    {
        /// <summary>
        /// A second index, by position, onto wrappers that DictionaryCache owns. It goes when the
        /// set-up callback drops the view.
        /// </summary>
        internal readonly ObjectListCache<VirtualItemInfo> ListCache = new();

        /// <summary>
        /// A view built directly works, but it is not in ItemGroups: it has its own position cache,
        /// and the set-up callback does not drop it.
        /// </summary>
        public VirtualItemInfoGroup(string groupID) => GroupID = groupID;

        public string GroupID { get; }

        /// <summary>
        /// The native text is made inside the lambda, so it costs nothing once a positive count is
        /// kept.
        /// </summary>
        public int VirtualItemInfoCount => ListCache.GetCount(() =>
        {
            using var id = new NativeUTF8String(GroupID);
            return NimbaraNative.kqEconomyVirtualItemInfo_getVirtualItemInfoCountInGroup(id);
        });

        public VirtualItemInfo? GetVirtualItemInfo(int index)
        {
            // An empty group gives the range 0 to 0, for the same reason as in GetInAppPurchase.
            Exceptions.CheckForValidRange(nameof(index), index, 0, Math.Max(0, VirtualItemInfoCount - 1));
            return ListCache.GetOrSetCachedObject(index, i =>
            {
                using var id = new NativeUTF8String(GroupID);
                // Going through the collection means a definition found by position is the very
                // object a lookup by ID returns.
                return GetOrSetVirtualItemInfo(NimbaraNative.kqEconomyVirtualItemInfo_getVirtualItemInfoByGroupAndIndex(id, i));
            });
        }

        public IEnumerator<VirtualItemInfo?> GetEnumerator() => Sequence.Of(() => VirtualItemInfoCount, GetVirtualItemInfo).GetEnumerator();

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}

/// <summary>An item the player owns: its delivery, its life, and the rushing of it.</summary>
public sealed class VirtualItem : KWObject
{
    /// <summary>
    /// Created without tracking, so MarkOldCache and PurgeOldCache do nothing here and a wrapper
    /// stays until ClearCache. That matters because the wrapper carries the item's listeners.
    /// </summary>
    internal static readonly ObjectFlatCache<VirtualItem> FlatCache = new(false);

    /// <summary>
    /// Handlers for this one item, called by the forwarding listener that heads the matching list
    /// in Events. They live on the wrapper: after the cache is cleared, the same item gets a new
    /// wrapper without them, and interested code must subscribe again.
    /// </summary>
    private readonly ListenerList<Action> _onEquip = new();
    private readonly ListenerList<Action> _onUnequip = new();
    private readonly ListenerList<Action> _onBurn = new();
    private readonly ListenerList<Action> _onDelivered = new();
    private readonly ListenerList<Action> _onConsume = new();
    /// <summary>
    /// Kept from the first non-null read and not refreshed afterwards, unlike Info, which is looked
    /// up on each read.
    /// </summary>
    private Inventory? _inventory;

    /// <summary>
    /// Handed over before the first wrapper can be made, as the static constructor runs ahead of
    /// any use of the class.
    /// </summary>
    static VirtualItem() => EconomyFacade.OnEachSetUp(FlatCache.ClearCache);

    internal VirtualItem(nint ptr, bool releaseOnFinalize) : base(ptr, releaseOnFinalize) { }

    /// <summary>The one wrapper of an owned-item handle; null for a null handle.</summary>
    public static VirtualItem? GetOrAddVirtualItem(nint handle) => FlatCache.GetOrAddCachedObject(handle, h => new VirtualItem(h, false).SafeNull());

    public event Action OnEquip { add => _onEquip.Add(value); remove => _onEquip.Remove(value); }
    public event Action OnUnequip { add => _onUnequip.Add(value); remove => _onUnequip.Remove(value); }
    public event Action OnBurn { add => _onBurn.Add(value); remove => _onBurn.Remove(value); }
    public event Action OnDelivered { add => _onDelivered.Add(value); remove => _onDelivered.Remove(value); }
    public event Action OnConsume { add => _onConsume.Add(value); remove => _onConsume.Remove(value); }

    /// <summary>
    /// Resolved through the collection on each read, so after a set-up callback it gives the new
    /// definition wrapper and not a stale one.
    /// </summary>
    public VirtualItemInfo? Info => VirtualItemInfoCollection.GetOrSetVirtualItemInfo(NimbaraNative.kqEconomyVirtualItem_getInfo(Ptr));

    public int RemainingConsumableLife => NimbaraNative.kqEconomyVirtualItem_getRemainingConsumableLife(Ptr);

    public TimeSpan RemainingDeliveryTime => TimeSpan.FromSeconds(NimbaraNative.kqEconomyVirtualItem_getRemainingDeliveryTime(Ptr));

    public bool IsDelivered => NimbaraNative.kqEconomyVirtualItem_isDelivered(Ptr) != 0;

    public bool IsEquipped => NimbaraNative.kqEconomyVirtualItem_isEquipped(Ptr) != 0;

    public bool CanRushBuy => NimbaraNative.kqEconomyVirtualItem_canRushBuy(Ptr) != 0;

    /// <summary>The price of rushing what is left of the delivery, read anew each time; null without a rush currency.</summary>
    public Currency.CurrencyPair? RushCurrency =>
        Info?.RushCurrency is { } currency ? new Currency.CurrencyPair(currency, currency.GetRushPrice(RemainingDeliveryTime)) : null;

    /// <summary>The shared wrapper of the inventory that holds the item, so it hears that inventory's events.</summary>
    public Inventory? Inventory => _inventory ??= InventoryCollection.GetOrSetInventory(NimbaraNative.kqEconomyVirtualItem_getInventory(Ptr));

    /// <summary>
    /// Raises no event itself; OnDelivered listeners hear of a delivery when the module reports it.
    /// </summary>
    public bool RushBuy() => NimbaraNative.kqEconomyVirtualItem_rushBuy(Ptr) != 0;

    public void ForceDelivery() => NimbaraNative.kqEconomyVirtualItem_forceDelivery(Ptr);

    /// <summary>
    /// More than a plain read: it may create the definition and inventory wrappers and fill
    /// _inventory.
    /// </summary>
    public override string ToString() => this.ToStringParams(
        new ParamPair("Info", Info), new ParamPair("RemainingConsumableLife", RemainingConsumableLife), new ParamPair("RemainingDeliveryTime", RemainingDeliveryTime),
        new ParamPair("IsDelivered", IsDelivered), new ParamPair("IsEquipped", IsEquipped), new ParamPair("RushCurrency", RushCurrency),
        new ParamPair("CanRushBuy", CanRushBuy), new ParamPair("Inventory", Inventory));

    /// <summary>
    /// Item events: the module's granted, equip, unequip, burn, delivered and consume events, and the buy and gift of a
    /// definition. The first use puts each item's own events first in line and registers the module's events.
    /// </summary>
    public static class Events
    {
        /// <summary>
        /// The item is null when the handle was null, so handlers must check before using it.
        /// </summary>
        public delegate void VirtualItemEventDelegate(VirtualItem? virtualItem);

        /// <summary>
        /// Granted, buy and gift start empty because an item has no event of its own for them.
        /// </summary>
        private static readonly ListenerList<VirtualItemEventDelegate> s_granted = new();
        private static readonly ListenerList<VirtualItemEventDelegate> s_buy = new();
        private static readonly ListenerList<VirtualItemEventDelegate> s_gift = new();
        /// <summary>
        /// Field initialisers run before the body of the static constructor, so the forwarding
        /// listener is in its list before the module's events are registered or outside code can
        /// subscribe.
        /// </summary>
        private static readonly ListenerList<VirtualItemEventDelegate> s_equip = Forwarding(i => i._onEquip);
        private static readonly ListenerList<VirtualItemEventDelegate> s_unequip = Forwarding(i => i._onUnequip);
        private static readonly ListenerList<VirtualItemEventDelegate> s_burn = Forwarding(i => i._onBurn);
        private static readonly ListenerList<VirtualItemEventDelegate> s_delivered = Forwarding(i => i._onDelivered);
        private static readonly ListenerList<VirtualItemEventDelegate> s_consume = Forwarding(i => i._onConsume);

        /// <summary>
        /// The lists are made once and outlive a set-up; the callback repeats only the
        /// registration, so subscribers to these static events keep their place. Buy and gift are
        /// missing because Completed raises them from managed code.
        /// </summary>
        static Events() => EconomyFacade.OnEachSetUp(() =>
        {
            Register(EventID.Economy_OnVirtualItemGranted, s_granted);
            Register(EventID.Economy_OnVirtualItemEquip, s_equip);
            Register(EventID.Economy_OnVirtualItemUnequip, s_unequip);
            Register(EventID.Economy_OnVirtualItemBurn, s_burn);
            Register(EventID.Economy_OnVirtualItemDelivered, s_delivered);
            Register(EventID.Economy_OnVirtualItemConsume, s_consume);
        });

        /// <summary>
        /// The function picks which of the item's lists to call, so one body serves five events.
        /// </summary>
        private static ListenerList<VirtualItemEventDelegate> Forwarding(Func<VirtualItem, ListenerList<Action>> own)
        {
            var list = new ListenerList<VirtualItemEventDelegate>();
            list.Add(item =>
            {
                // Without a wrapper there are no item handlers to call; the static listeners later
                // in the list still receive the null.
                if (item == null) return;
                foreach (var l in own(item).Snapshot) l();
            });
            return list;
        }

        // No wrapper is made for an event nobody hears.
        private static void Register(EventID id, ListenerList<VirtualItemEventDelegate> list) =>
            EventManager.RegisterEvent(id, (nint handle) => Raise(list, handle));

        private static void Raise(ListenerList<VirtualItemEventDelegate> list, nint handle)
        {
            // Taken once so that the length test and the loop see the same listeners.
            var listeners = list.Snapshot;
            // This matters for s_granted, which can be empty. The other registered lists hold
            // their forwarding listener from the start, so their events do reach the wrapper
            // lookup.
            if (listeners.Length == 0) return;
            var item = GetOrAddVirtualItem(handle);
            foreach (var l in listeners) l(item);
        }

        /// <summary>
        /// Reached from both Buy and BuyVariable with a wrapper already made, so no handle lookup
        /// is needed. Calling it from elsewhere announces a purchase without making one.
        /// </summary>
        public static void RaiseOnBuy(VirtualItem? virtualItem)
        {
            foreach (var l in s_buy.Snapshot) l(virtualItem);
        }

        /// <summary>
        /// Kept apart from RaiseOnBuy so that Completed can be given either one as its raise
        /// action.
        /// </summary>
        public static void RaiseOnGift(VirtualItem? virtualItem)
        {
            foreach (var l in s_gift.Snapshot) l(virtualItem);
        }

        /// <summary>
        /// Touching any of these accessors first runs the static constructor, so subscribing is
        /// what hands the registration to OnEachSetUp.
        /// </summary>
        public static event VirtualItemEventDelegate OnGranted { add => s_granted.Add(value); remove => s_granted.Remove(value); }
        public static event VirtualItemEventDelegate OnBuy { add => s_buy.Add(value); remove => s_buy.Remove(value); }
        public static event VirtualItemEventDelegate OnGift { add => s_gift.Add(value); remove => s_gift.Remove(value); }
        public static event VirtualItemEventDelegate OnEquip { add => s_equip.Add(value); remove => s_equip.Remove(value); }
        public static event VirtualItemEventDelegate OnUnequip { add => s_unequip.Add(value); remove => s_unequip.Remove(value); }
        public static event VirtualItemEventDelegate OnBurn { add => s_burn.Add(value); remove => s_burn.Remove(value); }
        public static event VirtualItemEventDelegate OnDelivered { add => s_delivered.Add(value); remove => s_delivered.Remove(value); }
        public static event VirtualItemEventDelegate OnConsume { add => s_consume.Add(value); remove => s_consume.Remove(value); }
    }
}
