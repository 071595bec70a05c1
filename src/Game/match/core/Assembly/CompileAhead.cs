using System.Diagnostics.Tracing;
using System.Reflection;
using System.Runtime.CompilerServices;
using Gainline.Engine;

namespace DerirIvav;

/// <summary>
/// The runtime's own compile record is replayed by a single thread, which a headless start outruns: the main thread
/// still compiled a third of what the match needs. This keeps a second record, of the plain (non-generic) methods a run
/// compiled in the order it compiled them, and has several threads compile from it while the main one starts. A
/// record from another build names assemblies by version id: their lines are skipped, and the run records afresh.
/// </summary>
public static class CompileAhead
{
    public const string kExtension = ".methods";

    private const string kHeader = "compile-ahead 1";

    /// <summary>Overrides how many threads compile ahead (0: none).</summary>
    public const string kThreadsVariable = "GAINLINE_COMPILE_AHEAD_THREADS";

    private static Recorder? _recorder;
    private static bool _saved;

    /// <summary>
    /// Compiles ahead from the record at <paramref name="path"/>, if any; records this run for the next when there is
    /// no record or it is of another build (recording costs the run a little, so a current record is kept as it is).
    /// </summary>
    public static void Start(string path)
    {
        var methods = Read(path);
        if (methods.Count == 0 || OfAnotherBuild(methods)) StartRecording();
        int threads = ThreadCount();
        if (methods.Count > 0 && threads > 0)
        {
            var work = new Work(methods);
            for (int t = 0; t < threads; t++) new Thread(work.Run) { IsBackground = true, Name = "compile ahead" }.Start();
        }
    }

    private static void StartRecording()
    {
        if (Volatile.Read(ref _recorder) != null || Volatile.Read(ref _saved)) return;
        var recorder = new Recorder();
        if (Interlocked.CompareExchange(ref _recorder, recorder, null) != null) recorder.Dispose();
    }

    // Only the assemblies already loaded are looked at here; the compiling threads find the others.
    private static bool OfAnotherBuild(List<Entry> entries)
    {
        var loaded = new Dictionary<string, Guid>();
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (!assembly.IsDynamic && assembly.GetName().Name is { } name) loaded.TryAdd(name, assembly.ManifestModule.ModuleVersionId);
        }
        foreach (var entry in entries)
        {
            if (loaded.TryGetValue(entry.Assembly, out var version) && version != entry.Version) return true;
        }
        return false;
    }

    /// <summary>Stops recording and writes what this run compiled at <paramref name="path"/> through <paramref name="own"/>, moved over it.</summary>
    public static void Save(string path, string own)
    {
        Volatile.Write(ref _saved, true);
        if (Interlocked.Exchange(ref _recorder, null) is not { } recorder) return;
        var ids = recorder.Stop();
        try
        {
            using (var writer = new StreamWriter(own))
            {
                writer.WriteLine(kHeader);
                foreach (var line in Describe(ids)) writer.WriteLine(line);
            }
            File.Move(own, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Compile record not kept ({path}): {e.Message}");
            try { File.Delete(own); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    private static int ThreadCount()
    {
        if (int.TryParse(Environment.GetEnvironmentVariable(kThreadsVariable), out int asked)) return Math.Max(0, asked);
        // The main thread and the runtime's own replaying thread keep a core each.
        return Math.Clamp(Environment.ProcessorCount - 2, 0, 4);
    }

    /// <summary>One line a method: assembly name, its version id, the method's metadata token.</summary>
    public readonly record struct Entry(string Assembly, Guid Version, int Token);

    /// <summary>The record's entries; none for a missing or unreadable file, or one in another format.</summary>
    public static List<Entry> Read(string path)
    {
        var entries = new List<Entry>();
        try
        {
            if (!File.Exists(path)) return entries;
            using var reader = new StreamReader(path);
            if (reader.ReadLine() != kHeader) return entries;
            while (reader.ReadLine() is { } line)
            {
                var parts = line.Split(' ');
                if (parts.Length == 3 && Guid.TryParse(parts[1], out var version)
                    && int.TryParse(parts[2], System.Globalization.NumberStyles.HexNumber, null, out int token))
                    entries.Add(new Entry(parts[0], version, token));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            entries.Clear();
        }
        return entries;
    }

    /// <summary>The entry's method if this build still has it as recorded; none otherwise.</summary>
    public static MethodBase? Resolve(Entry entry, Func<string, Module?> module)
    {
        if (module(entry.Assembly) is not { } found || found.ModuleVersionId != entry.Version) return null;
        try
        {
            var method = found.ResolveMethod(entry.Token);
            return method == null || method.IsAbstract || method.ContainsGenericParameters ? null : method;
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    public static Module? LoadModule(string assembly)
    {
        try
        {
            return System.Reflection.Assembly.Load(new AssemblyName(assembly)).ManifestModule;
        }
        catch (Exception e) when (e is IOException or BadImageFormatException or ArgumentException)
        {
            return null;
        }
    }

    // Threads share one cursor, so the methods are compiled about in the order the run first needed them.
    private sealed class Work(List<Entry> entries)
    {
        private readonly System.Collections.Concurrent.ConcurrentDictionary<string, Module?> _modules = new();
        private int _next = -1;

        public void Run()
        {
            Func<string, Module?> module = name => _modules.GetOrAdd(name, LoadModule);
            while (Interlocked.Increment(ref _next) is var i && i < entries.Count)
            {
                var entry = entries[i];
                if (module(entry.Assembly) is { } found && found.ModuleVersionId != entry.Version) StartRecording();
                if (Resolve(entry, module) is not { } method) continue;
                try
                {
                    RuntimeHelpers.PrepareMethod(method.MethodHandle);
                }
                catch (Exception e) when (e is ArgumentException or InvalidOperationException or TypeLoadException
                                              or BadImageFormatException or MissingMethodException)
                {
                }
            }
        }
    }

    private static IEnumerable<string> Describe(List<long> ids)
    {
        var seen = new HashSet<long>();
        foreach (long id in ids)
        {
            if (!seen.Add(id)) continue;
            MethodBase? method;
            try
            {
                method = MethodBase.GetMethodFromHandle(RuntimeMethodHandle.FromIntPtr((nint)id));
            }
            catch (ArgumentException)
            {
                continue;
            }
            if (method == null || method.IsGenericMethod || method.DeclaringType is { IsGenericType: true }) continue;
            var module = method.Module;
            if (module.Assembly.IsDynamic || module.Assembly.GetName().Name is not { } name) continue;
            yield return $"{name} {module.ModuleVersionId} {method.MetadataToken:x8}";
        }
    }

    // The runtime's compile events, as they come: the identity of every plain method compiled, in order.
    private sealed class Recorder : EventListener
    {
        private const int kMethodLoadVerbose = 143;
        private const uint kDynamic = 0x1, kGeneric = 0x2;
        private const EventKeywords kJit = (EventKeywords)0x10;

        private readonly List<long> _ids = [];
        private bool _stopped;

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, kJit);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventId != kMethodLoadVerbose || e.Payload is not { } payload || e.PayloadNames is not { } names) return;
            int idAt = names.IndexOf("MethodID"), flagsAt = names.IndexOf("MethodFlags");
            if (idAt < 0 || flagsAt < 0) return;
            uint flags = Convert.ToUInt32(payload[flagsAt]);
            if ((flags & (kDynamic | kGeneric)) != 0) return;
            lock (_ids)
            {
                if (!_stopped) _ids.Add((long)Convert.ToUInt64(payload[idAt]));
            }
        }

        public List<long> Stop()
        {
            Dispose();
            lock (_ids)
            {
                _stopped = true;
                return [.. _ids];
            }
        }
    }
}
