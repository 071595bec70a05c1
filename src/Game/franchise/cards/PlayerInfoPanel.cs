using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.Rendering;

namespace DerirIvav;

/// <summary>Maps one panel of an overlay atlas onto a zone of a kit material's texture (a number or a name on a shirt).</summary>
public static class PlayerInfoPanel
{
    /// <summary>A zone of a texture, in texture coordinates.</summary>
    public sealed record TextureRemapZone
    {
        public float XMinimum, YMinimum, XMaximum, YMaximum;
    }

    private const string kRemapZone = "_RemapZone";
    private const string kOverlayTexture = KitData.kOverlayTexture;

    /// <summary>
    /// Panel (panelX, panelY) of an atlas of numberPanelsInX × numberPanelsInY panels, drawn over the zone of the
    /// renderer's first shared material. An empty zone or atlas would give endless scales: it is refused and logged.
    /// </summary>
    public static void SetPlayerInformationPanel(TextureRemapZone remapZone, int panelX, int panelY, int numberPanelsInX, int numberPanelsInY, Renderer? kitRenderer)
    {
        if (kitRenderer == null || kitRenderer.SharedMaterial is not { } material) return;
        float width = remapZone.XMaximum - remapZone.XMinimum, height = remapZone.YMaximum - remapZone.YMinimum;
        if (numberPanelsInX <= 0 || numberPanelsInY <= 0 || width == 0f || height == 0f || !float.IsFinite(width) || !float.IsFinite(height))
        {
            Log.Error($"PlayerInfoPanel: the zone {remapZone} or the atlas of {numberPanelsInX}x{numberPanelsInY} panels is empty; the overlay is left as it was.");
            return;
        }
        float scaleX = 1f / numberPanelsInX / width, scaleY = 1f / numberPanelsInY / height;
        material.SetTextureScale(kOverlayTexture, new Vector2(scaleX, scaleY));
        material.SetTextureOffset(kOverlayTexture, new Vector2(
            (float)panelX / numberPanelsInX - scaleX * remapZone.XMinimum,
            (float)panelY / numberPanelsInY - scaleY * remapZone.YMinimum));
        material.SetVector(kRemapZone, new Vector4(remapZone.XMinimum, remapZone.YMinimum, remapZone.XMaximum, remapZone.YMaximum));
    }
}
