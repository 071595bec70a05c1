using System.Globalization;
using System.Text.Json;

namespace Gainline.Engine;

/// <summary>
/// The game's texts by key, from the term table of the language in use (assets/texts/&lt;language&gt;.json, an object
/// of key to text), with English behind it. A missing key is reported once; callers then show the key itself.
/// </summary>
public static class Localization
{
    public const string kFallbackLanguage = "en";

    static Dictionary<string, string>? s_terms;
    static string? s_language;
    static readonly HashSet<string> s_reported = [];

    /// <summary>The preference under which the user's choice of language is kept across runs.</summary>
    public const string kLanguagePref = "Language";

    /// <summary>
    /// The language in use: the one set, else the one the user chose last run, else the system's two-letter language
    /// when a table ships for it, else English.
    /// </summary>
    public static string Language => s_language ??= RememberedLanguage() ?? SystemLanguage();

    static string SystemLanguage()
    {
        string system = CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;
        bool shipped = system.All(c => char.IsAsciiLetterLower(c) || c == '-')
            && File.Exists(Path.Combine(Application.AssetsPath, "texts", system + ".json"));
        return shipped ? system : kFallbackLanguage;
    }

    /// <summary>Switches language and keeps the choice for the next run.</summary>
    public static void ChooseLanguage(string language)
    {
        SetLanguage(language);
        Prefs.SetString(kLanguagePref, s_language ?? "");
        Prefs.Save();
    }

    static string? RememberedLanguage()
    {
        if (string.IsNullOrEmpty(Application.PersistentDataPath)) return null;
        string chosen = Prefs.GetString(kLanguagePref);
        return chosen.Length > 0 ? chosen : null;
    }

    static Dictionary<string, string> Terms => s_terms ??= Load(Language);

    /// <summary>Switches to another language; its table is read at the next lookup.</summary>
    public static void SetLanguage(string language)
    {
        s_language = string.IsNullOrWhiteSpace(language) ? null : language.Trim().ToLowerInvariant();
        s_terms = null;
    }

    /// <summary>Forgets the tables and the language (the engine does this on every reset).</summary>
    public static void Reset()
    {
        s_terms = null;
        s_language = null;
        s_reported.Clear();
    }

    public static bool Has(string key) => Terms.ContainsKey(key);

    public static bool TryGet(string key, out string text) => Terms.TryGetValue(key, out text!);

    /// <summary>The term, or the key itself when there is none (reported once).</summary>
    public static string Get(string key)
    {
        if (Terms.TryGetValue(key, out var text)) return text;
        Report(key);
        return key;
    }

    /// <summary>The term, or an empty text when there is none (for callers that fall back by themselves).</summary>
    public static string GetOrEmpty(string key) => Terms.TryGetValue(key, out var text) ? text : "";

    /// <summary>The term with {0}, {1} ... filled; a term whose placeholders do not fit is shown unfilled.</summary>
    public static string Format(string key, params object?[] args)
    {
        string term = Get(key);
        try { return string.Format(CultureInfo.CurrentCulture, term, args); }
        catch (FormatException)
        {
            Log.Error($"Localization: the term '{key}' does not fit its {args.Length} parameter(s).");
            return term;
        }
    }

    static void Report(string key)
    {
        if (s_reported.Add(key)) Log.Warning($"Localization: no term '{key}' in '{Language}' or '{kFallbackLanguage}'.");
    }

    static Dictionary<string, string> Load(string language)
    {
        var terms = new Dictionary<string, string>(StringComparer.Ordinal);
        Merge(terms, kFallbackLanguage);
        if (language != kFallbackLanguage) Merge(terms, language);
        return terms;
    }

    // A table that is missing or malformed is left out whole: a half-read table would mix languages unpredictably.
    static void Merge(Dictionary<string, string> terms, string language)
    {
        if (language.Any(c => !char.IsAsciiLetterLower(c) && c != '-')) { Log.Error($"Localization: '{language}' is no language name."); return; }
        string path = Path.Combine(Application.AssetsPath, "texts", language + ".json");
        if (!File.Exists(path))
        {
            if (language == kFallbackLanguage) Log.Error($"Localization: no term table at {path}.");
            return;
        }
        try
        {
            var table = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path), AssetJson.Options);
            if (table == null) { Log.Error($"Localization: {path} holds no table."); return; }
            foreach (var (key, text) in table)
            {
                if (text == null) { Log.Error($"Localization: {path}: '{key}' has no text; left out."); continue; }
                terms[key] = text;
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"Localization: {path} could not be read: {e.Message}");
        }
    }
}
