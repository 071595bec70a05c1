using System.Collections.Concurrent;
using System.Diagnostics.Tracing;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using Gainline.Engine;

namespace DerirIvav;

/// <summary>
/// The runtime's own compile record is replayed by a single thread, which a headless start outruns: the main thread
/// still compiled a third of what the match needs. This keeps a second record, of the methods a run compiled (generic
/// code by its type arguments) in the order it compiled them, and has several threads compile from it while the main
/// one starts. A record from another build names assemblies by version id: their lines are skipped, and the run
/// records afresh.
/// </summary>
public static class CompileAhead
{
    public const string kExtension = ".methods";

    private const string kHeader = "compile-ahead 2";

    /// <summary>Overrides how many threads compile ahead (0: none).</summary>
    public const string kThreadsVariable = "GAINLINE_COMPILE_AHEAD_THREADS";

    private static Recorder? s_recorder;
    private static bool s_saved;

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
        if (Volatile.Read(ref s_recorder) != null || Volatile.Read(ref s_saved)) return;
        var recorder = new Recorder();
        if (Interlocked.CompareExchange(ref s_recorder, recorder, null) != null) recorder.Dispose();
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
        Volatile.Write(ref s_saved, true);
        if (Interlocked.Exchange(ref s_recorder, null) is not { } recorder) return;
        var compiled = recorder.Stop();
        try
        {
            using (var writer = new StreamWriter(own))
            {
                writer.WriteLine(kHeader);
                foreach (var line in Describe(compiled)) writer.WriteLine(line);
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

    /// <summary>
    /// One line a method: assembly name, its version id, the method's metadata token, and for code of a generic type or
    /// method the type arguments (the type's, then the method's) by assembly-qualified name, shared code under object.
    /// </summary>
    public readonly record struct Entry(string Assembly, Guid Version, int Token, string[] Arguments);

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
                var parts = line.Split('\t');
                if (parts.Length >= 3 && parts[0].Length > 0 && Guid.TryParse(parts[1], out var version)
                    && int.TryParse(parts[2], System.Globalization.NumberStyles.HexNumber, null, out int token))
                    entries.Add(new Entry(parts[0], version, token, parts[3..]));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            entries.Clear();
        }
        return entries;
    }

    private static string Line(MethodBase definition, IEnumerable<Type> arguments)
    {
        var module = definition.Module;
        var line = new StringBuilder($"{module.Assembly.GetName().Name}\t{module.ModuleVersionId}\t{definition.MetadataToken:x8}");
        foreach (var argument in arguments) line.Append('\t').Append(argument.AssemblyQualifiedName);
        return line.ToString();
    }

    /// <summary>What the runtime compiles for the entry, if this build still has its method as recorded; none otherwise.</summary>
    public static (MethodBase Method, RuntimeTypeHandle[]? Instantiation)? Resolve(Entry entry, Func<string, Module?> module,
        Func<string, Type?>? type = null)
    {
        if (module(entry.Assembly) is not { } found || found.ModuleVersionId != entry.Version) return null;
        try
        {
            var method = found.ResolveMethod(entry.Token);
            if (method == null || method.IsAbstract) return null;
            int parameters = (method.DeclaringType?.IsGenericTypeDefinition == true ? method.DeclaringType.GetGenericArguments().Length : 0)
                             + (method.IsGenericMethodDefinition ? method.GetGenericArguments().Length : 0);
            if (parameters != entry.Arguments.Length) return null;
            if (parameters == 0) return (method, null);
            type ??= name => Type.GetType(name, throwOnError: false);
            var instantiation = new RuntimeTypeHandle[parameters];
            for (int i = 0; i < parameters; i++)
            {
                if (type(entry.Arguments[i]) is not { } argument) return null;
                instantiation[i] = argument.TypeHandle;
            }
            return (method, instantiation);
        }
        catch (Exception e) when (e is ArgumentException or IOException or BadImageFormatException or TypeLoadException)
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
        private readonly ConcurrentDictionary<string, Module?> _modules = new();
        private readonly ConcurrentDictionary<string, Type?> _types = new();
        private int _next = -1;

        public void Run()
        {
            Func<string, Module?> module = name => _modules.GetOrAdd(name, LoadModule);
            Func<string, Type?> type = name => _types.GetOrAdd(name, n => Type.GetType(n, throwOnError: false));
            while (Interlocked.Increment(ref _next) is var i && i < entries.Count)
            {
                var entry = entries[i];
                if (module(entry.Assembly) is { } found && found.ModuleVersionId != entry.Version) StartRecording();
                try
                {
                    if (Resolve(entry, module, type) is not var (method, instantiation)) continue;
                    if (instantiation == null) RuntimeHelpers.PrepareMethod(method.MethodHandle);
                    else RuntimeHelpers.PrepareMethod(method.MethodHandle, instantiation);
                }
                catch (Exception)
                {
                    // Compiling ahead only saves time: whatever stops it here, the method is compiled when first called.
                }
            }
        }
    }

    private static IEnumerable<string> Describe(List<Compiled> compiled)
    {
        var seen = new HashSet<long>();
        var types = new TypeNames();
        foreach (var c in compiled)
        {
            if (!seen.Add(c.Id)) continue;
            string? line;
            try
            {
                line = c.Generic ? DescribeGeneric(c, types) : DescribePlain(c.Id);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or TypeLoadException
                                          or BadImageFormatException or NotSupportedException or IOException)
            {
                continue;
            }
            if (line != null) yield return line;
        }
    }

    private static string? DescribePlain(long id)
    {
        var method = MethodBase.GetMethodFromHandle(RuntimeMethodHandle.FromIntPtr((nint)id));
        if (method == null || method.IsGenericMethod || method.DeclaringType is { IsGenericType: true } || method.Module.Assembly.IsDynamic) return null;
        return Line(method, []);
    }

    // Code of a generic method of a plain type comes back from its handle; a generic type's is found by the type's
    // name as the runtime spelt it, with the token.
    private static string? DescribeGeneric(Compiled c, TypeNames types)
    {
        MethodBase? method = null;
        try
        {
            method = MethodBase.GetMethodFromHandle(RuntimeMethodHandle.FromIntPtr((nint)c.Id));
        }
        catch (ArgumentException)
        {
        }
        if (method is MethodInfo { IsGenericMethod: true } generic && generic.DeclaringType is not { IsGenericType: true })
        {
            var definition = generic.GetGenericMethodDefinition();
            var arguments = generic.GetGenericArguments();
            if (generic.Module.Assembly.IsDynamic || !Substitutable(definition.GetGenericArguments(), arguments)) return null;
            return Line(definition, arguments.Select(Unshared));
        }
        int at = 0;
        if (types.Parse(c.TypeName, ref at) is not { IsGenericType: true } declaring || at != c.TypeName.Length) return null;
        var type = declaring.GetGenericTypeDefinition();
        var open = type.Module.ResolveMethod(c.Token);
        if (open == null || open.IsGenericMethodDefinition || open.DeclaringType != type || open.Module.Assembly.IsDynamic) return null;
        return Line(open, declaring.GetGenericArguments());
    }

    // Shared code is compiled once for every reference type: object stands for them.
    private static Type Unshared(Type type)
    {
        if (IsShared(type)) return typeof(object);
        if (type.IsGenericType && !type.IsGenericTypeDefinition)
            return type.GetGenericTypeDefinition().MakeGenericType(type.GetGenericArguments().Select(Unshared).ToArray());
        return type;
    }

    private static bool IsShared(Type type) => type.FullName == "System.__Canon";

    // Object stands in only for a parameter that asks nothing more of its type than being a reference.
    private static bool Substitutable(Type[] parameters, Type[] arguments)
    {
        for (int i = 0; i < parameters.Length; i++)
        {
            if (!ContainsShared(arguments[i])) continue;
            if (!IsShared(arguments[i]) || !StandsIn(parameters[i])) return false;
        }
        return true;
    }

    private static bool StandsIn(Type parameter) =>
        parameter.GetGenericParameterConstraints().Length == 0
        && (parameter.GenericParameterAttributes & GenericParameterAttributes.DefaultConstructorConstraint) == 0;

    private static bool ContainsShared(Type type) =>
        IsShared(type) || (type.IsGenericType && type.GetGenericArguments().Any(ContainsShared));

    /// <summary>
    /// A type named as the runtime's compile events name it ("Ns.Outer+Inner`2[Ns.A,System.__Canon]", arrays with
    /// "[]"), shared code's stand-in as object; none when it is not found, is malformed, or object may not stand in.
    /// </summary>
    internal static Type? ParseTypeName(string text)
    {
        int at = 0;
        var type = new TypeNames().Parse(text, ref at);
        return at == text.Length ? type : null;
    }

    private sealed class TypeNames
    {
        private readonly Dictionary<string, Type?> _found = [];
        private readonly System.Reflection.Assembly[] _assemblies = AppDomain.CurrentDomain.GetAssemblies().Where(a => !a.IsDynamic).ToArray();

        public Type? Parse(string text, ref int at) => Parse(text, ref at, out _);

        private Type? Parse(string text, ref int at, out bool shared)
        {
            int start = at;
            while (at < text.Length && text[at] is not ('[' or ',' or ']')) at++;
            string name = text[start..at];
            shared = name == "System.__Canon";
            var type = shared ? typeof(object) : Find(name);
            if (!shared && at + 1 < text.Length && text[at] == '[' && text[at + 1] != ']')
            {
                at++;
                var arguments = new List<Type>();
                var sharedArguments = new List<bool>();
                while (true)
                {
                    if (Parse(text, ref at, out bool argumentShared) is not { } argument) return null;
                    arguments.Add(argument);
                    sharedArguments.Add(argumentShared);
                    if (at < text.Length && text[at] == ',') { at++; continue; }
                    if (at < text.Length && text[at] == ']') { at++; break; }
                    return null;
                }
                if (type is not { IsGenericTypeDefinition: true }) return null;
                var parameters = type.GetGenericArguments();
                if (parameters.Length != arguments.Count) return null;
                for (int i = 0; i < parameters.Length; i++)
                {
                    if (sharedArguments[i] && !StandsIn(parameters[i])) return null;
                }
                type = type.MakeGenericType([.. arguments]);
            }
            while (type != null && at + 1 < text.Length && text[at] == '[' && text[at + 1] == ']')
            {
                type = type.MakeArrayType();
                shared = false;
                at += 2;
            }
            return type;
        }

        private Type? Find(string name)
        {
            if (_found.TryGetValue(name, out var type)) return type;
            foreach (var assembly in _assemblies)
            {
                if ((type = assembly.GetType(name, throwOnError: false)) != null) break;
            }
            return _found[name] = type;
        }
    }

    private readonly record struct Compiled(long Id, bool Generic, int Token, string TypeName);

    // The runtime's compile events, as they come: every method compiled, in order, but the runtime's own stubs.
    private sealed class Recorder : EventListener
    {
        private const int kMethodLoadVerbose = 143;
        private const uint kDynamic = 0x1, kGeneric = 0x2;
        private const EventKeywords kJit = (EventKeywords)0x10;

        private readonly List<Compiled> _compiled = [];
        private bool _stopped;

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, kJit);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventId != kMethodLoadVerbose || e.Payload is not { } payload || e.PayloadNames is not { } names) return;
            int idAt = names.IndexOf("MethodID"), flagsAt = names.IndexOf("MethodFlags"), tokenAt = names.IndexOf("MethodToken"),
                typeAt = names.IndexOf("MethodNamespace");
            if (idAt < 0 || flagsAt < 0 || tokenAt < 0 || typeAt < 0) return;
            uint flags = Convert.ToUInt32(payload[flagsAt]);
            if ((flags & kDynamic) != 0) return;
            var compiled = new Compiled((long)Convert.ToUInt64(payload[idAt]), (flags & kGeneric) != 0, Convert.ToInt32(payload[tokenAt]),
                payload[typeAt] as string ?? "");
            lock (_compiled)
            {
                if (!_stopped) _compiled.Add(compiled);
            }
        }

        public List<Compiled> Stop()
        {
            Dispose();
            lock (_compiled)
            {
                _stopped = true;
                return [.. _compiled];
            }
        }
    }
}
