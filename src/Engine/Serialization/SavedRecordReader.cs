/*
 * Turns the bytes of one stored object graph into a record of type T, led by the declared shapes,
 * with the stream only asked whether it fits them. Read bounds the graph, has RecordStream scan it
 * and hands the root to ReadSlot, which picks ReadMembers, ReadArray or ReadEnum by the slot's
 * declared kind; the first two come back to ReadSlot for what they hold. RecordValue turns a
 * stream position into a Raw, so values are decoded only when a slot accepts them. One instance
 * serves one read, sharing the built objects, the element count and the path among its methods.
 * Fail puts that path into the message, so each push onto it needs its pop.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Metadata;
using System.Runtime.CompilerServices;
using System.Text;

namespace Gainline.Engine.Serialization;

/// <summary>
/// Maps the records of a checked stream onto our record types, reading each value where it lies. This reader only
/// creates types of the allow-list, and only where the declared member type (or a registered subtype) says so; it
/// counts records and array items as it goes and stops at the limits before building past them.
/// </summary>
internal sealed class SavedRecordReader
{
    /// <summary>
    /// Parsed forms of declared type names, kept across reads. The keys come from shapes; names
    /// found in a stream are compared with the results but not added.
    /// </summary>
    private static readonly ConcurrentDictionary<string, string> s_normalisedNames = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, string> s_normalisedLibraries = new(StringComparer.Ordinal);

    private readonly SavedRecordLimits _limits;
    private readonly RecordStream _stream;
    // Objects already built, by the number of the record they came from: shared objects and cycles stay one object.
    private readonly object?[] _built;
    /// <summary>
    /// Strings reached through references, by object id, so that many references to one string
    /// decode it once and yield the same instance.
    /// </summary>
    private readonly Dictionary<int, string> _sharedStrings = new();
    /// <summary>
    /// Member positions of value records reached through references, by the record's position in
    /// the stream.
    /// </summary>
    private readonly Dictionary<int, int[]> _sharedPositions = new();
    /// <summary>
    /// The way from the root to the slot being read, used only for error messages: members carry a
    /// name and index -1, array items a null name and their index.
    /// </summary>
    private readonly List<(string? Name, long Index)> _path = new();
    /// <summary>
    /// Running total for the whole read, raised by ReadMembers for each record it builds and by
    /// CountElements for array items.
    /// </summary>
    private long _elements;

    /// <summary>
    /// Text stands apart from Record because a string record has no class layout and is decoded by
    /// Text, not by ReadMembers.
    /// </summary>
    private enum RawKind : byte
    {
        Null,
        Value,
        Text,
        Record,
    }

    /// <summary>A value as it lies in the stream: a primitive already read, or the position of its record.</summary>
    private readonly record struct Raw(RawKind Kind, object? Value, int At, bool Shared)
    {
        public static readonly Raw Null = new(RawKind.Null, null, -1, false);
    }

    /// <summary>A class record: its id, its member layout and where its values start.</summary>
    private readonly record struct ClassRef(int Id, ClassLayout Layout, int ValuesAt, int At, bool Shared);

    /// <summary>
    /// The built objects get one slot per scanned record, indexed by what EntryAt gives, so a
    /// lookup by stream position needs no dictionary.
    /// </summary>
    private SavedRecordReader(SavedRecordLimits limits, RecordStream stream)
    {
        _limits = limits;
        _stream = stream;
        _built = new object?[stream.Count];
    }

    /// <summary>
    /// Checks run from cheap to costly: size, header and target type are settled before the stream
    /// is scanned. The result is not null, because the root is handed over as a record or text and
    /// ReadSlot returns null only for a null value.
    /// </summary>
    public static T Read<T>(byte[] bytes, SavedRecordLimits limits) where T : class
    {
        // An item is the graph and its buffer's zeros: the bound is on the graph, which ends in a non-zero end record.
        int graph = GraphLength(bytes);
        if (graph > limits.MaxBytes)
            throw new SavedRecordFormatException($"the record graph holds {graph} bytes, more than the limit of {limits.MaxBytes}");
        if (!RecordStream.StartsWithHeader(bytes))
            throw new SavedRecordFormatException("the item does not start with a record stream header");

        Shape shape = SavedRecordRegistry.GetShape(typeof(T));
        if (shape.Kind != ShapeKind.Record)
            throw new SavedRecordFormatException($"{typeof(T).FullName} is not a saved record class");

        var stream = RecordStream.Scan(bytes, graph);
        // Find gives the index of the record with that object id, negative when there is none;
        // StartOf turns the index into a byte position.
        int root = stream.Find(stream.RootId);
        if (root < 0)
            throw new SavedRecordFormatException($"unreadable record stream: the root object {stream.RootId} is missing");
        var reader = new SavedRecordReader(limits, stream);
        // The path starts with the root's stored name, so messages begin with the record type.
        reader._path.Add((shape.Name, -1));
        return (T)reader.ReadSlot(shape, reader.RecordAt(stream.StartOf(root), shared: true), 0)!;
    }

    /// <summary>
    /// Length up to and including the last non-zero byte. An item of 1, 0, 11, 0, 0 has a graph of
    /// 3 bytes; an empty or all-zero item gives -1 + 1 = 0 and is then refused for lacking a
    /// header.
    /// </summary>
    internal static int GraphLength(ReadOnlySpan<byte> item) => item.LastIndexOfAnyExcept((byte)0) + 1;

    /// <summary>
    /// Reads one value into a slot of the declared shape, or fails if the two do not fit.
    /// Primitives, strings and nullables are settled in the first switch and cost no depth check;
    /// the rest pass the null check, then the depth check, and only then have their record looked
    /// at.
    /// </summary>
    private object? ReadSlot(Shape declared, Raw raw, int depth)
    {
        switch (declared.Kind)
        {
            case ShapeKind.Primitive:
                return Expect(declared, raw);
            case ShapeKind.String:
                if (raw.Kind == RawKind.Null)
                    return null;
                if (raw.Kind != RawKind.Text)
                    throw Fail($"{Describe(raw)} where {declared.Name} belongs");
                return Text(raw);
            case ShapeKind.Nullable:
                if (raw.Kind == RawKind.Null)
                    return null;
                // The nullable wrapper has no record of its own in the stream, so its element is
                // read from the same raw value and at the same depth.
                return declared.Element!.Kind == ShapeKind.Primitive
                    ? Expect(declared.Element, raw)
                    : ReadSlot(declared.Element, raw, depth);
        }

        if (raw.Kind == RawKind.Null)
        {
            // Null fits a slot for an object, list or array, but an enum or value record has no
            // null to hold.
            if (declared.Kind is ShapeKind.Enum or ShapeKind.ValueRecord)
                throw Fail($"null where a {declared.Name} value belongs");
            return null;
        }

        // The root is at depth 0 and each member or array item is one deeper, so a limit of 64
        // lets depths 0 to 63 through. This bounds the recursion of ReadSlot and so the use of the
        // call stack.
        if (depth >= _limits.MaxDepth)
            throw Fail($"records nested deeper than {_limits.MaxDepth}");

        bool isArray = raw.Kind == RawKind.Record && IsArrayRecord(_stream.TypeAt(raw.At));
        if (declared.Kind == ShapeKind.Array)
        {
            if (!isArray)
                throw Fail($"{Describe(raw)} where an array {declared.Name} belongs");
            ArrayHeader header = _stream.ReadArrayHeader(raw.At);
            // An array met before is returned as the same object, without being counted or read
            // again. The type test is needed because two slots of different declared types may
            // refer to one record.
            if (_built[_stream.EntryAt(raw.At)] is { } known)
                return declared.Type.IsInstanceOfType(known) ? known : throw Fail("a reference to an object of another type");
            return ReadArray(declared, header, _stream.EntryAt(raw.At), _stream.TypeAt(raw.At) != NrbfRecord.BinaryArray, depth);
        }

        if (raw.Kind != RawKind.Record || isArray)
            throw Fail($"{Describe(raw)} where a {declared.Name} belongs");

        ClassRef record = ClassAt(raw);
        // Inline values are built anew for each slot that refers to them, so they do not go
        // through the built objects. Their name must match exactly, since a value type has no
        // subtypes to resolve.
        if (declared.IsInlineValue)
        {
            ExpectName(declared, record);
            return declared.Kind == ShapeKind.Enum ? ReadEnum(declared, record) : ReadMembers(declared, record, depth);
        }

        if (_built[_stream.EntryAt(record.At)] is { } existing)
            return declared.Type.IsInstanceOfType(existing) ? existing : throw Fail("a reference to an object of another type");

        // Only record classes may be stored as a registered subtype; the other kinds left here,
        // such as lists, must carry the declared name itself.
        Shape actual = declared.Kind == ShapeKind.Record ? Resolve(declared, record) : ExpectName(declared, record);
        return ReadMembers(actual, record, depth);
    }

    /// <summary>
    /// Builds the object of one class record. Members are visited in contract order, not stored
    /// order, with Positions telling where each one starts; stored members the contract lacks are
    /// not mapped.
    /// </summary>
    private object ReadMembers(Shape shape, ClassRef record, int depth)
    {
        // Value records are not shared, so a stream that points many slots at one of them multiplies the work.
        if (++_elements > _limits.MaxTotalElements)
            throw Fail($"more records and array items than the limit of {_limits.MaxTotalElements}");
        // Held as object, so a value record is boxed once and the field writes below all reach
        // that same box.
        object target = Create(shape.Type);
        // Entered before any member is read: a member that refers back to this object then finds
        // it, though still partly filled, instead of building it again without end.
        if (!shape.Type.IsValueType)
            _built[_stream.EntryAt(record.At)] = target;

        RecordContract contract = shape.Contract;
        // Up to 32 members use the stack. Above that the buffer is empty, and Positions allocates
        // an array because the buffer is too short.
        Span<int> positions = Positions(record, contract, contract.Members.Length <= 32 ? stackalloc int[contract.Members.Length] : null, out MemberMap map);
        object? items = null;
        int size = 0, version = 0;
        bool hasItems = false;
        for (int c = 0; c < contract.Members.Length; c++)
        {
            // Negative means the stream has no such member. The slot is skipped and the field
            // keeps what Create gave it.
            int stored = map.ToStored[c];
            if (stored < 0)
                continue;
            RecordMember member = contract.Members[c];
            _path.Add((member.Name, -1));
            object? value = ReadSlot(member.Shape, ValueAt(positions[c], record.Layout, stored), depth + 1);
            _path.RemoveAt(_path.Count - 1);
            // Plain fields are set at once. The parts of a list wait until all members are read,
            // because filling it needs the items and the size together.
            switch (member.Role)
            {
                case MemberRole.Field:
                    member.Field!.SetValue(target, value);
                    break;
                case MemberRole.ListItems:
                    items = value;
                    hasItems = true;
                    break;
                case MemberRole.ListSize:
                    size = (int)value!;
                    break;
                case MemberRole.ListVersion:
                    version = (int)value!;
                    break;
            }
        }

        if (hasItems)
        {
            FillList((IList)target, (Array?)items, size);
            // The version comes last, since clearing and adding items change the list's own
            // version counter.
            ListInternals.SetVersion(target, contract.ListBase!, version);
        }
        return target;
    }

    // Where the stored value of each contract member starts. A value record reached through references may be read
    // many times, so its positions are kept rather than walked again.
    private Span<int> Positions(ClassRef record, RecordContract contract, Span<int> buffer, out MemberMap map)
    {
        // The map pairs stored members with contract members by index in both directions; a
        // negative entry means no partner. Positions of contract members without a partner are not
        // set here, so callers must check ToStored before using one.
        map = record.Layout.MapFor(contract, _stream);
        // Only value records are read more than once; other objects are built once and kept.
        bool keep = record.Shared && contract.Shape.IsInlineValue;
        if (keep && _sharedPositions.TryGetValue(record.At, out int[]? known) && known.Length == contract.Members.Length)
            return known;

        Span<int> positions = keep || buffer.Length < contract.Members.Length ? new int[contract.Members.Length] : buffer;
        int p = record.ValuesAt;
        // Values have no index in the stream, so each start is found by walking over the values
        // before it. With stored members a, b, c and a contract of a and c, ToContract is 0, -1,
        // 1: b is walked over but not noted, and the walk stops at c without measuring it.
        for (int s = 0; s <= map.Last; s++)
        {
            if (map.ToContract[s] >= 0)
                positions[map.ToContract[s]] = p;
            if (s < map.Last)
                p = _stream.ValueEnd(p, record.Layout.KindOf(s), record.Layout.PrimitiveOf(s));
        }

        if (keep)
            _sharedPositions[record.At] = positions.ToArray();
        return positions;
    }

    private Raw ValueAt(int p, ClassLayout layout, int member)
    {
        NrbfBinaryType kind = layout.KindOf(member);
        // A primitive member lies in the stream as its bare value, with no record type byte before
        // it; other members begin with a record.
        if (kind == NrbfBinaryType.Primitive)
            return new Raw(RawKind.Value, PrimitiveAt(p, layout.PrimitiveOf(member)), p, false);
        return RecordValue(ref p, inArray: false);
    }

    /// <summary>The record value at <paramref name="p"/>, moved past it. Runs of nulls are the caller's, in arrays.</summary>
    private Raw RecordValue(ref int p, bool inArray)
    {
        // Library records may stand in front of a value and are no value themselves, so they are
        // stepped over first.
        p = _stream.SkipLibraryRecords(p);
        int at = p;
        byte type = _stream.TypeAt(at);
        switch (type)
        {
            case NrbfRecord.ObjectNull:
                p++;
                return Raw.Null;
            case NrbfRecord.MemberReference:
                {
                    // A reference is a type byte and a four-byte id, 5 bytes in all. Only those
                    // are passed in this slot; the value itself is read where the target record
                    // lies, which may be before or after the reference.
                    int id = _stream.Int32At(at + 1);
                    p += 5;
                    int target = _stream.Find(id);
                    // A reference to a library holds no object: standard readers take it as null.
                    if (_stream.IsLibrary(id))
                        return Raw.Null;
                    if (target < 0)
                        throw Fail($"a reference to object {id}, which the stream does not hold");
                    return RecordAt(_stream.StartOf(target), shared: true);
                }
            case NrbfRecord.MemberPrimitiveTyped:
                {
                    // Passes the record's type byte and the primitive type code; PrimitiveAt then
                    // moves past the value itself.
                    p += 2;
                    var code = (NrbfPrimitive)_stream.TypeAt(at + 1);
                    return new Raw(RawKind.Value, PrimitiveAt(ref p, code), at, false);
                }
            case NrbfRecord.ObjectNullMultiple or NrbfRecord.ObjectNullMultiple256:
                throw Fail(inArray ? "a run of nulls where one item belongs" : "a run of nulls where one member value belongs");
            default:
                // The position moves behind the whole record, nested ones included, before the
                // record is mapped. An array walk can thus go on to its next item whatever the
                // mapping does.
                p = _stream.ValueEnd(at, NrbfBinaryType.Object, NrbfPrimitive.None);
                return RecordAt(at, shared: false);
        }
    }

    /// <summary>
    /// Decides between text and record by the type byte alone. The shared flag tells whether the
    /// value was reached by its id, which decides whether Text and Positions keep their result.
    /// </summary>
    private Raw RecordAt(int at, bool shared) =>
        _stream.TypeAt(at) == NrbfRecord.BinaryObjectString ? new Raw(RawKind.Text, null, at, shared) : new Raw(RawKind.Record, null, at, shared);

    private ClassRef ClassAt(Raw raw)
    {
        int at = raw.At;
        int id = _stream.Int32At(at + 1);
        ClassLayout layout = _stream.LayoutAt(at);
        // A ClassWithId record borrows the layout of another class record and has only a type byte
        // and two four-byte ids before its values: 1 + 4 + 4 = 9. Otherwise the values start where
        // the layout itself says.
        return new ClassRef(id, layout, _stream.TypeAt(at) == NrbfRecord.ClassWithId ? at + 9 : layout.ValuesAt, at, raw.Shared);
    }

    private static bool IsArrayRecord(byte type) =>
        type is NrbfRecord.BinaryArray or NrbfRecord.ArraySinglePrimitive or NrbfRecord.ArraySingleObject or NrbfRecord.ArraySingleString;

    private object? PrimitiveAt(int p, NrbfPrimitive code) => PrimitiveAt(ref p, code);

    /// <summary>
    /// The stream gives null for bytes that are no valid value of the type; this turns it into a
    /// failure, so callers get a value or an exception.
    /// </summary>
    private object? PrimitiveAt(ref int p, NrbfPrimitive code) =>
        _stream.Primitive(ref p, code) ?? throw Fail($"a {SavedRecordRegistry.PrimitiveName(code)} value outside its type");

    private string Text(Raw raw)
    {
        int id = _stream.Int32At(raw.At + 1);
        if (raw.Shared && _sharedStrings.TryGetValue(id, out string? known))
            return known;
        // The text follows the type byte and the four-byte id. Its length is checked against the
        // limit before the string is created.
        int p = raw.At + 5;
        int length = _stream.StringChars(p, _limits.MaxStringLength);
        if (length > _limits.MaxStringLength)
            throw Fail($"a string of {length} characters, more than the limit of {_limits.MaxStringLength}");
        string text = _stream.String(ref p);
        if (raw.Shared)
            _sharedStrings[id] = text;
        return text;
    }

    /// <summary>
    /// Fills the list from its stored backing array, of which only the first size items count. With
    /// 4 stored items and a size of 3, three are added and the capacity becomes 4. Without items
    /// only size 0 is accepted, and the list stays as it was created.
    /// </summary>
    private void FillList(IList list, Array? items, int size)
    {
        if (items is null)
        {
            if (size != 0)
                throw Fail($"a list of size {size} without items");
            return;
        }

        if (size < 0 || size > items.Length)
            throw Fail($"a list size of {size} outside its {items.Length} items");
        // The list's constructor has run and may have added items, so they are removed first; this
        // also keeps the capacity set next from falling below the count.
        list.Clear();
        list.GetType().GetProperty(nameof(List<int>.Capacity))?.SetValue(list, items.Length);
        for (int i = 0; i < size; i++)
            list.Add(items.GetValue(i));
    }

    /// <summary>
    /// An enum is stored as a class record whose one value has the underlying type. That type must
    /// match exactly before the number is turned into the enum.
    /// </summary>
    private object ReadEnum(Shape shape, ClassRef record)
    {
        RecordContract contract = shape.Contract;
        Span<int> positions = Positions(record, contract, stackalloc int[1], out MemberMap map);
        if (map.ToStored[0] < 0)
            throw Fail($"an enum {shape.Name} without its value");
        Shape underlying = contract.Members[0].Shape;
        object value = Expect(underlying, ValueAt(positions[0], record.Layout, map.ToStored[0]));
        object result = Enum.ToObject(shape.Type, value);
        if (!IsInRange(shape.Type, result))
            throw Fail($"{value} is not a value of {shape.Name}");
        return result;
    }

    /// <summary>
    /// Enum.ToObject accepts any number, so the check is made here: a defined value passes, and
    /// other values pass only for flags enums.
    /// </summary>
    private static bool IsInRange(Type enumType, object value)
    {
        if (Enum.IsDefined(enumType, value))
            return true;
        if (!enumType.IsDefined(typeof(FlagsAttribute), false))
            return false;
        // A combination of flags need not be defined itself, but each of its bits must be. With
        // flags 1, 2 and 4 the mask is 7, so 5 passes, while 8 leaves a bit outside and fails.
        ulong all = 0;
        foreach (object defined in Enum.GetValues(enumType))
            all |= Convert.ToUInt64(defined, System.Globalization.CultureInfo.InvariantCulture);
        ulong bits = unchecked((ulong)Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
        return (bits & ~all) == 0;
    }

    /// <summary>
    /// Checks rank and counts items before anything is allocated, then takes one of three ways:
    /// primitives, strings or mapped items. The last two enter the array as built before reading
    /// its items. The singleRecord flag only shapes the array's name in error messages.
    /// </summary>
    private Array ReadArray(Shape shape, ArrayHeader header, int entry, bool singleRecord, int depth)
    {
        if (header.Rank != shape.Rank)
            throw Fail($"an array of rank {header.Rank} where {shape.Name} belongs");
        CountElements(header.Lengths);
        Shape element = shape.Element!;

        if (shape.IsPrimitiveArray)
        {
            // The stored primitive type must be the declared one; nothing is widened, so stored
            // Int32 items do not fit an Int64 array.
            if (header.Element != NrbfBinaryType.Primitive || header.Primitive != element.Primitive)
                throw Fail($"array {_stream.ArrayName(header, singleRecord)} where {shape.Name} belongs");
            // Null from the stream means the items cannot be copied as a block, and they are then
            // read one by one.
            Array values = _stream.FixedPrimitives(header.ItemsAt, header.Primitive, (int)header.Count) ?? Primitives(header, element);
            _built[entry] = values;
            return values;
        }

        if (shape.IsStringArray)
        {
            if (header.Element != NrbfBinaryType.String)
                throw Fail($"array {_stream.ArrayName(header, singleRecord)} where {shape.Name} belongs");
            var texts = new string?[header.Count];
            _built[entry] = texts;
            int p = header.ItemsAt;
            for (long n = 0; n < texts.Length; n++)
            {
                p = _stream.SkipLibraryRecords(p);
                int run = _stream.NullRun(p, out int length);
                if (run > 0)
                {
                    // The loop adds the last step itself. At item 2 a run of 3 nulls sets n to 4,
                    // and the next round starts at 5; the skipped slots are null already.
                    n += run - 1;
                    p += length;
                    continue;
                }

                Raw item = RecordValue(ref p, inArray: true);
                if (item.Kind == RawKind.Text)
                    texts[n] = Text(item);
                else if (item.Kind != RawKind.Null)
                    throw Fail($"{Describe(item)} where {element.Name} belongs");
            }
            return texts;
        }

        // Only a primitive element type can take bare primitive items, and a stored element type
        // name, where there is one, must match the declared element. The items themselves are
        // still checked one by one in ReadSlot.
        if ((header.Element == NrbfBinaryType.Primitive && element.Kind != ShapeKind.Primitive)
            || (header.Typed && !_stream.NamesElement(header, element)))
            throw Fail($"array {_stream.ArrayName(header, singleRecord)} where {shape.Name} belongs");
        Array result = Array.CreateInstance(element.Type, header.Lengths);
        _built[entry] = result;
        return MapItems(result, element, header, depth);
    }

    // Items in row-major order; a run of nulls leaves its slots as they are, where the element type allows nulls.
    private Array MapItems(Array result, Shape element, ArrayHeader header, int depth)
    {
        bool raw = header.Element == NrbfBinaryType.Primitive;
        // One index array is reused for all items of an array with several dimensions; a null here
        // marks a single dimension, where the item number is the index.
        int[]? index = result.Rank > 1 ? new int[result.Rank] : null;
        int p = header.ItemsAt;
        for (long n = 0; n < header.Count; n++)
        {
            _path.Add((null, n));
            Raw item;
            if (raw)
            {
                item = new Raw(RawKind.Value, PrimitiveAt(ref p, header.Primitive), p, false);
            }
            else
            {
                p = _stream.SkipLibraryRecords(p);
                int run = _stream.NullRun(p, out int length);
                if (run > 0)
                {
                    // One read of a null stands for the whole run: it fails if the element type
                    // takes no null, and its result is not needed.
                    ReadSlot(element, Raw.Null, depth + 1);
                    _path.RemoveAt(_path.Count - 1);
                    n += run - 1;
                    p += length;
                    continue;
                }

                item = RecordValue(ref p, inArray: true);
            }

            object? value = ReadSlot(element, item, depth + 1);
            _path.RemoveAt(_path.Count - 1);
            // The slot already holds its default from the creation of the array, so a null needs
            // no write.
            if (value is null)
                continue;
            if (index is null)
            {
                result.SetValue(value, (int)n);
                continue;
            }

            result.SetValue(value, Unravel(n, header.Lengths, index));
        }
        return result;
    }

    // Primitives the bytes cannot be copied into: booleans, characters, decimals, times.
    private Array Primitives(ArrayHeader header, Shape element)
    {
        Array result = Array.CreateInstance(element.Type, (int)header.Count);
        int p = header.ItemsAt;
        for (int n = 0; n < result.Length; n++)
        {
            _path.Add((null, n));
            result.SetValue(PrimitiveAt(ref p, header.Primitive), n);
            _path.RemoveAt(_path.Count - 1);
        }
        return result;
    }

    // The row-major index of item n.
    private static int[] Unravel(long n, int[] lengths, int[] index)
    {
        // The last dimension varies fastest, so it is split off first. For lengths 2 and 3, item 4
        // gives 4 % 3 = 1 and leaves 1, then 1 % 2 = 1: index 1, 1.
        for (int d = index.Length - 1; d >= 0; d--)
        {
            index[d] = (int)(n % lengths[d]);
            n /= lengths[d];
        }
        return index;
    }

    /// <summary>
    /// Checks each dimension, then their product, then the running total of the read; a 3 by 4
    /// array counts as 12. It must run before the array is created, since the lengths come from the
    /// stream.
    /// </summary>
    private void CountElements(ReadOnlySpan<int> lengths)
    {
        long count = 1;
        foreach (int length in lengths)
        {
            if (length < 0 || length > _limits.MaxArrayLength)
                throw Fail($"an array length of {length}, more than the limit of {_limits.MaxArrayLength}");
            count *= length;
        }

        _elements += count;
        if (count > _limits.MaxArrayLength || _elements > _limits.MaxTotalElements)
            throw Fail($"more array elements than the limit of {_limits.MaxArrayLength}");
    }

    /// <summary>
    /// Accepts a primitive only when its runtime type is exactly the shape's type, without
    /// conversion. Nulls, texts and records fail here too.
    /// </summary>
    private object Expect(Shape shape, Raw raw)
    {
        if (raw.Kind == RawKind.Value && raw.Value!.GetType() == shape.Type)
            return raw.Value;
        throw Fail($"{Describe(raw)} where {shape.Name} belongs");
    }

    /// <summary>
    /// Hands the shape back so that ReadSlot can use the check as an expression beside Resolve.
    /// </summary>
    private Shape ExpectName(Shape shape, ClassRef record)
    {
        var (type, library) = record.Layout.Name(_stream);
        if (!SameType(shape, type, library))
            throw Fail($"class {Qualified(type, library)} where {shape.Name} belongs");
        return shape;
    }

    // The declared type, or a registered record type derived from it; nothing else is ever created.
    private Shape Resolve(Shape declared, ClassRef record)
    {
        var (name, library) = record.Layout.Name(_stream);
        if (SameType(declared, name, library))
            return declared;
        Type? type = FindType(name, library);
        if (type is null)
            throw Fail($"class {Qualified(name, library)} is not a saved record type");
        // Being registered is not enough: the type must also fit the declared slot and be one that
        // can be created.
        if (!declared.Type.IsAssignableFrom(type) || type.IsAbstract)
            throw Fail($"class {name.FullName} where {declared.Name} belongs");
        Shape shape = SavedRecordRegistry.GetShape(type);
        // The shape found must lead back to the same stored name and library, so that a type is
        // read only under the name it is declared with.
        if (shape.Kind != ShapeKind.Record || !SameType(shape, name, library))
            throw Fail($"class {name.FullName} where {declared.Name} belongs");
        return shape;
    }

    /// <summary>
    /// Finds the type for a stored name by registry lookup, null when there is none. For a generic
    /// name the definition is looked up under the record's library, and each argument, by
    /// recursion, under the library inside its own name or else as a primitive; one unknown
    /// argument makes the whole name unknown.
    /// </summary>
    private static Type? FindType(TypeName name, string? library)
    {
        if (name.IsArray || name.IsPointer || name.IsByRef)
            return null;
        if (name.IsConstructedGenericType)
        {
            TypeName definitionName = name.GetGenericTypeDefinition();
            Type? definition = library is null ? null : SavedRecordRegistry.Find(definitionName.FullName, library);
            if (definition is null)
                return null;
            var arguments = new List<Type>();
            foreach (TypeName argument in name.GetGenericArguments())
            {
                Type? type = FindType(argument, argument.AssemblyName?.FullName) ?? SavedRecordRegistry.FindPrimitive(argument.FullName);
                if (type is null)
                    return null;
                arguments.Add(type);
            }

            try
            {
                // Throws ArgumentException when the arguments do not suit the definition, in
                // number or by its constraints; the name then counts as unknown.
                return definition.MakeGenericType(arguments.ToArray());
            }
            catch (ArgumentException)
            {
                return null;
            }
        }

        Type? found = library is null ? null : SavedRecordRegistry.Find(name.FullName, library);
        // A bare generic definition cannot be created, so a stored name without its arguments
        // finds nothing.
        return found is { IsGenericTypeDefinition: true } ? null : found;
    }

    private static bool SameType(Shape shape, TypeName name, string? library)
    {
        // The declared name is put through the same parser as stored names, so that two spellings
        // of one name compare as equal.
        if (Normalised(shape.Name) != name.FullName)
            return false;
        // System types name their library inside the type name; ours carry it in the library record.
        return shape.Library is null || library == NormalisedLibrary(shape.Library);
    }

    private static string Qualified(TypeName name, string? library) => library is null ? name.FullName : name.FullName + ", " + library;

    private static string Normalised(string typeName) =>
        s_normalisedNames.GetOrAdd(typeName, n => TypeName.Parse(n.AsSpan()).FullName);

    private static string NormalisedLibrary(string library) =>
        s_normalisedLibraries.GetOrAdd(library, l => AssemblyNameInfo.Parse(l.AsSpan()).FullName);

    private static object Create(Type type)
    {
        if (type.IsValueType)
            return Activator.CreateInstance(type)!;
        // Non-public constructors count as well. Without a parameterless one the object is made
        // with no constructor or field initialiser run, so members missing from the stream stay
        // zero or null.
        ConstructorInfo? constructor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // The record's constructor sets the defaults that members missing from older saves keep.
        return constructor is not null ? constructor.Invoke(null) : RuntimeHelpers.GetUninitializedObject(type);
    }

    /// <summary>
    /// Names what the stream holds for the "where X belongs" messages. Arrays and classes are named
    /// from the stream, without needing a matching type of ours.
    /// </summary>
    private string Describe(Raw raw)
    {
        switch (raw.Kind)
        {
            case RawKind.Null:
                return "null";
            case RawKind.Value:
                return raw.Value!.GetType().FullName ?? "a value";
            case RawKind.Text:
                return "System.String";
        }

        byte type = _stream.TypeAt(raw.At);
        if (IsArrayRecord(type))
            return "array " + _stream.ArrayName(_stream.ReadArrayHeader(raw.At), type != NrbfRecord.BinaryArray);
        return "class " + ClassAt(raw).Layout.Name(_stream).Type.FullName;
    }

    // Names in the message come from the item: escaped so a crafted one cannot forge log lines.
    private SavedRecordFormatException Fail(string problem)
    {
        // Steps root Career, member items, index 3 and member id become "Career.items[3].id". The
        // exception is returned, not thrown, so that callers can write the throw inside an
        // expression.
        var path = new StringBuilder();
        foreach (var (name, index) in _path)
        {
            if (name is null)
                path.Append('[').Append(index).Append(']');
            else if (path.Length == 0)
                path.Append(name);
            else
                path.Append('.').Append(name);
        }
        return new SavedRecordFormatException(Log.Escaped($"{path}: {problem}"));
    }
}
