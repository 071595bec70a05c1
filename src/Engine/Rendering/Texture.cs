using System.Numerics;

namespace Gainline.Engine.Rendering;

public enum FilterMode { Point, Bilinear, Trilinear }
public enum TextureWrapMode { Repeat, Clamp, Mirror }
public enum TextureFormat { RGBA32, ARGB32, RGB24, Alpha8 }

/// <summary>Base of images the backend can sample.</summary>
public abstract class Texture : EngineObject
{
    public int Width { get; protected set; }
    public int Height { get; protected set; }
    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;
    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Repeat;
    /// <summary>Bumped whenever the pixels change, so the backend re-uploads.</summary>
    public int Version { get; protected set; }
}

/// <summary>
/// An 8-bit RGBA image in main memory (row 0 at the bottom, as texture coordinates run).
/// </summary>
public sealed class Texture2D : Texture
{
    Color32[] _pixels;
    static Texture2D? s_white, s_error;

    public Texture2D(int width, int height, TextureFormat format = TextureFormat.RGBA32, bool mipChain = false)
    {
        if (width <= 0 || height <= 0 || width > PngCodec.MaxSide || height > PngCodec.MaxSide)
            throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width}x{height} out of range");
        Width = width; Height = height; Format = format; MipChain = mipChain;
        _pixels = new Color32[width * height];
        Name = "Texture2D";
    }

    public TextureFormat Format { get; }
    public bool MipChain { get; }
    public bool IsReadable { get; private set; } = true;

    /// <summary>1x1 white, the texture of untextured materials.</summary>
    public static Texture2D WhiteTexture => s_white is { IsDestroyed: false } ? s_white : (s_white = Solid(Color.White, "white"));

    /// <summary>The visible fallback for a texture that could not be loaded: a magenta and black checker.</summary>
    public static Texture2D ErrorTexture
    {
        get
        {
            if (s_error is { IsDestroyed: false }) return s_error;
            var t = new Texture2D(8, 8) { Name = "missing", FilterMode = FilterMode.Point };
            for (int y = 0; y < 8; y++)
                for (int x = 0; x < 8; x++)
                    t._pixels[y * 8 + x] = ((x / 2 + y / 2) & 1) == 0 ? new Color32(255, 0, 255) : new Color32(0, 0, 0);
            return s_error = t;
        }
    }

    static Texture2D Solid(Color c, string name)
    {
        var t = new Texture2D(1, 1) { Name = name };
        t._pixels[0] = c.ToColor32();
        return t;
    }

    /// <summary>What the backend uploads: readable or not, a texture keeps its pixels for the device.</summary>
    internal Color32[] PixelsForUpload => _pixels;

    /// <summary>Pixels, row 0 at the bottom. Editing the array needs <see cref="Apply"/>.</summary>
    public Color32[] GetPixels32() => IsReadable ? _pixels : throw new InvalidOperationException($"Texture '{Name}' is not readable");
    public void SetPixels32(Color32[] pixels)
    {
        if (pixels.Length != _pixels.Length) throw new ArgumentException("pixel count does not match the texture size");
        _pixels = pixels;
    }

    public Color GetPixel(int x, int y) => _pixels[Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)].ToColor();
    public void SetPixel(int x, int y, Color c) { if ((uint)x < Width && (uint)y < Height) _pixels[y * Width + x] = c.ToColor32(); }

    /// <summary>Bilinear sample at texture coordinates, clamped.</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        float fx = Math.Clamp(u, 0, 1) * (Width - 1), fy = Math.Clamp(v, 0, 1) * (Height - 1);
        int x0 = (int)fx, y0 = (int)fy;
        float tx = fx - x0, ty = fy - y0;
        var a = Color.Lerp(GetPixel(x0, y0), GetPixel(x0 + 1, y0), tx);
        var b = Color.Lerp(GetPixel(x0, y0 + 1), GetPixel(x0 + 1, y0 + 1), tx);
        return Color.Lerp(a, b, ty);
    }

    /// <summary>Hands the pixels to the backend; with <paramref name="makeNoLongerReadable"/> reads fail afterwards.</summary>
    public void Apply(bool updateMipmaps = true, bool makeNoLongerReadable = false)
    {
        Version++;
        if (makeNoLongerReadable) IsReadable = false;
    }

    public void Reinitialize(int width, int height)
    {
        if (width <= 0 || height <= 0 || width > PngCodec.MaxSide || height > PngCodec.MaxSide) throw new ArgumentOutOfRangeException(nameof(width));
        Width = width; Height = height; _pixels = new Color32[width * height]; Version++;
    }

    /// <summary>Replaces size and pixels with a decoded PNG; false (texture unchanged) and a logged error when the data is not a readable PNG.</summary>
    public bool LoadImage(byte[] data, bool markNonReadable = false)
    {
        try
        {
            var (w, h, rgba) = PngCodec.Decode(data);
            Width = w; Height = h;
            _pixels = FromTopDown(w, h, rgba);
            Apply(true, markNonReadable);
            return true;
        }
        catch (PngFormatException e)
        {
            Log.Error($"Texture '{Name}': cannot read image: {e.Message}");
            return false;
        }
    }

    public byte[] EncodeToPNG() => PngCodec.Encode(Width, Height, ToTopDown(Width, Height, GetPixels32()));

    /// <summary>Copies a region of the active render texture (or the screen) into this texture at (destX, destY).</summary>
    public void ReadPixels(Rect source, int destX, int destY, bool recalculateMipMaps = true)
    {
        int w = (int)source.Width, h = (int)source.Height;
        var src = RenderBackend.Current.ReadPixels(RenderTexture.Active, (int)source.X, (int)source.Y, w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int tx = destX + x, ty = destY + y;
                if ((uint)tx < Width && (uint)ty < Height) _pixels[ty * Width + tx] = src[y * w + x];
            }
    }

    /// <summary>Loads a PNG file from disk; null with a logged error when missing or unreadable.</summary>
    public static Texture2D? LoadFromFile(string path)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot read texture file '{path}': {e.Message}");
            return null;
        }
        var t = new Texture2D(1, 1) { Name = Path.GetFileNameWithoutExtension(path) };
        if (!t.LoadImage(data)) { Log.Error($"Texture file '{path}' is not a readable PNG"); return null; }
        return t;
    }

    /// <summary>A texture from raw top-down RGBA bytes.</summary>
    public static Texture2D FromRgba(int width, int height, ReadOnlySpan<byte> rgbaTopDown, string name = "Texture2D")
    {
        var t = new Texture2D(width, height) { Name = name };
        t._pixels = FromTopDown(width, height, rgbaTopDown);
        t.Apply();
        return t;
    }

    internal static Color32[] FromTopDown(int w, int h, ReadOnlySpan<byte> rgba)
    {
        var px = new Color32[w * h];
        for (int y = 0; y < h; y++)
        {
            int src = (h - 1 - y) * w * 4;
            for (int x = 0; x < w; x++, src += 4) px[y * w + x] = new Color32(rgba[src], rgba[src + 1], rgba[src + 2], rgba[src + 3]);
        }
        return px;
    }

    internal static byte[] ToTopDown(int w, int h, Color32[] px)
    {
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            int dst = (h - 1 - y) * w * 4;
            for (int x = 0; x < w; x++, dst += 4)
            {
                var c = px[y * w + x];
                rgba[dst] = c.R; rgba[dst + 1] = c.G; rgba[dst + 2] = c.B; rgba[dst + 3] = c.A;
            }
        }
        return rgba;
    }
}

/// <summary>A texture cameras can draw into; its pixels live on the graphics device.</summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height, int depth = 24)
    {
        if (width <= 0 || height <= 0 || width > PngCodec.MaxSide || height > PngCodec.MaxSide) throw new ArgumentOutOfRangeException(nameof(width));
        Width = width; Height = height; Depth = depth; Name = "RenderTexture";
    }

    public int Depth { get; }
    public int AntiAliasing { get; set; } = 1;
    public bool IsCreated { get; private set; }

    /// <summary>The target of <see cref="Texture2D.ReadPixels"/>; null means the screen.</summary>
    public static RenderTexture? Active { get; set; }

    public bool Create() { IsCreated = true; Version++; return true; }
    public void Release() { IsCreated = false; RenderBackend.Current.Release(this); }
    public void DiscardContents() { }

    /// <summary>Clears colour and depth through the backend.</summary>
    public void Clear(Color color) { if (!IsCreated) Create(); RenderBackend.Current.Clear(this, color); }

    /// <summary>Changes the size; the contents are lost.</summary>
    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0 || width > PngCodec.MaxSide || height > PngCodec.MaxSide) throw new ArgumentOutOfRangeException(nameof(width));
        Width = width; Height = height; Version++;
    }
}

/// <summary>A rectangle of a texture with a pivot, for UI images and flat art.</summary>
public sealed class Sprite : EngineObject
{
    Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit)
    {
        Texture = texture; Rect = rect; Pivot = pivot; PixelsPerUnit = pixelsPerUnit; Name = texture.Name;
    }

    public Texture2D Texture { get; }
    /// <summary>Region in pixels.</summary>
    public Rect Rect { get; }
    /// <summary>Pivot as a fraction of the rect (0.5, 0.5 is the centre).</summary>
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }

    /// <summary>Texture coordinates of the rect: (u0, v0, u1, v1).</summary>
    public Vector4 UvRect => new(Rect.X / Texture.Width, Rect.Y / Texture.Height, Rect.XMax / Texture.Width, Rect.YMax / Texture.Height);

    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f)
    {
        if (rect.X < 0 || rect.Y < 0 || rect.Width <= 0 || rect.Height <= 0 || rect.XMax > texture.Width || rect.YMax > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(rect), "sprite rect outside its texture");
        return new Sprite(texture, rect, pivot, pixelsPerUnit <= 0 ? 100f : pixelsPerUnit);
    }
}
