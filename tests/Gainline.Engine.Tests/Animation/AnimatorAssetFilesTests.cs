using System.Numerics;
using Gainline.Engine.Animation;

namespace Gainline.Engine.Tests.Animation;

/// <summary>The controllers, clips and poses shipped in assets/animators.</summary>
public class AnimatorAssetFilesTests
{
    private static IEnumerable<string> ControllerNames() =>
        Directory.GetFiles(Path.Combine(Resources.AssetsRoot, "animators"), "*.json").Select(Path.GetFileNameWithoutExtension)!;

    [Fact]
    public void EveryControllerLoadsWithoutErrors()
    {
        using var host = new HeadlessHost();
        using var log = new Core.LogCapture();
        var names = ControllerNames().ToList();
        Assert.Contains("Player", names);
        foreach (var name in names) Assert.NotNull(Animator.LoadController(name));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void APreloadedControllerIsTheOneTheFirstLoadGivesAndIsReadOnce()
    {
        using var host = new HeadlessHost();
        using var log = new Core.LogCapture();
        Animator.PreloadController("Player");
        Animator.PreloadController("Player");
        var preloaded = Animator.LoadController("Player")!;
        Assert.Same(preloaded, Animator.LoadController("Player"));
        SceneManager.UnloadUnusedAssets();
        host.Step();
        var fresh = Animator.LoadController("Player")!;
        Assert.NotSame(preloaded, fresh);
        Assert.Equal(fresh.Layers.Select(l => l.Name), preloaded.Layers.Select(l => l.Name));
        Assert.Equal(fresh.Parameters.Select(p => p.Name), preloaded.Parameters.Select(p => p.Name));
        Assert.Empty(log.Errors);
    }

    private static Animator PlayerAnimator()
    {
        var go = new GameObject("Player");
        var a = go.AddComponent<Animator>();
        a.Controller = Animator.LoadController("Player");
        return a;
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(2f, 0f)]
    [InlineData(6f, 0f)]
    [InlineData(-2f, 0f)]
    [InlineData(0f, 1.5f)]
    [InlineData(0f, -3f)]
    [InlineData(2.75f, 2f)]
    [InlineData(6f, -1.5f)]
    [InlineData(9.5f, 0f)]
    [InlineData(4f, 4.5f)]
    public void LocomotionRootMotionMatchesTheSpeedParameters(float speed, float sidestep)
    {
        using var host = new HeadlessHost();
        var a = PlayerAnimator();
        a.SetFloat("Speed", speed);
        a.SetFloat("SidestepSpeed", sidestep);
        a.Update(0.1f);
        Assert.Equal("Basic Loco", a.GetCurrentState(0)!.Name);
        Assert.Equal(speed, a.DeltaPosition.Z / 0.1f, 2);
        Assert.Equal(sidestep, a.DeltaPosition.X / 0.1f, 2);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(3.5f)]
    [InlineData(8.5f)]
    [InlineData(-3f)]
    public void FeetStayNearTheGroundThroughTheCycle(float speed)
    {
        using var host = new HeadlessHost();
        var a = PlayerAnimator();
        a.SetFloat("Speed", speed);
        a.SetFloat("DesiredSpeed", speed);
        var world = new Matrix4x4[HumanoidSkeleton.BoneCount];
        var skeleton = HumanoidSkeleton.Default;
        float lowest = float.MaxValue, highestHead = 0f;
        for (int i = 0; i < 120; i++)
        {
            a.Update(1f / 60f);
            a.CurrentPose.ComputeWorld(skeleton, world);
            float left = Vector3.Transform(skeleton.TipOffset(HumanBone.LeftFoot), world[(int)HumanBone.LeftFoot]).Y;
            float right = Vector3.Transform(skeleton.TipOffset(HumanBone.RightFoot), world[(int)HumanBone.RightFoot]).Y;
            lowest = MathF.Min(lowest, MathF.Min(left, right));
            highestHead = MathF.Max(highestHead, Vector3.Transform(skeleton.TipOffset(HumanBone.Head), world[(int)HumanBone.Head]).Y);
        }
        Assert.InRange(lowest, -0.06f, 0.08f);
        Assert.InRange(highestHead, 1.6f, 1.9f);
    }

    [Fact]
    public void RunnerAskedToHaltPlaysTheStopThenReturnsToLocomotion()
    {
        using var host = new HeadlessHost();
        var a = PlayerAnimator();
        a.SetFloat("Speed", 6f);
        a.SetFloat("DesiredSpeed", 6f);
        a.Update(0.1f);
        a.SetFloat("DesiredSpeed", 0f);
        a.Update(0.02f);
        a.Update(0.2f);
        Assert.Equal("Stop", a.GetCurrentState(0)!.Name);
        a.SetFloat("Speed", 0f);
        for (int i = 0; i < 30; i++) a.Update(0.02f);
        Assert.Equal("Basic Loco", a.GetCurrentState(0)!.Name);
    }

    [Fact]
    public void BallArmLayerMovesOnlyTheCarryingArm()
    {
        using var host = new HeadlessHost();
        var a = PlayerAnimator();
        a.SetFloat("Speed", 3.5f);
        a.Update(0.2f);
        var before = (Quaternion[])a.CurrentPose.LocalRotations.Clone();
        a.SetLayerWeight(1, 1f);
        a.Update(0f);
        for (int b = 0; b < HumanoidSkeleton.BoneCount; b++)
        {
            bool rightArm = (HumanBone)b is >= HumanBone.RightShoulder and <= HumanBone.RightHand;
            Assert.True(rightArm != (before[b] == a.CurrentPose.LocalRotations[b]), $"{(HumanBone)b}");
        }

        a.SetBool("LeftHanded", true);
        a.Update(0.1f);
        a.Update(0.3f);
        Assert.Equal("Carry Left", a.GetCurrentState(1)!.Name);
    }
}
