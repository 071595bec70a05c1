/*
 * Turns game moments into analytics events. An event method checks SendingAllowed, takes the
 * shared event of its type from Begin, fills it and sends it at low urgency. Since the event
 * objects are reused, one must be filled and sent before the same type is begun again. Match
 * events draw on a MatchOptions, which PopulateCommonMatchMetrics fills from the live match and
 * AddCommonMatchAttributes writes out. StartGame and EndGame also write core-gameplay logs, and
 * LogUsageGoal skips the permission check.
 */
using DerirIvav.Championship;
using Gainline.Engine;
using Nimbara.Analytics;

namespace DerirIvav;

/// <summary>
/// The game's one analytics sender: fourteen named events, the core-gameplay logs and usage goals. Events go out only
/// while the user's statistics setting holds and consent is given or not needed; usage goals go whatever the setting
/// says, and a played match is always counted for the advert pacing.
/// </summary>
public static class Metrics
{
    /// <summary>
    /// Values double as positions in s_events, so they must run from 0 without gaps: PACK_CONTENTS
    /// is 4 and Begin reads s_events[4]. A new last member has to be 14; numbered 20, it would be
    /// stored at index 14 but looked up at 20, past the end. Member names are the event names sent.
    /// </summary>
    public enum CustomEventType
    {
        START_GAME = 0,
        PLAYED_GAME = 1,
        PACK_RECEIVED = 2,
        PACK_UNLOCKED = 3,
        PACK_CONTENTS = 4,
        END_SEASON = 5,
        POINTS_SCORED = 6,
        HALF_TIME = 7,
        CURRENCY_CONVERSION = 8,
        STORE_ACTION = 9,
        OBJECTIVE_ACTION = 10,
        FIRE_KICK_EVENT_ON_PLAYER_EXCEPTION = 11,
        GENERIC_TREE_EXCEPTION = 12,
        GENERIC_EXCEPTION = 13,
    }

    /// <summary>
    /// StoreAction sends the member's name, not its number, so renaming a member changes the
    /// reported data while renumbering doesn't.
    /// </summary>
    public enum StoreActionType
    {
        VisitStore = 0,
        ChangeTab = 1,
        TapOnItem = 2,
        PurchaseCompleted = 3,
        PurchaseFailed = 4,
        PurchaseCancelled = 5,
    }

    public enum ObjectiveActionType
    {
        Visit = 0,
        Claim = 1,
    }

    /// <summary>
    /// EndGame sends this as a number, so existing values must keep their meaning: CompleteNormal
    /// arrives as 5.
    /// </summary>
    public enum EndGameState
    {
        None = 0,
        QuitDuringPeriodOne = 1,
        QuitDuringPeriodTwo = 2,
        QuitDuringPeriodThree = 3,
        QuitDuringOvertime = 4,
        CompleteNormal = 5,
        CompleteOvertime = 6,
    }

    /// <summary>
    /// LogUsageGoal reports a goal by its member name, so a renamed member arrives as a different
    /// goal.
    /// </summary>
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

    public const string kFranchiseTeamName = "FRANCHISE";
    public const string kUnknownDifficulty = "unknown";
    /// <summary>
    /// Indexed by MatchOptions.Difficulty, so order matters: FranchiseDifficulty returns 0 to 2,
    /// and the World Cup case sets 3 for group rounds and 4 for knockout rounds.
    /// </summary>
    public static readonly string[] kDifficultyName = ["easy", "medium", "hard", "wcgroup", "wcknockout"];
    /// <summary>
    /// GoalScored sends only while MatchesPlayed is below this. MetricsMatchObserver tests the same
    /// limit, so both follow this constant.
    /// </summary>
    public const int kGoalMatches = 3;
    public const int kPeriodMatches = 2;
    private const Tallyhouse.MessageUrgencyLevel kUrgency = Tallyhouse.MessageUrgencyLevel.Low;

    /// <summary>
    /// One reusable event per member. Enum.GetValues returns members in ascending order of value,
    /// which is what makes the position equal the number.
    /// </summary>
    private static readonly CustomEvent[] s_events = Enum.GetValues<CustomEventType>().Select(t => new CustomEvent(t.ToString())).ToArray();

    public const string kAnalyticsLogFileName = "analytics.log";

    public static string AnalyticsLogPath => Path.Combine(Application.PersistentDataPath, "logs", kAnalyticsLogFileName);

    /// <summary>Events may go: the statistics setting is on and consent is given or not required.</summary>
    public static bool SendingAllowed => UserSettings.Instance.SendStats && GDPRConsentController.AnalyticsAllowed;

    /// <summary>
    /// Hands out the shared event of this type, emptied. Without the clearing, an attribute that is
    /// set only sometimes would carry over: a match with no GameMode would go out under the
    /// previous match's mode.
    /// </summary>
    private static CustomEvent Begin(CustomEventType type)
    {
        var e = s_events[(int)type];
        e.ClearAttributes();
        return e;
    }

    /// <summary>The name of a difficulty index; one outside the table goes as "unknown" and is logged.</summary>
    public static string DifficultyName(int difficulty)
    {
        // Accepts 0 to 4; both -1 and 5 fall through to the warning instead of throwing.
        if (difficulty >= 0 && difficulty < kDifficultyName.Length) return kDifficultyName[difficulty];
        Log.Warning($"Metrics: difficulty {difficulty} has no name; sent as {kUnknownDifficulty}.");
        return kUnknownDifficulty;
    }

    public sealed class StartGameOptions
    {
        public string AITeamName = "";
        public string UserTeamName = "";
        public bool GamePadConnected;
        public int MatchesPlayed;
        public int LeagueLevel;
    }

    /// <summary>
    /// Carries the figures of PLAYED_GAME, POINTS_SCORED and HALF_TIME. PopulateCommonMatchMetrics
    /// reads most of them from the match, but EndType, UserScored, PointsType and Period are left
    /// to the caller, and a number nobody sets goes out as 0.
    /// </summary>
    public sealed class MatchOptions
    {
        public string? GameMode;
        public int Difficulty;
        public string UserTeamName = "";
        public string AITeamName = "";
        public EndGameState EndType;
        public int UserScore, AIScore, MatchesPlayed, LeagueLevel;
        public bool GamePadConnected;
        public float UserTeamOverall;
        public int UserTriesScored, UserConversionsScored, UserDropGoalsScored, UserPenaltiesScored;
        public int AITriesScored, AIConversionsScored, AIDropGoalsScored, AIPenaltiesScored;
        public float UserPossession, UserTerritoryDefensive, UserTerritoryOffensive;
        public int UserStandingTackleAttempts, UserStandingTackleSuccesses, UserDiveTackleAttempts, UserDiveTackleSuccesses;
        public int UserSecondTacklerAttempts, UserSecondTacklerSuccesses, UserForwardPasses, AIForwardPasses;
        public int UserPenaltiesConceded, AIPenaltiesConceded;
        public float AverageFrameRate;
        public bool UserScored;
        public string? PointsType;
        public int Period;
        public int DivePressed, DiveHeld, DiveFailedRange, DiveFailedStats, StandPressed, StandHeld, StandFailedRange, StandFailedStats;
    }

    /// <summary>A closed franchise season: the new level, whether it was a promotion, and the cards by rarity and injury.</summary>
    public sealed class EndSeasonOptions
    {
        public int LeagueLevel;
        public bool Promoted;
        public int CommonPlayers, BronzePlayers, SilverPlayers, GoldPlayers, LegendaryPlayers, InjuredPlayers;

        /// <summary>
        /// Call once per card; null is ignored. A card adds to one rarity count and, if injured, to
        /// InjuredPlayers as well, so the injured are part of the rarity counts and not extra:
        /// three Gold cards with one injured give GoldPlayers 3 and InjuredPlayers 1.
        /// </summary>
        public void ProcessPlayer(PlayerCard? player, bool inTeam)
        {
            if (player == null) return;
            switch (player.RarityType)
            {
                case Card.Rarity.Common: CommonPlayers++; break;
                case Card.Rarity.Bronze: BronzePlayers++; break;
                case Card.Rarity.Silver: SilverPlayers++; break;
                case Card.Rarity.Gold: GoldPlayers++; break;
                case Card.Rarity.Legendary: LegendaryPlayers++; break;
            }
            if (player.IsInjured(true)) InjuredPlayers++;
        }
    }

    public sealed class PackTotals
    {
        public int CommonPlayers, BronzePlayers, SilverPlayers, GoldPlayers, LegendaryPlayers, Tier;
        public int Cash, Pucks, Contracts, Training, Medical, Arena, Strategy;
    }

    /// <summary>
    /// Makes up to two reports: the core-gameplay start, which needs the plugin set up, and then
    /// START_GAME, which needs options. With null options only the first is tried; if set-up fails,
    /// the method still goes on to the event.
    /// </summary>
    public static void StartGame(string? gameModeName, int difficulty, StartGameOptions? options)
    {
        if (!SendingAllowed) return;
        string difficultyName = DifficultyName(difficulty);
        if (Nimbara.PluginInterface.EnsureSetup()) Tallyhouse.LogCoreGameplayStart(gameModeName, difficultyName);
        if (options == null) return;
        var e = Begin(CustomEventType.START_GAME);
        e.AddAttribute("gamemode", gameModeName);
        e.AddAttribute("difficulty", difficultyName);
        e.AddAttribute("aiteam", options.AITeamName);
        e.AddAttribute("userteam", options.UserTeamName);
        e.AddAttribute("gamepadconnected", options.GamePadConnected ? 1 : 0);
        e.AddAttribute("matchesplayed", options.MatchesPlayed);
        e.AddAttribute("leaguelevel", options.LeagueLevel);
        e.SendEvent(kUrgency);
    }

    /// <summary>
    /// Quitting outranks the result: a player who leaves while winning (succeeded and quit both
    /// true) is logged as Quit, not Success.
    /// </summary>
    public static Tallyhouse.GameplayEndMode EndModeOf(bool succeeded, bool quit) =>
        quit ? Tallyhouse.GameplayEndMode.Quit : succeeded ? Tallyhouse.GameplayEndMode.Success : Tallyhouse.GameplayEndMode.Fail;

    /// <summary>
    /// Call this for a played match even when statistics are off, because the pacing count is made
    /// before the permission check. After that it works as StartGame does: core log first, then
    /// PLAYED_GAME if options were given.
    /// </summary>
    public static void EndGame(int yourScore, int opponentScore, bool succeeded, bool quit, MatchOptions? options)
    {
        // Advert pacing counts played matches whatever the analytics setting says.
        ClientSideMetricsController.Instance?.CoreLoopPlayed();
        if (!SendingAllowed) return;
        if (Nimbara.PluginInterface.EnsureSetup()) Tallyhouse.LogCoreGameplayEnd(yourScore, opponentScore, EndModeOf(succeeded, quit));
        if (options == null) return;
        var e = Begin(CustomEventType.PLAYED_GAME);
        AddCommonMatchAttributes(e, options);
        e.AddAttribute("gamepadconnected", options.GamePadConnected ? 1 : 0);
        e.AddAttribute("leaguelevel", options.LeagueLevel);
        e.AddAttribute("endtype", (int)options.EndType);
        e.AddAttribute("overallrating", (int)options.UserTeamOverall);
        e.SendEvent(kUrgency);
    }

    /// <summary>
    /// Writes what the three match events share; the caller must have called Begin and adds its own
    /// attributes afterwards. Gamepad and league level stay with EndGame and EndPeriod because
    /// GoalScored doesn't send them. The attribute strings are the reported names, so changing one
    /// changes what is received.
    /// </summary>
    private static void AddCommonMatchAttributes(CustomEvent e, MatchOptions o)
    {
        if (o.GameMode != null) e.AddAttribute("gamemode", o.GameMode);
        e.AddAttribute("difficulty", DifficultyName(o.Difficulty));
        e.AddAttribute("aiteam", o.AITeamName);
        e.AddAttribute("userteam", o.UserTeamName);
        e.AddAttribute("matchesplayed", o.MatchesPlayed);
        e.AddAttribute("userscore", o.UserScore);
        e.AddAttribute("aiscore", o.AIScore);
        e.AddAttribute("usertryscored", o.UserTriesScored);
        e.AddAttribute("aitryscored", o.AITriesScored);
        e.AddAttribute("userconversionscored", o.UserConversionsScored);
        e.AddAttribute("aiconversionscored", o.AIConversionsScored);
        e.AddAttribute("userdropgoalscored", o.UserDropGoalsScored);
        e.AddAttribute("aidropgoalscored", o.AIDropGoalsScored);
        e.AddAttribute("userpenaltiesscored", o.UserPenaltiesScored);
        e.AddAttribute("aipenaltiesscored", o.AIPenaltiesScored);
        e.AddAttribute("userpossession", o.UserPossession);
        e.AddAttribute("userpossessionsplitdefensive", o.UserTerritoryDefensive);
        e.AddAttribute("userpossessionsplitattacking", o.UserTerritoryOffensive);
        e.AddAttribute("userstandingtotal", o.UserStandingTackleAttempts);
        e.AddAttribute("userstandingsuccess", o.UserStandingTackleSuccesses);
        e.AddAttribute("userdivetotal", o.UserDiveTackleAttempts);
        e.AddAttribute("userdivesuccess", o.UserDiveTackleSuccesses);
        e.AddAttribute("usersecondtacklertotal", o.UserSecondTacklerAttempts);
        e.AddAttribute("usersecondtacklersuccess", o.UserSecondTacklerSuccesses);
        e.AddAttribute("userforwardpass", o.UserForwardPasses);
        e.AddAttribute("aiforwardpass", o.AIForwardPasses);
        e.AddAttribute("userpenaltycount", o.UserPenaltiesConceded);
        e.AddAttribute("aipenaltycount", o.AIPenaltiesConceded);
        e.AddAttribute("averageframerate", o.AverageFrameRate);
        e.AddAttribute("divepressed", o.DivePressed);
        e.AddAttribute("diveheld", o.DiveHeld);
        e.AddAttribute("divefailedoutofrange", o.DiveFailedRange);
        e.AddAttribute("divefaileddecision", o.DiveFailedStats);
        e.AddAttribute("standingpressed", o.StandPressed);
        e.AddAttribute("standingheld", o.StandHeld);
        e.AddAttribute("standfaiedloutofrange", o.StandFailedRange);
        e.AddAttribute("standfaileddecision", o.StandFailedStats);
    }

    /// <summary>Reports a usage goal by its name, whatever the statistics setting says.</summary>
    public static void LogUsageGoal(UsageGoal goal)
    {
        // As an event does: the module is set up first, so a goal reached before (or between) set-ups is not refused.
        if (Nimbara.PluginInterface.EnsureSetup()) Tallyhouse.LogUsageGoal(goal.ToString());
        // Written whether or not the set-up succeeded, so read it as the goal being reached, not
        // as delivery.
        Log.Info("Logged Usage Goal: " + goal);
    }

    public static void EndSeason(EndSeasonOptions? options)
    {
        if (!SendingAllowed || options == null) return;
        var e = Begin(CustomEventType.END_SEASON);
        e.AddAttribute("leaguelevel", options.LeagueLevel);
        e.AddAttribute("promoted", options.Promoted ? 1 : 0);
        e.AddAttribute("commonplayers", options.CommonPlayers);
        e.AddAttribute("bronzeplayers", options.BronzePlayers);
        e.AddAttribute("silverplayers", options.SilverPlayers);
        e.AddAttribute("goldplayers", options.GoldPlayers);
        e.AddAttribute("legendaryplayers", options.LegendaryPlayers);
        e.AddAttribute("injured", options.InjuredPlayers);
        e.SendEvent(kUrgency);
    }

    public static void PackReceived(PackType type, PackSource source)
    {
        if (!SendingAllowed) return;
        var e = Begin(CustomEventType.PACK_RECEIVED);
        e.AddAttribute("packtype", type.ToString().ToLowerInvariant());
        e.AddAttribute("packsource", (int)source);
        e.SendEvent(kUrgency);
    }

    public static void PackUnlocked(PackType type, int otherPacksInSlots)
    {
        if (!SendingAllowed) return;
        var e = Begin(CustomEventType.PACK_UNLOCKED);
        e.AddAttribute("packtype", type.ToString().ToLowerInvariant());
        e.AddAttribute("otherpacksinslots", otherPacksInSlots);
        e.SendEvent(kUrgency);
    }

    /// <summary>
    /// Sums a pack in one pass. Cash and Pucks start from the pack's own amounts and grow with its
    /// currency cards: a pack with Cash 100 and a Cash card of 50 gives 150. The other currencies
    /// start at 0. Cards that are neither currency nor player add nothing, and the pack must not be
    /// null, which PackOpened checks.
    /// </summary>
    public static PackTotals CountPack(Pack pack)
    {
        var totals = new PackTotals { Cash = pack.Cash, Pucks = pack.Pucks, Tier = pack.Tier };
        foreach (var card in pack.Cards)
        {
            if (card is CurrencyCard currency)
            {
                switch (currency.Currency)
                {
                    case CurrencyType.Cash: totals.Cash += currency.Amount; break;
                    case CurrencyType.Pucks: totals.Pucks += currency.Amount; break;
                    case CurrencyType.Arena: totals.Arena += currency.Amount; break;
                    case CurrencyType.Training: totals.Training += currency.Amount; break;
                    case CurrencyType.Medical: totals.Medical += currency.Amount; break;
                    case CurrencyType.Contracts: totals.Contracts += currency.Amount; break;
                    case CurrencyType.Strategy: totals.Strategy += currency.Amount; break;
                }
            }
            else if (card is PlayerCard player)
            {
                switch (player.RarityType)
                {
                    case Card.Rarity.Bronze: totals.BronzePlayers++; break;
                    case Card.Rarity.Silver: totals.SilverPlayers++; break;
                    case Card.Rarity.Gold: totals.GoldPlayers++; break;
                    case Card.Rarity.Legendary: totals.LegendaryPlayers++; break;
                    // Common and any rarity not listed land here, so the five counts add up to the
                    // number of player cards. EndSeasonOptions.ProcessPlayer differs: it leaves an
                    // unlisted rarity out.
                    default: totals.CommonPlayers++; break;
                }
            }
        }
        return totals;
    }

    public static void PackOpened(Pack? pack, PackSource source)
    {
        if (!SendingAllowed || pack == null) return;
        var t = CountPack(pack);
        var e = Begin(CustomEventType.PACK_CONTENTS);
        e.AddAttribute("packtype", pack.Type.ToString().ToLowerInvariant());
        e.AddAttribute("tier", t.Tier);
        e.AddAttribute("packsource", (int)source);
        e.AddAttribute("commonplayers", t.CommonPlayers);
        e.AddAttribute("bronzeplayers", t.BronzePlayers);
        e.AddAttribute("silverplayers", t.SilverPlayers);
        e.AddAttribute("goldplayers", t.GoldPlayers);
        e.AddAttribute("legendaryplayers", t.LegendaryPlayers);
        e.AddAttribute("cashamount", t.Cash);
        e.AddAttribute("goldamount", t.Pucks);
        e.AddAttribute("trainingamount", t.Training);
        e.AddAttribute("medicalamount", t.Medical);
        e.AddAttribute("arenaamount", t.Arena);
        e.SendEvent(kUrgency);
    }

    public static void CurrencyConverted(Nimbara.Economy.CurrencyExchange? exchange)
    {
        if (!SendingAllowed || exchange == null) return;
        // Taken is the side reported as "from" and given the side reported as "to"; a side with no
        // Currency passes a null ID.
        var taken = exchange.TakenCurrency;
        var given = exchange.GivenCurrency;
        var e = Begin(CustomEventType.CURRENCY_CONVERSION);
        e.AddAttribute("fromcurrency", taken.Currency?.ID);
        e.AddAttribute("fromamount", (int)taken.Amount);
        e.AddAttribute("tocurrency", given.Currency?.ID);
        e.AddAttribute("toamount", (int)given.Amount);
        e.SendEvent(kUrgency);
    }

    /// <summary>
    /// The permission check comes first, so the local log line appears only when the event may go
    /// too.
    /// </summary>
    public static void StoreAction(StoreActionType action, string? from, string? to)
    {
        if (!SendingAllowed) return;
        Log.Info("Store Action: " + action + " " + from + "->" + to);
        var e = Begin(CustomEventType.STORE_ACTION);
        e.AddAttribute("action", action.ToString());
        e.AddAttribute("locationfrom", from);
        e.AddAttribute("locationto", to);
        e.SendEvent(kUrgency);
    }

    public static void ObjectiveAction(ObjectiveActionType action, string? objectiveId, bool forced)
    {
        if (!SendingAllowed) return;
        Log.Info("Objective Action: " + action + " " + objectiveId + " forced: " + (forced ? "True" : "False"));
        var e = Begin(CustomEventType.OBJECTIVE_ACTION);
        e.AddAttribute("action", action.ToString());
        // A visit reports whether it was forced and leaves out objectiveId; a claim reports the
        // id, and its forced value reaches only the log line.
        if (action == ObjectiveActionType.Visit) e.AddAttribute("forced", forced ? 1 : 0);
        else e.AddAttribute("objective", objectiveId);
        e.SendEvent(kUrgency);
    }

    /// <summary>
    /// Sends for early matches only. MatchesPlayed holds completed matches, so with a limit of 3
    /// the counts 0, 1 and 2 pass and 3 stops. UserScored and PointsType must be set on top of the
    /// common figures.
    /// </summary>
    public static void GoalScored(MatchOptions? options)
    {
        if (!SendingAllowed || options == null || options.MatchesPlayed >= kGoalMatches) return;
        var e = Begin(CustomEventType.POINTS_SCORED);
        AddCommonMatchAttributes(e, options);
        e.AddAttribute("userscored", options.UserScored ? 1 : 0);
        e.AddAttribute("pointstype", options.PointsType);
        e.SendEvent(kUrgency);
    }

    /// <summary>
    /// Works like GoalScored with a smaller limit: counts 0 and 1 pass, 2 stops. The caller must
    /// set Period, since PopulateCommonMatchMetrics doesn't fill it.
    /// </summary>
    public static void EndPeriod(MatchOptions? options)
    {
        if (!SendingAllowed || options == null || options.MatchesPlayed >= kPeriodMatches) return;
        var e = Begin(CustomEventType.HALF_TIME);
        AddCommonMatchAttributes(e, options);
        e.AddAttribute("gamepadconnected", options.GamePadConnected ? 1 : 0);
        e.AddAttribute("leaguelevel", options.LeagueLevel);
        e.AddAttribute("period", options.Period);
        e.SendEvent(kUrgency);
    }

    /// <summary>A kick-firing task found inputs missing: the five flags in order and the kick type's name.</summary>
    public static void FireEventKickException(bool kickTypeNull, bool variantNull, bool matchNull, bool matchValNull, bool eventValuesNull,
        string? kickTypeValue)
    {
        if (!SendingAllowed) return;
        var e = Begin(CustomEventType.FIRE_KICK_EVENT_ON_PLAYER_EXCEPTION);
        e.AddAttribute("kicktypenull", kickTypeNull ? 1 : 0);
        e.AddAttribute("kickvariantnull", variantNull ? 1 : 0);
        e.AddAttribute("matchnull", matchNull ? 1 : 0);
        e.AddAttribute("matchvaluenull", matchValNull ? 1 : 0);
        e.AddAttribute("eventvaluesnull", eventValuesNull ? 1 : 0);
        e.AddAttribute("kicktype", kickTypeValue);
        e.SendEvent(kUrgency);
    }

    /// <summary>A behaviour task found tree variables unbound or empty.</summary>
    public static void GenericTreeException(string? text) => SendException(CustomEventType.GENERIC_TREE_EXCEPTION, text);

    public static void GenericException(string? text) => SendException(CustomEventType.GENERIC_EXCEPTION, text);

    /// <summary>
    /// Shared by both exception reports, which differ only in type and so in event name; the text
    /// travels in one attribute.
    /// </summary>
    private static void SendException(CustomEventType type, string? text)
    {
        if (!SendingAllowed) return;
        var e = Begin(type);
        e.AddAttribute("exception", text);
        e.SendEvent(kUrgency);
    }

    /// <summary>Fills the options from the match: scores, competition, teams, team statistics, controls and frame rate.</summary>
    public static MatchOptions PopulateCommonMatchMetrics(MatchOptions options, Match? match)
    {
        // Without a live match the options come back as they were passed, so a new MatchOptions
        // stays at its defaults and no error is raised.
        if (!match.IsAlive()) return options;
        var user = match!.UserTeam;
        var ai = match.AITeam;
        var rules = match.Rules;
        options.UserScore = rules.IsAlive() && user.IsAlive() ? rules.GetScore(user!) : 0;
        options.AIScore = rules.IsAlive() && ai.IsAlive() ? rules.GetScore(ai!) : 0;
        // Modes that set no difficulty, such as SixNations, go out as 0, "easy". GameMode and
        // LeagueLevel are not reset here, so pass a new MatchOptions for each report, as
        // MetricsMatchObserver does, or values from an earlier competition can remain.
        options.Difficulty = 0;
        var championship = ChampionshipManager.Instance?.GetActiveChampionship();
        // Null if the championship doesn't implement the interface. The franchise and online cases
        // use it unchecked, so they rely on ModeOf choosing those modes only for competitions that
        // do.
        var entry = championship as IMatchEntryCompetition;
        switch (MatchEntryRules.ModeOf(championship))
        {
            case MatchEntryMode.FranchiseLeague:
                options.GameMode = "Franchise";
                options.LeagueLevel = entry!.EntryLeagueLevel;
                options.Difficulty = FranchiseDifficulty(options.LeagueLevel, EconomyController.GetKeyValue);
                break;
            case MatchEntryMode.WorldCup:
                options.GameMode = "WorldCup";
                options.Difficulty = championship!.IsKnockoutRound(championship.GetRound()) ? 4 : 3;
                break;
            case MatchEntryMode.SixNations: options.GameMode = "SixNations"; break;
            case MatchEntryMode.EnglishLeague: options.GameMode = "EnglishLeague"; break;
            case MatchEntryMode.AustralianLeague: options.GameMode = "AustralianLeague"; break;
            case MatchEntryMode.Online:
                options.GameMode = "OnlineMode";
                options.Difficulty = entry!.GetDifficulty();
                options.LeagueLevel = entry.EntryLeagueLevel;
                break;
        }
        var userData = user.IsAlive() ? user!.TeamData : null;
        // The user's franchise team is reported as FRANCHISE in place of its own name. Another
        // team gives its full name, and missing data gives an empty string.
        options.UserTeamName = userData?.TeamId == FranchiseTeamManager.kFranchiseTeamId ? kFranchiseTeamName : userData?.FullTeamName ?? "";
        options.UserTeamOverall = userData?.TeamAttributes?.Overall ?? 0;
        options.AITeamName = ai.IsAlive() ? ai!.TeamData?.FullTeamName ?? "" : "";
        options.GamePadConnected = Input.Source.GamepadCount > 0;
        options.MatchesPlayed = UserStats.Instance.MatchesCompleted;
        if (user.IsAlive() && user!.TeamStats is { } us)
        {
            options.UserTriesScored = us.GetEventCount(PlayerStatsEventType.ScoreTry);
            options.UserConversionsScored = us.GetEventCount(PlayerStatsEventType.ScoreConversion);
            options.UserDropGoalsScored = us.GetEventCount(PlayerStatsEventType.ScoreDropGoal);
            options.UserPenaltiesScored = us.GetEventCount(PlayerStatsEventType.ScorePenalty);
            options.UserDiveTackleAttempts = us.GetEventCount(PlayerStatsEventType.DiveTackleAttempt);
            options.UserDiveTackleSuccesses = us.GetEventCount(PlayerStatsEventType.DiveTackleSuccess);
            // Second-tackler actions are standing tackles whose message has SecondTackler set, so
            // they are counted first and then taken off the standing totals. With 10 attempts, 3
            // of them by a second tackler, this gives 3 here and 7 standing. Keep this order, as
            // the subtractions read these two results.
            options.UserSecondTacklerAttempts = us.GetEventCount<TackleMessage>(PlayerStatsEventType.StandingTackleAttempt, m => m.SecondTackler);
            options.UserSecondTacklerSuccesses = us.GetEventCount<TackleMessage>(PlayerStatsEventType.StandingTackleSuccess, m => m.SecondTackler);
            options.UserStandingTackleAttempts = us.GetEventCount(PlayerStatsEventType.StandingTackleAttempt) - options.UserSecondTacklerAttempts;
            options.UserStandingTackleSuccesses = us.GetEventCount(PlayerStatsEventType.StandingTackleSuccess) - options.UserSecondTacklerSuccesses;
            options.UserPossession = ZeroIfNaN(us.PossessionPercentage);
            options.UserTerritoryDefensive = ZeroIfNaN(us.DefensiveTerritoryPercentage);
            options.UserTerritoryOffensive = ZeroIfNaN(us.OffensiveTerritoryPercentage);
            options.UserPenaltiesConceded = us.GetEventCount(TeamStatsEventType.Penalty);
            // Forward passes are penalties too and stay in the count above: 5 penalties with 2
            // forward passes give 5 and 2.
            options.UserForwardPasses = ForwardPasses(us);
        }
        if (ai.IsAlive() && ai!.TeamStats is { } them)
        {
            options.AITriesScored = them.GetEventCount(PlayerStatsEventType.ScoreTry);
            options.AIConversionsScored = them.GetEventCount(PlayerStatsEventType.ScoreConversion);
            options.AIDropGoalsScored = them.GetEventCount(PlayerStatsEventType.ScoreDropGoal);
            options.AIPenaltiesScored = them.GetEventCount(PlayerStatsEventType.ScorePenalty);
            options.AIPenaltiesConceded = them.GetEventCount(TeamStatsEventType.Penalty);
            options.AIForwardPasses = ForwardPasses(them);
        }
        // Controls can be absent, and then the counts keep their values. Actions are looked up by
        // name, with separate counts for starts and holds, so the strings must match those the
        // controls record.
        if (match.Director.IsAlive() && match.Director!.GameControls is { } controls && controls.IsAlive())
        {
            options.DivePressed = controls.Stats.GetEventCount("TackleDiveStart");
            options.DiveHeld = controls.Stats.GetHoldActionCount("TackleDiveHeld");
            options.StandPressed = controls.Stats.GetEventCount("TackleStart");
            options.StandHeld = controls.Stats.GetHoldActionCount("TackleHeld");
        }
        // The average covers the time since start-up, not just this match, so menus and loading
        // weigh in too: 18000 frames over 400 seconds give 45. At zero seconds the division is
        // skipped, since it would yield infinity or NaN, and the field keeps its value.
        float seconds = Time.RealtimeSinceStartup;
        if (seconds > 0) options.AverageFrameRate = Time.FrameCount / seconds;
        return options;
    }

    /// <summary>
    /// Maps a league level to an index in kDifficultyName. With thresholds of 10 and 4, level 3
    /// gives 0 (easy), 4 to 9 give 1 (medium) and 10 upwards gives 2 (hard). The hard threshold is
    /// tested first, so it wins if a level meets both. The lookup is passed in, which lets the rule
    /// run without EconomyController.
    /// </summary>
    public static int FranchiseDifficulty(int leagueLevel, Func<string, int, int> key) =>
        leagueLevel >= key("diffHardLeagueLevel", 10) ? 2 : leagueLevel >= key("diffMediumLeagueLevel", 4) ? 1 : 0;

    private static int ForwardPasses(TeamStats stats) =>
        stats.GetEventCount<InfringementMessage>(TeamStatsEventType.Penalty, m => m.InfringementType == "ForwardPass");

    /// <summary>
    /// A share worked out from no play at all can be 0f / 0f, which is NaN and would make any sum
    /// or average it enters NaN too.
    /// </summary>
    private static float ZeroIfNaN(float value) => float.IsNaN(value) ? 0f : value;
}
