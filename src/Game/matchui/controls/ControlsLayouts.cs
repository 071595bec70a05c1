using Gainline.Engine;
using Gainline.Engine.UI;

namespace QuorinGameControls;

/// <summary>The controls layouts: which files they are and the components they may hold.</summary>
public static class ControlsLayouts
{
    public const string kTouchLayout = "controls/touch";
    public const string kControllerLayout = "controls/controller";

    private static readonly Type[] s_types =
    [
        typeof(GameControls), typeof(ActionButtonPanel), typeof(VirtualButton), typeof(ActionButtonPanelTutorial),
        typeof(JoypadPanel), typeof(JoypadPanelTutorial), typeof(ImagePropertyColor), typeof(PropertyVisibility),
        typeof(GameControlsNimbaraSerializer), typeof(GameControlsData), typeof(TextPropertyColor), typeof(DebugVisualiseTouches),
        typeof(JoystickDisplay), typeof(JoystickRawDisplay), typeof(Crosshair), typeof(TouchDetect), typeof(SwipeButton),
    ];

    /// <summary>Lets layouts name the controls' components; later calls change nothing.</summary>
    public static void RegisterTypes()
    {
        foreach (var type in s_types) UITemplate.RegisterComponent(type);
    }

    /// <summary>The layout at assets/&lt;path&gt;.json, or null (its errors logged) when it cannot be read.</summary>
    public static UITemplate? Load(string path)
    {
        RegisterTypes();
        return UITemplate.Load(path);
    }

    /// <summary>The hub on the layout's inactive template; null when the layout is missing, broken or has no hub at its root.</summary>
    public static GameControls? Template(string path)
    {
        var layout = Load(path);
        if (layout == null) return null;
        var hub = layout.Template.GetComponent<GameControls>();
        if (hub == null) Log.Error($"{layout.File}: {layout.RootName}: the root of a controls layout needs a GameControls");
        return hub;
    }
}
