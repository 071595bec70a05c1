/*
 * Checks that tutorial and panel counts carry over from one controls hub to the next through the
 * saved game state. Each test runs on its own temporary data folder, headless host and freshly set
 * up plugin. A match is played out by building a hub and ended by destroying it, after which the
 * next hub must report the counts the last one left. The grid test at the end needs no saved
 * state.
 */
using System.Numerics;
using Gainline.Engine;
using Nimbara;
using Nimbara.Cloud;

namespace Gainline.Game.Tests.Controls;

/// <summary>Panel usage and tutorial counts kept in the saved game state across matches and restarts.</summary>
public sealed class ControlsSaveTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("controls-save-").FullName;
    private readonly HeadlessHost _host;

    public ControlsSaveTests()
    {
        // The plugin is reached through static calls, so an instance left by an earlier test is
        // torn down before setup runs under this host and its empty folder.
        PluginInterface.EnsureDestroy();
        _host = new HeadlessHost(new EngineOptions { DataPath = _data, Headless = true });
        Assert.True(PluginInterface.EnsureSetup());
    }

    public void Dispose()
    {
        // The plugin goes before the host it was set up under, and the folder last. An IOException
        // on deletion leaves the folder behind instead of failing the test.
        PluginInterface.EnsureDestroy();
        _host.Dispose();
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    private GameControls NewMatchHub()
    {
        new GameObject("Root").AddComponent<ControlsGenerator>().GenerateGameControls(out var touch, out _);
        _host.Step();
        return touch;
    }

    private void EndMatch(GameControls hub)
    {
        EngineObject.Destroy(hub.GameObject);
        _host.Step();
    }

    /// <summary>
    /// Searches inactive objects too, since an overlay that is not showing may be switched off.
    /// Single throws if the name is missing or appears twice.
    /// </summary>
    private static ActionButtonPanelTutorial Tutorial(GameControls hub, string name) =>
        hub.GetComponentsInChildren<ActionButtonPanelTutorial>(includeInactive: true).Single(t => t.GameObject.Name == name);

    [Fact]
    public void A_tutorial_shown_its_most_times_is_not_shown_in_the_next_match_nor_after_a_restart()
    {
        var hub = NewMatchHub();
        var pass = Tutorial(hub, "PassTutorial");
        Assert.Equal(1, pass.MaxTimesToShow);
        Assert.True(pass.ShouldActivateNow(pass.MinUsesToTrigger, pass.TriggerEvent));
        pass.Activate();
        EndMatch(hub);

        var next = NewMatchHub();
        // Passes the same use count and trigger that returned true above, so the answer differs
        // because of the showing already counted.
        Assert.False(Tutorial(next, "PassTutorial").ShouldActivateNow(pass.MinUsesToTrigger, pass.TriggerEvent));
        EndMatch(next);

        // Restarts the plugin alone, over the same data folder, so the count of 1 has to come back
        // from what was stored.
        PluginInterface.EnsureDestroy();
        Assert.True(PluginInterface.EnsureSetup());
        var afterRestart = NewMatchHub();
        Assert.Equal(1, Tutorial(afterRestart, "PassTutorial").ShownCount);
    }

    [Fact]
    public void Two_tutorials_of_a_panel_keep_their_own_counts_and_old_shared_counts_are_read()
    {
        // The old keys are written before a hub exists, inside the EnableModify and DisableModify
        // pair, so that the hub built next finds them.
        var blob = CloudServices.AccessGameStateData(GameControlsNimbaraSerializer.kSection);
        blob.EnableModify();
        blob.PutItem("OpenPlayDefense.TouchControls(Clone).shown", 2);
        blob.PutItem("OpenPlayAttack.shown", 5);
        blob.DisableModify();

        var hub = NewMatchHub();
        Assert.Equal(5, hub.ButtonPanels.Single(p => p.GameObject.Name == "OpenPlayAttack").CurrentUsageCount);
        Assert.Equal(2, Tutorial(hub, "TackleTutorial").ShownCount);
        Tutorial(hub, "PassTutorial").ShownCount = 3;
        Tutorial(hub, "DodgeTutorial").ShownCount = 1;
        EndMatch(hub);

        var next = NewMatchHub();
        Assert.Equal((3, 1), (Tutorial(next, "PassTutorial").ShownCount, Tutorial(next, "DodgeTutorial").ShownCount));
        Assert.Equal(2, Tutorial(next, "TackleTutorial").ShownCount);
    }

    [Theory]
    [InlineData(0, 10f, 20f)]
    [InlineData(3, 40f, 20f)]
    [InlineData(5, 20f, 30f)]
    public void A_grid_fills_row_by_row(int index, float x, float y)
    {
        // With four columns, index 3 is column 3 of row 0, giving x = 10 + 3 * 10 = 40. Index 5
        // wraps to column 1 of row 1, giving (20, 30).
        var grid = new GameObject("Grid").AddComponent<RemapZoneGrid>();
        grid.InitialOffset = new Vector2(10, 20);
        grid.Offset = new Vector2(10, 10);
        grid.ColumnCount = 4;
        Assert.Equal(new Vector2(x, y), grid.GetRemapVector(index));
    }
}
