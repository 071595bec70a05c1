/*
 * Provides on/off controls, one fading a graphic and one a canvas group, and the group that keeps
 * them exclusive. Clicks, submits, animation and code all change the state through Set, which
 * writes it, consults the group, plays the effect and then raises the events. When a toggle goes
 * on, the group calls Set on the others, so their events come before its own. The new state must
 * therefore be written before the group is told.
 */
using System.Collections;
using Gainline.Engine;
using Gainline.Engine.UI;

namespace DerirIvav;

/// <summary>
/// The game's own on/off control. Unlike the engine's toggle its group is a fixed list set up with the screen, so a
/// toggle can be switched while its object is inactive and still keep its group right.
/// </summary>
public class SimpleToggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    public enum ToggleTransition { None = 0, Fade = 1 }

    public const float kFadeDuration = 0.1f;

    public string UniqueID = "";
    public ToggleTransition toggleTransition = ToggleTransition.Fade;
    public Graphic? graphic;
    public SimpleToggleGroup? m_Group;
    public UIEvent<bool> onValueChanged { get; } = new();
    public UIEvent<SimpleToggle> onToggleChanged { get; } = new();
    /// <summary>
    /// Writing this directly skips the group, the effect and the events; isOn or Set goes through
    /// them.
    /// </summary>
    public bool m_IsOn;

    public bool isOn { get => m_IsOn; set => Set(value, true); }

    public SimpleToggleGroup? Group
    {
        get => m_Group;
        set
        {
            // Only the reference changes here. The toggle must also be in the group's list, or
            // NotifyToggleOn throws when it goes on.
            m_Group = value;
            PlayEffect(true);
        }
    }

    public void Set(bool value) => Set(value, true);

    /// <summary>
    /// Does nothing when the value is unchanged, which also ends the calls between toggle and
    /// group. Passing false for sendCallback silences only this toggle; others the group switches
    /// off still raise their events.
    /// </summary>
    public void Set(bool value, bool sendCallback)
    {
        if (m_IsOn == value) return;
        m_IsOn = value;
        if (m_Group != null)
        {
            // With A on and B switched on, B is already on when the group turns A off, so
            // AnyTogglesOn holds and A stays off. Switching off the last one without
            // AllowSwitchOff puts it back on, and the events then carry true.
            if (m_IsOn) m_Group.NotifyToggleOn(this);
            else if (!m_Group.AnyTogglesOn() && !m_Group.AllowSwitchOff)
            {
                m_IsOn = true;
                m_Group.NotifyToggleOn(this);
            }
        }
        PlayEffect(toggleTransition == ToggleTransition.None);
        if (sendCallback)
        {
            onValueChanged.Invoke(m_IsOn);
            onToggleChanged.Invoke(this);
        }
    }

    protected override void Start()
    {
        base.Start();
        PlayEffect(true);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Applies the stored state at once, without fading or raising events.
        PlayEffect(true);
    }

    public virtual void PlayEffect(bool instant)
    {
        if (graphic == null) return;
        graphic.CrossFadeAlpha(m_IsOn ? 1f : 0f, instant ? 0f : kFadeDuration, true);
    }

    /// <summary>The alpha an animation leaves on the state's graphic.</summary>
    protected virtual float? AnimatedAlpha => graphic?.GetRendererAlpha();

    /// <summary>Called after an animation has set the graphic: the state follows what is shown, then flips through the callbacks.</summary>
    public void OnDidApplyAnimationProperties()
    {
        if (AnimatedAlpha is not { } alpha) return;
        bool visible = MathF.Abs(alpha) > 1e-6f;
        if (visible == m_IsOn) return;
        // Taking the shown state first makes the Set below a real change, so group, effect and
        // events run. With alpha 0 and the state on, it goes off here, then Set turns it on and
        // sends true.
        m_IsOn = visible;
        Set(!visible, true);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        InternalToggle();
    }

    public virtual void OnSubmit(BaseEventData eventData) => InternalToggle();

    private void InternalToggle()
    {
        // Guards user input only; code calling Set can switch a disabled toggle.
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        Set(!m_IsOn, true);
    }
}

/// <summary>A toggle whose canvas group's alpha and active state show it.</summary>
public class SimpleToggleCG : SimpleToggle
{
    public CanvasGroup? canvasGroup;
    private Coroutine? _fade;

    protected override float? AnimatedAlpha => canvasGroup?.Alpha;

    public override void PlayEffect(bool instant)
    {
        if (canvasGroup == null) return;
        float target = m_IsOn ? 1f : 0f;
        // An inactive object cannot run the fade, so the end state is applied directly. A running
        // fade is stopped first, or it would go on changing the alpha.
        if (instant || !GameObject.ActiveInHierarchy)
        {
            if (_fade != null) { StopCoroutine(_fade); _fade = null; }
            canvasGroup.Alpha = target;
            canvasGroup.GameObject.SetActive(m_IsOn);
            return;
        }
        if (_fade != null) StopCoroutine(_fade);
        _fade = StartCoroutine(Fade(canvasGroup, target));
    }

    private IEnumerator Fade(CanvasGroup group, float target)
    {
        float change = target - group.Alpha;
        // The speed is scaled to the distance left, so a fade from any alpha takes about
        // kFadeDuration: from 0.4 to 1 the step is 6 a second.
        float step = change / kFadeDuration;
        while (change > 0 ? group.Alpha < target : group.Alpha > target)
        {
            group.Alpha += Time.DeltaTime * step;
            group.GameObject.SetActive(group.Alpha > 0f);
            yield return WaitForEndOfFrame.Instance;
        }
        // The last step can overshoot, so the exact target is set.
        group.Alpha = target;
        group.GameObject.SetActive(target > 0f);
        _fade = null;
    }
}

/// <summary>Keeps at most one of its listed toggles on; without switch-off, exactly one once any is on.</summary>
public class SimpleToggleGroup : Component
{
    public bool m_AllowSwitchOff;
    public List<SimpleToggle> m_Toggles = [];
    public UIEvent<bool> onToggleGroupChanged { get; } = new();
    /// <summary>
    /// The toggle last reported on; it stays set after that toggle goes off.
    /// </summary>
    public SimpleToggle? SelectedToggle;

    public bool AllowSwitchOff { get => m_AllowSwitchOff; set => m_AllowSwitchOff = value; }

    /// <summary>
    /// Switches every other listed toggle off, then reports the group. The toggle passed in must
    /// already be on, or the last one switched off would turn itself back on.
    /// </summary>
    public void NotifyToggleOn(SimpleToggle toggle)
    {
        if (toggle == null || !m_Toggles.Contains(toggle))
            throw new ArgumentException($"Toggle {toggle?.Name ?? "null"} is not part of ToggleGroup {Name}", nameof(toggle));
        // Loops over a copy, since event handlers may change the list meanwhile.
        foreach (var other in m_Toggles.ToArray())
        {
            if (ReferenceEquals(other, toggle)) SelectedToggle = toggle;
            else other.Set(false, true);
        }
        onToggleGroupChanged.Invoke(AnyTogglesOn());
    }

    public bool AnyTogglesOn() => m_Toggles.Any(t => t != null && t.isOn);

    /// <summary>
    /// Evaluated while enumerated, so it reflects the toggles at that time, not at the call.
    /// </summary>
    public IEnumerable<SimpleToggle> ActiveToggles() => m_Toggles.Where(t => t != null && t.isOn);

    public void SetAllTogglesOff()
    {
        bool old = m_AllowSwitchOff;
        // Switch-off is allowed for the duration, as otherwise the last toggle would put itself
        // back on.
        m_AllowSwitchOff = true;
        foreach (var toggle in m_Toggles.ToArray()) toggle?.Set(false, true);
        m_AllowSwitchOff = old;
    }

    public void HasTheGroupToggle(bool value) => Log.Info($"HasTheGroupToggle: {value}");

    public void HasAToggleFlipped(bool value) => Log.Info($"HasAToggleFlipped: {value}");
}
