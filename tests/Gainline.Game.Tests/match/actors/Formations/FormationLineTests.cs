/*
 * Tests the geometry and rules of single formation lines, mostly without a match. A line is given
 * its shape, then a normalised query position, which fixes how many virtual slots it has; virtual
 * offsets spread over those slots, whereas spaced offsets spread over the players allocated.
 * Uniform and Arc build lines that are alike in each zone, so expected positions can be worked out
 * by hand. The later tests cover the blending between zones and the rules on which players and
 * lines belong together.
 */
using System.Numerics;
using DerirIvav;
using Gainline.Game.Tests.MatchCore;

namespace Gainline.Game.Tests.Formations;

public class FormationLineTests
{
    /// <summary>
    /// Repeating one definition makes blending return that same definition at any root, which takes
    /// the zones out of the sum. The count can be lowered to build an invalid line.
    /// </summary>
    private static TeamLineZoneDefinition[] Uniform(float length, float angle, float spacingAdjustment = 0f, float backAdjustment = 0f,
        int count = TeamLineZoneDefinition.kZoneCount) =>
        Enumerable.Repeat(new TeamLineZoneDefinition(length, angle, spacingAdjustment, backAdjustment), count).ToArray();

    private static TeamArcLine Arc(float length = 10f, float angle = 0f, float spacing = 1f, float power = 1f, float start = 2f,
        float back = 0f, int zones = TeamLineZoneDefinition.kZoneCount) =>
        new() { LineZones = Uniform(length, angle, count: zones), Spacing = spacing, Power = power, StartRadius = start, BackOffset = back };

    /// <summary>
    /// Spaced offsets depend on how many slots are allocated, not on who holds them, so blank slots
    /// are enough.
    /// </summary>
    private static void Allocate(TeamLine line, int count)
    {
        line.AllocatedSlots.Clear();
        for (int i = 0; i < count; i++) line.AllocatedSlots.Add(new TeamFormationController.Slot());
    }

    /// <summary>
    /// The quotient is rounded down, 20 / 3 = 6.67 giving 6. Zero spacing, and one so tiny that the
    /// division overflows to infinity, must give no slots instead of an endless number.
    /// </summary>
    [Theory]
    [InlineData(20f, 0f, 0)]
    [InlineData(20f, 1e-40f, 0)]
    [InlineData(20f, 3f, 6)]
    [InlineData(0f, 3f, 0)]
    public void FrontLineSlotCountIsLengthOverSpacing(float length, float spacing, int expected)
    {
        var line = new TeamFrontLine { Length = length, Spacing = spacing, BackOffset = 2f };
        line.QueryNormalisedPosition = Vector2.Zero;
        Assert.Equal(expected, line.VirtualSlotCount);
    }

    /// <summary>
    /// Four virtual slots run from end to end, -10 to 10, and the back offset of 2 becomes y = -2.
    /// One player stands in the centre, and with three the second does.
    /// </summary>
    [Fact]
    public void FrontLineSpreadsSlotsAndPlayersEvenlyOverItsLength()
    {
        var line = new TeamFrontLine { Length = 20f, Spacing = 5f, BackOffset = 2f };
        line.QueryNormalisedPosition = Vector2.Zero;
        Assert.Equal(new Vector2(-10f, -2f), line.GetVirtualSlotOffset(0));
        Assert.Equal(new Vector2(10f, -2f), line.GetVirtualSlotOffset(3));
        Allocate(line, 1);
        Assert.Equal(new Vector2(0f, -2f), line.GetSpacedSlotOffset(0));
        Allocate(line, 3);
        Assert.Equal(new Vector2(0f, -2f), line.GetSpacedSlotOffset(1));
    }

    /// <summary>
    /// Fourteen zones and a null array are both treated as no line at all: the blend gives zeros
    /// instead of throwing.
    /// </summary>
    [Fact]
    public void ArcLineWithFewerThanFifteenZonesIsEmpty()
    {
        var line = Arc(zones: 14);
        line.QueryNormalisedPosition = new Vector2(0.3f, 0.2f);
        Assert.Equal(0, line.VirtualSlotCount);
        Assert.Equal(0f, line.CurrentLength);
        TeamLineZoneDefinition.GetBlendedLineDefinition(null, Vector2.Zero, out float length, out float angle, out float s, out float b);
        Assert.Equal((0f, 0f, 0f, 0f), (length, angle, s, b));
    }

    /// <summary>
    /// With power 2 and spacing 1 the slot count is the square root of the length: 9 gives 3 and 16
    /// gives 4. Replacing the zones alone leaves the old count standing; even a shift of 0.00001 in
    /// the query position refreshes it.
    /// </summary>
    [Fact]
    public void ArcLineRecomputesOnlyForANewPosition()
    {
        var line = Arc(length: 9f, power: 2f, spacing: 1f);
        line.QueryNormalisedPosition = new Vector2(0.2f, 0.1f);
        Assert.Equal(3, line.VirtualSlotCount);
        line.LineZones = Uniform(16f, 0f);
        line.QueryNormalisedPosition = new Vector2(0.2f, 0.1f);
        Assert.Equal(3, line.VirtualSlotCount);
        line.QueryNormalisedPosition = new Vector2(0.2f, 0.10001f);
        Assert.Equal(4, line.VirtualSlotCount);
    }

    /// <summary>
    /// Zero belongs to the unmirrored side. The controller relies on this border when it holds a
    /// root near the middle on its old side.
    /// </summary>
    [Fact]
    public void ArcLineMirrorsOnlyForANegativeX()
    {
        var line = Arc(angle: 0f, length: 4f, spacing: 1f, start: 1f);
        line.QueryNormalisedPosition = new Vector2(0f, 0f);
        Assert.True(line.GetVirtualSlotOffset(0).X > 0f);
        line.QueryNormalisedPosition = new Vector2(-1e-6f, 0f);
        Assert.True(line.GetVirtualSlotOffset(0).X < 0f);
    }

    /// <summary>
    /// Small groups do not stretch over the full line. One player stands halfway; two and three
    /// keep a gap of 0.4 of the length, four reach 0.95 and five the end. Two players, for example,
    /// stand at x = 4.5 and 8.5.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 0.5f })]
    [InlineData(2, new[] { 0.25f, 0.65f })]
    [InlineData(3, new[] { 0f, 0.4f, 0.8f })]
    [InlineData(4, new[] { 0f, 0.95f / 3f, 1.9f / 3f, 0.95f })]
    [InlineData(5, new[] { 0f, 0.25f, 0.5f, 0.75f, 1f })]
    public void ArcLineSpacesItsPlayersFromTheStart(int players, float[] ts)
    {
        // Angle 0, power 1, start radius 2, length 10: x = 2 + 10 t.
        var line = Arc(length: 10f, angle: 0f, spacing: 1f, power: 1f, start: 2f, back: 1f);
        line.QueryNormalisedPosition = new Vector2(0.5f, 0f);
        Allocate(line, players);
        for (int i = 0; i < players; i++)
        {
            var offset = line.GetSpacedSlotOffset(i);
            Assert.Equal(2f + 10f * ts[i], offset.X, 3);
            Assert.Equal(-1f, offset.Y, 3);
        }
    }

    /// <summary>
    /// A single slot has no gap to divide the length by, so it stays at the start of the line.
    /// Angle 90 turns the radius of 3 to -y, and the back offset adds 2 more, giving -5.
    /// </summary>
    [Fact]
    public void OneVirtualSlotSitsAtTheStartRadiusAndAngle90PointsBack()
    {
        var line = Arc(length: 1f, angle: 90f, spacing: 1f, start: 3f, back: 2f);
        line.QueryNormalisedPosition = new Vector2(0.5f, 0f);
        Assert.Equal(1, line.VirtualSlotCount);
        var offset = line.GetVirtualSlotOffset(0);
        Assert.Equal(0f, offset.X, 4);
        Assert.Equal(-5f, offset.Y, 4);
    }

    /// <summary>
    /// The grid is three columns across by five rows along the pitch, stored row by row as column +
    /// 3 * row. The back value holds the row number, so the result shows which rows were blended.
    /// </summary>
    [Fact]
    public void ZonesBlendBilinearlyClampAtTheEdgesAndTakeTheShortWayRound()
    {
        var zones = new TeamLineZoneDefinition[TeamLineZoneDefinition.kZoneCount];
        for (int r = 0; r < 5; r++)
        {
            zones[0 + 3 * r] = new TeamLineZoneDefinition(10f, 350f, 0f, r);
            zones[1 + 3 * r] = new TeamLineZoneDefinition(20f, 10f, 1f, r);
            zones[2 + 3 * r] = new TeamLineZoneDefinition(40f, 10f, 2f, r);
        }
        // This point is midway between the first two columns on the first row: length (10 + 20) /
        // 2 = 15, spacing 0.5, back 0. Angles 350 and 10 must meet at 0, where a plain average
        // would give 180.
        TeamLineZoneDefinition.GetBlendedLineDefinition(zones, new Vector2(-0.25f, -1f), out float length, out float angle,
            out float spacing, out float back);
        Assert.Equal(15f, length, 3);
        // Compared as an angular difference, so 0 and 360 both pass.
        Assert.Equal(0f, Gainline.Engine.Mathf.DeltaAngle(0f, angle), 3);
        Assert.Equal(0.5f, spacing, 3);
        Assert.Equal(0f, back, 3);
        // Beyond the touch and try lines: the outermost zones, never extrapolated.
        TeamLineZoneDefinition.GetBlendedLineDefinition(zones, new Vector2(3f, 2f), out length, out _, out _, out back);
        // The last column and row hold 40 and 4. The range allows a result just below them but
        // nothing above, which extrapolation would produce.
        Assert.InRange(length, 39.9f, 40f);
        Assert.InRange(back, 3.99f, 4f);
    }

    /// <summary>
    /// Validity and base cost are separate answers: a centre is refused by the forward front line
    /// although its cost is 1. The value 9 is no defined line type, so it takes nobody and costs
    /// infinity.
    /// </summary>
    public static TheoryData<TeamLineType, PlayerPosition.Position, bool, float> TypeCases => new()
    {
        { TeamLineType.ForwardFront, PlayerPosition.Position.Prop, true, 1f },
        { TeamLineType.ForwardFront, PlayerPosition.Position.Centre, false, 1f },
        { TeamLineType.FullBack, PlayerPosition.Position.Wing, false, 0f },
        { TeamLineType.ScrumHalf, PlayerPosition.Position.ScrumHalf, true, 0f },
        { TeamLineType.ScrumHalf, PlayerPosition.Position.FlyHalf, true, 0f },
        { TeamLineType.ScrumHalf, PlayerPosition.Position.StandOff, true, 0f },
        { TeamLineType.ScrumHalf, PlayerPosition.Position.Centre, false, 0f },
        { TeamLineType.BackBlindside, PlayerPosition.Position.Lock, false, 10f },
        { TeamLineType.ForwardAndBackBlindside, PlayerPosition.Position.Lock, true, 30f },
        { (TeamLineType)9, PlayerPosition.Position.Lock, false, float.PositiveInfinity },
    };

    [Theory]
    [MemberData(nameof(TypeCases))]
    public void LineTypesTakeTheirPlayersAtTheirBaseCost(TeamLineType type, PlayerPosition.Position position, bool valid, float cost)
    {
        using var fixture = new MatchFixture(playersPerTeam: 1);
        var player = fixture.HomePlayer();
        player.PlayerPosition = position;
        Assert.Equal(valid, type.IsPlayerValid(player));
        Assert.Equal(cost, type.GetBaseCost());
    }

    /// <summary>
    /// Similarity is not equality: a full-back line is not similar even to itself, nor is an
    /// undefined type. The open and blind back lines are similar, which lets their numbers be
    /// balanced. A scrum-half line fits neither classification.
    /// </summary>
    [Fact]
    public void SimilarityAndClassificationFollowTheGroups()
    {
        Assert.True(TeamLineType.BackOpenside.IsSimilar(TeamLineType.BackBlindside));
        Assert.True(TeamLineType.BackOpenside.IsSimilar(TeamLineType.BackOpenside));
        Assert.False(TeamLineType.BackOpenside.IsSimilar(TeamLineType.ForwardAndBackBlindside));
        Assert.False(TeamLineType.FullBack.IsSimilar(TeamLineType.FullBack));
        Assert.False(((TeamLineType)(-1)).IsSimilar((TeamLineType)(-1)));
        Assert.True(TeamLineType.ForwardSupportBlindside.IsClassificationValid(false));
        Assert.False(TeamLineType.ForwardSupportBlindside.IsClassificationValid(true));
        Assert.False(TeamLineType.ScrumHalf.IsClassificationValid(true));
        Assert.False(TeamLineType.ScrumHalf.IsClassificationValid(false));
    }
}
