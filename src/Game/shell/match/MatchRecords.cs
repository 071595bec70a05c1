/*
 * Keeps the counts of matches a user starts and finishes, and reports each match's start and end
 * to the analytics. MatchStatistics holds nothing itself: it reads and writes the shared
 * UserStats. MatchMetrics notes a call in LastStart or LastEnd, logs it, then copies its own
 * option and end types into those of Metrics and passes them on. QuitIn turns the period of a quit
 * into the end type that EndGame takes.
 */
using Gainline.Engine;

namespace DerirIvav;

/// <summary>The user's match counts as match entry and the post-match reach them: the saved user statistics.</summary>
public static class MatchStatistics
{
    public static int MatchesStarted => UserStats.Instance.MatchesStarted;
    public static int MatchesCompleted => UserStats.Instance.MatchesCompleted;

    public static void MatchStarted() => UserStats.MatchStarted();

    public static void MatchCompleted() => UserStats.MatchCompleted();

    /// <summary>Both counts back to none, stored so (tests start from a user who has played nothing).</summary>
    public static void Reset()
    {
        var stats = UserStats.Instance;
        stats.MatchesStarted = 0;
        stats.MatchesCompleted = 0;
        UserStats.Save();
    }
}

/// <summary>The analytics of a match's start and end, as the loader reports them.</summary>
public static class MatchMetrics
{
    public const string kFranchiseTeamName = Metrics.kFranchiseTeamName;

    /// <summary>
    /// The numbers matter: EndGame casts a value to Metrics.EndGameState by its number, so the two
    /// enums have to be changed together.
    /// </summary>
    public enum EndGameState
    {
        QuitDuringPeriodOne = 1,
        QuitDuringPeriodTwo = 2,
        QuitDuringPeriodThree = 3,
        QuitDuringOvertime = 4,
        CompleteNormal = 5,
    }

    public sealed class StartGameOptions
    {
        public int LeagueLevel;
        public string UserTeamName = "";
        public string AITeamName = "";
        public int MatchesPlayed;
        public bool GamePadConnected;
    }

    public sealed record StartGameRecord(string Competition, int Difficulty, StartGameOptions Options);

    public sealed record EndGameRecord(int UserScore, int AIScore, bool Won, bool Quit, EndGameState EndType);

    /// <summary>
    /// Null until the first report and again after Reset; a later report replaces the one before.
    /// The start record holds the caller's options object itself, so a change made to it afterwards
    /// shows here too.
    /// </summary>
    public static StartGameRecord? LastStart { get; private set; }
    public static EndGameRecord? LastEnd { get; private set; }

    public static void StartGame(string competition, int difficulty, StartGameOptions options)
    {
        LastStart = new StartGameRecord(competition, difficulty, options);
        Log.Info($"Metrics: start game {competition} difficulty {difficulty} user {options.UserTeamName} ai {options.AITeamName} played {options.MatchesPlayed}");
        Metrics.StartGame(competition, difficulty, new Metrics.StartGameOptions
        {
            AITeamName = options.AITeamName,
            UserTeamName = options.UserTeamName,
            GamePadConnected = options.GamePadConnected,
            MatchesPlayed = options.MatchesPlayed,
            LeagueLevel = options.LeagueLevel,
        });
    }

    public static void EndGame(int userScore, int aiScore, bool won, bool quit, EndGameState endType, Match? match = null)
    {
        LastEnd = new EndGameRecord(userScore, aiScore, won, quit, endType);
        Log.Info($"Metrics: end game {userScore}-{aiScore} won {won} quit {quit} {endType}");
        // Without a live match the options stay null: Metrics still gets the score and the two
        // flags, while the end type goes only to LastEnd and the log.
        var options = match.IsAlive() ? Metrics.PopulateCommonMatchMetrics(new Metrics.MatchOptions(), match) : null;
        if (options != null) options.EndType = (Metrics.EndGameState)(int)endType;
        Metrics.EndGame(userScore, aiScore, won, quit, options);
    }

    /// <summary>The end type of a quit by the period it came in.</summary>
    public static EndGameState QuitIn(Match.MatchPeriod period) => period switch
    {
        Match.MatchPeriod.FirstHalf => EndGameState.QuitDuringPeriodOne,
        Match.MatchPeriod.SecondHalf => EndGameState.QuitDuringPeriodTwo,
        _ => EndGameState.QuitDuringOvertime,
    };

    /// <summary>
    /// Forgets the two noted reports only; nothing is sent to Metrics or taken back from it.
    /// </summary>
    public static void Reset()
    {
        LastStart = null;
        LastEnd = null;
    }
}
