/*
 * Runs the rules behaviour trees inside a headless match and checks what they do to match state,
 * clock, possession and player positions. RulesTreeTests builds a MatchFixture around a shipped
 * tree or a small JSON tree made in the test, advances it with f.Host, then reads the results from
 * f.Match and from the variables of the running tree. GameTreeTypesTests needs no fixture: it
 * checks that the match template carries the right tree assets and that task types resolve through
 * the shared registry. Fixtures and hosts are held in using declarations, so each test ends by
 * disposing its own.
 */
using System.Numerics;
using DerirIvav;
using DerirIvav.MatchBehavior;
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;
using Gainline.Game.Tests.MatchCore;

namespace Gainline.Game.Tests.RulesTasks;

public class RulesTreeTests
{
    /// <summary>
    /// Resolves task types through a registry of its own, filled from the assembly that holds
    /// Match, so these tests don't depend on GameTreeTypes.Register having filled
    /// TreeRegistry.Shared first. The name is a path below the trees folder without an extension,
    /// such as "rules/league".
    /// </summary>
    internal static TreeAsset LoadShipped(string name)
    {
        var registry = new TreeRegistry();
        registry.RegisterAssembly(typeof(Match).Assembly);
        return TreeAssetLoader.Load(Path.Combine(TeamDatabaseTests.AssetsRoot, "trees"), name, registry);
    }

    /// <summary>
    /// Drives a whole match with no real players: the predicate given to RunUntil kicks off and
    /// puts the ball out, and the tree has to do the rest. Both rule sets run the same script and
    /// differ only in the tree loaded and in the restart expected after touch.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_shipped_rules_tree_plays_a_match_from_kick_off_to_full_time(bool league)
    {
        // Each half lasts 4 s of real time.
        var data = new MatchData { Timekeeping = new MatchTimekeepingData { NormalRealtimeDurationSeconds = 8 } };
        using var f = new MatchFixture(league: league, data: data, normalRules: LoadShipped(league ? "rules/league" : "rules/normal"),
            withBallAreas: true);
        var clock = f.Match.Clock!;
        var tree = f.Match.RulesBehavior!;
        bool ended = false;
        tree.Ended += (_, _) => ended = true;

        // The listener is added after the fixture has begun the first half, so that kick-off is
        // not recorded and only later ones land in this list. Values are captured inside the
        // callback because possession, clock and heading have moved on by the time of the asserts.
        var kickoffs = new List<(Match.MatchPeriod Period, Team? Team, float Seconds, float HomeHeading)>();
        f.Match.OnMatchStateChanged.AddListener(state =>
        {
            if (state == Match.MatchState.KickOff)
                kickoffs.Add((clock.CurrentPeriod, f.Match.PossessionTeam, clock.CurrentOfficialTimeClamped, f.Home.TeamHeading.Y));
        });

        // The fixture's first frame has already begun the first half; its clock starts with the kick-off kick.
        Assert.Equal(Match.MatchState.KickOff, f.Match.State);
        Assert.Equal(Match.MatchPeriod.FirstHalf, clock.CurrentPeriod);
        f.Host.RunFrames(30);
        Assert.False(clock.IsClockActive);
        Assert.Equal(0f, clock.CurrentOfficialTimeRaw);

        // Stand-ins for the players: every kick-off is kicked, and once time is up the ball goes into touch.
        f.Host.RunUntil(() =>
        {
            // The predicate runs repeatedly while the state stays at KickOff, so the Frozen check
            // limits the kick to a ball that is still waiting to be kicked.
            if (f.Match.State == Match.MatchState.KickOff && f.Ball.BallMode == Ball.Mode.Frozen)
            {
                // Replaces the Touch value that the other branch wrote at the end of the first
                // half; otherwise the second half could open with the ball still reported as out.
                f.Ball.PitchAreaTriggers!.CurrentLocation = PitchLocation.PlayingArea;
                f.Ball.KickBall(KickEvent.KickType.Placed, System.Numerics.Vector3.Zero);
            }
            else if (f.Match.State == Match.MatchState.OpenPlay && clock.PeriodTimeEnded)
            {
                // The touch line is at x = 35, so x = 36 puts the ball one metre out. The location
                // is then written by hand to agree with it.
                f.PlaceBall(new System.Numerics.Vector2(36f, 5f));
                f.Ball.PitchAreaTriggers!.CurrentLocation = PitchLocation.Touch;
            }
            return ended;
        }, 60 * 12);

        Assert.True(ended, $"the tree was still running at {clock.GetDisplayTimeString()} in {clock.CurrentPeriod}");
        Assert.True(f.Match.HasEnded());
        Assert.Equal(Match.MatchPeriod.SecondHalf, clock.CurrentPeriod);
        // 80 minutes are 4800 s of official time, played in 8 s of real time, so the clock runs
        // 600 times faster than real time. The clamped reading is compared because the raw one may
        // run past the end.
        Assert.Equal(80 * 60f, clock.CurrentOfficialTimeClamped);
        Assert.False(clock.IsClockActive);
        // One change of ends, and the second half kicked off by the other team from its first minute.
        Assert.Equal(-1f, f.Home.TeamHeading.Y);
        var second = Assert.Single(kickoffs);
        // 40 * 60 = 2400 s is the start of the second half. The heading of -1 shows that the teams
        // had already changed ends when the state became KickOff.
        Assert.Equal((Match.MatchPeriod.SecondHalf, (Team?)f.Away, 40 * 60f, -1f), second);
        // Each half ends at the first dead ball after its time: the set piece is not played. League restarts
        // touch with a scrum, union with a line-out.
        var touch = league ? Match.MatchState.Scrum : Match.MatchState.Lineout;
        // Three states per half make six. Earlier entries of the trace, from before the first
        // kick-off, are skipped by counting from the end. The KickOff straight after the first
        // touch state proves that the set piece was dropped at half-time.
        Assert.Equal(
            [Match.MatchState.KickOff, Match.MatchState.OpenPlay, touch, Match.MatchState.KickOff, Match.MatchState.OpenPlay, touch],
            f.StateTrace.Skip(f.StateTrace.Count - 6));
    }

    /// <summary>
    /// The league tree is passed as the normal rules but must not be the one running: ExternalTree
    /// has to be the tutorial asset itself. The variables checked at the end must exist on the
    /// running tree, and PossessionTeam must already hold the away team.
    /// </summary>
    [Fact]
    public void The_shipped_tutorial_runs_on_league_rules_from_its_first_step_keeping_the_hand_over_variables()
    {
        var tutorial = LoadShipped("rules/tutorial");
        using var f = new MatchFixture(league: true, normalRules: LoadShipped("rules/league"), tutorialRules: tutorial, tutorialMode: true);
        f.Host.RunFrames(3);
        var tree = f.Match.RulesBehavior!;
        Assert.Same(tutorial, tree.ExternalTree);
        Assert.Equal(Match.TutorialState.Start, f.Match.CurrentTutorialState);
        Assert.Same(f.Away, tree.GetVariable("PossessionTeam")!.GetValue());
        foreach (var name in new[] { "PossessionPlayer", "DownedPlayer", "SkipPressed" }) Assert.NotNull(tree.GetVariable(name));
    }

    [Fact]
    public void Skip_positions_put_both_teams_in_place_and_PlayPeriod_does_it_over_the_frames_after_it_begins()
    {
        // The short Wait holds PlayPeriod back, which leaves time to store a skip position and set
        // Skip on the running tree before the period begins.
        var tree = RulesTreeForTests.Make("skip", """
            { "task": "Gainline.Engine.BehaviourTrees.Sequence", "children": [
                { "task": "Gainline.Engine.BehaviourTrees.Wait", "params": { "Duration": 0.1 } },
                { "task": "DerirIvav.MatchBehavior.PlayPeriod",
                  "params": { "Match": "{Match}", "InitialPeriod": "{Initial}", "SkipPlayerPositions": "{Skip}" } } ] }
            """, ("Initial", "Gainline.Engine.BehaviourTrees.SharedBool"), ("Skip", "Gainline.Engine.BehaviourTrees.SharedBool"));
        using var f = new MatchFixture(normalRules: tree);
        var available = new SkipPositionsAvailable { Match = f.Match };
        // With no skip position stored the condition fails. The same task object is asked again
        // after each step below, so its status shows whether positions are pending.
        Assert.Equal(TreeStatus.Failure, available.OnUpdate());

        var player = f.AwayPlayer(1);
        f.Away.SetPlayerSkipPosition(player, new Vector2(4f, -12f));
        Assert.Equal(TreeStatus.Success, available.OnUpdate());
        var skip = f.Match.RulesBehavior!.GetVariable("Skip")!;
        skip.SetValue(true);

        f.Host.RunUntil(() => f.Match.State == Match.MatchState.KickOff, 30);
        // PlayPeriod has set Skip back to false by kick-off, so one request moves the players
        // once.
        Assert.False((bool)skip.GetValue()!);
        // The move is spread over the frames after the period begins, so the player is checked
        // only after two more.
        f.Host.RunFrames(2);
        Assert.Equal(new Vector2(4f, -12f), player.PitchPosition);
        // Failure here means that PlayPeriod also cleared the stored positions once it had used
        // them.
        Assert.Equal(TreeStatus.Failure, available.OnUpdate());

        f.Home.SetPlayerSkipPosition(f.HomePlayer(0), new Vector2(-3f, 2f));
        // With AndClear false the player is moved but the stored position stays, so the condition
        // still succeeds afterwards.
        new SkipToPosition { Match = f.Match, AndClear = false }.OnUpdate();
        Assert.Equal(new Vector2(-3f, 2f), f.HomePlayer(0).PitchPosition);
        Assert.Equal(TreeStatus.Success, available.OnUpdate());
    }

    /// <summary>
    /// The tutorial tree replaces itself while one of its own tasks is being updated. The very long
    /// Wait after ResetRules keeps the sequence from finishing by itself, so the normal tree can
    /// only be in place because of ResetRules. The hand-over must also turn TutorialMode off, keep
    /// the Finished state and log nothing.
    /// </summary>
    [Fact]
    public void ResetRules_hands_the_tutorial_over_to_the_normal_rules_from_inside_the_tick()
    {
        var tutorial = RulesTreeForTests.Make("tutorial", """
            { "task": "Gainline.Engine.BehaviourTrees.Sequence", "children": [
                { "task": "DerirIvav.MatchBehavior.SetSharedTutorialState", "params": { "Match": "{Match}", "TargetValue": "Finished" } },
                { "task": "DerirIvav.MatchBehavior.ResetRules", "params": { "Match": "{Match}" } },
                { "task": "Gainline.Engine.BehaviourTrees.Wait", "params": { "Duration": 100000 } } ] }
            """);
        var normal = RulesTreeForTests.Make("normal", RulesTreeForTests.kWaitForever);
        using var f = new MatchFixture(normalRules: normal, tutorialRules: tutorial, tutorialMode: true);
        f.Host.RunFrames(2);
        Assert.Same(normal, f.Match.RulesBehavior!.ExternalTree);
        Assert.Equal(Match.TutorialState.Finished, f.Match.CurrentTutorialState);
        Assert.False(f.Director.DirectorData!.GameplayOptions.TutorialMode);
        Assert.Empty(f.Logged);
    }
}

public class GameTreeTypesTests
{
    [Theory]
    [InlineData(false, "rules/normal")]
    [InlineData(true, "rules/league")]
    public void The_match_template_holds_the_rules_trees_of_its_rule_set_and_the_tutorial(bool league, string rules)
    {
        using var host = new HeadlessHost();
        var match = DerirIvav.MatchAssembly.CreateMatchTemplate(null, league);
        Assert.NotNull(match.GetComponent<BehaviourTree>());
        // Compared by reference: loading the same name again has to return the same asset object.
        Assert.Same(TreeAssetLoader.LoadAsset(rules), match.NormalRules);
        // Needed beside the check above, because Assert.Same also passes when both sides are null.
        Assert.NotNull(match.NormalRules);
        Assert.Same(TreeAssetLoader.LoadAsset("rules/tutorial"), match.TutorialRules);
    }

    [Fact]
    public void Once_registered_the_shipped_rules_tree_loads_through_the_shared_registry()
    {
        using var host = new HeadlessHost();
        GameTreeTypes.Register();
        // The second call checks that registering twice does no harm.
        GameTreeTypes.Register();
        Assert.NotNull(TreeRegistry.Shared.Resolve("DerirIvav.MatchBehavior.PlayPeriod"));
        Assert.NotNull(TreeAssetLoader.LoadAsset("rules/normal"));
    }
}
