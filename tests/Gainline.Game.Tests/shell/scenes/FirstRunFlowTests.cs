using DerirIvav;
using DerirIvav.Championship;
using Gainline.Engine;
using Gainline.Engine.UI;
using Ovalmark;

namespace Gainline.Game.Tests.Shell;

/// <summary>
/// The road of a new player from fresh data, by widget names: the tutorial match, the club editor, the hub with the
/// franchise league, a league match and back; then a restart on the same data.
/// </summary>
public sealed class FirstRunFlowTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("gainline-firstrun-").FullName;
    private HeadlessHost _host;
    private FlowDriver _flow;
    private readonly List<string> _logged = [];

    public FirstRunFlowTests()
    {
        Log.Message += OnLog;
        (_host, _flow) = Start();
    }

    private (HeadlessHost, FlowDriver) Start()
    {
        Nimbara.PluginInterface.EnsureDestroy();
        var host = new HeadlessHost(new EngineOptions { DataPath = _data, Headless = true, Seed = 0 });
        Initialiser.ResetCounts();
        MatchLoader.KeyValue = static (_, fallback) => fallback;
        ShellScenes.Register();
        return (host, new FlowDriver(host));
    }

    private void OnLog(LogLevel level, string text)
    {
        lock (_logged) _logged.Add(text);
    }

    public void Dispose()
    {
        Log.Message -= OnLog;
        MatchLoader.KeyValue = Nimbara.Economy.KeyValues.GetKeyValue;
        Nimbara.PluginInterface.EnsureDestroy();
        _host.Dispose();
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    private string Logged
    {
        get
        {
            lock (_logged) return string.Join("; ", _logged.Where(l => !l.Contains(" = ") && !l.StartsWith("Couldn't find") && !l.StartsWith("Attempting") && !l.StartsWith("GetTeamData")).TakeLast(60));
        }
    }

    private static bool FrontEndActive() =>
        SceneManager.GetActiveScene().Name == ShellScenes.kFrontEndSceneName && BetterSceneLoader.Instance is { IsLoading: false };

    private static bool Showing(string path) => GameObject.Find(path) is { ActiveInHierarchy: true };

    private static string TextAt(string path) => FlowDriver.Find(path).GetComponent<Text>()!.Value;

    private void PlayAndFinishTheMatch()
    {
        var root = RootGenerator.Instance!;
        Assert.True(_flow.WaitFor(() => root.CurrentDirector is { Loaded: true } && BetterSceneLoader.Instance is { IsLoading: false }, 3000), Logged);
        root.CurrentDirector!.EndDirector(Director.EndCondition.MatchFinish);
        Assert.True(_flow.WaitFor(FrontEndActive, 3000), Logged);
    }

    private static FranchiseLeague ActiveLeague() => Assert.IsType<FranchiseLeague>(ChampionshipManager.Instance!.GetActiveChampionship());

    [Fact]
    public void A_new_player_plays_the_tutorial_creates_a_club_plays_the_league_and_comes_back_to_it()
    {
        SceneManager.LoadScene(ShellScenes.kBootSceneName);
        Assert.True(_flow.WaitFor(FrontEndActive, 1200), Logged);
        // The tutorial match starts by itself after three seconds.
        Assert.True(_flow.WaitFor(() => ChampionshipManager.Instance?.GetActiveChampionship() is TutorialChampionship && BetterSceneLoader.Instance!.IsLoading, 600), Logged);
        PlayAndFinishTheMatch();
        var franchise = FranchiseTeamManager.Instance!.GetFranchise();
        Assert.True(franchise.Tutorials.HasEventFired(TutorialConstants.kMatchPlayed), Logged);

        // The club editor, and no league until the club is created.
        Assert.True(_flow.WaitFor(() => Showing("FrontEndCanvas/EditTeamInfo"), 120), Logged);
        Assert.False(Showing("FrontEndCanvas/Hub"));
        _host.RunFrames(10);
        Assert.IsType<TutorialChampionship>(ChampionshipManager.Instance!.GetActiveChampionship());
        // The intro is up and the confirm hidden until it is closed.
        Assert.True(Showing("FrontEndCanvas/EditTeamInfo/IntroMessage"));
        Assert.True(Showing("FrontEndCanvas/EditTeamInfo/Panel/NameRow/NameHighlight"));
        Assert.False(Showing("FrontEndCanvas/EditTeamInfo/Confirm"));
        var name = FlowDriver.Find("FrontEndCanvas/EditTeamInfo/Panel/NameRow/Name").GetComponent<InputField>()!;
        var shortName = FlowDriver.Find("FrontEndCanvas/EditTeamInfo/Panel/ShortNameRow/ShortName").GetComponent<InputField>()!;
        name.Text = "";
        _flow.Press(name.GameObject);
        TextInput.Enqueue("lions");
        _host.RunFrames(1);
        Assert.Equal("LIONS", name.Text);
        _host.RunFrames(1);
        Assert.Equal("LIO", shortName.Text);
        name.Text = "River Kings";
        _host.RunFrames(2);
        Assert.Equal("RIV", shortName.Text);
        _flow.Press("FrontEndCanvas/EditTeamInfo/IntroMessage/IntroClose");
        Assert.False(Showing("FrontEndCanvas/EditTeamInfo/IntroMessage"));
        _flow.Press("FrontEndCanvas/EditTeamInfo/Confirm");
        Assert.True(franchise.Tutorials.HasEventFired(TutorialConstants.kFranchiseCreated));
        Assert.True(_flow.WaitFor(() => ChampionshipManager.Instance!.GetActiveChampionship() is FranchiseLeague && Showing("FrontEndCanvas/Hub"), 300), Logged);
        var league = ActiveLeague();
        Assert.Equal("River Kings", FranchiseTeamManager.Instance!.GetFranchise().TeamInfo.TeamName);

        // The hub shows the next fixture with both ratings.
        Assert.True(_flow.WaitFor(() => Showing("FrontEndCanvas/Hub/NextMatch/NextMatchContainer"), 120), Logged);
        var fixture = league.GetUserFixture()!;
        Assert.Equal(league.GetTeamName(fixture.HomeTeamId), TextAt("FrontEndCanvas/Hub/NextMatch/NextMatchContainer/HomeTeamName"));
        Assert.Equal(league.GetTeamName(fixture.AwayTeamId), TextAt("FrontEndCanvas/Hub/NextMatch/NextMatchContainer/AwayTeamName"));
        Assert.True(int.Parse(TextAt("FrontEndCanvas/Hub/NextMatch/NextMatchContainer/HomeTeamOverall")) > 0);
        Assert.True(int.Parse(TextAt("FrontEndCanvas/Hub/NextMatch/NextMatchContainer/AwayTeamOverall")) > 0);
        Assert.Equal("Game 1", TextAt("FrontEndCanvas/Hub/NextMatch/NextMatchContainer/MatchNumber"));

        // The next-match button opens the squad screen (a first press may only advance a stage without a match).
        Assert.True(_flow.WaitFor(() => !MenuNavigation.Instance!.InTransition, 300));
        _flow.Press("FrontEndCanvas/Hub/Play");
        if (!_flow.WaitFor(() => Showing("FrontEndCanvas/TeamManagement"), 30)) _flow.Press("FrontEndCanvas/Hub/Play");
        Assert.True(_flow.WaitFor(() => Showing("FrontEndCanvas/TeamManagement") && !MenuNavigation.Instance!.InTransition, 120), Logged);
        // On the first visit the swap step holds the squad screen until a card is dragged; that step, the continue and
        // the kit screen have flow tests of their own: here the runner plays on.
        GameObject.Find("MenuNavigation")!.GetComponent<TournamentRunner>()!.OnTournamentPlayClicked();
        Assert.True(_flow.WaitFor(() => BetterSceneLoader.Instance!.IsLoading, 60), Logged);
        PlayAndFinishTheMatch();
        Assert.Same(league, ChampionshipManager.Instance!.GetActiveChampionship());
        Assert.True(_flow.WaitFor(() => Showing("FrontEndCanvas/Hub/NextMatch/NextMatchContainer/MatchNumber")
            && TextAt("FrontEndCanvas/Hub/NextMatch/NextMatchContainer/MatchNumber") == "Game 2", 180), Logged);

        // Escape on the hub offers to leave.
        _flow.Key(KeyCode.Escape);
        Assert.Equal("ExitAppPopup", MenuNavigation.Instance!.GetCurrentPopupName());
        int played = league.GetLeague(0)!.FindTeamById(league.GetUserTeamId())!.Played;

        // A restart on the same data lands on the hub with the same league, and the first run makes nothing.
        Nimbara.PluginInterface.EnsureDestroy();
        _host.Dispose();
        (_host, _flow) = Start();
        lock (_logged) _logged.Clear();
        SceneManager.LoadScene(ShellScenes.kBootSceneName);
        Assert.True(_flow.WaitFor(() => FrontEndActive() && ChampionshipManager.Instance?.GetActiveChampionship() is FranchiseLeague, 1200), Logged);
        Assert.True(_flow.WaitFor(() => Showing("FrontEndCanvas/Hub/NextMatch/NextMatchContainer"), 120), Logged);
        _host.RunSeconds(3.5f);
        Assert.False(BetterSceneLoader.Instance!.IsLoading, "a match started by itself after the restart");
        var reloaded = ActiveLeague();
        Assert.Equal(played, reloaded.GetLeague(0)!.FindTeamById(reloaded.GetUserTeamId())!.Played);
        Assert.Equal("Game 2", TextAt("FrontEndCanvas/Hub/NextMatch/NextMatchContainer/MatchNumber"));
        Assert.Equal("River Kings", TextAt("FrontEndCanvas/Hub/TeamName"));
        lock (_logged)
        {
            Assert.DoesNotContain("Creating tutorial", _logged);
            Assert.DoesNotContain("Creating tournament", _logged);
        }
    }
}
