/*
 * Turns drags, track presses and controller moves into one number between two limits and shows it
 * through the anchors of a fill and a handle rect. Pointer input reaches UpdateDrag as a screen
 * point, becomes a fraction from 0 to 1 and enters through NormalizedValue, while OnMove adds a
 * step to Value. Both end in Set, which clamps, stores, moves the rects and raises the event last,
 * so a listener already sees the new value and the moved handle.
 */
using System.Numerics;

namespace Gainline.Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>A value between a minimum and a maximum set by dragging the handle, pressing the track or moving with the controller.</summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    float _value;
    float _min, _max = 1;

    public RectTransform? FillRect { get; set; }
    public RectTransform? HandleRect { get; set; }
    public SliderDirection Direction { get; set; }
    public bool WholeNumbers { get; set; }
    public UIEvent<float> OnValueChanged { get; } = new();

    /// <summary>
    /// A new limit clamps the stored value again: with value 5, setting the maximum to 3 leaves 3
    /// and raises OnValueChanged.
    /// </summary>
    public float MinValue { get => _min; set { _min = value; Set(_value, true); } }
    public float MaxValue { get => _max; set { _max = value; Set(_value, true); } }
    public float Value { get => _value; set => Set(value, true); }
    public void SetValueWithoutNotify(float v) => Set(v, false);

    public float NormalizedValue
    {
        get => Mathf.Approximately(_min, _max) ? 0 : Mathf.InverseLerp(_min, _max, _value);
        set => Value = float.Lerp(_min, _max, value);
    }

    int Axis => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
    bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    float Clamp(float v)
    {
        // The limits may be given in reverse order, and Math.Clamp throws when its lower bound is
        // above the upper one.
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        // NaN would pass through Math.Clamp and, being unequal even to itself, count as a change
        // on each call.
        v = float.IsNaN(v) ? lo : Math.Clamp(v, lo, hi);
        return WholeNumbers ? MathF.Round(v) : v;
    }

    void Set(float v, bool notify)
    {
        float c = Clamp(v);
        bool changed = c != _value;
        _value = c;
        // Runs even when the value stays the same, as a changed limit moves the fraction: 5 is
        // half of 0 to 10 but a quarter of 0 to 20.
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(c);
    }

    /// <summary>Anchors the fill and the handle to the value.</summary>
    public void UpdateVisuals()
    {
        float n = NormalizedValue;
        if (FillRect != null)
        {
            var min = FillRect.AnchorMin; var max = FillRect.AnchorMax;
            if (Axis == 0) { if (Reversed) { min.X = 1 - n; max.X = 1; } else { min.X = 0; max.X = n; } }
            else { if (Reversed) { min.Y = 1 - n; max.Y = 1; } else { min.Y = 0; max.Y = n; } }
            FillRect.AnchorMin = min; FillRect.AnchorMax = max;
        }
        if (HandleRect != null)
        {
            float p = Reversed ? 1 - n : n;
            var min = HandleRect.AnchorMin; var max = HandleRect.AnchorMax;
            if (Axis == 0) { min.X = max.X = p; } else { min.Y = max.Y = p; }
            HandleRect.AnchorMin = min; HandleRect.AnchorMax = max;
        }
    }

    void UpdateDrag(PointerEventData e)
    {
        var area = HandleRect?.ParentRect ?? FillRect?.ParentRect ?? RectTransform;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(area, e.Position, out var local)) return;
        var r = area.Rect;
        // With r.X at -100 and a width of 200, a local X of 20 gives 120 / 200 = 0.6; an empty
        // area gives 0 instead of a division by zero.
        float t = Axis == 0 ? (r.Width > 0 ? (local.X - r.X) / r.Width : 0) : (r.Height > 0 ? (local.Y - r.Y) / r.Height : 0);
        t = Math.Clamp(t, 0f, 1f);
        NormalizedValue = Reversed ? 1 - t : t;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.Button == PointerButton.Left && IsActiveAndEnabled && IsInteractable()) UpdateDrag(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left && IsActiveAndEnabled && IsInteractable()) UpdateDrag(eventData);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    /// <summary>The controller moves the value a tenth of the range (one for whole numbers) along the slider's axis.</summary>
    public override void OnMove(AxisEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) { base.OnMove(eventData); return; }
        bool horizontal = eventData.MoveDir is MoveDirection.Left or MoveDirection.Right;
        // A move across the axis, or towards a neighbour set explicitly, goes to the base class;
        // the others change the value.
        if (horizontal != (Axis == 0) || Navigation.Mode == NavigationMode.Explicit && FindExplicit(eventData.MoveDir) != null)
        {
            base.OnMove(eventData);
            return;
        }
        // A range of 0 to 50 moves by 5.
        float step = WholeNumbers ? 1 : (_max - _min) * 0.1f;
        bool increase = eventData.MoveDir is MoveDirection.Right or MoveDirection.Up;
        if (Reversed) increase = !increase;
        Value = _value + (increase ? step : -step);
        eventData.Use();
    }

    Selectable? FindExplicit(MoveDirection d) => d switch
    {
        MoveDirection.Left => Navigation.SelectOnLeft,
        MoveDirection.Right => Navigation.SelectOnRight,
        MoveDirection.Up => Navigation.SelectOnUp,
        _ => Navigation.SelectOnDown,
    };
}
