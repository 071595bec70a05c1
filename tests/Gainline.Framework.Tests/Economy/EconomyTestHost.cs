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

    public EconomyTestHost(string? currencies = null, string? items = null, string? levels = null, string? sales = null,
        string? rewards = null, string? store = null, string? inventories = null)
        : this(currencies != null || items != null || levels != null || sales != null || rewards != null || store != null || inventories != null
            ? () => EconomyCatalogue.Parse(currencies, items, levels, sales, "test", inventories, rewards, store) : null)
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

    /// <summary>How the store answers purchases in this test; back to asking when the test ends.</summary>
    public StoreMode StoreMode
    {
        set => StoreStandIn.Mode = value;
    }

    public void Dispose()
    {
        Cloud.Dispose();
        StoreStandIn.Mode = StoreMode.Ask;
        StoreStandIn.AfterJournal = null;
    }
}
