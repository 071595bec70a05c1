using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;

namespace QuorinTitleSafe;

/// <summary>A design aid: which parts of a notched phone's outline to draw over the interface, and in which colours.</summary>
public sealed class IPhoneXOverlay : Component
{
    public bool landscapeOverlay;
    public bool portraitOvelay;
    public bool showFrame;
    public bool showSafeArea;
    public bool showDangerArea;
    public Color frameColor = Color.White;
    public Color safeColor = new(0f, 1f, 0f, 0.25f);
    public Color dangerColor = new(1f, 0f, 0f, 0.25f);
}

/// <summary>Shows its canvas while the landscape overlay is on.</summary>
public sealed class IPhoneXOverlayLandscapeComponent : Component
{
    public IPhoneXOverlay? overlayManager;
    public Canvas? canvas;

    protected override void Update()
    {
        if (overlayManager != null && canvas != null) canvas.Enabled = overlayManager.landscapeOverlay;
    }
}

/// <summary>Shows its canvas while the portrait overlay is on.</summary>
public sealed class IPhoneXOverlayPortraitComponent : Component
{
    public IPhoneXOverlay? overlayManager;
    public Canvas? canvas;

    protected override void Update()
    {
        if (overlayManager != null && canvas != null) canvas.Enabled = overlayManager.portraitOvelay;
    }
}

/// <summary>The picture of one part of the outline, coloured and shown as the settings say.</summary>
public abstract class IPhoneXOverlayPartComponent : Component
{
    public IPhoneXOverlay? overlayManager;
    public Image? imageDisplay;

    protected abstract (bool Show, Color Color) Part(IPhoneXOverlay settings);

    protected override void Update()
    {
        if (overlayManager == null || imageDisplay == null) return;
        var (show, color) = Part(overlayManager);
        imageDisplay.Color = color;
        imageDisplay.Enabled = show;
    }
}

public sealed class IPhoneXOverlayFrameComponent : IPhoneXOverlayPartComponent
{
    protected override (bool Show, Color Color) Part(IPhoneXOverlay settings) => (settings.showFrame, settings.frameColor);
}

public sealed class IPhoneXOverlaySafeComponent : IPhoneXOverlayPartComponent
{
    protected override (bool Show, Color Color) Part(IPhoneXOverlay settings) => (settings.showSafeArea, settings.safeColor);
}

public sealed class IPhoneXOverlayDangerComponent : IPhoneXOverlayPartComponent
{
    protected override (bool Show, Color Color) Part(IPhoneXOverlay settings) => (settings.showDangerArea, settings.dangerColor);
}
