using Gainline.Engine;
using Gainline.Engine.Animation;
using Gainline.Engine.Rendering;

namespace DerirIvav;

/// <summary>The appearance options asset. Only the skin-tone overlays are read by code.</summary>
public class PlayerAppearanceManager
{
    public GameObject?[] BodyPrefab = [];
    public Texture?[] SkinTones = [];
    public Mesh?[] Head = [];
}

/// <summary>The inputs of one character build: part paths in the source model, materials and the number block.</summary>
public class CharacterDefinition
{
    public string[] KitObjectNames = [];
    public string[] SkinObjectNames = [];
    public Material? KitMaterial;
    public Material? SkinMaterial;
    public MaterialPropertyBlock? PropertyBlock;
    public string? Name;
}

/// <summary>What a built character was made of, kept for the team sheet and the thumbnails.</summary>
public class CharacterParts : Component
{
    public CharacterDefinition? Definition;
    public float[] LodSettings = [];

    /// <summary>The character's own copy of the number block (the builder reuses one block for everybody).</summary>
    public MaterialPropertyBlock? PropertyBlock;
}

/// <summary>Dresses a player object: copies the source model's skeleton and merges the chosen parts per level of detail.</summary>
public static class CharacterBuilding
{
    public const string kKitMeshName = "Kit";
    public const string kSkinMeshName = "Skin";

    public static string CreateLODName(string baseName, int lodLevel) => $"{baseName}_LOD{lodLevel}";

    public static string[] CreateLODNames(string[] baseNames, int lodLevel) =>
        Array.ConvertAll(baseNames, name => CreateLODName(name, lodLevel));

    /// <summary>
    /// One kit mesh and one skin mesh per level (Kit_LOD0, Skin_LOD0, ...), skinned to a copy of the source's
    /// skeleton under the target and grouped into the target's level-of-detail group. The target's animator is
    /// replaced by a fresh one with the same controller, applying root motion.
    /// </summary>
    public static void BuildCharacter(GameObject? source, GameObject target, CharacterDefinition definition, float[] lodSettings,
        AnimatorController? animatorController)
    {
        RecordParts(target, definition, lodSettings);
        if (source.IsAlive() && lodSettings.Length > 0)
        {
            definition.SkinObjectNames = WithAvailableHeads(source!, definition.SkinObjectNames);
            var root = MergeLevels(source!, target, target.Transform, definition.KitObjectNames, definition.SkinObjectNames,
                [definition.KitMaterial], [definition.SkinMaterial], definition.PropertyBlock, lodSettings);
            if (root != null && target.GetComponent<SkeletonPoseFollower>() == null) target.AddComponent<SkeletonPoseFollower>();
        }
        ReplaceAnimator(target, animatorController);
    }

    /// <summary>
    /// Copies the skeleton the named parts use under <paramref name="skeletonParent"/>, merges the kit and the skin
    /// parts of every level under <paramref name="target"/> and groups the levels when there is more than one.
    /// Returns the copied skeleton root, or null when none was found.
    /// </summary>
    internal static Transform? MergeLevels(GameObject source, GameObject target, Transform skeletonParent, string[] kitNames,
        string[] skinNames, Material?[] kitMaterials, Material?[] skinMaterials, MaterialPropertyBlock? block, float[] lodSettings)
    {
        int levels = lodSettings.Length;
        var hierarchy = new BoneHierarchy();
        for (int k = 0; k < levels; k++)
        {
            hierarchy.AddBonesFromMeshList(source, CreateLODNames(kitNames, k));
            hierarchy.AddBonesFromMeshList(source, CreateLODNames(skinNames, k));
        }
        hierarchy.DeriveBoneHierarchy(source.Transform);
        var root = hierarchy.InstantiateBoneHierarchy(skeletonParent);

        var renderers = new SkinnedMeshRenderer?[levels, 2];
        for (int k = 0; k < levels; k++)
        {
            var kit = ModelHelpers.CombineMeshes(source, target, CreateLODNames(kitNames, k), CreateLODName(kKitMeshName, k),
                kitMaterials, hierarchy);
            var skin = ModelHelpers.CombineMeshes(source, target, CreateLODNames(skinNames, k), CreateLODName(kSkinMeshName, k),
                skinMaterials, hierarchy);
            if (block != null) kit.SetPropertyBlock(block);
            renderers[k, 0] = kit;
            renderers[k, 1] = skin;
        }
        if (levels > 1) ModelHelpers.GroupMeshesIntoLODs(target, renderers, lodSettings);
        return root;
    }

    /// <summary>
    /// Head and hair paths ("p01_fwd_b/p01_fwd_b_head_03") of a head variant the source does not have (a head
    /// index past the last letter, from an old or foreign record) fall back to variant a, so no player is headless.
    /// </summary>
    public static string[] WithAvailableHeads(GameObject source, string[] names)
    {
        string[]? result = null;
        for (int i = 0; i < names.Length; i++)
        {
            string name = names[i];
            int slash = name.IndexOf('/');
            if (slash <= 0) continue;
            string folder = name[..slash];
            if (!name.AsSpan(slash + 1).StartsWith(folder + "_") || source.Transform.Find(folder) != null) continue;
            string fallback = folder[..(folder.LastIndexOf('_') + 1)] + "a";
            if (source.Transform.Find(fallback) == null) continue;
            result ??= (string[])names.Clone();
            result[i] = fallback + "/" + fallback + name[(slash + 1 + folder.Length)..];
            Log.Warning($"CharacterBuilding: {source.Name} has no head variant \"{folder}\"; {result[i]} is used instead.");
        }
        return result ?? names;
    }

    private static void RecordParts(GameObject target, CharacterDefinition definition, float[] lodSettings)
    {
        var parts = target.GetComponent<CharacterParts>() ?? target.AddComponent<CharacterParts>();
        parts.Definition = definition;
        parts.LodSettings = lodSettings;
        parts.PropertyBlock = null;
        if (definition.PropertyBlock != null)
        {
            parts.PropertyBlock = new MaterialPropertyBlock();
            parts.PropertyBlock.CopyValuesFrom(definition.PropertyBlock);
        }
    }

    // A fresh animator binds to the new skeleton; it keeps the old one's controller and update mode.
    internal static void ReplaceAnimator(GameObject target, AnimatorController? animatorController)
    {
        var old = target.GetComponent<Animator>();
        var controller = old?.Controller;
        var updateMode = old?.UpdateMode ?? AnimatorUpdateMode.Normal;
        // A template made without an animator would leave the player unanimated; it takes the given controller.
        if (old == null) controller = animatorController;
        else EngineObject.DestroyImmediate(old);
        var animator = target.AddComponent<Animator>();
        animator.Controller = controller;
        animator.UpdateMode = updateMode;
        animator.ApplyRootMotion = true;
    }
}
