using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;
using QuorinTouch;

namespace QuorinGameControls;

/// <summary>Calls its listeners when a finger goes down inside its rectangle, from the touches the game controls pass on.</summary>
public sealed class TouchDetect : Component
{
    public UIEvent TriggerEvent = new();

    protected override void OnEnable() => GameControls.TouchUpdateAction += OnTouchUpdateAction;

    protected override void OnDisable() => GameControls.TouchUpdateAction -= OnTouchUpdateAction;

    public void OnTouchUpdateAction(TouchUpdate touchUpdate)
    {
        // Only a finger that lands here counts, not one dragged in from outside.
        if (touchUpdate.Phase == TouchManager.kTouchDown && CheckPosition(new Vector2(touchUpdate.X, touchUpdate.Y)))
            TriggerEvent.Invoke();
    }

    public bool CheckPosition(Vector2 position)
    {
        var rect = GetComponent<RectTransform>();
        return rect != null && RectTransformUtility.RectangleContainsScreenPoint(rect, position);
    }
}

/// <summary>The paged list a <see cref="SwipeButton"/> turns.</summary>
public interface ISwipeableButton
{
    void SwipeObjectLeft(GameObject button);
    void SwipeObjectRight(GameObject button);
}

/// <summary>
/// Turns a horizontal drag over a control into a swipe of its paged parent: a rightward drag calls
/// <see cref="ISwipeableButton.SwipeObjectLeft"/> (the page moves on to the left), a leftward one the other.
/// </summary>
public sealed class SwipeButton : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public Component? ParentScript;
    public bool SingleSwipe = true;
    public float DecelerationRate = 700f;
    public bool Inertia;
    public float SwipeThreshhold = 2f;
    public Camera? Camera;

    private float _inertia;
    private GameObject? _button;
    private bool _swiped;

    private ISwipeableButton? Parent => ParentScript as ISwipeableButton;

    public void OnBeginDrag(PointerEventData eventData)
    {
        _inertia = 0f;
        _button = eventData.PointerDrag ?? GameObject;
    }

    public void OnDrag(PointerEventData eventData)
    {
        float dx = eventData.Delta.X;
        if (Inertia) _inertia += dx;
        if (SingleSwipe && _swiped) return;
        if (_button != null && Parent is { } parent)
        {
            if (dx > SwipeThreshhold) parent.SwipeObjectLeft(_button);
            else if (dx < -SwipeThreshhold) parent.SwipeObjectRight(_button);
        }
        _swiped = true;
    }

    public void OnEndDrag(PointerEventData eventData) => _swiped = false;

    protected override void Update()
    {
        if (!Inertia || _inertia == 0f) return;
        float step = DecelerationRate * Time.DeltaTime;
        _inertia = _inertia > 0f ? MathF.Max(0f, _inertia - step) : MathF.Min(0f, _inertia + step);
        if (_inertia == 0f || _button == null || Parent is not { } parent) return;
        // The throw carries on the way the finger went: a rightward drag keeps swiping as the drag itself did.
        if (_inertia > 0f) parent.SwipeObjectLeft(_button);
        else parent.SwipeObjectRight(_button);
    }
}
