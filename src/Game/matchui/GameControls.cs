using Gainline.Engine;

namespace DerirIvav;

/// <summary>
/// The in-match controls the rules tree asks about. Until the controls hub raises actions, nothing is ever
/// triggered.
/// </summary>
public class GameControls : Component
{
    public bool IsActionTriggered(string actionName) => false;
}
