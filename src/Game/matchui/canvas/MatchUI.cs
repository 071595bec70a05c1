/*
 * Builds and drives the older match canvas. MatchUILayouts.Template makes it from its layout and
 * trims it for league or union, and MatchCanvasChoice.Choose swaps a template into the match
 * generator's list. In a match, MatchUI.Start collects the screen components and adds listeners to
 * the match, its messenger and its director. Director events then show and hide the overlays,
 * while match and player messages are passed to MatchUIMessage, which queues their texts. Update
 * polls the clock, score, advantage and wind for the HUD, and hooks a director that arrives after
 * Start.
 */
using System.Collections;
using System.Globalization;
using Gainline.Engine;
using Gainline.Engine.UI;

namespace DerirIvav;

/// <summary>
/// The older, simpler match canvas: a HUD, a line of event texts in fixed English, the intro, line-ups, half time and
/// full time, and the older substitution screen. No pause menu, banners or localised texts. Only the test loader's
/// canvas choice puts it in a match, in place of the newer canvas.
/// </summary>
public class MatchUI : MatchResponder
{
    /// <summary>
    /// Taken from the newer canvas so that the same overlay names in director messages drive either
    /// one.
    /// </summary>
    public const string kIntroTeamVersus = GameMatchUI.kIntroTeamVersus, kTeamLineup = GameMatchUI.kTeamLineup;
    public const string kHalfTime = GameMatchUI.kHalfTime, kFullTime = GameMatchUI.kFullTime;

    /// <summary>
    /// Filled in Start and null before it. A layout may lack some of these screens, so each use
    /// checks IsAlive first.
    /// </summary>
    protected MatchUIHUD? _uiHud;
    protected MatchUIIntroTeamVersus? _uiIntroTeamVersus;
    protected MatchUIMessage? _uiMessage;
    protected MatchUITeamLineup? _uiTeamLineup;
    protected MatchUIInterval? _uiInterval;
    protected MatchUIFulltime? _uiFulltime;
    protected MatchUISubstitutions? _uiSubstitutions;

    /// <summary>
    /// The objects that were given listeners are remembered, so OnDestroy removes them from those
    /// same objects even if the match has since changed its messenger or director.
    /// </summary>
    private Match? _hookedMatch;
    private MatchMessenger? _messenger;
    private Director? _hookedDirector;
    /// <summary>
    /// What the HUD texts show now. No second or score is expected to be -1, so the first frame
    /// with a clock writes the time and the first fed frame writes 0 - 0.
    /// </summary>
    private int _shownSecond = -1, _shownHomeScore = -1, _shownAwayScore = -1;

    public MatchUIHUD? Hud => _uiHud;
    public MatchUIMessage? MessageLine => _uiMessage;
    public MatchUISubstitutions? Substitutions => _uiSubstitutions;

    public override void Initialize()
    {
        // The off and on pair makes OnEnable run even when the object was already active, in which
        // case the first call changes nothing. The object ends up active.
        GameObject.SetActive(true);
        GameObject.SetActive(false);
        GameObject.SetActive(true);
    }

    protected override void OnEnable()
    {
        // Each shown canvas underneath is switched off and on again so it lays itself out anew; hidden ones stay hidden.
        var own = GetComponent<Canvas>();
        foreach (var canvas in GetComponentsInChildren<Canvas>(includeInactive: true))
        {
            // The canvas on this very object is left out because switching it off and on would
            // enter OnEnable again from inside itself.
            if (ReferenceEquals(canvas, own) || !canvas.GameObject.ActiveSelf) continue;
            canvas.GameObject.SetActive(false);
            canvas.GameObject.SetActive(true);
        }
    }

    protected override void Start()
    {
        _uiHud = GetComponent<MatchUIHUD>();
        _uiIntroTeamVersus = GetComponent<MatchUIIntroTeamVersus>();
        _uiTeamLineup = GetComponent<MatchUITeamLineup>();
        _uiInterval = GetComponent<MatchUIInterval>();
        _uiFulltime = GetComponent<MatchUIFulltime>();
        _uiMessage = GetComponent<MatchUIMessage>();
        // Searched among the children, hidden ones included, because the screen sits on an object
        // of its own below the root and may be inactive at this point.
        _uiSubstitutions = GetComponentInChildren<MatchUISubstitutions>(includeInactive: true);
        var match = Object;
        if (_uiHud.IsAlive())
        {
            // The director may still be missing here; HookDirector sets it on the HUD and the
            // substitution screen again once it exists.
            _uiHud!.Director = match.IsAlive() ? match!.Director : null;
            _uiHud.SetTeamAbbreviations(HomeData.GetShortTeamName(), AwayData.GetShortTeamName());
            _uiHud.MatchUI = this;
        }
        // The message line keeps this match as a fallback for messages that reach it without one.
        if (_uiMessage.IsAlive()) _uiMessage!.Match = match;
        if (_uiSubstitutions.IsAlive())
        {
            _uiSubstitutions!.Team = match.IsAlive() ? match!.UserTeam : null;
            _uiSubstitutions.Director = match.IsAlive() ? match!.Director : null;
        }
        // The HUD is hidden along with the rest and waits for a director event that reports play.
        HideAllOverlays();
        if (match.IsAlive())
        {
            _hookedMatch = match;
            match!.OnMatchStateChanged.AddListener(OnMatchStateChanged);
            // The match may not have taken its messenger yet.
            _messenger = match.Messenger.IsAlive() ? match.Messenger : match.GetComponent<MatchMessenger>();
            if (_messenger.IsAlive())
            {
                _messenger!.OnMatchMessage.AddListener(OnMatchMessage);
                _messenger.OnPlayerMessage.AddListener(OnPlayerMessage);
            }
        }
        // Comes after the screens are collected, because HookDirector also hands the director to
        // the HUD and the substitution screen.
        if (match.IsAlive() && match!.Director.IsAlive()) HookDirector(match.Director!);
    }

    protected override void OnDestroy()
    {
        // A match, messenger or director that is already gone needs no removal, so each is checked
        // on its own and one missing object does not keep the others from being unhooked.
        if (_hookedMatch.IsAlive()) _hookedMatch!.OnMatchStateChanged.RemoveListener(OnMatchStateChanged);
        if (_messenger.IsAlive())
        {
            _messenger!.OnMatchMessage.RemoveListener(OnMatchMessage);
            _messenger.OnPlayerMessage.RemoveListener(OnPlayerMessage);
        }
        if (_hookedDirector.IsAlive())
        {
            _hookedDirector!.OnDirectorStateChanged.RemoveListener(OnDirectorStateChanged);
            _hookedDirector.OnDirectorMessage.RemoveListener(OnDirectorMessage);
            _hookedDirector.OnDirectorEnded.RemoveListener(OnDirectorEnded);
        }
        _hookedMatch = null;
        _messenger = null;
        _hookedDirector = null;
    }

    // A match made without its director yet gets its listeners once the director is there.
    private void HookDirector(Director director)
    {
        // Setting this field keeps Update from hooking the same director every frame, which would
        // add the listeners again and handle each event several times.
        _hookedDirector = director;
        director.OnDirectorStateChanged.AddListener(OnDirectorStateChanged);
        director.OnDirectorMessage.AddListener(OnDirectorMessage);
        director.OnDirectorEnded.AddListener(OnDirectorEnded);
        if (_uiHud.IsAlive()) _uiHud!.Director = director;
        if (_uiSubstitutions.IsAlive()) _uiSubstitutions!.Director = director;
    }

    /// <summary>
    /// Null while there is no match, no home team or no data on it; the name and badge calls are
    /// given that null as it is.
    /// </summary>
    private TeamData? HomeData => Object.IsAlive() && Object!.HomeTeam.IsAlive() ? Object.HomeTeam!.TeamData : null;
    private TeamData? AwayData => Object.IsAlive() && Object!.AwayTeam.IsAlive() ? Object.AwayTeam!.TeamData : null;

    /// <summary>
    /// Without a match or rules the score reads as 0, so the half-time and full-time screens still
    /// get a figure.
    /// </summary>
    private string Score(bool home) => MatchUIScreens.Number(Object.IsAlive() && Object!.Rules.IsAlive() ? Object.Rules!.GetScore(home) : 0);

    /// <summary>
    /// Includes the HUD, so a caller that wants it to stay must show it again afterwards. Hiding
    /// the message line also stops its running display and drops the texts still queued there.
    /// </summary>
    public void HideAllOverlays()
    {
        if (_uiHud.IsAlive()) _uiHud!.SetVisibility(false);
        if (_uiIntroTeamVersus.IsAlive()) _uiIntroTeamVersus!.SetVisibility(false);
        if (_uiMessage.IsAlive()) _uiMessage!.SetVisibility(false);
        if (_uiTeamLineup.IsAlive()) _uiTeamLineup!.SetVisibility(false);
        if (_uiInterval.IsAlive()) _uiInterval!.SetVisibility(false);
        if (_uiFulltime.IsAlive()) _uiFulltime!.SetVisibility(false);
        if (_uiSubstitutions.IsAlive()) _uiSubstitutions!.SetVisibility(false);
    }

    /// <summary>
    /// The name comes from a director message's context string. Each case also requires its screen
    /// to exist, so a null or unknown name, or a missing screen, falls through the switch and
    /// nothing changes. Texts and badges are filled only when showing, and before the canvas
    /// appears, so it never comes up with the figures of an earlier showing.
    /// </summary>
    public void ShowHideOverlay(string? overlayToShow, bool visibility)
    {
        var match = Object;
        string home = HomeData.GetFullTeamName(), away = AwayData.GetFullTeamName();
        switch (overlayToShow)
        {
            case kIntroTeamVersus when _uiIntroTeamVersus.IsAlive():
                if (visibility)
                {
                    _uiIntroTeamVersus!.PopulateTeamNames(home, away);
                    _uiIntroTeamVersus.PopulateTeamBadges(HomeData, AwayData);
                }
                _uiIntroTeamVersus!.SetVisibility(visibility);
                break;
            case kTeamLineup when _uiTeamLineup.IsAlive():
                if (visibility)
                {
                    _uiTeamLineup!.PopulateTeamNames(home, away);
                    _uiTeamLineup.PopulateTeamBadges(HomeData, AwayData);
                    // With no match both teams are passed as null.
                    _uiTeamLineup.PopulatePlayerNames(match?.HomeTeam, match?.AwayTeam);
                }
                _uiTeamLineup!.SetVisibility(visibility);
                break;
            case kHalfTime when _uiInterval.IsAlive():
                if (visibility)
                {
                    // The header follows the period the clock is in: a break reached with the
                    // clock still in FirstHalf reads "Half-Time". Without a clock FirstHalf is
                    // assumed.
                    _uiInterval!.SetHeader(match.IsAlive() && match!.Clock.IsAlive() ? match.Clock!.CurrentPeriod : Match.MatchPeriod.FirstHalf);
                    _uiInterval.PopulateTeamNames(home, away);
                    _uiInterval.PopulateTeamBadges(HomeData, AwayData);
                    _uiInterval.SetTeamScores(Score(true), Score(false));
                    _uiInterval.PopulateTeamStats(match?.HomeTeam?.TeamStats, match?.AwayTeam?.TeamStats);
                }
                _uiInterval!.SetVisibility(visibility);
                break;
            case kFullTime when _uiFulltime.IsAlive():
                if (visibility)
                {
                    _uiFulltime!.PopulateTeamNames(home, away);
                    _uiFulltime.PopulateTeamBadges(HomeData, AwayData);
                    _uiFulltime.SetTeamScores(Score(true), Score(false));
                    _uiFulltime.PopulateTeamStats(match?.HomeTeam?.TeamStats, match?.AwayTeam?.TeamStats);
                }
                _uiFulltime!.SetVisibility(visibility);
                break;
        }
    }

    /// <summary>Opens the substitution screen, in play only; it holds the clock while it is up.</summary>
    public void ShowSubstitutions()
    {
        // Asks the hooked director, not the match, for the state; until a director has been hooked
        // the screen cannot be opened.
        if (!_uiSubstitutions.IsAlive() || !_hookedDirector.IsAlive() || _hookedDirector!.HighLevelState != DirectorState.HighLevelState.MatchInPlay) return;
        // Read again at each opening, since the user's team may have been missing or different
        // when Start ran. If there is none now, the team set earlier stays.
        if (Object.IsAlive() && Object!.UserTeam.IsAlive()) _uiSubstitutions!.Team = Object.UserTeam;
        _uiSubstitutions!.SetVisibility(true);
    }

    protected override void Update()
    {
        var match = Object;
        // Catches a director that was created after Start. The check also passes once the hooked
        // director is no longer alive, so a replacement on the match gets hooked in turn.
        if (!_hookedDirector.IsAlive() && match.IsAlive() && match!.Director.IsAlive()) HookDirector(match.Director!);
        if (_uiHud.IsAlive()) FeedHud(match);
        SubstitutionKeys();
    }

    // Escape or the pad's Start opens the substitution screen in play and closes it again.
    private void SubstitutionKeys()
    {
        if (!_uiSubstitutions.IsAlive()) return;
        bool pressed = Input.GetKeyDown(KeyCode.Escape) || PhysicalControllerRemapper.GetButtonDown(ScriptableControllerMap.ControllerButton.Pause);
        if (!pressed) return;
        // An open screen closes in whatever state the match is. Opening needs a visible HUD here
        // and then the match in play, which ShowSubstitutions checks itself.
        if (_uiSubstitutions!.IsVisible()) _uiSubstitutions.SetVisibility(false);
        else if (_uiHud.IsAlive() && _uiHud!.IsVisible()) ShowSubstitutions();
    }

    private void FeedHud(Match? match)
    {
        var hud = _uiHud!;
        // Texts are rewritten only when what they show changes, so a running match makes no garbage here.
        var clock = match.IsAlive() ? match!.Clock : null;
        // The cast drops the fraction, so 59.2 and 59.9 both count as second 59 and the text is
        // written once; at 60.0 it is written again.
        if (clock.IsAlive() && (int)clock!.CurrentOfficialTimeClamped != _shownSecond)
        {
            _shownSecond = (int)clock.CurrentOfficialTimeClamped;
            hud.SetClockTime(clock.GetDisplayTimeString());
        }
        var rules = match.IsAlive() ? match!.Rules : null;
        // Missing rules count as 0 - 0, so the score texts are filled even before the rules exist.
        int home = rules.IsAlive() ? rules!.GetScore(true) : 0, away = rules.IsAlive() ? rules!.GetScore(false) : 0;
        if (home != _shownHomeScore || away != _shownAwayScore)
        {
            hud.SetTeamScores(MatchUIScreens.Number(home), MatchUIScreens.Number(away));
            (_shownHomeScore, _shownAwayScore) = (home, away);
        }
        hud.SetAdvantageVisible(match.IsAlive() && match!.CurrentAdvantage != null);
        // Called every frame because the arrow is turned each time; the HUD itself decides whether
        // the speed text has changed.
        if (_hookedDirector.IsAlive()) hud.SetWindSpeedAndDirection(_hookedDirector!.WeatherController);
    }

    // ---- events ----

    public void OnDirectorStateChanged(DirectorState.HighLevelState state)
    {
        if (state == DirectorState.HighLevelState.MatchInPlay)
        {
            // Must come before showing the HUD, since it hides the HUD as well.
            HideAllOverlays();
            if (_uiHud.IsAlive()) _uiHud!.SetVisibility(true);
        }
        else if (_uiHud.IsAlive())
        {
            // Only the HUD goes when play stops. The other overlays are left alone, as the
            // director shows and hides those by message.
            _uiHud!.SetVisibility(false);
        }
    }

    public void OnDirectorMessage(DirectorBaseMessage message)
    {
        // A null message gives a null name, which matches no case and is ignored.
        switch (message?.MessageName)
        {
            case DirectorBaseMessage.kHideAllOverlays:
                HideAllOverlays();
                // As on the newer canvas: the presentation tree clears the overlays as it enters play, the HUD stays.
                if (_hookedDirector.IsAlive() && _hookedDirector!.HighLevelState == DirectorState.HighLevelState.MatchInPlay && _uiHud.IsAlive())
                    _uiHud!.SetVisibility(true);
                break;
            case DirectorBaseMessage.kShowOverlay: ShowHideOverlay(message.ContextString, true); break;
            case DirectorBaseMessage.kHideOverlay: ShowHideOverlay(message.ContextString, false); break;
        }
    }

    /// <summary>
    /// However the director ends, nothing of the canvas stays on screen, the HUD included.
    /// </summary>
    public void OnDirectorEnded(Director.EndCondition endCondition) => HideAllOverlays();

    public void OnMatchStateChanged(Match.MatchState state)
    {
        // The message line clears itself when the new state is open play; other states leave it as
        // it is.
        if (_uiMessage.IsAlive()) _uiMessage!.OnMatchStateChanged(Object, state);
    }

    public void OnMatchMessage(BaseMessage message)
    {
        if (_uiMessage.IsAlive()) _uiMessage!.OnMatchMessage(Object, message);
    }

    public void OnPlayerMessage(Player? targetPlayer, BaseMessage message)
    {
        // The target is the player the message was sent to, which for a substitution is the one
        // coming on; the one replaced travels inside the message.
        if (_uiMessage.IsAlive()) _uiMessage!.OnPlayerMessage(targetPlayer, message);
    }
}

/// <summary>The older canvas for league matches: its HUD adds the tackle count.</summary>
public sealed class MatchUILeague : MatchUI
{
    private MatchUIHUDLeague? _uiHudLeague;
    /// <summary>
    /// The tackle count can be negative, so -1 would not do as the mark for "nothing shown yet";
    /// the lowest int makes the first real count differ and be written.
    /// </summary>
    private int _shownTackles = int.MinValue;

    protected override void Start()
    {
        base.Start();
        // A separate component beside the ordinary HUD. If it is absent, Update skips the tackle
        // count and the rest of the canvas works as usual.
        _uiHudLeague = GetComponent<MatchUIHUDLeague>();
    }

    protected override void Update()
    {
        base.Update();
        var rules = Object.IsAlive() ? Object!.Rules : null;
        // The remembered count is changed only after all of these exist, so a count that arrives
        // before the HUD is ready is still written later.
        if (!_uiHud.IsAlive() || !_uiHudLeague.IsAlive() || !rules.IsAlive() || rules!.TacklePhase == _shownTackles) return;
        _shownTackles = rules.TacklePhase;
        _uiHudLeague!.SetTackleCount(_shownTackles);
    }
}

/// <summary>The older HUD: short names, scores, clock, advantage and wind.</summary>
public class MatchUIHUD : Component
{
    public Canvas? HudCanvas;
    public Text? ClockText, HomeTeamText, AwayTeamText, HomeScoreText, AwayScoreText, WindSpeedText;
    public GameObject? WindDirectionObject, AdvantageObject;
    public Button? SubstitutionsButton;
    /// <summary>
    /// Set by MatchUI and needed here only to turn the wind arrow.
    /// </summary>
    public Director? Director;
    public MatchUI? MatchUI;

    /// <summary>
    /// The speed in the text now, in whole miles per hour; -1 makes the first reading be written,
    /// even a calm 0.
    /// </summary>
    private int _shownWindMph = -1;

    protected override void Awake()
    {
        // The lambda reads MatchUI at the moment of the click, so it does not matter that
        // MatchUI.Start sets that field later than this runs. With no MatchUI a click does
        // nothing.
        if (SubstitutionsButton.IsAlive()) SubstitutionsButton!.OnClick.AddListener(() => MatchUI?.ShowSubstitutions());
    }

    public void SetVisibility(bool visible) => MatchUIScreens.SetCanvas(HudCanvas, visible);

    public bool IsVisible() => MatchUIScreens.IsCanvasVisible(HudCanvas);

    public void SetClockTime(string time) => MatchUIScreens.SetText(ClockText, time);

    public void SetTeamAbbreviations(string home, string away) => MatchUIScreens.SetPair(HomeTeamText, AwayTeamText, home, away);

    public void SetTeamScores(string home, string away) => MatchUIScreens.SetPair(HomeScoreText, AwayScoreText, home, away);

    public void SetAdvantageVisible(bool visible)
    {
        // This is called every frame, so the object is switched only when its state really
        // differs.
        if (AdvantageObject.IsAlive() && AdvantageObject!.ActiveSelf != visible) AdvantageObject.SetActive(visible);
    }

    public void SetWindSpeedAndDirection(StadiumWeatherController? weather)
    {
        if (!weather.IsAlive()) return;
        // Rounded down to whole miles per hour: 5 m/s is about 11.18 mph and shows as 11.
        int mph = (int)MathF.Floor(UnitConversion.MetresPerSecondToMPH(weather!.CurrentWindSpeed));
        if (mph != _shownWindMph)
        {
            MatchUIScreens.SetText(WindSpeedText, MatchUIScreens.Number(mph));
            _shownWindMph = mph;
        }
        // Outside the check above, because the arrow must keep turning while the speed stays the
        // same.
        GameMatchUIHud.TurnWindArrow(Director, weather, WindDirectionObject);
    }
}

/// <summary>The league HUD's tackle count, written as the rules count it (a negative count keeps its sign).</summary>
public sealed class MatchUIHUDLeague : Component
{
    /// <summary>
    /// A count of 3 gives "Tackle 3" and -1 gives "Tackle -1".
    /// </summary>
    public const string kTackleFormat = "Tackle {0}";

    public Text? TackleCountText;

    public void SetTackleCount(int count) =>
        MatchUIScreens.SetText(TackleCountText, string.Format(CultureInfo.InvariantCulture, kTackleFormat, count));
}

/// <summary>
/// The line of event texts: tries, goals, turnovers, infringements and substitutions, in fixed English, one after
/// another for their own time on the game clock; the return to open play clears it.
/// </summary>
public sealed class MatchUIMessage : Component
{
    public Text? MessageText;
    public Match? Match;

    /// <summary>
    /// Each text waits here with the seconds it is to stay up; Display takes them in order of
    /// arrival.
    /// </summary>
    private readonly Queue<(float Duration, string Text)> _messages = new();
    /// <summary>
    /// Not null exactly while Display is running. ShowMessage starts a new run only when it is
    /// null, so two runs never write to the same text at once.
    /// </summary>
    private Coroutine? _displayRoutine;
    /// <summary>
    /// Handlers by message name; a name without an entry is ignored.
    /// </summary>
    private Dictionary<string, Action<Match?, BaseMessage>>? _matchMessageHandlers;
    private Dictionary<string, Action<Player?, BaseMessage>>? _playerMessageHandlers;

    public int QueuedCount => _messages.Count;
    public bool Showing => _displayRoutine != null;

    protected override void Awake() => BuildHandlers();

    private void BuildHandlers()
    {
        // Awake and both message entries call this, so a message that arrives before Awake still
        // finds its handler; the check keeps the tables from being built twice.
        if (_matchMessageHandlers != null) return;
        _matchMessageHandlers = new(StringComparer.Ordinal)
        {
            [MessageNames.ScoreTry] = (m, msg) => Scored(m, msg, "Try", r => r.TryPoints),
            [MessageNames.ScoreConversion] = (m, msg) => Scored(m, msg, "Conversion", r => r.ConversionPoints),
            [MessageNames.ScorePenalty] = (m, msg) => Scored(m, msg, "Penalty", r => r.PenaltyPoints),
            [MessageNames.ScoreDropGoal] = (m, msg) => Scored(m, msg, "Drop goal", r => r.DropGoalPoints),
            [MessageNames.PlayTheBallTurnover] = (_, _) => ShowMessage("Turnover!", 3f),
        };
        // These restarts share one handler, which writes the message's own name as what was
        // awarded.
        foreach (var name in new[] { MessageNames.Scrum, MessageNames.Lineout, MessageNames.Dropout, MessageNames.Penalty, MessageNames.RestartKick })
            _matchMessageHandlers[name] = (_, msg) => Infringement(msg);
        _playerMessageHandlers = new(StringComparer.Ordinal)
        {
            [MessageNames.SubstituteOn] = (target, msg) => ShowMessage(string.Format(CultureInfo.InvariantCulture, "Player {0} substitutes for {1}",
                NameOf(target), NameOf(msg.ReferencePlayer)), 2f),
        };
    }

    /// <summary>
    /// Falls back from the full name to the player's ToString, and to an empty text when there is
    /// no player.
    /// </summary>
    private static string NameOf(Player? player) => player.IsAlive() ? player!.PlayerData?.FullName ?? player.ToString() : "";

    private void Scored(Match? match, BaseMessage message, string what, Func<MatchRules, int> points)
    {
        // The points come from the match's rules, so the same handler suits either code: with
        // TryPoints at 4 the text ends in "for 4 points!". Without rules it says 0.
        var rules = match.IsAlive() ? match!.Rules : null;
        ShowMessage(string.Format(CultureInfo.InvariantCulture, "[{0}] {1} scored by {2} for {3} points!", MatchClock.GetDisplayTimeMMSS(message.MatchTime),
            what, NameOf(message.ReferencePlayer), rules.IsAlive() ? points(rules!) : 0), 5f);
    }

    private void Infringement(BaseMessage message)
    {
        // A message of another class has no type; the text is still shown, with nothing between
        // its brackets.
        var type = (message as InfringementMessage)?.InfringementType;
        if (type == "KickIntoTouchIndirect40/20")
        {
            // A 40/20 arrives as an infringement type but is good news for the kicker, so it gets
            // its own text and returns before the "Infringement by" wording.
            ShowMessage("40/20 Kick!", 3f);
            return;
        }
        string team = message.ReferenceTeam.IsAlive() ? message.ReferenceTeam!.TeamData.GetFullTeamName() : "";
        ShowMessage(string.Format(CultureInfo.InvariantCulture, "Infringement by {0} ({1}): {2} Awarded", team, type, message.MessageName), 5f);
    }

    public void OnMatchMessage(Match? match, BaseMessage message)
    {
        BuildHandlers();
        // A null match falls back to the one MatchUI.Start set, which the scoring texts need for
        // their points.
        if (message.MessageName != null && _matchMessageHandlers!.TryGetValue(message.MessageName, out var handler)) handler(match ?? Match, message);
    }

    public void OnPlayerMessage(Player? player, BaseMessage message)
    {
        BuildHandlers();
        if (message.MessageName != null && _playerMessageHandlers!.TryGetValue(message.MessageName, out var handler)) handler(player, message);
    }

    public void OnMatchStateChanged(Match? match, Match.MatchState state)
    {
        if (state == DerirIvav.Match.MatchState.OpenPlay) SetVisibility(false);
    }

    public void ShowMessage(string message, float duration)
    {
        _messages.Enqueue((duration, message));
        // An inactive object cannot run the routine, so the text only waits in the queue; the next
        // message that comes while the object is active starts the display, and the older text is
        // shown first.
        if (_displayRoutine == null && GameObject.ActiveInHierarchy) _displayRoutine = StartCoroutine(Display());
    }

    private IEnumerator Display()
    {
        // The count is checked again after each wait, so texts added meanwhile join the same run.
        // A try text of 5 seconds followed at once by a turnover of 3 gives 8 seconds in all, the
        // second appearing after the first 5.
        while (_messages.Count > 0)
        {
            var (duration, text) = _messages.Dequeue();
            MatchUIScreens.SetText(MessageText, text);
            if (MessageText.IsAlive()) MessageText!.GameObject.SetActive(true);
            yield return new WaitForSeconds(duration);
        }
        if (MessageText.IsAlive()) MessageText!.GameObject.SetActive(false);
        // Without this the next ShowMessage would take the display as still running and never
        // start it.
        _displayRoutine = null;
    }

    public void SetVisibility(bool visible)
    {
        if (!visible && _displayRoutine != null)
        {
            // The routine must be stopped as well as the text hidden, or it would wake after its
            // wait and show the next message. Clearing the queue keeps stale texts from appearing
            // in later play.
            StopCoroutine(_displayRoutine);
            _messages.Clear();
            _displayRoutine = null;
        }
        if (MessageText.IsAlive()) MessageText!.GameObject.SetActive(visible);
    }
}

/// <summary>The older intro: both teams, shown half a second of game time after it is asked for.</summary>
public sealed class MatchUIIntroTeamVersus : GameMatchUIPreWaitScreen
{
    public Canvas? VersusCanvas;
    public Text? HomeTeamName, AwayTeamName;
    public Image? HomeTeamBadge, AwayTeamBadge;

    /// <summary>
    /// Tells the base screen which canvas to show once its wait is over.
    /// </summary>
    protected override Canvas? ScreenCanvas => VersusCanvas;

    protected override bool KeepInactiveWhileWaiting => true;

    public void PopulateTeamNames(string home, string away) => MatchUIScreens.SetPair(HomeTeamName, AwayTeamName, home, away);

    public void PopulateTeamBadges(TeamData? home, TeamData? away) => MatchUIScreens.MatchImages(home, away, HomeTeamBadge, AwayTeamBadge);
}

/// <summary>The older line-ups: both teams' names and players, shown and hidden at once.</summary>
public sealed class MatchUITeamLineup : Component
{
    public Canvas? LineupCanvas;
    public Text? HomeTeamName, AwayTeamName;
    public Image? HomeTeamBadge, AwayTeamBadge;
    /// <summary>
    /// One text per line-up place; the shared helper of the newer line-up screen fills them from
    /// the team.
    /// </summary>
    public Text[] HomeTeamPlayerNames = [];
    public Text[] AwayTeamPlayerNames = [];

    public void SetVisibility(bool visible) => MatchUIScreens.SetCanvas(LineupCanvas, visible);

    public void PopulateTeamNames(string home, string away) => MatchUIScreens.SetPair(HomeTeamName, AwayTeamName, home, away);

    public void PopulateTeamBadges(TeamData? home, TeamData? away) => MatchUIScreens.MatchImages(home, away, HomeTeamBadge, AwayTeamBadge);

    public void PopulatePlayerNames(Team? home, Team? away)
    {
        GameMatchUITeamLineup.PopulatePlayerNamesForTeam(home, HomeTeamPlayerNames);
        GameMatchUITeamLineup.PopulatePlayerNamesForTeam(away, AwayTeamPlayerNames);
    }
}

/// <summary>The older half time: the newer screen's figures under a header in fixed English.</summary>
public sealed class MatchUIInterval : GameMatchUIInterval
{
    /// <summary>
    /// The first half is named by the break that follows it, the other periods by themselves. A
    /// period not listed gives an empty header.
    /// </summary>
    public static string HeaderOf(Match.MatchPeriod period) => period switch
    {
        DerirIvav.Match.MatchPeriod.FirstHalf => "Half-Time",
        DerirIvav.Match.MatchPeriod.SecondHalf => "Second Half",
        DerirIvav.Match.MatchPeriod.ExtraTimeFirstHalf => "Extra Time 1st",
        DerirIvav.Match.MatchPeriod.ExtraTimeSecondHalf => "Extra Time 2nd",
        DerirIvav.Match.MatchPeriod.SuddenDeath => "Sudden Death",
        _ => "",
    };

    /// <summary>
    /// Replaces only the header; team names, scores and figures still come from the base screen.
    /// </summary>
    public override void SetHeader(Match.MatchPeriod period) => MatchUIScreens.SetText(Header, HeaderOf(period));
}

/// <summary>The older full time: the score and each team's tries, conversions, penalties and drop goals.</summary>
public sealed class MatchUIFulltime : Component
{
    public Canvas? FulltimeCanvas;
    public Text? HomeTeamName, HomeScoreText, AwayTeamName, AwayScoreText;
    public Image? HomeTeamBadge, AwayTeamBadge;
    public Text[] HomeTeamStats = [];
    public Text[] AwayTeamStats = [];

    /// <summary>
    /// The order is that of the rows: entry 0 fills the first text of each team. Reordering this
    /// list without the layout would put figures in the wrong rows.
    /// </summary>
    private readonly PlayerStatsEventType[] _playerStatEvents =
        [PlayerStatsEventType.ScoreTry, PlayerStatsEventType.ScoreConversion, PlayerStatsEventType.ScorePenalty, PlayerStatsEventType.ScoreDropGoal];

    public void SetVisibility(bool visible) => MatchUIScreens.SetCanvas(FulltimeCanvas, visible);

    public void PopulateTeamNames(string home, string away) => MatchUIScreens.SetPair(HomeTeamName, AwayTeamName, home, away);

    public void PopulateTeamBadges(TeamData? home, TeamData? away) => MatchUIScreens.MatchImages(home, away, HomeTeamBadge, AwayTeamBadge);

    public void SetTeamScores(string home, string away) => MatchUIScreens.SetPair(HomeScoreText, AwayScoreText, home, away);

    public void PopulateTeamStats(TeamStats? home, TeamStats? away)
    {
        PopulateTeamStats(home, HomeTeamStats);
        PopulateTeamStats(away, AwayTeamStats);
    }

    private void PopulateTeamStats(TeamStats? stats, Text[] texts)
    {
        // Without stats the texts keep what they showed before.
        if (!stats.IsAlive()) return;
        // Stops at the shorter of the two lists: with three texts, tries, conversions and
        // penalties are written and drop goals are left out.
        for (int row = 0; row < _playerStatEvents.Length && row < texts.Length; row++)
            MatchUIScreens.SetText(texts[row], MatchUIScreens.Number(stats!.GetEventCount(_playerStatEvents[row])));
    }
}

/// <summary>The older canvas's layout (assets/ui/match-canvas-older.json) and its template for either code.</summary>
public static class MatchUILayouts
{
    public const string kLayout = "ui/match-canvas-older";
    /// <summary>
    /// Names looked up below the layout's root in Template, so they must match the layout; one that
    /// is not found there is not removed.
    /// </summary>
    public const string kLeagueScreen = "LeagueSubstitutions", kUnionScreen = "UnionSubstitutions", kTacklePanel = "HudCanvas/TacklePanel";

    /// <summary>
    /// Component types the layout refers to. MatchUI and MatchUILeague are not among them because
    /// Template adds the right one in code.
    /// </summary>
    private static readonly Type[] s_types =
    [
        typeof(MatchUIHUD), typeof(MatchUIHUDLeague), typeof(MatchUIMessage), typeof(MatchUIIntroTeamVersus), typeof(MatchUITeamLineup),
        typeof(MatchUIInterval), typeof(MatchUIFulltime), typeof(MatchUILeagueSubstitutions), typeof(MatchUIUnionSubstitutions),
        typeof(GridLayoutGroup),
    ];

    public static void RegisterTypes()
    {
        foreach (var type in s_types) UITemplate.RegisterComponent(type);
    }

    /// <summary>
    /// An inactive template under <paramref name="parent"/>: the league canvas with the league screen and tackle count,
    /// or the union one with the union screen; null (logged) when the layout cannot be read.
    /// </summary>
    public static MatchUI? Template(bool league, Transform? parent = null)
    {
        // Comes before loading, so that the layout's component types are known when it is read.
        RegisterTypes();
        var layout = UITemplate.Load(kLayout);
        if (layout == null) return null;
        var holder = new GameObject($"MatchCanvasOlder ({(league ? "league" : "union")})", parent);
        // Done before the layout is instantiated, so that its components come into being under an
        // inactive parent and the template does not start running. The returned component sits on
        // the root below this holder, not on the holder.
        holder.SetActive(false);
        var root = layout.Instantiate(holder.Transform);
        root.Name = layout.RootName;
        // The layout holds both substitution screens; the one for the other code is removed at
        // once, so that MatchUI.Start can find only the fitting one in the finished template.
        EngineObject.DestroyImmediate(root.Transform.Find(league ? kUnionScreen : kLeagueScreen)?.GameObject);
        if (!league)
        {
            EngineObject.DestroyImmediate(root.Transform.Find(kTacklePanel)?.GameObject);
            // The union canvas has no use for the tackle count, so its component goes together
            // with its panel.
            EngineObject.DestroyImmediate(root.GetComponent<MatchUIHUDLeague>());
        }
        // Added last, when the tree already has its final shape.
        return league ? root.AddComponent<MatchUILeague>() : root.AddComponent<MatchUI>();
    }
}

/// <summary>The two canvas templates a test match can be played with; the chosen one sits in the match generator's list.</summary>
public sealed class MatchCanvasChoice : Component
{
    public GameMatchUI? Standard;
    public MatchUI? Older;

    /// <summary>
    /// Lives on the root generator's object; null while there is no root generator or it has no
    /// such component.
    /// </summary>
    public static MatchCanvasChoice? Instance => RootGenerator.Instance.IsAlive() ? RootGenerator.Instance!.GetComponent<MatchCanvasChoice>() : null;

    /// <summary>Puts the older or the standard canvas in the list in place of the other; false when there is no such entry.</summary>
    public bool Choose(MatchGenerator? generator, bool older)
    {
        var responders = generator?.ResponderPrefabs;
        MatchResponder? wanted = older ? Older : Standard;
        // Checked before anything is written, so a missing generator, list or template leaves the
        // list as it was.
        if (responders == null || !wanted.IsAlive()) return false;
        // Looks for either kind of canvas, the league one counting as a MatchUI, so the choice can
        // be changed back and forth. In a list of three with the canvas second, i is 1 and the
        // other two entries stay untouched.
        int i = Array.FindIndex(responders, r => r is GameMatchUI || r is MatchUI);
        if (i < 0) return false;
        responders[i] = wanted!;
        return true;
    }
}
