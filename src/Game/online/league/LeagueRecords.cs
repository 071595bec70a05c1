/*
 * Turns the league service's RPC rows and messages into plain records that the hub tile and the
 * end-of-period popup read. Static factories, fromRpcData and FromCloudMessageData, copy the
 * fields across, and lists from the service may be null or hold null entries. LeaderboardData also
 * marks the current account's row while it is being built, so LocalUserId has to return the ID
 * before fromRpcData runs. RewardData holds messages and each message holds rewards, with each
 * level building the one below it.
 */
using Cloud.Rpc;

namespace QuorinPackages.RecurringLeaderboardsAndLeagues;

/// <summary>One leaderboard of one period.</summary>
public sealed class LeaderboardData
{
    public enum LeaderboardType
    {
        kGlobalLeaderboard = 0,
        kFriendsLeaderboard = 1,
        kTierLeaderboard = 2,
        kCountryLeaderboard = 3,
        kClanLeaderboard = 4,
        kLeagueLeaderboard = 5,
    }

    public sealed class LeaderboardScoreData
    {
        public string? UserUniqueIdentifier;
        public string? RealUserName;
        public string? GameUserName;
        public string? CountryCode;
        /// <summary>
        /// Counts from 0: the tile and the popup add one before showing it, so position 0 appears
        /// as place 1.
        /// </summary>
        public int TablePosition;
        public double Score;
        /// <summary>
        /// Follows the row's CO field, not Score, so a row with a score of 0 can still count as
        /// set.
        /// </summary>
        public bool HasSetAScore;
        public bool IsLocalPlayerScore;

        public static LeaderboardScoreData fromRpcData(CSRecurringRankings.RpcLeaderboardScore row) => new()
        {
            UserUniqueIdentifier = row.ID,
            RealUserName = row.UN,
            GameUserName = row.GU,
            CountryCode = row.CC,
            TablePosition = unchecked((int)row.RK),
            Score = row.SC,
            HasSetAScore = row.CO != 0,
        };

        /// <summary>
        /// A shallow copy is enough: the fields are value types and immutable strings, so the two
        /// objects share nothing that can change.
        /// </summary>
        public LeaderboardScoreData Copy() => (LeaderboardScoreData)MemberwiseClone();
    }

    /// <summary>The current account's user ID, which marks its own row.</summary>
    internal static Func<string?> LocalUserId = () => Nimbara.Cloud.CloudServices.CurrentAccountInformation?.UserID;

    public LeaderboardType Type;
    public string? LeaderboardGuid;
    public bool IsHighToLow;
    public int LastRefreshTime;
    public bool LowerScoresAllowed;
    public int NumberTopScores;
    public string? SplitValue;
    public List<LeaderboardScoreData> Scores = [];
    /// <summary>
    /// Stays a blank entry when no row matches the account. Test its IsLocalPlayerScore first,
    /// because the blank TablePosition of 0 would otherwise read as first place.
    /// </summary>
    public LeaderboardScoreData LocalPlayerScore = new();

    /// <summary>
    /// Accepts digits with an optional leading sign and nothing else: "12" gives 12 and "-3" gives
    /// -3, while null, " 3", "1,000" or a number too large for an int gives 0.
    /// </summary>
    public int SplitValueAsInt => int.TryParse(SplitValue, System.Globalization.NumberStyles.AllowLeadingSign,
        System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : 0;

    public static LeaderboardData fromRpcData(LeaderboardType type, CSRecurringRankings.RpcLeaderboardData data)
    {
        var board = new LeaderboardData
        {
            Type = type,
            LeaderboardGuid = data.MainName,
            IsHighToLow = data.HighToLow,
            LastRefreshTime = data.LastRefreshTime,
            LowerScoresAllowed = data.LowerScoresAllowed,
            NumberTopScores = data.NumberTopScores,
            SplitValue = data.SplitValue,
        };
        board.initialiseScoresFromRpcData(data.TopScores);
        return board;
    }

    /// <summary>
    /// Keeps the rows in the order they arrive and skips null ones, so an index in Scores need not
    /// equal TablePosition.
    /// </summary>
    private void initialiseScoresFromRpcData(CSRecurringRankings.RpcLeaderboardScore[]? rows)
    {
        var me = LocalUserId();
        foreach (var row in rows ?? [])
        {
            if (row == null) continue;
            var score = LeaderboardScoreData.fromRpcData(row);
            // Without the null test, a missing account ID would match a row whose own ID is null.
            if (me != null && row.ID == me)
            {
                score.IsLocalPlayerScore = true;
                // The copy keeps the two entries apart, so a later change to the one in Scores
                // does not reach LocalPlayerScore. If the ID occurs twice, both rows are marked
                // and the last one is copied.
                LocalPlayerScore = score.Copy();
            }
            Scores.Add(score);
        }
    }
}

/// <summary>One opponent of the current league period.</summary>
public sealed class LeagueOpponentData
{
    public bool ReadyToBePlayed;
    public string? LeagueGuid;
    public string? TimePeriodMD5;
    public int LeagueGameNumber;
    public bool HomeGame;
    public string? UniqueIdentifier;
    public string? OpponentName;
    public string? OpponentCountry;
    public byte[]? GameData;
    public string? GameDataFilename;
    public string? GameDataChecksum;

    /// <summary>
    /// ReadyToBePlayed and GameData are not part of the mapping, so a new record starts with false
    /// and null there.
    /// </summary>
    public static LeagueOpponentData fromRpcData(CSRecurringRankings.RpcOppoenentData data) => new()
    {
        LeagueGuid = data.LeagueGuid,
        TimePeriodMD5 = data.TimePeriodMD5,
        LeagueGameNumber = data.LeagueGameNumber,
        HomeGame = data.HomeGame,
        UniqueIdentifier = data.UniqueIdentifier,
        OpponentName = data.OpponentName,
        OpponentCountry = data.OpponentCountry,
        GameDataFilename = data.GameDataFilename,
        GameDataChecksum = data.GameDataChecksum,
    };

    /// <summary>
    /// OpponentCountry may be missing and LeagueGameNumber may be 0; neither is tested.
    /// </summary>
    public bool IsValidData() => !string.IsNullOrEmpty(LeagueGuid) && !string.IsNullOrEmpty(TimePeriodMD5) && !string.IsNullOrEmpty(UniqueIdentifier)
        && !string.IsNullOrEmpty(OpponentName) && !string.IsNullOrEmpty(GameDataFilename) && !string.IsNullOrEmpty(GameDataChecksum);

    /// <summary>
    /// Identity is league, period and opponent. The game number, home flag and file checksum are
    /// left out, so a record naming a different squad file still equals the earlier one.
    /// </summary>
    public bool EqualsOpponent(LeagueOpponentData? other) =>
        other != null && other.LeagueGuid == LeagueGuid && other.TimePeriodMD5 == TimePeriodMD5 && other.UniqueIdentifier == UniqueIdentifier;
}

/// <summary>One received reward message of a competition.</summary>
public sealed class RewardData : IComparable<RewardData>
{
    public enum RewardType
    {
        kCurrency = 0,
        kItem = 1,
    }

    public enum RewardMessageType
    {
        kUnknown = 0,
        kLeaderboardReward = 1,
        kLeagueUpdate = 2,
    }

    public enum RewardMessageEntity
    {
        kUnknown = 0,
        kTierLeague = 1,
        kGlobalLeaderboard = 2,
        kTierLeaderboard = 3,
        kCountryLeaderboard = 4,
        kFriendsLeaderboard = 5,
        kClanLeaderboard = 6,
    }

    public sealed class Reward
    {
        public RewardType Type;
        public string? CurrencyOrItemName;
        public int CurrencyOrItemAmount;

        /// <summary>Only a version-3 reward counts; none (not an empty list) when nothing qualifies.</summary>
        public static List<Reward>? RewardListFromRpcData(CSRecurringRankings.RpcEconomyReward? reward)
        {
            // One pattern covers a null reward, another version and null Contents.
            if (reward is not { Version: 3, Contents: { } contents }) return null;
            var list = new List<Reward>();
            foreach (var c in contents)
            {
                if (c == null) continue;
                // Types match exactly, case included, and unknown ones are dropped: contents of a
                // "Currency" of 500, a null and a "Badge" give a list of one.
                RewardType? type = c.Type switch { "Currency" => RewardType.kCurrency, "Item" => RewardType.kItem, _ => null };
                if (type is { } t) list.Add(new Reward { Type = t, CurrencyOrItemName = c.ID, CurrencyOrItemAmount = c.Amount });
            }
            // The popup shows Claim for a message whose list is not null, so an empty list here
            // would offer a claim with nothing in it.
            return list.Count == 0 ? null : list;
        }
    }

    public sealed class RewardMessage
    {
        public RewardMessageType Type;
        public RewardMessageEntity Entity;
        public string? Text;
        /// <summary>
        /// Counts from 0 in a league update; the popup shows it plus one.
        /// </summary>
        public int Rank;
        /// <summary>
        /// In a league update this is the tier after the move.
        /// </summary>
        public int Value;
        /// <summary>
        /// Signed difference to the tier before: Value 4 with ValueChange 1 means the user came
        /// from tier 3.
        /// </summary>
        public int ValueChange;
        public List<Reward>? MesssageRewards;

        /// <summary>
        /// Type and Entity strings match exactly; any other text, or null, becomes kUnknown and the
        /// message is still kept.
        /// </summary>
        public static RewardMessage FromCloudMessageData(RecurringLeaderboardsAndLeaguesApi.RewardMsgResultMessage message) => new()
        {
            Type = message.Type switch
            {
                "LBReward" => RewardMessageType.kLeaderboardReward,
                "LeagueUpdate" => RewardMessageType.kLeagueUpdate,
                _ => RewardMessageType.kUnknown,
            },
            Entity = message.Entity switch
            {
                "tLeague" => RewardMessageEntity.kTierLeague,
                "gLB" => RewardMessageEntity.kGlobalLeaderboard,
                "cLB" => RewardMessageEntity.kCountryLeaderboard,
                "tLB" => RewardMessageEntity.kTierLeaderboard,
                _ => RewardMessageEntity.kUnknown,
            },
            Text = message.Text,
            Rank = message.Rank,
            Value = message.Value,
            ValueChange = message.ValueChange,
            MesssageRewards = Reward.RewardListFromRpcData(message.Reward),
        };
    }

    public string? RewardGuid;
    public DateTime SentTime;
    public DateTime ExpiryTime;
    public string? CompetitionUniqueIdentifier;
    public string? Locale;
    public int RewardCount;
    public List<RewardMessage> RewardMessages = [];
    public string? FooterText;

    /// <summary>
    /// RewardCount is the sender's own figure. It can differ from RewardMessages.Count, because
    /// null messages are dropped here.
    /// </summary>
    public static RewardData FromCloudMessageData(string? identifier, DateTime sentTime, DateTime expiryTime, string locale, string? footerText,
        RecurringLeaderboardsAndLeaguesApi.RewardMsg message) => new()
        {
            RewardGuid = identifier,
            SentTime = sentTime,
            ExpiryTime = expiryTime,
            CompetitionUniqueIdentifier = message.CompetitionIdentifier,
            Locale = locale,
            RewardCount = message.RewardCount,
            RewardMessages = (message.ResultMessages ?? []).Where(m => m != null).Select(RewardMessage.FromCloudMessageData).ToList(),
            FooterText = footerText,
        };

    /// <summary>
    /// Sorts oldest first, with null before everything. A result of 0 means only the same SentTime,
    /// not the same message, so don't use it to find duplicates.
    /// </summary>
    public int CompareTo(RewardData? other)
    {
        if (other == null) return 1;
        return SentTime == other.SentTime ? 0 : SentTime > other.SentTime ? 1 : -1;
    }
}
