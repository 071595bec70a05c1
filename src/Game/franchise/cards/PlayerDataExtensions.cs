namespace DerirIvav;

/// <summary>Ratings of a player record. Quarter terms use integer division of the attribute, as the cards do.</summary>
public static class PlayerDataExtensions
{
    public static float BackRating(this PlayerData player) =>
        (player.Stamina + player.Technique + 0.75f * player.Speed + 0.75f * player.Power + 0.5f * player.Kicking
         + 0.5f * player.TackleSkill) / 4.5f;

    public static float ForwardRating(this PlayerData player) =>
        (player.Power + player.TackleSkill + player.Stamina + player.Technique + player.Speed / 4 + player.Kicking / 4)
        / 4.5f;

    public static float GetKeyAttributesRating(this PlayerData player) => player.BackRating();
}
