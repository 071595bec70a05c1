using Microsoft.Data.Sqlite;

namespace Gainline.Platform.Native.Economy;

/// <summary>
/// What the economy gives away: rewards, bundles and store purchases. Each is one transaction of credits, items and XP.
/// </summary>
internal sealed partial class EconomyService
{
    private const string kPurchasedValue = "purchased";
    private readonly List<NativeCustomIap> _custom = new();

    /// <summary>What one change grants: currency credits, items into inventories, XP.</summary>
    private sealed class Grant
    {
        public readonly List<(NativeCurrency Currency, long Amount)> Credits = new();
        public readonly List<(NativeItemInfo Item, NativeInventory Inventory)> Items = new();
        public long XP;
        /// <summary>Whether each item made is announced as granted (27); a purchase announces its own.</summary>
        public bool AnnounceItems = true;
        public readonly List<NativeOwnedItem> Made = new();
    }

    /// <summary>
    /// Adds the grant to the change. An item that may be owned once and already is, is left out; a credit or XP
    /// that would overflow refuses the whole grant, as does a grant that is left with nothing.
    /// </summary>
    private bool AddGrant(Change change, Grant grant, string what)
    {
        foreach (var (currency, amount) in grant.Credits)
        {
            long had = change.BalanceOf(this, currency);
            if (amount < 0 || had > long.MaxValue - amount)
            {
                Refuse($"{what}: {amount} {currency.Id} on a balance of {had}");
                return false;
            }
            change.Balances.Add((currency, had + amount));
        }
        var items = new List<(NativeItemInfo Item, NativeInventory Inventory)>();
        foreach (var (item, inventory) in grant.Items)
        {
            if (!item.Def.MultipleOwnership && (Owns(item) || items.Exists(x => x.Item == item)))
            {
                NativeModule.Debug(NativeModule.ErrorLevel.Warning, $"Economy: {what}: '{item.Id}' may be owned only once and already is; left out.");
                continue;
            }
            items.Add((item, inventory));
        }
        Action? afterXP = null;
        if (grant.XP > 0)
        {
            int oldXP = _xp, oldLevel = LevelIndexOf(oldXP);
            long xp = oldXP + grant.XP;
            if (xp > int.MaxValue)
            {
                Refuse($"{what}: {grant.XP} XP overflows {oldXP}");
                return false;
            }
            for (int level = oldLevel; ;)
            {
                int reached = LevelIndexOf((int)xp);
                if (reached <= level) break;
                for (int i = level + 1; i <= reached; i++)
                    foreach (var bonus in Levels[i].Bonuses)
                        switch (bonus.Def.Kind)
                        {
                            case BonusKind.Currency:
                                long had = change.BalanceOf(this, bonus.Currency!);
                                change.Balances.Add((bonus.Currency!, had > long.MaxValue - bonus.Def.Amount ? long.MaxValue : had + bonus.Def.Amount));
                                break;
                            case BonusKind.XP:
                                xp = Math.Min(int.MaxValue, xp + bonus.Def.Amount);
                                break;
                            case BonusKind.Item:
                                items.Add((bonus.Item!, Root));
                                break;
                        }
                level = reached;
            }
            int result = (int)xp;
            change.Writes += (c, tx) => WriteXP(c, tx, result);
            afterXP = () =>
            {
                _xp = result;
                if (result != oldXP) _pending.Add(((int)NativeEventId.XPChange, oldXP, result, 0));
                int newLevel = LevelIndexOf(result);
                if (newLevel != oldLevel) _pending.Add(((int)NativeEventId.LevelChange, oldLevel, newLevel, 0));
            };
        }
        if (grant.Credits.Count == 0 && items.Count == 0 && afterXP == null)
        {
            Refuse($"{what}: nothing to grant");
            return false;
        }
        change.Writes += (c, tx) =>
        {
            foreach (var (item, inventory) in items) grant.Made.Add(InsertItem(c, tx, item, inventory));
        };
        change.After += () =>
        {
            foreach (var owned in grant.Made)
            {
                Adopt(owned);
                if (grant.AnnounceItems) _pending.Add(((int)NativeEventId.VirtualItemGranted, owned.Handle, 0, 0));
            }
            afterXP?.Invoke();
        };
        return true;
    }

    /// <summary>Makes and commits one grant under the lock; its events follow the commit.</summary>
    private bool GrantNow(Grant grant, string what)
    {
        lock (_lock)
        {
            var change = new Change();
            if (!AddGrant(change, grant, what)) return false;
            Commit(change);
        }
        Flush();
        return true;
    }

    // ---- rewards

    public NativeReward? Reward(string? id) => id == null ? null : Rewards.Find(r => r.Id == id);

    /// <summary>Credits the reward's currency, or gifts its item into the root inventory.</summary>
    public bool Award(NativeReward reward)
    {
        var grant = new Grant();
        if (reward.Currency != null) grant.Credits.Add((reward.Currency, reward.Def.Amount));
        else if (reward.Item != null) grant.Items.Add((reward.Item, Root));
        return GrantNow(grant, $"reward '{reward.Id}'");
    }

    // ---- bundles

    /// <summary>
    /// A bundle of the grants, its handle owned by the caller (released with kwObject_release). A grant naming a
    /// currency, item or inventory the catalogue lacks, or an amount that is not positive, refuses the whole bundle: null.
    /// </summary>
    public NativeBundle? CreateBundle(string id, IEnumerable<BundleGrant> grants)
    {
        var entries = new List<NativeBundleEntry>();
        foreach (var g in grants)
        {
            NativeBundleEntry? entry = g switch
            {
                BundleGrant.Currency c when c.Amount > 0 && Currency(c.CurrencyId) is { } currency => new NativeBundleCurrencyEntry(currency, c.Amount),
                BundleGrant.Item i when i.Amount > 0 && Item(i.ItemId) is { } item && Inventory(i.InventoryId) is { } inventory => new NativeBundleItemEntry(item, i.Amount, inventory),
                BundleGrant.XP x when x.Amount > 0 => new NativeBundleXPEntry(x.Amount),
                _ => null,
            };
            if (entry == null)
            {
                NativeModule.Debug(NativeModule.ErrorLevel.Error, $"Economy: bundle '{id}' has a grant the catalogue cannot give ({g}); refused.");
                foreach (var made in entries) HandleTable.Release(made.Handle);
                return null;
            }
            entry.Handle = HandleTable.Add(entry);
            entries.Add(entry);
        }
        var bundle = new NativeBundle(id, entries);
        bundle.Handle = HandleTable.Add(bundle);
        return bundle;
    }

    /// <summary>Grants every entry of the bundle in one transaction: events 25, 27, 40 and 41 follow the commit.</summary>
    public bool GrantBundle(NativeBundle bundle)
    {
        var grant = new Grant();
        foreach (var entry in bundle.Entries)
            switch (entry)
            {
                case NativeBundleCurrencyEntry c:
                    grant.Credits.Add((c.Currency, c.Amount));
                    break;
                case NativeBundleItemEntry i:
                    for (int n = 0; n < i.Amount; n++) grant.Items.Add((i.Item, i.Inventory));
                    break;
                case NativeBundleXPEntry x:
                    grant.XP = Math.Min(int.MaxValue + 1L, grant.XP + x.Amount);
                    break;
            }
        return GrantNow(grant, $"bundle '{bundle.Id}'");
    }

    // ---- store purchases

    public bool HasCompletedAnyPurchase
    {
        get { lock (_lock) return _purchased; }
    }

    public NativeCustomIap? CustomIap(string? id)
    {
        lock (_lock) return id == null ? null : _custom.Find(c => c.Id == id);
    }

    /// <summary>The game's own entry for a store product: the one of that identifier, made when there is none.</summary>
    public NativeCustomIap CreateCustomIap(string id, string product)
    {
        lock (_lock)
        {
            if (_custom.Find(c => c.Id == id) is { } held) return held;
            var made = Add(new NativeCustomIap(id, product));
            _custom.Add(made);
            return made;
        }
    }

    /// <summary>The catalogue's pack of that entry ID, or the game's own entry.</summary>
    public NativeIap? Iap(string id, StoreKind kind) => kind switch
    {
        StoreKind.Currency => Currencies.SelectMany(c => c.Store).FirstOrDefault(i => i.Id == id),
        StoreKind.Item => Items.SelectMany(i => i.Store).FirstOrDefault(i => i.Id == id),
        _ => CustomIap(id),
    };

    /// <summary>Writes down an approved purchase, before anything is granted; its journal row.</summary>
    public long JournalPurchase(NativeIap iap)
    {
        lock (_lock)
            return _store.InTransaction((c, tx) =>
            {
                using var cmd = Command(c, tx, "INSERT INTO economy_purchase (entry, product, kind, finished) VALUES ($entry, $product, $kind, 0) RETURNING row;");
                cmd.Parameters.AddWithValue("$entry", iap.Id);
                cmd.Parameters.AddWithValue("$product", iap.Product);
                cmd.Parameters.AddWithValue("$kind", (int)iap.Kind);
                return (long)cmd.ExecuteScalar()!;
            });
    }

    /// <summary>The approved purchases not yet granted, oldest first.</summary>
    public List<(long Row, string Entry, string Product, StoreKind Kind)> UnfinishedPurchases()
    {
        lock (_lock)
            return _store.InTransaction((c, tx) =>
            {
                var found = new List<(long, string, string, StoreKind)>();
                using var cmd = Command(c, tx, "SELECT row, entry, product, kind FROM economy_purchase WHERE finished = 0 ORDER BY row;");
                using var r = cmd.ExecuteReader();
                while (r.Read()) found.Add((r.GetInt64(0), r.GetString(1), r.GetString(2), (StoreKind)r.GetInt64(3)));
                return found;
            });
    }

    private static bool IsUnfinished(SqliteConnection c, SqliteTransaction tx, long row)
    {
        using var cmd = Command(c, tx, "SELECT finished FROM economy_purchase WHERE row = $row;");
        cmd.Parameters.AddWithValue("$row", row);
        return cmd.ExecuteScalar() is long finished && finished == 0;
    }

    /// <summary>
    /// Grants a journaled purchase, marks it finished and notes that a purchase was completed, in one transaction;
    /// 34 and then 36, 37 or 39 follow the commit. A row already finished grants nothing again. A grant the economy
    /// refuses leaves the row to be tried again.
    /// </summary>
    public bool CompletePurchase(long row, NativeIap iap)
    {
        lock (_lock)
        {
            if (!_store.InTransaction((c, tx) => IsUnfinished(c, tx, row))) return false;
            var grant = new Grant { AnnounceItems = false };
            var change = new Change();
            switch (iap)
            {
                case NativeCurrencyIap c:
                    grant.Credits.Add((c.Currency, c.Amount));
                    break;
                case NativeItemIap i:
                    grant.Items.Add((i.Item, Root));
                    break;
            }
            if (iap.Kind != StoreKind.Custom && !AddGrant(change, grant, $"purchase '{iap.Id}'"))
            {
                NativeModule.Debug(NativeModule.ErrorLevel.Error, $"Economy: purchase '{iap.Id}' (journal row {row}) cannot be granted now; kept to try again.");
                return false;
            }
            change.Writes += (c, tx) =>
            {
                using var cmd = Command(c, tx, "UPDATE economy_purchase SET finished = 1 WHERE row = $row;");
                cmd.Parameters.AddWithValue("$row", row);
                cmd.ExecuteNonQuery();
                WriteValue(c, tx, kPurchasedValue, 1);
            };
            change.After += () =>
            {
                _purchased = true;
                _pending.Add(((int)NativeEventId.IAPBuySuccess, iap.Handle, 0, 0));
                _pending.Add(iap switch
                {
                    NativeCurrencyIap c => ((int)NativeEventId.CurrencyIAPBuySuccess, c.Handle, c.Amount, 0),
                    NativeItemIap i => ((int)NativeEventId.VirtualItemIAPBuySuccess, i.Handle, grant.Made.Count > 0 ? grant.Made[0].Handle : 0, 0),
                    _ => ((int)NativeEventId.CustomIAPBuySuccess, iap.Handle, 0, 0),
                });
            };
            Commit(change);
        }
        Flush();
        return true;
    }

    /// <summary>Announces a purchase that did not happen: 35 with the store's error code.</summary>
    public void FailPurchase(NativeIap iap, int code)
    {
        lock (_lock) _pending.Add(((int)NativeEventId.IAPBuyFailure, iap.Handle, code, 0));
        Flush();
    }
}

/// <summary>One grant of a bundle: an amount of a currency, items into an inventory, or XP.</summary>
internal abstract record BundleGrant
{
    public sealed record Currency(string CurrencyId, long Amount) : BundleGrant;
    public sealed record Item(string ItemId, int Amount, string InventoryId = EconomyService.RootInventoryId) : BundleGrant;
    public sealed record XP(int Amount) : BundleGrant;
}
