/*
 * Works out a finished match's cash and online points and plays them as two state machines that
 * run side by side. Setup supplies the match first; SetVisibility(true) then enters Initialise,
 * which computes the result and picks the mode that decides whether the online sequence starts.
 * The Enter methods do a state's one-time work, and Update calls UpdateCash and UpdateOnline to
 * move on by unscaled time. Cash is paid on entering Complete, through the advert path or when the
 * overlay is hidden. Continue ends the match through the Director, at once or after an
 * interstitial.
 */
using System.Globalization;
using Gainline.Engine;
using Gainline.Engine.UI;
using QuorinGameControls;

namespace DerirIvav;

/// <summary>
/// The match canvas's "rewards" overlay at full time: the match's cash payout revealed row by row with a count-up,
/// its total, a rewarded advert that doubles it (home matches), and, in the online league, the match's league points
/// on a second sequence. Continue (after an interstitial when one is due) ends the match presentation.
/// </summary>
public sealed class MatchHUDPostMatchRewards : Component
{
    /// <summary>
    /// Rows are revealed in the order of the Rewards array, not of these values; a row's kind comes
    /// from its own RewardType field. The number of members caps how many rows are walked.
    /// </summary>
    public enum RewardType
    {
        GameDayIncome = 0,
        CompletedGame = 1,
        Possession = 2,
        GameWin = 3,
        GoalsScored = 4,
        GoalsConceded = 5,
        Shutout = 6,
        PenaltiesConceded = 7,
    }

    public enum OnlinePointsRewardType
    {
        OnlineMatchPlayed = 0,
        OnlineMatchWon = 1,
        OnlineWinBonus = 2,
        OnlineGoalsScored = 3,
        OnlineMatchDrawn = 4,
        OnlineTotal = 5,
    }

    public enum GameMode
    {
        None = 0,
        FranchiseOrLeague = 1,
        Online = 2,
    }

    /// <summary>
    /// A normal run goes Initialise, then RevealRow and CountUpRow for each non-zero row, then
    /// RevealTotal and WaitForUserInput. The two DoubleRewards states follow only when the advert
    /// button is pressed.
    /// </summary>
    public enum State
    {
        Uninitialised = 0,
        Initialise = 1,
        RevealRow = 2,
        CountUpRow = 3,
        RevealTotal = 4,
        CountUpTotal = 5,
        WaitForUserInput = 6,
        DoubleRewardsShowAdvert = 7,
        DoubleRewardsCountUpTotal = 8,
        Complete = 9,
    }

    /// <summary>
    /// Pause happens once, before the first row; after it RevealRow and CountUpTotal alternate
    /// until no row with points is left.
    /// </summary>
    public enum OnlineState
    {
        None = 0,
        Initialise = 1,
        Pause = 2,
        RevealRow = 3,
        CountUpTotal = 4,
        Complete = 5,
    }

    /// <summary>What a match's payout is made of, read from the match (or given by a test).</summary>
    public readonly record struct MatchResult(bool UserIsHome, int UserScore, int OpponentScore, float PossessionPercentage,
        int PenaltiesConceded, float UserOverall, float OpponentOverall);

    /// <summary>One cash row: its kind, its panel (hidden until revealed) and its value.</summary>
    public sealed class Reward : IInstantiateRemap
    {
        public RewardType RewardType;
        public GameObject? Panel;
        public Text? ValueText;
        /// <summary>
        /// Initialise writes this before asking for the amount. Until then it is the default value,
        /// a goalless away draw.
        /// </summary>
        internal MatchResult Result;

        public int GetAmount() => Amount(RewardType, Result, Income);

        /// <summary>
        /// The remap function translates the panel and text references for the new instance. Result
        /// is left out because Initialise fills it on each showing.
        /// </summary>
        public object CopyForInstance(Func<object?, object?> remap) =>
            new Reward { RewardType = RewardType, Panel = remap(Panel) as GameObject, ValueText = remap(ValueText) as Text };
    }

    /// <summary>One online-points row: its kind and its panel.</summary>
    public sealed class OnlinePointsReward : IInstantiateRemap
    {
        public OnlinePointsRewardType RewardType;
        public GameObject? Panel;
        internal MatchResult Result;
        /// <summary>
        /// Set together with Result when the online sequence starts; in any mode but Online the row
        /// is worth 0.
        /// </summary>
        internal GameMode Mode;

        public int GetPoints() => Mode == GameMode.Online ? OnlinePoints(RewardType, Result) : 0;

        public object CopyForInstance(Func<object?, object?> remap) => new OnlinePointsReward { RewardType = RewardType, Panel = remap(Panel) as GameObject };
    }

    /// <summary>The shirt, name and score of one side.</summary>
    public sealed class TeamInfo : IInstantiateRemap
    {
        public bool Home = true;
        public Image? Shirt;
        public Text? Name;
        public Text? Score;

        public object CopyForInstance(Func<object?, object?> remap) =>
            new TeamInfo { Home = Home, Shirt = remap(Shirt) as Image, Name = remap(Name) as Text, Score = remap(Score) as Text };
    }

    public const string kAdvertisementPlacementName = "PostMatchDoubleRewards";
    public const string kInterstitialPlacementName = "Interstitial";
    public const string kAdvertLocation = "PostMatchRewards";
    public const string kDrawTerm = "PostGameRewards/YouDraw";
    public const string kOnlinePointsTerm = "Online/OnlinePoints";
    public const string kOnlinePulseState = "OnlinePointsPulse";
    /// <summary>
    /// Taken from the enums, so a new member raises the cap on rows by itself: 8 cash kinds and 6
    /// online kinds as they stand.
    /// </summary>
    public static readonly int kRewardTypeCount = Enum.GetValues<RewardType>().Length;
    public static readonly int kOnlinePointsTypeCount = Enum.GetValues<OnlinePointsRewardType>().Length;

    /// <summary>Real seconds after which the match ends even if the interstitial never reports back.</summary>
    public const float kInterstitialWaitLimit = 65f;

    public Reward[] Rewards = [];
    public GameObject? SummaryPanel;
    public TeamInfo TeamInfoHome = new();
    public TeamInfo TeamInfoAway = new() { Home = false };
    public GameObject? YouWinAnimation, YouLoseAnimation, YouWinOnlineAnimation, YouLoseOnlineAnimation;
    public Text? YouLoseText;
    public GameObject? TotalPanel;
    public Text? TotalText;
    public Button? DoubleRewardsButton, ContinueButton, SkipButton;
    /// <summary>
    /// Seconds between a panel appearing and the next step; used for each cash row and for the
    /// total panel.
    /// </summary>
    public float RowRevealDuration = 0.33f;
    public Director? Director;
    public OnlinePointsReward[] OnlinePointsRewardsWon = [];
    /// <summary>
    /// Used for a draw as well as a defeat, as are LostPointsText and LostPointsAnimator.
    /// </summary>
    public OnlinePointsReward[] OnlinePointsRewardsLost = [];
    public Text? WonPointsText, LostPointsText;
    public UIStateAnimator? WonPointsAnimator, LostPointsAnimator;
    public float OnlineStartDelay = 1f;
    public float OnlineRevealDelay;
    public float OnlineRowDuration = 1f;

    /// <summary>Whether the active competition is the online league; nothing is until that league is built.</summary>
    internal static Func<bool> IsOnlineLeagueActive = () => false;

    private Match? _match;
    private MatchResult _result;

    /// <summary>A result shown in place of the match's (the screen's own scene).</summary>
    internal MatchResult? FixtureResult;
    private State _state;
    private OnlineState _onlineState;
    /// <summary>
    /// Stays set until the next Initialise, so one skip speeds up all the remaining rows of both
    /// sequences.
    /// </summary>
    private bool _skip;
    private GameMode _mode;
    private int _currentRow;
    /// <summary>
    /// The cash still owed. Pay sets it to 0 after the award, so entering Complete a second time
    /// pays nothing.
    /// </summary>
    private int _total;
    private float _revealTimer;
    /// <summary>
    /// State of the running count: the value shown, its target and the step added on each update.
    /// </summary>
    private float _countCurrent, _countFinal, _countIncrement;
    private OnlinePointsReward[] _onlineRows = [];
    private Text? _onlineTotalText;
    private UIStateAnimator? _onlineTotalAnimator;
    private int _currentOnlineRow;
    private int _onlinePointsTotal;
    private float _onlineTimer, _onlineCountTimer;
    /// <summary>
    /// _subscribed keeps Setup from adding the advert handlers twice, _waitingForInterstitial marks
    /// an interstitial still outstanding, and _ended lets the Director be told only once.
    /// </summary>
    private bool _subscribed, _waitingForInterstitial, _ended;
    private float _interstitialAsked;
    private Action<bool>? _onRewarded, _onInterstitial;
    private readonly NonTouchHelper _nonTouch = new();

    public State CurrentState => _state;
    public OnlineState CurrentOnlineState => _onlineState;
    public GameMode Mode => _mode;
    public int Total => _total;
    public int OnlinePointsTotal => _onlinePointsTotal;

    /// <summary>Row values as the screen would pay them; the home game-day income comes from the stadium.</summary>
    public static int Income() =>
        EconomyController.Instance is { } economy ? economy.GetUserStadiumGameDayIncome() : EconomyController.GetKeyValue("matchRewardHomeBase", 50);

    protected override void Awake()
    {
        if (DoubleRewardsButton.IsAlive()) DoubleRewardsButton!.OnClick.AddListener(OnButtonDoubleReward);
        if (ContinueButton.IsAlive()) ContinueButton!.OnClick.AddListener(OnButtonContinue);
        if (SkipButton.IsAlive()) SkipButton!.OnClick.AddListener(OnButtonSkip);
    }

    /// <summary>
    /// May be called again with another match: the match is replaced each time, while the advert
    /// handlers are added only the first time.
    /// </summary>
    public void Setup(Match? match)
    {
        _match = match;
        if (_subscribed) return;
        _onRewarded = OnRewardedAdShowCompleted;
        _onInterstitial = OnInterstitialAdShowCompleted;
        AdProvider.RewardedAdShowCompleted += _onRewarded;
        AdProvider.InterstitialAdShowCompleted += _onInterstitial;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        // The events belong to AdProvider, not to this component, so handlers left attached would
        // still be called after it is destroyed.
        if (!_subscribed) return;
        AdProvider.RewardedAdShowCompleted -= _onRewarded!;
        AdProvider.InterstitialAdShowCompleted -= _onInterstitial!;
        _subscribed = false;
    }

    public bool IsVisible() => SummaryPanel.IsAlive() && SummaryPanel!.ActiveInHierarchy;

    /// <summary>
    /// Showing restarts the sequence from Initialise. Hiding at any point after that enters
    /// Complete, which pays whatever is still owed; an advert callback arriving later finds another
    /// state and is ignored.
    /// </summary>
    public void SetVisibility(bool visible)
    {
        if (visible)
        {
            if (SummaryPanel.IsAlive()) SummaryPanel!.SetActive(true);
            EnterState(State.Initialise);
            // Must follow the cash Initialise, which sets both _mode and _result; the online rows
            // read them.
            if (_mode == GameMode.Online) EnterOnlineState(OnlineState.Initialise);
            _nonTouch.AwakeNonTouch(GameObject, ContinueButton, isPopup: false, scrollName: null);
            _nonTouch.OnEnableNonTouch(ContinueButton);
            return;
        }
        if (SummaryPanel.IsAlive()) SummaryPanel!.SetActive(false);
        _nonTouch.OnDisableNonTouch();
        // Before anything was shown there is nothing owed.
        if (_state != State.Uninitialised) EnterState(State.Complete);
    }

    // ---- the payout ----

    internal static MatchResult ResultOf(Match? match)
    {
        // Without a live match the result is a goalless away draw, so no game-day income is paid.
        if (!match.IsAlive()) return default;
        var user = match!.UserTeam;
        var opponent = match.AITeam;
        var rules = match.Rules;
        int Score(Team? team) => rules.IsAlive() && team.IsAlive() ? rules!.GetScore(team) : 0;
        var stats = user.IsAlive() ? user!.TeamStats : null;
        // The user counts as home only when the user's team is the same object as HomeTeam.
        // Missing ratings become 0, and missing statistics leave possession as not a number.
        return new MatchResult(
            user.IsAlive() && ReferenceEquals(user, match.HomeTeam),
            Score(user),
            Score(opponent),
            stats.IsAlive() ? stats!.PossessionPercentage : float.NaN,
            stats.IsAlive() ? stats!.GetEventCount(TeamStatsEventType.Penalty) : 0,
            user.IsAlive() ? user!.TeamData?.TeamAttributes?.Overall ?? 0f : 0f,
            opponent.IsAlive() ? opponent!.TeamData?.TeamAttributes?.Overall ?? 0f : 0f);
    }

    /// <summary>
    /// The number beside each key name is the default handed to the economy's key values, so the
    /// worked figures here hold only while those defaults apply.
    /// </summary>
    private static int Key(string name, int defaultValue) => EconomyController.GetKeyValue(name, defaultValue);

    /// <summary>
    /// Deductions are negative, so the rows can simply be added. With the defaults, a 3-1 win with
    /// 2 penalties gives 10 for playing, 20 for the win, 30 for scoring, -10 for conceding and -10
    /// for penalties, 40 before income and possession. The possession product is cut to a whole
    /// number: a shown value of 55 gives 27.5 and pays 27.
    /// </summary>
    public static int Amount(RewardType type, in MatchResult result, Func<int> income) => type switch
    {
        RewardType.GameDayIncome => result.UserIsHome ? income() : 0,
        RewardType.CompletedGame => Key("matchRewardPlay", 10),
        // No time counted is not a number: no possession.
        RewardType.Possession => (int)(Key("matchRewardPossession", 500) * 0.001f * GameMatchUIInterval.PossessionShown(result.PossessionPercentage)),
        RewardType.GameWin => result.UserScore > result.OpponentScore ? Key("matchRewardWin", 20) : 0,
        RewardType.GoalsScored => result.UserScore * Key("matchRewardPointScored", 10),
        RewardType.GoalsConceded => -(result.OpponentScore * Key("matchRewardDeductionPointConede", 10)),
        RewardType.Shutout => result.OpponentScore == 0 ? Key("matchRewardShutOut", 10) : 0,
        RewardType.PenaltiesConceded => -(result.PenaltiesConceded * Key("matchRewardDeductionPenalty", 5)),
        _ => 0,
    };

    /// <summary>
    /// With the defaults, beating an opponent rated 84 by 3-1 with a team rated 80 gives 84, a
    /// bonus of 4 and 3 for scoring, 91 in all. A 2-2 draw gives 2 + 2 = 4, and a 1-3 defeat 1 + 1
    /// = 2. The played point goes to the loser only.
    /// </summary>
    public static int OnlinePoints(OnlinePointsRewardType type, in MatchResult result)
    {
        bool won = result.UserScore > result.OpponentScore, lost = result.UserScore < result.OpponentScore;
        // Halves go to the even neighbour, so 80.5 becomes 80 and 81.5 becomes 82; both ratings
        // are rounded before the bonus is taken from their difference.
        int opponent = (int)MathF.Round(result.OpponentOverall, MidpointRounding.ToEven);
        int user = (int)MathF.Round(result.UserOverall, MidpointRounding.ToEven);
        return type switch
        {
            OnlinePointsRewardType.OnlineMatchPlayed => lost ? Key("OnLineScorePlayed", 1) : 0,
            OnlinePointsRewardType.OnlineMatchWon => won ? opponent : 0,
            OnlinePointsRewardType.OnlineWinBonus => won ? Math.Max(0, opponent - user) : 0,
            OnlinePointsRewardType.OnlineGoalsScored => result.UserScore * Key("OnLineScorePerPoint", 1),
            OnlinePointsRewardType.OnlineMatchDrawn => result.UserScore == result.OpponentScore ? Key("OnLineScoreDraw", 2) : 0,
            OnlinePointsRewardType.OnlineTotal => OnlinePoints(OnlinePointsRewardType.OnlineMatchPlayed, result)
                + OnlinePoints(OnlinePointsRewardType.OnlineMatchWon, result) + OnlinePoints(OnlinePointsRewardType.OnlineWinBonus, result)
                + OnlinePoints(OnlinePointsRewardType.OnlineGoalsScored, result) + OnlinePoints(OnlinePointsRewardType.OnlineMatchDrawn, result),
            _ => 0,
        };
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    // ---- the cash sequence ----

    private int RowAmount(int index) => index < Rewards.Length && Rewards[index] is { } row ? row.GetAmount() : 0;

    /// <summary>
    /// Moves at least one row on, then past rows worth 0, so these are never revealed. Indexes
    /// beyond the array and null rows also count as 0, which lets the loop run up to
    /// kRewardTypeCount when nothing is left.
    /// </summary>
    private void Advance()
    {
        do _currentRow++;
        while (_currentRow < kRewardTypeCount && RowAmount(_currentRow) == 0);
    }

    private void EnterState(State state)
    {
        // Assigned before the entry work, because Initialise and ShowDoubleRewardsAdvert enter a
        // further state from inside it; assigning afterwards would overwrite that newer state.
        _state = state;
        switch (state)
        {
            case State.Initialise:
                Initialise();
                break;
            case State.RevealRow:
                // After a skip the timer starts beyond the limit, so the next update moves on at
                // once.
                _revealTimer = _skip ? RowRevealDuration + 1f : 0f;
                if (Rewards[_currentRow]?.Panel is { } panel && panel.IsAlive()) panel.SetActive(true);
                break;
            case State.CountUpRow:
                _countCurrent = 0f;
                _countFinal = RowAmount(_currentRow);
                // A twentieth of the amount per update, so a positive row takes about twenty
                // updates whatever its size; the length depends on the frame rate, not on seconds.
                _countIncrement = 0.05f * _countFinal;
                if (_skip) _countCurrent = _countFinal;
                MatchUIScreens.SetText(Rewards[_currentRow]?.ValueText, "0");
                break;
            case State.RevealTotal:
                _revealTimer = _skip ? RowRevealDuration + 1f : 0f;
                if (TotalPanel.IsAlive()) TotalPanel!.SetActive(true);
                break;
            case State.WaitForUserInput:
                ShowButtons();
                break;
            case State.DoubleRewardsShowAdvert:
                ShowDoubleRewardsAdvert();
                break;
            case State.DoubleRewardsCountUpTotal:
                _countCurrent = _total;
                // Only the display doubles. With a total of 90 the text counts from 90 to 180,
                // while Pay still awards 90; the other 90 is the amount set for the advert's own
                // reward.
                _countFinal = 2f * _total;
                _countIncrement = 0.05f * _total;
                break;
            case State.Complete:
                Pay();
                break;
            case State.Uninitialised:
            case State.CountUpTotal:
                break;
            default:
                Log.Error("Shouldn't get here - " + state);
                break;
        }
    }

    /// <summary>
    /// Resets the screen, then computes everything before the first row shows. The result has to be
    /// stored in each row before its amount is read, and the total is complete before a starting
    /// row is chosen.
    /// </summary>
    private void Initialise()
    {
        _skip = false;
        _mode = IsOnlineLeagueActive() ? GameMode.Online : GameMode.FranchiseOrLeague;
        // A fixture result takes precedence over the one read from the match.
        var result = _result = FixtureResult ?? ResultOf(_match);
        foreach (var shown in new[] { YouWinAnimation, YouLoseAnimation, YouWinOnlineAnimation, YouLoseOnlineAnimation, TotalPanel })
            if (shown.IsAlive()) shown!.SetActive(false);
        SetButton(ContinueButton, false);
        SetButton(DoubleRewardsButton, false);
        bool online = _mode == GameMode.Online;
        // The online animations fall back to the ordinary ones when absent. A draw shows no
        // animation offline; online it reuses the losing one with its text changed to the draw
        // term.
        if (result.UserScore > result.OpponentScore) Activate(online && YouWinOnlineAnimation.IsAlive() ? YouWinOnlineAnimation : YouWinAnimation);
        else if (result.UserScore < result.OpponentScore) Activate(online && YouLoseOnlineAnimation.IsAlive() ? YouLoseOnlineAnimation : YouLoseAnimation);
        else if (online)
        {
            if (YouLoseText.IsAlive()) YouLoseText!.Value = Localization.Get(kDrawTerm);
            Activate(YouLoseOnlineAnimation);
        }

        _total = 0;
        for (int i = 0; i < kRewardTypeCount && i < Rewards.Length; i++)
        {
            if (Rewards[i] is not { } row) continue;
            row.Result = result;
            if (row.Panel.IsAlive()) row.Panel!.SetActive(false);
            MatchUIScreens.SetText(row.ValueText, "0");
            _total += row.GetAmount();
        }
        // A match never costs the user cash. An away 0-4 defeat with 3 penalties gives 10 - 40 -
        // 15 = -45 before possession; a sum still below 0 becomes 0, though the rows keep showing
        // their deductions.
        _total = Math.Max(_total, 0);
        // Written while the panel is still hidden, so RevealTotal shows the finished figure
        // without counting.
        MatchUIScreens.SetText(TotalText, Number(_total));
        FillTeam(TeamInfoHome);
        FillTeam(TeamInfoAway);

        _currentRow = 0;
        // Row 0 gets the same zero test as the later ones; an away match, for example, has no
        // game-day income to reveal.
        if (RowAmount(0) == 0) Advance();
        if (_currentRow < kRewardTypeCount && _currentRow < Rewards.Length) EnterState(State.RevealRow);
        else EnterState(State.RevealTotal);
    }

    private static void Activate(GameObject? shown)
    {
        if (shown.IsAlive()) shown!.SetActive(true);
    }

    private static void SetButton(Button? button, bool active)
    {
        if (button.IsAlive()) button!.GameObject.SetActive(active);
    }

    private void FillTeam(TeamInfo? info)
    {
        // Without a live match the side is left untouched, even when a fixture result exists.
        if (info == null || !_match.IsAlive()) return;
        var team = info.Home ? _match!.HomeTeam : _match!.AwayTeam;
        var data = team.IsAlive() ? team!.TeamData : null;
        MatchUIScreens.MatchImage(data, info.Shirt);
        MatchUIScreens.SetText(info.Name, data.GetFullTeamName());
        int score = _match.Rules.IsAlive() ? _match.Rules!.GetScore(info.Home) : 0;
        // The fixture stores scores by user and opponent, so they are mapped to sides here. If the
        // user is away and wins 2-1, the home side gets the opponent's 1 and the away side the
        // user's 2.
        if (FixtureResult is { } fixture) score = info.Home == fixture.UserIsHome ? fixture.UserScore : fixture.OpponentScore;
        MatchUIScreens.SetText(info.Score, Number(score));
    }

    private void ShowButtons()
    {
        SetButton(ContinueButton, true);
        bool home = _result.UserIsHome;
        bool offer = false;
        // The doubling offer is made for home matches only, and availability is evaluated just
        // before the question whether to show it.
        if (home && AdvertisementController.Instance is { } ads)
        {
            ads.EvaluateAdAvailable(kAdvertisementPlacementName, 0f);
            offer = ads.ShouldShowAd(kAdvertisementPlacementName, 0f, gdprPromptAllowed: false);
        }
        SetButton(DoubleRewardsButton, offer);
        // Attached again because Continue has only now become active; when SetVisibility attached
        // it, Initialise had just hidden it.
        _nonTouch.AwakeNonTouch(GameObject, ContinueButton, isPopup: false, scrollName: null);
        _nonTouch.OnEnableNonTouch(ContinueButton);
    }

    private void ShowDoubleRewardsAdvert()
    {
        SetButton(DoubleRewardsButton, false);
        var ads = AdvertisementController.Instance;
        // Set before ShowAd, since it applies to the next watch: the advert is to give the same
        // amount as the base total, which makes the double.
        ads?.OverrideRewardAmountNextWatch(kAdvertisementPlacementName, _total);
        // No advert after all: the base total is paid at once and Continue still works.
        if (ads == null || !ads.ShowAd(kAdvertisementPlacementName, kAdvertLocation, gdprPromptAllowed: false))
        {
            Log.Info("MatchHUDPostMatchRewards: the double-rewards advert did not start; the total is paid.");
            EnterState(State.Complete);
        }
    }

    /// <summary>
    /// Runs on every entry to Complete and does nothing for a total of 0. Without a cash currency
    /// the total is kept, so a later Complete can try again.
    /// </summary>
    private void Pay()
    {
        if (_total <= 0) return;
        var cash = EconomyController.Instance?.GetCashCurrency();
        if (cash == null)
        {
            Log.Error($"MatchHUDPostMatchRewards: no cash currency; the match's {_total} is not paid.");
            return;
        }
        cash.AwardCurrency(_total, false);
        _total = 0;
    }

    private void UpdateCash()
    {
        // Unscaled time keeps the sequence running when the game's time scale is 0.
        float dt = Time.UnscaledDeltaTime;
        // WaitForUserInput and DoubleRewardsShowAdvert have no branch here: only a button, an
        // advert callback or hiding the overlay leaves them.
        switch (_state)
        {
            case State.RevealRow:
            case State.RevealTotal:
                _revealTimer = _skip ? RowRevealDuration + 1f : _revealTimer + dt;
                if (_revealTimer > RowRevealDuration) EnterState(_state == State.RevealRow ? State.CountUpRow : State.WaitForUserInput);
                break;
            case State.CountUpRow:
                // A row of 50 climbs by 2.5 per update. A deduction has a negative target, so Min
                // reaches it in one update: for -20 the first step gives -20, shown as 20 without
                // its sign.
                _countCurrent = _skip ? _countFinal : MathF.Min(_countCurrent + _countIncrement, _countFinal);
                MatchUIScreens.SetText(Rewards[_currentRow]?.ValueText, Number(Math.Abs((int)_countCurrent)));
                // Exact comparison of floats works here because both branches above end by
                // assigning _countFinal itself.
                if (_countCurrent == _countFinal)
                {
                    Advance();
                    EnterState(_currentRow >= kRewardTypeCount || _currentRow >= Rewards.Length ? State.RevealTotal : State.RevealRow);
                }
                break;
            case State.DoubleRewardsCountUpTotal:
                // This count ignores _skip, so the doubling plays out even after the rows were
                // skipped. A total of 0 finishes on the first update.
                _countCurrent = MathF.Min(_countCurrent + _countIncrement, _countFinal);
                MatchUIScreens.SetText(TotalText, Number(Math.Abs((int)_countCurrent)));
                if (_countCurrent >= _countFinal) EnterState(State.Complete);
                break;
        }
    }

    // ---- the online sequence ----

    private int OnlineRowPoints(int index) => index < _onlineRows.Length && _onlineRows[index] is { } row ? row.GetPoints() : 0;

    /// <summary>
    /// Same walk as the cash rows, but it also stops at the end of the array; OnlineRowInRange then
    /// tells whether a row was found.
    /// </summary>
    private void AdvanceOnline()
    {
        do _currentOnlineRow++;
        while (_currentOnlineRow < kOnlinePointsTypeCount && _currentOnlineRow < _onlineRows.Length && OnlineRowPoints(_currentOnlineRow) == 0);
    }

    private bool OnlineRowInRange => _currentOnlineRow < kOnlinePointsTypeCount && _currentOnlineRow < _onlineRows.Length;

    private void WriteOnlineTotal()
    {
        if (!_onlineTotalText.IsAlive()) return;
        var text = Localization.GetOrEmpty(kOnlinePointsTerm);
        // Without a translation the bare number is shown; otherwise it replaces the {pts} marker
        // in the term.
        _onlineTotalText!.Value = text.Length == 0 ? Number(_onlinePointsTotal) : text.Replace("{pts}", Number(_onlinePointsTotal), StringComparison.Ordinal);
    }

    private void EnterOnlineState(OnlineState state)
    {
        _onlineState = state;
        switch (state)
        {
            case OnlineState.Initialise:
                bool won = _result.UserScore > _result.OpponentScore;
                // Copies at most kOnlinePointsTypeCount rows from the winning or losing set. A
                // draw is not a win, so it takes the losing set.
                _onlineRows = (won ? OnlinePointsRewardsWon : OnlinePointsRewardsLost).Take(kOnlinePointsTypeCount).ToArray();
                _onlineTotalText = won ? WonPointsText : LostPointsText;
                _onlineTotalAnimator = won ? WonPointsAnimator : LostPointsAnimator;
                _onlinePointsTotal = 0;
                foreach (var row in _onlineRows)
                {
                    if (row == null) continue;
                    row.Result = _result;
                    // Needed before the first OnlineRowPoints call below, because a row whose mode
                    // is not Online reports 0 and would be passed over.
                    row.Mode = _mode;
                    if (row.Panel.IsAlive()) row.Panel!.SetActive(false);
                }
                WriteOnlineTotal();
                _currentOnlineRow = 0;
                if (OnlineRowPoints(0) == 0) AdvanceOnline();
                // If no row has points the sequence ends at once and the total stays at 0.
                EnterOnlineState(OnlineRowInRange ? OnlineState.Pause : OnlineState.Complete);
                break;
            case OnlineState.Pause:
                _onlineTimer = _skip ? OnlineStartDelay + 1f : 0f;
                break;
            case OnlineState.RevealRow:
                _onlineTimer = _skip ? OnlineRevealDelay + 1f : 0f;
                if (_onlineRows[_currentOnlineRow]?.Panel is { } panel && panel.IsAlive()) panel.SetActive(true);
                break;
            case OnlineState.CountUpTotal:
                _onlineCountTimer = _skip ? OnlineRowDuration + 1f : 0f;
                // Added on entry and not in the update, so each row counts exactly once, skipped
                // or not. Rows worth 84, 4 and 3 bring the total to 84, 88 and 91.
                _onlinePointsTotal += OnlineRowPoints(_currentOnlineRow);
                WriteOnlineTotal();
                if (_onlineTotalAnimator.IsAlive()) _onlineTotalAnimator!.Play(kOnlinePulseState);
                break;
            case OnlineState.None:
            case OnlineState.Complete:
                break;
            default:
                Log.Error("Shouldn't get here - " + state);
                break;
        }
    }

    private void UpdateOnline()
    {
        float dt = Time.UnscaledDeltaTime;
        switch (_onlineState)
        {
            case OnlineState.Pause:
                _onlineTimer = _skip ? OnlineStartDelay + 1f : _onlineTimer + dt;
                if (_onlineTimer >= OnlineStartDelay) EnterOnlineState(OnlineState.RevealRow);
                break;
            case OnlineState.RevealRow:
                _onlineTimer = _skip ? OnlineRevealDelay + 1f : _onlineTimer + dt;
                // The comparison includes equality, so the default delay of 0 passes on the first
                // update.
                if (_onlineTimer >= OnlineRevealDelay) EnterOnlineState(OnlineState.CountUpTotal);
                break;
            case OnlineState.CountUpTotal:
                _onlineCountTimer = _skip ? OnlineRowDuration + 1f : _onlineCountTimer + dt;
                if (_onlineCountTimer >= OnlineRowDuration)
                {
                    // An online row is hidden before the next one appears, whereas revealed cash
                    // rows stay on screen.
                    if (_onlineRows[_currentOnlineRow]?.Panel is { } panel && panel.IsAlive()) panel.SetActive(false);
                    AdvanceOnline();
                    EnterOnlineState(OnlineRowInRange ? OnlineState.RevealRow : OnlineState.Complete);
                }
                break;
        }
    }

    // ---- input ----

    protected override void Update()
    {
        UpdateCash();
        UpdateOnline();
        // Checked ahead of the visibility test, so the match can still end if the overlay is
        // hidden during the advert. Real time is used, independent of the time scale.
        if (_waitingForInterstitial && Time.RealtimeSinceStartup - _interstitialAsked >= kInterstitialWaitLimit)
        {
            Log.Warning("MatchHUDPostMatchRewards: the interstitial never reported back; the match ends.");
            EndMatch();
        }
        // Only input depends on visibility; both sequences above carry on while the panel is
        // hidden.
        if (!IsVisible()) return;
        _nonTouch.UpdateNonTouch();
        // Pad X skips, as a tap anywhere does.
        if (PhysicalControllerRemapper.ControllerConnected && PhysicalControllerRemapper.GetButtonDown(ScriptableControllerMap.ControllerButton.X))
            OnButtonSkip();
    }

    /// <summary>
    /// Rows are not jumped over: each one still passes through its states, one state per update, so
    /// amounts and points are all written.
    /// </summary>
    public void OnButtonSkip() => _skip = true;

    public void OnButtonDoubleReward()
    {
        // The offer counts only while the screen waits for input, so a second press cannot ask for
        // another advert.
        if (_state != State.WaitForUserInput) return;
        EnterState(State.DoubleRewardsShowAdvert);
    }

    public void OnButtonContinue()
    {
        // Repeated presses do nothing while an interstitial is outstanding or once the match has
        // ended.
        if (_ended || _waitingForInterstitial) return;
        SetButton(DoubleRewardsButton, false);
        var ads = AdvertisementController.Instance;
        float progress = UserStats.Instance.MatchesCompleted;
        if (ads != null)
        {
            ads.EvaluateAdAvailable(kInterstitialPlacementName, progress);
            // The wait begins only if the advert is due and ShowAd reports a start; otherwise the
            // match ends straight away.
            if (ads.ShouldShowAd(kInterstitialPlacementName, progress, gdprPromptAllowed: false)
                && ads.ShowAd(kInterstitialPlacementName, kAdvertLocation, gdprPromptAllowed: false))
            {
                _waitingForInterstitial = true;
                _interstitialAsked = Time.RealtimeSinceStartup;
                return;
            }
        }
        EndMatch();
    }

    private void OnRewardedAdShowCompleted(bool success)
    {
        // The callback does not say which placement finished, so the state decides whether it
        // concerns this screen. A failed advert still leads to Complete and the base payout.
        if (_state != State.DoubleRewardsShowAdvert) return;
        EnterState(success ? State.DoubleRewardsCountUpTotal : State.Complete);
    }

    private void OnInterstitialAdShowCompleted(bool success)
    {
        // The advert's success does not matter here; either outcome ends the match, but only if
        // this screen was waiting for it.
        if (_waitingForInterstitial) EndMatch();
    }

    /// <summary>
    /// Reached from Continue, the interstitial callback and the time limit. The wait flag is
    /// cleared first so that Update stops checking the limit, and _ended makes any later call
    /// return before the Director.
    /// </summary>
    private void EndMatch()
    {
        _waitingForInterstitial = false;
        if (_ended) return;
        _ended = true;
        if (!Director.IsAlive()) Log.Error("Director is null. We are probably stuck.");
        if (Director.IsAlive()) Director!.EndDirector(Director.EndCondition.MatchFinish);
    }
}
