using Gainline.Engine;
using Gainline.Engine.UI;

namespace DerirIvav;

/// <summary>
/// How one objective kind looks and where its go button leads: its icon, its description term, the competition made
/// active, the menu, squad page, toggle, flow and popup of the go, and an element scrolled into view. Authored in
/// <see cref="kFile"/>, one entry per kind in the kinds' order; the screen objects are found by name on the front end.
/// </summary>
public sealed class ObjectiveTypeStyle
{
    public const string kFile = "economy/objective-styles.json";

    public enum ObjectiveIcon
    {
        Matches = 0,
        Goals = 1,
        Player = 2,
        Captain = 3,
        AltCaptain = 4,
        Shutouts = 5,
        Increase = 6,
        TeamLine = 7,
        Trade = 8,
        CardPack = 9,
        Arena = 10,
        Seating = 11,
        Scoreboard = 12,
        Trophies = 13,
        DailyGoals = 14,
    }

    public ObjectiveIcon Icon;
    public string I2Term = "";
    public HubButton.ChampionshipType GoGameMode = HubButton.ChampionshipType.Online;
    public GameObject? GoMenu;
    /// <summary>The squad page shown when the go menu is the squad screen: 0 forwards, 1 backs, else none.</summary>
    public int GoPage = -1;
    public SimpleToggle? GoActiveToggle;
    public MenuNavigation.FlowType FlowType;
    public GameObject? GoPopup;
    public RectTransform? ScrollTo;

    public bool HasGoButton => GoMenu != null || GoPopup != null;

    /// <summary>One entry of the file: screen objects by their path under the front end's canvas, empty for none.</summary>
    public sealed class Record
    {
        public Objective.ObjectiveType Type { get; set; }
        public ObjectiveIcon Icon { get; set; }
        public string I2Term { get; set; } = "";
        public HubButton.ChampionshipType GoGameMode { get; set; } = HubButton.ChampionshipType.Online;
        public string GoMenu { get; set; } = "";
        public int GoPage { get; set; } = -1;
        public string GoActiveToggle { get; set; } = "";
        public MenuNavigation.FlowType FlowType { get; set; }
        public string GoPopup { get; set; } = "";
        public string ScrollTo { get; set; } = "";
    }

    public sealed class StyleFile
    {
        public string? Description { get; set; }
        public List<Record> Styles { get; set; } = [];
    }

    /// <summary>
    /// Reads the file; it must hold every kind once, in the kinds' order (the list is indexed by the kind's value).
    /// A file with a fault is logged and nothing is taken.
    /// </summary>
    public static List<Record>? LoadRecords(Func<string, string?>? readText = null)
    {
        var errors = new List<string>();
        var json = new AssetJson(errors);
        var file = json.Read<StyleFile>(readText ?? Resources.LoadText, kFile);
        if (file == null) return null;
        var kinds = Enum.GetValues<Objective.ObjectiveType>();
        if (file.Styles.Count != kinds.Length) json.Error(kFile, $"Styles: {file.Styles.Count} entries, one per objective kind ({kinds.Length}) wanted");
        for (int i = 0; i < Math.Min(file.Styles.Count, kinds.Length); i++)
        {
            var record = file.Styles[i];
            if (record.Type != kinds[i]) json.Error(kFile, $"Styles[{i}]: {record.Type} stands where {kinds[i]} belongs");
            if (string.IsNullOrEmpty(record.I2Term)) json.Error(kFile, $"Styles[{i}] ({record.Type}): needs an I2Term");
            if (!Enum.IsDefined(record.Icon)) json.Error(kFile, $"Styles[{i}] ({record.Type}): no icon {(int)record.Icon}");
        }
        return errors.Count > 0 ? null : file.Styles;
    }

    /// <summary>The styles with their screen objects found under <paramref name="canvas"/>; a name not found is logged and left out.</summary>
    public static List<ObjectiveTypeStyle> Resolve(IEnumerable<Record> records, Transform? canvas)
    {
        T? Find<T>(string path, Objective.ObjectiveType type, string field) where T : Component
        {
            if (string.IsNullOrEmpty(path)) return null;
            var found = canvas?.Find(path)?.GameObject.GetComponent<T>();
            if (found == null) Log.Error($"{kFile}: {type}: no {typeof(T).Name} for {field} at '{path}'.");
            return found;
        }
        GameObject? Object(string path, Objective.ObjectiveType type, string field) => Find<RectTransform>(path, type, field)?.GameObject;
        return records.Select(r => new ObjectiveTypeStyle
        {
            Icon = r.Icon,
            I2Term = r.I2Term,
            GoGameMode = r.GoGameMode,
            GoMenu = Object(r.GoMenu, r.Type, nameof(GoMenu)),
            GoPage = r.GoPage,
            GoActiveToggle = Find<SimpleToggle>(r.GoActiveToggle, r.Type, nameof(GoActiveToggle)),
            FlowType = r.FlowType,
            GoPopup = Object(r.GoPopup, r.Type, nameof(GoPopup)),
            ScrollTo = Find<RectTransform>(r.ScrollTo, r.Type, nameof(ScrollTo)),
        }).ToList();
    }
}
