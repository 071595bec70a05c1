using Gainline.Engine;

namespace DerirIvav;

/// <summary>
/// The user's saved statistics as the franchise league reaches them; the stored record and the trophy lists come
/// with the cloud save records.
/// </summary>
public sealed class UserStats
{
    private static UserStats? s_instance;

    public static UserStats Instance => s_instance ??= new UserStats();

    /// <summary>Titles logged this run: position 0 champions, others promotion.</summary>
    public List<(int Position, int Season, int Level, int Tier)> LoggedTitles { get; } = [];

    public static void LogTrophyWon(int position, int season, int leagueLevel, int tier)
    {
        Log.Info($"Trophy won: position {position}, season {season}, level {leagueLevel}, tier {tier}");
        Instance.LoggedTitles.Add((position, season, leagueLevel, tier));
    }
}
