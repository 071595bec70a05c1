/*
 * Checks the tasks that pick players for a team: ball chaser, supporters, breakdown responder,
 * half back, kicker and tracker, along with the second-tackler timer and pitch progress. Most
 * picks read figures cached on the player and team blackboards, not live positions. A test
 * therefore places players, calls Resample, optionally overrides costs with SetCosts, and only
 * then runs OnUpdate. Skipping the resample after a move would leave the task judging old
 * distances. Tests set up several candidates so that the obvious choice is ruled out and the rule
 * under test decides.
 */
using System.Numerics;
using DerirIvav;
using DerirIvav.TeamBehavior;
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;
using Gainline.Game.Tests.MatchCore;
using Gainline.Game.Tests.PlayerTasks;
using Pos = DerirIvav.PlayerPosition.Position;

namespace Gainline.Game.Tests.TeamTasks;

public class TeamSelectionTaskTests
{
    /// <summary>
    /// Builds a match whose home player i plays positions[i]. The position is set on the player and
    /// also entered in ActivePlayers under its Middle index, so lookups by either route agree.
    /// Repeating a position would overwrite the earlier entry there, so pass distinct ones. Both
    /// sides get positions.Length players, but only home is given these positions. The caller owns
    /// the fixture and must dispose of it.
    /// </summary>
    private static MatchFixture Fixture(params Pos[] positions)
    {
        var f = new MatchFixture(playersPerTeam: positions.Length, equipPlayer: PassTaskTests.Equip);
        for (int i = 0; i < positions.Length; i++)
        {
            f.HomePlayer(i).PlayerPosition = positions[i];
            f.Home.ActivePlayers[PlayerPositionExtensions.GetPositionIndex(positions[i], PlayerPosition.Side.Middle)] = f.HomePlayer(i);
        }
        return f;
    }

    /// <summary>
    /// Takes pitch coordinates: y is the length of the pitch and goes into the world's z, with
    /// height left at zero.
    /// </summary>
    private static void Place(Player player, float x, float y) => player.Transform.LocalPosition = new Vector3(x, 0f, y);

    /// <summary>Samples every player's view of the ball, then the team's orderings, as a frame does.</summary>
    private static void Resample(Team team)
    {
        // Players come first because the team's orderings are built from their figures; the other
        // way round would sort on the previous sample.
        foreach (var p in team.Players) p.PlayerBlackboard!.Resample();
        team.ActiveBlackboard!.Resample();
    }

    /// <summary>
    /// Writes chosen intercept costs straight onto the players, matched by index in team.Players,
    /// then re-sorts the team only. Where a test also needs Resample, it calls that first so these
    /// costs are the ones left standing. Passing more costs than there are players would throw.
    /// </summary>
    private static void SetCosts(Team team, params float[] costs)
    {
        for (int i = 0; i < costs.Length; i++) team.Players[i].PlayerBlackboard!.EstimatedCostToBallIntercept = costs[i];
        team.ActiveBlackboard!.Resample();
    }

    [Fact]
    public void The_ball_chaser_passes_over_an_offside_player_and_the_carrier()
    {
        using var f = Fixture(Pos.Wing, Pos.Centre, Pos.Prop);
        f.GiveBall(f.HomePlayer(2));
        // The cheapest player (0) is the carrier and the next (1) will be offside, which leaves
        // the centre at cost 2.
        SetCosts(f.Home, 1f, 2f, 0f);
        // Set after the ordering was sampled, so the task has to respect a flag that changed since
        // then.
        f.HomePlayer(0).Onside = false;
        SharedPlayer chaser = new();
        Assert.Equal(TreeStatus.Success, new GetBestBallChaser { Team = f.Home, Chaser = chaser }.OnUpdate());
        Assert.Same(f.HomePlayer(1), chaser.Value);
    }

    [Fact]
    public void Supporters_are_the_cheapest_free_players_either_side_of_the_carrier()
    {
        using var f = Fixture(Pos.Wing, Pos.Centre, Pos.Prop, Pos.Lock);
        Place(f.HomePlayer(0), 0f, 0f);
        Place(f.HomePlayer(1), -5f, 0f);
        Place(f.HomePlayer(2), 5f, 0f);
        Place(f.HomePlayer(3), -8f, 0f);
        SharedPlayer a = new(), b = new();
        var task = new GetBestSupportingPlayers { Team = f.Home, SupporterA = a, SupporterB = b };
        // No one carries the ball yet, so there are no sides to support: the task succeeds with
        // both results empty.
        SetCosts(f.Home, 0f, 3f, 1f, 2f);
        Assert.Equal(TreeStatus.Success, task.OnUpdate());
        Assert.Null(a.Value);
        Assert.Null(b.Value);

        f.GiveBall(f.HomePlayer(0));
        Assert.Equal(TreeStatus.Success, task.OnUpdate());
        // Players at x = -5 and -8 share the carrier's left. The one at -8 wins with cost 2
        // against 3 although he is further away, so cost decides and not distance. The player at x
        // = 5 is alone on the right.
        Assert.Same(f.HomePlayer(3), a.Value);
        Assert.Same(f.HomePlayer(2), b.Value);
    }

    [Fact]
    public void A_forward_at_five_metres_answers_the_breakdown_before_a_nearer_back()
    {
        // The prop and the lock are forwards and the wing is a back. With the prop at exactly 5
        // metres he is preferred to the wing at 2.
        using var f = Fixture(Pos.Wing, Pos.Prop, Pos.Lock);
        f.PlaceBall(Vector2.Zero);
        Place(f.HomePlayer(0), 0f, -2f);
        Place(f.HomePlayer(1), 0f, -5f);
        Place(f.HomePlayer(2), 0f, -9f);
        Resample(f.Home);
        SharedPlayer responder = new();
        Assert.Equal(TreeStatus.Success, new GetBestBreakdownResponder { Team = f.Home, Responder = responder }.OnUpdate());
        Assert.Same(f.HomePlayer(1), responder.Value);

        // At 5.5 metres the prop is too far for that preference and the lock at 9 is further
        // still, so the nearest player, the wing, is taken. The resample is needed for the move to
        // count.
        Place(f.HomePlayer(1), 0f, -5.5f);
        Resample(f.Home);
        new GetBestBreakdownResponder { Team = f.Home, Responder = responder }.OnUpdate();
        Assert.Same(f.HomePlayer(0), responder.Value);
    }

    [Fact]
    public void The_half_back_is_the_listed_one_in_range_else_the_nearest_free_back_and_no_breakdown_fails()
    {
        using var f = Fixture(Pos.ScrumHalf, Pos.Wing, Pos.Prop);
        f.Home.TeamConstruction = new TeamConstruction { PreferredHalfBackPositionOrder = [Pos.ScrumHalf] };
        f.PlaceBall(Vector2.Zero);
        Place(f.HomePlayer(0), 0f, -6f);
        Place(f.HomePlayer(1), 0f, -3f);
        Place(f.HomePlayer(2), 0f, -1f);
        Resample(f.Home);
        SharedPlayer halfBack = new();
        var task = new GetBestHalfBack { Team = f.Home, HalfBack = halfBack, MaxDistanceFromBreakdown = 10f };
        // Fails although every player is placed and sampled, because the match has no current
        // breakdown yet.
        Assert.Equal(TreeStatus.Failure, task.OnUpdate());

        f.Match.CurrentBreakdown = new Lineout(f.Match, Vector2.Zero);
        Assert.Equal(TreeStatus.Success, task.OnUpdate());
        // The scrum half is 6 metres away, inside the limit of 10, so being listed beats the wing
        // at 3 and the prop at 1.
        Assert.Same(f.HomePlayer(0), halfBack.Value);
        // A limit of 0 rules the listed player out. The fallback considers backs only, so the wing
        // at 3 metres is chosen over the prop at 1.
        task.MaxDistanceFromBreakdown = 0f;
        Assert.Equal(TreeStatus.Success, task.OnUpdate());
        Assert.Same(f.HomePlayer(1), halfBack.Value);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_listed_half_back_who_is_down_or_tackled_is_passed_over_for_the_nearest_free_back(bool downed)
    {
        // The scrum half is listed and nearest, so only his state can exclude him. The prop at 2
        // metres is nearer than the wing at 3, which shows again that the fallback skips forwards.
        using var f = Fixture(Pos.ScrumHalf, Pos.Wing, Pos.Prop);
        f.Home.TeamConstruction = new TeamConstruction { PreferredHalfBackPositionOrder = [Pos.ScrumHalf] };
        f.PlaceBall(Vector2.Zero);
        Place(f.HomePlayer(0), 0f, -1f);
        Place(f.HomePlayer(1), 0f, -3f);
        Place(f.HomePlayer(2), 0f, -2f);
        Resample(f.Home);
        f.Match.CurrentBreakdown = new Ruck(f.Match);
        var scrumHalf = f.HomePlayer(0).PlayerAI!;
        // Two separate ways of being out of play: the downed flag alone, or a tackled event fired
        // without setting that flag here.
        if (downed) scrumHalf.IsDowned = true;
        else scrumHalf.FireEvent(scrumHalf.TackledEvent("DiveTackled", f.AwayPlayer(0), false));
        SharedPlayer halfBack = new();
        Assert.Equal(TreeStatus.Success, new GetBestHalfBack { Team = f.Home, HalfBack = halfBack, MaxDistanceFromBreakdown = 10f }.OnUpdate());
        Assert.Same(f.HomePlayer(1), halfBack.Value);
    }

    [Theory]
    [InlineData(IsPotentialChaserBetter.Comparison.EstimatedCostToBallIntercept)]
    [InlineData(IsPotentialChaserBetter.Comparison.EstimatedTimeToBallIntercept)]
    public void A_potential_chaser_replaces_the_current_one_only_when_strictly_better(IsPotentialChaserBetter.Comparison comparison)
    {
        using var f = Fixture(Pos.Wing, Pos.Centre);
        f.PlaceBall(Vector2.Zero);
        Place(f.HomePlayer(0), 0f, -10f);
        Place(f.HomePlayer(1), 0f, -10f);
        Resample(f.Home);
        // Equal distances and equal costs make a tie under both comparisons, and a tie keeps the
        // current chaser. This stops the role flipping between two equal players.
        SetCosts(f.Home, 4f, 4f);
        var task = new IsPotentialChaserBetter { Team = f.Home, CurrentChaser = f.HomePlayer(0), PotentialChaser = f.HomePlayer(1), Comparer = comparison };
        Assert.Equal(TreeStatus.Failure, task.OnUpdate());

        // Nearer by distance (for the time) and cheaper (for the cost): now the potential chaser wins.
        Place(f.HomePlayer(1), 0f, -4f);
        Resample(f.Home);
        SetCosts(f.Home, 4f, 3f);
        Assert.Equal(TreeStatus.Success, task.OnUpdate());
        // With NearerRangeDelta at 100 the same lead no longer suffices under either comparison.
        task.NearerRangeDelta = 100f;
        Assert.Equal(TreeStatus.Failure, task.OnUpdate());
        // With no current chaser the potential one wins by default; a player compared with himself
        // never does.
        Assert.Equal(TreeStatus.Success, new IsPotentialChaserBetter { Team = f.Home, PotentialChaser = f.HomePlayer(1), Comparer = comparison }.OnUpdate());
        Assert.Equal(TreeStatus.Failure, new IsPotentialChaserBetter { Team = f.Home, CurrentChaser = f.HomePlayer(1), PotentialChaser = f.HomePlayer(1) }.OnUpdate());
    }

    [Fact]
    public void Kicker_and_position_picks_fall_back_by_class_or_empty_without_fallback()
    {
        using var f = Fixture(Pos.Prop, Pos.Wing, Pos.Lock);
        // Neither listed position is in the team, so the result rests on the fallback, which is on
        // by default and picks the only back. With Fallback off the task still succeeds but clears
        // the result, so callers must check for null.
        f.Home.TeamConstruction = new TeamConstruction { PreferredKickerPositionOrder = [Pos.FlyHalf, Pos.FullBack] };
        SharedPlayer result = new();
        Assert.Equal(TreeStatus.Success, new GetPreferredKicker { Team = f.Home, StoreResult = result }.OnUpdate());
        Assert.Same(f.HomePlayer(1), result.Value);
        Assert.Equal(TreeStatus.Success, new GetPreferredKicker { Team = f.Home, Fallback = false, StoreResult = result }.OnUpdate());
        Assert.Null(result.Value);

        // No hooker is present, so another forward is returned: the prop, not the lock. Asking for
        // a centre likewise gives the wing, the only back.
        var pick = new GetPlayerInPosition { Team = f.Home, PlayerPosition = new SharedPlayerPosition { Value = Pos.Hooker }, StoreResult = result };
        Assert.Equal(TreeStatus.Success, pick.OnUpdate());
        Assert.Same(f.HomePlayer(0), pick.StoreResult.Value);
        pick.PlayerPosition.Value = Pos.Centre;
        pick.OnUpdate();
        Assert.Same(f.HomePlayer(1), result.Value);
    }

    [Fact]
    public void A_still_ball_counts_as_moving_forward_and_right_so_nobody_tracks_it()
    {
        using var f = Fixture(Pos.Wing, Pos.Centre);
        f.PlaceBall(new Vector2(0f, 5f));
        Place(f.HomePlayer(0), 3f, 0f);
        Place(f.HomePlayer(1), -3f, 0f);
        Resample(f.Home);
        // Filled beforehand so that the null at the end proves the task clears an old tracker.
        SharedPlayer tracker = new() { Value = f.HomePlayer(0) };
        Assert.Equal(TreeStatus.Success, new GetBestTracker { Ball = f.Ball, Team = f.Home, Tracker = tracker }.OnUpdate());
        Assert.Null(tracker.Value);
    }

    [Fact]
    public void A_second_tackler_counts_as_recent_up_to_exactly_the_window()
    {
        using var f = new MatchFixture();
        f.Host.RunFrames(30);
        Assert.Equal(TreeStatus.Success, new SetSecondTackler { Team = f.Home }.OnUpdate());
        float sent = f.Home.TeamAI!.LastSecondTacklerTime;
        f.Host.RunFrames(30);
        // The window is exactly the time since the signal, so the first check sits on the limit
        // and must count as recent. Shortening it by 0.01 puts the signal outside, and Compare =
        // false then turns that into Success.
        float window = Time.Elapsed - sent;
        Assert.Equal(TreeStatus.Success, new HasSecondTackler { Team = f.Home, TimeSinceLastTackler = window, Compare = true }.OnUpdate());
        Assert.Equal(TreeStatus.Failure, new HasSecondTackler { Team = f.Home, TimeSinceLastTackler = window - 0.01f, Compare = true }.OnUpdate());
        Assert.Equal(TreeStatus.Success, new HasSecondTackler { Team = f.Home, TimeSinceLastTackler = window - 0.01f, Compare = false }.OnUpdate());
    }

    [Fact]
    public void Pitch_progress_is_the_furthest_forward_players_and_fails_with_no_ordering()
    {
        using var f = Fixture(Pos.Wing, Pos.Prop);
        Place(f.AwayPlayer(0), 0f, 12f);
        Place(f.AwayPlayer(1), 0f, -7f);
        Resample(f.Away);
        SharedFloat progress = new();
        Assert.Equal(TreeStatus.Success, new GetBestPitchProgress { Team = f.Away, Progress = progress }.OnUpdate());
        // Progress is measured along the team's heading. Away attacks towards negative y, so y =
        // 12 counts as -12 and y = -7 as 7, and the best is 7.
        Assert.Equal(7f, progress.Value);
        // Emptying the list is not enough on its own; the blackboard has to rebuild its orderings
        // before the task can find them empty.
        f.Away.ActivePlayerList.Clear();
        f.Away.ActiveBlackboard!.RepopulateLists();
        Assert.Equal(TreeStatus.Failure, new GetBestPitchProgress { Team = f.Away, Progress = progress }.OnUpdate());
    }
}
