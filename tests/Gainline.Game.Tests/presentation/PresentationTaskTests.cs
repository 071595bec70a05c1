/*
 * Drives behaviour tree tasks by hand: a test fills a task's shared variables, calls OnAwake or
 * OnStart where the task needs it, then checks what OnUpdate returns and what it changed in the
 * match, director or cameras. The slow motion test instead parses a small tree and lets the host's
 * frames run it. DirectorFixture supplies the match, its director and the host, and is disposed at
 * the end of each test that makes one.
 */
using DerirIvav;
using DerirIvav.DirectorBehavior;
using DerirIvav.PresentationBehavior;
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;
using Gainline.Engine.Rendering;
using HakaTeam = DerirIvav.DirectorBehavior.WillTeamPerformHaka.HakaTeam;

namespace Gainline.Game.Tests.Presentation;

public class PresentationTaskTests
{
    [Fact]
    public void SkipPressSucceedsOncePerPress()
    {
        var task = new TestAndClearSkipPressed();
        task.SkipStatus.Value = true;
        Assert.Equal(TreeStatus.Success, task.OnUpdate());
        // Success uses up the press: the task clears the flag itself, so the next update fails
        // until something sets it again.
        Assert.False(task.SkipStatus.Value);
        Assert.Equal(TreeStatus.Failure, task.OnUpdate());
    }

    [Fact]
    public void WaitingWithNoTimeoutFailsInTheFirstUpdateWithoutArrival()
    {
        using var d = new DirectorFixture();
        d.Director.SetPlayersDestination(DirectorPlayerDestination.AnthemLineup);
        var task = new WaitPlayersAtDestination { Timeout = 0f };
        task.Director.Value = d.Director;
        task.Destination.Value = DirectorPlayerDestination.AnthemLineup;
        // OnStart comes before the step, so a frame has passed by the first update. With a Timeout
        // of 0 that update must already give Failure, not keep waiting.
        task.OnStart();
        d.F.Host.Step();
        Assert.Equal(TreeStatus.Failure, task.OnUpdate());
        // A task given no director and never started also ends in Failure.
        Assert.Equal(TreeStatus.Failure, new WaitPlayersAtDestination().OnUpdate());
    }

    /// <summary>
    /// The two flags say which sides get kHakaTeamId; a side without it gets the plain id 1 or 2.
    /// EitherTeam needs just one such side, while the value 5 gives Failure even though both sides
    /// have the id.
    /// </summary>
    [Theory]
    [InlineData(true, true, HakaTeam.AwayTeam, true)]
    [InlineData(true, false, HakaTeam.AwayTeam, false)]
    [InlineData(false, true, HakaTeam.HomeTeam, false)]
    [InlineData(false, true, HakaTeam.EitherTeam, true)]
    [InlineData(true, true, (HakaTeam)5, false)]
    public void HakaConditionAsksTheChosenTeam(bool home, bool away, HakaTeam which, bool expected)
    {
        using var d = new DirectorFixture(home ? TeamData.kHakaTeamId : 1, away ? TeamData.kHakaTeamId : 2);
        var task = new DerirIvav.DirectorBehavior.WillTeamPerformHaka { TeamToCheck = which };
        task.Director.Value = d.Director;
        Assert.Equal(expected ? TreeStatus.Success : TreeStatus.Failure, task.OnUpdate());
    }

    [Fact]
    public void InitialStatePostsTheScoringMessages()
    {
        using var d = new DirectorFixture();
        // Hooker is the sole entry in the kicking order, so the expected kicker can be looked up
        // by position below.
        d.Home.TeamConstruction!.PreferredKickerPositionOrder = [PlayerPosition.Position.Hooker];
        d.Match.MatchData = new MatchData
        {
            InitialState = new MatchInitialState
            {
                HomeTeamInitialState = new TeamInitialState { TryCount = 2, PenaltyGoalCount = 1, ConversionCount = 2 },
            },
        };
        var posted = new List<(Player? Player, string Name)>();
        // The listener is added before OnStart, so messages posted from either OnStart or OnUpdate
        // are recorded.
        d.Match.Messenger!.OnPlayerMessage.AddListener((p, m) => posted.Add((p, m.MessageName!)));
        var task = new SetInitialState();
        task.Match.Value = d.Match;
        task.OnStart();
        Assert.Equal(TreeStatus.Success, task.OnUpdate());

        var tries = posted.Where(p => p.Name == "ScoreTry").ToList();
        Assert.Equal(2, tries.Count);
        // Both tries must go to the same player, who may be anyone in the home side's active list.
        Assert.Same(tries[0].Player, tries[1].Player);
        Assert.Contains(tries[0].Player, d.Home.ActivePlayerList);
        var kicker = d.Home.GetActivePlayer(PlayerPosition.Position.Hooker, PlayerPosition.Side.Middle);
        // One penalty and two conversions make three messages in this order, all from the kicker.
        // Tries are filtered out, so their place among the kicks is not checked.
        Assert.Equal([("ScorePenalty", kicker), ("ScoreConversion", kicker), ("ScoreConversion", kicker)],
            posted.Where(p => p.Name != "ScoreTry").Select(p => (p.Name, p.Player)));
    }

    /// <summary>
    /// Reports a set number as its squared distance, so a test decides which camera counts as
    /// nearest without placing anything in the scene.
    /// </summary>
    private sealed class FixedReplayCamera : Component, IReplayCamera
    {
        public float Distance;
        public float SquareMagnitudeToTarget => Distance;
    }

    [Fact]
    public void ReplayCameraPicksTheNearestFirstListedOnATieOrTheViewersChoice()
    {
        using var d = new DirectorFixture();
        var holder = new GameObject("Presentation");
        var p = holder.AddComponent<PresentationDirector>();
        p.Object = d.Director;
        Camera Template(float distance)
        {
            var o = new GameObject("Cam");
            // Switched off before the camera is added, so the template itself does not become an
            // enabled camera.
            o.SetActive(false);
            var camera = o.AddComponent<Camera>();
            o.AddComponent<FixedReplayCamera>().Distance = distance;
            return camera;
        }
        // The distances 9, 4 and 4 leave two cameras equally near, so the order of
        // CamerasToSwitchTo has to settle it, in favour of GoalFixedLeft.
        p.Prefabs = [null, null, null, null, Template(9f), Template(4f), Template(4f)];
        d.F.Host.Step();

        var task = new SwitchToReplayCamera
        {
            CamerasToSwitchTo = [CameraType.SideLineLeft, CameraType.GoalFixedLeft, CameraType.SideLineRight, CameraType.GoalFixedRight],
        };
        task.PresentationDirectorInstance.Value = p;
        // No tree owns this task, so the test has to wake it itself.
        task.OnAwake();
        Assert.Equal(TreeStatus.Success, task.OnUpdate());
        Assert.Same(p.GetCamera(CameraType.GoalFixedLeft), p.GetActiveCamera());

        task.ManualSelect.Value = true;
        // Four cameras are listed, at indexes 0 to 3, so 4 is one past the end. The task must
        // write back 0 and switch to the first listed, whatever the distances.
        task.ManualCameraIndex.Value = 4;
        task.OnUpdate();
        Assert.Equal(0, task.ManualCameraIndex.Value);
        Assert.Same(p.GetCamera(CameraType.SideLineLeft), p.GetActiveCamera());
    }

    [Fact]
    public void ReplayStartsOncePerRun()
    {
        using var d = new DirectorFixture();
        var task = new StartReplay();
        task.Match.Value = d.Match;
        task.OnStart();
        task.OnUpdate();
        var state = d.Director.HighLevelState;
        int changes = d.States.Count;
        // There is no new OnStart, so this update belongs to the same run and must not start the
        // replay again. The count is compared too, since re-entering the same state would leave
        // HighLevelState equal.
        task.OnUpdate();
        Assert.Equal(state, d.Director.HighLevelState);
        Assert.Equal(changes, d.States.Count);
    }

    [Fact]
    public void SlowMotionEndsAfterRealTimeWhileTheClockCrawls()
    {
        using var d = new DirectorFixture();
        // The stack is static state shared between tests, so it is reset before and after.
        TimescaleStack.ResetStack();
        var registry = new TreeRegistry();
        registry.RegisterAssembly(typeof(SetBehaviourTimescaleStack).Assembly);
        // The long Wait keeps the sequence running, so the scale can return to 1 only through
        // ResetAfter and not because the tree finished.
        var asset = TreeAssetLoader.Parse("""
            { "root": { "task": "Gainline.Engine.BehaviourTrees.Sequence", "children": [
                { "task": "DerirIvav.PresentationBehavior.SetBehaviourTimescaleStack",
                  "params": { "Name": "replay", "Timescale": 0.1, "ResetAfter": 1.0 } },
                { "task": "Gainline.Engine.BehaviourTrees.Wait", "params": { "Duration": 100000 } } ] } }
            """, "presentation/slowmotion", registry)!;
        var tree = new GameObject("Tree").AddComponent<BehaviourTree>();
        tree.ExternalTree = asset;
        d.F.Host.Step();
        d.F.Host.Step();
        Assert.Equal(0.1f, Time.TimeScale, 4);
        // At 60 frames a second, the 52 frames so far are about 0.87 s of real time and the 72
        // after the next run are 1.2 s, either side of ResetAfter. On the slowed clock 72 frames
        // would be only 0.12 s, and the scale would still be 0.1.
        d.F.Host.RunFrames(50);
        Assert.Equal(0.1f, Time.TimeScale, 4);
        d.F.Host.RunFrames(20);
        Assert.Equal(1f, Time.TimeScale, 4);
        TimescaleStack.ResetStack();
    }

    [Fact]
    public void AttackArrowsAlreadyShownChangeNothing()
    {
        using var d = new DirectorFixture();
        d.Match.AttackArrows = new GameObject("Arrows");
        d.Match.AttackZone = new GameObject("Zone");
        // The arrows start shown and the zone hidden. As the arrows already match Active, the task
        // must succeed without touching the zone; once they have been hidden, Active = true shows
        // both.
        d.Match.AttackZone.SetActive(false);
        var task = new SetAttackArrowVisibility { Active = true };
        task.Match.Value = d.Match;
        Assert.Equal(TreeStatus.Success, task.OnUpdate());
        Assert.False(d.Match.AttackZone.ActiveSelf);

        task.Active = false;
        task.OnUpdate();
        Assert.False(d.Match.AttackArrows.ActiveSelf);
        task.Active = true;
        task.OnUpdate();
        Assert.True(d.Match.AttackArrows.ActiveSelf && d.Match.AttackZone.ActiveSelf);
    }
}
