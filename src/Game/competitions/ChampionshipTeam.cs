namespace DerirIvav;

/// <summary>A competition's team record; the line-up keeps player ids.</summary>
public class ChampionshipTeam
{
    public int[] Lineup = new int[30];
}
