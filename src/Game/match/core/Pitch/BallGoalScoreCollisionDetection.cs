using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.Physics;

namespace DerirIvav;

/// <summary>
/// Reports the ball passing through a goal-score volume, which a per-step contact test can miss at speed:
/// each physics step the ball's path since the last step is swept with a ray. A hit is reported on entry
/// and, <see cref="kFireExitGoalScoreUpdateCount"/> steps later, on exit.
/// </summary>
public class BallGoalScoreCollisionDetection : Component
{
    public const int kFireExitGoalScoreUpdateCount = 3;
    public const int kGoalScoreLayer = 26;
    private const int kMaximumHits = 8;

    public int LayerMask = -1;

    private float _minimumExtent;
    private float _minimumExtentSquare;
    private Vector3 _previousPosition;
    private Rigidbody? _rigidbody;
    private Collider[] _colliders = [];
    private int _fireExitGoalScoreUpdateCountdown;
    private readonly RaycastHit[] _hits = new RaycastHit[kMaximumHits];

    public PitchLocationEvent OnEnterLocation { get; } = new();
    public PitchLocationEvent OnExitLocation { get; } = new();

    protected override void Start()
    {
        _rigidbody = GetComponent<Rigidbody>();
        _colliders = GetComponents<Collider>();
        if (_rigidbody != null) _previousPosition = _rigidbody.Position;
        _minimumExtent = float.MaxValue;
        foreach (var collider in _colliders) _minimumExtent = MathF.Min(_minimumExtent, SmallestHalfExtent(collider));
        // No collider: the square overflows to infinity and no step ever sweeps.
        _minimumExtentSquare = _minimumExtent * _minimumExtent;
        _fireExitGoalScoreUpdateCountdown = 0;
    }

    protected override void FixedUpdate()
    {
        if (_fireExitGoalScoreUpdateCountdown > 0)
        {
            if (--_fireExitGoalScoreUpdateCountdown == 0) OnExitLocation.Invoke(PitchLocation.GoalScore);
            return;
        }
        if (_rigidbody == null) return;
        Vector3 position = _rigidbody.Position;
        Vector3 movement = position - _previousPosition;
        float distanceSquare = movement.LengthSquared();
        if (distanceSquare > _minimumExtentSquare && HitsGoalScore(movement, MathF.Sqrt(distanceSquare)))
        {
            OnEnterLocation.Invoke(PitchLocation.GoalScore);
            _fireExitGoalScoreUpdateCountdown = kFireExitGoalScoreUpdateCount;
        }
        _previousPosition = position;
    }

    /// <summary>The smallest half-extent of a collider's bounds; a ground plane has none.</summary>
    private static float SmallestHalfExtent(Collider collider)
    {
        Vector3 scale = Vector3.Abs(collider.Transform.LossyScale);
        float largestScale = MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        return collider switch
        {
            SphereCollider sphere => sphere.Radius * largestScale,
            CapsuleCollider capsule => MathF.Min(capsule.Radius, capsule.Height * 0.5f) * largestScale,
            BoxCollider box => MathF.Min(box.Size.X * scale.X, MathF.Min(box.Size.Y * scale.Y, box.Size.Z * scale.Z)) * 0.5f,
            _ => float.MaxValue,
        };
    }

    private bool HitsGoalScore(Vector3 movement, float distance)
    {
        int count = Physics.RaycastNonAlloc(_previousPosition, movement / distance, _hits, distance, LayerMask,
            QueryTriggerInteraction.Collide);
        // The ball's own colliders lie on its path too; only the goal-score layer counts.
        for (int i = 0; i < count; i++)
        {
            var collider = _hits[i].Collider;
            if (collider == null || Array.IndexOf(_colliders, collider) >= 0) continue;
            if (collider.GameObject.Layer == kGoalScoreLayer) return true;
        }
        return false;
    }
}
