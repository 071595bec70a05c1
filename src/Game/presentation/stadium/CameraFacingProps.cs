/*
 * Turns stadium props towards what they should face and picks random idle poses for characters.
 * Flares and billboards face a camera and grow from a minimum to a maximum size as it looks at
 * them, FaceCamera turns its object again for each camera about to draw, and CameraMen points its
 * StadiumCamera props at the ball. The components work independently of one another. CameraMen
 * does nothing in Update until OnMatchCreated has been called with a live match, which also sets
 * the rain covers.
 */
using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.Animation;
using Gainline.Engine.Rendering;

namespace DerirIvav;

/// <summary>Sizes and turn of one layer of light flares.</summary>
public sealed class FlareLayerSettings
{
    public float widthScale = 1f;
    public float heightScale = 1f;
    public float zRotation = 30f;
    /// <summary>
    /// An exponent, not an angle: larger values narrow the highlight. At 10, a flare 30 degrees off
    /// the view direction has a dot of 0.866 and a brightness of about 0.24, which gives a size
    /// near 3.1 between 1 and 10.
    /// </summary>
    public float highlightConeSize = 10f;
    public float minimumSize = 1f;
    public float maximumSize = 10f;
    /// <summary>
    /// Degrees around the view direction within which a flare is at full size. At 10, Brightness
    /// adds 1 - cos(10°), about 0.015, so a dot of 0.985 or more clamps to 1; at 0 only a flare
    /// dead ahead reaches the maximum.
    /// </summary>
    public float angleConeMaxSize;

    /// <summary>How much of the maximum size a flare gets at <paramref name="dot"/> (its direction from the camera against the view).</summary>
    public float Brightness(float dot) =>
        MathF.Pow(Mathf.Clamp01(1f - MathF.Cos(angleConeMaxSize * Mathf.Deg2Rad) + dot), highlightConeSize);

    public float Size(float brightness) => minimumSize + brightness * (maximumSize - minimumSize);
}

/// <summary>Floodlight flares that face the camera and swell as the camera looks straight at them.</summary>
public class LightFlareCollectionFaceCamera : Component
{
    public Camera? camera;
    public FlareLayerSettings BaseLayerSettings = new();
    public FlareLayerSettings SparkleLayerSettings = new();
    public Transform[] BaseLayerList = [];
    public Transform[] SparkleLayerList = [];

    protected override void Update()
    {
        var cam = camera.IsAlive() ? camera : Camera.Main;
        if (!cam.IsAlive()) return;
        UpdateLayer(cam!, BaseLayerSettings, BaseLayerList);
        UpdateLayer(cam!, SparkleLayerSettings, SparkleLayerList);
    }

    public static void UpdateLayer(Camera cam, FlareLayerSettings settings, Transform[] flares)
    {
        var t = cam.Transform;
        var origin = t.Position;
        var forward = t.Forward;
        // The roll is applied before the camera's rotation, so the flare keeps the same tilt on
        // screen even when the camera itself rolls.
        var up = Vector3.Transform(Vector3.Transform(Vector3.UnitY, Quat.Euler(0f, 0f, settings.zRotation)), t.Rotation);
        foreach (var flare in flares)
        {
            if (!flare.IsAlive()) continue;
            var d = flare.Position - origin;
            // A flare at the camera's own position has no direction to normalise.
            if (d.LengthSquared() < 1e-8f) continue;
            float dot = Vector3.Dot(Vector3.Normalize(d), forward);
            // Flares beside or behind the camera keep their last turn and size.
            if (dot <= 0f) continue;
            float size = settings.Size(settings.Brightness(dot));
            flare.LookAt(origin, up);
            flare.LocalScale = new Vector3(size * settings.widthScale, size * settings.heightScale, 1f);
        }
    }
}

/// <summary>One billboard that faces the active camera and grows as it is looked at.</summary>
public class BillboardFaceCamera : Component
{
    public Camera? camera;
    public float widthScale = 1f;
    public float heightScale = 1f;
    public float zRotation = 30f;
    public float highlightConeSize = 10f;
    public float minimumSize = 1f;
    public float maximumSize = 10f;

    protected override void Update()
    {
        var active = PresentationDirector.GetPresentationDirectorInstance()?.GetActiveCamera();
        // The presentation director's active camera comes first, then the assigned one, then the
        // main camera.
        var cam = active.IsAlive() ? active : camera.IsAlive() ? camera : Camera.Main;
        if (!cam.IsAlive()) return;
        var t = cam!.Transform;
        var up = Vector3.Transform(Vector3.Transform(Vector3.UnitY, Quat.Euler(0f, 0f, zRotation)), t.Rotation);
        var d = Transform.Position - t.Position;
        // At the camera's position the dot counts as 0, which gives the minimum size. A billboard
        // behind the camera also shrinks to the minimum, as the clamp below cuts negative dots,
        // but unlike a flare it is still turned.
        float dot = d.LengthSquared() > 1e-8f ? Vector3.Dot(Vector3.Normalize(d), t.Forward) : 0f;
        float b = MathF.Pow(Mathf.Clamp01(dot), highlightConeSize);
        float size = minimumSize + b * (maximumSize - minimumSize);
        Transform.LookAt(t.Position, up);
        Transform.LocalScale = new Vector3(size * widthScale, size * heightScale, 1f);
    }
}

/// <summary>Turns its object, before each camera draws, to face straight away from that camera.</summary>
public class FaceCamera : Component
{
    private Action<Camera>? _onPreRender;

    protected override void OnEnable()
    {
        _onPreRender ??= Face;
        Camera.PreRender += _onPreRender;
    }

    protected override void OnDisable()
    {
        // PreRender is a static event: without this it would go on calling a disabled component
        // and keep it in memory.
        if (_onPreRender != null) Camera.PreRender -= _onPreRender;
    }

    public void Face(Camera cam)
    {
        if (!cam.IsAlive() || !GameObject.ActiveInHierarchy) return;
        var p = Transform.Position;
        // Aims at the camera's mirror image through the object: with the object at x = 3 and the
        // camera at x = 1, it looks at x = 5.
        Transform.LookAt(2f * p - cam.Transform.Position, cam.Transform.Up);
    }
}

/// <summary>Where an animated character looks: the target's position at full weight, for the animator's look-at pass.</summary>
public class LookAtObject : Component
{
    public Transform? ViewTarget;
    private Animator? _animator;

    public Vector3 LookAtPosition { get; private set; }
    public float LookAtWeight { get; private set; }

    protected override void Awake() => _animator = GetComponent<Animator>();

    public void OnAnimatorIK(int layerIndex)
    {
        // Without a live target the last position and weight are kept.
        if (!ViewTarget.IsAlive()) return;
        LookAtPosition = ViewTarget!.Position;
        LookAtWeight = 1f;
    }

    protected override void LateUpdate() => OnAnimatorIK(0);
}

/// <summary>One television camera-man prop with its wet-weather covers.</summary>
public class StadiumCamera : Component
{
    public GameObject[] WetWeatherComponents = [];
}

/// <summary>The camera-men around the pitch: they follow the ball and cover up when it rains or snows.</summary>
public class CameraMen : Component
{
    public const float kFollowHalfWidth = 45f;
    public const float kFollowHalfLength = 68f;

    public StadiumCamera[] Cameras = [];
    public Match? CurrentMatch;
    private bool _matchConfigured;
    private Vector3 _ballPosition;
    private static CameraMen? s_instance;

    /// <summary>
    /// Reads as null once the stored instance is destroyed, so a later one can take its place in
    /// Awake.
    /// </summary>
    public static CameraMen? Instance => s_instance.IsAlive() ? s_instance : null;

    protected override void Awake()
    {
        if (Instance != null && !ReferenceEquals(s_instance, this))
        {
            Destroy(GameObject);
            return;
        }
        s_instance = this;
    }

    protected override void OnDestroy()
    {
        // A duplicate destroyed in Awake also ends up here and must not clear the first instance's
        // slot.
        if (ReferenceEquals(s_instance, this)) s_instance = null;
    }

    /// <summary>
    /// Call this again if the weather changes, as the covers are set only here. The stadium's
    /// director is preferred over the match's own, and its weather controller's profile over the
    /// one in its data. Without a profile the weather counts as dry and the covers go off.
    /// </summary>
    public void OnMatchCreated(Match? match)
    {
        if (!match.IsAlive())
        {
            Log.Error("CameraMen: OnMatchCreated without a match; the camera-men are not configured.");
            return;
        }
        CurrentMatch = match;
        var director = StadiumPhysicsRoot.Instance?.Director;
        if (!director.IsAlive()) director = match!.Director;
        var profile = director?.WeatherController?.WeatherProfile ?? director?.DirectorData?.WeatherProfile;
        bool wet = profile != null && profile.PrecipitationType != StadiumWeatherProfile.ParticleType.None;
        foreach (var cameraMan in Cameras)
        {
            if (!cameraMan.IsAlive()) continue;
            foreach (var cover in cameraMan.WetWeatherComponents)
                if (cover.IsAlive()) cover.SetActive(wet);
        }
        _matchConfigured = true;
    }

    protected override void Update()
    {
        if (!_matchConfigured || !CurrentMatch.IsAlive() || !CurrentMatch!.Ball.IsAlive()) return;
        var p = CurrentMatch.Ball!.Transform.Position;
        // The height is dropped, so the camera-men follow the ball's spot on the ground and do not
        // tilt up after a high ball.
        _ballPosition = new Vector3(p.X, 0f, p.Z);
        // Once the ball is beyond these limits the camera-men hold their last turn. Written as a
        // negated test so that a NaN position also returns here.
        if (!(MathF.Abs(_ballPosition.X) < kFollowHalfWidth && MathF.Abs(_ballPosition.Z) < kFollowHalfLength)) return;
        foreach (var cameraMan in Cameras)
        {
            if (!cameraMan.IsAlive()) continue;
            var to = _ballPosition - cameraMan.Transform.Position;
            if (to.LengthSquared() > 1e-6f) cameraMan.Transform.Rotation = Quat.LookRotation(to);
        }
    }
}

/// <summary>Settings kept with a mesh for baking its vertex animation; it does nothing at run time.</summary>
public class VertexBaker : Component
{
    public int TextureWidth = 2048;
    public int MatchTolerancePixels = 10;
    public UVRange[] HorizontalQuantisationPoints = [];
}

/// <summary>Picks the breathing spot of an idle: 0 seven times in ten, else 1.</summary>
public class RandomBreathingSpot : StateMachineBehaviour
{
    public const string kParameter = "AnimIdleSpotId";

    /// <summary>
    /// The upper bound is exclusive and the division is whole: draws 0 to 6 give 0, draws 7 to 9
    /// give 1.
    /// </summary>
    public override void OnStateMachineEnter(Animator animator, int stateMachinePathHash) =>
        animator.SetInteger(kParameter, PresentationRandom.Stream.Range(0, 10) / 7);
}

/// <summary>Picks one of four idle variations.</summary>
public class RandomPlayerIdle : StateMachineBehaviour
{
    public const string kParameter = "AnimIdleId";

    /// <summary>
    /// The upper bound is exclusive, so the ids run from 0 to 3.
    /// </summary>
    public override void OnStateMachineEnter(Animator animator, int stateMachinePathHash) =>
        animator.SetInteger(kParameter, PresentationRandom.Stream.Range(0, 4));
}
