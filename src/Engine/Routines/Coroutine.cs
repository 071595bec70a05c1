using System.Collections;

namespace Gainline.Engine;

/// <summary>A running routine. Yield it from another routine to wait until it ends.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal Component? Owner;
    internal IEnumerator?[] Stack;
    internal int Depth;
    internal bool Done;
    internal WaitKind Wait;
    internal int YieldFrame;
    internal double ResumeAt;
    internal Func<bool>? Predicate;
    internal Coroutine? Target;
    internal AsyncOperation? Operation;
    // In the scheduler's list (a finished routine stays there until the pass that drops it).
    internal bool Listed;
    // Being stepped: a routine that starts anew from inside itself keeps its old handle's steps apart from the new.
    internal bool Stepping;

    internal Coroutine(Component? owner, IEnumerator? routine)
    {
        Owner = owner;
        if (routine == null) { Stack = Routines.NoStack; return; }
        Stack = Routines.RentStack();
        Stack[0] = routine;
        Depth = 1;
    }

    // As a new handle would be; the caller has checked that the routine is finished.
    internal void Restart(Component? owner, IEnumerator routine)
    {
        Owner = owner;
        Unclaimed = false;
        Stack = Routines.RentStack();
        Stack[0] = routine;
        Depth = 1;
        Done = false;
        Wait = default;
        YieldFrame = 0;
        ResumeAt = 0;
        Current = null;
    }

    internal static Coroutine CreateFinished() => new(null, null) { Done = true };

    // Made ahead and never started: the first component to restart it takes it.
    internal bool Unclaimed;

    /// <summary>A handle never started, made ahead of play for StartCoroutine(routine, reuse) to start later.</summary>
    public static Coroutine MakeAhead() => new(null, null) { Done = true, Unclaimed = true };

    public bool IsDone => Done;

    /// <summary>The last value the routine (or a nested one) yielded that was not a wait instruction.</summary>
    public object? Current { get; internal set; }

    internal override WaitKind Kind => WaitKind.Routine;
}

/// <summary>Runs routines at their resume points in the frame.</summary>
internal static class Routines
{
    // Room made at start for as many routines as a busy scene runs at once, so a new high of them makes nothing.
    const int kRoomAhead = 256;
    static readonly List<Coroutine> s_active = new(kRoomAhead);
    static int s_finished;
    // Set when a routine yields for the end of the frame or the fixed step: most frames none does, and their passes
    // need not walk every routine.
    static bool s_waitsEndOfFrame, s_waitsFixed;

    // A finished routine's stack goes to the next one started: it never leaves the scheduler, and nothing reads the
    // stack of a finished routine.
    internal static readonly IEnumerator?[] NoStack = [];
    static readonly Stack<IEnumerator?[]> s_spareStacks = MakeSpareStacks();
    const int kSpareStacks = 256;

    static Stack<IEnumerator?[]> MakeSpareStacks()
    {
        var spares = new Stack<IEnumerator?[]>(kSpareStacks);
        for (int i = 0; i < kRoomAhead; i++) spares.Push(new IEnumerator?[2]);
        return spares;
    }

    internal static IEnumerator?[] RentStack() => s_spareStacks.Count > 0 ? s_spareStacks.Pop() : new IEnumerator?[2];

    internal static int ActiveCount => s_active.Count - s_finished;

    internal static Coroutine Start(IEnumerator routine, Component? owner, Coroutine? reuse = null)
    {
        Coroutine co;
        if (reuse != null && reuse.Done && !reuse.Stepping && (reuse.Owner == owner || reuse.Unclaimed))
        {
            // Still listed: a finished stand-in takes its place, so a pass under way sees what it would have seen.
            if (reuse.Listed) s_active[ListedAt(reuse)] = s_stoodIn;
            reuse.Restart(owner, routine);
            co = reuse;
        }
        else co = new Coroutine(owner, routine);
        if (owner != null) owner._routineCount++;
        co.Listed = true;
        s_active.Add(co);
        Step(co);
        return co;
    }

    // By reference, as IndexOf would: without the default comparer it makes the first time it is asked.
    static int ListedAt(Coroutine co)
    {
        var list = s_active;
        for (int i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], co)) return i;
        }
        return -1;
    }

    // Holds a restarted handle's old place in the list until the list drops finished routines.
    static readonly Coroutine s_stoodIn = Coroutine.CreateFinished();

    internal static void Stop(Coroutine co) => Finish(co);

    internal static void StopAll(Component owner)
    {
        var list = s_active;
        for (int i = 0; i < list.Count && owner._routineCount > 0; i++)
        {
            var co = list[i];
            if (!co.Done && co.Owner == owner) Finish(co);
        }
    }

    static void Finish(Coroutine co)
    {
        if (co.Done) return;
        co.Done = true;
        for (int i = 0; i < co.Depth; i++) co.Stack[i] = null;
        co.Depth = 0;
        if (co.Stack.Length > 0 && s_spareStacks.Count < kSpareStacks) s_spareStacks.Push(co.Stack);
        co.Stack = NoStack;
        co.Predicate = null;
        co.Operation = null;
        co.Target = null;
        if (co.Owner != null) co.Owner._routineCount--;
        s_finished++;
        // Routines waiting on this one carry on now rather than a frame later.
        var list = s_active;
        for (int i = 0; i < list.Count; i++)
        {
            var w = list[i];
            if (!w.Done && w.Wait == WaitKind.Routine && w.Target == co)
            {
                w.Target = null;
                Step(w);
            }
        }
    }

    static void Step(Coroutine co)
    {
        bool outer = !co.Stepping;
        co.Stepping = true;
        StepOn(co);
        if (outer) co.Stepping = false;
    }

    static void StepOn(Coroutine co)
    {
        while (!co.Done)
        {
            var top = co.Stack[co.Depth - 1]!;
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e, co.Owner != null ? $"routine of {co.Owner.GetType().Name} on '{co.Owner.Name}'" : "routine");
                Finish(co);
                return;
            }
            if (co.Done) return;
            if (!moved)
            {
                co.Stack[--co.Depth] = null;
                if (co.Depth == 0) { Finish(co); return; }
                continue;
            }
            object? value = top.Current;
            if (value is IEnumerator nested)
            {
                if (co.Depth == co.Stack.Length) Array.Resize(ref co.Stack, co.Depth * 2);
                co.Stack[co.Depth++] = nested;
                continue;
            }
            co.YieldFrame = Time.FrameCount;
            co.Wait = WaitKind.Frame;
            if (value is YieldInstruction yi)
            {
                switch (yi.Kind)
                {
                    case WaitKind.Seconds:
                        co.Wait = WaitKind.Seconds;
                        co.ResumeAt = Time.ElapsedPrecise + ((WaitForSeconds)yi).Seconds;
                        break;
                    case WaitKind.Realtime:
                        co.Wait = WaitKind.Realtime;
                        co.ResumeAt = Time.UnscaledElapsedPrecise + ((WaitForSecondsRealtime)yi).Seconds;
                        break;
                    case WaitKind.Until:
                        co.Wait = WaitKind.Until;
                        co.Predicate = ((WaitUntil)yi).Predicate;
                        break;
                    case WaitKind.While:
                        co.Wait = WaitKind.While;
                        co.Predicate = ((WaitWhile)yi).Predicate;
                        break;
                    case WaitKind.EndOfFrame:
                        co.Wait = WaitKind.EndOfFrame;
                        s_waitsEndOfFrame = true;
                        break;
                    case WaitKind.FixedUpdate:
                        co.Wait = WaitKind.FixedUpdate;
                        s_waitsFixed = true;
                        break;
                    case WaitKind.Routine:
                        var target = (Coroutine)yi;
                        if (target == co) { Log.Error("A routine cannot wait for itself; it waits one frame instead."); break; }
                        if (!target.Done) { co.Wait = WaitKind.Routine; co.Target = target; }
                        break;
                    case WaitKind.Operation:
                        co.Wait = WaitKind.Operation;
                        co.Operation = (AsyncOperation)yi;
                        break;
                }
            }
            else if (value != null)
            {
                co.Current = value;
            }
            return;
        }
    }

    /// <summary>The pass after Update: next-frame, timed, conditional and operation waits.</summary>
    internal static void RunMain()
    {
        var list = s_active;
        int n = list.Count;
        if (n == 0) return;
        int frame = Time.FrameCount;
        double now = Time.ElapsedPrecise, real = Time.UnscaledElapsedPrecise;
        for (int i = 0; i < n; i++)
        {
            var co = list[i];
            if (co.Done) continue;
            bool resume;
            switch (co.Wait)
            {
                case WaitKind.Frame: resume = frame > co.YieldFrame; break;
                case WaitKind.Seconds: resume = frame > co.YieldFrame && now >= co.ResumeAt; break;
                case WaitKind.Realtime: resume = frame > co.YieldFrame && real >= co.ResumeAt; break;
                case WaitKind.Until: resume = frame > co.YieldFrame && Check(co, true); break;
                case WaitKind.While: resume = frame > co.YieldFrame && Check(co, false); break;
                case WaitKind.Operation: resume = co.Operation!.IsDone; break;
                case WaitKind.Routine: resume = co.Target == null || co.Target.Done; break;
                default: resume = false; break;
            }
            if (resume && !co.Done) Step(co);
        }
        Compact();
    }

    static bool Check(Coroutine co, bool wanted)
    {
        try { return co.Predicate!() == wanted; }
        catch (Exception e)
        {
            Log.Exception(e, "routine wait condition");
            Finish(co);
            return false;
        }
    }

    internal static void RunEndOfFrame()
    {
        if (!s_waitsEndOfFrame) { Compact(); return; }
        // Whatever yields for it again, in this pass or after, sets it again.
        s_waitsEndOfFrame = false;
        RunKind(WaitKind.EndOfFrame);
    }

    internal static void RunFixed()
    {
        if (!s_waitsFixed) { Compact(); return; }
        s_waitsFixed = false;
        RunKind(WaitKind.FixedUpdate);
    }

    static void RunKind(WaitKind kind)
    {
        var list = s_active;
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var co = list[i];
            if (!co.Done && co.Wait == kind) Step(co);
        }
        Compact();
    }

    static void Compact()
    {
        if (s_finished == 0) return;
        s_active.RemoveAll(static c =>
        {
            if (!c.Done) return false;
            c.Listed = false;
            return true;
        });
        s_finished = 0;
    }

    /// <summary>Routines not owned by a component (engine work such as scene loads).</summary>
    internal static Coroutine StartUnowned(IEnumerator routine) => Start(routine, null);

    internal static void Reset()
    {
        for (int i = 0; i < s_active.Count; i++) { s_active[i].Done = true; s_active[i].Listed = false; }
        s_active.Clear();
        s_finished = 0;
    }
}
