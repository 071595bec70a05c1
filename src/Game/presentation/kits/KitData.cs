using Gainline.Engine.Rendering;

namespace DerirIvav;

/// <summary>A kit of a team. The texture is named, never a path: names resolve through the shipped-resource registry.</summary>
public sealed class KitData
{
    public const string kOverlayTexture = "_OverlayTex";

    public string? KitTextureName;
    public bool TextureIsColourised;
    public Color BaseColour = Color.White;
    public Color SecondColour = Color.White;
    public KitClash.ColorGroup ClashGroup;
    public int Priority;
    public Texture? NumberOverlay;
}

public static partial class KitClash
{
    /// <summary>Stored in exchanged squads as it is.</summary>
    [Gainline.Engine.Serialization.SavedRecord]
    public enum ColorGroup
    {
        White = 0,
        Yellow = 1,
        Pink = 2,
        Red = 3,
        Green = 4,
        Grey = 5,
        LightBlue = 6,
        Blue = 7,
        DarkBlue = 8,
        Black = 9,
        Orange = 10,
        Purple = 11,
    }
}
