/*
 * Receives event calls from the native module and turns them into queued managed callbacks.
 * FunctionPointers exposes the addresses, the module calls one with a callback id and raw values,
 * and the entry point passes them to DelegateWrapper.DelayCallDelegate inside Guard. The static
 * types of the forwarded values decide which signature's table is searched, so each entry point
 * serves only callbacks registered with matching parameter types. An entry stays registered after
 * a delivery unless it was cached as one-shot.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Gainline.Engine;

namespace Nimbara.Helpers;

/// <summary>
/// The fourteen reverse-call entry points handed to the module. The module calls them on its own threads;
/// each only looks the id up and queues the callback for the main thread. Bools arrive as ints.
/// </summary>
public static unsafe class NativeDelegateTypes
{
    /// <summary>
    /// UnmanagedCallersOnly makes the method callable only through its address; C# code cannot call
    /// it directly. The Cdecl convention has to agree with the pointer types in FunctionPointers.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static void NativeDelegateFunctionV(int id) => Guard(() => DelegateWrapper.DelayCallDelegate(id, false));

    /// <summary>
    /// A managed bool is not blittable and so not allowed in such a signature. The comparison makes
    /// T1 bool: 0 gives false, 1 or any other value gives true, and the Action&lt;bool&gt; table is
    /// searched.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static void NativeDelegateFunctionB(int id, int value) => Guard(() => DelegateWrapper.DelayCallDelegate(id, value != 0, false));

    /// <summary>
    /// Same native shape as the bool version, but the value stays an int, so Action&lt;int&gt; is
    /// searched. Swapping the two in FunctionPointers would still compile and make their lookups
    /// miss.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static void NativeDelegateFunctionI(int id, int value) => Guard(() => DelegateWrapper.DelayCallDelegate(id, value, false));

    /// <summary>
    /// Only the pointer value is passed on. What it points to is not copied here, and the callback
    /// sees it later, on the main thread.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static void NativeDelegateFunctionP(int id, nint value) => Guard(() => DelegateWrapper.DelayCallDelegate(id, value, false));

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static void NativeDelegateFunctionII(int id, int value1, int value2) => Guard(() => DelegateWrapper.DelayCallDelegate(id, value1, value2, false));

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static void NativeDelegateFunctionIP(int id, int value1, nint value2) => Guard(() => DelegateWrapper.DelayCallDelegate(id, value1, value2, false));

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static void NativeDelegateFunctionLL(int id, long value1, long value2) => Guard(() => DelegateWrapper.DelayCallDelegate(id, value1, value2, false));

    /// <summary>
    /// Only the second value is converted, so this searches Action&lt;nint, bool&gt;, while the PI
    /// version with the same native parameters searches Action&lt;nint, int&gt;.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static void NativeDelegateFunctionPB(int id, nint value1, int value2) => Guard(() => DelegateWrapper.DelayCallDelegate(id, value1, value2 != 0, false));

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static void NativeDelegateFunctionPI(int id, nint value1, int value2) => Guard(() => DelegateWrapper.DelayCallDelegate(id, value1, value2, false));

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static void NativeDelegateFunctionPL(int id, nint value1, long value2) => Guard(() => DelegateWrapper.DelayCallDelegate(id, value1, value2, false));

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static void NativeDelegateFunctionPP(int id, nint value1, nint value2) => Guard(() => DelegateWrapper.DelayCallDelegate(id, value1, value2, false));

    /// <summary>
    /// T1, T2 and T3 are inferred as int, nint and int, which selects the Action&lt;int, nint,
    /// int&gt; table.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static void NativeDelegateFunctionIPI(int id, int value1, nint value2, int value3) => Guard(() => DelegateWrapper.DelayCallDelegate(id, value1, value2, value3, false));

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static void NativeDelegateFunctionPLL(int id, nint value1, long value2, long value3) => Guard(() => DelegateWrapper.DelayCallDelegate(id, value1, value2, value3, false));

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static void NativeDelegateFunctionPPP(int id, nint value1, nint value2, nint value3) => Guard(() => DelegateWrapper.DelayCallDelegate(id, value1, value2, value3, false));

    /// <summary>The entry points as function pointers, in the order setupDelegates takes them.</summary>
    internal static nint[] FunctionPointers() =>
    [
        (nint)(delegate* unmanaged[Cdecl]<int, void>)&NativeDelegateFunctionV,
        (nint)(delegate* unmanaged[Cdecl]<int, int, void>)&NativeDelegateFunctionB,
        (nint)(delegate* unmanaged[Cdecl]<int, int, void>)&NativeDelegateFunctionI,
        (nint)(delegate* unmanaged[Cdecl]<int, nint, void>)&NativeDelegateFunctionP,
        (nint)(delegate* unmanaged[Cdecl]<int, int, int, void>)&NativeDelegateFunctionII,
        (nint)(delegate* unmanaged[Cdecl]<int, int, nint, void>)&NativeDelegateFunctionIP,
        (nint)(delegate* unmanaged[Cdecl]<int, long, long, void>)&NativeDelegateFunctionLL,
        (nint)(delegate* unmanaged[Cdecl]<int, nint, int, void>)&NativeDelegateFunctionPB,
        (nint)(delegate* unmanaged[Cdecl]<int, nint, int, void>)&NativeDelegateFunctionPI,
        (nint)(delegate* unmanaged[Cdecl]<int, nint, long, void>)&NativeDelegateFunctionPL,
        (nint)(delegate* unmanaged[Cdecl]<int, nint, nint, void>)&NativeDelegateFunctionPP,
        (nint)(delegate* unmanaged[Cdecl]<int, int, nint, int, void>)&NativeDelegateFunctionIPI,
        (nint)(delegate* unmanaged[Cdecl]<int, nint, long, long, void>)&NativeDelegateFunctionPLL,
        (nint)(delegate* unmanaged[Cdecl]<int, nint, nint, nint, void>)&NativeDelegateFunctionPPP,
    ];

    // An exception must not unwind into the module's thread.
    private static void Guard(Action deliver)
    {
        // The try covers the lookup and the queueing. The registered callback runs later from the
        // queue, so its exceptions do not pass through here.
        try
        {
            deliver();
        }
        catch (Exception e)
        {
            Log.Exception(e, "Native callback delivery");
        }
    }
}
