using Nimbara.Cloud;

namespace DerirIvav;

/// <summary>
/// The one shared object of a record class that is also its stored record (quiet before its first load). The
/// first use makes it with its defaults and starts listening for save reloads; the listener stays.
/// </summary>
internal sealed class SharedRecord<T>(string key, string failureText, Action reload) where T : class, new()
{
    private T? _instance;
    private GameStateRecord<T>? _record;

    public T Instance
    {
        get
        {
            if (_instance != null) return _instance;
            _instance = new T();
            NimbaraCloudController.AddReloadListener(reload);
            return _instance;
        }
    }

    public bool CanSave => Record.CanSave;

    private GameStateRecord<T> Record => _record ??= new GameStateRecord<T>(key, GameStateGroup.B, failureText);

    /// <summary>The stored record, or null when it is missing, deleted or unreadable.</summary>
    public T? Load() => Record.Load(out var stored) == GameStateLoadResult.Loaded ? stored : null;

    public bool Save(bool deliberate) => Record.Save(Instance, deliberate);

    /// <summary>Forgets the object and its record, as a new run would (tests).</summary>
    public void Reset()
    {
        if (_instance != null) NimbaraCloudController.RemoveReloadListener(reload);
        _instance = null;
        _record = null;
    }
}
