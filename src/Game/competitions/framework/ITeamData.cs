namespace DerirIvav.Championship;

/// <summary>A team record a competition's definition lists.</summary>
public interface ITeamData
{
    int GetTeamId();
    string GetName();
}
