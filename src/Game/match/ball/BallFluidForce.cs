using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.Physics;

namespace DerirIvav;

/// <summary>
/// Air drag on the ball, relative to the air's flow. The ball switches it on only while loose or kicked. The settings
/// are the ball template's. Drag is taken per horizontal axis, never vertically: a cheap stand-in that keeps kicks
/// predictable for the AI.
/// </summary>
public class BallFluidForce : Component
{
    public float FluidMassDensity = 1.225f;
    public float ReferenceArea = 0.027172f;
    public float DragCoefficient = 0.48f;

    /// <summary>The stadium's wind; without one the flow velocity stays as set.</summary>
    public StadiumWeatherController? WeatherController;

    /// <summary>Air velocity over the pitch, m/s; overwritten from the wind every step while there is a wind source.</summary>
    public Vector2 FlowVelocity = Vector2.Zero;

    public Vector2 RandomMinMax = new(0.75f, 1.25f);

    // The rough flight time of a typical kick the correction's scale was fitted to.
    private const float kReferenceFlightTime = 3.171529f;
    private const float kCorrectionScale = 1.33f;

    private Rigidbody? _body;

    protected override void Awake() => _body = GetComponent<Rigidbody>();

    protected override void Start() => FindWeatherController();

    // The ball may be handed its match after it starts, so a missing source is looked for again.
    private void FindWeatherController()
    {
        if (WeatherController.IsAlive()) return;
        var match = GetComponent<Ball>()?.Match;
        var director = match.IsAlive() ? match.Director : null;
        if (director.IsAlive() && director.WeatherController.IsAlive()) WeatherController = director.WeatherController;
    }

    protected override void FixedUpdate()
    {
        FindWeatherController();
        if (WeatherController.IsAlive()) FlowVelocity = WeatherController.CurrentWindVelocity;
        if (!_body.IsAlive()) _body = GetComponent<Rigidbody>();
        if (_body.IsAlive()) _body.AddForce(GetFluidDragForce(_body.Velocity), ForceMode.Force);
    }

    public Vector3 GetFluidDragForce(Vector3 velocity)
    {
        float rx = FlowVelocity.X - velocity.X;
        float rz = FlowVelocity.Y - velocity.Z;
        return new Vector3(AxisDrag(rx), 0f, AxisDrag(rz));
    }

    private float AxisDrag(float relative) =>
        0.5f * FluidMassDensity * relative * relative * DragCoefficient * ReferenceArea * (relative < 0f ? -1f : 1f);

    /// <summary>Stretches a planned kick's horizontal velocity so that it still carries roughly as far through the drag.</summary>
    public void ApplyCrudeVelocityCorrection(ref Vector3 velocity)
    {
        var drag = GetFluidDragForce(velocity);
        float t = 2f * velocity.Y / Physics.Gravity.Y;
        if (t == 0f || !float.IsFinite(t)) return;
        float r1 = Rng.Range(RandomMinMax.X, RandomMinMax.Y);
        float r2 = Rng.Range(RandomMinMax.X, RandomMinMax.Y);
        float k = MathF.Abs(t) / kReferenceFlightTime * kCorrectionScale;
        velocity.X = k * (r1 + (velocity.X != 0f ? MathF.Abs(drag.X / velocity.X) : 0f)) * velocity.X;
        velocity.Z = k * (r2 + (velocity.Z != 0f ? MathF.Abs(drag.Z / velocity.Z) : 0f)) * velocity.Z;
    }
}
