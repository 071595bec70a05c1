/*
 * Runs Animator as a component of a GameObject inside a HeadlessHost, covering what the object
 * sees: event messages, root motion, the choice of clock, copying, recording and bone positions.
 * Each test opens the host first, creates its object through Player and then lets the host advance
 * frames, which is what updates the animator. Expected numbers come from the clips and controller
 * in AnimatorFixture, so changing those changes the results here.
 */
using System.Numerics;
using Gainline.Engine.Animation;

namespace Gainline.Engine.Tests.Animation;

public class AnimatorComponentTests
{
    /// <summary>
    /// The private method names match the event functions in the fixture's clips, and the int
    /// parameter of Push takes the event's argument.
    /// </summary>
    private sealed class Receiver : Component
    {
        public int Triggers;
        public readonly List<int> Pushes = [];
        private void OnAnimationTrigger() => Triggers++;
        private void Push(int n) => Pushes.Add(n);
    }

    private static (GameObject go, Animator animator) Player(AnimatorController? controller = null)
    {
        var go = new GameObject("Player");
        var animator = go.AddComponent<Animator>();
        animator.Controller = controller ?? AnimatorFixture.Build();
        return (go, animator);
    }

    [Fact]
    public void AnimatorsUpdateInTheirPhaseAndSendEventsToTheObject()
    {
        using var host = new HeadlessHost(frameStep: 0.02f);
        var (go, animator) = Player();
        var receiver = go.AddComponent<Receiver>();
        // ActionIndex 3 sends the any-state transition into Pass, whose Throw state fires its
        // event at 0.4 s. Running 0.6 s passes it once and stays short of the exit at 1.5 clip
        // lengths, or 1.2 s.
        animator.SetInteger("ActionIndex", 3);
        host.RunSeconds(0.6f);
        Assert.Equal(1, receiver.Triggers);

        // Cleared before Play, since the any-state condition on 3 would still hold and pull the
        // machine back into Pass.
        animator.SetInteger("ActionIndex", 0);
        animator.Play("Steps");
        // Just under one 0.5 s loop, so the Push at 0.25 s happens once. The Plant event at the
        // loop start has no method on the receiver and leaves no trace here.
        host.RunSeconds(0.49f);
        Assert.Equal([7], receiver.Pushes);

        animator.Enabled = false;
        float t = animator.GetCurrentAnimatorStateInfo(0).NormalizedTime;
        host.RunSeconds(0.5f);
        Assert.Equal(t, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);
        animator.Update(0.25f); // a manual update still runs
        // A step of 0.25 s over a 0.5 s clip adds half a loop.
        Assert.Equal(t + 0.5f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);
    }

    [Fact]
    public void RootMotionMovesTheObjectAlongItsFacingOnlyWhenOn()
    {
        using var host = new HeadlessHost(frameStep: 0.02f);
        var (go, animator) = Player();
        go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2); // facing +X
        // Keeps Run playing, because its transition to Idle is taken when Speed is below 1.
        animator.SetFloat("Speed", 2f);
        animator.Play("Run");
        host.RunSeconds(0.5f);
        Assert.Equal(Vector3.Zero, go.Transform.Position);

        animator.ApplyRootMotion = true;
        host.RunSeconds(0.5f);
        // Half a second at 4 units per second gives 2, on X because the object's forward was
        // turned there from Z.
        Assert.Equal(2f, go.Transform.Position.X, 2);
        Assert.Equal(0f, go.Transform.Position.Z, 3);
    }

    [Theory]
    [InlineData(AnimatorUpdateMode.Normal, 0f, 0f)]
    [InlineData(AnimatorUpdateMode.UnscaledTime, 0f, 1f)]
    [InlineData(AnimatorUpdateMode.Normal, 0.5f, 0.5f)]
    [InlineData(AnimatorUpdateMode.AnimatePhysics, 0.5f, 0.5f)]
    public void UpdateModePicksTheClock(AnimatorUpdateMode mode, float timeScale, float expectedSeconds)
    {
        using var host = new HeadlessHost(frameStep: 0.02f);
        var (_, animator) = Player();
        animator.UpdateMode = mode;
        animator.Play("Idle"); // one second per loop
        // With a scale of 0 the Normal clock stands still while UnscaledTime still completes its
        // one loop.
        Time.TimeScale = timeScale;
        host.RunSeconds(1f);
        Assert.Equal(expectedSeconds, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 1);
    }

    [Fact]
    public void InstantiatedCopyRunsItsOwnStateMachine()
    {
        using var host = new HeadlessHost();
        var (go, animator) = Player();
        animator.SetFloat("Speed", 3f);
        animator.ApplyRootMotion = true;
        var copy = EngineObject.Instantiate(go).GetComponent<Animator>()!;
        // The controller is shared and settings such as ApplyRootMotion are copied, whereas
        // parameters, current state, pose and behaviour instances belong to each animator.
        Assert.Same(animator.Controller, copy.Controller);
        Assert.True(copy.ApplyRootMotion);
        Assert.Equal(0f, copy.GetFloat("Speed")); // runtime state starts from defaults
        copy.SetInteger("ActionIndex", 3);
        host.RunFrames(10);
        Assert.Equal("Throw", copy.GetCurrentState(0)!.Name);
        Assert.Equal("Run", animator.GetCurrentState(0)!.Name);
        Assert.NotSame(animator.CurrentPose, copy.CurrentPose);
        Assert.NotSame(animator.Probe("pass"), copy.Probe("pass"));
    }

    [Fact]
    public void PlaybackWithRootMotionPutsTheObjectWhereItWas()
    {
        using var host = new HeadlessHost(frameStep: 0.02f);
        var (go, animator) = Player();
        animator.ApplyRootMotion = true;
        animator.SetFloat("Speed", 2f);
        animator.Play("Run");
        animator.StartRecording(200);
        host.RunSeconds(1f);
        animator.StopRecording();
        Assert.Equal(4f, go.Transform.Position.Z, 2);

        animator.StartPlayback();
        animator.PlaybackTime = animator.RecorderStartTime + 0.5f;
        // Checked before any frame runs: setting PlaybackTime is itself enough to move the object
        // back, here to 0.5 s * 4 = 2.
        Assert.Equal(2f, go.Transform.Position.Z, 2);
        host.RunFrames(5); // playback holds the pose; no root motion accumulates
        Assert.Equal(2f, go.Transform.Position.Z, 2);
        animator.StopPlayback();
    }

    [Fact]
    public void BonePositionsFollowThePoseAndTheObject()
    {
        using var host = new HeadlessHost();
        var (go, animator) = Player();
        go.Transform.Position = new Vector3(10, 0, 5);
        go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI); // facing -Z: its left is +X
        var hand = animator.GetBonePosition(HumanBone.LeftHand);
        // Transforming the zero vector picks out the bone's origin in model space.
        var model = Vector3.Transform(Vector3.Zero, animator.BoneToModel[(int)HumanBone.LeftHand]);
        Assert.True(model.X < 0 && hand.X > 10, $"model {model}, world {hand}");
        Assert.Equal(model.Y, hand.Y, 4);
        // A half turn about Y negates X and Z and keeps Y, so the world position is (10 - x, y, 5
        // - z) for a model position (x, y, z).
        Assert.Equal(5f - model.Z, hand.Z, 4);
    }
}
