/*
 * Drives the online league through the built front end: the hub tile, the opt-in popup, a match
 * played headlessly, the standings and the popup at the period's end. A device object starts the
 * engine, signs in, loads the competitions and then builds the hub, in that order, and its Dispose
 * undoes this before the next device may start. The test reopens devices over two folders, so what
 * it finds after a restart comes from saved data or from the service. Values such as the posted
 * score and the balance are carried from one device to the next to be compared.
 */
using Cloud.Rpc;
using DerirIvav;
using DerirIvav.Championship;
using Gainline.Engine;
using Gainline.Engine.UI;
using Gainline.Game.Tests.Franchise;
using Gainline.Platform.Native;
using Nimbara;
using Nimbara.Cloud;
using Nimbara.Economy;
using QuorinPackages.RecurringLeaderboardsAndLeagues;
using static Gainline.Game.Tests.Online.League.LeagueServiceHost;

namespace Gainline.Game.Tests.Online.League;

/// <summary>Records the packs the end popup opens instead of showing them.</summary>
internal sealed class RecordedPackOpening : IPackOpening
{
    public readonly List<(int Type, int Source)> Opened = [];

    /// <summary>
    /// Keeps only type and source, which is what the test compares; tier and currency pairs are
    /// dropped.
    /// </summary>
    public void OpenPack(int packType, int tier, int source, List<Currency.CurrencyPair>? pairs) => Opened.Add((packType, source));
}

/// <summary>
/// One device with the whole front end over its own data folder, signed in to the test service: the hub, its online
/// tile and screens, the league client and the competition controller. Each frame counts a second of real time.
/// </summary>
internal sealed class OnlineFrontEndDevice : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the clock as it was before
    /// DevicePump replaces it. Dispose puts it back.
    /// </summary>
    private readonly Func<float> _clock = PluginInterface.RealtimeClock;
    private readonly DevicePump _pump;

    public readonly HeadlessHost Host;
    public readonly MenuNavigation Nav;
    public readonly FranchiseHub Hub;
    public readonly TournamentRunner Runner;
    public readonly RecordedPackOpening Packs = new();

    public OnlineFrontEndDevice(string folder)
    {
        // The module is one per process, so anything left from an earlier device is torn down
        // before a new engine is made.
        PluginInterface.EnsureDestroy();
        UserStats.ResetForTests();
        Host = new HeadlessHost(new EngineOptions { DataPath = folder, Headless = true });
        // Made before the module is set up, so that setup and sign-in already run on the pumped
        // clocks.
        _pump = new DevicePump(Host);
        Assert.True(PluginInterface.EnsureSetup());
        CloudServices.ServiceStart(false);
        PumpUntil(() => CloudServices.SynchroniseStatus == CloudServices.SyncStatus.Synchronised, "sign-in");
        // The controller is pointed at the test competition before the league client and the hub
        // exist, so both start with the right id.
        OnlineCompetitionController.Ensure().CompetitionId = kCompetition;
        RecurringLeaderboardsAndLeaguesApi.Ensure();
        PumpUntil(() => RecurringLeaderboardsAndLeaguesApi.instance!.hasRetrievedCompetitions(), "the competition configurations");
        Nav = FrontEndScreens.BuildHubScene() ?? throw new Xunit.Sdk.XunitException("the front end did not build");
        Hub = GameObject.Find("FrontEndCanvas/Hub")!.GetComponent<FranchiseHub>()!;
        Runner = Nav.GetComponent<TournamentRunner>()!;
        // Swapped in before the frames below run, so a popup that opens a pack reaches the
        // recorder and not a real screen.
        Hub.OnlineCompetitionEndedPopup!.PackOpeningScreen = Packs;
        PumpUntil(() => Runner.GetLeague() != null, "the franchise league");
    }

    public static string UserId => NativeModule.Current!.Cloud.UserId;
    /// <summary>
    /// Usable only after the constructor has called Ensure; before that the instance may be null.
    /// </summary>
    public RecurringLeaderboardsAndLeaguesApi Api => RecurringLeaderboardsAndLeaguesApi.instance!;
    public CompetitionData Competition => Api.GetCompetition(kCompetition)!;
    public OnlineButton Tile => Hub.GameObject.Transform.Find("Online")!.GameObject.GetComponent<OnlineButton>()!;
    public LeaderboardData? Board => Api.GetLeaderboard(kCompetition, LeaderboardData.LeaderboardType.kLeagueLeaderboard);

    /// <summary>
    /// False both when the object does not exist and when it or a parent is inactive.
    /// </summary>
    public static bool Showing(string name) => GameObject.Find(name) is { ActiveInHierarchy: true };

    public void Pump() => _pump.Pump();

    public void PumpUntil(Func<bool> condition, string what, int frames = 3000) => _pump.PumpUntil(condition, what, frames);

    /// <summary>The tile's press with the user not joined: the opt-in popup, and its Join and play.</summary>
    public void JoinFromTheHub()
    {
        // The press acts on the tile's state, which settles only after some frames, so the wait
        // comes first.
        PumpUntil(() => Tile.State == "NotOptedInActive", "the tile's not-joined state");
        Hub.OnNextMatchButtonPressedOnline();
        Pump();
        Assert.True(Showing("FrontEndCanvas/OnlineInfoPopup"), "the opt-in popup did not show");
        GameObject.Find("FrontEndCanvas/OnlineInfoPopup/Panel/OptIn")!.GetComponent<Button>()!.OnClick.Invoke();
        PumpUntil(() => Competition.OptInStatus == CompetitionData.OptInStatusValue.ReadyToParticipate, "taking part");
        // Joining must also make the online mode the active championship, not just change the
        // opt-in status.
        Assert.IsType<OnlineMode>(ChampionshipManager.Instance!.GetActiveChampionship());
    }

    /// <summary>
    /// One last frame runs while everything is still alive. The flow then ends before the module is
    /// destroyed, the clocks are restored, and the engine goes last because the steps before it
    /// still use it.
    /// </summary>
    public void Dispose()
    {
        Pump();
        MenuNavigation.LastOperation = MenuNavigation.NavigationType.Direct;
        Nav.EndFlow();
        PluginInterface.EnsureDestroy();
        PluginInterface.RealtimeClock = _clock;
        RpcTransport.Reset();
        Host.Dispose();
    }
}

/// <summary>Two accounts of one service play the online league through their front ends, from joining to the period's rewards.</summary>
public sealed class OnlineLeagueEndToEndTests : IDisposable
{
    private readonly LeagueServiceHost _service = new();
    private readonly string _folderA = Directory.CreateTempSubdirectory("gainline-online-a-").FullName;
    private readonly string _folderB = Directory.CreateTempSubdirectory("gainline-online-b-").FullName;

    /// <summary>
    /// The language is static state, so it is set before any front end is built.
    /// </summary>
    public OnlineLeagueEndToEndTests() => Localization.SetLanguage("en");

    public void Dispose()
    {
        _service.Dispose();
        foreach (var folder in new[] { _folderA, _folderB })
            try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Both accounts join, A alone plays, B reads the result, the period ends and A collects. A
    /// last restart checks that nothing is paid or shown again.
    /// </summary>
    [Fact]
    public void AJoinsPlaysBsSquadPostsItsScoreAndIsRewardedOnceAfterThePeriod()
    {
        string a, b;
        using (var device = new OnlineFrontEndDevice(_folderA))
        {
            a = OnlineFrontEndDevice.UserId;
            device.JoinFromTheHub();
        }
        using (var device = new OnlineFrontEndDevice(_folderB))
        {
            b = OnlineFrontEndDevice.UserId;
            device.JoinFromTheHub();
        }

        // Declared outside the device blocks because B's standings are checked against them after
        // A's device is gone.
        int posted;
        string nameA;
        using (var device = new OnlineFrontEndDevice(_folderA))
        {
            nameA = FranchiseTeamManager.CurrentFranchise!.TeamInfo.TeamName;
            var mode = device.Runner.GetOnline()!;
            ChampionshipManager.Instance!.SetActiveChampionship(mode);
            // There is no fixture until the opponent's squad has been downloaded, so a null here
            // means keep pumping.
            device.PumpUntil(() => mode.GetUserFixture() != null, "B's squad as the next fixture");
            Assert.Equal(b, mode.SaveData.NextOpponentOnlineId);
            var fixture = mode.GetUserFixture()!;
            // The opponent plays under a fixed dummy team id, at home or away; the real account id
            // is kept in the save data, as checked above.
            Assert.Contains(OnlineMode.kDummyOpponentId, new[] { fixture.HomeTeamId, fixture.AwayTeamId });

            // A fixed seed makes the simulated match repeatable, and with it the score that must
            // be above zero.
            Rng.InitState(41);
            var home = (RugbyTeamData)mode.GetTeamData(fixture.HomeTeamId)!;
            var away = (RugbyTeamData)mode.GetTeamData(fixture.AwayTeamId)!;
            var match = FranchiseFixture.PlayHeadless(device.Host, home, away);
            Assert.True(mode.OnUserMatchEnded(match, false));
            Assert.True(fixture.IsPlayed());
            // Taken from the mode's own calculation, so the service's board is checked against
            // what the client worked out and not against a constant.
            posted = (int)mode.CalculateLeaderboardScore(fixture);
            Assert.True(posted > 0);
            // The round is completed and saved only after the match result has been accepted, and
            // the save then counts one match played.
            mode.OnRoundComplete();
            Assert.True(mode.Save(null));
            Assert.Equal(1, mode.SaveData.MatchesPlayed);
            // While the board or A's row is missing the left side is null, which equals no score,
            // so the wait goes on.
            device.PumpUntil(() => device.Board?.Scores.FirstOrDefault(s => s.UserUniqueIdentifier == a)?.Score == posted, "A's league score");
        }

        using (var device = new OnlineFrontEndDevice(_folderB))
        {
            device.PumpUntil(() => device.Board?.Scores.Any(s => s.UserUniqueIdentifier == a) == true, "the league board");
            device.Hub.PlayOnlineMode(false);
            device.PumpUntil(() => OnlineFrontEndDevice.Showing("FrontEndCanvas/OnlineStandings"), "B's standings");
            var table = GameObject.Find("FrontEndCanvas/OnlineStandings")!.GetComponent<OnlineStandingsTable>()!;
            // A row's RowData may be null, so the search skips such rows.
            device.PumpUntil(() => table.Rows.Any(r => r.RowData?.UserUniqueIdentifier == a), "A's row");
            var row = table.Rows.First(r => r.RowData?.UserUniqueIdentifier == a);
            // The table shows the score with group separators: 1234 would read "1,234" in an
            // English culture.
            Assert.Equal((nameA, posted.ToString("#,0")), (row.TeamName!.Value, row.Points!.Value));
            // B has joined but posted nothing, so A's positive score takes first place. Positions
            // on screen count from 1.
            Assert.Equal("1", row.Position!.Value);
        }

        // The period ends: A's hub records it and shows the reward once; Claim opens the pack and credits the currencies.
        _service.Clock.Seconds = kAnchor + kPeriodSeconds + 100;
        const string kEnded = "FrontEndCanvas/OnlineCompetitionEndedPopup";
        long before, after;
        using (var device = new OnlineFrontEndDevice(_folderA))
        {
            var economy = NativeModule.Current!.Economy;
            var pucks = economy.Currency("GoldenPucks")!;
            // Read before the popup is awaited, so the final balance can be compared with the
            // state before any claim.
            before = economy.Balance(pucks);
            device.PumpUntil(() => OnlineFrontEndDevice.Showing(kEnded), "the ended popup");
            var mode = device.Runner.GetOnline()!;
            // By the time the popup shows, the mode has already let go of the finished period's
            // instance.
            Assert.Null(mode.SaveData.CompetitionInstanceId);
            var popup = device.Hub.OnlineCompetitionEndedPopup!;
            var reward = popup.RewardData!;
            // Only GoldenPucks entries are summed, and messages without rewards count as empty.
            // Two entries of 50 and 25 would give 75.
            int granted = reward.RewardMessages.SelectMany(m => m.MesssageRewards ?? [])
                .Where(r => r.Type == RewardData.RewardType.kCurrency && r.CurrencyOrItemName == "GoldenPucks").Sum(r => r.CurrencyOrItemAmount);
            Assert.True(granted > 0);
            Assert.True(popup.AwardsPack);

            GameObject.Find(kEnded + "/Panel/Claim")!.GetComponent<Button>()!.OnClick.Invoke();
            device.PumpUntil(() => economy.Balance(pucks) == before + granted, "the reward's currencies");
            // Exactly one pack, of the type the popup announced; a second opening would make the
            // lists differ.
            Assert.Equal([((int)popup.AwardPackType, (int)PackSource.Online)], device.Packs.Opened);
            Assert.Contains(reward.RewardGuid, mode.SaveData.CollectedRewardIds!);
            // The mode remembers which instance the popup was last shown for, and it must be the
            // one last played.
            Assert.Equal(mode.SaveData.LastActiveInstanceId, mode.SaveData.LastPopupInstanceId);
            // A few more frames give the popup the chance to return and a second credit the chance
            // to arrive.
            for (int i = 0; i < 5; i++) device.Pump();
            Assert.False(OnlineFrontEndDevice.Showing(kEnded), "the popup came back");
            after = economy.Balance(pucks);
            Assert.Equal(before + granted, after);
        }

        // A restart pays nothing again.
        using (var device = new OnlineFrontEndDevice(_folderA))
        {
            // The popup needs frames before it can appear, so thirty are run before its absence
            // means anything.
            for (int i = 0; i < 30; i++) device.Pump();
            Assert.False(OnlineFrontEndDevice.Showing(kEnded), "the popup showed again after a restart");
            Assert.Empty(device.Packs.Opened);
            var economy = NativeModule.Current!.Economy;
            // The currency is looked up anew because this device has its own module; the balance
            // must equal the one left by the previous device.
            Assert.Equal(after, economy.Balance(economy.Currency("GoldenPucks")!));
        }
    }
}
