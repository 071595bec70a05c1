using System.Collections;
using System.Collections.Concurrent;
using System.Formats.Nrbf;
using System.Reflection;
using System.Reflection.Metadata;
using System.Runtime.CompilerServices;

namespace Gainline.Engine.Serialization;

/// <summary>A stream that is not a valid saved record of the expected type.</summary>
internal sealed class SavedRecordFormatException(string message) : Exception(message);

/// <summary>
/// Maps a decoded record graph onto our record types by hand. The decoder never builds a type; this reader only
/// creates types of the allow-list, and only where the declared member type (or a registered subtype) says so.
/// </summary>
internal sealed class SavedRecordReader
{
    private static readonly ConcurrentDictionary<string, string> s_normalisedNames = new(StringComparer.Ordinal);

    private readonly SavedRecordLimits _limits;
    private readonly Dictionary<SerializationRecordId, object> _objects = new();
    private long _elements;

    private SavedRecordReader(SavedRecordLimits limits) => _limits = limits;

    public static T Read<T>(byte[] bytes, SavedRecordLimits limits) where T : class
    {
        // An item is the graph and its buffer's zeros: the bound is on the graph, which ends in a non-zero end record.
        int graph = GraphLength(bytes);
        if (graph > limits.MaxBytes)
            throw new SavedRecordFormatException($"the record graph holds {graph} bytes, more than the limit of {limits.MaxBytes}");
        if (!NrbfDecoder.StartsWithPayloadHeader(bytes))
            throw new SavedRecordFormatException("the item does not start with a record stream header");

        Shape shape = SavedRecordRegistry.GetShape(typeof(T));
        if (shape.Kind != ShapeKind.Record)
            throw new SavedRecordFormatException($"{typeof(T).FullName} is not a saved record class");

        using var stream = new MemoryStream(bytes, writable: false);
        SerializationRecord root = NrbfDecoder.Decode(stream, leaveOpen: true);
        var reader = new SavedRecordReader(limits);
        return (T)reader.ReadSlot(shape, root, shape.Name, 0)!;
    }

    internal static int GraphLength(ReadOnlySpan<byte> item) => item.LastIndexOfAnyExcept((byte)0) + 1;

    private object? ReadSlot(Shape declared, object? raw, string path, int depth)
    {
        if (raw is SerializationRecord record && record is not ClassRecord && record is not ArrayRecord)
            raw = record is PrimitiveTypeRecord primitive ? primitive.Value : null;

        switch (declared.Kind)
        {
            case ShapeKind.Primitive:
                return Expect(declared, raw, path);
            case ShapeKind.String:
                if (raw is null)
                    return null;
                var text = (string)Expect(declared, raw, path);
                if (text.Length > _limits.MaxStringLength)
                    throw Fail(path, $"a string of {text.Length} characters, more than the limit of {_limits.MaxStringLength}");
                return text;
            case ShapeKind.Nullable:
                if (raw is null)
                    return null;
                return declared.Element!.Kind == ShapeKind.Primitive
                    ? Expect(declared.Element, raw, path)
                    : ReadSlot(declared.Element, raw, path, depth);
        }

        if (raw is null)
        {
            if (declared.Kind is ShapeKind.Enum or ShapeKind.ValueRecord)
                throw Fail(path, $"null where a {declared.Name} value belongs");
            return null;
        }

        if (depth >= _limits.MaxDepth)
            throw Fail(path, $"records nested deeper than {_limits.MaxDepth}");

        if (declared.Kind == ShapeKind.Array)
        {
            if (raw is Array unpacked)
                return ReadUnpackedArray(declared, unpacked, path, depth);
            if (raw is not ArrayRecord array)
                throw Fail(path, $"{Describe(raw)} where an array {declared.Name} belongs");
            if (_objects.TryGetValue(array.Id, out object? known))
                return declared.Type.IsInstanceOfType(known) ? known : throw Fail(path, "a reference to an object of another type");
            return ReadArray(declared, array, path, depth);
        }

        if (raw is not ClassRecord classRecord)
            throw Fail(path, $"{Describe(raw)} where a {declared.Name} belongs");

        if (declared.IsInlineValue)
        {
            ExpectName(declared, classRecord, path);
            return declared.Kind == ShapeKind.Enum ? ReadEnum(declared, classRecord, path) : ReadMembers(declared, classRecord, path, depth);
        }

        if (_objects.TryGetValue(classRecord.Id, out object? existing))
            return declared.Type.IsInstanceOfType(existing) ? existing : throw Fail(path, "a reference to an object of another type");

        Shape actual = declared.Kind == ShapeKind.Record ? Resolve(declared, classRecord, path) : ExpectName(declared, classRecord, path);
        return ReadMembers(actual, classRecord, path, depth);
    }

    private object ReadMembers(Shape shape, ClassRecord record, string path, int depth)
    {
        // Value records are not shared, so a stream that points many slots at one of them multiplies the work.
        if (++_elements > _limits.MaxTotalElements)
            throw Fail(path, $"more records and array items than the limit of {_limits.MaxTotalElements}");
        object target = Create(shape.Type);
        if (!shape.Type.IsValueType)
            _objects[record.Id] = target;

        RecordContract contract = shape.Contract;
        object? items = null;
        int size = 0, version = 0;
        bool hasItems = false;
        foreach (RecordMember member in contract.Members)
        {
            if (!record.HasMember(member.Name))
                continue;
            string memberPath = path + "." + member.Name;
            object? value = ReadSlot(member.Shape, record.GetRawValue(member.Name), memberPath, depth + 1);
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
            FillList((IList)target, (Array?)items, size, path);
            ListInternals.SetVersion(target, contract.ListBase!, version);
        }
        return target;
    }

    private static void FillList(IList list, Array? items, int size, string path)
    {
        if (items is null)
        {
            if (size != 0)
                throw Fail(path, $"a list of size {size} without items");
            return;
        }

        if (size < 0 || size > items.Length)
            throw Fail(path, $"a list size of {size} outside its {items.Length} items");
        list.Clear();
        list.GetType().GetProperty(nameof(List<int>.Capacity))?.SetValue(list, items.Length);
        for (int i = 0; i < size; i++)
            list.Add(items.GetValue(i));
    }

    private object ReadEnum(Shape shape, ClassRecord record, string path)
    {
        if (!record.HasMember("value__"))
            throw Fail(path, $"an enum {shape.Name} without its value");
        Shape underlying = shape.Contract.Members[0].Shape;
        object value = Expect(underlying, record.GetRawValue("value__"), path);
        object result = Enum.ToObject(shape.Type, value);
        if (!IsInRange(shape.Type, result))
            throw Fail(path, $"{value} is not a value of {shape.Name}");
        return result;
    }

    private static bool IsInRange(Type enumType, object value)
    {
        if (Enum.IsDefined(enumType, value))
            return true;
        if (!enumType.IsDefined(typeof(FlagsAttribute), false))
            return false;
        ulong all = 0;
        foreach (object defined in Enum.GetValues(enumType))
            all |= Convert.ToUInt64(defined, System.Globalization.CultureInfo.InvariantCulture);
        ulong bits = unchecked((ulong)Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
        return (bits & ~all) == 0;
    }

    private Array ReadArray(Shape shape, ArrayRecord record, string path, int depth)
    {
        if (record.Rank != shape.Rank)
            throw Fail(path, $"an array of rank {record.Rank} where {shape.Name} belongs");
        CountElements(record.Lengths, path);

        if (shape.IsPrimitiveArray || shape.IsStringArray)
        {
            Array values = Items(record, shape.Type, shape, path);
            _objects[record.Id] = values;
            if (shape.IsStringArray)
                foreach (string? text in values)
                    ReadSlot(shape.Element!, text, path, depth);
            return values;
        }

        // Items come back as records; the decoder wants a type named like the stored array to hand them over.
        Array source = record is SZArrayRecord<SerializationRecord> single
            ? single.GetArray(allowNulls: true)
            : Items(record, NameCarrier.For(shape), shape, path);
        return MapArray(shape, source, record.Id, path, depth);
    }

    private static Array Items(ArrayRecord record, Type expected, Shape shape, string path)
    {
        try
        {
            return record.GetArray(expected, allowNulls: true);
        }
        catch (InvalidOperationException)
        {
            throw Fail(path, $"array {record.TypeName.FullName} where {shape.Name} belongs");
        }
    }

    // An inner array of a jagged array, already unpacked by the decoder.
    private Array ReadUnpackedArray(Shape shape, Array source, string path, int depth)
    {
        if (source.Rank != shape.Rank)
            throw Fail(path, $"an array of rank {source.Rank} where {shape.Name} belongs");
        int[] lengths = new int[source.Rank];
        for (int d = 0; d < lengths.Length; d++)
            lengths[d] = source.GetLength(d);
        CountElements(lengths, path);
        return MapArray(shape, source, null, path, depth);
    }

    private void CountElements(ReadOnlySpan<int> lengths, string path)
    {
        long count = 1;
        foreach (int length in lengths)
        {
            if (length < 0 || length > _limits.MaxArrayLength)
                throw Fail(path, $"an array length of {length}, more than the limit of {_limits.MaxArrayLength}");
            count *= length;
        }

        _elements += count;
        if (count > _limits.MaxArrayLength || _elements > _limits.MaxTotalElements)
            throw Fail(path, $"more array elements than the limit of {_limits.MaxArrayLength}");
    }

    private Array MapArray(Shape shape, Array source, SerializationRecordId? id, string path, int depth)
    {
        Shape element = shape.Element!;
        int[] dims = new int[source.Rank];
        for (int d = 0; d < dims.Length; d++)
            dims[d] = source.GetLength(d);
        Array result = Array.CreateInstance(element.Type, dims);
        if (id is { } recordId)
            _objects[recordId] = result;
        if (result.Length == 0)
            return result;

        int[] index = new int[dims.Length];
        for (long n = 0; n < result.Length; n++)
        {
            object? item = ReadSlot(element, source.GetValue(index), path + "[" + n + "]", depth + 1);
            if (item is not null)
                result.SetValue(item, index);
            for (int d = dims.Length - 1; d >= 0; d--)
            {
                if (++index[d] < dims[d])
                    break;
                index[d] = 0;
            }
        }

        return result;
    }

    private static object Expect(Shape shape, object? raw, string path)
    {
        if (raw is not null && raw.GetType() == shape.Type)
            return raw;
        throw Fail(path, $"{Describe(raw)} where {shape.Name} belongs");
    }

    private static Shape ExpectName(Shape shape, ClassRecord record, string path)
    {
        if (!SameType(shape, record.TypeName))
            throw Fail(path, $"class {record.TypeName.AssemblyQualifiedName} where {shape.Name} belongs");
        return shape;
    }

    // The declared type, or a registered record type derived from it; nothing else is ever created.
    private static Shape Resolve(Shape declared, ClassRecord record, string path)
    {
        if (SameType(declared, record.TypeName))
            return declared;
        Type? type = FindType(record.TypeName);
        if (type is null)
            throw Fail(path, $"class {record.TypeName.AssemblyQualifiedName} is not a saved record type");
        if (!declared.Type.IsAssignableFrom(type) || type.IsAbstract)
            throw Fail(path, $"class {record.TypeName.FullName} where {declared.Name} belongs");
        Shape shape = SavedRecordRegistry.GetShape(type);
        if (shape.Kind != ShapeKind.Record || !SameType(shape, record.TypeName))
            throw Fail(path, $"class {record.TypeName.FullName} where {declared.Name} belongs");
        return shape;
    }

    private static Type? FindType(TypeName name)
    {
        if (name.IsArray || name.IsPointer || name.IsByRef)
            return null;
        string? library = name.AssemblyName?.FullName;
        if (name.IsConstructedGenericType)
        {
            TypeName definitionName = name.GetGenericTypeDefinition();
            Type? definition = library is null ? null : SavedRecordRegistry.Find(definitionName.FullName, library);
            if (definition is null)
                return null;
            var arguments = new List<Type>();
            foreach (TypeName argument in name.GetGenericArguments())
            {
                Type? type = FindType(argument) ?? SavedRecordRegistry.FindPrimitive(argument.FullName);
                if (type is null)
                    return null;
                arguments.Add(type);
            }

            try
            {
                return definition.MakeGenericType(arguments.ToArray());
            }
            catch (ArgumentException)
            {
                return null;
            }
        }

        Type? found = library is null ? null : SavedRecordRegistry.Find(name.FullName, library);
        return found is { IsGenericTypeDefinition: true } ? null : found;
    }

    private static bool SameType(Shape shape, TypeName name)
    {
        if (Normalised(shape.Name) != name.FullName)
            return false;
        // System types name their library inside the type name; ours carry it in the library record.
        return shape.Library is null || name.AssemblyName?.FullName == NormalisedLibrary(shape.Library);
    }

    private static string Normalised(string typeName) =>
        s_normalisedNames.GetOrAdd(typeName, n => TypeName.Parse(n.AsSpan()).FullName);

    private static string NormalisedLibrary(string library) =>
        s_normalisedNames.GetOrAdd("\0" + library, l => AssemblyNameInfo.Parse(l.AsSpan(1)).FullName);

    private static object Create(Type type)
    {
        if (type.IsValueType)
            return Activator.CreateInstance(type)!;
        ConstructorInfo? constructor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // The record's constructor sets the defaults that members missing from older saves keep.
        return constructor is not null ? constructor.Invoke(null) : RuntimeHelpers.GetUninitializedObject(type);
    }

    private static string Describe(object? raw) => raw switch
    {
        null => "null",
        ClassRecord c => "class " + c.TypeName.FullName,
        ArrayRecord a => "array " + a.TypeName.FullName,
        _ => raw.GetType().FullName ?? "a value",
    };

    // Names in the message come from the item: escaped so a crafted one cannot forge log lines.
    private static SavedRecordFormatException Fail(string path, string problem) => new(Log.Escaped($"{path}: {problem}"));
}
