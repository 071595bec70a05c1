/*
 * Moves the game between the front end, a match and a dummy game by running each change as a
 * coroutine. The LoadInto methods refuse a call while _loadCoroutine is set and otherwise store
 * the new coroutine there; the transition clears the field itself near its end. A transition
 * raises the cover, waits a frame, unloads the scenes listed in _activeSceneNames, brings in the
 * next content and finishes with EndTransition. The way to the menu also tears down a match when
 * _inStadiumScene is set. A match that cannot load runs the menu transition inside its own
 * coroutine, so the field stays set until that one clears it.
 */
using System.Collections;
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;
using Gainline.Engine.Rendering;

namespace Ovalmark;

/// <summary>
/// Performs the scene transitions: covers the screen (the splash the first time, the loading screen after), unloads
/// the scenes it loaded before, loads the next ones additively, has the root generator load or unload the stadium,
/// frees what is no longer referenced and uncovers the screen. One transition at a time.
/// </summary>
public sealed class BetterSceneLoader : Component
{
    public sealed class FrontEndLoadedEvent : GameEvent<int>;

    public const string kFrontEndSceneName = "FrontEnd";
    public const float kGameSettleSeconds = 0.5f;

    public GameObject? LoadingScreen;
    public GameObject? SplashScreen;
    public FrontEndLoadedEvent OnFrontEndLoaded = new();

    /// <summary>Real seconds the game transition waits for the director and the crowd before it gives up.</summary>
    public float DirectorWaitSeconds = 60f;
    /// <summary>Real seconds any unload is waited for before the transition goes on without it.</summary>
    public float UnloadWaitSeconds = 30f;

    /// <summary>
    /// Lists only scenes that LoadScene finished without an error. UnloadActiveScenes unloads just
    /// these, so scenes loaded elsewhere are left alone.
    /// </summary>
    private readonly List<string> _activeSceneNames = [];
    private readonly List<object> _objectsToDestroyOnEndGame = [];
    /// <summary>
    /// Says that a match, whole or half loaded, must be torn down on the way to the menu.
    /// </summary>
    private bool _inStadiumScene;
    private Coroutine? _loadCoroutine;
    private bool _useSplashScreen = true;
    /// <summary>
    /// Set only when a front end really loaded; after a failed load it keeps the earlier name.
    /// </summary>
    private string? _loadedFrontEnd;

    private static BetterSceneLoader? s_instance;

    public static BetterSceneLoader? Instance => s_instance.IsAlive() ? s_instance : null;

    /// <summary>
    /// The game transition clears _loadCoroutine before its last half second; where the loading
    /// screen is the cover, its active state keeps this true until EndTransition.
    /// </summary>
    public bool IsLoading => _loadCoroutine != null || (LoadingScreen.IsAlive() && LoadingScreen!.ActiveSelf);
    public bool InStadiumScene => _inStadiumScene;
    public bool UsesSplashScreen => _useSplashScreen;
    public IReadOnlyList<string> ActiveSceneNames => _activeSceneNames;
    public int ObjectsToDestroyOnEndGameCount => _objectsToDestroyOnEndGame.Count;

    protected override void Awake()
    {
        _useSplashScreen = true;
        s_instance = this;
        LoadingScreen?.SetActive(false);
        OnFrontEndLoaded.AddListener(OnFrontEndLoadedCallback);
    }

    protected override void OnDestroy()
    {
        OnFrontEndLoaded.RemoveListener(OnFrontEndLoadedCallback);
        if (ReferenceEquals(s_instance, this)) s_instance = null;
    }

    // The front end is made active by the scene this loader loaded, whatever the letter case of its name.
    private void OnFrontEndLoadedCallback(int exitCode)
    {
        if (_loadedFrontEnd != null && SceneManager.GetSceneByName(_loadedFrontEnd) is { } scene) SceneManager.SetActiveScene(scene);
    }

    public bool LoadIntoFrontEnd(string frontEndSceneName, int exitCode)
    {
        if (_loadCoroutine != null)
        {
            Log.Error("BetterSceneLoader.LoadIntoFrontEnd(frontEndSceneName, exitCode) failed - coroutine is already active!");
            return false;
        }
        // The event fires inside the coroutine while _loadCoroutine is still set, so a listener
        // that asks for another transition is refused.
        _loadCoroutine = StartCoroutine(TransitionToMenuScene(frontEndSceneName, () => OnFrontEndLoaded.Invoke(exitCode)));
        return true;
    }

    public bool LoadIntoGame(DirectorData directorData, Action? finishAction)
    {
        if (_loadCoroutine != null)
        {
            Log.Error("BetterSceneLoader.LoadIntoGame(directorData, finishAction) failed - coroutine is already active!");
            return false;
        }
        _loadCoroutine = StartCoroutine(TransitionToGame(directorData, finishAction));
        return true;
    }

    public bool LoadIntoDummyGame(IReadOnlyList<string> dummySceneNames)
    {
        if (_loadCoroutine != null)
        {
            Log.Error("BetterSceneLoader.LoadIntoDummyGame(dummySceneNames) failed - coroutine is already active!");
            return false;
        }
        _loadCoroutine = StartCoroutine(TransitionToDummyGame(dummySceneNames, null));
        return true;
    }

    /// <summary>
    /// Held until UnloadMatch runs: engine objects are then destroyed, disposable ones disposed,
    /// and others merely dropped from the list.
    /// </summary>
    public void AddObjectToDestroyOnEndGame(object obj) => _objectsToDestroyOnEndGame.Add(obj);

    /// <summary>A set-up record that lives as long as the match it is made for.</summary>
    public T CreateInstanceForGame<T>() where T : class, new()
    {
        var instance = new T();
        AddObjectToDestroyOnEndGame(instance);
        return instance;
    }

    private void StartTransition()
    {
        // _useSplashScreen holds until EndTransition, so when an abandoned match goes on as a menu
        // transition, the second call here picks the same cover.
        var cover = _useSplashScreen && SplashScreen.IsAlive() ? SplashScreen : LoadingScreen;
        cover?.SetActive(true);
        MixerController.Instance?.SetInTransition();
    }

    private void EndTransition()
    {
        // The first transition to end destroys the splash for good and clears the flag, so later
        // ones are covered by the loading screen.
        if (_useSplashScreen)
        {
            _useSplashScreen = false;
            if (SplashScreen.IsAlive())
            {
                SplashScreen!.SetActive(false);
                Destroy(SplashScreen);
            }
            SplashScreen = null;
        }
        else
        {
            LoadingScreen?.SetActive(false);
        }
        GC.Collect();
    }

    /// <summary>
    /// An empty name, an exception or a failed operation ends this without listing the scene, and
    /// the caller simply goes on. A caller that needs the outcome must look in _activeSceneNames.
    /// </summary>
    private IEnumerator LoadScene(string? sceneName)
    {
        if (string.IsNullOrEmpty(sceneName)) yield break;
        AsyncOperation? op = null;
        // A yield may not stand in a try with a catch, so only the start of the load is guarded
        // and the waiting follows outside.
        try
        {
            op = SceneManager.LoadSceneAsync(sceneName, LoadSceneMode.Additive);
        }
        catch (Exception e)
        {
            Log.Error($"BetterSceneLoader: loading {sceneName} threw {e}");
            Metrics.GenericException($"LoadSceneAsync sn:{sceneName} ex:{e.GetType().Name}");
            yield break;
        }
        while (!op.IsDone) yield return null;
        if (op.Error != null) yield break;
        _activeSceneNames.Add(sceneName);
    }

    private IEnumerator UnloadActiveScenes()
    {
        // Names stay in the list during the loop, which keeps the index right, and are cleared
        // together after it. A scene that failed to unload or ran out of time is therefore not
        // tried again by the next transition.
        for (int i = 0; i < _activeSceneNames.Count; i++)
        {
            string name = _activeSceneNames[i];
            Log.Error($"UnloadActiveScenes count:{_activeSceneNames.Count}, index:{i}");
            Log.Error($"UnloadActiveScenes name:{name}");
            AsyncOperation? op;
            try
            {
                op = SceneManager.UnloadSceneAsync(name);
            }
            catch (ArgumentException e)
            {
                Log.Error($"BetterSceneLoader: unloading {name} threw {e}");
                Metrics.GenericException($"UnloadSceneAsync AE sid:{i} sn:{name} ex:{e.GetType().Name}");
                continue;
            }
            catch (Exception e)
            {
                Log.Error($"BetterSceneLoader: unloading {name} threw {e}");
                Metrics.GenericException($"UnloadSceneAsync sid:{i} sn:{name} ex:{e.GetType().Name}");
                continue;
            }
            if (op == null) continue;
            yield return WaitBounded(() => op.IsDone, UnloadWaitSeconds, $"unloading the scene {name}");
        }
        _activeSceneNames.Clear();
        // The caches are emptied before the unused assets are unloaded, since a texture still held
        // by a cache counts as referenced.
        ResourceCache<Texture>.UncacheAll();
        MeshPool.DestroyPooledMeshes();
        yield return UnloadUnusedAssets();
        GC.Collect();
    }

    private IEnumerator UnloadUnusedAssets()
    {
        var op = SceneManager.UnloadUnusedAssets();
        yield return WaitBounded(() => op.IsDone, UnloadWaitSeconds, "unloading unused assets");
    }

    /// <summary>The outcome of the last bounded wait: false when it ran out of time.</summary>
    private bool _lastWaitHeld;

    // Checked in the same frame first; a step that never ends is logged by name and waited for no longer.
    private IEnumerator WaitBounded(Func<bool> done, float seconds, string step)
    {
        // Every bounded wait overwrites this result, so it must be read before another wait
        // starts, as TransitionToGame does.
        _lastWaitHeld = true;
        float until = Time.RealtimeSinceStartup + seconds;
        // The condition is tested before the clock, so a step that finishes just as the time runs
        // out still counts as held.
        while (!done())
        {
            if (Time.RealtimeSinceStartup >= until)
            {
                Log.Error($"BetterSceneLoader: gave up after {seconds:0} s {step}.");
                _lastWaitHeld = false;
                yield break;
            }
            yield return null;
        }
    }

    private IEnumerator TransitionToMenuScene(string sceneName, Action? finishAction)
    {
        StartTransition();
        yield return null;
        // UnloadMatch clears the flag, so a later menu transition without a new match skips this
        // step.
        if (_inStadiumScene) yield return UnloadMatch();
        yield return UnloadActiveScenes();
        yield return LoadScene(sceneName);
        // LoadScene shows a failure only by leaving the name out of the list, hence this test.
        if (_activeSceneNames.Contains(sceneName)) _loadedFrontEnd = sceneName;
        yield return UnloadUnusedAssets();
        finishAction?.Invoke();
        _loadCoroutine = null;
        MixerController.Instance?.SetInMenu(false);
        EndTransition();
    }

    private IEnumerator UnloadMatch()
    {
        var root = RootGenerator.Instance;
        if (root.IsAlive())
        {
            root!.UnloadMatch();
            // A root destroyed meanwhile also ends the wait, as its director can no longer be
            // asked for. If the time runs out, the rest of the teardown still goes ahead.
            yield return WaitBounded(() => !root.IsAlive() || root.CurrentDirector == null, UnloadWaitSeconds, "unloading the match");
        }
        TreePool.Clear();
        if (BehaviourTreeManager.Instance is { } trees && trees.IsAlive()) DestroyImmediate(trees.GameObject);
        // Comes after the wait above, so that objects made for the match are not freed while its
        // unloading is still being waited for.
        DestroyObjectsOfTheMatch();
        _inStadiumScene = false;
    }

    private void DestroyObjectsOfTheMatch()
    {
        foreach (var obj in _objectsToDestroyOnEndGame)
        {
            // Guarded one by one, so a failing object does not keep the others from being freed.
            // Destroying or disposing one must not add to the list: changing it inside the foreach
            // throws at the next step, outside this try.
            try
            {
                if (obj is EngineObject engineObject) DestroyImmediate(engineObject);
                else if (obj is IDisposable disposable) disposable.Dispose();
            }
            catch (Exception e)
            {
                Log.Error($"BetterSceneLoader: destroying {obj} after the match threw {e}");
            }
        }
        _objectsToDestroyOnEndGame.Clear();
    }

    private IEnumerator TransitionToGame(DirectorData directorData, Action? finishAction)
    {
        StartTransition();
        yield return null;
        yield return UnloadActiveScenes();
        var root = RootGenerator.Instance;
        if (!root.IsAlive())
        {
            Log.Error("BetterSceneLoader: no root generator to load the match; back to the front end.");
            yield return AbandonGame();
            yield break;
        }
        root!.LoadMatch(directorData);
        // Polls for the results of LoadMatch; both the director and the crowd must be there before
        // the director is reset.
        yield return WaitBounded(() => root.CurrentDirector.IsAlive() && Crowd.Instance != null, DirectorWaitSeconds, "waiting for the director and the crowd");
        if (!_lastWaitHeld)
        {
            // Marks the half-loaded match as present, so that the menu transition run by
            // AbandonGame calls UnloadMatch on it.
            _inStadiumScene = true;
            yield return AbandonGame();
            yield break;
        }
        var director = root.CurrentDirector!;
        yield return director.DirectorReset();
        _inStadiumScene = true;
        ResourceCache<Texture>.UncacheAll();
        yield return UnloadUnusedAssets();
        _loadCoroutine = null;
        MixerController.Instance?.SetInGame();
        // The loading screen stays up for this last half second, so IsLoading still refuses a new transition.
        yield return new WaitForSeconds(kGameSettleSeconds);
        finishAction?.Invoke();
        EndTransition();
        yield return null;
        // finishAction and the frames waited may have ended the root or the director, so both are
        // checked again. The director is told one frame after EndTransition.
        if (root.IsAlive() && root.CurrentDirector.IsAlive()) root.CurrentDirector!.SignalLoaded();
    }

    // A match that cannot load must not leave the loading screen up for ever: the menu transition takes over.
    private IEnumerator AbandonGame()
    {
        // Yielding keeps the outer coroutine alive until the menu is up. TransitionToMenuScene
        // clears _loadCoroutine and calls EndTransition, so the caller only has to break off
        // afterwards.
        yield return TransitionToMenuScene(kFrontEndSceneName, () => OnFrontEndLoaded.Invoke(0));
    }

    private IEnumerator TransitionToDummyGame(IReadOnlyList<string> sceneNames, Action? finishAction)
    {
        StartTransition();
        yield return null;
        yield return UnloadActiveScenes();
        // Scenes load one after another in list order; one that fails is skipped and an empty list
        // loads none. _inStadiumScene is not touched, so a later menu transition runs UnloadMatch
        // only if a match had set it before.
        foreach (var name in sceneNames) yield return LoadScene(name);
        ResourceCache<Texture>.UncacheAll();
        yield return UnloadUnusedAssets();
        finishAction?.Invoke();
        _loadCoroutine = null;
        MixerController.Instance?.SetInGame();
        EndTransition();
    }
}
