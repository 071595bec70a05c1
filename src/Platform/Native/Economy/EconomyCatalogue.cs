/*
 * Turns the authored JSON of the economy into checked definition records, held in one catalogue.
 * Load reads the texts from a folder and hands them to Parse, which runs one reader per file in a
 * set order, since later files name currencies and items that earlier ones put in the catalogue.
 * Each reader walks its arrays through Entries, which takes an entry whole or reports why not, so
 * one bad entry does not cost its neighbours. The typed getters at the end supply fallbacks for
 * absent members and throw InvalidDataException for wrong ones, which Entries turns into such a
 * report.
 */
using System.Text.Json;

namespace Gainline.Platform.Native.Economy;

/// <summary>Regeneration of a currency: <see cref="Amount"/> every <see cref="Seconds"/> (VIP: <see cref="VipSeconds"/>) up to <see cref="Maximum"/>.</summary>
internal sealed record RegenerationDef(int Amount, int Seconds, int VipSeconds, int Maximum);

/// <summary>
/// Regeneration is null when the file gives none. A RushSecondsPerUnit of 0 from ReadCurrencies
/// means no rush rate was given, because a given one must have positive seconds, so check it before
/// dividing by it.
/// </summary>
internal sealed record CurrencyDef(string Id, int Type, long Start, RegenerationDef? Regeneration, int RushUnitPrice, int RushSecondsPerUnit,
    float Multiplier);

/// <summary>An offer in the list of the currency it gives: <see cref="TakenAmount"/> of <see cref="Takes"/> for <see cref="GivenAmount"/>.</summary>
internal sealed record ExchangeDef(string Id, string Gives, int GivenAmount, string Takes, int TakenAmount);

/// <summary>
/// ReadBonus yields only the three named kinds; None is the zero value and never comes out of the
/// file.
/// </summary>
internal enum BonusKind { None = 0, Currency = 1, XP = 2, Item = 3 }

/// <summary>
/// Kind decides which members count: Currency fills Currency and Amount, XP fills Amount alone, and
/// Item fills Item and leaves Amount at 0.
/// </summary>
internal sealed record BonusDef(BonusKind Kind, string? Currency, int Amount, string? Item);

/// <summary>A level spanning <see cref="MinimumXP"/> up to, not including, <see cref="MaximumXP"/>; numbered from 1.</summary>
internal sealed record LevelDef(string Id, int Number, int MinimumXP, int MaximumXP, IReadOnlyList<BonusDef> Bonuses);

/// <summary>
/// An item definition. A variable price lies in <see cref="PriceMinimum"/>..<see cref="Price"/>; a consumable's life is
/// counted in its <see cref="ConsumptionUnits"/> ("_Minutes_": seconds of being equipped).
/// </summary>
internal sealed record ItemDef(string Id, string Group, string? PriceCurrency, int Price, int LevelAvailableAt, bool MultipleOwnership, string? Requires)
{
    /// <summary>
    /// Null for a fixed price. When set by ReadItems it satisfies 0 &lt;= PriceMinimum &lt;= Price,
    /// so Price is then the upper end of the range.
    /// </summary>
    public int? PriceMinimum { get; init; }
    public string? RushCurrency { get; init; }
    public int DeliverySeconds { get; init; }
    /// <summary>
    /// Null for an item that is not consumable; ReadItems sets it together with a positive
    /// ConsumableLife or leaves both at their defaults.
    /// </summary>
    public string? ConsumptionUnits { get; init; }
    public int ConsumableLife { get; init; }
    public bool OnSale { get; init; }
    public int SlotCount { get; init; } = 1;
    public float XPMultiplier { get; init; } = 1f;
    /// <summary>
    /// Null when the item has no performance member, which differs from an empty array given in the
    /// file.
    /// </summary>
    public int[]? PerformanceData { get; init; }
    /// <summary>
    /// Keyed by currency ID. A currency without an entry is simply absent, so look keys up with a
    /// fallback rather than by index.
    /// </summary>
    public IReadOnlyDictionary<string, float> CurrencyMultipliers { get; init; } = new Dictionary<string, float>();
    public IReadOnlyDictionary<string, int> CurrencyBonuses { get; init; } = new Dictionary<string, int>();

    /// <summary>A life that runs down in seconds while the item is equipped.</summary>
    public const string kMinutesUnits = "_Minutes_";

    public bool IsConsumable => ConsumptionUnits != null;
    public bool IsVariablePrice => PriceMinimum != null;
}

/// <summary>A reward that grants <see cref="Amount"/> of <see cref="Currency"/>, or one <see cref="Item"/>.</summary>
internal sealed record RewardDef(string Id, string? Currency, int Amount, string? Item);

/// <summary>
/// ReadStore produces Currency and Item entries; an authored entry of another kind is refused.
/// </summary>
internal enum StoreKind { Currency = 1, Item = 2, Custom = 3 }

/// <summary>
/// A product of the store: its entry ID in the catalogue, the store's own product ID, what it grants (a currency pack
/// or an item pack) and its price as the store lists it.
/// </summary>
internal sealed record StoreEntryDef(string Id, string Product, StoreKind Kind, string? Currency, int Amount, string? Item, double Price, string PriceCurrency, string Title, bool OnSale);

/// <summary>
/// From ReadInventories, DefaultItem is null or the ID of a catalogue item whose group equals
/// Group.
/// </summary>
internal sealed record SlotDef(string Id, string Group, string? DefaultItem);

/// <summary>An inventory and its slots; the one with the ID "root" is the player's root inventory.</summary>
internal sealed record InventoryDef(string Id, IReadOnlyList<SlotDef> Slots);

/// <summary>A sale of one item in a group; <see cref="From"/> and <see cref="Until"/> are framework-clock seconds, null for open.</summary>
internal sealed record SaleDef(string Id, string Group, string Item, int Price, float Discount, int Priority, long? From, long? Until);

/// <summary>
/// The economy catalogue from the authored files under assets/economy/. Each file is read as a whole; a bad
/// entry, or one naming an ID the catalogue lacks, is reported with its file and position and left out.
/// </summary>
internal sealed class EconomyCatalogue
{
    /// <summary>
    /// These names serve twice: Load joins them to the folder to read, and Parse joins them again
    /// to name the file in reports.
    /// </summary>
    public const string Folder = "economy";
    public const string CurrenciesFile = "currencies.json";
    public const string ItemsFile = "items.json";
    public const string LevelsFile = "levels.json";
    public const string SalesFile = "sales.json";
    public const string InventoriesFile = "inventories.json";
    public const string RewardsFile = "rewards.json";
    public const string StoreFile = "store.json";

    /// <summary>
    /// The lists keep the order of the entries in the files, and IDs are unique within a list but
    /// may recur in another. Readers add to them while parsing, and later checks look into what has
    /// been added so far.
    /// </summary>
    public List<CurrencyDef> Currencies { get; } = new();
    public List<ExchangeDef> Exchanges { get; } = new();
    public List<ItemDef> Items { get; } = new();
    public List<LevelDef> Levels { get; } = new();
    public List<SaleDef> Sales { get; } = new();
    public List<InventoryDef> Inventories { get; } = new();
    public List<RewardDef> Rewards { get; } = new();
    public List<StoreEntryDef> Store { get; } = new();
    /// <summary>The symbol shown before a price in each currency code the store prices in ("GBP": "£").</summary>
    public Dictionary<string, string> PriceSymbols { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Builds a new catalogue at each access, so adding to one result does not show in the next.
    /// </summary>
    public static EconomyCatalogue Empty => new();

    /// <summary>Reads the files of the folder; a missing file gives an empty part.</summary>
    public static EconomyCatalogue Load(string folder)
    {
        // Gives null both for a missing file and for one that fails to read; ParseFile then skips
        // the part without a second report.
        string? Read(string name)
        {
            var path = Path.Combine(folder, name);
            // An absent file is only a warning. One that vanishes after this test raises
            // FileNotFoundException, an IOException, and so is reported below as an error.
            if (!File.Exists(path))
            {
                NativeModule.Debug(NativeModule.ErrorLevel.Warning, $"No economy file at {path}; its part of the catalogue is empty.");
                return null;
            }
            try
            {
                return File.ReadAllText(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                NativeModule.Debug(NativeModule.ErrorLevel.Error, $"Economy file {path} cannot be read ({e.Message}); its part of the catalogue is empty.");
                return null;
            }
        }
        // The arguments follow Parse's parameter order, with folder in the middle; the order in
        // which the parts are read is set inside Parse.
        return Parse(Read(CurrenciesFile), Read(ItemsFile), Read(LevelsFile), Read(SalesFile), folder, Read(InventoriesFile), Read(RewardsFile), Read(StoreFile));
    }

    /// <summary>Builds a catalogue from the texts of the files (null: absent); <paramref name="folder"/> names them in reports.</summary>
    public static EconomyCatalogue Parse(string? currencies, string? items, string? levels, string? sales, string folder = "", string? inventories = null,
        string? rewards = null, string? store = null)
    {
        // The order below matters. Items, levels, rewards and store packs look up currencies, and
        // inventories, levels, sales, rewards and store packs look up items. Were items read
        // before currencies, each priced item would be refused for naming an unknown currency. For
        // the same reason an absent currencies file also costs the priced items and whatever
        // refers to them.
        var c = new EconomyCatalogue();
        c.ParseFile(currencies, Path.Combine(folder, CurrenciesFile), c.ReadCurrencies);
        c.ParseFile(items, Path.Combine(folder, ItemsFile), c.ReadItems);
        // Comes after ReadItems has finished its dependency check, so a slot cannot default to an
        // item that the check dropped.
        c.ParseFile(inventories, Path.Combine(folder, InventoriesFile), c.ReadInventories);
        c.ParseFile(levels, Path.Combine(folder, LevelsFile), c.ReadLevels);
        c.ParseFile(sales, Path.Combine(folder, SalesFile), c.ReadSales);
        c.ParseFile(rewards, Path.Combine(folder, RewardsFile), c.ReadRewards);
        c.ParseFile(store, Path.Combine(folder, StoreFile), c.ReadStore);
        return c;
    }

    private void ParseFile(string? text, string file, Action<JsonElement, string> read)
    {
        // Null means there was nothing to read, which Load has already reported.
        if (text == null) return;
        try
        {
            // Authored files may hold comments and trailing commas, which strict JSON refuses. The
            // document is disposed when this block ends, so readers must copy strings and numbers
            // out and never keep a JsonElement in a definition.
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            // TryGetProperty throws InvalidOperationException on anything but an object, which the
            // catch below does not handle, so the root is checked first.
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException("expected an object");
            read(doc.RootElement, file);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException)
        {
            NativeModule.Debug(NativeModule.ErrorLevel.Error, $"Economy file {file} cannot be read ({e.Message}); its part of the catalogue is empty.");
        }
    }

    /// <summary>
    /// An exact, case-sensitive match by linear search. A null ID gives null, so callers can pass
    /// an optional member straight in and treat absent and unknown alike. During parsing it sees
    /// only the entries taken so far.
    /// </summary>
    public CurrencyDef? Currency(string? id) => id == null ? null : Currencies.Find(d => d.Id == id);
    /// <summary>
    /// Works like Currency, over the items. While ReadItems runs it finds only earlier items, which
    /// suits the duplicate check but not dependencies.
    /// </summary>
    public ItemDef? Item(string? id) => id == null ? null : Items.Find(d => d.Id == id);

    /// <summary>Walks the array under <paramref name="member"/>; each entry's reader returns an error text or null when it took the entry.</summary>
    private static void Entries(JsonElement root, string member, string file, Func<JsonElement, string?> take)
    {
        // A member that is absent counts as an empty list and is not reported.
        if (!root.TryGetProperty(member, out var list)) return;
        if (list.ValueKind != JsonValueKind.Array)
        {
            NativeModule.Debug(NativeModule.ErrorLevel.Error, $"Economy file {file}: \"{member}\" is not an array; left out.");
            return;
        }
        // Counts refused entries too, from 1, so the number in a report matches the place in the
        // authored array.
        int position = 0;
        foreach (var item in list.EnumerateArray())
        {
            position++;
            string? problem;
            try
            {
                // Readers refuse an entry in two ways, by returning a text or by throwing
                // InvalidDataException from a getter; both end up in problem. They add to the
                // catalogue only as their last step, so a refused entry leaves nothing behind.
                problem = item.ValueKind == JsonValueKind.Object ? take(item) : "is not an object";
            }
            catch (InvalidDataException e)
            {
                problem = e.Message;
            }
            if (problem == null) continue;
            // The ID is read here without the throwing getters, because a missing or non-text ID
            // may be the very problem being reported.
            var id = item.ValueKind == JsonValueKind.Object && item.TryGetProperty("id", out var i) && i.ValueKind == JsonValueKind.String ? $" ('{i.GetString()}')" : "";
            // The problem text continues the sentence, so it must start with a verb: "items entry
            // 3 ('hat') has no group; left out."
            NativeModule.Debug(NativeModule.ErrorLevel.Error, $"Economy file {file}: {member} entry {position}{id} {problem}; left out.");
        }
    }

    private void ReadCurrencies(JsonElement root, string file)
    {
        Entries(root, "currencies", file, e =>
        {
            var id = Id(e);
            if (Currency(id) != null) return "has an ID given before";
            int type = Int(e, "type", 1);
            if (type is < 0 or > 3) return "has a type that is not 0 to 3";
            long start = Long(e, "start", 0);
            if (start < 0) return "has a negative starting balance";
            RegenerationDef? regen = null;
            if (e.TryGetProperty("regeneration", out var r))
            {
                if (r.ValueKind != JsonValueKind.Object) return "has a regeneration that is not an object";
                int seconds = Int(r, "seconds", 0);
                // VIP seconds fall back to the ordinary seconds, so with "seconds": 60 and no
                // "vipSeconds" both are 60. The other members fall back to 0, which the next check
                // refuses, and that makes them mandatory.
                regen = new RegenerationDef(Int(r, "amount", 0), seconds, Int(r, "vipSeconds", seconds), Int(r, "maximum", 0));
                if (regen.Amount <= 0 || regen.Seconds <= 0 || regen.VipSeconds <= 0 || regen.Maximum <= 0)
                    return "has a regeneration without a positive amount, seconds, VIP seconds and maximum";
            }
            // Both stay 0 without a rush member. Within one, the price may be 0 but the seconds
            // per unit must be positive.
            int unitPrice = 0, perUnit = 0;
            if (e.TryGetProperty("rush", out var rush))
            {
                if (rush.ValueKind != JsonValueKind.Object) return "has a rush rate that is not an object";
                unitPrice = Int(rush, "unitPrice", 0);
                perUnit = Int(rush, "secondsPerUnit", 0);
                if (unitPrice < 0 || perUnit <= 0) return "has a rush rate without a price of 0 or more and positive seconds per unit";
            }
            float multiplier = (float)Double(e, "multiplier", 1);
            // Tested after the cast to float, since a positive double such as 1e-60 becomes 0 and
            // 1e60 becomes infinity. Writing it as not greater than 0 would also refuse NaN, which
            // a plain "<= 0" lets through.
            if (!(multiplier > 0) || float.IsInfinity(multiplier)) return "has a multiplier that is not positive";
            Currencies.Add(new CurrencyDef(id, type, start, regen, unitPrice, perUnit, multiplier));
            return null;
        });
        // Runs after the currencies array has been walked, wherever the two stand in the file,
        // because both sides of an exchange must already be in the catalogue.
        Entries(root, "exchanges", file, e =>
        {
            var id = Id(e);
            if (Exchanges.Exists(x => x.Id == id)) return "has an ID given before";
            var gives = Text(e, "gives");
            var takes = Text(e, "takes");
            // A missing "gives" comes back as null, which Currency also answers with null, so this
            // refuses it as well; that is why the null-forgiving marks further down hold.
            if (Currency(gives) == null) return $"gives a currency the catalogue lacks ('{gives}')";
            if (Currency(takes) == null) return $"takes a currency the catalogue lacks ('{takes}')";
            if (gives == takes) return "gives the currency it takes";
            int given = Int(e, "givenAmount", 0), taken = Int(e, "takenAmount", 0);
            if (given <= 0 || taken <= 0) return "has an amount that is not positive";
            Exchanges.Add(new ExchangeDef(id, gives!, given, takes!, taken));
            return null;
        });
    }

    private void ReadItems(JsonElement root, string file)
    {
        Entries(root, "items", file, e =>
        {
            var id = Id(e);
            if (Item(id) != null) return "has an ID given before";
            // Thrown rather than returned so that group is non-null from here on; Entries reports
            // it in the same way.
            var group = Text(e, "group") ?? throw new InvalidDataException("has no group");
            // An item without a price member keeps a null currency and a price of 0. Once the
            // member is present, a known currency is required, so a null PriceCurrency means that
            // no price was given.
            string? currency = null;
            int price = 0;
            int? minimum = null;
            if (e.TryGetProperty("price", out var p))
            {
                if (p.ValueKind != JsonValueKind.Object) return "has a price that is not an object";
                currency = Text(p, "currency");
                if (Currency(currency) == null) return $"is priced in a currency the catalogue lacks ('{currency}')";
                // The presence of "minimum" makes the price variable: minimum 50 and maximum 200
                // give PriceMinimum 50 and Price 200, and "amount" is not read. A missing maximum
                // becomes -1, which is below any allowed minimum and so is refused.
                if (p.TryGetProperty("minimum", out _))
                {
                    minimum = Int(p, "minimum", 0);
                    price = Int(p, "maximum", -1);
                    if (minimum < 0 || price < minimum) return "has a variable price without 0 <= minimum <= maximum";
                }
                else price = Int(p, "amount", 0);
                if (price < 0) return "has a negative price";
            }
            var rush = Text(e, "rushCurrency");
            if (rush != null && Currency(rush) == null) return $"is rushed in a currency the catalogue lacks ('{rush}')";
            int delivery = Int(e, "deliverySeconds", 0);
            if (delivery < 0) return "has a negative delivery time";
            string? units = null;
            int life = 0;
            if (e.TryGetProperty("consumable", out var cons))
            {
                if (cons.ValueKind != JsonValueKind.Object) return "has a consumable life that is not an object";
                units = Text(cons, "units");
                life = Int(cons, "life", 0);
                // Units and life come only as a pair, so IsConsumable implies a positive life for
                // items read here.
                if (string.IsNullOrEmpty(units) || life <= 0) return "has a consumable life without units and a positive life";
            }
            // Zero is allowed; an absent member gives 1.
            int slots = Int(e, "slotCount", 1);
            if (slots < 0) return "has a negative slot count";
            float xp = (float)Double(e, "xpMultiplier", 1);
            if (!(xp > 0) || float.IsInfinity(xp)) return "has an XP multiplier that is not positive";
            int[]? performance = null;
            if (e.TryGetProperty("performance", out var perf))
            {
                // The whole array is checked before it is converted, so GetInt32 below cannot
                // throw. One fraction, text or out-of-range number refuses the item, not just that
                // value.
                if (perf.ValueKind != JsonValueKind.Array || perf.EnumerateArray().Any(v => v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out _)))
                    return "has performance data that is not an array of whole 32-bit numbers";
                performance = perf.EnumerateArray().Select(v => v.GetInt32()).ToArray();
            }
            var multipliers = new Dictionary<string, float>(StringComparer.Ordinal);
            var bonuses = new Dictionary<string, int>(StringComparer.Ordinal);
            // One loop serves both tables: 0 takes any JSON number as a float, 1 only whole 32-bit
            // numbers. A bonus of 1.5 therefore refuses the item while a multiplier of 1.5 is
            // stored. A currency given twice keeps its last value.
            foreach (var (member, table) in new[] { ("currencyMultipliers", 0), ("currencyBonuses", 1) })
            {
                if (!e.TryGetProperty(member, out var m)) continue;
                if (m.ValueKind != JsonValueKind.Object) return $"has {member} that are not an object";
                foreach (var entry in m.EnumerateObject())
                {
                    if (Currency(entry.Name) == null) return $"has {member} of a currency the catalogue lacks ('{entry.Name}')";
                    if (entry.Value.ValueKind != JsonValueKind.Number) return $"has {member} that are not numbers";
                    if (table == 0) multipliers[entry.Name] = (float)entry.Value.GetDouble();
                    else if (entry.Value.TryGetInt32(out var b)) bonuses[entry.Name] = b;
                    else return $"has {member} that are not whole 32-bit numbers";
                }
            }
            // An explicit null counts as no dependency here. Text alone would throw on it, as it
            // does for the other text members.
            var requires = e.TryGetProperty("requires", out var rq) && rq.ValueKind != JsonValueKind.Null ? Text(e, "requires") : null;
            Items.Add(new ItemDef(id, group, currency, price, Int(e, "levelAvailableAt", 0), Bool(e, "multipleOwnership", false), requires)
            {
                PriceMinimum = minimum,
                RushCurrency = rush,
                DeliverySeconds = delivery,
                ConsumptionUnits = units,
                ConsumableLife = life,
                OnSale = Bool(e, "onSale", false),
                SlotCount = slots,
                XPMultiplier = xp,
                PerformanceData = performance,
                CurrencyMultipliers = multipliers,
                CurrencyBonuses = bonuses,
            });
            return null;
        });
        // Dependencies may name later items, so they are checked once all are in.
        foreach (var item in Items.ToArray())
            if (item.Requires != null && Item(item.Requires) == null)
            {
                // Items can be removed inside the loop because it walks a copy; changing a List
                // while enumerating it throws. The report names the item by ID, as its position in
                // the file is no longer known.
                NativeModule.Debug(NativeModule.ErrorLevel.Error, $"Economy file {file}: items entry '{item.Id}' requires an item the catalogue lacks ('{item.Requires}'); left out.");
                Items.Remove(item);
            }
    }

    private void ReadInventories(JsonElement root, string file)
    {
        Entries(root, "inventories", file, e =>
        {
            var id = Id(e);
            if (Inventories.Exists(i => i.Id == id)) return "has an ID given before";
            // Slots gather in a local list, so one bad slot refuses the whole inventory rather
            // than leaving it with some slots missing.
            var slots = new List<SlotDef>();
            if (e.TryGetProperty("slots", out var list))
            {
                if (list.ValueKind != JsonValueKind.Array) return "has slots that are not an array";
                foreach (var slot in list.EnumerateArray())
                {
                    if (slot.ValueKind != JsonValueKind.Object) return "has a slot that is not an object";
                    var slotId = Id(slot);
                    // Slot IDs need to be unique only within their inventory; two inventories may
                    // use the same one.
                    if (slots.Exists(x => x.Id == slotId)) return $"has the slot '{slotId}' twice";
                    var group = Text(slot, "group") ?? throw new InvalidDataException($"has the slot '{slotId}' without a group");
                    var fallback = Text(slot, "default");
                    // Covers two cases at once: an unknown item gives a null group, which never
                    // equals the slot's non-null one, and a known item may belong elsewhere. A
                    // slot of group "hats" thus refuses a default from "shoes".
                    if (fallback != null && Item(fallback)?.Group != group) return $"has the slot '{slotId}' with a default item not of its group ('{fallback}')";
                    slots.Add(new SlotDef(slotId, group, fallback));
                }
            }
            Inventories.Add(new InventoryDef(id, slots));
            return null;
        });
    }

    private void ReadLevels(JsonElement root, string file)
    {
        // Levels are gathered first because the end of each is the start of the next, which is not
        // known while an entry is being read.
        var read = new List<(string Id, int XP, List<BonusDef> Bonuses)>();
        Entries(root, "levels", file, e =>
        {
            var id = Id(e);
            if (read.Exists(l => l.Id == id)) return "has an ID given before";
            // The fallback of -1 fails the next check, so "xp" must be given, while an explicit 0
            // is accepted.
            int xp = Int(e, "xp", -1);
            if (xp < 0) return "has no XP of 0 or more";
            // Compares with the last level taken, not the last one authored. The file must list
            // levels in rising order; nothing sorts them. After 0 and 100, another 100 is refused
            // and 250 is taken.
            if (read.Count > 0 && xp <= read[^1].XP) return "starts at no more XP than the level before it";
            var bonuses = new List<BonusDef>();
            if (e.TryGetProperty("bonuses", out var b))
            {
                if (b.ValueKind != JsonValueKind.Array) return "has bonuses that are not an array";
                foreach (var bonus in b.EnumerateArray())
                {
                    var (def, problem) = ReadBonus(bonus);
                    // A single bad bonus refuses its whole level. The next level then takes over
                    // its number, and the level before it stretches up to the next one's start.
                    if (problem != null) return problem;
                    bonuses.Add(def!);
                }
            }
            read.Add((id, xp, bonuses));
            return null;
        });
        // Starts of 0, 100 and 250 become level 1 over 0 to 99, level 2 over 100 to 249 and level
        // 3 from 250 with int.MaxValue as its end. The ranges join without gaps, and numbers count
        // only the levels taken.
        for (int i = 0; i < read.Count; i++)
            Levels.Add(new LevelDef(read[i].Id, i + 1, read[i].XP, i + 1 < read.Count ? read[i + 1].XP : int.MaxValue, read[i].Bonuses));
    }

    /// <summary>
    /// Returns either a definition or a problem text, never both. The kind follows from which
    /// member is present, tried in the order currency, xp, item.
    /// </summary>
    private (BonusDef?, string?) ReadBonus(JsonElement b)
    {
        if (b.ValueKind != JsonValueKind.Object) return (null, "has a bonus that is not an object");
        if (b.TryGetProperty("currency", out _))
        {
            var currency = Text(b, "currency");
            if (Currency(currency) == null) return (null, $"has a bonus in a currency the catalogue lacks ('{currency}')");
            int amount = Int(b, "amount", 0);
            return amount > 0 ? (new BonusDef(BonusKind.Currency, currency, amount, null), null) : (null, "has a currency bonus without a positive amount");
        }
        if (b.TryGetProperty("xp", out _))
        {
            int xp = Int(b, "xp", 0);
            return xp > 0 ? (new BonusDef(BonusKind.XP, null, xp, null), null) : (null, "has an XP bonus that is not positive");
        }
        if (b.TryGetProperty("item", out _))
        {
            var item = Text(b, "item");
            return Item(item) != null ? (new BonusDef(BonusKind.Item, null, 0, item), null) : (null, $"has a bonus of an item the catalogue lacks ('{item}')");
        }
        return (null, "has a bonus of no known kind");
    }

    private void ReadSales(JsonElement root, string file)
    {
        Entries(root, "sales", file, e =>
        {
            var id = Id(e);
            if (Sales.Exists(s => s.Id == id)) return "has an ID given before";
            var group = Text(e, "group") ?? throw new InvalidDataException("has no group");
            var item = Text(e, "item");
            var def = Item(item);
            if (def == null) return $"offers an item the catalogue lacks ('{item}')";
            // A sale replaces only the amount and carries no currency of its own, so the item must
            // supply one.
            if (def.PriceCurrency == null) return "offers an item without a purchase currency";
            int price = Int(e, "price", -1);
            if (price < 0) return "has no price of 0 or more";
            int priority = Int(e, "priority", 0);
            if (priority is < 0 or > 4) return "has a priority that is not 0 to 4";
            // Absent and null both leave that end open. Otherwise the value must be a whole
            // number; the fallback of 0 is never reached because the member is known to exist.
            long? from = e.TryGetProperty("from", out var f) && f.ValueKind != JsonValueKind.Null ? Long(e, "from", 0) : null;
            long? until = e.TryGetProperty("until", out var u) && u.ValueKind != JsonValueKind.Null ? Long(e, "until", 0) : null;
            // Checked only when both ends are given. Equal ends are refused too, so a closed sale
            // lasts at least one second.
            if (from is { } a && until is { } z && z <= a) return "ends before it starts";
            Sales.Add(new SaleDef(id, group, item!, price, (float)Double(e, "discount", 0), priority, from, until));
            return null;
        });
    }

    private void ReadRewards(JsonElement root, string file)
    {
        Entries(root, "rewards", file, e =>
        {
            var id = Id(e);
            if (Rewards.Exists(r => r.Id == id)) return "has an ID given before";
            bool byCurrency = e.TryGetProperty("currency", out _), byItem = e.TryGetProperty("item", out _);
            // Equal flags mean neither or both are present, and a reward must grant exactly one
            // thing. Presence alone counts, so even a null "item" beside a currency is refused.
            if (byCurrency == byItem) return "grants neither or both of a currency and an item";
            if (byCurrency)
            {
                var currency = Text(e, "currency");
                if (Currency(currency) == null) return $"grants a currency the catalogue lacks ('{currency}')";
                int amount = Int(e, "amount", 0);
                if (amount <= 0) return "grants an amount that is not positive";
                Rewards.Add(new RewardDef(id, currency, amount, null));
                return null;
            }
            var item = Text(e, "item");
            if (Item(item) == null) return $"grants an item the catalogue lacks ('{item}')";
            // An item reward carries an Amount of 0, so tell the two kinds apart by which of
            // Currency and Item is set, not by the amount.
            Rewards.Add(new RewardDef(id, null, 0, item));
            return null;
        });
    }

    private void ReadStore(JsonElement root, string file)
    {
        // Symbols are a plain object rather than an array of entries, so they bypass Entries. A
        // bad symbol is reported and left out alone, and a repeated code keeps its last symbol.
        if (root.TryGetProperty("symbols", out var symbols))
        {
            if (symbols.ValueKind != JsonValueKind.Object)
                NativeModule.Debug(NativeModule.ErrorLevel.Error, $"Economy file {file}: \"symbols\" is not an object; left out.");
            else
                foreach (var symbol in symbols.EnumerateObject())
                    if (symbol.Value.ValueKind == JsonValueKind.String) PriceSymbols[symbol.Name] = symbol.Value.GetString()!;
                    else NativeModule.Debug(NativeModule.ErrorLevel.Error, $"Economy file {file}: the symbol of '{symbol.Name}' is not a text; left out.");
        }
        Entries(root, "store", file, e =>
        {
            var id = Id(e);
            if (Store.Exists(x => x.Id == id)) return "has an ID given before";
            var product = Text(e, "product");
            if (string.IsNullOrEmpty(product)) return "has no store product ID";
            // Keeps product IDs unique as well as entry IDs, so looking up a store product leads
            // to one entry at most.
            if (Store.Exists(x => x.Product == product)) return $"has a store product ID given before ('{product}')";
            var price = Double(e, "price", -1);
            // The fallback of -1 makes the price mandatory, while a price of 0 is accepted.
            if (!(price >= 0) || double.IsInfinity(price)) return "has no price of 0 or more";
            var code = Text(e, "priceCurrency");
            // The pattern also refuses a missing code, since null does not match it. "GBP" passes;
            // "gbp" and "GB" do not.
            if (code is not { Length: 3 } || !code.All(char.IsAsciiLetterUpper)) return "has no three-letter price currency code";
            var title = Text(e, "title") ?? id;
            bool onSale = Bool(e, "onSale", false);
            // A missing kind gives null, which matches no case and lands in the default.
            switch (Text(e, "kind"))
            {
                case "currency":
                    {
                        var currency = Text(e, "currency");
                        if (Currency(currency) == null) return $"grants a currency the catalogue lacks ('{currency}')";
                        int amount = Int(e, "amount", 0);
                        if (amount <= 0) return "grants an amount that is not positive";
                        Store.Add(new StoreEntryDef(id, product, StoreKind.Currency, currency, amount, null, price, code, title, onSale));
                        return null;
                    }
                case "item":
                    {
                        var item = Text(e, "item");
                        if (Item(item) == null) return $"grants an item the catalogue lacks ('{item}')";
                        // An item pack has an Amount of 1, unlike item rewards and item bonuses,
                        // which hold 0.
                        Store.Add(new StoreEntryDef(id, product, StoreKind.Item, null, 1, item, price, code, title, onSale));
                        return null;
                    }
                default:
                    return "is neither a currency pack nor an item pack (\"kind\": \"currency\" or \"item\")";
            }
        });
    }

    /// <summary>
    /// An empty ID is refused just like a missing one, so definitions read here have a non-empty
    /// ID.
    /// </summary>
    private static string Id(JsonElement e) =>
        Text(e, "id") is { Length: > 0 } id ? id : throw new InvalidDataException("has no ID");

    /// <summary>
    /// Null means the member is absent. A JSON null or any other type throws, and an empty text is
    /// returned as it is, so callers that need content must test for it.
    /// </summary>
    private static string? Text(JsonElement e, string name)
    {
        if (!e.TryGetProperty(name, out var v)) return null;
        return v.ValueKind == JsonValueKind.String ? v.GetString() : throw new InvalidDataException($"has a \"{name}\" that is not a text");
    }

    /// <summary>
    /// The fallback covers absence only; a wrong value throws instead of being replaced. Callers
    /// pass a fallback that their own check refuses, such as -1, to make a member mandatory. Both
    /// 1.5 and 3000000000 throw.
    /// </summary>
    private static int Int(JsonElement e, string name, int fallback)
    {
        if (!e.TryGetProperty(name, out var v)) return fallback;
        return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) ? n : throw new InvalidDataException($"has a \"{name}\" that is not a whole 32-bit number");
    }

    /// <summary>
    /// As Int but with the 64-bit range, for starting balances and clock times.
    /// </summary>
    private static long Long(JsonElement e, string name, long fallback)
    {
        if (!e.TryGetProperty(name, out var v)) return fallback;
        return v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var n) ? n : throw new InvalidDataException($"has a \"{name}\" that is not a whole number");
    }

    /// <summary>
    /// Accepts any JSON number, so callers check the range and, where it matters, for infinity.
    /// </summary>
    private static double Double(JsonElement e, string name, double fallback)
    {
        if (!e.TryGetProperty(name, out var v)) return fallback;
        return v.ValueKind == JsonValueKind.Number ? v.GetDouble() : throw new InvalidDataException($"has a \"{name}\" that is not a number");
    }

    /// <summary>
    /// Only the JSON literals count: the text "true" and the number 1 throw.
    /// </summary>
    private static bool Bool(JsonElement e, string name, bool fallback)
    {
        if (!e.TryGetProperty(name, out var v)) return fallback;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new InvalidDataException($"has a \"{name}\" that is not true or false"),
        };
    }
}
