/*
 * Checks what the Tallyhouse facade and CustomEvent pass to the native module: which records are
 * sent, when, in what order and with which attributes. Tests act through the facade, then read the
 * module's log file back as JSON lines through Sent, or look at what AnalyticsDiagnostics recorded
 * of the last calls. Records wait in a queue until an urgent one, the send interval or a shutdown
 * sends them. Facade settings and diagnostics are static, so the constructor and Dispose reset the
 * diagnostics around each test, while _host.Restart() stands for quitting and starting the game
 * again.
 */
using System.Text.Json;
using Gainline.Framework.Tests.Cloud;
using Gainline.Platform.Native;
using Gainline.Platform.Native.Analytics;
using Nimbara.Analytics;

namespace Gainline.Framework.Tests.Analytics;

public sealed class AnalyticsTests : IDisposable
{
    /// <summary>
    /// As a field initialiser this runs before the constructor body, so the Reset there also clears
    /// what the host's own set-up recorded.
    /// </summary>
    private readonly CloudTestHost _host = new();

    public AnalyticsTests()
    {
        AnalyticsDiagnostics.Reset();
        // The facade declares the asset at each set-up of the module once it has been used.
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(Tallyhouse).TypeHandle);
    }

    public void Dispose()
    {
        // The source is static; left in place, it would decide which asset the next test sees.
        TallyhouseData.TestSource = null;
        _host.Dispose();
        AnalyticsDiagnostics.Reset();
    }

    /// <summary>
    /// Looked up at each use, so after a Restart it gives the module that is current then.
    /// </summary>
    private static AnalyticsStandIn Module => NativeModule.Current!.Analytics;

    /// <summary>
    /// The log does not exist until something is sent, so a missing file counts as no records.
    /// Clone detaches each element from the document it was parsed from.
    /// </summary>
    private static List<JsonElement> Sent() =>
        File.Exists(Module.LogPath) ? File.ReadAllLines(Module.LogPath).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList() : [];

    /// <summary>
    /// The raw text keeps the order and number format as written, so comparing it checks both.
    /// </summary>
    private static string Attributes(JsonElement record) => record.GetProperty("attributes").GetRawText();

    [Fact]
    public void ACriticalEventIsLoggedAtOnceWithItsAttributesInOrderAndALowOneOnlyAtTheInterval()
    {
        Tallyhouse.DataSendInterval = TimeSpan.FromSeconds(1);
        var low = new CustomEvent("low");
        low.AddAttribute("a", 1);
        low.SendEvent(Tallyhouse.MessageUrgencyLevel.Low);
        // A low event only waits in the queue; no log file has been written yet.
        Assert.Empty(Sent());

        var critical = new CustomEvent("crash");
        critical.AddAttribute("zeta", 3);
        critical.AddAttribute("alpha", 1.5f);
        critical.AddAttribute("mid", "x");
        // Setting a name again replaces its value, even with another type, but keeps its first
        // place: zeta stays ahead of alpha.
        critical.AddAttribute("zeta", "replaced");
        critical.SendEvent(Tallyhouse.MessageUrgencyLevel.Critical);
        var sent = Sent();
        // The queue goes in order, so the low one waiting ahead goes with it.
        Assert.Equal(["low", "crash"], sent.Select(r => r.GetProperty("name").GetString()));
        Assert.Equal("""{"zeta":"replaced","alpha":1.5,"mid":"x"}""", Attributes(sent[1]));
        Assert.Equal("Critical", sent[1].GetProperty("urgency").GetString());
        Assert.Equal("event", sent[1].GetProperty("kind").GetString());

        // High is not urgent enough to go at once at the level in force here. Three ticks fall
        // short of the one-second interval and the fourth completes it.
        low.SendEvent(Tallyhouse.MessageUrgencyLevel.High);
        _host.Tick(3);
        Assert.Equal(2, Sent().Count);
        _host.Tick();
        Assert.Equal(3, Sent().Count);
        Assert.Equal(0, Module.QueuedCount);
    }

    [Fact]
    public void TheImmediateLevelDecidesWhatGoesAtOnceAndQuitSendsTheRest()
    {
        Tallyhouse.ImmediateUrgencyLevel = Tallyhouse.ImmediateSendUrgencyLevel.MediumAndAbove;
        new CustomEvent("medium").SendEvent(Tallyhouse.MessageUrgencyLevel.Medium);
        Assert.Single(Sent());
        new CustomEvent("low").SendEvent(Tallyhouse.MessageUrgencyLevel.Low);
        Assert.Single(Sent());
        // Taken before the restart, because the records looked for are those the first module
        // writes as it shuts down.
        var path = Module.LogPath;
        _host.Restart();
        Assert.Equal(["medium", "low"], File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()));
    }

    [Fact]
    public void DisabledCollectsNothingAndStaysSoAfterARestart()
    {
        // With every level sent at once, an empty log cannot be explained by events still waiting
        // for the interval.
        Tallyhouse.ImmediateUrgencyLevel = Tallyhouse.ImmediateSendUrgencyLevel.All;
        Tallyhouse.Enabled = false;
        _host.Restart();
        Assert.False(Tallyhouse.Enabled);
        new CustomEvent("dropped").SendEvent(Tallyhouse.MessageUrgencyLevel.Critical);
        Tallyhouse.LogUsageGoal("Dummy");
        // Checked together with the log: a disabled event must be neither queued for later nor
        // sent.
        Assert.Equal(0, Module.QueuedCount);
        Assert.Empty(Sent());
        Tallyhouse.Enabled = true;
        new CustomEvent("kept").SendEvent(Tallyhouse.MessageUrgencyLevel.Critical);
        Assert.Single(Sent());
    }

    [Fact]
    public void AnEventKeepsItsAttributesSendsOnlyTheLastKindOfANameAndAnEmptyOneHasCapacityZero()
    {
        Tallyhouse.ImmediateUrgencyLevel = Tallyhouse.ImmediateSendUrgencyLevel.All;
        var e = new CustomEvent("e");
        e.SendEvent(Tallyhouse.MessageUrgencyLevel.Low);
        Assert.Equal(0, AnalyticsDiagnostics.LastDictionaryCapacity);
        e.AddAttribute("a", 1);
        e.AddAttribute("a", "text");
        // A null value can be added and reads back as null, just like an absent name, but it is
        // left out of the record sent.
        e.AddAttribute("nothing", (string?)null);
        Assert.Equal("text", e.GetAttribute<string>("a"));
        Assert.Null(e.GetAttribute<string>("nothing"));
        Assert.Null(e.GetAttribute<string>("absent"));
        // The name now holds text, so asking for a number throws; null is returned only when there
        // is no value.
        Assert.Throws<InvalidCastException>(() => e.GetAttribute<int?>("a"));
        e.SendEvent(Tallyhouse.MessageUrgencyLevel.Low);
        // Sending does not use up the attributes, so the second record repeats the first until
        // ClearAttributes is called.
        e.SendEvent(Tallyhouse.MessageUrgencyLevel.Low);
        Assert.Equal(2, AnalyticsDiagnostics.LastDictionaryCapacity);
        Assert.Equal(["{}", """{"a":"text"}""", """{"a":"text"}"""], Sent().Select(Attributes));
        e.ClearAttributes();
        e.AddAttribute("b", 2);
        e.SendEvent(Tallyhouse.MessageUrgencyLevel.Low);
        Assert.Equal("""{"b":2}""", Attributes(Sent()[^1]));
    }

    [Fact]
    public void FunnelsEndOnceSnapshotsGatherTheirValuesAndAdSelectionIsAView()
    {
        Tallyhouse.ImmediateUrgencyLevel = Tallyhouse.ImmediateSendUrgencyLevel.All;
        var funnel = Tallyhouse.LogFunnelStart("onboarding");
        funnel.LogStep("name", 1, "meta");
        funnel.LogEnd();
        // Disposing after LogEnd must not log a second end; the stages below contain just one.
        funnel.Dispose();
        using (var snapshot = Tallyhouse.SnapshotUserDataStart(7))
        {
            snapshot.SetData("coins", 2.5f);
            snapshot.End();
        }
        // Funnel records are told apart by their stage attribute; the snapshot has none, so its
        // kind is used instead.
        var stages = Sent().Select(r => r.GetProperty("attributes").TryGetProperty("stage", out var s) ? s.GetString() : r.GetProperty("kind").GetString());
        Assert.Equal(["start", "step", "end", "snapshot"], stages);
        // The progress value given at the start comes first, followed by the data in the order it
        // was set.
        Assert.Equal("""{"userProgress":7,"coins":2.5}""", Attributes(Sent()[^1]));

        Tallyhouse.LogOwnAdViewed("hub", "banner");
        var viewed = AnalyticsDiagnostics.LastCall;
        Tallyhouse.LogOwnAdSelected("hub", "banner");
        // Selecting an own ad must reach the module as the same call as viewing it, so the two
        // leave identical traces.
        Assert.Equal(viewed, AnalyticsDiagnostics.LastCall);
        Assert.Equal(Attributes(Sent()[^2]), Attributes(Sent()[^1]));
    }

    /// <summary>
    /// The fraction is cut off, not rounded down: -1.5 gives -1, where a floor would give -2.
    /// </summary>
    [Theory]
    [InlineData(90.9, 90)]
    [InlineData(0.5, 0)]
    [InlineData(-1.5, -1)]
    public void TheSendIntervalIsPassedAsWholeSecondsTowardsZero(double seconds, int passed)
    {
        Tallyhouse.DataSendInterval = TimeSpan.FromSeconds(seconds);
        Assert.Equal(passed, AnalyticsDiagnostics.LastIntervalSeconds);
    }

    /// <summary>
    /// Five billion does not fit in an int, whose maximum is 2,147,483,647. It must stop at the
    /// limit, since a plain cast would wrap to an unrelated number.
    /// </summary>
    [Theory]
    [InlineData(5_000_000_000L, int.MaxValue)]
    [InlineData(-5_000_000_000L, int.MinValue)]
    [InlineData(1234L, 1234)]
    public void AMonetisationBalanceIsClampedToTheIntRange(long balance, int passed) => Assert.Equal(passed, Tallyhouse.ClampBalance(balance));

    [Fact]
    public void TheAssetDeclaresTheUsageGoalsAndNoAssetDeclaresNothing()
    {
        // Clears earlier declarations so that Single finds only those made by the restart.
        AnalyticsDiagnostics.Reset();
        _host.Restart();
        var goals = AnalyticsDiagnostics.Declarations.Single(d => d.Kind == "usage_goal");
        Assert.Equal(Enum.GetNames<DerirIvavUsageGoalNames>().Length, goals.Names.Length);
        Assert.Equal("TutorialPassing", goals.Names[2]);
        Assert.Equal(2, goals.Indices[2]);
        Assert.Null(goals.Pages);
        // A funnel declaration is still made, with an empty list of names.
        Assert.Empty(AnalyticsDiagnostics.Declarations.Single(d => d.Kind == "funnel").Names);

        // A source that returns null means there is no asset. Nothing is declared then, not even
        // empty lists, yet goals can still be logged by name.
        TallyhouseData.TestSource = () => null;
        AnalyticsDiagnostics.Reset();
        _host.Restart();
        Assert.Empty(AnalyticsDiagnostics.Declarations);
        Tallyhouse.ImmediateUrgencyLevel = Tallyhouse.ImmediateSendUrgencyLevel.All;
        Tallyhouse.LogUsageGoal("Anything");
        Assert.Equal("Anything", Sent()[^1].GetProperty("name").GetString());
    }

    /// <summary>The goals of the game's metrics, which the asset declares in their order.</summary>
    private enum DerirIvavUsageGoalNames
    {
        /// <summary>
        /// Order matters: a goal's position is the index declared for it, so TutorialPassing must
        /// stay third, at index 2.
        /// </summary>
        Dummy, TutorialStartMatch, TutorialPassing, TutorialKicking, TutorialTackling, TutorialPlayTheBall, TutorialMatchComplete,
        FTF_EnterName, FTF_OpenPack, FTF_SwapPlayer, FTF_EnterMatch, FTF_CompleteHalf, FTF_CompleteMatch, FTF_End,
        CompleteMatch2, CompleteMatch3, CompleteSeason1, CompleteSeason2, CompleteSeason3, CompleteSeason5,
    }
}
