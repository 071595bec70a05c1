/*
 * Tests the KeyValues lookups and the parsing and loading of the catalogue behind them. Most
 * lookup tests swap entries into the running module through Catalogue and read them back through
 * the static KeyValues class. The parsing and loading tests call KeyValueCatalogue directly and
 * look for its complaints in the framework's error list.
 */
using System.Text.Json;
using Gainline.Engine;
using Gainline.Framework.Tests.Cloud;
using Gainline.Platform.Native;
using Nimbara.Economy;

namespace Gainline.Framework.Tests.Economy;

public sealed class KeyValuesTests : IDisposable
{
    private readonly CloudTestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Replaces the module's whole list, so the authored entries are gone for the rest of the test;
    /// with no arguments it leaves the list empty.
    /// </summary>
    private static void Catalogue(params KeyValueEntry[] entries) => CloudTestHost.Module.KeyValues.Replace(entries);

    [Fact]
    public void MissingKeyGivesTheDefaultAndStoredZeroIsAValue()
    {
        Catalogue(new("zero", 0, 4, Variation: true), new("ten", 10, 10, false));

        Assert.Equal(6, KeyValues.GetKeyValue("missing", 6));
        Assert.Equal(6, KeyValues.GetKeyValue("missing", 6, out var found));
        Assert.False(found);
        Assert.Equal(0, KeyValues.GetKeyValue("zero", 6, out found));
        Assert.True(found);
        // Gives the entry's own default, 4; the caller's 6 would count only if the key were
        // missing.
        Assert.Equal(4, KeyValues.GetKeyValueDefault("zero", 6, out found));
        Assert.True(found);
        Assert.Equal(-1, KeyValues.GetKeyValueDefault("missing", -1, out found));
        Assert.False(found);
        Assert.True(KeyValues.IsKeyValueVariationSet("zero"));
        Assert.False(KeyValues.IsKeyValueVariationSet("ten"));
        // A null key counts as a missing one and does not throw.
        Assert.Equal(3, KeyValues.GetKeyValue(null, 3, out found));
        Assert.False(found);
    }

    [Fact]
    public void ReadsFollowACatalogueUpdate()
    {
        Catalogue(new KeyValueEntry("matchRewardWin", 20, 20, false));
        Assert.Equal(20, KeyValues.GetKeyValue("matchRewardWin", 0));
        Catalogue(new KeyValueEntry("matchRewardWin", 35, 20, false));
        // A lookup that kept its first answer would still give 20 here.
        Assert.Equal(35, KeyValues.GetKeyValue("matchRewardWin", 0));
    }

    [Fact]
    public void PositionsAreRangeCheckedAgainstTheCountAskedAnew()
    {
        Catalogue();
        Assert.Equal(0, KeyValues.KeyValueCount);
        // On an empty list index 0 passes the range check and gives 0 with a null key; only 1
        // throws.
        Assert.Equal(0, KeyValues.GetKeyValue(0, out var key));
        Assert.Null(key);
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => KeyValues.GetKeyValue(1, out _));
        Assert.Equal("index", e.ParamName);
        Assert.StartsWith("Value should be in the range 0 - 0 inclusive.", e.Message);

        Catalogue(new("a", 1, 1, false), new("b", 2, 2, false));
        Assert.Equal(2, KeyValues.GetKeyValue(1, out key));
        Assert.Equal("b", key);
        Assert.Equal([new("a", 1), new("b", 2)], KeyValues.KeyValuePairs.ToArray());
    }

    [Fact]
    public void AuthoredCatalogueIsReadThroughTheModule()
    {
        Assert.Empty(_host.Framework.Errors);
        Assert.Equal(10, KeyValues.GetKeyValue("matchRewardPlay", -1, out var found));
        Assert.True(found);
        // Equal counts show that no key occurs twice.
        Assert.Equal(KeyValues.KeyValueCount, KeyValues.KeyValuePairs.Select(p => p.Key).Distinct().Count());
        Assert.True(KeyValues.KeyValueCount > 10);
    }

    /// <summary>
    /// Each row becomes the second entry, after a good one, so the error must name entry 2.
    /// 4294967296 is 2 to the power 32 and fits no 32-bit integer.
    /// </summary>
    [Theory]
    [InlineData("""{"key": "", "value": 1}""", "no key")]
    [InlineData("""{"key": "k", "value": 1.5}""", "no whole 32-bit value")]
    [InlineData("""{"key": "k", "value": 4294967296}""", "no whole 32-bit value")]
    [InlineData("""{"key": "k", "value": 1, "default": "2"}""", "a default that is not")]
    [InlineData("""{"key": "k", "value": 1, "variation": 1}""", "a variation that is not")]
    [InlineData("""{"key": "first", "value": 9}""", "a key given before")]
    public void MalformedEntryIsLeftOutWithAClearError(string entry, string problem)
    {
        var entries = KeyValueCatalogue.Parse($$"""{"keyValues": [{"key": "first", "value": 1}, {{entry}}]}""", "test.json");
        // The good entry survives each time, even against a duplicate with value 9. Having no
        // default of its own, it takes its value, 1, as the default.
        Assert.Equal([new KeyValueEntry("first", 1, 1, false)], entries);
        Assert.Contains(_host.Framework.Errors, e => e.Contains("test.json") && e.Contains("entry 2") && e.Contains(problem));
    }

    [Fact]
    public void UnreadableCatalogueFileGivesEveryDefault()
    {
        var file = Path.Combine(_host.Framework.DataFolder, "keyvalues.json");
        File.WriteAllText(file, "{\"keyValues\": [");
        // Load reports the broken file and returns an empty catalogue, whereas Parse lets the
        // exception reach its caller.
        var catalogue = KeyValueCatalogue.Load(file);
        Assert.Equal(0, catalogue.Count);
        Assert.Contains(_host.Framework.Errors, e => e.Contains(file) && e.Contains("cannot be read"));
        Assert.Throws<InvalidDataException>(() => KeyValueCatalogue.Parse("[]", "x"));
        Assert.ThrowsAny<JsonException>(() => KeyValueCatalogue.Parse("{", "x"));
        catalogue.Dispose();
    }
}
