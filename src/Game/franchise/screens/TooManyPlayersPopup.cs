/*
 * Turns the franchise's sellable and provisional cards into slots that can be dragged to the sell
 * area, and tells the user how many must go. Enabling makes the franchise league active if it was
 * not, and subscribes to squad changes; each change updates the count and closes the popup once
 * the collection fits. Disabling undoes both, so the two have to stay paired.
 */
using System.Globalization;
using DerirIvav.Championship;
using Gainline.Engine;
using Gainline.Engine.UI;

namespace DerirIvav;

/// <summary>
/// Shown while the franchise collection holds more cards than it may: the sellable cards and the cards still waiting
/// from packs, to be dragged onto the sell area until the collection fits. It closes by itself then. While it is open
/// the franchise league is the active competition, so every sale and save works on the franchise.
/// </summary>
public class TooManyPlayersPopup : Component
{
    public const string kMessageKey = "TooManyPlayers/SellMore";

    public MenuNavigation? MenuNavigation;
    public MenuAssetReferences? MenuAssetReferences;
    public TournamentRunner? TournamentController;
    public Text? SellPlayersMessage;
    public GameObject? CollectionParent, PackParent;
    public DragDropPlayerContainer? SlotTemplate;
    public PlayerCardView? CardTemplate;
    public DragPlayerHost? DragItem;
    public SellPlayerArea? TradePlayerArea;

    private List<PlayerCard> _sellablePlayers = [], _packPlayers = [];
    /// <summary>
    /// Holds the competition that was replaced while the popup is open. It stays null when the
    /// franchise league was already active, and then OnDisable restores nothing.
    /// </summary>
    private ChampionshipBase? _activeChampionship;
    /// <summary>
    /// The navigation actually subscribed to, remembered so that the handler is removed from that
    /// same object even if the manager's reference changes.
    /// </summary>
    private MenuNavigation? _listeningTo;

    public IReadOnlyList<PlayerCard> SellablePlayers => _sellablePlayers;
    public IReadOnlyList<PlayerCard> PackPlayers => _packPlayers;

    protected override void OnEnable()
    {
        if (FranchiseTeamManager.Instance?.MenuNavigation is { } squadNav)
        {
            squadNav.OnSquadChanged += OnSquadChanged;
            _listeningTo = squadNav;
        }
        var manager = ChampionshipManager.Instance;
        _activeChampionship = null;
        if (manager != null && manager.GetActiveChampionship() is not FranchiseLeague && TournamentController != null)
        {
            _activeChampionship = manager.GetActiveChampionship();
            // Done before the lists and the sell area are set up, so they already work with the
            // franchise league active.
            manager.SetActiveChampionship(TournamentController.GetLeague());
        }
        var franchise = FranchiseTeamManager.CurrentFranchise;
        var cards = franchise?.Cards.OfType<PlayerCard>().ToList() ?? [];
        // Cards of Initial rarity are in neither list unless they are provisional. Both lists run
        // from the lowest overall up, so the weakest cards come first.
        _sellablePlayers = [.. cards.Where(c => c.RarityType != Card.Rarity.Initial && !c.Provisional).OrderBy(c => c.Overall)];
        _packPlayers = [.. cards.Where(c => c.Provisional).OrderBy(c => c.Overall)];
        RefreshMessage();
        Fill(CollectionParent, _sellablePlayers);
        Fill(PackParent, _packPlayers);
        SquadScreens.SetUpDragHost(DragItem, CardTemplate, MenuAssetReferences);
        SquadScreens.SetUpSellArea(TradePlayerArea, CardTemplate, MenuAssetReferences, null, CollectionParent, PackParent);
    }

    protected override void OnDisable()
    {
        if (_activeChampionship != null) ChampionshipManager.Instance?.SetActiveChampionship(_activeChampionship);
        _activeChampionship = null;
        if (_listeningTo != null) _listeningTo.OnSquadChanged -= OnSquadChanged;
        _listeningTo = null;
        if (ReferenceEquals(DragDropPlayerContainer.DragContainer, DragItem)) DragDropPlayerContainer.DragContainer = null;
    }

    // The slots only carry cards to the sell area: no tap, no swap.
    private void Fill(GameObject? parent, List<PlayerCard> cards)
    {
        if (parent == null) return;
        // Inactive slots are included, so none from an earlier opening stays behind under the
        // parent.
        foreach (var old in parent.GetComponentsInChildren<DragDropPlayerContainer>(includeInactive: true))
        {
            old.RemoveAllListeners();
            old.GameObject.SetActive(false);
            EngineObject.Destroy(old.GameObject);
        }
        if (SlotTemplate == null || CardTemplate == null) return;
        foreach (var card in cards)
        {
            var slot = SquadScreens.NewSlot(SlotTemplate, CardTemplate, parent.Transform, MenuAssetReferences);
            slot.Card?.SetPlayer(card, PlayerCardView.InitialFacing.None, false);
            slot.SetSlotType(DragDropPlayerContainer.SlotType.Collection, 0);
        }
    }

    private void RefreshMessage()
    {
        if (SellPlayersMessage == null) return;
        // The surplus over the limit: three cards above kMaximumCollectionPlayers puts 3 in place
        // of {num}. Without a franchise it is 0.
        int toSell = FranchiseTeamManager.CurrentFranchise is { } franchise ? franchise.Cards.Count - Franchise.kMaximumCollectionPlayers : 0;
        string text = Localization.GetOrEmpty(kMessageKey);
        SellPlayersMessage.Value = text.Replace("{num}", toSell.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Only the message is refreshed; the slots and both card lists stay as OnEnable built them.
    /// The active check keeps a hidden popup from navigating back.
    /// </summary>
    private void OnSquadChanged()
    {
        RefreshMessage();
        if (MenuNavigation != null && FranchiseTeamManager.CurrentFranchise is { } franchise && !franchise.HasTooManyPlayers() && GameObject.ActiveInHierarchy)
            MenuNavigation.PopupNavigateBack(true);
    }
}
