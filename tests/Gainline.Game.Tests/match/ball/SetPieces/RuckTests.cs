/*
 * Checks how a ruck finds its winner: at once when the attackers are unopposed, after a delay for
 * a lone defender, by numbers, or by a timed struggle of power between equal numbers. NewRuck
 * places the ball first because the ruck takes its position from it, and the caller disposes the
 * returned fixture. Tests bind players to numbered places and then advance time with Update or
 * Run, except for one that lets the match do the stepping. Messages gathered per team show who was
 * told of the result.
 */
using System.Numerics;
using DerirIvav;
using static Gainline.Game.Tests.SetPieces.SetPieceFixture;

namespace Gainline.Game.Tests.SetPieces;

public class RuckTests
{
    private static readonly Vector2 s_at = new(5f, 10f);

    private static (SetPieceFixture, Ruck) NewRuck()
    {
        var f = new SetPieceFixture();
        f.M.PlaceBall(s_at);
        var ruck = new Ruck(f.Match);
        Assert.Equal(s_at, ruck.CurrentPosition);
        return (f, ruck);
    }

    [Fact]
    public void WithNoDefenderComingTheAttackersWinTheMomentTheFirstIsBound()
    {
        var (f, ruck) = NewRuck();
        using var owner = f;
        Bind(ruck, f.H(0), 0);
        ruck.Update(0.05f);
        Assert.Equal(f.Home, ruck.WinningTeam);
        Assert.True(ruck.ImmediateWin);
        // The score is signed from the attackers' side: an unopposed win gives 1 to them and -1 to
        // the defenders.
        Assert.Equal(1f, ruck.ResolveByPowerScore);
        Assert.Equal(["RuckWinPlayer"], f.HomeHeard);
        // Won: nobody else gets in.
        Assert.False(ruck.AllocatePlayerToBreakdown(f.A(0)));
    }

    [Fact]
    public void ALoneDefenderTurnsTheBallOverAfterOneAndAHalfSecondsAndNotEarlier()
    {
        var (f, ruck) = NewRuck();
        using var owner = f;
        Bind(ruck, f.A(0), 0);
        // Five steps of 0.25 s make 1.25 s, and the sixth below reaches 1.5 s. Quarters add up
        // exactly in floating point, so the limit is hit without rounding error.
        Run(ruck, 1.25f, 0.25f);
        Assert.Null(ruck.WinningTeam);
        ruck.Update(0.25f);
        Assert.Equal(f.Away, ruck.WinningTeam);
        Assert.True(ruck.ImmediateWin);
        Assert.Equal(-1f, ruck.ResolveByPowerScore);
        // The list fixes the order as well as the content: the team's turnover message comes
        // first, then the two to the player.
        Assert.Equal(["RuckTurnover", "RuckWinPlayer", "RuckTurnoverPlayer"], f.AwayHeard);
        Assert.Empty(f.HomeHeard);
    }

    [Fact]
    public void TwoBoundAgainstOneWinWithoutAStruggleButNotAtOnce()
    {
        var (f, ruck) = NewRuck();
        using var owner = f;
        Bind(ruck, f.H(0), 0);
        Bind(ruck, f.H(1), 1);
        Bind(ruck, f.A(0), 0);
        ruck.Update(0.05f);
        Assert.Equal(f.Home, ruck.WinningTeam);
        Assert.False(ruck.ImmediateWin);
        Assert.False(ruck.ResolvingByPower);
        // Both attackers came far, so both hear it.
        Assert.Equal(["RuckWinPlayer", "RuckWinPlayer"], f.HomeHeard);
    }

    [Fact]
    public void NobodyNearLeavesTheRuckUnresolvedAndItFollowsTheBall()
    {
        var (f, ruck) = NewRuck();
        using var owner = f;
        // These two are allocated but never brought to their places, so neither counts as bound.
        // The 3 s run is twice what a lone defender needs, and still nobody wins.
        ruck.AllocatePlayerToBreakdown(f.H(0));
        ruck.AllocatePlayerToBreakdown(f.A(0));
        f.M.PlaceBall(s_at + new Vector2(1f, 0f));
        Run(ruck, 3f);
        Assert.Null(ruck.WinningTeam);
        Assert.Equal(s_at + new Vector2(1f, 0f), ruck.CurrentPosition);
    }

    // Equal powers keep the score at 0; the threshold rises 0.005 per consecutive breakdown from -0.04.
    [Theory]
    [InlineData(0, "Home")]
    [InlineData(8, "Home")]
    [InlineData(9, "Away")]
    public void OneAgainstOneStrugglesForHalfASecondAndEqualPowersFallToTheThreshold(int consecutive, string winner)
    {
        var (f, ruck) = NewRuck();
        using var owner = f;
        // After 8 breakdowns the threshold is -0.04 + 8 * 0.005 = 0, and a score of 0 does not
        // fall below it, so the attackers keep the ball. After 9 it is 0.005, which 0 fails to
        // reach.
        f.Home.TeamAI!.ConsecutiveBreakdownCount = consecutive;
        Bind(ruck, f.H(0), 0);
        Bind(ruck, f.A(0), 0);
        // This update only opens the struggle; it must not name a winner yet.
        ruck.Update(0.1f);
        Assert.True(ruck.ResolvingByPower);
        Assert.Null(ruck.WinningTeam);
        // Counting the opening update, 0.5 s have now run without a decision, which falls on the
        // next step of 0.1 s.
        Run(ruck, 0.4f, 0.1f);
        Assert.Null(ruck.WinningTeam);
        ruck.Update(0.1f);
        Assert.Equal(winner == "Home" ? f.Home : f.Away, ruck.WinningTeam);
        Assert.False(ruck.ImmediateWin);
        Assert.Equal(0f, ruck.ResolveByPowerScore);
    }

    [Fact]
    public void TheHeavierPackSwingsTheStruggleAndTheOverrideSetsItsLength()
    {
        var (f, ruck) = NewRuck();
        using var owner = f;
        // The override replaces the usual half second, so the decision comes a full second after
        // the opening update.
        ruck.OverrideMaximumDuration = 1f;
        SetWeight(f.A(0), 120f);
        SetWeight(f.H(0), 80f);
        Bind(ruck, f.H(0), 0);
        Bind(ruck, f.A(0), 0);
        ruck.Update(0.1f);
        Run(ruck, 0.9f, 0.1f);
        Assert.Null(ruck.WinningTeam);
        // With no earlier breakdowns the threshold is -0.04, and the score has to be below it for
        // the defenders to win.
        Assert.True(ruck.ResolveByPowerScore < -0.04f);
        ruck.Update(0.1f);
        Assert.Equal(f.Away, ruck.WinningTeam);
        Assert.Equal(["RuckTurnover", "RuckWinPlayer", "RuckTurnoverPlayer"], f.AwayHeard);
    }

    [Fact]
    public void TheFirstFrontCentreToEngageIsKeptAndPlacesCarryTheirRoles()
    {
        var (f, ruck) = NewRuck();
        using var owner = f;
        ruck.AllocatePlayerToBreakdown(f.A(0));
        ruck.AllocatePlayerToBreakdown(f.A(1));
        ruck.EnsureEngagingPlayer(f.A(0));
        // The second player engages as well, but must not displace the one recorded before him.
        ruck.EnsureEngagingPlayer(f.A(1));
        Assert.Equal(f.A(0), ruck.FirstFrontCenterEngaged);
        // The second defender allocated has place 1, which is the left one, and his expected spot
        // works out at (5.2, 10.75).
        var at = ruck.GetPlayerPosition(f.A(1), out var role);
        Assert.Equal(Ruck.Role.Left, role);
        // The defenders face the other way and interlock 0.2 m aside.
        Assert.Equal(s_at + new Vector2(0.4f - 0.2f, 0.75f), at);
    }

    [Fact]
    public void WithoutAHalfBackTheStruggleReadsTheTeamsOwnTuning()
    {
        var (f, ruck) = NewRuck();
        using var owner = f;
        f.Home.PlayerLimits = new PlayerLimits();
        // The limit of 0.2 s is shorter than the usual one, so a decision on the third update of
        // 0.1 s can only come from this setting. Equal powers leave the score at 0, which favours
        // the attackers.
        f.Home.PlayerLimits.Breakdowns.MaximumRuckDuration = 0.2f;
        Bind(ruck, f.H(0), 0);
        Bind(ruck, f.A(0), 0);
        ruck.Update(0.1f);
        ruck.Update(0.1f);
        Assert.Null(ruck.WinningTeam);
        ruck.Update(0.1f);
        Assert.Equal(f.Home, ruck.WinningTeam);
    }

    [Fact]
    public void ATackleInUnionBecomesARuckOverTheBallThatTheMatchRuns()
    {
        using var f = new SetPieceFixture();
        Place(f.H(0), s_at);
        f.M.GiveBall(f.H(0));
        f.Match.TransitionToState(Match.MatchState.OpenPlay, false);
        // The ball is taken from the carrier and laid down before the transition, so that the ruck
        // forms over a loose ball.
        f.H(0).PlayerPossession!.DepossessBall();
        f.M.PlaceBall(s_at);
        f.Match.TransitionToState(Match.MatchState.Ruck, false);
        var ruck = Assert.IsType<Ruck>(f.Match.CurrentBreakdown);
        Assert.Equal(s_at, ruck.CurrentPosition);
        Bind(ruck, f.H(1), 0);
        Bind(ruck, f.H(2), 1);
        // Nothing here calls the ruck's Update, so a winner after this step proves that the match
        // itself runs its current breakdown.
        f.M.Host.Step();
        Assert.Equal(f.Home, ruck.WinningTeam);
    }

    [Theory]
    [InlineData(Ruck.Role.FrontCenter, true, 0f, 1f)]
    [InlineData(Ruck.Role.FrontCenter, false, 0f, 0f)]
    [InlineData(Ruck.Role.Left, true, -1f, 0f)]
    [InlineData(Ruck.Role.Right, false, 1f, 0f)]
    [InlineData(Ruck.Role.Center, false, 0f, 0f)]
    public void ARuckActionBindsOnItsPlacesSide(Ruck.Role role, bool first, float x, float y)
    {
        // ActionInt is preset to 5 to show that setting the axes leaves it alone. The y axis is 1
        // only for the first front centre; a left player keeps 0 even with the flag set.
        var action = new RuckAction { RuckRole = role, FirstFrontCenterIntoRuck = first, ActionInt = 5 };
        action.SetActionAxes();
        Assert.Equal((x, y, 5), (action.ActionX, action.ActionY, action.ActionInt));
    }
}
