using System.Numerics;

namespace Gainline.Engine.BehaviourTrees;

/// <summary>
/// A typed value slot. A tree variable is one slot shared by every task parameter bound to its name;
/// a parameter that is not bound holds a slot of its own.
/// </summary>
public abstract class SharedVariable
{
    internal string? _name;

    /// <summary>The tree variable's name, or null for a slot a task holds on its own.</summary>
    public string? Name => _name;

    /// <summary>True when this slot is a named tree variable.</summary>
    public bool IsShared => _name != null;

    public abstract Type ValueType { get; }

    /// <summary>The value, boxed. Code that knows the type reads <c>Value</c> instead.</summary>
    public abstract object? GetValue();

    /// <summary>Sets the value from a boxed one; null gives the type's empty value.</summary>
    public abstract void SetValue(object? value);

    /// <summary>Copies another slot's value into this one (the types must agree).</summary>
    public abstract void CopyValueFrom(SharedVariable other);

    public override string ToString() => $"{(_name ?? "(own)")} = {GetValue() ?? "none"}";
}

/// <summary>
/// The slot specialised to one value type. A game kind derives from it and adds an implicit conversion
/// from a plain value to a new unbound slot, e.g.
/// <c>public static implicit operator SharedDoor(Door? d) => new() { Value = d! };</c>
/// </summary>
public abstract class SharedVariable<T> : SharedVariable
{
    private T _value = default!;

    public T Value
    {
        get => _value;
        set => _value = value;
    }

    public override Type ValueType => typeof(T);

    public override object? GetValue() => _value;

    public override void SetValue(object? value)
    {
        if (value is null)
        {
            _value = default!;
            return;
        }
        if (value is T typed)
        {
            _value = typed;
            return;
        }
        throw new ArgumentException(
            $"Variable {_name ?? "(own)"} holds {typeof(T).Name}, not {value.GetType().Name}", nameof(value));
    }

    public override void CopyValueFrom(SharedVariable other)
    {
        if (other is SharedVariable<T> same) _value = same._value;
        else SetValue(other.GetValue());
    }
}

[TreeType]
public sealed class SharedBool : SharedVariable<bool>
{
    public static implicit operator SharedBool(bool value) => new() { Value = value };
}

[TreeType]
public sealed class SharedInt : SharedVariable<int>
{
    public static implicit operator SharedInt(int value) => new() { Value = value };
}

[TreeType]
public sealed class SharedFloat : SharedVariable<float>
{
    public static implicit operator SharedFloat(float value) => new() { Value = value };
}

[TreeType]
public sealed class SharedString : SharedVariable<string>
{
    public SharedString() => Value = "";

    public static implicit operator SharedString(string value) => new() { Value = value };
}

[TreeType]
public sealed class SharedVector2 : SharedVariable<Vector2>
{
    public static implicit operator SharedVector2(Vector2 value) => new() { Value = value };
}

[TreeType]
public sealed class SharedVector3 : SharedVariable<Vector3>
{
    public static implicit operator SharedVector3(Vector3 value) => new() { Value = value };
}

/// <summary>Any object reference, empty by default.</summary>
[TreeType]
public sealed class SharedObject : SharedVariable<object?>
{
    public static SharedObject From(object? value) => new() { Value = value };
}

/// <summary>A GameObject, empty by default.</summary>
[TreeType]
public sealed class SharedGameObject : SharedVariable<GameObject?>
{
    public static implicit operator SharedGameObject(GameObject? value) => new() { Value = value };
}
