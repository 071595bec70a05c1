using Gainline.Engine;
using Gainline.Engine.Serialization;
using Gainline.Platform.Native;
using Nimbara;

namespace Gainline.Framework.Tests.Cloud;

[SavedRecord]
public sealed class TestProgress
{
    public int Level = 1;
    public string Name = "default";
    public List<int> Scores = new();
}

[SavedRecord]
public sealed class TestNote
{
    public string Text = "";
}

[SavedRecord]
public sealed class TestChain
{
    public int Value;
    public TestChain? Next;

    public static TestChain Deep(int links)
    {
        var head = new TestChain();
        for (int i = 1; i < links; i++) head = new TestChain { Value = i, Next = head };
        return head;
    }
}

/// <summary>
/// The framework over a temporary data folder, with the module's core updates driven by the test only:
/// <see cref="Tick"/> is one core update, <see cref="Pump"/> one frame that runs what the module called back.
/// </summary>
public sealed class CloudTestHost : IDisposable
{
    public readonly FrameworkTestHost Framework = new();
    public readonly List<(LogLevel Level, string Text)> Logged = new();
    private readonly Func<float> _clock = PluginInterface.RealtimeClock;

    public CloudTestHost()
    {
        PluginInterface.RealtimeClock = () => 0;
        Log.Message += OnMessage;
        Assert.True(PluginInterface.EnsureSetup());
    }

    internal static NativeModule Module => NativeModule.Current!;

    public IEnumerable<string> Texts(LogLevel level) => Logged.Where(l => l.Level == level).Select(l => l.Text);

    public void Pump()
    {
        FrameworkTestHost.WaitForWorker();
        Framework.Host.Step();
    }

    public void Tick(int count = 1)
    {
        for (int i = 0; i < count; i++)
        {
            Module.CoreUpdate(0.25f);
            Pump();
        }
    }

    /// <summary>The game quits and starts again: a fresh module over the same data folder.</summary>
    public void Restart()
    {
        Pump();
        PluginInterface.EnsureDestroy();
        Assert.True(PluginInterface.EnsureSetup());
    }

    private void OnMessage(LogLevel level, string text)
    {
        lock (Logged) Logged.Add((level, text));
    }

    public void Dispose()
    {
        // Callbacks the module still has in flight point into it: run them while it lives.
        if (NativeModule.Current != null) Pump();
        Log.Message -= OnMessage;
        PluginInterface.RealtimeClock = _clock;
        Framework.Dispose();
    }
}
