/*
 * Keeps the player's balances, escrow, XP and owned items in memory under one lock, backed by
 * SQLite tables. The constructor builds the catalogue objects in dependency order, loads the
 * stored state into them and then catches up on elapsed time. Balance changes are collected in a
 * Change and go through Commit, while escrow, VIP and regeneration replace one currency's state
 * through StoreCurrency. Events are only queued while the lock is held; the public method then
 * leaves the lock and calls Flush, which raises them and releases retired handles.
 */
using Microsoft.Data.Sqlite;

namespace Gainline.Platform.Native.Economy;

/// <summary>
/// The module's economy: the catalogue's objects behind handles and the player's balances, XP and owned items.
/// Every change is one transaction of the module's store; memory is updated only after the commit, and the
/// events follow. Times are framework-clock seconds.
/// </summary>
internal sealed partial class EconomyService : IDisposable
{
    public const string RootInventoryId = "root";
    /// <summary>
    /// Returned in place of a new balance or escrow. AwardXP casts it to int, so it must stay
    /// within int range.
    /// </summary>
    public const long kRefused = -1;

    /// <summary>
    /// Guards the state, owned items, XP and both queues. C# locks are re-entrant, so Buy can call
    /// CanBuy while holding it.
    /// </summary>
    private readonly object _lock = new();
    private readonly ModuleStore _store;
    private readonly Func<long> _clock;
    /// <summary>
    /// Receives an event number and three values: handle, old and new balance for a balance change;
    /// handle, new balance and 0 for a regeneration step.
    /// </summary>
    private readonly Action<int, long, long, long> _raise;
    private readonly Dictionary<string, NativeCurrency> _currencyById = new(StringComparer.Ordinal);
    private readonly Dictionary<string, NativeItemInfo> _itemById = new(StringComparer.Ordinal);
    private readonly List<NativeOwnedItem> _owned = new();
    private readonly List<(int Event, long A, long B, long C)> _pending = new();
    /// <summary>
    /// Handles whose release waits until Flush has raised the queued events, so a handler can still
    /// resolve a handle that its event names.
    /// </summary>
    private readonly List<nint> _gone = new();
    /// <summary>
    /// LoadState puts an entry here for each catalogue currency, which is why other methods index
    /// it without checking.
    /// </summary>
    private readonly Dictionary<NativeCurrency, CurrencyState> _state = new();
    private int _xp;
    private bool _purchased;

    /// <summary>
    /// Changes build a new object and swap it in after the store has accepted it, so a failed
    /// transaction leaves the old one intact. A new field must also be copied in Commit, SetVip,
    /// ChangeEscrow and Regenerate, or those would reset it.
    /// </summary>
    private sealed class CurrencyState
    {
        public long Balance;
        public long Escrow;
        /// <summary>
        /// The clock second from which the running regeneration step is counted.
        /// </summary>
        public long Stamp;
        public bool Vip;
    }

    public EconomyService(ModuleStore store, EconomyCatalogue catalogue, Func<long> clock, Action<int, long, long, long> raise)
    {
        _store = store;
        _clock = clock;
        _raise = raise;
        // Currencies come first because exchanges, prices and bonuses look them up by indexer,
        // which throws on an unknown id.
        foreach (var def in catalogue.Currencies)
        {
            var c = Add(new NativeCurrency(def));
            Currencies.Add(c);
            _currencyById[def.Id] = c;
        }
        foreach (var def in catalogue.Exchanges)
        {
            // An exchange is listed under the currency it gives. It may take one defined later in
            // the catalogue, so this loop needs the currency loop to have finished.
            var given = _currencyById[def.Gives];
            given.Exchanges.Add(Add(new NativeExchange(def, given, _currencyById[def.Takes])));
        }
        foreach (var def in catalogue.Items)
        {
            var item = Add(new NativeItemInfo(def, def.PriceCurrency != null ? _currencyById[def.PriceCurrency] : null));
            Items.Add(item);
            _itemById[def.Id] = item;
            // A group is created when the first item naming it is met, so groups stand in order of
            // first use.
            if (Group(def.Group) is not { } group)
            {
                group = Add(new NativeItemGroup(def.Group));
                Groups.Add(group);
            }
            group.Items.Add(item);
        }
        foreach (var def in catalogue.Levels)
        {
            var level = Add(new NativeLevel(def));
            foreach (var b in def.Bonuses)
                level.Bonuses.Add(Add(new NativeLevelBonus(b, b.Currency != null ? _currencyById[b.Currency] : null, b.Item != null ? _itemById[b.Item] : null)));
            Levels.Add(level);
        }
        foreach (var def in catalogue.Sales) Sales.Add(Add(new NativeFlashSale(def, _itemById[def.Item])));
        // A pack joins the store list of what it grants, in the order of the store file.
        foreach (var def in catalogue.Store)
            if (def.Kind == StoreKind.Currency)
            {
                var c = _currencyById[def.Currency!];
                c.Store.Add(Add(new NativeCurrencyIap(def, c)));
            }
            else
            {
                var item = _itemById[def.Item!];
                item.Store.Add(Add(new NativeItemIap(def, item)));
            }
        // Unlike the indexer lookups above, Currency and Item give null for a missing or unknown
        // id, so a reward may carry either one as null.
        foreach (var def in catalogue.Rewards) Rewards.Add(Add(new NativeReward(def, Currency(def.Currency), Item(def.Item))));
        // This instance is handed over before Root, the inventories and the stored state are set,
        // so the store's constructor cannot rely on them.
        Store = new StoreStandIn(this, catalogue.Store, catalogue.PriceSymbols);
        Root = Add(new NativeInventory(RootInventoryId));
        foreach (var def in catalogue.Inventories)
        {
            // The catalogue may list the root inventory to give it slots; its entry then reuses
            // Root and stays out of Additional.
            var inventory = def.Id == RootInventoryId ? Root : Add(new NativeInventory(def.Id));
            if (inventory != Root) Additional.Add(inventory);
            foreach (var slot in def.Slots) inventory.Slots.Add(Add(new NativeSlot(slot, inventory, Item(slot.DefaultItem))));
        }
        // Must follow the catalogue loops, since stored rows are matched to existing currencies,
        // items, inventories and slots.
        LoadState();
        // Time while the game was closed counts now.
        Regenerate();
        Deliver();
        ConsumeTimed();
    }

    public List<NativeCurrency> Currencies { get; } = new();
    public List<NativeItemInfo> Items { get; } = new();
    /// <summary>
    /// LevelIndexOf stops at the first minimum above the XP, so this list must ascend by MinimumXP.
    /// With minimums 0, 100 and 250, an XP of 120 gives index 1, which is level 2.
    /// </summary>
    public List<NativeLevel> Levels { get; } = new();
    public List<NativeFlashSale> Sales { get; } = new();
    public NativeInventory Root { get; }
    public List<NativeInventory> Additional { get; } = new();
    public List<NativeReward> Rewards { get; } = new();
    /// <summary>The platform store this economy sells through.</summary>
    public StoreStandIn Store { get; }

    public NativeInventory? Inventory(string? id) => id == RootInventoryId ? Root : Additional.Find(i => i.Id == id);

    /// <summary>
    /// Dispose releases handles by walking the lists, so a new kind of object registered here must
    /// be added to that walk.
    /// </summary>
    private T Add<T>(T obj) where T : EconomyObject
    {
        obj.Handle = HandleTable.Add(obj);
        return obj;
    }

    public List<NativeItemGroup> Groups { get; } = new();

    public NativeCurrency? Currency(string? id) => id != null && _currencyById.TryGetValue(id, out var c) ? c : null;

    public NativeItemInfo? Item(string? id) => id != null && _itemById.TryGetValue(id, out var i) ? i : null;

    public NativeItemGroup? Group(string? id) => id == null ? null : Groups.Find(g => g.Id == id);

    // ---- state on the device

    private void LoadState()
    {
        long now = _clock();
        _store.InTransaction((c, tx) =>
        {
            // Runs at each start and does nothing for tables that exist, so editing a column here
            // does not alter a store already on a device.
            Execute(c, tx, """
                CREATE TABLE IF NOT EXISTS economy_currency (
                    id TEXT NOT NULL PRIMARY KEY, balance INTEGER NOT NULL, escrow INTEGER NOT NULL,
                    stamp INTEGER NOT NULL, vip INTEGER NOT NULL) WITHOUT ROWID;
                CREATE TABLE IF NOT EXISTS economy_value (name TEXT NOT NULL PRIMARY KEY, value INTEGER NOT NULL) WITHOUT ROWID;
                CREATE TABLE IF NOT EXISTS economy_item (
                    row INTEGER PRIMARY KEY AUTOINCREMENT, item TEXT NOT NULL, inventory TEXT NOT NULL,
                    ready_at INTEGER NOT NULL, delivered INTEGER NOT NULL, life INTEGER NOT NULL,
                    slot TEXT NULL, since INTEGER NOT NULL);
                CREATE TABLE IF NOT EXISTS economy_purchase (
                    row INTEGER PRIMARY KEY AUTOINCREMENT, entry TEXT NOT NULL, product TEXT NOT NULL,
                    kind INTEGER NOT NULL, finished INTEGER NOT NULL);
                """);
            // Rows for currencies the catalogue lacks are skipped but not deleted.
            using (var read = Command(c, tx, "SELECT id, balance, escrow, stamp, vip FROM economy_currency;"))
            using (var r = read.ExecuteReader())
                while (r.Read())
                    if (Currency(r.GetString(0)) is { } currency)
                        _state[currency] = new CurrencyState { Balance = r.GetInt64(1), Escrow = r.GetInt64(2), Stamp = r.GetInt64(3), Vip = r.GetInt64(4) != 0 };
            // A currency with no row gets its starting balance, written at once. The next start
            // finds the row, so the starting balance is not given again.
            foreach (var currency in Currencies)
            {
                if (_state.ContainsKey(currency)) continue;
                var s = new CurrencyState { Balance = currency.Def.Start, Stamp = now };
                WriteCurrency(c, tx, currency, s);
                _state[currency] = s;
            }
            // ExecuteScalar gives null when there is no row, which leaves XP at 0. A stored value
            // outside the int range is clamped instead of wrapping in the cast.
            using (var read = Command(c, tx, "SELECT value FROM economy_value WHERE name = 'xp';"))
                _xp = read.ExecuteScalar() is long xp ? (int)Math.Clamp(xp, 0, int.MaxValue) : 0;
            using (var read = Command(c, tx, "SELECT value FROM economy_value WHERE name = $name;"))
            {
                read.Parameters.AddWithValue("$name", kPurchasedValue);
                _purchased = read.ExecuteScalar() is long p && p != 0;
            }
            // Row order restores the order of insertion, and it also decides which item keeps a
            // slot when two rows name the same one.
            using (var read = Command(c, tx, "SELECT row, item, inventory, ready_at, delivered, life, slot, since FROM economy_item ORDER BY row;"))
            using (var r = read.ExecuteReader())
                while (r.Read())
                {
                    // An item the catalogue no longer has stays stored, in case a later catalogue brings it back.
                    if (!_itemById.TryGetValue(r.GetString(1), out var info) || Inventory(r.GetString(2)) is not { } inventory) continue;
                    var owned = Add(new NativeOwnedItem(r.GetInt64(0), info, inventory)
                    {
                        ReadyAt = r.GetInt64(3),
                        Delivered = r.GetInt64(4) != 0,
                        Life = (int)r.GetInt64(5),
                        Since = r.GetInt64(7),
                    });
                    var slotId = r.IsDBNull(6) ? null : r.GetString(6);
                    // The item goes back into its slot only if the slot still exists in that
                    // inventory, is empty and takes the item's group. Otherwise the item is still
                    // loaded, just not equipped.
                    if (inventory.Slots.Find(x => x.Id == slotId) is { Current: null } slot && slot.Def.Group == info.Def.Group)
                    {
                        slot.Current = owned;
                        owned.Slot = slot;
                    }
                    _owned.Add(owned);
                }
            return 0;
        });
    }

    // Its own method, so callers that run every frame and mostly write nothing make no closure.
    private void StoreCurrency(NativeCurrency c, CurrencyState s)
    {
        _store.InTransaction((conn, tx) =>
        {
            WriteCurrency(conn, tx, c, s);
            return 0;
        });
        // Reached only when the transaction has returned, so an exception leaves memory matching
        // the store. No event is queued here; Regenerate queues its own.
        _state[c] = s;
    }

    private static void WriteCurrency(SqliteConnection c, SqliteTransaction tx, NativeCurrency currency, CurrencyState s)
    {
        // One upsert serves both the first write from LoadState and later updates, and it replaces
        // the whole row.
        using var cmd = Command(c, tx, """
            INSERT INTO economy_currency (id, balance, escrow, stamp, vip) VALUES ($id, $balance, $escrow, $stamp, $vip)
            ON CONFLICT (id) DO UPDATE SET balance = excluded.balance, escrow = excluded.escrow, stamp = excluded.stamp, vip = excluded.vip;
            """);
        cmd.Parameters.AddWithValue("$id", currency.Id);
        cmd.Parameters.AddWithValue("$balance", s.Balance);
        cmd.Parameters.AddWithValue("$escrow", s.Escrow);
        cmd.Parameters.AddWithValue("$stamp", s.Stamp);
        cmd.Parameters.AddWithValue("$vip", s.Vip ? 1 : 0);
        cmd.ExecuteNonQuery();
    }

    private static void WriteXP(SqliteConnection c, SqliteTransaction tx, int xp) => WriteValue(c, tx, "xp", xp);

    /// <summary>
    /// The table holds named integers, such as the XP and the flag stored under kPurchasedValue.
    /// </summary>
    private static void WriteValue(SqliteConnection c, SqliteTransaction tx, string name, long value)
    {
        using var cmd = Command(c, tx, "INSERT INTO economy_value (name, value) VALUES ($name, $v) ON CONFLICT (name) DO UPDATE SET value = excluded.value;");
        cmd.Parameters.AddWithValue("$name", name);
        cmd.Parameters.AddWithValue("$v", value);
        cmd.ExecuteNonQuery();
    }

    /// <summary>Stores a new item and gives its object, which joins memory only after the commit (<see cref="Adopt"/>).</summary>
    private NativeOwnedItem InsertItem(SqliteConnection c, SqliteTransaction tx, NativeItemInfo item, NativeInventory inventory)
    {
        // An item with a delivery time of 60 bought at clock 1000 is ready at 1060 and starts
        // undelivered; a time of 0 makes it delivered at once.
        long readyAt = _clock() + item.Def.DeliverySeconds;
        bool delivered = item.Def.DeliverySeconds == 0;
        int life = item.Def.ConsumableLife;
        // RETURNING gives the new AUTOINCREMENT key in the same statement. The slot column is left
        // out, so it starts as NULL and the item is not equipped.
        using var cmd = Command(c, tx,
            "INSERT INTO economy_item (item, inventory, ready_at, delivered, life, since) VALUES ($item, $inventory, $ready, $delivered, $life, 0) RETURNING row;");
        cmd.Parameters.AddWithValue("$item", item.Id);
        cmd.Parameters.AddWithValue("$inventory", inventory.Id);
        cmd.Parameters.AddWithValue("$ready", readyAt);
        cmd.Parameters.AddWithValue("$delivered", delivered ? 1 : 0);
        cmd.Parameters.AddWithValue("$life", life);
        return new NativeOwnedItem((long)cmd.ExecuteScalar()!, item, inventory) { ReadyAt = readyAt, Delivered = delivered, Life = life };
    }

    /// <summary>Stores where an item is equipped and what is left of its life.</summary>
    private static void WriteEquip(SqliteConnection c, SqliteTransaction tx, NativeOwnedItem item, NativeSlot? slot, long since, int life)
    {
        // Changes the row only; the item object keeps its old slot and life until the caller
        // updates it after the commit.
        using var cmd = Command(c, tx, "UPDATE economy_item SET slot = $slot, since = $since, life = $life WHERE row = $row;");
        // An empty slot needs DBNull, because a SQLite parameter with a plain null value is
        // rejected when the command runs.
        cmd.Parameters.AddWithValue("$slot", (object?)slot?.Id ?? DBNull.Value);
        cmd.Parameters.AddWithValue("$since", since);
        cmd.Parameters.AddWithValue("$life", life);
        cmd.Parameters.AddWithValue("$row", item.Row);
        cmd.ExecuteNonQuery();
    }

    private static void MarkDelivered(SqliteConnection c, SqliteTransaction tx, NativeOwnedItem item)
    {
        using var cmd = Command(c, tx, "UPDATE economy_item SET delivered = 1 WHERE row = $row;");
        cmd.Parameters.AddWithValue("$row", item.Row);
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Gives the item its handle as well as its place in the list. Call it under the lock; before
    /// the commit, a rollback would leave an item in memory with no row behind it.
    /// </summary>
    private void Adopt(NativeOwnedItem item)
    {
        Add(item);
        _owned.Add(item);
    }

    /// <summary>
    /// Removes the row only; the list entry and the handle are left to the caller.
    /// </summary>
    private static void DeleteItem(SqliteConnection c, SqliteTransaction tx, long row)
    {
        using var cmd = Command(c, tx, "DELETE FROM economy_item WHERE row = $row;");
        cmd.Parameters.AddWithValue("$row", row);
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// One change: the balances it sets (currency, new balance) and its other writes go in one transaction;
    /// memory and the balance events follow the commit.
    /// </summary>
    private sealed class Change
    {
        /// <summary>
        /// Holds final balances, not differences. A currency may appear more than once, and its
        /// last entry wins.
        /// </summary>
        public readonly List<(NativeCurrency Currency, long Balance)> Balances = new();
        /// <summary>
        /// Runs inside the transaction after the balance rows, so an exception here rolls those
        /// back too.
        /// </summary>
        public Action<SqliteConnection, SqliteTransaction>? Writes;
        /// <summary>
        /// Runs after the commit, when the balance events are already queued, so events it adds
        /// come after them.
        /// </summary>
        public Action? After;

        /// <summary>
        /// Searches from the end so that grants in one change add up. With 100 stored and 150
        /// already set, a further 20 must start from 150 and set 170.
        /// </summary>
        public long BalanceOf(EconomyService e, NativeCurrency c)
        {
            for (int i = Balances.Count - 1; i >= 0; i--)
                if (Balances[i].Currency == c) return Balances[i].Balance;
            return e._state[c].Balance;
        }
    }

    /// <summary>
    /// Checks no limits: callers must hold the lock and have ruled out overflow and overdraft. They
    /// must also call Flush afterwards, since events are only queued here.
    /// </summary>
    private void Commit(Change change)
    {
        long now = _clock();
        var next = new List<(NativeCurrency Currency, CurrencyState State, long Old)>();
        foreach (var (currency, balance) in change.Balances)
        {
            // A currency set twice in one change moves on from its first new balance.
            var old = next.FindLast(n => n.Currency == currency).State ?? _state[currency];
            var s = new CurrencyState { Balance = balance, Escrow = old.Escrow, Stamp = old.Stamp, Vip = old.Vip };
            // A full regenerating currency starts its countdown when it drops below its maximum.
            if (currency.Def.Regeneration is { } r && old.Balance >= r.Maximum && balance < r.Maximum) s.Stamp = now;
            // The old balance is the one before this entry, so a currency set twice raises linked
            // events, such as 100 to 150 and then 150 to 170.
            next.Add((currency, s, old.Balance));
        }
        // If this throws, nothing below runs, so memory and the event queue stay as they were.
        _store.InTransaction((c, tx) =>
        {
            foreach (var (currency, s, _) in next) WriteCurrency(c, tx, currency, s);
            change.Writes?.Invoke(c, tx);
            return 0;
        });
        foreach (var (currency, s, old) in next)
        {
            _state[currency] = s;
            if (old != s.Balance) _pending.Add(((int)NativeEventId.CurrencyBalanceChange, currency.Handle, old, s.Balance));
        }
        change.After?.Invoke();
    }

    /// <summary>Sends the events of the changes made under the lock, outside it.</summary>
    private void Flush()
    {
        (int, long, long, long)[] events;
        // Call this after leaving the lock. Because the lock is re-entrant, a call from inside it
        // would succeed but run the handlers with the lock still held.
        nint[] gone;
        lock (_lock)
        {
            if (_pending.Count == 0 && _gone.Count == 0) return;
            // Copying and clearing in one locked step hands each event to a single caller, even
            // when a handler calls back in and flushes again.
            events = _pending.ToArray();
            _pending.Clear();
            gone = _gone.ToArray();
            _gone.Clear();
        }
        foreach (var (id, a, b, c) in events) _raise(id, a, b, c);
        foreach (var h in gone) HandleTable.Release(h);
    }

    /// <summary>
    /// Only logs; the caller must still return its own failure value.
    /// </summary>
    private static void Refuse(string what) => NativeModule.Debug(NativeModule.ErrorLevel.Error, $"Economy: {what}; refused.");

    // ---- currencies

    public long Balance(NativeCurrency c)
    {
        lock (_lock) return _state[c].Balance;
    }

    public long Escrow(NativeCurrency c)
    {
        lock (_lock) return _state[c].Escrow;
    }

    public long DisplayBalance(NativeCurrency c)
    {
        lock (_lock)
        {
            var s = _state[c];
            long sum = s.Balance + s.Escrow;
            // The sum overflowed if its sign differs from that of both operands. A balance of
            // long.MaxValue with 1 in escrow wraps to a negative sum, so the maximum is shown
            // instead.
            return ((s.Balance ^ sum) & (s.Escrow ^ sum)) < 0 ? long.MaxValue : sum;
        }
    }

    public bool Vip(NativeCurrency c)
    {
        lock (_lock) return _state[c].Vip;
    }

    public void SetVip(NativeCurrency c, bool enabled)
    {
        lock (_lock)
        {
            var old = _state[c];
            if (old.Vip == enabled) return;
            // The stamp is kept, so time already waited counts against the new period. With
            // periods of 600 and 300 seconds, turning VIP on after 400 seconds makes a step due at
            // once.
            var s = new CurrencyState { Balance = old.Balance, Escrow = old.Escrow, Stamp = old.Stamp, Vip = enabled };
            StoreCurrency(c, s);
        }
    }

    /// <summary>
    /// The length of a whole step, not the time left, which NextRegenerateTime gives.
    /// </summary>
    public int RegenerationTime(NativeCurrency c)
    {
        if (c.Def.Regeneration is not { } r) return 0;
        return Vip(c) ? r.VipSeconds : r.Seconds;
    }

    public bool WillRegenerate(NativeCurrency c) => c.Def.Regeneration is { } r && Balance(c) < r.Maximum;

    /// <summary>Whole seconds until the next step; 0 when the currency is full or does not regenerate.</summary>
    public int NextRegenerateTime(NativeCurrency c)
    {
        if (c.Def.Regeneration is not { } r) return 0;
        lock (_lock)
        {
            var s = _state[c];
            if (s.Balance >= r.Maximum) return 0;
            int period = s.Vip ? r.VipSeconds : r.Seconds;
            long elapsed = _clock() - s.Stamp;
            // A clock set back shows a full period, matching Regenerate, which restarts the
            // countdown in that case.
            if (elapsed < 0) return period;
            // With a period of 300 and 120 seconds elapsed this gives 180. It stays at 0 when a
            // step is due but Regenerate has not yet run.
            return (int)Math.Clamp(period - elapsed, 0, period);
        }
    }

    public static int RushPrice(NativeCurrency c, int seconds)
    {
        if (seconds <= 0 || c.Def.RushSecondsPerUnit <= 0) return 0;
        // Rounds up, so a started unit is charged in full: 61 seconds at 60 per unit is (61 + 59)
        // / 60 = 2 units. The cast to long keeps the addition from overflowing.
        long units = (seconds + (long)c.Def.RushSecondsPerUnit - 1) / c.Def.RushSecondsPerUnit;
        return (int)Math.Min(int.MaxValue, units * c.Def.RushUnitPrice);
    }

    public long Award(NativeCurrency c, long amount, bool applyMultiplier)
    {
        long result;
        lock (_lock)
        {
            if (amount < 0)
            {
                Refuse($"award of {amount} {c.Id}, a negative amount");
                return kRefused;
            }
            long credit = amount;
            if (applyMultiplier && c.Def.Multiplier != 1f)
            {
                // Fractions are dropped: 7 with a multiplier of 1.5 credits 10. A multiplier of 1
                // skips this step, which keeps large amounts exact, as a double cannot hold every
                // long.
                double scaled = Math.Floor(amount * (double)c.Def.Multiplier);
                // As a double, long.MaxValue rounds up to 2^63, so the comparison must include
                // equality to keep the cast below in range.
                if (scaled >= long.MaxValue)
                {
                    Refuse($"award of {amount} {c.Id} overflows the balance");
                    return kRefused;
                }
                credit = (long)scaled;
            }
            long old = _state[c].Balance;
            // Written as a subtraction because testing old + credit would itself overflow.
            if (old > long.MaxValue - credit)
            {
                Refuse($"award of {credit} {c.Id} overflows the balance of {old}");
                return kRefused;
            }
            result = old + credit;
            // A zero credit opens no transaction and returns the current balance.
            if (credit != 0) Commit(new Change { Balances = { (c, result) } });
        }
        Flush();
        return result;
    }

    public long Deduct(NativeCurrency c, long amount)
    {
        long result;
        lock (_lock)
        {
            long old = _state[c].Balance;
            // The whole balance may be taken: 50 from 50 leaves 0, while 51 is refused.
            if (amount < 0 || amount > old)
            {
                Refuse($"deduction of {amount} {c.Id} from a balance of {old}");
                return kRefused;
            }
            result = old - amount;
            if (amount != 0) Commit(new Change { Balances = { (c, result) } });
        }
        Flush();
        return result;
    }

    /// <summary>Adds to (or, negative, takes from) the escrow; the new escrow, or −1 when refused.</summary>
    public long ChangeEscrow(NativeCurrency c, long amount, bool add)
    {
        lock (_lock)
        {
            var old = _state[c];
            // The add flag alone sets the direction. The amount is a magnitude, and a negative one
            // is refused either way.
            if (amount < 0 || (add ? old.Escrow > long.MaxValue - amount : amount > old.Escrow))
            {
                Refuse($"{(add ? "escrow of" : "release from escrow of")} {amount} {c.Id} with {old.Escrow} in escrow");
                return kRefused;
            }
            // The balance is untouched, so moving money between balance and escrow takes a
            // separate Deduct or Award call.
            var s = new CurrencyState { Balance = old.Balance, Escrow = add ? old.Escrow + amount : old.Escrow - amount, Stamp = old.Stamp, Vip = old.Vip };
            StoreCurrency(c, s);
            return s.Escrow;
        }
    }

    /// <summary>Adds the steps due on the framework clock to every regenerating currency, raising 26 and 25 per step.</summary>
    public void Regenerate()
    {
        lock (_lock)
        {
            long now = _clock();
            foreach (var c in Currencies)
            {
                if (c.Def.Regeneration is not { } r) continue;
                var old = _state[c];
                if (old.Balance >= r.Maximum) continue;
                long period = old.Vip ? r.VipSeconds : r.Seconds;
                long stamp = old.Stamp;
                long steps = 0;
                // A clock set back counts nothing: the countdown starts again from now.
                if (now < stamp) stamp = now;
                else
                {
                    // Whole periods only. With a stamp of 1000, a period of 60 and a clock of
                    // 1100, one step is due and the stamp moves to 1060, so the remaining 40
                    // seconds count towards the next step.
                    long due = (now - stamp) / period;
                    // The steps to reach the maximum, rounded up. From 4 to a maximum of 10 in
                    // steps of 4 this is (6 + 3) / 4 = 2, which limits the events raised after a
                    // long absence.
                    long needed = (r.Maximum - old.Balance + r.Amount - 1) / r.Amount;
                    steps = Math.Min(due, needed);
                    stamp += steps * period;
                }
                // Skips the write when nothing changed. A clock set back has no steps but a moved
                // stamp, so it passes and the new stamp is stored.
                if (steps == 0 && stamp == old.Stamp) continue;
                long balance = Math.Min(r.Maximum, old.Balance + steps * r.Amount);
                var s = new CurrencyState { Balance = balance, Escrow = old.Escrow, Stamp = balance >= r.Maximum ? now : stamp, Vip = old.Vip };
                StoreCurrency(c, s);
                long before = old.Balance;
                for (long i = 1; i <= steps; i++)
                {
                    // Each step is computed from the starting balance and capped, so the events
                    // link up: 4 to 8, then 8 to 10 at a maximum of 10.
                    long after = Math.Min(r.Maximum, old.Balance + i * r.Amount);
                    _pending.Add(((int)NativeEventId.CurrencyRegenerate, c.Handle, after, 0));
                    _pending.Add(((int)NativeEventId.CurrencyBalanceChange, c.Handle, before, after));
                    before = after;
                }
            }
        }
        Flush();
    }

    /// <summary>
    /// Microsoft.Data.Sqlite refuses a command that lacks its connection's open transaction, so
    /// commands are made here with it set. The caller disposes the result.
    /// </summary>
    private static SqliteCommand Command(SqliteConnection c, SqliteTransaction tx, string sql)
    {
        var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        return cmd;
    }

    private static void Execute(SqliteConnection c, SqliteTransaction tx, string sql)
    {
        using var cmd = Command(c, tx, sql);
        cmd.ExecuteNonQuery();
    }

    public void Dispose()
    {
        // The store goes first, while the objects it sells still hold their handles.
        Store.Dispose();
        lock (_lock)
        {
            // Must cover each kind of object given a handle through Add, including nested ones
            // such as slots and bonuses. The list is built in full here, so clearing the sources
            // below does not affect it.
            IEnumerable<EconomyObject> all = [.. Currencies, .. Currencies.SelectMany(c => c.Exchanges), .. Currencies.SelectMany(c => c.Store),
                .. Items, .. Items.SelectMany(i => i.Store), .. Groups, .. Levels, .. Levels.SelectMany(l => l.Bonuses), .. Sales, Root, .. Additional,
                .. Root.Slots, .. Additional.SelectMany(i => i.Slots), .. _owned, .. Rewards, .. _custom];
            foreach (var o in all) HandleTable.Release(o.Handle);
            _owned.Clear();
            _custom.Clear();
        }
    }
}

/// <summary>The economy's event numbers.</summary>
internal enum NativeEventId
{
    /// <summary>
    /// The numbers reach the event receiver as plain integers through the raise callback, so
    /// changing one changes what the receiver sees. The value 38 has no member.
    /// </summary>
    CurrencyBalanceChange = 25,
    CurrencyRegenerate = 26,
    VirtualItemGranted = 27,
    VirtualItemEquip = 28,
    VirtualItemUnequip = 29,
    VirtualItemBurn = 30,
    VirtualItemDelivered = 31,
    VirtualItemConsume = 32,
    InventoryConsume = 33,
    IAPBuySuccess = 34,
    IAPBuyFailure = 35,
    CurrencyIAPBuySuccess = 36,
    VirtualItemIAPBuySuccess = 37,
    CustomIAPBuySuccess = 39,
    XPChange = 40,
    LevelChange = 41,
}
