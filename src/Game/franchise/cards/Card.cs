using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.Serialization;

namespace DerirIvav;

/// <summary>
/// Anything a pack can hold: a player card or a currency card. Only the derived classes are stored; their records
/// carry these two fields as "Card+_type" and "Card+_rarity".
/// </summary>
public abstract class Card
{
    [SavedRecord(SavedRecordLibrary.Game, "Card+CardType")]
    public enum CardType
    {
        Player = 0,
        Currency = 1,
    }

    [SavedRecord(SavedRecordLibrary.Game, "Card+Rarity")]
    public enum Rarity
    {
        Initial = 0,
        Common = 1,
        Bronze = 2,
        Silver = 3,
        Gold = 4,
        Legendary = 5,
    }

    public const int kRarityLevels = 6;

    private CardType _type;
    private Rarity _rarity;

    protected Card(CardType type, Rarity rarity)
    {
        _type = type;
        _rarity = rarity;
    }

    public CardType Type => _type;

    public Rarity RarityType
    {
        get => _rarity;
        protected set => _rarity = value;
    }

    public virtual float GetSortValue() => (float)_rarity;

    public static Color GetRarityUIColour(Rarity rarity) => rarity switch
    {
        Rarity.Initial => Rgb(0, 0, 255),
        Rarity.Common => Rgb(112, 112, 112),
        Rarity.Bronze => Rgb(205, 127, 50),
        Rarity.Silver => Rgb(200, 200, 200),
        Rarity.Gold => Rgb(255, 215, 0),
        Rarity.Legendary => Rgb(176, 19, 118),
        _ => Color.Grey,
    };

    public static Color GetRarityUIContrastColour(Rarity rarity) => rarity switch
    {
        Rarity.Initial => Rgb(160, 255, 255),
        Rarity.Common or Rarity.Bronze or Rarity.Silver or Rarity.Gold or Rarity.Legendary => Color.White,
        _ => Color.Grey,
    };

    /// <summary>The term of a rarity's name; a first card reads as a common one.</summary>
    public static string GetRarityTerm(Rarity rarity) => rarity switch
    {
        Rarity.Bronze => "PlayerQuality/Bronze",
        Rarity.Silver => "PlayerQuality/Silver",
        Rarity.Gold => "PlayerQuality/Gold",
        Rarity.Legendary => "PlayerQuality/Legend",
        _ => "PlayerQuality/Common",
    };

    public static string GetRarityName(Rarity rarity) => Localization.GetOrEmpty(GetRarityTerm(rarity));

    private static Color Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f);
}
