/*
 * Runs two components alone on a headless host, with no pack scene around them: each test builds
 * its objects, steps frames and reads the result off the transform or the image.
 */
using System.Numerics;
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;

namespace Gainline.Game.Tests.Economy;

/// <summary>The opening's small pieces that nothing in the game drives yet: the rocking card and the camera's picture.</summary>
public class PackOpeningPiecesTests
{
    [Fact]
    public void The_wobble_tilts_by_two_sines_of_frame_stepped_phases()
    {
        using var host = new HeadlessHost();
        var card = new GameObject("Card");
        card.AddComponent<CardSineWobble>();
        // After 20 frames the phases stand at 0.6 and 1.4, giving tilts of about 2.82 degrees on X
        // and 2.22 on Y.
        host.RunFrames(20);
        var angles = card.Transform.LocalEulerAngles;
        // Brings an angle into -180 to 180, so a small negative tilt read as 357 compares as -3.
        float Wrap(float a) => (a + 540f) % 360f - 180f;
        Assert.Equal(MathF.Sin(0.6f) * 5f, Wrap(angles.X), 0.05f);
        Assert.Equal(MathF.Sin(1.4f) * 2.25f, Wrap(angles.Y), 0.05f);
        Assert.Equal(0f, Wrap(angles.Z), 0.05f);
    }

    [Fact]
    public void The_peek_shows_its_cameras_render_target_in_its_image_and_nothing_without_one()
    {
        using var host = new HeadlessHost();
        var camera = new GameObject("CardCamera").AddComponent<Camera>();
        var canvas = UIBuild.Canvas("Peek", 0, new Vector2(1280, 720), 0.5f);
        var image = UIBuild.Image(canvas.Transform, "Picture", Color.White, new(64, 64));
        var peek = new GameObject("Peek").AddComponent<CardCameraPeek>();
        peek.Source = camera;
        peek.Target = image;
        host.RunFrames(1);
        Assert.Null(image.Sprite);
        camera.TargetTexture = new RenderTexture(32, 48);
        host.RunFrames(1);
        Assert.NotNull(image.Sprite);
        Assert.Equal((32, 48), (image.Sprite!.Texture!.Width, image.Sprite.Texture.Height));
        var first = image.Sprite;
        host.RunFrames(1);
        // The sprite is kept while the target stays the same, not built anew each frame.
        Assert.Same(first, image.Sprite);
    }
}
