/*
 * Offers one item at a sale price and lets the game buy it. FlashSaleInfoCollection asks the
 * module for a group's preferred sale and maps the returned handle to a cached FlashSaleInfo. That
 * wrapper keeps the sale's IDs and item, but asks the module for price, affordability, discount
 * and priority on each read. Both public Buy overloads end in one private method, which makes the
 * native purchase and, on request, wraps the item it produced.
 */
using Gainline.Platform.Native;
using Nimbara.Helpers;
using Nimbara.Native;
using Nimbara.Types;

namespace Nimbara.Economy;

/// <summary>A sale of one item at a price in the item's purchase currency.</summary>
public sealed class FlashSaleInfo : KWObject
{
    /// <summary>
    /// The native number is cast to this enum unchecked, so the values must match the module's, and
    /// a number outside 0 to 4 would show as a bare number.
    /// </summary>
    public enum FlashSalePriority { Lowest = 0, Low = 1, Medium = 2, High = 3, Highest = 4 }

    private string? _id;
    private string? _groupID;
    private VirtualItemInfo? _offerItem;

    internal FlashSaleInfo(nint ptr, bool releaseOnFinalize) : base(ptr, releaseOnFinalize) { }

    public string? ID => FieldCache.GetSetValue(ref _id, () => PluginHelpers.MarshalFromUTF8Bytes(NimbaraNative.kqEconomyFlashSaleInfo_getID(Ptr)));

    public string? GroupID => FieldCache.GetSetValue(ref _groupID, () => PluginHelpers.MarshalFromUTF8Bytes(NimbaraNative.kqEconomyFlashSaleInfo_getGroupID(Ptr)));

    /// <summary>
    /// OfferPrice takes its currency from this item, so a null item gives a price with an amount
    /// but no currency.
    /// </summary>
    public VirtualItemInfo? OfferItem => FieldCache.GetSetValue(ref _offerItem,
        () => VirtualItemInfoCollection.GetOrSetVirtualItemInfo(NimbaraNative.kqEconomyFlashSaleInfo_getOfferItem(Ptr)));

    /// <summary>The sale price in the offer item's purchase currency; a new pair on every read.</summary>
    public Currency.CurrencyPair OfferPrice => new(OfferItem?.PurchaseCurrency.Currency, NimbaraNative.kqEconomyFlashSaleInfo_getOfferPrice(Ptr));

    public bool CanAfford => NimbaraNative.kqEconomyFlashSaleInfo_canAfford(Ptr) != 0;

    public float DiscountPercentage => NimbaraNative.kqEconomyFlashSaleInfo_getDiscountPercentage(Ptr);

    public FlashSalePriority Priority => (FlashSalePriority)NimbaraNative.kqEconomyFlashSaleInfo_getPriority(Ptr);

    public bool CanBeOffered(bool overrideDependency) => NimbaraNative.kqEconomyFlashSaleInfo_canBeOffered(Ptr, overrideDependency ? 1 : 0) != 0;

    /// <summary>
    /// Passes lookAtItem as false, so no VirtualItem wrapper is looked up or made for a result the
    /// caller does not want.
    /// </summary>
    public bool Buy(Inventory? inventory, bool overwrite, bool autoEquip, bool overrideDependency) =>
        Buy(out _, inventory, overwrite, autoEquip, overrideDependency, lookAtItem: false);

    public bool Buy(out VirtualItem? newItem, Inventory? inventory, bool overwrite, bool autoEquip, bool overrideDependency) =>
        Buy(out newItem, inventory, overwrite, autoEquip, overrideDependency, lookAtItem: true);

    private unsafe bool Buy(out VirtualItem? newItem, Inventory? inventory, bool overwrite, bool autoEquip, bool overrideDependency, bool lookAtItem)
    {
        nint item = 0;
        // A null inventory is sent as handle 0. The module writes the new item's handle through
        // the last pointer, so the lookup below has to follow this call.
        bool bought = NimbaraNative.kqEconomyFlashSaleInfo_buy(Ptr, inventory?.Ptr ?? 0, overwrite ? 1 : 0, autoEquip ? 1 : 0, overrideDependency ? 1 : 0, &item) != 0;
        // This runs whether or not the purchase succeeded, with item still 0 if the module wrote
        // nothing; callers should judge success by the returned bool.
        newItem = lookAtItem ? VirtualItem.GetOrAddVirtualItem(item) : null;
        return bought;
    }

    public override string ToString() => this.ToStringParams(
        new ParamPair("ID", ID), new ParamPair("GroupID", GroupID), new ParamPair("OfferItem", OfferItem?.ID), new ParamPair("OfferPrice", OfferPrice),
        new ParamPair("CanAfford", CanAfford), new ParamPair("DiscountPercentage", DiscountPercentage), new ParamPair("Priority", Priority));
}

/// <summary>The preferred sale of each group, one wrapper per sale for the life of the process.</summary>
public static class FlashSaleInfoCollection
{
    internal static readonly ObjectFlatCache<FlashSaleInfo> FlatCache = new(false);

    /// <summary>
    /// Empties the cache after each set-up, because handles from the earlier module must not be
    /// matched with sales of the new catalogue.
    /// </summary>
    static FlashSaleInfoCollection() => EconomyFacade.OnEachSetUp(FlatCache.ClearCache);

    /// <summary>The group's preferred sale; a group with none to offer is the bad-ID error.</summary>
    public static FlashSaleInfo GetPreferredFlashSale(string groupID, bool overrideDependency) =>
        TryGetPreferredFlashSale(groupID, overrideDependency)
        ?? throw new ArgumentException(string.Format("Object with ID {0} was not found.", groupID), nameof(groupID));

    /// <summary>The group's preferred sale, or null when it has none to offer.</summary>
    public static FlashSaleInfo? TryGetPreferredFlashSale(string? groupID, bool overrideDependency)
    {
        nint handle;
        // The module is asked on each call, so the preferred sale can differ from one call to the
        // next; the cache just keeps one wrapper per handle. The native text must live until the
        // call returns, hence the using around it.
        using (var utf8 = new NativeUTF8String(groupID)) handle = NimbaraNative.kqEconomyFlashSaleInfo_getPreferredFlashSale(utf8, overrideDependency ? 1 : 0);
        return FlatCache.GetOrAddCachedObject(handle, h => new FlashSaleInfo(h, false).SafeNull());
    }
}
