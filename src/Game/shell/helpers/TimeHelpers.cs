using Nimbara.Native;

namespace DerirIvav;

/// <summary>The time base of stored times: seconds since 2001-01-01 00:00 UTC by the framework clock.</summary>
public static class TimeHelpers
{
    public static readonly DateTime Epoch = PluginHelpers.QUORIN_EPOCH;

    public static TimeSpan TimeSinceEpoch => Nimbara.Device.Timing.CurrentTime - Epoch;

    public static double SecondsSinceEpoch => TimeSinceEpoch.TotalSeconds;
}
