using Gainline.Engine;

namespace DerirIvav;

/// <summary>The scene that reveals an opened pack's cards; the pack is applied before it shows them.</summary>
public sealed class PackOpening : Component
{
    public Pack? Pack { get; private set; }

    public void SetPack(Pack pack) => Pack = pack;
}
