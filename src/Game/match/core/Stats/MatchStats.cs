/*
 * Answers event-count queries for a whole side by passing them on to that team's TeamStats. Start
 * takes the match from the same object and keeps its two teams. Each getter ends in Count, which
 * gives 0 for a team that is missing or not alive, so a query made before Start returns 0.
 */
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
        // Read once, so a team replaced on the match later is not picked up here.
        _homeTeam = _match.HomeTeam;
        _awayTeam = _match.AwayTeam;
    }

    /// <summary>
    /// With a null predicate K cannot be inferred, so BaseMessage is named.
    /// </summary>
    public int GetHomeTeamEventCount(PlayerStatsEventType eventType) => Count<BaseMessage>(_homeTeam, eventType, null);

    public int GetHomeTeamEventCount<K>(PlayerStatsEventType eventType, Func<K, bool>? predicate) where K : BaseMessage =>
        Count(_homeTeam, eventType, predicate);

    public int GetAwayTeamEventCount(PlayerStatsEventType eventType) => Count<BaseMessage>(_awayTeam, eventType, null);

    public int GetAwayTeamEventCount<K>(PlayerStatsEventType eventType, Func<K, bool>? predicate) where K : BaseMessage =>
        Count(_awayTeam, eventType, predicate);

    public int GetTeamEventCount(bool homeTeam, PlayerStatsEventType eventType) =>
        homeTeam ? GetHomeTeamEventCount(eventType) : GetAwayTeamEventCount(eventType);

    public int GetTeamEventCount<K>(bool homeTeam, PlayerStatsEventType eventType, Func<K, bool>? predicate) where K : BaseMessage =>
        Count(homeTeam ? _homeTeam : _awayTeam, eventType, predicate);

    private static int Count<K>(Team? team, PlayerStatsEventType eventType, Func<K, bool>? predicate) where K : BaseMessage =>
        team.IsAlive() && team.TeamStats.IsAlive() ? team.TeamStats.GetEventCount(eventType, predicate) : 0;
}
