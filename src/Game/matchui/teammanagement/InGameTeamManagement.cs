/*
 * Builds and runs a line-up screen on which two player cards can be exchanged during a match.
 * Populate reads the team into _lineup, starters first and bench after, with _starterCount as the
 * border, then makes the bench cards and the cards of the selected page from it. Mouse, touch and
 * key swaps end in SwapPlayers, which exchanges the two entries in _lineup and on the cards and
 * notes a starter-for-bench pair in _preparedSubstitutions. The team itself is written to only in
 * OnContinueButtonPressed. Team has to be set before Populate, and Awake has to have built the
 * views from the layout's fields.
 */
using System.Globalization;
using Gainline.Engine;
using Gainline.Engine.UI;

namespace DerirIvav;

/// <summary>
/// The in-match team management: the user's starting line-up on a forwards and a backs page with the line's totals,
/// the bench below, each player a card. Dropping one card on another (or Swap in the popup) exchanges the two; a
/// starter and a bench player exchanged is a prepared substitution, handed to the side on Continue and carried out
/// by the rules tree at the next stoppage. Back drops what was prepared here.
/// </summary>
public sealed class InGameTeamManagement : Component, INonTouchKeys
{
    public enum PlayerList { Team = 0, Bench = 1, Reserves = 2 }
    public enum PlayerType { Forwards = 0, Backs = 1 }
    public enum PlayerFilter { Forwards = 0, Backs = 1, All = 2 }

    /// <summary>One page of the line-up: its container, its three totals and one slot object per card.</summary>
    public sealed class TeamView
    {
        public GameObject? Container;
        public Text? Overall, Weight, Boost;
        public GameObject[] PlayerSlots = [];
        public GameObject? ScrollContainer;
    }

    public const string kCardLayout = "ui/match-squad-card";
    public const float kBenchSpacing = 6f;

    public Team? Team;
    public GameMatchUI? MatchUI;
    public Director? Director;
    public InGamePlayerPopup? PlayerPopup;
    public Canvas? TeamManagementCanvas;
    public GameObject? BenchParent;
    public InGameDragPlayerHost? DragItem;
    public TeamView ForwardsView = new(), BacksView = new();
    // A copied screen remaps references held straight in its fields, not inside plain objects: the layout sets the
    // views' parts here and the views are made from them when the screen wakes.
    public GameObject? ForwardsContainer, BacksContainer;
    public Text? ForwardsOverall, ForwardsWeight, ForwardsBoost, BacksOverall, BacksWeight, BacksBoost;
    public GameObject[] ForwardsSlots = [], BacksSlots = [];
    public GameObject[] ForwardsButtonObjects = [], BacksButtonObjects = [];
    public Button? PageButton, ContinueButton, BackButton;
    public Text? PageTitle, RemainingText;
    public string CardLayout = kCardLayout;

    /// <summary>
    /// Taken from Team by Populate, so a later change of Team has no effect here until the next
    /// Populate. Null stands for a missing or dead team and gives an empty line-up.
    /// </summary>
    private Team? _userTeam;
    /// <summary>
    /// Starters fill indices 0 to _starterCount - 1 in the order of the construction's positions,
    /// and the bench follows. Cards hold these same entry objects and are found again by reference,
    /// so replacing an entry here without showing it on its card breaks the link.
    /// </summary>
    private readonly List<InGamePlayerData> _lineup = [];
    private int _starterCount;
    /// <summary>
    /// Pairs made on this screen and not yet given to the team. RemainingSubstitutions already
    /// counts them as used.
    /// </summary>
    private readonly List<(Player Off, Player On)> _preparedSubstitutions = [];
    private PlayerList _selectedTab;
    private PlayerType _selectedPage;
    private PlayerFilter _selectedFilter;
    private TeamView? _currentView;
    private readonly List<InGameDragDropContainer> _lineContainers = [];
    /// <summary>
    /// Runs in step with _lineContainers: the card at index i shows _lineup[_lineSlots[i]]. Add to
    /// and clear both lists together.
    /// </summary>
    private readonly List<int> _lineSlots = [];
    private readonly List<InGameDragDropContainer> _benchContainers = [];
    private Text? _lineOverall, _lineWeight, _lineBoost;
    /// <summary>
    /// The card lifted with Space or pad X, or null when none is lifted. DropHeld clears it before
    /// its card can be destroyed by a page change.
    /// </summary>
    private InGameDragDropContainer? _heldByKeys;
    private readonly NonTouchHelper _nonTouch = new();

    public IReadOnlyList<InGamePlayerData> Lineup => _lineup;
    public int StarterCount => _starterCount;
    public IReadOnlyList<(Player Off, Player On)> PreparedSubstitutions => _preparedSubstitutions;
    public IReadOnlyList<InGameDragDropContainer> LineContainers => _lineContainers;
    public IReadOnlyList<InGameDragDropContainer> BenchContainers => _benchContainers;
    public PlayerType SelectedPage => _selectedPage;
    public TeamView? ActiveTeamView => _currentView;
    public InGameDragDropContainer? HeldByKeys => _heldByKeys;

    protected override void Awake()
    {
        // Without a container the view keeps its empty default, whose PlayerSlots has no elements,
        // so SetUpTeamView makes no cards for that page.
        if (ForwardsContainer.IsAlive())
            ForwardsView = new TeamView { Container = ForwardsContainer, Overall = ForwardsOverall, Weight = ForwardsWeight, Boost = ForwardsBoost, PlayerSlots = ForwardsSlots };
        if (BacksContainer.IsAlive())
            BacksView = new TeamView { Container = BacksContainer, Overall = BacksOverall, Weight = BacksWeight, Boost = BacksBoost, PlayerSlots = BacksSlots };
        if (PageButton.IsAlive()) PageButton!.OnClick.AddListener(OnPageButtonPressed);
        if (ContinueButton.IsAlive()) ContinueButton!.OnClick.AddListener(OnContinueButtonPressed);
        if (BackButton.IsAlive()) BackButton!.OnClick.AddListener(OnBackButtonPressed);
    }

    public void SetVisibility(bool visible)
    {
        MatchUIScreens.SetCanvas(TeamManagementCanvas, visible);
        if (!visible)
        {
            // A card lifted by keys must not stay lifted behind a hidden canvas, or the next press
            // after reopening would count as the drop.
            DropHeld();
            return;
        }
        _nonTouch.AwakeNonTouch(GameObject, FirstCardButton(), isPopup: false, scrollName: null);
        _nonTouch.OnEnableNonTouch(FirstCardButton());
    }

    public bool IsVisible() => MatchUIScreens.IsCanvasVisible(TeamManagementCanvas);

    /// <summary>
    /// Falls back to the Continue button when the page has no cards, so that keys and pad still
    /// have a starting point.
    /// </summary>
    private Button? FirstCardButton() => _lineContainers.Count > 0 ? _lineContainers[0].ToggleButton : ContinueButton;

    /// <summary>
    /// The page alone picks the view; the tab makes no difference to the result.
    /// </summary>
    public TeamView GetTeamViewConfig(PlayerList tab, PlayerType page) => page == PlayerType.Backs ? BacksView : ForwardsView;

    // ---- populate ----

    public void Populate(bool forceCacheThumbnail = false)
    {
        // Both pages are hidden first because SetUpTeamView hides only the view it showed last and
        // then shows one.
        HideContainer(ForwardsView);
        HideContainer(BacksView);
        _userTeam = Team.IsAlive() ? Team : null;
        // Needs _userTeam from the line above, and must come before the cards are made, since they
        // are filled from the new _lineup.
        ResetSubstitutions();
        // Emptying the bench list makes the counts differ in RebuildListPlayers, so a bench with
        // players gets new cards even when its size has not changed.
        ClearCollection();
        RebuildListPlayers();
        PopulatePlayers(_selectedTab, _selectedPage, forceCacheThumbnail);
        if (DragItem.IsAlive())
        {
            // The floating card is made once and kept by the host, so a repeated Populate does not
            // stack up copies.
            if (!DragItem!.DragPlayer.IsAlive()) MakeDragCard(DragItem);
            InGameDragDropContainer.DragContainer = DragItem;
            DragItem!.Hide();
        }
    }

    // The floating card is a card of the same layout that neither takes the pointer nor the keys' focus.
    private void MakeDragCard(InGameDragPlayerHost host)
    {
        var container = NewContainer(host.Transform);
        if (container == null) return;
        // NewContainer has just subscribed this screen to taps and swaps. The floating card must
        // raise neither, so the listeners come off, and the card is handed to the host before its
        // container component is destroyed.
        container.RemoveAllListeners();
        host.DragPlayer = container.Card;
        if (container.ToggleButton.IsAlive()) EngineObject.DestroyImmediate(container.ToggleButton!);
        EngineObject.DestroyImmediate(container);
    }

    private static void HideContainer(TeamView view)
    {
        if (view.Container.IsAlive()) view.Container!.SetActive(false);
    }

    /// <summary>
    /// Makes new entry objects, while cards already on screen still hold the old ones and would be
    /// looked up as -1. Show the bench and the page again afterwards, as Populate does.
    /// </summary>
    public void ResetSubstitutions()
    {
        _preparedSubstitutions.Clear();
        InitilisePlayerLookup();
    }

    private void InitilisePlayerLookup()
    {
        _lineup.Clear();
        _starterCount = 0;
        var team = _userTeam;
        if (team == null) return;
        foreach (var position in team.TeamConstruction?.Positions ?? [])
        {
            // A position with nobody in it still gets an entry with a null player. Leaving it out
            // would shift the later starters away from the position indices that PageSlots relies
            // on.
            var player = team.ActivePlayers.GetValueOrDefault(PlayerPositionExtensions.GetPositionIndex(position.PositionValue, position.SideValue));
            _lineup.Add(Entry(team, player));
        }
        _starterCount = _lineup.Count;
        // Bench players keep their roster order within two groups, preferred forwards first. A
        // roster of back A, forward B, forward C gives B, C, A. A player without PlayerData fails
        // the first test and passes the second, so he lands in the second group exactly once.
        var bench = team.Players.Where(p => p.IsAlive() && team.SubPlayers.Contains(p)).ToList();
        foreach (var player in bench.Where(p => p.PlayerData?.PreferredPosition.IsForwardPosition() == true)) _lineup.Add(Entry(team, player));
        foreach (var player in bench.Where(p => p.PlayerData?.PreferredPosition.IsForwardPosition() != true)) _lineup.Add(Entry(team, player));
    }

    private static InGamePlayerData Entry(Team team, Player? player)
    {
        // Pairs handed over earlier but still waiting in the team's list count as well. Those
        // players still stand in their old places here, and the mark keeps them from being swapped
        // a second time.
        bool substituted = player != null && (team.DisabledPlayers.Contains(player)
            || team.PreparedSubstitutions.Exists(pair => ReferenceEquals(pair.Item1, player) || ReferenceEquals(pair.Item2, player)));
        return new InGamePlayerData(player, substituted);
    }

    /// <summary>Whether line-up slot <paramref name="slot"/> is a starting place.</summary>
    public bool IsStarterSlot(int slot) => slot >= 0 && slot < _starterCount;

    /// <summary>The starting slots a page shows, in line-up order: forwards by the construction's forward positions.</summary>
    public List<int> PageSlots(PlayerType page)
    {
        var slots = new List<int>();
        var positions = _userTeam?.TeamConstruction?.Positions ?? [];
        for (int i = 0; i < _starterCount && i < positions.Length; i++)
            if (positions[i].PositionValue.IsForwardPosition() == (page == PlayerType.Forwards)) slots.Add(i);
        return slots;
    }

    /// <summary>
    /// Returns null when the layout does not load or its root lacks the container component; in the
    /// second case the copy is removed again. Callers stop at the first null, since the next card
    /// would come from the same layout.
    /// </summary>
    private InGameDragDropContainer? NewContainer(Transform parent)
    {
        var layout = UITemplate.Load(CardLayout);
        if (layout == null) return null;
        var copy = layout.Instantiate(parent);
        copy.SetActive(true);
        var container = copy.GetComponent<InGameDragDropContainer>();
        if (container == null)
        {
            Log.Error($"{CardLayout}: the root needs an InGameDragDropContainer");
            EngineObject.Destroy(copy);
            return null;
        }
        container.OnPlayerTap += OnContainerClick;
        container.OnPlayerSwapRequest += OnSwapRequest;
        return container;
    }

    private static void DestroyContainer(InGameDragDropContainer container)
    {
        if (!container.IsAlive()) return;
        container.RemoveAllListeners();
        // Switched off before Destroy so that the card is out of sight and out of use at once,
        // whenever the destruction itself takes place.
        container.GameObject.SetActive(false);
        EngineObject.Destroy(container.GameObject);
    }

    private void ClearCollection()
    {
        foreach (var container in _benchContainers) DestroyContainer(container);
        _benchContainers.Clear();
    }

    private void RebuildListPlayers()
    {
        if (!BenchParent.IsAlive()) return;
        var entries = _lineup.Skip(_starterCount).ToList();
        // Cards are kept and only refilled when their number already fits the bench.
        if (entries.Count != _benchContainers.Count)
        {
            ClearCollection();
            for (int i = 0; i < entries.Count; i++)
            {
                var container = NewContainer(BenchParent!.Transform);
                if (container == null) break;
                Place(container, i);
                _benchContainers.Add(container);
            }
        }
        // Counts the containers rather than the entries: if a card could not be made there are
        // fewer containers, and entries[i] still stays in range.
        for (int i = 0; i < _benchContainers.Count; i++) Show(_benchContainers[i], entries[i], RugbyConstants.SlotType.Bench);
        FilterPlayerList(_selectedFilter);
    }

    // Cards sit side by side from the left of their slot row.
    private static void Place(InGameDragDropContainer container, int index)
    {
        var rect = container.GetComponent<RectTransform>();
        if (rect == null) return;
        rect.AnchorMin = rect.AnchorMax = new System.Numerics.Vector2(0f, 1f);
        rect.Pivot = new System.Numerics.Vector2(0f, 1f);
        // With a card 120 wide and the spacing of 6, indices 0, 1 and 2 land at x = 0, 126 and
        // 252.
        rect.AnchoredPosition = new System.Numerics.Vector2(index * (rect.SizeDelta.X + kBenchSpacing), 0f);
    }

    private static void Show(InGameDragDropContainer container, InGamePlayerData entry, RugbyConstants.SlotType slotType)
    {
        var card = container.Card;
        if (card == null) return;
        card.SetPlayer(entry);
        card.SetSlotType(slotType, entry.Data?.ShirtNumber ?? 0);
        card.RefreshThumbnail();
    }

    public void FilterPlayerList(PlayerFilter filter)
    {
        foreach (var container in _benchContainers)
            if (container.IsAlive()) container.GameObject.SetActive(true);
        _selectedFilter = filter;
    }

    public void PopulatePlayers(PlayerList listType, PlayerType playerType, bool forceCacheThumbnail = false)
    {
        // The view's texts and _selectedPage must both be set before PopulateStarters, because
        // RefreshTotals writes to those texts and picks the boost by the selected page.
        SetUpTeamView(listType, playerType);
        _selectedTab = listType;
        _selectedPage = playerType;
        if (listType == PlayerList.Team) PopulateStarters();
    }

    private void SetUpTeamView(PlayerList tab, PlayerType page)
    {
        var view = GetTeamViewConfig(tab, page);
        if (_currentView != null && !ReferenceEquals(_currentView, view)) HideContainer(_currentView);
        _currentView = view;
        if (view.Container.IsAlive()) view.Container!.SetActive(true);
        (_lineOverall, _lineWeight, _lineBoost) = (view.Overall, view.Weight, view.Boost);
        foreach (var container in _lineContainers) DestroyContainer(container);
        _lineContainers.Clear();
        _lineSlots.Clear();
        var slots = PageSlots(page);
        for (int i = 0; i < view.PlayerSlots.Length && i < slots.Count; i++)
        {
            // A dead slot object drops its own starter and does not shift the rest. With slots 0,
            // 1, 3 and the middle object gone, _lineSlots becomes 0, 3 and the second card shows
            // line-up entry 3.
            if (!view.PlayerSlots[i].IsAlive()) continue;
            var container = NewContainer(view.PlayerSlots[i].Transform);
            if (container == null) break;
            Place(container, 0);
            _lineContainers.Add(container);
            _lineSlots.Add(slots[i]);
        }
        // Objects named for a page show only while the other page is up.
        foreach (var o in ForwardsButtonObjects)
            if (o.IsAlive()) o.SetActive(page == PlayerType.Backs);
        foreach (var o in BacksButtonObjects)
            if (o.IsAlive()) o.SetActive(page == PlayerType.Forwards);
        MatchUIScreens.SetText(PageTitle, Localization.Get(page == PlayerType.Backs ? "TeamManagement/Backs" : "TeamManagement/Forwards"));
        // The focus may have been on a card just destroyed, so it moves to the new page's first
        // card. While the screen is hidden this is left to SetVisibility.
        if (IsVisible())
        {
            _nonTouch.AwakeNonTouch(GameObject, FirstCardButton(), isPopup: false, scrollName: null);
            _nonTouch.OnEnableNonTouch(FirstCardButton());
        }
    }

    private void PopulateStarters()
    {
        for (int i = 0; i < _lineContainers.Count; i++) Show(_lineContainers[i], _lineup[_lineSlots[i]], RugbyConstants.SlotType.Starter);
        RefreshTotals();
        RefreshRemaining();
    }

    /// <summary>Mean rating (halves to even), summed weight and the line's boost of the shown page.</summary>
    public void RefreshTotals()
    {
        int n = 0;
        float rating = 0f, weight = 0f;
        // Reads the cards, not _lineup, so they must be filled first. A card without player data
        // adds nothing and is left out of the mean.
        foreach (var container in _lineContainers)
        {
            if (container.Card?.GetPlayer()?.Data is not { } data) continue;
            n++;
            rating += data.GetKeyAttributesRating();
            weight += data.Weight;
        }
        MatchUIScreens.SetText(_lineOverall, FormatOverall(n, rating));
        MatchUIScreens.SetText(_lineWeight, weight.ToString("0.#", CultureInfo.InvariantCulture));
        var teamData = _userTeam?.TeamData;
        float boost = teamData == null ? 0f : _selectedPage == PlayerType.Backs ? teamData.BacksBoost : teamData.ForwardsBoost;
        // Shows the sign in every case: 2.5 becomes +2.5, -1.5 stays -1.5 and zero becomes +0.
        MatchUIScreens.SetText(_lineBoost, boost.ToString("+0.##;-0.##;+0", CultureInfo.InvariantCulture));
        Log.Info($"Totals: Count {n} weight {weight} ovr {rating}");
    }

    /// <summary>
    /// A sum of 161 over 2 players is 80.5 and gives 80, while 163 is 81.5 and gives 82. With no
    /// players the text is empty, as dividing by zero would give no number.
    /// </summary>
    public static string FormatOverall(int count, float ratingSum) =>
        count == 0 ? "" : Math.Round(ratingSum / count, MidpointRounding.ToEven).ToString("0", CultureInfo.InvariantCulture);

    /// <summary>Substitutions the side may still make, less those prepared here.</summary>
    public int RemainingSubstitutions => _userTeam.IsAlive() ? _userTeam!.RemainingSubstitutionCount - _preparedSubstitutions.Count : 0;

    // Union rules set no limit; a count in the billions would read as a fault.
    private void RefreshRemaining() =>
        MatchUIScreens.SetText(RemainingText, RemainingSubstitutions >= kUnlimited
            ? Localization.Get("TeamManagement/NoLimit")
            : Localization.Format("TeamManagement/Remaining", Math.Max(0, RemainingSubstitutions)));

    /// <summary>
    /// A threshold instead of one exact value, because prepared pairs are subtracted from the count
    /// before the comparison.
    /// </summary>
    private const int kUnlimited = 1000;

    // ---- swaps ----

    public int FindPlayerIndex(InGamePlayerData? player) => player == null ? -1 : _lineup.FindIndex(e => ReferenceEquals(e, player));

    /// <summary>
    /// Works on entries, not on positions. Substituted blocks both halves of a pair, so a player
    /// can be in only one prepared substitution.
    /// </summary>
    public bool CanSwapPlayers(InGamePlayerData? player1, InGamePlayerData? player2) =>
        player1 != null && player2 != null && !ReferenceEquals(player1, player2) && !player1.Substituted && !player2.Substituted;

    /// <summary>Why the two cards cannot be exchanged, or null when they can.</summary>
    public string? SwapRefusal(InGameDragDropContainer? target, InGameDragDropContainer? source)
    {
        var a = target?.Card?.GetPlayer();
        var b = source?.Card?.GetPlayer();
        if (ReferenceEquals(target, source) || !CanSwapPlayers(a, b)) return Localization.Get("TeamManagement/AlreadySwapped");
        bool aStarter = IsStarterSlot(FindPlayerIndex(a)), bStarter = IsStarterSlot(FindPlayerIndex(b));
        // Two bench players exchanged would record a pair the side cannot carry out.
        if (!aStarter && !bStarter) return Localization.Get("TeamManagement/BenchToBench");
        // Only a starter-for-bench swap uses up a substitution. Two starters may still change
        // places when none remain.
        if (aStarter != bStarter && RemainingSubstitutions <= 0) return Localization.Format("TeamManagement/Remaining", 0);
        return null;
    }

    public void OnSwapRequest(InGameDragDropContainer target, InGameDragDropContainer source)
    {
        if (!target.IsAlive() || !source.IsAlive() || ReferenceEquals(target, source)) return;
        if (!CanSwapPlayers(target.Card?.GetPlayer(), source.Card?.GetPlayer()))
        {
            Log.Info("Swap refused: one of the two has been swapped already.");
            return;
        }
        if (PlayerPopup.IsAlive())
        {
            // With a popup the swap is only proposed here, and the line-up does not change in this
            // method. Without one it is carried out directly below.
            PlayerPopup!.SetPlayers(target, source);
            if (MatchUI.IsAlive()) MatchUI!.ShowHideOverlay(GameMatchUI.kPlayerPopup, true);
            else PlayerPopup.SetVisibility(true);
            return;
        }
        if (SwapRefusal(target, source) == null) SwapPlayers(target, source);
    }

    public void SwapPlayers(InGameDragDropContainer target, InGameDragDropContainer source)
    {
        // Checked again here because the method is public and can be reached without
        // OnSwapRequest.
        if (SwapRefusal(target, source) is { } refusal)
        {
            Log.Info($"Swap refused: {refusal}");
            return;
        }
        var targetEntry = target.Card!.GetPlayer()!;
        var sourceEntry = source.Card!.GetPlayer()!;
        int t = FindPlayerIndex(targetEntry), s = FindPlayerIndex(sourceEntry);
        // Puts the starting slot first whichever way the card was dragged. With 15 starters,
        // target 17 and source 3 give first = 3 and second = 17. Two starters at 2 and 9 stay in
        // that order.
        int first = IsStarterSlot(t) ? t : s, second = IsStarterSlot(t) ? s : t;
        if (first < 0 || second < 0) return;
        var firstEntry = _lineup[first];
        var secondEntry = _lineup[second];
        (_lineup[first], _lineup[second]) = (secondEntry, firstEntry);
        // The second slot is on the bench only in a starter-for-bench swap, and then firstEntry is
        // the one going off. An empty place has no player to pair, so the cards still change but
        // nothing is recorded.
        if (!IsStarterSlot(second) && firstEntry.Player.IsAlive() && secondEntry.Player.IsAlive())
        {
            firstEntry.Substituted = secondEntry.Substituted = true;
            _preparedSubstitutions.Add((firstEntry.Player!, secondEntry.Player!));
        }
        // The cards must follow the exchange in _lineup, so that looking up a card's entry still
        // yields that card's own slot. RefreshTotals below also reads the cards.
        target.Card.SetPlayer(sourceEntry);
        target.Card.RefreshThumbnail();
        source.Card.SetPlayer(targetEntry);
        source.Card.RefreshThumbnail();
        RefreshTotals();
        RefreshRemaining();
    }

    public void OnContainerClick(InGameDragDropContainer container)
    {
        if (!PlayerPopup.IsAlive()) return;
        // A null source opens the popup for one player, with no swap proposed.
        PlayerPopup!.SetPlayers(container, null);
        if (MatchUI.IsAlive()) MatchUI!.ShowHideOverlay(GameMatchUI.kPlayerPopup, true);
        else PlayerPopup.SetVisibility(true);
    }

    public void OnSquadChangedEvent()
    {
        // Redraws the cards with the entries they hold; the line-up is not read from the team
        // again.
        foreach (var c in _lineContainers.Concat(_benchContainers)) c.Card?.Refresh();
        RefreshTotals();
    }

    // ---- pages and leaving ----

    public void OnPageButtonPressed() => SetSelectedPage(_selectedPage == PlayerType.Backs ? PlayerType.Forwards : PlayerType.Backs);

    public void SetSelectedPage(PlayerType page)
    {
        // Comes first because SetUpTeamView destroys the page's cards, and the lifted one may be
        // among them. Swaps already made survive the change of page, since _lineup is not rebuilt.
        DropHeld();
        SetUpTeamView(_selectedTab, page);
        _selectedPage = page;
        if (_selectedTab == PlayerList.Team) PopulateStarters();
        FilterPlayerList(page == PlayerType.Backs ? PlayerFilter.Backs : PlayerFilter.Forwards);
    }

    public void OnContinueButtonPressed()
    {
        // Appends to what the team already has waiting. The list is cleared straight afterwards so
        // that pressing Continue again does not hand over the same pairs twice.
        if (_userTeam.IsAlive() && _preparedSubstitutions.Count > 0) _userTeam!.PreparedSubstitutions.AddRange(_preparedSubstitutions.Select(p => (p.Off, p.On)));
        _preparedSubstitutions.Clear();
        BackToPause();
    }

    /// <summary>
    /// Gives the team nothing. The prepared pairs stay in the list until ResetSubstitutions, which
    /// Populate calls, clears them.
    /// </summary>
    public void OnBackButtonPressed() => BackToPause();

    private void BackToPause()
    {
        DropHeld();
        // Without a match UI only the lifted card is let go, and the screen stays up.
        if (!MatchUI.IsAlive()) return;
        MatchUI!.ShowHideOverlay(GameMatchUI.kPlayerPopup, false);
        MatchUI.ShowHideOverlay(GameMatchUI.kTeamManagement, false);
        MatchUI.ShowHideOverlay(GameMatchUI.kPause, true);
    }

    // ---- keys and pad ----

    private bool PopupShowing => PlayerPopup.IsAlive() && PlayerPopup!.IsVisible();

    protected override void Update()
    {
        // While the popup is up its keys must not also move the focus or lift cards on the screen
        // behind it.
        if (!IsVisible() || PopupShowing) return;
        _nonTouch.UpdateNonTouch();
        if (Input.GetKeyDown(KeyCode.Space) || PhysicalControllerRemapper.GetButtonDown(ScriptableControllerMap.ControllerButton.X)) PickOrDrop();
    }

    public void OnNonTouchKeyPressed(Button button, NonTouchKeyDirection direction)
    {
    }

    /// <summary>Space or pad X: lifts the selected card, or drops the lifted one on the selected card.</summary>
    public void PickOrDrop()
    {
        var selected = EventSystem.Current?.CurrentSelectedGameObject?.GetComponentInParent<InGameDragDropContainer>();
        // The selection may be a button or belong to another screen; only cards in this screen's
        // two lists can be lifted or dropped on.
        if (selected == null || !_lineContainers.Concat(_benchContainers).Contains(selected)) return;
        if (_heldByKeys == null)
        {
            _heldByKeys = selected;
            selected.PickUpByKeys();
            if (selected.Highlight.IsAlive()) selected.Highlight!.SetActive(true);
            return;
        }
        // Kept in a local because DropHeld clears the field. Pressing twice on the same card just
        // puts it back.
        var held = _heldByKeys;
        DropHeld();
        if (!ReferenceEquals(held, selected)) selected.DropFrom(held);
    }

    public void CancelHeld() => DropHeld();

    /// <summary>
    /// May be called with nothing lifted. The field is cleared even if the card has been destroyed
    /// meanwhile, and the floating card is hidden as well.
    /// </summary>
    private void DropHeld()
    {
        if (_heldByKeys.IsAlive() && _heldByKeys!.Highlight.IsAlive()) _heldByKeys.Highlight!.SetActive(false);
        _heldByKeys = null;
        if (DragItem.IsAlive()) DragItem!.Hide();
    }

    protected override void OnDestroy()
    {
        foreach (var c in _lineContainers.Concat(_benchContainers)) DestroyContainer(c);
        _lineContainers.Clear();
        _benchContainers.Clear();
        // The drag host is static and shared, so it is cleared only if it is still this screen's
        // own; another screen may have set its host since.
        if (ReferenceEquals(InGameDragDropContainer.DragContainer, DragItem)) InGameDragDropContainer.DragContainer = null;
    }
}
