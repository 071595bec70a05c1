/*
 * Places the three online league layouts on the canvas and connects their components, buttons and
 * badges to the menu navigation and the hub. Wire does this in independent blocks, so a missing
 * layout or component leaves only its own block unbound and the matching hub field unset. Badge
 * and FixturePanel collect named child nodes into plain holders whose members may be null, and
 * List builds the scrolling area for the standings. Node paths are the link between code and
 * layouts: renaming a node in a layout makes its lookup come back empty.
 */
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;
using static DerirIvav.FrontEndLayouts;

namespace DerirIvav;

/// <summary>
/// Places the online league's screens (standings, opt-in and end-of-period popups) on the front end's canvas and binds
/// them, the hub's online tile and the hub's online action together.
/// </summary>
public static class OnlineScreens
{
    public const string kStandingsLayout = "ui/frontend/online-standings";
    public const string kInfoLayout = "ui/frontend/online-info-popup";
    public const string kEndedLayout = "ui/frontend/online-ended-popup";

    public static readonly Type[] s_types =
        [typeof(OnlineButton), typeof(OnlineStandingsTable), typeof(OnlineStandingsRow), typeof(OnlineInfoPopup), typeof(OnlineCompetitionEndedPopup)];

    /// <summary>
    /// Copies TournamentRunner and PackOpening from the hub as they are at this moment, so the hub
    /// must have them before the call. The currency icons likewise need EconomyController to exist
    /// already.
    /// </summary>
    public static void Wire(MenuNavigation nav, FranchiseHub hub, Transform canvas, GameObject? teamManagement, MenuAssetReferences? art)
    {
        var standings = Place(kStandingsLayout, canvas);
        var info = Place(kInfoLayout, canvas);
        var ended = Place(kEndedLayout, canvas);
        if (standings?.GetComponent<OnlineStandingsTable>() is { } table)
        {
            table.MenuNavigation = nav;
            table.TeamMenu = teamManagement;
            table.AssetReferences = art;
            if (List(standings, "Table/List") is { } scroll)
            {
                // The scroll view's content is used, not the "Table/List" node, so that what is
                // parented there moves with the scrolling.
                table.TableParent = scroll.Content?.Transform;
                table.ScrollAdjuster = scroll.GameObject.AddComponent<ScrollRectEnsureVisible>();
                // Both overlays go to the end of Table's children, after the node that holds the
                // list, so that the list does not cover them.
                standings.Transform.Find("Table/Loading")?.SetAsLastSibling();
                standings.Transform.Find("Table/NoData")?.SetAsLastSibling();
            }
            table.TournamentBadge = Badge(standings.Transform.Find("Side/TournamentBadge"));
            // The standings' badge gives the tier only: the table shows the place.
            standings.Transform.Find("Side/TournamentBadge/PlaceLabel")?.GameObject.SetActive(false);
            // The standings pass no node for an unknown opponent, so UnknownContainer stays null
            // here, unlike on the hub's tile.
            table.Fixture = FixturePanel(standings.Transform.Find("Side/NextFixture"), null);
            OnClick(standings, "Back", table.BackButtonPressed);
            OnClick(standings, "Previous", table.OnPreviousPressed);
            OnClick(standings, "Current", table.OnCurrentPressed);
            OnClick(standings, "Continue", table.ContinueButtonPressed);
            // Set only when the layout has its table component, so a null field tells callers that
            // there is no usable standings screen.
            hub.OnlineStandingsMenu = standings;
        }
        if (info?.GetComponent<OnlineInfoPopup>() is { } infoPopup)
        {
            // The popup needs the hub as well as the navigation, unlike the standings table, which
            // gets no hub.
            infoPopup.MenuNavigation = nav;
            infoPopup.Hub = hub;
            OnClick(info, "Panel/Close", infoPopup.OnClosePressed);
            OnClick(info, "Panel/OptIn", infoPopup.OnConfirmPressed);
            hub.OnlineCompetitionInfoPopup = info;
        }
        if (ended?.GetComponent<OnlineCompetitionEndedPopup>() is { } endedPopup)
        {
            endedPopup.MenuNavigation = nav;
            endedPopup.AssetReferences = art;
            endedPopup.TournamentRunner = hub.TournamentRunner;
            // The component on the hub's PackOpening object wins; if that has none, the canvas is
            // searched, inactive objects included. The currency popup below has no preferred place
            // and goes straight to that search.
            endedPopup.PackOpeningScreen = Find<IPackOpening>(canvas, hub.PackOpening);
            endedPopup.CurrencyRewardPopup = Find<ICurrencyReceivedPopup>(canvas, null);
            endedPopup.TournamentBadge = Badge(ended.Transform.Find("Panel/TournamentBadge"));
            endedPopup.PromotedBadge = Badge(ended.Transform.Find("Panel/PromotedBadge"));
            // One cell per enum value, found by the value's name: Cash looks for
            // "Panel/Rewards/RewardCash". A kind without a cell in the layout is left out of the
            // list, so renaming an enum value without its node drops that reward from the popup.
            endedPopup.RewardItems = Enum.GetValues<OnlineCompetitionEndedPopup.RewardItemType>()
                .Select(kind => (kind, cell: ended.Transform.Find("Panel/Rewards/Reward" + kind)))
                .Where(p => p.cell != null)
                .Select(p => new OnlineCompetitionEndedPopup.RewardItem
                {
                    RewardType = p.kind,
                    Container = p.cell!.GameObject,
                    Amount = p.cell.Find("Amount")?.GameObject.GetComponent<Text>(),
                    Icon = p.cell.Find("Icon")?.GameObject.GetComponent<Image>(),
                }).ToList();
            foreach (var cell in endedPopup.RewardItems)
            {
                // A cell may lack an icon node and still show its amount.
                if (cell.Icon == null) continue;
                // Kinds without a currency fall to null and keep the picture from the layout, as
                // does each kind while there is no EconomyController.
                string? currency = cell.RewardType switch
                {
                    OnlineCompetitionEndedPopup.RewardItemType.Cash => EconomyController.Instance?.CashCurrencyName,
                    OnlineCompetitionEndedPopup.RewardItemType.Pucks => EconomyController.Instance?.PucksCurrencyName,
                    OnlineCompetitionEndedPopup.RewardItemType.Contracts => EconomyController.Instance?.ContractsCurrencyName,
                    OnlineCompetitionEndedPopup.RewardItemType.Blueprints => EconomyController.Instance?.ArenaCurrencyName,
                    OnlineCompetitionEndedPopup.RewardItemType.Medical => EconomyController.Instance?.MedicalCurrencyName,
                    OnlineCompetitionEndedPopup.RewardItemType.Strategy => EconomyController.Instance?.StrategyCurrencyName,
                    OnlineCompetitionEndedPopup.RewardItemType.Training => EconomyController.Instance?.TrainingCurrencyName,
                    _ => null,
                };
                // The sprite is replaced only when the art has an icon for that currency;
                // otherwise the layout's own picture remains.
                if (currency != null && art?.GetCurrencyIcon(currency) is { } icon) cell.Icon.Sprite = icon;
            }
            OnClick(ended, "Panel/Claim", endedPopup.OnClaimPressed);
            OnClick(ended, "Panel/Continue", endedPopup.OnContinuePressed);
            hub.OnlineCompetitionEndedPopup = endedPopup;
            // The popup closes itself on the back key.
            nav.CustomBackMenus = [.. nav.CustomBackMenus ?? [], ended];
        }
        // The tile belongs to the hub, not to a layout placed here, so it is looked up under the
        // hub by name and must carry an OnlineButton.
        if (hub.GameObject.Transform.Find("Online") is { } tileObject && tileObject.GameObject.GetComponent<OnlineButton>() is { } tile)
        {
            tile.AssetReferences = art;
            // The tile has separate badges for two states, the running competition under NextMatch
            // and the finished one under EndOfSeason, each filled from its own node.
            tile.ActiveCompetition = Badge(tileObject.Find("NextMatch/ActiveCompetition"));
            tile.CurrentUserTier = Badge(tileObject.Find("EndOfSeason/CurrentUserTier"));
            tile.LastCompetition = Badge(tileObject.Find("EndOfSeason/LastCompetition"));
            tile.Fixture = FixturePanel(tileObject.Find("NextMatch/Fixture"), tileObject.Find("NextMatch/Unknown"));
            // The click goes to the hub's own action, while the tile component only receives parts
            // to display.
            OnClick(hub.GameObject, "Online", hub.OnNextMatchButtonPressedOnline);
        }
    }

    /// <summary>A tier badge over the named parts under a node; none of them is required.</summary>
    public static OnlineButton.CompetitionInfo Badge(Transform? root)
    {
        // The result is never null, so callers can store it unchecked; for a missing node it is a
        // holder with a null Container and no parts.
        var info = new OnlineButton.CompetitionInfo { Container = root?.GameObject };
        if (root == null) return info;
        info.Name = root.Find("Name")?.GameObject.GetComponent<Text>();
        info.NameBackground = root.Find("NameBackground")?.GameObject.GetComponent<Image>();
        info.Icon = root.Find("Icon")?.GameObject.GetComponent<Image>();
        info.SubTier = root.Find("SubTier")?.GameObject.GetComponent<Text>();
        info.Rank = root.Find("Rank")?.GameObject.GetComponent<Text>();
        // Stars are added in child order, which decides which lights first by index. A child
        // without an Image adds a null entry, so positions still match the children.
        if (root.Find("Stars") is { } stars)
            for (int i = 0; i < stars.ChildCount; i++) info.Stars.Add(stars.GetChild(i).GameObject.GetComponent<Image>());
        return info;
    }

    /// <summary>
    /// Returns a panel even for a null root, with its parts null, so the owner has to test each
    /// part before using it.
    /// </summary>
    private static OnlineFixturePanel FixturePanel(Transform? root, Transform? unknown)
    {
        // Gives null if the root, the named node or the component on it is absent, which lets a
        // layout leave out parts.
        T? Part<T>(string name) where T : Component => root?.Find(name)?.GameObject.GetComponent<T>();
        var panel = new OnlineFixturePanel
        {
            Container = root?.GameObject,
            UnknownContainer = unknown?.GameObject,
            HomeTeamName = Part<Text>("HomeTeamName"),
            AwayTeamName = Part<Text>("AwayTeamName"),
            HomeTeamShirt = Part<Image>("HomeTeamShirt"),
            AwayTeamShirt = Part<Image>("AwayTeamShirt"),
            HomeTeamOverall = Part<Text>("HomeTeamOverall"),
            AwayTeamOverall = Part<Text>("AwayTeamOverall"),
            HomeTeamOverallRadial = Part<Image>("HomeTeamOverallRadial"),
            AwayTeamOverallRadial = Part<Image>("AwayTeamOverallRadial"),
            HomeTeamUserIcon = root?.Find("HomeTeamUserIcon")?.GameObject,
            AwayTeamUserIcon = root?.Find("AwayTeamUserIcon")?.GameObject,
        };
        // Sets the rating rings to fill as a full circle starting from the top, so the look does
        // not depend on the layout's image settings. Rings that are absent are skipped.
        foreach (var radial in new[] { panel.HomeTeamOverallRadial, panel.AwayTeamOverallRadial })
        {
            if (radial == null) continue;
            radial.Type = ImageType.Filled;
            radial.FillMethod = FillMethod.Radial360;
            radial.FillOrigin = FillOrigin.Top;
        }
        return panel;
    }

    // The economy's screens are found by what they do: the pack opening beside the hub, else anywhere on the canvas.
    private static T? Find<T>(Transform canvas, GameObject? preferred) where T : class =>
        preferred?.GetComponents<Component>().OfType<T>().FirstOrDefault()
        ?? canvas.GameObject.GetComponentsInChildren<Component>(includeInactive: true).OfType<T>().FirstOrDefault();

    /// <summary>
    /// Builds a vertical scroll view inside the node at the path and returns it. The node must have
    /// a RectTransform; without one the error is logged, null is returned and Wire goes on with the
    /// rest of the standings.
    /// </summary>
    private static ScrollRect? List(GameObject root, string path)
    {
        var holder = root.Transform.Find(path)?.GameObject.GetComponent<RectTransform>();
        if (holder == null) { Log.Error($"FrontEnd: {root.Name} has no list {path}."); return null; }
        var scroll = UIBuild.ScrollView(holder.Transform, "Scroll", holder.Size, vertical: true, spacing: 2);
        // Full transparency hides the scroll view's own background while its Image stays in place.
        scroll.GetComponent<Image>()!.Color = new Color(0, 0, 0, 0);
        // The size given at creation is the holder's size at that time; stretching ties the view
        // to the holder afterwards.
        scroll.GetComponent<RectTransform>()!.Stretch();
        // Clamped stops the list at its ends instead of letting it be dragged past them.
        scroll.MovementType = MovementType.Clamped;
        if (scroll.Content?.GameObject.GetComponent<VerticalLayoutGroup>() is { } column) column.Padding = new RectOffset(0, 0, 2, 2);
        return scroll;
    }
}
