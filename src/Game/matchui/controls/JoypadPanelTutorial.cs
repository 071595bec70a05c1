using System.Collections;
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;

namespace QuorinGameControls;

/// <summary>
/// The hint beside a joypad at one step of the match tutorial: the knob lights up, a highlight and a hint panel show,
/// and the game clock may stop until the joypad is touched or the display time runs out. The hint itself stays its
/// full display time even when the user moves early; only the highlight and the pause go at once.
/// </summary>
public sealed class JoypadPanelTutorial : Component
{
    public int MinUsesToTrigger;
    public int MaxUsesToTrigger;
    /// <summary>Empty: any event, or none, may show it.</summary>
    public string TriggerEvent = "";
    public bool PauseWhenDisplayed;
    public float DelayButtonsActive;
    public bool ShouldDisplay;
    public bool ShouldHideOnInput = true;
    public bool ShouldUnpauseOnInput;
    public bool MustManuallyHide;
    public bool CanBeDisabled;
    public Match.TutorialState StateToActivate;
    public GameObject? TutorialPanel;
    public GameObject? DPadHighlight;
    public Image? NupseeImage;
    public Color HighlightColour = Color.White;
    public float DisplayTime = 6f;
    public int MaxTimesToShow = 1;

    private bool _isActive;
    private float _deactivateTime;
    private int _shownCount;
    private JoypadPanel? _joypadPanel;
    private Color _originalColour = Color.White;
    private Coroutine? _hidePanel;

    public int ShownCount { get => _shownCount; set => _shownCount = value; }

    protected override void Awake() => _joypadPanel = GetComponent<JoypadPanel>();

    protected override void OnEnable()
    {
        if (ShouldActivateNow(_shownCount, "")) Activate();
    }

    protected override void OnDisable()
    {
        // A routine stops with its object: the hint must not stay up, nor the clock stopped, once the joypad is gone.
        if (_hidePanel != null && TutorialPanel != null) TutorialPanel.SetActive(false);
        _hidePanel = null;
        if (_isActive) Deactivate();
    }

    protected override void OnDestroy()
    {
        if (_isActive && PauseWhenDisplayed) TimescaleStack.UnsetTimescale(Name);
    }

    public bool ShouldActivateNow(int panelUsageCount, string? triggerEvent)
    {
        if (!string.IsNullOrEmpty(TriggerEvent) && TriggerEvent != triggerEvent) return false;
        if (!ShouldDisplay || panelUsageCount < MinUsesToTrigger || panelUsageCount > MaxUsesToTrigger) return false;
        if (_shownCount >= MaxTimesToShow) return false;
        var director = PresentationDirector.GetPresentationDirectorInstance();
        return director != null && director.IsTutorial() && director.GetTutorialState() == StateToActivate;
    }

    /// <summary>Shows the hint; the result is how long the buttons stay inactive.</summary>
    public float Activate()
    {
        if (_isActive) return 0f;
        if (NupseeImage != null)
        {
            _originalColour = NupseeImage.Color;
            NupseeImage.Color = HighlightColour;
        }
        DPadHighlight?.SetActive(true);
        TutorialPanel?.SetActive(true);
        if (PauseWhenDisplayed) TimescaleStack.SetTimescale(Name, 0f);
        _isActive = true;
        _deactivateTime = Time.RealtimeSinceStartup + DisplayTime;
        _shownCount++;
        return DelayButtonsActive;
    }

    public void Deactivate()
    {
        if (!_isActive) return;
        if (NupseeImage != null) NupseeImage.Color = _originalColour;
        DPadHighlight?.SetActive(false);
        if (GameObject.ActiveInHierarchy) _hidePanel = StartCoroutine(HidePanelAtDeactivateTime());
        else TutorialPanel?.SetActive(false);
        if (PauseWhenDisplayed) TimescaleStack.UnsetTimescale(Name);
        _isActive = false;
    }

    public bool ShouldAutoDeactivate() => Time.RealtimeSinceStartup > _deactivateTime;

    public void HideTutorial()
    {
        if (NupseeImage != null) NupseeImage.Color = _originalColour;
        DPadHighlight?.SetActive(false);
        TutorialPanel?.SetActive(false);
    }

    public bool IsActivated() => _isActive;

    public void Unpause()
    {
        if (_isActive && PauseWhenDisplayed) TimescaleStack.UnsetTimescale(Name);
    }

    protected override void LateUpdate()
    {
        if (!_isActive)
        {
            // In our layouts the joypad stays up through the tutorial's steps, so its step is also looked for here.
            if (ShouldActivateNow(_shownCount, "")) Activate();
            return;
        }
        bool used = _joypadPanel != null && (_joypadPanel.IsPressed() || _joypadPanel.GetValue() != System.Numerics.Vector2.Zero);
        if (used || ShouldAutoDeactivate()) Deactivate();
    }

    private IEnumerator HidePanelAtDeactivateTime()
    {
        while (Time.RealtimeSinceStartup < _deactivateTime) yield return null;
        TutorialPanel?.SetActive(false);
        _hidePanel = null;
    }
}
