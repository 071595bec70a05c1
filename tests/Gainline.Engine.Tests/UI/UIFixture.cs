/*
 * Gives the UI tests a ready scene and simulated input. UIFixture owns the host, and its input
 * helpers each change the input and then step the host, so the UI has reacted by the time they
 * return. EventLog goes on an object under test and records the order in which pointer events
 * arrive. Dispose the fixture to shut its host down.
 */
using System.Numerics;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;

namespace Gainline.Engine.Tests.UI;

/// <summary>A headless host with an 800x600 screen, one canvas and an event system; drives one finger.</summary>
sealed class UIFixture : IDisposable
{
    /// <summary>
    /// Shared by the touch helpers, so one press must end before the next begins.
    /// </summary>
    const int kFinger = 4;
    public readonly HeadlessHost Host;
    public readonly Canvas Canvas;
    public readonly EventSystem Events;

    /// <summary>
    /// The host comes first, since the rest lives in it. The closing step lets the new canvas and
    /// event system run a frame before a test uses them.
    /// </summary>
    public UIFixture(int width = 800, int height = 600)
    {
        Host = new HeadlessHost();
        Screen.SetSize(width, height);
        Canvas = UIBuild.Canvas("Canvas");
        Events = UIBuild.EventSystem();
        Host.Step();
    }

    public Transform Root => Canvas.Transform;

    /// <summary>A raycastable image at a screen position (centre) and size.</summary>
    public Image Box(string name, Vector2 centre, Vector2 size, Transform? parent = null)
    {
        // The anchor is the parent's lower-left corner, so with a parent given, centre is measured
        // from there and not from the screen.
        var img = UIBuild.Image(parent ?? Root, name, Color.White, size);
        img.RectTransform.PlaceAt(Vector2.Zero, centre, size);
        return img;
    }

    public void Down(Vector2 p) { Host.Input.TouchDown(kFinger, p); Host.Step(); }
    public void Move(Vector2 p) { Host.Input.TouchMove(kFinger, p); Host.Step(); }
    public void Up() { Host.Input.TouchUp(kFinger); Host.Step(); }
    public void Tap(Vector2 p) { Down(p); Up(); }

    /// <summary>
    /// The last move, at steps / steps, lands exactly on the end point. With release false the
    /// finger stays down and the caller must call Up.
    /// </summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5, bool release = true)
    {
        Down(from);
        for (int i = 1; i <= steps; i++) Move(Vector2.Lerp(from, to, i / (float)steps));
        if (release) Up();
    }

    /// <summary>
    /// The key is held for one step and let go in the next.
    /// </summary>
    public void Key(KeyCode key) { Host.Input.Press(key); Host.Step(); Host.Input.Release(key); Host.Step(); }

    public void Dispose() => Host.Dispose();
}

/// <summary>Logs every pointer event it gets as "name:event".</summary>
sealed class EventLog : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
{
    public List<string> Lines = new();
    public GameObject? DroppedObject;
    void Add(string e) => Lines.Add($"{Name}:{e}");
    public void OnPointerDown(PointerEventData e) => Add("down");
    public void OnPointerUp(PointerEventData e) => Add("up");
    public void OnPointerClick(PointerEventData e) => Add("click");
    public void OnPointerEnter(PointerEventData e) => Add("enter");
    public void OnPointerExit(PointerEventData e) => Add("exit");
    public void OnBeginDrag(PointerEventData e) => Add("begin");
    public void OnDrag(PointerEventData e) => Add("drag");
    public void OnEndDrag(PointerEventData e) => Add("end");
    /// <summary>
    /// Keeps the dragged object as well, so a test can tell what was dropped here.
    /// </summary>
    public void OnDrop(PointerEventData e) { Add("drop"); DroppedObject = e.PointerDrag; }
}
