/*
 * Tests the line-out throw's aim and what the catcher's task does when its animation trigger
 * fires. NewLineout puts a thrower and the scene's carrier into a line-out that is the match's
 * current breakdown. Each test then starts a LineoutTask on the carrier, sets the event in his
 * slot and fires the trigger, which catches, keeps or passes the ball depending on that event and
 * on who holds the ball.
 */
using System.Numerics;
using DerirIvav;

namespace Gainline.Game.Tests.PlayerTasks;

public sealed class LineoutTaskTests
{
    /// <summary>
    /// The extra metre follows the side the catcher is on, not the direction from the thrower: with
    /// the thrower at x 30, 20 becomes 21 and -20 becomes -21. The second coordinate is the
    /// thrower's 7, and the catcher's 5 is ignored.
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
        foreach (var p in new[] { s.Rig.Home(1), s.Carrier })
        {
            Assert.True(lineout.AllocatePlayerToBreakdown(p));
            lineout.EnsureEngagingPlayer(p);
        }
        return lineout;
    }

    [Fact]
    public void ACatcherTakesTheBallAtHisMomentAndOnlyPassesItOnWhenTold()
    {
        using var s = new TackleScene();
        var lineout = NewLineout(s);
        Assert.Same(s.Rig.Home(1), lineout.ThrowerEntryPoint?.Player);
        var task = s.Task(new LineoutTask { Match = s.Rig.Match, PassEventNames = ["LineoutPass"] }, s.Carrier, null);
        task.Event = s.CarrierSlot;
        task.OnStart();

        // Holding the ball without a pass event: he keeps it.
        s.CarrierSlot.Value = new BaseEvent { EventName = "BeginLineout" };
        task.OnAnimationTrigger();
        Assert.Same(s.Carrier, s.Rig.Match.Ball!.PossessionPlayer);
        Assert.Empty(s.Messages);

        // With the ball loose, the same trigger under the same event makes him catch it, and both
        // the catch and the throw are reported, in that order.
        s.Carrier.PlayerPossession!.DepossessBall();
        task.OnAnimationTrigger();
        Assert.Same(s.Carrier, s.Rig.Match.Ball.PossessionPlayer);
        Assert.Equal("LineoutSuccessfulCatch LineoutSuccessfulThrow", s.MessageNames());
    }

    [Fact]
    public void ThePassToTheHalfBackLeadsHimAtChestHeightWithAPerfectQuality()
    {
        using var s = new TackleScene();
        var lineout = NewLineout(s);
        var halfBack = s.Rig.Home(1);
        var halfBackSlot = new SharedBaseEvent();
        // Binding a slot to the half-back's AI lets the test read the event the pass sends him.
        TaskKit.BindSlots(halfBack.PlayerAI!, halfBackSlot);
        Assert.True(lineout.AllocateHalfBack(halfBack));
        TackleScene.Put(halfBack, new Vector2(0f, -5f), new Vector2(0f, 1f));
        // He starts at x 0 and moves towards positive x, so a pass that leads him must have a
        // target above 0.
        halfBack.PlayerMotion!.CurrentPitchVelocity = new Vector2(2f, 0f);
        var task = s.Task(new LineoutTask { Match = s.Rig.Match, PassEventNames = ["LineoutPass"] }, s.Carrier, null);
        task.Event = s.CarrierSlot;
        task.OnStart();
        // Set after OnStart, so the pass below shows that the event is read when the trigger
        // fires.
        s.CarrierSlot.Value = new BaseEvent { EventName = "LineoutPass" };
        task.OnAnimationTrigger();

        // The ball is on its way: the carrier has let go and nobody has caught it yet.
        Assert.Null(s.Rig.Match.Ball!.PossessionPlayer);
        var pass = Assert.IsType<CatchPassEvent>(halfBackSlot.Value);
        Assert.Equal("CatchPass", pass.EventName);
        Assert.Equal(1f, pass.PassQuality);
        Assert.Same(s.Carrier, pass.ReferencePlayer);
        Assert.True(pass.ReferencePosition!.Value.X > 0f);   // ahead of where the running half-back stands
        Assert.True(pass.ReferenceTime > 0f);
    }
}
