/*
 * Checks the menu art lists and the rules for looking things up in them. Shipped loads the real
 * art through MenuAssetReferences, to prove that its pictures, flags and names are present.
 * Fixture loads a small JSON text through replacement loaders, so that fallbacks and list order
 * can be tested apart from the shipped data. Both need the headless host, which each test creates
 * first and disposes last.
 */
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using static DerirIvav.RugbyConstants;

namespace Gainline.Game.Tests.FrontEnd;

/// <summary>The shipped menu art and its lookups.</summary>
public sealed class MenuArtTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static MenuAssetReferences Shipped()
    {
        var art = new GameObject("Art").AddComponent<MenuAssetReferences>();
        Assert.True(art.Load());
        return art;
    }

    [Fact]
    public void Every_listed_picture_ships_and_every_country_has_a_flag_and_a_name()
    {
        var art = Shipped();
        Assert.All(art.CurrencyIconLookups, e => Assert.NotNull(e.Sprite));
        Assert.All(art.PackImageLookups, e => Assert.NotNull(e.Sprite));
        Assert.All(art.TournamentIconLookups, e => Assert.NotNull(e.Icon));
        Assert.NotNull(art.DefaultPlayerSprite);
        // The loop takes in each value of the enum, None included, so a country added there
        // without a flag entry fails here. A name equal to its key would mean the translation is
        // missing, because GetCountryName falls back to the key.
        foreach (var country in Enum.GetValues<Country>())
        {
            Assert.NotNull(art.GetFlagImageLookup(country)?.Sprite);
            Assert.NotEqual(art.GetFlagImageLookup(country)!.I2Key, art.GetCountryName(country));
        }
        Assert.Equal("New Zealand", art.GetCountryName(Country.NewZealand));
        // The currency lookup is case-sensitive: the same name in small letters finds nothing.
        Assert.NotNull(art.GetCurrencyIcon("GoldenPucks"));
        Assert.Null(art.GetCurrencyIcon("goldenpucks"));
        Assert.NotNull(art.GetTournamentIcon("Gold"));
        Assert.Null(art.GetPackMaterial("Gold"));
    }

    /// <summary>
    /// The code matches in either case, and an unknown or null code gives the None flag, not null.
    /// </summary>
    [Theory]
    [InlineData("GB", "gb")]
    [InlineData("nz", "nz")]
    [InlineData("XX", "none")]
    [InlineData(null, "none")]
    public void Flags_by_ISO_code_fall_back_to_the_None_flag(string? code, string sprite) =>
        Assert.Equal(sprite, Shipped().GetFlagForISOCountryCode(code)!.Name);

    /// <summary>
    /// NationalEngland_1 begins with both National and NationalEngland. The lookup takes the first
    /// listed type that fits, as the test of a shorter name listed first shows, so these results
    /// depend on the shipped list putting longer names ahead of shorter ones.
    /// </summary>
    [Theory]
    [InlineData("ClubPaid_Gold", "ClubPaid")]
    [InlineData("Club_Bronze", "Club")]
    [InlineData("NationalEngland_1", "NationalEngland")]
    [InlineData("NationalAustralian_1", "NationalAustralian")]
    [InlineData("National_2", "National")]
    [InlineData("Mystery", null)]
    public void Pack_items_resolve_to_the_longest_pack_type_they_begin_with(string id, string? packType) =>
        Assert.Equal(packType, Shipped().GetPackImageLookupForItemId(id)?.PackType);

    /// <summary>
    /// The text comes from the argument and each sprite is a single pixel named after the last part
    /// of its path, so "f/wales" gives a sprite called "wales". Tests can then tell by name which
    /// entry was chosen.
    /// </summary>
    private static MenuAssetReferences Fixture(string json)
    {
        var art = new GameObject("Art").AddComponent<MenuAssetReferences>();
        Assert.True(art.Load(_ => json, path => Sprite.Create(Texture2D.FromRgba(1, 1, new byte[4], path.Split('/')[^1]), new Rect(0, 0, 1, 1), new(0.5f, 0.5f))));
        return art;
    }

    [Fact]
    public void A_shorter_pack_name_listed_first_takes_the_items_of_the_longer()
    {
        var art = Fixture("""{ "PackImageLookups": [ { "PackType": "Club", "Sprite": "a/club" }, { "PackType": "ClubPaid", "Sprite": "a/paid" } ] }""");
        Assert.Equal("Club", art.GetPackImageLookupForItemId("ClubPaid_1")!.PackType);
    }

    [Fact]
    public void Country_names_fall_back_to_the_key_or_Unknown_and_flags_to_None()
    {
        // Each country takes a different fallback: Wales has a key without a translation and shows
        // the key, Fiji has an empty key and shows Unknown, and Malta has no entry at all, so its
        // name is Unknown and its flag is the None entry's.
        var art = Fixture("""
            { "FlagImageLookups": [ { "Country": "Wales", "Sprite": "f/wales", "I2Key": "Country/NotTranslated" },
                                    { "Country": "Fiji", "Sprite": "f/fiji", "I2Key": "" },
                                    { "Country": "None", "Sprite": "f/none", "I2Key": "Country/None" } ] }
            """);
        Assert.Equal("Country/NotTranslated", art.GetCountryName(Country.Wales));
        Assert.Equal("Unknown", art.GetCountryName(Country.Fiji));
        Assert.Equal("Unknown", art.GetCountryName(Country.Malta));
        Assert.Equal("none", art.GetFlagSprite(Country.Malta)!.Name);
        Assert.Equal("none", art.GetFlagForISOCountryCode("mt")!.Name);
    }

    [Fact]
    public void A_malformed_art_file_leaves_the_lists_empty()
    {
        var art = new GameObject("Art").AddComponent<MenuAssetReferences>();
        // The first load finds a number where a list belongs, and the second gets no text at all.
        // Both must return false without throwing. With no None entry loaded there is no flag to
        // fall back to, so the flag lookup gives null.
        Assert.False(art.Load(_ => "{ \"CurrencyIconLookups\": 5 }", _ => null));
        Assert.False(art.Load(_ => null, _ => null));
        Assert.Empty(art.CurrencyIconLookups);
        Assert.Null(art.GetFlagSprite(Country.England));
    }
}
