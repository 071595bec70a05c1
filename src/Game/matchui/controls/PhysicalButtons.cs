using DerirIvav;
using Gainline.Engine;

namespace QuorinGameControls;

/// <summary>
/// A panel's button read from an engine input name (a key binding of assets/controls/input.json), used when no known
/// controller is connected.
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

    private PhysicalPress _press;

    /// <summary>Reads the input once a cycle; true only in a cycle in which it raised its action.</summary>
    public bool CheckButton(float elapsed, ActionButtonPanel buttonPanel, IControlAction actionHandler, bool initialUpdate)
    {
        if (string.IsNullOrEmpty(InputName)) return false;
        var binding = Binding;
        if (ActionInputType == InputType.Button)
            return _press.Check(binding, Input.GetButtonDown(InputName), Input.GetButton(InputName), elapsed, initialUpdate, buttonPanel, actionHandler);
        float value = Input.GetAxisRaw(InputName);
        return _press.CheckAxis(binding, ActionInputType == InputType.PositiveAxis ? value : -value, elapsed, initialUpdate, buttonPanel, actionHandler);
    }

    public bool CheckTrigger(Trigger trigger, float previousHeldTime, float currentHeldTime, ActionButtonPanel buttonPanel, IControlAction actionHandler) =>
        Binding.Fire((int)trigger, previousHeldTime, currentHeldTime, buttonPanel, actionHandler);

    public void ResetState(ActionButtonPanel buttonPanel, IControlAction? actionHandler) => _press.Reset(Binding, buttonPanel, actionHandler);

    private PhysicalBinding Binding => new(ActionIdentifier, (int)ActionTrigger, MinimumHoldTime, MaximumHoldTime, IgnoreCarryOver);

    object IInstantiateCopy.CopyForInstance() => MemberwiseClone();
}

/// <summary>A panel's button read as a logical controller button through the connected pad's map.</summary>
public sealed class RemappedPhysicalButton : IInstantiateCopy
{
    public enum Trigger { ButtonDown = 0, ButtonUp = 1, ButtonHeld = 2, ButtonDownInstant = 3, ButtonHeldContinuous = 4 }

    public string ActionIdentifier = "";
    public ScriptableControllerMap.ControllerButton InputButton;
    public float MinimumHoldTime;
    public float MaximumHoldTime;
    public Trigger ActionTrigger;
    public bool IgnoreCarryOver;

    private PhysicalPress _press;

    /// <summary>Reads the pad once a cycle; true only in a cycle in which it raised its action.</summary>
    public bool CheckButton(float elapsed, ActionButtonPanel buttonPanel, IControlAction actionHandler, bool initialUpdate) =>
        _press.Check(Binding, PhysicalControllerRemapper.GetButtonDown(InputButton), PhysicalControllerRemapper.GetButton(InputButton),
            elapsed, initialUpdate, buttonPanel, actionHandler);

    public bool CheckTrigger(Trigger trigger, float previousHeldTime, float currentHeldTime, ActionButtonPanel buttonPanel, IControlAction actionHandler) =>
        Binding.Fire((int)trigger, previousHeldTime, currentHeldTime, buttonPanel, actionHandler);

    public void ResetState(ActionButtonPanel buttonPanel, IControlAction? actionHandler) => _press.Reset(Binding, buttonPanel, actionHandler);

    private PhysicalBinding Binding => new(ActionIdentifier, (int)ActionTrigger, MinimumHoldTime, MaximumHoldTime, IgnoreCarryOver);

    object IInstantiateCopy.CopyForInstance() => MemberwiseClone();
}

/// <summary>What a physical button raises and when; the trigger numbers are those both button kinds share.</summary>
internal readonly record struct PhysicalBinding(string Action, int Trigger, float MinimumHoldTime, float MaximumHoldTime, bool IgnoreCarryOver)
{
    public const int kDown = 0, kUp = 1, kHeld = 2, kDownInstant = 3, kHeldContinuous = 4;

    public bool Fire(int trigger, float previousHeldTime, float heldTime, ActionButtonPanel panel, IControlAction handler)
    {
        if (trigger != Trigger) return false;
        bool fires = trigger switch
        {
            kDown or kDownInstant => true,
            kUp or kHeldContinuous => heldTime >= MinimumHoldTime && (MinimumHoldTime >= MaximumHoldTime || heldTime < MaximumHoldTime),
            kHeld => previousHeldTime < MinimumHoldTime && MinimumHoldTime <= heldTime,
            _ => false,
        };
        if (fires) handler.RaiseAction(panel, Action);
        return fires;
    }
}

/// <summary>
/// One press of a physical button: its held time and whether it has fired. A struct, so a copied layout gets its own.
/// </summary>
internal struct PhysicalPress
{
    public float HeldTime;
    public bool Pressed;
    public bool ActionTriggered;
    public bool Ignore;
    public float LastValue;

    /// <summary>A digital input: <paramref name="down"/> is the engine's report that it went down this frame.</summary>
    public bool Check(in PhysicalBinding binding, bool down, bool pressedNow, float elapsed, bool initialUpdate, ActionButtonPanel panel, IControlAction handler)
    {
        bool wasPressed = Pressed, wasIgnored = Ignore;
        if (down)
        {
            ActionTriggered = false;
            HeldTime = 0;
        }
        float previousHeld = HeldTime;
        if (pressedNow) HeldTime += elapsed;
        return Decide(binding, wasPressed, wasIgnored, down, pressedNow, previousHeld, initialUpdate, panel, handler);
    }

    /// <summary>An axis read as a button: pressed while <paramref name="value"/> is above 0; a press starts at held time 0.</summary>
    public bool CheckAxis(in PhysicalBinding binding, float value, float elapsed, bool initialUpdate, ActionButtonPanel panel, IControlAction handler)
    {
        bool wasPressed = Pressed, wasIgnored = Ignore;
        bool pressedNow = value > 0;
        float previousHeld = HeldTime;
        if (pressedNow)
        {
            HeldTime += elapsed;
            if (!(LastValue > 0))
            {
                ActionTriggered = false;
                HeldTime = previousHeld = 0;
            }
        }
        LastValue = value;
        return Decide(binding, wasPressed, wasIgnored, false, pressedNow, previousHeld, initialUpdate, panel, handler);
    }

    private bool Decide(in PhysicalBinding binding, bool wasPressed, bool wasIgnored, bool down, bool pressedNow, float previousHeld,
        bool initialUpdate, ActionButtonPanel panel, IControlAction handler)
    {
        Pressed = pressedNow;
        if (!pressedNow) Ignore = false;

        // A button held while its panel came on acts only once released and pressed again.
        if (wasIgnored || (initialUpdate && binding.IgnoreCarryOver))
        {
            if (pressedNow) Ignore = true;
            return false;
        }

        bool fired;
        if (ActionTriggered)
        {
            if (!pressedNow) return false;
            fired = false;
        }
        else if (wasPressed && pressedNow)
        {
            fired = false;
        }
        else if (wasPressed)
        {
            fired = binding.Fire(PhysicalBinding.kUp, previousHeld, HeldTime, panel, handler);
            ActionTriggered = fired;
            return fired;
        }
        else if (!pressedNow)
        {
            return false;
        }
        else
        {
            fired = down && binding.Fire(PhysicalBinding.kDownInstant, 0, HeldTime, panel, handler);
            if (!fired) fired = binding.Fire(PhysicalBinding.kDown, 0, HeldTime, panel, handler);
            ActionTriggered = fired;
        }

        fired |= binding.Fire(PhysicalBinding.kHeld, previousHeld, HeldTime, panel, handler);
        fired |= binding.Fire(PhysicalBinding.kHeldContinuous, previousHeld, HeldTime, panel, handler);
        ActionTriggered |= fired;
        return fired;
    }

    public void Reset(in PhysicalBinding binding, ActionButtonPanel panel, IControlAction? handler)
    {
        if (handler != null && Pressed) binding.Fire(PhysicalBinding.kUp, HeldTime, HeldTime, panel, handler);
        HeldTime = 0;
        Pressed = ActionTriggered = Ignore = false;
    }
}
