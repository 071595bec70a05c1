/*
 * Checks which child the event and weighted random selectors run, by ticking small trees and
 * comparing the calls their steps log. Branch and Selector, or Weighted, describe a tree for Build
 * to make; SetEvent changes the PlayerEvent variable between ticks, and Run returns the calls of
 * its tick. In that log x+ is a start, x an update and x- an end. The asset test at the end builds
 * a sequence and checks the values, task references and events that come out of it.
 */
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;
using static Gainline.Game.Tests.PlayerTasks.TaskKit;

namespace Gainline.Game.Tests.PlayerTasks;

public sealed class RoutingTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private const string kEventType = "DerirIvav.SharedBaseEvent";

    /// <summary>
    /// The step is scripted one letter per update: R keeps it running, S succeeds, F fails. The
    /// default leaves the branch running, so a later event can interrupt it.
    /// </summary>
    private static object Branch(string name, bool abortLower, bool abortSelf, string label, string results = "R") =>
        Node("DerirIvav.EventAction", new { EventName = name, AbortLower = abortLower, AbortSelf = abortSelf }, Step(label, results));

    /// <summary>
    /// The order of the branches is their rank, the first being the highest. The event is set
    /// before the first Run, so that tick already routes by it.
    /// </summary>
    private static TreeInstance Selector(string? firstEvent, params object[] branches)
    {
        var tree = Build(Node("DerirIvav.EventSelector", new { Event = "{PlayerEvent}" }, branches), ("PlayerEvent", kEventType));
        SetEvent(tree, firstEvent);
        return tree;
    }

    private static void SetEvent(TreeInstance tree, string? name) =>
        tree.GetVariable<SharedBaseEvent>("PlayerEvent")!.Value = name == null ? null : new BaseEvent { EventName = name };

    // The event at entry, the event that arrives while its branch runs, and what the next tick does.
    [Theory]
    [InlineData("tackle", "pass", "a- b+ b", TreeRunState.Running)]    // higher with AbortLower: switch at once
    [InlineData("kick", "pass2", "c", TreeRunState.Running)]           // higher without AbortLower: no switch
    [InlineData("tackle", "kick", "a", TreeRunState.Running)]          // lower never interrupts
    [InlineData("kick", null, "c", TreeRunState.Running)]              // slot emptied: keeps running
    [InlineData("held", null, "d-", TreeRunState.Completed)]           // AbortSelf and emptied: fails
    [InlineData("held", "pass2", "d-", TreeRunState.Completed)]        // AbortSelf against higher without AbortLower: fails
    [InlineData("held", "kick", "d- c+ c", TreeRunState.Running)]      // AbortSelf gives way to a lower match
    public void RunningBranchSwitchesOnlyAsTheAbortFlagsAllow(string first, string? then, string calls, TreeRunState state)
    {
        // The branch for held stands last, so the others all rank above it, and pass2 is the
        // highest but lacks AbortLower. With tackle and then pass, the second tick ends a without
        // an update and starts b.
        var tree = Selector(first,
            Branch("pass2", false, false, "p"),
            Branch("pass", true, false, "b"),
            Branch("tackle", true, false, "a"),
            Branch("kick", true, false, "c"),
            Branch("held", true, true, "d"));
        tree.Run();
        SetEvent(tree, then);
        Assert.Equal(calls, tree.Run());
        Assert.Equal(state, tree.State);
        if (state == TreeRunState.Completed) Assert.Equal(TreeStatus.Failure, tree.LastResult);
    }

    /// <summary>
    /// An event with no branch starts no step, hence the empty log. Of two branches named pass the
    /// first is passed over and b runs.
    /// </summary>
    [Fact]
    public void UnroutedEventFailsAtEntryAndTheLaterOfTwoSameNamedBranchesIsRouted()
    {
        var none = Selector("dance", Branch("pass", true, false, "a"));
        Assert.Equal("", none.Run());
        Assert.Equal(TreeStatus.Failure, none.LastResult);

        var twice = Selector("pass", Branch("pass", true, false, "a"), Branch("pass", true, false, "b"));
        Assert.Equal("b+ b", twice.Run());
    }

    [Fact]
    public void FailedBranchHandsOverToALowerMatchOnly()
    {
        // RF keeps a running on the first tick and fails it on the second. Kick ranks below pass
        // and cannot interrupt, so a is updated, fails and is ended before b starts, all in one
        // tick.
        var tree = Selector("pass", Branch("pass", true, false, "a", "RF"), Branch("kick", true, false, "b"));
        Assert.Equal("a+ a", tree.Run());
        SetEvent(tree, "kick");
        Assert.Equal("a a- b+ b", tree.Run());
    }

    [Fact]
    public void NestedPossessionSelectorRoutesOnlyWhileItsFlagMatches()
    {
        object Nested(bool comparison, string label) =>
            Node("DerirIvav.PossessionEventSelector", new { Event = "{PlayerEvent}", PossessionVariable = "{Possession}", Comparison = comparison },
                Branch("run", true, false, label));
        var tree = Build(Node("DerirIvav.EventSelector", new { Event = "{PlayerEvent}" }, Nested(true, "with"), Nested(false, "without")),
            ("PlayerEvent", kEventType), ("Possession", "Gainline.Engine.BehaviourTrees.SharedBool"));
        SetEvent(tree, "run");
        // Possession has not been set yet and counts as false, so the selector with Comparison
        // false takes the event although it is listed second.
        Assert.Equal("without+ without", tree.Run());

        tree.Stop();
        tree.GetVariable<SharedBool>("Possession")!.Value = true;
        tree.Start();
        // Drops whatever the stop and start logged, so that the next Run reports its own tick
        // alone.
        TaskCalls.Take();
        Assert.Equal("with+ with", tree.Run());
    }

    private static object Weighted(object[] children, bool useSeed = false, int seed = 0) =>
        Node("DerirIvav.WeightedRandomSelector", new { useSeed, seed }, children);

    /// <summary>
    /// Weights 3 and 1 give x a chance of 3 / 4 = 0.75 to go first. Over 400 runs the standard
    /// deviation of that share is sqrt(0.75 * 0.25 / 400), about 0.022, so the accepted 0.68 to
    /// 0.82 leaves three of them on either side. The seeds are fixed at 0 to 399, so the count is
    /// repeatable.
    /// </summary>
    [Fact]
    public void WeightsOfThreeToOneDrawTheFirstAboutThreeTimesInFourAndAFailureFallsToTheOther()
    {
        int firstFirst = 0;
        const int kRuns = 400;
        for (int i = 0; i < kRuns; i++)
        {
            Rng.InitState(i);
            var tree = Build(Weighted([Step("x", "F", 3f), Step("y", "F", 1f)]));
            string calls = tree.Run();
            if (calls.StartsWith("x+")) firstFirst++;
            // Whichever ran first failed: the other one runs with certainty, and then the selector fails.
            Assert.Contains("x+", calls);
            Assert.Contains("y+", calls);
            Assert.Equal(TreeStatus.Failure, tree.LastResult);
        }
        Assert.InRange(firstFirst / (float)kRuns, 0.68f, 0.82f);
    }

    /// <summary>
    /// With the first weight unusable only the second step's 0 is left, which gives no total to
    /// draw from, and that step runs for each of the 50 seeds. Both steps are scripted to succeed:
    /// success and fail are only labels.
    /// </summary>
    [Theory]
    [InlineData(float.NegativeInfinity)]
    [InlineData(float.NaN)]
    [InlineData(-1f)]
    public void UnusableWeightIsNeverDrawnAndTheRestWeighingNothingRunsTheFirstOfThem(float weight)
    {
        for (int i = 0; i < 50; i++)
        {
            Rng.InitState(i);
            var tree = Build(Weighted([Step("success", "S"), Step("fail", "S", 0f)]));
            // JSON has no infinities: the weight is set on the built task.
            tree.Tasks.OfType<Step>().First(s => s.Label == "success").Priority = weight;
            Assert.Equal("fail+ fail fail-", tree.Run());
            Assert.Equal(TreeStatus.Success, tree.LastResult);
        }
    }

    [Fact]
    public void SeededSelectorRepeatsItsDrawsAndLeavesTheSharedGeneratorAlone()
    {
        string Draws(int matchSeed)
        {
            Rng.InitState(matchSeed);
            var tree = Build(Weighted([Step("x", "S", 1f), Step("y", "S", 1f)], useSeed: true, seed: 7));
            var calls = new List<string>();
            for (int i = 0; i < 12; i++)
            {
                tree.Run();
                calls.Add(tree.Tasks.OfType<Step>().First(s => s.LastStatus == TreeStatus.Success).Label);
                tree.Restart();
            }
            return string.Join("", calls);
        }

        Assert.Equal(Draws(3), Draws(3));
        // Notes the first value after seeding with 3, then seeds again and runs a seeded selector.
        // Had it drawn from Rng, the value read afterwards would be a later one.
        Rng.InitState(3);
        float expected = Rng.Value;
        Rng.InitState(3);
        Build(Weighted([Step("x", "S", 1f), Step("y", "S", 1f)], useSeed: true, seed: 7)).Run();
        Assert.Equal(expected, Rng.Value);
    }
}

public sealed class PlayerTaskAssetTests
{
    [Fact]
    public void AssetsSetTemplatesRangesAndTaskReferencesOfThePlayerTasks()
    {
        var passNode = (Dictionary<string, object?>)Node("DerirIvav.PassUtility",
            new { UtilityVariableRange = new { MinimumValue = 1, MaximumValue = 1 } });
        passNode["id"] = "pass";
        var tree = Build(Node("Gainline.Engine.BehaviourTrees.Sequence", null,
                passNode,
                Node("DerirIvav.FireAIPassToPlayerEvent", new { PassUtility = new { @ref = "pass" }, ResultEvent = "{Next}" }),
                Node("DerirIvav.FireBaseEvent", new
                {
                    EventValues = new Dictionary<string, object> { ["type"] = "DerirIvav.CatchPassEvent", ["EventName"] = "CatchPass", ["PassQuality"] = 0.5 },
                    ResultEvent = "{PlayerEvent}",
                })),
            ("PlayerEvent", "DerirIvav.SharedBaseEvent"), ("Next", "DerirIvav.SharedBaseEvent"));
        tree.Run();
        var scorer = tree.Tasks.OfType<PassUtility>().Single();
        Assert.Equal(1f, scorer.UtilityVariableRange.MinimumValue);
        Assert.Same(scorer, tree.Tasks.OfType<FireAIPassToPlayerEvent>().Single().PassUtility);
        // The type key picks the event class to create; the other entries fill its members, the
        // double 0.5 arriving as a float.
        var caught = Assert.IsType<CatchPassEvent>(tree.GetVariable<SharedBaseEvent>("PlayerEvent")!.Value);
        Assert.Equal(("CatchPass", 0.5f), (caught.EventName, caught.PassQuality));
        // The pass task did put an event into Next, but one that names no player.
        Assert.Null(tree.GetVariable<SharedBaseEvent>("Next")!.Value!.ReferencePlayer);
    }
}
