using Gainline.Engine;

namespace DerirIvav;

/// <summary>
/// A team's filed messages and the team totals of its players' counts, over the whole roster, so a
/// replaced player's scores still count. Possession and territory timing arrive with the statistics.
/// </summary>
public class TeamStats : StatsTracker<TeamStatsEventType>
{
    private Team? _team;

    public float MatchTimeInPossession { get; set; }
    public float MatchTimeInDefensiveTerritory { get; set; }

    protected override void Start()
    {
        base.Start();
        _team = GetComponent<Team>();
        if (_team.IsAlive()) _team.OnTeamMessage.AddListenerIfNotPresent(HandleMessage);
    }

    protected override IEqualityComparer<TeamStatsEventType> CreateComparer() => new Comparer();

    public int GetEventCount(PlayerStatsEventType eventType) => GetEventCount<BaseMessage>(eventType, null);

    public int GetEventCount<K>(PlayerStatsEventType eventType, Func<K, bool>? predicate) where K : BaseMessage
    {
        if (!_team.IsAlive()) return 0;
        int total = 0;
        foreach (var player in _team.Players)
        {
            if (player.IsAlive() && player.PlayerStats.IsAlive()) total += player.PlayerStats.GetEventCount(eventType, predicate);
        }
        return total;
    }

    public void ResetPossessionTracking()
    {
        MatchTimeInPossession = 0f;
        MatchTimeInDefensiveTerritory = 0f;
    }

    protected override void OnDestroy()
    {
        if (_team != null) _team.OnTeamMessage.RemoveListener(HandleMessage);
    }

    private sealed class Comparer : IEqualityComparer<TeamStatsEventType>
    {
        public bool Equals(TeamStatsEventType x, TeamStatsEventType y) => (int)x == (int)y;
        public int GetHashCode(TeamStatsEventType obj) => (int)obj;
    }
}
