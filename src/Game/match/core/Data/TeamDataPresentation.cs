/*
 * Dresses teams for display: PopulateKitMaterial fills a kit material for the pitch, and the
 * extension methods put a badge or a shirt on a UI image. Loaded badge sprites and tinted
 * materials are cached on the TeamData itself, while the untinted badge material is shared by all
 * teams through a static field. PopulateMatchImage shows a club's ActiveKit, which
 * PopulateKitMaterial sets when asked to, so the kit has to be chosen before the image is filled.
 */
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;

namespace DerirIvav;

public partial class TeamData
{
    public const string kColourSwapBase = "_ColorSwapG";
    public const string kColourSwapSecond = "_ColorSwapR";

    /// <summary>
    /// Picks the kit and passes it on. AwayKit falls back to HomeKit when the team lists fewer than
    /// two kits, so both choices then dress the same shirt.
    /// </summary>
    public void PopulateKitMaterial(Material kitMaterial, bool useHomeKit, Shader? colorisedKitShader,
        Shader? nonColorisedKitShader, bool applyToActiveKitMaterial) =>
        PopulateKitMaterial(kitMaterial, useHomeKit ? HomeKit : AwayKit, colorisedKitShader, nonColorisedKitShader,
            applyToActiveKitMaterial);

    /// <summary>Dresses a kit material with the kit's shader, colours, texture and number overlay.</summary>
    public void PopulateKitMaterial(Material kitMaterial, KitData? kitData, Shader? colorisedKitShader,
        Shader? nonColorisedKitShader, bool applyToActiveKitMaterial)
    {
        // Leaves the material and the team's ActiveKit as they were.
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

        // Drops the outgoing kit texture from the cache before the new one is loaded. The
        // texture's own name is looked up among the shipped kits, so a texture that is not one of
        // them gives no path and is left alone.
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
                // A null result is dropped from the cache and asked for once more; a second null
                // is accepted.
                ResourceCache<Texture>.Uncache(path);
                texture = ResourceCache<Texture>.Load(path);
            }
        }
        // Assigned even when null, so a kit whose texture cannot be found does not go on showing
        // the previous kit's.
        kitMaterial.MainTexture = texture;

        if (kitData.GetNumberOverlay() is { } numbers) kitMaterial.SetTexture(KitData.kOverlayTexture, numbers);
        // With false the caller gets a dressed material while ActiveKit, which PopulateMatchImage
        // reads, stays unchanged.
        if (applyToActiveKitMaterial)
        {
            ActiveKit = kitData;
            ActiveKitMaterial = kitMaterial;
        }
        // Comes last, once the material has been given its new texture and no longer holds on to
        // the old one.
        SceneManager.UnloadUnusedAssets();
    }
}

public static partial class TeamDataExtensions
{
    public const string kColourisedBadgeMaterial = "Badges/clubBadgeColourised";
    public const string kBadgeColourA = "_ColorA";
    public const string kBadgeColourB = "_ColorB";

    private static Material? s_colourisedBadgeMaterial;

    /// <summary>The team's badge sprite and, for a tinted badge, its own copy of the tint material (both cached).</summary>
    public static void GetBadge(this TeamData teamData, out Sprite? sprite, out Material? overrideMaterial)
    {
        // Only a found sprite is kept: while it is null, each call looks the name up again.
        if (teamData.BadgeSprite == null)
        {
            string? path = ShippedResourceNames.Current.GetPath(ShippedResourceNames.Folder.Badges, teamData.BadgeName);
            teamData.BadgeSprite = path == null ? null : Resources.Load<Sprite>(path);
        }
        sprite = teamData.BadgeSprite;

        if (teamData.BadgeOverrideMaterial == null && teamData.BadgeIsColourised)
        {
            // Kept once loaded; asked for again while missing or after an engine reset destroyed it, so a
            // miss under one set of assets does not stick for the rest of the run.
            if (s_colourisedBadgeMaterial is null or { IsDestroyed: true })
                s_colourisedBadgeMaterial = Resources.Load<Material>(kColourisedBadgeMaterial);
            if (s_colourisedBadgeMaterial != null)
            {
                // The loaded material is shared by all teams, so tinting it directly would
                // recolour every badge that uses it. The colours are read once, here; changing
                // them later has no effect until BadgeOverrideMaterial is cleared. TeamData.Copy
                // hands the same cached material to its copy.
                var copy = new Material(s_colourisedBadgeMaterial);
                copy.SetColor(kBadgeColourA, teamData.BadgeBaseColour);
                copy.SetColor(kBadgeColourB, teamData.BadgeSecondColour);
                teamData.BadgeOverrideMaterial = copy;
            }
        }
        overrideMaterial = teamData.BadgeOverrideMaterial;
    }

    public const string kFallbackBadge = "Badges/badge_01_circle";

    /// <summary>Shows the team's badge (with its tint) on a UI image; a missing badge shows the plain circle.</summary>
    public static void PopulateBadgeImage(this TeamData teamData, Image image)
    {
        teamData.GetBadge(out var sprite, out var material);
        // The material is set whichever sprite is used, so a colourised team's fallback circle is
        // tinted too. Setting it when null clears the tint an image may still have from another
        // team.
        image.Sprite = sprite ?? Resources.Load<Sprite>(kFallbackBadge);
        image.Material = material;
    }

    /// <summary>Nations show their badge; clubs show the shirt they wear in this match.</summary>
    public static void PopulateMatchImage(this TeamData teamData, Image image)
    {
        if (teamData.TeamType is RugbyConstants.kTeamTypeInternational or RugbyConstants.kTeamTypeSixNations)
        {
            teamData.PopulateBadgeImage(image);
            return;
        }
        // Relies on ActiveKit, not on a home or away choice, so the image follows the kit last
        // applied to the team.
        image.Sprite = teamData.ActiveKit.GetKit2DSprite() ?? Resources.Load<Sprite>(kFallbackBadge);
        image.Material = teamData.ActiveKit.GetKit2DMaterial();
    }

    public static Sprite? GetKit2DSprite(this TeamData teamData, bool homeKit) =>
        (homeKit ? teamData.HomeKit : teamData.AwayKit).GetKit2DSprite();

    public static Material? GetKit2DMaterial(this TeamData teamData, bool homeKit) =>
        (homeKit ? teamData.HomeKit : teamData.AwayKit).GetKit2DMaterial();
}
