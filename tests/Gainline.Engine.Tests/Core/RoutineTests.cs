/*
 * Checks how coroutines start, wait, nest, stop and have their handles reused. A test makes a
 * HeadlessHost first, starts routines on a small Runner component, then steps frames and compares
 * a log or frame numbers. StartCoroutine runs the body at once up to its first yield, so entries
 * can appear before any frame is run. Later resumptions come only from the host's frames, which
 * makes the expected order and counts exact.
 */
using System.Collections;

namespace Gainline.Engine.Tests.Core;

public class RoutineTests
{
    sealed class Runner : Component { }

    static Runner NewRunner() => new GameObject("runner").AddComponent<Runner>();

    [Theory]
    // time scale, yield, frames of 0.1 s after which it has resumed (or -1 for never within 40)
    [InlineData(1f, "seconds", 5)]
    [InlineData(0.5f, "seconds", 10)]
    [InlineData(0f, "seconds", -1)]
    [InlineData(0f, "realtime", 5)]
    [InlineData(0.5f, "realtime", 5)]
    public void TimedWaitsFollowTheirClock(float timeScale, string kind, int expectedFrame)
    {
        // With 0.1 s frames, a 0.5 s wait takes 5 frames. At scale 0.5 the scaled clock gains 0.05
        // s a frame, so it takes 10, and at scale 0 it never ends. The realtime wait ignores the
        // scale and stays at 5.
        using var host = new HeadlessHost(frameStep: 0.1f);
        Time.TimeScale = timeScale;
        int resumedAt = -1;
        IEnumerator Wait()
        {
            yield return kind == "seconds" ? new WaitForSeconds(0.5f) : new WaitForSecondsRealtime(0.5f);
            resumedAt = Time.FrameCount;
        }
        NewRunner().StartCoroutine(Wait());
        host.RunFrames(40);
        Assert.Equal(expectedFrame, resumedAt);
    }

    [Fact]
    public void ARoutineThatStopsItselfAndStartsANestedOneLeavesBothWhole()
    {
        // A finished routine's stack is handed to the next one started, here while the first is still inside its step.
        using var host = new HeadlessHost();
        var runner = NewRunner();
        var log = new List<string>();
        Coroutine? self = null;
        IEnumerator Inner()
        {
            log.Add("inner");
            yield return null;
            log.Add("inner done");
        }
        IEnumerator Outer()
        {
            yield return Inner();
            log.Add("outer done");
        }
        IEnumerator First()
        {
            yield return null;
            // Stopping itself doesn't cut the current step short: First runs on to its next yield
            // and is then never resumed. Outer starts inside that step and reaches Inner's first
            // yield at once, which is why "inner" is logged before "first after stop".
            runner.StopCoroutine(self!);
            runner.StartCoroutine(Outer());
            log.Add("first after stop");
            yield return null;
            log.Add("first never");
        }
        self = runner.StartCoroutine(First());
        host.RunFrames(4);
        Assert.Equal(new[] { "inner", "first after stop", "inner done", "outer done" }, log);
        Assert.True(self.IsDone);
    }

    /// <summary>
    /// Yields before it logs, so starting it adds nothing to the log and the first entry comes when
    /// it is next resumed.
    /// </summary>
    static IEnumerator Ticks(List<string> log, string name)
    {
        while (true)
        {
            yield return null;
            log.Add(name);
        }
    }

    [Fact]
    public void ARestartedHandleRunsWhereANewOneWould()
    {
        using var host = new HeadlessHost();
        var runner = NewRunner();
        var log = new List<string>();
        Coroutine? a = null, restarted = null;
        IEnumerator Restarter()
        {
            yield return null;
            // Inside the pass, with the old handle still listed ahead of b.
            runner.StopCoroutine(a!);
            // Passing the old handle asks for it to be reused, so code that holds a keeps a valid
            // reference to the new routine.
            restarted = runner.StartCoroutine(Ticks(log, "a2"), a);
            log.Add("restart");
        }
        runner.StartCoroutine(Restarter());
        a = runner.StartCoroutine(Ticks(log, "a"));
        runner.StartCoroutine(Ticks(log, "b"));
        // Frame 1 logs "restart" and "b", for a2 has only reached its first yield. Frames 2 and 3
        // each log "b" then "a2".
        host.RunFrames(3);
        Assert.Same(a, restarted);
        Assert.False(a.IsDone);
        // The old routine never resumes; the restarted one comes after b, as a new one would.
        Assert.Equal(new[] { "restart", "b", "b", "a2", "b", "a2" }, log);

        // Between frames, once the scheduler has dropped it.
        runner.StopCoroutine(a);
        host.RunFrames(1);
        log.Clear();
        Assert.Same(a, runner.StartCoroutine(Ticks(log, "a3"), a));
        host.RunFrames(1);
        Assert.Equal(new[] { "b", "a3" }, log);

        // Made ahead: the first to start it takes it, and it is that component's from then on.
        var ahead = Coroutine.MakeAhead();
        Assert.True(ahead.IsDone);
        Assert.Same(ahead, runner.StartCoroutine(Ticks(log, "ahead"), ahead));
        runner.StopCoroutine(ahead);
        // Although ahead is done again, it now belongs to runner, so another component is given a
        // fresh handle.
        Assert.NotSame(ahead, NewRunner().StartCoroutine(Ticks(log, "other"), ahead));
        Assert.Same(ahead, runner.StartCoroutine(Ticks(log, "ahead again"), ahead));
    }

    [Fact]
    public void AHandleStillRunningOrAnotherComponentsOrInItsOwnStepIsNotRestarted()
    {
        using var host = new HeadlessHost();
        var runner = NewRunner();
        var log = new List<string>();
        var running = runner.StartCoroutine(Ticks(log, "running"));
        // Reusing a handle whose routine is still going would lose that routine, so a new handle
        // is returned and "running" keeps ticking.
        Assert.NotSame(running, runner.StartCoroutine(Ticks(log, "x"), running));
        var stopped = runner.StartCoroutine(Ticks(log, "stopped"));
        runner.StopCoroutine(stopped);
        Assert.NotSame(stopped, NewRunner().StartCoroutine(Ticks(log, "y"), stopped));

        Coroutine? self = null, next = null;
        IEnumerator StopsAndStartsAgain()
        {
            yield return null;
            runner.StopCoroutine(self!);
            // self is stopped but its step is still on the call stack, so its handle can't be
            // taken over yet and next gets its own.
            next = runner.StartCoroutine(Ticks(log, "next"), self);
            log.Add("after");
            yield return null;
            log.Add("never");
        }
        self = runner.StartCoroutine(StopsAndStartsAgain());
        // The first frame performs the stop and the new start. The log is then cleared, so the
        // checks below see only what still ticks afterwards.
        host.RunFrames(1);
        log.Clear();
        host.RunFrames(2);
        Assert.NotSame(self, next);
        Assert.True(self.IsDone);
        Assert.Contains("next", log);
        Assert.Contains("running", log);
        Assert.DoesNotContain("never", log);
        Assert.DoesNotContain("stopped", log);
    }

    [Fact]
    public void YieldNullResumesNextFrameAfterUpdate()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        IEnumerator R()
        {
            log.Add($"start {Time.FrameCount}");
            yield return null;
            log.Add($"resume {Time.FrameCount}");
            // The end-of-frame wait resumes within the same frame, so both entries carry frame 1.
            yield return WaitForEndOfFrame.Instance;
            log.Add($"end {Time.FrameCount}");
        }
        NewRunner().StartCoroutine(R());
        host.RunFrames(3);
        Assert.Equal(new[] { "start 0", "resume 1", "end 1" }, log);
    }

    [Fact]
    public void NestedRoutinesRunToCompletionAndPassValuesUp()
    {
        using var host = new HeadlessHost();
        object? got = null;
        bool childDone = false;
        IEnumerator Inner() { yield return null; yield return "result"; }
        IEnumerator Child() { yield return null; yield return null; childDone = true; }
        IEnumerator Outer(Component owner)
        {
            var inner = Inner();
            // Yielding an enumerator runs it as part of this routine, and its last yielded value
            // can be read from Current afterwards. The child below is a separate coroutine that is
            // only waited on through its handle.
            yield return inner;
            got = inner.Current;
            var child = owner.StartCoroutine(Child());
            yield return child;
            Assert.True(childDone);
        }
        var runner = NewRunner();
        var outer = runner.StartCoroutine(Outer(runner));
        host.RunFrames(10);
        Assert.Equal("result", got);
        Assert.True(outer.IsDone);
        // Outer yields no plain value of its own, so this is Inner's "result" passed up, and it
        // outlasts the wait on the child.
        Assert.Equal("result", outer.Current);
    }

    [Fact]
    public void WaitUntilAndWhileCheckEachFrame()
    {
        using var host = new HeadlessHost();
        int counter = 0, untilAt = -1, whileAt = -1;
        IEnumerator U() { yield return new WaitUntil(() => counter >= 3); untilAt = Time.FrameCount; }
        IEnumerator W() { yield return new WaitWhile(() => counter < 5); whileAt = Time.FrameCount; }
        var r = NewRunner();
        r.StartCoroutine(U());
        r.StartCoroutine(W());
        // The hook adds 1 in each frame's Update, and the conditions are checked after it. The
        // counter is therefore 3 in frame 3 and 5 in frame 5, and the routines resume in those
        // same frames.
        EngineLoop.AddHook(FramePhase.Update, _ => counter++);
        host.RunFrames(10);
        Assert.Equal(3, untilAt);
        Assert.Equal(5, whileAt);
    }

    [Fact]
    public void RoutinesStopWithTheirComponent()
    {
        using var host = new HeadlessHost();
        int ticks = 0;
        IEnumerator Tick() { while (true) { ticks++; yield return null; } }
        var a = NewRunner();
        var b = NewRunner();
        var c = NewRunner();
        var ra = a.StartCoroutine(Tick());
        b.StartCoroutine(Tick());
        c.StartCoroutine(Tick());
        host.Step();
        // Three ticks come from the starts themselves and three from the first frame.
        Assert.Equal(6, ticks);
        // Disabling the component and deactivating its object stop routines at once, whereas
        // Destroy waits for the end of the frame. Only c ticks again, taking the count from 6 to
        // 7.
        a.Enabled = false;
        b.GameObject.SetActive(false);
        EngineObject.Destroy(c);
        host.Step();
        Assert.Equal(7, ticks); // c ran its last tick before the end-of-frame destroy
        host.RunFrames(3);
        Assert.Equal(7, ticks);
        Assert.True(ra.IsDone);
    }

    [Fact]
    public void WaitForFixedUpdateResumesAfterEachFixedStep()
    {
        // A 0.04 s frame holds two fixed steps here, so the pair "physics", "fixed" is logged
        // twice in one host step.
        using var host = new HeadlessHost(frameStep: 0.04f);
        var log = new List<string>();
        EngineLoop.AddHook(FramePhase.Physics, _ => log.Add("physics"));
        IEnumerator R() { while (true) { yield return WaitForFixedUpdate.Instance; log.Add("fixed"); } }
        NewRunner().StartCoroutine(R());
        host.Step();
        Assert.Equal(new[] { "physics", "fixed", "physics", "fixed" }, log);
    }

    [Fact]
    public void StartingOnAnInactiveObjectIsRefused()
    {
        using var host = new HeadlessHost();
        var r = NewRunner();
        r.GameObject.SetActive(false);
        // A refused start still returns a handle rather than null, and that handle is already
        // done.
        var co = r.StartCoroutine(Enumerable.Empty<object>().GetEnumerator());
        Assert.True(co.IsDone);
    }
}
