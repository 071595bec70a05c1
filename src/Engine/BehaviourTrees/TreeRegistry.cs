using System.Reflection;

namespace Gainline.Engine.BehaviourTrees;

/// <summary>Marks a task, shared-variable or record class that tree assets may name; see <see cref="TreeRegistry.RegisterAssembly"/>.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct, Inherited = false)]
public sealed class TreeTypeAttribute : Attribute
{
}

/// <summary>
/// The only place a tree asset's type names are looked up: task classes, shared-variable kinds and
/// polymorphic records (e.g. event templates). Names are full class names; a nested class may be
/// written with '+' or '.' before its own name.
/// </summary>
public sealed class TreeRegistry
{
    private readonly Dictionary<string, Type> _byName = new(StringComparer.Ordinal);

    /// <summary>The registry the game fills at start-up and the tree loader uses by default.</summary>
    public static TreeRegistry Shared { get; } = new();

    public TreeRegistry()
    {
        RegisterAssembly(typeof(TreeRegistry).Assembly);
    }

    public IEnumerable<Type> Types => _byName.Values.Distinct();

    public void Register<T>() => Register(typeof(T));

    /// <summary>Registers one class; a second class under the same full name is refused.</summary>
    public void Register(Type type)
    {
        if (type.IsAbstract || type.IsInterface || type.ContainsGenericParameters)
            throw new ArgumentException($"{type.FullName} cannot be built from an asset (abstract or open generic)");
        if (!type.IsValueType && type.GetConstructor(Type.EmptyTypes) == null)
            throw new ArgumentException($"{type.FullName} needs a public parameterless constructor to be built from an asset");
        string name = type.FullName ?? throw new ArgumentException("Type has no full name");
        Add(name, type);
        if (name.Contains('+')) Add(name.Replace('+', '.'), type);
    }

    private void Add(string name, Type type)
    {
        if (_byName.TryGetValue(name, out var existing))
        {
            if (existing == type) return;
            throw new ArgumentException($"Tree type name {name} is already taken by {existing.AssemblyQualifiedName}");
        }
        _byName[name] = type;
    }

    /// <summary>Registers every class of the assembly marked <see cref="TreeTypeAttribute"/>; returns how many.</summary>
    public int RegisterAssembly(Assembly assembly)
    {
        int count = 0;
        foreach (var type in assembly.GetTypes())
        {
            // Asked of every type of the assembly: IsDefined reads the metadata without building the attribute.
            if (!type.IsDefined(typeof(TreeTypeAttribute), inherit: false)) continue;
            Register(type);
            count++;
        }
        return count;
    }

    public Type? Resolve(string name) => _byName.GetValueOrDefault(name);

    public bool Contains(Type type) => type.FullName != null && _byName.TryGetValue(type.FullName, out var t) && t == type;
}
