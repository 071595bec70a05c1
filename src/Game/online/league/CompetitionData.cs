/*
 * Turns one competition's configuration message into a record that tells which of four periods is
 * current, how long it has left, and which boards, rewards and opt-in state apply.
 * CompetitionData.fromRpcData copies the plain fields, converts the lists through the two small
 * record classes, fills the period arrays and compiles the name filter last. The period properties
 * go through GetCurrentTimePeriodIndex, which reads CompetitionClock on each call, so their
 * answers move with time without a new reply. After that, the code here changes just the opt-in
 * status and the tier.
 */
using System.Text;
using System.Text.RegularExpressions;
using Cloud.Rpc;
using Gainline.Engine;

namespace QuorinPackages.RecurringLeaderboardsAndLeagues;

/// <summary>The framework clock the competition records compare with: seconds since 2001-01-01 UTC.</summary>
internal static class CompetitionClock
{
    /// <summary>
    /// Shared by all competition records: replacing this delegate shifts time for each of them at
    /// once, until Reset puts the device clock back.
    /// </summary>
    public static Func<long> Now = () => Nimbara.Device.Timing.SecondsSince2001Epoch;

    public static void Reset() => Now = () => Nimbara.Device.Timing.SecondsSince2001Epoch;
}

public sealed class CompetitionLeaderboardRewardData
{
    public string? Identifier;
    public int StartRank;
    public int EndRank;
    public List<RewardData.Reward>? Rewards;

    /// <summary>
    /// Needs a non-null record, which is why CompetitionData.Rewards drops null entries before
    /// calling it. The ranks are copied as received, neither ordered nor clamped.
    /// </summary>
    public static CompetitionLeaderboardRewardData fromRpcData(CSRecurringRankings.RpcCompetitionLeaderboardReward data) => new()
    {
        Identifier = data.Identifier,
        StartRank = data.StartRank,
        EndRank = data.EndRank,
        Rewards = RewardData.Reward.RewardListFromRpcData(data.Reward),
    };
}

public sealed class CompetitionLeagueUpdateData
{
    public string? Identifier;
    public int StartRank;
    public int EndRank;
    public int ChangeAmount;

    public static CompetitionLeagueUpdateData fromRpcData(CSRecurringRankings.RpcCompetitionLeagueUpdate data) => new()
    {
        Identifier = data.Identifier,
        StartRank = data.StartRank,
        EndRank = data.EndRank,
        ChangeAmount = data.ChangeAmount,
    };
}

/// <summary>One competition of the last configuration reply, with its four periods and the rule that picks the current one.</summary>
public sealed class CompetitionData
{
    /// <summary>
    /// The service's texts map to the last two values only. OptInPending is a local mark set
    /// through PendingOptIn, and NotOptedIn is what an unrecognised text becomes when the record is
    /// built.
    /// </summary>
    public enum OptInStatusValue
    {
        NotOptedIn = 0,
        OptInPending = 1,
        WaitingForData = 2,
        ReadyToParticipate = 3,
    }

    public const int kNumberTimePeriods = 4;
    public const int kConfigRefreshDelaySeconds = 5;

    /// <summary>Longest filter pattern compiled; a longer one leaves the filter failing closed.</summary>
    public const int kMaxFilterPatternBytes = 4096;

    /// <summary>
    /// Limits each match, not the compilation. A match that runs past it throws
    /// RegexMatchTimeoutException in the code that uses ProfanityFilterRegex.
    /// </summary>
    public static readonly TimeSpan s_filterTimeout = TimeSpan.FromMilliseconds(100);

    private string? _competitionUniqueIdentifier;
    private int _lastRefreshTime;
    private Regex? _profanityFilterRegex;
    private OptInStatusValue _optInStatus;
    /// <summary>
    /// Kept non-null, with null entries removed, so UserActiveInPreviousPeriod can search it
    /// without a check.
    /// </summary>
    private List<string> _periodsOfActivity = [];
    private int _currentTier;
    private string? _currentCountryCode;
    private string? _currentCountryName;
    private bool _globalLeaderboardEnabled;
    private bool _friendsLeaderboardEnabled;
    private bool _countryLeaderboardEnabled;
    private bool _tierLeaderboardEnabled;
    private bool _clanLeaderboardEnabled;
    private bool _leagueLeaderboardEnabled;
    private int _tierLeaderboardSize;
    private int _countryLeaderboardSize;
    private int _leagueLeaderboardSize;
    private bool _tierUpdatedAutomatically;
    private string? _gameConfigurationJson;
    /// <summary>
    /// This and the next four lists are null, not empty, when the reply had no entries.
    /// </summary>
    private List<CompetitionLeaderboardRewardData>? _globalLeaderboardRewards;
    private List<CompetitionLeaderboardRewardData>? _countryLeaderboardRewards;
    private List<CompetitionLeaderboardRewardData>? _tierLeaderboardRewards;
    private List<CompetitionLeaderboardRewardData>? _leagueLeaderboardRewards;
    private List<CompetitionLeagueUpdateData>? _tierLeagueUpdates;
    /// <summary>
    /// The three period arrays are parallel: one index means the same period in each, so they must
    /// be filled together.
    /// </summary>
    private readonly string?[] _timePeriodMD5s = new string?[kNumberTimePeriods];
    private readonly int[] _timePeriodStartTimes = new int[kNumberTimePeriods];
    private readonly int[] _timePeriodEndTimes = new int[kNumberTimePeriods];

    /// <summary>Throws <see cref="FormatException"/> when the filter text is not Base64: the whole reply is then unusable.</summary>
    public static CompetitionData fromRpcData(CSRecurringRankings.RpcCompetitionConfig data)
    {
        // The message's TierLeague names become league leaderboard names here: TierLeagueEnabled,
        // TierLeagueSize and TierLeagueRewards feed the _leagueLeaderboard fields.
        var c = new CompetitionData
        {
            _competitionUniqueIdentifier = data.CompetitionUnqiueIdentifier,
            _lastRefreshTime = data.LastRefreshTime,
            _optInStatus = StatusFromText(data.OptInStatus) ?? OptInStatusValue.NotOptedIn,
            _periodsOfActivity = data.PeriodsOfActivity?.Where(p => p != null).ToList() ?? [],
            _currentTier = data.CurrentTier,
            _currentCountryCode = data.CurrentCountryCode,
            _currentCountryName = data.CurrentCountryName,
            _globalLeaderboardEnabled = data.GlobalLeaderboardEnabled,
            _friendsLeaderboardEnabled = data.FriendsLeaderboardEnabled,
            _countryLeaderboardEnabled = data.CountryLeaderboardEnabled,
            _tierLeaderboardEnabled = data.TierLeaderboardEnabled,
            _clanLeaderboardEnabled = data.ClanLeaderboardEnabled,
            _leagueLeaderboardEnabled = data.TierLeagueEnabled,
            _tierLeaderboardSize = data.TierLeaderboardSize,
            _countryLeaderboardSize = data.CountryLeaderboardSize,
            _leagueLeaderboardSize = data.TierLeagueSize,
            _tierUpdatedAutomatically = data.TierUpdatedAutomatically,
            _gameConfigurationJson = data.GameConfigJson,
            _globalLeaderboardRewards = Rewards(data.GlobalLeaderboardRewards),
            _countryLeaderboardRewards = Rewards(data.CountryLeaderboardRewards),
            _tierLeaderboardRewards = Rewards(data.TierLeaderboardRewards),
            _leagueLeaderboardRewards = Rewards(data.TierLeagueRewards),
            _tierLeagueUpdates = data.TierLeagueUpdates is { Length: > 0 } u ? u.Select(CompetitionLeagueUpdateData.fromRpcData).ToList() : null,
        };
        (c._timePeriodMD5s[0], c._timePeriodStartTimes[0], c._timePeriodEndTimes[0]) = (data.TimePeriod0MD5, data.TimePeriod0StartTime, data.TimePeriod0EndTime);
        (c._timePeriodMD5s[1], c._timePeriodStartTimes[1], c._timePeriodEndTimes[1]) = (data.TimePeriod1MD5, data.TimePeriod1StartTime, data.TimePeriod1EndTime);
        (c._timePeriodMD5s[2], c._timePeriodStartTimes[2], c._timePeriodEndTimes[2]) = (data.TimePeriod2MD5, data.TimePeriod2StartTime, data.TimePeriod2EndTime);
        (c._timePeriodMD5s[3], c._timePeriodStartTimes[3], c._timePeriodEndTimes[3]) = (data.TimePeriod3MD5, data.TimePeriod3StartTime, data.TimePeriod3EndTime);
        // Runs after the initializer because its log message uses the competition's identifier.
        c.SetFilter(data.ProfanityFilterBase64);
        return c;
    }

    private void SetFilter(string? base64)
    {
        // No filter text is a normal case: the regex stays null and ProfanityFilterUnusable stays
        // false, unlike a filter that is too long.
        if (string.IsNullOrEmpty(base64)) return;
        // Kept outside the try below so that a FormatException reaches the caller of fromRpcData.
        var bytes = Convert.FromBase64String(base64);
        // Exactly 4096 decoded bytes still pass; 4097 are refused before any regex is built.
        if (bytes.Length > kMaxFilterPatternBytes)
        {
            Log.Error($"CompetitionData: the name filter of '{_competitionUniqueIdentifier}' is {bytes.Length} bytes, past {kMaxFilterPatternBytes}; names are treated as changed.");
            ProfanityFilterUnusable = true;
            return;
        }
        try
        {
            // An invalid pattern throws a kind of ArgumentException, caught below, so the regex
            // stays null and the record is still returned.
            _profanityFilterRegex = new Regex(Encoding.UTF8.GetString(bytes), RegexOptions.None, s_filterTimeout);
        }
        catch (ArgumentException)
        {
            // A text that does not compile leaves the competition without a filter.
        }
    }

    /// <summary>
    /// Null and empty arrays both give null. An array holding nothing but null entries gives an
    /// empty list, so callers should handle both forms.
    /// </summary>
    private static List<CompetitionLeaderboardRewardData>? Rewards(CSRecurringRankings.RpcCompetitionLeaderboardReward[]? list) =>
        list is { Length: > 0 } ? list.Where(r => r != null).Select(CompetitionLeaderboardRewardData.fromRpcData).ToList() : null;

    /// <summary>
    /// The match is exact and case-sensitive. Null means "not recognised", and each caller decides
    /// what follows: fromRpcData falls back to NotOptedIn, while the opt-in handler keeps the
    /// present status.
    /// </summary>
    private static OptInStatusValue? StatusFromText(string? text) => text switch
    {
        "WaitingForGameData" => OptInStatusValue.WaitingForData,
        "ReadyToParticipate" => OptInStatusValue.ReadyToParticipate,
        _ => null,
    };

    private static long Now => CompetitionClock.Now();

    public string? CompetitionUniqueIdentifier => _competitionUniqueIdentifier;
    public int LastRefreshTime => _lastRefreshTime;
    /// <summary>
    /// Null when there is no filter, when it did not compile and when it was too long; check
    /// ProfanityFilterUnusable to tell the last case apart.
    /// </summary>
    public Regex? ProfanityFilterRegex => _profanityFilterRegex;

    /// <summary>The filter was refused (too long): every name reads as changed.</summary>
    public bool ProfanityFilterUnusable { get; private set; }

    public string? GameConfigurationJson => _gameConfigurationJson;
    public OptInStatusValue OptInStatus => _optInStatus;
    public int CurrentTier => _currentTier;
    public string? CurrentCountryCode => _currentCountryCode;
    public string? CurrentCountryName => _currentCountryName;
    public bool GlobalLeaderboardEnabled => _globalLeaderboardEnabled;
    public bool FriendsLeaderboardEnabled => _friendsLeaderboardEnabled;
    public bool CountryLeaderboardEnabled => _countryLeaderboardEnabled;
    public bool TierLeaderboardEnabled => _tierLeaderboardEnabled;
    public bool ClanLeaderboardEnabled => _clanLeaderboardEnabled;
    public bool LeagueLeaderboardEnabled => _leagueLeaderboardEnabled;
    public int TierLeaderboardSize => _tierLeaderboardSize;
    public int CountryLeaderboardSize => _countryLeaderboardSize;
    public int LeagueLeaderboardSize => _leagueLeaderboardSize;
    public bool TierUpdatedAutomatically => _tierUpdatedAutomatically;
    public List<CompetitionLeaderboardRewardData>? GlobalLeaderboardRewards => _globalLeaderboardRewards;
    public List<CompetitionLeaderboardRewardData>? CountryLeaderboardRewards => _countryLeaderboardRewards;
    public List<CompetitionLeaderboardRewardData>? TierLeaderboardRewards => _tierLeaderboardRewards;
    public List<CompetitionLeaderboardRewardData>? LeagueLeaderboardRewards => _leagueLeaderboardRewards;
    public List<CompetitionLeagueUpdateData>? TierLeagueUpdates => _tierLeagueUpdates;

    public bool AnyLeaderboardEnabled => _globalLeaderboardEnabled || _tierLeaderboardEnabled || _countryLeaderboardEnabled
        || _friendsLeaderboardEnabled || _clanLeaderboardEnabled || _leagueLeaderboardEnabled;

    /// <summary>The first period holding now, else the latest that has started; -1 when none has.</summary>
    public int GetCurrentTimePeriodIndex()
    {
        // Read once, so that all four periods are compared with the same second.
        long now = Now;
        int latest = -1;
        for (int i = 0; i < kNumberTimePeriods; i++)
        {
            // The end is exclusive, so adjoining periods do not overlap: with 100 to 200 and 200
            // to 300, time 200 gives index 1.
            if (_timePeriodStartTimes[i] <= now && now < _timePeriodEndTimes[i]) return i;
            // Takes the highest index that has started, not the greatest start time, so the
            // fallback relies on periods being in time order. With periods 100 to 200, 200 to 300
            // and later ones from 350, time 320 falls in a gap and gives index 1; time 50 gives
            // -1.
            if (_timePeriodStartTimes[i] <= now) latest = i;
        }
        return latest;
    }

    private static bool InRange(int i) => i is >= 0 and < kNumberTimePeriods;

    /// <summary>
    /// An index outside 0 to 3, including the -1 of the index methods, reads as time 0 instead of
    /// throwing. The properties below depend on this when there is no such period.
    /// </summary>
    public int GetTimePeriodStart(int i) => InRange(i) ? _timePeriodStartTimes[i] : 0;
    public int GetTimePeriodEnd(int i) => InRange(i) ? _timePeriodEndTimes[i] : 0;
    public string GetTimePeriodMD5(int i) => InRange(i) ? _timePeriodMD5s[i] ?? "<none>" : "<none>";

    /// <summary>
    /// Nothing is cached: each read works out the current index again, so values read one after
    /// another can straddle a change of period.
    /// </summary>
    public int CurrentPeriodStartTime => GetTimePeriodStart(GetCurrentTimePeriodIndex());
    public int CurrentPeriodEndTime => GetTimePeriodEnd(GetCurrentTimePeriodIndex());
    public int SecondsDurationOfCurrent => CurrentPeriodEndTime - CurrentPeriodStartTime;
    /// <summary>
    /// Gives 0 rather than a negative number once the period has ended, as in a gap between
    /// periods. The subtraction is done in long because Now is long.
    /// </summary>
    public long SecondsUntilEndOfCurrent => Math.Max(0, CurrentPeriodEndTime - Now);
    public bool HasCurrentStarted => Now >= CurrentPeriodStartTime;
    public bool HasCurrentEnded => Now >= CurrentPeriodEndTime;

    public int GetNextTimePeriodIndex()
    {
        // Before any period has started the current index is -1, so the next is 0; from the last
        // period, 3 + 1 reaches the count and gives -1.
        int next = GetCurrentTimePeriodIndex() + 1;
        return next >= kNumberTimePeriods ? -1 : next;
    }

    public int NextPeriodStartTime => GetTimePeriodStart(GetNextTimePeriodIndex());
    public int NextPeriodEndTime => GetTimePeriodEnd(GetNextTimePeriodIndex());
    /// <summary>
    /// Also 0 when there is no next period, because its start then reads as 0; check
    /// GetNextTimePeriodIndex to tell that from a period about to start.
    /// </summary>
    public long SecondsUntilStartOfNext => Math.Max(0, NextPeriodStartTime - Now);
    public string CurrentTimePeriodMD5 => GetTimePeriodMD5(GetCurrentTimePeriodIndex());

    public int GetPreviousTimePeriodIndex()
    {
        int previous = GetCurrentTimePeriodIndex() - 1;
        return previous < 0 ? -1 : previous;
    }

    public string PreviousTimePeriodMD5 => GetTimePeriodMD5(GetPreviousTimePeriodIndex());

    public bool PendingOptIn
    {
        get => _optInStatus == OptInStatusValue.OptInPending;
        set => _optInStatus = OptInStatusValue.OptInPending;
    }

    public bool UserActiveInPreviousPeriod => _periodsOfActivity.Contains(PreviousTimePeriodMD5);
    public bool HasTierLeagueUpdates => _tierLeagueUpdates is { Count: > 0 };

    /// <summary>The configuration has run out of future periods: its last began at least the delay ago.</summary>
    public bool TimeToRefreshConfig() => Now - kConfigRefreshDelaySeconds >= _timePeriodStartTimes[kNumberTimePeriods - 1];

    public void HandleRpcResponseSuccessfulOptedIn(string? newOptInStatus)
    {
        // An unrecognised or null text changes nothing, so a pending opt-in stays pending.
        if (StatusFromText(newOptInStatus) is { } status) _optInStatus = status;
    }

    /// <summary>
    /// Stores the tier without a range check; call it after a successful reply, since it does not
    /// look at a success flag.
    /// </summary>
    public void HandleRpcResponseSuccessfulSetTier(int newTier) => _currentTier = newTier;
}
