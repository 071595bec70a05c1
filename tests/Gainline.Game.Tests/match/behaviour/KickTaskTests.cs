/*
 * Checks the behaviour-tree tasks around kicking: the kick itself, the catch of a kick, the choice
 * of a goal-kick variant and the two ways of setting up. The tests fill a task's slots by hand and
 * play the part of the tree: OnStart enters the task, OnUpdate is one tick, and the returned
 * status is read together with the ball and the player. Match state comes from MatchFixture, and
 * whatever happens between two ticks is done directly on its ball and players. The spin test uses
 * ActionRig instead, because the turn only shows once the host has stepped real frames.
 */
using System.Numerics;
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;
using Gainline.Game.Tests.MatchCore;
using Gainline.Game.Tests.PlayerActions;

namespace Gainline.Game.Tests.PlayerTasks;

public sealed class KickTaskTests
{
    /// <summary>
    /// The event is named "Kick" but is a plain BaseEvent, so it carries no kick type, angle or
    /// speed. The task must finish on such an entry, since a Running status would leave the player
    /// stuck in it.
    /// </summary>
    [Fact]
    public void AKickEnteredWithoutAKickEventSucceedsAtOnce()
    {
        using var f = new MatchFixture(playersPerTeam: 1, equipPlayer: PassTaskTests.Equip);
        var task = new KickTask { Player = f.HomePlayer(), Event = new BaseEvent { EventName = "Kick" } };
        task.OnStart();
        Assert.Equal(TreeStatus.Success, task.OnUpdate());
    }

    /// <summary>
    /// The reach is time multiplied by the last argument: 0.5 × 6 = 3, so a distance of 2.9 gives
    /// Now while exactly 3 already gives Wait. The NaN row guards the order of the checks in
    /// GetCatchStart: ordered comparisons with NaN are false, so a rewritten condition can easily
    /// let it through as Now or Wait.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 1f, 0f, CatchKickTask.CatchStart.TooLate)]
    [InlineData(0.1f, 1f, 0f, CatchKickTask.CatchStart.TooLate)]   // a tenth of the catch time: already too late
    [InlineData(float.NaN, 1f, 0f, CatchKickTask.CatchStart.TooLate)]
    [InlineData(0.5f, 1f, 2.9f, CatchKickTask.CatchStart.Now)]
    [InlineData(0.5f, 1f, 3f, CatchKickTask.CatchStart.Wait)]       // too far to reach in the time
    [InlineData(1.5f, 1f, 0f, CatchKickTask.CatchStart.Wait)]       // arrives after the animation would
    public void ACatchOfAKickStartsOnlyWhenTheBallComesDownInReachAndInTime(float t, float duration, float distance,
        CatchKickTask.CatchStart expected) =>
        Assert.Equal(expected, CatchKickTask.GetCatchStart(t, duration, distance, 6f));

    /// <summary>
    /// A ball in an opponent's hands leaves nothing to catch. The task reports Success, not
    /// Failure, and CatchStarted tells this quiet ending from a real catch.
    /// </summary>
    [Fact]
    public void ACatchOfABallSomeoneElseHoldsEndsTheTask()
    {
        using var f = new MatchFixture(playersPerTeam: 2, equipPlayer: PassTaskTests.Equip);
        f.GiveBall(f.AwayPlayer());
        var task = new CatchKickTask { Player = f.HomePlayer(), Event = new BaseEvent { ReferenceBall = f.Ball } };
        task.OnStart();
        Assert.Equal(TreeStatus.Success, task.OnUpdate());
        Assert.False(task.CatchStarted);
    }

    [Fact]
    public void AKickAtGoalPicksEachOfItsThreeVariants()
    {
        var seen = new HashSet<int>();
        // Skipped begins as true so that the first OnStart is seen to clear it; a default of false
        // would prove nothing.
        var task = new KickToGoalEventHandler { Skipped = true };
        // The variant is random, so the test draws often. With even odds the chance of missing a
        // given variant is (2/3)^200, below 1e-30, so a failure here means that a variant cannot
        // come up.
        for (int i = 0; i < 200; i++)
        {
            task.OnStart();
            seen.Add(task.ActionInt.Value);
            Assert.False(task.Skipped.Value);
        }
        // A HashSet promises no order, hence the sort before comparing with 0, 1, 2.
        Assert.Equal([0, 1, 2], seen.Order());
    }

    [Fact]
    public void SkippingASetUpPlacesBallAndKickerAndSucceedsAtOnce()
    {
        using var f = new MatchFixture(playersPerTeam: 1, equipPlayer: PassTaskTests.Equip);
        var kicker = f.HomePlayer();
        var root = new Vector2(10f, 20f);
        var task = new KickSetupTask
        {
            Player = kicker,
            Match = f.Match,
            Skipped = true,
            Event = new KickEvent { Type = KickEvent.KickType.Placed, Variant = 0, InitialPosition = root },
        };
        task.OnStart();
        Assert.Equal(TreeStatus.Success, task.OnUpdate());
        Assert.Equal(Ball.Mode.Frozen, f.Ball.BallMode);
        Assert.False(kicker.PlayerInPossession());
        var positioning = Kick.GetKickPositioning(KickEvent.KickType.Placed, 0);
        // The line runs from the kick's spot to the middle of the try line, here from (10, 20) to
        // (0, kTryLine). It is passed on without being normalised.
        var toGoal = new Vector2(0f, MatchFixture.kTryLine) - root;
        // The expected places come from the same helpers for the same type and variant, so this
        // checks that the task applies them to player and ball, not that their numbers are right.
        KickSetupPlacement.GetReady(positioning, root, toGoal, out var ready, out _);
        Assert.Equal(ready.X, kicker.PitchPosition.X, 3);
        Assert.Equal(ready.Y, kicker.PitchPosition.Y, 3);
        positioning.GetBallReadyPosition(root, toGoal, out var ballReady, out _);
        // X and Z span the pitch. The ball's height, Y, is left out of the comparison.
        Assert.Equal(ballReady.X, f.Ball.Position.X, 3);
        Assert.Equal(ballReady.Z, f.Ball.Position.Z, 3);
    }

    /// <summary>
    /// Names what happens to the ball between the kicker's first tick and his arrival. It is public
    /// because a public test method cannot take a parameter of a less accessible type.
    /// </summary>
    public enum WhileHeWalks { BallLies, BallBroughtToTheSpot, AnotherTakesIt, AnotherKicksIt, BallSetElsewhere }

    [Theory]
    [InlineData(WhileHeWalks.BallLies, TreeStatus.Success, true)]
    [InlineData(WhileHeWalks.BallBroughtToTheSpot, TreeStatus.Success, true)]   // a kick-off ball set at the centre
    [InlineData(WhileHeWalks.AnotherKicksIt, TreeStatus.Failure, false)]
    [InlineData(WhileHeWalks.AnotherTakesIt, TreeStatus.Failure, false)]
    [InlineData(WhileHeWalks.BallSetElsewhere, TreeStatus.Failure, false)]
    public void AKickerWalkingToADeadBallTakesItOnlyIfItStillLiesThere(WhileHeWalks meanwhile, TreeStatus expected, bool kickerHasBall)
    {
        using var f = new MatchFixture(playersPerTeam: 2, equipPlayer: PassTaskTests.Equip);
        var kicker = f.HomePlayer();
        var spot = new Vector2(10f, 20f);
        // For BallBroughtToTheSpot the ball starts far away at (10, -45) and reaches the spot only
        // after the first tick, so the task may not give up because the ball is missing when the
        // walk begins.
        f.PlaceBall(meanwhile == WhileHeWalks.BallBroughtToTheSpot ? new Vector2(10f, -45f) : spot);
        f.Ball.SetBallMode(Ball.Mode.Frozen);
        // An offset of (6, -4) is about 7.2 from the spot, far enough for the first update to be
        // Running.
        ActionRig.Place(kicker, spot + new Vector2(6f, -4f));
        var task = new KickQuickSetup
        {
            Player = kicker,
            Match = f.Match,
            MovementController = kicker.GetComponent<PlayerMovementController>(),
            Event = new KickEvent { Type = KickEvent.KickType.StandingHeld, Variant = 0, InitialPosition = spot },
        };
        task.OnStart();
        Assert.Equal(TreeStatus.Running, task.OnUpdate());
        // The taker is a team-mate, so possession by anyone else ends the kicker's task, not just
        // possession by an opponent.
        if (meanwhile == WhileHeWalks.AnotherTakesIt) f.GiveBall(f.HomePlayer(1));
        if (meanwhile == WhileHeWalks.AnotherKicksIt) f.Ball.SetBallMode(Ball.Mode.Kicked);
        if (meanwhile == WhileHeWalks.BallSetElsewhere) f.PlaceBall(new Vector2(-30f, 5f));
        if (meanwhile == WhileHeWalks.BallBroughtToTheSpot) f.PlaceBall(spot);
        var positioning = Kick.GetKickPositioning(KickEvent.KickType.StandingHeld, 0);
        // The kicker is put straight on his mark, worked out with the same helper, type and
        // variant, so the next tick finds him arrived without simulating the walk.
        KickSetupPlacement.GetReady(positioning, spot, new Vector2(0f, MatchFixture.kTryLine) - spot, out var mark, out _);
        ActionRig.Place(kicker, mark);
        Assert.Equal(expected, task.OnUpdate());
        Assert.Equal(kickerHasBall, kicker.PlayerInPossession());
    }
}

public sealed class KickSpinTests
{
    [Fact]
    public void AStandingKickTurnsTheKickerOntoItsLineEachTimeTheTaskKicks()
    {
        using var rig = new ActionRig(playersPerTeam: 1);
        var kicker = rig.Home();
        var motion = kicker.PlayerMotion!;
        var task = new KickTask
        {
            Player = kicker,
            PlayerAnimatorManager = kicker.PlayerStateManager!,
            AnimationTrigger = new SharedBool(),
        };
        // One task object kicks twice, to opposite sides and by different amounts, so a turn that
        // is set up only on the first entry fails at -120.
        foreach (float angle in (ReadOnlySpan<float>)[30f, -120f])
        {
            ActionRig.Place(kicker, Vector2.Zero, new Vector2(0f, 1f));
            rig.Fixture.GiveBall(kicker);
            task.Event = new KickEvent { Type = KickEvent.KickType.StandingHeld, ReferenceBall = rig.Fixture.Ball, PitchAngle = angle, Velocity = 10f };
            task.OnStart();
            // Half a second at two turns a second, a frame's step at a time; the last step lands within a frame of the line.
            for (int i = 0; i < 40; i++)
            {
                float before = VectorExtensions.AngleFromVector2(motion.CurrentFacing);
                rig.Fixture.Host.Step();
                // Stops early once the facing changes by less than a thousandth of a degree in a
                // frame. The i > 2 part keeps the first three frames from ending the loop before
                // the turn has got going.
                if (MathF.Abs(Mathf.DeltaAngle(before, VectorExtensions.AngleFromVector2(motion.CurrentFacing))) < 1e-3f && i > 2) break;
            }
            // DeltaAngle takes the short way round, so -120 and 240 count as the same line.
            Assert.InRange(MathF.Abs(Mathf.DeltaAngle(VectorExtensions.AngleFromVector2(motion.CurrentFacing), angle)), 0f, 8f);
            task.OnEnd();
        }
    }
}
