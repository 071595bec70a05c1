/*
 * Keeps a local picture of the competitions current by polling, with the competition configs
 * fetched first because all later requests are built from them. Update decides what is stale, puts
 * records into the controllers and starts a coroutine for each one ready to send; that coroutine
 * later hands the reply to ProcessJson, which replaces the stored state and may queue follow-up
 * fetches. Boards and opponents are stored under the MD5 of a time period, not under the
 * competition id, so the getters first find the competition and then use its current or previous
 * period as the key. Until the first config reply has been read, lookups find no competition and
 * the methods that take an id have nothing to act on.
 */
using Cloud.Rpc;
using Gainline.Engine;
using Nimbara.Cloud;
using static Cloud.Rpc.CSRecurringRankings;
using LeaderboardType = QuorinPackages.RecurringLeaderboardsAndLeagues.LeaderboardData.LeaderboardType;

namespace QuorinPackages.RecurringLeaderboardsAndLeagues;

/// <summary>
/// The client of the recurring competitions service, one for the application's life. Once a frame it queues the
/// calls that are due in its eight call controllers and two squad file queues and starts those that may go; it turns
/// the replies into competitions, boards per period and league opponents, and tells listeners by three events.
/// Nothing here is saved: a restart fetches everything again.
/// </summary>
public sealed partial class RecurringLeaderboardsAndLeaguesApi : Singleton<RecurringLeaderboardsAndLeaguesApi>,
    IRpcRequestInterface, IRpcUserFileUploaderInterface, IRpcUserFileDownloaderInterface
{
    /// <summary>The boards of one period.</summary>
    public sealed class LeaderboardCollection
    {
        /// <summary>
        /// The global, country, tier and league boards stay null when the competition had that
        /// board switched off as the reply was stored, so readers must test for null.
        /// </summary>
        public LeaderboardData? GlobalLeaderboard;
        public LeaderboardData? CountryLeaderboard;
        public LeaderboardData? ClanLeaderboard;
        public LeaderboardData? TierLeaderboard;
        public LeaderboardData? TierLeagueLeaderboard;
    }

    public const string kRewardMessageType = "__zorReward";
    public const string kLeagueDataType = "LeagueData";
    private const string kClass = kRpcClassName;

    /// <summary>
    /// The events are static, so a subscription outlives the component and keeps its listener
    /// reachable until the listener removes itself.
    /// </summary>
    public static event Action? OnCompetitionConfigUpdated;
    /// <summary>
    /// Carries the competition id and the board type. It is raised after the new board is stored,
    /// so a handler can read it back with GetLeaderboard.
    /// </summary>
    public static event Action<string, LeaderboardType>? OnLeaderboardUpdated;
    public static event Action<string>? OnLeagueOpponentsUpdated;

    /// <summary>
    /// The two retry intervals are read once, in Awake, when the controllers and file queues are
    /// built; changing them later has no effect on those. The three intervals below are read at
    /// each staleness test, so a change to them counts from the next frame.
    /// </summary>
    public int MinutesBetweenCloudRequestRetries = 5;
    public int MinutesBetweenLeagueGameDataRetries = 2;
    public int MinMinutesBetweenSuccessfulCloudRequests = 1;
    public int MinutesBetweenCompetitionLeaderboardFetches = 10;
    public int MinutesBetweenCompetitionOpponentFetches = 10;

    /// <summary>
    /// Tells "no reply yet" from "a reply with no competitions", which an empty list alone could
    /// not. While it is false, Update sends only the config call and GetCompetition returns null.
    /// </summary>
    private bool _hasCompetitionConfigs;
    private List<CompetitionData> _competitionConfigs = [];
    /// <summary>
    /// Keyed by time period MD5, so the boards of the current and the previous period of one
    /// competition can stand side by side. An entry is replaced as a whole by a later reply for the
    /// same period, apart from its league board, which a league result can replace alone.
    /// </summary>
    private readonly Dictionary<string, LeaderboardCollection> _competitionTimePeriodLeaderboards = new();
    private readonly Dictionary<string, List<LeagueOpponentData>> _competitionTimePeriodNextLeagueOpponents = new();
    private readonly Dictionary<string, int> _competitionTimePeriodLeagueNextGameNumber = new();
    private Dictionary<string, List<RewardData>> _competitionPendingRewards = new();
    private readonly Dictionary<string, string> _competitionLeagueDataLastUploadedChecksum = new();

    /// <summary>
    /// Assigned in Awake, and only on the object that is the singleton. A duplicate leaves these
    /// null, so code that touches them must run behind the IsInstance test, as Update does.
    /// </summary>
    private RpcRequestController<RpcRequestGetCompetitionsConfig> _requestControllerGetCompetitionsConfig = null!;
    private RpcRequestController<RpcRequestGetLeaderboardData> _requestControllerGetLeaderboardData = null!;
    private RpcRequestController<RpcRequestGetNextLeagueOpponents> _requestControllerGetNextLeagueOpponents = null!;
    private RpcRequestController<RpcRequestOptUserIntoCompetition> _requestControllerOptUserIntoCompetition = null!;
    private RpcRequestController<RpcRequestSetUserTier> _requestControllerSetUserTier = null!;
    private RpcRequestController<RpcRequestSetUserLeaderboardScore> _requestControllerSetUserLeaderboardScore = null!;
    private RpcRequestController<RpcRequestSetNewDataAvailable> _requestControllerSetNewDataAvailable = null!;
    private RpcRequestController<RpcRequestSetLeagueOpponentScore> _requestControllerSetLeagueOpponentScore = null!;
    private RpcUserFileUploader _leagueDataUserFileUploader = null!;
    private RpcUserFileDownloader _leagueDataUserFileDownloader = null!;
    /// <summary>
    /// Null means this object never subscribed, which is the case for a duplicate destroyed in
    /// Awake; OnDestroy relies on that.
    /// </summary>
    private Nimbara.Cloud.UserMessaging.UserMessage.UserMessageEventDelegate? _onMessage;

    public static RecurringLeaderboardsAndLeaguesApi? instance => Instance;

    /// <summary>Makes the client when none is up, on an object of its own that survives scene loads.</summary>
    public static RecurringLeaderboardsAndLeaguesApi Ensure() =>
        Instance ?? new GameObject("RecurringLeaderboardsAndLeagues").AddComponent<RecurringLeaderboardsAndLeaguesApi>();

    /// <summary>
    /// The clock for period starts and ends. The waits between requests are measured by the
    /// controllers on their own clock, seconds since start, so values of the two must not be
    /// compared with each other.
    /// </summary>
    private static long Now => CompetitionClock.Now();

    protected override void Awake()
    {
        // A second instance must leave before it builds controllers or subscribes, or messages
        // would be handled twice.
        if (!IsInstance)
        {
            Destroy(GameObject);
            return;
        }
        DontDestroyOnLoad(GameObject);
        // Minutes to seconds: the default 5 gives 300, counted from the start of the failed
        // request and not from its end. A change in sync status ends the wait early.
        int retry = MinutesBetweenCloudRequestRetries * 60;
        // A single-request controller ignores a new record while one is waiting, which suits a
        // config call that carries no data. The queued ones below keep each record put, duplicates
        // included, and move a record behind the others when it fails without a permanent error,
        // so sending order is not guaranteed after a failure.
        _requestControllerGetCompetitionsConfig = new(RpcRequestType.kSingleRequest, retry);
        _requestControllerGetLeaderboardData = new(RpcRequestType.kQueuedRequest, retry);
        _requestControllerGetNextLeagueOpponents = new(RpcRequestType.kQueuedRequest, retry);
        _requestControllerOptUserIntoCompetition = new(RpcRequestType.kQueuedRequest, retry);
        _requestControllerSetUserTier = new(RpcRequestType.kQueuedRequest, retry);
        _requestControllerSetUserLeaderboardScore = new(RpcRequestType.kQueuedRequest, retry);
        _requestControllerSetNewDataAvailable = new(RpcRequestType.kQueuedRequest, retry);
        _requestControllerSetLeagueOpponentScore = new(RpcRequestType.kQueuedRequest, retry);
        _leagueDataUserFileUploader = new(RpcUserFileUploaderType.kSingleReplaceable, MinutesBetweenLeagueGameDataRetries * 60);
        _leagueDataUserFileDownloader = new(MinutesBetweenLeagueGameDataRetries * 60);
        _hasCompetitionConfigs = false;
        RefreshRewards();
        _onMessage = OnNewUserMessagesReceived;
        Nimbara.Cloud.UserMessaging.UserMessage.Events.OnReceived += _onMessage;
    }

    protected override void OnDestroy()
    {
        // The source event is static and would otherwise go on holding and calling this destroyed
        // object.
        if (_onMessage != null) Nimbara.Cloud.UserMessaging.UserMessage.Events.OnReceived -= _onMessage;
        _onMessage = null;
    }

    protected override void Update()
    {
        // A duplicate may still get a frame before its destruction takes effect, and its
        // controllers are null.
        if (!IsInstance) return;
        // Putting the record before StartCall lets a due call go out in the same frame. The same
        // order is used for boards and opponents below.
        if (AreAnyCompetitionConfigsOutOfDateAndAbleToStartNewRequest()) _requestControllerGetCompetitionsConfig.putRequestData(new RpcRequestGetCompetitionsConfig());
        StartCall(_requestControllerGetCompetitionsConfig, kRpcMethodGetCompetitionsConfig);
        // The remaining calls name a competition, so they wait for the first config reply. Later
        // config refreshes do not close this gate again, since the flag stays true.
        if (!_hasCompetitionConfigs) return;
        if (IsAnyLeaderboardDataOutOfDateAndAbleToStartNewRequest()) AddRequestsForLeaderboardData();
        StartCall(_requestControllerGetLeaderboardData, kRpcMethodGetLeaderboardData);
        if (IsAnyOpponentDataOutOfDateAndAbleToStartNewRequest()) AddRequestsForOpponentData();
        StartCall(_requestControllerGetNextLeagueOpponents, kRpcMethodGetNextLeagueOpponents);
        // Nothing is tested for staleness here: these controllers hold only what other methods
        // have put, and the call merely starts what is waiting.
        StartCall(_requestControllerOptUserIntoCompetition, kRpcMethodOptUserCompetition);
        StartCall(_requestControllerSetUserTier, kRpcMethodSetUserTier);
        StartCall(_requestControllerSetUserLeaderboardScore, kRpcMethodSetUserLeaderboardScore);
        StartCall(_requestControllerSetNewDataAvailable, kRpcMethodSetNewdataAvailable);
        StartCall(_requestControllerSetLeagueOpponentScore, kRpcMethodSetLeagueOpponentsResult);
        if (_leagueDataUserFileUploader.shouldMakeRequest())
        {
            _leagueDataUserFileUploader.setRequestInProgress();
            StartCoroutine(_leagueDataUserFileUploader.UploadData(kLeagueDataType, this));
        }
        if (_leagueDataUserFileDownloader.shouldMakeRequest())
        {
            _leagueDataUserFileDownloader.setRequestInProgress();
            StartCoroutine(_leagueDataUserFileDownloader.DownloadData(kLeagueDataType, this));
        }
    }

    /// <summary>
    /// Starts at most one call per controller. The in-progress mark is set before the coroutine
    /// starts, and shouldMakeRequest stays false until the coroutine reports the outcome, so the
    /// next frame cannot send the same record again. The reply comes back through ProcessJson on
    /// this object.
    /// </summary>
    private void StartCall<T>(RpcRequestController<T> controller, string method) where T : class
    {
        if (!controller.shouldMakeRequest()) return;
        controller.setRequestInProgress();
        StartCoroutine(controller.RpcHttpRequest(kClass, method, this));
    }

    /// <summary>
    /// A floor under each kind of fetch, however stale its data looks: the default 1 gives 60
    /// seconds since that controller last succeeded.
    /// </summary>
    private float MinSecondsBetweenSuccesses => MinMinutesBetweenSuccessfulCloudRequests * 60f;

    /// <summary>
    /// True when there is no config yet, when a period has begun since a competition was last
    /// refreshed, or when the competition itself asks for a refresh. A controller that has never
    /// succeeded reports float.MaxValue seconds, so the first request is not held back by the
    /// minimum interval.
    /// </summary>
    private bool AreAnyCompetitionConfigsOutOfDateAndAbleToStartNewRequest()
    {
        var c = _requestControllerGetCompetitionsConfig;
        if (!c.IsAbleToStartRequests || c.areRequestsPending()) return false;
        if (!(c.getTimeSinceLastSuccess() > MinSecondsBetweenSuccesses)) return false;
        if (!_hasCompetitionConfigs) return true;
        long now = Now;
        foreach (var competition in _competitionConfigs)
        {
            // The delay puts the refetch a little after the period starts. If the delay were 10
            // and the period started at 1000, a config last refreshed at 990 would count as stale
            // from 1010 on; once refreshed at 1010 it no longer does, so each period triggers this
            // once.
            if (now - CompetitionData.kConfigRefreshDelaySeconds >= competition.CurrentPeriodStartTime && !competition.HasCurrentEnded
                && competition.LastRefreshTime < competition.CurrentPeriodStartTime) return true;
            if (competition.TimeToRefreshConfig()) return true;
        }
        return false;
    }

    /// <summary>
    /// Answers for all competitions together, because one true leads to requests for each
    /// competition that is ready. A running period is refetched when it has no boards or at the
    /// fetch interval; an ended one only until its boards date from the end or later. A period that
    /// has not passed its start delay asks for nothing.
    /// </summary>
    private bool IsAnyLeaderboardDataOutOfDateAndAbleToStartNewRequest()
    {
        var c = _requestControllerGetLeaderboardData;
        // A pending config call holds this back because its reply queues the board requests
        // itself.
        if (_requestControllerGetCompetitionsConfig.areRequestsPending() || !c.IsAbleToStartRequests || c.areRequestsPending()) return false;
        float sinceSuccess = c.getTimeSinceLastSuccess();
        if (!(sinceSuccess > MinSecondsBetweenSuccesses)) return false;
        long now = Now;
        foreach (var competition in _competitionConfigs)
        {
            if (!competition.AnyLeaderboardEnabled) continue;
            _competitionTimePeriodLeaderboards.TryGetValue(competition.CurrentTimePeriodMD5, out var stored);
            if (now - CompetitionData.kConfigRefreshDelaySeconds >= competition.CurrentPeriodStartTime && !competition.HasCurrentEnded)
            {
                // The age is that of the controller's last success with any competition, not of
                // this one's boards. With the default 10 minutes, a stored running period is due
                // after more than 600 seconds.
                if (stored == null || sinceSuccess > MinutesBetweenCompetitionLeaderboardFetches * 60f) return true;
            }
            else if (competition.HasCurrentEnded)
            {
                if (stored == null) return true;
                int end = competition.CurrentPeriodEndTime;
                // Standings are final only once read at or after the end. With an end of 5000, a
                // board refreshed at 4990 is fetched again, while one refreshed at 5000 is not.
                // Null boards are skipped, since a switched-off board would otherwise keep the
                // test true.
                foreach (var board in new[] { stored.GlobalLeaderboard, stored.CountryLeaderboard, stored.TierLeaderboard, stored.TierLeagueLeaderboard, stored.ClanLeaderboard })
                    if (board != null && board.LastRefreshTime < end) return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Works like the board test but only for leagues in a running period, so opponents are not
    /// refetched after the end. The key's presence is what counts: a stored empty list is not
    /// treated as missing.
    /// </summary>
    private bool IsAnyOpponentDataOutOfDateAndAbleToStartNewRequest()
    {
        var c = _requestControllerGetNextLeagueOpponents;
        if (_requestControllerGetCompetitionsConfig.areRequestsPending() || !c.IsAbleToStartRequests || c.areRequestsPending()) return false;
        float sinceSuccess = c.getTimeSinceLastSuccess();
        if (!(sinceSuccess > MinSecondsBetweenSuccesses)) return false;
        foreach (var competition in _competitionConfigs)
            if (LeagueRunning(competition)
                && (!_competitionTimePeriodNextLeagueOpponents.ContainsKey(competition.CurrentTimePeriodMD5) || sinceSuccess > MinutesBetweenCompetitionOpponentFetches * 60f))
                return true;
        return false;
    }

    /// <summary>
    /// True from the refresh delay after the period's start until its end. Shared by the staleness
    /// test and the queueing below so that both agree on which leagues need opponents.
    /// </summary>
    private static bool LeagueRunning(CompetitionData c) =>
        c.LeagueLeaderboardEnabled && Now - CompetitionData.kConfigRefreshDelaySeconds >= c.CurrentPeriodStartTime && !c.HasCurrentEnded;

    /// <summary>
    /// Puts one record per competition the user is ready to take part in. It does not look for
    /// records already waiting; Update calls it only when none are.
    /// </summary>
    private void AddRequestsForLeaderboardData()
    {
        foreach (var c in _competitionConfigs)
            if (c.OptInStatus == CompetitionData.OptInStatusValue.ReadyToParticipate)
                _requestControllerGetLeaderboardData.putRequestData(new RpcRequestGetLeaderboardData { CompetitionIdentifier = c.CompetitionUniqueIdentifier });
    }

    private void AddRequestsForOpponentData()
    {
        foreach (var c in _competitionConfigs)
            if (c.OptInStatus == CompetitionData.OptInStatusValue.ReadyToParticipate && LeagueRunning(c))
                _requestControllerGetNextLeagueOpponents.putRequestData(new RpcRequestGetNextLeagueOpponents { CompetitionIdentifier = c.CompetitionUniqueIdentifier });
    }

    /// <summary>
    /// Called from a controller's coroutine with the reply text. True counts as success; false, or
    /// an exception thrown here or in an event handler, counts as a permanent error, and the record
    /// is dropped without a retry. So false is for replies that sending again would not mend. The
    /// stored state may already have changed when a handler throws.
    /// </summary>
    public bool ProcessJson(string className, string methodName, string jsonString)
    {
        if (className != kClass) return false;
        switch (methodName)
        {
            case kRpcMethodGetCompetitionsConfig:
                {
                    var reply = DataContractJson.Read<RpcResponseGetCompetitionsConfig>(jsonString);
                    if (reply is not { Success: true }) return false;
                    // Built whole before it replaces the list: a filter that does not read leaves the old list standing.
                    var list = (reply.Competitions ?? []).Where(c => c != null).Select(CompetitionData.fromRpcData).ToList();
                    _competitionConfigs = list;
                    // Set only after the list is in place, because it opens GetCompetition and the
                    // rest of Update.
                    _hasCompetitionConfigs = true;
                    // Fetches follow at once rather than waiting for the staleness tests, so a new
                    // period or competition gets its boards and opponents without the minimum
                    // interval.
                    AddRequestsForLeaderboardData();
                    AddRequestsForOpponentData();
                    OnCompetitionConfigUpdated?.Invoke();
                    Log.Info("RecurringLeaderboardsAndLeagues.ProcessJson() - Retrieved Competition Configs.");
                    return true;
                }
            // Sending a score is answered with the same record as asking for boards, so a score
            // also refreshes the stored boards and needs no separate fetch.
            case kRpcMethodGetLeaderboardData:
            case kRpcMethodSetUserLeaderboardScore:
                {
                    var reply = DataContractJson.Read<RpcResponseGetLeaderboardData>(jsonString);
                    if (reply is not { Success: true }) return false;
                    UpdateLeaderboardsFromRpc(reply.CompetitionIdentifier, reply.TimePeriodMD5, reply.GlobalLeaderboard, reply.CountryLeaderboard,
                        reply.TierLeaderboard, reply.TierLeagueLeaderboard, true);
                    // The previous period goes under its own key and raises no event. The results
                    // of both updates are ignored: a reply with an unusable set of boards still
                    // completes the call and leaves the earlier boards standing.
                    UpdateLeaderboardsFromRpc(reply.CompetitionIdentifier, reply.PreviousTimePeriodMD5, reply.PreviousGlobalLeaderboard,
                        reply.PreviousCountryLeaderboard, reply.PreviousTierLeaderboard, reply.PreviousTierLeagueLeaderboard, false);
                    return true;
                }
            case kRpcMethodGetNextLeagueOpponents:
                {
                    var reply = DataContractJson.Read<RpcResponseGetNextLeagueOpponents>(jsonString);
                    return reply is { Success: true }
                        && UpdateLeagueOpponentsFromRpcResponse(reply.CompetitionIdentifier, reply.Opponents, reply.TimePeriodMD5, reply.LeagueNextGameNumber);
                }
            case kRpcMethodOptUserCompetition:
            case kRpcMethodSetNewdataAvailable:
                {
                    var reply = DataContractJson.Read<RpcResponseOptUserIntoCompetition>(jsonString);
                    if (reply is not { Success: true }) return false;
                    var competition = GetCompetition(reply.CompetitionIdentifier);
                    // The config list may have been replaced while the call was out. The server
                    // accepted the request, so a competition no longer listed is not an error.
                    if (competition == null) return true;
                    competition.HandleRpcResponseSuccessfulOptedIn(reply.OptInStatus);
                    // The requests for boards and opponents skip competitions that are not ready,
                    // so this is the first moment this one can be included.
                    if (competition.OptInStatus == CompetitionData.OptInStatusValue.ReadyToParticipate)
                    {
                        AddRequestsForLeaderboardData();
                        AddRequestsForOpponentData();
                    }
                    return true;
                }
            case kRpcMethodSetUserTier:
                {
                    var reply = DataContractJson.Read<RpcResponseSetUserTier>(jsonString);
                    if (reply is not { Success: true }) return false;
                    GetCompetition(reply.CompetitionIdentifier)?.HandleRpcResponseSuccessfulSetTier(reply.CurrentTier);
                    return true;
                }
            case kRpcMethodSetLeagueOpponentsResult:
                {
                    var reply = DataContractJson.Read<RpcResponseSetLeagueOpponentScore>(jsonString);
                    if (reply is not { Success: true }) return false;
                    var competition = GetCompetition(reply.CompetitionIdentifier);
                    // Here an unknown competition or unusable opponents make the call fail, which
                    // drops the record. The league board below is then left as it was.
                    if (competition == null
                        || !UpdateLeagueOpponentsFromRpcResponse(reply.CompetitionIdentifier, reply.Opponents, reply.TimePeriodMD5, reply.LeagueNextGameNumber))
                        return false;
                    // Replaces the league board alone and keeps the others. Without a stored
                    // collection nothing is created, since one holding a single board would look
                    // like a complete fetch to the staleness test.
                    if (reply.TierLeagueLeaderboard != null
                        && _competitionTimePeriodLeaderboards.TryGetValue(competition.CurrentTimePeriodMD5, out var collection))
                    {
                        collection.TierLeagueLeaderboard = LeaderboardData.fromRpcData(LeaderboardType.kLeagueLeaderboard, reply.TierLeagueLeaderboard);
                        OnLeaderboardUpdated?.Invoke(competition.CompetitionUniqueIdentifier!, LeaderboardType.kLeagueLeaderboard);
                    }
                    return true;
                }
            default:
                return false;
        }
    }

    /// <summary>
    /// Stores the boards of one period all or none. They are gathered in a new collection, which
    /// replaces the old one only when each enabled board in the table is present and valid. With
    /// global and country enabled and a null country board, the global one is converted but nothing
    /// is stored, and readers keep the earlier set.
    /// </summary>
    private bool UpdateLeaderboardsFromRpc(string? competitionIdentifier, string? timePeriodMD5, RpcLeaderboardData? global, RpcLeaderboardData? country,
        RpcLeaderboardData? tier, RpcLeaderboardData? league, bool sendEvents)
    {
        var c = GetCompetition(competitionIdentifier);
        if (c == null || timePeriodMD5 == null) return false;
        var collection = new LeaderboardCollection();
        var boards = new (bool Enabled, RpcLeaderboardData? Data, LeaderboardType Type, Action<LeaderboardData> Set)[]
        {
            (c.GlobalLeaderboardEnabled, global, LeaderboardType.kGlobalLeaderboard, b => collection.GlobalLeaderboard = b),
            (c.CountryLeaderboardEnabled, country, LeaderboardType.kCountryLeaderboard, b => collection.CountryLeaderboard = b),
            (c.TierLeaderboardEnabled, tier, LeaderboardType.kTierLeaderboard, b => collection.TierLeaderboard = b),
            (c.LeagueLeaderboardEnabled, league, LeaderboardType.kLeagueLeaderboard, b => collection.TierLeagueLeaderboard = b),
        };
        foreach (var (enabled, data, type, set) in boards)
        {
            // A switched-off board is skipped before its data is checked, so its absence from the
            // reply does not reject the rest.
            if (!enabled) continue;
            if (data == null || !data.IsValid()) return false;
            set(LeaderboardData.fromRpcData(type, data));
        }
        _competitionTimePeriodLeaderboards[timePeriodMD5] = collection;
        // Events wait until the whole collection is stored, so a handler for one board never reads
        // a mix of old and new ones. The id is not null here, because GetCompetition matched it
        // against a non-null argument.
        if (sendEvents && OnLeaderboardUpdated is { } handlers)
            foreach (var (enabled, _, type, _) in boards)
                if (enabled) handlers(c.CompetitionUniqueIdentifier!, type);
        return true;
    }

    public bool hasRetrievedCompetitions() => _hasCompetitionConfigs;

    /// <summary>
    /// Hands out the live list, not a copy, so callers should not change it. The next config reply
    /// puts a new list in its place, and a reference kept from here then shows the old
    /// competitions.
    /// </summary>
    public List<CompetitionData> GetCompetitionList() => _competitionConfigs;

    /// <summary>
    /// Returns null for a null id, an unknown id or before the first config reply. Keep the id
    /// rather than the returned object, which is replaced at the next config refresh.
    /// </summary>
    public CompetitionData? GetCompetition(string? id) =>
        !_hasCompetitionConfigs || id == null ? null : _competitionConfigs.FirstOrDefault(c => c.CompetitionUniqueIdentifier == id);

    public bool OptIntoCompetition(string? id)
    {
        var c = GetCompetition(id);
        // The pattern also matches null, so an unknown competition leaves here too, as does one
        // whose opt-in is past the NotOptedIn state. The new status arrives with the reply, in
        // ProcessJson.
        if (c is not { OptInStatus: CompetitionData.OptInStatusValue.NotOptedIn }) return false;
        _requestControllerOptUserIntoCompetition.putRequestData(new RpcRequestOptUserIntoCompetition { CompetitionIdentifier = id });
        c.PendingOptIn = true;
        return false;
    }

    /// <summary>
    /// Ignored when the competition is unknown, the user is not opted in, or the tier is already
    /// current, which keeps repeated calls from filling the queue.
    /// </summary>
    public void SetUserTier(string? id, int tierNumber)
    {
        var c = GetCompetition(id);
        if (c == null || c.OptInStatus == CompetitionData.OptInStatusValue.NotOptedIn || c.CurrentTier == tierNumber) return;
        _requestControllerSetUserTier.putRequestData(new RpcRequestSetUserTier { CompetitionIdentifier = id, Tier = tierNumber });
        // Applied at once, without waiting for the server. The reply later passes the server's
        // tier through the same method, so the server has the last word.
        c.HandleRpcResponseSuccessfulSetTier(tierNumber);
    }

    /// <summary>
    /// Returns 0 for an unknown competition, which a caller cannot tell from a tier that is itself
    /// 0.
    /// </summary>
    public int GetUserTier(string? id) => GetCompetition(id)?.CurrentTier ?? 0;

    /// <summary>
    /// An unknown competition gives "&lt;unknown&gt;", while a known one without a country code
    /// gives an empty string; callers can tell the two apart. The country name below follows the
    /// same rule.
    /// </summary>
    public string GetUserCountryCode(string? id) => GetCompetition(id) is { } c ? c.CurrentCountryCode ?? "" : "<unknown>";

    public string GetUserCountryName(string? id) => GetCompetition(id) is { } c ? c.CurrentCountryName ?? "" : "<unknown>";

    public bool IsLeaderboardEnabled(string? id, LeaderboardType type) => GetCompetition(id) is { } c && type switch
    {
        LeaderboardType.kGlobalLeaderboard => c.GlobalLeaderboardEnabled,
        LeaderboardType.kFriendsLeaderboard => c.FriendsLeaderboardEnabled,
        LeaderboardType.kTierLeaderboard => c.TierLeaderboardEnabled,
        LeaderboardType.kCountryLeaderboard => c.CountryLeaderboardEnabled,
        LeaderboardType.kClanLeaderboard => c.ClanLeaderboardEnabled,
        LeaderboardType.kLeagueLeaderboard => c.LeagueLeaderboardEnabled,
        _ => false,
    };

    public bool IsTierLeaugeEnabled(string? id) => GetCompetition(id)?.LeagueLeaderboardEnabled ?? false;

    public LeaderboardData? GetLeaderboard(string? id, LeaderboardType type) => Board(GetCompetition(id)?.CurrentTimePeriodMD5, type);

    public LeaderboardData? GetPreviousPeriodLeaderboard(string? id, LeaderboardType type) => Board(GetCompetition(id)?.PreviousTimePeriodMD5, type);

    /// <summary>
    /// Reads only what is stored and starts no fetch. Null can mean an unknown competition, a
    /// period not fetched yet or a board that is switched off.
    /// </summary>
    private LeaderboardData? Board(string? key, LeaderboardType type)
    {
        if (key == null || !_competitionTimePeriodLeaderboards.TryGetValue(key, out var c)) return null;
        return type switch
        {
            LeaderboardType.kGlobalLeaderboard => c.GlobalLeaderboard,
            LeaderboardType.kCountryLeaderboard => c.CountryLeaderboard,
            LeaderboardType.kTierLeaderboard => c.TierLeaderboard,
            LeaderboardType.kLeagueLeaderboard => c.TierLeagueLeaderboard,
            _ => null,
        };
    }

    /// <summary>
    /// The score replaces or adds to the user's score according to the update method sent with it,
    /// "Set" here and "Inc" below.
    /// </summary>
    public bool SetLeaderboardScore(string? id, float score) => QueueScore(id, score, "Set");

    public bool IncrementLeaderboardScore(string? id, float scoreIncrement) => QueueScore(id, scoreIncrement, "Inc");

    /// <summary>
    /// True means the record was queued, not that the server has it. The stored boards do not
    /// change until the reply arrives, and a user who is not ready to participate queues nothing.
    /// </summary>
    private bool QueueScore(string? id, float score, string method)
    {
        if (GetCompetition(id) is not { OptInStatus: CompetitionData.OptInStatusValue.ReadyToParticipate }) return false;
        _requestControllerSetUserLeaderboardScore.putRequestData(new RpcRequestSetUserLeaderboardScore
        {
            CompetitionIdentifier = id,
            Score = score,
            Context = 1,
            UpdateMethod = method,
        });
        return true;
    }
}
