/*
 * Runs the screens that trade watched adverts for rewards: the free rewards popup with its rows,
 * the hub tile that counts them, and two pack popups. The row, short-term, popup and tile widgets
 * poll about once a second, reading FreeRewardsController and setting their panels and texts from
 * it. A button press only asks AdvertisementController for an advert; the outcome comes back
 * through events that each popup subscribes to in OnEnable and drops in OnDisable.
 * FreeRewardsPopup then has the controller collect the reward and refreshes its widgets, while the
 * pack popups open a pack through StoreRewards. Rows and the short-term widget stay idle until the
 * popup calls Initialise on them.
 */
using System.Globalization;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;

namespace DerirIvav;

/// <summary>One long-term row of the free rewards popup: its reward and the one state of its button.</summary>
public sealed class FreeRewardRow : Component
{
    /// <summary>
    /// Each state has one panel of its own, so a new value also needs a panel field, a line in Show
    /// and a branch in ComputeState.
    /// </summary>
    public enum State { Collected, WatchVideo, WatchVideoLocked, NoAdsAvailable, FetchingAd }

    private const float kRefreshSeconds = 1f;

    public GameObject? CollectedPanel;
    public GameObject? WatchVideoPanel;
    public GameObject? WatchVideoLockedPanel;
    public GameObject? NoAdsAvailablePanel;
    public GameObject? FetchingAdPanel;
    public Image? RowIcon;
    public Image? RowIconLarge;
    public Text? RewardValue;
    public GameObject? OpenImmediately;

    private FreeRewardsPopup? _freeRewardsPopup;
    /// <summary>
    /// Counts from 0, like CurrentCompletedRow. It picks the reward configuration and forms part of
    /// the advert placement name.
    /// </summary>
    private int _rowNumber;
    private MenuAssetReferences? _economyAssetReferences;
    /// <summary>
    /// Seconds until the next poll. Refresh sets it back to the full interval, so a refresh called
    /// by hand also puts off the polled one.
    /// </summary>
    private float _untilRefresh;
    private bool _initialised;

    public int RowNumber => _rowNumber;
    public State Shown { get; private set; }

    public FreeRewardConfiguration? Configuration => FreeRewardsController.Instance?.GetRewardRowConfiguration(_rowNumber);

    /// <summary>
    /// Row 2 gives "FreeReward2". The name is an identifier handed to the advert calls, so it is
    /// formatted without regard to the player's culture.
    /// </summary>
    public string AdPlacementName => string.Format(CultureInfo.InvariantCulture, "FreeReward{0}", _rowNumber);

    /// <summary>
    /// Comparing with true turns a missing controller into "no advert" instead of a null result.
    /// </summary>
    public bool AdAvailable => FreeRewardsController.Instance?.IsAdAvailable(AdPlacementName) == true;

    /// <summary>
    /// The number and asset references must be stored before Refresh, which reads both. The
    /// references are taken once here, so a later change to the popup's field reaches a row only
    /// through another Initialise.
    /// </summary>
    public void Initialise(FreeRewardsPopup freeRewardsPopup, int rowNumber)
    {
        _freeRewardsPopup = freeRewardsPopup;
        _rowNumber = rowNumber;
        _economyAssetReferences = freeRewardsPopup.EconomyAssetReferences;
        _initialised = true;
        Refresh();
    }

    protected override void Update()
    {
        // Before Initialise the row number is still 0, so polling would fill any row with the
        // first row's reward.
        if (!_initialised) return;
        // Unscaled time keeps the polling going when game time is slowed or paused.
        _untilRefresh -= Time.UnscaledDeltaTime;
        if (_untilRefresh <= 0f) Refresh();
    }

    public void Refresh()
    {
        _untilRefresh = kRefreshSeconds;
        RefreshNumberAndIcon();
        RefreshButton();
    }

    private void RefreshNumberAndIcon()
    {
        // With no controller or no configuration for this row, the last icon and amount stay as
        // they are; the next poll tries again.
        if (FreeRewardsController.Instance is not { } controller || Configuration is not { } option) return;
        var icon = option.GetIcon(_economyAssetReferences, controller.PackType);
        foreach (var image in new[] { RowIcon, RowIconLarge })
            if (image != null)
            {
                image.Sprite = icon;
                image.Color = Color.White;
            }
        // A pack uses the large icon, the OpenImmediately object and a fixed "1"; a currency
        // reward uses the small icon and its amount, or 0 when it has no currency reward.
        bool pack = option.IsPack;
        RowIcon?.GameObject.SetActive(!pack);
        RowIconLarge?.GameObject.SetActive(pack);
        OpenImmediately?.SetActive(pack);
        if (RewardValue != null) RewardValue.Value = pack ? "1" : (option.CurrencyReward?.RewardCurrency.Amount ?? 0).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Works from its arguments alone, and the order of the tests matters. Completed row 2 makes
    /// rows 0 to 2 Collected, row 3 the open one and row 4 onwards locked; null means nothing is
    /// completed yet, so only row 0 is open. Advert state is looked at for the open row only, and
    /// fetching wins over availability.
    /// </summary>
    public static State ComputeState(int? completed, int row, bool fetching, bool adAvailable)
    {
        if (completed is { } c && c >= row) return State.Collected;
        if (completed is { } d && row != d + 1) return State.WatchVideoLocked;
        if (completed == null && row != 0) return State.WatchVideoLocked;
        return fetching ? State.FetchingAd : adAvailable ? State.WatchVideo : State.NoAdsAvailable;
    }

    private void RefreshButton()
    {
        if (FreeRewardsController.Instance is not { } controller) return;
        var ads = AdvertisementController.Instance;
        // An advert on screen counts as fetching too, so the open row cannot start a second one
        // meanwhile.
        bool fetching = ads != null && (ads.IsFetchingRewardedAd || ads.IsAdShowing);
        // Availability is not queried while fetching, because ComputeState would ignore the
        // answer.
        Show(ComputeState(controller.Progress.CurrentCompletedRow, _rowNumber, fetching, !fetching && AdAvailable));
    }

    /// <summary>
    /// Sets every panel on each call, so switching state needs no knowledge of the previous one.
    /// Panels left unassigned are skipped, but Shown still changes, and the press handler relies on
    /// Shown.
    /// </summary>
    private void Show(State state)
    {
        Shown = state;
        CollectedPanel?.SetActive(state == State.Collected);
        WatchVideoPanel?.SetActive(state == State.WatchVideo);
        WatchVideoLockedPanel?.SetActive(state == State.WatchVideoLocked);
        NoAdsAvailablePanel?.SetActive(state == State.NoAdsAvailable);
        FetchingAdPanel?.SetActive(state == State.FetchingAd);
    }

    /// <summary>
    /// These force a state without checking it against the controller; the next Refresh works the
    /// state out again and replaces it.
    /// </summary>
    public void ShowCollected() => Show(State.Collected);
    public void ShowWatchVideo() => Show(State.WatchVideo);
    public void ShowWatchVideoLocked() => Show(State.WatchVideoLocked);
    public void ShowNoAdsAvailable() => Show(State.NoAdsAvailable);
    public void ShowFetchingAd() => Show(State.FetchingAd);

    public void OnWatchVideoPressed()
    {
        // Shown can be up to a poll old, so availability is asked again at the moment of the
        // press.
        if (Shown != State.WatchVideo || !AdAvailable) return;
        // Must be set before ShowAd: the completion event carries only success or failure, and the
        // popup uses this flag to choose which reward to collect.
        if (_freeRewardsPopup != null) _freeRewardsPopup.MostRecentRewardedAdWasShortTerm = false;
        AdvertisementController.Instance?.ShowAd(AdPlacementName, FreeRewardsPopup.kLocation, gdprPromptAllowed: true);
        // Replaces the watch button at once, so a second press is turned away by the Shown test
        // until the next poll.
        ShowFetchingAd();
    }
}

/// <summary>The short-term reward of the free rewards popup: its reward, and watch, wait, no adverts or fetching.</summary>
public sealed class FreeRewardShortTerm : Component
{
    /// <summary>
    /// Has no collected or locked state: a reward already taken shows as AvailableIn until the
    /// controller offers it again.
    /// </summary>
    public enum State { WatchVideo, AvailableIn, NoAdsAvailable, FetchingAd }

    public const string kPlacement = "FreeRewardShortTerm";
    private const float kRefreshSeconds = 1f;

    public GameObject? WatchVideoPanel;
    public GameObject? AvailableInPanel;
    public GameObject? NoAdsAvailablePanel;
    public GameObject? FetchingAdPanel;
    public Image? Icon;
    public Text? RewardValue;

    private FreeRewardsPopup? _freeRewardsPopup;
    private MenuAssetReferences? _economyAssetReferences;
    private float _untilRefresh;
    private bool _initialised;

    public State Shown { get; private set; }

    public FreeRewardConfiguration? Configuration => FreeRewardsController.Instance?.GetShortTermRewardConfiguration();

    public string AdPlacementName => kPlacement;

    public bool AdAvailable => FreeRewardsController.Instance?.IsAdAvailable(kPlacement) == true;

    /// <summary>
    /// Called on each opening of the popup, so the reward and button are up to date before the
    /// first poll.
    /// </summary>
    public void Initialise(FreeRewardsPopup freeRewardsPopup)
    {
        _freeRewardsPopup = freeRewardsPopup;
        _economyAssetReferences = freeRewardsPopup.EconomyAssetReferences;
        _initialised = true;
        Refresh();
    }

    protected override void Update()
    {
        if (!_initialised) return;
        _untilRefresh -= Time.UnscaledDeltaTime;
        if (_untilRefresh <= 0f) Refresh();
    }

    public void Refresh()
    {
        // Reset before the early return, so a missing controller or configuration is retried once
        // per interval and not on every frame.
        _untilRefresh = kRefreshSeconds;
        if (FreeRewardsController.Instance is not { } controller || Configuration is not { } option) return;
        if (Icon != null)
        {
            Icon.Sprite = option.GetIcon(_economyAssetReferences, controller.PackType);
            Icon.Color = Color.White;
        }
        if (RewardValue != null) RewardValue.Value = (option.CurrencyReward?.RewardCurrency.Amount ?? 0).ToString(CultureInfo.InvariantCulture);
        var ads = AdvertisementController.Instance;
        bool fetching = ads != null && (ads.IsFetchingRewardedAd || ads.IsAdShowing);
        // The wait comes first: while the reward is not available, AvailableIn shows even if an
        // advert is being fetched or played. Only then does fetching win over advert availability.
        Show(!controller.HasShortTermRewardAvailable ? State.AvailableIn : fetching ? State.FetchingAd : AdAvailable ? State.WatchVideo : State.NoAdsAvailable);
    }

    private void Show(State state)
    {
        Shown = state;
        WatchVideoPanel?.SetActive(state == State.WatchVideo);
        AvailableInPanel?.SetActive(state == State.AvailableIn);
        NoAdsAvailablePanel?.SetActive(state == State.NoAdsAvailable);
        FetchingAdPanel?.SetActive(state == State.FetchingAd);
    }

    public void ShowWatchVideo() => Show(State.WatchVideo);
    public void ShowAvailableIn() => Show(State.AvailableIn);
    public void ShowNoAdsAvailable() => Show(State.NoAdsAvailable);
    public void ShowFetchingAd() => Show(State.FetchingAd);

    public void OnWatchVideoPressed()
    {
        if (Shown != State.WatchVideo || !AdAvailable) return;
        // The counterpart of the rows' false: it sends the coming completion to the short-term
        // collection, so it too is set before ShowAd.
        if (_freeRewardsPopup != null) _freeRewardsPopup.MostRecentRewardedAdWasShortTerm = true;
        AdvertisementController.Instance?.ShowAd(kPlacement, FreeRewardsPopup.kLocation, gdprPromptAllowed: true);
        ShowFetchingAd();
    }
}

/// <summary>
/// The free rewards popup: the long-term rows made anew from the template on each opening, the short-term reward and
/// the two reset timers; every successful rewarded advert goes to the collection rules.
/// </summary>
public sealed class FreeRewardsPopup : Component
{
    public const string kLocation = "FreeRewardPopup";
    public const string kResetsKey = "FreeRewards/Resets";
    private const float kRefreshSeconds = 1f;

    public Transform? RewardRowsContainer;
    public GameObject? RowTemplate;
    public Text? ResetTimerText;
    public Text? ShortTermResetTimerText;
    public FreeRewardShortTerm? FreeRewardShortTerm;
    /// <summary>The currency-received popup and the pack-opening screen; the lead's screens connect here.</summary>
    public ICurrencyReceivedPopup? CurrencyReceivedPopup;
    public IPackOpening? PackOpening;
    public MenuAssetReferences? EconomyAssetReferences;
    /// <summary>Wires a new row's watch button (the row widget's press).</summary>
    public Action<GameObject, FreeRewardRow>? RowMade;

    /// <summary>
    /// Holds the rows made by CreateRows, in row order; DestroyRows uses it to find what to remove.
    /// </summary>
    private readonly List<FreeRewardRow> _rewardRows = [];
    private float _untilRefresh;
    private Action<bool>? _onCompleted;

    public bool MostRecentRewardedAdWasShortTerm { get; set; }

    public IReadOnlyList<FreeRewardRow> RewardRows => _rewardRows;

    protected override void OnEnable()
    {
        // The short-term widget and the rows are set up before the advert event is subscribed, so
        // a completion finds them ready to refresh.
        FreeRewardShortTerm?.Initialise(this);
        CreateRows();
        if (FreeRewardsController.Instance is { } controller)
        {
            // Records the install day of this opening and saves it straight away, not waiting for
            // the save on closing.
            controller.Progress.DaysSinceInstallWhenPopupLastShown = Nimbara.Cloud.CloudServices.DaysSinceInstall;
            controller.Save();
        }
        // One delegate is kept for the popup's life, so OnDisable removes exactly what was added.
        // Without that removal, reopening would handle each advert twice and collect twice.
        _onCompleted ??= OnRewardedAdShowCompleted;
        AdProvider.RewardedAdShowCompleted += _onCompleted;
        RefreshTimers();
    }

    protected override void OnDisable()
    {
        DestroyRows();
        if (_onCompleted != null) AdProvider.RewardedAdShowCompleted -= _onCompleted;
        FreeRewardsController.Instance?.Save();
    }

    protected override void Update()
    {
        _untilRefresh -= Time.UnscaledDeltaTime;
        if (_untilRefresh <= 0f) RefreshTimers();
    }

    public void CreateRows()
    {
        // Clearing first lets this be called again without doubling the rows.
        DestroyRows();
        if (FreeRewardsController.Instance is not { } controller || RowTemplate == null || RewardRowsContainer == null) return;
        for (int i = 0; i < controller.RewardRowCount; i++)
        {
            var copy = GameObject.Instantiate(RowTemplate, RewardRowsContainer);
            copy.Name = "Row" + i;
            copy.SetActive(true);
            if (copy.GetComponent<FreeRewardRow>() is not { } row) continue;
            // The press is wired before Initialise, so outside code sees the row before it has its
            // number or state.
            RowMade?.Invoke(copy, row);
            row.Initialise(this, i);
            _rewardRows.Add(row);
        }
    }

    public void DestroyRows()
    {
        // A row may already have been destroyed elsewhere, so only living ones are destroyed
        // before the list is emptied.
        foreach (var row in _rewardRows)
            if (row.IsAlive()) GameObject.Destroy(row.GameObject);
        _rewardRows.Clear();
    }

    public void RefreshTimers()
    {
        _untilRefresh = kRefreshSeconds;
        RefreshTimer();
        RefreshShortTermTimer();
    }

    public void RefreshTimer()
    {
        if (ResetTimerText == null || FreeRewardsController.Instance is not { } controller) return;
        // The long-term countdown shows only once a row has been completed in the cycle; with
        // CurrentCompletedRow null the text is hidden.
        bool running = controller.Progress.CurrentCompletedRow.HasValue;
        ResetTimerText.GameObject.SetActive(running);
        if (running && EconomyController.Instance?.GetFreeRewardsAvailableCurrency() is { } flag)
            ResetTimerText.Value = string.Format(CultureInfo.CurrentCulture, Localization.GetOrEmpty(kResetsKey), flag.NextRegenerateTime.GetCountdownString());
    }

    public void RefreshShortTermTimer()
    {
        // The pattern also fails on a missing controller. While the short-term reward is available
        // the text is left untouched, since there is nothing to count down to.
        if (ShortTermResetTimerText == null || FreeRewardsController.Instance is not { HasShortTermRewardAvailable: false }) return;
        if (EconomyController.Instance?.GetShortTermFreeRewardsAvailableCurrency() is { } flag)
            ShortTermResetTimerText.Value = flag.NextRegenerateTime.GetCountdownString();
    }

    public void OnRewardedAdShowCompleted(bool success)
    {
        // An advert that did not succeed collects nothing; the widgets recover their button state
        // at their next poll.
        if (!success) return;
        if (MostRecentRewardedAdWasShortTerm) OnShortTermRewardedAdSuccessfullyCompleted();
        else OnNonShortTermRewardedAdSuccessfullyCompleted();
    }

    public void OnShortTermRewardedAdSuccessfullyCompleted()
    {
        FreeRewardsController.Instance?.CollectShortTerm(ReceivedPopup);
        FreeRewardShortTerm?.Refresh();
        RefreshTimers();
    }

    /// <summary>
    /// No row number is passed, so the controller decides which row is collected. All rows are then
    /// refreshed because one step changes two of them: when the completed row goes from 1 to 2, row
    /// 2 becomes Collected and row 3 opens.
    /// </summary>
    public void OnNonShortTermRewardedAdSuccessfullyCompleted()
    {
        FreeRewardsController.Instance?.CollectRow(ReceivedPopup, PackOpening);
        foreach (var row in _rewardRows) row.Refresh();
        RefreshTimers();
    }

    // The front end's own popup when none was given: it is placed after this one.
    private ICurrencyReceivedPopup? ReceivedPopup => CurrencyReceivedPopup ?? MenuNavigation.Instance?.GenericErrorPopup?.CurrencyReceivedPopup;
}

/// <summary>The hub's free rewards tile: how many rewards wait, and the short-term reward's timer.</summary>
public sealed class FreeRewardsButton : HubButton
{
    private const float kRefreshSeconds = 1f;

    public Image? Background;
    public Text? ResetTimerText;
    public Text? AvailableRewardCountText;
    public GameObject? NotificationBadge;
    public Sprite? LongTermRewardsUnavailable;
    public Sprite? LongTermRewardsAvailable;
    /// <summary>The tile's colours where it has no pictures.</summary>
    public Color AvailableColor = new(0.2f, 0.27f, 0.35f);
    public Color UnavailableColor = new(0.13f, 0.17f, 0.22f);

    private float _untilRefresh;

    protected override void OnEnable() => Refresh();

    protected override void Update()
    {
        _untilRefresh -= Time.UnscaledDeltaTime;
        if (_untilRefresh <= 0f) Refresh();
    }

    public override void Refresh()
    {
        // Reset here, so the refresh from OnEnable also starts the polling interval.
        _untilRefresh = kRefreshSeconds;
        base.Refresh();
        RefreshButtonBackground();
        RefreshShortTermCountdownTimer();
        RefreshAvailableRewardCount();
    }

    private void RefreshButtonBackground()
    {
        if (Background == null || FreeRewardsController.Instance is not { } controller) return;
        bool available = controller.HasRewardsAvailable;
        var sprite = available ? LongTermRewardsAvailable : LongTermRewardsUnavailable;
        // The picture is preferred; the colour stands in only when the sprite for the current
        // state is unassigned.
        if (sprite != null) Background.Sprite = sprite;
        else Background.Color = available ? AvailableColor : UnavailableColor;
    }

    private void RefreshShortTermCountdownTimer()
    {
        if (ResetTimerText == null || FreeRewardsController.Instance is not { } controller) return;
        ResetTimerText.Color = controller.HasRewardsAvailable ? Color.White : Color.Black;
        // The countdown is blanked while the short-term reward is waiting; otherwise it shows the
        // time until that reward regenerates.
        if (controller.HasShortTermRewardAvailable) ResetTimerText.Value = "";
        else if (EconomyController.Instance?.GetShortTermFreeRewardsAvailableCurrency() is { } flag) ResetTimerText.Value = flag.NextRegenerateTime.GetCountdownString();
    }

    /// <summary>The short-term reward when not collected, and the rows left in the cycle.</summary>
    public static int AvailableCount(int rowCount, int? completedRow, bool shortTermAvailable)
    {
        // Completed rows count from 0, hence the extra 1: five rows with row 1 completed leave 5 -
        // 1 - 1 = 3, or 4 with the short-term reward. A completed row beyond the row count would
        // go negative, so the result is held at 0.
        int rows = completedRow is { } c ? rowCount - c - 1 : rowCount;
        return (shortTermAvailable ? 1 : 0) + Math.Max(rows, 0);
    }

    private void RefreshAvailableRewardCount()
    {
        if (FreeRewardsController.Instance is not { } controller) return;
        int count = AvailableCount(controller.RewardRowCount, controller.Progress.CurrentCompletedRow, controller.HasShortTermRewardAvailable);
        if (AvailableRewardCountText != null) AvailableRewardCountText.Value = count.ToString(CultureInfo.InvariantCulture);
        NotificationBadge?.SetActive(count > 0);
    }
}

/// <summary>The daily pack is ready: an advert of the player store's daily placement opens it.</summary>
public sealed class DailyBonusReadyPopup : Component
{
    public const string kShowDailyBonusReadyPopupWhenReady = "ShowDailyBonusReadyPopupWhenReady";
    public const string kPlacement = "PlayerStoreDaily";
    public const string kLocation = "DailyBonusReadyPopup";

    public MenuNavigation? MenuNavigation;
    public TooManyPlayersPopup? TooManyPlayersPopup;
    public IPackOpening? PackOpening;

    private Action<bool>? _onCompleted;

    /// <summary>
    /// Reading is not free of effects: with no stored value it writes 1 and saves, so the first
    /// read gives true. Setting saves at once.
    /// </summary>
    public static bool ShowDailyBonusReadyPopupWhenReady
    {
        get
        {
            if (!Prefs.HasKey(kShowDailyBonusReadyPopupWhenReady))
            {
                Prefs.SetInt(kShowDailyBonusReadyPopupWhenReady, 1);
                Prefs.Save();
            }
            return Prefs.GetInt(kShowDailyBonusReadyPopupWhenReady) == 1;
        }
        set
        {
            Prefs.SetInt(kShowDailyBonusReadyPopupWhenReady, value ? 1 : 0);
            Prefs.Save();
        }
    }

    protected override void OnEnable()
    {
        // Showing the popup clears the wish to show it again; only pressing the open button sets
        // it back.
        ShowDailyBonusReadyPopupWhenReady = false;
        _onCompleted ??= OnRewardedAdShowCompleted;
        AdProvider.RewardedAdShowCompleted += _onCompleted;
    }

    protected override void OnDisable()
    {
        if (_onCompleted != null) AdProvider.RewardedAdShowCompleted -= _onCompleted;
    }

    public void OnButtonOpenPack()
    {
        ShowDailyBonusReadyPopupWhenReady = true;
        AdvertisementController.Instance?.ShowAd(kPlacement, kLocation, gdprPromptAllowed: false);
    }

    public void OnRewardedAdShowCompleted(bool success)
    {
        if (success)
        {
            StoreRewards.OpenPack(PackOpening, PackType.Daily, PackSource.Daily);
            OnPackOpened();
        }
        // The popup closes whether or not the advert succeeded; only the pack depends on success.
        GameObject.SetActive(false);
    }

    /// <summary>Called when the pack opening ends: too many cards are told at once.</summary>
    public void OnPackOpened() => StoreRewardsPopups.CheckTooManyPlayers(MenuNavigation, TooManyPlayersPopup);
}

/// <summary>The daily special pack: a configured pack opened when its placement reports its game reward.</summary>
public sealed class DailySpecialPackPopup : Component
{
    public const string kLocation = "SpecialDailyPackPopup";

    public string PlacementName = "DailySpecialPack";
    public string RewardId = "SpecialDaily";
    public PackType RewardPackType = PackType.Special;
    public Text? CashAmount;
    public Text? PucksAmount;
    public Image? PackImage;
    public MenuNavigation? MenuNavigation;
    public TooManyPlayersPopup? TooManyPlayersPopup;
    public IPackOpening? PackOpening;
    public MenuAssetReferences? EconomyAssetReferences;

    private Action<bool>? _onCompleted;
    private Action<AdvertisementPlacement, AdvertisementPlacement.AdRewardType, string?, int>? _onReward;

    /// <summary>
    /// Does work on each read: the placement is evaluated before ShouldShowAd is asked. The wait is
    /// cut to whole seconds, so 0.9 seconds left already counts as ready.
    /// </summary>
    public bool DailySpecialPackReadyToUnlockViaAd
    {
        get
        {
            if (string.IsNullOrEmpty(PlacementName) || AdvertisementController.Instance is not { } ads) return false;
            ads.EvaluateAdAvailable(PlacementName, 0f);
            return ads.ShouldShowAd(PlacementName, 0f, true) && FreeRewardsController.Reachable() && (int)ads.SecondsUntilAdCanBeShown(PlacementName) == 0;
        }
    }

    /// <summary>
    /// Listens to two events: the completion event only handles failure, while the reward event
    /// opens the pack.
    /// </summary>
    protected override void OnEnable()
    {
        if (FreeRewardsController.Instance is { } controller)
        {
            controller.Progress.DailySpecialPackPopupLastShown = Nimbara.Cloud.CloudServices.DaysSinceInstall;
            controller.Save();
        }
        _onCompleted ??= OnRewardedAdShowCompleted;
        _onReward ??= OnRewardReceived;
        AdProvider.RewardedAdShowCompleted += _onCompleted;
        AdvertisementPlacement.RewardGivenEvent += _onReward;
        Populate();
    }

    protected override void OnDisable()
    {
        if (_onCompleted != null) AdProvider.RewardedAdShowCompleted -= _onCompleted;
        if (_onReward != null) AdvertisementPlacement.RewardGivenEvent -= _onReward;
    }

    public void Populate()
    {
        // Without a definition for this pack type the texts and image keep what they had.
        if (FranchiseTeamManager.Instance?.PackDefinitions?.FindRow(RewardPackType, "") is not { } row) return;
        if (CashAmount != null) CashAmount.Value = string.Format(CultureInfo.CurrentCulture, "x{0}", row.CashLower);
        if (PucksAmount != null) PucksAmount.Value = string.Format(CultureInfo.CurrentCulture, "x{0}", row.PucksLower);
        if (PackImage != null && EconomyAssetReferences != null)
        {
            PackImage.Sprite = EconomyAssetReferences.GetPackSprite(RewardPackType.ToString());
            PackImage.Color = Color.White;
        }
    }

    public void OnButtonOpenPack() => AdvertisementController.Instance?.ShowAd(PlacementName, kLocation, gdprPromptAllowed: false);

    public void OnRewardedAdShowCompleted(bool success)
    {
        // Success does nothing here because OnRewardReceived opens the pack and closes the popup;
        // a failed advert just closes it.
        if (!success) MenuNavigation?.PopupNavigateBack(true);
    }

    public void OnRewardReceived(AdvertisementPlacement placement, AdvertisementPlacement.AdRewardType rewardType, string? rewardIdentifier, int rewardAmount)
    {
        // The event reports rewards of other placements too, so both the type and the identifier
        // must match. The identifier comparison is exact, including case.
        if (rewardType != AdvertisementPlacement.AdRewardType.GameCustom || rewardIdentifier != RewardId) return;
        StoreRewards.OpenPack(PackOpening, RewardPackType, PackSource.Daily);
        // Going back comes before the card check, so that it closes this popup and not the one the
        // check may show.
        MenuNavigation?.PopupNavigateBack(true);
        OnPackOpened();
    }

    public void OnPackOpened() => StoreRewardsPopups.CheckTooManyPlayers(MenuNavigation, TooManyPlayersPopup);
}

internal static class StoreRewardsPopups
{
    /// <summary>
    /// Shows the popup only when there is a current franchise and it holds too many players; with
    /// no popup, franchise or navigation it does nothing.
    /// </summary>
    public static void CheckTooManyPlayers(MenuNavigation? nav, TooManyPlayersPopup? popup)
    {
        if (popup != null && FranchiseTeamManager.CurrentFranchise is { } franchise && franchise.HasTooManyPlayers()) nav?.PopupShow(popup.GameObject);
    }
}
