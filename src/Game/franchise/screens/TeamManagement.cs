/*
 * Runs the squad screen on the active competition's deck. Enabling calls Populate, which sorts the
 * cards, fills the strip of other cards, then builds and fills the visible line. Tab and page
 * changes run SetupTeamView first and PopulatePlayers second, because the second writes into the
 * slots and text fields the first chose. Slots report taps and swap requests through events that
 * open the player popup, and the squad change event redraws cards in place. Slots are destroyed
 * when the tab or page changes, so a lifted card must be dropped before that.
 */
using System.Globalization;
using DerirIvav.Championship;
using Gainline.Engine;
using Gainline.Engine.UI;

namespace DerirIvav;

/// <summary>
/// The squad screen: the active competition's deck as the thirteen starters (a forwards page and a backs page), the
/// bench and the reserves, and a strip of the other cards. Cards are swapped by dragging one slot onto another (or
/// Space / pad X on each) and confirming in the player popup; in the pre-match flow continue checks the squad and
/// moves on to the match.
/// </summary>
public class TeamManagement : Component
{
    /// <summary>
    /// The values double as toggle positions: OnLineToggleChanged casts a toggle's index in its
    /// group to this type, so the toggles must stand in this order.
    /// </summary>
    public enum PlayerList { Team = 0, Bench = 1, Reserves = 2 }

    public enum PlayerType { Forwards = 0, Backs = 1 }

    /// <summary>
    /// OnPlayerFilterChanged casts a toggle's index to this type too, and falls back to All when
    /// the toggle is not in its group or none is on.
    /// </summary>
    public enum PlayerFilter { Forwards = 0, Backs = 1, All = 2 }

    public const string kNoChampionshipMessage = "Active Championship doesn't seem to be set.";

    /// <summary>One line of cards: its container, its totals and one parent per slot.</summary>
    public sealed class TeamView
    {
        public GameObject? Container;
        public Text? Overall, Weight, Boost;
        /// <summary>
        /// When this has entries, SetupTeamView makes one slot under each. When it is empty the
        /// line stays empty, and PopulatePlayers builds as many slots as the bench or reserves need
        /// under ScrollContainer.
        /// </summary>
        public List<GameObject> PlayerSlots = [];
        public GameObject? ScrollContainer;
    }

    public MenuNavigation? MenuNavigation;
    public MenuAssetReferences? MenuAssetReferences;
    public PlayerInfoPopup? PlayerPopup;
    public KitSelectTournament? KitSelectionScreen;
    public TournamentRunner? TournamentController;
    public IneligiblePlayersPopup? IneligiblePopup;
    public Button? ContinueButton, QuitButton;
    public GameObject? QuitConfirmPopup;
    public GameObject? CollectionParent;
    public DragDropPlayerContainer? SlotTemplate;
    public PlayerCardView? CardTemplate;
    public DragPlayerHost? DragItem;
    public GameObject? TradePlayerContainer;
    public SellPlayerArea? TradePlayerArea;
    /// <summary>Says what to do when the reserves tab has no card.</summary>
    public GameObject? EmptyReserves;
    public TeamView ForwardsView = new(), BacksView = new(), OtherView = new();
    public List<GameObject> ForwardsButtonObjects = [], BacksButtonObjects = [], ButtonTextObjects = [];
    public GameObject? ForwardsCircle, BacksCircle;
    public Text? ForwardsNumber, BacksNumber;
    public List<GameObject> WorldCupObjects = [], SixNationsObjects = [], FranchiseObjects = [];
    public Text? WCCollectionHeader;
    public SimpleToggle? WCDefaultTab;
    public TutorialCollection Tutorials = new();

    private PlayerList _selectedTab = PlayerList.Team;
    private PlayerType _selectedPage = PlayerType.Forwards;
    private PlayerFilter _selectedFilter = PlayerFilter.Forwards;
    /// <summary>
    /// Null until the first SetupTeamView. It is kept so that the view being left can be hidden
    /// when another takes over.
    /// </summary>
    private TeamView? _currentView;
    /// <summary>
    /// The slots of the visible line. On the team tab slot j stands for squad index j on the backs
    /// page and kForwardsStart + j on the forwards page.
    /// </summary>
    private DragDropPlayerContainer[] _lineContainers = [];
    /// <summary>
    /// The strip of other cards. RebuildListPlayers keeps entry i in step with card i of its list,
    /// best overall first.
    /// </summary>
    private readonly List<DragDropPlayerContainer> _collection = [];
    private Text? _lineOverall, _lineBoost, _lineWeight;
    /// <summary>
    /// The slot lifted by key or pad, or null when nothing is held. It must be cleared through
    /// DropHeld so the highlight and the drag item go with it.
    /// </summary>
    private DragDropPlayerContainer? _heldByKeys;
    /// <summary>
    /// True while subscribed to OnSquadChanged, so that enabling never adds the handler twice and
    /// disabling removes it only when it was added.
    /// </summary>
    private bool _listening;

    public TeamView? ActiveTeamView => _currentView;
    public PlayerList SelectedTab => _selectedTab;
    public PlayerType SelectedPage => _selectedPage;
    public PlayerFilter SelectedFilter => _selectedFilter;
    public IReadOnlyList<DragDropPlayerContainer> LineContainers => _lineContainers;
    public IReadOnlyList<DragDropPlayerContainer> CollectionContainers => _collection;
    public DragDropPlayerContainer? HeldByKeys => _heldByKeys;

    // ---- the deck ----

    public Deck? GetDeck()
    {
        if (ChampionshipManager.Instance?.GetActiveChampionship() is RugbyChampionshipBase rugby) return rugby.GetDeck();
        Log.Info(kNoChampionshipMessage);
        return null;
    }

    public void SaveDeck()
    {
        if (ChampionshipManager.Instance?.GetActiveChampionship() is RugbyChampionshipBase rugby) rugby.SaveDeck();
        else Log.Info(kNoChampionshipMessage);
    }

    // ---- showing ----

    protected override void OnEnable()
    {
        // SetupTeamView hides only the view it is leaving, so all three are hidden here first;
        // Populate then shows just the one for the current tab and page.
        HideContainer(ForwardsView);
        HideContainer(BacksView);
        HideContainer(OtherView);
        if (MenuNavigation != null && !_listening)
        {
            MenuNavigation.OnSquadChanged += OnSquadChangedEvent;
            _listening = true;
        }
        Populate(false);
        EvaluateTrainingTutorial();
        Tutorials.RunUntilSettled();
    }

    /// <summary>
    /// Training is offered once the first match has been entered, after the strategy intro when it is waiting, and
    /// before anyone was trained only from the franchise's second season.
    /// </summary>
    public static void EvaluateTrainingTutorial()
    {
        if (FranchiseTeamManager.CurrentFranchise is not { } franchise) return;
        var log = franchise.Tutorials;
        // The event is written at the end of this method, so once it is in the log later calls
        // stop here and training is offered only once.
        if (log.HasEventFired(TutorialConstants.kTrainingReady)) return;
        if (log.HasEventFired(TutorialConstants.kStrategyIntroReady) && !log.HasEventFired(TutorialConstants.kStrategyIntroSeen)) return;
        if (!log.HasEventFired(TutorialConstants.kPlayPressed)) return;
        // With nobody trained yet, SeasonsPlayed of 0 stops here and 1 goes on. Any other active
        // competition, or none, stops here as well; once training was bought, neither the season
        // nor the competition matters.
        if (!log.HasEventFired(TutorialConstants.kTrainingBought)
            && ChampionshipManager.Instance?.GetActiveChampionship() is not FranchiseLeague { SaveData.SeasonsPlayed: > 0 }) return;
        log.AddEvent(TutorialConstants.kTrainingReady);
        franchise.Save(null);
    }

    protected override void OnDisable()
    {
        if (MenuNavigation != null && _listening) MenuNavigation.OnSquadChanged -= OnSquadChangedEvent;
        _listening = false;
        DropHeld();
        // The deck is saved only when MarkPlayersAsSeen returns true, and the quiet lookup avoids
        // a log line when no competition is active.
        if (GetDeckQuiet() is { } deck && deck.MarkPlayersAsSeen()) SaveDeck();
        // The drag container is static and shared between screens, so it is cleared only while it
        // is still this screen's own host.
        if (ReferenceEquals(DragDropPlayerContainer.DragContainer, DragItem)) DragDropPlayerContainer.DragContainer = null;
        Tutorials.ReverseActive();
    }

    protected override void OnDestroy()
    {
        DestroySlots(_collection);
        DestroySlots(_lineContainers);
        // DestroySlots cannot empty an array, so the field is replaced to drop the references to
        // destroyed slots.
        _lineContainers = [];
    }

    /// <summary>
    /// The same lookup as GetDeck without the log message, for callers that simply do nothing when
    /// there is no deck.
    /// </summary>
    private static Deck? GetDeckQuiet() => ChampionshipManager.Instance?.GetActiveChampionship() is RugbyChampionshipBase rugby ? rugby.GetDeck() : null;

    private static void HideContainer(TeamView view) => view.Container?.SetActive(false);

    public void Populate(bool forceCacheThumbnail)
    {
        ContinueButton?.GameObject.SetActive(MenuNavigation.Flow == MenuNavigation.FlowType.PreMatch);
        // This may move the selected tab from reserves back to the team, so it has to run before
        // the tab is used below.
        ShowGameModeObjects();
        if (GetDeck() is not { } deck) return;
        // Emptying the strip makes RebuildListPlayers see a count mismatch and build fresh slots
        // instead of reusing the old ones.
        DestroySlots(_collection);
        if (CollectionParent != null && CardTemplate != null)
        {
            // Reorders the deck's own collection, which the reserves tab later shows in that
            // order.
            SortBySortValue(deck.Cards);
            RebuildListPlayers(_selectedTab);
        }
        SetupTeamView(_selectedTab, _selectedPage);
        PopulatePlayers(_selectedTab, _selectedPage, forceCacheThumbnail);
        SquadScreens.SetUpDragHost(DragItem, CardTemplate, MenuAssetReferences);
        SquadScreens.SetUpSellArea(TradePlayerArea, CardTemplate, MenuAssetReferences, MenuNavigation, CollectionParent, OtherView.ScrollContainer);
    }

    /// <summary>
    /// Orders by overall, highest first, and writes the result back in place. The sort is stable,
    /// so cards of equal overall keep their order from one call to the next. The ToList copy is
    /// needed because the loop overwrites the collection being sorted.
    /// </summary>
    private static void SortBySortValue(CardCollection cards)
    {
        var sorted = cards.OrderByDescending(c => c.Overall).ToList();
        for (int i = 0; i < sorted.Count; i++) cards[i] = sorted[i];
    }

    /// <summary>
    /// Needs both templates, which the callers check beforehand. Each slot made here carries this
    /// screen's two handlers, which DestroySlots removes again.
    /// </summary>
    private DragDropPlayerContainer NewSlot(Transform parent)
    {
        var slot = SquadScreens.NewSlot(SlotTemplate!, CardTemplate!, parent, MenuAssetReferences);
        if (slot.ToggleButton != null) slot.ToggleButton.Interactable = false;
        slot.OnPlayerTap += OnContainerClick;
        slot.OnPlayerSwapRequest += OnSwapRequest;
        return slot;
    }

    private static void DestroySlots(IList<DragDropPlayerContainer> slots)
    {
        foreach (var slot in slots)
            if (slot.IsAlive())
            {
                // Listeners go first so that a slot on its way out can no longer call this screen.
                // It is also deactivated, so it leaves the view without depending on when the
                // destruction takes effect.
                slot.RemoveAllListeners();
                slot.GameObject.SetActive(false);
                EngineObject.Destroy(slot.GameObject);
            }
        // An array seen as IList<T> reports itself read-only and would throw on Clear. Only the
        // strip's list is emptied here; callers passing the line's array replace it themselves.
        if (!slots.IsReadOnly) slots.Clear();
    }

    /// <summary>
    /// The page counts only on the team tab: Team with Backs gives BacksView, while Bench with
    /// Backs gives OtherView, which bench and reserves share.
    /// </summary>
    public TeamView GetTeamViewConfig(PlayerList tab, PlayerType page) =>
        tab != PlayerList.Team ? OtherView : page == PlayerType.Backs ? BacksView : ForwardsView;

    private void SetupTeamView(PlayerList tab, PlayerType page)
    {
        var view = GetTeamViewConfig(tab, page);
        if (!ReferenceEquals(view, _currentView))
        {
            if (_currentView != null) HideContainer(_currentView);
            _currentView = view;
        }
        // Done even when the view has not changed, because OnEnable hides it while _currentView
        // still points to it.
        view.Container?.SetActive(true);
        _lineOverall = view.Overall;
        _lineBoost = view.Boost;
        _lineWeight = view.Weight;
        // The old line goes even if the view stays the same: bench and reserves share one view but
        // need different slots.
        DestroySlots(_lineContainers);
        _lineContainers = [];
        if (view.PlayerSlots.Count > 0) CreateLine(view.PlayerSlots.Count, null, view.PlayerSlots);
        // Selling is offered only on the reserves tab, and only when the deck is a Franchise.
        TradePlayerContainer?.SetActive(tab == PlayerList.Reserves && GetDeckQuiet() is Franchise);
        // Each set of buttons shows on the opposite page, since it leads to the page not on
        // display: the forwards buttons appear on the backs page and the other way round.
        SetActive(ForwardsButtonObjects, tab == PlayerList.Team && page == PlayerType.Backs);
        SetActive(BacksButtonObjects, tab == PlayerList.Team && page == PlayerType.Forwards);
        SetActive(ButtonTextObjects, tab == PlayerList.Team);
    }

    /// <summary>
    /// Slot i goes under parents[i] where there is one, and otherwise under the shared parent.
    /// </summary>
    private void CreateLine(int count, Transform? parent, List<GameObject>? parents)
    {
        DestroySlots(_lineContainers);
        _lineContainers = new DragDropPlayerContainer[count];
        // Without templates the line becomes empty instead of an array of nulls, so the loops over
        // it have nothing to dereference.
        if (SlotTemplate == null || CardTemplate == null) { _lineContainers = []; return; }
        for (int i = 0; i < count; i++)
            _lineContainers[i] = NewSlot(parents != null && i < parents.Count ? parents[i].Transform : parent!);
    }

    public void PopulatePlayers(PlayerList tab, PlayerType page, bool force)
    {
        // The choice is stored before the deck is looked up, so it holds even when there is no
        // deck to show.
        _selectedTab = tab;
        _selectedPage = page;
        if (GetDeck() is not { } deck) return;
        var squad = deck.Squad;
        switch (tab)
        {
            case PlayerList.Team:
                for (int j = 0; j < _lineContainers.Length; j++)
                {
                    // The shirt number is the squad index plus one. On the backs page the third
                    // slot, j = 2, is index 2 and number 3; on the forwards page the same slot is
                    // kForwardsStart + 2. A squad too short for the index gives an empty place.
                    int index = page == PlayerType.Forwards ? FranchiseSquad.kForwardsStart + j : j;
                    var card = index < squad.Count ? squad[index] : null;
                    var slot = _lineContainers[j];
                    slot.Card?.SetPlayer(card, PlayerCardView.InitialFacing.None, force);
                    // For an empty place only the card view is hidden; the slot stays and keeps
                    // its number.
                    slot.Card?.GameObject.SetActive(card != null);
                    slot.SetSlotType(DragDropPlayerContainer.SlotType.Starter, index + 1);
                }
                // Must follow the loop, because the totals are read from the cards now in the
                // slots.
                ShowTotals(deck);
                break;
            case PlayerList.Bench:
                // SetupTeamView leaves this line empty unless the view has fixed slots, so it is
                // usually built here. A later call with the right count reuses the slots.
                if (_lineContainers.Length != FranchiseSquad.kReservesCount) CreateLine(FranchiseSquad.kReservesCount, OtherView.ScrollContainer?.Transform, null);
                for (int j = 0; j < _lineContainers.Length; j++)
                {
                    int index = FranchiseSquad.kReservesStart + j;
                    _lineContainers[j].Card?.SetPlayer(index < squad.Count ? squad[index] : null, PlayerCardView.InitialFacing.None, force);
                    _lineContainers[j].SetSlotType(DragDropPlayerContainer.SlotType.Bench, index + 1);
                }
                break;
            case PlayerList.Reserves:
                var cards = deck.Cards.Where(c => c != null).ToList();
                EmptyReserves?.SetActive(cards.Count == 0);
                // With no cards the empty line already matches and nothing is built. The loop
                // below runs over the slots, so it also copes when missing templates left the line
                // empty.
                if (_lineContainers.Length != cards.Count) CreateLine(cards.Count, OtherView.ScrollContainer?.Transform, null);
                for (int j = 0; j < _lineContainers.Length; j++)
                {
                    _lineContainers[j].Card?.SetPlayer(cards[j], PlayerCardView.InitialFacing.None, force);
                    _lineContainers[j].SetSlotType(DragDropPlayerContainer.SlotType.Collection, 0);
                }
                break;
        }
    }

    // The shown cards of the forwards or backs page: average overall (halves to even), total weight, line boost.
    private void ShowTotals(Deck deck)
    {
        var squad = deck.Squad;
        float overall = 0f, weight = 0f;
        int shown = 0;
        // Empty places neither add to the sums nor count in the divisor, so a line with gaps is
        // averaged over the cards it has.
        foreach (var slot in _lineContainers)
            if (slot.GetPlayerCard() is { } card)
            {
                overall += card.Overall;
                weight += card.Weight;
                shown++;
            }
        squad.RecalculateAverages();
        // An empty line shows a blank, which also avoids dividing by zero. Two cards of 80 and 85
        // average 82.5 and show as 82; an average of 83.5 shows as 84.
        MatchUIScreens.SetText(_lineOverall, shown == 0 ? "" : LineOverall(overall / shown).ToString(CultureInfo.InvariantCulture));
        MatchUIScreens.SetText(_lineWeight, weight.ToString("0.#", CultureInfo.InvariantCulture));
        float boost = _selectedPage == PlayerType.Forwards ? squad.GetForwardsBoost(deck) : squad.GetBacksBoost(deck);
        // Invariant culture keeps the decimal point the same in every locale: 1.5 reads "+1.5" and
        // 0 reads "+0".
        MatchUIScreens.SetText(_lineBoost, boost.ToString("+0.##", CultureInfo.InvariantCulture));
    }

    /// <summary>A line's average as shown: the nearest whole number, halves to the even one.</summary>
    public static int LineOverall(float average) => (int)MathF.Round(average, MidpointRounding.ToEven);

    /// <summary>
    /// Fills the strip with the cards that are not on the visible line. It depends on the tab and
    /// not on the page, which is why SetSelectedPage does not call it.
    /// </summary>
    private void RebuildListPlayers(PlayerList tab)
    {
        if (GetDeck() is not { } deck) return;
        if (WCCollectionHeader != null && tab != PlayerList.Reserves)
            WCCollectionHeader.Value = Localization.GetOrEmpty(tab == PlayerList.Bench ? "Roster/Starting" : "Roster/Bench");
        var squad = deck.Squad;
        // The team tab lists reserves and bench, the bench tab reserves and starters, and the
        // reserves tab the whole squad. Empty squad places are dropped by OfType below.
        IEnumerable<PlayerCard?> list = tab switch
        {
            PlayerList.Team => deck.Cards.Concat(squad.Skip(FranchiseSquad.kReservesStart).Take(FranchiseSquad.kReservesCount)),
            PlayerList.Bench => deck.Cards.Concat(squad.Take(FranchiseSquad.kLineupSize)),
            _ => squad,
        };
        var cards = list.OfType<PlayerCard>().OrderByDescending(c => c.Overall).ToList();
        // Slots are reused when the count is unchanged and only get new cards; otherwise the strip
        // is rebuilt. If a template or the parent is missing it stays empty, and the loop below
        // does nothing.
        if (_collection.Count != cards.Count)
        {
            DestroySlots(_collection);
            if (CollectionParent != null && SlotTemplate != null && CardTemplate != null)
                foreach (var _ in cards) _collection.Add(NewSlot(CollectionParent.Transform));
        }
        for (int i = 0; i < _collection.Count; i++)
        {
            var card = cards[i];
            var slot = _collection[i];
            slot.Card?.SetPlayer(card, PlayerCardView.InitialFacing.None, false);
            // A negative result means the card is not in the squad. Index 0 becomes a starter
            // numbered 1, while index kLineupSize is the first on the bench, numbered kLineupSize
            // + 1.
            int at = squad.SlotOf(card);
            slot.SetSlotType(at < 0 ? DragDropPlayerContainer.SlotType.Collection
                : at < FranchiseSquad.kLineupSize ? DragDropPlayerContainer.SlotType.Starter : DragDropPlayerContainer.SlotType.Bench, at + 1);
        }
        ApplyFilter(_selectedFilter);
    }

    /// <summary>
    /// Exactly one of the three sets is shown: the franchise set for the franchise league or when
    /// no rugby competition is active, SixNationsObjects for an AustralianLeague, and
    /// WorldCupObjects for the rest.
    /// </summary>
    private void ShowGameModeObjects()
    {
        var active = ChampionshipManager.Instance?.GetActiveChampionship();
        bool tournament = active is RugbyChampionshipBase and not FranchiseLeague;
        bool australian = tournament && active is AustralianLeague;
        SetActive(FranchiseObjects, !tournament);
        SetActive(SixNationsObjects, australian);
        SetActive(WorldCupObjects, tournament && !australian);
        // The reserves tab is not kept in these competitions, so a selection left over from
        // elsewhere falls back to the team and the toggle is set to match.
        if (tournament && !australian && _selectedTab == PlayerList.Reserves)
        {
            _selectedTab = PlayerList.Team;
            WCDefaultTab?.Set(true, true);
        }
    }

    private static void SetActive(List<GameObject> items, bool active)
    {
        foreach (var item in items)
            if (item.IsAlive()) item.SetActive(active);
    }

    // ---- tabs, pages and filter ----

    public void SetSelectedPage(PlayerType pageType)
    {
        // SetupTeamView destroys the line's slots, and the lifted card may sit in one of them, so
        // it is put back first.
        DropHeld();
        SetupTeamView(_selectedTab, pageType);
        PopulatePlayers(_selectedTab, pageType, false);
        ApplyFilter(pageType == PlayerType.Backs ? PlayerFilter.Backs : PlayerFilter.Forwards);
    }

    public void OnPageButtonPressed() => SetSelectedPage(_selectedPage == PlayerType.Forwards ? PlayerType.Backs : PlayerType.Forwards);

    public void OnLineToggleChanged(SimpleToggle toggle)
    {
        // A toggle switching off is ignored, so only the one that was switched on selects a tab.
        if (!toggle.isOn || toggle.Group is not { } group) return;
        // A toggle that is not in the group's list gives -1, which is raised to 0 and so selects
        // the team.
        int index = Math.Max(0, group.m_Toggles.IndexOf(toggle));
        SelectTab((PlayerList)index);
    }

    /// <summary>Shows a tab: its line and the strip of the other cards.</summary>
    public void SelectTab(PlayerList tab)
    {
        DropHeld();
        SetupTeamView(tab, _selectedPage);
        PopulatePlayers(tab, _selectedPage, false);
        RebuildListPlayers(tab);
    }

    public void OnPlayerFilterChanged(SimpleToggle toggle)
    {
        var group = toggle.Group;
        if (group == null) return;
        if (toggle.isOn)
        {
            // The index is looked up only for a toggle going on. One going off matters only when
            // no other is on, which means All; otherwise the toggle that is on decides.
            int index = group.m_Toggles.IndexOf(toggle);
            ApplyFilter(index < 0 ? PlayerFilter.All : (PlayerFilter)index);
        }
        else if (!group.m_Toggles.Any(t => t != null && t.isOn))
        {
            ApplyFilter(PlayerFilter.All);
        }
    }

    /// <summary>
    /// Stores the choice, makes the strip's slots active and updates the two badges that count
    /// newly added starters.
    /// </summary>
    private void ApplyFilter(PlayerFilter filter)
    {
        _selectedFilter = filter;
        foreach (var slot in _collection) slot.GameObject.SetActive(true);
        if (GetDeckQuiet() is not { } deck) return;
        int forwards = 0, backs = 0;
        // Only the starting line-up is counted, and the smaller bound guards against a shorter
        // squad. Two new forwards and no new back show a 2 on the forwards circle and hide the
        // backs circle.
        for (int i = 0; i < Math.Min(deck.Squad.Count, FranchiseSquad.kLineupSize); i++)
            if (deck.Squad[i] is { JustAdded: true })
            {
                if (FranchiseSquad.IsIndexForwardPosition(i)) forwards++;
                else backs++;
            }
        ForwardsCircle?.SetActive(forwards > 0);
        BacksCircle?.SetActive(backs > 0);
        MatchUIScreens.SetText(ForwardsNumber, forwards.ToString(CultureInfo.InvariantCulture));
        MatchUIScreens.SetText(BacksNumber, backs.ToString(CultureInfo.InvariantCulture));
    }

    // ---- opening a card and swapping ----

    public void OnContainerClick(DragDropPlayerContainer player)
    {
        if (PlayerPopup == null || player.GetPlayerCard() == null) return;
        DropHeld();
        // The popup gets its card and navigation before it is shown, so it is complete when it
        // opens.
        PlayerPopup.SetPlayer(player);
        PlayerPopup.MenuNavigation = MenuNavigation;
        MenuNavigation?.PopupShow(PlayerPopup.GameObject);
    }

    /// <summary>
    /// Moves no card itself: it hands both slots to the popup, where the swap is confirmed. A pair
    /// that CanSwapPlayers refuses is ignored.
    /// </summary>
    public void OnSwapRequest(DragDropPlayerContainer target, DragDropPlayerContainer source)
    {
        if (!target.CanSwapPlayers(source) || PlayerPopup == null) return;
        DropHeld();
        PlayerPopup.SetPlayers(target, source);
        PlayerPopup.MenuNavigation = MenuNavigation;
        MenuNavigation?.PopupShow(PlayerPopup.GameObject);
    }

    /// <summary>
    /// Redraws the existing slots without rebuilding them. Totals are refreshed only on the team
    /// tab, since ShowTotals describes a forwards or backs page.
    /// </summary>
    public void OnSquadChangedEvent()
    {
        foreach (var slot in _lineContainers.Concat(_collection))
            if (slot.IsAlive()) slot.Card?.Refresh();
        if (_selectedTab == PlayerList.Team && GetDeckQuiet() is { } deck) ShowTotals(deck);
    }

    // ---- buttons ----

    public void OnAutoButtonPressed()
    {
        // When AutoArrange returns false, nothing is saved or redrawn. Otherwise a full Populate
        // is needed, because cards may have moved between the line and the strip.
        if (Deck.GetActiveDeck() is not { } deck || !deck.AutoArrange(false)) return;
        Deck.SaveActiveDeck();
        Populate(false);
    }

    /// <summary>Turns every shown card to its attributes, or back to their faces when all show them already.</summary>
    public void OnTurnCardsPressed()
    {
        var views = _lineContainers.Concat(_collection).Where(s => s.IsAlive() && s.Card.IsAlive() && s.Card!.GetPlayerCard() != null)
            .Select(s => s.Card!).ToList();
        // One card still showing its face is enough to send all to attributes. With two on
        // attributes and one on its face, only that one turns; the next press turns all three
        // back.
        bool toAttributes = views.Any(v => !v.ShowingAttributes);
        foreach (var view in views)
            if (view.ShowingAttributes != toAttributes) view.RotateCard(toAttributes);
    }

    /// <summary>
    /// Covers starters and bench alike. It returns null instead of an empty list, so callers test
    /// only for null.
    /// </summary>
    public List<PlayerCard>? GetInjuredPlayers() =>
        GetDeckQuiet() is { } deck && deck.Squad.OfType<PlayerCard>().Where(c => c.IsInjured(false)).ToList() is { Count: > 0 } list ? list : null;

    /// <summary>
    /// A card is out of contract at zero or fewer unless its contracts are infinite. As above, null
    /// means there are none.
    /// </summary>
    public List<PlayerCard>? GetOutOfContractPlayers() =>
        GetDeckQuiet() is { } deck && deck.Squad.OfType<PlayerCard>().Where(c => !c.HasInfiniteContracts() && c.Contracts <= 0).ToList() is { Count: > 0 } list
            ? list : null;

    public void OnContinueButtonPressed()
    {
        var injured = GetInjuredPlayers();
        var outOfContract = GetOutOfContractPlayers();
        // Either list alone keeps the user here. Both are passed on, null included, so the popup
        // does not keep names from an earlier attempt.
        if (injured != null || outOfContract != null)
        {
            if (IneligiblePopup == null) return;
            IneligiblePopup.SetInjuredPlayers(injured);
            IneligiblePopup.SetOutOfContractPlayers(outOfContract);
            MenuNavigation?.PopupShow(IneligiblePopup.GameObject);
            return;
        }
        // The online league plays the line-up the user leaves here: it is what the other managers download.
        if (DerirIvav.Championship.ChampionshipManager.Instance?.GetActiveChampionship() is OnlineMode online) online.UploadUserTeam();
        // Runs only the first time, so the usage goal is logged once. EvaluateTrainingTutorial
        // waits for this event before it offers training.
        if (FranchiseTeamManager.CurrentFranchise is { } franchise && !franchise.Tutorials.HasEventFired(TutorialConstants.kPlayPressed))
        {
            Metrics.LogUsageGoal(Metrics.UsageGoal.FTF_EnterMatch);
            franchise.Tutorials.AddEvent(TutorialConstants.kPlayPressed);
            franchise.Save(null);
        }
        if (KitSelectionScreen != null && MenuNavigation != null)
        {
            // With a tournament controller the energy check must pass, or the user stays on this
            // screen; without one the kit screen opens directly.
            if (TournamentController == null || TournamentController.CheckEnergy()) MenuNavigation.NavigateForward(KitSelectionScreen.GameObject);
        }
        else if (TournamentController != null)
        {
            // Without a kit screen the match starts from here, so the pre-match flow is ended
            // before play is requested.
            if (MenuNavigation.Flow == MenuNavigation.FlowType.PreMatch) MenuNavigation?.EndFlow(MenuNavigation.FlowType.PreMatch);
            TournamentController.OnTournamentPlayClicked();
        }
    }

    public void OnQuitButtonPressed()
    {
        if (ChampionshipManager.Instance?.GetActiveChampionship() is FranchiseLeague) return;
        // Asks for confirmation when a popup and navigation are there to show it; otherwise it
        // quits at once.
        if (QuitConfirmPopup != null && MenuNavigation != null) MenuNavigation.PopupShow(QuitConfirmPopup);
        else OnQuitConfirmed();
    }

    public void OnQuitConfirmed()
    {
        // Without a controller nothing happens, not even the return home, because there is no
        // tournament to quit.
        if (TournamentController == null) return;
        TournamentController.OnQuitClick();
        MenuNavigation?.NavigateHome();
    }

    // ---- keys and pad ----

    private bool PopupShowing => MenuNavigation != null && MenuNavigation.GetCurrentPopupName().Length > 0;

    protected override void Update()
    {
        // While a popup is open, its key presses must not lift or drop cards behind it.
        if (PopupShowing) return;
        if (Input.GetKeyDown(KeyCode.Space) || PhysicalControllerRemapper.GetButtonDown(ScriptableControllerMap.ControllerButton.X)) PickOrDrop();
    }

    /// <summary>Space or pad X: lifts the selected card, drops the lifted one on the selected slot, or on itself puts it back.</summary>
    public void PickOrDrop()
    {
        var selected = EventSystem.Current?.CurrentSelectedGameObject?.GetComponentInParent<DragDropPlayerContainer>();
        // The UI selection may lie in a slot of another screen, so only slots this screen made are
        // accepted.
        if (selected == null || !(_lineContainers.Contains(selected) || _collection.Contains(selected))) return;
        if (_heldByKeys == null)
        {
            // An empty slot, or one with dragging disabled, cannot be lifted, though neither is
            // refused here as a target.
            if (!selected.DragDropEnabled || selected.GetPlayerCard() == null) return;
            _heldByKeys = selected;
            selected.PickUpByKeys();
            selected.ShowHighlight(true);
            return;
        }
        // Copied first because DropHeld clears the field, and the lifted slot is still needed as
        // the source of the drop.
        var held = _heldByKeys;
        DropHeld();
        if (!ReferenceEquals(held, selected)) selected.DropFrom(held);
    }

    private void DropHeld()
    {
        // The held slot may have been destroyed meanwhile, so the highlight is touched only while
        // it is alive; the field is cleared either way. Calling this with nothing held is
        // harmless.
        if (_heldByKeys.IsAlive()) _heldByKeys!.ShowHighlight(false);
        _heldByKeys = null;
        if (DragItem.IsAlive() && DragItem!.GameObject.ActiveSelf) DragItem.Hide();
    }
}
