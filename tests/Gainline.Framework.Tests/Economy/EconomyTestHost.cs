using Gainline.Framework.Tests.Cloud;
using Gainline.Platform.Native;
using Gainline.Platform.Native.Economy;

namespace Gainline.Framework.Tests.Economy;

/// <summary>The framework with a framework clock the test moves and, when given, a catalogue of the test's own.</summary>
public sealed class EconomyTestHost : IDisposable
{
    public const long kStart = 800_000_000;

    public long Now = kStart;
    public readonly CloudTestHost Cloud;

    public EconomyTestHost(string? currencies = null, string? items = null, string? levels = null, string? sales = null)
        : this(currencies != null || items != null || levels != null || sales != null
            ? () => EconomyCatalogue.Parse(currencies, items, levels, sales, "test") : null)
    {
    }

    internal EconomyTestHost(Func<EconomyCatalogue>? catalogue)
    {
        // Set before the module starts: the economy stamps new balances with the clock and reads its catalogue once.
        NimbaraNative.DeviceOverrides.Clock = () => Now;
        NativeModule.EconomyCatalogueOverride = catalogue;
        Cloud = new CloudTestHost();
        NimbaraNative.DeviceOverrides.Clock = () => Now;
    }

    internal static EconomyService Service => NativeModule.Current!.Economy;

    public List<string> Errors => Cloud.Framework.Errors;

    public void Restart()
    {
        Cloud.Restart();
        NimbaraNative.DeviceOverrides.Clock = () => Now;
    }

    public void Dispose() => Cloud.Dispose();
}
