/*
 * Turns a native image into an engine sprite by copying its pixels, one 32-bit integer each, out
 * of the module and into a new texture. An image without pixel data gives null quietly; one whose
 * size and pixel count disagree is logged and gives null as well.
 */
using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Platform.Native;

namespace Nimbara.Types;

/// <summary>A native RGBA image.</summary>
public class KWImage : KWObject
{
    public KWImage(nint ptr, bool releaseOnFinalize) : base(ptr, releaseOnFinalize) { }

    /// <summary>A sprite over a new texture holding the image's pixels unchanged, pivot at the centre; null without pixels.</summary>
    public unsafe Sprite? CreateSprite()
    {
        // Not owned: the array is only borrowed here, so this wrapper must not release it.
        var pixels = new KWIntArray(NimbaraNative.kwImage_getData(Ptr, out var width, out var height), false);
        if (!pixels.IsValid) return null;
        var buffer = pixels.GetUnsafeBuffer(out var length);
        if (width <= 0 || height <= 0 || length != width * height)
        {
            Log.Error($"KWImage: {width}x{height} image with {length} pixels cannot become a sprite.");
            return null;
        }
        var raw = new ReadOnlySpan<byte>((void*)buffer, length * 4);
        var colours = new Color32[length];
        // Four bytes per pixel, read in memory order as red, green, blue, alpha: pixel 4 takes
        // bytes 16 to 19.
        for (int i = 0; i < length; i++)
            colours[i] = new Color32(raw[i * 4], raw[i * 4 + 1], raw[i * 4 + 2], raw[i * 4 + 3]);
        var texture = new Texture2D(width, height, TextureFormat.RGBA32, false);
        texture.SetPixels32(colours);
        texture.Apply();
        return Sprite.Create(texture, new Rect(0, 0, width, height), new Vector2(0.5f, 0.5f));
    }
}
