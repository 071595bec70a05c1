using Gainline.Engine;
using Gainline.Engine.Rendering;

namespace DerirIvav;

/// <summary>The shipped player art handed to the match generators: source models, skin and kit materials, skin tones.</summary>
public static class PlayerModelAssets
{
    public const string kSkinMaterialFormat = "Players/skin_p{0:00}";
    public const string kSkinToneFormat = "Players/skin_tone_{0:00}";
    public const string kKitBaseMaterial = "Kits/kit_base";
    public const int kSkinToneCount = 4;

    /// <summary>The options asset: the skin-tone overlays in index order (a missing one stays empty).</summary>
    public static PlayerAppearanceManager LoadAppearanceOptions()
    {
        var tones = new Texture?[kSkinToneCount];
        for (int i = 0; i < tones.Length; i++) tones[i] = Resources.Load<Texture>(string.Format(kSkinToneFormat, i));
        return new PlayerAppearanceManager { SkinTones = tones };
    }

    // The ball sits in the palm, a little below the wrist and forward of it.
    private static readonly System.Numerics.Vector3 s_palm = new(0f, -0.1f, 0.05f);

    private static PlayerKeyTransform AddKeyTransform(Player template, PlayerKeyTransform.KeyTransformType type, string side)
    {
        var anchor = new GameObject(type.ToString(), template.Transform);
        anchor.Transform.LocalPosition = s_palm;
        var key = anchor.AddComponent<PlayerKeyTransform>();
        key.TransformType = type;
        key.BindTransformPath = $"Pelvis/Spine/Chest/{side}Shoulder/{side}UpperArm/{side}LowerArm/{side}Hand";
        return key;
    }

    /// <summary>
    /// Points the generators at the shipped models and materials. Templates get a level-of-detail group, so the
    /// built levels are grouped rather than all drawn, and their two ball-holding anchors on the hands.
    /// </summary>
    public static void Configure(PlayerGenerator players, TeamGenerator? teams)
    {
        PlayerSourceModel.RegisterLoader();
        players.PlayerForwardModelName = PlayerSourceModel.kForwardModelName;
        players.PlayerBackModelName = PlayerSourceModel.kBackModelName;
        var skins = new Material?[2];
        for (int group = 0; group < skins.Length; group++)
            skins[group] = Resources.Load<Material>(string.Format(kSkinMaterialFormat, group + 1)) ?? players.BaseSkinMaterials.ElementAtOrDefault(group);
        players.BaseSkinMaterials = skins;
        players.AppearanceOptions = LoadAppearanceOptions();
        var templateParent = players.PlayerForwardPrefab.IsAlive() ? players.PlayerForwardPrefab!.Transform.Parent : null;
        if (players.BlobShadowPrefab == null) players.BlobShadowPrefab = ShadowTemplates.Blob(templateParent);
        if (players.NightShadowPrefab == null) players.NightShadowPrefab = ShadowTemplates.Night(templateParent);
        foreach (var template in new[] { players.PlayerForwardPrefab, players.PlayerBackPrefab })
        {
            if (!template.IsAlive()) continue;
            if (template!.GetComponent<LodGroup>() == null) template.GameObject.AddComponent<LodGroup>();
            if (template.PlayerKeyTransforms == null || template.PlayerKeyTransforms.Length == 0)
            {
                template.PlayerKeyTransforms =
                [
                    AddKeyTransform(template, PlayerKeyTransform.KeyTransformType.LeftHandBall, "Left"),
                    AddKeyTransform(template, PlayerKeyTransform.KeyTransformType.RightHandBall, "Right"),
                ];
            }
        }
        if (teams == null) return;
        if (Resources.Load<Material>(kKitBaseMaterial) is { } kitBase)
        {
            teams.KitBase = kitBase;
            teams.ColorisedKitShader = kitBase.Shader;
        }
        teams.NonColorisedKitShader = Shader.Lit;
    }
}
