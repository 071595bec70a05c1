using DerirIvav.Championship;
using Gainline.Engine;
using Gainline.Engine.UI;

namespace DerirIvav;

/// <summary>
/// The hub of the franchise: refreshes the club's name and every tile when shown and each second, and acts on the
/// next-match buttons of the franchise league and the two club leagues. A stored franchise that could not be read is
/// told here; only the popup's confirm starts over.
/// </summary>
public sealed class FranchiseHub : Component
{
    public const string kUnreadableHeaderKey = "HUB/UnreadableFranchiseHeader";
    public const string kUnreadableMessageKey = "HUB/UnreadableFranchiseMessage";
    public const string kStartOverKey = "HUB/UnreadableFranchiseStartOver";
    private const float kRefreshSeconds = 1f;

    public TournamentRunner? TournamentRunner;
    public MenuNavigation? MenuNavigation;
    public List<HubButton> Tiles = [];
    public List<Text> TeamNames = [];
    /// <summary>The generic popup's confirm button, which starts over when the franchise could not be read.</summary>
    public Button? StartOverButton;
    /// <summary>The hub's tutorial steps, run after each refresh.</summary>
    public TutorialCollection Tutorials = new();

    private float _untilRefresh;
    private bool _startOverOffered;
    private ChampionshipBase? _shownActive;
    private BaseTutorial? _lastTutorial;

    private bool _started;

    protected override void OnEnable()
    {
        Refresh();
        if (_started) OfferStartOver();
    }

    // The hub's wiring is complete only once it starts.
    protected override void Start()
    {
        _started = true;
        OfferStartOver();
    }

    protected override void Update()
    {
        _untilRefresh -= Time.UnscaledDeltaTime;
        // A competition made or replaced (the runner's first run, a start from a tile) shows at once.
        var active = ChampionshipManager.Instance?.GetActiveChampionship();
        if (_untilRefresh <= 0f || !ReferenceEquals(active, _shownActive)) Refresh();
    }

    public void Refresh()
    {
        _untilRefresh = kRefreshSeconds;
        _shownActive = ChampionshipManager.Instance?.GetActiveChampionship();
        string name = FranchiseTeamManager.CurrentFranchise?.TeamInfo.TeamName ?? "";
        foreach (var text in TeamNames)
            if (text != null) text.Value = name;
        foreach (var tile in Tiles)
        {
            if (!tile.IsAlive()) continue;
            tile.Refresh();
            // A tile whose competition shows nothing says what to do instead.
            if (tile is PlayButton play && tile.Transform.Find("EmptyState") is { } empty)
                empty.GameObject.SetActive(play.NextMatchContainer is not { ActiveSelf: true } && play.EndOfSeasonContainer is not { ActiveSelf: true });
        }
        // A step is run once: the one run last is not run again while it stays the active one.
        _lastTutorial = Tutorials.RunUntilSettled(_lastTutorial);
    }

    /// <summary>
    /// The next-match button: the active championship's next match or non-match stage. After a match of one of the
    /// club leagues the franchise league is made active again, as this button is the franchise's.
    /// </summary>
    public void OnNextMatchButtonPressed()
    {
        if (TournamentRunner is not { } runner) return;
        if (runner.GetLeague() is { } league && ChampionshipManager.Instance?.GetActiveChampionship() is EnglishLeague or AustralianLeague or WorldCup)
            ChampionshipManager.Instance.SetActiveChampionship(league);
        runner.OnTournamentPlayClicked();
        Refresh();
    }

    public void OnNextMatchButtonPressedWorldCup() => PlayMode(TournamentRunner?.GetAustralianLeague(), runner => runner.OnStartAustralianLeagueClicked());

    public void OnNextMatchButtonPressedSixNations() => PlayMode(TournamentRunner?.GetEnglishLeague(), runner => runner.OnStartEnglishLeagueClicked());

    private void PlayMode(ChampionshipBase? champ, Action<TournamentRunner> start)
    {
        if (TournamentRunner is not { } runner) return;
        if (champ == null || !champ.HasChampionshipStarted())
        {
            start(runner);
            Refresh();
            return;
        }
        ChampionshipManager.Instance?.SetActiveChampionship(champ);
        runner.OnTournamentPlayClicked();
        Refresh();
    }

    private void OfferStartOver()
    {
        var manager = FranchiseTeamManager.Instance;
        if (manager?.GetFranchise() is not { HoldsUnreadableSave: true } || MenuNavigation?.GenericErrorPopup is not { } popup) return;
        popup.SetMessageKeys(kUnreadableMessageKey, kUnreadableHeaderKey, kStartOverKey);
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
        StartOverButton?.OnClick.RemoveListener(OnStartOverConfirmed);
        if (FranchiseTeamManager.CurrentFranchise is { } franchise && franchise.HoldsUnreadableSave && franchise.ConfirmStartOver())
            Log.Info("The unreadable franchise was replaced by a new one at the user's confirmation.");
    }
}
