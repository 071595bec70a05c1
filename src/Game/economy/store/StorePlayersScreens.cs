using Gainline.Engine;
using Gainline.Engine.UI;
using static DerirIvav.FrontEndLayouts;

namespace DerirIvav;

/// <summary>
/// Places the store's Players tab (assets/ui/frontend/store-players.json) in the store's players page and binds its
/// cards to the pack popup, the pack opening and the purchase popups already on the front end; registers the
/// "StorePlayers" scene, the store opened on that tab with a club that owns one bronze player, and "StorePlayersOffer",
/// the same with a special offer running.
/// </summary>
public static class StorePlayersScreens
{
    public const string kLayout = "ui/frontend/store-players";
    public const string kSceneName = "StorePlayers";
    /// <summary>The same with a special offer running, so the shelf overflows.</summary>
    public const string kOfferSceneName = "StorePlayersOffer";
    public const string kCards = "Shelf/Viewport/Content/";
    // Level with the pack pictures, beside which the cards are bare.
    private const float kArrowHeight = 0.73f;

    /// <summary>The tab the last front end placed, for the scenes and tests.</summary>
    public static StorePlayers? Current { get; private set; }

    public static StorePlayers? Wire(MenuNavigation nav, Store store, Transform canvas, MenuController? controller, CannotAffordPurchasePopup? cannotAfford,
        MenuAssetReferences? art)
    {
        Current = null;
        UITemplate.RegisterComponent(typeof(StorePlayers));
        if (store.ScrollViewPlayers is not { } page) return null;
        if (Place(kLayout, page.Transform) is not { } root || root.GetComponent<StorePlayers>() is not { } players) return null;
        // The store's first-visit message stays over the shelf.
        root.Transform.SetSiblingIndex(0);
        // With the special offer in, the shelf runs past the right edge: arrows say so.
        if (root.Transform.Find("Shelf")?.GameObject is { } shelf) ScrollEdgeArrows.AddTo(shelf, kArrowHeight);
        players.MenuNavigation = nav;
        players.TooManyPlayersPopup = canvas.Find(nameof(TooManyPlayersPopup))?.GameObject.GetComponent<TooManyPlayersPopup>();
        players.ConfirmPackPopup = canvas.Find(nameof(CardPackPopup))?.GameObject.GetComponent<CardPackPopup>();
        var opening = canvas.Find(nameof(PackOpening))?.GameObject.GetComponent<PackOpening>();
        foreach (var entry in new StorePlayers.PlayerPackBase[] { players.PlayerPackBronze, players.PlayerPackSilver, players.PlayerPackGold, players.PackClub, players.PackDaily, players.PackSpecialOffer })
        {
            entry.MenuNavigation = nav;
            entry.PackOpening = opening;
            entry.CannotAffordPurchasePopup = cannotAfford;
        }
        players.PackSpecialOffer.MenuController = controller;
        players.PackSpecialOffer.EconomyAssetReferences = art;
        OnClick(root, kCards + "Bronze/Buy", players.OnButtonClickBronzePack);
        OnClick(root, kCards + "Silver/Buy", players.OnButtonClickSilverPack);
        OnClick(root, kCards + "Gold/Buy", players.OnButtonClickGoldPack);
        OnClick(root, kCards + "ClubPaid/Buy", players.OnButtonClickClubPack);
        OnClick(root, kCards + "Daily/Buy", players.OnButtonClickDailyPack);
        OnClick(root, kCards + "SpecialOffer/Buy", players.OnButtonClickSpecialOfferPack);
        Current = players;
        return players;
    }

    // ---- scene ----

    public static void RegisterScene(Func<MenuNavigation?> buildHub)
    {
        SceneManager.RegisterScene(kSceneName, _ => OpenScene(buildHub, offer: false));
        SceneManager.RegisterScene(kOfferSceneName, _ => OpenScene(buildHub, offer: true));
    }

    private static void OpenScene(Func<MenuNavigation?> buildHub, bool offer)
    {
        if (EconomyController.Instance == null) new GameObject("EconomyController").AddComponent<EconomyController>();
        AdsScenes.Ensure();
        var nav = buildHub();
        if (nav == null || StoreScreens.Current?.Store is not { } store) return;
        FixtureClub();
        if (offer) FixtureOffer();
        // Scripted presses for the window's pictures of the tab's flows.
        InputScript.StartFromEnvironment();
        store.TargetTab = Store.Tab.Players;
        // The navigator has not started yet: the store is the first menu it shows, in the hub's place.
        nav.StartMenu = store.GameObject;
        nav.HomeMenu?.SetActive(false);
    }

    // The first offer started a minute ago: its card joins the shelf, which then runs past the view.
    private static void FixtureOffer()
    {
        var offers = SpecialOfferScreens.EnsureController();
        if (offers.OfferActive || offers.OfferInfo.FirstOrDefault() is not { } first) return;
        (offers.SaveData.ActiveOfferId, offers.SaveData.OfferTriggered, offers.SaveData.OfferPurchased) = (first.UniqueId, true, false);
        offers.SaveData.OfferTriggeredTime = SpecialOfferController.Now() - 60;
    }

    // One bronze player in the collection: silver shows how many more it needs, gold how many silver ones.
    private static void FixtureClub()
    {
        if (FranchiseTeamManager.CurrentFranchise is not { } franchise) return;
        if (franchise.Cards.Any(c => c.RarityType == Card.Rarity.Bronze) || franchise.Squad.FirstOrDefault(c => c != null) is not { } model) return;
        var card = new PlayerCard(Card.Rarity.Bronze, checkAchievement: false) { OriginalPlayerId = model.OriginalPlayerId, OriginalTeamId = model.OriginalTeamId };
        if (franchise.OriginalSource != null) card.InitializeCard(franchise.OriginalSource);
        franchise.Cards.Add(card);
        // The store's first-visit message has been seen: the shelf shows whole.
        franchise.Tutorials.AddEvent(TutorialConstants.kStoreIntroSeen);
        franchise.Save(null);
    }
}
