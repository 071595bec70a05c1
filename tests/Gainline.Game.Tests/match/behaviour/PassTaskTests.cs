/*
 * Follows a pass from the choice of receiver to the release, along with offloads and the
 * half-back's wait at the play-the-ball. PassToPlayer and ReleaseBall are called directly where
 * the two halves of a pass matter, and the trigger test goes through OnStart and
 * OnAnimationTrigger instead. What the receiver is told is read from his current event:
 * "PreCatchPass" as a warning, then a CatchPassEvent with place and time. Equip gives the players
 * the logic tree these events travel through, and the kick tests use it too.
 */
using System.Numerics;
using DerirIvav;
using Gainline.Engine.BehaviourTrees;
using Gainline.Game.Tests.Actors;
using Gainline.Game.Tests.MatchCore;

namespace Gainline.Game.Tests.PlayerTasks;

public sealed class PassTaskTests
{
    /// <summary>
    /// Pitch Y is world Z, so players are placed on the ground at height 0.
    /// </summary>
    private static void Place(Player player, float x, float y) => player.Transform.LocalPosition = new Vector3(x, 0f, y);

    /// <summary>Players with a logic tree holding the event slots, motion and a movement controller.</summary>
    internal static void Equip(Player player)
    {
        // One tree is shared by the player, his PlayerAI and the animator manager, so that an
        // event written through one is read by the others. The player must already have a PlayerAI
        // when this runs.
        var tree = player.GameObject.AddComponent<BehaviourTree>();
        tree.ExternalTree = ActorFixture.LogicTree();
        player.LogicBehaviorTree = tree;
        player.GetComponent<PlayerAI>()!.LogicBehaviorTree = tree;
        SteeringTaskTests.Equip(player);
        player.GameObject.AddComponent<PlayerAnimatorManager>().LogicBehaviorTree = tree;
    }

    private static BaseEvent? EventOf(Player player) => player.PlayerAI!.GetCurrentEventData();

    [Fact]
    public void ADropGoalPassWarnsNobodyAndThrowsAtTheReceiversPresentPlaceForHimToHangBack()
    {
        using var f = new MatchFixture(playersPerTeam: 2, equipPlayer: Equip);
        var passer = f.HomePlayer(0);
        var receiver = f.HomePlayer(1);
        Place(passer, 0f, 0f);
        Place(receiver, -6f, -2f);
        f.GiveBall(passer);
        // Having the drop goal available is what sets this pass apart from the normal one below:
        // no early warning, no lead, and HangBack set.
        passer.SetActionAvailable(Player.InputActions.DropGoal);
        var task = new PassToPlayerTask { Player = passer, Action = new PassAction() };
        task.PassToPlayer(receiver, 0.8f);
        // Must be checked before the release, as the release gives the receiver his catch event.
        Assert.Null(EventOf(receiver));
        task.ReleaseBall();
        var caught = Assert.IsType<CatchPassEvent>(EventOf(receiver));
        Assert.Equal("CatchPass", caught.EventName);
        Assert.True(caught.HangBack);
        Assert.Equal(receiver.PitchPosition, caught.ReferencePosition);
        Assert.Equal(0.8f, caught.PassQuality);
        Assert.False(passer.PlayerInPossession());
    }

    [Fact]
    public void ANormalPassWarnsTheReceiverAndNeverLeadsHimPastHalfThePassersTravel()
    {
        using var f = new MatchFixture(playersPerTeam: 2, equipPlayer: Equip);
        var passer = f.HomePlayer(0);
        var receiver = f.HomePlayer(1);
        Place(passer, 0f, 0f);
        Place(receiver, -8f, -1f);
        f.GiveBall(passer);
        var task = new PassToPlayerTask { Player = passer, Action = new PassAction() };
        task.PassToPlayer(receiver, 1f);
        Assert.Equal("PreCatchPass", EventOf(receiver)!.EventName);
        // Read before the release, because the ball's own position is the line that the lead is
        // measured against.
        float releaseY = f.Ball.PitchPosition.Y;
        task.ReleaseBall();
        var caught = Assert.IsType<CatchPassEvent>(EventOf(receiver));
        Assert.False(caught.HangBack);
        Assert.True(float.IsFinite(caught.ReferenceTime!.Value));
        // A standing passer: the cap is the release line itself.
        Assert.True(caught.ReferencePosition!.Value.Y <= releaseY + 1e-4f);
    }

    /// <summary>
    /// The ball is out of the passer's hands before the trigger in both rows; the rows differ only
    /// in what OnStart saw. A passer who held it then has lost it and may not take it back, while
    /// one who came to a loose ball picks it up as part of his pass.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void ThePassTriggerGathersTheBallOnlyForAPasserWhoDidNotHoldItAtTheStart(bool heldAtStart, bool gathers)
    {
        using var f = new MatchFixture(playersPerTeam: 2, equipPlayer: Equip);
        var passer = f.HomePlayer(0);
        var receiver = f.HomePlayer(1);
        Place(passer, 0f, 0f);
        Place(receiver, -6f, -2f);
        if (heldAtStart) f.GiveBall(passer);
        var task = new PassToPlayerTask
        {
            Player = passer,
            Action = new PassAction(),
            Event = new BaseEvent { EventName = "PassPlayer", ReferencePlayer = receiver, ReferenceBall = f.Ball },
        };
        task.OnStart();
        // The referee takes a held ball dead before the release, as when the passer steps into touch.
        passer.PlayerPossession!.DepossessBall();
        // The ball lies 20 away from the passer, so gathering it here does not depend on his being
        // near.
        f.PlaceBall(new Vector2(0f, 20f));

        task.OnAnimationTrigger();

        Assert.Equal(gathers, passer.PlayerInPossession());
    }

    [Fact]
    public void AReceiverTheBallCannotCatchUpWithIsAimedAtWhereHeStands()
    {
        // The receiver runs off at 20 while the ball does 8, so they never meet. The fallback is
        // his present place, with the time the ball needs to get there: 5 / 8 = 0.625.
        var p = PitchTurns.MeetingPoint(new Vector2(5f, 0f), new Vector2(20f, 0f), Vector2.Zero, 8f, out float t);
        Assert.Equal(new Vector2(5f, 0f), p);
        Assert.Equal(5f / 8f, t, 4);
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0f, false)]
    public void AnOffloadReachesItsReceiverOnlyAsOftenAsItSucceeds(float successChance, bool reaches)
    {
        using var f = new MatchFixture(playersPerTeam: 2, equipPlayer: Equip);
        var passer = f.HomePlayer(0);
        var receiver = f.HomePlayer(1);
        Place(passer, 0f, 0f);
        Place(receiver, 2f, -1.5f);
        f.GiveBall(passer);
        f.Match.PossessionTeam = f.Home;
        // The opponents are moved far off, so that they have no part in which options the passer
        // has.
        for (int i = 0; i < 2; i++) Place(f.AwayPlayer(i), 30f, 40f + i);
        f.PlaceBall(Vector2.Zero);
        // Chances of exactly 1 and 0 take the luck out, so all ten tries in a row must agree.
        passer.PlayerLimits!.Offloading.SuccessChance = successChance;
        // Order matters: players are in place first, then the player blackboards are resampled,
        // then the team's, and only then is the pass table worked out. An earlier recalculation
        // would use stale positions.
        foreach (var p in f.Home.ActivePlayerList) p.PlayerBlackboard?.Resample();
        f.Home.ActiveBlackboard!.Resample();
        var table = passer.PlayerPossession!.PassCalculation!;
        table.Recalculate();
        var (direction, length) = FirstFilledCell(table);
        for (int i = 0; i < 10; i++)
        {
            var task = new OffloadTask { Player = passer, Event = new PassToDirectionEvent { Direction = direction, Length = length } };
            task.PassInLateralDirection((PassToDirectionEvent)task.Event.Value!);
            Assert.Equal(reaches, task.TargetPlayer != null);
        }
        // Trying an offload leaves the option table locked, whether or not the pass found its man.
        Assert.True(table.Lock);
    }

    /// <summary>
    /// Finds a direction and length that really lead to a player. It throws when there is none,
    /// since an empty cell would let the zero-chance row pass without testing anything.
    /// </summary>
    private static (PassAction.Direction, PassAction.PassLength) FirstFilledCell(PassCalculation table)
    {
        foreach (var d in Enum.GetValues<PassAction.Direction>())
            foreach (var l in Enum.GetValues<PassAction.PassLength>())
                if (table[d, l].Player != null) return (d, l);
        throw new InvalidOperationException("the option table holds nobody");
    }

    [Fact]
    public void APlayTheBallPassThatNeverSeesTheRollStartsAfterItsWait()
    {
        using var f = new MatchFixture(playersPerTeam: 2, equipPlayer: Equip);
        var halfBack = f.HomePlayer(0);
        f.GiveBall(f.HomePlayer(1)); // the player at the play-the-ball, who never gets his event
        var wait = new PlayTheBallWait();
        wait.Start(halfBack);
        // Counts the ticks that did not end the wait. The limit of 10000, about 167 seconds at 60
        // ticks a second, turns an endless wait into a failed test.
        int ticks = 0;
        while (!wait.Tick(false) && ticks < 10000) ticks++;
        Assert.True(wait.Ended);
        // The tolerance of 0.1 seconds is six ticks either way.
        Assert.InRange(ticks * (1f / 60f), PlayTheBallWait.kWaitTimeout - 0.1f, PlayTheBallWait.kWaitTimeout + 0.1f);

        // Nobody at the play-the-ball: the pass starts at once.
        f.HomePlayer(1).PlayerPossession!.DepossessBall();
        // The same object is started again after it has ended, so Start has to clear the earlier
        // result.
        wait.Start(halfBack);
        Assert.True(wait.Tick(false));
    }
}
