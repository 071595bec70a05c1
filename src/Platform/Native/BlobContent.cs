using System.Buffers.Binary;
using System.Text;

namespace Gainline.Platform.Native;

/// <summary>Item kinds as kwKeyedDataBlob_getItemType reports them; a nested blob reports Unknown.</summary>
internal enum BlobItemKind : byte
{
    Unknown = 0,
    Byte = 1,
    Integer = 2,
    Float = 3,
    KWString = 4,
    UTF8String = 5,
    ByteArray = 6,
    IntArray = 7,
    Blob = 100,
}

/// <summary>One stored item. Values are private copies: byte, int, float, string, byte[], int[] or BlobContent.</summary>
internal readonly record struct BlobItem(BlobItemKind Kind, object Value)
{
    public BlobItemKind ReportedKind => Kind == BlobItemKind.Blob ? BlobItemKind.Unknown : Kind;
}

/// <summary>The ordered items of a keyed data blob; positions follow first insertion.</summary>
internal sealed class BlobContent
{
    private readonly List<string> _keys = new();
    private readonly Dictionary<string, BlobItem> _items = new(StringComparer.Ordinal);
    // Keys whose stored bytes did not match their checksum when loaded; a new value under the key clears it.
    private HashSet<string>? _damaged;

    public int FormatVersion { get; set; }
    public int Count => _keys.Count;
    public IReadOnlyList<string> Keys => _keys;

    public bool TryGet(string key, out BlobItem item) => _items.TryGetValue(key, out item);

    public string? KeyAt(int index) => index >= 0 && index < _keys.Count ? _keys[index] : null;

    public int PositionOf(string key) => _keys.IndexOf(key);

    /// <summary>Stores the item and returns its position.</summary>
    public int Set(string key, BlobItem item)
    {
        _damaged?.Remove(key);
        if (_items.TryAdd(key, item))
        {
            _keys.Add(key);
            return _keys.Count - 1;
        }
        _items[key] = item;
        return _keys.IndexOf(key);
    }

    public BlobContent Clone()
    {
        var copy = new BlobContent { FormatVersion = FormatVersion };
        foreach (var k in _keys) copy.Set(k, CopyItem(_items[k]));
        if (_damaged is { Count: > 0 }) copy._damaged = new HashSet<string>(_damaged, StringComparer.Ordinal);
        return copy;
    }

    public void MarkDamaged(string key)
    {
        if (_items.ContainsKey(key)) (_damaged ??= new HashSet<string>(StringComparer.Ordinal)).Add(key);
    }

    public bool IsDamaged(string key) => _damaged?.Contains(key) ?? false;

    public IReadOnlyCollection<string> DamagedKeys => (IReadOnlyCollection<string>?)_damaged ?? [];

    public static BlobItem CopyItem(BlobItem item) => item.Value switch
    {
        byte[] b => item with { Value = b.ToArray() },
        int[] i => item with { Value = i.ToArray() },
        BlobContent c => item with { Value = c.Clone() },
        _ => item,
    };
}

/// <summary>The stored form of items: fixed little-endian values, UTF-8 texts, and nested blobs.</summary>
internal static class BlobCodec
{
    private const int kMaxDepth = 16;

    public static byte[] EncodeValue(BlobItem item) => item.Value switch
    {
        byte b => [b],
        int i => LittleEndian(i),
        float f => LittleEndian(BitConverter.SingleToInt32Bits(f)),
        string s => Encoding.UTF8.GetBytes(s),
        byte[] bytes => bytes.ToArray(),
        int[] ints => IntsToBytes(ints),
        BlobContent c => EncodeContent(c),
        _ => throw new InvalidOperationException($"Unsupported item value {item.Value.GetType().Name}."),
    };

    public static BlobItem DecodeValue(BlobItemKind kind, ReadOnlySpan<byte> data, int depth = 0) => kind switch
    {
        BlobItemKind.Byte when data.Length == 1 => new(kind, data[0]),
        BlobItemKind.Integer when data.Length == 4 => new(kind, BinaryPrimitives.ReadInt32LittleEndian(data)),
        BlobItemKind.Float when data.Length == 4 => new(kind, BitConverter.Int32BitsToSingle(BinaryPrimitives.ReadInt32LittleEndian(data))),
        BlobItemKind.KWString or BlobItemKind.UTF8String => new(kind, new UTF8Encoding(false, true).GetString(data)),
        BlobItemKind.ByteArray => new(kind, data.ToArray()),
        BlobItemKind.IntArray when data.Length % 4 == 0 => new(kind, BytesToInts(data)),
        BlobItemKind.Blob => new(kind, DecodeContent(data, depth + 1)),
        _ => throw new InvalidDataException($"Item of kind {(int)kind} has a malformed value of {data.Length} bytes."),
    };

    // Nested blob: int32 format version, int32 count, then per item: int32 key length, key, byte kind, int32 length, value.
    public static byte[] EncodeContent(BlobContent content)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms, Encoding.UTF8);
        w.Write(content.FormatVersion);
        w.Write(content.Count);
        foreach (var key in content.Keys)
        {
            content.TryGet(key, out var item);
            var k = Encoding.UTF8.GetBytes(key);
            var v = EncodeValue(item);
            w.Write(k.Length);
            w.Write(k);
            w.Write((byte)item.Kind);
            w.Write(v.Length);
            w.Write(v);
        }
        w.Flush();
        return ms.ToArray();
    }

    public static BlobContent DecodeContent(ReadOnlySpan<byte> data, int depth = 0)
    {
        if (depth > kMaxDepth) throw new InvalidDataException("Nested blobs are too deep.");
        var content = new BlobContent { FormatVersion = ReadInt(ref data) };
        int count = ReadInt(ref data);
        if (count < 0) throw new InvalidDataException("Negative item count.");
        for (int i = 0; i < count; i++)
        {
            var key = new UTF8Encoding(false, true).GetString(Take(ref data, ReadInt(ref data)));
            var kind = (BlobItemKind)Take(ref data, 1)[0];
            var value = Take(ref data, ReadInt(ref data));
            content.Set(key, DecodeValue(kind, value, depth));
        }
        if (!data.IsEmpty) throw new InvalidDataException("Trailing bytes after a nested blob.");
        return content;
    }

    private static int ReadInt(ref ReadOnlySpan<byte> data) => BinaryPrimitives.ReadInt32LittleEndian(Take(ref data, 4));

    private static ReadOnlySpan<byte> Take(ref ReadOnlySpan<byte> data, int n)
    {
        if (n < 0 || n > data.Length) throw new InvalidDataException("A nested blob is cut short.");
        var head = data[..n];
        data = data[n..];
        return head;
    }

    private static byte[] LittleEndian(int value)
    {
        var b = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(b, value);
        return b;
    }

    private static byte[] IntsToBytes(int[] ints)
    {
        var b = new byte[ints.Length * 4];
        for (int i = 0; i < ints.Length; i++) BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(i * 4), ints[i]);
        return b;
    }

    private static int[] BytesToInts(ReadOnlySpan<byte> data)
    {
        var ints = new int[data.Length / 4];
        for (int i = 0; i < ints.Length; i++) ints[i] = BinaryPrimitives.ReadInt32LittleEndian(data[(i * 4)..]);
        return ints;
    }
}
