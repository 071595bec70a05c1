/*
 * Tests the PNG encoder and decoder against each other and against PNG files built by hand. Round
 * trips use Pattern's pixels, while MakePng and Chunk assemble colour types, depths, filters and
 * interlacing from raw bytes, so the decoder is not judged only by the encoder's output. Malformed
 * input must raise PngFormatException. The last test goes through Texture2D, whose row zero is at
 * the bottom while a PNG's first row is at the top.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Gainline.Engine.Rendering;

namespace Gainline.Engine.Tests.Rendering;

public class PngCodecTests
{
    static byte[] Pattern(int w, int h)
    {
        var px = new byte[w * h * 4];
        // The channels vary differently, so swapped channels or rows show up; values wrap at 256,
        // and alpha runs from 255 down to 56 and never reaches zero.
        for (int i = 0; i < w * h; i++) { px[i * 4] = (byte)(i * 7); px[i * 4 + 1] = (byte)(i * 13); px[i * 4 + 2] = (byte)(i / w * 31); px[i * 4 + 3] = (byte)(255 - i % 200); }
        return px;
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(17, 5)]
    [InlineData(64, 64)]
    public void Encode_then_decode_gives_the_same_pixels(int w, int h)
    {
        var px = Pattern(w, h);
        var (dw, dh, back) = PngCodec.Decode(PngCodec.Encode(w, h, px));
        Assert.Equal((w, h), (dw, dh));
        Assert.Equal(px, back);
    }

    // Hand-made PNGs of other colour types, each filtered with a different filter, to exercise the decoder's paths.
    static byte[] MakePng(int w, int h, byte colorType, byte depth, byte[] rawRows, byte[]? plte = null, byte[]? trns = null, byte interlace = 0)
    {
        var ms = new MemoryStream();
        ms.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w); BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = depth; ihdr[9] = colorType; ihdr[12] = interlace;
        Chunk(ms, "IHDR", ihdr);
        if (plte != null) Chunk(ms, "PLTE", plte);
        if (trns != null) Chunk(ms, "tRNS", trns);
        var z = new MemoryStream();
        // The ZLibStream must be disposed before z is read, because that writes the end of the
        // compressed data; the true argument keeps z open afterwards.
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, true)) zs.Write(rawRows);
        Chunk(ms, "IDAT", z.ToArray());
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        System.Text.Encoding.ASCII.GetBytes(type).CopyTo(head, 4);
        s.Write(head); s.Write(data);
        // The checksum covers the type and the data but not the length, hence the slice from byte
        // 4.
        var crcIn = head.AsSpan(4, 4).ToArray().Concat(data).ToArray();
        uint c = 0xFFFFFFFF;
        // This is the bitwise CRC-32 that PNG uses, starting from all ones and inverted at the
        // end.
        foreach (var b in crcIn) { c ^= b; for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1; }
        var crc = new byte[4]; BinaryPrimitives.WriteUInt32BigEndian(crc, c ^ 0xFFFFFFFF);
        s.Write(crc);
    }

    [Fact]
    public void Decodes_grey_palette_rgb16_and_sub_byte_depths()
    {
        // 2x1 grey 8-bit with the Up filter on a single row (Up against zeros).
        var grey = PngCodec.Decode(MakePng(2, 1, 0, 8, [2, 10, 200]));
        Assert.Equal(new byte[] { 10, 10, 10, 255, 200, 200, 200, 255 }, grey.Rgba);

        // 3x1 palette, 2 bits per index, with transparency for index 1.
        var pal = PngCodec.Decode(MakePng(3, 1, 3, 2, [0, 0b00_01_10_00], plte: [255, 0, 0, 0, 255, 0, 0, 0, 255], trns: [255, 0]));
        Assert.Equal(new byte[] { 255, 0, 0, 255, 0, 255, 0, 0, 0, 0, 255, 255 }, pal.Rgba);

        // 1x2 RGB 16-bit: second row with the Sub filter (no left neighbour) then Paeth.
        var rgb16 = PngCodec.Decode(MakePng(1, 2, 2, 16, [1, 0x12, 0x34, 0x56, 0x78, 0x9A, 0xBC, 4, 0, 0, 0, 0, 0, 0]));
        Assert.Equal(new byte[] { 0x12, 0x56, 0x9A, 255, 0x12, 0x56, 0x9A, 255 }, rgb16.Rgba);
    }

    [Fact]
    public void Decodes_an_interlaced_image_like_the_plain_one()
    {
        // 3x3 grey, Adam7: passes 1 (0,0), 4 (2,0)... build raw data pass by pass with filter 0.
        byte V(int x, int y) => (byte)(10 + x + 3 * y);
        var raw = new List<byte>();
        // For each of the seven passes these give the first column and row, then the column and
        // row steps.
        int[] sx = [0, 4, 0, 2, 0, 1, 0], sy = [0, 0, 4, 0, 2, 0, 1], dx = [8, 8, 4, 4, 2, 2, 1], dy = [8, 8, 8, 4, 4, 2, 2];
        for (int p = 0; p < 7; p++)
        {
            // Rounds up the number of columns and rows a pass covers. The second pass starts at
            // column 4, so its width is (3 - 4 + 8 - 1) / 8 = 0, and an empty pass writes no
            // filter byte either.
            int pw = (3 - sx[p] + dx[p] - 1) / dx[p], ph = (3 - sy[p] + dy[p] - 1) / dy[p];
            if (pw <= 0 || ph <= 0) continue;
            for (int y = 0; y < ph; y++) { raw.Add(0); for (int x = 0; x < pw; x++) raw.Add(V(sx[p] + x * dx[p], sy[p] + y * dy[p])); }
        }
        var img = PngCodec.Decode(MakePng(3, 3, 0, 8, raw.ToArray(), interlace: 1));
        for (int y = 0; y < 3; y++) for (int x = 0; x < 3; x++) Assert.Equal(V(x, y), img.Rgba[(y * 3 + x) * 4]);
    }

    [Theory]
    [InlineData("signature")]
    [InlineData("checksum")]
    [InlineData("truncated")]
    [InlineData("huge")]
    [InlineData("short data")]
    public void Malformed_files_are_refused_with_a_reason(string fault)
    {
        var good = PngCodec.Encode(4, 4, Pattern(4, 4));
        // Index 29 is the first checksum byte of the header chunk: 8 signature, 4 length, 4 type
        // and 13 data bytes precede it. The huge image would need 40 billion bytes of pixels. The
        // short one supplies 3 bytes where four rows of 1 + 16 need 68.
        byte[] bad = fault switch
        {
            "signature" => [.. good.Take(7), 0, .. good.Skip(8)],
            "checksum" => good.Select((b, i) => i == 29 ? (byte)(b ^ 1) : b).ToArray(),
            "truncated" => good.Take(good.Length - 20).ToArray(),
            "huge" => MakePng(100000, 100000, 6, 8, [0]),
            _ => MakePng(4, 4, 6, 8, [0, 1, 2]),
        };
        var e = Assert.Throws<PngFormatException>(() => PngCodec.Decode(bad));
        Assert.False(string.IsNullOrWhiteSpace(e.Message));
    }

    [Fact]
    public void Texture_round_trip_keeps_row_zero_at_the_bottom_and_bad_bytes_leave_it_unchanged()
    {
        var t = new Texture2D(2, 2);
        t.SetPixel(0, 0, Color.Red);   // bottom-left
        t.SetPixel(1, 1, Color.Blue);  // top-right
        var png = t.EncodeToPNG();
        var top = PngCodec.Decode(png).Rgba;
        // The index is (row * width + column) * 4, with rows counted from the top.
        Assert.Equal(255, top[(1 * 2 + 0) * 4]);     // red is in the PNG's last (bottom) row
        Assert.Equal(255, top[(0 * 2 + 1) * 4 + 2]); // blue in its first (top) row

        // It starts at 1 by 1, so loading must also resize it to the PNG's 2 by 2.
        var back = new Texture2D(1, 1);
        Assert.True(back.LoadImage(png));
        Assert.Equal(Color.Red, back.GetPixel(0, 0));
        Assert.Equal(Color.Blue, back.GetPixel(1, 1));

        var errors = new List<string>();
        Action<LogLevel, string> onLog = (level, text) => { if (level == LogLevel.Error) errors.Add(text); };
        Log.Message += onLog;
        try
        {
            // Bad bytes are reported by a false result and one logged error, not by an exception,
            // and the earlier size remains.
            Assert.False(back.LoadImage([1, 2, 3]));
            Assert.Equal((2, 2), (back.Width, back.Height));
            Assert.Single(errors);
        }
        finally { Log.Message -= onLog; }
    }
}
