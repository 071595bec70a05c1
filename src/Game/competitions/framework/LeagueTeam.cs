/*
 * Keeps one team's running totals in a league table and turns them into table points. A played
 * fixture enters through ApplyFixtureResult, is read from this team's side, added to the totals,
 * and the points are then worked out afresh from those totals. The totals only accumulate, so each
 * fixture must be applied once per row; applying it again would count it twice. Derived rows can
 * change the points per result or the way a fixture is applied by overriding the virtual methods.
 */
using Gainline.Engine.Serialization;

namespace DerirIvav.Championship;

/// <summary>A table row: results, scores and points (3, 1, 0). Rows are never stored; tables rebuild them from fixtures.</summary>
[SavedRecord(SavedRecordLibrary.Game, "Championship.LeagueTeam")]
public class LeagueTeam
{
    public const int kDefaultPointsWin = 3;
    public const int kDefaultPointsDraw = 1;
    public const int kDefaultPointsLose = 0;

    public int TeamId;
    public int Played;
    public int Wins;
    public int Draws;
    public int Loss;
    public int For;
    public int Against;
    public int Difference;
    /// <summary>The third sort key.</summary>
    public int TieBreak;
    /// <summary>Table points beyond the result points.</summary>
    public int BonusPoints;
    public int TablePoints;
    /// <summary>0-based, written by the table's sort.</summary>
    public int Position;

    public int DisplayPosition => Position + 1;

    public virtual void Reset()
    {
        // TeamId is cleared as well, so a reset row must be given its team again before results
        // can reach it.
        TeamId = Played = Wins = Draws = Loss = For = Against = Difference = TieBreak = BonusPoints = TablePoints = Position = 0;
    }

    public virtual void ApplyFixtureResult(Fixture fixture)
    {
        if (fixture.IsPlayed()) ApplyScores(fixture);
    }

    /// <summary>The fixture's scores on the row when its team plays in it, then the points.</summary>
    protected void ApplyScores(Fixture fixture)
    {
        // Does not check that the fixture was played; ApplyFixtureResult does that before calling.
        // A fixture without this team adds no result, though the points are still recalculated.
        int home = fixture.HomeTeam.Score, away = fixture.AwayTeam.Score;
        if (TeamId == fixture.HomeTeamId) AddResult(home, away);
        else if (TeamId == fixture.AwayTeamId) AddResult(away, home);
        CalculatePoints();
    }

    private void AddResult(int scored, int conceded)
    {
        Played++;
        For += scored;
        Against += conceded;
        // Derived from the totals rather than adjusted, so it always agrees with For and Against
        // here: 24-10 then 7-12 gives 31 - 22 = 9.
        Difference = For - Against;
        if (scored == conceded) Draws++;
        else if (conceded > scored) Loss++;
        else Wins++;
    }

    /// <summary>
    /// Rebuilt in full, so repeated calls are harmless, but a change to BonusPoints shows only
    /// after the next call. Three wins, a draw and 2 bonus points give 9 + 1 + 0 + 2 = 12.
    /// </summary>
    public virtual void CalculatePoints() =>
        TablePoints = Wins * GetWinPoints() + Draws * GetDrawPoints() + Loss * GetLosePoints() + BonusPoints;

    /// <summary>
    /// Strict on all three keys: of two fully level rows, neither is above the other.
    /// </summary>
    public virtual bool IsAboveTeam(LeagueTeam otherRow)
    {
        if (TablePoints != otherRow.TablePoints) return TablePoints > otherRow.TablePoints;
        if (Difference != otherRow.Difference) return Difference > otherRow.Difference;
        return TieBreak > otherRow.TieBreak;
    }

    public virtual int GetWinPoints() => kDefaultPointsWin;
    public virtual int GetDrawPoints() => kDefaultPointsDraw;
    public virtual int GetLosePoints() => kDefaultPointsLose;

    public int GetTeamID() => TeamId;
    public int GetPlayed() => Played;
    public int GetWins() => Wins;
    public int GetDraws() => Draws;
    public int GetLosses() => Loss;
    public int GetFor() => For;
    public int GetAgainst() => Against;
    public int GetDifference() => Difference;
    public int GetBonusPoints() => BonusPoints;
    public int GetTablePoints() => TablePoints;
    public int GetTieBreak() => TieBreak;
}
