using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;

namespace DerirIvav;

public static class KitDataExtensions
{
    public const string kTextureFolder = "Kits";
    public const string kDirectory = "Kits2D";
    public const string kFilenamePrefix = "hub_kit";
    public const string kDefault2DKitName = "hub_kit_01";
    public const string kRecolourMaterial = kDirectory + "/kit_recolour";

    public const string kWhiteNumbers = "numbers_white";
    public const string kBlackNumbers = "numbers_black";

    private static Material? s_colourisedKitMaterial;

    /// <summary>
    /// A shipped shirt-number atlas by name, or null. It is clamped at its clear border, so the kit's other areas,
    /// which lie outside the atlas's texture coordinates, never show a number.
    /// </summary>
    public static Texture? LoadNumberTexture(string? name)
    {
        string? path = ShippedResourceNames.Current.GetPath(ShippedResourceNames.Folder.Kits, name);
        if (path == null) return null;
        var texture = ResourceCache<Texture>.Load(path);
        if (texture is { IsDestroyed: true })
        {
            ResourceCache<Texture>.Uncache(path);
            texture = ResourceCache<Texture>.Load(path);
        }
        if (texture != null) texture.WrapMode = TextureWrapMode.Clamp;
        return texture;
    }

    /// <summary>Black numbers on light kits, white on dark ones.</summary>
    public static string GetNumberTextureName(Color baseColour) =>
        0.299f * baseColour.R + 0.587f * baseColour.G + 0.114f * baseColour.B > 0.55f ? kBlackNumbers : kWhiteNumbers;

    /// <summary>The kit's own number overlay, else the shipped atlas that reads on its base colour.</summary>
    public static Texture? GetNumberOverlay(this KitData? kit) =>
        kit == null ? null : kit.NumberOverlay ?? LoadNumberTexture(GetNumberTextureName(kit.BaseColour));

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

    /// <summary>
    /// Shows the kit on a flat shirt image: its sprite and a recolour material in its two colours. A copy the image
    /// already holds in those colours is kept, as the hub's tiles show their kits again every second.
    /// </summary>
    public static void ShowKit2D(this Image image, KitData kit)
    {
        image.Sprite = kit.GetKit2DSprite();
        if (image.Material is { IsDestroyed: false } held && s_colourisedKitMaterial is { IsDestroyed: false } shared
            && !ReferenceEquals(held, shared) && held.Shader == shared.Shader && held.Name == shared.Name
            && held.GetColor(TeamDataExtensions.kBadgeColourA) == kit.BaseColour
            && held.GetColor(TeamDataExtensions.kBadgeColourB) == kit.SecondColour) return;
        image.Material = kit.GetKit2DMaterial();
    }

    /// <summary>A fresh copy of the shared 2D recolour material in the kit's two colours, or null without that material.</summary>
    public static Material? GetKit2DMaterial(this KitData? kit)
    {
        if (s_colourisedKitMaterial is null or { IsDestroyed: true }) s_colourisedKitMaterial = Resources.Load<Material>(kRecolourMaterial);
        if (s_colourisedKitMaterial == null || kit == null) return null;
        var copy = new Material(s_colourisedKitMaterial);
        copy.SetColor(TeamDataExtensions.kBadgeColourA, kit.BaseColour);
        copy.SetColor(TeamDataExtensions.kBadgeColourB, kit.SecondColour);
        return copy;
    }
}
