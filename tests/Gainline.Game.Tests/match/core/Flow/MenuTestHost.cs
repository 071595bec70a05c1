using DerirIvav;
using Gainline.Engine;

namespace Gainline.Game.Tests.MatchFlow;

/// <summary>A headless engine with the test menu registered, and the warnings logged while it runs.</summary>
internal sealed class MenuTestHost : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly List<string> Logged = [];

    public MenuTestHost()
    {
        Log.Message += OnLog;
        TestMenuScene.Register();
    }

    private void OnLog(LogLevel level, string text)
    {
        if (level >= LogLevel.Warning && Logged.Count < 200) Logged.Add(text);
    }

    /// <summary>Opens the test menu and returns its loader.</summary>
    public DerirIvav.TestLoader OpenMenu()
    {
        SceneManager.LoadScene(DerirIvav.TestLoader.kMenuSceneName);
        Host.RunFrames(2);
        return DerirIvav.TestLoader.Instance!;
    }

    public void Dispose()
    {
        Log.Message -= OnLog;
        Host.Dispose();
    }
}
