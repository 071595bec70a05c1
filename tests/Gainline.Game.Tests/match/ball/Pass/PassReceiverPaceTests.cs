using DerirIvav;
using Gainline.Game.Tests.Motion;

namespace Gainline.Game.Tests.Passing;

/// <summary>The pace a pass is led by: what the receiver can run over the flight, not his top speed at once.</summary>
public class PassReceiverPaceTests
{
    [Fact]
    public void AReceiverFromRestAveragesWhatHisAccelerationAllowsAndOneAtTopSpeedKeepsIt()
    {
        using var rig = new MotionRig();
        var receiver = rig.Fixture.HomePlayer(0);
        float top = PitchTurns.MaximumForwardSpeed(receiver);
        Assert.True(top > 2f, $"top speed {top}");

        // 3 to 4 m/s² from a standstill for a second: half of that on average.
        Assert.InRange(PitchTurns.AverageForwardSpeed(receiver, 0f, 1f), 1.45f, 2.05f);
        // A long flight lets him reach his top speed, but the start still costs him.
        float slow = PitchTurns.AverageForwardSpeed(receiver, 0f, 10f);
        Assert.True(slow < top && slow > 0.8f * top, $"{slow} of {top}");
        Assert.Equal(top, PitchTurns.AverageForwardSpeed(receiver, top, 1f), 3);
        // No flight time: his present speed.
        Assert.Equal(2f, PitchTurns.AverageForwardSpeed(receiver, 2f, 0f));
    }
}
