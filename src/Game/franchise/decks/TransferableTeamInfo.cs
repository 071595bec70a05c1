using Gainline.Engine.Rendering;
using Gainline.Engine.Serialization;

namespace DerirIvav;

/// <summary>
/// A club's names, both kits and stadium as an exchanged squad carries them: colours packed into 32 bits, the number
/// texture as white or black. The field lists are the exchange's wire format.
/// </summary>
[SavedRecord(SavedRecordLibrary.Game, "TransferableTeamInfo")]
public class TransferableTeamInfo
{
    [SavedRecord(SavedRecordLibrary.Game, "TransferableTeamInfo+NumberTextureType")]
    public enum NumberTextureType
    {
        White = 0,
        Black = 1,
    }

    [SavedRecord(SavedRecordLibrary.Game, "TransferableTeamInfo+KitInfo")]
    public class KitInfo
    {
        public string? TextureName;
        public int Colour1;
        public int Colour2;
        public KitClash.ColorGroup ClashGroup;
        public NumberTextureType NumberType;

        /// <summary>The franchise manager's number texture of the kit's type; none without a manager.</summary>
        public Texture? GetNumberTexture()
        {
            if (FranchiseTeamManager.Instance is not { } manager) return null;
            return NumberType == NumberTextureType.Black ? manager.NumberTextureBlack : manager.NumberTextureWhite;
        }
    }

    public const int kOpaqueWhite = -1;

    public string? TeamName = "ALL-STARS";
    public string? Abbreviation = "ALL";
    public KitInfo? HomeKit = new();
    public KitInfo? AwayKit = new();
    public string? StadiumSceneName;
    public string? BackgroundSceneName;

    /// <summary>Names, kits by the identity's indexes, and the stadium of the user's arena item.</summary>
    public void PopulateFromFranchise(Franchise franchise)
    {
        var info = franchise.TeamInfo;
        TeamName = info.TeamName;
        Abbreviation = info.Abbreviation;
        HomeKit = new KitInfo
        {
            TextureName = info.GetKitTextureName(true),
            Colour1 = ColorToInt(info.GetPrimaryColour(true)),
            Colour2 = ColorToInt(info.GetSecondaryColour(true)),
            ClashGroup = info.GetClashGroup(true),
            NumberType = GetNumberTextureType(info.GetNumberTexture(true)),
        };
        string? awayTexture = info.GetKitTextureName(false);
        // An away kit whose style is not in the table is the home style in white, trimmed with the home colour.
        bool plain = string.IsNullOrEmpty(awayTexture);
        AwayKit = new KitInfo
        {
            TextureName = plain ? HomeKit.TextureName : awayTexture,
            Colour1 = plain ? kOpaqueWhite : ColorToInt(info.GetPrimaryColour(false)),
            Colour2 = plain ? HomeKit.Colour1 : ColorToInt(info.GetSecondaryColour(false)),
            ClashGroup = info.GetClashGroup(false),
            NumberType = GetNumberTextureType(info.GetNumberTexture(false)),
        };
        var manager = FranchiseTeamManager.Instance;
        StadiumSceneName = manager?.GetRemappedSceneName();
        BackgroundSceneName = manager?.GetBackgroundSceneName();
    }

    public void PopulateFromTeamData(RugbyTeamData teamData)
    {
        TeamName = teamData.GetName();
        Abbreviation = teamData.ShortTeamName;
        HomeKit = KitOf(teamData.HomeKit);
        AwayKit = KitOf(teamData.AwayKit);
        StadiumSceneName = teamData.StadiumSceneName;
        BackgroundSceneName = teamData.BackgroundSceneName;
    }

    private static KitInfo KitOf(KitData? kit) => kit == null ? new KitInfo() : new KitInfo
    {
        TextureName = kit.KitTextureName,
        Colour1 = ColorToInt(kit.BaseColour),
        Colour2 = ColorToInt(kit.SecondColour),
        ClashGroup = kit.ClashGroup,
        NumberType = GetNumberTextureType(kit.NumberOverlay),
    };

    /// <summary>Red in the highest byte, then green, blue and alpha; each channel clamped to 0..1, times 255, truncated.</summary>
    public static int ColorToInt(Color colour)
    {
        static uint Channel(float value) => (uint)(Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f) * 255f);
        return unchecked((int)((Channel(colour.R) << 24) | (Channel(colour.G) << 16) | (Channel(colour.B) << 8) | Channel(colour.A)));
    }

    public static Color IntToColor(int value)
    {
        uint bits = unchecked((uint)value);
        return new Color((bits >> 24) / 255f, ((bits >> 16) & 0xFF) / 255f, ((bits >> 8) & 0xFF) / 255f, (bits & 0xFF) / 255f);
    }

    public static NumberTextureType GetNumberTextureType(Texture? texture) =>
        texture != null && FranchiseTeamManager.Instance is { } manager && ReferenceEquals(texture, manager.NumberTextureBlack)
            ? NumberTextureType.Black
            : NumberTextureType.White;

    public static Texture? GetNumberTexture(KitInfo? kit) => kit?.GetNumberTexture();
}
