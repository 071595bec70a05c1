using Gainline.Platform.Native;
using Nimbara.Helpers;
using Nimbara.Native;
using Nimbara.Types;

namespace Nimbara.Economy;

/// <summary>An item definition of the economy catalogue.</summary>
public sealed class VirtualItemInfo : KWObject
{
    private string? _id;

    internal VirtualItemInfo(nint ptr, bool releaseOnFinalize) : base(ptr, releaseOnFinalize) { }

    public string? ID => FieldCache.GetSetValue(ref _id, () => PluginHelpers.MarshalFromUTF8Bytes(NimbaraNative.kqEconomyVirtualItemInfo_getID(Ptr)));

    /// <summary>The purchase price: fixed, or a range when the price is variable. A new pair on every read.</summary>
    public Currency.CurrencyPairVariable PurchaseCurrency
    {
        get
        {
            var currency = CurrencyCollection.GetOrSetCurrency(NimbaraNative.kqEconomyVirtualItemInfo_getPurchaseCurrency(Ptr));
            if (NimbaraNative.kqEconomyVirtualItemInfo_isVariablePrice(Ptr) != 0)
            {
                int minimum = NimbaraNative.kqEconomyVirtualItemInfo_getPurchaseCurrencyAmountVariableMin(Ptr);
                int maximum = NimbaraNative.kqEconomyVirtualItemInfo_getPurchaseCurrencyAmountVariableMax(Ptr);
                return new Currency.CurrencyPairVariable(currency, new Range<int>(minimum, maximum));
            }
            return new Currency.CurrencyPairVariable(currency, NimbaraNative.kqEconomyVirtualItemInfo_getPurchaseCurrencyAmount(Ptr));
        }
    }
}

/// <summary>The item definitions: one wrapper per definition handle.</summary>
public static class VirtualItemInfoCollection
{
    internal static readonly ObjectStringDictionaryCache<VirtualItemInfo> DictionaryCache = new();

    static VirtualItemInfoCollection() => EconomyFacade.OnEachSetUp(DictionaryCache.ClearCache);

    /// <summary>The one wrapper of a definition handle, kept under its ID; null for a null handle.</summary>
    public static VirtualItemInfo? GetOrSetVirtualItemInfo(nint handle) =>
        DictionaryCache.GetOrSetCachedObject(handle, h => new VirtualItemInfo(h, false).SafeNull(), i => i!.ID ?? "");
}

/// <summary>An item the player owns.</summary>
public sealed class VirtualItem : KWObject
{
    internal static readonly ObjectFlatCache<VirtualItem> FlatCache = new(false);

    static VirtualItem() => EconomyFacade.OnEachSetUp(FlatCache.ClearCache);

    internal VirtualItem(nint ptr, bool releaseOnFinalize) : base(ptr, releaseOnFinalize) { }

    /// <summary>The one wrapper of an owned-item handle; null for a null handle.</summary>
    public static VirtualItem? GetOrAddVirtualItem(nint handle) => FlatCache.GetOrAddCachedObject(handle, h => new VirtualItem(h, false).SafeNull());
}

/// <summary>A container of owned items.</summary>
public sealed class Inventory : KWObject
{
    internal Inventory(nint ptr, bool releaseOnFinalize) : base(ptr, releaseOnFinalize) { }
}

public static class InventoryCollection
{
    private static Inventory? s_root;

    static InventoryCollection() => EconomyFacade.OnEachSetUp(() => s_root = null);

    /// <summary>The player's root inventory, into which the game buys.</summary>
    public static Inventory? Root => s_root ??= new Inventory(NimbaraNative.kqEconomyInventory_getRootInventory(), false).SafeNull();
}
