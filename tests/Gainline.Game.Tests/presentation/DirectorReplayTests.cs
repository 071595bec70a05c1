/*
 * Covers the director's instant replay: which span is shown, when it loops, when it is refused,
 * and what is restored afterwards. A test sets the length of the fake recording, calls StartReplay
 * and steps the host; the director then moves the recorder's playback time and raises
 * ReplayRestart at the start of a loop. EndReplay only asks for the end, and the former state
 * returns in the frames that follow.
 */
using DerirIvav;
using H = DerirIvav.DirectorState.HighLevelState;

namespace Gainline.Game.Tests.Presentation;

public sealed class DirectorReplayTests
{
    /// <summary>
    /// The rows fit a start eight seconds before the end, but not below zero, and a loop point one
    /// second before it: 10 s gives 2 and 9, while 6 s gives 0 and 5.
    /// </summary>
    [Theory]
    [InlineData(10f, 2f, 9f)]
    [InlineData(6f, 0f, 5f)]
    public void AReplayShowsTheLastSpanOfTheRecordingOverAndOver(float recorded, float start, float loopAt)
    {
        using var f = new DirectorFixture();
        f.RunReset();
        f.Director.HighLevelState = H.MatchInPlay;
        f.Recorder.Duration = recorded;

        f.Director.StartReplay();
        Assert.Equal(Mode.Play, f.Recorder.RecordMode);
        Assert.Equal(H.Replay, f.Director.HighLevelState);
        Assert.Equal(start, f.Recorder.PlaybackTime);
        Assert.True(f.Director.ReplayRestart);

        float latest = start;
        int frames = 0;
        do
        {
            // Read before the step, so when the loop ends it holds the last time shown before
            // playback jumped back.
            latest = f.Recorder.PlaybackTime;
            f.F.Host.Step();
            frames++;
            // The flag set by StartReplay lasts for one frame; it has to drop first, or the next
            // restart could not be told from this one.
            if (frames == 1) Assert.False(f.Director.ReplayRestart);
        } while (!f.Director.ReplayRestart && frames < 1000);

        Assert.True(f.Director.ReplayRestart);
        Assert.InRange(latest, loopAt - 1f / 30f, loopAt);
        Assert.Equal(start, f.Recorder.PlaybackTime);
        // The frame that restarts is not counted. From 2 to 9 at 60 frames a second makes 420
        // frames, and one either way is allowed for rounding.
        Assert.InRange(frames - 1, (int)MathF.Round((loopAt - start) * 60f) - 1, (int)MathF.Round((loopAt - start) * 60f) + 1);
    }

    /// <summary>
    /// With one second or less nothing is left before the loop point. Negative infinity stands for
    /// a manager without recorders, so that row empties the list.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(float.NegativeInfinity)]
    public void AReplayWithNoPlayableSpanIsRefused(float recorded)
    {
        using var f = new DirectorFixture();
        f.Director.HighLevelState = H.MatchInPlay;
        f.Recorder.Duration = recorded;
        if (float.IsNegativeInfinity(recorded)) f.Recorders.Recorders.Clear();

        f.Director.StartReplay();
        Assert.Equal(Mode.Record, f.Recorders.RecordMode);
        Assert.Equal(H.MatchInPlay, f.Director.HighLevelState);
        Assert.False(f.Director.ReplayRestart);
    }

    [Fact]
    public void BothTeamsHoldStillDuringAReplayAndTheStateComesBackAfterIt()
    {
        using var f = new DirectorFixture();
        f.RunReset();
        // Two different states come first, so that the end can show which one is restored: the one
        // just before the replay, not the one before that.
        f.Director.HighLevelState = H.HalfTime;
        f.Director.HighLevelState = H.MatchInPlay;
        f.Recorder.Duration = 10f;

        f.Director.StartReplay();
        f.F.Host.RunFrames(3);
        f.Director.StartReplay(); // already replaying: the same loop plays on
        Assert.Equal([H.HalfTime, H.MatchInPlay, H.Replay], f.States);
        Assert.All(f.ActivePlayers, p => Assert.False(p.LogicBehaviorTree!.IsRunning));

        // Taken after the replay has begun, so the later check counts only the restart that goes
        // with its end.
        int resets = f.Recorder.Resets;
        f.Director.EndReplay();
        // EndReplay moves playback to the end of the recording at once, but the state is still
        // Replay until the host has stepped.
        Assert.Equal(10f, f.Recorder.PlaybackTime);
        Assert.Equal(H.Replay, f.Director.HighLevelState);
        f.F.Host.RunFrames(2);
        Assert.Equal(Mode.Record, f.Recorder.RecordMode);
        Assert.Equal(H.MatchInPlay, f.Director.HighLevelState);
        Assert.Equal(H.MatchInPlay, f.States[^1]);
        Assert.Equal(resets + 1, f.Recorder.Resets);
        Assert.All(f.ActivePlayers, p => Assert.True(p.LogicBehaviorTree!.IsRunning));

        // Ending again, with no replay playing, leaves everything as it is.
        f.Director.EndReplay();
        f.F.Host.RunFrames(3);
        Assert.Equal(H.MatchInPlay, f.Director.HighLevelState);
        Assert.Equal(resets + 1, f.Recorder.Resets);
    }

    [Fact]
    public void ResettingThePlayersRestartsTheRecording()
    {
        using var f = new DirectorFixture();
        int resets = f.Recorder.Resets;
        f.Director.ResetAllPlayers(true);
        Assert.Equal(resets + 1, f.Recorder.Resets);
    }
}
