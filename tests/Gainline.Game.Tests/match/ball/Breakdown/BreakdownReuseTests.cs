/*
 * Checks that breakdowns and ball contests which the match takes back and hands out again start in
 * the same state as newly built ones. Each test plays one, changes as much of it as it can, partly
 * through Scribble, and then drives the match until the same reference returns. AssertSameState
 * then compares it field by field, through reflection, with a fresh instance built under the same
 * possession, ball and position. Most tests also check the opposite rule: a maul that has formed,
 * or a breakdown on which Hold was called, must not come back.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using DerirIvav;
using Gainline.Engine;
using Gainline.Game.Tests.MatchCore;

namespace Gainline.Game.Tests.Breakdowns;

public class BreakdownReuseTests
{
    private static void PlaceBall(MatchFixture f, Vector2 at) => f.Ball.Position = new Vector3(at.X, 0f, at.Y);

    [Fact]
    public void AReplacedPotentialMaulStartsOverExactlyAsANewOneAndOneThatFormedIsNeverReused()
    {
        using var f = new MatchFixture(playersPerTeam: 7);
        f.Match.PossessionTeam = f.Home;
        PlaceBall(f, new Vector2(3f, 12f));
        f.Match.RenewPotentialMaul();
        var first = Assert.IsType<Maul>(f.Match.PotentialFutureBreakdown);

        // Everything a maul in play changes.
        Assert.True(first.AllocatePlayerToBreakdown(f.HomePlayer(0)));
        Assert.True(first.AllocateHalfBack(f.HomePlayer(1)));
        Assert.True(first.AllocateFixedPlayerToBreakdown(f.AwayPlayer(0)));
        first.EnsureEngagingPlayer(f.HomePlayer(0));
        first.FreezeBallWithBreakdown();
        first.Active = true;
        first.WinningTeam = f.Home;
        first.ClearedTeam = f.Away;
        first.CurrentSpeed = 1.5f;
        first.Update(0.5f);
        Scribble(first);

        // Read just before the renewal that replaces this maul, so the later comparison counts the
        // restarts from here.
        int generation = first.Generation;
        f.Match.RenewPotentialMaul();
        var second = f.Match.PotentialFutureBreakdown;
        Assert.NotSame(first, second);

        // Possession and ball differ from those the first maul was made with, so a side or
        // position left over from its earlier life shows in the comparison.
        f.Match.PossessionTeam = f.Away;
        PlaceBall(f, new Vector2(-8f, -20f));
        // The one put by longest goes first, so it comes back after the spares made before it.
        DerirIvav.Breakdown? reused = null;
        // The limit only keeps the loop from running for ever if the maul never returns; the
        // assertion after it reports that case.
        for (int i = 0; i < 40 && reused == null; i++)
        {
            f.Match.RenewPotentialMaul();
            if (ReferenceEquals(f.Match.PotentialFutureBreakdown, first)) reused = first;
        }
        Assert.NotNull(reused);
        // However many other mauls were handed out meanwhile, this one was restarted once, so its
        // count rises by one.
        Assert.Equal(generation + 1, reused!.Generation);
        // The new maul is built only now, while possession and ball are as they were at the last
        // renewal; changing either in between would make the two differ.
        AssertSameState(new Maul(f.Match), reused);

        // Formed mauls stay what they were: the match and the teams still refer to them.
        f.Match.TransitionToState(Match.MatchState.Maul, forceTransition: false);
        Assert.Same(reused, f.Match.CurrentBreakdown);
        for (int i = 0; i < 3; i++)
        {
            f.Match.RenewPotentialMaul();
            Assert.NotSame(reused, f.Match.PotentialFutureBreakdown);
        }
    }

    [Fact]
    public void AnOverRuckStartsOverExactlyAsANewOneButOneATaskHoldsIsNeverReused()
    {
        using var f = new MatchFixture(playersPerTeam: 7);
        f.Match.PossessionTeam = f.Home;
        PlaceBall(f, new Vector2(3f, 12f));
        f.Match.TransitionToState(Match.MatchState.Ruck, forceTransition: false);
        var first = Assert.IsType<Ruck>(f.Match.CurrentBreakdown);
        Assert.True(first.AllocatePlayerToBreakdown(f.HomePlayer(0)));
        first.EnsureEngagingPlayer(f.HomePlayer(0));
        // Gives the ruck a duration limit and two seconds of running time, which the next ruck
        // must not inherit.
        first.OverrideMaximumDuration = 3f;
        first.Update(2f);
        first.WinningTeam = f.Away;
        Scribble(first);

        f.Match.PossessionTeam = f.Away;
        PlaceBall(f, new Vector2(-8f, -20f));
        Ruck? again = null;
        for (int i = 0; i < 8 && again == null; i++)
        {
            // Leaving for open play ends the current ruck, and going back makes the match supply
            // another. Each pass is thus one chance for the first ruck to return.
            f.Match.TransitionToState(Match.MatchState.OpenPlay, forceTransition: false);
            f.Match.TransitionToState(Match.MatchState.Ruck, forceTransition: false);
            if (ReferenceEquals(f.Match.CurrentBreakdown, first)) again = first;
        }
        Assert.NotNull(again);
        AssertSameState(new Ruck(f.Match), again!);

        // After Hold the ruck is over just as before, but it must stay out of circulation. The
        // loop runs as many rounds as were allowed above for an unheld ruck to come back.
        again!.Hold();
        for (int i = 0; i < 8; i++)
        {
            f.Match.TransitionToState(Match.MatchState.OpenPlay, forceTransition: false);
            f.Match.TransitionToState(Match.MatchState.Ruck, forceTransition: false);
            Assert.NotSame(again, f.Match.CurrentBreakdown);
        }
    }

    [Fact]
    public void ALineoutOverStartsOverExactlyAsANewOneOnTheOtherTouchlineButOneATaskHoldsIsNeverReused()
    {
        using var f = new MatchFixture(playersPerTeam: 7);
        // Thrown in by the home side at x = 35. The later ones are at x = -35 with the away side
        // throwing, so both the place and the team have to be renewed.
        f.Match.SetupRestartOfPlayState(Match.MatchState.Lineout, new Vector2(35f, 12f), f.Home, forceTransition: false);
        var first = Assert.IsType<Lineout>(f.Match.CurrentBreakdown);
        // Everything a line-out in play changes.
        Assert.True(first.AllocatePlayerToBreakdown(f.HomePlayer(0)));
        Assert.True(first.AllocatePlayerToBreakdown(f.AwayPlayer(0)));
        first.EnsureEngagingPlayer(f.HomePlayer(0));
        first.SignalTacticalDecision(f.Home, Lineout.Length.Long);
        first.SignalTacticalDecision(f.Away, Lineout.Length.Short);
        first.ActualLength = Lineout.Length.Long;
        first.SignalTeamReady(f.Home, Lineout.Phase.Throw);
        first.AdjustDelays(0.5f, 0.25f, 2f);
        first.Update(0.5f);
        // The test never assigns a winner; the line-out has set one itself by now, so there is a
        // result that the restart has to deal with.
        Assert.Same(f.Home, first.WinningTeam);

        // The next ones on the other touchline, thrown in by the other side.
        var elsewhere = new Vector2(-35f, -20f);
        Lineout? reused = null;
        for (int i = 0; i < 8 && reused == null; i++)
        {
            f.Match.TransitionToState(Match.MatchState.OpenPlay, forceTransition: false);
            f.Match.SetupRestartOfPlayState(Match.MatchState.Lineout, elsewhere, f.Away, forceTransition: false);
            if (ReferenceEquals(f.Match.CurrentBreakdown, first)) reused = first;
        }
        Assert.NotNull(reused);
        AssertSameState(new Lineout(f.Match, elsewhere), reused!, "lineout");

        reused!.Hold();
        for (int i = 0; i < 8; i++)
        {
            f.Match.TransitionToState(Match.MatchState.OpenPlay, forceTransition: false);
            f.Match.SetupRestartOfPlayState(Match.MatchState.Lineout, elsewhere, f.Away, forceTransition: false);
            Assert.NotSame(reused, f.Match.CurrentBreakdown);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AScrumOverStartsOverExactlyAsANewOneOfItsKindButOneATaskHoldsIsNeverReused(bool league)
    {
        using var f = new MatchFixture(league: league, playersPerTeam: 8);
        f.Match.SetupRestartOfPlayState(Match.MatchState.Scrum, new Vector2(10f, 12f), f.Home, forceTransition: false);
        var first = Assert.IsAssignableFrom<Scrum>(f.Match.CurrentBreakdown);
        // League rules supply the uncontested kind. The exact type matters because the comparison
        // later builds a new scrum of the same kind.
        Assert.Equal(league ? typeof(UncontestedScrum) : typeof(Scrum), first.GetType());
        // Everything a scrum in play changes.
        Assert.True(first.AllocatePlayerToBreakdown(f.HomePlayer(0)));
        Assert.True(first.AllocateHalfBack(f.HomePlayer(1)));
        Assert.True(first.AllocatePlayerToBreakdown(f.AwayPlayer(0)));
        first.EnsureEngagingPlayer(f.HomePlayer(0));
        first.SignalTeamReady(f.Home, Scrum.Phase.Set);
        first.SignalTeamReady(f.Away, Scrum.Phase.Set);
        first.Push(f.Away, 1f, scaleByPushFactor: false);
        first.Update(0.5f);
        // Scribble sees only the fields declared by the type it is given. In league the runtime
        // type is UncontestedScrum, so without naming Scrum the fields declared there would be
        // left alone.
        Scribble(first, typeof(Scrum));

        var elsewhere = new Vector2(-20f, -30f);
        Scrum? reused = null;
        for (int i = 0; i < 12 && reused == null; i++)
        {
            f.Match.TransitionToState(Match.MatchState.OpenPlay, forceTransition: false);
            f.Match.SetupRestartOfPlayState(Match.MatchState.Scrum, elsewhere, f.Away, forceTransition: false);
            if (ReferenceEquals(f.Match.CurrentBreakdown, first)) reused = first;
        }
        Assert.NotNull(reused);
        // Compares like with like: the field walk starts from the expected object's type, so a
        // plain Scrum as the model would leave out whatever the uncontested kind declares.
        AssertSameState(league ? new UncontestedScrum(f.Match, elsewhere) : new Scrum(f.Match, elsewhere), reused!, "scrum");

        reused!.Hold();
        for (int i = 0; i < 12; i++)
        {
            f.Match.TransitionToState(Match.MatchState.OpenPlay, forceTransition: false);
            f.Match.SetupRestartOfPlayState(Match.MatchState.Scrum, elsewhere, f.Away, forceTransition: false);
            Assert.NotSame(reused, f.Match.CurrentBreakdown);
        }
    }

    [Fact]
    public void ABallContestStartsOverExactlyAsANewOne()
    {
        using var f = new MatchFixture(playersPerTeam: 3);
        var contest = f.Match.NewBallCompetition();
        PlaceBall(f, f.HomePlayer(0).PitchPosition);
        Assert.True(contest.AddPlayerToCompetition(f.HomePlayer(0)));
        Assert.True(contest.AddPlayerToCompetition(f.AwayPlayer(0)));
        Assert.True(contest.ResolveCompetition(forceResolve: true));
        Scribble(contest);
        // Read after Scribble, which writes to int fields declared by the contest and so may have
        // changed the count itself.
        int generation = contest.Generation;

        // Lets some frames pass after the contest is resolved; the next request then returns the
        // same object.
        f.Host.RunFrames(3);
        var again = f.Match.NewBallCompetition();
        Assert.Same(contest, again);
        Assert.Equal(generation + 1, again.Generation);
        AssertSameState(new BallCompetition(f.Match), again, "contest");
    }

    // Every plain field the kind declares gets a value no new one has, so a restart that leaves one out shows.
    private static void Scribble(object breakdown, Type? declaredBy = null)
    {
        // Property backing fields are included, but inherited fields are not. The types are
        // matched exactly, so enums, nullables and references keep their values and have to be
        // changed through ordinary calls before this.
        foreach (var field in (declaredBy ?? breakdown.GetType()).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
        {
            if (field.FieldType == typeof(float)) field.SetValue(breakdown, 7.5f);
            else if (field.FieldType == typeof(bool)) field.SetValue(breakdown, !(bool)field.GetValue(breakdown)!);
            else if (field.FieldType == typeof(int)) field.SetValue(breakdown, 7);
        }
    }

    // Every field, down through the sides and their places, except the generation; a field added later is covered too.
    private static void AssertSameState(object expected, object actual, string path = "maul")
    {
        // Climbs the base types one at a time because reflection does not return a base type's
        // private fields from a derived type. Reading only declared fields at each step avoids
        // comparing any twice.
        for (var type = expected.GetType(); type != null && type != typeof(object); type = type.BaseType)
        {
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Matching by part of the name also catches compiler-named backing fields. Fields
                // of type Breakdown are skipped because a side's link to its owner leads to two
                // different objects here and would fail although nothing is wrong.
                if (field.Name.Contains(nameof(DerirIvav.Breakdown.Generation)) || field.Name.Contains(nameof(DerirIvav.Breakdown.BecameCurrent))
                    || field.FieldType == typeof(DerirIvav.Breakdown)) continue;
                AssertSameValue(field.GetValue(expected), field.GetValue(actual), $"{path}.{field.Name}");
            }
        }
    }

    private static void AssertSameValue(object? expected, object? actual, string path)
    {
        switch (expected)
        {
            case null:
                Assert.True(actual == null, path);
                break;
            // Each breakdown owns its sides and places, so these can never be the same objects;
            // their contents are compared instead.
            case BreakdownTeam or EntryPoint:
                Assert.NotNull(actual);
                AssertSameState(expected, actual!, path);
                break;
            // Arrays are lists too, so they are compared element by element. Lengths are checked
            // first, which keeps the indexing in range and gives a clearer message.
            case IList list when expected is not string:
                var other = Assert.IsAssignableFrom<IList>(actual);
                Assert.True(list.Count == other.Count, $"{path}: {list.Count} against {other.Count}");
                for (int i = 0; i < list.Count; i++) AssertSameValue(list[i], other[i], $"{path}[{i}]");
                break;
            // Engine objects are shared by both breakdowns, so the two must refer to the very same
            // one.
            case EngineObject:
                Assert.True(ReferenceEquals(expected, actual), path);
                break;
            default:
                // Values compare by content. A reference type without its own Equals passes only
                // if both sides hold the same instance.
                Assert.True(Equals(expected, actual), $"{path}: {expected} against {actual}");
                break;
        }
    }
}
