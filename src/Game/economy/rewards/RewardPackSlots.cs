using Gainline.Engine.Serialization;

namespace DerirIvav;

/// <summary>The reward-pack slots kept in the franchise record: the slot whose timer runs and each slot's pack tier, -1 when empty.</summary>
[SavedRecord(SavedRecordLibrary.Game, "RewardPackSlots")]
public class RewardPackSlots
{
    public int RewardPackSlotTimerIndex = -1;
    public int RewardPackSlot1Tier = -1;
    public int RewardPackSlot2Tier = -1;
    public int RewardPackSlot3Tier = -1;
    public int RewardPackSlot4Tier = -1;
}
