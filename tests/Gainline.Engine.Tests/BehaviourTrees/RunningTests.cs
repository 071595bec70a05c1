/*
 * Checks which tasks a tree starts, updates and ends in each tick, without an engine host. A test
 * builds a small tree, ticks it and compares the call log: for a task labelled a, a+ is its start,
 * a its update, a- its end and a? a request for its utility. Each read covers only the calls since
 * the one before, so the strings show the tick as well as the order. Scripted results advance one
 * letter per update, the last letter repeats, and a new start goes back to the first.
 */
using Gainline.Engine.BehaviourTrees;
using static Gainline.Engine.Tests.BehaviourTrees.Kit;

namespace Gainline.Engine.Tests.BehaviourTrees;

public class RunningTests
{
    // Each child's results are scripted per update (S, F, R); the first tick's calls and the tree's state after it.
    [Theory]
    [InlineData("Sequence", "S,S", "a+ a a- b+ b b-", TreeStatus.Success)]
    [InlineData("Sequence", "S,F,S", "a+ a a- b+ b b-", TreeStatus.Failure)]
    [InlineData("Sequence", "", "", TreeStatus.Success)]
    [InlineData("Selector", "F,S,S", "a+ a a- b+ b b-", TreeStatus.Success)]
    [InlineData("Selector", "F,F", "a+ a a- b+ b b-", TreeStatus.Failure)]
    [InlineData("Selector", "", "", TreeStatus.Failure)]
    [InlineData("Parallel", "S,S", "a+ a a- b+ b b-", TreeStatus.Success)]
    [InlineData("Parallel", "R,F,S", "a+ a b+ b b- a-", TreeStatus.Failure)]
    [InlineData("Inverter", "S", "a+ a a-", TreeStatus.Failure)]
    [InlineData("Inverter", "F", "a+ a a-", TreeStatus.Success)]
    [InlineData("ReturnSuccess", "F", "a+ a a-", TreeStatus.Success)]
    [InlineData("ReturnFailure", "S", "a+ a a-", TreeStatus.Failure)]
    public void CompositeResultFollowsChildResults(string composite, string results, string calls, TreeStatus expected)
    {
        // An empty string has to be caught first: splitting it gives one empty entry, and so one
        // child instead of none. Labels follow position, so "S,F,S" makes a, b and c, and c's
        // absence from the expected calls shows that the sequence stopped at b.
        var children = results.Length == 0
            ? Array.Empty<object>()
            : results.Split(',').Select((r, i) => A(((char)('a' + i)).ToString(), r)).ToArray();
        var tree = Build(N(composite, null, children));
        Assert.Equal(calls, tree.Run());
        Assert.Equal(TreeRunState.Completed, tree.State);
        Assert.Equal(expected, tree.LastResult);
    }

    [Fact]
    public void ParallelRunsChildrenEveryTickUntilAllSucceed()
    {
        // Tick 1 leaves both running, tick 2 ends a on its S, and tick 3 updates b alone: a
        // finished child is not run again while its sibling goes on.
        var tree = Build(N("Parallel", null, A("a", "RS"), A("b", "RRS")));
        Assert.Equal("a+ a b+ b", tree.Run());
        Assert.Equal("a a- b", tree.Run());
        Assert.Equal("b b-", tree.Run());
        Assert.Equal(TreeStatus.Success, tree.LastResult);
    }

    [Theory]
    [InlineData("UntilSuccess", "F", "S", "a+ a a-|a+ a a-|", TreeStatus.Success)]
    [InlineData("UntilFailure", "S", "F", "a+ a a-|a+ a a-|", TreeStatus.Failure)]
    public void UntilDecoratorsRetryOncePerTick(string decorator, string first, string then, string calls, TreeStatus result)
    {
        // Go decides how the sequence ends once a has succeeded. For UntilSuccess it starts false:
        // the sequence fails and the decorator stays Running instead of retrying within the tick.
        // With Go true, the next tick runs a again and ends in Success. UntilFailure mirrors this.
        var flag = first == "S";
        var tree = Build(N(decorator, null, N("Sequence", null, A("a", "S"), N("Flag", new { Value = "{Go}" }))),
            ("Go", "SharedBool", flag));
        string log = tree.Run() + "|";
        Assert.Equal(TreeRunState.Running, tree.State);
        tree.SetVariableValue("Go", then == "S");
        log += tree.Run() + "|";
        Assert.Equal(calls, log);
        Assert.Equal(result, tree.LastResult);
    }

    [Fact]
    public void RepeaterRunsItsCountOneRunPerTickAndForeverNeverEnds()
    {
        var counted = Build(N("Repeater", new { Count = 3 }, A("a")));
        Assert.Equal("a+ a a-", counted.Run());
        counted.Run(2);
        Assert.Equal(TreeRunState.Completed, counted.State);
        Assert.Equal(TreeStatus.Success, counted.LastResult);

        var forever = Build(N("Repeater", new { RepeatForever = true, EndOnFailure = true }, A("a", "SSF")));
        forever.Run(10);
        Assert.Equal(TreeRunState.Running, forever.State); // restarted each time, so "SSF" never gets past S
        // The same settings with a child that fails on its first update: EndOnFailure wins over
        // RepeatForever.
        var failing = Build(N("Repeater", new { RepeatForever = true, EndOnFailure = true }, A("a", "F")));
        failing.Run();
        Assert.Equal(TreeStatus.Failure, failing.LastResult);
    }

    [Fact]
    public void CooldownRefusesUntilItsTimeHasPassed()
    {
        // The repeater enters the selector once a tick, in steps of 1/60 s. Ticks 2 to 4 come
        // about 0.017, 0.033 and 0.05 s after a ended, below 0.06, so Cooldown fails and the
        // selector falls through to b; tick 5 comes at about 0.067 s and a runs again.
        var tree = Build(N("Repeater", new { RepeatForever = true },
            N("Selector", null, N("Cooldown", new { Duration = 0.06f }, A("a")), A("b"))));
        Assert.Equal("a+ a a-", tree.Run());
        Assert.Equal("b+ b b-", tree.Run());   // 1/60 s later: still cooling
        Assert.Equal("b+ b b-", tree.Run());
        Assert.Equal("b+ b b-", tree.Run());
        Assert.Equal("a+ a a-", tree.Run());   // 0.06 s after a ended
    }

    [Fact]
    public void ConditionalEvaluatorGuardsAndAbortsItsChild()
    {
        var tree = Build(N("ConditionalEvaluator",
                new { Conditional = new { task = TestNs + "Flag", @params = new { Value = "{Go}" } }, Reevaluate = true },
                A("a", "R")),
            ("Go", "SharedBool", true));
        Assert.Equal("a+ a", tree.Run());
        Assert.Equal("a", tree.Run());
        // Reevaluate has the condition checked while the child runs, so the running a gets its end
        // without a further update, and the evaluator fails.
        tree.SetVariableValue("Go", false);
        Assert.Equal("a-", tree.Run());
        Assert.Equal(TreeStatus.Failure, tree.LastResult);

        tree.Restart();
        Assert.Equal("", tree.Run());
        Assert.Equal(TreeStatus.Failure, tree.LastResult);
    }

    [Theory]
    // A closed evaluator is never the pick and leaves its child's utility (and so its jitter) unasked.
    [InlineData(false, "b? b+ b b-")]
    [InlineData(true, "a? b? a+ a a-")]
    public void ConditionalEvaluatorUtilityIsItsChildsOnlyWhileItHolds(bool open, string expected)
    {
        object U(string label, float utility) => N("Act", new { Label = label, Utility = utility, LogUtility = true });
        var tree = Build(N("UtilitySelector", null,
                N("ConditionalEvaluator",
                    new { Conditional = new { task = TestNs + "Flag", @params = new { Value = "{Go}" } }, Reevaluate = false },
                    U("a", 5)),
                U("b", 1)),
            ("Go", "SharedBool", open));
        Assert.Equal(expected, tree.Run());
    }

    [Theory]
    // Guarded sequence under a selector, the conditional flipping while something runs.
    //           abort type      flag before  running     after flip
    [InlineData("None", true, "a+ a", "a")]
    [InlineData("Self", true, "a+ a", "a- b+ b")]
    [InlineData("LowerPriority", true, "a+ a", "a")]
    [InlineData("Both", true, "a+ a", "a- b+ b")]
    [InlineData("None", false, "b+ b", "b")]
    [InlineData("Self", false, "b+ b", "b")]
    [InlineData("LowerPriority", false, "b+ b", "b- a+ a")]
    [InlineData("Both", false, "b+ b", "b- a+ a")]
    public void ConditionalAbortsReactToAChangingConditional(string abortType, bool flagBefore, string first, string afterFlip)
    {
        // Self watches the guard while its own sequence runs: a flip to false ends a and the
        // selector moves on to b. LowerPriority watches it while a later sibling runs: a flip to
        // true ends b and starts a in the same tick. Both does the two, None neither.
        var tree = Build(N("Selector", null,
                N("Sequence", new { AbortType = abortType }, F("Go"), A("a", "R")),
                A("b", "R")),
            ("Go", "SharedBool", flagBefore));
        Assert.Equal(first, tree.Run());
        Assert.Equal(first.Split(' ')[^1], tree.Run());
        tree.SetVariableValue("Go", !flagBefore);
        Assert.Equal(afterFlip, tree.Run());
    }

    [Fact]
    public void LowerPriorityAbortEndsTheWholeRunningBranchOnce()
    {
        // The inverter makes the guard fail while Block is true, so the second branch runs first.
        // Clearing Block ends c and d, then starts a in the same tick; b gets no second b- because
        // it had already ended.
        var tree = Build(N("Selector", null,
                N("Sequence", new { AbortType = "LowerPriority" }, N("Inverter", null, F("Block")), A("a", "R")),
                N("Sequence", null, A("b"), N("Parallel", null, A("c", "R"), A("d", "R")))),
            ("Block", "SharedBool", true));
        Assert.Equal("b+ b b- c+ c d+ d", tree.Run());
        tree.SetVariableValue("Block", false);
        Assert.Equal("c- d- a+ a", tree.Run());
        Assert.Equal("a", tree.Run());
    }

    [Fact]
    public void UtilitySelectorTakesTheHighestFiniteUtility()
    {
        float ninf = float.NegativeInfinity;
        // JSON has no number for infinity, so that value travels as text.
        object U(string label, float utility, string results = "S") =>
            N("Act", new Dictionary<string, object> { ["Label"] = label, ["Results"] = results, ["Utility"] = float.IsNegativeInfinity(utility) ? "-Infinity" : utility });

        var highest = Build(N("UtilitySelector", null, U("a", 1), U("b", 3), U("c", 2)));
        Assert.Equal("b+ b b-", highest.Run());

        // On equal utilities the earlier child wins.
        var tie = Build(N("UtilitySelector", null, U("a", 2), U("b", 2)));
        Assert.Equal("a+ a a-", tie.Run());

        // Negative infinity rules a child out altogether, while -1000 is merely low: after b
        // fails, c is tried and a is not.
        var fallBack = Build(N("UtilitySelector", null, U("a", ninf), U("b", 5, "F"), U("c", -1000)));
        Assert.Equal("b+ b b- c+ c c-", fallBack.Run());
        Assert.Equal(TreeStatus.Success, fallBack.LastResult);

        var none = Build(N("UtilitySelector", null, U("a", ninf), U("b", ninf)));
        Assert.Equal("", none.Run());
        Assert.Equal(TreeStatus.Failure, none.LastResult);

        // One negative infinity inside the first sequence outweighs its sibling's 1, so even -5
        // wins.
        var branch = Build(N("UtilitySelector", null,
            N("Sequence", null, U("a", 1), U("a2", ninf)), N("Sequence", null, U("b", -5))));
        Assert.Equal("b+ b b-", branch.Run());
        _ = ninf;
    }

    [Fact]
    public void PrioritySelectorTriesHighestPriorityFirst()
    {
        object P(string label, float priority, string results) => N("Act", new { Label = label, Results = results, Priority = priority });
        var tree = Build(N("PrioritySelector", null, P("a", 1, "S"), P("b", 5, "F"), P("c", 3, "S")));
        Assert.Equal("b+ b b- c+ c c-", tree.Run());
    }

    [Fact]
    public void RandomCompositesRunEveryChildOnceInSomeOrder()
    {
        var tree = Build(N("RandomSequence", null, A("a"), A("b"), A("c"), A("d")));
        // Only updates are one character long, since starts and ends carry a sign. Sorting then
        // removes the random order.
        var calls = tree.Run().Split(' ').Where(c => c.Length == 1).Order().ToArray();
        Assert.Equal(new[] { "a", "b", "c", "d" }, calls);
        var selector = Build(N("RandomSelector", null, A("a", "F"), A("b", "F"), A("c", "F")));
        Assert.Equal(9, selector.Run().Split(' ').Length);
        Assert.Equal(TreeStatus.Failure, selector.LastResult);
    }

    [Fact]
    public void InterruptEndsTheOldBranchOnceAndStartsTheNewChildAtOnce()
    {
        var tree = Build(N("RouteByNumber", new { Route = "{Route}" },
                N("Sequence", null, A("a", "R")),
                N("Sequence", null, A("b", "R"))),
            ("Route", "SharedInt", 0));
        Assert.Equal("a+ a", tree.Run());
        Assert.Equal("a", tree.Run());
        // The switch happens within one tick, and a gets its end before b starts. Route 7, set
        // further down, matches no child: b is ended and the router fails.
        tree.SetVariableValue("Route", 1);
        Assert.Equal("a- b+ b", tree.Run());
        Assert.Equal("b", tree.Run());
        tree.SetVariableValue("Route", 7);
        Assert.Equal("b-", tree.Run());
        Assert.Equal(TreeStatus.Failure, tree.LastResult);
    }

    // Operations on a running tree (t tick, p pause, s start, x stop, r restart) and the calls each one makes.
    [Theory]
    [InlineData("t t", "a+ a a- b+ b|b")]
    [InlineData("t p t s t", "a+ a a- b+ b||||b")]
    [InlineData("t x t s t", "a+ a a- b+ b|b-|||a+ a a- b+ b")]
    [InlineData("t r t", "a+ a a- b+ b|b-|a+ a a- b+ b")]
    [InlineData("t p r t", "a+ a a- b+ b||b-|a+ a a- b+ b")]
    [InlineData("x t s t", "|||a+ a a- b+ b")]
    [InlineData("t r r t", "a+ a a- b+ b|b-||a+ a a- b+ b")]
    public void StopPauseAndRestartAreDeterministic(string ops, string expected)
    {
        var tree = Build(N("Sequence", null, A("a"), A("b", "R")));
        // Begins from a stopped tree whatever state Build left, so in "x t s t" the first tick
        // logs nothing.
        tree.Stop();
        if (!ops.StartsWith('x')) tree.Start();
        var log = new List<string>();
        foreach (var op in ops.Split(' '))
        {
            switch (op)
            {
                case "t": tree.Tick(1f / 60f); break;
                case "p": tree.Pause(); break;
                case "s": tree.Start(); break;
                case "x": tree.Stop(); break;
                case "r": tree.Restart(); break;
            }
            // Taken after every operation, even when empty, so calls stand next to the operation
            // that made them. In "t p r t" the pause logs nothing, the restart ends b at once, and
            // the last tick starts over from a; with s after the pause, the tick goes on with b.
            log.Add(Calls.Take());
        }
        Assert.Equal(expected, string.Join("|", log));
    }

    [Fact]
    public void EndedFiresOnceWhenTheRootEnds()
    {
        var tree = Build(N("Sequence", null, A("a", "RS")));
        var ended = new List<TreeStatus>();
        tree.Ended += (_, s) => ended.Add(s);
        // R, then S, then a tick on the finished tree, which must not raise the event again.
        tree.Run(3);
        Assert.Equal(new[] { TreeStatus.Success }, ended);
    }

    [Fact]
    public void RestartFromTheEndedEventRunsAgainAtTheNextTick()
    {
        var tree = Build(N("Sequence", null, A("a")));
        int ended = 0;
        tree.Ended += (t, _) =>
        {
            ended++;
            t.Restart();
        };
        // The restart inside the handler already leaves the tree Running, but its tasks wait for
        // the next tick; otherwise a handler that restarts each time would keep this tick from
        // ending.
        Assert.Equal("a+ a a-", tree.Run());
        Assert.Equal(TreeRunState.Running, tree.State);
        Assert.Equal("a+ a a-", tree.Run());
        Assert.Equal(2, ended);
    }

    [Fact]
    public void ATaskThatThrowsOnStartIsEndedByStopAndStartsAfresh()
    {
        var broken = Build(N("Sequence", null, N("ThrowOnStart")));
        Assert.Throws<InvalidOperationException>(() => broken.Tick(0.1f));
        // The failed start still counts as entered, so Stop calls OnEnd, once, and leaves no task
        // running.
        broken.Stop();
        Assert.All(broken.Tasks, t => Assert.False(t.IsRunning));
        Assert.Equal("boom-", Calls.Take());
    }
}

/// <summary>
/// Logs only its end, so a boom- among the calls proves that OnEnd ran although OnStart threw.
/// </summary>
[TreeType]
public class ThrowOnStart : ActionTask
{
    public override void OnStart() => throw new InvalidOperationException("boom");

    public override void OnEnd() => Calls.Lines.Add("boom-");
}
