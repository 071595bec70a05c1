using Gainline.Engine.Serialization;

namespace DerirIvav;

/// <summary>
/// A squad of 17 slots: 7 backs, 6 forwards, then a bench of 4; a card's place in the list is its slot and the roster
/// index of the team data a match is built from. Carries the line averages.
/// </summary>
[SavedRecord(SavedRecordLibrary.Game, "FranchiseSquad")]
public class FranchiseSquad : List<PlayerCard?>
{
    public const int kBacksStart = 0;
    public const int kBacksCount = 7;
    public const int kForwardsStart = 7;
    public const int kForwardsCount = 6;
    public const int kLineupSize = 13;
    public const int kStartingLineupCount = 13;
    public const int kReservesStart = 13;
    public const int kReservesCount = 4;
    public const int kReserveForwardsStart = 13;
    public const int kReserveForwardsCount = 4;
    public const int kReserveBacksStart = 13;
    public const int kReserveBacksCount = 4;
    public const int kPrimaryKickerIndex = 6;

    /// <summary>The position and side of each slot, one table for every squad.</summary>
    public static readonly IReadOnlyList<PlayerPosition> SlotPositions =
    [
        new(PlayerPosition.Position.FullBack, PlayerPosition.Side.Middle),
        new(PlayerPosition.Position.Wing, PlayerPosition.Side.Right),
        new(PlayerPosition.Position.Centre, PlayerPosition.Side.Right),
        new(PlayerPosition.Position.Centre, PlayerPosition.Side.Left),
        new(PlayerPosition.Position.Wing, PlayerPosition.Side.Left),
        new(PlayerPosition.Position.StandOff, PlayerPosition.Side.Middle),
        new(PlayerPosition.Position.ScrumHalf, PlayerPosition.Side.Middle),
        new(PlayerPosition.Position.Prop, PlayerPosition.Side.Right),
        new(PlayerPosition.Position.Hooker, PlayerPosition.Side.Middle),
        new(PlayerPosition.Position.Prop, PlayerPosition.Side.Left),
        new(PlayerPosition.Position.SecondRow, PlayerPosition.Side.Right),
        new(PlayerPosition.Position.SecondRow, PlayerPosition.Side.Left),
        new(PlayerPosition.Position.LooseForward, PlayerPosition.Side.Middle),
        new(PlayerPosition.Position.Wing, PlayerPosition.Side.Right),
        new(PlayerPosition.Position.ScrumHalf, PlayerPosition.Side.Middle),
        new(PlayerPosition.Position.Centre, PlayerPosition.Side.Right),
        new(PlayerPosition.Position.Centre, PlayerPosition.Side.Left),
    ];

    public TeamData.TeamAverages? TeamAttributes = new();

    /// <summary>A copy of the slot's position and side, none outside the 17 slots.</summary>
    public static PlayerPosition? GetPositionForPlayerIndex(int index) =>
        index >= 0 && index < SlotPositions.Count ? new PlayerPosition(SlotPositions[index].PositionValue, SlotPositions[index].SideValue) : null;

    public static bool IsIndexForwardPosition(int index) => index >= kForwardsStart && index < kForwardsStart + kForwardsCount;

    public static bool IsIndexBenchPosition(int index) => index >= kLineupSize;

    public bool IsPlayerInStartingLineup(PlayerCard? card) => SlotOf(card) is >= 0 and < kLineupSize;

    public bool IsPlayerOnBench(PlayerCard? card) => SlotOf(card) is >= kReservesStart and < kReservesStart + kReservesCount;

    public bool IsPlayerAForward(PlayerCard? card) => IsIndexForwardPosition(SlotOf(card));

    public int GetSquadNumber(PlayerCard? card) => SlotOf(card) + 1;

    /// <summary>The slot of the card itself (not of an equal one), -1 when it is not in the squad.</summary>
    public int SlotOf(PlayerCard? card)
    {
        if (card == null) return -1;
        for (int i = 0; i < Count; i++)
        {
            if (ReferenceEquals(this[i], card)) return i;
        }
        return -1;
    }

    public PlayerCard? Captain
    {
        get
        {
            foreach (var card in this)
            {
                if (card?.Role == RugbyConstants.SquadRole.Captain) return card;
            }
            return null;
        }
        set
        {
            if (Captain is { } current) current.Role = RugbyConstants.SquadRole.None;
            if (value != null) value.Role = RugbyConstants.SquadRole.Captain;
        }
    }

    /// <summary>Forwards and backs by card overall over fixed divisors (a short line rates lower); the pack's weight is a sum.</summary>
    public void RecalculateAverages()
    {
        TeamAttributes ??= new TeamData.TeamAverages();
        float forwards = 0f, weight = 0f, backs = 0f;
        for (int i = kForwardsStart; i < kForwardsStart + kForwardsCount && i < Count; i++)
        {
            if (this[i] is not { } card) continue;
            forwards += card.Overall;
            weight += card.Weight;
        }
        for (int i = kBacksStart; i < kBacksStart + kBacksCount && i < Count; i++)
        {
            if (this[i] is { } card) backs += card.Overall;
        }
        TeamAttributes.Forwards = forwards / kForwardsCount;
        TeamAttributes.Backs = backs / kBacksCount;
        TeamAttributes.PackWeight = weight;
    }

    public float GetForwardsBoost(Deck? deck) => GetBoost(kForwardsStart, kForwardsCount, deck);

    public float GetBacksBoost(Deck? deck) => GetBoost(kBacksStart, kBacksCount, deck);

    /// <summary>
    /// A line's boost: the captain's, and for each card one club and one nationality boost when an earlier card of the
    /// line shares them (four of one club earn three).
    /// </summary>
    public float GetBoost(int startIndex, int count, Deck? deck)
    {
        if (EconomyController.Instance?.GetEconomyTeamSettings() is not { } settings) return 0f;
        float boost = 0f;
        for (int i = startIndex; i < startIndex + count && i < Count; i++)
        {
            if (i < 0 || this[i] is not { } card) continue;
            if (card.GetSquadRole(deck) == RugbyConstants.SquadRole.Captain) boost += settings.LineBoost.Captain;
            bool sameClub = false, sameNationality = false;
            for (int j = Math.Max(startIndex, 0); j < i; j++)
            {
                if (this[j] is not { } earlier) continue;
                sameClub |= earlier.OriginalTeamId == card.OriginalTeamId;
                sameNationality |= earlier.HomeCountry == card.HomeCountry;
            }
            if (sameClub) boost += settings.LineBoost.SameClub;
            if (sameNationality) boost += settings.LineBoost.SameNationality;
        }
        return boost;
    }

    /// <summary>
    /// Whether the card beats a squad card: a starter (a bench card too with <paramref name="includeBench"/>) of its own
    /// line when <paramref name="sameTypeOnly"/>; the primary kicker only by a card that kicks as well.
    /// </summary>
    public bool IsPlayerGoodEnoughForSquad(PlayerCard card, bool includeBench, bool sameTypeOnly)
    {
        int end = Math.Min(includeBench ? kReservesStart + kReservesCount : kLineupSize, Count);
        bool forward = card.Position.IsForwardPosition();
        for (int i = 0; i < end; i++)
        {
            if (this[i] is not { } other) continue;
            if (sameTypeOnly && !IsIndexBenchPosition(i) && IsIndexForwardPosition(i) != forward) continue;
            if (i == kPrimaryKickerIndex && card.Kicking < other.Kicking) continue;
            if (other.Overall < card.Overall) return true;
        }
        return false;
    }
}
