using DerirIvav;
using Gainline.Engine;

namespace QuorinGameControls;

/// <summary>
/// Builds the two control sets of a match, the touch set and the controller set, each with every panel and joypad off.
/// A template left unset comes from its layout under assets/controls.
/// </summary>
public class ControlsGenerator : Generator<GameControls>
{
    public GameControls? TouchControlsPrefab;
    public GameControls? ControllerControlsPrefab;

    public void GenerateGameControls(out GameControls touch, out GameControls controller)
    {
        touch = Build(TouchControlsPrefab.IsAlive() ? TouchControlsPrefab : ControlsLayouts.Template(ControlsLayouts.kTouchLayout), "GameControls (touch)");
        controller = Build(ControllerControlsPrefab.IsAlive() ? ControllerControlsPrefab : ControlsLayouts.Template(ControlsLayouts.kControllerLayout), "GameControls (controller)");
    }

    private static GameControls Build(GameControls? template, string name)
    {
        var controls = template.IsAlive() ? GenerateInstance(template!) : new GameObject(name).AddComponent<GameControls>();
        controls.DisableAll();
        return controls;
    }
}
