/*
 * Shows one card of the active championship's deck and, once a second card is chosen, compares the
 * two. Populate sorts the deck, fills the strip through RebuildListPlayers and prepares the drag
 * item and the compare area. SetPlayer, SetComparisonPlayer, RefreshPlayer and the swap all end in
 * SetPlayers, which stores both cards and redraws the views, the heal offer and the statistics
 * from them. The strip hides the card on show, so it has to be filtered again after that card
 * changes. OnEnable subscribes to squad changes and OnDisable undoes it.
 */
using System.Globalization;
using DerirIvav.Championship;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;

namespace DerirIvav;

/// <summary>
/// The full page of one card: the card large (in the franchise a training view), its squad number, its career
/// statistics, its injury and the heal offer, captain, rename, auto and swap, and a strip of the other cards, one of
/// which dragged onto the compare area is set beside it with every statistic coloured better or worse.
/// </summary>
public sealed class PlayerDetails : Component
{
    /// <summary>
    /// The numeric values are used: OnLineToggleChanged casts a toggle's index in its group to this
    /// type, so the tab toggles must stand in the order Team, Bench, Reserves.
    /// </summary>
    public enum PlayerList { Team = 0, Bench = 1, Reserves = 2 }
    public enum PlayerType { Forwards = 0, Backs = 1 }
    public enum PlayerFilter { Forwards = 0, Backs = 1, All = 2 }

    public const string kMenuName = "PlayerDetails";
    public const string kInjuredGamesKey = "PlayerDetails/InjuredGames";
    private const string kNoChampionshipMessage = "Active Championship doesn't seem to be set.";

    public MenuNavigation? MenuNavigation;
    public MenuAssetReferences? MenuAssetReferences;
    public GameObject? CollectionParent;
    public DragDropPlayerContainer? SlotTemplate;
    public PlayerCardView? CardTemplate;
    // The large card: in the franchise a training view.
    public PlayerCardView? DetailsCardTemplate;
    public DragPlayerHost? DragItem;
    /// <summary>
    /// Views handed the first and the second card on each SetPlayers. Populate adds the compare
    /// area's own view to the second list, and while that list is empty the page stays in its
    /// single-card layout.
    /// </summary>
    public List<PlayerCardView> PlayerInfo = [], SecondPlayerInfo = [];
    public GameObject? DetailsCardParent;
    // Where a strip card is dropped to be compared.
    public ComparePlayerArea? CompareCardArea;
    /// <summary>
    /// One bar per attribute, filled by Compare only when both cards are present.
    /// </summary>
    public PlayerInfoPopup.CompareAttributeBar TackleSkill = new(), Speed = new(), Technique = new(), Power = new(), Stamina = new(), Kicking = new(), Mental = new();
    public Color NeutralColour = new(0.2f, 0.27f, 0.35f), BetterColour = new(0.13f, 0.55f, 0.27f), WorseColour = new(0.7f, 0.17f, 0.17f);
    public Text? MatchesPlayed, MatchesWon, MatchesDrawn, PointsScored, TriesScored, DropGoalsScored, PenaltiesScored, ConversionsScored,
        PenaltySuccess, ConversionSuccess, Tackles, BallCarried;
    public Image? MatchesPlayedBackground, MatchesWonBackground, MatchesDrawnBackground, PointsScoredBackground, TriesScoredBackground,
        DropGoalsScoredBackground, PenaltiesScoredBackground, ConversionsScoredBackground, PenaltySuccessBackground, ConversionSuccessBackground,
        TacklesBackground, BallCarriedBackground;
    /// <summary>
    /// SetPlayers shows either the two-player or the single-player group, never both. The training
    /// group needs the single layout and training enabled.
    /// </summary>
    public List<GameObject> TwoPlayerObjects = [], SinglePlayerObjects = [], TrainingObjects = [];
    public GameObject? HealContainer;
    public Text? InjuredMatches, HealCost;
    public Button? HealButton;
    public RenamePlayerPopup? RenamePopup;
    public GameObject? NotEnoughCurrencyPopup;
    public GameObject? SquadContainer;
    public Image? SquadBackground;
    public Text? SquadNumber;
    /// <summary>
    /// Number and background colours for a card in the starting lineup. The pair below serves squad
    /// slots after the lineup.
    /// </summary>
    public Color StartingBackgroundColour = new(0.96f, 0.77f, 0.09f), StartingTextColour = new(0.106f, 0.141f, 0.188f);
    public Color BenchBackgroundColour = new(0.2f, 0.27f, 0.35f), BenchTextColour = new(0.95f, 0.96f, 0.97f);
    public List<GameObject> FranchiseObjects = [], WorldCupObjects = [];
    public SimpleToggle? WCDefaultTab;

    private PlayerList _selectedTab;
    private PlayerType _selectedPage;
    private PlayerFilter _selectedFilter;
    /// <summary>
    /// The card on show and the one set beside it. SetPlayers is the only place that assigns them,
    /// so what is drawn and what is stored change together.
    /// </summary>
    private PlayerCard? _detailsPlayer, _comparePlayer;
    private PlayerCardView? _detailsCard;
    private readonly List<DragDropPlayerContainer> _strip = [];
    /// <summary>
    /// Set once the compare area has been prepared. Populate runs many times, and without this flag
    /// each run would subscribe SetComparisonPlayer to the area again.
    /// </summary>
    private bool _compareBound;

    public PlayerCard? DetailsPlayer => _detailsPlayer;
    public PlayerCard? ComparePlayer => _comparePlayer;
    public PlayerCardView? DetailsCard => _detailsCard;
    public PlayerList SelectedTab => _selectedTab;
    public IReadOnlyList<DragDropPlayerContainer> Strip => _strip;

    protected override void OnEnable()
    {
        if (MenuNavigation != null) MenuNavigation.OnSquadChanged += OnSquadChangedEvent;
        // Populate comes first because it empties the compare area; RefreshPlayer at the end puts
        // the stored cards back on the page.
        Populate(false);
        ShowGameModeObjects();
        RefreshPlayer();
    }

    protected override void OnDisable()
    {
        if (MenuNavigation != null) MenuNavigation.OnSquadChanged -= OnSquadChangedEvent;
        // Cards are marked as seen on the way out, not while the strip is on show, and the deck is
        // saved only when MarkPlayersAsSeen returns true.
        if (ChampionshipManager.Instance?.GetActiveChampionship() is RugbyChampionshipBase rugby && rugby.GetDeck() is { } deck && deck.MarkPlayersAsSeen())
            SaveDeck();
        // DragContainer is static and shared, so it is released only while it still holds this
        // page's item. Clearing it blindly could take away one that another owner has set since.
        if (ReferenceEquals(DragDropPlayerContainer.DragContainer, DragItem)) DragDropPlayerContainer.DragContainer = null;
    }

    protected override void OnDestroy() => DestroySlots();

    /// <summary>
    /// Returns null after a log line when no rugby championship is active. Callers must treat that
    /// as nothing to do.
    /// </summary>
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

    public static bool IsTrainingEnabled() => TrainingPlayerView.IsTrainingEnabled();

    private void ShowGameModeObjects()
    {
        var active = ChampionshipManager.Instance?.GetActiveChampionship();
        // Any rugby championship other than the franchise league counts as a tournament. With no
        // active championship this is false, so the franchise objects show.
        bool tournament = active is RugbyChampionshipBase and not FranchiseLeague;
        SetActive(FranchiseObjects, !tournament);
        SetActive(WorldCupObjects, tournament);
        // The Reserves tab is not kept in a tournament. The selection falls back to Team, and the
        // strip, which Populate may already have filled for Reserves, is rebuilt.
        if (tournament && _selectedTab == PlayerList.Reserves)
        {
            _selectedTab = PlayerList.Team;
            WCDefaultTab?.Set(true, true);
            RebuildListPlayers(_selectedTab);
        }
    }

    public void Populate(bool forceCacheThumbnail)
    {
        // Without a deck the method stops here and leaves the old strip, drag item and compare
        // area as they were.
        if (GetDeck() is not { } deck) return;
        DestroySlots();
        if (CollectionParent != null && CardTemplate != null)
        {
            // The order is written back into the deck's own list, so the deck itself is reordered,
            // not just the strip. ToList finishes the sort before the first write, which would
            // otherwise change the list being read. The sort is stable: ratings 70, 85, 70 become
            // 85 and then the two 70s in their earlier order.
            var sorted = deck.Cards.OrderByDescending(c => c.Overall).ToList();
            for (int i = 0; i < sorted.Count; i++) deck.Cards[i] = sorted[i];
            RebuildListPlayers(_selectedTab);
        }
        if (DragItem != null)
        {
            // The dragged card view is made once and then reused by later calls.
            if (DragItem.DragPlayer == null && CardTemplate != null)
            {
                var view = NewCardView(CardTemplate, DragItem.Transform);
                // The dragged copy follows the pointer. With raycasts left on, it could catch the
                // drop meant for the compare area beneath it.
                foreach (var graphic in view.GetComponentsInChildren<Graphic>(includeInactive: true)) graphic.RaycastTarget = false;
                DragItem.DragPlayer = view;
                DragItem.GameObject.SetActive(false);
            }
            DragDropPlayerContainer.DragContainer = DragItem;
        }
        if (CompareCardArea != null && !_compareBound)
        {
            _compareBound = true;
            // A view already assigned to the area is kept; one is built from the card template
            // only when there is none.
            if (!CompareCardArea.ComparePlayer.IsAlive() && CardTemplate != null)
            {
                CompareCardArea.ComparePlayer = NewCardView(CardTemplate, CompareCardArea.Transform);
                // Under the area's squad number.
                CompareCardArea.SquadContainer?.Transform.SetAsLastSibling();
            }
            // The compared card shows in the area itself.
            if (CompareCardArea.ComparePlayer is { } view && !SecondPlayerInfo.Contains(view)) SecondPlayerInfo.Add(view);
            CompareCardArea.ComparisonChanged += SetComparisonPlayer;
        }
        // Starts the area empty. OnEnable and OnAutoButtonPressed call RefreshPlayer afterwards,
        // which fills it again from _comparePlayer.
        ShowCompareArea(null);
    }

    private void ShowCompareArea(PlayerCard? card) => CompareCardArea?.SetPlayer(card);

    /// <summary>
    /// Copies the template's whole object under the parent. The asset references are set before the
    /// copy is activated, so with an inactive template they are in place by the time the view is
    /// enabled.
    /// </summary>
    private PlayerCardView NewCardView(PlayerCardView template, Transform parent)
    {
        var copy = EngineObject.Instantiate(template.GameObject, parent);
        copy.Name = "Card";
        var view = copy.GetComponent<PlayerCardView>()!;
        view.MenuAssetReferences = MenuAssetReferences;
        view.SetNewPlayerIndicatorEnabled(true);
        copy.SetActive(true);
        return view;
    }

    private void DestroySlots()
    {
        // A slot may have been destroyed along with its parent while the list still refers to it,
        // hence the alive test. Clearing the list brings the count to zero, which makes
        // RebuildListPlayers create new slots for any cards it finds.
        foreach (var slot in _strip)
            if (slot.IsAlive()) EngineObject.Destroy(slot.GameObject);
        _strip.Clear();
    }

    // ---- the shown card ----

    public void SetPlayer(PlayerCard? selectedPlayer)
    {
        // A null card is ignored, so the page keeps what it was showing.
        if (selectedPlayer == null) return;
        var page = selectedPlayer.Position.IsForwardPosition() ? PlayerType.Forwards : PlayerType.Backs;
        _selectedPage = page;
        _selectedFilter = page == PlayerType.Forwards ? PlayerFilter.Forwards : PlayerFilter.Backs;
        ShowSquadNumber(selectedPlayer);
        // Drops any comparison along with the old card. This must come before ApplyFilter, which
        // hides the strip card that matches _detailsPlayer.
        SetPlayers(selectedPlayer, null);
        ApplyFilter();
    }

    /// <summary>
    /// Runs through ComparisonChanged and also by direct call, as from the compare scene, so it
    /// hands the card to the area itself. Null ends the comparison and brings back the single
    /// layout.
    /// </summary>
    public void SetComparisonPlayer(PlayerCard? secondPlayer)
    {
        SetPlayers(_detailsPlayer, secondPlayer);
        ShowCompareArea(secondPlayer);
    }

    public void RefreshPlayer()
    {
        SetPlayers(_detailsPlayer, _comparePlayer);
        ShowCompareArea(_comparePlayer);
    }

    public void RefreshAll()
    {
        RefreshPlayer();
        Populate(false);
    }

    private void SetPlayers(PlayerCard? first, PlayerCard? second)
    {
        _detailsPlayer = first;
        _comparePlayer = second;
        foreach (var view in PlayerInfo)
            if (view.IsAlive()) view.SetPlayer(first, PlayerCardView.InitialFacing.None, false);
        // The large card is created on the first non-null card and reused from then on. A null
        // first card leaves it with its last content.
        if (first != null)
        {
            if (!_detailsCard.IsAlive() && DetailsCardParent != null && (DetailsCardTemplate ?? CardTemplate) is { } template)
            {
                _detailsCard = NewCardView(template, DetailsCardParent.Transform);
                _detailsCard.SetNewPlayerIndicatorEnabled(false);
            }
            if (_detailsCard.IsAlive())
            {
                _detailsCard!.GameObject.SetActive(true);
                _detailsCard.SetPlayer(first, PlayerCardView.InitialFacing.None, false);
            }
        }
        // Stays false unless both cards are present and there is a view for the second one. The
        // layout switches below all follow this flag.
        bool two = false;
        if (SecondPlayerInfo.Count > 0)
        {
            foreach (var view in SecondPlayerInfo)
                if (view.IsAlive()) view.SetPlayer(second, PlayerCardView.InitialFacing.None, false);
            if (first != null && second != null)
            {
                Compare(first, second);
                two = true;
            }
        }
        SetActive(TwoPlayerObjects, two);
        SetActive(SinglePlayerObjects, !two);
        // The compare bars take the place of the large card's attribute rows.
        if (_detailsCard.IsAlive())
            foreach (var row in _detailsCard!.Transform.Children)
                if (row.GameObject.Name.StartsWith(TrainingPlayerView.kRowPrefix, StringComparison.Ordinal)) row.GameObject.SetActive(!two);
        SetActive(TrainingObjects, !two && IsTrainingEnabled());
        ShowHealOffer(first);
        ShowStatistics(first, second);
    }

    private void Compare(PlayerCard a, PlayerCard b)
    {
        TackleSkill.Compare(a.TackleSkill, b.TackleSkill);
        Speed.Compare(a.Speed, b.Speed);
        Technique.Compare(a.Technique, b.Technique);
        Power.Compare(a.Power, b.Power);
        Stamina.Compare(a.Stamina, b.Stamina);
        Kicking.Compare(a.Kicking, b.Kicking);
        Mental.Compare(a.Mental, b.Mental);
    }

    /// <summary>
    /// SetPlayers does not touch the squad number, so code that changes the shown card or its place
    /// in the squad must call this as well, as SetPlayer, the swap and the auto button do.
    /// </summary>
    private void ShowSquadNumber(PlayerCard? card)
    {
        if (SquadContainer == null) return;
        if (card == null)
        {
            SquadContainer.SetActive(false);
            return;
        }
        // Slots count from zero and -1 means outside the squad, which hides the number; a missing
        // deck gives -1 too. Slot 0 shows as 1, and slots below kLineupSize take the starting
        // colours.
        int slot = GetDeck()?.Squad.SlotOf(card) ?? -1;
        SquadContainer.SetActive(slot >= 0);
        if (slot < 0) return;
        bool starter = slot < FranchiseSquad.kLineupSize;
        if (SquadNumber.IsAlive())
        {
            SquadNumber!.Value = (slot + 1).ToString(CultureInfo.InvariantCulture);
            SquadNumber.Color = starter ? StartingTextColour : BenchTextColour;
        }
        if (SquadBackground.IsAlive()) SquadBackground!.Color = starter ? StartingBackgroundColour : BenchBackgroundColour;
    }

    // ---- statistics ----

    /// <summary>Successes per hundred attempts, truncated; 0 without attempts.</summary>
    public static int SuccessRate(int successes, int attempts) => attempts <= 0 ? 0 : successes * 100 / attempts;

    /// <summary>
    /// The untruncated rate, used for colouring. 2 of 3 and 66 of 100 both read 66%, yet 0.667
    /// against 0.66 still colours the first as better.
    /// </summary>
    private static float SuccessFraction(int successes, int attempts) => attempts <= 0 ? 0f : successes / (float)attempts;

    public static string FormatCount(int value) => value.GetLocalisedString();

    public static string FormatRate(int successes, int attempts) => string.Format(CultureInfo.InvariantCulture, "{0}%", SuccessRate(successes, attempts));

    /// <summary>
    /// Halves round away from zero, so 1152.5 shows as 1153m. The default rounding goes to the even
    /// neighbour and would give 1152m.
    /// </summary>
    public static string FormatDistance(float metres) => string.Format(CultureInfo.InvariantCulture, "{0:0}m", MathF.Round(metres, MidpointRounding.AwayFromZero));

    /// <summary>
    /// The first argument belongs to the compared card and the second to the card on show. A higher
    /// figure counts as better: 5 tries against 3 give BetterColour, and equal figures stay
    /// neutral.
    /// </summary>
    public Color GetStatComparisonColour(int compareValue, int originalValue) =>
        compareValue > originalValue ? BetterColour : compareValue < originalValue ? WorseColour : NeutralColour;

    public Color GetStatComparisonColour(float compareValue, float originalValue) =>
        compareValue > originalValue ? BetterColour : compareValue < originalValue ? WorseColour : NeutralColour;

    private void ShowStatistics(PlayerCard? shown, PlayerCard? compared)
    {
        var a = shown?.Stats ?? new PlayerCard.PlayerStatistics();
        var b = compared?.Stats;
        // During a comparison the texts show the compared card's figures, not those of the card on
        // show; the backgrounds tell how they stand against it. Without a second card the shown
        // card's figures appear on neutral backgrounds.
        var s = b ?? a;
        void Count(Text? text, Image? background, Func<PlayerCard.PlayerStatistics, int> value)
        {
            if (text.IsAlive()) text!.Value = FormatCount(value(s));
            if (background.IsAlive()) background!.Color = b == null ? NeutralColour : GetStatComparisonColour(value(b), value(a));
        }
        Count(MatchesPlayed, MatchesPlayedBackground, x => x.Played);
        Count(MatchesWon, MatchesWonBackground, x => x.Won);
        Count(MatchesDrawn, MatchesDrawnBackground, x => x.Drawn);
        Count(PointsScored, PointsScoredBackground, x => x.Points);
        Count(TriesScored, TriesScoredBackground, x => x.Tries);
        Count(DropGoalsScored, DropGoalsScoredBackground, x => x.DropGoals);
        Count(PenaltiesScored, PenaltiesScoredBackground, x => x.Penalties);
        Count(ConversionsScored, ConversionsScoredBackground, x => x.Conversions);
        Count(Tackles, TacklesBackground, x => x.Tackles);
        if (PenaltySuccess.IsAlive()) PenaltySuccess!.Value = FormatRate(s.Penalties, s.PenaltyAttempts);
        if (ConversionSuccess.IsAlive()) ConversionSuccess!.Value = FormatRate(s.Conversions, s.ConversionAttempts);
        if (BallCarried.IsAlive()) BallCarried!.Value = FormatDistance(s.DistanceCarried);
        // Colours come from the raw fractions and distances, not from the rounded texts, so two
        // figures that read the same can still be coloured differently.
        Color Rate(Func<PlayerCard.PlayerStatistics, float> value) => b == null ? NeutralColour : GetStatComparisonColour(value(b), value(a));
        if (PenaltySuccessBackground.IsAlive()) PenaltySuccessBackground!.Color = Rate(x => SuccessFraction(x.Penalties, x.PenaltyAttempts));
        if (ConversionSuccessBackground.IsAlive()) ConversionSuccessBackground!.Color = Rate(x => SuccessFraction(x.Conversions, x.ConversionAttempts));
        if (BallCarriedBackground.IsAlive()) BallCarriedBackground!.Color = Rate(x => x.DistanceCarried);
    }

    // ---- heal ----

    private void ShowHealOffer(PlayerCard? card)
    {
        if (HealContainer == null) return;
        bool injured = card != null && card.IsInjured(false);
        HealContainer.SetActive(injured);
        // Past this point the card is injured. The null test is implied by the flag but lets the
        // compiler see that card is set.
        if (card == null || !injured) return;
        if (InjuredMatches.IsAlive())
        {
            string text = Localization.GetOrEmpty(kInjuredGamesKey);
            string count = card.InjuredMatches.ToString(CultureInfo.InvariantCulture);
            // Without a localised text the bare number is shown, such as 2; otherwise the number
            // replaces {num} in the text.
            InjuredMatches!.Value = text.Length == 0 ? count : text.Replace("{num}", count);
        }
        var offer = card.GetMedicalItem();
        // An offer the economy does not hold cannot be bought: a dash and no button.
        if (HealButton != null) HealButton.Interactable = offer.VItem != null;
        if (HealCost.IsAlive()) HealCost!.Value = offer.VItem == null ? "-" : offer.Cost.GetLocalisedString();
    }

    public void OnHealButtonPressed()
    {
        // The state is tested again on the press, so a card that is no longer injured cannot lead
        // to a purchase.
        if (_detailsPlayer is not { } card || !card.IsInjured(false)) return;
        var offer = card.GetMedicalItem();
        if (offer.VItem == null) return;
        if (!offer.CanBuy())
        {
            if (NotEnoughCurrencyPopup == null) return;
            // The popup is told which currency is short before it is shown.
            if (NotEnoughCurrencyPopup.GetComponent<CannotAffordPurchasePopup>() is { } cannot) cannot.TakenCurrency = offer.VItem.PurchaseCurrency.Currency;
            MenuNavigation?.PopupShow(NotEnoughCurrencyPopup);
            return;
        }
        // A failed purchase leaves the injury untouched. Only after a successful one is the injury
        // cleared, and the save comes last so that it includes the healed card.
        if (!offer.Buy()) return;
        card.InjuredMatches = 0;
        RefreshPlayer();
        Deck.SaveActiveDeckAfterPurchase(MenuNavigation);
    }

    // ---- captain, swap, rename, auto, back ----

    public void OnCaptainPressed()
    {
        if (_detailsPlayer is not { } card || GetDeck() is not { } deck) return;
        if (deck.Cards.Contains(card) || ReferenceEquals(deck.GetPlayerForRole(RugbyConstants.SquadRole.Captain), card)) return;
        deck.SetPlayerRole(RugbyConstants.SquadRole.Captain, card);
        if (FranchiseTeamManager.Instance is { } manager)
        {
            manager.MenuNavigation?.RaiseSquadChanged();
            SaveDeck();
        }
        RefreshPlayer();
    }

    public void OnSwapPressed()
    {
        if (_detailsPlayer == null || _comparePlayer == null || Deck.GetActiveDeck() is not { } deck) return;
        // Kept in a local because SetPlayers below clears _comparePlayer.
        var compared = _comparePlayer;
        if (!deck.SwapPlayers(_detailsPlayer, compared)) return;
        SaveDeck();
        // The compared card takes over the page. Its number is looked up after the swap, so it
        // shows the slot the card holds now.
        ShowSquadNumber(compared);
        SetPlayers(compared, null);
        ShowCompareArea(null);
        // Raised once the new card is stored, so a listener such as OnSquadChangedEvent redraws
        // that card and not the old one. The rebuild that follows gives the strip its new members
        // and hides the card now on show.
        FranchiseTeamManager.Instance?.MenuNavigation?.RaiseSquadChanged();
        RebuildListPlayers(_selectedTab);
    }

    public void OnRenamePlayerPressed()
    {
        if (MenuNavigation == null || RenamePopup == null || _detailsPlayer == null) return;
        // The popup gets this page and the card before it opens.
        RenamePopup.SetParent(this);
        RenamePopup.SetPlayer(_detailsPlayer);
        MenuNavigation.PopupShow(RenamePopup.GameObject);
    }

    public void OnAutoButtonPressed()
    {
        // When AutoArrange returns false nothing is saved or redrawn.
        if (Deck.GetActiveDeck() is not { } deck || !deck.AutoArrange(false)) return;
        SaveDeck();
        Populate(false);
        // The arrangement may have moved the shown card to another slot or out of the squad, so
        // its number is read again.
        ShowSquadNumber(_detailsPlayer);
        RefreshPlayer();
    }

    public void OnBackButtonPressed() => MenuNavigation?.NavigateBack();

    /// <summary>
    /// Redraws the strip cards in place and keeps their choice and order. When those change,
    /// RebuildListPlayers is needed, as after a swap.
    /// </summary>
    private void OnSquadChangedEvent()
    {
        foreach (var slot in _strip)
            if (slot.IsAlive()) slot.Card?.Refresh();
        RefreshPlayer();
    }

    // ---- the strip ----

    public void PopulatePlayers(PlayerList listType, PlayerType playerType, bool forceCacheThumbnail)
    {
        _selectedTab = listType;
        _selectedPage = playerType;
    }

    public void SelectTab(PlayerList tab)
    {
        _selectedTab = tab;
        RebuildListPlayers(tab);
    }

    public void OnLineToggleChanged(SimpleToggle toggle)
    {
        // A toggle that has just been switched off is ignored, so only the newly chosen one
        // changes the tab. A toggle missing from its group has index -1, which Math.Max turns into
        // 0, the Team tab.
        if (!toggle.isOn || toggle.Group is not { } group) return;
        SelectTab((PlayerList)Math.Max(0, group.m_Toggles.IndexOf(toggle)));
    }

    public void OnPageButtonPressed() => SetSelectedPage(_selectedPage == PlayerType.Forwards ? PlayerType.Backs : PlayerType.Forwards);

    public void SetSelectedPage(PlayerType pageType)
    {
        _selectedPage = pageType;
        _selectedFilter = pageType == PlayerType.Backs ? PlayerFilter.Backs : PlayerFilter.Forwards;
        ApplyFilter();
    }

    public void OnPlayerFilterChanged(SimpleToggle toggle)
    {
        if (toggle.Group is not { } group || !toggle.isOn) return;
        int index = group.m_Toggles.IndexOf(toggle);
        _selectedFilter = index < 0 ? PlayerFilter.All : (PlayerFilter)index;
        ApplyFilter();
    }

    private void RebuildListPlayers(PlayerList tab)
    {
        if (GetDeck() is not { } deck) return;
        var squad = deck.Squad;
        IEnumerable<PlayerCard?> list = tab switch
        {
            PlayerList.Team => squad.Take(FranchiseSquad.kLineupSize),
            PlayerList.Bench => squad.Skip(FranchiseSquad.kReservesStart).Take(FranchiseSquad.kReservesCount),
            _ => deck.Cards,
        };
        // Squad slots may be empty; OfType drops the nulls. The default case lists the whole deck,
        // so cards in the squad appear there too.
        var cards = list.OfType<PlayerCard>().OrderByDescending(c => c.Overall).ToList();
        // Slots are reused while the number of cards stays the same and only their contents
        // change. A different count, 15 to 8 for instance, replaces them all.
        if (_strip.Count != cards.Count)
        {
            DestroySlots();
            if (CollectionParent != null && SlotTemplate != null && CardTemplate != null)
                foreach (var _ in cards) _strip.Add(NewSlot(CollectionParent.Transform));
        }
        for (int i = 0; i < _strip.Count && i < cards.Count; i++)
        {
            var slot = _strip[i];
            slot.Card?.SetPlayer(cards[i], PlayerCardView.InitialFacing.None, false);
            // The label follows the card's place in the squad, not the selected tab. A card
            // outside the squad gives -1, so it becomes a Collection slot with number 0.
            int at = squad.SlotOf(cards[i]);
            slot.SetSlotType(at < 0 ? DragDropPlayerContainer.SlotType.Collection
                : at < FranchiseSquad.kLineupSize ? DragDropPlayerContainer.SlotType.Starter : DragDropPlayerContainer.SlotType.Bench, at + 1);
        }
        ApplyFilter();
    }

    /// <summary>
    /// Both templates must be set; RebuildListPlayers checks them before calling.
    /// </summary>
    private DragDropPlayerContainer NewSlot(Transform parent)
    {
        var copy = EngineObject.Instantiate(SlotTemplate!.GameObject, parent);
        copy.Name = "Slot";
        copy.SetActive(true);
        var slot = copy.GetComponent<DragDropPlayerContainer>()!;
        slot.PlayerView = NewCardView(CardTemplate!, copy.Transform);
        // Moved behind the new card view in sibling order so that the label is drawn on top of it.
        slot.SlotTypeContainer?.Transform.SetAsLastSibling();
        if (slot.ToggleButton != null) slot.ToggleButton.Interactable = false;
        // Strip cards open no popup: dragged onto the compare area, or pressed (a tap, Enter, pad A), they are compared.
        slot.SetTapEnabled(false);
        // The card is read when the button is pressed, not when the slot is made. Slots are
        // refilled with other cards, and a card captured here would go stale.
        copy.GetComponent<Button>()?.OnClick.AddListener(() => CompareCardArea?.Compare(slot.GetPlayerCard()));
        return slot;
    }

    // Every strip card is shown but the one on show.
    private void ApplyFilter()
    {
        // Cards are matched by reference, so another card with the same figures stays visible.
        foreach (var slot in _strip)
            if (slot.IsAlive()) slot.GameObject.SetActive(!ReferenceEquals(slot.GetPlayerCard(), _detailsPlayer));
    }

    private static void SetActive(List<GameObject> items, bool active)
    {
        foreach (var item in items)
            if (item.IsAlive()) item.SetActive(active);
    }
}
