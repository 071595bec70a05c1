/*
 * Connects a match and its director to the screens drawn over play. Start finds the screens among
 * the canvas's children, hands them the match's data and subscribes to the match messenger; the
 * director is picked up by Update, once it exists. From then on director messages go through
 * ShowHideOverlay, which maps a name to a screen, fills it and shows it, while state changes
 * switch the HUD. Update also feeds the HUD while it is visible and handles Escape. Any screen may
 * be missing, so uses are guarded by IsAlive, and OnDestroy removes the listeners added here.
 */
using Gainline.Engine;
using Gainline.Engine.UI;

namespace DerirIvav;

/// <summary>
/// The match canvas: everything drawn over the match. It shows and hides its named overlays on the director's messages,
/// keeps the HUD up only while the match is in play and feeds it, hands it the match's messages, and owns the pause
/// (a time-scale factor and the controls' input pause) and the back key.
/// </summary>
public class GameMatchUI : MatchResponder
{
    /// <summary>
    /// Key of this class's entry in TimescaleStack: PauseGame sets it and ResumeGame unsets it, so
    /// both have to use the same string.
    /// </summary>
    public const string kPauseTimescale = "GameMatchUIPause";

    /// <summary>
    /// These strings are what ShowHideOverlay accepts, compared with exact case. A new name also
    /// needs an entry in Overlays, or it is ignored without an error.
    /// </summary>
    public const string kIntroTeamVersus = "introteamversus", kIntroAnthemHome = "introanthemhome", kIntroAnthemAway = "introanthemaway";
    public const string kIntroHakaHome = "introhakahome", kIntroHakaAway = "introhakaaway", kTeamLineup = "teamlineup";
    public const string kTeamVTeamScore = "teamvteamscore", kPointsScored = "pointsscored", kHalfTime = "halftime", kFullTime = "fulltime";
    public const string kPause = "pause", kOldTeamManagement = "oldteammanagement", kTeamManagement = "teammanagement";
    public const string kPlayerPopup = "tmplayerpopup", kRewards = "rewards", kTutorialIntro = "tutorialintro", kTutorialFade = "tutorialfade";

    /// <summary>
    /// One value per screen, not per name: both anthem names share Anthem and both haka names share
    /// Haka, and ShowHideOverlay goes back to the name to pick the team.
    /// </summary>
    private enum Overlay
    {
        TeamVersus, Anthem, Haka, TeamVTeamScore, PointsScored, TeamLineup, HalfTime, FullTime, Pause, OldTeamManagement,
        Rewards, TeamManagement, PlayerPopup, TutorialIntro, TutorialFade,
    }

    private static Dictionary<string, Overlay>? s_overlays;

    /// <summary>Every overlay name the director may send.</summary>
    public static IReadOnlyCollection<string> OverlayNames => Overlays.Keys;

    /// <summary>
    /// Built on first use and then shared by all instances, so it must hold nothing that belongs to
    /// one match.
    /// </summary>
    private static Dictionary<string, Overlay> Overlays => s_overlays ??= new(StringComparer.Ordinal)
    {
        [kIntroTeamVersus] = Overlay.TeamVersus,
        [kIntroAnthemHome] = Overlay.Anthem,
        [kIntroAnthemAway] = Overlay.Anthem,
        [kIntroHakaHome] = Overlay.Haka,
        [kIntroHakaAway] = Overlay.Haka,
        [kTeamVTeamScore] = Overlay.TeamVTeamScore,
        [kPointsScored] = Overlay.PointsScored,
        [kTeamLineup] = Overlay.TeamLineup,
        [kHalfTime] = Overlay.HalfTime,
        [kFullTime] = Overlay.FullTime,
        [kPause] = Overlay.Pause,
        [kOldTeamManagement] = Overlay.OldTeamManagement,
        [kRewards] = Overlay.Rewards,
        [kTeamManagement] = Overlay.TeamManagement,
        [kPlayerPopup] = Overlay.PlayerPopup,
        [kTutorialIntro] = Overlay.TutorialIntro,
        [kTutorialFade] = Overlay.TutorialFade,
    };

    /// <summary>
    /// The screens are looked up once in Start. A field is null before that, and stays null when
    /// the canvas has no such screen.
    /// </summary>
    private GameMatchUIHud? _uiHud;
    private GameMatchUITeamVersus? _uiIntroTeamVersus;
    private GameMatchUITeamLineup? _uiTeamLineup;
    private GameMatchUITeamManagement? _uiTeamManagementOld;
    private InGameTeamManagement? _uiTeamManagement;
    private InGamePlayerPopup? _uiPlayerPopup;
    /// <summary>
    /// Filled only when the newer team management screen exists. This canvas destroys the caches'
    /// game objects in OnDestroy.
    /// </summary>
    private List<PlayerThumbnailsCache> _thumbnailCaches = [];
    private GameMatchUIPause? _uiPause;
    private GameMatchUIInterval? _uiInterval;
    private GameMatchUIFulltime? _uiFulltime;
    private GameMatchUIAnthem? _uiAnthem;
    private GameMatchUIHaka? _uiHaka;
    private GameMatchUIPointsScored? _uiPointsScored;
    private GameMatchUITeamVTeamScore? _uiTeamVTeamScore;
    private MatchHUDPostMatchRewards? _uiMatchRewards;
    private GameMatchUITurnover? _uiTurnover;
    private GameMatchUI4020? _ui4020;
    private TutorialIntro? _uiTutorialIntro;
    private TutorialFade? _uiTutorialFade;

    private readonly MetricsMatchObserver _metricsObserver = new();
    /// <summary>
    /// Set once by HookDirector and never cleared, so the listeners are not added a second time.
    /// </summary>
    private bool _directorEventsHooked;
    private Director? _hookedDirector;
    /// <summary>
    /// The messenger Start subscribed to, kept so that OnDestroy removes the listeners from that
    /// same object whatever the match refers to by then.
    /// </summary>
    private MatchMessenger? _messenger;
    /// <summary>
    /// Frame of the last press that ConsumePausePress accepted; -1 stands for none yet.
    /// </summary>
    private int _pausePressFrame = -1;
    /// <summary>
    /// What the HUD last received. The starting values differ from a real reading, so the first
    /// feed writes even a 0-0 score: 0 is not -1.
    /// </summary>
    private int _shownSecond = -1, _shownHomeScore = -1, _shownAwayScore = -1, _shownTackles = int.MinValue;
    private bool _shownPeriodEnded;

    /// <summary>
    /// This and the next screen properties return what Start found, so they are null before Start
    /// runs.
    /// </summary>
    public GameMatchUIHud? Hud => _uiHud;
    public GameMatchUIPause? PauseMenu => _uiPause;
    public InGameTeamManagement? TeamManagement => _uiTeamManagement;
    public InGamePlayerPopup? PlayerPopup => _uiPlayerPopup;
    public MatchHUDPostMatchRewards? Rewards => _uiMatchRewards;
    public MetricsMatchObserver MetricsObserver => _metricsObserver;
    public Match? Match => Object;

    /// <summary>
    /// Leaves the object active whatever its state was. The switch off in between guarantees a real
    /// change from inactive to active even if it was already on.
    /// </summary>
    public override void Initialize()
    {
        GameObject.SetActive(true);
        GameObject.SetActive(false);
        GameObject.SetActive(true);
    }

    protected override void Start()
    {
        _uiHud = Find<GameMatchUIHud>();
        _uiIntroTeamVersus = Find<GameMatchUITeamVersus>();
        _uiTeamLineup = Find<GameMatchUITeamLineup>();
        _uiTeamManagementOld = Find<GameMatchUITeamManagement>();
        _uiTeamManagement = Find<InGameTeamManagement>();
        _uiPlayerPopup = Find<InGamePlayerPopup>();
        _uiPause = Find<GameMatchUIPause>();
        _uiInterval = Find<GameMatchUIInterval>();
        _uiFulltime = Find<GameMatchUIFulltime>();
        _uiAnthem = Find<GameMatchUIAnthem>();
        _uiHaka = Find<GameMatchUIHaka>();
        _uiPointsScored = Find<GameMatchUIPointsScored>();
        _uiTeamVTeamScore = Find<GameMatchUITeamVTeamScore>();
        _uiMatchRewards = Find<MatchHUDPostMatchRewards>();
        _uiTurnover = Find<GameMatchUITurnover>();
        _ui4020 = Find<GameMatchUI4020>();
        _uiTutorialIntro = Find<TutorialIntro>();
        _uiTutorialFade = Find<TutorialFade>();

        var match = Object;
        // The HUD is prepared before the director is known; HookDirector gives it the director
        // later.
        if (_uiHud.IsAlive())
        {
            _uiHud!.MatchUI = this;
            _uiHud.SetTeamAbbreviations(HomeData.GetShortTeamName(), AwayData.GetShortTeamName());
            _uiHud.SetTeamBadges(HomeData, AwayData);
            // The tackle count is a league figure; union matches do not show it.
            if (match.IsAlive() && RulesOf(match!) is { } rules && rules is not MatchLeagueRules && _uiHud.TackleCountText.IsAlive())
            {
                // The text's object is hidden before the reference is dropped, since the HUD's
                // field is the way to reach it here. When no rules are found at all, this block is
                // skipped and the count stays.
                _uiHud.TackleCountText!.GameObject.SetActive(false);
                if (_uiHud.TackleCountPanel.IsAlive()) _uiHud.TackleCountPanel!.SetActive(false);
                _uiHud.TackleCountText = null;
            }
        }
        if (_uiPause.IsAlive()) _uiPause!.MatchUI = this;
        if (_uiTeamManagementOld.IsAlive())
        {
            // The user's team can still be null at this point. The newer screen reads it again
            // each time it is shown, in ShowHideOverlay.
            _uiTeamManagementOld!.Team = match.IsAlive() ? match!.UserTeam : null;
            _uiTeamManagementOld.MatchUI = this;
        }
        if (_uiTeamManagement.IsAlive())
        {
            _uiTeamManagement!.Team = match.IsAlive() ? match!.UserTeam : null;
            _uiTeamManagement.MatchUI = this;
            _uiTeamManagement.PlayerPopup = _uiPlayerPopup;
            _thumbnailCaches = PlayerThumbnailsCaches.EnsureCaches();
        }
        if (_uiPlayerPopup.IsAlive())
        {
            _uiPlayerPopup!.Team = match.IsAlive() ? match!.UserTeam : null;
            _uiPlayerPopup.MatchUI = this;
            _uiPlayerPopup.TeamManagementScreen = _uiTeamManagement;
        }
        if (_uiMatchRewards.IsAlive()) _uiMatchRewards!.Setup(match);
        // Comes after the screens are found and wired, and before any listener is added, so that
        // the canvas starts with the HUD and overlays hidden and the first message acts on a known
        // state.
        HideAllOverlays();
        // As with the rules, the match may not have taken its messenger yet.
        var messenger = match.IsAlive() ? (match!.Messenger.IsAlive() ? match.Messenger : match.GetComponent<MatchMessenger>()) : null;
        if (messenger.IsAlive())
        {
            _messenger = messenger;
            _messenger!.OnMatchMessage.AddListener(OnMatchMessage);
            _messenger.OnPlayerMessage.AddListener(OnPlayerMessage);
        }
        _metricsObserver.Match = match;
        _metricsObserver.RegisterListeners();
    }

    // The match may not have woken yet when the canvas starts.
    private static MatchRules? RulesOf(Match match) => match.Rules.IsAlive() ? match.Rules : match.GetComponent<MatchRules>();

    /// <summary>
    /// Inactive children are included because overlays may be switched off when the canvas starts;
    /// a search of active ones alone would miss them.
    /// </summary>
    private T? Find<T>() where T : Component => GetComponentInChildren<T>(includeInactive: true);

    /// <summary>
    /// Undoes what Start and HookDirector set up. The messenger and director may already be
    /// destroyed, in which case there is nothing to unsubscribe from and only the reference is
    /// dropped.
    /// </summary>
    protected override void OnDestroy()
    {
        _metricsObserver.UnregisterListeners();
        if (_messenger.IsAlive())
        {
            _messenger!.OnMatchMessage.RemoveListener(OnMatchMessage);
            _messenger.OnPlayerMessage.RemoveListener(OnPlayerMessage);
        }
        _messenger = null;
        if (_hookedDirector.IsAlive())
        {
            _hookedDirector!.OnDirectorStateChanged.RemoveListener(OnDirectorStateChanged);
            _hookedDirector.OnDirectorMessage.RemoveListener(OnDirectorMessage);
            _hookedDirector.OnDirectorEnded.RemoveListener(OnDirectorEnded);
        }
        _hookedDirector = null;
        foreach (var cache in _thumbnailCaches)
            if (cache.IsAlive()) EngineObject.Destroy(cache.GameObject);
        _thumbnailCaches.Clear();
    }

    /// <summary>
    /// Null when there is no match, no home team or no data on it; AwayData follows the same rule.
    /// Read afresh on each use, so a team that arrives late is picked up.
    /// </summary>
    private TeamData? HomeData => Object.IsAlive() && Object!.HomeTeam.IsAlive() ? Object.HomeTeam!.TeamData : null;
    private TeamData? AwayData => Object.IsAlive() && Object!.AwayTeam.IsAlive() ? Object.AwayTeam!.TeamData : null;

    /// <summary>
    /// Formats 0 when there is no match or its rules are not set yet.
    /// </summary>
    private string Score(bool home) => MatchUIScreens.Number(Object.IsAlive() && Object!.Rules.IsAlive() ? Object.Rules!.GetScore(home) : 0);

    /// <summary>
    /// Falls back to the first half when there is no clock, so that the headers have a period to
    /// show.
    /// </summary>
    private Match.MatchPeriod CurrentPeriod => Object.IsAlive() && Object!.Clock.IsAlive() ? Object.Clock!.CurrentPeriod : Match.MatchPeriod.FirstHalf;

    // ---- overlays ----

    public void ShowHideOverlay(string? overlayToShow, bool visibility)
    {
        // A null or unknown name does nothing, so a message with a mistyped overlay name passes
        // without effect.
        if (overlayToShow == null || !Overlays.TryGetValue(overlayToShow, out var overlay)) return;
        var match = Object;
        string home = HomeData.GetFullTeamName(), away = AwayData.GetFullTeamName();
        // Each case also requires its screen to be alive. A missing screen makes the case fail and
        // the switch goes on to later ones, which for most overlays means nothing happens. Screens
        // are filled only when showing and before they become visible, so they never appear with
        // the previous contents, and a hide leaves the contents alone.
        switch (overlay)
        {
            case Overlay.TeamVersus when _uiIntroTeamVersus.IsAlive():
                if (visibility)
                {
                    _uiIntroTeamVersus!.PopulateTournamentName(match?.MatchData?.TournamentName, match?.MatchData?.MatchName);
                    _uiIntroTeamVersus.PopulateTeamNames(home, away);
                    _uiIntroTeamVersus.PopulateTeamBadges(HomeData, AwayData);
                }
                _uiIntroTeamVersus!.SetVisibility(visibility);
                break;
            case Overlay.Anthem when _uiAnthem.IsAlive():
                // The name decides the side: introanthemaway maps to Anthem but is not
                // kIntroAnthemHome, so the away team's data is used.
                if (visibility) _uiAnthem!.PopulateTeamNameAndLogo(overlayToShow == kIntroAnthemHome ? HomeData : AwayData);
                _uiAnthem!.SetVisibility(visibility);
                break;
            case Overlay.Haka when _uiHaka.IsAlive():
                if (visibility) _uiHaka!.PopulateTeamNameAndLogo(overlayToShow == kIntroHakaHome ? HomeData : AwayData);
                _uiHaka!.SetVisibility(visibility);
                break;
            case Overlay.TeamVTeamScore when _uiTeamVTeamScore.IsAlive():
                if (visibility)
                {
                    _uiTeamVTeamScore!.PopulateHeader(CurrentPeriod);
                    _uiTeamVTeamScore.PopulateTeamNames(home, away);
                    _uiTeamVTeamScore.PopulateTeamBadges(HomeData, AwayData);
                    // The scores are taken once, at the moment of showing; points scored while the
                    // screen is up do not change it from here.
                    _uiTeamVTeamScore.PopulateTeamScores(Score(true), Score(false));
                }
                _uiTeamVTeamScore!.SetVisibility(visibility);
                break;
            case Overlay.PointsScored when _uiPointsScored.IsAlive():
                // Nothing is filled here. This screen sees the player messages itself through
                // OnPlayerMessage, which asks for it to be shown when its OnMessage returns true.
                _uiPointsScored!.SetVisibility(visibility);
                break;
            case Overlay.TeamLineup when _uiTeamLineup.IsAlive():
                if (visibility)
                {
                    _uiTeamLineup!.PopulateTeamNames(home, away);
                    _uiTeamLineup.PopulateTeamBadges(HomeData, AwayData);
                    _uiTeamLineup.PopulatePlayerNames(match?.HomeTeam, match?.AwayTeam);
                    // A team without data or attributes is rated 0.
                    _uiTeamLineup.PopulateTeamRatings(HomeData?.TeamAttributes?.Overall ?? 0f, AwayData?.TeamAttributes?.Overall ?? 0f);
                }
                // A hide asked for by name animates out, whereas HideAllOverlays passes false for
                // this argument.
                _uiTeamLineup!.SetVisibility(visibility, animateOut: true);
                break;
            case Overlay.HalfTime when _uiInterval.IsAlive():
                if (visibility)
                {
                    _uiInterval!.SetHeader(CurrentPeriod);
                    _uiInterval.PopulateTeamNames(home, away);
                    _uiInterval.PopulateTeamBadges(HomeData, AwayData);
                    _uiInterval.SetTeamScores(Score(true), Score(false));
                    _uiInterval.PopulateTeamStats(match?.HomeTeam?.TeamStats, match?.AwayTeam?.TeamStats);
                }
                _uiInterval!.SetVisibility(visibility);
                break;
            case Overlay.FullTime when _uiFulltime.IsAlive():
                if (visibility)
                {
                    _uiFulltime!.PopulateTeamNames(home, away);
                    _uiFulltime.PopulateTeamBadges(HomeData, AwayData);
                    _uiFulltime.SetTeamScores(Score(true), Score(false));
                    _uiFulltime.PopulateTeamStats(match?.HomeTeam, match?.AwayTeam);
                }
                _uiFulltime!.SetVisibility(visibility);
                break;
            case Overlay.Pause when _uiPause.IsAlive():
                _uiPause!.SetVisibility(visibility);
                break;
            case Overlay.TeamManagement when _uiTeamManagement.IsAlive():
                if (visibility)
                {
                    // The user's side may be named after the canvas started.
                    if (match.IsAlive() && match!.UserTeam.IsAlive()) _uiTeamManagement!.Team = match.UserTeam;
                    // The popup has to work on the same team as the screen behind it, so it is
                    // updated whenever that screen opens. When the screen closes, the popup is
                    // closed with it.
                    if (_uiPlayerPopup.IsAlive()) _uiPlayerPopup!.Team = _uiTeamManagement!.Team;
                    _uiTeamManagement!.Populate();
                }
                else if (_uiPlayerPopup.IsAlive()) _uiPlayerPopup!.SetVisibility(false);
                _uiTeamManagement!.SetVisibility(visibility);
                break;
            case Overlay.PlayerPopup when _uiPlayerPopup.IsAlive():
                _uiPlayerPopup!.SetVisibility(visibility);
                break;
            // No newer team management in this canvas: the older one stands in, filled the same way.
            case Overlay.OldTeamManagement or Overlay.TeamManagement when _uiTeamManagementOld.IsAlive():
                if (visibility) _uiTeamManagementOld!.PopulateWithTeam();
                _uiTeamManagementOld!.SetVisibility(visibility);
                break;
            case Overlay.Rewards when _uiMatchRewards.IsAlive():
                _uiMatchRewards!.SetVisibility(visibility);
                break;
            case Overlay.TutorialIntro when _uiTutorialIntro.IsAlive():
                // The component may have no SimpleShow, so that is checked apart from the
                // component itself.
                var show = _uiTutorialIntro!.SimpleShow;
                if (show.IsAlive()) show!.SetVisibility(visibility);
                break;
            case Overlay.TutorialFade when _uiTutorialFade.IsAlive():
                _uiTutorialFade!.SetVisibility(visibility);
                break;
        }
    }

    /// <summary>
    /// Hides the HUD as well, so a caller that wants it in play has to show it again afterwards, as
    /// OnDirectorStateChanged and OnDirectorMessage do. The tutorial fade, the turnover notice and
    /// the 40/20 notice are not touched here and can outlast a clear.
    /// </summary>
    public void HideAllOverlays()
    {
        if (_uiHud.IsAlive()) _uiHud!.SetVisibility(false);
        if (_uiIntroTeamVersus.IsAlive()) _uiIntroTeamVersus!.SetVisibility(false);
        if (_uiTeamLineup.IsAlive()) _uiTeamLineup!.SetVisibility(false, animateOut: false);
        if (_uiInterval.IsAlive()) _uiInterval!.SetVisibility(false);
        if (_uiFulltime.IsAlive()) _uiFulltime!.SetVisibility(false);
        if (_uiTeamManagementOld.IsAlive()) _uiTeamManagementOld!.SetVisibility(false);
        if (_uiPlayerPopup.IsAlive()) _uiPlayerPopup!.SetVisibility(false);
        if (_uiTeamManagement.IsAlive()) _uiTeamManagement!.SetVisibility(false);
        if (_uiPause.IsAlive()) _uiPause!.SetVisibility(false);
        if (_uiAnthem.IsAlive()) _uiAnthem!.SetVisibility(false);
        if (_uiHaka.IsAlive()) _uiHaka!.SetVisibility(false);
        if (_uiPointsScored.IsAlive()) _uiPointsScored!.SetVisibility(false);
        if (_uiTeamVTeamScore.IsAlive()) _uiTeamVTeamScore!.SetVisibility(false);
        if (_uiMatchRewards.IsAlive()) _uiMatchRewards!.SetVisibility(false);
        if (_uiTutorialIntro.IsAlive() && _uiTutorialIntro!.SimpleShow is { } show && show.IsAlive()) show.SetVisibility(false);
    }

    // ---- pause ----

    private bool TutorialFadeShowing => _uiTutorialFade.IsAlive() && _uiTutorialFade!.GameObject.ActiveInHierarchy;

    /// <summary>Stops the game clock and the controls; refused while the tutorial fade shows.</summary>
    public bool PauseGame()
    {
        if (TutorialFadeShowing) return false;
        // Does not show the pause menu; the caller does that once this has returned true, as
        // BackKey does.
        TimescaleStack.SetTimescale(kPauseTimescale, 0f);
        var controls = Object.IsAlive() && Object!.Director.IsAlive() ? Object.Director!.GameControls : null;
        // The controls are reached through the match's director. Without one the clock still stops
        // and the result is still true.
        if (controls.IsAlive()) controls!.Pause();
        return true;
    }

    /// <summary>Runs the game clock and the controls again; refused (false) while the tutorial fade shows.</summary>
    public bool ResumeGame()
    {
        if (TutorialFadeShowing) return false;
        // Removes only the entry under this class's key, and has to mirror PauseGame: an entry
        // left in place would keep the clock stopped.
        TimescaleStack.UnsetTimescale(kPauseTimescale);
        var controls = Object.IsAlive() && Object!.Director.IsAlive() ? Object.Director!.GameControls : null;
        if (controls.IsAlive()) controls!.Resume();
        return true;
    }

    /// <summary>
    /// True for the first pause or resume press of a frame: the HUD, the menu and the back key may all see one press,
    /// and it must pause or resume once.
    /// </summary>
    public bool ConsumePausePress()
    {
        // For example, in frame 120 the first call stores 120 and returns true, a second call in
        // that frame returns false, and a call in frame 121 returns true again.
        if (_pausePressFrame == Time.FrameCount) return false;
        _pausePressFrame = Time.FrameCount;
        return true;
    }

    // ---- per frame ----

    protected override void Update()
    {
        var match = Object;
        var director = match.IsAlive() ? match!.Director : null;
        // The director may appear after the canvas has started, so it is looked for each frame
        // until it is found and hooked.
        if (!_directorEventsHooked && director.IsAlive()) HookDirector(director!);
        // A hidden HUD is not fed. The remembered values stay as they were, so the first frame
        // after it returns compares against them and writes whatever has changed.
        if (_uiHud.IsAlive() && _uiHud!.IsVisible()) FeedHud(match, director);
        BackKey(director);
    }

    private void HookDirector(Director director)
    {
        // The director is remembered together with the flag so that OnDestroy can remove these
        // three listeners from it. Screens that need the director get it here, because Start runs
        // without one.
        _directorEventsHooked = true;
        _hookedDirector = director;
        director.OnDirectorStateChanged.AddListener(OnDirectorStateChanged);
        director.OnDirectorMessage.AddListener(OnDirectorMessage);
        director.OnDirectorEnded.AddListener(OnDirectorEnded);
        _metricsObserver.RegisterDirectorListeners(director);
        if (_uiHud.IsAlive()) _uiHud!.Director = director;
        if (_uiPause.IsAlive()) _uiPause!.Director = director;
        if (_uiTeamManagementOld.IsAlive()) _uiTeamManagementOld!.Director = director;
        if (_uiTeamManagement.IsAlive()) _uiTeamManagement!.Director = director;
        if (_uiPlayerPopup.IsAlive()) _uiPlayerPopup!.Director = director;
        if (_uiMatchRewards.IsAlive())
        {
            _uiMatchRewards!.Director = director;
            // Set only when a rewards screen exists, so without one the director keeps its
            // ordinary end.
            director.TakeOverTreeEnd = ShowRewardsAtEnd;
        }
    }

    // The presentation's own end comes after full time: the rewards follow the full-time screen, and their Continue
    // ends the presentation.
    private bool ShowRewardsAtEnd()
    {
        // The screen may have been destroyed since the hook was set; then nothing is shown or
        // hidden and false is returned.
        if (!_uiMatchRewards.IsAlive()) return false;
        ShowHideOverlay(kFullTime, false);
        ShowHideOverlay(kRewards, true);
        return true;
    }

    private void FeedHud(Match? match, Director? director)
    {
        var hud = _uiHud!;
        var clock = match.IsAlive() ? match!.Clock : null;
        // Texts are rewritten only when what they show changes, so a running match makes no garbage here.
        if (clock.IsAlive())
        {
            // The cast drops the fraction: 61.2 and 61.9 both give 61 and cause no rewrite, and
            // 62.0 does. The ended flag is compared too, because it can flip while the whole
            // second stays the same.
            int second = (int)clock!.CurrentOfficialTimeClamped;
            if (second != _shownSecond || clock.PeriodTimeEnded != _shownPeriodEnded)
            {
                hud.SetClockTime(clock.GetDisplayTimeString(), clock.PeriodTimeEnded);
                _shownSecond = second;
                _shownPeriodEnded = clock.PeriodTimeEnded;
            }
        }
        var rules = match.IsAlive() ? match!.Rules : null;
        // Without rules the score counts as 0-0, which is also what the HUD then shows.
        int home = rules.IsAlive() ? rules!.GetScore(true) : 0, away = rules.IsAlive() ? rules!.GetScore(false) : 0;
        if (home != _shownHomeScore || away != _shownAwayScore)
        {
            hud.SetTeamScores(MatchUIScreens.Number(home), MatchUIScreens.Number(away));
            (_shownHomeScore, _shownAwayScore) = (home, away);
        }
        // Without rules the count is left as it was, unlike the score. A repeated phase is not
        // sent again.
        if (rules.IsAlive() && rules!.TacklePhase != _shownTackles)
        {
            _shownTackles = rules.TacklePhase;
            hud.SetTackleCount(_shownTackles);
        }
        // From here on the calls are made every frame with no comparison first, so they have to
        // stay cheap.
        hud.SetAdvantageVisible(match.IsAlive() && match!.CurrentAdvantage != null);
        if (director.IsAlive()) hud.SetWindSpeedAndDirection(director!.WeatherController);
        hud.ProcessStatusMessages();
        hud.ProcessSubstitutionMessages();
        if (clock.IsAlive()) hud.UpdatePeriod(clock!.CurrentPeriod);
    }

    private void BackKey(Director? director)
    {
        // The match reads Escape alone: the pad's B is a match action there, and Start has its own pause.
        var events = EventSystem.Current;
        // Without an enabled event system or a director the key is ignored.
        if (!events.IsAlive() || !events!.Enabled || !Input.GetKeyDown(KeyCode.Escape) || !director.IsAlive()) return;
        // The order of these tests is the priority, and one press does one thing. The popup comes
        // before team management, so Escape closes the popup first and leaves the screen behind it
        // open.
        if (_uiPlayerPopup.IsAlive() && _uiPlayerPopup!.IsVisible())
        {
            _uiPlayerPopup.CloseButtonPressed();
        }
        else if (_uiTeamManagement.IsAlive() && _uiTeamManagement!.IsVisible())
        {
            // A player picked up with the keys is put back first; leaving the screen takes another
            // press.
            if (_uiTeamManagement.HeldByKeys != null) _uiTeamManagement.CancelHeld();
            else _uiTeamManagement.OnBackButtonPressed();
        }
        else if (_uiPause.IsAlive() && _uiPause!.IsVisible())
        {
            // Inside the controls view Escape only steps back to the general view. That is neither
            // a pause nor a resume, so the press is not consumed.
            if (_uiPause.isViewControlsOn())
            {
                _uiPause.SwitchToViewGeneral();
            }
            else if (ConsumePausePress())
            {
                _uiPause.ResumeGame();
            }
        }
        else if (director!.HighLevelState == DirectorState.HighLevelState.MatchInPlay && Time.TimeScale != 0f)
        {
            // The press is consumed before PauseGame is asked, so a press refused by the tutorial
            // fade is spent for this frame too. The menu is shown only if the pause took hold.
            if (ConsumePausePress() && PauseGame()) ShowHideOverlay(kPause, true);
        }
        else if (_uiTeamManagementOld.IsAlive() && _uiTeamManagementOld!.IsVisible())
        {
            _uiTeamManagementOld.OnBack();
        }
    }

    // ---- events ----

    public void OnDirectorMessage(DirectorBaseMessage message)
    {
        // A null message yields a null name, which matches no case.
        switch (message?.MessageName)
        {
            case DirectorBaseMessage.kHideAllOverlays:
                HideAllOverlays();
                // The presentation tree clears the overlays as it enters each state, play included, just after the
                // state change showed the HUD: in play the HUD stays.
                if (_hookedDirector.IsAlive() && _hookedDirector!.HighLevelState == DirectorState.HighLevelState.MatchInPlay && _uiHud.IsAlive())
                    _uiHud!.SetVisibility(true);
                break;
            // ContextString carries the overlay's name, and ShowHideOverlay ignores it when null
            // or unknown.
            case DirectorBaseMessage.kShowOverlay: ShowHideOverlay(message.ContextString, true); break;
            case DirectorBaseMessage.kHideOverlay: ShowHideOverlay(message.ContextString, false); break;
        }
    }

    public void OnDirectorStateChanged(DirectorState.HighLevelState state)
    {
        if (state == DirectorState.HighLevelState.MatchInPlay)
        {
            // Clearing comes first because it hides the HUD too; in the reverse order play would
            // begin without it.
            HideAllOverlays();
            if (_uiHud.IsAlive()) _uiHud!.SetVisibility(true);
        }
        else if (_uiHud.IsAlive())
        {
            // Leaving play hides the HUD alone. Other overlays are left to the director's
            // messages, which can show the next screen.
            _uiHud!.SetVisibility(false);
        }
    }

    /// <summary>
    /// The end condition makes no difference: the HUD goes as well, and nothing brings it back
    /// here.
    /// </summary>
    public void OnDirectorEnded(Director.EndCondition endCondition) => HideAllOverlays();

    public void OnMatchMessage(BaseMessage message)
    {
        // The HUD receives every match message, before the special cases below are looked at.
        if (_uiHud.IsAlive()) _uiHud!.OnMatchMessage(message);
        if (message.MessageName == MessageNames.PlayTheBallTurnover && _uiTurnover.IsAlive())
        {
            // Off and then on, so that a second turnover while the notice is still up counts as a
            // fresh showing.
            _uiTurnover!.SetVisibility(false);
            _uiTurnover.SetVisibility(true);
        }
        // A restart kick that is not an InfringementMessage turns into null in the cast and fails
        // the comparison. The type has to match the whole string exactly.
        if (message.MessageName == MessageNames.RestartKick && (message as InfringementMessage)?.InfringementType == "KickIntoTouchIndirect40/20" && _ui4020.IsAlive())
        {
            _ui4020!.SetVisibility(false);
            _ui4020.SetVisibility(true);
        }
    }

    public void OnPlayerMessage(Player? targetPlayer, BaseMessage message)
    {
        if (_uiHud.IsAlive()) _uiHud!.OnPlayerMessage(targetPlayer, message);
        // The screen must be offered every player message, because its OnMessage decides whether
        // it is to appear. It is then shown directly, without waiting for the director.
        if (_uiPointsScored.IsAlive() && _uiPointsScored!.OnMessage(targetPlayer, message)) ShowHideOverlay(kPointsScored, true);
    }
}
