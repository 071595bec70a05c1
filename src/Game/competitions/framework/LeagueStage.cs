using Gainline.Engine;
using Gainline.Engine.Serialization;

namespace DerirIvav.Championship;

/// <summary>
/// A round-robin stage: the circle-method grid over its starting teams and a table of rows of type
/// <typeparamref name="T"/>. Stored inside the modes' records; the table is not, and is rebuilt from the fixtures.
/// </summary>
[SavedRecord(SavedRecordLibrary.Game, "Championship.LeagueStage`1")]
public class LeagueStage<T> : Stage where T : LeagueTeam, new()
{
    public const int kDefaultLeagueRows = 8;

    private int _rowCount;
    private int _timesToPlay = 1;
    private int _qualifyingTeams;
    private int _currentRound = -1;
    private int _numberOfRounds;
    private int _fixturesPerRound;
    private int[] _teamIds = [];
    private Fixture[,] _fixtures = new Fixture[0, 0];

    [NotSaved]
    public League<T> LeagueTable = new(0, 1);

    // The reader's constructor: every field comes from the record.
    private LeagueStage()
    {
    }

    public LeagueStage(ChampionshipData definition) : this(definition, kDefaultLeagueRows, 1)
    {
    }

    public LeagueStage(ChampionshipData definition, int rows, int timesToPlay)
    {
        _currentRound = -1;
        Construct(definition, rows, timesToPlay);
    }

    public void Construct(ChampionshipData factory, int rows, int timesToPlay)
    {
        _rowCount = rows;
        _timesToPlay = timesToPlay;
        _qualifyingTeams = rows;
        LeagueTable = new League<T>(rows, _timesToPlay);
        _fixturesPerRound = CalculateFixturesPerRound();
        _numberOfRounds = CalculateNumberOfRounds();
        _fixtures = new Fixture[_numberOfRounds, _fixturesPerRound];
        for (int round = 0; round < _numberOfRounds; round++)
        {
            for (int i = 0; i < _fixturesPerRound; i++) _fixtures[round, i] = factory.CreateFixture();
        }
    }

    public int CalculateFixturesPerRound() => RoundRobin.FixturesPerRound(_rowCount);

    public int CalculateNumberOfRounds() => RoundRobin.NumberOfRounds(_rowCount, _timesToPlay);

    public int GetNumberOfRows() => _rowCount;
    public override int GetNumberOfRounds() => _numberOfRounds;
    public override int GetCurrentRound() => _currentRound;
    public override int GetFixturesForRound(int round) => _fixturesPerRound;
    public virtual int GetNumberOfMatches() => RoundRobin.MatchesPerTeam(_rowCount, _timesToPlay);

    /// <summary>The row at a 0-based table position, or none.</summary>
    public T? GetRow(int row) => row >= 0 && row < _rowCount ? LeagueTable.GetRow(row) as T : null;

    public void SetNumberOfQualifiers(int numTeams) => _qualifyingTeams = numTeams;

    public override void SetStartingTeams(int[] teamIds)
    {
        _teamIds = (int[])teamIds.Clone();
        LeagueTable.SetTeams(teamIds);
    }

    /// <summary>Generates the grid over the starting teams and begins the stage.</summary>
    public void BuildFixtureList()
    {
        var grid = generateFixtures();
        for (int round = 0; round < _numberOfRounds; round++)
        {
            for (int i = 0; i < _fixturesPerRound; i++)
            {
                var cell = grid[round, i];
                _fixtures[round, i].HomeTeamId = TeamIdAt(cell.HomeTeamIndex);
                _fixtures[round, i].AwayTeamId = TeamIdAt(cell.AwayTeamIndex);
            }
        }
        Begin();
    }

    private int TeamIdAt(int index) => index >= 0 && index < _teamIds.Length ? _teamIds[index] : -1;

    public void Begin() => _currentRound = 0;

    public override void Reset()
    {
        foreach (var fixture in _fixtures) fixture?.Reset();
        LeagueTable.Reset();
    }

    public override bool HasStarted() => _currentRound >= 0;

    /// <summary>A stage that has not begun counts as ended too.</summary>
    public override bool HasEnded() => _currentRound < 0 || _currentRound >= _numberOfRounds;

    public override bool IsTeamStillIn(int teamId) => !HasEnded() || Array.IndexOf(GetFinishingTeams(), teamId) >= 0;

    public override bool IsTeamInRound(int teamId, int round)
    {
        if (_rowCount % 2 == 0 || round >= _numberOfRounds) return true;
        if (round < 0) return false;
        for (int i = 0; i < _fixturesPerRound; i++)
        {
            if (_fixtures[round, i] is { } fixture && fixture.IsTeamPlaying(teamId)) return true;
        }
        return false;
    }

    /// <summary>The team ids of the first qualifying rows in table order.</summary>
    public override int[] GetFinishingTeams()
    {
        int count = Math.Clamp(_qualifyingTeams, 0, _rowCount);
        var ids = new int[count];
        for (int i = 0; i < count; i++) ids[i] = LeagueTable.GetRow(i)?.TeamId ?? -1;
        return ids;
    }

    public override Fixture? GetFixture(int round, int index) =>
        round >= 0 && round < _fixtures.GetLength(0) && index >= 0 && index < _fixtures.GetLength(1) ? _fixtures[round, index] : null;

    /// <summary>Simulates the round's unplayed fixtures, applies every result to the table, sorts it and moves on.</summary>
    public override void OnRoundComplete()
    {
        if (!HasStarted() || HasEnded()) return;
        for (int i = 0; i < _fixturesPerRound; i++)
        {
            OnFixturePlayed(_currentRound, i);
            UpdateLeagueTeams(_fixtures[_currentRound, i]);
        }
        SortTable();
        _currentRound++;
    }

    /// <summary>Simulates the fixture if it is still unplayed.</summary>
    public virtual void OnFixturePlayed(int round, int index)
    {
        var fixture = _fixtures[round, index];
        if (fixture.IsUnplayed()) fixture.Simulate();
    }

    /// <summary>The result on the home team's row, then the away team's; a team outside the table is logged and skipped.</summary>
    public void UpdateLeagueTeams(Fixture fixture)
    {
        foreach (int teamId in (ReadOnlySpan<int>)[fixture.HomeTeamId, fixture.AwayTeamId])
        {
            if (LeagueTable.FindTeamById(teamId) is { } row) row.ApplyFixtureResult(fixture);
            else Log.Error($"League stage: fixture team {teamId} is not in the table; its result is left out.");
        }
    }

    /// <summary>Rebuilds the table from the fixtures of the rounds played.</summary>
    public override void OnLoaded()
    {
        if (!HasStarted()) return;
        int played = HasEnded() ? _numberOfRounds : _currentRound + 1;
        LeagueTable = new League<T>(_rowCount, _timesToPlay);
        LeagueTable.SetTeams(_teamIds);
        for (int round = 0; round < played && round < _numberOfRounds; round++)
        {
            for (int i = 0; i < _fixturesPerRound; i++)
            {
                var fixture = _fixtures[round, i];
                // The rows award the bonus again as they apply the result.
                if (fixture.IsPlayed()) fixture.HomeTeam.Bonus = fixture.AwayTeam.Bonus = 0;
                UpdateLeagueTeams(fixture);
            }
        }
        LeagueTable.Sort();
    }

    /// <summary>
    /// Why a read stage cannot be used, or none: the grid must be [rounds, fixtures per round] of sides, one id per
    /// row, a current round in -1..rounds and no more qualifiers than rows.
    /// </summary>
    public string? Validate()
    {
        if (_rowCount < 0 || _timesToPlay < 0) return $"rows {_rowCount} and legs {_timesToPlay} cannot be";
        if (_numberOfRounds != CalculateNumberOfRounds() || _fixturesPerRound != CalculateFixturesPerRound())
            return $"{_numberOfRounds} rounds of {_fixturesPerRound} do not follow from {_rowCount} rows and {_timesToPlay} legs";
        if (_fixtures == null || _fixtures.GetLength(0) != _numberOfRounds || _fixtures.GetLength(1) != _fixturesPerRound)
            return $"the fixtures are not {_numberOfRounds} rounds of {_fixturesPerRound}";
        foreach (var fixture in _fixtures)
        {
            if (fixture?.Teams is not { Length: 2 } teams || teams[0] == null || teams[1] == null) return "a fixture has no two sides";
        }
        // A stage saved before its teams were given holds none.
        bool notGiven = _currentRound == -1 && _teamIds is { Length: 0 };
        if (_teamIds == null || _teamIds.Length != _rowCount && !notGiven) return $"{_teamIds?.Length ?? 0} team ids for {_rowCount} rows";
        if (_currentRound < -1 || _currentRound > _numberOfRounds) return $"current round {_currentRound} is outside -1..{_numberOfRounds}";
        if (_qualifyingTeams > _rowCount) return $"{_qualifyingTeams} qualifiers for {_rowCount} rows";
        return null;
    }

    public void SortTable() => LeagueTable.Sort();

#pragma warning disable IDE1006 // the stage's own generator keeps its established name
    public SimpleFixture[,] generateFixtures() => RoundRobin.Generate(_rowCount, _numberOfRounds, _fixturesPerRound, _timesToPlay);
#pragma warning restore IDE1006
}
