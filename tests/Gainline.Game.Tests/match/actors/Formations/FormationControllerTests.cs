/*
 * Drives formation controllers frame by frame on a two-team rig and checks where the formation
 * root goes, when a rebuild is asked for, and who is given which slot. Most tests start from
 * OpenPlay, which sets formations and ball, enters open play and runs one step; they then move the
 * ball or change possession, step again, and read the controller, the lines or the players' AI.
 * The recording controller's Reasons list grows with each rebuild, so tests clear it just before
 * the change they examine.
 */
using System.Numerics;
using DerirIvav;
using Pos = DerirIvav.PlayerPosition.Position;
using Reason = DerirIvav.TeamFormationController.RebuildReason;
using Side = DerirIvav.PlayerPosition.Side;

namespace Gainline.Game.Tests.Formations;

public class FormationControllerTests
{
    private static readonly (Pos, Side)[] s_twoForwards = [(Pos.Prop, Side.Left), (Pos.Prop, Side.Right)];

    /// <summary>
    /// Formations, ball and possession are set before the transition, so the first step in open
    /// play already builds from them. The away side gets a clone, as slots are stored on the lines
    /// and a shared formation would mix the teams.
    /// </summary>
    private static FormationRig OpenPlay((Pos, Side)[] positions, TeamFormation formation, Team? possession, Vector2 ball)
    {
        var rig = new FormationRig(positions);
        Shapes.Use(rig.F.Home, formation);
        Shapes.Use(rig.F.Away, formation.Clone());
        rig.F.PlaceBall(ball);
        rig.F.Match.PossessionTeam = possession == null ? null : possession == rig.F.Home ? rig.F.Home : rig.F.Away;
        rig.F.Match.TransitionToState(Match.MatchState.OpenPlay, false);
        rig.F.Host.Step();
        return rig;
    }

    /// <summary>
    /// With the defaults there are 10 / 5 = 2 slots, one for each of the two props, and no support
    /// lines to draw them away.
    /// </summary>
    private static TeamFormation FrontOnly(float length = 10f, float spacing = 5f, float back = 0f) =>
        Shapes.Formation(new TeamFrontLine { LineType = TeamLineType.ForwardFront, Length = length, Spacing = spacing, BackOffset = back });

    /// <summary>
    /// The ball is moved well away first, so an update that ignored the zero time step would show
    /// up as a changed root.
    /// </summary>
    [Fact]
    public void AFrameWithoutTimeChangesNothing()
    {
        using var rig = OpenPlay(s_twoForwards, FrontOnly(), null, new Vector2(3f, 4f));
        rig.F.PlaceBall(new Vector2(10f, 20f));
        var root = rig.Home.FormationRoot;
        Assert.False(rig.Home.UpdateFormationRoot(0f));
        Assert.Equal(root, rig.Home.FormationRoot);
    }

    /// <summary>
    /// Guards against lines flipping from side to side while play runs along the middle. The
    /// half-width is 35 m, so a tenth is 3.5 m: a root at -1.3 m keeps the old side, one at -4.9 m
    /// switches.
    /// </summary>
    [Fact]
    public void TheRootKeepsItsMirrorSideUntilItIsATenthAcrossTheMiddle()
    {
        using var rig = OpenPlay(s_twoForwards, FrontOnly(), null, new Vector2(5f, 0f));
        rig.F.Match.PossessionTeam = rig.F.Home;
        rig.Home.Reasons.Clear();
        // 0.9 of the ball's 7 m: the root is at x = -1.3, just across the middle.
        rig.F.PlaceBall(new Vector2(-2f, 0f));
        rig.F.Host.Step();
        Assert.True(rig.Home.FormationRoot.X < 0f);
        // The smallest positive float stands for "at the middle, still on the positive side". An
        // arc line mirrors only for x below zero, so a plain -1.3 / 35 here would already have
        // flipped it.
        Assert.Equal(float.Epsilon, rig.Home.NormalisedFormationRoot.X);
        Assert.DoesNotContain(Reason.ForceRebuild, rig.Home.Reasons);
        // A further 3.6 m: -4.9 m is 0.14 of the half-width, and the lines mirror at once.
        rig.F.PlaceBall(new Vector2(-6f, 0f));
        rig.F.Host.Step();
        Assert.Contains(Reason.ForceRebuild, rig.Home.Reasons);
        Assert.True(rig.Home.NormalisedFormationRoot.X <= -0.1f);
    }

    /// <summary>
    /// The line stands 5 m behind the root. Ball at 2 puts the root at 2 and the line at -3. Ball
    /// back at 1 is still 4 m in front of the line, so nothing moves. Ball at -2 would be only 1 m
    /// in front, so the line drops to -4, 2 m behind the ball.
    /// </summary>
    [Fact]
    public void ADefendingLineStepsUpWithTheBallAndIsOnlyPushedBackWithinTwoMetres()
    {
        using var rig = OpenPlay(s_twoForwards, FrontOnly(), null, new Vector2(0f, 0f));
        rig.F.Match.PossessionTeam = rig.F.Away;
        rig.F.Host.Step();
        Assert.Equal(-5f, rig.F.Home.TeamAI!.OffsetFromFormationRoot.Y);
        rig.F.PlaceBall(new Vector2(0f, 2f));
        rig.F.Host.Step();
        Assert.Equal(2f, rig.Home.FormationRoot.Y, 4);
        rig.F.PlaceBall(new Vector2(0f, 1f));
        rig.F.Host.Step();
        Assert.Equal(2f, rig.Home.FormationRoot.Y, 4);
        rig.F.PlaceBall(new Vector2(0f, -2f));
        rig.F.Host.Step();
        Assert.Equal(-4f, rig.Home.AdjustedFormationRoot.Y, 4);
    }

    /// <summary>
    /// The mark is at y = 20. Choosing the kick at goal brings the root back to y = 10, while a
    /// penalty with no option requested leaves it on the mark.
    /// </summary>
    [Theory]
    [InlineData(true, 10f)]
    [InlineData(false, 20f)]
    public void APenaltyKickAtGoalPutsTheRootTenMetresBehindTheMark(bool kickAtGoal, float expected)
    {
        using var rig = OpenPlay(s_twoForwards, FrontOnly(), null, Vector2.Zero);
        rig.F.Match.SetupRestartOfPlayState(Match.MatchState.Penalty, new Vector2(0f, 20f), rig.F.Home, false);
        if (kickAtGoal) Assert.True(rig.F.Match.RequestPenaltyOption(rig.F.Home, Match.PenaltyOption.KickToGoal));
        rig.F.Host.Step();
        Assert.Equal(new Vector2(0f, expected), rig.Home.FormationRoot);
    }

    /// <summary>
    /// Three stages on one rig: the back line shrinks to no slots, comes back, and then the front
    /// line loses a slot that is in use. Each of the last two must give exactly one rebuild, for
    /// its own reason.
    /// </summary>
    [Fact]
    public void ALineThatReturnsOrRunsShortOfSlotsAsksForARebuild()
    {
        var blind = Shapes.Arc(TeamLineType.BackOpenside, 3f, 180f);
        using var rig = OpenPlay(s_twoForwards, Shapes.Formation(new TeamFrontLine
        { LineType = TeamLineType.ForwardFront, Length = 10f, Spacing = 5f }, blind), null, new Vector2(1f, 0f));
        var own = Shapes.Own(rig.F.Home);
        var line = own.SupportLines[0];
        Assert.Equal(2, own.FrontLine.AllocatedSlotCount);
        Assert.Equal(3, line.VirtualSlotCount);

        // All fifteen zones are replaced, since a line with fewer counts as empty whatever its
        // length. Zero length gives zero slots.
        line.LineZones = Enumerable.Repeat(new TeamLineZoneDefinition(0f, 180f), 15).ToArray();
        // The ball has to move along with each edit, because an arc line recomputes only when its
        // query position changes; with the ball still, the new zones would go unnoticed.
        rig.F.PlaceBall(new Vector2(2f, 0f));
        rig.F.Host.Step();
        Assert.Equal(0, line.VirtualSlotCount);
        rig.Home.Reasons.Clear();
        line.LineZones = Enumerable.Repeat(new TeamLineZoneDefinition(2f, 180f), 15).ToArray();
        rig.F.PlaceBall(new Vector2(3f, 0f));
        rig.F.Host.Step();
        Assert.Equal([Reason.LineReappear], rig.Home.Reasons);

        rig.Home.Reasons.Clear();
        // 10 / 8 leaves room for one slot while two props are still allocated, so the front line
        // is one short.
        own.FrontLine.Spacing = 8f;
        rig.F.PlaceBall(new Vector2(4f, 0f));
        rig.F.Host.Step();
        Assert.Equal([Reason.LineSlotDefecit], rig.Home.Reasons);
    }

    public static TheoryData<TeamLineType, Pos, Side, int, float> BaseCostCases => new()
    {
        { TeamLineType.ScrumHalf, Pos.ScrumHalf, Side.Middle, 0, 0f },
        { TeamLineType.ScrumHalf, Pos.ScrumHalf, Side.Middle, 1, float.PositiveInfinity },
        { TeamLineType.ScrumHalf, Pos.FlyHalf, Side.Middle, 0, 1f },
        { TeamLineType.ScrumHalf, Pos.StandOff, Side.Middle, 0, 1f },
        { TeamLineType.ScrumHalf, Pos.StandOff, Side.Middle, 1, float.PositiveInfinity },
        // Root right of centre: the open side is -x, so the right wing (on the blind side) pays on the open line.
        { TeamLineType.BackOpenside, Pos.Wing, Side.Left, 2, 0f },
        { TeamLineType.BackOpenside, Pos.Wing, Side.Left, 0, 5f + 0.5f * 2f },
        { TeamLineType.BackOpenside, Pos.Wing, Side.Right, 2, 4f * (5f + 0.5f * 6f) },
        { TeamLineType.BackOpenside, Pos.FullBack, Side.Middle, 2, float.PositiveInfinity },
        { TeamLineType.FullBack, Pos.FullBack, Side.Middle, 2, 0f },
        { TeamLineType.FullBack, Pos.FullBack, Side.Middle, 1, float.PositiveInfinity },
        { TeamLineType.BackBlindside, Pos.Centre, Side.Left, 1, 10f + 0.5f * 4f },
    };

    /// <summary>
    /// The line is built on its own and queried directly, outside the team's formation, so the
    /// controller's allocation has no part in the result.
    /// </summary>
    [Theory]
    [MemberData(nameof(BaseCostCases))]
    public void SlotBaseCostsFollowThePositionRules(TeamLineType type, Pos position, Side side, int slot, float expected)
    {
        using var rig = OpenPlay(s_twoForwards, FrontOnly(), null, Vector2.Zero);
        var player = rig.F.HomePlayer();
        (player.PlayerPosition, player.PlayerSide) = (position, side);
        // Three slots at x = -2, -4, -6 (angle 180, start radius 2, length 4).
        var line = Shapes.Arc(type, 4f, 180f, spacing: 1.3f);
        // A positive x leaves the line unmirrored, so angle 180 really points to -x. 4 / 1.3
        // rounds down to 3 slots.
        line.QueryNormalisedPosition = new Vector2(0.5f, 0f);
        Assert.Equal(3, line.VirtualSlotCount);
        Assert.Equal(expected, line.GetSlotBaseCostForPlayer(player, slot, out bool exclusive), 4);
        Assert.False(exclusive);
    }

    /// <summary>
    /// Both props first hold front slots in open play. That is asserted so the later zero proves
    /// the ruck moved them to the support line, not that the front line had been empty all along.
    /// </summary>
    [Fact]
    public void InABreakdownNoForwardTakesAFrontSlot()
    {
        var support = Shapes.Arc(TeamLineType.ForwardSupportOpenside, 4f, 180f, spacing: 1.3f);
        using var rig = OpenPlay(s_twoForwards, Shapes.Formation(new TeamFrontLine
        { LineType = TeamLineType.ForwardFront, Length = 10f, Spacing = 5f }, support), null, new Vector2(10f, 0f));
        Assert.NotEqual(0, Shapes.Own(rig.F.Home).FrontLine.AllocatedSlotCount);
        rig.F.Match.PossessionTeam = rig.F.Home;
        rig.F.Match.TransitionToState(Match.MatchState.Ruck, false);
        rig.F.Host.Step();
        var own = Shapes.Own(rig.F.Home);
        Assert.Equal(0, own.FrontLine.AllocatedSlotCount);
        Assert.Equal(2, own.SupportLines[0].AllocatedSlotCount);
    }

    /// <summary>
    /// The backs share one position and side, so position rules cannot favour one over another and
    /// only where they stand tells them apart.
    /// </summary>
    private static (Pos, Side)[] Backs(int n) => Enumerable.Range(0, n).Select(_ => (Pos.Centre, Side.Left)).ToArray();

    /// <summary>
    /// An exchange shifts one player from the longer line to the shorter. 5 and 1 become 4 and 2,
    /// then 3 and 3. 4 and 3 stay, as another exchange would only turn them into 3 and 4.
    /// </summary>
    [Theory]
    [InlineData(5, 1, 3, 3)]
    [InlineData(4, 3, 4, 3)]
    public void SimilarLinesAreBalancedByExchangesOfTheFrontPlayer(int open, int blind, int openAfter, int blindAfter)
    {
        // Open line to -x and blind line to +x, slots 2 m apart from 2 m to 12 m out; root at x = 5 (open side is -x).
        var openLine = Shapes.Arc(TeamLineType.BackOpenside, 10f, 180f, spacing: 1.6f);
        // 10 / 1.6 rounds down to 6 slots on each line, so neither side runs out of room and the
        // balance alone decides the counts.
        var blindLine = Shapes.Arc(TeamLineType.BackBlindside, 10f, 0f, spacing: 1.6f);
        var rig = new FormationRig(Backs(open + blind));
        try
        {
            Shapes.Use(rig.F.Home, Shapes.Formation(null, openLine, blindLine));
            rig.F.PlaceBall(new Vector2(5f, 0f));
            for (int i = 0; i < open + blind; i++)
            {
                // Players start exactly on the slots. With the root at 5, open players stand at 3,
                // 1, -1 and so on, and blind players at 7, 9, 11.
                float x = i < open ? 5f - 2f - 2f * i : 5f + 2f + 2f * (i - open);
                FormationRig.Place(rig.F.HomePlayer(i), new Vector2(x, 0f));
            }
            rig.F.Match.PossessionTeam = rig.F.Home;
            rig.F.Match.TransitionToState(Match.MatchState.OpenPlay, false);
            rig.F.Host.Step();
            var own = Shapes.Own(rig.F.Home);
            Assert.Equal((openAfter, blindAfter), (own.SupportLines[0].AllocatedSlotCount, own.SupportLines[1].AllocatedSlotCount));
            // Every line still numbers its players 0, 1, 2 ... and nobody crosses over.
            foreach (var line in own.SupportLines)
            {
                Assert.Equal(Enumerable.Range(0, line.AllocatedSlotCount), line.AllocatedSlots.Select(s => s.SpacedSlotIndex).Order());
                var byX = line.AllocatedSlots.OrderBy(s => s.SlotPosition.X).Select(s => s.Player!.RelativePitchPosition.X).ToArray();
                Assert.Equal(byX.Order(), byX);
            }
        }
        finally
        {
            rig.Dispose();
        }
    }

    /// <summary>
    /// The front line is far wider and deeper than the pitch allows: its two slots lie 50 m either
    /// side of the root, and -45 - 5 - 10 puts them near y = -60. Both limits must therefore act,
    /// giving 35 - 2 = 33 across and -50.2 in depth.
    /// </summary>
    [Fact]
    public void DefendingPositionsStayTwoMetresInFromTouchAndWithinTheTryLine()
    {
        var wide = FrontOnly(length: 100f, spacing: 50f, back: 10f);
        using var rig = OpenPlay(s_twoForwards, wide, null, new Vector2(0f, -45f));
        rig.F.Match.PossessionTeam = rig.F.Away;
        rig.F.Host.Step();
        var spots = rig.F.Home.Players.Select(p => p.PlayerAI!.FormationPosition).ToArray();
        Assert.All(spots, s => Assert.Equal(33f, MathF.Abs(s.X)));
        Assert.All(spots, s => Assert.Equal(-50.2f, s.Y, 4));
        // The team with the ball is not held inside its try line.
        rig.F.Match.PossessionTeam = rig.F.Home;
        rig.F.Host.Step();
        Assert.All(rig.F.Home.Players, p => Assert.True(p.PlayerAI!.FormationPosition.Y < -50.2f));
    }

    /// <summary>
    /// Runs the whole chain with real data: fifteen players on team-sheet positions, the shipped
    /// union formations, and a controller on each side choosing attack or defence by possession.
    /// </summary>
    [Fact]
    public void AUnionSideFillsTheShippedAttackAndDefenceShapes()
    {
        using var rig = new FormationRig(FormationRig.Union);
        rig.UseFormations(FormationRig.Shipped());
        // Forwards round the ball at x = 10, the backs spread to the open side (-x), the blind wing and full-back behind.
        float[] x = [6f, 8f, 10f, 12f, 14f, 4f, 16f, 9f, 9f, 4f, -22f, -2f, -9f, 26f, 10f];
        for (int i = 0; i < 15; i++)
        {
            FormationRig.Place(rig.F.HomePlayer(i), new Vector2(x[i], i < 8 ? -1f : -6f));
            // Place multiplies by the team's heading, so the negated x puts each away player
            // opposite his home counterpart: relative (-6, -1) becomes world (6, 1), facing the
            // home prop at (6, -1).
            FormationRig.Place(rig.F.AwayPlayer(i), new Vector2(-x[i], -1f));
        }
        rig.F.PlaceBall(new Vector2(10f, 0f));
        rig.F.Match.PossessionTeam = rig.F.Home;
        rig.F.Match.TransitionToState(Match.MatchState.OpenPlay, false);
        rig.F.Host.RunFrames(2);

        foreach (var team in new[] { rig.F.Home, rig.F.Away })
        {
            Assert.All(team.Players, p => Assert.NotNull(p.PlayerAI!.FormationSlot));
            // The key needs both position and side, since props, locks, flankers, centres and
            // wings come in pairs and a repeated key would throw.
            var byPosition = team.Players.ToDictionary(p => (p.PlayerPosition, p.PlayerSide), p => p.PlayerAI!.FormationPosition);
            var fullBack = byPosition[(Pos.FullBack, Side.Middle)];
            Assert.All(byPosition.Values, v => Assert.True(v.Y >= fullBack.Y));
        }
        Assert.Equal(TeamLineType.ScrumHalf, rig.F.HomePlayer(8).PlayerAI!.FormationSlot!.Line!.LineType);
        Assert.Equal("OpenPlayAttack", rig.Home.CurrentFormation!.Name);
        Assert.Equal("OpenPlayDefence", rig.Away.CurrentFormation!.Name);
        // The attack stands behind the ball; the wings are the widest backs.
        var home = rig.F.Home.Players;
        Assert.All(home, p => Assert.True(p.PlayerAI!.FormationPosition.Y < 0f));
        float WidestBack(Player[] ps) => ps.Where(p => p.PlayerPosition is Pos.Centre or Pos.FlyHalf)
            .Max(p => MathF.Abs(p.PlayerAI!.FormationPosition.X - 10f));
        // Widths are measured from the ball at x = 10. Max picks the wider of the two wings, so it
        // is that wing which must stand outside the centres and fly-half.
        var openWing = home.Where(p => p.PlayerPosition == Pos.Wing).Max(p => MathF.Abs(p.PlayerAI!.FormationPosition.X - 10f));
        Assert.True(openWing > WidestBack(home));
    }
}
