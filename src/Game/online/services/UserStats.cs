using Gainline.Engine;
using Gainline.Engine.Serialization;
using Nimbara.Cloud;

namespace DerirIvav;

/// <summary>
/// The user's lifetime statistics: matches started and completed, and the titles won. The one shared object is the
/// stored record. Every change loads first and saves after; these counts are the game's own, so once an unreadable
/// item has been kept aside they are written again.
/// </summary>
[SavedRecord]
public sealed class UserStats
{
    public const string kFilename = "UserStats";
    private const string kFailureText = "Failed to load UserStats";
    private const int kStoredTrophyTiers = 6;
    private const int kTrophyTiers = 10;

    [SavedRecord]
    public enum TrophyType
    {
        Champions = 0,
        Promotion = 1,
    }

    /// <summary>One title won.</summary>
    [SavedRecord]
    public sealed class LeagueChampionship
    {
        public TrophyType Type;
        public int Season;
        public int Tier;
        public int Level;
        public int Status;

        /// <summary>The user has been shown the title.</summary>
        public bool Seen
        {
            get => Status != 0;
            set => Status = 1;
        }
    }

    private static readonly SharedRecord<UserStats> s_shared = new(kFilename, kFailureText, Load);

    public int MatchesStarted;
    public int MatchesCompleted;
    public int[]? Trophies = new int[kStoredTrophyTiers];
    public List<LeagueChampionship>? Titles = [];
    private bool _canSave;

    /// <summary>The statistics, with the defaults until loaded; the first use also starts listening for save reloads.</summary>
    public static UserStats Instance => s_shared.Instance;

    public bool CanSave => _canSave;

    /// <summary>Reads "UserStats" into <see cref="Instance"/>; a missing or unreadable item leaves the values in memory.</summary>
    public static void Load()
    {
        var stats = Instance;
        if (s_shared.Load() is { } stored)
        {
            stats.MatchesStarted = stored.MatchesStarted;
            stats.MatchesCompleted = stored.MatchesCompleted;
            stats.Trophies = stored.Trophies;
            stats.Titles = stored.Titles;
        }
        stats._canSave = s_shared.CanSave;
    }

    /// <summary>Writes <see cref="Instance"/>; nothing before the first load.</summary>
    public static bool Save() => s_shared.Save(deliberate: true);

    /// <summary>A non-tutorial match has started; the count is also the cloud's save-game priority.</summary>
    public static void MatchStarted()
    {
        Load();
        var stats = Instance;
        stats.MatchesStarted++;
        CloudServices.SaveGamePriority = stats.MatchesStarted;
        Save();
    }

    /// <summary>A non-tutorial match has ended other than by the user leaving it.</summary>
    public static void MatchCompleted()
    {
        Load();
        Instance.MatchesCompleted++;
        Save();
    }

    /// <summary>The user's club finished a season in a promotion place; position 0 is the title.</summary>
    public static void LogTrophyWon(int position, int season, int leagueLevel, int tier)
    {
        Load();
        Instance.TrophyWon(position == 0 ? TrophyType.Champions : TrophyType.Promotion, season, leagueLevel, tier);
        Save();
    }

    /// <summary>Records a title without loading or saving; only a title counts in <see cref="Trophies"/>.</summary>
    public void TrophyWon(TrophyType type, int season, int leagueLevel, int tier)
    {
        if (Trophies == null || Trophies.Length < kTrophyTiers)
        {
            var widened = new int[kTrophyTiers];
            Trophies?.CopyTo(widened, 0);
            Trophies = widened;
        }
        Titles ??= [];
        Titles.Add(new LeagueChampionship { Type = type, Season = season, Tier = tier, Level = leagueLevel, Status = 0 });
        if (tier < 0 || tier >= kTrophyTiers)
        {
            Log.Info("Unrecognised tier " + tier);
            return;
        }
        if (type == TrophyType.Champions) Trophies[tier]++;
    }

    /// <summary>The newest title the user has not been shown, or none.</summary>
    public LeagueChampionship? GetUnseenTrophy()
    {
        if (Titles == null) return null;
        for (int i = Titles.Count - 1; i >= 0; i--)
            if (Titles[i] is { Status: 0 } title) return title;
        return null;
    }

    internal static void ResetForTests() => s_shared.Reset();
}
