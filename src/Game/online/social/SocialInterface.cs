/*
 * Keeps the achievement and leaderboard strings in one place so that callers share one spelling;
 * as compile-time constants they are copied into each assembly that uses them, which must be
 * rebuilt when a value changes.
 */
namespace DerirIvav;

/// <summary>The platform achievement and leaderboard identifiers.</summary>
public static class SocialInterface
{
    public const string kAchievementWin = "win";
    public const string kAchievementPromotion = "promotion";
    public const string kAchievementGoldPlayer = "gold";
    public const string kAchievementLegendaryPlayer = "legend";
    public const string kAchievementArena = "arena";
    public const string kAchievementShutOut = "shutout";
    public const string kAchievementThreeTries = "3tries";
    /// <summary>
    /// The value says more than the name, so take the string from the constant and don't build it
    /// from the name.
    /// </summary>
    public const string kAchievementHatTrick = "hattrickhero";
    public const string kAchievementFirstContract = "firstcontract";
    /// <summary>
    /// Carries its suffix in both name and value, while the next constant has the "a" only in its
    /// value; the two strings differ in just that last letter.
    /// </summary>
    public const string kAchievementInternationalB = "internationalb";
    public const string kAchievementInternational = "internationala";
    public const string kAchievement50Appearances = "50appearances";
    public const string kAchievement100Appearances = "100appearances";
    public const string kAchievementCareerWorldCup = "careerworldcup";
    public const string kAchievementWinSixNations = "winsixnations";
    public const string kAchievementWinWorldCup = "winworldcup";
    public const string kAchievementWinFourNations = "winfournations";
    public const string kAchievementWinPacificCup = "winpacificcup";
    public const string kAchievementWinAmericasCup = "winamericascup";
    public const string kAchievementWinLiveGame = "winlivegame";
    public const string kAchievementWin10LiveGames = "win10livegames";
    public const string kAchievementWin50LiveGames = "win50livegames";
    public const string kAchievementTop3LiveGame = "top3livegames";
    public const string kLeaderboardsCareerWins = "careerwins";
    public const string kLeaderboardsLeague = "league";
}
