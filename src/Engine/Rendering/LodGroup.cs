using System.Numerics;

namespace Gainline.Engine.Rendering;

/// <summary>One level: shown while the object's screen height is at least <see cref="ScreenRelativeTransitionHeight"/>.</summary>
public sealed record Lod(float ScreenRelativeTransitionHeight, Renderer[] Renderers);

/// <summary>Switches between levels of detail by the object's height on screen; below the last level nothing is drawn.</summary>
public sealed class LodGroup : Component
{
    Lod[] _lods = [];

    public Vector3 LocalReferencePoint { get; set; }
    /// <summary>World-space size (the larger extent) used for the screen-height test.</summary>
    public float Size { get; set; } = 1f;
    /// <summary>Level currently drawn; -1 when culled.</summary>
    public int CurrentLevel { get; private set; }
    /// <summary>-1 chooses by distance; otherwise that level is always shown.</summary>
    public int ForcedLevel { get; set; } = -1;

    public int LodCount => _lods.Length;
    public Lod[] GetLods() => (Lod[])_lods.Clone();

    public void SetLods(Lod[] lods)
    {
        _lods = lods.OrderByDescending(l => l.ScreenRelativeTransitionHeight).ToArray();
        RecalculateBounds();
    }

    /// <summary>Fits the reference point and size to the bounds of every renderer in the levels.</summary>
    public void RecalculateBounds()
    {
        bool any = false;
        var b = new Bounds();
        foreach (var lod in _lods)
            foreach (var r in lod.Renderers)
            {
                if (!r.IsAlive()) continue;
                if (!any) { b = r.Bounds; any = true; } else b.Encapsulate(r.Bounds);
            }
        if (!any) return;
        LocalReferencePoint = Transform.InverseTransformPoint(b.Center);
        Size = MathF.Max(MathF.Max(b.Size.X, b.Size.Y), b.Size.Z);
    }

    /// <summary>The level for a relative screen height (0..1); -1 when smaller than every level's threshold.</summary>
    public static int SelectLevel(ReadOnlySpan<float> thresholds, float relativeHeight, float lodBias = 1f, int maximumLodLevel = 0)
    {
        float h = relativeHeight * MathF.Max(lodBias, 1e-3f);
        for (int i = Math.Max(0, maximumLodLevel); i < thresholds.Length; i++)
            if (h >= thresholds[i]) return i;
        return -1;
    }

    /// <summary>Chooses the level for this camera and hides the renderers of the others.</summary>
    public void UpdateForCamera(Camera camera)
    {
        if (_lods.Length == 0) { CurrentLevel = -1; return; }
        int level;
        if (ForcedLevel >= 0) level = Math.Min(ForcedLevel, _lods.Length - 1);
        else
        {
            Span<float> thresholds = stackalloc float[_lods.Length];
            for (int i = 0; i < _lods.Length; i++) thresholds[i] = _lods[i].ScreenRelativeTransitionHeight;
            var center = Transform.TransformPoint(LocalReferencePoint);
            float worldSize = Size * MaxAbs(Transform.LossyScale);
            float relative = camera.ScreenRelativeHeight(center, worldSize * 0.5f);
            level = SelectLevel(thresholds, relative, QualitySettings.LodBias, QualitySettings.MaximumLodLevel);
        }
        CurrentLevel = level;
        for (int i = 0; i < _lods.Length; i++)
            foreach (var r in _lods[i].Renderers)
                if (r.IsAlive()) r.CulledByLod = i != level;
        // A renderer listed in the shown level must stay visible even if it also appears in a hidden one.
        if (level >= 0)
            foreach (var r in _lods[level].Renderers)
                if (r.IsAlive()) r.CulledByLod = false;
    }

    static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    protected override void OnEnable() => RenderRegistry.LodGroups.Add(this);
    protected override void OnDisable()
    {
        RenderRegistry.LodGroups.Remove(this);
        foreach (var lod in _lods) foreach (var r in lod.Renderers) if (r.IsAlive()) r.CulledByLod = false;
    }
    protected override void OnDestroy() => RenderRegistry.LodGroups.Remove(this);
}
