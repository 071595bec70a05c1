using System.Numerics;
using Gainline.Engine;

namespace DerirIvav;

/// <summary>The team's players sorted by their ball keys. Only the ball-distance list is here so far.</summary>
public class TeamBlackboard
{
    private readonly Team _team;
    private readonly List<Player> _ballDistanceOrder = [];
    private readonly List<float> _ballDistances = [];

    public TeamBlackboard(Team team)
    {
        _team = team;
    }

    public Team Team => _team;

    public void RepopulateLists() => Resample();

    public int BallDistancePlayerCount => _ballDistanceOrder.Count;

    public Player? GetPlayerByBallDistanceOrder(int index) =>
        (uint)index < (uint)_ballDistanceOrder.Count ? _ballDistanceOrder[index] : null;

    public Player? GetPlayerByReverseBallDistanceOrder(int index) =>
        GetPlayerByBallDistanceOrder(_ballDistanceOrder.Count - 1 - index);

    public void Resample()
    {
        _ballDistanceOrder.Clear();
        _ballDistances.Clear();
        var match = _team.IsAlive() ? _team.Match : null;
        if (!_team.IsAlive()) return;
        Vector2 ball = match.IsAlive() && match.Ball.IsAlive() ? match.Ball.EffectivePitchPosition : Vector2.Zero;
        foreach (var player in _team.ActivePlayerList)
        {
            if (!player.IsAlive()) continue;
            float distance = Vector2.Distance(player.PitchPosition, ball);
            // Insertion keeps equal distances in list order and allocates nothing once the lists have grown.
            int at = _ballDistances.Count;
            while (at > 0 && _ballDistances[at - 1] > distance) at--;
            _ballDistances.Insert(at, distance);
            _ballDistanceOrder.Insert(at, player);
        }
    }
}
