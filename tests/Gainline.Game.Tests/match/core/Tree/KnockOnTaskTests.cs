/*
 * Checks the tasks that carry a knock-on into an advantage and the advantage to its end, together
 * with the judging of dangerous tackles. A knock-on message starts the match's CurrentKnockOn,
 * ending that clears it and can open CurrentAdvantage for the other team, and the advantage then
 * ends by its own task or by a restart of play. The tests follow that state on the match between
 * task calls, so the calls within a test depend on their order. The tackle test needs more setting
 * up, since its task reads an event fired at the ball carrier.
 */
using System.Numerics;
using DerirIvav;
using DerirIvav.MatchBehavior;
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;
using Gainline.Game.Tests.MatchCore;

namespace Gainline.Game.Tests.RulesTasks;

public class KnockOnTaskTests
{
    /// <summary>
    /// The fixed time of 12 lets a test see that the knock-on keeps the message's own time and not
    /// the moment the task ran.
    /// </summary>
    private static KnockOnMessage KnockOnBy(Player player, Vector2 at) =>
        new() { MessageName = "KnockOn", ReferencePlayer = player, KnockOnPosition = at, KnockOnRealTime = 12f };

    [Fact]
    public void A_message_that_is_not_a_knock_on_is_refused()
    {
        using var f = new MatchFixture();
        // The name is right but the object is a plain BaseMessage, so the task has to decide by
        // the message's type, not by its name.
        var task = new StartKnockOn { Match = f.Match, Message = new BaseMessage { MessageName = "KnockOn" } };
        Assert.Equal(TreeStatus.Failure, task.OnUpdate());
        Assert.Null(f.Match.CurrentKnockOn);
        Assert.Equal(TreeStatus.Failure, new StartKnockOn { Match = f.Match }.OnUpdate());
    }

    [Fact]
    public void Ending_a_knock_on_opens_the_advantage_for_the_other_team_and_with_none_opens_nothing()
    {
        using var f = new MatchFixture();
        // With no knock-on in progress, ending one still returns Success but must not open an
        // advantage out of nothing.
        var end = new EndKnockOn { Match = f.Match, StartAdvantageToOpposingTeam = true };
        Assert.Equal(TreeStatus.Success, end.OnUpdate());
        Assert.Null(f.Match.CurrentAdvantage);

        Assert.Equal(TreeStatus.Success, new StartKnockOn { Match = f.Match, Message = KnockOnBy(f.HomePlayer(1), new Vector2(4f, 10f)) }.OnUpdate());
        Assert.Same(f.HomePlayer(1), f.Match.CurrentKnockOn!.KnockOnPlayer);
        Assert.Equal(12f, f.Match.CurrentKnockOn.MatchRealTime);
        // The comparison is by team: player 2 did not knock the ball on, but player 1, who did, is
        // his team mate.
        Assert.Equal(TreeStatus.Success, new CompareKnockOnTeam { Match = f.Match, Player = f.HomePlayer(2) }.OnUpdate());
        Assert.Equal(TreeStatus.Failure, new CompareKnockOnTeam { Match = f.Match, Player = f.AwayPlayer() }.OnUpdate());

        end.OnUpdate();
        Assert.Null(f.Match.CurrentKnockOn);
        Assert.Same(f.Away, f.Match.CurrentAdvantage!.AdvantageTeam);
        Assert.Equal(new Vector2(4f, 10f), f.Match.CurrentAdvantage.AdvantagePosition);
        Assert.Equal(TreeStatus.Success, new CompareAdvantageTeam { Match = f.Match, Player = f.AwayPlayer() }.OnUpdate());
        Assert.Equal(TreeStatus.Success, new EndAdvantage { Match = f.Match }.OnUpdate());
        Assert.Null(f.Match.CurrentAdvantage);
    }

    /// <summary>
    /// The limit is inclusive: a gain of 5 moves the ball from y 10 to y 5 and ends the advantage,
    /// 4.9 does not, and lost ground never does. The ball's 3 metres across the pitch do not count.
    /// </summary>
    [Theory]
    [InlineData(5f, true)]
    [InlineData(4.9f, false)]
    [InlineData(-8f, false)]
    public void Advantage_is_over_once_the_ball_has_gone_far_enough_towards_the_advantaged_teams_attack(float gain, bool over)
    {
        using var f = new MatchFixture();
        // Away attacks -y, so its gain is measured downwards.
        f.Match.CurrentAdvantage = new Advantage { AdvantageTeam = f.Away, AdvantagePosition = new Vector2(0f, 10f) };
        f.PlaceBall(new Vector2(3f, 10f - gain));
        Assert.Equal(over, new IsAdvantageOver { Match = f.Match }.OnUpdate() == TreeStatus.Success);
        // With no advantage the answer is Failure, so "not over" and "none being played" look
        // alike to the tree.
        f.Match.CurrentAdvantage = null;
        Assert.Equal(TreeStatus.Failure, new IsAdvantageOver { Match = f.Match }.OnUpdate());
    }

    // A knock-on's advantage left open through a penalty kicked to touch gave the old scrum when the other side took
    // the line-out, in the frame of the catch, and that scrum never started.
    [Theory]
    [InlineData(Match.MatchState.Penalty, true)]
    [InlineData(Match.MatchState.Lineout, true)]
    [InlineData(Match.MatchState.Scrum, true)]
    [InlineData(Match.MatchState.Ruck, false)]
    public void A_restart_of_play_ends_the_advantage_and_a_breakdown_keeps_it(Match.MatchState state, bool ends)
    {
        using var f = new MatchFixture();
        f.Match.TransitionToState(Match.MatchState.OpenPlay, true);
        f.Match.CurrentAdvantage = new Advantage { AdvantageTeam = f.Away, AdvantagePosition = new Vector2(0f, 10f) };
        // The ruck goes through the same set-up call as the restarts, so it is the state entered,
        // not the call, that decides whether the advantage is dropped.
        f.Match.SetupRestartOfPlayState(state, new Vector2(5f, 20f), f.Away, false);
        Assert.Equal(state, f.Match.State);
        Assert.Equal(ends, f.Match.CurrentAdvantage == null);
    }

    private static readonly TreeAsset s_logic =
        RulesTreeForTests.Make("logic", RulesTreeForTests.kWaitForever, ("PlayerEvent", "DerirIvav.SharedBaseEvent"));

    // The event slot lives in the player's logic tree.
    internal static void WithEventSlot(Player player)
    {
        var tree = player.GameObject.AddComponent<BehaviourTree>();
        tree.ExternalTree = s_logic;
        player.LogicBehaviorTree = tree;
        // The player and its PlayerAI must share this one tree, so that an event fired through the
        // AI lands where the logic tree's PlayerEvent slot is read.
        player.GetComponent<PlayerAI>()!.LogicBehaviorTree = tree;
    }

    [Fact]
    public void A_dangerous_tackle_is_judged_only_on_a_dive_tackle_and_at_most_once_per_team()
    {
        using var f = new MatchFixture(equipPlayer: WithEventSlot);
        var carrier = f.AwayPlayer();
        // A chance just above 100 takes luck out of the draw, leaving only the kind of tackle and
        // the once-per-team rule to decide the result.
        var task = new IsDangerousTackle { Match = f.Match, DangerousChance = 100.01f, InfringementTeam = f.Home, PossessionPlayer = carrier };
        carrier.PlayerAI!.FireEvent(new BaseEvent { EventName = "StandingTackled" });
        Assert.Equal(TreeStatus.Failure, task.OnUpdate());

        carrier.PlayerAI.FireEvent(new BaseEvent { EventName = "DiveTackled" });
        Assert.Equal(TreeStatus.Success, task.OnUpdate());
        Assert.True(task.HappenedThisMatchHome.Value);
        // The same tackle asked about again now fails, because the Home flag was set by the first
        // success. Away has a flag of its own, so it can still be penalised once.
        Assert.Equal(TreeStatus.Failure, task.OnUpdate());

        task.InfringementTeam = f.Away;
        Assert.Equal(TreeStatus.Success, task.OnUpdate());
        Assert.True(task.HappenedThisMatchAway.Value);

        // A new task is used so that the flags set above cannot be the cause of the failure; only
        // the chance of 0 is.
        var never = new IsDangerousTackle { Match = f.Match, DangerousChance = 0f, InfringementTeam = f.Home, PossessionPlayer = carrier };
        Assert.Equal(TreeStatus.Failure, never.OnUpdate());
    }
}
