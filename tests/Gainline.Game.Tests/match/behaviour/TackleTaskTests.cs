/*
 * Drives the tackler's side of standing and dive tackles one task at a time, without running a
 * behaviour tree. TackleScene builds the pitch, binds an event slot to each of three players and
 * records player messages; its Task method gives a task its player, animator manager and event. A
 * test then calls OnStart, OnUpdate and OnEnd by hand and reads the outcome from the slots, the
 * messages and the animation actions. Rolls come from the static Rng, so a test that needs a
 * certain outcome seeds it just before OnStart. TackleScene also serves the tests of the tackled
 * carrier.
 */
using System.Numerics;
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;
using Gainline.Game.Tests.PlayerActions;

namespace Gainline.Game.Tests.PlayerTasks;

/// <summary>
/// Two players of the action rig face to face: an away tackler at the origin and a home carrier with the ball
/// half a metre in front of him, close enough for a perfect tackle. Both have their event slots and messages recorded.
/// </summary>
public sealed class TackleScene : IDisposable
{
    /// <summary>
    /// Two a side: index 0 of each team makes the tackling pair, Away(1) is the second tackler or a
    /// team-mate who can't be tackled, and Home(1) is someone else to hold the ball.
    /// </summary>
    public readonly ActionRig Rig = new(playersPerTeam: 2);
    public readonly List<BaseMessage> Messages = new();
    /// <summary>
    /// A test writes to a slot to give that player a new call, and reads it to see what a task has
    /// fired at him.
    /// </summary>
    public readonly SharedBaseEvent TacklerSlot = new(), CarrierSlot = new(), SecondSlot = new();

    public TackleScene()
    {
        Rig.ClearThePitch();
        Put(Tackler, Vector2.Zero, new Vector2(0f, 1f));
        Put(Carrier, new Vector2(0f, 0.5f), new Vector2(0f, -1f));
        Rig.Fixture.GiveBall(Carrier);
        TaskKit.BindSlots(Tackler.PlayerAI!, TacklerSlot);
        TaskKit.BindSlots(Carrier.PlayerAI!, CarrierSlot);
        TaskKit.BindSlots(Rig.Away(1).PlayerAI!, SecondSlot);
        // Messages are kept in the order they are sent, which the exact comparisons of
        // MessageNames rely on.
        Rig.Match.Messenger!.OnPlayerMessage.AddListener((_, m) => Messages.Add(m));
    }

    /// <summary>
    /// Places the player and also turns his transform. Pitch Y becomes world Z, so a facing of (0,
    /// 1) looks along (0, 0, 1). It can be called again in mid-test to change the reach of a
    /// tackle.
    /// </summary>
    public static void Put(Player p, Vector2 at, Vector2 facing)
    {
        ActionRig.Place(p, at, facing);
        p.Transform.LocalRotation = Quat.LookRotation(new Vector3(facing.X, 0f, facing.Y));
    }

    public Player Tackler => Rig.Away(0);
    public Player Carrier => Rig.Home(0);

    /// <summary>
    /// Returns the instance it was given, so a call can wrap an object initialiser. Passing an
    /// event fixes what the task sees; passing null is for callers that assign a shared slot to
    /// Event afterwards, so that the task follows later changes in the slot.
    /// </summary>
    public T Task<T>(T task, Player player, BaseEvent? ev) where T : PlayerTask
    {
        task.Player = player;
        task.PlayerAnimatorManager = player.PlayerStateManager;
        task.Event = ev;
        return task;
    }

    /// <summary>
    /// The name is a standing tackle's, so the dive test renames the event. Tests also change
    /// ReferencePlayer on the returned object, and tasks built on it see the change.
    /// </summary>
    public TackleEvent TackleOn(Player carrier, bool second = false) =>
        new() { EventName = "StandingTackle", ReferencePlayer = carrier, ReferenceBall = Rig.Match.Ball, SecondTackler = second };

    /// <summary>
    /// One string holds names, order and count together, so an equality check also catches a
    /// message sent twice.
    /// </summary>
    public string MessageNames() => string.Join(" ", Messages.Select(m => m.MessageName));

    public void Dispose() => Rig.Dispose();
}

public sealed class TackleTaskTests
{
    /// <summary>
    /// The comparison is strict: 0.5 beats 0.49 but not 0.5, and even an ability of 1 loses to a
    /// roll of exactly 1. Negative infinity stands for an impossible tackle and loses to a roll of
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, false)]   // an equal roll fails
    [InlineData(0.5f, 0.49f, true)]
    [InlineData(1f, 1f, false)]
    [InlineData(float.NegativeInfinity, 0f, false)]
    public void ATackleHoldsOnlyWhenTheAbilityBeatsTheRoll(float ability, float roll, bool holds) =>
        Assert.Equal(holds, TackleTaskKit.Holds(ability, roll));

    /// <summary>
    /// The weight is 1 minus the ability, so 0.3 gives 0.7. Negative infinity has no usable
    /// complement and becomes 0, but a downed carrier is checked ahead of both and gives 1,
    /// whatever the ability.
    /// </summary>
    [Theory]
    [InlineData(0.3f, false, 0.7f)]
    [InlineData(float.NegativeInfinity, false, 0f)]
    [InlineData(float.NegativeInfinity, true, 1f)]
    [InlineData(0.9f, true, 1f)]
    public void TheFailWeightIsTheComplementSureOnADownedCarrierAndNilWhenImpossible(float ability, bool downed, float weight) =>
        Assert.Equal(weight, TackleTaskKit.FailWeight(ability, downed), 5);

    [Fact]
    public void OutcomeWeightsFollowTheGrabAndDiveAbilities()
    {
        using var s = new TackleScene();
        var ev = s.TackleOn(s.Carrier);
        // All four tasks share one event object, so the later change of its ReferencePlayer
        // reaches each of them.
        var grabSuccess = s.Task(new StandingTackleGrabSuccessTask(), s.Tackler, ev);
        var grabFail = s.Task(new StandingTackleGrabFailTask(), s.Tackler, ev);
        var diveSuccess = s.Task(new DiveTackleSuccessTask(), s.Tackler, ev);
        var diveFail = s.Task(new DiveTackleFailTask(), s.Tackler, ev);

        float ability = grabSuccess.GetPriority();
        // The exact ability depends on the placing of the players; the test needs only a possible
        // tackle, so that the complements below mean something.
        Assert.InRange(ability, 0.01f, 1f);
        Assert.Equal(1f - ability, grabFail.GetPriority(), 5);
        Assert.Equal(1f - diveSuccess.GetPriority(), diveFail.GetPriority(), 5);

        s.Carrier.PlayerAI!.IsDowned = true;
        Assert.Equal(float.NegativeInfinity, grabSuccess.GetPriority());
        Assert.Equal(1f, grabFail.GetPriority());
        Assert.Equal(float.NegativeInfinity, diveSuccess.GetPriority());
        // Grab and dive part here: against a downed carrier a failed grab keeps the full weight of
        // 1, while a failed dive has none.
        Assert.Equal(0f, diveFail.GetPriority());
        // Stood up again, so that the next impossible result can come only from the team check.
        s.Carrier.PlayerAI.IsDowned = false;

        // A team-mate cannot be tackled: no success, and no weight on failing either.
        ev.ReferencePlayer = s.Rig.Away(1);
        Assert.Equal(float.NegativeInfinity, grabSuccess.GetPriority());
        Assert.Equal(0f, grabFail.GetPriority());
    }

    [Fact]
    public void AHeldGrabTellsTheCarrierExceptInABreakdownOrWhenHeIsAlreadyDown()
    {
        using var s = new TackleScene();
        // Marked as a second tackle so that the flag can be followed into the carrier's event and,
        // later, into the message.
        var ev = s.TackleOn(s.Carrier, second: true);
        var task = s.Task(new StandingTackleGrabSuccessTask { AnimationActionName = "Standing Tackle Success" }, s.Tackler, ev);
        task.OnStart();
        Assert.Equal(TreeStatus.Success, task.OnUpdate());
        // The carrier learns of the grab through his own slot, with the tackler as the reference
        // player, and the struggle tests start from this event.
        var tackled = Assert.IsType<TackledEvent>(s.CarrierSlot.Value);
        Assert.Equal("StandingTackled", tackled.EventName);
        Assert.Same(s.Tackler, tackled.ReferencePlayer);
        Assert.True(tackled.FromSecondTackler);

        // Emptied so that a null after the next start proves nothing was written during the ruck.
        s.CarrierSlot.Value = null;
        s.Rig.Match.TransitionToState(Match.MatchState.Ruck, forceTransition: true);
        task.OnStart();
        Assert.Null(s.CarrierSlot.Value);
        Assert.Null(s.TacklerSlot.Value);
        // This covers the first start as well: a grab that is held sends no message by itself,
        // because the outcome is still open.
        Assert.Empty(s.Messages);

        s.Rig.Match.TransitionToState(Match.MatchState.OpenPlay, forceTransition: true);
        // In open play again, only the downed flag differs from the first start. There is no
        // struggle to wait for, so the tackler's own slot gets the success at once and the message
        // goes out with it.
        s.Carrier.PlayerAI!.IsDowned = true;
        task.OnStart();
        Assert.Null(s.CarrierSlot.Value);
        Assert.Equal("StandingTackleSuccess", s.TacklerSlot.Value?.EventName);
        var message = Assert.IsType<TackleMessage>(Assert.Single(s.Messages));
        Assert.Equal("StandingTackleSuccess", message.MessageName);
        // The tackle event carried the ball, but the message leaves it out.
        Assert.Null(message.ReferenceBall);
        Assert.True(message.SecondTackler);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheGrabApproachEndsEarlyForASecondTacklerOrAPerfectGrab(bool second)
    {
        using var s = new TackleScene();
        // 1.4 m off and to the side: a poor grab, so only a second tackler ends early.
        TackleScene.Put(s.Carrier, new Vector2(1f, 1f), new Vector2(0f, -1f));
        var ev = s.TackleOn(s.Carrier, second);
        var task = s.Task(new StandingTackleGrabTask(), s.Tackler, ev);
        task.OnStart();
        Assert.True(task.BaseActionActive);
        // The attempt is counted at contact, by the handler's roll, not as the grab begins.
        Assert.Empty(s.Messages);
        // The first update is Running even for a second tackler; the early end comes at the second
        // update at the soonest.
        Assert.Equal(TreeStatus.Running, task.OnUpdate());
        Assert.Equal(second ? TreeStatus.Success : TreeStatus.Running, task.OnUpdate());

        // Moved into perfect reach, the first tackler's grab ends too.
        TackleScene.Put(s.Carrier, new Vector2(0f, 0.5f), new Vector2(0f, -1f));
        if (!second) Assert.Equal(TreeStatus.Success, task.OnUpdate());
        // The grab action has stopped by the time the task reports Success, before any OnEnd.
        Assert.False(task.BaseActionActive);
    }

    // The tackler's standing-tackle handler with the tree's names, reading his slot.
    private static StandingTackleEventHandler StandingHandler(TackleScene s)
    {
        var handler = s.Task(new StandingTackleEventHandler
        {
            GrabSuccessAnimationName = "Standing Tackle Grab",
            GrabFailAnimationName = "Standing Tackle Fail",
            SuccessEventName = "StandingTackleSuccess",
            FailEventName = "StandingTackleFail",
            SuccessAnimationName = "Standing Tackle Success",
            FailAnimationName = "Standing Tackle Fail",
            EnterMaulEventName = "EnterMaul",
        }, s.Tackler, null);
        // Bound to the slot and not to its present event, so a call written there during the hold
        // is seen by the next OnUpdate or OnEnd.
        handler.Event = s.TacklerSlot;
        return handler;
    }

    [Fact]
    public void TheRolledGrabHoldsTheCarrierUntilHeGoesDownBreaksAwayOrAMaulForms()
    {
        using var s = new TackleScene();
        // This skill and seed 7 belong together: changing either may turn the hold into a miss,
        // which the check on the roll below would report.
        s.Tackler.PlayerData = new PlayerData { TackleSkill = 100 };
        var ev = s.TackleOn(s.Carrier);
        s.TacklerSlot.Value = ev;
        var handler = StandingHandler(s);
        float ability = s.Task(new StandingTackleGrabSuccessTask(), s.Tackler, ev).GetPriority();
        // A seed whose roll is below the ability: the grab holds.
        Rng.InitState(7);
        // Looking at the roll uses it up. Restoring the state makes the handler's first draw the
        // same value that was just compared with the ability.
        var state = Rng.State;
        Assert.True(ability > Rng.Value, "the seed must roll below the ability");
        Rng.State = state;
        handler.OnStart();
        Assert.True(handler.GrabHeld);
        Assert.Equal("StandingTackleAttempt", s.MessageNames());
        Assert.Equal("StandingTackled", s.CarrierSlot.Value?.EventName);
        Assert.Equal(TreeStatus.Running, handler.OnUpdate());

        // A maul call does not end the hold. The second update shows that it lasts beyond the
        // first look at the new event.
        s.TacklerSlot.Value = new BaseEvent { EventName = "EnterMaul", ReferencePlayer = s.Carrier };
        Assert.Equal(TreeStatus.Running, handler.OnUpdate());
        Assert.Equal(TreeStatus.Running, handler.OnUpdate());

        // The carrier's event moves on (he broke away): the fail animation plays and the handler is done.
        s.TacklerSlot.Value = ev;
        s.CarrierSlot.Value = new BaseEvent { EventName = "Breakaway" };
        Assert.Equal(TreeStatus.Success, handler.OnUpdate());
        Assert.True(s.Tackler.PlayerStateManager!.GetAction<PlayerAction>("Standing Tackle Fail")!.IsActionActive);
        handler.OnEnd();
    }

    // The hold loops until its index is cleared: a tackle whose branch is cut off by a stoppage's call (the slot
    // taken or emptied) must let the tackler go, while a maul forming or the tackle's own outcome takes the hold over.
    [Theory]
    [InlineData("ExitLineout", true)]
    [InlineData(null, true)]
    [InlineData("EnterMaul", false)]
    [InlineData("StandingTackleSuccess", false)]
    public void AGrabCutOffByAnotherCallLetsTheTacklerGoButAMaulOrItsOutcomeKeepsIt(string? next, bool released)
    {
        using var s = new TackleScene();
        s.Tackler.PlayerData = new PlayerData { TackleSkill = 100 };
        var ev = s.TackleOn(s.Carrier);
        var grab = s.Tackler.PlayerStateManager!.GetAction<PlayerAction>(StandingTackleGrabTask.kActionName)!;
        // A null name stands for an emptied slot. The same object cuts off both the approach and
        // the hold.
        BaseEvent? cut = next == null ? null : new BaseEvent { EventName = next, ReferencePlayer = s.Carrier };

        // Cut off on the way in, before the grab reaches him.
        s.TacklerSlot.Value = ev;
        var approach = s.Task(new StandingTackleGrabTask(), s.Tackler, null);
        approach.Event = s.TacklerSlot;
        approach.OnStart();
        Assert.True(grab.IsActionActive);
        // The slot has to change before OnEnd, since the new call decides whether the grab is let
        // go.
        s.TacklerSlot.Value = cut;
        approach.OnEnd();
        Assert.Equal(!released, grab.IsActionActive);
        // In the maul and success rows the grab is still active here, so it is reset to keep the
        // first half from passing the check in the second.
        s.Tackler.PlayerStateManager.Reset();

        // Cut off while holding him.
        s.TacklerSlot.Value = ev;
        var handler = StandingHandler(s);
        Rng.InitState(7);
        handler.OnStart();
        Assert.True(handler.GrabHeld);
        Assert.Equal(TreeStatus.Running, handler.OnUpdate());
        Assert.True(grab.IsActionActive);
        s.TacklerSlot.Value = cut;
        handler.OnEnd();
        Assert.Equal(!released, grab.IsActionActive);
    }

    [Fact]
    public void AGrabThatReachesTheCarrierAndFailsIsAnAttemptAndAMissButARefusedOneIsNeither()
    {
        using var s = new TackleScene();
        // 1.4 m off and to the side: a poor grab that a roll beats.
        TackleScene.Put(s.Carrier, new Vector2(1f, 1f), new Vector2(0f, -1f));
        var ev = s.TackleOn(s.Carrier);
        s.TacklerSlot.Value = ev;
        var handler = StandingHandler(s);
        // Tries up to 49 seeds and stops at the first miss. Messages are cleared on each pass, so
        // only the missed attempt's are left to compare.
        for (int seed = 1; seed < 50; seed++)
        {
            s.Messages.Clear();
            Rng.InitState(seed);
            handler.OnStart();
            if (!handler.GrabHeld) break;
        }
        Assert.False(handler.GrabHeld);
        Assert.Equal("StandingTackleAttempt StandingTackleMiss", s.MessageNames());

        // The carrier has passed: the tackle is refused, so nothing is counted.
        s.Messages.Clear();
        // The event still names the old carrier, who no longer has the ball. Even an attempt would
        // show as a message here, so an empty list means the handler stopped before counting.
        s.Rig.Fixture.GiveBall(s.Rig.Home(1));
        handler.OnStart();
        Assert.Empty(s.Messages);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AGrabOnACarrierAnotherTackleHasAlreadyTakenDownGivesUpAtOnce(bool downed)
    {
        using var s = new TackleScene();
        s.Tackler.PlayerData = new PlayerData { TackleSkill = 100 };
        var ev = s.TackleOn(s.Carrier);
        s.TacklerSlot.Value = ev;
        var handler = StandingHandler(s);
        // A roll the grab would hold on.
        Rng.InitState(7);
        // Down already, or brought down by a dive that has succeeded and is still taking him to ground.
        if (downed) s.Carrier.PlayerAI!.IsDowned = true;
        else s.CarrierSlot.Value = new TackledEvent { EventName = "DiveTackled", ReferencePlayer = s.Rig.Away(1) };
        // Compared by reference after the start: a dive's event already in the slot must not be
        // replaced by a StandingTackled.
        var before = s.CarrierSlot.Value;

        handler.OnStart();

        Assert.False(handler.GrabHeld);
        Assert.Same(before, s.CarrierSlot.Value);
        // Giving up differs from a breakaway, which returns Success and plays the fail animation.
        Assert.Equal(TreeStatus.Failure, handler.OnUpdate());
        Assert.False(s.Tackler.PlayerStateManager!.GetAction<PlayerAction>("Standing Tackle Fail")!.IsActionActive);
    }

    [Fact]
    public void TheDiveRollFiresDiveTackledAndBothDiveMessagesNeverMarkASecondTackler()
    {
        using var s = new TackleScene();
        s.Tackler.PlayerData = new PlayerData { TackleSkill = 100 };
        // Flagged as second so the test can tell the two paths apart: the carrier's event keeps
        // the flag, the messages drop it.
        var ev = s.TackleOn(s.Carrier, second: true);
        ev.EventName = "DiveTackle";
        var dive = s.Task(new DiveTackleTask(), s.Tackler, ev);
        dive.OnStart();
        Assert.Same(s.Rig.Match.Ball, ev.ReferenceBall);
        Assert.Equal(TreeStatus.Running, dive.OnUpdate());
        Assert.Equal(TreeStatus.Success, dive.OnUpdate());   // perfect from the start: ends at the second update

        var handler = s.Task(new DiveTackleEventHandler { SuccessAnimationName = "Dive Tackle Success", FailAnimationName = "Dive Tackle Fail" },
            s.Tackler, ev);
        // Restarts the same handler until a seed succeeds. Messages from failed tries pile up on
        // purpose, so the flag check below covers both kinds.
        for (int seed = 1; !handler.Succeeded && seed < 50; seed++)
        {
            Rng.InitState(seed);
            handler.OnStart();
        }
        Assert.True(handler.Succeeded);
        var tackled = Assert.IsType<TackledEvent>(s.CarrierSlot.Value);
        Assert.Equal("DiveTackled", tackled.EventName);
        Assert.True(tackled.FromSecondTackler);
        Assert.Contains("DiveTackleSuccess", s.MessageNames());
        // The cast also requires each recorded message to be a TackleMessage.
        Assert.All(s.Messages, m => Assert.False(((TackleMessage)m).SecondTackler));
        Assert.True(s.Tackler.PlayerStateManager!.GetAction<PlayerAction>("Dive Tackle Success")!.IsActionActive);

        // A downed target always fails the roll.
        s.Carrier.PlayerAI!.IsDowned = true;
        // Not seeded, because the result must not depend on the roll.
        handler.OnStart();
        Assert.False(handler.Succeeded);
    }

    [Fact]
    public void TheTacklerTakesTheBallAtTheEndOnlyWhenHisSideWonThePlayTheBall()
    {
        using var s = new TackleScene();
        var match = s.Rig.Match;
        var task = s.Task(new StandingTackleSuccessTask(), s.Tackler, s.TackleOn(s.Carrier));
        match.TransitionToState(Match.MatchState.PlayTheBall, forceTransition: true);
        // Supplies a breakdown only if the change of state left none; the test uses it just to
        // carry WinningTeam.
        match.CurrentBreakdown ??= new Maul(match);
        match.CurrentBreakdown.WinningTeam = s.Carrier.Team;
        // OnEnd runs twice on one task with only the winner changed between the calls, so the
        // change of possession can come from nothing else.
        task.OnEnd();
        Assert.Same(s.Carrier, match.Ball!.PossessionPlayer);
        match.CurrentBreakdown.WinningTeam = s.Tackler.Team;
        task.OnEnd();
        Assert.Same(s.Tackler, match.Ball.PossessionPlayer);
    }
}
