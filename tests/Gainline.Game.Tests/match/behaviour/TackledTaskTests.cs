/*
 * Follows the carrier from the grab to getting up again, using the scene shared with the tackler's
 * tests. Tackled events written to his slot are gathered by the struggle task into its list of
 * grabbers; a down or breakaway task then answers through the grabbers' own slots and through
 * messages. Other tests cover the inputs left to him while held, and the wait on the ground, whose
 * coroutine is stepped by hand so that no time passes. Only the last test runs the host's clock.
 */
using System.Collections;
using System.Numerics;
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace Gainline.Game.Tests.PlayerTasks;

/// <summary>
/// The struggle rows fix the order of the rules: 130 against 100 breaks away even on a roll of 1,
/// and 90 against 100 goes down even on a roll of 0. Between those limits a roll equal to the
/// chance wins, unlike the tackler's grab, where an equal roll loses.
/// </summary>
public sealed class TackledTaskTests
{
    // Default limits: breakaway guaranteed 30 above the tackler, down guaranteed at 10 below, 0.3 chance between.
    [Theory]
    [InlineData(130f, false, 1f, true)]     // exactly the guaranteed-breakaway difference
    [InlineData(90f, false, 0f, false)]     // exactly the guaranteed-down difference
    [InlineData(100f, false, 0.3f, true)]   // a roll at the chance breaks away
    [InlineData(100f, false, 0.31f, false)]
    [InlineData(100f, true, 0.4f, true)]    // a second tackler's grab is 0.1 easier to break
    [InlineData(100f, true, 0.41f, false)]
    public void TheStruggleIsSettledByWeightPowerThenByTheRoll(float carrier, bool second, float roll, bool breakaway) =>
        Assert.Equal(breakaway, StandingTackledStruggleTask.BreaksAway(carrier, 100f, second, new StandingTackleLimits(), 0.1f, roll));

    [Fact]
    public void TheCarrierGoesDownAtOnceWhenASecondOpponentJoinsButNeverCountsTeamMatesOrHimself()
    {
        using var s = new TackleScene();
        s.CarrierSlot.Value = new TackledEvent { EventName = "StandingTackled", ReferencePlayer = s.Tackler };
        var struggle = s.Task(new StandingTackledStruggleTask(), s.Carrier, null);
        // The struggle follows the slot itself, because further grabbers arrive as new events
        // written there.
        struggle.Event = s.CarrierSlot;
        struggle.OnStart();
        Assert.Equal([s.Tackler], struggle.GrabbingPlayers);
        Assert.Equal(TreeStatus.Running, struggle.OnUpdate());

        // Both events have the right name but name no opponent, so the struggle goes on and the
        // list does not grow.
        foreach (var notAnOpponent in new[] { s.Rig.Home(1), s.Carrier })
        {
            s.CarrierSlot.Value = new TackledEvent { EventName = "StandingTackled", ReferencePlayer = notAnOpponent };
            Assert.Equal(TreeStatus.Running, struggle.OnUpdate());
        }
        Assert.Single(struggle.GrabbingPlayers);

        s.CarrierSlot.Value = new TackledEvent { EventName = "StandingTackled", ReferencePlayer = s.Rig.Away(1), FromSecondTackler = true };
        // Failure is how the struggle reports going down; no roll is needed once two opponents
        // hold him.
        Assert.Equal(TreeStatus.Failure, struggle.OnUpdate());
        // Grabbers are listed in the order they joined.
        Assert.Equal([s.Tackler, s.Rig.Away(1)], struggle.GrabbingPlayers);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EveryGrabberHearsTheOutcomeAndOnlyATacklerOnATackleBranchReportsTheSuccess(bool down)
    {
        using var s = new TackleScene();
        var second = s.Rig.Away(1);
        s.CarrierSlot.Value = new TackledEvent { EventName = "StandingTackled", ReferencePlayer = s.Tackler };
        var struggle = s.Task(new StandingTackledStruggleTask(), s.Carrier, null);
        struggle.Event = s.CarrierSlot;
        struggle.OnStart();
        s.CarrierSlot.Value = new TackledEvent { EventName = "StandingTackled", ReferencePlayer = second };
        // The second grabber is only picked up by an update, so this must run before the outcome
        // starts.
        struggle.OnUpdate();
        // The two grabbers differ on purpose: one is still on a tackle, the other has moved on to
        // a chase.
        s.TacklerSlot.Value = s.TackleOn(s.Carrier);
        s.SecondSlot.Value = new BaseEvent { EventName = "Chase" };

        PlayerTask outcome = down
            ? new StandingTackledDownTask { AnimationActionName = "Standing Tackled Down" }
            : new StandingTackledBreakawayTask { AnimationActionName = "Standing Tackled Breakaway" };
        // The outcome is not handed the struggle task; the two share only the player and his slot.
        s.Task(outcome, s.Carrier, null).Event = s.CarrierSlot;
        outcome.OnStart();
        string expected = down ? "StandingTackleSuccess" : "StandingTackleFail";
        Assert.Equal(expected, s.TacklerSlot.Value?.EventName);
        // Even the chasing grabber's event is replaced, so he hears the result too.
        Assert.Equal(expected, s.SecondSlot.Value?.EventName);
        Assert.Same(s.Carrier, s.SecondSlot.Value!.ReferencePlayer);
        // A breakaway is a miss for every grabber.
        Assert.Equal(down ? "StandingTackleSuccess" : "TackleBreakaway StandingTackleMiss StandingTackleMiss", s.MessageNames());
        if (down) Assert.Same(s.Tackler.Team, s.Messages[0].ReferenceTeam);
    }

    [Fact]
    public void AHeldCarrierKeepsOnlyTheOffloadWhileHeHoldsTheBall()
    {
        using var s = new TackleScene();
        var all = Player.InputActions.Pass | Player.InputActions.Offload | Player.InputActions.Dodge | Player.InputActions.BoxKick
                  | Player.InputActions.DropGoal;
        // Offload is left out at the start, so finding it afterwards proves that the handler adds
        // it and does not merely keep it.
        s.Carrier.AvailableActions = all & ~Player.InputActions.Offload;
        var held = new StandingTackledEventHandler { Player = s.Carrier, Event = s.CarrierSlot, EnterMaulEventName = "EnterMaul" };
        held.OnStart();
        // Pass, BoxKick and DropGoal are taken away, while Dodge is left alone.
        Assert.Equal(Player.InputActions.Offload | Player.InputActions.Dodge, s.Carrier.AvailableActions);
        Assert.Equal(TreeStatus.Running, held.OnUpdate());
        s.CarrierSlot.Value = new BaseEvent { EventName = "EnterMaul" };
        Assert.Equal(TreeStatus.Success, held.OnUpdate());

        var breakaway = new StandingTackledBreakawayEventHandler
        {
            Player = s.Carrier,
            Match = s.Rig.Match,
            BreakawayEvent = new BaseEvent { EventName = "Breakaway" },
        };
        breakaway.OnStart();
        // Breaking away withdraws the offload again, and the start does not give back the passes
        // and kicks removed earlier.
        Assert.Equal(Player.InputActions.Dodge, s.Carrier.AvailableActions);
        // This handler was given no slot of its own; it reaches the carrier's through the player.
        Assert.Equal("Breakaway", s.CarrierSlot.Value?.EventName);
    }

    private static TackleGetUpEventHandler Waiting(TackleScene s) => new()
    {
        Player = s.Carrier,
        Match = s.Rig.Match,
        Event = s.CarrierSlot,
        TackledGetUpEventName = "TackleGetUp",
        TackleGetUpBreakdownRange = 3f,
    };

    /// <summary>
    /// Steps the coroutine once and returns the wait it asked for. It fails if the routine has
    /// ended or yielded anything other than a WaitForSeconds.
    /// </summary>
    private static float Seconds(IEnumerator routine)
    {
        Assert.True(routine.MoveNext());
        return Assert.IsType<WaitForSeconds>(routine.Current).Seconds;
    }

    [Fact]
    public void ADownedPlayerNextToARuckStaysDownCheckingOnceASecondThenGetsUpByHimself()
    {
        using var s = new TackleScene();
        var match = s.Rig.Match;
        var waiting = Waiting(s);
        match.TransitionToState(Match.MatchState.Ruck, forceTransition: true);
        match.CurrentBreakdown ??= new Maul(match);
        var routine = waiting.AutoGetUpRoutine(0.5f, null);
        // The first wait is the delay passed in; the one-second checks follow it.
        Assert.Equal(0.5f, Seconds(routine));
        Assert.Equal(1f, Seconds(routine));
        Assert.Equal(1f, Seconds(routine));     // still within range of the ruck
        // Out of the range of 3, so the next step leaves the checking loop and asks for a last
        // short wait.
        TackleScene.Put(s.Carrier, new Vector2(0f, 10f), new Vector2(0f, 1f));
        Assert.Equal(0.2f, Seconds(routine));
        Assert.False(waiting.AutoGetUp);
        Assert.False(routine.MoveNext());
        // The flag is set only after that last wait, and it is the whole signal here: the slot
        // stays empty.
        Assert.True(waiting.AutoGetUp);
        Assert.Null(s.CarrierSlot.Value);
    }

    [Fact]
    public void InAPlayTheBallTheAutomaticGetUpIsAFastGetUpEvent()
    {
        using var s = new TackleScene();
        s.Rig.Match.TransitionToState(Match.MatchState.PlayTheBall, forceTransition: true);
        var waiting = Waiting(s);
        var routine = waiting.AutoGetUpRoutine(0f, s.Tackler);
        // With a delay of 0 there is nothing to wait for, so the routine ends on its first step.
        Assert.False(routine.MoveNext());
        // In this state the event takes the place of the flag, and the player passed to the
        // routine becomes its ReferencePlayer.
        Assert.False(waiting.AutoGetUp);
        var getUp = Assert.IsType<TackleGetUpEvent>(s.CarrierSlot.Value);
        Assert.Equal("TackleGetUp", getUp.EventName);
        Assert.True(getUp.Fast);
        Assert.Same(s.Tackler, getUp.ReferencePlayer);
    }

    // Squared distances 1.44 and 1.69 against the default 1.5.
    [Theory]
    [InlineData(1.2f, true)]
    [InlineData(1.3f, false)]
    public void ADownedOpponentWithinTheStruggleRangeMakesTheGetUpAStruggle(float distance, bool struggle)
    {
        using var s = new TackleScene();
        s.Tackler.PlayerAI!.IsDowned = true;
        s.CarrierSlot.Value = new TackleGetUpEvent { EventName = "TackleGetUp", Fast = true };
        var task = s.Task(new TackleGetUpTask { NormalActionName = "Tackle Get Up", FastActionName = "Tackle Get Up Fast" }, s.Carrier, null);
        task.Event = s.CarrierSlot;
        // The distance is measured in OnStart, so both players have to be in place before it.
        TackleScene.Put(s.Carrier, Vector2.Zero, new Vector2(0f, 1f));
        TackleScene.Put(s.Tackler, new Vector2(distance, 0f), new Vector2(0f, 1f));
        task.OnStart();
        Assert.Equal("Tackle Get Up Fast", task.ActionName);
        Assert.Equal(struggle, task.Action!.Struggle);
        Assert.True(task.BaseActionActive);

        s.Tackler.PlayerAI.IsDowned = false;
        // A plain event has no Fast flag, so the normal action is chosen. With the opponent
        // standing, the struggle must also be off in the row where it was on before.
        s.CarrierSlot.Value = new BaseEvent { EventName = "TackleGetUp" };
        task.OnStart();
        Assert.Equal("Tackle Get Up", task.ActionName);
        Assert.False(task.Action!.Struggle);
    }

    // A try scorer still under his run-in order gathered speed through the get-up and drifted off once up.
    [Fact]
    public void APlayerGettingUpHasNoSpeedAndGathersNoneFromHisLastOrder()
    {
        using var s = new TackleScene();
        s.CarrierSlot.Value = new TackleGetUpEvent { EventName = "TackleGetUp" };
        var task = s.Task(new TackleGetUpTask { NormalActionName = "Tackle Get Up", FastActionName = "Tackle Get Up Fast" }, s.Carrier, null);
        task.Event = s.CarrierSlot;
        var motion = s.Carrier.PlayerMotion!;
        var controller = s.Carrier.GetComponent<PlayerMovementController>()!;
        // Order and velocity test different things: the velocity must be cleared at the start, and
        // the order must not build it up again while he rises.
        controller.GoInDirection(new Vector2(0f, 1f), 1f);
        motion.CurrentVelocity = new Vector2(0.5f, 6f);
        var start = s.Carrier.PitchPosition;

        task.OnStart();
        Assert.Equal(Vector2.Zero, motion.CurrentVelocity);
        s.Rig.Fixture.Host.RunSeconds(0.5f);
        Assert.Equal(Vector2.Zero, motion.CurrentVelocity);
        // At his earlier speed of about 6 he would have covered some 3 in this half second, so
        // 0.05 allows only for small shifts.
        Assert.True(Vector2.Distance(start, s.Carrier.PitchPosition) < 0.05f);
    }
}
