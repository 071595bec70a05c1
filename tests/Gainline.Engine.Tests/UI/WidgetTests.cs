/*
 * Drives buttons, toggles, sliders, scroll views, input fields and images through simulated input
 * and checks the state, events and geometry that result. Each test makes its own UIFixture, builds
 * a widget under its root, places it at known coordinates, then taps, drags or types and lets the
 * host run frames. The numbers expected follow from those coordinates, so moving or resizing a
 * widget changes them too. Group and List build the shared toggle and scroll view set-ups, and
 * Slot tests how drags are handed on to an enclosing scroll view.
 */
using System.Numerics;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;

namespace Gainline.Engine.Tests.UI;

public class WidgetTests
{
    [Fact]
    public void Button_clicks_only_while_interactable_and_its_group_allows()
    {
        using var f = new UIFixture();
        int clicks = 0;
        var b = UIBuild.Button(f.Root, "ok", "OK", new(100, 40), () => clicks++);
        // The position is the widget's centre, so a tap at (100, 100) lands in the middle of the
        // button.
        b.RectTransform.PlaceAt(Vector2.Zero, new(100, 100), new(100, 40));
        f.Tap(new(100, 100));
        b.Interactable = false;
        f.Tap(new(100, 100));
        b.Interactable = true;
        var group = b.GameObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        f.Tap(new(100, 100));
        // Three taps but one click: the second met the button's own switch and the third the
        // group's.
        Assert.Equal(1, clicks);
        // The button's own Interactable is true again by now, so the disabled state comes from the
        // CanvasGroup alone.
        Assert.Equal(SelectionState.Disabled, b.CurrentSelectionState);
        // Gives the colour fade time to finish; the exact colour is compared only after that.
        f.Host.RunSeconds(0.2f);
        Assert.Equal(b.Colors.DisabledColor, ((Graphic)b.TargetGraphic!).CanvasRendererColor);
    }

    [Fact]
    public void Pressed_colour_fades_in_while_held()
    {
        using var f = new UIFixture();
        var b = UIBuild.Button(f.Root, "ok", "OK", new(100, 40));
        b.RectTransform.PlaceAt(Vector2.Zero, new(100, 100), new(100, 40));
        f.Host.Step();
        f.Down(new(100, 100));
        f.Host.RunSeconds(0.2f);
        Assert.Equal(SelectionState.Pressed, b.CurrentSelectionState);
        Assert.Equal(b.Colors.PressedColor, b.TargetGraphic!.CanvasRendererColor);
    }

    /// <summary>
    /// Builds three toggles centred at y 100, 150 and 200, with t0 on. The listeners are added
    /// after each toggle is built, so the initial state leaves nothing in the log.
    /// </summary>
    static Toggle[] Group(UIFixture f, bool allowSwitchOff, List<string> log)
    {
        var group = UIBuild.Rect(f.Root, "group", new(300, 100)).GameObject.AddComponent<ToggleGroup>();
        group.AllowSwitchOff = allowSwitchOff;
        var toggles = new Toggle[3];
        for (int i = 0; i < 3; i++)
        {
            var t = UIBuild.Toggle(f.Root, $"t{i}", $"T{i}", new(150, 30), group, isOn: i == 0);
            t.RectTransform.PlaceAt(Vector2.Zero, new(100, 100 + 50 * i), new(150, 30));
            string name = t.Name;
            t.OnValueChanged.AddListener(v => log.Add($"{name}={v}"));
            toggles[i] = t;
        }
        return toggles;
    }

    [Fact]
    public void Toggle_group_keeps_exactly_one_on_without_switch_off()
    {
        using var f = new UIFixture();
        var log = new List<string>();
        var t = Group(f, allowSwitchOff: false, log);
        f.Tap(new(100, 150));
        Assert.Equal([false, true, false], t.Select(x => x.IsOn));
        // The order is part of the check: the old toggle reports going off before the new one
        // reports going on.
        Assert.Equal(["t0=False", "t1=True"], log);

        log.Clear();
        f.Tap(new(100, 150)); // switching the only one off turns it back on
        Assert.True(t[1].IsOn);
        // The tap leaves the state as it was, yet one "on" event is raised, with no "False" before
        // it.
        Assert.Equal(["t1=True"], log);

        log.Clear();
        t[2].SetIsOnWithoutNotify(true); // the group still switches the others off, quietly
        Assert.Equal([false, false, true], t.Select(x => x.IsOn));
        Assert.Empty(log);
        // A group accepts notice only from its own toggles; the stray one was built without this
        // group.
        Assert.Throws<ArgumentException>(() => t[0].Group!.NotifyToggleOn(UIBuild.Toggle(f.Root, "stray", "", new(10, 10))));
    }

    [Fact]
    public void Toggle_group_with_switch_off_allows_none()
    {
        using var f = new UIFixture();
        var log = new List<string>();
        var t = Group(f, allowSwitchOff: true, log);
        // Lands on t0, the only toggle that is on, and so leaves the group with none.
        f.Tap(new(100, 100));
        Assert.False(t[0].Group!.AnyTogglesOn());
        t[2].IsOn = true;
        t[0].Group!.SetAllTogglesOff();
        // Only toggles that change are reported: switching t2 on finds no other to switch off, and
        // SetAllTogglesOff then touches t2 alone.
        Assert.Equal(["t0=False", "t2=True", "t2=False"], log);
        // A double negative: it passes when AllowSwitchOff is still true after SetAllTogglesOff.
        Assert.False(t[0].Group!.AllowSwitchOff is false);
    }

    [Fact]
    public void Toggle_mark_fades_with_the_state()
    {
        using var f = new UIFixture();
        var t = UIBuild.Toggle(f.Root, "t", "T", new(150, 30));
        t.RectTransform.PlaceAt(Vector2.Zero, new(100, 100), new(150, 30));
        // One step is run so that the mark's alpha is read after the toggle has started, not
        // straight after building.
        f.Host.Step();
        Assert.Equal(0, t.Graphic!.GetRendererAlpha());
        f.Tap(new(100, 100));
        f.Host.RunSeconds(0.2f);
        Assert.True(t.IsOn);
        Assert.Equal(1, t.Graphic.GetRendererAlpha());
    }

    [Fact]
    public void A_slider_built_under_an_inactive_parent_is_whole_once_shown()
    {
        using var f = new UIFixture();
        var hidden = UIBuild.Rect(f.Root, "hidden", new(200, 20));
        hidden.GameObject.SetActive(false);
        // Built while its parent is inactive, so the fill must already be in place without the
        // slider having been shown.
        var s = UIBuild.Slider(hidden.Transform, "s", new(200, 20), 0, 1, 0.5f);
        Assert.NotNull(s.FillRect);
        hidden.GameObject.SetActive(true);
        s.Value = 0.25f;
        // The fill is sized by its anchor: value 0.25 in the range 0 to 1 puts the right anchor at
        // a quarter of the width.
        Assert.Equal(new Vector2(0.25f, 1), s.FillRect!.AnchorMax);
    }

    [Fact]
    public void Slider_follows_the_pointer_and_the_controller()
    {
        using var f = new UIFixture();
        var s = UIBuild.Slider(f.Root, "s", new(200, 20), 0, 10, 0);
        s.RectTransform.PlaceAt(Vector2.Zero, new(200, 100), new(200, 20));
        var values = new List<float>();
        s.OnValueChanged.AddListener(values.Add);
        f.Down(new(150, 100));
        // The slider is 200 wide and centred at x 200, so it spans 100 to 300: (150 - 100) / 200 *
        // 10 = 2.5.
        Assert.Equal(2.5f, s.Value, 3);
        f.Move(new(250, 100));
        // Beyond the right end at 300, so the value stops at the maximum, 10.
        f.Move(new(400, 100));
        f.Up();
        Assert.Equal(10, s.Value);
        Assert.Equal(new Vector2(1, 1), s.FillRect!.AnchorMax);
        // The value is already 10, so rounding changes nothing and adds no event; the arrow key
        // then moves by one whole unit.
        s.WholeNumbers = true;
        f.Events.SetSelectedGameObject(s.GameObject);
        f.Key(KeyCode.LeftArrow);
        Assert.Equal(9, s.Value);
        Assert.Equal([2.5f, 7.5f, 10f, 9f], values);
    }

    /// <summary>
    /// Builds a 200 x 200 view centred at (200, 300), covering y 200 to 400, with rows 50 high.
    /// Inertia is off so that a drag's result depends on its distance alone, and one step is run
    /// before the tests read the content's size.
    /// </summary>
    static ScrollRect List(UIFixture f, int items, out List<Image> rows)
    {
        var sr = UIBuild.ScrollView(f.Root, "list", new(200, 200));
        sr.RectTransform().PlaceAt(Vector2.Zero, new(200, 300), new(200, 200));
        rows = new();
        for (int i = 0; i < items; i++) rows.Add(UIBuild.Image(sr.Content!.Transform, $"row{i}", Color.Grey, new(0, 50)));
        sr.Inertia = false;
        f.Host.Step();
        return sr;
    }

    [Fact]
    public void Scroll_view_drags_clamps_and_springs_back()
    {
        using var f = new UIFixture();
        var sr = List(f, 8, out _); // 8 x 50 + 7 x 4 = 428 tall in a 200 view
        Assert.Equal(428, sr.Content!.Size.Y, 2);
        Assert.Equal(1, sr.VerticalNormalizedPosition, 3);
        // The first step crosses the drag threshold; the content follows from there.
        f.Drag(new(200, 250), new(200, 383), steps: 7);
        // The drag is 133 in 7 steps of 19, and the first is spent on the threshold: 6 x 19 = 114.
        Assert.Equal(114, sr.Content.AnchoredPosition.Y, 1);
        // The content can travel 428 - 200 = 228, and 114 is half of it. The normalised position
        // counts down from 1 at the top to 0 at the bottom.
        Assert.Equal(0.5f, sr.VerticalNormalizedPosition, 2);

        // Pulled past the top, elastic content springs back to it.
        f.Drag(new(200, 250), new(200, 100), steps: 6);
        Assert.True(sr.Content.AnchoredPosition.Y < 0);
        f.Host.RunSeconds(1f);
        Assert.Equal(0, sr.Content.AnchoredPosition.Y, 1);

        sr.MovementType = MovementType.Clamped;
        f.Drag(new(200, 250), new(200, 100), steps: 6);
        // The content was at the top already, so with clamping the same downward drag cannot move
        // it at all.
        Assert.Equal(0, sr.Content.AnchoredPosition.Y, 2);

        sr.VerticalNormalizedPosition = 0;
        Assert.Equal(228, sr.Content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void A_list_that_fits_is_at_its_top_and_does_not_scroll()
    {
        using var f = new UIFixture();
        var sr = List(f, 2, out _);
        // Two rows need 2 x 50 + 4 = 104 of the 200 available, so there is no range to normalise
        // and the position must read 1.
        Assert.True(sr.Content!.Size.Y < sr.Viewport.Size.Y);
        Assert.Equal(1, sr.VerticalNormalizedPosition);
        sr.MovementType = MovementType.Clamped;
        f.Drag(new(200, 250), new(200, 350), steps: 5);
        Assert.Equal(0, sr.Content.AnchoredPosition.Y, 3);
        Assert.Equal(1, sr.VerticalNormalizedPosition);
    }

    [Fact]
    public void Scroll_view_keeps_moving_after_a_flick_with_inertia()
    {
        using var f = new UIFixture();
        // Twenty rows are 20 x 50 + 19 x 4 = 1076 tall, which leaves 876 to travel, far more than
        // the 80 of the flick, so the end does not cut the glide short.
        var sr = List(f, 20, out _);
        sr.Inertia = true;
        f.Drag(new(200, 250), new(200, 330), steps: 4);
        float released = sr.Content!.AnchoredPosition.Y;
        f.Host.RunFrames(10);
        Assert.True(sr.Content.AnchoredPosition.Y > released + 5);
        f.Host.RunSeconds(5);
        // Compared exactly: the glide must come to a full stop, not just become slow.
        Assert.Equal(Vector2.Zero, sr.Velocity);
    }

    /// <summary>A list slot that drags sideways itself and hands vertical drags to the scroll view around it.</summary>
    sealed class Slot : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerDownHandler, IPointerUpHandler
    {
        ScrollRect? _scroll;
        /// <summary>
        /// Decided once in OnBeginDrag and kept until the drag ends, so the scroll view receives a
        /// whole drag or none of it.
        /// </summary>
        bool _passing;
        public int OwnDrags, Taps;
        public void OnBeginDrag(PointerEventData e)
        {
            _scroll = GetComponentInParent<ScrollRect>();
            // Compares the first movement on both axes, and a tie counts as vertical. The drag
            // from (200, 375) to (260, 377) in 4 steps moves by (15, 0.5), so the slot keeps it.
            _passing = MathF.Abs(e.Delta.Y) >= MathF.Abs(e.Delta.X);
            if (_passing) _scroll?.OnBeginDrag(e); else OwnDrags++;
        }
        public void OnDrag(PointerEventData e) { if (_passing) _scroll?.OnDrag(e); else OwnDrags++; }
        public void OnEndDrag(PointerEventData e) { if (_passing) _scroll?.OnEndDrag(e); }
        public void OnPointerDown(PointerEventData e) { }
        /// <summary>
        /// The release that ends a drag is not a tap, which is why the test counts one tap after
        /// two drags.
        /// </summary>
        public void OnPointerUp(PointerEventData e) { if (!e.Dragging) Taps++; }
    }

    [Fact]
    public void Drags_pass_through_a_slot_to_its_scroll_view()
    {
        using var f = new UIFixture();
        var sr = List(f, 8, out var rows);
        var slot = rows[0].GameObject.AddComponent<Slot>();
        // Row 0 is the top 50 pixels of the view (y 350..400).
        f.Drag(new(200, 375), new(200, 435), steps: 4);
        // 60 in 4 steps of 15, less the one that crosses the threshold, is 45: the same as if the
        // scroll view had been dragged directly.
        Assert.Equal(45, sr.Content!.AnchoredPosition.Y, 1);
        Assert.Equal(0, slot.OwnDrags);

        // Back to the top, so that a position of 0 after the sideways drag shows the list did not
        // move.
        sr.VerticalNormalizedPosition = 1;
        f.Host.Step();
        f.Drag(new(200, 375), new(260, 377), steps: 4);
        Assert.Equal(0, sr.Content.AnchoredPosition.Y, 1);
        Assert.True(slot.OwnDrags > 0);
        f.Tap(new(200, 375));
        Assert.Equal(1, slot.Taps);
    }

    [Fact]
    public void Input_field_takes_typed_characters_within_limit_and_validator()
    {
        using var f = new UIFixture();
        var field = UIBuild.InputField(f.Root, "name", new(200, 30), "Name");
        field.RectTransform.PlaceAt(Vector2.Zero, new(200, 100), new(200, 30));
        field.CharacterLimit = 5;
        // Returning '\0' drops the character; any other result is what gets inserted.
        field.OnValidateInput = (_, _, c) => c == 'x' ? '\0' : char.ToUpperInvariant(c);
        string? ended = null;
        field.OnEndEdit.AddListener(s => ended = s);
        // Queued before the field has focus, so none of it may turn up in the text once the field
        // is tapped.
        TextInput.Enqueue("ignored");
        f.Tap(new(200, 100));
        Assert.True(field.IsFocused);
        TextInput.Enqueue("abxcdefg");
        f.Host.Step();
        // From "abxcdefg", x is dropped by the validator without using up the limit, a to e are
        // upper-cased, and f and g exceed the five allowed.
        Assert.Equal("ABCDE", field.Text);
        Assert.Equal("ABCDE", field.TextComponent!.Value);
        Assert.False(field.Placeholder!.Enabled);
        // The caret sits after the last character.
        f.Host.Step();
        var caret = field.TextComponent.Transform.Find("Caret")!.GetComponent<Image>()!;
        // Brings layout and positions up to date before the caret and the glyphs are measured
        // against each other.
        Canvas.ForceUpdateCanvases();
        var layout = field.TextComponent.Layout;
        // The first glyph's pen position plus the line's width is the end of the text in local
        // space; the matrix takes it to world space, where the caret is measured.
        var end = Vector2.Transform(layout.Glyphs[0].Pen + new Vector2(layout.Lines[0].Width, 0), field.TextComponent.Transform.LocalToWorldMatrix);
        Assert.True(caret.Enabled);
        Assert.Equal(end.X, caret.RectTransform.WorldRect.X, 2);
        // Backspace removes the E and the newline ends the edit, so the listener gets "ABCD" and
        // focus is lost.
        TextInput.Enqueue("\b\n");
        f.Host.Step();
        Assert.Equal("ABCD", ended);
        Assert.False(field.IsFocused);

        field.ContentType = InputContentType.IntegerNumber;
        // With the custom validator gone, the content type's own check decides: the minus is taken
        // at the start but not after digits, and the letter is refused.
        field.OnValidateInput = null;
        field.Text = "";
        foreach (var c in "-1a2-") field.ProcessCharacter(c);
        Assert.Equal("-12", field.Text);
    }

    /// <summary>
    /// A Simple image ignores FillAmount, hence full cover at 0.3. The partial radial cases turn by
    /// multiples of 45 degrees, because only there does angle match area on a square: 0.125 of a
    /// full turn is half a quadrant, an eighth of the area.
    /// </summary>
    [Theory]
    [InlineData(ImageType.Simple, FillMethod.Horizontal, 0.3f, 1f)]
    [InlineData(ImageType.Filled, FillMethod.Horizontal, 0.3f, 0.3f)]
    [InlineData(ImageType.Filled, FillMethod.Vertical, 0.75f, 0.75f)]
    [InlineData(ImageType.Filled, FillMethod.Radial360, 0.5f, 0.5f)]
    [InlineData(ImageType.Filled, FillMethod.Radial360, 0.125f, 0.125f)]
    [InlineData(ImageType.Filled, FillMethod.Radial90, 0.5f, 0.5f)]
    [InlineData(ImageType.Filled, FillMethod.Radial180, 1f, 1f)]
    [InlineData(ImageType.Filled, FillMethod.Radial360, 0f, 0f)]
    public void Filled_images_cover_their_share(ImageType type, FillMethod method, float amount, float covered)
    {
        using var f = new UIFixture();
        var img = f.Box("bar", new(100, 100), new(100, 100));
        img.Type = type; img.FillMethod = method; img.FillAmount = amount;
        // A quarter-turn fill sweeps around a corner, so its origin has to name one.
        if (method == FillMethod.Radial90) img.FillOrigin = FillOrigin.BottomLeft;
        var mesh = img.GetMesh();
        float area = 0;
        for (int i = 0; i < mesh.Count; i += 3)
        {
            var a = mesh[i].Position; var b = mesh[i + 1].Position; var c = mesh[i + 2].Position;
            // Half the cross product of two edges is the triangle's area; the absolute value makes
            // the winding order irrelevant.
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;
        }
        Assert.Equal(covered * 100 * 100, area, 0);
    }

    [Fact]
    public void Preserve_aspect_narrows_the_drawn_and_hit_area()
    {
        using var f = new UIFixture();
        var img = f.Box("face", new(100, 100), new(200, 100));
        img.Sprite = Sprite.Create(new Texture2D(50, 50), new Rect(0, 0, 50, 50), new(0.5f, 0.5f));
        img.PreserveAspect = true;
        // A square sprite in a 200 x 100 box is limited by the height, so it is drawn 100 x 100
        // around the local origin.
        Assert.Equal(new Rect(-50, -50, 100, 100), img.DrawRect(img.RectTransform.Rect));
        var log = img.GameObject.AddComponent<EventLog>();
        // The box spans x 0 to 200 but the face is drawn only from 50 to 150, so x 20 misses and x
        // 120 hits.
        f.Tap(new(20, 100));
        f.Tap(new(120, 100));
        Assert.Single(log.Lines, "face:click");
    }
}

static class WidgetTestExtensions
{
    /// <summary>
    /// For components reached without a RectTransform property of their own here, such as
    /// ScrollRect. The object must have a RectTransform, as the ! only silences the compiler.
    /// </summary>
    public static RectTransform RectTransform(this Component c) => c.GetComponent<RectTransform>()!;
}
