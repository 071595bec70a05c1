using System.Numerics;
using Gainline.Engine.Rendering;

namespace Gainline.Engine.UI;

/// <summary>One graphic to draw (or hit) this frame: its inherited alpha, clip rectangle and whether it takes raycasts.</summary>
public readonly record struct UIDrawItem(Graphic Graphic, Canvas Canvas, float Alpha, Rect Clip, bool Clipped, bool Visible, bool BlocksRaycasts);

/// <summary>What a raycast hit: the object, its canvas's sorting order, draw depth, distance (0 on screen canvases) and where.</summary>
public readonly record struct RaycastResult(GameObject GameObject, Graphic Graphic, int SortingOrder, int Depth, float Distance, Vector2 ScreenPosition)
{
    public bool IsValid => GameObject != null;
}

/// <summary>
/// Keeps the canvases: lays them out, syncs rect transforms and builds the ordered list of graphics that the backend draws
/// and raycasts test. Runs before input handling and once more after the late update; a static UI allocates nothing.
/// </summary>
public static class UISystem
{
    static readonly List<Canvas> s_canvases = new();
    static readonly List<Canvas> s_roots = new();
    static readonly List<UIDrawItem> s_items = new();
    static readonly List<(Camera Camera, UIDrawItem Item)> s_cameraItems = new();
    static readonly List<Graphic> s_tweens = new();
    static long s_order;

    /// <summary>Graphics in draw order (first is drawn first), from the last update.</summary>
    public static IReadOnlyList<UIDrawItem> DrawItems => s_items;
    /// <summary>Canvases drawn in the last update, in draw order.</summary>
    public static IReadOnlyList<Canvas> SortedCanvases => s_roots;

    /// <summary>Forgets every canvas and plugs the layout into the loop; the loop calls it at start-up and after every reset.</summary>
    internal static void OnEngineReset()
    {
        s_canvases.Clear(); s_roots.Clear(); s_items.Clear(); s_cameraItems.Clear(); s_tweens.Clear();
        EventSystem.ResetStatics();
        Selectable.ResetStatics();
        TextInput.Clear();
        EngineLoop.AddHook(FramePhase.LateUpdate, LateUpdateHook, 1000);
    }

    static void LateUpdateHook(float delta)
    {
        StepTweens();
        UpdateCanvases();
    }

    internal static void Register(Canvas c) { c._order = ++s_order; s_canvases.Add(c); }
    internal static void Unregister(Canvas c) => s_canvases.Remove(c);
    internal static void AddTween(Graphic g) => s_tweens.Add(g);
    internal static void RemoveTween(Graphic g) => s_tweens.Remove(g);

    static void StepTweens()
    {
        float scaled = Time.DeltaTime, unscaled = Time.UnscaledDeltaTime;
        for (int i = s_tweens.Count - 1; i >= 0; i--)
        {
            var g = s_tweens[i];
            if (g.IsDestroyed || !g.StepTween(scaled, unscaled)) s_tweens.RemoveAt(i);
        }
    }

    /// <summary>Lays out every canvas and rebuilds the draw list.</summary>
    public static void UpdateCanvases()
    {
        s_roots.Clear();
        for (int i = 0; i < s_canvases.Count; i++)
        {
            var c = s_canvases[i];
            if (c.IsDestroyed || !c.IsActiveAndEnabled) continue;
            var parent = c.ParentCanvas;
            if (parent == null || c.OverrideSorting) s_roots.Add(c);
        }
        // Insertion sort: stable and allocation-free for the few canvases there are.
        for (int i = 1; i < s_roots.Count; i++)
        {
            var c = s_roots[i];
            int j = i - 1;
            while (j >= 0 && Compare(s_roots[j], c) > 0) { s_roots[j + 1] = s_roots[j]; j--; }
            s_roots[j + 1] = c;
        }
        s_items.Clear();
        s_cameraItems.Clear();
        int depth = 0;
        for (int i = 0; i < s_roots.Count; i++)
        {
            var c = s_roots[i];
            if (c.ParentCanvas == null) c.UpdateRoot();
            LayoutRebuilder.Rebuild(c.Transform, 0);
            LayoutRebuilder.Rebuild(c.Transform, 1);
            InheritedState(c, out float alpha, out bool blocks, out Rect clip, out bool clipped);
            int first = s_items.Count;
            Walk(c.Transform, c, c, alpha, blocks, clip, clipped, ref depth);
            // A canvas a camera draws leaves the screen's list for the camera's.
            var camera = CameraOf(c);
            if (camera == null) continue;
            for (int k = first; k < s_items.Count; k++) s_cameraItems.Add((camera, s_items[k]));
            s_items.RemoveRange(first, s_items.Count - first);
        }
    }

    static Camera? CameraOf(Canvas c)
    {
        for (var x = c; x != null; x = x.ParentCanvas)
            if (x.ParentCanvas == null) return x.WorldCamera is { IsDestroyed: false } cam ? cam : null;
        return null;
    }

    /// <summary>The graphics of the canvases <paramref name="camera"/> draws, in draw order, from the last update.</summary>
    public static void CameraDrawItems(Camera camera, List<UIDrawItem> into)
    {
        into.Clear();
        foreach (var (cam, item) in s_cameraItems)
            if (ReferenceEquals(cam, camera)) into.Add(item);
    }

    static int Compare(Canvas a, Canvas b) => a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a._order.CompareTo(b._order);

    // A nested canvas drawn on its own still fades and clips with the groups and masks above it.
    static void InheritedState(Canvas c, out float alpha, out bool blocks, out Rect clip, out bool clipped)
    {
        alpha = 1; blocks = true; clip = default; clipped = false;
        bool groupsDone = false;
        for (var t = c.Transform.Parent; t != null; t = t.Parent)
        {
            var list = t.GameObject._components;
            for (int i = 0; i < list.Count; i++)
            {
                var comp = list[i];
                if (!groupsDone && comp is CanvasGroup g && g.Enabled)
                {
                    alpha *= g.Alpha; blocks &= g.BlocksRaycasts;
                    if (g.IgnoreParentGroups) groupsDone = true;
                }
                else if (comp is IClipper m && comp.Enabled)
                {
                    var r = m.ClipRect;
                    clip = clipped ? RectTransformUtility.Intersect(clip, r) : r;
                    clipped = true;
                }
            }
        }
    }

    static void Walk(Transform t, Canvas root, Canvas canvas, float alpha, bool blocks, Rect clip, bool clipped, ref int depth)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        Graphic? graphic = null;
        bool showGraphic = true;
        var list = go._components;
        for (int i = 0; i < list.Count; i++)
        {
            var comp = list[i];
            switch (comp)
            {
                case Canvas nested when !ReferenceEquals(nested, root):
                    if (!nested.Enabled || nested.OverrideSorting) return;
                    canvas = nested;
                    break;
                case CanvasGroup g when g.Enabled:
                    alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
                    blocks = g.IgnoreParentGroups ? g.BlocksRaycasts : blocks && g.BlocksRaycasts;
                    break;
                case RectTransform rt:
                    rt.SyncTransform();
                    break;
                case Graphic gr when gr.Enabled && graphic == null:
                    graphic = gr;
                    break;
            }
        }
        Rect childClip = clip;
        bool childClipped = clipped;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is IClipper m && list[i].Enabled)
            {
                var r = m.ClipRect;
                childClip = childClipped ? RectTransformUtility.Intersect(childClip, r) : r;
                childClipped = true;
                if (m is Mask mask && !mask.ShowMaskGraphic) showGraphic = false;
            }
        }
        if (graphic != null)
        {
            graphic._canvas = canvas;
            graphic._depth = depth++;
            s_items.Add(new UIDrawItem(graphic, canvas, alpha, clip, clipped, showGraphic && alpha > 0, blocks));
        }
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), root, canvas, alpha, blocks, childClip, childClipped, ref depth);
    }

    /// <summary>Every graphic under the screen point that takes raycasts, top-most first (highest sorting order, then depth).</summary>
    public static void Raycast(Vector2 screenPoint, List<RaycastResult> results)
    {
        results.Clear();
        for (int i = s_items.Count - 1; i >= 0; i--)
        {
            var item = s_items[i];
            var g = item.Graphic;
            if (!item.BlocksRaycasts || !g.RaycastTarget || g.IsDestroyed || !g.IsActiveAndEnabled || !item.Canvas.Enabled) continue;
            if (item.Clipped && !RectTransformUtility.Contains(item.Clip, screenPoint)) continue;
            if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(g.RectTransform, screenPoint, out var local)) continue;
            if (!RectTransformUtility.Contains(g.RectTransform.Rect, local) || !g.Raycast(local)) continue;
            results.Add(new RaycastResult(g.GameObject, g, SortingOrderOf(item.Canvas), g._depth, 0f, screenPoint));
        }
    }

    static int SortingOrderOf(Canvas c)
    {
        for (var x = c; x != null; x = x.ParentCanvas)
            if (x.OverrideSorting || x.ParentCanvas == null) return x.SortingOrder;
        return 0;
    }
}
