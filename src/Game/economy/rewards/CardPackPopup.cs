using Gainline.Engine;

namespace DerirIvav;

/// <summary>The popup of a pack in a reward slot: which slot it explains, unlocks, rushes or opens.</summary>
public sealed class CardPackPopup : Component
{
    public int PackSlot { get; private set; } = -1;

    public void SetPackSlot(int slot) => PackSlot = slot;
}
