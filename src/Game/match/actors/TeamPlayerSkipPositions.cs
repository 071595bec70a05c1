/*
 * Keeps a position and heading for each player in a dictionary, beside a flag that records whether
 * anything has been set. Both setter overloads and a non-null indexer write end in the same store,
 * which raises the flag. Reads go through the indexer, which gives null for a player without an
 * entry.
 */
using System.Numerics;

namespace DerirIvav;

/// <summary>Spots the director or the rules can teleport a team's players to, one per player.</summary>
public class TeamPlayerSkipPositions
{
    public readonly record struct Positioning(Vector2 Position, Vector2 Heading);

    private readonly Dictionary<Player, Positioning> _playerPositions;
    private bool _hasSkipPositions;

    public TeamPlayerSkipPositions(int capacity)
    {
        // Capacity is only a starting size, raised to zero because the dictionary throws on a
        // negative one. Keys match by object identity, whatever equality Player defines.
        _playerPositions = new Dictionary<Player, Positioning>(Math.Max(0, capacity), ReferenceEqualityComparer.Instance);
    }

    /// <summary>True once any position was set; removing single players leaves it true until cleared.</summary>
    public bool HasSkipPositions => _hasSkipPositions;

    public void SetSkipPositioning(Player? player, Vector2 position, Vector2 heading) =>
        SetSkipPositioning(player, new Positioning(position, heading));

    public void SetSkipPositioning(Player? player, Positioning positioning)
    {
        if (player == null) return;
        // Setting the same player again replaces his earlier spot.
        _playerPositions[player] = positioning;
        _hasSkipPositions = true;
    }

    public void UnsetSkipPositioning(Player? player)
    {
        if (player != null) _playerPositions.Remove(player);
    }

    public Positioning? this[Player? player]
    {
        get
        {
            if (!_hasSkipPositions || player == null) return null;
            return _playerPositions.TryGetValue(player, out var positioning) ? positioning : null;
        }
        set
        {
            // Assigning null removes the player's entry but leaves the flag as it was.
            if (value is { } positioning) SetSkipPositioning(player, positioning);
            else UnsetSkipPositioning(player);
        }
    }

    public void ClearSkipPositions()
    {
        _playerPositions.Clear();
        // Only this lowers the flag.
        _hasSkipPositions = false;
    }
}
