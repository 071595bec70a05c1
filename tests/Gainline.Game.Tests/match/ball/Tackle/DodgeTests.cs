using System.Numerics;
using DerirIvav;
using Gainline.Game.Tests.PlayerActions;

namespace Gainline.Game.Tests.Tackle;

public class DodgeTests
{
    // The tackler faces +y. A dodge to the right turns the carrier's facing 45 degrees anticlockwise: facing 45 degrees
    // clockwise of straight at the tackler, it points right at him and costs the whole factor; facing away, nothing.
    [Theory]
    [InlineData(-135f, 1f)]
    [InlineData(45f, 0f)]
    public void ADodgeAgainstTheTacklersFacingCostsItsFactor(float carrierFacingAngle, float share)
    {
        using var rig = new ActionRig(playersPerTeam: 1);
        var tackler = rig.Away();
        var carrier = rig.Home();
        ActionRig.Place(tackler, Vector2.Zero, new Vector2(0f, 1f));
        ActionRig.Place(carrier, new Vector2(0f, 0.5f), VectorExtensions.Vector2FromAngle(carrierFacingAngle));
        rig.Fixture.GiveBall(carrier);
        var dive = tackler.PlayerStateManager!.GetAction<DiveTackleAction>("Dive Tackle")!;
        Assert.Equal(1f, dive.GetTackleQuality(carrier, true), 4);

        var dodge = carrier.PlayerStateManager!.GetAction<DodgeAction>("Dodge")!;
        dodge.DodgeDirection = DodgeAction.Direction.Right;
        dodge.BeginAction();
        float factor = carrier.PlayerLimits!.DiveTackling.GetDodgeDirectionFactor(carrier.PlayerStats);
        Assert.InRange(factor, 0.1f, 0.2f);
        Assert.Equal(1f - share * factor, dive.GetTackleQuality(carrier, true), 4);
    }
}
