namespace DerirIvav;

public static class RugbyConstants
{
    public const int kTeamTypeInternational = 0;
    public const int kTeamTypeClub = 1;
    public const int kTeamTypeSixNations = 2;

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
}
