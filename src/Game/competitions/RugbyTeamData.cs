using DerirIvav.Championship;
using Gainline.Engine;

namespace DerirIvav;

/// <summary>The team asset of the game: the match engine's team data as the modes use it. A lower rank is a stronger team.</summary>
public class RugbyTeamData : TeamData, ITeamData
{
    public int GetTeamId() => TeamId;

    /// <summary>The localised full name, else the raw one.</summary>
    public string GetName()
    {
        string localised = string.IsNullOrEmpty(NameKey) ? "" : Localization.GetOrEmpty(NameKey);
        return localised.Length > 0 ? localised : FullTeamName ?? "";
    }

    public RugbyConstants.Country GetCountry() => RugbyConstants.GetCountry(CountryCode);

    public bool IsInRegion(FranchiseTeamInfo.Region region) => RugbyConstants.IsCountryCodeInRegion(CountryCode, region);

    public new RugbyTeamData Copy() => (RugbyTeamData)base.Copy();

    /// <summary>The first roster player with the id, or none.</summary>
    public PlayerData? FindPlayerById(int playerId)
    {
        foreach (var player in Roster ?? [])
        {
            if (player != null && player.PlayerId == playerId) return player;
        }
        return null;
    }
}

/// <summary>The player asset of the game: adds nationality and potential.</summary>
public class RugbyPlayerData : PlayerData
{
    public RugbyConstants.Country HomeCountry;
    public int Potential = 100;
}
