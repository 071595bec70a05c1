namespace DerirIvav;

public static partial class KitClash
{
    /// <summary>Per colour group, the groups a kit of that group cannot be told apart from (always itself).</summary>
    public static readonly int[] kConflicts =
    [
        1, 2, 4, 8, 16, 32,
        64 | 128,
        64 | 128 | 256,
        128 | 256 | 512 | 2048,
        256 | 512 | 2048,
        1024,
        256 | 512 | 2048,
    ];

    /// <summary>
    /// Picks one kit of each team, best-priority pairs first: the first pair that does not clash (true), else
    /// the first of two different groups (true), else the first pair (false). No kits give none for both.
    /// </summary>
    public static bool ResolveKits(TeamData? homeTeamData, TeamData? awayTeamData, out KitData? homeKit, out KitData? awayKit)
    {
        homeKit = awayKit = null;
        var pairs = OrderedPairs(homeTeamData?.Kits, awayTeamData?.Kits);
        if (pairs.Count == 0) return false;
        foreach (var (home, away) in pairs)
        {
            if ((kConflicts[(int)home.ClashGroup] & (1 << (int)away.ClashGroup)) != 0) continue;
            (homeKit, awayKit) = (home, away);
            return true;
        }
        foreach (var (home, away) in pairs)
        {
            if (home.ClashGroup == away.ClashGroup) continue;
            (homeKit, awayKit) = (home, away);
            return true;
        }
        (homeKit, awayKit) = pairs[0];
        return false;
    }

    // Highest priority sum first; equal sums keep the home-major scan order (the sort is stable).
    private static List<(KitData Home, KitData Away)> OrderedPairs(KitData?[]? homeKits, KitData?[]? awayKits)
    {
        var pairs = new List<(KitData, KitData)>();
        foreach (var home in homeKits ?? [])
        {
            if (home == null) continue;
            foreach (var away in awayKits ?? [])
            {
                if (away != null) pairs.Add((home, away));
            }
        }
        return pairs.OrderByDescending(p => p.Item1.Priority + p.Item2.Priority).ToList();
    }
}
