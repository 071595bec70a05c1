using Gainline.Engine;

namespace DerirIvav;

/// <summary>An anchor inside a player's model where the ball sits in a hand. Binding to the bone arrives with the models.</summary>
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
}
