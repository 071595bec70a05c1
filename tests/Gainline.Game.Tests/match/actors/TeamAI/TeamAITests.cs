/*
 * Exercises the team AI through whole frames: which player it puts under control, how it counts
 * breakdowns, which formation offset it uses, and how fixed formations and stopped play override
 * the normal places. Each test takes a rig with a scrum-half, a fly-half and a full-back per team,
 * moves the match into a state, and steps the host so that the AI reacts. The results are read
 * from the control slot, from the AI's own properties and from each player's FormationPosition.
 * State changes and hand-written values come before the step that is meant to see them.
 */
using System.Numerics;
using DerirIvav;
using Gainline.Game.Tests.Formations;
using Gainline.Game.Tests.MatchCore;
using Pos = DerirIvav.PlayerPosition.Position;
using Side = DerirIvav.PlayerPosition.Side;

namespace Gainline.Game.Tests.TeamControl;

public class TeamAITests
{
    private static readonly (Pos, Side)[] s_halves = [(Pos.ScrumHalf, Side.Middle), (Pos.FlyHalf, Side.Middle), (Pos.FullBack, Side.Middle)];

    private static FormationRig Rig()
    {
        var rig = new FormationRig(s_halves);
        foreach (var team in new[] { rig.F.Home, rig.F.Away })
        {
            // Centre heads the kicker order although nobody in the rig plays there, so the choice
            // has to pass over it and land on the fly-half, player 1.
            team.TeamConstruction = new TeamConstruction
            {
                PreferredKickerPositionOrder = [Pos.Centre, Pos.FlyHalf, Pos.FullBack],
            };
        }
        return rig;
    }

    [Fact]
    public void TheKickerIsTheFirstListedFilledMiddleSlotAndNobodyWhileSkipPositionsExist()
    {
        using var rig = Rig();
        var f = rig.F;
        f.Match.SetupRestartOfPlayState(Match.MatchState.KickOff, Vector2.Zero, f.Home, true);
        f.Match.PossessionTeam = f.Home;
        f.Host.Step();
        Assert.Same(f.HomePlayer(1).PlayerAI, f.Home.TeamAI!.PlayerControl!.ControlledPlayer);
        Assert.Null(f.Away.TeamAI!.PlayerControl!.ControlledPlayer);

        // The skip position belongs to an away player, yet it is the home team that loses its
        // controlled kicker, so one team's pending skip holds up the other.
        f.Away.SetPlayerSkipPosition(f.AwayPlayer(0), Vector2.Zero);
        f.Host.Step();
        Assert.Null(f.Home.TeamAI.PlayerControl.ControlledPlayer);
        Assert.Equal(PlayerAI.ControlMode.Autonomous, f.HomePlayer(1).PlayerAI!.PlayerControlMode);

        // The skip positions have to go first, or the empty control slot below would prove nothing
        // about the order. With Centre as the sole entry no player fits, and nobody is chosen.
        f.Away.ClearSkipPositions();
        f.Home.TeamConstruction!.PreferredKickerPositionOrder = [Pos.Centre];
        f.Host.Step();
        Assert.Null(f.Home.TeamAI.PlayerControl.ControlledPlayer);
    }

    [Fact]
    public void AConversionKeepsTheControlledPlayerWhileTheFormationFollowsOpenPlay()
    {
        using var rig = Rig();
        var f = rig.F;
        f.Match.TransitionToState(Match.MatchState.OpenPlay, false);
        f.Match.PossessionTeam = f.Home;
        // In open play the ball carrier becomes the controlled player on the next frame.
        f.GiveBall(f.HomePlayer(2));
        f.Host.Step();
        var control = f.Home.TeamAI!.PlayerControl!;
        Assert.Same(f.HomePlayer(2).PlayerAI, control.ControlledPlayer);
        Assert.Equal(PlayerAI.ControlMode.UserControl, f.HomePlayer(2).PlayerAI!.PlayerControlMode);
        f.Match.TransitionToState(Match.MatchState.Conversion, true);
        // Taking the ball from him removes the reason he was chosen, so his staying in the slot is
        // due to the conversion alone.
        f.HomePlayer(2).PlayerPossession!.DepossessBall();
        f.Host.Step();
        Assert.Same(f.HomePlayer(2).PlayerAI, control.ControlledPlayer);
        Assert.Same(f.Home.TeamAI.AttackingFormation, f.Home.TeamAI.CurrentFormation);
    }

    [Fact]
    public void HandingControlOnLeavesTheOldPlayerAutonomousWithoutHisChase()
    {
        using var rig = Rig();
        var f = rig.F;
        var control = f.Home.TeamAI!.PlayerControl!;
        var first = f.HomePlayer(0).PlayerAI!;
        control.ControlledPlayer = first;
        Assert.Equal(PlayerAI.ControlMode.UserControl, first.PlayerControlMode);
        // The mode belongs to the slot: changing it reaches the current player at once, and the
        // next player put in the slot inherits it, while the one who leaves falls back to
        // Autonomous.
        control.ControlMode = PlayerAI.ControlMode.AIControl;
        Assert.Equal(PlayerAI.ControlMode.AIControl, first.PlayerControlMode);
        control.ControlledPlayer = f.HomePlayer(1).PlayerAI;
        Assert.Equal(PlayerAI.ControlMode.Autonomous, first.PlayerControlMode);
        Assert.Equal(PlayerAI.ControlMode.AIControl, f.HomePlayer(1).PlayerAI!.PlayerControlMode);
        control.Reset();
        Assert.Null(control.ControlledPlayer);
    }

    [Fact]
    public void EachBreakdownIsCountedOnceAndOneWonAgainstThePossessionResetsTheCount()
    {
        using var rig = Rig();
        var f = rig.F;
        var ai = f.Home.TeamAI!;
        f.Match.PossessionTeam = f.Home;
        f.Match.TransitionToState(Match.MatchState.OpenPlay, false);
        f.Host.Step();
        f.Match.TransitionToState(Match.MatchState.Ruck, false);
        // Three frames in the same ruck still count as one breakdown.
        f.Host.RunFrames(3);
        Assert.Equal(1, ai.ConsecutiveBreakdownCount);
        f.Match.TransitionToState(Match.MatchState.OpenPlay, false);
        // No frame runs in between, so the AI never sees open play here and must still recognise
        // the second ruck as a new one.
        f.Match.TransitionToState(Match.MatchState.Ruck, false);
        f.Host.Step();
        Assert.Equal(2, ai.ConsecutiveBreakdownCount);

        f.Match.TransitionToState(Match.MatchState.OpenPlay, false);
        f.Match.TransitionToState(Match.MatchState.Ruck, false);
        // The winner is set before the step that counts this ruck. Away winning while home has
        // possession drops the count from 2 to 0.
        f.Match.CurrentBreakdown!.WinningTeam = f.Away;
        f.Host.Step();
        Assert.Equal(0, ai.ConsecutiveBreakdownCount);
        // A further frame in the same ruck must not count it again, or the total would climb to 1.
        f.Host.Step();
        Assert.Equal(0, ai.ConsecutiveBreakdownCount);
    }

    [Fact]
    public void TheBreakdownOffsetLeavesXAndAPassInFlightHoldsTheOpenPlayOffset()
    {
        using var rig = Rig();
        var f = rig.F;
        var ai = f.Home.TeamAI!;
        f.Match.PossessionTeam = f.Away;
        f.Match.TransitionToState(Match.MatchState.OpenPlay, false);
        f.Host.Step();
        // The 1.5 is a marker: going into the ruck replaces y with the breakdown offset for the
        // side without the ball and must leave x alone.
        ai.OffsetFromFormationRoot = new Vector2(1.5f, 0f);
        f.Match.TransitionToState(Match.MatchState.Ruck, false);
        f.Host.Step();
        Assert.Equal(new Vector2(1.5f, TeamAIConstants.BreakdownDefence), ai.OffsetFromFormationRoot);

        f.Match.TransitionToState(Match.MatchState.OpenPlay, false);
        f.Ball.ThrowBall(new Vector3(3f, 2f, 1f), 0f, 0f, false, Vector3.Zero);
        // The odd value (7, 7) is planted after the throw, so finding it unchanged after a frame
        // proves that the offset was not recalculated during the pass.
        ai.OffsetFromFormationRoot = new Vector2(7f, 7f);
        f.Host.Step();
        Assert.Equal(new Vector2(7f, 7f), ai.OffsetFromFormationRoot);
    }

    private static class TeamAIConstants
    {
        /// <summary>
        /// Taken from the game's own constant, so tuning the offset does not break the test.
        /// </summary>
        public const float BreakdownDefence = DerirIvav.TeamAI.kBreakdownNonPossessionYOffset;
    }

    [Fact]
    public void AFixedFormationPlacesTheListedPlayersAndSuspendsTheController()
    {
        using var rig = Rig();
        var f = rig.F;
        var set = new PlayerPositionTeamData("Restart", 0, []);
        // The scrum-half and fly-half entries match players in the rig. Nobody plays wing, so the
        // third entry has to end in a logged message while the others are still placed.
        set.PlayerPositions.Add(new PlayerPositionTeamPlayerData("sh") { Position = Pos.ScrumHalf, Side = Side.Middle, PlayerPosition = new Vector3(3f, 0f, -4f) });
        set.PlayerPositions.Add(new PlayerPositionTeamPlayerData("fh") { Position = Pos.FlyHalf, Side = Side.Middle, PlayerPosition = new Vector3(9f, 0f, 9f) });
        set.PlayerPositions.Add(new PlayerPositionTeamPlayerData("w") { Position = Pos.Wing, Side = Side.Left, PlayerPosition = Vector3.Zero });
        f.Home.TeamAI!.PlayerPositionData = new PlayerPositionData { PlayerSetupsList = [set] };
        f.Match.TransitionToState(Match.MatchState.OpenPlay, false);
        // The ball's place decides where the kicker goes: 6 - 0.75 gives y = 5.25 at x = 2,
        // replacing the (9, 9) listed for the fly-half.
        f.PlaceBall(new Vector2(2f, 6f));
        f.Host.Step();

        f.Home.TeamAI.SetFixedFormation("Restart", moveKickerToBall: true);
        Assert.True(rig.Home.UseFixedFormation);
        Assert.Equal(new Vector2(3f, -4f), f.HomePlayer(0).PlayerAI!.FormationPosition);
        // The fly-half is the first listed kicker with a player: 0.75 m behind the ball.
        Assert.Equal(new Vector2(2f, 5.25f), f.HomePlayer(1).PlayerAI!.FormationPosition);
        Assert.Null(f.HomePlayer(1).PlayerAI!.FormationSlot);
        Assert.Contains(f.Logged, l => l == "ERROR!  Position not found in formation: Restart");
        // Moving the ball and running a frame would shift a formation that follows play. The
        // unchanged (3, -4) shows that the controller is suspended.
        f.PlaceBall(new Vector2(20f, 20f));
        f.Host.Step();
        Assert.Equal(new Vector2(3f, -4f), f.HomePlayer(0).PlayerAI!.FormationPosition);

        // An unknown set name must not throw, and stopping afterwards still has to leave the fixed
        // mode switched off.
        f.Home.TeamAI.SetFixedFormation("NoSuchSet", false);
        f.Home.TeamAI.StopFixedFormation();
        Assert.False(rig.Home.UseFixedFormation);
    }

    [Fact]
    public void WhenPlayStopsEveryFormationPositionIsWhereThePlayerStands()
    {
        using var rig = Rig();
        var f = rig.F;
        f.Match.TransitionToState(Match.MatchState.OpenPlay, false);
        f.Host.Step();
        f.AwayPlayer(0).Transform.LocalPosition = new Vector3(4f, 0f, 12f);
        f.Match.TransitionToState(Match.MatchState.Stopped, false);
        f.Host.Step();
        // Formation positions are in the team's own frame, so for the away team the world place
        // (4, 12) becomes (-4, -12).
        Assert.Equal(new Vector2(-4f, -12f), f.AwayPlayer(0).PlayerAI!.FormationPosition);
        Assert.Null(f.AwayPlayer(0).PlayerAI!.FormationSlot);
    }
}
