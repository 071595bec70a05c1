using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.Rendering;

namespace DerirIvav;

/// <summary>
/// The ball as the viewer sees it: a white ball with dark tips and coloured bands, so it stands out from grass, skin,
/// hair and most kits. It is drawn larger than its collider so that it reads at the broadcast distance.
/// </summary>
public static class BallModel
{
    /// <summary>Drawn length over the collider's: about 12 px long at 1280x720 from the default follow camera.</summary>
    public const float kLengthScale = 1.4f;
    /// <summary>Kept close to the collider's girth so that a ball at rest on the grass does not sink into it.</summary>
    public const float kGirthScale = 1.1f;

    public static readonly Color s_body = new(0.97f, 0.97f, 0.94f);
    public static readonly Color s_band = new(0.9f, 0.12f, 0.1f);
    public static readonly Color s_tip = new(0.08f, 0.1f, 0.3f);

    private const int kSegments = 12;

    /// <summary>Adds the drawn ball under the ball's object, its long axis along local z as the collider's.</summary>
    public static MeshRenderer Attach(Transform ball, float radius, float length)
    {
        var model = new GameObject("Model", ball);
        model.AddComponent<MeshFilter>().SharedMesh = BuildMesh(radius * kGirthScale, length * kLengthScale);
        var renderer = model.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = Material.CreateLit(Color.White, "Ball");
        return renderer;
    }

    /// <summary>A prolate spheroid along z: tip, body, band, body, band, body, tip, each its own ring so colours stay crisp.</summary>
    public static Mesh BuildMesh(float radius, float length)
    {
        var b = new MeshBuilder { Transform = Matrix4x4.CreateRotationX(MathF.PI / 2f) };
        (float From, float To, Color Colour)[] sections =
        [
            (0f, 0.08f, s_tip), (0.08f, 0.27f, s_body), (0.27f, 0.33f, s_band), (0.33f, 0.67f, s_body),
            (0.67f, 0.73f, s_band), (0.73f, 0.92f, s_body), (0.92f, 1f, s_tip),
        ];
        Span<Vector2> profile = stackalloc Vector2[5];
        foreach (var (from, to, colour) in sections)
        {
            b.Color = colour;
            for (int i = 0; i < profile.Length; i++)
            {
                float u = from + (to - from) * i / (profile.Length - 1);
                // u runs tip to tip; the spheroid's radius at height h is r * sqrt(1 - (h / half)^2).
                float h = (u - 0.5f) * length;
                float half = length * 0.5f;
                profile[i] = new Vector2(h, radius * MathF.Sqrt(MathF.Max(0f, 1f - h * h / (half * half))));
            }
            b.AddLathe(profile, kSegments, capEnds: false);
        }
        return b.ToMesh("Ball");
    }
}
