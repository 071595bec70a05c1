/*
 * Checks what players drop and what they keep when the match changes state around a set piece or
 * breakdown. Three things can be left over: a pose being acted, a call waiting in the next-event
 * slot and a call already running. Each test sets up one of them, raises OnMatchStateChanged with
 * the next state and looks at what remains.
 */
using DerirIvav;
using Gainline.Game.Tests.PlayerActions;

namespace Gainline.Game.Tests.SetPieces;

public class BreakdownLeftoverTests
{
    /// <summary>
    /// A scrum pose does not stop dead: it passes into "Scrum Stand" when play moves on, while the
    /// half-back and lineout poses end with nothing after them. The first and fifth rows check that
    /// a pose survives its own state.
    /// </summary>
    [Theory]
    [InlineData("Scrum", Match.MatchState.Scrum, "Scrum")]
    [InlineData("Scrum", Match.MatchState.OpenPlay, "Scrum Stand")]
    [InlineData("Scrum", Match.MatchState.KickOff, "Scrum Stand")]
    [InlineData("Scrum Half-Back", Match.MatchState.OpenPlay, null)]
    [InlineData("Lineout", Match.MatchState.Lineout, "Lineout")]
    [InlineData("Lineout", Match.MatchState.OpenPlay, null)]
    [InlineData("Lineout", Match.MatchState.Maul, null)]
    [InlineData("Lineout Throw", Match.MatchState.KickOff, null)]
    public void APoseHeldFromASetPieceIsLetGoOnceTheMatchLeavesIt(string pose, Match.MatchState next, string? after)
    {
        using var rig = new ActionRig(playersPerTeam: 1);
        var player = rig.Home();
        var manager = player.PlayerStateManager!;
        manager.GetAction<PlayerAction>(pose)!.BeginAction();
        // A few frames let the pose take hold, so the later check cannot pass merely because it
        // had not started.
        rig.Fixture.Host.RunFrames(5);
        Assert.True(manager.IsActingSpecific(pose));

        // As the match announces a change of state: the teams hear it.
        rig.Match.OnMatchStateChanged.Invoke(next);
        rig.Fixture.Host.RunFrames(5);

        // A null expectation means that no action at all may be running, not just that this pose
        // has ended.
        if (after == null) Assert.False(manager.IsActing, $"still acting {manager.CurrentAction?.ActionName}");
        else Assert.True(manager.IsActingSpecific(after), $"acting {manager.CurrentAction?.ActionName}");
    }

    /// <summary>
    /// JoinMaul is kept because the maul is what comes next, and ChasePlayer because it belongs to
    /// no breakdown. JoinRuck is dropped even though a maul follows.
    /// </summary>
    [Theory]
    [InlineData("RuckHalfBack", Match.MatchState.OpenPlay, false)]
    [InlineData("JoinRuck", Match.MatchState.Maul, false)]
    [InlineData("JoinMaul", Match.MatchState.Maul, true)]
    [InlineData("DummyHalf", Match.MatchState.OpenPlay, false)]
    [InlineData("ChasePlayer", Match.MatchState.OpenPlay, true)]
    public void ACallToJoinABreakdownStillQueuedWhenTheMatchLeavesItIsForgotten(string queued, Match.MatchState next, bool kept)
    {
        using var rig = new ActionRig(playersPerTeam: 1, withLogicTree: true);
        var ai = rig.Home().PlayerAI!;
        // Busy with something else: the call waits in his next-event slot.
        ai.FireEvent(new BaseEvent { EventName = "GetUp" });
        ai.FireNextEvent(new BaseEvent { EventName = queued });

        rig.Match.OnMatchStateChanged.Invoke(next);

        Assert.Equal(kept, ai.IsNextEventPrepared(queued));
        // Clearing the waiting slot must leave the event in progress alone.
        Assert.True(ai.IsEventActive("GetUp"));
    }

    /// <summary>
    /// Calls end when a different set piece begins. JoinScrum survives a scrum, and BeginLineout
    /// survives a maul or open play, since neither of those is another set piece.
    /// </summary>
    [Theory]
    [InlineData("BeginLineout", Match.MatchState.Scrum, false)]
    [InlineData("LineoutHalfBack", Match.MatchState.Scrum, false)]
    [InlineData("DummyHalf", Match.MatchState.Scrum, false)]
    [InlineData("BindScrum", Match.MatchState.Lineout, false)]
    [InlineData("JoinScrum", Match.MatchState.Scrum, true)]
    [InlineData("BeginLineout", Match.MatchState.Maul, true)]
    [InlineData("BeginLineout", Match.MatchState.OpenPlay, true)]
    public void ASetPiecesCallStillRunningWhenTheMatchGoesStraightIntoAnotherSetPieceEnds(string running, Match.MatchState next, bool kept)
    {
        using var rig = new ActionRig(playersPerTeam: 1, withLogicTree: true);
        var ai = rig.Home().PlayerAI!;
        // Fired directly, not queued, so the call is active when the state changes.
        ai.FireEvent(new BaseEvent { EventName = running });

        rig.Match.OnMatchStateChanged.Invoke(next);

        Assert.Equal(kept, ai.IsEventActive(running));
    }
}
