namespace DerirIvav;

/// <summary>Chooses the pair of kits two teams wear so they can be told apart.</summary>
public static partial class KitClash
{
    [Flags]
    public enum ClashMask
    {
        White = 1 << ColorGroup.White,
        Yellow = 1 << ColorGroup.Yellow,
        Pink = 1 << ColorGroup.Pink,
        Red = 1 << ColorGroup.Red,
        Green = 1 << ColorGroup.Green,
        Grey = 1 << ColorGroup.Grey,
        LightBlue = 1 << ColorGroup.LightBlue,
        Blue = 1 << ColorGroup.Blue,
        DarkBlue = 1 << ColorGroup.DarkBlue,
        Black = 1 << ColorGroup.Black,
        Orange = 1 << ColorGroup.Orange,
        Purple = 1 << ColorGroup.Purple,
    }

    /// <summary>Per colour group, every group a kit of that group cannot be told apart from (itself included).</summary>
    public static readonly ClashMask[] kConflicts =
    [
        ClashMask.White,
        ClashMask.Yellow,
        ClashMask.Pink,
        ClashMask.Red,
        ClashMask.Green,
        ClashMask.Grey,
        ClashMask.LightBlue | ClashMask.Blue,
        ClashMask.LightBlue | ClashMask.Blue | ClashMask.DarkBlue,
        ClashMask.Blue | ClashMask.DarkBlue | ClashMask.Black | ClashMask.Purple,
        ClashMask.DarkBlue | ClashMask.Black | ClashMask.Purple,
        ClashMask.Orange,
        ClashMask.DarkBlue | ClashMask.Black | ClashMask.Purple,
    ];

    /// <summary>True when kits of the two groups cannot be told apart. A group outside the table (from a foreign squad) clashes only with itself.</summary>
    public static bool Clashes(ColorGroup a, ColorGroup b) =>
        (uint)a < (uint)kConflicts.Length && (uint)b < 32u ? ((int)kConflicts[(int)a] & (1 << (int)b)) != 0 : a == b;

    /// <summary>
    /// Picks one kit of each team, best-priority pairs first: the first pair that does not clash (true), else the
    /// best pair of two different groups (true), else the best pair (false). No kits on either side give none for
    /// both and false.
    /// </summary>
    public static bool ResolveKits(TeamData? homeTeamData, TeamData? awayTeamData, out KitData? homeKit, out KitData? awayKit)
    {
        var homeKits = homeTeamData?.Kits ?? [];
        var awayKits = awayTeamData?.Kits ?? [];
        if (Walk(homeKits, awayKits, static (h, a) => !Clashes(h.ClashGroup, a.ClashGroup), out homeKit, out awayKit)) return true;
        if (Walk(homeKits, awayKits, static (h, a) => h.ClashGroup != a.ClashGroup, out homeKit, out awayKit)) return true;
        Walk(homeKits, awayKits, static (_, _) => true, out homeKit, out awayKit);
        return false;
    }

    // One walk of the pair order from the start; the first pair that passes is the result.
    private static bool Walk(KitData?[] homeKits, KitData?[] awayKits, Func<KitData, KitData, bool> accept,
        out KitData? homeKit, out KitData? awayKit)
    {
        homeKit = awayKit = null;
        // A list holding the same kit twice would repeat a pair for ever; no walk is longer than the pairs.
        int steps = homeKits.Length * awayKits.Length;
        while (steps-- > 0 && GetNextPair(homeKits, awayKits, ref homeKit, ref awayKit))
        {
            if (accept(homeKit!, awayKit!)) return true;
        }
        homeKit = awayKit = null;
        return false;
    }

    /// <summary>
    /// Replaces the pair with the next one in pair order: priority sum highest first, ties in home-major scan
    /// order. An empty pair yields the first pair; false (and a kit null) when none remains.
    /// </summary>
    public static bool GetNextPair(KitData?[]? homeTeamKits, KitData?[]? awayTeamKits, ref KitData? homeKit, ref KitData? awayKit)
    {
        homeTeamKits ??= [];
        awayTeamKits ??= [];
        bool started = homeKit != null && awayKit != null;
        long previousSum = started ? (long)homeKit!.Priority + awayKit!.Priority : int.MaxValue;
        bool metGiven = false;
        KitData? takenHome = null, takenAway = null;
        KitData? bestHome = null, bestAway = null;
        long bestSum = long.MinValue;
        for (int i = 0; i < homeTeamKits.Length && takenHome == null; i++)
        {
            var home = homeTeamKits[i];
            if (home == null) continue;
            for (int j = 0; j < awayTeamKits.Length; j++)
            {
                var away = awayTeamKits[j];
                if (away == null) continue;
                long sum = (long)home.Priority + away.Priority;
                if (sum > previousSum) continue;
                if (sum == previousSum)
                {
                    if (metGiven)
                    {
                        (takenHome, takenAway) = (home, away);
                        break;
                    }
                    if (started && ReferenceEquals(home, homeKit) && ReferenceEquals(away, awayKit)) metGiven = true;
                }
                else if (bestHome == null || sum > bestSum)
                {
                    (bestHome, bestAway, bestSum) = (home, away, sum);
                }
            }
        }
        if (takenHome != null) (homeKit, awayKit) = (takenHome, takenAway);
        else (homeKit, awayKit) = (bestHome, bestAway);
        return homeKit != null && awayKit != null;
    }
}
