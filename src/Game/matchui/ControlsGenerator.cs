using Gainline.Engine;

namespace DerirIvav;

/// <summary>Builds the two control sets of a match from their templates, each with every panel and joypad off.</summary>
public class ControlsGenerator : Component
{
    public GameControls? TouchControlsPrefab;
    public GameControls? ControllerControlsPrefab;

    public void GenerateGameControls(out GameControls touch, out GameControls controller)
    {
        touch = Build(TouchControlsPrefab, "GameControls (touch)");
        controller = Build(ControllerControlsPrefab, "GameControls (controller)");
    }

    private static GameControls Build(GameControls? template, string name)
    {
        var controls = template.IsAlive() ? Instantiate(template!) : new GameObject(name).AddComponent<GameControls>();
        controls.DisableAll();
        return controls;
    }
}
