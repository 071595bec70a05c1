using System.Runtime.InteropServices;
using System.Text;

namespace Gainline.Platform.Native;

/// <summary>kqEconomyKeyValue_: the catalogue's key values. The value cell is written only when the key is there.</summary>
public static unsafe partial class NimbaraNative
{
    public static int kqEconomyKeyValue_getKeyValue(nint key, int* value)
    {
        var entry = Find(nameof(kqEconomyKeyValue_getKeyValue), key);
        if (entry == null) return 0;
        *value = entry.Value;
        return 1;
    }

    public static int kqEconomyKeyValue_getKeyValueDefault(nint key, int* value)
    {
        var entry = Find(nameof(kqEconomyKeyValue_getKeyValueDefault), key);
        if (entry == null) return 0;
        *value = entry.Default;
        return 1;
    }

    public static int kqEconomyKeyValue_isKeyValueVariationSet(nint key) =>
        Bool(KeyValues(nameof(kqEconomyKeyValue_isKeyValueVariationSet))?.Find(UnmanagedBuffers.ReadUtf8(key))?.Variation ?? false);

    /// <summary>The value at a position; the key comes back as a text object the caller does not own (0 past the end).</summary>
    public static int kqEconomyKeyValue_getKeyValueByIndex(int index, nint* key)
    {
        var entry = KeyValues(nameof(kqEconomyKeyValue_getKeyValueByIndex))?.At(index, out *key);
        if (entry == null) *key = 0;
        return entry?.Value ?? 0;
    }

    public static int kqEconomyKeyValue_getKeyValueCount() => KeyValues(nameof(kqEconomyKeyValue_getKeyValueCount))?.Count ?? 0;

    private static KeyValueCatalogue? KeyValues(string entry) => RequireModule(entry)?.KeyValues;

    // Keys are read in play (catch fumble chances), so a short key is decoded on the stack rather than into a new text.
    private const int kStackKeyBytes = 256;

    private static KeyValueEntry? Find(string entry, nint key)
    {
        var catalogue = KeyValues(entry);
        if (catalogue == null || key == 0) return null;
        var bytes = MemoryMarshal.CreateReadOnlySpanFromNullTerminated((byte*)key);
        if (bytes.Length > kStackKeyBytes) return catalogue.Find(Encoding.UTF8.GetString(bytes));
        Span<char> chars = stackalloc char[kStackKeyBytes];
        return catalogue.Find(chars[..Encoding.UTF8.GetChars(bytes, chars)]);
    }
}
