namespace Gainline.Engine;

/// <summary>
/// Component whose first instance to wake becomes <see cref="Instance"/>. Later instances stay as they are
/// (check <see cref="IsInstance"/>); the slot empties when the instance is destroyed or the engine resets.
/// </summary>
public abstract class Singleton<T> : Component, ISingletonClaim where T : Singleton<T>
{
    static T? s_instance;

    public static T? Instance => s_instance.IsAlive() ? s_instance : null;
    public static bool HasInstance => s_instance.IsAlive();

    /// <summary>True for the instance that holds the slot.</summary>
    public bool IsInstance => ReferenceEquals(s_instance, this);

    void ISingletonClaim.ClaimInstance()
    {
        if (!s_instance.IsAlive()) s_instance = (T)this;
    }
}

/// <summary>First-instance claim for classes that cannot derive from <see cref="Singleton{T}"/>.</summary>
public static class SingletonSlot
{
    /// <summary>Stores <paramref name="candidate"/> when the slot is empty or holds a destroyed object; true if it now holds the candidate.</summary>
    public static bool Claim<T>(ref T? slot, T candidate) where T : EngineObject
    {
        if (!slot.IsAlive()) slot = candidate;
        return ReferenceEquals(slot, candidate);
    }
}
