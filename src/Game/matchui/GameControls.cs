using Gainline.Engine;
using Gainline.Engine.Rendering;

namespace DerirIvav;

/// <summary>
/// The in-match input hub, one per control set (touch or game controller). Until its panels and joypads arrive
/// nothing is ever triggered; pausing, resuming and the swipe camera already hold their state.
/// </summary>
public class GameControls : Component
{
    private bool _paused;
    private Camera? _activeCamera;

    public bool Paused => _paused;

    /// <summary>The camera swipes are projected through.</summary>
    public Camera? ActiveCamera => _activeCamera;

    public bool IsActionTriggered(string actionName) => false;

    public void DisableAll()
    {
    }

    public void Pause()
    {
        if (_paused) return;
        DisableAll();
        _paused = true;
    }

    public void Resume()
    {
        if (!_paused) return;
        _paused = false;
    }

    public void SetActiveCamera(Camera? camera) => _activeCamera = camera;
}
