using Gainline.Engine;

namespace DerirIvav;

/// <summary>
/// The user's match counts that match entry and post-match read and write. The saved user statistics take these over;
/// until then the counts live for the run of the application.
/// </summary>
public static class MatchStatistics
{
    public static int MatchesStarted { get; private set; }
    public static int MatchesCompleted { get; private set; }

    public static void MatchStarted() => MatchesStarted++;

    public static void MatchCompleted() => MatchesCompleted++;

    public static void Reset()
    {
        MatchesStarted = 0;
        MatchesCompleted = 0;
    }
}

/// <summary>The analytics of a match's start and end, as the loader reports them.</summary>
public static class MatchMetrics
{
    public const string kFranchiseTeamName = "Franchise";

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

    public static StartGameRecord? LastStart { get; private set; }
    public static EndGameRecord? LastEnd { get; private set; }

    public static void StartGame(string competition, int difficulty, StartGameOptions options)
    {
        LastStart = new StartGameRecord(competition, difficulty, options);
        Log.Info($"Metrics: start game {competition} difficulty {difficulty} user {options.UserTeamName} ai {options.AITeamName} played {options.MatchesPlayed}");
    }

    public static void EndGame(int userScore, int aiScore, bool won, bool quit, EndGameState endType)
    {
        LastEnd = new EndGameRecord(userScore, aiScore, won, quit, endType);
        Log.Info($"Metrics: end game {userScore}-{aiScore} won {won} quit {quit} {endType}");
    }

    /// <summary>The end type of a quit by the period it came in.</summary>
    public static EndGameState QuitIn(Match.MatchPeriod period) => period switch
    {
        Match.MatchPeriod.FirstHalf => EndGameState.QuitDuringPeriodOne,
        Match.MatchPeriod.SecondHalf => EndGameState.QuitDuringPeriodTwo,
        _ => EndGameState.QuitDuringOvertime,
    };

    public static void Reset()
    {
        LastStart = null;
        LastEnd = null;
    }
}
