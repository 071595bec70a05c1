/*
 * Runs helper programs in child processes, ends them in the middle of their work or waits for
 * them, and then checks the store they left behind. Parent and child meet only in the temporary
 * folder, the child's output and its exit code. The two tests that kill in a loop reuse the same
 * folder for four trials, so each child carries on from what the last one left, and each trial
 * must show progress. The checks compare totals in the store, since nobody knows at which point
 * the child died.
 */
using Gainline.Framework.Tests.Native;
using Gainline.Platform.Native;

namespace Gainline.Framework.Tests.Economy;

/// <summary>Economy checks that need a process of their own: killed mid-change, or with nothing touched yet.</summary>
public sealed class EconomyChildProcessTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("nimbara-exchange-").FullName;

    public void Dispose() => Directory.Delete(_folder, true);

    /// <summary>Starts the child, lets it run for a random while after it is under way, and kills it.</summary>
    private async Task RunAndKill(string mode, Random random)
    {
        using var child = ModuleStoreTests.StartChild(mode, _folder);
        try
        {
            // The child prints this after its first finished round, so the kill below falls among
            // later rounds and at least one change is there to check.
            var ready = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
            Assert.Equal("ready", ready);
            await Task.Delay(random.Next(5, 150));
        }
        catch (TimeoutException)
        {
            throw new Xunit.Sdk.XunitException($"the child {mode} did not start");
        }
        finally
        {
            // Runs when the start failed as well, so no child is left over. Kill only asks for the
            // end; without the wait the test could open the store, or delete the folder, while the
            // child still has it open.
            child.Kill();
            child.WaitForExit();
        }
    }

    [Fact]
    public async Task KilledShopperIsNeverChargedWithoutTheItemNorHoldsOneItemInTwoSlots()
    {
        // A fixed seed repeats the same delays, though the point where the child dies still varies
        // with its speed.
        var random = new Random(5);
        long lastBought = 0;
        for (int trial = 0; trial < 4; trial++)
        {
            await RunAndKill(BoxShopper.Argument, random);
            using var store = ModuleStore.Open(_folder);
            long Count(string sql) => store.InTransaction((c, tx) =>
            {
                using var cmd = c.CreateCommand();
                cmd.Transaction = tx;
                cmd.CommandText = sql;
                // A query without a row gives null, which counts as 0.
                return cmd.ExecuteScalar() is long n ? n : 0;
            });
            // Every box ever made took a row number, burnt or not.
            long made = Count("SELECT seq FROM sqlite_sequence WHERE name = 'economy_item';");
            // Counts the slots that are held by more than one item; a move between slots cut in
            // half could leave one.
            Assert.Equal(0, Count("SELECT COUNT(*) FROM (SELECT slot FROM economy_item WHERE slot IS NOT NULL GROUP BY slot HAVING COUNT(*) > 1);"));
            using var economy = BoxShopper.Open(store);
            long charged = BoxShopper.kStartCash - economy.Balance(economy.Currency("Cash")!);
            // Charge and item must be saved together: 10 boxes made means exactly 70 Cash gone. A
            // crash between the two would break the equality in one direction or the other.
            Assert.Equal(made * BoxShopper.kPrice, charged);
            Assert.True(made > lastBought, $"{made} boxes after {lastBought}");
            lastBought = made;
            Assert.All(economy.Root.Slots, s => Assert.True(s.Current == null || s.Current.Slot == s));
        }
    }

    [Fact]
    public async Task KilledExchangerLeavesAWholeNumberOfExchanges()
    {
        var random = new Random(11);
        long lastCount = 0;
        for (int trial = 0; trial < 4; trial++)
        {
            await RunAndKill(Exchanger.Argument, random);
            using var store = ModuleStore.Open(_folder);
            using var economy = Exchanger.Open(store);
            long cash = economy.Balance(economy.Currency("Cash")!), pucks = economy.Balance(economy.Currency("Pucks")!);
            long taken = Exchanger.kStartCash - cash;
            Assert.True(taken % 3 == 0, $"{taken} Cash taken is not a whole number of exchanges");
            // Each exchange takes 3 and gives 5, so 30 Cash taken must mean 50 Pucks.
            Assert.Equal(taken / 3 * 5, pucks);
            Assert.True(taken / 3 > lastCount, $"{taken / 3} exchanges after {lastCount}");
            lastCount = taken / 3;
        }
    }

    [Fact]
    public async Task BuyerKilledBetweenApprovalAndGrantIsGrantedOnceAtTheNextStart()
    {
        using (var child = ModuleStoreTests.StartChild(KilledBuyer.Argument, _folder))
        {
            // This child ends by itself after the line, with an exit code other than zero, so the
            // test waits for it instead of killing it.
            Assert.Equal("journaled", await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60)));
            await child.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
            Assert.NotEqual(0, child.ExitCode);
        }
        for (int start = 0; start < 2; start++)
        {
            var events = new List<int>();
            using var store = ModuleStore.Open(_folder);
            using var economy = KilledBuyer.Open(store, (id, _, _, _) => events.Add(id));
            // The 50 bought Pucks are not there yet when the first start opens the store; Update
            // grants them. At the second start they are already saved, so 55 - 50 again gives 5.
            Assert.Equal(5, economy.Balance(economy.Currency("Pucks")!) - (start == 0 ? 0 : 50));
            economy.Store.Update();
            // A second update in the same run must not grant the purchase again.
            economy.Store.Update();
            // Announced at the first start only: balance, then the purchase and the currency purchase.
            Assert.Equal(start == 0 ? [25, 34, 36] : [], events);
            Assert.Equal(55, economy.Balance(economy.Currency("Pucks")!));
            Assert.True(economy.HasCompletedAnyPurchase);
        }
    }

    [Fact]
    public async Task OwnListenerIsDeafUntilTheEventsFacadeIsUsed()
    {
        using var child = ModuleStoreTests.StartChild(DeafListener.Argument, _folder);
        var exited = child.WaitForExitAsync();
        await exited.WaitAsync(TimeSpan.FromSeconds(60));
        // Codes 10 to 12 tell which step of the listener check failed, so the code goes into the
        // message.
        Assert.True(child.ExitCode == 0, $"exit code {child.ExitCode}: {await child.StandardError.ReadToEndAsync()}");
    }
}
