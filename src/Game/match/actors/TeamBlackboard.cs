using System.Runtime.InteropServices;
using Gainline.Engine;

namespace DerirIvav;

/// <summary>One player and his key in one of the blackboard's orders; entries are reused from frame to frame.</summary>
public sealed class BlackboardEntry
{
    public Player? Player;
    public float Value;
    /// <summary>The player's place in the team's active list when the key was written.</summary>
    internal int Order;

    public override string ToString() => $"{Player}: {Value}";
}

/// <summary>Ascending value with the standard float order (NaN first).</summary>
public sealed class BlackboardEntryComparer : IComparer<BlackboardEntry>
{
    public int Compare(BlackboardEntry? a, BlackboardEntry? b) => a!.Value.CompareTo(b!.Value);

    // Sorting through an IComparer wraps it in a new delegate on every call; this one is made once.
    public static readonly Comparison<BlackboardEntry> Comparison = static (a, b) => a.Value.CompareTo(b.Value);
}

/// <summary>
/// The team's active players sorted by five ball keys once a frame, so that the n-th nearest player is a lookup:
/// distance to the ball, sideways distance to it, distance to its next bounce, progress up the pitch and the
/// estimated cost of reaching it. Index 0 holds the smallest key.
/// </summary>
public class TeamBlackboard
{
    // The orderings' readers for the team selections, made with the first blackboard as the teams are built (the
    // declared static constructor), not at each one's first use in play.
    static TeamBlackboard() { }

    public static readonly Func<TeamBlackboard, int, Player?> InterceptCostOrder = static (b, i) => b.GetPlayerByBallInterceptCostOrder(i);
    public static readonly Func<TeamBlackboard, int, Player?> BallDistanceOrder = static (b, i) => b.GetPlayerByBallDistanceOrder(i);
    public static readonly Func<TeamBlackboard, int, Player?> BallXDistanceOrder = static (b, i) => b.GetPlayerByBallXDistanceOrder(i);

    private enum Key
    {
        BallDistance,
        BallXDistance,
        BallBounceDistance,
        PitchProgress,
        BallInterceptCost,
    }

    private readonly List<BlackboardEntry> _playersByBallDistance;
    private readonly List<BlackboardEntry> _playersByBallXDistance;
    private readonly List<BlackboardEntry> _playersByBallBounceDistance;
    private readonly List<BlackboardEntry> _playersByPitchProgress;
    private readonly List<BlackboardEntry> _playersByBallInterceptCost;
    private readonly Team _team;

    public TeamBlackboard(Team team)
    {
        _team = team;
        int capacity = team.IsAlive() ? team.ActivePlayerList.Count : 0;
        _playersByBallDistance = new List<BlackboardEntry>(capacity);
        _playersByBallXDistance = new List<BlackboardEntry>(capacity);
        _playersByBallBounceDistance = new List<BlackboardEntry>(capacity);
        _playersByPitchProgress = new List<BlackboardEntry>(capacity);
        _playersByBallInterceptCost = new List<BlackboardEntry>(capacity);
    }

    public Team Team => _team;

    public int BallDistancePlayerCount => _playersByBallDistance.Count;
    public int BallXDistancePlayerCount => _playersByBallXDistance.Count;
    public int BallBounceDistancePlayerCount => _playersByBallBounceDistance.Count;
    public int PitchProgressPlayerCount => _playersByPitchProgress.Count;
    public int BallInterceptCostPlayerCount => _playersByBallInterceptCost.Count;

    public Player? GetPlayerByBallDistanceOrder(int index) => At(_playersByBallDistance, index);
    public Player? GetPlayerByReverseBallDistanceOrder(int index) => Reverse(_playersByBallDistance, index);
    public Player? GetPlayerByBallXDistanceOrder(int index) => At(_playersByBallXDistance, index);
    public Player? GetPlayerByReverseBallXDistanceOrder(int index) => Reverse(_playersByBallXDistance, index);
    public Player? GetPlayerByBallBounceDistanceOrder(int index) => At(_playersByBallBounceDistance, index);
    public Player? GetPlayerByReverseBallBounceDistanceOrder(int index) => Reverse(_playersByBallBounceDistance, index);
    public Player? GetPlayerByPitchProgressOrder(int index) => At(_playersByPitchProgress, index);
    public Player? GetPlayerByReversePitchProgressOrder(int index) => Reverse(_playersByPitchProgress, index);
    public Player? GetPlayerByBallInterceptCostOrder(int index) => At(_playersByBallInterceptCost, index);
    public Player? GetPlayerByReverseBallInterceptCostOrder(int index) => Reverse(_playersByBallInterceptCost, index);

    private static Player? At(List<BlackboardEntry> list, int index) => (uint)index < (uint)list.Count ? list[index].Player : null;

    private static Player? Reverse(List<BlackboardEntry> list, int index) => At(list, list.Count - 1 - index);

    /// <summary>
    /// Fits the lists to the active players, then sorts them. Entries beyond the active count are dropped, so a
    /// player who has left the pitch is never handed out from the tail.
    /// </summary>
    public void RepopulateLists()
    {
        int count = _team.IsAlive() ? _team.ActivePlayerList.Count : 0;
        foreach (var list in Lists())
        {
            if (list.Count > count) list.RemoveRange(count, list.Count - count);
            if (list.Capacity < count) list.Capacity = count;
        }
        Resample();
    }

    private IEnumerable<List<BlackboardEntry>> Lists()
    {
        yield return _playersByBallDistance;
        yield return _playersByBallXDistance;
        yield return _playersByBallBounceDistance;
        yield return _playersByPitchProgress;
        yield return _playersByBallInterceptCost;
    }

    public void Resample()
    {
        if (!_team.IsAlive()) return;
        bool gathered = GatherBlackboards();
        Resample(_playersByBallDistance, Key.BallDistance, gathered);
        Resample(_playersByBallXDistance, Key.BallXDistance, gathered);
        Resample(_playersByBallBounceDistance, Key.BallBounceDistance, gathered);
        Resample(_playersByPitchProgress, Key.PitchProgress, gathered);
        Resample(_playersByBallInterceptCost, Key.BallInterceptCost, gathered);
    }

    // The active players' five keys, read from each blackboard once for the five orders; false when one has none or the
    // side is too small or large.
    private bool GatherBlackboards()
    {
        var players = _team.ActivePlayerList;
        int n = players.Count;
        if (n < 4 || n > 16) return false;
        for (int k = 0; k < n; k++)
        {
            var player = players[k];
            var blackboard = player.IsAlive() ? player.PlayerBlackboard : null;
            if (blackboard == null) return false;
            _keys[(int)Key.BallDistance * 16 + k] = KeyOf(blackboard, Key.BallDistance);
            _keys[(int)Key.BallXDistance * 16 + k] = KeyOf(blackboard, Key.BallXDistance);
            _keys[(int)Key.BallBounceDistance * 16 + k] = KeyOf(blackboard, Key.BallBounceDistance);
            _keys[(int)Key.PitchProgress * 16 + k] = KeyOf(blackboard, Key.PitchProgress);
            _keys[(int)Key.BallInterceptCost * 16 + k] = KeyOf(blackboard, Key.BallInterceptCost);
        }
        return true;
    }

    // The keys GatherBlackboards read, sixteen a key.
    private readonly float[] _keys = new float[5 * 16];

    private static float KeyOf(PlayerBlackboard blackboard, Key key) => key switch
    {
        Key.BallDistance => blackboard.SquareDistanceToBall,
        Key.BallXDistance => MathF.Abs(blackboard.DeltaToBall.X),
        Key.BallBounceDistance => blackboard.SquareDistanceToBallBounce,
        Key.PitchProgress => -blackboard.TeamRelativeY,
        _ => blackboard.EstimatedCostToBallIntercept,
    };

    private void Resample(List<BlackboardEntry> list, Key key, bool gathered)
    {
        if (gathered && ResampleInPlace(list, key)) return;
        int index = 0;
        foreach (var player in _team.ActivePlayerList)
        {
            var blackboard = player.IsAlive() ? player.PlayerBlackboard : null;
            if (blackboard == null) continue;
            Write(list, index, player, KeyOf(blackboard, key));
            list[index].Order = index;
            index++;
        }
        for (int i = index; i < list.Count; i++)
        {
            list[i].Value = float.PositiveInfinity;
            list[i].Order = i;
        }
        SortByValue(list);
    }

    /// <summary>
    /// With the same players as last frame, each entry takes its player's new key where it lies and an insertion sort
    /// by key, ties by place in the active list, finishes the order: from four entries to sixteen the full re-sort is
    /// stable, so it gives the same order, only after many more moves (it starts from the active list's order). The
    /// players' keys are gathered first, so the side has at most sixteen.
    /// </summary>
    private bool ResampleInPlace(List<BlackboardEntry> list, Key key)
    {
        var players = _team.ActivePlayerList;
        var span = CollectionsMarshal.AsSpan(list);
        int n = span.Length;
        if (players.Count != n) return false;
        // Each place once, and held by the player now there: the places are a mask, so the check stores nothing.
        uint seen = 0;
        foreach (var entry in span)
        {
            if (entry == null || (uint)entry.Order >= (uint)n) return false;
            uint bit = 1u << entry.Order;
            if ((seen & bit) != 0 || !ReferenceEquals(entry.Player, players[entry.Order])) return false;
            seen |= bit;
        }
        var keys = _keys.AsSpan((int)key * 16, n);
        foreach (var entry in span)
        {
            float value = keys[entry.Order];
            entry.Value = float.IsFinite(value) ? value : float.PositiveInfinity;
        }
        // An entry already after the one before it stays put, which is most of them from one frame to the next.
        for (int i = 1; i < n; i++)
        {
            var t = span[i];
            int j = i - 1;
            if (!Before(t, span[j])) continue;
            do
            {
                span[j + 1] = span[j];
                j--;
            }
            while (j >= 0 && Before(t, span[j]));
            span[j + 1] = t;
        }
        return true;
    }

    private static bool Before(BlackboardEntry a, BlackboardEntry b)
    {
        int c = a.Value.CompareTo(b.Value);
        return c < 0 || (c == 0 && a.Order < b.Order);
    }

    // The order List.Sort gives, without a delegate call per comparison: up to sixteen entries it sorts by insertion
    // (two and three by fixed swaps), and a side never fields more.
    internal static void SortByValue(List<BlackboardEntry> list)
    {
        int n = list.Count;
        if (n > 16)
        {
            list.Sort(BlackboardEntryComparer.Comparison);
            return;
        }
        var span = CollectionsMarshal.AsSpan(list);
        if (n == 2)
        {
            SwapIfGreater(span, 0, 1);
            return;
        }
        if (n == 3)
        {
            SwapIfGreater(span, 0, 1);
            SwapIfGreater(span, 0, 2);
            SwapIfGreater(span, 1, 2);
            return;
        }
        for (int i = 0; i < n - 1; i++)
        {
            var t = span[i + 1];
            int j = i;
            while (j >= 0 && t.Value.CompareTo(span[j].Value) < 0)
            {
                span[j + 1] = span[j];
                j--;
            }
            span[j + 1] = t;
        }
    }

    private static void SwapIfGreater(Span<BlackboardEntry> span, int i, int j)
    {
        if (span[i].Value.CompareTo(span[j].Value) > 0) (span[i], span[j]) = (span[j], span[i]);
    }

    /// <summary>A key that is not a number sorts last rather than leaving last frame's entry in its place.</summary>
    private static void Write(List<BlackboardEntry> list, int index, Player player, float value)
    {
        if (!float.IsFinite(value)) value = float.PositiveInfinity;
        if (list.Count < index + 1)
        {
            list.Insert(index, new BlackboardEntry { Player = player, Value = value });
            return;
        }
        var entry = list[index] ??= new BlackboardEntry();
        entry.Player = player;
        entry.Value = value;
    }

    /// <summary>Creates the array when there is none and resizes one whose length differs.</summary>
    public static void CheckArray<T>(ref T[]? array, int requiredSize)
    {
        if (array == null) array = new T[requiredSize];
        else if (array.Length != requiredSize) Array.Resize(ref array, requiredSize);
    }
}
