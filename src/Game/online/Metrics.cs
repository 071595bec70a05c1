using Gainline.Engine;
using Nimbara.Analytics;

namespace DerirIvav;

/// <summary>Usage metrics for the analytics service: usage goals and named events through the framework's analytics.</summary>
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

    public const string kFireKickEventOnPlayerExceptionEvent = "FIRE_KICK_EVENT_ON_PLAYER_EXCEPTION";
    public const string kGenericTreeExceptionEvent = "GENERIC_TREE_EXCEPTION";
    public const string kGenericExceptionEvent = "GENERIC_EXCEPTION";

    /// <summary>Reports a usage goal by its name.</summary>
    public static void LogUsageGoal(UsageGoal goal)
    {
        // As an event does: the module is set up first, so a goal reached before (or between) set-ups is not refused.
        if (Nimbara.PluginInterface.EnsureSetup()) Tallyhouse.LogUsageGoal(goal.ToString());
    }

    /// <summary>A closed franchise season: the new level, whether it was a promotion, and the cards by rarity and injury.</summary>
    public sealed class EndSeasonOptions
    {
        public int LeagueLevel;
        public bool Promoted;
        public int[] SquadByRarity = new int[Card.kRarityLevels];
        public int[] CollectionByRarity = new int[Card.kRarityLevels];
        public int InjuredInSquad;
        public int InjuredInCollection;

        public void ProcessPlayer(PlayerCard? player, bool inTeam)
        {
            if (player == null) return;
            int rarity = Math.Clamp((int)player.RarityType, 0, Card.kRarityLevels - 1);
            bool injured = player.IsInjured(true);
            if (inTeam)
            {
                SquadByRarity[rarity]++;
                if (injured) InjuredInSquad++;
            }
            else
            {
                CollectionByRarity[rarity]++;
                if (injured) InjuredInCollection++;
            }
        }
    }

    public const string kEndSeasonEvent = "END_SEASON";

    public static void EndSeason(EndSeasonOptions options)
    {
        var e = new CustomEvent(kEndSeasonEvent);
        e.AddAttribute("level", options.LeagueLevel);
        e.AddAttribute("promoted", options.Promoted ? 1 : 0);
        e.AddAttribute("squad", string.Join(",", options.SquadByRarity));
        e.AddAttribute("collection", string.Join(",", options.CollectionByRarity));
        e.AddAttribute("injuredInSquad", options.InjuredInSquad);
        e.AddAttribute("injuredInCollection", options.InjuredInCollection);
        e.SendEvent(Tallyhouse.MessageUrgencyLevel.Medium);
    }

    /// <summary>A kick-firing task found inputs missing: the five flags in order and the kick type's name.</summary>
    public static void FireEventKickException(bool kickTypeNull, bool variantNull, bool matchNull, bool matchValNull, bool eventValuesNull,
        string kickTypeValue)
    {
        var e = new CustomEvent(kFireKickEventOnPlayerExceptionEvent);
        e.AddAttribute("kickTypeNull", kickTypeNull ? 1 : 0);
        e.AddAttribute("variantNull", variantNull ? 1 : 0);
        e.AddAttribute("matchNull", matchNull ? 1 : 0);
        e.AddAttribute("matchValNull", matchValNull ? 1 : 0);
        e.AddAttribute("eventValuesNull", eventValuesNull ? 1 : 0);
        e.AddAttribute("kickType", kickTypeValue);
        e.SendEvent(Tallyhouse.MessageUrgencyLevel.High);
    }

    /// <summary>A behaviour task found tree variables unbound or empty.</summary>
    public static void GenericTreeException(string text) => SendText(kGenericTreeExceptionEvent, text);

    public static void GenericException(string text) => SendText(kGenericExceptionEvent, text);

    private static void SendText(string name, string text)
    {
        var e = new CustomEvent(name);
        e.AddAttribute("text", text);
        e.SendEvent(Tallyhouse.MessageUrgencyLevel.High);
    }
}
