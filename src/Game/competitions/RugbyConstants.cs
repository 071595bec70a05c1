/*
 * Turns country codes into enum values and back, and answers whether a country belongs to a
 * franchise region, next to shared squad and team constants. Two static tables hold the data, and
 * a country's number is its index in both. Team data passes its stored code here, which is first
 * resolved to a country and then checked against the region table. Unknown input falls back to a
 * default and does not throw.
 */
using Gainline.Engine.Serialization;

namespace DerirIvav;

public static class RugbyConstants
{
    /// <summary>Players in a squad.</summary>
    public const int kTeamPlayerCount = 17;
    public const int kNumberOfTiers = 10;
    public const int kTeamTypeInternational = 0;
    public const int kTeamTypeClub = 1;
    public const int kTeamTypeSixNations = 2;

    /// <summary>
    /// The record name is a literal string, so renaming the enum does not change it.
    /// </summary>
    [SavedRecord(SavedRecordLibrary.Game, "RugbyConstants+SquadRole")]
    public enum SquadRole
    {
        None = 0,
        Captain = 1,
    }

    public enum SlotType
    {
        Starter = 0,
        Bench = 1,
        Collection = 2,
    }

    public enum AttributeIndex
    {
        TackleSkill = 0,
        Speed = 1,
        Stamina = 2,
        Technique = 3,
        Kicking = 4,
        Power = 5,
        Mental = 6,
    }

    /// <summary>
    /// The numbers index the code table and the region table, so a new country needs an entry at
    /// the same position in both; Malta, 35, matches the last of their 36 entries.
    /// </summary>
    [SavedRecord(SavedRecordLibrary.Game, "RugbyConstants+Country")]
    public enum Country
    {
        None = 0,
        England = 1,
        France = 2,
        Wales = 3,
        Scotland = 4,
        Ireland = 5,
        Italy = 6,
        SouthAfrica = 7,
        NewZealand = 8,
        Australia = 9,
        Japan = 10,
        Argentina = 11,
        USA = 12,
        Canada = 13,
        Tonga = 14,
        Georgia = 15,
        Romania = 16,
        Russia = 17,
        Uruguay = 18,
        Fiji = 19,
        Samoa = 20,
        Namibia = 21,
        Spain = 22,
        Portugal = 23,
        Kenya = 24,
        Germany = 25,
        HongKong = 26,
        Belgium = 27,
        Korea = 28,
        CookIslands = 29,
        IvoryCoast = 30,
        Lebanon = 31,
        PapuaNewGuinea = 32,
        Jamaica = 33,
        Serbia = 34,
        Malta = 35,
    }

    /// <summary>Three-letter (or shorter) codes, indexed by <see cref="Country"/>.</summary>
    public static readonly string[] CountryCodeLookup =
    [
        "UNK", "ENG", "FRA", "WAL", "SCO", "IRE", "ITA", "SA", "NZ", "AUS", "JPN", "ARG", "USA", "CAN", "TON", "GEO",
        "ROM", "RUS", "URU", "FIJ", "SAM", "NAM", "SPA", "POR", "KEN", "GER", "HK", "BEL", "KOR", "COK", "IVO", "LEB",
        "PNG", "JAM", "SER", "MAL",
    ];

    /// <summary>
    /// These must stay constants: the region check uses them in a pattern as well as in the table.
    /// </summary>
    private const FranchiseTeamInfo.Region kEurope = FranchiseTeamInfo.Region.Europe;
    private const FranchiseTeamInfo.Region kPacific = FranchiseTeamInfo.Region.Pacific;
    private const FranchiseTeamInfo.Region kAmericas = FranchiseTeamInfo.Region.Americas;
    // Countries of no region of their own lie only in the rest of the world.
    private const FranchiseTeamInfo.Region kNoRegion = FranchiseTeamInfo.Region.RestOfWorld;

    /// <summary>The home region of each country, indexed by <see cref="Country"/>.</summary>
    private static readonly FranchiseTeamInfo.Region[] s_regionLookup =
    [
        kNoRegion, kEurope, kEurope, kEurope, kEurope, kEurope, kEurope, kNoRegion, kPacific, kPacific, kPacific, kAmericas,
        kAmericas, kAmericas, kPacific, kEurope, kEurope, kEurope, kAmericas, kPacific, kPacific, kNoRegion, kEurope, kEurope,
        kNoRegion, kEurope, kPacific, kEurope, kPacific, kPacific, kNoRegion, kEurope, kPacific, kAmericas, kEurope, kEurope,
    ];

    /// <summary>
    /// None and numbers outside the table both give "UNK", which GetCountry maps back to None.
    /// </summary>
    public static string GetCountryCode(Country country) =>
        (int)country >= 0 && (int)country < CountryCodeLookup.Length ? CountryCodeLookup[(int)country] : CountryCodeLookup[0];

    /// <summary>The first country whose code equals the text exactly; <see cref="Country.None"/> for any other text.</summary>
    public static Country GetCountry(string? countryCode)
    {
        // The match is case-sensitive: "WAL" is found at 3 and gives Wales, while "wal" gives -1.
        // Null is searched as empty text, which no entry holds.
        int index = Array.IndexOf(CountryCodeLookup, countryCode ?? "");
        // Index 0 is "UNK" and -1 means not found, so both end as None.
        return index > 0 ? (Country)index : Country.None;
    }

    /// <summary>Whether the country lies in the region; every country lies in the rest of the world.</summary>
    public static bool IsCountryInRegion(Country country, FranchiseTeamInfo.Region region)
    {
        // This returns before the country is looked at, so even None or an undefined number counts
        // as inside the rest of the world.
        if (region is not (kEurope or kPacific or kAmericas)) return true;
        int index = (int)country;
        // Entries marked kNoRegion cannot match here, since only the three named regions get this
        // far: Kenya is false for Europe, Pacific and Americas alike.
        return index >= 0 && index < s_regionLookup.Length && s_regionLookup[index] == region;
    }

    /// <summary>
    /// An unrecognised code becomes None, so it is in none of the three named regions but still in
    /// the rest of the world.
    /// </summary>
    public static bool IsCountryCodeInRegion(string? countryCode, FranchiseTeamInfo.Region region) =>
        IsCountryInRegion(GetCountry(countryCode), region);
}
