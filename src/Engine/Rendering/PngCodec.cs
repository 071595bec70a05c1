/*
 * Converts between raw RGBA pixels and PNG bytes. Encode filters and compresses the rows, then
 * wraps them in checksummed chunks through WriteChunk. Decode walks the chunks first, gathering
 * header, palette, transparency and compressed data, and only then inflates, undoes the row
 * filters with Unfilter and expands samples with WritePixel. Crc and Predict serve both
 * directions, so a change to either alters what is written and what is accepted. The static tables
 * are filled once and only read afterwards, so calls share no changing state.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Gainline.Engine.Rendering;

/// <summary>Thrown for a PNG that cannot be read; the message says why.</summary>
public sealed class PngFormatException(string message) : Exception(message);

/// <summary>
/// PNG encoding and decoding in managed code, so headless runs and tests need no native library.
/// Pixels are 8-bit RGBA, rows from the top.
/// </summary>
public static class PngCodec
{
    static readonly byte[] s_signature = [137, 80, 78, 71, 13, 10, 26, 10];
    /// <summary>Largest accepted image side and pixel count, so a hostile header cannot ask for gigabytes.</summary>
    public const int MaxSide = 16384;
    /// <summary>
    /// Decode applies this on top of MaxSide: 8192 x 8192 just passes, 16384 x 16384 does not. At
    /// four bytes a pixel the output stays within 268,435,456 bytes, which int offsets can address.
    /// </summary>
    public const long MaxPixels = 64L * 1024 * 1024;

    static readonly uint[] s_crcTable = MakeCrcTable();

    /// <summary>
    /// Entry n is the CRC-32 remainder of byte n after eight low-bit-first shifts, so Crc needs one
    /// lookup per byte.
    /// </summary>
    static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    /// <summary>
    /// Runs over both spans as if they were joined, so the chunk type and data need no shared
    /// buffer.
    /// </summary>
    static uint Crc(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte x in a) c = s_crcTable[(c ^ x) & 0xFF] ^ (c >> 8);
        foreach (byte x in b) c = s_crcTable[(c ^ x) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    // ---- encode ----

    /// <summary>Encodes top-down RGBA pixels as an 8-bit RGBA PNG.</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba, CompressionLevel level = CompressionLevel.Fastest)
    {
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide) throw new ArgumentOutOfRangeException(nameof(width), "image size out of range");
        int stride = width * 4;
        if (rgba.Length < (long)stride * height) throw new ArgumentException("pixel buffer too small", nameof(rgba));

        using var output = new MemoryStream();
        output.Write(s_signature);
        Span<byte> ihdr = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr[4..], height);
        // Eight bits per sample, colour type 6 (RGBA), then the standard compression and filter
        // methods and no interlace. The four-byte pixel step below depends on these values.
        ihdr[8] = 8; ihdr[9] = 6; ihdr[10] = 0; ihdr[11] = 0; ihdr[12] = 0;
        WriteChunk(output, "IHDR"u8, ihdr);

        using var raw = new MemoryStream();
        // Disposing the compressor writes its last bytes, so this block must end before the IDAT
        // chunk is written. leaveOpen keeps the raw stream usable after that.
        using (var z = new ZLibStream(raw, level, leaveOpen: true))
        {
            var line = new byte[stride + 1];
            var best = new byte[stride + 1];
            for (int y = 0; y < height; y++)
            {
                var cur = rgba.Slice(y * stride, stride);
                var prev = y > 0 ? rgba.Slice((y - 1) * stride, stride) : ReadOnlySpan<byte>.Empty;
                long bestScore = long.MaxValue;
                // Tries all five filters on the row and keeps the one with the lowest score, as
                // small residues tend to compress better.
                for (byte f = 0; f <= 4; f++)
                {
                    line[0] = f;
                    long score = 0;
                    for (int i = 0; i < stride; i++)
                    {
                        // Neighbours are left, above and upper left, four bytes being one pixel.
                        // Those outside the image count as zero, as the decoder assumes too.
                        int a = i >= 4 ? cur[i - 4] : 0, b = prev.IsEmpty ? 0 : prev[i], c = i >= 4 && !prev.IsEmpty ? prev[i - 4] : 0;
                        byte v = (byte)(cur[i] - Predict(f, a, b, c));
                        line[i + 1] = v;
                        // Scores the byte by its distance from zero as a signed value: 3 and 253
                        // (that is, -3) both add 3.
                        score += v < 128 ? v : 256 - v;
                    }
                    // Swapping keeps the winner without a copy and leaves the loser's buffer for
                    // the next try. Filter 0 beats the starting score, so best belongs to this
                    // row; on a tie the lower filter number stays.
                    if (score < bestScore) { bestScore = score; (best, line) = (line, best); }
                }
                z.Write(best);
            }
        }
        // The stream's buffer can be longer than what was written, hence the slice.
        WriteChunk(output, "IDAT"u8, raw.GetBuffer().AsSpan(0, (int)raw.Length));
        WriteChunk(output, "IEND"u8, ReadOnlySpan<byte>.Empty);
        return output.ToArray();
    }

    static void WriteChunk(Stream s, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> head = stackalloc byte[8];
        // The length counts the data only, while the checksum below covers type and data but not
        // the length.
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        type.CopyTo(head[4..]);
        s.Write(head);
        s.Write(data);
        Span<byte> crc = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc(type, data));
        s.Write(crc);
    }

    /// <summary>
    /// Guesses a byte from left (a), above (b) and upper left (c). Encode subtracts the guess and
    /// Unfilter adds it back.
    /// </summary>
    static int Predict(int filter, int a, int b, int c) => filter switch
    {
        1 => a,
        2 => b,
        3 => (a + b) >> 1,
        4 => Paeth(a, b, c),
        _ => 0,
    };

    /// <summary>
    /// Picks the neighbour nearest to a + b - c. With a=10, b=20, c=12 the target is 18, the
    /// distances are 8, 2 and 6, and b wins. Ties go to a, then b; that order is part of the
    /// format.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    // ---- decode ----

    /// <summary>Decodes any standard PNG (all colour types and bit depths, interlaced or not) to top-down RGBA.</summary>
    /// <exception cref="PngFormatException">The data is not a PNG we can read.</exception>
    public static (int Width, int Height, byte[] Rgba) Decode(ReadOnlySpan<byte> png)
    {
        if (png.Length < 8 || !png[..8].SequenceEqual(s_signature)) throw new PngFormatException("not a PNG file (bad signature)");
        int pos = 8;
        // The -1 marks that no IHDR has been seen.
        int width = 0, height = 0, depth = 0, colorType = -1, interlace = 0;
        byte[]? palette = null; byte[]? trns = null;
        using var idat = new MemoryStream();
        bool seenEnd = false;
        // Twelve bytes is the smallest chunk: length, type and checksum with no data.
        while (pos + 12 <= png.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(png[pos..]);
            // A length above int.MaxValue reads as negative, and the long sum cannot overflow.
            if (len < 0 || pos + 12L + len > png.Length) throw new PngFormatException("truncated chunk");
            var type = png.Slice(pos + 4, 4);
            var data = png.Slice(pos + 8, len);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png[(pos + 8 + len)..]);
            if (crc != Crc(type, data)) throw new PngFormatException($"bad checksum in chunk {System.Text.Encoding.ASCII.GetString(type)}");
            pos += 12 + len;
            // IDAT chunks are joined in file order into one compressed stream. Other unknown types
            // are skipped once their checksum passes, and bytes after IEND are not read.
            if (type.SequenceEqual("IHDR"u8))
            {
                if (len != 13) throw new PngFormatException("bad IHDR");
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                depth = data[8]; colorType = data[9]; interlace = data[12];
                if (data[10] != 0 || data[11] != 0 || interlace > 1) throw new PngFormatException("unknown compression, filter or interlace method");
                if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide || (long)width * height > MaxPixels)
                    throw new PngFormatException($"image size {width}x{height} out of range");
                bool ok = colorType switch
                {
                    0 => depth is 1 or 2 or 4 or 8 or 16,
                    3 => depth is 1 or 2 or 4 or 8,
                    2 or 4 or 6 => depth is 8 or 16,
                    _ => false,
                };
                if (!ok) throw new PngFormatException($"unsupported colour type {colorType} with depth {depth}");
            }
            else if (type.SequenceEqual("PLTE"u8)) palette = data.ToArray();
            else if (type.SequenceEqual("tRNS"u8)) trns = data.ToArray();
            else if (type.SequenceEqual("IDAT"u8)) idat.Write(data);
            else if (type.SequenceEqual("IEND"u8)) { seenEnd = true; break; }
        }
        if (colorType < 0) throw new PngFormatException("missing IHDR");
        if (!seenEnd) throw new PngFormatException("missing IEND (file truncated)");
        if (colorType == 3 && (palette == null || palette.Length % 3 != 0)) throw new PngFormatException("missing or bad palette");

        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        int bitsPerPixel = channels * depth;
        // Each row is a filter byte plus its pixels rounded up to whole bytes: 10 pixels of 1 bit
        // take 1 + 2 = 3. Empty passes have no rows, not even filter bytes.
        long expected = 0;
        foreach (var (pw, ph) in Passes(width, height, interlace)) if (pw > 0 && ph > 0) expected += ph * (1 + ((long)pw * bitsPerPixel + 7) / 8);
        var raw = new byte[expected];
        idat.Position = 0;
        try
        {
            using var z = new ZLibStream(idat, CompressionMode.Decompress);
            int read = 0;
            // A read may return fewer bytes than asked for, so it repeats until the buffer is full
            // or the stream ends.
            while (read < raw.Length)
            {
                int n = z.Read(raw, read, raw.Length - read);
                if (n == 0) break;
                read += n;
            }
            if (read < raw.Length) throw new PngFormatException("image data too short");
        }
        catch (InvalidDataException e) { throw new PngFormatException("corrupt image data: " + e.Message); }

        var rgba = new byte[(long)width * height * 4];
        // Filters look back a whole pixel, but at least one byte: 6 for 16-bit RGB, 1 for 1-bit
        // grey.
        int bpp = Math.Max(1, bitsPerPixel / 8);
        int offset = 0;
        int pass = 0;
        foreach (var (pw, ph) in Passes(width, height, interlace))
        {
            if (pw > 0 && ph > 0)
            {
                int stride = (int)(((long)pw * bitsPerPixel + 7) / 8);
                // Starts as zeros for each pass, because filtering never refers to rows of another
                // pass.
                var prev = new byte[stride];
                var cur = new byte[stride];
                for (int y = 0; y < ph; y++)
                {
                    int filter = raw[offset];
                    if (filter > 4) throw new PngFormatException($"bad filter type {filter}");
                    Array.Copy(raw, offset + 1, cur, 0, stride);
                    offset += stride + 1;
                    // Rebuilds the row in place; the swap below then makes it the row above for
                    // the next one.
                    Unfilter(filter, cur, prev, bpp);
                    for (int x = 0; x < pw; x++)
                    {
                        var (dx, dy) = interlace == 1 ? Adam7Position(pass, x, y) : (x, y);
                        WritePixel(cur, x, depth, colorType, palette, trns, rgba.AsSpan(((dy * width) + dx) * 4, 4));
                    }
                    (prev, cur) = (cur, prev);
                }
            }
            // Counts empty passes too, so the number keeps matching the Adam7 tables.
            pass++;
        }
        return (width, height, rgba);
    }

    /// <summary>
    /// First column, first row, column step and row step of each of the seven interlace passes.
    /// </summary>
    static readonly int[] s_a7X = [0, 4, 0, 2, 0, 1, 0], s_a7Y = [0, 0, 4, 0, 2, 0, 1], s_a7DX = [8, 8, 4, 4, 2, 2, 1], s_a7DY = [8, 8, 8, 4, 4, 2, 2];

    static IEnumerable<(int W, int H)> Passes(int w, int h, int interlace)
    {
        if (interlace == 0) { yield return (w, h); yield break; }
        // Rounds up the pixels left after the pass's start. For pass 1, width 5 gives (5 - 4 + 7)
        // / 8 = 1 and width 4 gives 0.
        for (int p = 0; p < 7; p++)
            yield return ((w - s_a7X[p] + s_a7DX[p] - 1) / s_a7DX[p], (h - s_a7Y[p] + s_a7DY[p] - 1) / s_a7DY[p]);
    }

    static (int, int) Adam7Position(int pass, int x, int y) => (s_a7X[pass] + x * s_a7DX[pass], s_a7Y[pass] + y * s_a7DY[pass]);

    static void Unfilter(int filter, byte[] cur, byte[] prev, int bpp)
    {
        // Must run left to right, since a is an already rebuilt byte. The cast wraps as the
        // encoder's does: 250 + 10 gives 4.
        for (int i = 0; i < cur.Length; i++)
        {
            int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
            cur[i] = (byte)(cur[i] + Predict(filter, a, b, c));
        }
    }

    static void WritePixel(byte[] row, int x, int depth, int colorType, byte[]? palette, byte[]? trns, Span<byte> o)
    {
        if (depth < 8)
        {
            int perByte = 8 / depth;
            // Pixels are packed from the high bits down. At depth 2, pixel 1 has shift 8 - 2 * 2 =
            // 4.
            int shift = 8 - depth * (x % perByte + 1);
            int v = (row[x / perByte] >> shift) & ((1 << depth) - 1);
            if (colorType == 3) { Palette(v, palette!, trns, o); return; }
            // Stretches to the full range: at depth 2, value 2 becomes 2 * 255 / 3 = 170.
            byte g = (byte)(v * 255 / ((1 << depth) - 1));
            o[0] = o[1] = o[2] = g;
            o[3] = trns != null && trns.Length >= 2 && BinaryPrimitives.ReadUInt16BigEndian(trns) == v ? (byte)0 : (byte)255;
            return;
        }
        int bytes = depth / 8;
        int ch = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        int baseIndex = x * ch * bytes;
        int Sample(int c) => bytes == 1 ? row[baseIndex + c] : (row[baseIndex + c * 2] << 8) | row[baseIndex + c * 2 + 1];
        // 16-bit samples keep only their high byte, so 0xABCD becomes 0xAB.
        byte To8(int s) => bytes == 1 ? (byte)s : (byte)(s >> 8);
        switch (colorType)
        {
            case 3: Palette(Sample(0), palette!, trns, o); break;
            case 0:
                {
                    int s = Sample(0);
                    o[0] = o[1] = o[2] = To8(s);
                    // Compares the full sample, not the reduced one, so 16-bit greys that differ
                    // only in the low byte stay distinct.
                    o[3] = trns != null && trns.Length >= 2 && BinaryPrimitives.ReadUInt16BigEndian(trns) == s ? (byte)0 : (byte)255;
                    break;
                }
            case 4: o[0] = o[1] = o[2] = To8(Sample(0)); o[3] = To8(Sample(1)); break;
            case 2:
                {
                    int r = Sample(0), g = Sample(1), b = Sample(2);
                    o[0] = To8(r); o[1] = To8(g); o[2] = To8(b);
                    o[3] = trns != null && trns.Length >= 6 && BinaryPrimitives.ReadUInt16BigEndian(trns) == r
                        && BinaryPrimitives.ReadUInt16BigEndian(trns.AsSpan(2)) == g && BinaryPrimitives.ReadUInt16BigEndian(trns.AsSpan(4)) == b ? (byte)0 : (byte)255;
                    break;
                }
            default: o[0] = To8(Sample(0)); o[1] = To8(Sample(1)); o[2] = To8(Sample(2)); o[3] = To8(Sample(3)); break;
        }
    }

    static void Palette(int index, byte[] palette, byte[]? trns, Span<byte> o)
    {
        // An entry takes three bytes, so index 2 needs a palette of at least 9.
        if (index * 3 + 2 >= palette.Length) throw new PngFormatException($"palette index {index} out of range");
        o[0] = palette[index * 3]; o[1] = palette[index * 3 + 1]; o[2] = palette[index * 3 + 2];
        // The transparency list may be shorter than the palette; entries beyond it are opaque.
        o[3] = trns != null && index < trns.Length ? trns[index] : (byte)255;
    }
}
