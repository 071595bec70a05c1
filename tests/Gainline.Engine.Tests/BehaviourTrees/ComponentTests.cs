/*
 * Checks behaviour trees as a running engine drives them: through the BehaviourTree component, its
 * manager, the tree pool and the asset loader. A test opens a headless host, attaches a component
 * to a new object through Spawn where it needs one, and steps frames by hand, so expected counts
 * are mostly exact numbers of frames. Busy is the task inside the spawned trees; it reports
 * through static counters shared by its instances, so a test resets them before it relies on them.
 * Clearing the tree variable Keep ends the task: its next update returns Success.
 */
using System.Collections;
using Gainline.Engine.BehaviourTrees;
using static Gainline.Engine.Tests.BehaviourTrees.Kit;

namespace Gainline.Engine.Tests.BehaviourTrees;

/// <summary>Counts its calls; runs until its flag is cleared; keeps a routine going while it runs.</summary>
[TreeType]
public class Busy : ActionTask
{
    public static int Updates, Fixed, Late, RoutineSteps, Ends;
    public SharedBool Keep = true;
    public bool Throw;

    public static void ResetCounts() => Updates = Fixed = Late = RoutineSteps = Ends = 0;

    public override void OnStart() => StartRoutine(Steps());

    private static IEnumerator Steps()
    {
        // Has no exit of its own: the steps stop only when the engine drops the routine, which
        // lets a test see that it goes with its task.
        while (true)
        {
            RoutineSteps++;
            yield return null;
        }
    }

    public override TreeStatus OnUpdate()
    {
        if (Throw) throw new InvalidOperationException("broken task");
        Updates++;
        return Keep.Value ? TreeStatus.Running : TreeStatus.Success;
    }

    public override void OnFixedUpdate() => Fixed++;

    public override void OnLateUpdate() => Late++;

    public override void OnEnd() => Ends++;
}

public class ComponentTests
{
    private static TreeAsset BusyTree(bool throws = false) => TreeAssetLoader.Parse(
        Json(N("Busy", new { Keep = "{Keep}", Throw = throws }), ("Keep", "SharedBool", true)), "busy", Registry);

    /// <summary>
    /// Runs setUp before the tree is assigned, so settings such as PauseWhenDisabled are in place
    /// when the component receives its asset.
    /// </summary>
    private static BehaviourTree Spawn(TreeAsset asset, Action<BehaviourTree>? setUp = null)
    {
        var go = new GameObject("runner");
        var bt = go.AddComponent<BehaviourTree>();
        setUp?.Invoke(bt);
        bt.ExternalTree = asset;
        return bt;
    }

    [Fact]
    public void ManagerTicksOncePerFrameWithFixedAndLateCallsAndOwnerRoutines()
    {
        using var host = new HeadlessHost(frameStep: 0.04f);
        Busy.ResetCounts();
        var bt = Spawn(BusyTree());
        host.RunFrames(5);
        // Two fixed steps a frame, from the second frame: the task starts in the first frame's update.
        Assert.Equal((5, 8, 5), (Busy.Updates, Busy.Fixed, Busy.Late));
        // A lower bound only: it holds whether or not the routine takes its first step in the
        // frame that starts the task.
        Assert.True(Busy.RoutineSteps >= 4);

        bt.SetVariableValue("Keep", false);
        host.Step();
        // Read after the frame in which the task ended, so a step taken during that frame is not
        // held against it.
        int steps = Busy.RoutineSteps;
        host.RunFrames(3);
        Assert.Equal(1, Busy.Ends);
        Assert.Equal(steps, Busy.RoutineSteps); // the routine stopped with its task
        Assert.Equal(TreeRunState.Completed, bt.State);
    }

    [Fact]
    public void FixedAndLateCallsGoOnThroughRestartsAndStopWithTheTask()
    {
        using var host = new HeadlessHost(frameStep: 0.04f);
        Busy.ResetCounts();
        var bt = Spawn(BusyTree());
        host.RunFrames(2);
        // Each restart ends the running task and enters it again: it must still get one late call a frame.
        for (int i = 0; i < 3; i++)
        {
            // Taken anew in each round, so the check covers two frames alone: a registration left
            // over from before the restart would give more than two calls, a lost one fewer.
            int late = Busy.Late;
            bt.Instance!.Restart();
            host.RunFrames(2);
            Assert.Equal(late + 2, Busy.Late);
        }
        bt.SetVariableValue("Keep", false);
        host.Step();
        var (fixedCalls, lateCalls) = (Busy.Fixed, Busy.Late);
        host.RunFrames(3);
        Assert.Equal((fixedCalls, lateCalls), (Busy.Fixed, Busy.Late));
    }

    [Fact]
    public void DisablePausesOrStopsAndRestartRunsFromTheRoot()
    {
        using var host = new HeadlessHost();
        Busy.ResetCounts();
        var paused = Spawn(BusyTree(), b => b.PauseWhenDisabled = true);
        host.Step();
        // Pausing keeps the task entered: three frames add no update and no end, and enabling
        // again goes on with update 2 while Ends is still 0.
        paused.Enabled = false;
        host.RunFrames(3);
        Assert.Equal((1, 0, TreeRunState.Paused), (Busy.Updates, Busy.Ends, paused.State));
        paused.Enabled = true;
        host.Step();
        Assert.Equal((2, 0), (Busy.Updates, Busy.Ends));

        // DisableBehaviour ends the task at once, without a frame in between, though
        // PauseWhenDisabled is set. Restart then enters the tree again, and the next frame brings
        // update 3.
        paused.DisableBehaviour();
        Assert.Equal((1, TreeRunState.Idle), (Busy.Ends, paused.State));
        paused.Restart();
        host.Step();
        Assert.Equal((3, TreeRunState.Running), (Busy.Updates, paused.State));
    }

    [Fact]
    public void EndedEventAndVariablesAreReachableThroughTheComponent()
    {
        using var host = new HeadlessHost();
        var a = Spawn(BusyTree());
        var b = Spawn(BusyTree());
        var ended = new List<TreeStatus>();
        a.Ended += (_, s) => ended.Add(s);
        b.SetVariableValue("Keep", false);
        // The return value is the number of variables copied, here just Keep. Nothing else writes
        // to a, so its Success on the first step shows that b's false arrived.
        Assert.Equal(1, a.CopyVariablesFrom(b));
        host.Step();
        Assert.Equal(new[] { TreeStatus.Success }, ended);
        Assert.Null(a.GetVariable("Nothing"));
    }

    [Fact]
    public void CopiesOfATemplateGetTreesOfTheirOwn()
    {
        using var host = new HeadlessHost();
        var template = Spawn(BusyTree());
        template.GameObject.SetActive(false);
        var copy = EngineObject.Instantiate(template.GameObject);
        copy.SetActive(true);
        var tree = copy.GetComponent<BehaviourTree>()!;
        Assert.NotSame(template.Instance, tree.Instance);
        // Written to the copy alone; the template must still read true, which would fail if both
        // components shared one set of variables.
        tree.SetVariableValue("Keep", false);
        Assert.True(template.GetVariable<SharedBool>("Keep")!.Value);
    }

    [Fact]
    public void PreWarmedTreesAreTakenFromThePool()
    {
        using var host = new HeadlessHost();
        var asset = BusyTree();
        TreePool.PreWarm(asset, 2);
        Assert.Equal(2, TreePool.Available(asset));
        Spawn(asset);
        Assert.Equal(1, TreePool.Available(asset));
        TreePool.Clear();
        Assert.Equal(0, TreePool.Available(asset));
    }

    [Fact]
    public void TreesPreWarmedOnOtherThreadsAreEachTakenOnce()
    {
        using var host = new HeadlessHost();
        var asset = BusyTree();
        // Returns only when the four calls are done, so the count that follows is final: 4 × 25 =
        // 100.
        System.Threading.Tasks.Parallel.For(0, 4, _ => TreePool.PreWarm(asset, 25));
        Assert.Equal(100, TreePool.Available(asset));
        // ToList makes the takes happen here, once; a lazy query would take trees again each time
        // it was enumerated.
        var taken = Enumerable.Range(0, 101).Select(_ => TreePool.Take(asset)).ToList();
        // The hundred-and-first is built at once; none is handed out twice.
        Assert.Equal(101, taken.Distinct().Count());
        Assert.Equal(0, TreePool.Available(asset));
    }

    [Fact]
    public void DestroyingTheManagerStopsEveryTreeAtOnce()
    {
        using var host = new HeadlessHost();
        Busy.ResetCounts();
        var bt = Spawn(BusyTree());
        host.Step();
        // Ends the running task inside the call, which is why Ends is checked before another
        // frame. The component outlives the manager: it gets no update for two frames, then
        // EnableBehaviour has it ticked again.
        BehaviourTreeManager.DestroyNow();
        Assert.Null(BehaviourTreeManager.Instance);
        Assert.Equal(1, Busy.Ends);
        host.RunFrames(2);
        Assert.Equal(1, Busy.Updates);
        bt.EnableBehaviour();
        host.Step();
        Assert.Equal(2, Busy.Updates);
    }

    [Fact]
    public void AFaultyTaskIsLoggedAndStopsOnlyItsOwnTree()
    {
        using var host = new HeadlessHost();
        Busy.ResetCounts();
        var errors = new List<string>();
        Log.Message += (level, text) => { if (level == LogLevel.Error) errors.Add(text); };
        var broken = Spawn(BusyTree(throws: true));
        var fine = Spawn(BusyTree());
        host.RunFrames(3);
        // One update a frame from the fine tree alone, since the broken task throws before it
        // counts.
        Assert.Equal(3, Busy.Updates);
        Assert.Equal(TreeRunState.Idle, broken.State);
        Assert.Contains(errors, e => e.Contains("broken task"));
    }

    // A tree asset that loads and one naming a task nobody registered.
    private static void WriteOkAndBadTrees(string assets)
    {
        Directory.CreateDirectory(Path.Combine(assets, "trees"));
        File.WriteAllText(Path.Combine(assets, "trees", "ok.json"), Json(N("Wait")));
        File.WriteAllText(Path.Combine(assets, "trees", "bad.json"), """{ "root": { "task": "Missing.Task" } }""");
    }

    [Fact]
    public void TreeAssetsLoadThroughResourcesAndBadOnesAreLoggedAsNone()
    {
        var dir = Directory.CreateTempSubdirectory("assets");
        try
        {
            WriteOkAndBadTrees(dir.FullName);
            // Declared inside the try, so the host is disposed before the finally block deletes
            // the directory it reads from.
            using var host = new HeadlessHost(new EngineOptions { AssetsPath = dir.FullName });
            var errors = new List<string>();
            Log.Message += (level, text) => { if (level == LogLevel.Error) errors.Add(text); };
            Assert.NotNull(TreeAssetLoader.LoadAsset("ok"));
            Assert.Null(TreeAssetLoader.LoadAsset("bad"));
            Assert.Contains("trees/bad.json: /Task: unknown task class \"Missing.Task\" (not registered)", errors);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void PreloadedTreeAssetsLoadAsTheSameAndLogTheirErrorsOnlyWhenLoaded()
    {
        var dir = Directory.CreateTempSubdirectory("assets");
        try
        {
            WriteOkAndBadTrees(dir.FullName);
            var errors = new List<string>();
            using (new HeadlessHost(new EngineOptions { AssetsPath = dir.FullName }))
            {
                Log.Message += (level, text) => { if (level == LogLevel.Error) errors.Add(text); };
                int before = 0;
                // Several on one thread: what runs before them runs once there.
                TreeAssetLoader.Preload(["ok", "bad", "../outside"], () => before++);
                // Gives the background work time to finish, so that an error logged too early
                // would be caught by the next line.
                Thread.Sleep(50);
                Assert.Empty(errors);
                var asset = TreeAssetLoader.LoadAsset("ok");
                Assert.Equal(1, before);
                Assert.Equal("ok", asset?.Name);
                Assert.Same(asset, TreeAssetLoader.LoadAsset("ok"));
                Assert.Null(TreeAssetLoader.LoadAsset("bad"));
                // Compares the whole list: bad is reported once, at its load, and ../outside,
                // preloaded but never loaded, leaves no message.
                Assert.Equal(["trees/bad.json: /Task: unknown task class \"Missing.Task\" (not registered)"], errors);
                // Left unloaded, a preload does not outlive the engine's reset.
                File.WriteAllText(Path.Combine(dir.FullName, "trees", "later.json"), Json(N("Wait")));
                TreeAssetLoader.Preload("later");
                Thread.Sleep(50);
            }
            // The file was valid when preloaded and is broken now, so a null from the second host
            // means it was read again; a surviving preload would have handed over the valid tree.
            File.WriteAllText(Path.Combine(dir.FullName, "trees", "later.json"), """{ "root": { "task": "Missing.Task" } }""");
            using (new HeadlessHost(new EngineOptions { AssetsPath = dir.FullName }))
                Assert.Null(TreeAssetLoader.LoadAsset("later"));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
