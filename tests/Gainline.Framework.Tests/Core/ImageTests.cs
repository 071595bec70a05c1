/*
 * Turns native images into sprites and checks size, pivot and pixel order, then checks that a
 * handle without an image gives null.
 */
using Gainline.Platform.Native;
using Nimbara.Types;

namespace Gainline.Framework.Tests.Core;

public sealed class ImageTests
{
    [Fact]
    public void ImageBecomesASpriteOverItsWholeTextureWithTheCentreAsPivot()
    {
        var rgba = new byte[4 * 2 * 4];
        for (int i = 0; i < rgba.Length; i++) rgba[i] = (byte)i;
        var pixels = new int[8];
        // Copies the 32 bytes unchanged into 8 ints, so each pixel keeps its four channel bytes in
        // memory order.
        Buffer.BlockCopy(rgba, 0, pixels, 0, rgba.Length);
        var image = new KWImage(NimbaraNative.CreateImage(4, 2, pixels), true);

        var sprite = image.CreateSprite();

        Assert.NotNull(sprite);
        Assert.Equal(new Gainline.Engine.Rendering.Rect(0, 0, 4, 2), sprite.Rect);
        // The pivot is a fraction of the size: (0.5, 0.5) times (4, 2) gives (2, 1).
        Assert.Equal(new System.Numerics.Vector2(2, 1), sprite.Pivot * new System.Numerics.Vector2(sprite.Rect.Width, sprite.Rect.Height));
        var texels = sprite.Texture.GetPixels32();
        Assert.Equal(new Gainline.Engine.Rendering.Color32(4, 5, 6, 7), texels[1]);
        // Texel 7 holds bytes 28 to 31, so the rows are not flipped.
        Assert.Equal(new Gainline.Engine.Rendering.Color32(28, 29, 30, 31), texels[7]);
    }

    [Fact]
    public void ImageWithoutPixelsGivesNoSprite()
    {
        Assert.Null(new KWImage(0, false).CreateSprite());
        // A live handle of another kind is rejected in the same way as a zero handle.
        Assert.Null(new KWImage(new KWString("not an image").Ptr, false).CreateSprite());
    }
}
