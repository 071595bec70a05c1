using System.Buffers.Binary;
using Gainline.Engine;
using Gainline.Engine.Rendering;

namespace DerirIvav;

/// <summary>
/// What a picture from outside (another user's file, a social network's address) may be before it is decoded: at
/// most <see cref="kMaxBytes"/> and <see cref="kMaxSide"/> pixels a side, the size read from the PNG or JPEG header.
/// Addresses must be https; plain http only to this machine's loopback when the social SDK serves its development
/// profile's picture there.
/// </summary>
public static class ProfilePictureLimits
{
    public const int kMaxBytes = 1024 * 1024;
    public const int kMaxSide = 2048;

    /// <summary>Why the bytes may not be decoded, or none when they may.</summary>
    public static string? Refusal(byte[]? data)
    {
        if (data == null || data.Length <= 2) return "too short to be a picture";
        if (data.Length > kMaxBytes) return $"{data.Length} bytes, more than {kMaxBytes}";
        if (!TryReadSize(data, out int width, out int height)) return "no readable PNG or JPEG header";
        if (width <= 0 || height <= 0 || width > kMaxSide || height > kMaxSide) return $"{width}x{height} pixels, more than {kMaxSide}x{kMaxSide}";
        return null;
    }

    /// <summary>The picture's size from its header: the PNG's IHDR, or a JPEG's first frame marker.</summary>
    public static bool TryReadSize(ReadOnlySpan<byte> data, out int width, out int height)
    {
        width = height = 0;
        if (data.Length >= 24 && data[0] == 0x89 && data[1] == 0x50 && data[2] == 0x4E && data[3] == 0x47 && data[12..16].SequenceEqual("IHDR"u8))
        {
            long w = BinaryPrimitives.ReadUInt32BigEndian(data[16..]), h = BinaryPrimitives.ReadUInt32BigEndian(data[20..]);
            width = (int)Math.Min(w, int.MaxValue);
            height = (int)Math.Min(h, int.MaxValue);
            return true;
        }
        if (data.Length < 4 || data[0] != 0xFF || data[1] != 0xD8) return false;
        int pos = 2;
        while (pos + 4 <= data.Length)
        {
            if (data[pos] != 0xFF) return false;
            byte marker = data[pos + 1];
            if (marker == 0xFF) { pos++; continue; }
            if (marker is 0xD8 or 0x01 || marker is >= 0xD0 and <= 0xD7) { pos += 2; continue; }
            int length = BinaryPrimitives.ReadUInt16BigEndian(data[(pos + 2)..]);
            if (length < 2) return false;
            // Start-of-frame markers (not DHT, JPG or DAC) carry the height and width.
            if (marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC)
            {
                if (pos + 9 > data.Length) return false;
                height = BinaryPrimitives.ReadUInt16BigEndian(data[(pos + 5)..]);
                width = BinaryPrimitives.ReadUInt16BigEndian(data[(pos + 7)..]);
                return true;
            }
            if (marker == 0xDA) return false;
            pos += 2 + length;
        }
        return false;
    }

    /// <summary>
    /// Decodes outside bytes into a texture after the header check; a refusal is logged with what the bytes are, and
    /// none comes back. Bytes that pass the check but do not decode give none without a log of their own.
    /// </summary>
    public static Texture2D? Decode(byte[]? data, string what)
    {
        if (Refusal(data) is { } why)
        {
            Log.Error($"{what}: picture refused before decoding ({why}).");
            return null;
        }
        var texture = new Texture2D(2, 2, TextureFormat.RGBA32, false) { Name = what };
        if (PngHeaderOnly(data!) && texture.LoadImage(data!)) return texture;
        EngineObject.Destroy(texture);
        return null;
    }

    // Only PNG has a decoder here; a JPEG passes the checks but stays undecoded.
    private static bool PngHeaderOnly(byte[] data) => data[0] == 0x89;

    /// <summary>Whether a picture may be fetched from the address.</summary>
    public static bool AddressAllowed(Uri? address, bool loopbackServed)
    {
        if (address == null || !address.IsAbsoluteUri) return false;
        if (address.Scheme == Uri.UriSchemeHttps) return true;
        return loopbackServed && address.Scheme == Uri.UriSchemeHttp && address.IsLoopback;
    }
}
