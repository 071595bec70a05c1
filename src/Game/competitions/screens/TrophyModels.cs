using System.Numerics;
using System.Text.Json;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;

namespace DerirIvav;

/// <summary>A camera's view as the sprite of a UI image: drawn into a render texture, read back into a picture.</summary>
public static class CameraPicture
{
    public static void Take(Camera camera, Image target, int width, int height, ref RenderTexture? texture, ref Texture2D? picture)
    {
        texture ??= new RenderTexture(width, height);
        picture ??= new Texture2D(width, height);
        var previous = RenderTexture.Active;
        camera.TargetTexture = texture;
        camera.Render();
        RenderTexture.Active = texture;
        picture.ReadPixels(new Rect(0, 0, width, height), 0, 0);
        picture.Apply(false);
        RenderTexture.Active = previous;
        if (target.Sprite == null || target.Sprite.Texture != picture)
            target.Sprite = Sprite.Create(picture, new Rect(0, 0, width, height), new Vector2(0.5f, 0.5f));
    }
}

/// <summary>
/// The trophy meshes of <see cref="kFile"/>: cups turned from a profile (height, radius) and shields cut from an
/// outline and given depth, each in its metal's colour. A model is asked for by "trophies/NAME".
/// </summary>
public static class TrophyModels
{
    public const string kFile = "ui/trophy-models.json";
    public const string kPathPrefix = "trophies/";
    private const int kLatheSegments = 32;

    private sealed class Model
    {
        public string Name { get; set; } = "";
        public string Kind { get; set; } = "";
        public List<float[]> Points { get; set; } = [];
        public float Depth { get; set; }
        public string Colour { get; set; } = "#FFFFFF";
    }

    private sealed class ModelFile
    {
        public string? Description { get; set; }
        public List<Model> Models { get; set; } = [];
    }

    private static Dictionary<string, Model>? s_models;

    private static Dictionary<string, Model> Models()
    {
        if (s_models != null) return s_models;
        var models = new Dictionary<string, Model>(StringComparer.Ordinal);
        var errors = new List<string>();
        var file = new AssetJson(errors).Read<ModelFile>(Resources.LoadText, kFile);
        foreach (var model in file?.Models ?? [])
        {
            if (model.Points.Count < 2 || model.Points.Any(p => p is not { Length: 2 } || !float.IsFinite(p[0]) || !float.IsFinite(p[1]))
                || model.Kind is not ("cup" or "shield") || !Color.TryParseHtml(model.Colour, out _))
                Log.Error($"{kFile}: {model.Name}: needs kind cup or shield, two or more [x, y] points and a colour");
            else models[model.Name] = model;
        }
        return s_models = models;
    }

    /// <summary>An inactive template of the model at the path, or none (logged) when there is no such model.</summary>
    public static GameObject? Load(string path)
    {
        string name = path.StartsWith(kPathPrefix, StringComparison.Ordinal) ? path[kPathPrefix.Length..] : path;
        if (!Models().TryGetValue(name, out var model))
        {
            Log.Error($"{kFile}: no trophy model \"{name}\".");
            return null;
        }
        var points = model.Points.Select(p => new Vector2(p[0], p[1])).ToArray();
        // Every model fills the same unit box about its middle, so one camera frames them all.
        Vector3 centre;
        float size;
        if (model.Kind == "cup")
        {
            float low = points.Min(p => p.X), high = points.Max(p => p.X), radius = points.Max(p => MathF.Abs(p.Y));
            centre = new Vector3(0, (low + high) * 0.5f, 0);
            size = MathF.Max(high - low, 2 * radius);
        }
        else
        {
            float left = points.Min(p => p.X), right = points.Max(p => p.X), low = points.Min(p => p.Y), high = points.Max(p => p.Y);
            centre = new Vector3((left + right) * 0.5f, (low + high) * 0.5f, 0);
            size = MathF.Max(right - left, high - low);
        }
        var builder = new MeshBuilder { Transform = Matrix4x4.CreateTranslation(-centre) * Matrix4x4.CreateScale(1f / MathF.Max(size, 1e-3f)) };
        if (model.Kind == "cup") builder.AddLathe(points, kLatheSegments);
        else AddShield(builder, points, model.Depth);
        var root = new GameObject(model.Name);
        root.SetActive(false);
        root.AddComponent<MeshFilter>().SharedMesh = builder.ToMesh(model.Name);
        Color.TryParseHtml(model.Colour, out var colour);
        var material = new Material(Shader.Lit, model.Name) { Color = colour };
        root.AddComponent<MeshRenderer>().SharedMaterial = material;
        return root;
    }

    // The outline (x, y) is drawn front and back as a fan from its centre, with its edge as the sides.
    private static void AddShield(MeshBuilder builder, Vector2[] outline, float depth)
    {
        var centre = outline.Aggregate(Vector2.Zero, (a, b) => a + b) / outline.Length;
        float half = depth * 0.5f;
        for (int i = 0; i < outline.Length; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Length];
            Vector3 A(float z) => new(a.X, a.Y, z);
            Vector3 B(float z) => new(b.X, b.Y, z);
            var c = new Vector3(centre, 0);
            int f0 = builder.AddVertex(c with { Z = -half }, -Vector3.UnitZ, centre);
            int f1 = builder.AddVertex(B(-half), -Vector3.UnitZ, b);
            int f2 = builder.AddVertex(A(-half), -Vector3.UnitZ, a);
            builder.AddTriangle(f0, f1, f2);
            int k0 = builder.AddVertex(c with { Z = half }, Vector3.UnitZ, centre);
            int k1 = builder.AddVertex(A(half), Vector3.UnitZ, a);
            int k2 = builder.AddVertex(B(half), Vector3.UnitZ, b);
            builder.AddTriangle(k0, k1, k2);
            builder.AddQuad(A(-half), A(half), B(half), B(-half));
        }
    }
}

/// <summary>
/// Shows the model under <see cref="Parent"/> in an image: a camera of its own turns it into a picture each frame
/// while the popup is open, the model slowly turning.
/// </summary>
public sealed class TrophyModelView : Component
{
    public const int kLayer = 30;
    public const int kSize = 256;
    private const float kTurnDegreesPerSecond = 40f;

    public Image? Target;
    public GameObject? Parent;
    public Camera? Camera;

    private RenderTexture? _target;
    private Texture2D? _picture;
    private float _angle;

    /// <summary>A stage far from the front end's view: a parent for the model, a camera aimed at it and a light.</summary>
    public static (GameObject Parent, Camera Camera) BuildStage()
    {
        var stage = new GameObject("TrophyStage");
        stage.Transform.Position = new Vector3(0, -500, 0);
        var parent = new GameObject("TrophyParent", stage.Transform);
        parent.Layer = kLayer;
        parent.SetActive(false);
        var cameraObject = new GameObject("TrophyCamera", stage.Transform);
        cameraObject.Transform.LocalPosition = new Vector3(0, 0f, -2.4f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.06f, 0.16f, 0.12f);
        camera.CullingMask = 1 << kLayer;
        camera.FieldOfView = 32f;
        camera.Enabled = false;
        var light = new GameObject("TrophyLight", stage.Transform).AddComponent<Light>();
        light.Transform.LocalRotation = Quat.Euler(40f, -30f, 0f);
        return (parent, camera);
    }

    protected override void Update()
    {
        if (Target == null || Parent == null || Camera == null || !Parent.ActiveInHierarchy) return;
        _angle = (_angle + Time.UnscaledDeltaTime * kTurnDegreesPerSecond) % 360f;
        foreach (var child in Parent.Transform.Children)
        {
            child.LocalRotation = Quat.AngleAxis(_angle, Vector3.UnitY);
            child.GameObject.Layer = kLayer;
        }
        CameraPicture.Take(Camera, Target, kSize, kSize, ref _target, ref _picture);
    }

    protected override void OnDestroy()
    {
        if (_target != null) DestroyImmediate(_target);
        if (_picture != null) DestroyImmediate(_picture);
    }
}
