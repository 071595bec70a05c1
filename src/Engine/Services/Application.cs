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
    /// <summary>A development build: development features are available; never true for a player's run.</summary>
    public static bool IsDevelopmentBuild { get; private set; }
    public static bool IsQuitting { get; private set; }
    public static bool IsPaused => s_paused;

    public static string Version { get; } =
        typeof(Application).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? "0.1.0";

    /// <summary>True when paused (e.g. the window lost focus), false on resume.</summary>
    public static event Action<bool>? PauseChanged;

    /// <summary>Raised once when <see cref="Quit"/> is called, before preferences are saved.</summary>
    public static event Action? Quitting;

    /// <summary>What the process returns once the host stops: 0 unless a quit gave another.</summary>
    public static int ExitCode { get; private set; }

    /// <summary>As <see cref="Quit()"/>, the process then ending with <paramref name="exitCode"/> (the first one given holds).</summary>
    public static void Quit(int exitCode)
    {
        if (!IsQuitting) ExitCode = exitCode;
        Quit();
    }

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

    /// <summary>
    /// Opens a web address with the system's opener; headless it is only logged. Anything but an absolute http or
    /// https address is refused, and the address is handed over as one argument, never through a shell.
    /// </summary>
    public static bool OpenURL(string? url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Error($"Not a web address, not opened: '{url}'");
            return false;
        }
        if (IsHeadless)
        {
            Log.Info($"Open URL: {uri.AbsoluteUri}");
            return true;
        }
        try
        {
            var start = new System.Diagnostics.ProcessStartInfo(OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open")
            {
                UseShellExecute = false,
            };
            start.ArgumentList.Add(uri.AbsoluteUri);
            System.Diagnostics.Process.Start(start)?.Dispose();
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"No system opener for {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }

    internal static void Reset(EngineOptions options)
    {
        PersistentDataPath = Path.GetFullPath(options.DataPath);
        AssetsPath = string.IsNullOrEmpty(options.AssetsPath) ? FindAssets() : Path.GetFullPath(options.AssetsPath);
        IsHeadless = options.Headless;
        IsDevelopmentBuild = options.Development;
        IsQuitting = false;
        ExitCode = 0;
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
