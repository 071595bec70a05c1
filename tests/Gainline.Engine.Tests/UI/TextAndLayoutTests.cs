/*
 * Checks text layout and the layout groups against numbers worked out from the font's own metrics,
 * so few pixel values are fixed by hand. The text tests mostly go through Lay, which calls
 * TextGenerator directly and needs no scene. The component and group tests build widgets on a
 * UIFixture, force a rebuild where groups are involved, then compare sizes and world rectangles. Y
 * grows upward, so the first line or row usually has the highest Y.
 */
using System.Numerics;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;

namespace Gainline.Engine.Tests.UI;

public class TextAndLayoutTests
{
    /// <summary>
    /// Looked up on each use, so it follows the default font as hosts with different asset folders
    /// come and go.
    /// </summary>
    static Font Font => Gainline.Engine.UI.Font.Default;

    /// <summary>
    /// The rectangle starts at the origin, so pen positions can be compared with its width and
    /// height directly. The last two settings, 8 and 40, bound the size best fit may choose.
    /// </summary>
    static TextLayout Lay(string text, float width, float height, TextAnchor align = TextAnchor.UpperLeft, bool rich = true, bool wrap = true,
        int size = 20, bool bestFit = false)
        => TextGenerator.Generate(text, new Rect(0, 0, width, height),
            new TextSettings(Font, size, align, wrap, true, rich, 1f, FontStyle.Normal, bestFit, 8, 40));

    [Fact]
    public void Copies_of_one_template_text_lay_out_their_own_values()
    {
        using var host = new HeadlessHost();
        var template = new GameObject("Template");
        // Copies of an inactive template start inactive too, so each is switched on below before
        // its text is set.
        template.SetActive(false);
        template.AddComponent<RectTransform>().SizeDelta = new Vector2(200, 40);
        var text = template.AddComponent<Text>();
        text.Value = "template";
        var a = EngineObject.Instantiate(template).GetComponent<Text>()!;
        var b = EngineObject.Instantiate(template).GetComponent<Text>()!;
        a.GameObject.SetActive(true);
        b.GameObject.SetActive(true);
        a.Value = "first";
        b.Value = "second";
        Assert.Equal("first", a.Layout.LineText(0));
        Assert.Equal("second", b.Layout.LineText(0));
        // Reading the first copy again after the second has been laid out shows that they don't
        // share a cached layout.
        Assert.Equal("first", a.Layout.LineText(0));
    }

    [Fact]
    public void Font_metrics_come_from_the_ttf()
    {
        Assert.Equal("DejaVuSans", Font.Name);
        // The game's own copy, with every face the styles pick, never the system's.
        Assert.Equal(Path.Combine(Application.AssetsPath, "fonts", "DejaVuSans.ttf"), Font.Path);
        // The flags are bold, then italic; the italic faces of this family are named Oblique.
        Assert.Equal(["DejaVuSans-Bold", "DejaVuSans-Oblique", "DejaVuSans-BoldOblique"],
            [Font.Variant(true, false).Name, Font.Variant(false, true).Name, Font.Variant(true, true).Name]);
        Assert.Equal(2048, Font.UnitsPerEm);
        // DejaVu Sans: space 651 units, 'M' 1767, 'i' 569 at 2048 per em.
        Assert.Equal(651f * 20 / 2048, Font.Advance(' ', 20), 3);
        Assert.Equal(1767f * 20 / 2048, Font.Advance('M', 20), 3);
        Assert.Equal(569f * 20 / 2048, Font.Advance('i', 20), 3);
        Assert.True(Font.HasGlyph('é'));

        // Characters beyond the preloaded Latin set join the atlas once requested; known ones change nothing.
        int v = Font.AtlasVersion;
        Font.RequestCharactersInTexture("abc");
        Assert.Equal(v, Font.AtlasVersion);
        // Two new characters in one request raise the version once, not once each.
        Font.RequestCharactersInTexture("ΔΩ");
        Assert.Equal(v + 1, Font.AtlasVersion);
        // 0x3a9 is the code point of Ω, the second character requested.
        Assert.Contains(0x3a9, Font.AtlasCodepoints());
    }

    [Fact]
    public void Assets_without_fonts_give_fallback_metrics_that_still_measure_text()
    {
        var empty = Directory.CreateTempSubdirectory("nofonts").FullName;
        var warnings = new List<string>();
        void OnLog(LogLevel level, string message) { if (level == LogLevel.Warning) warnings.Add(message); }
        // Subscribed before the host exists, so a warning given during its start-up is caught too.
        Log.Message += OnLog;
        try
        {
            // The inner using ends this host before the last assertion, which needs the default
            // font looked up afresh.
            using (new HeadlessHost(new EngineOptions { AssetsPath = empty }))
            {
                var fallback = Font;
                Assert.Null(fallback.Path);
                Assert.Contains(warnings, w => w.Contains(Path.Combine(empty, "fonts", "DejaVuSans.ttf")));
                var l = Lay("Kick off", 500, 100);
                Assert.True(l.Width > 0 && l.Height > 0, $"laid out {l.Width} x {l.Height}");
                // With no font files there are no separate faces, so the fallback serves as its
                // own bold italic.
                Assert.Same(Font, Font.Variant(true, true));
            }
            // Back on the real assets, the bundled face is read again.
            Assert.Equal("DejaVuSans", Font.Name);
        }
        finally
        {
            // Log.Message is static, so the handler must come off even when an assertion fails, or
            // it would go on collecting during later tests.
            Log.Message -= OnLog;
            Directory.Delete(empty, recursive: true);
        }
    }

    [Fact]
    public void Wraps_at_spaces_and_breaks_words_too_long_for_a_line()
    {
        float word = Font.Advance('a', 20) * 4;
        float space = Font.Advance(' ', 20);
        // Room for two words and the space between them, with one pixel to spare, so the third
        // word has to wrap.
        var l = Lay("aaaa aaaa aaaa", word * 2 + space + 1, 500);
        Assert.Equal(2, l.Lines.Count);
        Assert.Equal("aaaa aaaa", l.LineText(0));
        Assert.Equal("aaaa", l.LineText(1));
        // The space at which the line was broken does not count towards its width.
        Assert.Equal(word * 2 + space, l.Lines[0].Width, 3);

        // Only four of the eight letters fit and there is no space to break at, so the word itself
        // is split.
        var broken = Lay("aaaaaaaa", word + 1, 500);
        Assert.Equal(["aaaa", "aaaa"], [broken.LineText(0), broken.LineText(1)]);
        var unwrapped = Lay("aaaa aaaa aaaa", 10, 500, wrap: false);
        Assert.Single(unwrapped.Lines);
        // A newline starts a new line even with plenty of width left.
        Assert.Equal(2, Lay("one\ntwo", 500, 500).Lines.Count);
    }

    /// <summary>
    /// fx is the share of the spare width left of the line; fy is 1 at the top and 0 at the bottom.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 1f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.LowerRight, 1f, 0f)]
    public void Aligns_lines_in_the_rectangle(TextAnchor align, float fx, float fy)
    {
        var l = Lay("Hi", 200, 100, align);
        float w = l.Lines[0].Width, h = Font.LineHeight(20);
        Assert.Equal((200 - w) * fx, l.Glyphs[0].Pen.X, 3);
        // Top edge of the single line: 100 against the top, half a line above the middle, or one
        // line height above the bottom. The pen sits on the baseline, one ascent below it.
        float top = fy == 1f ? 100 : fy == 0.5f ? 50 + h / 2 : h;
        Assert.Equal(top - Font.AscentPixels(20), l.Glyphs[0].Pen.Y, 3);
    }

    [Fact]
    public void Rich_text_styles_when_on_and_shows_tags_when_off()
    {
        // Known tags vanish from the text, so glyphs 0 to 3 are a, b, c and d; an unknown tag
        // stays as plain characters.
        var on = Lay("a<color=#ff0000>b</color><size=30>c</size><b>d</b><bogus>", 500, 500);
        Assert.Equal("abcd<bogus>", on.LineText(0));
        Assert.False(on.Glyphs[0].HasColor);
        Assert.Equal(Color.Red, on.Glyphs[1].Color);
        Assert.Equal(30, on.Glyphs[2].Size);
        Assert.True(on.Glyphs[3].Bold);
        // The largest size on a line sets its height, here the 30 of the letter c.
        Assert.Equal(Font.LineHeight(30), on.Lines[0].Height, 3);

        // Bold runs are measured with the bold face.
        var bold = Font.Variant(true, false);
        Assert.NotSame(Font, bold);
        Assert.True(bold.Advance('d', 20) > Font.Advance('d', 20));
        // Taking the literal tag's width off the line leaves the right edge of the d, which must
        // be its pen position plus its bold advance.
        Assert.Equal(on.Glyphs[3].Pen.X + bold.Advance('d', 20), on.Lines[0].Width - WidthOf("<bogus>"), 3);

        var off = Lay("a<b>c</b>", 500, 500, rich: false);
        Assert.Equal("a<b>c</b>", off.LineText(0));
    }

    [Fact]
    public void Truncates_lines_that_do_not_fit_and_best_fit_shrinks_to_fit()
    {
        float h = Font.LineHeight(20);
        // Two lines and one pixel of height: the third line is dropped and the layout says so.
        var l = Lay("one\ntwo\nthree", 500, h * 2 + 1);
        Assert.Equal(2, l.Lines.Count);
        Assert.True(l.Truncated);

        var fit = Lay("a long headline that needs room", 150, 30, bestFit: true, size: 40);
        // The upper bound is 39 because size 40 is too big for the box and must shrink.
        Assert.InRange(fit.FontSize, 8, 39);
        Assert.False(fit.Truncated);
        Assert.True(fit.Height <= 30);
        // One size larger must overflow, either by losing lines or by standing taller than 30,
        // which proves the chosen size is the largest that fits.
        Assert.True(Lay("a long headline that needs room", 150, 30, size: fit.FontSize + 1).Truncated
            || Lay("a long headline that needs room", 150, 30, size: fit.FontSize + 1).Height > 30);
    }

    [Fact]
    public void Text_component_lays_out_in_its_rect_and_reports_preferred_size()
    {
        using var f = new UIFixture();
        var t = UIBuild.Label(f.Root, "t", "Hello world", 20, new(60, 200), TextAnchor.UpperLeft);
        Assert.Equal(2, t.Layout.Lines.Count);
        // The layout is cached: two reads with no change between them give the same object.
        Assert.Same(t.Layout, t.Layout);
        // Preferred width is that of the text on one line, hence the wide rectangle here.
        // Preferred height uses the real width of 60, where the text takes two lines.
        float one = TextGenerator.Generate("Hello world", new Rect(0, 0, 1000, 100), t.Settings).Width;
        Assert.Equal(one, t.PreferredWidth, 3);
        Assert.Equal(Font.LineHeight(20) * 2, t.PreferredHeight, 3);
    }

    [Fact]
    public void Vertical_group_stacks_children_and_the_fitter_sizes_the_content()
    {
        using var f = new UIFixture();
        var box = UIBuild.Rect(f.Root, "box", new(200, 0)).PlaceAt(new(0, 1), new(10, -10), new(200, 0), new(0, 1));
        var g = box.GameObject.AddComponent<VerticalLayoutGroup>();
        g.Padding = new RectOffset(5, 5, 10, 10);
        g.Spacing = 4;
        g.ChildForceExpandHeight = false;
        box.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var a = UIBuild.Rect(box.Transform, "a", Vector2.Zero);
        a.GameObject.AddComponent<LayoutElement>().PreferredHeight = 30;
        var b = UIBuild.Label(box.Transform, "b", "two\nlines", 20, Vector2.Zero);
        var hidden = UIBuild.Rect(box.Transform, "ignored", new(10, 10));
        hidden.GameObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        LayoutRebuilder.ForceRebuildLayoutImmediate(box);
        float bh = Font.LineHeight(20) * 2;
        // Top padding, first child, one gap, label, bottom padding. The ignored child adds neither
        // height nor a second gap.
        Assert.Equal(10 + 30 + 4 + bh + 10, box.Size.Y, 2);
        Canvas.ForceUpdateCanvases();
        var top = box.WorldRect.YMax;
        // The box starts at x 10 and pads by 5, giving 15; its width of 200 loses 5 on each side.
        // The first child's bottom edge is 10 + 30 below the top.
        Assert.Equal(new Rect(15, top - 40, 190, 30), Round(a.WorldRect));
        Assert.Equal(MathF.Round(top - 44 - bh, 2), MathF.Round(b.RectTransform.WorldRect.Y, 2));
        Assert.Equal(190, b.RectTransform.Size.X, 2);
        Assert.Equal(new Vector2(10, 10), hidden.Size);
    }

    [Fact]
    public void Horizontal_group_shares_surplus_by_flexible_width()
    {
        using var f = new UIFixture();
        var row = UIBuild.Rect(f.Root, "row", new(300, 50));
        var g = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        g.ChildForceExpandWidth = false;
        var a = UIBuild.Rect(row.Transform, "a", Vector2.Zero);
        var ea = a.GameObject.AddComponent<LayoutElement>(); ea.PreferredWidth = 100;
        var b = UIBuild.Rect(row.Transform, "b", Vector2.Zero);
        var eb = b.GameObject.AddComponent<LayoutElement>(); eb.PreferredWidth = 50; eb.FlexibleWidth = 1;
        // The preferred widths take 150 of 300. The other 150 goes to b, which alone has a
        // flexible width: 50 + 150 = 200.
        LayoutRebuilder.ForceRebuildLayoutImmediate(row);
        Assert.Equal(100, a.Size.X, 2);
        Assert.Equal(200, b.Size.X, 2);
        Assert.Equal(50, a.Size.Y, 2);
    }

    /// <summary>
    /// Cells repeat every 50 + 10 = 60. With three columns, item 4 is in column 4 % 3 = 1 and row 4
    /// / 3 = 1. In the flexible case 5 * 50 + 4 * 10 fills the 290 exactly, so it stays in the
    /// first row at 4 * 60 = 240.
    /// </summary>
    [Theory]
    [InlineData(GridConstraint.FixedColumnCount, GridCorner.UpperLeft, 4, 60, 60)]   // item 4 is the 2nd column of the 2nd row
    [InlineData(GridConstraint.FixedColumnCount, GridCorner.LowerLeft, 4, 60, -60)]
    [InlineData(GridConstraint.Flexible, GridCorner.UpperLeft, 4, 240, 0)]     // five columns fit
    public void Grid_places_cells_row_by_row(GridConstraint constraint, GridCorner corner, int index, float dx, float dy)
    {
        using var f = new UIFixture();
        var grid = UIBuild.Rect(f.Root, "grid", new(290, 300));
        var g = grid.GameObject.AddComponent<GridLayoutGroup>();
        g.CellSize = new(50, 50); g.Spacing = new(10, 10);
        g.Constraint = constraint; g.ConstraintCount = 3; g.StartCorner = corner;
        var cells = Enumerable.Range(0, 6).Select(i => UIBuild.Rect(grid.Transform, $"c{i}", Vector2.Zero)).ToArray();
        LayoutRebuilder.ForceRebuildLayoutImmediate(grid);
        Canvas.ForceUpdateCanvases();
        var first = cells[0].WorldRect;
        var cell = cells[index].WorldRect;
        Assert.Equal(new Vector2(50, 50), cells[index].Size);
        Assert.Equal(dx, cell.X - first.X, 2);
        // Taken as first minus cell, so rows going down give a positive dy and rows built up from
        // the lower corner a negative one.
        Assert.Equal(dy, first.Y - cell.Y, 2);
    }

    /// <summary>
    /// Adds up regular-face advances at size 20, Lay's default, so it only suits unstyled text.
    /// </summary>
    static float WidthOf(string s) { float w = 0; foreach (var c in s) w += Font.Advance(c, 20); return w; }

    static Rect Round(Rect r) => new(MathF.Round(r.X, 2), MathF.Round(r.Y, 2), MathF.Round(r.Width, 2), MathF.Round(r.Height, 2));
}
