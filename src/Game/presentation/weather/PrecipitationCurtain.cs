using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.Rendering;

namespace DerirIvav;

/// <summary>
/// Falling rain or snow: one fixed mesh of drops (thin streaks or flakes) in a box under the object, shown twice, one
/// copy above the other, sliding down and wrapping, so it never runs out and nothing is rebuilt per frame. The weather
/// settings keep the object over the active camera.
/// </summary>
public class PrecipitationCurtain : Component
{
    private const float kClearRadius = 6f;
    private const float kWindLookupInterval = 1f;
    public float FallSpeed = 14f;
    public float Height = 16f;
    /// <summary>Whose wind slants the rain; looked up now and then while there is none.</summary>
    public StadiumWeatherController? Wind;
    private float _nextWindLookup;
    private Transform? _upper;
    private Transform? _lower;
    private float _phase;

    /// <summary>The look of one kind of precipitation.</summary>
    public readonly record struct Drops(Color Colour, int Count, float DropLength, float DropWidth, float FallSpeed);

    /// <summary>Streaks, not dots: rain must read as rain from the broadcast camera's distance.</summary>
    public static readonly Drops kRain = new(new Color(0.78f, 0.82f, 0.9f, 0.32f), 1300, 0.7f, 0.044f, 14f);
    public static readonly Drops kSnow = new(new Color(1f, 1f, 1f, 0.85f), 1500, 0.08f, 0.08f, 1.3f);

    /// <summary>Builds the curtain under <paramref name="parent"/>: drops over width by depth and the given height below it.</summary>
    public static PrecipitationCurtain Build(Transform parent, string name, Drops drops, float width, float depth, float height)
    {
        var o = new GameObject(name, parent);
        var curtain = o.AddComponent<PrecipitationCurtain>();
        curtain.Height = height;
        curtain.FallSpeed = drops.FallSpeed;
        var mesh = DropMesh(drops.Count, width, depth, height, drops.DropLength, drops.DropWidth);
        var material = new Material(Shader.Transparent, name) { Color = drops.Colour };
        curtain._upper = Layer(o.Transform, "Upper", mesh, material);
        curtain._lower = Layer(o.Transform, "Lower", mesh, material);
        curtain.Place();
        return curtain;
    }

    private static Transform Layer(Transform parent, string name, Mesh mesh, Material material)
    {
        var o = new GameObject(name, parent);
        o.AddComponent<MeshFilter>().SharedMesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterial = material;
        return o.Transform;
    }

    /// <summary>One quad per drop, turned to the centre; a fixed seed, so the game's random draws are untouched.</summary>
    public static Mesh DropMesh(int drops, float width, float depth, float height, float length, float dropWidth)
    {
        float thickness = dropWidth / 2f;
        uint state = 0x2545F491u;
        float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return (state >> 8) * (1f / 16777216f);
        }
        var builder = new MeshBuilder();
        for (int i = 0; i < drops; i++)
        {
            var c = new Vector3((Next() - 0.5f) * width, -Next() * height, (Next() - 0.5f) * depth);
            // The curtain is centred on the camera: a drop right in front of the lens is a blot across the picture.
            if (c.X * c.X + c.Z * c.Z < kClearRadius * kClearRadius) continue;
            // The camera stays over the centre, so a drop facing the centre is always seen face on.
            var side = Vector3.Normalize(new Vector3(-c.Z, 0f, c.X)) * thickness;
            var up = new Vector3(0f, length, 0f);
            builder.AddQuad(c - side, c - side + up, c + side + up, c + side);
        }
        return builder.ToMesh("Precipitation");
    }

    protected override void Update()
    {
        if (Height <= 0f) return;
        _phase = (_phase + FallSpeed * Time.DeltaTime) % Height;
        Place();
        Lean();
    }

    /// <summary>The drops fall along the wind: the curtain leans so its down is the drops' velocity.</summary>
    private void Lean()
    {
        if (!Wind.IsAlive() && Time.UnscaledElapsed >= _nextWindLookup)
        {
            _nextWindLookup = Time.UnscaledElapsed + kWindLookupInterval;
            Wind = GameObject.FindObjectOfType<StadiumWeatherController>();
        }
        var wind = Wind.IsAlive() ? Wind!.CurrentWindVelocity : Vector2.Zero;
        Transform.Rotation = LeanFor(wind, FallSpeed);
    }

    public static Quaternion LeanFor(Vector2 wind, float fallSpeed)
    {
        var fall = new Vector3(wind.X, -MathF.Max(fallSpeed, 0.1f), wind.Y);
        return Quat.FromToRotation(Vec3.Down, Vector3.Normalize(fall));
    }

    private void Place()
    {
        if (_lower.IsAlive()) _lower!.LocalPosition = new Vector3(0f, -_phase, 0f);
        if (_upper.IsAlive()) _upper!.LocalPosition = new Vector3(0f, Height - _phase, 0f);
    }
}
