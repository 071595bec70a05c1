using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Gainline.Engine;

namespace QuorinTouch;

/// <summary>One touch change, laid out exactly as the native library writes it (24 bytes).</summary>
[StructLayout(LayoutKind.Sequential)]
public struct TouchUpdate
{
    /// <summary>Milliseconds on the source's own clock.</summary>
    public long Time;
    public int PointerID;
    public int Phase;
    /// <summary>Screen pixels from the lower-left corner.</summary>
    public float X;
    public float Y;
}

/// <summary>
/// Every touch change of the match controls: from the native touch library, which stamps each change with its own
/// milliseconds, or (the legacy source) from the engine's touches of the frame. Polling appends to the list; the reader
/// walks the records and clears them.
/// </summary>
public static unsafe class TouchManager
{
    public const string kNativeDLL = "quorintouch-lib";

    public const int kTouchInvalid = 0;
    public const int kTouchCancel = 1;
    public const int kTouchDown = 2;
    public const int kTouchMove = 3;
    public const int kTouchStationary = 4;
    public const int kTouchUp = 5;

    /// <summary>Records taken from the library in one poll at most; it is not trusted to bound its own count.</summary>
    public const int kMaximumUpdatesPerPoll = 1024;

    /// <summary>The set-up error reported when no library is bound.</summary>
    public const int kLibraryMissing = -1;

    public static readonly int kTouchUpdateSize = Unsafe.SizeOf<TouchUpdate>();

    private static List<TouchUpdate> s_touchUpdates = new(256);
    private static int s_touchUpdateCount;
    private static bool s_useLegacyTouch;
    private static bool s_enabled = true;
    private static bool s_overflowLogged, s_malformedLogged;

    static TouchManager() => SetUp();

    /// <summary>Sets the manager up again, as on first use (tests bind and unbind the library around it).</summary>
    internal static void SetUp()
    {
        s_touchUpdates = new List<TouchUpdate>(256);
        s_touchUpdateCount = 0;
        s_useLegacyTouch = false;
        s_enabled = true;
        s_overflowLogged = s_malformedLogged = false;
        int result = NativeTouchLibrary.IsBound ? NativeTouchLibrary.Setup() : kLibraryMissing;
        if (result != 0)
        {
            Log.Warning($"Failed to configure QuorinTouch; returned error {result}.");
            s_useLegacyTouch = true;
        }
    }

    public static bool UseLegacyTouch
    {
        get => s_useLegacyTouch;
        set
        {
            s_useLegacyTouch = value;
            SendEnable();
        }
    }

    public static bool Enabled
    {
        get => s_enabled;
        set
        {
            s_enabled = value;
            SendEnable();
        }
    }

    private static void SendEnable() => NativeTouchLibrary.SetEnable(s_enabled && !s_useLegacyTouch ? 1 : 0);

    public static int TouchUpdateCount => s_touchUpdateCount;

    /// <summary>Copies the record at <paramref name="touchIndex"/>; an index at or past the list's length is refused.</summary>
    public static void GetTouchUpdate(int touchIndex, out TouchUpdate touchUpdate) => touchUpdate = s_touchUpdates[touchIndex];

    public static void Clear() => s_touchUpdateCount = 0;

    /// <summary>Appends this frame's changes behind the records not yet cleared.</summary>
    public static void PollForTouches()
    {
        if (!s_enabled) return;
        if (s_useLegacyTouch) PollLegacy();
        else PollNative();
    }

    private static void PollNative()
    {
        uint reported = 0;
        var block = (byte*)NativeTouchLibrary.GetTouchUpdates(&reported);
        if (block == null || reported == 0) return;
        int n = (int)Math.Min(reported, (uint)kMaximumUpdatesPerPoll);
        if (reported > kMaximumUpdatesPerPoll && !s_overflowLogged)
        {
            s_overflowLogged = true;
            Log.Warning($"QuorinTouch handed over {reported} touch updates in one poll; only the first {kMaximumUpdatesPerPoll} are read.");
        }
        Lengthen(s_touchUpdateCount + n);
        for (int i = 0; i < n; i++)
            s_touchUpdates[s_touchUpdateCount + i] = Checked(Unsafe.ReadUnaligned<TouchUpdate>(block + (long)i * kTouchUpdateSize));
        s_touchUpdateCount += n;
    }

    // A phase the table does not know, or a position that is not a number, ends the touch off screen.
    private static TouchUpdate Checked(TouchUpdate update)
    {
        if (update.Phase is >= kTouchInvalid and <= kTouchUp && float.IsFinite(update.X) && float.IsFinite(update.Y)) return update;
        if (!s_malformedLogged)
        {
            s_malformedLogged = true;
            Log.Warning($"QuorinTouch sent a touch update with phase {update.Phase} at ({update.X}, {update.Y}); it is read as an invalid touch.");
        }
        return update with { Phase = kTouchInvalid, X = -1, Y = -1 };
    }

    private static void PollLegacy()
    {
        int n = Input.TouchCount;
        if (n == 0) return;
        Lengthen(s_touchUpdateCount + n);
        long time = (long)((double)Time.RealtimeSinceStartup * 1000.0);
        for (int i = 0; i < n; i++)
        {
            var touch = Input.GetTouch(i);
            s_touchUpdates[s_touchUpdateCount + i] = new TouchUpdate
            {
                Time = time,
                PointerID = touch.FingerId,
                Phase = LegacyPhase(touch.Phase),
                X = touch.Position.X,
                Y = touch.Position.Y,
            };
        }
        s_touchUpdateCount += n;
    }

    private static int LegacyPhase(TouchPhase phase) => phase switch
    {
        TouchPhase.Began => kTouchDown,
        TouchPhase.Moved => kTouchMove,
        TouchPhase.Stationary => kTouchStationary,
        TouchPhase.Ended => kTouchUp,
        TouchPhase.Canceled => kTouchCancel,
        _ => kTouchInvalid,
    };

    // The list only grows, to the most records held at once; entries are overwritten after that.
    private static void Lengthen(int length)
    {
        while (s_touchUpdates.Count < length) s_touchUpdates.Add(default);
    }
}
