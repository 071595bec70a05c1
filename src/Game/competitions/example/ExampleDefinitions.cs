/*
 * Turns a JSON list of teams into an ExampleTeamList and holds it in the definition that starts
 * the example league. A definition can carry two such lists: EligibleTeams answers lookups by id
 * or index, while StartingTeams sets how many teams the league has. CreateChampionship passes the
 * definition to a new ExampleLeague, which copies the team count and TimesToPlay in its
 * constructor, so both must be filled before that call.
 */
using System.Text.Json;
using DerirIvav.Championship;
using Gainline.Engine.Serialization;

namespace DerirIvav;

/// <summary>A made-up team of the example league.</summary>
public class ExampleTeamData : ITeamData
{
    public int TeamId;
    public string FullName = "";
    public string ShortName = "";

    public int GetTeamId() => TeamId;
    public string GetName() => FullName;
    public override string ToString() => FullName;
}

/// <summary>The example league's teams, in order.</summary>
public class ExampleTeamList
{
    public List<ExampleTeamData?> Teams = [];

    /// <summary>
    /// Null entries are skipped, and null comes back when no team has the id.
    /// </summary>
    public ExampleTeamData? FindTeamById(int teamId) => Teams.FirstOrDefault(t => t != null && t.TeamId == teamId);

    /// <summary>Removes empty entries, scanning from the end.</summary>
    public void Clean()
    {
        // RemoveAt moves later entries down, so a forward scan of [null, null, A] would remove the
        // first null and step over the second.
        for (int i = Teams.Count - 1; i >= 0; i--)
        {
            if (Teams[i] == null) Teams.RemoveAt(i);
        }
    }

    /// <summary>A definition file's list of teams: each with a distinct positive id and a name.</summary>
    public static string? Read(JsonElement value, out ExampleTeamList list)
    {
        // Null means success and a text names the fault. After a fault the list still holds the
        // teams read before it.
        list = new ExampleTeamList();
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() == 0) return "must list teams";
        foreach (var item in value.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Object) return "a team must be an object";
            var team = new ExampleTeamData();
            foreach (var field in item.EnumerateObject())
            {
                string? fault = field.Name switch
                {
                    "TeamId" => ChampionshipDefinitions.ReadInt(field.Value, 1, int.MaxValue, out team.TeamId),
                    "FullName" => ChampionshipDefinitions.ReadText(field.Value, out team.FullName),
                    "ShortName" => ChampionshipDefinitions.ReadText(field.Value, out team.ShortName),
                    _ => "is not a field of a team",
                };
                if (fault != null) return $"team {field.Name}: {fault}";
            }
            // An absent TeamId leaves the default 0 and an absent FullName leaves no text, so
            // missing fields are caught here. ShortName may be absent.
            if (team.TeamId <= 0 || team.FullName.Length == 0) return "a team needs a TeamId and a FullName";
            // Checked before the team is added, or it would find itself.
            if (list.FindTeamById(team.TeamId) != null) return $"team {team.TeamId} is listed twice";
            list.Teams.Add(team);
        }
        return null;
    }
}

/// <summary>A definition of the example modes: its eligible teams are a made-up list.</summary>
public abstract class ExampleChampionshipData : ChampionshipData
{
    public ExampleTeamList? EligibleTeams;

    public override int GetNumberOfEligibleTeams() => EligibleTeams?.Teams.Count ?? 0;

    /// <summary>
    /// An index out of range or a null entry yields kTeamIdRandom instead of an exception.
    /// </summary>
    public override int GetEligibleTeamId(int index) =>
        EligibleTeams != null && index >= 0 && index < EligibleTeams.Teams.Count
            ? EligibleTeams.Teams[index]?.TeamId ?? ChampConstants.kTeamIdRandom
            : ChampConstants.kTeamIdRandom;

    public override ITeamData? GetEligibleTeamById(int teamId) => EligibleTeams?.FindTeamById(teamId);
}

/// <summary>The example league's definition: the teams that start it and how often each pair meets.</summary>
public class ExampleLeagueDefinition : ExampleChampionshipData
{
    public ExampleTeamList? StartingTeams;
    public int TimesToPlay = 2;

    /// <summary>
    /// Null entries count too, so the league keeps a place for each.
    /// </summary>
    public int NumberOfTeams => StartingTeams?.Teams.Count ?? 0;

    public override ChampionshipBase CreateChampionship() => new ExampleLeague(this);
}

/// <summary>The example league's row: 2, 1 and 0 points.</summary>
[SavedRecord]
public class ExampleLeagueTeam : LeagueTeam
{
    public const int kPointsWin = 2;
    public const int kPointsDraw = 1;
    public const int kPointsLose = 0;

    public override int GetWinPoints() => kPointsWin;
    public override int GetDrawPoints() => kPointsDraw;
    public override int GetLosePoints() => kPointsLose;
}
