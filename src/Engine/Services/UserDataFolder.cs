namespace Gainline.Engine;

/// <summary>Where user data lives: $XDG_DATA_HOME/gainline, else ~/.local/share/gainline.</summary>
public static class UserDataFolder
{
    public static string Default()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // XDG says a relative value is invalid and must be ignored.
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "gainline");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Environment.GetEnvironmentVariable("HOME") ?? Path.GetTempPath();
        return Path.Combine(home, ".local", "share", "gainline");
    }

    /// <summary>A new empty folder under the system temp folder.</summary>
    public static string CreateTemporary()
    {
        var path = Path.Combine(Path.GetTempPath(), "gainline-run-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>Per-process scratch folder used when the engine is reset without options (tests).</summary>
    internal static string Scratch() => Path.Combine(Path.GetTempPath(), "gainline-scratch-" + Environment.ProcessId);
}
