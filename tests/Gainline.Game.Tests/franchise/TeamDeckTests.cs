/*
 * Checks a deck from its creation out of a club's roster, through its conversion into a team that
 * can play, to the match statistics that come back to its cards. ClubDeck builds the deck,
 * GetTeamData turns the first 17 squad cards into roster players, and OnMatchEnded finds each card
 * again by the modified id that its player carried through the match. The slot order links all the
 * steps: slots 0 to 6 are backs, 7 to 12 forwards, 13 to 16 replacements, and later cards do not
 * play.
 */
using DerirIvav;
using Gainline.Engine;

namespace Gainline.Game.Tests.Franchise;

public class TeamDeckTests
{
    private static (TeamDeck Deck, RugbyTeamData Club) ClubDeck(int teamId = 100)
    {
        var club = CardFixture.Database.Value.FindTeamById(teamId)!;
        var deck = new TeamDeck();
        deck.CreateSquadFromTeam(club);
        return (deck, club);
    }

    /// <summary>
    /// All 23 roster players go into the squad in roster order and none into the collection. Their
    /// contracts are -1, so a deck made from a club never runs out of them.
    /// </summary>
    [Fact]
    public void ADeckFromA23PlayerClubHasTheBestStarterAsCaptainAndItsLineAverages()
    {
        var (deck, club) = ClubDeck();
        Assert.Equal(23, deck.Squad.Count);
        Assert.Empty(deck.Cards);
        Assert.All(deck.Squad, c => Assert.True(c!.Initialized && c.Contracts == -1 && c.OriginalTeamId == 100));
        Assert.Equal(club.Roster!.Select(p => p!.PlayerId), deck.Squad.Select(c => c!.OriginalPlayerId));

        var starters = deck.Squad.Take(13).ToList();
        // Only the 13 starters can become captain. First takes the lowest slot when several share
        // the highest overall, and the deck must settle ties the same way.
        var best = starters.First(c => c!.Overall == starters.Max(s => s!.Overall));
        Assert.Same(best, deck.Squad.Captain);
        Assert.Single(deck.Squad, c => c!.Role == RugbyConstants.SquadRole.Captain);
        Assert.Same(best, deck.GetPlayerForRole(RugbyConstants.SquadRole.Captain));

        var averages = deck.Squad.TeamAttributes!;
        // Forwards and backs are averages over the six and seven starting slots, but the pack
        // weight is the plain sum of the six forwards.
        Assert.Equal(deck.Squad.Skip(7).Take(6).Sum(c => c!.Overall) / 6f, averages.Forwards, 0.001f);
        Assert.Equal(deck.Squad.Take(7).Sum(c => c!.Overall) / 7f, averages.Backs, 0.001f);
        Assert.Equal(deck.Squad.Skip(7).Take(6).Sum(c => c!.Weight), averages.PackWeight, 0.001f);
        // No franchise manager, no pack settings: the cards are first cards.
        Assert.All(deck.Squad, c => Assert.Equal(Card.Rarity.Initial, c!.RarityType));
    }

    [Fact]
    public void TeamDataOfADeckHas17PlayersInShirts1To17CarryingTheCardIdentities()
    {
        var (deck, club) = ClubDeck();
        var teams = CardFixture.AllTeams();
        // The cards are edited before the conversion: 300 and -20 lie outside the range and must
        // come out as 100 and 0, and the new name must reach the team.
        deck.Squad[2]!.Speed = 300;
        deck.Squad[3]!.Kicking = -20;
        deck.Squad[4]!.FirstName = "Renamed";

        var team = deck.GetTeamData(club, teams);

        Assert.NotSame(club, team);
        Assert.Equal(club.TeamId, team.TeamId);
        Assert.Equal(17, team.Roster!.Length);
        Assert.Equal(Enumerable.Range(1, 17), team.Roster.Select(p => p!.ShirtNumber));
        // The team's players carry the modified id instead of the database id. That id is the way
        // back from a match player to his card.
        Assert.Equal(deck.Squad.Take(17).Select(c => c!.ModifiedPlayerId), team.Roster.Select(p => p!.PlayerId));
        Assert.Equal(100, team.Roster[2]!.Speed);
        Assert.Equal(0, team.Roster[3]!.Kicking);
        Assert.Equal("Renamed", team.Roster[4]!.FirstName);
        Assert.IsType<RugbyPlayerData>(team.Roster[0]);
        Assert.Equal(13, team.InitialLineup!.Count);
        Assert.Equal(deck.Squad.TeamAttributes!.Forwards, team.TeamAttributes!.Forwards);
        // The database is untouched: its players keep their ids, shirts and attributes.
        Assert.Equal(club.TeamId * 100 + 3, club.Roster![2]!.PlayerId);
        Assert.Equal(3, club.Roster[2]!.ShirtNumber);
        Assert.Equal(23, club.Roster.Length);
        // Index 30 is past the 23 cards of the squad and gives null.
        Assert.Null(deck.GetPlayerDataByIndex(30, teams));
    }

    [Fact]
    public void ADeckTeamPlaysAHeadlessLeagueMatchAndItsCardsTakeTheMatchStatistics()
    {
        using var host = new HeadlessHost();
        // File logging is a static switch, so it is turned off for the match and back on in the
        // finally block.
        Log.FileEnabled = false;
        try
        {
            Rng.InitState(53);
            var (deck, club) = ClubDeck(104);
            // Trained cards: the deck's side should score in a short match, so the tries have somewhere to go.
            foreach (var card in deck.Squad)
            {
                card!.Speed = card.Power = card.Stamina = card.Technique = card.TackleSkill = 99;
            }
            var opponent = CardFixture.Database.Value.FindTeamById(109)!;
            // The deck's team is passed second and plays as the away side, which is the side read
            // below.
            var match = FranchiseFixture.PlayHeadless(host, opponent, deck.GetTeamData(club, CardFixture.AllTeams()), seconds: 120);
            Assert.Null(match.UserTeam);

            // OnMatchEnded changes the statistics on the cards themselves, so the comparison needs
            // deep copies taken before it.
            var before = deck.Squad.Select(c => c!.Clone()).ToList();
            deck.OnMatchEnded(match);

            var side = match.AwayTeam!;
            Assert.Equal(17, side.Players.Length);
            int tries = 0;
            foreach (var player in side.Players)
            {
                var card = deck.FindPlayerByModifiedId(player.PlayerData!.PlayerId)!;
                int slot = deck.Squad.SlotOf(card);
                Assert.InRange(slot, 0, 16);
                var was = before[slot].Stats!;
                // A replacement who never came on was never woken: nothing of his is counted.
                var stats = player.PlayerStats;
                if (stats == null)
                {
                    Assert.Equal(CardFixture.Fields(was), CardFixture.Fields(card.Stats));
                    continue;
                }
                // A player counts as having played only with time on the pitch, so sitting on the
                // bench adds no match.
                bool played = stats.MatchTimePlayed > 0f;
                Assert.Equal(was.Played + (played ? 1 : 0), card.Stats!.Played);
                Assert.Equal(stats.GetEventCount(PlayerStatsEventType.ScoreTry), card.Stats.Tries);
                Assert.Equal(stats.GetEventCount(PlayerStatsEventType.DiveTackleSuccess) + stats.GetEventCount(PlayerStatsEventType.StandingTackleSuccess),
                    card.Stats.Tackles);
                Assert.Equal(stats.CarryDistanceForward, card.Stats.DistanceCarried);
                tries += card.Stats.Tries;
            }
            // The cards' tries must add up to the team's own count, so none is lost or given to
            // two cards. The two checks after it make sure that the match had tries and tackles to
            // share out.
            Assert.Equal(side.TeamStats!.GetEventCount(PlayerStatsEventType.ScoreTry), tries);
            Assert.True(tries > 0, $"the deck's side scored no try ({match.Rules!.GetScore(side)}-{match.Rules.GetScore(match.HomeTeam)})");
            Assert.True(deck.Squad.Take(17).Sum(c => c!.Stats!.Tackles) > 0, "nobody of the deck's side made a tackle");
            int ours = match.Rules!.GetScore(side), theirs = match.Rules.GetScore(match.HomeTeam);
            var starter = deck.Squad[0]!.Stats!;
            // Exactly one of the three numbers is 1, because the starter played a single match.
            Assert.Equal((ours > theirs ? 1 : 0, ours == theirs ? 1 : 0, ours < theirs ? 1 : 0), (starter.Won, starter.Drawn, starter.Lost));
            // Cards from slot 17 on were not in the team and must show no match.
            Assert.All(deck.Squad.Skip(17), c => Assert.Equal(0, c!.Stats!.Played));
        }
        finally
        {
            Log.FileEnabled = true;
        }
    }
}
