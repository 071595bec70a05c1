using Gainline.Engine;

namespace DerirIvav;

/// <summary>A component bound to a target object right after it is copied from its template.</summary>
public abstract class Responder<T> : Component where T : class
{
    public T? Object;

    public virtual void Initialize()
    {
    }
}
