using System.Collections;
using Gainline.Platform.Native;
using Nimbara.Cloud;
using Nimbara.Helpers;
using Nimbara.Native;
using Nimbara.Types;
using EventID = Nimbara.Helpers.EventManager.EventID;

namespace Nimbara.Economy;

/// <summary>An inventory of the economy: the items the player holds in it and the slots they are equipped in, whole or by item group.</summary>
public sealed class Inventory : KWObject
{
    private readonly ListenerList<Action> _onConsume = new();
    private string? _id;

    internal readonly Dictionary<string, InventoryGroup> InventoryGroups = new(StringComparer.Ordinal);

    public Inventory(nint ptr, bool releaseOnFinalize) : base(ptr, releaseOnFinalize)
    {
        Items = new VirtualItemCollection(this);
        Slots = new InventorySlotCollection(this);
    }

    public VirtualItemCollection Items { get; }
    public InventorySlotCollection Slots { get; }

    public event Action OnConsume { add => _onConsume.Add(value); remove => _onConsume.Remove(value); }

    public string? ID => FieldCache.GetSetValue(ref _id, () => PluginHelpers.MarshalFromUTF8Bytes(NimbaraNative.kqEconomyInventory_getID(Ptr)));

    public bool HasItem(string? itemID) => Ask(itemID, id => NimbaraNative.kqEconomyInventory_hasItemByID(Ptr, id)) != 0;

    /// <summary>False for a missing definition, without asking the module.</summary>
    public bool HasItem(VirtualItemInfo? info) => info != null && HasItem(info.ID);

    public bool HasItemEquipped(string? itemID, bool recursiveSearch) =>
        Ask(itemID, id => NimbaraNative.kqEconomyInventory_hasItemByIDEquipped(Ptr, id, recursiveSearch ? 1 : 0)) != 0;

    public bool HasItemEquipped(VirtualItemInfo? info, bool recursiveSearch) => info != null && HasItemEquipped(info.ID, recursiveSearch);

    public bool HasItemEquippedInSlot(string? itemID, string? slotID)
    {
        using var slot = new NativeUTF8String(slotID);
        return Ask(itemID, id => NimbaraNative.kqEconomyInventory_hasItemByIDEquippedInSlotByID(Ptr, id, slot)) != 0;
    }

    /// <summary>As the ID form, for the definition's ID.</summary>
    public bool HasItemEquippedInSlot(VirtualItemInfo? info, string? slotID) => info != null && HasItemEquippedInSlot(info.ID, slotID);

    public bool HasDeliveredItem(string? itemID) => Ask(itemID, id => NimbaraNative.kqEconomyInventory_hasItemByIDDelivered(Ptr, id)) != 0;

    public bool HasDeliveredItem(VirtualItemInfo? info) => info != null && HasDeliveredItem(info.ID);

    /// <summary>This wrapper's view of one item group, made on first request for any ID.</summary>
    public InventoryGroup GetInventoryGroup(string groupID)
    {
        if (!InventoryGroups.TryGetValue(groupID, out var group)) InventoryGroups[groupID] = group = new InventoryGroup(this, groupID);
        return group;
    }

    public InventoryGroup this[string groupID] => GetInventoryGroup(groupID);

    /// <summary>Has the module take one unit from each equipped item of this inventory counted in that unit.</summary>
    public bool ConsumeEquipped(string? consumptionUnits) => Ask(consumptionUnits, u => NimbaraNative.kqEconomyInventory_consumeEquipped(Ptr, u)) != 0;

    internal static T Ask<T>(string? text, Func<nint, T> call)
    {
        using var utf8 = new NativeUTF8String(text);
        return call(utf8);
    }

    internal static VirtualItem? ItemAt(Func<int> count, int index, Func<int, nint> at)
    {
        Exceptions.CheckForValidRange(nameof(index), index, 0, Math.Max(0, count() - 1));
        return VirtualItem.GetOrAddVirtualItem(at(index));
    }

    /// <summary>Every item of the parent inventory, asked of the module on each call.</summary>
    public sealed class VirtualItemCollection(Inventory parentInventory) : IEnumerable<VirtualItem?>
    {
        public Inventory ParentInventory { get; } = parentInventory;
        private nint Ptr => ParentInventory.Ptr;

        public int ItemCount => NimbaraNative.kqEconomyInventory_getVirtualItemCount(Ptr);

        public VirtualItem? GetVirtualItem(int index) => ItemAt(() => ItemCount, index, i => NimbaraNative.kqEconomyInventory_getVirtualItemByIndex(Ptr, i));

        public VirtualItem? this[int index] => GetVirtualItem(index);

        /// <summary>An item of that definition, or null when the inventory holds none.</summary>
        public VirtualItem? GetVirtualItem(string? itemID) => VirtualItem.GetOrAddVirtualItem(Ask(itemID, id => NimbaraNative.kqEconomyInventory_getVirtualItemByID(Ptr, id)));

        public VirtualItem? this[string itemID] => GetVirtualItem(itemID);

        public VirtualItem? GetVirtualItem(VirtualItemInfo? info) => info == null ? null : GetVirtualItem(info.ID);

        public VirtualItem? this[VirtualItemInfo info] => GetVirtualItem(info);

        public VirtualItem? GetVirtualItem(string? itemID, int index) =>
            ItemAt(() => GetVirtualItemCount(itemID), index, i => Ask(itemID, id => NimbaraNative.kqEconomyInventory_getVirtualItemByIDAndIndex(Ptr, id, i)));

        public VirtualItem? GetVirtualItem(VirtualItemInfo info, int index) => GetVirtualItem(info.ID, index);

        public int GetVirtualItemCount(string? itemID) => Ask(itemID, id => NimbaraNative.kqEconomyInventory_getVirtualItemCountByItemID(Ptr, id));

        public int GetVirtualItemCount(VirtualItemInfo info) => GetVirtualItemCount(info.ID);

        /// <summary>The count is read when the enumeration starts; items bought meanwhile are not seen.</summary>
        public IEnumerator<VirtualItem?> GetEnumerator() => Sequence.Of(() => ItemCount, GetVirtualItem).GetEnumerator();

        public IEnumerator<VirtualItem?> GetEnumerator(string? itemID) => Sequence.Of(() => GetVirtualItemCount(itemID), i => GetVirtualItem(itemID, i)).GetEnumerator();

        public IEnumerator<VirtualItem?> GetEnumerator(VirtualItemInfo info) => GetEnumerator(info.ID);

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }

    /// <summary>The items of one item group of the parent inventory.</summary>
    public sealed class VirtualItemGroupCollection(Inventory parentInventory, string groupID) : IEnumerable<VirtualItem?>
    {
        public string GroupID { get; } = groupID;
        public Inventory ParentInventory { get; } = parentInventory;

        public int ItemCount => Ask(GroupID, g => NimbaraNative.kqEconomyInventory_getVirtualItemCountByGroup(ParentInventory.Ptr, g));

        public VirtualItem? GetVirtualItem(int index) =>
            ItemAt(() => ItemCount, index, i => Ask(GroupID, g => NimbaraNative.kqEconomyInventory_getVirtualItemByGroupAndIndex(ParentInventory.Ptr, g, i)));

        public VirtualItem? this[int index] => GetVirtualItem(index);

        public IEnumerator<VirtualItem?> GetEnumerator() => Sequence.Of(() => ItemCount, GetVirtualItem).GetEnumerator();

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }

    /// <summary>One item group of the parent inventory: its items and its slots.</summary>
    public sealed class InventoryGroup
    {
        internal InventoryGroup(Inventory parentInventory, string groupID)
        {
            GroupID = groupID;
            Items = new VirtualItemGroupCollection(parentInventory, groupID);
            Slots = new InventorySlotGroupCollection(parentInventory, groupID);
        }

        public string GroupID { get; }
        public VirtualItemGroupCollection Items { get; }
        public InventorySlotGroupCollection Slots { get; }
    }

    /// <summary>Every slot of the parent inventory: one wrapper per slot whether reached by index or by ID.</summary>
    public sealed class InventorySlotCollection(Inventory parentInventory) : IEnumerable<InventorySlot?>
    {
        internal readonly ObjectListCache<InventorySlot> InventorySlotListCache = new();
        internal readonly ObjectStringDictionaryCache<InventorySlot> InventorySlotDictionaryCache = new();

        public Inventory ParentInventory { get; } = parentInventory;

        public int SlotCount => InventorySlotListCache.GetCount(() => NimbaraNative.kqEconomyInventory_getInventorySlotCount(ParentInventory.Ptr));

        public InventorySlot? GetInventorySlot(int index)
        {
            Exceptions.CheckForValidRange(nameof(index), index, 0, Math.Max(0, SlotCount - 1));
            return InventorySlotListCache.GetOrSetCachedObject(index, i => InventorySlotDictionaryCache.GetOrSetCachedObject(
                NimbaraNative.kqEconomyInventory_getInventorySlotByIndex(ParentInventory.Ptr, i), h => new InventorySlot(h, false).SafeNull(), x => x!.ID ?? ""));
        }

        public InventorySlot? this[int index] => GetInventorySlot(index);

        /// <summary>The slot of that ID; one the inventory lacks is the bad-ID error.</summary>
        public InventorySlot GetInventorySlot(string slotID) =>
            TryGetInventorySlot(slotID) ?? throw new ArgumentException(string.Format("Object with ID {0} was not found.", slotID), nameof(slotID));

        public InventorySlot this[string slotID] => GetInventorySlot(slotID);

        /// <summary>The slot of that ID, or null when the inventory lacks it (nothing is kept).</summary>
        public InventorySlot? TryGetInventorySlot(string? slotID) => EconomyFacade.FindByID(InventorySlotDictionaryCache, slotID,
            id => NimbaraNative.kqEconomyInventory_getInventorySlotByID(ParentInventory.Ptr, id),
            h => InventorySlotDictionaryCache.GetCachedObject(h) ?? new InventorySlot(h, false).SafeNull());

        public IEnumerator<InventorySlot?> GetEnumerator() => Sequence.Of(() => SlotCount, GetInventorySlot).GetEnumerator();

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }

    /// <summary>The slots of one item group of the parent inventory, with wrappers of its own.</summary>
    public sealed class InventorySlotGroupCollection(Inventory parentInventory, string groupID) : IEnumerable<InventorySlot?>
    {
        internal readonly ObjectListCache<InventorySlot> InventorySlotCache = new();

        public string GroupID { get; } = groupID;
        public Inventory ParentInventory { get; } = parentInventory;

        public int SlotCount => InventorySlotCache.GetCount(() => Ask(GroupID, g => NimbaraNative.kqEconomyInventory_getInventorySlotCountByGroup(ParentInventory.Ptr, g)));

        public InventorySlot? GetInventorySlot(int index)
        {
            Exceptions.CheckForValidRange(nameof(index), index, 0, Math.Max(0, SlotCount - 1));
            return InventorySlotCache.GetOrSetCachedObject(index, i =>
                new InventorySlot(Ask(GroupID, g => NimbaraNative.kqEconomyInventory_getInventorySlotByGroupAndIndex(ParentInventory.Ptr, g, i)), false).SafeNull());
        }

        public InventorySlot? this[int index] => GetInventorySlot(index);

        public IEnumerator<InventorySlot?> GetEnumerator() => Sequence.Of(() => SlotCount, GetInventorySlot).GetEnumerator();

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }

    /// <summary>Consumption reported for an inventory. Its first use puts each inventory's own event first and registers event 33.</summary>
    public static class Events
    {
        public delegate void InventoryEventDelegate(Inventory? inventory);

        private static readonly ListenerList<InventoryEventDelegate> s_consume = new();

        static Events()
        {
            s_consume.Add(inventory =>
            {
                if (inventory == null) return;
                foreach (var l in inventory._onConsume.Snapshot) l();
            });
            EconomyFacade.OnEachSetUp(() => EventManager.RegisterEvent(EventID.Economy_OnInventoryConsume, (nint handle) =>
            {
                var listeners = s_consume.Snapshot;
                // Only the inventories the facade lists get the event: the root, then the others in order.
                var inventory = InventoryCollection.Root is { } root && root.Ptr == handle ? root
                    : InventoryCollection.AdditionalInventories.FirstOrDefault(i => i != null && i.Ptr == handle);
                if (inventory == null) return;
                foreach (var l in listeners) l(inventory);
            }));
        }

        public static event InventoryEventDelegate OnConsume { add => s_consume.Add(value); remove => s_consume.Remove(value); }
    }
}

/// <summary>A slot of an inventory: a place for one equipped item of its group.</summary>
public sealed class InventorySlot : KWObject
{
    private string? _id;
    private string? _itemGroupID;
    private VirtualItemInfo? _defaultItemInfo;

    public InventorySlot(nint ptr, bool releaseOnFinalize) : base(ptr, releaseOnFinalize) { }

    public string? ID => FieldCache.GetSetValue(ref _id, () => PluginHelpers.MarshalFromUTF8Bytes(NimbaraNative.kqEconomyInventorySlot_getID(Ptr)));

    public string? ItemGroupID => FieldCache.GetSetValue(ref _itemGroupID, () => PluginHelpers.MarshalFromUTF8Bytes(NimbaraNative.kqEconomyInventorySlot_getItemGroupID(Ptr)));

    public bool IsEmpty => NimbaraNative.kqEconomyInventorySlot_isEmpty(Ptr) != 0;

    public VirtualItem? CurrentItem => VirtualItem.GetOrAddVirtualItem(NimbaraNative.kqEconomyInventorySlot_getCurrentItem(Ptr));

    public bool HasDefaultItemDefinition => NimbaraNative.kqEconomyInventorySlot_hasDefaultItemDefinition(Ptr) != 0;

    /// <summary>Null when the slot has none, and then asked again on the next read.</summary>
    public VirtualItemInfo? DefaultItemInfo => FieldCache.GetSetValue(ref _defaultItemInfo,
        () => VirtualItemInfoCollection.GetOrSetVirtualItemInfo(NimbaraNative.kqEconomyInventorySlot_getDefaultItemInfo(Ptr)));

    public bool EquipItem(VirtualItem item) => NimbaraNative.kqEconomyInventorySlot_equipItem(Ptr, item.Ptr) != 0;

    public bool UnequipItem() => NimbaraNative.kqEconomyInventorySlot_unequipItem(Ptr) != 0;

    /// <summary>Destroys the item in the slot.</summary>
    public bool BurnItem() => NimbaraNative.kqEconomyInventorySlot_burnItem(Ptr) != 0;

    public override string ToString() => this.ToStringParams(
        new ParamPair("ID", ID), new ParamPair("ItemGroupID", ItemGroupID), new ParamPair("IsEmpty", IsEmpty), new ParamPair("CurrentItem", CurrentItem),
        new ParamPair("HasDefaultItemDefinition", HasDefaultItemDefinition), new ParamPair("DefaultItemInfo", DefaultItemInfo));
}

/// <summary>The inventories of the economy: the root and the others, one wrapper per inventory.</summary>
public static class InventoryCollection
{
    internal static readonly ObjectListCache<Inventory> ListCache = new();
    internal static readonly ObjectStringDictionaryCache<Inventory> DictionaryCache = new();
    private static Inventory? s_root;

    static InventoryCollection() => EconomyFacade.OnEachSetUp(() =>
    {
        s_root = null;
        ListCache.ClearCache();
        DictionaryCache.ClearCache();
    });

    /// <summary>The player's root inventory, into which the game buys; null while the module has none.</summary>
    public static Inventory? Root => s_root ??= GetOrSetInventory(NimbaraNative.kqEconomyInventory_getRootInventory());

    public static int AdditionalInventoryCount => ListCache.GetCount(NimbaraNative.kqEconomyInventory_getInventoryCount);

    public static Inventory? GetInventory(int index)
    {
        Exceptions.CheckForValidRange(nameof(index), index, 0, Math.Max(0, AdditionalInventoryCount - 1));
        return ListCache.GetOrSetCachedObject(index, i => GetOrSetInventory(NimbaraNative.kqEconomyInventory_getInventoryByIndex(i)));
    }

    /// <summary>The inventory of that ID; one the module lacks is the bad-ID error.</summary>
    public static Inventory GetInventory(string id) =>
        TryGetInventory(id) ?? throw new ArgumentException(string.Format("Object with ID {0} was not found.", id), nameof(id));

    /// <summary>The inventory of that ID, or null when the module lacks it (nothing is kept).</summary>
    public static Inventory? TryGetInventory(string? id) =>
        EconomyFacade.FindByID(DictionaryCache, id, NimbaraNative.kqEconomyInventory_getInventoryByID, GetOrSetInventory);

    public static IEnumerable<Inventory?> AdditionalInventories => Sequence.Of(() => AdditionalInventoryCount, GetInventory);

    /// <summary>The one wrapper of an inventory handle, kept under its ID; null for a null handle.</summary>
    public static Inventory? GetOrSetInventory(nint handle) =>
        DictionaryCache.GetOrSetCachedObject(handle, h => new Inventory(h, false).SafeNull(), i => i!.ID ?? "");
}
