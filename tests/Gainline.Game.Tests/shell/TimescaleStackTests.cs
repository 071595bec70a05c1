/*
 * Checks that TimescaleStack sets Time.TimeScale to the product of its named factors, and to 1
 * when none are left. Both are static, so Dispose resets the stack to keep factors out of later
 * tests.
 */
using DerirIvav;
using Gainline.Engine;

namespace Gainline.Game.Tests.Presentation;

public sealed class TimescaleStackTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose()
    {
        TimescaleStack.ResetStack();
        _host.Dispose();
    }

    [Fact]
    public void TheClockRunsAtTheProductOfTheNamedFactors()
    {
        TimescaleStack.SetTimescale("aim", 0.5f);
        TimescaleStack.SetTimescale("tutorial", 0.4f);
        Assert.Equal(0.2f, Time.TimeScale, 5);

        // A name used again replaces its factor: 0.25 * 0.4 = 0.1, where stacking would give 0.05.
        TimescaleStack.SetTimescale("aim", 0.25f);
        Assert.Equal(0.1f, Time.TimeScale, 5);

        TimescaleStack.SetTimescale("pause", 0f);
        Assert.Equal(0f, Time.TimeScale);
        TimescaleStack.UnsetTimescale("pause");
        // The other factors survive a zero, which a product undone by division could not manage.
        Assert.Equal(0.1f, Time.TimeScale, 5);

        TimescaleStack.UnsetTimescale("aim");
        TimescaleStack.UnsetTimescale("tutorial");
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void UnsettingAnAbsentFactorLeavesTheScaleAloneAndResetClearsAll()
    {
        TimescaleStack.SetTimescale("aim", 0.5f);
        // Written past the stack, so a needless recalculation would show by putting 0.5 back.
        Time.TimeScale = 0.7f;
        TimescaleStack.UnsetTimescale("nothing");
        Assert.Equal(0.7f, Time.TimeScale);

        TimescaleStack.ResetStack();
        Assert.Equal(1f, Time.TimeScale);
        // Had "aim" survived the reset, the result would be 0.25.
        TimescaleStack.SetTimescale("other", 0.5f);
        Assert.Equal(0.5f, Time.TimeScale);
    }

    [Fact]
    public void AnImpossibleFactorIsRefused()
    {
        TimescaleStack.SetTimescale("aim", 0.5f);
        TimescaleStack.SetTimescale("bad", float.NaN);
        TimescaleStack.SetTimescale("bad", -1f);
        Assert.Equal(0.5f, Time.TimeScale);
    }
}
