/*
 * Tests the movements around a match's ceremonies: queuing in the tunnel, walking out, lining up
 * for the anthem, the haka and jogging off. The nested Scene builds a match, a team of two
 * starters and one bench player, a tunnel and an anthem controller, then activates them and runs
 * the initial lineup. A test calls one Team method and inspects either the event now in a player's
 * main slot or his position. The host is never stepped, so nobody actually walks: the events'
 * waypoints and delays are what is checked.
 */
using System.Numerics;
using DerirIvav;
using Gainline.Engine;
using P = DerirIvav.PlayerPosition.Position;
using S = DerirIvav.PlayerPosition.Side;

namespace Gainline.Game.Tests.Actors;

public class PreMatchMoveTests
{
    /// <summary>
    /// Owns the fixture, so each test must dispose its Scene to release everything that was built.
    /// </summary>
    private sealed class Scene : IDisposable
    {
        public readonly ActorFixture F = new();
        public readonly Match Match;
        public readonly Team Team;
        public readonly TunnelController Tunnel;
        public readonly NationalAnthemController Anthem;

        /// <summary>
        /// The heading is +1 or -1 and says which way along the pitch the team plays. Without the
        /// kick-off set the team gets no position data from here, which the haka test relies on.
        /// </summary>
        public Scene(float heading, bool withKickOffSet = true)
        {
            Match = F.MakeMatch();
            // Three players for a construction of two positions: the third ends up on the roster
            // but not among the active players.
            var roster = new[] { ActorFixture.Data("A", P.Prop), ActorFixture.Data("B", P.Hooker), ActorFixture.Data("Bench", P.Lock) };
            Team = F.MakeTeam(ActorFixture.Construction((P.Prop, S.Middle), (P.Hooker, S.Middle)), roster, match: Match);
            Team.TeamHeading = new Vector2(0f, heading);
            Match.HomeTeam = Team;
            Match.PeriodKickoffTeam = Team;
            if (withKickOffSet)
            {
                // The spots are written for a heading of +1, with x across the pitch and z along
                // it. Sides match the construction above, so each starter has an entry for his
                // position and side.
                var set = new PlayerPositionTeamData(Team.kDefaultKickOffFormationPossession, 2, ["a", "b"]);
                set.PlayerPositions[0].Position = P.Prop;
                set.PlayerPositions[0].PlayerPosition = new Vector3(-5f, 0f, -1f);
                set.PlayerPositions[1].Position = P.Hooker;
                set.PlayerPositions[1].PlayerPosition = new Vector3(5f, 0f, -2f);
                set.PlayerPositions[0].Side = set.PlayerPositions[1].Side = S.Middle;
                Team.GetComponent<TeamAI>()!.PlayerPositionData = new PlayerPositionData { PlayerSetupsList = [set] };
            }
            Tunnel = new GameObject("Tunnel").AddComponent<TunnelController>();
            Tunnel.Transform.Position = new Vector3(40f, 0f, 0f);
            // A yaw of -90 degrees turns the forward direction from +z to -x, so from x = 40 the
            // tunnel opens towards the middle of the pitch.
            Tunnel.Transform.LocalRotation = Quat.Euler(0f, -90f, 0f);
            Anthem = new GameObject("Anthem").AddComponent<NationalAnthemController>();
            F.Activate();
            Team.DoInitialLineup();
        }

        public void Dispose() => F.Dispose();
    }

    /// <summary>
    /// Positions that have gone through a rotated transform carry rounding error, so they are
    /// compared by distance rather than exactly.
    /// </summary>
    private static void AssertClose(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, saw {actual}");

    [Fact]
    public void TheWholeRosterQueuesInTheTunnelFacingOutOfIt()
    {
        using var s = new Scene(heading: -1f);
        s.Team.SetTeamToTunnelLineup(s.Tunnel);
        // The tunnel at x = 40 faces -x: its local (1, 0, -0.5 i) lies at (40 + 0.5 i, 1) on the pitch.
        for (int i = 0; i < 3; i++)
        {
            // The loop covers the bench player too: for i = 2 the spot is (41, 1). The team's
            // heading of -1 plays no part in the expected values, which depend on the tunnel
            // alone.
            AssertClose(new Vector2(40f + 0.5f * i, 1f), s.Team.Players[i].PitchPosition);
            Assert.True(Vector3.Distance(new Vector3(-1f, 0f, 0f), s.Team.Players[i].Transform.Forward) < 1e-4f);
        }
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void WithoutAnthemsThePlayersWalkToTheKickOffSetOneAfterAnother(float heading)
    {
        using var s = new Scene(heading);
        s.Team.SetTeamFromTunnelToWarmup(DirectorPlayerDestination.PreKickOffWarmup, s.Tunnel, s.Anthem, false);

        // Delays build up from player to player: each must start 0.2 to 0.75 after the one before
        // him, so the second leaves between 0.4 and 1.5.
        float previous = 0f;
        for (int i = 0; i < s.Team.ActivePlayerList.Count; i++)
        {
            var player = s.Team.ActivePlayerList[i];
            var e = Assert.IsType<MoveViaWaypointsEvent>(player.PlayerAI!.GetCurrentEventData());
            Assert.Equal("MoveViaWaypointsAndWarmup", e.EventName);
            Assert.Equal(3, e.WayPoints!.Length);
            var spot = player.PlayerPosition == P.Prop ? new Vector2(-5f, -1f) : new Vector2(5f, -2f);
            // The spot is mirrored on both axes for a team playing the other way: with heading -1
            // the prop's (-5, -1) becomes (5, 1).
            Assert.Equal(spot * heading, e.WayPoints[2]);
            Assert.Equal(e.WayPoints[2], e.ReferencePosition);
            Assert.Equal(s.Team.TeamHeading, e.FinalFacingDirection);
            Assert.Equal(DirectorPlayerDestination.PreKickOffWarmup, e.Destination);
            Assert.InRange(e.ReferenceTime!.Value - previous, 0.2f, 0.75f);
            previous = e.ReferenceTime.Value;
        }
    }

    [Fact]
    public void WithAnthemsAnIntermediateWaypointLeadsToTheWaitingSpots()
    {
        using var s = new Scene(heading: 1f);
        // Far up the pitch from the tunnel, so the walk needs the extra waypoint.
        s.Anthem.Transform.Position = new Vector3(40f, 0f, 60f);
        s.Team.SetTeamFromTunnelToWarmup(DirectorPlayerDestination.PreAnthemWarmup, s.Tunnel, s.Anthem, true);
        var e = Assert.IsType<MoveViaWaypointsEvent>(s.Team.ActivePlayerList[0].PlayerAI!.GetCurrentEventData());
        // One waypoint more than on the walk without anthems. The added stop lies 3 to the -x side
        // of the final spot, so the last leg already runs in the +x direction he will face.
        Assert.Equal(4, e.WayPoints!.Length);
        AssertClose(e.WayPoints[3] + new Vector2(-3f, 0f), e.WayPoints[2]);
        Assert.Equal(new Vector2(1f, 0f), e.FinalFacingDirection);

        s.Team.SetTeamToWalkToAnthem(DirectorPlayerDestination.AnthemLineup, s.Anthem);
        var lineup = s.Team.ActivePlayerList[1].PlayerAI!.GetCurrentEventData()!;
        Assert.Equal("LineupForAnthem", lineup.EventName);
        // Worked out, the second starter stands at (40, 57.34): half of 3.82 is 1.91, plus 0.75
        // makes 2.66, taken from the anthem's 60.
        AssertClose(new Vector2(40f, 60f - (3.82f / 2f + 0.75f)), lineup.ReferencePosition!.Value);
    }

    [Fact]
    public void AMissingHakaSetSendsNobodyAndSetsNoSkipPositions()
    {
        using var s = new Scene(heading: 1f, withKickOffSet: false);
        s.Team.SetTeamToHaka(DirectorPlayerDestination.Haka, performing: true);
        s.Team.SetSkipPositionsToHaka(performing: false);
        Assert.All(s.Team.ActivePlayerList, p => Assert.Null(p.PlayerAI!.GetCurrentEventData()));
        Assert.False(s.Team.CanSkipPositions);
        // One warning comes from each of the two calls above. Neither may fall back to made-up
        // positions, so no events are fired and skipping stays unavailable.
        Assert.Equal(2, s.F.Logged.Count(l => l.Level == LogLevel.Warning && l.Text.Contains("no predefined position set")));

        // The haka itself needs no position set. A team that is not performing gets no event,
        // while a performing one starts almost together, within 0.15.
        s.Team.SetTeamToPerformHaka(performing: false);
        Assert.All(s.Team.ActivePlayerList, p => Assert.Null(p.PlayerAI!.GetCurrentEventData()));
        s.Team.SetTeamToPerformHaka(performing: true);
        Assert.All(s.Team.ActivePlayerList, p => Assert.InRange(p.PlayerAI!.GetCurrentEventData()!.ReferenceTime!.Value, 0f, 0.15f));
    }

    /// <summary>
    /// Ceremony delays are random but must not draw from Rng, or showing a ceremony would change
    /// the random sequence the match then plays with.
    /// </summary>
    [Fact]
    public void CeremoniesDrawFromThePresentationStreamAndLeaveTheMatchSequenceAlone()
    {
        float[] WalkOut(int matchSeed)
        {
            using var s = new Scene(heading: 1f);
            // Seeding comes after the scene is built, so draws made during set-up cannot affect
            // the comparison.
            Rng.InitState(matchSeed);
            PresentationRandom.SeedFor(matchSeed);
            var matchState = Rng.State;
            s.Team.SetTeamFromTunnelToWarmup(DirectorPlayerDestination.PreAnthemWarmup, s.Tunnel, s.Anthem, true);
            // The delays are copied out at once, because the haka call replaces the events they
            // are read from. With two starters the result holds four values.
            var delays = s.Team.ActivePlayerList.Select(p => p.PlayerAI!.GetCurrentEventData()!.ReferenceTime!.Value).ToList();
            s.Team.SetTeamToPerformHaka(performing: true);
            delays.AddRange(s.Team.ActivePlayerList.Select(p => p.PlayerAI!.GetCurrentEventData()!.ReferenceTime!.Value));
            Assert.Equal(matchState, Rng.State);
            return delays.ToArray();
        }

        // Seeded with the match, the ceremony plays the same again.
        Assert.Equal(WalkOut(11), WalkOut(11));
        Assert.NotEqual(WalkOut(11), WalkOut(12));
    }

    [Fact]
    public void JoggingOffEndsAtTheTunnelAndDestinationsAreComparedForTheStartersOnly()
    {
        using var s = new Scene(heading: 1f);
        s.Team.SetTeamToJogOffPitch(DirectorPlayerDestination.ReturnToTunnel, s.Tunnel);
        var e = Assert.IsType<MoveViaWaypointsEvent>(s.Team.ActivePlayerList[1].PlayerAI!.GetCurrentEventData());
        Assert.False(e.HasFinalFacingDirection);
        AssertClose(s.Tunnel.GetPlayerStartingPosition(1, 1f), e.WayPoints![2]);
        // The second starter has no delay here, unlike on the walk-out, where each player waits
        // for the one before.
        Assert.Equal(0f, e.ReferenceTime);

        Assert.False(s.Team.AllPlayersReachedDesitination(DirectorPlayerDestination.ReturnToTunnel));
        // Only the starters are marked as arrived. The bench player is not, and the team must
        // still count as complete; clearing afterwards covers the whole roster.
        foreach (var player in s.Team.ActivePlayerList) player.DestinationReached = DirectorPlayerDestination.ReturnToTunnel;
        Assert.True(s.Team.AllPlayersReachedDesitination(DirectorPlayerDestination.ReturnToTunnel));
        s.Team.ClearPlayersReachedDestination();
        Assert.All(s.Team.Players, p => Assert.Equal(DirectorPlayerDestination.NoDestination, p.DestinationReached));

        s.Team.SetSkipPositionsToTunnel(s.Tunnel);
        // Skipping puts players on the stored spots at once and uses them up, so CanSkipPositions
        // is false again afterwards.
        s.Team.SetTeamToSkipPositions(true, false);
        AssertClose(s.Tunnel.GetPlayerStartingPosition(0, 1f), s.Team.ActivePlayerList[0].PitchPosition);
        Assert.False(s.Team.CanSkipPositions);
    }

    [Fact]
    public void DirectorResetNamesTheTeamAndResetsEveryRosterPlayer()
    {
        using var s = new Scene(heading: 1f);
        foreach (var player in s.Team.ActivePlayerList) player.Onside = false;
        var routine = s.Team.DirectorReset();
        int steps = 0;
        while (routine.MoveNext()) steps++;
        Assert.Equal("Team [TST / Team RFC]", s.Team.GameObject.Name);
        Assert.All(s.Team.ActivePlayerList, p => Assert.True(p.Onside));
        Assert.True(steps >= 1);
    }
}
