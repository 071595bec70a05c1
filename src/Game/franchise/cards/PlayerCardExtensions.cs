/*
 * Rates a card by handing its attributes to AttributeRatings and picks the formula that suits a
 * position. The calls pass the same six integers in the same order, so a swapped pair would
 * compile and quietly give wrong ratings.
 */
namespace DerirIvav;

/// <summary>The ratings of a card: its back rating is its overall, the one number squad rules and prices use.</summary>
public static class PlayerCardExtensions
{
    /// <summary>
    /// PlayerCard.Overall reads this, so a change here also moves sale prices, potential checks and
    /// rarity thresholds.
    /// </summary>
    public static float BackRating(this PlayerCard card) =>
        AttributeRatings.Back(card.TackleSkill, card.Speed, card.Stamina, card.Technique, card.Kicking, card.Power);

    public static float ForwardRating(this PlayerCard card) =>
        AttributeRatings.Forward(card.TackleSkill, card.Speed, card.Stamina, card.Technique, card.Kicking, card.Power);

    public static float WingerRating(this PlayerCard card) =>
        AttributeRatings.Winger(card.TackleSkill, card.Speed, card.Stamina, card.Technique, card.Kicking, card.Power);

    public static float KickerRating(this PlayerCard card) =>
        AttributeRatings.Kicker(card.TackleSkill, card.Speed, card.Stamina, card.Technique, card.Kicking, card.Power);

    public static float GetKeyAttributesRating(this PlayerCard card) => card.BackRating();

    /// <summary>
    /// Arms are tried from the top: forwards are caught by the guard first, then centres and wings,
    /// and each remaining position gets the kicker rating.
    /// </summary>
    public static float PositionRating(this PlayerCard card, PlayerPosition.Position position) => position switch
    {
        _ when position.IsForwardPosition() => card.ForwardRating(),
        PlayerPosition.Position.Centre => card.BackRating(),
        PlayerPosition.Position.Wing => card.WingerRating(),
        _ => card.KickerRating(),
    };
}
