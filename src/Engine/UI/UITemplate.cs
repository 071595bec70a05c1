/*
 * Turns JSON screen layouts into trees of game objects. Parse runs a Reader that walks the JSON
 * into Node objects, collects errors as it goes and turns component values into ValueMaker
 * delegates; if there was any error it throws, so a UITemplate holds a checked tree. Reading
 * Template builds that tree in two passes: BuildNode creates objects and components and queues the
 * settings, then Build runs the delegates, when the objects that references point to exist.
 * Instantiate copies the result. The component registry and the holder object are static and
 * shared by the layouts, and a component type must be registered before a layout that names it is
 * parsed.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Gainline.Engine.Rendering;

namespace Gainline.Engine.UI;

/// <summary>The errors of a layout that failed to load, each naming the file and the node.</summary>
public sealed class UITemplateException(IReadOnlyList<string> errors) : Exception(string.Join("\n", errors))
{
    /// <summary>
    /// The exception message joins these with line breaks; the separate list lets LoadForResources
    /// log them one by one.
    /// </summary>
    public IReadOnlyList<string> Errors { get; } = errors;
}

/// <summary>
/// A screen layout: a JSON tree of named rect nodes, checked completely when it is read and built into an inactive
/// template that screens instantiate. A file is <c>{ "root": node }</c>; a node is
/// <code>
/// { "name": "PassLeft", "kind": "image", "anchor": [1, 0], "pivot": [0.5, 0.5], "position": [-204, 84], "size": [104, 104],
///   "color": "#1B2430D9", "sprite": "circle",
///   "components": { "VirtualButton": { "ButtonActions": [ { "ActionIdentifier": "PassLeftShort", "ActionTrigger": "ButtonUp" } ] } },
///   "children": [ { "name": "Label", "kind": "text", "stretch": 4, "text": "Pass", "fontSize": 18 } ] }
/// </code>
/// Kinds: rect (the default), canvas (with "referenceResolution", "screenMatch" and "sortingOrder"), image ("color",
/// "sprite": a built-in shape or a PNG under assets/, "raycast"), panel (a flat colour) and text ("text", or "term": a key
/// of the term table, shown in the language in use; "fontSize", "align", "style", "bestFit", "color"). Rects take "anchor" or "anchorMin"/"anchorMax", "pivot", "position" and
/// "size", or "stretch" (a margin inside the parent). "components" sets fields and properties by name on registered
/// component types (the kind's own components included); values are numbers, strings, enum names, "#RRGGBB(AA)"
/// colours, [x, y] vectors, sprites and materials by asset path, arrays and lists, records as objects, and references to
/// objects of the same file as a path from the node ("." itself, "Child/Grandchild", "../Sibling").
/// </summary>
public sealed class UITemplate
{
    /// <summary>
    /// Nesting deeper than 64 makes the parser throw, which is reported as malformed JSON. Each
    /// level of nodes uses two levels, the children array and the node object, so this also bounds
    /// the recursion of ReadNode and BuildNode.
    /// </summary>
    static readonly JsonDocumentOptions s_documentOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 64,
    };

    /// <summary>
    /// Keyed by class name without namespace, case-sensitive. Reads and writes lock on the
    /// dictionary itself.
    /// </summary>
    static readonly Dictionary<string, Type> s_components = new(StringComparer.Ordinal);
    /// <summary>
    /// The components each kind brings by itself. ReadNode uses the keys to validate "kind" and
    /// ComponentTypes uses the values to check references, so an entry must agree with the switch
    /// in BuildNode and have a matching key in s_kindKeys, which is indexed without a check.
    /// </summary>
    static readonly Dictionary<string, Type[]> s_kinds = new(StringComparer.Ordinal)
    {
        ["rect"] = [],
        ["canvas"] = [typeof(Canvas)],
        ["image"] = [typeof(Image)],
        ["panel"] = [typeof(Panel)],
        ["text"] = [typeof(Text)],
    };
    static readonly HashSet<string> s_rectKeys = ["anchor", "anchorMin", "anchorMax", "pivot", "position", "size", "stretch"];
    static readonly HashSet<string> s_nodeKeys = ["name", "kind", "tag", "active", "components", "children"];
    /// <summary>
    /// Keys that are valid for some kinds and not for others. A key added here also needs a case in
    /// ReadNode's switch, or it passes the check and its value is dropped without an error.
    /// </summary>
    static readonly Dictionary<string, string[]> s_kindKeys = new(StringComparer.Ordinal)
    {
        ["rect"] = [],
        ["canvas"] = ["referenceResolution", "screenMatch", "sortingOrder"],
        ["image"] = ["color", "sprite", "raycast"],
        ["panel"] = ["color", "raycast"],
        ["text"] = ["color", "raycast", "text", "term", "fontSize", "align", "style", "bestFit"],
    };
    static readonly Color s_textColor = new(0xF2 / 255f, 0xF4 / 255f, 0xF7 / 255f);
    /// <summary>
    /// The smallest "fontSize" a layout may give, and the floor that best-fit text may shrink to.
    /// </summary>
    const int kSmallPrint = 14;
    /// <summary>
    /// One inactive parent for the templates of all layouts, made again by Template when it is no
    /// longer alive.
    /// </summary>
    static GameObject? s_holder;
    static bool s_loaderRegistered;

    /// <summary>
    /// Runs after the static field initialisers and before the first use of the class, so these
    /// names are taken before any call to RegisterComponent from elsewhere.
    /// </summary>
    static UITemplate()
    {
        foreach (var t in new[] { typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler), typeof(CanvasGroup), typeof(Image), typeof(Panel), typeof(Text),
                     typeof(Button), typeof(Toggle), typeof(ToggleGroup), typeof(ScrollRect), typeof(RectMask2D), typeof(VerticalLayoutGroup),
                     typeof(UIStateAnimator) })
            RegisterComponent(t);
    }

    readonly Node _root;
    /// <summary>
    /// Null until Template is first read. It can also refer to an object destroyed since, so test
    /// it with IsAlive and not just against null.
    /// </summary>
    GameObject? _template;

    /// <summary>
    /// Private so that a template comes from Parse, after the reader has found no errors; Build
    /// depends on this and checks nothing again.
    /// </summary>
    UITemplate(string file, Node root)
    {
        File = file;
        _root = root;
    }

    /// <summary>The file the layout came from, relative to assets/.</summary>
    public string File { get; }
    public string RootName => _root.Name;

    /// <summary>Lets layouts add and set components of this type by its class name.</summary>
    public static void RegisterComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        // Building creates the component from its type, which an abstract class does not allow.
        // Transform itself is refused too, since BuildNode gives each node a RectTransform.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new ArgumentException($"{type.FullName} is not a concrete component type");
        lock (s_components)
        {
            // Registering the same type twice is harmless. Two types with the same short name in
            // different namespaces would be indistinguishable in a layout, so the second one
            // throws.
            if (s_components.TryGetValue(type.Name, out var existing) && existing != type)
                throw new ArgumentException($"layout component name \"{type.Name}\" is taken by {existing.FullName}");
            s_components[type.Name] = type;
        }
    }

    /// <summary>
    /// The layout at assets/&lt;path&gt;.json, cached until the engine resets. An invalid or missing layout logs each
    /// error and gives null.
    /// </summary>
    public static UITemplate? Load(string path)
    {
        // Resources has to know how to make a UITemplate before the call below asks for one, so
        // the loader is registered on the first Load.
        if (!s_loaderRegistered)
        {
            Resources.RegisterLoader(LoadForResources);
            s_loaderRegistered = true;
        }
        return Resources.Load<UITemplate>(path);
    }

    /// <summary>
    /// Called back by Resources with a full path that lacks the extension. A missing file or an
    /// invalid layout is logged and gives null; other exceptions, such as a failed read, pass
    /// through to the caller.
    /// </summary>
    static UITemplate? LoadForResources(string fullPathWithoutExtension)
    {
        var full = fullPathWithoutExtension + ".json";
        // Gives the name that starts each error message, with forward slashes on every platform: a
        // file hud.json in the folder ui under assets becomes "ui/hud.json".
        var file = Path.GetRelativePath(Resources.AssetsRoot, full).Replace('\\', '/');
        if (!System.IO.File.Exists(full))
        {
            Log.Error($"{file}: layout not found");
            return null;
        }
        try
        {
            return Parse(System.IO.File.ReadAllText(full), file);
        }
        catch (UITemplateException e)
        {
            foreach (var error in e.Errors) Log.Error(error);
            return null;
        }
    }

    /// <summary>Checks a layout's text and reads it; throws <see cref="UITemplateException"/> with every error found.</summary>
    public static UITemplate Parse(string json, string file)
    {
        var reader = new Reader(file);
        var root = reader.ReadFile(json);
        // Each way to end up with a null root also records an error, so the exception has at least
        // one message.
        if (reader.Errors.Count > 0 || root == null) throw new UITemplateException(reader.Errors);
        return new UITemplate(file, root);
    }

    /// <summary>The inactive template, built on first use and kept (across scene loads) until destroyed.</summary>
    public GameObject Template
    {
        get
        {
            // A template that was destroyed is built again from the node tree, which stays in
            // memory, without reading the file.
            if (_template.IsAlive()) return _template!;
            if (!s_holder.IsAlive())
            {
                // The holder is switched off before anything is built under it, so the template
                // stays inactive through its parent while its objects keep their own active flags.
                // Switching off the template root instead would carry over into the copies.
                s_holder = new GameObject("UI templates");
                s_holder.SetActive(false);
                EngineObject.DontDestroyOnLoad(s_holder);
            }
            _template = Build(s_holder!.Transform);
            return _template;
        }
    }

    /// <summary>A working copy of the template, awake at once, under <paramref name="parent"/> or as a scene root.</summary>
    public GameObject Instantiate(Transform? parent = null) => EngineObject.Instantiate(Template, parent);

    // ---- building ----

    GameObject Build(Transform parent)
    {
        // Keyed by node identity, so nodes of the same name in different branches do not collide.
        var objects = new Dictionary<Node, GameObject>();
        var pending = new List<(Component Component, ComponentSetup Setup)>();
        var root = BuildNode(_root, parent, objects, pending);
        var context = new BuildContext(objects);
        // The second pass. Setting values while objects are still being created would break
        // references to nodes later in the file. Settings are applied in the order BuildNode
        // queued them, children before their parent, and for one component in file order.
        foreach (var (component, setup) in pending)
            foreach (var (member, value) in setup.Members) member.Set(component, value(context));
        return root;
    }

    /// <summary>
    /// Creates the object for one node and recurses into its children. The same dictionary and list
    /// are passed down the whole tree, so the root call leaves them filled for Build.
    /// </summary>
    static GameObject BuildNode(Node node, Transform parent, Dictionary<Node, GameObject> objects, List<(Component, ComponentSetup)> pending)
    {
        var go = new GameObject(node.Name, parent);
        if (node.Tag != null) go.Tag = node.Tag;
        if (!node.Active) go.SetActive(false);
        objects[node] = go;
        var rt = go.AddComponent<RectTransform>();
        // Keys that were not given leave the RectTransform's own defaults alone. ReadNode rejects
        // "stretch" together with anchors, position or size, so the lines below cannot undo it; a
        // pivot may accompany it.
        if (node.Stretch is { } inset) rt.Stretch(inset);
        if (node.AnchorMin is { } amin) rt.AnchorMin = amin;
        if (node.AnchorMax is { } amax) rt.AnchorMax = amax;
        if (node.Pivot is { } pivot) rt.Pivot = pivot;
        if (node.Position is { } pos) rt.AnchoredPosition = pos;
        if (node.Size is { } size) rt.SizeDelta = size;
        switch (node.Kind)
        {
            case "canvas":
                var canvas = go.AddComponent<Canvas>();
                if (node.SortingOrder is { } order) canvas.SortingOrder = order;
                // The scaler comes with a reference resolution and not with the canvas as such.
                // Node.ComponentTypes repeats this condition, so change both together.
                if (node.ReferenceResolution is { } reference)
                {
                    var scaler = go.AddComponent<CanvasScaler>();
                    scaler.UIScaleMode = ScaleMode.ScaleWithScreenSize;
                    scaler.ReferenceResolution = reference;
                    scaler.ScreenMatchMode = node.ScreenMatch ?? ScreenMatchMode.Expand;
                    scaler.MatchWidthOrHeight = 0.5f;
                }
                break;
            case "image":
                var image = go.AddComponent<Image>();
                image.Color = node.Color ?? Color.White;
                image.Sprite = node.Sprite;
                image.RaycastTarget = node.Raycast ?? true;
                break;
            case "panel":
                var panel = go.AddComponent<Panel>();
                panel.Color = node.Color ?? Color.White;
                panel.RaycastTarget = node.Raycast ?? true;
                break;
            case "text":
                var text = go.AddComponent<Text>();
                // ReadNode rejects a node with both keys, so the order of preference hides
                // nothing. The term is looked up while the template is built, in the language in
                // use at that moment.
                text.Value = node.Term != null ? Localization.Get(node.Term) : node.Text ?? "";
                text.FontSize = node.FontSize ?? 18;
                text.Alignment = node.Align ?? TextAnchor.MiddleCenter;
                text.FontStyle = node.Style ?? FontStyle.Normal;
                text.Color = node.Color ?? s_textColor;
                // Text ignores raycasts unless asked to take them, whereas image and panel take
                // them by default.
                text.RaycastTarget = node.Raycast ?? false;
                // Characters beyond the Latin set are drawn only once asked for.
                text.Font.Variant(text.FontStyle is FontStyle.Bold or FontStyle.BoldAndItalic, text.FontStyle is FontStyle.Italic or FontStyle.BoldAndItalic)
                    .RequestCharactersInTexture(text.Value);
                if (node.BestFit)
                {
                    text.ResizeTextForBestFit = true;
                    // Best fit may shrink text but not enlarge it past "fontSize": at 24 the range
                    // is 14 to 24. Math.Min keeps the minimum from exceeding the maximum.
                    text.ResizeTextMinSize = Math.Min(kSmallPrint, text.FontSize);
                    text.ResizeTextMaxSize = text.FontSize;
                }
                break;
        }
        foreach (var child in node.Children) BuildNode(child, go.Transform, objects, pending);
        foreach (var setup in node.Components)
        {
            // A component the kind already added is reused, so listing "Text" on a text node
            // adjusts that one instead of adding a second. As these settings are applied in the
            // second pass, they override shorthand keys such as "color".
            var component = FindExact(go, setup.Type) ?? go.AddComponent(setup.Type);
            pending.Add((component, setup));
        }
        return go;
    }

    /// <summary>
    /// Compares exact types: a subclass already on the object does not count, and the listed type
    /// is then added beside it.
    /// </summary>
    static Component? FindExact(GameObject go, Type type)
    {
        foreach (var c in go.GetComponents<Component>())
            if (c.GetType() == type) return c;
        return null;
    }

    /// <summary>
    /// Lives for one Build call and ties each node of the layout to the object just made for it.
    /// </summary>
    sealed class BuildContext(Dictionary<Node, GameObject> objects)
    {
        /// <summary>
        /// Gives the object itself for a GameObject member, otherwise the first component that can
        /// be assigned to the member's type, so a base class works as well. CheckReferences made
        /// the same test on types when the layout was read.
        /// </summary>
        public object? Resolve(Node target, Type type)
        {
            var go = objects[target];
            if (type == typeof(GameObject)) return go;
            foreach (var c in go.GetComponents<Component>())
                if (type.IsInstanceOfType(c)) return c;
            return null;
        }
    }

    /// <summary>
    /// A checked value, delivered at build time. Plain values are converted while reading and
    /// merely handed over; lists, records and references do their work when called. A null delegate
    /// means an error was recorded, whereas a delegate that returns null stands for a real null in
    /// the layout.
    /// </summary>
    delegate object? ValueMaker(BuildContext context);

    /// <summary>
    /// One node as read from the file. In the nullable members null means that the key was absent,
    /// which lets BuildNode pick a default that depends on the kind.
    /// </summary>
    sealed class Node
    {
        public string Name = "";
        /// <summary>
        /// The names from the root down, joined by slashes, such as "Screen/Bar/Label". It appears
        /// in messages; references are followed through Parent and Children instead.
        /// </summary>
        public string Path = "";
        public Node? Parent;
        public readonly List<Node> Children = new();
        public string Kind = "rect";
        public string? Tag;
        public bool Active = true;
        public Vector2? AnchorMin, AnchorMax, Pivot, Position, Size, ReferenceResolution;
        public float? Stretch;
        public Color? Color;
        public Sprite? Sprite;
        public bool? Raycast;
        public string? Text, Term;
        public int? FontSize, SortingOrder;
        public TextAnchor? Align;
        public FontStyle? Style;
        public ScreenMatchMode? ScreenMatch;
        public bool BestFit;
        /// <summary>
        /// Holds at most one setup per type; ReadComponents reports a repeated one.
        /// </summary>
        public readonly List<ComponentSetup> Components = new();

        /// <summary>
        /// Foretells which components BuildNode will put on the object, so references can be
        /// checked before anything is built. A canvas with a reference resolution and a listed
        /// CanvasGroup yields RectTransform, Canvas, CanvasScaler and CanvasGroup. Types may
        /// repeat, which does not matter to a test for any match.
        /// </summary>
        public IEnumerable<Type> ComponentTypes()
        {
            yield return typeof(RectTransform);
            foreach (var t in s_kinds[Kind]) yield return t;
            if (Kind == "canvas" && ReferenceResolution != null) yield return typeof(CanvasScaler);
            foreach (var c in Components) yield return c.Type;
        }
    }

    /// <summary>
    /// One entry of "components". With no members it still has an effect, as BuildNode adds the
    /// component if the object lacks it.
    /// </summary>
    sealed class ComponentSetup(Type type)
    {
        public Type Type { get; } = type;
        public List<(Member Member, ValueMaker Value)> Members { get; } = new();
    }

    /// <summary>A writable public field or property.</summary>
    sealed class Member(string name, Type type, Action<object, object?> set)
    {
        public string Name { get; } = name;
        public Type Type { get; } = type;
        public void Set(object target, object? value) => set(target, value);

        /// <summary>
        /// Looks up a public instance member by its exact name, fields before properties, and gives
        /// null if there is none that can be written.
        /// </summary>
        public static Member? Find(Type owner, string name)
        {
            const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
            // Readonly and const fields are passed over.
            if (owner.GetField(name, flags) is { IsInitOnly: false, IsLiteral: false } f) return new Member(name, f.FieldType, f.SetValue);
            // CanWrite is also true for a private setter, so the setter's own visibility is tested
            // as well. Indexers are excluded because Set has no index to pass.
            if (owner.GetProperty(name, flags) is { CanWrite: true } p && p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0)
                return new Member(name, p.PropertyType, p.SetValue);
            return null;
        }
    }

    // ---- reading ----

    sealed class Reader(string file)
    {
        public readonly List<string> Errors = new();
        /// <summary>
        /// Gathered while the tree is read and checked at the end, because a path may lead to a
        /// node that comes later in the file.
        /// </summary>
        readonly List<(Node From, string Path, Type Type, string Where)> _references = new();

        void Error(string message) => Errors.Add($"{file}: {message}");

        public Node? ReadFile(string json)
        {
            JsonDocument doc;
            // A syntax error ends the reading, since there is no tree to look at; later errors are
            // collected so that one run shows them together.
            try { doc = JsonDocument.Parse(json, s_documentOptions); }
            catch (JsonException e)
            {
                Error($"malformed JSON: {e.Message}");
                return null;
            }
            // The JsonElements become unusable when the document is disposed here, so a
            // ValueMaker, which runs later, must capture converted values and not an element.
            using (doc)
            {
                var top = doc.RootElement;
                if (top.ValueKind != JsonValueKind.Object)
                {
                    Error("a layout is a JSON object with \"root\"");
                    return null;
                }
                Node? root = null;
                foreach (var p in top.EnumerateObject())
                {
                    // "description" is accepted and ignored, which leaves room for a note in the
                    // file.
                    if (p.Name == "root") root = ReadNode(p.Value, null, "root");
                    else if (p.Name != "description") Error($"unknown key \"{p.Name}\"");
                }
                if (root == null)
                {
                    // If the key exists but its value is not an object, ReadNode has already
                    // reported it, so this covers just the absent key.
                    if (!top.TryGetProperty("root", out _)) Error("no \"root\" node");
                    return null;
                }
                CheckReferences();
                return root;
            }
        }

        /// <summary>
        /// Reads a node and its subtree. It gives null just for a value that is not an object; a
        /// node with other errors is still returned, so that its contents are checked too. The
        /// place "at" serves in messages until the name is known: the third child of Screen is
        /// "Screen/children[2]".
        /// </summary>
        Node? ReadNode(JsonElement e, Node? parent, string at)
        {
            string where = parent == null ? at : $"{parent.Path}/{at}";
            if (e.ValueKind != JsonValueKind.Object)
            {
                Error($"{where}: a node is an object with a \"name\"");
                return null;
            }
            var node = new Node { Parent = parent };
            // A slash separates the steps of a reference path, so a name containing one could not
            // be reached by Follow.
            if (e.TryGetProperty("name", out var name) && name.ValueKind == JsonValueKind.String && name.GetString() is { Length: > 0 } n && !n.Contains('/'))
                node.Name = n;
            else
                Error($"{where}: a node needs a \"name\" (a non-empty text without \"/\")");
            // Must be set before components and children are read, as their messages and paths are
            // built on it.
            node.Path = parent == null ? node.Name : $"{parent.Path}/{node.Name}";
            where = node.Path;
            // Read ahead of the other keys because JSON keys come in any order and the kind
            // decides which are allowed. After an unknown kind the node stays "rect", so the
            // lookup in s_kindKeys still succeeds.
            if (e.TryGetProperty("kind", out var kind))
            {
                var k = kind.ValueKind == JsonValueKind.String ? kind.GetString()! : "";
                if (s_kinds.ContainsKey(k)) node.Kind = k;
                else Error($"{where}: unknown kind \"{kind}\" (expected {string.Join(", ", s_kinds.Keys)})");
            }
            var allowed = s_kindKeys[node.Kind];
            JsonElement? components = null, children = null;
            foreach (var p in e.EnumerateObject())
            {
                string key = p.Name;
                var v = p.Value;
                string at2 = $"{where}: \"{key}\"";
                if (!s_nodeKeys.Contains(key) && !s_rectKeys.Contains(key) && !allowed.Contains(key))
                {
                    // Separates a misplaced key from a misspelt one: "fontSize" on an image does
                    // not apply to that kind, while "fontsize" is unknown.
                    bool known = s_kindKeys.Values.Any(keys => keys.Contains(key));
                    Error(known ? $"{at2} does not apply to a node of kind \"{node.Kind}\"" : $"{where}: unknown key \"{key}\"");
                    continue;
                }
                switch (key)
                {
                    // Both were handled before the loop.
                    case "name" or "kind": break;
                    case "tag": node.Tag = Text(v, at2); break;
                    case "active": node.Active = Bool(v, at2); break;
                    case "anchor": node.AnchorMin = node.AnchorMax = Vec2(v, at2); break;
                    case "anchorMin": node.AnchorMin = Vec2(v, at2); break;
                    case "anchorMax": node.AnchorMax = Vec2(v, at2); break;
                    case "pivot": node.Pivot = Vec2(v, at2); break;
                    case "position": node.Position = Vec2(v, at2); break;
                    case "size": node.Size = Vec2(v, at2); break;
                    case "stretch": node.Stretch = Number(v, at2); break;
                    case "referenceResolution": node.ReferenceResolution = Vec2(v, at2); break;
                    case "screenMatch": node.ScreenMatch = Enum<ScreenMatchMode>(v, at2); break;
                    case "sortingOrder": node.SortingOrder = Int(v, at2); break;
                    case "color": node.Color = ColorValue(v, at2); break;
                    case "sprite": node.Sprite = SpriteValue(v, at2); break;
                    case "raycast": node.Raycast = Bool(v, at2); break;
                    case "text": node.Text = Text(v, at2); break;
                    case "term":
                        node.Term = Text(v, at2);
                        if (!Localization.Has(node.Term)) Error($"{at2}: no term \"{node.Term}\" in the term table");
                        break;
                    case "fontSize":
                        node.FontSize = Int(v, at2);
                        // 13 is rejected and 14 accepted. A value that is not a whole number has
                        // been read as 0 and is reported here as well.
                        if (node.FontSize < kSmallPrint) Error($"{at2}: {node.FontSize} is below the smallest text size, {kSmallPrint}");
                        break;
                    case "align": node.Align = Enum<TextAnchor>(v, at2); break;
                    case "style": node.Style = Enum<FontStyle>(v, at2); break;
                    case "bestFit": node.BestFit = Bool(v, at2); break;
                    case "components": components = v; break;
                    case "children": children = v; break;
                }
            }
            if (node.Stretch != null && (node.AnchorMin != null || node.AnchorMax != null || node.Size != null || node.Position != null))
                Error($"{where}: \"stretch\" cannot be combined with anchors, a position or a size");
            if (node.Text != null && node.Term != null) Error($"{where}: give \"text\" or \"term\", not both");
            // Looks at the JSON itself, since "anchor" fills both AnchorMin and AnchorMax and the
            // node can no longer tell which keys were given.
            if (e.TryGetProperty("anchor", out _) && (e.TryGetProperty("anchorMin", out _) || e.TryGetProperty("anchorMax", out _)))
                Error($"{where}: give \"anchor\" or \"anchorMin\"/\"anchorMax\", not both");
            if (components is { } comps) ReadComponents(node, comps);
            if (children is { } list)
            {
                if (list.ValueKind != JsonValueKind.Array) Error($"{where}: \"children\" must be an array");
                else
                {
                    int i = 0;
                    foreach (var c in list.EnumerateArray())
                    {
                        // The index advances for invalid entries too, so it matches the position
                        // in the file.
                        var child = ReadNode(c, node, $"children[{i++}]");
                        if (child == null) continue;
                        // Follow takes the first child with a given name, so a second one would be
                        // out of reach. The test comes before Add, or the child would match
                        // itself.
                        if (node.Children.Any(x => x.Name == child.Name)) Error($"{child.Path}: a second child of that name");
                        node.Children.Add(child);
                    }
                }
            }
            return node;
        }

        void ReadComponents(Node node, JsonElement e)
        {
            if (e.ValueKind != JsonValueKind.Object)
            {
                Error($"{node.Path}: \"components\" must be an object of component names");
                return;
            }
            foreach (var p in e.EnumerateObject())
            {
                Type? type;
                // The lock covers the lookup alone, so registering a type is not held up while
                // fields are read.
                lock (s_components) s_components.TryGetValue(p.Name, out type);
                string where = $"{node.Path}: {p.Name}";
                if (type == null)
                {
                    Error($"{where}: unknown component (not registered for layouts)");
                    continue;
                }
                // JSON lets a key occur twice. Both entries would end up on the same component,
                // because BuildNode reuses an existing one.
                if (node.Components.Any(c => c.Type == type))
                {
                    Error($"{where}: given twice");
                    continue;
                }
                var setup = new ComponentSetup(type);
                // Added before its fields are checked, so that a mistake in them does not also
                // make references to this component fail.
                node.Components.Add(setup);
                if (p.Value.ValueKind != JsonValueKind.Object)
                {
                    Error($"{where}: the fields are an object of names and values");
                    continue;
                }
                foreach (var (member, value) in ReadMembers(type, p.Value, node, where)) setup.Members.Add((member, value));
            }
        }

        /// <summary>
        /// Serves components and records alike, and recurses through Value for nested ones. Members
        /// that are unknown or have no usable value are left out once the error is recorded.
        /// </summary>
        List<(Member, ValueMaker)> ReadMembers(Type type, JsonElement e, Node node, string where)
        {
            var result = new List<(Member, ValueMaker)>();
            foreach (var p in e.EnumerateObject())
            {
                var member = Member.Find(type, p.Name);
                if (member == null)
                {
                    Error($"{where}: unknown field \"{p.Name}\" of {type.Name}");
                    continue;
                }
                var value = Value(p.Value, member.Type, node, $"{where}.{p.Name}");
                if (value != null) result.Add((member, value));
            }
            return result;
        }

        /// <summary>
        /// Picks the conversion by the member's type. The place in "where" grows with the nesting,
        /// as in "Screen/Shoot: VirtualButton.ButtonActions[0].ActionTrigger". JSON null is
        /// accepted for strings, sprites, materials and references; the other types report it.
        /// </summary>
        ValueMaker? Value(JsonElement e, Type type, Node node, string where)
        {
            if (type == typeof(string))
            {
                if (e.ValueKind == JsonValueKind.Null) return _ => null;
                var s = Text(e, where);
                return _ => s;
            }
            if (type == typeof(bool)) { var b = Bool(e, where); return _ => b; }
            if (type == typeof(int)) { var i = Int(e, where); return _ => i; }
            if (type == typeof(long)) { long l = e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var x) ? x : Bad<long>(where, "a whole number", e); return _ => l; }
            if (type == typeof(float)) { var f = Number(e, where); return _ => f; }
            if (type == typeof(double)) { double d = Number(e, where); return _ => d; }
            if (type.IsEnum) { var v = EnumValue(e, type, where); return _ => v; }
            if (type == typeof(Vector2)) { var v = Vec2(e, where); return _ => v; }
            if (type == typeof(Vector3)) { var v = Vec3(e, where); return _ => v; }
            if (type == typeof(Color)) { var c = ColorValue(e, where); return _ => c; }
            if (type == typeof(Sprite)) { var s = e.ValueKind == JsonValueKind.Null ? null : SpriteValue(e, where); return _ => s; }
            if (type == typeof(Material)) { var m = e.ValueKind == JsonValueKind.Null ? null : MaterialValue(e, where); return _ => m; }
            // An array is created at its full length, whereas the List constructor below takes the
            // number as capacity and starts empty; ListValue handles both.
            if (type.IsArray && type.GetArrayRank() == 1) return ListValue(e, type.GetElementType()!, node, where, n => Array.CreateInstance(type.GetElementType()!, n));
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
                return ListValue(e, type.GetGenericArguments()[0], node, where, n => (IList)Activator.CreateInstance(type, n)!);
            if (typeof(Component).IsAssignableFrom(type) || type == typeof(GameObject)) return Reference(e, type, node, where);
            // Comes last because IsRecord would also accept structs such as Vector2 and Color,
            // which have their own notation above.
            if (IsRecord(type)) return RecordValue(e, type, node, where);
            Error($"{where}: a {type.Name} cannot be given in a layout");
            return null;
        }

        /// <summary>
        /// RecordValue creates the object without arguments, so a class needs a public
        /// parameterless constructor, while structs can do without. Primitives not handled by
        /// Value, such as byte, are refused here and reported as unsupported.
        /// </summary>
        static bool IsRecord(Type type) =>
            !typeof(EngineObject).IsAssignableFrom(type) && !type.IsAbstract && !type.IsInterface && !typeof(Delegate).IsAssignableFrom(type)
            && (type.IsValueType || type.GetConstructor(Type.EmptyTypes) != null) && !type.IsPrimitive;

        /// <summary>
        /// Converts the items now and creates the list at build time. Items that failed are left
        /// out, but their errors keep the layout from being built, so a finished list has as many
        /// entries as the file.
        /// </summary>
        ValueMaker? ListValue(JsonElement e, Type element, Node node, string where, Func<int, IList> create)
        {
            if (e.ValueKind != JsonValueKind.Array)
            {
                Error($"{where}: expects an array, got {Describe(e)}");
                return null;
            }
            var items = new List<ValueMaker>();
            int i = 0;
            foreach (var item in e.EnumerateArray())
            {
                var v = Value(item, element, node, $"{where}[{i++}]");
                if (v != null) items.Add(v);
            }
            // Each run creates a new list, so a template that is built again does not share it
            // with the earlier one.
            return context =>
            {
                var list = create(items.Count);
                bool fixedSize = list.IsFixedSize;
                for (int k = 0; k < items.Count; k++)
                {
                    // Arrays have a fixed size and throw on Add, while a new List is empty and has
                    // no index to assign to.
                    if (fixedSize) list[k] = items[k](context);
                    else list.Add(items[k](context));
                }
                return list;
            };
        }

        ValueMaker? RecordValue(JsonElement e, Type type, Node node, string where)
        {
            if (e.ValueKind != JsonValueKind.Object)
            {
                Error($"{where}: expects an object of {type.Name} fields, got {Describe(e)}");
                return null;
            }
            var members = ReadMembers(type, e, node, where);
            return context =>
            {
                // Held as object, so a struct stays in one box and each Set writes to that same
                // box. Members the layout does not mention keep what the constructor gave them.
                var record = Activator.CreateInstance(type)!;
                foreach (var (member, value) in members) member.Set(record, value(context));
                return record;
            };
        }

        ValueMaker? Reference(JsonElement e, Type type, Node node, string where)
        {
            if (e.ValueKind == JsonValueKind.Null) return _ => null;
            if (e.ValueKind != JsonValueKind.String)
            {
                Error($"{where}: expects the path of a node from \"{node.Path}\", got {Describe(e)}");
                return null;
            }
            string path = e.GetString()!;
            // Noted for CheckReferences; the delegate below follows the path again at build time
            // and relies on that check for a result that is not null.
            _references.Add((node, path, type, where));
            return context => context.Resolve(Follow(node, path)!, type);
        }

        /// <summary>
        /// Walks a path step by step from a node. From Screen/Bar/Pass, "../Label" goes up to Bar
        /// and then to its child Label. An empty path gives the starting node, and a step above the
        /// root or to an unknown child gives null.
        /// </summary>
        static Node? Follow(Node from, string path)
        {
            Node? at = from;
            foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
            {
                if (at == null) return null;
                at = part switch
                {
                    "." => at,
                    ".." => at.Parent,
                    _ => at.Children.FirstOrDefault(c => c.Name == part),
                };
            }
            return at;
        }

        /// <summary>
        /// Runs once the whole tree is read. It tests the types the target will have, since no
        /// objects exist yet.
        /// </summary>
        void CheckReferences()
        {
            foreach (var (from, path, type, where) in _references)
            {
                var target = Follow(from, path);
                if (target == null)
                    Error($"{where}: no node \"{path}\" from \"{from.Path}\"");
                else if (type != typeof(GameObject) && !target.ComponentTypes().Any(type.IsAssignableFrom))
                    Error($"{where}: node \"{target.Path}\" has no {type.Name}");
            }
        }

        // ---- plain values ----

        T Bad<T>(string where, string expected, JsonElement e)
        {
            // Records the error and returns the type's default so that reading can go on. The
            // default does not reach a screen, because Parse throws once an error is recorded.
            Error($"{where}: expects {expected}, got {Describe(e)}");
            return default!;
        }

        /// <summary>
        /// Objects and arrays are only named, to keep messages short; numbers, true, false and null
        /// appear as written in the file.
        /// </summary>
        static string Describe(JsonElement e) => e.ValueKind switch
        {
            JsonValueKind.String => $"\"{e.GetString()}\"",
            JsonValueKind.Object => "an object",
            JsonValueKind.Array => "an array",
            _ => e.GetRawText(),
        };

        /// <summary>
        /// The default of a string is null, so an empty text takes its place after an error and
        /// callers need no null check.
        /// </summary>
        string Text(JsonElement e, string where) => e.ValueKind == JsonValueKind.String ? e.GetString()! : Bad<string>(where, "a text", e) ?? "";

        bool Bool(JsonElement e, string where) => e.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => Bad<bool>(where, "true or false", e),
        };

        /// <summary>
        /// TryGetInt32 fails for fractions such as 18.5 and for numbers outside the range of int,
        /// so neither is rounded or wrapped.
        /// </summary>
        int Int(JsonElement e, string where) => e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var i) ? i : Bad<int>(where, "a whole number", e);

        float Number(JsonElement e, string where)
        {
            // The limit is tested before the cast: 1e39 is a valid double but would become
            // infinity as a float.
            if (e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out var d) && double.IsFinite(d) && Math.Abs(d) <= float.MaxValue) return (float)d;
            return Bad<float>(where, "a number", e);
        }

        Vector2 Vec2(JsonElement e, string where)
        {
            // Each element is checked on its own, so [1, "a"] reports the second and reads it as
            // 0.
            if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 2) return new Vector2(Number(e[0], where), Number(e[1], where));
            return Bad<Vector2>(where, "[x, y]", e);
        }

        Vector3 Vec3(JsonElement e, string where)
        {
            if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 3) return new Vector3(Number(e[0], where), Number(e[1], where), Number(e[2], where));
            return Bad<Vector3>(where, "[x, y, z]", e);
        }

        Color ColorValue(JsonElement e, string where)
        {
            if (e.ValueKind == JsonValueKind.String && Color.TryParseHtml(e.GetString(), out var c)) return c;
            return Bad<Color>(where, "a colour \"#RRGGBB\" or \"#RRGGBBAA\"", e);
        }

        /// <summary>
        /// Inside Reader this name hides System.Enum, which is why that type is written out in full
        /// here and below.
        /// </summary>
        T Enum<T>(JsonElement e, string where) where T : struct, System.Enum => (T)EnumValue(e, typeof(T), where);

        /// <summary>
        /// The spelling must match in case. TryParse also takes several names joined by commas, and
        /// IsDefined then refuses a combination that has no name of its own.
        /// </summary>
        object EnumValue(JsonElement e, Type type, string where)
        {
            // Names only: a number would pass for a value the enum does not have.
            if (e.ValueKind == JsonValueKind.String && e.GetString() is { Length: > 0 } s && char.IsLetter(s[0])
                && System.Enum.TryParse(type, s, ignoreCase: false, out var v) && System.Enum.IsDefined(type, v!))
                return v!;
            Error($"{where}: unknown value {Describe(e)} of {type.Name} (expected {string.Join(", ", System.Enum.GetNames(type))})");
            // The zero value of the enum, so that the cast in Enum<T> succeeds after an error too.
            return Activator.CreateInstance(type)!;
        }

        /// <summary>
        /// Sprites are loaded while the layout is read, not when it is built, so a missing image
        /// makes the layout invalid.
        /// </summary>
        Sprite? SpriteValue(JsonElement e, string where)
        {
            if (e.ValueKind != JsonValueKind.String) return Bad<Sprite?>(where, "a sprite name or path", e);
            string name = e.GetString()!;
            // Built-in shapes come first. A name without a slash is not looked up under assets/,
            // so a PNG has to be given with its folder, as in "ui/ball".
            var sprite = UISprites.Builtin(name) ?? (name.Contains('/') ? Resources.Load<Sprite>(name) : null);
            if (sprite == null)
                Error($"{where}: no sprite \"{name}\" (built in: {string.Join(", ", UISprites.Names)}; else a PNG under assets/, without \".png\")");
            return sprite;
        }

        /// <summary>
        /// Works like SpriteValue but has no built-in names, so any text is taken as a path under
        /// assets/.
        /// </summary>
        Material? MaterialValue(JsonElement e, string where)
        {
            if (e.ValueKind != JsonValueKind.String) return Bad<Material?>(where, "a material path", e);
            string path = e.GetString()!;
            var material = Resources.Load<Material>(path);
            if (material == null) Error($"{where}: no material assets/{path}.material.json");
            return material;
        }
    }
}
