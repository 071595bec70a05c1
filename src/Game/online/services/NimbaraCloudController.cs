using Gainline.Engine;
using Nimbara.Cloud;

namespace DerirIvav;

/// <summary>The game's cloud controller: the save-reload notification every saved record listens to.</summary>
public sealed class NimbaraCloudController : Singleton<NimbaraCloudController>
{
    /// <summary>A cloud save arrived that the records have not reloaded yet.</summary>
    public static bool SaveRetrieved => GameStateReload.SaveRetrieved;

    public static int ReloadListenerCount => GameStateReload.ListenerCount;

    protected override void Awake()
    {
        if (IsInstance) DontDestroyOnLoad(GameObject);
        else Destroy(GameObject);
    }

    public static void AddReloadListener(Action listener) => GameStateReload.AddListener(listener);

    public static void RemoveReloadListener(Action listener) => GameStateReload.RemoveListener(listener);

    /// <summary>Every listener reloads its record, then saving is unlocked.</summary>
    public static void TriggerSaveReload() => GameStateReload.TriggerSaveReload();
}
