/*
 * Drives the UI through a UIFixture, which simulates the pointer, keys and frames, and checks what
 * reaches each object. Most tests attach an EventLog to a box, which records each event as
 * "name:event", and then compare those lines after a tap or drag. DrawListTests looks at the other
 * output of the same UI tree: the items UISystem lists for drawing, with their alpha, clip and
 * order. Canvases and the current event system are reached through static members, so each test
 * holds its fixture in a using declaration.
 */
using System.Numerics;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;

namespace Gainline.Engine.Tests.UI;

public class EventSystemTests
{
    /// <summary>
    /// Boxes with no parent given share the fixture's canvas, where a later box is drawn over an
    /// earlier one.
    /// </summary>
    static (Image, EventLog) Logged(UIFixture f, string name, Vector2 centre, Vector2 size, Transform? parent = null)
    {
        var img = f.Box(name, centre, size, parent);
        return (img, img.GameObject.AddComponent<EventLog>());
    }

    [Fact]
    public void A_tap_clicks_and_a_drag_does_not()
    {
        using var f = new UIFixture();
        var (_, log) = Logged(f, "a", new(100, 100), new(100, 100));
        f.Tap(new(100, 100));
        // The whole order is asserted: the click follows the release, and the exit comes last
        // although the pointer never moved away.
        Assert.Equal(["a:enter", "a:down", "a:up", "a:click", "a:exit"], log.Lines);

        log.Lines.Clear();
        f.Drag(new(100, 100), new(130, 100), steps: 3);
        // Three steps give three drag lines, so the first step already passes the threshold. The
        // pointer ends at x = 130, still inside the box (50 to 150), so the box receives its own
        // drop, which comes before the end. No click follows a drag.
        Assert.Equal(["a:enter", "a:down", "a:begin", "a:drag", "a:drag", "a:drag", "a:up", "a:drop", "a:end", "a:exit"], log.Lines);
        Assert.DoesNotContain("a:click", log.Lines);
    }

    [Fact]
    public void Movement_under_the_threshold_still_clicks()
    {
        using var f = new UIFixture();
        var (_, log) = Logged(f, "a", new(100, 100), new(100, 100));
        // The pointer ends about 6.4 pixels from where it was pressed (5 across, 4 up), short of
        // the drag threshold.
        f.Drag(new(100, 100), new(105, 104), steps: 2);
        Assert.Contains("a:click", log.Lines);
        Assert.DoesNotContain("a:begin", log.Lines);
    }

    [Fact]
    public void A_drop_reaches_the_target_with_the_dragged_object()
    {
        using var f = new UIFixture();
        var (source, srcLog) = Logged(f, "card", new(100, 100), new(80, 80));
        var (_, targetLog) = Logged(f, "slot", new(400, 100), new(80, 80));
        // The card under the finger must not hide the slot from the raycast.
        f.Down(new(100, 100));
        // Must come after the press: switched off earlier, the card would not be hit and no drag
        // would start. The drag goes on because the pressed object is already known.
        source.RaycastTarget = false;
        // The pointer visits x = 160, 220, 280, 340 and 400. The slot spans 360 to 440, so only
        // the last step enters it.
        for (int i = 1; i <= 5; i++) f.Move(new(100 + 60 * i, 100));
        f.Up();
        Assert.Equal(source.GameObject, targetLog.DroppedObject);
        // The slot gets no down or up lines, because the press belongs to the card.
        Assert.Equal(["slot:enter", "slot:drop", "slot:exit"], targetLog.Lines);
        Assert.Equal("card:end", srcLog.Lines[^1]);
    }

    [Fact]
    public void Raycasts_take_the_highest_sorting_order_then_the_last_drawn()
    {
        using var f = new UIFixture();
        var (_, under) = Logged(f, "under", new(100, 100), new(100, 100));
        var (_, over) = Logged(f, "over", new(100, 100), new(100, 100));
        f.Tap(new(100, 100));
        Assert.Empty(under.Lines);
        Assert.Contains("over:click", over.Lines);

        // A separate canvas with order 5 goes above both boxes, whatever the drawing order inside
        // the first canvas.
        var top = UIBuild.Canvas("Top", sortingOrder: 5);
        var img = UIBuild.Image(top.Transform, "popup", Color.White, new(50, 50));
        img.RectTransform.PlaceAt(Vector2.Zero, new(100, 100), new(50, 50));
        var popup = img.GameObject.AddComponent<EventLog>();
        // Cleared so that the Empty check below speaks only of the tap on the popup.
        over.Lines.Clear();
        f.Tap(new(100, 100));
        Assert.Contains("popup:click", popup.Lines);
        Assert.Empty(over.Lines);

        // A disabled canvas and a group that lets raycasts through both uncover what is below.
        top.Enabled = false;
        f.Tap(new(100, 100));
        Assert.Contains("over:click", over.Lines);
        over.Lines.Clear();
        over.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        f.Tap(new(100, 100));
        Assert.Contains("under:click", under.Lines);
    }

    [Fact]
    public void Events_bubble_to_the_nearest_handler_and_a_disabled_event_system_sends_nothing()
    {
        using var f = new UIFixture();
        var (panel, log) = Logged(f, "panel", new(200, 200), new(200, 200));
        // The inner box has no EventLog, so it handles nothing itself and the click must travel up
        // to the panel.
        f.Box("inner", new(100, 100), new(50, 50), panel.Transform);
        f.Tap(new(200, 200));
        Assert.Contains("panel:click", log.Lines);

        log.Lines.Clear();
        EventSystem.Current!.Enabled = false;
        f.Tap(new(200, 200));
        Assert.Empty(log.Lines);
        // Disabling stops the events but does not give up the place as current event system.
        Assert.Same(f.Events, EventSystem.Current);
    }

    [Fact]
    public void Clipped_parts_of_a_mask_take_no_hits()
    {
        using var f = new UIFixture();
        var mask = f.Box("mask", new(100, 100), new(100, 100));
        mask.GameObject.AddComponent<RectMask2D>();
        // The mask's own image would otherwise be a target inside the same area; only the child
        // should be able to take a hit.
        mask.RaycastTarget = false;
        var inside = UIBuild.Image(mask.Transform, "child", Color.White, new(300, 50));
        var log = inside.GameObject.AddComponent<EventLog>();
        // The mask spans x from 50 to 150, so this tap is inside it and the next one, at 240, is
        // outside.
        f.Tap(new(140, 100));
        f.Tap(new(240, 100));
        // Asserts exactly one line equal to "child:click"; the enter, down and other lines are
        // ignored.
        Assert.Single(log.Lines, "child:click");
    }

    [Fact]
    public void Navigation_moves_by_direction_and_by_explicit_links_then_submits()
    {
        using var f = new UIFixture();
        int clicked = -1;
        var buttons = new Button[4];
        // A 2x2 grid: 0 1 on top, 2 3 below.
        for (int i = 0; i < 4; i++)
        {
            // A copy per iteration: the lambda would otherwise capture the shared loop variable,
            // and every button would report 4.
            int n = i;
            buttons[i] = UIBuild.Button(f.Root, $"b{i}", $"{i}", new(100, 40), () => clicked = n);
            // y grows upwards. Buttons 0 and 1 sit at y = 400 and x = 200 and 350, with 2 and 3
            // below them at y = 300.
            buttons[i].RectTransform.PlaceAt(Vector2.Zero, new(200 + 150 * (i % 2), 400 - 100 * (i / 2)), new(100, 40));
        }
        f.Events.FirstSelectedGameObject = buttons[0].GameObject;
        f.Host.Step();
        var order = new List<string>();
        // Records the selection after each key, so a key that moves nothing repeats the previous
        // name.
        void Press(KeyCode k) { f.Key(k); order.Add(f.Events.CurrentSelectedGameObject?.Name ?? "none"); }
        Press(KeyCode.DownArrow);   // first input selects the first object
        Press(KeyCode.RightArrow);
        Press(KeyCode.DownArrow);
        Press(KeyCode.LeftArrow);
        Press(KeyCode.UpArrow);
        Press(KeyCode.UpArrow);     // nothing above: stays
        Assert.Equal(["b0", "b1", "b3", "b2", "b0", "b0"], order);

        // The explicit link replaces the search by direction: right from b0 now leads diagonally
        // to b3, not to its neighbour b1.
        buttons[0].Navigation = new Navigation { Mode = NavigationMode.Explicit, SelectOnRight = buttons[3] };
        Press(KeyCode.RightArrow);
        Press(KeyCode.DownArrow);   // explicit without a down link: stays
        // order[^2] is the entry made by the RightArrow press, the last but one.
        Assert.Equal("b3", order[^2]);
        buttons[3].Interactable = false;
        // The selection clears as soon as the button stops being interactable, with no frame run
        // in between. That is why another button is selected before Return is pressed.
        Assert.Null(f.Events.CurrentSelectedGameObject);

        f.Events.SetSelectedGameObject(buttons[2].GameObject);
        f.Key(KeyCode.Return);
        Assert.Equal(2, clicked);
    }

    /// <summary>
    /// A selectable object that counts the cancel events it receives.
    /// </summary>
    sealed class Cancellable : Button, ICancelHandler
    {
        public int Cancels;
        public void OnCancel(BaseEventData eventData) => Cancels++;
    }

    [Fact]
    public void Cancel_goes_to_the_selected_object()
    {
        using var f = new UIFixture();
        var go = f.Box("popup", new(100, 100), new(100, 40)).GameObject;
        var c = go.AddComponent<Cancellable>();
        // With nothing selected, Escape has no receiver, even though an object that handles it is
        // present.
        f.Key(KeyCode.Escape);
        Assert.Equal(0, c.Cancels);
        f.Events.SetSelectedGameObject(go);
        f.Key(KeyCode.Escape);
        Assert.Equal(1, c.Cancels);
    }

    [Fact]
    public void A_nested_canvas_that_overrides_sorting_draws_and_hits_by_its_own_order()
    {
        using var f = new UIFixture();
        var (_, below) = Logged(f, "below", new(100, 100), new(100, 100));
        var popup = UIBuild.Canvas("Popup", sortingOrder: 3);
        var (_, popupLog) = Logged(f, "popup", new(100, 100), new(100, 100), popup.Transform);
        // A badge inside the first canvas, lifted above the popup by its own sorting.
        var (badge, badgeLog) = Logged(f, "badge", new(100, 100), new(50, 50));
        // The badge stays a child of the first canvas, but a Canvas of its own with
        // OverrideSorting takes it out of that canvas's order. At 5 it beats the popup's 3;
        // without the override, the popup would cover it.
        var nested = badge.GameObject.AddComponent<Canvas>();
        nested.OverrideSorting = true;
        nested.SortingOrder = 5;
        f.Tap(new(100, 100));
        Assert.Contains("badge:click", badgeLog.Lines);
        Assert.Empty(popupLog.Lines);
        // The list runs from lowest to highest order, so the last entry is the one on top.
        Assert.Equal(["Canvas", "Popup", "badge"], UISystem.SortedCanvases.Select(c => c.Name));
        // This point misses the badge, which spans 75 to 125, but lies inside the popup, which
        // spans 50 to 150 and covers the box below.
        f.Tap(new(140, 140));
        Assert.Contains("popup:click", popupLog.Lines);
        Assert.Empty(below.Lines);
    }

    [Fact]
    public void Pressing_empty_space_clears_the_selection()
    {
        using var f = new UIFixture();
        var b = UIBuild.Button(f.Root, "b", "b", new(100, 40));
        b.RectTransform.PlaceAt(Vector2.Zero, new(100, 100), new(100, 40));
        f.Tap(new(100, 100));
        Assert.Equal(b.GameObject, f.Events.CurrentSelectedGameObject);
        // The button's own flag must agree with the event system's selection, both here and after
        // it is cleared.
        Assert.True(b.IsSelected);
        f.Tap(new(600, 500));
        Assert.Null(f.Events.CurrentSelectedGameObject);
        Assert.False(b.IsSelected);
    }
}

public class DrawListTests
{
    [Fact]
    public void Draw_list_carries_group_alpha_clips_and_hidden_mask_graphics()
    {
        using var f = new UIFixture();
        var panel = f.Box("panel", new(200, 200), new(200, 200));
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        var mask = UIBuild.Image(panel.Transform, "mask", Color.White, new(100, 100));
        // The hidden mask graphic keeps its place in the draw list, marked not visible, and still
        // clips its children.
        mask.GameObject.AddComponent<Mask>().ShowMaskGraphic = false;
        var inner = UIBuild.Image(mask.Transform, "inner", Color.White, new(300, 20));
        var inner2 = UIBuild.Image(inner.Transform, "inner2", Color.White, new(10, 10));
        inner2.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var solo = UIBuild.Image(inner.Transform, "solo", Color.White, new(10, 10));
        var own = solo.GameObject.AddComponent<CanvasGroup>();
        // Cuts the solo image off from the panel's 0.5, so its alpha is its own group's 1.
        own.IgnoreParentGroups = true;
        // Brings layout and the draw list up to date at once; the fixture has run no frame since
        // these objects were built.
        Canvas.ForceUpdateCanvases();

        // Single also checks that each graphic has exactly one item: a missing or doubled one
        // throws.
        UIDrawItem Item(Graphic g) => UISystem.DrawItems.Single(i => i.Graphic == g);
        Assert.Equal(0.5f, Item(panel).Alpha);
        Assert.False(Item(mask).Visible);
        Assert.False(Item(mask).Clipped);
        Assert.True(Item(inner).Clipped);
        // The clip is the mask's rectangle, not the 300-wide image's own: 100 by 100 centred on
        // (200, 200), so it starts at (150, 150).
        Assert.Equal(new Rect(150, 150, 100, 100), Item(inner).Clip);
        // Nested groups multiply: 0.5 from the panel times 0.5 of its own.
        Assert.Equal(0.25f, Item(inner2).Alpha);
        Assert.Equal(1f, Item(solo).Alpha);
        // Parents come before their children and siblings keep the order they were added in, which
        // is back to front.
        Assert.Equal(new Graphic[] { panel, mask, inner, inner2, solo }, UISystem.DrawItems.Select(i => i.Graphic));
    }

    [Fact]
    public void A_canvas_a_camera_draws_lays_out_at_its_viewport_and_leaves_the_screen_and_its_raycasts()
    {
        using var f = new UIFixture();
        var camera = new GameObject("CardCamera").AddComponent<Camera>();
        camera.TargetTexture = new RenderTexture(512, 512);
        // The viewport is a fraction of the 512-pixel texture, so it covers 240 by 320 pixels. The
        // card is designed at 120 by 160, which gives the scale of 2 asserted below.
        camera.Rect = new Rect(0, 0, 240f / 512, 320f / 512);
        var card = UIBuild.Canvas("Card", 0, new Vector2(120, 160));
        // Giving the canvas a camera is enough to change its render mode, which the test never
        // sets itself.
        card.WorldCamera = camera;
        var face = UIBuild.Image(card.Transform, "face", Color.White, new(120, 160));
        face.RectTransform.Place(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var onScreen = f.Box("onScreen", new(400, 300), new(100, 100));
        Canvas.ForceUpdateCanvases();

        Assert.Equal(RenderMode.ScreenSpaceCamera, card.RenderMode);
        Assert.Equal(new Rect(0, 0, 240, 320), card.PixelRect);
        Assert.Equal(2f, card.ScaleFactor);
        Assert.DoesNotContain(UISystem.DrawItems, i => i.Graphic == face);
        var items = new List<UIDrawItem>();
        UISystem.CameraDrawItems(camera, items);
        Assert.Equal([face], items.Select(i => i.Graphic));
        var results = new List<RaycastResult>();
        // (100, 100) lies inside the card's 240 by 320 rectangle, so a canvas still on the screen
        // would be hit here.
        UISystem.Raycast(new Vector2(100, 100), results);
        Assert.DoesNotContain(results, r => r.Graphic == face);
        UISystem.Raycast(new Vector2(400, 300), results);
        Assert.Contains(results, r => r.Graphic == onScreen);
    }
}
