/*
 * Checks term lookup against language tables written to a temporary folder. The constructor writes
 * English, French and German tables before the host starts with that folder as its assets, and
 * Dispose shuts the host down before deleting it.
 */
using Gainline.Engine;

namespace Gainline.Engine.Tests.Core;

public sealed class LocalizationTests : IDisposable
{
    /// <summary>
    /// The random suffix gives each test its own folder, so one test's clean-up cannot remove
    /// another's tables.
    /// </summary>
    private readonly string _assets = Path.Combine(Path.GetTempPath(), "gainline-texts-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;

    public LocalizationTests()
    {
        Directory.CreateDirectory(Path.Combine(_assets, "texts"));
        File.WriteAllText(Path.Combine(_assets, "texts", "en.json"), """{ "Score": "{0} - {1}", "Only/English": "Kick off", "Half": "Half time" }""");
        File.WriteAllText(Path.Combine(_assets, "texts", "fr.json"), """{ "Half": "Mi-temps" }""");
        File.WriteAllText(Path.Combine(_assets, "texts", "de.json"), """{ "Half": 3 }""");
        _host = new HeadlessHost(new EngineOptions { DataPath = UserDataFolder.CreateTemporary(), AssetsPath = _assets });
    }

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_assets, true);
    }

    [Fact]
    public void A_language_falls_back_to_english_term_by_term()
    {
        Localization.SetLanguage("fr");
        Assert.Equal(("Mi-temps", "Kick off"), (Localization.Get("Half"), Localization.Get("Only/English")));
        Assert.Equal("12 - 7", Localization.Format("Score", 12, 7));
    }

    /// <summary>
    /// The German table holds a number where text is expected, so it is dropped and English answers
    /// instead. One argument cannot fill "{0} - {1}", so the pattern comes back unformatted.
    /// </summary>
    [Fact]
    public void A_missing_term_shows_its_key_or_nothing_and_a_bad_table_is_left_out()
    {
        Localization.SetLanguage("de");
        Assert.Equal("Half time", Localization.Get("Half"));
        Assert.Equal(("Missing/Key", ""), (Localization.Get("Missing/Key"), Localization.GetOrEmpty("Missing/Key")));
        Assert.Equal("{0} - {1}", Localization.Format("Score", 1));
        Localization.SetLanguage("../en");
        Assert.Equal("Half time", Localization.Get("Half"));
    }
}
