/*
 * Checks Lineout: where the two lines stand, which jumpers are real, who wins and how the throw is
 * timed. Home throws in and Away defends in these tests. The sides announce a chosen length with
 * SignalTacticalDecision and the throw sets ActualLength; once both decisions and the actual
 * length are known, the winner is settled and stays. NewLineout builds a lineout on its own, while
 * one test runs the whole course through the match, from binding to the catch.
 */
using System.Numerics;
using DerirIvav;
using static Gainline.Game.Tests.SetPieces.SetPieceFixture;

namespace Gainline.Game.Tests.SetPieces;

public class LineoutTests
{
    /// <summary>
    /// Constants, because attribute arguments must be known when compiling. Roles are flags, so
    /// Real or Fake is combined with Catcher or BackLift.
    /// </summary>
    private const Lineout.Role kReal = Lineout.Role.Real;
    private const Lineout.Role kFake = Lineout.Role.Fake;

    /// <summary>
    /// The caller must dispose the fixture. Without a mark the lineout is on the touchline at x =
    /// 35, so infield is towards negative x.
    /// </summary>
    private static (SetPieceFixture, Lineout) NewLineout(Vector2? mark = null)
    {
        var f = new SetPieceFixture();
        return (f, new Lineout(f.Match, mark ?? new Vector2(35f, 0f)));
    }

    /// <summary>
    /// Infield is towards negative x for marks at 35 and 0, and towards positive x for -35. The
    /// first lifter stands 6 m in and the last man 13.2 m.
    /// </summary>
    [Theory]
    [InlineData(35f, -6f)]
    [InlineData(0f, -6f)]
    [InlineData(-35f, 6f)]
    public void TheLinesRunInfieldFromTheMarkAndXZeroCountsAsTheRightTouchline(float markX, float firstLifterX)
    {
        var (f, lineout) = NewLineout(new Vector2(markX, 0f));
        using var owner = f;
        var home = lineout.GetBreakdownTeam(f.Home)!;
        var away = lineout.GetBreakdownTeam(f.Away)!;
        Assert.Equal(new Vector2(firstLifterX, -0.5f), home.EntryPoints[1].PositionOffset);
        // The defenders' line: the same distance infield, half a metre on their own side.
        Assert.Equal(new Vector2(firstLifterX, 0.5f), away.EntryPoints[1].PositionOffset);
        Assert.Equal(new Vector2(firstLifterX * 13.2f / 6f, -0.5f), home.EntryPoints[7].PositionOffset);
        // The thrower stands on the mark itself, while the defenders' first place is half of the 6
        // m infield and 3 m back on their own side.
        Assert.Equal(Vector2.Zero, home.EntryPoints[0].PositionOffset);
        Assert.Equal(new Vector2(firstLifterX / 2f, 3f), away.EntryPoints[0].PositionOffset);
        Assert.Equal(Lineout.Role.Thrower, lineout.ThrowerEntryPoint!.Role);
        Assert.Equal(-10f, lineout.GetOffsideLine(f.Home));
        Assert.Equal(10f, lineout.GetOffsideLine(f.Away));
    }

    /// <summary>
    /// The seven places form three overlapping groups of three: 1 to 3 for Short, 3 to 5 for Medium
    /// and 5 to 7 for Long. Places 3 and 5 belong to two groups, so their role depends on the
    /// choice: place 3 is back lifter for Short but front lifter for Medium.
    /// </summary>
    [Theory]
    [InlineData(Lineout.Length.Short, new[] { kReal, kReal | Lineout.Role.Catcher, kReal | Lineout.Role.BackLift, kFake | Lineout.Role.Catcher, kFake, kFake | Lineout.Role.Catcher, kFake | Lineout.Role.BackLift })]
    [InlineData(Lineout.Length.Medium, new[] { kFake, kFake | Lineout.Role.Catcher, kReal, kReal | Lineout.Role.Catcher, kReal | Lineout.Role.BackLift, kFake | Lineout.Role.Catcher, kFake | Lineout.Role.BackLift })]
    [InlineData(Lineout.Length.Long, new[] { kFake, kFake | Lineout.Role.Catcher, kFake, kFake | Lineout.Role.Catcher, kReal, kReal | Lineout.Role.Catcher, kReal | Lineout.Role.BackLift })]
    public void ADecisionMakesItsGroupJumpForRealAndTheOthersFake(Lineout.Length chosen, Lineout.Role[] roles)
    {
        var (f, lineout) = NewLineout();
        using var owner = f;
        lineout.SignalTacticalDecision(f.Away, chosen);
        var side = lineout.GetBreakdownTeam(f.Away)!;
        Assert.Equal(roles, side.EntryPoints.Skip(1).Select(e => ((LineoutEntryPoint)e).Role));
        var delays = side.EntryPoints.Skip(1).Select(e => ((LineoutEntryPoint)e).DelayBeforeAction).ToArray();
        // The thrower's place has been skipped, so twice the length's number gives the group's
        // first index: 0, 2 or 4. The catcher is the next one, and the two lifters around him must
        // share one delay to lift together.
        int first = 2 * (int)chosen;
        Assert.InRange(delays[first + 1], 1f, 3f);
        Assert.Equal(delays[first], delays[first + 2]);
        Assert.Equal(lineout.GetTacticalDecision(f.Away), chosen);
        Assert.Null(lineout.GetTacticalDecision(f.Home));
    }

    [Fact]
    public void TheDefendersWinWhenTheThrowMissesTheAttackersChoiceAndTheWinStands()
    {
        var (f, lineout) = NewLineout();
        using var owner = f;
        // Before a winner is known the group lookup yields three nulls, which callers have to
        // expect.
        lineout.GetWinningCatcherGroupEntryPoints(out var front, out var catcher, out var back);
        Assert.Equal((null, null, null), (front, catcher, back));

        lineout.SignalTacticalDecision(f.Home, Lineout.Length.Medium);
        lineout.ActualLength = Lineout.Length.Long;
        // Home's choice and the actual length already differ, yet the win waits for the defenders'
        // decision.
        Assert.Null(lineout.WinningTeam);
        // The defenders guess Medium and the ball goes Long. They win all the same, because what
        // counts is that the throw missed Home's own choice.
        lineout.SignalTacticalDecision(f.Away, Lineout.Length.Medium);
        Assert.Equal(f.Away, lineout.WinningTeam);
        Assert.Equal(["LineoutLosePossession"], f.HomeHeard);

        // The winning group is the defenders' long group, though their real jumpers are the medium one.
        var away = lineout.GetBreakdownTeam(f.Away)!;
        lineout.GetWinningCatcherGroupEntryPoints(out front, out catcher, out back);
        Assert.Equal([away.EntryPoints[5], away.EntryPoints[6], away.EntryPoints[7]], new EntryPoint?[] { front, catcher, back });
        lineout.GetLosingCatcherGroupEntryPoints(out _, out var losingCatcher, out _);
        // The losing side's group is also picked by the actual length, so its catcher is place 6
        // as well.
        Assert.Same(lineout.GetBreakdownTeam(f.Home)!.EntryPoints[6], losingCatcher);

        // Resolved once: later changes neither move the win nor post the message again.
        lineout.ActualLength = Lineout.Length.Medium;
        lineout.SignalTacticalDecision(f.Away, Lineout.Length.Short);
        Assert.Equal(f.Away, lineout.WinningTeam);
        Assert.Single(f.HomeHeard);
    }

    [Fact]
    public void AMatchingThrowKeepsTheBallOnlyOnceTheDefendersHaveDecided()
    {
        var (f, lineout) = NewLineout();
        using var owner = f;
        // The actual length is set before either decision here, so the result must not depend on
        // which of the three arrives last.
        lineout.ActualLength = Lineout.Length.Short;
        lineout.SignalTacticalDecision(f.Home, Lineout.Length.Short);
        Assert.Null(lineout.WinningTeam);
        lineout.SignalTacticalDecision(f.Away, Lineout.Length.Long);
        Assert.Equal(f.Home, lineout.WinningTeam);
        Assert.Empty(f.HomeHeard);
    }

    [Fact]
    public void ALineoutIsFormedThrownAndWonByTheSideTheDecisionsSay()
    {
        using var f = new SetPieceFixture();
        f.Match.TransitionToState(Match.MatchState.OpenPlay, false);
        f.Match.SetupRestartOfPlayState(Match.MatchState.Lineout, new Vector2(35f, 5f), f.Home, false);
        var lineout = Assert.IsType<Lineout>(f.Match.CurrentBreakdown);
        // Positions are compared with the lineout's own position, read after setup, and not with
        // the mark passed in.
        var at = lineout.CurrentPosition;
        for (int i = 0; i < 8; i++)
        {
            Bind(lineout, f.H(i), i);
            Bind(lineout, f.A(i), i);
        }
        // An update is run after binding, before asking whether the sides are near.
        lineout.Update(0.1f);
        Assert.True(lineout.IsFullyNear(f.Home));
        Assert.True(lineout.IsFullyNear(f.Away));

        lineout.SignalTeamReady(f.Home, Lineout.Phase.PrepareThrow);
        // Preparing the throw needs both sides: after Home's signal alone the phase stays at
        // Arrive.
        Assert.Equal(Lineout.Phase.Arrive, lineout.CurrentPhase);
        lineout.SignalTeamReady(f.Away, Lineout.Phase.PrepareThrow);
        Assert.Equal(Lineout.Phase.PrepareThrow, lineout.CurrentPhase);
        lineout.SignalTacticalDecision(f.Home, Lineout.Length.Long);
        lineout.SignalTacticalDecision(f.Away, Lineout.Length.Short);
        lineout.Update(0.1f);
        // Both decisions are in, but without a throw signal the update must not make the lineout
        // active.
        Assert.False(lineout.Active);
        // One side's throw signal is enough.
        lineout.SignalTeamReady(f.Home, Lineout.Phase.Throw);
        lineout.Update(0.1f);
        Assert.True(lineout.Active);
        lineout.ActualLength = Lineout.Length.Long;
        Assert.Equal(f.Home, lineout.WinningTeam);
        lineout.GetWinningCatcherGroupEntryPoints(out _, out var catcher, out _);
        // The long group's catcher is place 6, where the loop bound Home's player 6, and that
        // place is 12 m infield.
        Assert.Same(f.H(6), catcher!.Player);
        Assert.Equal(at + new Vector2(-12f, -0.5f), lineout.GetPlayerPosition(f.H(6)));
    }

    [Fact]
    public void ALateCatchMakesTheThrowerWaitAndAnEarlyOneMakesTheJumpersWait()
    {
        var (f, lineout) = NewLineout();
        using var owner = f;
        // Allocates and engages three players a side. Places from 3 on stay empty, so their delays
        // should not move later.
        for (int i = 0; i < 3; i++)
        {
            lineout.AllocatePlayerToBreakdown(f.H(i));
            lineout.EnsureEngagingPlayer(f.H(i));
            lineout.AllocatePlayerToBreakdown(f.A(i));
            lineout.EnsureEngagingPlayer(f.A(i));
        }
        lineout.SignalTacticalDecision(f.Home, Lineout.Length.Short);
        lineout.SignalTacticalDecision(f.Away, Lineout.Length.Short);
        lineout.ActualLength = Lineout.Length.Short;
        lineout.GetWinningCatcherGroupEntryPoints(out _, out var catcher, out _);
        // A fixed delay replaces the one chosen by the lineout, so the times below can be worked
        // out. It has to be set before the two snapshots are taken.
        catcher!.DelayBeforeAction = 1f;
        var home = lineout.GetBreakdownTeam(f.Home)!.EntryPoints.Cast<LineoutEntryPoint>().ToArray();
        var away = lineout.GetBreakdownTeam(f.Away)!.EntryPoints.Cast<LineoutEntryPoint>().ToArray();
        float[] before = [.. home.Select(e => e.DelayBeforeAction)];
        float[] awayBefore = [.. away.Select(e => e.DelayBeforeAction)];

        // Catch at 1 + 0.5 s, ball there at 0.5 + 0.5 s: the thrower waits 0.5 s.
        lineout.AdjustDelays(0.5f, 0.5f, 0.5f);
        Assert.Equal(0.5f, home[0].DelayBeforeAction);
        // When the thrower waits, the delays of the rest of his side stay as they were.
        Assert.Equal(before[1..], home[1..].Select(e => e.DelayBeforeAction));

        // Ball there at 2.5 s, a second after the catch moment: the three near players of each side wait a second more.
        lineout.AdjustDelays(1f, 1.5f, 0.5f);
        // The first two arguments add up to the ball's arrival, 1 + 1.5 = 2.5 s, against a catch
        // at 1 + 0.5 = 1.5 s. The thrower keeps his earlier wait, and the catcher goes from 1 to 2
        // s.
        Assert.Equal(0.5f, home[0].DelayBeforeAction);
        Assert.Equal(before[1] + 1f, home[1].DelayBeforeAction, 4);
        Assert.Equal(before[2] + 1f, home[2].DelayBeforeAction, 4);
        Assert.Equal(before[3], home[3].DelayBeforeAction);
        Assert.Equal(awayBefore[0] + 1f, away[0].DelayBeforeAction, 4);
        Assert.Equal(awayBefore[2] + 1f, away[2].DelayBeforeAction, 4);
        // Place 3 has no engaged player on either side, so its delay is left alone.
        Assert.Equal(awayBefore[3], away[3].DelayBeforeAction);
    }

    [Fact]
    public void HalfBacksStandTenMetresInfieldAndThreeBack()
    {
        var (f, lineout) = NewLineout(new Vector2(35f, 0f));
        using var owner = f;
        // Taking the half-back role overrides the place in the line: with the mark at x = 35, both
        // stand at x = 25, each 3 m back on his own side.
        lineout.AllocateHalfBack(f.H(7));
        lineout.AllocateHalfBack(f.A(7));
        Assert.Equal(new Vector2(25f, -3f), lineout.GetPlayerPosition(f.H(7)));
        Assert.Equal(new Vector2(25f, 3f), lineout.GetPlayerPosition(f.A(7)));
    }
}
