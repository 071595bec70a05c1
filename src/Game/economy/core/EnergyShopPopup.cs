/*
 * Polls EnergyController once a second while open and writes pass prices, pass lengths, the refill
 * price and the advert button's state into the popup. The button handlers start an advert, a store
 * purchase or a refill. Passes go straight to the controller's Buy methods, while a refill is only
 * checked for affordability here and then handed to one of two other popups. Every widget is
 * optional and is skipped when unset.
 */
using Gainline.Engine;
using Gainline.Engine.UI;

namespace DerirIvav;

/// <summary>The energy shop: an advert for energy, three timed unlimited-energy passes, or a refill through an exchange.</summary>
public sealed class EnergyShopPopup : Component
{
    public const string kAdLocation = "EnergyShopPopup";
    public const string kForHoursKey = "EnergyStore/ForNHours";
    public const float kUnavailableAlpha = 0.4f;
    private const float kRefreshSeconds = 1f;

    public MenuNavigation? MenuNavigation;
    public MenuController? MenuController;
    public CannotAffordPurchasePopup? CannotAffordPurchasePopup;
    public PurchaseConfirmPopup? PurchaseConfirmPopup;
    public GameObject? TimerPanel;
    public Text? ShortInfiniteEnergyDuration;
    public Text? MediumInfiniteEnergyDuration;
    public Text? LongInfiniteEnergyDuration;
    public Text? ShortInfiniteEnergyPrice;
    public Text? MediumInfiniteEnergyPrice;
    public Text? LongInfiniteEnergyPrice;
    public Text? RefillsInTimerText;
    public Button? VideoButton;
    public CanvasGroup? VideoCanvasGroup;
    public Text? RefillPrice;
    public Image? RefillCurrencyIcon;

    private Coroutine? _refreshing;

    protected override void OnEnable() => _refreshing = StartCoroutine(StoreScreens.Repeat(Refresh, kRefreshSeconds));

    protected override void OnDisable()
    {
        if (_refreshing != null) StopCoroutine(_refreshing);
        _refreshing = null;
    }

    public void Refresh()
    {
        if (EnergyController.Instance is not { } energy) return;
        // FullyCharged comes first, so with full energy the advert controller is not asked at all.
        bool video = !energy.FullyCharged && energy.IsAdAvailable;
        if (VideoButton != null) VideoButton.Interactable = video;
        if (VideoCanvasGroup != null) VideoCanvasGroup.Alpha = video ? 1f : kUnavailableAlpha;

        string format = Localization.GetOrEmpty(kForHoursKey);
        // Without the localised pattern the three duration texts keep whatever they already show.
        if (format.Length > 0)
        {
            SetText(ShortInfiniteEnergyDuration, Hours(format, energy.UnlimitedShortDurationHours));
            SetText(MediumInfiniteEnergyDuration, Hours(format, energy.UnlimitedMediumDurationHours));
            SetText(LongInfiniteEnergyDuration, Hours(format, energy.UnlimitedLongDurationHours));
        }
        SetText(ShortInfiniteEnergyPrice, energy.UnlimitedShortPrice);
        SetText(MediumInfiniteEnergyPrice, energy.UnlimitedMediumPrice);
        SetText(LongInfiniteEnergyPrice, energy.UnlimitedLongPrice);

        if (RefillPrice != null && RefillCurrencyIcon != null && energy.RefillPrice is { } price)
        {
            RefillPrice.Value = price.Amount.GetLocalisedString();
            if (PurchaseConfirmPopup != null)
            {
                RefillCurrencyIcon.Sprite = PurchaseConfirmPopup.EconomyAssetReferences?.GetCurrencyIcon(price.Currency?.ID ?? "");
                // With no icon for the currency the image is disabled, since an Image without a
                // sprite has nothing to show.
                RefillCurrencyIcon.Enabled = RefillCurrencyIcon.Sprite != null;
            }
        }
        energy.RefreshTimerDisplay(RefillsInTimerText);
        TimerPanel?.SetActive(!energy.CanPlayGame);
    }

    /// <summary>
    /// Plain replacement instead of string.Format, so stray braces in a translation cannot throw.
    /// </summary>
    private static string Hours(string format, int hours) => format.Replace("{0}", hours.ToString(LanguageCulture.Current), StringComparison.Ordinal);

    private static void SetText(Text? text, string? value)
    {
        if (text != null) text.Value = value ?? "";
    }

    public void OnWatchVideoPressed()
    {
        // Availability is asked again at the press, because the button's state can be up to a
        // refresh old.
        if (EnergyController.Instance is { IsAdAvailable: true } energy) energy.ShowRewardedAd(kAdLocation);
    }

    public void OnBuyShortPressed() => BuyPass(e => e.BuyShort());
    public void OnBuyMediumPressed() => BuyPass(e => e.BuyMedium());
    public void OnBuyLongPressed() => BuyPass(e => e.BuyLong());

    /// <summary>
    /// The waiting popup goes up before the purchase is asked for. A false answer, or no
    /// controller, leads to the cannot-connect popup; after a true one this method leaves the
    /// waiting popup showing.
    /// </summary>
    private void BuyPass(Func<EnergyController, bool> buy)
    {
        MenuController?.ShowEconomyWaitingPopup(true);
        if (EnergyController.Instance is { } energy && buy(energy)) return;
        MenuController?.ShowCannotConnectToStorePopup();
    }

    /// <summary>
    /// A balance equal to the price is enough: price 5 with balance 5 goes to the confirmation,
    /// balance 4 to the cannot-afford popup. No currency is taken here.
    /// </summary>
    public void OnBuyRefillPressed()
    {
        if (EnergyController.Instance?.RefillExchange is not { } refill || PurchaseConfirmPopup == null || CannotAffordPurchasePopup == null || MenuNavigation == null)
            return;
        var taken = refill.TakenCurrency;
        if (taken.Currency == null || taken.Currency.Balance < taken.Amount)
        {
            // The currency is set before the popup is shown, so the popup already has it when it
            // opens; the exchange below follows the same order.
            CannotAffordPurchasePopup.TakenCurrency = taken.Currency;
            StoreScreens.ShowPopupOver(MenuNavigation, CannotAffordPurchasePopup.GameObject);
            return;
        }
        PurchaseConfirmPopup.CurrencyExchange = refill;
        StoreScreens.ShowPopupOver(MenuNavigation, PurchaseConfirmPopup.GameObject);
    }
}
