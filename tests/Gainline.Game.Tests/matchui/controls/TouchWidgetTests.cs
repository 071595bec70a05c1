/*
 * Drives two touch widgets without a real screen: a detector reached through simulated fingers on
 * a laid-out canvas, and a swipeable card whose drag handlers are called directly. The card
 * reports to a parent script, here a recorder, so a test drags and then compares the recorded
 * directions. Inertia needs the host to run on after the drag, as its further calls come with the
 * frames.
 */
using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.UI;
using QuorinGameControls;

namespace Gainline.Game.Tests.Controls;

public class TouchWidgetTests
{
    /// <summary>
    /// The detector is a 100-unit square placed at (600, 200), so touches within a few units of
    /// that point land on it.
    /// </summary>
    private const string kLayout = """
        { "root": { "name": "Hub", "kind": "canvas", "referenceResolution": [1280, 720], "components": { "GameControls": {} },
          "children": [ { "name": "Detector", "kind": "rect", "anchor": [0, 0], "position": [600, 200], "size": [100, 100],
            "components": { "TouchDetect": {} } } ] } }
        """;

    [Fact]
    public void OnlyAFingerThatLandsInsideTheDetectorCalls()
    {
        using var rig = new ControlsRig(kLayout);
        var detect = rig.Hub.GetComponentInChildren<TouchDetect>()!;
        int calls = 0;
        detect.TriggerEvent.AddListener(() => calls++);

        // This finger lands well outside and then slides in, which must not count.
        rig.Down(new Vector2(300, 200));
        rig.Move(new Vector2(600, 200));
        rig.Move(new Vector2(610, 210));
        rig.Up();
        Assert.Equal(0, calls);

        // This one lands inside and leaves before lifting, and still counts once.
        rig.Down(new Vector2(610, 190));
        rig.Move(new Vector2(900, 190));
        rig.Up();
        Assert.Equal(1, calls);

        detect.Enabled = false;
        rig.Down(new Vector2(600, 200));
        rig.Up();
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// Takes the place of the parent script and keeps the order of the calls.
    /// </summary>
    private sealed class Pages : Component, ISwipeableButton
    {
        public readonly List<string> Calls = new();
        public void SwipeObjectLeft(GameObject button) => Calls.Add("Left");
        public void SwipeObjectRight(GameObject button) => Calls.Add("Right");
    }

    private static (SwipeButton Swipe, Pages Pages) Swipe(HeadlessHost host, bool singleSwipe, bool inertia)
    {
        var pages = new GameObject("Pages").AddComponent<Pages>();
        var swipe = new GameObject("Card", pages.Transform).AddComponent<SwipeButton>();
        swipe.ParentScript = pages;
        swipe.SingleSwipe = singleSwipe;
        swipe.Inertia = inertia;
        // One step runs after the settings are made and before any drag.
        host.Step();
        return (swipe, pages);
    }

    private static void Drag(SwipeButton swipe, params float[] moves)
    {
        // One event object serves the whole drag with its delta overwritten per move, so the end
        // handler still sees the last delta.
        var data = new PointerEventData(null) { PointerDrag = swipe.GameObject };
        swipe.OnBeginDrag(data);
        foreach (float dx in moves)
        {
            data.Delta = new Vector2(dx, 0f);
            swipe.OnDrag(data);
        }
        swipe.OnEndDrag(data);
    }

    /// <summary>
    /// In the first row the opening move of 1 is too small, and the 50 after it is ignored because
    /// the gesture is already decided. Without single swipe each event is judged by itself: 1 gives
    /// nothing, 50 gives Left and -40 gives Right.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { 1f, 50f }, new string[0])]
    [InlineData(true, new[] { 30f, 50f }, new[] { "Left" })]
    [InlineData(true, new[] { -30f, -50f }, new[] { "Right" })]
    [InlineData(false, new[] { 1f, 50f, -40f }, new[] { "Left", "Right" })]
    public void TheFirstDragEventDecidesASingleSwipe(bool singleSwipe, float[] moves, string[] expected)
    {
        using var host = new HeadlessHost();
        var (swipe, pages) = Swipe(host, singleSwipe, inertia: false);
        Drag(swipe, moves);
        Assert.Equal(expected, pages.Calls);
        // The next gesture is judged afresh.
        pages.Calls.Clear();
        Drag(swipe, 30f);
        Assert.Equal(["Left"], pages.Calls);
    }

    [Theory]
    [InlineData(35f, "Left")]
    [InlineData(-35f, "Right")]
    public void InertiaCarriesOnTheWayTheFingerWentUntilItRunsOut(float dx, string direction)
    {
        using var host = new HeadlessHost();
        var (swipe, pages) = Swipe(host, singleSwipe: true, inertia: true);
        Drag(swipe, dx);
        Assert.Equal([direction], pages.Calls);
        // 35 units at 700 a second: gone after 0.05 s, a call each frame until then.
        host.RunSeconds(0.2f);
        // One call came from the drag itself, so at least two means inertia added its own.
        Assert.InRange(pages.Calls.Count, 2, 5);
        Assert.All(pages.Calls, c => Assert.Equal(direction, c));
        int settled = pages.Calls.Count;
        // A second run of the same length must add nothing.
        host.RunSeconds(0.2f);
        Assert.Equal(settled, pages.Calls.Count);
    }
}
