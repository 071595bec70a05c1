/*
 * Wraps native handles in managed objects and ties a native reference to garbage collection.
 * BaseObject supplies equality and hashing by handle; KWObject adds Retain and Release, and an
 * owning wrapper gives its reference back in the finaliser, or earlier through ReleaseNow.
 * SafeNull turns a wrapper around handle 0 into a plain null, so callers can go on with ordinary
 * null operators.
 */
using Gainline.Platform.Native;

namespace Nimbara.Types;

/// <summary>A managed holder of a native handle (0: none).</summary>
public class BaseObject
{
    public nint Ptr { get; internal set; }

    public static explicit operator nint(BaseObject obj) => obj.Ptr;

    /// <summary>
    /// A wrapper around handle 0 equals null, and a KWObject argument is compared by handle alone,
    /// whatever its class.
    /// </summary>
    public override bool Equals(object? obj) => obj switch
    {
        null => Ptr == 0,
        KWObject other => other.Ptr == Ptr,
        _ => ReferenceEquals(this, obj),
    };

    public override int GetHashCode() => unchecked((int)(long)Ptr);

    public override string ToString() => $"{GetType().FullName}<{(long)Ptr:x16}>";
}

/// <summary>A wrapper that owns one reference of its native object when <see cref="ReleaseOnFinalize"/> is set.</summary>
public class KWObject : BaseObject
{
    public KWObject(nint ptr, bool releaseOnFinalize)
    {
        Ptr = ptr;
        ReleaseOnFinalize = releaseOnFinalize;
    }

    ~KWObject()
    {
        if (ReleaseOnFinalize) Release();
    }

    public bool ReleaseOnFinalize { get; private set; }

    public bool IsValid => Ptr != 0;

    public int ClassType => NimbaraNative.kwObject_getClassType(Ptr);

    public void Retain()
    {
        if (Ptr != 0) NimbaraNative.kwObject_retain(Ptr);
    }

    public void Release()
    {
        if (Ptr != 0) NimbaraNative.kwObject_release(Ptr);
    }

    /// <summary>Drops an owned reference now instead of at finalisation; used for short-lived temporaries.</summary>
    internal void ReleaseNow()
    {
        if (!ReleaseOnFinalize) return;
        // Cleared before the release, so a second call returns early and the finaliser cannot drop
        // the same reference again. Ptr keeps its value, so the wrapper may point at a freed
        // object afterwards.
        ReleaseOnFinalize = false;
        GC.SuppressFinalize(this);
        Release();
    }

    public static explicit operator nint(KWObject obj) => obj.Ptr;
}

public static class KWObjectExtensions
{
    public static T? SafeNull<T>(this T? obj) where T : KWObject => obj != null && obj.IsValid ? obj : null;

    public static T? SafeNull<T>(this T? obj, Action nullAction) where T : KWObject
    {
        if (obj != null && obj.IsValid) return obj;
        nullAction();
        return null;
    }
}
