/*
 * Runs headless matches from a fixed random seed and checks the result, its JSON report and how a
 * run ends on a fault. Most tests go through Play, which builds a host, seeds the generator and
 * hands over to SimulatedMatchRun.Play with shortened periods. The test at default lengths drives
 * the run itself, passing a step function that advances the host and counts match events after
 * each frame. Log.FileEnabled is shared static state, so a run switches it off and a finally block
 * switches it on again.
 */
using System.Text.Json;
using DerirIvav;
using Gainline.Engine;

namespace Gainline.Game.Tests.Simulation;

/// <summary>Whole headless matches at the test menu's shortest lengths: thirty real seconds a period group.</summary>
public class SimulatedMatchTests
{
    /// <summary>
    /// Compared as a sequence with the names in the JSON, so adding, renaming or reordering a
    /// report field fails the test until this list follows. The same holds for s_team.
    /// </summary>
    private static readonly string[] s_topLevel = ["seed", "rules", "fullTime", "officialSeconds", "realSeconds", "wallSeconds", "home", "away", "halves"];

    private static readonly string[] s_team =
    [
        "team", "points", "tries", "conversions", "penaltyGoals", "dropGoals", "possession", "territory", "passes", "offloads",
        "carries", "metres", "kicksInPlay", "tacklesMade", "tacklesMissed", "rucks", "mauls", "scrums", "lineoutsWon",
        "lineoutsLost", "penaltiesConceded", "knockOns", "turnovers",
    ];

    /// <summary>
    /// Throws from inside the frame loop, which lets a test see how a run reports a component's
    /// exception.
    /// </summary>
    private sealed class Thrower : Component
    {
        protected override void Update() => throw new InvalidOperationException("a faulty component");
    }

    /// <summary>
    /// The host must exist before the faulty object is created. The result is returned after the
    /// host has been disposed, so callers may read only the result and not scene objects.
    /// </summary>
    private static SimulationResult Play(int seed, bool league, bool withFault = false)
    {
        using var host = new HeadlessHost();
        if (withFault) new GameObject("Faulty").AddComponent<Thrower>();
        Log.FileEnabled = false;
        try
        {
            // Seeded after the host is set up and directly before the run, so the run's random
            // draws start from the given seed.
            Rng.InitState(seed);
            var timekeeping = new MatchTimekeepingData
            {
                NormalRealtimeDurationSeconds = 30,
                ExtraTimeRealtimeDurationSeconds = 30,
                SuddenDeathRealtimeDurationSeconds = 30,
            };
            return SimulatedMatchRun.Play(host, league, new SimulationLimits { StuckStateSeconds = 20f }, timekeeping);
        }
        finally
        {
            Log.FileEnabled = true;
        }
    }

    private static string[] Names(JsonElement element) => element.EnumerateObject().Select(p => p.Name).ToArray();

    /// <summary>
    /// Used for the whole-match totals and again for each half, so both must have the same shape.
    /// League reports carry one more field, "sets", and it has to come last.
    /// </summary>
    private static void AssertTeam(JsonElement team, bool league)
    {
        Assert.Equal(league ? [.. s_team, "sets"] : s_team, Names(team));
        foreach (var fraction in new[] { "possession", "territory" })
            Assert.InRange(team.GetProperty(fraction).GetDouble(), 0.0, 1.0);
        Assert.False(string.IsNullOrEmpty(team.GetProperty("team").GetString()));
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void AMatchRunsWithoutAFaultAndReportsItselfInTheAgreedShape(int seed, bool league)
    {
        var result = Play(seed, league);

        // NotFinished is accepted because this test is about the report's shape, which must hold
        // for a match cut short too; AMatchReachesFullTime demands the finish. Any other failure
        // stops here with its reason.
        Assert.True(result.Failure is SimulationFailure.None or SimulationFailure.NotFinished, $"{result.Failure}: {result.Reason}");
        using var json = JsonDocument.Parse(result.ToJson(1.5));
        var root = json.RootElement;
        Assert.Equal(s_topLevel, Names(root));
        Assert.Equal(seed, root.GetProperty("seed").GetInt32());
        Assert.Equal(league ? "league" : "union", root.GetProperty("rules").GetString());
        Assert.Equal(result.FullTime, root.GetProperty("fullTime").GetBoolean());
        Assert.True(root.GetProperty("realSeconds").GetDouble() > 0);
        AssertTeam(root.GetProperty("home"), league);
        AssertTeam(root.GetProperty("away"), league);
        var halves = root.GetProperty("halves").EnumerateArray().ToArray();
        Assert.NotEmpty(halves);
        foreach (var half in halves)
        {
            Assert.Equal(["home", "away"], Names(half));
            AssertTeam(half.GetProperty("home"), league);
            AssertTeam(half.GetProperty("away"), league);
        }
        // The halves add up to the match.
        Assert.Equal(root.GetProperty("home").GetProperty("points").GetInt32(),
            halves.Sum(h => h.GetProperty("home").GetProperty("points").GetInt32()));
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    public void AMatchReachesFullTime(int seed, bool league)
    {
        var result = Play(seed, league);

        Assert.True(result.FullTime, $"seed {seed} {result.Rules}: {result.Failure}: {result.Reason}");
        // At least two rather than exactly two, since the timekeeping also provides for extra time
        // and sudden death.
        Assert.True(result.Periods.Count >= 2, $"{result.Periods.Count} periods played");
    }

    // Seen in a seeded union match at the default lengths: penalties awarded and an option taken, a kick at goal (a
    // conversion or a penalty goal) and a scrum.
    [Fact]
    public void ADefaultMatchHasAPenaltyAKickAtGoalAndAScrum()
    {
        using var host = new HeadlessHost();
        Log.FileEnabled = false;
        Match? match = null;
        int penalties = 0, optionsTaken = 0, kicksAtGoal = 0, scrums = 0;
        bool optionSeen = false;
        var last = Match.MatchState.KickOff;
        // Runs while the message is being sent, so it judges a kick by the state the match is in
        // at that moment: Conversion, or Penalty with KickToGoal selected. The listener is
        // attached only once match is set, which is why match! holds here.
        void OnMessage(Team? team, BaseMessage message)
        {
            if (message is InfringementMessage { MessageName: MessageNames.Penalty }) penalties++;
            bool atGoal = match!.State == Match.MatchState.Conversion
                || (match.State == Match.MatchState.Penalty && match.SelectedPenaltyOption == Match.PenaltyOption.KickToGoal);
            if (message.MessageName == MessageNames.Kick && atGoal) kicksAtGoal++;
        }
        // Given to the run as its frame step, so it has to advance the host itself; the counters
        // are read from the state that frame left behind.
        void Step()
        {
            host.Step();
            if (match == null)
            {
                match = GameObject.FindObjectOfType<Match>();
                // A match found before its messenger exists is dropped again, so the next frame
                // repeats the search and the listener is not missed.
                if (match?.Messenger == null) { match = null; return; }
                match.Messenger.OnTeamMessage.AddListenerIfNotPresent(OnMessage);
            }
            if (!match.IsAlive()) return;
            // Counts entries into the state, not frames: KickOff, Scrum, Scrum, Scrum gives 1.
            // This relies on last being updated only at the end of the step.
            if (match.State == Match.MatchState.Scrum && last != Match.MatchState.Scrum) scrums++;
            // One option per penalty: with the states Penalty without an option, Penalty with one,
            // Penalty with one, the count rises once. Leaving Penalty clears the flag so that the
            // next penalty can count.
            if (match.State != Match.MatchState.Penalty) optionSeen = false;
            else if (!optionSeen && match.SelectedPenaltyOption.HasValue)
            {
                optionSeen = true;
                optionsTaken++;
            }
            last = match.State;
        }
        SimulationResult result;
        try
        {
            Rng.InitState(kPenaltySeed);
            result = SimulatedMatchRun.Play(host, league: false, stepFrame: Step);
        }
        finally
        {
            Log.FileEnabled = true;
        }

        Assert.True(result.FullTime, $"{result.Failure}: {result.Reason}");
        Assert.True(penalties >= 1 && optionsTaken >= 1, $"{penalties} penalties, {optionsTaken} options taken");
        Assert.True(kicksAtGoal >= 1, $"{kicksAtGoal} kicks at goal");
        Assert.True(scrums >= 1, $"{scrums} scrums");
    }

    /// <summary>
    /// Must be a seed whose match contains all three events. A change that shifts the order of
    /// random draws can alter that match and call for another seed.
    /// </summary>
    private const int kPenaltySeed = 4;

    [Fact]
    public void AnExceptionStopsTheRunAsAFault()
    {
        var result = Play(1, league: false, withFault: true);

        Assert.Equal(SimulationFailure.Exception, result.Failure);
        // The exit code is asserted as a number, so renumbering the failures breaks this test.
        Assert.Equal(3, result.ExitCode);
        Assert.Contains("a faulty component", result.Reason);
        Assert.False(result.FullTime);
    }

    [Fact]
    public void APositionThatIsNotANumberIsFoundByPlayer()
    {
        using var m = new Gainline.Game.Tests.MatchCore.MatchFixture();
        // Checked before the position is spoiled, to show that the fixture's own positions raise
        // no report.
        Assert.Null(SimulatedMatchRun.FindNotANumber(m.Match));
        // One bad coordinate is enough; the other two stay finite.
        m.HomePlayer(1).Transform.Position = new System.Numerics.Vector3(float.NaN, 0f, 1f);

        Assert.Equal("Home 1 of Home", SimulatedMatchRun.FindNotANumber(m.Match));
    }
}
