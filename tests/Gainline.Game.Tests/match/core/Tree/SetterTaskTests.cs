/*
 * Calls the rules tasks directly through OnUpdate, without a behaviour tree, and checks the
 * positions, offsets and statuses they produce. Each test builds a MatchFixture for the pitch and
 * teams, fills the inputs of a task, updates it once and reads the result from a shared variable.
 * Several tasks use ReferencePosition as both input and output, so the starting value is
 * overwritten. Expected numbers follow from the pitch size: a distance is taken off 35 across the
 * pitch or off 50 along it.
 */
using System.Numerics;
using DerirIvav;
using DerirIvav.MatchBehavior;
using DerirIvav.PitchBehavior;
using Gainline.Engine.BehaviourTrees;
using Gainline.Game.Tests.MatchCore;

namespace Gainline.Game.Tests.RulesTasks;

// The fixture's pitch: touch lines at x = +-35, try lines at y = +-50; home attacks +y.
public class SetterTaskTests
{
    /// <summary>
    /// The sign of x only picks the side, and x = 0 counts as the positive side. Along the pitch
    /// the spot stays at least 5 m from the try lines: 49 becomes 50 - 5 = 45, and -60, beyond the
    /// line, becomes -45.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 35f, 10f)]
    [InlineData(-3f, 49f, -35f, 45f)]
    [InlineData(20f, -60f, 35f, -45f)]
    public void A_line_out_goes_on_the_touch_line_of_the_side_the_position_is_on(float x, float y, float ex, float ey)
    {
        using var f = new MatchFixture();
        var task = new ClampLineoutPosition { Match = f.Match, ReferencePosition = new Vector2(x, y), DistanceFromTryLine = 5f };
        Assert.Equal(TreeStatus.Success, task.OnUpdate());
        Assert.Equal(new Vector2(ex, ey), task.ReferencePosition.Value);
    }

    /// <summary>
    /// With both distances at 5 the allowed area is x within +-30 and y within +-45. (34, 50) is
    /// pulled in to (30, 45), a point outside the pitch is pulled in the same way, and a point
    /// already inside is left as it is.
    /// </summary>
    [Theory]
    [InlineData(34f, 50f, 30f, 45f)]
    [InlineData(-40f, -50f, -30f, -45f)]
    [InlineData(12f, -7f, 12f, -7f)]
    public void The_two_sided_clamps_keep_the_distances_from_touch_and_try_lines(float x, float y, float ex, float ey)
    {
        using var f = new MatchFixture();
        var expected = new Vector2(ex, ey);
        // The four tasks share the base class and must give the same answer, so they are run
        // through one loop with the same input.
        foreach (ClampPositionTask task in new ClampPositionTask[]
                 { new ClampPenaltyPosition(), new ClampPlayTheBallPosition(), new ClampRestartKickPosition(), new ClampScrumPosition() })
        {
            task.Match = f.Match;
            task.ReferencePosition = new Vector2(x, y);
            task.DistanceFromTouchLine = 5f;
            task.DistanceFromTryLine = 5f;
            Assert.Equal(TreeStatus.Success, task.OnUpdate());
            Assert.Equal(expected, task.ReferencePosition.Value);
        }
    }

    /// <summary>
    /// The 22 lies at 50 - 22 = 28. For the home team a touchdown at y = 40 is brought back to 28,
    /// while y = 12 is already farther from the try line and stays. The away team mirrors this at
    /// -28. The x of the touchdown is kept.
    /// </summary>
    [Theory]
    [InlineData(true, 10f, 40f, 10f, 28f)]
    [InlineData(true, -4f, 12f, -4f, 12f)]
    [InlineData(false, 10f, -45f, 10f, -28f)]
    [InlineData(false, 2f, -20f, 2f, -20f)]
    public void The_conversion_is_in_line_with_the_touchdown_and_no_nearer_than_the_22(bool home, float x, float y, float ex, float ey)
    {
        using var f = new MatchFixture();
        // The conversion task takes the touchdown spot from the ball, so the ball has to be placed
        // before the update.
        f.PlaceBall(new Vector2(x, y));
        var task = new SetConversionPosition { Match = f.Match, NextPossessionTeam = home ? f.Home : f.Away };
        Assert.Equal(TreeStatus.Success, task.OnUpdate());
        Assert.Equal(new Vector2(ex, ey), task.ReferencePosition.Value);
    }

    /// <summary>
    /// Home defends y = -50, so its 22 is at -28 in union. The offset moves the spot towards the
    /// centre: for the away team 28 - 5 = 23. In league the spot is the own try line, at 50 or -50.
    /// The x is 0 in these cases.
    /// </summary>
    [Theory]
    [InlineData(false, true, 0f, -28f)]
    [InlineData(false, false, 5f, 23f)]
    [InlineData(true, true, 0f, -50f)]
    [InlineData(true, false, 0f, 50f)]
    public void The_drop_out_is_on_the_own_22_in_union_and_the_own_try_line_in_league(bool league, bool home, float offset, float y)
    {
        using var f = new MatchFixture(league: league);
        var task = new SetDropoutPosition { Match = f.Match, NextPossessionTeam = home ? f.Home : f.Away, Offset = offset };
        Assert.Equal(TreeStatus.Success, task.OnUpdate());
        Assert.Equal(new Vector2(0f, y), task.ReferencePosition.Value);
    }

    [Fact]
    public void A_centred_restart_is_on_the_own_try_line_moved_by_the_offset_and_a_missing_team_fails()
    {
        using var f = new MatchFixture();
        var task = new SetCenteredRestartKickPosition { Match = f.Match, NextPossessionTeam = f.Away };
        Assert.Equal(TreeStatus.Success, task.OnUpdate());
        Assert.Equal(new Vector2(0f, 50f), task.ReferencePosition.Value);
        task.Offset = 10f;
        task.OnUpdate();
        Assert.Equal(new Vector2(0f, 40f), task.ReferencePosition.Value);

        // Without a team there is no own end to measure from: the task fails and leaves
        // ReferencePosition at its old value.
        var orphan = new SetDropoutPosition { Match = f.Match, ReferencePosition = new Vector2(1f, 2f) };
        Assert.Equal(TreeStatus.Failure, orphan.OnUpdate());
        Assert.Equal(new Vector2(1f, 2f), orphan.ReferencePosition.Value);
        Assert.Equal(TreeStatus.Failure, new SetConversionPosition { Match = f.Match }.OnUpdate());
    }

    [Fact]
    public void Possession_and_tackle_shift_setters_write_the_match_and_rule_set()
    {
        using var f = new MatchFixture(league: true);
        Assert.Equal(TreeStatus.Success, new SetPossessionTeam { Match = f.Match, Team = f.Away }.OnUpdate());
        Assert.Same(f.Away, f.Match.PossessionTeam);
        Assert.Equal(TreeStatus.Success, new SetTacklePhaseShift { Match = f.Match, TacklePhaseShift = -1 }.OnUpdate());
        Assert.Equal(-1, f.Match.Rules!.TacklePhaseShift);
        // The phase is read back through a second task. In a fresh match with no tackle made, the
        // shift of -1 shows up directly as the phase.
        var phase = new GetTacklePhase { Match = f.Match };
        phase.OnUpdate();
        Assert.Equal(-1, phase.Phase.Value);
    }

    /// <summary>
    /// Lines across the pitch are chosen by the sign of y and lines along it by the sign of x; zero
    /// picks the positive one. For example the 15 m line at x = -1 gives -(35 - 15) = -20, and the
    /// 22 at y = 0 gives 28. The centre line has no sides and gives 0.
    /// </summary>
    [Theory]
    [InlineData(Pitch.LineType.TwentyTwoMeterLine, 3f, -40f, -28f)]
    [InlineData(Pitch.LineType.TwentyTwoMeterLine, 3f, 0f, 28f)]
    [InlineData(Pitch.LineType.FifteenMeterLine, -1f, 0f, -20f)]
    [InlineData(Pitch.LineType.TouchLine, 0f, -9f, 35f)]
    [InlineData(Pitch.LineType.TenMeterLine, 0f, -9f, -10f)]
    [InlineData(Pitch.LineType.CentreLine, 5f, -9f, 0f)]
    public void The_nearest_line_is_on_the_reference_side(Pitch.LineType line, float x, float y, float expected)
    {
        using var f = new MatchFixture();
        var task = new GetNearestLineOffset { Match = f.Match, Line = line, ReferencePosition = new Vector2(x, y) };
        Assert.Equal(TreeStatus.Success, task.OnUpdate());
        Assert.Equal(expected, task.Value.Value);
        // 42 is no defined line type, so the task has to fail instead of returning an offset.
        Assert.Equal(TreeStatus.Failure, new GetNearestLineOffset { Match = f.Match, Line = (Pitch.LineType)42 }.OnUpdate());
    }

    /// <summary>
    /// A point exactly on the line, as in the first two rows, counts as not ahead: asking for "not
    /// ahead" succeeds and asking for "ahead" fails. In the last row the line is at 35 - 5 = 30, so
    /// x = 31 is ahead of it.
    /// </summary>
    [Theory]
    [InlineData(Pitch.LineType.TryLine, 0f, false, -50f, false, true)]
    [InlineData(Pitch.LineType.TryLine, 0f, false, -50f, true, false)]
    [InlineData(Pitch.LineType.TwentyTwoMeterLine, 2f, true, 31f, true, true)]
    [InlineData(Pitch.LineType.FiveMeterTouchLine, 0f, true, 31f, true, true)]
    public void Ahead_of_a_line(Pitch.LineType line, float offset, bool positive, float coordinate, bool compareAhead, bool success)
    {
        using var f = new MatchFixture();
        // A line parallel to touch is compared by x and the others here by y, so the coordinate
        // goes on the axis that matters and the other stays 0.
        var position = line == Pitch.LineType.FiveMeterTouchLine ? new Vector2(coordinate, 0f) : new Vector2(0f, coordinate);
        var task = new CompareAheadOfLine
        {
            Match = f.Match,
            Line = line,
            LineOffset = offset,
            PositiveSide = positive,
            Position = position,
            CompareAhead = compareAhead,
        };
        Assert.Equal(success, task.OnUpdate() == TreeStatus.Success);
    }

    [Fact]
    public void The_playable_area_clamp_moves_34_to_30_and_minus_40_to_minus_30()
    {
        using var f = new MatchFixture();
        // The offset applies only to the touch lines: x = 34 becomes 35 - 5 = 30, while y = 60 is
        // brought back just to the try line at 50.
        var task = new ClampPositionToPlayableArea { Match = f.Match, OffsetFromTouchLine = 5f, Position = new Vector2(34f, 60f) };
        task.OnUpdate();
        Assert.Equal(new Vector2(30f, 50f), task.Position.Value);
        task.Position.Value = new Vector2(-40f, -3f);
        task.OnUpdate();
        Assert.Equal(new Vector2(-30f, -3f), task.Position.Value);
    }
}
