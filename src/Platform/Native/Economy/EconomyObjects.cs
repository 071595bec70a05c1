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

/// <summary>A real-money store entry that grants a currency.</summary>
internal sealed class NativeCurrencyIap(string id, NativeCurrency currency) : EconomyObject(id)
{
    public NativeCurrency Currency { get; } = currency;
    public override NativeClassType ClassType => NativeClassType.EconomyInAppPurchase;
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

internal sealed class NativeItemInfo(ItemDef def, NativeCurrency? priceCurrency) : EconomyObject(def.Id)
{
    public ItemDef Def { get; } = def;
    public NativeCurrency? PriceCurrency { get; } = priceCurrency;
    public override NativeClassType ClassType => NativeClassType.EconomyVirtualItemInfo;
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
    public override NativeClassType ClassType => NativeClassType.EconomyInventory;
}

/// <summary>An item the player owns, by its row in the store.</summary>
internal sealed class NativeOwnedItem(long row, NativeItemInfo info, NativeInventory inventory) : EconomyObject(info.Id)
{
    public long Row { get; } = row;
    public NativeItemInfo Info { get; } = info;
    public NativeInventory Inventory { get; } = inventory;
    public override NativeClassType ClassType => NativeClassType.EconomyVirtualItem;
}
