/*
 * Plays whole matches without a display, from fixed seeds, and checks what follows when a ball
 * carrier is grabbed in open play: a ruck that is won and cleared, or an offload out of the
 * tackle. StartMatch brings a match up, and TackleTheCarrier then waits for a carrier, sets the
 * nearest opponent in front of him and fires the grab. After that the tests only step the host
 * until a condition holds or a frame limit runs out. Nearly all limits are given in seconds times
 * kFramesPerSecond.
 */
using System.Numerics;
using DerirIvav;
using Gainline.Engine;

namespace Gainline.Game.Tests.Breakdowns;

/// <summary>A whole headless match with its rules, team and player trees: contact in open play.</summary>
public class TackleToRuckTests
{
    private const int kFramesPerSecond = 60;

    [Fact]
    public void ATackleInOpenPlayBecomesARuckThatIsClearedAndNobodyStaysDown()
    {
        using var host = new HeadlessHost(new EngineOptions { Seed = 10, Headless = true });
        var match = StartUnionMatch(host);

        Ruck? ruck = null;
        for (int attempt = 0; attempt < 5 && ruck == null; attempt++)
        {
            TackleTheCarrier(host, match);
            // A missed grab lets play go on: the next attempt takes whoever carries then.
            if (host.RunUntil(() => match.State == Match.MatchState.Ruck, 5 * kFramesPerSecond)) ruck = match.CurrentBreakdown as Ruck;
        }
        Assert.NotNull(ruck);

        Assert.True(host.RunUntil(() => match.State != Match.MatchState.Ruck, 20 * kFramesPerSecond), "the ruck was never cleared");
        Assert.Equal(Match.MatchState.OpenPlay, match.State);
        Assert.NotNull(ruck!.WinningTeam);
        // Read straight after the ruck ends, before play moves on, so the holder is the one who
        // took the ball out and must belong to the winning side.
        var holder = match.Ball!.PossessionPlayer;
        Assert.True(holder.IsAlive(), $"nobody took the ball out of the ruck; the ball is {match.Ball.BallMode}");
        Assert.Same(ruck.WinningTeam, holder!.Team);

        // A local function, so the players are looked up afresh on every frame the host runs.
        bool AllUp() => match.HomeTeam!.ActivePlayerList.Concat(match.AwayTeam!.ActivePlayerList).All(p => !p.PlayerAI!.IsDowned);
        Assert.True(host.RunUntil(AllUp, 10 * kFramesPerSecond), "a player stayed down after the ruck");
    }

    // An AI carrier held up in a union tackle with support at hand gets the ball away before he goes to ground.
    [Fact]
    public void AHeldUnionCarrierOffloadsToHisSupport()
    {
        using var host = new HeadlessHost(new EngineOptions { Seed = 7, Headless = true });
        var match = StartUnionMatch(host);

        bool offloaded = false;
        for (int attempt = 0; attempt < 5 && !offloaded; attempt++)
        {
            var carrier = TackleTheCarrier(host, match);
            // Starts again with each attempt, because the carrier may be another player and an
            // earlier hold must not count for him.
            bool held = false;
            host.RunUntil(() =>
            {
                string? current = carrier.PlayerAI!.GetCurrentEvent();
                // The hold is remembered, since by the time the event reads Offload it no longer
                // reads StandingTackled. An offload without a hold seen first does not count.
                held |= current == "StandingTackled";
                offloaded = held && current == "Offload";
                return offloaded || match.State != Match.MatchState.OpenPlay;
            }, 5 * kFramesPerSecond);
        }
        Assert.True(offloaded, "no held carrier offloaded in five tackles");
    }

    // The user's offload comes by his sub-event slot: a held carrier acts on it, in league too, where the AI never offloads.
    [Fact]
    public void AHeldCarrierActsOnTheUsersOffload()
    {
        using var host = new HeadlessHost(new EngineOptions { Seed = 7, Headless = true });
        var match = StartMatch(host, league: true);
        var carrier = TackleTheCarrier(host, match);
        // Stops on either outcome so as not to wait out the limit; the next assertion then tells a
        // hold from play that moved on without one.
        Assert.True(host.RunUntil(() => carrier.PlayerAI!.GetCurrentEvent() == "StandingTackled" || match.State != Match.MatchState.OpenPlay, 5 * kFramesPerSecond),
            "the carrier was not held");
        Assert.Equal("StandingTackled", carrier.PlayerAI!.GetCurrentEvent());
        carrier.PlayerAI.FireSubEvent(new PassToDirectionEvent
        {
            EventName = "Offload",
            Direction = PassAction.Direction.Left,
            Length = PassAction.PassLength.Offload,
            ReferenceBall = match.Ball,
        });
        bool offloaded = false;
        // The result is stored inside the condition because the Offload event may have passed by
        // the time the run ends. The ball leaving the carrier's hands counts as well.
        host.RunUntil(() => (offloaded = carrier.PlayerAI.GetCurrentEvent() == "Offload") || match.Ball!.PossessionPlayer != carrier, kFramesPerSecond);
        Assert.True(offloaded || match.Ball!.PossessionPlayer != carrier, "the held carrier kept the ball");
        // Acting on the sub-event must also clear it from its slot.
        Assert.Null(carrier.PlayerAI.GetCurrentSubEvent());
    }

    private static Match StartUnionMatch(HeadlessHost host) => StartMatch(host, league: false);

    private static Match StartMatch(HeadlessHost host, bool league)
    {
        var setup = SimulatedMatchSetup.Start(league: league);
        // Setting up takes many frames. The run stops after 2000 at the latest, and a match that
        // is missing then fails with the setup's own error text.
        host.RunUntil(() => setup.IsDone, 2000);
        Assert.True(setup.Match.IsAlive(), setup.Error);
        return setup.Match!;
    }

    /// <summary>Waits for a carrier in open play and has the nearest opponent grab him standing; returns the carrier.</summary>
    private static Player TackleTheCarrier(HeadlessHost host, Match match)
    {
        Assert.True(host.RunUntil(() => match.State == Match.MatchState.OpenPlay && CarrierOf(match) != null, 60 * kFramesPerSecond),
            $"no carrier in open play; the match is in {match.State}");
        var carrier = CarrierOf(match)!;
        var tackler = NearestOpponent(carrier);
        // The tackler has to be in position before the event is fired, since the grab starts from
        // where the two stand.
        Face(tackler, carrier, 0.8f);
        tackler.PlayerAI!.FireEvent(new TackleEvent { EventName = "StandingTackle", ReferencePlayer = carrier, ReferenceBall = match.Ball });
        return carrier;
    }

    private static Player? CarrierOf(Match match)
    {
        var holder = match.Ball.IsAlive() ? match.Ball!.PossessionPlayer : null;
        // A holder who cannot interact counts as no carrier, so TackleTheCarrier goes on waiting
        // until he can be tackled.
        return holder.IsAlive() && holder!.PlayerAI!.CanInteract ? holder : null;
    }

    private static Player NearestOpponent(Player carrier) =>
        carrier.Team!.OpposingTeam!.ActivePlayerList.OrderBy(p => Vector2.Distance(p.PitchPosition, carrier.PitchPosition)).First();

    /// <summary>Puts the tackler just ahead of the carrier, the two facing each other.</summary>
    private static void Face(Player tackler, Player carrier, float gap)
    {
        var heading = carrier.Team!.TeamHeading;
        // With a heading of (0, 1), a carrier at (3, 10) and a gap of 0.8, the tackler is set at
        // (3, 10.8). The gap must not be zero, or the direction between the two could not be
        // normalized.
        var at = carrier.PitchPosition + heading * gap;
        tackler.Transform.LocalPosition = PitchExtensions.GetLocalPosition(at);
        // Taken from the transforms after the move, so it already uses the tackler's new position.
        var toCarrier = carrier.Transform.Position - tackler.Transform.Position;
        tackler.Transform.Rotation = Quat.LookRotation(Vector3.Normalize(toCarrier));
        carrier.Transform.Rotation = Quat.LookRotation(Vector3.Normalize(-toCarrier));
        // The motion keeps a facing of its own beside the transform's rotation, so both are turned
        // towards the carrier.
        tackler.PlayerMotion!.CurrentFacing = -heading;
    }
}
