using Gainline.Engine;

namespace DerirIvav;

/// <summary>Marks the kit part of a model template; it has no data or behaviour of its own.</summary>
public class PlayerKit : Component
{
}
