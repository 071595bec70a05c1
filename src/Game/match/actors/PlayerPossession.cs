using System.Collections;
using System.Numerics;
using Gainline.Engine;

namespace DerirIvav;

public sealed class PlayerPossessionEvent : GameEvent<Ball>
{
}

/// <summary>
/// Every change of the ball's holder goes through here. The holder is on the ball-carrier physics layer, and
/// stays there for a second after letting go so that a player running into him still meets the carrier.
/// </summary>
public class PlayerPossession : Component
{
    public const int kPlayerLayer = 31;
    public const int kBallCarrierLayer = 29;
    public const float kRevertLayerDelay = 1f;

    public PlayerPossessionEvent OnBallPossessed { get; } = new();
    public PlayerPossessionEvent OnBallDepossessed { get; } = new();

    public Ball? PossessionBall { get; set; }
    public float PossessionDuration { get; set; }
    public float PossessionDistance { get; set; }
    public Vector2 LastPitchPosition { get; set; }
    public Player? Player { get; set; }
    public PassCalculation? PassCalculation { get; set; }

    // The revert's handle and steps are made once per player (at Awake: a copy of a player would share the
    // original's) and restarted at each release; nothing outside holds them. The revert is under way while the
    // handle is not done.
    private Coroutine? _revertHandle;
    private RevertLayerSteps? _revertSteps;
    // A wait is read when it is yielded, so every routine can yield the same one.
    private static readonly WaitForSeconds s_revertLayerWait = new(kRevertLayerDelay);

    public bool HasPossession => PossessionBall.IsAlive();

    private Vector2 PitchPosition => PitchExtensions.GetAbsolutePitchPosition(Transform.LocalPosition);

    protected override void Awake()
    {
        if (!Player.IsAlive()) Player = GetComponent<Player>();
        _revertSteps = new(this);
        _revertHandle = Coroutine.MakeAhead();
        if (Player.IsAlive()) _touchdownCalculationAhead = new TouchdownCalculation(Player);
    }

    protected override void Start()
    {
        if (Player.IsAlive()) PassCalculation ??= new PassCalculation(Player);
        // The ball is put in a hand at each catch: room for it there is made now, not at the player's first catch.
        if (Player.IsAlive() && Player.PlayerKeyTransforms is { } keys)
        {
            foreach (var key in keys)
            {
                if (key.IsAlive() && key.TransformType is PlayerKeyTransform.KeyTransformType.LeftHandBall
                        or PlayerKeyTransform.KeyTransformType.RightHandBall)
                    key.Transform.ReserveChildren(1);
            }
        }
    }

    public void ResetPossessionTracking()
    {
        PossessionDuration = 0f;
        PossessionDistance = 0f;
    }

    public void PossessBall(Ball? ball)
    {
        if (PossessionBall.IsAlive())
        {
            if (ReferenceEquals(PossessionBall, ball))
            {
                Log.Warning("Attempted to repossess a ball on a player which already has possession of the same ball!");
                return;
            }
            DepossessBall();
        }
        if (!ball.IsAlive() || !Player.IsAlive()) return;
        var holder = ball.PossessionPlayer;
        // The previous holder lets go first, so his release is heard before this player's catch.
        if (holder.IsAlive() && holder.PlayerPossession.IsAlive()) holder.PlayerPossession.DepossessBall();
        PossessionBall = ball;

        AttachToCarryingHand(ball);
        StopRevertRoutine();
        GameObject.Layer = kBallCarrierLayer;
        // Unlocking recalculates: the new carrier's options are current before anyone hears of the catch.
        PassCalculation ??= new PassCalculation(Player);
        PassCalculation.Lock = false;
        ball.OnBallPossessed.Invoke(Player);
        OnBallPossessed.Invoke(ball);

        ResetPossessionTracking();
        LastPitchPosition = PitchPosition;
    }

    public void DepossessBall()
    {
        var ball = PossessionBall;
        if (ball.IsAlive() && Player.IsAlive())
        {
            // Listeners of the release still see the ball as held.
            ball.OnBallDepossessed.Invoke(Player);
            OnBallDepossessed.Invoke(ball);

            ball.Transform.SetParent(StadiumPhysicsRoot.InstanceTransform, worldPositionStays: true);
            ball.Transform.LocalScale = Vector3.One;

            StopRevertRoutine();
            if (IsActiveAndEnabled) _revertHandle = StartCoroutine((_revertSteps ??= new(this)).Begin(), _revertHandle);
            else GameObject.Layer = kPlayerLayer;

            PossessionBall = null;
            ResetPossessionTracking();
        }
        if (Player.IsAlive()) Player.SetActionUnavailable(Player.InputActions.DropGoal);
    }

    /// <summary>The ball sits in the hand the player carries with; without the anchors it stays where it is.</summary>
    private void AttachToCarryingHand(Ball ball)
    {
        var hand = Player!.GetKeyTransform(Player.CarriesLeftHanded
            ? PlayerKeyTransform.KeyTransformType.LeftHandBall
            : PlayerKeyTransform.KeyTransformType.RightHandBall);
        if (hand == null) return;
        GetComponent<SkeletonPoseFollower>()?.CatchUp();
        ball.Transform.SetParent(hand, worldPositionStays: false);
        ball.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        ball.Transform.LocalScale = Vector3.One;
    }

    private void StopRevertRoutine()
    {
        if (_revertHandle is { IsDone: false }) StopCoroutine(_revertHandle);
    }

    // Waits the delay, then puts the player back on his own layer.
    private sealed class RevertLayerSteps(PlayerPossession possession) : IEnumerator
    {
        private int _step;

        public object? Current { get; private set; }

        public RevertLayerSteps Begin()
        {
            _step = 0;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            if (_step == 0)
            {
                _step = 1;
                Current = s_revertLayerWait;
                return true;
            }
            if (_step == 1)
            {
                _step = 2;
                Current = null;
                possession.GameObject.Layer = kPlayerLayer;
            }
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    protected override void Update()
    {
        if (HasPossession) PossessionDuration += Time.DeltaTime;
    }

    protected override void LateUpdate()
    {
        var position = PitchPosition;
        if (HasPossession) PossessionDistance += Vector2.Distance(position, LastPitchPosition);
        LastPitchPosition = position;
    }

    private TouchdownCalculation? _touchdownCalculation;
    // Made at Awake so that the first try a player is asked about in play makes nothing; bound on that first use.
    private TouchdownCalculation? _touchdownCalculationAhead;

    /// <summary>Where this player could ground the ball, bound to his team and pitch on first use once he knows his team.</summary>
    public TouchdownCalculation? TouchdownCalculation =>
        _touchdownCalculation ??= Player.IsAlive() && Player.Team.IsAlive() ? TakeTouchdownCalculation().Bind() : null;

    private TouchdownCalculation TakeTouchdownCalculation()
    {
        var made = _touchdownCalculationAhead;
        _touchdownCalculationAhead = null;
        return made != null && ReferenceEquals(made.PossessionPlayer, Player) ? made : new TouchdownCalculation(Player!);
    }
}
