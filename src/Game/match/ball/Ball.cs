using System.Collections;
using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.Physics;

namespace DerirIvav;

public sealed class BallPossessionEvent : GameEvent<Player>
{
}

/// <summary>
/// The match ball. Only its pitch-area companions, its mode, its holder and the restart operations the
/// match uses are here so far; flight, drag and kicking arrive with the ball itself.
/// </summary>
public class Ball : Component, IDirectorReset
{
    public enum Mode
    {
        Loose = 0,
        Frozen = 1,
        Held = 2,
        Thrown = 3,
        Kicked = 4,
    }

    public Match? Match;

    public PitchAreaTriggers? PitchAreaTriggers { get; private set; }
    public BallGoalScoreCollisionDetection? BallGoalScoreCollisionDetection { get; private set; }

    public BallPossessionEvent OnBallPossessed { get; } = new();
    public BallPossessionEvent OnBallDepossessed { get; } = new();

    public Player? PreviousPossessionPlayer { get; private set; }
    public Team? PossessionTeam { get; private set; }
    public Mode PreviousBallMode { get; private set; }

    private Rigidbody? _rigidbody;
    private Player? _possessionPlayer;
    private Mode _ballMode = Mode.Loose;
    private Vector3? _throwStartPosition;

    public Player? PossessionPlayer => _possessionPlayer;

    public Mode BallMode => _ballMode;

    public Vector3? LastThrowStartPosition => _throwStartPosition;

    public Vector3 Position => Transform.LocalPosition;

    public Vector2 PitchPosition => PitchExtensions.GetAbsolutePitchPosition(Position);

    /// <summary>The holder's position while held, else the ball's own.</summary>
    public Vector3 EffectivePosition =>
        Enabled && _ballMode == Mode.Held && _possessionPlayer.IsAlive() ? _possessionPlayer.Transform.LocalPosition : Position;

    public Vector2 EffectivePitchPosition => PitchExtensions.GetAbsolutePitchPosition(EffectivePosition);

    public Vector3 EffectiveVelocity =>
        !Enabled || (_ballMode == Mode.Held && _possessionPlayer.IsAlive()) || !_rigidbody.IsAlive()
            ? Vector3.Zero
            : _rigidbody.Velocity;

    public bool IsStationary => EffectiveVelocity.LengthSquared() < 0.001f;

    protected override void Awake()
    {
        PitchAreaTriggers = GetComponent<PitchAreaTriggers>();
        BallGoalScoreCollisionDetection = GetComponent<BallGoalScoreCollisionDetection>();
        _rigidbody = GetComponent<Rigidbody>();
        OnBallPossessed.AddListenerIfNotPresent(HandleBallPossessed);
        OnBallDepossessed.AddListenerIfNotPresent(HandleBallDepossessed);
    }

    public void SetBallMode(Mode mode)
    {
        if (mode == _ballMode) return;
        PreviousBallMode = _ballMode;
        _ballMode = mode;
    }

    public void FreezeBall(bool resetForces)
    {
        if (_ballMode == Mode.Frozen) return;
        SetBallMode(Mode.Frozen);
        if (resetForces && _rigidbody.IsAlive())
        {
            _rigidbody.Velocity = Vector3.Zero;
            _rigidbody.AngularVelocity = Vector3.Zero;
        }
    }

    public void ResetLastThrow() => _throwStartPosition = null;

    private void HandleBallPossessed(Player player)
    {
        _possessionPlayer = player;
        PossessionTeam = player.IsAlive() ? player.Team : null;
        SetBallMode(Mode.Held);
    }

    private void HandleBallDepossessed(Player player)
    {
        SetBallMode(Mode.Loose);
        PreviousPossessionPlayer = _possessionPlayer;
        _possessionPlayer = null;
    }

    public IEnumerator DirectorReset()
    {
        yield break;
    }

    protected override void OnDestroy()
    {
        Match = null;
        _possessionPlayer = null;
        PreviousPossessionPlayer = null;
        PossessionTeam = null;
    }
}
