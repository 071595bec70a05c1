using Gainline.Engine;
using Gainline.Engine.Serialization;
using Nimbara.Types;

namespace Nimbara.Cloud;

/// <summary>
/// How a record treats saves before its load. A, the guarded records: the competition modes and the online
/// league's progress, franchise, franchise league and history, objectives and reward-pack awards (a refused save
/// and a missing item are logged; a negative existence check also allows saving). B, the silent records: user
/// settings and statistics, special offers, free rewards, generic save data (quiet). C, the result records:
/// consent, profile picture, advertisement limits, usage metrics (guarded as B, so defaults never overwrite them).
/// </summary>
public enum GameStateGroup { A, B, C }

public enum GameStateLoadResult
{
    /// <summary>No item: the record keeps its defaults.</summary>
    Missing,
    /// <summary>An item of one byte or less, the deleted marker: defaults.</summary>
    Deleted,
    Loaded,
    /// <summary>The item cannot be read: kept as it is (and copied aside), defaults in memory only.</summary>
    Unreadable,
    /// <summary>The framework is not up: nothing was read and saving stays refused.</summary>
    Unavailable,
}

/// <summary>
/// The one save pattern of a saved record: item N of section N holds the record's object graph followed by the
/// zeros of its buffer. The owner keeps one of these per record, loads before it saves, and saves whole records:
/// <code>
/// readonly GameStateRecord&lt;FranchiseSave&gt; _store = new("franchise", GameStateGroup.A);
/// void Load() => _data = _store.Load(out var saved) == GameStateLoadResult.Loaded ? saved! : new FranchiseSave();
/// void Save() => _store.Save(_data);                    // false when refused (logged as the group says)
/// void OnRename() => _store.Save(_data, deliberate: true); // the user's own action may replace an unreadable item
/// GameStateReload.AddListener(Load);                    // reload after a cloud download; remove when destroyed
/// </code>
/// </summary>
public sealed class GameStateRecord<T> where T : class
{
    public const string kBackupSuffix = ".bad";
    private const int kMaxBackups = 8;

    private readonly string _failureText;
    private readonly Func<T, string?>? _validate;

    /// <param name="name">The section and item name.</param>
    /// <param name="failureText">The text logged when the item cannot be read (groups B and C); group A logs "Failed to deserialize save: " + name.</param>
    /// <param name="validate">Why a decoded record cannot be used, or null when it can; one that cannot is treated as unreadable.</param>
    public GameStateRecord(string name, GameStateGroup group, string? failureText = null, Func<T, string?>? validate = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Group = group;
        _validate = validate;
        _failureText = group == GameStateGroup.A ? "Failed to deserialize save: " + name : failureText ?? $"Failed to deserialize {name}.";
    }

    public string Name { get; }
    public GameStateGroup Group { get; }

    /// <summary>The save guard: set by a load (or, for group A, a negative existence check); never cleared.</summary>
    public bool CanSave { get; private set; }

    /// <summary>The stored item could not be read at the last load: only a deliberate save may replace it.</summary>
    public bool HoldsUnreadableItem { get; private set; }

    /// <summary>Where the unreadable item was copied, once it was.</summary>
    public string? BackupKey { get; private set; }

    public bool Exists()
    {
        bool exists = CloudServices.AccessGameStateData(Name).GetItemExists(Name);
        // An answer from a module that is not up says nothing about the store.
        if (!exists && Group == GameStateGroup.A && PluginInterface.IsSetUp) CanSave = true;
        return exists;
    }

    /// <summary>Reads the record; <paramref name="record"/> is null unless the result is <see cref="GameStateLoadResult.Loaded"/>.</summary>
    public GameStateLoadResult Load(out T? record)
    {
        record = null;
        if (!PluginInterface.CheckAvailable($"GameStateRecord({Name})")) return GameStateLoadResult.Unavailable;
        var result = Read(out record);
        HoldsUnreadableItem = result == GameStateLoadResult.Unreadable;
        CanSave = true;
        return result;
    }

    private GameStateLoadResult Read(out T? record)
    {
        record = null;
        var section = CloudServices.AccessGameStateData(Name);
        if (!section.GetItemExists(Name))
        {
            if (Group == GameStateGroup.A) Log.Info("Item doesn't exist.");
            return GameStateLoadResult.Missing;
        }
        if (section.GetItemType(Name) != KWKeyedDataBlob.ItemType.ByteArray)
        {
            // Not a record at all; read as empty it would pass for deleted and be overwritten.
            Log.Error(_failureText);
            return GameStateLoadResult.Unreadable;
        }
        var bytes = section.GetItem(Name, Array.Empty<byte>()) ?? [];
        if (section.GetItemDamaged(Name))
        {
            // Changed on disk since it was written: it might decode, but not to what was saved.
            Log.Warning($"Saved record {Name} cannot be used: its stored bytes do not match their checksum.");
            Log.Error(_failureText);
            KeepAside(section, bytes);
            return GameStateLoadResult.Unreadable;
        }
        if (bytes.Length <= 1)
        {
            if (Group == GameStateGroup.A) Log.Info("Item deleted.");
            return GameStateLoadResult.Deleted;
        }
        var read = SavedRecordItem.Unpack<T>(bytes);
        if (read.Record is { } decoded)
        {
            if (_validate?.Invoke(decoded) is not { } fault)
            {
                record = decoded;
                return GameStateLoadResult.Loaded;
            }
            Log.Warning($"Saved record {Name} cannot be used: {fault}");
        }
        Log.Error(_failureText);
        KeepAside(section, bytes);
        return GameStateLoadResult.Unreadable;
    }

    /// <summary>
    /// Writes the whole record. Refused before the load, while downloaded cloud data waits to be reloaded, and,
    /// after an unreadable item, unless <paramref name="deliberate"/> (the user asked for it); refused, with nothing
    /// stored, when the reader would not take the record back or the store fails to keep it.
    /// </summary>
    public bool Save(T record, bool deliberate = false)
    {
        ArgumentNullException.ThrowIfNull(record);
        if (!CanSave)
        {
            if (Group == GameStateGroup.A) Log.Warning("Cloud Save disabled for some reason - " + Name + " will not be saved.");
            return false;
        }
        if (HoldsUnreadableItem && !deliberate)
        {
            Log.Warning($"{Name} is not saved: its stored item could not be read and stays as it is until the user saves deliberately.");
            return false;
        }
        if (!GameStateSection.Writable(Name)) return false;
        var item = SavedRecordItem.TryPack(record, out var why);
        if (item == null)
        {
            // Stored, it would be set aside at the next load: the last good save stays instead.
            Log.Error($"{Name} is not saved: it could not be read back ({why}).");
            return false;
        }
        if (!GameStateSection.PutNow(Name, (Name, item))) return false;
        HoldsUnreadableItem = false;
        return true;
    }

    /// <summary>Marks the record deleted (one zero byte); the item still exists afterwards. False when there was none.</summary>
    public bool Delete()
    {
        if (!GameStateSection.Writable(Name) || !CloudServices.AccessGameStateData(Name).GetItemExists(Name)) return false;
        if (!GameStateSection.PutNow(Name, (Name, SavedRecordItem.DeletedMarker()))) return false;
        HoldsUnreadableItem = false;
        return true;
    }

    // The unreadable bytes are copied under a backup key of the same section; a copy already there is not repeated.
    private void KeepAside(KWKeyedDataBlob section, byte[] bytes)
    {
        for (int i = 1; i <= kMaxBackups; i++)
        {
            var key = i == 1 ? Name + kBackupSuffix : Name + kBackupSuffix + i;
            if (section.GetItemExists(key))
            {
                if (section.GetItem(key, (byte[]?)null) is { } kept && kept.AsSpan().SequenceEqual(bytes))
                {
                    BackupKey = key;
                    return;
                }
                continue;
            }
            GameStateSection.PutNow(Name, (key, bytes));
            BackupKey = key;
            Log.Error($"The unreadable item {Name} is kept as it is and copied to '{key}'; the game runs on defaults until the user saves.");
            return;
        }
        Log.Error($"The unreadable item {Name} is kept as it is; there is no room for another copy of it.");
    }
}

/// <summary>Writes to the game-state sections.</summary>
public static class GameStateSection
{
    /// <summary>
    /// Puts several items of one section in one modify bracket, stored together (a record of several items).
    /// Refused while downloaded cloud data waits to be reloaded.
    /// </summary>
    public static bool Put(string section, params (string Key, byte[] Value)[] items)
    {
        if (!Writable(section)) return false;
        return PutNow(section, items);
    }

    /// <summary>Saving is possible now: the framework is up and no downloaded cloud data waits to be reloaded.</summary>
    internal static bool Writable(string section)
    {
        if (!PluginInterface.CheckAvailable($"GameStateSection({section})")) return false;
        if (!CloudServices.IsSavingGameStateDataLocked) return true;
        Log.Warning($"{section} is not saved: downloaded cloud data is waiting to be reloaded.");
        return false;
    }

    /// <summary>False when the store refused the items (a full disk): what it held before stays, and the next save retries.</summary>
    internal static bool PutNow(string section, params (string Key, byte[] Value)[] items)
    {
        var blob = CloudServices.AccessGameStateData(section);
        // A protected section takes no item, so nothing new is stored: the save did not happen.
        if (blob.WriteProtected)
        {
            Log.Error($"{section} is not saved: the section is write-protected.");
            return false;
        }
        blob.EnableModify();
        try
        {
            foreach (var (key, value) in items) blob.PutItem(key, value);
        }
        finally
        {
            blob.DisableModify();
        }
        if (!blob.StoreFailed) return true;
        Log.Error($"{section} is not saved: the device's store refused it.");
        return false;
    }
}
