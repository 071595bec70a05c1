using Gainline.Engine;
using Gainline.Engine.UI;

namespace DerirIvav;

/// <summary>
/// Renames one card (an initial and a surname) for the price of the economy's rename item; opened from the player
/// details screen, which shows the new name once it is bought.
/// </summary>
public sealed class RenamePlayerPopup : Component
{
    public const int kInitialLength = 1;
    public const int kSurnameLength = 16;

    public MenuAssetReferences? MenuAssetReferences;
    public Text? Cost;
    public InputField? Initial;
    public InputField? Surname;
    public Button? RenameButton;
    public GameObject? PlayerCardContainer;
    public GameObject? CardTemplate;
    public MenuNavigation? MenuNavigation;
    public CannotAffordPurchasePopup? NotEnoughCurrencyPopup;

    private bool _dirty;
    private PlayerCard? _player;
    private PlayerDetails? _parentMenu;
    private PlayerCardView? _cardView;
    private bool _bound;

    public PlayerCard? Player => _player;

    protected override void OnEnable()
    {
        Bind();
        if (Initial != null) Initial.OnValidateInput = ValidateInput;
        if (Surname != null) Surname.OnValidateInput = ValidateInput;
    }

    protected override void OnDisable()
    {
        if (Initial != null) Initial.OnValidateInput = null;
        if (Surname != null) Surname.OnValidateInput = null;
    }

    private void Bind()
    {
        if (_bound) return;
        _bound = true;
        if (Initial != null)
        {
            Initial.CharacterLimit = kInitialLength;
            Initial.OnValueChanged.AddListener(OnInitialChanged);
        }
        if (Surname != null)
        {
            Surname.CharacterLimit = kSurnameLength;
            Surname.OnValueChanged.AddListener(OnLastNameChanged);
        }
    }

    public static char ValidateInput(string input, int charIndex, char addedChar) => EditTeamInfo.ValidateInput(input, charIndex, addedChar);

    public static char ForceUpperCase(char c) => EditTeamInfo.ForceUpperCase(c);

    public void SetParent(PlayerDetails parentMenu) => _parentMenu = parentMenu;

    public void SetPlayer(PlayerCard card)
    {
        Bind();
        _player = card;
        if (_cardView.IsAlive()) EngineObject.Destroy(_cardView!.GameObject);
        _cardView = null;
        if (PlayerCardContainer != null && CardTemplate != null)
        {
            _cardView = TrainingQualityLimitPopup.MakeView(CardTemplate, PlayerCardContainer, MenuAssetReferences);
            _cardView?.GameObject.SetActive(true);
            _cardView?.SetPlayer(card, PlayerCardView.InitialFacing.None, false);
        }
        // The stored initial carries its full stop; the field holds the letter alone.
        Initial?.SetTextWithoutNotify(EditTeamInfo.Sanitise((card.FirstName ?? "").TrimEnd('.'), kInitialLength));
        Surname?.SetTextWithoutNotify(EditTeamInfo.Sanitise(card.LastName, kSurnameLength));
        if (Cost.IsAlive()) Cost!.Value = card.GetRenameInfo().Cost.GetLocalisedString();
        _dirty = false;
        if (RenameButton != null) RenameButton.Interactable = false;
    }

    public void OnInitialChanged(string newInitial) => SetDirty(newInitial != (_player?.FirstName ?? "").TrimEnd('.'));

    public void OnLastNameChanged(string newLastName) => SetDirty(newLastName != (_player?.LastName ?? ""));

    private void SetDirty(bool dirty)
    {
        _dirty = dirty;
        if (RenameButton != null) RenameButton.Interactable = dirty;
    }

    /// <summary>"J" and "SMITH" become the first name "J." and the last name "SMITH"; an empty initial stays empty.</summary>
    public static (string First, string Last) RenamedNames(string initial, string surname)
    {
        initial = EditTeamInfo.Sanitise(initial, kInitialLength).Trim();
        return (initial.Length == 0 ? "" : initial + ".", EditTeamInfo.Sanitise(surname, kSurnameLength).Trim());
    }

    public void OnRenameClicked()
    {
        if (!_dirty || _player is not { } card || card.GetRenameInfo() is not { VItem: { } item }) return;
        var nav = MenuNavigation ?? MenuNavigation.Instance;
        if (EconomyController.Instance?.BuyItem(item) != true)
        {
            // Named by the currency the rename costs; back returns to this popup with the names still typed.
            if (nav != null && NotEnoughCurrencyPopup != null)
            {
                NotEnoughCurrencyPopup.TakenCurrency = item.PurchaseCurrency.Currency;
                nav.PopupNavigateForward(NotEnoughCurrencyPopup.GameObject);
            }
            return;
        }
        (card.FirstName, card.LastName) = RenamedNames(Initial?.Text ?? "", Surname?.Text ?? "");
        _dirty = false;
        _player = null;
        if (RenameButton != null) RenameButton.Interactable = false;
        _parentMenu?.RefreshPlayer();
        nav?.PopupNavigateBack(true);
        // Paid for: saved at once, and a save that fails says so once the popup has closed.
        Deck.SaveActiveDeckAfterPurchase(nav);
    }

    public void OnCloseClicked() { }
}
