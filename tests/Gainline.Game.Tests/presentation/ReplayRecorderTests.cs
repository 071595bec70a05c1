/*
 * Checks that TransformRecorder, AnimatorRecorder and RecorderManager sample objects frame by
 * frame and can put them back where they were. A test sets the buffer size, runs frames to record,
 * switches RecordMode to Play, then sets PlaybackTime and reads the pose. Play also disables the
 * listed behaviours and makes the body kinematic, so that only the recorder moves the object.
 * Going back to Record undoes this and empties the recording, so a duration has to be read before
 * that switch.
 */
using System.Numerics;
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.Animation;
using Gainline.Engine.Physics;
using Gainline.Game.Tests.MatchCore;

namespace Gainline.Game.Tests.Presentation;

public sealed class ReplayRecorderTests : IDisposable
{
    /// <summary>
    /// The fixed step turns frame counts into times: 60 frames are 1 s.
    /// </summary>
    private const float kStep = 1f / 60f;
    /// <summary>
    /// xUnit creates the class anew for each test, so each test has its own host, ended by Dispose.
    /// </summary>
    private readonly HeadlessHost _host = new(new EngineOptions { AssetsPath = TeamDatabaseTests.AssetsRoot }, kStep);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Moves 0.1 m along x per frame at its default speed, so a position tells the recorded time: x
    /// = 3 is 0.5 s. It is also the behaviour that playback has to silence.
    /// </summary>
    private sealed class Mover : Component
    {
        public Vector3 Velocity = new(6f, 0f, 0f);
        protected override void Update() => Transform.Position += Velocity * Time.DeltaTime;
    }

    private (TransformRecorder Recorder, Mover Mover, Rigidbody Body) Ball(Transform? parent = null)
    {
        var go = new GameObject("Ball", parent);
        var body = go.AddComponent<Rigidbody>();
        var mover = go.AddComponent<Mover>();
        var recorder = go.AddComponent<TransformRecorder>();
        // Listing the mover here lets the recorder switch it off in Play; otherwise it would push
        // the ball off the replayed path.
        recorder.AdditionalBehaviours.Add(mover);
        return (recorder, mover, body);
    }

    [Fact]
    public void TheRingBufferKeepsTheNewestSamples()
    {
        var (recorder, _, _) = Ball();
        recorder.BufferFrameCount = 480;
        // 120 frames more than the buffer holds, so the oldest samples are overwritten. 480
        // samples have 479 steps between them, which gives about 7.98 s.
        _host.RunFrames(600);

        Assert.Equal(480, recorder.BufferFrameCount);
        Assert.Equal(479 * kStep, recorder.Duration, 3);

        // A size of zero is ignored: both the old size and the samples survive.
        recorder.BufferFrameCount = 0;
        Assert.Equal(480, recorder.BufferFrameCount);
        Assert.Equal(479 * kStep, recorder.Duration, 3);
    }

    [Fact]
    public void PlaybackPutsTheObjectBackOnItsRecordedPath()
    {
        var (recorder, mover, _) = Ball();
        recorder.BufferFrameCount = 100;
        mover.Transform.Position = Vector3.Zero;
        // Resetting takes a sample at once, so time 0 is x = 0. With the 60 frames that follow
        // this makes 61 samples, well within the buffer of 100.
        recorder.ResetRecording();
        _host.RunFrames(60); // 1 s at 6 m/s, with a sample per frame
        var end = mover.Transform.Position;

        recorder.RecordMode = Mode.Play;
        Assert.False(mover.Enabled);
        Assert.Equal(0f, recorder.PlaybackTime);

        recorder.PlaybackTime = 0.5f;
        Assert.Equal(3f, mover.Transform.Position.X, 3);
        recorder.PlaybackTime = 0.5f + kStep / 4f; // a quarter of the way to the next sample
        // Neighbouring samples are 0.1 m apart, so a quarter of the way is 3 + 0.025. The time
        // reads back as it was set, not rounded to a sample.
        Assert.Equal(3.025f, mover.Transform.Position.X, 3);
        Assert.Equal(0.5f + kStep / 4f, recorder.PlaybackTime);
        // Times outside the recording hold the nearest end: 5 s shows the last pose of the 1 s
        // recording and -1 the first.
        recorder.PlaybackTime = 5f;
        Assert.Equal(end, mover.Transform.Position);
        recorder.PlaybackTime = -1f;
        Assert.Equal(0f, mover.Transform.Position.X, 4);
        _host.RunFrames(5);
        Assert.Equal(0f, mover.Transform.Position.X, 4); // nothing moves it while it plays
    }

    [Fact]
    public void RotationsBlendByNormalisedLinearInterpolation()
    {
        var (recorder, mover, _) = Ball();
        mover.Velocity = Vector3.Zero;
        recorder.BufferFrameCount = 10;
        mover.Transform.Rotation = Quaternion.Identity;
        recorder.ResetRecording();
        var turned = Quat.Euler(0f, 120f, 0f);
        mover.Transform.Rotation = turned;
        // One step after the reset leaves just two samples, unturned and turned by 120 degrees, so
        // a quarter of the duration is a quarter of the blend.
        _host.Step();

        recorder.RecordMode = Mode.Play;
        recorder.PlaybackTime = recorder.Duration * 0.25f;
        // For this turn the normalised blend comes to about 27.8 degrees.
        var expected = Quaternion.Normalize(Quaternion.Lerp(Quaternion.Identity, turned, 0.25f));
        Assert.True(Quaternion.Dot(expected, mover.Transform.Rotation) > 0.99999f);
        // A spherical blend would be at 30 degrees; the linear one lags behind it.
        Assert.NotEqual(30f, Quat.Angle(Quaternion.Identity, mover.Transform.Rotation), 1);
    }

    [Fact]
    public void PlaybackDetachesAndFreezesTheBallAndRecordingPutsItBack()
    {
        var holder = new GameObject("Hand");
        holder.Transform.Position = new Vector3(5f, 1f, 0f);
        var (recorder, mover, body) = Ball(holder.Transform);
        mover.Velocity = Vector3.Zero;
        // Without gravity the ball hangs still in the hand, so its local offset should come back
        // unchanged.
        body.UseGravity = false;
        mover.Transform.LocalPosition = new Vector3(0f, 0.2f, 0f);
        recorder.BufferFrameCount = 10;
        _host.RunFrames(3);

        recorder.RecordMode = Mode.Play;
        Assert.Null(mover.Transform.Parent);
        Assert.True(body.IsKinematic);
        // Detaching must keep the world position: the hand at (5, 1, 0) plus the offset of 0.2 in
        // y.
        Assert.True(Vector3.Distance(new Vector3(5f, 1.2f, 0f), mover.Transform.Position) < 1e-5f);

        recorder.PlaybackTime = 0f;
        recorder.RecordMode = Mode.Record;
        Assert.Same(holder.Transform, mover.Transform.Parent);
        Assert.True(Vector3.Distance(new Vector3(0f, 0.2f, 0f), mover.Transform.LocalPosition) < 1e-5f);
        Assert.False(body.IsKinematic);
        Assert.True(mover.Enabled);
        Assert.Equal(0f, recorder.Duration);
    }

    [Fact]
    public void AReplayedMatchBallOnlyMovesAndItsEffectivePositionFollowsTheReplay()
    {
        var template = BallGenerator.CreateBallTemplate();
        var generator = new GameObject("Generators").AddComponent<BallGenerator>();
        generator.BallPrefab = template;
        var ball = generator.GenerateBall()!;
        var body = ball.GetComponent<Rigidbody>()!;
        body.UseGravity = false;
        var recorder = ball.GetComponent<TransformRecorder>()!;
        recorder.BufferFrameCount = 120;
        // The ball is carried from z = 0 to z = 29.5, half a metre a frame. The buffer of 120 is
        // large enough to keep the start.
        for (int i = 0; i < 60; i++)
        {
            ball.Position = new Vector3(0f, 5f, i * 0.5f);
            _host.Step();
        }

        recorder.RecordMode = Mode.Play;
        // The ball's game logic must be off in Play, so that a replayed flight is not handled as
        // live play.
        Component[] logic = [ball, ball.GetComponent<BallGoalScoreCollisionDetection>()!, ball.GetComponent<PitchAreaTriggers>()!, ball.GetComponent<BallFluidForce>()!];
        Assert.All(logic, c => Assert.False(c.Enabled, $"{c.GetType().Name} runs during the replay"));
        recorder.PlaybackTime = 0f;
        // The body takes the replayed pose at the next physics step.
        _host.RunFrames(3);
        // The live ball stopped at 29.5, so a z below 1 shows that EffectivePosition has left the
        // live position for the replayed one.
        Assert.True(ball.EffectivePosition.Z < 1f, $"the replay cameras would look at {ball.EffectivePosition}, not the replayed ball at {ball.Transform.Position}");

        recorder.RecordMode = Mode.Record;
        Assert.All(logic, c => Assert.True(c.Enabled, $"{c.GetType().Name} stays off after the replay"));
    }

    [Fact]
    public void RightAfterAResetThereIsNothingToPlay()
    {
        var (recorder, mover, _) = Ball();
        recorder.BufferFrameCount = 10;
        _host.RunFrames(5);
        recorder.ResetRecording();
        Assert.Equal(0f, recorder.Duration);
        var at = mover.Transform.Position;

        recorder.RecordMode = Mode.Play;
        // With a single sample there is no span to move along: the pose stays, yet the requested
        // time is stored as given.
        recorder.PlaybackTime = 2f;
        Assert.Equal(at, mover.Transform.Position);
        Assert.Equal(2f, recorder.PlaybackTime);
    }

    [Fact]
    public void AnEmptyManagerRecordsPlaysNothingAndHasNoDuration()
    {
        var manager = new GameObject("Director").AddComponent<RecorderManager>();
        Assert.Equal(Mode.Record, manager.RecordMode);
        Assert.Equal(0f, manager.PlaybackTime);
        // Less than any real length, so code that asks whether the duration is above zero gets no.
        Assert.Equal(float.NegativeInfinity, manager.Duration);
    }

    [Fact]
    public void TheManagerFansOutAndHoldsTheMatchStillDuringPlayback()
    {
        var manager = new GameObject("Director").AddComponent<RecorderManager>();
        var clock = new GameObject("Clock").AddComponent<Mover>();
        var (first, _, _) = Ball();
        var (second, secondMover, _) = Ball();
        secondMover.Velocity *= 2f;
        manager.Recorders.AddRange([first, second]);
        manager.AdditionalBehaviours.Add(clock);
        manager.BufferFrameCount = 30;
        _host.RunFrames(10);
        // Restarting only the first recorder leaves the two with different lengths, about 5 and 15
        // frames. The manager has to report the longer.
        first.ResetRecording();
        _host.RunFrames(5);

        Assert.Equal(30, second.BufferFrameCount);
        Assert.Equal(second.Duration, manager.Duration);
        manager.RecordMode = Mode.Play;
        Assert.Equal(Mode.Play, second.RecordMode);
        Assert.False(clock.Enabled);
        // Three frames in, and within both recordings. Setting it on the manager must reach the
        // recorders.
        manager.PlaybackTime = 0.05f;
        Assert.Equal(0.05f, second.PlaybackTime);
        Assert.Equal(0.05f, manager.PlaybackTime);

        manager.RecordMode = Mode.Record;
        Assert.True(clock.Enabled);
        Assert.Equal(0f, manager.Duration);
    }

    private static (AnimatorRecorder Recorder, Animator Animator, GameObject Player) Player()
    {
        var go = new GameObject("Player");
        // Starts non-kinematic, so that the switch to kinematic in Play and back again can be
        // seen.
        go.AddComponent<Rigidbody>().IsKinematic = false;
        var recorder = go.AddComponent<AnimatorRecorder>();
        var animator = go.AddComponent<Animator>();
        animator.Controller = Animator.LoadController("Player");
        // Fails here if the controller did not bind, rather than later with a puzzling duration.
        Assert.True(animator.IsBound);
        return (recorder, animator, go);
    }

    [Fact]
    public void ThePlayersAnimatorRecordsAndPlaysBack()
    {
        var (recorder, animator, go) = Player();
        recorder.BufferFrameCount = 480;
        _host.RunFrames(30); // the first frame finds the animator and starts its recording
        Assert.Equal(0.5f, recorder.Duration, 3);

        recorder.RecordMode = Mode.Play;
        Assert.Equal(AnimatorRecorderMode.Playback, animator.RecorderMode);
        Assert.True(go.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.True(animator.ApplyRootMotion);
        Assert.Equal(0f, recorder.PlaybackTime, 4);
        recorder.PlaybackTime = 0.25f;
        Assert.Equal(0.25f, recorder.PlaybackTime, 4);
        // Unlike TransformRecorder, which keeps the time it was given, this one limits it: 9 reads
        // back as the duration of 0.5.
        recorder.PlaybackTime = 9f;
        Assert.Equal(recorder.Duration, recorder.PlaybackTime, 4);

        recorder.RecordMode = Mode.Record;
        Assert.Equal(AnimatorRecorderMode.Record, animator.RecorderMode);
        Assert.False(go.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.False(animator.ApplyRootMotion);
        Assert.Equal(0f, recorder.Duration);
    }

    [Fact]
    public void AnInactivePlayerOrAZeroBufferLeavesTheRecorderAlone()
    {
        var (recorder, animator, go) = Player();
        recorder.BufferFrameCount = 60;
        _host.RunFrames(10);
        recorder.BufferFrameCount = 0; // resets do nothing now: the running recording goes on
        _host.RunFrames(10);
        // Both runs of 10 frames count, about 0.33 s; a restart at the zero size would have left
        // only half.
        Assert.Equal(20 * kStep, recorder.Duration, 3);

        go.SetActive(false);
        recorder.RecordMode = Mode.Play;
        // An inactive player refuses Play and stays in Record, so setting the mode is no proof
        // that it changed.
        Assert.Equal(Mode.Record, recorder.RecordMode);
        Assert.NotEqual(AnimatorRecorderMode.Playback, animator.RecorderMode);
    }
}
