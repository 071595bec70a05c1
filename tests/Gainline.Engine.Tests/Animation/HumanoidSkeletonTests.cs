/*
 * Checks the default humanoid skeleton and how a Pose turns local rotations into world matrices.
 * The tests fill a Pose, call ComputeWorld into an array with one matrix per bone, and read joint
 * positions through Origin and Tip. Up is +Y, forward is +Z and the left side is -X, which the
 * expected numbers rely on.
 */
using System.Numerics;
using Gainline.Engine.Animation;

namespace Gainline.Engine.Tests.Animation;

public class HumanoidSkeletonTests
{
    private static Vector3 Origin(Span<Matrix4x4> m, HumanBone b) => Vector3.Transform(Vector3.Zero, m[(int)b]);

    /// <summary>
    /// A bone's far end: its tip offset is in the bone's own space, so the world matrix carries it
    /// along with the rotation.
    /// </summary>
    private static Vector3 Tip(Span<Matrix4x4> m, HumanBone b) =>
        Vector3.Transform(HumanoidSkeleton.Default.TipOffset(b), m[(int)b]);

    [Fact]
    public void BindPoseStandsOnTheGroundAtPlayerHeight()
    {
        var world = new Matrix4x4[HumanoidSkeleton.BoneCount];
        new Pose().ComputeWorld(HumanoidSkeleton.Default, world);

        Assert.InRange(Tip(world, HumanBone.Head).Y, 1.83f, 1.87f);
        Assert.InRange(Tip(world, HumanBone.LeftFoot).Y, -0.01f, 0.03f);
        Assert.InRange(Tip(world, HumanBone.RightFoot).Y, -0.01f, 0.03f);
        Assert.True(Origin(world, HumanBone.LeftHand).X < 0 && Origin(world, HumanBone.RightHand).X > 0, "left is -X");
        // Parents must have lower indices than their children, so that a single pass in index
        // order meets the parent first. Bone 0 is left out as the start of the chain.
        for (int i = 1; i < HumanoidSkeleton.BoneCount; i++)
            Assert.True((int)HumanoidSkeleton.Default.Parent((HumanBone)i)! < i, $"{(HumanBone)i} comes after its parent");
    }

    [Fact]
    public void ParentRotationCarriesChildrenAndRootOffsetMovesEverything()
    {
        var pose = new Pose { RootOffset = new Vector3(0, -0.1f, 0) };
        // Hip flexion: a negative pitch swings the hanging leg forward.
        pose[HumanBone.LeftUpperLeg] = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        var world = new Matrix4x4[HumanoidSkeleton.BoneCount];
        pose.ComputeWorld(HumanoidSkeleton.Default, world);

        var hip = Origin(world, HumanBone.LeftUpperLeg);
        var knee = Origin(world, HumanBone.LeftLowerLeg);
        // The hip stands at 0.95 in the bind pose and drops by the 0.1 root offset. The 0.45 thigh
        // then points along +Z, so the knee is level with the hip, while the unrotated right knee
        // hangs at 0.85 - 0.45 = 0.40.
        Assert.Equal(0.85f, hip.Y, 3);
        Assert.Equal(hip.Y, knee.Y, 3);
        Assert.Equal(0.45f, knee.Z - hip.Z, 3);
        Assert.Equal(0.40f, Origin(world, HumanBone.RightLowerLeg).Y, 3);
    }

    [Fact]
    public void MirroredPoseIsTheReflectionOfTheOriginal()
    {
        var pose = new Pose { RootOffset = new Vector3(0.05f, 0.02f, 0.01f) };
        pose[HumanBone.LeftUpperArm] = Quaternion.CreateFromYawPitchRoll(0.3f, -0.8f, -0.4f);
        pose[HumanBone.Chest] = Quaternion.CreateFromYawPitchRoll(0.5f, 0.1f, 0.2f);
        var mirrored = new Pose();
        mirrored.SetMirrorOf(pose);

        var a = new Matrix4x4[HumanoidSkeleton.BoneCount];
        var b = new Matrix4x4[HumanoidSkeleton.BoneCount];
        pose.ComputeWorld(HumanoidSkeleton.Default, a);
        mirrored.ComputeWorld(HumanoidSkeleton.Default, b);
        for (int i = 0; i < HumanoidSkeleton.BoneCount; i++)
        {
            var bone = (HumanBone)i;
            // Sides swap under the mirror, so the reflected tip of a left bone is compared with
            // the right bone of the mirrored pose, and the other way round.
            var expected = HumanoidSkeleton.MirrorVector(Tip(a, bone));
            var actual = Tip(b, HumanoidSkeleton.Mirror(bone));
            Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{bone}: expected {expected}, saw {actual}");
        }
    }
}
