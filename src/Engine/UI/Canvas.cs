using System.Numerics;
using Gainline.Engine.Rendering;

namespace Gainline.Engine.UI;

public enum RenderMode { ScreenSpaceOverlay, ScreenSpaceCamera }

/// <summary>
/// The root of a UI drawn over the 3D view in screen space, or, with a <see cref="WorldCamera"/>, laid out at that
/// camera's pixel size and drawn only when the camera renders, into its target (a picture of a widget, say). Root canvases draw in ascending <see cref="SortingOrder"/>
/// (ties in creation order); a nested canvas draws with its parent unless it overrides sorting. Disabling a canvas
/// hides its whole subtree and takes it out of raycasts, while its objects stay active.
/// </summary>
public sealed class Canvas : Component
{
    int _sortingOrder;
    internal float _scaleFactor = 1f;
    internal long _order;

    public RenderMode RenderMode => WorldCamera != null ? RenderMode.ScreenSpaceCamera : RenderMode.ScreenSpaceOverlay;
    /// <summary>A root canvas with a camera is not drawn over the screen and takes no pointer events.</summary>
    public Camera? WorldCamera { get; set; }
    public int SortingOrder { get => _sortingOrder; set => _sortingOrder = value; }
    /// <summary>A nested canvas with this set sorts among the root canvases by its own order.</summary>
    public bool OverrideSorting { get; set; }
    public float ScaleFactor => _scaleFactor;
    public RectTransform RectTransform { get; private set; } = null!;

    /// <summary>The nearest enabled canvas above this one, or null for a root canvas.</summary>
    public Canvas? ParentCanvas
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                var c = t.GameObject.GetComponent<Canvas>();
                if (c != null) return c;
            }
            return null;
        }
    }

    public bool IsRootCanvas => ParentCanvas == null;

    /// <summary>Screen rectangle the canvas covers, in pixels.</summary>
    public Rect PixelRect
    {
        get
        {
            var (w, h) = TargetSize;
            return new(0, 0, w, h);
        }
    }

    // The camera's viewport in pixels of its target, or the screen.
    (int Width, int Height) TargetSize
    {
        get
        {
            var cam = WorldCamera;
            if (cam == null || cam.IsDestroyed) return (Screen.Width, Screen.Height);
            int tw = cam.TargetTexture?.Width ?? Screen.Width, th = cam.TargetTexture?.Height ?? Screen.Height;
            return (Math.Max(1, (int)(cam.Rect.Width * tw)), Math.Max(1, (int)(cam.Rect.Height * th)));
        }
    }

    protected override void Awake()
    {
        RectTransform = UIObjects.EnsureRect(GameObject);
        UISystem.Register(this);
    }

    protected override void OnDestroy() => UISystem.Unregister(this);

    /// <summary>Lays out and syncs every canvas now (normally done once before input and once before drawing).</summary>
    public static void ForceUpdateCanvases() => UISystem.UpdateCanvases();

    internal void UpdateRoot()
    {
        var (width, height) = TargetSize;
        var scaler = GameObject.GetComponent<CanvasScaler>();
        float scale = scaler != null && scaler.Enabled ? scaler.ComputeScaleFactor(width, height) : 1f;
        if (!(scale > 0) || !float.IsFinite(scale)) scale = 1f;
        _scaleFactor = scale;
        var rt = RectTransform;
        rt._drivenByCanvas = true;
        rt.AnchorMin = Vector2.Zero; rt.AnchorMax = Vector2.Zero;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = Vector2.Zero;
        rt.SizeDelta = new Vector2(width / scale, height / scale);
        var t = Transform;
        var pos = new Vector3(width * 0.5f, height * 0.5f, 0);
        if (t.Position != pos) t.Position = pos;
        var s = new Vector3(scale, scale, 1);
        if (t.LocalScale != s) t.LocalScale = s;
        if (t.Rotation != Quaternion.Identity) t.Rotation = Quaternion.Identity;
    }
}

public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }
public enum ScreenMatchMode { MatchWidthOrHeight, Expand, Shrink }

/// <summary>Sets the scale of a root canvas: a constant factor, or a reference resolution matched by width, height or a blend.</summary>
public sealed class CanvasScaler : Component
{
    public ScaleMode UIScaleMode { get; set; } = ScaleMode.ConstantPixelSize;
    public float ScaleFactor { get; set; } = 1f;
    public Vector2 ReferenceResolution { get; set; } = new(800, 600);
    public ScreenMatchMode ScreenMatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;
    /// <summary>0 matches width, 1 matches height, values between blend in log space.</summary>
    public float MatchWidthOrHeight { get; set; }

    public float ComputeScaleFactor(float screenWidth, float screenHeight)
    {
        if (UIScaleMode == ScaleMode.ConstantPixelSize) return ScaleFactor;
        var r = ReferenceResolution;
        if (r.X <= 0 || r.Y <= 0) return 1f;
        float sx = screenWidth / r.X, sy = screenHeight / r.Y;
        switch (ScreenMatchMode)
        {
            case ScreenMatchMode.Expand: return MathF.Min(sx, sy);
            case ScreenMatchMode.Shrink: return MathF.Max(sx, sy);
            default:
                float m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
                return MathF.Pow(2f, float.Lerp(MathF.Log2(sx), MathF.Log2(sy), m));
        }
    }
}

/// <summary>Fades a subtree and switches its interaction and raycasts off together.</summary>
public sealed class CanvasGroup : Component
{
    float _alpha = 1f;
    public float Alpha { get => _alpha; set => _alpha = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f); }
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
    /// <summary>Ignore the groups above (alpha, interactable and raycasts start again from this group).</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>Whether every enabled group from <paramref name="go"/> up allows interaction.</summary>
    public static bool AllowsInteraction(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var list = t.GameObject._components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is CanvasGroup g && g.Enabled)
                {
                    if (!g.Interactable) return false;
                    if (g.IgnoreParentGroups) return true;
                }
        }
        return true;
    }
}

static class UIObjects
{
    public static RectTransform EnsureRect(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();
}
