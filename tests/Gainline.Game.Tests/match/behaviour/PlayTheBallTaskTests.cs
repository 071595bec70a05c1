/*
 * Checks both sides of the play-the-ball: the tackled carrier who rolls the ball back and the
 * dummy half who picks it up. They work together through the carrier's event slot and the running
 * roll task: the dummy half answers "PlayTheBall" with "PlayTheBallRoll", then holds his pick-up
 * until the roll is under way. The tests drive the wait by hand with MoveNext and stand in for the
 * animation with OnAnimationTrigger.
 */
using System.Numerics;
using DerirIvav;
using Gainline.Engine.BehaviourTrees;

namespace Gainline.Game.Tests.PlayerTasks;

public sealed class PlayTheBallTaskTests
{
    /// <summary>
    /// The ball goes against the heading: an attack towards +1 gives a world Z of -1, and the other
    /// way round. Checking the length as well pins the speed at 1.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void TheBallIsRolledBackAtOneMetreASecondWhicheverWayTheTeamAttacks(float heading)
    {
        var v = PlayTheBallRollTask.RollVelocity(new Vector2(0f, heading));
        Assert.Equal(new Vector3(0f, 0f, -heading), v);
        Assert.Equal(1f, v.Length(), 5);
    }

    [Fact]
    public void TheCarrierAnnouncesThePlayTheBallAsHisRollStartsAndAgainAsTheBallLeavesHim()
    {
        using var s = new TackleScene();
        var roll = s.Task(new PlayTheBallRollTask { RollAngularSpeed = 90f }, s.Carrier, null);
        roll.OnStart();
        Assert.True(roll.BaseActionActive);
        Assert.Equal("PlayTheBall", s.MessageNames());
        // The first trigger releases the ball and sends the second message. A repeat finds no ball
        // with the carrier, so the count must stay at 2.
        roll.OnAnimationTrigger();
        Assert.Equal("PlayTheBall PlayTheBall", s.MessageNames());
        Assert.Null(s.Rig.Match.Ball!.PossessionPlayer);
        // Without the ball the moment passes quietly.
        roll.OnAnimationTrigger();
        Assert.Equal(2, s.Messages.Count);
    }

    [Fact]
    public void TheDummyHalfSignalsTheRollAndStartsHisPickUpOnlyOnceTheRollRuns()
    {
        using var s = new TackleScene();
        s.Rig.Match.TransitionToState(Match.MatchState.PlayTheBall, true);
        var halfBack = s.Rig.Home(1);
        var possession = new SharedBool();
        var pickup = s.Task(new PlayTheBallPickupBallTask { Possession = possession }, halfBack,
            new BaseEvent { EventName = "PlayTheBallPickup", ReferenceBall = s.Rig.Match.Ball });
        pickup.OnStart();
        Assert.Equal(TreeStatus.Running, pickup.OnUpdate());

        s.CarrierSlot.Value = new BaseEvent { EventName = "PlayTheBall" };
        // Taking the enumerator by hand allows a check after each stretch of the wait: MoveNext
        // gives true while he waits and false once the pick-up has begun.
        var wait = pickup.WaitForRoll();
        Assert.True(wait.MoveNext());
        Assert.Equal("PlayTheBallRoll", s.CarrierSlot.Value?.EventName);
        Assert.True(wait.MoveNext());           // the roll event alone is not enough
        Assert.False(pickup.PickupStarted);

        // Starting the carrier's roll action is the missing condition, so the very next step ends
        // the wait.
        s.Task(new PlayTheBallRollTask(), s.Carrier, null).OnStart();
        Assert.False(wait.MoveNext());
        Assert.True(pickup.PickupStarted);
        Assert.True(pickup.BaseActionActive);
        // The carrier has to be rid of the ball before the dummy half's trigger can gather it; the
        // null check covers a ball already loose.
        s.Rig.Match.Ball!.PossessionPlayer?.PlayerPossession!.DepossessBall();
        pickup.OnAnimationTrigger();
        Assert.True(possession.Value);
        Assert.Same(halfBack, s.Rig.Match.Ball.PossessionPlayer);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheDummyHalfGivesUpWaitingOnceThePlayTheBallIsOverOrSomeoneElseHasTheBall(bool ballTaken)
    {
        using var s = new TackleScene();
        var match = s.Rig.Match;
        match.TransitionToState(Match.MatchState.PlayTheBall, true);
        var pickup = s.Task(new PlayTheBallPickupBallTask { Possession = new SharedBool() }, s.Rig.Home(1),
            new BaseEvent { EventName = "DummyHalf", ReferenceBall = match.Ball });
        pickup.OnStart();
        Assert.Equal(TreeStatus.Running, pickup.OnUpdate());   // the carrier holding the ball is the normal wait

        // Each branch changes one thing only. Either an opponent gets the ball while the match
        // stays in PlayTheBall, or the state moves on while the carrier still holds it, so each
        // reason must end the wait by itself.
        if (ballTaken)
        {
            s.Carrier.PlayerPossession!.DepossessBall();
            s.Rig.Away(1).PlayerPossession!.PossessBall(match.Ball);
        }
        else match.TransitionToState(Match.MatchState.OpenPlay, true);
        Assert.Equal(TreeStatus.Failure, pickup.OnUpdate());
        Assert.False(pickup.PickupStarted);
    }
}
