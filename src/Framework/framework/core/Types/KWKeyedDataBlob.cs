/*
 * Gives typed access to a keyed store that lives in the native module; the wrapper itself holds
 * only the handle and its ownership. The PutItem and GetItem overloads copy the key to UTF-8, call
 * the entry for their type and free the copy on return. Managed arrays travel through temporary
 * native arrays that are released straight after the call. What the entries ending in R return
 * belongs to this side, so it is wrapped as owned or freed once decoded. ToString walks the items
 * by index and picks the GetItem overload by stored type.
 */
using System.Text;
using Gainline.Platform.Native;
using Nimbara.Helpers;

namespace Nimbara.Types;

/// <summary>Typed items under text keys, held by the native module: the unit of saved game state.</summary>
public class KWKeyedDataBlob : KWObject
{
    /// <summary>
    /// The module's number is cast straight to this enum, so the values must stay equal to its own.
    /// A number without a name passes the cast unchecked, and nested blobs have no member here.
    /// </summary>
    public enum ItemType
    {
        Unknown = 0,
        Byte = 1,
        Integer = 2,
        Float = 3,
        KWString = 4,
        UTF8String = 5,
        ByteArray = 6,
        IntArray = 7,
    }

    public KWKeyedDataBlob(nint ptr, bool releaseOnFinalize) : base(ptr, releaseOnFinalize) { }

    public KWKeyedDataBlob() : base(NimbaraNative.kwKeyedDataBlob_createR(), true) { }

    // The handle is owned (an R entry), so this wrapper releases it.
    public KWKeyedDataBlob(string filename) : base(CreateWithFilename(filename), true) { }

    /// <summary>
    /// Static because it runs as an argument of the base constructor, before the instance can be
    /// used. The name copy is freed once the handle is back.
    /// </summary>
    private static nint CreateWithFilename(string filename)
    {
        using var name = new NativeUTF8String(filename);
        return NimbaraNative.kwKeyedDataBlob_createWithFilenameR(name);
    }

    public bool ReadFromFile() => NimbaraNative.kwKeyedDataBlob_readFromFile(Ptr) != 0;
    public bool WriteToFile() => NimbaraNative.kwKeyedDataBlob_writeToFile(Ptr) != 0;

    public ItemType GetItemType(string? key)
    {
        if (!IsValid) return ItemType.Unknown;
        using var k = new NativeUTF8String(key);
        return (ItemType)NimbaraNative.kwKeyedDataBlob_getItemType(Ptr, k);
    }

    public bool GetItemExists(string? key)
    {
        using var k = new NativeUTF8String(key);
        return NimbaraNative.kwKeyedDataBlob_getItemExists(Ptr, k) != 0;
    }

    /// <summary>Whether the item's stored bytes no longer match what was written (damaged on disk): unreadable, whatever they decode to.</summary>
    public bool GetItemDamaged(string? key)
    {
        using var k = new NativeUTF8String(key);
        return NimbaraNative.kwKeyedDataBlob_getItemDamaged(Ptr, k) != 0;
    }

    public int ItemCount => NimbaraNative.kwKeyedDataBlob_getItemCount(Ptr);

    public string? GetKeyFromIndex(int index)
    {
        // With three items the bounds are 0 and 2. With none, Math.Max keeps the upper bound at 0
        // instead of -1, so an empty blob gets the same bounds as a blob with one item.
        Exceptions.CheckForValidRange(nameof(index), index, 0, Math.Max(0, ItemCount - 1));
        return NativeUTF8String.ConvertFromNativeUTF8(NimbaraNative.kwKeyedDataBlob_getKeyFromIndexR(Ptr, index), true);
    }

    public void EnableModify() => NimbaraNative.kwKeyedDataBlob_enableModify(Ptr);
    public void DisableModify() => NimbaraNative.kwKeyedDataBlob_disableModify(Ptr);
    public void ClearModified() => NimbaraNative.kwKeyedDataBlob_clearModified(Ptr);

    public int DataFormatVersion
    {
        get => NimbaraNative.kwKeyedDataBlob_getDataFormatVersion(Ptr);
        set => NimbaraNative.kwKeyedDataBlob_setDataFormatVersion(Ptr, value);
    }

    public bool Modifying => NimbaraNative.kwKeyedDataBlob_getModifying(Ptr) != 0;
    public bool Modified => NimbaraNative.kwKeyedDataBlob_getModified(Ptr) != 0;
    /// <summary>The last store of this blob's changes failed; they stay in memory for the next one.</summary>
    public bool StoreFailed => IsValid && NimbaraNative.kwKeyedDataBlob_getStoreFailed(Ptr) != 0;

    public bool WriteProtected
    {
        get => NimbaraNative.kwKeyedDataBlob_getWriteProtected(Ptr) != 0;
        set => NimbaraNative.kwKeyedDataBlob_setWriteProtected(Ptr, value ? 1 : 0);
    }

    public void PutItem(string? key, int value)
    {
        using var k = new NativeUTF8String(key);
        NimbaraNative.kwKeyedDataBlob_putItemInt(Ptr, k, value);
    }

    public void PutItem(string? key, byte value)
    {
        using var k = new NativeUTF8String(key);
        NimbaraNative.kwKeyedDataBlob_putItemByte(Ptr, k, value);
    }

    /// <summary>
    /// A long argument binds to this overload, because C# converts long to float implicitly but not
    /// to int. It is then stored as a float and loses precision above 2^24: 16777217 becomes
    /// 16777216. Cast to int first where the value must stay whole.
    /// </summary>
    public void PutItem(string? key, float value)
    {
        using var k = new NativeUTF8String(key);
        NimbaraNative.kwKeyedDataBlob_putItemFloat(Ptr, k, value);
    }

    /// <summary>
    /// Only the handle is passed, and the caller's wrapper keeps its own reference. A null wrapper
    /// is refused before the key is copied.
    /// </summary>
    public void PutItem(string? key, KWString value)
    {
        ArgumentNullException.ThrowIfNull(value);
        using var k = new NativeUTF8String(key);
        NimbaraNative.kwKeyedDataBlob_putItemKWString(Ptr, k, value.Ptr);
    }

    public void PutItem(string? key, string? value)
    {
        using var k = new NativeUTF8String(key);
        using var v = new NativeUTF8String(value);
        NimbaraNative.kwKeyedDataBlob_putItemCString(Ptr, k, v);
    }

    public void PutItem(string? key, byte[] value)
    {
        ArgumentNullException.ThrowIfNull(value);
        var temporary = new KWByteArray(value);
        try
        {
            using var k = new NativeUTF8String(key);
            NimbaraNative.kwKeyedDataBlob_putItemByteArray(Ptr, k, temporary.Ptr);
        }
        finally
        {
            // Runs even when the call throws; without it the native array would linger until the
            // finaliser ran.
            temporary.ReleaseNow();
        }
    }

    public void PutItem(string? key, int[] value)
    {
        ArgumentNullException.ThrowIfNull(value);
        var temporary = new KWIntArray(value);
        try
        {
            using var k = new NativeUTF8String(key);
            NimbaraNative.kwKeyedDataBlob_putItemIntArray(Ptr, k, temporary.Ptr);
        }
        finally
        {
            temporary.ReleaseNow();
        }
    }

    public void PutItem(string? key, KWKeyedDataBlob value)
    {
        ArgumentNullException.ThrowIfNull(value);
        using var k = new NativeUTF8String(key);
        NimbaraNative.kwKeyedDataBlob_putItemBlob(Ptr, k, value.Ptr);
    }

    public int GetItem(string? key, int defaultValue)
    {
        using var k = new NativeUTF8String(key);
        return NimbaraNative.kwKeyedDataBlob_getItemInt(Ptr, k, defaultValue);
    }

    public byte GetItem(string? key, byte defaultValue)
    {
        using var k = new NativeUTF8String(key);
        return NimbaraNative.kwKeyedDataBlob_getItemByte(Ptr, k, defaultValue);
    }

    public float GetItem(string? key, float defaultValue)
    {
        using var k = new NativeUTF8String(key);
        return NimbaraNative.kwKeyedDataBlob_getItemFloat(Ptr, k, defaultValue);
    }

    /// <summary>
    /// The default must be a wrapper, not null. The result owns a reference separate from the
    /// default's, so a caller may drop each of them early with ReleaseNow, as ReadKWString does.
    /// </summary>
    public KWString GetItem(string? key, KWString defaultValue)
    {
        ArgumentNullException.ThrowIfNull(defaultValue);
        using var k = new NativeUTF8String(key);
        return new KWString(NimbaraNative.kwKeyedDataBlob_getItemKWStringR(Ptr, k, defaultValue.Ptr), true);
    }

    /// <summary>
    /// The managed string is built before the key and default copies are freed, and the conversion
    /// itself frees the module's buffer.
    /// </summary>
    public string? GetItem(string? key, string? defaultValue)
    {
        using var k = new NativeUTF8String(key);
        using var d = new NativeUTF8String(defaultValue);
        return NativeUTF8String.ConvertFromNativeUTF8(NimbaraNative.kwKeyedDataBlob_getItemCStringR(Ptr, k, d), true);
    }

    public byte[]? GetItem(string? key, byte[]? defaultValue)
    {
        // A null default goes to the module as handle 0, while an empty array gets a native array
        // of its own.
        var temporary = defaultValue == null ? null : new KWByteArray(defaultValue);
        try
        {
            using var k = new NativeUTF8String(key);
            var result = new KWByteArray(NimbaraNative.kwKeyedDataBlob_getItemByteArrayR(Ptr, k, temporary?.Ptr ?? 0), true);
            // Copied out before the release, since the buffer is only valid while the native array
            // lives. A result handle of 0 gives null here, and ReleaseNow then has nothing to
            // release.
            var value = result.Value;
            result.ReleaseNow();
            return value;
        }
        finally
        {
            temporary?.ReleaseNow();
        }
    }

    public int[]? GetItem(string? key, int[]? defaultValue)
    {
        var temporary = defaultValue == null ? null : new KWIntArray(defaultValue);
        try
        {
            using var k = new NativeUTF8String(key);
            var result = new KWIntArray(NimbaraNative.kwKeyedDataBlob_getItemIntArrayR(Ptr, k, temporary?.Ptr ?? 0), true);
            var value = result.Value;
            result.ReleaseNow();
            return value;
        }
        finally
        {
            temporary?.ReleaseNow();
        }
    }

    public KWKeyedDataBlob GetItem(string? key, KWKeyedDataBlob defaultValue)
    {
        ArgumentNullException.ThrowIfNull(defaultValue);
        using var k = new NativeUTF8String(key);
        return new KWKeyedDataBlob(NimbaraNative.kwKeyedDataBlob_getItemBlobR(Ptr, k, defaultValue.Ptr), true);
    }

    /// <summary>
    /// For diagnostics: a blob with one integer 3 under "lives" gives
    /// "KWKeyedDataBlob['lives'&lt;integer&gt;=3, ]", the trailing separator included. Each item
    /// costs several module calls, so keep it out of per-frame code.
    /// </summary>
    public override string ToString()
    {
        var sb = new StringBuilder();
        int count = ItemCount;
        for (int i = 0; i < count; i++)
        {
            var key = GetKeyFromIndex(i);
            switch (GetItemType(key))
            {
                // The cast picks the byte overload; a bare 0 would bind to the int one.
                case ItemType.Byte: sb.AppendFormat("'{0}'<byte> = {1}, ", key, GetItem(key, (byte)0)); break;
                case ItemType.Integer: sb.AppendFormat("'{0}'<integer>={1}, ", key, GetItem(key, 0)); break;
                case ItemType.Float: sb.AppendFormat("'{0}'<float>={1}, ", key, GetItem(key, 0f)); break;
                case ItemType.KWString: sb.AppendFormat("'{0}'<KWString>={1}, ", key, ReadKWString(key)); break;
                case ItemType.UTF8String: sb.AppendFormat("'{0}'<string>={1}, ", key, GetItem(key, "")); break;
                // The cast chooses among the overloads that accept null. GetType prints the type
                // name, such as System.Byte[], not the contents, and a null result prints nothing.
                case ItemType.ByteArray: sb.AppendFormat("'{0}'<byte array>={1}, ", key, GetItem(key, (byte[]?)null)?.GetType()); break;
                case ItemType.IntArray: sb.AppendFormat("'{0}'<integer array>={1}, ", key, GetItem(key, (int[]?)null)?.GetType()); break;
                default: sb.AppendFormat("'{0}'<unknown type>, ", key); break;
            }
        }
        return $"KWKeyedDataBlob[{sb}]";
    }

    private string? ReadKWString(string? key)
    {
        // GetItem refuses a null default, so an empty native string takes its place. Both wrappers
        // are released below, after the text is copied out, rather than left to the finaliser.
        var empty = new KWString("");
        var value = GetItem(key, empty);
        var text = value.Value;
        value.ReleaseNow();
        empty.ReleaseNow();
        return text;
    }
}
