using System.Numerics;

namespace Gainline.Engine.Animation;

/// <summary>The bones every humanoid character shares. Parents always come before their children.</summary>
public enum HumanBone
{
    Pelvis,
    Spine,
    Chest,
    Neck,
    Head,
    LeftShoulder,
    LeftUpperArm,
    LeftLowerArm,
    LeftHand,
    RightShoulder,
    RightUpperArm,
    RightLowerArm,
    RightHand,
    LeftUpperLeg,
    LeftLowerLeg,
    LeftFoot,
    RightUpperLeg,
    RightLowerLeg,
    RightFoot,
}

/// <summary>
/// Bone hierarchy and bind offsets. The bind pose stands upright facing +Z with the arms hanging at the sides, so an
/// all-identity <see cref="Pose"/> is a natural standing figure.
/// </summary>
public sealed class HumanoidSkeleton
{
    public const int BoneCount = 19;

    private readonly HumanBone?[] _parents;
    private readonly Vector3[] _bindOffsets;
    private readonly Vector3[] _tipOffsets;
    private readonly float[] _radii;

    /// <summary>A 1.85 m adult.</summary>
    public static HumanoidSkeleton Default { get; } = CreateDefault();

    private HumanoidSkeleton(HumanBone?[] parents, Vector3[] bindOffsets, Vector3[] tipOffsets, float[] radii)
    {
        _parents = parents;
        _bindOffsets = bindOffsets;
        _tipOffsets = tipOffsets;
        _radii = radii;
    }

    public HumanBone? Parent(HumanBone bone) => _parents[(int)bone];

    /// <summary>Bone origin in the parent's space, metres; the pelvis is relative to the object's root at ground level.</summary>
    public Vector3 BindOffset(HumanBone bone) => _bindOffsets[(int)bone];

    /// <summary>Far end of the bone in its own space (towards its first child, or the extremity for hands, feet and head).</summary>
    public Vector3 TipOffset(HumanBone bone) => _tipOffsets[(int)bone];

    /// <summary>Rough thickness of the body part around the bone, for drawing and picking.</summary>
    public float Radius(HumanBone bone) => _radii[(int)bone];

    /// <summary>The same bone on the other side of the body (centre bones map to themselves).</summary>
    public static HumanBone Mirror(HumanBone bone) => bone switch
    {
        >= HumanBone.LeftShoulder and <= HumanBone.LeftHand => bone + (HumanBone.RightShoulder - HumanBone.LeftShoulder),
        >= HumanBone.RightShoulder and <= HumanBone.RightHand => bone - (HumanBone.RightShoulder - HumanBone.LeftShoulder),
        >= HumanBone.LeftUpperLeg and <= HumanBone.LeftFoot => bone + (HumanBone.RightUpperLeg - HumanBone.LeftUpperLeg),
        >= HumanBone.RightUpperLeg and <= HumanBone.RightFoot => bone - (HumanBone.RightUpperLeg - HumanBone.LeftUpperLeg),
        _ => bone,
    };

    /// <summary>Reflects a rotation through the body's plane of symmetry (the YZ plane).</summary>
    public static Quaternion MirrorRotation(Quaternion q) => new(q.X, -q.Y, -q.Z, q.W);

    public static Vector3 MirrorVector(Vector3 v) => new(-v.X, v.Y, v.Z);

    private static HumanoidSkeleton CreateDefault()
    {
        var parents = new HumanBone?[BoneCount];
        var bind = new Vector3[BoneCount];
        var tip = new Vector3[BoneCount];
        var radius = new float[BoneCount];

        void Set(HumanBone b, HumanBone? parent, Vector3 offset, Vector3 tipOffset, float r)
        {
            parents[(int)b] = parent;
            bind[(int)b] = offset;
            tip[(int)b] = tipOffset;
            radius[(int)b] = r;
        }

        // Heights: hip joints 0.95, knees 0.50, ankles 0.08, shoulders 1.53, top of the head 1.85.
        Set(HumanBone.Pelvis, null, new Vector3(0, 1.00f, 0), new Vector3(0, 0.12f, 0), 0.17f);
        Set(HumanBone.Spine, HumanBone.Pelvis, new Vector3(0, 0.12f, 0), new Vector3(0, 0.22f, 0), 0.16f);
        Set(HumanBone.Chest, HumanBone.Spine, new Vector3(0, 0.22f, 0), new Vector3(0, 0.24f, 0), 0.19f);
        Set(HumanBone.Neck, HumanBone.Chest, new Vector3(0, 0.24f, 0), new Vector3(0, 0.10f, 0), 0.07f);
        Set(HumanBone.Head, HumanBone.Neck, new Vector3(0, 0.10f, 0), new Vector3(0, 0.17f, 0.02f), 0.11f);
        for (int side = 0; side < 2; side++)
        {
            float s = side == 0 ? -1f : 1f; // left is -X
            var shoulder = side == 0 ? HumanBone.LeftShoulder : HumanBone.RightShoulder;
            Set(shoulder, HumanBone.Chest, new Vector3(0.04f * s, 0.19f, 0), new Vector3(0.17f * s, 0, 0), 0.07f);
            Set(shoulder + 1, shoulder, new Vector3(0.17f * s, 0, 0), new Vector3(0, -0.30f, 0), 0.065f);
            Set(shoulder + 2, shoulder + 1, new Vector3(0, -0.30f, 0), new Vector3(0, -0.27f, 0), 0.05f);
            Set(shoulder + 3, shoulder + 2, new Vector3(0, -0.27f, 0), new Vector3(0, -0.18f, 0), 0.045f);

            var hip = side == 0 ? HumanBone.LeftUpperLeg : HumanBone.RightUpperLeg;
            Set(hip, HumanBone.Pelvis, new Vector3(0.10f * s, -0.05f, 0), new Vector3(0, -0.45f, 0), 0.09f);
            Set(hip + 1, hip, new Vector3(0, -0.45f, 0), new Vector3(0, -0.42f, 0), 0.065f);
            Set(hip + 2, hip + 1, new Vector3(0, -0.42f, 0), new Vector3(0, -0.06f, 0.18f), 0.05f);
        }
        return new HumanoidSkeleton(parents, bind, tip, radius);
    }
}

/// <summary>
/// An evaluated pose: the pelvis offset from its bind position (model space) and each bone's rotation relative to its
/// bind orientation, in the parent's space.
/// </summary>
public sealed class Pose
{
    public Vector3 RootOffset;
    public readonly Quaternion[] LocalRotations = new Quaternion[HumanoidSkeleton.BoneCount];

    public Pose() => SetBind();

    public Quaternion this[HumanBone bone]
    {
        get => LocalRotations[(int)bone];
        set => LocalRotations[(int)bone] = value;
    }

    public void SetBind()
    {
        RootOffset = Vector3.Zero;
        Array.Fill(LocalRotations, Quaternion.Identity);
    }

    public void CopyFrom(Pose other)
    {
        RootOffset = other.RootOffset;
        Array.Copy(other.LocalRotations, LocalRotations, HumanoidSkeleton.BoneCount);
    }

    /// <summary>Writes the left/right mirror image of <paramref name="source"/> into this pose (source may be this).</summary>
    public void SetMirrorOf(Pose source)
    {
        Span<Quaternion> tmp = stackalloc Quaternion[HumanoidSkeleton.BoneCount];
        for (int i = 0; i < HumanoidSkeleton.BoneCount; i++)
            tmp[(int)HumanoidSkeleton.Mirror((HumanBone)i)] = HumanoidSkeleton.MirrorRotation(source.LocalRotations[i]);
        tmp.CopyTo(LocalRotations);
        RootOffset = HumanoidSkeleton.MirrorVector(source.RootOffset);
    }

    /// <summary>Blends this pose towards <paramref name="other"/> by <paramref name="t"/> (0 keeps this pose); normalised lerp, cheap and close to slerp at pose-blend angles.</summary>
    public void BlendTowards(Pose other, float t) => BlendTowards(other, t, AllBones);

    /// <summary>Every bone of <see cref="HumanBone"/>, one bit each.</summary>
    public const uint AllBones = (1u << HumanoidSkeleton.BoneCount) - 1;

    /// <summary>Only the bones whose bits are set (and the root offset).</summary>
    internal void BlendTowards(Pose other, float t, uint bones)
    {
        if (t <= 0f) return;
        if (t >= 1f) { CopyFrom(other, bones); return; }
        RootOffset = Vector3.Lerp(RootOffset, other.RootOffset, t);
        for (int i = 0; i < HumanoidSkeleton.BoneCount; i++)
            if ((bones & (1u << i)) != 0) LocalRotations[i] = Quaternion.Lerp(LocalRotations[i], other.LocalRotations[i], t);
    }

    internal void CopyFrom(Pose other, uint bones)
    {
        if (bones == AllBones) { CopyFrom(other); return; }
        RootOffset = other.RootOffset;
        for (int i = 0; i < HumanoidSkeleton.BoneCount; i++)
            if ((bones & (1u << i)) != 0) LocalRotations[i] = other.LocalRotations[i];
    }

    /// <summary>Bone-to-model matrices (row-vector convention: Vector3.Transform(p, m) takes a bone-space point to model space).</summary>
    public void ComputeWorld(HumanoidSkeleton skeleton, Span<Matrix4x4> boneToModel)
    {
        if (boneToModel.Length < HumanoidSkeleton.BoneCount)
            throw new ArgumentException($"needs room for {HumanoidSkeleton.BoneCount} bones", nameof(boneToModel));
        for (int i = 0; i < HumanoidSkeleton.BoneCount; i++)
        {
            var bone = (HumanBone)i;
            var offset = skeleton.BindOffset(bone);
            if (i == 0) offset += RootOffset;
            var local = Matrix4x4.CreateFromQuaternion(LocalRotations[i]) * Matrix4x4.CreateTranslation(offset);
            var parent = skeleton.Parent(bone);
            boneToModel[i] = parent is { } p ? local * boneToModel[(int)p] : local;
        }
    }
}
