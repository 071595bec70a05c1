namespace Gainline.Engine;

/// <summary>
/// The three C entry points of the native touch library, bound by the executable that ships one. The game reaches the
/// library only through this table, so it never references the library's project; with nothing bound (headless hosts)
/// its touch reader takes the engine's touches instead.
/// </summary>
public static unsafe class NativeTouchLibrary
{
    static delegate* unmanaged[Cdecl]<int> s_setup;
    static delegate* unmanaged[Cdecl]<int, void> s_setEnable;
    static delegate* unmanaged[Cdecl]<uint*, void*> s_getTouchUpdates;

    public static bool IsBound => s_setup != null && s_setEnable != null && s_getTouchUpdates != null;

    /// <summary>Binds the library; all three entry points must be given.</summary>
    public static void Bind(delegate* unmanaged[Cdecl]<int> setup, delegate* unmanaged[Cdecl]<int, void> setEnable,
        delegate* unmanaged[Cdecl]<uint*, void*> getTouchUpdates)
    {
        if (setup == null || setEnable == null || getTouchUpdates == null)
            throw new ArgumentException("the touch library needs all three entry points");
        s_setup = setup;
        s_setEnable = setEnable;
        s_getTouchUpdates = getTouchUpdates;
    }

    public static void Unbind()
    {
        s_setup = null;
        s_setEnable = null;
        s_getTouchUpdates = null;
    }

    /// <summary>The library's set-up: 0 on success, its error code otherwise.</summary>
    public static int Setup() => s_setup != null ? s_setup() : throw new InvalidOperationException("no touch library is bound");

    public static void SetEnable(int enable)
    {
        if (s_setEnable != null) s_setEnable(enable);
    }

    /// <summary>The library's block of records since the last call (its memory) and their count; null when nothing is bound.</summary>
    public static void* GetTouchUpdates(uint* count)
    {
        if (s_getTouchUpdates == null) { *count = 0; return null; }
        return s_getTouchUpdates(count);
    }
}
