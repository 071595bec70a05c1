namespace Gainline.Platform.Native.Economy;

/// <summary>A catalogue object of the economy: made once at set-up, its handle valid until the module goes.</summary>
internal abstract class EconomyObject(string id) : NativeObject
{
    private nint _idText;

    public string Id { get; } = id;

    /// <summary>The ID as a UTF-8 text the object keeps; the caller borrows it.</summary>
    public nint IdText
    {
        get
        {
            if (_idText == 0) _idText = UnmanagedBuffers.Utf8(Id);
            return _idText;
        }
    }

    public nint Handle { get; set; }

    public override void Free()
    {
        var p = Interlocked.Exchange(ref _idText, 0);
        if (p != 0) UnmanagedBuffers.Free(p);
    }
}

internal sealed class NativeCurrency(CurrencyDef def) : EconomyObject(def.Id)
{
    public CurrencyDef Def { get; } = def;
    public List<NativeExchange> Exchanges { get; } = new();
    public List<NativeCurrencyIap> Store { get; } = new();
    public override NativeClassType ClassType => NativeClassType.EconomyCurrency;
}

internal sealed class NativeExchange(ExchangeDef def, NativeCurrency given, NativeCurrency taken) : EconomyObject(def.Id)
{
    public ExchangeDef Def { get; } = def;
    public NativeCurrency Given { get; } = given;
    public NativeCurrency Taken { get; } = taken;
    public override NativeClassType ClassType => NativeClassType.EconomyCurrencyExchange;
}

/// <summary>A real-money store entry: the catalogue's packs, and the game's own entries made at run time.</summary>
internal abstract class NativeIap(string id, string product) : EconomyObject(id)
{
    /// <summary>The store's product ID, which prices the entry.</summary>
    public string Product { get; } = product;
    public abstract StoreKind Kind { get; }
    public override NativeClassType ClassType => NativeClassType.EconomyInAppPurchase;
}

/// <summary>A store entry that grants an amount of a currency.</summary>
internal sealed class NativeCurrencyIap(StoreEntryDef def, NativeCurrency currency) : NativeIap(def.Id, def.Product)
{
    public NativeCurrency Currency { get; } = currency;
    public int Amount { get; } = def.Amount;
    public override StoreKind Kind => StoreKind.Currency;
}

/// <summary>A store entry the game made from an identifier and a product ID; it grants nothing of the economy's.</summary>
internal sealed class NativeCustomIap(string id, string product) : NativeIap(id, product)
{
    public override StoreKind Kind => StoreKind.Custom;
}

internal sealed class NativeLevel(LevelDef def) : EconomyObject(def.Id)
{
    public LevelDef Def { get; } = def;
    public List<NativeLevelBonus> Bonuses { get; } = new();
    public override NativeClassType ClassType => NativeClassType.EconomyLevel;
}

internal sealed class NativeLevelBonus(BonusDef def, NativeCurrency? currency, NativeItemInfo? item) : EconomyObject("")
{
    public BonusDef Def { get; } = def;
    public NativeCurrency? Currency { get; } = currency;
    public NativeItemInfo? Item { get; } = item;
    public override NativeClassType ClassType => NativeClassType.EconomyLevelBonus;
}

internal sealed unsafe class NativeItemInfo(ItemDef def, NativeCurrency? priceCurrency) : EconomyObject(def.Id)
{
    private nint _groupText, _unitsText, _performance;

    public ItemDef Def { get; } = def;
    public NativeCurrency? PriceCurrency { get; } = priceCurrency;
    public List<NativeItemIap> Store { get; } = new();
    public override NativeClassType ClassType => NativeClassType.EconomyVirtualItemInfo;

    public nint GroupText => _groupText != 0 ? _groupText : _groupText = UnmanagedBuffers.Utf8(Def.Group);
    public nint UnitsText => _unitsText != 0 || Def.ConsumptionUnits == null ? _unitsText : _unitsText = UnmanagedBuffers.Utf8(Def.ConsumptionUnits);

    /// <summary>The performance values as 32-bit integers the caller borrows; 0 when there are none.</summary>
    public nint PerformanceBuffer
    {
        get
        {
            if (_performance != 0 || Def.PerformanceData is not { } data) return _performance;
            _performance = UnmanagedBuffers.Allocate(data.Length * sizeof(int));
            data.CopyTo(new Span<int>((void*)_performance, data.Length));
            return _performance;
        }
    }

    public override void Free()
    {
        base.Free();
        foreach (var p in new[] { Interlocked.Exchange(ref _groupText, 0), Interlocked.Exchange(ref _unitsText, 0), Interlocked.Exchange(ref _performance, 0) })
            if (p != 0) UnmanagedBuffers.Free(p);
    }
}

/// <summary>A store entry that grants an item.</summary>
internal sealed class NativeItemIap(StoreEntryDef def, NativeItemInfo item) : NativeIap(def.Id, def.Product)
{
    public NativeItemInfo Item { get; } = item;
    public override StoreKind Kind => StoreKind.Item;
}

/// <summary>A catalogue reward: an amount of a currency, or an item.</summary>
internal sealed class NativeReward(RewardDef def, NativeCurrency? currency, NativeItemInfo? item) : EconomyObject(def.Id)
{
    public RewardDef Def { get; } = def;
    public NativeCurrency? Currency { get; } = currency;
    public NativeItemInfo? Item { get; } = item;
    public override NativeClassType ClassType => NativeClassType.Object;
}

/// <summary>The definitions that share an item group ID, in catalogue order.</summary>
internal sealed class NativeItemGroup(string id) : EconomyObject(id)
{
    public List<NativeItemInfo> Items { get; } = new();
    public override NativeClassType ClassType => NativeClassType.Object;
}

internal sealed class NativeFlashSale(SaleDef def, NativeItemInfo item) : EconomyObject(def.Id)
{
    private nint _groupText;

    public SaleDef Def { get; } = def;
    public NativeItemInfo Item { get; } = item;
    public override NativeClassType ClassType => NativeClassType.EconomyFlashSaleInfo;

    public nint GroupText
    {
        get
        {
            if (_groupText == 0) _groupText = UnmanagedBuffers.Utf8(Def.Group);
            return _groupText;
        }
    }

    public override void Free()
    {
        base.Free();
        var p = Interlocked.Exchange(ref _groupText, 0);
        if (p != 0) UnmanagedBuffers.Free(p);
    }
}

internal sealed class NativeInventory(string id) : EconomyObject(id)
{
    public List<NativeSlot> Slots { get; } = new();
    public override NativeClassType ClassType => NativeClassType.EconomyInventory;
}

/// <summary>A place in an inventory for one equipped item of its group.</summary>
internal sealed class NativeSlot(SlotDef def, NativeInventory inventory, NativeItemInfo? defaultItem) : EconomyObject(def.Id)
{
    private nint _groupText;

    public SlotDef Def { get; } = def;
    public NativeInventory Inventory { get; } = inventory;
    public NativeItemInfo? DefaultItem { get; } = defaultItem;
    public NativeOwnedItem? Current { get; set; }
    public override NativeClassType ClassType => NativeClassType.EconomyInventorySlot;

    public nint GroupText => _groupText != 0 ? _groupText : _groupText = UnmanagedBuffers.Utf8(Def.Group);

    public override void Free()
    {
        base.Free();
        var p = Interlocked.Exchange(ref _groupText, 0);
        if (p != 0) UnmanagedBuffers.Free(p);
    }
}

/// <summary>An item the player owns, by its row in the store; its state changes only after a commit.</summary>
internal sealed class NativeOwnedItem(long row, NativeItemInfo info, NativeInventory inventory) : EconomyObject(info.Id)
{
    public long Row { get; } = row;
    public NativeItemInfo Info { get; } = info;
    public NativeInventory Inventory { get; } = inventory;
    /// <summary>Framework-clock seconds at which the delivery completes.</summary>
    public long ReadyAt { get; set; }
    public bool Delivered { get; set; }
    /// <summary>What was left of a consumable's life, in its units, when it was last stored.</summary>
    public int Life { get; set; }
    public NativeSlot? Slot { get; set; }
    /// <summary>When a life counted in time last started running: the moment of equipping.</summary>
    public long Since { get; set; }
    public bool TimedLife => Info.Def.ConsumptionUnits == ItemDef.kMinutesUnits;
    public override NativeClassType ClassType => NativeClassType.EconomyVirtualItem;
}

/// <summary>A list of grants, made for whoever holds it (a user message); it owns its entries.</summary>
internal sealed class NativeBundle(string id, List<NativeBundleEntry> entries) : EconomyObject(id)
{
    public List<NativeBundleEntry> Entries { get; } = entries;
    public override NativeClassType ClassType => NativeClassType.Object;

    public override void Free()
    {
        base.Free();
        foreach (var entry in Entries) HandleTable.Release(entry.Handle);
    }
}

internal abstract class NativeBundleEntry() : EconomyObject("");

internal sealed class NativeBundleCurrencyEntry(NativeCurrency currency, long amount) : NativeBundleEntry
{
    public NativeCurrency Currency { get; } = currency;
    public long Amount { get; } = amount;
    public override NativeClassType ClassType => NativeClassType.EconomyBundleCurrencyEntry;
}

internal sealed class NativeBundleItemEntry(NativeItemInfo item, int amount, NativeInventory inventory) : NativeBundleEntry
{
    public NativeItemInfo Item { get; } = item;
    public int Amount { get; } = amount;
    public NativeInventory Inventory { get; } = inventory;
    public override NativeClassType ClassType => NativeClassType.EconomyBundleVItemEntry;
}

internal sealed class NativeBundleXPEntry(int amount) : NativeBundleEntry
{
    public int Amount { get; } = amount;
    public override NativeClassType ClassType => NativeClassType.EconomyBundleXPEntry;
}
