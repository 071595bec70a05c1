using Gainline.Engine;

namespace DerirIvav;

/// <summary>
/// Random players under combinable filters. Every filter or exclusion narrows a working set (made from the whole list
/// the first time) and returns how many are left; <see cref="ClearFilters"/> goes back to the whole list.
/// </summary>
public sealed class PlayerSearch
{
    private PlayerSearchList? _playerSource;
    private List<PlayerSearchData>? _filteredResults;

    public PlayerSearch(PlayerSearchList? playerSource)
    {
        _playerSource = playerSource;
    }

    public int Filter()
    {
        _filteredResults ??= [.. _playerSource?.Players ?? []];
        return _filteredResults.Count;
    }

    private int Keep(Predicate<PlayerSearchData> keep)
    {
        Filter();
        _filteredResults!.RemoveAll(row => !keep(row));
        return _filteredResults.Count;
    }

    public int FilterByOverall(float min, float max) => Keep(row => row.Overall >= min && row.Overall <= max);

    public int FilterByPosition(PlayerPosition position, bool exclude) => Keep(row => (row.Position == position) != exclude);

    public int FilterByCountry(RugbyConstants.Country country) => Keep(row => row.HomeCountry == country);

    public int IncludeFlags(PlayerSearchData.SearchFlags flags) => flags == 0 ? Filter() : Keep(row => (row.Flags & flags) != 0);

    public int ExcludeFlags(PlayerSearchData.SearchFlags flags) => flags == 0 ? Filter() : Keep(row => (row.Flags & flags) == 0);

    public int ExcludeTeams(int[]? teamIds) => teamIds == null ? Filter() : Keep(row => Array.IndexOf(teamIds, row.TeamId) < 0);

    public int ExcludeTeam(int teamId) => Keep(row => row.TeamId != teamId);

    public int ExcludePlayers(int[]? playerIds) => playerIds == null ? Filter() : Keep(row => Array.IndexOf(playerIds, row.PlayerId) < 0);

    public int ExcludePlayer(int playerId) => Keep(row => row.PlayerId != playerId);

    /// <summary>A uniformly random row of the working set; none when it is empty.</summary>
    public PlayerSearchData? GetRandomResult() => RandomOf(_filteredResults);

    /// <summary>A uniformly random row of the working set with that position, which stays as it was.</summary>
    public PlayerSearchData? GetRandomResultForPosition(PlayerPosition position) =>
        RandomOf(_filteredResults?.FindAll(row => row.Position == position));

    internal static T? RandomOf<T>(List<T>? set) where T : class => set is { Count: > 0 } ? set[Rng.Range(0, set.Count)] : null;

    /// <summary>A random player in the rarity's overall band without the flags; none when there is none.</summary>
    public PlayerSearchData? GetPlayerByRarity(Card.Rarity rarity, EconomyPackSettings packOptions, PlayerSearchData.SearchFlags excludeFlags)
    {
        ClearFilters();
        return InRarityBand(rarity, packOptions, excludeFlags);
    }

    /// <summary>As <see cref="GetPlayerByRarity"/> among the country's players; any country for none.</summary>
    public PlayerSearchData? GetNationalityPlayerByRarity(Card.Rarity rarity, EconomyPackSettings packOptions,
        RugbyConstants.Country country, PlayerSearchData.SearchFlags excludeFlags)
    {
        ClearFilters();
        if (country != RugbyConstants.Country.None && FilterByCountry(country) == 0) return null;
        return InRarityBand(rarity, packOptions, excludeFlags);
    }

    private PlayerSearchData? InRarityBand(Card.Rarity rarity, EconomyPackSettings packOptions, PlayerSearchData.SearchFlags excludeFlags)
    {
        if (FilterByOverall(packOptions.GetMinimumOverall(rarity), packOptions.GetMaximumOverall(rarity)) == 0) return null;
        return ExcludeFlags(excludeFlags) > 0 ? GetRandomResult() : null;
    }

    public int GetNumberOfResults() => _filteredResults?.Count ?? 0;

    public void ClearFilters() => _filteredResults = null;

    public void ClearAll()
    {
        _filteredResults = null;
        _playerSource = null;
    }
}
