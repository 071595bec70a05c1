/*
 * Turns a .NET type into the Shape the codec works from (kind, stored name, library, element) and
 * keeps the table that leads from a stored name back to a type. GetShape answers from a cache or
 * calls CreateShape, which calls GetShape again for elements and type arguments and registers the
 * assembly of a marked type it reaches. Find looks in the name table alone, so a type's assembly
 * must have been registered, directly or by shaping one of its types, before its name is found.
 * One lock guards the cache, the name table and the set of scanned assemblies.
 */
using System.Reflection;

namespace Gainline.Engine.Serialization;

/// <summary>
/// The allow-list of saved record types. Every type marked with <see cref="SavedRecordAttribute"/> in an assembly
/// joins when the assembly is registered; the assembly of any type the codec writes or reads joins by itself.
/// The reader only ever maps a stream's class name to a type found here.
/// </summary>
public static class SavedRecordRegistry
{
    /// <summary>
    /// Must be re-entrant, as a C# lock is: CreateShape runs while GetShape holds it and calls
    /// GetShape and RegisterAssembly, which take it again.
    /// </summary>
    private static readonly object s_gate = new();
    private static readonly Dictionary<Type, Shape> s_shapes = new();
    /// <summary>
    /// Holds generic definitions rather than closed forms, because Assembly.GetTypes yields
    /// definitions.
    /// </summary>
    private static readonly Dictionary<(string Name, string Library), Type> s_byName = new();
    private static readonly HashSet<Assembly> s_scanned = new();

    /// <summary>
    /// Strings are missing because they have a shape kind of their own. The integer types an enum
    /// can rest on must stay, since CreateShape indexes this table by an enum's underlying type.
    /// </summary>
    private static readonly Dictionary<Type, (string Name, NrbfPrimitive Code)> s_primitives = new()
    {
        [typeof(bool)] = ("System.Boolean", NrbfPrimitive.Boolean),
        [typeof(byte)] = ("System.Byte", NrbfPrimitive.Byte),
        [typeof(char)] = ("System.Char", NrbfPrimitive.Char),
        [typeof(decimal)] = ("System.Decimal", NrbfPrimitive.Decimal),
        [typeof(double)] = ("System.Double", NrbfPrimitive.Double),
        [typeof(short)] = ("System.Int16", NrbfPrimitive.Int16),
        [typeof(int)] = ("System.Int32", NrbfPrimitive.Int32),
        [typeof(long)] = ("System.Int64", NrbfPrimitive.Int64),
        [typeof(sbyte)] = ("System.SByte", NrbfPrimitive.SByte),
        [typeof(float)] = ("System.Single", NrbfPrimitive.Single),
        [typeof(TimeSpan)] = ("System.TimeSpan", NrbfPrimitive.TimeSpan),
        [typeof(DateTime)] = ("System.DateTime", NrbfPrimitive.DateTime),
        [typeof(ushort)] = ("System.UInt16", NrbfPrimitive.UInt16),
        [typeof(uint)] = ("System.UInt32", NrbfPrimitive.UInt32),
        [typeof(ulong)] = ("System.UInt64", NrbfPrimitive.UInt64),
    };

    /// <summary>Adds every saved record type of the assembly to the allow-list.</summary>
    public static void RegisterAssembly(Assembly assembly)
    {
        lock (s_gate)
        {
            // Add returns false for an assembly seen before, so the costly type scan is skipped
            // when CreateShape comes here again for another type of it.
            if (!s_scanned.Add(assembly))
                return;
            foreach (Type type in assembly.GetTypes())
            {
                if (type.GetCustomAttribute<SavedRecordAttribute>(false) is { } attribute)
                    AddName(type, attribute);
            }
        }
    }

    /// <summary>The stored class name of a saved record type, generic arguments included.</summary>
    public static string ClassNameOf(Type type) => GetShape(type).Name;

    internal static Shape GetShape(Type type)
    {
        lock (s_gate)
        {
            if (s_shapes.TryGetValue(type, out Shape? shape))
                return shape;
            shape = CreateShape(type);
            // Stored only once CreateShape has returned, so a type that is refused is not cached
            // and throws again on the next call.
            s_shapes[type] = shape;
            return shape;
        }
    }

    /// <summary>A registered record type (non-generic, or a generic definition) by stored name and library.</summary>
    internal static Type? Find(string name, string library)
    {
        lock (s_gate)
            return s_byName.GetValueOrDefault((name, library));
    }

    internal static string PrimitiveName(NrbfPrimitive code)
    {
        foreach (var (_, info) in s_primitives)
            if (info.Code == code)
                return info.Name;
        return "System.Object";
    }

    /// <summary>
    /// Takes full names such as "System.Int32"; a name that is neither a string nor in the table
    /// gives null.
    /// </summary>
    internal static Type? FindPrimitive(string name)
    {
        if (name == "System.String")
            return typeof(string);
        foreach (var (type, info) in s_primitives)
            if (info.Name == name)
                return type;
        return null;
    }

    private static void AddName(Type type, SavedRecordAttribute attribute)
    {
        var key = (attribute.StoredName(type), attribute.Library);
        // Meeting the same type again is harmless; two different types under one name and library
        // would make reading ambiguous, so that throws.
        if (s_byName.TryGetValue(key, out Type? other) && other != type)
            throw new SavedRecordDeclarationException(
                $"Saved record name {key.Item1} is declared by both {other.FullName} and {type.FullName}.");
        s_byName[key] = type;
    }

    private static Shape CreateShape(Type type)
    {
        if (s_primitives.TryGetValue(type, out var primitive))
            return new Shape(type, ShapeKind.Primitive, primitive.Name, null) { Primitive = primitive.Code };
        if (type == typeof(string))
            return new Shape(type, ShapeKind.String, "System.String", null);

        if (type.IsArray)
        {
            Shape element = GetShape(type.GetElementType()!);
            int rank = type.GetArrayRank();
            // Multidimensional arrays also report variable bounds, hence the rank test: only
            // one-dimensional arrays of that sort are refused.
            if (type.IsVariableBoundArray && rank == 1)
                throw new SavedRecordDeclarationException($"Arrays with lower bounds are not stored: {type}.");
            // Rank 1 gives "[]" and rank 3 gives "[,,]". The suffix follows the element's own
            // name, so an array of int[,] becomes "System.Int32[,][]".
            string suffix = rank == 1 ? "[]" : "[" + new string(',', rank - 1) + "]";
            return new Shape(type, ShapeKind.Array, element.Name + suffix, element.Library) { Element = element, Rank = rank };
        }

        // Nullable and List are recognised before the attribute lookup below, which would refuse
        // them as unmarked types.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Nullable<>))
        {
            Shape underlying = GetShape(type.GetGenericArguments()[0]);
            return new Shape(type, ShapeKind.Nullable, "System.Nullable`1[[" + underlying.QualifiedName + "]]", null)
            {
                Element = underlying,
            };
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            Shape item = GetShape(type.GetGenericArguments()[0]);
            return new Shape(type, ShapeKind.List, "System.Collections.Generic.List`1[[" + item.QualifiedName + "]]", null)
            {
                Element = item,
            };
        }

        // The attribute sits on the generic definition, so all closed forms share it. It is not
        // inherited: a class derived from a saved record needs its own.
        Type definition = type.IsGenericType ? type.GetGenericTypeDefinition() : type;
        SavedRecordAttribute attribute = definition.GetCustomAttribute<SavedRecordAttribute>(false)
            ?? throw new SavedRecordDeclarationException($"{type.FullName} is not a saved record (it has no [SavedRecord]).");
        RegisterAssembly(definition.Assembly);

        string name = attribute.StoredName(definition);
        // With stored name N and arguments whose qualified names are A and B, this gives
        // "N[[A],[B]]". An open definition is left out, as its arguments are only type parameters.
        if (type.IsGenericType && !type.IsGenericTypeDefinition)
            name += "[" + string.Join(",", type.GetGenericArguments().Select(a => "[" + GetShape(a).QualifiedName + "]")) + "]";
        // Enums are value types too, so this test must come before the value record one.
        if (type.IsEnum)
        {
            Type underlying = Enum.GetUnderlyingType(type);
            return new Shape(type, ShapeKind.Enum, name, attribute.Library) { Primitive = s_primitives[underlying].Code };
        }

        if (type.IsValueType)
            return new Shape(type, ShapeKind.ValueRecord, name, attribute.Library);
        if (type.IsInterface || type.IsGenericTypeDefinition)
            throw new SavedRecordDeclarationException($"{type.FullName} cannot be stored.");
        return new Shape(type, ShapeKind.Record, name, attribute.Library);
    }
}
