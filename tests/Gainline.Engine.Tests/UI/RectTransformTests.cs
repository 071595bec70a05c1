/*
 * Checks how anchors, pivot, anchored position and size delta become rectangles, how the canvas
 * scaler picks its factor, and how screen points map into a rectangle. Each test builds its own
 * UIFixture and places rects through the UIBuild helpers. World rectangles are read after
 * Canvas.ForceUpdateCanvases, while sizes and offsets are read straight after a change. Y grows
 * upward from the lower-left corner.
 */
using System.Numerics;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;

namespace Gainline.Engine.Tests.UI;

public class RectTransformTests
{
    /// <summary>
    /// In the stretched row the width is 800 - 20 = 780, and x is the middle, 400, less half of
    /// that, 10. In the third row x is 800 - 10 - 50 = 740.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, anchored, sizeDelta -> world rect x, y, w, h in an 800x600 canvas
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 100, 50, 350, 275, 100, 50)]
    [InlineData(0, 0, 0, 0, 0, 0, 10, 20, 100, 50, 10, 20, 100, 50)]
    [InlineData(1, 1, 1, 1, 1, 1, -10, -10, 50, 50, 740, 540, 50, 50)]
    [InlineData(0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -20, -40, 10, 20, 780, 560)]     // stretched with insets
    [InlineData(0, 1, 1, 1, 0.5f, 1, 0, 0, 0, 80, 0, 520, 800, 80)]            // top bar
    public void Anchors_pivot_and_offsets_place_the_rect(float aMinX, float aMinY, float aMaxX, float aMaxY, float pX, float pY,
        float posX, float posY, float sdX, float sdY, float x, float y, float w, float h)
    {
        using var f = new UIFixture();
        var rt = UIBuild.Rect(f.Root, "r", Vector2.Zero).Place(new(aMinX, aMinY), new(aMaxX, aMaxY), new(posX, posY), new(sdX, sdY), new(pX, pY));
        Canvas.ForceUpdateCanvases();
        var r = rt.WorldRect;
        // Rounding absorbs float error, since the rectangles are compared exactly.
        Assert.Equal(new Rect(x, y, w, h), new Rect(MathF.Round(r.X, 3), MathF.Round(r.Y, 3), MathF.Round(r.Width, 3), MathF.Round(r.Height, 3)));
        // The transform sits at the pivot, not the corner: the top bar's is at (400, 600).
        Assert.Equal(new Vector3(x + pX * w, y + pY * h, 0), rt.Transform.Position);
    }

    [Fact]
    public void Offsets_round_trip_and_child_follows_parent_size()
    {
        using var f = new UIFixture();
        var parent = UIBuild.Rect(f.Root, "p", new(200, 100));
        var child = UIBuild.Rect(parent.Transform, "c", Vector2.Zero);
        child.AnchorMin = Vector2.Zero; child.AnchorMax = Vector2.One;
        // Insets of 10 and 5 on both sides leave 200 - 20 by 100 - 10.
        child.OffsetMin = new(10, 5); child.OffsetMax = new(-10, -5);
        Assert.Equal(new Vector2(180, 90), child.Size);
        Assert.Equal(new Vector2(10, 5), child.OffsetMin);
        // The offsets stay fixed while the parent grows, so the child's width becomes 300 - 20.
        parent.SizeDelta = new(300, 100);
        Assert.Equal(new Vector2(280, 90), child.Size);
    }

    /// <summary>
    /// In the last row both ratios are 2, so an even blend is 2 as well.
    /// </summary>
    [Theory]
    [InlineData(ScaleMode.ConstantPixelSize, 2f, 0f, 1600, 900, 2f)]
    [InlineData(ScaleMode.ScaleWithScreenSize, 1f, 0f, 1600, 900, 2f)]    // match width: 1600 / 800
    [InlineData(ScaleMode.ScaleWithScreenSize, 1f, 1f, 1600, 900, 1.5f)]  // match height: 900 / 600
    [InlineData(ScaleMode.ScaleWithScreenSize, 1f, 0.5f, 1600, 1200, 2f)]
    public void Canvas_scaler_factor(ScaleMode mode, float constant, float match, int w, int h, float expected)
    {
        using var f = new UIFixture(w, h);
        var scaler = f.Canvas.GetComponent<CanvasScaler>()!;
        scaler.UIScaleMode = mode; scaler.ScaleFactor = constant; scaler.ReferenceResolution = new(800, 600); scaler.MatchWidthOrHeight = match;
        Canvas.ForceUpdateCanvases();
        Assert.Equal(expected, f.Canvas.ScaleFactor, 3);
        // The canvas covers the screen in its own units, and a corner widget lands on the screen corner.
        Assert.Equal(new Vector2(w / expected, h / expected), f.Canvas.RectTransform.Size);
        // Anchor and pivot are both the upper-right corner. World size is in screen pixels, so 10
        // units at factor 2 measure 20.
        var corner = UIBuild.Rect(f.Root, "corner", new(10, 10)).PlaceAt(Vector2.One, Vector2.Zero, new(10, 10), Vector2.One);
        Canvas.ForceUpdateCanvases();
        Assert.Equal(w, corner.WorldRect.XMax, 2);
        Assert.Equal(10 * expected, corner.WorldRect.Width, 2);
    }

    [Fact]
    public void Screen_point_to_local_point_and_contains()
    {
        using var f = new UIFixture();
        var rt = UIBuild.Rect(f.Root, "r", new(100, 100)).PlaceAt(Vector2.Zero, new(200, 200), new(100, 100), Vector2.Zero);
        // The pivot is the lower-left corner at (200, 200), so the local point is (250 - 200, 210
        // - 200).
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, new(250, 210), out var local));
        Assert.Equal(new Vector2(50, 10), local);
        // The rectangle ends at 300, and a point exactly on that edge counts as inside.
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(rt, new(300, 300)));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(rt, new(301, 250)));
    }

    [Fact]
    public void A_transform_moved_by_code_keeps_its_place()
    {
        using var f = new UIFixture();
        var rt = UIBuild.Rect(f.Root, "card", new(50, 50)).PlaceAt(Vector2.Zero, new(100, 100), new(50, 50));
        f.Host.Step();
        // The next step must fold the move into the anchored position, (100 + 30, 100 - 20),
        // rather than lay the card out at its old place.
        rt.Transform.Position += new Vector3(30, -20, 0);
        f.Host.Step();
        Assert.Equal(new Vector2(130, 80), rt.AnchoredPosition);
        Assert.Equal(new Vector3(130, 80, 0), rt.Transform.Position);
    }
}
