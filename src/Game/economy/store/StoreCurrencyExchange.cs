/*
 * Fills an exchange tab's rows with amounts and prices and starts the purchases tapped on them.
 * While the component is enabled a coroutine keeps calling Refresh, which looks the currency up by
 * name again on each pass. An index ties layout to economy: row i shows the currency's exchange i,
 * and Buy takes that same number. No balance changes in this class: Buy checks the balance and
 * hands over to a popup, and BuyIAP passes the entry to StorePricing.
 */
using Gainline.Engine;
using Gainline.Engine.UI;
using Nimbara.Economy;

namespace DerirIvav;

/// <summary>
/// An exchange tab (Cash, Contracts, Training or Medical): the tab's currency for pucks, one row an exchange, and where
/// the layout has them, real-money packs of it.
/// </summary>
public sealed class StoreCurrencyExchange : Component
{
    public sealed class CurrencyPack : IInstantiateRemap
    {
        public Text? CurrencyAmount;
        public Text? Cost;

        /// <summary>
        /// Each label goes through remap so that the copy points at its own instance's labels; a
        /// result that is not a Text becomes null, which Refresh skips.
        /// </summary>
        public object CopyForInstance(Func<object?, object?> remap) =>
            new CurrencyPack { CurrencyAmount = remap(CurrencyAmount) as Text, Cost = remap(Cost) as Text };
    }

    public MenuNavigation? MenuNavigation;
    public MenuController? MenuController;
    public string CurrencyName = "";
    /// <summary>
    /// Order matters: a row's position is the index of its exchange in the currency, so reordering
    /// rows changes what they show and buy.
    /// </summary>
    public List<CurrencyPack> CurrencyPacks = [];
    public List<StorePricing.IAPRow>? CurrencyIAPPacks;
    public PurchaseConfirmPopup? PurchaseConfirmPopup;
    public CannotAffordPurchasePopup? CannotAffordPurchasePopup;

    private Coroutine? _refreshing;

    // Read again each second while shown: the store's prices come once it has answered, which may be after the tab opened.
    protected override void OnEnable() => _refreshing = StartCoroutine(StoreScreens.Repeat(Refresh));

    protected override void OnDisable()
    {
        if (_refreshing != null) StopCoroutine(_refreshing);
        _refreshing = null;
    }

    private Currency? TabCurrency()
    {
        var currency = EconomyController.Instance?.GetCurrency(CurrencyName);
        if (currency == null) Log.Error("Couldn't get currency named " + CurrencyName);
        return currency;
    }

    public void Refresh()
    {
        if (TabCurrency() is not { } currency) return;
        for (int i = 0; i < CurrencyPacks.Count; i++)
        {
            // With four rows and three exchanges, row 3 is logged and keeps its old text while
            // rows 0 to 2 are filled; the warning returns on every refresh.
            if (i >= currency.CurrencyExchangeCount || currency.GetCurrencyExchange(i) is not { } exchange)
            {
                Log.Warning($"Store: {CurrencyName} has no exchange {i} for its row.");
                continue;
            }
            var row = CurrencyPacks[i];
            if (row.CurrencyAmount != null) row.CurrencyAmount.Value = exchange.GivenCurrency.Amount.GetLocalisedString();
            if (row.Cost != null) row.Cost.Value = string.Format("{0}", exchange.TakenCurrency.Amount.GetLocalisedString());
        }
        if (CurrencyIAPPacks != null) StorePricing.Fill(currency, CurrencyIAPPacks, GetRoundedNonDiscountedGivenCurrencyAmount);
    }

    public int GetRoundedNonDiscountedGivenCurrencyAmount(int currencyIAPIndex) =>
        StorePricing.RoundedNonDiscountedAmount(EconomyController.Instance?.GetCurrency(CurrencyName), currencyIAPIndex);

    public void Buy(int currencyPackIndex)
    {
        if (currencyPackIndex < 0 || currencyPackIndex >= CurrencyPacks.Count)
        {
            Log.Error("currencyPackIndex out of range");
            return;
        }
        if (TabCurrency() is not { } currency) return;
        // The row exists by now, but the currency may define fewer exchanges than the tab has
        // rows, so the index is checked against both.
        if (currencyPackIndex >= currency.CurrencyExchangeCount || currency.GetCurrencyExchange(currencyPackIndex) is not { } exchange)
        {
            Log.Error("currencyPackIndex out of range");
            return;
        }
        Metrics.StoreAction(Metrics.StoreActionType.TapOnItem, CurrencyName, exchange.ID);
        var taken = exchange.TakenCurrency;
        // A balance equal to the price is enough: 50 held against a price of 50 goes on to the
        // confirm popup, 49 does not.
        if (taken.Currency == null || taken.Currency.Balance < taken.Amount)
        {
            Metrics.StoreAction(Metrics.StoreActionType.PurchaseFailed, exchange.ID, "");
            if (CannotAffordPurchasePopup == null) return;
            CannotAffordPurchasePopup.TakenCurrency = taken.Currency;
            if (MenuNavigation != null) StoreScreens.ShowPopupOver(MenuNavigation, CannotAffordPurchasePopup.GameObject);
            return;
        }
        if (PurchaseConfirmPopup == null) return;
        // The popup is given its exchange before it is shown, so it never opens on the one tapped
        // earlier.
        PurchaseConfirmPopup.CurrencyExchange = exchange;
        if (MenuNavigation != null) StoreScreens.ShowPopupOver(MenuNavigation, PurchaseConfirmPopup.GameObject);
    }

    public void BuyIAP(int currencyIAPPackIndex)
    {
        // Looked up directly instead of through TabCurrency, so a missing currency logs just the
        // one error below.
        var currency = EconomyController.Instance?.GetCurrency(CurrencyName);
        if (CurrencyIAPPacks == null || currencyIAPPackIndex < 0 || currencyIAPPackIndex >= CurrencyIAPPacks.Count || currency == null
            || currencyIAPPackIndex >= currency.InAppPurchaseCount || currency.GetInAppPurchase(currencyIAPPackIndex) is not { } entry)
        {
            Log.Error("currencyIAPPackIndex out of range");
            return;
        }
        StorePricing.Buy(entry, MenuController);
    }
}
