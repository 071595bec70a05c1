using Gainline.Platform.Native.Economy;

namespace Gainline.Platform.Native;

/// <summary>kqEconomyVirtualItemInfo_, kqEconomyVirtualItem_ and kqEconomyInventory_: item definitions, owned items and inventories.</summary>
public static unsafe partial class NimbaraNative
{
    private static ItemDef? ItemDef(string entry, nint obj) => Object<NativeItemInfo>(entry, obj, out _)?.Def;

    public static nint kqEconomyVirtualItemInfo_getVirtualItemInfoByID(nint id) =>
        Economy(nameof(kqEconomyVirtualItemInfo_getVirtualItemInfoByID))?.Item(UnmanagedBuffers.ReadUtf8(id))?.Handle ?? 0;

    public static int kqEconomyVirtualItemInfo_getGroupCount() => Economy(nameof(kqEconomyVirtualItemInfo_getGroupCount))?.Groups.Count ?? 0;

    public static nint kqEconomyVirtualItemInfo_getGroupIDByIndex(int index)
    {
        var groups = Economy(nameof(kqEconomyVirtualItemInfo_getGroupIDByIndex))?.Groups;
        return groups != null && index >= 0 && index < groups.Count ? groups[index].IdText : 0;
    }

    public static int kqEconomyVirtualItemInfo_getVirtualItemInfoCountInGroup(nint groupID) =>
        Economy(nameof(kqEconomyVirtualItemInfo_getVirtualItemInfoCountInGroup))?.Group(UnmanagedBuffers.ReadUtf8(groupID))?.Items.Count ?? 0;

    public static nint kqEconomyVirtualItemInfo_getVirtualItemInfoByGroupAndIndex(nint groupID, int index) =>
        At(Economy(nameof(kqEconomyVirtualItemInfo_getVirtualItemInfoByGroupAndIndex))?.Group(UnmanagedBuffers.ReadUtf8(groupID))?.Items, index);

    public static nint kqEconomyVirtualItemInfo_getID(nint obj) => Object<NativeItemInfo>(nameof(kqEconomyVirtualItemInfo_getID), obj, out _)?.IdText ?? 0;

    public static nint kqEconomyVirtualItemInfo_getItemGroupID(nint obj) => Object<NativeItemInfo>(nameof(kqEconomyVirtualItemInfo_getItemGroupID), obj, out _)?.GroupText ?? 0;

    public static int kqEconomyVirtualItemInfo_isConsumable(nint obj) => Bool(ItemDef(nameof(kqEconomyVirtualItemInfo_isConsumable), obj)?.IsConsumable ?? false);

    public static nint kqEconomyVirtualItemInfo_getConsumptionUnits(nint obj) =>
        Object<NativeItemInfo>(nameof(kqEconomyVirtualItemInfo_getConsumptionUnits), obj, out _)?.UnitsText ?? 0;

    public static nint kqEconomyVirtualItemInfo_getPurchaseCurrency(nint obj) =>
        Object<NativeItemInfo>(nameof(kqEconomyVirtualItemInfo_getPurchaseCurrency), obj, out _)?.PriceCurrency?.Handle ?? 0;

    public static int kqEconomyVirtualItemInfo_isVariablePrice(nint obj) => Bool(ItemDef(nameof(kqEconomyVirtualItemInfo_isVariablePrice), obj)?.IsVariablePrice ?? false);

    public static int kqEconomyVirtualItemInfo_getPurchaseCurrencyAmount(nint obj) => ItemDef(nameof(kqEconomyVirtualItemInfo_getPurchaseCurrencyAmount), obj)?.Price ?? 0;

    public static int kqEconomyVirtualItemInfo_getPurchaseCurrencyAmountVariableMin(nint obj) =>
        ItemDef(nameof(kqEconomyVirtualItemInfo_getPurchaseCurrencyAmountVariableMin), obj) is { } d ? d.PriceMinimum ?? d.Price : 0;

    public static int kqEconomyVirtualItemInfo_getPurchaseCurrencyAmountVariableMax(nint obj) =>
        ItemDef(nameof(kqEconomyVirtualItemInfo_getPurchaseCurrencyAmountVariableMax), obj)?.Price ?? 0;

    public static nint kqEconomyVirtualItemInfo_getRushCurrency(nint obj) =>
        Object<NativeItemInfo>(nameof(kqEconomyVirtualItemInfo_getRushCurrency), obj, out var e) is { } i ? e!.Currency(i.Def.RushCurrency)?.Handle ?? 0 : 0;

    public static int kqEconomyVirtualItemInfo_isOnSale(nint obj) => Bool(ItemDef(nameof(kqEconomyVirtualItemInfo_isOnSale), obj)?.OnSale ?? false);

    public static int kqEconomyVirtualItemInfo_getConsumableLife(nint obj) => ItemDef(nameof(kqEconomyVirtualItemInfo_getConsumableLife), obj)?.ConsumableLife ?? 0;

    public static int kqEconomyVirtualItemInfo_getLevelAvailableAt(nint obj) => ItemDef(nameof(kqEconomyVirtualItemInfo_getLevelAvailableAt), obj)?.LevelAvailableAt ?? 0;

    public static int kqEconomyVirtualItemInfo_getInventorySlotCount(nint obj) => ItemDef(nameof(kqEconomyVirtualItemInfo_getInventorySlotCount), obj)?.SlotCount ?? 0;

    public static float kqEconomyVirtualItemInfo_getXPMultiplier(nint obj) => ItemDef(nameof(kqEconomyVirtualItemInfo_getXPMultiplier), obj)?.XPMultiplier ?? 1f;

    /// <summary>The definition's performance values, borrowed; 0 when it has none.</summary>
    public static nint kqEconomyVirtualItemInfo_getGamePerformanceData(nint obj, int* length)
    {
        var item = Object<NativeItemInfo>(nameof(kqEconomyVirtualItemInfo_getGamePerformanceData), obj, out _);
        *length = item?.Def.PerformanceData?.Length ?? 0;
        return item?.PerformanceBuffer ?? 0;
    }

    public static int kqEconomyVirtualItemInfo_getDeliveryTime(nint obj) => ItemDef(nameof(kqEconomyVirtualItemInfo_getDeliveryTime), obj)?.DeliverySeconds ?? 0;

    public static int kqEconomyVirtualItemInfo_isMultipleOwnershipAllowed(nint obj) =>
        Bool(ItemDef(nameof(kqEconomyVirtualItemInfo_isMultipleOwnershipAllowed), obj)?.MultipleOwnership ?? false);

    public static int kqEconomyVirtualItemInfo_getIAPCount(nint obj) => Object<NativeItemInfo>(nameof(kqEconomyVirtualItemInfo_getIAPCount), obj, out _)?.Store.Count ?? 0;

    public static nint kqEconomyVirtualItemInfo_getIAPByIndex(nint obj, int index) =>
        At(Object<NativeItemInfo>(nameof(kqEconomyVirtualItemInfo_getIAPByIndex), obj, out _)?.Store, index);

    public static float kqEconomyVirtualItemInfo_getCurrencyMultiplier(nint obj, nint currencyID) =>
        ItemDef(nameof(kqEconomyVirtualItemInfo_getCurrencyMultiplier), obj)?.CurrencyMultipliers.GetValueOrDefault(UnmanagedBuffers.ReadUtf8(currencyID) ?? "", 1f) ?? 1f;

    public static int kqEconomyVirtualItemInfo_getCurrencyBonus(nint obj, nint currencyID) =>
        ItemDef(nameof(kqEconomyVirtualItemInfo_getCurrencyBonus), obj)?.CurrencyBonuses.GetValueOrDefault(UnmanagedBuffers.ReadUtf8(currencyID) ?? "") ?? 0;

    public static int kqEconomyVirtualItemInfo_canBuy(nint obj, nint inventory) =>
        Bool(Object<NativeItemInfo>(nameof(kqEconomyVirtualItemInfo_canBuy), obj, out var e) is { } i && HandleTable.Get<NativeInventory>(inventory) != null && e!.CanBuy(i));

    public static int kqEconomyVirtualItemInfo_buy(nint obj, nint inventory, int overwrite, int autoEquip, nint* newItem) =>
        Acquire(nameof(kqEconomyVirtualItemInfo_buy), obj, inventory, i => i.Def.Price, overwrite, false, newItem);

    public static int kqEconomyVirtualItemInfo_buyVariable(nint obj, int cost, nint inventory, int overwrite, int autoEquip, nint* newItem) =>
        Acquire(nameof(kqEconomyVirtualItemInfo_buyVariable), obj, inventory, i => cost >= (i.Def.PriceMinimum ?? i.Def.Price) && cost <= i.Def.Price ? cost : null, overwrite, false, newItem);

    public static int kqEconomyVirtualItemInfo_gift(nint obj, nint inventory, int overwrite, int autoEquip, int overrideDependency, nint* newItem) =>
        Acquire(nameof(kqEconomyVirtualItemInfo_gift), obj, inventory, _ => 0, overwrite, overrideDependency != 0, newItem);

    /// <summary>A buy or gift into an inventory; <paramref name="price"/> null refuses (a variable cost out of range).</summary>
    private static int Acquire(string entry, nint obj, nint inventory, Func<NativeItemInfo, int?> price, int overwrite, bool overrideDependency, nint* newItem)
    {
        *newItem = 0;
        var item = Object<NativeItemInfo>(entry, obj, out var e);
        var target = HandleTable.Get<NativeInventory>(inventory);
        if (item == null || e == null) return 0;
        var cost = price(item);
        if (target == null || cost == null)
        {
            NativeModule.Debug(NativeModule.ErrorLevel.Error, $"{entry} of '{item.Id}': {(target == null ? "no inventory" : "a cost outside the item's price range")}; refused.");
            return 0;
        }
        var made = e.Acquire(item, target, cost, overwrite != 0, overrideDependency, entry);
        *newItem = made?.Handle ?? 0;
        return Bool(made != null);
    }

    // ---- owned items

    private static NativeOwnedItem? Owned(string entry, nint obj, out EconomyService? economy) => Object<NativeOwnedItem>(entry, obj, out economy);

    public static nint kqEconomyVirtualItem_getInfo(nint obj) => Owned(nameof(kqEconomyVirtualItem_getInfo), obj, out _)?.Info.Handle ?? 0;

    public static nint kqEconomyVirtualItem_getInventory(nint obj) => Owned(nameof(kqEconomyVirtualItem_getInventory), obj, out _)?.Inventory.Handle ?? 0;

    public static int kqEconomyVirtualItem_getRemainingConsumableLife(nint obj) =>
        Owned(nameof(kqEconomyVirtualItem_getRemainingConsumableLife), obj, out var e) is { } o ? e!.Life(o) : 0;

    public static int kqEconomyVirtualItem_getRemainingDeliveryTime(nint obj) =>
        Owned(nameof(kqEconomyVirtualItem_getRemainingDeliveryTime), obj, out var e) is { } o ? e!.RemainingDeliveryTime(o) : 0;

    public static int kqEconomyVirtualItem_isDelivered(nint obj) => Bool(Owned(nameof(kqEconomyVirtualItem_isDelivered), obj, out var e) is { } o && e!.IsDelivered(o));

    public static int kqEconomyVirtualItem_isEquipped(nint obj) => 0;

    public static int kqEconomyVirtualItem_canRushBuy(nint obj) => Bool(Owned(nameof(kqEconomyVirtualItem_canRushBuy), obj, out var e) is { } o && e!.CanRushBuy(o));

    public static int kqEconomyVirtualItem_rushBuy(nint obj) => Bool(Owned(nameof(kqEconomyVirtualItem_rushBuy), obj, out var e) is { } o && e!.RushBuy(o));

    public static void kqEconomyVirtualItem_forceDelivery(nint obj)
    {
        if (Owned(nameof(kqEconomyVirtualItem_forceDelivery), obj, out var e) is { } o) e!.ForceDelivery(o);
    }

    // ---- inventories

    public static nint kqEconomyInventory_getRootInventory() => Economy(nameof(kqEconomyInventory_getRootInventory))?.Root.Handle ?? 0;

    public static nint kqEconomyInventory_getID(nint obj) => Object<NativeInventory>(nameof(kqEconomyInventory_getID), obj, out _)?.IdText ?? 0;
}
