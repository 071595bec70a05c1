using Gainline.Engine;
using Gainline.Engine.Audio;
using Gainline.Engine.Physics;
using Gainline.Engine.Rendering;

namespace DerirIvav;

/// <summary>Makes the match ball from its template.</summary>
public class BallGenerator : Generator<Ball>
{
    public const float kBallMass = 0.43f;
    public const float kBallRadius = 0.095f;
    public const float kBallLength = 0.28f;

    public Ball? BallPrefab;

    public Ball? GenerateBall()
    {
        if (!BallPrefab.IsAlive())
        {
            Log.Error("BallGenerator: no ball template is set.");
            return null;
        }
        BallExtensions.ApplyLayerCollisions();
        var ball = GenerateInstance(BallPrefab!);
        ball.GameObject.SetActive(true);
        return ball;
    }

    /// <summary>
    /// The ball template, built inactive: a long capsule body with a lively bounce, air drag, pitch-area
    /// tracking, the goal-score sweep, the kick sound and a trail child.
    /// </summary>
    public static Ball CreateBallTemplate(Transform? parent = null)
    {
        var gameObject = new GameObject("Ball", parent) { Tag = "Ball", Layer = BallExtensions.kGroundLayer };
        gameObject.SetActive(false);
        var body = gameObject.AddComponent<Rigidbody>();
        body.Mass = kBallMass;
        body.MaxAngularVelocity = Ball.kMaximumAngularVelocity;
        body.AngularDrag = 0f;
        var collider = gameObject.AddComponent<CapsuleCollider>();
        collider.Radius = kBallRadius;
        collider.Height = kBallLength;
        collider.Direction = 2;
        collider.Material = new PhysicMaterial("Ball") { Bounciness = 0.55f, DynamicFriction = 0.5f, StaticFriction = 0.5f };
        gameObject.AddComponent<BallFluidForce>();
        gameObject.AddComponent<PitchAreaTriggers>();
        gameObject.AddComponent<BallGoalScoreCollisionDetection>();
        var audio = gameObject.AddComponent<AudioSource>();
        audio.PlayOnAwake = false;
        audio.SpatialBlend = 1f;
        audio.Clip = MatchSounds.KickThud();
        BallModel.Attach(gameObject.Transform, kBallRadius, kBallLength);
        var trail = new GameObject("Trail", gameObject.Transform);
        var line = trail.AddComponent<LineRenderer>();
        line.StartWidth = 0.08f;
        line.EndWidth = 0f;
        line.PositionCount = 0;
        trail.AddComponent<BallTrail>();
        var recorder = gameObject.AddComponent<TransformRecorder>();
        var ball = gameObject.AddComponent<Ball>();
        // A replayed ball is only moved: it must not score, cross areas or feel the wind again, and while its logic
        // rests its effective position is the body's, which follows the replay.
        recorder.AdditionalBehaviours.AddRange([ball, gameObject.GetComponent<BallFluidForce>()!,
            gameObject.GetComponent<PitchAreaTriggers>()!, gameObject.GetComponent<BallGoalScoreCollisionDetection>()!]);
        return ball;
    }
}
