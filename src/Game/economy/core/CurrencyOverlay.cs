using Gainline.Engine;
using Gainline.Engine.UI;
using Nimbara.Economy;

namespace DerirIvav;

/// <summary>
/// The top bar of the menus: the balances, buttons to the store tab that sells each, the settings button, and which
/// parts show on which menu by three lists of menus.
/// </summary>
public sealed class CurrencyOverlay : Component
{
    public const string kTopBarSuffix = "_TopBar";

    public MenuNavigation? MenuNavigation;
    public Text? PuckTotal;
    public Text? CashTotal;
    public Text? TrainingTotal;
    public Text? MedicalTotal;
    public Text? ContractsTotal;
    public GameObject? OtherCurrenciesContent;
    public Store? Store;
    public GameObject? TeamManagement;
    public GameObject? Settings;
    public GameObject? EnergyGroup;
    public GameObject? SettingsBackground;
    public List<GameObject?> ExtendedBarMenus = [];
    public List<GameObject?> NoCurrencyBarMenus = [];
    public List<GameObject?> NoEnergyMenus = [];

    /// <summary>The bar's own content; the bar object itself stays awake to follow the menus.</summary>
    public GameObject? Bar;

    private MenuNavigation? _listening;

    protected override void Awake() => Listen();

    /// <summary>Follows the navigator's shown menus; called again once the navigator is set.</summary>
    public void Listen()
    {
        if (MenuNavigation == null || _listening == MenuNavigation) return;
        if (_listening != null) _listening.MenuShownEvent -= OnMenuChanged;
        _listening = MenuNavigation;
        _listening.MenuShownEvent += OnMenuChanged;
    }

    protected override void OnDestroy()
    {
        if (_listening != null) _listening.MenuShownEvent -= OnMenuChanged;
        _listening = null;
    }

    protected override void Update()
    {
        if (EconomyController.Instance is not { } economy) return;
        SetBalance(PuckTotal, economy.GetPucksCurrency());
        SetBalance(CashTotal, economy.GetCashCurrency());
        SetBalance(TrainingTotal, economy.GetTrainingCurrency());
        SetBalance(MedicalTotal, economy.GetMedicalCurrency());
        SetBalance(ContractsTotal, economy.GetContractsCurrency());
    }

    private static void SetBalance(Text? text, Currency? currency)
    {
        if (text == null || currency == null) return;
        string value = currency.DisplayBalance.GetLocalisedString();
        if (text.Value != value) text.Value = value;
    }

    public void OnMenuChanged()
    {
        // The menu being shown is the one tagged as a menu and active.
        var menu = MenuNavigation?.GetCurrentMenu();
        OtherCurrenciesContent?.SetActive(Contains(ExtendedBarMenus, menu));
        (Bar ?? GameObject).SetActive(!Contains(NoCurrencyBarMenus, menu));
        bool energy = !Contains(NoEnergyMenus, menu);
        EnergyGroup?.SetActive(energy);
        SettingsBackground?.SetActive(energy);
    }

    private static bool Contains(List<GameObject?> menus, GameObject? menu) => menu != null && menus.Any(m => m == menu);

    public void OnTeamManagementEnable(bool enabled) => OtherCurrenciesContent?.SetActive(enabled);

    public void OnButtonPressedPuck() => OpenStore(Store.Tab.Pucks);
    public void OnButtonPressedCash() => OpenStore(Store.Tab.Cash);
    public void OnButtonPressedTraining() => OpenStore(Store.Tab.Training);
    public void OnButtonPressedContracts() => OpenStore(Store.Tab.Contracts);
    public void OnButtonPressedMedical() => OpenStore(Store.Tab.Medical);

    public void OnButtonPressedSettings()
    {
        if (Settings != null) MenuNavigation?.PopupShow(Settings);
    }

    private void OpenStore(Store.Tab tab)
    {
        if (Store == null) return;
        Store.TargetTab = tab;
        ShowStoreIfNotActive();
    }

    public void ShowStoreIfNotActive()
    {
        if (Store == null || MenuNavigation == null) return;
        MenuNavigation.PopupHideAll();
        // Already showing: the target tab has switched it.
        if (Store.GameObject.ActiveInHierarchy) return;
        Metrics.StoreAction(Metrics.StoreActionType.VisitStore, MenuNavigation.GetCurrentMenuName() + kTopBarSuffix, Store.TargetTab?.ToString() ?? "");
        MenuNavigation.NavigateForward(Store.GameObject);
    }
}
