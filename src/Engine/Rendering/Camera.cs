using System.Numerics;

namespace Gainline.Engine.Rendering;

/// <summary>A half-line from <see cref="Origin"/> along a unit <see cref="Direction"/>.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>Size of the window (or of the headless host's virtual screen) in pixels.</summary>
public static class Screen
{
    public static int Width { get; private set; } = 1280;
    public static int Height { get; private set; } = 720;
    public static float Dpi { get; private set; } = 96f;

    /// <summary>Set by the host when the window opens or changes size.</summary>
    public static void SetSize(int width, int height, float dpi = 96f)
    {
        Width = Math.Max(1, width); Height = Math.Max(1, height); Dpi = dpi > 0 ? dpi : 96f;
    }
}

/// <summary>
/// Screenshots asked for by the game while it runs: the window host saves each once the frame that asked is drawn,
/// and play goes on. Headless there is nothing to save and requests are dropped at the end of the frame.
/// </summary>
public static class ScreenCapture
{
    static readonly List<string> s_pending = new();

    public static void Request(string path)
    {
        if (!string.IsNullOrWhiteSpace(path)) s_pending.Add(path);
    }

    /// <summary>The paths asked for this frame, handed over once.</summary>
    public static int TakePending(List<string> into)
    {
        into.AddRange(s_pending);
        int n = s_pending.Count;
        s_pending.Clear();
        return n;
    }
}

public enum CameraClearFlags { Skybox, SolidColor, Depth, Nothing }

/// <summary>A perspective view into the scene. The backend draws every enabled camera each frame, lowest depth first.</summary>
public sealed class Camera : Component
{
    static Camera? s_main;

    public float FieldOfView { get; set; } = 60f;
    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;
    /// <summary>Viewport as fractions of the target (0..1).</summary>
    public Rect Rect { get; set; } = Rect.Unit;
    public int CullingMask { get; set; } = -1;
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);
    public float Depth { get; set; }
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Called by the backend around each render of any camera.</summary>
    public static event Action<Camera>? PreRender, PostRender;
    internal static void RaisePreRender(Camera c) => PreRender?.Invoke(c);
    internal static void RaisePostRender(Camera c) => PostRender?.Invoke(c);

    /// <summary>Raises <see cref="PostRender"/> with the camera's target texture as the active one, as a read after its render expects.</summary>
    public static void RaisePostRenderOnTarget(Camera c)
    {
        var previous = RenderTexture.Active;
        RenderTexture.Active = c.TargetTexture;
        try { PostRender?.Invoke(c); }
        finally { RenderTexture.Active = previous; }
    }

    /// <summary>
    /// The main camera: the one assigned, else the first enabled camera tagged "MainCamera", else the first enabled camera.
    /// </summary>
    public static Camera? Main
    {
        get
        {
            if (s_main is { IsActiveAndEnabled: true }) return s_main;
            Camera? any = null;
            foreach (var c in RenderRegistry.Cameras)
            {
                if (!c.IsActiveAndEnabled) continue;
                if (c.CompareTag("MainCamera")) return c;
                any ??= c;
            }
            return any;
        }
        set => s_main = value;
    }

    public static IReadOnlyList<Camera> AllCameras => RenderRegistry.Cameras;

    /// <summary>Draws this camera now (into its target texture), outside the normal frame.</summary>
    public void Render() => RenderBackend.Current.Render(this);

    public bool RendersLayer(int layer) => (CullingMask & (1 << (layer & 31))) != 0;

    /// <summary>Viewport in pixels of the target (the screen or <see cref="TargetTexture"/>).</summary>
    public Rect PixelRect
    {
        get
        {
            float w = TargetTexture?.Width ?? Screen.Width, h = TargetTexture?.Height ?? Screen.Height;
            return new Rect(Rect.X * w, Rect.Y * h, Rect.Width * w, Rect.Height * h);
        }
    }

    public float Aspect { get { var r = PixelRect; return r.Height > 0 ? r.Width / r.Height : 1f; } }

    /// <summary>World to camera space (left-handed: +Z looks forward), ignoring scale.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var m = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(m, out var inv);
            return inv;
        }
    }

    /// <summary>Camera space to clip space (row vectors; depth mapped to -1..1, w = distance along the view).</summary>
    public Matrix4x4 ProjectionMatrix => Perspective(FieldOfView, Aspect, NearClipPlane, FarClipPlane);

    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(Math.Clamp(fovDegrees, 0.01f, 179f) * MathF.PI / 360f);
        near = MathF.Max(near, 1e-4f); far = MathF.Max(far, near + 1e-3f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    /// <summary>Screen pixels (origin bottom-left) and, in z, the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var r = PixelRect;
        return new Vector3(r.X + v.X * r.Width, r.Y + v.Y * r.Height, v.Z);
    }

    /// <summary>Viewport fractions (0..1, origin bottom-left) and, in z, the distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var c = Vector3.Transform(world, WorldToCameraMatrix);
        float f = 1f / MathF.Tan(FieldOfView * MathF.PI / 360f);
        float z = MathF.Abs(c.Z) < 1e-6f ? 1e-6f : c.Z;
        return new Vector3(0.5f + 0.5f * c.X * f / Aspect / z, 0.5f + 0.5f * c.Y * f / z, c.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var ray = ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var forward = Transform.Forward;
        float cos = Vector3.Dot(ray.Direction, forward);
        return Transform.Position + ray.Direction * (screen.Z / MathF.Max(cos, 1e-6f));
    }

    /// <summary>The ray from the camera through a screen pixel (origin bottom-left), starting on the near plane.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var r = PixelRect;
        float nx = r.Width > 0 ? (screen.X - r.X) / r.Width * 2f - 1f : 0f;
        float ny = r.Height > 0 ? (screen.Y - r.Y) / r.Height * 2f - 1f : 0f;
        float t = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var local = new Vector3(nx * t * Aspect, ny * t, 1f);
        var dir = Vector3.Normalize(Vector3.Transform(local, Transform.Rotation));
        return new Ray(Transform.Position + dir * (NearClipPlane / local.Length()), dir);
    }

    /// <summary>Height of a world-space sphere of this radius as a fraction of the viewport height (for levels of detail).</summary>
    public float ScreenRelativeHeight(Vector3 center, float radius)
    {
        float d = Vector3.Dot(center - Transform.Position, Transform.Forward);
        if (d <= 1e-4f) return 1f;
        float halfView = MathF.Tan(FieldOfView * MathF.PI / 360f) * d;
        return radius / halfView;
    }

    protected override void OnEnable() => RenderRegistry.Cameras.Add(this);
    protected override void OnDisable() => RenderRegistry.Cameras.Remove(this);
    protected override void OnDestroy() { RenderRegistry.Cameras.Remove(this); if (s_main == this) s_main = null; }
}
