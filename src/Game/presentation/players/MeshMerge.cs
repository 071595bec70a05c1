using Gainline.Engine;

namespace DerirIvav;

/// <summary>Marks an object whose meshes are merged when the model is prepared; nothing happens at run time.</summary>
public class MeshMerge : Component
{
    public bool GenerateLightmapUVs;
    public bool DeleteAllChildren;
}
