/*
 * Turns a key, a pad button or Submit on the focused button into an index into PenaltyButtons, and
 * passes that entry's option to SelectPenalty after a short countdown. Update runs the navigation
 * helper, then the countdown, then reads the input of the device in use and shows its panels. All
 * routes meet in SelectOption, which stops navigation and starts the count; OnEnable clears the
 * choice for the next showing. A separate component keeps the controls generator on its touch
 * template.
 */
using Gainline.Engine;
using Gainline.Engine.UI;
using QuorinGameControls;

namespace DerirIvav;

/// <summary>
/// The penalty panel chosen by key or pad button as well as by touch: with a known pad its buttons choose, with the
/// keyboard last its keys do; the choice is made two frames on, so the highlight shows what was chosen.
/// </summary>
public sealed class PenaltyUINonTouch : PenaltyUI, INonTouchKeys
{
    public Button? FirstSelectedButton;
    /// <summary>
    /// KeyCode names, by place in PenaltyButtons. The length also bounds the pad loop, so a pad
    /// button needs an entry at the same index here to be read.
    /// </summary>
    public string[] PenaltyKeys = [];
    public ScriptableControllerMap.ControllerButton[] PenaltyPhysicalButtons = [];
    public GameObject? PenaltyPanelTouch;
    public GameObject? PenaltyPanelKeyboardNonTouch;
    public GameObject? PenaltyPanelControllerNonTouch;
    public GameObject[] PenaltyPanelControllerIndicators = [];

    private readonly NonTouchHelper _nonTouch = new();
    /// <summary>
    /// -1 means nothing is chosen yet; the value stays after the choice is made, until OnEnable
    /// resets it.
    /// </summary>
    private int _selectedOption = -1;
    private int _selectCounter;

    public int SelectedOption => _selectedOption;

    protected override void Awake()
    {
        base.Awake();
        _nonTouch.AwakeNonTouch(GameObject, FirstSelectedButton, isPopup: false, scrollName: null);
    }

    protected override void OnEnable()
    {
        _nonTouch.OnEnableNonTouch(null);
        _selectedOption = -1;
        _selectCounter = 0;
    }

    protected override void OnDisable() => _nonTouch.OnDisableNonTouch();

    protected override void Update()
    {
        _nonTouch.UpdateNonTouch();
        // A choice made by the loops below counts 2, 1, 0 over the next two updates; one made by
        // Enter inside UpdateNonTouch above is already counted down to 1 in this same call. The
        // uint cast turns -1 into a huge number, so one comparison rejects both negative and too
        // large indices.
        if (_selectCounter > 0 && --_selectCounter == 0 && (uint)_selectedOption < (uint)PenaltyButtons.Length)
            SelectPenalty(PenaltyButtons[_selectedOption].Option);

        if (PhysicalControllerRemapper.ControllerConnected)
        {
            ShowPanels(touch: false, keyboard: false, controller: true);
            for (int i = 0; i < PenaltyKeys.Length; i++)
            {
                // An option the panel leaves out is neither marked nor selectable by its pad
                // button.
                bool available = i < PenaltyButtons.Length && PenaltyButtons[i].IsAlive() && PenaltyButtons[i].GameObject.ActiveSelf;
                if (i < PenaltyPanelControllerIndicators.Length && PenaltyPanelControllerIndicators[i].IsAlive())
                    PenaltyPanelControllerIndicators[i].SetActive(available);
                if (available && i < PenaltyPhysicalButtons.Length && PhysicalControllerRemapper.GetButtonDown(PenaltyPhysicalButtons[i]))
                {
                    SelectOption(i);
                    return;
                }
            }
        }
        else if (Input.LastInputDevice is InputDevice.Keyboard or InputDevice.Gamepad)
        {
            ShowPanels(touch: true, keyboard: true, controller: false);
            for (int i = 0; i < PenaltyKeys.Length; i++)
            {
                // Case is ignored, and a name that is no KeyCode is skipped.
                if (!Enum.TryParse<KeyCode>(PenaltyKeys[i], ignoreCase: true, out var key) || !Input.GetKeyDown(key)) continue;
                SelectOption(i);
                return;
            }
        }
        else
        {
            ShowPanels(touch: true, keyboard: false, controller: false);
        }
    }

    private void ShowPanels(bool touch, bool keyboard, bool controller)
    {
        if (PenaltyPanelTouch.IsAlive()) PenaltyPanelTouch.SetActive(touch);
        if (PenaltyPanelKeyboardNonTouch.IsAlive()) PenaltyPanelKeyboardNonTouch.SetActive(keyboard);
        if (PenaltyPanelControllerNonTouch.IsAlive()) PenaltyPanelControllerNonTouch.SetActive(controller);
    }

    private void SelectOption(int option)
    {
        // Ends navigation until the next OnEnable, so arrows cannot move the selection during the
        // countdown.
        _nonTouch.SetGoneToPopup();
        _selectedOption = option;
        _selectCounter = NonTouchHelper.kHighlightFrameLength;
    }

    public void OnNonTouchKeyPressed(Button button, NonTouchKeyDirection direction)
    {
        // The helper also reports directions and idle frames, so only Enter passes, and only until
        // an option is chosen.
        if (direction != NonTouchKeyDirection.NonTouchKeyEnter || _selectedOption != -1) return;
        // The focused button's own entry: the panel may leave options out (league has no scrum), so a fixed table of
        // names to places would choose the wrong one.
        int option = Array.FindIndex(PenaltyButtons, b => b.IsAlive() && ReferenceEquals(b.Button, button));
        // A button that belongs to no entry is matched by its object name instead; an unknown name
        // gives -1, which the range check below turns away.
        if (option < 0)
        {
            option = button.GameObject.Name switch
            {
                "ButtonKickForScrum" => 0,
                "ButtonKickForTouch" => 1,
                "ButtonKickForGoal" => 2,
                "ButtonKickForTapGo" => 3,
                _ => -1,
            };
        }
        if ((uint)option < (uint)PenaltyButtons.Length) SelectOption(option);
    }
}

/// <summary>Keeps the match on the touch controls layout: the generator instantiates this template.</summary>
public sealed class NonTouchSwitcher : Component
{
    public ControlsGenerator? Generator;
    public GameControls? TouchLayoutTemplate;

    /// <summary>
    /// Written again on each update, so a template set elsewhere lasts no longer than until this
    /// next runs.
    /// </summary>
    protected override void Update()
    {
        if (Generator.IsAlive()) Generator!.TouchControlsPrefab = TouchLayoutTemplate;
    }
}
