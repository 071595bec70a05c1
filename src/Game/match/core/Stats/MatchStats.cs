using Gainline.Engine;

namespace DerirIvav;

/// <summary>Home and away team totals of the players' event counts.</summary>
public class MatchStats : Component
{
    private Match? _match;
    private Team? _homeTeam;
    private Team? _awayTeam;

    protected override void Start()
    {
        _match = GetComponent<Match>();
        if (!_match.IsAlive()) return;
        _homeTeam = _match.HomeTeam;
        _awayTeam = _match.AwayTeam;
    }

    public int GetHomeTeamEventCount(PlayerStatsEventType eventType) => Count(_homeTeam, eventType);

    public int GetAwayTeamEventCount(PlayerStatsEventType eventType) => Count(_awayTeam, eventType);

    public int GetTeamEventCount(bool homeTeam, PlayerStatsEventType eventType) =>
        homeTeam ? GetHomeTeamEventCount(eventType) : GetAwayTeamEventCount(eventType);

    private static int Count(Team? team, PlayerStatsEventType eventType) =>
        team.IsAlive() && team.TeamStats.IsAlive() ? team.TeamStats.GetEventCount(eventType) : 0;
}
