using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav;

/// <summary>Binding a player's components to the variables his logic tree declares.</summary>
internal static class LogicTreeVariables
{
    /// <summary>
    /// Writes the value when the tree declares the variable with a type that can hold it. A tree that declares
    /// it otherwise is left alone rather than failing the player's set-up.
    /// </summary>
    /// <returns>The variable's slot, or null when it stays unbound.</returns>
    public static SharedVariable? Bind(BehaviourTree? tree, string name, object? value)
    {
        var slot = tree.IsAlive() ? tree.GetVariable(name) : null;
        if (slot == null) return null;
        if (value != null && !slot.ValueType.IsInstanceOfType(value))
        {
            Log.Warning($"Tree variable \"{name}\" holds {slot.ValueType.Name}, not {value.GetType().Name}; left unbound.");
            return null;
        }
        slot.SetValue(value);
        return slot;
    }
}
