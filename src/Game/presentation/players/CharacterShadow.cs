using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.Rendering;

namespace DerirIvav;

/// <summary>
/// Cheap ground shadows of the players (they cast no engine shadows): the player's own meshes drawn again flattened
/// along the sun, a blob quad, or at night four quads radiating from the feet under the floodlights. One builder serves
/// a whole match, so every shadow of one kind shares one mesh.
/// </summary>
public class CharacterShadow
{
    public enum DevicePerformance
    {
        PerformanceHigh = 0,
        PerformanceMedium = 1,
        PerformanceLow = 2,
    }

    public const string kShadowShader = "Quorin/PlayerRendering/Ground Shadow MeshProjection";
    public const string kMainLightName = "Directional Light";
    public const float kLightAngle = 60f;
    public const float kShadowAngle = 30f;
    public const int kNumberOfShadows = 4;
    public const float kPlayerWidth = 0.4f;
    public const float kPlayerHeight = 2.0f;

    private static readonly Vector3[] s_vertices =
    [
        new(-kPlayerWidth, kPlayerHeight, 0f), new(kPlayerWidth, kPlayerHeight, 0f), new(-kPlayerWidth, 0f, 0f), new(kPlayerWidth, 0f, 0f),
    ];
    private static readonly Vector2[] s_textureCoordinates = [new(0f, 1f), new(1f, 1f), new(0f, 0f), new(1f, 0f)];
    private static readonly int[] s_indices = [0, 3, 2, 3, 0, 1];
    // The quads turn about the feet by these angles, away from the four floodlight pylons.
    private static readonly float[] s_nightAngles = [kLightAngle, 180f - kLightAngle, 180f + kLightAngle, 360f - kLightAngle];

    private readonly Material? _shadowMaterial;
    private readonly GameObject? _mainDirectionalLight;
    private Mesh? _blobShadowMesh;
    private Mesh? _nightShadowMesh;

    public CharacterShadow()
    {
        _mainDirectionalLight = GameObject.Find(kMainLightName);
        var shader = Shader.Find(kShadowShader);
        if (shader == null)
        {
            Log.Error("Can't find shadow shader");
            return;
        }
        // The shader's own queue: after the opaque pass, so the shadow lies over the grass.
        _shadowMaterial = new Material(shader, "GroundShadow");
        if (_shadowMaterial == null) Log.Error("Failed to create shadow material");
    }

    public Material? ShadowMaterial => _shadowMaterial;
    public Mesh? BlobShadowMesh => _blobShadowMesh;
    public Mesh? NightShadowMesh => _nightShadowMesh;

    public void AddCharacterShadow(GameObject character, DevicePerformance performance, bool isDay, GameObject? blobShadow,
        GameObject? nightShadow, IReadOnlyList<string>? additionalObjects)
    {
        if (performance == DevicePerformance.PerformanceLow) return;
        if (!isDay)
        {
            if (nightShadow != null) SetShadowsForNight(character.Transform, nightShadow);
            else SetShadowsForMediumPerformance(character.Transform, blobShadow);
            return;
        }
        if (performance == DevicePerformance.PerformanceHigh) SetShadowsForHighPerformance(character.Transform, additionalObjects);
        else SetShadowsForMediumPerformance(character.Transform, blobShadow);
    }

    // The extra object names are the caller's; the projection draws every mesh of the character anyway.
    public void SetShadowsForHighPerformance(Transform characterTransform, IReadOnlyList<string>? additionalObjects)
    {
        var light = _mainDirectionalLight.IsAlive() ? _mainDirectionalLight!.GetComponent<Light>() : null;
        var direction = light != null ? light.Transform.Forward : new Vector3(0f, 1f, 0f);
        if (_shadowMaterial == null)
        {
            Log.Error("No shadow material");
            return;
        }
        float distance = calculateLightDistance(kPlayerHeight, direction);
        foreach (var renderer in characterTransform.GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            if (!ActiveBelow(renderer.Transform, characterTransform)) continue;
            var materials = renderer.SharedMaterials;
            if (materials.Length == 0)
            {
                Log.Error("skinRenderer has no materials?");
                return;
            }
            if (renderer is SkinnedMeshRenderer skinned)
            {
                // The flattened copy reaches past the body's own bounds; it must not be culled with them.
                var bounds = skinned.LocalBounds;
                bounds.Extents = new Vector3(bounds.Extents.X, MathF.Max(bounds.Extents.Y, distance), MathF.Max(bounds.Extents.Z, distance));
                skinned.LocalBounds = bounds;
            }
            renderer.SharedMaterials = [.. materials, _shadowMaterial];
        }
    }

    public void SetShadowsForMediumPerformance(Transform characterTransform, GameObject? blobShadow)
    {
        var instance = AddTemplate(characterTransform, blobShadow);
        if (instance == null) return;
        if (_blobShadowMesh == null)
        {
            _blobShadowMesh = MeshPool.CreatePooledMesh();
            _blobShadowMesh.Name = "BlobShadow";
            _blobShadowMesh.Clear();
            _blobShadowMesh.Vertices = (Vector3[])s_vertices.Clone();
            _blobShadowMesh.Uv = (Vector2[])s_textureCoordinates.Clone();
            _blobShadowMesh.Triangles = (int[])s_indices.Clone();
            _blobShadowMesh.RecalculateBounds();
            _blobShadowMesh.UploadMeshData(true);
        }
        Show(instance, _blobShadowMesh);
    }

    public void SetShadowsForNight(Transform characterTransform, GameObject? nightShadow)
    {
        var instance = AddTemplate(characterTransform, nightShadow);
        if (instance == null) return;
        _nightShadowMesh ??= CreateNightMesh();
        Show(instance, _nightShadowMesh);
    }

    /// <summary>How far along the ground the shadow of a figure of height <paramref name="playerHeight"/> reaches.</summary>
    public static float calculateLightDistance(float playerHeight, Vector3 lightDirection)
    {
        // A light along the ground casts no finite shadow; the bounds stay as they are.
        if (lightDirection.Y == 0f) return 0f;
        float t = -playerHeight / lightDirection.Y;
        return MathF.Max(MathF.Abs(lightDirection.X * t), MathF.Abs(lightDirection.Z * t));
    }

    public static T[] CopyFourTimes<T>(T[] array)
    {
        var result = new T[array.Length * kNumberOfShadows];
        for (int k = 0; k < kNumberOfShadows; k++) Array.Copy(array, 0, result, k * array.Length, array.Length);
        return result;
    }

    private static Mesh CreateNightMesh()
    {
        var mesh = MeshPool.CreatePooledMesh();
        mesh.Name = "NightShadow";
        var vertices = new Vector3[s_vertices.Length * kNumberOfShadows];
        var indices = new int[s_indices.Length * kNumberOfShadows];
        for (int k = 0; k < kNumberOfShadows; k++)
        {
            float a = s_nightAngles[k] * MathF.PI / 180f;
            float cos = MathF.Cos(a), sin = MathF.Sin(a);
            for (int v = 0; v < s_vertices.Length; v++)
            {
                var p = s_vertices[v];
                // Laid flat (its length along the ground) and turned about the vertical by a.
                vertices[k * s_vertices.Length + v] = new Vector3(cos * p.X + sin * p.Y, p.Z, cos * p.Y - sin * p.X);
            }
            for (int i = 0; i < s_indices.Length; i++) indices[k * s_indices.Length + i] = s_indices[i] + s_vertices.Length * k;
        }
        mesh.Vertices = vertices;
        mesh.Uv = CopyFourTimes(s_textureCoordinates);
        mesh.Triangles = indices;
        mesh.RecalculateBounds();
        mesh.UploadMeshData(true);
        return mesh;
    }

    // The generator builds players inactive; their own switched-off parts (other levels stay on) are what is skipped.
    private static bool ActiveBelow(Transform transform, Transform root)
    {
        for (var t = transform; t != null && t != root; t = t.Parent)
        {
            if (!t.GameObject.ActiveSelf) return false;
        }
        return true;
    }

    private static GameObject? AddTemplate(Transform characterTransform, GameObject? template)
    {
        if (template == null)
        {
            Log.Error("Can't find blob shadow");
            return null;
        }
        var instance = EngineObject.Instantiate(template);
        instance.Transform.SetParent(characterTransform, worldPositionStays: true);
        return instance;
    }

    private static void Show(GameObject instance, Mesh mesh)
    {
        var filter = instance.GetComponent<MeshFilter>();
        if (filter != null) filter.SharedMesh = mesh;
        instance.SetActive(true);
    }
}

/// <summary>Keeps its object at a fixed offset from the hips (the first child of the skeleton's root bone).</summary>
public class CharacterShadowHipPosition : Component
{
    public Transform? SkeletonRootBone;
    private Vector3 _positionOffset;

    private Transform? Hips => SkeletonRootBone != null && SkeletonRootBone.ChildCount > 0 ? SkeletonRootBone.GetChild(0) : null;

    protected override void Start()
    {
        if (Hips is { } hips) _positionOffset = Transform.Position - hips.Position;
    }

    protected override void Update()
    {
        if (Hips is { } hips) Transform.Position = hips.Position + _positionOffset;
    }
}
