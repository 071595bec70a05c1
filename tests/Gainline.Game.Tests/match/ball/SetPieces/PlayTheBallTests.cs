/*
 * Checks who plays the ball after a tackle, when the set runs out, and where both sides must
 * stand. Tackled prepares a held home carrier with a chosen breakdown count, and the play-the-ball
 * is then made either by a match transition or directly. Its constructor already settles the
 * winner, the player at place 0 and any turnover, so most checks need no Update.
 */
using System.Numerics;
using DerirIvav;
using static Gainline.Game.Tests.SetPieces.SetPieceFixture;
using Position = DerirIvav.PlayerPosition.Position;
using Side = DerirIvav.PlayerPosition.Side;

namespace Gainline.Game.Tests.SetPieces;

public class PlayTheBallTests
{
    /// <summary>A league tackle: the home carrier at (3, 20) is held on tackle <paramref name="tackle"/> of the set.</summary>
    private static SetPieceFixture Tackled(int tackle, bool league = true)
    {
        var f = new SetPieceFixture(league: league);
        Place(f.H(0), new Vector2(3f, 20f));
        f.M.GiveBall(f.H(0));
        f.Match.TransitionToState(Match.MatchState.OpenPlay, false);
        // This count decides the outcome under league rules: 3 and 4 leave the ball with the
        // carrier, while 5 is the last tackle and turns it over.
        f.Home.TeamAI!.ConsecutiveBreakdownCount = tackle;
        // The offload is opened here so that finding it closed later proves the play-the-ball took
        // it away.
        f.H(0).SetActionAvailable(Player.InputActions.Offload);
        return f;
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    public void ATackleBeforeTheLastBecomesAPlayTheBallByTheCarrier(int tackle)
    {
        using var f = Tackled(tackle);
        f.Match.TransitionToState(Match.MatchState.PlayTheBall, false);
        var ptb = Assert.IsType<PlayTheBall>(f.Match.CurrentBreakdown);
        Assert.True(ptb.Active);
        Assert.True(ptb.ImmediateWin);
        Assert.Equal(f.Home, ptb.WinningTeam);
        Assert.Equal(0, ptb.GetPlayerIndex(f.H(0)));
        // The carrier is near at once, without an Update and without having to walk to his place.
        Assert.True(ptb.IsPlayerNear(f.H(0)));
        Assert.False(f.H(0).IsActionAvailable(Player.InputActions.Offload));
        Assert.Equal(f.H(0), f.Ball.PossessionPlayer);
        Assert.Empty(f.AwayHeard);
        // The defenders retire ten metres; the side playing the ball stands at its mark.
        Assert.Equal(20f + 10f, ptb.GetOffsideLine(f.Away));
        Assert.Equal(20f, ptb.GetOffsideLine(f.Home));
    }

    [Fact]
    public void TheLastTackleTurnsTheBallOverToTheNearestDefenderAndRestartsTheCount()
    {
        using var f = Tackled(5);
        // This defender is 1 m from the tackle and the next one 5 m, so picking him shows that
        // distance decides and not the order of the players.
        Place(f.A(2), new Vector2(3f, 21f));
        Place(f.A(1), new Vector2(3f, 25f));
        // The new places have to be sampled before the transition, since the nearest defender is
        // chosen while the play-the-ball is being created.
        Resample(f.Away);
        f.Match.TransitionToState(Match.MatchState.PlayTheBall, false);
        var ptb = Assert.IsType<PlayTheBall>(f.Match.CurrentBreakdown);
        Assert.Equal(f.Away, ptb.WinningTeam);
        Assert.Equal(f.A(2), f.Ball.PossessionPlayer);
        Assert.Equal(0, ptb.GetPlayerIndex(f.A(2)));
        Assert.True(ptb.IsPlayerNear(f.A(2)));
        Assert.Equal(f.Away, f.Match.PossessionTeam);
        Assert.Equal(-1, f.Match.Rules!.TacklePhaseShift);
        Assert.Equal(-1, f.Match.Rules.TacklePhase);
        Assert.Equal(["PlayTheBallTurnover"], f.AwayHeard);
        // Winners of the play-the-ball now: the old attackers are the ones ten metres back.
        Assert.Equal(20f - 10f, ptb.GetOffsideLine(f.Home));
    }

    [Fact]
    public void OnTheLastTackleWithNobodyToTakeItTheTurnoverStillStands()
    {
        using var f = Tackled(5);
        f.H(0).PlayerPossession!.DepossessBall();
        // With the carrier stripped of the ball and no blackboard for the defenders, neither side
        // offers a player, yet the win, the message and the phase shift must still follow.
        f.Away.ActiveBlackboard = null;
        var ptb = new PlayTheBall(f.Match, new Vector2(0f, 20f));
        Assert.Equal(f.Away, ptb.WinningTeam);
        Assert.Null(f.Ball.PossessionPlayer);
        Assert.Equal(["PlayTheBallTurnover"], f.AwayHeard);
        Assert.Equal(-1, f.Match.Rules!.TacklePhaseShift);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void UnionOrNoRuleSetNeverTurnsOver(bool noRules)
    {
        // A count of 50 is far beyond the 5 that ends a league set, so only the rules can be what
        // prevents the turnover.
        using var f = Tackled(50, league: false);
        if (noRules) f.Match.Rules = null;
        // Without a position argument the mark comes out at the carrier's place, (3, 20).
        var ptb = new PlayTheBall(f.Match);
        Assert.Equal(f.Home, ptb.WinningTeam);
        Assert.Equal(new Vector2(3f, 20f), ptb.CurrentPosition);
        Assert.Empty(f.AwayHeard);
    }

    [Fact]
    public void WithoutACarrierThePreferredKickerPlaysTheBallAndWithoutHimNobodyDoes()
    {
        using var f = new SetPieceFixture(league: true);
        // Possession alone makes the home side the winner; place 0 simply stays empty when there
        // is no carrier and no kicker to fall back on.
        var nobody = new PlayTheBall(f.Match, new Vector2(0f, 5f));
        Assert.Equal(f.Home, nobody.WinningTeam);
        Assert.Null(f.Ball.PossessionPlayer);
        Assert.Null(nobody.GetAllocatedPlayer(f.Home, 0));

        f.Home.TeamConstruction = new TeamConstruction { PreferredKickerPositionOrder = [Position.FlyHalf, Position.FullBack] };
        // Only the slot of the second preference is filled here, so the choice has to pass over
        // the fly-half and reach the full-back.
        f.Home.ActivePlayers[PlayerPositionExtensions.GetPositionIndex(Position.FullBack, Side.Middle)] = f.H(4);
        var ptb = new PlayTheBall(f.Match, new Vector2(0f, 5f));
        Assert.Equal(f.H(4), f.Ball.PossessionPlayer);
        Assert.Equal(0, ptb.GetPlayerIndex(f.H(4)));

        // Players added later never become near by distance.
        ptb.AllocatePlayerToBreakdown(f.H(5));
        // He stands just 1.5 m from the mark, so an ordinary distance check would have every
        // chance to call him near in the Update that follows.
        Place(f.H(5), ptb.CurrentPosition + new Vector2(0f, -1.5f));
        ptb.Update(0.1f);
        Assert.False(ptb.IsPlayerNear(f.H(5)));
    }
}
