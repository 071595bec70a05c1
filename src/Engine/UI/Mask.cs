using Gainline.Engine.Rendering;

namespace Gainline.Engine.UI;

/// <summary>Clips the object's children to a screen rectangle.</summary>
public interface IClipper
{
    Rect ClipRect { get; }
}

/// <summary>Clips children to the rectangle of its object's graphic; the graphic itself can be hidden.</summary>
public sealed class Mask : Component, IClipper
{
    public bool ShowMaskGraphic { get; set; } = true;
    public Rect ClipRect => UIObjects.EnsureRect(GameObject).WorldRect;
}

/// <summary>Clips children to its object's rectangle, no graphic needed.</summary>
public sealed class RectMask2D : Component, IClipper
{
    public Rect ClipRect => UIObjects.EnsureRect(GameObject).WorldRect;
}
