using Gainline.Engine;
using Gainline.Engine.UI;

namespace DerirIvav;

/// <summary>
/// Keys and pad for a front-end screen: arrows, D-pad or stick move the selection and Enter or A submit through the
/// screen's <see cref="NonTouchHelper"/>. It wakes the first frame keys or a pad are the last input, so a screen
/// opened by mouse takes to the keyboard as soon as it is used.
/// </summary>
public class NonTouchScreen : Component
{
    public Button? FirstSelectedButton;
    public bool IsPopup;

    private readonly NonTouchHelper _nonTouch = new();
    private bool _woken;

    public NonTouchHelper NonTouch => _nonTouch;

    protected override void OnEnable()
    {
        if (_woken) _nonTouch.OnEnableNonTouch(FirstSelectedButton);
    }

    protected override void OnDisable()
    {
        if (_woken) _nonTouch.OnDisableNonTouch();
    }

    protected override void Update()
    {
        if (!_woken && NonTouchHelper.IsNonTouch())
        {
            _nonTouch.AwakeNonTouch(GameObject, FirstSelectedButton, IsPopup, null);
            _nonTouch.OnEnableNonTouch(FirstSelectedButton);
            _woken = true;
        }
        if (!_woken) return;
        _nonTouch.UpdateNonTouch();
        // Under a popup the menu's focus ring would point at a button that cannot be reached.
        if (!IsPopup && MenuNavigation.Instance is { } nav && nav.GetCurrentPopupName().Length > 0)
            foreach (var button in _nonTouch.Buttons)
                if (button.IsAlive() && button.Transform.Find(NonTouchHelper.kHighlightName) is { } ring) ring.GameObject.SetActive(false);
    }
}
