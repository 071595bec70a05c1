/*
 * Checks how PassCalculation sorts a carrier's team-mates into cells by direction and pass length,
 * and how it scores them. A test calls Setup, places receivers with At and then calls Calculate,
 * which samples the positions again and builds a new table. A table is a snapshot, so any move or
 * change of state needs another Calculate before it shows. The later tests cover the static
 * sorting by angle and distance, drop goal mode and the pass speed limits.
 */
using System.Numerics;
using DerirIvav;
using Gainline.Game.Tests.PlayerActions;
using Direction = DerirIvav.PassAction.Direction;
using PassLength = DerirIvav.PassAction.PassLength;

namespace Gainline.Game.Tests.Passing;

public class PassCalculationTests
{
    /// <summary>Home carrier at (0, 0) facing up the pitch with the ball; everybody else far away until placed.</summary>
    private static (ActionRig rig, Player carrier) Setup(int players = 4)
    {
        // The rig is handed to the caller, who must dispose it; the tests do so through a second
        // variable, since a deconstructed tuple cannot carry using itself.
        var rig = new ActionRig(playersPerTeam: players, withAnimator: false);
        rig.ClearThePitch();
        var carrier = rig.Home(0);
        ActionRig.Place(carrier, Vector2.Zero);
        rig.Fixture.PlaceBall(Vector2.Zero);
        return (rig, carrier);
    }

    /// <summary>A point at that many metres and degrees from the team heading (+y), positive to the right.</summary>
    private static Vector2 At(float metres, float degrees)
    {
        // Sine goes to x and cosine to y because zero degrees is +y here, unlike the usual angle
        // from +x. At(10, 115) is about (9.06, -4.23): to the right and behind.
        float a = degrees * MathF.PI / 180f;
        return new Vector2(MathF.Sin(a), MathF.Cos(a)) * metres;
    }

    private static PassCalculation Calculate(ActionRig rig, Player carrier)
    {
        // Resampled first, so that the table is worked out from the positions the test has just
        // set and not from an earlier sample.
        rig.Fixture.Home.ActiveBlackboard!.Resample();
        var table = new PassCalculation(carrier);
        table.Recalculate();
        return table;
    }

    /// <summary>
    /// The sign of the angle gives the side. 5 m is still Short and 12 m is Long, while 100 degrees
    /// is already far enough behind square to be allowed.
    /// </summary>
    [Theory]
    [InlineData(3f, 115f, Direction.Right, PassLength.Short)]
    [InlineData(3f, -115f, Direction.Left, PassLength.Short)]
    [InlineData(5f, 115f, Direction.Right, PassLength.Short)]
    [InlineData(12f, -100f, Direction.Left, PassLength.Long)]
    public void AReceiverBehindAndToTheSideFillsHisCell(float metres, float degrees, Direction direction, PassLength length)
    {
        var (rig, carrier) = Setup();
        using var owned = rig;
        var receiver = rig.Home(1);
        ActionRig.Place(receiver, At(metres, degrees));
        var table = Calculate(rig, carrier);

        var cell = table[direction, length];
        Assert.Same(receiver, cell.Player);
        Assert.True(cell.Score > 0f && cell.Quality > 0f);
        // The lookup by player must name the same cell as the lookup by direction and length.
        Assert.True(table.IsPlayerInvolved(receiver, out var d, out var l));
        Assert.Equal((direction, length), (d!.Value, l!.Value));
        Assert.Null(table[Direction.Forward, PassLength.Short].Player);
    }

    /// <summary>
    /// 91 degrees is behind square by one degree and still refused, whereas 100 is accepted
    /// elsewhere, so the limit lies between them. 150 is too far round to the back. At 6 m the
    /// distance itself would be fine.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(45f)]
    [InlineData(91f)]
    [InlineData(150f)]
    public void NoPassAheadOfSquareOrBeyondTheLateralRange(float degrees)
    {
        var (rig, carrier) = Setup();
        using var owned = rig;
        ActionRig.Place(rig.Home(1), At(6f, degrees));
        var table = Calculate(rig, carrier);
        Assert.Null(table.BestScoreResult.Player);
        Assert.False(table.IsPlayerInvolved(rig.Home(1), out var d, out var l));
        Assert.Equal((null, null), (d, l));
    }

    [Fact]
    public void AReceiverBehindTheCarriersBackGetsNoPass()
    {
        var (rig, carrier) = Setup();
        using var owned = rig;
        // Facing right, a receiver back on the left is 155 degrees round from where he looks.
        ActionRig.Place(carrier, Vector2.Zero, new Vector2(1f, 0f));
        ActionRig.Place(rig.Home(1), At(6f, -115f));
        // This one is 25 degrees from where the carrier looks, so he keeps his pass and shows that
        // the turn has not emptied the whole table.
        ActionRig.Place(rig.Home(2), At(6f, 115f));
        var table = Calculate(rig, carrier);
        Assert.Null(table[Direction.Left, PassLength.Long].Player);
        Assert.Same(rig.Home(2), table[Direction.Right, PassLength.Long].Player);
    }

    [Fact]
    public void ACloserTeamMateOnNearlyTheSameLineBlocksTheFartherOne()
    {
        var (rig, carrier) = Setup();
        using var owned = rig;
        var (closer, farther) = (rig.Home(1), rig.Home(2));
        // The two are 8 degrees apart as the carrier sees them, which is close enough to block. At
        // 127 degrees, used further down, the gap is 12 and the farther man is free.
        ActionRig.Place(closer, At(2.5f, 115f));
        ActionRig.Place(farther, At(3.8f, 123f));
        var table = Calculate(rig, carrier);
        Assert.Same(closer, table[Direction.Right, PassLength.Short].Player);
        // Blocking takes away the ordinary pass; at 3.8 m he may still appear as an offload, so
        // both outcomes are accepted.
        Assert.True(Length(table, farther) is null or PassLength.Offload);

        // Just outside the blocking cone he has his own pass.
        ActionRig.Place(farther, At(12f, 127f));
        table = Calculate(rig, carrier);
        Assert.Same(farther, table[Direction.Right, PassLength.Long].Player);
    }

    [Fact]
    public void OffloadsScoreByNearnessAndOneAtFourMetresNeverFillsACell()
    {
        var (rig, carrier) = Setup();
        using var owned = rig;
        // The two distances sit at the ends of the offload score: 4 m leaves the cell empty and
        // 0.1 m earns the full 1.
        ActionRig.Place(rig.Home(1), At(4f, 115f));
        ActionRig.Place(rig.Home(2), At(0.1f, -115f));
        var table = Calculate(rig, carrier);
        Assert.Null(table[Direction.Right, PassLength.Offload].Player);
        var close = table[Direction.Left, PassLength.Offload];
        Assert.Same(rig.Home(2), close.Player);
        Assert.Equal(1f, close.Score, 4);
        // An offload's quality comes from the carrier's stats, not from the receiver's.
        Assert.Equal(rig.Limits.Offloading.GetQualityFactor(carrier.PlayerStats), close.Quality, 4);
        // The best of all nine cells may well be an offload.
        Assert.Equal(PassLength.Offload, Length(table, table.BestScoreResult.Player!));
        Assert.Same(rig.Home(2), table.BestOffloadResult.Player);
    }

    /// <summary>
    /// Turns "not in the table" into null, so a test can accept absence and a given length in one
    /// pattern.
    /// </summary>
    private static PassLength? Length(PassCalculation table, Player player) =>
        table.IsPlayerInvolved(player, out _, out var length) ? length : null;

    [Fact]
    public void AnOpponentCloseToTheReceiverTakesAwayTheSpaceHalfOfTheScore()
    {
        var (rig, carrier) = Setup();
        using var owned = rig;
        var receiver = rig.Home(1);
        ActionRig.Place(receiver, At(10f, 115f));
        // The same rig is measured three times. The opponent is placed 0.5 m from the receiver,
        // and the drop of exactly 0.5 shows that the space part goes to zero while the rest of the
        // score is untouched.
        float open = Calculate(rig, carrier)[Direction.Right, PassLength.Long].Score;
        ActionRig.Place(rig.Away(0), At(10f, 115f) + new Vector2(0.5f, 0f));
        float marked = Calculate(rig, carrier)[Direction.Right, PassLength.Long].Score;
        Assert.Equal(0.5f, open - marked, 3);
        // A downed opponent takes no space.
        rig.Away(0).PlayerAI!.IsDowned = true;
        Assert.Equal(open, Calculate(rig, carrier)[Direction.Right, PassLength.Long].Score, 4);
    }

    [Fact]
    public void ACarrierWhoseAIIsOffHasNoOptions()
    {
        var (rig, carrier) = Setup();
        using var owned = rig;
        // This place fills the short right cell for a working carrier, so the empty table comes
        // from the disabled AI.
        ActionRig.Place(rig.Home(1), At(3f, 115f));
        carrier.PlayerAI!.Enabled = false;
        Assert.Null(Calculate(rig, carrier).BestScoreResult.Player);
    }

    [Fact]
    public void ATableOfZeroScoresHasNoBestResult()
    {
        var (rig, carrier) = Setup();
        using var owned = rig;
        // Nobody has been placed near the carrier. The best result must then be the default one,
        // without a player, and not the first cell that happens to score zero.
        var table = Calculate(rig, carrier);
        Assert.Equal(default, table.BestScoreResult);
        Assert.Equal(default, table.BestOffloadResult);
    }

    /// <summary>
    /// The lower edge counts and the upper one does not: 60 is already to the side, 139 still is,
    /// and 140 gives no direction. The sign chooses between Right and Left.
    /// </summary>
    [Theory]
    [InlineData(59f, Direction.Forward)]
    [InlineData(60f, Direction.Right)]
    [InlineData(-139f, Direction.Left)]
    [InlineData(140f, null)]
    public void DirectionsFromTheCarriersFacing(float signedAngle, Direction? expected) =>
        Assert.Equal(expected, PassCalculation.GetPlayerDirectionFromSignedAngle(null, signedAngle));

    /// <summary>
    /// Both ends of Short belong to it, so 5 is Short and 5.01 is Long. Below 1 m and beyond 20 m
    /// there is no length, shown here by 0.5 and 21.
    /// </summary>
    [Theory]
    [InlineData(1f, PassLength.Short)]
    [InlineData(5f, PassLength.Short)]
    [InlineData(5.01f, PassLength.Long)]
    [InlineData(20f, PassLength.Long)]
    [InlineData(0.5f, null)]
    [InlineData(21f, null)]
    public void LengthsFromDistance(float distance, PassLength? expected) =>
        Assert.Equal(expected, PassCalculation.GetPassLengthFromDistance(null, distance));

    [Fact]
    public void InDropGoalModeTheFirstDropGoalReceiverSettlesTheTable()
    {
        var (rig, carrier) = Setup();
        using var owned = rig;
        var (plain, kicker) = (rig.Home(1), rig.Home(2));
        ActionRig.Place(plain, At(3f, 115f));
        ActionRig.Place(kicker, At(8f, -120f));
        // Drop goal mode needs several things together: a receiver with this position and line
        // type, a formation place to pass to, the ruck state and the carrier's drop goal action.
        kicker.PlayerPosition = PlayerPosition.Position.Wing;
        kicker.PlayerAI!.FormationSlot = new TeamFormationController.Slot { Line = new TeamFrontLine { LineType = TeamLineType.BackOpenside } };
        kicker.PlayerAI.FormationPosition = At(10f, -110f);
        rig.Match.TransitionToState(Match.MatchState.Ruck, true);
        carrier.SetActionAvailable(Player.InputActions.DropGoal);

        var table = Calculate(rig, carrier);
        var cell = table[Direction.Left, PassLength.Long];
        Assert.Same(kicker, cell.Player);
        // Both numbers are set to a flat 1 and do not come from distance or space.
        Assert.Equal((1f, 1f), (cell.Score, cell.Quality));
        // The closer candidate evaluated first was cleared by the reset.
        Assert.False(table.IsPlayerInvolved(plain, out _, out _));
        Assert.True(table.CanPassForDropGoal);

        // A formation place ahead of the carrier gives no direction: the table ends empty.
        kicker.PlayerAI.FormationPosition = At(10f, 60f);
        // The kicker himself has not moved from 8 m on the left, so the empty table shows that the
        // direction comes from his formation place.
        Assert.Null(Calculate(rig, carrier).BestScoreResult.Player);
    }

    /// <summary>
    /// With no stats the limits fall back to fixed values. Speeds are held at the ends of the
    /// range: 0.5 m still gives 8 and 30 m gives 12. The lateral speed climbs from 8 at 1 m to 10
    /// at 5 m.
    /// </summary>
    [Fact]
    public void PassLimitsSpeedsRiseOverTheShortRangeFromACommonMinimum()
    {
        var limits = new PassLimits();
        var stats = (PlayerStats?)null;
        Assert.Equal(8f, limits.GetSpeed(0.5f, stats));
        Assert.Equal(8f, limits.GetPitchLateralSpeed(1f, stats));
        Assert.Equal(10f, limits.GetPitchLateralSpeed(5f, stats));
        Assert.Equal(12f, limits.GetSpeed(30f, stats));
        Assert.Equal(0.1f, new CatchLimits().GetFumbleChance(stats), 4);
        Assert.Equal(0.9f, new CatchLimits().GetAbilityFactor(stats), 4);
    }
}
