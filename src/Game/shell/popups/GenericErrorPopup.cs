using Gainline.Engine;
using Gainline.Engine.UI;
using Nimbara.Economy;

namespace DerirIvav;

/// <summary>The fixed texts of the message popup, from the "Error" section of the term table.</summary>
public static class ScriptLocalization
{
    public static class Error
    {
        public static string Header_PurchaseFailed => Localization.Get("Error/Header_PurchaseFailed");
        public static string Header_UnableToConnect => Localization.Get("Error/Header_UnableToConnect");
        public static string PurchaseButton_OK => Localization.Get("Error/PurchaseButton_OK");
        public static string PurchaseFailedMessage => Localization.Get("Error/PurchaseFailedMessage");
        public static string PurchaseSuccessful => Localization.Get("Error/PurchaseSuccessful");
        public static string PurchaseSuccessfulMessage => Localization.Get("Error/PurchaseSuccessfulMessage");
        public static string UnableToConnectMessage => Localization.Get("Error/UnableToConnectMessage");
    }
}

/// <summary>Announces received currencies (the economy's popup).</summary>
public interface ICurrencyReceivedPopup
{
    void Show(List<Currency.CurrencyPair> pairs);
}

/// <summary>Opens a card pack on screen (the economy's pack-opening screen).</summary>
public interface IPackOpening
{
    /// <summary>Pack type and source by their stored values.</summary>
    void OpenPack(int packType, int tier, int source, List<Currency.CurrencyPair>? pairs);

    /// <summary>A tutorial's popup is shown over the opening.</summary>
    void OnTutorialShown()
    {
    }
}

/// <summary>
/// The one message popup: a title, a body and one button. A screen fills it through one of the set operations and
/// shows it with <see cref="MenuNavigation.PopupShow"/>; on closing it can open a pack or announce currencies.
/// Deferred store purchases wait while it is open.
/// </summary>
public sealed class GenericErrorPopup : Component
{
    public const int kPackTypeBronze = 3;
    public const int kPackSourceSpecialOfferIAP = 6;

    public Text? Header;
    public Text? Message;
    public Text? Button;
    public ICurrencyReceivedPopup? CurrencyReceivedPopup;
    public IPackOpening? PackOpening;

    private bool _showCurrenciesOnClose;
    private List<Currency.CurrencyPair>? _currencyPairs;
    private bool _awardPackOnClose;
    private int _packTypeToAward = kPackTypeBronze;

    /// <summary>The store's switch for deferred purchases; tests replace it.</summary>
    internal static Action<bool> s_enableDeferredPurchases = InAppPurchase.EnableProcessDeferredIAPs;

    /// <summary>The franchise tier a pack opened on close is drawn for.</summary>
    internal static Func<int> s_franchiseTier = () => FranchiseTeamManager.CurrentFranchise?.Data.Tier ?? 0;

    public bool ShowCurrenciesOnClose => _showCurrenciesOnClose;
    public bool AwardPackOnClose => _awardPackOnClose;
    public int PackTypeToAward => _packTypeToAward;
    public IReadOnlyList<Currency.CurrencyPair>? CurrencyPairs => _currencyPairs;

    public void SetMessage(string body, string? title = null, string? button = null)
    {
        SetTexts(body ?? "", string.IsNullOrEmpty(title) ? "" : title,
            string.IsNullOrEmpty(button) ? ScriptLocalization.Error.PurchaseButton_OK : button);
    }

    public void SetMessageKeys(string bodyKey, string? titleKey = null, string? buttonKey = null)
    {
        string body = Localization.GetOrEmpty(bodyKey ?? "");
        SetTexts(body.Length > 0 ? body : bodyKey ?? "",
            string.IsNullOrEmpty(titleKey) ? "" : Localization.Get(titleKey),
            string.IsNullOrEmpty(buttonKey) ? ScriptLocalization.Error.PurchaseButton_OK : Localization.Get(buttonKey));
    }

    public void SetCannotConnectToStore() =>
        SetTexts(ScriptLocalization.Error.UnableToConnectMessage, ScriptLocalization.Error.Header_UnableToConnect, ScriptLocalization.Error.PurchaseButton_OK);

    public void SetInAppPurchaseSuccess(InAppPurchase? purchase) =>
        SetTexts(ScriptLocalization.Error.PurchaseSuccessfulMessage, ScriptLocalization.Error.PurchaseSuccessful, ScriptLocalization.Error.PurchaseButton_OK);

    public void SetInAppPurchaseFailed(InAppPurchase? purchase, int errorCode)
    {
        SetTexts(ScriptLocalization.Error.PurchaseFailedMessage, ScriptLocalization.Error.Header_PurchaseFailed, ScriptLocalization.Error.PurchaseButton_OK);
        _showCurrenciesOnClose = false;
        _awardPackOnClose = false;
    }

    public void SetShowCurrencyReceivedOnClose(Currency.CurrencyPair pair)
    {
        _currencyPairs = [pair];
        _showCurrenciesOnClose = true;
    }

    /// <summary>Keeps the list itself: the currencies popup works through that same list.</summary>
    public void SetShowCurrenciesReceivedOnClose(List<Currency.CurrencyPair> pairs)
    {
        _currencyPairs = pairs;
        _showCurrenciesOnClose = true;
    }

    public void SetAwardPackOnClose(int packType)
    {
        _awardPackOnClose = true;
        _packTypeToAward = packType;
    }

    private void SetTexts(string body, string title, string button)
    {
        if (Message != null) Message.Value = body;
        if (Header != null) Header.Value = title;
        if (Button != null) Button.Value = button;
    }

    protected override void OnEnable() => s_enableDeferredPurchases(false);

    protected override void OnDisable()
    {
        s_enableDeferredPurchases(true);
        if (_awardPackOnClose)
        {
            if (PackOpening != null) PackOpening.OpenPack(_packTypeToAward, s_franchiseTier(), kPackSourceSpecialOfferIAP, _currencyPairs);
            else Log.Error("GenericErrorPopup: a pack is due on close but no pack-opening screen is set.");
            _awardPackOnClose = false;
            _showCurrenciesOnClose = false;
        }
        else if (_showCurrenciesOnClose && _currencyPairs != null)
        {
            CurrencyReceivedPopup?.Show(_currencyPairs);
            _showCurrenciesOnClose = false;
        }
    }
}
