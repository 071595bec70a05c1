using DerirIvav;
using Gainline.Engine;

namespace QuorinGameControls;

/// <summary>
/// An overlay under a button panel that explains it: shown when the panel is switched on a set number of times or on a
/// named trigger, it may stop the game clock, holds the panel's input back for a moment and hides on input or after its
/// display time in real seconds. How often it was shown is saved, so it is not shown for ever.
/// </summary>
public sealed class ActionButtonPanelTutorial : Component
{
    public int MinUsesToTrigger;
    public int MaxUsesToTrigger;
    /// <summary>Empty: shown when the panel is switched on, or on any trigger; else only on this trigger.</summary>
    public string TriggerEvent = "";
    public bool PauseWhenDisplayed;
    public float DelayButtonsActive;
    public bool ShouldDisplay;
    public bool ShouldHideOnInput = true;
    public bool ShouldUnpauseOnInput;
    public bool MustManuallyHide;
    /// <summary>Shown only outside tutorial matches.</summary>
    public bool CanBeDisabled;
    public float DisplayTime = 6f;
    public int MaxTimesToShow = 1;

    private bool _shown;
    private float _deactivationTime;

    public int ShownCount { get; set; }

    public bool ShouldActivateNow(int panelUsageCount, string? triggerEvent)
    {
        if (!string.IsNullOrEmpty(TriggerEvent) && TriggerEvent != triggerEvent) return false;
        if (!ShouldDisplay || panelUsageCount < MinUsesToTrigger || panelUsageCount > MaxUsesToTrigger) return false;
        if (ShownCount >= MaxTimesToShow) return false;
        if (!CanBeDisabled) return true;
        var director = PresentationDirector.GetPresentationDirectorInstance();
        return director.IsAlive() && !director.IsTutorialMatch();
    }

    /// <summary>Shows the overlay; the result is how long its panel must ignore input.</summary>
    public float Activate()
    {
        if (_shown) return 0f;
        GameObject.SetActive(true);
        if (PauseWhenDisplayed) TimescaleStack.SetTimescale(Name, 0f);
        _shown = true;
        _deactivationTime = Time.RealtimeSinceStartup + DisplayTime;
        ShownCount++;
        return DelayButtonsActive;
    }

    public void Deactivate()
    {
        if (!_shown) return;
        GameObject.SetActive(false);
        if (PauseWhenDisplayed) TimescaleStack.UnsetTimescale(Name);
        _shown = false;
    }

    public void Unpause()
    {
        if (_shown && PauseWhenDisplayed) TimescaleStack.UnsetTimescale(Name);
    }

    public void HideTutorial() => GameObject.SetActive(false);

    public bool IsActivated() => _shown;

    public bool ShouldAutoDeactivate() => Time.RealtimeSinceStartup > _deactivationTime;

    protected override void OnDestroy()
    {
        // A match torn down under a shown overlay must not leave the clock stopped.
        if (_shown && PauseWhenDisplayed) TimescaleStack.UnsetTimescale(Name);
    }
}
