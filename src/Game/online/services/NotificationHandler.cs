/*
 * Builds the notification schedule anew from the game's state at each pause, so nothing has to be
 * kept up to date while the game runs. Awake obtains the entries and subscribes to the pause
 * event. On a pause each entry goes through its trigger rule, which reads the game through
 * NotificationSources and picks a delay, then through the text step, which fills the placeholders
 * and hands the result to Scheduler. The session start time, stamped in Start and again on each
 * resume, is the point that entries with FromStartTime count from.
 */
using System.Text.Json;
using Gainline.Engine;
using Nimbara.Notifications;

namespace DerirIvav;

/// <summary>
/// Schedules the game's local notifications when the application goes to the background (the window unfocused or
/// minimised) and cancels them all when it comes back or starts. Each configured entry has a trigger rule that decides,
/// from the game's state, whether it is due and after which delay.
/// </summary>
public sealed class NotificationHandler : Component
{
    public const string kConfigFile = "online/notifications.json";
    public const string kTeamName = "{team_name}";
    public const string kArenaItem = "{ARENA_ITEM}";
    public const string kReward = "{REWARD}";

    /// <summary>What the notification manager is asked to do; the framework's unless a test gives its own.</summary>
    public interface IScheduler
    {
        void ShowNotificationDelayed(string identifier, TimeSpan delay, string body);
        void CancelAllNotifications();
    }

    private sealed class FrameworkScheduler : IScheduler
    {
        public void ShowNotificationDelayed(string identifier, TimeSpan delay, string body) => NotificationManager.ShowNotificationDelayed(identifier, delay, body);
        public void CancelAllNotifications() => NotificationManager.CancelAllNotifications();
    }

    /// <summary>
    /// The JSON shape of the configuration file. System.Text.Json skips public fields by default,
    /// so reading these depends on AssetJson.Options.
    /// </summary>
    private sealed class Config
    {
        public string Description = "";
        public List<Notification> Notifications = [];
    }

    public Notification[] Notifications = [];
    /// <summary>
    /// Adds a test message for each entry on top of the regular schedule at every pause.
    /// </summary>
    public bool DebugShowAll;

    public static IScheduler Scheduler = new FrameworkScheduler();
    /// <summary>Real seconds since the application started; tests give their own.</summary>
    internal static Func<float> Clock = () => Time.RealtimeSinceStartup;

    /// <summary>
    /// In seconds of Clock; 0 means not stamped yet.
    /// </summary>
    private float _sessionStarted;
    /// <summary>
    /// Null until Awake has subscribed, which tells OnDestroy whether there is a handler to remove.
    /// </summary>
    private Action<bool>? _onPause;

    public float SessionStarted => _sessionStarted;

    /// <summary>The entries of the configuration file; none, with a logged error, when it cannot be read.</summary>
    public static Notification[] LoadConfig(string file = kConfigFile)
    {
        // A null text gives an empty list without a log entry from here; only malformed JSON
        // reaches the error below.
        if (Resources.LoadText(file) is not { } text) return [];
        try
        {
            return JsonSerializer.Deserialize<Config>(text, AssetJson.Options)?.Notifications.ToArray() ?? [];
        }
        catch (JsonException e)
        {
            Log.Error($"assets/{file}: {e.Message}; no notifications are scheduled.");
            return [];
        }
    }

    protected override void Awake()
    {
        // Entries assigned before Awake take precedence; the file is read only when there are
        // none.
        if (Notifications.Length == 0) Notifications = LoadConfig();
        _onPause = OnApplicationPause;
        Application.PauseChanged += _onPause;
    }

    protected override void OnDestroy()
    {
        // Without this the application's event would go on calling a destroyed component.
        if (_onPause != null) Application.PauseChanged -= _onPause;
    }

    protected override void Start()
    {
        Scheduler.CancelAllNotifications();
        // Keeps a stamp that a resume may already have set before Start ran.
        if (_sessionStarted == 0) _sessionStarted = Clock();
    }

    public void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            ShowNotifications();
            if (DebugShowAll) TestShowAllNotifications();
        }
        else
        {
            Scheduler.CancelAllNotifications();
            // Delays with FromStartTime are measured from this resume at the next pause, not from
            // the launch.
            _sessionStarted = Clock();
        }
    }

    public void ShowNotifications()
    {
        foreach (var entry in Notifications)
        {
            try
            {
                // Only the three exception types named below are contained per entry; another type
                // ends the loop and reaches the caller.
                ShowNotification(entry);
            }
            catch (Exception e) when (e is InvalidOperationException or NullReferenceException or ArgumentException)
            {
                // A rule that cannot read the game skips its entry; the others still go.
                Log.Warning($"Notification {entry.Id}: not scheduled: {e.Message}");
            }
        }
    }

    /// <summary>
    /// Bypasses the trigger rules and configured hours: the first entry is due after 20 seconds,
    /// the second after 22, the third after 24.
    /// </summary>
    public void TestShowAllNotifications()
    {
        var delay = TimeSpan.FromSeconds(20);
        foreach (var entry in Notifications)
        {
            ShowNotificationDelayed(entry, delay);
            delay += TimeSpan.FromSeconds(2);
        }
    }

    /// <summary>
    /// A source that answers null leaves its entry unscheduled. Where MinimumHours is compared, the
    /// wait must be strictly longer: with a minimum of 3, exactly 3 hours schedules nothing.
    /// </summary>
    private void ShowNotification(Notification entry)
    {
        switch (entry.Type)
        {
            case Notification.TriggerType.CardPack:
                if (NotificationSources.PackTimerRemaining() is { } pack && pack.TotalHours > entry.MinimumHours) ShowNotificationDelayed(entry, pack);
                break;
            case Notification.TriggerType.DailyPackReadyToBeClaimed:
                if (NotificationSources.FreeRewardsRegeneration() is { } daily && daily.TotalHours > entry.MinimumHours) ShowNotificationDelayed(entry, daily);
                break;
            case Notification.TriggerType.UnfinishedDailyGoals:
                // Warns MinimumHours before the list expires: with 10 hours left and a minimum of
                // 3 the message is due in 7. The strict comparison keeps this delay above zero.
                if (NotificationSources.Objectives() is { HasUnfinished: true } open && open.UntilExpiry.TotalHours > entry.MinimumHours)
                    ShowNotificationDelayed(entry, open.UntilExpiry - TimeSpan.FromHours(entry.MinimumHours));
                break;
            case Notification.TriggerType.FinishedDailyGoals:
                if (NotificationSources.Objectives() is { HasUnfinished: false } done && done.UntilExpiry.TotalHours > entry.MinimumHours)
                    ShowNotificationDelayed(entry, done.UntilExpiry);
                break;
            case Notification.TriggerType.CloseToPromotion:
            case Notification.TriggerType.CloseToWinning:
            case Notification.TriggerType.CloseToNoPromotion:
            case Notification.TriggerType.NewSeason:
                // The table only decides whether the message is due; the delay comes from the
                // entry's own hours.
                if (NotificationSources.FranchiseLeague() is { } standing && LeagueRuleHolds(entry.Type, standing)) ShowNotificationDelayed(entry);
                break;
            case Notification.TriggerType.ShortTermRewardReady:
                // The availability source answers true while the economy is not set up, so nothing
                // is scheduled then. MinimumHours is not consulted here.
                if (!NotificationSources.ShortTermRewardAvailable() && NotificationSources.ShortTermRegeneration() is { } shortTerm) ShowNotificationDelayed(entry, shortTerm);
                break;
            case Notification.TriggerType.BuildingComplete:
                if (NotificationSources.BuildItem() is { } item && NotificationSources.OwnedItemRemaining(item) is { } build) ShowNotificationDelayed(entry, build);
                break;
            case Notification.TriggerType.NoBuildingInProgress:
                // BuildItem is also null without a franchise, so the existence check is what
                // separates an idle stadium from no franchise at all.
                if (NotificationSources.FranchiseExists() && NotificationSources.BuildItem() == null) ShowNotificationDelayed(entry);
                break;
            case Notification.TriggerType.EnergyRefreshed:
                if (NotificationSources.EnergyUntilFull() is { } energy && energy.TotalHours > entry.MinimumHours) ShowNotificationDelayed(entry, energy);
                break;
            // Takes Always and any value without a case above; both use the time-based delay
            // unconditionally.
            default:
                ShowNotificationDelayed(entry);
                break;
        }
    }

    /// <summary>The league rule: the three "close to" messages in the last two matches of a season, the new season in its first three.</summary>
    public static bool LeagueRuleHolds(Notification.TriggerType type, NotificationSources.LeagueStanding s)
    {
        int n = s.MatchesPerTeam;
        // With 10 matches per team this holds at 8 or 9 played. It is tested before the new-season
        // rule and wins where they overlap: in a 4-match season NewSeason holds at 0 or 1 played,
        // but not at 2. If the last promotion place has 20 points, 19 is close to promotion, 18 or
        // fewer is close to none, and 20 or more is neither.
        if (s.Played > n - 3 && s.Played < n)
            return type switch
            {
                Notification.TriggerType.CloseToPromotion => s.UserPoints == s.LastPromotionPoints - 1,
                Notification.TriggerType.CloseToWinning => s.UserPosition == 0,
                Notification.TriggerType.CloseToNoPromotion => s.UserPoints < s.LastPromotionPoints - 1,
                _ => false,
            };
        return type == Notification.TriggerType.NewSeason && s.Played <= 2;
    }

    /// <summary>The time-based delay: the entry's hours, less the time since the last start when so set (down to its minimum), a 24th when shortened.</summary>
    public TimeSpan TimeBasedDelay(Notification entry)
    {
        // For example, 48 hours with 6 already spent in the session gives 42, and shortened 1.75.
        // The minimum is applied before the division, so a minimum of 12 can end as half an hour
        // when shortened; without FromStartTime it is not applied at all.
        double hours = entry.TimeInHours;
        if (entry.FromStartTime)
        {
            hours -= (Clock() - _sessionStarted) / 3600.0;
            if (hours < entry.MinimumHours) hours = entry.MinimumHours;
        }
        return TimeSpan.FromHours(entry.ShortenTime ? hours / 24.0 : hours);
    }

    private void ShowNotificationDelayed(Notification entry) => ShowNotificationDelayed(entry, TimeBasedDelay(entry));

    /// <summary>
    /// Each placeholder is replaced only when its source has a value; otherwise it stays in the
    /// body as written.
    /// </summary>
    public void ShowNotificationDelayed(Notification entry, TimeSpan delay)
    {
        string body = Localization.Get(entry.Message);
        if (NotificationSources.UserTeamName() is { } team) body = body.Replace(kTeamName, team, StringComparison.Ordinal);
        if (NotificationSources.UndeliveredArenaItemName() is { } arena) body = body.Replace(kArenaItem, arena, StringComparison.Ordinal);
        if (NotificationSources.ShortTermRewardName() is { } reward) body = body.Replace(kReward, reward, StringComparison.Ordinal);
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "ShowNotificationDelayed ID:{0}, time:{1}, i2Key:{2}, text:{3}",
            entry.Id, delay, entry.Message, body));
        Scheduler.ShowNotificationDelayed(entry.Id, delay, body);
    }
}
