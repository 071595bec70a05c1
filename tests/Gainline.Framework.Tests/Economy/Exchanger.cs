/*
 * Holds two workloads that run in a child process until a test kills them. Run opens the store in
 * the given folder, repeats one kind of change and prints "ready" once the first round is done,
 * which is the parent's signal that it may kill. The tests use the same Open and constants to
 * reopen the store afterwards and check the sums. Exit code 1 means the deadline passed, and 3 or
 * 4 that a change was refused.
 */
using Gainline.Platform.Native;
using Gainline.Platform.Native.Economy;

namespace Gainline.Framework.Tests.Economy;

/// <summary>Exchanges 3 Cash for 5 Pucks for ever in a process of its own, so that a test can kill it mid-exchange.</summary>
internal static class Exchanger
{
    public const string Argument = "--economy-exchanger";
    /// <summary>
    /// Large enough not to run out over several trials: at 3 per exchange it lasts for more than
    /// 333 million.
    /// </summary>
    public const long kStartCash = 1_000_000_000;

    public static EconomyCatalogue Catalogue() => EconomyCatalogue.Parse(
        $$"""{"currencies": [{"id": "Cash", "start": {{kStartCash}}}, {"id": "Pucks"}], "exchanges": [{"id": "Swap", "gives": "Pucks", "givenAmount": 5, "takes": "Cash", "takenAmount": 3}]}""",
        null, null, null);

    /// <summary>
    /// The clock stands still at 0 and events are dropped, since only the saved balances matter
    /// here.
    /// </summary>
    public static EconomyService Open(ModuleStore store) => new(store, Catalogue(), () => 0, (_, _, _, _) => { });

    public static int Run(string folder)
    {
        using var store = ModuleStore.Open(folder);
        using var economy = Open(store);
        var swap = economy.Currency("Pucks")!.Exchanges[0];
        bool announced = false;
        // Never outlives a test that lost track of it.
        var deadline = DateTime.UtcNow.AddMinutes(2);
        while (DateTime.UtcNow < deadline)
        {
            // With this much Cash a refusal means something is wrong, so the child stops instead
            // of trying again.
            if (!economy.Buy(swap)) return 3;
            if (!announced)
            {
                Console.Out.WriteLine("ready");
                Console.Out.Flush();
                announced = true;
            }
        }
        return 1;
    }
}

/// <summary>Buys a box into a free slot, moves it to the other slot and burns what slot 0 holds, for ever, in a process of its own.</summary>
internal static class BoxShopper
{
    public const string Argument = "--economy-box-shopper";
    public const long kStartCash = 1_000_000_000;
    /// <summary>
    /// The parent multiplies this by the number of boxes made to get the expected charge.
    /// </summary>
    public const int kPrice = 7;

    public static EconomyCatalogue Catalogue() => EconomyCatalogue.Parse(
        $$"""{"currencies": [{"id": "Cash", "start": {{kStartCash}}}]}""",
        $$"""{"items": [{"id": "Box", "group": "Boxes", "price": {"currency": "Cash", "amount": {{kPrice}}}, "multipleOwnership": true}]}""",
        null, null, "", """{"inventories": [{"id": "root", "slots": [{"id": "Box0", "group": "Boxes"}, {"id": "Box1", "group": "Boxes"}]}]}""");

    public static EconomyService Open(ModuleStore store) => new(store, Catalogue(), () => 0, (_, _, _, _) => { });

    public static int Run(string folder)
    {
        using var store = ModuleStore.Open(folder);
        using var economy = Open(store);
        var box = economy.Item("Box")!;
        var slots = economy.Root.Slots;
        bool announced = false;
        var deadline = DateTime.UtcNow.AddMinutes(2);
        while (DateTime.UtcNow < deadline)
        {
            var item = economy.Acquire(box, economy.Root, kPrice, false, false, "buy", autoEquip: true);
            if (item == null) return 3;
            // The first slot that does not hold the new box. There are two slots and a box sits in
            // at most one, so one is found.
            var other = slots.Find(s => s.Current != item)!;
            if (!economy.Equip(other, item)) return 4;
            // The result is not looked at, so the round goes on whether or not slot 0 held a box.
            economy.Burn(slots[0]);
            if (!announced)
            {
                Console.Out.WriteLine("ready");
                Console.Out.Flush();
                announced = true;
            }
        }
        return 1;
    }
}
