/*
 * Feeds match messages and director states to the metrics observer and reads what it sent from the
 * native module's analytics log. The constructor resets the settings and statistics, sets the
 * plugin up anew, and registers the observer on the fixture's match and director. Each test sets
 * the user's match counts, raises events and compares the log lines in order. Dispose unregisters
 * the observer before the plugin and the fixture go.
 */
using System.Text.Json;
using DerirIvav;
using Gainline.Game.Tests.MatchCore;
using Gainline.Platform.Native;
using Nimbara.Analytics;

namespace Gainline.Game.Tests.Online;

/// <summary>The observer on a live match: the scoring and half-time events of the first matches and the completion goals.</summary>
public sealed class MetricsMatchObserverTests : IDisposable
{
    private readonly MatchFixture _f = new();
    private readonly MetricsMatchObserver _observer = new() { IsTutorial = () => false };

    public MetricsMatchObserverTests()
    {
        UserSettings.ResetForTests();
        UserStats.ResetForTests();
        // Any plugin left from an earlier test is torn down first, so the setup below starts from
        // nothing.
        Nimbara.PluginInterface.EnsureDestroy();
        Assert.True(Nimbara.PluginInterface.EnsureSetup());
        // Sent reads the log without running any frames, so every record has to be sent
        // immediately instead of waiting in a queue.
        Tallyhouse.ImmediateUrgencyLevel = Tallyhouse.ImmediateSendUrgencyLevel.All;
        _observer.Match = _f.Match;
        _observer.RegisterListeners();
        _observer.RegisterDirectorListeners(_f.Director);
    }

    public void Dispose()
    {
        _observer.UnregisterListeners();
        Nimbara.PluginInterface.EnsureDestroy();
        UserSettings.ResetForTests();
        UserStats.ResetForTests();
        _f.Dispose();
    }

    /// <summary>
    /// One JSON record per line, in sending order. A missing log file means nothing was sent and
    /// gives an empty list; Clone detaches each element from its parsed document.
    /// </summary>
    private static List<JsonElement> Sent()
    {
        var path = NativeModule.Current!.Analytics.LogPath;
        return File.Exists(path) ? File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList() : [];
    }

    [Fact]
    public void A_user_try_sends_its_points_and_the_first_half_time_and_full_time_send_theirs()
    {
        UserStats.Instance.MatchesStarted = 1;
        _f.Match.Messenger!.InvokeMessage(_f.HomePlayer(), new BaseMessage { MessageName = "ScoreTry", ReferenceTeam = _f.Home });
        // A tackle is no score, so it must add nothing to the list below.
        _f.Match.Messenger.InvokeMessage(_f.AwayPlayer(), new BaseMessage { MessageName = "Tackled", ReferenceTeam = _f.Away });
        _f.Director.OnDirectorStateChanged.Invoke(DirectorState.HighLevelState.HalfTime);
        _f.Director.OnDirectorStateChanged.Invoke(DirectorState.HighLevelState.FullTime);

        var sent = Sent();
        // Half time sends its goal before its event, while full time sends only a goal. This order
        // is why the half-time attributes are read from index 2.
        Assert.Equal(["event:POINTS_SCORED", "usage_goal:FTF_CompleteHalf", "event:HALF_TIME", "usage_goal:FTF_CompleteMatch"],
            sent.Select(r => r.GetProperty("kind").GetString() + ":" + r.GetProperty("name").GetString()));
        var points = sent[0].GetProperty("attributes");
        Assert.Equal(1, points.GetProperty("userscored").GetInt32());
        Assert.Equal("try", points.GetProperty("pointstype").GetString());
        Assert.False(points.TryGetProperty("gamemode", out _));
        Assert.Equal(1, sent[2].GetProperty("attributes").GetProperty("period").GetInt32());
    }

    [Fact]
    public void After_three_completed_matches_scoring_sends_nothing_and_full_time_no_goal()
    {
        // Three completed matches are past the limit for both the scoring events and the full-time
        // goal.
        UserStats.Instance.MatchesCompleted = 3;
        _f.Match.Messenger!.InvokeMessage(_f.AwayPlayer(), new BaseMessage { MessageName = "ScoreDropGoal", ReferenceTeam = _f.Away });
        _f.Director.OnDirectorStateChanged.Invoke(DirectorState.HighLevelState.FullTime);
        Assert.Empty(Sent());
        // Shows that the observer did hear the drop goal, so the empty log comes from the limit
        // and not from a missed message.
        Assert.Equal(1, _observer.ScoresSeen);
    }
}
