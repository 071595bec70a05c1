/*
 * Tests how match events are filed and counted in the player, team and match statistics. A message
 * sent through a player is stored under the event type whose name it carries, and the team and
 * match figures are drawn from those stores. Counts can be read straight after sending. Possession
 * and territory instead build up as the official clock advances, so they need a host step.
 */
using System.Numerics;
using DerirIvav;
using Gainline.Engine;
using Gainline.Game.Tests.MatchCore;

namespace Gainline.Game.Tests.Stats;

public class MatchStatsTests
{
    private static void Send(Player player, string name) => player.InvokeMessage(name);

    [Fact]
    public void APlayerMessageIsFiledForThePlayerAndForTheTeamWhenBothKnowItsName()
    {
        using var m = new MatchFixture();
        var catcher = m.HomePlayer(1);
        Send(catcher, "LineoutSuccessfulCatch");
        // The name must match in case too. This one is not filed, so the counts below stay at 1.
        Send(catcher, "lineoutsuccessfulcatch");
        Send(catcher, "SuccessfulPass");

        Assert.Equal(1, catcher.PlayerStats!.GetEventCount(PlayerStatsEventType.LineoutSuccessfulCatch));
        // The same name exists in two enums. The team enum reads what the team filed itself, and
        // the player enum sums over the team's players.
        Assert.Equal(1, m.Home.TeamStats!.GetEventCount(TeamStatsEventType.LineoutSuccessfulCatch));
        Assert.Equal(1, m.Home.TeamStats.GetEventCount(PlayerStatsEventType.LineoutSuccessfulCatch));
        // A player-only type is the player's alone; the team total still sums it.
        Assert.Equal(0, m.Home.TeamStats.GetEventCount(TeamStatsEventType.LineoutThrow));
        Assert.Equal(1, m.Home.TeamStats.GetEventCount(PlayerStatsEventType.SuccessfulPass));
        Assert.Equal(0, m.Away.TeamStats!.GetEventCount(PlayerStatsEventType.LineoutSuccessfulCatch));
    }

    [Fact]
    public void AScorerWhoLeftThePitchStillCountsForHisTeamAndTheScore()
    {
        using var m = new MatchFixture();
        var scorer = m.HomePlayer(0);
        Send(scorer, "ScoreTry");
        // The scorer leaves the active list after scoring, so the totals must come from a wider
        // roster than the players now on the pitch.
        m.Home.ActivePlayerList.Remove(scorer);

        Assert.Equal(1, m.Home.TeamStats!.GetEventCount(PlayerStatsEventType.ScoreTry));
        Assert.Equal(1, m.Match.MatchStats!.GetHomeTeamEventCount(PlayerStatsEventType.ScoreTry));
        // False asks for the away side, which has not scored.
        Assert.Equal(0, m.Match.MatchStats.GetTeamEventCount(false, PlayerStatsEventType.ScoreTry));
        Assert.Equal(m.Match.Rules!.TryPoints, m.Match.Rules.GetScore(m.Home));
    }

    [Fact]
    public void WithoutAPredicateEveryKindCountsWithOneOnlyTheAskedKind()
    {
        using var m = new MatchFixture();
        var player = m.AwayPlayer(0);
        // Two messages share a name but differ in class, and only the second is a TackleMessage.
        player.InvokeMessage(new BaseMessage { MessageName = "DiveTackleSuccess", ReferencePlayer = player });
        player.InvokeMessage(new TackleMessage { MessageName = "DiveTackleSuccess", ReferencePlayer = player, SecondTackler = true });

        var stats = player.PlayerStats!;
        // A null predicate skips the type check as well, so the plain BaseMessage is counted too.
        // Any predicate, even one that accepts everything, limits the count to TackleMessage.
        Assert.Equal(2, stats.GetEventCount<TackleMessage>(PlayerStatsEventType.DiveTackleSuccess, null));
        Assert.Equal(1, stats.GetEventCount<TackleMessage>(PlayerStatsEventType.DiveTackleSuccess, _ => true));
        Assert.Equal(1, m.Match.MatchStats!.GetAwayTeamEventCount<TackleMessage>(PlayerStatsEventType.DiveTackleSuccess, t => t.SecondTackler));
    }

    [Fact]
    public void MessagesAreFoundByIndexAcrossTheRosterAndAnUnfiledTypeGivesNone()
    {
        using var m = new MatchFixture();
        // The order of sending is player 2, 0, 2, which differs from the roster order on purpose.
        Send(m.HomePlayer(2), "ScoreTry");
        Send(m.HomePlayer(0), "ScoreTry");
        Send(m.HomePlayer(2), "ScoreTry");

        var team = m.Home.TeamStats!;
        // Index 0 belongs to player 0 although player 2 scored first. The index runs through the
        // roster, player by player, and not by time.
        Assert.Same(m.HomePlayer(0), team.GetEventMessage(PlayerStatsEventType.ScoreTry, 0)!.ReferencePlayer);
        Assert.Same(m.HomePlayer(2), team.GetEventMessage(PlayerStatsEventType.ScoreTry, 2)!.ReferencePlayer);
        // Three tries fill indexes 0 to 2, so 3 gives null instead of throwing.
        Assert.Null(team.GetEventMessage(PlayerStatsEventType.ScoreTry, 3));
        Assert.Null(team.GetEventMessage(PlayerStatsEventType.ScorePenalty, 0));
        Assert.Null(m.HomePlayer(1).PlayerStats!.GetEventMessage(PlayerStatsEventType.ScoreTry, 0));
        Assert.Null(team.GetEventMessage(TeamStatsEventType.Penalty, 0));
    }

    [Fact]
    public void PossessionAndTerritoryShareTheOfficialTimeAndTheHalfwayLineIsNobodys()
    {
        using var m = new MatchFixture();
        // Before any time has been counted the share is zero divided by zero, so callers must
        // expect NaN.
        Assert.True(float.IsNaN(m.Home.TeamStats!.PossessionPercentage));
        Assert.True(float.IsNaN(m.Away.TeamStats!.DefensiveTerritoryPercentage));
        Assert.True(float.IsNaN(m.Away.TeamStats!.OffensiveTerritoryPercentage));

        m.Match.PossessionTeam = m.Home;
        // A ball exactly on halfway counts as territory for neither side, though possession time
        // still runs.
        m.PlaceBall(new Vector2(0, 0));
        m.Match.Clock!.CurrentOfficialTimeRaw += 10f;
        m.Host.Step();
        Assert.Equal(0f, m.Home.TeamStats.MatchTimeInDefensiveTerritory);
        Assert.Equal(0f, m.Away.TeamStats.MatchTimeInDefensiveTerritory);
        Assert.True(m.Home.TeamStats.MatchTimeInPossession > 0f);
        Assert.Equal(100f, m.Home.TeamStats.PossessionPercentage);

        // Negative y is the home half, so this time is defensive for home and offensive for away.
        m.PlaceBall(new Vector2(0, -20));
        m.Match.Clock.CurrentOfficialTimeRaw += 30f;
        m.Host.Step();
        // The ten seconds on halfway are left out of the divisor. Had they been included, the
        // share would be about 30 of 40, or 75.
        Assert.Equal(100f, m.Home.TeamStats.DefensiveTerritoryPercentage);
        Assert.Equal(0f, m.Home.TeamStats.OffensiveTerritoryPercentage);
        Assert.Equal(100f, m.Away.TeamStats.OffensiveTerritoryPercentage);
    }
}
