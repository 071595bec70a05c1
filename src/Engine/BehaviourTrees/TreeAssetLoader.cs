/*
 * Turns JSON text into a TreeAsset, or into a list of error messages when anything in it is wrong.
 * LoadAsset goes through Resources to LoadForResources, which takes a compile begun by Preload or
 * runs one itself; both end in Load and then Parse, where a Compiler made for that one asset does
 * the checking. The Compiler reads a file's variables before its nodes, follows includes as it
 * meets them, and checks task references last. It builds no tasks: parameter values become
 * ValueFactory delegates that TreeBuilder runs for each new tree. Preloaded results and recorded
 * failures are static, and both are dropped when the engine resets.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Gainline.Engine.BehaviourTrees;

/// <summary>
/// Reads tree assets (JSON under assets/trees/) and validates them completely before anything is built.
/// Asset layout:
/// <code>
/// { "variables": [ { "name": "Speed", "type": "Gainline.Engine.BehaviourTrees.SharedFloat", "value": 2 } ],
///   "root": { "task": "Gainline.Engine.BehaviourTrees.Sequence", "id": "main",
///             "params": { "AbortType": "LowerPriority" },
///             "children": [ { "include": "common/idle" }, ... ] } }
/// </code>
/// Parameter values: plain JSON values, "{Name}" to bind a shared parameter to a tree variable,
/// { "ref": "id" } for another task of the same file, { "task": ... } for a task held by the parameter,
/// arrays, and records ({ "type": "Registered.Name", fields... } when the record is polymorphic).
/// </summary>
public static class TreeAssetLoader
{
    /// <summary>
    /// Nesting beyond MaxDepth makes the parser throw a JsonException, which CompileFile reports as
    /// malformed JSON like any other syntax error.
    /// </summary>
    private static readonly JsonDocumentOptions s_documentOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 256,
    };

    /// <summary>Loads assets/trees/&lt;name&gt;.json below <paramref name="treesRoot"/>; throws <see cref="TreeAssetException"/> when invalid.</summary>
    public static TreeAsset Load(string treesRoot, string name, TreeRegistry? registry = null)
    {
        // The same reader serves the asset and its includes, so an include is resolved from
        // treesRoot and not from the folder of the file that names it: "common/idle" inside
        // enemy/logic reads common/idle.json.
        var reader = FileReader(treesRoot);
        var text = ReadChecked(reader, name, out var error);
        // ReadChecked sets error on both of its null results, which is why it can be used here
        // without a test.
        if (text == null) throw new TreeAssetException(new[] { error! });
        return Parse(text, name, registry, reader);
    }

    /// <summary>
    /// Set on the first LoadAsset and left set by the reset handler, so the loader is registered
    /// once and not again after each reset.
    /// </summary>
    private static bool s_resourceLoader;

    /// <summary>
    /// The asset assets/trees/&lt;name&gt;.json through <see cref="Resources"/> (cached), checked against the shared
    /// registry. An invalid or missing asset logs each error and gives null.
    /// </summary>
    public static TreeAsset? LoadAsset(string name)
    {
        // Registration has to come before the Resources.Load call below, which reaches
        // LoadForResources through it.
        if (!s_resourceLoader)
        {
            Resources.RegisterLoader(LoadForResources);
            s_resourceLoader = true;
        }
        // When the compile fails, LoadForResources has already stored the detailed errors under
        // this name, and the TryAdd below then leaves them in place. Only a name without an entry
        // gets the general message.
        var asset = Resources.Load<TreeAsset>("trees/" + name);
        // One that failed to compile was recorded with its errors; one never read gets its reason here.
        if (asset == null) s_failures.TryAdd(name, [$"{FileOf(name)} is missing or unsafe to read"]);
        return asset;
    }

    // Compiles begun ahead of their first load, by full path: the asset or its errors, logged when it is loaded.
    private static readonly Preloads<string, (TreeAsset? Asset, IReadOnlyList<string> Errors)> s_preloads = new(StringComparer.Ordinal);

    // Why each asset that failed to load since the engine's reset did, by name: a match names the reason it cannot start.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, IReadOnlyList<string>> s_failures = new(StringComparer.Ordinal);

    /// <summary>
    /// The static field initialisers run before this constructor body, so both collections exist by
    /// the time the handler can fire.
    /// </summary>
    static TreeAssetLoader() => EngineLoop.ResetCompleted += () =>
    {
        // Results are dropped along with the failures, so a load after the reset does not pick up
        // a compile begun before it.
        s_preloads.Clear();
        s_failures.Clear();
    };

    /// <summary>The errors of an asset <see cref="LoadAsset"/> gave null for since the engine's reset, or null.</summary>
    public static IReadOnlyList<string>? FailureOf(string name) => s_failures.TryGetValue(name, out var errors) ? errors : null;

    /// <summary>
    /// Starts compiling the asset <see cref="LoadAsset"/> will give, on another thread, once <paramref name="before"/>
    /// (e.g. registering the types it names) has run there; the first load then waits for it instead of compiling its own.
    /// </summary>
    public static void Preload(string name, Action? before = null) => Preload([name], before);

    /// <summary>As <see cref="Preload(string, Action?)"/> for several assets, compiled one after another on one other thread.</summary>
    public static void Preload(IReadOnlyList<string> names, Action? before = null)
    {
        // The root is read here on the calling thread and captured by the delegate, so the other
        // thread works with the folder in force when Preload was called.
        string root = Path.Combine(Resources.AssetsRoot, "trees");
        var fullPaths = new List<string>();
        foreach (string name in names)
        {
            // The full path is the key, because LoadForResources is handed a full path without
            // extension and looks the compile up by it. A name that is malformed or has no full
            // path is skipped without a message; the later LoadAsset call is what reports it.
            if (IsSafeName(name) && Resources.FullPath("trees/" + name) is { } full) fullPaths.Add(full);
        }
        // CompileForResources returns its errors as data, so an invalid asset does not throw on
        // the other thread. Nothing is logged until the asset is loaded.
        s_preloads.Start(fullPaths, full => CompileForResources(root, full), before);
    }

    /// <summary>
    /// Errors are logged and recorded here, at the load, whether the compile ran ahead or runs now.
    /// The key is turned back from a full path into the asset name, since FailureOf is asked by
    /// name.
    /// </summary>
    private static TreeAsset? LoadForResources(string fullPathWithoutExtension)
    {
        string root = Path.Combine(Resources.AssetsRoot, "trees");
        var (asset, errors) = s_preloads.Take(fullPathWithoutExtension, full => CompileForResources(root, full));
        foreach (var error in errors) Log.Error(error);
        if (asset == null && errors.Count > 0) s_failures.TryAdd(TreeName(root, fullPathWithoutExtension), errors);
        return asset;
    }

    /// <summary>
    /// Accepts a name or a full path, because Path.Combine returns its second argument when that is
    /// rooted. With root /a/trees, both "enemy/logic" and "/a/trees/enemy/logic" give
    /// "enemy/logic".
    /// </summary>
    private static string TreeName(string root, string nameOrFullPath) =>
        Path.GetRelativePath(root, Path.Combine(root, nameOrFullPath)).Replace('\\', '/');

    /// <summary>
    /// Only TreeAssetException becomes an error list; any other exception, such as an I/O failure
    /// while reading, passes on to the caller. No registry is handed to Load, so types are resolved
    /// in the shared one.
    /// </summary>
    private static (TreeAsset? Asset, IReadOnlyList<string> Errors) CompileForResources(string root, string nameOrFullPath)
    {
        string name = TreeName(root, nameOrFullPath);
        try
        {
            return (Load(root, name), []);
        }
        catch (TreeAssetException e)
        {
            return (null, e.Errors);
        }
    }

    /// <summary>Validates an asset's text; includes are read through <paramref name="readInclude"/> (name to JSON, null when missing).</summary>
    public static TreeAsset Parse(string json, string name, TreeRegistry? registry = null, Func<string, string?>? readInclude = null)
    {
        // Without an include reader every include reads as missing, so text that contains one
        // fails with a "not found" error.
        var compiler = new Compiler(registry ?? TreeRegistry.Shared, readInclude ?? (_ => null));
        var asset = compiler.CompileAsset(json, name);
        // A null asset comes with at least one error, because each null return in the compiler
        // follows a recorded message.
        if (compiler.Errors.Count > 0 || asset == null) throw new TreeAssetException(compiler.Errors);
        return asset;
    }

    /// <summary>Loads every .json below the trees folder; returns each error found (empty when all are valid).</summary>
    public static List<string> ValidateAll(string treesRoot, TreeRegistry? registry = null)
    {
        // A missing folder counts as having no errors. An include is compiled again inside each
        // asset that uses it, so one mistake in a shared subtree is listed for the subtree itself
        // and once more for each tree that includes it.
        var errors = new List<string>();
        if (!Directory.Exists(treesRoot)) return errors;
        // Directory enumeration promises no order, so the paths are sorted to give the same error
        // list on each run.
        foreach (var path in Directory.EnumerateFiles(treesRoot, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            string name = Path.GetRelativePath(treesRoot, path).Replace('\\', '/');
            // Load adds the extension itself, so it is cut off here: "enemy/logic.json" becomes
            // "enemy/logic".
            name = name[..^".json".Length];
            try
            {
                Load(treesRoot, name, registry);
            }
            catch (TreeAssetException e)
            {
                errors.AddRange(e.Errors);
            }
        }
        return errors;
    }

    /// <summary>The display name of an asset, as used in messages.</summary>
    public static string FileOf(string name) => $"trees/{name}.json";

    private static Func<string, string?> FileReader(string treesRoot)
    {
        string root = Path.GetFullPath(treesRoot);
        return name =>
        {
            // GetFullPath resolves any ".." before the prefix is compared. The separator is part
            // of the prefix so that a sibling such as /a/trees-old does not match /a/trees. A path
            // outside the root gives null, the same answer as a missing file.
            string full = Path.GetFullPath(Path.Combine(root, name + ".json"));
            if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
            return File.Exists(full) ? File.ReadAllText(full) : null;
        };
    }

    /// <summary>Asset names are relative paths of plain segments: never rooted, never "..".</summary>
    internal static bool IsSafeName(string name)
    {
        // The slash tests turn away rooted names and a trailing slash; the loop then judges each
        // segment alone.
        if (string.IsNullOrWhiteSpace(name) || name.Length > 200 || name.StartsWith('/') || name.EndsWith('/')) return false;
        foreach (var segment in name.Split('/'))
        {
            // An empty segment comes from a doubled slash, as in "a//b".
            if (segment.Length == 0 || segment == "." || segment == "..") return false;
            foreach (char c in segment)
            {
                // Only these ASCII characters pass, so a backslash or a drive colon fails: "a\b"
                // and "C:x" are both refused. Dots inside a segment are fine, as in "idle.v2".
                if (!(char.IsAsciiLetterOrDigit(c) || c == '_' || c == '-' || c == '.' || c == ' ')) return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Returns the text with a null error, or null with the reason. The name is checked before the
    /// reader is called, so a malformed name never becomes a file path.
    /// </summary>
    private static string? ReadChecked(Func<string, string?> reader, string name, out string? error)
    {
        error = null;
        if (!IsSafeName(name))
        {
            error = $"\"{name}\": not a valid tree asset name (relative path, no \"..\")";
            return null;
        }
        var text = reader(name);
        if (text == null) error = $"{FileOf(name)}: file not found";
        return text;
    }

    /// <summary>
    /// Holds the state of one compile, shared by the root file and all it includes, so an instance
    /// must not be used for a second asset. Methods that return null have already recorded why;
    /// callers skip the piece and go on, to report as many problems as they can in one run.
    /// </summary>
    private sealed class Compiler
    {
        private readonly TreeRegistry _registry;
        private readonly Func<string, string?> _read;
        private readonly Dictionary<string, VariableDef> _variables = new(StringComparer.Ordinal);
        private readonly List<VariableDef> _variableOrder = new();
        /// <summary>
        /// The scope is part of the key, so two files may use the same id without a clash, and a
        /// reference finds only ids of its own file.
        /// </summary>
        private readonly Dictionary<(int, string), NodeDef> _ids = new();
        /// <summary>
        /// References wait here until the whole tree is read, because one may point to a task that
        /// appears later in the file.
        /// </summary>
        private readonly List<(int Scope, string Id, Type Target, string Where)> _refs = new();
        /// <summary>
        /// Names of the files now being compiled, outermost first. Only this open chain is compared
        /// with a new include, so a loop (a includes b, b includes a) is caught while a name used
        /// in two separate branches passes the test.
        /// </summary>
        private readonly Stack<string> _including = new();
        /// <summary>
        /// The last scope number given out. It is raised before use, so the first file gets 1 and
        /// no file gets 0.
        /// </summary>
        private int _scopes;

        public readonly List<string> Errors = new();

        public Compiler(TreeRegistry registry, Func<string, string?> read)
        {
            _registry = registry;
            _read = read;
        }

        /// <summary>
        /// Messages past the hundredth are dropped to keep the report readable. The asset still
        /// fails, since the outcome depends only on the list not being empty.
        /// </summary>
        private void Error(string message)
        {
            if (Errors.Count < 100) Errors.Add(message);
        }

        public TreeAsset? CompileAsset(string json, string name)
        {
            string file = FileOf(name);
            var root = CompileFile(json, name, file);
            // Runs after CompileFile has filled _ids from every file. A reference must name an id
            // in its own scope, and that task's class must fit the parameter that holds it.
            foreach (var (scope, id, target, where) in _refs)
            {
                if (!_ids.TryGetValue((scope, id), out var def))
                    Error($"{where}: refers to task \"{id}\", which this tree does not contain");
                else if (!target.IsAssignableFrom(def.Type))
                    Error($"{where}: refers to task \"{id}\" ({def.Type.FullName}), which is not a {target.Name}");
            }
            // One error anywhere withholds the whole asset, so a TreeAsset is never made from a
            // partly compiled tree.
            return root == null || Errors.Count > 0 ? null : new TreeAsset(name, file, root, _variableOrder);
        }

        private NodeDef? CompileFile(string json, string name, string file)
        {
            JsonDocument doc;
            try
            {
                doc = JsonDocument.Parse(json, s_documentOptions);
            }
            catch (JsonException e)
            {
                Error($"{file}: malformed JSON: {e.Message}");
                return null;
            }
            // The document is disposed when this method returns, but the factories run much later.
            // They must therefore capture strings, types and other factories, never a JsonElement.
            using (doc)
            {
                var top = doc.RootElement;
                if (top.ValueKind != JsonValueKind.Object)
                {
                    Error($"{file}: a tree asset is a JSON object with \"root\" and optional \"variables\"");
                    return null;
                }
                // Pushed before the nodes are read so that an include below can see this name, and
                // popped in the finally block so that the early returns keep the chain right.
                _including.Push(name);
                try
                {
                    foreach (var p in top.EnumerateObject())
                    {
                        if (p.Name is not ("root" or "variables" or "description")) Error($"{file}: unknown key \"{p.Name}\"");
                    }
                    // Variables come first because a "{Name}" binding is looked up at the moment
                    // its parameter is compiled. The table is common to all files, so an included
                    // file can bind to what its parent declared.
                    if (top.TryGetProperty("variables", out var vars)) CompileVariables(vars, file);
                    if (!top.TryGetProperty("root", out var root))
                    {
                        Error($"{file}: no \"root\" node");
                        return null;
                    }
                    // Each compile of a file takes a new scope, even when the same file is
                    // included twice, so the ids of the two copies stay apart.
                    return CompileNode(root, file, "", ++_scopes, allowChildren: true);
                }
                finally
                {
                    _including.Pop();
                }
            }
        }

        private void CompileVariables(JsonElement vars, string file)
        {
            if (vars.ValueKind != JsonValueKind.Array)
            {
                Error($"{file}: \"variables\" must be an array");
                return;
            }
            int index = 0;
            foreach (var v in vars.EnumerateArray())
            {
                // The index is raised as the text is made, so an entry skipped by a later continue
                // still counts and the numbers match positions in the array.
                string where = $"{file}: variables[{index++}]";
                if (v.ValueKind != JsonValueKind.Object)
                {
                    Error($"{where}: a variable is an object with \"name\", \"type\" and optional \"value\"");
                    continue;
                }
                foreach (var p in v.EnumerateObject())
                {
                    if (p.Name is not ("name" or "type" or "value")) Error($"{where}: unknown key \"{p.Name}\"");
                }
                string? name = v.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() : null;
                string? typeName = v.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString() : null;
                if (string.IsNullOrEmpty(name) || typeName == null)
                {
                    Error($"{where}: needs a \"name\" and a \"type\"");
                    continue;
                }
                where = $"{file}: variable \"{name}\"";
                var type = _registry.Resolve(typeName);
                if (type == null || !typeof(SharedVariable).IsAssignableFrom(type))
                {
                    Error($"{where}: unknown shared variable type \"{typeName}\" (not registered)");
                    continue;
                }
                ValueFactory? value = null;
                // Without a value, or with null, Default stays null and TreeBuilder leaves the
                // variable as its constructor made it.
                if (v.TryGetProperty("value", out var raw) && raw.ValueKind != JsonValueKind.Null)
                {
                    // Scope 0 belongs to no file, so a task reference inside a variable's value
                    // cannot reach a node of the tree and is reported by CompileAsset.
                    value = Compile(raw, TreeTypeInfo.SharedValueType(type)!, where, 0);
                    if (value == null) continue;
                }
                // The first declaration wins, with its default. If a parent gives Speed the value
                // 2 and an included file gives it 5, with the same type, trees start with 2; the
                // included value has still been checked above.
                if (_variables.TryGetValue(name, out var existing))
                {
                    // An included subtree may declare a variable its parent declares too, with the same kind.
                    if (existing.Type != type)
                        Error($"{where}: declared as {type.FullName} here but as {existing.Type.FullName} in {existing.DeclaredIn}");
                    else if (existing.DeclaredIn == file)
                        Error($"{where}: declared twice");
                    continue;
                }
                // The dictionary serves lookups by name, while the list keeps the declaration
                // order in which TreeBuilder creates the variables.
                var def = new VariableDef { Name = name, Type = type, Default = value, DeclaredIn = file };
                _variables[name] = def;
                _variableOrder.Add(def);
            }
        }

        /// <summary>
        /// Gives null only when the node itself cannot be identified or included. Faults in its id,
        /// parameters or children are recorded and the definition is still returned, so the rest
        /// gets checked too. An index below zero marks a root or a held task, which has no position
        /// among siblings.
        /// </summary>
        private NodeDef? CompileNode(JsonElement e, string file, string parentPath, int scope, bool allowChildren, int index = -1)
        {
            string at = index < 0 ? parentPath : $"{parentPath}/{index}";
            if (e.ValueKind != JsonValueKind.Object)
            {
                Error($"{file}: {Show(at)}: a node is an object with \"task\" (or \"include\")");
                return null;
            }
            // An include stands in for the whole node, so it is handled before "task" is required
            // and checks its other keys by its own rule.
            if (e.TryGetProperty("include", out var include)) return CompileInclude(e, include, file, at);

            string? taskName = e.TryGetProperty("task", out var tn) && tn.ValueKind == JsonValueKind.String ? tn.GetString() : null;
            if (taskName == null)
            {
                Error($"{file}: {Show(at)}: node has no \"task\" class name");
                return null;
            }
            var type = _registry.Resolve(taskName);
            // A root Sequence gets the path "/Sequence", and a Wait that is its second child gets
            // "/Sequence/1:Wait". Every path starts with a slash, which Reroot relies on.
            string path = at.Length == 0 ? "/" + ShortName(taskName) : $"{at}:{ShortName(taskName)}";
            string where = $"{file}: {path}";
            if (type == null || !typeof(TreeTask).IsAssignableFrom(type))
            {
                Error($"{where}: unknown task class \"{taskName}\" (not registered)");
                return null;
            }
            var def = new NodeDef { Type = type, Path = path, Scope = scope };
            foreach (var p in e.EnumerateObject())
            {
                if (p.Name is not ("task" or "id" or "params" or "children")) Error($"{where}: unknown key \"{p.Name}\"");
            }
            if (e.TryGetProperty("id", out var id))
            {
                // TryAdd claims the id as it tests it. Only a unique id is stored in the
                // definition, where TreeBuilder reads it to register the task.
                if (id.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(id.GetString()))
                    Error($"{where}: \"id\" must be a non-empty text");
                else if (!_ids.TryAdd((scope, id.GetString()!), def))
                    Error($"{where}: id \"{id.GetString()}\" is used twice");
                else
                    def.Id = id.GetString();
            }
            if (e.TryGetProperty("params", out var ps))
            {
                if (ps.ValueKind != JsonValueKind.Object)
                {
                    Error($"{where}: \"params\" must be an object");
                }
                else
                {
                    var fields = TreeTypeInfo.ParametersOf(type);
                    foreach (var p in ps.EnumerateObject())
                    {
                        if (!fields.TryGetValue(p.Name, out var field))
                        {
                            Error($"{where}: {type.Name} has no parameter \"{p.Name}\"");
                            continue;
                        }
                        // A null result has already been reported, so the parameter is left out
                        // and the next one is still checked.
                        var value = Compile(p.Value, field.FieldType, $"{where}: parameter {p.Name}", scope, file, path);
                        if (value != null) def.Parameters.Add((field, value));
                    }
                }
            }
            bool isParent = typeof(ParentTask).IsAssignableFrom(type);
            if (e.TryGetProperty("children", out var children))
            {
                if (children.ValueKind != JsonValueKind.Array)
                {
                    Error($"{where}: \"children\" must be an array");
                }
                else if (!isParent || !allowChildren)
                {
                    // An empty array is accepted even where children are not allowed, as on a leaf
                    // task or a task held by a parameter.
                    if (children.GetArrayLength() > 0) Error($"{where}: {type.Name} cannot have children");
                }
                else
                {
                    int i = 0;
                    foreach (var c in children.EnumerateArray())
                    {
                        // The counter also moves past a child that fails, so the number in a path
                        // is the child's position in the JSON.
                        var child = CompileNode(c, file, def.Path, scope, allowChildren: true, i++);
                        if (child != null) def.Children.Add(child);
                    }
                }
            }
            // Counts entries in the JSON and not compiled children, so a single child that failed
            // does not bring a second, misleading error here. Held tasks are exempt because they
            // may not have children.
            if (typeof(Decorator).IsAssignableFrom(type) && allowChildren && CountChildren(e) != 1)
                Error($"{where}: a decorator needs exactly one child, not {CountChildren(e)}");
            return def;
        }

        private static int CountChildren(JsonElement e) =>
            e.TryGetProperty("children", out var c) && c.ValueKind == JsonValueKind.Array ? c.GetArrayLength() : 0;

        private NodeDef? CompileInclude(JsonElement e, JsonElement include, string file, string at)
        {
            string where = $"{file}: {Show(at)}";
            foreach (var p in e.EnumerateObject())
            {
                if (p.Name != "include") Error($"{where}: an include node takes only \"include\", not \"{p.Name}\"");
            }
            string? name = include.ValueKind == JsonValueKind.String ? include.GetString() : null;
            if (name == null || !IsSafeName(name))
            {
                Error($"{where}: \"include\" must name a tree asset by relative path");
                return null;
            }
            // Tested before the file is read; otherwise a loop of includes would recurse without
            // end.
            if (_including.Contains(name))
            {
                Error($"{where}: including \"{name}\" would include itself");
                return null;
            }
            var text = _read(name);
            if (text == null)
            {
                Error($"{where}: included tree \"{name}\" not found");
                return null;
            }
            // The subtree keeps its own node paths, prefixed with where it hangs in the parent.
            var sub = CompileFile(text, name, FileOf(name));
            // An include at "/Sequence/1" whose own root is "/Idle" becomes "/Sequence/1:Idle",
            // the form a node written there directly would have. When the include is itself the
            // root, the place is empty and the paths already fit.
            if (sub != null && at.Length > 0) Reroot(sub, at + ":");
            return sub;
        }

        private static void Reroot(NodeDef def, string prefix)
        {
            // Drops the leading slash of the old path before adding the prefix, and does the same
            // for all children, since each stores its full path.
            def.Path = prefix + def.Path[1..];
            foreach (var c in def.Children) Reroot(c, prefix);
        }

        private static string Show(string path) => path.Length == 0 ? "root" : path;

        private static string ShortName(string fullName)
        {
            // The plus sign separates a nested class from its outer one in reflection names, so
            // "A.B+C" is shown as "C".
            int i = Math.Max(fullName.LastIndexOf('.'), fullName.LastIndexOf('+'));
            return i < 0 ? fullName : fullName[(i + 1)..];
        }

        // ---- values -----------------------------------------------------------------------------

        private ValueFactory? Compile(JsonElement v, Type target, string where, int scope, string file = "", string path = "")
        {
            // In this family of methods a null return means the value was rejected, while
            // Constant(null) is a valid factory that yields null; the two must not be mixed up.
            // Shared variables and tasks are tested first because they are classes too and would
            // otherwise end in CompileRecord.
            if (typeof(SharedVariable).IsAssignableFrom(target)) return CompileShared(v, target, where, scope, file, path);
            if (typeof(TreeTask).IsAssignableFrom(target)) return CompileTask(v, target, where, scope, file, path);

            // A non-null value compiles as the underlying type, since reflection accepts a boxed
            // int for an int? field.
            var nullable = Nullable.GetUnderlyingType(target);
            if (nullable != null)
            {
                if (v.ValueKind == JsonValueKind.Null) return Constant(null);
                var inner = Compile(v, nullable, where, scope, file, path);
                return inner;
            }
            if (target == typeof(string))
            {
                if (v.ValueKind == JsonValueKind.Null) return Constant(null);
                if (v.ValueKind == JsonValueKind.String) return Constant(v.GetString());
                return Wrong(where, "a text", v);
            }
            if (target == typeof(bool))
            {
                if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return Constant(v.GetBoolean());
                return Wrong(where, "true or false", v);
            }
            if (target.IsEnum) return CompileEnum(v, target, where);
            if (target.IsPrimitive || target == typeof(decimal)) return CompileNumber(v, target, where);
            if (target == typeof(Vector2) || target == typeof(Vector3) || target == typeof(Vector4) || target == typeof(Quaternion))
                return CompileVector(v, target, where);
            if (target.IsArray && target.GetArrayRank() == 1)
                return CompileList(v, target.GetElementType()!, where, scope, file, path, asArray: true, target);
            if (target.IsGenericType && target.GetGenericTypeDefinition() == typeof(List<>))
                return CompileList(v, target.GetGenericArguments()[0], where, scope, file, path, asArray: false, target);
            if (target == typeof(object))
            {
                if (v.ValueKind == JsonValueKind.Null) return Constant(null);
                Error($"{where}: a value of type object can only be null in an asset");
                return null;
            }
            // Has to come before the record case, which would otherwise try to construct these
            // types and set their members. The test comes before any look at the JSON, so even
            // null is refused for them.
            if (IsUnsafe(target))
            {
                Error($"{where}: a {target.Name} cannot be set from an asset");
                return null;
            }
            return CompileRecord(v, target, where, scope, file, path);
        }

        /// <summary>
        /// MemberInfo also covers Type, which derives from it. The last condition reads as one
        /// group: a non-generic interface from a System namespace.
        /// </summary>
        private static bool IsUnsafe(Type t) =>
            typeof(Delegate).IsAssignableFrom(t) || typeof(MemberInfo).IsAssignableFrom(t) || typeof(Assembly).IsAssignableFrom(t)
            || t.IsPointer || t.IsByRef || t.IsInterface && !t.IsGenericType && t.Namespace?.StartsWith("System", StringComparison.Ordinal) == true;

        private ValueFactory? CompileShared(JsonElement v, Type target, string where, int scope, string file, string path)
        {
            if (v.ValueKind == JsonValueKind.String)
            {
                string s = v.GetString()!;
                // "{Speed}" binds to the variable Speed. The length test leaves "{}" as plain
                // text, and any other text falls through to be compiled as a literal value.
                if (s.Length > 2 && s[0] == '{' && s[^1] == '}')
                {
                    string name = s[1..^1];
                    if (!_variables.TryGetValue(name, out var def))
                    {
                        Error($"{where}: bound to \"{{{name}}}\" but the tree declares no variable \"{name}\"");
                        return null;
                    }
                    if (!target.IsAssignableFrom(def.Type))
                    {
                        Error($"{where}: bound to \"{name}\", a {def.Type.Name}, but the parameter is a {target.Name}");
                        return null;
                    }
                    // Looks the variable up in the builder of the tree being made, so all
                    // parameters bound to one name share one object within a tree and none across
                    // trees.
                    return b => b.Variable(name);
                }
            }
            // Reached only by values that are not bindings. From here on a slot of the declared
            // type must be created, which needs a concrete class with a parameterless constructor.
            if (target.IsAbstract || target.GetConstructor(Type.EmptyTypes) == null)
            {
                Error($"{where}: a {target.Name} parameter can only be bound to a variable (\"{{Name}}\")");
                return null;
            }
            if (v.ValueKind == JsonValueKind.Null) return _ => Activator.CreateInstance(target);
            var valueType = TreeTypeInfo.SharedValueType(target);
            if (valueType == null)
            {
                Error($"{where}: {target.Name} holds no value an asset can set");
                return null;
            }
            var inner = Compile(v, valueType, where, scope, file, path);
            if (inner == null) return null;
            // A literal gets a slot of its own, created anew on each build, so a task that writes
            // to it changes neither other tasks nor other trees.
            return b =>
            {
                var slot = (SharedVariable)Activator.CreateInstance(target)!;
                slot.SetValue(inner(b));
                return slot;
            };
        }

        private ValueFactory? CompileTask(JsonElement v, Type target, string where, int scope, string file, string path)
        {
            if (v.ValueKind == JsonValueKind.Null) return Constant(null);
            if (v.ValueKind == JsonValueKind.Object && v.TryGetProperty("ref", out var r))
            {
                if (r.ValueKind != JsonValueKind.String || v.EnumerateObject().Count() != 1)
                {
                    Error($"{where}: a task reference is {{ \"ref\": \"id\" }}");
                    return null;
                }
                string id = r.GetString()!;
                // The id may not have been seen yet, so only its form is checked here;
                // CompileAsset checks that it exists and fits.
                _refs.Add((scope, id, target, where));
                // TreeBuilder creates all tasks placed in the tree before it assigns their
                // parameters, so a reference may point forward.
                return b => b.Referenced(scope, id);
            }
            if (v.ValueKind == JsonValueKind.Object && v.TryGetProperty("task", out _))
            {
                // A held task under "/Sequence" gets a path such as "/Sequence/param:Wait". It
                // shares the file's scope, but may not have children because TreeBuilder creates
                // it alone.
                var def = CompileNode(v, file, path + "/param", scope, allowChildren: false);
                if (def == null) return null;
                if (!target.IsAssignableFrom(def.Type))
                {
                    Error($"{where}: {def.Type.FullName} is not a {target.Name}");
                    return null;
                }
                return b => b.CreateHeld(def);
            }
            return Wrong(where, $"a task reference {{ \"ref\": \"id\" }} or a {target.Name} {{ \"task\": ... }}", v);
        }

        private ValueFactory? CompileEnum(JsonElement v, Type target, string where)
        {
            if (v.ValueKind == JsonValueKind.String)
            {
                string s = v.GetString()!;
                bool flags = target.IsDefined(typeof(FlagsAttribute), false);
                // Enum.TryParse also accepts digits, so text such as "2" is turned away by the
                // digit test. Indexing the first character is sound because empty text has already
                // failed to parse. A flags enum may combine names, as in "A, B", which IsDefined
                // would refuse; other enums must match a defined value.
                if (Enum.TryParse(target, s, ignoreCase: false, out var parsed) && !char.IsDigit(s.TrimStart('-')[0])
                    && (flags || Enum.IsDefined(target, parsed!)))
                    return Constant(parsed);
                Error($"{where}: \"{s}\" is not a {target.Name} (one of {string.Join(", ", Enum.GetNames(target))})");
                return null;
            }
            // A JSON number sets the underlying value directly, so 3 on a flags enum sets its two
            // lowest bits.
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out long n)) return Constant(Enum.ToObject(target, n));
            return Wrong(where, $"a {target.Name} name", v);
        }

        private ValueFactory? CompileNumber(JsonElement v, Type target, string where)
        {
            if (target == typeof(float) || target == typeof(double))
            {
                double d;
                // JSON has no literals for infinity or NaN, so these three exact spellings are
                // accepted as text.
                if (v.ValueKind == JsonValueKind.Number) d = v.GetDouble();
                else if (v.ValueKind == JsonValueKind.String && v.GetString() is "Infinity" or "-Infinity" or "NaN")
                    d = double.Parse(v.GetString()!, System.Globalization.CultureInfo.InvariantCulture);
                else return Wrong(where, "a number", v);
                // The cast must come before boxing: reflection does not narrow a boxed double into
                // a float field.
                return target == typeof(float) ? Constant((float)d) : Constant(d);
            }
            // Whole is judged by value and not by spelling, so 3.0 is accepted for an int and 3.5
            // is not.
            if (v.ValueKind == JsonValueKind.Number && v.TryGetDecimal(out var m) && decimal.Truncate(m) == m)
            {
                try
                {
                    // ChangeType gives a box of exactly the target type, and throws when the value
                    // does not fit: 300 for a byte ends in the out-of-range message.
                    return Constant(Convert.ChangeType(m, target, System.Globalization.CultureInfo.InvariantCulture));
                }
                catch (OverflowException)
                {
                    Error($"{where}: {m} is out of range for {target.Name}");
                    return null;
                }
                catch (InvalidCastException)
                {
                    // Reached for primitives that have no conversion from decimal, such as char.
                    Error($"{where}: a {target.Name} cannot be set from an asset");
                    return null;
                }
            }
            return Wrong(where, $"a whole number ({target.Name})", v);
        }

        private ValueFactory? CompileVector(JsonElement v, Type target, string where)
        {
            int n = target == typeof(Vector2) ? 2 : target == typeof(Vector3) ? 3 : 4;
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != n || v.EnumerateArray().Any(x => x.ValueKind != JsonValueKind.Number))
                return Wrong(where, $"an array of {n} numbers", v);
            var c = v.EnumerateArray().Select(x => (float)x.GetDouble()).ToArray();
            // Quaternion and Vector4 both take four numbers, so the guarded arm has to stand
            // before the general one. Components are read in the order x, y, z, w.
            object value = n switch
            {
                2 => new Vector2(c[0], c[1]),
                3 => new Vector3(c[0], c[1], c[2]),
                _ when target == typeof(Quaternion) => new Quaternion(c[0], c[1], c[2], c[3]),
                _ => new Vector4(c[0], c[1], c[2], c[3]),
            };
            return Constant(value);
        }

        private ValueFactory? CompileList(JsonElement v, Type element, string where, int scope, string file, string path, bool asArray, Type target)
        {
            if (v.ValueKind == JsonValueKind.Null) return Constant(null);
            if (v.ValueKind != JsonValueKind.Array) return Wrong(where, "an array", v);
            var items = new List<ValueFactory>();
            int i = 0;
            bool ok = true;
            // Goes on after a bad item so that all of them are reported, each with its index; the
            // list as a whole is then rejected.
            foreach (var item in v.EnumerateArray())
            {
                var f = Compile(item, element, $"{where}[{i++}]", scope, file, path);
                if (f == null) ok = false;
                else items.Add(f);
            }
            if (!ok) return null;
            if (asArray)
            {
                // The array is made inside the delegate, and so are its items, which gives each
                // tree its own copy to change.
                return b =>
                {
                    var array = Array.CreateInstance(element, items.Count);
                    for (int k = 0; k < items.Count; k++) array.SetValue(items[k](b), k);
                    return array;
                };
            }
            return b =>
            {
                var list = (System.Collections.IList)Activator.CreateInstance(target)!;
                foreach (var f in items) list.Add(f(b));
                return list;
            };
        }

        private ValueFactory? CompileRecord(JsonElement v, Type target, string where, int scope, string file, string path)
        {
            if (v.ValueKind == JsonValueKind.Null)
            {
                // Null is a legal value for a class but cannot be stored in a struct.
                if (target.IsValueType) return Wrong(where, $"a {target.Name}", v);
                return Constant(null);
            }
            if (v.ValueKind != JsonValueKind.Object) return Wrong(where, $"a {target.Name} object", v);
            var type = target;
            // The key "type" is reserved for choosing the class, so the member loop below skips
            // it. The chosen class must be registered and fit the declared type.
            if (v.TryGetProperty("type", out var tn))
            {
                string? name = tn.ValueKind == JsonValueKind.String ? tn.GetString() : null;
                var resolved = name == null ? null : _registry.Resolve(name);
                if (resolved == null)
                {
                    Error($"{where}: unknown record type \"{name}\" (not registered)");
                    return null;
                }
                if (!target.IsAssignableFrom(resolved))
                {
                    Error($"{where}: {resolved.FullName} is not a {target.Name}");
                    return null;
                }
                type = resolved;
            }
            // Checked after "type" is applied, so an abstract or interface parameter works once a
            // concrete class is named. A struct needs no declared constructor, since Activator can
            // create its default value.
            if (type.IsAbstract || type.IsInterface || (!type.IsValueType && type.GetConstructor(Type.EmptyTypes) == null))
            {
                Error($"{where}: {type.Name} needs a \"type\" naming a registered concrete class");
                return null;
            }
            var members = new List<(MemberInfo Member, ValueFactory Value)>();
            bool ok = true;
            foreach (var p in v.EnumerateObject())
            {
                if (p.Name == "type") continue;
                // Names must match in case, and a field is preferred to a property of the same
                // name.
                var member = (MemberInfo?)type.GetField(p.Name, BindingFlags.Public | BindingFlags.Instance)
                             ?? type.GetProperty(p.Name, BindingFlags.Public | BindingFlags.Instance);
                // Read-only fields, properties without a public setter and indexers give null here
                // and are reported as not settable.
                Type? memberType = member switch
                {
                    FieldInfo f when !f.IsInitOnly => f.FieldType,
                    PropertyInfo pr when pr.SetMethod is { IsPublic: true } && pr.GetIndexParameters().Length == 0 => pr.PropertyType,
                    _ => null,
                };
                if (memberType == null)
                {
                    Error($"{where}: {type.Name} has no settable field \"{p.Name}\"");
                    ok = false;
                    continue;
                }
                var f2 = Compile(p.Value, memberType, $"{where}.{p.Name}", scope, file, path);
                if (f2 == null) ok = false;
                else members.Add((member!, f2));
            }
            if (!ok) return null;
            return b =>
            {
                // Kept as an object on purpose: for a struct this is one box that each SetValue
                // changes in place, whereas a typed local would be boxed afresh on each call and
                // lose the change.
                var record = Activator.CreateInstance(type)!;
                foreach (var (member, value) in members)
                {
                    if (member is FieldInfo f) f.SetValue(record, value(b));
                    else ((PropertyInfo)member).SetValue(record, value(b));
                }
                return record;
            };
        }

        /// <summary>
        /// Returns the same object on each build, so it may carry only null, text and boxed simple
        /// values. Anything a task could change must come from a factory that creates it.
        /// </summary>
        private static ValueFactory Constant(object? value) => _ => value;

        /// <summary>
        /// Always returns null, so a caller can report and reject in one statement. The JSON shown
        /// is cut to 40 characters to keep a large object from flooding the message.
        /// </summary>
        private ValueFactory? Wrong(string where, string expected, JsonElement got)
        {
            string shown = got.GetRawText();
            if (shown.Length > 40) shown = shown[..40] + "...";
            Error($"{where}: expected {expected}, got {shown}");
            return null;
        }
    }
}
