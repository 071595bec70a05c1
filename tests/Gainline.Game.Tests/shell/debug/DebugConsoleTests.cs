/*
 * Exercises the development console by calling its panel, its options and its button directly on a
 * headless host, then reading back the returned values, the object tree and the log. The log
 * event, the options and the entry code are static, so they outlive a single test: the constructor
 * subscribes to the log and Dispose puts all three back. Tests that need the page or the button
 * run a development host, while the others show what is refused without one or need no console at
 * all.
 */
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.UI;
using Gainline.Game.Tests.Franchise;
using Ovalmark;

namespace Gainline.Game.Tests.Shell;

/// <summary>The development console's page, its code, the button that opens it and the frame counter.</summary>
public sealed class DebugConsoleTests : IDisposable
{
    /// <summary>
    /// OnLog and Errors both lock this list itself, so a message logged from another thread cannot
    /// change it while it is being read.
    /// </summary>
    private readonly List<(LogLevel Level, string Text)> _log = [];

    /// <summary>
    /// xUnit builds a new instance for each test, so each one starts with an empty log.
    /// </summary>
    public DebugConsoleTests() => Log.Message += OnLog;

    private void OnLog(LogLevel level, string text)
    {
        lock (_log) _log.Add((level, text));
    }

    public void Dispose()
    {
        // The event is static: left subscribed, it would keep this instance alive and go on
        // feeding it the messages of later tests.
        Log.Message -= OnLog;
        SROptions.ResetForTests();
        // A code left set would put the prompt in front of the options in the next test that shows
        // the panel.
        DebugConsole.EntryCode = null;
    }

    /// <summary>
    /// The filter is lazy, so ToList must run inside the lock; without it the list would be walked
    /// after the lock was released.
    /// </summary>
    private IEnumerable<string> Errors() { lock (_log) return _log.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList(); }

    [Fact]
    public void ThePageListsCategoriesInClassOrderThenBySortAndShowsDisplayNames()
    {
        var entries = DebugConsolePanel.Entries();

        // The comparison is by position, so it checks the order of the categories as well as their
        // names.
        Assert.Equal(["Force Load Match", "Game Logic", "Cloud", "Economy", "Quality", "Rendering"], entries.Select(e => e.Category).Distinct());
        Assert.Equal(["HomeTeamName", "AwayTeamName", "Play"], entries.Where(e => e.Category == "Force Load Match").Select(e => e.Name));
        Assert.Equal(["Cash Amount", "Add Cash", "Pucks Amount", "Add Pucks"], entries.Where(e => e.Category == "Economy").Select(e => e.DisplayName));
        Assert.Equal(["AppID", "URL", "DisplayUserID", "UserID", "SyncStatus", "LastFailure", "DaysSinceInstall", "ConsecutiveDaysOfUse", "StartService"],
            entries.Where(e => e.Category == "Cloud").Select(e => e.Name));
        // Change notification belongs to the options class itself and is not an option, so the
        // listing has to leave it out.
        Assert.DoesNotContain(entries, e => e.Name is "OnPropertyChanged" or "PropertyChanged");
    }

    [Fact]
    public void OutsideADevelopmentRunThereIsNoConsoleAndNoFreeCurrency()
    {
        using var host = new HeadlessHost();

        Assert.Null(DebugConsolePanel.Show());
        SROptions.Current.CashAmount = 100;
        // The refusal is logged rather than thrown, so the test has to look for it among the
        // collected errors.
        SROptions.Current.AddCash();
        Assert.Contains("SROptions: currency grants exist in development builds only.", Errors());
        Assert.Null(DevelopmentTools.Ensure());
    }

    [Fact]
    public void WithACodeTheConsoleOpensOnlyForThatCode()
    {
        using var host = new HeadlessHost(new EngineOptions { Headless = true, Development = true });
        // Set before Show, so that the panel opens on its prompt and holds the options back.
        DebugConsole.EntryCode = "4711";
        var panel = DebugConsolePanel.Show()!;
        var flow = new FlowDriver(host);
        host.Step();
        var code = FlowDriver.Find("DebugConsole/Panel/CodePrompt/Code").GetComponent<InputField>()!;

        code.Text = "4712";
        // TryCode takes no argument and judges the text in the field, which is why the field is
        // filled first.
        Assert.False(panel.TryCode());
        Assert.Null(GameObject.Find("DebugConsole/Panel/Options"));
        Assert.Equal("That is not the code.", FlowDriver.Find("DebugConsole/Panel/CodePrompt/Message").GetComponent<Text>()!.Value);

        code.Text = "4711";
        Assert.True(panel.TryCode());
        // A frame runs before the lookups, so the swap from prompt to options is checked once it
        // has taken effect.
        host.Step();
        Assert.NotNull(GameObject.Find("DebugConsole/Panel/Options"));
        Assert.Null(GameObject.Find("DebugConsole/Panel/CodePrompt"));
    }

    [Fact]
    public void NumbersAreEditedInPlaceAndTextThatIsNoNumberIsRefused()
    {
        using var host = new HeadlessHost(new EngineOptions { Headless = true, Development = true });
        DebugConsolePanel.Show();
        host.Step();
        var property = typeof(SROptions).GetProperty(nameof(SROptions.CashAmount))!;

        Assert.True(DebugConsolePanel.Apply(property, null, "250"));
        // Refused text must leave the option alone: the next line still finds the 250 applied
        // before it.
        Assert.False(DebugConsolePanel.Apply(property, null, "lots"));
        Assert.Equal(250, SROptions.Current.CashAmount);
        // This option is checked in the engine's quality settings, which shows that an edit
        // reaches the engine and does not stop at the console.
        Assert.True(DebugConsolePanel.Apply(typeof(SROptions).GetProperty(nameof(SROptions.TargetFrameRate))!, null, "90"));
        Assert.Equal(90, Gainline.Engine.Rendering.QualitySettings.TargetFrameRate);
    }

    [Fact]
    public void TheButtonStaysHiddenUntilTheCloudControllerSwitchesDebuggingOn()
    {
        using var store = new CloudStoreHost(development: true);
        try
        {
            UIBuild.EventSystem();
            var tools = DevelopmentTools.Ensure()!;
            // The button starts inactive, so the search must include inactive objects; Single also
            // fails if the tools carry a second one.
            var button = tools.GetComponentsInChildren<DebugButton>(includeInactive: true).Single();
            Assert.False(button.GameObject.ActiveSelf);
            // Calling the handler directly gets round the hidden button, so this shows that the
            // handler itself refuses while debugging is off.
            button.ShowDebugPanel();
            Assert.Null(DebugConsolePanel.Instance);

            // Access is granted before the controller is created, and the store is then ticked to
            // let the controller act on it.
            NimbaraCloudController.DebugAccess = () => true;
            NimbaraCloudController.Ensure();
            store.Tick(3);

            Assert.True(NimbaraCloudController.DebuggerEnabled);
            Assert.True(button.GameObject.ActiveSelf);
            new FlowDriver(store.Host).Press(button.GameObject);
            Assert.NotNull(DebugConsolePanel.Instance);
            Assert.NotNull(tools.GetComponent<FrameRateDisplay>());
        }
        finally
        {
            // Runs even when an assertion fails, and before the store is disposed, so the access
            // granted above does not reach another test.
            NimbaraCloudController.ResetForTests();
        }
    }

    [Fact]
    public void TheFrameCounterShowsTheLastWholeSecondAndCarriesTheRemainder()
    {
        using var host = new HeadlessHost();
        var counter = new GameObject("fps").AddComponent<FrameRateDisplay>();

        // Four frames of 0.3 make 1.2 seconds, so the second closes on the fourth. The rate is the
        // count of frames, 4, and not 4 / 1.2.
        for (int i = 0; i < 4; i++) counter.Count(0.3f);
        Assert.Equal(4f, counter.LastRate);
        // 0.2 carried: three more frames of 0.3 reach 1.1 seconds.
        counter.Count(0.3f);
        counter.Count(0.3f);
        // The carried 0.2 and two frames make only 0.8 seconds, so the old rate stands.
        Assert.Equal(4f, counter.LastRate);
        counter.Count(0.3f);
        // Had the remainder been dropped, three frames would make 0.9 seconds and the rate would
        // still read 4.
        Assert.Equal(3f, counter.LastRate);
        Assert.Equal("3 FPS", counter.GetComponentsInChildren<Text>().Single().Value);
    }

    [Fact]
    public void ResettingTheTutorialsLeavesOnlyTheMatchPlayed()
    {
        using var store = new CloudStoreHost();
        var franchise = FranchiseFixture.Manager().GetFranchise();
        franchise.Tutorials.AddEvent(TutorialConstants.kSwappedPlayers);
        franchise.Tutorials.AddEvent(TutorialConstants.kPlayPressed);
        franchise.Tutorials.AddEvent(TutorialConstants.kClubPackOpened);

        SROptions.Current.ResetSwapPlayersTutorial();
        // The swap tutorial covers two events, the swap and the press of play, so both go and the
        // pack's event stays.
        Assert.Equal([TutorialConstants.kClubPackOpened], franchise.Tutorials.EventLog);

        SROptions.Current.ResetTutorialsExceptMatch();
        // The match event was never added above, so the reset has to record it as well as clear
        // the rest.
        Assert.Equal([TutorialConstants.kMatchPlayed], franchise.Tutorials.EventLog);
    }

    [Fact]
    public void AForcedMatchNeedsTheFrontEndAndTwoTeamsItKnows()
    {
        using var host = new HeadlessHost();
        SROptions.Current.HomeTeamName = "x";
        // No front end was built on this host, so Play has nothing to start the match with and
        // logs that.
        SROptions.Current.Play();
        Assert.Contains(SROptions.kNoRunnerError, Errors());

        var definitions = SROptions.Definitions();
        var cup = ((RugbyChampionshipData)definitions!.Find(SROptions.kWorldCupDefinition)!).EligibleTeams!.Teams;
        var name = cup[0]!.FullTeamName!;
        // The upper-case name shows that case is ignored, and Same that the championship's own
        // team object comes back.
        Assert.Same(cup[0], SROptions.FindTeam(definitions, name.ToUpperInvariant()));
        Assert.Null(SROptions.FindTeam(definitions, "Nobody United"));
    }
}
