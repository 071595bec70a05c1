using Gainline.Platform.Native;
using Nimbara.Helpers;
using Nimbara.Types;

namespace Nimbara.Economy;

/// <summary>The currencies of the economy: one <see cref="Currency"/> per native currency, however it is reached.</summary>
public static class CurrencyCollection
{
    internal static readonly ObjectListCache<Currency> ListCache = new();
    internal static readonly ObjectStringDictionaryCache<Currency> DictionaryCache = new();

    static CurrencyCollection() => EconomyFacade.OnEachSetUp(() =>
    {
        ListCache.ClearCache();
        DictionaryCache.ClearCache();
    });

    public static int CurrencyCount => ListCache.GetCount(NimbaraNative.kqEconomyCurrency_getCurrencyCount);

    public static Currency? GetCurrency(int index)
    {
        Exceptions.CheckForValidRange(nameof(index), index, 0, Math.Max(0, CurrencyCount - 1));
        return ListCache.GetOrSetCachedObject(index, i => GetOrSetCurrency(NimbaraNative.kqEconomyCurrency_getCurrencyByIndex(i)));
    }

    /// <summary>The currency of that ID; one the catalogue lacks is the bad-ID error.</summary>
    public static Currency GetCurrency(string id) =>
        TryGetCurrency(id) ?? throw new ArgumentException(string.Format("Object with ID {0} was not found.", id), nameof(id));

    /// <summary>The currency of that ID, or null when the catalogue lacks it (nothing is kept, so a later call asks again).</summary>
    public static Currency? TryGetCurrency(string? id) =>
        EconomyFacade.FindByID(DictionaryCache, id, NimbaraNative.kqEconomyCurrency_getCurrencyByID, GetOrSetCurrency);

    public static IEnumerable<Currency?> Currencies => Sequence.Of(() => CurrencyCount, GetCurrency);

    /// <summary>The one wrapper of a currency handle; null for a null handle.</summary>
    internal static Currency? GetOrSetCurrency(nint handle) =>
        DictionaryCache.GetOrSetCachedObject(handle, h => new Currency(h, false).SafeNull(), c => c!.ID ?? "");
}
