namespace DerirIvav;

/// <summary>
/// Random clubs of a competition's eligible teams under combinable filters; national sides, the career's base squad
/// and the user's club slot are never candidates. Filters narrow a working set and return how many are left.
/// </summary>
public sealed class TeamSearch
{
    public const int kTeamTypeInternational = RugbyConstants.kTeamTypeInternational;
    public const int kCareerBaseStats = 3515;
    public const int kUserClubSlot = 1;

    private readonly List<RugbyTeamData> _searchResults = [];
    private List<RugbyTeamData>? _filteredResults;

    public TeamSearch(RugbyChampionshipBase? teamSource)
    {
        foreach (var team in (teamSource?.GetSettings() as RugbyChampionshipData)?.EligibleTeams?.Teams ?? [])
        {
            if (team is RugbyTeamData rugby && rugby.TeamType != kTeamTypeInternational && rugby.TeamId != kCareerBaseStats
                && rugby.TeamId != kUserClubSlot)
                _searchResults.Add(rugby);
        }
    }

    public int Filter()
    {
        _filteredResults ??= [.. _searchResults];
        return _filteredResults.Count;
    }

    private int Keep(Predicate<RugbyTeamData> keep)
    {
        Filter();
        _filteredResults!.RemoveAll(team => !keep(team));
        return _filteredResults.Count;
    }

    public int FilterByTier(int tier) => Keep(team => team.Tier == tier);

    public int FilterByTeamType(int teamType, bool exclude) => Keep(team => (team.TeamType == teamType) != exclude);

    public int FilterByRegion(FranchiseTeamInfo.Region region, bool exclude) => Keep(team => team.IsInRegion(region) != exclude);

    public int ExcludeTeams(int[]? teamIds) => teamIds == null ? Filter() : Keep(team => Array.IndexOf(teamIds, team.TeamId) < 0);

    public int ExcludeTeam(int teamId) => Keep(team => team.TeamId != teamId);

    /// <summary>A uniformly random team of the working set; none when it is empty.</summary>
    public RugbyTeamData? GetRandomResult() => PlayerSearch.RandomOf(_filteredResults);

    public int GetNumberOfResults() => _filteredResults?.Count ?? 0;

    public void ClearFilters() => _filteredResults = null;

    public void ClearAll()
    {
        _filteredResults = null;
        _searchResults.Clear();
    }
}
