using Gainline.Engine;
using Gainline.Engine.UI;
using Nimbara.Economy;

namespace DerirIvav;

/// <summary>
/// The user cannot pay: names the currency that is short and leads to the store tab that sells it, or to a free
/// reward of it when one is waiting.
/// </summary>
public sealed class CannotAffordPurchasePopup : Component
{
    public const string kMessageKey = "Purchase/Message";
    public const string kDefaultTerm = "Currency/Pucks";

    /// <summary>Whether a free reward of a currency is waiting; the free rewards set it.</summary>
    public static Func<Currency?, bool> s_freeRewardAvailable = c => FreeRewardsController.Instance?.HasCurrencyRewardAvailable(c) == true;

    public MenuNavigation? MenuNavigation;
    public Text? MessageText;
    public Store? Store;
    public GameObject? FreeRewardsButton;

    private Currency? _takenCurrency;
    private string _currencyTerm = kDefaultTerm;
    private Store.Tab _targetTab = Store.Tab.Pucks;

    public Currency? TakenCurrency
    {
        get => _takenCurrency;
        set
        {
            _takenCurrency = value;
            SetCurrency(value);
        }
    }

    public Store.Tab TargetTab => _targetTab;
    public string CurrencyTerm => _currencyTerm;

    /// <summary>The tab and the name of a currency; any currency the store does not sell by its own tab goes to Pucks.</summary>
    public void SetCurrency(Currency? currency)
    {
        var economy = EconomyController.Instance;
        string? id = currency?.ID;
        _targetTab = economy == null || string.IsNullOrEmpty(id) ? Store.Tab.Pucks
            : id == economy.CashCurrencyName ? Store.Tab.Cash
            : id == economy.ContractsCurrencyName ? Store.Tab.Contracts
            : id == economy.MedicalCurrencyName ? Store.Tab.Medical
            : id == economy.TrainingCurrencyName ? Store.Tab.Training
            : Store.Tab.Pucks;
        _currencyTerm = economy?.GetCurrencyI2Term(currency) ?? "";
    }

    protected override void OnEnable()
    {
        if (MessageText != null)
        {
            string name = _currencyTerm.Length > 0 ? Localization.GetOrEmpty(_currencyTerm) : "";
            MessageText.Value = TextReplacement.ReplaceText(Localization.GetOrEmpty(kMessageKey), TextReplacement.Token.Currency, name, false);
        }
        FreeRewardsButton?.SetActive(s_freeRewardAvailable(_takenCurrency));
    }

    public void OnButtonGoToStore()
    {
        if (Store == null || MenuNavigation == null) return;
        Store.TargetTab = _targetTab;
        MenuNavigation.PopupHideAll();
        // Already showing: setting the tab has switched it.
        if (Store.GameObject.ActiveInHierarchy) return;
        Metrics.StoreAction(Metrics.StoreActionType.VisitStore, MenuNavigation.GetCurrentMenuName() + "_CantAfford", _targetTab.ToString());
        MenuNavigation.NavigateForward(Store.GameObject);
    }
}
