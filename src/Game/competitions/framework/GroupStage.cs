/*
 * Runs several leagues in lockstep as one stage: team set-up, fixture building, round completion,
 * loading and reset are passed to each group in turn. Construct gives the groups the same size and
 * the same number of meetings, so round counts and progress are read from group 0 alone. Construct
 * replaces the leagues, so SetNumberOfQualifiers and SetStartingTeams have to follow it to reach
 * the new ones. GetFinishingTeams then merges the groups' tables into one list of qualifiers,
 * which also decides who is still in after the end.
 */
using Gainline.Engine.Serialization;

namespace DerirIvav.Championship;

/// <summary>Round-robin groups played side by side, each sending its first teams on, and optionally the best of the rest.</summary>
[SavedRecord(SavedRecordLibrary.Game, "Championship.GroupStage`1")]
public class GroupStage<T> : Stage where T : LeagueTeam, new()
{
    private int _numberOfGroups = 1;
    private int _teamsPerGroup = LeagueStage<T>.kDefaultLeagueRows;
    private int _autoQualifiersPerGroup = 1;
    private int _bestLoserQualifiers;
    /// <summary>
    /// The automatic places plus the places below them that are looked at for best losers; derived
    /// in SetNumberOfQualifiers, so it must change together with the two counts above.
    /// </summary>
    private int _maxQualifiersPerGroup = 1;
    private LeagueStage<T>[] _leagues = [];

    // The reader's constructor: every field comes from the record.
    private GroupStage()
    {
    }

    public GroupStage(ChampionshipData definition) : this(definition, 1, LeagueStage<T>.kDefaultLeagueRows, 1)
    {
    }

    public GroupStage(ChampionshipData definition, int numberOfGroups, int rowsPerGroup, int timesToPlay) =>
        Construct(definition, numberOfGroups, rowsPerGroup, timesToPlay);

    public void Construct(ChampionshipData factory, int numberOfGroups, int rowsPerGroup, int timesToPlay)
    {
        _numberOfGroups = Math.Max(0, numberOfGroups);
        _teamsPerGroup = rowsPerGroup;
        _leagues = new LeagueStage<T>[_numberOfGroups];
        for (int i = 0; i < _numberOfGroups; i++) _leagues[i] = new LeagueStage<T>(factory, rowsPerGroup, timesToPlay);
    }

    public int GetNumberOfGroups() => _numberOfGroups;

    public LeagueStage<T>? GetGroup(int index) => index >= 0 && index < _leagues.Length ? _leagues[index] : null;

    public League<T>? GetTable(int index) => GetGroup(index)?.LeagueTable;

    public void SetNumberOfQualifiers(int numAutoPerGroup, int totalBestLosers)
    {
        _autoQualifiersPerGroup = numAutoPerGroup;
        _bestLoserQualifiers = totalBestLosers;
        // At least 1, so that a stage without groups does not divide by zero below.
        int groups = Math.Max(1, _numberOfGroups);
        // Best-loser places are shared over the groups, rounded up: 4 groups with 2 automatic
        // places and 2 best losers give 2 + (2 + 3) / 4 = 3, so each group's third row becomes a
        // candidate.
        _maxQualifiersPerGroup = numAutoPerGroup + (totalBestLosers + groups - 1) / groups;
        foreach (var league in _leagues) league.SetNumberOfQualifiers(_maxQualifiersPerGroup);
    }

    /// <summary>Group i takes the ids from i × rows per group onwards; a short list leaves the rest of its rows without a team.</summary>
    public override void SetStartingTeams(int[] teamIds)
    {
        if (teamIds.Length < _numberOfGroups * _teamsPerGroup)
            Gainline.Engine.Log.Error($"Group stage: {teamIds.Length} starting teams for {_numberOfGroups} groups of {_teamsPerGroup}; the missing stay -1.");
        for (int i = 0; i < _leagues.Length; i++)
        {
            var ids = new int[_teamsPerGroup];
            for (int k = 0; k < ids.Length; k++)
            {
                int at = i * _teamsPerGroup + k;
                // With 2 groups of 4 and only 6 ids, group 1 gets ids 4 and 5, then -1 twice; ids
                // beyond the last group are ignored.
                ids[k] = at < teamIds.Length ? teamIds[at] : -1;
            }
            _leagues[i].SetStartingTeams(ids);
        }
    }

    public void BuildFixtureList()
    {
        foreach (var league in _leagues) league.BuildFixtureList();
    }

    public override void OnRoundComplete()
    {
        foreach (var league in _leagues) league.OnRoundComplete();
    }

    public override void OnLoaded()
    {
        foreach (var league in _leagues) league.OnLoaded();
    }

    public override void Reset()
    {
        foreach (var league in _leagues) league.Reset();
    }

    public void SortTables()
    {
        foreach (var league in _leagues) league.SortTable();
    }

    public override int GetNumberOfRounds() => _leagues.Length > 0 ? _leagues[0].GetNumberOfRounds() : 0;
    public override int GetCurrentRound() => _leagues.Length > 0 ? _leagues[0].GetCurrentRound() : 0;
    public override bool HasStarted() => _leagues.Length > 0 && _leagues[0].HasStarted();
    public override bool HasEnded() => _leagues.Length > 0 && _leagues[0].HasEnded();

    /// <summary>
    /// Group 0's count times the number of groups, matching the flat index that GetFixture takes
    /// apart.
    /// </summary>
    public override int GetFixturesForRound(int round) => _leagues.Length > 0 ? _leagues[0].GetFixturesForRound(round) * _leagues.Length : 0;

    /// <summary>The indices run through group 0's fixtures of the round first, then group 1's, and so on.</summary>
    public override Fixture? GetFixture(int round, int index)
    {
        int perGroup = _leagues.Length > 0 ? _leagues[0].GetFixturesForRound(round) : 0;
        if (perGroup <= 0 || index < 0) return null;
        // With 2 fixtures per group, index 5 is fixture 1 of group 2; an index past the last group
        // finds no group and gives null.
        return GetGroup(index / perGroup)?.GetFixture(round, index % perGroup);
    }

    /// <summary>Each group's automatic qualifiers in group order, then the best of the other candidates.</summary>
    public override int[] GetFinishingTeams()
    {
        // Automatic places fill the front and best losers the tail; a place nobody fills stays -1,
        // so the length depends only on the settings.
        var result = new int[_bestLoserQualifiers + _leagues.Length * _autoQualifiersPerGroup];
        Array.Fill(result, -1);
        int next = 0;
        var candidates = new List<LeagueTeam>();
        foreach (var league in _leagues)
        {
            var finishing = league.GetFinishingTeams();
            for (int k = 0; k < _autoQualifiersPerGroup; k++) result[next++] = k < finishing.Length ? finishing[k] : -1;
            for (int p = _autoQualifiersPerGroup; p < _maxQualifiersPerGroup; p++)
            {
                if (league.GetRow(p) is { } row) candidates.Add(row);
            }
        }
        // The best losers: more points, then the greater difference, then the greater tie-break.
        candidates.Sort((a, b) => a.IsAboveTeam(b) ? -1 : b.IsAboveTeam(a) ? 1 : 0);
        // Here next equals groups × automatic places, the first best-loser slot.
        for (int k = 0; k < _bestLoserQualifiers && k < candidates.Count; k++) result[next + k] = candidates[k].TeamId;
        return result;
    }

    /// <summary>
    /// Until the end every id counts as still in, even one that is in no group.
    /// </summary>
    public override bool IsTeamStillIn(int teamId) => !HasEnded() || Array.IndexOf(GetFinishingTeams(), teamId) >= 0;

    public override bool IsTeamInRound(int teamId, int round)
    {
        // An even group leaves nobody idle, so the answer is true without checking the id; in an
        // odd group one team sits out, so the round's fixtures are searched.
        if (_teamsPerGroup % 2 == 0) return true;
        foreach (var league in _leagues)
        {
            for (int i = 0; i < league.GetFixturesForRound(round); i++)
            {
                if (league.GetFixture(round, i) is { } fixture && fixture.IsTeamPlaying(teamId)) return true;
            }
        }
        return false;
    }
}
