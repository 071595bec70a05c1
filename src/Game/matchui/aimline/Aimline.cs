using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;
using Gainline.Engine.Physics;
using Gainline.Engine.Rendering;
using AimMode = DerirIvav.MatchBehavior.Aimline.Mode;

namespace DerirIvav;

/// <summary>
/// The predicted flight of the kick the user is aiming, drawn as a thin ribbon from the kicker (or the ball) along the
/// aim: the drag-free arc of the aimed force, slowed by the kick's crude correction, at the rules' default angle. It
/// reads the aim from the user team's control tree and is rebuilt in full each frame of aiming.
/// </summary>
public class Aimline : MatchResponder
{
    public const string kAimingKickForceVariableName = "AimingKickForce";
    public const string kAimingKickAngleVariableName = "AimingKickAngle";
    public const string kAimingKickModeVariableName = "AimlineMode";
    public const string kAimingKickOverrideVariableName = "AimlineOverride";
    public const float kMeshWidth = 0.2f;
    private const float kUvScale = 0.1f;

    /// <summary>Segments of the ribbon.</summary>
    public int MeshResolution = 120;

    private SharedFloat? _aimingKickAngle;
    private SharedFloat? _aimingKickForce;
    private SharedAimlineMode? _aimingKickMode;
    private SharedBool? _aimingKickOverride;

    private float _crudeCorrectionMultiplier;
    private Mesh? _mesh;
    private MeshRenderer? _renderer;
    private Vector2[] _arcPoints = [];
    private Vector3[] _vertices = [];
    private int[] _triangles = [];
    // One array rewritten each frame rather than a new one: the mesh is its only reader.
    private Vector2[] _uvs = [];

    /// <summary>The strength of the engine's gravity, whichever way it points.</summary>
    public static float Gravity => MathF.Abs(Physics.Gravity.Y);

    public Mesh? Mesh => _mesh;
    public MeshRenderer? Renderer => _renderer;
    public ReadOnlySpan<Vector2> ArcPoints => _arcPoints;

    protected override void Awake()
    {
        // Its own mesh from the pool, so that copies of one template never draw into each other's.
        var filter = GetComponent<MeshFilter>();
        _mesh = MeshPool.CreatePooledMesh();
        _mesh.Name = "Aimline";
        _mesh.Dynamic = true;
        if (filter.IsAlive()) filter.SharedMesh = _mesh;
        _renderer = GetComponent<MeshRenderer>();
        if (_renderer.IsAlive()) _renderer.Enabled = false;
        if (MeshResolution < 1)
        {
            Log.Error($"Aimline '{Name}': a ribbon of {MeshResolution} segments is none; it has one.");
            MeshResolution = 1;
        }
        _arcPoints = new Vector2[MeshResolution + 1];
        _vertices = new Vector3[2 * MeshResolution + 2];
        _triangles = new int[12 * MeshResolution];
        _uvs = new Vector2[_vertices.Length];
    }

    protected override void Start() => UpdateSharedVariables();

    /// <summary>Binds the aim variables of the user team's control tree; a name the tree lacks stays unbound.</summary>
    public void UpdateSharedVariables()
    {
        var tree = TeamBehavior.TeamTask.ControlOf(Object?.UserTeam)?.BehaviorTree;
        if (!tree.IsAlive()) return;
        _aimingKickAngle = tree.GetVariable<SharedFloat>(kAimingKickAngleVariableName);
        _aimingKickForce = tree.GetVariable<SharedFloat>(kAimingKickForceVariableName);
        _aimingKickMode = tree.GetVariable<SharedAimlineMode>(kAimingKickModeVariableName);
        _aimingKickOverride = tree.GetVariable<SharedBool>(kAimingKickOverrideVariableName);
    }

    public bool IsUserAimingKick() => _aimingKickMode != null && _aimingKickMode.Value != AimMode.Inactive;

    protected override void Update()
    {
        var match = Object;
        if (!match.IsAlive()) return;
        bool show = IsUserAimingKick() && !(_aimingKickOverride?.Value ?? false) && UpdateArcPoints();
        if (show)
        {
            UpdateArcVerticesAndTriangles();
            UpdateMesh();
            UpdateTransform();
        }
        if (_renderer.IsAlive()) _renderer.Enabled = show;
    }

    public void UpdateCrudeCorrectionMultiplier() =>
        _crudeCorrectionMultiplier = Kick.GetAimedCrudeCorrectionMultiplier(AimedForce);

    private float AimedForce => _aimingKickForce?.Value ?? 0f;

    /// <summary>
    /// Works out this frame's arc; false, with the points left as they were, when the aim gives no arc: a force of 0
    /// or less (or gravity of none) leaves its range and heights no number.
    /// </summary>
    public bool UpdateArcPoints()
    {
        var match = Object;
        float force = AimedForce;
        if (!match.IsAlive() || !(force > 0f)) return false;
        UpdateCrudeCorrectionMultiplier();
        var (_, angle) = AimMath.DefaultKick(match.Rules.IsAlive() ? match.Rules : null, match.State, force);
        float theta = angle * (MathF.PI / 180f);
        float v = force * _crudeCorrectionMultiplier;
        float g = Gravity;
        float range = v * v * MathF.Sin(2f * theta) / g;
        if (!(v > 0f) || !float.IsFinite(range) || !float.IsFinite(MathF.Tan(theta))) return false;
        for (int i = 0; i <= MeshResolution; i++)
            _arcPoints[i] = GetArcPoint((float)i / MeshResolution, range, theta, v);
        return true;
    }

    /// <summary>The point a fraction <paramref name="t"/> of the way along a drag-free flight: (distance, height).</summary>
    public static Vector2 GetArcPoint(float t, float maxDistance, float radianAngle, float force)
    {
        float x = maxDistance * t;
        float cos = MathF.Cos(radianAngle);
        float y = x * MathF.Tan(radianAngle) - Gravity * x * x / (2f * force * force * cos * cos);
        return new Vector2(x, y);
    }

    /// <summary>Two vertices across each arc point, and each segment's quad once in each winding so both faces show.</summary>
    public void UpdateArcVerticesAndTriangles()
    {
        const float half = kMeshWidth / 2f;
        for (int i = 0; i <= MeshResolution; i++)
        {
            var p = _arcPoints[i];
            _vertices[2 * i] = new Vector3(half, p.Y, p.X);
            _vertices[2 * i + 1] = new Vector3(-half, p.Y, p.X);
        }
        for (int i = 0; i < MeshResolution; i++)
        {
            int a = 2 * i, b = a + 1, c = a + 2, d = a + 3, n = 12 * i;
            _triangles[n] = a; _triangles[n + 1] = b; _triangles[n + 2] = c;
            _triangles[n + 3] = c; _triangles[n + 4] = b; _triangles[n + 5] = d;
            _triangles[n + 6] = a; _triangles[n + 7] = c; _triangles[n + 8] = b;
            _triangles[n + 9] = b; _triangles[n + 10] = c; _triangles[n + 11] = d;
        }
    }

    public void UpdateMesh()
    {
        var mesh = _mesh;
        if (!mesh.IsAlive()) return;
        // The same arrays every frame: the mesh keeps its sizes, so the device updates its buffers in place.
        mesh.Vertices = _vertices;
        if (!ReferenceEquals(mesh.Triangles, _triangles)) mesh.Triangles = _triangles;
        UvCalculator.CalculateUVs(_vertices, kUvScale, _uvs);
        mesh.Uv = _uvs;
        mesh.RecalculateBounds();
    }

    /// <summary>At the user team's ball carrier, or else where the ball effectively is, on the ground.</summary>
    public void UpdatePosition()
    {
        var match = Object;
        if (!match.IsAlive()) return;
        var carrier = match.UserTeam?.PossessionPlayer;
        Vector2 at;
        if (carrier.IsAlive()) at = carrier.PitchPosition;
        else if (match.Ball.IsAlive()) at = match.Ball.EffectivePitchPosition;
        else return;
        Transform.Position = new Vector3(at.X, 0f, at.Y);
    }

    /// <summary>The aim angle runs from +x towards +y on the pitch; the ribbon is built along its local forward axis.</summary>
    public void UpdateRotation() =>
        Transform.Rotation = Quat.Euler(0f, 90f - (_aimingKickAngle?.Value ?? 0f), 0f);

    public void UpdateTransform()
    {
        UpdatePosition();
        UpdateRotation();
    }

    /// <summary>
    /// An inactive aim line under <paramref name="parent"/> for the match generator to copy: a light, unlit,
    /// see-through ribbon with short dashes along it.
    /// </summary>
    public static Aimline CreateTemplate(Transform? parent)
    {
        var o = new GameObject("Aimline", parent);
        o.SetActive(false);
        o.AddComponent<MeshFilter>();
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material(Shader.Transparent, "AimlineRibbon")
        {
            Color = new Color(1f, 1f, 0.92f, 0.85f),
            MainTexture = s_ribbonTexture is { IsDestroyed: false } ? s_ribbonTexture : s_ribbonTexture = RibbonTexture(),
        };
        return o.AddComponent<Aimline>();
    }

    private static Texture2D? s_ribbonTexture;

    // Along the ribbon v runs ten texture rows a metre: half of each row solid, half faint, so the arc reads as dashes.
    private static Texture2D RibbonTexture()
    {
        const int size = 8;
        var t = new Texture2D(size, size) { Name = "aimline", FilterMode = FilterMode.Point };
        var px = t.GetPixels32();
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                px[y * size + x] = new Color32(255, 255, 255, (byte)(y < size / 2 ? 255 : 90));
        t.Apply();
        return t;
    }
}
