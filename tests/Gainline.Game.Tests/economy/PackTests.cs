/*
 * Checks how packs of cards are made: the choice of amounts, the rarity for an overall, the search
 * for a specification row, the reading of pack types from item names, and the generated cards
 * themselves. Row and Players build small inputs, Pack.GeneratePack combines them with the
 * settings, and Describe turns the resulting cards into text that can be compared. Draws come from
 * the shared Rng, so tests whose outcome depends on chance seed it first. Failure paths run inside
 * CardFixture.Logged, which hands back the messages to check. The last test reads the shipped rows
 * and then feeds Load faulty ones.
 */
using DerirIvav;
using Gainline.Engine;
using Gainline.Game.Tests.Franchise;
using Gainline.Game.Tests.MatchCore;
using Flags = DerirIvav.PlayerSearchData.SearchFlags;
using R = DerirIvav.Card.Rarity;

namespace Gainline.Game.Tests.Economy;

public class PackTests
{
    // Club players at 65 (bronze) and 75 (silver), one English international at 85 (gold).
    private static PlayerSearchList Players(bool withInternational = true)
    {
        var rows = new List<PlayerSearchData>
        {
            new() { PlayerId = 1, TeamId = 10, Overall = 65, Flags = Flags.ClubPlayer },
            new() { PlayerId = 2, TeamId = 10, Overall = 75, Flags = Flags.ClubPlayer },
        };
        // He is the only row with an international flag and a home country, so leaving him out
        // gives a national pack nobody to find.
        if (withInternational) rows.Add(new() { PlayerId = 3, TeamId = 20, Overall = 85, HomeCountry = RugbyConstants.Country.England, Flags = Flags.International });
        return new PlayerSearchList { Players = [.. rows] };
    }

    /// <summary>
    /// Starts from an empty row and lets the test set only the fields it depends on. Bounds and
    /// chances left alone stay at the row's defaults, so a card kind that is not mentioned is
    /// neither guaranteed nor drawn on purpose.
    /// </summary>
    private static PackSpecification.PackRow Row(Action<PackSpecification.PackRow> set)
    {
        var row = new PackSpecification.PackRow();
        set(row);
        return row;
    }

    /// <summary>
    /// Gives one "kind:value" entry per card in pack order, such as "Silver:2,Cash:150". Players
    /// show their rarity and original id, currency cards their amount. The order matters, because
    /// tests compare whole strings or pick an entry by its position.
    /// </summary>
    private static string Describe(Pack pack) => string.Join(",", pack.Cards.Select(c => c switch
    {
        PlayerCard p => $"{p.RarityType}:{p.OriginalPlayerId}",
        CurrencyCard m => $"{m.Currency}:{m.Amount}",
        _ => "?",
    }));

    /// <summary>
    /// Wider and rounder bounds give coarser steps: 100 to 500 moves by 10, 1000 to 2000 by 100. An
    /// upper bound of 1050 is no multiple of 100, so 100 to 1050 stays at 10. Equal bounds must
    /// return that one value.
    /// </summary>
    [Theory]
    [InlineData(100, 500, 10)]
    [InlineData(1000, 2000, 100)]
    [InlineData(100, 1050, 10)]
    [InlineData(25, 50, 5)]
    [InlineData(5, 20, 1)]
    [InlineData(7, 7, 1)]
    public void AmountsComeInTheStepTheBoundsAllow(int min, int max, int step)
    {
        Rng.InitState(3);
        // The widest case by count, 100 to 1050 in tens, has 96 possible values, so 2000 draws
        // leave little chance of missing an end. The fixed seed makes the outcome repeatable.
        var seen = Enumerable.Range(0, 2000).Select(_ => Pack.SmartRandom(min, max)).ToHashSet();
        Assert.All(seen, v => Assert.True(v >= min && v <= max && v % step == 0, $"{v}"));
        Assert.Contains(min, seen);
        Assert.Contains(max, seen);
        // The remainder test proves nothing when the step is 1, as any integer passes it. Seeing
        // min + 1 shows that single units really are drawn; for 7 to 7 there is no such value,
        // hence the second condition.
        if (step == 1 && max > min) Assert.Contains(min + 1, seen);
    }

    /// <summary>
    /// A band includes its upper edge: 70 is still Bronze, while 70.5 is past it and falls to
    /// Silver. An overall of 0 gives Common, not Initial.
    /// </summary>
    [Theory]
    [InlineData(70f, R.Bronze)]
    [InlineData(70.5f, R.Silver)]
    [InlineData(0f, R.Common)]
    [InlineData(95f, R.Legendary)]
    public void TheRarityOfAnOverallIsTheFirstWhoseBandReachesIt(float overall, R rarity)
    {
        var settings = new EconomyPackSettings();
        Assert.Equal(rarity, settings.GetRarityForOverall(overall));
        // Initial and Common share the maximum of 60, and the top band closes at 100.
        Assert.Equal((60, 60, 100), (settings.GetMaximumOverall(R.Initial), settings.GetMaximumOverall(R.Common), settings.GetMaximumOverall(R.Legendary)));
    }

    /// <summary>
    /// The id counts only for Special rows. An unknown special id such as "C" falls back to the
    /// first special row, and asking for Gold with "y" still returns the first gold row, "x". A
    /// type without any row gives null.
    /// </summary>
    [Fact]
    public void SpecialRowsAreChosenByIdAndOtherTypesTakeTheirFirstRow()
    {
        var a = Row(r => { r.Type = PackType.Special; r.Id = "A"; });
        var b = Row(r => { r.Type = PackType.Special; r.Id = "B"; });
        var gold1 = Row(r => { r.Type = PackType.Gold; r.Id = "x"; });
        var gold2 = Row(r => { r.Type = PackType.Gold; r.Id = "y"; });
        // The order of this array is part of the test: a gold row stands before the special ones
        // and another after them, so a search that ignored type or order would return the wrong
        // instance.
        var spec = new PackSpecification { Specifications = [gold1, a, b, gold2] };
        Assert.Same(b, spec.FindRow(PackType.Special, "B"));
        Assert.Same(a, spec.FindRow(PackType.Special, "C"));
        Assert.Same(gold1, spec.FindRow(PackType.Gold, "y"));
        Assert.Null(spec.FindRow(PackType.Legendary, ""));
    }

    /// <summary>
    /// Several type names begin with another type name, so the first match is not enough.
    /// "ClubPaidPackDelivered" begins with both Club and ClubPaid, and the longer one must win;
    /// "ClubPackLocked" matches only Club.
    /// </summary>
    [Theory]
    [InlineData("MatchSilverPackLocked", PackType.MatchSilver)]
    [InlineData("MatchBronzePackTimer", PackType.MatchBronze)]
    [InlineData("ClubPaidPackDelivered", PackType.ClubPaid)]
    [InlineData("ClubPackLocked", PackType.Club)]
    [InlineData("NationalEnglandPackTimer", PackType.NationalEngland)]
    [InlineData("NationalPackTimer", PackType.National)]
    [InlineData("SilverPackLocked", PackType.Silver)]
    public void AnItemNameReadsAsTheLongestPackTypeItBeginsWith(string name, PackType type)
    {
        Assert.Equal(type, Pack.GetPackTypeFromPrefixMatch(name));
    }

    /// <summary>
    /// Null, empty and unknown names do not throw. They are read as Bronze and leave an error in
    /// the log, which is the one way to tell this fallback from a real bronze name.
    /// </summary>
    [Theory]
    [InlineData("Abc")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("WoodenSpoonPack")]
    public void ANameOfNoPackTypeIsBronzeWithTheError(string? name)
    {
        var errors = CardFixture.Logged(LogLevel.Error, () => Assert.Equal(PackType.Bronze, Pack.GetPackTypeFromPrefixMatch(name)));
        Assert.Contains("Couldn't match pack type to prefix!", errors);
    }

    /// <summary>
    /// Guaranteed cards come first, the player before the cash, and the remaining place is filled
    /// by a draw. The settings' default size gives three cards, so one guaranteed player and one
    /// cash card leave a single draw, which training takes as the only kind with a chance.
    /// </summary>
    [Fact]
    public void GuaranteedPlayerCashAndOneDrawMakeThePackInThatOrder()
    {
        Rng.InitState(8);
        var row = Row(r =>
        {
            r.Type = PackType.Bronze;
            r.Id = "row";
            r.Tier = 2;
            // A lower bound of 1 guarantees one bronze player. Only player 1, at 65, lies in that
            // band, so his id is known in advance.
            r.BronzeLower = 1;
            r.CashLower = 100;
            r.CashUpper = 200;
            r.TrainingLower = 5;
            r.TrainingUpper = 5;
            r.TrainingChance = 1f;
        });
        // Fifty packs in a row go through the same checks, since a single pack could meet the
        // order and the ranges by luck.
        for (int i = 0; i < 50; i++)
        {
            var pack = Pack.GeneratePack(row, new EconomyPackSettings(), Players(), new TeamList(), RugbyConstants.Country.None)!;
            // The pack's own Cash and Pucks stay 0: the money is carried by the cash card and not
            // by these totals.
            Assert.Equal((PackType.Bronze, 2, "row", 0, 0), (pack.Type, pack.Tier, pack.Id, pack.Cash, pack.Pucks));
            Assert.Equal(3, pack.Cards.Count);
            var player = Assert.IsType<PlayerCard>(pack.Cards[0]);
            Assert.Equal((R.Bronze, 1, 10, -1, true, true), (player.RarityType, player.OriginalPlayerId, player.OriginalTeamId, player.Contracts, player.Provisional, player.JustAdded));
            var cash = Assert.IsType<CurrencyCard>(pack.Cards[1]);
            Assert.Equal((CurrencyType.Cash, R.Common), (cash.Currency, cash.RarityType));
            Assert.InRange(cash.Amount, 100, 200);
            // Bounds of 100 and 200 allow steps of ten, so the amount on the card follows the same
            // rule as SmartRandom.
            Assert.Equal(0, cash.Amount % 10);
            Assert.Equal("Training:5", Describe(pack).Split(',')[2]);
        }
    }

    [Fact]
    public void ASeededGeneratorGivesTheSamePackTwice()
    {
        var row = Row(r =>
        {
            r.Type = PackType.MatchSilver;
            r.CashLower = 100;
            r.CashUpper = 900;
            r.ArenaLower = 5;
            r.ArenaUpper = 50;
            // The chances add up to 3.5, so they act as weights against each other and not as
            // probabilities. Cash has bounds but no chance, which leaves it to the guaranteed
            // part.
            r.BronzeChance = 1f;
            r.SilverChance = 1f;
            r.ArenaChance = 1f;
            r.StrategyChance = 0.5f;
        });
        string Make()
        {
            // Seeding belongs inside the function: a second run that went on from the first one's
            // state would draw other cards. The ten packs of a run share the one seed.
            Rng.InitState(99);
            return string.Join(" | ", Enumerable.Range(0, 10).Select(_ =>
                Describe(Pack.GeneratePack(row, new EconomyPackSettings { PackSize = 5 }, Players(), new TeamList(), RugbyConstants.Country.None)!)));
        }
        string first = Make();
        Assert.Equal(first, Make());
        // Shows that the compared text holds both a drawn player and a drawn currency, as two
        // equal strings without them would prove little.
        Assert.Contains("Silver:2", first);
        Assert.Contains("Arena:", first);
    }

    /// <summary>
    /// Both listed players belong to a club only, so player draws for this national pack find
    /// nobody. The pack must still reach its three cards, and medical is the only currency with a
    /// chance.
    /// </summary>
    [Fact]
    public void ANationalPackWithoutInternationalsEndsAtTheCommonFailureAndDrawsOnlyCurrency()
    {
        Rng.InitState(4);
        var row = Row(r =>
        {
            r.Type = PackType.NationalEngland;
            r.CommonChance = 1f;
            r.GoldChance = 1f;
            r.MedicalLower = 1;
            r.MedicalUpper = 3;
            r.MedicalChance = 1f;
        });
        for (int i = 0; i < 20; i++)
        {
            var pack = Pack.GeneratePack(row, new EconomyPackSettings(), Players(withInternational: false), new TeamList(), RugbyConstants.Country.England)!;
            Assert.Equal(3, pack.Cards.Count);
            Assert.All(pack.Cards, c => Assert.Equal(CurrencyType.Medical, Assert.IsType<CurrencyCard>(c).Currency));
        }
        // With the international in the list, a gold draw finds him and only him.
        var found = Enumerable.Range(0, 40)
            .Select(_ => Pack.GeneratePack(row, new EconomyPackSettings(), Players(), new TeamList(), RugbyConstants.Country.England)!)
            .SelectMany(p => p.Cards.OfType<PlayerCard>()).ToList();
        // Needed before the next check, because Assert.All passes on an empty list.
        Assert.NotEmpty(found);
        Assert.All(found, c => Assert.Equal((3, R.Gold), (c.OriginalPlayerId, c.RarityType)));
    }

    /// <summary>
    /// Covers player draws that cannot succeed. A club pack replaces them with currency and warns;
    /// a national pack must give up after a limited search instead of looping, although gold is the
    /// only chance its row has.
    /// </summary>
    [Fact]
    public void DrawsOfAPlayerNoneCanBeFoundForEndInCurrencyAndNationalDrawsAreBounded()
    {
        Rng.InitState(5);
        // Threshold keys left at 0 put every band at 0..0: no player is ever found.
        var none = new EconomyPackSettings { RarityThreshold = [0, 0, 0, 0, 0, 0] };
        var club = Row(r =>
        {
            r.Type = PackType.Gold;
            r.GoldChance = 1f;
            r.ContractsLower = 2;
            r.ContractsUpper = 2;
        });
        List<string> warnings = [];
        // The cast gives the variable a nullable type, so that the lambdas below can assign the
        // generated pack to it and the checks after them can read it.
        var pack = (Pack?)null;
        warnings = CardFixture.Logged(LogLevel.Warning, () => pack = Pack.GeneratePack(club, none, Players(), new TeamList(), RugbyConstants.Country.None));
        Assert.Equal(3, pack!.Cards.Count);
        Assert.All(pack.Cards, c => Assert.IsType<CurrencyCard>(c));
        Assert.Contains("Failed to generate GoldPlayer", warnings);

        var national = Row(r =>
        {
            r.Type = PackType.National;
            r.GoldChance = 1f;
        });
        warnings = CardFixture.Logged(LogLevel.Warning, () => pack = Pack.GeneratePack(national, none, Players(), new TeamList(), RugbyConstants.Country.Wales));
        Assert.Equal(3, pack!.Cards.Count);
        Assert.Contains(warnings, w => w.Contains("No national player found"));
    }

    /// <summary>
    /// A row with any player chance needs the player list: without it the result is null and a
    /// warning, not a pack with fewer cards. A row of currencies alone works even when both lists
    /// are null.
    /// </summary>
    [Fact]
    public void ARowThatCanHoldPlayersNeedsThePlayerLists()
    {
        var row = Row(r => r.BronzeChance = 1f);
        var warnings = CardFixture.Logged(LogLevel.Warning, () => Assert.Null(Pack.GeneratePack(row, new EconomyPackSettings(), null, new TeamList(), default)));
        Assert.Contains("Can't generate player cards without the player DB. Pack not created.", warnings);
        var currencyOnly = Row(r => { r.CashLower = 5; r.CashUpper = 5; r.StrategyChance = 1f; });
        // The cash card is guaranteed by its lower bound and the two open places go to strategy.
        // No strategy bounds were set, and the amount is then 1, not 0.
        Assert.Equal("Cash:5,Strategy:1,Strategy:1", Describe(Pack.GeneratePack(currencyOnly, new EconomyPackSettings(), null, null, default)!));
    }

    /// <summary>
    /// The chance is that of at least one hit in the draws left after the guaranteed cards. With
    /// three cards and one guaranteed, two draws at 0.5 give 1 - 0.5 * 0.5 = 0.75; with all three
    /// guaranteed nothing is left to draw and the chance is 0.
    /// </summary>
    [Fact]
    public void TheChanceOfACardInTheUndecidedDraws()
    {
        Assert.Equal(1f - 0.5f * 0.5f, PackSpecification.PackRow.GetChanceOfCardInDraw(0.5f, 3, 1), 5);
        Assert.Equal(0f, PackSpecification.PackRow.GetChanceOfCardInDraw(0.5f, 3, 3), 5);
        var row = Row(r => { r.BronzeLower = 1; r.GoldLower = 1; r.CashLower = 1; r.CommonChance = 0.5f; r.ArenaChance = 0.25f; });
        // One bronze and one gold make two guaranteed players, and the cash card brings the total
        // to three. The player chance is the 0.5 of Common alone, while the total adds the arena's
        // 0.25.
        Assert.Equal((2, 1, 0, 3, 0.5f, 0.75f), (row.TotalGuaranteedPlayers, row.TotalGuaranteedCashCards, row.TotalGuaranteedPucksCards, row.TotalGuaranteedCards, row.PlayerChance, row.TotalChance));
        // The amount of 50 is added to a base of 100,000, so cards of the same kind and rarity
        // sort by amount.
        Assert.Equal(100_050f, new CurrencyCard(R.Common) { Amount = 50 }.GetSortValue());
    }

    [Fact]
    public void TheShippedRowsLoadAndAFaultyRowIsAnErrorNamingFileAndRow()
    {
        var spec = PackSpecification.Load(TeamDatabaseTests.ReadShipped);
        Assert.NotNull(spec);
        // An empty id is enough here: Special falls back to its first row and the other types
        // ignore the id. Adding a pack type without a shipped row therefore fails this loop.
        foreach (var type in Enum.GetValues<PackType>()) Assert.NotNull(spec.FindRow(type, ""));
        Assert.Equal(3, spec.Specifications.Count(r => r.Type == PackType.Special));
        Assert.Equal("specialPack02", spec.FindRow(PackType.Special, "specialPack02")!.Id);

        // Puts a valid gold row in front, so the faulty one has index 1. This also shows that a
        // single bad row rejects the whole file, as Load returns null despite the good row.
        string Bad(string body) => "{\"Specifications\": [{\"Type\": \"Gold\"}, " + body + "]}";
        // The message names as much of the row as could be read: type and id once the row was
        // parsed, the type alone when parsing failed, and just the index when the row is no
        // object.
        foreach (var (body, expect) in new[]
        {
            ("{\"Type\": \"Silver\", \"Id\": \"s\", \"CashLower\": 50, \"CashUpper\": 10}", "row 1 (Silver \"s\"): CashLower 50 and CashUpper 10 are no range"),
            ("{\"Type\": \"Silver\", \"GoldChance\": -1}", "row 1 (Silver \"\"): a chance is negative"),
            ("{\"Type\": \"Tin\"}", "row 1 (Tin): "),
            ("{\"Type\": \"Silver\", \"Cash\": 3}", "row 1 (Silver): The JSON property 'Cash'"),
            ("[1, 2]", "row 1: "),
        })
        {
            var errors = new List<string>();
            CardFixture.Logged(LogLevel.Error, () => Assert.Null(PackSpecification.Load(_ => Bad(body), errors)));
            var error = Assert.Single(errors);
            Assert.StartsWith(PackSpecification.kFile, error);
            Assert.Contains(expect, error);
        }
    }
}
