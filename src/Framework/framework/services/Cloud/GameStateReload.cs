using Gainline.Engine;

namespace Nimbara.Cloud;

/// <summary>
/// The reload after a cloud download: the data is adopted with saving locked when the service reports it,
/// the retrieval is noted, and a later <see cref="TriggerSaveReload"/> runs every listener in registration
/// order, then unlocks saving, then clears the note. The game's cloud controller drives this.
/// </summary>
public static class GameStateReload
{
    private static readonly List<Action> s_listeners = new();
    private static bool s_attached;

    /// <summary>Downloaded data was adopted and the records have not reloaded yet.</summary>
    public static bool SaveRetrieved { get; private set; }

    public static int ListenerCount => s_listeners.Count;

    /// <summary>
    /// Starts following the cloud service on its own, for a host without the game's cloud controller (which
    /// calls <see cref="AcceptDownload"/> and <see cref="NoteSaveRetrieved"/> from its own handlers); later calls do nothing.
    /// </summary>
    public static void Attach()
    {
        if (s_attached) return;
        s_attached = true;
        CloudServices.Events.OnSynchroniseStatusChange += status =>
        {
            if (status == CloudServices.SyncStatus.CloudDataAvailable) AcceptDownload();
        };
        CloudServices.Events.OnSaveRetrieved += NoteSaveRetrieved;
    }

    /// <summary>Adopts the downloaded cloud data and keeps saving locked until the records have reloaded.</summary>
    public static void AcceptDownload()
    {
        Log.Error("CloudDataAvailable.");
        CloudServices.AcceptDownloadedCloudData(true);
        Log.Error("After AcceptDownloadedCloudData.");
    }

    /// <summary>The service has retrieved a cloud save: it waits for <see cref="TriggerSaveReload"/>.</summary>
    public static void NoteSaveRetrieved()
    {
        Log.Error("OnSaveRetrieved.");
        SaveRetrieved = true;
    }

    public static void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        s_listeners.Add(listener);
    }

    public static void RemoveListener(Action listener) => s_listeners.Remove(listener);

    /// <summary>
    /// Every listener reloads its record, then saving is unlocked and the retrieval cleared. A failing listener
    /// is logged and the rest still reload: leaving saving locked would lose every later save.
    /// </summary>
    public static void TriggerSaveReload()
    {
        foreach (var listener in s_listeners.ToArray())
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                Log.Exception(e, "Save reload listener");
            }
        }
        CloudServices.UnlockSavingGameStateData();
        SaveRetrieved = false;
    }
}
