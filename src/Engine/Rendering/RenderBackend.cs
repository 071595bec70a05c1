namespace Gainline.Engine.Rendering;

/// <summary>The drawing side the engine calls outside the normal frame (one-off renders, pixel reads).</summary>
public interface IRenderBackend
{
    /// <summary>Draws one camera now into its target.</summary>
    void Render(Camera camera);
    /// <summary>Pixels of a region of a render texture (or the screen when null), row 0 at the bottom.</summary>
    Color32[] ReadPixels(RenderTexture? source, int x, int y, int width, int height);
    void Clear(RenderTexture target, Color color);
    void Release(RenderTexture target);
    /// <summary>Copies a texture of the same size into the render texture, as a blit does.</summary>
    void Copy(Texture2D source, RenderTexture target);
}

public static class RenderBackend
{
    static IRenderBackend s_current = new HeadlessRenderBackend();

    /// <summary>The window host installs its backend; headless runs use <see cref="HeadlessRenderBackend"/>.</summary>
    public static IRenderBackend Current { get => s_current; set => s_current = value ?? new HeadlessRenderBackend(); }
}

/// <summary>
/// No graphics device: render textures hold their clear colour and a camera render fills its target with the
/// camera's background, so code that prints images runs and can be tested headless.
/// </summary>
public sealed class HeadlessRenderBackend : IRenderBackend
{
    readonly Dictionary<RenderTexture, Color32> _fill = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<RenderTexture, Color32[]> _copied = new(ReferenceEqualityComparer.Instance);

    public int RenderCount { get; private set; }

    public void Render(Camera camera)
    {
        RenderCount++;
        Camera.RaisePreRender(camera);
        if (camera.TargetTexture != null && camera.ClearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox)
        {
            _fill[camera.TargetTexture] = camera.BackgroundColor.ToColor32();
            _copied.Remove(camera.TargetTexture);
        }
        Camera.RaisePostRenderOnTarget(camera);
    }

    public Color32[] ReadPixels(RenderTexture? source, int x, int y, int width, int height)
    {
        var px = new Color32[Math.Max(0, width) * Math.Max(0, height)];
        if (source != null && _copied.TryGetValue(source, out var copied))
        {
            for (int row = 0; row < height; row++)
                for (int col = 0; col < width; col++)
                {
                    int sx = x + col, sy = y + row;
                    if ((uint)sx < (uint)source.Width && (uint)sy < (uint)source.Height) px[row * width + col] = copied[sy * source.Width + sx];
                }
        }
        else if (source != null && _fill.TryGetValue(source, out var c)) Array.Fill(px, c);
        return px;
    }

    public void Clear(RenderTexture target, Color color)
    {
        _fill[target] = color.ToColor32();
        _copied.Remove(target);
    }

    public void Release(RenderTexture target)
    {
        _fill.Remove(target);
        _copied.Remove(target);
    }

    public void Copy(Texture2D source, RenderTexture target)
    {
        if (source.Width != target.Width || source.Height != target.Height || !source.IsReadable) return;
        _copied[target] = source.GetPixels32();
    }
}
