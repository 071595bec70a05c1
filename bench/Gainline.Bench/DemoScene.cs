/*
 * Builds the benchmark's scene in code and returns the camera to view it with. Build sets the
 * global lighting and fog, places sun, pitch and posts, adds what the chosen Kind calls for, and
 * sets up the camera last, with a position and field of view for that Kind. The players get a
 * DemoRunner, which works after Build has returned: Start notes where the object stands and faces,
 * and Update moves it along that line. Where an animator is bound the runner feeds it a speed;
 * otherwise it poses the HumanoidBody itself. Positions come from fixed formulas, so the layout is
 * the same on each build.
 */
using System.Numerics;
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.Animation;
using Gainline.Engine.Rendering;

namespace Gainline.Bench;

/// <summary>
/// The window benchmark's scene, built from engine objects: a pitch with its lines and posts under a broadcast camera;
/// the full variant adds stands, a ball and 30 jogging players in two kits.
/// </summary>
public static class DemoScene
{
    /// <summary>
    /// Placeholder is pitch and posts alone; Players adds the teams and the ball; Stadium adds the
    /// stands to those. Features has no teams, but a close-up set of its own.
    /// </summary>
    public enum Kind { Placeholder, Players, Stadium, Features }

    // Pitch: touch lines at x = ±35, try lines at z = ±50, dead-ball lines at z = ±60.
    public const float TouchLine = 35f, TryLine = 50f, DeadLine = 60f;
    public static readonly Color PitchGreen = new(0.2f, 0.52f, 0.2f);
    public static readonly Color PitchGreenDark = new(0.17f, 0.46f, 0.17f);
    /// <summary>
    /// A template: the with expressions below copy it and change number, skin or scale, leaving the
    /// shared kit as it is.
    /// </summary>
    public static readonly HumanoidLook HomeKit = new()
    {
        Shirt = new Color(0.78f, 0.08f, 0.1f),
        Second = Color.White,
        Shorts = Color.White,
        Socks = new Color(0.78f, 0.08f, 0.1f),
    };
    public static readonly HumanoidLook AwayKit = new()
    {
        Shirt = new Color(0.1f, 0.22f, 0.75f),
        Second = new Color(1f, 0.85f, 0.1f),
        Shorts = new Color(0.05f, 0.08f, 0.25f),
        Socks = new Color(0.1f, 0.22f, 0.75f),
    };

    /// <summary>Builds the scene into the active scene and returns its camera.</summary>
    public static Camera Build(Kind kind)
    {
        // These settings are global, not part of an object, so they stay in force until something
        // else sets them.
        RenderSettings.AmbientLight = new Color(0.5f, 0.53f, 0.6f);
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.ExponentialSquared;
        // By the usual squared formula, exp(-(0.0035 * d)^2), about 88% of an object's colour is
        // left at 100 m and about 1% at the camera's far plane of 600 m.
        RenderSettings.FogDensity = 0.0035f;
        RenderSettings.FogColor = new Color(0.72f, 0.8f, 0.88f);

        var sun = new GameObject("Directional Light").AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Intensity = 0.75f;
        sun.Color = new Color(1f, 0.97f, 0.9f);
        sun.Transform.Rotation = Quat.Euler(50f, -30f, 0f);

        BuildPitch();
        BuildPosts(TryLine);
        BuildPosts(-TryLine);
        if (kind == Kind.Stadium) BuildStands();
        if (kind is Kind.Players or Kind.Stadium)
        {
            BuildPlayers();
            BuildBall();
        }

        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.FarClipPlane = 600f;
        if (kind == Kind.Features)
        {
            BuildFeatures();
            cam.FieldOfView = 40f;
            camGo.Transform.Position = new Vector3(0f, 4f, -12f);
            camGo.Transform.LookAt(new Vector3(0, 1.2f, 0));
        }
        else if (kind != Kind.Stadium)
        {
            // Side-on and high enough to take in both sets of posts.
            cam.FieldOfView = 55f;
            camGo.Transform.Position = new Vector3(-62f, 30f, 0f);
        }
        else
        {
            // Broadcast position on the near touch line.
            cam.FieldOfView = 45f;
            // 7 m outside the touch line at -35 and 1 m in front of the stand placed at -43, so
            // moving it further back takes it into the stand.
            camGo.Transform.Position = new Vector3(-42f, 15f, -4f);
        }
        // The features camera has already been aimed at its own target, which this would
        // overwrite.
        if (kind != Kind.Features) camGo.Transform.LookAt(new Vector3(0, 0, 0));
        camGo.AddComponent<Gainline.Engine.Audio.AudioListener>();
        return cam;
    }

    /// <summary>A close look at what the backend draws besides bodies: text, lines, particles, the kit mask shader
    /// and a second camera rendering into a texture shown on a board.</summary>
    static void BuildFeatures()
    {
        var player = new GameObject("Player");
        // Turned to face the camera, which stands on the -Z side.
        player.Transform.Rotation = Quat.Euler(0, 180, 0);
        var body = player.AddComponent<HumanoidBody>();
        body.Look = HomeKit with { Number = 10 };
        body.BlobShadow = false;
        // A projected ground shadow: the body drawn a second time flattened along the sun.
        var shadow = new Material(Shader.Find("Gainline/GroundShadow"), "Ground shadow");
        // Added at the end, so the body's own materials keep their places. The renderers share the
        // one shadow material.
        foreach (var r in body.Renderers) r.SharedMaterials = [.. r.SharedMaterials, shadow];
        var name = new GameObject("Name", player.Transform);
        name.Transform.LocalPosition = new Vector3(0, 2.3f, 0);
        var label = name.AddComponent<TextMesh>();
        label.Text = "J. Smith 10";
        label.CharacterSize = 0.35f;
        label.Color = Color.Yellow;
        // Sets the world rotation, which cancels the half turn the label inherits from the player;
        // without it the text would face away.
        name.Transform.Rotation = Quaternion.Identity; // read from the camera's side (-Z)

        var line = new GameObject("Run line").AddComponent<LineRenderer>();
        line.Alignment = LineAlignment.TransformZ;
        line.Transform.Rotation = Quat.Euler(90, 0, 0); // lie on the ground
        line.SetPositions([new Vector3(-3, 0.03f, -2), new Vector3(0, 0.03f, 1), new Vector3(3, 0.03f, -1)]);
        line.StartWidth = 0.3f; line.EndWidth = 0.05f;
        line.StartColor = Color.Cyan; line.EndColor = new Color(0, 0.3f, 1f, 0.4f);
        line.SharedMaterial = new Material(Shader.Transparent, "Line");

        var confetti = new GameObject("Confetti").AddComponent<Gainline.Engine.Rendering.ParticleSystem>();
        confetti.Transform.Position = new Vector3(2.5f, 0.2f, 0);
        confetti.Transform.Rotation = Quat.Euler(-90, 0, 0);
        // A fixed seed makes the confetti repeat from run to run.
        confetti.SetRandomSeed(7);
        confetti.StartSpeed = 4f; confetti.StartSize = 0.12f; confetti.StartLifetime = 2.5f; confetti.GravityModifier = 0.3f;
        // 60 a second living 2.5 s each settle at about 150 particles.
        confetti.RateOverTime = 60; confetti.ShapeAngle = 30;
        confetti.StartColor = new Color(1f, 0.85f, 0.2f);
        confetti.ColorOverLifetime = new Gradient(Color.White, Color.White.WithAlpha(0));

        var shirt = new GameObject("Kit swatch");
        shirt.Transform.Position = new Vector3(-2.6f, 1f, 0);
        shirt.AddComponent<MeshFilter>().SharedMesh = Primitives.GetSharedMesh(PrimitiveType.Cube);
        // The mask is pure red and pure green, and the two colours set below are the ones for
        // those channels.
        var kit = new Material(Shader.Find("Gainline/ColorSwap"), "Kit") { MainTexture = StripeMask() };
        kit.SetColor("_ColorSwapR", new Color(0.1f, 0.5f, 0.2f));
        kit.SetColor("_ColorSwapG", new Color(1f, 0.8f, 0.1f));
        shirt.AddComponent<MeshRenderer>().SharedMaterial = kit;

        var rt = new RenderTexture(256, 256);
        var topCam = new GameObject("Top camera").AddComponent<Camera>();
        // The small offset in z keeps the view from running exactly along the up axis, where a
        // look-at rotation is undefined.
        topCam.Transform.Position = new Vector3(0, 9, 0.01f);
        topCam.Transform.LookAt(Vector3.Zero);
        topCam.TargetTexture = rt;
        topCam.ClearFlags = CameraClearFlags.SolidColor;
        topCam.BackgroundColor = Color.Black;
        var board = new GameObject("Board");
        board.Transform.Position = new Vector3(0, 2.2f, 3f);
        board.Transform.LocalScale = new Vector3(2.5f, 2.5f, 1);
        board.AddComponent<MeshFilter>().SharedMesh = Primitives.GetSharedMesh(PrimitiveType.Quad);
        board.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Unlit, "Board") { MainTexture = rt };
    }

    /// <summary>
    /// Bands four rows high: rows 0 to 3 and 8 to 11 are red, the others green. Point filtering
    /// keeps the edges hard, as blending would give the shader mixed mask values.
    /// </summary>
    static Texture2D StripeMask()
    {
        var t = new Texture2D(16, 16) { Name = "stripes", FilterMode = FilterMode.Point };
        var px = t.GetPixels32();
        for (int y = 0; y < 16; y++) for (int x = 0; x < 16; x++) px[y * 16 + x] = (y / 4) % 2 == 0 ? new Color32(255, 0, 0) : new Color32(0, 255, 0);
        t.Apply();
        return t;
    }

    static void BuildPitch()
    {
        var pitch = new GameObject("Pitch");
        pitch.AddComponent<MeshFilter>().SharedMesh = StadiumMeshes.Pitch(TouchLine, TryLine, DeadLine, PitchGreen, PitchGreenDark, Color.White);
        pitch.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Lit, "Grass");
    }

    static void BuildPosts(float z)
    {
        var posts = new GameObject(z > 0 ? "Posts North" : "Posts South");
        posts.Transform.Position = new Vector3(0, 0, z);
        posts.AddComponent<MeshFilter>().SharedMesh = StadiumMeshes.Posts();
        posts.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Lit, "Posts");
    }

    static void BuildStands()
    {
        // The four stands go into the same two builders, so the result is two meshes, crowd and
        // concrete, which need different materials.
        var b = new MeshBuilder();
        var concrete = new MeshBuilder { Color = new Color(0.3f, 0.31f, 0.35f) };
        // One stand placed four times around the pitch, each facing it (the rotation takes the stand's +X outwards).
        StadiumMeshes.AddStand(b, concrete, Matrix4x4.CreateTranslation(TouchLine + 8, 0, 0), 130);
        // The matrices apply left to right: turn about the origin, then move out. The other order
        // would swing the moved stand round the pitch to the opposite side.
        StadiumMeshes.AddStand(b, concrete, Matrix4x4.CreateRotationY(MathF.PI) * Matrix4x4.CreateTranslation(-TouchLine - 8, 0, 0), 130);
        // The stand's local (1, 0, 0) turns to (0, 0, 1) and then lands at z = 69, outwards from
        // the stand's place at 68.
        StadiumMeshes.AddStand(b, concrete, Matrix4x4.CreateRotationY(-MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0, DeadLine + 8), 80);
        StadiumMeshes.AddStand(b, concrete, Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0, -DeadLine - 8), 80);

        var crowd = new GameObject("Crowd");
        crowd.AddComponent<MeshFilter>().SharedMesh = b.ToMesh("Crowd");
        crowd.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Lit, "Crowd") { MainTexture = StadiumMeshes.CrowdTexture() };
        var stands = new GameObject("Stands");
        stands.AddComponent<MeshFilter>().SharedMesh = concrete.ToMesh("Stands");
        stands.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Lit, "Concrete");
    }

    static void BuildPlayers()
    {
        var controller = Animator.LoadController("Player");
        for (int team = 0; team < 2; team++)
            for (int i = 0; i < 15; i++)
            {
                var go = new GameObject($"{(team == 0 ? "Home" : "Away")} {i + 1}");
                // Two loose lines facing each other across halfway.
                float x = -28f + i * 4f + (team == 0 ? 0f : 2f);
                // Three rows, 4, 9 and 14 m from halfway, home on the negative side. Home player i
                // = 4 stands at x = -28 + 16 = -12 and z = -(4 + 5) = -9.
                float z = (team == 0 ? -1f : 1f) * (4f + (i % 3) * 5f);
                go.Transform.Position = new Vector3(x, 0, z);
                // Decides the jogging line too: the runner takes its direction from the forward
                // axis, so position and rotation must be set before its Start runs.
                go.Transform.Rotation = Quat.Euler(0, team == 0 ? 0 : 180, 0);
                // The game's player controller when the assets have it; otherwise a procedural stride.
                if (controller != null)
                {
                    var animator = go.AddComponent<Animator>();
                    animator.Controller = controller;
                    // DemoRunner writes the position itself, so the clips must not move the object
                    // as well.
                    animator.ApplyRootMotion = false;
                }
                var runner = go.AddComponent<DemoRunner>();
                // The offsets keep the players out of step with one another; speeds run from 2.5
                // to 4.3 in four steps.
                runner.Phase = i * 0.37f + team * 0.5f;
                runner.Speed = 2.5f + (i % 4) * 0.6f;
                var body = go.AddComponent<HumanoidBody>();
                body.Look = (team == 0 ? HomeKit : AwayKit) with { Number = i + 1, Skin = SkinTone(i + team * 7), Scale = 0.96f + (i % 5) * 0.02f };
            }
    }

    /// <summary>
    /// Repeats every four numbers. Callers add 7 for the away team, so players with the same shirt
    /// number differ: i = 0 gives the first tone at home and the last one away.
    /// </summary>
    static Color SkinTone(int i) => (i % 4) switch
    {
        0 => new Color(0.87f, 0.68f, 0.55f),
        1 => new Color(0.55f, 0.36f, 0.24f),
        2 => new Color(0.72f, 0.52f, 0.38f),
        _ => new Color(0.36f, 0.23f, 0.15f),
    };

    static void BuildBall()
    {
        var ball = new GameObject("Ball");
        ball.Transform.Position = new Vector3(0, 0.15f, 0);
        // Stretches the sphere to about one and a half times as long as it is wide.
        ball.Transform.LocalScale = new Vector3(0.19f, 0.19f, 0.29f);
        ball.AddComponent<MeshFilter>().SharedMesh = Primitives.GetSharedMesh(PrimitiveType.Sphere);
        ball.AddComponent<MeshRenderer>().SharedMaterial = Material.CreateLit(new Color(0.95f, 0.93f, 0.85f), "Ball");
        var shadow = HumanoidBody.CreateBlob(ball.Transform, 1.2f);
        // Local units are scaled by the ball: -0.7 * 0.19 = -0.133, which from the ball's height
        // of 0.15 puts the shadow about 0.017 above the ground. Changing the ball's height or
        // scale means changing this.
        shadow.Transform.LocalPosition = new Vector3(0, -0.7f, 0);
    }
}

/// <summary>Demo motion: jogs back and forth along a line, turning at each end; drives the animator's speed when
/// there is one, else poses the body with a simple procedural stride.</summary>
public sealed class DemoRunner : Component
{
    /// <summary>
    /// The middle of the jogging line and its direction, fixed in Start. Update works from them and
    /// not from the current position, so errors do not build up.
    /// </summary>
    Vector3 _origin, _axis;
    HumanoidBody? _body;
    Animator? _animator;
    static readonly int s_speedId = Animator.StringToHash("Speed");

    /// <summary>
    /// Seconds added to the clock, which shifts both the place on the line and the stride.
    /// </summary>
    public float Phase { get; set; }
    public float Speed { get; set; } = 3f;
    /// <summary>
    /// Full length of the line, so 10 means 5 m to either side of the start. It must not be 0,
    /// because Update divides by it.
    /// </summary>
    public float Range { get; set; } = 10f;

    protected override void Start()
    {
        _origin = Transform.Position;
        _axis = Transform.Forward;
        _body = GetComponent<HumanoidBody>();
        _animator = GetComponent<Animator>();
    }

    protected override void Update()
    {
        // With Speed 3 and Range 10, w is 0.6 and a trip there and back takes 2π / 0.6, about 10.5
        // s.
        float t = Time.Elapsed + Phase, w = 2f * Speed / Range;
        // Along the line: s(t) = sin(w t) * Range / 2, so the speed peaks at Speed mid-line and stops at the ends.
        float s = MathF.Sin(t * w);
        // The derivative of the position below; in the middle, with the cosine at 1, it is 0.6 *
        // 10 * 0.5 = 3, which is Speed.
        float velocity = MathF.Cos(t * w) * w * Range * 0.5f;
        Transform.Position = _origin + _axis * (s * Range * 0.5f);
        // Near the ends the speed passes through 0, where the sign, and with it the direction,
        // would be zero. The last facing is kept until the runner moves off again.
        if (MathF.Abs(velocity) > 0.05f) Transform.Rotation = Quat.LookRotation(_axis * MathF.Sign(velocity));
        if (_animator is { IsBound: true })
        {
            // Takes the size of the speed, since the object is turned round for the way back and
            // runs forwards both ways.
            _animator.SetFloat(s_speedId, MathF.Abs(velocity));
            return;
        }
        if (_body == null) return;
        var pose = _body.Pose;
        // The stride runs at a steady rate set by Speed, not by the current velocity: at 3 it is
        // 6.6 radians a second, about one full stride.
        float stride = t * Speed * 2.2f;
        // The swing is at its full 0.7 radians from 2 m/s upwards and shrinks to a fifth of that,
        // 0.14, at the turns, so the legs do not freeze there.
        float swing = MathF.Sin(stride) * 0.7f * Math.Clamp(MathF.Abs(velocity) / 2f, 0.2f, 1f);
        // Clears the previous frame's rotations, so bones not set below stay in the bind pose.
        pose.SetBind();
        pose[HumanBone.LeftUpperLeg] = Quaternion.CreateFromAxisAngle(Vector3.UnitX, swing);
        pose[HumanBone.RightUpperLeg] = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -swing);
        // The knee bends from 0.1 up to 1.2 radians while its own thigh swings to the negative
        // side, and stays at 0.1 for the other half. The right knee takes the opposite half.
        pose[HumanBone.LeftLowerLeg] = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.Max(0, -MathF.Sin(stride)) * 1.1f + 0.1f);
        pose[HumanBone.RightLowerLeg] = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.Max(0, MathF.Sin(stride)) * 1.1f + 0.1f);
        // Arms swing against the leg on their own side. The product applies the sideways tilt
        // about Z first, mirrored for the right arm, and then the swing.
        pose[HumanBone.LeftUpperArm] = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -swing * 0.8f) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.15f);
        pose[HumanBone.RightUpperArm] = Quaternion.CreateFromAxisAngle(Vector3.UnitX, swing * 0.8f) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.15f);
        pose[HumanBone.LeftLowerArm] = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -1.2f);
        pose[HumanBone.RightLowerArm] = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -1.2f);
        pose[HumanBone.Spine] = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.15f);
        // Lifts the body by 0.02 as the legs pass and lowers it by 0.03 when they are furthest
        // apart, twice in a stride.
        pose.RootOffset = new Vector3(0, MathF.Abs(MathF.Cos(stride)) * 0.05f - 0.03f, 0);
    }
}
