using DerirIvav.Championship;
using Gainline.Engine.Serialization;

namespace DerirIvav;

/// <summary>The try bonus and the losing bonus the rugby rows share.</summary>
internal static class RugbyBonusPoints
{
    public const int kBonusPointTries = 4;
    public const int kBonusPointLossAmount = 7;

    /// <summary>A point for four tries or more, a point for losing by seven or fewer; each is counted on the row and on the side.</summary>
    public static void Award(LeagueTeam row, FixtureResultTeam us, FixtureResultTeam them)
    {
        if (us.Tries >= kBonusPointTries) Add(row, us);
        if (us.Score < them.Score && us.Score >= them.Score - kBonusPointLossAmount) Add(row, us);
    }

    private static void Add(LeagueTeam row, FixtureResultTeam us)
    {
        row.BonusPoints++;
        us.Bonus++;
    }

    /// <summary>The row's own side and the other, or false when the row's team does not play in the fixture.</summary>
    public static bool Sides(LeagueTeam row, Fixture fixture, out FixtureResultTeam us, out FixtureResultTeam them)
    {
        (us, them) = (fixture.HomeTeam, fixture.AwayTeam);
        if (row.TeamId == fixture.HomeTeamId) return true;
        (us, them) = (them, us);
        return row.TeamId == fixture.AwayTeamId;
    }
}

/// <summary>A row of 2, 1 and 0 points plus the try and losing bonuses.</summary>
[SavedRecord]
public class BonusPointLeagueTeam : LeagueTeam
{
    public const int kPointsWin = 2;
    public const int kPointsDraw = 1;
    public const int kPointsLose = 0;
    public const int kBonusPointTries = RugbyBonusPoints.kBonusPointTries;
    public const int kBonusPointLossAmount = RugbyBonusPoints.kBonusPointLossAmount;

    public override void ApplyFixtureResult(Fixture fixture)
    {
        if (!fixture.IsPlayed()) return;
        base.ApplyFixtureResult(fixture);
        if (RugbyBonusPoints.Sides(this, fixture, out var us, out var them)) CalculateBonusPoints(us, them);
        CalculatePoints();
    }

    public virtual void CalculateBonusPoints(FixtureResultTeam us, FixtureResultTeam them) => RugbyBonusPoints.Award(this, us, them);

    public override int GetWinPoints() => kPointsWin;
    public override int GetDrawPoints() => kPointsDraw;
    public override int GetLosePoints() => kPointsLose;
}

/// <summary>The club row: 4, 2 and 0 points plus the bonuses, tries scored as the tie-break.</summary>
[SavedRecord]
public class ClubLeagueTeam : LeagueTeam
{
    public const int kPointsWin = 4;
    public const int kPointsDraw = 2;
    public const int kPointsLose = 0;
    public const int kBonusPointTries = RugbyBonusPoints.kBonusPointTries;
    public const int kBonusPointLossAmount = RugbyBonusPoints.kBonusPointLossAmount;

    public override void ApplyFixtureResult(Fixture fixture)
    {
        if (!fixture.IsPlayed()) return;
        base.ApplyFixtureResult(fixture);
        if (RugbyBonusPoints.Sides(this, fixture, out var us, out var them))
        {
            TieBreak += us.Tries;
            CalculateBonusPoints(us, them);
        }
        CalculatePoints();
    }

    public virtual void CalculateBonusPoints(FixtureResultTeam us, FixtureResultTeam them) => RugbyBonusPoints.Award(this, us, them);

    public override int GetWinPoints() => kPointsWin;
    public override int GetDrawPoints() => kPointsDraw;
    public override int GetLosePoints() => kPointsLose;
}
