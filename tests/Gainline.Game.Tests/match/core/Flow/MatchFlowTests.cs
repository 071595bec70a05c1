/*
 * Plays seeded matches without a window and checks rugby rules and AI behaviour from outside. Each
 * match test builds a Watched, which assembles the match and from then on gathers player messages
 * and logged errors; the test then runs frames until a condition holds or a time limit passes, and
 * asserts on the match and on what was gathered. Some tests let play develop by itself, others
 * force a restart or a grounding once open play has begun. A last, separate test needs only a ball
 * and a host.
 */
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.Animation;

namespace Gainline.Game.Tests.MatchFlow;

/// <summary>Headless AI-against-AI matches with short periods, watched through the match's messages.</summary>
public sealed class MatchFlowTests
{
    /// <summary>
    /// Owns the host and the match of one test. It must be disposed, because it listens to the
    /// shared log.
    /// </summary>
    private sealed class Watched : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly Match Match;
        public readonly List<(string Name, Player? Player, Match.MatchState State)> Messages = [];
        public readonly List<string> Problems = [];

        public Watched(int seed, bool league)
        {
            Host = new HeadlessHost(new EngineOptions { Seed = seed, Headless = true });
            // Attached before the match is assembled, so errors logged during assembly also land
            // in Problems.
            Log.Message += OnLog;
            var setup = SimulatedMatchSetup.Start(league, new MatchTimekeepingData { NormalRealtimeDurationSeconds = 120 });
            Assert.True(Host.RunUntil(() => setup.IsDone, 2000), "the match was not assembled");
            Match = setup.Match!;
            // The state is stored with each message because the match may have moved on by the
            // time a test looks. Listening starts once the match is assembled, so earlier messages
            // are not in the list.
            Match.Messenger!.OnPlayerMessage.AddListener((player, message) => Messages.Add((message.MessageName ?? "", player, Match.State)));
        }

        private void OnLog(LogLevel level, string text)
        {
            // Warnings and lower levels are dropped, so a test that demands no problems still
            // tolerates them.
            if (level >= LogLevel.Error) Problems.Add(text);
        }

        public int Count(string name) => Messages.Count(m => m.Name == name);

        /// <summary>
        /// Turns game seconds into a frame limit at 60 frames a second: 40 seconds allow 2400
        /// frames. The return value is false when the limit is reached first.
        /// </summary>
        public bool RunUntil(Func<bool> condition, float gameSeconds) => Host.RunUntil(condition, (int)(gameSeconds * 60f));

        public void Dispose()
        {
            // Log.Message outlives this object; a handler left on it would go on collecting the
            // errors of later tests and keep this match in memory.
            Log.Message -= OnLog;
            Host.Dispose();
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EveryPlayerRunsTheLogicTreeOfHisRulesAndBuildWithItsVariablesBound(bool league)
    {
        using var w = new Watched(1, league);
        w.Host.RunFrames(2);
        foreach (var team in new[] { w.Match.HomeTeam!, w.Match.AwayTeam! })
        {
            // League fields 13 players a side, union 15.
            Assert.Equal(league ? 13 : 15, team.ActivePlayerList.Count);
            foreach (var player in team.ActivePlayerList)
            {
                // Body type and code of rugby together choose the tree; any build other than
                // Forward gets the tree for non-forwards.
                bool forward = player.PlayerData!.Appearance.BodyType == PlayerAppearance.PlayerBuild.Forward;
                var tree = player.LogicBehaviorTree!;
                Assert.Equal(DerirIvav.MatchAssembly.PlayerTreeName(league, forward), tree.ExternalTree!.Name);
                Assert.True(tree.IsRunning, $"{player}'s tree is not running");
                // The bound variables are compared by reference, so a tree wired to another
                // player's components, or to the other team, fails even if the values look alike.
                Assert.Same(player, tree.GetVariable(Player.kPlayerVariableName)!.GetValue());
                Assert.Same(w.Match, tree.GetVariable(Player.kMatchVariableName)!.GetValue());
                Assert.Same(team, tree.GetVariable(PlayerAI.kTeamVariableName)!.GetValue());
                Assert.Same(player.GetComponent<PlayerMovementController>(), tree.GetVariable(Player.kMovementControllerVariableName)!.GetValue());
                Assert.Same(player.PlayerStateManager, tree.GetVariable(Player.kAnimatorManagerVariableName)!.GetValue());
                Assert.NotNull(player.GetComponent<Animator>()!.Controller);
                Assert.NotEmpty(player.PlayerStateManager!.Actions);
            }
        }
        Assert.Empty(w.Problems);
    }

    // The kicking team sets itself, its kicker is told to kick, the ball flies and somebody takes it.
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void TheKickOffIsTakenAndTheBallWonBack(int seed, bool league)
    {
        using var w = new Watched(seed, league);
        Assert.True(w.RunUntil(() => w.Match.State == Match.MatchState.KickOff && w.Match.PossessionTeam.IsAlive(), 5f),
            $"the match opened in {w.Match.State}");
        // Kept now, because possession changes hands once the kick is taken, and the kicker must
        // be checked against the side that had the ball at the start.
        var kickers = w.Match.PossessionTeam;

        Assert.True(w.RunUntil(() => w.Count(MessageNames.Kick) > 0, 40f), "the kick-off was never struck");
        var kick = w.Messages.First(m => m.Name == MessageNames.Kick);
        Assert.Same(kickers, kick.Player!.Team);

        Assert.True(w.RunUntil(() => w.Match.Ball!.PossessionPlayer.IsAlive(), 20f), "nobody took the kick-off");
        // Taking the ball must also have ended the kick-off state, not merely given the ball a
        // holder.
        Assert.NotEqual(Match.MatchState.KickOff, w.Match.State);
        Assert.Contains(w.Messages, m => m.Name is "SuccessfulCatchKick" or "SuccessfulPickupBall");
        Assert.Empty(w.Problems);
    }

    // A kicker sent to a dead ball walks up to it before he takes it: the ball never flies from its spot into his hands.
    [Theory]
    [InlineData(1, false, new[] { Match.MatchState.KickOff, Match.MatchState.Penalty })]
    [InlineData(6, true, new[] { Match.MatchState.Penalty })]
    public void AKickerTakesADeadBallOnlyWhereItLies(int seed, bool league, Match.MatchState[] seen)
    {
        using var w = new Watched(seed, league);
        var ball = w.Match.Ball!;
        var last = ball.EffectivePosition;
        var lastMode = ball.BallMode;
        var takenIn = new HashSet<Match.MatchState>();
        var jumps = new List<string>();
        // Plays 110 seconds one frame at a time, since a jump shows only between two neighbouring
        // frames.
        for (int frame = 0; frame < 110 * 60; frame++)
        {
            w.Host.RunFrames(1);
            var now = ball.EffectivePosition;
            var state = w.Match.State;
            // The four states form one pattern, so both mode tests apply to each of them. Frozen
            // in the last frame and Held in this one marks the moment a dead ball is picked up.
            if (lastMode == Ball.Mode.Frozen && ball.BallMode == Ball.Mode.Held &&
                state is Match.MatchState.KickOff or Match.MatchState.Penalty or Match.MatchState.Dropout or Match.MatchState.RestartKick)
            {
                takenIn.Add(state);
                float step = System.Numerics.Vector3.Distance(last, now);
                // Up to one metre is allowed for the move from the ground into the hands. Jumps
                // are gathered instead of asserted at once, so a failure lists them all.
                if (step > 1f) jumps.Add($"{state} frame {frame}: {step:0.0} m to {ball.PossessionPlayer?.PlayerPosition}");
            }
            // Updated after the check, so the next round compares against the frame just before
            // it.
            last = now;
            lastMode = ball.BallMode;
        }
        Assert.Empty(jumps);
        // Without this an empty jump list could mean that no dead ball was ever taken. The seeds
        // are chosen with the expected states, and states beyond those listed are allowed.
        Assert.All(seen, s => Assert.Contains(s, takenIn));
        Assert.Empty(w.Problems);
    }

    // A conversion or a penalty given in play is taken by the side awarded it: its kicker is told, sets up and kicks.
    [Theory]
    [InlineData(Match.MatchState.Conversion, 30f, Match.MatchState.KickOff)]
    [InlineData(Match.MatchState.Penalty, -20f, Match.MatchState.OpenPlay)]
    public void AConversionOrPenaltyIsKickedByTheAwardedSide(Match.MatchState restart, float relativeY, Match.MatchState after)
    {
        using var w = new Watched(1, league: false);
        // Waits for the opening kick-off to be over, so the restart is forced on a match in normal
        // play.
        Assert.True(w.RunUntil(() => w.Count(MessageNames.Kick) > 0 && w.Match.State == Match.MatchState.OpenPlay, 40f));
        var team = w.Match.HomeTeam!;
        // Multiplying by the heading makes the distance relative to the way the team plays: 30
        // with a heading of -1 gives -30. Positive values lie towards the opponents' end, negative
        // ones towards its own.
        w.Match.SetupRestartOfPlayState(restart, new System.Numerics.Vector2(5f, relativeY * team.TeamHeading.Y), team, false);
        Assert.Equal(restart, w.Match.State);
        // The kick-off has already been counted, so only a rise above this number proves that the
        // restart was kicked.
        int kicks = w.Count(MessageNames.Kick);

        Assert.True(w.RunUntil(() => w.Count(MessageNames.Kick) > kicks, 40f), $"no kick in {w.Match.State}");
        var kick = w.Messages.Last(m => m.Name == MessageNames.Kick);
        Assert.Same(team, kick.Player!.Team);
        // This is the state recorded when the message came in; the match itself may already have
        // gone on to the next one.
        Assert.Equal(restart, kick.State);
        Assert.True(w.RunUntil(() => w.Match.State == after, 20f), $"still in {w.Match.State}");
        Assert.Empty(w.Problems);
    }

    // League: a defender who gathers the other side's kick in his own in-goal and grounds it drops out from his line; one
    // who grounds a ball a team-mate gave him there concedes the 5 m scrum.
    [Theory]
    [InlineData(true, Match.MatchState.Dropout, "GoalLineDropout")]
    [InlineData(false, Match.MatchState.Scrum, "FiveMetreScrum")]
    public void ALeagueBallGroundedInTheDefendersInGoalRestartsByWhoPlayedItLast(bool fromTheOtherSide, Match.MatchState restart, string call)
    {
        using var w = new Watched(1, league: true);
        Assert.True(w.RunUntil(() => w.Count(MessageNames.Kick) > 0 && w.Match.State == Match.MatchState.OpenPlay, 40f));
        var defenders = w.Match.HomeTeam!;
        var defender = defenders.ActivePlayerList[0];
        // The only difference between the two cases: the ball comes either from an opponent or
        // from a team-mate.
        var lastHolder = fromTheOtherSide ? defenders.OpposingTeam!.ActivePlayerList[0] : defenders.ActivePlayerList[1];
        var calls = new List<InfringementMessage>();
        // Infringement calls arrive among the other team messages, so they are picked out by type.
        // The listener is added after open play has begun, which leaves out earlier calls.
        w.Match.Messenger!.OnTeamMessage.AddListener((_, m) => { if (m is InfringementMessage i) calls.Add(i); });
        // Last held by the kicker (or the team-mate), then gathered three metres inside the defenders' own in-goal.
        lastHolder.PlayerPossession!.PossessBall(w.Match.Ball);
        // The ball is released before the defender takes it, so there is a previous holder for the
        // rule to judge by.
        lastHolder.PlayerPossession.DepossessBall();
        // The minus sign picks the defenders' own end. With a try line offset of 50 and a heading
        // of 1 the result is -53, three metres behind their line. The pitch's length runs along z
        // in the 3D position below.
        float y = -(w.Match.Pitch!.TryLineOffset + 3f) * defenders.TeamHeading.Y;
        defender.Transform.LocalPosition = new System.Numerics.Vector3(0f, 0f, y);
        defender.PlayerPossession!.PossessBall(w.Match.Ball);

        Assert.True(w.RunUntil(() => w.Match.State != Match.MatchState.OpenPlay, 2f), "the grounding was not called");
        Assert.Equal(restart, w.Match.State);
        Assert.Contains(calls, c => c.InfringementType == call);
        // The drop-out belongs to the defenders, the scrum to their opponents, so the side in
        // possession tells the two outcomes apart.
        Assert.Same(fromTheOtherSide ? defenders : defenders.OpposingTeam, w.Match.PossessionTeam);
    }

    // Carriers pass along the line and defenders tackle them: both happen within the first minutes of play.
    [Theory]
    [InlineData(5, false)]
    public void OpenPlayHasCaughtPassesAndTacklesByTheDefence(int seed, bool league)
    {
        using var w = new Watched(seed, league);
        // Evaluated again on each check of the condition below, so it sees messages as they
        // arrive. Either kind of tackle counts.
        bool Tackled() => w.Messages.Any(m => m.Name is "StandingTackleSuccess" or "DiveTackleSuccess");
        Assert.True(w.RunUntil(() => w.Count("SuccessfulPass") >= 2 && Tackled(), 120f),
            $"passes {w.Count("SuccessfulPass")}, tackles {w.Count("StandingTackleSuccess") + w.Count("DiveTackleSuccess")}");

        var tackle = w.Messages.First(m => m.Name is "StandingTackleSuccess" or "DiveTackleSuccess");
        Assert.Equal(Match.MatchState.OpenPlay, tackle.State);
        // At least two passes are known to exist by now, so this cannot pass on an empty
        // selection.
        Assert.All(w.Messages.Where(m => m.Name == "SuccessfulPass"), m => Assert.Equal(Match.MatchState.OpenPlay, m.State));
        Assert.Empty(w.Problems);
    }
}

/// <summary>A ball in a match with no director (headless) still hears its goal-score sweep.</summary>
public sealed class HeadlessGoalTests
{
    [Fact]
    public void TheBallsOwnSweepMarksItInTheGoalScoreAreaWithoutADirector()
    {
        using var host = new HeadlessHost();
        var ball = Gainline.Engine.EngineObject.Instantiate(BallGenerator.CreateBallTemplate());
        ball.GameObject.SetActive(true);
        // One step is run before the events are raised, so the ball has been through a frame as an
        // active object.
        host.Step();
        var triggers = ball.GetComponent<PitchAreaTriggers>()!;
        var sweep = ball.GetComponent<BallGoalScoreCollisionDetection>()!;

        // The sweep's event is raised by hand, without moving the ball, so the test covers the
        // link from the sweep to PitchAreaTriggers and not the collision itself.
        sweep.OnEnterLocation.Invoke(PitchLocation.GoalScore);
        // Locations are flags that can be combined, so only the GoalScore bit is tested; other
        // bits may be set at the same time.
        Assert.True((triggers.CurrentLocation & PitchLocation.GoalScore) != 0);
        sweep.OnExitLocation.Invoke(PitchLocation.GoalScore);
        Assert.True((triggers.CurrentLocation & PitchLocation.GoalScore) == 0);
    }
}
