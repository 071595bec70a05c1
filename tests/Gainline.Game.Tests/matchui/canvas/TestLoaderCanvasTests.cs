/*
 * Makes the round trip from test menu to match and back in one test, with FlowDriver pressing
 * buttons by their path and sending keys to a headless host. The constructor registers the menu
 * scene and sets the screen size before anything is loaded. Log lines are collected from the
 * start, so a wait that runs out can report the last twenty.
 */
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Game.Tests.Shell;

namespace Gainline.Game.Tests.MatchCanvas;

/// <summary>The test menu's match carries the standard canvas: Go, play, pause, quit and back to the menu, all by input.</summary>
public sealed class TestLoaderCanvasTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _logged = [];

    public TestLoaderCanvasTests()
    {
        Log.Message += OnLog;
        TestMenuScene.Register();
        Screen.SetSize(1280, 720);
    }

    private void OnLog(LogLevel level, string text) => _logged.Add(text);

    public void Dispose()
    {
        // Log.Message is static: a handler left attached would keep this instance alive and go on
        // collecting other tests' lines.
        Log.Message -= OnLog;
        TimescaleStack.ResetStack();
        _host.Dispose();
    }

    [Fact]
    public void Go_plays_with_the_hud_escape_pauses_and_quit_is_back_at_the_menu()
    {
        var flow = new FlowDriver(_host);
        SceneManager.LoadScene(DerirIvav.TestLoader.kMenuSceneName);
        _host.RunFrames(2);
        var loader = DerirIvav.TestLoader.Instance!;
        flow.Press("Menu/Go");
        var root = RootGenerator.Instance!;
        Assert.True(flow.WaitFor(() => root.CurrentDirector is { Loaded: true, HighLevelState: DirectorState.HighLevelState.MatchInPlay }, 4000),
            string.Join("; ", _logged.TakeLast(20)));
        var director = root.CurrentDirector!;
        var canvas = GameObject.FindObjectOfType<GameMatchUI>()!;
        Assert.Same(director.Match, canvas.Match);
        Assert.True(flow.WaitFor(() => canvas.Hud!.IsVisible(), 120), "the HUD did not show in play");
        Assert.Equal(director.Match!.HomeTeam!.TeamData.GetShortTeamName(), canvas.Hud!.HomeTeamText!.Value);

        var ends = new List<Director.EndCondition>();
        // Added before quitting so that the list holds each ending raised; a second one would fail
        // the comparison.
        director.OnDirectorEnded.AddListener(ends.Add);
        flow.Key(KeyCode.Escape);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(director.GameControls!.Paused);
        flow.Press("PauseCanvas/Panel/MainSettingsCanvas/QuitButton");
        Assert.Equal([Director.EndCondition.ManualExit], ends);
        // Only a different TestLoader proves that the menu scene was loaded again.
        Assert.True(flow.WaitFor(() => DerirIvav.TestLoader.Instance is { } l && !ReferenceEquals(l, loader) && l.MenuRoot!.ActiveInHierarchy, 900),
            string.Join("; ", _logged.TakeLast(20)));
        Assert.Equal(DerirIvav.TestLoader.kMenuSceneName, SceneManager.GetActiveScene().Name);
        Assert.Equal(1f, Time.TimeScale);
    }
}
