using Gainline.Engine;
using Gainline.Engine.Rendering;
using Build = DerirIvav.PlayerAppearance.PlayerBuild;

namespace DerirIvav;

/// <summary>The look a customiser is asked to show; both customisers' requests are one of these.</summary>
public class CustomiserLook
{
    public PlayerAppearance.ModelGroup FaceType;
    public int HeadModel;
    public int HairStyle;
    public PlayerAppearance.FacialHairType FacialHair;
    public int HairColour;
    public PlayerAppearance.Accessory Accessories;
    public int ShirtNumber;
}

/// <summary>
/// What the two customisers share: the part names of a look, switching a complete player template's parts to it and
/// swapping its materials, freeing each copy the swap replaces.
/// </summary>
public static class CustomiserParts
{
    private const string kHeadSetPrefix = "p0";
    private const string kAccessoriesPrefix = "accessories_";

    private static readonly PlayerAppearance.Accessory[] s_accessories =
    [
        PlayerAppearance.Accessory.ScrumCap, PlayerAppearance.Accessory.Headband, PlayerAppearance.Accessory.WristStrapLeft,
        PlayerAppearance.Accessory.WristStrapRight, PlayerAppearance.Accessory.LegStrapLeft, PlayerAppearance.Accessory.LegStrapRight,
    ];

    public static string GetBaseModelName(CustomiserLook look, Build build)
    {
        string group = look.FaceType == PlayerAppearance.ModelGroup.WhiteOrAsian ? "p01_" : "p02_";
        string letter = look.HeadModel is >= 0 and <= 4 ? ((char)('a' + look.HeadModel)).ToString() : "";
        return group + (build == Build.Forward ? "fwd_" : "back_") + letter;
    }

    private static PlayerAppearance Appearance(CustomiserLook look) =>
        new() { FaceType = look.FaceType, HairStyle = look.HairStyle, HairColour = look.HairColour, FacialHair = look.FacialHair };

    public static string GetHeadModelName(CustomiserLook look) => Appearance(look).HeadModelName;

    public static string GetHairModelName(CustomiserLook look) => Appearance(look).HairModelName;

    public static string GetAccessoryModelName(CustomiserLook look, Build build, PlayerAppearance.Accessory accessory)
    {
        string b = build == Build.Forward ? "forward_" : "back_";
        string first = build == Build.Forward ? "p01_fwd_a" : "p01_back_a";
        return accessory switch
        {
            PlayerAppearance.Accessory.ScrumCap => "helmet_" + first,
            PlayerAppearance.Accessory.Headband => "strap_" + first + "_head",
            PlayerAppearance.Accessory.WristStrapLeft => "strap_" + b + "wrist_" + "l",
            PlayerAppearance.Accessory.WristStrapRight => "strap_" + b + "wrist_" + "r",
            PlayerAppearance.Accessory.LegStrapLeft => "strap_" + b + "leg_" + "l",
            PlayerAppearance.Accessory.LegStrapRight => "strap_" + b + "leg_" + "r",
            _ => "",
        };
    }

    public static string MakeNoLODName(string objectName)
    {
        int last = objectName.LastIndexOf('_');
        return last < 0 ? objectName : objectName[..last];
    }

    /// <summary>
    /// Shows the look's head set, head and hair and its accessories; false (logged, nothing switched) when the template
    /// holds no head set of that name, which would leave the model without a head.
    /// </summary>
    public static bool SwitchParts(GameObject model, CustomiserLook look, Build build)
    {
        string baseName = GetBaseModelName(look, build);
        string head = baseName + "_" + GetHeadModelName(look), hair = baseName + "_" + GetHairModelName(look);
        var children = model.Transform.Children;
        bool hasHeadSet = false;
        foreach (var child in children)
        {
            string name = child.GameObject.Name;
            if (name == baseName || (name.StartsWith(kHeadSetPrefix, StringComparison.Ordinal) && name.StartsWith(head, StringComparison.Ordinal)))
                hasHeadSet = true;
        }
        if (!hasHeadSet)
        {
            Log.Error($"Customiser: the template has no head set {baseName}; the look is not shown.");
            return false;
        }
        var accessories = new List<string>();
        foreach (var accessory in s_accessories)
            if ((look.Accessories & accessory) != 0) accessories.Add(GetAccessoryModelName(look, build, accessory));
        foreach (var child in children)
        {
            var go = child.GameObject;
            string name = go.Name;
            if (name.StartsWith(kHeadSetPrefix, StringComparison.Ordinal))
            {
                if (name == baseName)
                {
                    go.SetActive(true);
                    foreach (var part in child.Children)
                        part.GameObject.SetActive(IsPart(part.GameObject.Name, head, hair));
                }
                else go.SetActive(IsPart(name, head, hair));
            }
            else if (name.StartsWith(kAccessoriesPrefix, StringComparison.Ordinal))
            {
                go.SetActive(accessories.Count > 0);
                foreach (var part in child.Children) part.GameObject.SetActive(accessories.Contains(MakeNoLODName(part.GameObject.Name)));
            }
        }
        return true;
    }

    private static bool IsPart(string name, string head, string hair) =>
        name.StartsWith(head, StringComparison.Ordinal) || name.StartsWith(hair, StringComparison.Ordinal);

    /// <summary>
    /// Every shared material of the model's skinned meshes named like one of <paramref name="toReplace"/> becomes the
    /// replacement. Hidden parts are swapped too, so a head shown later has the same skin as the body.
    /// </summary>
    public static void ReplaceMaterials(GameObject model, Material? replacement, Material?[] toReplace)
    {
        if (replacement == null) return;
        foreach (var renderer in model.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true))
        {
            var materials = renderer.SharedMaterials;
            bool changed = false;
            for (int i = 0; i < materials.Length; i++)
            {
                var current = materials[i];
                if (current == null) continue;
                foreach (var marker in toReplace)
                {
                    if (marker == null || !current.Name.StartsWith(marker.Name, StringComparison.Ordinal)) continue;
                    materials[i] = replacement;
                    changed = true;
                    break;
                }
            }
            if (changed) renderer.SharedMaterials = materials;
        }
    }

    /// <summary>Keeps the newest copy; the one it replaces is destroyed, as nothing else holds it.</summary>
    public static void Replace(ref Material? held, Material? copy)
    {
        if (copy == null || ReferenceEquals(held, copy)) return;
        if (held != null && held.IsAlive()) EngineObject.Destroy(held);
        held = copy;
    }

    /// <summary>A copy of a skin material with the skin tone's overlay.</summary>
    public static Material? SkinCopy(Material? source, PlayerAppearanceManager? options, int index)
    {
        if (source == null) return null;
        var copy = new Material(source);
        if (options != null && index >= 0 && index < options.SkinTones.Length) copy.SetTexture(KitData.kOverlayTexture, options.SkinTones[index]);
        return copy;
    }
}

/// <summary>The state and look switching both customisers share; each says which skin materials it swaps and copies.</summary>
public abstract class CustomiserBase : Component
{
    public GameObject? Subject;
    public Build CurrentBuild;
    public CustomiserLook CurrentLook = new();
    public int CurrentSkin = -1;
    private Material? _skinCopy;

    protected abstract Material?[] SkinMaterialsToSwap { get; }

    public abstract Material? GetSkinToneMaterial(int index);

    protected override void OnDestroy()
    {
        if (_skinCopy.IsAlive()) Destroy(_skinCopy!);
    }

    public string GetBaseModelName(CustomiserLook headInfo) => CustomiserParts.GetBaseModelName(headInfo, CurrentBuild);
    public string GetHeadModelName(CustomiserLook headInfo) => CustomiserParts.GetHeadModelName(headInfo);
    public string GetHairModelName(CustomiserLook headInfo) => CustomiserParts.GetHairModelName(headInfo);
    public string GetAccessoryModelName(CustomiserLook headInfo, PlayerAppearance.Accessory accessory) =>
        CustomiserParts.GetAccessoryModelName(headInfo, CurrentBuild, accessory);
    public static string MakeNoLODName(string objectName) => CustomiserParts.MakeNoLODName(objectName);

    /// <summary>Shows the look (once per look object) and the skin tone; -1 keeps the skin.</summary>
    public void ApplyChanges(int skinIndex, CustomiserLook headInfo)
    {
        if (!Subject.IsAlive()) return;
        if (!ReferenceEquals(headInfo, CurrentLook))
        {
            if (!CustomiserParts.SwitchParts(Subject!, headInfo, CurrentBuild)) return;
            CurrentLook = headInfo;
            if (skinIndex == -1) return;
            SwapSkin(skinIndex);
            return;
        }
        if (skinIndex != -1 && skinIndex != CurrentSkin) SwapSkin(skinIndex);
    }

    private void SwapSkin(int skinIndex)
    {
        var skin = GetSkinToneMaterial(skinIndex);
        CustomiserParts.ReplaceMaterials(Subject!, skin, SkinMaterialsToSwap);
        CustomiserParts.Replace(ref _skinCopy, skin);
        CurrentSkin = skinIndex;
    }
}
