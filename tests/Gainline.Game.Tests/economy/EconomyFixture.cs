/*
 * Gives economy tests a small catalogue, a clock they can move and a store that can be restarted.
 * The constructor installs the static overrides, builds the store host and wakes the two
 * controllers, and Restart repeats the waking over the same stored data. Tests move framework time
 * through Now, while Pump advances real time and lets the module's worker deliver its results. The
 * overrides are static and seen by whatever runs next, so a test has to dispose the fixture.
 */
using DerirIvav;
using Gainline.Engine;
using Gainline.Game.Tests.MatchCore;
using Gainline.Platform.Native;
using Gainline.Platform.Native.Economy;

namespace Gainline.Game.Tests.Economy;

/// <summary>
/// The framework over a temporary store with a small catalogue of the test's own and a framework clock the test
/// moves, the economy and energy controllers awake with the shipped settings. Dispose puts the catalogue and the
/// clock back.
/// </summary>
internal sealed class EconomyFixture : IDisposable
{
    /// <summary>
    /// The framework clock's starting point, in seconds. The tests depend only on differences from
    /// it.
    /// </summary>
    public const long kStart = 800_000_000;

    /// <summary>
    /// The numbers are picked for easy sums: Energy starts at 3, the cost of one match, and grows
    /// by one every 600 seconds up to 9. There is no medical currency, which a lookup test relies
    /// on.
    /// </summary>
    public const string kCurrencies = """
        {"currencies": [
          {"id": "Cash", "type": 1, "start": 1000},
          {"id": "GoldenPucks", "type": 2, "start": 100, "rush": {"unitPrice": 1, "secondsPerUnit": 300}},
          {"id": "Blueprints", "type": 1, "start": 50},
          {"id": "Training", "type": 1, "start": 0},
          {"id": "Energy", "type": 3, "start": 3, "regeneration": {"amount": 1, "seconds": 600, "vipSeconds": 300, "maximum": 9}}
        ],
        "exchanges": [
          {"id": "Swap", "gives": "Cash", "givenAmount": 10, "takes": "GoldenPucks", "takenAmount": 1},
          {"id": "Refill", "gives": "Energy", "givenAmount": 9, "takes": "GoldenPucks", "takenAmount": 20}
        ]}
        """;

    /// <summary>
    /// Covers the cases the tests need: seats_9 and seats_10 for natural order, stadium_02 with a
    /// build time, and clubshop_01 that the starting balance cannot pay for. There is no long
    /// energy pass, so its duration reads as zero and buying it fails.
    /// </summary>
    public const string kItems = """
        {"items": [
          {"id": "stadium_01", "group": "Stadium", "price": {"currency": "Blueprints", "amount": 0}, "performance": [0, 0]},
          {"id": "stadium_02", "group": "Stadium", "price": {"currency": "Blueprints", "amount": 10}, "rushCurrency": "GoldenPucks",
            "deliverySeconds": 3600, "performance": [10, 1]},
          {"id": "seats_9", "group": "Seats", "price": {"currency": "Blueprints", "amount": 1}, "performance": [5, 0]},
          {"id": "seats_10", "group": "Seats", "price": {"currency": "Blueprints", "amount": 1}, "performance": [12, 1]},
          {"id": "jumbotron_03", "group": "Jumbotrons", "price": {"currency": "Blueprints", "amount": 1}, "performance": [3, 0]},
          {"id": "clubshop_01", "group": "ClubShops", "price": {"currency": "Blueprints", "amount": 100000}},
          {"id": "UnlimitedEnergyShort", "group": "UnlimitedEnergy", "price": {"currency": "GoldenPucks", "amount": 30}, "multipleOwnership": true,
            "consumable": {"units": "_Minutes_", "life": 5400}},
          {"id": "UnlimitedEnergyMed", "group": "UnlimitedEnergy", "price": {"currency": "GoldenPucks", "amount": 60}, "multipleOwnership": true,
            "consumable": {"units": "_Minutes_", "life": 21600}}
        ]}
        """;

    /// <summary>
    /// One slot for each group, so equipping an item puts out the one that was there.
    /// </summary>
    public const string kInventories = """
        {"inventories": [{"id": "root", "slots": [
          {"id": "Stadium0", "group": "Stadium"}, {"id": "Seats0", "group": "Seats"}, {"id": "Jumbotrons0", "group": "Jumbotrons"},
          {"id": "ClubShops0", "group": "ClubShops"}, {"id": "FastFood0", "group": "FastFood"}, {"id": "UnlimitedEnergy", "group": "UnlimitedEnergy"}
        ]}]}
        """;

    /// <summary>
    /// Only the short pass is sold for real money. Its life of 5400 seconds is one and a half
    /// hours.
    /// </summary>
    public const string kStore = """
        {"store": [
          {"id": "UnlimitedEnergyShort", "product": "test.energy.short", "kind": "item", "item": "UnlimitedEnergyShort", "price": 0.99, "priceCurrency": "GBP", "title": "Pass"}
        ]}
        """;

    /// <summary>
    /// Read by the clock override at each call, so adding seconds takes effect at once without a
    /// frame having to run.
    /// </summary>
    public long Now = kStart;
    /// <summary>
    /// Real time in seconds, separate from Now: Pump moves it without making energy grow or passes
    /// run down.
    /// </summary>
    private float _realtime;
    public readonly CloudStoreHost Store;
    /// <summary>
    /// Replaced by Restart together with Energy, so a test must read these again afterwards and not
    /// keep a local copy.
    /// </summary>
    public EconomyController Economy = null!;
    public EnergyController Energy = null!;

    public EconomyFixture()
    {
        // Both overrides go in before the store host is built, so that what it loads already uses
        // the test's clock and catalogue.
        NimbaraNative.DeviceOverrides.Clock = () => Now;
        NativeModule.EconomyCatalogueOverride = () => EconomyCatalogue.Parse(kCurrencies, kItems, null, null, "test", kInventories, null, kStore);
        Store = new CloudStoreHost();
        Nimbara.PluginInterface.RealtimeClock = () => _realtime;
        Wake();
    }

    private void Wake()
    {
        Economy = new GameObject("Economy").AddComponent<EconomyController>();
        // The settings are loaded before the energy controller is added, and the step that follows
        // lets both run their first frame before a test uses them.
        Assert.True(Economy.LoadSettings(TeamDatabaseTests.ReadShipped));
        Energy = new GameObject("Energy").AddComponent<EnergyController>();
        Store.Host.Step();
    }

    /// <summary>The game quits and starts again over the same store: new controllers over a new module.</summary>
    public void Restart()
    {
        Store.Restart();
        GameObject.Destroy(Economy.GameObject);
        GameObject.Destroy(Energy.GameObject);
        // This step lets the destroyed controllers go before Wake creates their replacements.
        Store.Host.Step();
        Wake();
    }

    /// <summary>Frames a quarter of a second of real time apart, so each runs a core update and what it called back.</summary>
    public void Pump(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            _realtime += 0.25f;
            // Waiting for the worker before stepping means that its finished results are there for
            // this frame to deliver, which keeps the tests independent of thread timing. Ten
            // seconds without going idle fails the test instead of hanging it.
            Assert.True(NativeModule.Current!.Worker.WaitIdle(TimeSpan.FromSeconds(10)), "the module's worker did not go idle");
            Store.Host.Step();
        }
    }

    public long Balance(string id) => Nimbara.Economy.CurrencyCollection.GetCurrency(id).Balance;

    public void Dispose()
    {
        // The overrides are cleared even if disposing the store throws, or the next test would run
        // on this catalogue and clock. The store mode goes back to Ask because a test may have set
        // it to Approve.
        try
        {
            Store.Dispose();
        }
        finally
        {
            NativeModule.EconomyCatalogueOverride = null;
            NimbaraNative.DeviceOverrides.Clock = null;
            StoreStandIn.Mode = StoreMode.Ask;
        }
    }
}
