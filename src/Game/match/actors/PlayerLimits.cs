namespace DerirIvav;

/// <summary>Tuning tables of one side at one difficulty level; the tables themselves arrive with the player actors.</summary>
public class PlayerLimits
{
}
