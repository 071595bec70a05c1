using Microsoft.Data.Sqlite;

namespace Gainline.Platform.Native.Economy;

/// <summary>The economy's owned items: buying, flash sales, delivery, slots and consumption.</summary>
internal sealed partial class EconomyService
{
    // ---- items and flash sales

    public IReadOnlyList<NativeOwnedItem> Owned
    {
        get { lock (_lock) return _owned.ToArray(); }
    }

    private bool Owns(NativeItemInfo item) => _owned.Exists(o => o.Info == item);

    /// <summary>Level and dependency (unless overridden) allow the item, and it is not a single-ownership item already owned.</summary>
    private bool CanOffer(NativeItemInfo item, bool overrideDependency, bool overwrite)
    {
        if (!overrideDependency)
        {
            if (LevelIndexOf(_xp) + 1 < item.Def.LevelAvailableAt) return false;
            if (item.Def.Requires != null && !_owned.Exists(o => o.Info.Id == item.Def.Requires)) return false;
        }
        return overwrite || item.Def.MultipleOwnership || !Owns(item);
    }

    private static bool InWindow(SaleDef s, long now) => (s.From is not { } from || now >= from) && (s.Until is not { } until || now < until);

    public bool CanBeOffered(NativeFlashSale sale, bool overrideDependency)
    {
        lock (_lock) return InWindow(sale.Def, _clock()) && CanOffer(sale.Item, overrideDependency, false);
    }

    public bool CanAfford(NativeFlashSale sale)
    {
        lock (_lock) return sale.Item.PriceCurrency is { } c && _state[c].Balance >= sale.Def.Price;
    }

    /// <summary>The sale of highest priority in its time window whose item can be offered; the first in the file among equals.</summary>
    public NativeFlashSale? PreferredSale(string? group, bool overrideDependency)
    {
        if (group == null) return null;
        lock (_lock)
        {
            long now = _clock();
            NativeFlashSale? best = null;
            foreach (var s in Sales)
                if (s.Def.Group == group && InWindow(s.Def, now) && CanOffer(s.Item, overrideDependency, false)
                    && (best == null || s.Def.Priority > best.Def.Priority))
                    best = s;
            return best;
        }
    }

    /// <summary>Charges the sale price and makes the item in the inventory in one transaction; the new item, or null when refused.</summary>
    public NativeOwnedItem? Buy(NativeFlashSale sale, NativeInventory inventory, bool overwrite, bool overrideDependency, bool autoEquip = false)
    {
        lock (_lock)
        {
            if (!InWindow(sale.Def, _clock()))
            {
                Refuse($"flash sale '{sale.Id}' out of its time");
                return null;
            }
        }
        return Acquire(sale.Item, inventory, sale.Def.Price, overwrite, overrideDependency, $"flash sale '{sale.Id}'", autoEquip);
    }

    /// <summary>Whether <see cref="Acquire"/> would take the item at its price now.</summary>
    public bool CanBuy(NativeItemInfo item)
    {
        lock (_lock)
            return CanOffer(item, false, false) && (item.PriceCurrency is not { } c || _state[c].Balance >= item.Def.Price);
    }

    /// <summary>
    /// Charges <paramref name="price"/> (nothing for a gift: null) and makes the item in one transaction; an owned
    /// single-ownership item is replaced with <paramref name="overwrite"/>, else refused. The new item, or null.
    /// </summary>
    public NativeOwnedItem? Acquire(NativeItemInfo item, NativeInventory inventory, int? price, bool overwrite, bool overrideDependency, string what, bool autoEquip = false)
    {
        NativeOwnedItem? made = null;
        lock (_lock)
        {
            var currency = price > 0 ? item.PriceCurrency : null;
            long balance = currency != null ? _state[currency].Balance : 0;
            if (!CanOffer(item, overrideDependency, overwrite) || (currency != null && balance < price))
            {
                Refuse($"{what} of '{item.Id}' (level, dependency or ownership, or {balance} {currency?.Id} for {price})");
                return null;
            }
            var replaced = item.Def.MultipleOwnership ? [] : _owned.FindAll(o => o.Info == item);
            // The group's first free slot; with overwrite, slot 0 when none is free.
            var slots = inventory.Slots.FindAll(x => x.Def.Group == item.Def.Group);
            var slot = !autoEquip ? null : slots.Find(x => x.Current == null || replaced.Contains(x.Current)) ?? (overwrite && slots.Count > 0 ? slots[0] : null);
            var displaced = slot?.Current is { } held && !replaced.Contains(held) ? held : null;
            long now = _clock();
            var change = new Change
            {
                Writes = (c, tx) =>
                {
                    foreach (var old in replaced) DeleteItem(c, tx, old.Row);
                    made = InsertItem(c, tx, item, inventory);
                    if (displaced != null) WriteEquip(c, tx, displaced, null, 0, LifeLeft(displaced, now));
                    if (slot != null) WriteEquip(c, tx, made, slot, now, made.Life);
                },
                After = () =>
                {
                    foreach (var old in replaced) Remove(old);
                    Adopt(made!);
                    if (displaced != null) SetUnequipped(displaced, now);
                    if (slot != null) SetEquipped(made!, slot, now);
                },
            };
            if (currency != null) change.Balances.Add((currency, balance - price!.Value));
            Commit(change);
        }
        Flush();
        return made;
    }

    // ---- delivery

    public int RemainingDeliveryTime(NativeOwnedItem item)
    {
        lock (_lock) return item.Delivered ? 0 : (int)Math.Clamp(item.ReadyAt - _clock(), 0, int.MaxValue);
    }

    public bool IsDelivered(NativeOwnedItem item)
    {
        lock (_lock) return item.Delivered;
    }

    public int Life(NativeOwnedItem item)
    {
        lock (_lock) return LifeLeft(item, _clock());
    }

    /// <summary>A life counted in time runs down while equipped; a clock set back takes nothing.</summary>
    private static int LifeLeft(NativeOwnedItem item, long now) =>
        item.TimedLife && item.Slot != null ? (int)Math.Max(0, item.Life - Math.Max(0, now - item.Since)) : item.Life;

    private void Remove(NativeOwnedItem item)
    {
        if (item.Slot != null) item.Slot.Current = null;
        item.Slot = null;
        _owned.Remove(item);
        // Let go only after the events naming it have been sent, which keep it alive until delivered.
        _gone.Add(item.Handle);
    }

    private void SetEquipped(NativeOwnedItem item, NativeSlot slot, long now)
    {
        slot.Current = item;
        item.Slot = slot;
        item.Since = now;
        _pending.Add(((int)NativeEventId.VirtualItemEquip, item.Handle, 0, 0));
    }

    private void SetUnequipped(NativeOwnedItem item, long now)
    {
        item.Life = LifeLeft(item, now);
        if (item.Slot != null) item.Slot.Current = null;
        item.Slot = null;
        _pending.Add(((int)NativeEventId.VirtualItemUnequip, item.Handle, 0, 0));
    }

    // ---- slots and consumption

    public bool IsEquipped(NativeOwnedItem item)
    {
        lock (_lock) return item.Slot != null;
    }

    public NativeOwnedItem? CurrentItem(NativeSlot slot)
    {
        lock (_lock) return slot.Current;
    }

    /// <summary>
    /// Equips an item of the slot's group held by the slot's inventory; whatever the slot held, and the item's own
    /// former slot, are let go in the same transaction.
    /// </summary>
    public bool Equip(NativeSlot slot, NativeOwnedItem item)
    {
        lock (_lock)
        {
            if (!_owned.Contains(item) || item.Inventory != slot.Inventory || item.Info.Def.Group != slot.Def.Group)
            {
                Refuse($"equip of '{item.Id}' in slot '{slot.Id}' (not held by its inventory or not of its group)");
                return false;
            }
            if (slot.Current == item) return true;
            long now = _clock();
            var held = slot.Current;
            bool moved = item.Slot != null;
            Commit(new Change
            {
                Writes = (c, tx) =>
                {
                    if (held != null) WriteEquip(c, tx, held, null, 0, LifeLeft(held, now));
                    WriteEquip(c, tx, item, slot, now, LifeLeft(item, now));
                },
                After = () =>
                {
                    if (held != null) SetUnequipped(held, now);
                    if (moved) SetUnequipped(item, now);
                    SetEquipped(item, slot, now);
                },
            });
        }
        Flush();
        return true;
    }

    public bool Unequip(NativeSlot slot)
    {
        lock (_lock)
        {
            if (slot.Current is not { } held) return false;
            long now = _clock();
            Commit(new Change { Writes = (c, tx) => WriteEquip(c, tx, held, null, 0, LifeLeft(held, now)), After = () => SetUnequipped(held, now) });
        }
        Flush();
        return true;
    }

    /// <summary>Destroys the slot's item.</summary>
    public bool Burn(NativeSlot slot)
    {
        lock (_lock)
        {
            if (slot.Current is not { } held) return false;
            Commit(new Change
            {
                Writes = (c, tx) => DeleteItem(c, tx, held.Row),
                After = () =>
                {
                    _pending.Add(((int)NativeEventId.VirtualItemBurn, held.Handle, 0, 0));
                    Remove(held);
                },
            });
        }
        Flush();
        return true;
    }

    /// <summary>Takes one unit from each equipped item of the inventory counted in that unit: 32 per item, then 33 once.</summary>
    public bool ConsumeEquipped(NativeInventory inventory, string? units)
    {
        lock (_lock)
        {
            var equipped = _owned.FindAll(o => o.Inventory == inventory && o.Slot != null && o.Info.Def.ConsumptionUnits == units && !o.TimedLife);
            if (equipped.Count == 0) return false;
            Commit(new Change
            {
                Writes = (c, tx) =>
                {
                    foreach (var o in equipped)
                        if (o.Life <= 1) DeleteItem(c, tx, o.Row);
                        else WriteEquip(c, tx, o, o.Slot, o.Since, o.Life - 1);
                },
                After = () =>
                {
                    foreach (var o in equipped)
                    {
                        _pending.Add(((int)NativeEventId.VirtualItemConsume, o.Handle, 0, 0));
                        if (--o.Life <= 0) Remove(o);
                    }
                    _pending.Add(((int)NativeEventId.InventoryConsume, inventory.Handle, 0, 0));
                },
            });
        }
        Flush();
        return true;
    }

    /// <summary>Equipped items whose time-counted life has run out are consumed and leave: event 32 for each.</summary>
    public void ConsumeTimed()
    {
        lock (_lock)
        {
            // Runs every frame: the list and the change's closures are made only once something is spent.
            long now = _clock();
            List<NativeOwnedItem>? spent = null;
            foreach (var o in _owned)
                if (o.TimedLife && o.Slot != null && LifeLeft(o, now) <= 0) (spent ??= new()).Add(o);
            if (spent == null) return;
            CommitSpent(spent);
        }
        Flush();
    }

    private void CommitSpent(List<NativeOwnedItem> spent) => Commit(new Change
    {
        Writes = (c, tx) => spent.ForEach(o => DeleteItem(c, tx, o.Row)),
        After = () =>
        {
            foreach (var o in spent)
            {
                _pending.Add(((int)NativeEventId.VirtualItemConsume, o.Handle, 0, 0));
                Remove(o);
            }
        },
    });

    // ---- inventory views: items in store order

    public List<NativeOwnedItem> ItemsOf(NativeInventory inventory, Func<NativeOwnedItem, bool>? which = null)
    {
        lock (_lock) return _owned.FindAll(o => o.Inventory == inventory && (which == null || which(o)));
    }

    /// <summary>Delivers, in one transaction, every item whose time has come; event 31 for each.</summary>
    public void Deliver()
    {
        lock (_lock)
        {
            long now = _clock();
            List<NativeOwnedItem>? due = null;
            foreach (var o in _owned)
                if (!o.Delivered && o.ReadyAt <= now) (due ??= new()).Add(o);
            if (due == null) return;
            CommitDelivered(due);
        }
        Flush();
    }

    // Apart from Deliver, which runs every frame, so its closures are made only when something is due.
    private void CommitDelivered(List<NativeOwnedItem> due) => Commit(new Change
    {
        Writes = (c, tx) => due.ForEach(o => MarkDelivered(c, tx, o)),
        After = () => due.ForEach(SetDelivered),
    });

    private void SetDelivered(NativeOwnedItem o)
    {
        o.Delivered = true;
        _pending.Add(((int)NativeEventId.VirtualItemDelivered, o.Handle, 0, 0));
    }

    private (NativeCurrency Currency, int Price)? RushCost(NativeOwnedItem item)
    {
        if (item.Delivered || _owned.IndexOf(item) < 0 || Currency(item.Info.Def.RushCurrency) is not { } c) return null;
        return (c, RushPrice(c, (int)Math.Clamp(item.ReadyAt - _clock(), 0, int.MaxValue)));
    }

    public bool CanRushBuy(NativeOwnedItem item)
    {
        lock (_lock) return RushCost(item) is { } cost && _state[cost.Currency].Balance >= cost.Price;
    }

    /// <summary>Charges the rush price of the remaining time and delivers, in one transaction.</summary>
    public bool RushBuy(NativeOwnedItem item)
    {
        lock (_lock)
        {
            if (RushCost(item) is not { } cost || _state[cost.Currency].Balance < cost.Price)
            {
                Refuse($"rush of '{item.Id}'");
                return false;
            }
            Commit(new Change
            {
                Balances = { (cost.Currency, _state[cost.Currency].Balance - cost.Price) },
                Writes = (c, tx) => MarkDelivered(c, tx, item),
                After = () => SetDelivered(item),
            });
        }
        Flush();
        return true;
    }

    /// <summary>Delivers at once and free.</summary>
    public void ForceDelivery(NativeOwnedItem item)
    {
        lock (_lock)
        {
            if (item.Delivered || _owned.IndexOf(item) < 0) return;
            Commit(new Change { Writes = (c, tx) => MarkDelivered(c, tx, item), After = () => SetDelivered(item) });
        }
        Flush();
    }
}
