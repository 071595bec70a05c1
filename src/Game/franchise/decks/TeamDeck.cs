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

    public Card.Rarity GetRarityForOverall(float overall) => GetRarityForOverall(overall, null);
}
