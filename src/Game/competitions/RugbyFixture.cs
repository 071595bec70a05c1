using DerirIvav.Championship;
using Gainline.Engine.Serialization;

namespace DerirIvav;

/// <summary>A side of a rugby fixture: its score follows from its counts (4, 2, 2, 1).</summary>
[SavedRecord]
public class RugbyResultTeam : FixtureResultTeam
{
    public const int kPointsForTry = 4;
    public const int kPointsForConversion = 2;
    public const int kPointsForPenalty = 2;
    public const int kPointsForDropGoal = 1;

    public override void CalculateScore() =>
        Score = kPointsForTry * Tries + kPointsForConversion * Conversions + kPointsForPenalty * PenaltyGoals + kPointsForDropGoal * DropGoals;
}

public class RugbyUserResultTeam : UserResultTeam
{
}

public class RugbyMatchUserResult : MatchUserResult
{
    public override UserResultTeam CreateTeam() => new RugbyUserResultTeam();
}

/// <summary>
/// A rugby fixture: the user's result as counts, the others simulated from the ranks, where a lower rank is the
/// stronger side and the home side has one rank of advantage.
/// </summary>
[SavedRecord]
public class RugbyFixture : Fixture
{
    private const int kConversionChance = 80;
    private const int kPenaltyChance = 60;
    private const int kDropGoalChance = 20;

    /// <summary>Never set: kept for the stored record.</summary>
    public bool Overtime;

    // The reader's constructor: the sides come from the record.
    private RugbyFixture()
    {
    }

    public RugbyFixture(ChampionshipData definition) : base(definition)
    {
    }

    /// <summary>Copies the counts and statistics; the score is recomputed from the counts, not copied.</summary>
    public override bool SetYourMatchResult(MatchUserResult res)
    {
        if (!MapUserResult(res, out var first, out var second))
        {
            Simulate();
            return true;
        }
        CopyCounts(HomeTeam, first);
        CopyCounts(AwayTeam, second);
        return StandResult();
    }

    private static void CopyCounts(FixtureResultTeam side, UserResultTeam result)
    {
        side.Tries = result.Tries;
        side.Conversions = result.Conversions;
        side.PenaltyGoals = result.PenaltyGoals;
        side.DropGoals = result.DropGoals;
        side.Possession = result.Possession;
        side.Turnovers = result.Turnovers;
        side.Penalties = result.Penalties;
        side.LineoutsWon = result.LineoutsWon;
    }

    public override void Simulate()
    {
        var home = HomeTeam;
        var away = AwayTeam;
        foreach (var side in (ReadOnlySpan<FixtureResultTeam>)[home, away])
            side.Tries = side.Conversions = side.PenaltyGoals = side.DropGoals = 0;
        int d0 = away.Rank - home.Rank + 1;
        int d1 = -d0;
        home.Tries = Successes(Attempts(d0), TryChance(d0));
        away.Tries = Successes(Attempts(d1), TryChance(d1));
        home.Conversions = Successes(home.Tries, kConversionChance);
        away.Conversions = Successes(away.Tries, kConversionChance);
        home.PenaltyGoals = Successes(Attempts(d0), kPenaltyChance);
        away.PenaltyGoals = Successes(Attempts(d1), kPenaltyChance);
        home.DropGoals = Successes(DropGoalAttempts(d0), kDropGoalChance);
        away.DropGoals = Successes(DropGoalAttempts(d1), kDropGoalChance);
        CalculateScore();
        if (!CanEnd()) BreakTie();
        SetPlayed(true);
    }

    /// <summary>Try and penalty attempts for an advantage.</summary>
    public static int Attempts(int d) => d switch
    {
        > 0 => (int)MathF.Ceiling(3f + MathF.Abs(d) * 3f / 6f),
        < 0 => (int)MathF.Ceiling(3f - MathF.Abs(d) * 2f / 6f),
        _ => 3,
    };

    /// <summary>An attempt scores when the chance is above a draw from 0 to 100.</summary>
    public static int TryChance(int d) => d switch
    {
        > 0 => (int)MathF.Ceiling(30f + MathF.Abs(d) * 70f / 6f),
        < 0 => (int)MathF.Ceiling(30f - MathF.Abs(d) * 29f / 6f),
        _ => 30,
    };

    public static int DropGoalAttempts(int d) => d switch
    {
        > 0 => (int)MathF.Floor((3f + MathF.Abs(d) * 0.5f) / 5f),
        < 0 => (int)MathF.Floor((3f - MathF.Abs(d) / 3f) / 5f),
        _ => 0,
    };

    private static int Successes(int attempts, int chance)
    {
        int made = 0;
        for (int i = 0; i < attempts; i++)
        {
            if (chance > ChampionshipManager.GetGlobalRandom(0, 100)) made++;
        }
        return made;
    }

    /// <summary>
    /// One more penalty goal to a side chosen by rank. A lower rank is the stronger side here, so the ranks are swapped
    /// in the draw: the stronger side is the likelier to take the tie.
    /// </summary>
    public new void BreakTie()
    {
        TieBreakSide(AwayTeam.Rank, HomeTeam.Rank).PenaltyGoals += 1;
        CalculateScore();
    }
}
