using Gainline.Engine;

namespace DerirIvav;

/// <summary>The player's sound component; the sounds themselves arrive with the presentation.</summary>
public class PlayerAudio : Component
{
}
