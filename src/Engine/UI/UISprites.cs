using System.Numerics;
using Gainline.Engine.Rendering;

namespace Gainline.Engine.UI;

/// <summary>
/// Shapes drawn by the engine that layouts name as sprites ("circle", "ring"), so round buttons and rings need no image
/// files. The edges are smoothed over about a pixel of the texture.
/// </summary>
public static class UISprites
{
    const int kSize = 128;
    static readonly Dictionary<string, Sprite> s_made = new(StringComparer.Ordinal);

    public static IReadOnlyCollection<string> Names { get; } = ["circle", "ring"];

    /// <summary>The built-in sprite of that name, or null when there is none.</summary>
    public static Sprite? Builtin(string name)
    {
        lock (s_made)
        {
            if (s_made.TryGetValue(name, out var made) && !made.Texture.IsDestroyed) return made;
            Func<float, float>? coverage = name switch
            {
                // r is the distance from the centre in units of the radius.
                "circle" => r => Edge(1f - r),
                "ring" => r => MathF.Min(Edge(1f - r), Edge(r - 0.88f)),
                _ => null,
            };
            if (coverage == null) return null;
            var sprite = Make(name, coverage);
            s_made[name] = sprite;
            return sprite;
        }
    }

    static float Edge(float inside) => Math.Clamp(inside * kSize * 0.5f + 0.5f, 0f, 1f);

    static Sprite Make(string name, Func<float, float> coverage)
    {
        var t = new Texture2D(kSize, kSize) { Name = name, WrapMode = TextureWrapMode.Clamp };
        float half = kSize * 0.5f;
        for (int y = 0; y < kSize; y++)
            for (int x = 0; x < kSize; x++)
            {
                float r = new Vector2(x + 0.5f - half, y + 0.5f - half).Length() / half;
                t.SetPixel(x, y, new Color(1, 1, 1, coverage(r)));
            }
        t.Apply();
        return Sprite.Create(t, new Rect(0, 0, kSize, kSize), new Vector2(0.5f, 0.5f));
    }
}
