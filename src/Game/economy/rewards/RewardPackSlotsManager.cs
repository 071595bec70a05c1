using Gainline.Engine;

namespace DerirIvav;

/// <summary>
/// The franchise's reward-pack slots: three won by matches and one by a season's promotion, each holding the tier
/// of the pack put in it (-1 when empty).
/// </summary>
public sealed class RewardPackSlotsManager : Singleton<RewardPackSlotsManager>
{
    public const int kMatchWinSlots = 3;
    public const int kSeasonPromotionSlot = 3;

    private static RewardPackSlots? Slots => FranchiseTeamManager.CurrentFranchise?.Data.RewardPackSlots;

    public static RewardPackSlotsManager Ensure() => Instance ?? new GameObject("RewardPackSlotsManager").AddComponent<RewardPackSlotsManager>();

    /// <summary>Reads the slots again; the tiles that show them refresh from here.</summary>
    public void RefreshSlots() => _ = Slots;

    public static int GetSlotTier(RewardPackSlots slots, int slot) => slot switch
    {
        0 => slots.RewardPackSlot1Tier,
        1 => slots.RewardPackSlot2Tier,
        2 => slots.RewardPackSlot3Tier,
        3 => slots.RewardPackSlot4Tier,
        _ => -1,
    };

    private static void SetSlotTier(RewardPackSlots slots, int slot, int tier)
    {
        switch (slot)
        {
            case 0: slots.RewardPackSlot1Tier = tier; break;
            case 1: slots.RewardPackSlot2Tier = tier; break;
            case 2: slots.RewardPackSlot3Tier = tier; break;
            case 3: slots.RewardPackSlot4Tier = tier; break;
        }
    }

    public bool HasEmptyMatchWinSlot() => FirstEmptyMatchWinSlot() >= 0;

    public bool HasEmptySeasonPromotionSlot() => Slots is { } slots && GetSlotTier(slots, kSeasonPromotionSlot) < 0;

    private int FirstEmptyMatchWinSlot()
    {
        if (Slots is not { } slots) return -1;
        for (int i = 0; i < kMatchWinSlots; i++)
            if (GetSlotTier(slots, i) < 0) return i;
        return -1;
    }

    /// <summary>Puts the pack in a free slot of its kind and saves the franchise: the slot, or -1 when none is free.</summary>
    public int AddPack(PackType pack, int tier)
    {
        if (Slots is not { } slots) return -1;
        bool promotion = pack is PackType.Bronze or PackType.Silver or PackType.Gold;
        int slot = promotion ? (HasEmptySeasonPromotionSlot() ? kSeasonPromotionSlot : -1) : FirstEmptyMatchWinSlot();
        if (slot < 0) return -1;
        SetSlotTier(slots, slot, Math.Max(0, tier));
        FranchiseTeamManager.CurrentFranchise?.Save(null);
        return slot;
    }
}
