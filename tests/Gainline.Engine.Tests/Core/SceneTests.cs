/*
 * Checks scene loading and unloading through the static SceneManager. Scenes are registered as
 * builder callbacks, and the objects a builder creates belong to the scene being loaded. A load
 * made between frames takes effect at once, one made during a frame waits for its end, and
 * asynchronous operations advance as the host steps. Failures are reported through the operation's
 * Error or the log, not thrown. Tests that need scene data write a JSON file to a temporary assets
 * folder before the host starts.
 */
namespace Gainline.Engine.Tests.Core;

public class SceneTests
{
    /// <summary>
    /// A null json still creates the scenes folder but no file, which gives the case of a scene
    /// without data.
    /// </summary>
    static string AssetsWith(string sceneName, string? json)
    {
        var dir = Path.Combine(Path.GetTempPath(), "gainline-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "scenes"));
        if (json != null) File.WriteAllText(Path.Combine(dir, "scenes", sceneName + ".json"), json);
        return dir;
    }

    static HeadlessHost HostWithAssets(string assets) =>
        new(new EngineOptions { DataPath = UserDataFolder.CreateTemporary(), AssetsPath = assets, Seed = 1 });

    [Fact]
    public void SingleLoadReplacesScenesButKeepsSurvivors()
    {
        using var host = new HeadlessHost();
        SceneManager.RegisterScene("A", s => new GameObject("a-root"));
        SceneManager.RegisterScene("B", s => new GameObject("b-root"));
        SceneManager.LoadScene("A");
        var keeper = new GameObject("keeper");
        // This moves keeper out of scene A, so A's removal can't take it along. Its new home isn't
        // counted by SceneCount, which is why that stays at 1 below.
        EngineObject.DontDestroyOnLoad(keeper);
        var aRoot = GameObject.Find("a-root")!;
        SceneManager.LoadScene("B");
        Assert.True(aRoot.IsDestroyed);
        Assert.False(keeper.IsDestroyed);
        Assert.Equal("B", SceneManager.GetActiveScene().Name);
        Assert.Equal(1, SceneManager.SceneCount);
        Assert.Equal(1, SceneManager.GetActiveScene().RootCount);
        Assert.NotNull(GameObject.Find("keeper"));
    }

    [Fact]
    public void LoadDuringAFrameHappensAtItsEnd()
    {
        using var host = new HeadlessHost();
        SceneManager.RegisterScene("A", s => new GameObject("a-root"));
        // Starts as true so that the test fails if the hook never runs.
        bool loadedDuringUpdate = true;
        EngineLoop.AddHook(FramePhase.Update, _ =>
        {
            // Limits the load to a single frame, since the hook is called on every Update.
            if (Time.FrameCount != 1) return;
            SceneManager.LoadScene("A");
            loadedDuringUpdate = GameObject.Find("a-root") != null;
        });
        host.Step();
        Assert.False(loadedDuringUpdate);
        Assert.NotNull(GameObject.Find("a-root"));
    }

    [Fact]
    public void AdditiveAsyncLoadReportsProgressAndFiresOnce()
    {
        var assets = AssetsWith("Stadium", """{ "stands": 4 }""");
        using var host = HostWithAssets(assets);
        int built = 0, stands = 0;
        SceneManager.RegisterScene("Menu", s => new GameObject("menu"));
        SceneManager.RegisterScene("Stadium", s => { built++; stands = s.Data!.Value.GetProperty("stands").GetInt32(); new GameObject("stand"); });
        SceneManager.LoadScene("Menu");
        int loadedEvents = 0, completed = 0;
        SceneManager.SceneLoaded += (s, mode) => { if (s.Name == "Stadium") { loadedEvents++; Assert.Equal(LoadSceneMode.Additive, mode); } };

        var op = SceneManager.LoadSceneAsync("Stadium", LoadSceneMode.Additive);
        op.Completed += _ => completed++;
        var progress = new List<float>();
        // The cap of 20 steps turns a load that never finishes into a failed assertion instead of
        // an endless loop. Progress is read after each step: three loading steps up to 0.9, then 1
        // on activation.
        while (!op.IsDone && progress.Count < 20) { host.Step(); progress.Add(op.Progress); }

        Assert.True(op.IsDone);
        Assert.Null(op.Error);
        Assert.Equal(new[] { 0.3f, 0.6f, 0.9f, 1f }, progress);
        Assert.Equal(1, built);
        Assert.Equal(4, stands);
        Assert.Equal(1, completed);
        Assert.Equal(1, loadedEvents);
        Assert.Equal(2, SceneManager.SceneCount);
        Assert.Equal("Menu", SceneManager.GetActiveScene().Name);
        Assert.Equal("Stadium", GameObject.Find("stand")!.Scene.Name);
        host.RunFrames(5);
        Assert.Equal(1, completed);
        int late = 0;
        // A handler added after completion is called straight away, so a late subscriber doesn't
        // wait for an event that has already passed.
        op.Completed += _ => late++;
        Assert.Equal(1, late);
    }

    [Fact]
    public void ActivationCanBeHeldBackAndRoutinesCanWait()
    {
        using var host = new HeadlessHost();
        SceneManager.RegisterScene("Next", s => new GameObject("next"));
        var op = SceneManager.LoadSceneAsync("Next");
        // Without permission to activate, the load stops at 0.9 however many frames run, and the
        // old scene stays in place.
        op.AllowSceneActivation = false;
        host.RunFrames(10);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        int resumedAt = -1;
        IEnumerator<object?> Wait() { yield return op; resumedAt = Time.FrameCount; }
        new GameObject("waiter").AddComponent<RoutineHolder>().StartCoroutine(Wait());
        op.AllowSceneActivation = true;
        host.RunFrames(3);
        Assert.True(op.IsDone);
        Assert.Equal("Next", SceneManager.GetActiveScene().Name);
        Assert.Equal(-1, resumedAt); // the waiter lived in the scene that the single load replaced
    }

    sealed class RoutineHolder : Component { }

    [Fact]
    public void SurvivorCanDriveASingleLoadAndResumeAfterIt()
    {
        using var host = new HeadlessHost();
        SceneManager.RegisterScene("Front", s => new GameObject("front"));
        SceneManager.RegisterScene("Game", s => new GameObject("pitch"));
        SceneManager.LoadScene("Front");
        var loader = new GameObject("loader").AddComponent<RoutineHolder>();
        // The loader must leave the Front scene first, or the single load would destroy it along
        // with the routine that waits on op.
        EngineObject.DontDestroyOnLoad(loader.GameObject);
        var steps = new List<string>();
        IEnumerator<object?> Flow()
        {
            var op = SceneManager.LoadSceneAsync("Game");
            yield return op;
            // Records the active scene, whether the new object exists and whether the old one
            // does, so "Game True False" means the swap was complete before the routine resumed.
            steps.Add($"{SceneManager.GetActiveScene().Name} {GameObject.Find("pitch") != null} {GameObject.Find("front") != null}");
        }
        loader.StartCoroutine(Flow());
        host.RunFrames(8);
        Assert.Equal(new[] { "Game True False" }, steps);
        Assert.Equal("DontDestroyOnLoad", loader.GameObject.Scene.Name);
        Assert.Equal(1, SceneManager.SceneCount);
    }

    [Fact]
    public void UnloadRemovesTheSceneButNeverTheLast()
    {
        using var host = new HeadlessHost();
        SceneManager.RegisterScene("A", s => new GameObject("a"));
        SceneManager.RegisterScene("B", s => new GameObject("b"));
        SceneManager.LoadScene("A");
        SceneManager.LoadScene("B", LoadSceneMode.Additive);
        var b = GameObject.Find("b")!;
        string? unloaded = null;
        SceneManager.SceneUnloaded += s => unloaded = s.Name;
        var op = SceneManager.UnloadSceneAsync("B");
        host.Step();
        Assert.True(op.IsDone);
        Assert.True(b.IsDestroyed);
        Assert.Equal("B", unloaded);
        // A is now the only scene left, so the unload ends with an error and the count stays at 1.
        // An unregistered name, further down, has its error at once without a step.
        var last = SceneManager.UnloadSceneAsync("A");
        host.Step();
        Assert.True(last.IsDone);
        Assert.NotNull(last.Error);
        Assert.Equal(1, SceneManager.SceneCount);
        Assert.NotNull(SceneManager.UnloadSceneAsync("nope").Error);
    }

    /// <summary>
    /// Broken JSON refuses the load, but a missing file doesn't: the scene is then built without
    /// data.
    /// </summary>
    [Theory]
    [InlineData("{ not json", true)]
    [InlineData(null, false)]
    public void MalformedSceneDataIsRefusedWithTheFileNamed(string? json, bool refused)
    {
        var assets = AssetsWith("Broken", json);
        using var host = HostWithAssets(assets);
        var log = new LogCapture();
        // The list is fetched before the using block disposes log, because it is read after the
        // block.
        var errors = log.Errors;
        using (log)
        {
            SceneManager.RegisterScene("Broken", s => new GameObject("built"));
            // Both ways of loading are tried on the same data. Only the asynchronous one returns
            // an operation with an Error, so the plain load is judged by whether "built" exists.
            SceneManager.LoadScene("Broken");
            var op = SceneManager.LoadSceneAsync("Broken", LoadSceneMode.Additive);
            host.RunFrames(6);
            Assert.True(op.IsDone);
            Assert.Equal(refused, op.Error != null);
        }
        Assert.Equal(refused, GameObject.Find("built") == null);
        if (refused) Assert.Contains(errors, e => e.Contains(Path.Combine("scenes", "Broken.json")));
        else Assert.Empty(errors);
    }

    [Fact]
    public void UnknownSceneIsAnErrorNotACrash()
    {
        using var host = new HeadlessHost();
        SceneManager.LoadScene("Nowhere");
        var op = SceneManager.LoadSceneAsync("Nowhere");
        // The operation is already done with its error, with no frame run, so a caller waiting on
        // it isn't left hanging.
        Assert.True(op.IsDone);
        Assert.Contains("Nowhere", op.Error);
    }
}
