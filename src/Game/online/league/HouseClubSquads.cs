using Gainline.Engine;

namespace DerirIvav;

/// <summary>The squads of the embedded service's own clubs: the shipped club teams as exchanged decks.</summary>
public static class HouseClubSquads
{
    public static readonly string[] kTeamLists = ["EnglishLeague", "AustralianLeague"];

    /// <summary>Up to <paramref name="count"/> clubs, in the lists' order: name and squad file bytes.</summary>
    public static List<(string Name, byte[] Squad)> Build(TeamDatabase database, int count)
    {
        var squads = new List<(string, byte[])>();
        foreach (var list in kTeamLists)
        {
            foreach (var entry in database.GetTeamList(list)?.Teams ?? [])
            {
                if (squads.Count >= count) return squads;
                if (entry is not RugbyTeamData team) continue;
                var deck = DeckOf(team);
                if (deck.Check(ShippedResourceNames.Current) is { } fault)
                {
                    Log.Warning($"House club {team.GetName()} is left out: {fault}.");
                    continue;
                }
                squads.Add((deck.TeamInfo.TeamName ?? team.GetName(), deck.Write()));
            }
        }
        return squads;
    }

    /// <summary>A squad file's overall rating as the league scores a result; null for a file that does not read.</summary>
    public static int? Rating(byte[] squad) => TransferableDeck.Read(squad) is { } deck ? OnlineMode.Rating(deck.Squad) : null;

    /// <summary>
    /// A house club's drawn result as the league scores a played one, with the weights the game last read: the
    /// service that asks runs on threads of its own.
    /// </summary>
    public static int Points(int own, int other, int mine, int theirs) => OnlineMode.LeagueScore(own, other, mine, theirs, OnlineMode.ScoreWeights.Latest);

    /// <summary>A club as an exchanged squad: its first seventeen players, as a match day squad lists them.</summary>
    public static TransferableDeck DeckOf(RugbyTeamData team)
    {
        var deck = new TransferableDeck();
        deck.CreateFromTeamData(team);
        if (deck.Squad.Count > RugbyConstants.kTeamPlayerCount)
            deck.Squad.RemoveRange(RugbyConstants.kTeamPlayerCount, deck.Squad.Count - RugbyConstants.kTeamPlayerCount);
        deck.Squad.RecalculateAverages();
        return deck;
    }
}
