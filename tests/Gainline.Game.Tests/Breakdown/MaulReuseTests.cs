/*
 * Checks that a match recycles an unused potential maul without traces of its earlier use. The
 * test changes one maul through its public members and renews twice, so that the same object comes
 * back, then compares it with a newly built one by reflection. AssertSameState walks the fields
 * and hands each value to AssertSameValue, which calls back into it for sides and entry points. At
 * the end the recycled maul becomes the current breakdown, and further renewals must not hand it
 * out.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using DerirIvav;
using Gainline.Engine;
using Gainline.Game.Tests.MatchCore;

namespace Gainline.Game.Tests.Breakdowns;

public class MaulReuseTests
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

        // Read before any renewal: the same object must later come back with this number raised by
        // exactly one.
        int generation = first.Generation;
        f.Match.RenewPotentialMaul();
        var second = f.Match.PotentialFutureBreakdown;
        Assert.NotSame(first, second);

        // Possession and ball position now differ from the first set-up, so a value left from that
        // time shows up against a maul built after the change.
        f.Match.PossessionTeam = f.Away;
        PlaceBall(f, new Vector2(-8f, -20f));
        f.Match.RenewPotentialMaul();
        var reused = f.Match.PotentialFutureBreakdown;
        Assert.Same(first, reused);
        Assert.Equal(generation + 1, reused!.Generation);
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

    // Every field, down through the sides and their places, except the generation; a field added later is covered too.
    private static void AssertSameState(object expected, object actual, string path = "maul")
    {
        // Reflection on a derived type leaves out the private fields of its bases, so each level
        // is visited in turn, with DeclaredOnly keeping a field from being compared twice.
        for (var type = expected.GetType(); type != null && type != typeof(object); type = type.BaseType)
        {
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Contains also catches the backing field of an auto-property, whose name wraps
                // the property's. A field typed as a breakdown would hold a different object in
                // each maul, so it is left out.
                if (field.Name.Contains(nameof(DerirIvav.Breakdown.Generation)) || field.FieldType == typeof(DerirIvav.Breakdown)) continue;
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
            // Each maul has its own sides and entry points, so they are compared by contents, not
            // by identity.
            case BreakdownTeam or EntryPoint:
                Assert.NotNull(actual);
                AssertSameState(expected, actual!, path);
                break;
            case IList list when expected is not string:
                var other = Assert.IsAssignableFrom<IList>(actual);
                Assert.True(list.Count == other.Count, $"{path}: {list.Count} against {other.Count}");
                for (int i = 0; i < list.Count; i++) AssertSameValue(list[i], other[i], $"{path}[{i}]");
                break;
            // Engine objects are shared by both mauls and must be the very same instance.
            case EngineObject:
                Assert.True(ReferenceEquals(expected, actual), path);
                break;
            // Values arrive boxed, so Equals is needed: == on two objects would compare
            // references.
            default:
                Assert.True(Equals(expected, actual), $"{path}: {expected} against {actual}");
                break;
        }
    }
}
