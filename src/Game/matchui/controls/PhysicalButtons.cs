using Gainline.Engine;

namespace QuorinGameControls;

/// <summary>The logical buttons of a game controller, whatever its platform numbers them.</summary>
public enum ControllerButton
{
    A = 0, B = 1, X = 2, Y = 3, DpadLeft = 4, DpadRight = 5, DpadUp = 6, DpadDown = 7, L1 = 8, R1 = 9, Pause = 10, Aux1 = 11, Aux2 = 12,
}

/// <summary>
/// A panel's button read from an engine input name (used when no known controller is connected). Its reading is not
/// wired yet: it never fires.
/// </summary>
public sealed class PhysicalButton : IInstantiateCopy
{
    public enum Trigger { ButtonDown = 0, ButtonUp = 1, ButtonHeld = 2, ButtonDownInstant = 3, ButtonHeldContinuous = 4 }
    public enum InputType { Button = 0, NegativeAxis = 1, PositiveAxis = 2 }

    public string ActionIdentifier = "";
    public string InputName = "";
    public float MinimumHoldTime;
    public float MaximumHoldTime;
    public Trigger ActionTrigger;
    public InputType ActionInputType;
    public bool IgnoreCarryOver;

    public bool CheckButton(float elapsed, ActionButtonPanel buttonPanel, IControlAction actionHandler, bool initialUpdate) => false;

    public void ResetState(ActionButtonPanel buttonPanel, IControlAction? actionHandler) { }

    object IInstantiateCopy.CopyForInstance() => MemberwiseClone();
}

/// <summary>
/// A panel's button read as a logical controller button through the controller's mapping. Its reading is not wired yet:
/// it never fires.
/// </summary>
public sealed class RemappedPhysicalButton : IInstantiateCopy
{
    public enum Trigger { ButtonDown = 0, ButtonUp = 1, ButtonHeld = 2, ButtonDownInstant = 3, ButtonHeldContinuous = 4 }

    public string ActionIdentifier = "";
    public ControllerButton InputButton;
    public float MinimumHoldTime;
    public float MaximumHoldTime;
    public Trigger ActionTrigger;
    public bool IgnoreCarryOver;

    public bool CheckButton(float elapsed, ActionButtonPanel buttonPanel, IControlAction actionHandler, bool initialUpdate) => false;

    public void ResetState(ActionButtonPanel buttonPanel, IControlAction? actionHandler) { }

    object IInstantiateCopy.CopyForInstance() => MemberwiseClone();
}
