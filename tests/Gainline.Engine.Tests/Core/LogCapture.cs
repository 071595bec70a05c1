namespace Gainline.Engine.Tests.Core;

/// <summary>Collects error messages logged while it is alive.</summary>
public sealed class LogCapture : IDisposable
{
    public readonly List<string> Errors = new();

    public LogCapture() => Log.Message += OnMessage;

    void OnMessage(LogLevel level, string message)
    {
        if (level == LogLevel.Error) Errors.Add(message);
    }

    public void Dispose() => Log.Message -= OnMessage;
}
