/*
 * Starts real test-menu matches on a headless host and works the debug tools in them: the panel's
 * buttons, the replay buttons and the steal key, plus their absence outside a development run.
 * StartMatch brings the host from the menu to a match in play, and the tests then press buttons
 * through a flow driver and read the match state back. The canvas must be toggled open before its
 * buttons are pressed. A separate class checks, on a small hand-built hierarchy, how a refresh
 * component re-enables nested canvases.
 */
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.UI;
using Gainline.Game.Tests.Shell;
using State = DerirIvav.Match.MatchState;

namespace Gainline.Game.Tests.MatchUI;

/// <summary>The debug panel of a development run, pressed button by button in a test-menu match.</summary>
public sealed class DebugCanvasTests : IDisposable
{
    /// <summary>
    /// Each test case has its own data folder, so nothing a match saves reaches another case.
    /// </summary>
    private readonly string _data = UserDataFolder.CreateTemporary();

    /// <summary>
    /// Runs after the test method, whose host has been disposed by then. An I/O failure while
    /// deleting is swallowed, so leftover files do not fail a test that passed.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// The seed is fixed so that runs start alike; only the development switch differs between
    /// tests.
    /// </summary>
    private HeadlessHost Host(bool development) => new(new EngineOptions { DataPath = _data, Seed = 5, Development = development });

    /// <summary>
    /// Returns a match that is in play and under control. The league root generator has to exist
    /// before the menu scene loads; for union none is made here.
    /// </summary>
    private static Match StartMatch(HeadlessHost host, bool league)
    {
        TestMenuScene.Register();
        if (league) TestMenuScene.CreateRootGenerator(league: true);
        SceneManager.LoadScene(DerirIvav.TestLoader.kMenuSceneName);
        host.RunFrames(2);
        Assert.True(DerirIvav.TestLoader.Instance!.OnGoPressed());
        var root = RootGenerator.Instance!;
        // The director is looked up afresh on each check, and its match is read only once the
        // director is alive.
        Assert.True(host.RunUntil(() => root.CurrentDirector.IsAlive() && root.CurrentDirector!.Match.IsAlive(), 3000));
        var match = root.CurrentDirector!.Match!;
        Assert.True(host.RunUntil(() => root.CurrentDirector!.HighLevelState == DirectorState.HighLevelState.MatchInPlay && match.IsInControl,
            60 * 120));
        return match;
    }

    /// <summary>
    /// The code's own event names come first, followed by thirteen shared buttons: four score types
    /// for two teams, then five for replay, period and match end. The order matters, as it is
    /// compared with the panel's children.
    /// </summary>
    private static string[] Expected(bool league) =>
    [
        .. league ? DebugLeagueCanvas.kDebugEvents : DebugUnionCanvas.kDebugEvents,
        "Home ScoreTry", "Away ScoreTry", "Home ScoreConversion", "Away ScoreConversion", "Home ScoreDropGoal", "Away ScoreDropGoal",
        "Home ScorePenalty", "Away ScorePenalty", "Start Replay", "End Replay", "End Period", "Finish Match", "Exit Match",
    ];

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EveryButtonDoesWhatItSaysAndTheRulesTreeStagesEachRestartForItsTeam(bool league)
    {
        using var host = Host(development: true);
        var flow = new FlowDriver(host);
        var match = StartMatch(host, league);
        var canvas = MatchResponder.Of<DebugCanvas>(match)!;
        Assert.IsType(league ? typeof(DebugLeagueCanvas) : typeof(DebugUnionCanvas), canvas);
        var buttons = canvas.ContainingTransform!.Children.Select(c => c.GameObject.Name).ToArray();
        Assert.Equal(Expected(league), buttons);
        // The expected list is built from the same event arrays as the panel, so a lost event
        // would go unnoticed there. The fixed counts catch it: 12 league or 10 union events plus
        // the 13 shared.
        Assert.Equal(league ? 25 : 23, buttons.Length);
        Assert.True(MatchResponder.Of<DebugRepossessor>(match).IsAlive());

        flow.Press(canvas.Transform.Find("Toggle")!.GameObject);
        Assert.True(canvas.ContainingTransform.GameObject.ActiveInHierarchy, $"the panel is not shown; the canvas is {(canvas.GameObject.ActiveInHierarchy ? "" : "in")}active");

        foreach (var text in league ? DebugLeagueCanvas.kDebugEvents : DebugUnionCanvas.kDebugEvents)
        {
            // Play resumed, as between two presses of a user.
            match.TransitionToState(State.OpenPlay, forceTransition: true);
            host.Step();
            flow.Press("Buttons/" + text);
            // The click comes after the frame's tree tick; the next tick stages it.
            host.Step();
            var home = text.StartsWith("Home", StringComparison.Ordinal);
            // With the team removed, "Home 20m Restart" becomes "20m Restart" and maps to
            // RestartKick. Names without a case of their own are expected to lead to a Dropout.
            var expected = text.Replace("Home ", "").Replace("Away ", "") switch
            {
                "Scrum" => State.Scrum,
                "Lineout" => State.Lineout,
                "Kickoff" => State.KickOff,
                "Penalty" => State.Penalty,
                "20m Restart" => State.RestartKick,
                _ => State.Dropout,
            };
            Assert.True(expected == match.State, $"{text}: expected {expected}, the match is in {match.State}, variable {match.RulesBehavior!.GetVariable(DebugCanvas.kDebugEventVariable)}");
            Assert.True(ReferenceEquals(home ? match.HomeTeam : match.AwayTeam, match.PossessionTeam), $"{text}: staged for the other team");
            // The event variable must be empty again once the restart is staged; a missing
            // variable would give null and fail too.
            Assert.Equal("", match.RulesBehavior!.GetVariable(DebugCanvas.kDebugEventVariable)?.GetValue());
        }
        // The last restart is left behind, so the score buttons are pressed in open play.
        match.TransitionToState(State.OpenPlay, forceTransition: true);
        host.Step();

        foreach (var type in DebugCanvas.kScoreEventTypes)
            foreach (bool home in new[] { true, false })
            {
                // Counts are compared with the value just before the press, since earlier presses
                // in the loop have already added events. No frame is run, so the button must
                // record the score at once.
                int before = match.MatchStats!.GetTeamEventCount(home, type);
                flow.Press($"Buttons/{(home ? "Home" : "Away")} {type}");
                Assert.Equal(before + 1, match.MatchStats.GetTeamEventCount(home, type));
            }

        // The clock jumps to the period's end and no further.
        var clock = match.Clock!;
        // The period end is given in minutes and the clock reads in seconds, hence the factor of
        // 60.
        float end = clock.GetPeriodEndMinutes(clock.CurrentPeriod) * 60f;
        flow.Press("Buttons/End Period");
        Assert.Equal(end, clock.CurrentOfficialTimeClamped);

        var director = match.Director!;
        var ends = new List<Director.EndCondition>();
        director.OnDirectorEnded.AddListener(ends.Add);
        // The exit button is fetched before the match finishes and clicked directly afterwards.
        // The list must still hold a single MatchFinish, so the first ending wins and the exit
        // adds none.
        var exit = canvas.ContainingTransform.Find("Exit Match")!.GetComponent<Button>()!;
        flow.Press("Buttons/Finish Match");
        exit.OnClick.Invoke();
        // A few frames let any late second ending show up in the list.
        host.RunFrames(3);
        Assert.Equal([Director.EndCondition.MatchFinish], ends);
    }

    [Fact]
    public void ReplaysStartAndEndFromTheirButtons()
    {
        using var host = Host(development: true);
        var flow = new FlowDriver(host);
        var match = StartMatch(host, league: false);
        host.RunSeconds(8f);
        flow.Press(MatchResponder.Of<DebugCanvas>(match)!.Transform.Find("Toggle")!.GameObject);
        flow.Press("Buttons/Start Replay");
        var director = match.Director!;
        // The director changes state some frames after the press, so both directions are waited
        // for within a limit.
        Assert.True(host.RunUntil(() => director.HighLevelState == DirectorState.HighLevelState.Replay, 60));
        flow.Press("Buttons/End Replay");
        Assert.True(host.RunUntil(() => director.HighLevelState != DirectorState.HighLevelState.Replay, 120));
    }

    [Fact]
    public void WithoutADevelopmentRunThereIsNoPanelNorStealKey()
    {
        using var host = Host(development: false);
        var match = StartMatch(host, league: false);
        Assert.Null(MatchResponder.Of<DebugCanvas>(match));
        Assert.Null(MatchResponder.Of<DebugRepossessor>(match));
        Assert.False(Input.IsDefined(DebugRepossessor.kStealBallButton));
        // Inactive objects are searched too, so a panel that is merely hidden would fail the test.
        Assert.Empty(GameObject.FindObjectsOfType<DebugCanvasToggle>(includeInactive: true));
    }

    [Fact]
    public void TheStealKeyHandsTheBallToTheFirstFreeUserPlayerAndNobodyWhenAllAreBusy()
    {
        using var host = Host(development: true);
        var match = StartMatch(host, league: false);
        Assert.True(Input.IsDefined(DebugRepossessor.kStealBallButton));
        var repossessor = MatchResponder.Of<DebugRepossessor>(match)!;
        var team = match.UserTeam!;
        // Picked before the key is tapped, because afterwards this player has the ball and no
        // longer meets the condition.
        var free = team.ActivePlayerList.First(p => !p.PlayerPossession.HasPossession && p.PlayerAI.CanInteract);

        host.Input.Tap(KeyCode.F9);
        host.Step();
        Assert.Same(free, match.Ball!.PossessionPlayer);

        // Nobody left who can act (off the pitch, here): the key does nothing.
        foreach (var player in team.ActivePlayerList) player.GameObject.SetActive(false);
        var holder = match.Ball.PossessionPlayer;
        // Called directly to read its result: false means nobody was found, and the ball stays
        // with its holder.
        Assert.False(repossessor.Repossess());
        Assert.Same(holder, match.Ball.PossessionPlayer);
    }
}

/// <summary>
/// Counts OnEnable calls to see which objects a canvas refresh really switches off and on.
/// </summary>
public sealed class CanvasRefreshTests
{
    /// <summary>
    /// Each switch from inactive to active adds one, so the count shows a toggle that the final
    /// state alone would hide.
    /// </summary>
    private sealed class EnableCounter : Component
    {
        public int Enabled;
        protected override void OnEnable() => Enabled++;
    }

    [Fact]
    public void EnablingItSwitchesTheActiveCanvasesBelowItOffAndOnButNotItsOwnNorHiddenOnes()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Root");
        // The tree is built under an inactive root, so nothing is enabled and counted until the
        // root is activated.
        root.SetActive(false);
        root.AddComponent<Canvas>();
        var ownCounter = root.AddComponent<EnableCounter>();
        var shown = new GameObject("Shown", root.Transform);
        shown.AddComponent<Canvas>();
        var shownCounter = shown.AddComponent<EnableCounter>();
        var hidden = new GameObject("Hidden", root.Transform);
        hidden.AddComponent<Canvas>();
        var hiddenCounter = hidden.AddComponent<EnableCounter>();
        hidden.SetActive(false);
        var refresh = root.AddComponent<CanvasRefresh>();
        // Kept off during that activation, so the counters hold a clean baseline before the
        // refresh runs.
        refresh.Enabled = false;
        root.SetActive(true);
        Assert.Equal(1, shownCounter.Enabled);

        refresh.Enabled = true;
        // The refresh's own object stays at 1, the shown child goes from 1 to 2 through an off and
        // on, and the hidden child stays at 0.
        Assert.Equal(1, ownCounter.Enabled);
        Assert.Equal(2, shownCounter.Enabled);
        Assert.Equal(0, hiddenCounter.Enabled);
        Assert.True(shown.ActiveSelf);
    }
}
