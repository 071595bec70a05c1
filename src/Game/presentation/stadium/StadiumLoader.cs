using System.Collections;
using Gainline.Engine;

namespace DerirIvav;

/// <summary>
/// Loads the stadium (and an optional background scene) on top of the open scenes and unloads them again, one
/// operation at a time. A request made while another runs is refused and its caller told so at once, so nobody
/// waits for an answer that never comes.
/// </summary>
public class StadiumLoader : Component
{
    public const string kBusyError = "The stadium loader is already busy doing something.";

    public bool LoadAsynchronously = true;
    public LoadSceneMode LoadSceneMode = LoadSceneMode.Additive;
    public string DefaultStadiumSceneName = "DevStadium";

    // Set before the routine starts: a routine may run to its end inside StartCoroutine.
    private bool _busy;
    private AsyncOperation? _currentOperator;
    private string? _loadedStadiumName;

    public float CurrentProgress => _currentOperator?.Progress ?? 0f;

    public bool IsBusy => _busy;

    /// <summary>The stadium scene this loader loaded and has not unloaded yet.</summary>
    public string? LoadedStadiumName => _loadedStadiumName;

    /// <summary>
    /// Starts loading the named scene. <paramref name="finishAction"/> gets (true, the stadium root's transform, null
    /// for a background) once it is in, or (false, null) when the scene is unknown, fails to load or, as a stadium,
    /// has no stadium root.
    /// </summary>
    public void LoadStadium(string stadiumName, Action<bool, Transform?>? finishAction, bool background)
    {
        if (RefuseWhenBusy(() => finishAction?.Invoke(false, null))) return;
        Begin(LoadRoutine(stadiumName, finishAction, background));
    }

    /// <summary>Unloads the stadium scene this loader loaded (by name: the active scene may be another by now).</summary>
    public void UnloadStadium(Action<bool>? finishAction)
    {
        if (RefuseWhenBusy(() => finishAction?.Invoke(false))) return;
        Begin(UnloadRoutine(_loadedStadiumName, finishAction, stadium: true));
    }

    public void UnloadBackground(string name, Action<bool>? finishAction)
    {
        if (RefuseWhenBusy(() => finishAction?.Invoke(false))) return;
        Begin(UnloadRoutine(name, finishAction, stadium: false));
    }

    private void Begin(IEnumerator routine)
    {
        if (!IsActiveAndEnabled)
        {
            Log.Error("StadiumLoader: the loader is inactive; nothing was loaded or unloaded.");
            return;
        }
        _busy = true;
        StartCoroutine(routine);
    }

    // Routines stop with the component, so nothing would ever clear the guard.
    protected override void OnDisable()
    {
        _busy = false;
        _currentOperator = null;
    }

    private bool RefuseWhenBusy(Action refuse)
    {
        if (!_busy) return false;
        Log.Error(kBusyError);
        refuse();
        return true;
    }

    private IEnumerator LoadRoutine(string stadiumName, Action<bool, Transform?>? finishAction, bool background)
    {
        Transform? target = null;
        bool success = StadiumScene.EnsureRegistered(stadiumName);
        if (success)
        {
            if (LoadAsynchronously)
            {
                _currentOperator = SceneManager.LoadSceneAsync(stadiumName, LoadSceneMode);
                while (!_currentOperator.IsDone) yield return null;
                success = _currentOperator.Error == null;
            }
            else
            {
                // A load asked for inside a frame happens at the frame's end.
                SceneManager.LoadScene(stadiumName, LoadSceneMode);
                yield return null;
            }
        }

        var scene = success ? SceneManager.GetSceneByName(stadiumName) : null;
        if (scene == null)
        {
            success = false;
            Log.Error($"StadiumLoader: the scene '{stadiumName}' could not be loaded.");
        }
        else
        {
            SceneManager.SetActiveScene(scene);
            if (!background)
            {
                target = FindRoot(scene);
                if (target == null)
                {
                    success = false;
                    Log.Error($"StadiumLoader: the scene '{stadiumName}' has no stadium root.");
                }
                else
                {
                    _loadedStadiumName = stadiumName;
                }
            }
            yield return SceneManager.UnloadUnusedAssets();
            IdleCollection.Collect();
        }

        _currentOperator = null;
        _busy = false;
        finishAction?.Invoke(success, target);
    }

    private static Transform? FindRoot(Scene scene)
    {
        foreach (var root in scene.GetRootGameObjects())
        {
            var physicsRoot = root.GetComponent<StadiumPhysicsRoot>();
            if (physicsRoot == null) continue;
            physicsRoot.Activate();
            return physicsRoot.Transform;
        }
        return null;
    }

    private IEnumerator UnloadRoutine(string? sceneName, Action<bool>? finishAction, bool stadium)
    {
        bool success = false;
        if (sceneName == null || SceneManager.GetSceneByName(sceneName) == null)
        {
            Log.Error($"StadiumLoader: no loaded scene '{sceneName}' to unload.");
        }
        else
        {
            _currentOperator = SceneManager.UnloadSceneAsync(sceneName);
            while (!_currentOperator.IsDone) yield return null;
            success = _currentOperator.Error == null;
            if (success && stadium) _loadedStadiumName = null;
            yield return SceneManager.UnloadUnusedAssets();
            IdleCollection.Collect();
        }

        _currentOperator = null;
        _busy = false;
        finishAction?.Invoke(success);
    }
}
