/*
 * Drives the behaviour tree tasks that fill, push, query and end a breakdown by calling OnUpdate
 * directly and checking the status it returns. Every test has its own match with the home side in
 * possession, and the tasks find the ruck, scrum or line-out through Match.CurrentBreakdown, which
 * must therefore be set first. Effects are read back from the breakdown and from each player's
 * PlayerAI, where a queued next event and the current event are separate things. Several tests
 * begin without a breakdown or half-back to pin down when a task fails and when it keeps running.
 */
using System.Numerics;
using DerirIvav;
using DerirIvav.TeamBehavior;
using Gainline.Engine.BehaviourTrees;
using Gainline.Game.Tests.MatchCore;
using Gainline.Game.Tests.PlayerTasks;

namespace Gainline.Game.Tests.TeamTasks;

public class TeamBreakdownTaskTests
{
    /// <summary>
    /// Possession is given to the home side here, and the push test relies on it when it reads
    /// PossessionPush for home and NonPossessionPush for away. The caller has to dispose of the
    /// fixture.
    /// </summary>
    private static MatchFixture Fixture(int players = 8)
    {
        var f = new MatchFixture(playersPerTeam: players, equipPlayer: PassTaskTests.Equip);
        f.Match.PossessionTeam = f.Home;
        return f;
    }

    /// <summary>
    /// Creating a ruck is not enough: it has to become the match's current breakdown before a task
    /// can see it. Any earlier breakdown is replaced.
    /// </summary>
    private static Ruck NewRuck(MatchFixture f)
    {
        var ruck = new Ruck(f.Match);
        f.Match.CurrentBreakdown = ruck;
        return ruck;
    }

    /// <summary>
    /// Looks only at the event prepared as next. An event that has already taken effect is read
    /// through GetCurrentEvent instead.
    /// </summary>
    private static bool Queued(Player player, string name) => player.PlayerAI!.IsNextEventPrepared(name);

    [Fact]
    public void Spare_slots_go_to_every_second_player_and_the_first_free_one_is_half_back()
    {
        using var f = Fixture();
        var ruck = NewRuck(f);
        var task = new AddToBreakdownSpecific
        {
            Match = f.Match,
            Team = f.Home,
            Event = new BaseEvent { EventName = "Join" },
            HalfBackEvent = new BaseEvent { EventName = "HalfBack" },
        };
        Assert.Equal(TreeStatus.Success, task.OnUpdate());
        // With eight players, 0, 2, 4 and 6 must be in the ruck with Join queued. For the odd ones
        // the check only demands that the two are not both true.
        for (int i = 0; i < 8; i++)
            Assert.Equal(i % 2 == 0, ruck.IsPlayerInvolvedInBreakdown(f.HomePlayer(i)) && Queued(f.HomePlayer(i), "Join"));
        // Player 1 is the lowest-numbered one left out of the ruck, and so becomes half-back.
        Assert.Same(f.HomePlayer(1), ruck.GetAllocatedHalfBack(f.Home));
        Assert.True(Queued(f.HomePlayer(1), "HalfBack"));

        // A full side is left as it is.
        f.HomePlayer(3).PlayerAI!.ClearNextEvent("Join");
        Assert.Equal(TreeStatus.Success, task.OnUpdate());
        Assert.False(Queued(f.HomePlayer(3), "Join"));
        // An empty SharedTeam leaves the task with no side to fill, and it reports Failure.
        Assert.Equal(TreeStatus.Failure, new AddToBreakdownSpecific { Match = f.Match, Team = new SharedTeam() }.OnUpdate());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_listed_half_back_who_is_down_or_tackled_gives_way_to_the_next_listed_one(bool downed)
    {
        using var f = Fixture(players: 4);
        var ruck = NewRuck(f);
        // Player 0 stands at scrum-half and player 3 at fly-half, matching the preferred order set
        // below. The choice must therefore fall on 3 once 0 is ruled out.
        f.Home.ActivePlayers[PlayerPositionExtensions.GetPositionIndex(PlayerPosition.Position.ScrumHalf, PlayerPosition.Side.Middle)] = f.HomePlayer(0);
        f.Home.ActivePlayers[PlayerPositionExtensions.GetPositionIndex(PlayerPosition.Position.FlyHalf, PlayerPosition.Side.Middle)] = f.HomePlayer(3);
        f.Home.TeamConstruction = new TeamConstruction { PreferredHalfBackPositionOrder = [PlayerPosition.Position.ScrumHalf, PlayerPosition.Position.FlyHalf] };
        var scrumHalf = f.HomePlayer(0).PlayerAI!;
        // Covers two separate grounds for passing over a player: the downed flag, and a tackle
        // event that has been fired at him.
        if (downed) scrumHalf.IsDowned = true;
        else scrumHalf.FireEvent(scrumHalf.TackledEvent("StandingTackled", f.AwayPlayer(0), false));
        var task = new AddToBreakdownSpecific
        {
            Match = f.Match,
            Team = f.Home,
            Event = new BaseEvent { EventName = "Join" },
            HalfBackEvent = new BaseEvent { EventName = "HalfBack" },
        };
        Assert.Equal(TreeStatus.Success, task.OnUpdate());
        Assert.Same(f.HomePlayer(3), ruck.GetAllocatedHalfBack(f.Home));
        Assert.True(Queued(f.HomePlayer(3), "HalfBack"));
        Assert.False(Queued(f.HomePlayer(0), "HalfBack"));
    }

    [Fact]
    public void A_typical_position_is_sent_again_even_when_already_in_and_no_free_player_means_no_half_back()
    {
        using var f = Fixture(players: 2);
        var ruck = NewRuck(f);
        f.Home.ActivePlayers[PlayerPositionExtensions.GetPositionIndex(PlayerPosition.Position.Hooker, PlayerPosition.Side.Middle)] = f.HomePlayer(0);
        // Both home players are put in beforehand, so nobody is free for half-back.
        Assert.True(ruck.AllocatePlayerToBreakdown(f.HomePlayer(0)));
        Assert.True(ruck.AllocatePlayerToBreakdown(f.HomePlayer(1)));
        var task = new AddToBreakdownSpecific
        {
            Match = f.Match,
            Team = f.Home,
            Event = new BaseEvent { EventName = "Join" },
            HalfBackEvent = new BaseEvent { EventName = "HalfBack" },
            TypicalPositions = [new PlayerPosition(PlayerPosition.Position.Hooker, PlayerPosition.Side.Middle), new PlayerPosition(PlayerPosition.Position.Wing, PlayerPosition.Side.Left)],
        };
        Assert.Equal(TreeStatus.Success, task.OnUpdate());
        // Player 0 holds a typical position and gets Join although he is already in. Player 1 is
        // in as well but at none of the listed positions, so he gets nothing, and the missing
        // half-back does not turn the result into a failure.
        Assert.True(Queued(f.HomePlayer(0), "Join"));
        Assert.False(Queued(f.HomePlayer(1), "Join"));
        Assert.Null(ruck.GetAllocatedHalfBack(f.Home));
        Assert.False(Queued(f.HomePlayer(1), "HalfBack"));
    }

    [Fact]
    public void Only_the_first_team_clears_a_breakdown()
    {
        using var f = Fixture(players: 2);
        var ruck = NewRuck(f);
        ruck.AllocatePlayerToBreakdown(f.HomePlayer(0));
        ruck.AllocatePlayerToBreakdown(f.AwayPlayer(0));
        var exit = new BaseEvent { EventName = "Exit" };
        Assert.Equal(TreeStatus.Success, new ClearBreakdowns { Team = f.Home, ClearEvent = new BaseEvent { EventName = "Clear" }, ExitEvent = exit }.OnUpdate());
        Assert.Same(f.Home, ruck.ClearedTeam);
        Assert.Equal("Exit", f.HomePlayer(0).PlayerAI!.GetCurrentEvent());
        // The away side has a player in the ruck too, but ClearedTeam is already home. The task
        // must fail without sending him the exit event or changing ClearedTeam.
        Assert.Equal(TreeStatus.Failure, new ClearBreakdowns { Team = f.Away, ClearEvent = exit, ExitEvent = exit }.OnUpdate());
        Assert.Null(f.AwayPlayer(0).PlayerAI!.GetCurrentEvent());
        Assert.Same(f.Home, ruck.ClearedTeam);
    }

    [Fact]
    public void Ending_depromotes_queued_events_before_excluding()
    {
        using var f = Fixture(players: 2);
        var ruck = NewRuck(f);
        foreach (var p in f.Home.Players) ruck.AllocatePlayerToBreakdown(p);
        // Player 0 is busy with Pickup and has Rejoin queued behind it, while player 1 only has
        // Rejoin queued.
        var kept = f.HomePlayer(0).PlayerAI!;
        kept.FireEvent(new BaseEvent { EventName = "Pickup" });
        kept.FireNextEvent(new BaseEvent { EventName = "Rejoin" });
        f.HomePlayer(1).PlayerAI!.FireNextEvent(new BaseEvent { EventName = "Rejoin" });
        var task = new EndBreakdowns { Team = f.Home, Event = new BaseEvent { EventName = "Leave" }, ExcludeEvents = ["Pickup"], NextEventsToDepromote = ["Rejoin"] };
        Assert.Equal(TreeStatus.Success, task.OnUpdate());
        // Pickup protects player 0 from Leave but not from losing Rejoin. If excluded players were
        // skipped first, his Rejoin would survive and pull him back in later.
        Assert.Equal("Pickup", kept.GetCurrentEvent());
        Assert.False(kept.IsNextEventPrepared("Rejoin"));
        Assert.Equal("Leave", f.HomePlayer(1).PlayerAI!.GetCurrentEvent());
        Assert.False(f.HomePlayer(1).PlayerAI!.IsNextEventPrepared("Rejoin"));
    }

    [Fact]
    public void The_initial_push_sets_the_meter_to_the_advantage_even_downwards_and_again_changes_nothing()
    {
        using var f = Fixture(players: 2);
        var scrum = new Scrum(f.Match, Vector2.Zero);
        f.Match.CurrentBreakdown = scrum;
        var push = new AddInitialScrumPush { Match = f.Match, Team = f.Home };
        // Fails as long as the scrum has no half-back.
        Assert.Equal(TreeStatus.Failure, push.OnUpdate());
        Assert.True(scrum.AllocateHalfBack(f.HomePlayer(1)));
        // A starting value of 0.6 tells setting from adding: a task that added would end at 0.6
        // plus the advantage, and would grow again on the second update.
        scrum.Push(f.Home, 0.6f, false);

        Assert.Equal(TreeStatus.Success, push.OnUpdate());
        float advantage = Breakdown.LimitsOf(f.Home).ScrumAdvantagePushAmount;
        Assert.Equal(advantage, scrum.PossessionPush, 5);
        Assert.Equal(TreeStatus.Success, push.OnUpdate());
        Assert.Equal(advantage, scrum.PossessionPush, 5);

        // The side without the ball gets Success, yet its meter stays at 0.
        Assert.Equal(TreeStatus.Success, new AddInitialScrumPush { Match = f.Match, Team = f.Away }.OnUpdate());
        Assert.Equal(0f, scrum.NonPossessionPush);
        f.Match.CurrentBreakdown = NewRuck(f);
        // A ruck is now the current breakdown, so a scrum push has nothing to act on.
        Assert.Equal(TreeStatus.Failure, new AddScrumPush { Match = f.Match, Team = f.Home, PushAmount = 0.1f }.OnUpdate());
    }

    [Fact]
    public void Breakdown_queries_wait_for_a_half_back_and_refuse_an_entry_outside_the_side()
    {
        using var f = Fixture(players: 2);
        SharedPlayer responder = new();
        var halfBack = new GetBreakdownHalfBack { Team = f.Home, Responder = responder };
        // Three answers are told apart: Failure without a breakdown, Running while it has no
        // half-back, and Success once there is one, with the player written to Responder.
        Assert.Equal(TreeStatus.Failure, halfBack.OnUpdate());
        var ruck = NewRuck(f);
        Assert.Equal(TreeStatus.Running, halfBack.OnUpdate());
        ruck.AllocateHalfBack(f.HomePlayer(1));
        Assert.Equal(TreeStatus.Success, halfBack.OnUpdate());
        Assert.Same(f.HomePlayer(1), responder.Value);

        // Indices 99 and -1 can never name a place in the side, so waiting would be pointless and
        // the task fails. Index 3 is a valid place that is still empty, so it keeps running.
        Assert.Equal(TreeStatus.Failure, new GetBreakdownResponder { Team = f.Home, PositionIndex = 99, Responder = responder }.OnUpdate());
        Assert.Equal(TreeStatus.Failure, new GetBreakdownResponder { Team = f.Home, PositionIndex = -1, Responder = responder }.OnUpdate());
        Assert.Equal(TreeStatus.Running, new GetBreakdownResponder { Team = f.Home, PositionIndex = 3, Responder = responder }.OnUpdate());

        // Starts out holding away so that a write can be seen. An undecided breakdown counts as
        // Success and overwrites it with null, whereas a missing breakdown fails and leaves the
        // value alone.
        SharedTeam winner = new() { Value = f.Away };
        Assert.Equal(TreeStatus.Success, new GetBreakdownWinningTeam { Match = f.Match, Team = winner }.OnUpdate());
        Assert.Null(winner.Value);
        f.Match.CurrentBreakdown = null;
        winner.Value = f.Away;
        Assert.Equal(TreeStatus.Failure, new GetBreakdownLosingTeam { Match = f.Match, Team = winner }.OnUpdate());
        Assert.Same(f.Away, winner.Value);
    }

    [Fact]
    public void Ruck_limits_come_from_the_half_back_and_need_one()
    {
        using var f = Fixture(players: 2);
        var ruck = NewRuck(f);
        SharedInt min = new(), max = new();
        var task = new GetRuckAILimits { Match = f.Match, Team = f.Home, MinimumPlayersToAdd = min, MaximumPlayersToAdd = max };
        // The ruck exists, but without a half-back no limits are handed out. Once he is allocated,
        // both ends of the team's range are copied to the shared values.
        Assert.Equal(TreeStatus.Failure, task.OnUpdate());
        ruck.AllocateHalfBack(f.HomePlayer(1));
        Assert.Equal(TreeStatus.Success, task.OnUpdate());
        var limits = Breakdown.LimitsOf(f.Home);
        Assert.Equal(limits.RuckPlayersToAddRandomRange.MinimumValue, min.Value);
        Assert.Equal(limits.RuckPlayersToAddRandomRange.MaximumValue, max.Value);
        // The half-back is in place here, so the failure comes from the breakdown being a ruck and
        // not a maul.
        Assert.Equal(TreeStatus.Failure, new GetMaulAILimits { Match = f.Match, Team = f.Home }.OnUpdate());
    }

    [Fact]
    public void Ending_a_line_out_waits_for_the_state_to_change_and_fails_without_a_line_out()
    {
        using var f = Fixture(players: 2);
        var none = new EndLineout { Team = f.Home };
        // OnStart has to run before the first OnUpdate; with no tree running the task, the test
        // makes both calls itself.
        none.OnStart();
        Assert.Equal(TreeStatus.Failure, none.OnUpdate());

        f.Match.TransitionToState(Match.MatchState.Lineout, forceTransition: true);
        f.Match.CurrentBreakdown = new Lineout(f.Match, new Vector2(35f, 0f));
        var end = new EndLineout { Team = f.Home };
        end.OnStart();
        // Keeps running for as long as the match stays in the line-out state; the forced change to
        // open play is what ends the wait.
        Assert.Equal(TreeStatus.Running, end.OnUpdate());
        f.Match.TransitionToState(Match.MatchState.OpenPlay, forceTransition: true);
        // Nobody was put on the catcher's place.
        Assert.Equal(TreeStatus.Failure, end.OnUpdate());
    }
}
