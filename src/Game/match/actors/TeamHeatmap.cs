using System.Numerics;
using Gainline.Engine;

namespace DerirIvav;

/// <summary>
/// The team's active players spread over a grid of pitch cells, weighted by forward or back and by whether they
/// can act, so that a player can be steered away from where the opponents are dense.
/// </summary>
public class TeamHeatmap
{
    public const float kForwardActiveScore = 10f;
    public const float kForwardInactiveScore = 5f;
    public const float kBackActiveScore = 8f;
    public const float kBackInactiveScore = 4f;

    private readonly Team _team;
    private readonly Vector2 _zeroOffset;
    private readonly float[,] _heatValues;

    public TeamHeatmap(Team team, Pitch? pitch, float cellSize)
    {
        _team = team;
        Pitch = pitch;
        CellSize = cellSize > 0f && float.IsFinite(cellSize) ? cellSize : Team.kHeatmapCellSize;
        float touch = pitch.IsAlive() ? pitch.TouchLineOffset : 35f;
        float tryLine = pitch.IsAlive() ? pitch.TryLineOffset : 50f;
        CellsWide = Math.Max(1, (int)MathF.Ceiling(2f * touch / CellSize));
        CellsLong = Math.Max(1, (int)MathF.Ceiling(2f * tryLine / CellSize));
        _zeroOffset = new Vector2(-(CellsWide - 1) * CellSize / 2f, -(CellsLong - 1) * CellSize / 2f);
        _heatValues = new float[CellsWide, CellsLong];
        Resample();
    }

    public float CellSize { get; }
    public Pitch? Pitch { get; }
    public Team Team => _team;
    public int CellsWide { get; }
    public int CellsLong { get; }

    public float this[int x, int y] => _heatValues[Math.Clamp(x, 0, CellsWide - 1), Math.Clamp(y, 0, CellsLong - 1)];

    public Vector2 GetCellPosition(int x, int y) => _zeroOffset + CellSize * new Vector2(x, y);

    public (int X, int Y) GetCellCoordinates(Vector2 pitchPosition)
    {
        var c = (pitchPosition - _zeroOffset) / CellSize;
        return ((int)MathF.Round(c.X, MidpointRounding.ToEven), (int)MathF.Round(c.Y, MidpointRounding.ToEven));
    }

    public float GetHeatmapValue(Player player, int xOffset, int yOffset)
    {
        var (x, y) = GetCellCoordinates(player.PitchPosition);
        return this[x + xOffset, y + yOffset];
    }

    public Vector2 GetHeatmapVector(Player player, int xOffset, int yOffset)
    {
        var (x, y) = GetCellCoordinates(player.PitchPosition);
        return GetHeatmapVector(x + xOffset, y + yOffset);
    }

    /// <summary>Positive x when the cells on the -x side hold more weight.</summary>
    public Vector2 GetHeatmapVector(int x, int y) => new(this[x - 1, y] - this[x + 1, y], 0f);

    public static float GetPlayerScore(Player player)
    {
        bool canAct = player.PlayerAI.IsAlive() && player.PlayerAI.CanInteract;
        return player.PlayerPosition.IsForwardPosition()
            ? canAct ? kForwardActiveScore : kForwardInactiveScore
            : canAct ? kBackActiveScore : kBackInactiveScore;
    }

    public void Clear() => Array.Clear(_heatValues);

    public void Resample()
    {
        Clear();
        if (!_team.IsAlive()) return;
        foreach (var player in _team.ActivePlayerList)
        {
            if (player.IsAlive()) AddPlayer(player);
        }
    }

    /// <summary>Shares the player's weight between the four cells around him by how close he is to each.</summary>
    public void AddPlayer(Player player)
    {
        float s = GetPlayerScore(player);
        var c = (player.PitchPosition - _zeroOffset) / CellSize;
        int cx = (int)MathF.Floor(c.X), cy = (int)MathF.Floor(c.Y);
        float wx = 1f - (c.X - cx), wy = 1f - (c.Y - cy);
        Add(cx, cy, s * wx * wy);
        Add(cx + 1, cy, s * (1f - wx) * wy);
        Add(cx, cy + 1, s * wx * (1f - wy));
        Add(cx + 1, cy + 1, s * (1f - wx) * (1f - wy));
    }

    /// <summary>Weight beyond the grid lands on its edge cells.</summary>
    public void Add(int x, int y, float value) =>
        _heatValues[Math.Clamp(x, 0, CellsWide - 1), Math.Clamp(y, 0, CellsLong - 1)] += value;
}
