namespace DerirIvav;

/// <summary>The team asset of the game: the match engine's team data as the modes use it.</summary>
public class RugbyTeamData : TeamData
{
}

/// <summary>The player asset of the game: adds nationality and potential.</summary>
public class RugbyPlayerData : PlayerData
{
    public RugbyConstants.Country HomeCountry;
    public int Potential = 100;
}
