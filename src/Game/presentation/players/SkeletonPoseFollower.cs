using Gainline.Engine;
using Gainline.Engine.Animation;

namespace DerirIvav;

/// <summary>
/// Poses a built player's copied skeleton from its animator each frame, so the merged meshes and the ball-holding
/// points follow the animation. Bones are found by their humanoid bone names. Without a window nothing draws the
/// body, so only the hand a player carries the ball in and the bones it hangs from are evaluated and posed.
/// </summary>
public sealed class SkeletonPoseFollower : Component
{
    private static readonly string[] BoneNames = Enum.GetNames<HumanBone>();
    private static readonly uint LeftArm = ChainTo(HumanBone.LeftHand);
    private static readonly uint RightArm = ChainTo(HumanBone.RightHand);
    private readonly Transform?[] _bones = new Transform?[HumanoidSkeleton.BoneCount];
    private Animator? _animator;
    private Player? _player;
    private bool _found, _playerLooked;

    protected override void Awake() => _found = _playerLooked = false;

    protected override void LateUpdate() => Apply();

    public void Apply()
    {
        if (!_found) FindBones();
        if (!_animator.IsAlive()) _animator = GetComponent<Animator>();
        if (_animator == null) return;
        if (Application.IsHeadless) _animator.EvaluatedBones = HeadlessBones();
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

    private uint HeadlessBones()
    {
        if (!_playerLooked || (_player != null && _player.IsDestroyed))
        {
            _player = GetComponent<Player>();
            _playerLooked = true;
        }
        if (_player == null) return LeftArm | RightArm;
        return _player.CarriesLeftHanded ? LeftArm : RightArm;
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
