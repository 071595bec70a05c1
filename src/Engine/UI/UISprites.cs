using System.Numerics;
using Gainline.Engine.Rendering;

namespace Gainline.Engine.UI;

/// <summary>
/// Shapes drawn by the engine that layouts name as sprites ("circle", "ring", "arrow": pointing up), so round buttons,
/// rings and direction arrows need no image files. The edges are smoothed over about a pixel of the texture.
/// </summary>
public static class UISprites
{
    const int kSize = 128;
    static readonly Dictionary<string, Sprite> s_made = new(StringComparer.Ordinal);

    public static IReadOnlyCollection<string> Names { get; } = ["circle", "ring", "arrow"];

    /// <summary>The built-in sprite of that name, or null when there is none.</summary>
    public static Sprite? Builtin(string name)
    {
        lock (s_made)
        {
            if (s_made.TryGetValue(name, out var made) && !made.Texture.IsDestroyed) return made;
            Func<Vector2, float>? coverage = name switch
            {
                // p is the point from the centre in units of the radius, y up; r its distance.
                "circle" => p => Edge(1f - p.Length()),
                "ring" => p => MathF.Min(Edge(1f - p.Length()), Edge(p.Length() - 0.88f)),
                // A head from the top down to the middle over a shaft down to the bottom.
                "arrow" => p => MathF.Max(MathF.Min(Edge(0.95f - p.Y), MathF.Min(Edge(p.Y), Edge((0.95f - p.Y) * 0.8f - MathF.Abs(p.X)))),
                    MathF.Min(MathF.Min(Edge(0.95f + p.Y), Edge(-p.Y + 0.05f)), Edge(0.22f - MathF.Abs(p.X)))),
                _ => null,
            };
            if (coverage == null) return null;
            var sprite = Make(name, coverage);
            s_made[name] = sprite;
            return sprite;
        }
    }

    static float Edge(float inside) => Math.Clamp(inside * kSize * 0.5f + 0.5f, 0f, 1f);

    static Sprite Make(string name, Func<Vector2, float> coverage)
    {
        var t = new Texture2D(kSize, kSize) { Name = name, WrapMode = TextureWrapMode.Clamp };
        float half = kSize * 0.5f;
        for (int y = 0; y < kSize; y++)
            for (int x = 0; x < kSize; x++)
            {
                var p = new Vector2(x + 0.5f - half, y + 0.5f - half) / half;
                t.SetPixel(x, y, new Color(1, 1, 1, coverage(p)));
            }
        t.Apply();
        return Sprite.Create(t, new Rect(0, 0, kSize, kSize), new Vector2(0.5f, 0.5f));
    }
}
