/*
 * Checks team behaviour-tree tasks by building each task directly, calling OnUpdate and asserting
 * the returned TreeStatus together with whatever was written to a shared variable or to the team.
 * No tree runs here: a MatchFixture supplies the match, teams, players and ball, and the test sets
 * the state a task reads before updating it. Shared variables such as SharedFloat are passed in by
 * reference, so the test reads a task's output from the object it handed over. Several cases pin
 * the difference between Failure, Running and a Success that writes nothing, because a tree
 * branches on that status.
 */
using System.Numerics;
using DerirIvav;
using DerirIvav.TeamBehavior;
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;
using Gainline.Game.Tests.MatchCore;

namespace Gainline.Game.Tests.TeamTasks;

public class TeamFormationControlTaskTests
{
    /// <summary>
    /// Running means the task is still waiting, so a null PossessionTeam holds the tree at this
    /// node. Once a side has possession the task finishes even with empty names, while a SharedTeam
    /// holding no team fails at once.
    /// </summary>
    [Fact]
    public void Fixed_formation_waits_for_a_possession_team_and_an_empty_name_changes_nothing()
    {
        using var f = new MatchFixture();
        var move = new MoveToFixedFormationPositions { Match = f.Match, Team = f.Home, FormationNamePossession = "", FormationNameNonPossession = "" };
        f.Match.PossessionTeam = null;
        Assert.Equal(TreeStatus.Running, move.OnUpdate());
        f.Match.PossessionTeam = f.Home;
        Assert.Equal(TreeStatus.Success, move.OnUpdate());
        // Passes when the formation controller is not alive or when it is alive without a fixed
        // formation; either way the empty name has switched nothing on.
        Assert.False(f.Home.TeamAI!.FormationController.IsAlive() && f.Home.TeamAI.FormationController!.UseFixedFormation);
        Assert.Equal(TreeStatus.Failure, new MoveToFixedFormationPositions { Match = f.Match, Team = new SharedTeam() }.OnUpdate());
    }

    // Try lines at +-50: home attacks +y, so its distance is 50 - z; away's is z + 50.
    [Theory]
    [InlineData(true, 45f, "close")]
    [InlineData(true, 40f, "medium")]
    [InlineData(true, 28.5f, "medium")]
    [InlineData(true, 28f, "far")]
    [InlineData(false, -40f, "medium")]
    [InlineData(false, -45f, "close")]
    [InlineData(false, 0f, "far")]
    public void Kick_at_goal_defence_switches_at_the_boundaries(bool homeKicks, float z, string expected)
    {
        // Both limits are exclusive. Home at z = 40 is 50 - 40 = 10 from the line, which is not
        // below CloseDistance, so it reads medium; z = 28 gives exactly 22 and reads far, while
        // 28.5 gives 21.5 and stays medium. Away at z = -45 gives -45 + 50 = 5, hence close.
        using var f = new MatchFixture();
        f.Match.PossessionTeam = homeKicks ? f.Home : f.Away;
        f.PlaceBall(new Vector2(0f, z));
        // Starts with a value that no case expects, so a Success that forgot to write the target
        // would still fail the test.
        SharedString target = "unset";
        var task = new GetKickToGoalDefendFormation
        {
            Match = f.Match,
            Ball = f.Ball,
            CloseDistance = 10f,
            MediumDistance = 22f,
            SourceFormationClose = "close",
            SourceFormationMedium = "medium",
            SourceFormationFar = "far",
            TargetVariable = target,
        };
        Assert.Equal(TreeStatus.Success, task.OnUpdate());
        Assert.Equal(expected, target.Value);
    }

    [Fact]
    public void An_inactive_team_is_at_its_positions_only_when_it_need_not_be_active()
    {
        // Both calls see the same inactive team, so TeamMustBeActive alone decides between Success
        // and Failure.
        using var f = new MatchFixture();
        f.Away.GameObject.SetActive(false);
        Assert.Equal(TreeStatus.Success, new IsAtFormationPositions { Team = f.Away, TeamMustBeActive = false }.OnUpdate());
        Assert.Equal(TreeStatus.Failure, new IsAtFormationPositions { Team = f.Away, TeamMustBeActive = true }.OnUpdate());
    }

    [Fact]
    public void Skip_positions_follow_the_formation_and_are_dropped_for_players_out_of_it()
    {
        using var f = new MatchFixture();
        f.Match.TransitionToState(Match.MatchState.OpenPlay, forceTransition: true);
        var inFormation = f.AwayPlayer(0).PlayerAI!;
        inFormation.InFormation = true;
        // Formation positions are relative to the team's heading. Away has heading -1, so (3, 10)
        // must come out as (-3, -10) on the pitch.
        inFormation.FormationPosition = new Vector2(3f, 10f);
        var loose = f.AwayPlayer(1);
        loose.PlayerAI!.InFormation = false;
        // Gives the loose player a skip position first, so that the null at the end proves the
        // task removed an old entry and did not merely decline to add one.
        f.Away.SetPlayerSkipPosition(loose, new Vector2(1f, 1f));

        Assert.Equal(TreeStatus.Success, new UpdateTeamSkipPositions { Match = f.Match, Team = f.Away }.OnUpdate());
        var placed = f.Away.GetPlayerSkipPosition(inFormation.Player)!.Value;
        Assert.Equal(new Vector2(-3f, -10f), placed.Position);
        Assert.Equal(f.Away.TeamHeading, placed.Heading);
        Assert.Null(f.Away.GetPlayerSkipPosition(loose));
    }

    [Fact]
    public void Heading_queries_fall_back_to_the_players_team_and_write_nothing_without_either()
    {
        using var f = new MatchFixture();
        // The 7 is a marker: with neither team nor player the task still succeeds, and only the
        // unchanged value shows that nothing was written. Trees therefore cannot use the status to
        // detect a missing heading.
        SharedFloat heading = 7f;
        Assert.Equal(TreeStatus.Success, new GetTeamHeading { TargetVariable = heading }.OnUpdate());
        Assert.Equal(7f, heading.Value);
        Assert.Equal(TreeStatus.Success, new GetTeamHeading { Player = f.AwayPlayer(), TargetVariable = heading }.OnUpdate());
        Assert.Equal(-1f, heading.Value);

        // All three components are multiplied by the heading, the vertical one included, so (1, 2,
        // 3) becomes (-1, -2, -3) for away.
        SharedVector3 result = new();
        Assert.Equal(TreeStatus.Success, new MultiplyByTeamHeadingVector3 { Team = f.Away, Vector3 = new Vector3(1f, 2f, 3f), StoreResult = result }.OnUpdate());
        Assert.Equal(new Vector3(-1f, -2f, -3f), result.Value);
    }

    /// <summary>
    /// Home defends the negative half and also owns the halfway line itself: y = 0 gives home and y
    /// = 0.01 gives away. ReturnOppositionTeam swaps the answer, so y = 0 then gives away.
    /// </summary>
    [Theory]
    [InlineData(0f, false, true)]
    [InlineData(-20f, false, true)]
    [InlineData(0.01f, false, false)]
    [InlineData(0f, true, false)]
    public void The_defending_team_of_a_point_and_the_halfway_line(float y, bool opposition, bool expectHome)
    {
        using var f = new MatchFixture();
        SharedTeam target = new();
        var task = new GetDefensiveTeamFromPosition { Match = f.Match, Position = new Vector2(5f, y), ReturnOppositionTeam = opposition, TargetVariable = target };
        Assert.Equal(TreeStatus.Success, task.OnUpdate());
        Assert.Same(expectHome ? f.Home : f.Away, target.Value);
    }

    /// <summary>
    /// Compare normally inverts the test, so failing for both values shows that league rules reject
    /// the question outright instead of answering no.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Entering_22_fails_under_league_rules_whatever_is_compared(bool compare)
    {
        using var f = new MatchFixture(league: true);
        Assert.Equal(TreeStatus.Failure, new ComparePossessionEntering22 { Match = f.Match, Team = f.Home, Compare = compare }.OnUpdate());
    }

    [Fact]
    public void Entering_22_under_union_rules_names_the_entering_team()
    {
        // The fixture uses union rules unless league is requested; the cast on the next line
        // depends on that and would throw under other rules.
        using var f = new MatchFixture();
        ((MatchUnionRules)f.Match.Rules!).PossessionTeamEntering22 = f.Home;
        Assert.Equal(TreeStatus.Success, new ComparePossessionEntering22 { Match = f.Match, Team = f.Home, Compare = true }.OnUpdate());
        Assert.Equal(TreeStatus.Success, new ComparePossessionEntering22 { Match = f.Match, Team = f.Away, Compare = false }.OnUpdate());
        // Only the 22 entry was set, so no team counts as entering in-goal and Compare = false
        // succeeds.
        Assert.Equal(TreeStatus.Success, new ComparePossessionEnteringInGoal { Match = f.Match, Team = f.Home, Compare = false }.OnUpdate());
    }

    // A user's side whose input does not reach it is played by its AI: the user's tests and delays are the AI's.
    [Theory]
    [InlineData(PlayerAI.ControlMode.UserControl, true, false, false)]
    [InlineData(PlayerAI.ControlMode.AIControl, true, false, true)]
    [InlineData(PlayerAI.ControlMode.Autonomous, true, false, true)]
    [InlineData(PlayerAI.ControlMode.UserControl, true, true, true)]
    [InlineData(PlayerAI.ControlMode.UserControl, false, true, false)]
    [InlineData(PlayerAI.ControlMode.UserControl, false, false, true)]
    public void User_control_test_and_the_time_wasting_delay_by_control_mode(PlayerAI.ControlMode mode, bool connected, bool compare, bool succeeds)
    {
        // The side counts as user-controlled only when the mode is UserControl and input is
        // connected, and the task succeeds when that equals compare. UserControl with input
        // disconnected is therefore false: it fails for compare = true and succeeds for compare =
        // false.
        using var f = new MatchFixture();
        var control = f.Home.TeamAI!.PlayerControl!;
        control.ControlMode = mode;
        control.UserInputConnected = connected;
        Assert.Equal(succeeds ? TreeStatus.Success : TreeStatus.Failure, new CompareUserControlled { Team = f.Home, Compare = compare }.OnUpdate());
        SharedFloat delay = new();
        new GetTimewastingDelay { Team = f.Home, TimeWastingDelay = delay, UserTimeWastingDelay = 4f, AITimeWastingDelay = 9f }.OnUpdate();
        // The delay follows the same two conditions but ignores compare: 4 for a connected user, 9
        // in the other cases.
        Assert.Equal(mode == PlayerAI.ControlMode.UserControl && connected ? 4f : 9f, delay.Value);
    }

    [Fact]
    public void Selected_teams_are_switched_and_tested_and_a_missing_one_fails()
    {
        // With no user side chosen, UserTeam resolves to no team, which is a Failure for both
        // reading and setting. The cast value 7 lies outside the handled choices and must end in
        // Failure too, not in an exception.
        using var f = new MatchFixture(user: MatchData.UserTeamSelection.Neither);
        Assert.Equal(TreeStatus.Failure, new IsTeamActive { Match = f.Match, TeamToCheck = IsTeamActive.SelectedTeam.UserTeam, Compare = true }.OnUpdate());
        Assert.Equal(TreeStatus.Failure, new SetTeamActive { Match = f.Match, TeamToSet = SetTeamActive.SelectedTeam.UserTeam }.OnUpdate());
        Assert.Equal(TreeStatus.Failure, new IsTeamActive { Match = f.Match, TeamToCheck = (IsTeamActive.SelectedTeam)7, Compare = true }.OnUpdate());

        Assert.Equal(TreeStatus.Success, new SetTeamActive { Match = f.Match, TeamToSet = SetTeamActive.SelectedTeam.AwayTeam, Active = false }.OnUpdate());
        Assert.False(f.Away.GameObject.ActiveSelf);
        // Compare = false asks whether the team is inactive, so it succeeds after the switch-off
        // above.
        Assert.Equal(TreeStatus.Success, new IsTeamActive { Match = f.Match, TeamToCheck = IsTeamActive.SelectedTeam.AwayTeam, Compare = false }.OnUpdate());
    }

    [Fact]
    public void Controlled_player_hand_over_and_its_validity()
    {
        using var f = new MatchFixture();
        // Before any hand-over the team has no valid controlled player, so the inverted test
        // succeeds; after SetControlledPlayer the plain test does.
        Assert.Equal(TreeStatus.Success, new CompareControlledPlayerValid { Team = f.Home, Compare = false }.OnUpdate());
        Assert.Equal(TreeStatus.Success, new SetControlledPlayer { Team = f.Home, Player = f.HomePlayer(1) }.OnUpdate());
        // The task is given a Player but the control stores that player's PlayerAI, so the two
        // must be compared at that level.
        Assert.Same(f.HomePlayer(1).PlayerAI, f.Home.TeamAI!.PlayerControl!.ControlledPlayer);
        Assert.Equal(TreeStatus.Success, new CompareControlledPlayerValid { Team = f.Home, Compare = true }.OnUpdate());
        Assert.Equal(TreeStatus.Failure, new SetControlledPlayer { Team = new SharedTeam(), Player = f.HomePlayer(1) }.OnUpdate());
    }
}
