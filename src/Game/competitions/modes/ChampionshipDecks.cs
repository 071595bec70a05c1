using DerirIvav.Championship;

namespace DerirIvav;

/// <summary>The squad a national or club mode plays with: a team deck made from the user's team and kept in its progress.</summary>
internal static class ChampionshipDecks
{
    /// <summary>The stored deck, made when missing and filled from the user's team roster while its squad is empty.</summary>
    public static TeamDeck UserDeck(ref TeamDeck? deck, RugbyChampionshipBase mode)
    {
        deck ??= new TeamDeck();
        int userTeamId = mode.GetUserTeamId();
        if (deck.Squad.Count == 0 && userTeamId >= 0 && mode.GetOriginalTeamData(userTeamId) is RugbyTeamData team)
            deck.CreateSquadFromTeam(team);
        return deck;
    }

    /// <summary>
    /// A new game's user team plays with its own squad: a deck made earlier for another team (a lookup before the
    /// choice was set up, or a previous game) is replaced by an empty one, filled when next asked for.
    /// </summary>
    public static void ForNewGame(ref TeamDeck? deck, int userTeamId)
    {
        if (deck != null && deck.Squad.Any(card => card != null && card.OriginalTeamId != userTeamId)) deck = new TeamDeck();
    }

    /// <summary>The user's team as its deck fields it; every other team as the definition has it.</summary>
    public static ITeamData? TeamData(RugbyChampionshipBase mode, int teamId)
    {
        var original = mode.GetOriginalTeamData(teamId);
        if (teamId != mode.GetUserTeamId() || original is not RugbyTeamData team || mode.GetDeck() is not TeamDeck deck || deck.Squad.Count == 0)
            return original;
        return deck.GetTeamData(team, (mode.GetSettings() as RugbyChampionshipData)?.EligibleTeams);
    }
}
