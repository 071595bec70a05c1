/*
 * Shows how a league period ended and collects its reward, and supplies the tier badge and
 * countdown text that the hub tile also uses. SetRewardData fills the popup from a reward message;
 * if none is held when it is enabled, PopulateFromCurrent fills it from the saved record instead.
 * The buttons and Escape all end in ClosePopup, which opens a due pack, marks the message as
 * collected and navigates back. OnDisable then announces the currencies, if the mark succeeded and
 * the pack screen has not taken that over. The private flags carry the reward's progress between
 * these steps.
 */
using System.Globalization;
using Gainline.Engine;
using Gainline.Engine.UI;
using Nimbara.Economy;
using QuorinPackages.RecurringLeaderboardsAndLeagues;

namespace DerirIvav;

public sealed partial class OnlineButton
{
    /// <summary>A tier badge: the band's name, icon and stars, the tier within the band and a place.</summary>
    public sealed class CompetitionInfo
    {
        public GameObject? Container;
        public Text? Name;
        public Image? NameBackground;
        public Image? Icon;
        public List<Image?> Stars = [];
        public Text? SubTier;
        public Text? Rank;

        /// <summary>Fills the badge from the settings' band of the tier; the rank is the owner's to set.</summary>
        public void Fill(OnlineModeDefinition? settings, int tier, MenuAssetReferences? art, bool tintName)
        {
            // Comes before the settings test, so a badge without settings is still shown, with its
            // earlier contents.
            Container?.SetActive(true);
            if (settings == null) return;
            if (Name != null) Name.Value = settings.GetTierName(tier);
            if (SubTier != null) SubTier.Value = settings.GetDisplayTier(tier).ToString(CultureInfo.InvariantCulture);
            // A tier that no band covers takes the stand-by band, so the stars, icon and colours
            // below have a source.
            var band = settings.FindProgressionDataForTier(tier) ?? OnlineModeDefinition.StandByBand;
            int stars = band.GetNumberOfStars(tier);
            // With three slots and two stars, slots 0 and 1 light up and slot 2 goes dark. Stars
            // beyond the number of slots are not shown.
            for (int i = 0; i < Stars.Count; i++) Stars[i]?.GameObject.SetActive(i < stars);
            if (Icon != null)
            {
                // If the art, the icon name or the sprite is missing, the earlier picture stays;
                // the colour is set regardless.
                if (art != null && !string.IsNullOrEmpty(band.IconName) && art.GetTournamentIcon(band.IconName) is { } icon) Icon.Sprite = icon;
                Icon.Color = band.IconColour;
            }
            // The hub tile asks for the tint and the popup does not, so the popup's badges keep
            // their own name colours.
            if (tintName && NameBackground != null)
            {
                NameBackground.Color = band.TextBackgroundColour;
                if (Name != null) Name.Color = band.TextForegroundColour;
            }
        }

        public void Hide() => Container?.SetActive(false);
    }
}

/// <summary>
/// The end of an online league period: the ended tier and place, the new tier after a move, the rewards won and the
/// countdown to the next period. The currencies ride on the reward message and reach the wallet when it is marked
/// read; Claim opens the pack first, with the collected id saved before the mark, so a message marked late never
/// opens a second pack.
/// </summary>
public sealed class OnlineCompetitionEndedPopup : Component
{
    /// <summary>
    /// Names the reward cells. Cash to Training each pair with one currency, through CellOfCurrency
    /// and CurrencyOf; Item takes each reward that is not a currency.
    /// </summary>
    public enum RewardItemType
    {
        Cash = 0,
        Pucks = 1,
        Contracts = 2,
        Blueprints = 3,
        Medical = 4,
        Strategy = 5,
        Training = 6,
        Energy24h = 7,
        Item = 8,
    }

    public sealed class RewardItem
    {
        public RewardItemType RewardType;
        public GameObject? Container;
        public Text? Amount;
        public Image? Icon;
    }

    /// <summary>
    /// Must match a state name in the animator it is played on, like the constant below it.
    /// </summary>
    public const string kPromotionState = "Promotion";
    public const string kPromotedBadgeState = "PromotedBadge";
    private const float kRefreshSeconds = 1f;
    private const float kFirstRefreshSeconds = 0.5f;

    public MenuNavigation? MenuNavigation;
    public MenuAssetReferences? AssetReferences;
    public TournamentRunner? TournamentRunner;
    public IPackOpening? PackOpeningScreen;
    public ICurrencyReceivedPopup? CurrencyRewardPopup;
    public OnlineButton.CompetitionInfo TournamentBadge = new();
    public OnlineButton.CompetitionInfo PromotedBadge = new();
    public UIStateAnimator? PromotionAnimator;
    public UIStateAnimator? PromotedBadgeAnimator;
    public GameObject? ButtonContainer;
    public Button? ClaimButton;
    public Button? ContinueButton;
    public GameObject? NextContainer;
    public Text? NextTimer;
    public GameObject? PromotionContainer;
    public GameObject? Confetti;
    public GameObject? RewardContainer;
    public List<RewardItem> RewardItems = [];

    private string? _competitionId;
    /// <summary>
    /// Held from SetRewardData until ClosePopup. While it is null, enabling the popup fills it from
    /// the saved record.
    /// </summary>
    private RewardData? _rewardData;
    /// <summary>
    /// True while the currency pairs still wait to be announced. Whoever takes the announcement,
    /// the pack screen or ProcessRewards, has it cleared so it happens once.
    /// </summary>
    private bool _showCurrencyReceivedPopupOnClose;
    private List<Currency.CurrencyPair>? _showCurrencyReceivedCurrencyPairs;
    private bool _awardPackOnClose;
    /// <summary>
    /// Has meaning only while _awardPackOnClose is true; Bronze is just the starting value.
    /// </summary>
    private PackType _awardPackType = PackType.Bronze;
    /// <summary>
    /// Carries the result of the mark from ClosePopup to OnDisable, which announces currencies only
    /// if it is true.
    /// </summary>
    private bool _rewardsClaimed;
    private float _untilRefresh;
    private bool _shown;
    /// <summary>
    /// Remembers a tier move that was filled in while the popup was inactive, so OnEnable can play
    /// it.
    /// </summary>
    private bool _promotionDue;

    public RewardData? RewardData => _rewardData;
    public bool AwardsPack => _awardPackOnClose;
    public PackType AwardPackType => _awardPackType;

    /// <summary>
    /// Looked up anew on each use, and null without a runner or an online mode, so callers supply
    /// their own fallback.
    /// </summary>
    private OnlineMode? Mode => TournamentRunner?.GetOnline();

    /// <summary>
    /// Works before or after the popup is enabled: OnEnable leaves the contents alone when a reward
    /// is held, and a tier move waits for the popup to become active.
    /// </summary>
    public void SetRewardData(RewardData reward)
    {
        _rewardData = reward;
        PopulateFromRewardData(reward);
        ShowPending();
        LogReward(reward);
    }

    protected override void OnEnable()
    {
        _shown = true;
        if (_rewardData == null) PopulateFromCurrent();
        ShowPending();
        _untilRefresh = kFirstRefreshSeconds;
        _rewardsClaimed = false;
        if (_promotionDue) PlayPromotion();
    }

    protected override void OnDisable()
    {
        // Only a disable that follows an enable counts, so a second call in a row does nothing.
        if (!_shown) return;
        _shown = false;
        // The announcement waits until the popup has gone, and is skipped if the message was not
        // marked.
        if (_rewardsClaimed) ProcessRewards();
        _rewardsClaimed = false;
    }

    protected override void Update()
    {
        // Unscaled time keeps the countdown running when the game's time scale is 0.
        _untilRefresh -= Time.UnscaledDeltaTime;
        if (_untilRefresh <= 0f)
        {
            _untilRefresh = kRefreshSeconds;
            ShowPending();
        }
        if (Input.GetKeyDown(KeyCode.Escape)) ClosePopup();
    }

    private void PopulateFromRewardData(RewardData reward)
    {
        // With no league update in the message, both tiers stay at the last active one and no move
        // is shown.
        int tier = Mode?.SaveData.LastActiveTier ?? 0;
        int oldTier = tier;
        int place = 0;
        bool hasRewards = false;
        // Clears what an earlier reward left behind, since the same popup can be filled again.
        _awardPackOnClose = false;
        _showCurrencyReceivedPopupOnClose = false;
        _showCurrencyReceivedCurrencyPairs = null;
        var counts = new Dictionary<RewardItemType, int>();
        foreach (var message in reward.RewardMessages)
        {
            if (message.Type == RewardData.RewardMessageType.kLeagueUpdate)
            {
                tier = message.Value;
                // Steps back to the tier played in: Value 4 with ValueChange 1 gives 3, so the
                // main badge shows 3 and the second shows 4. With ValueChange -1 the old tier is
                // 5.
                oldTier = message.Value - message.ValueChange;
                place = message.Rank;
                continue;
            }
            if (message.MesssageRewards is not { } rewards) continue;
            foreach (var item in rewards)
            {
                if (item.Type != RewardData.RewardType.kCurrency)
                {
                    _awardPackOnClose = true;
                    // The pack type is read from the start of the item's name.
                    _awardPackType = Pack.GetPackTypeFromPrefixMatch(item.CurrencyOrItemName);
                    if (Cell(RewardItemType.Item) is { Icon: { } icon } && AssetReferences?.GetPackSprite(_awardPackType.ToString()) is { } sprite) icon.Sprite = sprite;
                    Add(counts, RewardItemType.Item, item.CurrencyOrItemAmount);
                    continue;
                }
                // A currency the economy does not name gets no cell and no announcement.
                if (CellOfCurrency(item.CurrencyOrItemName) is not { } kind) continue;
                if (Cell(kind) is { Icon: { } currencyIcon } && AssetReferences?.GetCurrencyIcon(item.CurrencyOrItemName!) is { } currencySprite) currencyIcon.Sprite = currencySprite;
                var currency = CurrencyOf(kind);
                (_showCurrencyReceivedCurrencyPairs ??= []).Add(new Currency.CurrencyPair(currency, item.CurrencyOrItemAmount));
                _showCurrencyReceivedPopupOnClose = true;
                // Amounts of one kind add up across messages, so 500 and then 250 fill one cell
                // with 750.
                Add(counts, kind, item.CurrencyOrItemAmount);
            }
            // Reached only with a list, and RewardListFromRpcData returns null instead of an empty
            // one, so there is at least one reward behind this.
            hasRewards = true;
        }
        // The message's rank counts from 0 and the badge from 1, because FillBadge reads 0 as no
        // place: rank 2 shows as 3.
        FillBadge(TournamentBadge, oldTier, place + 1);
        bool changed = tier != oldTier;
        if (changed) FillBadge(PromotedBadge, tier, 0);
        else PromotedBadge.Hide();
        ShowPromotion(changed);
        foreach (var cell in RewardItems)
        {
            int count = counts.GetValueOrDefault(cell.RewardType);
            cell.Container?.SetActive(count > 0);
            // Packs and timed energy are counted, as in "x1"; the rest are amounts, as in
            // "+1,500", with the separator of the player's culture.
            if (cell.Amount != null)
                cell.Amount.Value = (cell.RewardType is RewardItemType.Item or RewardItemType.Energy24h ? "x" : "+") + count.ToString("#,0", CultureInfo.CurrentCulture);
        }
        // Must follow the loop above, since it lays out only the cells that are switched on.
        ArrangeCells();
        // Exactly one of the two buttons is offered: Claim with rewards, Continue without.
        ContinueButton?.GameObject.SetActive(!hasRewards);
        ClaimButton?.GameObject.SetActive(hasRewards);
        Confetti?.SetActive(changed || hasRewards);
        RewardContainer?.SetActive(hasRewards);
    }

    private void ShowPromotion(bool changed)
    {
        PromotionContainer?.SetActive(changed);
        _promotionDue = changed;
        // An inactive popup leaves the flag set instead, and OnEnable plays the move.
        if (changed && GameObject.ActiveInHierarchy) PlayPromotion();
    }

    // The move plays as the popup opens: the arrow slides in and the new tier's badge grows into its place.
    private void PlayPromotion()
    {
        // Cleared as the animation starts, so enabling the popup again does not repeat it.
        _promotionDue = false;
        PromotionAnimator?.Play(kPromotionState);
        PromotedBadgeAnimator?.Play(kPromotedBadgeState);
    }

    // The cells shown sit side by side, centred in their area.
    private void ArrangeCells()
    {
        var shown = RewardItems.Where(c => c.Container is { ActiveSelf: true }).Select(c => c.Container!.GetComponent<RectTransform>()).OfType<RectTransform>().ToList();
        // The first cell's parent serves as the area for the whole row, so the cells are expected
        // to share it.
        if (shown.Count == 0 || shown[0].Transform.Parent?.GameObject.GetComponent<RectTransform>() is not { } area) return;
        const float kGap = 8f;
        float width = shown.Sum(r => r.Size.X) + kGap * (shown.Count - 1);
        // Three cells of 100 in an area of 500 take 316 with their gaps, so they start at 92, 200
        // and 308 and leave 92 on either side. A row wider than the area starts at a negative x.
        float x = (area.Size.X - width) / 2f;
        foreach (var cell in shown)
        {
            cell.AnchoredPosition = new System.Numerics.Vector2(x, cell.AnchoredPosition.Y);
            x += cell.Size.X + kGap;
        }
    }

    private static void Add(Dictionary<RewardItemType, int> counts, RewardItemType kind, int amount) => counts[kind] = counts.GetValueOrDefault(kind) + amount;

    private RewardItem? Cell(RewardItemType kind) => RewardItems.FirstOrDefault(c => c.RewardType == kind);

    private static RewardItemType? CellOfCurrency(string? name)
    {
        // The names live on the economy controller and are known only at run time, hence
        // comparisons instead of a switch. Without the controller no currency is recognised.
        if (EconomyController.Instance is not { } economy || string.IsNullOrEmpty(name)) return null;
        if (name == economy.CashCurrencyName) return RewardItemType.Cash;
        if (name == economy.PucksCurrencyName) return RewardItemType.Pucks;
        if (name == economy.ContractsCurrencyName) return RewardItemType.Contracts;
        if (name == economy.ArenaCurrencyName) return RewardItemType.Blueprints;
        if (name == economy.MedicalCurrencyName) return RewardItemType.Medical;
        if (name == economy.StrategyCurrencyName) return RewardItemType.Strategy;
        if (name == economy.TrainingCurrencyName) return RewardItemType.Training;
        return null;
    }

    /// <summary>
    /// The reverse of CellOfCurrency. Call it only with a kind that method returned: that proves
    /// the controller exists, and the last arm gives the training currency for whatever is not
    /// listed, Item and Energy24h included.
    /// </summary>
    private static Currency? CurrencyOf(RewardItemType kind)
    {
        var economy = EconomyController.Instance!;
        string? name = kind switch
        {
            RewardItemType.Cash => economy.CashCurrencyName,
            RewardItemType.Pucks => economy.PucksCurrencyName,
            RewardItemType.Contracts => economy.ContractsCurrencyName,
            RewardItemType.Blueprints => economy.ArenaCurrencyName,
            RewardItemType.Medical => economy.MedicalCurrencyName,
            RewardItemType.Strategy => economy.StrategyCurrencyName,
            _ => economy.TrainingCurrencyName,
        };
        return CurrencyCollection.TryGetCurrency(name);
    }

    /// <summary>
    /// Used when no reward message is held: it shows the ended tier with the user's place, the tier
    /// the service now reports, and Continue as the only button.
    /// </summary>
    private void PopulateFromCurrent()
    {
        if (TournamentRunner == null)
        {
            TournamentBadge.Hide();
            PromotedBadge.Hide();
        }
        else
        {
            var mode = Mode;
            string? instance = mode?.SaveData.LastActiveInstanceId;
            _competitionId = mode?.SaveData.CompetitionId;
            FillBadge(TournamentBadge, mode?.SaveData.LastActiveTier ?? 0, GetRank(instance));
            FillBadge(PromotedBadge, RecurringLeaderboardsAndLeaguesApi.instance?.GetUserTier(_competitionId) ?? 0, 0);
        }
        foreach (var cell in RewardItems) cell.Container?.SetActive(false);
        ContinueButton?.GameObject.SetActive(true);
        ClaimButton?.GameObject.SetActive(false);
        PromotionContainer?.SetActive(false);
        _promotionDue = false;
        // A badge left part-way by an earlier showing is settled where it rests.
        if (PromotedBadgeAnimator?.HasState(kPromotedBadgeState) == true) PromotedBadgeAnimator.Play(kPromotedBadgeState, 1f);
    }

    /// <summary>The user's place from 1 in the league of an instance (this period's, the last one's, or the pending one's); 0 for none.</summary>
    public static int GetRank(string? instanceId)
    {
        var controller = OnlineCompetitionController.Instance;
        var api = RecurringLeaderboardsAndLeaguesApi.instance;
        if (controller == null || api == null) return 0;
        var active = controller.GetActiveCompetition();
        LeaderboardData? board;
        // The id is compared only with the running period's. If another period is running, the
        // place comes from the previous period's table; between periods, from the pending
        // competition's current one.
        if (active != null && active.CurrentTimePeriodMD5 == instanceId) board = api.GetLeaderboard(active.CompetitionUniqueIdentifier, LeaderboardData.LeaderboardType.kLeagueLeaderboard);
        else if (active != null) board = api.GetPreviousPeriodLeaderboard(controller.GetPendingCompetitionId(), LeaderboardData.LeaderboardType.kLeagueLeaderboard);
        else board = api.GetLeaderboard(controller.GetPendingCompetitionId(), LeaderboardData.LeaderboardType.kLeagueLeaderboard);
        // Unlike the hub tile's GetLeaderboardRank, a row with a score of 0 still gets its place
        // here.
        return board?.Scores.FirstOrDefault(s => s.IsLocalPlayerScore) is { } row ? row.TablePosition + 1 : 0;
    }

    public void ShowCompetitionInfo(OnlineButton.CompetitionInfo? info, int tier, int rank) => FillBadge(info, tier, rank);

    public void HideCompetitionInfo(OnlineButton.CompetitionInfo? info) => info?.Hide();

    /// <summary>
    /// A rank of 0 means no place: the text is emptied and the "PlaceLabel" child, where there is
    /// one, is hidden.
    /// </summary>
    private void FillBadge(OnlineButton.CompetitionInfo? info, int tier, int rank)
    {
        if (info == null) return;
        info.Fill(Mode?.Definition, tier, AssetReferences, tintName: false);
        if (info.Rank != null) info.Rank.Value = rank == 0 ? "" : rank.ToString(CultureInfo.InvariantCulture);
        info.Container?.Transform.Find("PlaceLabel")?.GameObject.SetActive(rank != 0);
    }

    private void ShowPending()
    {
        if (OnlineCompetitionController.Instance is not { } controller) return;
        var pending = controller.GetPendingCompetition();
        // The countdown belongs to the gap between periods, so a running period hides it even when
        // a next one is known.
        if (pending == null || controller.GetActiveCompetition() != null)
        {
            NextContainer?.SetActive(false);
            return;
        }
        NextContainer?.SetActive(true);
        if (NextTimer != null) NextTimer.Value = CompetitionCountdown.Until(pending.NextPeriodStartTime);
    }

    public void OnClosePressed() => ClosePopup();

    public void OnClaimPressed() => ClosePopup();

    public void OnContinuePressed() => ClosePopup();

    /// <summary>
    /// Marks the reward message read, which grants its currencies once. A pack is opened first, and the message's id
    /// saved as collected before the mark, so an id already collected is only marked read.
    /// </summary>
    public void ClosePopup()
    {
        // A second close finds no reward and only navigates, so one press too many neither opens
        // nor marks anything again.
        if (_rewardData is { } reward)
        {
            var mode = Mode;
            if (_awardPackOnClose && reward.RewardGuid != null && mode != null)
            {
                if (mode.SaveData.HasCollectedReward(reward.RewardGuid))
                {
                    Log.Info($"Reward {reward.RewardGuid} was collected before; its pack is not opened again.");
                    _awardPackOnClose = false;
                }
                else
                {
                    OpenPack();
                    mode.SetRewardCollected(reward.RewardGuid);
                }
            }
            // Without the service client the result is false, and OnDisable then announces
            // nothing.
            _rewardsClaimed = RecurringLeaderboardsAndLeaguesApi.instance?.MarkPendingRewardForCompetitionAsCollected(reward.CompetitionUniqueIdentifier, reward.RewardGuid) ?? false;
            Log.Info("Mark Reward Collected returned " + _rewardsClaimed);
            // Let go whether or not the mark succeeded; the next enable fills from the saved
            // record unless a new reward is set.
            _rewardData = null;
        }
        // Stays after the reward steps, so a popup without navigation still collects but neither
        // records that it was seen nor goes back.
        if (MenuNavigation == null) return;
        Mode?.SetTournamentEndedPopupSeen();
        // Comes last: if going back disables the popup, OnDisable reads _rewardsClaimed, which has
        // to be settled by then.
        MenuNavigation.PopupNavigateBack(true);
    }

    private void OpenPack()
    {
        if (PackOpeningScreen == null)
        {
            Log.Error("OnlineCompetitionEndedPopup: a pack is due but no pack-opening screen is set.");
            return;
        }
        // The currencies are announced once the pack's screen closes.
        PackOpeningScreen.OpenPack((int)_awardPackType, 0, (int)PackSource.Online, _showCurrencyReceivedPopupOnClose ? _showCurrencyReceivedCurrencyPairs : null);
        _awardPackOnClose = false;
        // The pack screen now has the pairs; leaving this set would make ProcessRewards announce
        // them a second time.
        _showCurrencyReceivedPopupOnClose = false;
    }

    // After a collection: the pack was opened at the claim; what is left is the currencies' announcement.
    private void ProcessRewards()
    {
        if (_showCurrencyReceivedPopupOnClose && _showCurrencyReceivedCurrencyPairs is { Count: > 0 } pairs)
        {
            CurrencyRewardPopup?.Show(pairs);
            _showCurrencyReceivedPopupOnClose = false;
        }
    }

    /// <summary>
    /// Logs the sender's count beside the number of messages held; the two can differ because null
    /// messages were dropped on reading. A message without rewards counts as 0.
    /// </summary>
    private static void LogReward(RewardData reward)
    {
        Log.Info("Popup Reward " + reward.RewardGuid + " contains " + reward.RewardCount + " messages " + reward.RewardMessages.Count);
        for (int i = 0; i < reward.RewardMessages.Count; i++)
        {
            var m = reward.RewardMessages[i];
            Log.Info(" - Message " + i + " is a " + m.Type + " r:" + m.Rank + " v:" + m.Value + " c:" + m.ValueChange + " containing "
                + (m.MesssageRewards?.Count ?? 0) + " rewards");
            for (int j = 0; j < (m.MesssageRewards?.Count ?? 0); j++)
            {
                var r = m.MesssageRewards![j];
                Log.Info(" -- Reward " + j + ": " + r.Type + " " + r.CurrencyOrItemName + " " + r.CurrencyOrItemAmount);
            }
        }
    }
}

/// <summary>The league's countdowns: a competition time (seconds since 2001) less the framework clock's now.</summary>
public static class CompetitionCountdown
{
    /// <summary>
    /// Both times are seconds on the same clock. A target of 1000 at 400 leaves 600 seconds, or ten
    /// minutes; one already past is held at zero instead of going negative.
    /// </summary>
    public static string Until(long competitionSeconds)
    {
        long now = CompetitionClock.Now();
        return TimeSpanExtensions.GetCountdownString(TimeSpan.FromSeconds(Math.Max(0, competitionSeconds - now)));
    }
}
