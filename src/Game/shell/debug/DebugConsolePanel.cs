/*
 * Builds and runs one options page whose rows come from reflection over SROptions, so a member
 * added there can appear without a change here. Show makes the canvas or reactivates the living
 * one, and Build then puts up either the code prompt or the options. TryCode replaces the prompt
 * with the options once the code matches. AddRow sorts properties into a read-only and an editable
 * list, which Refresh walks to copy values from SROptions.Current onto the page, while edits
 * travel the other way through Apply. Close merely hides the page, so its rows and unlocked state
 * outlast it.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using Gainline.Engine;
using Gainline.Engine.UI;
using CategoryAttribute = System.ComponentModel.CategoryAttribute;
using Color = Gainline.Engine.Rendering.Color;

namespace DerirIvav;

/// <summary>
/// The development console's options page: every public property and method of <see cref="SROptions"/> under its
/// category, by sort priority then name. Texts and numbers are edited in place (applied on Enter or leaving the
/// field), read-only values refresh twice a second, actions are buttons. Escape or Close shuts it.
/// </summary>
public sealed class DebugConsolePanel : Component
{
    public const string kObjectName = "DebugConsole";
    private const float kRefreshSeconds = 0.5f;
    private const int kRow = 48;
    private static readonly Color s_panel = new(0.106f, 0.141f, 0.188f, 0.96f);
    private static readonly Color s_accent = new(0.96f, 0.77f, 0.09f);

    /// <summary>One entry of the page, as the console shows it.</summary>
    public sealed record Entry(string Category, int Sort, string Name, string DisplayName, MemberInfo Member);

    /// <summary>
    /// AddRow fills this list and the next one. Both are empty while the code prompt is up, so the
    /// timed refresh does nothing then.
    /// </summary>
    private readonly List<(PropertyInfo Property, Text Label)> _readOnly = new();
    private readonly List<(PropertyInfo Property, InputField Field)> _editable = new();
    private float _sinceRefresh;
    /// <summary>
    /// Parent of the rows, set in BuildOptions; AddRow must not run before that.
    /// </summary>
    private Transform? _content;
    /// <summary>
    /// Present while the prompt is up; TryCode sets it back to null on success.
    /// </summary>
    private InputField? _code;
    private Text? _codeMessage;

    public static DebugConsolePanel? Instance { get; private set; }

    /// <summary>
    /// Set in BuildOptions, at once when the console has no entry code. Nothing here sets it back,
    /// so a page closed and shown again does not ask for the code a second time.
    /// </summary>
    public bool Unlocked { get; private set; }

    /// <summary>Opens the page (or brings it back); outside a development build nothing opens.</summary>
    public static DebugConsolePanel? Show()
    {
        // Tested ahead of the reuse of a living page, so callers get null outside a development
        // build and must allow for it.
        if (!Application.IsDevelopmentBuild) return null;
        if (Instance.IsAlive())
        {
            Instance!.GameObject.SetActive(true);
            return Instance;
        }
        var canvas = UIBuild.Canvas(kObjectName, 900, new Vector2(1280, 720), 0.5f);
        DontDestroyOnLoad(canvas.GameObject);
        // An event system made here has to outlive scene changes like the page itself, or the page
        // would lose its input with the next load.
        if (EventSystem.Current == null) DontDestroyOnLoad(UIBuild.EventSystem().GameObject);
        var panel = canvas.GameObject.AddComponent<DebugConsolePanel>();
        panel.Build(canvas.Transform);
        return panel;
    }

    /// <summary>The page's entries in the order shown: categories as the class declares them, then sort priority, then name.</summary>
    public static List<Entry> Entries()
    {
        // The flags leave out static and inherited members, so Current and Definitions make no
        // rows. IsSpecialName drops property and event accessors, and an action must take no
        // parameters because Invoke passes none.
        var members = typeof(SROptions).GetMembers(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
            .Where(m => m is PropertyInfo || m is MethodInfo { IsSpecialName: false, ReturnType.Name: "Void" } method && method.GetParameters().Length == 0 && method.Name != nameof(SROptions.OnPropertyChanged))
            // Methods and property getters share one table, in the order the class declares them.
            .OrderBy(m => m is PropertyInfo p ? p.GetMethod!.MetadataToken : m.MetadataToken)
            .ToList();
        var categoryOrder = new List<string>();
        var entries = new List<Entry>();
        foreach (var m in members)
        {
            string category = m.GetCustomAttribute<CategoryAttribute>()?.Category ?? "Default";
            if (!categoryOrder.Contains(category)) categoryOrder.Add(category);
            entries.Add(new Entry(category, m.GetCustomAttribute<SROptions.SortAttribute>()?.SortPriority ?? 0, m.Name,
                m.GetCustomAttribute<SROptions.DisplayNameAttribute>()?.Name ?? m.Name, m));
        }
        // Members without a Sort attribute tie at 0 and fall to ordinal name order: under Game
        // Logic, ResetSwapPlayersTutorial comes before ResetTutorialsExceptMatch although it is
        // declared after it.
        return entries.OrderBy(e => categoryOrder.IndexOf(e.Category)).ThenBy(e => e.Sort).ThenBy(e => e.Name, StringComparer.Ordinal).ToList();
    }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        // The check keeps the destruction of an older page from clearing the reference to a newer
        // one.
        if (Instance == this) Instance = null;
    }

    private void Build(Transform root)
    {
        var panel = UIBuild.Image(root, "Panel", s_panel, Vector2.Zero);
        panel.RectTransform.Place(Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-48, -48));
        var title = UIBuild.Label(panel.Transform, "Title", "Options", 36, new Vector2(600, 56), TextAnchor.MiddleLeft);
        // The width leaves 208 units of the panel free and the centre is then moved 64 to the
        // left, so the title ends 168 units short of the right edge, 8 clear of the Close button,
        // which starts at 160.
        title.RectTransform.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -44), new Vector2(-176 - 32, 56));
        title.RectTransform.AnchoredPosition = new Vector2(-88 + 16 + 8, -44);
        var close = UIBuild.Button(panel.Transform, "Close", "Close", new Vector2(144, 48), Close, 18);
        close.GetComponent<RectTransform>()!.PlaceAt(new Vector2(1, 1), new Vector2(-16 - 72, -16 - 24), new Vector2(144, 48));

        if (!string.IsNullOrEmpty(DebugConsole.EntryCode)) BuildCodePrompt(panel.Transform);
        else BuildOptions(panel.Transform);
    }

    private void BuildCodePrompt(Transform panel)
    {
        var prompt = UIBuild.Rect(panel, "CodePrompt", new Vector2(420, 180));
        prompt.PlaceAt(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420, 180));
        var label = UIBuild.Label(prompt.Transform, "Label", "Enter the console's code", 24, new Vector2(420, 40));
        label.RectTransform.PlaceAt(new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(420, 40));
        _code = UIBuild.InputField(prompt.Transform, "Code", new Vector2(260, 48), "code");
        _code.GetComponent<RectTransform>()!.PlaceAt(new Vector2(0, 0.5f), new Vector2(130, 0), new Vector2(260, 48));
        // Leaving the field and pressing the button both lead to TryCode, so it can be called
        // again after a success; its opening check answers that call.
        _code.OnEndEdit.AddListener(_ => TryCode());
        var enter = UIBuild.Button(prompt.Transform, "Enter", "Enter", new Vector2(144, 48), () => TryCode(), 18);
        enter.GetComponent<RectTransform>()!.PlaceAt(new Vector2(1, 0.5f), new Vector2(-72, 0), new Vector2(144, 48));
        _codeMessage = UIBuild.Label(prompt.Transform, "Message", "", 18, new Vector2(420, 32), color: new Color(0.95f, 0.4f, 0.35f));
        _codeMessage.RectTransform.PlaceAt(new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(420, 32));
        EventSystem.Current?.SetSelectedGameObject(_code.GameObject);
    }

    /// <summary>Opens the options when the code typed is the console's.</summary>
    public bool TryCode()
    {
        if (_code == null || Unlocked) return Unlocked;
        // Both texts are hashed so that FixedTimeEquals compares two 32-byte digests; on the raw
        // bytes it would return at once when the lengths differ. An empty expected code is
        // refused, so this method opens nothing when no code is set.
        var expected = Encoding.UTF8.GetBytes(DebugConsole.EntryCode ?? "");
        var given = Encoding.UTF8.GetBytes(_code.Text ?? "");
        if (expected.Length == 0 || !CryptographicOperations.FixedTimeEquals(SHA256.HashData(expected), SHA256.HashData(given)))
        {
            if (_codeMessage != null) _codeMessage.Value = "That is not the code.";
            _code.SetTextWithoutNotify("");
            return false;
        }
        // The field sits in the prompt and the prompt in the panel, hence two parents up. The
        // panel is taken before the prompt is destroyed, because BuildOptions needs it.
        var panel = _code.Transform.Parent!.Parent!;
        Destroy(_code.Transform.Parent!.GameObject);
        _code = null;
        BuildOptions(panel);
        return true;
    }

    private void BuildOptions(Transform panel)
    {
        Unlocked = true;
        var view = UIBuild.ScrollView(panel, "Options", Vector2.Zero, spacing: 8);
        // The view is 120 units shorter than the panel and sits 40 below its centre, which leaves
        // 100 units above for the title row and 20 below.
        view.GetComponent<RectTransform>()!.Place(Vector2.Zero, Vector2.One, new Vector2(0, -40), new Vector2(-32, -16 - 56 - 16 - 16 - 16));
        view.GetComponent<Image>()!.Color = new Color(0, 0, 0, 0.2f);
        view.Content!.GetComponent<VerticalLayoutGroup>()!.Padding = new RectOffset(16, 16, 8, 8);
        _content = view.Content.Transform;
        string? category = null;
        Selectable? first = null;
        foreach (var entry in Entries())
        {
            // Entries arrive grouped by category, so a heading is due wherever the category
            // differs from that of the row before.
            if (entry.Category != category)
            {
                category = entry.Category;
                var heading = UIBuild.Label(_content, "Category " + category, category, 24, new Vector2(0, 40), TextAnchor.MiddleLeft, s_accent);
                heading.FontStyle = FontStyle.Bold;
            }
            // A read-only row gives null, so the focus goes to the first button or editable field.
            var selectable = AddRow(entry);
            first ??= selectable;
        }
        // Fills the rows now; otherwise they would stand empty until the first timed refresh.
        Refresh();
        if (first != null) EventSystem.Current?.SetSelectedGameObject(first.GameObject);
    }

    /// <summary>
    /// A method becomes a button, a property without a setter a label, and any other property an
    /// input field. The result is what can take the focus, or null for a label.
    /// </summary>
    private Selectable? AddRow(Entry entry)
    {
        var row = UIBuild.Rect(_content!, entry.Name, new Vector2(0, kRow));
        if (entry.Member is MethodInfo method)
        {
            var button = UIBuild.Button(row.Transform, "Button", entry.DisplayName, new Vector2(320, 44), () => Invoke(method), 18);
            button.GetComponent<RectTransform>()!.PlaceAt(new Vector2(0, 0.5f), new Vector2(160, 0), new Vector2(320, 44));
            return button;
        }
        var property = (PropertyInfo)entry.Member;
        var name = UIBuild.Label(row.Transform, "Name", entry.DisplayName, 18, new Vector2(320, kRow), TextAnchor.MiddleLeft);
        name.RectTransform.Place(new Vector2(0, 0), new Vector2(0.4f, 1), new Vector2(0, 0), Vector2.Zero, new Vector2(0, 0.5f));
        if (!property.CanWrite)
        {
            var value = UIBuild.Label(row.Transform, "Value", "", 18, Vector2.Zero, TextAnchor.MiddleLeft);
            value.RectTransform.Place(new Vector2(0.4f, 0), new Vector2(1, 1), Vector2.Zero, Vector2.Zero, new Vector2(0, 0.5f));
            value.ResizeTextForBestFit = true;
            value.ResizeTextMinSize = 14;
            value.ResizeTextMaxSize = 18;
            _readOnly.Add((property, value));
            return null;
        }
        var field = UIBuild.InputField(row.Transform, "Field", new Vector2(320, 44));
        field.GetComponent<RectTransform>()!.Place(new Vector2(0.4f, 0.5f), new Vector2(0.4f, 0.5f), new Vector2(160, 0), new Vector2(320, 44));
        // Editable properties have to be string, int or float: for another type the field would
        // take typing, but Apply would refuse it.
        field.ContentType = property.PropertyType == typeof(int) ? InputContentType.IntegerNumber
            : property.PropertyType == typeof(float) ? InputContentType.DecimalNumber : InputContentType.Standard;
        field.OnEndEdit.AddListener(text => Apply(property, field, text));
        _editable.Add((property, field));
        return field;
    }

    private static void Invoke(MethodInfo method)
    {
        // Reflection wraps what the action throws, so the inner exception is logged to show the
        // real cause, and the page keeps running.
        try { method.Invoke(SROptions.Current, null); }
        catch (TargetInvocationException e) { Log.Exception(e.InnerException ?? e, "Debug console: " + method.Name); }
    }

    /// <summary>Sets the property from the text; a text that is not a value of its type is refused and the field shows the value again.</summary>
    public static bool Apply(PropertyInfo property, InputField? field, string text)
    {
        // Null stands for a refused text. For an int, "12.5" and the overflowing "2147483648" both
        // fail to parse; for a float, "NaN" parses but is stopped by IsFinite. An empty text is a
        // valid string but not a number.
        object? value = null;
        if (property.PropertyType == typeof(string)) value = text;
        else if (property.PropertyType == typeof(int) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) value = i;
        else if (property.PropertyType == typeof(float) && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f)) value = f;
        if (value != null) property.SetValue(SROptions.Current, value);
        else Log.Warning($"Debug console: '{text}' is not a value for {property.Name}.");
        // Read back from the property instead of echoing the text, so the field shows what the
        // setter kept.
        field?.SetTextWithoutNotify(Format(property.GetValue(SROptions.Current)));
        return value != null;
    }

    /// <summary>
    /// The float arm has to precede the IFormattable one, which would match floats too. It keeps at
    /// most three decimals: 1.23456 shows as 1.235 and 2 as 2.
    /// </summary>
    private static string Format(object? value) => value switch
    {
        null => "",
        float f => f.ToString("0.###", CultureInfo.InvariantCulture),
        IFormattable n => n.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    private void Refresh()
    {
        foreach (var (property, label) in _readOnly)
        {
            // A getter that throws puts its message in its own row, in brackets, so the read-only
            // rows after it still refresh.
            string text;
            try { text = Format(property.GetValue(SROptions.Current)); }
            catch (TargetInvocationException e) { text = "(" + (e.InnerException?.Message ?? e.Message) + ")"; }
            if (label.Value != text) label.Value = text;
        }
        // A focused field is passed over, or the refresh would overwrite a half-typed text.
        foreach (var (property, field) in _editable)
            if (!field.IsFocused) field.SetTextWithoutNotify(Format(property.GetValue(SROptions.Current)));
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            Close();
            return;
        }
        // Unscaled time keeps the values refreshing while the game's time scale is zero.
        _sinceRefresh += Time.UnscaledDeltaTime;
        if (_sinceRefresh < kRefreshSeconds) return;
        _sinceRefresh = 0;
        Refresh();
    }

    public void Close() => GameObject.SetActive(false);
}
