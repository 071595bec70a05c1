using System.Numerics;
using Gainline.Engine.UI;

namespace Gainline.Engine.Rendering;

/// <summary>
/// Text in the world (names over characters, counters on markers), laid out in the object's XY plane and read from its
/// -Z side, one line <see cref="CharacterSize"/> metres tall. The backend draws it with its font.
/// </summary>
public sealed class TextMesh : Renderer
{
    public TextMesh() { ShadowCastingMode = ShadowCastingMode.Off; }

    public string Text { get; set; } = "";
    public Color Color { get; set; } = Color.White;
    public float CharacterSize { get; set; } = 0.5f;
    public TextAnchor Anchor { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Rough width of a line for culling, before the backend measures it with the real font.</summary>
    public float EstimatedWidth => Text.Length * CharacterSize * 0.6f;

    public override Bounds Bounds
    {
        get
        {
            float r = MathF.Max(EstimatedWidth, CharacterSize);
            var b = new Bounds(Vector3.Zero, new Vector3(r * 2, r * 2, r * 2));
            return b.Transformed(Transform.LocalToWorldMatrix);
        }
    }

    /// <summary>Offset of the text's top-left corner from the object for a block of the given size (x right, y up).</summary>
    public static Vector2 AnchorOffset(TextAnchor anchor, float width, float height)
    {
        int col = (int)anchor % 3, row = (int)anchor / 3;
        return new Vector2(-width * col * 0.5f, height * row * 0.5f);
    }
}
