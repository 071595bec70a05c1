using Gainline.Engine;
using Gainline.Engine.UI;

namespace DerirIvav;

/// <summary>
/// The small popup beside a training row: the points the next level still needs, priced one training unit a point,
/// and a buy button. Made from a template for the row and destroyed when closed.
/// </summary>
public sealed class TrainingPointsPopup : Component
{
    public const string kUpgradeKey = "Training/Upgrade";

    public string VirtualItemName = "";
    public Button? Button;
    public Text? UpgradeMessage, Cost;
    public GameObject? DownArrow, UpArrow;

    private TrainingPlayerView? _caller;
    private int _cost;

    public int Price => _cost;

    // Each popup is a fresh copy of the template: its own button.
    protected override void Awake() => Button?.OnClick.AddListener(OnBuyButtonClicked);

    public void SetUpPopup(TrainingPlayerView caller, int currencyAmount, TrainingPlayerView.TrainingDetails attributeTraining)
    {
        _caller = caller;
        // With a cannot-afford popup a refused purchase leads there; without one the button says it at once.
        if (!caller.HasCannotAffordPopup && Button.IsAlive()) Button!.Interactable = currencyAmount >= attributeTraining.RemainingCost;
        _cost = attributeTraining.RemainingCost;
        if (Cost.IsAlive()) Cost!.Value = _cost.GetLocalisedString();
        if (UpgradeMessage.IsAlive())
            UpgradeMessage!.Value = Localization.GetOrEmpty(kUpgradeKey).Replace("{NUM}", attributeTraining.CurrentValue.GetLocalisedString())
                .Replace("{NEWNUM}", (attributeTraining.CurrentValue + 1).GetLocalisedString());
        if (DownArrow != null && UpArrow != null)
        {
            DownArrow.SetActive(attributeTraining.IsAbove);
            UpArrow.SetActive(!attributeTraining.IsAbove);
        }
    }

    public void OnBuyButtonClicked()
    {
        if (_caller == null) return;
        // The purchase takes the currency itself: one unit of price is one point.
        if (EconomyController.Instance?.BuyItemVariable(VirtualItemName, _cost) == true) _caller.TrainingPointsClicked(_cost, false);
        else if (_caller.HasCannotAffordPopup) _caller.ShowCannotAffordPopup();
    }

    public void OnButtonClicked(int index) { }
}

/// <summary>Says that a card has reached its potential: the card and the potential.</summary>
public sealed class TrainingMaxPotentialPopup : Component
{
    public MenuAssetReferences? MenuAssetReferences;
    public GameObject? CardTemplate;
    public GameObject? CardHost;
    public Text? MaxPotential;

    private PlayerCardView? _playerCard;

    public PlayerCardView? CardView => _playerCard;

    public void SetPlayer(PlayerCard card)
    {
        if (_playerCard == null && CardTemplate != null && CardHost != null)
        {
            _playerCard = TrainingQualityLimitPopup.MakeView(CardTemplate, CardHost, MenuAssetReferences);
        }
        if (_playerCard != null)
        {
            _playerCard.SetPlayer(card, PlayerCardView.InitialFacing.None, false);
            _playerCard.GameObject.SetActive(true);
        }
        if (MaxPotential.IsAlive()) MaxPotential!.Value = card.Potential.GetLocalisedString();
    }
}

/// <summary>
/// Says that a card has reached the top overall of its rarity, shows it beside a copy one rarity up and sells that
/// upgrade, which lifts the limit.
/// </summary>
public sealed class TrainingQualityLimitPopup : Component
{
    public const string kHeaderKey = "PlayerQuality/LevelMaxedOut";
    public const string kMessageKey = "PlayerQuality/ReachedTopLevel_Message";

    public MenuAssetReferences? MenuAssetReferences;
    public MenuNavigation? MenuNavigation;
    public GameObject? CannotAffordPurchasePopup;
    public GameObject? CardTemplate;
    public GameObject? CardHost, UpgradedCardHost;
    public Text? Header, Message, Cost;
    public Image? ColourChange;

    private PlayerCardView? _cardView, _upgradedCardView;
    private PlayerCard.QualityUpgradeInfo? _upgradeInfo;

    public PlayerCardView? UpgradedCardView => _upgradedCardView;

    internal static PlayerCardView? MakeView(GameObject template, GameObject host, MenuAssetReferences? art)
    {
        var copy = EngineObject.Instantiate(template, host.Transform);
        var view = copy.GetComponent<PlayerCardView>();
        if (view == null)
        {
            Log.Error("Training: the card template has no PlayerCardView.");
            EngineObject.Destroy(copy);
            return null;
        }
        view.MenuAssetReferences = art;
        return view;
    }

    public void SetPlayer(PlayerCard card)
    {
        foreach (var old in new[] { _cardView, _upgradedCardView })
            if (old.IsAlive())
            {
                old!.GameObject.SetActive(false);
                EngineObject.Destroy(old.GameObject);
            }
        _cardView = _upgradedCardView = null;
        if (CardTemplate != null && CardHost != null) _cardView = MakeView(CardTemplate, CardHost, MenuAssetReferences);
        if (CardTemplate != null && UpgradedCardHost != null) _upgradedCardView = MakeView(CardTemplate, UpgradedCardHost, MenuAssetReferences);
        var upgraded = card.Clone();
        upgraded.Promote(true);
        _cardView?.SetPlayer(card, PlayerCardView.InitialFacing.None, false);
        _cardView?.GameObject.SetActive(true);
        _upgradedCardView?.SetPlayer(upgraded, PlayerCardView.InitialFacing.None, false);
        _upgradedCardView?.GameObject.SetActive(true);

        string current = Card.GetRarityName(card.RarityType);
        if (Header.IsAlive()) Header!.Value = Localization.GetOrEmpty(kHeaderKey).Replace("{QUALITY}", current);
        if (Message.IsAlive())
            Message!.Value = Localization.GetOrEmpty(kMessageKey).Replace("{Playername}", card.FullName).Replace("{QUALITY_CURRENT}", current)
                .Replace("{QUALITY_NEXT}", Card.GetRarityName(upgraded.RarityType));
        _upgradeInfo = card.GetQualityUpgradeInfo();
        if (Cost.IsAlive()) Cost!.Value = _upgradeInfo.Cost.GetLocalisedString();
        if (ColourChange.IsAlive()) ColourChange!.Color = Card.GetRarityUIColour(card.RarityType);
        if (Header.IsAlive()) Header!.Color = Card.GetRarityUIContrastColour(card.RarityType);
    }

    public void OnUpgradeButtonPressed()
    {
        if (_upgradeInfo?.VItem is not { } item)
        {
            Log.Error("Problem with _upgradeInfo data being null");
            return;
        }
        var nav = MenuNavigation ?? MenuNavigation.Instance;
        if (EconomyController.Instance?.CanBuyItem(item) == true)
        {
            if (EconomyController.Instance.BuyItem(item))
            {
                // The deck's own card, not the copy shown beside it.
                _cardView?.Card?.Promote(false);
                FranchiseTeamManager.Instance?.MenuNavigation?.RaiseSquadChanged();
                nav?.PopupHideAll();
                // After the popups close, so a save that fails can say so.
                Deck.SaveActiveDeckAfterPurchase(nav);
            }
            else if (nav?.GenericErrorPopup is { } popup)
            {
                popup.SetCannotConnectToStore();
                nav.PopupShow(popup.GameObject);
            }
            return;
        }
        if (CannotAffordPurchasePopup == null) return;
        if (CannotAffordPurchasePopup.GetComponent<DerirIvav.CannotAffordPurchasePopup>() is { } cannot) cannot.TakenCurrency = item.PurchaseCurrency.Currency;
        nav?.PopupNavigateForward(CannotAffordPurchasePopup);
    }
}
