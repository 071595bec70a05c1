using System.Numerics;
using Gainline.Engine.Rendering;

namespace Gainline.Engine.UI;

/// <summary>
/// Draws the particle system on its object inside the canvas, as quads in the object's own space (so the system
/// simulates in canvas units), each tinted by its particle's colour; the 3D view leaves that system out.
/// </summary>
public sealed class UIParticleRenderer : Graphic
{
    ParticleSystem? _system;
    int _drawn;

    /// <summary>The texture of each particle (a plain square when none).</summary>
    public Texture2D? Texture { get; set; }

    public ParticleSystem? ParticleSystem => _system;

    public override Texture2D? MainTexture => Texture ?? Material?.MainTexture as Texture2D;

    protected override void Awake()
    {
        base.Awake();
        RaycastTarget = false;
        _system = GetComponent<ParticleSystem>();
        if (_system != null) _system.RenderInWorld = false;
    }

    // The particles move every frame; so does the mesh while any are alive, and once more when the last one goes.
    protected override void LateUpdate()
    {
        int count = _system?.ParticleCount ?? 0;
        if (count > 0 || _drawn > 0) SetVerticesDirty();
    }

    protected override void OnPopulateMesh(List<UIVertex> triangles, Rect rect)
    {
        _drawn = 0;
        if (_system == null) return;
        bool world = _system.SimulationSpace == ParticleSimulationSpace.World;
        Matrix4x4.Invert(Transform.LocalToWorldMatrix, out var toLocal);
        for (int i = 0; i < _system.ParticleCount; i++)
        {
            _system.GetParticle(i, out var position, out float size, out var color);
            var p = world ? Vector3.Transform(position, toLocal) : position;
            float h = size * 0.5f;
            var a = new UIVertex(new Vector2(p.X - h, p.Y - h), new Vector2(0, 0)) { Tint = color };
            var b = new UIVertex(new Vector2(p.X - h, p.Y + h), new Vector2(0, 1)) { Tint = color };
            var c = new UIVertex(new Vector2(p.X + h, p.Y + h), new Vector2(1, 1)) { Tint = color };
            var d = new UIVertex(new Vector2(p.X + h, p.Y - h), new Vector2(1, 0)) { Tint = color };
            triangles.Add(a); triangles.Add(b); triangles.Add(c);
            triangles.Add(a); triangles.Add(c); triangles.Add(d);
            _drawn++;
        }
    }
}
