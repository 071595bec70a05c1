/*
 * Prices line slots for players and evens out lines by moving one player at a time, both guided by
 * the ball carrier's pass table. GetSlotBaseCostForPlayer answers with a cost in which infinity
 * forbids the slot, and it reserves the first slot for a short-pass receiver through IsPinnedOn.
 * ExchangeToBalance leaves such receivers where they are and renumbers SpacedSlotIndex in both
 * lines around the player it moves. FormationPassTable serves both, going from a player's team to
 * the player in possession and on to his PassCalculation.
 */
using Gainline.Engine;

namespace DerirIvav;

/// <summary>The two line helpers of the formation rebuild: what a slot costs a player, and moving a player between lines.</summary>
public static class TeamLineExtensions
{
    /// <summary>The line's query position must already be set (the rebuild sets it).</summary>
    public static float GetSlotBaseCostForPlayer(this TeamLine teamLine, Player player, int slotIndex, out bool exclusive)
    {
        exclusive = false;
        var type = teamLine.LineType;
        if (!type.IsPlayerValid(player)) return float.PositiveInfinity;

        var match = player.Team.IsAlive() ? player.Team.Match : null;
        bool breakdown = match.IsAlive() && match.State.IsBreakdownState();
        // The front line of forwards is closed to everybody during a breakdown.
        float baseCost = type == TeamLineType.ForwardFront && breakdown ? float.PositiveInfinity : type.GetBaseCost();
        if (float.IsPositiveInfinity(baseCost)) return baseCost;

        float queryX = teamLine.QueryNormalisedPosition.X;
        // Tested before any ordinary pricing, so a pinned receiver gets the slot at no cost
        // whatever his position. The exclusive flag is true only on this path.
        if (slotIndex == 0 && IsPinnedOn(type, player, queryX))
        {
            exclusive = true;
            return 0f;
        }

        // Half a point per metre sideways from the root comes on top of the line's base: slot
        // offset 12 on a BackOpenside line costs 5 + 6 = 11.
        float cost = baseCost + 0.5f * MathF.Abs(teamLine.GetVirtualSlotOffset(slotIndex).X);
        int last = teamLine.VirtualSlotCount - 1;
        switch (player.PlayerPosition)
        {
            // On the half-back line only slot 0 is open. The scrum-half pays 0 there and the
            // fly-half or stand-off 1, which makes the scrum-half the cheaper choice when both are
            // present.
            case PlayerPosition.Position.ScrumHalf:
                return type == TeamLineType.ScrumHalf ? (slotIndex == 0 ? 0f : float.PositiveInfinity) : cost;
            case PlayerPosition.Position.FlyHalf:
            case PlayerPosition.Position.StandOff:
                // The league stand-off is the fly-half: he covers the half-back slot when the scrum-half is away.
                return type == TeamLineType.ScrumHalf ? (slotIndex == 0 ? 1f : float.PositiveInfinity) : cost;
            case PlayerPosition.Position.Wing:
                // Checked before the free last slot, so on the wrong side even the widest place
                // costs four times its price, 44 instead of 11. On other lines he is valid for,
                // the last slot is free and draws him wide.
                if (IsPenalisedWing(type, player.PlayerSide, queryX)) return 4f * cost;
                return slotIndex == last ? 0f : cost;
            case PlayerPosition.Position.FullBack:
                // On his own line he may take only the last slot. On any other line that same last
                // slot is barred to him and the rest cost the normal price.
                if (type == TeamLineType.FullBack) return slotIndex == last ? 0f : float.PositiveInfinity;
                return slotIndex == last ? float.PositiveInfinity : cost;
            default:
                return cost;
        }
    }

    private static bool IsPenalisedWing(TeamLineType type, PlayerPosition.Side side, float queryX)
    {
        bool open = type is TeamLineType.BackOpenside or TeamLineType.ForwardAndBackOpenside;
        bool blind = type is TeamLineType.BackBlindside or TeamLineType.ForwardAndBackBlindside;
        if (!open && !blind) return false;
        // A root in the -x half has its open side towards +x, so there the left wing is penalised
        // on openside lines and the right wing on blindside ones. In the +x half it is the other
        // way round, which draws each wing to his own side.
        var penalised = queryX <= 0f
            ? (open ? PlayerPosition.Side.Left : PlayerPosition.Side.Right)
            : (open ? PlayerPosition.Side.Right : PlayerPosition.Side.Left);
        return side == penalised;
    }

    /// <summary>A short-pass receiver keeps the first slot of the line on his side of the carrier.</summary>
    private static bool IsPinnedOn(TeamLineType type, Player player, float queryX)
    {
        if (!FormationPassTable.IsShortReceiver(player, out var direction)) return false;
        bool forward = player.PlayerPosition.IsForwardPosition();
        var open = forward ? TeamLineType.ForwardSupportOpenside : TeamLineType.BackOpenside;
        var blind = forward ? TeamLineType.ForwardSupportBlindside : TeamLineType.BackBlindside;
        // The side of the pass and the player's own side must agree, so a player whose side is
        // Middle is never pinned.
        bool left = direction == PassAction.Direction.Left && player.PlayerSide == PlayerPosition.Side.Left;
        bool right = direction == PassAction.Direction.Right && player.PlayerSide == PlayerPosition.Side.Right;
        if (!left && !right) return false;
        // With the root at x 0.3 the open side is the left, so a left-side back offered a short
        // pass to the left is pinned on BackOpenside or ForwardAndBackOpenside, and on no other
        // line.
        bool openSide = queryX >= 0f ? left : right;
        return openSide
            ? type == TeamLineType.ForwardAndBackOpenside || type == open
            : type == TeamLineType.ForwardAndBackBlindside || type == blind;
    }

    private static bool IsPinned(TeamFormationController.Slot slot) =>
        slot.SpacedSlotIndex == 0 && slot.Player != null && FormationPassTable.IsShortReceiver(slot.Player, out _);

    /// <summary>Moves the front-most movable player of <paramref name="fromLine"/> to the front of <paramref name="intoLine"/>.</summary>
    public static bool ExchangeToBalance(this TeamLine intoLine, TeamLine fromLine, Team team)
    {
        // A line that is already full takes nobody. This and the other refusals come before the
        // first change, so a false result leaves both lines as they were.
        if (intoLine.AllocatedSlotCount >= intoLine.VirtualSlotCount) return false;

        // Counts the pinned receivers passed so far, which is also the index of the first player
        // who may go: with a receiver pinned at 0, the player at 1 moves.
        int k = 0;
        TeamFormationController.Slot? moving = null;
        foreach (var slot in fromLine.AllocatedSlots)
        {
            if (IsPinned(slot))
            {
                k++;
                continue;
            }
            if (slot.SpacedSlotIndex == k)
            {
                moving = slot;
                break;
            }
        }
        if (moving == null) return false;

        TeamFormationController.Slot? free = null;
        foreach (var slot in intoLine.Slots)
        {
            if (slot.Player == null)
            {
                free = slot;
                break;
            }
        }
        if (free == null) return false;

        // By reference, as Remove would: without the default comparer it makes the first time it is asked.
        var fromSlots = fromLine.AllocatedSlots;
        for (int i = 0; i < fromSlots.Count; i++)
        {
            if (!ReferenceEquals(fromSlots[i], moving)) continue;
            fromSlots.RemoveAt(i);
            break;
        }
        // Closes the gap: with 1 gone from 0, 1, 2, 3, the old 2 and 3 become 1 and 2. The moving
        // slot has to be out of the list by now, or it would be renumbered as well.
        foreach (var slot in fromLine.AllocatedSlots)
        {
            if (slot.SpacedSlotIndex >= k) slot.SpacedSlotIndex--;
        }
        // Makes room behind a pinned receiver: indices 0 (pinned), 1, 2 become 0, 2, 3 and the
        // newcomer gets 1. The new slot is added after this loop so that it is not shifted too.
        int pinned = 0;
        foreach (var slot in intoLine.AllocatedSlots)
        {
            if (IsPinned(slot)) pinned++;
            else slot.SpacedSlotIndex++;
        }
        intoLine.AllocatedSlots.Add(free);
        free.Player = moving.Player;
        // The emptied slot stays in fromLine.Slots, where a later exchange into that line can find
        // it free. The player has to be copied out first.
        moving.Player = null;
        free.SpacedSlotIndex = pinned;
        return true;
    }
}

/// <summary>What the formation reads of the ball carrier's pass table: who is offered a pass, in which direction and how far.</summary>
internal static class FormationPassTable
{
    public static bool IsShortReceiver(Player player, out PassAction.Direction direction)
    {
        direction = PassAction.Direction.Forward;
        // Without a live player in possession nobody is a receiver. The direction means something
        // only when the result is true.
        var carrier = player.Team.IsAlive() ? player.Team.PossessionPlayer : null;
        return carrier.IsAlive() && TryGetCell(carrier, player, out direction, out var length) && length == PassAction.PassLength.Short;
    }

    public static bool TryGetCell(Player carrier, Player player, out PassAction.Direction direction, out PassAction.PassLength length)
    {
        direction = PassAction.Direction.Forward;
        length = PassAction.PassLength.Long;
        var table = Table(carrier);
        // A cell counts only when the table gives both a direction and a length. On false the out
        // values are just Forward and Long and say nothing about the player.
        if (table == null || !table.IsPlayerInvolved(player, out var d, out var l) || d == null || l == null) return false;
        direction = d.Value;
        length = l.Value;
        return true;
    }

    /// <summary>Read as the table stands: the formation never makes it recalculate.</summary>
    public static bool HasShortCellPlayer(Player carrier, PassAction.Direction direction)
    {
        var table = Table(carrier);
        if (table == null) return false;
        // The carrier must belong to a team here, as Team is read without a check once a table
        // exists.
        foreach (var player in carrier.Team!.ActivePlayerList)
        {
            if (table.IsPlayerInvolved(player, out var d, out var l) && d == direction && l == PassAction.PassLength.Short) return true;
        }
        return false;
    }

    public static bool HasTable(Player carrier) => Table(carrier) != null;

    /// <summary>
    /// No live PlayerPossession and no PassCalculation both give null, which the callers treat as
    /// no pass on offer.
    /// </summary>
    private static PassCalculation? Table(Player carrier) =>
        carrier.PlayerPossession.IsAlive() ? carrier.PlayerPossession.PassCalculation : null;
}
