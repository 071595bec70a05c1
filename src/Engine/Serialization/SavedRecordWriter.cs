/*
 * Serialises one object graph into a GrowableBuffer as NRBF records. Write checks the root and
 * makes a writer for that single call; WriteGraph then empties a queue of objects, and WriteObject
 * sends each to WriteArray or WriteClass. Both pass their values to WriteSlot, which writes
 * primitives, strings, nulls and value types on the spot, but for any other object writes just a
 * reference and queues the object the first time it is met. Objects, strings, libraries and inline
 * values draw ids from one counter, so the order of calls decides the ids in the stream.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Reflection;
using System.Text;

namespace Gainline.Engine.Serialization;

/// <summary>
/// Writes a record graph the way the standard serialiser lays it out: referenced objects get ids in the order they
/// are met and follow the record that first names them; strings are written where first met and referenced after;
/// enums and value records are written inline under negative ids; a class's member list is written once and reused.
/// </summary>
internal sealed class SavedRecordWriter
{
    /// <summary>
    /// Throws on text that is not valid UTF-16 instead of replacing it; String relies on that.
    /// </summary>
    private static readonly UTF8Encoding s_strictUtf8 = new(false, true);
    private readonly GrowableBuffer _out;
    /// <summary>
    /// Compares by reference, so two equal but separate objects are stored twice, while a shared or
    /// cyclic reference leads back to the one id.
    /// </summary>
    private readonly Dictionary<object, int> _objectIds = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Compares by content, so separate string instances with the same text share one id.
    /// </summary>
    private readonly Dictionary<string, int> _stringIds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _libraryIds = new(StringComparer.Ordinal);
    /// <summary>
    /// Maps a class name to the id of the object that carried its member list; that id is negative
    /// when the object was an inline value.
    /// </summary>
    private readonly Dictionary<string, int> _classIds = new(StringComparer.Ordinal);
    /// <summary>
    /// Queued rather than written by recursion, so a long chain of references does not deepen the
    /// call stack.
    /// </summary>
    private readonly Queue<(object Value, int Id)> _pending = new();
    private int _nextId = 1;

    private SavedRecordWriter(GrowableBuffer output) => _out = output;

    public static void Write(object record, GrowableBuffer output)
    {
        ArgumentNullException.ThrowIfNull(record);
        Shape shape = SavedRecordRegistry.GetShape(record.GetType());
        // Checked before the first byte goes out. An array, list, string or value type cannot be a
        // root, only a record class.
        if (shape.Kind != ShapeKind.Record)
            throw new InvalidOperationException($"{record.GetType().FullName} is not a saved record class.");
        new SavedRecordWriter(output).WriteGraph(record);
    }

    private void WriteGraph(object root)
    {
        int rootId = NewId();
        // The root is entered before its members are walked, so a member pointing back to it
        // becomes a reference to id 1 and not a second copy.
        _objectIds[root] = rootId;
        _pending.Enqueue((root, rootId));

        // The stream header: root id, header id, then format version 1.0.
        Byte(NrbfRecord.SerializedStreamHeader);
        Int32(rootId);
        Int32(-1);
        Int32(1);
        Int32(0);
        while (_pending.Count > 0)
        {
            var (value, id) = _pending.Dequeue();
            WriteObject(value, id);
        }

        Byte(NrbfRecord.MessageEnd);
    }

    private int NewId() => _nextId++;

    private void WriteObject(object value, int id)
    {
        Shape shape = SavedRecordRegistry.GetShape(value.GetType());
        if (shape.Kind == ShapeKind.Array)
            WriteArray((Array)value, shape, id);
        else
            WriteClass(value, shape, id);
    }

    private void WriteClass(object value, Shape shape, int id)
    {
        RecordContract contract = shape.Contract;
        // The short form names an earlier object of the class. Take a root with id 1, its library
        // with id 2 and just two fields of one struct type from that library: the first struct is
        // written in full as -3, the second as -4 pointing to -3.
        if (_classIds.TryGetValue(shape.Name, out int metadataId))
        {
            Byte(NrbfRecord.ClassWithId);
            Int32(id);
            Int32(metadataId);
        }
        else
        {
            // LibraryId writes a record of its own when a library is new. The libraries of the
            // class and its members must therefore be out before the class record starts; the
            // later call in TypeInfo then finds the id and writes nothing into the middle of the
            // record.
            int libraryId = shape.Library is null ? 0 : LibraryId(shape.Library);
            foreach (RecordMember member in contract.Members)
                if (member.Shape.MemberType.Type == NrbfBinaryType.Class)
                    LibraryId(member.Shape.Library!);

            Byte(shape.Library is null ? NrbfRecord.SystemClassWithMembersAndTypes : NrbfRecord.ClassWithMembersAndTypes);
            Int32(id);
            String(shape.Name);
            Int32(contract.Members.Length);
            // Three separate passes because the format wants all names, then all type bytes, then
            // all extra type details, each in contract order. The values below must follow that
            // order too, since they carry no names.
            foreach (RecordMember member in contract.Members)
                String(member.Name);
            foreach (RecordMember member in contract.Members)
                Byte((byte)member.Shape.MemberType.Type);
            foreach (RecordMember member in contract.Members)
                TypeInfo(member.Shape);
            if (shape.Library is not null)
                Int32(libraryId);
            _classIds[shape.Name] = id;
        }

        foreach (RecordMember member in contract.Members)
            WriteSlot(member.Shape, MemberValue(value, member, contract));
    }

    private static object? MemberValue(object record, RecordMember member, RecordContract contract)
    {
        switch (member.Role)
        {
            case MemberRole.Field:
                // An enum's single member is its number, boxed as the underlying type: a byte enum
                // of value 3 gives a boxed byte 3.
                return record is Enum ? Convert.ChangeType(record, Enum.GetUnderlyingType(record.GetType()), CultureInfo.InvariantCulture)
                    : member.Field!.GetValue(record);
            case MemberRole.ListSize:
                return ((System.Collections.IList)record).Count;
            case MemberRole.ListVersion:
                return ListInternals.Version(record, contract.ListBase!);
            default:
                // The whole backing store, unused capacity included, as the list holds it.
                var list = (System.Collections.IList)record;
                // nameof supplies only the property's name; the lookup is on the list's actual
                // closed base type. A list of 3 items with capacity 4 gives a 4-item array whose
                // last item is the default. The array is new on each call, so it gets its own id.
                int capacity = (int)contract.ListBase!.GetProperty(nameof(List<int>.Capacity))!.GetValue(record)!;
                var items = Array.CreateInstance(member.Shape.Element!.Type, capacity);
                list.CopyTo(items, 0);
                return items;
        }
    }

    private void TypeInfo(Shape shape)
    {
        var (binaryType, primitive, className) = shape.MemberType;
        // Binary types without a case here are complete in their type byte and add nothing.
        switch (binaryType)
        {
            case NrbfBinaryType.Primitive:
            case NrbfBinaryType.PrimitiveArray:
                Byte((byte)primitive);
                break;
            case NrbfBinaryType.SystemClass:
                String(className!);
                break;
            case NrbfBinaryType.Class:
                String(className!);
                Int32(LibraryId(shape.Library!));
                break;
        }
    }

    private int LibraryId(string library)
    {
        if (_libraryIds.TryGetValue(library, out int id))
            return id;
        id = NewId();
        _libraryIds[library] = id;
        Byte(NrbfRecord.BinaryLibrary);
        Int32(id);
        String(library);
        return id;
    }

    /// <summary>One member value or array item, in a slot declared with <paramref name="declared"/>.</summary>
    private void WriteSlot(Shape declared, object? value)
    {
        switch (declared.Kind)
        {
            // No record tag: the member list or array header has already declared the type, so the
            // bare value follows.
            case ShapeKind.Primitive:
                Primitive(declared.Primitive, value!);
                return;
            // A filled nullable primitive needs a tag and type code, as its slot is not declared
            // primitive. An empty one falls through to the null record. A nullable enum or struct
            // arrives boxed as the plain value and is written inline below.
            case ShapeKind.Nullable when value is not null && declared.Element!.Kind == ShapeKind.Primitive:
                Byte(NrbfRecord.MemberPrimitiveTyped);
                Byte((byte)declared.Element.Primitive);
                Primitive(declared.Element.Primitive, value);
                return;
        }

        if (value is null)
        {
            Byte(NrbfRecord.ObjectNull);
            return;
        }

        if (value is string text)
        {
            StringValue(text);
            return;
        }

        // The runtime type decides, not the declared one, so a derived record in a base-typed slot
        // keeps its own class.
        Shape actual = SavedRecordRegistry.GetShape(value.GetType());
        if (actual.IsInlineValue)
        {
            // Inline values have no identity to share, so the id is not remembered in _objectIds;
            // each occurrence is written out again.
            WriteClass(value, actual, -NewId());
            return;
        }

        if (!_objectIds.TryGetValue(value, out int id))
        {
            id = NewId();
            _objectIds[value] = id;
            // Queued only at the first meeting, so each object is written once. The reference
            // usually precedes the object it names.
            _pending.Enqueue((value, id));
        }

        Byte(NrbfRecord.MemberReference);
        Int32(id);
    }

    private void StringValue(string text)
    {
        if (_stringIds.TryGetValue(text, out int id))
        {
            Byte(NrbfRecord.MemberReference);
            Int32(id);
            return;
        }

        id = NewId();
        _stringIds[text] = id;
        Byte(NrbfRecord.BinaryObjectString);
        Int32(id);
        String(text);
    }

    private void WriteArray(Array array, Shape shape, int id)
    {
        Shape element = shape.Element!;
        if (shape.IsPrimitiveArray)
        {
            Byte(NrbfRecord.ArraySinglePrimitive);
            Int32(id);
            Int32(array.Length);
            Byte((byte)element.Primitive);
            foreach (object item in array)
                Primitive(element.Primitive, item);
            return;
        }

        if (shape.IsStringArray)
        {
            Byte(NrbfRecord.ArraySingleString);
            Int32(id);
            Int32(array.Length);
        }
        else
        {
            // As in WriteClass, a new library must be written before the array record begins.
            if (element.MemberType.Type == NrbfBinaryType.Class)
                LibraryId(element.Library!);
            Byte(NrbfRecord.BinaryArray);
            Int32(id);
            // Rank is tested first, so a multidimensional array whose elements are arrays counts
            // as rectangular, not jagged.
            Byte((byte)(shape.Rank > 1 ? NrbfArrayType.Rectangular
                : element.Kind == ShapeKind.Array ? NrbfArrayType.Jagged : NrbfArrayType.Single));
            Int32(shape.Rank);
            for (int d = 0; d < shape.Rank; d++)
                Int32(array.GetLength(d));
            Byte((byte)element.MemberType.Type);
            TypeInfo(element);
        }

        // Items in row-major order. Runs of nulls are one record in single-dimension arrays; standard decoders take
        // multidimensional and jagged arrays only with one null record per item.
        bool runs = shape.IsSingleDimension && element.Kind != ShapeKind.Array;
        // Nulls counted but not yet written. They must go out before the next real item, and once
        // more after the loop for a trailing run: [a, null, null, null, b] gives a, one record for
        // 3 nulls, then b.
        int nulls = 0;
        foreach (object? item in array)
        {
            if (item is null && element.Kind != ShapeKind.Primitive)
            {
                if (runs)
                    nulls++;
                else
                    Byte(NrbfRecord.ObjectNull);
                continue;
            }

            Nulls(nulls);
            nulls = 0;
            WriteSlot(element, item);
        }

        Nulls(nulls);
    }

    /// <summary>
    /// Picks the shortest record: nothing for 0, a plain null for 1, a one-byte count for 2 to 255
    /// and a four-byte count from 256 up.
    /// </summary>
    private void Nulls(int count)
    {
        if (count == 1)
        {
            Byte(NrbfRecord.ObjectNull);
        }
        else if (count > 1 && count < 256)
        {
            Byte(NrbfRecord.ObjectNullMultiple256);
            Byte((byte)count);
        }
        else if (count >= 256)
        {
            Byte(NrbfRecord.ObjectNullMultiple);
            Int32(count);
        }
    }

    /// <summary>
    /// The value must be boxed as exactly the type the code names, because unboxing does not
    /// convert: a boxed short under Int32 throws InvalidCastException.
    /// </summary>
    private void Primitive(NrbfPrimitive code, object value)
    {
        Span<byte> b = stackalloc byte[16];
        switch (code)
        {
            case NrbfPrimitive.Boolean: Byte((bool)value ? (byte)1 : (byte)0); break;
            case NrbfPrimitive.Byte: Byte((byte)value); break;
            case NrbfPrimitive.SByte: Byte(unchecked((byte)(sbyte)value)); break;
            case NrbfPrimitive.Char: Char((char)value); break;
            case NrbfPrimitive.Int16: BinaryPrimitives.WriteInt16LittleEndian(b, (short)value); _out.Write(b[..2]); break;
            case NrbfPrimitive.UInt16: BinaryPrimitives.WriteUInt16LittleEndian(b, (ushort)value); _out.Write(b[..2]); break;
            case NrbfPrimitive.Int32: Int32((int)value); break;
            case NrbfPrimitive.UInt32: BinaryPrimitives.WriteUInt32LittleEndian(b, (uint)value); _out.Write(b[..4]); break;
            case NrbfPrimitive.Int64: BinaryPrimitives.WriteInt64LittleEndian(b, (long)value); _out.Write(b[..8]); break;
            case NrbfPrimitive.UInt64: BinaryPrimitives.WriteUInt64LittleEndian(b, (ulong)value); _out.Write(b[..8]); break;
            case NrbfPrimitive.Single: BinaryPrimitives.WriteSingleLittleEndian(b, (float)value); _out.Write(b[..4]); break;
            case NrbfPrimitive.Double: BinaryPrimitives.WriteDoubleLittleEndian(b, (double)value); _out.Write(b[..8]); break;
            case NrbfPrimitive.TimeSpan: BinaryPrimitives.WriteInt64LittleEndian(b, ((TimeSpan)value).Ticks); _out.Write(b[..8]); break;
            case NrbfPrimitive.DateTime:
                var time = (DateTime)value;
                // Ticks stay below 2^62, which leaves the top two bits for the kind: Utc is 1 and
                // sets bit 62, Local is 2 and sets bit 63. The ticks are stored as they are, with
                // no change of time zone.
                BinaryPrimitives.WriteUInt64LittleEndian(b, (ulong)time.Ticks | ((ulong)time.Kind << 62));
                _out.Write(b[..8]);
                break;
            // Stored as text in the invariant culture, so the machine's decimal separator does not
            // matter and the scale survives: 1.50 stays "1.50".
            case NrbfPrimitive.Decimal: String(((decimal)value).ToString(CultureInfo.InvariantCulture)); break;
            default: throw new InvalidOperationException($"Primitive {code} cannot be written.");
        }
    }

    private void Char(char c)
    {
        // Half of a surrogate pair has no UTF-8 form of its own. Other characters take one to
        // three bytes and are written without a length prefix.
        if (char.IsSurrogate(c))
            throw new SavedRecordFormatException("a lone surrogate character cannot be stored");
        Span<byte> b = stackalloc byte[4];
        int n = Encoding.UTF8.GetBytes([c], b);
        _out.Write(b[..n]);
    }

    private void Byte(byte value) => _out.Write([value]);

    private void Int32(int value)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(b, value);
        _out.Write(b);
    }

    // Length-prefixed UTF-8: the byte count in 7-bit groups, low group first.
    private void String(string text)
    {
        byte[] bytes;
        try
        {
            bytes = s_strictUtf8.GetBytes(text);
        }
        catch (EncoderFallbackException)
        {
            // Written leniently it would read back as U+FFFD: a changed value, not the one saved.
            throw new SavedRecordFormatException("a string holding a lone surrogate character cannot be stored");
        }
        // Five groups of 7 bits hold 35 bits, enough for any array length.
        Span<byte> prefix = stackalloc byte[5];
        int n = 0;
        uint length = (uint)bytes.Length;
        // The high bit marks that another group follows. A length of 300 gives 0xAC then 0x02; an
        // empty string gives a single 0. The length counts bytes, not characters.
        while (length >= 0x80)
        {
            prefix[n++] = (byte)(length | 0x80);
            length >>= 7;
        }

        prefix[n++] = (byte)length;
        _out.Write(prefix[..n]);
        _out.Write(bytes);
    }
}
