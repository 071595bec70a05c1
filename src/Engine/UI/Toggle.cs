/*
 * Holds an on/off state, fades a graphic to match it and lets a group keep its toggles exclusive.
 * Clicks and submits flip IsOn, which goes through Set; a toggle switched on calls NotifyToggleOn
 * on its group, and the others are switched off through their own Set before the first one raises
 * its event. Toggles register with their group when enabled and leave it when disabled, and the
 * group throws if a toggle outside its list reports itself on.
 */
namespace Gainline.Engine.UI;

public enum ToggleTransition { None, Fade }

/// <summary>An on/off control; in a group, switching one on switches the others off.</summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    bool _isOn;
    ToggleGroup? _group;

    public ToggleTransition ToggleTransition { get; set; } = ToggleTransition.Fade;
    /// <summary>Shown while on (the check mark).</summary>
    public Graphic? Graphic { get; set; }
    public UIEvent<bool> OnValueChanged { get; } = new();

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            _group?.UnregisterToggle(this);
            _group = value;
            // Registration has to come before NotifyToggleOn, which throws for a toggle missing
            // from the list.
            if (value != null && IsActiveAndEnabled) value.RegisterToggle(this);
            if (value != null && _isOn && IsActiveAndEnabled) value.NotifyToggleOn(this);
            PlayEffect(true);
        }
    }

    public bool IsOn { get => _isOn; set => Set(value, true); }
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    protected override void OnEnable()
    {
        base.OnEnable();
        _group?.RegisterToggle(this);
        PlayEffect(true);
    }

    protected override void OnDisable()
    {
        _group?.UnregisterToggle(this);
        base.OnDisable();
    }

    void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        // Stored before the group is told: the other toggles, on being switched off, ask
        // AnyTogglesOn and must find this one on, or they would switch themselves back on.
        _isOn = value;
        if (_group != null && IsActiveAndEnabled)
        {
            // Without switch-off a group always keeps one on.
            if (_isOn || (!_group.AnyTogglesOn() && !_group.AllowSwitchOff))
            {
                // Reached also when the last active toggle is switched off: it goes back on, and
                // listeners are called with true.
                _isOn = true;
                _group.NotifyToggleOn(this, notify);
            }
        }
        PlayEffect(ToggleTransition == ToggleTransition.None);
        if (notify) OnValueChanged.Invoke(_isOn);
    }

    void PlayEffect(bool instant) => Graphic?.CrossFadeAlpha(_isOn ? 1f : 0f, instant ? 0f : 0.1f, true);

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        InternalToggle();
    }

    public virtual void OnSubmit(BaseEventData eventData) => InternalToggle();

    void InternalToggle()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !IsOn;
    }
}

/// <summary>Keeps at most one of its toggles on; without <see cref="AllowSwitchOff"/> exactly one once any is on.</summary>
public sealed class ToggleGroup : Component
{
    /// <summary>
    /// Kept in order of registration, which decides what GetFirstActiveToggle returns.
    /// </summary>
    readonly List<Toggle> _toggles = new();

    public bool AllowSwitchOff { get; set; }
    public IReadOnlyList<Toggle> Toggles => _toggles;

    internal void RegisterToggle(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
    internal void UnregisterToggle(Toggle t) => _toggles.Remove(t);

    public void NotifyToggleOn(Toggle toggle, bool sendCallback = true)
    {
        if (toggle == null || !_toggles.Contains(toggle))
            throw new ArgumentException($"Toggle '{toggle?.Name ?? "null"}' is not part of ToggleGroup '{Name}'", nameof(toggle));
        for (int i = 0; i < _toggles.Count; i++)
        {
            if (ReferenceEquals(_toggles[i], toggle)) continue;
            if (sendCallback) _toggles[i].IsOn = false;
            else _toggles[i].SetIsOnWithoutNotify(false);
        }
    }

    public bool AnyTogglesOn()
    {
        foreach (var t in _toggles) if (t.IsOn) return true;
        return false;
    }

    public IEnumerable<Toggle> ActiveToggles()
    {
        foreach (var t in _toggles) if (t.IsOn) yield return t;
    }

    public Toggle? GetFirstActiveToggle()
    {
        foreach (var t in _toggles) if (t.IsOn) return t;
        return null;
    }

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        bool old = AllowSwitchOff;
        // Otherwise the last toggle switched off would find none on and turn itself on again.
        AllowSwitchOff = true;
        // Loops over a copy, since a listener may disable a toggle and so remove it from the list.
        foreach (var t in _toggles.ToArray())
            if (sendCallback) t.IsOn = false; else t.SetIsOnWithoutNotify(false);
        AllowSwitchOff = old;
    }
}
