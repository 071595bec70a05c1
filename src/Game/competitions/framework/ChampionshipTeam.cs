using Gainline.Engine.Serialization;

namespace DerirIvav.Championship;

/// <summary>One squad entry of a competition team.</summary>
[SavedRecord(SavedRecordLibrary.Game, "Championship.ChampionshipPlayer")]
public struct ChampionshipPlayer
{
    public int PlayerId;
    public float Fatigue;
    public int InjuredGamesCount;
}

/// <summary>A competition's team record; the line-up keeps player ids.</summary>
[SavedRecord(SavedRecordLibrary.Game, "Championship.ChampionshipTeam")]
public class ChampionshipTeam
{
    public const int kMaximumSquadSize = 30;

    /// <summary>-1 marks an entry without a team; 999 after a full reset (drawn at set-up).</summary>
    public int TeamId;
    public ChampionshipPlayer[] Players = new ChampionshipPlayer[kMaximumSquadSize];
    public int[] Lineup = new int[kMaximumSquadSize];

    /// <summary>The first squad entry carrying the player id, or none.</summary>
    public ChampionshipPlayer? PlayerItemById(int playerId)
    {
        foreach (var player in Players ?? [])
        {
            if (player.PlayerId == playerId) return player;
        }
        return null;
    }

    /// <summary>The squad entry of the player at a line-up position, or none.</summary>
    public ChampionshipPlayer? PlayerItemByLineup(int lineupIndex) =>
        Lineup != null && lineupIndex >= 0 && lineupIndex < Lineup.Length ? PlayerItemById(Lineup[lineupIndex]) : null;

    public void LineupSwapByIndex(int indexA, int indexB) => (Lineup[indexA], Lineup[indexB]) = (Lineup[indexB], Lineup[indexA]);

    /// <summary>The first line-up slot holding the player, -1 when none does.</summary>
    public int LineupPlayerIndexById(int playerId) => Array.IndexOf(Lineup ?? [], playerId);

    /// <summary>Copies the given ids into the first slots; later slots keep theirs.</summary>
    public void SetNewLineup(int[] lineup)
    {
        Lineup ??= new int[kMaximumSquadSize];
        int count = Math.Min(lineup.Length, Math.Min(kMaximumSquadSize, Lineup.Length));
        Array.Copy(lineup, Lineup, count);
    }

    public virtual void ResetTeam(bool statsOnly)
    {
        if (!statsOnly) TeamId = ChampConstants.kTeamIdRandom;
    }

    /// <summary>Clears the squad; a real team then gets players 0..29 in line-up order.</summary>
    public virtual void ResetPlayers()
    {
        if (Players is not { Length: kMaximumSquadSize }) Players = new ChampionshipPlayer[kMaximumSquadSize];
        else Array.Clear(Players);
        if (Lineup is not { Length: kMaximumSquadSize }) Lineup = new int[kMaximumSquadSize];
        else Array.Clear(Lineup);
        if (TeamId == -1) return;
        for (int i = 0; i < kMaximumSquadSize; i++)
        {
            Players[i].PlayerId = i;
            Lineup[i] = i;
        }
    }

    public void SetTeamID(int team)
    {
        TeamId = team;
        ResetPlayers();
    }

    public int GetTeamID() => TeamId;
}
