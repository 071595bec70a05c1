using Gainline.Engine;
using Gainline.Engine.UI;
using Nimbara.Economy;

namespace DerirIvav;

/// <summary>A won match or a promotion put a pack into one of the hub's slots: which pack, how long its unlock takes, and its start.</summary>
public sealed class CardPackAwardedPopup : Component
{
    public const string kMatchWinMessageKey = "CardPackInfo/MatchWinMessage";
    public const string kPromotionMessageKey = "CardPackInfo/PromotionMessage";

    public MenuNavigation? MenuNavigation;
    public MenuAssetReferences? AssetLookup;
    public Text? PackName;
    public Text? Message;
    public Text? UnlockTime;
    public GameObject? UnlockNowButtonPanel;
    public Image? CardPackImage;
    public GameObject? UnlockLater;

    private bool _freePackAwarded;
    private int _slotIndex = -1;

    public bool MatchPack => _freePackAwarded;
    public int Slot => _slotIndex;
    public PackType Pack { get; private set; }

    public void SetPackDetails(bool freePackAwarded, int slotIndex, PackType packType)
    {
        _freePackAwarded = freePackAwarded;
        _slotIndex = slotIndex;
        Pack = packType;
        if (GameObject.ActiveInHierarchy) Fill();
    }

    protected override void OnEnable() => Fill();

    private void Fill()
    {
        if (RewardPackSlotsManager.FindSlotVirtualItemPackName(_slotIndex) is not { Length: > 0 } name) return;
        CardPackText.Fill(PackName, Message, _freePackAwarded, name);
        if (UnlockTime != null) UnlockTime.Value = RewardPackSlotsManager.GetUnlockTime(name).GetCountdownString();
        if (CardPackImage != null && AssetLookup?.GetPackSprite(RewardPackSlotsManager.FindSlotVirtualItem(_slotIndex)) is { } sprite) CardPackImage.Sprite = sprite;
        UnlockLater?.SetActive(true);
        UnlockNowButtonPanel?.SetActive(RewardPackSlotsManager.FindTimerItem() == null);
    }

    public void OnButtonPressedStartUnlock()
    {
        if (RewardPackSlotsManager.UnlockItemInSlot(_slotIndex)) MenuNavigation?.PopupHideAll();
    }
}

/// <summary>
/// A pack was due but no slot was free: offered for the price of rushing its whole unlock, and only when the user can
/// pay it.
/// </summary>
public sealed class CardPackNotAwardedPopup : Component
{
    public MenuNavigation? MenuNavigation;
    public MenuAssetReferences? AssetLookup;
    public PackOpening? PackOpening;
    public CannotAffordPurchasePopup? CannotAffordPurchasePopup;
    public Text? PackName;
    public Text? Message;
    public Image? CardPackImage;
    public Image? RushBuyCurrencyIcon;
    public Text? RushBuyPrice;

    private bool _freePackAwarded;
    private PackType _packType;
    private int _tier;
    private string _rushCurrencyName = "";
    private int _rushPrice;

    public PackType Pack => _packType;
    public int Tier => _tier;
    public int Price => _rushPrice;

    /// <summary>Prices the pack at the rush of its whole unlock; whether the user can pay it (the hub shows the popup only then).</summary>
    public bool SetPackDetails(bool freePackAwarded, PackType packType, int tier)
    {
        _freePackAwarded = freePackAwarded;
        _packType = packType;
        _tier = tier;
        if (VirtualItemInfoCollection.TryGetVirtualItemInfo(packType + RewardPackSlotsManager.kTimerSuffix) is not { } info) return false;
        var currency = info.RushCurrency;
        _rushPrice = Math.Max(0, currency?.GetRushPrice(info.DeliveryTime) ?? 0);
        _rushCurrencyName = currency?.ID ?? "";
        if (GameObject.ActiveInHierarchy) Fill();
        return currency != null && currency.Balance >= _rushPrice;
    }

    protected override void OnEnable() => Fill();

    private void Fill()
    {
        CardPackText.Fill(PackName, Message, _freePackAwarded, _packType.ToString());
        if (CardPackImage != null && AssetLookup?.GetPackSprite(_packType.ToString()) is { } sprite) CardPackImage.Sprite = sprite;
        if (RushBuyCurrencyIcon != null && _rushCurrencyName.Length > 0 && AssetLookup?.GetCurrencyIcon(_rushCurrencyName) is { } icon) RushBuyCurrencyIcon.Sprite = icon;
        if (RushBuyPrice != null) RushBuyPrice.Value = _rushPrice.GetLocalisedString();
    }

    /// <summary>
    /// Buys the pack outright. It is generated before anything is charged: a pack that cannot be made costs nothing;
    /// with one, the price is taken, then the pack is reported, applied and shown.
    /// </summary>
    public void OnButtonPressedBuy()
    {
        var currency = EconomyController.Instance?.GetCurrency(_rushCurrencyName);
        if (currency == null || currency.Balance < _rushPrice)
        {
            if (CannotAffordPurchasePopup != null && MenuNavigation != null)
            {
                CannotAffordPurchasePopup.TakenCurrency = currency;
                MenuNavigation.PopupNavigateForward(CannotAffordPurchasePopup.GameObject);
            }
            return;
        }
        if (FranchiseTeamManager.Instance?.GenerateCardPack(_packType, "") is not { } pack)
        {
            Log.Error("CardPackNotAwardedPopup: no " + _packType + " pack could be made; nothing was charged.");
            return;
        }
        if (_rushPrice > 0) currency.DeductCurrency(_rushPrice);
        PackOpening.PlayOrApply(PackOpening, pack, _packType, PackSource.NoSlotsPopup);
        MenuNavigation?.PopupHideAll();
    }
}

internal static class CardPackText
{
    public static void Fill(Text? name, Text? message, bool matchWin, string packName)
    {
        string shown = EconomyController.GetPackI2Text(packName);
        if (name != null) name.Value = shown.ToUpperInvariant();
        if (message != null)
            message.Value = TextReplacement.ReplaceText(Localization.GetOrEmpty(matchWin ? CardPackAwardedPopup.kMatchWinMessageKey : CardPackAwardedPopup.kPromotionMessageKey),
                TextReplacement.Token.Type, shown, false);
    }
}
