using Gainline.Engine;
using Gainline.Engine.Rendering;

namespace DerirIvav;

/// <summary>Paints parts of the stadium in the home team's colours.</summary>
public class StadiumRecoloring : Component
{
    public const string kTintProperty = "_Tint";

    public Renderer[]? PrimaryRecolorRenderers;
    public Renderer[]? SecondaryRecolorRenderers;

    /// <summary>The colours last given, before any swap.</summary>
    public Color PrimaryColor { get; private set; } = Color.White;
    public Color SecondaryColor { get; private set; } = Color.White;

    /// <summary>A white first colour would wash the stands out, so the second colour takes its place.</summary>
    public void SetColorsOnRecolorRenderers(Color primaryColor, Color secondaryColor)
    {
        PrimaryColor = primaryColor;
        SecondaryColor = secondaryColor;
        bool white = (double)primaryColor.R >= 0.99 && (double)primaryColor.G >= 0.99 && (double)primaryColor.B >= 0.99;
        Tint(PrimaryRecolorRenderers, white ? secondaryColor : primaryColor);
        Tint(SecondaryRecolorRenderers, white ? primaryColor : secondaryColor);
    }

    private static void Tint(Renderer[]? renderers, Color color)
    {
        if (renderers == null) return;
        var block = new MaterialPropertyBlock();
        block.SetColor(kTintProperty, color);
        foreach (var renderer in renderers)
        {
            if (renderer.IsAlive()) renderer.SetPropertyBlock(block);
        }
    }
}
