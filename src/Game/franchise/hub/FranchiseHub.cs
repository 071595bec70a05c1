/*
 * Keeps the franchise hub current and routes its buttons. OnEnable and Update both go through
 * FrameStep, which polls the cloud flags and calls Refresh when forced, when a second has passed
 * or when the active championship is another object. Refresh first updates tiles, tutorials and
 * economy values, then, if no popup is open and the franchise is readable, runs the checks for due
 * popups. These share _showingPopup, which ShowPopup raises and the navigator's closing event
 * lowers. Button handlers make the right championship active before they advance it or open a
 * screen, and mostly request a refresh instead of redrawing themselves.
 */
using DerirIvav.Championship;
using Gainline.Engine;
using Gainline.Engine.UI;
using Nimbara.Social;

namespace DerirIvav;

/// <summary>
/// The hub of the franchise: refreshes the club's name and every tile when shown and each second, acts on the
/// next-match and standings buttons of the franchise league and the two club leagues, and after each return to the
/// front end shows, one over another, the popups the last match or season left due. A stored franchise that could
/// not be read is told here; only the popup's confirm starts over.
/// </summary>
public sealed class FranchiseHub : Component
{
    public const string kUnreadableHeaderKey = "HUB/UnreadableFranchiseHeader";
    public const string kUnreadableMessageKey = "HUB/UnreadableFranchiseMessage";
    public const string kStartOverKey = "HUB/UnreadableFranchiseStartOver";
    public const string kOnlineNotReady = "Button not ready yet";
    public const string kOnlineNotConnected = "Button not ready yet, or no connection.";
    private const float kRefreshSeconds = 1f;
    /// <summary>
    /// Inclusive: the tutorial becomes due at five completed matches, not at the sixth.
    /// </summary>
    private const int kStoreTutorialMatches = 5;
    private const int kArenaTutorialMatches = 6;
    public const string kArenaAchievement = "arena";

    public TournamentRunner? TournamentRunner;
    public MenuNavigation? MenuNavigation;
    public List<HubButton> Tiles = [];
    public List<Text> TeamNames = [];
    /// <summary>The generic popup's confirm button, which starts over when the franchise could not be read.</summary>
    public Button? StartOverButton;
    /// <summary>The hub's tutorial steps, run after each refresh.</summary>
    public TutorialCollection Tutorials = new();
    /// <summary>The squad screen, first screen of the pre-match road.</summary>
    public GameObject? TeamManagement;
    public StandingsTable? StandingsScreen;
    public TrophyAwardedPopup? TrophyPopup;
    public WonTournamentPopup? WonCupPopup;
    public CardPackAwardedPopup? CardPackAwardedPopup;
    public CardPackNotAwardedPopup? CardPackNotAwardedPopup;
    public GameObject? TooManyPlayersPopup;
    public GameObject? PackOpening;
    public BuildingCompletePopup? BuildCompletedPopup;
    public GameObject? NewSaveDataPopup;
    public Image? PlayerProfileImage;
    /// <summary>Signs in to the platform's scores service, or once signed in opens the settings on its scores tab.</summary>
    public GameObject? GooglePlayButton;
    public GameObject? SettingsPopup;
    public GameObject? OnlineStandingsMenu;
    public GameObject? OnlineCompetitionInfoPopup;
    public Store? Store;
    public CurrencyOverlay? Overlay;
    public OnlineCompetitionEndedPopup? OnlineCompetitionEndedPopup;
    /// <summary>The social login offer, shown once after a few matches.</summary>
    public GameObject? SocialLoginPopup;
    public List<GameObject?> WorldCupActiveObjects = [];
    public List<GameObject?> WorldCupInactiveObjects = [];
    public List<GameObject?> SixNationsActiveObjects = [];
    public List<GameObject?> SixNationsInactiveObjects = [];
    public StoreArena? ArenaStore;
    public FreeRewardsPopup? FreeRewardsPopup;
    public DailySpecialPackPopup? DailySpecialPackPopup;
    public SpecialOfferPopup? SpecialOfferPopup;
    public GameObject? FreeRewardsNotification;

    private float _untilRefresh;
    /// <summary>
    /// Asks the next FrameStep for a refresh whatever the timer says; it starts true so that the
    /// first frame fills the hub.
    /// </summary>
    private bool _forceRefresh = true;
    /// <summary>
    /// True while a popup is believed open. It holds back the popup checks in Refresh and decides
    /// whether ShowPopup opens a first popup or stacks another.
    /// </summary>
    private bool _showingPopup;
    /// <summary>
    /// True while the start-over listener hangs on the confirm button, so repeated offers do not
    /// add it twice.
    /// </summary>
    private bool _startOverOffered;
    /// <summary>
    /// The championship seen by the last refresh, compared by reference: a replaced object triggers
    /// a refresh even if its contents are equal.
    /// </summary>
    private ChampionshipBase? _shownActive;
    private BaseTutorial? _lastTutorial;
    /// <summary>
    /// Tells the first OnEnable, which comes before Start, from later ones; the first start-over
    /// offer is left to Start.
    /// </summary>
    private bool _started;
    private bool _subscribed;
    /// <summary>
    /// Lives in memory only, while the events that decide it are saved with the franchise.
    /// </summary>
    private bool _storeTutorialActive;
    // The first offer, daily special or free rewards popup shown by itself holds back the others for this visit.
    private bool _deferOtherPopups;

    public bool ShowingPopup => _showingPopup;

    protected override void OnEnable()
    {
        _showingPopup = false;
        _forceRefresh = true;
        // Subscribed before FrameStep, so that popups opened by the first refresh already report
        // their showing and closing to the hub.
        Subscribe(true);
        FrameStep();
        if (Overlay != null && !Overlay.GameObject.ActiveSelf) Overlay.GameObject.SetActive(true);
        // The consent question waits until the user has played a little, and never over a tutorial step.
        if (Tutorials.GetActiveTutorial() == null)
        {
            UserStats.Load();
            // More than one completed match, so the question is allowed from the second on.
            if (UserStats.Instance.MatchesCompleted > 1) GameObject.FindObjectOfType<GDPRConsentController>()?.SetGDPRPromptAllowed(true);
        }
        if (_started) OfferStartOver();
        // Comes last because it gives way to a popup that FrameStep has just opened.
        OfferSocialLogin();
    }

    /// <summary>
    /// The count must exceed this, so the offer first appears with three completed matches.
    /// </summary>
    private const int kSocialLoginMatches = 2;

    private void OfferSocialLogin()
    {
        if (_showingPopup || SocialLoginPopup == null || FacebookManager.instance is not { ShouldAllowLogin: true }) return;
        UserSettings.Load();
        UserStats.Load();
        if (UserSettings.Instance.SeenFacebookPopup || UserStats.Instance.MatchesCompleted <= kSocialLoginMatches) return;
        // Saved before the popup opens, so quitting while it is on screen does not bring the offer
        // back.
        UserSettings.Instance.SeenFacebookPopup = true;
        UserSettings.Save();
        ShowPopup(SocialLoginPopup);
    }

    protected override void OnDisable()
    {
        Subscribe(false);
        // Withdraws the permission given in OnEnable, so the consent prompt is not allowed by the
        // hub while another screen is up.
        GameObject.FindObjectOfType<GDPRConsentController>()?.SetGDPRPromptAllowed(false);
    }

    // The hub's wiring is complete only once it starts.
    protected override void Start()
    {
        _started = true;
        // Wired after it was added (and enabled): the navigator is known from here.
        Subscribe(true);
        OfferStartOver();
    }

    private void Subscribe(bool on)
    {
        // Does nothing when the state already matches, which makes the second call from Start
        // harmless. Without a navigator _subscribed stays false, so that later call can still
        // succeed.
        if (MenuNavigation == null || on == _subscribed) return;
        _subscribed = on;
        if (on)
        {
            MenuNavigation.PopupShownEvent += OnPopupShown;
            MenuNavigation.AllPopupsClosedEvent += OnPopupsClosed;
            // Written with its namespace because this class has a field called PackOpening. The
            // event is static, so a handler left on it would keep a closed hub reachable and
            // called; hence the matching removal on disable.
            DerirIvav.PackOpening.PackOpeningCompleteEvent += OnPopupsClosed;
        }
        else
        {
            MenuNavigation.PopupShownEvent -= OnPopupShown;
            MenuNavigation.AllPopupsClosedEvent -= OnPopupsClosed;
            DerirIvav.PackOpening.PackOpeningCompleteEvent -= OnPopupsClosed;
        }
    }

    public void OnPopupShown() => _showingPopup = true;

    public void OnPopupsClosed()
    {
        _showingPopup = false;
        // Popups still due wait for the open ones to close; the forced refresh makes them appear
        // on the next frame, not up to a second later.
        _forceRefresh = true;
    }

    protected override void Update() => FrameStep();

    private void FrameStep()
    {
        // Polled before the refresh test, so a save reloaded during the poll is drawn in this same
        // frame.
        NimbaraCloudController.Instance?.PollFrontEndFlags(flag => CloudPopups.Open(flag), OnSaveReloaded);
        _untilRefresh -= Time.UnscaledDeltaTime;
        // A competition made or replaced (the runner's first run, a start from a tile) shows at once.
        var active = ChampionshipManager.Instance?.GetActiveChampionship();
        if (_forceRefresh || _untilRefresh <= 0f || !ReferenceEquals(active, _shownActive)) Refresh();
    }

    private void OnSaveReloaded()
    {
        if (NewSaveDataPopup != null) ShowPopup(NewSaveDataPopup);
        // The championships held in memory belong to the replaced save, so they are dropped and
        // read again before the forced refresh.
        TournamentRunner?.ClearAndReloadChampionships();
        _forceRefresh = true;
    }

    public void Refresh()
    {
        // The three triggers are reset first, so a refresh requested by something called further
        // down survives for the next frame.
        _forceRefresh = false;
        _untilRefresh = kRefreshSeconds;
        _shownActive = ChampionshipManager.Instance?.GetActiveChampionship();
        if (TournamentRunner is { } runner)
        {
            // A league that does not exist counts as not started, so the objects of the inactive
            // state are shown for it.
            bool australian = runner.GetAustralianLeague() is { } a && a.HasChampionshipStarted();
            bool english = runner.GetEnglishLeague() is { } e && e.HasChampionshipStarted();
            SetAll(WorldCupActiveObjects, australian);
            SetAll(WorldCupInactiveObjects, !australian);
            SetAll(SixNationsActiveObjects, english);
            SetAll(SixNationsInactiveObjects, !english);
        }
        string name = FranchiseTeamManager.CurrentFranchise?.TeamInfo.TeamName ?? "";
        foreach (var text in TeamNames)
            if (text != null)
            {
                // The club's name is typed by the user: no markup of it is drawn.
                text.SupportRichText = false;
                text.Value = name;
            }
        foreach (var tile in Tiles)
        {
            // Tiles may have been destroyed while still listed; these are passed over.
            if (!tile.IsAlive()) continue;
            tile.Refresh();
            // A tile whose competition shows nothing says what to do instead.
            if (tile is PlayButton play && tile.Transform.Find("EmptyState") is { } empty)
                empty.GameObject.SetActive(play.NextMatchContainer is not { ActiveSelf: true } && play.EndOfSeasonContainer is not { ActiveSelf: true });
        }
        // The mark shows when a reward can be taken, and also as long as the short-term reward has
        // not been collected.
        if (FreeRewardsNotification != null && FreeRewardsController.Instance is { } free)
            FreeRewardsNotification.SetActive(free.HasRewardsAvailable || !free.Progress.ShortTermRewardCollected);
        RewardPackSlotsManager.RefreshSlots();
        ShowProfilePicture(PlayerProfileImage);
        EvaluateArenaTutorial();
        EvaluateStoreTutorial();
        // A step is run once: the one run last is not run again while it stays the active one.
        _lastTutorial = Tutorials.RunUntilSettled(_lastTutorial);
        GooglePlayButton?.SetActive(SocialServices.PrimaryScoresService != null);
        if (EconomyController.Instance is { } economy)
        {
            economy.EquipHighestOwnedPerArenaStoreGroup();
            economy.UpdateDynamicEconomyDerivedMatchDataValues();
            // Tested on each refresh; the call does nothing once the achievement is complete.
            if (economy.GetVirtualItem("stadium_02") is { IsDelivered: true }) CompleteArenaAchievement();
        }
        // Everything above runs even beneath an open popup. From here on popups are opened, which
        // must wait while one is showing or while the franchise cannot be read.
        if (_showingPopup || FranchiseUnreadable) return;
        CheckForOnlineTournamentEnded();
        // The check before may have opened the online result, which is then shown alone.
        if (_showingPopup) return;
        // A trophy also holds back the rest, which gets its turn in the refresh after the popups
        // close.
        if (!CheckForTrophies())
        {
            // No test stands between these checks, so several may fire in one pass. The first
            // opens directly and later ones stack on top, which means the user sees the last one
            // first.
            CheckForTooManyPlayers();
            ProcessRewardPacksAwarded();
            CheckForShowSpecialOfferPackPopup();
            CheckForSpecialDailyPackReady();
            CheckForBuildsCompleted();
            CheckForShowFreeRewardsPopup();
        }
        // The rate prompt may appear only on a hub frame without popups.
        if (!_showingPopup) RateAndShareManager.Instance?.AllowShowPromptThisFrame();
    }

    private static void CompleteArenaAchievement()
    {
        // The pattern fails on a missing service, an unknown achievement and a completed one
        // alike, so repeated calls are harmless.
        if (Nimbara.Social.SocialServices.PrimaryScoresService?.GetAchievement(kArenaAchievement) is { IsComplete: false } achievement) achievement.CompleteAchievement();
    }

    /// <summary>The arena's first steps: known once something was bought, or offered after six matches when something can be.</summary>
    private void EvaluateArenaTutorial()
    {
        // A franchise holding an unreadable save is left alone: no event is added to it and it is
        // not saved.
        if (FranchiseTeamManager.CurrentFranchise is not { HoldsUnreadableSave: false } franchise || ArenaStore == null) return;
        var log = franchise.Tutorials;
        // Both branches below log this event, so the evaluation takes effect once per franchise.
        if (log.HasEventFired(TutorialConstants.kArenaIntroReady)) return;
        if (ArenaStore.HasBoughtAnything())
        {
            // Somebody who has already bought an item does not need the introduction, so it is
            // logged as seen along with being ready.
            log.AddEvent(TutorialConstants.kArenaItemBought);
            log.AddEvent(TutorialConstants.kArenaIntroReady);
            log.AddEvent(TutorialConstants.kArenaIntroSeen);
        }
        else
        {
            UserStats.Load();
            // Nothing is logged here, so the question returns at the next refresh. With 5 matches
            // it stops; with 6 it goes on only if something can be bought.
            if (UserStats.Instance.MatchesCompleted < kArenaTutorialMatches || !ArenaStore.CanBuySomething()) return;
            log.AddEvent(TutorialConstants.kArenaIntroReady);
        }
        franchise.Save(null);
        // Reached from both branches, so the objectives learn of the arena whether or not the
        // introduction is still to be played.
        if (ObjectiveManager.Instance is { } objectives)
        {
            objectives.ProgressLog.AddEvent(ObjectiveManager.kArenaEvent);
            objectives.Save(null);
        }
    }

    public void CheckForShowSpecialOfferPackPopup()
    {
        // The first of three checks sharing _deferOtherPopups, so a special offer wins over the
        // daily pack and the free rewards when several are due.
        if (SpecialOfferPopup == null || _deferOtherPopups || SpecialOfferController.Instance is not { ShouldShowPopup: true }) return;
        ShowPopup(SpecialOfferPopup.GameObject);
        _deferOtherPopups = true;
    }

    public void CheckForSpecialDailyPackReady()
    {
        if (DailySpecialPackPopup == null || _deferOtherPopups || FreeRewardsController.Instance is not { } free) return;
        UserStats.Load();
        // Days are counted from installation and the last showing must lie on an earlier one: last
        // shown on day 3, it stays away on day 3 and may return on day 4. The pack must also be
        // unlockable by an advert, and enough matches completed.
        if (free.Progress.DailySpecialPackPopupLastShown >= Nimbara.Cloud.CloudServices.DaysSinceInstall || !DailySpecialPackPopup.DailySpecialPackReadyToUnlockViaAd
            || UserStats.Instance.MatchesCompleted < EconomyController.GetKeyValue("minMatchesForSpecialDaily", 0)) return;
        ShowPopup(DailySpecialPackPopup.GameObject);
        _deferOtherPopups = true;
    }

    public void CheckForShowFreeRewardsPopup()
    {
        // Stricter than the notification mark in Refresh: all rewards must be available here, not
        // just one.
        if (FreeRewardsPopup == null || _deferOtherPopups || FreeRewardsController.Instance is not { HasAllRewardsAvailable: true } free) return;
        // The same once-a-day rule as for the daily pack, and the short-term reward must have an
        // advert ready.
        if (free.Progress.DaysSinceInstallWhenPopupLastShown >= Nimbara.Cloud.CloudServices.DaysSinceInstall || FreeRewardsPopup.FreeRewardShortTerm is not { AdAvailable: true }) return;
        ShowPopup(FreeRewardsPopup.GameObject);
        _deferOtherPopups = true;
    }

    /// <summary>The user's own picture (the default one until a picture of his is known).</summary>
    public static void ShowProfilePicture(Image? image)
    {
        if (image == null) return;
        // With no cached picture, a sprite assigned earlier stays in use.
        if (ProfilePictureCache.instance?.GetMyProfilePicture() is { } picture) image.Sprite = picture;
        // No blank square before there is a picture.
        image.Enabled = image.Sprite != null;
    }

    /// <summary>The store's tutorial is offered once, after the fifth match.</summary>
    public bool StoreTutorialActive => _storeTutorialActive;

    private void EvaluateStoreTutorial()
    {
        if (FranchiseTeamManager.CurrentFranchise is not { HoldsUnreadableSave: false } franchise) return;
        var log = franchise.Tutorials;
        // This event marks that the decision was made, so the tutorial is switched on in at most
        // one session per franchise.
        if (log.HasEventFired(TutorialConstants.kStoreReady)) return;
        UserStats.Load();
        if (UserStats.Instance.MatchesCompleted < kStoreTutorialMatches) return;
        log.AddEvent(TutorialConstants.kStoreReady);
        franchise.Save(null);
        // A user who found the store alone has the seen event already; readiness is still saved,
        // but the tutorial stays off.
        if (!log.HasEventFired(TutorialConstants.kStoreSeen)) _storeTutorialActive = true;
    }

    /// <summary>
    /// False without a franchise too, so a missing franchise does not block the popup checks.
    /// </summary>
    private static bool FranchiseUnreadable => FranchiseTeamManager.CurrentFranchise is { HoldsUnreadableSave: true };

    private static void SetAll(List<GameObject?> objects, bool active)
    {
        foreach (var o in objects)
            if (o.IsAlive()) o!.SetActive(active);
    }

    // ---- popups ----

    /// <summary>The first popup of a refresh is shown; every later one goes on top of it, so back walks down the stack.</summary>
    private void ShowPopup(GameObject popup)
    {
        // Without a navigator nothing opens, and _showingPopup stays as it was so that later
        // checks are not blocked by an unseen popup.
        if (MenuNavigation == null) return;
        if (_showingPopup) MenuNavigation.PopupNavigateForward(popup);
        else MenuNavigation.PopupShow(popup);
        // Shown directly, a popup raises no event: the hub counts it as showing all the same.
        _showingPopup = true;
    }

    public bool CheckForTrophies()
    {
        if (TrophyPopup == null) return false;
        UserStats.Load();
        // A trophy the popup cannot present stays unseen, and returning false lets the other
        // checks run.
        if (UserStats.Instance.GetUnseenTrophy() is not { } trophy || !TrophyPopup.SetTrophy(trophy)) return false;
        ShowPopup(TrophyPopup.GameObject);
        // Marked and saved as soon as it is shown, one trophy per call; further unseen ones follow
        // in later refreshes.
        trophy.Seen = true;
        UserStats.Save();
        return true;
    }

    public void CheckForTooManyPlayers()
    {
        // While packs are being opened the squad may still be growing, so the warning waits.
        if (PackOpening is { ActiveInHierarchy: true } || MenuNavigation == null || TooManyPlayersPopup == null) return;
        // Nothing records that the warning was shown, so it returns after each closing until the
        // squad is small enough.
        if (FranchiseTeamManager.CurrentFranchise is { } franchise && franchise.HasTooManyPlayers()) ShowPopup(TooManyPlayersPopup);
    }

    /// <summary>The match pack for a uniform draw r in [0, 1] at the franchise tier, by the key values' shares.</summary>
    public static PackType MatchPackFor(int tier, float r)
    {
        // Tiers 0 and 1 use the Tier1 shares, 2 and 3 the Tier3 shares, and 4 upwards the Tier5
        // shares.
        string band = tier < 2 ? "Tier1" : tier < 4 ? "Tier3" : "Tier5";
        float bronze = EconomyController.GetKeyValue("matchBronze" + band, 65) * 0.01f;
        float silver = EconomyController.GetKeyValue("matchSilver" + band, 25) * 0.01f;
        // The shares are stacked along the draw. With 65 and 25, r = 0.50 gives bronze, 0.80
        // silver because it is below 0.90, and 0.95 gold; gold gets whatever the other two leave.
        return r <= bronze ? PackType.MatchBronze : r <= bronze + silver ? PackType.MatchSilver : PackType.MatchGold;
    }

    /// <summary>The promotion pack by the tier the club came up from.</summary>
    public static PackType PromotionPackFor(int previousTier) => previousTier < 3 ? PackType.Bronze : previousTier > 4 ? PackType.Gold : PackType.Silver;

    public void ProcessRewardPacksAwarded()
    {
        // Handles one kind of award per call: promotion first, then a won match, then a
        // tournament. Tournament awards keep their flags while either of the others is due and are
        // shown by a later refresh.
        if (RewardPackAwardsManager.Instance is not { } awards || FranchiseTeamManager.CurrentFranchise is not { } franchise) return;
        int tier = franchise.Data.Tier;
        // Drawn before it is known whether a pack is due, so each call uses up one random value.
        var matchPack = MatchPackFor(tier, Rng.Value);
        if (awards.AwardPackDueForUserPromotion)
        {
            int previous = franchise.Data.PreviousTier;
            // Judged by the tier left behind: from tier 2 the pack is bronze, from 3 or 4 silver,
            // from 5 gold.
            var promotionPack = PromotionPackFor(previous);
            // Promotion packs have a slot of their own kind. A result of -1 means there was no
            // room and leads to the not-awarded popup below.
            int slot = RewardPackSlotsManager.HasEmptySeasonPromotionSlot() ? RewardPackSlotsManager.AddPack(promotionPack, previous) : -1;
            if (slot >= 0 && CardPackAwardedPopup != null)
            {
                CardPackAwardedPopup.SetPackDetails(false, slot, promotionPack);
                ShowPopup(CardPackAwardedPopup.GameObject);
            }
            else if (slot < 0 && CardPackNotAwardedPopup != null && CardPackNotAwardedPopup.SetPackDetails(false, promotionPack, previous))
                ShowPopup(CardPackNotAwardedPopup.GameObject);
            // The match's own pack goes in quietly beside the promotion's.
            if (awards.AwardPackDueForWinningMatch && RewardPackSlotsManager.HasEmptyMatchWinSlot()) RewardPackSlotsManager.AddPack(matchPack, tier);
        }
        else if (awards.AwardPackDueForWinningMatch)
        {
            // Same scheme as for promotions but with the match-win slots and the current tier; a
            // full set of slots gives -1 and the not-awarded popup.
            int slot = RewardPackSlotsManager.HasEmptyMatchWinSlot() ? RewardPackSlotsManager.AddPack(matchPack, tier) : -1;
            if (slot >= 0 && CardPackAwardedPopup != null)
            {
                CardPackAwardedPopup.SetPackDetails(true, slot, matchPack);
                ShowPopup(CardPackAwardedPopup.GameObject);
            }
            else if (slot < 0 && CardPackNotAwardedPopup != null && CardPackNotAwardedPopup.SetPackDetails(true, matchPack, tier))
                ShowPopup(CardPackNotAwardedPopup.GameObject);
        }
        else ShowTournamentReward(awards);
        // Lowered whether or not the pack found a slot, so a win with full slots is not paid out
        // later when one becomes free.
        awards.AwardPackDueForWinningMatch = false;
        if (awards.AwardPackDueForUserPromotion)
        {
            awards.AwardPackDueForUserPromotion = false;
            awards.Save();
        }
    }

    private void ShowTournamentReward(RewardPackAwardsManager awards)
    {
        // Returns before a flag is touched, so without the popup the award stays due.
        if (WonCupPopup == null) return;
        (WonTournamentPopup.TournamentType, WonTournamentPopup.TournamentStage)? due = null;
        // Takes the first flag in this order and lowers only that one: wins, then final placings,
        // then halfway marks, with the English league before the Australian in each pair. If a win
        // and a halfway mark are both due, the win shows now and the other after the popups close.
        if (awards.AwardPackDueForWinningTournament) { awards.AwardPackDueForWinningTournament = false; due = (WonTournamentPopup.TournamentType.WorldCup, WonTournamentPopup.TournamentStage.Won); }
        else if (awards.AwardPackDueForWinningEnglishLeagueTournament) { awards.AwardPackDueForWinningEnglishLeagueTournament = false; due = (WonTournamentPopup.TournamentType.English, WonTournamentPopup.TournamentStage.Won); }
        else if (awards.AwardPackDueForWinningAustralianLeagueTournament) { awards.AwardPackDueForWinningAustralianLeagueTournament = false; due = (WonTournamentPopup.TournamentType.Australian, WonTournamentPopup.TournamentStage.Won); }
        else if (awards.AwardPackDueForFinishingEnglishLeagueTournament) { awards.AwardPackDueForFinishingEnglishLeagueTournament = false; due = (WonTournamentPopup.TournamentType.English, WonTournamentPopup.TournamentStage.Placed); }
        else if (awards.AwardPackDueForFinishingAustralianLeagueTournament) { awards.AwardPackDueForFinishingAustralianLeagueTournament = false; due = (WonTournamentPopup.TournamentType.Australian, WonTournamentPopup.TournamentStage.Placed); }
        else if (awards.AwardPackDueForHalfwayEnglishLeagueTournament) { awards.AwardPackDueForHalfwayEnglishLeagueTournament = false; due = (WonTournamentPopup.TournamentType.English, WonTournamentPopup.TournamentStage.Midpoint); }
        else if (awards.AwardPackDueForHalfwayAustralianLeagueTournament) { awards.AwardPackDueForHalfwayAustralianLeagueTournament = false; due = (WonTournamentPopup.TournamentType.Australian, WonTournamentPopup.TournamentStage.Midpoint); }
        if (due is not { } shown) return;
        WonCupPopup.SetTournamentType(shown.Item1, shown.Item2);
        ShowPopup(WonCupPopup.GameObject);
        // Saved only when something was shown, so that the lowered flag is not raised again from
        // the old save.
        awards.Save();
    }

    public void CheckForBuildsCompleted()
    {
        if (BuildCompletedPopup == null || FranchiseTeamManager.CurrentFranchise is not { } franchise) return;
        var stadium = franchise.StadiumInfo;
        // Both must hold: a build was on record, and it is complete. An item still under
        // construction keeps its record for a later refresh.
        if (!stadium.WasBuildingItem() || !stadium.IsItemComplete()) return;
        // Read before the record is cleared, because the objective, the popup and the equipping
        // below all need the id.
        string id = stadium.BuildItemName;
        ObjectiveManager.Instance?.OnItemDelivered(id);
        BuildCompletedPopup.SetCompletedItem(id, true);
        ShowPopup(BuildCompletedPopup.GameObject);
        EconomyController.Instance?.EquipCompletedStadium(id);
        // Clearing and saving come last and end the announcement; with the record still set, the
        // next refresh would show it again.
        stadium.ClearBuildItem(id);
        franchise.Save(null);
    }

    // ---- buttons ----

    /// <summary>
    /// The franchise's next-match button: the league started when there is none yet, a finished season closed and the
    /// next one set up, or else the pre-match road from the squad screen.
    /// </summary>
    public void OnNextMatchButtonPressed()
    {
        if (TournamentRunner is not { } runner) return;
        // Made active first, because the stage test and AdvanceTournament below work on the active
        // championship and not on this variable.
        if (runner.GetLeague() is { } league && league.HasChampionshipStarted()) ChampionshipManager.Instance?.SetActiveChampionship(league);
        else
        {
            runner.OnStartLeagueClicked();
            // This press only starts the league; the refreshed tile then offers the match, which
            // takes another press.
            _forceRefresh = true;
            return;
        }
        // A stage without a match is advanced by the press, and the squad screen is not opened.
        if (ChampionshipManager.Instance?.GetActiveChampionship() is { } active && active.IsNonMatchStage())
        {
            ChampionshipManager.Instance.AdvanceTournament();
            _forceRefresh = true;
            return;
        }
        if (MenuNavigation == null || TeamManagement == null) return;
        // The flow is begun before the navigation, so the squad screen is entered as part of the
        // pre-match road.
        MenuNavigation.BeginFlow(MenuNavigation.FlowType.PreMatch);
        MenuNavigation.NavigateForward(TeamManagement);
    }

    /// <summary>
    /// Despite its name this plays the Australian league, just as the SixNations handlers play the
    /// English one; the WorldCup and SixNations object lists in Refresh follow the same pairing.
    /// </summary>
    public void OnNextMatchButtonPressedWorldCup() => PlayClubLeague(TournamentRunner?.GetAustralianLeague(), r => r.OnStartAustralianLeagueClicked(), OnStandingsButtonPressedWorldCup);

    public void OnStartButtonPressedWorldCup() => OnNextMatchButtonPressedWorldCup();

    public void OnNextMatchButtonPressedSixNations() => PlayClubLeague(TournamentRunner?.GetEnglishLeague(), r => r.OnStartEnglishLeagueClicked(), OnStandingsButtonPressedSixNations);

    /// <summary>
    /// Shared by both club leagues: the caller supplies the league, how to start it and how to open
    /// its standings. One press does one thing: start, close or advance, or enter the pre-match
    /// road.
    /// </summary>
    private void PlayClubLeague(ChampionshipBase? league, Action<TournamentRunner> start, Action openStandings)
    {
        if (TournamentRunner is not { } runner) return;
        if (league == null || !league.HasChampionshipStarted())
        {
            start(runner);
            _forceRefresh = true;
            return;
        }
        var manager = ChampionshipManager.Instance;
        // Quitting and advancing below are not told which league is meant, so it has to be the
        // active one by then.
        manager?.SetActiveChampionship(league);
        if (league.IsNonMatchStage())
        {
            // A finished league is over: its save goes and the tile offers a new one.
            if (league.HasChampionshipEnded()) runner.OnQuitClick();
            else manager?.AdvanceTournament();
            _forceRefresh = true;
            return;
        }
        if (MenuNavigation == null) return;
        MenuNavigation.BeginFlow(MenuNavigation.FlowType.PreMatch);
        // In round 0 there are no results to look at yet, so the road starts at the squad screen;
        // from the next round on it starts at the standings.
        if (league.GetRound() != 0) openStandings();
        else if (TeamManagement != null) MenuNavigation.NavigateForward(TeamManagement);
    }

    public void OnGooglePlayButtonClick()
    {
        if (SocialServices.PrimaryScoresService is not { } scores) return;
        if (!scores.IsAuthenticated)
        {
            // This press only signs in; the settings open on a later press, once the service
            // reports the user as authenticated.
            scores.Authenticate(true);
            return;
        }
        if (SettingsPopup == null || MenuNavigation == null) return;
        MenuNavigation.PopupShow(SettingsPopup);
        // The tab is chosen after the popup is shown, and only if the list is long enough for the
        // index.
        if (SettingsPopup.GetComponent<SettingsPopup>()?.Tabs is { Count: > kScoresTab } tabs) tabs[kScoresTab].Set(true);
    }

    /// <summary>
    /// Counted from zero, so the popup needs at least three tabs.
    /// </summary>
    private const int kScoresTab = 2;

    public void OnStandingsButtonPressed()
    {
        if (TournamentRunner?.GetLeague() is not { } league) return;
        OpenStandings(league);
    }

    public void OnStandingsButtonPressedWorldCup() => OpenStandings(TournamentRunner?.GetAustralianLeague());

    public void OnStandingsButtonPressedSixNations() => OpenStandings(TournamentRunner?.GetEnglishLeague());

    private void OpenStandings(ChampionshipBase? championship)
    {
        if (championship == null || StandingsScreen == null || MenuNavigation == null) return;
        // Looking at a table also changes the active championship, which the standings screen is
        // opened with and which FrameStep answers with a refresh.
        ChampionshipManager.Instance?.SetActiveChampionship(championship);
        MenuNavigation.NavigateForward(StandingsScreen.GameObject);
    }

    // ---- the store ----

    public const string kStoreLinkPuckThresholdKey = "storeLinkPuckThreshold";

    public void OnStoreButtonPressedPlayers()
    {
        // Visiting the players tab ends the tutorial; the direct buttons for the other tabs leave
        // it on.
        _storeTutorialActive = false;
        OpenStore(Store.Tab.Players);
    }

    public void OnStoreButtonPressedPuck() => OpenStore(Store.Tab.Pucks);
    public void OnStoreButtonPressedCash() => OpenStore(Store.Tab.Cash);
    public void OnStoreButtonPressedContracts() => OpenStore(Store.Tab.Contracts);
    public void OnStoreButtonPressedTraining() => OpenStore(Store.Tab.Training);
    public void OnStoreButtonPressedMedical() => OpenStore(Store.Tab.Medical);

    /// <summary>The packs when the user has pucks to spend (or the store's tutorial is on), else the pucks for sale.</summary>
    public void OnStoreButtonPressedChooseTab()
    {
        // Without an economy controller or a puck currency the balance counts as zero.
        long pucks = EconomyController.Instance?.GetPucksCurrency()?.Balance ?? 0;
        // The threshold is inclusive: if it is 50, a balance of 50 opens the players tab and 49
        // the pucks.
        if (_storeTutorialActive || pucks >= EconomyController.GetKeyValue(kStoreLinkPuckThresholdKey, 0)) OnStoreButtonPressedPlayers();
        else OnStoreButtonPressedPuck();
    }

    private void OpenStore(Store.Tab tab)
    {
        if (Store == null || MenuNavigation == null) return;
        // Set before the store is opened, and also when it is open already, where only the popups
        // are closed and no new visit is counted.
        Store.TargetTab = tab;
        MenuNavigation.PopupHideAll();
        if (Store.GameObject.ActiveInHierarchy) return;
        // Logged before navigating, while the current menu is still the one the user came from.
        Metrics.StoreAction(Metrics.StoreActionType.VisitStore, MenuNavigation.GetCurrentMenuName(), tab.ToString());
        MenuNavigation.NavigateForward(Store.GameObject);
    }

    /// <summary>The online league's button: nothing can be done without the competition controller.</summary>
    public void OnNextMatchButtonPressedOnline()
    {
        if (OnlineCompetitionController.Instance is not { } online)
        {
            Log.Info(kOnlineNotReady);
            return;
        }
        // Not being ready is only logged; the press goes on to the competition or its information
        // popup.
        if (!online.IsReady()) Log.Info(kOnlineNotReady);
        // A user who has opted in enters without a forced upload, so the squad is sent only if a
        // new period has begun.
        if (online.IsOptedIn()) PlayOnlineMode(false);
        else if (OnlineCompetitionInfoPopup != null) ShowPopup(OnlineCompetitionInfoPopup);
    }

    /// <summary>
    /// The online league's entry: the mode becomes the active championship, a new period is started in its record
    /// (and the squad uploaded), then its standings open, inside the pre-match road when a fixture is ready.
    /// </summary>
    public void PlayOnlineMode(bool sendTeam)
    {
        if (OnlineCompetitionController.Instance is not { } online)
        {
            Log.Info(kOnlineNotConnected);
            return;
        }
        // As with the button, a missing connection is noted but does not stop the entry.
        if (!online.IsReady() || !online.IsConnected()) Log.Info(kOnlineNotConnected);
        var mode = TournamentRunner?.StartOnline();
        if (mode != null) ChampionshipManager.Instance?.SetActiveChampionship(mode);
        // Opting in comes before the active competition is read, so what follows works on the
        // state after it.
        if (online.IsCompetitionInProgress()) online.OptIn();
        var active = online.GetActiveCompetition();
        if (mode != null)
        {
            // The stored id tells whether the record belongs to the current period. If it differs,
            // the new period is started and then the squad uploaded; if it matches, the squad is
            // sent only at the caller's request.
            if (active != null && mode.SaveData.CompetitionInstanceId != active.CurrentTimePeriodMD5)
            {
                mode.StartActiveInstance(active);
                mode.UploadUserTeam();
            }
            else if (sendTeam)
            {
                mode.UploadUserTeam();
            }
        }
        if (MenuNavigation == null) return;
        // Asked after the period was brought up to date, so the fixture belongs to the competition
        // now running.
        if (active != null && mode?.GetUserFixture() != null) MenuNavigation.BeginFlow(MenuNavigation.FlowType.PreMatch);
        if (OnlineStandingsMenu != null) MenuNavigation.NavigateForward(OnlineStandingsMenu);
        else if (TeamManagement != null) MenuNavigation.NavigateForward(TeamManagement);
    }

    /// <summary>An ended period is recorded; a reward block the service sent is shown in the end popup.</summary>
    public void CheckForOnlineTournamentEnded()
    {
        // The end is recorded even when there is no popup or reward to show.
        if (TournamentRunner?.GetOnline() is { } mode && mode.HasLastTournamentEnded()) mode.SetTournamentEnded();
        if (OnlineCompetitionEndedPopup == null || OnlineCompetitionController.Instance is not { } online || !online.HasPendingRewardMessages()) return;
        // Takes one message per call; since its popup stops the pass in Refresh, further rewards
        // follow one at a time.
        if (online.GetNextRewardMessage() is not { } reward) return;
        OnlineCompetitionEndedPopup.SetRewardData(reward);
        ShowPopup(OnlineCompetitionEndedPopup.GameObject);
    }

    // ---- an unreadable franchise ----

    private void OfferStartOver()
    {
        var manager = FranchiseTeamManager.Instance;
        // Offered only for an unreadable save; a franchise that loaded normally, or none at all,
        // ends here.
        if (manager?.GetFranchise() is not { HoldsUnreadableSave: true } || MenuNavigation?.GenericErrorPopup is not { } popup) return;
        // The generic error popup is shared with other messages, so its texts are set anew before
        // each showing.
        popup.SetMessageKeys(kUnreadableMessageKey, kUnreadableHeaderKey, kStartOverKey);
        // The popup can be offered on each return to the hub, but the listener is added only once
        // until it has been used.
        if (!_startOverOffered && StartOverButton != null)
        {
            _startOverOffered = true;
            StartOverButton.OnClick.AddListener(OnStartOverConfirmed);
        }
        MenuNavigation.PopupShow(popup.GameObject);
    }

    private void OnStartOverConfirmed()
    {
        if (!_startOverOffered) return;
        _startOverOffered = false;
        // Removed after one use because the button belongs to the shared popup, where confirming
        // some other message must not start the franchise over.
        StartOverButton?.OnClick.RemoveListener(OnStartOverConfirmed);
        // The state is tested again at the moment of confirming, so a franchise that has become
        // readable meanwhile is kept.
        if (FranchiseTeamManager.CurrentFranchise is { } franchise && franchise.HoldsUnreadableSave && franchise.ConfirmStartOver())
            Log.Info("The unreadable franchise was replaced by a new one at the user's confirmation.");
    }
}
