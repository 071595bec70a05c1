/*
 * Checks the layout of a binary object-graph stream in one pass and then serves values from it by
 * position. A caller tests the header with StartsWithHeader and calls Scan, which walks the
 * records with a stack of open classes and arrays and notes each id, start, end and class layout.
 * After that, Find turns an object id into an entry number, StartOf gives its position, and the
 * readers decode values there. The later readers rely on the scan: they look up ends and layouts
 * it noted and skip library records it registered. Malformed input ends in a
 * SavedRecordFormatException that names the byte.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Reflection.Metadata;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Gainline.Engine.Serialization;

/// <summary>A stream that is not a valid saved record of the expected type.</summary>
internal sealed class SavedRecordFormatException(string message) : Exception(message);

/// <summary>The member layout a class record carries, or refers to by the id of the record that carried it.</summary>
internal sealed class ClassLayout
{
    /// <summary>
    /// Keyed by reference, so each contract object has its own map; created when the first map is
    /// asked for.
    /// </summary>
    private Dictionary<RecordContract, MemberMap>? _maps;
    private (TypeName Type, string? Library)? _name;

    public ClassLayout(int nameAt, int memberCount, int namesAt, byte[] members, int libraryId, int valuesAt)
    {
        NameAt = nameAt;
        MemberCount = memberCount;
        NamesAt = namesAt;
        Members = members;
        LibraryId = libraryId;
        ValuesAt = valuesAt;
    }

    public int NameAt { get; }
    public int MemberCount { get; }
    public int NamesAt { get; }

    /// <summary>Two bytes a member: its binary type, and its primitive type where it has one.</summary>
    public byte[] Members { get; }

    /// <summary>The library record's id; -1 for a system class, which names none.</summary>
    public int LibraryId { get; }

    /// <summary>Where the values of the record that carried the layout start.</summary>
    public int ValuesAt { get; }

    /// <summary>
    /// Member 3, for example, has its kind at index 6 and its primitive type at index 7.
    /// </summary>
    public NrbfBinaryType KindOf(int member) => (NrbfBinaryType)Members[2 * member];

    public NrbfPrimitive PrimitiveOf(int member) => (NrbfPrimitive)Members[2 * member + 1];

    /// <summary>
    /// Parsed on first use and kept, since many records can share one layout.
    /// </summary>
    public (TypeName Type, string? Library) Name(RecordStream stream) => _name ??= stream.ClassName(this);

    /// <summary>Which stored member holds each member of <paramref name="contract"/>, worked out once per contract.</summary>
    public MemberMap MapFor(RecordContract contract, RecordStream stream)
    {
        _maps ??= new Dictionary<RecordContract, MemberMap>(ReferenceEqualityComparer.Instance);
        if (!_maps.TryGetValue(contract, out MemberMap? map))
            _maps[contract] = map = stream.MapMembers(this, contract);
        return map;
    }
}

/// <summary>Stored member index of each contract member (-1 when absent), and the reverse.</summary>
internal sealed class MemberMap(int[] toStored, int[] toContract, int last)
{
    /// <summary>
    /// With stored members a, b, c and a contract of c, a, ToStored is [2, 0], ToContract is [1,
    /// -1, 0] and Last is 2.
    /// </summary>
    public int[] ToStored { get; } = toStored;
    public int[] ToContract { get; } = toContract;

    /// <summary>The last stored member any contract member needs; -1 when none.</summary>
    public int Last { get; } = last;
}

/// <summary>The header of an array record.</summary>
internal sealed class ArrayHeader
{
    public int Id;
    public int Rank;
    public int[] Lengths = [];
    /// <summary>
    /// Product of the lengths, held at long.MaxValue if it would overflow, so it can be far more
    /// than an array can hold.
    /// </summary>
    public long Count;
    public NrbfBinaryType Element;
    public NrbfPrimitive Primitive;
    /// <summary>
    /// Position of the item class name; -1 when the item type carries none.
    /// </summary>
    public int ClassNameAt = -1;
    public int ItemsAt;

    /// <summary>Jagged or multidimensional: the stored element type must be the declared one.</summary>
    public bool Typed;
}

/// <summary>
/// One pass over an item's bytes that checks the layout of every record and notes where each record with an id
/// starts and ends, without building anything else: memory stays a small multiple of the item. Values are read
/// later, from those positions, only as far as the mapping onto record types reaches.
/// </summary>
internal sealed class RecordStream
{
    /// <summary>
    /// One type byte and four 32-bit numbers, at offsets 1, 5, 9 and 13.
    /// </summary>
    private const int kHeaderLength = 17;
    private const int kMaxRank = 32;
    /// <summary>
    /// A chunk holds 65,536 entries. Entry 70,000 is in chunk 1 at slot 4,464: the high bits choose
    /// the chunk and the low 16 bits the slot.
    /// </summary>
    private const int kChunkBits = 16, kChunk = 1 << kChunkBits;

    private readonly byte[] _bytes;
    /// <summary>
    /// The limit for reads, which may lie before the end of the array.
    /// </summary>
    private readonly int _end;
    // Every class layout the stream carries; each class record's entry names the one it uses.
    private readonly List<ClassLayout> _layouts = new();

    // Records with ids in stream order, in chunks so that growing never copies.
    private readonly List<Entry[]> _chunks = new();
    private int _count;

    // Ids to entries (the entry's number plus one; a library's position, negated, minus one). A writer numbers
    // everything from one counter, so ids are dense: two tables by sign, and a dictionary for the few far off.
    private int[] _positive = new int[256];
    private int[] _negative = new int[256];
    private Dictionary<int, int>? _farIds;

    private struct Entry
    {
        /// <summary>
        /// Position of the record's type byte, before its id.
        /// </summary>
        public int Start;
        /// <summary>
        /// First position after the record and all it holds; -1 while its items are still being
        /// read.
        /// </summary>
        public int End;
        /// <summary>
        /// Index into _layouts; -1 for strings and arrays, which have none.
        /// </summary>
        public int Layout;
    }

    private struct Frame
    {
        /// <summary>
        /// Set for an open class, which then counts with Member; null for an open array, which
        /// counts down Remaining.
        /// </summary>
        public ClassLayout? Layout;
        public int Member;
        public long Remaining;
        public int Entry;
    }

    private RecordStream(byte[] bytes, int end)
    {
        _bytes = bytes;
        _end = end;
        // The root id follows the type byte. The bytes must have passed StartsWithHeader, as
        // nothing is checked here.
        RootId = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(1));
    }

    public int RootId { get; }

    public static bool StartsWithHeader(ReadOnlySpan<byte> bytes) =>
        bytes.Length >= kHeaderLength && bytes[0] == NrbfRecord.SerializedStreamHeader
        && BinaryPrimitives.ReadInt32LittleEndian(bytes[9..]) == 1 && BinaryPrimitives.ReadInt32LittleEndian(bytes[13..]) == 0;

    /// <summary>Checks the records in <paramref name="bytes"/> up to <paramref name="end"/>, which starts with a header.</summary>
    public static RecordStream Scan(byte[] bytes, int end)
    {
        var stream = new RecordStream(bytes, end);
        stream.ScanRecords();
        return stream;
    }

    public byte TypeAt(int at) => _bytes[at];

    /// <summary>Records with ids: <see cref="Find"/> numbers them from 0 to this count.</summary>
    public int Count => _count;

    /// <summary>The number of the record with this object id, or -1.</summary>
    public int Find(int id)
    {
        int slot = SlotValue(id);
        // Libraries have negative slots and unknown ids 0, so both give -1 and neither is taken
        // for an object.
        return slot > 0 ? slot - 1 : -1;
    }

    private int SlotValue(int id)
    {
        // int.MinValue is kept out because negating it overflows; such an id can only be in the
        // dictionary.
        int value = id > 0 && id < _positive.Length ? _positive[id]
            : id < 0 && id != int.MinValue && -id < _negative.Length ? _negative[-id]
            : 0;
        // An id met while it was far ahead of the count stays where it was put.
        return value != 0 || _farIds is null ? value : _farIds.GetValueOrDefault(id);
    }

    // An id seen again is refused, as the format asks, except among inline values (negative ids), which
    // standard readers let repeat; the last one so far counts.
    private void Register(int id, int value, int start)
    {
        if (id == 0)
            throw Broken(start, "an object id of 0");
        ref int slot = ref Slot(id);
        // A taken slot may be overwritten only when the id is negative and both the old and the
        // new record are objects. If id -5 is entry 3 and later entry 9, the slot goes from 4 to
        // 10 and Find(-5) gives 9.
        if (slot != 0 && (id > 0 || slot < 0 || value < 0))
            throw Broken(start, $"two records with id {id}");
        slot = value;
    }

    private ref int Slot(int id)
    {
        // Looked up before the tables: a table may have grown past this id since it was stored,
        // and using its empty slot would hide a duplicate.
        if (_farIds is not null && _farIds.ContainsKey(id))
            return ref CollectionsMarshal.GetValueRefOrNullRef(_farIds, id);
        // Taken as a long, because the magnitude of int.MinValue does not fit an int.
        long magnitude = Math.Abs((long)id);
        // A reference to the field itself, so that the resize below replaces the table and not a
        // local copy.
        ref int[] table = ref id > 0 ? ref _positive : ref _negative;
        if (magnitude < table.Length)
            return ref table[magnitude];
        // Every id is a record's or a library's, each five bytes or more: a writer's ids stay below that count.
        if (magnitude <= Math.Max(4L * _count + 1024, _end / 5))
        {
            // With 3 records in a stream of 1,000 bytes the limit is 1,036, so id 900 grows a
            // table of 256 to 901 slots, while id 2,000,000 costs one dictionary entry.
            Array.Resize(ref table, (int)Math.Max(2L * table.Length, magnitude + 1));
            return ref table[magnitude];
        }

        _farIds ??= new Dictionary<int, int>();
        // This reference holds until the dictionary changes again, so the caller must write
        // through it at once.
        return ref CollectionsMarshal.GetValueRefOrAddDefault(_farIds, id, out _);
    }

    /// <summary>The number of the record that starts at <paramref name="start"/>: entries are in stream order.</summary>
    public int EntryAt(int start)
    {
        // A binary search, which works because Begin adds each record before the records inside
        // it, so starts rise with entry numbers.
        int low = 0, high = _count - 1;
        while (low <= high)
        {
            int mid = (low + high) >>> 1;
            int found = At(mid).Start;
            if (found == start)
                return mid;
            if (found < start)
                low = mid + 1;
            else
                high = mid - 1;
        }
        throw Broken(start, "a value the scan did not note");
    }

    private int EndAt(int start) => At(EntryAt(start)).End;

    public int StartOf(int entry) => At(entry).Start;

    /// <summary>
    /// Returned by reference so that End and Layout can be filled in later. Don't hold it across
    /// Add, which may replace the first chunk.
    /// </summary>
    private ref Entry At(int entry) => ref _chunks[entry >> kChunkBits][entry & (kChunk - 1)];

    /// <summary>The layout of the class record at <paramref name="at"/>.</summary>
    public ClassLayout LayoutAt(int at) => _layouts[At(EntryAt(at)).Layout];

    // ---- The scan ----

    private void ScanRecords()
    {
        // Each turn either reads one value of the innermost open object or closes that object. At
        // depth 0 it reads the next top-level record.
        int p = kHeaderLength;
        // Open objects are kept here and not on the call stack, so deep nesting costs memory and
        // cannot overflow the call stack.
        var stack = new Frame[16];
        int depth = 0;
        while (true)
        {
            if (depth == 0)
            {
                p = SkipLibraries(p);
                byte type = Byte(p);
                // The end record counts only with no object open; inside one, Begin refuses it.
                if (type == NrbfRecord.MessageEnd)
                    return;
                if (type is NrbfRecord.ObjectNullMultiple or NrbfRecord.ObjectNullMultiple256)
                    throw Broken(p, $"a run of nulls outside any array");
                p = Begin(p, ref stack, ref depth);
                continue;
            }

            // Points into the stack array, which Begin may replace when it grows. All changes to
            // the frame must therefore be made before Begin is called.
            ref Frame frame = ref stack[depth - 1];
            if (frame.Layout is { } layout)
            {
                if (frame.Member == layout.MemberCount)
                {
                    // The last value has been passed, so p is the first position after the whole
                    // record, nested records included.
                    At(frame.Entry).End = p;
                    depth--;
                    continue;
                }

                // Advanced before the value is read, so that after a nested object closes the
                // frame goes on with the next member.
                int member = frame.Member++;
                // A primitive member stands as bare bytes; the other kinds open with a record type
                // byte.
                if (layout.KindOf(member) == NrbfBinaryType.Primitive)
                {
                    p = SkipPrimitive(p, layout.PrimitiveOf(member));
                    continue;
                }

                // Library records can stand in front of any value, and they do not count as one.
                p = SkipLibraries(p);
                if (Byte(p) is NrbfRecord.ObjectNullMultiple or NrbfRecord.ObjectNullMultiple256)
                    throw Broken(p, "a run of nulls where one member value belongs");
                p = Begin(p, ref stack, ref depth);
                continue;
            }

            if (frame.Remaining == 0)
            {
                At(frame.Entry).End = p;
                depth--;
                continue;
            }

            p = SkipLibraries(p);
            // One record can stand for many null items: with 10 items left, a run of 4 leaves 6
            // and moves p by 2 or 5 bytes. A run of 0 is not taken here, and Begin then refuses it
            // as an unknown record.
            int run = NullRun(p, out int length);
            if (run > 0)
            {
                if (run > frame.Remaining)
                    throw Broken(p, $"a run of {run} nulls past the end of its array");
                frame.Remaining -= run;
                p += length;
                continue;
            }

            // Counted before the item is read, as Begin may replace the stack.
            frame.Remaining--;
            p = Begin(p, ref stack, ref depth);
        }
    }

    // Reads one record that holds a value; a class or array with items leaves a frame to read them into.
    private int Begin(int p, ref Frame[] stack, ref int depth)
    {
        // Kept at the type byte, where entries start and later lookups by position expect them.
        int start = p;
        byte type = Byte(p++);
        switch (type)
        {
            case NrbfRecord.ObjectNull:
                return p;
            case NrbfRecord.MemberReference:
                // The id is passed over without a lookup, since its target may come later in the
                // stream.
                Int32(ref p);
                return p;
            case NrbfRecord.MemberPrimitiveTyped:
                {
                    var code = (NrbfPrimitive)Byte(p++);
                    if (!IsValuePrimitive(code))
                        throw Broken(p - 1, $"a value of primitive type {(int)code}");
                    return SkipPrimitive(p, code);
                }
            case NrbfRecord.BinaryObjectString:
                {
                    int id = Int32(ref p);
                    p = SkipString(p);
                    // A string holds no other records, so its end is known at once and no frame is
                    // needed.
                    Add(id, start, p);
                    return p;
                }
            case NrbfRecord.ClassWithId:
                {
                    int id = Int32(ref p);
                    int metadataId = Int32(ref p);
                    // The metadata is that of the last record so far with that id, which may itself have referred on.
                    int source = Find(metadataId);
                    // A record that itself referred to a layout has the same index in its entry,
                    // so one step is enough however long the chain. Strings and arrays have -1
                    // here and are refused like unknown ids.
                    int layout = source < 0 ? -1 : At(source).Layout;
                    if (layout < 0)
                        throw Broken(start, $"object {id} refers to class metadata {metadataId}, which no earlier record carries");
                    return BeginMembers(layout, id, start, p, ref stack, ref depth);
                }
            case NrbfRecord.SystemClassWithMembersAndTypes or NrbfRecord.ClassWithMembersAndTypes
                or NrbfRecord.SystemClassWithMembers or NrbfRecord.ClassWithMembers:
                {
                    // Read without moving p, because ReadLayout starts again from the beginning of
                    // the record.
                    int id = BinaryPrimitives.ReadInt32LittleEndian(Span(p, 4));
                    ClassLayout layout = ReadLayout(type, start);
                    _layouts.Add(layout);
                    return BeginMembers(_layouts.Count - 1, id, start, layout.ValuesAt, ref stack, ref depth);
                }
            case NrbfRecord.BinaryArray or NrbfRecord.ArraySinglePrimitive or NrbfRecord.ArraySingleObject or NrbfRecord.ArraySingleString:
                {
                    ArrayHeader header = ReadArrayHeader(start);
                    // Added before its items are scanned, to keep entries in order of their
                    // starts; the end is filled in later.
                    int entry = Add(header.Id, start, -1);
                    // Primitive items follow as bare bytes and can be skipped here, without a
                    // frame.
                    if (header.Element == NrbfBinaryType.Primitive)
                    {
                        p = SkipPrimitives(header.ItemsAt, header.Primitive, header.Count);
                        At(entry).End = p;
                        return p;
                    }

                    if (header.Count == 0)
                    {
                        At(entry).End = header.ItemsAt;
                        return header.ItemsAt;
                    }

                    Push(ref stack, ref depth, new Frame { Remaining = header.Count, Entry = entry });
                    return header.ItemsAt;
                }
            case NrbfRecord.MessageEnd:
                throw Broken(start, "the end record inside an object");
            case NrbfRecord.SerializedStreamHeader:
                throw Broken(start, "a second stream header");
            default:
                throw Broken(start, $"a record of unknown type {type}");
        }
    }

    private int BeginMembers(int layoutIndex, int id, int start, int valuesAt, ref Frame[] stack, ref int depth)
    {
        ClassLayout layout = _layouts[layoutIndex];
        int entry = Add(id, start, -1);
        // Written through At after Add has returned, when the entry is in its final chunk.
        At(entry).Layout = layoutIndex;
        // A class without members is complete already, so no frame is pushed.
        if (layout.MemberCount == 0)
        {
            At(entry).End = valuesAt;
            return valuesAt;
        }

        Push(ref stack, ref depth, new Frame { Layout = layout, Entry = entry });
        return valuesAt;
    }

    private static void Push(ref Frame[] stack, ref int depth, Frame frame)
    {
        if (depth == stack.Length)
            Array.Resize(ref stack, stack.Length * 2);
        stack[depth++] = frame;
    }

    private ClassLayout ReadLayout(byte type, int start)
    {
        // Past the type byte and the four bytes of the object id.
        int p = start + 5;
        int nameAt = p;
        p = SkipString(p);
        CheckTypeName(nameAt);
        int count = Int32(ref p);
        // Each member name takes at least one byte, so a larger count cannot be true. Testing it
        // first also bounds the array allocated below.
        if (count < 0 || count > _end - p)
            throw Broken(start, $"a class of {count} members");
        int namesAt = p;
        for (int i = 0; i < count; i++)
            p = SkipString(p);

        var members = new byte[2 * count];
        bool typed = type is NrbfRecord.SystemClassWithMembersAndTypes or NrbfRecord.ClassWithMembersAndTypes;
        if (typed)
        {
            // The kinds of all members come first and the extra information of all members after
            // them, which is why there are two loops.
            for (int i = 0; i < count; i++)
            {
                byte kind = Byte(p++);
                if (kind > (byte)NrbfBinaryType.PrimitiveArray)
                    throw Broken(p - 1, $"a member of binary type {kind}");
                members[2 * i] = kind;
            }

            for (int i = 0; i < count; i++)
                p = ReadTypeInfo(p, (NrbfBinaryType)members[2 * i], out members[2 * i + 1], out _);
        }
        else
        {
            // Without member types every value is a record of its own.
            for (int i = 0; i < count; i++)
                members[2 * i] = (byte)NrbfBinaryType.Object;
        }

        int libraryId = -1;
        if (type is NrbfRecord.ClassWithMembersAndTypes or NrbfRecord.ClassWithMembers)
        {
            libraryId = Int32(ref p);
            // p has already moved past the id, so 4 is taken off to report where it stands.
            CheckLibrary(p - 4, libraryId);
        }
        // p now stands after the layout, where this record's own values begin.
        return new ClassLayout(nameAt, count, namesAt, members, libraryId, p);
    }

    // The extra information after a binary type: a primitive type, or a class name and library.
    private int ReadTypeInfo(int p, NrbfBinaryType kind, out byte primitive, out int classNameAt)
    {
        primitive = 0;
        classNameAt = -1;
        switch (kind)
        {
            case NrbfBinaryType.Primitive or NrbfBinaryType.PrimitiveArray:
                // One byte of extra information: the type of the member, or of the items when the
                // member is an array of primitives.
                primitive = Byte(p);
                if (!IsValuePrimitive((NrbfPrimitive)primitive))
                    throw Broken(p, $"a member of primitive type {primitive}");
                return p + 1;
            case NrbfBinaryType.SystemClass:
                classNameAt = p;
                p = SkipString(p);
                CheckTypeName(classNameAt);
                return p;
            case NrbfBinaryType.Class:
                classNameAt = p;
                p = SkipString(p);
                CheckTypeName(classNameAt);
                // Arguments are evaluated from left to right: the first is the position before the
                // library id is read, and p is past the id on return.
                CheckLibrary(p, Int32(ref p));
                return p;
            default:
                return p;
        }
    }

    public ArrayHeader ReadArrayHeader(int start)
    {
        int p = start;
        byte type = Byte(p++);
        // The three single-dimension records have rank 1 and no field for it; BinaryArray
        // overwrites the value. The start must be that of an array record, as the last case takes
        // any other type as an array of strings.
        var header = new ArrayHeader { Id = Int32(ref p), Rank = 1 };
        switch (type)
        {
            case NrbfRecord.BinaryArray:
                {
                    byte arrayType = Byte(p++);
                    // Types 0 to 2 are single, jagged and rectangular; 3 to 5 are the same with a
                    // lower bound for each dimension.
                    if (arrayType > 5)
                        throw Broken(p - 1, $"an array of type {arrayType}");
                    header.Rank = Int32(ref p);
                    bool rectangular = arrayType is 2 or 5;
                    // Reads as rectangular != (Rank > 1): a rectangular array needs at least two
                    // dimensions and the other kinds exactly one, so type 2 with rank 1 is
                    // refused.
                    if (header.Rank < 1 || header.Rank > kMaxRank || rectangular != header.Rank > 1)
                        throw Broken(start, $"an array of rank {header.Rank}");
                    header.Typed = arrayType is not (0 or 3);
                    header.Lengths = new int[header.Rank];
                    for (int d = 0; d < header.Rank; d++)
                        header.Lengths[d] = Length(ref p, start);
                    // The lower bounds are read past, and only zero is accepted.
                    if (arrayType >= 3)
                    {
                        for (int d = 0; d < header.Rank; d++)
                            if (Int32(ref p) != 0)
                                throw Broken(start, "an array whose index does not start at zero");
                    }

                    byte element = Byte(p++);
                    if (element > (byte)NrbfBinaryType.PrimitiveArray)
                        throw Broken(p - 1, $"array items of binary type {element}");
                    header.Element = (NrbfBinaryType)element;
                    p = ReadTypeInfo(p, header.Element, out byte primitive, out header.ClassNameAt);
                    header.Primitive = (NrbfPrimitive)primitive;
                    // The items of a jagged array are arrays.
                    if (arrayType is 1 or 4 && (header.Element is NrbfBinaryType.Primitive or NrbfBinaryType.String
                        || (header.ClassNameAt >= 0 && !TypeName.Parse(NameAt(header.ClassNameAt).AsSpan()).IsArray)))
                        throw Broken(start, "a jagged array whose items are not arrays");
                    break;
                }
            case NrbfRecord.ArraySinglePrimitive:
                header.Lengths = [Length(ref p, start)];
                header.Primitive = (NrbfPrimitive)Byte(p++);
                if (!IsValuePrimitive(header.Primitive))
                    throw Broken(p - 1, $"array items of primitive type {(int)header.Primitive}");
                header.Element = NrbfBinaryType.Primitive;
                break;
            case NrbfRecord.ArraySingleObject:
                header.Lengths = [Length(ref p, start)];
                header.Element = NrbfBinaryType.Object;
                break;
            default:
                header.Lengths = [Length(ref p, start)];
                header.Element = NrbfBinaryType.String;
                break;
        }

        // A zero length makes the count 0 whatever the others are: [2, 0, 3] gives 2, 0, 0. An
        // overflowing product stays at long.MaxValue instead of wrapping to a small or negative
        // count.
        long count = 1;
        foreach (int length in header.Lengths)
            count = length == 0 || count == 0 ? 0 : count > long.MaxValue / length ? long.MaxValue : count * length;
        header.Count = count;
        header.ItemsAt = p;
        return header;
    }

    private int Length(ref int p, int start)
    {
        int length = Int32(ref p);
        if (length < 0 || length > Array.MaxLength)
            throw Broken(start, $"an array length of {length}, more than an array can hold");
        return length;
    }

    private int SkipLibraries(int p)
    {
        while (Byte(p) == NrbfRecord.BinaryLibrary)
        {
            int start = p++;
            int id = Int32(ref p);
            p = SkipString(p);
            // The position is stored negated, less one: a library at byte 17 has slot -18. That
            // keeps it apart from entries, which are positive, and from 0 for a free slot.
            Register(id, -(start + 1), start);
        }
        return p;
    }

    private int SkipPrimitives(int p, NrbfPrimitive code, long count)
    {
        // Each item takes at least one byte. This first test also keeps the count small enough for
        // the multiplication below not to overflow.
        if (count > _end - p)
            throw Broken(p, $"{count} array items in the {_end - p} bytes left");
        int size = FixedSize(code);
        if (size > 0)
        {
            if (count * size > _end - p)
                throw Broken(p, $"{count} array items in the {_end - p} bytes left");
            return p + (int)(count * size);
        }

        // Characters and decimals vary in length, so they are passed one at a time.
        for (long i = 0; i < count; i++)
            p = SkipPrimitive(p, code);
        return p;
    }

    private int SkipPrimitive(int p, NrbfPrimitive code)
    {
        int size = FixedSize(code);
        if (size > 0)
        {
            // Called for its bounds check; the result is not needed.
            Span(p, size);
            return p + size;
        }
        // Only characters and decimals have no fixed size here, and a decimal is stored as a
        // length-prefixed string.
        if (code != NrbfPrimitive.Char)
            return SkipString(p);
        int length = CharLength(p);
        if (!System.Text.Unicode.Utf8.IsValid(Span(p, length)))
            throw Broken(p, "a character that is not UTF-8");
        return p + length;
    }

    // ---- Values, read where the mapping asks for them ----

    /// <summary>The first position after a member value or array item of binary type <paramref name="kind"/>.</summary>
    public int ValueEnd(int p, NrbfBinaryType kind, NrbfPrimitive code)
    {
        if (kind == NrbfBinaryType.Primitive)
            return SkipPrimitive(p, code);
        // Applies to kinds that open with a record byte. A run of nulls counts as one record, so a
        // caller that steps through array items must take its length into account with NullRun.
        p = SkipLibraryRecords(p);
        switch (Byte(p))
        {
            case NrbfRecord.ObjectNull:
                return p + 1;
            case NrbfRecord.MemberReference:
                return p + 5;
            case NrbfRecord.MemberPrimitiveTyped:
                // The type byte and the primitive code come first, so the value starts two bytes
                // on.
                return SkipPrimitive(p + 2, (NrbfPrimitive)Byte(p + 1));
            case NrbfRecord.ObjectNullMultiple256:
                return p + 2;
            case NrbfRecord.ObjectNullMultiple:
                return p + 5;
            default:
                // Strings, classes and arrays end where the scan noted it, so a large nested
                // object is passed without reading its contents.
                return EndAt(p);
        }
    }

    /// <summary>Past any library records, which the scan has already noted.</summary>
    public int SkipLibraryRecords(int p)
    {
        // Does not register the libraries as SkipLibraries does; a second registration would be
        // refused as a repeated id. The 5 bytes are the type byte and the id.
        while (_bytes[p] == NrbfRecord.BinaryLibrary)
            p = SkipString(p + 5);
        return p;
    }

    /// <summary>The length of a run of nulls at <paramref name="p"/>, 0 when there is none.</summary>
    public int NullRun(int p, out int length)
    {
        switch (Byte(p))
        {
            case NrbfRecord.ObjectNullMultiple256:
                // Bytes taken by the record itself, as opposed to the number of nulls it stands
                // for.
                length = 2;
                return Byte(p + 1);
            case NrbfRecord.ObjectNullMultiple:
                length = 5;
                int run = BinaryPrimitives.ReadInt32LittleEndian(Span(p + 1, 4));
                // A negative run would add to the items still expected by an array.
                if (run < 0)
                    throw Broken(p, $"a run of {run} nulls");
                return run;
            default:
                length = 0;
                return 0;
        }
    }

    public int Int32At(int p) => BinaryPrimitives.ReadInt32LittleEndian(Span(p, 4));

    /// <summary>A primitive value; a value the type cannot hold comes back as null.</summary>
    public object? Primitive(ref int p, NrbfPrimitive code)
    {
        // Keeps the start of the value while p moves on. p is moved past the value even when the
        // result is null, so the caller can go on with the next one.
        int at = p;
        switch (code)
        {
            case NrbfPrimitive.Boolean: p += 1; return _bytes[at] != 0;
            case NrbfPrimitive.Byte: p += 1; return _bytes[at];
            case NrbfPrimitive.SByte: p += 1; return unchecked((sbyte)_bytes[at]);
            case NrbfPrimitive.Int16: p += 2; return BinaryPrimitives.ReadInt16LittleEndian(Span(at, 2));
            case NrbfPrimitive.UInt16: p += 2; return BinaryPrimitives.ReadUInt16LittleEndian(Span(at, 2));
            case NrbfPrimitive.Int32: p += 4; return BinaryPrimitives.ReadInt32LittleEndian(Span(at, 4));
            case NrbfPrimitive.UInt32: p += 4; return BinaryPrimitives.ReadUInt32LittleEndian(Span(at, 4));
            case NrbfPrimitive.Int64: p += 8; return BinaryPrimitives.ReadInt64LittleEndian(Span(at, 8));
            case NrbfPrimitive.UInt64: p += 8; return BinaryPrimitives.ReadUInt64LittleEndian(Span(at, 8));
            case NrbfPrimitive.Single: p += 4; return BinaryPrimitives.ReadSingleLittleEndian(Span(at, 4));
            case NrbfPrimitive.Double: p += 8; return BinaryPrimitives.ReadDoubleLittleEndian(Span(at, 8));
            case NrbfPrimitive.TimeSpan: p += 8; return new TimeSpan(BinaryPrimitives.ReadInt64LittleEndian(Span(at, 8)));
            case NrbfPrimitive.DateTime:
                {
                    p += 8;
                    ulong data = BinaryPrimitives.ReadUInt64LittleEndian(Span(at, 8));
                    // The low 62 bits are the ticks and the top two bits the kind. Top bits 0 mean
                    // unspecified, 1 means UTC, and 2 and 3 are both read as local, with the ticks
                    // taken as stored.
                    long ticks = (long)(data & 0x3FFF_FFFF_FFFF_FFFF);
                    if (ticks > DateTime.MaxValue.Ticks)
                        return null;
                    var kind = (data >> 62) switch { 0 => DateTimeKind.Unspecified, 1 => DateTimeKind.Utc, _ => DateTimeKind.Local };
                    return new DateTime(ticks, kind);
                }
            case NrbfPrimitive.Char:
                {
                    int length = CharLength(at);
                    p += length;
                    ReadOnlySpan<byte> bytes = Span(at, length);
                    // A character of four UTF-8 bytes passes the scan but needs two chars in .NET,
                    // so it cannot be held and gives null.
                    if (Encoding.UTF8.GetCharCount(bytes) != 1)
                        return null;
                    Span<char> one = stackalloc char[1];
                    Encoding.UTF8.GetChars(bytes, one);
                    return one[0];
                }
            case NrbfPrimitive.Decimal:
                {
                    string text = String(ref p);
                    // Text that is not a number, or is outside the range of decimal, gives null.
                    return decimal.TryParse(text, NumberStyles.Number, CultureInfo.InvariantCulture, out decimal value) ? value : null;
                }
            default:
                throw Broken(at, $"a value of primitive type {(int)code}");
        }
    }

    /// <summary>The items of a one-dimensional array of fixed-size primitives, copied straight from the bytes.</summary>
    public Array? FixedPrimitives(int at, NrbfPrimitive code, int count)
    {
        // The stream is little-endian, so a straight copy is right only on such a machine. Null
        // here, and for types such as Boolean, Char and DateTime, means that the items must be
        // read one by one.
        if (!BitConverter.IsLittleEndian)
            return null;
        return code switch
        {
            NrbfPrimitive.Byte => Copy<byte>(at, count),
            NrbfPrimitive.SByte => Copy<sbyte>(at, count),
            NrbfPrimitive.Int16 => Copy<short>(at, count),
            NrbfPrimitive.UInt16 => Copy<ushort>(at, count),
            NrbfPrimitive.Int32 => Copy<int>(at, count),
            NrbfPrimitive.UInt32 => Copy<uint>(at, count),
            NrbfPrimitive.Int64 => Copy<long>(at, count),
            NrbfPrimitive.UInt64 => Copy<ulong>(at, count),
            NrbfPrimitive.Single => Copy<float>(at, count),
            NrbfPrimitive.Double => Copy<double>(at, count),
            _ => null,
        };
    }

    private T[] Copy<T>(int at, int count) where T : unmanaged
    {
        var items = new T[count];
        // The count must be one the scan accepted for this position; the byte length is worked out
        // as an int.
        Span(at, count * Unsafe.SizeOf<T>()).CopyTo(MemoryMarshal.AsBytes(items.AsSpan()));
        return items;
    }

    /// <summary>The number of characters of the length-prefixed string at <paramref name="p"/>, without decoding it.</summary>
    public int StringChars(int p, int limit)
    {
        // Up to the limit the result is the byte length, which may exceed the number of
        // characters. A two-byte character gives 2 with limit 10 but 1 with limit 1, which is
        // enough to test whether a string is over the limit.
        int length = StringLength(ref p);
        // A UTF-8 byte is at most one character.
        return length <= limit ? length : Encoding.UTF8.GetCharCount(Span(p, length));
    }

    public string String(ref int p)
    {
        int length = StringLength(ref p);
        // Invalid bytes would be replaced, not refused; the scan has checked the strings it passed
        // before they are read here.
        string text = Encoding.UTF8.GetString(Span(p, length));
        p += length;
        return text;
    }

    // Strings are strict UTF-8: a byte that is not would read back as a different text.
    private int SkipString(int p)
    {
        int start = p;
        int length = StringLength(ref p);
        if (!System.Text.Unicode.Utf8.IsValid(Span(p, length)))
            throw Broken(start, "a string that is not UTF-8");
        return p + length;
    }

    // Length prefix: the byte count in 7-bit groups, low group first, at most five bytes.
    private int StringLength(ref int p)
    {
        int start = p;
        uint length = 0;
        for (int shift = 0; ; shift += 7)
        {
            byte b = Byte(p++);
            // Four groups give 28 bits, so the fifth byte may add three, which keeps the length
            // within an int. A set continuation bit also exceeds 0x07, so there is no sixth byte.
            if (shift == 28 && b > 0x07)
                throw Broken(start, "a string length past its five bytes");
            // The bytes AC 02 give 44 + (2 << 7) = 300.
            length |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0)
                break;
        }

        if (length > (uint)(_end - p))
            throw Broken(start, $"a string of {length} bytes in the {_end - p} bytes left");
        return (int)length;
    }

    private int CharLength(int p)
    {
        byte lead = Byte(p);
        // The first byte tells the length of the character. Bytes that cannot start one, 0x80 to
        // 0xC1 and 0xF5 upward, count as length 1, and the UTF-8 test in SkipPrimitive then
        // refuses them.
        int length = lead < 0xC2 ? 1 : lead < 0xE0 ? 2 : lead < 0xF0 ? 3 : lead < 0xF5 ? 4 : 1;
        Span(p, length);
        return length;
    }

    // ---- Names ----

    public (TypeName Type, string? Library) ClassName(ClassLayout layout)
    {
        int p = layout.NameAt;
        string name = String(ref p);
        if (!TypeName.TryParse(name.AsSpan(), out TypeName? type) || type.AssemblyName is not null)
            throw new SavedRecordFormatException(Log.Escaped($"unreadable record stream: the class name {name} is not a type name"));
        // System classes carry no library id, which ReadLayout records as -1.
        if (layout.LibraryId == -1)
            return (type, null);

        // Undoes the form used by SkipLibraries: slot -18 gives byte 17. An unknown id (0) or an
        // object's id (positive) comes out negative and is refused.
        int at = -SlotValue(layout.LibraryId) - 1;
        if (at < 0)
            throw new SavedRecordFormatException(Log.Escaped($"unreadable record stream: class {name} names library {layout.LibraryId}, which the stream does not hold"));
        // Past the type byte and the id, to the library's name.
        at += 5;
        string library = String(ref at);
        if (!AssemblyNameInfo.TryParse(library.AsSpan(), out AssemblyNameInfo? info))
            throw new SavedRecordFormatException(Log.Escaped($"unreadable record stream: class {name} names library {library}, which is not a library name"));
        // The full name comes from the parsed form, not from the stored text as it stands.
        return (type, info.FullName);
    }

    /// <summary>Whether the element type an array record names is <paramref name="element"/>.</summary>
    public bool NamesElement(ArrayHeader header, Shape element) => header.Element switch
    {
        NrbfBinaryType.Primitive => element.Kind == ShapeKind.Primitive && element.Primitive == header.Primitive,
        NrbfBinaryType.String => element.Kind == ShapeKind.String,
        NrbfBinaryType.PrimitiveArray => element.IsPrimitiveArray && element.Element!.Primitive == header.Primitive,
        NrbfBinaryType.StringArray => element.IsStringArray,
        NrbfBinaryType.SystemClass or NrbfBinaryType.Class =>
            TypeName.Parse(NameAt(header.ClassNameAt).AsSpan()).FullName == TypeName.Parse(element.Name.AsSpan()).FullName,
        _ => false,
    };

    /// <summary>The element type name of an array record, for messages.</summary>
    public string ArrayName(ArrayHeader header, bool single)
    {
        string element = header.Element switch
        {
            NrbfBinaryType.Primitive => SavedRecordRegistry.PrimitiveName(header.Primitive),
            NrbfBinaryType.String => "System.String",
            NrbfBinaryType.PrimitiveArray => SavedRecordRegistry.PrimitiveName(header.Primitive) + "[]",
            NrbfBinaryType.StringArray => "System.String[]",
            NrbfBinaryType.ObjectArray => "System.Object[]",
            NrbfBinaryType.SystemClass or NrbfBinaryType.Class => NameAt(header.ClassNameAt),
            _ => "System.Object",
        };
        // The brackets hold one comma fewer than the rank: rank 3 gives [,,].
        return element + (single ? "[]" : "[" + new string(',', header.Rank - 1) + "]");
    }

    /// <summary>
    /// p is a copy here, so the caller's position does not move.
    /// </summary>
    private string NameAt(int p) => String(ref p);

    /// <summary>Whether this id is a library's, not an object's.</summary>
    public bool IsLibrary(int id) => SlotValue(id) < 0;

    private void CheckLibrary(int at, int id)
    {
        // Slots are filled as the scan goes, so a library must come before the first record that
        // names it.
        if (!IsLibrary(id))
            throw Broken(at, $"library {id}, which no earlier record holds");
    }

    private void CheckTypeName(int at)
    {
        string name = NameAt(at);
        // A name with an assembly part is refused, as the library is given by its own id.
        // NamesElement can parse class names without a further test because of this check.
        if (!TypeName.TryParse(name.AsSpan(), out TypeName? type) || type.AssemblyName is not null)
            throw Broken(at, $"the class name {name}, which is not a type name");
    }

    public MemberMap MapMembers(ClassLayout layout, RecordContract contract)
    {
        RecordMember[] members = contract.Members;
        // The wanted names are turned into UTF-8 once, so stored names can be compared as bytes
        // without building a string for each.
        var wanted = new byte[members.Length][];
        for (int c = 0; c < members.Length; c++)
            wanted[c] = Encoding.UTF8.GetBytes(members[c].Name);

        var toStored = new int[members.Length];
        Array.Fill(toStored, -1);
        var toContract = new int[layout.MemberCount];
        int last = -1, p = layout.NamesAt;
        for (int s = 0; s < layout.MemberCount; s++)
        {
            // Stays -1 when the contract has no such member; the stored value can then be passed
            // over.
            toContract[s] = -1;
            int length = StringLength(ref p);
            ReadOnlySpan<byte> name = Span(p, length);
            p += length;
            for (int c = 0; c < members.Length; c++)
            {
                // A name stored twice: the first one counts.
                if (toStored[c] == -1 && name.SequenceEqual(wanted[c]))
                {
                    toStored[c] = s;
                    toContract[s] = c;
                    // Stored indexes rise, so this ends as the highest one matched, and values
                    // after it are not needed by the contract.
                    last = s;
                    break;
                }
            }
        }
        return new MemberMap(toStored, toContract, last);
    }

    // ---- Helpers ----

    private static bool IsValuePrimitive(NrbfPrimitive code) => code is >= NrbfPrimitive.Boolean and <= NrbfPrimitive.UInt64 && (byte)code != 4;

    /// <summary>
    /// Stored size in bytes; 0 marks the types whose length depends on the value, Char and Decimal.
    /// </summary>
    private static int FixedSize(NrbfPrimitive code) => code switch
    {
        NrbfPrimitive.Boolean or NrbfPrimitive.Byte or NrbfPrimitive.SByte => 1,
        NrbfPrimitive.Int16 or NrbfPrimitive.UInt16 => 2,
        NrbfPrimitive.Int32 or NrbfPrimitive.UInt32 or NrbfPrimitive.Single => 4,
        NrbfPrimitive.Int64 or NrbfPrimitive.UInt64 or NrbfPrimitive.Double or NrbfPrimitive.TimeSpan or NrbfPrimitive.DateTime => 8,
        _ => 0,
    };

    private int Add(int id, int start, int end)
    {
        // The first chunk starts with 64 entries, so a small stream needs little memory, and later
        // chunks have full size from the start.
        if ((_count & (kChunk - 1)) == 0)
            _chunks.Add(new Entry[_count == 0 ? 64 : kChunk]);
        else if (_count < kChunk && _count == _chunks[0].Length)
        {
            Entry[] first = _chunks[0];
            // The first chunk does get copied as it doubles, from 64 to 128 and so on up to
            // 65,536.
            Array.Resize(ref first, Math.Min(first.Length * 2, kChunk));
            _chunks[0] = first;
        }

        At(_count) = new Entry { Start = start, End = end, Layout = -1 };
        // Stores the entry number plus one, as 0 means a free slot; the number itself is returned
        // below.
        Register(id, _count + 1, start);
        return _count++;
    }

    private byte Byte(int p)
    {
        // As an unsigned number a negative position is very large, so one comparison covers both
        // ends.
        if ((uint)p >= (uint)_end)
            ThrowEnded(p);
        return _bytes[p];
    }

    private int Int32(ref int p)
    {
        int value = BinaryPrimitives.ReadInt32LittleEndian(Span(p, 4));
        p += 4;
        return value;
    }

    private ReadOnlySpan<byte> Span(int p, int length)
    {
        // Subtracting from the end avoids p + length, which could overflow. A position past the
        // end makes the right side negative, so even length 0 is refused.
        if (length > _end - p)
            ThrowEnded(p);
        return _bytes.AsSpan(p, length);
    }

    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    private static void ThrowEnded(int p) => throw Broken(p, "the stream ends before its end record");

    /// <summary>
    /// The problem text can contain names read from the stream, so the whole message goes through
    /// Log.Escaped.
    /// </summary>
    private static SavedRecordFormatException Broken(int p, string problem) =>
        new(Log.Escaped($"unreadable record stream: {problem} (at byte {p})"));
}
