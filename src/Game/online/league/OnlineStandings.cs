/*
 * Draws the online league's table, its single rows, and the popup that opts the user in.
 * PopulateTable is the hub: enabling, leaderboard downloads, the loading timeout and the
 * previous/current buttons lead to it, and it clears the old rows, picks a board and hands its
 * scores to FillRows. FillRows calls SetRowData or SetEmptyRowData before SetRewardData, because
 * the first two hide the prize cells that the last one shows. The download events also move the
 * menu into and out of its pre-match flow. The popup works apart from the table and polls the
 * competition controller for its timers.
 */
using System.Globalization;
using DerirIvav.Championship;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;
using QuorinPackages.RecurringLeaderboardsAndLeagues;
using LeaderboardType = QuorinPackages.RecurringLeaderboardsAndLeagues.LeaderboardData.LeaderboardType;

namespace DerirIvav;

/// <summary>
/// The online league's match-day screen: this period's (or the last period's) tier league with prizes and tier moves,
/// the user's row centred, the tier badge and the next fixture. Continue leads to the line-up and the match.
/// </summary>
public sealed class OnlineStandingsTable : Component
{
    public MenuNavigation? MenuNavigation;
    public GameObject? TeamMenu;
    public MenuAssetReferences? AssetReferences;
    public int MaximumRows;
    public Transform? TableParent;
    public GameObject? RowPrefab;
    public GameObject? NoScoreRowPrefab;
    public GameObject? PromotionRowPrefab;
    public GameObject? ChampionRowPrefab;
    public GameObject? SeparatorPrefab;
    public Text? Title;
    public Text? ScreenTitle;
    public Text? TeamNameTitle;
    public ScrollRectEnsureVisible? ScrollAdjuster;
    public OnlineButton.CompetitionInfo TournamentBadge = new();
    public GameObject? LoadingContainer;
    public GameObject? NoDataContainer;
    /// <summary>
    /// Seconds of unscaled time before a missing board counts as unavailable. Update counts down
    /// while the time left is zero or more, so a negative setting would start no countdown and keep
    /// the loading container up until a board arrives.
    /// </summary>
    public float LoadingTimeoutTime = 5f;
    public Text? NoDataMessage;
    public string GenericFailureTerm = "Hub/Online_UnableToRetrieveData";
    public string ExpiredTerm = "HUB/Online_NoLeaderboard";
    public Button? PreviousLeaderboardButton;
    public Button? CurrentLeaderboardButton;
    public OnlineFixturePanel Fixture = new();

    // The online league has one group, whose name is the title.
    private const int kSelectedLeague = 0;
    private bool _isVisible = true;
    private bool _isLoading = true;
    /// <summary>
    /// Outcome of the last PopulateTable that got as far as looking up a board; its early returns
    /// leave the value as it was.
    /// </summary>
    private bool _hasLeaderboard;
    private bool _showPrevious;
    private RectTransform? _focusRow;
    /// <summary>
    /// Frames in which Update still centres the user's row. At zero, a redraw still gets one
    /// centring, because Update tests the count after the call; the two buttons ask for three.
    /// </summary>
    private int _focusAttempts = 1;
    /// <summary>
    /// Time left before loading is given up; a negative value means that no countdown runs.
    /// </summary>
    private float _loadingLeft = -1f;
    private bool _waitedAFrame;

    private static RecurringLeaderboardsAndLeaguesApi? Api => RecurringLeaderboardsAndLeaguesApi.instance;

    private static OnlineMode? ActiveMode => ChampionshipManager.Instance?.GetActiveChampionship() as OnlineMode;

    public bool HasLeaderboard => _hasLeaderboard;
    public bool ShowingPrevious => _showPrevious;

    /// <summary>The rows drawn, in order (markers excluded).</summary>
    public IEnumerable<OnlineStandingsRow> Rows =>
        TableParent == null ? [] : Enumerable.Range(0, TableParent.ChildCount).Select(i => TableParent.GetChild(i).GameObject)
            .Where(g => g.ActiveSelf).Select(g => g.GetComponent<OnlineStandingsRow>()).OfType<OnlineStandingsRow>();

    protected override void OnEnable()
    {
        _isLoading = true;
        _showPrevious = false;
        // The table is filled before the handlers are attached, so a board that is already cached
        // shows at once and _hasLeaderboard tells whether a countdown is needed.
        PopulateTable();
        RecurringLeaderboardsAndLeaguesApi.OnLeaderboardUpdated += OnLeaderboardUpdated;
        RecurringLeaderboardsAndLeaguesApi.OnLeagueOpponentsUpdated += OnOpponentDataDownloaded;
        if (!_hasLeaderboard)
        {
            _loadingLeft = LoadingTimeoutTime;
            _waitedAFrame = false;
        }
        else
        {
            _isLoading = false;
        }
    }

    protected override void OnDisable()
    {
        // The events are static and would keep calling this component, and keep it alive, after
        // the screen is closed. These removals must mirror the additions in OnEnable.
        RecurringLeaderboardsAndLeaguesApi.OnLeaderboardUpdated -= OnLeaderboardUpdated;
        RecurringLeaderboardsAndLeaguesApi.OnLeagueOpponentsUpdated -= OnOpponentDataDownloaded;
        _loadingLeft = -1f;
    }

    protected override void Update()
    {
        if (_loadingLeft >= 0f)
        {
            // The first Update after enabling subtracts nothing, so the length of the frame that
            // opened the screen is not charged to the timeout.
            if (!_waitedAFrame) _waitedAFrame = true;
            else if ((_loadingLeft -= Time.UnscaledDeltaTime) <= 0f)
            {
                _loadingLeft = -1f;
                // Clearing the flag before the redraw makes PopulateTable swap the loading
                // container for the no-data one. If a board came in meanwhile, this is just one
                // more redraw.
                _isLoading = false;
                PopulateTable();
            }
        }
        // Centring waits for Update, after FillRows has placed the rows, and the reference is
        // dropped when the attempts run out so that the user can scroll freely again.
        if (ScrollAdjuster != null && _focusRow != null)
        {
            ScrollAdjuster.CenterOnItem(_focusRow);
            if (--_focusAttempts <= 0) _focusRow = null;
        }
    }

    public void OnPreviousPressed()
    {
        _showPrevious = true;
        _focusAttempts = 3;
        PopulateTable();
    }

    public void OnCurrentPressed()
    {
        _showPrevious = false;
        _focusAttempts = 3;
        PopulateTable();
    }

    public void BackButtonPressed() => MenuNavigation?.NavigateBack();

    public void ContinueButtonPressed()
    {
        if (MenuNavigation != null && TeamMenu != null) MenuNavigation.NavigateForward(TeamMenu);
    }

    private void OnLeaderboardUpdated(string competitionId, LeaderboardType type)
    {
        // Boards of other types raise the same event and do not concern this table.
        if (type != LeaderboardType.kLeagueLeaderboard) return;
        PopulateTable();
        RefreshMenuFlow();
    }

    public void OnOpponentDataDownloaded(string competitionId)
    {
        if (ActiveMode is not { } mode) return;
        var active = OnlineCompetitionController.Instance?.GetActiveCompetition();
        // A saved period key that differs from the running one means a new period has begun. The
        // mode is moved to it first, so that the opponent and fixture read below belong to the
        // current period.
        if (active != null && mode.SaveData.CompetitionInstanceId != active.CurrentTimePeriodMD5) mode.StartActiveInstance(active);
        var opponent = mode.GetNextOpponentTeamData();
        var fixture = mode.GetUserFixture();
        // Both halves are needed to show a match. Until then the panel and the menu flow stay as
        // they are, and a later download tries again.
        if (opponent == null || fixture == null)
        {
            Log.Info("We got a data download, but " + (fixture != null ? " " : "fixture is null ") + (opponent == null ? "opponent is null" : ""));
            return;
        }
        PopulateFixture(mode);
        RefreshMenuFlow();
    }

    /// <summary>
    /// Keeps the pre-match flow in step with the data: it ends when no competition is active, and
    /// begins once the competition, leaderboard, opponent and fixture are all there. Both download
    /// handlers call it because those parts can arrive in either order.
    /// </summary>
    private void RefreshMenuFlow()
    {
        if (ActiveMode is not { } mode || MenuNavigation == null) return;
        var controller = OnlineCompetitionController.Instance;
        if (MenuNavigation.Flow == MenuNavigation.FlowType.PreMatch)
        {
            if (controller?.GetActiveCompetition() == null) MenuNavigation.EndFlow();
        }
        else if (controller?.GetActiveCompetition() != null && controller.HasLeaderboard() && mode.GetNextOpponentTeamData() != null && mode.GetUserFixture() != null)
        {
            MenuNavigation.BeginFlow(MenuNavigation.FlowType.PreMatch);
        }
    }

    /// <summary>
    /// Rebuilds the whole screen from the current state, so it can be called repeatedly. Missing
    /// references or a missing championship leave the old rows standing; a championship of another
    /// mode leaves the table cleared.
    /// </summary>
    public void PopulateTable()
    {
        if (TableParent == null || RowPrefab == null || !_isVisible)
        {
            Log.Info("One of: TableParent is null, RowPrefab is null or _isVisible is false");
            return;
        }
        var active = ChampionshipManager.Instance?.GetActiveChampionship();
        if (active == null)
        {
            Log.Info("ActiveChampionship is null");
            return;
        }
        // Runs backwards because each immediate destroy shifts the later children down. Rows are
        // known by their component and markers by their name suffix, so other children of the
        // parent survive.
        for (int i = TableParent.ChildCount - 1; i >= 0; i--)
        {
            var child = TableParent.GetChild(i).GameObject;
            if (child.GetComponent<OnlineStandingsRow>() != null || child.Name.EndsWith("(marker)", StringComparison.Ordinal)) EngineObject.DestroyImmediate(child);
        }
        if (active is not OnlineMode mode)
        {
            Log.Info("Trying to show the Online table without actually being in Online Mode.");
            return;
        }
        var controller = OnlineCompetitionController.Instance;
        if (Title != null) Title.Value = mode.GetLeagueName(kSelectedLeague, "");
        if (ScreenTitle != null) ScreenTitle.Value = mode.GetSettings()?.GetDisplayName() ?? "";
        if (TeamNameTitle != null)
        {
            // Team names are shown literally; with rich text on, tags inside a name would be
            // applied as formatting.
            TeamNameTitle.SupportRichText = false;
            TeamNameTitle.Value = mode.GetTeamName(mode.GetUserTeamId());
        }
        // A save without a competition takes the controller's active one, and the mode is started
        // on it here so that the fixture below has an instance to read from.
        string? id = mode.SaveData.CompetitionId;
        if (string.IsNullOrEmpty(id))
        {
            id = controller?.GetActiveCompetitionId();
            if (!string.IsNullOrEmpty(id) && controller!.GetActiveCompetition() is { } running) mode.StartActiveInstance(running);
        }
        Log.Info("Competition id is " + id);
        if (Api?.IsLeaderboardEnabled(id, LeaderboardType.kLeagueLeaderboard) == true) Log.Info("which has a League leaderboard");
        PopulateFixture(mode);
        PreviousLeaderboardButton?.GameObject.SetActive(!_showPrevious);
        CurrentLeaderboardButton?.GameObject.SetActive(_showPrevious);
        LeaderboardData? board;
        if (!_showPrevious) board = Api?.GetLeaderboard(id, LeaderboardType.kLeagueLeaderboard);
        else
        {
            var pending = controller?.GetPendingCompetition();
            // With a pending competition that says the user sat out the previous period, no lookup
            // is made and the no-data branch follows. Without a pending one the lookup goes ahead.
            board = pending == null || pending.UserActiveInPreviousPeriod ? Api?.GetPreviousPeriodLeaderboard(id, LeaderboardType.kLeagueLeaderboard) : null;
        }
        _hasLeaderboard = board != null;
        // The board's own split value serves as the tier, so the previous view shows the badge of
        // that board; the saved tier fills in when there is no board.
        int badgeTier = board?.SplitValueAsInt ?? mode.SaveData.Tier;
        TournamentBadge.Fill(mode.Definition, badgeTier, AssetReferences, tintName: false);
        // At most one of the two containers is on: with no board, _isLoading decides which, and
        // with a board both are off.
        LoadingContainer?.SetActive(_isLoading && board == null);
        NoDataContainer?.SetActive(!_isLoading && board == null);
        if (board == null)
        {
            var activeCompetition = controller?.GetActiveCompetition();
            // Separates "there is no table for you" from a failed fetch: no active competition, or
            // a previous period the user did not play, gives the expired text, and other cases
            // give the generic failure.
            bool expired = activeCompetition == null || (_showPrevious && !activeCompetition.UserActiveInPreviousPeriod);
            if (NoDataMessage != null) NoDataMessage.Value = Localization.GetOrEmpty(expired ? ExpiredTerm : GenericFailureTerm);
            Log.Info("Leaderboard is null");
            return;
        }
        Log.Info("Leaderboard has " + board.Scores.Count + " scores, NumberTopScores = " + board.NumberTopScores);
        // The previous period is drawn without prizes or tier moves, since the bands come from the
        // active or pending competition and not from the board shown.
        FillRows(board.Scores, MaximumRows, _showPrevious ? (_ => (null, 0)) : (a => (GetLeaderboardRewardForRow(a), GetTierChangeForRow(a))));
    }

    /// <summary>The first place drawn and how many, around the user's row when the table is longer than the maximum.</summary>
    public static (int Start, int Count) Window(IReadOnlyList<LeaderboardData.LeaderboardScoreData> rows, int maximumRows)
    {
        int n = rows.Count;
        // Without a limit the count is twice the rows. FillRows may leave up to n marked places
        // empty and still has n rows to draw, so three rows can need six places.
        int count = 2 * n, start = 0;
        if (maximumRows >= 1 && maximumRows < count)
        {
            if (rows.FirstOrDefault(r => r.IsLocalPlayerScore) is { } user)
            {
                // An odd count puts the user in the middle with the same number of places on
                // either side; an even maximum loses one, so 10 gives half 4 and count 9.
                int half = (maximumRows - 1) / 2;
                count = 2 * half + 1;
                // With 50 rows and count 9, a user at position 20 starts at 16, and one at 48
                // would start at 44 but is held at 41 so that the last nine show. The inner Max
                // keeps the upper bound from going below zero, which Clamp would reject by
                // throwing.
                start = Math.Clamp(user.TablePosition - half, 0, Math.Max(0, n - count));
            }
            else
            {
                // With no row of the user's there is nothing to centre on, so the window is the
                // top of the table.
                count = maximumRows;
            }
        }
        return (start, count);
    }

    /// <summary>
    /// Walks two counters: a is the place in the table, i the next score row. An empty place
    /// advances a alone, so the rows after it slide down. Example: scores 10, 0, 0 with prizes for
    /// places 0 and 1 give the first row, an empty second place, the separator, then the two
    /// scoreless rows.
    /// </summary>
    private void FillRows(IReadOnlyList<LeaderboardData.LeaderboardScoreData> rows, int maximumRows,
        Func<int, (CompetitionLeaderboardRewardData? Band, int Change)> marks)
    {
        _focusRow = null;
        var (start, count) = Window(rows, maximumRows);
        int n = rows.Count;
        bool separated = false;
        int i = start;
        for (int a = start; a < start + count && i < n; a++)
        {
            // Marks exist for the first n places; beyond them a place is plain, which guarantees
            // that the remaining scoreless rows can be drawn.
            var (band, change) = a < n ? marks(a) : (null, 0);
            var row = rows[i];
            // A player without points may not stand on a place that carries a prize or a tier
            // move. Such a place is drawn empty and the row waits for the next plain one.
            if (row.Score != 0 || (change == 0 && band == null))
            {
                // The separator goes in once, ahead of the first scoreless row.
                if (row.Score == 0 && !separated)
                {
                    separated = true;
                    Marker(SeparatorPrefab);
                }
                var view = Place(row.Score == 0 && NoScoreRowPrefab != null ? NoScoreRowPrefab : RowPrefab!);
                view.SetRowData(row, a, change, AssetReferences);
                view.SetRewardData(band, AssetReferences);
                if (row.IsLocalPlayerScore) _focusRow = view.GetComponent<RectTransform>();
                i++;
            }
            else
            {
                var view = Place(RowPrefab!);
                view.SetEmptyRowData(a + 1, a, change);
                view.SetRewardData(band, AssetReferences);
            }
            // The champion marker follows the first place, so a window that starts further down
            // has none.
            if (a == 0) Marker(ChampionRowPrefab);
        }
    }

    private OnlineStandingsRow Place(GameObject template)
    {
        var copy = EngineObject.Instantiate(template, TableParent!);
        copy.SetActive(true);
        // The component is added when the template lacks it, because PopulateTable and Rows
        // recognise a row by it. A row added this way has no cells assigned, so its setters return
        // without drawing.
        return copy.GetComponent<OnlineStandingsRow>() ?? copy.AddComponent<OnlineStandingsRow>();
    }

    private void Marker(GameObject? template)
    {
        if (template == null) return;
        var copy = EngineObject.Instantiate(template, TableParent!);
        // PopulateTable finds markers by this suffix; changing it in one place alone would pile up
        // markers with each redraw.
        copy.Name = template.Name + "(marker)";
        copy.SetActive(true);
    }

    private static CompetitionData? RewardCompetition()
    {
        var controller = OnlineCompetitionController.Instance;
        // Between periods the pending competition supplies the bands, so prizes stay visible; with
        // neither, rows carry no marks.
        return controller?.GetActiveCompetition() ?? controller?.GetPendingCompetition();
    }

    /// <summary>
    /// Ranks are zero-based and both ends are inclusive: a band from 0 to 2 covers the first three
    /// places. Where bands overlap, the first in the list wins.
    /// </summary>
    public static CompetitionLeaderboardRewardData? GetLeaderboardRewardForRow(int a) =>
        RewardCompetition()?.LeagueLeaderboardRewards?.FirstOrDefault(r => r.StartRank <= a && a <= r.EndRank);

    public int GetTierChangeForRow(int a)
    {
        // The HasTierLeagueUpdates test also stands in for a null check on the list read below.
        if (_showPrevious || RewardCompetition() is not { HasTierLeagueUpdates: true } competition) return 0;
        return competition.TierLeagueUpdates!.FirstOrDefault(u => u.StartRank <= a && a <= u.EndRank)?.ChangeAmount ?? 0;
    }

    private void PopulateFixture(OnlineMode mode)
    {
        // A fixture is shown just for a running competition and the current view; otherwise the
        // container is hidden, which also removes a fixture left from an earlier draw.
        var fixture = OnlineCompetitionController.Instance?.GetActiveCompetition() != null ? mode.GetUserFixture() : null;
        if (fixture == null || _showPrevious)
        {
            Fixture.Container?.SetActive(false);
            return;
        }
        Fixture.Populate(mode, fixture, showUser: true);
        Fixture.UnknownContainer?.SetActive(false);
    }
}

/// <summary>One place of the online table: position, flag, name, points, marks of the place and its prizes.</summary>
public sealed class OnlineStandingsRow : Component
{
    public sealed class RewardInfo
    {
        public GameObject? Container;
        public Image? Icon;
        public Text? Amount;
    }

    public Text? Position;
    public Image? Flag;
    public Text? TeamName;
    public Text? Points;
    public GameObject? ChampionsIcon;
    public GameObject? PromotionIcon;
    public GameObject? RelegationIcon;
    public Text? PromotionTiers;
    public Color UserTeamColour = new(0f, 0f, 1f, 1f);
    public Color OtherTeamColourOdd = new(0.5f, 0.5f, 0.5f, 1f);
    public Color OtherTeamColourEven = new(0f, 0f, 0f, 1f);
    public List<RewardInfo> Rewards = [];

    /// <summary>
    /// The score behind this row, or null for an empty place.
    /// </summary>
    private LeaderboardData.LeaderboardScoreData? _rowData;

    public LeaderboardData.LeaderboardScoreData? RowData => _rowData;

    // A copy of the row keeps its template's cells: each copy finds its own.
    private void BindRewards()
    {
        // Cells that already lie under this row are kept, so the search by name runs once per
        // copy.
        if (Rewards.Count > 0 && Rewards[0].Container is { } first && Below(first.Transform)) return;
        Rewards.Clear();
        // Cells are numbered from Reward0 without gaps; the search ends at the first number that
        // is missing.
        for (int k = 0; Transform.Find("Rewards/Reward" + k) is { } cell; k++)
            Rewards.Add(new RewardInfo
            {
                Container = cell.GameObject,
                Icon = cell.Find("Icon")?.GameObject.GetComponent<Image>(),
                Amount = cell.Find("Amount")?.GameObject.GetComponent<Text>(),
            });
    }

    private bool Below(Transform t)
    {
        for (var at = t; at != null; at = at.Parent)
            if (ReferenceEquals(at, Transform)) return true;
        return false;
    }

    public void SetRowData(LeaderboardData.LeaderboardScoreData row, int rowIndex, int promotionLevels, MenuAssetReferences? assetReferences)
    {
        if (TeamName == null) return;
        _rowData = row;
        TeamName.SupportRichText = false;
        TeamName.Value = row.GameUserName ?? "";
        if (Flag != null)
        {
            Flag.GameObject.SetActive(assetReferences != null);
            // An unknown country code leaves the sprite as it was.
            if (assetReferences?.GetFlagForISOCountryCode(row.CountryCode) is { } flag) Flag.Sprite = flag;
        }
        // The service ranks from 0: the place shown counts from 1, as the empty places do.
        int place = row.TablePosition + 1;
        Set(Position, row.Score != 0 ? place.ToString(CultureInfo.InvariantCulture) : "-");
        // Fractions are cut off, not rounded: 1234.9 shows as 1234 with the culture's group
        // separator.
        Set(Points, ((long)Math.Truncate(row.Score)).ToString("#,0", CultureInfo.CurrentCulture));
        Marks(rowIndex, place, promotionLevels, row.IsLocalPlayerScore);
    }

    public void SetEmptyRowData(int position, int rowIndex, int promotionLevels)
    {
        if (TeamName == null) return;
        // A row reused for an empty place must not go on reporting its former player.
        _rowData = null;
        Flag?.GameObject.SetActive(false);
        TeamName.Value = "--";
        Set(Position, position.ToString(CultureInfo.InvariantCulture));
        Set(Points, "-");
        Marks(rowIndex, position, promotionLevels, false);
    }

    private void Marks(int rowIndex, int position, int promotionLevels, bool user)
    {
        ChampionsIcon?.SetActive(rowIndex == 0);
        // The icons need a one-based position above 1, so first place shows the champion icon
        // without an arrow.
        PromotionIcon?.SetActive(promotionLevels > 0 && position > 1);
        RelegationIcon?.SetActive(promotionLevels < 0 && position > 1);
        if (PromotionTiers != null)
        {
            PromotionTiers.GameObject.SetActive(promotionLevels != 0);
            // A negative number brings its own sign, so just gains need one added: 2 gives "+2"
            // and -1 gives "-1".
            PromotionTiers.Value = promotionLevels > 0 ? "+" + promotionLevels.ToString(CultureInfo.InvariantCulture) : promotionLevels.ToString(CultureInfo.InvariantCulture);
        }
        var background = GetComponent<Image>();
        // rowIndex counts from 0, so index 1 is the second place and takes the even colour.
        if (background != null) background.Color = user ? UserTeamColour : rowIndex % 2 == 1 ? OtherTeamColourEven : OtherTeamColourOdd;
        BindRewards();
        // Cells are switched off here and back on in SetRewardData, so a place without prizes
        // shows none and the order of the two calls matters.
        foreach (var cell in Rewards) cell.Container?.SetActive(false);
    }

    public void SetRewardData(CompetitionLeaderboardRewardData? band, MenuAssetReferences? assetReferences)
    {
        if (TeamName == null || band?.Rewards is not { } rewards || assetReferences == null) return;
        BindRewards();
        // Stops at the shorter list: prizes beyond the available cells are not shown, and spare
        // cells stay hidden.
        for (int k = 0; k < rewards.Count && k < Rewards.Count; k++)
        {
            var reward = rewards[k];
            var cell = Rewards[k];
            cell.Container?.SetActive(true);
            string amount = reward.CurrencyOrItemAmount.ToString("#,0", CultureInfo.CurrentCulture);
            if (reward.Type == RewardData.RewardType.kItem)
            {
                // An item's icon is found through the pack type that its name begins with; when no
                // sprite is found the cell keeps the one it has.
                if (cell.Icon != null && assetReferences.GetPackSprite(Pack.GetPackTypeFromPrefixMatch(reward.CurrencyOrItemName).ToString()) is { } pack) cell.Icon.Sprite = pack;
                Set(cell.Amount, "x" + amount);
            }
            else
            {
                if (cell.Icon != null && assetReferences.GetCurrencyIcon(reward.CurrencyOrItemName ?? "") is { } icon) cell.Icon.Sprite = icon;
                Set(cell.Amount, "+" + amount);
            }
        }
    }

    private static void Set(Text? text, string value)
    {
        if (text != null) text.Value = value;
    }
}

/// <summary>The opt-in screen: when the running period ends or the next starts, and the button that joins and plays.</summary>
public sealed class OnlineInfoPopup : Component
{
    private const float kRefreshSeconds = 0.5f;

    public MenuNavigation? MenuNavigation;
    public FranchiseHub? Hub;
    public GameObject? ActiveContainer;
    public GameObject? PendingContainer;
    public GameObject? OptInButton;
    public Text? ActiveTimer;
    public Text? PendingTimer;

    private float _untilRefresh;

    protected override void OnEnable()
    {
        Refresh();
        _untilRefresh = kRefreshSeconds;
    }

    protected override void Update()
    {
        // Polls on unscaled time, so the countdown keeps moving when the game's time scale is
        // changed.
        if ((_untilRefresh -= Time.UnscaledDeltaTime) > 0f) return;
        _untilRefresh = kRefreshSeconds;
        Refresh();
    }

    public void Refresh()
    {
        if (OnlineCompetitionController.Instance is not { } controller) return;
        var active = controller.GetActiveCompetition();
        var pending = controller.GetPendingCompetition();
        // A running competition takes precedence: the pending side shows just when none is active,
        // and joining is offered just while one is.
        ActiveContainer?.SetActive(active != null);
        PendingContainer?.SetActive(active == null && pending != null);
        OptInButton?.SetActive(active != null);
        if (active != null)
        {
            if (ActiveTimer != null) ActiveTimer.Value = CompetitionCountdown.Until(active.CurrentPeriodEndTime);
        }
        else if (pending != null && PendingTimer != null)
        {
            PendingTimer.Value = CompetitionCountdown.Until(pending.NextPeriodStartTime);
        }
    }

    public void OnClosePressed() => MenuNavigation?.PopupNavigateBack(true);

    public void OnConfirmPressed()
    {
        if (OnlineCompetitionController.Instance is { } controller)
        {
            Log.Info("ONLINE: Opt in");
            // Opting in comes before the popup closes and the hub starts play, so the request is
            // already made when the mode opens.
            controller.OptIn();
        }
        MenuNavigation?.PopupNavigateBack(true);
        if (Hub != null)
        {
            Log.Info("ONLINE: Play online mode.");
            Hub.PlayOnlineMode(true);
        }
    }
}
