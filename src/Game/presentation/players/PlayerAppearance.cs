namespace DerirIvav;

/// <summary>The look of a player: build, face group, head, hair, skin tone and accessories.</summary>
public sealed class PlayerAppearance
{
    public enum PlayerBuild
    {
        Back = 0,
        Forward = 1,
    }

    public enum ModelGroup
    {
        WhiteOrAsian = 0,
        BlackOrPacific = 1,
    }

    public enum FacialHairType
    {
        None = 0,
        ShortBeard = 1,
        LongBeard = 2,
    }

    [Flags]
    public enum Accessory
    {
        None = 0,
        ScrumCap = 1,
        Headband = 2,
        WristStrapLeft = 4,
        WristStrapRight = 8,
        LegStrapLeft = 16,
        LegStrapRight = 32,
    }

    public PlayerBuild BodyType;
    public ModelGroup FaceType;
    public int HeadModel;
    public int HairStyle;
    public int HairColour;
    public int SkinToneOverlay;
    public FacialHairType FacialHair;
    public Accessory Accessories;
}
