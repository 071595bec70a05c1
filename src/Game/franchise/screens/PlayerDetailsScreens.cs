/*
 * Connects an already built player details screen and its popups to their buttons, navigator and
 * art. Wire fills the fields of each component, adds the input fields and the card strip, and
 * attaches click handlers; it borrows the strip and the compare rows from SquadScreens. The
 * squad's player popup leads here through its DetailsRequested event, which hands over the card
 * before the menu is shown. UseCannotAffordPopup is a separate step, because it needs a popup from
 * elsewhere and finds its targets through the parent of the rename popup.
 */
using Gainline.Engine;
using Gainline.Engine.UI;
using static DerirIvav.FrontEndLayouts;

namespace DerirIvav;

/// <summary>Binds the player details screen, the rename popup and the two training limit popups to the navigator and each other.</summary>
public static class PlayerDetailsScreens
{
    public const string kDetailsLayout = "ui/frontend/player-details";
    public const string kRenameLayout = "ui/frontend/rename-player-popup";
    public const string kMaxPotentialLayout = "ui/frontend/training-max-potential-popup";
    public const string kQualityLimitLayout = "ui/frontend/training-quality-limit-popup";

    public static readonly Type[] s_types =
        [typeof(PlayerDetails), typeof(TrainingPlayerView), typeof(TrainingPointsPopup), typeof(TrainingMaxPotentialPopup), typeof(TrainingQualityLimitPopup), typeof(RenamePlayerPopup)];

    /// <summary>
    /// The menu and the rename, potential and quality roots must carry their components, since
    /// these are used unchecked; the player popup's component is optional. Handlers, input fields
    /// and the strip are added on each call, so run this once for a set of objects.
    /// </summary>
    public static void Wire(MenuNavigation nav, GameObject menu, GameObject renameRoot, GameObject maxRoot, GameObject qualityRoot, GameObject playerPopupRoot,
        MenuAssetReferences? art)
    {
        var details = menu.GetComponent<PlayerDetails>()!;
        details.MenuNavigation = nav;
        details.MenuAssetReferences = art;
        // Strip builds a scroll view inside the holder and returns its content, so cards are
        // parented to the scrolling row rather than to the holder itself. It is null if the layout
        // has no such holder.
        details.CollectionParent = SquadScreens.Strip(menu, "Strip");
        foreach (var image in menu.GetComponentsInChildren<Image>(includeInactive: true))
            if (image.Name.EndsWith("Bar", StringComparison.Ordinal))
            {
                // Fill settings come from code, matched by the name's ending with case respected:
                // WorseBar and BetterBar qualify, TabMarker does not. Without the filled type, the
                // fractions that Compare writes to FillAmount would not shorten the bars.
                image.Type = ImageType.Filled;
                image.FillMethod = FillMethod.Horizontal;
                image.FillOrigin = FillOrigin.Left;
            }
        (details.TackleSkill, details.Speed, details.Technique, details.Power, details.Stamina, details.Kicking, details.Mental) = SquadScreens.CompareBars(menu, "Compare");

        var rename = renameRoot.GetComponent<RenamePlayerPopup>()!;
        rename.MenuNavigation = nav;
        rename.MenuAssetReferences = art;
        rename.Initial = FrontEndScreens.AddInputField(renameRoot, "Panel/Initial");
        rename.Surname = FrontEndScreens.AddInputField(renameRoot, "Panel/Surname");
        details.RenamePopup = rename;
        OnClick(renameRoot, "Panel/Close", () =>
        {
            // The rename popup handles its own closing first, while it is still the open popup;
            // the navigator then takes it down.
            rename.OnCloseClicked();
            nav.PopupNavigateBack(true);
        });
        OnClick(renameRoot, "Panel/Rename", rename.OnRenameClicked);

        var maxPotential = maxRoot.GetComponent<TrainingMaxPotentialPopup>()!;
        maxPotential.MenuAssetReferences = art;
        OnClick(maxRoot, "Panel/Close", () => nav.PopupNavigateBack(true));
        var quality = qualityRoot.GetComponent<TrainingQualityLimitPopup>()!;
        quality.MenuAssetReferences = art;
        quality.MenuNavigation = nav;
        OnClick(qualityRoot, "Panel/Close", () => nav.PopupNavigateBack(true));
        OnClick(qualityRoot, "Panel/Upgrade", quality.OnUpgradeButtonPressed);

        // The large card's template: a training view whose copies open the points popup and the limit popups.
        if (details.DetailsCardTemplate is TrainingPlayerView training)
        {
            // These are set on the template so that the cards copied from it carry them; a card
            // copied before this point would lack them.
            training.MenuNavigation = nav;
            training.MaxPotentialPopup = maxPotential;
            training.QualityLimitPopup = quality;
            training.PointsPopupTemplate = menu.Transform.Find("Templates/PointsPopup")?.GameObject;
            training.CloseFlyoutButton = ButtonAt(menu, "CloseFlyout");
        }
        // The card is looked up at each click, not captured here, because the shown card is a copy
        // that may not exist yet. If there is none, or it is not a training view, the click does
        // nothing.
        if (ButtonAt(menu, "CloseFlyout") is { } closeFlyout)
            closeFlyout.OnClick.AddListener(() => (details.DetailsCard as TrainingPlayerView)?.CloseFlyoutPressed());

        OnClick(menu, "Back", details.OnBackButtonPressed);
        OnClick(menu, "Actions/Captain", details.OnCaptainPressed);
        OnClick(menu, "Actions/Rename", details.OnRenamePlayerPressed);
        OnClick(menu, "Actions/Auto", details.OnAutoButtonPressed);
        OnClick(menu, "Actions/Swap", details.OnSwapPressed);
        OnClick(menu, "Heal/HealButton", details.OnHealButtonPressed);
        BindTabs(menu, details);

        // The player popup's details button (bound by the squad screens) opens this page on the popup's card.
        if (playerPopupRoot.GetComponent<PlayerInfoPopup>() is { } popup)
            popup.DetailsRequested += card =>
            {
                if (card == null) return;
                // The popup raises this event before it navigates, so the card is already in place
                // when the details menu appears.
                nav.PopupHideAll();
                details.SetPlayer(card);
            };

        // Names are typed by users: no markup of them is drawn.
        foreach (var root in new[] { menu, renameRoot, maxRoot, qualityRoot })
            foreach (var text in root.GetComponentsInChildren<Text>(includeInactive: true))
                if (text.Name is "Name" or "Team" or "Message" or "Header") text.SupportRichText = false;
    }

    /// <summary>The cannot-afford popup of the rename, the heal and the training: the one the hub places for its own purchases.</summary>
    public static void UseCannotAffordPopup(GameObject renameRoot, CannotAffordPurchasePopup? popup)
    {
        // With no popup given, the error is logged and the existing references stay as they were.
        if (popup == null)
        {
            Log.Error("FrontEnd: no cannot-afford popup for the rename.");
            return;
        }
        if (renameRoot.GetComponent<RenamePlayerPopup>() is { } rename) rename.NotEnoughCurrencyPopup = popup;
        // The rename popup must already sit under the same parent as the details menu and the
        // quality popup, as both are found from there.
        var canvas = renameRoot.Transform.Parent;
        if (canvas?.Find(PlayerDetails.kMenuName)?.GameObject.GetComponent<PlayerDetails>() is { } details)
        {
            details.NotEnoughCurrencyPopup = popup.GameObject;
            // The large card's copies take the popup from their template.
            if (details.DetailsCardTemplate is TrainingPlayerView training) training.CannotAffordPopup = popup.GameObject;
        }
        // Hidden popups are included in the search, and a missing parent gives an empty list, so
        // the loop is simply skipped.
        foreach (var quality in canvas?.GameObject.GetComponentsInChildren<TrainingQualityLimitPopup>(true) ?? [])
            quality.CannotAffordPurchasePopup = popup.GameObject;
    }

    private static void BindTabs(GameObject menu, PlayerDetails details)
    {
        var holder = menu.Transform.Find("Tabs");
        var group = holder?.GameObject.GetComponent<SimpleToggleGroup>();
        // Both the holder and its toggle group are required; otherwise no tab is bound, while the
        // rest of the screen keeps working.
        if (holder == null || group == null) { Log.Error($"FrontEnd: {menu.Name} has no tabs."); return; }
        var tabs = new[] { ("TabTeam", PlayerDetails.PlayerList.Team), ("TabBench", PlayerDetails.PlayerList.Bench), ("TabReserves", PlayerDetails.PlayerList.Reserves) };
        var marker = holder.Find("TabMarker")?.GameObject.GetComponent<RectTransform>();
        foreach (var (name, tab) in tabs)
        {
            var at = holder.Find(name)?.GameObject.GetComponent<RectTransform>();
            OnClick(menu, "Tabs/" + name, () =>
            {
                details.SelectTab(tab);
                // The marker takes the tab's X and keeps its own Y: a tab at X 240 moves a marker
                // at (0, -20) to (240, -20).
                if (marker != null && at != null) marker.AnchoredPosition = new System.Numerics.Vector2(at.AnchoredPosition.X, marker.AnchoredPosition.Y);
            });
        }
    }

    private static Button? ButtonAt(GameObject root, string path) => root.Transform.Find(path)?.GameObject.GetComponent<Button>();
}
