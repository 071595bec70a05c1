using Gainline.Engine;
using Gainline.Engine.Animation;
using Gainline.Engine.Rendering;

namespace DerirIvav;

/// <summary>
/// A demonstration of the character build from its own settings: the merged meshes go under this object, the
/// skeleton copy under the source model itself, with no number block.
/// </summary>
public class FullCombineTest : Component
{
    public GameObject? Source;
    public string[] KitMeshObjectNames = [];
    public string[] SkinMeshObjectNames = [];
    public Material?[] KitMaterials = [];
    public Material?[] SkinMaterials = [];
    public float[] LODLevelSettings = [];

    protected override void Awake()
    {
        if (Source.IsAlive() && LODLevelSettings.Length > 0)
        {
            CharacterBuilding.MergeLevels(Source!, GameObject, Source!.Transform, KitMeshObjectNames, SkinMeshObjectNames,
                KitMaterials, SkinMaterials, null, LODLevelSettings);
        }
        CharacterBuilding.ReplaceAnimator(GameObject, GetComponent<Animator>()?.Controller);
    }
}
