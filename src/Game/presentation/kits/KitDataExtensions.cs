using Gainline.Engine;
using Gainline.Engine.Rendering;

namespace DerirIvav;

public static class KitDataExtensions
{
    public const string kTextureFolder = "Kits";
    public const string kDirectory = "Kits2D";
    public const string kFilenamePrefix = "hub_kit";
    public const string kDefault2DKitName = "hub_kit_01";
    public const string kRecolourMaterial = kDirectory + "/kit_recolour";

    private static Material? _colourisedKitMaterial;

    /// <summary>The kit's 3D texture resource ("Kits/..."), or null when its texture name is not one the game ships.</summary>
    public static string? GetFullKitTexturePath(this KitData? kit) =>
        ShippedResourceNames.Current.GetPath(ShippedResourceNames.Folder.Kits, kit?.KitTextureName);

    /// <summary>
    /// The flat shirt image named after the texture name's last "_" part (Kits2D/hub_kit_07 for a name ending in
    /// _07), else the default shirt. Only a shipped texture name is taken apart, so the name stays a plain one.
    /// </summary>
    public static Sprite? GetKit2DSprite(this KitData? kit)
    {
        string? name = kit?.KitTextureName;
        Sprite? sprite = null;
        if (name != null && kit.GetFullKitTexturePath() != null)
        {
            int underscore = name.LastIndexOf('_');
            if (underscore >= 0) sprite = Resources.Load<Sprite>($"{kDirectory}/{kFilenamePrefix}{name[underscore..]}");
        }
        return sprite ?? Resources.Load<Sprite>($"{kDirectory}/{kDefault2DKitName}");
    }

    /// <summary>A fresh copy of the shared 2D recolour material in the kit's two colours, or null without that material.</summary>
    public static Material? GetKit2DMaterial(this KitData? kit)
    {
        if (_colourisedKitMaterial is null or { IsDestroyed: true }) _colourisedKitMaterial = Resources.Load<Material>(kRecolourMaterial);
        if (_colourisedKitMaterial == null || kit == null) return null;
        var copy = new Material(_colourisedKitMaterial);
        copy.SetColor(TeamDataExtensions.kBadgeColourA, kit.BaseColour);
        copy.SetColor(TeamDataExtensions.kBadgeColourB, kit.SecondColour);
        return copy;
    }
}
