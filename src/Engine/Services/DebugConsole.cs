namespace Gainline.Engine;

/// <summary>
/// The in-game debug console. It exists in development builds only; the host binds <see cref="Opened"/> to show it.
/// Once on it stays on for the rest of the run.
/// </summary>
public static class DebugConsole
{
    public static bool IsInitialised { get; private set; }

    /// <summary>The code the console asks for before it opens; none asks nothing. A setting, never built in.</summary>
    public static string? EntryCode { get; set; }

    /// <summary>Raised once, when the console comes on.</summary>
    public static event Action? Opened;

    /// <summary>Switches the console on; false, and nothing happens, outside a development build.</summary>
    public static bool Initialise()
    {
        if (!Application.IsDevelopmentBuild) return false;
        if (IsInitialised) return true;
        IsInitialised = true;
        Log.Info("Debug console on.");
        try { Opened?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "DebugConsole.Opened handler"); }
        return true;
    }

    internal static void Reset() => IsInitialised = false;
}
