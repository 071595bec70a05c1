using System.Collections;
using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;

namespace DerirIvav;

/// <summary>
/// One per scene: a small ring of copies of a particle-effect template, each played in turn wherever an interface
/// control asks, so at most the ring's size of bursts overlap and the oldest restarts when it wraps.
/// </summary>
public class ParticleCanvas : Component
{
    public const string kRootAccessorName = "ParticleCanvasRootAccessor";

    public sealed class ParticleSystemInstance
    {
        public readonly GameObject Instance;
        public readonly ParticleSystem? ParticleSystem;
        public readonly UIParticleRenderer? ParticleRenderer;

        public ParticleSystemInstance(GameObject template, Transform canvas)
        {
            Instance = Instantiate(template, canvas);
            Instance.SetActive(false);
            ParticleSystem = Instance.GetComponent<ParticleSystem>();
            ParticleRenderer = Instance.GetComponent<UIParticleRenderer>();
        }
    }

    public GameObject? ParticlePrefab;
    public int ParticleSystemInstanceCount = 3;

    private readonly List<ParticleSystemInstance> _particleSystemInstances = new();
    private int _particleSystemInstanceIndex;
    private ParticlePlayer? _defaultParticlePlayer;
    private bool _rootAccessorCreated;

    public ParticleSystemInstance? CurrentInstance =>
        _particleSystemInstanceIndex < _particleSystemInstances.Count ? _particleSystemInstances[_particleSystemInstanceIndex] : null;

    public IReadOnlyList<ParticleSystemInstance> Instances => _particleSystemInstances;

    protected override void Awake() => StartCoroutine(StartUp());

    private IEnumerator StartUp()
    {
        var marker = CreateRootAccessor();
        while (marker.MoveNext()) yield return marker.Current;
        while (!_rootAccessorCreated) yield return null;
        _defaultParticlePlayer = GameObject.AddComponent<ParticlePlayer>();
        // Without a template of its own the canvas plays the interface's default burst.
        ParticlePrefab ??= UIParticleBurst.Template(Transform);
        _defaultParticlePlayer.Populate(ParticlePrefab);
        for (int i = 0; i < ParticleSystemInstanceCount; i++) _particleSystemInstances.Add(new ParticleSystemInstance(ParticlePrefab, Transform));
    }

    // New objects land in the active scene, so the marker waits for the canvas's scene to be the active one.
    private IEnumerator CreateRootAccessor()
    {
        while (!ReferenceEquals(SceneManager.GetActiveScene(), GameObject.Scene)) yield return null;
        var root = new GameObject(kRootAccessorName);
        root.AddComponent<ParticleCanvasRootAccessor>().ParticleCanvas = this;
        _rootAccessorCreated = true;
    }

    public void ShowParticle(Vector2 position, ParticlePlayer particlePlayer)
    {
        var current = CurrentInstance;
        var fallback = _defaultParticlePlayer;
        if (current == null || fallback == null) return;
        current.Instance.Transform.LocalScale = particlePlayer.OverrideScale ? particlePlayer.Scale : fallback.Scale;
        if (current.ParticleRenderer != null)
            current.ParticleRenderer.Material = particlePlayer.OverrideMaterial ? particlePlayer.Material : fallback.Material;
        if (current.ParticleSystem != null)
            current.ParticleSystem.MaxParticles = particlePlayer.OverrideMaxParticles ? particlePlayer.MaxParticles : fallback.MaxParticles;
        var z = current.Instance.Transform.Position.Z;
        var world = new Vector3(position.X, position.Y, z);
        // A laid-out rect is placed through its anchored position, or the next layout pass would move it back.
        if (current.Instance.GetComponent<RectTransform>() is { } rect && current.Instance.Transform.Parent is { } parent)
        {
            var local = parent.InverseTransformPoint(world);
            rect.AnchoredPosition += new Vector2(local.X, local.Y) - rect.AnchoredLocalPosition;
        }
        else current.Instance.Transform.Position = world;
        current.Instance.SetActive(false);
        current.Instance.SetActive(true);
        // Re-enabling starts the burst again from nothing.
        if (current.ParticleSystem != null)
        {
            current.ParticleSystem.Stop(clear: true);
            current.ParticleSystem.Play();
        }
        SelectNextInstance();
    }

    public void SelectNextInstance()
    {
        _particleSystemInstanceIndex++;
        if (_particleSystemInstanceIndex >= ParticleSystemInstanceCount) _particleSystemInstanceIndex = 0;
    }
}

/// <summary>The marker at the root of the active scene through which controls find its <see cref="ParticleCanvas"/>.</summary>
public class ParticleCanvasRootAccessor : Component
{
    public ParticleCanvas? ParticleCanvas { get; set; }
}

/// <summary>
/// Bursts the canvas's particles at its control (or another object's rectangle), with its own scale, material and
/// particle limit where it overrides them.
/// </summary>
public class ParticlePlayer : Component
{
    public ParticleCanvas? ParticleCanvas;
    public GameObject? AlternativeLocation;
    public bool PlayOnEnable;
    public bool OverrideScale;
    public Vector3 Scale;
    public bool OverrideMaterial;
    public Material? Material;
    public bool OverrideMaxParticles;
    public int MaxParticles;
    /// <summary>The button whose click bursts it: the binding a layout gives it.</summary>
    public Button? TriggerButton;

    private RectTransform? _rectTransform;

    protected override void Awake()
    {
        _rectTransform = AlternativeLocation != null ? AlternativeLocation.GetComponent<RectTransform>() : GetComponent<RectTransform>();
        TriggerButton?.OnClick.AddListener(OnShowParticleTrigger);
    }

    protected override void Start() => SetupParticleCanvasAccess();

    protected override void OnEnable()
    {
        if (!PlayOnEnable) return;
        SetupParticleCanvasAccess();
        OnShowParticleTrigger();
    }

    private void SetupParticleCanvasAccess()
    {
        if (ParticleCanvas == null)
        {
            foreach (var root in SceneManager.GetActiveScene().GetRootGameObjects())
            {
                var accessor = root.GetComponent<ParticleCanvasRootAccessor>();
                if (accessor == null) continue;
                ParticleCanvas = accessor.ParticleCanvas;
                break;
            }
            if (ParticleCanvas == null) Log.Error("Couldn't find ParticleController in root game objects!");
        }
        if (ParticleCanvas == null) Log.Error("SetupParticleCanvasAccess failed!");
    }

    public void OnShowParticleTrigger()
    {
        if (ParticleCanvas == null)
        {
            Log.Warning($"{GameObject.Name}: a particle trigger came while ParticleCanvas is null.");
            return;
        }
        if (_rectTransform == null) return;
        var at = _rectTransform.GetRectTransformWorldPoint();
        ParticleCanvas.ShowParticle(new Vector2(at.X, at.Y), this);
    }

    /// <summary>Takes the template's renderer material, local scale and particle limit as its own.</summary>
    public void Populate(GameObject? template)
    {
        if (template == null) return;
        Material = template.GetComponent<UIParticleRenderer>()?.Material;
        Scale = template.Transform.LocalScale;
        MaxParticles = template.GetComponent<ParticleSystem>()?.MaxParticles ?? 0;
    }
}

/// <summary>The interface's default burst: a quick ring of warm sparks that fade as they fly out.</summary>
public static class UIParticleBurst
{
    private const int kSize = 32;
    private static Texture2D? s_spark;

    static UIParticleBurst() => EngineLoop.ResetCompleted += () => s_spark = null;

    public static GameObject Template(Transform? parent)
    {
        var go = new GameObject("UIParticleBurst", parent);
        go.SetActive(false);
        go.AddComponent<RectTransform>();
        var system = go.AddComponent<ParticleSystem>();
        system.Looping = false;
        system.Duration = 0.8f;
        system.RateOverTime = 0f;
        system.Bursts = [new ParticleBurst(0f, 28)];
        system.MaxParticles = 40;
        system.StartLifetime = 0.6f;
        system.StartSpeed = 220f;
        system.StartSpeedVariation = 160f;
        system.StartSize = 14f;
        system.Shape = ParticleShape.Sphere;
        system.ShapeRadius = 6f;
        system.UseUnscaledTime = true;
        system.StartColor = new Color(0.96f, 0.77f, 0.09f);
        system.ColorOverLifetime = new Gradient(Color.White, new Color(1f, 1f, 1f, 0f));
        var renderer = go.AddComponent<UIParticleRenderer>();
        renderer.Texture = Spark;
        renderer.Material = new Material(Shader.Unlit, "UIParticles");
        return go;
    }

    private static Texture2D Spark
    {
        get
        {
            if (s_spark != null) return s_spark;
            var texture = new Texture2D(kSize, kSize) { Name = "ui-spark", FilterMode = FilterMode.Bilinear, WrapMode = TextureWrapMode.Clamp };
            var pixels = new Color32[kSize * kSize];
            for (int j = 0; j < kSize; j++)
                for (int i = 0; i < kSize; i++)
                {
                    float x = (i + 0.5f) / kSize * 2f - 1f, y = (j + 0.5f) / kSize * 2f - 1f;
                    float a = Math.Clamp(1f - MathF.Sqrt(x * x + y * y), 0f, 1f);
                    pixels[j * kSize + i] = new Color32(255, 255, 255, (byte)(a * a * 255f));
                }
            texture.SetPixels32(pixels);
            texture.Apply();
            return s_spark = texture;
        }
    }
}
