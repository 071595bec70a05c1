/*
 * Reads the pack table from JSON and answers, for a pack type, which guaranteed cards, amounts and
 * draw chances belong to it. Load takes the text through the caller's reader, turns each array
 * element into a PackRow, asks the row's Fault whether its numbers are usable, and returns a
 * filled object only when no error was added on the way. FindRow then searches the accepted rows
 * in file order. A row works out its totals on each read, so they follow its fields.
 */
using System.Text.Json;
using Gainline.Engine;

namespace DerirIvav;

/// <summary>What each pack type may hold: one row per type, and <see cref="PackType.Special"/> rows told apart by id.</summary>
public sealed class PackSpecification
{
    public const string kFile = "economy/packs.json";

    public sealed class PackRow
    {
        public PackType Type;
        public string Id = "";
        public int Tier;
        /// <summary>
        /// Each Lower and Upper pair must keep 0 &lt;= Lower &lt;= Upper, which Fault checks. A
        /// field the JSON leaves out stays 0, so a pair left out entirely passes as 0 to 0.
        /// </summary>
        public int CashLower;
        public int CashUpper;
        public int PucksLower;
        public int PucksUpper;
        public int ArenaLower;
        public int ArenaUpper;
        public int TrainingLower;
        public int TrainingUpper;
        public int MedicalLower;
        public int MedicalUpper;
        public int ContractsLower;
        public int ContractsUpper;
        public int BronzeLower;
        public int SilverLower;
        public int GoldLower;
        public int LegendaryLower;
        public float CommonChance;
        public float BronzeChance;
        public float SilverChance;
        public float GoldChance;
        public float LegendaryChance;
        public float ArenaChance;
        public float TrainingChance;
        public float MedicalChance;
        public float ContractsChance;
        public float StrategyChance;

        public float PlayerChance => CommonChance + BronzeChance + SilverChance + GoldChance + LegendaryChance;

        public float TotalChance => PlayerChance + ArenaChance + TrainingChance + MedicalChance + ContractsChance + StrategyChance;

        public int TotalGuaranteedPlayers => BronzeLower + SilverLower + GoldLower + LegendaryLower;

        /// <summary>
        /// A nonzero lower amount counts as one card whatever its size: CashLower 500 gives 1, not
        /// 500.
        /// </summary>
        public int TotalGuaranteedCashCards => CashLower != 0 ? 1 : 0;

        public int TotalGuaranteedPucksCards => PucksLower != 0 ? 1 : 0;

        /// <summary>
        /// The pack size less this total is the number of open draws. Two bronze, one gold and a
        /// nonzero CashLower give 2 + 1 + 1 = 4; the arena, training, medical and contracts bounds
        /// are not counted.
        /// </summary>
        public int TotalGuaranteedCards => TotalGuaranteedPlayers + TotalGuaranteedCashCards + TotalGuaranteedPucksCards;

        /// <summary>The chance that a card of one weight turns up in the draws a pack leaves undecided.</summary>
        public static float GetChanceOfCardInDraw(float chanceOfCard, int cardDrawCount, int guaranteedCardCount) =>
            1f - MathF.Pow(1f - chanceOfCard, cardDrawCount - guaranteedCardCount);

        // What makes a row unusable: bounds the wrong way round or below zero, negative counts or weights.
        internal string? Fault()
        {
            foreach (var (name, lower, upper) in new[]
            {
                ("Cash", CashLower, CashUpper), ("Pucks", PucksLower, PucksUpper), ("Arena", ArenaLower, ArenaUpper),
                ("Training", TrainingLower, TrainingUpper), ("Medical", MedicalLower, MedicalUpper), ("Contracts", ContractsLower, ContractsUpper),
            })
            {
                // Equal bounds pass as a fixed amount, while 5 to 3 or -1 to 3 fails. The first
                // bad pair ends the check, so a row reports one fault at a time.
                if (lower < 0 || upper < lower) return $"{name}Lower {lower} and {name}Upper {upper} are no range";
            }
            if (Math.Min(Math.Min(BronzeLower, SilverLower), Math.Min(GoldLower, LegendaryLower)) < 0) return "a guaranteed count is negative";
            float[] weights = [CommonChance, BronzeChance, SilverChance, GoldChance, LegendaryChance, ArenaChance, TrainingChance, MedicalChance, ContractsChance, StrategyChance];
            // Written as !(w >= 0f) rather than w < 0f because every comparison with NaN is false,
            // so this form catches NaN as well as negatives.
            if (weights.Any(w => !(w >= 0f) || float.IsInfinity(w))) return "a chance is negative or not a number";
            return null;
        }
    }

    public List<PackRow> Specifications = [];

    /// <summary>
    /// The first row of the type; for <see cref="PackType.Special"/> the first whose id is <paramref name="id"/>, else
    /// the first Special row. None when the type has no row.
    /// </summary>
    public PackRow? FindRow(PackType type, string? id)
    {
        PackRow? first = null;
        foreach (var row in Specifications)
        {
            if (row.Type != type) continue;
            if (type != PackType.Special) return row;
            // The match is ordinal, so letter case counts. A null or unknown id falls through to
            // the first Special row, which the next line remembers.
            if (string.Equals(row.Id, id, StringComparison.Ordinal)) return row;
            first ??= row;
        }
        return first;
    }

    /// <summary>Reads the rows; a file or a row with a fault is logged naming the file and the row, and gives none.</summary>
    public static PackSpecification? Load(Func<string, string?> readText, List<string>? errors = null)
    {
        errors ??= [];
        var json = new AssetJson(errors);
        string? text;
        // Only these kinds of read failure become a logged error and a null result; other
        // exceptions pass through to the caller.
        try
        {
            text = readText(kFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            json.Error(kFile, e.Message);
            return null;
        }
        if (text == null)
        {
            json.Error(kFile, "the file is missing");
            return null;
        }
        // The caller's list may already hold errors from elsewhere, so success is judged by growth
        // from this count and not by an empty list.
        int before = errors.Count;
        var spec = new PackSpecification();
        try
        {
            using var document = JsonDocument.Parse(text, AssetJson.DocumentOptions);
            var root = document.RootElement;
            // ValueKind is tested first because EnumerateObject throws on anything but an object.
            // A stray member beside Specifications is refused too.
            if (root.ValueKind != JsonValueKind.Object || root.EnumerateObject().Any(p => !p.NameEquals(nameof(Specifications)))
                || !root.TryGetProperty(nameof(Specifications), out var rows) || rows.ValueKind != JsonValueKind.Array)
            {
                json.Error(kFile, "needs one member, Specifications, a list of rows");
                return null;
            }
            int i = 0;
            foreach (var element in rows.EnumerateArray())
            {
                string where = $"row {i}" + (element.ValueKind == JsonValueKind.Object && element.TryGetProperty("Type", out var t) ? $" ({t})" : "");
                // Caught per element, so one bad row does not hide the faults of the rows after
                // it.
                try
                {
                    var row = element.Deserialize<PackRow>(AssetJson.Options);
                    if (row == null) json.Error(kFile, where + ": empty");
                    else if (row.Fault() is { } fault) json.Error(kFile, $"row {i} ({row.Type} \"{row.Id}\"): {fault}");
                    else spec.Specifications.Add(row);
                }
                catch (JsonException e)
                {
                    json.Error(kFile, $"{where}: {e.Message}");
                }
                i++;
            }
        }
        catch (JsonException e)
        {
            json.Error(kFile, e.Message);
        }
        // All or nothing: one faulty row among twenty gives null, so the caller does not get a
        // table with rows missing.
        return errors.Count == before ? spec : null;
    }
}
