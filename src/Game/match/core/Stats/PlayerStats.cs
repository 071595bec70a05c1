using Gainline.Engine;

namespace DerirIvav;

/// <summary>A player's filed messages. Only the filing is here so far; effective attributes arrive with the statistics.</summary>
public class PlayerStats : StatsTracker<PlayerStatsEventType>
{
    private Player? _player;

    public Player? Player => _player;

    // Condition and the match multiplier arrive with the effective attributes; until then the record's values.
    public byte CurrentSpeed => _player?.PlayerData?.Speed ?? 0;

    public float CurrentWeightPower
    {
        get
        {
            var data = _player?.PlayerData;
            if (data == null) return 0f;
            return data.Weight / 2f + data.Weight / 2f * data.Power / 100f;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        _player = GetComponent<Player>();
        if (_player.IsAlive()) _player.OnPlayerMessage.AddListenerIfNotPresent(HandleMessage);
    }

    protected override IEqualityComparer<PlayerStatsEventType> CreateComparer() => new Comparer();

    protected override void OnDestroy()
    {
        if (_player != null) _player.OnPlayerMessage.RemoveListener(HandleMessage);
    }

    private sealed class Comparer : IEqualityComparer<PlayerStatsEventType>
    {
        public bool Equals(PlayerStatsEventType x, PlayerStatsEventType y) => (int)x == (int)y;
        public int GetHashCode(PlayerStatsEventType obj) => (int)obj;
    }
}
