using System.Text.Json;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Nimbara.Economy;

namespace DerirIvav;

/// <summary>
/// The front end's menu art and the lookups on it: currency icons, card-pack images, country flags and names, online
/// tier icons, flags by ISO code and the default player picture. Read from assets/ui/menu-art.json, which
/// tools/make-menu-art.py writes with the art. Every lookup is a search in list order; the first match wins.
/// </summary>
public sealed class MenuAssetReferences : Component
{
    public const string kFile = "ui/menu-art.json";
    public const string kUnknownCountry = "Unknown";

    public sealed class CurrencyIconLookup
    {
        public string EconomyName = "";
        public Sprite? Sprite;
        public Material? ParticleMaterial;
    }

    /// <summary>A pack type by the name of its kind (e.g. "ClubPaid"), which is also the prefix of its economy items.</summary>
    public sealed class PackImageLookup
    {
        public string PackType = "";
        public Sprite? Sprite;
        public Material? Material;
    }

    public sealed class FlagImageLookup
    {
        public RugbyConstants.Country Country;
        public Sprite? Sprite;
        public string I2Key = "";
    }

    public sealed class TournamentImageLookup
    {
        public string TierName = "";
        public Sprite? Icon;
    }

    public List<CurrencyIconLookup> CurrencyIconLookups = [];
    public List<PackImageLookup> PackImageLookups = [];
    public List<FlagImageLookup> FlagImageLookups = [];
    public List<TournamentImageLookup> TournamentIconLookups = [];
    public List<Sprite> CountryFlags = [];
    /// <summary>The objective kinds' icons, indexed by their icon value.</summary>
    public List<Sprite?> ObjectiveIcons = [];
    public Sprite? DefaultPlayerSprite;

    // ---- lookups ----

    public CurrencyIconLookup? GetCurrencyIconLookup(string currencyName) => CurrencyIconLookups.FirstOrDefault(e => e.EconomyName == currencyName);

    public Sprite? GetCurrencyIcon(string currencyName) => GetCurrencyIconLookup(currencyName)?.Sprite;

    public Material? GetCurrencyParticleMaterial(string currencyName) => GetCurrencyIconLookup(currencyName)?.ParticleMaterial;

    public PackImageLookup? GetPackImageLookup(string packType) => PackImageLookups.FirstOrDefault(e => e.PackType == packType);

    /// <summary>The first entry whose pack-type name begins the item's id, so a longer name must stand before a shorter one it begins with.</summary>
    public PackImageLookup? GetPackImageLookupForItemId(string? itemId) =>
        string.IsNullOrEmpty(itemId) ? null
            : PackImageLookups.FirstOrDefault(e => e.PackType.Length > 0 && itemId.StartsWith(e.PackType, StringComparison.Ordinal));

    public PackImageLookup? GetPackImageLookup(VirtualItemInfo? info) => GetPackImageLookupForItemId(info?.ID);

    public PackImageLookup? GetPackImageLookup(VirtualItem? item) => GetPackImageLookup(item?.Info);

    public Sprite? GetPackSprite(string packType) => GetPackImageLookup(packType)?.Sprite;

    public Sprite? GetPackSprite(VirtualItemInfo? info) => GetPackImageLookup(info)?.Sprite;

    public Sprite? GetPackSprite(VirtualItem? item) => GetPackImageLookup(item)?.Sprite;

    public Material? GetPackMaterial(string packType) => GetPackImageLookup(packType)?.Material;

    public FlagImageLookup? GetFlagImageLookup(RugbyConstants.Country country) => FlagImageLookups.FirstOrDefault(e => e.Country == country);

    public Sprite? GetFlagSprite(RugbyConstants.Country country) =>
        (GetFlagImageLookup(country) ?? GetFlagImageLookup(RugbyConstants.Country.None))?.Sprite;

    public string GetCountryName(RugbyConstants.Country country)
    {
        var entry = GetFlagImageLookup(country);
        if (entry == null || string.IsNullOrEmpty(entry.I2Key)) return kUnknownCountry;
        string name = Localization.GetOrEmpty(entry.I2Key);
        return name.Length > 0 ? name : entry.I2Key;
    }

    public TournamentImageLookup? GetTournamentIconLookup(string tierName) => TournamentIconLookups.FirstOrDefault(e => e.TierName == tierName);

    public Sprite? GetTournamentIcon(string tierName) => GetTournamentIconLookup(tierName)?.Icon;

    public Sprite? GetFlagForISOCountryCode(string? isoCode)
    {
        string code = (isoCode ?? "").ToLowerInvariant();
        return CountryFlags.FirstOrDefault(s => s.Name == code) ?? GetFlagSprite(RugbyConstants.Country.None);
    }

    // ---- the art file ----

    private sealed class ArtFile
    {
        public List<CurrencyRecord> CurrencyIconLookups { get; set; } = [];
        public List<PackRecord> PackImageLookups { get; set; } = [];
        public List<FlagRecord> FlagImageLookups { get; set; } = [];
        public List<TierRecord> TournamentIconLookups { get; set; } = [];
        public List<string> CountryFlags { get; set; } = [];
        public List<string> ObjectiveIcons { get; set; } = [];
        public string? DefaultPlayerSprite { get; set; }
    }

    private sealed record CurrencyRecord(string EconomyName, string? Sprite, string? ParticleMaterial);
    private sealed record PackRecord(string PackType, string? Sprite, string? Material);
    private sealed record FlagRecord(RugbyConstants.Country Country, string? Sprite, string? I2Key);
    private sealed record TierRecord(string TierName, string? Icon);

    /// <summary>
    /// Fills the lists from the art file. A file that cannot be read leaves them empty (screens then show no art); an
    /// entry whose picture is missing keeps no sprite; each fault is logged.
    /// </summary>
    public bool Load(Func<string, string?>? readText = null, Func<string, Sprite?>? loadSprite = null)
    {
        readText ??= Resources.LoadText;
        loadSprite ??= path => Resources.Load<Sprite>(path);
        ArtFile? file;
        try
        {
            string? text = readText(kFile);
            if (text == null) { Log.Error($"MenuAssetReferences: {kFile} is missing; the menus show no art."); return false; }
            file = JsonSerializer.Deserialize<ArtFile>(text, AssetJson.Options);
        }
        catch (JsonException e)
        {
            Log.Error($"MenuAssetReferences: {kFile} could not be read ({e.Message}); the menus show no art.");
            return false;
        }
        if (file == null) { Log.Error($"MenuAssetReferences: {kFile} holds nothing."); return false; }

        Sprite? Picture(string? path)
        {
            if (string.IsNullOrEmpty(path)) return null;
            var sprite = loadSprite(path);
            if (sprite == null) Log.Error($"MenuAssetReferences: {kFile}: no picture at '{path}'.");
            return sprite;
        }
        CurrencyIconLookups = file.CurrencyIconLookups.Select(r => new CurrencyIconLookup { EconomyName = r.EconomyName ?? "", Sprite = Picture(r.Sprite) }).ToList();
        PackImageLookups = file.PackImageLookups.Select(r => new PackImageLookup { PackType = r.PackType ?? "", Sprite = Picture(r.Sprite) }).ToList();
        FlagImageLookups = file.FlagImageLookups.Select(r => new FlagImageLookup { Country = r.Country, Sprite = Picture(r.Sprite), I2Key = r.I2Key ?? "" }).ToList();
        TournamentIconLookups = file.TournamentIconLookups.Select(r => new TournamentImageLookup { TierName = r.TierName ?? "", Icon = Picture(r.Icon) }).ToList();
        CountryFlags = file.CountryFlags.Select(Picture).OfType<Sprite>().ToList();
        ObjectiveIcons = file.ObjectiveIcons.Select(Picture).ToList();
        DefaultPlayerSprite = Picture(file.DefaultPlayerSprite);
        return true;
    }
}
