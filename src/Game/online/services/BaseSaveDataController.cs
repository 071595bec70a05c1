using Gainline.Engine;
using Gainline.Engine.Serialization;
using Nimbara.Cloud;

namespace DerirIvav;

public static class BaseSaveDataController
{
    /// <summary>The base of every record a <see cref="BaseSaveDataController{T}"/> keeps; a copy is member-wise.</summary>
    [SavedRecord]
    public class BaseSaveDataStructure
    {
        public BaseSaveDataStructure Clone() => (BaseSaveDataStructure)MemberwiseClone();
    }
}

/// <summary>
/// A component that keeps one record of type <typeparamref name="T"/> under a key made of the record's class name.
/// Quiet before its first load: nothing is written until the stored copy was looked for.
/// </summary>
public abstract class BaseSaveDataController<T> : Component where T : BaseSaveDataController.BaseSaveDataStructure
{
    private static readonly string s_className = SavedRecordRegistry.ClassNameOf(typeof(T));
    private GameStateRecord<T>? _record;
    private bool _canSave;

    private GameStateRecord<T> Record =>
        _record ??= new GameStateRecord<T>(GetFilename(), GameStateGroup.B, "Failed to deserialize " + s_className + " data.");

    /// <summary>The record's class name with the nesting separator removed.</summary>
    public string GetFilename() => s_className.Replace("+", "", StringComparison.Ordinal);

    public string GetFilename(ref T record) => GetFilename();

    public void Load(ref T record)
    {
        var result = Record.Load(out var stored);
        if (result == GameStateLoadResult.Loaded) record = (T)stored!.Clone();
        else if (result == GameStateLoadResult.Unreadable) Log.Info("Error with " + s_className + " data.");
        _canSave = Record.CanSave;
    }

    public void Save(ref T record)
    {
        if (!_canSave) return;
        Record.Save(record, deliberate: true);
    }
}
