using System.Reflection;

namespace Gainline.Engine;

/// <summary>Paths and state of the running application.</summary>
public static class Application
{
    static bool s_paused;

    static Application() => Reset(EngineLoop.Options);

    public static string PersistentDataPath { get; private set; } = "";
    public static string TemporaryCachePath => Path.Combine(PersistentDataPath, "cache");
    public static string AssetsPath { get; private set; } = "";
    public static bool IsHeadless { get; private set; } = true;
    public static bool IsQuitting { get; private set; }
    public static bool IsPaused => s_paused;

    public static string Version { get; } =
        typeof(Application).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? "0.1.0";

    /// <summary>True when paused (e.g. the window lost focus), false on resume.</summary>
    public static event Action<bool>? PauseChanged;

    /// <summary>Raised once when <see cref="Quit"/> is called, before preferences are saved.</summary>
    public static event Action? Quitting;

    /// <summary>Asks the host to stop after the current frame; preferences are saved.</summary>
    public static void Quit()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        try { Quitting?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "Application.Quitting handler"); }
        Prefs.Save();
    }

    /// <summary>Hosts report focus changes here.</summary>
    internal static void SetPaused(bool paused)
    {
        if (s_paused == paused) return;
        s_paused = paused;
        try { PauseChanged?.Invoke(paused); }
        catch (Exception e) { Log.Exception(e, "Application.PauseChanged handler"); }
    }

    internal static void Reset(EngineOptions options)
    {
        PersistentDataPath = Path.GetFullPath(options.DataPath);
        AssetsPath = string.IsNullOrEmpty(options.AssetsPath) ? FindAssets() : Path.GetFullPath(options.AssetsPath);
        IsHeadless = options.Headless;
        IsQuitting = false;
        s_paused = false;
    }

    /// <summary>Nearest "assets" folder at or above the program folder (the repository's, when run from a build).</summary>
    static string FindAssets()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(candidate)) return candidate;
        }
        return Path.Combine(AppContext.BaseDirectory, "assets");
    }
}
