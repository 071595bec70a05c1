using DerirIvav;
using Gainline.Engine;
using Xunit.Abstractions;

namespace Gainline.Game.Tests.MatchFlow;

/// <summary>Whole matches started from the test menu's Go, as the window plays them: director, ceremonies and replays.</summary>
public sealed class MenuMatchTests : IDisposable
{
    private readonly MenuTestHost _menu = new();
    private readonly ITestOutputHelper _output;

    public MenuMatchTests(ITestOutputHelper output) => _output = output;

    private HeadlessHost Host => _menu.Host;

    private List<string> Logged => _menu.Logged;

    public void Dispose() => _menu.Dispose();

    private Director StartFromTheMenu(bool userHome, int seed)
    {
        Rng.InitState(seed);
        var loader = _menu.OpenMenu();
        loader.UserHomeSelector!.IsOn = userHome;
        loader.MatchLengthSelector!.Value = Array.IndexOf(DerirIvav.TestLoader.kMatchLengths, 180);
        Assert.True(loader.OnGoPressed());
        var root = RootGenerator.Instance!;
        Assert.True(Host.RunUntil(() => root.CurrentDirector is { Loaded: true }, 3000), string.Join("; ", Logged));
        // Nobody holds the controls here: the user's side is left to its AI, as when the user lets go for good.
        foreach (var team in new[] { root.CurrentDirector!.Match!.HomeTeam, root.CurrentDirector.Match.AwayTeam })
            DerirIvav.TeamBehavior.TeamTask.ControlOf(team)!.UserInputConnected = false;
        return root.CurrentDirector!;
    }

    // Seeds whose matches hold tries for both sides, so their replays run in the middle of play.
    [Theory]
    [InlineData(true, 125)]
    [InlineData(false, 16)]
    public void AMatchFromTheMenuPlaysThroughItsReplaysToFullTime(bool userHome, int seed)
    {
        var director = StartFromTheMenu(userHome, seed);
        var match = director.Match!;
        var report = match.GameObject.AddComponent<MatchReport>();
        var watch = new MatchWatch(match);
        bool ended = false;
        director.OnDirectorEnded.AddListener(_ => ended = true);
        var recorder = director.RecorderManager!;
        int frames = 0;
        while (!ended && !(match.HasEnded() && match.Clock!.PeriodTimeEnded) && frames < 60 * 60 * 10)
        {
            Host.Step();
            frames++;
            watch.Observe(recorder.RecordMode == Mode.Play);
        }
        report.CloseOpenPeriod();
        var (home, away) = report.MatchTotals();
        string summary = $"{home.Team} {home.Points} ({home.Tries} tries, {home.Conversions} conversions), {away.Team} {away.Points} "
            + $"({away.Tries}, {away.Conversions}); {watch.Replays} replays; official {match.Clock!.CurrentOfficialTimeRaw:0} s";
        _output.WriteLine(summary);

        watch.AssertSound();
        Assert.True(ended || match.HasEnded() && match.Clock.PeriodTimeEnded, $"no full time after {frames} frames, in {match.State}: {summary}");
        Assert.Equal([Match.MatchPeriod.FirstHalf, Match.MatchPeriod.SecondHalf], watch.PeriodsBegun);
        Assert.True(watch.Replays >= 2, summary);
        // The clock counts the whole match: possession and territory share all of it out.
        float official = watch.SecondsPlayed;
        Assert.InRange(home.PossessionSeconds + away.PossessionSeconds, official - 1f, official + 1f);
        Assert.InRange(home.DefensiveTerritorySeconds + away.DefensiveTerritorySeconds, official - 1f, official + 1f);
        // Both sides play: each scores, each has time in the other's half, and tries are converted.
        Assert.True(home.Points > 0 && away.Points > 0, summary);
        Assert.True(home.DefensiveTerritorySeconds < official && away.DefensiveTerritorySeconds < official, summary);
        Assert.True(home.Conversions + away.Conversions > 0, summary);
    }

    // Nobody can answer for the user yet: his side's AI takes the penalty as the other side's would.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void APenaltyToTheUsersSideIsTakenWithoutHim(bool userHome)
    {
        var director = StartFromTheMenu(userHome, 1);
        var match = director.Match!;
        Assert.True(Host.RunUntil(() => match.State == Match.MatchState.OpenPlay && match.Clock!.IsClockActive, 60 * 120), $"no open play: {match.State}");
        var user = match.UserTeam!;
        Assert.Same(userHome ? match.HomeTeam : match.AwayTeam, user);
        match.SetupRestartOfPlayState(Match.MatchState.Penalty, new System.Numerics.Vector2(5f, -20f * user.TeamHeading.Y), user, false);
        Assert.Equal(Match.MatchState.Penalty, match.State);

        Assert.True(Host.RunUntil(() => match.State != Match.MatchState.Penalty, 60 * 30), $"still in the penalty: {StateHoldTimer.Describe(match)}");
        Assert.DoesNotContain(Logged, l => l.Contains("stuck in"));
    }

    // A user who is there but does not answer: after the guard's minute his side's AI takes the penalty.
    [Fact]
    public void APenaltyTheUserNeverAnswersIsTakenByHisSideAfterTheGuardsMinute()
    {
        var director = StartFromTheMenu(true, 1);
        var match = director.Match!;
        Assert.True(Host.RunUntil(() => match.State == Match.MatchState.OpenPlay && match.Clock!.IsClockActive, 60 * 120), $"no open play: {match.State}");
        var user = match.UserTeam!;
        user.TeamAI!.PlayerControl!.UserInputConnected = true;
        match.SetupRestartOfPlayState(Match.MatchState.Penalty, new System.Numerics.Vector2(5f, -20f * user.TeamHeading.Y), user, false);

        Host.RunSeconds(50f);
        Assert.Equal(Match.MatchState.Penalty, match.State);
        Assert.True(Host.RunUntil(() => match.State != Match.MatchState.Penalty, 60 * 40), $"still in the penalty: {StateHoldTimer.Describe(match)}");
        Assert.Contains(Logged, l => l.StartsWith("Match: stuck in Penalty", StringComparison.Ordinal));
        Assert.False(user.TeamAI.PlayerControl.IsUserInCharge);
    }
}
