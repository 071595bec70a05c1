/*
 * Feeds hand-made touch records to one swipe track and checks which points it keeps, the length,
 * speed and hold state it reports, and when it is freed. Records enter through Begin, MoveTo and
 * End, while the headless host's frames supply the passing of time for holds. The last tests hand
 * the same track to gestures, whose output lands in a log that is then compared. A test must begin
 * the swipe before it moves or ends it.
 */
using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using QuorinTouch;

namespace Gainline.Game.Tests.Controls;

/// <summary>Keeps what gestures raise.</summary>
public sealed class RaisedLog : IControlAction
{
    public readonly List<string> Actions = new();
    public readonly List<(Vector2 Start, Vector2 End, Vector2 Direction, float Speed)> Swipes = new();

    public void RaiseAction(ActionButtonPanel? panel, string actionName) => Actions.Add(actionName);

    public void RaiseSwipeEvent(Vector2 screenStartPosition, Vector2 screenEndPosition, Vector2 screenDirection, float speed) =>
        Swipes.Add((screenStartPosition, screenEndPosition, screenDirection, speed));
}

/// <summary>One swipe track fed touch records directly, on a 1024x1024 screen so scaled units are pixels.</summary>
public sealed class TouchSwipeTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly TouchSwipe _swipe;

    /// <summary>
    /// The host field is initialised before this body runs, so the screen size and the hub object
    /// are set up with a host in place. xUnit builds a new instance per test case, so no swipe
    /// carries over.
    /// </summary>
    public TouchSwipeTests()
    {
        Screen.SetSize(1024, 1024);
        _swipe = new TouchSwipe(1024, null, new GameObject("Hub").Transform);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Pointer 1 is used throughout, so the track sees one finger.
    /// </summary>
    private static TouchUpdate At(int phase, float x, float y, long time) => new() { Time = time, PointerID = 1, Phase = phase, X = x, Y = y };

    /// <summary>
    /// The down record goes through the call that starts a swipe; later records use ProcessTouch.
    /// The helpers assert that the record was accepted, which is not the same as a point being
    /// stored: an off-screen end is accepted yet adds none.
    /// </summary>
    private void Begin(float x, float y, long time = 0, bool swipesAllowed = true) =>
        Assert.True(_swipe.ProcessTouchNewSwipe(At(TouchManager.kTouchDown, x, y, time), swipesAllowed));

    private void MoveTo(float x, float y, long time) => Assert.True(_swipe.ProcessTouch(At(TouchManager.kTouchMove, x, y, time)));

    private void End(float x, float y, long time) => Assert.True(_swipe.ProcessTouch(At(TouchManager.kTouchUp, x, y, time)));

    [Fact]
    public void A_finger_that_stays_within_10_units_keeps_one_point_and_is_a_held_touch_after_a_fifteenth_of_a_second()
    {
        Begin(500, 500);
        // This lies about 7.8 units from the start (6 across, 5 up), so it is inside the 10 units
        // and adds no point.
        MoveTo(506, 505, 20);
        Assert.Equal(1, _swipe.PointCount);
        Assert.False(_swipe.IsHeldTouch());
        // No touch record arrives here, so the hold must come from the host's frames and not from
        // record times.
        _host.RunFrames(5);
        Assert.True(_swipe.IsHeldTouch());
        MoveTo(520, 500, 100);
        Assert.Equal(2, _swipe.PointCount);
        Assert.False(_swipe.IsHeldTouch());
    }

    [Fact]
    public void A_swipe_keeps_100_points_and_then_takes_no_end_point()
    {
        Begin(10, 10);
        // The moves stop at x = 755 and the end below is at 900, both on the 1024 screen, so the
        // end point is refused because the track is full.
        for (int i = 1; i < 150; i++) MoveTo(10 + i * 5, 10, i);
        Assert.Equal(TouchSwipe.kMaxNumberPointsInSwipe, _swipe.PointCount);
        End(900, 10, 200);
        Assert.Equal(TouchSwipe.kMaxNumberPointsInSwipe, _swipe.PointCount);
        Assert.True(_swipe.HasEnded());
    }

    [Fact]
    public void A_swipe_ending_off_screen_gets_no_end_point()
    {
        Begin(500, 500);
        MoveTo(500, 700, 10);
        // 1100 is beyond the 1024 screen height, so the last move stays the end position.
        End(500, 1100, 20);
        Assert.Equal((2, new Vector2(500, 700)), (_swipe.PointCount, _swipe.GetScreenEndPosition()));
    }

    [Fact]
    public void A_move_onto_the_last_pixel_only_refreshes_its_time_so_speed_uses_the_latest_arrival()
    {
        Begin(100, 100, time: 0);
        MoveTo(100, 300, 10);
        float early = _swipe.GetScaledSpeed();
        // Dropping the fractions gives pixel (100, 300) again. The length stays 200 while the
        // elapsed time grows from 10 to 50, hence a fifth of the earlier speed.
        MoveTo(100.6f, 300.9f, 50);
        Assert.Equal(2, _swipe.PointCount);
        Assert.Equal(early / 5, _swipe.GetScaledSpeed(), 4);
    }

    [Fact]
    public void Points_that_all_share_one_time_give_a_huge_finite_speed()
    {
        Begin(100, 100, time: 7);
        MoveTo(100, 200, 7);
        MoveTo(100, 300, 7);
        // The elapsed time is zero, and a plain float division would give infinity, which the
        // check rejects.
        float speed = _swipe.GetScaledSpeed();
        Assert.True(float.IsFinite(speed) && speed > 1e30f, $"speed {speed}");
    }

    [Fact]
    public void Without_swipes_allowed_only_the_down_and_the_end_count()
    {
        Begin(100, 100, time: 0, swipesAllowed: false);
        MoveTo(300, 300, 10);
        MoveTo(400, 100, 20);
        End(100, 400, 100);
        Assert.Equal(2, _swipe.PointCount);
        // Straight up from (100, 100) to (100, 400) is 300 units, covered in 100 time units, so
        // the speed is 3. The two sideways moves must not affect either figure.
        Assert.Equal(300f, _swipe.GetCurrentScaledLength());
        Assert.Equal(150f / 50f, _swipe.GetScaledSpeed(), 4);
    }

    [Fact]
    public void A_finished_swipe_no_gesture_used_is_readable_in_its_cycle_and_the_next_then_freed()
    {
        Begin(100, 100);
        MoveTo(100, 300, 10);
        End(100, 300, 20);
        // The first update after the end leaves the swipe readable; the second one releases it.
        _swipe.UpdateSwipe();
        Assert.True(_swipe.HasEnded());
        _swipe.UpdateSwipe();
        Assert.False(_swipe.InUse);
    }

    [Theory]
    [InlineData(170, 190, 0, 200, false)]
    [InlineData(170, 190, 0, -200, false)]
    [InlineData(-45, 45, 0, 200, true)]
    [InlineData(-45, 45, 100, 200, true)]
    [InlineData(-45, 45, 200, 0, false)]
    [InlineData(-45, 45, 0, -200, false)]
    [InlineData(315, 405, 0, 200, true)]
    [InlineData(-400, -315, 0, 200, false)]
    public void A_gesture_fires_only_strictly_inside_its_angles_which_never_wrap(float min, float max, float dx, float dy, bool fires)
    {
        // A maximum length of 0 sets no limit, as the 200-unit swipes below still fire. Straight
        // up falls inside -45..45 and also 315..405, and (100, 200) leans about 27 degrees from
        // it, while (200, 0) is a full 90 away.
        var gesture = new VirtualGesture { ActionIdentifier = "Kick", Type = VirtualGesture.GestureType.WorldspaceSwipe, MinimumLength = 50, MaximumLength = 0, MinimumAngle = min, MaximumAngle = max };
        var log = new RaisedLog();
        Begin(500, 500);
        MoveTo(500 + dx, 500 + dy, 30);
        End(500 + dx, 500 + dy, 40);
        Assert.Equal(fires, gesture.ProcessSwipe(_swipe, null!, log));
        Assert.Equal(fires ? ["Kick"] : [], log.Actions);
        Assert.Equal(fires ? 1 : 0, log.Swipes.Count);
        // A gesture that fires uses the swipe up at once; one that does not leaves it for others.
        Assert.Equal(!fires, _swipe.InUse);
    }

    [Fact]
    public void A_held_touch_fires_the_hold_gestures_when_it_rests_and_when_it_moves_on()
    {
        var pressed = new VirtualGesture { ActionIdentifier = "Hold", Type = VirtualGesture.GestureType.StationaryHoldPressed };
        var released = new VirtualGesture { ActionIdentifier = "Let go", Type = VirtualGesture.GestureType.StationaryHoldReleased };
        var log = new RaisedLog();
        Begin(500, 500);
        _host.RunFrames(5);
        // Both gestures are offered the swipe in both states. The exact log at the end shows that
        // each fired once, the press at rest and the release after the move.
        pressed.ProcessSwipe(_swipe, null!, log);
        released.ProcessSwipe(_swipe, null!, log);
        MoveTo(600, 500, 120);
        pressed.ProcessSwipe(_swipe, null!, log);
        released.ProcessSwipe(_swipe, null!, log);
        Assert.Equal(["Hold", "Let go"], log.Actions);
    }
}
