/*
 * Builds a self-running demo of the live player model and drives it. Build wires up the main
 * camera, light, customiser, snapshot camera and avatar panel, then activates the customiser
 * object last. From there CustomiserDemo takes over: Start shows the first look, and Update shows
 * the next when its time is due. One chosen look is also photographed, after which Update keeps
 * trying to load the saved picture until it can be shown in the panel.
 */
using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;
using BodyBuild = DerirIvav.PlayerAppearance.PlayerBuild;

namespace DerirIvav;

/// <summary>
/// The "customiser" scene: one live player model that changes head, hair, beard, accessories and skin tone every
/// second, and after the first round a snapshot of it saved as the avatar and shown in the corner.
/// </summary>
public static class CustomiserScene
{
    public const string kSceneName = "customiser";

    public static void Register() => SceneManager.RegisterScene(kSceneName, _ => Build());

    public static CustomiserDemo Build()
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.1f, 0.22f, 0.14f);
        camera.FieldOfView = 30f;
        camera.Transform.Position = new Vector3(0f, 1.15f, 4.6f);
        camera.Transform.LookAt(new Vector3(0f, 1.0f, 0f));
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Transform.Rotation = Quat.Euler(40f, 160f, 0f);
        RenderSettings.Sun = sun;

        var customiser = new GameObject("Customiser");
        // Stays inactive until the components below have their references, so the demo does not
        // start on a half-wired object.
        customiser.SetActive(false);
        var custom = AddCustomPlayer(customiser);
        var demo = customiser.AddComponent<CustomiserDemo>();
        demo.Customiser = custom;
        demo.Teams = [.. TeamDatabase.LoadFromAssets().Teams.Take(6)];

        // The snapshot camera renders the model's head and shoulders into the avatar's texture.
        var picture = new RenderTexture(256, 256);
        var snapshotObject = new GameObject("SnapshotCamera");
        snapshotObject.SetActive(false);
        var snapshotCamera = snapshotObject.AddComponent<Camera>();
        snapshotCamera.TargetTexture = picture;
        snapshotCamera.ClearFlags = CameraClearFlags.SolidColor;
        snapshotCamera.BackgroundColor = new Color(0.16f, 0.21f, 0.27f);
        snapshotCamera.FieldOfView = 20f;
        snapshotCamera.Transform.Position = new Vector3(0f, 1.6f, 2.4f);
        snapshotCamera.Transform.LookAt(new Vector3(0f, 1.55f, 0f));
        var avatarObject = new GameObject("Avatar");
        avatarObject.SetActive(false);
        var avatar = avatarObject.AddComponent<PlayerAvatar>();
        avatar.AvatarRenderTexture = picture;
        // Activated only once the avatar has its render texture, the same one the snapshot camera
        // draws into.
        avatarObject.SetActive(true);
        snapshotObject.AddComponent<SnapshotCameraController>().AvatarImageController = avatar;
        var photographer = customiser.AddComponent<SnapshotPhotographer>();
        // The snapshot camera's object is still inactive when it is handed over; nothing in this
        // method turns it on.
        photographer.SnapshotCamera = snapshotCamera;
        demo.Photographer = photographer;
        demo.AvatarImage = AvatarPanel();

        customiser.SetActive(true);
        return demo;
    }

    /// <summary>A live model on the (inactive) object: both body templates, the skin and the kit base, the look options.</summary>
    public static Ovalmark.CustomPlayer AddCustomPlayer(GameObject holder)
    {
        // Comes before the templates are built further down, as they are made from the player
        // source model.
        PlayerSourceModel.RegisterLoader();
        // Falls back to a plain lit material when the asset is missing, so the scene can still be
        // built. The same goes for the kit below.
        var skin = Resources.Load<Material>(string.Format(PlayerModelAssets.kSkinMaterialFormat, 1)) ?? new Material(Shader.Lit, "skin_p01");
        var kit = Resources.Load<Material>(PlayerModelAssets.kKitBaseMaterial) ?? new Material(Shader.Lit, "kit_base");
        var custom = holder.AddComponent<Ovalmark.CustomPlayer>();
        custom.BackPrefab = Template(BodyBuild.Back, skin, kit, holder.Transform);
        custom.ForwardPrefab = Template(BodyBuild.Forward, skin, kit, holder.Transform);
        // The swap looks for materials whose names start with a marker's name, so the markers are
        // the very materials the templates wear. With a single skin listed, both face types copy
        // this one.
        custom.SkinMaterials = [skin];
        custom.BaseKitMaterial = kit;
        custom.KitMaterialsToReplace = [kit];
        custom.Options = PlayerModelAssets.LoadAppearanceOptions();
        return custom;
    }

    private static GameObject Template(BodyBuild build, Material skin, Material kit, Transform parent)
    {
        var template = PlayerSourceModel.Build(build);
        template.Transform.SetParent(parent, worldPositionStays: false);
        // Inactive renderers are included because a part hidden now may be switched on by a later
        // look and must already wear the right material.
        foreach (var renderer in template.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true))
        {
            // The object's name decides: a part with "_kit_" in it wears the kit, and everything
            // else, hair and accessories included, wears the skin.
            bool isKit = renderer.GameObject.Name.Contains("_kit_", StringComparison.Ordinal);
            renderer.SharedMaterials = [isKit ? kit : skin];
            // Only the closest level is wanted on a model this near.
            if (!renderer.GameObject.Name.EndsWith("_LOD0", StringComparison.Ordinal)) renderer.GameObject.SetActive(false);
        }
        return template;
    }

    // The saved avatar in the lower right, over a house-style panel with its caption.
    private static Image AvatarPanel()
    {
        var root = new GameObject("AvatarCanvas");
        root.AddComponent<Canvas>().SortingOrder = 10;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.UIScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1280, 720);
        scaler.MatchWidthOrHeight = 0.5f;
        var panel = new GameObject("Panel", root.Transform).AddComponent<Panel>();
        panel.Color = new Color(0.106f, 0.141f, 0.188f, 0.92f);
        // With the pivot on the same corner as the anchor, the panel's lower right corner sits 24
        // units in from the screen's: at 1280 by 720 it covers x 1032 to 1256 and y 24 to 288.
        Place(panel.RectTransform, new Vector2(1, 0), new Vector2(-24, 24), new Vector2(224, 264));
        var caption = new GameObject("Caption", panel.Transform).AddComponent<Text>();
        caption.Value = "Avatar";
        caption.FontSize = 18;
        caption.FontStyle = FontStyle.Bold;
        caption.Color = new Color(0.95f, 0.96f, 0.97f);
        Place(caption.RectTransform, new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(192, 32), new Vector2(0.5f, 1));
        var image = new GameObject("Picture", panel.Transform).AddComponent<Image>();
        image.PreserveAspect = true;
        // Fully transparent until ShowSnapshot gives it a sprite and turns it white, so no blank
        // square shows before then.
        image.Color = new Color(1f, 1f, 1f, 0f);
        Place(image.RectTransform, new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(192, 192), new Vector2(0.5f, 0));
        return image;
    }

    /// <summary>
    /// Both anchors share one point, so the size is fixed and does not stretch with the parent. The
    /// pivot follows the anchor unless given, which makes the position an inset from that edge or
    /// corner.
    /// </summary>
    private static void Place(RectTransform rect, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.Pivot = pivot ?? anchor;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
    }
}

/// <summary>Walks the customiser through looks, teams and both builds, and takes the avatar after the first round.</summary>
public sealed class CustomiserDemo : Component
{
    private const float kSecondsPerLook = 1f;
    /// <summary>
    /// A zero-based look index, so the picture is taken of the fifth look.
    /// </summary>
    private const int kSnapshotLook = 4;

    public Ovalmark.CustomPlayer? Customiser;
    public SnapshotPhotographer? Photographer;
    public Image? AvatarImage;
    public TeamData[] Teams = [];

    private float _nextLook;
    /// <summary>
    /// Index of the next look, and so also the number of looks shown.
    /// </summary>
    private int _look;
    private bool _snapshotShown;

    public int LooksShown => _look;

    protected override void Start() => ShowLook();

    protected override void Update()
    {
        // At most one look per frame, and the next is timed from the moment this one is shown, so
        // a long frame delays the sequence instead of causing a burst.
        if (Time.Elapsed >= _nextLook) ShowLook();
        if (_look > kSnapshotLook && !_snapshotShown) ShowSnapshot();
    }

    private void ShowLook()
    {
        // Leaves the counter and the timer alone, so Update tries again each frame until a
        // customiser is set.
        if (Customiser == null) return;
        int i = _look++;
        _nextLook = Time.Elapsed + kSecondsPerLook;
        // Each trait cycles at its own pace, so the combinations keep varying. Look 4 gives shirt
        // 5, the forward build, face group 0, head 4, hair style 0, facial hair 1 and the
        // accessory bit 1 << 4. The build changes every three looks.
        var player = new PlayerData
        {
            ShirtNumber = 1 + i % 15,
            Appearance =
            {
                BodyType = i % 6 < 3 ? BodyBuild.Back : BodyBuild.Forward,
                FaceType = (PlayerAppearance.ModelGroup)(i / 2 % 2),
                HeadModel = i % 5,
                HairStyle = i % 4,
                HairColour = i % 2,
                FacialHair = (PlayerAppearance.FacialHairType)(i % 3),
                Accessories = (PlayerAppearance.Accessory)(1 << (i % 6)),
                SkinToneOverlay = i % PlayerModelAssets.kSkinToneCount,
            },
        };
        // The kit goes first: with no model yet the team is only remembered, and SetFromPlayerData
        // dresses the model it builds in it. The same happens when the build changes.
        if (Teams.Length > 0) Customiser.SetKitFromTeam(Teams[i % Teams.Length]);
        Customiser.SetFromPlayerData(player);
        // Asked for after the look is applied, so the model already wears look 4.
        if (i == kSnapshotLook) Photographer?.TakeSnapshot();
    }

    private void ShowSnapshot()
    {
        var data = PlayerAvatar.LoadFileData("avatar.png");
        // Returning without setting the flag makes Update try again next frame, which covers the
        // time before the file can be read.
        if (data == null || AvatarImage == null) return;
        var texture = new Texture2D(2, 2) { Name = "avatar" };
        if (!texture.LoadImage(data)) return;
        // The rectangle is measured after the image is decoded, so it takes the picture's size and
        // not the 2 by 2 the texture started with.
        AvatarImage.Sprite = Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));
        AvatarImage.Color = Color.White;
        _snapshotShown = true;
    }
}
