/*
 * Checks how EconomyCatalogue turns JSON into a catalogue: an entry that is wrong is left out with
 * a logged error, and the good ones around it stay. Most tests hand Parse inline text for the
 * kinds they need and null for the rest, while the last one loads the authored files from the
 * assets folder. The errors are read from the framework test host, which is built before each test
 * and disposed after it.
 */
using Gainline.Platform.Native.Economy;
using Nimbara.Economy;

namespace Gainline.Framework.Tests.Economy;

public sealed class EconomyCatalogueTests : IDisposable
{
    private readonly FrameworkTestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void BadEntriesAreReportedWithFileAndEntryAndTheRestLoads()
    {
        // The last argument is the folder that error messages put before the file name.
        var catalogue = EconomyCatalogue.Parse("""
            {"currencies": [
              {"id": "Cash", "start": 10},
              {"id": "Pucks", "start": "many"},
              {"id": "Cash", "start": 20},
              {"id": "Energy", "type": 3, "regeneration": {"amount": 1, "seconds": 60, "maximum": 5}}
            ],
            "exchanges": [
              {"id": "Refill", "gives": "Energy", "givenAmount": 5, "takes": "Gems", "takenAmount": 2},
              {"id": "Buy", "gives": "Cash", "givenAmount": 5, "takes": "Energy", "takenAmount": 2}
            ]}
            """, null, null, null, "assets/economy");

        // Pucks is dropped whole for its bad start, and of the two Cash entries the first one
        // wins, so the start is 10 and not 20.
        Assert.Equal(["Cash", "Energy"], catalogue.Currencies.Select(c => c.Id));
        Assert.Equal(10, catalogue.Currencies[0].Start);
        // No VIP time is given, so it falls back to the ordinary 60 s.
        Assert.Equal(60, catalogue.Currencies[1].Regeneration!.VipSeconds);
        Assert.Equal("Buy", Assert.Single(catalogue.Exchanges).Id);
        var file = Path.Combine("assets/economy", "currencies.json");
        // Assert.Collection demands exactly these three errors in this order. Entry numbers count
        // from 1 and include the bad entries.
        Assert.Collection(_host.Errors,
            e => Assert.Contains($"{file}: currencies entry 2 ('Pucks') has a \"start\" that is not a whole number", e),
            e => Assert.Contains($"{file}: currencies entry 3 ('Cash') has an ID given before", e),
            e => Assert.Contains($"{file}: exchanges entry 1 ('Refill') takes a currency the catalogue lacks ('Gems')", e));
    }

    /// <summary>
    /// The last column is how many levels remain. In the first row level A stays and only B goes,
    /// as a level must start at more XP than the one before; in the last row the text is cut short,
    /// so nothing can be read.
    /// </summary>
    [Theory]
    [InlineData("""{"levels": [{"id": "A", "xp": 0}, {"id": "B", "xp": 0}]}""", "levels entry 2 ('B') starts at no more XP", 1)]
    [InlineData("""{"levels": [{"id": "A", "xp": 0, "bonuses": [{"currency": "Gems", "amount": 1}]}]}""", "lacks ('Gems')", 0)]
    [InlineData("""{"levels": [{"id": "A", "xp": 0, "bonuses": [{"item": "Hat"}]}]}""", "an item the catalogue lacks ('Hat')", 0)]
    [InlineData("""{"levels": [{"xp": 0}]}""", "levels entry 1 has no ID", 0)]
    [InlineData("""{"levels": {}}""", "\"levels\" is not an array", 0)]
    [InlineData("""{"levels": [""", "cannot be read", 0)]
    public void BadLevelIsLeftOut(string levels, string problem, int kept)
    {
        var catalogue = EconomyCatalogue.Parse("""{"currencies": [{"id": "Cash"}]}""", null, levels, null);
        Assert.Equal(kept, catalogue.Levels.Count);
        Assert.Contains(_host.Errors, e => e.Contains("levels.json") && e.Contains(problem));
    }

    [Fact]
    public void SalesAndItemsNameWhatTheCatalogueHas()
    {
        var catalogue = EconomyCatalogue.Parse("""{"currencies": [{"id": "Cash"}]}""",
            """{"items": [{"id": "A", "group": "G", "price": {"currency": "Cash", "amount": 5}}, {"id": "B", "group": "G", "requires": "Z"}, {"id": "C", "group": "G", "price": {"currency": "Gold", "amount": 5}}]}""",
            null,
            """{"sales": [{"id": "S", "group": "G", "item": "A", "price": 3, "priority": 9}, {"id": "T", "group": "G", "item": "B", "price": 1}, {"id": "U", "group": "G", "item": "A", "price": 3}]}""");
        // B requires an item that does not exist and C is priced in a missing currency, so only A
        // remains.
        Assert.Equal(["A"], catalogue.Items.Select(i => i.Id));
        // T is lost because its item B was dropped, so one bad item can cost a sale as well. S
        // differs from U only in its ID and its priority of 9, which is refused. With B and C that
        // makes the four errors.
        Assert.Equal(["U"], catalogue.Sales.Select(s => s.Id));
        Assert.Equal(4, _host.Errors.Count);
    }

    [Fact]
    public void AuthoredCatalogueLoadsWhole()
    {
        var catalogue = EconomyCatalogue.Load(Path.Combine(Gainline.Engine.Application.AssetsPath, EconomyCatalogue.Folder));
        Assert.Empty(_host.Errors);
        Assert.Equal(["Cash", "GoldenPucks", "Blueprints", "Training", "Contracts", "Medical", "Strategy", "Energy", "FreeRewardsAvailable", "ShortTermFreeRewardsAvailable"],
            catalogue.Currencies.Select(c => c.Id));
        Assert.Equal((int)Currency.CurrencyType.Energy, catalogue.Currency("Energy")!.Type);
        Assert.All(new[] { "FreeRewardsAvailable", "ShortTermFreeRewardsAvailable" }, id => Assert.Equal(1, catalogue.Currency(id)!.Regeneration!.Maximum));
        Assert.Contains(catalogue.Exchanges, x => x.Id == "Refill" && x.Gives == "Energy");
        // The authored levels have to use all three kinds of bonus; Order sorts them by enum
        // value, so the expected list must follow that order too.
        Assert.Equal([BonusKind.Currency, BonusKind.XP, BonusKind.Item], catalogue.Levels.SelectMany(l => l.Bonuses).Select(b => b.Kind).Distinct().Order());
        Assert.Single(catalogue.Sales.Select(s => s.Group).Distinct());
        // The sales share one group but must have two different priorities between them.
        Assert.Equal(2, catalogue.Sales.Select(s => s.Priority).Distinct().Count());
    }
}
