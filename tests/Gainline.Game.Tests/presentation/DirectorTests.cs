/*
 * Tests the director's public operations one at a time on the small fixture match: state changes,
 * reset, end signal, ceremony controllers, input swap, haka, player destinations, messages and
 * destruction. Most tests act on the director directly and read the result from the fixture's
 * lists, the players or the scene. Those that depend on a bound tree or an armed end run the reset
 * first. The trees used here only wait, so a change comes from the call under test and not from
 * tree logic.
 */
using System.Numerics;
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;
using Gainline.Engine.Rendering;
using H = DerirIvav.DirectorState.HighLevelState;

namespace Gainline.Game.Tests.Presentation;

public sealed class DirectorTests
{
    [Fact]
    public void AssigningTheSameStateAgainRefiresAndRestartsTheRecording()
    {
        // The plain state object first: repeating a state must not push it into the previous slot,
        // so PreMatchIntro survives the second assignment of MatchInPlay.
        var state = new DirectorState { CurrentHighLevelState = H.PreMatchIntro };
        state.CurrentHighLevelState = H.MatchInPlay;
        state.CurrentHighLevelState = H.MatchInPlay;
        Assert.Equal(H.PreMatchIntro, state.PreviousHighLevelState);

        using var f = new DirectorFixture();
        f.Director.HighLevelState = H.MatchInPlay;
        // Counted between the two assignments, so that only the repeated one is measured.
        int resets = f.Recorder.Resets;
        f.Director.HighLevelState = H.MatchInPlay;
        Assert.Equal([H.MatchInPlay, H.MatchInPlay], f.States);
        Assert.Equal(resets + 1, f.Recorder.Resets);
    }

    [Fact]
    public void TheResetBindsTheTreeArmsTheMatchAndSizesTheReplayBuffer()
    {
        using var f = new DirectorFixture();
        // Control is switched on and the end used up beforehand, so that the reset has something
        // to undo.
        f.Match.IsInControl = true;
        f.Director.EndDirector(Director.EndCondition.ManualExit);
        int frames = f.RunReset();

        // The fixture named the object differently, so the name shows that the reset renamed it.
        Assert.Equal("Director", f.Director.GameObject.Name);
        Assert.Same(f.Director, f.Tree.GetVariable<SharedDirector>("Director")!.Value);
        Assert.Same(f.Match, f.Tree.GetVariable<SharedMatch>("Match")!.Value);
        Assert.Equal(Match.MatchPeriod.FirstHalf, f.Tree.GetVariable<SharedMatchPeriod>("Period")!.Value);
        Assert.True(f.Tree.GetVariable<SharedBool>("Loaded")!.Value);
        Assert.True(f.Tree.IsRunning);
        // 480 frames hold eight seconds at 60 frames a second, the longest span a replay shows.
        Assert.Equal(480, f.Recorder.BufferFrames);
        Assert.Equal(Mode.Record, f.Recorder.RecordMode);
        Assert.False(f.Match.IsInControl);
        // One frame after the tree, one per roster player (six), the rules tree and the two team trees.
        Assert.True(frames >= 10, $"{frames} frames");
        Assert.All(f.ActivePlayers, p => Assert.True(p.LogicBehaviorTree!.IsRunning));
        // Index 2 is the substitute, whose logic must stay off while the starters' trees run.
        Assert.False(f.Home.Players[2].LogicBehaviorTree!.IsRunning);

        // The end is armed again.
        f.Director.EndDirector(Director.EndCondition.MatchFinish);
        Assert.Equal([Director.EndCondition.ManualExit, Director.EndCondition.MatchFinish], f.Ends);
    }

    [Fact]
    public void ATreeWithoutTheMatchVariableStopsTheReset()
    {
        using var f = new DirectorFixture(tree: DirectorFixture.DirectorTree(withMatch: false));
        // The routine must still finish by itself here, since RunReset fails if it does not.
        f.RunReset();
        Assert.Contains(f.F.Logged, l => l.Level == LogLevel.Error && l.Text.Contains("\"Match\""));
        // A size of 0 shows that the routine gave up before it reached the replay buffer.
        Assert.Equal(0, f.Recorder.BufferFrames);
        Assert.False(f.Tree.IsRunning);
    }

    [Fact]
    public void TheEndIsSignalledOnceAndClearsTheTimeScale()
    {
        using var f = new DirectorFixture(tree: DirectorFixture.DirectorTree(seconds: 0.5f));
        var controls = new GameObject("Touch").AddComponent<GameControls>();
        f.Director.GameControls = controls;
        // A pause is left on the stack, so that the return to normal speed can be seen.
        TimescaleStack.SetTimescale("pause", 0f);

        f.Director.EndDirector(Director.EndCondition.ManualExit);
        // Ignored, because the first call has used up the end; only the reset arms it again.
        f.Director.EndDirector(Director.EndCondition.MatchFinish);
        Assert.Equal([Director.EndCondition.ManualExit], f.Ends);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(controls.Paused);

        // The tree ending by itself ends the director, once the reset has armed the end again.
        f.RunReset();
        // The reset itself must not signal an end; the second entry may come only from the tree.
        Assert.Single(f.Ends);
        // The tree waits 0.5 s, which is 30 frames at 60 a second, so 40 frames are enough.
        f.F.Host.RunFrames(40);
        Assert.Equal([Director.EndCondition.ManualExit, Director.EndCondition.MatchFinish], f.Ends);
    }

    [Fact]
    public void TheDirectorFindsOrCreatesItsCeremonyControllers()
    {
        // No reset is run: the controllers must be there as soon as the fixture has activated the
        // director.
        using var f = new DirectorFixture();
        Assert.Equal(new Vector3(40f, 0f, 0f), f.Director.TunnelController!.Transform.Position);
        Assert.Equal(new Vector3(21f, 0f, 0f), f.Director.AnthemController!.Transform.Position);
        Assert.Same(GameObject.FindObjectOfType<TunnelController>(), f.Director.TunnelController);

        // Working the gate must use the controller already found and not make another.
        f.Director.ControlTunnelGate(true);
        Assert.Single(GameObject.FindObjectsOfType<TunnelController>());
    }

    [Fact]
    public void AControllerSwapKeepsThePause()
    {
        using var f = new DirectorFixture();
        var touch = new GameObject("Touch").AddComponent<GameControls>();
        var pad = new GameObject("Pad").AddComponent<GameControls>();
        // Only the swap may activate the pad, so it starts inactive.
        pad.GameObject.SetActive(false);
        f.Director.GameControlsNormal = touch;
        f.Director.GameControlsController = pad;
        var camera = new GameObject("Camera").AddComponent<Camera>();
        // The director picks its controls while the host steps; with no gamepad connected that is
        // the normal set.
        f.F.Host.Step();
        Assert.Same(touch, f.Director.GameControls);
        // Camera and pause are given to the touch controls only, so the pad can have them only by
        // way of the swap.
        f.Director.SetActiveCamera(camera);
        Assert.Same(camera, touch.ActiveCamera);
        touch.Pause();

        int padIndex = f.F.Host.Input.AddGamepad("Xbox Controller");
        f.F.Host.Step();
        Assert.Same(pad, f.Director.GameControls);
        Assert.False(touch.GameObject.ActiveSelf);
        Assert.True(pad.GameObject.ActiveSelf);
        Assert.True(pad.Paused);
        Assert.Same(camera, pad.ActiveCamera);

        // Resumed on the pad while touch was left paused: on the way back touch must take over the
        // pad's state and not keep its own.
        pad.Resume();
        f.F.Host.Input.RemoveGamepad(padIndex);
        f.F.Host.Step();
        Assert.Same(touch, f.Director.GameControls);
        Assert.False(pad.GameObject.ActiveSelf);
        Assert.False(touch.Paused);
    }

    /// <summary>
    /// The rows show that team 9 has a haka and teams 1 and 2 have none. When both sides are team 9
    /// the home team alone performs, and an away team 9 performs only if the home team does not.
    /// </summary>
    [Theory]
    [InlineData(9, 9, true, false)]
    [InlineData(9, 2, true, false)]
    [InlineData(1, 9, false, true)]
    [InlineData(1, 2, false, false)]
    public void AtMostOneTeamPerformsTheHakaTheHomeTeamFirst(int homeId, int awayId, bool homePerforms, bool awayPerforms)
    {
        using var f = new DirectorFixture(homeId, awayId);
        f.Director.SetTeamsToPerformHaka();
        // Players of a team that does not perform must have no event at all, hence null.
        Assert.All(f.Home.ActivePlayerList, p => Assert.Equal(homePerforms ? "PerformHaka" : null, p.PlayerAI!.GetCurrentEvent()));
        Assert.All(f.Away.ActivePlayerList, p => Assert.Equal(awayPerforms ? "PerformHaka" : null, p.PlayerAI!.GetCurrentEvent()));
    }

    [Fact]
    public void DestinationsAndSkipsWithNothingToDoReportSo()
    {
        using var f = new DirectorFixture();
        // Marks the players as arrived by hand, as nobody walks in this test.
        foreach (var p in f.ActivePlayers) p.DestinationReached = DirectorPlayerDestination.AnthemLineup;
        Assert.True(f.Director.AllPlayersReachedDestination(DirectorPlayerDestination.AnthemLineup));

        // False means that there was nowhere to send anyone, yet the call still clears the arrival
        // marks set above.
        Assert.False(f.Director.SetPlayersDestination(DirectorPlayerDestination.NoDestination));
        Assert.All(f.ActivePlayers, p => Assert.Equal(DirectorPlayerDestination.NoDestination, p.DestinationReached));
        Assert.False(f.Director.SetPlayerSkipPositions(DirectorPlayerDestination.NoDestination));

        // Copied into a list, because ActivePlayers reads live positions and would otherwise be
        // compared with itself.
        var before = f.ActivePlayers.Select(p => p.PitchPosition).ToList();
        Assert.False(f.Director.SetPlayersAbsolutePositions(DirectorPlayerAbsolutePosition.SkipToStoredDestination));
        Assert.Equal(before, f.ActivePlayers.Select(p => p.PitchPosition));

        // Storing positions is a step of its own: it makes a skip available, and the jump on the
        // next lines uses them. Before it, the same jump returned false and moved nobody.
        Assert.True(f.Director.SetPlayerSkipPositions(DirectorPlayerDestination.AnthemLineup));
        Assert.True(f.Director.AnySkipMovementAvailable);
        Assert.True(f.Director.SetPlayersAbsolutePositions(DirectorPlayerAbsolutePosition.SkipToStoredDestination));
        var anthem = f.Director.AnthemController!;
        // The second argument is the heading, -1 for the away team.
        Assert.Equal(anthem.GetPlayerLineUp2DPosition(1, -1f), f.Away.ActivePlayerList[1].PitchPosition);

        Assert.True(f.Director.SetPlayersAbsolutePositions(DirectorPlayerAbsolutePosition.LineupInTunnel));
        // Checks the substitute, since the tunnel line-up covers the bench as well as the
        // starters.
        Assert.Equal(f.Director.TunnelController!.GetPlayerStartingPosition(2, 1f), f.Home.Players[2].PitchPosition);
    }

    [Fact]
    public void MessagesReachTheListeners()
    {
        using var f = new DirectorFixture();
        var heard = new List<DirectorBaseMessage>();
        f.Director.OnDirectorMessage.AddListener(heard.Add);
        f.Director.FireDirectorMessage(new DirectorBaseMessage(DirectorBaseMessage.kShowOverlay, "HalfTime"));
        f.Director.FireDirectorMessage(new DirectorBaseMessage(DirectorBaseMessage.kHideAllOverlays, null));
        // A null context prints as nothing, which leaves the trailing space in the second text.
        Assert.Equal(["showoverlay HalfTime", "hidealloverlays "], heard.Select(m => $"{m.MessageName} {m.ContextString}"));
    }

    [Fact]
    public void DestroyingTheDirectorTakesTheMatchWithIt()
    {
        using var f = new DirectorFixture();
        f.RunReset();
        // Held before the director goes, so that its destroyed flag can be read afterwards.
        var match = f.Match.GameObject;
        EngineObject.DestroyImmediate(f.Director.GameObject);
        Assert.True(match.IsDestroyed);
        // Null only if the tree component was destroyed along with the object.
        Assert.Null(f.Tree.IsDestroyed ? null : f.Tree);
    }
}
