using Gainline.Engine;
using Gainline.Engine.Rendering;

namespace DerirIvav;

public partial class TeamData
{
    public const string kColourSwapBase = "_ColorSwapG";
    public const string kColourSwapSecond = "_ColorSwapR";

    public void PopulateKitMaterial(Material kitMaterial, bool useHomeKit, Shader? colorisedKitShader,
        Shader? nonColorisedKitShader, bool applyToActiveKitMaterial) =>
        PopulateKitMaterial(kitMaterial, useHomeKit ? HomeKit : AwayKit, colorisedKitShader, nonColorisedKitShader,
            applyToActiveKitMaterial);

    /// <summary>Dresses a kit material with the kit's shader, colours, texture and number overlay.</summary>
    public void PopulateKitMaterial(Material kitMaterial, KitData? kitData, Shader? colorisedKitShader,
        Shader? nonColorisedKitShader, bool applyToActiveKitMaterial)
    {
        if (kitData == null)
        {
            Log.Warning($"{FullTeamName}: no kit to dress the kit material with.");
            return;
        }
        if (kitData.TextureIsColourised)
        {
            kitMaterial.Shader = colorisedKitShader;
            kitMaterial.SetColor(kColourSwapBase, kitData.BaseColour);
            kitMaterial.SetColor(kColourSwapSecond, kitData.SecondColour);
        }
        else
        {
            kitMaterial.Shader = nonColorisedKitShader;
        }

        var previous = kitMaterial.MainTexture;
        if (previous != null)
        {
            string? previousPath = ShippedResourceNames.Current.GetPath(ShippedResourceNames.Folder.Kits, previous.Name);
            if (previousPath != null) ResourceCache<Texture>.Uncache(previousPath);
        }

        string? path = kitData.GetFullKitTexturePath();
        Texture? texture = null;
        if (path == null)
        {
            Log.Warning($"{FullTeamName}: kit texture \"{kitData.KitTextureName}\" is not one the game ships.");
        }
        else
        {
            texture = ResourceCache<Texture>.Load(path);
            if (texture == null)
            {
                ResourceCache<Texture>.Uncache(path);
                texture = ResourceCache<Texture>.Load(path);
            }
        }
        kitMaterial.MainTexture = texture;

        if (kitData.NumberOverlay != null) kitMaterial.SetTexture(KitData.kOverlayTexture, kitData.NumberOverlay);
        if (applyToActiveKitMaterial)
        {
            ActiveKit = kitData;
            ActiveKitMaterial = kitMaterial;
        }
        SceneManager.UnloadUnusedAssets();
    }
}

public static partial class TeamDataExtensions
{
    public const string kColourisedBadgeMaterial = "Badges/clubBadgeColourised";
    public const string kBadgeColourA = "_ColorA";
    public const string kBadgeColourB = "_ColorB";

    private static Material? _colourisedBadgeMaterial;
    private static bool _colourisedBadgeMaterialLoaded;

    /// <summary>The team's badge sprite and, for a tinted badge, its own copy of the tint material (both cached).</summary>
    public static void GetBadge(this TeamData teamData, out Sprite? sprite, out Material? overrideMaterial)
    {
        if (teamData.BadgeSprite == null)
        {
            string? path = ShippedResourceNames.Current.GetPath(ShippedResourceNames.Folder.Badges, teamData.BadgeName);
            teamData.BadgeSprite = path == null ? null : Resources.Load<Sprite>(path);
        }
        sprite = teamData.BadgeSprite;

        if (teamData.BadgeOverrideMaterial == null && teamData.BadgeIsColourised)
        {
            // Loaded once per run; again only if an engine reset destroyed it.
            if (!_colourisedBadgeMaterialLoaded || _colourisedBadgeMaterial is { IsDestroyed: true })
            {
                _colourisedBadgeMaterial = Resources.Load<Material>(kColourisedBadgeMaterial);
                _colourisedBadgeMaterialLoaded = true;
            }
            if (_colourisedBadgeMaterial != null)
            {
                var copy = new Material(_colourisedBadgeMaterial);
                copy.SetColor(kBadgeColourA, teamData.BadgeBaseColour);
                copy.SetColor(kBadgeColourB, teamData.BadgeSecondColour);
                teamData.BadgeOverrideMaterial = copy;
            }
        }
        overrideMaterial = teamData.BadgeOverrideMaterial;
    }
}
