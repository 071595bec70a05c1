/*
 * Lays out styled text from font metrics and caches the result in each text component. Generate
 * calls Run once, or several times to search for the best size; Run lets Parse turn the markup
 * into styled characters, cuts these into line ranges, drops lines that do not fit and writes
 * positioned glyphs into a TextLayout. The working lists are reused by later runs on the same
 * thread, so nothing in them outlives a call. Text compares its string, settings and rectangle
 * with those of the last run before it asks for a new layout, and measures preferred sizes in a
 * second layout object.
 */
using System.Numerics;
using Gainline.Engine.Rendering;

namespace Gainline.Engine.UI;

/// <summary>
/// The order of the names is used in arithmetic: Run takes the row from value / 3 and the column
/// from value % 3, so MiddleRight, which is 5, gives row 1 and column 2.
/// </summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
public enum HorizontalWrapMode { Wrap, Overflow }
public enum VerticalWrapMode { Truncate, Overflow }
public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }

/// <summary>One laid-out character: its pen position (left end of the baseline, in the text's own space) and style.</summary>
public readonly record struct TextGlyph(int Codepoint, Vector2 Pen, float Size, Color Color, bool HasColor, bool Bold, bool Italic);

/// <summary>A line of a layout: its glyph range, width and baseline.</summary>
public readonly record struct TextLine(int FirstGlyph, int GlyphCount, float Width, float Baseline, float Height);

/// <summary>The result of laying out a text: glyphs, lines and the block size.</summary>
public sealed class TextLayout
{
    /// <summary>
    /// Generate refills these lists when it is handed an existing layout, so whoever holds that
    /// layout or its Glyphs sees the new content.
    /// </summary>
    internal readonly List<TextGlyph> _glyphs = new();
    internal readonly List<TextLine> _lines = new();
    public IReadOnlyList<TextGlyph> Glyphs => _glyphs;
    public IReadOnlyList<TextLine> Lines => _lines;
    /// <summary>Widest line.</summary>
    public float Width { get; internal set; }
    /// <summary>Height of the lines kept.</summary>
    public float Height { get; internal set; }
    /// <summary>Size of unstyled characters (best fit may pick a smaller one than the text's size).</summary>
    public int FontSize { get; internal set; }
    /// <summary>True when some lines did not fit the rectangle's height and were dropped.</summary>
    public bool Truncated { get; internal set; }

    /// <summary>The characters as they appear, line by line (tests and logs).</summary>
    public string LineText(int line)
    {
        var l = _lines[line];
        var sb = new System.Text.StringBuilder(l.GlyphCount);
        // A code point above U+FFFF becomes two chars, so the string can be longer than
        // GlyphCount.
        for (int i = l.FirstGlyph; i < l.FirstGlyph + l.GlyphCount; i++) sb.Append(char.ConvertFromUtf32(_glyphs[i].Codepoint));
        return sb.ToString();
    }
}

/// <summary>Settings of one layout run.</summary>
public readonly record struct TextSettings(Font Font, int FontSize, TextAnchor Alignment, bool Wrap, bool Truncate, bool RichText,
    float LineSpacing, FontStyle Style, bool BestFit = false, int BestFitMin = 10, int BestFitMax = 40);

/// <summary>Lays text out in a rectangle from font metrics: rich-text styles, word wrapping, alignment, truncation and best fit.</summary>
public static class TextGenerator
{
    struct StyledChar { public int Cp; public float Size; public Color Color; public bool HasColor, Bold, Italic; public Font Face; }
    struct Style { public float Size; public Color Color; public bool HasColor, Bold, Italic; }

    /// <summary>
    /// Each thread has its own lists and finds them null at first, which is why they are created at
    /// the point of use: a field initializer would run for one thread only.
    /// </summary>
    [ThreadStatic] static List<StyledChar>? s_chars;
    [ThreadStatic] static List<Style>? s_styles;
    [ThreadStatic] static List<(int Start, int End)>? s_lines;

    public static TextLayout Generate(string text, Rect rect, in TextSettings settings, TextLayout? into = null)
    {
        var layout = into ?? new TextLayout();
        int size = Math.Max(1, settings.FontSize);
        if (settings.BestFit)
        {
            // Keeps 1 <= lo <= hi for any input; a minimum of 40 with a maximum of 10 leaves only
            // size 10 to try.
            int lo = Math.Max(1, Math.Min(settings.BestFitMin, settings.BestFitMax)), hi = Math.Max(lo, settings.BestFitMax);
            int best = lo;
            // Binary search for the largest size that fits, assuming that a size above a failing
            // one fails too. From 10 to 40 it tries 25 first, then 33 if that fits or 17 if not.
            // When nothing fits, best remains the smallest size.
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                Run(text, rect, settings, mid, layout);
                // A truncated run has dropped lines, so its height alone would look like a fit.
                // Width counts only without wrapping, which already breaks lines at the
                // rectangle's edge.
                bool fits = !layout.Truncated && layout.Height <= rect.Height + 0.01f && (settings.Wrap || layout.Width <= rect.Width + 0.01f);
                if (fits) { best = mid; lo = mid + 1; } else hi = mid - 1;
            }
            size = best;
        }
        // Needed after the search as well, because the last size tried may be one that did not
        // fit.
        Run(text, rect, settings, size, layout);
        return layout;
    }

    static void Run(string text, Rect rect, in TextSettings s, int baseSize, TextLayout layout)
    {
        var chars = s_chars ??= new List<StyledChar>(64);
        var lines = s_lines ??= new List<(int, int)>(8);
        Parse(text, s, baseSize, chars);
        var font = s.Font;
        // With an infinite width the overflow test below cannot succeed, so only newlines end a
        // line.
        float wrapWidth = s.Wrap ? rect.Width : float.PositiveInfinity;

        // Break into lines at spaces, at newlines, and inside words too long for a line.
        lines.Clear();
        // Line ranges are start inclusive and end exclusive; lastBreak is the index of the latest
        // space on the current line, or -1.
        int lineStart = 0, lastBreak = -1;
        float x = 0;
        for (int i = 0; i < chars.Count; i++)
        {
            var c = chars[i];
            if (c.Cp == '\n') { lines.Add((lineStart, i)); lineStart = i + 1; x = 0; lastBreak = -1; continue; }
            float adv = c.Face.Advance(c.Cp, c.Size);
            bool space = c.Cp == ' ';
            // A space does not start a new line itself: it may hang over the edge, and trailing
            // spaces are trimmed when the line is placed.
            if (space) lastBreak = i;
            else if (x + adv > wrapWidth + 0.001f && x > 0)
            {
                // The line ends at its last space, or before this character when it has none. With
                // characters 10 wide and a width of 40, "ab cde" overflows at d, so the first line
                // is "ab" and the next starts at c.
                if (lastBreak >= lineStart)
                {
                    lines.Add((lineStart, lastBreak));
                    lineStart = lastBreak + 1;
                }
                else
                {
                    lines.Add((lineStart, i));
                    lineStart = i;
                }
                lastBreak = -1;
                x = 0;
                // The characters after the space were already passed by the loop, so their width
                // has to be counted again for the new line.
                for (int k = lineStart; k < i; k++) x += chars[k].Face.Advance(chars[k].Cp, chars[k].Size);
            }
            x += adv;
        }
        // Adds the last line even when it is empty, so an empty text still has one line of the
        // base size.
        lines.Add((lineStart, chars.Count));

        layout._glyphs.Clear();
        layout._lines.Clear();
        layout.FontSize = baseSize;
        layout.Truncated = false;
        float total = 0, widest = 0;
        int kept = 0;
        for (int li = 0; li < lines.Count; li++)
        {
            var (a, b) = lines[li];
            // The tallest character sets the height of its line. This pass runs before any glyph
            // is placed because middle and lower alignment need the total height of the lines
            // kept.
            float h = font.LineHeight(MaxSize(chars, a, b, baseSize)) * s.LineSpacing;
            if (s.Truncate && total + h > rect.Height + 0.01f) { layout.Truncated = true; break; }
            total += h;
            kept++;
        }

        // Y grows upwards and lines go down from top. In a rectangle from 0 to 100 with 40 of
        // text, top is 100 for upper, 70 for middle and 40 for lower alignment.
        float top = ((int)s.Alignment / 3) switch
        {
            0 => rect.YMax,
            1 => rect.Center.Y + total / 2,
            _ => rect.YMin + total,
        };
        int column = (int)s.Alignment % 3;
        float y = top;
        for (int li = 0; li < kept; li++)
        {
            var (a, b) = lines[li];
            float maxSize = MaxSize(chars, a, b, baseSize);
            float h = font.LineHeight(maxSize) * s.LineSpacing;
            // Trailing spaces get no glyphs and no width, so centred and right-aligned lines are
            // placed by their visible end.
            int end = b;
            while (end > a && chars[end - 1].Cp == ' ') end--;
            float w = 0;
            for (int k = a; k < end; k++) w += chars[k].Face.Advance(chars[k].Cp, chars[k].Size);
            widest = MathF.Max(widest, w);
            float baseline = y - font.AscentPixels(maxSize);
            float penX = column switch { 0 => rect.XMin, 1 => rect.XMin + (rect.Width - w) / 2, _ => rect.XMax - w };
            int first = layout._glyphs.Count;
            for (int k = a; k < end; k++)
            {
                var c = chars[k];
                layout._glyphs.Add(new TextGlyph(c.Cp, new Vector2(penX, baseline), c.Size, c.Color, c.HasColor, c.Bold, c.Italic));
                penX += c.Face.Advance(c.Cp, c.Size);
            }
            layout._lines.Add(new TextLine(first, layout._glyphs.Count - first, w, baseline, h));
            y -= h;
        }
        layout.Width = widest;
        layout.Height = total;
    }

    static float MaxSize(List<StyledChar> chars, int a, int b, float baseSize)
    {
        // An empty line has no character to measure and takes the base size.
        if (a >= b) return baseSize;
        float m = 0;
        for (int k = a; k < b; k++) m = MathF.Max(m, chars[k].Size);
        return m;
    }

    static void Parse(string text, in TextSettings s, int baseSize, List<StyledChar> chars)
    {
        chars.Clear();
        var styles = s_styles ??= new List<Style>(4);
        styles.Clear();
        bool bold0 = s.Style is FontStyle.Bold or FontStyle.BoldAndItalic, italic0 = s.Style is FontStyle.Italic or FontStyle.BoldAndItalic;
        // White is only a filler: while HasColor is false, GlyphColor uses the text's own colour.
        var cur = new Style { Size = baseSize, Color = Color.White, Bold = bold0, Italic = italic0 };
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (ch == '\r') continue;
            // On success i moves to the closing bracket and the loop steps past it; on failure the
            // opening bracket is added like any other character.
            if (s.RichText && ch == '<' && TryTag(text, i, ref cur, styles, out int tagEnd)) { i = tagEnd; continue; }
            int cp = ch;
            // Joins a surrogate pair into one code point, and ++i consumes its second half.
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) cp = char.ConvertToUtf32(ch, text[++i]);
            if (cp == '\t') cp = ' ';
            chars.Add(new StyledChar { Cp = cp, Size = cur.Size, Color = cur.Color, HasColor = cur.HasColor, Bold = cur.Bold, Italic = cur.Italic, Face = s.Font.Variant(cur.Bold, cur.Italic) });
        }
    }

    // Known tags change the style; anything else is shown as typed.
    static bool TryTag(string text, int at, ref Style cur, List<Style> stack, out int end)
    {
        end = text.IndexOf('>', at + 1);
        if (end < 0) return false;
        var tag = text.AsSpan(at + 1, end - at - 1);
        if (tag.Length > 0 && tag[0] == '/')
        {
            var name = tag[1..];
            if (!(name.SequenceEqual("b") || name.SequenceEqual("i") || name.SequenceEqual("color") || name.SequenceEqual("size"))) return false;
            // A closing tag restores the style saved last, whichever known name it carries: after
            // opening b and then i, closing b leaves bold alone. With nothing saved it is
            // swallowed without effect.
            if (stack.Count > 0) { cur = stack[^1]; stack.RemoveAt(stack.Count - 1); }
            return true;
        }
        // Changes go to a copy, and the old style is saved only once the tag is accepted, so a
        // rejected tag leaves both cur and the stack as they were.
        var next = cur;
        if (tag.SequenceEqual("b")) next.Bold = true;
        else if (tag.SequenceEqual("i")) next.Italic = true;
        else if (tag.StartsWith("color="))
        {
            var value = tag[6..].Trim('"');
            if (!TryHex(value, out var c) && !NamedColor(value, out c)) return false;
            next.Color = c; next.HasColor = true;
        }
        else if (tag.StartsWith("size="))
        {
            if (!int.TryParse(tag[5..], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int sz) || sz <= 0) return false;
            // An absolute size, so best fit, which varies only the base size, does not shrink
            // characters inside this tag.
            next.Size = sz;
        }
        else return false;
        stack.Add(cur);
        cur = next;
        return true;
    }

    static bool TryHex(ReadOnlySpan<char> v, out Color c)
    {
        c = default;
        if (v.Length is not (7 or 9) || v[0] != '#') return false;
        if (!uint.TryParse(v[1..], System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture, out uint x)) return false;
        // Six digits carry no alpha, so full alpha is appended: FF8000 becomes FF8000FF.
        if (v.Length == 7) x = (x << 8) | 0xFF;
        c = new Color32((byte)(x >> 24), (byte)(x >> 16), (byte)(x >> 8), (byte)x).ToColor();
        return true;
    }

    static bool NamedColor(ReadOnlySpan<char> name, out Color c)
    {
        c = name switch
        {
            "white" => Color.White,
            "black" => Color.Black,
            "red" => Color.Red,
            "green" => Color.Green,
            "blue" => Color.Blue,
            "yellow" => Color.Yellow,
            "cyan" => Color.Cyan,
            "magenta" => Color.Magenta,
            "grey" or "gray" => Color.Grey,
            "orange" => new Color(1f, 0.65f, 0f),
            _ => default,
        };
        // The default colour marks an unknown name, which makes TryTag reject the tag. Names match
        // in lower case only.
        return c != default;
    }
}

/// <summary>A text drawn from font metrics; the layout is cached and redone only when the text, style or rectangle changes.</summary>
public sealed class Text : Graphic, ILayoutElement
{
    string _text = "";
    Font? _font;
    TextLayout _layout = new();
    TextSettings _layoutSettings;
    Rect _layoutRect;
    string? _layoutText;
    TextLayout _measure = new();

    /// <summary>
    /// A copy made by Instantiate starts with its template's layouts in its fields: each text takes its own when it
    /// wakes, or every copy of a template would draw the text laid out last.
    /// </summary>
    protected override void Awake()
    {
        base.Awake();
        _layout = new TextLayout();
        _measure = new TextLayout();
        // The new layouts are empty, so the copied keys must go too, or the getters would take the
        // cache for valid and return an empty layout or the template's sizes.
        _layoutText = _widthText = _heightText = null;
    }

    public string Value { get => _text; set => _text = value ?? ""; }
    public Font Font { get => _font ??= Font.Default; set => _font = value; }
    public int FontSize { get; set; } = 14;
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public HorizontalWrapMode HorizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;
    public VerticalWrapMode VerticalOverflow { get; set; } = VerticalWrapMode.Truncate;
    public bool SupportRichText { get; set; } = true;
    public bool ResizeTextForBestFit { get; set; }
    public int ResizeTextMinSize { get; set; } = 10;
    public int ResizeTextMaxSize { get; set; } = 40;
    public float LineSpacing { get; set; } = 1f;
    public FontStyle FontStyle { get; set; }

    public TextSettings Settings => new(Font, FontSize, Alignment, HorizontalOverflow == HorizontalWrapMode.Wrap,
        VerticalOverflow == VerticalWrapMode.Truncate, SupportRichText, LineSpacing, FontStyle, ResizeTextForBestFit, ResizeTextMinSize, ResizeTextMaxSize);

    /// <summary>The layout in the current rectangle (recomputed only when something changed).</summary>
    public TextLayout Layout
    {
        get
        {
            var s = Settings;
            var r = RectTransform.Rect;
            // Strings cannot change, so the same reference means the same characters and no
            // comparison of contents is needed. An equal string in another object merely causes
            // one more layout run.
            if (!ReferenceEquals(_layoutText, _text) || s != _layoutSettings || r != _layoutRect)
            {
                TextGenerator.Generate(_text, r, s, _layout);
                _layoutText = _text; _layoutSettings = s; _layoutRect = r;
            }
            return _layout;
        }
    }

    /// <summary>The size best fit chose (the font size without best fit).</summary>
    public int CachedFontSizeUsed => Layout.FontSize;

    /// <summary>Colour of one glyph: a rich-text colour replaces the text colour, the alpha of both applies.</summary>
    public Color GlyphColor(in TextGlyph g, float groupAlpha)
    {
        var baseColor = DrawColor(groupAlpha);
        if (!g.HasColor) return baseColor;
        // This path leaves out the text's own red, green and blue, so the renderer colour is
        // multiplied in here; alpha comes through baseColor, which takes in groupAlpha.
        return new Color(g.Color.R * CanvasRendererColor.R, g.Color.G * CanvasRendererColor.G, g.Color.B * CanvasRendererColor.B, g.Color.A * baseColor.A);
    }

    protected override void OnPopulateMesh(List<UIVertex> triangles, Rect rect) { }

    string? _widthText, _heightText;
    TextSettings _widthSettings, _heightSettings;
    float _preferredWidth, _preferredHeight, _heightFor;

    // Preferred width: one unwrapped line per paragraph; preferred height: wrapped at the current width. Both cached.
    public float PreferredWidth
    {
        get
        {
            var s = Settings with { Wrap = false, Truncate = false, BestFit = false };
            if (!ReferenceEquals(_widthText, _text) || s != _widthSettings)
            {
                // Without wrapping or truncation the empty rectangle cannot affect the width. The
                // run goes into _measure so that the layout for display keeps its glyphs; only the
                // number is kept, so PreferredHeight can reuse the same object.
                _preferredWidth = TextGenerator.Generate(_text, new Rect(0, 0, 0, 0), s, _measure).Width;
                _widthText = _text; _widthSettings = s;
            }
            return _preferredWidth;
        }
    }

    public float PreferredHeight
    {
        get
        {
            float width = RectTransform.Rect.Width;
            // Wrapping stays as set, which makes the width part of the cache key; with truncation
            // off, the zero height below drops no lines.
            var s = Settings with { Truncate = false, BestFit = false };
            if (!ReferenceEquals(_heightText, _text) || s != _heightSettings || width != _heightFor)
            {
                _preferredHeight = TextGenerator.Generate(_text, new Rect(0, 0, width, 0), s, _measure).Height;
                _heightText = _text; _heightSettings = s; _heightFor = width;
            }
            return _preferredHeight;
        }
    }

    public float MinWidth => 0;
    public float MinHeight => 0;
    public float FlexibleWidth => -1;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;
}
