/*
 * Puts the popup layouts on the hub's canvas, gives each the navigator, the art and the other
 * popups it calls on, and connects their buttons. Wire does this for a live hub: it places the
 * pack opening first, then the popups that refer to it, and last binds the reward slots and
 * standings tile on the hub itself. RegisterScenes adds named scenes that build a hub through a
 * callback and leave a PopupSceneOpener on the navigator's object. That component waits some
 * frames, runs the scene's fill function against the hub it finds and shows the popup returned, if
 * there is one. The fixture methods supply the packs and slots those scenes display.
 */
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;
using static DerirIvav.FrontEndLayouts;

namespace DerirIvav;

/// <summary>Places the hub's reward and building popups and binds the hub to them, the squad screen and the standings.</summary>
public static class HubScreens
{
    public const string kPackAwardedLayout = "ui/frontend/card-pack-awarded";
    public const string kPackNotAwardedLayout = "ui/frontend/card-pack-not-awarded";
    public const string kBuildingInProgressLayout = "ui/frontend/building-in-progress";
    public const string kBuildingCompleteLayout = "ui/frontend/building-complete";
    public const string kCannotAffordLayout = "ui/frontend/cannot-afford";
    public const string kNewSaveLayout = "ui/frontend/cloud-new-save";
    public const string kCardPackPopupLayout = "ui/frontend/card-pack-popup";
    public const string kPackOpeningLayout = "ui/frontend/pack-opening";

    /// <summary>
    /// PlayerCardView is not listed here, because PlacePackOpening registers it itself just before
    /// it loads the card layout.
    /// </summary>
    public static readonly Type[] s_types =
        [typeof(CardPackAwardedPopup), typeof(CardPackNotAwardedPopup), typeof(BuildingAlreadyInProgressPopup), typeof(BuildingCompletePopup), typeof(CannotAffordPurchasePopup),
         typeof(RewardPackSlotsManager), typeof(RewardPackSlot), typeof(CardPackPopup), typeof(PackOpening), typeof(CardItem), typeof(PackTearEventHandler),
         typeof(TearStrip), typeof(CardSineWobble), typeof(GridLayoutGroup)];

    /// <summary>
    /// The navigator's GenericErrorPopup and StoreArena are read once during this call, so they
    /// must be set on it beforehand to be linked. A layout that Place cannot supply skips its block
    /// and leaves the matching hub field as it was, while the remaining popups are still wired.
    /// </summary>
    public static void Wire(MenuNavigation nav, FranchiseHub hub, Transform canvas, GameObject? teamManagement, StandingsTable? standings,
        GameObject? trophyPopup, GameObject? wonPopup, MenuAssetReferences? art)
    {
        hub.TeamManagement = teamManagement;
        hub.StandingsScreen = standings;
        hub.TrophyPopup = trophyPopup?.GetComponent<TrophyAwardedPopup>();
        hub.WonCupPopup = wonPopup?.GetComponent<WonTournamentPopup>();
        // Placed before the rest because the error popup, the not-awarded popup and the reward
        // slots are each handed this same instance further down.
        var opening = PlacePackOpening(nav, canvas, art);
        hub.PackOpening = opening?.GameObject;
        if (opening != null && nav.GenericErrorPopup != null) nav.GenericErrorPopup.PackOpening = opening;
        if (Place(kPackAwardedLayout, canvas) is { } awarded)
        {
            // The layout must carry its popup component on its root object, since the lines below
            // use it without a null check.
            var popup = hub.CardPackAwardedPopup = awarded.GetComponent<CardPackAwardedPopup>()!;
            popup.AssetLookup = art;
            popup.MenuNavigation = nav;
            OnClick(awarded, "Panel/Close", () => nav.PopupNavigateBack(true));
            OnClick(awarded, "Panel/UnlockNow/Button", popup.OnButtonPressedStartUnlock);
        }
        var notAwarded = Place(kPackNotAwardedLayout, canvas);
        // Must run before the lookup on the next lines, because it is what places the
        // cannot-afford popup on the canvas. The in-progress popup is already bound to the
        // navigator inside that call, so its reference is dropped here.
        var (_, complete) = PlaceBuildPopups(nav, canvas);
        hub.BuildCompletedPopup = complete;
        // PlaceBuildPopups does not return this popup, so it is found by object name, which has to
        // equal the component's type name. If the layout's root were renamed, both pack popups
        // below would get null here.
        var cannotAfford = canvas.Find(nameof(CannotAffordPurchasePopup))?.GameObject.GetComponent<CannotAffordPurchasePopup>();
        if (notAwarded != null)
        {
            var popup = hub.CardPackNotAwardedPopup = notAwarded.GetComponent<CardPackNotAwardedPopup>()!;
            popup.AssetLookup = art;
            popup.MenuNavigation = nav;
            popup.PackOpening = opening;
            popup.CannotAffordPurchasePopup = cannotAfford;
            OnClick(notAwarded, "Panel/Close", () => nav.PopupNavigateBack(true));
            OnClick(notAwarded, "Panel/Buy", popup.OnButtonPressedBuy);
        }
        // May stay null when the layout or its component is missing. The slots further down accept
        // that and are then wired without a popup.
        var packPopup = Place(kCardPackPopupLayout, canvas)?.GetComponent<CardPackPopup>();
        if (packPopup != null)
        {
            packPopup.MenuNavigation = nav;
            packPopup.AssetLookup = art;
            packPopup.CannotAffordPurchasePopup = cannotAfford;
            var root0 = packPopup.GameObject;
            OnClick(root0, "Panel/Cancel", packPopup.ButtonCancel);
            OnClick(root0, "Panel/Unlock/Button", packPopup.Unlock);
            OnClick(root0, "Panel/RushBuy/Button", packPopup.RushBuy);
            OnClick(root0, "Panel/Buy/Button", packPopup.Buy);
            OnClick(root0, "Panel/Open/Button", packPopup.Open);
            OnClick(root0, "Panel/OtherPack/Button", packPopup.OpenOtherPack);
        }
        if (Place(kNewSaveLayout, canvas) is { } newSave)
        {
            hub.NewSaveDataPopup = newSave;
            OnClick(newSave, "Panel/Close", () => nav.PopupNavigateBack(true));
        }

        var root = hub.GameObject;
        // Slots are bound after the popups because they need the finished pack popup and opening.
        if (root.Transform.Find("RewardPacks")?.GameObject.GetComponent<RewardPackSlotsManager>() is { } slots)
        {
            slots.MenuNavigation = nav;
            slots.CardPackPopup = packPopup;
            slots.PackOpening = opening;
            // The link runs both ways: the slots open the popup, and the popup holds the manager
            // whose slots it shows.
            if (packPopup != null) packPopup.Manager = slots;
            // Passing true includes inactive slots, so one that is hidden now still gets its art
            // and its click handler.
            foreach (var slot in slots.GetComponentsInChildren<RewardPackSlot>(true))
            {
                slot.EconomyAssetReferences = art;
                // The slots drew on waking, before they had the art.
                slot.DrawRefresh();
                slot.GameObject.GetComponent<Button>()?.OnClick.AddListener(slot.Pressed);
            }
        }
        // Both the child object and its StandingsButton must exist, otherwise neither the click
        // nor the progress bar is set up.
        if (root.Transform.Find("Standings") is { } tileObject && tileObject.GameObject.GetComponent<StandingsButton>() is { } tile)
        {
            OnClick(root, "Standings", hub.OnStandingsButtonPressed);
            if (tileObject.Find("Container/Progress")?.GameObject.GetComponent<RectTransform>() is { } holder)
            {
                // The slider is created at the holder's current size and then stretched, so that
                // it keeps to the holder's rectangle afterwards.
                var slider = UIBuild.Slider(holder.Transform, "ProgressSlider", holder.Size);
                slider.GetComponent<RectTransform>()!.Stretch();
                slider.Interactable = false;
                // A progress bar: nothing to drag.
                slider.Transform.Find("Handle Slide Area")?.GameObject.SetActive(false);
                // The fill is looked up by its path inside the slider that UIBuild makes, so a
                // change to that structure would leave the default colour in place.
                if (slider.Transform.Find("Fill Area/Fill")?.GameObject.GetComponent<Image>() is { } fill) fill.Color = new Color(0.3f, 0.76f, 0.54f);
                // Handed over last, when the bar is already non-interactive and coloured.
                tile.ProgressSlider = slider;
            }
        }
    }

    /// <summary>
    /// The pack opening over everything else, with the player-card face its cards wear. It takes the back key itself
    /// (back tears a wrapped pack and closes a finished one), so the navigator leaves it alone while it shows.
    /// </summary>
    public static PackOpening? PlacePackOpening(MenuNavigation nav, Transform canvas, MenuAssetReferences? art)
    {
        // A missing layout or component ends the method with null, before anything is registered
        // or added to the navigator.
        var opening = Place(kPackOpeningLayout, canvas)?.GetComponent<PackOpening>();
        if (opening == null) return null;
        opening.AssetLookup = art;
        // The runner is taken from the navigator's own object, so it has to sit beside the
        // MenuNavigation component.
        opening.TournamentRunner = nav.GetComponent<TournamentRunner>();
        // Done before the card layout is loaded and instantiated below, so the type is known by
        // the time the card face is built.
        UITemplate.RegisterComponent(typeof(PlayerCardView));
        if (opening.Transform.Find("Templates") is { } templates && UITemplate.Load(CardImageScene.kCardLayout) is { } face)
        {
            // The copy lives under the opening's Templates object and serves as the pattern for
            // its player cards. Without that object or the card layout, PlayerCardTemplate stays
            // unset.
            var copy = face.Instantiate(templates);
            copy.Name = "PlayerCard";
            opening.PlayerCardTemplate = copy;
        }
        OnClick(opening.GameObject, "ButtonContainer/Tap", opening.ButtonPressed);
        OnClick(opening.GameObject, "AddPlayers", opening.AddPlayersButtonPressed);
        // Builds a new collection from the old entries plus this one. Nothing is removed, so each
        // call for the same navigator adds another entry.
        nav.CustomBackMenus = [.. nav.CustomBackMenus, opening.GameObject];
        return opening;
    }

    /// <summary>The build popups and the cannot-afford popup the rush may stack, placed and bound.</summary>
    public static (BuildingAlreadyInProgressPopup? InProgress, BuildingCompletePopup? Complete) PlaceBuildPopups(MenuNavigation nav, Transform canvas)
    {
        // The order follows the references: the in-progress popup needs both the cannot-afford and
        // the complete popup, so it comes last. Either element of the result is null if its layout
        // or component is missing.
        var cannotAfford = Place(kCannotAffordLayout, canvas);
        if (cannotAfford != null) OnClick(cannotAfford, "Panel/OK", () => nav.PopupNavigateBack(true));
        var complete = Place(kBuildingCompleteLayout, canvas)?.GetComponent<BuildingCompletePopup>();
        if (complete != null)
        {
            complete.MenuNavigation = nav;
            // Takes the navigator's arena store as it stands now; a store assigned later would not
            // reach this popup.
            complete.ArenaStore = nav.StoreArena;
            OnClick(complete.GameObject, "Panel/Close", () => nav.PopupNavigateBack(true));
            OnClick(complete.GameObject, "Panel/ArenaStoreButton", complete.OnClickGoToStore);
        }
        var progress = Place(kBuildingInProgressLayout, canvas)?.GetComponent<BuildingAlreadyInProgressPopup>();
        if (progress != null)
        {
            progress.MenuNavigation = nav;
            progress.BuildingCompletePopup = complete;
            progress.CannotAffordPurchasePopup = cannotAfford?.GetComponent<CannotAffordPurchasePopup>();
            OnClick(progress.GameObject, "Panel/Rush", progress.OnButtonRushBuy);
            OnClick(progress.GameObject, "Panel/Cancel", progress.OnButtonCancel);
        }
        return (progress, complete);
    }

    // ---- scenes that open a popup over the hub ----

    public const string kPackSceneName = "CardPackAwardedPopup";
    public const string kBuildCompleteSceneName = "BuildingCompletePopup";
    public const string kNewSaveSceneName = "NewSaveDataPopup";

    public const string kPackSlotsSceneName = "RewardPackSlots";

    /// <summary>
    /// The callback runs inside each scene's own function, so registering builds nothing and every
    /// load of a scene asks for a hub afresh. A null navigator from it means that nothing is
    /// opened.
    /// </summary>
    public static void RegisterScenes(Func<MenuNavigation?> buildHub)
    {
        // Returning null tells the opener to show no popup, because what this scene displays is
        // the slots on the hub itself.
        SceneManager.RegisterScene(kPackSlotsSceneName, _ => OpenLater(buildHub(), _ =>
        {
            FillFixtureSlots();
            return null;
        }));
        // The pack is added first because the slot number that AddPack returns is what the popup's
        // details need.
        SceneManager.RegisterScene(kPackSceneName, _ => OpenLater(buildHub(), hub =>
        {
            // The pack the popup announces waits in its slot.
            int slot = RewardPackSlotsManager.AddPack(PackType.MatchSilver, 2);
            hub.CardPackAwardedPopup?.SetPackDetails(true, slot, PackType.MatchSilver);
            return hub.CardPackAwardedPopup?.GameObject;
        }));
        SceneManager.RegisterScene(kNewSaveSceneName, _ => OpenLater(buildHub(), hub => hub.NewSaveDataPopup));
        SceneManager.RegisterScene(kPackOpeningSceneName, _ => OpenLater(buildHub(), hub => OpenFixturePack(hub, false)));
        SceneManager.RegisterScene(kPackOpeningRevealedSceneName, _ => OpenLater(buildHub(), hub => OpenFixturePack(hub, true)));
        SceneManager.RegisterScene(kCardPackPopupSceneName, _ => OpenLater(buildHub(), hub =>
        {
            FillFixtureSlots();
            // The search includes inactive objects because the popup is hidden until it is shown.
            // The match on the current navigator picks this hub's popup if another one is still
            // loaded.
            var popup = GameObject.FindObjectsOfType<CardPackPopup>(includeInactive: true).FirstOrDefault(p => p.MenuNavigation == MenuNavigation.Instance);
            // The locked silver pack while the other slot's unlock runs: the popup offers to open that one.
            popup?.SetPackSlot(2);
            return popup?.GameObject;
        }));
        // If there is no economy controller, or it gives no stadium name, the item falls back to
        // "stadium_01" so that the popup still has something to describe.
        SceneManager.RegisterScene(kBuildCompleteSceneName, _ => OpenLater(buildHub(), hub =>
        {
            // The club's own stadium: owned, so its name and boost show.
            hub.BuildCompletedPopup?.SetCompletedItem(EconomyController.Instance?.GetUserStadiumItemName() ?? "stadium_01", true);
            return hub.BuildCompletedPopup?.GameObject;
        }));
    }

    public const string kPackOpeningSceneName = "PackOpening";
    public const string kPackOpeningRevealedSceneName = "PackOpeningRevealed";
    public const string kCardPackPopupSceneName = "CardPackPopup";
    /// <summary>The frame of the revealed scene on which its pack is tapped open.</summary>
    public const int kFixtureTapFrame = 10;

    /// <summary>
    /// The fixture pack: a gold pack's cards topped up with a cash and a pucks card to five, applied and shown wrapped
    /// (or, for the revealed scene, tapped open a few frames in).
    /// </summary>
    public static GameObject? OpenFixturePack(FranchiseHub hub, bool tapOpen)
    {
        // Returns null on success as well as on failure: the opening is activated directly here,
        // so the opener must not also show it through the navigator.
        if (hub.PackOpening?.GetComponent<PackOpening>() is not { } opening) return null;
        var pack = FixturePack();
        pack.Apply();
        // The pack is set before the object is activated, so the opening already has its cards
        // when it wakes.
        opening.SetPack(pack);
        opening.GameObject.SetActive(true);
        if (tapOpen) opening.GameObject.AddComponent<FixtureTap>();
        return null;
    }

    public static Pack FixturePack()
    {
        var pack = FranchiseTeamManager.Instance?.GenerateCardPack(PackType.Gold, "") ?? new Pack { Type = PackType.Gold };
        // Keeps at most three generated cards, which leaves room for the two currency cards. With
        // three kept, cash makes four and pucks five; with none, cash and pucks make two and the
        // loop adds three training cards to reach five.
        pack.Cards = pack.Cards.Take(3).ToList();
        if (pack.Cards.Count < 4) pack.Cards.Add(new CurrencyCard(Card.Rarity.Common) { Currency = CurrencyType.Cash, Amount = 1500 });
        if (pack.Cards.Count < 5) pack.Cards.Add(new CurrencyCard(Card.Rarity.Common) { Currency = CurrencyType.Pucks, Amount = 25 });
        while (pack.Cards.Count < 5) pack.Cards.Add(new CurrencyCard(Card.Rarity.Common) { Currency = CurrencyType.Training, Amount = 3 });
        return pack;
    }

    private sealed class FixtureTap : Component
    {
        private int _frames;

        protected override void Update()
        {
            // Counts its own updates: the first nine return here and the tenth goes on to tap.
            if (++_frames < kFixtureTapFrame) return;
            GetComponent<PackOpening>()?.ButtonPressed();
            // Removes only this component, so the pack is tapped once and the opening stays on
            // screen.
            EngineObject.Destroy(this);
        }
    }

    /// <summary>The scene's slots: one ready to open, one unlocking, two locked.</summary>
    public static void FillFixtureSlots()
    {
        // Packs are won by played matches: the hint to press play, laid over the slots' row, is long gone.
        FranchiseTeamManager.CurrentFranchise?.Tutorials.AddEvent(TutorialConstants.kPlayPressed);
        GameObject.Find(FrontEndScreens.kCanvasName + "/Hub/PlayHint")?.SetActive(false);
        // Leaves existing packs alone, so running this again neither adds to the slots nor
        // restarts an unlock.
        if (RewardPackSlotsManager.GetOccupiedSlotCount() > 0) return;
        RewardPackSlotsManager.AddPack(PackType.MatchGold, 2);
        // The unlock of slot 0 is started and its timer forced to finish before the next pack is
        // unlocked. FindTimerItem takes no slot number, so it has to be called while slot 0 is the
        // only one this method has set running.
        RewardPackSlotsManager.UnlockItemInSlot(0);
        RewardPackSlotsManager.FindTimerItem()?.ForceDelivery();
        RewardPackSlotsManager.RefreshSlots();
        RewardPackSlotsManager.AddPack(PackType.MatchSilver, 2);
        // This unlock is left running, which gives the scene its slot in progress. The two packs
        // added after it are never unlocked here and so stay locked.
        RewardPackSlotsManager.UnlockItemInSlot(1);
        RewardPackSlotsManager.AddPack(PackType.MatchBronze, 2);
        RewardPackSlotsManager.AddPack(PackType.Silver, 3);
    }

    /// <summary>
    /// Only attaches the opener; the fill function runs later, from that component's Update.
    /// </summary>
    private static void OpenLater(MenuNavigation? nav, Func<FranchiseHub, GameObject?> fill)
    {
        if (nav == null) return;
        var opener = nav.GameObject.AddComponent<PopupSceneOpener>();
        opener.Fill = fill;
    }

    /// <summary>Shows the scene's popup once the hub has settled (its own chain may show one first: this goes on top).</summary>
    internal sealed class PopupSceneOpener : Component
    {
        private const int kSettleFrames = 5;
        public Func<FranchiseHub, GameObject?>? Fill;
        private int _frames;

        protected override void Update()
        {
            // The count keeps rising while the navigator or hub is missing, so a hub that first
            // appears on frame 8 is used on frame 8, with no further wait of five.
            if (++_frames < kSettleFrames || MenuNavigation.Instance is not { } nav || GameObject.FindObjectOfType<FranchiseHub>() is not { } hub) return;
            if (Fill?.Invoke(hub) is { } popup)
            {
                // With a popup already up, the new one is stacked on it, so going back returns to
                // the first; otherwise it is shown on its own.
                if (nav.GetCurrentPopupName().Length > 0) nav.PopupNavigateForward(popup);
                else nav.PopupShow(popup);
            }
            // Reached even when the fill function returned null, so it runs just once.
            EngineObject.Destroy(this);
        }
    }
}
