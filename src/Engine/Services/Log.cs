using System.Diagnostics;
using System.Text;

namespace Gainline.Engine;

public enum LogLevel { Diagnostic, Info, Warning, Error }

/// <summary>Engine log: listeners, stderr for warnings and errors, and a file in the data folder's logs/.</summary>
public static class Log
{
    const long kMaxFileBytes = 4 * 1024 * 1024;
    static readonly object s_lock = new();
    static StreamWriter? s_file;
    static string? s_filePathTried;

    /// <summary>Every message, with its level (tests subscribe to check errors).</summary>
    public static event Action<LogLevel, string>? Message;

    /// <summary>Every exception logged with <see cref="Exception"/>, after its message (a headless run fails on one).</summary>
    public static event Action<Exception>? ExceptionLogged;

    /// <summary>Lowest level echoed to stderr.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Warning;

    /// <summary>Whether messages go to logs/gainline.log in the data folder.</summary>
    public static bool FileEnabled { get; set; } = true;

    /// <summary>Whether a message of this level goes anywhere: callers skip building one that would not.</summary>
    public static bool IsWritten(LogLevel level) => level >= ConsoleLevel || FileEnabled || Message != null;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception exception, string? context = null)
    {
        Write(LogLevel.Error, context == null ? exception.ToString() : $"{context}: {exception}");
        ExceptionLogged?.Invoke(exception);
    }

    /// <summary>
    /// Text from outside (a name read from a file or a download) with its control characters written as \uXXXX, so it
    /// cannot start a line of its own in the log.
    /// </summary>
    public static string Escaped(string text)
    {
        int i = 0;
        while (i < text.Length && !char.IsControl(text[i])) i++;
        if (i == text.Length) return text;
        var sb = new StringBuilder(text.Length + 16).Append(text, 0, i);
        for (; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsControl(c)) sb.Append("\\u").Append(((int)c).ToString("x4"));
            else sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>Timestamped rich-text diagnostics; calls vanish from release builds.</summary>
    [Conditional("DEBUG")]
    public static void Diagnostic(string richText) =>
        Write(LogLevel.Diagnostic, $"[{Time.RealtimeSinceStartup:0.000}s f{Time.FrameCount}] {richText}");

    static void Write(LogLevel level, string message)
    {
        lock (s_lock)
        {
            if (level >= ConsoleLevel)
            {
                try { Console.Error.WriteLine($"{Label(level)}: {message}"); }
                catch (IOException) { }
            }
            WriteFile(level, message);
        }
        var handlers = Message;
        if (handlers == null) return;
        try { handlers(level, message); }
        catch (Exception e)
        {
            try { Console.Error.WriteLine($"error: Log.Message handler threw: {e.Message}"); } catch (IOException) { }
        }
    }

    static string Label(LogLevel level) => level switch
    {
        LogLevel.Diagnostic => "diag",
        LogLevel.Info => "info",
        LogLevel.Warning => "warning",
        _ => "error",
    };

    static void WriteFile(LogLevel level, string message)
    {
        if (!FileEnabled) return;
        if (s_file == null)
        {
            var dir = Path.Combine(Application.PersistentDataPath, "logs");
            var path = Path.Combine(dir, "gainline.log");
            if (s_filePathTried == path) return; // failed before: do not retry on every message
            s_filePathTried = path;
            try
            {
                Directory.CreateDirectory(dir);
                // One previous log is kept, so the file cannot grow without bound across sessions.
                if (File.Exists(path) && new FileInfo(path).Length > kMaxFileBytes)
                    File.Move(path, Path.Combine(dir, "gainline.old.log"), overwrite: true);
                s_file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                try { Console.Error.WriteLine($"warning: cannot open log file {path}: {e.Message}"); } catch (IOException) { }
                return;
            }
        }
        try { s_file.WriteLine($"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {Label(level)} {message}"); }
        catch (IOException) { }
    }

    /// <summary>Closes the file so the next message opens the log of the (new) data folder.</summary>
    internal static void Reset()
    {
        lock (s_lock)
        {
            var file = s_file;
            s_file = null;
            s_filePathTried = null;
            if (file == null) return;
            // On a full disk the last flush fails; the way out must not.
            try { file.Dispose(); }
            catch (IOException e)
            {
                try { Console.Error.WriteLine($"warning: the log file could not be written to the end: {e.Message}"); } catch (IOException) { }
                try { file.BaseStream.Dispose(); } catch (IOException) { }
            }
        }
    }
}
