using Gainline.Engine;

namespace DerirIvav;

/// <summary>A squad slot the user can drag a player card from or onto; dragging can be switched off.</summary>
public class DragDropPlayerContainer : Component
{
    public bool DragDropEnabled { get; private set; } = true;

    public void SetDragDropEnabled(bool enabled) => DragDropEnabled = enabled;
}

/// <summary>The team management screen, as the menu tutorials refer to it.</summary>
public class TeamManagement : Component
{
}
