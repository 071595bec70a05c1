using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;

namespace QuorinGameControls;

/// <summary>Ties an image's colour to one of the hub's named properties; the layouts name the property, the tint is not wired yet.</summary>
public sealed class ImagePropertyColor : Component
{
    public string PropertyName = "";
    public Color ColorWhenTrue = Color.White;
    public Color ColorWhenFalse = Color.White;
    public Image? Image;
}

/// <summary>Ties an object's visibility to one of the hub's named properties; the layouts name the property, the switch is not wired yet.</summary>
public sealed class PropertyVisibility : Component
{
    public string PropertyName = "";
    public bool VisibleWhenTrue = true;
}
