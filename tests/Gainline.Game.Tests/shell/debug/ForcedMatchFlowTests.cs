/*
 * Plays one round trip on a development host: boot scene, front end, forced match, front end
 * again. The console's options receive two team names, its Play button starts the match, and the
 * director's end brings the front end back. The constructor resets the static match state and
 * registers the scenes before any is loaded; Dispose undoes the static hooks while the host still
 * exists.
 */
using DerirIvav;
using Gainline.Engine;
using Ovalmark;

namespace Gainline.Game.Tests.Shell;

/// <summary>A development run's console starts a forced match from the front end by team names, and the match comes back.</summary>
public sealed class ForcedMatchFlowTests : IDisposable
{
    private readonly HeadlessHost _host = new(new EngineOptions { Headless = true, Development = true });
    private readonly FlowDriver _flow;
    /// <summary>
    /// Kept only to explain a failed wait.
    /// </summary>
    private readonly List<string> _logged = [];

    public ForcedMatchFlowTests()
    {
        _flow = new FlowDriver(_host);
        Log.Message += OnLog;
        Initialiser.ResetCounts();
        MatchStatistics.Reset();
        MatchMetrics.Reset();
        // Answers each key with the caller's fallback, so the match does not depend on stored
        // values.
        MatchLoader.KeyValue = static (_, fallback) => fallback;
        ShellScenes.Register();
    }

    private void OnLog(LogLevel level, string text) => _logged.Add(text);

    public void Dispose()
    {
        Log.Message -= OnLog;
        // Puts the economy's lookup back, since the field is static and would keep the stub for
        // later tests.
        MatchLoader.KeyValue = Nimbara.Economy.KeyValues.GetKeyValue;
        SROptions.ResetForTests();
        QualitySettingsManager.ResetForTests();
        _host.Dispose();
    }

    /// <summary>
    /// Arguments are evaluated left to right, so a message passed after a wait includes what was
    /// logged during it.
    /// </summary>
    private string Logged => string.Join("; ", _logged.TakeLast(40));

    /// <summary>
    /// The scene's name alone is not enough, because the loader may still be busy; a missing loader
    /// counts as not ready.
    /// </summary>
    private static bool FrontEndActive() =>
        SceneManager.GetActiveScene().Name == ShellScenes.kFrontEndSceneName && BetterSceneLoader.Instance is { IsLoading: false };

    [Fact]
    public void TheConsolePlaysAForcedMatchByTeamNamesAndReturnsToTheFrontEnd()
    {
        SceneManager.LoadScene(ShellScenes.kBootSceneName);
        Assert.True(_flow.WaitFor(FrontEndActive, 1200), Logged);
        Assert.NotNull(QualitySettingsManager.instance);
        var cup = ((RugbyChampionshipData)SROptions.Definitions()!.Find(SROptions.kWorldCupDefinition)!).EligibleTeams!.Teams;
        var home = cup[0]!;
        var away = cup[1]!;

        Assert.NotNull(DebugConsolePanel.Show());
        _host.Step();
        FlowDriver.Find("DebugConsole/Panel/Options/Viewport/Content/HomeTeamName/Field");
        // One name is lower-cased and the other exact, so the match also proves that case does not
        // matter.
        DebugConsolePanel.Apply(typeof(SROptions).GetProperty(nameof(SROptions.HomeTeamName))!, null, home.FullTeamName!.ToLowerInvariant());
        DebugConsolePanel.Apply(typeof(SROptions).GetProperty(nameof(SROptions.AwayTeamName))!, null, away.FullTeamName!);
        _flow.Press("DebugConsole/Panel/Options/Viewport/Content/Play/Button");
        // Play hides the panel and does not destroy it, so Instance is still there to ask.
        Assert.False(DebugConsolePanel.Instance!.GameObject.ActiveSelf);

        var root = RootGenerator.Instance!;
        Assert.True(_flow.WaitFor(() => root.CurrentDirector is { Loaded: true } && !BetterSceneLoader.Instance!.IsLoading, 3000), Logged);
        var match = root.CurrentDirector!.DirectorData!.Match!;
        // Compared as a pair, so home and away swapped would fail too.
        Assert.Equal((home.TeamId, away.TeamId), (match.HomeTeam!.TeamId, match.AwayTeam!.TeamId));

        // Ends the match by hand, so the way back is tested without playing it out.
        root.CurrentDirector.EndDirector(Director.EndCondition.ManualExit);
        Assert.True(_flow.WaitFor(FrontEndActive, 3000), Logged);
        Assert.NotNull(GameObject.Find("FrontEndCanvas/Hub/Play"));
    }
}
