/*
 * Checks the league client in two layers: the records built from service replies, and the
 * component that stores them, sends requests and downloads squads. Two separate clocks drive the
 * tests: _now is the competition time that selects the current period, while the transport's Now
 * governs waits and repeated requests. Replies reach the client either directly through
 * ProcessJson, or through the fake transport, whose Next supplies an answer and whose Sent lists
 * the requests. Work that the client does over frames happens only when the host is stepped.
 */
using System.Text;
using Cloud.Rpc;
using DerirIvav;
using Gainline.Engine;
using Nimbara.Cloud;
using QuorinPackages.RecurringLeaderboardsAndLeagues;
using static Cloud.Rpc.CSRecurringRankings;
using LeaderboardType = QuorinPackages.RecurringLeaderboardsAndLeagues.LeaderboardData.LeaderboardType;

namespace Gainline.Game.Tests.Online.League;

/// <summary>Competition records: periods, rewards, opponents and boards as the replies give them.</summary>
public sealed class CompetitionRecordTests : IDisposable
{
    private long _now;

    /// <summary>
    /// The delegate reads the field at each call, so a test moves time by assigning _now. The clock
    /// is static and has to be put back in Dispose.
    /// </summary>
    public CompetitionRecordTests() => CompetitionClock.Now = () => _now;

    public void Dispose() => CompetitionClock.Reset();

    /// <summary>
    /// Builds a configuration with keys p0 to p3. Without explicit periods it has four that adjoin,
    /// from 100 to 500 in steps of 100. Explicit periods must number at least two, since the first
    /// two are read unconditionally; the third and fourth stay unset when not given.
    /// </summary>
    public static RpcCompetitionConfig Config(string id = "c", params (int Start, int End)[] periods)
    {
        var c = new RpcCompetitionConfig
        {
            CompetitionUnqiueIdentifier = id,
            OptInStatus = "NotOptedIn",
            TierLeagueEnabled = true,
            GlobalLeaderboardEnabled = true,
            CountryLeaderboardEnabled = true,
        };
        periods = periods.Length == 0 ? [(100, 200), (200, 300), (300, 400), (400, 500)] : periods;
        (c.TimePeriod0MD5, c.TimePeriod0StartTime, c.TimePeriod0EndTime) = ("p0", periods[0].Start, periods[0].End);
        (c.TimePeriod1MD5, c.TimePeriod1StartTime, c.TimePeriod1EndTime) = ("p1", periods[1].Start, periods[1].End);
        if (periods.Length > 2) (c.TimePeriod2MD5, c.TimePeriod2StartTime, c.TimePeriod2EndTime) = ("p2", periods[2].Start, periods[2].End);
        if (periods.Length > 3) (c.TimePeriod3MD5, c.TimePeriod3StartTime, c.TimePeriod3EndTime) = ("p3", periods[3].Start, periods[3].End);
        return c;
    }

    [Theory]
    [InlineData(250, 1, "p1", false)]
    [InlineData(450, 3, "p3", false)]
    [InlineData(600, 3, "p3", true)]
    [InlineData(50, -1, "<none>", true)]
    [InlineData(200, 1, "p1", false)]
    public void TheCurrentPeriodIsTheFirstHoldingNowElseTheLatestStarted(long now, int index, string key, bool ended)
    {
        _now = now;
        var c = CompetitionData.fromRpcData(Config());
        Assert.Equal((index, key, ended), (c.GetCurrentTimePeriodIndex(), c.CurrentTimePeriodMD5, c.HasCurrentEnded));
        Assert.Equal((0, 0, "<none>"), (c.GetTimePeriodStart(4), c.GetTimePeriodEnd(-1), c.GetTimePeriodMD5(7)));
    }

    [Fact]
    public void OverlappingPeriodsGoToTheFirstInArrayOrderAndTheConfigRefreshesFiveSecondsIntoItsLast()
    {
        _now = 250;
        // 250 lies in both periods, and the lower index wins even though the other one started
        // later.
        Assert.Equal(0, CompetitionData.fromRpcData(Config("c", (100, 300), (200, 400))).GetCurrentTimePeriodIndex());
        var c = CompetitionData.fromRpcData(Config());
        // The last period starts at 400, so 404 is one second early and 405 is the first moment
        // that asks for a refresh. The answer follows the clock at the time of the call, not the
        // time when the record was built.
        _now = 404;
        Assert.False(c.TimeToRefreshConfig());
        _now = 405;
        Assert.True(c.TimeToRefreshConfig());
    }

    [Fact]
    public void OnlyAVersionThreeRewardOfCurrenciesOrItemsCounts()
    {
        RpcEconomyReward Reward(int version, params string[] types) =>
            new() { Version = version, Contents = types.Select(t => new RpcEconomyRewardContent { Type = t, ID = "x", Amount = 2 }).ToArray() };
        Assert.Null(RewardData.Reward.RewardListFromRpcData(Reward(2, "Currency")));
        // Type texts are case-sensitive, so "currency" is as unknown as "Badge". When no known
        // entry is left the result is null, not an empty list.
        Assert.Null(RewardData.Reward.RewardListFromRpcData(Reward(3, "Badge", "currency")));
        Assert.Null(RewardData.Reward.RewardListFromRpcData(null));
        // Unknown entries are dropped one by one, and the rest keep their order.
        var list = RewardData.Reward.RewardListFromRpcData(Reward(3, "Item", "Badge", "Currency"))!;
        Assert.Equal([RewardData.RewardType.kItem, RewardData.RewardType.kCurrency], list.Select(r => r.Type));
    }

    [Fact]
    public void AnOpponentNeedsEverythingButItsCountry()
    {
        // Builds a new record at each call, so clearing the checksum below does not touch the
        // valid one. The country is left out on purpose.
        RpcOppoenentData Opponent() => new()
        {
            LeagueGuid = "g",
            TimePeriodMD5 = "p",
            UniqueIdentifier = "u",
            OpponentName = "n",
            GameDataFilename = "f",
            GameDataChecksum = "c",
        };
        Assert.True(LeagueOpponentData.fromRpcData(Opponent()).IsValidData());
        var noChecksum = Opponent();
        noChecksum.GameDataChecksum = "";
        Assert.False(LeagueOpponentData.fromRpcData(noChecksum).IsValidData());
    }

    /// <summary>
    /// Texts the client does not know become kUnknown, for the type and the entity alike, and do
    /// not throw.
    /// </summary>
    [Theory]
    [InlineData("LBReward", "gLB", RewardData.RewardMessageType.kLeaderboardReward, RewardData.RewardMessageEntity.kGlobalLeaderboard)]
    [InlineData("LeagueUpdate", "tLeague", RewardData.RewardMessageType.kLeagueUpdate, RewardData.RewardMessageEntity.kTierLeague)]
    [InlineData("Gift", "fLB", RewardData.RewardMessageType.kUnknown, RewardData.RewardMessageEntity.kUnknown)]
    public void ResultMessageKindsReadFromTheirTexts(string type, string entity, RewardData.RewardMessageType expectType, RewardData.RewardMessageEntity expectEntity)
    {
        var m = RewardData.RewardMessage.FromCloudMessageData(new RecurringLeaderboardsAndLeaguesApi.RewardMsgResultMessage { Type = type, Entity = entity });
        Assert.Equal((expectType, expectEntity), (m.Type, m.Entity));
    }

    /// <summary>
    /// The whole text must be a number: "4a" gives 0 and not 4. Empty and null also give 0, so a
    /// caller can't tell them from a real zero.
    /// </summary>
    [Theory]
    [InlineData("12", 12)]
    [InlineData("-3", -3)]
    [InlineData("", 0)]
    [InlineData("4a", 0)]
    [InlineData(null, 0)]
    public void SplitValueReadsAsADecimalOrZero(string? text, int value) => Assert.Equal(value, new LeaderboardData { SplitValue = text }.SplitValueAsInt);

    /// <summary>
    /// The two failures differ in reach. Text that can't be decoded throws and takes the whole
    /// configuration with it, while a decoded pattern with an unclosed bracket leaves a usable
    /// configuration whose filter is null.
    /// </summary>
    [Fact]
    public void AFilterTextThatIsNotBase64FailsTheConfigurationAndOneThatDoesNotCompileGivesNoFilter()
    {
        var bad = Config();
        bad.ProfanityFilterBase64 = "not base64!";
        Assert.Throws<FormatException>(() => CompetitionData.fromRpcData(bad));
        var broken = Config();
        broken.ProfanityFilterBase64 = Convert.ToBase64String("(unclosed"u8.ToArray());
        Assert.Null(CompetitionData.fromRpcData(broken).ProfanityFilterRegex);
    }
}

/// <summary>The leagues client over replies the test writes, with the transport under its hand.</summary>
public sealed class LeagueClientTests : IDisposable
{
    private readonly CloudStoreHost _host = new();
    private readonly FakeTransport _t = new();
    /// <summary>
    /// 250 lies in p1 of the default configuration, which is why the replies in these tests name
    /// "p1".
    /// </summary>
    private long _now = 250;
    private readonly RecurringLeaderboardsAndLeaguesApi _api;

    public LeagueClientTests()
    {
        CompetitionClock.Now = () => _now;
        // Created last, after the host, the transport and the clock that the component works with
        // are in place.
        _api = new GameObject("Leagues").AddComponent<RecurringLeaderboardsAndLeaguesApi>();
    }

    public void Dispose()
    {
        CompetitionClock.Reset();
        _t.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Hands the configuration straight to the client as a reply, so no request for it appears in
    /// the transport's list. The tune callback edits competition "c" before it is sent, and further
    /// competitions follow it in order.
    /// </summary>
    private void Configure(Action<RpcCompetitionConfig>? tune = null, params RpcCompetitionConfig[] more)
    {
        var c = CompetitionRecordTests.Config();
        tune?.Invoke(c);
        var reply = new RpcResponseGetCompetitionsConfig { Success = true, Competitions = [c, .. more] };
        Assert.True(_api.ProcessJson(kRpcClassName, kRpcMethodGetCompetitionsConfig, DataContractJson.Write(reply)));
    }

    /// <summary>
    /// Scores fall from 10 and ranks rise from 0 by position: Board("a", "b") gives a the score 10
    /// at rank 0 and b the score 9 at rank 1.
    /// </summary>
    private static RpcLeaderboardData Board(params string[] ids) =>
        new() { TopScores = ids.Select((id, i) => new RpcLeaderboardScore { ID = id, SC = 10 - i, RK = i, CO = 1 }).ToArray() };

    /// <summary>
    /// The game number is appended to the user id, so Opponent(3) is "u3". Passing an empty
    /// checksum makes the record invalid.
    /// </summary>
    private static RpcOppoenentData Opponent(int game, string user = "u", string checksum = "c") => new()
    {
        LeagueGuid = "g",
        TimePeriodMD5 = "p1",
        LeagueGameNumber = game,
        UniqueIdentifier = user + game,
        OpponentName = "n",
        GameDataFilename = "rcrleaguedata/x",
        GameDataChecksum = checksum,
    };

    [Fact]
    public void ABoardReplyMissingAnEnabledBlockStoresNothingAndRaisesNoEvent()
    {
        Configure();
        int events = 0;
        Action<string, LeaderboardType> count = (_, _) => events++;
        // The event is static, so the handler is removed in the finally block; otherwise it would
        // go on counting for later tests.
        RecurringLeaderboardsAndLeaguesApi.OnLeaderboardUpdated += count;
        try
        {
            // The configuration enables the global, country and tier league boards, and this reply
            // lacks the country board. The reply still counts as processed, but the two boards it
            // does carry are not stored either.
            var reply = new RpcResponseGetLeaderboardData { Success = true, CompetitionIdentifier = "c", TimePeriodMD5 = "p1", GlobalLeaderboard = Board("a"), TierLeagueLeaderboard = Board("a") };
            Assert.True(_api.ProcessJson(kRpcClassName, kRpcMethodGetLeaderboardData, DataContractJson.Write(reply)));
            Assert.Equal(0, events);
            Assert.Null(_api.GetLeaderboard("c", LeaderboardType.kGlobalLeaderboard));

            reply.CountryLeaderboard = Board("a", "b");
            Assert.True(_api.ProcessJson(kRpcClassName, kRpcMethodGetLeaderboardData, DataContractJson.Write(reply)));
            // One event for each enabled board. The friends board is not enabled and stays null.
            Assert.Equal(3, events);
            Assert.Equal(2, _api.GetLeaderboard("c", LeaderboardType.kCountryLeaderboard)!.Scores.Count);
            Assert.Null(_api.GetLeaderboard("c", LeaderboardType.kFriendsLeaderboard));
        }
        finally
        {
            RecurringLeaderboardsAndLeaguesApi.OnLeaderboardUpdated -= count;
        }
    }

    [Fact]
    public void TheSameSquadTwiceQueuesOneUploadAndAFailedOneMayGoAgain()
    {
        Configure();
        var squad = Encoding.UTF8.GetBytes("squad");
        // Makes the upload fail, so that the retry further down has something to repeat.
        _t.Next = _ => new FakeCall { HttpError = true };
        _api.SetUserLeagueCompetitionData("c", squad);
        // The same bytes are already on their way, so this call adds nothing, and the steps below
        // produce a single upload.
        _api.SetUserLeagueCompetitionData("c", squad);
        for (int i = 0; i < 3; i++) _host.Host.Step();
        var upload = (RpcUserFileUploaderDataObject)Assert.Single(_t.Sent, s => s.Method == "upload").Data!;
        Assert.Matches("^rcrleaguedata/[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", upload.Filename);
        Assert.False(upload.UseTemporaryLocation);

        // The upload failed: the same squad is taken again, under a new path, once the wait is over.
        _t.Next = _ => new FakeCall();
        _api.SetUserLeagueCompetitionData("c", squad);
        // Moves the transport clock past the wait that follows a failure. Without this the steps
        // below would come too early for the second upload.
        _t.Now += 121;
        for (int i = 0; i < 3; i++) _host.Host.Step();
        var uploads = _t.Sent.Where(s => s.Method == "upload").Select(s => (RpcUserFileUploaderDataObject)s.Data!).ToList();
        Assert.Equal(2, uploads.Count);
        Assert.NotEqual(uploads[0].Filename, uploads[1].Filename);
        // Two uploads but one announcement: new data is announced only after an upload has
        // succeeded, with that upload's path and checksum. Announcing the failed path would point
        // the service at a file that isn't there.
        var announced = (RpcRequestSetNewDataAvailable)Assert.Single(_t.Sent, s => s.Method == kRpcMethodSetNewdataAvailable).Data!;
        Assert.Equal((uploads[1].Filename, uploads[1].FileChecksum, "c"), (announced.Filename, announced.FileMD5Checksum, announced.CompetitionIdentifier));
    }

    /// <summary>
    /// The client keeps its own next game number and a list of opponents, and both have to survive
    /// a newer reply. The steps are: play game 3, receive a reply that lags behind, then receive
    /// one that is invalid.
    /// </summary>
    [Fact]
    public void TheNextGameNumberOnlyRisesAndAVerifiedFileCarriesOverToTheNewList()
    {
        Configure();
        var reply = new RpcResponseGetNextLeagueOpponents { Success = true, CompetitionIdentifier = "c", TimePeriodMD5 = "p1", LeagueNextGameNumber = 3, Opponents = [Opponent(3), Opponent(4)] };
        Assert.True(_api.ProcessJson(kRpcClassName, kRpcMethodGetNextLeagueOpponents, DataContractJson.Write(reply)));
        var third = _api.GetNextOpponentNotYetPlayed("c")!;
        Assert.Equal(3, third.LeagueGameNumber);
        // Assigning the bytes by hand takes the place of a finished download and makes the
        // opponent ready to play.
        third.GameData = [1];
        Assert.True(_api.SetLeagueOpponentResult("c", third, 512.9f));
        var sent = _api.GetNextOpponentNotYetPlayed("c")!;
        Assert.Equal(4, sent.LeagueGameNumber);

        // The service still says game 2 while the client has already reported game 3. Taking over
        // the lower number would offer game 3 for a second time.
        reply.LeagueNextGameNumber = 2;
        Assert.True(_api.ProcessJson(kRpcClassName, kRpcMethodGetNextLeagueOpponents, DataContractJson.Write(reply)));
        Assert.Equal(4, _api.GetNextOpponentNotYetPlayed("c")!.LeagueGameNumber);
        // The reply itself carries no squad bytes, so a ready opponent here means that the bytes
        // were taken from the old entry with the same period, user and checksum.
        var carried = _api.GetExistingOpponentWithMatchingGameData("c", "p1", "u3", "c")!;
        Assert.True(carried.ReadyToBePlayed);

        // One opponent that does not read rejects the reply and keeps the list.
        reply.Opponents = [Opponent(5, checksum: "")];
        Assert.False(_api.ProcessJson(kRpcClassName, kRpcMethodGetNextLeagueOpponents, DataContractJson.Write(reply)));
        Assert.Equal(4, _api.GetNextOpponentNotYetPlayed("c")!.LeagueGameNumber);
    }

    /// <summary>
    /// The record passed with the download must name the same competition, user and file as the
    /// opponent: Opponent(0) has the id "u0". The wrong bytes are dropped and leave the opponent
    /// not ready, and they do not keep the right ones from being accepted afterwards.
    /// </summary>
    [Fact]
    public void ADownloadIsAcceptedOnlyWithTheAnnouncedChecksum()
    {
        Configure();
        var bytes = Encoding.UTF8.GetBytes("their squad");
        var good = Opponent(0, checksum: RpcUserFileUploaderDataObject.CalculateMD5ByteArray(bytes));
        var reply = new RpcResponseGetNextLeagueOpponents { Success = true, CompetitionIdentifier = "c", TimePeriodMD5 = "p1", Opponents = [good] };
        Assert.True(_api.ProcessJson(kRpcClassName, kRpcMethodGetNextLeagueOpponents, DataContractJson.Write(reply)));
        var record = new RpcUserFileDownloadDataObject("c", "u0", "rcrleaguedata/x", false);
        _api.UserFileDownloadComplete("LeagueData", record, Encoding.UTF8.GetBytes("something else"));
        Assert.Null(_api.GetNextLeagueOpponentReadyToBePlayed("c"));
        _api.UserFileDownloadComplete("LeagueData", record, bytes);
        Assert.Equal(bytes, _api.GetNextLeagueOpponentReadyToBePlayed("c")!.GameData);
    }

    /// <summary>
    /// The message gives the new tier and the change, so the old tier is value minus change: 2 -
    /// (-1) = 3. A client holding 3 moves to 2, while one holding 4 does not match and stays where
    /// it is.
    /// </summary>
    [Theory]
    [InlineData(3, 2, -1, 2)]
    [InlineData(4, 2, -1, 4)]
    public void ALeagueMoveAppliesOnlyFromTheTierTheClientHolds(int held, int value, int change, int after)
    {
        Configure(c =>
        {
            c.OptInStatus = "ReadyToParticipate";
            c.CurrentTier = held;
        });
        var reward = new RewardData
        {
            RewardGuid = "r",
            RewardMessages = [new RewardData.RewardMessage { Type = RewardData.RewardMessageType.kLeagueUpdate, Value = value, ValueChange = change }],
        };
        // Plants the pending reward in a private field found by its name. Renaming that field
        // compiles but makes this line fail with a null reference.
        typeof(RecurringLeaderboardsAndLeaguesApi).GetField("_competitionPendingRewards", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .SetValue(_api, new Dictionary<string, List<RewardData>> { ["c"] = [reward] });
        // The method returns true only when the tier really changed.
        Assert.Equal(held != after, _api.UpdateCurrentTierFromPromotionMessage("c", "r"));
        Assert.Equal(after, _api.GetUserTier("c"));
    }

    /// <summary>
    /// Matched characters become stars, except for certain ones at the start of the match. In "
    /// word" the pattern also takes the two spaces, which are kept, and "=" and "{" are kept
    /// likewise. A leading colon is not, so ":x" turns into two stars.
    /// </summary>
    [Theory]
    [InlineData(@"\s*word", "  word", "  ****")]
    [InlineData("=x+", "a=xx", "a=**")]
    [InlineData(":x", ":x", "**")]
    [InlineData("{bad", "{bad", "{***")]
    [InlineData("clean", "nothing here", "nothing here")]
    public void TheFilterStarsMatchesButKeepsTheirLeadingSeparators(string pattern, string text, string expected)
    {
        Configure(c => c.ProfanityFilterBase64 = Convert.ToBase64String(Encoding.UTF8.GetBytes(pattern)));
        Assert.Equal(expected, _api.ApplyProfanityFilter("c", text));
        // A competition the client doesn't know has no filter, so the text comes back unchanged.
        Assert.Equal(text, _api.ApplyProfanityFilter("unknown", text));
    }

    /// <summary>
    /// "x*" also matches the empty text, so there is always one more match and the filtering never
    /// comes to rest. "(a+)+$" against many a's with a final b makes the matcher try an exponential
    /// number of splits until its time runs out.
    /// </summary>
    [Theory]
    [InlineData("x*", "abc")]
    [InlineData("(a+)+$", "aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaab")]
    public void AFilterThatNeverSettlesOrTimesOutFailsClosed(string pattern, string text)
    {
        Configure(c => c.ProfanityFilterBase64 = Convert.ToBase64String(Encoding.UTF8.GetBytes(pattern)));
        var filtered = _api.ApplyProfanityFilter("c", text);
        // The result must differ from the input, because a caller that compares the two would
        // otherwise take the unfiltered name as accepted.
        Assert.NotEqual(text, filtered);
        Assert.Contains(_host.Texts(LogLevel.Error), t => t.Contains("treated as changed"));
    }

    [Fact]
    public void AFilterPastFourKilobytesLeavesEveryNameChanged()
    {
        // One byte over the limit. The text tested is "Jone", which contains no a, so the four
        // stars come from the refused pattern and not from a match.
        Configure(c => c.ProfanityFilterBase64 = Convert.ToBase64String(Encoding.UTF8.GetBytes(new string('a', CompetitionData.kMaxFilterPatternBytes + 1))));
        Assert.Equal("****", _api.ApplyProfanityFilter("c", "Jones"[..4]));
    }

    [Fact]
    public void BoardsAndOpponentsAreFetchedOnJoiningThenEveryTenMinutes()
    {
        var config = CompetitionRecordTests.Config();
        config.OptInStatus = "ReadyToParticipate";
        // Equal to the current competition time, so the configuration counts as just refreshed.
        config.LastRefreshTime = 250;
        // Picks the reply by the type of the request. The same configuration object is returned
        // for each request, already opted in, which is what leads the client on to boards and
        // opponents.
        _t.Next = d => new FakeCall
        {
            Reply = d switch
            {
                RpcRequestGetCompetitionsConfig => DataContractJson.Write(new RpcResponseGetCompetitionsConfig { Success = true, Competitions = [config] }),
                RpcRequestGetLeaderboardData => DataContractJson.Write(new RpcResponseGetLeaderboardData
                {
                    Success = true,
                    CompetitionIdentifier = "c",
                    TimePeriodMD5 = "p1",
                    PreviousTimePeriodMD5 = "p0",
                    GlobalLeaderboard = Board("a"),
                    CountryLeaderboard = Board("a"),
                    TierLeagueLeaderboard = Board("a"),
                }),
                RpcRequestGetNextLeagueOpponents => DataContractJson.Write(new RpcResponseGetNextLeagueOpponents { Success = true, CompetitionIdentifier = "c", TimePeriodMD5 = "p1" }),
                _ => "{}",
            },
        };
        int Count(string method) => _t.Sent.Count(s => s.Method == method);
        _t.Now = 10;
        // Several steps are needed because the boards and opponents can only be asked for once the
        // configuration has arrived.
        for (int i = 0; i < 5; i++) _host.Host.Step();
        Assert.Equal((1, 1, 1), (Count(kRpcMethodGetCompetitionsConfig), Count(kRpcMethodGetLeaderboardData), Count(kRpcMethodGetNextLeagueOpponents)));
        Assert.NotNull(_api.GetLeaderboard("c", LeaderboardType.kLeagueLeaderboard));

        // Exactly 600 seconds later nothing is sent yet. The one second added below makes it 601
        // and triggers both requests, while the configuration is not fetched again.
        _t.Now += 600;
        for (int i = 0; i < 3; i++) _host.Host.Step();
        Assert.Equal((1, 1), (Count(kRpcMethodGetLeaderboardData), Count(kRpcMethodGetNextLeagueOpponents)));
        _t.Now += 1;
        for (int i = 0; i < 3; i++) _host.Host.Step();
        Assert.Equal((1, 2, 2), (Count(kRpcMethodGetCompetitionsConfig), Count(kRpcMethodGetLeaderboardData), Count(kRpcMethodGetNextLeagueOpponents)));
    }

    [Fact]
    public void WithNoServiceTheClientWaitsAndAsksOnceItIsBack()
    {
        RpcTransport.RpcAccessible = () => false;
        for (int i = 0; i < 5; i++) _host.Host.Step();
        Assert.Empty(_t.Sent);
        Assert.False(_api.hasRetrievedCompetitions());
        RpcTransport.RpcAccessible = () => true;
        // While the service is away the client waits before it looks again, so the clock must pass
        // that wait before a single step sends the request.
        _t.Now += 61;
        _host.Host.Step();
        Assert.Equal(kRpcMethodGetCompetitionsConfig, Assert.Single(_t.Sent).Method);
    }

    [Fact]
    public void TheControllerPicksTheActiveAndPendingCompetitions()
    {
        var controller = new GameObject("Online").AddComponent<OnlineCompetitionController>();
        Assert.Null(controller.GetActiveCompetition());
        var second = CompetitionRecordTests.Config("d");
        second.OptInStatus = "WaitingForGameData";
        Configure(null, second);
        // Both competitions are running at 200, and the first in the list is chosen as active and
        // as pending.
        _now = 200;
        Assert.Equal(("c", "c"), (controller.GetActiveCompetitionId(), controller.GetPendingCompetitionId()));
        // A set id takes precedence over the automatic choice, and the empty text further down
        // brings that choice back.
        controller.CompetitionId = "d";
        Assert.Equal("d", controller.GetCompetitionId());
        Assert.False(controller.IsOptedIn());
        controller.CompetitionId = "";
        // 500 is the end of the last period and no longer belongs to it, so neither an active nor
        // a pending competition remains.
        _now = 500;
        Assert.Null(controller.GetActiveCompetition());
        Assert.Null(controller.GetPendingCompetition());

        _now = 250;
        // No frame is stepped after this call, so the pending status is set on the client at once,
        // without waiting for a reply, and already counts as opted in.
        controller.OptIn();
        Assert.True(controller.IsOptedIn());
        Assert.Equal(CompetitionData.OptInStatusValue.OptInPending, _api.GetCompetition("c")!.OptInStatus);
        // Competition "d" is still waiting for its game data, and a score for it is refused.
        Assert.False(_api.SetLeaderboardScore("d", 5));
    }
}
