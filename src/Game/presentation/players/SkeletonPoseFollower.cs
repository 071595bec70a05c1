using Gainline.Engine;
using Gainline.Engine.Animation;

namespace DerirIvav;

/// <summary>
/// Poses a built player's copied skeleton from its animator each frame, so the merged meshes and the ball-holding
/// points follow the animation. Bones are found by their humanoid bone names. Without a window nothing draws the
/// body, so only the hands holding the ball and the bones they hang from are evaluated and posed.
/// </summary>
public sealed class SkeletonPoseFollower : Component
{
    private static readonly string[] BoneNames = Enum.GetNames<HumanBone>();
    private static readonly uint HeadlessBones = ChainTo(HumanBone.LeftHand) | ChainTo(HumanBone.RightHand);
    private readonly Transform?[] _bones = new Transform?[HumanoidSkeleton.BoneCount];
    private Animator? _animator;
    private bool _found;

    protected override void Awake() => _found = false;

    protected override void LateUpdate() => Apply();

    public void Apply()
    {
        if (!_found) FindBones();
        if (!_animator.IsAlive())
        {
            _animator = GetComponent<Animator>();
            if (_animator != null && Application.IsHeadless) _animator.EvaluatedBones = HeadlessBones;
        }
        if (_animator == null) return;
        var pose = _animator.CurrentPose;
        var skeleton = HumanoidSkeleton.Default;
        uint posed = _animator.EvaluatedBones;
        for (int i = 0; i < _bones.Length; i++)
        {
            var bone = _bones[i];
            if (bone == null || (posed & (1u << i)) == 0) continue;
            var offset = skeleton.BindOffset((HumanBone)i);
            if (i == 0) offset += pose.RootOffset;
            bone.SetLocalPositionAndRotation(offset, pose.LocalRotations[i]);
        }
    }

    private static uint ChainTo(HumanBone bone)
    {
        uint bits = 0;
        for (HumanBone? b = bone; b is { } x; b = HumanoidSkeleton.Default.Parent(x)) bits |= 1u << (int)x;
        return bits;
    }

    private void FindBones()
    {
        _found = true;
        for (int i = 0; i < _bones.Length; i++) _bones[i] = FindDeep(Transform, BoneNames[i]);
    }

    private static Transform? FindDeep(Transform parent, string name)
    {
        foreach (var child in parent.Children)
        {
            if (child.GameObject.Name == name) return child;
            if (FindDeep(child, name) is { } found) return found;
        }
        return null;
    }
}
