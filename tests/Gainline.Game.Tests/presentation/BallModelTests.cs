using System.Numerics;
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Game.Tests.Actors;

namespace Gainline.Game.Tests.Presentation;

public class BallModelTests
{
    [Fact]
    public void TheBallIsDrawnLightWithDarkPanelsAndLargeEnoughToFollow()
    {
        using var f = new ActorFixture();
        var ball = BallGenerator.CreateBallTemplate();
        var renderer = ball.GetComponentInChildren<MeshRenderer>(true);
        Assert.NotNull(renderer);
        var mesh = renderer!.GameObject.GetComponent<MeshFilter>()!.SharedMesh!;

        // Long along z, the collider's axis, and no deeper into the grass than a finger's width when at rest.
        var size = mesh.Bounds.Size;
        Assert.True(size.Z > size.X * 1.3f && size.Z > size.Y * 1.3f, $"expected the ball long along z, its size is {size}");
        Assert.True(size.X * 0.5f - BallGenerator.kBallRadius < 0.015f, $"expected the drawn girth near the collider's, it is {size.X}");

        // From the default follow camera (13 m up, 25 m back) at 1280x720 and 45 degrees, broadside.
        float distance = MathF.Sqrt(13f * 13f + 25f * 25f);
        float pixels = size.Z * 720f / (2f * distance * MathF.Tan(22.5f * Mathf.Deg2Rad));
        Assert.True(pixels >= 11.5f, $"expected the ball about 12 px long at the default distance, it is {pixels:0.0} px");

        // Mostly a light body by area, with panels dark enough to stand out against it.
        static float Luma(Color c) => 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
        float light = 0f, total = 0f, darkest = 1f;
        var (v, t, colours) = (mesh.Vertices, mesh.Triangles, mesh.Colors);
        for (int i = 0; i < t.Length; i += 3)
        {
            float area = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]).Length();
            float luma = Luma(colours[t[i]] * renderer.SharedMaterial!.Color);
            total += area;
            if (luma > 0.8f) light += area;
            darkest = MathF.Min(darkest, luma);
        }
        Assert.True(light > total * 0.6f, $"expected most of the ball light, {light / total:P0} is");
        Assert.True(darkest < 0.35f, $"expected contrasting panels, the darkest is {darkest:0.00}");
    }
}
