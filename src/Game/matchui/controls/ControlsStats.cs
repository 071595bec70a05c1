using System.Numerics;
using System.Runtime.InteropServices;
using Gainline.Engine;

namespace QuorinGameControls;

/// <summary>Where panels, buttons, gestures and controller buttons send what they raise: the hub, or its catcher.</summary>
public interface IControlAction
{
    void RaiseAction(ActionButtonPanel? panel, string actionName);

    /// <summary>A world-space swipe: screen pixels, a unit screen direction and scaled units per millisecond.</summary>
    void RaiseSwipeEvent(Vector2 screenStartPosition, Vector2 screenEndPosition, Vector2 screenDirection, float speed);
}

/// <summary>
/// Takes the actions of panels switched from outside the input cycle, so they reach the hub's action list at the
/// start of its next cycle and never start or end a hold. Swipes are not caught.
/// </summary>
public sealed class MidFrameActionCatcher(GameControls hub, int capacity) : IControlAction
{
    private readonly List<string> _events = new(capacity);

    public GameControls Hub { get; } = hub;

    public void RaiseAction(ActionButtonPanel? panel, string actionName) => _events.Add(actionName);

    public void RaiseSwipeEvent(Vector2 screenStartPosition, Vector2 screenEndPosition, Vector2 screenDirection, float speed) { }

    public List<string> GetEvents() => _events;

    public void ClearEvents() => _events.Clear();
}

/// <summary>Counts of the actions raised and the holds begun during one match.</summary>
public sealed class ControlsStats
{
    public Dictionary<string, int> ActionEvents { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, int> HoldActions { get; } = new(StringComparer.Ordinal);

    public void AddEvent(string name) => CollectionsMarshal.GetValueRefOrAddDefault(ActionEvents, name, out _)++;

    public void AddEvents(List<string> names)
    {
        for (int i = 0; i < names.Count; i++) AddEvent(names[i]);
    }

    public void AddHoldAction(string name) => CollectionsMarshal.GetValueRefOrAddDefault(HoldActions, name, out _)++;

    public int GetEventCount(string name) => ActionEvents.GetValueOrDefault(name);

    public int GetHoldActionCount(string name) => HoldActions.GetValueOrDefault(name);
}

/// <summary>Loads and saves the controls-tutorial counters of a hub; the component sits on the hub's own object.</summary>
public abstract class GameControlsAbstractSerializer : Component
{
    public abstract bool Load(GameControls gameControls);

    public abstract bool Save(GameControls gameControls);
}
