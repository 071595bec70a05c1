using DerirIvav.Championship;
using Gainline.Engine;

namespace DerirIvav;

/// <summary>
/// The cards a competition plays with: a 17-slot squad and a collection. Holds the squad rules every kind of deck
/// shares: swaps, automatic arrangement, better cards, the captain, shirt numbers and the statistics after a match.
/// </summary>
public abstract class Deck
{
    public const string kSaveFailedHeaderKey = "Error/Header_SaveFailed";
    public const string kSaveFailedMessageKey = "Error/SaveFailedMessage";

    private const int kLowestRandomShirt = 2;
    private const int kShirtsEnd = 100;

    public abstract FranchiseSquad Squad { get; }

    public abstract CardCollection Cards { get; }

    /// <summary>The active rugby competition's deck; otherwise the franchise's, none while there is no franchise manager.</summary>
    public static Deck? GetActiveDeck() =>
        ChampionshipManager.Instance?.GetActiveChampionship() is RugbyChampionshipBase rugby ? rugby.GetDeck() : FranchiseTeamManager.CurrentFranchise;

    /// <summary>
    /// Saves the active deck: the rugby competition's with its progress, else the franchise. False when the save was
    /// refused or failed (logged); the change stays in memory for the next save.
    /// </summary>
    public static bool SaveActiveDeck() =>
        ChampionshipManager.Instance?.GetActiveChampionship() is RugbyChampionshipBase rugby ? rugby.SaveDeck()
            : FranchiseTeamManager.CurrentFranchise?.Save(null) ?? false;

    /// <summary>
    /// After the user has paid for a change to a card: saves the active deck at once, and when that fails says so in the
    /// message popup. The card keeps the change, so the next save writes it.
    /// </summary>
    public static bool SaveActiveDeckAfterPurchase(MenuNavigation? navigation)
    {
        if (SaveActiveDeck()) return true;
        ReportNotSaved(navigation);
        return false;
    }

    /// <summary>A change the user paid for was not saved: logged, and said in the message popup.</summary>
    public static void ReportNotSaved(MenuNavigation? navigation)
    {
        Log.Error("The squad could not be saved after a purchase; it is kept and saved again with the next change.");
        var nav = navigation ?? MenuNavigation.Instance;
        if (nav?.GenericErrorPopup is { } popup)
        {
            popup.SetMessageKeys(kSaveFailedMessageKey, kSaveFailedHeaderKey);
            nav.PopupShow(popup.GameObject);
        }
    }

    public virtual bool SwapPlayers(PlayerCard? playerA, PlayerCard? playerB)
    {
        if (playerA == null || playerB == null || ReferenceEquals(playerA, playerB)) return false;
        var squad = Squad;
        int slotA = squad.SlotOf(playerA), slotB = squad.SlotOf(playerB);
        if (slotA >= 0 && slotB >= 0)
        {
            (squad[slotA], squad[slotB]) = (playerB, playerA);
            squad.RecalculateAverages();
            return true;
        }
        if (slotA < 0 && slotB < 0) return false;
        if (playerA.Provisional || playerB.Provisional)
        {
            Log.Info("Can't put provisional players in the lineup");
            return false;
        }
        var (inSquad, outside, slot) = slotA >= 0 ? (playerA, playerB, slotA) : (playerB, playerA, slotB);
        int place = IndexOfCard(Cards, outside);
        if (place < 0) return false;
        squad[slot] = outside;
        Cards[place] = inSquad;
        SetPlayerRole(RugbyConstants.SquadRole.None, inSquad);
        squad.RecalculateAverages();
        return true;
    }

    public virtual bool CanSwapPlayers(PlayerCard? playerA, PlayerCard? playerB)
    {
        if (playerA == null || playerB == null || ReferenceEquals(playerA, playerB)) return false;
        bool inA = Squad.SlotOf(playerA) >= 0, inB = Squad.SlotOf(playerB) >= 0;
        if (inA && inB) return true;
        if (!inA && !inB) return false;
        if (playerA.Provisional || playerB.Provisional)
        {
            Log.Info("Can't put provisional players in the lineup");
            return false;
        }
        return true;
    }

    public virtual void OnMatchEnded(Match match) => ProcessPlayerStats(match);

    /// <summary>
    /// Puts the best fit cards in the line-up: 7 backs and 6 forwards by overall, injured cards last, then the next
    /// four on the bench and the rest in the collection; the best card captains and the best kicker of the backs takes
    /// the kicker's slot. Refused, with nothing changed, when the cards cannot fill both lines.
    /// </summary>
    public virtual bool AutoArrange(bool strictPositioning)
    {
        var squad = Squad;
        var all = new List<PlayerCard>();
        foreach (var card in squad)
        {
            if (card != null) all.Add(card);
        }
        foreach (var card in Cards)
        {
            if (card != null) all.Add(card);
        }
        var sorted = all.Select((card, index) => (card, index))
            .OrderBy(p => p.card.IsInjured(false) ? 1 : 0)
            .ThenByDescending(p => p.card.GetSortValue())
            .ThenBy(p => p.index)
            .Select(p => p.card)
            .ToList();
        if (sorted.Count == 0 || (!strictPositioning && sorted.Count < FranchiseSquad.kLineupSize))
        {
            Log.Info("There don't seem to be enough players in the team. Aborting sort.");
            return false;
        }
        var captain = sorted[0];
        var pool = strictPositioning ? sorted : sorted.Take(FranchiseSquad.kLineupSize).ToList();
        var forwards = pool.Where(c => c.Position.IsForwardPosition()).ToList();
        var backs = pool.Where(c => c.Position.IsBackPosition()).ToList();
        if (!strictPositioning)
        {
            if (forwards.Count <= 5)
            {
                Log.Info("We have " + forwards.Count + " forwards");
                forwards = BySortValue(forwards.Concat(backs.Skip(FranchiseSquad.kBacksCount)));
                backs = backs.Take(FranchiseSquad.kBacksCount).ToList();
            }
            if (backs.Count <= 6)
            {
                Log.Info("We have " + backs.Count + " backs");
                backs = BySortValue(backs.Concat(forwards.Skip(FranchiseSquad.kForwardsCount)));
                forwards = forwards.Take(FranchiseSquad.kForwardsCount).ToList();
            }
        }
        if (forwards.Count < FranchiseSquad.kForwardsCount || backs.Count < FranchiseSquad.kBacksCount)
        {
            Log.Info("There don't seem to be enough players in the team. Aborting sort.");
            return false;
        }

        squad.Clear();
        Cards.Clear();
        var starters = backs.Take(FranchiseSquad.kBacksCount).Concat(forwards.Take(FranchiseSquad.kForwardsCount)).ToList();
        squad.AddRange(starters);
        var rest = sorted.Where(c => !starters.Contains(c)).ToList();
        squad.AddRange(rest.Take(FranchiseSquad.kReservesCount));
        Cards.AddRange(rest.Skip(FranchiseSquad.kReservesCount));
        SetPlayerRole(RugbyConstants.SquadRole.Captain, captain);

        int kicker = FranchiseSquad.kBacksStart;
        for (int i = FranchiseSquad.kBacksStart + 1; i < FranchiseSquad.kBacksStart + FranchiseSquad.kBacksCount; i++)
        {
            if (squad[i]!.Kicking > squad[kicker]!.Kicking) kicker = i;
        }
        const int kickerSlot = FranchiseSquad.kPrimaryKickerIndex;
        if (kicker != kickerSlot) (squad[kicker], squad[kickerSlot]) = (squad[kickerSlot], squad[kicker]);
        // The menu navigator's squad-changed event belongs here once the front end has one.
        squad.RecalculateAverages();
        return true;
    }

    // Stable: equal cards keep their order.
    private static List<PlayerCard> BySortValue(IEnumerable<PlayerCard> cards) => cards.OrderByDescending(c => c.GetSortValue()).ToList();

    /// <summary>Swaps a collection card in for the weakest squad card it beats, keeping a better kicker in the kicker's slot.</summary>
    public virtual bool AddPlayerToSquadIfBetter(PlayerCard player, bool includeBench, bool samePlayerType)
    {
        bool forward = player.Position.IsForwardPosition();
        Log.Info("Player " + player.FullName + " is a " + Line(forward) + " with overall " + player.Overall);
        var squad = Squad;
        var candidates = new List<(PlayerCard Card, int Slot)>();
        for (int i = 0; i < squad.Count; i++)
        {
            if (squad[i] is not { } card || card.Overall >= player.Overall) continue;
            bool bench = FranchiseSquad.IsIndexBenchPosition(i);
            if (bench && !includeBench) continue;
            if (samePlayerType && !bench && FranchiseSquad.IsIndexForwardPosition(i) != forward) continue;
            candidates.Add((card, i));
        }
        var ordered = candidates.OrderBy(c => c.Card.Overall).ToList();
        if (ordered.Count == 0) return false;
        var chosen = ordered[0];
        if (chosen.Slot == FranchiseSquad.kPrimaryKickerIndex && player.Kicking < chosen.Card.Kicking)
        {
            Log.Info("Would Replace primary kicker " + chosen.Card.FullName + " (" + Line(chosen.Card.Position.IsForwardPosition())
                + ") with overall " + chosen.Card.Overall + " but kicking " + player.Kicking + " < " + chosen.Card.Kicking);
            if (ordered.Count < 2) return false;
            chosen = ordered[1];
        }
        Log.Info("Replacing " + chosen.Card.FullName + " (" + Line(chosen.Card.Position.IsForwardPosition()) + ") with overall "
            + chosen.Card.Overall);
        return SwapPlayers(player, chosen.Card);
    }

    private static string Line(bool forward) => forward ? "forward" : "back";

    /// <summary>
    /// Adds the match to the cards of the side that played with this deck: the user's side, or with the computer on both
    /// sides the one whose players carry the deck's card identities.
    /// </summary>
    public virtual void ProcessPlayerStats(Match match)
    {
        if (!match.IsAlive()) return;
        var team = match.UserTeam;
        if (!team.IsAlive()) team = SideOfDeck(match);
        if (!team.IsAlive()) return;
        var rules = match.Rules;
        var opponent = match.GetOpposingTeam(team);
        int ours = rules.IsAlive() ? rules.GetScore(team) : 0;
        int theirs = rules.IsAlive() && opponent.IsAlive() ? rules.GetScore(opponent) : 0;
        foreach (var player in team.Players)
        {
            if (!player.IsAlive() || player.PlayerData is not { } data) continue;
            var card = FindSquadCard(data.PlayerId);
            if (card == null)
            {
                Log.Info("Couldn't find player " + data.PlayerId + " in squad.");
                continue;
            }
            var playerStats = player.PlayerStats;
            if (card.Stats is not { } stats || !playerStats.IsAlive() || playerStats.MatchTimePlayed <= 0f) continue;
            stats.Played++;
            if (ours > theirs) stats.Won++;
            else if (ours < theirs) stats.Lost++;
            else stats.Drawn++;
            int tries = playerStats.GetEventCount(PlayerStatsEventType.ScoreTry);
            int conversions = playerStats.GetEventCount(PlayerStatsEventType.ScoreConversion);
            int penalties = playerStats.GetEventCount(PlayerStatsEventType.ScorePenalty);
            int dropGoals = playerStats.GetEventCount(PlayerStatsEventType.ScoreDropGoal);
            stats.Tries += tries;
            stats.Conversions += conversions;
            stats.Penalties += penalties;
            stats.DropGoals += dropGoals;
            if (rules.IsAlive())
                stats.Points += tries * rules.TryPoints + conversions * rules.ConversionPoints + penalties * rules.PenaltyPoints
                    + dropGoals * rules.DropGoalPoints;
            stats.ConversionAttempts += playerStats.GetEventCount(PlayerStatsEventType.TakeConversionKick);
            stats.PenaltyAttempts += playerStats.GetEventCount(PlayerStatsEventType.TakePenaltyKick);
            stats.Tackles += playerStats.GetEventCount(PlayerStatsEventType.DiveTackleSuccess)
                + playerStats.GetEventCount(PlayerStatsEventType.StandingTackleSuccess);
            stats.DistanceCarried += playerStats.CarryDistanceForward;
        }
    }

    // With nobody at the controls, the side that has more players carrying this deck's identities.
    private Team? SideOfDeck(Match match)
    {
        Team? best = null;
        int bestCount = 0;
        foreach (var team in (ReadOnlySpan<Team?>)[match.HomeTeam, match.AwayTeam])
        {
            if (!team.IsAlive()) continue;
            int count = team.Players.Count(p => p.IsAlive() && p.PlayerData != null && FindSquadCard(p.PlayerData.PlayerId) != null);
            if (count > bestCount)
            {
                best = team;
                bestCount = count;
            }
        }
        return best;
    }

    private PlayerCard? FindSquadCard(int modifiedId)
    {
        foreach (var card in Squad)
        {
            if (card != null && card.ModifiedPlayerId == modifiedId) return card;
        }
        return null;
    }

    public virtual PlayerCard? FindPlayerByModifiedId(int id)
    {
        if (FindSquadCard(id) is { } card) return card;
        foreach (var other in Cards)
        {
            if (other != null && other.ModifiedPlayerId == id) return other;
        }
        return null;
    }

    public virtual PlayerCard? GetPlayerForRole(RugbyConstants.SquadRole role)
    {
        if (role == RugbyConstants.SquadRole.None) return null;
        foreach (var card in Squad)
        {
            if (card != null && card.Role == role) return card;
        }
        return null;
    }

    public virtual bool SetPlayerRole(RugbyConstants.SquadRole role, PlayerCard? player)
    {
        if (role != RugbyConstants.SquadRole.None && GetPlayerForRole(role) is { } holder && !ReferenceEquals(holder, player))
            holder.Role = RugbyConstants.SquadRole.None;
        if (player == null) return false;
        player.Role = role;
        return true;
    }

    /// <summary>The rarity of an overall under the pack settings, else the franchise manager's; first cards without either.</summary>
    protected static Card.Rarity GetRarityForOverall(float overall, EconomyPackSettings? packSettings) =>
        (packSettings ?? PlayerCard.ManagerPackSettings)?.GetRarityForOverall(overall) ?? Card.Rarity.Initial;

    /// <summary>
    /// Match team data for the deck: a copy of the base team whose 17 roster entries are the squad's cards as players,
    /// shirts 1..17 whatever the cards wear, with the deck's line-up, averages and boosts.
    /// </summary>
    public virtual RugbyTeamData GetTeamData(RugbyTeamData baseTeam, TeamList? dataSource)
    {
        var team = TeamDataOf(Squad, baseTeam, dataSource, null, null);
        team.InitialLineup = CreateDefaultLineup();
        return team;
    }

    /// <summary>
    /// A copy of the base team with the squad as its 17 roster entries (shirts 1..17), the squad's averages, and the
    /// boosts with the captain of <paramref name="captainDeck"/> (the active deck's when none).
    /// </summary>
    protected static RugbyTeamData TeamDataOf(FranchiseSquad squad, RugbyTeamData baseTeam, TeamList? dataSource, Deck? captainDeck,
        TeamData? standIn)
    {
        var team = baseTeam.Copy();
        var roster = new PlayerData?[RugbyConstants.kTeamPlayerCount];
        for (int i = 0; i < roster.Length; i++)
        {
            roster[i] = PlayerDataOf(squad, i, dataSource, standIn);
            if (roster[i] is { } player) player.ShirtNumber = i + 1;
        }
        team.Roster = roster;
        squad.RecalculateAverages();
        var averages = squad.TeamAttributes ?? new TeamData.TeamAverages();
        team.TeamAttributes = new TeamData.TeamAverages(averages.Forwards, averages.Backs, averages.PackWeight);
        team.ForwardsBoost = squad.GetForwardsBoost(captainDeck);
        team.BacksBoost = squad.GetBacksBoost(captainDeck);
        return team;
    }

    /// <summary>The card's database player with the card's identity, names and attributes; none for an empty slot.</summary>
    public PlayerData? GetPlayerDataByIndex(int index, TeamList? dataSource) => PlayerDataOf(Squad, index, dataSource, null);

    /// <summary>
    /// The card of a squad slot as match player data. A card whose player the database lacks plays with its own names
    /// and attributes on the stand-in team's roster player of that slot, when there is a stand-in.
    /// </summary>
    protected static PlayerData? PlayerDataOf(FranchiseSquad squad, int index, TeamList? dataSource, TeamData? standIn)
    {
        if (index < 0 || index >= squad.Count)
        {
            Log.Info("Index " + index + " out of range");
            return null;
        }
        if (squad[index] is not { } card) return null;
        var original = card.GetOriginalPlayer(dataSource);
        if (original == null && standIn?.Roster is { } roster && index < roster.Length && roster[index] is { } slotPlayer)
        {
            Log.Info($"Player {card.OriginalPlayerId} of team {card.OriginalTeamId} is not in the database; slot {index} plays on {standIn.FullTeamName}'s roster.");
            original = slotPlayer;
        }
        if (original == null) return null;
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

    /// <summary>The line-up of team data built from a deck: slot i plays the slot's position from roster index i.</summary>
    public static Dictionary<PlayerPosition, int> CreateDefaultLineup()
    {
        var lineup = new Dictionary<PlayerPosition, int>();
        for (int i = 0; i < FranchiseSquad.kLineupSize; i++) lineup[FranchiseSquad.GetPositionForPlayerIndex(i)!] = i;
        return lineup;
    }

    public bool MarkPlayersAsSeen()
    {
        bool any = false;
        foreach (var card in Cards.Concat(Squad))
        {
            if (card is not { JustAdded: true }) continue;
            card.JustAdded = false;
            any = true;
        }
        return any;
    }

    /// <summary>The preferred shirt when it is free, else a random free one; a provisional collection card holds none.</summary>
    public int AssignShirtNumber(int preferred)
    {
        var taken = new List<int>();
        foreach (var card in Squad)
        {
            if (card != null) taken.Add(card.ShirtNumber);
        }
        foreach (var card in Cards)
        {
            if (card is { Provisional: false }) taken.Add(card.ShirtNumber);
        }
        return preferred >= 0 && !taken.Contains(preferred) ? preferred : GetRandomAvailableShirtNumber(taken);
    }

    /// <summary>A uniform draw among the numbers 2..99 not taken; -1 once all of them are.</summary>
    public static int GetRandomAvailableShirtNumber(IReadOnlyCollection<int>? excludeShirtNumbers)
    {
        var taken = new HashSet<int>(excludeShirtNumbers ?? []);
        var free = new List<int>();
        for (int n = kLowestRandomShirt; n < kShirtsEnd; n++)
        {
            if (!taken.Contains(n)) free.Add(n);
        }
        return free.Count == 0 ? -1 : free[Rng.Range(0, free.Count)];
    }

    /// <summary>
    /// Fills the squad's free slots up to 17 with players of each slot's position drawn from the overall band, then
    /// makes the best card captain.
    /// </summary>
    public void GenerateSquadForOverall(PlayerSearchList playerList, TeamList? teamList, float minimumOverall, float maximumOverall,
        EconomyPackSettings? packSettings)
    {
        var squad = Squad;
        if (squad.Count >= RugbyConstants.kTeamPlayerCount) return;
        var search = new PlayerSearch(playerList);
        search.FilterByOverall(minimumOverall, maximumOverall);
        for (int slot = squad.Count; slot < RugbyConstants.kTeamPlayerCount; slot++)
        {
            if (search.GetRandomResultForPosition(FranchiseSquad.GetPositionForPlayerIndex(slot)!) is not { } row) continue;
            var card = new PlayerCard(GetRarityForOverall(row.Overall, packSettings), checkAchievement: true)
            {
                OriginalPlayerId = row.PlayerId,
                OriginalTeamId = row.TeamId,
                Contracts = -1,
            };
            if (teamList != null) card.InitializeCard(teamList);
            card.ShirtNumber = AssignShirtNumber(card.ShirtNumber);
            squad.Add(card);
            search.ExcludePlayer(row.PlayerId);
        }
        PlayerCard? best = null;
        foreach (var card in squad)
        {
            if (card == null) continue;
            card.Role = RugbyConstants.SquadRole.None;
            if (best == null || card.GetSortValue() > best.GetSortValue()) best = card;
        }
        if (best != null) best.Role = RugbyConstants.SquadRole.Captain;
        squad.RecalculateAverages();
    }

    private static int IndexOfCard(CardCollection cards, PlayerCard card)
    {
        for (int i = 0; i < cards.Count; i++)
        {
            if (ReferenceEquals(cards[i], card)) return i;
        }
        return -1;
    }
}
