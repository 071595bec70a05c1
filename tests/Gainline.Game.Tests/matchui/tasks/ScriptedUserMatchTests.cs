/*
 * Plays complete matches through the test menu and checks that a user can reach full time with
 * real controls. The test seeds the generator, loads a match, attaches a scripted person to the
 * host's input, then steps frame by frame until the match ends or a frame limit is hit. Along the
 * way it times how long the game waits for the user. Afterwards the hub's event counts and the
 * match report show whether passes, kicks and tackles got through.
 */
using DerirIvav;
using Gainline.Engine;
using Gainline.Game.Tests.MatchFlow;
using Xunit.Abstractions;

namespace Gainline.Game.Tests.ControlsTasks;

/// <summary>
/// Whole matches from the test menu's Go with the user's hands on the controls: a scripted person plays his side to
/// full time with keys and mouse, or with a pad.
/// </summary>
public sealed class ScriptedUserMatchTests : IDisposable
{
    private readonly MenuTestHost _menu = new();
    private readonly ITestOutputHelper _output;

    public ScriptedUserMatchTests(ITestOutputHelper output) => _output = output;

    private HeadlessHost Host => _menu.Host;

    private List<string> Logged => _menu.Logged;

    public void Dispose() => _menu.Dispose();

    /// <summary>
    /// Two of the four pairings are played: keys and mouse without league rules, and a pad with
    /// them. Each has its own seed.
    /// </summary>
    [Theory]
    [InlineData(false, false, 8)]
    [InlineData(true, true, 4)]
    public void A_scripted_user_plays_his_side_to_full_time(bool league, bool pad, int seed)
    {
        Rng.InitState(seed);
        // The root generator is made before the menu, so the menu's Go plays the chosen rules.
        var root = TestMenuScene.CreateRootGenerator(league);
        var loader = _menu.OpenMenu();
        loader.UserHomeSelector!.IsOn = true;
        // The selector takes an index, so the length of 180 is looked up in the menu's own table.
        loader.MatchLengthSelector!.Value = Array.IndexOf(DerirIvav.TestLoader.kMatchLengths, 180);
        Assert.True(loader.OnGoPressed());
        Assert.True(Host.RunUntil(() => root.CurrentDirector is { Loaded: true }, 3000), string.Join("; ", Logged));
        var director = root.CurrentDirector!;
        var match = director.Match!;
        // The user's side follows from the home selector switched on above; the pass count checked
        // at the end is the home team's, so it relies on this.
        Assert.Same(match.HomeTeam, match.UserTeam);

        var person = new GameObject("Person").AddComponent<ScriptedUser>();
        person.Match = match;
        person.Input = Host.Input;
        person.UsePad = pad;
        var report = match.GameObject.AddComponent<MatchReport>();
        bool ended = false;
        director.OnDirectorEnded.AddListener(_ => ended = true);
        int frames = 0, lineouts = 0;
        var lastState = match.State;
        float wait = 0f, longestUserWait = 0f;
        string longestAt = "";
        // Full time is seen either by the director's event or by an ended match whose period time
        // is also up. The cap of 60 * 60 * 12 = 43200 frames stops a stalled match from looping
        // forever.
        while (!ended && !(match.HasEnded() && match.Clock!.PeriodTimeEnded) && frames < 60 * 60 * 12)
        {
            Host.Step();
            frames++;
            // Counts entries into the state, so a line-out lasting many frames counts once.
            if (match.State != lastState && match.State == Match.MatchState.Lineout) lineouts++;
            lastState = match.State;
            // Adds up one unbroken wait and drops to 0 on the first frame without one, so the
            // longest value is a single stretch and not a total.
            wait = IsWaitingOnUser(match) ? wait + Time.DeltaTime : 0f;
            if (wait > longestUserWait)
            {
                longestUserWait = wait;
                longestAt = $"{match.State} at {StateHoldTimer.Describe(match)}";
            }
        }
        // The last period is closed before the totals are taken, so that its figures belong to
        // them.
        report.CloseOpenPeriod();
        var (home, away) = report.MatchTotals();
        var controls = director.GameControls!;
        var stats = controls.Stats;
        // Doubles as the failure message of most checks below, so a failed run shows which
        // controls were used and which events the hub counted.
        string summary = $"{home.Team} {home.Points} - {away.Points} {away.Team}; home passes {home.Passes}; person: swipes {person.Swipes}, held kicks "
            + $"{person.HeldKicks}, conversions {person.Conversions}, passes {person.PassesLeft}/{person.PassesRight}, tackles held {person.TackleHolds}, "
            + $"breakdown plays {person.BreakdownPlays}, penalty choices {person.PenaltyChoices}, line-out calls {person.LineoutCalls}, throws {person.LineoutThrows}; hub: {string.Join(", ", stats.ActionEvents.Select(e => $"{e.Key} {e.Value}"))}; "
            + $"holds {string.Join(", ", stats.HoldActions.Select(e => $"{e.Key} {e.Value}"))}; longest wait on the user {longestUserWait:0.0} s ({longestAt})";
        _output.WriteLine(summary);

        Assert.True(ended || match.HasEnded() && match.Clock!.PeriodTimeEnded, $"no full time after {frames} frames, in {match.State}: {summary}");
        Assert.DoesNotContain(Logged, l => l.Contains("stuck in", StringComparison.Ordinal));
        Assert.True(stats.GetEventCount(ControlNames.Actions.PassLeftShort) > 0 && stats.GetEventCount(ControlNames.Actions.PassRightShort) > 0, summary);
        // Start and end are separate events. Needing both shows that a held kick was also
        // released.
        Assert.True(stats.GetEventCount(ControlNames.Actions.KickLongStart) > 0 && stats.GetEventCount(ControlNames.Actions.KickLongEnd) > 0, summary);
        Assert.True(stats.GetHoldActionCount(ControlNames.Holds.TackleHeld) > 0, summary);
        // Swipes are drawn with the mouse, so the pad run is not held to this.
        if (!pad) Assert.True(person.Swipes > 0, summary);
        // Every line-out waits for the user's call, so a match with line-outs had them called on the panel.
        if (lineouts > 0) Assert.True(person.LineoutCalls > 0, summary);
        Assert.True(home.Passes > 0, summary);
        // No single wait on a ready kicker may last longer than 4 seconds.
        Assert.InRange(longestUserWait, 0f, 4f);
        // Aiming a kick can slow the clock, so a scale other than 1 here would mean a slowdown was
        // left behind.
        Assert.Equal(1f, Time.TimeScale);
    }

    // A restart or kick at goal whose kicker is the user's, ready and waiting for him.
    private static bool IsWaitingOnUser(Match match)
    {
        // A missing team, AI or controlled player gives null down the chain, and the answer is
        // then false.
        var control = match.UserTeam is { } team && team.TeamAI.IsAlive() ? team.TeamAI!.PlayerControl : null;
        var ai = control.IsAlive() ? control!.ControlledPlayer : null;
        return ai.IsAlive() && ai!.IsEventActive("KickReady");
    }
}
