/*
 * Checks the figures the AI samples each frame: a player's own blackboard, the ordered player
 * lists of the team blackboard, and the team heatmap. Each test builds a MatchFixture, writes
 * positions and velocities directly into it, resamples by hand or through one host step, and
 * compares the result with numbers worked out in advance. Two of the tests share BehindCost, which
 * subtracts the plain distance from the intercept cost so that just the penalty is left to
 * compare.
 */
using System.Numerics;
using DerirIvav;
using Gainline.Game.Tests.MatchCore;

namespace Gainline.Game.Tests.TeamControl;

public class BlackboardTests
{
    /// <summary>Runs straight up the pitch in his team's direction, away from a ball held straight behind him.</summary>
    private static float BehindCost(MatchFixture f, Team team, float ballY)
    {
        var runner = team.Players[0];
        var holder = team.Players[1];
        var motion = runner.PlayerMotion = runner.GameObject.AddComponent<PlayerMotion>();
        // Multiplying each y by the heading mirrors the whole scene for the team that plays the
        // other way, so a negative ballY means the own half for both teams.
        float h = team.TeamHeading.Y;
        holder.Transform.LocalPosition = new Vector3(0f, 0f, ballY * h);
        runner.Transform.LocalPosition = new Vector3(0f, 0f, (ballY + 10f) * h);
        f.GiveBall(holder);
        motion.CurrentPitchVelocity = new Vector2(0f, 5f * h);
        var blackboard = new PlayerBlackboard(runner);
        blackboard.Resample();
        // Guards the arrangement itself: the delta is given in the team's own frame, so the ball
        // 10 m behind the runner reads as (0, -10) for the away team too, although its world
        // offset is +10.
        Assert.Equal(new Vector2(0f, -10f), blackboard.DeltaToBall);
        return blackboard.EstimatedCostToBallIntercept - blackboard.DistanceToBallBounce;
    }

    /// <summary>
    /// The runner is 10 m from the ball in each row, so only the ball's place on the pitch differs.
    /// It adds 9 at -50 but 4 at both 0 and 30, so beyond halfway the addition stays level.
    /// </summary>
    [Theory]
    [InlineData(-50f, 9f)]
    [InlineData(0f, 4f)]
    [InlineData(30f, 4f)]
    public void BeingBehindAHeldBallAndRunningAwayCostsMoreNearTheOwnLine(float ballY, float addition)
    {
        using var f = new MatchFixture(playersPerTeam: 2);
        Assert.Equal(addition, BehindCost(f, f.Home, ballY), 3);
    }

    [Fact]
    public void BothTeamsPayTheSameInMirrorImage()
    {
        // Each side gets a match of its own, because BehindCost adds a motion component, moves
        // players and hands over the ball.
        using var home = new MatchFixture(playersPerTeam: 2);
        float a = BehindCost(home, home.Home, -50f);
        using var away = new MatchFixture(playersPerTeam: 2);
        float b = BehindCost(away, away.Away, -50f);
        Assert.Equal(a, b, 4);
    }

    [Fact]
    public void NoBehindAdditionWithinTackleReachAndNoneForALooseBall()
    {
        using var f = new MatchFixture(playersPerTeam: 2);
        var runner = f.HomePlayer(0);
        // The holder stands 0.2 m back on the z axis, close enough that the addition for being
        // behind the ball must stay out of the cost.
        f.HomePlayer(1).Transform.LocalPosition = new Vector3(0f, 0f, -0.2f);
        f.GiveBall(f.HomePlayer(1));
        var blackboard = new PlayerBlackboard(runner);
        blackboard.Resample();
        // Standing still with no motion: only the facing term, half a metre.
        Assert.Equal(0.5f, blackboard.EstimatedCostToBallIntercept - blackboard.DistanceToBallBounce, 3);
        // Positions are unchanged from here on. Once nobody holds the ball even the facing term
        // goes, and the cost equals the bare distance.
        f.HomePlayer(1).PlayerPossession!.DepossessBall();
        f.Ball.SetBallMode(Ball.Mode.Loose);
        blackboard.Resample();
        Assert.Equal(blackboard.DistanceToBallBounce, blackboard.EstimatedCostToBallIntercept, 4);
    }

    [Fact]
    public void APlayerWithoutTeamNeverResamples()
    {
        using var f = new MatchFixture(playersPerTeam: 1);
        var player = f.HomePlayer();
        player.Team = null;
        var blackboard = new PlayerBlackboard(player);
        // The team is missing only while the constructor runs. Handing it back before Resample
        // shows that the blackboard settles at construction whether it samples at all.
        player.Team = f.Home;
        f.PlaceBall(new Vector2(5f, 5f));
        blackboard.Resample();
        Assert.Equal(Vector2.Zero, blackboard.DeltaToBall);
    }

    [Fact]
    public void TheTeamBlackboardSortsAndSendsMissingOrBrokenKeysToTheEnd()
    {
        using var f = new MatchFixture(playersPerTeam: 3);
        var board = f.Home.ActiveBlackboard!;
        // The players stand at 10, 20 and 30 with the ball at the origin, so nearest first is 0,
        // 1, 2, while pitch progress and reversed distance both start with player 2.
        for (int i = 0; i < 3; i++) f.HomePlayer(i).Transform.LocalPosition = new Vector3(0f, 0f, 10f * (i + 1));
        f.PlaceBall(Vector2.Zero);
        f.Host.Step();
        Assert.Equal([f.HomePlayer(0), f.HomePlayer(1), f.HomePlayer(2)], Order(board.GetPlayerByBallDistanceOrder, 3));
        Assert.Same(f.HomePlayer(2), board.GetPlayerByPitchProgressOrder(0));
        Assert.Same(f.HomePlayer(2), board.GetPlayerByReverseBallDistanceOrder(0));

        // A key that is not a number neither duplicates nor loses anybody: the player sorts last.
        f.HomePlayer(0).PlayerBlackboard!.DeltaToBall = new Vector2(float.NaN, 0f);
        // Resampling the team board alone matters: a full host step could let the player's own
        // blackboard overwrite the value planted above.
        board.Resample();
        Assert.Equal([f.HomePlayer(1), f.HomePlayer(2), f.HomePlayer(0)], Order(board.GetPlayerByBallDistanceOrder, 3));

        // A player without a blackboard is left out; the surplus entry carries +infinity and comes first from the end.
        f.HomePlayer(1).PlayerBlackboard = null;
        f.HomePlayer(0).PlayerBlackboard!.DeltaToBall = new Vector2(0f, 10f);
        board.Resample();
        Assert.Equal(3, board.BallDistancePlayerCount);
        Assert.Same(f.HomePlayer(0), board.GetPlayerByBallDistanceOrder(0));
        Assert.Same(f.HomePlayer(2), board.GetPlayerByBallDistanceOrder(1));
        // An index past the last entry gives null instead of throwing.
        Assert.Null(board.GetPlayerByBallDistanceOrder(3));
    }

    private static Player?[] Order(Func<int, Player?> get, int n) => Enumerable.Range(0, n).Select(get).ToArray();

    [Fact]
    public void HeatmapSharesWeightBetweenCellsAndClampsAtTheEdges()
    {
        using var f = new MatchFixture(playersPerTeam: 1);
        var map = new TeamHeatmap(f.Home, f.Pitch, 5f);
        Assert.Equal((14, 20), (map.CellsWide, map.CellsLong));
        var player = f.HomePlayer();
        player.PlayerPosition = PlayerPosition.Position.Prop;
        // No animator manager: he cannot act, so a forward weighs 5.
        var centre = map.GetCellPosition(3, 4);
        player.Transform.LocalPosition = new Vector3(centre.X, 0f, centre.Y);
        map.Resample();
        Assert.Equal(5f, map[3, 4], 4);
        Assert.Equal((3, 4), map.GetCellCoordinates(centre));

        // Half a cell along both axes puts him equally far from four cell centres, so his weight
        // of 5 splits into 5 / 4 = 1.25 each.
        var between = centre + new Vector2(2.5f, 2.5f);
        player.Transform.LocalPosition = new Vector3(between.X, 0f, between.Y);
        map.Resample();
        foreach (var (x, y) in new[] { (3, 4), (4, 4), (3, 5), (4, 5) }) Assert.Equal(1.25f, map[x, y], 4);

        player.PlayerPosition = PlayerPosition.Position.Wing;
        // Far outside the grid he is clamped to the corner cell, which takes his full weight of 4
        // undivided. The indexer clamps as well, so [-3, -7] reads that same cell.
        player.Transform.LocalPosition = new Vector3(-60f, 0f, -80f);
        map.Resample();
        Assert.Equal(4f, map[0, 0], 4);
        Assert.Equal(4f, map[-3, -7], 4);
        // At the edge the cell on the -x side is the edge cell itself.
        Assert.Equal(new Vector2(4f, 0f), map.GetHeatmapVector(0, 0));
        Assert.Equal(new Vector2(4f, 0f), map.GetHeatmapVector(1, 0));
        // Both x neighbours of column -1 clamp to column 0, so they cancel out: 4 - 4 = 0.
        Assert.Equal(Vector2.Zero, map.GetHeatmapVector(-1, 0));
    }
}
