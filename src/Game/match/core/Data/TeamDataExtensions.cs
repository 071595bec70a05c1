using DerirIvav.Championship;

namespace DerirIvav;

public static partial class TeamDataExtensions
{
    public const string kBadgeFolder = "Badges";

    /// <summary>
    /// Gives the team a competition team's league line-up. The competition keeps player ids, so each id is
    /// mapped to the roster index of the player carrying it (-1 when no roster player has it).
    /// </summary>
    public static void ApplyChampionshipLineup(this TeamData teamData, ChampionshipTeam? championshipTeam)
    {
        if (championshipTeam == null) return;
        int[] lineup = championshipTeam.Lineup ?? [];
        var roster = teamData.Roster ?? [];

        var map = new Dictionary<PlayerPosition, int>();
        // The league line-up is the squad's 13 starting slots.
        for (int k = 0; k < FranchiseSquad.kLineupSize; k++)
        {
            var position = FranchiseSquad.SlotPositions[k];
            map[new PlayerPosition(position.PositionValue, position.SideValue)] =
                k < lineup.Length ? RosterIndexOfPlayer(roster, lineup[k]) : -1;
        }
        teamData.InitialLineup = map;

        for (int k = 0; k < lineup.Length && k < roster.Length; k++)
        {
            int index = RosterIndexOfPlayer(roster, lineup[k]);
            if (index >= 0) roster[index]!.ShirtNumber = k + 1;
        }
    }

    private static int RosterIndexOfPlayer(PlayerData?[] roster, int playerId)
    {
        for (int i = 0; i < roster.Length; i++)
        {
            if (roster[i] is { } player && player.PlayerId == playerId) return i;
        }
        return -1;
    }
}

public static partial class TeamDataExtensions
{
    /// <summary>The team's name in the language in use (its term <c>NameKey</c>), else its stored full name.</summary>
    public static string GetFullTeamName(this TeamData? teamData)
    {
        if (teamData == null) return "";
        if (!string.IsNullOrEmpty(teamData.NameKey) && Gainline.Engine.Localization.TryGet(teamData.NameKey, out var text) && text.Length > 0) return text;
        return teamData.FullTeamName ?? "";
    }

    /// <summary>The short name in the language in use (the term its short name names), else the short name itself.</summary>
    public static string GetShortTeamName(this TeamData? teamData)
    {
        if (teamData == null) return "";
        string raw = teamData.ShortTeamName ?? "";
        if (raw.Length > 0 && Gainline.Engine.Localization.TryGet(raw, out var text) && text.Length > 0) return text;
        return raw;
    }
}
