using DerirIvav.Championship;

namespace DerirIvav;

/// <summary>The base of every rugby mode's definition: eligible teams from a team list, match flags, rugby fixtures.</summary>
public abstract class RugbyChampionshipData : ChampionshipData
{
    public TeamList? EligibleTeams;
    /// <summary>A level match goes to golden point.</summary>
    public bool GoldenPoint;
    /// <summary>The league's zero-tackle rule after a restart kick.</summary>
    public bool ZeroTackleOnRestartKick;

    public override Fixture CreateFixture() => new RugbyFixture(this);

    public override FixtureResultTeam CreateFixtureResultTeam() => new RugbyResultTeam();

    public override int GetNumberOfEligibleTeams() => EligibleTeams?.Teams.Count ?? 0;

    public override int GetEligibleTeamId(int index) =>
        EligibleTeams != null && index >= 0 && index < EligibleTeams.Teams.Count
            ? EligibleTeams.Teams[index]?.TeamId ?? ChampConstants.kTeamIdRandom
            : ChampConstants.kTeamIdRandom;

    public override ITeamData? GetEligibleTeamById(int teamId) => EligibleTeams?.FindTeamById(teamId) as ITeamData;
}
