/*
 * Checks how a match moves between its play states and what a move does to possession, the ball,
 * the breakdown, the clock and the rules tree. A test builds a MatchFixture, which supplies the
 * match, two teams, a ball and a frame host, then drives the match by direct calls or by letting a
 * rules tree run for some frames. TransitionToState changes the state, while
 * SetupRestartOfPlayState can also set possession, position and ball. StateTrace lists the states
 * entered, so an empty trace shows that no change was announced. Pitch positions are Vector2 with
 * y along the length, and home starts out attacking towards +y.
 */
using System.Numerics;
using DerirIvav;
using Gainline.Engine;
using State = DerirIvav.Match.MatchState;

namespace Gainline.Game.Tests.MatchCore;

public class MatchStateTests
{
    /// <summary>
    /// The tree only has to begin the match; the later states are entered by direct calls. The
    /// order matters, because each stage checks what the previous one left behind: the potential
    /// maul from open play, then the ruck that outlives the stop, then the scrum that replaces it.
    /// </summary>
    [Fact]
    public void TheRulesTreeBeginsAMatchThatRunsThroughOpenPlayARuckStoppedAndAScrumRestart()
    {
        var rules = RulesTreeForTests.Make("rules/flow", RulesTreeForTests.kBeginMatchThenWait);
        using var f = new MatchFixture(normalRules: rules);
        var match = f.Match;

        // The tree acts only when frames run, so the match needs these before it has a state, a
        // team in possession and a running clock.
        f.Host.RunFrames(2);
        Assert.Equal(State.KickOff, match.State);
        Assert.Same(f.Home, match.PossessionTeam);
        Assert.True(match.IsInControl);
        float before = match.Clock!.CurrentOfficialTimeRaw;
        f.Host.RunFrames(30);
        Assert.True(match.Clock.CurrentOfficialTimeRaw > before, "the clock runs once the tree resumed it");

        match.TransitionToState(State.OpenPlay, false);
        f.GiveBall(f.HomePlayer(1));
        Assert.IsType<Maul>(match.PotentialFutureBreakdown);

        match.TransitionToState(State.Ruck, false);
        var ruck = Assert.IsType<Ruck>(match.CurrentBreakdown);
        Assert.True(ruck.Active);
        // Six frames are expected to add about 0.1 to the ruck's time, roughly 1/60 per frame; the
        // range leaves room for rounding.
        f.Host.RunFrames(6);
        Assert.InRange(ruck.ElapsedTime, 0.09f, 0.11f);

        // Stopping drops the potential maul but keeps the finished ruck as current breakdown, so
        // code that runs while play is stopped can still read it. Only the scrum restart below
        // replaces it.
        match.TransitionToState(State.Stopped, false);
        Assert.Null(match.PotentialFutureBreakdown);
        Assert.Same(ruck, match.CurrentBreakdown);

        match.SetupRestartOfPlayState(State.Scrum, new Vector2(10f, -20f), f.Away, false);
        var scrum = Assert.IsType<Scrum>(match.CurrentBreakdown);
        // The restart builds the scrum in place but doesn't start it, unlike the ruck above, which
        // is active as soon as the transition returns.
        Assert.False(scrum.Active);
        Assert.Equal(new Vector2(10f, -20f), scrum.CurrentPosition);
        Assert.Same(f.Away, match.PossessionTeam);
        Assert.Null(f.Ball.PossessionPlayer);
        Assert.Null(match.SelectedPenaltyOption);

        Assert.Equal([State.KickOff, State.OpenPlay, State.Ruck, State.Stopped, State.Scrum], f.StateTrace);
    }

    /// <summary>
    /// Giving the tree back sets the four values to null but leaves the variables declared:
    /// GetVariable still finds them, and only GetValue returns null. A later rebind relies on those
    /// declarations.
    /// </summary>
    [Fact]
    public void TheRulesTreeGetsTheFourMatchVariablesAndLosesThemWhenGivenBack()
    {
        var rules = RulesTreeForTests.Make("rules/bind", RulesTreeForTests.kWaitForever);
        using var f = new MatchFixture(normalRules: rules);
        var tree = f.Match.RulesBehavior!;
        Assert.Same(rules, tree.ExternalTree);
        Assert.Same(f.Match, tree.GetVariable("Match")!.GetValue());
        Assert.Same(f.Ball, tree.GetVariable("Ball")!.GetValue());
        Assert.Same(f.Home, tree.GetVariable("HomeTeam")!.GetValue());
        Assert.Same(f.Away, tree.GetVariable("AwayTeam")!.GetValue());

        f.Match.GiveBackBehaviorTree();
        foreach (var name in new[] { "Match", "Ball", "HomeTeam", "AwayTeam" }) Assert.Null(tree.GetVariable(name)!.GetValue());
    }

    /// <summary>
    /// Restart states need a position and a team, which a plain transition lacks, so the unforced
    /// call from Stopped leaves the state alone and announces nothing. Force skips that refusal but
    /// doesn't do the restart's work: the old ruck stays current. PlayTheBall is the exception, as
    /// entering it builds a new breakdown even when forced.
    /// </summary>
    [Theory]
    [InlineData(State.KickOff)]
    [InlineData(State.Scrum)]
    [InlineData(State.Lineout)]
    [InlineData(State.Penalty)]
    [InlineData(State.Dropout)]
    [InlineData(State.Conversion)]
    [InlineData(State.RestartKick)]
    [InlineData(State.PlayTheBall)]
    public void AnUnforcedTransitionFromStoppedIntoARestartIsRefusedAndAForcedOneSetsTheStateAlone(State target)
    {
        using var f = new MatchFixture();
        var match = f.Match;
        var old = new Ruck(match);
        match.CurrentBreakdown = old;

        match.TransitionToState(target, false);
        Assert.Equal(State.Stopped, match.State);
        Assert.Empty(f.StateTrace);

        match.TransitionToState(target, true);
        Assert.Equal(target, match.State);
        Assert.Equal([target], f.StateTrace);
        if (target == State.PlayTheBall) Assert.IsType<PlayTheBall>(match.CurrentBreakdown);
        else Assert.Same(old, match.CurrentBreakdown);
    }

    /// <summary>
    /// Re-entry is ignored before any side effect, and force doesn't change that. The second setup
    /// names another team and position, yet possession, ball carrier and restart origin stay as the
    /// first one left them.
    /// </summary>
    [Fact]
    public void EnteringTheCurrentStateAgainDoesNothingAtAll()
    {
        using var f = new MatchFixture();
        var match = f.Match;
        match.SetupRestartOfPlayState(State.Penalty, new Vector2(3f, 4f), f.Home, false);
        f.GiveBall(f.HomePlayer());
        // Drops the entry made by the first setup, so that the empty trace below speaks only for
        // the two repeated calls.
        f.StateTrace.Clear();

        match.SetupRestartOfPlayState(State.Penalty, new Vector2(20f, 20f), f.Away, false);
        match.TransitionToState(State.Penalty, true);

        Assert.Empty(f.StateTrace);
        Assert.Same(f.Home, match.PossessionTeam);
        Assert.Same(f.HomePlayer(), f.Ball.PossessionPlayer);
        Assert.Equal(new Vector2(3f, 4f), match.LastRestartOfPlayOrigin);
    }

    /// <summary>
    /// In both calls the position (9, 9) and the away team are ignored. The origin therefore stays
    /// at zero, home keeps the ball, and the penalty choice survives, since it is the restart path
    /// that would have replaced them.
    /// </summary>
    [Fact]
    public void ARestartSetUpIntoOpenPlayOrWithForceIsAPlainTransition()
    {
        using var f = new MatchFixture();
        var match = f.Match;
        match.SetupRestartOfPlayState(State.Penalty, Vector2.Zero, f.Home, false);
        Assert.True(match.RequestPenaltyOption(f.Home, Match.PenaltyOption.TapAndGo));
        f.GiveBall(f.HomePlayer());

        match.SetupRestartOfPlayState(State.OpenPlay, new Vector2(9f, 9f), f.Away, false);
        match.SetupRestartOfPlayState(State.Lineout, new Vector2(9f, 9f), f.Away, true);

        Assert.Equal(State.Lineout, match.State);
        Assert.Same(f.Home, match.PossessionTeam);
        Assert.Same(f.HomePlayer(), f.Ball.PossessionPlayer);
        Assert.Equal(Match.PenaltyOption.TapAndGo, match.SelectedPenaltyOption);
        Assert.Null(match.CurrentBreakdown);
        Assert.Equal(Vector2.Zero, match.LastRestartOfPlayOrigin);
    }

    /// <summary>
    /// The same call takes two routes depending on the current state. From Stopped it uses the
    /// given position (5, 12) and team. From open play it stands for a tackle, so the breakdown
    /// forms at the ball, (-7, 30), and possession stays with home although away is passed in.
    /// </summary>
    [Fact]
    public void APlayTheBallSetUpFromStoppedIsARestartAtThePositionAndFromPlayATransitionAtTheBall()
    {
        using var f = new MatchFixture(league: true);
        var match = f.Match;
        match.SetupRestartOfPlayState(State.PlayTheBall, new Vector2(5f, 12f), f.Home, false);
        var placed = Assert.IsType<PlayTheBall>(match.CurrentBreakdown);
        Assert.True(placed.Active);
        Assert.Equal(new Vector2(5f, 12f), placed.CurrentPosition);
        Assert.Equal(new Vector2(5f, 12f), match.LastRestartOfPlayOrigin);

        match.TransitionToState(State.OpenPlay, false);
        f.PlaceBall(new Vector2(-7f, 30f));
        match.SetupRestartOfPlayState(State.PlayTheBall, new Vector2(5f, 12f), f.Away, false);
        var tackled = Assert.IsType<PlayTheBall>(match.CurrentBreakdown);
        Assert.Equal(new Vector2(-7f, 30f), tackled.CurrentPosition);
        Assert.Same(f.Home, match.PossessionTeam);
    }

    /// <summary>
    /// The rule set picks the scrum class, and both kinds come out inactive, so the choice of class
    /// doesn't alter when the scrum starts.
    /// </summary>
    [Theory]
    [InlineData(false, typeof(Scrum))]
    [InlineData(true, typeof(UncontestedScrum))]
    public void AScrumRestartIsContestedOnlyUnderUnionRules(bool league, Type expected)
    {
        using var f = new MatchFixture(league);
        f.Match.SetupRestartOfPlayState(State.Scrum, new Vector2(1f, 2f), f.Home, false);
        Assert.IsType(expected, f.Match.CurrentBreakdown);
        Assert.False(f.Match.CurrentBreakdown!.Active);
    }

    /// <summary>
    /// Open play with a carrier is set up first because that is what creates the potential maul,
    /// and the restart has to clear it. The pitch position (0, -28) becomes (0, 0, -28) on the
    /// ball: pitch y maps to z, and the height is zero.
    /// </summary>
    [Fact]
    public void ARestartFreezesAndPlacesTheBallAndEmptiesThePotentialMaul()
    {
        using var f = new MatchFixture();
        var match = f.Match;
        match.TransitionToState(State.OpenPlay, false);
        f.GiveBall(f.HomePlayer());
        Assert.NotNull(match.PotentialFutureBreakdown);

        match.SetupRestartOfPlayState(State.Dropout, new Vector2(0f, -28f), f.Away, false);

        Assert.Null(f.Ball.PossessionPlayer);
        Assert.Equal(Ball.Mode.Frozen, f.Ball.BallMode);
        Assert.Equal(new Vector3(0f, 0f, -28f), f.Ball.Transform.LocalPosition);
        Assert.Null(match.PotentialFutureBreakdown);
    }

    /// <summary>
    /// Runs both ways of gaining possession, by taking the ball and by a restart, for the same team
    /// and for the other one. With home in possession, a shift of 1 and counts of 3 and 4 must
    /// survive when home gains the ball again, and must all become zero when away gains it.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void OnlyAChangeOfPossessionZeroesTheTackleShiftAndBothBreakdownCounts(bool byTakingTheBall, bool otherTeam)
    {
        using var f = new MatchFixture(league: true);
        var match = f.Match;
        match.PossessionTeam = f.Home;
        // Tackle 4 of the set: one short of the last tackle, whose play-the-ball would turn the ball over.
        match.Rules!.TacklePhaseShift = 1;
        f.Home.TeamAI!.ConsecutiveBreakdownCount = 3;
        f.Away.TeamAI!.ConsecutiveBreakdownCount = 4;

        // A play-the-ball from Stopped is a restart the rule set's own reset leaves alone.
        if (byTakingTheBall) f.GiveBall(otherTeam ? f.AwayPlayer() : f.HomePlayer());
        else match.SetupRestartOfPlayState(State.PlayTheBall, Vector2.Zero, otherTeam ? f.Away : f.Home, false);

        Assert.Same(otherTeam ? f.Away : f.Home, match.PossessionTeam);
        Assert.Equal(otherTeam ? 0 : 1, match.Rules.TacklePhaseShift);
        Assert.Equal(otherTeam ? (0, 0) : (3, 4), (f.Home.TeamAI.ConsecutiveBreakdownCount, f.Away.TeamAI.ConsecutiveBreakdownCount));
    }

    /// <summary>
    /// Nobody holds possession beforehand, so there is no losing team to reset: away's count goes
    /// from 4 to 0 and home keeps its 3. Compare the test above, where a real change of possession
    /// clears both.
    /// </summary>
    [Fact]
    public void TheFirstTakingOfTheBallResetsOnlyTheNewTeamsCount()
    {
        using var f = new MatchFixture();
        f.Home.TeamAI!.ConsecutiveBreakdownCount = 3;
        f.Away.TeamAI!.ConsecutiveBreakdownCount = 4;
        f.GiveBall(f.AwayPlayer());
        Assert.Same(f.Away, f.Match.PossessionTeam);
        Assert.Equal((3, 0), (f.Home.TeamAI.ConsecutiveBreakdownCount, f.Away.TeamAI.ConsecutiveBreakdownCount));
    }

    /// <summary>
    /// Under league rules a carried ball in open play creates no potential maul, and a maul can
    /// only be formed from one. The request must then leave the state and breakdown untouched and
    /// log an error, rather than enter Maul with no breakdown.
    /// </summary>
    [Fact]
    public void AMaulWithoutAPotentialMaulIsRefusedWithAnError()
    {
        using var f = new MatchFixture(league: true);
        var match = f.Match;
        match.TransitionToState(State.OpenPlay, false);
        f.GiveBall(f.HomePlayer());
        Assert.Null(match.PotentialFutureBreakdown);

        match.TransitionToState(State.Maul, false);

        Assert.Equal(State.OpenPlay, match.State);
        Assert.Null(match.CurrentBreakdown);
        Assert.Contains(f.Logged, l => l.Contains("maul"));
    }

    /// <summary>
    /// The maul isn't built on transition: the potential one is activated, and the same object then
    /// sits in both properties. Code that updates breakdowns must not treat them as two.
    /// </summary>
    [Fact]
    public void AMaulFormsFromThePotentialMaulWhichStaysPotential()
    {
        using var f = new MatchFixture();
        var match = f.Match;
        match.TransitionToState(State.OpenPlay, false);
        f.GiveBall(f.HomePlayer());
        var maul = match.PotentialFutureBreakdown;

        match.TransitionToState(State.Maul, false);

        Assert.Same(maul, match.CurrentBreakdown);
        Assert.Same(maul, match.PotentialFutureBreakdown);
        Assert.True(maul!.Active);
        float before = maul.ElapsedTime;
        f.Host.Step();
        // One step adds exactly one FrameStep, which also shows that the maul held in both
        // properties is advanced only once.
        Assert.Equal(before + f.Host.FrameStep, maul.ElapsedTime, 4);
    }

    /// <summary>
    /// CollectionCount(2) counts collections of the oldest generation, so a rise means a full one
    /// ran. The test asks for more rather than exactly one more, because the runtime may collect by
    /// itself in between.
    /// </summary>
    [Fact]
    public void LeavingStoppedForcesAFullCollection()
    {
        using var f = new MatchFixture();
        int collections = GC.CollectionCount(2);
        f.Match.TransitionToState(State.OpenPlay, false);
        Assert.True(GC.CollectionCount(2) > collections);
    }

    /// <summary>
    /// Home attacks the try line at y = 50, so from y = -10 the distance is exactly 60 and still
    /// allowed, while from -10.5 it is 60.5 and refused. Away's availability is true in all three
    /// rows, even after home has chosen, so that query depends on neither possession nor an earlier
    /// choice.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, true)]
    [InlineData(0f, -10f, true)]
    [InlineData(0f, -10.5f, false)]
    public void AKickAtGoalIsAvailableWithinSixtyMetresOfTheAttackedTryLine(float x, float y, bool expected)
    {
        using var f = new MatchFixture();
        f.Match.SetupRestartOfPlayState(State.Penalty, new Vector2(x, y), f.Home, false);
        Assert.Equal(expected, f.Match.RequestPenaltyOption(f.Home, Match.PenaltyOption.KickToGoal));
        // The away side attacks the other way: 60 m for them is y = +10.
        Assert.Equal(y <= 10f, f.Match.IsPenaltyOptionAvailable(f.Away, Match.PenaltyOption.KickToGoal));
    }

    /// <summary>
    /// A request counts only in the Penalty state, from the team in possession, and once. Null is
    /// refused even though possession is also null after the forced entry, and the selected option
    /// still reads TapAndGo.
    /// </summary>
    [Fact]
    public void APenaltyOptionIsChosenOncePerPenaltyOnlyByTheTeamInPossession()
    {
        using var f = new MatchFixture();
        var match = f.Match;
        f.Match.TransitionToState(State.Penalty, true);
        Assert.False(match.RequestPenaltyOption(null, Match.PenaltyOption.Scrum));
        Assert.Equal(Match.PenaltyOption.TapAndGo, match.SelectedPenaltyOption);

        match.SetupRestartOfPlayState(State.Scrum, Vector2.Zero, f.Home, false);
        Assert.False(match.RequestPenaltyOption(f.Home, Match.PenaltyOption.Scrum));
        match.TransitionToState(State.OpenPlay, false);
        // A new penalty restart opens the choice again. Away's refused request doesn't use it up,
        // so home's first request succeeds and its second is turned down.
        match.SetupRestartOfPlayState(State.Penalty, Vector2.Zero, f.Home, false);
        Assert.False(match.RequestPenaltyOption(f.Away, Match.PenaltyOption.KickToTouch));
        Assert.True(match.RequestPenaltyOption(f.Home, Match.PenaltyOption.KickToTouch));
        Assert.False(match.RequestPenaltyOption(f.Home, Match.PenaltyOption.Lineout));
        Assert.Equal(Match.PenaltyOption.KickToTouch, match.SelectedPenaltyOption);
    }

    /// <summary>
    /// The last two values in a row are the expected result. Scrums and penalties stay within 30
    /// across and 45 along, and restart kicks within 15 and 50. A lineout moves to the touch line
    /// on its own side, with x = 0 going to +35. Kick-off and dropout ignore the given point, while
    /// a conversion keeps it, even at y = 61.
    /// </summary>
    [Theory]
    [InlineData(State.KickOff, 20f, 30f, 0f, 0f)]
    [InlineData(State.Scrum, 40f, -49f, 30f, -45f)]
    [InlineData(State.Penalty, -1f, 60f, -1f, 45f)]
    [InlineData(State.Lineout, 0f, 48f, 35f, 45f)]
    [InlineData(State.Lineout, -0.5f, -3f, -35f, -3f)]
    [InlineData(State.RestartKick, -30f, 55f, -15f, 50f)]
    [InlineData(State.Dropout, 30f, 30f, 0f, -28f)]
    [InlineData(State.Conversion, 33f, 61f, 33f, 61f)]
    public void RestartPositionsAreClampedByState(State state, float x, float y, float ex, float ey)
    {
        using var f = new MatchFixture();
        Assert.Equal(new Vector2(ex, ey), MatchTaskExtensions.ClampReferencePosition(f.Match, new Vector2(x, y), f.Home, state));
    }

    /// <summary>
    /// The last argument moves the spot up the pitch from the team's own line. A union dropout
    /// starts from the 22 metre line, 50 - 22 = 28, so home with 3 gets -25; a league one starts
    /// from the try line at 50. The centred restart kick measures from the try line: 50 - 10 = 40.
    /// </summary>
    [Fact]
    public void DropoutAndCentredRestartPositionsFollowTheRuleSetAndTheHeading()
    {
        using var union = new MatchFixture();
        Assert.Equal(new Vector2(0f, 28f), MatchTaskExtensions.GetDropoutPosition(union.Match, union.Away, 0f));
        Assert.Equal(new Vector2(0f, -25f), MatchTaskExtensions.GetDropoutPosition(union.Match, union.Home, 3f));
        Assert.Equal(new Vector2(0f, -40f), MatchTaskExtensions.GetCenteredRestartKickPosition(union.Match, union.Home, 10f));
        Assert.Equal(new Vector2(0f, 40f), MatchTaskExtensions.GetCenteredRestartKickPosition(union.Match, union.Away, 10f));
        // Ends the union fixture before the league one is built, since its using declaration would
        // hold it until the method returns. It is then disposed a second time, so Dispose must
        // tolerate two calls.
        union.Dispose();
        using var league = new MatchFixture(league: true);
        Assert.Equal(new Vector2(0f, 50f), MatchTaskExtensions.GetDropoutPosition(league.Match, league.Away, 0f));
    }

    /// <summary>
    /// HomeTeamPossession = false would normally give away the ball, but a Stopped initial state
    /// performs no restart, so possession stays null. The clock is still set up: a start time of 60
    /// minutes puts it in the second half.
    /// </summary>
    [Fact]
    public void AMatchStartedFromAStoppedInitialStateStaysStoppedAndKeepsPossession()
    {
        var data = new MatchData
        {
            InitialState = new MatchInitialState { State = State.Stopped, HomeTeamPossession = false },
            Timekeeping = new MatchTimekeepingData { MatchStartTimeMinutes = 60 },
        };
        using var f = new MatchFixture(data: data);
        f.Match.BeginMatch();
        Assert.Equal(State.Stopped, f.Match.State);
        Assert.Null(f.Match.PossessionTeam);
        Assert.Empty(f.StateTrace);
        Assert.Equal(Match.MatchPeriod.SecondHalf, f.Match.Clock!.CurrentPeriod);
        Assert.True(f.Match.IsInControl);
    }

    /// <summary>
    /// The normalised point is scaled by the pitch's half sizes first and clamped second: (1, 0.5)
    /// becomes (35, 25), and the scrum limit then pulls x in to 30.
    /// </summary>
    [Fact]
    public void AnInitialStateIsPlacedOnThePitchAndClamped()
    {
        var data = new MatchData
        {
            InitialState = new MatchInitialState { State = State.Scrum, HomeTeamPossession = false, NormalisedPitchPosition = new Vector2(1f, 0.5f) },
        };
        using var f = new MatchFixture(data: data);
        f.Match.BeginMatch();
        Assert.Equal(State.Scrum, f.Match.State);
        Assert.Same(f.Away, f.Match.PossessionTeam);
        Assert.Equal(new Vector2(30f, 25f), f.Match.LastRestartOfPlayOrigin);
    }

    /// <summary>
    /// Being allowed to end is separate from having ended. With the time used up both CanEnd checks
    /// pass, yet HasEnded stays false until EndPeriod is called.
    /// </summary>
    [Fact]
    public void TheMatchHasNotEndedWhileAPeriodIsInControl()
    {
        using var f = new MatchFixture();
        var match = f.Match;
        match.BeginPeriod(Match.MatchPeriod.SecondHalf, 0, f.Home, State.KickOff, Vector2.Zero);
        match.Clock!.ResumeTime();
        match.Clock.AdvanceTime(5000f, false);
        Assert.True(match.CanEndPeriod());
        Assert.True(match.CanEndMatch());
        Assert.False(match.HasEnded());
        match.EndPeriod();
        Assert.True(match.HasEnded());
    }

    /// <summary>
    /// NonPossessionTeam is null until some team has possession, so callers must handle null rather
    /// than expect a default side.
    /// </summary>
    [Fact]
    public void UserAndAITeamsFollowTheControlSlots()
    {
        using var f = new MatchFixture(user: MatchData.UserTeamSelection.Away);
        Assert.Same(f.Away, f.Match.UserTeam);
        Assert.Same(f.Home, f.Match.AITeam);
        Assert.Null(f.Match.NonPossessionTeam);
        f.Match.PossessionTeam = f.Away;
        Assert.Same(f.Home, f.Match.NonPossessionTeam);
    }

    [Fact]
    public void ChangingEndsTurnsBothHeadingsAndPitchEventsCarryBothTeams()
    {
        using var f = new MatchFixture();
        var seen = new List<(Team?, Team?)>();
        f.Match.OnTeamsEnterPitch.AddListener((h, a) => seen.Add((h, a)));
        f.Match.ChangeEnds();
        f.Match.NotifyTeamsEnterPitch();
        Assert.Equal(new Vector2(0f, -1f), f.Home.TeamHeading);
        Assert.Equal(new Vector2(0f, 1f), f.Away.TeamHeading);
        Assert.Equal([(f.Home, f.Away)], seen);
    }

    /// <summary>
    /// Both trees declare the same four shared variables, which lets values pass between them by
    /// name. DownedPlayer is left unset on purpose, to show that a null crosses over as null.
    /// </summary>
    [Fact]
    public void LeavingTheTutorialCarriesTheRunningTreesValuesIntoTheNormalRules()
    {
        (string, string)[] handOver =
        [
            ("PossessionPlayer", "DerirIvav.SharedPlayer"), ("DownedPlayer", "DerirIvav.SharedPlayer"),
            ("PossessionTeam", "DerirIvav.SharedTeam"), ("SkipPressed", "Gainline.Engine.BehaviourTrees.SharedBool"),
        ];
        var tutorial = RulesTreeForTests.Make("rules/tutorial", RulesTreeForTests.kWaitForever, handOver);
        var normal = RulesTreeForTests.Make("rules/normal", RulesTreeForTests.kWaitForever, handOver);
        using var f = new MatchFixture(normalRules: normal, tutorialRules: tutorial, tutorialMode: true, user: MatchData.UserTeamSelection.Away);
        var tree = f.Match.RulesBehavior!;
        Assert.Same(tutorial, tree.ExternalTree);
        // The values must be set on the running tree before the switch, since they are read from
        // it. The possession times start above zero so that the zeroes checked later prove a
        // reset.
        tree.SetVariableValue("PossessionPlayer", f.AwayPlayer(1));
        tree.SetVariableValue("PossessionTeam", f.Away);
        tree.SetVariableValue("SkipPressed", true);
        f.Home.TeamStats!.MatchTimeInPossession = 12f;
        f.Away.TeamStats!.MatchTimeInPossession = 34f;

        f.Match.ChangeToNormalRules();

        Assert.False(f.Director.DirectorData!.GameplayOptions.TutorialMode);
        Assert.Same(normal, tree.ExternalTree);
        Assert.True(tree.IsRunning);
        Assert.Same(f.AwayPlayer(1), tree.GetVariable("PossessionPlayer")!.GetValue());
        Assert.Null(tree.GetVariable("DownedPlayer")!.GetValue());
        Assert.Same(f.Away, tree.GetVariable("PossessionTeam")!.GetValue());
        Assert.Equal(true, tree.GetVariable("SkipPressed")!.GetValue());
        Assert.Same(f.Match, tree.GetVariable("Match")!.GetValue());
        Assert.Equal((0f, 0f), (f.Home.TeamStats.MatchTimeInPossession, f.Away.TeamStats.MatchTimeInPossession));
    }

    /// <summary>
    /// Here the call to switch comes from a task of the tree being replaced, so the swap has to
    /// survive the end of that tick. The normal tree must then start and begin the match within the
    /// three frames.
    /// </summary>
    [Fact]
    public void TheTutorialTreeCanHandOverToTheNormalRulesFromInsideItsOwnTick()
    {
        var tutorial = RulesTreeForTests.Make("rules/tutorial-leaves", RulesTreeForTests.kLeaveTutorialThenWait);
        var normal = RulesTreeForTests.Make("rules/normal-begins", RulesTreeForTests.kBeginMatchThenWait);
        using var f = new MatchFixture(normalRules: normal, tutorialRules: tutorial, tutorialMode: true);
        f.Host.RunFrames(3);
        Assert.Same(normal, f.Match.RulesBehavior!.ExternalTree);
        Assert.Equal(State.KickOff, f.Match.State);
        Assert.True(f.Match.Clock!.IsClockActive);
    }

    /// <summary>
    /// GiveBackBehaviorTree first empties the tree's variables, so finding Match bound afterwards
    /// proves that the reset did it.
    /// </summary>
    [Fact]
    public void TheDirectorResetNamesTheMatchClearsTheTutorialStepAndRebindsTheTree()
    {
        var rules = RulesTreeForTests.Make("rules/reset", RulesTreeForTests.kWaitForever);
        using var f = new MatchFixture(normalRules: rules);
        f.Match.CurrentTutorialState = Match.TutorialState.Passing;
        f.Match.GiveBackBehaviorTree();

        var routine = f.Match.DirectorReset();
        // Drives the routine to its end by hand, without running frames; the values it yields are
        // ignored, so nothing is waited for.
        while (routine.MoveNext()) { }

        Assert.Equal("Match [HOM vs AWY]", f.Match.GameObject.Name);
        Assert.Equal(Match.TutorialState.None, f.Match.CurrentTutorialState);
        Assert.Same(f.Match, f.Match.RulesBehavior!.GetVariable("Match")!.GetValue());
        // Taking the ball must still update possession after the reset, so the match has to go on
        // following the ball.
        f.GiveBall(f.AwayPlayer());
        Assert.Same(f.Away, f.Match.PossessionTeam);
    }

    [Fact]
    public void DestroyingTheMatchDestroysItsBallAndTeams()
    {
        using var f = new MatchFixture();
        // Fetched while the team is still alive, so that the last check has a reference to the
        // player.
        var player = f.HomePlayer();
        EngineObject.Destroy(f.Match.GameObject);
        f.Host.Step();
        Assert.False(f.Ball.IsAlive());
        Assert.False(f.Home.IsAlive());
        Assert.False(f.Away.IsAlive());
        Assert.False(player.IsAlive());
    }
}
