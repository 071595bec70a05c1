using DerirIvav.Championship;
using Gainline.Engine;

namespace DerirIvav;

/// <summary>The kinds of competition whose matches the loader sets up differently.</summary>
public enum MatchEntryMode
{
    Other = 0,
    FranchiseLeague = 1,
    WorldCup = 2,
    SixNations = 3,
    EnglishLeague = 4,
    AustralianLeague = 5,
    Online = 6,
    Tutorial = 7,
}

/// <summary>What a competition tells match entry about itself: its kind, its league level or tier, and the online difficulty.</summary>
public interface IMatchEntryCompetition
{
    MatchEntryMode EntryMode { get; }

    /// <summary>The franchise league's level, or the online league's tier; 0 elsewhere.</summary>
    int EntryLeagueLevel { get; }

    /// <summary>The online league's difficulty (0 to 2); other modes are not asked.</summary>
    int GetDifficulty() => 0;
}

/// <summary>The pure rules of match entry: difficulty, weather, length, tie rules, adjustments, stadium and boards.</summary>
public static class MatchEntryRules
{
    public const int kDifficultyWCGroup = 3;
    public const int kDifficultyWCKnockout = 4;
    public const string kTutorialStadium = "LeagueAvivaStadium_night";
    public const string kNightFormat = "{0}_night";
    public const int kSuddenDeathSeconds = 10000;
    public const int kScoreAdjustedMatches = 7;

    public static MatchEntryMode ModeOf(ChampionshipBase? championship) =>
        championship is IMatchEntryCompetition entry ? entry.EntryMode : MatchEntryMode.Other;

    /// <summary>No competition, not a rugby one, or the tutorial championship.</summary>
    public static bool IsTutorial(ChampionshipBase? championship) =>
        championship is not RugbyChampionshipBase || ModeOf(championship) == MatchEntryMode.Tutorial;

    public static (int Difficulty, int WeatherBase) DifficultyAndWeather(ChampionshipBase championship, Func<string, int, int> key)
    {
        var entry = championship as IMatchEntryCompetition;
        var mode = ModeOf(championship);
        return DifficultyAndWeather(mode, entry?.EntryLeagueLevel ?? 0,
            mode == MatchEntryMode.WorldCup && championship.IsKnockoutRound(championship.GetRound()),
            mode == MatchEntryMode.Online ? entry!.GetDifficulty() : 0, key);
    }

    public static (int Difficulty, int WeatherBase) DifficultyAndWeather(MatchEntryMode mode, int leagueLevel, bool knockout, int onlineDifficulty,
        Func<string, int, int> key)
    {
        switch (mode)
        {
            case MatchEntryMode.FranchiseLeague:
                int difficulty = leagueLevel >= key("diffHardLeagueLevel", 10) ? 2 : leagueLevel >= key("diffMediumLeagueLevel", 4) ? 1 : 0;
                return (difficulty, 3 * difficulty);
            case MatchEntryMode.WorldCup:
                return knockout ? (kDifficultyWCKnockout, 3) : (kDifficultyWCGroup, 0);
            case MatchEntryMode.SixNations or MatchEntryMode.EnglishLeague or MatchEntryMode.AustralianLeague:
                return (4, 3);
            case MatchEntryMode.Online:
                return (Math.Clamp(onlineDifficulty, 0, 2), 3);
            default:
                return (0, 0);
        }
    }

    /// <summary>The weather index: 3 x the base, plus one when the draw over the home team's chances is not dry.</summary>
    public static int WeatherIndex(int weatherBase, TeamData? home, bool tutorial, Func<float, float, float> range)
    {
        int index = weatherBase;
        if (home == null || tutorial) return index;
        float total = home.DryChance + home.RainChance + home.SnowChance;
        float r = range(0f, total);
        if (r > home.DryChance) index++;
        return index;
    }

    /// <summary>The three period lengths: the hard length at difficulties 2 and 4.</summary>
    public static void FillTimekeeping(MatchTimekeepingData timekeeping, int difficulty, Func<string, int, int> key, bool allowHardLength = true)
    {
        int minutes = allowHardLength && difficulty is 4 or 2 ? key("defaultMatchLengthHard", 4) : key("defaultMatchLength", 4);
        timekeeping.NormalRealtimeDurationSeconds = 60 * minutes;
        timekeeping.ExtraTimeRealtimeDurationSeconds = timekeeping.NormalRealtimeDurationSeconds / 4;
        timekeeping.SuddenDeathRealtimeDurationSeconds = kSuddenDeathSeconds;
    }

    public static MatchProgressionData Progression(bool winnerRequired, bool goldenPoint) => new()
    {
        CanTieEndOfNormalTime = !winnerRequired && !goldenPoint,
        CanTieEndOfExtraTime = !winnerRequired,
        ExtraTimeGoldenPoint = !winnerRequired && goldenPoint,
    };

    /// <summary>The score-based adjustment of a user's first seven matches.</summary>
    public static (bool Apply, float Multiplier) ScoreAdjustment(int matchesCompleted, Func<string, int, int> key) =>
        matchesCompleted is >= 0 and < kScoreAdjustedMatches
            ? (true, key($"attributeAdjustFactorMatch{matchesCompleted + 1}", 100) / 100f)
            : (false, 1f);

    /// <summary>Element 1 of the stadium's performance data in percent; a missing or short list gives 0 with a warning.</summary>
    public static float HomeAdvantage(int[]? performance, string what)
    {
        if (performance is not { Length: >= 2 })
        {
            Log.Warning($"MatchLoader: {what} has no home advantage in its performance data; the advantage is 0.");
            return 0f;
        }
        return performance[1] * 0.01f;
    }

    /// <summary>The stadium (and background) of the home team, its night variants on a night roll, the tutorial's own.</summary>
    public static void FillStadium(SceneOptions scene, TeamData? home, bool night, bool tutorial)
    {
        string stadium = home?.StadiumSceneName ?? "";
        string background = home?.BackgroundSceneName ?? "";
        scene.BackgroundSceneName = null;
        if (tutorial) scene.StadiumSceneName = kTutorialStadium;
        else if (night)
        {
            scene.StadiumSceneName = string.Format(kNightFormat, stadium);
            if (background.Length > 0) scene.BackgroundSceneName = string.Format(kNightFormat, background);
        }
        else
        {
            scene.StadiumSceneName = stadium;
            if (background.Length > 0) scene.BackgroundSceneName = background;
        }
        scene.StadiumHumanName = stadium;
    }

    /// <summary>The canvas art set of the mode: the world cup's in the tutorial.</summary>
    public static MatchCanvasArtSet HudFor(MatchEntryMode mode, bool tutorial) => mode switch
    {
        _ when tutorial || mode == MatchEntryMode.WorldCup => MatchCanvasArtSet.WorldCupAndTutorial,
        MatchEntryMode.SixNations => MatchCanvasArtSet.SixNations,
        MatchEntryMode.EnglishLeague => MatchCanvasArtSet.EnglishLeague,
        MatchEntryMode.AustralianLeague => MatchCanvasArtSet.AustralianLeague,
        _ => MatchCanvasArtSet.Standard,
    };
}
