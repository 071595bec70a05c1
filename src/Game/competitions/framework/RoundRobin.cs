namespace DerirIvav.Championship;

/// <summary>One cell of a generated round-robin grid: indices into the stage's starting teams.</summary>
public readonly record struct SimpleFixture(int HomeTeamIndex, int AwayTeamIndex);

/// <summary>The circle-method round robin with a random rotation, and the sizes that follow from it.</summary>
public static class RoundRobin
{
    public static int FixturesPerRound(int rows) => rows / 2;

    public static int NumberOfRounds(int rows, int timesToPlay)
    {
        int perRound = FixturesPerRound(rows);
        return perRound == 0 ? 0 : timesToPlay * (rows * (rows - 1) / 2) / perRound;
    }

    /// <summary>Matches each team plays.</summary>
    public static int MatchesPerTeam(int rows, int timesToPlay) => timesToPlay * (rows - 1);

    /// <summary>
    /// Every team meets every other once a leg, at most once a round; the legs swap home and away, and with an odd
    /// count each team sits out one round a leg. The rotation shifts the whole schedule.
    /// </summary>
    public static SimpleFixture[,] Generate(int numTeams, int totalRounds, int fixturesPerRound, int timesToPlay)
    {
        var grid = new SimpleFixture[Math.Max(0, totalRounds), Math.Max(0, fixturesPerRound)];
        if (totalRounds <= 0 || fixturesPerRound <= 0) return grid;
        int n = numTeams % 2 == 1 ? numTeams + 1 : numTeams;
        int rot = ChampionshipManager.GetGlobalRandom(0, totalRounds - 1);
        bool odd = numTeams % 2 == 1;
        for (int t = 0; t < timesToPlay; t++)
        {
            for (int r = 0; r <= n - 2; r++)
            {
                int round = Modulo(n - 2 + rot + t * (n - 1) - r, totalRounds);
                int slot = 0;
                for (int j = 0; j < n / 2; j++)
                {
                    // The phantom team of an odd count: its partner has the bye.
                    if (odd && j == 0) continue;
                    int u = (r + j) % (n - 1);
                    int v = j == 0 ? n - 1 : (n - 1 + r - j) % (n - 1);
                    var (first, second) = (j + r) % 2 == 0 ? (u, v) : (v, u);
                    var (home, away) = t % 2 == r % 2 ? (first, second) : (second, first);
                    if (slot < fixturesPerRound) grid[round, slot] = new SimpleFixture(home, away);
                    slot++;
                }
            }
        }
        return grid;
    }

    private static int Modulo(int value, int divisor) => ((value % divisor) + divisor) % divisor;
}
