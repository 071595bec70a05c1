/*
 * Turns JSON files into championship definitions through a static registry that maps a type name
 * to a factory, field readers and an optional check. LoadFromAssets lists the files and Load reads
 * them one by one; Build creates the object, hands each JSON field to its reader and runs the
 * check last. Readers share one convention: they return null on success or the reason for the
 * fault, which Build logs with file and field. A definition is kept only if its own file added no
 * error, and other files still load. A type has to be registered before a file that names it is
 * loaded.
 */
using System.Text.Json;
using DerirIvav.Championship;
using Gainline.Engine;

namespace DerirIvav;

/// <summary>
/// The modes' definitions, one file each under assets/championships: a <c>Type</c> from the registry of our definition
/// classes, the save name, the names, and the fields of its type. A file with an unknown type, team list or field, or a
/// bad value, is logged naming file and field and left out.
/// </summary>
public sealed class ChampionshipDefinitions
{
    /// <summary>
    /// Serves both as the folder under the assets root and as the prefix of the assets-relative
    /// paths given to the text reader.
    /// </summary>
    public const string kFolder = "championships";

    /// <summary>Reads one field of a definition; returns why the value is bad, or null.</summary>
    public delegate string? FieldReader(ChampionshipData definition, JsonElement value);

    /// <summary>
    /// Create makes a new object for each file, so definitions of one type share no instance. Check
    /// sees the object only after every field was read without fault.
    /// </summary>
    private sealed record DefinitionType(Func<ChampionshipData> Create, Dictionary<string, FieldReader> Fields,
        Func<ChampionshipData, string?>? Check);

    /// <summary>
    /// Shared by all loads and matched by exact case. Registering a name again replaces the earlier
    /// entry.
    /// </summary>
    private static readonly Dictionary<string, DefinitionType> s_types = new(StringComparer.Ordinal);

    /// <summary>
    /// Keyed by file name without folder and extension; if two loaded files share that name, the
    /// later good one replaces the earlier.
    /// </summary>
    private readonly Dictionary<string, ChampionshipData> _byFile = new(StringComparer.Ordinal);
    /// <summary>
    /// Collects the errors of all files in this load. Build compares its length before and after a
    /// file, so entries must only ever be added while loading.
    /// </summary>
    private readonly List<string> _errors = [];

    /// <summary>
    /// Runs before the first use of the class, so the types below are known before any Load. In
    /// each reader the value is parsed first and assigned only if there was no fault; a TimesToPlay
    /// of 9 gives "9 is outside 1..8" and leaves the definition untouched.
    /// </summary>
    static ChampionshipDefinitions()
    {
        Register(nameof(ExampleLeagueDefinition), () => new ExampleLeagueDefinition(), new Dictionary<string, FieldReader>
        {
            ["TimesToPlay"] = (d, v) => ReadInt(v, 1, 8, out int legs) is { } e ? e : Set(() => ((ExampleLeagueDefinition)d).TimesToPlay = legs),
            ["Teams"] = (d, v) => ExampleTeamList.Read(v, out var list) is { } e ? e : Set(() =>
            {
                // Both properties take the one list that was read, so every eligible team also
                // starts.
                var definition = (ExampleLeagueDefinition)d;
                definition.EligibleTeams = list;
                definition.StartingTeams = list;
            }),
        });
        // The final argument checks the definition as a whole, which the single readers cannot do
        // because fields may come in any order in the file.
        Register(nameof(FranchiseLeagueDefinition), () => new FranchiseLeagueDefinition(), new Dictionary<string, FieldReader>
        {
            ["TimesToPlay"] = (d, v) => ReadInt(v, 1, 8, out int legs) is { } e ? e : Set(() => ((FranchiseLeagueDefinition)d).TimesToPlay = legs),
            ["NumberPromoted"] = (d, v) => ReadInt(v, -1000, 1000, out int promoted) is { } e ? e
                : Set(() => ((FranchiseLeagueDefinition)d).NumberPromoted = promoted),
            ["Progression"] = (d, v) => FranchiseLeagueDefinition.ReadProgression(v, out var bands) is { } e ? e
                : Set(() => ((FranchiseLeagueDefinition)d).Progression = bands),
        }, d => ((FranchiseLeagueDefinition)d).Check());
        // Has no readers of its own, so a file of this type may hold only the common fields and,
        // for a RugbyChampionshipData, the rugby ones. The same goes for the two league types that
        // follow.
        Register(nameof(SixNationsDefinition), () => new SixNationsDefinition(),
            check: d => SixNations.CheckEligibleTeams(d, SixNations.kNumberOfTeams));
        Register(nameof(EnglishLeagueDefinition), () => new EnglishLeagueDefinition(),
            check: d => EnglishLeague.CheckEligibleTeams(d, EnglishLeague.kNumberOfTeams));
        Register(nameof(AustralianLeagueDefinition), () => new AustralianLeagueDefinition(),
            check: d => AustralianLeague.CheckEligibleTeams(d, AustralianLeague.kNumberOfTeams));
        Register(nameof(WorldCupDefinition), () => new WorldCupDefinition(), new Dictionary<string, FieldReader>
        {
            ["GroupNameKeys"] = (d, v) => ReadTexts(v, out var keys) ?? Set(() => ((WorldCupDefinition)d).GroupNameKeys = keys),
        }, WorldCup.CheckEligibleTeams);
        Register(nameof(TutorialDefinition), () => new TutorialDefinition(), new Dictionary<string, FieldReader>
        {
            ["GroupNameKeys"] = (d, v) => ReadTexts(v, out var keys) ?? Set(() => ((TutorialDefinition)d).GroupNameKeys = keys),
        }, TutorialChampionship.CheckEligibleTeams);
        OnlineModeDefinition.Register();
    }

    /// <summary>
    /// Lets an assignment stand as an expression in the readers. It returns null, the sign for
    /// success, so "ReadX(...) ?? Set(...)" assigns only when reading found no fault.
    /// </summary>
    private static string? Set(Action apply)
    {
        apply();
        return null;
    }

    /// <summary>Adds a definition class by its name in the files, with the readers of its own fields.</summary>
    /// <param name="check">Why a definition read whole cannot be played, or null.</param>
    public static void Register(string typeName, Func<ChampionshipData> create, Dictionary<string, FieldReader>? fields = null,
        Func<ChampionshipData, string?>? check = null) =>
        s_types[typeName] = new DefinitionType(create, fields ?? [], check);

    /// <summary>
    /// A view of the live list, holding every line that Error logged, in file order.
    /// </summary>
    public IReadOnlyList<string> Errors => _errors;
    public IReadOnlyCollection<ChampionshipData> All => _byFile.Values;

    /// <summary>The definition of a file, by its name without the folder and extension ("example-league").</summary>
    public ChampionshipData? Find(string name) => _byFile.GetValueOrDefault(name);

    /// <summary>
    /// Without a team database, any EligibleTeams field of a rugby definition is a fault, because
    /// its list name cannot be looked up.
    /// </summary>
    public static ChampionshipDefinitions LoadFromAssets(TeamDatabase? teams = null)
    {
        string folder = Path.Combine(Resources.AssetsRoot, kFolder);
        // The directory gives no fixed order, so the paths are sorted ordinally to keep the order
        // of loading and of errors the same on each run. Subfolders are not searched, and a
        // missing folder gives no definitions and no error.
        var files = Directory.Exists(folder)
            ? Directory.GetFiles(folder, "*.json").Select(f => $"{kFolder}/{Path.GetFileName(f)}").Order(StringComparer.Ordinal).ToList()
            : [];
        return Load(files, Resources.LoadText, teams);
    }

    /// <param name="files">Assets-relative files to read.</param>
    /// <param name="teams">The team database the rugby definitions' lists come from.</param>
    public static ChampionshipDefinitions Load(IEnumerable<string> files, Func<string, string?> readText, TeamDatabase? teams)
    {
        // The text reader is passed in, so definitions can come from a source other than the
        // assets folder. It returns null for a file that does not exist.
        var definitions = new ChampionshipDefinitions();
        foreach (string file in files) definitions.LoadFile(file, readText, teams);
        return definitions;
    }

    private void LoadFile(string file, Func<string, string?> readText, TeamDatabase? teams)
    {
        string? text = readText(file);
        if (text == null)
        {
            Error(file, "the file is missing");
            return;
        }
        try
        {
            // The document is disposed when this block ends and its elements become unusable, so
            // readers have to copy out what they keep and not store a JsonElement.
            using var document = JsonDocument.Parse(text, Gainline.Engine.AssetJson.DocumentOptions);
            // Build returns null after logging its own errors, so a rejected file leaves no entry.
            // "championships/example-league.json" is stored as "example-league".
            if (Build(file, document.RootElement, teams) is { } definition) _byFile[Path.GetFileNameWithoutExtension(file)] = definition;
        }
        catch (JsonException e)
        {
            // Malformed JSON becomes an error of this file alone, and Load goes on with the next
            // one.
            Error(file, e.Message);
        }
    }

    private ChampionshipData? Build(string file, JsonElement root, TeamDatabase? teams)
    {
        // Has to come first, because looking up a property on an element that is not an object
        // throws.
        if (root.ValueKind != JsonValueKind.Object)
        {
            Error(file, "the file holds no definition object");
            return null;
        }
        // A missing Type, one that is not a text and an unknown name all end here, since without a
        // type there are no readers to judge the other fields by.
        if (!root.TryGetProperty("Type", out var typeName) || typeName.ValueKind != JsonValueKind.String
            || !s_types.TryGetValue(typeName.GetString()!, out var type))
        {
            Error(file, $"Type: \"{(root.TryGetProperty("Type", out var t) ? t.ToString() : "")}\" is not a definition type; known: {string.Join(", ", s_types.Keys)}");
            return null;
        }
        var definition = type.Create();
        // The error list spans all files, so the count is remembered to tell this file's faults
        // apart. With 2 errors before and 3 after, the definition is dropped.
        int before = _errors.Count;
        foreach (var field in root.EnumerateObject())
        {
            // The order of the arms decides who reads a field: the common names, then the rugby
            // fields, then the type's own readers. A reader registered under a name such as
            // "DisplayName" is therefore never reached. The loop goes on after a fault, so one
            // load reports all the bad fields of a file.
            string? fault = field.Name switch
            {
                "Type" => null,
                "SaveFileName" => ReadFileName(field.Value, out string saveName) ?? Set(() => definition.SaveFileName = saveName),
                "DisplayName" => ReadText(field.Value, out string display) ?? Set(() => definition.DisplayName = display),
                "InternalName" => ReadText(field.Value, out string internalName) ?? Set(() => definition.InternalName = internalName),
                _ when definition is RugbyChampionshipData rugby && ReadRugbyField(rugby, field.Name, field.Value, teams, out string? rugbyFault) => rugbyFault,
                _ when type.Fields.TryGetValue(field.Name, out var reader) => reader(definition, field.Value),
                _ => "is not a field of " + typeName.GetString(),
            };
            if (fault != null) Error(file, $"{field.Name}: {fault}");
        }
        // Looks at the finished object and not at the JSON, so a name already set by the
        // definition class counts as well.
        if (string.IsNullOrEmpty(definition.SaveFileName)) Error(file, "SaveFileName: is missing");
        // Skipped after any fault in this file, because the check would then judge a definition
        // that is only partly filled.
        if (_errors.Count == before && type.Check?.Invoke(definition) is { } problem) Error(file, problem);
        return _errors.Count == before ? definition : null;
    }

    /// <summary>
    /// The result says whether the name is a rugby field, and the fault says whether its value is
    /// bad. A known field with a bad value still returns true; returning false would send it on to
    /// the type's readers and end in "is not a field of".
    /// </summary>
    private static bool ReadRugbyField(RugbyChampionshipData definition, string name, JsonElement value, TeamDatabase? teams, out string? fault)
    {
        fault = null;
        switch (name)
        {
            case "EligibleTeams":
                // Tries three steps in turn: the value must be a text, the database must know a
                // list of that name, and only then is the list assigned. A missing database gives
                // the same fault as an unknown name.
                if (ReadText(value, out string listName) is { } e) fault = e;
                else if (teams?.GetTeamList(listName) is not { } list) fault = $"\"{listName}\" is not a team list of {TeamDatabase.kIndexFile}";
                else definition.EligibleTeams = list;
                return true;
            case "GoldenPoint":
                fault = ReadBool(value, out bool golden) ?? Set(() => definition.GoldenPoint = golden);
                return true;
            case "ZeroTackleOnRestartKick":
                fault = ReadBool(value, out bool zeroTackle) ?? Set(() => definition.ZeroTackleOnRestartKick = zeroTackle);
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// JSON null is not a text and is a fault. The out value is then empty, never null.
    /// </summary>
    public static string? ReadText(JsonElement value, out string text)
    {
        text = value.ValueKind == JsonValueKind.String ? value.GetString()! : "";
        return value.ValueKind == JsonValueKind.String ? null : "must be a text";
    }

    public static string? ReadTexts(JsonElement value, out string[] texts)
    {
        // One element that is not a text empties the whole result, and the length comparison below
        // turns that into the fault: ["a", 1] gives 0 texts against 2 elements. An empty list
        // passes, as 0 equals 0.
        texts = value.ValueKind == JsonValueKind.Array && value.EnumerateArray().All(e => e.ValueKind == JsonValueKind.String)
            ? value.EnumerateArray().Select(e => e.GetString()!).ToArray()
            : [];
        return value.ValueKind == JsonValueKind.Array && texts.Length == value.GetArrayLength() ? null : "must be a list of texts";
    }

    public static string? ReadBool(JsonElement value, out bool flag)
    {
        // The flag is false for a bad value too, so only the returned fault tells the two apart.
        // The text "true" is not accepted.
        flag = value.ValueKind == JsonValueKind.True;
        return value.ValueKind is JsonValueKind.True or JsonValueKind.False ? null : "must be true or false";
    }

    public static string? ReadInt(JsonElement value, int min, int max, out int number)
    {
        number = 0;
        // The kind is tested first because TryGetInt32 throws on anything but a number. It returns
        // false for 2.5 or for a value beyond 32 bits.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out number)) return "must be a whole number";
        // Both bounds are allowed. The out value keeps the number even when it is out of range, so
        // callers must look at the fault before using it.
        return number < min || number > max ? $"{number} is outside {min}..{max}" : null;
    }

    /// <summary>
    /// Reads a list of bands, each an object whose fields the reader takes one by one (a fault, or null); the first
    /// fault names its band and field.
    /// </summary>
    public static string? ReadBands<T>(JsonElement value, Func<JsonProperty, T, string?> readField, out T[] bands) where T : new()
    {
        // Stays empty on every fault, so a caller never gets half a list.
        bands = [];
        if (value.ValueKind != JsonValueKind.Array) return "must be a list of bands";
        var list = new List<T>();
        int index = 0;
        foreach (var item in value.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Object) return $"band {index} is not an object";
            // The reader fills the object it is handed, so T needs to be a class. A field absent
            // from the JSON keeps the value T starts with, and no fault is raised for it here.
            var band = new T();
            foreach (var field in item.EnumerateObject())
            {
                if (readField(field, band) is { } fault) return $"band {index}, {field.Name}: {fault}";
            }
            list.Add(band);
            // Counts from 0, so a fault in the second band reads "band 1".
            index++;
        }
        bands = list.ToArray();
        return null;
    }

    /// <summary>A save name is a plain file name: it never reaches outside the folder it is saved in.</summary>
    public static bool IsPlainFileName(string name) =>
        name.Length is > 0 and <= 64 && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.') && !name.StartsWith('.') && !name.Contains("..");

    private static string? ReadFileName(JsonElement value, out string name) =>
        ReadText(value, out name) ?? (IsPlainFileName(name) ? null : $"\"{name}\" is not a plain file name");

    /// <summary>
    /// Every fault goes through here, for Build relies on the list growing to reject a file. A line
    /// reads like "championships/cup.json: SaveFileName: is missing".
    /// </summary>
    private void Error(string file, string message)
    {
        string line = $"{file}: {message}";
        _errors.Add(line);
        Log.Error(line);
    }
}
