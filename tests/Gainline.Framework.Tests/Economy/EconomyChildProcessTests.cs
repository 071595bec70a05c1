using Gainline.Framework.Tests.Native;
using Gainline.Platform.Native;

namespace Gainline.Framework.Tests.Economy;

/// <summary>Economy checks that need a process of their own: killed mid-change, or with nothing touched yet.</summary>
public sealed class EconomyChildProcessTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("nimbara-exchange-").FullName;

    public void Dispose() => Directory.Delete(_folder, true);

    [Fact]
    public async Task KilledExchangerLeavesAWholeNumberOfExchanges()
    {
        var random = new Random(11);
        long lastCount = 0;
        for (int trial = 0; trial < 4; trial++)
        {
            using (var child = ModuleStoreTests.StartChild(Exchanger.Argument, _folder))
            {
                try
                {
                    var ready = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
                    Assert.Equal("ready", ready);
                    await Task.Delay(random.Next(5, 150));
                }
                catch (TimeoutException)
                {
                    throw new Xunit.Sdk.XunitException("the exchanger did not start");
                }
                finally
                {
                    child.Kill();
                    child.WaitForExit();
                }
            }

            using var store = ModuleStore.Open(_folder);
            using var economy = Exchanger.Open(store);
            long cash = economy.Balance(economy.Currency("Cash")!), pucks = economy.Balance(economy.Currency("Pucks")!);
            long taken = Exchanger.kStartCash - cash;
            Assert.True(taken % 3 == 0, $"{taken} Cash taken is not a whole number of exchanges");
            Assert.Equal(taken / 3 * 5, pucks);
            Assert.True(taken / 3 > lastCount, $"{taken / 3} exchanges after {lastCount}");
            lastCount = taken / 3;
        }
    }

    [Fact]
    public async Task OwnListenerIsDeafUntilTheEventsFacadeIsUsed()
    {
        using var child = ModuleStoreTests.StartChild(DeafListener.Argument, _folder);
        var exited = child.WaitForExitAsync();
        await exited.WaitAsync(TimeSpan.FromSeconds(60));
        Assert.True(child.ExitCode == 0, $"exit code {child.ExitCode}: {await child.StandardError.ReadToEndAsync()}");
    }
}
