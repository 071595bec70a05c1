using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;

namespace DerirIvav;

/// <summary>
/// The kit screen's two player models on a patch of pitch far from the front end's view, and the camera that takes
/// their picture for the screen whenever a model's look changes.
/// </summary>
public sealed class KitSelectStage : Component
{
    public const int kLayer = 29;
    private const int kWidth = 560, kHeight = 500;
    private static readonly Vector3 s_stagePosition = new(2000f, 0f, 0f);
    public static readonly Color kGrass = new(0.16f, 0.42f, 0.2f);
    public static readonly Color kSky = new(0.06f, 0.16f, 0.12f);

    public Image? Target;
    public Camera? Camera;
    public KitSelectTournament? Screen;

    private RenderTexture? _target;
    private Texture2D? _picture;
    private bool _dirty = true;

    public bool PictureDue => _dirty;

    /// <summary>Builds the stage under its own object and hands the screen its models, materials and skin tones.</summary>
    public static KitSelectStage Build(KitSelectTournament screen, Image? target)
    {
        PlayerSourceModel.RegisterLoader();
        var stage = new GameObject("KitSelectStage");
        stage.Transform.Position = s_stagePosition;
        var pitch = Primitives.CreatePrimitive(PrimitiveType.Plane, new Material(Shader.Lit, "KitSelectPitch") { Color = kGrass }, stage.Transform);
        pitch.Name = "Pitch";
        pitch.Transform.LocalScale = new Vector3(1.2f, 1f, 1.2f);
        var skin = Resources.Load<Material>(string.Format(System.Globalization.CultureInfo.InvariantCulture, PlayerModelAssets.kSkinMaterialFormat, 1))
            ?? new Material(Shader.Lit, "skin_p01");
        var kit = Resources.Load<Material>(PlayerModelAssets.kKitBaseMaterial) ?? new Material(Shader.Lit, "kit_base");
        // The camera looks along -z, so +x is the left of its picture: the home side, as on the screen.
        screen.HomePlayer = Model("HomePlayer", stage.Transform, new Vector3(0.75f, 0f, 0f), -20f, skin, kit);
        screen.AwayPlayer = Model("AwayPlayer", stage.Transform, new Vector3(-0.75f, 0f, 0f), 20f, skin, kit);
        screen.ColourisedShader = kit.Shader;
        screen.NonColourisedShader = Shader.Lit;
        screen.ShadowMaterial = new CharacterShadow().ShadowMaterial;
        screen.SkinTones = [.. PlayerModelAssets.LoadAppearanceOptions().SkinTones];

        var cameraObject = new GameObject("KitSelectCamera", stage.Transform);
        cameraObject.Transform.LocalPosition = new Vector3(0f, 1.25f, 4.4f);
        cameraObject.Transform.LookAt(stage.Transform.Position + new Vector3(0f, 0.95f, 0f));
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = kSky;
        camera.CullingMask = 1 << kLayer;
        camera.FieldOfView = 30f;
        camera.Enabled = false;
        var light = new GameObject("KitSelectLight", stage.Transform).AddComponent<Light>();
        light.Transform.LocalRotation = Quat.Euler(40f, 160f, 0f);
        foreach (var t in stage.GetComponentsInChildren<Transform>(includeInactive: true)) t.GameObject.Layer = kLayer;

        var view = stage.AddComponent<KitSelectStage>();
        view.Target = target;
        view.Camera = camera;
        view.Screen = screen;
        screen.ModelsChanged += view.MarkDirty;
        screen.WakeModels();
        return view;
    }

    // A copy of the shipped back-player model (its meshes shared, built once for the game) facing the camera, each
    // part with this model's own copy of the skin or kit material.
    private static GameObject Model(string name, Transform parent, Vector3 at, float turn, Material skin, Material kit)
    {
        var source = Resources.Load<GameObject>(PlayerSourceModel.kBackModelName);
        var model = source != null ? EngineObject.Instantiate(source, parent) : PlayerSourceModel.Build(PlayerAppearance.PlayerBuild.Back);
        model.Name = name;
        model.Transform.SetParent(parent, worldPositionStays: false);
        model.Transform.LocalPosition = at;
        model.Transform.LocalRotation = Quat.Euler(0f, turn, 0f);
        var ownSkin = new Material(skin);
        var ownKit = new Material(kit);
        foreach (var renderer in model.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true))
            renderer.SharedMaterials = [renderer.GameObject.Name.Contains("_kit_", StringComparison.Ordinal) ? ownKit : ownSkin];
        model.SetActive(true);
        return model;
    }

    public void MarkDirty() => _dirty = true;

    /// <summary>Where a model's chest falls on the screen's picture of the stage, in screen units; null before the first picture.</summary>
    public Vector2? ChestOnScreen(GameObject? model)
    {
        if (model == null || Camera == null || Target == null || _target == null) return null;
        var v = Camera.WorldToViewportPoint(model.Transform.Position + new Vector3(0f, kChestHeight, 0f));
        var rect = Target.RectTransform.WorldRect;
        return new Vector2(rect.X + v.X * rect.Width, rect.Y + v.Y * rect.Height);
    }

    private const float kChestHeight = 1.3f;

    protected override void LateUpdate()
    {
        if (!_dirty || Target == null || Camera == null || !Target.GameObject.ActiveInHierarchy) return;
        _dirty = false;
        CameraPicture.Take(Camera, Target, kWidth, kHeight, ref _target, ref _picture);
        // Clear until the first picture, so no blank square shows.
        Target.Color = Color.White;
    }

    protected override void OnDestroy()
    {
        if (Screen != null) Screen.ModelsChanged -= MarkDirty;
        if (_target != null) DestroyImmediate(_target);
        if (_picture != null) DestroyImmediate(_picture);
    }
}
