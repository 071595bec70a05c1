/*
 * Checks the tasks that let a team tree talk to set pieces, players and the message queue.
 * Line-out tasks come in pairs: one signals a value on the current breakdown, and the other stays
 * Running until that value is there. Event tasks change the current or sub event of many players
 * in one update, and the tests look closely at whether players share the event object or get their
 * own. PopQueuedMessage is the one task here with a life cycle, and it needs OnStart before
 * OnUpdate and OnEnd afterwards.
 */
using System.Numerics;
using DerirIvav;
using DerirIvav.TeamBehavior;
using Gainline.Engine.BehaviourTrees;
using Gainline.Game.Tests.MatchCore;
using Gainline.Game.Tests.PlayerTasks;

namespace Gainline.Game.Tests.TeamTasks;

public class TeamSetPieceTaskTests
{
    [Theory]
    [InlineData(Lineout.Length.Short)]
    [InlineData(Lineout.Length.Medium)]
    [InlineData(Lineout.Length.Long)]
    public void The_next_length_comes_back_round_after_three_steps(Lineout.Length start)
    {
        // The same variable is input and output, so repeated updates walk through the three
        // lengths. The first step must differ from the start, otherwise a task that did nothing
        // would pass the final check.
        SharedLineoutLength length = new() { Value = start };
        var next = new GetNextLineoutLength { Length = length };
        next.OnUpdate();
        Assert.NotEqual(start, length.Value);
        next.OnUpdate();
        next.OnUpdate();
        Assert.Equal(start, length.Value);
    }

    [Fact]
    public void Line_out_reads_wait_for_their_own_side_and_the_throw()
    {
        using var f = new MatchFixture(playersPerTeam: 4);
        f.Match.PossessionTeam = f.Home;
        var lineout = new Lineout(f.Match, new Vector2(35f, 0f));
        f.Match.CurrentBreakdown = lineout;
        SharedLineoutLength length = new();

        // Away signals first, and home's read below is still Running: decisions are held per team.
        // Long and Medium differ so that a mix-up of sides would show in the value.
        Assert.Equal(TreeStatus.Success, new LineoutSignalTacticalDecision { Match = f.Match, Team = f.Away, Length = new SharedLineoutLength { Value = Lineout.Length.Long } }.OnUpdate());
        var read = new GetLineoutTacticalDecision { Match = f.Match, Team = f.Home, Length = length };
        Assert.Equal(TreeStatus.Running, read.OnUpdate());
        new LineoutSignalTacticalDecision { Match = f.Match, Team = f.Home, Length = new SharedLineoutLength { Value = Lineout.Length.Medium } }.OnUpdate();
        Assert.Equal(TreeStatus.Success, read.OnUpdate());
        Assert.Equal(Lineout.Length.Medium, length.Value);

        // The actual length takes no team, since one throw serves both sides. The variable still
        // holds Medium from the earlier read, so only a real write can make it Short.
        var actual = new GetLineoutActualLength { Match = f.Match, Length = length };
        Assert.Equal(TreeStatus.Running, actual.OnUpdate());
        new LineoutSignalActualLength { Match = f.Match, Length = new SharedLineoutLength { Value = Lineout.Length.Short } }.OnUpdate();
        Assert.Equal(TreeStatus.Success, actual.OnUpdate());
        Assert.Equal(Lineout.Length.Short, length.Value);

        // A scrum signal has no scrum to go to, and no breakdown fails the line-out tasks too.
        Assert.Equal(TreeStatus.Failure, new ScrumSignalPhaseReady { Match = f.Match, Team = f.Home, Phase = Scrum.Phase.Bind }.OnUpdate());
        // The task that has just succeeded now fails, so the current breakdown is looked up on
        // each update and not remembered.
        f.Match.CurrentBreakdown = null;
        Assert.Equal(TreeStatus.Failure, actual.OnUpdate());
        Assert.Equal(TreeStatus.Failure, new LineoutSignalPhaseReady { Match = f.Match, Team = f.Home }.OnUpdate());
    }

    [Fact]
    public void Events_for_many_players_share_one_object_skip_the_carrier_and_prefer_the_sub_slot()
    {
        using var f = new MatchFixture(playersPerTeam: 3, equipPlayer: PassTaskTests.Equip);
        f.GiveBall(f.HomePlayer(0));
        var template = new BaseEvent { EventName = "Support" };
        // Both slots are requested, yet only the sub slot is filled: CurrentEvent has no effect
        // while SubEvent is set.
        var fire = new FireEventOnPlayers { Ball = f.Ball, Team = f.Home, Event = template, CurrentEvent = true, SubEvent = true };
        Assert.Equal(TreeStatus.Success, fire.OnUpdate());

        Assert.Null(f.HomePlayer(0).PlayerAI!.GetCurrentSubEventData());
        Assert.Same(template, f.HomePlayer(1).PlayerAI!.GetCurrentSubEventData());
        Assert.Same(template, f.HomePlayer(2).PlayerAI!.GetCurrentSubEventData());
        Assert.Null(f.HomePlayer(1).PlayerAI!.GetCurrentEventData());
        // The carrier gets no event himself but is written into the template as its reference
        // player.
        Assert.Same(f.HomePlayer(0), template.ReferencePlayer);
        // Renaming the template changes what player 2 reports, so receivers hold the very object
        // passed in. Altering or reusing it after firing affects all of them.
        template.EventName = "Changed";
        Assert.Equal("Changed", f.HomePlayer(2).PlayerAI!.GetCurrentSubEvent());
    }

    [Fact]
    public void Ending_an_event_leaves_queued_ones_and_get_ups_go_only_to_downed_players()
    {
        using var f = new MatchFixture(playersPerTeam: 3, equipPlayer: PassTaskTests.Equip);
        var running = f.HomePlayer(0).PlayerAI!;
        var queued = f.HomePlayer(1).PlayerAI!;
        // One player is in the event and the other only has it prepared as his next. EndEvent
        // matches on the current event, so the second keeps his.
        running.FireEvent(new BaseEvent { EventName = "Ruck" });
        queued.FireNextEvent(new BaseEvent { EventName = "Ruck" });
        var exit = new BaseEvent { EventName = "Leave" };
        Assert.Equal(TreeStatus.Success, new EndEvent { Team = f.Home, EventName = "Ruck", ExitEvent = exit }.OnUpdate());
        Assert.Equal("Leave", running.GetCurrentEvent());
        // The exit event is copied for the player, unlike the shared object that
        // FireEventOnPlayers hands out, so later changes to one do not reach the other.
        Assert.NotSame(exit, running.GetCurrentEventData());
        Assert.Null(queued.GetCurrentEvent());
        Assert.True(queued.IsNextEventPrepared("Ruck"));

        f.HomePlayer(2).PlayerAI!.IsDowned = true;
        Assert.Equal(TreeStatus.Success, new EndDowned { Team = f.Home, Event = new BaseEvent { EventName = "GetUp" }, Fast = true }.OnUpdate());
        // The plain event passed in supplies only its name here; what the downed player receives
        // is a TackleGetUpEvent that also carries Fast. Player 0 is not downed and keeps his Leave
        // event.
        var getUp = Assert.IsType<TackleGetUpEvent>(f.HomePlayer(2).PlayerAI!.GetCurrentEventData());
        Assert.Equal("GetUp", getUp.EventName);
        Assert.True(getUp.Fast);
        Assert.Equal("Leave", running.GetCurrentEvent());
    }

    [Fact]
    public void Queued_team_messages_come_oldest_first_and_none_survive_into_a_new_run()
    {
        using var f = new MatchFixture();
        var pop = new PopQueuedMessage { Team = f.Home, BaseMessage = new SharedBaseMessage() };
        // Sent before OnStart, so the task is not listening yet and queues nothing.
        f.Match.Messenger!.InvokeMessage(f.Home, new BaseMessage { MessageName = "before" });
        Assert.Equal(0, pop.QueuedCount);

        pop.OnStart();
        Assert.Equal(TreeStatus.Running, pop.OnUpdate());
        f.Match.Messenger.InvokeMessage(f.Home, new BaseMessage { MessageName = "first" });
        f.Match.Messenger.InvokeMessage(f.Away, new BaseMessage { MessageName = "theirs" });
        f.Match.Messenger.InvokeMessage(f.Home, new BaseMessage { MessageName = "second" });
        // One update takes one message, so "second" is still queued when OnEnd is called. That
        // leftover is what the next run must not see.
        Assert.Equal(TreeStatus.Success, pop.OnUpdate());
        Assert.Equal("first", pop.BaseMessage.Value!.MessageName);
        pop.OnEnd();

        // A message heard between runs, or left over from the last one, is stale by the next.
        f.Match.Messenger.InvokeMessage(f.Home, new BaseMessage { MessageName = "between" });
        pop.OnStart();
        // Running proves the queue is empty: both "second" and "between" would have given Success
        // here.
        Assert.Equal(TreeStatus.Running, pop.OnUpdate());
        f.Match.Messenger.InvokeMessage(f.Home, new BaseMessage { MessageName = "third" });
        f.Match.Messenger.InvokeMessage(f.Home, new BaseMessage { MessageName = "fourth" });
        Assert.Equal(TreeStatus.Success, pop.OnUpdate());
        Assert.Equal("third", pop.BaseMessage.Value!.MessageName);
        Assert.Equal(TreeStatus.Success, pop.OnUpdate());
        Assert.Equal("fourth", pop.BaseMessage.Value!.MessageName);
        pop.OnEnd();
    }
}
