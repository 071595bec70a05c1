/*
 * Tests how TouchManager gathers touch records from a native library or, failing that, from the
 * engine's own touches. A test binds a library, calls SetUp, supplies records or input, polls, and
 * reads the accumulated updates back through Polled. The scripted library is a set of unmanaged
 * callbacks that answer from static fields, which BindFake and Deliver fill. LevelLog collects the
 * warnings raised along the way. Reader and library are static too, so Dispose must return them to
 * the unbound state between tests.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Gainline.Engine;
using Gainline.Platform.Touch;
using QuorinTouch;

namespace Gainline.Game.Tests.Controls;

/// <summary>Log lines of one level, from construction to disposal.</summary>
public sealed class LevelLog : IDisposable
{
    private readonly LogLevel _level;
    public List<string> Lines { get; } = new();

    /// <summary>
    /// Subscribes to a static event, so an instance that is not disposed would go on collecting
    /// lines from later tests.
    /// </summary>
    public LevelLog(LogLevel level)
    {
        _level = level;
        Log.Message += OnMessage;
    }

    private void OnMessage(LogLevel level, string text)
    {
        // Keeps only the chosen level, and locks because a message may be logged from another
        // thread.
        if (level == _level) lock (Lines) Lines.Add(text);
    }

    public void Dispose() => Log.Message -= OnMessage;
}

/// <summary>
/// The touch reader over a scripted library (records, counts and set-up results chosen by each test), over the
/// platform's stand-in library and over the engine's touches. Every test leaves the reader unbound and set up again.
/// </summary>
public sealed unsafe class TouchManagerTests : IDisposable
{
    /// <summary>
    /// Unmanaged callbacks must be static methods and cannot see the test instance, so what they
    /// answer is held in static fields that outlive a test until Dispose clears them.
    /// </summary>
    private static TouchUpdate* s_block;
    private static uint s_reported;
    private static bool s_nullBlock;
    private static int s_setupResult;
    private static readonly List<int> s_enables = new();

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int FakeSetup() => s_setupResult;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void FakeSetEnable(int enable) => s_enables.Add(enable);

    /// <summary>
    /// Answers from the current script without using it up, so polling twice without a new Deliver
    /// reports the same records twice.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void* FakeGetTouchUpdates(uint* count)
    {
        *count = s_reported;
        return s_nullBlock ? null : s_block;
    }

    private readonly HeadlessHost _host = new();

    public void Dispose()
    {
        // Unbinding comes before the block is freed, so the reader no longer has a library that
        // would hand it freed memory. SetUp then runs with nothing bound, and the recorded enables
        // are cleared last so that no call made here carries over.
        NativeTouchLibrary.Unbind();
        TouchManager.SetUp();
        NativeMemory.Free(s_block);
        s_block = null;
        s_reported = 0;
        s_nullBlock = false;
        s_setupResult = 0;
        s_enables.Clear();
        _host.Dispose();
    }

    private static void BindFake(int setupResult = 0)
    {
        // The result must be in place before SetUp, which calls FakeSetup and acts on what it
        // returns.
        s_setupResult = setupResult;
        NativeTouchLibrary.Bind(&FakeSetup, &FakeSetEnable, &FakeGetTouchUpdates);
        TouchManager.SetUp();
    }

    private static void Deliver(params TouchUpdate[] records) => Deliver(records, (uint)records.Length);

    /// <summary>
    /// Replaces the block behind the fake library with a native copy, because the garbage collector
    /// could move a managed array while the reader holds its pointer. The first call frees null,
    /// which does nothing.
    /// </summary>
    private static void Deliver(TouchUpdate[] records, uint reported)
    {
        NativeMemory.Free(s_block);
        // Allocates room for at least one record, so delivering none still gives a block, with a
        // count of 0.
        s_block = (TouchUpdate*)NativeMemory.Alloc((nuint)Math.Max(1, records.Length), (nuint)sizeof(TouchUpdate));
        for (int i = 0; i < records.Length; i++) s_block[i] = records[i];
        s_reported = reported;
    }

    private static TouchUpdate Record(long time, int pointer, int phase, float x = 10, float y = 20) =>
        new() { Time = time, PointerID = pointer, Phase = phase, X = x, Y = y };

    /// <summary>
    /// Copies the updates without clearing them, so the list covers all polls since the last Clear.
    /// </summary>
    private static List<TouchUpdate> Polled()
    {
        var list = new List<TouchUpdate>();
        for (int i = 0; i < TouchManager.TouchUpdateCount; i++)
        {
            TouchManager.GetTouchUpdate(i, out var t);
            list.Add(t);
        }
        return list;
    }

    /// <summary>
    /// The reader and the library share this memory layout: X at byte 16 leaves 8 bytes for two
    /// floats, 24 in total. A changed field would make records be read from the wrong place.
    /// </summary>
    [Fact]
    public void The_record_is_the_library_s_24_bytes()
    {
        Assert.Equal(24, TouchManager.kTouchUpdateSize);
        Assert.Equal(24, sizeof(QuorinTouchLibrary.TouchRecord));
        Assert.Equal(16, (int)Marshal.OffsetOf<TouchUpdate>(nameof(TouchUpdate.X)));
    }

    [Fact]
    public void A_down_and_up_within_one_frame_arrive_in_order_with_the_library_s_times_and_polls_append()
    {
        BindFake();
        Deliver(Record(100, 3, TouchManager.kTouchDown), Record(108, 3, TouchManager.kTouchUp));
        TouchManager.PollForTouches();
        Deliver(Record(120, 4, TouchManager.kTouchDown));
        TouchManager.PollForTouches();
        // The literals pin the phase numbers: 2 is down and 5 is up. The third record comes from
        // the second poll and is appended after the first two.
        Assert.Equal([(100L, 3, 2), (108L, 3, 5), (120L, 4, 2)], Polled().Select(t => (t.Time, t.PointerID, t.Phase)));

        TouchManager.Clear();
        Assert.Equal(0, TouchManager.TouchUpdateCount);
        TouchManager.Enabled = false;
        // The fake still offers its last record, so a count of 0 shows that a disabled reader
        // takes nothing.
        TouchManager.PollForTouches();
        Assert.Equal(0, TouchManager.TouchUpdateCount);
    }

    /// <summary>
    /// Each poll takes at most 1024 records, so 2000 offered twice give 2048 updates but a single
    /// warning. A null block yields nothing even though the count says 5.
    /// </summary>
    [Theory]
    [InlineData(2000, false, 1024, true)]
    [InlineData(5, true, 0, false)]
    [InlineData(0, false, 0, false)]
    public void The_library_s_count_is_not_trusted(int records, bool nullBlock, int expected, bool warned)
    {
        using var warnings = new LevelLog(LogLevel.Warning);
        BindFake();
        Deliver(Enumerable.Range(0, records).Select(i => Record(i, 1, TouchManager.kTouchMove)).ToArray());
        s_nullBlock = nullBlock;
        TouchManager.PollForTouches();
        TouchManager.PollForTouches();
        Assert.Equal(expected * 2, TouchManager.TouchUpdateCount);
        Assert.Equal(warned ? 1 : 0, warnings.Lines.Count(l => l.Contains("only the first 1024")));
    }

    [Fact]
    public void A_record_with_an_unknown_phase_or_no_position_ends_its_touch_off_screen()
    {
        BindFake();
        // Phase 9 and the NaN position both come back as phase 0 at x -1, while the valid move
        // beside them keeps its phase 3 and x 10.
        Deliver(Record(1, 1, 9), Record(2, 2, TouchManager.kTouchMove, float.NaN), Record(3, 3, TouchManager.kTouchMove));
        TouchManager.PollForTouches();
        Assert.Equal([(0, -1f), (0, -1f), (3, 10f)], Polled().Select(t => (t.Phase, t.X)));
    }

    /// <summary>
    /// Covers a set-up that returns error 7 and no bound library at all, which reports
    /// kLibraryMissing. Both must fall back to legacy touch.
    /// </summary>
    [Theory]
    [InlineData(true, 7)]
    [InlineData(false, TouchManager.kLibraryMissing)]
    public void A_failed_or_missing_library_is_warned_about_and_the_engine_s_touches_are_read(bool bound, int error)
    {
        using var warnings = new LevelLog(LogLevel.Warning);
        if (bound) BindFake(setupResult: 7);
        else TouchManager.SetUp();
        Assert.Contains($"Failed to configure QuorinTouch; returned error {error}.", warnings.Lines);
        Assert.True(TouchManager.UseLegacyTouch);
    }

    [Fact]
    public void Switching_source_or_enable_tells_the_library_at_once()
    {
        BindFake();
        TouchManager.UseLegacyTouch = true;
        TouchManager.UseLegacyTouch = false;
        TouchManager.Enabled = false;
        TouchManager.Enabled = true;
        // Legacy on, legacy off, disabled, enabled: one call for each change, and none from the
        // set-up itself.
        Assert.Equal([0, 1, 0, 1], s_enables);
    }

    [Fact]
    public void A_legacy_touch_is_stamped_with_the_engine_s_real_time_in_whole_milliseconds()
    {
        // A step of 12.3456 seconds puts the frames at 12345.6, 24691.2 and 37036.8 ms, and the
        // fraction is cut off, not rounded. The engine's finger 5 is reported as pointer 6.
        using var host = new HeadlessHost(frameStep: 12.3456f);
        TouchManager.UseLegacyTouch = true;
        host.Input.TouchDown(5, new Vector2(30, 40));
        host.Step();
        TouchManager.PollForTouches();
        host.Input.TouchMove(5, new Vector2(31, 40));
        host.Step();
        TouchManager.PollForTouches();
        host.Input.TouchUp(5);
        host.Step();
        TouchManager.PollForTouches();
        Assert.Equal([(12345L, 6, TouchManager.kTouchDown), (24691L, 6, TouchManager.kTouchMove), (37036L, 6, TouchManager.kTouchUp)],
            Polled().Select(t => (t.Time, t.PointerID, t.Phase)));
    }

    [Fact]
    public void The_stand_in_library_reports_each_change_of_the_mouse_and_touch_points()
    {
        QuorinTouchLibrary.Bind();
        TouchManager.SetUp();
        Assert.False(TouchManager.UseLegacyTouch);
        var input = _host.Input;
        input.MousePosition = new Vector2(100, 200);
        input.SetMouseButton(0, true);
        TouchManager.PollForTouches();
        TouchManager.PollForTouches(); // nothing changed: nothing reported
        input.MousePosition = new Vector2(110, 200);
        input.TouchDown(3, new Vector2(500, 300));
        TouchManager.PollForTouches();
        input.SetMouseButton(0, false);
        TouchManager.PollForTouches();
        // Losing focus cancels the touch that is still down. The mouse button is already up, so it
        // adds no record.
        input.HasFocus = false;
        TouchManager.PollForTouches();

        var polled = Polled();
        // The mouse is pointer 0 and touch 3 becomes pointer 4, so the two cannot clash.
        Assert.Equal([(0, TouchManager.kTouchDown, 100f), (0, TouchManager.kTouchMove, 110f), (4, TouchManager.kTouchDown, 500f),
            (0, TouchManager.kTouchUp, 110f), (4, TouchManager.kTouchCancel, 500f)], polled.Select(t => (t.PointerID, t.Phase, t.X)));
        Assert.True(polled.Zip(polled.Skip(1)).All(p => p.First.Time <= p.Second.Time), "one monotonic clock");
    }
}
