namespace Gainline.Engine;

/// <summary>Lower orders run earlier within each phase; the default is 0 and ties keep creation order.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}

public enum Space { World, Self }
