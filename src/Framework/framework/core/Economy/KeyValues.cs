using System.Text;
using Gainline.Platform.Native;
using Nimbara.Helpers;
using Nimbara.Types;

namespace Nimbara.Economy;

/// <summary>
/// Server-tuned integers of the economy catalogue, each read with the caller's default. Nothing is cached:
/// every read asks the native module, so a catalogue update shows on the next read.
/// </summary>
public static unsafe class KeyValues
{
    private const string kCaller = "KeyValues";
    private const int kStackKeyChars = 128;

    static KeyValues() => PluginInterface.EnsureSetup();

    /// <summary>The value, or <paramref name="defaultValue"/> when the catalogue has none.</summary>
    public static int GetKeyValue(string? key, int defaultValue) => GetKeyValue(key, defaultValue, out _);

    /// <summary>As <see cref="GetKeyValue(string?, int)"/>; <paramref name="success"/> tells whether the catalogue had the key.</summary>
    public static int GetKeyValue(string? key, int defaultValue, out bool success) =>
        Read(key, defaultValue, out success, &NimbaraNative.kqEconomyKeyValue_getKeyValue);

    /// <summary>The key's default as the catalogue defines it, or <paramref name="defaultValue"/>.</summary>
    public static int GetKeyValueDefault(string? key, int defaultValue) => GetKeyValueDefault(key, defaultValue, out _);

    public static int GetKeyValueDefault(string? key, int defaultValue, out bool success) =>
        Read(key, defaultValue, out success, &NimbaraNative.kqEconomyKeyValue_getKeyValueDefault);

    public static bool IsKeyValueVariationSet(string? key)
    {
        if (!PluginInterface.CheckAvailable(kCaller)) return false;
        using var k = new NativeUTF8String(key);
        return NimbaraNative.kqEconomyKeyValue_isKeyValueVariationSet(k) != 0;
    }

    /// <summary>The number of key values, asked anew on every read.</summary>
    public static int KeyValueCount => PluginInterface.CheckAvailable(kCaller) ? NimbaraNative.kqEconomyKeyValue_getKeyValueCount() : 0;

    /// <summary>The value at a position of the catalogue's list, with its key.</summary>
    public static int GetKeyValue(int index, out string? key)
    {
        Exceptions.CheckForValidRange(nameof(index), index, 0, Math.Max(0, KeyValueCount - 1));
        key = null;
        if (!PluginInterface.CheckAvailable(kCaller)) return 0;
        nint handle = 0;
        int value = NimbaraNative.kqEconomyKeyValue_getKeyValueByIndex(index, &handle);
        key = new KWString(handle, false).Value;
        return value;
    }

    /// <summary>Every key value in index order; the count is read once when the enumeration starts.</summary>
    public static IEnumerable<KeyValuePair<string?, int>> KeyValuePairs
    {
        get
        {
            int count = KeyValueCount;
            for (int i = 0; i < count; i++)
            {
                int value = GetKeyValue(i, out var key);
                yield return new KeyValuePair<string?, int>(key, value);
            }
        }
    }

    private static int Read(string? key, int defaultValue, out bool success, delegate*<nint, int*, int> entry)
    {
        success = false;
        if (!PluginInterface.CheckAvailable(kCaller)) return defaultValue;
        int cell = defaultValue;
        if (key == null || key.Length > kStackKeyChars)
        {
            using var k = new NativeUTF8String(key);
            success = entry(k, &cell) != 0;
            return cell;
        }
        // Read in play: a short key goes over on the stack instead of in a finalisable buffer.
        byte* text = stackalloc byte[kStackKeyChars * 3 + 1];
        int n = Encoding.UTF8.GetBytes(key, new Span<byte>(text, kStackKeyChars * 3));
        text[n] = 0;
        success = entry((nint)text, &cell) != 0;
        return cell;
    }
}
