using System.Numerics;
using Gainline.Engine;

namespace DerirIvav;

/// <summary>Hands formation slots to the team's players. Only the slot record and the rebuild request are here so far.</summary>
public class TeamFormationController : Component
{
    public enum RebuildReason
    {
        ForceRebuild = 0,
        DifferentFormation = 1,
        PlayerBitMaskChange = 2,
        LineReappear = 3,
        LineSlotDefecit = 4,
        OverlappingSlot = 5,
    }

    public class Slot
    {
        public TeamLine? Line;
        public int VirtualSlotIndex;
        public int SpacedSlotIndex;
        public Vector2 SlotPosition;
        public Player? Player;
    }

    public virtual void RebuildFormation(RebuildReason reason)
    {
    }
}
