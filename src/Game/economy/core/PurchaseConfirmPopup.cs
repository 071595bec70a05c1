/*
 * Shows the currency exchange assigned to it when the component is enabled, and settles it from
 * its two buttons. Confirming runs the exchange, closes this popup and then opens the received
 * popup or the cannot-afford one, while cancelling closes it without buying. The icons and amounts
 * are read only on enabling, so an exchange assigned later is what the buttons act on but not what
 * is displayed.
 */
using Gainline.Engine;
using Gainline.Engine.UI;
using Nimbara.Economy;

namespace DerirIvav;

/// <summary>Asks the user to confirm a currency exchange (pay one currency for another) and runs it.</summary>
public sealed class PurchaseConfirmPopup : Component
{
    public MenuNavigation? MenuNavigation;
    public MenuAssetReferences? EconomyAssetReferences;
    public CannotAffordPurchasePopup? CannotAffordPurchasePopup;
    public CurrencyReceivedPopup? CurrencyReceivedPopup;
    public Image? GivenCurrencyIcon;
    public Text? GivenAmount;
    public Image? TakenCurrencyIcon;
    public Text? TakenAmount;

    /// <summary>Set by the caller before the popup is shown.</summary>
    public CurrencyExchange? CurrencyExchange { get; set; }

    protected override void OnEnable()
    {
        if (CurrencyExchange is not { } exchange) return;
        var given = exchange.GivenCurrency;
        var taken = exchange.TakenCurrency;
        SetIcon(GivenCurrencyIcon, given.Currency);
        SetIcon(TakenCurrencyIcon, taken.Currency);
        if (GivenAmount != null) GivenAmount.Value = given.Amount.GetLocalisedString();
        if (TakenAmount != null) TakenAmount.Value = taken.Amount.GetLocalisedString();
    }

    private void SetIcon(Image? image, Currency? currency)
    {
        if (image == null) return;
        image.Sprite = EconomyAssetReferences?.GetCurrencyIcon(currency?.ID ?? "");
        // Without a sprite the image is switched off, so a currency with no icon leaves a gap
        // rather than a blank box.
        image.Enabled = image.Sprite != null;
    }

    public void ConfirmButton()
    {
        if (CurrencyExchange is not { } exchange) return;
        bool bought = exchange.Buy();
        // This popup closes on either outcome, before the next one opens, so the result is not
        // stacked over a finished question.
        MenuNavigation?.PopupNavigateBack(true);
        if (bought)
        {
            CurrencyReceivedPopup?.Show(exchange.GivenCurrency);
            Metrics.StoreAction(Metrics.StoreActionType.PurchaseCompleted, exchange.ID, "");
            Metrics.CurrencyConverted(exchange);
            return;
        }
        Metrics.StoreAction(Metrics.StoreActionType.PurchaseFailed, exchange.ID, "");
        if (CannotAffordPurchasePopup == null) return;
        // Set before the popup is shown, so the currency is in place when it opens.
        CannotAffordPurchasePopup.TakenCurrency = exchange.TakenCurrency.Currency;
        if (MenuNavigation != null) StoreScreens.ShowPopupOver(MenuNavigation, CannotAffordPurchasePopup.GameObject);
    }

    public void CancelButton()
    {
        MenuNavigation?.PopupNavigateBack(true);
        Metrics.StoreAction(Metrics.StoreActionType.PurchaseCancelled, CurrencyExchange?.ID, "");
    }
}
