using System.Collections;
using Gainline.Engine;

namespace DerirIvav;

/// <summary>
/// Loads and unloads the stadium and background scenes, one request at a time. A request made while another
/// is running is refused and its caller is told so at once, so nobody waits for an answer that never comes.
/// </summary>
public class StadiumLoader : Component
{
    public const string kBusyError = "The stadium loader is already busy doing something.";

    private bool _busy;
    private string? _stadiumSceneName;

    public bool IsBusy => _busy;

    /// <param name="finishAction">Success, and the stadium root's transform (none for a background).</param>
    public void LoadStadium(string stadiumName, Action<bool, Transform?> finishAction, bool background)
    {
        if (!Begin(() => finishAction(false, null))) return;
        StartCoroutine(Load(stadiumName, finishAction, background));
    }

    public void UnloadStadium(Action<bool> finishAction)
    {
        if (!Begin(() => finishAction(false))) return;
        string? name = _stadiumSceneName ?? SceneManager.GetActiveScene().Name;
        StartCoroutine(Unload(name, finishAction, stadium: true));
    }

    public void UnloadBackground(string name, Action<bool> finishAction)
    {
        if (!Begin(() => finishAction(false))) return;
        StartCoroutine(Unload(name, finishAction, stadium: false));
    }

    private bool Begin(Action refuse)
    {
        if (!_busy)
        {
            _busy = true;
            return true;
        }
        Log.Error(kBusyError);
        refuse();
        return false;
    }

    private IEnumerator Load(string sceneName, Action<bool, Transform?> finishAction, bool background)
    {
        var operation = SceneManager.LoadSceneAsync(sceneName, LoadSceneMode.Additive);
        yield return operation;
        var scene = operation.Error == null ? SceneManager.GetSceneByName(sceneName) : null;
        Transform? root = null;
        if (scene != null)
        {
            SceneManager.SetActiveScene(scene);
            if (!background)
            {
                _stadiumSceneName = sceneName;
                foreach (var gameObject in scene.GetRootGameObjects())
                {
                    var stadiumRoot = gameObject.GetComponent<StadiumPhysicsRoot>();
                    if (stadiumRoot == null) continue;
                    gameObject.SetActive(true);
                    root = gameObject.Transform;
                    break;
                }
            }
        }
        yield return SceneManager.UnloadUnusedAssets();
        GC.Collect();
        _busy = false;
        bool success = scene != null && (background || root != null);
        if (!success) Log.Error($"StadiumLoader: \"{sceneName}\" did not load{(scene != null ? " a stadium root" : "")}.");
        finishAction(success, root);
    }

    private IEnumerator Unload(string? sceneName, Action<bool> finishAction, bool stadium)
    {
        AsyncOperation? operation = string.IsNullOrEmpty(sceneName) ? null : SceneManager.UnloadSceneAsync(sceneName);
        if (operation != null) yield return operation;
        if (stadium) _stadiumSceneName = null;
        yield return SceneManager.UnloadUnusedAssets();
        GC.Collect();
        _busy = false;
        finishAction(operation != null && operation.Error == null);
    }
}
