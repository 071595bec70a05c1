/*
 * Keeps a table of builders by scene name and runs them to create scenes, which it loads, unloads
 * and makes active. Between frames LoadScene works at once; inside a frame it queues the request,
 * and the asynchronous calls put an operation in a list. ProcessFrameEnd then runs the queued
 * loads, moves the operations on by one step and drops unused resources, in that order. Both kinds
 * of load end in PerformLoad and unloads in UnloadNow, which raise the events. The don't-destroy
 * scene is kept outside the loaded list, so a single load leaves its objects alone.
 */
using System.Text.Json;

namespace Gainline.Engine;

/// <summary>Named scenes made by registered builders, loaded single or additive, at once or over frames.</summary>
public static class SceneManager
{
    /// <summary>
    /// Frame-end steps a load counts before it may activate: Progress goes 0.3, 0.6, 0.9.
    /// </summary>
    internal const int kLoadFrames = 3;
    const string kDontDestroyOnLoad = "DontDestroyOnLoad";

    static readonly Dictionary<string, (Action<Scene> build, int index)> s_builders = new(StringComparer.Ordinal);
    static readonly List<Scene> s_loaded = new();
    /// <summary>
    /// The loaded scenes plus the don't-destroy scene. It is a copy, so each change to either must
    /// be followed by RebuildQueryScenes.
    /// </summary>
    static readonly List<Scene> s_queryScenes = new();
    static readonly List<(string name, LoadSceneMode mode)> s_pendingLoads = new();
    static readonly List<SceneOperation> s_operations = new();
    static readonly List<AsyncOperation> s_unloadUnused = new();
    static Scene s_active = null!;
    static Scene? s_dontDestroy;
    /// <summary>
    /// The scene whose builder is running, null at other times; new roots go to it although it is
    /// not active yet.
    /// </summary>
    static Scene? s_building;

    static SceneManager() => Reset();

    public static event Action<Scene, LoadSceneMode>? SceneLoaded;
    public static event Action<Scene>? SceneUnloaded;
    /// <summary>(previous active scene, new active scene).</summary>
    public static event Action<Scene, Scene>? ActiveSceneChanged;

    /// <summary>
    /// Counts the loaded scenes without the don't-destroy scene, which GetSceneAt does not reach
    /// either.
    /// </summary>
    public static int SceneCount => s_loaded.Count;
    public static Scene GetSceneAt(int index) => s_loaded[index];
    public static Scene GetActiveScene() => s_active;

    internal static Scene SceneForNewRoots => s_building ?? s_active;
    internal static List<Scene> ScenesForQueries => s_queryScenes;

    /// <summary>Registers the code that builds the scene; it may read <see cref="Scene.Data"/>.</summary>
    public static void RegisterScene(string name, Action<Scene> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        // The name becomes part of the path assets/scenes/<name>.json, so separators and ".." are
        // refused; the don't-destroy name is reserved.
        if (string.IsNullOrWhiteSpace(name) || name.Contains('/') || name.Contains('\\') || name.Contains("..") || name == kDontDestroyOnLoad)
            throw new ArgumentException($"'{name}' is not a valid scene name.", nameof(name));
        // Registering a name again replaces the builder but keeps its index. With A at 0 and B at
        // 1, a new A stays 0 and a later C gets 2. Entries go only all together, in Reset, so the
        // count is a free index.
        int index = s_builders.TryGetValue(name, out var old) ? old.index : s_builders.Count;
        s_builders[name] = (build, index);
    }

    public static bool IsRegistered(string name) => s_builders.ContainsKey(name);

    /// <summary>Loads at the end of the current frame, or at once when called between frames.</summary>
    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!s_builders.ContainsKey(name)) { Log.Error($"LoadScene: no scene named '{name}' is registered."); return; }
        // Inside a frame the load waits for ProcessFrameEnd, so the current scene's objects are
        // not destroyed while the frame still uses them.
        if (EngineLoop.InFrame) s_pendingLoads.Add((name, mode));
        else PerformLoad(name, mode, ReadData(name, out _));
    }

    /// <summary>Loads over several frames; Progress rises to 0.9 and the scene is built once activation is allowed.</summary>
    public static AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!s_builders.ContainsKey(name))
        {
            var message = $"LoadSceneAsync: no scene named '{name}' is registered.";
            Log.Error(message);
            return AsyncOperation.Failed(message);
        }
        var op = new SceneOperation(name, mode, unload: false);
        s_operations.Add(op);
        return op;
    }

    public static AsyncOperation UnloadSceneAsync(string name)
    {
        // Checks only the moment of the request. The operation stores the name, and StepOperations
        // looks the scene up again, as it may be gone by then.
        if (GetSceneByName(name) == null)
        {
            var message = $"UnloadSceneAsync: no loaded scene named '{name}'.";
            Log.Error(message);
            return AsyncOperation.Failed(message);
        }
        var op = new SceneOperation(name, LoadSceneMode.Additive, unload: true);
        s_operations.Add(op);
        return op;
    }

    public static AsyncOperation UnloadSceneAsync(Scene scene) => UnloadSceneAsync(scene.Name);

    public static Scene? GetSceneByName(string name)
    {
        // The same scene can be loaded additively more than once; the one loaded first is
        // returned.
        for (int i = 0; i < s_loaded.Count; i++)
            if (s_loaded[i].Name == name) return s_loaded[i];
        return null;
    }

    public static bool SetActiveScene(Scene scene)
    {
        // The don't-destroy scene counts as loaded but is not in the list, so it cannot become
        // active. A scene still being built is refused too, because IsLoaded is set after its
        // builder returns.
        if (scene == null || !scene.IsLoaded || !s_loaded.Contains(scene))
        {
            Log.Error($"SetActiveScene: {scene?.ToString() ?? "null"} is not loaded.");
            return false;
        }
        ChangeActive(scene);
        return true;
    }

    /// <summary>Drops cached resources at the end of the next frame.</summary>
    public static AsyncOperation UnloadUnusedAssets()
    {
        var op = new AsyncOperation();
        s_unloadUnused.Add(op);
        return op;
    }

    // ---- work ----

    static void ChangeActive(Scene scene)
    {
        if (s_active == scene) return;
        var previous = s_active;
        s_active = scene;
        Raise(() => ActiveSceneChanged?.Invoke(previous, scene), "ActiveSceneChanged");
    }

    static void Raise(Action action, string what)
    {
        // A throwing handler is logged and the load or unload goes on, but handlers subscribed
        // after it miss that event.
        try { action(); }
        catch (Exception e) { Log.Exception(e, $"SceneManager.{what} handler"); }
    }

    /// <summary>Reads assets/scenes/&lt;name&gt;.json if present. Null document and no error when the file does not exist.</summary>
    static (JsonDocument? doc, string? file) ReadData(string name, out string? error)
    {
        error = null;
        var file = Path.Combine(Application.AssetsPath, "scenes", name + ".json");
        // Three outcomes: (null, null) without a file, (doc, file) when read, and (null, file)
        // when reading failed. PerformLoad tells a failure from a missing file by the last form.
        if (!File.Exists(file)) return (null, null);
        try
        {
            var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            return (doc, file);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            error = $"Scene '{name}': cannot read {file}: {e.Message}";
            Log.Error(error);
            return (null, file);
        }
    }

    static bool PerformLoad(string name, LoadSceneMode mode, (JsonDocument? doc, string? file) data)
    {
        // Returning before anything is unloaded leaves the current scenes standing.
        if (data.doc == null && data.file != null) return false; // unreadable data file, already logged
        var (build, index) = s_builders[name];
        if (mode == LoadSceneMode.Single)
        {
            // No placeholder scene is needed here, as the new scene is added right after. Until
            // ChangeActive below, s_active may point to an unloaded scene.
            for (int i = s_loaded.Count - 1; i >= 0; i--) UnloadNow(s_loaded[i], refill: false);
        }
        var scene = new Scene(name, index);
        scene.SetData(data.doc, data.file);
        // Listed before the build, so that queries made by the builder already find its objects.
        s_loaded.Add(scene);
        RebuildQueryScenes();
        // A builder may itself load a scene at once; putting the old value back lets the outer
        // builder's later roots go to its own scene.
        var previousBuilding = s_building;
        s_building = scene;
        // If the builder throws, the scene still counts as loaded, with the objects made so far.
        try { build(scene); }
        catch (Exception e) { Log.Exception(e, $"building scene '{name}'"); }
        finally { s_building = previousBuilding; }
        scene.IsLoaded = true;
        if (mode == LoadSceneMode.Single || !s_active.IsLoaded) ChangeActive(scene);
        Raise(() => SceneLoaded?.Invoke(scene, mode), "SceneLoaded");
        return true;
    }

    static void UnloadNow(Scene scene, bool refill)
    {
        for (int i = scene._roots.Count - 1; i >= 0; i--)
        {
            // Destroying one root can take others out of the list. If destroying index 4 of five
            // leaves two roots, indexes 3 and 2 are skipped and the loop resumes at 1.
            if (i >= scene._roots.Count) continue;
            World.DestroyNow(scene._roots[i]);
        }
        scene._roots.Clear();
        scene.IsLoaded = false;
        // Disposes the document but keeps the path, so SceneUnloaded handlers can read DataFile
        // while Data is null.
        scene.SetData(null, scene.DataFile);
        s_loaded.Remove(scene);
        if (s_loaded.Count == 0 && refill)
        {
            // Always keep an active scene for new objects.
            s_loaded.Add(new Scene("Untitled", -1) { IsLoaded = true });
        }
        RebuildQueryScenes();
        // When the list is empty, as in a single load, the active scene is left for PerformLoad to
        // replace.
        if (s_active == scene && s_loaded.Count > 0) ChangeActive(s_loaded[0]);
        Raise(() => SceneUnloaded?.Invoke(scene), "SceneUnloaded");
    }

    static void RebuildQueryScenes()
    {
        s_queryScenes.Clear();
        s_queryScenes.AddRange(s_loaded);
        if (s_dontDestroy != null) s_queryScenes.Add(s_dontDestroy);
    }

    internal static void MoveToDontDestroyOnLoad(GameObject root)
    {
        if (s_dontDestroy == null)
        {
            s_dontDestroy = new Scene(kDontDestroyOnLoad, -1) { IsLoaded = true };
            RebuildQueryScenes();
        }
        if (root._scene == s_dontDestroy) return;
        root._scene?.RemoveRoot(root);
        s_dontDestroy.AddRoot(root);
        root.SetSceneRecursive(s_dontDestroy);
    }

    /// <summary>End of frame: loads asked for during the frame, then one step of every asynchronous operation.</summary>
    internal static void ProcessFrameEnd()
    {
        if (s_pendingLoads.Count > 0)
        {
            // Count is read on each turn, so a load queued by a builder or handler during this
            // loop still runs in the same pass.
            for (int i = 0; i < s_pendingLoads.Count; i++)
            {
                var (name, mode) = s_pendingLoads[i];
                PerformLoad(name, mode, ReadData(name, out _));
            }
            s_pendingLoads.Clear();
        }
        if (s_operations.Count > 0) StepOperations();
        if (s_unloadUnused.Count > 0)
        {
            // One cleanup serves all the requests waiting, which then finish together.
            Resources.UnloadUnused();
            for (int i = 0; i < s_unloadUnused.Count; i++) s_unloadUnused[i].Finish();
            s_unloadUnused.Clear();
        }
    }

    static void StepOperations()
    {
        // True while every earlier operation in the list has finished; only then may one activate
        // or unload. Two loads asked for together reach 0.9 on step 3; the first activates on step
        // 4 and the second on step 5.
        bool head = true;
        for (int i = 0; i < s_operations.Count; i++)
        {
            var op = s_operations[i];
            if (op.IsDone) continue;
            if (op.Unload)
            {
                // A waiting unload ends the pass, so operations behind it make no progress. A
                // waiting load lets later loads go on reading and counting.
                if (!head) break;
                var scene = GetSceneByName(op.SceneName);
                if (scene == null) op.Finish($"UnloadSceneAsync: '{op.SceneName}' is no longer loaded.");
                else if (s_loaded.Count <= 1) { var m = $"UnloadSceneAsync: '{op.SceneName}' is the last loaded scene."; Log.Error(m); op.Finish(m); }
                else { UnloadNow(scene, refill: true); op.Finish(); }
                continue;
            }
            if (op.Frames < kLoadFrames)
            {
                if (op.Frames == 0)
                {
                    // The file is read on the first step, and the operation holds the document
                    // until PerformLoad hands it to the scene, which disposes it.
                    op.Data = ReadData(op.SceneName, out var error);
                    if (error != null) { op.Finish(error); continue; }
                }
                op.Frames++;
                op.Progress = op.Frames >= kLoadFrames ? 0.9f : (float)(0.9 * op.Frames / kLoadFrames);
            }
            // Scenes activate in the order they were asked for; one held back holds back the rest.
            if (!head || op.Progress < 0.9f || !op.AllowSceneActivation) { head = false; continue; }
            // Activation happens on the frame after the last loading step, so 0.9 is observable.
            if (!op.ReadyToActivate) { op.ReadyToActivate = true; head = false; continue; }
            if (PerformLoad(op.SceneName, op.Mode, op.Data)) op.Finish();
            else op.Finish($"Scene '{op.SceneName}' could not be loaded.");
        }
        // Removed after the loop, so the indexes stay valid while it runs.
        s_operations.RemoveAll(static o => o.IsDone);
    }

    internal static void DestroyEverything()
    {
        // Works on a copy, since destroying objects may change the scene list. No events are
        // raised and the lists are left as they are; Reset empties them.
        foreach (var scene in s_queryScenes.ToArray())
        {
            for (int i = scene._roots.Count - 1; i >= 0; i--)
            {
                if (i >= scene._roots.Count) continue;
                World.DestroyNow(scene._roots[i]);
            }
            scene._roots.Clear();
            scene.IsLoaded = false;
            scene.SetData(null, null);
        }
    }

    internal static void Reset()
    {
        // Drops scenes without destroying their objects or disposing their data, which is
        // DestroyEverything's part. It ends with one empty, loaded, active scene, so s_active is
        // set before any caller sees it.
        s_builders.Clear();
        s_loaded.Clear();
        s_pendingLoads.Clear();
        s_operations.Clear();
        s_unloadUnused.Clear();
        s_dontDestroy = null;
        s_building = null;
        s_active = new Scene("Untitled", -1) { IsLoaded = true };
        s_loaded.Add(s_active);
        RebuildQueryScenes();
    }

    sealed class SceneOperation(string name, LoadSceneMode mode, bool unload) : AsyncOperation
    {
        public readonly string SceneName = name;
        public readonly LoadSceneMode Mode = mode;
        public readonly bool Unload = unload;
        public int Frames;
        /// <summary>
        /// Set on the step before activation, and only once this operation is first in line and
        /// allowed to activate.
        /// </summary>
        public bool ReadyToActivate;
        public (JsonDocument? doc, string? file) Data;
    }
}
