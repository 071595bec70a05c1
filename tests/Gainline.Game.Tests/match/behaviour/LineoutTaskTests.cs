/*
 * Covers the line-out from the throw to the pass out to the half-back. Two helpers build the
 * line-out: NewLineout on a TackleScene, where the carrier already holds the ball, and
 * ShortHomeLineout on an ActionRig, where the ball still has to be given or thrown. The tests then
 * enter a task with OnStart and call OnAnimationTrigger themselves in place of the animation's key
 * moment. The outcome is read from the ball's possession and mode, from the messages sent and from
 * the event left in the receiver's slot.
 */
using System.Numerics;
using DerirIvav;
using Gainline.Game.Tests.PlayerActions;

namespace Gainline.Game.Tests.PlayerTasks;

public sealed class LineoutTaskTests
{
    /// <summary>
    /// The metre is added away from the middle of the pitch, by the sign of the catcher's X: 20
    /// becomes 21 and -20 becomes -21. The thrower stands at X 30 in both rows, so the sign cannot
    /// come from him. Y is the thrower's 7, and the catcher's 5 is ignored.
    /// </summary>
    [Theory]
    [InlineData(20f, 21f)]
    [InlineData(-20f, -21f)]
    public void TheThrowIsAimedAMetreBeyondTheCatcherLevelWithTheThrower(float catcherX, float targetX) =>
        Assert.Equal(new Vector2(targetX, 7f), LineoutThrowTask.ThrowTarget(new Vector2(catcherX, 5f), new Vector2(30f, 7f)));

    /// <summary>A home line-out with Home(1) throwing (entry 0) and the carrier in the line (entry 1).</summary>
    private static Lineout NewLineout(TackleScene s)
    {
        var lineout = new Lineout(s.Rig.Match, new Vector2(30f, 0f));
        s.Rig.Match.CurrentBreakdown = lineout;
        // The order matters: places are handed out as players are allocated, so Home(1) must come
        // first to become the thrower.
        foreach (var p in new[] { s.Rig.Home(1), s.Carrier })
        {
            Assert.True(lineout.AllocatePlayerToBreakdown(p));
            lineout.EnsureEngagingPlayer(p);
        }
        return lineout;
    }

    [Fact]
    public void ACatcherHoldingTheBallOnlyPassesItOnWhenTold()
    {
        using var s = new TackleScene();
        var lineout = NewLineout(s);
        Assert.Same(s.Rig.Home(1), lineout.ThrowerEntryPoint?.Player);
        var task = s.Task(new LineoutTask { Match = s.Rig.Match, PassEventNames = ["LineoutPass"] }, s.Carrier, null);
        // The task shares the carrier's slot itself, so an event written to the slot after OnStart
        // is what the trigger sees.
        task.Event = s.CarrierSlot;
        task.OnStart();

        // "BeginLineout" is not among PassEventNames, so the same trigger that would release a
        // pass must leave the ball with the carrier and send nothing.
        s.CarrierSlot.Value = new BaseEvent { EventName = "BeginLineout" };
        task.OnAnimationTrigger();
        Assert.Same(s.Carrier, s.Rig.Match.Ball!.PossessionPlayer);
        Assert.Empty(s.Messages);
    }

    /// <summary>
    /// A short home line-out of Home(0), Home(1) and Home(2) in the match (placed at their spots when asked), with the
    /// player messages it sends listed.
    /// </summary>
    private static List<string> ShortHomeLineout(ActionRig rig, bool placed)
    {
        rig.ClearThePitch();
        var messages = new List<string>();
        // Listening starts before the line-out is built, so messages from the setup would be
        // listed too. The callers that expect an empty list rely on the setup sending none.
        rig.Match.Messenger!.OnPlayerMessage.AddListener((_, m) => messages.Add(m.MessageName!));
        var lineout = new Lineout(rig.Match, new Vector2(30f, 0f));
        rig.Match.CurrentBreakdown = lineout;
        for (int i = 0; i < 3; i++)
        {
            Assert.True(lineout.AllocatePlayerToBreakdown(rig.Home(i)));
            lineout.EnsureEngagingPlayer(rig.Home(i));
            // A player's spot is asked of the line-out, so he must have been allocated before he
            // can be placed.
            if (placed) ActionRig.Place(rig.Home(i), lineout.GetPlayerPosition(rig.Home(i)));
        }
        // Both teams call Short and the actual length is also set outright, so the tests start
        // with a settled short line-out without waiting for a decision.
        lineout.SignalTacticalDecision(rig.Match.HomeTeam, Lineout.Length.Short);
        lineout.SignalTacticalDecision(rig.Match.AwayTeam, Lineout.Length.Short);
        lineout.ActualLength = Lineout.Length.Short;
        return messages;
    }

    /// <summary>
    /// A home short line-out: the thrower, the front lift and the catcher of the short group, with the throw in the air.
    /// Every group member's animation has the catch moment; only the winning catcher may take the ball, and only in flight.
    /// </summary>
    [Theory]
    [InlineData(2, true, 1, true)]
    [InlineData(2, true, 0, false)]   // let go this very frame: the rules have not seen it in the air yet
    [InlineData(1, true, 1, false)]
    [InlineData(2, false, 1, false)]
    public void OnlyTheWinningCatcherTakesTheBallAndOnlyOnceItIsThrown(int member, bool thrown, int framesInFlight, bool takes)
    {
        using var rig = new ActionRig(playersPerTeam: 3);
        var messages = ShortHomeLineout(rig, placed: false);
        var ball = rig.Match.Ball!;
        // Home(0) holds the ball in all rows; when nothing is thrown he must still have it at the
        // end.
        rig.Fixture.GiveBall(rig.Home(0));
        if (thrown)
        {
            // The thrower lets go first, so that the ball belongs to nobody while it flies.
            rig.Home(0).PlayerPossession!.DepossessBall();
            ball.ThrowBallToTarget(new Vector3(22f, 3.5f, 0f), 7f, float.PositiveInfinity, true);
            // With framesInFlight at 0 no frame runs, which gives the row where even the right
            // catcher is refused.
            rig.Fixture.Host.RunFrames(framesInFlight);
        }
        var player = rig.Home(member);
        var task = new LineoutTask { Match = rig.Match, Player = player, PlayerAnimatorManager = player.PlayerStateManager };
        task.OnStart();
        task.OnAnimationTrigger();

        // Three outcomes: the catcher has the ball, it is still loose in the air, or it never left
        // the thrower.
        Assert.Equal(takes ? player : thrown ? null : rig.Home(0), ball.PossessionPlayer);
        // The joined text also fixes the order, with the catch announced before the successful
        // throw, and shows that a refused catch sends no message.
        Assert.Equal(takes ? "LineoutSuccessfulCatch LineoutSuccessfulThrow" : "", string.Join(" ", messages));
    }

    [Fact]
    public void TheReleaseThrowsTheBallAtTheTargetAtCatchHeight()
    {
        using var rig = new ActionRig(playersPerTeam: 3);
        // The players stand at their spots here because the aim is worked out from where Home(2)
        // and the thrower are.
        var messages = ShortHomeLineout(rig, placed: true);
        var thrower = rig.Home(0);
        rig.Fixture.GiveBall(thrower);
        var task = new LineoutThrowTask { Match = rig.Match, Player = thrower, PlayerAnimatorManager = thrower.PlayerStateManager };
        task.OnStart();
        task.OnAnimationTrigger();

        var ball = rig.Match.Ball!;
        var expected = LineoutThrowTask.ThrowTarget(rig.Home(2).PitchPosition, thrower.PitchPosition);
        Assert.Equal(expected, task.Target);
        Assert.Equal(Ball.Mode.Thrown, ball.BallMode);
        // Pitch coordinates become world coordinates: the target's Y goes into Z, and the height
        // of the catch takes the world's Y.
        Assert.Equal(new Vector3(expected.X, LineoutThrowTask.kCatchHeight, expected.Y), ball.ThrownTargetPosition);
        Assert.Contains("LineoutThrow", messages);
        Assert.Null(ball.PossessionPlayer);
    }

    [Fact]
    public void ThePassToTheHalfBackLeadsHimAtChestHeightWithAPerfectQuality()
    {
        using var s = new TackleScene();
        var lineout = NewLineout(s);
        var halfBack = s.Rig.Home(1);
        var halfBackSlot = new SharedBaseEvent();
        // The pass reaches the half-back as an event, so he needs a bound slot for the test to
        // read it from.
        TaskKit.BindSlots(halfBack.PlayerAI!, halfBackSlot);
        Assert.True(lineout.AllocateHalfBack(halfBack));
        TackleScene.Put(halfBack, new Vector2(0f, -5f), new Vector2(0f, 1f));
        // He stands at X 0 and runs at 2 along X without a frame being stepped, so a positive X in
        // the event can only come from leading him.
        halfBack.PlayerMotion!.CurrentPitchVelocity = new Vector2(2f, 0f);
        var task = s.Task(new LineoutTask { Match = s.Rig.Match, PassEventNames = ["LineoutPass"] }, s.Carrier, null);
        task.Event = s.CarrierSlot;
        task.OnStart();
        s.CarrierSlot.Value = new BaseEvent { EventName = "LineoutPass" };
        task.OnAnimationTrigger();

        Assert.Null(s.Rig.Match.Ball!.PossessionPlayer);
        var pass = Assert.IsType<CatchPassEvent>(halfBackSlot.Value);
        Assert.Equal("CatchPass", pass.EventName);
        Assert.Equal(1f, pass.PassQuality);
        Assert.Same(s.Carrier, pass.ReferencePlayer);
        Assert.True(pass.ReferencePosition!.Value.X > 0f);   // ahead of where the running half-back stands
        Assert.True(pass.ReferenceTime > 0f);
    }
}
