/*
 * Loads the shipped team trees from the repository and runs them inside a simulated match to catch
 * faults that single-task tests cannot. Load turns an asset into a tree, HomeTeamTree attaches it
 * to the home side and starts it, and the tests then change match state and let the host run for a
 * while. Results are judged by tree variables, by who is involved in the breakdown, and by a log
 * free of errors.
 */
using System.Numerics;
using System.Reflection;
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;
using Gainline.Game.Tests.MatchCore;
using Gainline.Game.Tests.PlayerTasks;

namespace Gainline.Game.Tests.TeamTasks;

public class TeamTreeTests
{
    /// <summary>
    /// Climbs from the test binaries' folder until it meets the solution file, so it works from any
    /// build output depth inside the repository and throws once there is no parent left.
    /// </summary>
    private static string TreesFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Gainline.slnx"))) return Path.Combine(dir.FullName, "assets", "trees");
        throw new DirectoryNotFoundException("repository root not found");
    }

    private static TreeAsset Load(string name)
    {
        var registry = new TreeRegistry();
        registry.RegisterAssembly(Assembly.Load("Gainline.Engine"));
        registry.RegisterAssembly(typeof(Match).Assembly);
        try
        {
            return TreeAssetLoader.Load(TreesFolder(), name, registry);
        }
        catch (TreeAssetException e)
        {
            // Puts all the loader's errors into the test message. The throw after it satisfies the
            // compiler, which requires every path to return or throw.
            Assert.Fail(string.Join("\n", e.Errors));
            throw;
        }
    }

    // The named team tree running for the home side of a six-a-side match.
    private static (MatchFixture Fixture, BehaviourTree Tree) HomeTeamTree(string name, bool league)
    {
        GameTreeTypes.Register();
        var f = new MatchFixture(league: league, playersPerTeam: 6, equipPlayer: PassTaskTests.Equip);
        var tree = f.Home.GameObject.AddComponent<BehaviourTree>();
        tree.ExternalTree = Load(name);
        // The variables are set after the tree is assigned and before it is enabled, so its first
        // update already has the team, match and ball. The caller must dispose of the returned
        // fixture.
        tree.SetVariableValue("Team", f.Home);
        tree.SetVariableValue("Match", f.Match);
        tree.SetVariableValue("Ball", f.Ball);
        tree.SetVariableValue("OpposingTeam", f.Away);
        tree.EnableBehaviour();
        return (f, tree);
    }

    [Theory]
    [InlineData("team/union", false)]
    [InlineData("team/league", true)]
    public void The_team_tree_plays_through_open_play_and_a_breakdown_without_faults(string name, bool league)
    {
        var (f, tree) = HomeTeamTree(name, league);
        using var _ = f;

        // Away has the ball, so home is defending and its tree must name a chaser within the
        // second that follows.
        f.GiveBall(f.AwayPlayer(0));
        f.Match.TransitionToState(Match.MatchState.OpenPlay, forceTransition: true);
        f.Host.RunSeconds(1f);
        Assert.NotNull(tree.GetVariable("CurrentChaser")!.GetValue());

        f.Match.TransitionToState(league ? Match.MatchState.PlayTheBall : Match.MatchState.Ruck, forceTransition: true);
        var breakdown = new Ruck(f.Match);
        f.Match.CurrentBreakdown = breakdown;
        f.Host.RunSeconds(1.5f);
        Assert.Contains(f.Home.Players, breakdown.IsPlayerInvolvedInBreakdown);
        // Leaving out the first letter matches "Exception" and "exception" alike. A logged line
        // containing "tree" in any case also fails the test, even a harmless one.
        Assert.DoesNotContain(f.Logged, l => l.Contains("xception") || l.Contains("tree", StringComparison.OrdinalIgnoreCase));
    }

    // A throw straight into touch: the match goes to open play and on to the next line-out within one frame,
    // so the tree never sees the state change. The side that now throws must still set up its own thrower.
    [Theory]
    [InlineData("team/union", false)]
    [InlineData("team/league", true)]
    public void A_line_out_that_follows_another_within_a_frame_is_set_up_afresh(string name, bool league)
    {
        var (f, tree) = HomeTeamTree(name, league);
        using var _ = f;

        var mark = new Vector2(35f, 10f);
        f.GiveBall(f.AwayPlayer(0));
        f.Match.SetupRestartOfPlayState(Match.MatchState.Lineout, mark, f.Away, false);
        f.Host.RunSeconds(1f);
        var first = (Lineout)f.Match.CurrentBreakdown!;
        Assert.Contains(f.Home.Players, first.IsPlayerInvolvedInBreakdown);

        // No frames may run between these two calls; one would let the tree notice open play and
        // the test would no longer cover the case.
        f.Match.TransitionToState(Match.MatchState.OpenPlay, forceTransition: false);
        f.Match.SetupRestartOfPlayState(Match.MatchState.Lineout, mark + new Vector2(0f, 5f), f.Home, false);
        var next = (Lineout)f.Match.CurrentBreakdown!;
        f.Host.RunSeconds(2f);

        // Confirms that the second line-out is still the current one, so the allocation checked
        // next was made for it and not for a successor.
        Assert.Same(next, f.Match.CurrentBreakdown);
        Assert.NotNull(next.GetAllocatedPlayer(f.Home, 0));
        Assert.DoesNotContain(f.Logged, l => l.Contains("xception") || l.Contains("tree", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>
    /// Covers loading only: the file must parse and its types must resolve, but the tree is not
    /// run.
    /// </summary>
    [Fact]
    public void The_control_tree_loads()
    {
        GameTreeTypes.Register();
        Assert.NotNull(Load("team/control"));
    }
}
