/*
 * Carries calls from the module back into managed code as plain values and runs them on one
 * dedicated thread. A ReverseCall holds a callback id and up to three longs, and its signature
 * decides which of them are handles and which unmanaged function type the pointer is cast to.
 * ModuleWorker is a queue with a single consumer: Post adds a job, Run takes the jobs in order,
 * and Dispose closes the queue and waits a limited time for the rest.
 */
using System.Collections.Concurrent;

namespace Gainline.Platform.Native;

/// <summary>The reverse-call signatures, in the order setupDelegates receives their function pointers.</summary>
internal enum ReverseSignature
{
    V, B, I, P, II, IP, LL, PB, PI, PL, PP, IPI, PLL, PPP,
}

/// <summary>One call back into the managed side: a callback id and up to three values (handles and bools widened to long).</summary>
internal readonly record struct ReverseCall(ReverseSignature Signature, int Id, long A = 0, long B = 0, long C = 0)
{
    /// <summary>
    /// Must equal the number of ReverseSignature members. A new member also needs a case in Invoke
    /// and, if it carries a handle, in ForEachHandle.
    /// </summary>
    public const int SignatureCount = 14;

    /// <summary>The values of this call that are handles, which must stay alive until the callback has run.</summary>
    public void ForEachHandle(Action<nint> action)
    {
        // V, B, I, II and LL carry no handles and fall through. A handle may be 0, as in the
        // answer to a failed score table request, so the action must accept 0.
        switch (Signature)
        {
            case ReverseSignature.P or ReverseSignature.PB or ReverseSignature.PI or ReverseSignature.PL or ReverseSignature.PLL:
                action((nint)A);
                break;
            case ReverseSignature.IP or ReverseSignature.IPI:
                action((nint)B);
                break;
            case ReverseSignature.PP:
                action((nint)A);
                action((nint)B);
                break;
            case ReverseSignature.PPP:
                action((nint)A);
                action((nint)B);
                action((nint)C);
                break;
        }
    }

    /// <summary>Calls the function pointer of this call's signature.</summary>
    public unsafe void Invoke(nint fn)
    {
        int id = Id;
        // The pointer must be the one for this signature, because the cast alone fixes how the
        // arguments are passed. Bools travel as int 0 or 1, so PB with B = 5 passes 1.
        switch (Signature)
        {
            case ReverseSignature.V: ((delegate* unmanaged[Cdecl]<int, void>)fn)(id); break;
            case ReverseSignature.B: ((delegate* unmanaged[Cdecl]<int, int, void>)fn)(id, A != 0 ? 1 : 0); break;
            case ReverseSignature.I: ((delegate* unmanaged[Cdecl]<int, int, void>)fn)(id, (int)A); break;
            case ReverseSignature.P: ((delegate* unmanaged[Cdecl]<int, nint, void>)fn)(id, (nint)A); break;
            case ReverseSignature.II: ((delegate* unmanaged[Cdecl]<int, int, int, void>)fn)(id, (int)A, (int)B); break;
            case ReverseSignature.IP: ((delegate* unmanaged[Cdecl]<int, int, nint, void>)fn)(id, (int)A, (nint)B); break;
            case ReverseSignature.LL: ((delegate* unmanaged[Cdecl]<int, long, long, void>)fn)(id, A, B); break;
            case ReverseSignature.PB: ((delegate* unmanaged[Cdecl]<int, nint, int, void>)fn)(id, (nint)A, B != 0 ? 1 : 0); break;
            case ReverseSignature.PI: ((delegate* unmanaged[Cdecl]<int, nint, int, void>)fn)(id, (nint)A, (int)B); break;
            case ReverseSignature.PL: ((delegate* unmanaged[Cdecl]<int, nint, long, void>)fn)(id, (nint)A, B); break;
            case ReverseSignature.PP: ((delegate* unmanaged[Cdecl]<int, nint, nint, void>)fn)(id, (nint)A, (nint)B); break;
            case ReverseSignature.IPI: ((delegate* unmanaged[Cdecl]<int, int, nint, int, void>)fn)(id, (int)A, (nint)B, (int)C); break;
            case ReverseSignature.PLL: ((delegate* unmanaged[Cdecl]<int, nint, long, long, void>)fn)(id, (nint)A, B, C); break;
            case ReverseSignature.PPP: ((delegate* unmanaged[Cdecl]<int, nint, nint, nint, void>)fn)(id, (nint)A, (nint)B, (nint)C); break;
        }
    }
}

/// <summary>The module's own thread: every reverse call and module-side job runs here, in posting order.</summary>
internal sealed class ModuleWorker : IDisposable
{
    private readonly BlockingCollection<Action> _work = new();
    private readonly Thread _thread;

    public ModuleWorker()
    {
        _thread = new Thread(Run) { IsBackground = true, Name = "NimbaraNative worker" };
        _thread.Start();
    }

    public int ThreadId => _thread.ManagedThreadId;
    public bool IsCurrentThread => Thread.CurrentThread == _thread;

    /// <summary>
    /// False means the queue is closed and the job will not run.
    /// </summary>
    public bool Post(Action job)
    {
        try
        {
            _work.Add(job);
            return true;
        }
        catch (InvalidOperationException)
        {
            return false; // shutting down
        }
    }

    /// <summary>Waits until everything posted so far has run.</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        // On the worker itself the marker job would sit behind the running one, so the wait could
        // only time out.
        if (IsCurrentThread) return false;
        using var done = new ManualResetEventSlim();
        return Post(done.Set) && done.Wait(timeout);
    }

    private void Run()
    {
        // After CompleteAdding the loop still runs the jobs already queued, then ends.
        foreach (var job in _work.GetConsumingEnumerable())
        {
            try
            {
                job();
            }
            catch (Exception e)
            {
                // Caught for each job, so that one failure does not end the thread and strand the
                // jobs behind it.
                NativeModule.Debug(NativeModule.ErrorLevel.Error, $"Module worker job failed: {e}");
            }
        }
    }

    public void Dispose()
    {
        _work.CompleteAdding();
        // A thread cannot join itself, so a job that disposes the worker skips the wait.
        if (!IsCurrentThread) _thread.Join(TimeSpan.FromSeconds(5));
    }
}
