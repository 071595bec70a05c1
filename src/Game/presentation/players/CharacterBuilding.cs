using Gainline.Engine;
using Gainline.Engine.Animation;
using Gainline.Engine.Rendering;

namespace DerirIvav;

/// <summary>The appearance options asset: the skin-tone overlay textures.</summary>
public class PlayerAppearanceManager
{
    public Texture?[] SkinTones = [];
}

/// <summary>The inputs of one character build: mesh names of the source model, materials and the number block.</summary>
public class CharacterDefinition
{
    public string[] KitObjectNames = [];
    public string[] SkinObjectNames = [];
    public Material? KitMaterial;
    public Material? SkinMaterial;
    public MaterialPropertyBlock? PropertyBlock;
}

/// <summary>
/// What a built character was made of. Until the part meshes exist the players are drawn from the humanoid
/// skeleton, so the selected names and materials are kept here where the model merge will read them.
/// </summary>
public class CharacterParts : Component
{
    public CharacterDefinition? Definition;
    public float[] LodSettings = [];

    /// <summary>The character's own copy of the number block (the builder reuses one block for everybody).</summary>
    public MaterialPropertyBlock? PropertyBlock;
}

public static class CharacterBuilding
{
    /// <summary>Gives the target its parts and the animator controller.</summary>
    public static void BuildCharacter(GameObject? source, GameObject target, CharacterDefinition definition, float[] lodSettings,
        AnimatorController? animatorController)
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
        var animator = target.GetComponentInChildren<Animator>(includeInactive: true);
        if (animator != null && animatorController != null) animator.Controller = animatorController;
    }
}

/// <summary>Ground shadows of the players; one builder serves a whole match.</summary>
public class CharacterShadow
{
    public enum Performance
    {
        Low = 0,
        Medium = 1,
        High = 2,
    }

    /// <summary>A copy of the day (blob) or night shadow template under the character, plus any extra objects.</summary>
    public void AddCharacterShadow(GameObject character, Performance performance, bool isDay, GameObject? blobShadow,
        GameObject? nightShadow, GameObject[]? additionalObjects)
    {
        var template = isDay || nightShadow == null ? blobShadow : nightShadow;
        if (template != null) AddCopy(template, character);
        foreach (var extra in additionalObjects ?? [])
        {
            if (extra != null) AddCopy(extra, character);
        }
    }

    private static void AddCopy(GameObject template, GameObject character)
    {
        var copy = EngineObject.Instantiate(template, character.Transform);
        copy.SetActive(true);
    }
}
