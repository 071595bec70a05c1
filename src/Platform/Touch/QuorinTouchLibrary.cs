using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Gainline.Engine;

namespace Gainline.Platform.Touch;

/// <summary>
/// Stand-in for the native touch library "quorintouch-lib": its three C entry points over the window's mouse (pointer 0)
/// and touch points (pointer = the window's id + 1). Each call of the update entry reads the window and reports every
/// change since the previous call as one record, stamped in milliseconds on one monotonic clock that starts at set-up.
/// The record block is the library's memory: valid until the next call, never freed by the caller.
/// </summary>
public static unsafe class QuorinTouchLibrary
{
    public const int kTouchCancel = 1, kTouchDown = 2, kTouchMove = 3, kTouchUp = 5;

    /// <summary>The library's 24-byte record.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct TouchRecord
    {
        public long Time;
        public int PointerID;
        public int Phase;
        public float X;
        public float Y;
    }

    static readonly object s_lock = new();
    static readonly Dictionary<int, Vector2> s_down = new();
    static readonly List<int> s_gone = new();
    static readonly HashSet<int> s_seen = new();
    static TouchRecord* s_block;
    static int s_capacity, s_count;
    static long s_start;
    static bool s_setUp, s_enabled;

    /// <summary>Hands the entry points to the engine's table, where the game's touch reader finds them.</summary>
    public static void Bind() => NativeTouchLibrary.Bind(&QuorinTouch_Setup, &QuorinTouch_SetEnable, &QuorinTouch_GetTouchUpdates);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int QuorinTouch_Setup()
    {
        lock (s_lock)
        {
            s_start = Stopwatch.GetTimestamp();
            s_down.Clear();
            s_setUp = true;
            s_enabled = true;
            return 0;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void QuorinTouch_SetEnable(int enable)
    {
        lock (s_lock)
        {
            s_enabled = enable != 0;
            // Fingers held while switched off are reported as new when it comes back.
            if (!s_enabled) s_down.Clear();
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void* QuorinTouch_GetTouchUpdates(uint* count)
    {
        lock (s_lock)
        {
            s_count = 0;
            try
            {
                if (s_setUp && s_enabled) Sample(Input.Source);
            }
            catch (Exception e)
            {
                // Nothing may unwind into native callers; the frame's changes are lost instead.
                Log.Exception(e, "quorintouch-lib");
                s_count = 0;
            }
            *count = (uint)s_count;
            return s_count == 0 ? null : s_block;
        }
    }

    static void Sample(IInputSource source)
    {
        long now = (long)Stopwatch.GetElapsedTime(s_start).TotalMilliseconds;
        s_seen.Clear();
        if (!source.HasFocus)
        {
            // The window let go of every finger: they are cancelled where they were.
            foreach (var (id, at) in s_down) Add(now, id, kTouchCancel, at);
            s_down.Clear();
            return;
        }
        if (source.IsMouseButtonDown(0)) Point(now, 0, source.MousePosition);
        for (int i = 0; i < source.TouchPointCount; i++)
        {
            var p = source.GetTouchPoint(i);
            if (p.Id >= 0 && p.Id < int.MaxValue) Point(now, p.Id + 1, p.Position);
        }
        s_gone.Clear();
        foreach (var id in s_down.Keys) if (!s_seen.Contains(id)) s_gone.Add(id);
        foreach (var id in s_gone)
        {
            Add(now, id, kTouchUp, s_down[id]);
            s_down.Remove(id);
        }
    }

    static void Point(long now, int id, Vector2 at)
    {
        if (!s_seen.Add(id)) return;
        if (!s_down.TryGetValue(id, out var last)) Add(now, id, kTouchDown, at);
        else if (last != at) Add(now, id, kTouchMove, at);
        else return;
        s_down[id] = at;
    }

    static void Add(long now, int id, int phase, Vector2 at)
    {
        if (s_count == s_capacity)
        {
            int grown = Math.Max(16, s_capacity * 2);
            s_block = (TouchRecord*)NativeMemory.Realloc(s_block, (nuint)(grown * sizeof(TouchRecord)));
            s_capacity = grown;
        }
        s_block[s_count++] = new TouchRecord { Time = now, PointerID = id, Phase = phase, X = at.X, Y = at.Y };
    }
}
