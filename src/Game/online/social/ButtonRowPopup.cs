using Gainline.Engine;
using Gainline.Engine.UI;

namespace DerirIvav;

/// <summary>
/// A popup with one row of buttons, each with a focus frame named after it ("…Focus"): left and right wrap round the
/// row, the last button (the primary) is focused when it opens, and Escape or pad B presses the cancel action.
/// </summary>
public abstract class ButtonRowPopup : Component
{
    private readonly List<(Button Button, GameObject? Focus)> _buttons = [];

    protected Button? Bind(string path, Action press)
    {
        if (Transform.Find(path)?.GameObject.GetComponent<Button>() is not { } button) return null;
        button.OnClick.AddListener(() => press());
        _buttons.Add((button, Transform.Find(path + "Focus")?.GameObject));
        return button;
    }

    /// <summary>Links the bound buttons left and right, wrapping round; call once all are bound.</summary>
    protected void LinkRow()
    {
        for (int i = 0; i < _buttons.Count; i++)
        {
            var nav = _buttons[i].Button.Navigation;
            nav.Mode = NavigationMode.Explicit;
            nav.SelectOnLeft = _buttons[(i + _buttons.Count - 1) % _buttons.Count].Button;
            nav.SelectOnRight = _buttons[(i + 1) % _buttons.Count].Button;
            _buttons[i].Button.Navigation = nav;
        }
    }

    protected void FocusPrimary()
    {
        if (_buttons.Count > 0) UIBuild.EventSystem().SetSelectedGameObject(_buttons[^1].Button.GameObject);
    }

    /// <summary>What Escape or pad B does.</summary>
    protected abstract void OnBack();

    /// <summary>Whether this popup handles the back key itself; a popup whose owner hears it answers false.</summary>
    protected virtual bool HandlesBack => true;

    protected override void Update()
    {
        var events = EventSystem.Current;
        if (events != null && _buttons.Count > 0 && !_buttons.Exists(b => b.Button.GameObject == events.CurrentSelectedGameObject))
            events.SetSelectedGameObject(_buttons[^1].Button.GameObject);
        foreach (var (button, focus) in _buttons) focus?.SetActive(events?.CurrentSelectedGameObject == button.GameObject);
        if (HandlesBack && Input.BackPressed) OnBack();
    }
}
