namespace Nimbara.Native;

/// <summary>The native side's declarations that the managed side shares.</summary>
public static class PluginInterface
{
    /// <summary>Levels of the module's debug texts.</summary>
    public enum ErrorLevel
    {
        Info = 0,
        Warning = 1,
        Error = 2,
        Critical = 3,
    }
}
