/*
 * Steps a maul by hand and checks how the players bound to it decide its winner, speed and
 * position. HeldCarrier walks a match from open play, where the maul is only a potential one, into
 * the maul state with two home players bound, and hands over the fixture, which the caller must
 * dispose. A player is first allocated and then engaged before the tests count on his push.
 */
using System.Numerics;
using DerirIvav;
using static Gainline.Game.Tests.SetPieces.SetPieceFixture;

namespace Gainline.Game.Tests.SetPieces;

public class MaulTests
{
    /// <summary>A held carrier at (0, 10) whose potential maul the match adopts, with one supporter bound behind him.</summary>
    private static (SetPieceFixture, Maul) HeldCarrier()
    {
        var f = new SetPieceFixture();
        var carrier = f.H(0);
        Place(carrier, new Vector2(0f, 10f));
        f.M.GiveBall(carrier);
        // The carrier needs the ball before open play begins, because the potential maul is
        // expected straight after this transition and at his position.
        f.Match.TransitionToState(Match.MatchState.OpenPlay, false);
        var potential = Assert.IsType<Maul>(f.Match.PotentialFutureBreakdown);
        Assert.False(potential.Active);
        // Updating a maul that is not yet active must neither pick a winner nor move it.
        potential.Update(0.1f);
        Assert.Null(potential.WinningTeam);
        Assert.Equal(new Vector2(0f, 10f), potential.CurrentPosition);

        f.Match.TransitionToState(Match.MatchState.Maul, false);
        var maul = Assert.IsType<Maul>(f.Match.CurrentBreakdown);
        Assert.Same(potential, maul);
        Assert.True(maul.AllocateFixedPlayerToBreakdown(carrier));
        maul.EnsureEngagingPlayer(carrier);
        Assert.Equal(0, maul.GetPlayerIndex(carrier));
        SetWeight(f.H(1), 100f);
        maul.AllocatePlayerToBreakdown(f.H(1));
        maul.EnsureEngagingPlayer(f.H(1));
        return (f, maul);
    }

    [Fact]
    public void AHeldCarrierWithNoDefenderBoundDrivesForwardAtTheMaximumSpeed()
    {
        var (f, maul) = HeldCarrier();
        using var owner = f;
        Assert.True(maul.BreakdownEngaged);
        maul.Update(0.5f);
        Assert.Equal(f.Home, maul.WinningTeam);
        Assert.True(maul.ImmediateWin);
        Assert.Equal(2f, maul.CurrentSpeed);
        Assert.True(maul.IsPushingForward);
        // The first 0.5 s at speed 2 takes the maul from y 10 to 11, and this further second takes
        // it to 13.
        Run(maul, 1f, 0.5f);
        Assert.Equal(13f, maul.CurrentPosition.Y, 4);

        // Its players' animations run at its speed, seen from each side's heading.
        foreach (var (player, expected) in new[] { (f.H(1), 2f), (f.A(1), -2f) })
        {
            var action = new MaulAction();
            action.Initialise(player, null);
            action.BeginAction();
            Assert.Equal(expected, action.ActionSpeedMultiplier);
            Assert.Equal(1, action.ActionInt);
        }
    }

    [Fact]
    public void AfterTenSecondsTheAttackersFadeAndTheDefendersDriveItBack()
    {
        var (f, maul) = HeldCarrier();
        using var owner = f;
        SetWeight(f.A(0), 100f);
        maul.AllocatePlayerToBreakdown(f.A(0));
        maul.EnsureEngagingPlayer(f.A(0));
        // Equal packs at first: the attackers' decayed power loses ground slowly, then ever faster.
        maul.Update(0.1f);
        Assert.True(maul.CalculateRelativeMaulForce() < 0f);
        // With the step above this makes about 10.1 s of mauling, by which time the relative force
        // has sunk to about -799.
        Run(maul, 10f, 0.1f);
        Assert.Equal(-1000f * 0.8f + 1f, maul.CalculateRelativeMaulForce(), 1);
        maul.Update(0.1f);
        // The drive back has the same limit as the drive forward, with the sign turned.
        Assert.Equal(-2f, maul.CurrentSpeed);
        Assert.False(maul.IsPushingForward);
        Assert.True(maul.CurrentPosition.Y < 10f);
    }

    [Fact]
    public void WithNoAttackerBoundTheSpeedIsLeftAlone()
    {
        using var f = new SetPieceFixture();
        f.M.PlaceBall(new Vector2(0f, 10f));
        // The speed starts at 0.5 rather than 0 so that a reset would show, and Active is set by
        // hand because no match transition does it here.
        var maul = new Maul(f.Match) { Active = true, CurrentSpeed = 0.5f };
        maul.AllocatePlayerToBreakdown(f.A(0));
        maul.EnsureEngagingPlayer(f.A(0));
        Assert.False(maul.BreakdownEngaged);
        maul.Update(0.5f);
        Assert.Equal(0.5f, maul.CurrentSpeed);
        Assert.True(maul.IsPushingForward);
        maul.CurrentSpeed = 0f;
        maul.Update(0.5f);
        // A speed of exactly 0 does not count as pushing forward; it has to be above 0.
        Assert.False(maul.IsPushingForward);
    }
}
