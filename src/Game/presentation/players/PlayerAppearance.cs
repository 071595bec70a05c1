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

    /// <summary>Face group, build and head letter: p01_fwd_b for a forward of the first group with head 1.</summary>
    public string BaseModelName => GetBaseModelName(HeadModel);

    public string GetBaseModelName(int headModel)
    {
        string group = FaceType switch
        {
            ModelGroup.WhiteOrAsian => "p01_",
            ModelGroup.BlackOrPacific => "p02_",
            _ => "",
        };
        string build = BodyType == PlayerBuild.Forward ? "fwd_" : "back_";
        return group + build + (char)('a' + headModel);
    }

    /// <summary>Hair colours of a face group: four for the first, two for the second.</summary>
    public static int GetHairColours(ModelGroup faceType) => faceType switch
    {
        ModelGroup.WhiteOrAsian => 4,
        ModelGroup.BlackOrPacific => 2,
        _ => 0,
    };

    /// <summary>The head part: clean-shaven, then short beards and long beards in each hair colour.</summary>
    public string HeadModelName
    {
        get
        {
            int number = FacialHair switch
            {
                FacialHairType.None => 1,
                FacialHairType.ShortBeard => HairColour + 2,
                FacialHairType.LongBeard => HairColour + 2 + GetHairColours(FaceType),
                _ => 0,
            };
            return $"head_{number:00}";
        }
    }

    /// <summary>The hair part: hair_00 is none; styles follow one another, each in every hair colour.</summary>
    public string HairModelName =>
        $"hair_{(HairStyle == 0 ? 0 : 1 + (HairStyle - 1) * GetHairColours(FaceType) + HairColour):00}";

    /// <summary>The source-model path of a head or hair part: p01_fwd_b/p01_fwd_b_head_03.</summary>
    public static string GetPartPath(string baseModelName, string partName) => $"{baseModelName}/{baseModelName}_{partName}";
}
