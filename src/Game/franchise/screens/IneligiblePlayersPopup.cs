using Gainline.Engine;
using Gainline.Engine.UI;
using Nimbara.Economy;

namespace DerirIvav;

/// <summary>
/// Shown when continue finds injured or out-of-contract cards in the squad: one table each, a row per card with the
/// price of fixing it. It closes by itself once every row is fixed; the user then presses continue again.
/// </summary>
public class IneligiblePlayersPopup : Component
{
    public IneligiblePlayerTable? OutOfContractTable, InjuredTable;
    public MenuNavigation? MenuNavigation;
    /// <summary>Opened when a fix cannot be paid; none leaves the row open.</summary>
    public GameObject? NotEnoughCurrencyPopup;

    public void SetInjuredPlayers(List<PlayerCard>? players) =>
        Fill(InjuredTable, players, EconomyController.Instance?.GetMedicalCurrency());

    public void SetOutOfContractPlayers(List<PlayerCard>? players) =>
        Fill(OutOfContractTable, players, EconomyController.Instance?.GetContractsCurrency());

    private void Fill(IneligiblePlayerTable? table, List<PlayerCard>? players, Currency? currency)
    {
        if (table == null) return;
        table.MenuNavigation = MenuNavigation;
        table.NotEnoughCurrencyPopup = NotEnoughCurrencyPopup;
        table.ParentPopup = this;
        table.PopulateTable(players, currency);
    }

    public void CheckAllPlayers()
    {
        if ((InjuredTable == null || InjuredTable.AllFixed()) && (OutOfContractTable == null || OutOfContractTable.AllFixed())) OnClosePressed();
    }

    public void OnClosePressed()
    {
        FranchiseTeamManager.Instance?.MenuNavigation?.RaiseSquadChanged();
        if (MenuNavigation != null && GameObject.ActiveInHierarchy) MenuNavigation.PopupNavigateBack(true);
    }
}

/// <summary>One table of the ineligible-players popup: its rows, the fix-all price and the currency's balance.</summary>
public class IneligiblePlayerTable : Component
{
    public GameObject? TableParent;
    public InjuredRow? RowTemplate;
    public Text? CurrencyAmount, FixAllCost;
    public Button? FixAllButton, AddCurrencyButton;
    /// <summary>Says the table has nothing to fix.</summary>
    public GameObject? EmptyState;
    public MenuNavigation? MenuNavigation;
    public GameObject? NotEnoughCurrencyPopup;
    public IneligiblePlayersPopup? ParentPopup;

    private Currency? _currency;
    private long _totalCost;

    public long TotalCost => _totalCost;

    protected override void Awake() => FixAllButton?.OnClick.AddListener(OnFixAllButtonPressed);

    public IEnumerable<InjuredRow> Rows =>
        TableParent == null ? [] : TableParent.Transform.Children.Select(t => t.GameObject.GetComponent<InjuredRow>()).OfType<InjuredRow>();

    public void PopulateTable(List<PlayerCard>? players, Currency? currency)
    {
        _currency = currency;
        if (TableParent == null || RowTemplate == null) return;
        foreach (var row in Rows.ToList()) EngineObject.DestroyImmediate(row.GameObject);
        foreach (var card in players ?? [])
        {
            if (card == null) continue;
            var copy = EngineObject.Instantiate(RowTemplate.GameObject, TableParent.Transform);
            copy.Name = "Row";
            copy.SetActive(true);
            var row = copy.GetComponent<InjuredRow>()!;
            row.SetParent(this);
            row.SetRowData(card);
        }
        RefreshTotals();
    }

    public void RefreshTotals()
    {
        var rows = Rows.ToList();
        _totalCost = rows.Sum(r => r.GetCost());
        Log.Info($"Found {rows.Count} rows");
        EmptyState?.SetActive(rows.Count == 0);
        foreach (var row in rows) row.RefreshButton();
        MatchUIScreens.SetText(FixAllCost, _totalCost.GetLocalisedString());
        if (_currency != null)
        {
            if (FixAllButton != null) FixAllButton.Interactable = _totalCost > 0;
            MatchUIScreens.SetText(CurrencyAmount, _currency.Balance.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        ParentPopup?.CheckAllPlayers();
    }

    public bool AllFixed() => Rows.All(r => r.IsFixed());

    public void OnFixAllButtonPressed()
    {
        if (_currency != null && _currency.Balance < _totalCost)
        {
            ShowCannotAffordPopup();
            return;
        }
        foreach (var row in Rows.ToList()) row.OnFixButtonPressed();
    }

    public bool ShowCannotAffordPopup()
    {
        if (MenuNavigation == null || NotEnoughCurrencyPopup == null) return false;
        MenuNavigation.PopupNavigateForward(NotEnoughCurrencyPopup);
        return true;
    }
}

/// <summary>A row of an injured card: its name, line and the price of healing it.</summary>
public class InjuredRow : Component
{
    public Text? PlayerName, Position, Cost;
    public Button? FixButton;

    protected PlayerCard? _rowData;
    protected long _cost;
    protected IneligiblePlayerTable? _table;
    protected bool _fixed;

    public PlayerCard? Card => _rowData;

    protected override void Awake() => FixButton?.OnClick.AddListener(OnFixButtonPressed);

    public long GetCost() => _fixed ? 0 : _cost;

    public bool IsFixed() => _fixed;

    public virtual void SetParent(IneligiblePlayerTable table) => _table = table;

    protected void SetPlayerData(PlayerCard? player)
    {
        _rowData = player;
        if (PlayerName == null) return;
        // Names are typed by users: no markup of them is drawn.
        PlayerName.SupportRichText = false;
        PlayerName.Value = player?.FullName ?? "";
        MatchUIScreens.SetText(Position, player == null ? ""
            : Localization.GetOrEmpty(player.Position.IsForwardPosition() ? "TeamSelect/ForwardAbb" : "TeamSelect/BackAbb"));
    }

    public virtual void SetRowData(PlayerCard? player)
    {
        if (PlayerName == null) return;
        SetPlayerData(player);
        if (player == null) return;
        _cost = player.GetMedicalItem().Cost;
        MatchUIScreens.SetText(Cost, _cost.GetLocalisedString());
        RefreshButton();
    }

    public virtual void RefreshButton()
    {
        if (FixButton == null) return;
        FixButton.Interactable = !_fixed;
        MatchUIScreens.SetText(Cost, (_fixed ? 0L : _cost).GetLocalisedString());
    }

    public virtual void OnFixButtonPressed()
    {
        if (_fixed || _rowData == null) return;
        var offer = _rowData.GetMedicalItem();
        if (offer.VItem == null) return;
        if (!offer.CanBuy())
        {
            _table?.ShowCannotAffordPopup();
            return;
        }
        if (!offer.Buy())
        {
            Log.Warning($"IneligiblePlayers: the treatment of {_rowData.FullName} for {offer.Cost} was refused by the economy.");
            return;
        }
        _rowData.InjuredMatches = 0;
        Fixed();
    }

    // The purchase is made: the card keeps the change and the deck is saved at once (a refused save is reported and
    // the change goes with the next save).
    protected void Fixed()
    {
        bool saved = Deck.SaveActiveDeck();
        _fixed = true;
        var nav = _table?.MenuNavigation;
        // The last fix closes the popup; the report comes after it.
        _table?.RefreshTotals();
        if (!saved) Deck.ReportNotSaved(nav);
    }
}

/// <summary>A row of an out-of-contract card: the renewal's price and the seasons it adds.</summary>
public class OutOfContractRow : InjuredRow
{
    public Text? Amount;

    private int _seasons;

    public override void SetRowData(PlayerCard? player)
    {
        SetPlayerData(player);
        if (player == null) return;
        var offer = player.GetContractRenewalInfo();
        _cost = offer.Cost;
        _seasons = offer.Seasons;
        MatchUIScreens.SetText(Cost, _cost.GetLocalisedString());
        MatchUIScreens.SetText(Amount, _seasons.ToString(System.Globalization.CultureInfo.InvariantCulture));
        RefreshButton();
    }

    public override void OnFixButtonPressed()
    {
        if (_fixed || _rowData == null) return;
        var offer = _rowData.GetContractRenewalInfo();
        if (offer.VItem == null || EconomyController.Instance is not { } economy) return;
        if (!economy.CanBuyItem(offer.VItem))
        {
            _table?.ShowCannotAffordPopup();
            return;
        }
        if (!economy.BuyItem(offer.VItem))
        {
            Log.Warning($"IneligiblePlayers: the contract renewal of {_rowData.FullName} was refused by the economy.");
            return;
        }
        _rowData.Contracts += offer.Seasons;
        Fixed();
    }
}
