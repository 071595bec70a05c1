using System.Runtime.CompilerServices;
using Gainline.Engine;
using Gainline.Platform.Native;
using Nimbara;
using Nimbara.Economy;

namespace Gainline.Framework.Tests.Economy;

/// <summary>
/// In a process of its own, where nothing has touched <see cref="Currency.Events"/> yet: a currency's own listener
/// hears a balance change only once the facade has been used. Exit code 0 when it does so.
/// </summary>
internal static class DeafListener
{
    public const string Argument = "--economy-deaf-listener";

    public static int Run(string folder)
    {
        using var host = new HeadlessHost(new EngineOptions { DataPath = folder, Headless = true });
        PluginInterface.RealtimeClock = () => 0;
        if (!PluginInterface.EnsureSetup()) return 10;
        var cash = CurrencyCollection.GetCurrency("Cash");
        var heard = new List<long>();
        cash.OnBalanceChange += (_, newBalance) => heard.Add(newBalance);
        void AwardAndPump()
        {
            cash.AwardCurrency(1, false);
            NativeModule.Current!.Worker.WaitIdle(TimeSpan.FromSeconds(10));
            host.Step();
        }
        AwardAndPump();
        if (heard.Count != 0) return 11;
        RuntimeHelpers.RunClassConstructor(typeof(Currency.Events).TypeHandle);
        AwardAndPump();
        int result = heard.Count == 1 && heard[0] == cash.Balance ? 0 : 12;
        PluginInterface.EnsureDestroy();
        return result;
    }
}
