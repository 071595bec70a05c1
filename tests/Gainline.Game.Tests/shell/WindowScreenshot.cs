using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.Rendering;

namespace Gainline.Game.Tests.Shell;

/// <summary>
/// A screenshot ./test took under Xvfb and named in an environment variable, read in the headless layout's
/// coordinates (y up). Without the variable there is nothing to check.
/// </summary>
public sealed class WindowScreenshot
{
    public static readonly Color Accent = new(0xF5 / 255f, 0xC5 / 255f, 0x18 / 255f);

    private readonly int _width, _height;
    private readonly byte[] _rgba;

    private WindowScreenshot(int width, int height, byte[] rgba) => (_width, _height, _rgba) = (width, height, rgba);

    /// <summary>The screenshot the variable names, checked to be of the size; null when the variable is not set.</summary>
    public static WindowScreenshot? Load(string variable, int width, int height)
    {
        var path = Environment.GetEnvironmentVariable(variable);
        if (string.IsNullOrEmpty(path)) return null;
        Assert.True(File.Exists(path), $"expected a screenshot at {path}");
        var (w, h, rgba) = PngCodec.Decode(File.ReadAllBytes(path));
        Assert.Equal((width, height), (w, h));
        return new WindowScreenshot(w, h, rgba);
    }

    /// <summary>A screenshot file as it lies.</summary>
    public static WindowScreenshot Read(string path)
    {
        Assert.True(File.Exists(path), $"expected a screenshot at {path}");
        var (w, h, rgba) = PngCodec.Decode(File.ReadAllBytes(path));
        return new WindowScreenshot(w, h, rgba);
    }

    public int Width => _width;
    public int Height => _height;

    public Vector3 Pixel(float x, float y)
    {
        int px = Math.Clamp((int)x, 0, _width - 1), py = Math.Clamp(_height - 1 - (int)y, 0, _height - 1), i = (py * _width + px) * 4;
        return new Vector3(_rgba[i], _rgba[i + 1], _rgba[i + 2]) / 255f;
    }

    public static bool Near(Vector3 seen, Color want, float tolerance) =>
        MathF.Abs(seen.X - want.R) <= tolerance && MathF.Abs(seen.Y - want.G) <= tolerance && MathF.Abs(seen.Z - want.B) <= tolerance;

    /// <summary>Light (text-coloured) pixels inside the box.</summary>
    public int Light(Rect box)
    {
        int lit = 0;
        for (float y = box.YMin; y < box.YMax; y++)
            for (float x = box.XMin; x < box.XMax; x++)
                if (Pixel(x, y) is { X: > 0.8f, Y: > 0.8f, Z: > 0.8f }) lit++;
        return lit;
    }
}
