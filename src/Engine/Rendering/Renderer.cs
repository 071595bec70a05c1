using System.Numerics;

namespace Gainline.Engine.Rendering;

public enum ShadowCastingMode { Off, On }

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? SharedMesh { get; set; }
    /// <summary>Unity-style alias: the same mesh (we do not copy on access).</summary>
    public Mesh? Mesh { get => SharedMesh; set => SharedMesh = value; }
}

/// <summary>Base of everything the backend draws for an object.</summary>
public abstract class Renderer : Component
{
    Material[] _materials = [Material.Default];
    MaterialPropertyBlock? _block;

    /// <summary>Materials in sub-mesh order; extra materials draw the mesh again (e.g. a ground shadow pass).</summary>
    public Material[] SharedMaterials { get => _materials; set => _materials = value ?? []; }
    public Material? SharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set => _materials = value == null ? [] : _materials.Length <= 1 ? [value] : [value, .. _materials[1..]];
    }

    /// <summary>Unity-style instance material: the first time it is read, the shared material is replaced by a private copy.</summary>
    public Material Material
    {
        get
        {
            if (!_ownsFirst || _materials.Length == 0)
            {
                var copy = new Material(SharedMaterial ?? Material.Default);
                SharedMaterial = copy;
                _ownsFirst = true;
            }
            return _materials[0];
        }
        set { SharedMaterial = value; _ownsFirst = false; }
    }
    bool _ownsFirst;

    public ShadowCastingMode ShadowCastingMode { get; set; } = ShadowCastingMode.On;
    public bool ReceiveShadows { get; set; } = true;
    /// <summary>Extra sort offset within a render queue (higher draws later).</summary>
    public int SortingOrder { get; set; }

    public bool HasPropertyBlock => _block is { IsEmpty: false };

    /// <summary>Copies the block's values onto this renderer (null clears them).</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        if (block == null) { _block = null; return; }
        _block ??= new MaterialPropertyBlock();
        block.CopyInto(_block);
    }

    /// <summary>Copies this renderer's overrides into <paramref name="target"/>.</summary>
    public void GetPropertyBlock(MaterialPropertyBlock target)
    {
        if (_block == null) target.Clear(); else _block.CopyInto(target);
    }

    internal MaterialPropertyBlock? PropertyBlock => _block;

    /// <summary>World-space bounds, used for culling and level-of-detail choice.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>Set by a level-of-detail group that is hiding this renderer at the current distance.</summary>
    internal bool CulledByLod { get; set; }

    public bool IsVisibleToBackend => IsActiveAndEnabled && !CulledByLod;

    protected override void Awake() => OwnCopiedState();

    /// <summary>
    /// A copy made by Instantiate starts with the template's objects in its fields (only collections are copied);
    /// each renderer takes its own working state here, when the copy wakes.
    /// </summary>
    protected virtual void OwnCopiedState()
    {
        if (_block == null) return;
        var own = new MaterialPropertyBlock();
        _block.CopyInto(own);
        _block = own;
    }

    protected override void OnEnable() => RenderRegistry.Renderers.Add(this);
    protected override void OnDisable() => RenderRegistry.Renderers.Remove(this);
    protected override void OnDestroy() => RenderRegistry.Renderers.Remove(this);
}

/// <summary>Draws the <see cref="MeshFilter"/> mesh of its object.</summary>
public sealed class MeshRenderer : Renderer
{
    MeshFilter? _filter;

    public Mesh? Mesh => (_filter is { IsDestroyed: false } ? _filter : _filter = GetComponent<MeshFilter>())?.SharedMesh;

    public override Bounds Bounds => Mesh is { } m ? m.Bounds.Transformed(Transform.LocalToWorldMatrix) : new Bounds(Transform.Position, Vector3.Zero);
}
