/*
 * Shows the state of a running match through setters called from outside, and turns match messages
 * into timed banners. OnMatchMessage and OnPlayerMessage only add to the two queues;
 * ProcessStatusMessages and ProcessSubstitutionMessages play them out and take Time.DeltaTime off
 * the head, so each should run once a frame. Substitutions wait until the status queue is empty,
 * and the extra-time panel gives way to both queues. The last clock colours, wind speed and period
 * are remembered so that only a change is applied. The class's own Update handles nothing but the
 * pause button.
 */
using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;
using QuorinGameControls;

namespace DerirIvav;

/// <summary>A restart or end-of-period banner waiting in the HUD's queue.</summary>
public sealed class HUDStatusMessage
{
    /// <summary>
    /// Seconds left on screen. It counts down only while the message is at the head of its queue,
    /// so waiting costs a banner nothing.
    /// </summary>
    public float DisplayTime;
    public string Status = "";
    public string PenaltyReason = "";
    /// <summary>
    /// Set on the first processing call that reaches the message, so its texts are written and its
    /// entry animation is started at most once.
    /// </summary>
    public bool Shown;
}

/// <summary>A substitution banner waiting in the HUD's queue.</summary>
public sealed class HUDSubstitutionMessage
{
    public float DisplayTime;
    public TeamData? TeamData;
    public string PlayerOff = "";
    public string PlayerOn = "";
    public bool Shown;
}

/// <summary>The play-the-ball turnover banner: it plays and closes by itself.</summary>
public sealed class GameMatchUITurnover : Component
{
    public Canvas? TurnoverCanvas;

    public void SetVisibility(bool visible) => MatchUIScreens.SetCanvas(TurnoverCanvas, visible);
}

/// <summary>The 40/20 kick banner: it plays and closes by itself.</summary>
public sealed class GameMatchUI4020 : Component
{
    public Canvas? PopupCanvas;

    public void SetVisibility(bool visible) => MatchUIScreens.SetCanvas(PopupCanvas, visible);
}

/// <summary>
/// The heads-up display of a match in play: clock, teams, score, tackle count, advantage, wind, and two queues of
/// banners on game time, restarts first, substitutions after. Its pause button, the pad's pause and the window losing
/// focus pause the match.
/// </summary>
public sealed class GameMatchUIHud : Component
{
    /// <summary>
    /// Taken off by Time.DeltaTime, so a banner's countdown stands still while that delta is zero.
    /// </summary>
    public const float kBannerTime = 5f;
    /// <summary>
    /// These names must match the states of the animators they are played on. Some are also
    /// compared with the current state, so a wrong name breaks the checks as well as the animation.
    /// </summary>
    public const string kAdvantageIn = "Advantage_IN", kAdvantageOut = "Advantage_OUT";
    public const string kStatusIn = "GameStatus_IN", kStatusOut = "GameStatus_OUT";
    public const string kSubsIn = "Subs_IN", kSubsOut = "Subs_OUT";
    public const string kExtraTimeIn = "ET_YellowCards_IN", kExtraTimeOut = "ET_YellowCards_OUT";
    public const string kDefaultReasonTerm = "HUD/GameState_PenaltyReason_01";

    public Canvas? HudCanvas;
    public Text? ClockText;
    public Color ClockTextColourNormal = Color.White;
    public Color ClockTextColourEndPeriod = Color.Yellow;
    public Image? HomeTeamImage, AwayTeamImage;
    public Text? HomeTeamText, AwayTeamText, HomeScoreText, AwayScoreText;
    public Text? TackleCountText;
    /// <summary>The tackle count's backing, hidden with it where the rules count no tackles.</summary>
    public GameObject? TackleCountPanel;
    public Text? WindSpeedText;
    public GameObject? WindDirectionObject;
    public UIStateAnimator? AdvantageAnimator;
    public UIStateAnimator? StatusAnimator;
    public GameObject? StatusPanel;
    public Text? StatusText, PenaltyText;
    public UIStateAnimator? SubsAnimator;
    public GameObject? SubsPanel;
    public Image? TeamBadge;
    public Text? TeamNameText, PlayerOffText, PlayerOnText;
    public UIStateAnimator? ExtraTimeYellowCardAnimator;
    public GameObject? ExtraTimeYellowCardPanel, ExtraTimePanel, YellowCardHomePanel, YellowCardAwayPanel, GoldenPointPanel;
    public Text? ExtraTimeClockText;
    public Color ETClockTextColourNormal = Color.Yellow;
    public Color ETClockTextColourEndPeriod = Color.Red;
    public Button? PauseButton;

    public GameMatchUI? MatchUI;
    public Director? Director;

    private readonly List<HUDStatusMessage> _statusMessageQueue = [];
    private readonly List<HUDSubstitutionMessage> _substitutionMessageQueue = [];
    /// <summary>
    /// The two clock flags hold which colour was applied last. _extraTimeSlidingOut stops the exit
    /// animation from being restarted on each call while the panel is still active.
    /// </summary>
    private bool _clockEnded, _etClockEnded, _extraTimeSlidingOut;
    /// <summary>
    /// Starting from the kicking competition makes the first UpdatePeriod call with any other
    /// period count as a change.
    /// </summary>
    private Match.MatchPeriod _lastPeriod = Match.MatchPeriod.KickingCompetition;
    /// <summary>
    /// No speed of zero or more floors to -1, so the first reading is written.
    /// </summary>
    private int _shownWindMph = -1;

    /// <summary>
    /// Both properties expose the live queues, not copies: a banner disappears from them as soon as
    /// it is finished.
    /// </summary>
    public IReadOnlyList<HUDStatusMessage> StatusMessages => _statusMessageQueue;
    public IReadOnlyList<HUDSubstitutionMessage> SubstitutionMessages => _substitutionMessageQueue;

    private static readonly Dictionary<string, string> s_reasonTerms = BuildReasonTerms();

    /// <summary>
    /// Maps infringement type names to localization terms, several names to one term where they
    /// share a reason: "KickIntoTouchDirect" and "KickIntoTouchDirectOutside22" both give the term
    /// ending in 12. Lookup is ordinal, so a key must match the incoming name letter for letter,
    /// capitals included.
    /// </summary>
    private static Dictionary<string, string> BuildReasonTerms()
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        void Add(string number, params string[] types)
        {
            // The indexer overwrites: a type listed under two numbers would silently keep the
            // later one.
            foreach (var t in types) table[t] = "HUD/GameState_PenaltyReason_" + number;
        }
        Add("12", "KickIntoTouchDirectOutside22", "KickIntoTouchDirect");
        Add("13", "KickIntoTouchDirectInside22Brought");
        Add("14", "KickIntoTouchDirectInside22", "KIckIntoTouchDirectInsideInGoal", "KickoffIntoTouchDirect", "DropoutIntoTouchDirect", "PenaltyKickIntoTouch");
        Add("15", "ThrowIntoTouchDirectDeliberate");
        Add("10", "ThrowIntoTouchDirectAccidental");
        Add("16", "IntoTouchIndirect");
        Add("17", "ThrowIntoDeadDirectDeliberate");
        Add("18", "ThrowIntoDeadDirectAccidental");
        Add("19", "IntoDeadOffensive", "IntoDeadDefensive");
        Add("20", "KickoffIntoDead", "DropoutIntoDead");
        Add("11", "Timewasting");
        Add("02", "NotReleasing");
        Add("03", "NotUsed");
        Add("09", "Collapse");
        Add("08", "LateTackle");
        Add("07", "KnockOn");
        Add("21", "Advantage");
        Add("22", "Unplayable");
        Add("06", "ForwardPass");
        Add("23", "DefensiveGroundBall");
        Add("04", "DangerousTackle");
        Add("24", "NotRollingAway");
        return table;
    }

    /// <summary>Every reason term a banner can show.</summary>
    public static IEnumerable<string> ReasonTerms => s_reasonTerms.Values.Append(kDefaultReasonTerm).Distinct();

    /// <summary>
    /// A null or unlisted type falls back to the default term, so a banner always has a reason term
    /// to look up.
    /// </summary>
    public static string ReasonTerm(string? infringementType) =>
        infringementType != null && s_reasonTerms.TryGetValue(infringementType, out var term) ? term : kDefaultReasonTerm;

    /// <summary>The state term of a restart message; none for other names.</summary>
    public static string? RestartTerm(string? messageName) => messageName switch
    {
        MessageNames.Dropout => "HUD/GameState_DropOut",
        MessageNames.Lineout => "HUD/GameState_LineOut",
        MessageNames.Penalty => "HUD/GameState_Penalty",
        MessageNames.Scrum => "HUD/GameState_Scrum",
        _ => null,
    };

    /// <summary>
    /// The event is static and outlives the component. Without the matching removal in OnDisable, a
    /// disabled HUD would still react to it and would be kept in memory.
    /// </summary>
    protected override void OnEnable() => Application.PauseChanged += OnApplicationPause;

    protected override void OnDisable() => Application.PauseChanged -= OnApplicationPause;

    protected override void Awake()
    {
        if (PauseButton.IsAlive()) PauseButton!.OnClick.AddListener(OnPauseButtonClick);
    }

    public void SetVisibility(bool visible) => MatchUIScreens.SetCanvas(HudCanvas, visible);

    public bool IsVisible() => MatchUIScreens.IsCanvasVisible(HudCanvas);

    public void SetTeamAbbreviations(string homeTeam, string awayTeam)
    {
        MatchUIScreens.SetText(HomeTeamText, homeTeam);
        MatchUIScreens.SetText(AwayTeamText, awayTeam);
    }

    public void SetTeamBadges(TeamData? homeTeam, TeamData? awayTeam)
    {
        MatchUIScreens.MatchImage(homeTeam, HomeTeamImage);
        MatchUIScreens.MatchImage(awayTeam, AwayTeamImage);
    }

    /// <summary>
    /// The text is written on each call, the colour only when endOfPeriod flips. Until the first
    /// true, the text therefore keeps the colour it was set up with.
    /// </summary>
    public void SetClockTime(string time, bool endOfPeriod)
    {
        if (!ClockText.IsAlive()) return;
        ClockText!.Value = time;
        if (endOfPeriod == _clockEnded) return;
        ClockText.Color = endOfPeriod ? ClockTextColourEndPeriod : ClockTextColourNormal;
        _clockEnded = endOfPeriod;
    }

    public void SetTeamScores(string homeScore, string awayScore)
    {
        MatchUIScreens.SetText(HomeScoreText, homeScore);
        MatchUIScreens.SetText(AwayScoreText, awayScore);
    }

    /// <summary>
    /// Negative counts are clamped: 3 gives "T3", -1 gives "T0".
    /// </summary>
    public static string TackleCount(int count) => "T" + MatchUIScreens.Number(Math.Max(0, count));

    public void SetTackleCount(int count)
    {
        if (TackleCountText.IsAlive()) TackleCountText!.Value = TackleCount(count);
    }

    public void SetAdvantageVisible(bool visible)
    {
        if (!AdvantageAnimator.IsAlive()) return;
        // Hiding plays the exit only from the entry state, so repeated calls with false do not
        // restart it, and an advantage that was never shown does not slide out.
        if (visible) AdvantageAnimator!.Request(kAdvantageIn);
        else if (AdvantageAnimator!.IsInState(kAdvantageIn)) AdvantageAnimator.Play(kAdvantageOut);
    }

    public void SetWindSpeedAndDirection(StadiumWeatherController? weather)
    {
        if (!weather.IsAlive()) return;
        // Floored, not rounded: 9.9 mph shows as 9.
        int mph = (int)MathF.Floor(UnitConversion.MetresPerSecondToMPH(weather!.CurrentWindSpeed));
        // Reads as "the speed changed, or the text exists and is empty"; the second part refills a
        // text that was blanked while the wind stayed the same.
        if (mph != _shownWindMph || WindSpeedText.IsAlive() && WindSpeedText!.Value.Length == 0)
        {
            MatchUIScreens.SetText(WindSpeedText, MatchUIScreens.Number(mph));
            _shownWindMph = mph;
        }
        // Runs even when the speed is unchanged, because the arrow also depends on where the
        // active camera looks.
        TurnWindArrow(Director, weather, WindDirectionObject);
    }

    /// <summary>Turns the arrow to show the wind as the active camera sees the pitch.</summary>
    public static void TurnWindArrow(Director? director, StadiumWeatherController weather, GameObject? arrow)
    {
        var camera = director.IsAlive() ? director!.GetActiveCamera() : null;
        // Without a camera or an arrow the last rotation stays.
        if (!camera.IsAlive() || !arrow.IsAlive()) return;
        var v = weather.CurrentWindVelocity;
        // The wind is a two-part ground vector, so its Y becomes the world's Z. Wind and camera
        // forward go through the same pitch conversion, which keeps the angle between them
        // comparable.
        var wind = PitchExtensions.GetAbsolutePitchPosition(new Vector3(v.X, 0f, v.Y));
        var forward = PitchExtensions.GetAbsolutePitchPosition(camera!.Transform.Forward);
        float angle = VectorExtensions.SignedAngle(forward, wind);
        // The angle is handled as degrees and converted, since CreateFromAxisAngle takes radians:
        // 90 becomes about 1.571. Turning about Z keeps the arrow flat on the canvas.
        arrow!.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f);
    }

    // ---- banners ----

    public void OnMatchMessage(BaseMessage message)
    {
        // Only the four restarts and the end of a period make a banner; other messages leave
        // through the return below. A scrum awarded to a team reads as the localized scrum text, a
        // space and the team's short name.
        string? status;
        if (RestartTerm(message.MessageName) is { } term)
        {
            var awarded = (message as InfringementMessage)?.AwardedTeam;
            // A restart with nobody awarded shows its state alone.
            status = awarded.IsAlive() && awarded!.TeamData != null
                ? string.Format("{0} {1}", Localization.Get(term), awarded.TeamData.GetShortTeamName())
                : Localization.Get(term);
        }
        else if (message.MessageName == MessageNames.EndOfPeriod)
        {
            // The director's match is asked first. MatchUI's object is used only when there is no
            // live director or match, not when that match merely has no clock.
            var clock = Director.IsAlive() && Director!.Match.IsAlive() ? Director.Match!.Clock : MatchUI.IsAlive() ? MatchUI!.Object?.Clock : null;
            status = clock.IsAlive() ? MatchUIScreens.PeriodHeader(clock!.CurrentPeriod) : "";
        }
        else
        {
            return;
        }
        // An end-of-period message, or any other that is not an InfringementMessage, has no type
        // here and so takes the default term.
        string reasonTerm = ReasonTerm((message as InfringementMessage)?.InfringementType);
        string reason = Localization.GetOrEmpty(reasonTerm);
        // A term without a translation is shown as the term itself, which keeps the line from
        // being blank.
        if (reason.Length == 0) reason = reasonTerm;
        _statusMessageQueue.Add(new HUDStatusMessage { DisplayTime = kBannerTime, Status = status, PenaltyReason = reason, Shown = false });
    }

    public void OnPlayerMessage(Player? targetPlayer, BaseMessage message)
    {
        // The message is addressed to the player coming on; the one going off and the team travel
        // as its references. Whichever is missing becomes an empty name or a null team, and the
        // banner is still queued.
        if (message.MessageName != MessageNames.SubstituteOn) return;
        _substitutionMessageQueue.Add(new HUDSubstitutionMessage
        {
            PlayerOff = message.ReferencePlayer.IsAlive() ? message.ReferencePlayer!.PlayerData?.FullName ?? "" : "",
            PlayerOn = targetPlayer.IsAlive() ? targetPlayer!.PlayerData?.FullName ?? "" : "",
            TeamData = message.ReferenceTeam.IsAlive() ? message.ReferenceTeam!.TeamData : null,
            DisplayTime = kBannerTime,
            Shown = false,
        });
    }

    // A panel still sliding out counts as gone, or the next banner would be written into a panel about to close.
    private static bool PanelDown(GameObject? panel, UIStateAnimator? animator, string outState) =>
        !panel.IsAlive() || !panel!.ActiveSelf || (animator.IsAlive() && animator!.IsInState(outState));

    /// <summary>
    /// Plays the queue one head at a time: the first call opens the panel and writes the texts,
    /// later calls only count down, and the call that reaches zero starts the exit and drops the
    /// message. The next message is picked up on the following call.
    /// </summary>
    public void ProcessStatusMessages()
    {
        if (_statusMessageQueue.Count == 0) return;
        var head = _statusMessageQueue[0];
        // If the panel is already up and not leaving, the entry is skipped and only the texts
        // change.
        if (!head.Shown && PanelDown(StatusPanel, StatusAnimator, kStatusOut)) Play(StatusAnimator, kStatusIn);
        if (!head.Shown)
        {
            head.Shown = true;
            MatchUIScreens.SetText(StatusText, head.Status);
            MatchUIScreens.SetText(PenaltyText, head.PenaltyReason);
        }
        // The call that shows the banner counts too: with a delta of 0.02 a fresh banner goes from
        // 5 to 4.98 at once.
        head.DisplayTime -= Time.DeltaTime;
        if (head.DisplayTime > 0f) return;
        Play(StatusAnimator, kStatusOut);
        _statusMessageQueue.RemoveAt(0);
    }

    public void ProcessSubstitutionMessages()
    {
        // Returning before the countdown freezes it: a substitution with 3 seconds left when a
        // restart arrives still has 3 when the status queue is empty again.
        if (_statusMessageQueue.Count > 0 || _substitutionMessageQueue.Count == 0) return;
        var head = _substitutionMessageQueue[0];
        if (!head.Shown && PanelDown(SubsPanel, SubsAnimator, kSubsOut)) Play(SubsAnimator, kSubsIn);
        if (!head.Shown)
        {
            head.Shown = true;
            MatchUIScreens.SetText(PlayerOffText, head.PlayerOff);
            MatchUIScreens.SetText(PlayerOnText, head.PlayerOn);
            MatchUIScreens.MatchImage(head.TeamData, TeamBadge);
            MatchUIScreens.SetText(TeamNameText, head.TeamData.GetShortTeamName());
        }
        head.DisplayTime -= Time.DeltaTime;
        if (head.DisplayTime > 0f) return;
        // Removing before the check lets consecutive substitutions share one open panel. With two
        // queued, the second replaces the texts in place and the exit plays only after it.
        _substitutionMessageQueue.RemoveAt(0);
        if (_substitutionMessageQueue.Count == 0) Play(SubsAnimator, kSubsOut);
    }

    private static void Play(UIStateAnimator? animator, string state)
    {
        if (animator.IsAlive()) animator!.Play(state);
    }

    /// <summary>
    /// Can be called every frame; work is done only when the period differs from the last one seen.
    /// </summary>
    public void UpdatePeriod(Match.MatchPeriod currentPeriod)
    {
        if (currentPeriod == _lastPeriod) return;
        _lastPeriod = currentPeriod;
        OnNewPeriod(currentPeriod);
    }

    private void OnNewPeriod(Match.MatchPeriod period)
    {
        if (!GoldenPointPanel.IsAlive()) return;
        // A missing match, match data or progression counts as no golden point.
        bool goldenPoint = Director.IsAlive() && Director!.Match.IsAlive() && Director.Match!.MatchData?.Progression is { ExtraTimeGoldenPoint: true };
        // The panel is also switched off here when play moves on to a period outside extra time,
        // such as the kicking competition.
        bool show = goldenPoint && IsExtraTime(period);
        if (GoldenPointPanel!.ActiveSelf != show) GoldenPointPanel.SetActive(show);
    }

    private static bool IsExtraTime(Match.MatchPeriod period) =>
        period is Match.MatchPeriod.ExtraTimeFirstHalf or Match.MatchPeriod.ExtraTimeSecondHalf or Match.MatchPeriod.SuddenDeath;

    /// <summary>
    /// Keeps the extra-time clock out of the way of banners: it slides out while either queue holds
    /// a message and returns when both are empty. The return waits until the panel is inactive.
    /// This method only reads that state and plays animations; it does not switch the outer panel
    /// itself.
    /// </summary>
    public void UpdateExtraTimeYellowCardDisplay(MatchClock? clock)
    {
        if (!clock.IsAlive() || !ExtraTimeYellowCardPanel.IsAlive()) return;
        if (_statusMessageQueue.Count > 0 || _substitutionMessageQueue.Count > 0)
        {
            if (ExtraTimeYellowCardPanel!.ActiveSelf && !_extraTimeSlidingOut)
            {
                _extraTimeSlidingOut = true;
                Play(ExtraTimeYellowCardAnimator, kExtraTimeOut);
            }
        }
        else if (IsExtraTime(clock!.CurrentPeriod) && !ExtraTimeYellowCardPanel!.ActiveSelf)
        {
            // Cleared on each entry, so the next banner can send the panel out again.
            _extraTimeSlidingOut = false;
            if (ExtraTimePanel.IsAlive()) ExtraTimePanel!.SetActive(true);
            if (YellowCardHomePanel.IsAlive()) YellowCardHomePanel!.SetActive(false);
            if (YellowCardAwayPanel.IsAlive()) YellowCardAwayPanel!.SetActive(false);
            Play(ExtraTimeYellowCardAnimator, kExtraTimeIn);
        }
        if (!ExtraTimeYellowCardPanel!.ActiveSelf || !ExtraTimePanel.IsAlive() || !ExtraTimePanel!.ActiveSelf) return;
        // Sudden death counts up from zero, while the two extra-time halves count down the time
        // remaining.
        float seconds = clock!.CurrentPeriod == Match.MatchPeriod.SuddenDeath ? clock.CurrentPeriodTime : clock.RemainingPeriodTime;
        MatchUIScreens.SetText(ExtraTimeClockText, MatchClock.GetDisplayTimeMMSS(seconds));
        // Colour changes only on a flip, as with the main clock. With no text the flag is left
        // alone, so the colour is still applied once a text exists.
        if (clock.PeriodTimeEnded == _etClockEnded || !ExtraTimeClockText.IsAlive()) return;
        ExtraTimeClockText!.Color = clock.PeriodTimeEnded ? ETClockTextColourEndPeriod : ETClockTextColourNormal;
        _etClockEnded = clock.PeriodTimeEnded;
    }

    // ---- pause ----

    public void OnPauseButtonClick()
    {
        // The order matters: the press is claimed first, then the match is paused, and the menu
        // opens only if PauseGame agreed. The pause menu's Update reads the same button and claims
        // it through the same call, so both sides must ask before acting.
        if (MatchUI.IsAlive() && MatchUI!.ConsumePausePress() && MatchUI.PauseGame()) MatchUI.ShowHideOverlay(GameMatchUI.kPause, true);
        Log.Info("Pause Clicked");
    }

    protected override void Update()
    {
        if (!IsVisible()) return;
        // At a time scale of zero the button belongs to the pause menu, which uses it to resume.
        if (Time.TimeScale != 0f && PhysicalControllerRemapper.GetButtonDown(ScriptableControllerMap.ControllerButton.Pause)) OnPauseButtonClick();
    }

    /// <summary>
    /// Reacts only to the application being paused. Coming back does not resume the match; the
    /// player does that from the menu. No press is claimed, since no button was involved.
    /// </summary>
    private void OnApplicationPause(bool paused)
    {
        if (!paused || !MatchUI.IsAlive() || !Director.IsAlive()) return;
        // Outside live play, or with time already stopped, there is nothing to pause and no second
        // menu is opened.
        if (Director!.HighLevelState != DirectorState.HighLevelState.MatchInPlay || Time.TimeScale == 0f) return;
        if (MatchUI!.PauseGame()) MatchUI.ShowHideOverlay(GameMatchUI.kPause, true);
        Log.Info("Device interrupted");
    }
}
