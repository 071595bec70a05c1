using System.Reflection;
using System.Reflection.Emit;

namespace Gainline.Engine.Serialization;

/// <summary>
/// The decoder hands over the items of a multidimensional or jagged array only when given an array type whose
/// name matches the stored one. Our record classes live in a namespace of their own, so we emit empty types that
/// carry the stored names. They are never instantiated, and only names from our own declarations are emitted.
/// </summary>
internal static class NameCarrier
{
    private static readonly object s_gate = new();
    private static readonly Dictionary<string, Type> s_carriers = new(StringComparer.Ordinal);
    private static ModuleBuilder? s_module;

    public static Type For(Shape shape)
    {
        switch (shape.Kind)
        {
            case ShapeKind.Primitive:
            case ShapeKind.String:
                return shape.Type;
            case ShapeKind.Array:
                Type element = For(shape.Element!);
                return shape.Rank == 1 ? element.MakeArrayType() : element.MakeArrayType(shape.Rank);
            case ShapeKind.Record or ShapeKind.ValueRecord or ShapeKind.Enum when !shape.Type.IsGenericType:
                return Carrier(shape.Name);
            default:
                throw new SavedRecordDeclarationException($"Multidimensional and jagged arrays of {shape.Name} are not supported.");
        }
    }

    private static Type Carrier(string name)
    {
        lock (s_gate)
        {
            if (s_carriers.TryGetValue(name, out Type? known))
                return known;
            s_module ??= AssemblyBuilder.DefineDynamicAssembly(new AssemblyName("Gainline.SavedRecordNames"), AssemblyBuilderAccess.Run)
                .DefineDynamicModule("Names");
            string[] parts = name.Split('+');
            TypeBuilder builder = s_module.DefineType(parts[0], TypeAttributes.Public | TypeAttributes.Abstract | TypeAttributes.Sealed);
            var builders = new List<TypeBuilder> { builder };
            for (int i = 1; i < parts.Length; i++)
            {
                builder = builder.DefineNestedType(parts[i], TypeAttributes.NestedPublic | TypeAttributes.Abstract | TypeAttributes.Sealed);
                builders.Add(builder);
            }

            Type? created = null;
            foreach (TypeBuilder b in builders)
                created = b.CreateType();
            s_carriers[name] = created!;
            return created!;
        }
    }
}
