using Gainline.Engine;

namespace DerirIvav;

/// <summary>
/// A team's filed messages, the team totals of its players' counts over the whole roster (so a replaced
/// player's scores still count), the official match time it spends in possession and in its own half, and
/// its pack's predicted scrum power.
/// </summary>
public class TeamStats : StatsTracker<TeamStatsEventType>
{
    private Team? _team;
    private float _previousOfficialTime;

    public float MatchTimeInPossession { get; set; }
    public float MatchTimeInDefensiveTerritory { get; set; }

    protected override void Start()
    {
        base.Start();
        _team = GetComponent<Team>();
        if (_team.IsAlive()) _team.OnTeamMessage.AddListenerIfNotPresent(HandleMessage);
    }

    protected override IEqualityComparer<TeamStatsEventType> CreateComparer() => new Comparer();

    protected override void Update()
    {
        var match = _team.IsAlive() ? _team.Match : null;
        if (!match.IsAlive() || !match.Clock.IsAlive()) return;
        float time = match.Clock.CurrentOfficialTimeRaw;
        float delta = MathF.Max(0f, time - _previousOfficialTime);
        if (_team!.HasPossession) MatchTimeInPossession += delta;
        // The half-way line belongs to neither half.
        if (match.Ball.IsAlive() && match.Ball.EffectivePitchPosition.Y * _team.TeamHeading.Y < 0f)
            MatchTimeInDefensiveTerritory += delta;
        _previousOfficialTime = time;
    }

    private TeamStats? OpposingStats => _team.IsAlive() && _team.OpposingTeam.IsAlive() ? _team.OpposingTeam.TeamStats : null;

    public float PossessionPercentage => Percentage(MatchTimeInPossession, OpposingStats?.MatchTimeInPossession ?? 0f);

    public float DefensiveTerritoryPercentage =>
        Percentage(MatchTimeInDefensiveTerritory, OpposingStats?.MatchTimeInDefensiveTerritory ?? 0f);

    public float OffensiveTerritoryPercentage => 100f - DefensiveTerritoryPercentage;

    // Not a number before either side has any time: screens show 0, the metrics send 0.
    private static float Percentage(float own, float opposing)
    {
        float total = own + opposing;
        return total > 0f ? own * 100f / total : float.NaN;
    }

    /// <summary>The summed pushing power of the team's forwards on the pitch.</summary>
    public float PredictedScrumWeightPower
    {
        get
        {
            if (!_team.IsAlive()) return 0f;
            float total = 0f;
            foreach (var player in _team.ActivePlayerList)
            {
                if (player.IsAlive() && player.PlayerPosition.IsForwardPosition() && player.PlayerStats.IsAlive())
                    total += player.PlayerStats.CurrentWeightPower;
            }
            return total;
        }
    }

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

    /// <summary>The index-th message of the type over the roster in roster order; none beyond the team's total.</summary>
    public BaseMessage? GetEventMessage(PlayerStatsEventType eventType, int index)
    {
        if (!_team.IsAlive() || index < 0) return null;
        int total = 0;
        foreach (var player in _team.Players)
        {
            if (!player.IsAlive() || !player.PlayerStats.IsAlive()) continue;
            int count = player.PlayerStats.GetEventCount(eventType);
            if (index < total + count) return player.PlayerStats.GetEventMessage(eventType, index - total);
            total += count;
        }
        return null;
    }

    public K? GetEventMessage<K>(PlayerStatsEventType eventType, int index) where K : BaseMessage =>
        GetEventMessage(eventType, index) as K;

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
