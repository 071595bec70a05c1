/*
 * Checks how a finished swipe is turned into kick directions, forces and goal geometry. The tests
 * build swipes from two screen points and a speed, and pass them to the static helper with the
 * fixture's camera and match where it needs them. Directions depend on projecting the screen
 * points into the world, while forces depend on speed alone and stop growing at 8.
 */
using System.Numerics;
using DerirIvav;

namespace Gainline.Game.Tests.ControlsTasks;

/// <summary>The last swipe read as a kick, a scrum push or a line-out throw, through the fixture's camera.</summary>
public sealed class ControlsSwipeHelperTests
{
    // From the grass in front of the camera up the screen into the posts' plane.
    private static readonly Vector2 s_low = new(640, 100), s_high = new(640, 400);

    /// <summary>
    /// The direction is derived from the two points, which must differ, since normalising a zero
    /// vector gives no usable direction. The default speed of 4 is half of the speed that gives
    /// full force.
    /// </summary>
    private static GameControls.SwipeEvent Swipe(Vector2 start, Vector2 end, float speed = 4f) => new()
    {
        Valid = true,
        ScreenStartPosition = start,
        ScreenEndPosition = end,
        ScreenDirection = Vector2.Normalize(end - start),
        Speed = speed,
        Sequence = 1,
    };

    [Fact]
    public void A_swipe_up_the_screen_from_the_grass_is_a_restart_kick_towards_the_goal_the_side_attacks()
    {
        using var f = new ControlsTaskFixture();
        var up = Swipe(s_low, s_high);
        Assert.True(ControlsSwipeHelper.IsSwipeValidRestartKick(up, f.Camera, f.Match, new Vector2(0, 1)));
        Assert.True(ControlsSwipeHelper.IsSwipeValidRunningKick(up, f.Camera, f.Match, new Vector2(0, 1)));
        // Angles are in degrees from the pitch's positive x axis, so straight towards a goal at
        // positive y is 90 and the level swipe to the right below is 0.
        Assert.Equal(90f, ControlsSwipeHelper.GetRestartKickAngleFromSwipe(up, f.Camera, f.Match, new Vector2(0, 1)), 2);
        Assert.Equal(90f, ControlsSwipeHelper.GetRunningKickAngleFromSwipe(up, f.Camera, f.Match, new Vector2(0, 1)), 2);
        Assert.Equal(0f, ControlsSwipeHelper.GetRunningKickAngleFromSwipe(Swipe(s_low, s_low + new Vector2(300, 0)), f.Camera, f.Match, new Vector2(0, 1)), 2);
    }

    [Theory]
    [InlineData(640, 400, 640, 100)] // down the screen
    [InlineData(640, 700, 640, 715)] // begun above the horizon: its ray never meets the grass
    public void Swipes_down_or_from_the_sky_are_no_restart_kick(float x0, float y0, float x1, float y1)
    {
        using var f = new ControlsTaskFixture();
        var swipe = Swipe(new Vector2(x0, y0), new Vector2(x1, y1));
        Assert.False(ControlsSwipeHelper.IsSwipeValidRestartKick(swipe, f.Camera, f.Match, new Vector2(0, 1)));
        // A running kick needs no start on the grass. The swipe from 700 to 715 goes up and is
        // accepted, while the one from 400 to 100 goes down and is refused.
        Assert.Equal(y1 > y0, ControlsSwipeHelper.IsSwipeValidRunningKick(swipe, f.Camera, f.Match, new Vector2(0, 1)));
    }

    [Fact]
    public void Without_a_camera_nothing_projects()
    {
        Assert.False(ControlsSwipeHelper.ProjectScreenToWorld(null, new Plane(Vector3.UnitY, 0f), s_low, out var at));
        // The out value is the zero vector on failure, so callers must go by the returned bool.
        Assert.Equal(Vector3.Zero, at);
    }

    [Theory]
    [InlineData(0f, 10f, false)]
    [InlineData(8f, 10f, true)]
    [InlineData(20f, 10f, true)]
    [InlineData(0f, 15f, false)]
    [InlineData(9f, 15f, true)]
    public void Kick_force_runs_from_the_minimum_at_rest_to_the_kickers_maximum_at_speed_8(float speed, float minimum, bool atMaximum)
    {
        using var f = new ControlsTaskFixture();
        // The maximum comes from the kicker's own limits and stats, so the expected value follows
        // the fixture's player.
        float maximum = f.Kicker.PlayerLimits.Kicking.GetMaximumKickSpeed(f.Kicker.PlayerStats, false);
        Assert.Equal(atMaximum ? maximum : minimum, ControlsSwipeHelper.GetKickForceFromSwipe(Swipe(s_low, s_high, speed), f.Kicker, minimum), 3);
    }

    [Theory]
    [InlineData(0f, 0.5f, 0f)]
    [InlineData(4f, 0.75f, 0.5f)]
    [InlineData(8f, 1f, 1f)]
    [InlineData(30f, 1f, 1f)]
    public void Scrum_push_and_lineout_throw_grow_with_speed_up_to_8(float speed, float push, float throwing)
    {
        var swipe = Swipe(s_low, s_high, speed);
        // Push is 0.5 plus half of speed / 8, and the throw is speed / 8: a speed of 4 gives 0.75
        // and 0.5. A speed of 30 counts as 8, so both stop at 1.
        Assert.Equal(push, ControlsSwipeHelper.GetScrumPushForceFromSwipe(swipe), 4);
        Assert.Equal(throwing, ControlsSwipeHelper.GetLineoutForceFromSwipe(swipe), 4);
    }

    [Fact]
    public void The_goal_is_the_centre_of_the_try_line_attacked()
    {
        using var f = new ControlsTaskFixture();
        // The heading's sign picks the try line, so a side heading towards negative y attacks (0,
        // -50), at an angle of -90.
        Assert.Equal(new Vector2(0, -50), ControlsSwipeHelper.GetGoalPosition(f.Match, new Vector2(0, -1)));
        Assert.Equal(-90f, ControlsSwipeHelper.GetAngleToGoal(f.Match, new Vector2(0, -1)), 3);
        var plane = ControlsSwipeHelper.GetPlaneOfGoal(f.Match, new Vector2(0, 1));
        // A pitch y becomes a world z, so a point at z 50 lies in the goal's plane whatever its x
        // and height, and its plane distance is zero.
        Assert.Equal(0f, Plane.DotCoordinate(plane, new Vector3(7, 3, 50)), 4);
    }
}
