/*
 * Registers three scenes that show the online league's screens with made-up service replies.
 * Loading one builds the hub and attaches a SceneOpener, which waits a few frames, passes the
 * replies from Feed to the league client, switches the client off, runs the scene's own show
 * action and then removes itself. Feeding has to come before showing, because StartMode asks the
 * controller for the competition that the replies describe. The competition, user and period
 * identifiers are repeated in Feed, StartMode and PromotionReward and must stay equal across them.
 */
using Cloud.Rpc;
using Gainline.Engine;
using Nimbara.Cloud;
using QuorinPackages.RecurringLeaderboardsAndLeagues;
using static Cloud.Rpc.CSRecurringRankings;

namespace DerirIvav;

/// <summary>
/// The online league's screens on their own over the fixture franchise: the standings of a twelve-club league with
/// the next fixture, the opt-in popup, and the end-of-period popup after a promotion. The league client is fed a
/// running competition of its own, as the service would answer.
/// </summary>
public static class OnlineScenes
{
    public const string kStandingsScene = "OnlineStandings";
    public const string kInfoScene = "OnlineInfoPopup";
    public const string kEndedScene = "OnlineCompetitionEndedPopup";
    /// <summary>
    /// Shared by the controller, the configuration, the leaderboard reply and the reward, which
    /// ties them to one competition.
    /// </summary>
    public const string kCompetition = "scene-league";
    /// <summary>
    /// Returned by LocalUserId and used as the ID of one leaderboard row, which marks that row as
    /// the user's.
    /// </summary>
    private const string kMe = "scene-user";

    /// <summary>
    /// Only registers: buildHub is called when a scene is opened, and a null hub leaves that scene
    /// without an opener.
    /// </summary>
    public static void RegisterScenes(Func<MenuNavigation?> buildHub)
    {
        SceneManager.RegisterScene(kStandingsScene, _ => Open(buildHub(), running: true, hub =>
        {
            // The mode is started before the menu is opened; without a mode or a standings screen
            // the scene stays on the hub.
            var mode = StartMode(hub);
            if (mode == null || hub.OnlineStandingsMenu == null) return;
            hub.MenuNavigation?.BeginFlow(MenuNavigation.FlowType.PreMatch);
            hub.MenuNavigation?.NavigateForward(hub.OnlineStandingsMenu);
        }, reported: hub => hub.OnlineStandingsMenu));
        // Not opted in, so Feed sends the configuration but no leaderboard. No report target is
        // given, so none is attached.
        SceneManager.RegisterScene(kInfoScene, _ => Open(buildHub(), running: true, hub =>
        {
            if (hub.OnlineCompetitionInfoPopup != null) hub.MenuNavigation?.PopupShow(hub.OnlineCompetitionInfoPopup);
        }, optedIn: false));
        // With running false no period covers the present moment, so StartMode has to record the
        // finished period by hand.
        SceneManager.RegisterScene(kEndedScene, _ => Open(buildHub(), running: false, hub =>
        {
            // The result is not needed here, only the active championship and save data that the
            // call sets up.
            StartMode(hub);
            if (hub.OnlineCompetitionEndedPopup is not { } popup) return;
            // The popup gets its reward before it is shown.
            popup.SetRewardData(PromotionReward());
            hub.MenuNavigation?.PopupShow(popup.GameObject);
        }, reported: hub => hub.OnlineCompetitionEndedPopup?.GameObject));
    }

    /// <summary>
    /// Shows nothing itself: it stores the scene's choices on a SceneOpener, whose Update does the
    /// work some frames later, once the hub exists.
    /// </summary>
    private static void Open(MenuNavigation? nav, bool running, Action<FranchiseHub> show, bool optedIn = true,
        Func<FranchiseHub, GameObject?>? reported = null)
    {
        if (nav == null) return;
        if (EconomyController.Instance == null) new GameObject("EconomyController").AddComponent<EconomyController>();
        var opener = nav.GameObject.AddComponent<SceneOpener>();
        opener.Running = running;
        opener.OptedIn = optedIn;
        opener.Show = show;
        opener.Reported = reported;
    }

    /// <summary>
    /// Makes the online mode the active championship and gives it a state to show: a running
    /// instance with a downloaded opponent, or the record of a finished one. Returns null when
    /// there is no runner or it starts no mode.
    /// </summary>
    private static OnlineMode? StartMode(FranchiseHub hub)
    {
        if (hub.TournamentRunner?.StartOnline() is not { } mode) return null;
        Championship.ChampionshipManager.Instance?.SetActiveChampionship(mode);
        if (OnlineCompetitionController.Instance?.GetActiveCompetition() is { } active)
        {
            // The instance is started before the opponent is handed over, and the opponent carries
            // the same period identifier as that instance.
            mode.StartActiveInstance(active);
            mode.GetDeck();
            var clubs = TeamDatabase.LoadFromAssets().GetTeamList("EnglishLeague")?.Teams;
            // The fourth club only lends its squad as a deck. The name and identifier shown are
            // those of the row "club-3", which Feed also calls "Harbour Town", so fixture and
            // standings agree.
            if (clubs?.OfType<RugbyTeamData>().Skip(3).FirstOrDefault() is { } club)
            {
                var deck = HouseClubSquads.DeckOf(club);
                mode.ExtractDownloadedOpponent(new LeagueOpponentData
                {
                    ReadyToBePlayed = true,
                    LeagueGuid = "scene-league",
                    TimePeriodMD5 = active.CurrentTimePeriodMD5,
                    LeagueGameNumber = 0,
                    HomeGame = true,
                    UniqueIdentifier = "club-3",
                    OpponentName = "Harbour Town",
                    GameData = deck.Write(),
                });
                mode.GetUserFixture();
            }
        }
        else
        {
            // These values match Feed's ended case: "scene-p1" is the period that finished an hour
            // ago, and last tier 4 against a current tier of 5 makes the promotion.
            mode.SaveData.CompetitionId = kCompetition;
            mode.SaveData.LastActiveInstanceId = "scene-p1";
            mode.SaveData.LastActiveTier = 4;
        }
        return mode;
    }

    /// <summary>
    /// Eleven names for a league of twelve, as the user takes the remaining row. Changing the
    /// league size means changing this list and the country list in Feed too.
    /// </summary>
    private static readonly string[] s_clubs =
    [
        "Riverside Rams", "Northgate Hawks", "Old Quay RFC", "Harbour Town", "Millbrook Miners", "Eastfield Foxes",
        "Westport Mariners", "Kingsbridge Lions", "Saltmarsh Otters", "Highmoor Stags", "Ashby Wanderers",
    ];

    /// <summary>The replies the service would give: the competition, the user's twelve-club league and its prizes.</summary>
    private static void Feed(RecurringLeaderboardsAndLeaguesApi api, bool running, bool optedIn)
    {
        // Read once so that all the period times are measured from the same moment.
        long now = CompetitionClock.Now();
        var config = new RpcCompetitionConfig
        {
            CompetitionUnqiueIdentifier = kCompetition,
            OptInStatus = optedIn ? "ReadyToParticipate" : "NotOptedIn",
            CurrentTier = running ? 4 : 5,
            TierLeagueEnabled = true,
            TierLeagueSize = 12,
            TierLeagueRewards =
            [
                Prize(0, 0, ("Currency", "GoldenPucks", 50), ("Item", "GoldPackLocked", 1)),
                Prize(1, 2, ("Currency", "GoldenPucks", 25), ("Item", "SilverPackLocked", 1)),
                Prize(3, 5, ("Currency", "Cash", 2000)),
            ],
            TierLeagueUpdates = [new RpcCompetitionLeagueUpdate { StartRank = 0, EndRank = 2, ChangeAmount = 1 }, new RpcCompetitionLeagueUpdate { StartRank = 9, EndRank = 11, ChangeAmount = -1 }],
        };
        // Four week-long periods. Running: the second holds now; ended: the second ended an hour ago, the third starts in five hours.
        const int kWeek = 7 * 86400;
        // Running, the period began three days ago and has four left. Ended, it began a week and
        // an hour ago.
        long second = running ? now - 3 * 86400 : now - 3600 - kWeek;
        // Running, the third period follows the second directly. Ended, there is a six-hour gap
        // between them, one hour of it gone, and the present falls inside it.
        long third = running ? second + kWeek : now + 5 * 3600;
        (config.TimePeriod0MD5, config.TimePeriod0StartTime, config.TimePeriod0EndTime) = ("scene-p0", (int)(second - kWeek), (int)second);
        (config.TimePeriod1MD5, config.TimePeriod1StartTime, config.TimePeriod1EndTime) = ("scene-p1", (int)second, (int)(second + kWeek));
        (config.TimePeriod2MD5, config.TimePeriod2StartTime, config.TimePeriod2EndTime) = ("scene-p2", (int)third, (int)(third + kWeek));
        (config.TimePeriod3MD5, config.TimePeriod3StartTime, config.TimePeriod3EndTime) = ("scene-p3", (int)(third + kWeek), (int)(third + 2 * kWeek));
        // The reply is written as JSON and goes in through the client's ProcessJson, so the
        // configuration has to survive serialisation like any reply.
        api.ProcessJson(kRpcClassName, kRpcMethodGetCompetitionsConfig,
            DataContractJson.Write(new RpcResponseGetCompetitionsConfig { Success = true, Competitions = [config] }));
        // Standings are sent only for a period in progress that the user has joined.
        if (!running || !optedIn) return;
        string userName = FranchiseTeamManager.CurrentFranchise?.TeamInfo.TeamName ?? "You";
        var rows = new List<RpcLeaderboardScore>();
        var countries = new[] { "GB", "NZ", "ZA", "AU", "FR", "IE", "AR", "JP", "FJ", "WS", "IT", "GB" };
        // i is the rank from 0, while club moves on only for rows that are not the user's. After
        // the user's row at 5, "club-6" therefore takes name 5, "Eastfield Foxes", and the last
        // row takes name 10. Scores fall by 31 a row, from 420 to 79.
        for (int i = 0, club = 0; i < 12; i++)
        {
            // Rank 5 is sixth place: inside the prize range 3 to 5, but outside both the promotion
            // ranks 0 to 2 and the relegation ranks 9 to 11.
            bool me = i == 5;
            rows.Add(new RpcLeaderboardScore
            {
                ID = me ? kMe : "club-" + i,
                GU = me ? userName : s_clubs[club++],
                CC = countries[i],
                SC = 420 - i * 31,
                RK = i,
                CO = 1,
            });
        }
        // The period is the one in progress, and the split value "4" is the same tier as
        // CurrentTier in the running configuration.
        api.ProcessJson(kRpcClassName, kRpcMethodGetLeaderboardData, DataContractJson.Write(new RpcResponseGetLeaderboardData
        {
            Success = true,
            CompetitionIdentifier = kCompetition,
            TimePeriodMD5 = "scene-p1",
            TierLeagueLeaderboard = new RpcLeaderboardData { HighToLow = true, NumberTopScores = 12, SplitValue = "4", TopScores = rows.ToArray() },
        }));
    }

    /// <summary>
    /// Ranks count from 0 and both ends are included, so Prize(1, 2, ...) covers second and third
    /// place.
    /// </summary>
    private static RpcCompetitionLeaderboardReward Prize(int start, int end, params (string Type, string Id, int Amount)[] contents) => new()
    {
        StartRank = start,
        EndRank = end,
        Reward = new RpcEconomyReward { Version = 3, Contents = contents.Select(c => new RpcEconomyRewardContent { Type = c.Type, ID = c.Id, Amount = c.Amount }).ToArray() },
    };

    /// <summary>
    /// Two messages in one reward: the prizes, and a league update to tier 5 by a change of 1,
    /// which agrees with the last tier 4 that StartMode records.
    /// </summary>
    private static RewardData PromotionReward() => new()
    {
        RewardGuid = "scene-reward",
        CompetitionUniqueIdentifier = kCompetition,
        RewardCount = 1,
        RewardMessages =
        [
            new RewardData.RewardMessage
            {
                Type = RewardData.RewardMessageType.kLeaderboardReward, Rank = 1,
                MesssageRewards =
                [
                    new RewardData.Reward { Type = RewardData.RewardType.kCurrency, CurrencyOrItemName = "GoldenPucks", CurrencyOrItemAmount = 25 },
                    new RewardData.Reward { Type = RewardData.RewardType.kCurrency, CurrencyOrItemName = "Cash", CurrencyOrItemAmount = 2500 },
                    new RewardData.Reward { Type = RewardData.RewardType.kItem, CurrencyOrItemName = "SilverPackLocked", CurrencyOrItemAmount = 1 },
                ],
            },
            new RewardData.RewardMessage { Type = RewardData.RewardMessageType.kLeagueUpdate, Rank = 1, Value = 5, ValueChange = 1 },
        ],
    };

    /// <summary>Feeds the client once the hub has settled, then shows the scene's screen.</summary>
    private sealed class SceneOpener : Component
    {
        private const int kSettleFrames = 5;
        public bool Running;
        public bool OptedIn;
        public Action<FranchiseHub>? Show;
        public Func<FranchiseHub, GameObject?>? Reported;
        private int _frames;

        protected override void Update()
        {
            // The first four updates return before searching for the hub. From the fifth on it
            // looks every frame, so a hub that appears late is still picked up.
            if (++_frames < kSettleFrames || GameObject.FindObjectOfType<FranchiseHub>() is not { } hub) return;
            // Competition and user are set before Feed, so both are in place when the replies are
            // processed.
            OnlineCompetitionController.Ensure().CompetitionId = kCompetition;
            LeaderboardData.LocalUserId = () => kMe;
            var api = RecurringLeaderboardsAndLeaguesApi.Ensure();
            Feed(api, Running, OptedIn);
            // The fixture is the whole league: the client asks the service nothing more.
            api.Enabled = false;
            // Runs after Feed because the show actions call StartMode, which reads the active
            // competition. The report follows, as it watches the screen shown here.
            Show?.Invoke(hub);
            if (Reported != null) OnlineSceneReport.Attach(GameObject, Reported(hub));
            // Removing the component makes the feed and the show action happen once only.
            EngineObject.Destroy(this);
        }
    }
}
