/*
 * Models a player card that starts from ids, is filled once from the team database by
 * InitializeCard, and from then on carries its own values. Overall is computed from the attributes
 * and in turn decides when potential and rarity limits are reached and what the card sells for.
 * Offers are built from EconomyController, limits come from the static ManagerPackSettings, and
 * squad questions go to the active deck, so answers can change while the card does not. Those
 * sources may be absent, and the methods then fall back to a default or an empty offer.
 */
using DerirIvav.Championship;
using Gainline.Engine;
using Gainline.Engine.Serialization;
using Nimbara.Economy;
using Nimbara.Social;

namespace DerirIvav;

/// <summary>
/// A copy of one database player with its own attributes, rarity, shirt, training bank, potential, contracts, injury,
/// squad role and career statistics. The field list is a stored record: franchise saves and exchanged squads hold it.
/// </summary>
[SavedRecord(SavedRecordLibrary.Game, "PlayerCard")]
public class PlayerCard : Card
{
    /// <summary>
    /// InitializeCard derives the value from the team's type; a type that is neither international
    /// nor six nations counts as Club.
    /// </summary>
    [SavedRecord(SavedRecordLibrary.Game, "PlayerCard+PlayerCardType")]
    public enum PlayerCardType
    {
        Club = 0,
        International = 1,
        SixNations = 2,
    }

    [SavedRecord(SavedRecordLibrary.Game, "PlayerCard+PlayerStatistics")]
    public sealed class PlayerStatistics
    {
        public int Played;
        public int Won;
        public int Drawn;
        public int Lost;
        public int Tries;
        public int Conversions;
        public int Penalties;
        public int DropGoals;
        public int Points;
        public int ConversionAttempts;
        public int PenaltyAttempts;
        public int Tackles;
        public float DistanceCarried;

        /// <summary>
        /// A memberwise copy is enough because the fields are plain numbers; a field of a reference
        /// type would be shared between both copies.
        /// </summary>
        public PlayerStatistics Clone() => (PlayerStatistics)MemberwiseClone();
    }

    [SavedRecord(SavedRecordLibrary.Game, "PlayerCard+TrainingPoints")]
    public sealed class TrainingPoints
    {
        public int TackleSkill;
        public int Speed;
        public int Stamina;
        public int Technique;
        public int Kicking;
        public int Power;
        public int Mental;

        /// <summary>
        /// Memberwise for the same reason as the statistics: the counters are plain integers.
        /// </summary>
        public TrainingPoints Clone() => (TrainingPoints)MemberwiseClone();
    }

    /// <summary>An economy item offered for the card and its price; built on request, never stored.</summary>
    public class ItemOffer
    {
        /// <summary>
        /// Null when FillOffer found no item. Cost is then 0, which means "no offer" and not
        /// "free", so check this field before showing a price.
        /// </summary>
        public VirtualItemInfo? VItem;
        public long Cost;
    }

    public sealed class ContractRenewalInfo : ItemOffer
    {
        /// <summary>
        /// The first entry of the item's GamePerformanceData, or 0 when the item carries none.
        /// </summary>
        public int Seasons;
    }

    public sealed class MedicalItemInfo : ItemOffer
    {
        /// <summary>
        /// A balance equal to the cost is enough; a missing item or currency gives false.
        /// </summary>
        public bool CanBuy() => VItem != null && VItem.PurchaseCurrency.Currency is { } currency && currency.Balance >= Cost;

        /// <summary>Buys the treatment at its cost; a cost the framework's 32-bit price cannot carry is refused.</summary>
        public bool Buy()
        {
            // Must come before the cast to int below, which by default wraps silently: 4294967297
            // would become a price of 1.
            if (Cost > int.MaxValue || Cost < 0)
            {
                Log.Error($"PlayerCard: a medical cost of {Cost} is outside what a purchase can carry; not bought.");
                return false;
            }
            if (VItem == null || InventoryCollection.Root is not { } root) return false;
            return VItem.BuyVariable((int)Cost, root, false, true);
        }
    }

    public sealed class QualityUpgradeInfo : ItemOffer
    {
    }

    public sealed class RenameInfo : ItemOffer
    {
    }

    public const int kMaximumAttribute = 100;
    /// <summary>
    /// A percentage of the attribute, used when the economy has no value: at 50, an attribute of 80
    /// needs 40 points.
    /// </summary>
    private const int kDefaultTrainingCost = 50;

    /// <summary>
    /// Looked up inside the team named by OriginalTeamId, so both ids must be set before
    /// InitializeCard can find the player.
    /// </summary>
    public int OriginalPlayerId;
    public int OriginalTeamId;
    /// <summary>
    /// Turns true only once the player has been found and copied; from then on InitializeCard does
    /// nothing, so trained attributes are not overwritten.
    /// </summary>
    public bool Initialized;
    public string? FirstName;
    public string? LastName;
    public string? OriginalTeamName;
    public RugbyConstants.Country HomeCountry;
    public PlayerPosition.Position Position;
    public float Weight = 100f;
    /// <summary>
    /// Forms the low part of ModifiedPlayerId, so it must stay within 0 to 255: player 5 with shirt
    /// 256 would get 1536, the same as player 6 with shirt 0.
    /// </summary>
    public int ShirtNumber;
    public int TackleSkill;
    public int Speed;
    public int Stamina;
    public int Technique;
    public int Kicking;
    public int Power;
    public int Mental;
    /// <summary>
    /// Negative means unlimited, and 0 means out of contract. Initial and Common cards ignore the
    /// count.
    /// </summary>
    public int Contracts;
    public int InjuredMatches;
    public RugbyConstants.SquadRole Role;
    public PlayerCardType PlayerType;
    public PlayerStatistics? Stats = new();
    public TrainingPoints? Training = new();
    /// <summary>
    /// 0 means not set; FixCard and HasReachedPotential both look for that value and fill it in.
    /// </summary>
    public int Potential;
    public bool Provisional;
    public bool JustAdded;

    /// <summary>
    /// The franchise manager's pack settings (thresholds, starting contracts); none while there is no manager, and the
    /// card then falls back as a card without a franchise does.
    /// </summary>
    internal static EconomyPackSettings? ManagerPackSettings { get; set; }

    // The stored form's constructor: the reader fills every field.
    private PlayerCard() : base(CardType.Player, Rarity.Initial)
    {
    }

    /// <summary>
    /// Sets only the type and rarity; the ids still have to be assigned and InitializeCard called
    /// before the attributes mean anything.
    /// </summary>
    public PlayerCard(Rarity rarity, bool checkAchievement) : base(CardType.Player, rarity)
    {
        if (checkAchievement) CheckRarityAchievement(rarity);
    }

    /// <summary>
    /// The space is added only when both names are present, so a card with a single name gets no
    /// stray blank.
    /// </summary>
    public string FullName =>
        string.IsNullOrEmpty(FirstName) ? LastName ?? "" : string.IsNullOrEmpty(LastName) ? FirstName : FirstName + " " + LastName;

    /// <summary>The card's identity: two cards of one player differ by shirt, which a deck keeps unique.</summary>
    public int ModifiedPlayerId => OriginalPlayerId * 256 + ShirtNumber;

    /// <summary>
    /// Recomputed on each read, with the back formula whatever the card's position. Mental plays no
    /// part in it.
    /// </summary>
    public float Overall => this.BackRating();

    public override float GetSortValue() => Overall;

    /// <summary>
    /// MemberwiseClone shares referenced objects, so the statistics and training bank are copied
    /// separately; without that, points added to the copy would appear on this card too. The copy
    /// keeps the same ModifiedPlayerId but is another object, so GetSquadRole, which compares
    /// references, does not take it for the captain.
    /// </summary>
    public PlayerCard Clone()
    {
        var copy = (PlayerCard)MemberwiseClone();
        copy.Stats = Stats?.Clone();
        copy.Training = Training?.Clone();
        return copy;
    }

    public override string ToString() => $"{FullName} ({ModifiedPlayerId}, {RarityType}, {Overall:0.0})";

    // Link to the team database.

    public RugbyTeamData? GetOriginalTeam(TeamList? teamSource) => teamSource?.FindTeamById(OriginalTeamId) as RugbyTeamData;

    public PlayerData? GetOriginalPlayer(TeamList? teamSource) => GetOriginalTeam(teamSource)?.FindPlayerById(OriginalPlayerId);

    /// <summary>
    /// Tests Initialized first to spare the team lookup; the overload tests it again for callers
    /// that bring the team themselves.
    /// </summary>
    public void InitializeCard(TeamList? dataSource)
    {
        if (!Initialized) InitializeCard(GetOriginalTeam(dataSource));
    }

    public void InitializeCard(RugbyTeamData? team)
    {
        if (Initialized || team == null) return;
        OriginalTeamName = team.GetFullTeamName();
        var player = team.FindPlayerById(OriginalPlayerId);
        // Initialized stays false here, so a later call can try again; only the team name has been
        // filled in by then.
        if (player == null)
        {
            Log.Error("PlayerID Null: " + OriginalPlayerId);
            return;
        }
        FirstName = player.FirstName;
        LastName = player.LastName;
        Position = player.PreferredPosition;
        Weight = player.Weight;
        ShirtNumber = player.ShirtNumber;
        TackleSkill = player.TackleSkill;
        Speed = player.Speed;
        Stamina = player.Stamina;
        Technique = player.Technique;
        Kicking = player.Kicking;
        Power = player.Power;
        Mental = player.Mental;
        // Country and potential exist only on rugby players; for another kind Potential keeps its
        // value, and a 0 there is later treated as unset.
        if (player is RugbyPlayerData rugby)
        {
            HomeCountry = rugby.HomeCountry;
            Potential = rugby.Potential;
        }
        Initialized = true;
        PlayerType = team.TeamType switch
        {
            RugbyConstants.kTeamTypeInternational => PlayerCardType.International,
            RugbyConstants.kTeamTypeSixNations => PlayerCardType.SixNations,
            _ => PlayerCardType.Club,
        };
    }

    /// <summary>Mends a card saved before potential existed, from its database player.</summary>
    public bool FixCard(TeamList? dataSource)
    {
        // Either value being 0 is enough to go on, and both are then replaced: a card with
        // potential 80 and weight 0 takes the database's potential as well. True tells the caller
        // that the card changed.
        if (Potential != 0 && Weight != 0f) return false;
        if (GetOriginalPlayer(dataSource) is not RugbyPlayerData player || player.Potential == 0) return false;
        Potential = player.Potential;
        Weight = player.Weight;
        return true;
    }

    // Potential, training and thresholds.

    public bool HasReachedPotential()
    {
        // This query can write to the card. An overall of 63.7 gives a potential of 63 + 10 = 73,
        // and storing it keeps the limit from moving up as the card is trained.
        if (Potential == 0)
        {
            Potential = (int)Overall + 10;
            Log.Info("Potential not set (old data) so assuming " + Potential);
        }
        return Overall >= Potential;
    }

    /// <summary>
    /// Uses the manager's settings when none are passed. With neither, the threshold counts as
    /// reached.
    /// </summary>
    public bool HasReachedThreshold(EconomyPackSettings? packSettings)
    {
        packSettings ??= ManagerPackSettings;
        return packSettings == null || Overall >= packSettings.GetMaximumOverall(RarityType);
    }

    /// <summary>
    /// The lower of the card's own potential and its rarity's ceiling: potential 85 under a ceiling
    /// of 70 gives 70. Without settings the second term is always the larger, so Potential itself
    /// comes back.
    /// </summary>
    public int CurrentPotential =>
        Math.Min(Potential, ManagerPackSettings is { } settings ? settings.GetMaximumOverall(RarityType) : Potential + 10);

    public static bool IsAttributeMaxed(int value) => value >= kMaximumAttribute;

    /// <summary>Training points for the next level of an attribute: the cost per level scaled by the attribute, truncated.</summary>
    public static int GetTrainingPointsRequired(int currentAttribute)
    {
        // From 100 up the requirement is a flat 100, and the economy is not asked.
        if (currentAttribute > 99) return 100;
        // The default of -1 marks a missing key, so a configured cost of 0 is still honoured.
        int cost = EconomyController.GetKeyValue(EconomyController.Instance?.TrainingCostPerLevelName, -1);
        if (cost < 0)
        {
            Log.Warning("Can't find key-value pair for training cost, assuming 50");
            cost = kDefaultTrainingCost;
        }
        // Multiplies before dividing to keep precision: 75 at a cost of 50 is 3750 / 100, giving
        // 37.
        return currentAttribute * cost / 100;
    }

    /// <summary>Raises the rarity a step; first and legendary cards stay as they are.</summary>
    public Rarity Promote(bool temporary)
    {
        if (RarityType is Rarity.Initial or Rarity.Legendary) return RarityType;
        // Relies on the Rarity values being consecutive and in ascending order.
        RarityType++;
        // Common cards have unlimited contracts, so the count starts to matter on reaching Bronze
        // and is set here. Later promotions keep what is left.
        if (RarityType == Rarity.Bronze && ManagerPackSettings is { } settings) Contracts = settings.GetStartingContracts(Rarity.Bronze);
        // A temporary promotion skips only the achievement; the rarity and contracts above have
        // changed all the same.
        if (!temporary) CheckRarityAchievement(RarityType);
        return RarityType;
    }

    private static void CheckRarityAchievement(Rarity rarity)
    {
        string? name = rarity switch
        {
            Rarity.Gold => "gold",
            Rarity.Legendary => "legend",
            _ => null,
        };
        // Rarities below Gold, and Initial, have no achievement; without a scores service nothing
        // is reported.
        if (name == null || SocialServices.PrimaryScoresService is not { } service) return;
        service.GetAchievement(name)?.CompleteAchievement();
    }

    // Sale, contracts and injuries.

    public int GetSalePrice() =>
        RarityType == Rarity.Initial ? 0 : EconomyController.GetKeyValue(EconomyController.Instance?.SalePriceFactorName, 0) * (int)Overall;

    public bool HasInfiniteContracts() => RarityType is Rarity.Initial or Rarity.Common || Contracts < 0;

    /// <summary>
    /// Since negative counts are unlimited, this comes down to a Bronze or better card with exactly
    /// 0 contracts. Passing true asks about the card itself, whatever the active championship's
    /// rules.
    /// </summary>
    public bool IsOutOfContract(bool ignoreGameMode) =>
        (ignoreGameMode || ModeUsesContracts) && !HasInfiniteContracts() && Contracts <= 0;

    public bool IsInjured(bool ignoreGameMode) => (ignoreGameMode || ModeUsesInjuries) && InjuredMatches > 0;

    private static RugbyChampionshipBase? ActiveRugbyChampionship =>
        ChampionshipManager.Instance?.GetActiveChampionship() as RugbyChampionshipBase;

    /// <summary>
    /// With no active championship, or one that is not a rugby championship, contracts are taken to
    /// apply.
    /// </summary>
    private static bool ModeUsesContracts => ActiveRugbyChampionship?.UsesContracts() ?? true;

    private static bool ModeUsesInjuries => ActiveRugbyChampionship?.UsesInjuries() ?? true;

    // Offers priced in the economy.

    public ContractRenewalInfo GetContractRenewalInfo()
    {
        var info = new ContractRenewalInfo();
        var economy = EconomyController.Instance;
        string? name = RarityType switch
        {
            Rarity.Bronze => economy?.ContractsBronzeKey,
            Rarity.Silver => economy?.ContractsSilverKey,
            Rarity.Gold => economy?.ContractsGoldKey,
            Rarity.Legendary => economy?.ContractsLegendaryKey,
            _ => null,
        };
        if (!FillOffer(info, name)) return info;
        // FillOffer returned true, so VItem is set here.
        info.Seasons = info.VItem!.GamePerformanceData is { Length: > 0 } data ? data[0] : 0;
        return info;
    }

    public MedicalItemInfo GetMedicalItem()
    {
        var info = new MedicalItemInfo();
        // These two exception types are logged and the offer is returned as far as it was filled;
        // others reach the caller.
        try
        {
            if (!FillOffer(info, EconomyController.Instance?.MedicalItemName)) return info;
            // The first performance entry is a price per injured match and replaces the item's own
            // amount: 200 with 3 matches left costs 600. If it is missing or not positive, the
            // item's amount stands. The cast to long comes before the multiplication so that a
            // large product does not overflow an int.
            if (info.VItem!.GamePerformanceData is { Length: > 0 } data && data[0] > 0) info.Cost = (long)data[0] * InjuredMatches;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            Log.Error($"PlayerCard: the medical item could not be read ({e.Message}).");
        }
        return info;
    }

    /// <summary>
    /// The offer is for the step above the current rarity. Initial and Legendary have no item name,
    /// matching Promote, which leaves them unchanged.
    /// </summary>
    public QualityUpgradeInfo GetQualityUpgradeInfo()
    {
        var info = new QualityUpgradeInfo();
        var economy = EconomyController.Instance;
        FillOffer(info, RarityType switch
        {
            Rarity.Common => economy?.PromoteToBronzeName,
            Rarity.Bronze => economy?.PromoteToSilverName,
            Rarity.Silver => economy?.PromoteToGoldName,
            Rarity.Gold => economy?.PromoteToLegendaryName,
            _ => null,
        });
        return info;
    }

    public RenameInfo GetRenameInfo()
    {
        var info = new RenameInfo();
        FillOffer(info, EconomyController.Instance?.RenameItemName);
        return info;
    }

    // The item of that name and its purchase amount; false (record left empty) when the economy has no such item.
    private static bool FillOffer(ItemOffer offer, string? itemName)
    {
        // Returns before touching the offer, so VItem stays null and Cost 0.
        if (EconomyController.Instance?.GetVirtualItemInfo(itemName) is not { } item) return false;
        offer.VItem = item;
        offer.Cost = item.PurchaseCurrency.Amount;
        return true;
    }

    // Place in the active deck.

    public bool IsInStartingLineup() => Deck.GetActiveDeck()?.Squad.IsPlayerInStartingLineup(this) ?? false;

    public bool IsOnBench() => Deck.GetActiveDeck()?.Squad.IsPlayerOnBench(this) ?? false;

    public bool IsInSquad() => Deck.GetActiveDeck()?.Squad.Contains(this) ?? false;

    public bool IsInCollection() => Deck.GetActiveDeck()?.Cards.Contains(this) ?? false;

    /// <summary>
    /// Gives 0 when there is no active deck, as the queries above give false.
    /// </summary>
    public int GetSquadNumber() => Deck.GetActiveDeck()?.Squad.GetSquadNumber(this) ?? 0;

    /// <summary>
    /// Asks the deck, not the stored Role field, and only ever reports Captain or None. The match
    /// is by reference, so an equal copy of the captain gets None.
    /// </summary>
    public RugbyConstants.SquadRole GetSquadRole(Deck? deck)
    {
        deck ??= Deck.GetActiveDeck();
        return deck != null && ReferenceEquals(deck.GetPlayerForRole(RugbyConstants.SquadRole.Captain), this)
            ? RugbyConstants.SquadRole.Captain
            : RugbyConstants.SquadRole.None;
    }

    public RugbyConstants.SquadRole GetSquadRole() => GetSquadRole(null);
}
