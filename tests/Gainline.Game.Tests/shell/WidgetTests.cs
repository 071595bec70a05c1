/*
 * Builds small widget trees in code and checks their state, events and layout on a headless host.
 * Group makes toggles wired to a shared event list, and List makes a scroll view with its centring
 * aid; the other tests build what they need inline. Where a component reads its fields on
 * activation, its object is kept inactive until they are set. Frames are run where layout or a
 * fade needs them, and other results are asserted straight after the call.
 */
using System.Numerics;
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;

namespace Gainline.Game.Tests.Shell;

/// <summary>The game's toggles and group, the radial bar, the scroll aid, the rescaling container and the font prewarm.</summary>
public sealed class WidgetTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Heard is shared by the listeners of all the toggles, so it also shows the order of events
    /// between them. Tests clear it after their setup.
    /// </summary>
    private sealed record Rig(SimpleToggleGroup Group, SimpleToggle[] Toggles, List<string> Heard);

    private static Rig Group(int count, bool allowSwitchOff = false)
    {
        var canvas = UIBuild.Canvas("C");
        var group = new GameObject("Group").AddComponent<SimpleToggleGroup>();
        group.m_AllowSwitchOff = allowSwitchOff;
        var heard = new List<string>();
        // Select is lazy; the ToArray at its end runs it once, so the toggles exist and are
        // registered before the rig is returned.
        var toggles = Enumerable.Range(0, count).Select(i =>
        {
            var toggle = UIBuild.Rect(canvas.Transform, $"T{i}", new(40, 40)).GameObject.AddComponent<SimpleToggle>();
            // Both steps are needed: a toggle that names a group but is missing from the group's
            // list throws when it is switched on.
            toggle.Group = group;
            group.m_Toggles.Add(toggle);
            toggle.onValueChanged.AddListener(v => heard.Add($"T{i} value {v}"));
            toggle.onToggleChanged.AddListener(t => heard.Add($"T{i} toggle {t.Name}"));
            return toggle;
        }).ToArray();
        return new Rig(group, toggles, heard);
    }

    [Fact]
    public void Without_switch_off_the_only_toggle_on_comes_back_on_with_its_events()
    {
        var rig = Group(2);
        rig.Toggles[0].Set(true, false);
        rig.Heard.Clear();
        // The group turns the toggle back on within this assignment, and the listeners hear the
        // return to on but no "value False".
        rig.Toggles[0].isOn = false;
        Assert.True(rig.Toggles[0].isOn);
        Assert.Equal(["T0 value True", "T0 toggle T0"], rig.Heard);
        Assert.Same(rig.Toggles[0], rig.Group.SelectedToggle);
    }

    [Fact]
    public void Set_without_callback_still_switches_the_others_off_with_theirs()
    {
        var rig = Group(3);
        rig.Toggles[1].Set(true);
        rig.Heard.Clear();
        bool groupHeard = false;
        // The listener stores the event's argument, so true means both that the group's event
        // fired and that it reported a toggle on.
        rig.Group.onToggleGroupChanged.AddListener(any => groupHeard = any);
        rig.Toggles[2].Set(true, false);
        Assert.Equal([false, false, true], rig.Toggles.Select(t => t.isOn));
        // The false passed to Set silences T2 alone; T1, switched off as a consequence, still
        // raises its own events.
        Assert.Equal(["T1 value False", "T1 toggle T1"], rig.Heard);
        Assert.True(groupHeard);
        Assert.Same(rig.Toggles[2], rig.Group.SelectedToggle);
        Assert.Equal([rig.Toggles[2]], rig.Group.ActiveToggles());
    }

    [Fact]
    public void Switching_all_off_keeps_the_selection_and_the_switch_off_rule()
    {
        var rig = Group(2);
        rig.Toggles[0].Set(true);
        // This call gets round the rule that one toggle stays on, yet the rule must still be in
        // force afterwards and the last selection remembered.
        rig.Group.SetAllTogglesOff();
        Assert.False(rig.Group.AnyTogglesOn());
        Assert.False(rig.Group.AllowSwitchOff);
        Assert.Same(rig.Toggles[0], rig.Group.SelectedToggle);
    }

    [Fact]
    public void A_toggle_outside_its_groups_list_is_refused_after_its_state_changed()
    {
        var rig = Group(1);
        var stray = new GameObject("Stray").AddComponent<SimpleToggle>();
        // Left out of m_Toggles on purpose. The exception comes after isOn has changed, so a
        // caller that catches it is left with a toggle that is on.
        stray.Group = rig.Group;
        var error = Assert.Throws<ArgumentException>(() => stray.Set(true));
        Assert.Contains("Stray", error.Message);
        Assert.Contains("Group", error.Message);
        Assert.True(stray.isOn);
    }

    [Fact]
    public void A_click_flips_an_interactable_toggle_only()
    {
        // Switching off is allowed here, or the group would turn the toggle back on after the last
        // submit.
        var rig = Group(2, allowSwitchOff: true);
        var click = new PointerEventData(null) { Button = PointerButton.Left };
        rig.Toggles[0].OnPointerClick(click);
        Assert.True(rig.Toggles[0].isOn);
        rig.Toggles[0].OnPointerClick(new PointerEventData(null) { Button = PointerButton.Right });
        Assert.True(rig.Toggles[0].isOn);
        rig.Toggles[0].Interactable = false;
        rig.Toggles[0].OnSubmit(new BaseEventData(null));
        Assert.True(rig.Toggles[0].isOn);
        rig.Toggles[0].Interactable = true;
        rig.Toggles[0].OnSubmit(new BaseEventData(null));
        Assert.False(rig.Toggles[0].isOn);
    }

    [Fact]
    public void The_canvas_group_toggle_shows_its_state_by_alpha_and_activity()
    {
        var holder = new GameObject("Holder");
        var shown = new GameObject("Shown", holder.Transform).AddComponent<CanvasGroup>();
        // Inactive while the canvas group is assigned, so the toggle first wakes with its field
        // set and can hide the group.
        holder.SetActive(false);
        var toggle = holder.AddComponent<SimpleToggleCG>();
        toggle.canvasGroup = shown;
        holder.SetActive(true);
        _host.Step();
        Assert.False(shown.GameObject.ActiveSelf);
        toggle.Set(true);
        // Three frames stop the fade part way, with the object already active so it can be seen;
        // 0.2 seconds more bring it to its end.
        _host.RunFrames(3);
        Assert.True(shown.GameObject.ActiveSelf);
        Assert.InRange(shown.Alpha, 0.01f, 0.99f);
        _host.RunSeconds(0.2f);
        Assert.Equal(1f, shown.Alpha);
        // Without a transition, alpha and activity change inside Set, so no frame is run before
        // the checks.
        toggle.toggleTransition = SimpleToggle.ToggleTransition.None;
        toggle.Set(false);
        Assert.Equal(0f, shown.Alpha);
        Assert.False(shown.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(150, "150", 1f)]
    [InlineData(25, "25", 0.25f)]
    [InlineData(-3, "-3", 0f)]
    public void The_radial_bar_shows_the_number_and_a_clamped_fill(int value, string text, float fill)
    {
        var canvas = UIBuild.Canvas("C");
        var bar = new GameObject("Bar").AddComponent<RadialBar>();
        bar.NumberText = UIBuild.Label(canvas.Transform, "N", "", 18, new(40, 20));
        bar.BarImage = UIBuild.Image(canvas.Transform, "I", Color.White, new(40, 40));
        // The text keeps the raw number while the fill is the value over 100, held to 0..1: 25
        // gives 0.25, 150 gives 1 and -3 gives 0.
        bar.SetValue(value);
        Assert.Equal(text, bar.NumberText.Value);
        Assert.Equal(fill, bar.BarImage.FillAmount, 4);
    }

    /// <summary>
    /// Rows are 50 high in a view of 400: three come to 150 and fit, while thirty come to 1500
    /// before any spacing and must scroll.
    /// </summary>
    private static (ScrollRect Scroll, ScrollRectEnsureVisible Aid, List<RectTransform> Rows) List(int rows)
    {
        var canvas = UIBuild.Canvas("C", 0, new Vector2(1280, 720));
        var scroll = UIBuild.ScrollView(canvas.Transform, "List", new(300, 400));
        scroll.Horizontal = false;
        var items = Enumerable.Range(0, rows).Select(i => UIBuild.Image(scroll.Content!.Transform, $"Row{i}", Color.White, new(0, 50)).RectTransform).ToList();
        var aid = scroll.GameObject.AddComponent<ScrollRectEnsureVisible>();
        aid.MaskTransform = scroll.Viewport;
        return (scroll, aid, items);
    }

    [Fact]
    public void Centring_on_an_item_of_a_list_that_fits_does_nothing()
    {
        var (scroll, aid, rows) = List(3);
        _host.RunFrames(2);
        var before = scroll.NormalizedPosition;
        aid.CenterOnItem(rows[2], abortIfNonScrolling: true);
        Assert.Equal(before, scroll.NormalizedPosition);
    }

    [Fact]
    public void Centring_on_a_far_item_scrolls_towards_it()
    {
        var (scroll, aid, rows) = List(30);
        _host.RunFrames(2);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
        aid.CenterOnItem(rows[15], abortIfNonScrolling: true);
        // Leaving spacing aside, row 15 has its centre at 775, so the view's top goes to 575 of
        // the 1100 that can scroll, a position near 0.48.
        Assert.InRange(scroll.VerticalNormalizedPosition, 0.3f, 0.7f);
        aid.CenterOnItem(rows[29]);
        // The last row cannot reach the middle: its centre at 1475 would need a scroll of 1275, so
        // the position stops at the bottom, 0.
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void The_container_scales_each_child_to_fit_its_preferred_size()
    {
        var canvas = UIBuild.Canvas("C", 0, new Vector2(1280, 720));
        var box = UIBuild.Rect(canvas.Transform, "Box", new(200, 100));
        var child = UIBuild.Rect(box.Transform, "Child", new(10, 10));
        var element = child.GameObject.AddComponent<LayoutElement>();
        element.PreferredWidth = 400;
        element.PreferredHeight = 100;
        box.GameObject.AddComponent<RescaleContainer>();
        _host.RunFrames(2);
        // The tighter axis sets one scale for both: min(200 / 400, 100 / 100) = 0.5. Depth stays
        // at 1.
        Assert.Equal(new Vector3(0.5f, 0.5f, 1f), child.Transform.LocalScale);
        // The child is resized to its preferred size, not its own 10x10, and the scale then fits
        // it into the box.
        Assert.Equal(new Vector2(400, 100), child.Size);
    }

    [Fact]
    public void Fonts_are_prewarmed_only_at_sizes_within_the_limits()
    {
        var canvas = UIBuild.Canvas("C");
        var holder = new GameObject("Holder", canvas.Transform);
        // 14 and 61 lie just outside the limits, 24 appears twice but is listed once, and 60
        // belongs to an inactive label that still counts.
        foreach (int size in new[] { 14, 15, 24, 24, 60, 61 })
            UIBuild.Label(holder.Transform, $"S{size}", "x", size, new(40, 20)).GameObject.SetActive(size != 60);
        // Switched off before the component is added, so the prewarm runs on activation with its
        // characters set and the labels in place.
        holder.SetActive(false);
        var prewarm = holder.AddComponent<FontPrewarm>();
        prewarm.CharactersToPrewarm = "é";
        holder.SetActive(true);
        Assert.Equal([15, 24, 60], prewarm.Sizes[Font.Default]);
        Assert.Equal("/C/Holder/S15", FontPrewarm.GetGameObjectPath(holder.Transform.Find("S15")!.GameObject));
    }

    [Theory]
    [InlineData(MenuNavigation.NavigationType.Forwards, true)]
    [InlineData(MenuNavigation.NavigationType.Direct, true)]
    [InlineData(MenuNavigation.NavigationType.PopupHide, false)]
    public void A_list_returns_to_its_top_only_when_its_menu_is_opened_anew(MenuNavigation.NavigationType last, bool reset)
    {
        var (scroll, _, _) = List(30);
        _host.RunFrames(2);
        // Away from the top, so a reset to 1 can be told from a position left alone.
        scroll.VerticalNormalizedPosition = 0.3f;
        scroll.GameObject.SetActive(false);
        scroll.GameObject.AddComponent<ResetScrollOnNewShow>();
        // Must be set before the list is activated, since that is when the component decides. It
        // is static, so the finally puts Direct back.
        MenuNavigation.LastOperation = last;
        try
        {
            scroll.GameObject.SetActive(true);
            Assert.Equal(reset ? 1f : 0.3f, scroll.VerticalNormalizedPosition, 3);
        }
        finally { MenuNavigation.LastOperation = MenuNavigation.NavigationType.Direct; }
    }
}
