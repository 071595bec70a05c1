namespace DerirIvav;

/// <summary>An ordered list of teams of the database (a championship's eligible teams, a tutorial pair).</summary>
public class TeamList
{
    public List<TeamData?> Teams = [];

    public TeamData? FindTeamById(int teamId)
    {
        foreach (var team in Teams)
        {
            if (team != null && team.TeamId == teamId) return team;
        }
        return null;
    }

    public void Clean()
    {
        for (int i = Teams.Count - 1; i >= 0; i--)
        {
            if (Teams[i] == null) Teams.RemoveAt(i);
        }
    }
}
