using Gainline.Engine.Serialization;

namespace DerirIvav.Championship;

/// <summary>One side of a fixture: its team, the strength simulation uses, its score and match counts.</summary>
[SavedRecord(SavedRecordLibrary.Game, "Championship.FixtureResultTeam")]
public class FixtureResultTeam
{
    public const int kDefaultRank = 5;

    /// <summary>-1 for none.</summary>
    public int TeamId = -1;
    /// <summary>Strength for simulation; kept by a reset.</summary>
    public int Rank = kDefaultRank;
    public int Tries;
    public int Conversions;
    public int DropGoals;
    public int PenaltyGoals;
    /// <summary>Raised once for every bonus point a table row awards this side.</summary>
    public int Bonus;
    public int MatchPoints;
    public int Possession;
    public int Turnovers;
    /// <summary>Penalties conceded.</summary>
    public int Penalties;
    public int LineoutsWon;

    public virtual int Score { get; set; }

    public virtual void Reset()
    {
        TeamId = -1;
        Score = 0;
        Tries = Conversions = DropGoals = PenaltyGoals = Bonus = MatchPoints = Possession = Turnovers = Penalties = LineoutsWon = 0;
    }

    public virtual void ClearScore() => Score = 0;

    /// <summary>A generic side keeps the score it was given.</summary>
    public virtual void CalculateScore()
    {
    }
}
