/*
 * Defines the payloads, handler interfaces and dispatcher through which UI events reach
 * components. A caller fills a payload and passes it with one of the ready-made delegates to
 * ExecuteEvents; the delegate's type selects the interface to look for. Execute serves a single
 * object, while ExecuteHierarchy first climbs with GetEventHandler to the nearest object that can
 * respond. EventSystem reuses its payloads, so a pointer's fields hold its state between frames
 * and a handler that changes one affects the steps that follow.
 */
using System.Numerics;

namespace Gainline.Engine.UI;

public enum PointerButton { Left = 0, Right = 1, Middle = 2 }
public enum MoveDirection { Left, Up, Right, Down, None }

/// <summary>Data every UI event carries; handlers mark it used to stop further handling.</summary>
public class BaseEventData
{
    public BaseEventData(EventSystem? eventSystem) => EventSystem = eventSystem;
    public EventSystem? EventSystem { get; }
    /// <summary>
    /// A plain flag for handlers to read: Execute does not test it, so the other handlers on the
    /// same object still run.
    /// </summary>
    public bool Used { get; private set; }
    public void Use() => Used = true;
    /// <summary>
    /// Payloads are reused, so this must run before a new use. EventSystem resets a pointer once
    /// per input report, so a flag set in an enter handler is still set for the down event that
    /// follows it.
    /// </summary>
    public void Reset() => Used = false;
    /// <summary>
    /// Looked up at the moment of reading, so during a selection change it is the old object inside
    /// OnDeselect and the new one inside OnSelect.
    /// </summary>
    public GameObject? SelectedObject => EventSystem?.CurrentSelectedGameObject;
}

/// <summary>A controller or keyboard move.</summary>
public sealed class AxisEventData(EventSystem? eventSystem) : BaseEventData(eventSystem)
{
    public Vector2 MoveVector { get; set; }
    public MoveDirection MoveDir { get; set; } = MoveDirection.None;
}

/// <summary>One pointer (the mouse or a finger) and what it is doing: positions in screen pixels, origin bottom-left.</summary>
public sealed class PointerEventData(EventSystem? eventSystem) : BaseEventData(eventSystem)
{
    public int PointerId { get; set; }
    public Vector2 Position { get; set; }
    public Vector2 Delta { get; set; }
    public Vector2 PressPosition { get; set; }
    public PointerButton Button { get; set; }
    public float ScrollDelta { get; set; }

    public GameObject? PointerEnter { get; set; }
    public GameObject? PointerPress { get; set; }
    /// <summary>The object under the pointer when it went down, whether or not it handles presses.</summary>
    public GameObject? RawPointerPress { get; set; }
    public GameObject? PointerDrag { get; set; }
    /// <summary>
    /// Written at release and compared at the next press, since PointerPress is already null by
    /// then.
    /// </summary>
    public GameObject? LastPress { get; set; }
    public RaycastResult PointerCurrentRaycast { get; set; }
    public RaycastResult PointerPressRaycast { get; set; }
    /// <summary>Camera the press was seen through; screen-space canvases have none.</summary>
    public Rendering.Camera? PressEventCamera => null;
    public Rendering.Camera? EnterEventCamera => null;

    /// <summary>
    /// True from the press until a drag begins or the pointer is released; a handler that clears it
    /// in between prevents the click.
    /// </summary>
    public bool EligibleForClick { get; set; }
    public bool Dragging { get; set; }
    /// <summary>
    /// Set back to true at each press; a handler of the potential-drag event can clear it to let
    /// the drag begin without movement.
    /// </summary>
    public bool UseDragThreshold { get; set; } = true;
    public int ClickCount { get; set; }
    public float ClickTime { get; set; }
    /// <summary>Objects the pointer is inside, innermost first.</summary>
    public List<GameObject> Hovered { get; } = new();

    public bool IsPointerMoving => Delta.LengthSquared() > 0;
}

/// <summary>
/// Marker that the generic methods of ExecuteEvents require, so an interface has to derive from it
/// to be dispatched.
/// </summary>
public interface IEventSystemHandler { }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData eventData); }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
/// <summary>
/// Implementing this makes an object a drag target; the potential-drag, begin and end events go to
/// the object chosen by this interface.
/// </summary>
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }
public interface IDropHandler : IEventSystemHandler { void OnDrop(PointerEventData eventData); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData eventData); }
public interface ISelectHandler : IEventSystemHandler { void OnSelect(BaseEventData eventData); }
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(BaseEventData eventData); }
public interface IUpdateSelectedHandler : IEventSystemHandler { void OnUpdateSelected(BaseEventData eventData); }
public interface IMoveHandler : IEventSystemHandler { void OnMove(AxisEventData eventData); }
public interface ISubmitHandler : IEventSystemHandler { void OnSubmit(BaseEventData eventData); }
public interface ICancelHandler : IEventSystemHandler { void OnCancel(BaseEventData eventData); }

/// <summary>Sends an event to the handlers of an object, or of the nearest object up the hierarchy that has one.</summary>
public static class ExecuteEvents
{
    /// <summary>
    /// Each delegate is created once and its static lambda captures nothing, so sending an event
    /// allocates no closure. Type inference takes T from it.
    /// </summary>
    public static readonly Action<IPointerEnterHandler, PointerEventData> PointerEnterHandler = static (h, e) => h.OnPointerEnter(e);
    public static readonly Action<IPointerExitHandler, PointerEventData> PointerExitHandler = static (h, e) => h.OnPointerExit(e);
    public static readonly Action<IPointerDownHandler, PointerEventData> PointerDownHandler = static (h, e) => h.OnPointerDown(e);
    public static readonly Action<IPointerUpHandler, PointerEventData> PointerUpHandler = static (h, e) => h.OnPointerUp(e);
    public static readonly Action<IPointerClickHandler, PointerEventData> PointerClickHandler = static (h, e) => h.OnPointerClick(e);
    public static readonly Action<IInitializePotentialDragHandler, PointerEventData> InitializePotentialDrag = static (h, e) => h.OnInitializePotentialDrag(e);
    public static readonly Action<IBeginDragHandler, PointerEventData> BeginDragHandler = static (h, e) => h.OnBeginDrag(e);
    public static readonly Action<IDragHandler, PointerEventData> DragHandler = static (h, e) => h.OnDrag(e);
    public static readonly Action<IEndDragHandler, PointerEventData> EndDragHandler = static (h, e) => h.OnEndDrag(e);
    public static readonly Action<IDropHandler, PointerEventData> DropHandler = static (h, e) => h.OnDrop(e);
    public static readonly Action<IScrollHandler, PointerEventData> ScrollHandler = static (h, e) => h.OnScroll(e);
    public static readonly Action<ISelectHandler, BaseEventData> SelectHandler = static (h, e) => h.OnSelect(e);
    public static readonly Action<IDeselectHandler, BaseEventData> DeselectHandler = static (h, e) => h.OnDeselect(e);
    public static readonly Action<IUpdateSelectedHandler, BaseEventData> UpdateSelectedHandler = static (h, e) => h.OnUpdateSelected(e);
    public static readonly Action<IMoveHandler, AxisEventData> MoveHandler = static (h, e) => h.OnMove(e);
    public static readonly Action<ISubmitHandler, BaseEventData> SubmitHandler = static (h, e) => h.OnSubmit(e);
    public static readonly Action<ICancelHandler, BaseEventData> CancelHandler = static (h, e) => h.OnCancel(e);

    /// <summary>
    /// Used as a stack shared by nested sends on one thread. It has no initializer because that
    /// would run for the first thread alone; Execute creates the list when needed.
    /// </summary>
    [ThreadStatic] static List<Component>? s_scratch;

    static bool Eligible(Component c) => c.IsActiveAndEnabled;

    /// <summary>Calls every enabled handler of type <typeparamref name="T"/> on <paramref name="target"/>; true when there was one.</summary>
    public static bool Execute<T, TData>(GameObject? target, TData data, Action<T, TData> functor) where T : class, IEventSystemHandler
    {
        if (target == null || target.IsDestroyed) return false;
        var scratch = s_scratch ??= new List<Component>(4);
        // Handlers are copied out before the first call, so one that adds or removes components
        // does not disturb the loop. A nested send works above this range: if two handlers sit at
        // 0 and 1, it adds its own from 2 and removes them again, leaving index 1 for the outer
        // loop.
        int start = scratch.Count;
        var list = target._components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T && Eligible(list[i])) scratch.Add(list[i]);
        int end = scratch.Count;
        for (int i = start; i < end; i++)
        {
            // A handler that throws is logged and the rest still run, and the range is still
            // removed afterwards.
            try { functor((scratch[i] as T)!, data); }
            catch (Exception e) { Log.Exception(e, $"UI event {typeof(T).Name} on '{target.Name}'"); }
        }
        scratch.RemoveRange(start, end - start);
        return end > start;
    }

    /// <summary>Sends to the first object from <paramref name="root"/> upwards that handles it; returns that object.</summary>
    public static GameObject? ExecuteHierarchy<T, TData>(GameObject? root, TData data, Action<T, TData> functor) where T : class, IEventSystemHandler
    {
        // Stops at the nearest handling object, so its ancestors are not called. The object is
        // returned even if its handler threw.
        var handler = GetEventHandler<T>(root);
        if (handler == null) return null;
        Execute(handler, data, functor);
        return handler;
    }

    public static bool CanHandleEvent<T>(GameObject go) where T : class, IEventSystemHandler
    {
        var list = go._components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T && Eligible(list[i])) return true;
        return false;
    }

    /// <summary>The first object from <paramref name="root"/> upwards with an enabled handler of type <typeparamref name="T"/>.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? root) where T : class, IEventSystemHandler
    {
        if (root == null) return null;
        // The root itself is tried first, so a label without a handler inside a button yields the
        // button.
        for (var t = root.Transform; t != null; t = t.Parent)
            if (CanHandleEvent<T>(t.GameObject)) return t.GameObject;
        return null;
    }
}
