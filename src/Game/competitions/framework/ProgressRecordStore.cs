using Gainline.Engine;
using Nimbara.Cloud;

namespace DerirIvav.Championship;

/// <summary>
/// One owner's saved record in the cloud game-state store, under a key (the definition's save name by default): looked
/// for, loaded, saved whole and marked deleted, and reloaded whenever the cloud controller announces a save reload.
/// Saving waits until the item was looked for; an unreadable item stays as it is until a copy of it is kept aside.
/// </summary>
public sealed class ProgressRecordStore<T> : IDisposable where T : class
{
    private readonly Func<string?> _defaultKey;
    private readonly Func<T> _current;
    private readonly Action<T> _take;
    private readonly Func<T, string?>? _validate;
    private readonly GameStateGroup _group;
    private readonly Dictionary<string, GameStateRecord<T>> _records = new(StringComparer.Ordinal);
    private readonly Action _reload;
    private bool _disposed;

    /// <param name="defaultKey">The key when none is given; empty when the owner has no definition.</param>
    /// <param name="current">The owner's record, as it is to be saved.</param>
    /// <param name="take">Takes a loaded record over (and rebuilds what is not stored).</param>
    /// <param name="validate">Why a decoded record cannot be taken, or null; one that cannot is kept aside as unreadable.</param>
    public ProgressRecordStore(Func<string?> defaultKey, Func<T> current, Action<T> take, Func<T, string?>? validate = null,
        GameStateGroup group = GameStateGroup.A)
    {
        _defaultKey = defaultKey;
        _current = current;
        _take = take;
        _validate = validate;
        _group = group;
        _reload = () => Load(null);
        NimbaraCloudController.AddReloadListener(_reload);
    }

    /// <summary>The save flag of the default key: the item was looked for (found missing) or loaded.</summary>
    public bool CanSave => Key(null) is { } key && Record(key).CanSave;

    private string? Key(string? key)
    {
        key = string.IsNullOrEmpty(key) ? _defaultKey() : key;
        if (!string.IsNullOrEmpty(key)) return key;
        Log.Error("Save file name not set up");
        return null;
    }

    private GameStateRecord<T> Record(string key)
    {
        if (!_records.TryGetValue(key, out var record))
            _records[key] = record = new GameStateRecord<T>(key, _group, validate: _validate);
        return record;
    }

    /// <summary>Whether an item is stored under the key (a deleted one counts); none found allows saving.</summary>
    public bool FileExists(string? key = null) => Key(key) is { } k && Record(k).Exists();

    /// <summary>
    /// Reads the record and hands it to the owner; false for a missing, deleted or unreadable item, after which the
    /// owner keeps its record and may save.
    /// </summary>
    public bool Load(string? key = null)
    {
        if (Key(key) is not { } k) return false;
        if (Record(k).Load(out var loaded) != GameStateLoadResult.Loaded || loaded == null) return false;
        _take(loaded);
        return true;
    }

    /// <summary>
    /// Writes the whole record; false when it was refused (not looked for yet, saving locked, an unreadable item not
    /// yet copied aside) or failed. An unreadable item whose copy is kept is replaced.
    /// </summary>
    public bool Save(string? key = null)
    {
        if (Key(key) is not { } k) return false;
        var record = Record(k);
        try
        {
            return record.Save(_current(), deliberate: record.HoldsUnreadableItem && record.BackupKey != null);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Saving {k}");
            return false;
        }
    }

    /// <summary>Marks the record deleted; true also when there was none.</summary>
    public bool Delete(string? key = null)
    {
        if (Key(key) is not { } k) return false;
        var record = Record(k);
        return !record.Exists() || record.Delete();
    }

    /// <summary>Stops listening for save reloads.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        NimbaraCloudController.RemoveReloadListener(_reload);
    }
}
