using Gainline.Engine;
using Gainline.Engine.Animation;

namespace DerirIvav;

/// <summary>An anchor inside a player's model where the ball sits in a hand; it moves onto its bone of the built skeleton.</summary>
public class PlayerKeyTransform : Component
{
    public enum KeyTransformType
    {
        LeftHandBall = 0,
        RightHandBall = 1,
    }

    public static readonly int kKeyTransformCount = Enum.GetValues<KeyTransformType>().Length;

    public KeyTransformType TransformType;
    public string BindTransformPath = "";

    protected override void Start()
    {
        var parent = Transform.Parent;
        var bone = parent == null || string.IsNullOrEmpty(BindTransformPath) ? null : parent.Find(BindTransformPath);
        // The local placement is an offset from the bone, so it is kept as it is.
        if (bone != null) Transform.SetParent(bone, worldPositionStays: false);
        GetComponentInParent<Animator>()?.Rebind();
    }
}
