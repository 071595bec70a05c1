/*
 * Checks the half back's scrum tasks: walking to the put-in, rolling the ball in and tracking the
 * scrum. NewScrum makes a Scrum the match's current breakdown, and Set brings it to a phase
 * through the ready signals of both teams. The two event handlers are given only the match and
 * find the scrum through it, so NewScrum has to come before they are started.
 */
using System.Numerics;
using DerirIvav;
using Gainline.Engine.BehaviourTrees;

namespace Gainline.Game.Tests.PlayerTasks;

public sealed class ScrumTaskTests
{
    private static Scrum NewScrum(TackleScene s)
    {
        var scrum = new Scrum(s.Rig.Match, new Vector2(0f, 20f));
        s.Rig.Match.CurrentBreakdown = scrum;
        return scrum;
    }

    private static void Set(TackleScene s, Scrum scrum, Scrum.Phase phase)
    {
        scrum.SignalTeamReady(s.Carrier.Team, phase);
        scrum.SignalTeamReady(s.Tackler.Team, phase);
    }

    [Theory]
    [InlineData(0.05f, false, TreeStatus.Running)]   // there, but the scrum has not set
    [InlineData(0.05f, true, TreeStatus.Success)]
    [InlineData(0.1f, true, TreeStatus.Running)]     // 0.1 m is not within 0.1 m
    public void ThePutInWalkEndsOnlyCloseEnoughAndOnceTheScrumHasSet(float off, bool set, TreeStatus expected)
    {
        using var s = new TackleScene();
        var scrum = NewScrum(s);
        if (set) Set(s, scrum, Scrum.Phase.Set);
        var halfBack = s.Rig.Home(1);
        var spot = new Vector2(3f, 20f);
        // He stands off metres from the spot along the pitch. At 0.05 he is close enough in both
        // of the first two cases, so only the phase of the scrum tells them apart.
        TackleScene.Put(halfBack, spot + new Vector2(0f, off), new Vector2(1f, 0f));
        var task = new PutInScrumEventHandler
        {
            BaseEvent = new SharedBaseEvent { Value = new BaseEvent { ReferencePosition = spot } },
            Match = s.Rig.Match,
            Player = halfBack,
            MovementController = halfBack.GetComponent<PlayerMovementController>(),
        };
        task.OnStart();
        Assert.Equal(expected, task.OnUpdate());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ThePutInRollsTheBallInThenALaterMomentFindsTheHalfBackReady(bool home)
    {
        using var s = new TackleScene();
        NewScrum(s);
        var halfBack = home ? s.Rig.Home(1) : s.Rig.Away(1);
        // The task releases the ball he holds, so he is given it before the start. The first
        // animation moment throws it, leaves nobody in possession and sends ScrumPutIn; the second
        // finds it gone and marks him ready, and OnUpdate then succeeds.
        s.Rig.Fixture.GiveBall(halfBack);
        var task = s.Task(new ScrumPutInTask { PutInRelativeVelocity = new Vector3(2f, 0f, 0f), PutInRelativeAngularSpeed = 90f }, halfBack, null);
        task.OnStart();
        task.OnAnimationTrigger();
        Assert.Equal(Ball.Mode.Thrown, s.Rig.Match.Ball!.BallMode);
        Assert.Null(s.Rig.Match.Ball.PossessionPlayer);
        Assert.Equal("ScrumPutIn", s.MessageNames());
        Assert.False(task.ReadyAtBack);

        task.OnAnimationTrigger();
        Assert.True(task.ReadyAtBack);
        Assert.Equal(PlayerMotion.RootMotionMode.ForceFake, halfBack.PlayerMotion!.RootMotion);
        Assert.Equal(TreeStatus.Success, task.OnUpdate());
    }

    [Fact]
    public void AHalfBackFollowsAScrumTheOtherSideIsWinningUntilItCollapsesOrStands()
    {
        using var s = new TackleScene();
        var scrum = NewScrum(s);
        var halfBack = s.Rig.Home(1);
        var task = new TrackScrumEventHandler
        {
            BaseEvent = new SharedBaseEvent { Value = new BaseEvent { ReferencePosition = new Vector2(2f, 20f) } },
            Match = s.Rig.Match,
            Player = halfBack,
            MovementController = halfBack.GetComponent<PlayerMovementController>(),
        };
        task.OnStart();
        // While the scrum is up its winner decides the result: the other side keeps him tracking,
        // his own ends the task with Success.
        scrum.WinningTeam = s.Tackler.Team;
        Assert.Equal(TreeStatus.Running, task.OnUpdate());
        scrum.WinningTeam = halfBack.Team;
        Assert.Equal(TreeStatus.Success, task.OnUpdate());
        // His own side is still marked as winning here, so the Failure shows that a collapse
        // outweighs the win.
        Set(s, scrum, Scrum.Phase.Collapse);
        Assert.Equal(TreeStatus.Failure, task.OnUpdate());

        // Nothing to move: reported and failed.
        task.MovementController = new SharedPlayerMovementController();
        Assert.Equal(TreeStatus.Failure, task.OnUpdate());
    }
}
