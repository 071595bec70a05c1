namespace DerirIvav;

/// <summary>The team's players spread over a grid of pitch cells; the grid arrives with the blackboards.</summary>
public class TeamHeatmap
{
    private readonly Team _team;

    public TeamHeatmap(Team team, Pitch? pitch, float cellSize)
    {
        _team = team;
        Pitch = pitch;
        CellSize = cellSize;
    }

    public float CellSize { get; }
    public Pitch? Pitch { get; }
    public Team Team => _team;

    public void Resample()
    {
    }
}
