/*
 * Turns a native list of grants into typed entries the game can read. A Bundle sizes its slot
 * array from the native count, and Entries fills the array slot by slot as a caller enumerates,
 * with MakeEntry choosing the wrapper from the handle's native class type. Each concrete entry
 * copies its values into readonly fields in its constructor and finds currencies, items and
 * inventories through their collections, so reading those fields later makes no native call.
 */
using Gainline.Platform.Native;
using Nimbara.Helpers;
using Nimbara.Native;
using Nimbara.Types;

namespace Nimbara.Economy;

/// <summary>
/// A native list of grants attached to something else (a user message). Its slot count is read once, when the
/// wrapper is made; each slot's entry is made on first enumeration and kept.
/// </summary>
public sealed class Bundle : KWObject
{
    /// <summary>
    /// These must equal the numbers kwObject_getClassType returns; a grant whose type matches none
    /// of them becomes null in MakeEntry.
    /// </summary>
    private const int kCurrencyEntry = 28;
    private const int kItemEntry = 30;
    private const int kXPEntry = 31;

    private string? _id;
    private readonly BundleEntry?[] _entries;

    internal Bundle(nint ptr, bool releaseOnFinalize) : base(ptr, releaseOnFinalize)
    {
        // A native count below zero is taken as zero, so Entries then yields nothing.
        _entries = new BundleEntry?[Math.Max(0, NimbaraNative.kqEconomyBundle_getBundleEntryCount(ptr))];
    }

    public string? ID => FieldCache.GetSetValue(ref _id, () => PluginHelpers.MarshalFromUTF8Bytes(NimbaraNative.kqEconomyBundle_getID(Ptr)));

    /// <summary>One per slot, null for an entry of a kind no wrapper stands for.</summary>
    public IEnumerable<BundleEntry?> Entries
    {
        get
        {
            for (int i = 0; i < _entries.Length; i++)
            {
                // A slot that came out null is asked for again on the next enumeration, while a
                // made entry comes back as the same object. A caller that stops early leaves the
                // later slots unmade.
                _entries[i] ??= MakeEntry(NimbaraNative.kqEconomyBundle_getBundleEntryByIndex(Ptr, i));
                yield return _entries[i];
            }
        }
    }

    private static BundleEntry? MakeEntry(nint handle) => handle == 0 ? null : NimbaraNative.kwObject_getClassType(handle) switch
    {
        kCurrencyEntry => new BundleCurrencyEntry(handle),
        kItemEntry => new BundleVItemEntry(handle),
        kXPEntry => new BundleXPEntry(handle),
        _ => null,
    };

    public override string ToString() => this.ToStringParams(new ParamPair("ID", ID), new ParamPair("EntryCount", _entries.Length));
}

/// <summary>One grant of a bundle; its values are read when the wrapper is made.</summary>
public abstract class BundleEntry : KWObject
{
    protected BundleEntry(nint ptr) : base(ptr, false) { }
}

public sealed class BundleCurrencyEntry : BundleEntry
{
    public readonly Currency.CurrencyPair GivenCurrency;

    internal unsafe BundleCurrencyEntry(nint ptr) : base(ptr)
    {
        long amount = 0;
        // The call returns the currency handle and writes the amount through the pointer, so it
        // has to run before the pair is built.
        var currency = NimbaraNative.kqEconomyBundleCurrencyEntry_getGivenCurrency(ptr, &amount);
        GivenCurrency = new Currency.CurrencyPair(CurrencyCollection.GetOrSetCurrency(currency), amount);
    }

    public override string ToString() => this.ToStringParams(new ParamPair("GivenCurrency", GivenCurrency));
}

public sealed class BundleVItemEntry : BundleEntry
{
    public readonly VirtualItemInfo? GivenItem;
    public readonly int GivenAmount;
    public readonly Inventory? TargetInventory;

    internal unsafe BundleVItemEntry(nint ptr) : base(ptr)
    {
        int amount = 0;
        nint inventory = 0;
        // One call gives three results: the item as its return value, the amount and the inventory
        // through pointers. The two assignments below must stay after it, or they would read the
        // zeros set above.
        GivenItem = VirtualItemInfoCollection.GetOrSetVirtualItemInfo(NimbaraNative.kqEconomyBundleVItemEntry_getGivenVItem(ptr, &amount, &inventory));
        GivenAmount = amount;
        TargetInventory = InventoryCollection.GetOrSetInventory(inventory);
    }

    public override string ToString() => this.ToStringParams(
        new ParamPair("GivenItem", GivenItem?.ID), new ParamPair("GivenAmount", GivenAmount), new ParamPair("TargetInventory", TargetInventory?.ID));
}

public sealed class BundleXPEntry : BundleEntry
{
    public readonly int GivenAmount;

    internal BundleXPEntry(nint ptr) : base(ptr)
    {
        GivenAmount = NimbaraNative.kqEconomyBundleXPEntry_getGivenAmount(ptr);
    }

    public override string ToString() => this.ToStringParams(new ParamPair("GivenAmount", GivenAmount));
}
