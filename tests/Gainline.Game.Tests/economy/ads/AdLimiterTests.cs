/*
 * Exercises the rewarded and interstitial advert limiters with time, install day, retained days,
 * payment and server keys under the test's control. The constructor points the static
 * AdLimiterServices delegates at this object's fields, so a test changes a field, calls Tick and
 * reads the outcome from the limiter's Data record. Rewarded builds a configured limiter and Watch
 * spends its budget. Those delegates and RemoteSettings are shared by the whole process, so
 * Dispose has to put them back. CloudStoreHost supplies the saved bytes and the logged warnings
 * that some tests inspect.
 */
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.Serialization;

namespace Gainline.Game.Tests.Economy.Ads;

/// <summary>The rewarded and interstitial limiters: the daily budget, gaps, re-allowance, the saved record and the pacing rules.</summary>
public sealed class AdLimiterTests : IDisposable
{
    private readonly CloudStoreHost _store = new();
    /// <summary>
    /// Seconds as the limiters see them. Time stands still unless a test adds to it, which lets the
    /// tests hit a boundary exactly.
    /// </summary>
    private double _now = 500_000;
    /// <summary>
    /// Read through the delegates at call time, so a change here is seen at the limiter's next Tick
    /// without rebuilding it.
    /// </summary>
    private int _day = 3, _retained = 1;
    private bool _paid;
    private readonly Dictionary<string, int> _keys = new(StringComparer.Ordinal);

    public AdLimiterTests()
    {
        AdLimiterServices.Clock = () => _now;
        AdLimiterServices.DaysSinceInstall = () => _day;
        AdLimiterServices.RetainedDayCount = (_, _) => _retained;
        AdLimiterServices.HasCompletedAnyPurchase = () => _paid;
        // The out flag tells a key that is present from one that is missing; a missing key gives
        // the caller's fallback, even if that equals a real value.
        AdLimiterServices.KeyValue = (string key, int fallback, out bool set) => (set = _keys.TryGetValue(key, out var v)) ? v : fallback;
        // No remote values: each limiter keeps its own settings.
        RemoteSettings.ReadText = _ => """{"settings": {}}""";
        // Reload has to follow a change of ReadText, so that the settings in force come from the
        // new text.
        RemoteSettings.Reload();
    }

    public void Dispose()
    {
        // The delegates capture this test object. Left in place, they would feed its clock and day
        // to whatever test runs next.
        AdLimiterServices.Reset();
        RemoteSettings.ReadText = Resources.LoadText;
        RemoteSettings.Reload();
        _store.Dispose();
    }

    /// <summary>
    /// Adds the limiter to an inactive object, so Identifier and the caller's settings are in place
    /// before activation starts it. The callback runs after Identifier is set and may therefore
    /// replace it. The closing Tick lets the limiter see the current clock and day before the test
    /// uses it.
    /// </summary>
    private AdWatchLimiterRewarded Rewarded(Action<AdWatchLimiterRewarded> set)
    {
        var holder = new GameObject("Limiter");
        holder.SetActive(false);
        var limiter = holder.AddComponent<AdWatchLimiterRewarded>();
        limiter.Identifier = "Test";
        set(limiter);
        holder.SetActive(true);
        limiter.Tick();
        return limiter;
    }

    /// <summary>
    /// Moves the clock 1000 s before each watch and records it without asking whether an advert is
    /// available, so it can spend past a limit.
    /// </summary>
    private void Watch(AdWatchLimiterRewarded limiter, int times = 1)
    {
        for (int i = 0; i < times; i++)
        {
            _now += 1000;
            limiter.Tick();
            limiter.AdWatched();
        }
    }

    /// <summary>
    /// A watch costs 10000 / limit in whole numbers, and the limit counts as reached at 10000. A
    /// limit of 4 costs 2500, so the fourth watch lands exactly on 10000. A limit of 3 costs 3333,
    /// so three watches give 9999 and it takes the fourth, at 13332, to pass the threshold.
    /// </summary>
    [Theory]
    [InlineData(4, new[] { 2500, 5000, 7500, 10000 }, true)]
    [InlineData(3, new[] { 3333, 6666, 9999, 13332 }, true)]
    public void Each_watch_spends_its_share_of_the_day_and_a_new_day_resets_it(int limit, int[] expected, bool reachedAtEnd)
    {
        var limiter = Rewarded(l => l.DailyWatchLimit = limit);
        var seen = new List<int>();
        for (int i = 0; i < expected.Length; i++)
        {
            if (i == 3 && limit == 3)
            {
                // 9999 is still short of the threshold: a fourth watch is offered.
                _now += 1000;
                limiter.Tick();
                Assert.True(limiter.EvaluateAvailability());
            }
            Watch(limiter);
            seen.Add(limiter.Data!.WatchAccumulator);
        }
        Assert.Equal(expected, seen);
        Assert.Equal(reachedAtEnd, limiter.HasReachedWatchLimit());
        Assert.False(limiter.EvaluateAvailability());

        // The day change clears the accumulator and today's count at the next Tick, while the
        // lifetime total keeps the four watches.
        _day++;
        limiter.Tick();
        Assert.Equal((0, 0, expected.Length), (limiter.Data!.WatchAccumulator, limiter.Data.TodaysAdWatchCount, limiter.Data.TotalAdWatchCount));
    }

    [Fact]
    public void Payers_have_their_own_limit_and_the_limit_shrinks_with_retained_days()
    {
        _paid = true;
        var payer = Rewarded(l => l.DailyWatchLimitForPayers = 2);
        // With a payer limit of 2 a watch costs 5000, so two reach 10000.
        Watch(payer, 2);
        Assert.True(payer.HasReachedWatchLimit());

        _paid = false;
        _retained = 5;
        var diminished = Rewarded(l =>
        {
            // The save key is built from Identifier, so a second name keeps this limiter clear of
            // the payer's record. The resulting limit of 4 lies above the floor of 2, so the
            // reduction decides it and not the floor.
            l.Identifier = "Diminished";
            (l.DailyWatchLimit, l.DiminishLimitOverTime, l.DiminishAmountPerRetainedDay, l.MinDiminishedLimit) = (6, true, 0.5f, 2);
        });
        Assert.Equal(4, diminished.ActualDailyWatchLimit);
    }

    /// <summary>
    /// The wait must be exceeded: at 3600 s the budget stays at 10000, and at 3601 s one share of
    /// 2500 is handed back, leaving 7500. The refund also moves TimeLastAdWatched to the present.
    /// </summary>
    [Fact]
    public void A_spent_budget_is_reallowed_one_watch_after_the_wait()
    {
        var limiter = Rewarded(l => l.ReallowAfterSeconds = 3600);
        Watch(limiter, 4);
        double spentAt = _now;
        _now = spentAt + 3600;
        limiter.Tick();
        Assert.Equal(10000, limiter.Data!.WatchAccumulator);
        _now = spentAt + 3601;
        limiter.Tick();
        Assert.Equal((7500, _now), (limiter.Data.WatchAccumulator, limiter.Data.TimeLastAdWatched));
        // The refund has just set the last watch time to now and a gap must be exceeded, so the
        // clock moves on before the check.
        _now += 1;
        Assert.True(limiter.EvaluateAvailability());
        limiter.AdWatched();
        Assert.Equal(10000, limiter.Data.WatchAccumulator);
    }

    /// <summary>
    /// At exactly 30 s the remaining wait is already 0 but availability is still false; at 30.5 s
    /// it turns true. A zero wait alone does not mean an advert will be offered.
    /// </summary>
    [Fact]
    public void The_gap_must_be_exceeded()
    {
        var limiter = Rewarded(l => l.MinSecondsBetweenWatches = 30);
        Watch(limiter);
        _now += 30;
        Assert.False(limiter.EvaluateAvailability());
        Assert.Equal(0f, limiter.SecondsUntilAdCanBeShown());
        _now += 0.5;
        Assert.True(limiter.EvaluateAvailability());
    }

    /// <summary>
    /// A limit of 0 has no share to divide out, and -2 would give -5000, so a watch must leave the
    /// accumulator at 0. Two evaluations log a single warning.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void A_limit_of_zero_or_less_offers_nothing_and_never_refunds(int limit)
    {
        var limiter = Rewarded(l => l.DailyWatchLimit = limit);
        Assert.False(limiter.EvaluateAvailability());
        Assert.False(limiter.EvaluateAvailability());
        Assert.Single(_store.Texts(LogLevel.Warning), t => t.Contains("no advert is offered", StringComparison.Ordinal));
        limiter.AdWatched();
        Assert.Equal(0, limiter.Data!.WatchAccumulator);
    }

    [Fact]
    public void The_server_gap_overrides_the_remote_setting_and_random_availability_is_drawn_once()
    {
        _keys["Test-SecsBtwnWatch"] = 45;
        RemoteSettings.ReadText = _ => """{"settings": {"testAdSecondsBetweenWatches": 90, "testAdDailyWatchCap": 5, "testAvailProbability": 0}}""";
        // The new settings must be loaded before the limiter is built, because the values checked
        // below are already in place when Rewarded returns. The server key's 45 s beats the remote
        // 90 s, while the daily cap of 5 has no server key here and comes from the remote text.
        RemoteSettings.Reload();
        var limiter = Rewarded(l => l.RandomAvailability = true);
        Assert.Equal((45f, 5, 0f), (limiter.MinSecondsBetweenWatches, limiter.DailyWatchLimit, limiter.AvailabilityProbability));
        Assert.False(limiter.ShouldShowAd());
        // EvaluateAvailability draws again at probability 1 and the result is kept, so
        // ShouldShowAd still says true after the probability drops to 0.
        limiter.AvailabilityProbability = 1f;
        Assert.True(limiter.EvaluateAvailability());
        limiter.AvailabilityProbability = 0f;
        Assert.True(limiter.ShouldShowAd());
    }

    [Fact]
    public void The_record_survives_a_restart_under_its_key_with_backing_field_names()
    {
        var limiter = Rewarded(_ => { });
        Watch(limiter, 2);
        var bytes = CloudStoreHost.Stored("AdLimiterSave_Test")!;
        // Saved data is matched by the backing-field name, which follows the property name.
        // Renaming WatchAccumulator would cut existing saves off from it.
        Assert.Contains("<WatchAccumulator>k__BackingField", System.Text.Encoding.UTF8.GetString(bytes));

        // The store restarts and the old limiter is destroyed, so the 5000 from two watches at
        // 2500 can only come from the saved record. The day is still 3, so loading does not reset
        // it.
        _store.Restart();
        EngineObject.DestroyImmediate(limiter.GameObject);
        limiter = Rewarded(_ => { });
        Assert.Equal((5000, 2, 2, 3), (limiter.Data!.WatchAccumulator, limiter.Data.TotalAdWatchCount, limiter.Data.TodaysAdWatchCount, limiter.Data.CurrentDayNumber));
        _day = 4;
        limiter.Tick();
        Assert.Equal(0, limiter.Data.WatchAccumulator);
        // Unpacking the stored bytes shows that the day reset is written out and not just held in
        // memory.
        Assert.Equal(0, SavedRecordItem.Unpack<AdvertisementWatchLimiterData>(CloudStoreHost.Stored("AdLimiterSave_Test")!).Record!.WatchAccumulator);
    }

    [Fact]
    public void An_unreadable_record_is_a_warning_and_defaults_serve()
    {
        // The stored bytes are a well-formed record of another type. They must be in place before
        // the limiter is built, since it loads its record while starting.
        CloudStoreHost.Put("AdLimiterSave_Test", SavedRecordItem.Pack(new UserStats()));
        var limiter = Rewarded(_ => { });
        Assert.Contains("Failed to deserialize AdvertisementWatchLimiterData", _store.Texts(LogLevel.Warning));
        Assert.Equal((0, _day), (limiter.Data!.WatchAccumulator, limiter.Data.CurrentDayNumber));
    }

    /// <summary>
    /// Removes the controller an earlier test may have left as Instance, so that watch counts start
    /// afresh.
    /// </summary>
    private static ClientSideMetricsController Metrics()
    {
        if (ClientSideMetricsController.Instance is { } old) EngineObject.DestroyImmediate(old.GameObject);
        return new GameObject("Metrics").AddComponent<ClientSideMetricsController>();
    }

    /// <summary>
    /// Progress opens at 14 matches. One rewarded watch plus one interstitial stays under the
    /// target while two rewarded watches do not, so a rewarded watch weighs more than an
    /// interstitial.
    /// </summary>
    [Theory]
    [InlineData(13, 0, 0, false)]
    [InlineData(14, 0, 0, true)]
    [InlineData(14, 1, 1, true)]
    [InlineData(14, 2, 0, false)]
    public void Interstitials_wait_for_progress_and_stay_under_the_weighted_daily_target(int matches, int rewarded, int interstitials, bool expected)
    {
        var metrics = Metrics();
        for (int i = 0; i < rewarded; i++) metrics.RewardedAdWatched();
        for (int i = 0; i < interstitials; i++) metrics.InterstitialAdWatched();
        // Long after the watches in game time.
        metrics.DebugSetGameUsageTime(100_000);
        var limiter = new GameObject("Interstitial").AddComponent<AdWatchLimiterInterstitial>();
        Assert.Equal(expected, limiter.ShouldShowAd(matches));
    }

    /// <summary>
    /// The key holds seconds but the field holds whole minutes: 150 s is 2.5 minutes and becomes 2.
    /// The gap after a rewarded advert is a separate setting and stays at 5.
    /// </summary>
    [Fact]
    public void The_server_gap_between_interstitials_is_read_in_seconds()
    {
        _keys["minSecsInterstitals"] = 150;
        var limiter = new GameObject("Interstitial").AddComponent<AdWatchLimiterInterstitial>();
        limiter.EvaluateInterstitialConditions(0);
        Assert.Equal((2, 5), (limiter.MinMinutesBetweenInterstitials, limiter.MinMinutesBetweenRewardedAndInterstitial));
    }
}
