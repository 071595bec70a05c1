namespace DerirIvav.Championship;

/// <summary>The table a competition hands to the standings screens.</summary>
public abstract class LeagueBase
{
    public abstract int GetNumberOfRows();
    public abstract LeagueTeam? GetRow(int row);
    public abstract void Reset();
    public abstract LeagueTeam? FindTeamById(int teamId);
}

/// <summary>A table of rows of type <typeparamref name="T"/>: the rows in team order and in table order.</summary>
public class League<T> : LeagueBase where T : LeagueTeam, new()
{
    public const int kDefaultLeagueRows = 8;

    private int _rowCount;
    private readonly int _timesToPlay;
    public T[] TeamList;
    public T[] LeagueRows;
    private bool[] _selected;

    public League() : this(kDefaultLeagueRows, 1)
    {
    }

    public League(int rows, int timesToPlay)
    {
        rows = Math.Max(0, rows);
        _rowCount = rows;
        _timesToPlay = timesToPlay;
        TeamList = new T[rows];
        for (int i = 0; i < rows; i++) TeamList[i] = new T();
        LeagueRows = (T[])TeamList.Clone();
        _selected = new bool[rows];
    }

    public override LeagueTeam? GetRow(int row) => row >= 0 && row < LeagueRows.Length ? LeagueRows[row] : null;

    public override void Reset()
    {
        for (int i = 0; i < _rowCount; i++) GetRow(i)?.Reset();
    }

    public void SetNumberOfRows(int rowCount) => _rowCount = rowCount;

    public override int GetNumberOfRows() => _rowCount;

    public int GetNumberOfRounds() => RoundRobin.NumberOfRounds(_rowCount, _timesToPlay);

    public int GetFixturesForRound(int round) => RoundRobin.FixturesPerRound(_rowCount);

    public int GetNumberOfMatches() => RoundRobin.MatchesPerTeam(_rowCount, _timesToPlay);

    public void SetTeams(int[] teamIds)
    {
        for (int i = 0; i < teamIds.Length && i < TeamList.Length; i++) TeamList[i].TeamId = teamIds[i];
    }

    public override LeagueTeam? FindTeamById(int teamId)
    {
        foreach (var row in TeamList)
        {
            if (row.TeamId == teamId) return row;
        }
        return null;
    }

    /// <summary>
    /// Selection sort over the team list: more points, then the greater difference, then the greater tie-break; among
    /// rows equal on all three the one listed last comes first.
    /// </summary>
    public virtual void Sort()
    {
        int rows = Math.Min(_rowCount, Math.Min(TeamList.Length, LeagueRows.Length));
        if (_selected.Length < TeamList.Length) _selected = new bool[TeamList.Length];
        Array.Clear(_selected);
        for (int p = 0; p < rows; p++)
        {
            int best = -1;
            for (int i = 0; i < TeamList.Length; i++)
            {
                if (_selected[i]) continue;
                if (best < 0 || Replaces(TeamList[i], TeamList[best])) best = i;
            }
            if (best < 0) break;
            _selected[best] = true;
            LeagueRows[p] = TeamList[best];
            TeamList[best].Position = p;
        }
    }

    private static bool Replaces(LeagueTeam row, LeagueTeam best)
    {
        if (row.TablePoints != best.TablePoints) return row.TablePoints > best.TablePoints;
        if (row.Difference != best.Difference) return row.Difference > best.Difference;
        return row.TieBreak >= best.TieBreak;
    }

    /// <summary>Table order back to list order, for a table rebuilt from a save.</summary>
    public void OnLoaded()
    {
        LeagueRows = new T[_rowCount];
        for (int i = 0; i < _rowCount && i < TeamList.Length; i++) LeagueRows[i] = TeamList[i];
    }
}
