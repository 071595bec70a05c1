using Gainline.Engine;
using Gainline.Engine.Serialization;

namespace DerirIvav;

/// <summary>
/// The online league's line-up over the franchise's own cards: only the identities of the 17 squad cards and of
/// the captain are kept, and the squad and collection are built from the franchise whenever they are read. Statistics
/// of a match therefore land on the franchise's cards.
/// </summary>
[SavedRecord(SavedRecordLibrary.Game, "OnlineDeck")]
public class OnlineDeck : Deck
{
    public int[]? SquadPlayerIds;
    public int CaptainId;

    private static Franchise? CurrentFranchise => FranchiseTeamManager.CurrentFranchise;

    /// <summary>A squad of the franchise cards the ids name; a missing card first repairs the ids, then leaves its slot empty.</summary>
    public override FranchiseSquad Squad
    {
        get
        {
            var squad = new FranchiseSquad();
            var franchise = CurrentFranchise;
            for (int slot = 0; slot < RugbyConstants.kTeamPlayerCount; slot++)
            {
                var card = CardAt(franchise, slot);
                if (card == null && franchise != null)
                {
                    Log.Info("Updating OnlineDeck since squad player is missing from franchise.");
                    UpdateFromFranchise(franchise);
                    card = CardAt(franchise, slot);
                    if (card == null) Log.Error("Squad player still missing from franchise after update. This should be impossible.");
                }
                squad.Add(card);
            }
            squad.RecalculateAverages();
            return squad;
        }
    }

    private PlayerCard? CardAt(Franchise? franchise, int slot) =>
        franchise != null && SquadPlayerIds is { } ids && slot < ids.Length ? franchise.FindPlayerByModifiedId(ids[slot]) : null;

    /// <summary>Every franchise card whose identity is not one of the 17: the squad's first, then the collection's.</summary>
    public override CardCollection Cards
    {
        get
        {
            var cards = new CardCollection();
            if (CurrentFranchise is not { } franchise) return cards;
            var ids = new HashSet<int>(SquadPlayerIds ?? []);
            foreach (var card in franchise.Squad.Concat(franchise.Cards))
            {
                if (card != null && !ids.Contains(card.ModifiedPlayerId)) cards.Add(card);
            }
            return cards;
        }
    }

    public void CreateFromFranchise(Franchise franchise)
    {
        var ids = new int[RugbyConstants.kTeamPlayerCount];
        for (int slot = 0; slot < ids.Length && slot < franchise.Squad.Count; slot++) ids[slot] = franchise.Squad[slot]?.ModifiedPlayerId ?? 0;
        SquadPlayerIds = ids;
        if (franchise.Squad.Captain is { } captain) CaptainId = captain.ModifiedPlayerId;
    }

    /// <summary>Creates the ids when there are none; otherwise a sold card's slot takes the best card of its line. True when an id changed.</summary>
    public bool UpdateFromFranchise(Franchise franchise)
    {
        if (SquadPlayerIds == null)
        {
            Log.Info("SquadPlayerIds is null: Creating Online deck from Franchise.");
            CreateFromFranchise(franchise);
            return true;
        }
        bool changed = false;
        for (int slot = 0; slot < SquadPlayerIds.Length; slot++)
        {
            if (franchise.FindPlayerByModifiedId(SquadPlayerIds[slot]) != null) continue;
            // The bench, like the pack, is filled with forwards.
            if (GetBestCollectionPlayerForPosition(slot < FranchiseSquad.kBacksCount, true) is not { } best) continue;
            SquadPlayerIds[slot] = best.ModifiedPlayerId;
            changed = true;
        }
        return changed;
    }

    /// <summary>The best card outside the 17 of one line: available cards first unless availability is ignored; ties keep the order.</summary>
    public PlayerCard? GetBestCollectionPlayerForPosition(bool isBack, bool ignoreAvailability)
    {
        PlayerCard? best = null;
        foreach (var card in Cards)
        {
            if (card.Position.IsBackPosition() != isBack) continue;
            if (best == null || Better(card, best, ignoreAvailability)) best = card;
        }
        return best;
    }

    private static bool Better(PlayerCard card, PlayerCard best, bool ignoreAvailability)
    {
        if (!ignoreAvailability && Available(card) != Available(best)) return Available(card);
        return card.GetSortValue() > best.GetSortValue();
    }

    private static bool Available(PlayerCard card) => !card.IsInjured(false) && !card.IsOutOfContract(false);

    public override PlayerCard? GetPlayerForRole(RugbyConstants.SquadRole role) => CaptainRole.Holder(this, CaptainId, role);

    public override bool SetPlayerRole(RugbyConstants.SquadRole role, PlayerCard? player) => CaptainRole.Set(ref CaptainId, role, player);

    public override bool SwapPlayers(PlayerCard? playerA, PlayerCard? playerB)
    {
        if (!Slots(playerA, playerB, out int slotA, out int slotB)) return false;
        var ids = SquadPlayerIds!;
        if (slotA >= 0 && slotB >= 0)
        {
            (ids[slotA], ids[slotB]) = (ids[slotB], ids[slotA]);
            return true;
        }
        if (playerA!.Provisional || playerB!.Provisional)
        {
            Log.Info("Can't put provisional players in the lineup");
            return false;
        }
        // The card that leaves keeps the captaincy it had.
        if (slotA >= 0) ids[slotA] = playerB.ModifiedPlayerId;
        else ids[slotB] = playerA.ModifiedPlayerId;
        return true;
    }

    public override bool CanSwapPlayers(PlayerCard? playerA, PlayerCard? playerB)
    {
        if (!Slots(playerA, playerB, out int slotA, out int slotB)) return false;
        return (slotA >= 0 && slotB >= 0) || !(playerA!.Provisional || playerB!.Provisional);
    }

    // The squad slots of two different cards; false when either is missing or neither is in the squad.
    private bool Slots(PlayerCard? playerA, PlayerCard? playerB, out int slotA, out int slotB)
    {
        slotA = slotB = -1;
        if (playerA == null || playerB == null || ReferenceEquals(playerA, playerB) || SquadPlayerIds is not { } ids) return false;
        slotA = Array.IndexOf(ids, playerA.ModifiedPlayerId);
        slotB = Array.IndexOf(ids, playerB.ModifiedPlayerId);
        return slotA >= 0 || slotB >= 0;
    }

    /// <summary>
    /// Seven backs and six forwards by sort value, the next four on the bench, the best card captain and the best kicker
    /// of the backs in the kicker's slot. Refused, with nothing changed, without six forwards and seven backs.
    /// </summary>
    public override bool AutoArrange(bool strictPositioning)
    {
        var ordered = Squad.Where(c => c != null).Select(c => c!).Concat(Cards)
            .Select((card, index) => (card, index))
            .OrderByDescending(p => p.card.GetSortValue())
            .ThenBy(p => p.index)
            .Select(p => p.card)
            .ToList();
        var forwards = ordered.Where(c => c.Position.IsForwardPosition()).ToList();
        var backs = ordered.Where(c => c.Position.IsBackPosition()).ToList();
        if (forwards.Count < FranchiseSquad.kForwardsCount || backs.Count < FranchiseSquad.kBacksCount)
        {
            Log.Info("There don't seem to be enough players in the team. Aborting sort.");
            return false;
        }
        CaptainId = ordered[0].ModifiedPlayerId;

        var ids = new int[RugbyConstants.kTeamPlayerCount];
        var starters = backs.Take(FranchiseSquad.kBacksCount).ToList();
        var seventh = starters[^1];
        var kicker = seventh;
        for (int i = 0; i < starters.Count; i++)
        {
            ids[FranchiseSquad.kBacksStart + i] = starters[i].ModifiedPlayerId;
            if (starters[i].Kicking > kicker.Kicking) kicker = starters[i];
        }
        var pack = forwards.Take(FranchiseSquad.kForwardsCount).ToList();
        for (int i = 0; i < pack.Count; i++) ids[FranchiseSquad.kForwardsStart + i] = pack[i].ModifiedPlayerId;
        var rest = ordered.Except(starters).Except(pack).Take(FranchiseSquad.kReservesCount).ToList();
        for (int i = 0; i < rest.Count; i++) ids[FranchiseSquad.kReservesStart + i] = rest[i].ModifiedPlayerId;
        SquadPlayerIds = ids;
        if (!ReferenceEquals(kicker, seventh)) SwapPlayers(kicker, seventh);
        // The menu navigator's squad-changed event belongs here once the front end has one.
        return true;
    }

    /// <summary>The club's team data over the online squad: the franchise's names, kits and stadium, and this deck's captain.</summary>
    public override RugbyTeamData GetTeamData(RugbyTeamData baseTeam, TeamList? dataSource)
    {
        var team = TeamDataOf(Squad, baseTeam, dataSource, this, null);
        if (CurrentFranchise is { } franchise)
        {
            team.FullTeamName = franchise.TeamInfo.TeamName;
            team.ShortTeamName = franchise.TeamInfo.Abbreviation;
            FranchiseTeamManager.ApplyClubKits(team, franchise.TeamInfo);
        }
        if (FranchiseTeamManager.Instance is { } manager)
        {
            team.StadiumSceneName = manager.GetRemappedSceneName() ?? team.StadiumSceneName;
            team.BackgroundSceneName = manager.GetBackgroundSceneName();
        }
        return team;
    }
}

/// <summary>The captaincy of the decks that keep it as a card identity, 0 for none.</summary>
internal static class CaptainRole
{
    public static PlayerCard? Holder(Deck deck, int captainId, RugbyConstants.SquadRole role) =>
        role == RugbyConstants.SquadRole.Captain && captainId != 0 ? deck.FindPlayerByModifiedId(captainId) : null;

    public static bool Set(ref int captainId, RugbyConstants.SquadRole role, PlayerCard? player)
    {
        if (player == null) return false;
        if (role == RugbyConstants.SquadRole.Captain) captainId = player.ModifiedPlayerId;
        else if (captainId == player.ModifiedPlayerId) captainId = 0;
        return true;
    }
}
