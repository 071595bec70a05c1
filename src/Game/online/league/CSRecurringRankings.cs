/*
 * Defines the message shapes of one remote service: its service and method names, a request and a
 * response class for each call, and the records nested inside the responses. Nothing here sends or
 * parses; the classes hold plain fields, and IsValid is the one piece of logic. Unset reference
 * fields stay null, while unset numbers and flags read as 0 or false, so a missing tier looks the
 * same as tier 0. CompetitionData.fromRpcData takes an RpcCompetitionConfig with its reward and
 * league-update records and turns the flattened fields into arrays and lists.
 */
namespace Cloud.Rpc;

/// <summary>
/// The "csrcrcompetitions" service's messages. Member names are the protocol and stay as they are, misspellings
/// (<c>CompetitionUnqiueIdentifier</c>, <c>RpcOppoenentData</c>) included.
/// </summary>
public static class CSRecurringRankings
{
    public const string kRpcClassName = "csrcrcompetitions";
    public const string kRpcMethodGetCompetitionsConfig = "getCompetitionsConfig";
    /// <summary>
    /// The string, not the constant's name, matches the RpcRequestOptUserIntoCompetition and
    /// RpcResponseOptUserIntoCompetition classes, so search by the string when tracing this call.
    /// </summary>
    public const string kRpcMethodOptUserCompetition = "optUserIntoCompetition";
    public const string kRpcMethodSetUserTier = "setUserTier";
    public const string kRpcMethodGetLeaderboardData = "getLeaderboardData";
    public const string kRpcMethodSetUserLeaderboardScore = "setUserLeaderboardScore";
    public const string kRpcMethodSetNewdataAvailable = "setNewDataAvailable";
    public const string kRpcMethodGetNextLeagueOpponents = "getNextLeagueOpponents";
    /// <summary>
    /// The classes for this call end in Score rather than Result: RpcRequestSetLeagueOpponentScore
    /// and RpcResponseSetLeagueOpponentScore.
    /// </summary>
    public const string kRpcMethodSetLeagueOpponentsResult = "setLeagueOpponentResult";

    /// <summary>
    /// The call carries no arguments, so its reply lists competitions as an array instead of
    /// echoing back one identifier.
    /// </summary>
    public sealed class RpcRequestGetCompetitionsConfig;

    public sealed class RpcRequestOptUserIntoCompetition
    {
        public string? CompetitionIdentifier;
    }

    public sealed class RpcRequestSetUserTier
    {
        public string? CompetitionIdentifier;
        public int Tier;
    }

    public sealed class RpcRequestGetLeaderboardData
    {
        public string? CompetitionIdentifier;
    }

    public sealed class RpcRequestSetUserLeaderboardScore
    {
        public string? CompetitionIdentifier;
        public float Score;
        public long Context;
        public string? UpdateMethod;
    }

    public sealed class RpcRequestSetNewDataAvailable
    {
        public string? CompetitionIdentifier;
        public string? Filename;
        public string? FileMD5Checksum;
    }

    public sealed class RpcRequestGetNextLeagueOpponents
    {
        public string? CompetitionIdentifier;
    }

    /// <summary>
    /// Besides the competition, this names the period, the league and the game number, which ties a
    /// result to one game. RpcOppoenentData has LeagueGuid, TimePeriodMD5 and LeagueGameNumber
    /// fields of the same names.
    /// </summary>
    public sealed class RpcRequestSetLeagueOpponentScore
    {
        public string? CompetitionIdentifier;
        public string? TimePeriodMD5;
        public string? LeagueGuid;
        public int LeagueGameNumber;
        public string? OpponentID;
        public int UserPoints;
        public int OpponentPoints;
    }

    public sealed class RpcResponseGetCompetitionsConfig
    {
        public bool Success;
        /// <summary>
        /// CompetitionData.fromRpcData reads its argument without a null check, so a null array or
        /// entry has to be skipped before converting.
        /// </summary>
        public RpcCompetitionConfig[]? Competitions;
    }

    public sealed class RpcResponseOptUserIntoCompetition
    {
        public bool Success;
        /// <summary>
        /// CompetitionData.HandleRpcResponseSuccessfulOptedIn recognises two exact texts here; with
        /// another text, or null, it keeps the status it had.
        /// </summary>
        public string? OptInStatus;
        public string? CompetitionIdentifier;
    }

    public sealed class RpcResponseSetUserTier
    {
        public bool Success;
        public string? CompetitionIdentifier;
        public int CurrentTier;
    }

    /// <summary>
    /// Unsealed because the reply to setting a score derives from it: a field added here appears in
    /// both replies.
    /// </summary>
    public class RpcResponseGetLeaderboardData
    {
        public bool Success;
        public string? CompetitionIdentifier;
        public string? TimePeriodMD5;
        public string? PreviousTimePeriodMD5;
        /// <summary>
        /// Each of the eight boards can be null on its own, so test the reference before calling
        /// IsValid on it.
        /// </summary>
        public RpcLeaderboardData? GlobalLeaderboard;
        public RpcLeaderboardData? CountryLeaderboard;
        public RpcLeaderboardData? TierLeaderboard;
        public RpcLeaderboardData? TierLeagueLeaderboard;
        public RpcLeaderboardData? PreviousGlobalLeaderboard;
        public RpcLeaderboardData? PreviousCountryLeaderboard;
        public RpcLeaderboardData? PreviousTierLeaderboard;
        public RpcLeaderboardData? PreviousTierLeagueLeaderboard;
    }

    public sealed class RpcResponseSetUserLeaderboardScore : RpcResponseGetLeaderboardData;

    public sealed class RpcResponseSetNewDataAvailable
    {
        public bool Success;
        public string? OptInStatus;
        public string? CompetitionIdentifier;
    }

    public sealed class RpcResponseGetNextLeagueOpponents
    {
        public bool Success;
        public string? CompetitionIdentifier;
        public string? TimePeriodMD5;
        public int LeagueNextGameNumber;
        public RpcOppoenentData[]? Opponents;
    }

    /// <summary>
    /// Repeats the next-game fields of RpcResponseGetNextLeagueOpponents and adds the league table,
    /// so one reply can update both.
    /// </summary>
    public sealed class RpcResponseSetLeagueOpponentScore
    {
        public bool Success;
        public string? CompetitionIdentifier;
        public string? TimePeriodMD5;
        public RpcLeaderboardData? TierLeagueLeaderboard;
        public int LeagueNextGameNumber;
        public RpcOppoenentData[]? Opponents;
    }

    public sealed class RpcCompetitionConfig
    {
        public string? CompetitionUnqiueIdentifier;
        public int LastRefreshTime;
        /// <summary>
        /// Base64 of a UTF-8 regular expression. CompetitionData limits the decoded bytes, not the
        /// length of this text, and text that is not Base64 makes the conversion throw.
        /// </summary>
        public string? ProfanityFilterBase64;
        public string? OptInStatus;
        public int CurrentTier;
        public string? CurrentCountryCode;
        public string? CurrentCountryName;
        public bool GlobalLeaderboardEnabled;
        public bool FriendsLeaderboardEnabled;
        public bool CountryLeaderboardEnabled;
        public bool TierLeaderboardEnabled;
        public bool ClanLeaderboardEnabled;
        public bool TierLeagueEnabled;
        public RpcCompetitionLeaderboardReward[]? GlobalLeaderboardRewards;
        public RpcCompetitionLeaderboardReward[]? TierLeaderboardRewards;
        public RpcCompetitionLeaderboardReward[]? CountryLeaderboardRewards;
        public RpcCompetitionLeaderboardReward[]? TierLeagueRewards;
        public int TierLeagueSize;
        public int CountryLeaderboardSize;
        public int TierLeaderboardSize;
        public bool TierUpdatedAutomatically;
        public RpcCompetitionLeagueUpdate[]? TierLeagueUpdates;
        /// <summary>
        /// The four periods are flattened into numbered fields, which fromRpcData copies by hand to
        /// array positions 0 to 3. Times are compared with seconds since 2001-01-01 UTC; the start
        /// belongs to the period and the end does not. A further period would need new fields here,
        /// a larger kNumberTimePeriods and another copy line.
        /// </summary>
        public string? TimePeriod0MD5;
        public int TimePeriod0StartTime;
        public int TimePeriod0EndTime;
        public string? TimePeriod1MD5;
        public int TimePeriod1StartTime;
        public int TimePeriod1EndTime;
        public string? TimePeriod2MD5;
        public int TimePeriod2StartTime;
        public int TimePeriod2EndTime;
        public string? TimePeriod3MD5;
        public int TimePeriod3StartTime;
        public int TimePeriod3EndTime;
        /// <summary>
        /// Compared as text with the periods' MD5 strings to tell whether the user was active in
        /// the previous one.
        /// </summary>
        public string[]? PeriodsOfActivity;
        public string? GameConfigJson;
    }

    public sealed class RpcCompetitionLeaderboardReward
    {
        public string? Identifier;
        public int StartRank;
        public int EndRank;
        public RpcEconomyReward? Reward;
    }

    public sealed class RpcCompetitionLeagueUpdate
    {
        public string? Identifier;
        public int StartRank;
        public int EndRank;
        public int ChangeAmount;
    }

    public sealed class RpcEconomyReward
    {
        public int Version;
        public RpcEconomyRewardContent[]? Contents;
    }

    public sealed class RpcEconomyRewardContent
    {
        public string? Type;
        public string? ID;
        public int Amount;
    }

    public sealed class RpcLeaderboardData
    {
        public bool HighToLow;
        public string? MainName;
        public int LastRefreshTime;
        public bool LowerScoresAllowed;
        public int NumberTopScores;
        public int ScoresAboveAndBelow;
        public string? SplitValue;
        public RpcLeaderboardScore[]? TopScores;

        /// <summary>
        /// An empty array still counts as valid; a board fails this test just when the score list
        /// is null.
        /// </summary>
        public bool IsValid() => TopScores != null;
    }

    public sealed class RpcLeaderboardScore
    {
        public string? ID;
        public string? UN;
        public string? GU;
        public string? CC;
        public float SC;
        public long RK;
        public long CO;
    }

    public sealed class RpcOppoenentData
    {
        public string? LeagueGuid;
        public string? TimePeriodMD5;
        public int LeagueGameNumber;
        public bool HomeGame;
        public string? UniqueIdentifier;
        public string? OpponentName;
        public string? OpponentCountry;
        public string? GameDataFilename;
        public string? GameDataChecksum;
    }
}
