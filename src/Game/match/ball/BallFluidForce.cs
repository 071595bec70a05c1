using System.Numerics;
using Gainline.Engine;

namespace DerirIvav;

/// <summary>
/// Air drag on the ball. The ball switches it on only while loose or kicked; the drag itself and the kick
/// correction arrive with the loose-ball physics. The settings are the ball template's.
/// </summary>
public class BallFluidForce : Component
{
    public float FluidMassDensity = 1.225f;
    public float ReferenceArea = 0.027172f;
    public float DragCoefficient = 0.48f;
    public Vector2 FlowVelocity = Vector2.Zero;
    public Vector2 RandomMinMax = new(0.75f, 1.25f);
}
