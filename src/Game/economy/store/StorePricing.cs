using Gainline.Engine;
using Gainline.Engine.UI;
using Nimbara.Economy;

namespace DerirIvav;

/// <summary>
/// A currency's real-money rows: amount, price and, beside the larger packs, what the pack would give at the cheapest
/// pack's rate (the "worth" that shows the discount). Shared by the pucks tab and the exchange tabs' cash rows.
/// </summary>
public static class StorePricing
{
    /// <summary>One row of a currency's store entries as laid out.</summary>
    public sealed class IAPRow : IInstantiateRemap
    {
        public Text? CurrencyAmount;
        public Text? Cost;
        public GameObject? NonDiscounted;
        public Text? NonDiscountedPriceText;

        public object CopyForInstance(Func<object?, object?> remap) => new IAPRow
        {
            CurrencyAmount = remap(CurrencyAmount) as Text,
            Cost = remap(Cost) as Text,
            NonDiscounted = remap(NonDiscounted) as GameObject,
            NonDiscountedPriceText = remap(NonDiscountedPriceText) as Text,
        };
    }

    /// <summary>
    /// What entry i would give at entry 0's rate, rounded to a scale that suits its size; 0 while entry 0 has no price
    /// (the store has not answered), when there is no rate to compare with.
    /// </summary>
    public static int RoundedNonDiscountedAmount(long cheapestGiven, double cheapestPrice, double price)
    {
        if (cheapestPrice <= 0) return 0;
        float rate = (float)(cheapestGiven / cheapestPrice);
        return ((int)((float)price * rate)).RoundToNearestRelevantScale();
    }

    public static int RoundedNonDiscountedAmount(Currency? currency, int index)
    {
        if (currency == null || index < 0 || index >= currency.InAppPurchaseCount || currency.GetInAppPurchase(0) is not { } cheapest
            || currency.GetInAppPurchase(index) is not { } entry)
            return 0;
        return RoundedNonDiscountedAmount(cheapest.GivenCurrency.Amount, cheapest.PriceValue, entry.PriceValue);
    }

    /// <summary>Fills the rows from the currency's store entries; a row past the entries is hidden.</summary>
    public static void Fill(Currency currency, IReadOnlyList<IAPRow> rows, Func<int, int> nonDiscounted)
    {
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            var entry = i < currency.InAppPurchaseCount ? currency.GetInAppPurchase(i) : null;
            if (entry == null)
            {
                Log.Warning($"Store: {currency.ID} has no store entry {i} for its row.");
                continue;
            }
            string? price = entry.Price;
            if (row.CurrencyAmount != null) row.CurrencyAmount.Value = entry.GivenCurrency.Amount.GetLocalisedString();
            if (row.Cost != null) row.Cost.Value = price ?? "";
            int worth = i > 0 && price != null ? nonDiscounted(i) : 0;
            row.NonDiscounted?.SetActive(worth > 0);
            if (worth > 0 && row.NonDiscountedPriceText != null) row.NonDiscountedPriceText.Value = worth.GetLocalisedString();
        }
    }

    /// <summary>Starts a real-money purchase of entry i behind the waiting popup; one that cannot start says so.</summary>
    public static void Buy(CurrencyInAppPurchase entry, MenuController? menuController)
    {
        menuController?.ShowEconomyWaitingPopup(true, entry.GivenCurrency);
        if (entry.Buy()) return;
        Metrics.StoreAction(Metrics.StoreActionType.PurchaseFailed, entry.ID, "");
        menuController?.ShowCannotConnectToStorePopup();
    }
}
