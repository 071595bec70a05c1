namespace DerirIvav;

/// <summary>The team's players sorted by their ball keys; the lists arrive with the blackboards.</summary>
public class TeamBlackboard
{
    private readonly Team _team;

    public TeamBlackboard(Team team)
    {
        _team = team;
    }

    public Team Team => _team;

    public void RepopulateLists() => Resample();

    public void Resample()
    {
    }
}
