using Gainline.Engine;

namespace DerirIvav;

/// <summary>Usage metrics for the analytics service, written to the analytics log in the data folder.</summary>
public static class Metrics
{
    public enum UsageGoal
    {
        Dummy = 0,
        TutorialStartMatch = 1,
        TutorialPassing = 2,
        TutorialKicking = 3,
        TutorialTackling = 4,
        TutorialPlayTheBall = 5,
        TutorialMatchComplete = 6,
        FTF_EnterName = 7,
        FTF_OpenPack = 8,
        FTF_SwapPlayer = 9,
        FTF_EnterMatch = 10,
        FTF_CompleteHalf = 11,
        FTF_CompleteMatch = 12,
        FTF_End = 13,
        CompleteMatch2 = 14,
        CompleteMatch3 = 15,
        CompleteSeason1 = 16,
        CompleteSeason2 = 17,
        CompleteSeason3 = 18,
        CompleteSeason5 = 19,
    }

    public const string kAnalyticsLogFileName = "analytics.log";

    public static string AnalyticsLogPath => Path.Combine(Application.PersistentDataPath, "logs", kAnalyticsLogFileName);

    /// <summary>Reports a usage goal by its name. A log that cannot be written loses the goal, never the game.</summary>
    public static void LogUsageGoal(UsageGoal goal)
    {
        try
        {
            var path = AnalyticsLogPath;
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.AppendAllText(path, $"{DateTime.UtcNow:O}\tusage_goal\t{goal}\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Metrics: usage goal {goal} not written to the analytics log: {e.Message}");
        }
    }
}
