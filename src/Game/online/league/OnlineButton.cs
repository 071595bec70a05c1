/*
 * Picks the hub tile's face on each Refresh from what OnlineCompetitionController reports, testing
 * connection, readiness, active period and pending period in that order, and returning at the
 * first that settles it. Two pairs of fields, a flag and a start time each, remember across
 * refreshes how long the connection has been down or the data incomplete, so Refresh must be
 * called repeatedly for the time-outs to take effect. When the user takes part in a running
 * period, ShowNextMatch brings the saved record up to date and OnlineFixturePanel draws the
 * fixture. Between periods the tile shows tier badges and a countdown instead.
 */
using System.Globalization;
using DerirIvav.Championship;
using Gainline.Engine;
using Gainline.Engine.UI;
using QuorinPackages.RecurringLeaderboardsAndLeagues;

namespace DerirIvav;

/// <summary>
/// The online league's hub tile: no connection, waiting, not joined (during or between periods), the next match, or
/// the end of a period with the countdown to the next. Keeps the online record on the running period. The hub's online
/// action handles the press.
/// </summary>
public sealed partial class OnlineButton : HubButton
{
    public MenuAssetReferences? AssetReferences;
    public GameObject? NotOptedInContainer;
    public GameObject? NextMatchContainer;
    public GameObject? EndOfSeasonContainer;
    public GameObject? NoActiveTournamentContainer;
    public GameObject? NoConnectionContainer;
    public GameObject? NotOptedInNoActiveTournament;
    public GameObject? NotOptedInTournamentInProgress;
    public Text? NotOptedInPendingTimer;
    public Text? NotOptedInActiveTimer;
    public Text? ButtonName;
    public OnlineFixturePanel Fixture = new();
    public Text? MatchNumber;
    public Text? ActiveTimer;
    public CompetitionInfo CurrentUserTier = new();
    public CompetitionInfo ActiveCompetition = new();
    public Text? PendingTimer;
    public CompetitionInfo LastCompetition = new();
    public float TimeOutTime = 5f;
    public Text? Message;

    /// <summary>Real seconds since start-up; tests move it by hand.</summary>
    internal static Func<double> s_now = () => Time.RealtimeSinceStartup;

    /// <summary>
    /// True from the first refresh that finds no connection; _disconnectedTime has meaning only
    /// while it is set.
    /// </summary>
    private bool _disconnected;
    private double _disconnectedTime;
    /// <summary>
    /// Cleared only once the controller is fully ready, so the wait is measured from the first
    /// incomplete refresh even if other states come in between.
    /// </summary>
    private bool _waiting;
    private double _waitStartedTime;

    private static RecurringLeaderboardsAndLeaguesApi? Api => RecurringLeaderboardsAndLeaguesApi.instance;

    /// <summary>Which of the six states the tile shows.</summary>
    public string State =>
        NoConnectionContainer is { ActiveSelf: true } ? "NoConnection"
        : NextMatchContainer is { ActiveSelf: true } ? "NextMatch"
        : EndOfSeasonContainer is { ActiveSelf: true } ? "EndOfSeason"
        : NotOptedInContainer is { ActiveSelf: true } ? (NotOptedInTournamentInProgress is { ActiveSelf: true } ? "NotOptedInActive" : "NotOptedInPending")
        : "Waiting";

    /// <summary>
    /// The arguments serve only as flags: a non-null one turns its container on, and those left out
    /// turn theirs off. NoConnectionContainer is not touched, so Refresh has to set it itself.
    /// </summary>
    private void Show(GameObject? notOptedIn = null, GameObject? nextMatch = null, GameObject? endOfSeason = null, GameObject? waiting = null)
    {
        NotOptedInContainer?.SetActive(notOptedIn != null);
        NextMatchContainer?.SetActive(nextMatch != null);
        EndOfSeasonContainer?.SetActive(endOfSeason != null);
        NoActiveTournamentContainer?.SetActive(waiting != null);
    }

    public override void Refresh()
    {
        if (ButtonName != null) ButtonName.Value = Localization.GetOrEmpty(PlayButton.kNextGameKey);
        var controller = OnlineCompetitionController.Instance;
        // A tile without this container skips the connection test entirely and goes by the
        // controller's readiness.
        if (NoConnectionContainer != null)
        {
            if (controller != null && !controller.IsConnected())
            {
                // The time is taken once per outage; taking it on every refresh would keep the
                // elapsed time at zero.
                if (!_disconnected)
                {
                    _disconnected = true;
                    _disconnectedTime = s_now();
                }
                // A short drop shows the waiting face first. With TimeOutTime at 5, an outage of
                // exactly 5 seconds still waits and one of 5.1 shows no connection.
                bool timedOut = s_now() - _disconnectedTime > TimeOutTime;
                Show(waiting: timedOut ? null : NoActiveTournamentContainer);
                NoConnectionContainer.SetActive(timedOut);
                return;
            }
            _disconnected = false;
            NoConnectionContainer.SetActive(false);
        }
        // Ready means the competition list has arrived. There is no time-out here, because without
        // the list nothing below can be decided.
        if (controller == null || !controller.IsReady())
        {
            Show(waiting: NoActiveTournamentContainer);
            return;
        }
        // While a period is active, fully ready also needs the league table and an opponent ready
        // to be played.
        if (controller.IsFullyReady())
        {
            _waiting = false;
        }
        else
        {
            if (!_waiting)
            {
                _waiting = true;
                _waitStartedTime = s_now();
            }
            // After the time-out the code falls through and shows the tile with whatever has
            // arrived, so a missing table or opponent cannot hold it on the waiting face.
            if (s_now() - _waitStartedTime <= TimeOutTime)
            {
                Show(waiting: NoActiveTournamentContainer);
                return;
            }
        }
        var mode = GetChampionship() as OnlineMode;
        if (controller.GetActiveCompetition() is { } active)
        {
            SetActiveTimers();
            // A pending opt-in counts as joined, since only NotOptedIn is ruled out. The mode is
            // needed as well, because the next match is read from its record.
            if (active.OptInStatus != CompetitionData.OptInStatusValue.NotOptedIn && mode != null)
            {
                Show(nextMatch: NextMatchContainer);
                ShowNextMatch(mode, active);
            }
            else
            {
                Show(notOptedIn: NotOptedInContainer);
                NotOptedInTournamentInProgress?.SetActive(true);
                NotOptedInNoActiveTournament?.SetActive(false);
            }
            return;
        }
        // No period is running from here on. The containers are set one by one because Show does
        // not handle the two panels inside NotOptedInContainer.
        NextMatchContainer?.SetActive(false);
        var pending = controller.GetPendingCompetition();
        // -1 stands for an unknown tier. With no pending competition the user also counts as not
        // joined, and the countdown texts are emptied.
        int tier = pending?.CurrentTier ?? -1;
        bool opted = pending != null && pending.OptInStatus != CompetitionData.OptInStatusValue.NotOptedIn;
        NotOptedInContainer?.SetActive(!opted);
        NotOptedInNoActiveTournament?.SetActive(true);
        NotOptedInTournamentInProgress?.SetActive(false);
        EndOfSeasonContainer?.SetActive(opted);
        NoActiveTournamentContainer?.SetActive(false);
        SetPendingTimers();
        if (!opted) return;
        if (mode != null)
        {
            // An unknown tier falls back to the last one saved. The null instance leaves the place
            // blank, as this badge shows only a tier.
            ShowCompetitionInfo(CurrentUserTier, tier == -1 ? mode.SaveData.LastActiveTier : tier, null);
            if (!string.IsNullOrEmpty(mode.SaveData.LastActiveInstanceId)) ShowCompetitionInfo(LastCompetition, mode.SaveData.LastActiveTier, mode.SaveData.LastActiveInstanceId);
            else HideCompetitionInfo(LastCompetition);
        }
        else
        {
            // Without the mode there is no definition either, so Fill shows the container and
            // leaves its contents as they were.
            ShowCompetitionInfo(CurrentUserTier, tier, null);
            HideCompetitionInfo(LastCompetition);
        }
    }

    private void ShowNextMatch(OnlineMode mode, CompetitionData active)
    {
        var record = mode.SaveData;
        // Has to come first: the tier check and the badge below both go by the record's instance
        // id.
        if (string.IsNullOrEmpty(record.CompetitionId) || string.IsNullOrEmpty(record.CompetitionInstanceId)) mode.StartActiveInstance(active);
        // The service's tier wins, but only when the record belongs to the running period: saved 3
        // against a reported 4 becomes 4, while a record of another period keeps its own tier.
        if (record.CompetitionInstanceId == active.CurrentTimePeriodMD5 && record.Tier != active.CurrentTier)
        {
            Log.Info("Fixing current tier: saved " + record.Tier + " but now getting " + active.CurrentTier);
            record.Tier = active.CurrentTier;
        }
        if (!string.IsNullOrEmpty(record.CompetitionInstanceId)) ShowCompetitionInfo(ActiveCompetition, record.Tier, record.CompetitionInstanceId);
        else HideCompetitionInfo(ActiveCompetition);
        Fixture.Populate(mode, mode.GetUserFixture(), showUser: false);
    }

    public void SetActiveTimers()
    {
        var active = OnlineCompetitionController.Instance?.GetActiveCompetition();
        string text = active != null ? CompetitionCountdown.Until(active.CurrentPeriodEndTime) : "";
        SetText(ActiveTimer, text);
        SetText(NotOptedInActiveTimer, text);
    }

    public void SetPendingTimers()
    {
        var pending = OnlineCompetitionController.Instance?.GetPendingCompetition();
        string text = pending != null ? CompetitionCountdown.Until(pending.NextPeriodStartTime) : "";
        SetText(PendingTimer, text);
        SetText(NotOptedInPendingTimer, text);
    }

    /// <summary>
    /// A null instance means no place is wanted and blanks the text; a given instance without a
    /// place shows "--".
    /// </summary>
    public void ShowCompetitionInfo(CompetitionInfo? info, int tier, string? competitionInstanceId)
    {
        if (info == null) return;
        info.Fill((GetChampionship() as OnlineMode)?.Definition, tier, AssetReferences, tintName: true);
        if (info.Rank == null) return;
        if (competitionInstanceId == null)
        {
            info.Rank.Value = "";
            return;
        }
        int place = GetLeaderboardRank(competitionInstanceId);
        info.Rank.Value = place <= 0 ? "--" : place.ToString(CultureInfo.InvariantCulture);
    }

    public void HideCompetitionInfo(CompetitionInfo? info) => info?.Hide();

    /// <summary>The user's place from 1 this period (or the pending competition's); 0 without a score.</summary>
    public static int GetLeaderboardRank(string instanceId)
    {
        var controller = OnlineCompetitionController.Instance;
        var active = controller?.GetActiveCompetition();
        // Any id other than the running period's is answered from the pending competition,
        // whichever period the id names.
        var competition = active != null && active.CurrentTimePeriodMD5 == instanceId ? active : controller?.GetPendingCompetition();
        var board = Api?.GetLeaderboard(competition?.CompetitionUniqueIdentifier, LeaderboardData.LeaderboardType.kLeagueLeaderboard);
        var row = board?.Scores.FirstOrDefault(s => s.IsLocalPlayerScore);
        // A score of 0 counts as no place yet, though the row has a position. Otherwise position 0
        // gives place 1.
        return row == null || row.Score == 0 ? 0 : row.TablePosition + 1;
    }
}

/// <summary>The next online fixture: both names, rounded ratings with their rings, the resolved shirts and the user's mark.</summary>
public sealed class OnlineFixturePanel
{
    public GameObject? Container;
    public GameObject? UnknownContainer;
    public Text? HomeTeamName;
    public Text? AwayTeamName;
    public Image? HomeTeamShirt;
    public Image? AwayTeamShirt;
    public Text? HomeTeamOverall;
    public Text? AwayTeamOverall;
    public Image? HomeTeamOverallRadial;
    public Image? AwayTeamOverallRadial;
    public GameObject? HomeTeamUserIcon;
    public GameObject? AwayTeamUserIcon;

    /// <summary>Shows the fixture, or the no-fixture panel; the user's marks only when asked.</summary>
    public void Populate(OnlineMode mode, Fixture? fixture, bool showUser)
    {
        Container?.SetActive(fixture != null);
        UnknownContainer?.SetActive(fixture == null);
        if (fixture == null) return;
        int home = fixture.HomeTeamId, away = fixture.AwayTeamId, user = mode.GetUserTeamId();
        Set(HomeTeamName, mode.GetTeamName(home));
        Set(AwayTeamName, mode.GetTeamName(away));
        // The user's side is rated from the deck's averages, not from team data as the opponent
        // is; a missing source rates 0.
        int userRating = mode.GetDeck()?.Squad.TeamAttributes is { } averages ? PlayButton.RoundRating(averages.Overall) : 0;
        int Rating(int team) => team == user ? userRating
            : mode.GetTeamData(team) is RugbyTeamData data && data.TeamAttributes is { } attributes ? PlayButton.RoundRating(attributes.Overall) : 0;
        int homeRating = Rating(home), awayRating = Rating(away);
        Set(HomeTeamOverall, homeRating.ToString(CultureInfo.InvariantCulture));
        Set(AwayTeamOverall, awayRating.ToString(CultureInfo.InvariantCulture));
        // The ring takes a fraction, so a rating of 78 fills 0.78 of it.
        if (HomeTeamOverallRadial != null) HomeTeamOverallRadial.FillAmount = homeRating / 100f;
        if (AwayTeamOverallRadial != null) AwayTeamOverallRadial.FillAmount = awayRating / 100f;
        HomeTeamUserIcon?.SetActive(showUser && home == user);
        AwayTeamUserIcon?.SetActive(showUser && away == user);
        // Both teams' data are needed to settle a clash of kits. If either is missing, the shirts
        // stay as they were, with names and ratings already set.
        if (mode.GetTeamData(home) is not RugbyTeamData homeData || mode.GetTeamData(away) is not RugbyTeamData awayData) return;
        KitClash.ResolveKits(homeData, awayData, out var homeKit, out var awayKit);
        // When the resolver gives no kit, the home side wears its home kit and the away side its
        // away kit.
        ShowKit(HomeTeamShirt, homeKit ?? homeData.HomeKit);
        ShowKit(AwayTeamShirt, awayKit ?? awayData.AwayKit);
    }

    private static void Set(Text? text, string value)
    {
        if (text != null) text.Value = value;
    }

    private static void ShowKit(Image? image, KitData? kit)
    {
        if (image == null || kit == null) return;
        image.ShowKit2D(kit);
    }
}
