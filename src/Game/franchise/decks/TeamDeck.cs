using Gainline.Engine;
using Gainline.Engine.Serialization;

namespace DerirIvav;

/// <summary>The squad a tournament mode builds from a national or club team's roster; stored in the mode's progress.</summary>
[SavedRecord(SavedRecordLibrary.Game, "TeamDeck")]
public class TeamDeck : Deck
{
    private FranchiseSquad _squad = new();
    private CardCollection _collection = new();

    public override FranchiseSquad Squad => _squad;

    public override CardCollection Cards => _collection;

    /// <summary>A card for every roster player in roster order, the best starter as captain.</summary>
    public void CreateSquadFromTeam(RugbyTeamData teamData)
    {
        _squad.Clear();
        foreach (var entry in teamData.Roster ?? [])
        {
            if (entry is not RugbyPlayerData player) continue;
            var card = new PlayerCard(GetRarityForOverall(player.GetKeyAttributesRating()), checkAchievement: false)
            {
                OriginalPlayerId = player.PlayerId,
                OriginalTeamId = teamData.TeamId,
                Contracts = -1,
            };
            card.InitializeCard(teamData);
            _squad.Add(card);
        }
        PlayerCard? captain = null;
        for (int i = 0; i < FranchiseSquad.kLineupSize && i < _squad.Count; i++)
        {
            if (_squad[i] is not { } card) continue;
            card.Role = RugbyConstants.SquadRole.None;
            if (captain == null || card.Overall > captain.Overall) captain = card;
        }
        if (captain != null) captain.Role = RugbyConstants.SquadRole.Captain;
        _squad.RecalculateAverages();
    }

    /// <summary>
    /// Match team data for the deck: a copy of the base team whose 17 roster entries are the squad's cards as players,
    /// shirts 1..17 whatever the cards wear, with the deck's line-up, averages and boosts.
    /// </summary>
    public RugbyTeamData GetTeamData(RugbyTeamData baseTeam, TeamList? dataSource)
    {
        var team = baseTeam.Copy();
        var roster = new PlayerData?[RugbyConstants.kTeamPlayerCount];
        for (int i = 0; i < roster.Length; i++)
        {
            roster[i] = GetPlayerDataByIndex(i, dataSource);
            if (roster[i] is { } player) player.ShirtNumber = i + 1;
        }
        team.Roster = roster;
        team.InitialLineup = CreateDefaultLineup();
        _squad.RecalculateAverages();
        var averages = _squad.TeamAttributes ?? new TeamData.TeamAverages();
        team.TeamAttributes = new TeamData.TeamAverages(averages.Forwards, averages.Backs, averages.PackWeight);
        team.ForwardsBoost = _squad.GetForwardsBoost(null);
        team.BacksBoost = _squad.GetBacksBoost(null);
        return team;
    }

    /// <summary>The card's database player with the card's identity, names and attributes; none for an empty slot.</summary>
    public PlayerData? GetPlayerDataByIndex(int index, TeamList? dataSource)
    {
        if (index < 0 || index >= _squad.Count)
        {
            Log.Info("Index " + index + " out of range");
            return null;
        }
        if (_squad[index] is not { } card || card.GetOriginalPlayer(dataSource) is not { } original) return null;
        var player = original.Copy();
        player.PlayerId = card.ModifiedPlayerId;
        player.FirstName = card.FirstName;
        player.LastName = card.LastName;
        player.TackleSkill = AttributeByte(card.TackleSkill);
        player.Speed = AttributeByte(card.Speed);
        player.Stamina = AttributeByte(card.Stamina);
        player.Technique = AttributeByte(card.Technique);
        player.Kicking = AttributeByte(card.Kicking);
        player.Power = AttributeByte(card.Power);
        player.Mental = AttributeByte(card.Mental);
        return player;
    }

    // A stored value out of range plays as the nearest legal one rather than wrapping round a byte.
    private static byte AttributeByte(int value) => (byte)Math.Clamp(value, 0, PlayerCard.kMaximumAttribute);

    public Card.Rarity GetRarityForOverall(float overall) => GetRarityForOverall(overall, null);
}
