/*
 * Checks the tasks that bring match messages into a behaviour tree and those that set up or follow
 * a restart. WaitForMessage hears the match's Messenger only between OnStart and OnEnd, while
 * PopQueuedMessage draws on a queue that keeps messages sent before it ticks. The remaining tests
 * call OnUpdate without OnStart and read the effect from the match, its breakdown or the event
 * handed to the task.
 */
using System.Numerics;
using DerirIvav;
using DerirIvav.MatchBehavior;
using Gainline.Engine.BehaviourTrees;
using Gainline.Game.Tests.MatchCore;

namespace Gainline.Game.Tests.RulesTasks;

public class RestartMessageTaskTests
{
    [Fact]
    public void WaitForMessage_catches_only_named_messages_sent_while_it_runs()
    {
        using var f = new MatchFixture();
        var bus = f.Match.Messenger!;
        var wait = new WaitForMessage { Match = f.Match, CompareMessageNames = ["KnockOn", "Touch"] };
        bus.InvokeMessage(new BaseMessage { MessageName = "KnockOn" });
        // The message above went out before the task was entered, so the first tick still finds
        // nothing.
        wait.OnStart();
        Assert.Equal(TreeStatus.Running, wait.OnUpdate());
        // Names are compared with their case, so this one does not count as KnockOn.
        bus.InvokeMessage(new BaseMessage { MessageName = "knockon" });
        Assert.Equal(TreeStatus.Running, wait.OnUpdate());
        var touch = new BaseMessage { MessageName = "Touch" };
        bus.InvokeMessage(touch);
        Assert.Equal(TreeStatus.Success, wait.OnUpdate());
        Assert.Same(touch, wait.Message.Value);
        wait.OnEnd();
        // Once ended the task no longer listens, and the Touch message it caught stays in its
        // variable.
        bus.InvokeMessage(new BaseMessage { MessageName = "KnockOn" });
        Assert.Same(touch, wait.Message.Value);

        // Without a list of names the task matches nothing rather than everything, and a message
        // that has no name does not satisfy it either.
        var never = new WaitForMessage { Match = f.Match };
        never.OnStart();
        bus.InvokeMessage(new BaseMessage { MessageName = "KnockOn" });
        bus.InvokeMessage(new BaseMessage());
        Assert.Equal(TreeStatus.Running, never.OnUpdate());
        never.OnEnd();
    }

    [Fact]
    public void PopQueuedMessage_takes_earlier_player_messages_one_per_tick_in_order_until_cleared()
    {
        using var f = new MatchFixture();
        var pop = new PopQueuedMessage { Match = f.Match };
        Assert.Equal(TreeStatus.Running, pop.OnUpdate());
        // Messages from players of both teams land in one queue in the order they were sent, and a
        // successful tick takes exactly one off.
        f.HomePlayer(0).InvokeMessage("First");
        f.AwayPlayer(1).InvokeMessage("Second");
        Assert.Equal(TreeStatus.Success, pop.OnUpdate());
        Assert.Equal("First", pop.BaseMessage.Value!.MessageName);
        Assert.Equal(TreeStatus.Success, pop.OnUpdate());
        Assert.Equal("Second", pop.BaseMessage.Value!.MessageName);
        // An empty queue gives Running and not Failure, so a tree would wait here for the next
        // message.
        Assert.Equal(TreeStatus.Running, pop.OnUpdate());

        f.HomePlayer(0).InvokeMessage("Stale");
        Assert.Equal(TreeStatus.Success, new ClearQueuedMessages { Match = f.Match }.OnUpdate());
        Assert.Equal(TreeStatus.Running, pop.OnUpdate());
    }

    [Fact]
    public void A_transition_to_a_restart_state_succeeds_and_changes_nothing()
    {
        using var f = new MatchFixture();
        f.Match.TransitionToState(Match.MatchState.OpenPlay, false);
        // Success says only that the task is done: a restart state such as Penalty is not entered
        // this way, so a caller has to use SetupRestartOfPlayState for it.
        Assert.Equal(TreeStatus.Success, new TransitionMatchState { Match = f.Match, State = Match.MatchState.Penalty }.OnUpdate());
        Assert.Equal(Match.MatchState.OpenPlay, f.Match.State);
    }

    [Fact]
    public void SetupRestartOfPlayState_places_the_restart_for_the_team()
    {
        using var f = new MatchFixture();
        var task = new SetupRestartOfPlayState
        {
            Match = f.Match,
            State = Match.MatchState.Lineout,
            ReferencePosition = new Vector2(35f, 12f),
            PossessionTeam = f.Away,
        };
        Assert.Equal(TreeStatus.Success, task.OnUpdate());
        Assert.Equal(Match.MatchState.Lineout, f.Match.State);
        Assert.Same(f.Away, f.Match.PossessionTeam);
        Assert.IsType<Lineout>(f.Match.CurrentBreakdown);
        Assert.Equal(new Vector2(35f, 12f), f.Match.LastRestartOfPlayOrigin);
    }

    [Fact]
    public void ResetPotentialMaul_renews_only_a_union_maul_and_the_ball_freezes_only_with_a_breakdown()
    {
        using var union = new MatchFixture();
        union.GiveBall(union.HomePlayer());
        var old = Assert.IsType<Maul>(union.Match.PotentialFutureBreakdown);
        // The reset puts a new object in place, so a reference to the maul taken before it is
        // stale.
        new ResetPotentialMaul { Match = union.Match }.OnUpdate();
        Assert.NotSame(old, Assert.IsType<Maul>(union.Match.PotentialFutureBreakdown));
        // Only a potential breakdown exists at this point, none is current, so there is nothing to
        // freeze the ball with.
        Assert.Equal(TreeStatus.Failure, new FreezeBallWithBreakdown { Match = union.Match }.OnUpdate());

        using var league = new MatchFixture(league: true);
        league.GiveBall(league.HomePlayer());
        Assert.Null(league.Match.PotentialFutureBreakdown);
        new ResetPotentialMaul { Match = league.Match }.OnUpdate();
        Assert.Null(league.Match.PotentialFutureBreakdown);
    }

    [Fact]
    public void The_breakdown_reference_follows_the_players_place_led_by_the_breakdowns_speed()
    {
        using var f = new MatchFixture();
        f.GiveBall(f.HomePlayer());
        f.Match.SetupRestartOfPlayState(Match.MatchState.Scrum, new Vector2(5f, 10f), f.Home, false);
        var scrum = f.Match.CurrentBreakdown!;
        scrum.AllocatePlayerToBreakdown(f.HomePlayer(1));
        scrum.CurrentSpeed = 2f;
        // The task writes the position and direction into this very event object, and stays
        // Running so that later ticks can refresh them.
        var template = new BaseEvent { EventName = "Scrum" };
        var task = new UpdateBreakdownReferencePosition
        {
            Match = f.Match,
            Player = f.HomePlayer(1),
            Event = template,
            VelocityAnticipateFactor = 0.5f,
        };
        Assert.Equal(TreeStatus.Running, task.OnUpdate());
        // The lead is speed times factor, 2 * 0.5 = 1, added along +y, the way home attacks.
        Assert.Equal(scrum.GetPlayerPosition(f.HomePlayer(1)) + new Vector2(0f, 1f), template.ReferencePosition);
        Assert.Equal(scrum.GetPlayerFacing(f.HomePlayer(1)), template.ReferenceDirection);
    }
}
