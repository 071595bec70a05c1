using Gainline.Engine.Serialization;

namespace DerirIvav;

/// <summary>The kinds of pack; saved records keep the value, and economy item names are made from the name.</summary>
[SavedRecord(SavedRecordLibrary.Game, "Pack+PackType")]
public enum PackType
{
    MatchBronze = 0,
    MatchSilver = 1,
    MatchGold = 2,
    Bronze = 3,
    Silver = 4,
    Gold = 5,
    Legendary = 6,
    Daily = 7,
    Special = 8,
    National = 9,
    SixNations = 10,
    NationalEngland = 11,
    NationalAustralian = 12,
    Free = 13,
    Club = 14,
    ClubPaid = 15,
}

/// <summary>The kind of one card drawn into a pack; the player kinds come first, kind k standing for rarity k + 1.</summary>
public enum PackCard
{
    CommonPlayer = 0,
    BronzePlayer = 1,
    SilverPlayer = 2,
    GoldPlayer = 3,
    LegendaryPlayer = 4,
    Cash = 5,
    Pucks = 6,
    Arena = 7,
    Training = 8,
    Medical = 9,
    Contracts = 10,
    Strategy = 11,
}

/// <summary>Where a pack came from, for analytics and objectives.</summary>
public enum PackSource
{
    Daily = 0,
    Match = 1,
    Season = 2,
    Bought = 3,
    Other = 4,
    NoSlotsPopup = 5,
    SpecialOfferIAP = 6,
    WonWorldCupPopup = 7,
    WonSixNationsPopup = 8,
    Online = 9,
}

public static class CardExtensions
{
    public static bool IsPlayerCard(this PackCard kind) => kind < PackCard.Cash;

    /// <summary>The rarity a player kind stands for.</summary>
    public static Card.Rarity PlayerRarity(this PackCard kind) => (Card.Rarity)((int)kind + 1);
}

/// <summary>Currency carried in a pack; sorts by rarity first and by amount within a rarity.</summary>
public sealed class CurrencyCard : Card
{
    public CurrencyType Currency;
    public int Amount;

    public CurrencyCard(Rarity rarity) : base(CardType.Currency, rarity)
    {
    }

    public override float GetSortValue() => (float)RarityType * 100_000f + Amount;
}
