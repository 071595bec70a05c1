using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.Rendering;

namespace DerirIvav;

/// <summary>
/// The textures of the on-pitch markers, drawn here: a disc with a bright rim (a forward's has a bar across it, a
/// back's a chevron pointing up the pitch), a ring, a plate for the tackle count and a target for run-on kicks.
/// White throughout, so a marker's tint is its colour.
/// </summary>
public static class MarkerArt
{
    private const int kSize = 64;

    private static Texture2D? s_forward, s_back, s_ring, s_halo, s_plate, s_target;

    static MarkerArt() => EngineLoop.ResetCompleted += () => s_forward = s_back = s_ring = s_halo = s_plate = s_target = null;

    public static Texture2D Forward => s_forward ??= Draw("marker-forward", (x, y, r) => Disc(r) + (MathF.Abs(y) < 0.12f && r < 0.8f ? 0.6f : 0f));
    public static Texture2D Back => s_back ??= Draw("marker-back", (x, y, r) => Disc(r) + (Chevron(x, y) ? 0.6f : 0f));
    public static Texture2D Ring => s_ring ??= Draw("marker-ring", (x, y, r) => Band(r, 0.72f, 0.95f));
    public static Texture2D Halo => s_halo ??= Draw("marker-halo", (x, y, r) => Band(r, 0.88f, 0.98f));
    public static Texture2D Plate => s_plate ??= Draw("marker-plate", (x, y, r) => MathF.Max(MathF.Abs(x), MathF.Abs(y)) < 0.9f ? 0.85f : 0f);
    public static Texture2D Target => s_target ??= Draw("marker-target", (x, y, r) => Band(r, 0.78f, 0.95f) + Band(r, 0.3f, 0.45f));

    // A translucent fill with an opaque rim.
    private static float Disc(float r) => r > 0.97f ? 0f : r > 0.78f ? 1f : 0.35f;

    private static float Band(float r, float inner, float outer) => r >= inner && r <= outer ? 1f : 0f;

    private static bool Chevron(float x, float y) => y > -0.5f && y < 0.45f && MathF.Abs(y - (0.45f - MathF.Abs(x) * 1.1f)) < 0.14f;

    private static Texture2D Draw(string name, Func<float, float, float, float> alpha)
    {
        var t = new Texture2D(kSize, kSize) { Name = name, FilterMode = FilterMode.Bilinear };
        var px = new Color32[kSize * kSize];
        for (int j = 0; j < kSize; j++)
            for (int i = 0; i < kSize; i++)
            {
                float x = (i + 0.5f) / kSize * 2f - 1f, y = (j + 0.5f) / kSize * 2f - 1f;
                float a = Math.Clamp(alpha(x, y, MathF.Sqrt(x * x + y * y)), 0f, 1f);
                px[j * kSize + i] = new Color32(255, 255, 255, (byte)(a * 255f));
            }
        t.SetPixels32(px);
        t.Apply();
        return t;
    }
}

/// <summary>
/// The match's marker templates: the markers of the user's side under one controller, the run-on marker and line,
/// and the kicking tee. Each is an inactive template the match generator copies once a match.
/// </summary>
public static class MarkerTemplates
{
    private const float kMarkerHeight = 0.03f;

    public static PitchMarkerController Controller(Transform parent)
    {
        var root = new GameObject("PitchMarkers", parent);
        root.SetActive(false);
        var controller = root.AddComponent<PitchMarkerController>();

        var active = Marker(root.Transform, "ActivePlayerMarker", 1.3f, MarkerArt.Back, withText: true);
        var player = active.GameObject.AddComponent<PlayerMarker>();
        player.Forward = MarkerArt.Forward;
        player.Back = MarkerArt.Back;
        player.TackleQuality = QualityGradient();
        controller.ActivePlayerMarker = player;

        var tracker = Marker(root.Transform, "TrackerMarker", 1.1f, MarkerArt.Ring);
        tracker.HighlightTint = new Color(1f, 0.85f, 0.2f, 1f);
        controller.TrackerMarker = tracker;

        controller.PassMarkers =
        [
            Pass(root.Transform, "PassLeft", PassAction.Direction.Left, PassAction.PassLength.Short, 1.7f),
            Pass(root.Transform, "PassRight", PassAction.Direction.Right, PassAction.PassLength.Short, 2.0f),
        ];
        controller.OffloadMarkers =
        [
            Pass(root.Transform, "OffloadLeft", PassAction.Direction.Left, PassAction.PassLength.Offload, 1.7f),
            Pass(root.Transform, "OffloadRight", PassAction.Direction.Right, PassAction.PassLength.Offload, 2.0f),
        ];

        var plate = Marker(root.Transform, "TackleMarker", 1.4f, MarkerArt.Plate, withText: true);
        var tackle = plate.GameObject.AddComponent<TackleMarker>();
        controller.TackleMarker = tackle;
        return controller;
    }

    public static RunOnMarker RunOn(Transform parent)
    {
        var root = new GameObject("RunOnMarker", parent);
        root.SetActive(false);
        var runOn = root.AddComponent<RunOnMarker>();
        runOn.PlayerMarker = Marker(root.Transform, "RunOnPlayerMarker", 1.4f, MarkerArt.Target);
        runOn.Quality = QualityGradient();
        var lineObject = new GameObject("RunLine", root.Transform);
        // The line's points are pitch (x, y): its plane is laid on the grass.
        lineObject.Transform.LocalPosition = new Vector3(0f, kMarkerHeight, 0f);
        lineObject.Transform.LocalRotation = FlatRotation(new Vector3(0f, 0f, 1f));
        lineObject.Transform.LocalScale = new Vector3(FlatXSign(), 1f, 1f);
        var line = lineObject.AddComponent<LineRenderer>();
        line.UseWorldSpace = false;
        line.Alignment = LineAlignment.TransformZ;
        line.StartWidth = line.EndWidth = 0.25f;
        line.SharedMaterial = new Material(Shader.Transparent, "RunLine");
        line.Enabled = false;
        runOn.RunLineRenderer = line;
        return runOn;
    }

    public static KickingTee Tee(Transform parent)
    {
        var root = new GameObject("KickingTee", parent);
        root.SetActive(false);
        var tee = root.AddComponent<KickingTee>();
        var builder = new MeshBuilder { Color = new Color(1f, 0.55f, 0.1f) };
        // The tee is placed turned (-90, 0, -90); it is built with its axis where that turn takes world up from.
        var axis = Vector3.Transform(Vector3.UnitY, Quaternion.Inverse(Quat.Euler(-90f, 0f, -90f)));
        builder.Transform = Matrix4x4.CreateFromQuaternion(FromTo(Vector3.UnitY, axis));
        Vector2[] profile = [new(0f, 0.09f), new(0.03f, 0.09f), new(0.05f, 0.05f), new(0.09f, 0.04f), new(0.1f, 0.05f)];
        builder.AddLathe(profile, 16);
        root.AddComponent<MeshFilter>().SharedMesh = builder.ToMesh("KickingTee");
        var renderer = root.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material(Shader.Lit, "KickingTee");
        renderer.ShadowCastingMode = ShadowCastingMode.Off;
        return tee;
    }

    /// <summary>Good passes and dives in green, poor ones in red.</summary>
    public static Gradient QualityGradient()
    {
        var g = new Gradient();
        g.SetKeys([new(new Color(0.9f, 0.2f, 0.15f), 0f), new(new Color(1f, 0.8f, 0.15f), 0.5f), new(new Color(0.25f, 0.9f, 0.35f), 1f)],
            [new(1f, 0f), new(1f, 1f)]);
        return g;
    }

    private static PassMarker Pass(Transform parent, string name, PassAction.Direction direction, PassAction.PassLength length, float haloSize)
    {
        // Around the carrier's own disc, one halo a side, each in the colour of that side's pass.
        var own = Marker(parent, name, haloSize, MarkerArt.Halo);
        var pass = own.GameObject.AddComponent<PassMarker>();
        pass.Direction = direction;
        pass.PassLength = length;
        pass.Quality = QualityGradient();
        pass.PlayerMarker = Marker(parent, name + "Receiver", 1.2f, MarkerArt.Ring);
        return pass;
    }

    private static PitchMarker Marker(Transform parent, string name, float size, Texture texture, bool withText = false)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalRotation = FlatRotation(new Vector3(0f, 0f, 1f));
        var mesh = new MeshBuilder();
        float h = size * 0.5f;
        mesh.AddQuad(new Vector3(-h * FlatXSign(), -h, 0f), new Vector3(-h * FlatXSign(), h, 0f), new Vector3(h * FlatXSign(), h, 0f), new Vector3(h * FlatXSign(), -h, 0f));
        go.AddComponent<MeshFilter>().SharedMesh = mesh.ToMesh(name);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material(Shader.Transparent, "PitchMarker");
        renderer.ShadowCastingMode = ShadowCastingMode.Off;
        renderer.ReceiveShadows = false;
        var marker = go.AddComponent<PitchMarker>();
        marker.YPosition = kMarkerHeight;
        marker.Texture = texture;
        if (withText)
        {
            var textObject = new GameObject("Text", go.Transform);
            // Behind the disc as the side attacks, so the player's own body does not cover it.
            textObject.Transform.LocalPosition = new Vector3(0f, -(h + 0.35f), -0.01f);
            textObject.Transform.LocalScale = new Vector3(FlatXSign(), 1f, 1f);
            var text = textObject.AddComponent<TextMesh>();
            text.CharacterSize = 0.45f;
            text.Anchor = Gainline.Engine.UI.TextAnchor.MiddleCenter;
            text.Text = "";
        }
        // Left active, so each marker wakes with its match copy; a marker with nothing to follow then puts itself away.
        return marker;
    }

    // A marker's plane: local Z straight down, local Y along the given direction on the grass.
    private static Quaternion FlatRotation(Vector3 up) => Quat.LookRotation(new Vector3(0f, -1f, 0f), up);

    // +1 when the flat rotation keeps local X on world +X; -1 when it mirrors it, so art and text read the right way.
    private static float FlatXSign() => Vector3.Transform(Vector3.UnitX, FlatRotation(new Vector3(0f, 0f, 1f))).X >= 0f ? 1f : -1f;

    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        from = Vector3.Normalize(from);
        to = Vector3.Normalize(to);
        float d = Vector3.Dot(from, to);
        if (d > 0.9999f) return Quaternion.Identity;
        if (d < -0.9999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(from, to));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(d));
    }
}
