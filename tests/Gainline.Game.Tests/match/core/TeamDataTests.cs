/*
 * Checks the values that team, roster and match data derive from their raw fields, from match type
 * and kit fallbacks to averages, lineups and ratings. Each test builds small objects in memory,
 * through the Team and Player helpers or plain initialisers, calls the member under test and
 * compares the result with figures worked out by hand. No state is shared between tests, so their
 * order does not matter.
 */
using DerirIvav;
using DerirIvav.Championship;
using Gainline.Engine.Rendering;
using P = DerirIvav.PlayerPosition.Position;
using S = DerirIvav.PlayerPosition.Side;

namespace Gainline.Game.Tests.MatchCore;

public class TeamDataTests
{
    private static TeamData Team(int type) => new() { TeamType = type };

    /// <summary>
    /// A mixed pairing gives -1, while equal types give that type itself. The expected 2 and 1 also
    /// tie the Six Nations and club constants to those numbers.
    /// </summary>
    [Theory]
    [InlineData(RugbyConstants.kTeamTypeClub, RugbyConstants.kTeamTypeInternational, -1)]
    [InlineData(RugbyConstants.kTeamTypeSixNations, RugbyConstants.kTeamTypeSixNations, 2)]
    [InlineData(RugbyConstants.kTeamTypeClub, RugbyConstants.kTeamTypeClub, 1)]
    public void MatchTypeIsTheSharedTeamTypeOrMinusOne(int home, int away, int expected) =>
        Assert.Equal(expected, new MatchData { HomeTeam = Team(home), AwayTeam = Team(away) }.MatchType);

    [Fact]
    public void KitFallbacks()
    {
        var red = new KitData { BaseColour = Color.Red };
        var single = new TeamData { Kits = [red] };
        Assert.Same(red, single.HomeKit);
        Assert.Same(red, single.AwayKit);
        Assert.Equal(Color.Red, single.AwayColour);

        var none = new TeamData { Kits = [] };
        Assert.Null(none.HomeKit);
        Assert.Null(none.AwayKit);
        Assert.Equal(Color.White, none.HomeColour);
    }

    [Fact]
    public void OnlyTeamNineDoesTheHaka()
    {
        Assert.True(new TeamData { TeamId = 9 }.PerformsHaka);
        Assert.False(new TeamData { TeamId = 8 }.PerformsHaka);
    }

    private static PlayerData Player(int id, byte all, float weight = 100f) => new()
    {
        PlayerId = id,
        TackleSkill = all,
        Speed = all,
        Stamina = all,
        Technique = all,
        Kicking = all,
        Power = all,
        Mental = all,
        Weight = weight,
    };

    [Fact]
    public void AveragesRateBacksAndForwardsByRosterSlotAndSumThePackWeightAfresh()
    {
        // Slots 0 to 6 hold backs rated 60 at 85 kg, slots 7 to 12 hold six forwards rated 90 at
        // 110 kg.
        var roster = new PlayerData?[13];
        for (int i = 0; i < 13; i++) roster[i] = Player(i + 1, i < 7 ? (byte)60 : (byte)90, i < 7 ? 85f : 110f);
        roster[3] = null; // a missing back still counts in the divisor of 7
        var team = new TeamData { Roster = roster, TeamAttributes = null };

        // The second call shows that the sums start from zero: a pack weight added to the earlier
        // total would be 1320, not 660. TeamAttributes starts as null, so the first call also has
        // to create it.
        team.RecalculateAverages();
        team.RecalculateAverages();

        // Four full terms of 90 plus two quarter terms, each 90 / 4 cut to 22, give 404 / 4.5,
        // about 89.78 rather than 90.
        Assert.Equal((4 * 90f + 22 + 22) / 4.5f, team.TeamAttributes!.Forwards, 3);
        Assert.Equal(60f * 6 / 7, team.TeamAttributes.Backs, 3);
        Assert.Equal(6 * 110f, team.TeamAttributes.PackWeight, 3);
    }

    [Fact]
    public void TeamListCleanKeepsOrderAndFindReturnsFirstMatch()
    {
        var a = new TeamData { TeamId = 1 };
        var b = new TeamData { TeamId = 2 };
        var b2 = new TeamData { TeamId = 2 };
        var list = new TeamList { Teams = [null, a, null, b, b2, null] };
        list.Clean();
        Assert.Equal([a, b, b2], list.Teams);
        Assert.Same(b, list.FindTeamById(2));
        Assert.Null(list.FindTeamById(3));
    }

    [Fact]
    public void ChampionshipLineupMapsPlayerIdsToRosterIndices()
    {
        var roster = Enumerable.Range(0, 15).Select(i => (PlayerData?)Player(500 + i, 50)).ToArray();
        var team = new TeamData { Roster = roster };
        var lineup = new int[30];
        // None of the roster ids 500 to 514 equals -1, so the untouched entries pick nobody.
        for (int k = 0; k < 30; k++) lineup[k] = -1;
        lineup[0] = 514;  // full-back: the last roster player
        lineup[6] = 502;  // scrum-half
        lineup[8] = 9999; // an id no roster player has
        var originalShirt = roster[0]!.ShirtNumber;

        team.ApplyChampionshipLineup(new ChampionshipTeam { Lineup = lineup });

        // The 30 entries still yield 13 positions, and one without a matching player stays in the
        // map as -1 instead of being dropped.
        Assert.Equal(13, team.InitialLineup!.Count);
        Assert.Equal(14, team.InitialLineup[new PlayerPosition(P.FullBack, S.Middle)]);
        Assert.Equal(2, team.InitialLineup[new PlayerPosition(P.ScrumHalf, S.Middle)]);
        Assert.Equal(-1, team.InitialLineup[new PlayerPosition(P.Hooker, S.Middle)]);
        // A shirt number is the lineup index plus one: entry 0 gives 1 and entry 6 gives 7. A
        // player who was not picked keeps his number.
        Assert.Equal(1, roster[14]!.ShirtNumber);
        Assert.Equal(7, roster[2]!.ShirtNumber);
        Assert.Equal(originalShirt, roster[0]!.ShirtNumber);

        // A null championship team keeps the earlier lineup instead of emptying it.
        team.ApplyChampionshipLineup(null);
        Assert.Equal(13, team.InitialLineup.Count);
    }

    [Fact]
    public void RatingsFollowTheCardFormulas()
    {
        var top = Player(1, 100);
        Assert.Equal(100f, top.BackRating(), 4);
        Assert.Equal(100f, top.ForwardRating(), 4);
        Assert.Equal(top.BackRating(), top.Overall);

        // Quarter terms truncate: 7/4 is 1, not 1.75.
        var p = new PlayerData { Power = 10, TackleSkill = 10, Stamina = 10, Technique = 10, Speed = 7, Kicking = 7 };
        Assert.Equal((40f + 1 + 1) / 4.5f, p.ForwardRating(), 5);
        // Nothing is cut here: 20 + 5.25 + 7.5 + 3.5 + 5 is 41.25, and divided by 4.5 about 9.17.
        Assert.Equal((10f + 10 + 0.75f * 7 + 0.75f * 10 + 0.5f * 7 + 0.5f * 10) / 4.5f, p.BackRating(), 5);
    }

    [Theory]
    [InlineData("Ethan", "Quenfield")]
    [InlineData("Ethan", null)]
    [InlineData(null, "Quenfield")]
    [InlineData(null, null)]
    [InlineData("", " ")]
    [InlineData(" ", "\t")]
    [InlineData("", "x")]
    public void A_player_has_a_name_exactly_when_his_full_name_is_more_than_blanks(string? first, string? last)
    {
        var data = new PlayerData { FirstName = first, LastName = last };
        Assert.Equal(!string.IsNullOrWhiteSpace(data.FullName), data.HasName);
    }
}
