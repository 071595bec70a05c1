using System.Collections;
using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.Audio;
using Gainline.Engine.Physics;

namespace DerirIvav;

public sealed class BallPossessionEvent : GameEvent<Player>
{
}

/// <summary>
/// The match ball: a rigid body whose mode decides its layer, kinematics, sweep style, drag and trail. It keeps
/// who holds it and who held it before, where and when each mode began, puts itself into flight and predicts
/// where that flight lands. Possession is driven from the players' side; the ball only listens.
/// The physics scale is 1, so pitch space and the body's space are the same.
/// </summary>
public class Ball : Component, IDirectorReset, ICollisionHandler
{
    public enum Mode
    {
        Loose = 0,
        Frozen = 1,
        Held = 2,
        Thrown = 3,
        Kicked = 4,
    }

    public const float kJumpCatchHeight = 2.0f;
    public const float kStandingCatchHeight = 1.3f;
    public const float kMaximumAngularDrag = 400f;
    public const float kPitchAngularDragIncreaseRate = 5f;
    public const float kMaximumAngularVelocity = 400f;
    public const float kFloorHeight = 0.1f;
    public const string kPlayerTag = "Player";
    public const string kPitchTag = "Pitch";

    public Match? Match;

    public PitchAreaTriggers? PitchAreaTriggers { get; private set; }
    public BallGoalScoreCollisionDetection? BallGoalScoreCollisionDetection { get; private set; }

    public BallPossessionEvent OnBallPossessed { get; } = new();
    public BallPossessionEvent OnBallDepossessed { get; } = new();

    public Player? PreviousPossessionPlayer { get; private set; }
    public Team? PossessionTeam { get; private set; }
    public Mode PreviousBallMode { get; private set; }
    public Vector3 BallModeStartPosition { get; private set; }
    public float BallModeStartTime { get; private set; }
    public Vector3 PreviousBallModeStartPosition { get; private set; }
    public PitchLocation PreviousBallModeStartLocation { get; private set; }
    public Vector2 LastBouncePosition { get; private set; }
    public bool Targeted { get; private set; }

    private Rigidbody? _rigidbody;
    private BallFluidForce? _fluidForce;
    private BallTrail? _trail;
    private AudioSource? _audioSource;

    private Player? _possessionPlayer;
    private Mode _ballMode = Mode.Loose;

    private float _timeToProjectileBounce = float.NaN;
    private float _timeToProjectileJumpingCatchHeight = float.NaN;
    private float _timeToProjectileStandingCatchHeight = float.NaN;
    private Vector3 _nextBouncePosition = Vector3.Zero;
    private int _lastProjectileCalculateFrame = -1;

    private Vector3? _throwStartPosition;
    private Vector3 _thrownTarget = Vector3.Zero;
    private KickEvent.KickType _lastKickType = KickEvent.KickType.RunningHeld;
    private Match.MatchState _lastKickMatchState = DerirIvav.Match.MatchState.OpenPlay;
    private Vector2 _kickingTeePosition;
    private int _collidingWithPitchCount;

    // --- read-only views ---

    public Player? PossessionPlayer => _possessionPlayer;

    public Mode BallMode => _ballMode;

    public Vector3? LastThrowStartPosition => _throwStartPosition;
    public Vector3 ThrownTargetPosition => _thrownTarget;
    public KickEvent.KickType LastKickType => _lastKickType;
    public Match.MatchState LastKickMatchState => _lastKickMatchState;

    public Vector2 KickingTeePosition
    {
        get => _kickingTeePosition;
        set => _kickingTeePosition = value;
    }

    public Rigidbody? Rigidbody => _rigidbody;
    public BallFluidForce? FluidForce => _fluidForce;
    public float Mass => _rigidbody.IsAlive() ? _rigidbody.Mass : 1f;

    /// <summary>The body's position (a ball without a body reads its transform).</summary>
    public Vector3 Position
    {
        get => _rigidbody.IsAlive() ? _rigidbody.Position : Transform.Position;
        set
        {
            if (_rigidbody.IsAlive()) _rigidbody.Position = value;
            Transform.Position = value;
        }
    }

    public Quaternion Rotation
    {
        get => _rigidbody.IsAlive() ? _rigidbody.Rotation : Transform.Rotation;
        set
        {
            if (_rigidbody.IsAlive()) _rigidbody.Rotation = value;
            Transform.Rotation = value;
        }
    }

    public Vector2 PitchPosition => PitchExtensions.GetAbsolutePitchPosition(Position);

    private bool HeldByPlayer => _ballMode == Mode.Held && _possessionPlayer.IsAlive();

    /// <summary>The holder's position while held, else the ball's own.</summary>
    public Vector3 EffectivePosition => Enabled && HeldByPlayer ? _possessionPlayer!.Transform.LocalPosition : Position;

    public Vector2 EffectivePitchPosition => PitchExtensions.GetAbsolutePitchPosition(EffectivePosition);

    /// <summary>Zero while the component is disabled; the holder's running velocity while held; else the body's.</summary>
    public Vector3 EffectiveVelocity
    {
        get
        {
            if (!Enabled) return Vector3.Zero;
            if (HeldByPlayer)
            {
                var motion = _possessionPlayer!.PlayerMotion;
                if (!motion.IsAlive()) return Vector3.Zero;
                var pitch = motion.CurrentPitchVelocity;
                return new Vector3(pitch.X, 0f, pitch.Y);
            }
            return _rigidbody.IsAlive() ? _rigidbody.Velocity : Vector3.Zero;
        }
    }

    public Vector2 EffectivePitchVelocity => PitchExtensions.GetAbsolutePitchPosition(EffectiveVelocity);

    public const float kStationarySpeedSquared = 0.001f;

    public bool IsStationary => EffectiveVelocity.LengthSquared() < kStationarySpeedSquared;

    // --- lifecycle ---

    protected override void Awake()
    {
        PitchAreaTriggers = GetComponent<PitchAreaTriggers>();
        BallGoalScoreCollisionDetection = GetComponent<BallGoalScoreCollisionDetection>();
        _rigidbody = GetComponent<Rigidbody>();
        _fluidForce = GetComponent<BallFluidForce>();
        _trail = GetComponentInChildren<BallTrail>(includeInactive: true);
        _audioSource = GetComponent<AudioSource>();
        if (_rigidbody.IsAlive()) _rigidbody.MaxAngularVelocity = kMaximumAngularVelocity;
        OnBallPossessed.AddListenerIfNotPresent(HandleBallPossessed);
        OnBallDepossessed.AddListenerIfNotPresent(HandleBallDepossessed);
    }

    protected override void FixedUpdate()
    {
        // Rolling resistance: a ball on the grass slowly stops spinning.
        if (_ballMode == Mode.Held || _collidingWithPitchCount <= 0 || !_rigidbody.IsAlive()) return;
        _rigidbody.AngularDrag = MathF.Min(_rigidbody.AngularDrag + Time.FixedDeltaTime * kPitchAngularDragIncreaseRate,
            kMaximumAngularDrag);
    }

    protected override void Update()
    {
        // A fast ball can settle a little into the ground between steps; keep it on top.
        if (_ballMode == Mode.Held || !_rigidbody.IsAlive()) return;
        var p = _rigidbody.Position;
        if (p.Y < kFloorHeight) _rigidbody.Position = new Vector3(p.X, kFloorHeight, p.Z);
    }

    protected override void LateUpdate()
    {
        // Held in a hand: sit at the hand's origin. Until possession attaches it the ball stays where it is.
        if (_ballMode != Mode.Held) return;
        var parent = Transform.Parent;
        if (parent == null || (Match.IsAlive() && ReferenceEquals(parent, Match.Transform))) return;
        Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        Transform.LocalScale = Vector3.One;
    }

    protected override void OnDestroy()
    {
        OnBallPossessed.RemoveListener(HandleBallPossessed);
        OnBallDepossessed.RemoveListener(HandleBallDepossessed);
        Match = null;
        _possessionPlayer = null;
        PreviousPossessionPlayer = null;
        PossessionTeam = null;
    }

    // --- mode and holder ---

    private void SetPossessionPlayer(Player? player)
    {
        if (ReferenceEquals(player, _possessionPlayer)) return;
        if (_possessionPlayer != null) PreviousPossessionPlayer = _possessionPlayer;
        _possessionPlayer = player;
        if (Match.IsAlive()) Match.CurrentBallCompetition = null;
    }

    public void SetBallMode(Mode mode)
    {
        if (mode == Mode.Kicked && _ballMode != Mode.Kicked && _audioSource.IsAlive()) _audioSource.Play();

        if (mode != _ballMode)
        {
            PreviousBallMode = _ballMode;
            PreviousBallModeStartPosition = BallModeStartPosition;
            PreviousBallModeStartLocation = PitchAreaTriggers.IsAlive() ? PitchAreaTriggers.CurrentLocation : PitchLocation.PlayingArea;
            _ballMode = mode;
            BallModeStartPosition = EffectivePosition;
            BallModeStartTime = Time.Elapsed;
        }

        Targeted = false;
        GameObject.Layer = mode.Layer();
        if (_rigidbody.IsAlive())
        {
            if (mode.IsKinematic())
            {
                _rigidbody.CollisionDetectionMode = CollisionDetectionMode.ContinuousSpeculative;
                _rigidbody.IsKinematic = true;
            }
            else
            {
                _rigidbody.IsKinematic = false;
                _rigidbody.CollisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
            }
            _rigidbody.AngularDrag = 0f;
            if (mode is Mode.Thrown or Mode.Kicked)
            {
                _rigidbody.AngularVelocity = Vector3.Zero;
                _rigidbody.Velocity = Vector3.Zero;
            }
        }
        if (mode != Mode.Thrown) _thrownTarget = Vector3.Zero;
        if (_fluidForce.IsAlive()) _fluidForce.Enabled = mode.AllowsFluidForce();
        if (_trail.IsAlive())
        {
            if (mode.ShowsBallTrail())
            {
                if (!_trail.Emitting) _trail.Clear();
                _trail.Emitting = true;
            }
            else
            {
                _trail.Emitting = false;
            }
        }
    }

    private void HandleBallPossessed(Player player)
    {
        SetPossessionPlayer(player);
        PossessionTeam = player.IsAlive() ? player.Team : null;
        SetBallMode(Mode.Held);
    }

    private void HandleBallDepossessed(Player player)
    {
        // Loose first, so the mode starts where the body is rather than at the holder.
        SetBallMode(Mode.Loose);
        SetPossessionPlayer(null);
    }

    // --- commands ---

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

    public void FreezeBall(Vector3 position, Quaternion orientation, bool resetForces)
    {
        FreezeBall(resetForces);
        if (!_rigidbody.IsAlive())
        {
            Transform.SetPositionAndRotation(position, orientation);
            return;
        }
        _rigidbody.Position = position;
        _rigidbody.Rotation = orientation;
    }

    public void UnfreezeBall()
    {
        if (_ballMode == Mode.Frozen) SetBallMode(Mode.Loose);
    }

    public void KickBall(KickEvent.KickType kickType, Vector3 impulse)
    {
        SetBallMode(Mode.Kicked);
        if (_rigidbody.IsAlive()) _rigidbody.AddForce(impulse, ForceMode.Impulse);
        RecordKick(kickType);
    }

    public void KickBall(KickEvent.KickType kickType, Vector3 impulse, Vector3 impulsePosition)
    {
        SetBallMode(Mode.Kicked);
        if (_rigidbody.IsAlive()) _rigidbody.AddForceAtPosition(impulse, impulsePosition, ForceMode.Impulse);
        RecordKick(kickType);
    }

    private void RecordKick(KickEvent.KickType kickType)
    {
        _throwStartPosition = null;
        _lastKickType = kickType;
        if (Match.IsAlive()) _lastKickMatchState = Match.State;
    }

    public void KickBallWithVelocity(KickEvent.KickType kickType, Vector3 velocity) => KickBall(kickType, velocity * Mass);

    public void KickBallWithVelocity(KickEvent.KickType kickType, Vector3 velocity, Vector3 impulsePosition) =>
        KickBall(kickType, velocity * Mass, impulsePosition);

    /// <param name="angularSpeed">Degrees per second about the spin axis.</param>
    /// <param name="angleOffset">Degrees the spin axis is tipped from the direction of flight, about world x.</param>
    public void ThrowBall(Vector3 velocity, float angularSpeed, float angleOffset, bool targeted, Vector3 targetPosition)
    {
        SetBallMode(Mode.Thrown);
        Targeted = targeted;
        if (targeted) _thrownTarget = targetPosition;
        if (!_rigidbody.IsAlive()) return;
        var up = Vector3.Transform(Vector3.UnitY, _rigidbody.Rotation);
        var direction = Vec3.Normalized(velocity);
        var spinAxis = Vector3.Transform(direction, Quat.AngleAxis(angleOffset, Vector3.UnitX));
        if (direction != Vector3.Zero) _rigidbody.Rotation = Quat.LookRotation(direction, up);
        _rigidbody.Velocity = velocity;
        _rigidbody.AngularVelocity = spinAxis * (angularSpeed * Mathf.Deg2Rad);
        _throwStartPosition = _rigidbody.Position;
    }

    /// <summary>Throws so the ball arrives at the target after travelling at the given ground speed.</summary>
    /// <returns>The flight time, also when the launch speed had to be capped.</returns>
    public float ThrowBallToTarget(Vector3 target, float pitchLateralSpeed, float maximumSpeed, bool targeted)
    {
        var delta = target - Position;
        var ground = new Vector2(delta.X, delta.Z);
        float distance = ground.Length();
        float t;
        Vector3 v;
        if (pitchLateralSpeed > 0f && distance > 0f)
        {
            t = distance / pitchLateralSpeed;
            float gy = Physics.Gravity.Y;
            v = new Vector3(ground.X / t, (delta.Y - 0.5f * gy * t * t) / t, ground.Y / t);
        }
        else
        {
            // Without ground speed the flight cannot be timed (nor is any needed with no ground to cover): aim straight at it.
            if (pitchLateralSpeed <= 0f) Log.Warning($"Ball: a throw to {target} with ground speed {pitchLateralSpeed} cannot be timed; thrown directly.");
            t = 0f;
            v = Vec3.Normalized(delta) * maximumSpeed;
        }
        if (v.Length() > maximumSpeed) v = Vec3.Normalized(v) * maximumSpeed;
        float angleOffset = MathF.Max((5f - pitchLateralSpeed) * 45f, 0f);
        float angularSpeed = pitchLateralSpeed * 360f;
        ThrowBall(v, angularSpeed, angleOffset, targeted, target);
        return t;
    }

    /// <summary>Rolls along the ground with a spin about the vertical: scrum put-ins and play-the-ball.</summary>
    public void RollBall(Vector3 velocity, float angularSpeed)
    {
        SetBallMode(Mode.Thrown);
        _throwStartPosition = null;
        if (!_rigidbody.IsAlive()) return;
        var facing = Vector3.Cross(velocity, Vector3.UnitY);
        if (facing.LengthSquared() > 0f) _rigidbody.Rotation = Quat.LookRotation(facing, Vector3.UnitY);
        _rigidbody.Velocity = velocity;
        _rigidbody.AngularVelocity = Vector3.UnitY * (angularSpeed * Mathf.Deg2Rad);
    }

    public void FumbleBall(Vector3 velocity)
    {
        SetBallMode(Mode.Loose);
        if (_rigidbody.IsAlive()) _rigidbody.Velocity = velocity;
        _throwStartPosition = null;
    }

    public void ResetLastThrow() => _throwStartPosition = null;

    // --- flight prediction ---

    public float TimeToProjectileBounce
    {
        get
        {
            CheckProjectile();
            return _timeToProjectileBounce;
        }
    }

    public float TimeToProjectileJumpingCatchHeight
    {
        get
        {
            CheckProjectile();
            return _timeToProjectileJumpingCatchHeight;
        }
    }

    public float TimeToProjectileStandingCatchHeight
    {
        get
        {
            CheckProjectile();
            return _timeToProjectileStandingCatchHeight;
        }
    }

    public Vector3 NextBouncePosition
    {
        get
        {
            CheckProjectile();
            return _nextBouncePosition;
        }
    }

    public Vector3 GetProjectileBouncePosition(out float timeToBounce)
    {
        CheckProjectile();
        timeToBounce = _timeToProjectileBounce;
        return GetFutureProjectilePosition(timeToBounce);
    }

    /// <summary>Where the drag-free arc puts the ball after the time; its present position for NaN.</summary>
    public Vector3 GetFutureProjectilePosition(float time)
    {
        GetBodyMotion(out var position, out var velocity);
        return float.IsNaN(time) ? position : ProjectileHelpers.GetFuturePosition(position, velocity, time);
    }

    // Many AI readers ask each frame: the arc is worked out once per frame.
    private void CheckProjectile()
    {
        int frame = Time.FrameCount;
        if (_lastProjectileCalculateFrame == frame) return;
        _lastProjectileCalculateFrame = frame;
        GetBodyMotion(out var position, out var velocity);
        _timeToProjectileBounce = ProjectileHelpers.GetFutureYInterceptTime(position, velocity, 0f);
        _timeToProjectileJumpingCatchHeight = ProjectileHelpers.GetFutureYInterceptTime(position, velocity, kJumpCatchHeight);
        _timeToProjectileStandingCatchHeight = ProjectileHelpers.GetFutureYInterceptTime(position, velocity, kStandingCatchHeight);
        _nextBouncePosition = GetFutureProjectilePosition(_timeToProjectileBounce);
    }

    private void GetBodyMotion(out Vector3 position, out Vector3 velocity)
    {
        position = Position;
        velocity = _rigidbody.IsAlive() ? _rigidbody.Velocity : Vector3.Zero;
    }

    // --- contacts ---

    public void OnCollisionEnter(Collision collision)
    {
        if (collision.Tag == kPlayerTag)
        {
            // A frozen ball is pinned where play placed it (a ruck, a kick-off spot); only a command frees it, not the
            // players lying or standing round it.
            if (_ballMode is not (Mode.Held or Mode.Frozen)) SetBallMode(Mode.Loose);
        }
        else if (collision.Tag == kPitchTag)
        {
            _collidingWithPitchCount++;
            if (_ballMode == Mode.Held) return;
            SetBallMode(Mode.Loose);
            if (collision.ContactCount > 0) LastBouncePosition = PitchExtensions.GetAbsolutePitchPosition(collision.GetContact(0).Point);
        }
    }

    public void OnCollisionExit(Collision collision)
    {
        if (collision.Tag != kPitchTag || _collidingWithPitchCount <= 0) return;
        if (--_collidingWithPitchCount == 0 && _rigidbody.IsAlive()) _rigidbody.AngularDrag = 0f;
    }

    public int CollidingWithPitchCount => _collidingWithPitchCount;

    // --- director ---

    public IEnumerator DirectorReset()
    {
        GameObject.Name = "Ball";
        var holder = _possessionPlayer;
        if (holder.IsAlive() && holder.PlayerPossession.IsAlive()) holder.PlayerPossession.DepossessBall();
        yield break;
    }
}

/// <summary>What each ball mode means for the body, the AI and the contacts.</summary>
public static class BallExtensions
{
    /// <summary>Physics layer of a ball in flight; it meets the players and the pitch like a loose ball.</summary>
    public const int kFlightLayer = 27;

    /// <summary>Physics layer of a ball on the ground, in hand or placed.</summary>
    public const int kGroundLayer = 30;

    public static int Layer(this Ball.Mode mode) => mode is Ball.Mode.Thrown or Ball.Mode.Kicked ? kFlightLayer : kGroundLayer;

    public static bool IsKinematic(this Ball.Mode mode) => mode is Ball.Mode.Frozen or Ball.Mode.Held;

    public static bool AllowsFluidForce(this Ball.Mode mode) => mode is Ball.Mode.Loose or Ball.Mode.Kicked;

    public static bool ShowsBallTrail(this Ball.Mode mode) => mode is Ball.Mode.Thrown or Ball.Mode.Kicked;

    public static bool CanChaseBall(this Ball.Mode mode) => mode is Ball.Mode.Loose or Ball.Mode.Frozen or Ball.Mode.Kicked;

    public static bool RespondsToPitchCollision(this Ball.Mode mode) => mode != Ball.Mode.Held;

    public static bool RespondsToPlayerCollision(this Ball.Mode mode) => mode != Ball.Mode.Held;

    public static bool IsFixed(this Ball.Mode mode) => mode == Ball.Mode.Held;

    public static bool IsKickedOnTheFull(this Ball ball) => ball.BallMode == Ball.Mode.Kicked;

    /// <summary>A kick caught before it touched the ground.</summary>
    public static bool IsHeldOnTheFull(this Ball ball) =>
        ball.BallMode == Ball.Mode.Held && ball.PreviousBallMode == Ball.Mode.Kicked;

    /// <summary>
    /// The player holding the ball, or who has just let it go, never knocks it: the ball-carrier layer is off for
    /// both ball layers. A pass or kick in flight passes the other bodies by (catching it is the players' business);
    /// a ball on the ground bounces off them. Physics forgets the matrix on every engine reset, so it is set
    /// whenever a ball is built.
    /// </summary>
    public static void ApplyLayerCollisions()
    {
        Physics.IgnoreLayerCollision(kFlightLayer, PlayerPossession.kBallCarrierLayer);
        Physics.IgnoreLayerCollision(kGroundLayer, PlayerPossession.kBallCarrierLayer);
        Physics.IgnoreLayerCollision(kFlightLayer, PlayerPossession.kPlayerLayer);
    }
}
