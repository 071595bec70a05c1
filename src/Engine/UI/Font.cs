using System.Buffers.Binary;

namespace Gainline.Engine.UI;

/// <summary>
/// Metrics of a TrueType font read in managed code (advance widths from hmtx through the Unicode cmap, ascent, descent
/// and line gap from hhea), so text is laid out the same with or without a window. Sizes are pixels per em.
/// </summary>
public sealed class Font
{
    /// <summary>The folder under assets/ the game's fonts ship in, and the UI face's file there.</summary>
    public const string kFolder = "fonts";
    public const string kDefaultFile = "DejaVuSans.ttf";
    static Font? s_default;
    static string? s_defaultFolder;

    readonly Dictionary<int, ushort> _advances;
    readonly ushort _missingAdvance;

    Font(string name, string? path, int unitsPerEm, int ascender, int descender, int lineGap, Dictionary<int, ushort> advances, ushort missing)
    {
        Name = name; Path = path; UnitsPerEm = unitsPerEm; Ascender = ascender; Descender = descender; LineGap = lineGap;
        _advances = advances; _missingAdvance = missing;
        var cps = new List<int>();
        foreach (var cp in advances.Keys) if (cp >= 32 && cp < 0x250) cps.Add(cp);
        cps.Sort();
        _latin = cps.ToArray();
    }

    public string Name { get; }
    /// <summary>The TTF file the window backend rasterises, or null for the built-in fallback metrics.</summary>
    public string? Path { get; }
    public int UnitsPerEm { get; }
    public int Ascender { get; }
    /// <summary>Negative: below the baseline.</summary>
    public int Descender { get; }
    public int LineGap { get; }
    /// <summary>Codepoints of Latin text the font covers: the set the backend preloads.</summary>
    public IReadOnlyList<int> Codepoints => _latin;
    readonly int[] _latin;

    public bool HasGlyph(int codepoint) => _advances.ContainsKey(codepoint);

    readonly SortedSet<int> _requested = new();
    Font? _bold, _italic, _boldItalic;
    bool _variantsLooked;

    /// <summary>
    /// The bold, italic or bold-italic face beside this font's file ("-Bold", "-Oblique" or "-Italic" and their mix),
    /// or this font when there is none (the backend then thickens or slants it itself).
    /// </summary>
    public Font Variant(bool bold, bool italic)
    {
        if (!bold && !italic) return this;
        if (!_variantsLooked)
        {
            _variantsLooked = true;
            _bold = Sibling("-Bold");
            _italic = Sibling("-Oblique") ?? Sibling("-Italic");
            _boldItalic = Sibling("-BoldOblique") ?? Sibling("-BoldItalic");
        }
        return (bold && italic ? _boldItalic ?? _bold : bold ? _bold : _italic) ?? this;
    }

    Font? Sibling(string suffix)
    {
        if (Path == null) return null;
        var file = System.IO.Path.Combine(System.IO.Path.GetDirectoryName(Path) ?? "", System.IO.Path.GetFileNameWithoutExtension(Path) + suffix + ".ttf");
        return File.Exists(file) ? Load(file) : null;
    }

    /// <summary>Bumped when characters outside <see cref="Codepoints"/> are requested, so the backend rebuilds its glyph atlases.</summary>
    public int AtlasVersion { get; private set; }

    /// <summary>Every codepoint the backend should have rasterised: the Latin set plus those requested.</summary>
    public int[] AtlasCodepoints()
    {
        var all = new SortedSet<int>(Codepoints);
        all.UnionWith(_requested);
        return all.ToArray();
    }

    /// <summary>
    /// Asks for glyphs ahead of use (menus prewarm the characters of their texts). Sizes need no separate request:
    /// glyphs are rasterised at a few sizes and scaled. Characters the font lacks are ignored.
    /// </summary>
    public void RequestCharactersInTexture(string characters, int size = 0)
    {
        ArgumentNullException.ThrowIfNull(characters);
        bool added = false;
        for (int i = 0; i < characters.Length; i++)
        {
            int cp = characters[i];
            if (char.IsHighSurrogate(characters[i]) && i + 1 < characters.Length) cp = char.ConvertToUtf32(characters[i], characters[++i]);
            if (HasGlyph(cp) && Array.BinarySearch(_latin, cp) < 0 && _requested.Add(cp)) added = true;
        }
        if (added) AtlasVersion++;
    }
    public float Advance(int codepoint, float size) => (_advances.TryGetValue(codepoint, out var a) ? a : _missingAdvance) * size / UnitsPerEm;
    public float AscentPixels(float size) => Ascender * size / UnitsPerEm;
    public float DescentPixels(float size) => -Descender * size / UnitsPerEm;
    /// <summary>Baseline-to-baseline distance at this size.</summary>
    public float LineHeight(float size) => (Ascender - Descender + LineGap) * size / (float)UnitsPerEm;

    /// <summary>The UI face from the assets' font folder, read again when the assets folder changes.</summary>
    public static Font Default
    {
        get
        {
            var folder = System.IO.Path.Combine(Resources.AssetsRoot, kFolder);
            if (s_default != null && s_defaultFolder == folder) return s_default;
            s_defaultFolder = folder;
            return s_default = FromFolder(folder);
        }
    }

    /// <summary>
    /// The UI face in <paramref name="folder"/>; when it is missing or unreadable, fixed metrics of the same
    /// proportions with a logged warning, so text still lays out (and the window draws it in its built-in font).
    /// </summary>
    public static Font FromFolder(string folder)
    {
        var path = System.IO.Path.Combine(folder, kDefaultFile);
        var f = File.Exists(path) ? Load(path) : null;
        if (f != null) return f;
        Log.Warning($"UI font {path} not found; text uses fallback metrics.");
        return Fallback();
    }

    /// <summary>Reads a TTF file; null with a logged error when it is missing or not a font we can read.</summary>
    public static Font? Load(string path)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot read font '{path}': {e.Message}");
            return null;
        }
        try { return Parse(data, System.IO.Path.GetFileNameWithoutExtension(path), path); }
        catch (Exception e) when (e is FormatException or ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            Log.Error($"Font '{path}' is not a readable TrueType file: {e.Message}");
            return null;
        }
    }

    internal static Font Parse(byte[] d, string name, string? path)
    {
        var span = d.AsSpan();
        int tables = U16(span, 4);
        int head = -1, hhea = -1, hmtx = -1, cmap = -1, maxp = -1;
        for (int i = 0; i < tables; i++)
        {
            int rec = 12 + 16 * i;
            uint tag = BinaryPrimitives.ReadUInt32BigEndian(span[rec..]);
            int off = checked((int)BinaryPrimitives.ReadUInt32BigEndian(span[(rec + 8)..]));
            switch (tag)
            {
                case 0x68656164: head = off; break; // head
                case 0x68686561: hhea = off; break; // hhea
                case 0x686D7478: hmtx = off; break; // hmtx
                case 0x636D6170: cmap = off; break; // cmap
                case 0x6D617870: maxp = off; break; // maxp
            }
        }
        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0 || maxp < 0) throw new FormatException("missing head, hhea, hmtx, cmap or maxp");
        int upm = U16(span, head + 18);
        if (upm <= 0) throw new FormatException("units per em is 0");
        int asc = (short)U16(span, hhea + 4), desc = (short)U16(span, hhea + 6), gap = (short)U16(span, hhea + 8);
        int hMetrics = U16(span, hhea + 34);
        int glyphs = U16(span, maxp + 4);
        if (hMetrics == 0) throw new FormatException("no horizontal metrics");

        // Unicode BMP subtable, format 4.
        int sub = -1;
        int n = U16(span, cmap + 2);
        for (int i = 0; i < n; i++)
        {
            int rec = cmap + 4 + 8 * i;
            int platform = U16(span, rec), encoding = U16(span, rec + 2);
            int off = cmap + checked((int)BinaryPrimitives.ReadUInt32BigEndian(span[(rec + 4)..]));
            if (U16(span, off) != 4) continue;
            if ((platform == 3 && encoding == 1) || platform == 0) { sub = off; break; }
        }
        if (sub < 0) throw new FormatException("no Unicode cmap of format 4");
        int segs = U16(span, sub + 6) / 2;
        int ends = sub + 14, starts = ends + 2 * segs + 2, deltas = starts + 2 * segs, ranges = deltas + 2 * segs;
        var advances = new Dictionary<int, ushort>();
        for (int s = 0; s < segs; s++)
        {
            int end = U16(span, ends + 2 * s), start = U16(span, starts + 2 * s);
            int delta = (short)U16(span, deltas + 2 * s), rangeOff = U16(span, ranges + 2 * s);
            if (start == 0xFFFF) continue;
            for (int c = start; c <= end; c++)
            {
                int g;
                if (rangeOff == 0) g = (c + delta) & 0xFFFF;
                else
                {
                    int at = ranges + 2 * s + rangeOff + 2 * (c - start);
                    g = U16(span, at);
                    if (g != 0) g = (g + delta) & 0xFFFF;
                }
                if (g != 0 && g < glyphs) advances[c] = (ushort)U16(span, hmtx + 4 * Math.Min(g, hMetrics - 1));
            }
        }
        return new Font(name, path, upm, asc, desc, gap, advances, (ushort)U16(span, hmtx));
    }

    static int U16(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt16BigEndian(s[at..]);

    // Proportions of DejaVu Sans (2048 units per em) with one advance for every printable Latin-1 character.
    static Font Fallback()
    {
        var adv = new Dictionary<int, ushort>();
        for (int c = 32; c < 256; c++) if (c < 127 || c >= 160) adv[c] = c == 32 ? (ushort)651 : (ushort)1255;
        return new Font("fallback", null, 2048, 1901, -483, 0, adv, 1255);
    }
}
