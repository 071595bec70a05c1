/*
 * Buys a pack and dies partway, leaving the store folder as it stood just after the approval was
 * journaled. Run installs the hook before buying; the hook writes "journaled" to standard output,
 * then kills the process, so Run returns 1 only if the hook never fired.
 */
using System.Diagnostics;
using Gainline.Platform.Native;
using Gainline.Platform.Native.Economy;

namespace Gainline.Framework.Tests.Economy;

/// <summary>In a process of its own: buys a pack the store approves, and is killed once the approval is journaled.</summary>
internal static class KilledBuyer
{
    public const string Argument = "--economy-killed-buyer";

    public static EconomyCatalogue Catalogue() => EconomyCatalogue.Parse(StoreTests.kCurrencies, StoreTests.kItems, null, null, "", null, null, StoreTests.kStore);

    public static EconomyService Open(ModuleStore store, Action<int, long, long, long> raise) => new(store, Catalogue(), () => 0, raise);

    public static int Run(string folder)
    {
        using var store = ModuleStore.Open(folder);
        using var economy = Open(store, (_, _, _, _) => { });
        StoreStandIn.Mode = StoreMode.Approve;
        StoreStandIn.AfterJournal = () =>
        {
            Console.Out.WriteLine("journaled");
            Console.Out.Flush();
            Process.GetCurrentProcess().Kill();
            // Kill may return before the process has ended; sleeping stops the purchase from going
            // on meanwhile.
            Thread.Sleep(Timeout.Infinite);
        };
        economy.Store.Buy(economy.Currency("Pucks")!.Store[0]);
        return 1;
    }
}
