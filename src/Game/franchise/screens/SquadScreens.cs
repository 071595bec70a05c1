/*
 * Turns the squad, kit selection and popup layouts into working screens by finding child objects
 * by path, filling component fields and attaching click handlers. Wire is the entry point and
 * calls the private helpers for each part, while the SetUp and New methods make card views, slots
 * and the drag and sell areas from templates. Strip and CompareBars are shared with the player
 * details screen. The rarity frames are cached in a static list and handed to the card views.
 * Three small components at the end work per frame: one keeps the tab marker in place, and two
 * wait for the navigator before acting once.
 */
using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;
using static DerirIvav.FrontEndLayouts;

namespace DerirIvav;

/// <summary>Binds the squad screen's layout and its player popup to the navigator, the runner and each other.</summary>
public static class SquadScreens
{
    public const string kTeamManagementLayout = "ui/frontend/team-management";
    public const string kPlayerPopupLayout = "ui/frontend/player-info-popup";
    public const string kIneligibleLayout = "ui/frontend/ineligible-players-popup";
    public const string kKitSelectLayout = "ui/frontend/kit-select";
    public const string kMenuName = "TeamManagement";
    public const string kKitSelectName = "KitSelect";
    /// <summary>
    /// Wire looks for this name among the squad menu's siblings. If the object is named differently
    /// or is added after Wire has run, the player popup gets no working details button.
    /// </summary>
    public const string kPlayerDetailsName = "PlayerDetails";
    public const string kSwapTutorialName = "SquadSwapTutorial";
    public const string kTooManyLayout = "ui/frontend/too-many-players-popup";
    public const string kTooManyName = "TooManyPlayersPopup";
    public const string kTurnedCardsScene = "TeamManagementAttributes";

    public static readonly Type[] s_types =
        [typeof(TeamManagement), typeof(DragDropPlayerContainer), typeof(DragPlayerHost), typeof(PlayerCardView), typeof(PlayerInfoPopup), typeof(IneligiblePlayersPopup), typeof(IneligiblePlayerTable), typeof(InjuredRow), typeof(OutOfContractRow), typeof(SellPlayerArea), typeof(KitSelectTournament), typeof(TooManyPlayersPopup), typeof(StatsPlayerView), typeof(ComparePlayerArea), typeof(PlayerSwapTutorial), typeof(PlayerTapTutorial)];

    /// <summary>
    /// Size of a frame picture and of its edge, in pixels; a 4 pixel line on each side leaves a
    /// clear middle of 120 by 56.
    /// </summary>
    private const int kFrameWidth = 128, kFrameHeight = 64, kFrameLine = 4;
    private static List<Sprite>? s_rarityFrames;

    /// <summary>One portrait frame per rarity, in rarity order: a clear picture edged in the rarity's colour.</summary>
    public static List<Sprite> RarityFrames()
    {
        // The frames are built once and reused while they are all alive. If even one sprite has
        // been destroyed, the whole set is made again, because views pick from the list as a unit.
        if (s_rarityFrames != null && s_rarityFrames.All(s => s.IsAlive())) return s_rarityFrames;
        var frames = new List<Sprite>();
        // Enum.GetValues returns the rarities in ascending value, which fixes the order of the
        // list; changing the enum's values reorders the frames.
        foreach (var rarity in Enum.GetValues<Card.Rarity>())
        {
            var colour = Card.GetRarityUIColour(rarity);
            var texture = new Texture2D(kFrameWidth, kFrameHeight) { Name = $"frame_{rarity}" };
            for (int y = 0; y < kFrameHeight; y++)
                for (int x = 0; x < kFrameWidth; x++)
                {
                    // Columns 0 to 3 and 124 to 127, and rows 0 to 3 and 60 to 63, take the
                    // colour. Everything between has zero alpha, so the portrait shows through.
                    bool edge = x < kFrameLine || y < kFrameLine || x >= kFrameWidth - kFrameLine || y >= kFrameHeight - kFrameLine;
                    texture.SetPixel(x, y, edge ? colour : new Color(0f, 0f, 0f, 0f));
                }
            texture.Apply(false);
            frames.Add(Sprite.Create(texture, new Rect(0, 0, kFrameWidth, kFrameHeight), new Vector2(0.5f, 0.5f)));
        }
        return s_rarityFrames = frames;
    }

    /// <summary>A copy of the card template under that parent, shown, with the new-card mark on.</summary>
    public static PlayerCardView NewCardView(PlayerCardView template, Transform parent, MenuAssetReferences? art)
    {
        var copy = EngineObject.Instantiate(template.GameObject, parent);
        copy.Name = "Card";
        var view = copy.GetComponent<PlayerCardView>()!;
        // The art is assigned before the copy is activated, so a copy of an inactive template
        // already has it when it becomes visible.
        view.MenuAssetReferences = art;
        view.SetNewPlayerIndicatorEnabled(true);
        copy.SetActive(true);
        return view;
    }

    /// <summary>A copy of the slot template under that parent holding its own card view.</summary>
    public static DragDropPlayerContainer NewSlot(DragDropPlayerContainer template, PlayerCardView cardTemplate, Transform parent, MenuAssetReferences? art)
    {
        var copy = EngineObject.Instantiate(template.GameObject, parent);
        copy.Name = "Slot";
        copy.SetActive(true);
        // The template must carry the slot component. The card view is then made as a child of
        // this copy, so each slot owns its card and the two are destroyed together.
        var slot = copy.GetComponent<DragDropPlayerContainer>()!;
        slot.PlayerView = NewCardView(cardTemplate, copy.Transform, art);
        // A slot's card may turn to its attribute side.
        slot.PlayerView.SetAnimationEnabled(true);
        // The card sits under the slot's number.
        slot.SlotTypeContainer?.Transform.SetAsLastSibling();
        return slot;
    }

    /// <summary>Gives the drag host its card view once (hidden, never hit by the pointer) and makes it the shared one.</summary>
    public static void SetUpDragHost(DragPlayerHost? host, PlayerCardView? cardTemplate, MenuAssetReferences? art)
    {
        if (host == null) return;
        // The missing view marks a host that has not been set up, so repeated calls do not stack
        // up cards. Raycasts are switched off on every graphic of the card, or it would sit under
        // the pointer and block the slot below from receiving the drop.
        if (host.DragPlayer == null && cardTemplate != null)
        {
            var view = NewCardView(cardTemplate, host.GameObject.Transform, art);
            foreach (var graphic in view.GetComponentsInChildren<Graphic>(includeInactive: true)) graphic.RaycastTarget = false;
            host.DragPlayer = view;
            host.GameObject.SetActive(false);
        }
        // This runs on each call, even for a host set up earlier, so the screen that called last
        // has its host shared by the slots. A null host returns above and leaves the shared one
        // unchanged.
        DragDropPlayerContainer.DragContainer = host;
    }

    /// <summary>Gives the sell area its card view and lists once, then empties it.</summary>
    public static void SetUpSellArea(SellPlayerArea? area, PlayerCardView? cardTemplate, MenuAssetReferences? art, MenuNavigation? nav, params GameObject?[] lists)
    {
        if (area == null) return;
        // The navigator and the lists are stored along with the view on the first call. Later
        // calls with other lists do not replace them; they just empty the area. Without a card
        // template nothing is stored, so a later call can still complete the setup.
        if (area.PlayerView == null && cardTemplate != null)
        {
            area.MenuNavigation = nav;
            // OfType drops null entries, so callers may pass lists that their layout does not
            // have.
            area.ListParents = [.. lists.OfType<GameObject>()];
            var holder = area.Transform.Find("CardHolder") ?? area.Transform;
            area.PlayerView = NewCardView(cardTemplate, holder, art);
            // The area's card is a smaller copy of a slot's.
            area.PlayerView.Transform.LocalScale = new Vector3(0.6f, 0.6f, 1f);
            foreach (var graphic in area.PlayerView.GetComponentsInChildren<Graphic>(includeInactive: true)) graphic.RaycastTarget = false;
        }
        area.SetPlayer(null);
    }

    /// <summary>
    /// Run this once for a set of objects: it appends tutorial steps, adds click listeners and
    /// layout groups, and builds scroll views, so a second run would double them. The player
    /// details menu should already be under the same parent as the squad menu, since its button is
    /// bound here.
    /// </summary>
    public static void Wire(MenuNavigation nav, TournamentRunner runner, GameObject menu, GameObject popupRoot, GameObject ineligibleRoot, GameObject kitRoot,
        GameObject tooManyRoot, MenuAssetReferences? art)
    {
        // The cards' portraits come from the forward and back caches, framed in their rarity's colour.
        PlayerThumbnailsCaches.EnsureCaches();
        // Inactive views are included so that card templates receive the frames too; NewCardView
        // gives a copy its art but sets no frames.
        var frames = RarityFrames();
        foreach (var root in new[] { menu, popupRoot, tooManyRoot })
            foreach (var view in root.GetComponentsInChildren<PlayerCardView>(includeInactive: true))
                view.MaskSource = frames;
        WireKitSelect(nav, runner, kitRoot);
        WireTooManyPlayers(nav, runner, tooManyRoot, art);
        // The kit selection is wired just above, so the screen receives it ready for use. A menu
        // without the TeamManagement component fails here.
        menu.GetComponent<TeamManagement>()!.KitSelectionScreen = kitRoot.GetComponent<KitSelectTournament>();
        var ineligible = ineligibleRoot.GetComponent<IneligiblePlayersPopup>()!;
        ineligible.MenuNavigation = nav;
        menu.GetComponent<TeamManagement>()!.IneligiblePopup = ineligible;
        OnClick(ineligibleRoot, "Panel/Close", ineligible.OnClosePressed);
        // Each list of rows gets a column layout that spaces rows by 8 and leaves their heights
        // alone. A list the layout lacks is skipped.
        foreach (var path in new[] { "Panel/Injured/Rows", "Panel/OutOfContract/Rows" })
            if (ineligibleRoot.Transform.Find(path) is { } rows)
            {
                var column = rows.GameObject.AddComponent<VerticalLayoutGroup>();
                column.Spacing = 8;
                column.ChildForceExpandHeight = false;
                column.ChildControlHeight = false;
            }
        var screen = menu.GetComponent<TeamManagement>()!;
        var popup = popupRoot.GetComponent<PlayerInfoPopup>()!;
        screen.MenuNavigation = nav;
        screen.TournamentController = runner;
        screen.PlayerPopup = popup;
        screen.MenuAssetReferences = art;
        // The squad screen's tutorial steps, in the layout's order.
        screen.Tutorials.Steps.AddRange(menu.GetComponentsInChildren<BaseTutorial>(includeInactive: true));
        popup.MenuNavigation = nav;
        // The manager's navigator also serves as the fallback with which a sell area shows its
        // errors. When no manager exists yet, this link is not made.
        if (FranchiseTeamManager.Instance is { } manager) manager.MenuNavigation = nav;
        if (art != null)
        {
            if (popup.PlayerInfo != null) popup.PlayerInfo.MenuAssetReferences = art;
            if (popup.SecondPlayerInfo != null) popup.SecondPlayerInfo.MenuAssetReferences = art;
        }
        // A copy of a layout keeps the records of its template: each copy's records are bound to its own objects here.
        screen.ForwardsView = BindView(menu, "Forwards");
        screen.BacksView = BindView(menu, "Backs");
        screen.OtherView = BindView(menu, "Other");
        BindBars(popupRoot, popup);
        // The other view and the strip scroll sideways through as many cards as the deck holds.
        screen.OtherView.ScrollContainer = Strip(menu, "Other");
        // The screen gets the content of the new scroll view, not the holder named in the layout,
        // so cards added there are laid out in a row and scroll.
        screen.CollectionParent = Strip(menu, "Strip");
        foreach (var root in new[] { menu, popupRoot, tooManyRoot })
            foreach (var image in root.GetComponentsInChildren<Image>(includeInactive: true))
                if (image.Name.EndsWith("Bar", StringComparison.Ordinal))
                {
                    // Matched by name ending, so WorseBar and BetterBar become fillable.
                    // CompareAttributeBar.Compare then sets their FillAmount from 0 to 1, where an
                    // attribute of 70 fills 0.7 of the track.
                    image.Type = ImageType.Filled;
                    image.FillMethod = FillMethod.Horizontal;
                }
        // The drag host follows the pointer over everything and never takes the drop itself.
        if (screen.DragItem != null)
            foreach (var graphic in screen.DragItem.GetComponentsInChildren<Graphic>(includeInactive: true)) graphic.RaycastTarget = false;

        OnClick(menu, "Back", nav.NavigateBack);
        OnClick(menu, "Quit", screen.OnQuitButtonPressed);
        OnClick(menu, "Auto", screen.OnAutoButtonPressed);
        OnClick(menu, "Turn", screen.OnTurnCardsPressed);
        if (screen.TradePlayerArea is { } sell) OnClick(menu, "Trade/Sell", sell.OnSellButtonPressed);
        OnClick(menu, "Continue", screen.OnContinueButtonPressed);
        OnClick(menu, "Page/ShowBacks", screen.OnPageButtonPressed);
        OnClick(menu, "Page/ShowForwards", screen.OnPageButtonPressed);
        var marker = menu.Transform.Find("TabMarker")?.GameObject.GetComponent<RectTransform>();
        BindTab(menu, "TabTeam", screen, TeamManagement.PlayerList.Team, marker);
        BindTab(menu, "TabBench", screen, TeamManagement.PlayerList.Bench, marker);
        BindTab(menu, "TabReserves", screen, TeamManagement.PlayerList.Reserves, marker);
        OnClick(menu, "QuitConfirm/Panel/No", () => nav.PopupNavigateBack(true));
        OnClick(menu, "QuitConfirm/Panel/Yes", () =>
        {
            // Open popups, including this confirmation, are hidden before the screen acts on the
            // answer, so none is left over whatever comes next.
            nav.PopupHideAll();
            screen.OnQuitConfirmed();
        });
        OnClick(popupRoot, "Panel/Close", popup.CloseButtonPressed);
        OnClick(popupRoot, "Panel/Swap", popup.OnSwapPressed);
        // The details button is offered once the canvas holds the player details menu.
        popup.PlayerDetailsMenu = menu.Transform.Parent?.Find(kPlayerDetailsName)?.GameObject;
        if (popup.PlayerDetailsMenu != null && popupRoot.Transform.Find("Panel/Details") is { } details)
        {
            // As a member of this list the button follows PlayerInfoPopup.SetPlayers: shown for
            // one card, hidden when two are compared.
            popup.SinglePlayerObjects.Add(details.GameObject);
            OnClick(popupRoot, "Panel/Details", popup.OnDetailsPressed);
        }
        // Names are typed by users: no markup of them is drawn.
        foreach (var text in menu.GetComponentsInChildren<Text>(includeInactive: true).Concat(popupRoot.GetComponentsInChildren<Text>(includeInactive: true)))
            if (text.Name is "Name" or "Team") text.SupportRichText = false;
    }

    /// <summary>The hub with the popup over it, the franchise's collection three over the limit with two cards from a pack.</summary>
    public static MenuNavigation? ShowTooManyPlayers(MenuNavigation? nav)
    {
        // The navigator is returned in every case, null included, so the call can be chained. The
        // cards are added to the current franchise itself, not to a copy of it.
        if (nav == null || FranchiseTeamManager.CurrentFranchise is not { } franchise) return nav;
        var squad = franchise.Squad.OfType<PlayerCard>().ToList();
        // Cards are added until the collection is three over the limit. If the limit were 30 and
        // 30 cards were held, copies would go in at counts 30, 31 and 32, and the loop would stop
        // at 33. An empty squad ends it at once, which also keeps the remainder below from
        // dividing by zero.
        for (int i = 0; franchise.Cards.Count <= Franchise.kMaximumCollectionPlayers + 2 && squad.Count > 0; i++)
        {
            var source = squad[i % squad.Count];
            // Sources repeat in turn when the squad runs out, and every third copy, starting with
            // the first, is Silver. Shirt numbers from 100 up keep the copies distinct from one
            // another.
            var copy = new PlayerCard(i % 3 == 0 ? Card.Rarity.Silver : Card.Rarity.Bronze, false)
            {
                OriginalPlayerId = source.OriginalPlayerId,
                OriginalTeamId = source.OriginalTeamId,
                ShirtNumber = 100 + i,
            };
            copy.InitializeCard(franchise.OriginalSource);
            // The count is read before the card is added, so in the example of a limit of 30 the
            // cards added at 31 and 32 are provisional and the one at 30 is not.
            copy.Provisional = franchise.Cards.Count >= Franchise.kMaximumCollectionPlayers + 1;
            franchise.Cards.Add(copy);
        }
        // Opening is left to a component on the navigator, because the popup has to wait until the
        // first menu is up.
        if (nav.MenuCanvas?.Transform.Find(kTooManyName) is { } popup) nav.GameObject.AddComponent<ShowPopupOnStart>().Popup = popup.GameObject;
        return nav;
    }

    /// <summary>
    /// Adds the component that turns the cards later, once the screen has some; a null navigator is
    /// passed straight back.
    /// </summary>
    public static MenuNavigation? TurnCardsOnStart(MenuNavigation? nav)
    {
        nav?.GameObject.AddComponent<TurnCardsOnStart>();
        return nav;
    }

    private static void WireTooManyPlayers(MenuNavigation nav, TournamentRunner runner, GameObject root, MenuAssetReferences? art)
    {
        var popup = root.GetComponent<TooManyPlayersPopup>()!;
        popup.MenuNavigation = nav;
        popup.TournamentController = runner;
        popup.MenuAssetReferences = art;
        // Two separate strips are built, one for the cards already held and one for those from the
        // pack.
        popup.CollectionParent = Strip(root, "Panel/Collection");
        popup.PackParent = Strip(root, "Panel/Pack");
        if (popup.TradePlayerArea is { } sell) OnClick(root, "Panel/Trade/Sell", sell.OnSellButtonPressed);
        if (popup.DragItem != null)
            foreach (var graphic in popup.DragItem.GetComponentsInChildren<Graphic>(includeInactive: true)) graphic.RaycastTarget = false;
        foreach (var text in root.GetComponentsInChildren<Text>(includeInactive: true))
            if (text.Name is "Name" or "Team") text.SupportRichText = false;
    }

    private static void WireKitSelect(MenuNavigation nav, TournamentRunner runner, GameObject root)
    {
        var screen = root.GetComponent<KitSelectTournament>()!;
        screen.MenuNavigation = nav;
        screen.TournamentController = runner;
        KitSelectStage.Build(screen, root.Transform.Find("Models")?.GameObject.GetComponent<Image>());
        foreach (var image in root.GetComponentsInChildren<Image>(includeInactive: true))
            if (image.Name.EndsWith("Radial", StringComparison.Ordinal))
            {
                image.Type = ImageType.Filled;
                image.FillMethod = FillMethod.Radial360;
                image.FillOrigin = FillOrigin.Top;
            }
        foreach (var toggle in new[] { screen.HomeHomeShirtToggle, screen.HomeAwayShirtToggle, screen.AwayHomeShirtToggle, screen.AwayAwayShirtToggle })
            if (toggle != null)
            {
                // The group is taken from the toggle's direct parent. Toggle and group must refer
                // to each other, and the Contains check keeps a toggle that the layout already
                // listed from being entered twice.
                if (toggle.Transform.Parent?.GameObject.GetComponent<SimpleToggleGroup>() is { } group)
                {
                    if (!group.m_Toggles.Contains(toggle)) group.m_Toggles.Add(toggle);
                    toggle.Group = group;
                }
                // All four toggles report to the same handler, whether or not a group was found
                // for them.
                toggle.onToggleChanged.AddListener(screen.OnKitToggleChanged);
            }
        OnClick(root, "Back", screen.BackPressed);
        OnClick(root, "Play", screen.AdvancePressed);
        // Team names are the user's own words for their club: no markup is drawn.
        foreach (var text in root.GetComponentsInChildren<Text>(includeInactive: true))
            if (text.Name == "TeamName") text.SupportRichText = false;
    }

    private static TeamManagement.TeamView BindView(GameObject menu, string path)
    {
        // A missing container gives a view with null texts and no slots instead of an exception.
        var container = menu.Transform.Find(path);
        T? At<T>(string name) where T : Component => container?.Find(name)?.GameObject.GetComponent<T>();
        var view = new TeamManagement.TeamView
        {
            Container = container?.GameObject,
            Overall = At<Text>("Totals/Overall"),
            Weight = At<Text>("Totals/Weight"),
            Boost = At<Text>("Totals/Boost"),
        };
        // Slots are read from Slot0 upwards until the first missing number, so a list index equals
        // the slot's number. With Slot0, Slot1 and Slot3 in the layout, two are bound and Slot3 is
        // ignored.
        for (int i = 0; container?.Find($"Slot{i}") is { } slot; i++) view.PlayerSlots.Add(slot.GameObject);
        return view;
    }

    /// <summary>
    /// The assignment goes by position, and all seven values have the same type, so the compiler
    /// would not notice two attributes swapped. Keep this order equal to that of CompareBars.
    /// </summary>
    private static void BindBars(GameObject root, PlayerInfoPopup popup) =>
        (popup.TackleSkill, popup.Speed, popup.Technique, popup.Power, popup.Stamina, popup.Kicking, popup.Mental) = CompareBars(root, "Panel/Compare");

    /// <summary>
    /// The seven compared attributes under <paramref name="path"/>, a row each named by its attribute; a row's
    /// "Track/Base", where the layout has one, becomes the bar of what the two cards share.
    /// </summary>
    internal static (PlayerInfoPopup.CompareAttributeBar TackleSkill, PlayerInfoPopup.CompareAttributeBar Speed, PlayerInfoPopup.CompareAttributeBar Technique,
        PlayerInfoPopup.CompareAttributeBar Power, PlayerInfoPopup.CompareAttributeBar Stamina, PlayerInfoPopup.CompareAttributeBar Kicking,
        PlayerInfoPopup.CompareAttributeBar Mental) CompareBars(GameObject root, string path)
    {
        PlayerInfoPopup.CompareAttributeBar Bar(string attribute)
        {
            var row = root.Transform.Find(path + "/" + attribute);
            // A missing row is logged but still yields a bar with empty parts; Compare checks each
            // part before using it, so the other attributes still work.
            if (row == null) Log.Error($"FrontEnd: {root.Name} has no compare row {attribute}.");
            return new PlayerInfoPopup.CompareAttributeBar
            {
                BaseSlider = SharedBar(row?.Find("Track/Base")?.GameObject.GetComponent<RectTransform>()),
                WorseBar = row?.Find("Track/WorseBar")?.GameObject.GetComponent<Image>(),
                BetterBar = row?.Find("Track/BetterBar")?.GameObject.GetComponent<Image>(),
                Difference = row?.Find("Difference")?.GameObject.GetComponent<Text>(),
            };
        }
        return (Bar("TackleSkill"), Bar("Speed"), Bar("Technique"), Bar("Power"), Bar("Stamina"), Bar("Kicking"), Bar("Mental"));
    }

    // A display bar over the whole track: no handle, no track of its own, nothing to drag.
    private static Slider? SharedBar(RectTransform? holder)
    {
        // A row without a base holder has no shared bar; Compare then sets just the two fills and
        // the difference.
        if (holder == null) return null;
        var slider = UIBuild.Slider(holder.Transform, "Slider", holder.Size);
        slider.GetComponent<RectTransform>()!.Stretch();
        slider.Interactable = false;
        // With the handle and background hidden and the fill area stretched, the fill alone
        // remains and spans the same track as the other two bars, so their lengths can be compared
        // directly.
        slider.Transform.Find("Handle Slide Area")?.GameObject.SetActive(false);
        slider.Transform.Find("Background")?.GameObject.SetActive(false);
        slider.Transform.Find("Fill Area")?.GameObject.GetComponent<RectTransform>()?.Stretch();
        if (slider.Transform.Find("Fill Area/Fill")?.GameObject.GetComponent<Image>() is { } fill)
        {
            fill.Color = new Color(0.54f, 0.6f, 0.68f);
            fill.RaycastTarget = false;
        }
        return slider;
    }

    /// <summary>
    /// Builds a sideways scrolling row in the holder at that path and returns the object to parent
    /// cards to, or null with a logged error. Each call builds another scroll view, so call it once
    /// per holder.
    /// </summary>
    internal static GameObject? Strip(GameObject menu, string path)
    {
        var holder = menu.Transform.Find(path)?.GameObject.GetComponent<RectTransform>();
        if (holder == null) { Log.Error($"FrontEnd: {menu.Name} has no list {path}."); return null; }
        var scroll = UIBuild.ScrollView(holder.Transform, "Scroll", holder.Size, vertical: false, spacing: 16);
        scroll.GetComponent<Image>()!.Color = new Color(0.106f, 0.141f, 0.188f, 0.6f);
        scroll.GetComponent<RectTransform>()!.Stretch();
        if (scroll.Content?.GameObject.GetComponent<HorizontalLayoutGroup>() is { } row) row.Padding = new RectOffset(8, 8, 8, 8);
        return scroll.Content?.GameObject;
    }

    private static void BindTab(GameObject menu, string path, TeamManagement screen, TeamManagement.PlayerList tab, RectTransform? marker)
    {
        var button = menu.Transform.Find(path)?.GameObject.GetComponent<Button>();
        if (button == null) { Log.Error($"FrontEnd: {menu.Name} has no tab {path}."); return; }
        button.OnClick.AddListener(() => screen.SelectTab(tab));
        // The tab works without a marker; there is just nothing to move.
        if (marker == null) return;
        // The first tab bound adds the follower and the later ones find it, so all three share one
        // component that knows every tab.
        var follower = marker.GameObject.GetComponent<TabMarker>() ?? marker.GameObject.AddComponent<TabMarker>();
        follower.Screen = screen;
        follower.Tabs[(int)tab] = button.GetComponent<RectTransform>();
    }
}

/// <summary>Sits under the selected tab, also when the game mode picks the tab.</summary>
internal sealed class TabMarker : Component
{
    public TeamManagement? Screen;
    /// <summary>
    /// Indexed by the numeric value of the tab, so the tabs' enum values must stay within 0 to 2; a
    /// larger one would throw when bound.
    /// </summary>
    public readonly RectTransform?[] Tabs = new RectTransform?[3];

    /// <summary>
    /// Reads the selected tab each frame instead of waiting for a click. LateUpdate runs after the
    /// frame's Update calls, so a tab chosen there is followed in the same frame.
    /// </summary>
    protected override void LateUpdate()
    {
        if (Screen == null || Tabs[(int)Screen.SelectedTab] is not { } at || GetComponent<RectTransform>() is not { } marker) return;
        // Places the marker at the tab's centre whatever the tab's pivot, keeping the marker's
        // height. For a tab at X 100 that is 80 wide, pivot 0 gives 140, pivot 0.5 gives 100 and
        // pivot 1 gives 60.
        marker.AnchoredPosition = new Vector2(at.AnchoredPosition.X + at.Size.X * (0.5f - at.Pivot.X), marker.AnchoredPosition.Y);
    }
}

/// <summary>Turns the squad screen's cards to their attributes once it shows them (a scene that starts turned).</summary>
internal sealed class TurnCardsOnStart : Component
{
    protected override void Update()
    {
        // Tries again each frame until no transition is running, the squad screen is active and it
        // has filled its lines; turning earlier would find no cards to turn.
        if (GetComponent<MenuNavigation>() is not { } nav || nav.InTransition
            || nav.MenuCanvas?.Transform.Find(SquadScreens.kMenuName)?.GameObject.GetComponent<TeamManagement>() is not { IsActiveAndEnabled: true } screen
            || screen.LineContainers.Count == 0) return;
        screen.OnTurnCardsPressed();
        // Removes this component alone, not the navigator it sits on, so the cards are turned
        // once.
        EngineObject.Destroy(this);
    }
}

/// <summary>Opens a popup once the navigator has shown its first menu (a scene that starts on a popup).</summary>
internal sealed class ShowPopupOnStart : Component
{
    public GameObject? Popup;
    private int _frames;

    protected override void Update()
    {
        // The counter rises on every update, so the third is the earliest that can open the popup.
        // A running transition or a missing popup delays it further, and the check is repeated
        // each frame until it passes.
        if (++_frames < 3 || Popup == null || GetComponent<MenuNavigation>() is not { } nav || nav.InTransition) return;
        nav.PopupShow(Popup);
        EngineObject.Destroy(this);
    }
}
