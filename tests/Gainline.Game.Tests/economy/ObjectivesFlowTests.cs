/*
 * Runs the whole game headless from the boot scene through one league match and into the next day,
 * and checks the objectives at each stop. The constructor replaces process-wide hooks (the clock,
 * the log listener, the match length) and Dispose puts them back, so both must change together.
 * The single test is one long sequence in which every step depends on the one before it.
 * FlowDriver.WaitFor advances the game until a condition holds or its limit is reached, and the
 * recent log text explains a timeout.
 */
using DerirIvav;
using DerirIvav.Championship;
using Gainline.Engine;
using Gainline.Game.Tests.Competitions;
using Gainline.Game.Tests.Shell;
using Gainline.Platform.Native;
using Nimbara.Economy;
using Ovalmark;
using Status = DerirIvav.Objective.ObjectiveStatus;

namespace Gainline.Game.Tests.Economy;

/// <summary>
/// The game from its first start, headless: the objectives appear once the new club exists, a league match played to
/// full time moves them, a reward pays once, and the day ends by the framework clock.
/// </summary>
public sealed class ObjectivesFlowTests : IDisposable
{
    private static readonly DateTime s_start = new(2026, 3, 2, 9, 15, 0, DateTimeKind.Utc);
    private DateTime _now = s_start;
    private readonly HeadlessHost _host;
    private readonly FlowDriver _flow;
    /// <summary>
    /// Filled by the log handler and read by Logged, both under a lock on the list itself, so a
    /// message arriving from another thread cannot disturb the reading.
    /// </summary>
    private readonly List<string> _logged = [];

    public ObjectivesFlowTests()
    {
        Nimbara.PluginInterface.EnsureDestroy();
        // Set before the host is created, so that the first generation of the lists already reads
        // the test's time. The lambda looks at the field at every call.
        NimbaraNative.DeviceOverrides.Clock = () => ObjectiveManager.SecondsSince2001(_now);
        _host = new HeadlessHost();
        _flow = new FlowDriver(_host);
        Log.Message += OnLog;
        Initialiser.ResetCounts();
        MatchStatistics.Reset();
        MatchMetrics.Reset();
        // A one-minute match.
        MatchLoader.KeyValue = static (key, fallback) => key == "defaultMatchLength" ? 1 : fallback;
        ShellScenes.Register();
    }

    private void OnLog(LogLevel level, string text)
    {
        lock (_logged) _logged.Add(text);
    }

    public void Dispose()
    {
        // Log.Message and MatchLoader.KeyValue are static, so without these two resets later tests
        // would still call into this instance and play one-minute matches.
        Log.Message -= OnLog;
        MatchLoader.KeyValue = KeyValues.GetKeyValue;
        Nimbara.PluginInterface.EnsureDestroy();
        NimbaraNative.DeviceOverrides.Reset();
        _host.Dispose();
    }

    /// <summary>
    /// The last 40 messages for a failed assertion. As an argument it is evaluated after the
    /// WaitFor before it has returned, so it includes what was logged during the wait.
    /// </summary>
    private string Logged
    {
        get { lock (_logged) return string.Join("; ", _logged.TakeLast(40)); }
    }

    /// <summary>
    /// The active scene's name alone is not enough, because the loader can still be at work. The
    /// pattern also gives false while no loader exists yet.
    /// </summary>
    private static bool FrontEndActive() =>
        SceneManager.GetActiveScene().Name == ShellScenes.kFrontEndSceneName && BetterSceneLoader.Instance is { IsLoading: false };

    [Fact]
    public void TheFirstStartMakesTheObjectivesAPlayedMatchMovesThemARewardPaysOnceAndTheDayEnds()
    {
        SceneManager.LoadScene(ShellScenes.kBootSceneName);
        Assert.True(_flow.WaitFor(FrontEndActive, 1200), Logged);
        var objectives = ObjectiveManager.Instance!;
        Assert.NotNull(RewardPackAwardsManager.Instance);
        Assert.True(_flow.WaitFor(() => objectives.Data.Daily.Count > 0, 120), "no objectives on the first start; " + Logged);
        var data = objectives.Data;
        Assert.Equal(5, data.Daily.Count);
        Assert.Equal(5, data.Meta[0].Target);
        Assert.Equal(30, data.LongTerm.Count);
        // 555 minutes after midnight, the time at which the lists were first made.
        Assert.Equal(9 * 60 + 15, data.DayStartTimeMinutes);

        // One short of its target, so that the single match played below is enough to complete it.
        // The daily objective keeps its own progress and is expected to read 1 afterwards.
        var played = data.LongTerm.Single(o => o.Id == "PlayMatches01");
        played.Progress = played.Target - 1;
        var daily = data.Daily.Single(o => o.Id == "DailyPlay01");

        // Past the first-run tutorial match: this one is a league match of the user's own.
        FranchiseTeamManager.CurrentFranchise!.Tutorials.AddEvent(TutorialConstants.kMatchPlayed);
        var definition = TestLeagueDefinition.SixClubs(TeamDatabase.LoadFromAssets());
        var league = (TestLeagueMode)definition.CreateChampionship();
        league.SetUserTeamId(definition.EligibleTeams!.Teams[0]!.TeamId);
        league.SetupChampionship();
        league.MatchPrepare();
        ChampionshipManager.Instance!.SetActiveChampionship(league);
        // The match draws from the shared generator: seeded, it plays the same whatever ran before.
        Rng.InitState(3);
        GameObject.Find("MenuNavigation")!.GetComponent<TournamentRunner>()!.OnTournamentPlayClicked();
        var root = RootGenerator.Instance!;
        Assert.True(_flow.WaitFor(() => root.CurrentDirector is { Loaded: true } && !BetterSceneLoader.Instance!.IsLoading, 3000), Logged);
        var director = root.CurrentDirector!;
        var match = director.Match!;
        Assert.True(_flow.WaitFor(match.HasEnded, 60 * 60 * 6), $"no full time, in {match.State}, {director.HighLevelState}, {match.Clock?.CurrentPeriod}, {match.Clock?.CurrentOfficialTimeRaw}; " + Logged);
        // The match has reached full time, but it is this call that ends the director with a
        // finished match and lets the game return to the front end.
        director.EndDirector(Director.EndCondition.MatchFinish);
        Assert.True(_flow.WaitFor(FrontEndActive, 3000), Logged);

        // The front end reads the club and the objectives back as they were saved after the match.
        data = objectives.Data;
        played = data.LongTerm.Single(o => o.Id == "PlayMatches01");
        daily = data.Daily.Single(o => o.Id == "DailyPlay01");
        Assert.Equal(1, daily.Progress);
        Assert.Equal(Status.Completed, played.Status);
        long cash = CurrencyCollection.GetCurrency("Cash").Balance;
        Assert.True(played.Collect(null, null));
        Assert.False(played.Collect(null, null));
        Assert.Equal(cash + played.Reward!.CurrencyAmount, CurrencyCollection.GetCurrency("Cash").Balance);

        // The day ends at the next 09:15 by the framework clock.
        _now = ObjectiveManager.GetDateFromTimeStamp(data.Daily.ExpiryTime);
        Assert.Equal(new DateTime(2026, 3, 3, 9, 15, 0, DateTimeKind.Utc), _now);
        _host.RunFrames(2);
        Assert.False(data.Daily.Expired);
        _now = _now.AddSeconds(1);
        // After the expiry the controller may already have made a new list by the time the
        // condition is read. Either the flag is set or the entry is no longer the same object, and
        // both count as the day having ended. The old object, still held in daily, must be Expired
        // in both cases.
        Assert.True(_flow.WaitFor(() => data.Daily.Expired || !ReferenceEquals(daily, data.Daily.FirstOrDefault(o => o.Id == "DailyPlay01")), 60), Logged);
        Assert.Equal(Status.Expired, daily.Status);
    }
}
