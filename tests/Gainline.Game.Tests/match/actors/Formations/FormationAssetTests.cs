/*
 * Checks the shipped union and league formation files through the real loader, and checks that
 * damaged text is refused. LoadShipped turns a file into a TeamFormationSet and fails on any
 * loader error; the tests then set a line's normalised query position and read the slots it offers
 * there. Between them they cover enough seats for each side, the slope and depth of the open-play
 * lines, the league markers, and the separation of the two teams' copies.
 */
using System.Numerics;
using DerirIvav;
using Gainline.Game.Tests.MatchCore;

namespace Gainline.Game.Tests.Formations;

public class FormationAssetTests
{
    public static TheoryData<string, int> Files => new() { { TeamFormationSet.kUnionFile, 15 }, { TeamFormationSet.kLeagueFile, 13 } };

    /// <summary>
    /// The error list is asserted empty before the set is returned, so a bad shipped file fails
    /// here with the loader's own messages instead of later on a null set.
    /// </summary>
    private static TeamFormationSet LoadShipped(string file)
    {
        var errors = new List<string>();
        var set = TeamFormationSet.Load(TeamDatabaseTests.ReadShipped, file, errors);
        Assert.Empty(errors);
        return set!;
    }

    /// <summary>
    /// Sample roots in normalised pitch coordinates, from the centre to just inside the corners.
    /// Both signs of x appear because arc lines mirror for a negative x, and a zone that is too
    /// short shows up only when the root is near it.
    /// </summary>
    private static readonly Vector2[] s_roots =
    [
        new(0f, 0f), new(0.3f, -0.6f), new(-0.5f, 0.2f), new(0.8f, 0.7f), new(-1f, -0.95f), new(1f, 0.95f),
    ];

    [Theory]
    [MemberData(nameof(Files))]
    public void EveryStateHasAPairAndEveryFormationSeatsTheWholeTeam(string file, int players)
    {
        var set = LoadShipped(file);
        var pairs = set.CreateMatchFormationPairs();
        Assert.Equal(12, pairs.Length);
        foreach (var pair in pairs)
        {
            Assert.NotNull(pair.DefensiveFormation);
            Assert.NotNull(pair.AttackingFormation);
        }
        // Union needs 8 forward and 7 back seats, league 6 and 7. The two groups are counted
        // apart, since spare back slots cannot make up for missing forward ones.
        int forwards = players == 15 ? 8 : 6;
        // Shortfalls are collected and asserted once at the end, so a single failure lists each
        // formation and root that falls short.
        var short_ = new List<string>();
        foreach (var formation in set.Formations.Values)
        {
            foreach (var root in s_roots)
            {
                // Setting the query position is what makes a line work out its slots, so it must
                // come before any count or offset is read.
                formation.FrontLine.QueryNormalisedPosition = root;
                int forwardSlots = formation.FrontLine.VirtualSlotCount, backSlots = 0;
                foreach (var line in formation.SupportLines)
                {
                    line.QueryNormalisedPosition = root;
                    // Forward support lines add to the front line's seats. A scrum-half line
                    // counts as one back seat at most, because beyond its first slot the cost for
                    // a scrum-half or stand-off is infinite.
                    if (line.LineType is TeamLineType.ForwardSupportOpenside or TeamLineType.ForwardSupportBlindside)
                        forwardSlots += line.VirtualSlotCount;
                    else if (line.LineType is TeamLineType.ScrumHalf) backSlots += Math.Min(1, line.VirtualSlotCount);
                    else backSlots += line.VirtualSlotCount;
                }
                if (forwardSlots < forwards || backSlots < players - forwards)
                    short_.Add($"{formation.Name} at {root}: {forwardSlots} forward and {backSlots} back slots");
            }
            Assert.Contains(formation.SupportLines, l => l.LineType == TeamLineType.FullBack);
        }
        Assert.Empty(short_);
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void AttackStandsDeepAndFlatAndDefenceStandsFlatAcrossTheField(string file, int _)
    {
        var set = LoadShipped(file);
        var attack = set.Formations["OpenPlayAttack"].SupportLines.First(l => l.LineType == TeamLineType.BackOpenside);
        var defence = set.Formations["OpenPlayDefence"].SupportLines.First(l => l.LineType == TeamLineType.BackOpenside);
        foreach (var line in new[] { attack, defence })
        {
            line.QueryNormalisedPosition = new Vector2(0.2f, 0f);
            var first = line.GetVirtualSlotOffset(0);
            var last = line.GetVirtualSlotOffset(line.VirtualSlotCount - 1);
            // Both run to the open side (-x with the root right of centre) and cover most of it.
            Assert.True(last.X < first.X - 20f, $"{line}: {first} .. {last}");
        }
        var a0 = attack.GetVirtualSlotOffset(0);
        var a1 = attack.GetVirtualSlotOffset(attack.VirtualSlotCount - 1);
        // Deep enough to take the ball running: the first back stands about 5 m behind it in union, 6 m in league.
        Assert.True(a0.Y <= -4f, $"attack line should stand behind the ball: {a0}");
        // The last back is further out (smaller x) and deeper (smaller y), so both differences are
        // positive. A ratio of 0.1 to 0.35 means 1 to 3.5 m deeper for each 10 m further out.
        Assert.InRange((a0.Y - a1.Y) / (a0.X - a1.X), 0.1f, 0.35f);
        var d0 = defence.GetVirtualSlotOffset(0);
        var d1 = defence.GetVirtualSlotOffset(defence.VirtualSlotCount - 1);
        Assert.InRange(MathF.Abs(d0.Y - d1.Y), 0f, 2f);
        Assert.True(set.Formations["OpenPlayDefence"].IsDefensive);
        Assert.False(set.Formations["OpenPlayAttack"].IsDefensive);
    }

    [Fact]
    public void TheLeagueDefenceOfAPlayTheBallHasTwoMarkersAndTheRestTenMetresBack()
    {
        var defence = LoadShipped(TeamFormationSet.kLeagueFile).Formations["BreakdownDefence"];
        int markers = 0;
        foreach (var line in defence.SupportLines)
        {
            line.QueryNormalisedPosition = new Vector2(0.2f, 0f);
            // The team AI stands the root 10.6 m behind the ball; markers stand within 2 m of it.
            for (int i = 0; i < line.VirtualSlotCount; i++)
            {
                // The slot offset is relative to the root, so the root's own offset is added to
                // measure from the ball. With the root 10.6 m back, a slot is a marker only if it
                // stands more than 8.6 m in front of the root.
                if (line.GetVirtualSlotOffset(i).Y + DerirIvav.TeamAI.kPlayTheBallNonPossessionYOffset > -2f) markers++;
            }
        }
        Assert.Equal(2, markers);
    }

    [Fact]
    public void EachTeamGetsItsOwnCopyOfTheLines()
    {
        var set = LoadShipped(TeamFormationSet.kUnionFile);
        var home = set.CreateMatchFormationPairs();
        var away = set.CreateMatchFormationPairs();
        Assert.NotSame(home[(int)Match.MatchState.OpenPlay].AttackingFormation, away[(int)Match.MatchState.OpenPlay].AttackingFormation);
        Assert.NotSame(home[1].AttackingFormation!.SupportLines[0], away[1].AttackingFormation!.SupportLines[0]);
        // Within one team a formation used by several states stays one object, so the controller sees no change.
        Assert.Same(home[(int)Match.MatchState.Ruck].AttackingFormation, home[(int)Match.MatchState.Maul].AttackingFormation);
        // Seating someone in a home line must leave the away line empty; a shared slot list would
        // mix the two teams' players.
        home[1].AttackingFormation!.SupportLines[0].AllocatedSlots.Add(new TeamFormationController.Slot());
        Assert.Empty(away[1].AttackingFormation!.SupportLines[0].AllocatedSlots);
    }

    /// <summary>
    /// Each case spoils one spot in the real union file and expects the loader to return null and
    /// report it. The first, for example, slips an extra zone into a list, making 16 where 15 are
    /// required.
    /// </summary>
    [Theory]
    [InlineData("\"LineZones\": [", "\"LineZones\": [[1, 0, 0, 0], ", "needs 15 LineZones")]
    [InlineData("\"Stopped\": {", "\"Stoped\": {", "")]
    [InlineData("\"AttackingFormation\": \"KickAttack\"", "\"AttackingFormation\": \"KickAtack\"", "unknown formation \"KickAtack\"")]
    [InlineData("\"Spacing\": 3.3", "\"Spacing\": -1", "needs a finite Spacing of 0 or more")]
    public void AMalformedSetIsRefusedWithTheFaultNamed(string find, string replace, string message)
    {
        string text = TeamDatabaseTests.ReadShipped(TeamFormationSet.kUnionFile)!;
        int at = text.IndexOf(find, StringComparison.Ordinal);
        // Stops the test if the shipped file no longer contains the search text, in which case
        // there would be nothing to spoil.
        Assert.True(at >= 0);
        text = text[..at] + replace + text[(at + find.Length)..];
        var errors = new List<string>();
        // The reader ignores the requested path and hands back the spoiled text, but the real file
        // name is still passed because the errors are prefixed with it.
        Assert.Null(TeamFormationSet.Load(_ => text, TeamFormationSet.kUnionFile, errors));
        Assert.NotEmpty(errors);
        Assert.All(errors, e => Assert.StartsWith("formations/union.json: ", e));
        Assert.Contains(errors, e => e.Contains(message));
    }
}
