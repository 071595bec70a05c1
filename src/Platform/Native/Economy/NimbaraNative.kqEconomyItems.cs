/*
 * Exposes item definitions, owned items, inventories and their slots through handle-based calls,
 * built on the class's Object and At helpers. Buying and gifting meet in Acquire, which settles
 * the price before handing over to EconomyService. Item searches go through Items and slot
 * searches through Slots, so a caller can take a count and then walk the indexes below it,
 * provided both calls use the same filter. Definition values are read from the resolved object,
 * while equipping, delivery and consumption are left to the service.
 */
using Gainline.Platform.Native.Economy;

namespace Gainline.Platform.Native;

/// <summary>kqEconomyVirtualItemInfo_, kqEconomyVirtualItem_ and kqEconomyInventory_: item definitions, owned items and inventories.</summary>
public static unsafe partial class NimbaraNative
{
    /// <summary>
    /// Shortcut for getters that need just the definition. It is null when the handle does not
    /// resolve, so the callers add their own fallback: 0, false, or 1 for a multiplier. The method
    /// shares its name with its return type; a call with an entry name and a handle means the
    /// method.
    /// </summary>
    private static ItemDef? ItemDef(string entry, nint obj) => Object<NativeItemInfo>(entry, obj, out _)?.Def;

    public static nint kqEconomyVirtualItemInfo_getVirtualItemInfoByID(nint id) =>
        Economy(nameof(kqEconomyVirtualItemInfo_getVirtualItemInfoByID))?.Item(UnmanagedBuffers.ReadUtf8(id))?.Handle ?? 0;

    public static int kqEconomyVirtualItemInfo_getGroupCount() => Economy(nameof(kqEconomyVirtualItemInfo_getGroupCount))?.Groups.Count ?? 0;

    public static nint kqEconomyVirtualItemInfo_getGroupIDByIndex(int index)
    {
        // Applies At's range rule by hand, because At returns an object's Handle whereas a group
        // is handed out as its ID text.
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

    /// <summary>
    /// An item without PriceMinimum reports its Price as the minimum, so the range closes to one
    /// value: Price 500 alone gives 500 to 500, and PriceMinimum 300 beside it gives 300 to 500.
    /// </summary>
    public static int kqEconomyVirtualItemInfo_getPurchaseCurrencyAmountVariableMin(nint obj) =>
        ItemDef(nameof(kqEconomyVirtualItemInfo_getPurchaseCurrencyAmountVariableMin), obj) is { } d ? d.PriceMinimum ?? d.Price : 0;

    public static int kqEconomyVirtualItemInfo_getPurchaseCurrencyAmountVariableMax(nint obj) =>
        ItemDef(nameof(kqEconomyVirtualItemInfo_getPurchaseCurrencyAmountVariableMax), obj)?.Price ?? 0;

    /// <summary>
    /// The definition refers to the rush currency and the service looks it up at call time, unlike
    /// the purchase currency, which the item object already holds. The inner fallback covers a
    /// failed currency lookup, the outer one a bad item handle.
    /// </summary>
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
        // The length comes from the definition's values and the pointer from the item's
        // PerformanceBuffer, so the two must describe the same data. The length is written on both
        // outcomes and needs a writable address.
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

    /// <summary>
    /// A currency without an entry gives 1, the neutral factor. It has to be spelled out, since
    /// GetValueOrDefault would otherwise return 0 for a float. A null ID is replaced with empty
    /// text because a dictionary lookup throws on a null key.
    /// </summary>
    public static float kqEconomyVirtualItemInfo_getCurrencyMultiplier(nint obj, nint currencyID) =>
        ItemDef(nameof(kqEconomyVirtualItemInfo_getCurrencyMultiplier), obj)?.CurrencyMultipliers.GetValueOrDefault(UnmanagedBuffers.ReadUtf8(currencyID) ?? "", 1f) ?? 1f;

    public static int kqEconomyVirtualItemInfo_getCurrencyBonus(nint obj, nint currencyID) =>
        ItemDef(nameof(kqEconomyVirtualItemInfo_getCurrencyBonus), obj)?.CurrencyBonuses.GetValueOrDefault(UnmanagedBuffers.ReadUtf8(currencyID) ?? "") ?? 0;

    /// <summary>
    /// The inventory merely has to resolve; CanBuy is given the item alone. The handle table is not
    /// asked about the inventory when the item lookup has already failed.
    /// </summary>
    public static int kqEconomyVirtualItemInfo_canBuy(nint obj, nint inventory) =>
        Bool(Object<NativeItemInfo>(nameof(kqEconomyVirtualItemInfo_canBuy), obj, out var e) is { } i && HandleTable.Get<NativeInventory>(inventory) != null && e!.CanBuy(i));

    public static int kqEconomyVirtualItemInfo_buy(nint obj, nint inventory, int overwrite, int autoEquip, nint* newItem) =>
        Acquire(nameof(kqEconomyVirtualItemInfo_buy), obj, inventory, i => i.Def.Price, overwrite, autoEquip, false, newItem);

    /// <summary>
    /// Both ends of the range are allowed. With PriceMinimum 300 and Price 500, costs of 300 and
    /// 500 pass, while 299 and 501 become null, which Acquire refuses. Without a PriceMinimum, the
    /// one accepted cost is Price itself.
    /// </summary>
    public static int kqEconomyVirtualItemInfo_buyVariable(nint obj, int cost, nint inventory, int overwrite, int autoEquip, nint* newItem) =>
        Acquire(nameof(kqEconomyVirtualItemInfo_buyVariable), obj, inventory, i => cost >= (i.Def.PriceMinimum ?? i.Def.Price) && cost <= i.Def.Price ? cost : null, overwrite, autoEquip, false, newItem);

    /// <summary>
    /// A gift is an acquisition at price 0, so it shares the checks in Acquire. That 0 must stay
    /// distinct from null, which means refusal; this is why the price function returns int?.
    /// </summary>
    public static int kqEconomyVirtualItemInfo_gift(nint obj, nint inventory, int overwrite, int autoEquip, int overrideDependency, nint* newItem) =>
        Acquire(nameof(kqEconomyVirtualItemInfo_gift), obj, inventory, _ => 0, overwrite, autoEquip, overrideDependency != 0, newItem);

    /// <summary>A buy or gift into an inventory; <paramref name="price"/> null refuses (a variable cost out of range).</summary>
    private static int Acquire(string entry, nint obj, nint inventory, Func<NativeItemInfo, int?> price, int overwrite, int autoEquip, bool overrideDependency, nint* newItem)
    {
        *newItem = 0;
        // The output has been cleared already, so the returns below leave 0 in it. A bad item
        // handle returns quietly ahead of the inventory check, whose message needs item.Id.
        var item = Object<NativeItemInfo>(entry, obj, out var e);
        var target = HandleTable.Get<NativeInventory>(inventory);
        if (item == null || e == null) return 0;
        // Runs after the null check because the price functions may read item.Def. It also runs
        // when the inventory is missing; if both are wrong, the message names the inventory.
        var cost = price(item);
        if (target == null || cost == null)
        {
            NativeModule.Debug(NativeModule.ErrorLevel.Error, $"{entry} of '{item.Id}': {(target == null ? "no inventory" : "a cost outside the item's price range")}; refused.");
            return 0;
        }
        // The argument order differs from this method's own: overrideDependency comes before
        // entry, and autoEquip last. A null result means nothing was acquired, and then both the
        // output and the return value are 0.
        var made = e.Acquire(item, target, cost, overwrite != 0, overrideDependency, entry, autoEquip != 0);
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

    public static int kqEconomyVirtualItem_isEquipped(nint obj) => Bool(Owned(nameof(kqEconomyVirtualItem_isEquipped), obj, out var e) is { } o && e!.IsEquipped(o));

    public static int kqEconomyVirtualItem_canRushBuy(nint obj) => Bool(Owned(nameof(kqEconomyVirtualItem_canRushBuy), obj, out var e) is { } o && e!.CanRushBuy(o));

    public static int kqEconomyVirtualItem_rushBuy(nint obj) => Bool(Owned(nameof(kqEconomyVirtualItem_rushBuy), obj, out var e) is { } o && e!.RushBuy(o));

    public static void kqEconomyVirtualItem_forceDelivery(nint obj)
    {
        // Nothing is returned, so a handle that does not resolve is passed over; a caller that
        // needs to know can ask isDelivered afterwards.
        if (Owned(nameof(kqEconomyVirtualItem_forceDelivery), obj, out var e) is { } o) e!.ForceDelivery(o);
    }

    // ---- inventories

    private static NativeInventory? Inventory(string entry, nint obj, out EconomyService? economy) => Object<NativeInventory>(entry, obj, out economy);

    /// <summary>
    /// Common source for the item queries below. A bad handle gives an empty list instead of null,
    /// so the callers can use Count and At directly and report 0.
    /// </summary>
    private static List<NativeOwnedItem> Items(string entry, nint obj, Func<NativeOwnedItem, bool>? which = null) =>
        Inventory(entry, obj, out var e) is { } i ? e!.ItemsOf(i, which) : [];

    public static nint kqEconomyInventory_getRootInventory() => Economy(nameof(kqEconomyInventory_getRootInventory))?.Root.Handle ?? 0;

    public static int kqEconomyInventory_getInventoryCount() => Economy(nameof(kqEconomyInventory_getInventoryCount))?.Additional.Count ?? 0;

    public static nint kqEconomyInventory_getInventoryByIndex(int index) => At(Economy(nameof(kqEconomyInventory_getInventoryByIndex))?.Additional, index);

    public static nint kqEconomyInventory_getInventoryByID(nint id) =>
        Economy(nameof(kqEconomyInventory_getInventoryByID))?.Inventory(UnmanagedBuffers.ReadUtf8(id))?.Handle ?? 0;

    public static nint kqEconomyInventory_getID(nint obj) => Inventory(nameof(kqEconomyInventory_getID), obj, out _)?.IdText ?? 0;

    public static int kqEconomyInventory_hasItemByID(nint obj, nint itemID)
    {
        // The native text becomes a managed string once, ahead of the search, so the predicate
        // does not read the pointer again for each item.
        var id = UnmanagedBuffers.ReadUtf8(itemID);
        return Bool(Items(nameof(kqEconomyInventory_hasItemByID), obj, o => o.Info.Id == id).Count > 0);
    }

    // The stand-in's inventories hold no inventories, so a recursive search is the plain one.
    public static int kqEconomyInventory_hasItemByIDEquipped(nint obj, nint itemID, int recursiveSearch)
    {
        // An item counts as equipped here when its Slot is set, whichever slot that is.
        var id = UnmanagedBuffers.ReadUtf8(itemID);
        return Bool(Items(nameof(kqEconomyInventory_hasItemByIDEquipped), obj, o => o.Info.Id == id && o.Slot != null).Count > 0);
    }

    public static int kqEconomyInventory_hasItemByIDEquippedInSlotByID(nint obj, nint itemID, nint slotID)
    {
        // Both conditions must hold for the same owned item, so a copy equipped in another slot
        // does not count. The ?. lets an unequipped item be tested without a throw.
        string? id = UnmanagedBuffers.ReadUtf8(itemID), slot = UnmanagedBuffers.ReadUtf8(slotID);
        return Bool(Items(nameof(kqEconomyInventory_hasItemByIDEquippedInSlotByID), obj, o => o.Info.Id == id && o.Slot?.Id == slot).Count > 0);
    }

    public static int kqEconomyInventory_hasItemByIDDelivered(nint obj, nint itemID)
    {
        // One delivered copy is enough, even if others with the same ID are not delivered yet.
        var id = UnmanagedBuffers.ReadUtf8(itemID);
        return Bool(Items(nameof(kqEconomyInventory_hasItemByIDDelivered), obj, o => o.Info.Id == id && o.Delivered).Count > 0);
    }

    public static int kqEconomyInventory_consumeEquipped(nint obj, nint consumptionUnit) =>
        Bool(Inventory(nameof(kqEconomyInventory_consumeEquipped), obj, out var e) is { } i && e!.ConsumeEquipped(i, UnmanagedBuffers.ReadUtf8(consumptionUnit)));

    public static int kqEconomyInventory_getVirtualItemCount(nint obj) => Items(nameof(kqEconomyInventory_getVirtualItemCount), obj).Count;

    public static nint kqEconomyInventory_getVirtualItemByIndex(nint obj, int itemIndex) => At(Items(nameof(kqEconomyInventory_getVirtualItemByIndex), obj), itemIndex);

    public static nint kqEconomyInventory_getVirtualItemByID(nint obj, nint itemID)
    {
        // Takes the first match; with no match the list is empty and At turns index 0 into a null
        // handle.
        var id = UnmanagedBuffers.ReadUtf8(itemID);
        return At(Items(nameof(kqEconomyInventory_getVirtualItemByID), obj, o => o.Info.Id == id), 0);
    }

    public static nint kqEconomyInventory_getVirtualItemByIDAndIndex(nint obj, nint itemID, int itemIndex)
    {
        // The index counts among the matches, not across the inventory. If the items run sword,
        // potion, sword, the sword ID has a count of 2 and index 1 is the second sword, while
        // getVirtualItemByIndex with 1 gives the potion.
        var id = UnmanagedBuffers.ReadUtf8(itemID);
        return At(Items(nameof(kqEconomyInventory_getVirtualItemByIDAndIndex), obj, o => o.Info.Id == id), itemIndex);
    }

    public static int kqEconomyInventory_getVirtualItemCountByItemID(nint obj, nint itemID)
    {
        var id = UnmanagedBuffers.ReadUtf8(itemID);
        return Items(nameof(kqEconomyInventory_getVirtualItemCountByItemID), obj, o => o.Info.Id == id).Count;
    }

    public static int kqEconomyInventory_getVirtualItemCountByGroup(nint obj, nint groupID)
    {
        var group = UnmanagedBuffers.ReadUtf8(groupID);
        return Items(nameof(kqEconomyInventory_getVirtualItemCountByGroup), obj, o => o.Info.Def.Group == group).Count;
    }

    public static nint kqEconomyInventory_getVirtualItemByGroupAndIndex(nint obj, nint groupID, int itemIndex)
    {
        // Filters by the same group test as the count above. Change the two together, or indexes
        // below that count would no longer fit this list.
        var group = UnmanagedBuffers.ReadUtf8(groupID);
        return At(Items(nameof(kqEconomyInventory_getVirtualItemByGroupAndIndex), obj, o => o.Info.Def.Group == group), itemIndex);
    }

    // ---- slots

    private static List<NativeSlot>? Slots(string entry, nint obj, string? group = null) =>
        Inventory(entry, obj, out _)?.Slots is { } all ? group == null ? all : all.FindAll(x => x.Def.Group == group) : null;

    /// <summary>
    /// Called without a group, Slots returns the inventory's own list and not a copy, so its
    /// callers must only read it. With a group, FindAll builds a new list in the same order.
    /// </summary>
    public static int kqEconomyInventory_getInventorySlotCount(nint obj) => Slots(nameof(kqEconomyInventory_getInventorySlotCount), obj)?.Count ?? 0;

    public static nint kqEconomyInventory_getInventorySlotByIndex(nint obj, int slotIndex) => At(Slots(nameof(kqEconomyInventory_getInventorySlotByIndex), obj), slotIndex);

    public static nint kqEconomyInventory_getInventorySlotByID(nint obj, nint slotID)
    {
        var id = UnmanagedBuffers.ReadUtf8(slotID);
        return Slots(nameof(kqEconomyInventory_getInventorySlotByID), obj)?.Find(x => x.Id == id)?.Handle ?? 0;
    }

    /// <summary>
    /// In Slots a null group means no filter. Replacing a null ID with empty text keeps it from
    /// turning into a count of all the slots.
    /// </summary>
    public static int kqEconomyInventory_getInventorySlotCountByGroup(nint obj, nint groupID) =>
        Slots(nameof(kqEconomyInventory_getInventorySlotCountByGroup), obj, UnmanagedBuffers.ReadUtf8(groupID) ?? "")?.Count ?? 0;

    /// <summary>
    /// The index is applied after filtering: with slots in groups A, B, A, group A and index 1 give
    /// the third slot.
    /// </summary>
    public static nint kqEconomyInventory_getInventorySlotByGroupAndIndex(nint obj, nint groupID, int slotIndex) =>
        At(Slots(nameof(kqEconomyInventory_getInventorySlotByGroupAndIndex), obj, UnmanagedBuffers.ReadUtf8(groupID) ?? ""), slotIndex);

    private static NativeSlot? Slot(string entry, nint obj, out EconomyService? economy) => Object<NativeSlot>(entry, obj, out economy);

    public static nint kqEconomyInventorySlot_getID(nint obj) => Slot(nameof(kqEconomyInventorySlot_getID), obj, out _)?.IdText ?? 0;

    public static nint kqEconomyInventorySlot_getItemGroupID(nint obj) => Slot(nameof(kqEconomyInventorySlot_getItemGroupID), obj, out _)?.GroupText ?? 0;

    /// <summary>
    /// Departs from the zero rule: a handle that does not resolve reads as 1, meaning empty. The
    /// pattern test stands first so that CurrentItem runs with a resolved slot.
    /// </summary>
    public static int kqEconomyInventorySlot_isEmpty(nint obj) => Bool(Slot(nameof(kqEconomyInventorySlot_isEmpty), obj, out var e) is not { } x || e!.CurrentItem(x) == null);

    /// <summary>
    /// The inner fallback covers a slot with nothing in it, the outer one a bad handle; both come
    /// out as 0.
    /// </summary>
    public static nint kqEconomyInventorySlot_getCurrentItem(nint obj) =>
        Slot(nameof(kqEconomyInventorySlot_getCurrentItem), obj, out var e) is { } x ? e!.CurrentItem(x)?.Handle ?? 0 : 0;

    public static int kqEconomyInventorySlot_hasDefaultItemDefinition(nint obj) => Bool(Slot(nameof(kqEconomyInventorySlot_hasDefaultItemDefinition), obj, out _)?.DefaultItem != null);

    public static nint kqEconomyInventorySlot_getDefaultItemInfo(nint obj) => Slot(nameof(kqEconomyInventorySlot_getDefaultItemInfo), obj, out _)?.DefaultItem?.Handle ?? 0;

    public static int kqEconomyInventorySlot_equipItem(nint obj, nint item)
    {
        // The slot is judged before the item: a bad slot returns 0 without a message here, while a
        // bad item is logged.
        var slot = Slot(nameof(kqEconomyInventorySlot_equipItem), obj, out var e);
        var owned = HandleTable.Get<NativeOwnedItem>(item);
        if (slot == null || e == null) return 0;
        if (owned == null)
        {
            NativeModule.Debug(NativeModule.ErrorLevel.Error, $"{nameof(kqEconomyInventorySlot_equipItem)}: no item; refused.");
            return 0;
        }
        // Whether the item may go into this slot is left to Equip; so far both handles have merely
        // been resolved. A false answer is passed on as 0.
        return Bool(e.Equip(slot, owned));
    }

    /// <summary>
    /// Like burnItem below, this hands over the slot alone, so the caller gives no item handle and
    /// the service works from what the slot holds.
    /// </summary>
    public static int kqEconomyInventorySlot_unequipItem(nint obj) => Bool(Slot(nameof(kqEconomyInventorySlot_unequipItem), obj, out var e) is { } x && e!.Unequip(x));

    public static int kqEconomyInventorySlot_burnItem(nint obj) => Bool(Slot(nameof(kqEconomyInventorySlot_burnItem), obj, out var e) is { } x && e!.Burn(x));
}
