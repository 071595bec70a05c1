using Gainline.Engine;

namespace DerirIvav;

/// <summary>The player's steering; the commands arrive with the movement controller itself.</summary>
public class PlayerMovementController : Component
{
}
