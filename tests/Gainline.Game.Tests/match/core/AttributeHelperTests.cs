/*
 * Pins down how a byte attribute, read as a percentage, maps onto a range, and how a
 * TimeInterpolator moves from its start value to its end as time is fed to Update.
 */
using DerirIvav;

namespace Gainline.Game.Tests.MatchCore;

public class AttributeHelperTests
{
    [Theory]
    [InlineData(50, 15f, 15f)]
    [InlineData(100, 20f, 10f)]
    [InlineData(0, 10f, 20f)]
    [InlineData(200, 20f, 10f)]
    public void AttributeMapsOntoTheRangeForwardAndReverse(int attribute, float forward, float reverse)
    {
        // Caps the value before the cast, which would otherwise wrap: 300 would become 44. The 200
        // row passes unchanged and shows that attributes above 100 stop at the range's end.
        byte a = (byte)Math.Min(attribute, 255);
        Assert.Equal(forward, a.Lerp(10f, 20f), 4);
        Assert.Equal(reverse, a.ReverseLerp(10f, 20f), 4);
        Assert.Equal(forward, a.Lerp(new MinMaxRangeFloat(10f, 20f)), 4);
        Assert.Equal(reverse, a.ReverseLerp(new MinMaxRangeFloat(10f, 20f)), 4);
    }

    [Fact]
    public void IntegerLerpTruncatesAndAnglesGoTheShortWay()
    {
        Assert.Equal(3, ((byte)33).Lerp(0, 10));
        // The short way from 170 to -170 is 20 degrees, so halfway is 180. Subtracting 180 and
        // wrapping gives 0 whether the result is 180 or -180.
        Assert.Equal(0f, MathfExtensions.WrapAngle(((byte)50).LerpAngle(170f, -170f) - 180f), 3);
        Assert.Equal(12.5f, ((byte)50).SmoothStep(10f, 15f), 4);
    }

    [Fact]
    public void TimeInterpolatorStartsAtItsStartAndReachesItsEnd()
    {
        var idle = new TimeInterpolator();
        Assert.Equal(0f, idle.CurrentValue);
        Assert.False(idle.Update(1e6f));

        var moving = new TimeInterpolator();
        moving.StartVariance(2f, 4f, 2f);
        // Negative time is ignored, not stored: the next second still reaches 3, halfway from 2 to
        // 4.
        Assert.False(moving.Update(-5f));
        Assert.Equal(2f, moving.CurrentValue);
        Assert.False(moving.Update(1f));
        Assert.Equal(3f, moving.CurrentValue, 4);
        Assert.True(moving.Update(5f));
        Assert.Equal(4f, moving.CurrentValue, 4);
        Assert.True(moving.Update(0f));
    }

    [Theory]
    [InlineData(TimeInterpolator.Interpolation.Linear)]
    [InlineData(TimeInterpolator.Interpolation.SmoothstepAngle)]
    public void ZeroDurationIsAlreadyAtTheEnd(TimeInterpolator.Interpolation mode)
    {
        var instant = new TimeInterpolator { InterpolationMode = mode };
        instant.StartVariance(1f, 9f, 0f);
        Assert.Equal(9f, instant.CurrentValue);
        Assert.True(instant.Update(0f));
    }
}
