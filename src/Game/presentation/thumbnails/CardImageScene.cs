/*
 * Registers a scene that shows printed cards of the first team as a grid of flat images. Build
 * makes the camera, the cache, the screen canvas and ten image slots, then hands them to a
 * CardImageTest component together with the team and the printer from BuildPrinter. The printer
 * may be missing, since BuildPrinter gives up when the card layout does not load.
 */
using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;

namespace DerirIvav;

/// <summary>
/// The card pictures on their own ("./play --scene CardImageTest"): the first cards of a team's squad printed by the
/// card printer and shown as flat images.
/// </summary>
public static class CardImageScene
{
    public const string kSceneName = "CardImageTest";
    public const string kCardLayout = "ui/player-card";
    public const string kCacheName = "CardImageCache";
    public const int kShown = 10;

    public static void Register() => SceneManager.RegisterScene(kSceneName, _ => Build());

    /// <summary>A printer whose card camera draws only the card container's canvas; null (logged) without the card layout.</summary>
    public static CardPrinter? BuildPrinter(Transform? parent)
    {
        // Registered before the layout is loaded and instantiated, because the printer's prefab is
        // taken from the PlayerCardView found on the instance.
        UITemplate.RegisterComponent(typeof(PlayerCardView));
        var layout = UITemplate.Load(kCardLayout);
        if (layout == null) return null;
        var holder = new GameObject("CardPrinter", parent);
        var printer = holder.AddComponent<CardPrinter>();
        var camera = new GameObject("CardCamera", holder.Transform).AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        // Zero alpha leaves the area around the card transparent.
        camera.BackgroundColor = new Color(0f, 0f, 0f, 0f);
        camera.CullingMask = 0;
        camera.GameObject.SetActive(false);
        var container = UIBuild.Canvas("CardContainer", 0, new Vector2(CardImageTest.kWidth, CardImageTest.kHeight), 0.5f, holder.Transform);
        container.WorldCamera = camera;
        var template = layout.Instantiate(holder.Transform);
        // This instance is only the pattern handed over as CardPrefab, so it stays inactive.
        template.SetActive(false);
        printer.CardCamera = camera;
        printer.CardContainer = container.GameObject;
        printer.CardPrefab = template.GetComponent<PlayerCardView>();
        return printer;
    }

    public static CardImageTest Build()
    {
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new Color(0.06f, 0.16f, 0.12f);
        var root = new GameObject("CardImageTest");
        var cacheObject = new GameObject(kCacheName, root.Transform);
        var cache = cacheObject.AddComponent<CardImageCache>();
        cache.CanStore = false;
        var screen = UIBuild.Canvas("Cards", 0, new Vector2(1280, 720), 0.5f, root.Transform);
        var title = UIBuild.Label(screen.Transform, "Title", "Printed cards", 36, new(600, 48));
        title.RectTransform.PlaceAt(new(0.5f, 1), new(0, -48), new(600, 48));
        var grid = UIBuild.Rect(screen.Transform, "Grid", new(1232, 600));
        grid.PlaceAt(new(0.5f, 0.5f), new(0, -24), new(1232, 600));
        var layout = grid.GameObject.AddComponent<GridLayoutGroup>();
        // Five columns take 5 x 180 + 4 x 24 = 996 of the grid's 1232 width; ten cards make two
        // rows, 2 x 240 + 24 = 504 of its 600 height.
        layout.CellSize = new(180, 240);
        layout.Spacing = new(24, 24);
        layout.Constraint = GridConstraint.FixedColumnCount;
        layout.ConstraintCount = 5;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        var images = new Image[kShown];
        for (int i = 0; i < kShown; i++) images[i] = UIBuild.Image(grid.Transform, $"Card{i + 1:00}", new Color(1f, 1f, 1f, 0.08f), new(180, 240));
        var test = root.AddComponent<CardImageTest>();
        // Null when the database has no teams.
        test.Team = TeamDatabase.LoadFromAssets().Teams.FirstOrDefault();
        test.CardCache = cache;
        test.CardImagePrinter = BuildPrinter(root.Transform);
        // Slots are in grid order, Card01 at index 0 up to Card10 at index 9.
        test.Images = images;
        return test;
    }
}
