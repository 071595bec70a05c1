namespace DerirIvav;

/// <summary>A running contest for the loose ball; its rules arrive with the loose-ball contest.</summary>
public class BallCompetition
{
}
