namespace Gainline.Engine.Serialization;

/// <summary>
/// Declares a class, struct or enum as a saved record: its stored class name and library name are part of the bytes,
/// and so are the names, types and order of its instance fields (base-class fields follow the derived ones).
/// A generic type definition is named without its arguments ("Stage`1"); the codec appends them.
/// Types that only appear as generic arguments of saved records need the attribute too, for their name.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Enum, Inherited = false)]
public sealed class SavedRecordAttribute : Attribute
{
    /// <summary>Stored under the class's own name without its namespace ("Outer+Inner" when nested).</summary>
    public SavedRecordAttribute()
    {
        Library = SavedRecordLibrary.Game;
    }

    public SavedRecordAttribute(string className) : this(SavedRecordLibrary.Game, className)
    {
    }

    public SavedRecordAttribute(string library, string className)
    {
        Library = library;
        ClassName = className;
    }

    /// <summary>Stored class name, e.g. "Career+ProgressData" for a nested class; null for the default.</summary>
    public string? ClassName { get; }

    internal string StoredName(Type type)
    {
        if (ClassName is not null)
            return ClassName;
        string fullName = type.FullName ?? type.Name;
        return string.IsNullOrEmpty(type.Namespace) ? fullName : fullName[(type.Namespace.Length + 1)..];
    }

    /// <summary>Name written into the library record; one fixed text per library.</summary>
    public string Library { get; }
}

/// <summary>Leaves an instance field out of the stored record. Use <c>[field: NotSaved]</c> on an auto-property.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotSavedAttribute : Attribute
{
}

/// <summary>Library names of saved records. Stored saves name the library they were written with, so these never change.</summary>
public static class SavedRecordLibrary
{
    /// <summary>The one library name of the game's own record classes.</summary>
    public const string Game = "Gainline.Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    /// <summary>How system types (lists, nullables, primitives) are named inside generic type names.</summary>
    public const string System = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";
}
