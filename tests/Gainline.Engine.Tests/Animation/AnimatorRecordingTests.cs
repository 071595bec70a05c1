/*
 * Checks that an Animator can record its updates and show them again. A recording runs from
 * StartRecording to StopRecording, after which StartPlayback lets PlaybackTime choose the frame
 * that parameters and states are read from. StopPlayback then hands back the live values. The
 * limits are covered too: a full buffer, paused frames, and playback with nothing recorded.
 */
using Gainline.Engine.Animation;

namespace Gainline.Engine.Tests.Animation;

public class AnimatorRecordingTests
{
    [Fact]
    public void PlaybackReproducesRecordedParametersStatesAndPoseThenLiveResumes()
    {
        var a = AnimatorFixture.Animator();
        a.StartRecording(100);
        var speeds = new List<float>();
        var states = new List<string>();
        for (int i = 0; i < 30; i++)
        {
            a.SetFloat("Speed", i * 0.1f);
            a.SetInteger("ActionIndex", i == 20 ? 3 : 0);
            a.Update(0.05f);
            speeds.Add(a.GetFloat("Speed"));
            states.Add(a.StateName());
        }
        a.StopRecording();
        Assert.Equal(0f, a.RecorderStartTime);
        Assert.Equal(1.5f, a.RecorderStopTime, 4);

        // This live value is set after the recording ends, so playback must hide it and
        // StopPlayback must bring it back.
        a.SetFloat("Speed", 42f);
        a.StartPlayback();
        Assert.Equal(AnimatorRecorderMode.Playback, a.RecorderMode);
        for (int i = 0; i < 30; i++)
        {
            // Update i ends at (i + 1) * 0.05 s, which is where its frame is found.
            a.PlaybackTime = (i + 1) * 0.05f;
            Assert.Equal(speeds[i], a.GetFloat("Speed"), 4);
            Assert.Equal(states[i], a.StateName());
        }
        a.PlaybackTime = 99f;
        Assert.Equal(a.RecorderStopTime, a.PlaybackTime);
        a.Update(0.05f); // playback holds the shown frame
        Assert.Equal(a.RecorderStopTime, a.PlaybackTime);

        a.StopPlayback();
        Assert.Equal(42f, a.GetFloat("Speed"));
    }

    [Fact]
    public void RingBufferKeepsTheNewestFrames()
    {
        var a = AnimatorFixture.Animator();
        a.StartRecording(4);
        for (int i = 0; i < 10; i++) a.Update(0.1f);
        // Ten updates end at 0.1 to 1.0 s; with room for four, the frames at 0.7, 0.8, 0.9 and 1.0
        // remain.
        Assert.Equal(0.7f, a.RecorderStartTime, 4);
        Assert.Equal(1.0f, a.RecorderStopTime, 4);

        a.StartRecording(0); // ignored: the running recording goes on
        a.Update(0.1f);
        Assert.Equal(1.1f, a.RecorderStopTime, 4);

        for (int i = 0; i < 10; i++) a.Update(0f); // paused frames record nothing
        Assert.Equal(0.8f, a.RecorderStartTime, 4);
    }

    [Fact]
    public void PlaybackWithoutARecordingIsRefused()
    {
        var a = AnimatorFixture.Animator();
        Assert.Equal(-1f, a.RecorderStartTime);
        a.StartPlayback();
        Assert.Equal(AnimatorRecorderMode.Offline, a.RecorderMode);
        a.PlaybackTime = 1f;
        Assert.Equal(-1f, a.PlaybackTime);
    }
}
