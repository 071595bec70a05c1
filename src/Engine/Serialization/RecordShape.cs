using System.Reflection;

namespace Gainline.Engine.Serialization;

/// <summary>A record type whose declaration the format cannot store: a fault of the code, not of the bytes.</summary>
internal sealed class SavedRecordDeclarationException(string message, Exception? inner = null) : InvalidOperationException(message, inner);

internal enum ShapeKind
{
    Primitive,
    String,
    Enum,
    Nullable,
    Record,
    ValueRecord,
    List,
    Array,
}

internal enum MemberRole
{
    Field,
    ListItems,
    ListSize,
    ListVersion,
}

/// <summary>How one CLR type is named and laid out in the stream.</summary>
internal sealed class Shape
{
    private RecordContract? _contract;

    public Shape(Type type, ShapeKind kind, string name, string? library)
    {
        Type = type;
        Kind = kind;
        Name = name;
        Library = library;
    }

    public Type Type { get; }
    public ShapeKind Kind { get; }

    /// <summary>Stored type name, generic arguments included.</summary>
    public string Name { get; }

    /// <summary>Library of the type; null for system types, which carry no library record.</summary>
    public string? Library { get; }

    public NrbfPrimitive Primitive { get; init; }

    /// <summary>Underlying type of a nullable, item type of a list, element type of an array.</summary>
    public Shape? Element { get; init; }

    public int Rank { get; init; }

    /// <summary>Assembly-qualified form used inside generic type names.</summary>
    public string QualifiedName => Name + ", " + (Library ?? SavedRecordLibrary.System);

    public bool IsSingleDimension => Kind == ShapeKind.Array && Rank == 1 && !Type.IsVariableBoundArray;

    public bool IsPrimitiveArray => IsSingleDimension && Element!.Kind == ShapeKind.Primitive;

    public bool IsStringArray => IsSingleDimension && Element!.Kind == ShapeKind.String;

    /// <summary>Types written inline in the slot that holds them, never referenced.</summary>
    public bool IsInlineValue => Kind is ShapeKind.Enum or ShapeKind.ValueRecord;

    /// <summary>Types written as records of their own and pointed to by a reference.</summary>
    public bool IsReferenced => Kind is ShapeKind.Record or ShapeKind.List or ShapeKind.Array;

    public RecordContract Contract =>
        _contract ??= Kind is ShapeKind.Record or ShapeKind.ValueRecord or ShapeKind.Enum or ShapeKind.List
            ? RecordContract.Build(this)
            : throw new SavedRecordDeclarationException($"{Name} has no members.");

    /// <summary>The member type information that describes a member declared with this type.</summary>
    public (NrbfBinaryType Type, NrbfPrimitive Primitive, string? ClassName) MemberType =>
        Kind switch
        {
            ShapeKind.Primitive => (NrbfBinaryType.Primitive, Primitive, null),
            ShapeKind.String => (NrbfBinaryType.String, NrbfPrimitive.None, null),
            _ when IsPrimitiveArray => (NrbfBinaryType.PrimitiveArray, Element!.Primitive, null),
            _ when IsStringArray => (NrbfBinaryType.StringArray, NrbfPrimitive.None, null),
            _ when Library is null => (NrbfBinaryType.SystemClass, NrbfPrimitive.None, Name),
            _ => (NrbfBinaryType.Class, NrbfPrimitive.None, Name),
        };
}

internal sealed class RecordMember
{
    public RecordMember(string name, Shape shape, FieldInfo? field, MemberRole role)
    {
        Name = name;
        Shape = shape;
        Field = field;
        Role = role;
    }

    public string Name { get; }
    public Shape Shape { get; }
    public FieldInfo? Field { get; }
    public MemberRole Role { get; }
}

/// <summary>The stored members of a record, in stream order.</summary>
internal sealed class RecordContract
{
    private RecordContract(Shape shape, RecordMember[] members, Type? listBase)
    {
        Shape = shape;
        Members = members;
        ListBase = listBase;
    }

    public Shape Shape { get; }
    public RecordMember[] Members { get; }

    /// <summary>The List&lt;T&gt; the record is or derives from, whose items are stored as members.</summary>
    public Type? ListBase { get; }

    public static RecordContract Build(Shape shape)
    {
        Type type = shape.Type;
        if (shape.Kind == ShapeKind.Enum)
        {
            Shape underlying = SavedRecordRegistry.GetShape(Enum.GetUnderlyingType(type));
            return new RecordContract(shape, [new RecordMember("value__", underlying, null, MemberRole.Field)], null);
        }

        if (shape.Kind == ShapeKind.List)
            return new RecordContract(shape, ListMembers(type, prefix: ""), type);

        var members = new List<RecordMember>();
        foreach (FieldInfo field in StoredFields(type))
            members.Add(FieldMember(field.Name, field));

        // The standard layout: inherited non-private fields under their own names, then each base's private
        // fields under "Base+name"; a list base contributes its items, size and version that way.
        var bases = new List<Type>();
        Type? listBase = null;
        for (Type? b = type.BaseType; b is not null && b != typeof(object) && b != typeof(ValueType); b = b.BaseType)
        {
            if (b.IsGenericType && b.GetGenericTypeDefinition() == typeof(List<>))
            {
                listBase = b;
                break;
            }

            bases.Add(b);
        }

        foreach (Type b in bases)
            foreach (FieldInfo field in StoredFields(b).Where(f => !f.IsPrivate))
                members.Add(FieldMember(field.Name, field));
        foreach (Type b in bases)
            foreach (FieldInfo field in StoredFields(b).Where(f => f.IsPrivate))
                members.Add(FieldMember(SimpleName(b) + "+" + field.Name, field));
        if (listBase is not null)
            members.AddRange(ListMembers(listBase, prefix: "List`1+"));

        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (RecordMember m in members)
            if (!seen.Add(m.Name))
                throw new SavedRecordDeclarationException($"Saved record {shape.Name} stores two members named {m.Name}.");
        return new RecordContract(shape, members.ToArray(), listBase);
    }

    private static RecordMember FieldMember(string name, FieldInfo field)
    {
        Shape fieldShape;
        try
        {
            fieldShape = SavedRecordRegistry.GetShape(field.FieldType);
        }
        catch (SavedRecordDeclarationException e)
        {
            throw new SavedRecordDeclarationException($"Field {field.DeclaringType?.Name}.{field.Name}: {e.Message}", e);
        }

        return new RecordMember(name, fieldShape, field, MemberRole.Field);
    }

    private static RecordMember[] ListMembers(Type listType, string prefix)
    {
        Type item = listType.GetGenericArguments()[0];
        Shape items = SavedRecordRegistry.GetShape(item.MakeArrayType());
        Shape int32 = SavedRecordRegistry.GetShape(typeof(int));
        return
        [
            new RecordMember(prefix + "_items", items, null, MemberRole.ListItems),
            new RecordMember(prefix + "_size", int32, null, MemberRole.ListSize),
            new RecordMember(prefix + "_version", int32, null, MemberRole.ListVersion),
        ];
    }

    // Declaration order is metadata order; that order binds stored saves.
    private static IEnumerable<FieldInfo> StoredFields(Type type) =>
        type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
            .Where(f => !f.IsDefined(typeof(NotSavedAttribute), false))
            .OrderBy(f => f.MetadataToken);

    private static string SimpleName(Type type)
    {
        Type definition = type.IsGenericType ? type.GetGenericTypeDefinition() : type;
        var attribute = definition.GetCustomAttribute<SavedRecordAttribute>();
        if (attribute is null)
            return type.Name;
        string name = attribute.StoredName(definition);
        int cut = Math.Max(name.LastIndexOf('+'), name.LastIndexOf('.'));
        return cut < 0 ? name : name[(cut + 1)..];
    }
}
