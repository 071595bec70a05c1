/*
 * Tests how a contested ball finds its winner and how air drag and wind act on a ball in flight. A
 * contest is filled with players, resolved once and then keeps its result; the helper Stand gives
 * each player the rating and ball distance that the weights are built from. The drag tests first
 * call the force calculation directly, then run it as a component on a physics body stepped by the
 * host, and finally on the match ball with the wind taken from the weather controller.
 */
using System.Numerics;
using DerirIvav;
using Gainline.Engine;
using Gainline.Game.Tests.MatchCore;

namespace Gainline.Game.Tests.Contest;

public class BallContestTests
{
    /// <summary>
    /// Position and distance to the ball are set separately and need not agree: a player put at
    /// (30, 30) is about 42.4 m from the origin but is given 40. The Y of the pitch vector becomes
    /// world Z. Calling it again replaces the player's data and blackboard, so a test can move
    /// someone between contests.
    /// </summary>
    private static void Stand(Player player, Vector2 at, float distanceToBall)
    {
        player.Transform.LocalPosition = new Vector3(at.X, 0f, at.Y);
        player.PlayerData = new PlayerData { Technique = 90 };
        player.PlayerBlackboard = new PlayerBlackboard(player) { DeltaToBall = new Vector2(distanceToBall, 0f) };
    }

    [Fact]
    public void ASoleContestantWinsHoweverFarAndADrawNeedsSomebodyInReach()
    {
        using var f = new MatchFixture();
        f.PlaceBall(Vector2.Zero);
        var contest = new BallCompetition(f.Match);
        // With nobody entered there is no one to win, so resolving reports failure.
        Assert.False(contest.ResolveCompetition(false));

        Stand(f.HomePlayer(0), new Vector2(30f, 30f), 40f);
        Assert.True(contest.AddPlayerToCompetition(f.HomePlayer(0)));
        // A second entry of the same player is refused and reported as false.
        Assert.False(contest.AddPlayerToCompetition(f.HomePlayer(0)));
        Assert.True(contest.ResolveCompetition(false));
        Assert.Equal(f.HomePlayer(0), contest.WinningPlayer);

        var both = new BallCompetition(f.Match);
        Stand(f.AwayPlayer(0), new Vector2(0f, 5f), 5f);
        both.AddPlayerToCompetition(f.HomePlayer(0));
        both.AddPlayerToCompetition(f.AwayPlayer(0));
        // At 40 m and 5 m both are out of reach, and with two entrants there is no sole contestant
        // to fall back on. The failed attempt leaves the contest unresolved and the away player no
        // longer in it.
        Assert.False(both.ResolveCompetition(false));
        Assert.False(both.Resolved);
        Assert.False(both.IsPlayerInvolvedInCompetition(f.AwayPlayer(0)));

        // One of two within the retrieve range (1.5 m for a loose ball) wins without a draw.
        var one = new BallCompetition(f.Match);
        Stand(f.AwayPlayer(1), new Vector2(1f, 1f), 1.4f);
        one.AddPlayerToCompetition(f.HomePlayer(0));
        one.AddPlayerToCompetition(f.AwayPlayer(1));
        Assert.True(one.ResolveCompetition(false));
        Assert.Equal(f.AwayPlayer(1), one.WinningPlayer);
        // Removal works even after the contest is resolved, and returns true just once per entry.
        Assert.True(one.RemovePlayerFromCompetition(f.AwayPlayer(1)));
        Assert.False(one.RemovePlayerFromCompetition(f.AwayPlayer(1)));
    }

    /// <summary>
    /// The ball is given to a home player who is not in the contest, so the bonus of 20 goes to a
    /// team-mate of the carrier. At 0.5 m nothing is taken off for distance; beyond that each metre
    /// costs 40.
    /// </summary>
    [Fact]
    public void WeightsFallWithDistanceAndFavourThePossessionSideAndAWinStands()
    {
        using var f = new MatchFixture(playersPerTeam: 3);
        var carrier = f.HomePlayer(2);
        carrier.Transform.LocalPosition = Vector3.Zero;
        f.GiveBall(carrier);
        var near = f.HomePlayer(0);
        var far = f.AwayPlayer(0);
        Stand(near, Vector2.Zero, 0.5f);
        Stand(far, Vector2.Zero, 3f);
        var contest = new BallCompetition(f.Match);
        contest.AddPlayerToCompetition(near);
        contest.AddPlayerToCompetition(far);

        // Resolving fills in the weights, so they are read after this call.
        Assert.True(contest.ResolveCompetition(false));
        Assert.Equal(near.PlayerStats!.CurrentTechnique + 20f, contest.GetWeighting(near));
        // 90 - 40 x 2.5 is below the floor of 1.
        Assert.Equal(1f, contest.GetWeighting(far));

        // The winner is remembered rather than named, since the test is about the result standing.
        // A second resolve after a step must change neither the winner nor the elapsed time.
        var winner = contest.WinningPlayer;
        var host = f.Host;
        host.Step();
        float elapsed = contest.ElapsedTime;
        Assert.True(contest.ResolveCompetition(false));
        Assert.Equal(winner, contest.WinningPlayer);
        Assert.Equal(elapsed, contest.ElapsedTime);
    }

    [Fact]
    public void EqualWeightsGiveEachContestantAnEvenChance()
    {
        using var f = new MatchFixture(playersPerTeam: 2);
        f.PlaceBall(Vector2.Zero);
        Stand(f.HomePlayer(0), Vector2.Zero, 0f);
        Stand(f.AwayPlayer(0), Vector2.Zero, 0f);
        // A fixed seed makes the 400 draws the same on each run.
        Rng.InitState(7);
        int home = 0;
        for (int i = 0; i < 400; i++)
        {
            // A new contest is needed each round because a resolved one keeps its winner.
            var contest = new BallCompetition(f.Match);
            contest.AddPlayerToCompetition(f.HomePlayer(0));
            contest.AddPlayerToCompetition(f.AwayPlayer(0));
            contest.ResolveCompetition(false);
            if (contest.WinningPlayer == f.HomePlayer(0)) home++;
        }
        // The even share is 200 with a standard deviation of 10, so the band allows four
        // deviations either way.
        Assert.InRange(home, 160, 240);
    }

    [Fact]
    public void DragActsPerAxisAgainstTheAirAndAFlatKickIsNotCorrected()
    {
        var drag = new BallFluidForce();
        var force = drag.GetFluidDragForce(new Vector3(10f, 3f, 0f));
        // The X force uses the X speed alone: 10 squared is 100, and the 3 m/s upwards adds
        // nothing. The product comes to about -0.799. The vertical axis gets no drag at all.
        Assert.Equal(-0.5f * 1.225f * 100f * 0.48f * 0.027172f, force.X, 5);
        Assert.Equal(-0.799f, force.X, 3);
        Assert.Equal(0f, force.Y);
        // Still air across: sign(0) counts as +1, and 0 squared is nothing.
        Assert.Equal(0f, force.Z);

        // The flow is a pitch vector, so its Y blows along world Z. A ball at rest is moving
        // against that wind and is pushed along with it.
        drag.FlowVelocity = new Vector2(0f, 5f);
        Assert.True(drag.GetFluidDragForce(Vector3.Zero).Z > 0f);

        var flat = new Vector3(12f, 0f, 20f);
        drag.ApplyCrudeVelocityCorrection(ref flat);
        Assert.Equal(new Vector3(12f, 0f, 20f), flat);

        // With upward speed the correction does act, in place through the ref argument. It must
        // leave the vertical speed alone and change the forward speed; how far is not pinned here.
        var lofted = new Vector3(0f, 15f, 20f);
        drag.ApplyCrudeVelocityCorrection(ref lofted);
        Assert.Equal(0f, lofted.X);
        Assert.Equal(15f, lofted.Y);
        Assert.NotEqual(20f, lofted.Z);
    }

    [Fact]
    public void AnEnabledDragSlowsTheBodyEachPhysicsStep()
    {
        using var host = new HeadlessHost();
        var ball = new GameObject("Ball");
        var body = ball.AddComponent<Gainline.Engine.Physics.Rigidbody>();
        body.UseGravity = false;
        body.Mass = 0.43f;
        var drag = ball.AddComponent<BallFluidForce>();
        // One step runs before the speed is set, so the 30 that follow start from exactly 10 m/s.
        host.Step();
        body.Velocity = new Vector3(10f, 0f, 0f);
        for (int i = 0; i < 30; i++) host.Step();
        float slowed = body.Velocity.X;
        // The upper bound proves that drag acted, the lower one that it did not brake far too
        // hard.
        Assert.InRange(slowed, 5f, 9.99f);

        // With the component off the speed must hold, which also shows that nothing else was
        // slowing the body.
        drag.Enabled = false;
        for (int i = 0; i < 30; i++) host.Step();
        Assert.Equal(slowed, body.Velocity.X, 4);
    }

    [Fact]
    public void TheMatchBallFeelsTheStadiumWind()
    {
        using var f = new MatchFixture();
        var weather = new GameObject("Weather").AddComponent<StadiumWeatherController>();
        weather.CurrentWindVelocity = new Vector2(0f, 6f);
        // The controller is set on the director before the step in which the drag component picks
        // it up and copies its wind.
        f.Director.WeatherController = weather;
        var body = f.Ball.GameObject.AddComponent<Gainline.Engine.Physics.Rigidbody>();
        body.UseGravity = false;
        var drag = f.Ball.GameObject.AddComponent<BallFluidForce>();
        f.Host.Step();
        Assert.Same(weather, drag.WeatherController);
        Assert.Equal(new Vector2(0f, 6f), drag.FlowVelocity);
        // A still ball is pushed downwind.
        Assert.True(body.Velocity.Z > 0f);
    }
}
