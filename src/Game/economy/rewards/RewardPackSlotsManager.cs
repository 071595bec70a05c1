using Gainline.Engine;
using Nimbara.Economy;

namespace DerirIvav;

/// <summary>
/// The hub's four reward-pack slots: three won by matches and one by a season's promotion. A pack is an economy
/// item whose id names its type and stage (locked, unlock timer, delivered); the franchise record adds which slot
/// runs the one timer and each slot's tier.
/// </summary>
public sealed class RewardPackSlotsManager : Singleton<RewardPackSlotsManager>
{
    public const string PacksInventoryGroupName = "RewardPacks";
    public const string TimerConsumptionUnit = "packTimerComplete";
    public const string OpenedConsumptionUnit = "packDelivered";
    public const string kPackTimerEconomyNameWithTokens = "{0}PackTimer";
    public const string kLockedSuffix = "PackLocked";
    public const string kTimerSuffix = "PackTimer";
    public const string kDeliveredSuffix = "PackDelivered";

    public enum MatchWinSlotType { One = 0, Two = 1, Three = 2 }

    public enum SeasonPromotionSlotType { Four = 0 }

    public const int kMatchWinSlotTypeCount = 3;
    public const int kSeasonPromotionSlotTypeCount = 1;
    public const int kMatchWinSlotStartIndex = 0;
    public const int kSeasonPromotionSlotStartIndex = kMatchWinSlotStartIndex + kMatchWinSlotTypeCount;

    public MenuNavigation? MenuNavigation;
    public CardPackPopup? CardPackPopup;
    public PackOpening? PackOpening;

    private static readonly List<RewardPackSlot> s_slots = [];

    private static RewardPackSlots? Record => FranchiseTeamManager.CurrentFranchise?.Data.RewardPackSlots;

    private static Inventory.InventoryGroup? Group => InventoryCollection.Root?.GetInventoryGroup(PacksInventoryGroupName);

    private static int SlotCount => Group?.Slots.SlotCount ?? 0;

    private static InventorySlot? InventorySlotAt(int slot) => slot >= 0 && slot < SlotCount ? Group!.Slots[slot] : null;

    private static int TimerIndex => Record?.RewardPackSlotTimerIndex ?? -1;

    private static void SetTimerIndex(int slot)
    {
        if (Record is not { } record) return;
        record.RewardPackSlotTimerIndex = slot;
        SaveFranchise();
    }

    private static void SaveFranchise() => FranchiseTeamManager.CurrentFranchise?.Save(null);

    protected override void Awake()
    {
        if (!IsInstance)
        {
            Destroy(GameObject);
            return;
        }
        s_slots.Clear();
        s_slots.AddRange(GameObject.GetComponentsInChildren<RewardPackSlot>(true));
        s_slots.Sort((a, b) => b.Slot.CompareTo(a.Slot));
        // A timer recorded without its item was lost with the economy: the slot is free again.
        if (TimerIndex != -1 && FindTimerItem() == null) SetTimerIndex(-1);
    }

    protected override void OnEnable() => RefreshSlots();

    protected override void OnDestroy()
    {
        if (IsInstance) s_slots.Clear();
    }

    /// <summary>The widgets of the current manager, highest slot first.</summary>
    public static IReadOnlyList<RewardPackSlot> SlotWidgets => s_slots;

    // ---- slot queries ----

    public static int GetSlotTier(int slot) => Record is not { } r ? 0 : slot switch
    {
        0 => r.RewardPackSlot1Tier,
        1 => r.RewardPackSlot2Tier,
        2 => r.RewardPackSlot3Tier,
        3 => r.RewardPackSlot4Tier,
        _ => 0,
    };

    public static void SetSlotTier(int slot, int tier)
    {
        if (Record is { } r)
            switch (slot)
            {
                case 0: r.RewardPackSlot1Tier = tier; break;
                case 1: r.RewardPackSlot2Tier = tier; break;
                case 2: r.RewardPackSlot3Tier = tier; break;
                case 3: r.RewardPackSlot4Tier = tier; break;
            }
        SaveFranchise();
    }

    public static PackSource GetPackSource(int slot) => slot == kSeasonPromotionSlotStartIndex ? PackSource.Season : PackSource.Match;

    /// <summary>True when one inventory slot of the range holds nothing; the timer's slot counts as empty.</summary>
    public static bool HasEmptySlotInRange(int slotStartIndex, int slotCount)
    {
        for (int i = slotStartIndex; i < slotStartIndex + slotCount; i++)
            if (InventorySlotAt(i) is { IsEmpty: true }) return true;
        return false;
    }

    public static bool HasEmptyMatchWinSlot() => HasEmptySlotInRange(kMatchWinSlotStartIndex, kMatchWinSlotTypeCount);

    public static bool HasEmptySeasonPromotionSlot() => HasEmptySlotInRange(kSeasonPromotionSlotStartIndex, kSeasonPromotionSlotTypeCount);

    public static bool HasLockedPack()
    {
        for (int i = 0; i < SlotCount; i++)
            if (ComputeSlotState(i, false) == RewardPackSlot.SlotState.Locked) return true;
        return false;
    }

    public static VirtualItem? FindTimerItem()
    {
        if (Group is not { } group) return null;
        foreach (var item in group.Items)
            if (string.Equals(item?.Info?.ConsumptionUnits, TimerConsumptionUnit, StringComparison.Ordinal)) return item;
        return null;
    }

    public static bool IsActiveTimerSlot(int slot) => InventorySlotAt(slot) is { IsEmpty: true } && slot == TimerIndex;

    public static VirtualItem? FindSlotVirtualItem(int slot) => IsActiveTimerSlot(slot) ? FindTimerItem() : InventorySlotAt(slot)?.CurrentItem;

    public static string? FindSlotVirtualItemPackName(int slot) => FindSlotVirtualItem(slot)?.Info?.ID is { } id ? GetItemName(id) : null;

    public static string GetItemName(VirtualItem item) => GetItemName(item.Info?.ID ?? "");

    /// <summary>The pack type's name of a stage item's id; any other id unchanged.</summary>
    public static string GetItemName(string id)
    {
        if (id.Contains(kTimerSuffix, StringComparison.Ordinal)) return id[..^kTimerSuffix.Length];
        if (id.Contains(kLockedSuffix, StringComparison.Ordinal)) return id[..^kLockedSuffix.Length];
        if (id.Contains(kDeliveredSuffix, StringComparison.Ordinal)) return id[..^kDeliveredSuffix.Length];
        return id;
    }

    public static PackType GetPackTypeFromName(string? name)
    {
        try
        {
            return Enum.Parse<PackType>(name!, true);
        }
        catch (Exception e)
        {
            Log.Error(string.Format("GetPackTypeFromName {0} exception: {1}", name, e));
            return PackType.MatchBronze;
        }
    }

    private static bool UsesMatchWinSlots(PackType type) => type is PackType.MatchBronze or PackType.MatchSilver or PackType.MatchGold or PackType.Free or PackType.Club;

    /// <summary>A slot holding nothing and not running the timer: the match-win slots, or else the last slot only.</summary>
    public static int FindEmptySlot(bool isFree)
    {
        int count = SlotCount;
        int from = isFree ? 0 : count - 1, to = isFree ? count - 2 : count - 1;
        for (int i = Math.Max(0, from); i <= to; i++)
            if (InventorySlotAt(i) is { IsEmpty: true } && i != TimerIndex) return i;
        return -1;
    }

    public static int GetOccupiedSlotCount()
    {
        int count = 0;
        for (int i = 0; i < SlotCount; i++)
            if (InventorySlotAt(i) is { IsEmpty: false }) count++;
        return count;
    }

    /// <summary>How long the unlock of a pack of that name takes: its timer item's delivery time in the catalogue.</summary>
    public static TimeSpan GetUnlockTime(string packName) =>
        VirtualItemInfoCollection.TryGetVirtualItemInfo(string.Format(kPackTimerEconomyNameWithTokens, packName))?.DeliveryTime ?? TimeSpan.Zero;

    private static VirtualItem? Gift(string id)
    {
        if (VirtualItemInfoCollection.TryGetVirtualItemInfo(id) is not { } info || InventoryCollection.Root is not { } root) return null;
        return info.Gift(out var item, root, false, false, false) ? item : null;
    }

    // ---- operations ----

    /// <summary>Puts a locked pack into a free slot of its kind: the slot, or -1 when none is free or the item cannot be given.</summary>
    public static int AddPack(PackType packType, int tier)
    {
        int slot = FindEmptySlot(UsesMatchWinSlots(packType));
        if (slot < 0)
        {
            Log.Info("Failed to find free slot");
            return -1;
        }
        if (Gift(packType + kLockedSuffix) is not { } item) return -1;
        Metrics.PackReceived(packType, GetPackSource(slot));
        SetSlotTier(slot, tier);
        if (InventorySlotAt(slot)!.EquipItem(item)) RefreshSlots();
        return slot;
    }

    /// <summary>
    /// Starts the unlock timer of a slot's locked pack. The timer is given before the locked pack is burned, so a
    /// failed gift leaves the pack locked where it was.
    /// </summary>
    public static bool UnlockItemInSlot(int slotIndex)
    {
        if (InventorySlotAt(slotIndex) is not { IsEmpty: false } inventorySlot || inventorySlot.CurrentItem is not { } locked || TimerIndex != -1) return false;
        string name = GetItemName(locked);
        if (Gift(string.Format(kPackTimerEconomyNameWithTokens, name)) is not { } timer) return false;
        if (!inventorySlot.BurnItem())
        {
            // Both stages may not be held at once: the timer goes back.
            inventorySlot.EquipItem(timer);
            inventorySlot.BurnItem();
            inventorySlot.EquipItem(locked);
            return false;
        }
        Metrics.PackUnlocked(GetPackTypeFromName(name), GetOccupiedSlotCount() - 1);
        ObjectiveManager.Instance?.OnPackUnlockStarted(slotIndex);
        SetTimerIndex(slotIndex);
        RefreshSlots();
        return true;
    }

    /// <summary>A delivered timer (run out or rushed) becomes the openable pack in its slot.</summary>
    public static void CheckAndConvertPackFromTimerDeliveredToReadyToOpen()
    {
        int slot = TimerIndex;
        if (FindTimerItem() is not { } timer || slot == -1 || !timer.IsDelivered || InventorySlotAt(slot) is not { } inventorySlot) return;
        if (!timer.IsEquipped) inventorySlot.EquipItem(timer);
        SetTimerIndex(-1);
        string name = GetItemName(timer);
        if (!inventorySlot.BurnItem()) return;
        if (Gift(name + kDeliveredSuffix) is { } delivered && inventorySlot.EquipItem(delivered))
            Log.Info("Successfully converted delivered timer pack to ready to open.");
    }

    /// <summary>Converts a finished timer, shows every widget's state and re-attaches a timer whose slot was not recorded.</summary>
    public static void RefreshSlots()
    {
        CheckAndConvertPackFromTimerDeliveredToReadyToOpen();
        foreach (var widget in s_slots)
            if (widget.IsAlive()) widget.SetPackType(ComputeSlotState(widget.Slot, true));
        if (FindTimerItem() is { } timer && TimerIndex == -1)
        {
            int slot = FindInterruptedTimerSlot(timer);
            if (slot < 0) slot = FindEmptySlot(UsesMatchWinSlots(GetPackTypeFromName(GetItemName(timer))));
            if (slot < 0) return;
            SetTimerIndex(slot);
            RefreshSlots();
        }
    }

    /// <summary>
    /// The slot a timer without a record belongs to when the game stopped part-way: the slot it was already moved
    /// into, or the slot still holding its locked pack (burned now, so the pack is not held twice). -1 for neither.
    /// </summary>
    private static int FindInterruptedTimerSlot(VirtualItem timer)
    {
        string name = GetItemName(timer);
        for (int i = 0; i < SlotCount; i++)
            if (InventorySlotAt(i)?.CurrentItem is { } item && item.Equals(timer)) return i;
        for (int i = 0; i < SlotCount; i++)
            if (InventorySlotAt(i) is { IsEmpty: false } inventorySlot && inventorySlot.CurrentItem?.Info?.ID == name + kLockedSuffix && inventorySlot.BurnItem()) return i;
        return -1;
    }

    /// <summary>The state a slot shows; a slot whose contents cannot be read counts as locked and is reported once per refresh.</summary>
    public static RewardPackSlot.SlotState ComputeSlotState(int slot, bool report)
    {
        if (IsActiveTimerSlot(slot)) return RewardPackSlot.SlotState.RushBuyable;
        var group = Group;
        var inventorySlot = InventorySlotAt(slot);
        if (inventorySlot is { IsEmpty: true }) return RewardPackSlot.SlotState.Empty;
        var item = inventorySlot?.CurrentItem;
        var info = item?.Info;
        if (report && (group == null || inventorySlot == null || item == null || info == null))
            Metrics.GenericException(string.Format("RefreshSlots slot:{0}, grp:{1}, slt:{2}, itm:{3}, info:{4}, ID:{5}",
                slot, group == null, inventorySlot == null, item == null, info == null, info?.ID ?? ""));
        string? units;
        try
        {
            units = info?.ConsumptionUnits;
        }
        catch (Exception e)
        {
            if (report)
                Metrics.GenericException(string.Format("RefreshSlots slot:{0}, grp:{1}, slt:{2}, itm:{3}, info:{4}, ID:{5}, ex:{6}",
                    slot, false, false, false, false, info?.ID ?? "", e));
            units = null;
        }
        if (item == null || info == null || string.IsNullOrEmpty(units))
        {
            if (report)
                Log.Error(item == null ? string.Format("Pack slot <{0}> CurrentItem is null.", slot)
                    : info == null ? string.Format("Pack slot <{0}> CurrentItem.Info is null.", slot)
                    : string.Format("Pack slot <{0}> item {1} ConsumptionUnits is null or empty.", slot, info.ID));
            return RewardPackSlot.SlotState.Locked;
        }
        return string.Equals(units, OpenedConsumptionUnit, StringComparison.Ordinal) ? RewardPackSlot.SlotState.ReadyToOpen : RewardPackSlot.SlotState.Locked;
    }

    public void LockedPackPressed(RewardPackSlot packSlot) => ShowPackPopup(packSlot.Slot);

    public void RushBuyablePackPressed(RewardPackSlot packSlot) => ShowPackPopup(packSlot.Slot);

    private void ShowPackPopup(int slot)
    {
        if (CardPackPopup == null || MenuNavigation == null) return;
        CardPackPopup.SetPackSlot(slot);
        MenuNavigation.PopupShow(CardPackPopup.GameObject);
    }

    public void ReadyToOpenPackPressed(RewardPackSlot packSlot) => ReadyToOpenPackSlotIndexPressed(packSlot.Slot);

    /// <summary>
    /// Opens a slot's pack. The slot's item is burned before the pack is applied, so a pack whose item cannot be
    /// burned is never applied (and so never opened twice).
    /// </summary>
    public void ReadyToOpenPackSlotIndexPressed(int slot) => OpenSlot(slot, PackOpening);

    public static Pack? OpenSlot(int slot, PackOpening? opening)
    {
        if (FindSlotVirtualItemPackName(slot) is not { Length: > 0 } name) return null;
        // The item is burned before the pack is applied: without the owners the pack is applied to it waits in its slot.
        if (EconomyController.Instance == null || FranchiseTeamManager.Instance == null)
        {
            Log.Error("The pack in slot " + slot + " cannot be opened: the economy or the franchise is not running.");
            return null;
        }
        if (FranchiseTeamManager.Instance?.GenerateCardPack(GetPackTypeFromName(name), "") is not { } pack) return null;
        if (InventorySlotAt(slot) is not { } inventorySlot || !inventorySlot.BurnItem()) return null;
        opening?.SetPack(pack);
        var source = GetPackSource(slot);
        Metrics.PackOpened(pack, source);
        ObjectiveManager.Instance?.OnPackOpened(pack, source);
        pack.Apply();
        foreach (var widget in s_slots)
            if (widget.IsAlive() && widget.Slot == slot) widget.SetPackType(RewardPackSlot.SlotState.Empty);
        RefreshSlots();
        opening?.GameObject.SetActive(true);
        return pack;
    }
}
