/*
 * Turns stadium scene data into game objects under the stadium's root, called once the stands
 * exist. Build makes the sounds first, then runs one helper per kind of dressing; the helpers
 * share Part for a mesh object with its material, and Flag and Cloth for the flags. Screens,
 * flames, camera-men and flares are skipped when the scene lists none, so their components may be
 * missing. Nothing is kept between calls here: what a match needs later is stored in component
 * fields, and OnMatchCreated reaches those components through their static Instance.
 */
using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.Audio;
using Gainline.Engine.Rendering;

namespace DerirIvav;

/// <summary>
/// Dresses a built stadium from its scene file: the crowd's component, flashes and sound, the big screens, flags,
/// advertising boards, flame jets, camera-men and floodlight flares.
/// </summary>
public static class StadiumDressingBuilder
{
    /// <summary>
    /// BuildScreens maps the picture to u 0 to 0.5 and v 0.75 to 1, so the idle art has to sit in
    /// that cell of the texture.
    /// </summary>
    public const string kDefaultScreenTexture = "screen_default";
    /// <summary>
    /// The touchline boards start on the strip at v 0 to 0.0625 and the end boards use the one at v
    /// 0.5 to 0.5625, so one texture serves both.
    /// </summary>
    public const string kBoardTexture = "boards_scrolling";
    /// <summary>
    /// Set on the plain and the recolour flag material alike, so a flag keeps the same wave when
    /// its material is swapped.
    /// </summary>
    public const float kFlagWave = 0.12f;

    /// <summary>The crowd audio's sources in <see cref="CrowdAudio.RampingAudioSources"/> order, by clip name.</summary>
    private static readonly string[] s_rampClips =
    [
        "crowd_welcome", "crowd_cheer", "crowd_cheer_try", "crowd_cheer_small", "crowd_stadium_music", "crowd_disappointed", "crowd_boo",
        "crowd_clapping_quiet", "crowd_clapping_loud", "crowd_roar_quiet", "crowd_ruck_voices", "crowd_tackle_reaction",
        "crowd_conversion_build_up", "crowd_jeer", "crowd_win_match", "crowd_win_tournament",
    ];

    /// <summary>
    /// The stands must already be built, since flashes and stand flags are parented to their
    /// transforms. The flash systems come out in the same order as the stands list.
    /// </summary>
    public static void Build(GameObject root, StadiumSceneData data, List<MeshRenderer> crowdRenderers, List<(Transform Stand, StadiumSceneData.StandData Data)> stands)
    {
        // The referee's and players' clips too: a whistle or grunt made in play would allocate mid-match.
        StadiumSounds.MakeAll();
        var dressing = data.Dressing;
        // The scene data must have a pitch. A null gets past this line and only throws in
        // BuildBoards, when crowd, screens and flags are already in place.
        var p = data.Pitch!;
        var crowd = root.AddComponent<Crowd>();
        crowd.CrowdRenderers = crowdRenderers.ToArray();
        crowd.CameraFlashParticleSystems = stands.Select(s => Flashes(s.Stand, s.Data)).ToArray();
        crowd.AudioSystem = BuildCrowdAudio(root.Transform);

        BuildScreens(root.Transform, dressing);
        BuildFlags(root, dressing, stands);
        BuildBoards(root, p);
        BuildFlames(root.Transform, dressing);
        BuildCameraMen(root, dressing);
        BuildFlares(root, data.Look);
    }

    /// <summary>Binds every dressing component of the stadium that follows a match.</summary>
    public static void OnMatchCreated(Match? match)
    {
        // The null-conditional calls matter: a scene without screens or camera-men gets no such
        // component from Build. A null match is passed on as it is.
        Crowd.Instance?.OnMatchCreated(match);
        Screens.Instance?.OnMatchCreated(match);
        StadiumFlagMaterialSetter.Instance?.OnMatchCreated(match);
        CameraMen.Instance?.OnMatchCreated(match);
    }

    /// <summary>
    /// The material is assigned as shared, so parts given the same one change together when it is
    /// altered. Callers that need independent control must pass a material of their own.
    /// </summary>
    private static MeshRenderer Part(Transform parent, string name, Mesh mesh, Material material)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        return renderer;
    }

    private static ParticleSystem Flashes(Transform stand, StadiumSceneData.StandData data)
    {
        var go = new GameObject("CameraFlashes", stand);
        // Uses the stand's own steps of 1.2 m depth and 0.9 m rise per row. With 12 rows the depth
        // is 14.4 and the height 11.4, which puts the box's centre at (7.2, 6.2, 0) and makes it
        // 9.12 high.
        float depth = data.Rows * 1.2f, height = 0.6f + data.Rows * 0.9f;
        go.Transform.LocalPosition = new Vector3(depth / 2f, height / 2f + 0.5f, 0f);
        var flashes = go.AddComponent<ParticleSystem>();
        flashes.Shape = ParticleShape.Box;
        flashes.ShapeBoxSize = new Vector3(depth, height * 0.8f, data.Length * 0.95f);
        flashes.StartSpeed = 0f;
        // With no speed and a life of 0.07 s a flash blinks on the spot. At one a second there is
        // seldom more than one alive, so the cap of 16 is far from reached at this rate.
        flashes.StartLifetime = 0.07f;
        flashes.StartSize = 0.55f;
        flashes.MaxParticles = 16;
        flashes.RateOverTime = 1f;
        flashes.StartColor = new Color(1f, 1f, 0.95f);
        // Seeding from the stand's data repeats the same flashes for the same scene, and lets
        // stands with different seeds flash out of step.
        flashes.SetRandomSeed((uint)data.CrowdSeed);
        flashes.SharedMaterial = new Material(Shader.Transparent, "Flash") { Color = Color.White };
        return flashes;
    }

    private static CrowdAudio BuildCrowdAudio(Transform parent)
    {
        var go = new GameObject("CrowdAudio", parent);
        var mixer = Resources.Load<AudioMixer>(MixerController.kMixerAsset);
        // A missing mixer or a mixer without a matching group gives null here, and the sources are
        // then simply left without an output group.
        var group = mixer?.FindMatchingGroups("Crowd").FirstOrDefault();
        // Every call adds one more source to the same object, with clip and looping both looked up
        // by clip name. Play-on-awake is off so that building the stadium makes no sound.
        AudioSource Source(string clip)
        {
            var source = go.AddComponent<AudioSource>();
            source.PlayOnAwake = false;
            source.Clip = StadiumSounds.Get(clip);
            source.Loop = StadiumSounds.Loops(clip);
            source.OutputAudioMixerGroup = group;
            return source;
        }
        var audio = go.AddComponent<CrowdAudio>();
        audio.Ambient = Source("crowd_ambient");
        audio.AmbientLoud = Source("crowd_ambient_loud");
        audio.AmbientLoudest = Source("crowd_ambient_loudest");
        audio.Incidental = [Source("crowd_incidental_horn"), Source("crowd_incidental_chant")];
        // The sources are handed out by index below, so the order of s_rampClips decides which
        // clip lands in which field. Adding, removing or moving a name there means changing the
        // two assignments as well.
        var ramps = s_rampClips.Select(Source).ToArray();
        (audio.Welcome, audio.Cheer, audio.CheerTry, audio.CheerSmall, audio.StadiumMusic, audio.Disappointed, audio.Boo, audio.ClappingQuiet) =
            (ramps[0], ramps[1], ramps[2], ramps[3], ramps[4], ramps[5], ramps[6], ramps[7]);
        (audio.ClappingLoud, audio.RoarQuiet, audio.RuckVoices, audio.TackleReaction, audio.ConversionBuildUp, audio.Jeer, audio.WinMatch, audio.WinTournament) =
            (ramps[8], ramps[9], ramps[10], ramps[11], ramps[12], ramps[13], ramps[14], ramps[15]);
        audio.PeriodHooter = Source("hooter");
        return audio;
    }

    private static void BuildScreens(Transform parent, StadiumSceneData.DressingData dressing)
    {
        if (dressing.Screens.Count == 0) return;
        var go = new GameObject("Screens", parent);
        // One material serves all the screens, so a change to its texture or offset shows on them
        // together.
        var material = new Material(Shader.Unlit, "Screen") { MainTexture = AssetLoaders.TextureOrFallback(kDefaultScreenTexture) };
        var renderers = new List<MeshRenderer>();
        foreach (var s in dressing.Screens)
        {
            var b = new MeshBuilder();
            // Half extents of a 16:9 picture: a width of 16 gives w = 8 and h = 4.5, a picture 16
            // by 9.
            float w = s.Width / 2f, h = s.Width * 9f / 32f;
            // The quad shows one quarter-high, half-wide cell of the atlas: the idle art at offset (0, 0).
            int a = b.AddVertex(new(-w, -h, 0f), -Vector3.UnitZ, new(0f, 0.75f)), c = b.AddVertex(new(-w, h, 0f), -Vector3.UnitZ, new(0f, 1f));
            int d = b.AddVertex(new(w, h, 0f), -Vector3.UnitZ, new(0.5f, 1f)), e = b.AddVertex(new(w, -h, 0f), -Vector3.UnitZ, new(0.5f, 0.75f));
            b.AddTriangle(a, c, d);
            b.AddTriangle(a, d, e);
            b.Color = new Color(0.12f, 0.12f, 0.14f);
            // The casing's front lies 0.05 behind the picture, so the two surfaces don't flicker
            // against each other, and it shows as a 0.3 rim on each side.
            b.AddBox(new Vector3(0f, 0f, 0.25f), new Vector3(2f * w + 0.6f, 2f * h + 0.6f, 0.4f));
            // The leg hangs from the picture's lower edge and is as long as the screen's centre is
            // high. With the centre at 10 and h = 4.5 it runs from 5.5 down to -4.5, so no gap
            // shows above the ground.
            b.AddBox(new Vector3(0f, -h - s.Position[1] / 2f, 0.3f), new Vector3(0.6f, s.Position[1], 0.6f));
            var screen = Part(go.Transform, "Screen", b.ToMesh("Screen"), material);
            screen.Transform.SetLocalPositionAndRotation(StadiumSceneData.V(s.Position), Quat.Euler(0f, s.Yaw, 0f));
            renderers.Add(screen);
        }
        go.AddComponent<Screens>().ScreenRenderers = renderers.ToArray();
    }

    /// <summary>
    /// The origin is the cloth's top corner at the pole: x runs from 0 to the width and y from
    /// minus the height up to 0. The grid lets the wave bend the cloth; the default 8 by 4 cells
    /// take 45 vertices.
    /// </summary>
    private static Mesh Cloth(float width, float height, int columns = 8, int rows = 4)
    {
        var b = new MeshBuilder();
        for (int r = 0; r <= rows; r++)
            for (int c = 0; c <= columns; c++)
                b.AddVertex(new Vector3(width * c / columns, height * r / rows - height, 0f), -Vector3.UnitZ, new Vector2((float)c / columns, (float)r / rows));
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
            {
                // Relies on the vertices having been added row by row, columns + 1 to a row. With
                // 8 columns, cell r = 1, c = 2 starts at 11; its right neighbour is 12 and the two
                // above are 20 and 21.
                int i = r * (columns + 1) + c;
                b.AddTriangle(i, i + columns + 1, i + columns + 2);
                b.AddTriangle(i, i + columns + 2, i + 1);
                // And the back, so the flag is seen from both sides.
                b.AddTriangle(i, i + columns + 2, i + columns + 1);
                b.AddTriangle(i, i + 1, i + columns + 2);
            }
        return b.ToMesh("Flag");
    }

    // A flag on a pole: the cloth flies from the pole's top along local +x.
    private static GameObject Flag(Transform parent, string name, float poleHeight, float width, Mesh cloth, Material pole, Material flag)
    {
        var go = new GameObject(name, parent);
        var stick = new MeshBuilder();
        stick.AddBox(new Vector3(0f, poleHeight / 2f, 0f), new Vector3(0.08f, poleHeight, 0.08f));
        Part(go.Transform, "Pole", stick.ToMesh("Pole"), pole);
        var clothRenderer = Part(go.Transform, "Cloth", cloth, flag);
        // The pole is 0.08 thick, so an offset of 0.05 starts the cloth 0.01 clear of it, with its
        // top edge level with the pole's top.
        clothRenderer.Transform.LocalPosition = new Vector3(0.05f, poleHeight, 0f);
        clothRenderer.GameObject.AddComponent<FlagCloth>();
        return go;
    }

    private static void BuildFlags(GameObject root, StadiumSceneData.DressingData dressing, List<(Transform Stand, StadiumSceneData.StandData Data)> stands)
    {
        var go = new GameObject("Flags", root.Transform);
        var setter = go.AddComponent<StadiumFlagMaterialSetter>();
        // Flags are built with this plain material. The recolour material is only handed to the
        // setter, which holds both along with the flags.
        var flagMaterial = new Material(Shader.Lit, "Flag");
        flagMaterial.SetFloat(ShaderProperty.WaveAmplitude, kFlagWave);
        var recolour = new Material(Shader.Find("Gainline/ColorSwap"), "FlagRecolour") { MainTexture = RecolourMask() };
        recolour.SetFloat(ShaderProperty.WaveAmplitude, kFlagWave);
        setter.FlagMaterial = flagMaterial;
        setter.FlagRecolourMaterial = recolour;
        var pole = Material.CreateLit(new Color(0.75f, 0.75f, 0.78f), "FlagPole");
        var big = Cloth(3f, 2f);
        setter.FlagPoles = dressing.FlagPoles.Select(p =>
        {
            var flag = Flag(go.Transform, "FlagPole", 9f, 3f, big, pole, flagMaterial);
            flag.Transform.LocalPosition = StadiumSceneData.V(p);
            return flag;
        }).ToArray();

        // Stand flags can be many, so their shared cloth is coarser: 15 vertices instead of 45.
        var small = Cloth(0.9f, 0.6f, 4, 2);
        var standFlags = new List<GameObject>();
        foreach (var (stand, data) in stands)
        {
            // Rounded down: 2 flags per 10 m on a 55 m stand make 11. A result of 0 skips the
            // loop, so the division by count below is never reached with zero.
            int count = Math.Max(0, (int)(dressing.StandFlagsPer10Metres * data.Length / 10f));
            for (int i = 0; i < count; i++)
            {
                // Steps of seven scatter neighbouring flags over the rows and leave the front row
                // free. With 12 rows the first flags stand in rows 1, 8, 4, 11 and 7. The Max
                // keeps a one-row stand from a modulo by zero.
                int row = 1 + (i * 7) % Math.Max(1, data.Rows - 1);
                // Centres each flag in its share of the length: four flags on 40 m stand at -15,
                // -5, 5 and 15.
                float z = -data.Length / 2f + data.Length * (i + 0.5f) / count;
                var flag = Flag(stand, "StandFlag", 1.6f, 0.9f, small, pole, flagMaterial);
                // Follows the stand's step sizes, with the foot 0.5 below the tread so that the
                // pole doesn't float. The quarter turn lays the cloth along the stand instead of
                // into it.
                flag.Transform.SetLocalPositionAndRotation(new Vector3(row * 1.2f + 0.3f, 0.6f + row * 0.9f - 0.5f, z), Quat.Euler(0f, 90f, 0f));
                // Stand flags start hidden; they appear only once something activates them through
                // the setter's StandFlags.
                flag.SetActive(false);
                standFlags.Add(flag);
            }
        }
        setter.StandFlags = standFlags.ToArray();
    }

    // The team-colour flag: red marks the first colour (the upper band), green the second.
    private static Texture2D RecolourMask()
    {
        const int w = 32, h = 32;
        var t = new Texture2D(w, h) { Name = "flag_recolour_mask" };
        var px = t.GetPixels32();
        // The border slants because x / 3 is added to y: at x = 0 red starts at y = 17, at x = 31
        // already at y = 7.
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                px[y * w + x] = y + x / 3 > h / 2 ? new Color32(255, 0, 0) : new Color32(0, 255, 0);
        t.Apply();
        return t;
    }

    private static void BuildBoards(GameObject root, StadiumSceneData.PitchData p)
    {
        var go = new GameObject("AdBoards", root.Transform);
        var swap = go.AddComponent<AdBoardTextureSwap>();
        var texture = AssetLoaders.TextureOrFallback(kBoardTexture);
        var scrolling = new List<MeshRenderer>();
        const float kHeight = 0.9f, kDepth = 0.15f;
        // Pitch distances count from the centre, so the full length is twice the try line's; the
        // boards stand 4 m outside touch.
        float offset = p.TouchLine + 4f, length = 2f * p.TryLine;
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            // Each side has its own material because each has its own scroller working on it.
            var material = new Material(Shader.Unlit, "ScrollingBoard") { MainTexture = texture };
            var b = new MeshBuilder();
            const float kSegment = 10f;
            // Whole 10 m segments only: a length of 94 takes ten, the last reaching 6 m past the
            // end. The 0.01 keeps float rounding from adding a segment when the length divides
            // evenly.
            for (float z = -length / 2f; z < length / 2f - 0.01f; z += kSegment)
            {
                float x = -side * kDepth / 2f;
                // The ends swap with the side so that the triangles' winding agrees with the
                // normal towards the pitch; otherwise one side would face outwards.
                float z0 = side > 0 ? z + kSegment : z, z1 = side > 0 ? z : z + kSegment;
                // Facing the pitch; each segment shows one advert: half the atlas across, one sixteenth up.
                int a = b.AddVertex(new(x, 0f, z0), new(-side, 0f, 0f), new(0f, 0f)), c = b.AddVertex(new(x, kHeight, z0), new(-side, 0f, 0f), new(0f, 0.0625f));
                int d = b.AddVertex(new(x, kHeight, z1), new(-side, 0f, 0f), new(0.5f, 0.0625f)), e = b.AddVertex(new(x, 0f, z1), new(-side, 0f, 0f), new(0.5f, 0f));
                b.AddTriangle(a, c, d);
                b.AddTriangle(a, d, e);
            }
            var board = Part(go.Transform, side < 0 ? "Boards West" : "Boards East", b.ToMesh("Boards"), material);
            board.Transform.LocalPosition = new Vector3(side * offset, 0f, 0f);
            var scroller = board.GameObject.AddComponent<ScrollingAdBoards>();
            scroller.adBoardMaterial = material;
            scrolling.Add(board);
        }
        swap.ScrollingAdBoards = scrolling.ToArray();

        // The end boards share one material and get no scroller.
        var fixedMaterial = new Material(Shader.Unlit, "Board") { MainTexture = texture };
        var ends = new List<MeshRenderer>();
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var b = new MeshBuilder();
            // Three metres behind the dead-ball line. A touch line at 35 gives w = 28, a board 56
            // m wide; u runs to 2 across it, so the texture has to repeat sideways.
            float z = side * (p.TryLine + p.InGoal + 3f), w = p.TouchLine * 0.8f;
            float x0 = side > 0 ? w : -w, x1 = -x0;
            int a = b.AddVertex(new(x0, 0f, z), new(0f, 0f, -side), new(0f, 0.5f)), c = b.AddVertex(new(x0, kHeight, z), new(0f, 0f, -side), new(0f, 0.5625f));
            int d = b.AddVertex(new(x1, kHeight, z), new(0f, 0f, -side), new(2f, 0.5625f)), e = b.AddVertex(new(x1, 0f, z), new(0f, 0f, -side), new(2f, 0.5f));
            b.AddTriangle(a, c, d);
            b.AddTriangle(a, d, e);
            ends.Add(Part(go.Transform, side < 0 ? "Boards South" : "Boards North", b.ToMesh("Boards"), fixedMaterial));
        }
        swap.AdBoards = ends.ToArray();
    }

    private static void BuildFlames(Transform parent, StadiumSceneData.DressingData dressing)
    {
        if (dressing.Flames.Count == 0) return;
        var manager = new GameObject("Pyrotechnics", parent);
        var templates = new GameObject("Templates", manager.Transform);
        // Switched off before the flame is made beneath it, so the template itself doesn't burn in
        // the scene.
        templates.SetActive(false);
        var flame = new GameObject("Flame", templates.Transform);
        var jet = new GameObject("Jet", flame.Transform).AddComponent<ParticleSystem>();
        jet.Shape = ParticleShape.Cone;
        jet.ShapeAngle = 8f;
        jet.ShapeRadius = 0.25f;
        // Turns the jet's local +z axis straight up.
        jet.Transform.LocalRotation = Quat.Euler(-90f, 0f, 0f);
        jet.StartSpeed = 10f;
        jet.StartSpeedVariation = 2f;
        jet.StartLifetime = 0.55f;
        jet.StartSize = 1.1f;
        jet.RateOverTime = 45f;
        // 45 particles a second living 0.55 s make about 25 at once, so the cap doesn't thin the
        // flame.
        jet.MaxParticles = 32;
        jet.GravityModifier = -0.2f;
        jet.StartColor = new Color(1f, 0.75f, 0.25f);
        jet.ColorOverLifetime = new Gradient(new Color(1f, 0.85f, 0.35f, 1f), new Color(0.9f, 0.2f, 0.05f, 0f));
        jet.SharedMaterial = new Material(Shader.Transparent, "Flame") { Color = Color.White };
        var template = flame.AddComponent<PyrotechnicFlame>();

        foreach (var row in dressing.Flames)
        {
            var groupObject = new GameObject("FlameRow", manager.Transform);
            // The row stays inactive until its containers, sequence and behaviour are in place, so
            // its components come to life on a finished row.
            groupObject.SetActive(false);
            var from = StadiumSceneData.V(row.From);
            var to = StadiumSceneData.V(row.To);
            for (int i = 0; i < row.Count; i++)
            {
                var spot = new GameObject("Container", groupObject.Transform);
                // Spreads the spots evenly with both ends included: five lie at 0, 0.25, 0.5, 0.75
                // and 1 of the way. A single spot takes the start, as the formula would divide
                // zero by zero.
                spot.Transform.LocalPosition = row.Count == 1 ? from : Vector3.Lerp(from, to, i / (float)(row.Count - 1));
                spot.AddComponent<PyrotechnicContainer>();
            }
            var group = groupObject.AddComponent<PyrotechnicsGroup>();
            group.PyrotechnicsSequence.Low = [template];
            // The match is exact, including case; any other pattern gets the alternating
            // behaviour.
            if (row.Pattern == "oscillate")
            {
                var sweep = groupObject.AddComponent<PyrotechnicsGroupBehaviourOscillate>();
                sweep.EmissionDuration = 0.35f;
                sweep.StepDuration = 0.3f;
            }
            else groupObject.AddComponent<PyrotechnicsGroupBehaviourAlternate>();
            groupObject.SetActive(true);
        }
        // Added last, when the rows already exist beneath it.
        manager.AddComponent<PyrotechnicsManager>();
    }

    private static void BuildCameraMen(GameObject root, StadiumSceneData.DressingData dressing)
    {
        if (dressing.CameraMen.Count == 0) return;
        var go = new GameObject("CameraMen", root.Transform);
        // A part takes the builder's colour at the moment it is added, so Color has to be set
        // before each shape. The operator stands behind the camera at negative z, which makes +z
        // the viewing direction.
        var body = new MeshBuilder { Color = new Color(0.2f, 0.22f, 0.26f) };
        body.AddBox(new Vector3(0f, 0.6f, 0f), new Vector3(0.1f, 1.2f, 0.1f));
        body.Color = new Color(0.1f, 0.1f, 0.1f);
        body.AddBox(new Vector3(0f, 1.35f, 0.15f), new Vector3(0.3f, 0.35f, 0.6f));
        body.Color = new Color(0.15f, 0.3f, 0.55f);
        body.AddCapsule(new Vector3(0f, 0f, -0.55f), 1.75f, 0.22f, 10, 3);
        var bodyMesh = body.ToMesh("CameraMan");
        var cover = new MeshBuilder { Color = new Color(0.85f, 0.75f, 0.2f) };
        cover.AddBox(new Vector3(0f, 2.1f, -0.2f), new Vector3(1.2f, 0.06f, 1.4f));
        // Slightly larger than the camera box, by 0.03 on each side, so that the cover hides it
        // rather than sharing its surfaces.
        cover.AddBox(new Vector3(0f, 1.5f, 0.15f), new Vector3(0.36f, 0.4f, 0.66f));
        var coverMesh = cover.ToMesh("RainCover");
        var material = new Material(Shader.Lit, "CameraMan");
        var cameras = new List<StadiumCamera>();
        foreach (var place in dressing.CameraMen)
        {
            var man = Part(go.Transform, "CameraMan", bodyMesh, material).GameObject;
            man.Transform.LocalPosition = StadiumSceneData.V(place);
            // Faces mainly across the pitch and only partly towards its middle: from x = 40, z =
            // 50 the direction is (-40, 0, -15), which meets the centre line at z = 35. A place
            // with x and z both zero would leave no direction to look in.
            man.Transform.Rotation = Quat.LookRotation(new Vector3(-place[0], 0f, -place[2] * 0.3f));
            var wet = Part(man.Transform, "RainCover", coverMesh, material).GameObject;
            // The cover starts hidden and is handed to the camera as its wet-weather part; being a
            // child, it turns with the man.
            wet.SetActive(false);
            var camera = man.AddComponent<StadiumCamera>();
            camera.WetWeatherComponents = [wet];
            cameras.Add(camera);
        }
        go.AddComponent<CameraMen>().Cameras = cameras.ToArray();
    }

    private static void BuildFlares(GameObject root, StadiumSceneData.LookData look)
    {
        if (look.Floodlights.Count == 0) return;
        var go = new GameObject("FloodlightFlares", root.Transform);
        var material = new Material(Shader.Transparent, "Flare") { MainTexture = FlareTexture(), Color = new Color(1f, 0.97f, 0.85f, 0.8f) };
        var quad = Primitives.CreateMesh(PrimitiveType.Quad);
        var flares = new List<Transform>();
        foreach (var light in look.Floodlights)
        {
            var flare = Part(go.Transform, "Flare", quad, material);
            var top = StadiumSceneData.V(light.Position);
            // Raised by 1 and then drawn 3% towards the origin, which brings the flare in front of
            // its lamp as seen from the pitch. A light at (60, 40, 80) gets its flare at (58.2,
            // 39.77, 77.6).
            flare.Transform.LocalPosition = new Vector3(top.X, top.Y + 1f, top.Z) * 0.97f;
            flares.Add(flare.Transform);
        }
        var collection = go.AddComponent<LightFlareCollectionFaceCamera>();
        collection.BaseLayerSettings = new FlareLayerSettings { minimumSize = 3f, maximumSize = 12f, highlightConeSize = 6f, angleConeMaxSize = 5f };
        collection.BaseLayerList = flares.ToArray();
    }

    private static Texture2D FlareTexture()
    {
        const int n = 32;
        var t = new Texture2D(n, n) { Name = "flare" };
        var px = t.GetPixels32();
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Maps pixel centres to the range -1 to 1, from -0.96875 to 0.96875, so the glow
                // is symmetric about the texture's middle.
                float dx = (x + 0.5f) / n * 2f - 1f, dy = (y + 0.5f) / n * 2f - 1f;
                // Brightness falls from the centre to zero at the inscribed circle and is squared
                // below for a soft edge: halfway out, 0.5 becomes alpha 63. Without the Max, the
                // negative values in the corners would turn positive when squared and show as
                // faint patches.
                float a = MathF.Max(0f, 1f - MathF.Sqrt(dx * dx + dy * dy));
                px[y * n + x] = new Color32(255, 255, 255, (byte)(255 * a * a));
            }
        t.Apply();
        return t;
    }
}
