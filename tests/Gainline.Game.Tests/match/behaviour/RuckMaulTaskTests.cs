/*
 * Drives the ruck and maul tasks by hand, without a tree. A test builds a TackleScene, puts a
 * breakdown on the match where the task needs one, and then makes the OnStart, OnUpdate,
 * OnAnimationTrigger and OnEnd calls itself. The outcome is read from the returned status, from
 * the Action the task holds and from the ruck, maul, player or ball it changed. The breakdown has
 * to be in place before OnStart, because the engage tasks choose their role or behaviour there.
 */
using System.Numerics;
using DerirIvav;
using Gainline.Engine.BehaviourTrees;

namespace Gainline.Game.Tests.PlayerTasks;

public sealed class RuckMaulTaskTests
{
    /// <summary>
    /// The place to stand is (5, 5) less one metre of heading, so (5, 4), and off is the player's
    /// whole distance from it. Once the slot holds ClearFromRuck the same task fails in both cases,
    /// arrived or not.
    /// </summary>
    [Theory]
    [InlineData(0.29f, TreeStatus.Success)]
    [InlineData(0.3f, TreeStatus.Running)]   // the range itself is not inside it
    public void WalkingIntoARuckArrivesOnlyStrictlyInsideTheRange(float off, TreeStatus expected)
    {
        using var s = new TackleScene();
        var player = s.Rig.Home(1);
        var target = new Vector2(5f, 5f);
        // The place to stand is a metre behind the target along the team heading (+y for home).
        TackleScene.Put(player, target - new Vector2(0f, 1f) + new Vector2(off, 0f), new Vector2(0f, 1f));
        var slot = new SharedBaseEvent { Value = new BaseEvent { EventName = "EnterRuck", ReferencePosition = target } };
        var task = new EnterRuckEventHandler
        {
            Event = slot,
            Player = player,
            MovementController = player.GetComponent<PlayerMovementController>(),
            ExitRuckEventName = "ExitRuck",
            ClearFromRuckEventName = "ClearFromRuck",
        };
        Assert.Equal(expected, task.OnUpdate());
        slot.Value = new BaseEvent { EventName = "ClearFromRuck", ReferencePosition = target };
        Assert.Equal(TreeStatus.Failure, task.OnUpdate());
    }

    [Fact]
    public void OnlyTheFirstFrontCentreIntoTheRuckPlaysTheFirstFrontCentreVariant()
    {
        using var s = new TackleScene();
        var match = s.Rig.Match;
        var ruck = new Ruck(match);
        match.CurrentBreakdown = ruck;
        // Each is the first of his own side into the ruck, so both get FrontCenter. What sets them
        // apart is the order of the OnStart calls below: the earlier one claims
        // FirstFrontCenterEngaged.
        Assert.True(ruck.AllocatePlayerToBreakdown(s.Rig.Home(1)));
        Assert.True(ruck.AllocatePlayerToBreakdown(s.Rig.Away(1)));
        var first = s.Task(new RuckEngageTask { Match = match }, s.Rig.Home(1), null);
        var second = s.Task(new RuckEngageTask { Match = match }, s.Rig.Away(1), null);
        first.OnStart();
        second.OnStart();
        Assert.Equal(Ruck.Role.FrontCenter, first.Action!.RuckRole);
        Assert.True(first.Action.FirstFrontCenterIntoRuck);
        Assert.Equal(Ruck.Role.FrontCenter, second.Action!.RuckRole);
        Assert.False(second.Action.FirstFrontCenterIntoRuck);
        Assert.Same(s.Rig.Home(1), ruck.FirstFrontCenterEngaged);
        Assert.True(ruck.IsPlayerNear(s.Rig.Away(1)));

        // Leaving the branch lets go of the bind, which would otherwise loop for ever.
        first.OnEnd();
        Assert.False(first.Action.IsActionActive);

        // Not a ruck: nothing is bound and the task is over at once.
        match.CurrentBreakdown = new Maul(match);
        var idle = s.Task(new RuckEngageTask { Match = match }, s.Rig.Home(0), null);
        idle.OnStart();
        Assert.Equal(TreeStatus.Success, idle.OnUpdate());
    }

    [Theory]
    [InlineData(true, true, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    public void TheHalfBackLosesThePassOnlyWhileHisSideHasAnImmediateWin(bool immediate, bool ownSide, bool passOffered)
    {
        using var s = new TackleScene();
        var match = s.Rig.Match;
        var halfBack = s.Rig.Home(1);
        var ruck = new Ruck(match) { ImmediateWin = immediate, WinningTeam = ownSide ? halfBack.Team : s.Tackler.Team };
        match.CurrentBreakdown = ruck;
        // Where the pass is to be offered he starts with no actions at all, so a Pass found after
        // an update was put there by the task.
        halfBack.AvailableActions = passOffered ? Player.InputActions.None : (Player.InputActions)31;
        var task = new RuckHalfBackPassEventHandler { Match = match, Player = halfBack };
        task.OnStart();
        Assert.Equal(1f, halfBack.PlayerMotion!.DesiredIdleIntensity);
        for (int i = 0; i < 2; i++)
        {
            Assert.Equal(TreeStatus.Running, task.OnUpdate());
            Assert.Equal(passOffered, halfBack.IsActionAvailable(Player.InputActions.Pass));
        }
        task.OnEnd();
        Assert.Equal(0f, halfBack.PlayerMotion.DesiredIdleIntensity);
    }

    [Fact]
    public void ARuckPickUpIsAbandonedOnceAStandingPlayerHoldsTheBallAndElseTakesItAtThePickUpMoment()
    {
        using var s = new TackleScene();
        var picker = s.Rig.Home(1);
        var possession = new SharedBool();
        var ev = new DodgeToDirectionEvent { EventName = "RuckPickup", ReferenceBall = s.Rig.Match.Ball, Direction = DodgeAction.Direction.Right };
        var task = s.Task(new RuckPickupBallTask { Possession = possession }, picker, ev);
        // The carrier is still on his feet with the ball, so the pick-up ends with Success on its
        // first update, before any animation moment.
        task.OnStart();
        Assert.Equal(DodgeAction.Direction.Right, task.Action!.PickupDirection);
        Assert.Equal(TreeStatus.Success, task.OnUpdate());

        // With the holder downed the ball can be taken. OnUpdate only waits; it is
        // OnAnimationTrigger that moves the ball to the picker, sets Possession and ends the
        // action.
        s.Carrier.PlayerAI!.IsDowned = true;
        task.OnStart();
        Assert.Equal(TreeStatus.Running, task.OnUpdate());
        task.OnAnimationTrigger();
        Assert.True(possession.Value);
        Assert.Same(picker, s.Rig.Match.Ball!.PossessionPlayer);
        Assert.False(task.BaseActionActive);

        // A second pick-up moment finds the ball in his hands: he keeps it and nothing asks to take it again.
        task.OnAnimationTrigger();
        Assert.Same(picker, s.Rig.Match.Ball!.PossessionPlayer);
        Assert.DoesNotContain(s.Rig.Fixture.Logged, line => line.Contains("repossess"));
    }

    [Fact]
    public void AMaulTakesInTheHolderAndHisSupportButNobodyWhenTheHolderIsNeitherHeldNorMauling()
    {
        using var s = new TackleScene();
        var match = s.Rig.Match;
        var maul = new Maul(match);
        match.PotentialFutureBreakdown = maul;
        var support = s.Rig.Home(1);
        // Hands back a task that is started but not yet updated, so a test can read the Action
        // chosen in OnStart or let OnUpdate report a refusal.
        PlayerTask Engage(Player p)
        {
            var task = s.Task(new MaulEngageTask { Match = match }, p, null);
            task.OnStart();
            return task;
        }

        var holder = (MaulEngageTask)Engage(s.Carrier);
        Assert.Equal(MaulAction.MaulBehaviour.Possession, holder.Action!.Behaviour);
        Assert.True(holder.BaseActionActive);

        // The carrier still has the ball, but with Run in his slot he is neither held nor mauling.
        // The support is allocated first so that the refusal has something to undo: afterwards the
        // maul no longer counts him as involved.
        s.CarrierSlot.Value = new BaseEvent { EventName = "Run" };
        maul.AllocatePlayerToBreakdown(support);
        var refused = Engage(support);
        Assert.Equal(TreeStatus.Failure, refused.OnUpdate());
        Assert.False(maul.IsPlayerInvolvedInBreakdown(support));

        // StandingTackled makes the carrier a held one, and the support is now taken in without
        // the test allocating him again.
        s.CarrierSlot.Value = new TackledEvent { EventName = "StandingTackled" };
        var supporting = (MaulEngageTask)Engage(support);
        Assert.Equal(MaulAction.MaulBehaviour.Supporting, supporting.Action!.Behaviour);
        Assert.True(maul.IsPlayerNear(support));

        // With nobody in possession there is no holder to support, so the task fails.
        s.Carrier.PlayerPossession!.DepossessBall();
        Assert.Equal(TreeStatus.Failure, Engage(s.Rig.Home(1)).OnUpdate());
    }
}
