using System.Security.Cryptography;
using System.Text;
using Gainline.Engine;
using Gainline.Platform.Native;
using Gainline.Platform.Native.Social;
using Nimbara.Social;
using Nimbara.Social.Services;
using static Nimbara.Social.SocialService;

namespace Gainline.Framework.Tests.Social;

public sealed class SocialServicesTests : IDisposable
{
    private readonly SocialTestHost _host = new();

    /// <summary>
    /// TestSource is static and would otherwise feed its boards to later tests. The host resets
    /// SocialDiagnostics as part of its own Dispose.
    /// </summary>
    public void Dispose()
    {
        SocialServicesData.TestSource = null;
        _host.Dispose();
    }

    /// <summary>
    /// Builds an asset that holds leaderboards only, each with its identifiers by service type. The
    /// order given is the order of the boards, which decides their slots in the set-up call.
    /// </summary>
    private static SocialServicesData Boards(params (string Name, (ServiceType Type, string Id)[] Ids)[] boards) => new()
    {
        Leaderboards = boards.Select(b => new SocialServicesData.LeaderboardData
        {
            Name = b.Name,
            Platforms = b.Ids.Select(i => new SocialServicesData.LeaderboardData.LeaderboardPlatformMapping { ServiceType = i.Type, ID = i.Id }).ToList(),
        }).ToList(),
    };

    [Fact]
    public void SetUpGroupsTheIdsByServiceType()
    {
        SocialServicesData.TestSource = () => Boards(
            ("a", [(ServiceType.GameCenter, "A1"), (ServiceType.GooglePlayServices, "A2")]),
            ("b", [(ServiceType.GooglePlayServices, "B2")]));
        SocialServices.SetupLeaderboards();
        var call = SocialDiagnostics.Leaderboards!;
        Assert.Equal(2, call.Count);
        Assert.Equal("a,b", string.Join(",", call.Names));
        Assert.Equal(16, call.Ids.Length);
        // The identifiers lie in one flat array, a group of two boards for each service type: slot
        // = type * 2 + board. Game Center's A1 is 1 * 2 + 0 = 2, and the Google Play pair is 2 * 2
        // + 0 = 4 and 2 * 2 + 1 = 5. Board b has no Game Center identifier, so slot 3 stays null,
        // and 16 slots make eight groups.
        var set = call.Ids.Select((id, slot) => (id, slot)).Where(p => p.id != null).Select(p => $"{p.slot}={p.id}");
        Assert.Equal(["2=A1", "4=A2", "5=B2"], set);
    }

    [Fact]
    public void AnEmptyAssetSetsUpNothingAndNoAssetCallsNoSetUpButBothInitialise()
    {
        SocialServicesData.TestSource = () => new SocialServicesData();
        // Touches SocialServices before the counters are cleared, so that work done on first use
        // is not counted and the single initialise call below belongs to the restart.
        _ = SocialServices.PrimaryScoresService;
        SocialDiagnostics.Reset();
        _host.Cloud.Restart();
        Assert.Equal((0, 0), (SocialDiagnostics.Leaderboards!.Count, SocialDiagnostics.Achievements!.Count));
        Assert.Equal(1, SocialDiagnostics.InitialiseCalls);

        // Without an asset the set-up calls are not made at all, so the records stay null after
        // Reset. An empty asset does make them, with a count of 0.
        SocialServicesData.TestSource = () => null;
        SocialDiagnostics.Reset();
        _host.Cloud.Restart();
        Assert.Null(SocialDiagnostics.Leaderboards);
        Assert.Null(SocialDiagnostics.Achievements);
        Assert.Equal(1, SocialDiagnostics.InitialiseCalls);
    }

    [Fact]
    public void TheAuthoredAssetMapsEveryNameToTheLocalServiceUnderTheSameId()
    {
        var data = SocialServicesData.Instance!;
        Assert.Contains(data.Achievements, a => a.Name == "top3livegames");
        Assert.Equal(["careerwins", "league"], data.Leaderboards.Select(l => l.Name));
        // Board mappings are turned into achievement mappings so that one assertion covers both
        // lists. Each entry must have exactly one platform, Local, whose identifier equals the
        // entry's own name.
        Assert.All(data.Achievements.Select(a => (a.Name, a.Platforms)).Concat(data.Leaderboards.Select(l => (l.Name, Platforms: l.Platforms.Select(p =>
            new SocialServicesData.AchievementData.AchievementDataPlatformMapping { ServiceType = p.ServiceType, ID = p.ID }).ToList()))),
            e => Assert.Equal([(ServiceType.Local, e.Name)], e.Platforms.Select(p => (p.ServiceType, p.ID))));
    }

    [Fact]
    public void LookUpsKeepOneObjectPerTypeAndAskAgainWhileThereIsNone()
    {
        // Null and an out-of-range type must be answered without asking the native side, so the
        // call count may not move.
        int calls = SocialDiagnostics.ScoresHandleCalls;
        Assert.Null(SocialServices.GetScoresService(ServiceType.Null));
        Assert.Null(SocialServices.GetScoresService((ServiceType)(-1)));
        Assert.Equal(calls, SocialDiagnostics.ScoresHandleCalls);

        var local = SocialServices.GetScoresService(ServiceType.Local);
        Assert.NotNull(local);
        Assert.Same(local, SocialServices.GetScoresService(ServiceType.Local));
        // Read again because the Local look-up may have raised it. A missing service is not
        // remembered: two look-ups for Google Play make two calls, whereas Local gives back the
        // object it already made.
        calls = SocialDiagnostics.ScoresHandleCalls;
        Assert.Null(SocialServices.GetScoresService(ServiceType.GooglePlayServices));
        Assert.Null(SocialServices.GetScoresService(ServiceType.GooglePlayServices));
        Assert.Equal(calls + 2, SocialDiagnostics.ScoresHandleCalls);

        foreach (ServiceType type in Enum.GetValues<ServiceType>())
        {
            Assert.Null(SocialServices.GetDemographicsService(type));
            Assert.Null(SocialServices.GetVoiceChatService(type));
        }
        Assert.Null(SocialServices.PrimaryDemographicsService);
        Assert.Null(SocialServices.PrimaryVoiceChatService);
        Assert.NotNull(SocialServices.PrimaryFriendsService);
        Assert.NotNull(SocialServices.PrimaryPostingService);
        Assert.NotNull(SocialServices.PrimaryChallengeService);
    }

    [Fact]
    public void PrimaryIsAskedAgainWhileNullThenKept()
    {
        // Captured by the lambda below, so changing it changes what the native side reports next:
        // 0 for no primary service, kLocal for the local one.
        int reported = 0;
        SocialDiagnostics.PrimaryScores = () => reported;
        // Restarted so that the look-ups begin without a primary service kept from earlier use.
        _host.Cloud.Restart();
        int calls = SocialDiagnostics.PrimaryScoresCalls;
        Assert.Null(SocialServices.PrimaryScoresService);
        Assert.Null(SocialServices.PrimaryScoresService);
        Assert.Equal(calls + 2, SocialDiagnostics.PrimaryScoresCalls);

        reported = SocialStandIn.kLocal;
        var primary = SocialServices.PrimaryScoresService;
        Assert.Same(SocialServices.GetScoresService(ServiceType.Local), primary);
        // Going back to 0 must have no effect: once found, the primary is kept, and the count
        // stays at three calls, two for the nulls and one for the hit.
        reported = 0;
        Assert.Same(primary, SocialServices.PrimaryScoresService);
        Assert.Equal(calls + 3, SocialDiagnostics.PrimaryScoresCalls);
    }

    /// <summary>
    /// Authenticate(false) asks without a panel. The first tick moves the state to Authenticating
    /// and the second to Authenticated.
    /// </summary>
    [Fact]
    public void SilentSignInTakesTwoCoreUpdatesAndTellsEveryKindInOrder()
    {
        var heard = new List<string>();
        var scores = SocialServices.PrimaryScoresService!;
        var own = new List<AuthenticationStatus>();
        scores.OnAuthenticationStatusChange += own.Add;
        Events.SocialServiceAuthenticationStatusEventDelegate all = (s, status) => heard.Add($"{s.GetType().Name} {(int)status}");
        Events.OnAuthenticationStatusChange += all;
        try
        {
            Assert.Equal(AuthenticationStatus.NotAuthenticated, scores.AuthenticationState);
            scores.Authenticate(false);
            _host.Tick();
            Assert.Equal(AuthenticationStatus.Authenticating, scores.AuthenticationState);
            Assert.False(scores.IsAuthenticated);
            _host.Tick();
            Assert.True(scores.IsAuthenticated);
            Assert.Equal([AuthenticationStatus.Authenticating, AuthenticationStatus.Authenticated], own);
            string[] kinds = ["ChallengeService", "FriendsService", "PostingService", "ScoresService"];
            // All four kinds hear status 1 before any of them hears status 2, and within a status
            // they are told in alphabetical order. Demographics and voice chat do not appear
            // because they have no service here.
            Assert.Equal(kinds.Select(k => k + " 1").Concat(kinds.Select(k => k + " 2")), heard);

            Assert.Equal(SocialStandIn.kDefaultName, scores.DisplayName);
            var userId = NativeModule.Current!.Cloud.UserId;
            // The hash is the SHA-256 of the user identifier's UTF-8 bytes, written as 64
            // lower-case hex digits.
            Assert.Equal(Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(userId))), scores.HashedUserID);
            Nimbara.Cloud.CloudServices.GamerName = "Harbour Hawks";
            Assert.Equal("Harbour Hawks", scores.DisplayName);
            Assert.DoesNotContain(userId, scores.HashedUserID);
        }
        finally
        {
            Events.OnAuthenticationStatusChange -= all;
            // A new delegate made from the same list and method equals the one added, so this does
            // remove it.
            scores.OnAuthenticationStatusChange -= own.Add;
        }
    }

    [Fact]
    public void ASignOutOutlivesARestartUntilTheUserSignsInOnThePanel()
    {
        var scores = SocialServices.PrimaryScoresService!;
        scores.Authenticate(false);
        _host.Tick(2);
        scores.Unauthenticate();
        Assert.Equal(AuthenticationStatus.NotAuthenticated, scores.AuthenticationState);

        _host.Cloud.Restart();
        // Fetched again, as the module has been restarted; the new subscription must go on the
        // object now in use.
        scores = SocialServices.PrimaryScoresService!;
        var own = new List<AuthenticationStatus>();
        scores.OnAuthenticationStatusChange += own.Add;
        // The holder subscribes the module's event on first use.
        Events.AuthenticationStateChange(null, AuthenticationStatus.NotAuthenticated);
        scores.Authenticate(false);
        // One tick more than a silent sign-in needs, so a false result means it was refused and
        // not merely unfinished. The refusal still passes through Authenticating.
        _host.Tick(3);
        Assert.False(scores.IsAuthenticated);
        Assert.Equal([AuthenticationStatus.Authenticating, AuthenticationStatus.NotAuthenticated], own);

        // Escape turns the question down; "Sign in" accepts it.
        scores.Authenticate(true);
        _host.Pump();
        Assert.NotNull(GameObject.Find(SocialSignIn.kName));
        Assert.Equal("Sign in to the game service as Player?", GameObject.Find("SocialSignIn/Panel/Title")!.GetComponent<Gainline.Engine.UI.Text>()!.Value);
        _host.Key(KeyCode.Escape);
        Assert.Null(GameObject.Find(SocialSignIn.kName));
        // Gives a sign-in time to complete, to show that Escape really left the user signed out.
        _host.Tick(2);
        Assert.False(scores.IsAuthenticated);

        scores.Authenticate(true);
        _host.Pump();
        _host.Press(SocialSignIn.kName + "/" + SocialSignIn.kSignIn);
        Assert.Null(GameObject.Find(SocialSignIn.kName));
        _host.Tick(2);
        Assert.True(scores.IsAuthenticated);

        // Enter answers with the focused "Sign in".
        scores.Unauthenticate();
        scores.Authenticate(true);
        _host.Pump();
        _host.Key(KeyCode.Return);
        Assert.Null(GameObject.Find(SocialSignIn.kName));
        _host.Tick(2);
        Assert.True(scores.IsAuthenticated);
        scores.OnAuthenticationStatusChange -= own.Add;
    }

    /// <summary>
    /// Progress only rises, and only a rise is announced. After 99, the 40 is ignored; completing
    /// gives 100, and 250 neither goes past it nor sends a second event. An unknown name logs an
    /// error and stays at 0.
    /// </summary>
    [Fact]
    public void AchievementsKeepTheirHighestProgressAcrossARestart()
    {
        var scores = SocialServices.PrimaryScoresService!;
        var heard = new List<string>();
        var win = scores.GetAchievement("win");
        win.OnProgressChange += p => heard.Add($"own {p}");
        win.OnComplete += () => heard.Add("own complete");
        ScoresService.Achievement.Events.AchievementProgressChangeEventDelegate onProgress = (a, p) => heard.Add($"{a.AchievementName} {p}");
        ScoresService.Achievement.Events.AchievementEventDelegate onComplete = a => heard.Add($"{a.AchievementName} complete");
        ScoresService.Achievement.Events.OnProgressChange += onProgress;
        ScoresService.Achievement.Events.OnComplete += onComplete;
        try
        {
            win.PercentProgress = 99;
            Assert.False(win.IsComplete);
            win.PercentProgress = 40;
            Assert.Equal(99, win.PercentProgress);
            win.CompleteAchievement();
            win.PercentProgress = 250;
            Assert.True(win.IsComplete);
            scores.GetAchievement("nosuch").PercentProgress = 10;
            Assert.Equal(0, scores.GetAchievement("nosuch").PercentProgress);
            _host.Pump();
            // For each change the achievement's own handler runs before the shared one, and
            // completion follows the progress event that reached 100.
            Assert.Equal(["own 99", "win 99", "own 100", "win 100", "own complete", "win complete"], heard);
            Assert.Contains(_host.Cloud.Texts(LogLevel.Error), t => t.Contains("'nosuch'"));

            // A name never asked for gets its object before the others hear of it.
            heard.Clear();
            // Drops the managed object, then sets the progress through the native call, so that
            // only the event itself can bring "gold" back into the cache. The handler notes
            // whether it is there by the time it runs.
            scores.AchievementCache.Remove("gold");
            ScoresService.Achievement.Events.OnProgressChange += (a, _) => heard.Add(scores.AchievementCache.ContainsKey("gold") ? "made" : "missing");
            NimbaraNative.kwSocialScores_setAchievement(scores.Ptr, Marshal("gold"), 30);
            _host.Pump();
            Assert.Contains("made", heard);
        }
        finally
        {
            ScoresService.Achievement.Events.OnProgressChange -= onProgress;
            ScoresService.Achievement.Events.OnComplete -= onComplete;
        }

        _host.Cloud.Restart();
        scores = SocialServices.PrimaryScoresService!;
        Assert.True(scores.GetAchievement("win").IsComplete);
        Assert.Equal(30, scores.GetAchievement("gold").PercentProgress);
    }

    /// <summary>
    /// The native call takes the name as a pointer to UTF-8 bytes, not as a managed string.
    /// </summary>
    private static nint Marshal(string text) => Nimbara.Native.PluginHelpers.MarshalToUTF8Bytes(text);

    [Fact]
    public void BoardsAreOnePerExactNameAndKeepTheBestScoreWithItsContext()
    {
        var scores = SocialServices.PrimaryScoresService!;
        Assert.Same(scores.GetLeaderboard("x"), scores.GetLeaderboard("x"));
        Assert.NotSame(scores.GetLeaderboard("x"), scores.GetLeaderboard("X"));

        var board = scores.GetLeaderboard("league");
        Assert.Equal((0, 0, 0L), (board.Score, board.Rank, board.Context));
        // The context belongs to the score it came with: the lower score of 7 is dropped together
        // with its context of 1, so 12 and 2026 * 256 = 518,656 remain.
        board.SetScore(12, 2026L << 8);
        board.SetScore(7, 1);
        Assert.Equal((12, 1, 2026L << 8), (board.Score, board.Rank, board.Context));

        var tables = new List<ScoresService.ScoreTable?>();
        int mainThread = Environment.CurrentManagedThreadId;
        board.RequestScoreTable(0, 10, t =>
        {
            Assert.Equal(mainThread, Environment.CurrentManagedThreadId);
            tables.Add(t);
        });
        // An unknown board still answers its callback, with a null table, so a caller is not left
        // waiting.
        scores.GetLeaderboard("nosuch").RequestScoreTable(0, 10, tables.Add);
        _host.Pump();
        Assert.Equal(2, tables.Count);
        Assert.Null(tables[1]);
        var row = Assert.Single(tables[0]!);
        Assert.Equal(new ScoresService.ScoreTable.ScoreRow(1, 12, 2026UL << 8, "Player"), row);
        // Rows are indexed from 0 while ranks start at 1, so with one row index 1 is past the end
        // and gives null.
        Assert.Null(tables[0]!.GetRow(1));
    }

    [Fact]
    public void ATableEnumeratesAMissingRowAsNull()
    {
        // The gap sits in the middle to show that enumeration goes by the row count and does not
        // stop at the first null.
        var rows = new NativeScoreRow?[] { new(1, 30, 0, "Ana"), null, new(3, 10, 5, "Ben") };
        var handle = HandleTable.Add(new NativeScoreTable(rows));
        try
        {
            var table = new ScoresService.ScoreTable(handle);
            Assert.Equal("Ana,-,Ben", string.Join(",", table.Select(r => r?.PlayerName ?? "-")));
            Assert.Null(table[1]);
        }
        finally
        {
            HandleTable.Release(handle);
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(640, 900)]
    public void TheAchievementsScreenFitsTheWindowAndClosesWithEscape(int width, int height)
    {
        // Set before the screen opens so that the panel is laid out for this size. The cases cover
        // a wide, a squarer and an upright window.
        Gainline.Engine.Rendering.Screen.SetSize(width, height);
        var scores = SocialServices.PrimaryScoresService!;
        scores.GetAchievement("win").PercentProgress = 50;
        scores.DisplayAchievements();
        _host.Pump();
        var panel = GameObject.Find(SocialDisplay.kName + "/Panel")!.GetComponent<Gainline.Engine.UI.RectTransform>()!.WorldRect;
        Assert.True(panel.X >= 0 && panel.Y >= 0 && panel.X + panel.Width <= width && panel.Y + panel.Height <= height, $"panel {panel} outside {width}x{height}");
        var left = GameObject.Find("SocialPanel/Panel/BodyLeft")!.GetComponent<Gainline.Engine.UI.Text>()!.Value;
        // The list runs over two columns, and a name that starts with a digit comes first.
        // Achievements never touched are listed too, at 0%.
        Assert.StartsWith("100appearances    0%", left);
        Assert.Contains("win    50%", GameObject.Find("SocialPanel/Panel/BodyRight")!.GetComponent<Gainline.Engine.UI.Text>()!.Value);
        _host.Key(KeyCode.Escape);
        Assert.Null(GameObject.Find(SocialDisplay.kName));

        scores.GetLeaderboard("league").DisplayLeaderboard();
        _host.Pump();
        Assert.Equal("No scores yet", GameObject.Find("SocialPanel/Panel/Body")!.GetComponent<Gainline.Engine.UI.Text>()!.Value);
        _host.Press(SocialDisplay.kName + "/" + SocialDisplay.kClose);
        Assert.Null(GameObject.Find(SocialDisplay.kName));
    }
}
