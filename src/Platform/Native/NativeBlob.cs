namespace Gainline.Platform.Native;

/// <summary>Where a blob lives in the store: a scope ("file", "section", ...) and an owner name within it.</summary>
/// <param name="AutoCommit">Every change goes to the store at once (outside the modify bracket) or when the bracket closes.</param>
internal sealed record BlobBinding(ModuleStore Store, string Scope, string Owner, bool AutoCommit);

/// <summary>A keyed data blob: typed items under text keys, the modify bracket and its flags.</summary>
internal sealed class NativeBlob : NativeObject
{
    private readonly object _lock = new();
    private BlobContent _content;
    private readonly HashSet<string> _uncommitted = new(StringComparer.Ordinal);

    public NativeBlob(BlobContent? content = null, BlobBinding? binding = null)
    {
        _content = content ?? new BlobContent();
        Binding = binding;
    }

    public override NativeClassType ClassType => NativeClassType.KeyedDataBlob;
    public BlobBinding? Binding { get; }
    public bool Modifying { get; private set; }
    public bool Modified { get; private set; }
    public bool WriteProtected { get; set; }
    /// <summary>The last store of the changes failed (a full disk); they stay uncommitted for the next try.</summary>
    public bool StoreFailed { get { lock (_lock) return _storeFailed; } }
    private bool _storeFailed;

    public int Count { get { lock (_lock) return _content.Count; } }
    public string? KeyAt(int index) { lock (_lock) return _content.KeyAt(index); }

    public int FormatVersion
    {
        get { lock (_lock) return _content.FormatVersion; }
        set
        {
            lock (_lock)
            {
                if (_content.FormatVersion == value) return;
                _content.FormatVersion = value;
                Modified = true;
                CommitIfDue();
            }
        }
    }

    /// <summary>A private copy of the item under the key, or null.</summary>
    public BlobItem? Get(string? key)
    {
        if (key == null) return null;
        lock (_lock)
            return _content.TryGet(key, out var item) ? BlobContent.CopyItem(item) : null;
    }

    /// <summary>Whether the item's stored bytes failed their checksum when the blob was read: damaged on disk.</summary>
    public bool IsDamaged(string? key)
    {
        if (key == null) return false;
        lock (_lock) return _content.IsDamaged(key);
    }

    /// <summary>Stores a copy of the item; a write-protected blob refuses.</summary>
    public bool Put(string? key, BlobItem item)
    {
        if (key == null)
        {
            NativeModule.Debug(NativeModule.ErrorLevel.Error, "kwKeyedDataBlob: an item cannot be put under a null key.");
            return false;
        }
        lock (_lock)
        {
            if (WriteProtected)
            {
                NativeModule.Debug(NativeModule.ErrorLevel.Warning, $"kwKeyedDataBlob: '{key}' not put, the blob is write-protected.");
                return false;
            }
            long size = item.Value switch { byte[] b => b.LongLength, int[] i => 4L * i.LongLength, string t => t.Length, _ => 0 };
            if (size > ModuleStore.MaxItemBytes)
            {
                // Held, it would fail every later commit of the blob too.
                NativeModule.Debug(NativeModule.ErrorLevel.Error, $"kwKeyedDataBlob: '{key}' not put, its {size} bytes are more than the limit of {ModuleStore.MaxItemBytes}.");
                _storeFailed = true;
                return false;
            }
            _content.Set(key, BlobContent.CopyItem(item));
            Modified = true;
            _uncommitted.Add(key);
            CommitIfDue();
            return true;
        }
    }

    public void EnableModify()
    {
        lock (_lock) Modifying = true;
    }

    /// <summary>Closes the bracket; a bound blob stores everything put inside it as one transaction.</summary>
    public void DisableModify()
    {
        lock (_lock)
        {
            Modifying = false;
            CommitIfDue();
        }
    }

    public void ClearModified()
    {
        lock (_lock) Modified = false;
    }

    public bool ReadFromStore()
    {
        if (Binding == null) return false;
        try
        {
            var stored = Binding.Store.LoadBlob(Binding.Scope, Binding.Owner, m => NativeModule.Debug(NativeModule.ErrorLevel.Error, m));
            if (stored == null) return false;
            lock (_lock)
            {
                _content = stored;
                _uncommitted.Clear();
            }
            return true;
        }
        catch (Exception e)
        {
            NativeModule.Debug(NativeModule.ErrorLevel.Error, $"kwKeyedDataBlob: reading '{Binding.Owner}' failed: {e.Message}");
            return false;
        }
    }

    public bool WriteToStore()
    {
        if (Binding == null) return false;
        lock (_lock)
        {
            try
            {
                Binding.Store.ReplaceBlob(Binding.Scope, Binding.Owner, _content);
                _uncommitted.Clear();
                _storeFailed = false;
                return true;
            }
            catch (Exception e)
            {
                NativeModule.Debug(NativeModule.ErrorLevel.Error, $"kwKeyedDataBlob: writing '{Binding.Owner}' failed: {e.Message}");
                _storeFailed = true;
                return false;
            }
        }
    }

    public BlobContent Snapshot()
    {
        lock (_lock) return _content.Clone();
    }

    private void CommitIfDue()
    {
        if (Binding is not { AutoCommit: true } || Modifying) return;
        try
        {
            Binding.Store.SaveItems(Binding.Scope, Binding.Owner, _content, _uncommitted);
            _uncommitted.Clear();
            _storeFailed = false;
        }
        catch (Exception e)
        {
            // The items stay in memory and uncommitted; the next change tries them again.
            NativeModule.Debug(NativeModule.ErrorLevel.Error, $"kwKeyedDataBlob: storing '{Binding.Owner}' failed: {e.Message}");
            _storeFailed = true;
        }
    }
}
