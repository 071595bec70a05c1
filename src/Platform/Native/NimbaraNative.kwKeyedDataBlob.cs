/*
 * Stores typed items under text keys and lets a blob be tied to a named file in the module's
 * store. Put functions pair a kind with a value of the matching .NET type; get functions give the
 * value only when both match, and otherwise the caller's default. For a file blob, readFromFile
 * and writeToFile are the explicit calls that move items between memory and the store. Functions
 * whose names end in R give the caller something to release or free.
 */
namespace Gainline.Platform.Native;

/// <summary>kw keyed data blob: typed items under UTF-8 keys. A read of a kind other than the stored one gives the default.</summary>
public static unsafe partial class NimbaraNative
{
    internal const string kFileScope = "file";
    private const int kMaxFileNameLength = 256;

    public static nint kwKeyedDataBlob_createR() => HandleTable.Add(new NativeBlob());

    /// <summary>A blob bound to a named file of the module's store; the name is data, never a path or SQL.</summary>
    public static nint kwKeyedDataBlob_createWithFilenameR(nint filename)
    {
        var name = UnmanagedBuffers.ReadUtf8(filename);
        // The limit counts UTF-16 units: 256 pass, 257 are refused. Control characters such as a
        // line break are refused too.
        if (string.IsNullOrEmpty(name) || name.Length > kMaxFileNameLength || name.Any(char.IsControl))
        {
            NativeModule.Debug(NativeModule.ErrorLevel.Error, "kwKeyedDataBlob_createWithFilenameR: the file name is empty, too long or has control characters.");
            return 0;
        }
        var module = RequireModule(nameof(kwKeyedDataBlob_createWithFilenameR));
        // The scope and the name together identify the file in the store. With no module the
        // binding is null and the blob is made without a file.
        var binding = module == null ? null : new BlobBinding(module.Store, kFileScope, name, AutoCommit: false);
        return HandleTable.Add(new NativeBlob(binding: binding));
    }

    public static int kwKeyedDataBlob_readFromFile(nint obj) => Bool(Blob(obj)?.ReadFromStore() ?? false);
    public static int kwKeyedDataBlob_writeToFile(nint obj) => Bool(Blob(obj)?.WriteToStore() ?? false);

    /// <summary>
    /// Gives ReportedKind, whereas the typed getters below test Kind. Unknown covers a missing item
    /// and a bad blob handle alike.
    /// </summary>
    public static int kwKeyedDataBlob_getItemType(nint obj, nint key) =>
        (int)(Item(obj, key)?.ReportedKind ?? BlobItemKind.Unknown);

    /// <summary>
    /// True for an item of any kind, so a typed getter can still return its default for a key that
    /// exists.
    /// </summary>
    public static int kwKeyedDataBlob_getItemExists(nint obj, nint key) => Bool(Item(obj, key) != null);
    /// <summary>
    /// Asks the blob and not the item, so the answer does not depend on Item finding anything under
    /// the key.
    /// </summary>
    public static int kwKeyedDataBlob_getItemDamaged(nint obj, nint key) => Bool(Blob(obj)?.IsDamaged(UnmanagedBuffers.ReadUtf8(key)) ?? false);
    public static int kwKeyedDataBlob_getItemCount(nint obj) => Blob(obj)?.Count ?? 0;

    /// <summary>
    /// The key is written to unmanaged memory for the caller, who frees it with freeUnmanagedArray.
    /// </summary>
    public static nint kwKeyedDataBlob_getKeyFromIndexR(nint obj, int index) => UnmanagedBuffers.Utf8(Blob(obj)?.KeyAt(index));

    public static void kwKeyedDataBlob_enableModify(nint obj) => Blob(obj)?.EnableModify();
    public static void kwKeyedDataBlob_disableModify(nint obj) => Blob(obj)?.DisableModify();
    public static void kwKeyedDataBlob_clearModified(nint obj) => Blob(obj)?.ClearModified();
    public static int kwKeyedDataBlob_getStoreFailed(nint obj) => Bool(Blob(obj)?.StoreFailed ?? false);

    public static void kwKeyedDataBlob_putItemInt(nint obj, nint key, int value) => Put(obj, key, BlobItemKind.Integer, value);
    /// <summary>
    /// The value is boxed as a byte and must stay one: getItemByte matches a boxed byte, so an int
    /// stored under this kind would always read as the default.
    /// </summary>
    public static void kwKeyedDataBlob_putItemByte(nint obj, nint key, byte value) => Put(obj, key, BlobItemKind.Byte, value);
    public static void kwKeyedDataBlob_putItemFloat(nint obj, nint key, float value) => Put(obj, key, BlobItemKind.Float, value);

    /// <summary>
    /// The text is stored, not the handle, so the caller may release its string afterwards. With a
    /// zero or stale value handle nothing is put and an earlier item stays.
    /// </summary>
    public static void kwKeyedDataBlob_putItemKWString(nint obj, nint key, nint value)
    {
        var s = Get<NativeString>(value, nameof(kwKeyedDataBlob_putItemKWString));
        if (s != null) Put(obj, key, BlobItemKind.KWString, s.Text);
    }

    public static void kwKeyedDataBlob_putItemCString(nint obj, nint key, nint value)
    {
        var text = UnmanagedBuffers.ReadUtf8(value);
        if (text == null) NativeModule.Debug(NativeModule.ErrorLevel.Error, "kwKeyedDataBlob_putItemCString: a null text is not stored.");
        else Put(obj, key, BlobItemKind.UTF8String, text);
    }

    /// <summary>
    /// ToArray copies the elements, so later changes to the source array do not reach the stored
    /// item.
    /// </summary>
    public static void kwKeyedDataBlob_putItemByteArray(nint obj, nint key, nint value)
    {
        var a = Get<NativeByteArray>(value, nameof(kwKeyedDataBlob_putItemByteArray));
        if (a != null) Put(obj, key, BlobItemKind.ByteArray, a.Span.ToArray());
    }

    public static void kwKeyedDataBlob_putItemIntArray(nint obj, nint key, nint value)
    {
        var a = Get<NativeIntArray>(value, nameof(kwKeyedDataBlob_putItemIntArray));
        if (a != null) Put(obj, key, BlobItemKind.IntArray, a.Span.ToArray());
    }

    /// <summary>
    /// What is stored is the content returned by Snapshot, not the handle, so the blob holds no
    /// reference to the one passed in.
    /// </summary>
    public static void kwKeyedDataBlob_putItemBlob(nint obj, nint key, nint value)
    {
        var b = Get<NativeBlob>(value, nameof(kwKeyedDataBlob_putItemBlob));
        if (b != null) Put(obj, key, BlobItemKind.Blob, b.Snapshot());
    }

    /// <summary>
    /// No conversion takes place. With 7 stored by putItemInt this returns 7; with 7 stored by
    /// putItemFloat it returns defaultValue.
    /// </summary>
    public static int kwKeyedDataBlob_getItemInt(nint obj, nint key, int defaultValue) =>
        Item(obj, key) is { Kind: BlobItemKind.Integer, Value: int v } ? v : defaultValue;

    public static byte kwKeyedDataBlob_getItemByte(nint obj, nint key, byte defaultValue) =>
        Item(obj, key) is { Kind: BlobItemKind.Byte, Value: byte v } ? v : defaultValue;

    public static float kwKeyedDataBlob_getItemFloat(nint obj, nint key, float defaultValue) =>
        Item(obj, key) is { Kind: BlobItemKind.Float, Value: float v } ? v : defaultValue;

    /// <summary>
    /// The caller releases the result on either path: a found text is a new object, and the default
    /// comes back with one more reference. Without that extra reference, releasing the result would
    /// use up the caller's own hold on the default.
    /// </summary>
    public static nint kwKeyedDataBlob_getItemKWStringR(nint obj, nint key, nint defaultValue) =>
        Item(obj, key) is { Kind: BlobItemKind.KWString, Value: string v } ? NativeString.Create(v) : Owned(defaultValue);

    /// <summary>
    /// The default is decoded and written to a new buffer too, so the result is never the caller's
    /// own pointer and is freed separately.
    /// </summary>
    public static nint kwKeyedDataBlob_getItemCStringR(nint obj, nint key, nint defaultValue) =>
        UnmanagedBuffers.Utf8(Item(obj, key) is { Kind: BlobItemKind.UTF8String, Value: string v } ? v : UnmanagedBuffers.ReadUtf8(defaultValue));

    public static nint kwKeyedDataBlob_getItemByteArrayR(nint obj, nint key, nint defaultValue) =>
        Item(obj, key) is { Kind: BlobItemKind.ByteArray, Value: byte[] v } ? HandleTable.Add(new NativeByteArray(v)) : Owned(defaultValue);

    public static nint kwKeyedDataBlob_getItemIntArrayR(nint obj, nint key, nint defaultValue) =>
        Item(obj, key) is { Kind: BlobItemKind.IntArray, Value: int[] v } ? HandleTable.Add(new NativeIntArray(v)) : Owned(defaultValue);

    /// <summary>
    /// The nested blob gets a new handle and no file binding.
    /// </summary>
    public static nint kwKeyedDataBlob_getItemBlobR(nint obj, nint key, nint defaultValue) =>
        Item(obj, key) is { Kind: BlobItemKind.Blob, Value: BlobContent v } ? HandleTable.Add(new NativeBlob(v)) : Owned(defaultValue);

    public static int kwKeyedDataBlob_getDataFormatVersion(nint obj) => Blob(obj)?.FormatVersion ?? 0;

    public static void kwKeyedDataBlob_setDataFormatVersion(nint obj, int dataFormatVersion)
    {
        if (Blob(obj) is { } b) b.FormatVersion = dataFormatVersion;
    }

    public static int kwKeyedDataBlob_getModifying(nint obj) => Bool(Blob(obj)?.Modifying ?? false);
    public static int kwKeyedDataBlob_getModified(nint obj) => Bool(Blob(obj)?.Modified ?? false);
    public static int kwKeyedDataBlob_getWriteProtected(nint obj) => Bool(Blob(obj)?.WriteProtected ?? false);

    public static void kwKeyedDataBlob_setWriteProtected(nint obj, int writeProtected)
    {
        if (Blob(obj) is { } b) b.WriteProtected = writeProtected != 0;
    }

    /// <summary>
    /// One entry name serves the blob functions, so a bad handle is logged without the exact
    /// function.
    /// </summary>
    private static NativeBlob? Blob(nint obj) => Get<NativeBlob>(obj, "kwKeyedDataBlob");

    /// <summary>
    /// Null means a bad blob handle or no item under the key; callers treat both alike.
    /// </summary>
    private static BlobItem? Item(nint obj, nint key) => Blob(obj)?.Get(UnmanagedBuffers.ReadUtf8(key));

    private static void Put(nint obj, nint key, BlobItemKind kind, object value) =>
        Blob(obj)?.Put(UnmanagedBuffers.ReadUtf8(key), new BlobItem(kind, value));

    /// <summary>Hands out one more reference of a caller's default (0 stays 0).</summary>
    private static nint Owned(nint handle) => HandleTable.Retain(handle) ? handle : 0;

    /// <summary>
    /// Gives callers a plain 1 or 0 as an int. The cloud and key value functions use it too.
    /// </summary>
    private static int Bool(bool value) => value ? 1 : 0;
}
