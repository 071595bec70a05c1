/*
 * Tests when notifications are due, with what delay and text, and how window focus schedules and
 * cancels them. The handler reads its time, scheduler and game state from static delegates, which
 * the constructor replaces with a settable clock and sources that report almost nothing; each test
 * then fills in just the source its rule reads. Most scheduling tests use the Handler helper with
 * a recorder, while the focus test keeps the real scheduler and counts what reaches the native
 * module. Dispose puts the scheduler, clock and sources back.
 */
using DerirIvav;
using Gainline.Engine;
using Gainline.Platform.Native;
using T = DerirIvav.Notification.TriggerType;

namespace Gainline.Game.Tests.Online;

/// <summary>The notification rules, and the window losing and regaining focus with the framework's notifications.</summary>
public sealed class NotificationTests : IDisposable
{
    /// <summary>
    /// Keeps what was shown in order. Cancelling only adds to a count and does not clear the list,
    /// so a test can compare the results of two runs.
    /// </summary>
    private sealed class Recorder : NotificationHandler.IScheduler
    {
        public readonly List<(string Id, TimeSpan Delay, string Body)> Shown = [];
        public int Cancels;
        public void ShowNotificationDelayed(string identifier, TimeSpan delay, string body) => Shown.Add((identifier, delay, body));
        public void CancelAllNotifications() => Cancels++;
    }

    /// <summary>
    /// The statics in force before the test are saved here, as field initialisers run before the
    /// constructor body replaces the clock.
    /// </summary>
    private readonly NotificationHandler.IScheduler _scheduler = NotificationHandler.Scheduler;
    private readonly Func<float> _clock = NotificationHandler.Clock;
    private float _now = 100f;

    public NotificationTests()
    {
        // The lambda reads the field on each call, so a test moves time on by adding seconds to
        // _now.
        NotificationHandler.Clock = () => _now;
        NoGameState();
    }

    public void Dispose()
    {
        NotificationHandler.Scheduler = _scheduler;
        NotificationHandler.Clock = _clock;
        NotificationSources.Reset();
    }

    /// <summary>
    /// Null answers give the rules nothing to work with. The sources that return a bool need a
    /// definite answer: the short-term reward is available and there is no franchise.
    /// </summary>
    private static void NoGameState()
    {
        NotificationSources.PackTimerRemaining = () => null;
        NotificationSources.FreeRewardsRegeneration = () => null;
        NotificationSources.Objectives = () => null;
        NotificationSources.ShortTermRewardAvailable = () => true;
        NotificationSources.ShortTermRegeneration = () => null;
        NotificationSources.ShortTermRewardName = () => null;
        NotificationSources.FranchiseExists = () => false;
        NotificationSources.BuildItem = () => null;
        NotificationSources.OwnedItemRemaining = _ => null;
        NotificationSources.EnergyUntilFull = () => null;
        NotificationSources.FranchiseLeague = () => null;
        NotificationSources.UserTeamName = () => null;
        NotificationSources.UndeliveredArenaItemName = () => null;
    }

    /// <summary>
    /// Needs a running host, since it creates a game object. The recorder is installed before the
    /// component is added, and the entries are assigned afterwards, so they are the ones the test
    /// sees.
    /// </summary>
    private (NotificationHandler Handler, Recorder Scheduler) Handler(params Notification[] entries)
    {
        var recorder = new Recorder();
        NotificationHandler.Scheduler = recorder;
        var handler = new GameObject("Notifications").AddComponent<NotificationHandler>();
        handler.Notifications = entries;
        return (handler, recorder);
    }

    /// <summary>
    /// From the start, 24 hours less 30 is negative, so the minimum of 2 applies. Shortening turns
    /// hours into twenty-fourths: 24 becomes 1, and 24 less 12 becomes 0.5. Without FromStartTime
    /// the 30 hours since resuming play no part and 24 stays.
    /// </summary>
    [Theory]
    [InlineData(24, true, 2, false, 30, 2.0)]
    [InlineData(24, false, 0, true, 0, 1.0)]
    [InlineData(24, true, 0, true, 12, 0.5)]
    [InlineData(24, false, 0, false, 30, 24.0)]
    public void TheTimeBasedDelay(int hours, bool fromStart, int minimum, bool shorten, float hoursSinceResume, double expectedHours)
    {
        using var host = new HeadlessHost(new EngineOptions { Headless = true });
        var (handler, _) = Handler();
        // Resuming marks the moment from which elapsed time is counted, so it has to come before
        // the clock moves.
        handler.OnApplicationPause(false);
        _now += hoursSinceResume * 3600f;
        var delay = handler.TimeBasedDelay(new Notification { TimeInHours = hours, FromStartTime = fromStart, MinimumHours = minimum, ShortenTime = shorten });
        Assert.Equal(expectedHours, delay.TotalHours, 3);
    }

    /// <summary>
    /// With a season of 10 matches, CloseToWinning holds after 8 or 9 and no longer at 10, when
    /// none are left. NewSeason holds for 0 to 2 played.
    /// </summary>
    [Theory]
    [InlineData(T.CloseToWinning, 7, false)]
    [InlineData(T.CloseToWinning, 8, true)]
    [InlineData(T.CloseToWinning, 9, true)]
    [InlineData(T.CloseToWinning, 10, false)]
    [InlineData(T.NewSeason, 0, true)]
    [InlineData(T.NewSeason, 2, true)]
    [InlineData(T.NewSeason, 3, false)]
    [InlineData(T.NewSeason, 9, false)]
    public void TheLeagueRulesLookAtTheLastTwoAndFirstThreeMatches(T type, int played, bool holds) =>
        Assert.Equal(holds, NotificationHandler.LeagueRuleHolds(type, new NotificationSources.LeagueStanding(played, 10, 20, 22, 0)));

    /// <summary>
    /// Last place for promotion has 22 points. At 21 the gap is one, which is close to promotion;
    /// at 20 it is two, and the other rule holds instead. One of the two holds in each case, never
    /// both.
    /// </summary>
    [Theory]
    [InlineData(21, T.CloseToPromotion, true)]
    [InlineData(21, T.CloseToNoPromotion, false)]
    [InlineData(20, T.CloseToPromotion, false)]
    [InlineData(20, T.CloseToNoPromotion, true)]
    public void CloseToPromotionIsOnePointBelowTheLastPlaceMoreIsCloseToNoPromotion(int points, T type, bool holds) =>
        Assert.Equal(holds, NotificationHandler.LeagueRuleHolds(type, new NotificationSources.LeagueStanding(8, 10, points, 22, 4)));

    /// <summary>
    /// The delay is the time left less MinimumHours: 10 less 3 gives 7. With 3 hours left the
    /// result is zero, and nothing is scheduled.
    /// </summary>
    [Theory]
    [InlineData(10.0, 7.0)]
    [InlineData(3.0, null)]
    public void UnfinishedDailyGoalsComeTheLeadTimeBeforeTheListExpires(double hoursLeft, double? expected)
    {
        using var host = new HeadlessHost(new EngineOptions { Headless = true });
        NotificationSources.Objectives = () => new NotificationSources.DailyObjectives(true, TimeSpan.FromHours(hoursLeft));
        // The second entry must stay silent in both cases, which Assert.Single and Assert.Empty
        // below also check.
        var (handler, recorder) = Handler(new Notification { Id = "goals", Type = T.UnfinishedDailyGoals, MinimumHours = 3, Message = "Notifications/DailyGoalsUnfinished" },
            new Notification { Id = "done", Type = T.FinishedDailyGoals, MinimumHours = 1, Message = "Notifications/DailyGoalsNew" });
        handler.ShowNotifications();
        if (expected is { } hours) Assert.Equal(hours, Assert.Single(recorder.Shown).Delay.TotalHours, 3);
        else Assert.Empty(recorder.Shown);
    }

    [Fact]
    public void PlaceholdersAreFilledWhereTheGameKnowsThemAndKeptWhereNot()
    {
        using var host = new HeadlessHost(new EngineOptions { Headless = true });
        var entry = new Notification { Id = "x", Type = T.Always, TimeInHours = 5, Message = "Notifications/CloseToWinning" };
        var (handler, recorder) = Handler(entry);
        handler.ShowNotifications();
        // With no team name known, the placeholder itself stays in the text.
        Assert.Contains(NotificationHandler.kTeamName, recorder.Shown[0].Body);
        NotificationSources.UserTeamName = () => "Otago Hawks";
        handler.ShowNotifications();
        // The second run added its own entry at index 1, now with the name filled in.
        Assert.StartsWith("Otago Hawks", recorder.Shown[1].Body);
    }

    [Fact]
    public void TheConfigurationHasOneReadableEntryPerTriggerWithItsText()
    {
        using var host = new HeadlessHost(new EngineOptions { Headless = true });
        var entries = NotificationHandler.LoadConfig();
        // Both lists are sorted and compared whole, so a missing trigger and a duplicated one both
        // fail.
        Assert.Equal(Enum.GetValues<T>().Order(), entries.Select(e => e.Type).Order());
        foreach (var e in entries) Assert.True(Localization.Has(e.Message), e.Message);
    }

    [Fact]
    public void LosingFocusSchedulesTheDueNotificationsOnceEachAndRegainingItCancelsThemAll()
    {
        using var store = new CloudStoreHost();
        // The input source is static; it is kept here and put back in the finally block even if an
        // assertion fails.
        var before = Input.Source;
        var input = new ScriptedInput();
        Input.Source = input;
        try
        {
            NotificationSources.EnergyUntilFull = () => TimeSpan.FromHours(3);
            NotificationSources.FranchiseExists = () => true;
            var handler = new GameObject("Notifications").AddComponent<NotificationHandler>();
            handler.Notifications = NotificationHandler.LoadConfig();
            // A first step while the window has focus, so that the later change counts as losing
            // it; nothing may be scheduled yet.
            store.Host.Step();
            var module = NativeModule.Current!;
            Assert.Equal(0, module.Notifications.ScheduledCount);

            // Focus is noticed during a step, not when the property changes.
            input.HasFocus = false;
            store.Host.Step();
            var lines = store.Texts(LogLevel.Info).Where(t => t.StartsWith("ShowNotificationDelayed ID:", StringComparison.Ordinal)).ToList();
            // Always, no building (a franchise is about) and the energy: each once, with its delay and text.
            Assert.Equal(3, lines.Count);
            Assert.Contains(lines, l => l.StartsWith("ShowNotificationDelayed ID:energy_full, time:03:00:00, i2Key:Notifications/EnergyFull, text:Your energy is full.", StringComparison.Ordinal));
            // The module's own count shows that the three notifications reached it and were not
            // just logged.
            Assert.Equal(3, module.Notifications.ScheduledCount);

            input.HasFocus = true;
            store.Host.Step();
            Assert.Equal(0, module.Notifications.ScheduledCount);
        }
        finally
        {
            Input.Source = before;
        }
    }
}
