using Gainline.Engine;
using Gainline.Engine.Animation;

namespace DerirIvav;

/// <summary>
/// Poses a built player's copied skeleton from its animator each frame, so the merged meshes and the ball-holding
/// points follow the animation. Bones are found by their humanoid bone names. Without a window nothing draws the
/// body, so only the hand a player carries the ball in and the bones it hangs from are evaluated, and they are posed
/// only while something hangs from a hand: otherwise the pose is held, and worked out if a hand is about to be used.
/// </summary>
public sealed class SkeletonPoseFollower : Component
{
    private static readonly string[] s_boneNames = Enum.GetNames<HumanBone>();
    private static readonly uint s_leftArm = ChainTo(HumanBone.LeftHand);
    private static readonly uint s_rightArm = ChainTo(HumanBone.RightHand);
    private readonly Transform?[] _bones = new Transform?[HumanoidSkeleton.BoneCount];
    private Animator? _animator;
    private Player? _player;
    private bool _found, _playerLooked;
    // The pose the bones would show now, had each frame posed them, while they lag behind it.
    private Pose? _heldPose;
    private uint _heldBones;
    private bool _behind;
    // Set when something is hung from a hand; the hands are looked at only then, until they are empty again.
    private bool _holding;

    protected override void Awake()
    {
        _found = _playerLooked = false;
        _heldPose = new Pose();
    }

    protected override void LateUpdate() => Apply();

    public void Apply()
    {
        if (!_found) FindBones();
        if (!_animator.IsAlive()) _animator = GetComponent<Animator>();
        if (_animator == null) return;
        if (Application.IsHeadless)
        {
            _animator.EvaluatedBones = HeadlessBones();
            if (!_holding || !HandsHoldAnything())
            {
                _holding = false;
                _animator.HoldPose();
                _heldBones = _animator.EvaluatedBones;
                _behind = true;
                return;
            }
        }
        _behind = false;
        SetBones(_animator.CurrentPose, _animator.EvaluatedBones);
    }

    /// <summary>
    /// Before something is hung from a hand: poses the bones as they would be had every frame posed them, and keeps
    /// posing them while the hands hold it.
    /// </summary>
    public void CatchUp()
    {
        _holding = true;
        if (!_behind || _animator == null) return;
        _behind = false;
        _animator.EvaluateHeldPose(_heldPose ??= new Pose());
        SetBones(_heldPose, _heldBones);
    }

    private void SetBones(Pose pose, uint posed)
    {
        var skeleton = HumanoidSkeleton.Default;
        for (int i = 0; i < _bones.Length; i++)
        {
            var bone = _bones[i];
            if (bone == null || (posed & (1u << i)) == 0) continue;
            var offset = skeleton.BindOffset((HumanBone)i);
            if (i == 0) offset += pose.RootOffset;
            bone.SetLocalPositionAndRotation(offset, pose.LocalRotations[i]);
        }
    }

    // Whatever hangs from a hand anchor (the ball) moves with the bones.
    private bool HandsHoldAnything()
    {
        var keys = _player?.PlayerKeyTransforms;
        if (keys == null) return true;
        foreach (var key in keys)
        {
            if (key.IsAlive() && key!.Transform.ChildCount > 0) return true;
        }
        return false;
    }

    private uint HeadlessBones()
    {
        if (!_playerLooked || (_player != null && _player.IsDestroyed))
        {
            _player = GetComponent<Player>();
            _playerLooked = true;
        }
        if (_player == null) return s_leftArm | s_rightArm;
        return _player.CarriesLeftHanded ? s_leftArm : s_rightArm;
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
        for (int i = 0; i < _bones.Length; i++) _bones[i] = FindDeep(Transform, s_boneNames[i]);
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
