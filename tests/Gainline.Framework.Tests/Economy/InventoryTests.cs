/*
 * Checks items, slots, inventories and consumables through the public wrappers, over a small
 * catalogue of the test's own. Tests buy or gift items into the root inventory, equip, burn or
 * consume them, and compare the wrappers by identity as well as the balances and counts. Where the
 * order of events matters, they subscribe first, act, and tick the host before reading what was
 * heard. The pass test also moves the host's clock and restarts the host.
 */
using Nimbara.Economy;

namespace Gainline.Framework.Tests.Economy;

public sealed class InventoryTests : IDisposable
{
    internal const string kCurrencies = """{"currencies": [{"id": "Cash", "start": 1000}]}""";

    /// <summary>
    /// The two consumables wear out differently: the Pass loses life with the clock while equipped,
    /// the Pack only when ConsumeEquipped names its unit.
    /// </summary>
    internal const string kItems = """
        {"items": [
          {"id": "Seats1", "group": "Seats", "price": {"currency": "Cash", "amount": 0}},
          {"id": "Seats2", "group": "Seats", "price": {"currency": "Cash", "amount": 300}},
          {"id": "Pass", "group": "Passes", "price": {"currency": "Cash", "amount": 50}, "multipleOwnership": true,
            "consumable": {"units": "_Minutes_", "life": 100}},
          {"id": "Pack", "group": "Packs", "price": {"currency": "Cash", "amount": 10}, "multipleOwnership": true,
            "consumable": {"units": "packTimerComplete", "life": 2}}
        ]}
        """;

    /// <summary>
    /// A default is only named by the slot and is not put into it, so Seats0 starts empty. There
    /// are two Pack slots, so that a third Pack finds no room.
    /// </summary>
    internal const string kInventories = """
        {"inventories": [
          {"id": "root", "slots": [
            {"id": "Seats0", "group": "Seats", "default": "Seats1"},
            {"id": "Pass0", "group": "Passes"},
            {"id": "Pack0", "group": "Packs"}, {"id": "Pack1", "group": "Packs"}
          ]},
          {"id": "Club", "slots": [{"id": "ClubSeats", "group": "Seats"}]}
        ]}
        """;

    private readonly EconomyTestHost _host = new(() => Gainline.Platform.Native.Economy.EconomyCatalogue.Parse(kCurrencies, kItems, null, null, "test", kInventories));

    public void Dispose() => _host.Dispose();

    private static Inventory Root => InventoryCollection.Root!;
    private static VirtualItemInfo Item(string id) => VirtualItemInfoCollection.GetVirtualItemInfo(id);

    [Fact]
    public void BoughtItemIsInTheViewsAsTheSameObject()
    {
        var heard = new List<VirtualItem?>();
        VirtualItem.Events.OnBuy += heard.Add;
        var seen = Root.Items.ToList();
        Assert.True(Item("Seats2").Buy(out var seats, Root, false, false));
        Assert.Same(seats, Assert.Single(heard));
        // 1000 - 300 for Seats2.
        Assert.Equal(700, CurrencyCollection.GetCurrency("Cash").Balance);
        Assert.Equal(seen.Count + 1, Root.Items.ItemCount);
        Assert.Same(seats, Root.Items["Seats2"]);
        Assert.Same(seats, Root.Items[Item("Seats2")]);
        Assert.Same(seats, Assert.Single(Root["Seats"].Items));
        Assert.True(Root.HasItem("Seats2") && Root.HasItem(Item("Seats2")) && Root.HasDeliveredItem("Seats2"));
        Assert.False(Root.HasItem((VirtualItemInfo?)null));
        // Pass is in the catalogue but not owned, and the indexer answers null instead of
        // throwing.
        Assert.Null(Root.Items["Pass"]);
        Assert.Same(Root, seats!.Inventory);

        // An enumeration that buys on the way ends at the count it started with.
        int walked = 0;
        foreach (var _ in Root.Items)
        {
            walked++;
            Item("Pack").Buy(Root, false, false);
        }
        Assert.Equal(1, walked);
        Assert.Equal(2, Root.Items.ItemCount);
        Assert.Equal(1, Root.Items.GetVirtualItemCount("Pack"));
        // One Pack is held, so index 1 is already out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => Root.Items.GetVirtualItem("Pack", 1));
    }

    [Fact]
    public void InventoriesAndSlotsKeepTheirWrappers()
    {
        var club = InventoryCollection.GetInventory("Club");
        // Index 0 is the first additional inventory; the root is not counted among them.
        Assert.Same(club, InventoryCollection.GetInventory(0));
        Assert.Equal([club], InventoryCollection.AdditionalInventories);
        Assert.Null(InventoryCollection.TryGetInventory("Nowhere"));
        Assert.Equal("id", Assert.Throws<ArgumentException>(() => InventoryCollection.GetInventory("Nowhere")).ParamName);
        Assert.Same(Root.GetInventoryGroup("Seats"), Root["Seats"]);

        var slot = Root.Slots[0]!;
        Assert.Same(slot, Root.Slots["Seats0"]);
        var viaGroup = Root["Seats"].Slots[0]!;
        // A slot reached through its group is another object that is equal to the first, so
        // compare slots with Equals and not by reference.
        Assert.NotSame(slot, viaGroup);
        Assert.Equal(slot, viaGroup);
        Assert.Null(Root.Slots.TryGetInventorySlot("Roof"));
        Assert.Equal("slotID", Assert.Throws<ArgumentException>(() => Root.Slots.GetInventorySlot("Roof")).ParamName);
        Assert.Equal(4, Root.Slots.SlotCount);
        Assert.Same(Item("Seats1"), slot.DefaultItemInfo);
        Assert.Null(Root.Slots["Pass0"].DefaultItemInfo);
        var none = Root["Nothing"].Slots;
        // In an empty list index 0 gives null, while index 1 throws with a range of 0 - 0.
        Assert.Null(none.GetInventorySlot(0));
        Assert.StartsWith("Value should be in the range 0 - 0 inclusive.", Assert.Throws<ArgumentOutOfRangeException>(() => none.GetInventorySlot(1)).Message);
        // The slot prints as empty although it has a default item.
        Assert.EndsWith("[ID=Seats0, ItemGroupID=Seats, IsEmpty=True, CurrentItem=<null>, HasDefaultItemDefinition=True, DefaultItemInfo=" + Item("Seats1") + "]", slot.ToString());
    }

    [Fact]
    public void EquipMovesAnItemUnequipsTheHeldOneFirstAndBurnDestroys()
    {
        var heard = new List<string>();
        VirtualItem.Events.OnEquip += i => heard.Add("equip " + i?.Info?.ID);
        VirtualItem.Events.OnUnequip += i => heard.Add("unequip " + i?.Info?.ID);
        VirtualItem.Events.OnBurn += i => heard.Add("burn " + i?.Info?.ID);
        var slot = Root.Slots["Seats0"];
        // Gifted without being equipped, so the slot is still free for Seats2, which the next line
        // equips on purchase.
        Item("Seats1").Gift(out var one, Root, false, false, false);
        Item("Seats2").Buy(out var two, Root, false, autoEquip: true);
        Assert.Same(two, slot.CurrentItem);
        Assert.True(two!.IsEquipped);

        // The slot is taken, so Seats2 is unequipped first. It stays in the inventory and only
        // leaves the slot.
        Assert.True(slot.EquipItem(one!));
        Assert.Same(one, slot.CurrentItem);
        Assert.False(two.IsEquipped);
        Assert.True(Root.HasItemEquippedInSlot(Item("Seats1"), "Seats0"));
        // Not of the slot's group, or not held by the slot's inventory: refused.
        Item("Pack").Buy(out var pack, Root, false, false);
        Assert.False(slot.EquipItem(pack!));
        Assert.False(InventoryCollection.GetInventory("Club").Slots[0]!.EquipItem(two));

        // Burning removes the item from the inventory too, not just from the slot, so a second
        // burn finds nothing and returns false.
        Assert.True(slot.BurnItem());
        Assert.True(slot.IsEmpty);
        Assert.Null(slot.CurrentItem);
        Assert.False(Root.HasItem("Seats1"));
        Assert.False(slot.BurnItem());
        _host.Cloud.Tick();
        // The burn comes without an unequip event, and the refused attempts leave no trace in the
        // list.
        Assert.Equal(["equip Seats2", "unequip Seats2", "equip Seats1", "burn Seats1"], heard);
    }

    [Fact]
    public void PassLifeRunsWhileEquippedAndEndsWithTheItemGone()
    {
        var consumed = new List<VirtualItem?>();
        VirtualItem.Events.OnConsume += consumed.Add;
        Item("Pass").Buy(out var pass, Root, false, false);
        // The catalogue's "_Minutes_" is reported as seconds, so a life of 100 lasts 100 s.
        Assert.Equal("Seconds", pass!.Info!.ConsumptionUnits);
        _host.Now += 30;
        // The 30 s before it was equipped cost nothing; the 40 s after leave 60.
        Assert.Equal(100, pass.RemainingConsumableLife);
        Assert.True(Root.Slots["Pass0"].EquipItem(pass));
        _host.Now += 40;
        Assert.Equal(60, pass.RemainingConsumableLife);
        _host.Restart();
        _host.Now += 59;
        // Fetched again after the restart instead of going on with the earlier object. The 60 s
        // left carried over, so 59 more leave 1.
        var item = Root.Items["Pass"]!;
        Assert.Equal(1, item.RemainingConsumableLife);
        _host.Now += 1;
        // The last second runs out, and this tick raises the event and takes the item from both
        // slot and inventory. The event carries the same object that was looked up before.
        _host.Cloud.Tick();
        Assert.Same(item, Assert.Single(consumed));
        Assert.False(Root.HasItem("Pass"));
        Assert.True(Root.Slots["Pass0"].IsEmpty);
    }

    [Fact]
    public void ConsumeEquippedTakesOneFromEachItemOfThatUnit()
    {
        var heard = new List<string>();
        VirtualItem.Events.OnConsume += i => heard.Add("item");
        Inventory.Events.OnConsume += i => heard.Add(i == Root ? "root" : "other");
        Root.OnConsume += () => heard.Add("own");
        Item("Pack").Buy(out var first, Root, false, autoEquip: true);
        Item("Pack").Buy(out var second, Root, false, autoEquip: true);
        Item("Pack").Buy(out var third, Root, false, autoEquip: true);
        // Both Pack slots are full by now; the purchase still succeeds and the item stays
        // unequipped.
        Assert.False(third!.IsEquipped);
        Assert.Equal("Pack1", Root.Slots.First(s => s!.CurrentItem == second)!.ID);

        // Takes one from each equipped Pack, 2 to 1. The third is not in a slot and keeps its 2.
        Assert.True(Root.ConsumeEquipped("packTimerComplete"));
        Assert.Equal(1, first!.RemainingConsumableLife);
        Assert.Equal(2, third.RemainingConsumableLife);
        // No equipped item uses this unit, so the call returns false and adds no event to the list
        // below.
        Assert.False(Root.ConsumeEquipped("other"));
        Assert.True(Root.ConsumeEquipped("packTimerComplete"));
        _host.Cloud.Tick();
        // A successful call gives one event per item, then the inventory's own event, then the
        // static one. The second call uses up both equipped Packs, which is why only the third is
        // left.
        Assert.Equal(["item", "item", "own", "root", "item", "item", "own", "root"], heard);
        Assert.Equal([third], Root.Items);
    }

    [Fact]
    public void ItemEventsReachTheItemsOwnListenersFirst()
    {
        var heard = new List<string>();
        Item("Seats2").Buy(out var seats, Root, false, false);
        seats!.OnEquip += () => heard.Add("own");
        // Records "other" if the event brings a different object from the one Buy returned, so the
        // test checks identity as well as order.
        VirtualItem.Events.OnEquip += i => heard.Add(i == seats ? "static" : "other");
        Assert.True(Root.Slots["Seats0"].EquipItem(seats));
        _host.Cloud.Tick();
        Assert.Equal(["own", "static"], heard);

    }
}
