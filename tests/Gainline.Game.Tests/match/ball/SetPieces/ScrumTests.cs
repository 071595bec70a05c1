/*
 * Follows a scrum from the teams' arrival through its phases to the pushes that decide and then
 * move it. Teams signal phases, an Update makes a scrum that has reached Set active, and only an
 * active one moves. Each team fills its own push meter; the first full one names the winner, and
 * later ones affect movement alone. NewScrum builds a scrum directly with the home side in
 * possession and leaves the fixture for the caller to dispose, while other tests go through the
 * match's restart.
 */
using System.Numerics;
using DerirIvav;
using static Gainline.Game.Tests.SetPieces.SetPieceFixture;

namespace Gainline.Game.Tests.SetPieces;

public class ScrumTests
{
    private static readonly Vector2 s_mark = new(10f, 0f);

    private static (SetPieceFixture, Scrum) NewScrum(bool uncontested = false)
    {
        var f = new SetPieceFixture();
        // Both kinds are returned as Scrum, so a test drives the uncontested one through the same
        // calls.
        return (f, uncontested ? new UncontestedScrum(f.Match, s_mark) : new Scrum(f.Match, s_mark));
    }

    [Fact]
    public void ArriveBindSetAndThePushesDecideTheScrum()
    {
        using var f = new SetPieceFixture();
        f.Match.TransitionToState(Match.MatchState.OpenPlay, false);
        f.Match.SetupRestartOfPlayState(Match.MatchState.Scrum, s_mark, f.Home, false);
        var scrum = Assert.IsType<Scrum>(f.Match.CurrentBreakdown);
        // All eight places are filled on both sides, which lets the home pack report itself fully
        // near after one update.
        for (int i = 0; i < 8; i++)
        {
            Bind(scrum, f.H(i), i);
            Bind(scrum, f.A(i), i);
        }
        scrum.Update(0.1f);
        Assert.True(scrum.IsFullyNear(f.Home));
        Assert.False(scrum.Active);

        foreach (var phase in new[] { Scrum.Phase.Bind, Scrum.Phase.Set })
        {
            // One team's signal is not enough: the phase stays one step behind, even across an
            // Update, until the other side signals too.
            scrum.SignalTeamReady(f.Home, phase);
            scrum.Update(0.1f);
            Assert.False(scrum.Active);
            Assert.Equal(phase - 1, scrum.CurrentPhase);
            // The second signal changes the phase inside the call itself, whereas Active waits for
            // the next Update.
            scrum.SignalTeamReady(f.Away, phase);
            Assert.Equal(phase, scrum.CurrentPhase);
        }
        scrum.Update(0.1f);
        Assert.True(scrum.Active);

        scrum.Push(f.Home, 0.25f, scaleByPushFactor: false);
        scrum.Push(f.Away, 0.6f, scaleByPushFactor: true);
        // The earlier 0.25 and this scaled 0.75 fill the home meter, while the defenders' 0.6
        // falls short. The full push empties both meters and is counted once.
        scrum.Push(f.Home, 0.75f, scaleByPushFactor: true);
        Assert.Equal(f.Home, scrum.WinningTeam);
        Assert.Equal((0f, 0f, 1), (scrum.PossessionPush, scrum.NonPossessionPush, scrum.PushCount));
        // The win message goes to the bound players one by one, hence eight of them.
        Assert.Equal(8, f.HomeHeard.Count(m => m == "ScrumWinPlayer"));
        Run(scrum, 0.5f, 0.1f);
        Assert.True(scrum.CurrentSpeed > 0f);
        Assert.True(scrum.CurrentPosition.Y > s_mark.Y);
    }

    [Fact]
    public void ACollapseChangesThePhaseAtOnce()
    {
        var (f, scrum) = NewScrum();
        using var owner = f;
        // A collapse needs a signal from one team only, and so does standing up again, unlike Bind
        // and Set.
        scrum.SignalTeamReady(f.Away, Scrum.Phase.Collapse);
        Assert.Equal(Scrum.Phase.Collapse, scrum.CurrentPhase);
        scrum.SignalTeamReady(f.Home, Scrum.Phase.Stand);
        Assert.Equal(Scrum.Phase.Stand, scrum.CurrentPhase);
    }

    // A meter is full only at exactly 1: an overfill clamps to it, 0.999 is short.
    [Theory]
    [InlineData(0.999f, false)]
    [InlineData(1f, true)]
    [InlineData(1.5f, true)]
    public void OnlyAFullMeterCountsAsAPush(float amount, bool full)
    {
        var (f, scrum) = NewScrum();
        using var owner = f;
        scrum.Push(f.Home, amount, scaleByPushFactor: false);
        Assert.Equal(full ? 1 : 0, scrum.PushCount);
        // A full meter returns to 0 as soon as it is counted, while a short one keeps what was put
        // in.
        Assert.Equal(full ? 0f : amount, scrum.PossessionPush);
        Assert.Equal(full ? f.Home : null, scrum.WinningTeam);
    }

    [Fact]
    public void AnEarlyFullPushByTheDefendersIsATurnoverAndLaterPushesOnlyMoveTheScrum()
    {
        var (f, scrum) = NewScrum();
        using var owner = f;
        Bind(scrum, f.A(0), 0);
        scrum.Update(0.1f);
        // The pushes are counted even before the scrum is active, so the defenders can win it this
        // early.
        scrum.Push(f.Away, 1f, scaleByPushFactor: false);
        Assert.Equal(f.Away, scrum.WinningTeam);
        // The turnover message to the player comes before his win message here, the reverse of the
        // order in a ruck.
        Assert.Equal(["ScrumTurnover", "ScrumTurnoverPlayer", "ScrumWinPlayer"], f.AwayHeard);
        // Not active yet: it does not move.
        scrum.Update(0.1f);
        Assert.Equal(s_mark, scrum.CurrentPosition);

        // These two raise the count from 1 to 3, but the winner stands and no further message is
        // sent to either side.
        scrum.Push(f.Home, 1f, scaleByPushFactor: false);
        scrum.Push(f.Away, 1f, scaleByPushFactor: false);
        Assert.Equal(f.Away, scrum.WinningTeam);
        Assert.Equal(3, f.AwayHeard.Count);
        Assert.Empty(f.HomeHeard);
        Assert.Equal(3, scrum.PushCount);
    }

    [Fact]
    public void APushWithNobodyBoundStaysFinite()
    {
        var (f, scrum) = NewScrum();
        using var owner = f;
        // Only the defender gets a weight and a place, which leaves the attacking pack with no
        // power at all.
        SetWeight(f.A(0), 100f);
        Bind(scrum, f.A(0), 0);
        scrum.SignalTeamReady(f.Home, Scrum.Phase.Set);
        scrum.SignalTeamReady(f.Away, Scrum.Phase.Set);
        scrum.Update(0.1f);
        // No attacker bound: the deceleration divides by a power of zero.
        scrum.Push(f.Home, 1f, scaleByPushFactor: false);
        Run(scrum, 1f, 0.1f);
        Assert.True(float.IsFinite(scrum.CurrentSpeed));
        Assert.True(float.IsFinite(scrum.CurrentPosition.Y));
        Assert.True(scrum.CurrentPosition.Y > 0f);
    }

    [Fact]
    public void WithoutAPushTheScrumStaysStill()
    {
        var (f, scrum) = NewScrum();
        using var owner = f;
        // Set can be signalled without passing through Bind first, as long as both teams do it.
        scrum.SignalTeamReady(f.Home, Scrum.Phase.Set);
        scrum.SignalTeamReady(f.Away, Scrum.Phase.Set);
        Run(scrum, 1f, 0.1f);
        Assert.True(scrum.Active);
        Assert.Equal(s_mark, scrum.CurrentPosition);
    }

    [Fact]
    public void AnUncontestedScrumIsWonAtOnceAndItsPushesOnlyMoveIt()
    {
        var (f, scrum) = NewScrum(uncontested: true);
        using var owner = f;
        // The side in possession has won on construction, before any signal, push or Update.
        Assert.Equal(f.Home, scrum.WinningTeam);
        Assert.True(scrum.ImmediateWin);
        Assert.Equal(6, scrum.GetBreakdownTeam(f.Home)!.EntryPoints.Count);
        Bind(scrum, f.A(0), 0);
        scrum.SignalTeamReady(f.Home, Scrum.Phase.Set);
        scrum.SignalTeamReady(f.Away, Scrum.Phase.Set);
        scrum.Update(0.1f);
        // The defenders' full push drives the scrum towards negative y, but neither changes the
        // winner nor sends them a message.
        scrum.Push(f.Away, 1f, scaleByPushFactor: false);
        Run(scrum, 0.5f, 0.1f);
        Assert.True(scrum.CurrentPosition.Y < 0f);
        Assert.Equal(f.Home, scrum.WinningTeam);
        Assert.Empty(f.AwayHeard);
    }

    [Fact]
    public void HalfBacksStandAsideUntilTheSetAndTheBallSitsBehindThePossessionPack()
    {
        var (f, scrum) = NewScrum();
        using var owner = f;
        var defendingHalfBack = f.A(7);
        scrum.AllocateHalfBack(defendingHalfBack);
        // The home side attacks towards positive y, so one metre behind its pack is -1.
        Assert.Equal(new Vector2(0f, -1f), scrum.BallOffset);
        // Turned round by the defenders' heading.
        Assert.Equal(s_mark + new Vector2(-2f, 0.6f), scrum.GetPlayerPosition(defendingHalfBack));

        // Second allocated after the half-back: the order keeps place 1 for him.
        Bind(scrum, f.A(0), 1);
        scrum.Update(0.1f);
        scrum.SignalTeamReady(f.Home, Scrum.Phase.Set);
        scrum.SignalTeamReady(f.Away, Scrum.Phase.Set);
        // Reaching Set does not move him by itself; the winning push that follows does.
        Assert.Equal(s_mark + new Vector2(-2f, 0.6f), scrum.GetPlayerPosition(defendingHalfBack));
        // The hindmost defender is at y 0.4, so the half-back ends at 0.4 + 1.5 = 1.9 and the
        // defenders' offside line at 5.4.
        scrum.Push(f.Away, 1f, scaleByPushFactor: false);
        // Behind his hindmost bound player (place 1, 0.4 m back), 1.5 m back, interlocked aside.
        Assert.Equal(s_mark + new Vector2(-0.2f, 0.4f + 1.5f), scrum.GetPlayerPosition(defendingHalfBack));
        // Five metres behind that hindmost player.
        Assert.Equal(0.4f + 5f, scrum.GetOffsideLine(f.Away), 4);
        // No home player is bound, so the five metres are measured from the mark itself.
        Assert.Equal(-5f, scrum.GetOffsideLine(f.Home));
    }

    [Fact]
    public void AScrumActionPlaysForItsPlaceAtTheScrumsSpeedSeenFromItsSide()
    {
        using var f = new SetPieceFixture();
        f.Match.TransitionToState(Match.MatchState.OpenPlay, false);
        f.Match.SetupRestartOfPlayState(Match.MatchState.Scrum, s_mark, f.Home, false);
        var scrum = (Scrum)f.Match.CurrentBreakdown!;
        scrum.AllocatePlayerToBreakdown(f.A(0));
        scrum.AllocatePlayerToBreakdown(f.A(1));
        scrum.EnsureEngagingPlayer(f.A(1));
        // The expected multiplier is 0.5 times the speed factor of 2, negated for a defender,
        // which gives -1. ActionInt is 1 because he was the second allocated.
        scrum.CurrentSpeed = 0.5f;
        var action = new ScrumAction { SpeedFactor = 2f };
        action.Initialise(f.A(1), null);
        action.BeginAction();
        Assert.Equal(1, action.ActionInt);
        // The defenders face -y: a scrum moving towards +y plays their animation backwards.
        Assert.Equal(-1f, action.ActionSpeedMultiplier);

        var outside = new ScrumAction();
        outside.Initialise(f.A(1), null);
        // The breakdown is removed after Initialise but before BeginAction, which reads it and
        // must fall back to place 0 and normal speed.
        f.Match.CurrentBreakdown = null;
        outside.BeginAction();
        Assert.Equal((0, 1f), (outside.ActionInt, outside.ActionSpeedMultiplier));
    }
}
