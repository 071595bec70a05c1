using Gainline.Engine;

namespace DerirIvav;

/// <summary>
/// One generated pack: its cards in generation order and the currency it awards besides them. It lives in memory only
/// and is applied to the economy and the franchise once.
/// </summary>
public sealed class Pack
{
    public static readonly int kPackTypeCount = Enum.GetValues<PackType>().Length;

    // Draws of a player that keep failing (no player in any band the row weighs) would repeat without end.
    internal const int kMaximumNationalDraws = 20;
    internal const int kMaximumRedraws = 20;

    private const PlayerSearchData.SearchFlags kClub = PlayerSearchData.SearchFlags.ClubPlayer;
    private const PlayerSearchData.SearchFlags kInternational = PlayerSearchData.SearchFlags.International;
    private const PlayerSearchData.SearchFlags kSixNations = PlayerSearchData.SearchFlags.SixNations;

    private static readonly PackCard[] s_playerCascade =
        [PackCard.CommonPlayer, PackCard.BronzePlayer, PackCard.SilverPlayer, PackCard.GoldPlayer, PackCard.LegendaryPlayer];
    private static readonly PackCard[] s_nonPlayerCascade =
        [PackCard.Arena, PackCard.Contracts, PackCard.Medical, PackCard.Training, PackCard.Strategy];

    public PackType Type;
    public int Tier;
    public string Id = "";
    public List<Card> Cards = [];
    public int Cash;
    public int Pucks;
    private bool _consumed;

    public bool Consumed => _consumed;

    private static bool IsNational(PackType type) => type is PackType.National or PackType.NationalEngland or PackType.NationalAustralian or PackType.SixNations;

    /// <summary>
    /// A pack from its row: guaranteed players by rarity, the national player, the cash and pucks cards, then drawn
    /// cards up to the pack size. None when the row can hold players and the player lists are missing.
    /// </summary>
    public static Pack? GeneratePack(PackSpecification.PackRow spec, EconomyPackSettings packOptions, PlayerSearchList? searchList,
        TeamList? playerSource, RugbyConstants.Country country)
    {
        var pack = new Pack { Type = spec.Type, Tier = spec.Tier, Id = spec.Id };
        PlayerSearch? search = null;
        if (spec.TotalGuaranteedPlayers > 0 || spec.PlayerChance > 0f)
        {
            if (searchList == null || playerSource == null)
            {
                Log.Warning("Can't generate player cards without the player DB. Pack not created.");
                return null;
            }
            search = new PlayerSearch(searchList);
        }
        int remaining = packOptions.PackSize;

        foreach (var (count, rarity) in new[] { (spec.BronzeLower, Card.Rarity.Bronze), (spec.SilverLower, Card.Rarity.Silver), (spec.GoldLower, Card.Rarity.Gold), (spec.LegendaryLower, Card.Rarity.Legendary) })
        {
            for (int i = 0; i < count; i++)
            {
                if (GetRarityPlayer(rarity, search, packOptions, playerSource) is not { } card) continue;
                pack.Cards.Add(card);
                remaining--;
            }
        }

        if (IsNational(spec.Type) && search != null)
        {
            for (int draw = 0; draw < kMaximumNationalDraws; draw++)
            {
                var kind = GetRandomPlayerCardType(spec);
                var card = spec.Type == PackType.SixNations
                    ? GetSixNationsPlayer(kind.PlayerRarity(), search, packOptions, playerSource, country)
                    : GetNationalPlayer(kind.PlayerRarity(), search, packOptions, playerSource, country);
                if (card != null)
                {
                    pack.Cards.Add(card);
                    remaining--;
                    break;
                }
                if (kind == PackCard.CommonPlayer) break;
                if (draw == kMaximumNationalDraws - 1) Log.Warning("No national player found in " + kMaximumNationalDraws + " draws");
            }
        }

        pack.Cash = 0;
        pack.Pucks = 0;
        if (spec.CashLower > 0)
        {
            pack.Cards.Add(Currency(CurrencyType.Cash, SmartRandom(spec.CashLower, spec.CashUpper)));
            remaining--;
        }
        if (spec.PucksLower > 0)
        {
            pack.Cards.Add(Currency(CurrencyType.Pucks, SmartRandom(spec.PucksLower, spec.PucksUpper)));
            remaining--;
        }

        for (int i = 0; i < remaining; i++)
        {
            Card? card = null;
            for (int redraw = 0; card == null; redraw++)
            {
                var kind = GetRandomCardType(spec);
                // National packs hold their one national player only; a kind that keeps failing gives way to currency.
                if (IsNational(spec.Type) || redraw > kMaximumRedraws) kind = GetRandomNonPlayerCardType(spec);
                card = CardOfKind(kind, spec, search, packOptions, playerSource);
                if (card != null) break;
                Log.Warning("Failed to generate " + kind);
                if (redraw == kMaximumRedraws) Log.Warning("No player found in " + kMaximumRedraws + " redraws: drawing currency instead");
            }
            pack.Cards.Add(card);
        }

        Log.Info("Pack contains " + pack.Cards.Count + " cards");
        return pack;
    }

    private static Card? CardOfKind(PackCard kind, PackSpecification.PackRow spec, PlayerSearch? search, EconomyPackSettings packOptions, TeamList? playerSource) => kind switch
    {
        _ when kind.IsPlayerCard() => GetRarityPlayer(kind.PlayerRarity(), search, packOptions, playerSource),
        PackCard.Cash => Currency(CurrencyType.Cash, SmartRandom(spec.CashLower, spec.CashUpper)),
        PackCard.Pucks => Currency(CurrencyType.Pucks, SmartRandom(spec.PucksLower, spec.PucksUpper)),
        PackCard.Arena => Currency(CurrencyType.Arena, SmartRandom(spec.ArenaLower, spec.ArenaUpper)),
        PackCard.Training => Currency(CurrencyType.Training, SmartRandom(spec.TrainingLower, spec.TrainingUpper)),
        PackCard.Medical => Currency(CurrencyType.Medical, SmartRandom(spec.MedicalLower, spec.MedicalUpper)),
        PackCard.Contracts => Currency(CurrencyType.Contracts, SmartRandom(spec.ContractsLower, spec.ContractsUpper)),
        _ => Currency(CurrencyType.Strategy, 1),
    };

    private static CurrencyCard Currency(CurrencyType type, int amount) => new(Card.Rarity.Common) { Currency = type, Amount = amount };

    /// <summary>
    /// A whole amount in the closed range, in steps of 100, 10 or 5 when both bounds are such multiples and the upper
    /// bound is past the step's limit (1000, 150, 20), else of 1.
    /// </summary>
    public static int SmartRandom(int min, int inclusiveMax)
    {
        int step = inclusiveMax > 1000 && min % 100 == 0 && inclusiveMax % 100 == 0 ? 100
            : inclusiveMax > 150 && min % 10 == 0 && inclusiveMax % 10 == 0 ? 10
            : inclusiveMax > 20 && min % 5 == 0 && inclusiveMax % 5 == 0 ? 5
            : 1;
        if (inclusiveMax <= min) return min;
        return step == 1 ? Rng.Range(min, inclusiveMax + 1) : step * Rng.Range(min / step, inclusiveMax / step + 1);
    }

    // One uniform draw over [0, total]: the first kind whose weight the draw does not pass, the last taking the rest.
    private static PackCard Cascade(PackCard[] kinds, float r, PackSpecification.PackRow spec)
    {
        for (int i = 0; i < kinds.Length - 1; i++)
        {
            float weight = Weight(kinds[i], spec);
            if (r <= weight) return kinds[i];
            r -= weight;
        }
        return kinds[^1];
    }

    private static float Weight(PackCard kind, PackSpecification.PackRow spec) => kind switch
    {
        PackCard.CommonPlayer => spec.CommonChance,
        PackCard.BronzePlayer => spec.BronzeChance,
        PackCard.SilverPlayer => spec.SilverChance,
        PackCard.GoldPlayer => spec.GoldChance,
        PackCard.LegendaryPlayer => spec.LegendaryChance,
        PackCard.Arena => spec.ArenaChance,
        PackCard.Training => spec.TrainingChance,
        PackCard.Medical => spec.MedicalChance,
        PackCard.Contracts => spec.ContractsChance,
        PackCard.Strategy => spec.StrategyChance,
        _ => 0f,
    };

    public static PackCard GetRandomPlayerCardType(PackSpecification.PackRow spec) => Cascade(s_playerCascade, Rng.Range(0f, spec.PlayerChance), spec);

    public static PackCard GetRandomNonPlayerCardType(PackSpecification.PackRow spec) =>
        Cascade(s_nonPlayerCascade, Rng.Range(0f, spec.TotalChance - spec.PlayerChance), spec);

    public static PackCard GetRandomCardType(PackSpecification.PackRow spec)
    {
        float r = Rng.Range(0f, spec.TotalChance);
        return r <= spec.PlayerChance ? Cascade(s_playerCascade, r, spec) : Cascade(s_nonPlayerCascade, r - spec.PlayerChance, spec);
    }

    /// <summary>A club player of the rarity's band.</summary>
    public static PlayerCard? GetRarityPlayer(Card.Rarity rarity, PlayerSearch? search, EconomyPackSettings packOptions, TeamList? playerSource) =>
        MakeCard(search?.GetPlayerByRarity(rarity, packOptions, kInternational | kSixNations), rarity, packOptions, playerSource);

    /// <summary>An international of the country (any country for none) in the rarity's band.</summary>
    public static PlayerCard? GetNationalPlayer(Card.Rarity rarity, PlayerSearch? search, EconomyPackSettings packOptions, TeamList? playerSource,
        RugbyConstants.Country country) =>
        MakeCard(country == RugbyConstants.Country.None
            ? search?.GetPlayerByRarity(rarity, packOptions, kClub)
            : search?.GetNationalityPlayerByRarity(rarity, packOptions, country, kClub | kSixNations), rarity, packOptions, playerSource);

    /// <summary>A six-nations player of the country (any for none) in the rarity's band.</summary>
    public static PlayerCard? GetSixNationsPlayer(Card.Rarity rarity, PlayerSearch? search, EconomyPackSettings packOptions, TeamList? playerSource,
        RugbyConstants.Country country) =>
        MakeCard(country == RugbyConstants.Country.None
            ? search?.GetPlayerByRarity(rarity, packOptions, kClub | kInternational)
            : search?.GetNationalityPlayerByRarity(rarity, packOptions, country, kClub | kInternational), rarity, packOptions, playerSource);

    private static PlayerCard? MakeCard(PlayerSearchData? row, Card.Rarity rarity, EconomyPackSettings packOptions, TeamList? playerSource)
    {
        if (row == null) return null;
        var card = new PlayerCard(rarity, checkAchievement: true)
        {
            OriginalPlayerId = row.PlayerId,
            OriginalTeamId = row.TeamId,
            Contracts = packOptions.GetStartingContracts(rarity),
            Provisional = true,
            JustAdded = true,
        };
        if (playerSource != null) card.InitializeCard(playerSource);
        return card;
    }

    /// <summary>
    /// The pack type an economy item name begins with: the longest type name that prefixes it, so "MatchSilver…" is
    /// never taken for "MatchBronze…" nor "ClubPaid…" for "Club…". Bronze, with the error, when none does.
    /// </summary>
    public static PackType GetPackTypeFromPrefixMatch(string? economyName)
    {
        PackType? best = null;
        int bestLength = 0;
        if (economyName is { Length: >= 4 })
        {
            foreach (var type in Enum.GetValues<PackType>())
            {
                string name = type.ToString();
                if (name.Length > bestLength && economyName.StartsWith(name, StringComparison.Ordinal))
                {
                    best = type;
                    bestLength = name.Length;
                }
            }
        }
        if (best is { } found) return found;
        Log.Error("Couldn't match pack type to prefix!");
        return PackType.Bronze;
    }

    /// <summary>
    /// Awards the pack once: its currency and currency cards to the economy, its player cards to the franchise's
    /// collection, saved when any was added. Nothing is awarded, and the pack stays unused, without both owners.
    /// </summary>
    public void Apply()
    {
        if (_consumed)
        {
            Log.Info("Card pack already consumed.");
            return;
        }
        var economy = EconomyController.Instance;
        if (economy == null)
        {
            Log.Info("Economy instance not found. Unable to apply card pack.");
            return;
        }
        var manager = FranchiseTeamManager.Instance;
        if (manager == null)
        {
            Log.Info("Franchise Maanger instance not found. Unable to apply card pack.");
            return;
        }
        var franchise = manager.GetFranchise();
        if (Cash > 0) economy.GetCashCurrency()?.AwardCurrency(Cash, applyMultiplier: false);
        if (Pucks > 0) economy.GetPucksCurrency()?.AwardCurrency(Pucks, applyMultiplier: false);
        bool addedPlayer = false;
        for (int i = 0; i < Cards.Count; i++)
        {
            switch (Cards[i])
            {
                case PlayerCard player:
                    franchise.Cards.Add(player);
                    addedPlayer = true;
                    break;
                case CurrencyCard currency:
                    economy.GetCurrency(currency.Currency)?.AwardCurrency(currency.Amount, applyMultiplier: false);
                    break;
                case { Type: Card.CardType.Player }:
                    Log.Warning("Card " + i + ": Player Card is apparently not a PlayerCard. This is bad.");
                    break;
            }
        }
        franchise.ConfirmPlayers();
        if (addedPlayer) franchise.Save();
        _consumed = true;
    }
}
