/*
 * Checks the real animation controller against the actions that depend on it, by loading one
 * player per team and looking the actions up by type and name. A contact, catch or throw time must
 * fall inside a plausible range, and the engaging actions must exist.
 */
using DerirIvav;
using Gainline.Game.Tests.PlayerActions;
using Type = DerirIvav.TouchdownAction.Type;

namespace Gainline.Game.Tests.SetPieces;

public class SetPieceControllerTests
{
    [Fact]
    public void TheShippedControllerTimesEveryGroundingAndTackleContact()
    {
        using var rig = new ActionRig(playersPerTeam: 1);
        var manager = rig.Home().PlayerStateManager!;
        var touchdown = manager.GetAction<TouchdownAction>(TouchdownAction.kActionName)!;
        // The loop starts at 1, leaving out the type with value 0. The lower bound of 0.05 s also
        // catches a time that was never filled in and stayed at 0.
        for (int i = 1; i < TouchdownAction.kTypeCount; i++) Assert.InRange(touchdown.GetGroundBallTime((Type)i), 0.05f, 2f);
        Assert.InRange(manager.GetAction<DiveTackleAction>("Dive Tackle")!.CollisionTime, 0.05f, 1f);
        Assert.InRange(manager.GetAction<StandingTackleGrabAction>("Standing Tackle Grab")!.CollisionTime, 0.05f, 1f);
        Assert.InRange(manager.GetAction<LineoutGroupAction>("Lineout Jump")!.CatchTime, 0.05f, 2f);
        Assert.InRange(manager.GetAction<LineoutThrowAction>("Lineout Release")!.ThrowTime, 0.05f, 2f);
        Assert.NotNull(manager.GetAction<RuckAction>("Ruck Engage"));
        Assert.NotNull(manager.GetAction<MaulAction>("Maul Engage"));
        Assert.NotNull(manager.GetAction<ScrumAction>("Scrum"));
        Assert.NotNull(manager.GetAction<TackleGetUpAction>("Tackle Get Up Fast"));

        // The possession's calculation finds the carrier's grounding action by itself.
        Assert.Same(touchdown, rig.Home().PlayerPossession!.TouchdownCalculation!.TouchdownAction);
    }
}
