/*
 * Pins the order in which components receive their lifecycle callbacks. A scenario drives a
 * headless host frame by frame while recorders add entries such as "a.Awake" to a static journal,
 * and the theory compares the whole journal with an expected string. Because the journal is
 * shared, Host clears it before creating the host, and some scenarios clear it again to drop the
 * set-up calls. A "|" entry is added by the scenario itself to separate what happened before and
 * after a point. The remaining tests cover destruction, a throwing update and singletons.
 */
namespace Gainline.Engine.Tests.Core;

public class LifecycleTests
{
    // Frame step of 0.02 s gives exactly one fixed step per frame.
    static HeadlessHost Host() { Recorder.Journal.Clear(); return new HeadlessHost(frameStep: 0.02f); }

    /// <summary>
    /// Each row holds a name for the failure message, the actions to run and the exact journal
    /// expected, so a missing, extra or misplaced callback fails the comparison.
    /// </summary>
    public static TheoryData<string, Action<HeadlessHost>, string> Scenarios => new()
    {
        {
            "created before the first frame",
            h => { new GameObject("a").AddComponent<Recorder>(); h.Step(); },
            "a.Awake a.OnEnable a.Start a.FixedUpdate a.Update a.LateUpdate"
        },
        {
            "created during an update starts on the next frame",
            h =>
            {
                var spawner = new GameObject("s").AddComponent<Recorder>();
                // The handler removes itself after one spawn, otherwise the second frame would
                // create another "b". Waking happens inside the running update, while Start waits
                // for the next frame and comes before that frame's fixed step.
                spawner.OnUpdate = r => { new GameObject("b").AddComponent<Recorder>(); r.OnUpdate = null; };
                h.Step(); Recorder.Journal.Add("|"); h.Step();
            },
            "s.Awake s.OnEnable s.Start s.FixedUpdate s.Update b.Awake b.OnEnable s.LateUpdate | b.Start s.FixedUpdate b.FixedUpdate s.Update b.Update s.LateUpdate b.LateUpdate"
        },
        {
            "created by an input hook starts on the next frame",
            h =>
            {
                // Declared before the assignment so that the lambda can capture it. The hook runs
                // only during Step, when the variable is already set, and disposes itself to
                // create just one object.
                IDisposable? hook = null;
                hook = EngineLoop.AddHook(FramePhase.Input, _ => { new GameObject("k").AddComponent<Recorder>(); hook!.Dispose(); });
                h.Step(); Recorder.Journal.Add("|"); h.Step();
            },
            "k.Awake k.OnEnable | k.Start k.FixedUpdate k.Update k.LateUpdate"
        },
        {
            "inactive object gets nothing until activated",
            h =>
            {
                // Deactivated before the component is added, since adding it to an active object
                // would wake it at once and put entries before the bar.
                var go = new GameObject("i"); go.SetActive(false); go.AddComponent<Recorder>();
                h.Step(); Recorder.Journal.Add("|"); go.SetActive(true); h.Step();
            },
            "| i.Awake i.OnEnable i.Start i.FixedUpdate i.Update i.LateUpdate"
        },
        {
            "child of an inactive parent wakes with the parent",
            h =>
            {
                // Only the parent is switched off. The child's own flag stays on, so activating
                // the parent is enough to wake it, without a frame step.
                var p = new GameObject("p"); p.SetActive(false);
                new GameObject("c", p.Transform).AddComponent<Recorder>();
                h.Step(); Recorder.Journal.Add("|"); p.SetActive(true);
            },
            "| c.Awake c.OnEnable"
        },
        {
            "disabled component wakes but neither enables nor starts",
            h =>
            {
                // The component is disabled while its object is inactive, so activation finds it
                // disabled: Awake runs, but OnEnable and Start wait until it is enabled after the
                // bar.
                var go = new GameObject("d"); go.SetActive(false);
                var r = go.AddComponent<Recorder>(); r.Enabled = false; go.SetActive(true);
                h.Step(); Recorder.Journal.Add("|"); r.Enabled = true; h.Step();
            },
            "d.Awake | d.OnEnable d.Start d.FixedUpdate d.Update d.LateUpdate"
        },
        {
            "destroy runs at the end of the frame",
            h =>
            {
                var r = new GameObject("x").AddComponent<Recorder>();
                h.Step(); Recorder.Journal.Clear();
                // The object still gets LateUpdate in the frame that destroys it, and OnDisable
                // and OnDestroy follow. The extra Step adds nothing to the journal, which shows
                // that no callback comes later.
                r.OnUpdate = self => EngineObject.Destroy(self.GameObject);
                h.Step(); h.Step();
            },
            "x.FixedUpdate x.Update x.LateUpdate x.OnDisable x.OnDestroy"
        },
        {
            "destroy immediate of a never-started component",
            h => { var r = new GameObject("y").AddComponent<Recorder>(); EngineObject.DestroyImmediate(r); h.Step(); },
            "y.Awake y.OnEnable y.OnDisable y.OnDestroy"
        },
        {
            "deactivate and reactivate: start runs once",
            h =>
            {
                var go = new GameObject("z"); go.AddComponent<Recorder>();
                h.Step(); Recorder.Journal.Clear();
                // The step taken while inactive must leave no entry, and the expected text has no
                // second Start or Awake after reactivation.
                go.SetActive(false); h.Step(); go.SetActive(true); h.Step();
            },
            "z.OnDisable z.OnEnable z.FixedUpdate z.Update z.LateUpdate"
        },
        {
            "enabled by an earlier update runs in the same pass",
            h =>
            {
                var a = new GameObject("a").AddComponent<Recorder>();
                var b = new GameObject("b").AddComponent<Recorder>();
                // The first step lets both components start, so that no b.Start appears in the
                // measured frame.
                h.Step(); b.Enabled = false; h.Step(); Recorder.Journal.Clear();
                // By the time a's update enables b, the fixed step of this frame is over. That is
                // why b gets Update and LateUpdate but no FixedUpdate.
                a.OnUpdate = r => { b.Enabled = true; r.OnUpdate = null; };
                h.Step();
            },
            "a.FixedUpdate a.Update b.OnEnable b.Update a.LateUpdate b.LateUpdate"
        },
        {
            "disabled by an earlier update is skipped in the same pass",
            h =>
            {
                var a = new GameObject("a").AddComponent<Recorder>();
                var b = new GameObject("b").AddComponent<Recorder>();
                h.Step(); h.Step(); Recorder.Journal.Clear();
                // Relies on a being created, and so updated, before b. OnDisable runs inside a's
                // update, and b then misses both Update and LateUpdate.
                a.OnUpdate = r => { b.Enabled = false; r.OnUpdate = null; };
                h.Step();
            },
            "a.FixedUpdate b.FixedUpdate a.Update b.OnDisable a.LateUpdate"
        },
        {
            "execution order then creation order",
            h =>
            {
                // Created in an order that differs from the expected one, so the early and late
                // recorders must be moved while n1 and n2 keep their creation order.
                new GameObject("n1").AddComponent<Recorder>();
                new GameObject("late").AddComponent<LateRecorder>();
                new GameObject("n2").AddComponent<Recorder>();
                new GameObject("early").AddComponent<EarlyRecorder>();
                // The dot in the suffix matters: "n1.FixedUpdate" and "n1.LateUpdate" end in
                // "Update" too, but not in ".Update".
                h.Step(); Recorder.Journal.RemoveAll(s => !s.EndsWith(".Update"));
            },
            "early.Update n1.Update n2.Update late.Update"
        },
    };

    /// <summary>
    /// The host is created before the scenario acts, so the journal is empty and the scenario's
    /// objects belong to this host.
    /// </summary>
    [Theory]
    [MemberData(nameof(Scenarios))]
    public void LifecycleOrder(string scenario, Action<HeadlessHost> act, string expected)
    {
        using var host = Host();
        act(host);
        Assert.True(expected == Recorder.Take(), $"{scenario}: expected \"{expected}\" but saw \"{string.Join(" ", Recorder.Journal)}\"");
    }

    /// <summary>
    /// Destroy only marks the object: IsDestroyed is still false right after the call and turns
    /// true at the end of the stepped frame, for the child and its component as well.
    /// </summary>
    [Fact]
    public void DestroyedObjectIsGoneAfterTheFrameAndChildrenGoWithIt()
    {
        using var host = Host();
        var parent = new GameObject("p");
        var child = new GameObject("c", parent.Transform);
        var comp = child.AddComponent<Recorder>();
        EngineObject.Destroy(parent);
        Assert.False(parent.IsDestroyed);
        host.Step();
        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.False(comp.IsAlive());
        Assert.Null(GameObject.Find("p"));
    }

    /// <summary>
    /// At 0.02 s a frame, the delay of 0.1 s is five frames. The checks are made after four (0.08
    /// s) and six (0.12 s), so rounding around the fifth cannot decide the result.
    /// </summary>
    [Fact]
    public void DelayedDestroyWaitsForScaledTime()
    {
        using var host = Host();
        var go = new GameObject("t");
        EngineObject.Destroy(go, 0.1f);
        host.RunFrames(4);
        Assert.False(go.IsDestroyed);
        host.RunFrames(2);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void ExceptionInUpdateIsLoggedAndOthersStillRun()
    {
        using var host = Host();
        var log = new LogCapture();
        var errors = log.Errors;
        using (log)
        {
            // Created before "good" so that its exception comes first in the update pass and could
            // stop the other one.
            var bad = new GameObject("bad").AddComponent<Recorder>();
            bad.OnUpdate = _ => throw new InvalidOperationException("boom");
            new GameObject("good").AddComponent<Recorder>();
            host.Step();
        }
        Assert.Contains("good.Update", Recorder.Journal);
        Assert.Contains(errors, e => e.Contains("boom") && e.Contains("bad"));
    }

    /// <summary>
    /// Passes itself as the type argument, which gives this test a singleton type of its own.
    /// </summary>
    sealed class Counter : Singleton<Counter> { }

    /// <summary>
    /// The second component stays alive but does not take over: once the first is destroyed,
    /// Instance is null.
    /// </summary>
    [Fact]
    public void SingletonIsTheFirstInstanceAndClearsOnDestroy()
    {
        using var host = Host();
        var first = new GameObject("a").AddComponent<Counter>();
        var second = new GameObject("b").AddComponent<Counter>();
        Assert.Same(first, Counter.Instance);
        Assert.True(first.IsInstance);
        Assert.False(second.IsInstance);
        EngineObject.DestroyImmediate(first.GameObject);
        Assert.Null(Counter.Instance);
    }
}
