using Gainline.Engine;

namespace DerirIvav.Championship;

/// <summary>A mode's definition: its saved item's name, its names, and the factory of its competition and fixtures.</summary>
public abstract class ChampionshipData
{
    /// <summary>The saved item <c>Save</c>, <c>Load</c>, <c>FileExists</c> and <c>Delete</c> use when given no name.</summary>
    public string SaveFileName = "";
    /// <summary>A term of the competition's name; a plain text works too.</summary>
    public string DisplayName = "";
    /// <summary>The mode's name in analytics.</summary>
    public string InternalName = "";

    public abstract ChampionshipBase CreateChampionship();

    public virtual Fixture CreateFixture() => new(this);

    public virtual FixtureResultTeam CreateFixtureResultTeam() => new();

    public virtual int GetNumberOfEligibleTeams() => 0;

    public virtual int GetEligibleTeamId(int index) => ChampConstants.kTeamIdRandom;

    public virtual ITeamData? GetEligibleTeamById(int teamId) => null;

    public virtual string GetDisplayName()
    {
        string translated = Localization.GetOrEmpty(DisplayName ?? "");
        return translated.Length > 0 ? translated : DisplayName ?? "";
    }

    public virtual string GetInternalName() => InternalName ?? "";
}
