using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;

namespace DerirIvav;

/// <summary>Binds the squad screen's layout and its player popup to the navigator, the runner and each other.</summary>
public static class SquadScreens
{
    public const string kTeamManagementLayout = "ui/frontend/team-management";
    public const string kPlayerPopupLayout = "ui/frontend/player-info-popup";
    public const string kIneligibleLayout = "ui/frontend/ineligible-players-popup";
    public const string kMenuName = "TeamManagement";

    public static readonly Type[] s_types =
        [typeof(TeamManagement), typeof(DragDropPlayerContainer), typeof(DragPlayerHost), typeof(PlayerCardView), typeof(PlayerInfoPopup), typeof(IneligiblePlayersPopup), typeof(IneligiblePlayerTable), typeof(InjuredRow), typeof(OutOfContractRow), typeof(SellPlayerArea)];

    public static void Wire(MenuNavigation nav, TournamentRunner runner, GameObject menu, GameObject popupRoot, GameObject ineligibleRoot, MenuAssetReferences? art)
    {
        var ineligible = ineligibleRoot.GetComponent<IneligiblePlayersPopup>()!;
        ineligible.MenuNavigation = nav;
        menu.GetComponent<TeamManagement>()!.IneligiblePopup = ineligible;
        OnClick(ineligibleRoot, "Panel/Close", ineligible.OnClosePressed);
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
        popup.MenuNavigation = nav;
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
        screen.CollectionParent = Strip(menu, "Strip");
        foreach (var root in new[] { menu, popupRoot })
            foreach (var image in root.GetComponentsInChildren<Image>(includeInactive: true))
                if (image.Name.EndsWith("Bar", StringComparison.Ordinal))
                {
                    image.Type = ImageType.Filled;
                    image.FillMethod = FillMethod.Horizontal;
                }
        // The drag host follows the pointer over everything and never takes the drop itself.
        if (screen.DragItem != null)
            foreach (var graphic in screen.DragItem.GetComponentsInChildren<Graphic>(includeInactive: true)) graphic.RaycastTarget = false;

        OnClick(menu, "Back", nav.NavigateBack);
        OnClick(menu, "Quit", screen.OnQuitButtonPressed);
        OnClick(menu, "Auto", screen.OnAutoButtonPressed);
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
            nav.PopupHideAll();
            screen.OnQuitConfirmed();
        });
        OnClick(popupRoot, "Panel/Close", popup.CloseButtonPressed);
        OnClick(popupRoot, "Panel/Swap", popup.OnSwapPressed);
        // Names are typed by users: no markup of them is drawn.
        foreach (var text in menu.GetComponentsInChildren<Text>(includeInactive: true).Concat(popupRoot.GetComponentsInChildren<Text>(includeInactive: true)))
            if (text.Name is "Name" or "Team") text.SupportRichText = false;
    }

    private static TeamManagement.TeamView BindView(GameObject menu, string path)
    {
        var container = menu.Transform.Find(path);
        T? At<T>(string name) where T : Component => container?.Find(name)?.GameObject.GetComponent<T>();
        var view = new TeamManagement.TeamView
        {
            Container = container?.GameObject,
            Overall = At<Text>("Totals/Overall"),
            Weight = At<Text>("Totals/Weight"),
            Boost = At<Text>("Totals/Boost"),
        };
        for (int i = 0; container?.Find($"Slot{i}") is { } slot; i++) view.PlayerSlots.Add(slot.GameObject);
        return view;
    }

    private static void BindBars(GameObject root, PlayerInfoPopup popup)
    {
        PlayerInfoPopup.CompareAttributeBar Bar(string attribute)
        {
            var row = root.Transform.Find("Panel/Compare/" + attribute);
            return new PlayerInfoPopup.CompareAttributeBar
            {
                WorseBar = row?.Find("Track/WorseBar")?.GameObject.GetComponent<Image>(),
                BetterBar = row?.Find("Track/BetterBar")?.GameObject.GetComponent<Image>(),
                Difference = row?.Find("Difference")?.GameObject.GetComponent<Text>(),
            };
        }
        popup.Speed = Bar("Speed");
        popup.Stamina = Bar("Stamina");
        popup.TackleSkill = Bar("TackleSkill");
        popup.Technique = Bar("Technique");
        popup.Kicking = Bar("Kicking");
        popup.Power = Bar("Power");
        popup.Mental = Bar("Mental");
    }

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
        var at = button.GetComponent<RectTransform>()!;
        button.OnClick.AddListener(() =>
        {
            screen.SelectTab(tab);
            if (marker != null) marker.AnchoredPosition = new Vector2(at.AnchoredPosition.X + at.Size.X * (0.5f - at.Pivot.X), marker.AnchoredPosition.Y);
        });
    }

    private static void OnClick(GameObject root, string path, Action action)
    {
        var button = root.Transform.Find(path)?.GameObject.GetComponent<Button>();
        if (button == null) Log.Error($"FrontEnd: {root.Name} has no button {path}.");
        else button.OnClick.AddListener(action);
    }
}
