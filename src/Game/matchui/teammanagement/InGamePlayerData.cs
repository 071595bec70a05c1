using Gainline.Engine;

namespace DerirIvav;

/// <summary>A match player on the squad screens, and whether he may still take part in a swap there.</summary>
public sealed class InGamePlayerData(Player? player, bool substituted = false)
{
    public Player? Player = player;
    public bool Substituted = substituted;

    public PlayerData? Data => Player.IsAlive() ? Player!.PlayerData : null;
}
