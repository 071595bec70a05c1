/*
 * Turns a stadium's data file into engine objects. EnsureRegistered ties a scene name to the
 * one-argument Build, which reads and checks the scene's data through StadiumSceneData and passes
 * the result to the other Build. That one sets the look, then hangs pitch, volumes, posts, stands,
 * tunnel and floodlights under a single root, each placed by a helper in the root's local space
 * with the pitch centre as origin. Order matters: the look sets the sun that the weather step
 * takes, and the stands fill two lists that the dressing reads at the end. The look goes into the
 * global RenderSettings, not into the root.
 */
using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.Physics;
using Gainline.Engine.Rendering;

namespace DerirIvav;

/// <summary>
/// Builds a stadium scene from its data file: the stadium root with the marked pitch and its markers, the area
/// trigger volumes and goal-score volumes, posts, stands with their crowd, the tunnel, the anthem spot, light and sky.
/// </summary>
public static class StadiumScene
{
    public const string kSceneFolder = "scenes";
    public const string kPitchTag = "Pitch";
    /// <summary>
    /// Top of the area volumes in metres above the pitch. Volume starts them 1 m below ground by
    /// default, so a standard box is 61 m high and spans -1 to 60.
    /// </summary>
    public const float kVolumeHeight = 60f;
    /// <summary>
    /// How far the Touch, InGoalTouch and Dead volumes reach beyond their lines, in metres.
    /// </summary>
    public const float kOutsideDepth = 25f;

    /// <summary>Registers the stadium builder for a scene that has a data file; true when the name is loadable.</summary>
    public static bool EnsureRegistered(string? sceneName)
    {
        // A null name is refused without a log entry, unlike the two refusals below.
        if (sceneName == null) return false;
        // Comes before the name and file checks, so a scene registered elsewhere needs no data
        // file, and a repeated call does not register the builder twice.
        if (SceneManager.IsRegistered(sceneName)) return true;
        // Only plain names reach the file system: the name becomes part of a path.
        if (!ShippedResourceNames.IsWellFormed(sceneName))
        {
            Log.Error($"StadiumScene: '{sceneName}' is not a plain scene name.");
            return false;
        }
        if (!File.Exists(Path.Combine(Application.AssetsPath, kSceneFolder, sceneName + ".json")))
        {
            Log.Error($"StadiumScene: no scene named '{sceneName}' is registered or shipped.");
            return false;
        }
        // Only the file's existence has been tested by now. Its content is judged when the scene
        // loads, so a true result does not promise a usable stadium.
        SceneManager.RegisterScene(sceneName, Build);
        return true;
    }

    /// <summary>The scene builder: a scene whose file is unreadable or invalid is left empty, with the reason logged.</summary>
    public static void Build(Scene scene)
    {
        if (scene.Data is not { } element)
        {
            Log.Error($"StadiumScene '{scene.Name}': the scene has no data file.");
            return;
        }
        // The whole file is checked before the first object is created, so a bad value cannot
        // leave a half-built stadium behind.
        var data = StadiumSceneData.Read(element, out var error);
        if (data == null)
        {
            Log.Error($"StadiumScene '{scene.Name}': {scene.DataFile}: {error}");
            return;
        }
        Build(data, scene.Name);
    }

    /// <summary>Builds the stadium into the scene being loaded (or the active scene); returns the root, null without a pitch.</summary>
    /// <remarks>The match-day dressing (crowd, sound, screens, flags, boards, flames, camera-men) is left out with
    /// <paramref name="dress"/> false: a headless simulation has no one to show it to.</remarks>
    public static StadiumPhysicsRoot? Build(StadiumSceneData data, string name, bool dress = true)
    {
        // Runs before the pitch test, so a scene without a pitch still gets its sun, sky and fog.
        BuildLook(data.Look);
        if (data.Pitch is not { } p) return null;

        var rootObject = new GameObject(name);
        var root = rootObject.AddComponent<StadiumPhysicsRoot>();
        // Only stored here. StadiumPhysicsRoot applies it in an enable that follows Activate, so
        // everything below is placed in unscaled metres.
        root.PhysicsScale = data.PhysicsScale;
        var structure = Material.CreateLit(StadiumSceneData.C(data.Look.Structure), "Structure");

        var pitch = BuildPitch(rootObject.Transform, p, data.Substitution);
        root.Pitch = pitch;
        BuildVolumes(rootObject.Transform, p);
        // One set of posts per end: with the default try line they stand at z = 50 and z = -50,
        // where BuildPitch puts its goal-post markers.
        BuildPosts(rootObject.Transform, p, p.TryLine);
        BuildPosts(rootObject.Transform, p, -p.TryLine);
        // BuildStands adds one entry to each list per stand, in the same order, so an index means
        // the same stand in both. The dressing receives them afterwards.
        var crowdRenderers = new List<MeshRenderer>();
        var stands = new List<(Transform, StadiumSceneData.StandData)>();
        BuildStands(rootObject, data, structure, dress, crowdRenderers, stands);
        BuildTunnel(rootObject.Transform, data.Tunnel, structure);
        var anthem = new GameObject("NationalAnthem", rootObject.Transform);
        anthem.Transform.SetLocalPositionAndRotation(StadiumSceneData.V(data.Anthem.Position), Quat.Euler(0f, data.Anthem.Yaw, 0f));
        anthem.AddComponent<NationalAnthemController>();
        BuildFloodlights(rootObject.Transform, data.Look, structure);
        // Needs the sun from BuildLook and the renderer from BuildPitch, so it cannot move above
        // either call.
        StadiumWeatherSettingsBuilder.Build(rootObject.Transform, RenderSettings.Sun, pitch.GetComponent<Renderer>());
        if (dress) StadiumDressingBuilder.Build(rootObject, data, crowdRenderers, stands);
        return root;
    }

    /// <summary>
    /// Writes each setting on every call, so values from a stadium loaded earlier do not linger.
    /// The sun is created without a parent, so the root's scale does not reach it.
    /// </summary>
    private static void BuildLook(StadiumSceneData.LookData look)
    {
        RenderSettings.AmbientLight = StadiumSceneData.C(look.Ambient);
        RenderSettings.AmbientIntensity = look.AmbientIntensity;
        RenderSettings.SkyTopColor = StadiumSceneData.C(look.SkyTop);
        RenderSettings.SkyHorizonColor = StadiumSceneData.C(look.SkyHorizon);
        // A density of zero switches fog off altogether.
        RenderSettings.Fog = look.FogDensity > 0f;
        RenderSettings.FogMode = FogMode.ExponentialSquared;
        RenderSettings.FogDensity = look.FogDensity;
        RenderSettings.FogColor = StadiumSceneData.C(look.FogColour);

        // The player shadows find the sun by this name.
        var sun = new GameObject(CharacterShadow.kMainLightName).AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Color = StadiumSceneData.C(look.SunColour);
        sun.Intensity = look.SunIntensity;
        sun.Transform.Rotation = Quat.Euler(look.SunEuler[0], look.SunEuler[1], look.SunEuler[2]);
        RenderSettings.Sun = sun;
    }

    /// <summary>
    /// Lays the pitch out with x running across it from west to east and z along it from south to
    /// north. Distances count from the centre: by default the touch lines lie at x = ±35, the try
    /// lines at z = ±50 and the dead-ball lines at z = ±60.
    /// </summary>
    private static Pitch BuildPitch(Transform parent, StadiumSceneData.PitchData p, float[] substitution)
    {
        var pitchObject = new GameObject("Pitch", parent) { Tag = kPitchTag };
        pitchObject.AddComponent<MeshFilter>().SharedMesh = StadiumMeshes.Pitch(p.TouchLine, p.TryLine, p.TryLine + p.InGoal,
            StadiumSceneData.C(p.Grass), StadiumSceneData.C(p.GrassDark), StadiumSceneData.C(p.Lines));
        pitchObject.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Lit, "Grass");
        pitchObject.AddComponent<GroundCollider>();

        // The markers are placed before the pitch wakes, which is when it measures them.
        pitchObject.SetActive(false);
        var pitch = pitchObject.AddComponent<Pitch>();
        // The negative side goes first, so index 0 of the touch, try and dead line lists is the
        // west or south one.
        foreach (float side in new[] { -1f, 1f })
        {
            pitch.TouchLineTransforms.Add(Marker(pitchObject.Transform, $"TouchLine {Side(side, "West", "East")}", new Vector3(side * p.TouchLine, 0f, 0f)));
            var tryLine = Marker(pitchObject.Transform, $"TryLine {Side(side, "South", "North")}", new Vector3(0f, 0f, side * p.TryLine));
            pitch.TryLineTransforms.Add(tryLine);
            // Dead-ball markers sit under their try line: their local z is the in-goal depth.
            pitch.DeadLineTransforms.Add(Marker(tryLine, "DeadLine", new Vector3(0f, 0f, side * p.InGoal)));
            // Posts are listed south-west, south-east, north-west, north-east. With the default
            // sizes the first is at (-2.8, 0, -50) and the last at (2.8, 0, 50).
            foreach (float x in new[] { -1f, 1f })
                pitch.GoalPostTransforms.Add(Marker(pitchObject.Transform, $"GoalPost {Side(side, "South", "North")} {Side(x, "West", "East")}",
                    new Vector3(x * p.PostHalfWidth, 0f, side * p.TryLine)));
        }
        pitch.SubstitutionTransform = Marker(pitchObject.Transform, "Substitution", StadiumSceneData.V(substitution));
        // A marker added below this line would miss the measurement.
        pitchObject.SetActive(true);
        return pitch;
    }

    private static string Side(float sign, string negative, string positive) => sign < 0f ? negative : positive;

    private static Transform Marker(Transform parent, string name, Vector3 localPosition)
    {
        var marker = new GameObject(name, parent);
        marker.Transform.LocalPosition = localPosition;
        return marker.Transform;
    }

    /// <summary>
    /// Covers the ground with tagged boxes. They overlap on purpose of layout: the Pitch box runs
    /// from dead line to dead line, so a ball in goal is inside both Pitch and InGoal, and one near
    /// the try line inside both Pitch and TwentyTwo.
    /// </summary>
    private static void BuildVolumes(Transform parent, StadiumSceneData.PitchData p)
    {
        var volumes = new GameObject("AreaTriggers", parent).Transform;
        // Half width, try line, dead line and outside depth. The defaults give t = 35, y = 50, d =
        // 60 and o = 25, which the examples below use.
        float t = p.TouchLine, y = p.TryLine, d = p.TryLine + p.InGoal, o = kOutsideDepth;
        Volume(volumes, "Pitch", 0f, 0f, 2f * t, 2f * d);
        foreach (float s in new[] { -1f, 1f })
        {
            Volume(volumes, "InGoal", 0f, s * (y + d) / 2f, 2f * t, d - y);
            // Centred 11 m inside the try line, so it spans z = 28 to 50. Validate demands a try
            // line beyond 22 m, which keeps the two boxes from meeting at halfway.
            Volume(volumes, "TwentyTwo", 0f, s * (y - 11f), 2f * t, 22f);
            // Spans x = 35 to 60 beside the field of play only, 100 m long. The strips beside the
            // in-goals belong to InGoalTouch.
            Volume(volumes, "Touch", s * (t + o / 2f), 0f, o, 2f * y);
            // Widened by the outside depth on both sides, to 120 m, so the corners behind the
            // in-goal touch strips are covered too.
            Volume(volumes, "Dead", 0f, s * (d + o / 2f), 2f * (t + o), o);
            foreach (float end in new[] { -1f, 1f }) Volume(volumes, "InGoalTouch", s * (t + o / 2f), end * (y + d) / 2f, o, d - y);

            // Between the uprights and above the bar, in the plane of the try line.
            var goal = Volume(volumes, "GoalScore", 0f, s * y, 2f * p.PostHalfWidth - 0.2f, 0.3f,
                p.Crossbar + 0.1f, kVolumeHeight - p.Crossbar);
            // By default the box is 5.4 m wide and reaches from 3.1 to 60.1 m. Its sides stop 0.1
            // m short of the uprights' centres, just clear of their 0.09 m radius. The layer is
            // the detector's own constant, so the two cannot drift apart.
            goal.GameObject.Layer = BallGoalScoreCollisionDetection.kGoalScoreLayer;
        }
    }

    /// <summary>
    /// Places a box by its centre on the ground plane and by its underside. The centre height is
    /// bottom + height / 2, so the defaults give -1 + 61 / 2 = 29.5. Starting below ground keeps a
    /// ball lying on the grass well inside the box instead of on its lower face.
    /// </summary>
    private static BoxCollider Volume(Transform parent, string tag, float x, float z, float width, float length,
        float bottom = -1f, float height = kVolumeHeight + 1f)
    {
        var go = new GameObject($"{tag} Volume", parent) { Tag = tag };
        go.Transform.LocalPosition = new Vector3(x, bottom + height / 2f, z);
        var box = go.AddComponent<BoxCollider>();
        // A trigger reports what enters it and does not stop the ball.
        box.IsTrigger = true;
        box.Size = new Vector3(width, height, length);
        return box;
    }

    /// <summary>
    /// Draws both uprights and the bar as one mesh, then adds separate colliders for the ball to
    /// hit. A change to the mesh's shape therefore needs a matching change to the colliders.
    /// </summary>
    private static void BuildPosts(Transform parent, StadiumSceneData.PitchData p, float z)
    {
        var posts = new GameObject(z > 0 ? "Posts North" : "Posts South", parent);
        posts.Transform.LocalPosition = new Vector3(0f, 0f, z);
        posts.AddComponent<MeshFilter>().SharedMesh = StadiumMeshes.Posts(p.PostHalfWidth, p.PostHeight, p.Crossbar, StadiumSceneData.C(p.PostPadding));
        posts.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Lit, "Posts");
        foreach (float x in new[] { -p.PostHalfWidth, p.PostHalfWidth })
        {
            var upright = new GameObject("Upright", posts.Transform);
            upright.Transform.LocalPosition = new Vector3(x, p.PostHeight / 2f, 0f);
            var capsule = upright.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.09f;
            capsule.Height = p.PostHeight;
            // Stands the capsule along y. With its centre at half the post height, a 16 m post
            // reaches from the ground to 16 m.
            capsule.Direction = 1;
        }
        var bar = new GameObject("Crossbar", posts.Transform);
        bar.Transform.LocalPosition = new Vector3(0f, p.Crossbar, 0f);
        bar.AddComponent<BoxCollider>().Size = new Vector3(2f * p.PostHalfWidth, 0.12f, 0.12f);
    }

    /// <summary>
    /// Builds each stand as three parts: crowd, concrete and fascia. Appends to the caller's two
    /// lists and finally gives the root a StadiumRecoloring that knows which fascias take a team
    /// colour.
    /// </summary>
    private static void BuildStands(GameObject root, StadiumSceneData data, Material structure, bool dress, List<MeshRenderer> crowdRenderers,
        List<(Transform, StadiumSceneData.StandData)> stands)
    {
        // Dressed, every stand shares the animated spectators of the crowd shader; bare, each has a still texture.
        var crowdMaterial = dress
            ? new Material(Shader.Find("Gainline/Crowd"), "Crowd") { MainTexture = StadiumMeshes.CrowdSheet() }
            : new Material(Shader.Lit, "Crowd") { MainTexture = StadiumMeshes.CrowdTexture() };
        var primary = new List<Renderer>();
        var secondary = new List<Renderer>();
        foreach (var stand in data.Stands)
        {
            var standObject = new GameObject(stand.Name, root.Transform);
            standObject.Transform.SetLocalPositionAndRotation(StadiumSceneData.V(stand.Position), Quat.Euler(0f, stand.Yaw, 0f));
            var crowd = new MeshBuilder();
            var concrete = new MeshBuilder();
            StadiumMeshes.AddStand(crowd, concrete, Matrix4x4.Identity, stand.Length, stand.Rows, stand.Roof, spriteSheet: dress);
            // In a bare build the default seed 12345 stands for the shared still crowd, and
            // another seed costs a texture and material of its own. Dressed, the seed does not
            // affect the material.
            var crowdMaterialForStand = dress || stand.CrowdSeed == 12345
                ? crowdMaterial
                : new Material(Shader.Lit, "Crowd") { MainTexture = StadiumMeshes.CrowdTexture(stand.CrowdSeed) };
            // The crowd's places: one renderer per stand, which the crowd animates.
            crowdRenderers.Add(Part(standObject.Transform, "Crowd", crowd.ToMesh("Crowd"), crowdMaterialForStand));
            stands.Add((standObject.Transform, stand));
            Part(standObject.Transform, "Structure", concrete.ToMesh("Stand"), structure);

            var fascia = new MeshBuilder();
            // Height reckoned at 0.9 m a row above a 0.6 m base: 12 rows give 11.4 m, which puts
            // the centre of the roof strip at 14.6 m.
            float top = 0.6f + stand.Rows * 0.9f;
            fascia.AddBox(new Vector3(-0.6f, 0.3f, 0f), new Vector3(0.2f, 0.6f, stand.Length));
            if (stand.Roof) fascia.AddBox(new Vector3(-1.5f, top + 3.2f, 0f), new Vector3(0.2f, 0.8f, stand.Length));
            var fasciaRenderer = Part(standObject.Transform, "Fascia", fascia.ToMesh("Fascia"), Material.CreateLit(Color.White, "Fascia"));
            // A stand with no recolour joins neither list and keeps its white fascia.
            if (stand.Recolour == "primary") primary.Add(fasciaRenderer);
            else if (stand.Recolour == "secondary") secondary.Add(fasciaRenderer);
        }
        var recolouring = root.AddComponent<StadiumRecoloring>();
        // Null stands for no renderers, which StadiumRecoloring skips.
        recolouring.PrimaryRecolorRenderers = primary.Count > 0 ? primary.ToArray() : null;
        recolouring.SecondaryRecolorRenderers = secondary.Count > 0 ? secondary.ToArray() : null;
    }

    private static MeshRenderer Part(Transform parent, string name, Mesh mesh, Material material)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        return renderer;
    }

    /// <summary>
    /// Works in the tunnel's own space: positive z leads out of the mouth and negative z into the
    /// tunnel, so position and yaw alone fit it to a stadium.
    /// </summary>
    private static void BuildTunnel(Transform parent, StadiumSceneData.PlaceData place, Material structure)
    {
        var tunnelObject = new GameObject("Tunnel", parent);
        tunnelObject.Transform.SetLocalPositionAndRotation(StadiumSceneData.V(place.Position), Quat.Euler(0f, place.Yaw, 0f));
        var tunnel = tunnelObject.AddComponent<TunnelController>();

        // Walls and roof run back from the mouth (local z = 0) past the end of both files.
        const float depth = 12f, width = 5f, height = 3f;
        var walls = new MeshBuilder();
        walls.AddBox(new Vector3(-width / 2f, height / 2f, -depth / 2f), new Vector3(0.3f, height, depth));
        walls.AddBox(new Vector3(width / 2f, height / 2f, -depth / 2f), new Vector3(0.3f, height, depth));
        // The roof is 0.3 m wider than the spacing of the walls' centres, so it reaches their
        // outer faces, and its underside rests at wall height.
        walls.AddBox(new Vector3(0f, height + 0.15f, -depth / 2f), new Vector3(width + 0.3f, 0.3f, depth));
        Part(tunnelObject.Transform, "Walls", walls.ToMesh("Tunnel"), structure);

        var gateMaterial = Material.CreateLit(new Color(0.15f, 0.15f, 0.18f), "Gate");
        tunnel.TunnelGateFront = Gate(tunnelObject.Transform, "GateFront", 0f, width, height, gateMaterial);
        // Half a metre in from the far end, at z = -11.5.
        tunnel.TunnelGateBack = Gate(tunnelObject.Transform, "GateBack", -depth + 0.5f, width, height, gateMaterial);

        var cameraObject = new GameObject("TunnelCamera", tunnelObject.Transform);
        cameraObject.Transform.LocalPosition = new Vector3(0f, 1.8f, 6f);
        // LookAt takes a world point, so the local target is converted first. That works only
        // because the tunnel was placed above.
        cameraObject.Transform.LookAt(tunnelObject.Transform.TransformPoint(new Vector3(0f, 1.2f, -3f)));
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        // The presentation director turns it on for the tunnel shot.
        camera.Enabled = false;
        // Its moves are written in the tunnel's own space, so one set serves every stadium.
        PresentationTemplate.AddDrone(cameraObject, CameraMovementAssets.Load().Tunnel, localTransform: true);
        tunnel.TunnelCamera = camera;
    }

    /// <summary>
    /// The offset z goes into the mesh, not the transform, so both gates keep their origin at the
    /// tunnel's. The 0.3 m taken off the width is the wall thickness, which lets the gate fit
    /// between the inner faces.
    /// </summary>
    private static GameObject Gate(Transform parent, string name, float z, float width, float height, Material material)
    {
        var box = new MeshBuilder();
        box.AddBox(new Vector3(0f, height / 2f, z), new Vector3(width - 0.3f, height, 0.1f));
        return Part(parent, name, box.ToMesh(name), material).GameObject;
    }

    private static void BuildFloodlights(Transform parent, StadiumSceneData.LookData look, Material structure)
    {
        if (look.Floodlights.Count == 0) return;
        var lamps = Material.CreateLit(Color.White, "Lamps");
        // Above 1 in each channel, so the lamps come out brighter than plain white.
        lamps.SetColor(ShaderProperty.Color, new Color(1.6f, 1.6f, 1.5f));
        foreach (var light in look.Floodlights)
        {
            var top = StadiumSceneData.V(light.Position);
            var pylon = new GameObject("Floodlight", parent);
            // The pylon stands on the ground and the height goes into its parts. A light at height
            // 30 gets a mast centred at 15 and a lamp head from 30 to 32.
            pylon.Transform.LocalPosition = new Vector3(top.X, 0f, top.Z);
            var mast = new MeshBuilder();
            mast.AddBox(new Vector3(0f, top.Y / 2f, 0f), new Vector3(0.6f, top.Y, 0.6f));
            Part(pylon.Transform, "Mast", mast.ToMesh("Mast"), structure);
            var head = new MeshBuilder();
            head.AddBox(new Vector3(0f, top.Y + 1f, 0f), new Vector3(4f, 2f, 0.5f));
            var headRenderer = Part(pylon.Transform, "Lamps", head.ToMesh("Lamps"), lamps);
            // The target has the head's own height, so the head turns about the vertical axis only
            // and faces the middle of the pitch without tilting.
            headRenderer.Transform.LookAt(new Vector3(0f, headRenderer.Transform.Position.Y, 0f));
            var lamp = new GameObject("Light", pylon.Transform).AddComponent<Light>();
            lamp.Transform.LocalPosition = new Vector3(0f, top.Y, 0f);
            lamp.Type = LightType.Point;
            lamp.Color = StadiumSceneData.C(light.Colour);
            lamp.Intensity = light.Intensity;
            lamp.Range = light.Range;
        }
    }
}
