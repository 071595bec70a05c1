using Gainline.Engine;

namespace DerirIvav;

/// <summary>
/// Decides which of several players going for the same loose or kicked ball gets it: the sole contestant wins,
/// otherwise those out of reach drop out and a draw weighted by technique, distance and side picks the winner.
/// </summary>
public class BallCompetition
{
    public const float kNegligibleDistance = 0.5f;
    public const float kTechniqueDistanceReductionScale = 40f;
    public const float kSameTeamTechniqueBoost = 20f;

    // Room for both full sides, so a contest never grows its lists in play.
    private const int kContestantRoom = 30;

    public Player? WinningPlayer { get; private set; }

    private Ball? _ball;
    private readonly List<Player> _playersInCompetition = new(kContestantRoom);
    private readonly List<KeyValuePair<Player, float>> _playerWeighting = new(kContestantRoom);
    private float _totalWeighting;
    private float _resolveTime;

    public BallCompetition(Match? match)
    {
        _ball = match.IsAlive() ? match.Ball : null;
        _resolveTime = Time.Elapsed;
    }

    /// <summary>Goes up each time the contest starts over as a new one: a holder compares it to tell the two apart.</summary>
    public int Generation { get; private set; }

    /// <summary>Starts over as a new contest for the match's ball, every value as the constructor leaves it.</summary>
    public void StartOver(Match? match)
    {
        _ball = match.IsAlive() ? match.Ball : null;
        _resolveTime = Time.Elapsed;
        WinningPlayer = null;
        _playersInCompetition.Clear();
        _playerWeighting.Clear();
        _totalWeighting = 0f;
        Generation++;
    }

    public bool AddPlayerToCompetition(Player? player)
    {
        if (!player.IsAlive() || _playersInCompetition.Contains(player)) return false;
        _playersInCompetition.Add(player);
        return true;
    }

    public bool RemovePlayerFromCompetition(Player? player) => player != null && _playersInCompetition.Remove(player);

    public bool IsPlayerInvolvedInCompetition(Player? player) => player != null && _playersInCompetition.Contains(player);

    public bool Resolved => WinningPlayer.IsAlive();

    public float ElapsedTime => Time.Elapsed - _resolveTime;

    public float GetWeighting(Player player)
    {
        foreach (var pair in _playerWeighting)
            if (ReferenceEquals(pair.Key, player)) return pair.Value;
        return 0f;
    }

    /// <summary>True when a winner exists after the call; a resolved contest only draws again when forced.</summary>
    public bool ResolveCompetition(bool forceResolve)
    {
        if (Resolved && !forceResolve) return true;
        _resolveTime = Time.Elapsed;
        if (SoleContestant(out bool decided)) return decided;

        DropDistantContestants();
        if (SoleContestant(out decided)) return decided;

        _playerWeighting.Clear();
        _totalWeighting = 0f;
        foreach (var player in _playersInCompetition)
        {
            float weight = Weighting(player);
            _playerWeighting.Add(new KeyValuePair<Player, float>(player, weight));
            _totalWeighting += weight;
        }

        float x = Rng.Range(0f, _totalWeighting - float.Epsilon);
        foreach (var pair in _playerWeighting)
        {
            x -= pair.Value;
            if (x <= 0f)
            {
                WinningPlayer = pair.Key;
                return true;
            }
        }
        return false;
    }

    /// <summary>With nobody the contest fails; a single contestant wins without any reach test.</summary>
    private bool SoleContestant(out bool decided)
    {
        decided = false;
        if (_playersInCompetition.Count > 1) return false;
        if (_playersInCompetition.Count == 1)
        {
            WinningPlayer = _playersInCompetition[0];
            decided = true;
        }
        return true;
    }

    private void DropDistantContestants()
    {
        if (!_ball.IsAlive()) return;
        var ballPosition = _ball.Position;
        var ballPitch = new System.Numerics.Vector2(ballPosition.X, ballPosition.Z);
        bool kicked = _ball.BallMode == Ball.Mode.Kicked;
        for (int i = _playersInCompetition.Count - 1; i >= 0; i--)
        {
            var player = _playersInCompetition[i];
            var limits = player.IsAlive() ? player.PlayerLimits : null;
            float reach = limits == null ? 0f : kicked ? limits.Catching.MaximumRange : limits.Other.MaximumBallRetrieveRange;
            if (!player.IsAlive() || System.Numerics.Vector2.Distance(player.PitchPosition, ballPitch) > reach)
                _playersInCompetition.RemoveAt(i);
        }
    }

    private float Weighting(Player player)
    {
        float technique = player.PlayerStats.IsAlive() ? player.PlayerStats.CurrentTechnique : 0f;
        float distance = player.PlayerBlackboard?.DistanceToBall ?? 0f;
        float weight = MathF.Max(technique - kTechniqueDistanceReductionScale * MathF.Max(distance - kNegligibleDistance, 0f), 1f);
        if (_ball.IsAlive() && player.Team != null && ReferenceEquals(player.Team, _ball.PossessionTeam))
            weight += kSameTeamTechniqueBoost;
        return weight;
    }

    public override string ToString() => GetHashCode().ToString(System.Globalization.CultureInfo.InvariantCulture);
}
