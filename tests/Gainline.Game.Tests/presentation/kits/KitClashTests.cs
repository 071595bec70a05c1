/*
 * Covers how two teams are given kits that can be told apart. KitClash.Clashes answers for two
 * colour groups from a table of bit masks, GetNextPair walks the kit pairs from the highest
 * priority sum down, and ResolveKits uses such walks to pick one pair. Small teams made by Kit and
 * Team pin down the order and the fallbacks, and the last test plays the whole team database
 * against itself.
 */
using DerirIvav;
using Gainline.Game.Tests.MatchCore;
using G = DerirIvav.KitClash.ColorGroup;

namespace Gainline.Game.Tests.Kits;

public class KitClashTests
{
    private static KitData Kit(G group, int priority = 0) => new() { KitTextureName = $"{group}_{priority}", ClashGroup = group, Priority = priority };

    private static TeamData Team(params KitData[] kits) => new() { FullTeamName = "T", Kits = kits };

    [Fact]
    public void TheConflictTableIsSymmetricAndEveryGroupClashesWithItself()
    {
        // Entry i has bit j set where group i clashes with group j. Entry 7 is 448 = 64 + 128 +
        // 256, so it clashes with 6, 7 and 8, and entries 6 and 8 carry bit 7 in return.
        int[] expected = [1, 2, 4, 8, 16, 32, 192, 448, 2944, 2816, 1024, 2816];
        Assert.Equal(expected, KitClash.kConflicts.Select(m => (int)m));
        foreach (var a in Enum.GetValues<G>())
        {
            Assert.True(KitClash.Clashes(a, a));
            foreach (var b in Enum.GetValues<G>()) Assert.Equal(KitClash.Clashes(a, b), KitClash.Clashes(b, a));
        }
        Assert.False(KitClash.Clashes(G.LightBlue, G.DarkBlue));
        // Values outside the table clash with nothing but themselves. An int shift in C# wraps at
        // 32, so without a range check the value 32 would read bit 0.
        Assert.False(KitClash.Clashes((G)40, G.White));
        Assert.False(KitClash.Clashes(G.White, (G)32));
        Assert.True(KitClash.Clashes((G)40, (G)40));
    }

    [Fact]
    public void PairsComeByPrioritySumThenInHomeMajorScanOrder()
    {
        KitData h0 = Kit(G.Red), h1 = Kit(G.White), a0 = Kit(G.Green), a1 = Kit(G.Black);
        KitData?[] home = [h0, h1], away = [a0, a1];
        var order = new List<(KitData, KitData)>();
        // The two refs are the walk's only state: null starts it, and each call reads the last
        // pair from them and writes the next.
        KitData? h = null, a = null;
        while (KitClash.GetNextPair(home, away, ref h, ref a)) order.Add((h!, a!));
        Assert.Equal([(h0, a0), (h0, a1), (h1, a0), (h1, a1)], order);

        // The sums are 4, 3, 3 and 2. The tie at 3 goes to (p0, q1), because the walk goes through
        // the away kits before it moves to the next home kit.
        KitData p0 = Kit(G.Blue, 2), p1 = Kit(G.White, 1), q0 = Kit(G.Blue, 2), q1 = Kit(G.LightBlue, 1);
        order.Clear();
        h = a = null;
        while (KitClash.GetNextPair([p0, p1], [q0, q1], ref h, ref a)) order.Add((h!, a!));
        Assert.Equal([(p0, q0), (p0, q1), (p1, q0), (p1, q1)], order);
        Assert.True(h == null || a == null);
    }

    /// <summary>
    /// Each row holds the home kits, the away kits, the expected index in each and the expected
    /// result. In the fourth row Black has the higher sum but clashes with DarkBlue, so LightBlue
    /// is taken with a sum of 0.
    /// </summary>
    public static TheoryData<KitData[], KitData[], int, int, bool> Examples => new()
    {
        // One kit each, same group: every walk ends on that pair.
        { [Kit(G.Red)], [Kit(G.Red)], 0, 0, false },
        // (Blue, Blue) and (Blue, LightBlue) clash; (White, Blue) is the best that does not.
        { [Kit(G.Blue, 2), Kit(G.White, 1)], [Kit(G.Blue, 2), Kit(G.LightBlue, 1)], 1, 0, true },
        // Clashing but different groups are taken on the second walk.
        { [Kit(G.LightBlue)], [Kit(G.Blue)], 0, 0, true },
        { [Kit(G.DarkBlue)], [Kit(G.Black, 5), Kit(G.LightBlue, 0)], 0, 1, true },
        // Equal priorities: the first pair in scan order that does not clash.
        { [Kit(G.Green), Kit(G.Yellow)], [Kit(G.Green), Kit(G.Yellow)], 0, 1, true },
    };

    [Theory]
    [MemberData(nameof(Examples))]
    public void ResolveKitsTakesTheBestPairThatCanBeToldApart(KitData[] home, KitData[] away, int homeIndex, int awayIndex, bool clear)
    {
        Assert.Equal(clear, KitClash.ResolveKits(Team(home), Team(away), out var homeKit, out var awayKit));
        Assert.Same(home[homeIndex], homeKit);
        Assert.Same(away[awayIndex], awayKit);
    }

    [Fact]
    public void TeamsWithoutKitsGetNoneAndARepeatedKitEndsTheWalk()
    {
        Assert.False(KitClash.ResolveKits(Team(), Team(Kit(G.Red)), out var h, out var a));
        Assert.Null(h);
        Assert.Null(a);
        Assert.False(KitClash.ResolveKits(null, null, out h, out a));

        // The same object stands in the list twice, so the last pair no longer marks a single
        // position. The call must still return instead of looping.
        var red = Kit(G.Red);
        var twice = Team(red, red);
        Assert.False(KitClash.ResolveKits(twice, Team(Kit(G.Red)), out h, out _));
        Assert.Same(red, h);
    }

    [Fact]
    public void EveryTeamOfTheDatabaseMeetsEveryOtherInKitsThatDoNotClash()
    {
        var db = TeamDatabase.Load(TeamDatabaseTests.ReadShipped);
        // A team that failed to load would silently drop out of the pairings below.
        Assert.Empty(db.Errors);
        var failures = new List<string>();
        foreach (var home in db.Teams)
        {
            foreach (var away in db.Teams)
            {
                // Both orders of two teams are tried, since the home side leads the scan and
                // swapping sides can change the choice.
                if (ReferenceEquals(home, away)) continue;
                bool ok = KitClash.ResolveKits(home, away, out var homeKit, out var awayKit);
                // A true result is not enough, because ResolveKits also returns true for a
                // clashing pair of different groups. The kits can be null on failure, hence the
                // order of the two checks.
                if (!ok || KitClash.Clashes(homeKit!.ClashGroup, awayKit!.ClashGroup))
                    failures.Add($"{home.FullTeamName} v {away.FullTeamName}");
            }
        }
        Assert.Empty(failures);
    }
}
