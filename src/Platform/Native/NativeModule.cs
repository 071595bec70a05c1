using Gainline.Engine;

namespace Gainline.Platform.Native;

/// <summary>What setupPlugin was told.</summary>
internal sealed record ModuleSettings(
    string StreamingAssetsPath, string PersistentDataPath, string AppName, string AppVersion, string AppBundleId, string Platform);

/// <summary>
/// The running module between setupPlugin and destroyPlugin: settings, the store, the worker thread,
/// the reverse-call function pointers and the event subscriptions.
/// </summary>
internal sealed partial class NativeModule : IDisposable
{
    public enum ErrorLevel { Info = 0, Warning = 1, Error = 2, Critical = 3 }

    private static readonly object s_currentLock = new();
    private static NativeModule? s_current;
    private static nint s_debugSink;

    private readonly nint[] _delegates = new nint[ReverseCall.SignatureCount];
    private readonly object _inFlightLock = new();
    private List<nint> _inFlight = new();
    private List<nint> _frame = new();
    private List<nint>? _spare;
    private Action<float>[]? _tickerSnapshot;
    private readonly List<Action<float>> _tickers = new();
    private readonly Dictionary<string, nint> _sections = new(StringComparer.Ordinal);

    private NativeModule(ModuleSettings settings, ModuleStore store)
    {
        Settings = settings;
        Store = store;
    }

    public static NativeModule? Current
    {
        get { lock (s_currentLock) return s_current; }
    }

    public ModuleSettings Settings { get; }
    public ModuleStore Store { get; }
    public ModuleWorker Worker { get; } = new();
    public NativeEventRegistry Events { get; } = new();
    public double TotalElapsed { get; private set; }

    public static NativeModule Start(ModuleSettings settings, nint debugSink)
    {
        lock (s_currentLock)
        {
            if (s_current != null) throw new InvalidOperationException("The module is already set up.");
            s_debugSink = debugSink;
            var folder = Path.Combine(settings.PersistentDataPath, ModuleStore.FolderName);
            ModuleStore store;
            try
            {
                store = ModuleStore.Open(folder);
            }
            catch
            {
                s_debugSink = 0;
                throw;
            }
            s_current = new NativeModule(settings, store);
            return s_current;
        }
    }

    public static void Stop()
    {
        NativeModule? module;
        lock (s_currentLock)
        {
            module = s_current;
            s_current = null;
        }
        module?.Dispose();
        lock (s_currentLock) s_debugSink = 0;
    }

    /// <summary>Sends a text to the debug sink handed to setupPlugin; without one it goes to the log.</summary>
    public static unsafe void Debug(ErrorLevel level, string text)
    {
        nint sink;
        lock (s_currentLock) sink = s_debugSink;
        if (sink == 0)
        {
            if (level >= ErrorLevel.Error) Log.Error("NimbaraNative: " + text);
            else if (level == ErrorLevel.Warning) Log.Warning("NimbaraNative: " + text);
            return;
        }
        var utf8 = UnmanagedBuffers.Utf8(text);
        try
        {
            ((delegate* unmanaged[Cdecl]<int, nint, void>)sink)((int)level, utf8);
        }
        finally
        {
            UnmanagedBuffers.Free(utf8);
        }
    }

    public void SetDelegates(ReadOnlySpan<nint> functions)
    {
        lock (_delegates) functions.CopyTo(_delegates);
    }

    /// <summary>Queues a reverse call on the worker. Handles in it are kept alive until the frame that runs its callback has ended.</summary>
    public void Post(ReverseCall call)
    {
        call.ForEachHandle(h => HandleTable.Retain(h));
        if (!Worker.Post(() => Deliver(call)))
            call.ForEachHandle(h => HandleTable.Release(h));
    }

    /// <summary>Fires an event to every callback id subscribed to it, with the event's signature.</summary>
    public void Raise(int eventId, long a = 0, long b = 0, long c = 0)
    {
        var signature = NativeEventTable.SignatureOf(eventId)
            ?? throw new ArgumentOutOfRangeException(nameof(eventId), eventId, "Not an event of the module.");
        foreach (var id in Events.ListenersOf(eventId)) Post(new ReverseCall(signature, id, a, b, c));
    }

    private void Deliver(ReverseCall call)
    {
        nint fn;
        lock (_delegates) fn = _delegates[(int)call.Signature];
        if (fn != 0) call.Invoke(fn);
        // Only now is the callback queued on the managed side, so the next beginUpdate's drain covers it.
        lock (_inFlightLock) call.ForEachHandle(_inFlight.Add);
    }

    public const string SectionScope = "section";

    /// <summary>
    /// The game-state section of that name as a borrowed handle: the same blob for every access, loaded
    /// from the store at first use and storing each change (or each closed bracket) as one transaction.
    /// </summary>
    public nint AccessSection(string name)
    {
        lock (_sections)
        {
            if (_sections.TryGetValue(name, out var handle)) return handle;
            var binding = new BlobBinding(Store, SectionScope, name, AutoCommit: true);
            var stored = Store.LoadBlob(SectionScope, name, m => Debug(ErrorLevel.Error, m));
            handle = HandleTable.Add(new NativeBlob(stored, binding));
            _sections.Add(name, handle);
            return handle;
        }
    }

    public void AddTicker(Action<float> ticker)
    {
        lock (_tickers)
        {
            _tickers.Add(ticker);
            _tickerSnapshot = null;
        }
    }

    public void CoreUpdate(float elapsed)
    {
        if (!(elapsed >= 0)) return;
        TotalElapsed += elapsed;
        Action<float>[] tickers;
        // A copy, since a ticker may add another; made again only when one was added.
        lock (_tickers) tickers = _tickerSnapshot ??= _tickers.ToArray();
        foreach (var t in tickers) t(elapsed);
    }

    // The pump runs every frame: the lists of handles take turns instead of being made anew.
    public void BeginUpdate()
    {
        List<nint> done;
        lock (_inFlightLock)
        {
            done = _frame;
            _frame = _inFlight;
            _inFlight = TakeSpare();
        }
        ReleaseAll(done);
    }

    public void EndUpdate()
    {
        List<nint> done;
        lock (_inFlightLock)
        {
            done = _frame;
            _frame = TakeSpare();
        }
        ReleaseAll(done);
    }

    private List<nint> TakeSpare()
    {
        var spare = _spare ?? new List<nint>();
        _spare = null;
        return spare;
    }

    private void ReleaseAll(List<nint> done)
    {
        foreach (var h in done) HandleTable.Release(h);
        done.Clear();
        lock (_inFlightLock) _spare ??= done;
    }

    public void Dispose()
    {
        lock (_delegates) Array.Clear(_delegates);
        Worker.Dispose();
        BeginUpdate();
        EndUpdate();
        lock (_sections)
        {
            foreach (var handle in _sections.Values) HandleTable.Release(handle);
            _sections.Clear();
        }
        DisposeFamilies();
        Store.Dispose();
    }
}

/// <summary>Counts of the life-cycle and pump entries, for tests of the managed side.</summary>
internal static class NativeDiagnostics
{
    public static int SetupPluginCalls;
    public static int SetupDelegatesCalls;
    public static int DestroyPluginCalls;
    public static int BeginUpdateCalls;
    public static int EndUpdateCalls;
    public static ModuleSettings? LastSettings;
    public static string? LastOverridePlatform;

    // A count and the last value, not a list: the pump runs for the whole game and a list of every update only grows.
    public static int CoreUpdateCalls;
    public static float LastCoreUpdateElapsed;

    public static void RecordCoreUpdate(float elapsed)
    {
        Interlocked.Increment(ref CoreUpdateCalls);
        LastCoreUpdateElapsed = elapsed;
    }

    public static void Reset()
    {
        CoreUpdateCalls = 0;
        LastCoreUpdateElapsed = 0;
        SetupPluginCalls = SetupDelegatesCalls = DestroyPluginCalls = BeginUpdateCalls = EndUpdateCalls = 0;
        LastSettings = null;
        LastOverridePlatform = null;
    }
}
