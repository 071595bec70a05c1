using System.Numerics;
using Gainline.Engine;

namespace DerirIvav;

/// <summary>
/// Base of every contested or set phase around the ball. Only position, sides, activity and winner are
/// here so far; entry points, allocation and resolution arrive with the breakdowns themselves.
/// </summary>
public abstract class Breakdown
{
    public Vector2 InitialPosition { get; set; }
    public Vector2 CurrentPosition { get; set; }
    public virtual float CurrentSpeed { get; set; }
    public Team? WinningTeam { get; set; }
    public bool ImmediateWin { get; set; }
    public Team? ClearedTeam { get; set; }
    public float ElapsedTime { get; private set; }

    protected readonly Match _match;
    protected readonly Team? _possessionTeam;
    protected readonly Team? _nonPossessionTeam;
    private bool _active;

    protected Breakdown(Match match, Vector2 position)
    {
        _match = match;
        _possessionTeam = match.PossessionTeam;
        _nonPossessionTeam = match.NonPossessionTeam;
        InitialPosition = CurrentPosition = position;
    }

    /// <summary>Setting it true makes the elapsed time run.</summary>
    public bool Active
    {
        get => _active;
        set => _active = value;
    }

    public Team? LosingTeam => WinningTeam.IsAlive() ? WinningTeam.OpposingTeam : null;

    /// <summary>Whether the player counts as bound into or close to the breakdown; allocation arrives with the breakdowns.</summary>
    public virtual bool IsPlayerNear(Player player) => false;

    /// <summary>The team's half-back at this breakdown, none until allocation exists.</summary>
    public virtual Player? GetAllocatedHalfBack(Team? team) => null;

    public Team? PossessionTeam => _possessionTeam;
    public Team? NonPossessionTeam => _nonPossessionTeam;

    /// <summary>The breakdown's own step; the match calls it once a frame with the frame time.</summary>
    public virtual void Update(float deltaTime)
    {
        if (_active) ElapsedTime += deltaTime;
    }

    protected static Vector2 BallPosition(Match match) =>
        match.Ball.IsAlive() ? match.Ball.EffectivePitchPosition : Vector2.Zero;

    public override string ToString() => $"{GetType().Name}:{GetHashCode()}";
}

public class Ruck : Breakdown
{
    public Ruck(Match match) : base(match, BallPosition(match)) => Active = true;
}

public class Maul : Breakdown
{
    public Maul(Match match) : base(match, BallPosition(match))
    {
    }
}

public class Scrum : Breakdown
{
    public Scrum(Match match, Vector2 position) : base(match, position)
    {
    }
}

/// <summary>The league scrum: won by the side putting in as soon as it forms.</summary>
public class UncontestedScrum : Scrum
{
    public UncontestedScrum(Match match, Vector2 position) : base(match, position)
    {
        WinningTeam = _possessionTeam;
        ImmediateWin = true;
    }
}

public class Lineout : Breakdown
{
    public enum Length
    {
        Short = 0,
        Medium = 1,
        Long = 2,
    }

    public Lineout(Match match, Vector2 position) : base(match, position)
    {
    }
}

public class PlayTheBall : Breakdown
{
    public PlayTheBall(Match match) : this(match, BallPosition(match))
    {
    }

    public PlayTheBall(Match match, Vector2 position) : base(match, position)
    {
        Active = true;
        WinningTeam = _possessionTeam;
        ImmediateWin = true;
    }
}
