/*
 * Builds the two character models from code and serves them to the resource loader under fixed
 * names. Build lays out the bones, then goes through the levels of detail while a Modeller adds
 * one named renderer per part and level. No vertices are made in that pass: each mesh keeps a
 * callback, and when its geometry is wanted, Shape runs the matching method (Body, Kit, Head, Hair
 * and so on) and moves the texture coordinates into place. Part names must agree with those
 * PlayerAppearance makes, since parts are looked up by name.
 */
using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.Animation;
using Gainline.Engine.Rendering;

namespace DerirIvav;

/// <summary>
/// The forward and back source models: every part variant (body, kit, heads with their beards, hair styles in each
/// colour, accessories) as a separately named skinned mesh per level of detail, on the humanoid skeleton. They are
/// modelled here in code, low-poly, and loaded as the resources "Players/player_forward" and "Players/player_back".
/// </summary>
public static class PlayerSourceModel
{
    public const string kFolder = "Players";
    public const string kForwardModelName = kFolder + "/player_forward";
    public const string kBackModelName = kFolder + "/player_back";
    public const int kHeadVariants = 5;
    /// <summary>
    /// Styles 1 to 4 get parts. Style 0 has none: its name, hair_00, matches nothing here, and the
    /// merge skips a part it can't find.
    /// </summary>
    public const int kHairStyles = 4;
    public const int kLevels = 4;

    // Around-the-body segments per level of detail.
    private static readonly int[] s_segments = [10, 8, 6, 4];

    /// <summary>
    /// Rows follow ModelGroup, and each must hold as many colours as GetHairColours gives for that
    /// group (4 and 2): Build numbers the parts by that count, and the shapes later index this
    /// table with it.
    /// </summary>
    private static readonly Color[][] s_hairColours =
    [
        [new(0.86f, 0.72f, 0.42f), new(0.42f, 0.28f, 0.16f), new(0.16f, 0.11f, 0.07f), new(0.62f, 0.28f, 0.12f)],
        [new(0.06f, 0.05f, 0.05f), new(0.2f, 0.13f, 0.08f)],
    ];

    // Texture areas of the kit mask (see tools/kitgen); every kit area but the number patch sits one texture to
    // the left so the clamped number overlay never reaches it.
    private readonly record struct Area(float U0, float V0, float U1, float V1, bool Shift = true);

    private static readonly Area s_torsoLow = new(0f, 0.25f, 0.75f, 0.55f);
    private static readonly Area s_torsoHigh = new(0f, 0.55f, 0.75f, 1f);
    private static readonly Area s_sleeves = new(0.75f, 0.82f, 1f, 1f);
    private static readonly Area s_trim = new(0.76f, 0.42f, 0.99f, 0.56f);
    private static readonly Area s_tape = new(0.76f, 0.24f, 0.99f, 0.38f);
    private static readonly Area s_shorts = new(0f, 0f, 0.5f, 0.22f);
    private static readonly Area s_socks = new(0.5f, 0f, 0.75f, 0.22f);
    private static readonly Area s_boots = new(0.76f, 0.02f, 0.99f, 0.2f);
    // The number tile of shirt 10 in the overlay atlas (five tiles of 51/256 a row).
    private static readonly Area s_numberPatch = new(204f / 256f, 1f - 102f / 256f, 255f / 256f, 1f - 51f / 256f, Shift: false);
    // The skin-tone overlay covers the left half of its texture; the right half leaves vertex colours.
    private static readonly Area s_skinArea = new(0.2f, 0.4f, 0.3f, 0.6f, Shift: false);
    private static readonly Area s_ownColourArea = new(0.7f, 0.4f, 0.8f, 0.6f, Shift: false);

    public static string ModelName(PlayerAppearance.PlayerBuild build) =>
        build == PlayerAppearance.PlayerBuild.Forward ? "player_forward" : "player_back";

    private static readonly GameObject?[] s_loaded = new GameObject?[2];

    /// <summary>
    /// Lets <c>Resources.Load&lt;GameObject&gt;</c> give the two source models by name. Each is built once and kept
    /// across scene loads, so dropping the resource cache between matches does not build (and leak) another.
    /// </summary>
    public static void RegisterLoader()
    {
        // Only the end of the path is compared, so any folder may stand in front of "/Players".
        // The match is case-sensitive, and null is given for any other path.
        Resources.RegisterLoader<GameObject>(full =>
        {
            string path = full.Replace('\\', '/');
            if (path.EndsWith("/" + kForwardModelName, StringComparison.Ordinal)) return Shared(PlayerAppearance.PlayerBuild.Forward);
            if (path.EndsWith("/" + kBackModelName, StringComparison.Ordinal)) return Shared(PlayerAppearance.PlayerBuild.Back);
            return null;
        });
    }

    private static GameObject Shared(PlayerAppearance.PlayerBuild build)
    {
        // The ref makes the assignment below land in the array slot. A model that has been
        // destroyed fails IsAlive and is built again.
        ref var model = ref s_loaded[(int)build];
        if (model.IsAlive()) return model!;
        model = Build(build);
        EngineObject.DontDestroyOnLoad(model);
        return model;
    }

    /// <summary>A new inactive source model in the active scene.</summary>
    public static GameObject Build(PlayerAppearance.PlayerBuild build)
    {
        bool forward = build == PlayerAppearance.PlayerBuild.Forward;
        var root = new GameObject(ModelName(build));
        root.SetActive(false);
        var skeleton = HumanoidSkeleton.Default;
        var bones = new Transform[HumanoidSkeleton.BoneCount];
        var bind = new Matrix4x4[HumanoidSkeleton.BoneCount];
        // The joints' matrices at rest serve twice: inverted they are the bind poses, and through
        // O they give the places the shapes are modelled around.
        new Pose().ComputeWorld(skeleton, bind);
        var bindPoses = new Matrix4x4[bind.Length];
        // A parent must come before its children in HumanBone order, because its transform is read
        // from the array while that is being filled.
        for (int i = 0; i < bones.Length; i++)
        {
            var bone = (HumanBone)i;
            var parent = skeleton.Parent(bone) is { } p ? bones[(int)p] : root.Transform;
            bones[i] = new GameObject(bone.ToString(), parent).Transform;
            bones[i].LocalPosition = skeleton.BindOffset(bone);
            Matrix4x4.Invert(bind[i], out bindPoses[i]);
        }
        var model = new Modeller(bones, bindPoses, bind, forward ? 1.1f : 1f);
        string b = forward ? "forward" : "back";
        string shortBuild = forward ? "fwd" : "back";
        // Each level adds the same 198 parts: 5 * (9 + 16) heads and hairs for the first face
        // group, 5 * (5 + 8) for the second, then body, kit, cap, headband and four straps.
        for (int level = 0; level < kLevels; level++)
        {
            model.Level = level;
            model.Part(root.Transform, $"player_{b}_body", model.Body);
            model.Part(root.Transform, $"player_{b}_kit", model.Kit);
            for (int group = 0; group < 2; group++)
            {
                var faceGroup = (PlayerAppearance.ModelGroup)group;
                int colours = PlayerAppearance.GetHairColours(faceGroup);
                for (int head = 0; head < kHeadVariants; head++)
                {
                    var look = new PlayerAppearance { FaceType = faceGroup, BodyType = build };
                    string baseName = look.GetBaseModelName(head);
                    var folder = model.Folder(root.Transform, baseName);
                    // With 4 colours, head 1 is clean-shaven, 2 to 5 have short beards and 6 to 9
                    // long ones. Head 7 takes colour (7 - 2) % 4 = 1, in step with HeadModelName,
                    // where a long beard in colour 1 gives 1 + 2 + 4 = 7.
                    for (int number = 1; number <= 1 + 2 * colours; number++)
                    {
                        var beard = number == 1 ? PlayerAppearance.FacialHairType.None
                            : number <= 1 + colours ? PlayerAppearance.FacialHairType.ShortBeard : PlayerAppearance.FacialHairType.LongBeard;
                        int colour = number == 1 ? 0 : (number - 2) % colours;
                        // Shapes are made later, when the loop counters have moved on: each takes its own copies.
                        int h = head, g = group;
                        model.Part(folder, $"{baseName}_head_{number:00}", mb => model.Head(mb, h, g, beard, s_hairColours[g][colour]));
                    }
                    for (int style = 1; style <= kHairStyles; style++)
                    {
                        for (int colour = 0; colour < colours; colour++)
                        {
                            // Numbered as in HairModelName: style 3 in colour 1 of 4 is 1 + 2 * 4
                            // + 1 = 10, so hair_10.
                            int number = 1 + (style - 1) * colours + colour;
                            int h = head, g = group, st = style, c = colour;
                            model.Part(folder, $"{baseName}_hair_{number:00}", mb => model.Hair(mb, h, st, s_hairColours[g][c]));
                        }
                    }
                }
            }
            string accessoryModel = $"p01_{shortBuild}_a";
            model.Part(model.Folder(root.Transform, "accessories_helmet"), $"helmet_{accessoryModel}", model.ScrumCap);
            model.Part(model.Folder(root.Transform, "accessories_headband"), $"strap_{accessoryModel}_head", model.Headband);
            var strapping = model.Folder(root.Transform, "accessories_strapping");
            model.Part(strapping, $"strap_{b}_wrist_l", mb => model.Strap(mb, HumanBone.LeftLowerArm, -0.24f, 0.042f));
            model.Part(strapping, $"strap_{b}_wrist_r", mb => model.Strap(mb, HumanBone.RightLowerArm, -0.24f, 0.042f));
            model.Part(strapping, $"strap_{b}_leg_l", mb => model.Strap(mb, HumanBone.LeftUpperLeg, -0.3f, 0.078f));
            model.Part(strapping, $"strap_{b}_leg_r", mb => model.Strap(mb, HumanBone.RightUpperLeg, -0.3f, 0.078f));
        }
        return root;
    }

    /// <summary>
    /// The geometry callbacks hold on to this object, so it outlives Build and its matrices must
    /// not change afterwards. A bulk of 1.1 makes a forward's trunk and limbs a tenth thicker on
    /// the same bones.
    /// </summary>
    private sealed class Modeller(Transform[] bones, Matrix4x4[] bindPoses, Matrix4x4[] bind, float bulk)
    {
        public int Level;
        private readonly Dictionary<string, Transform> _folders = new(StringComparer.Ordinal);

        private int Sides => s_segments[Level];
        private bool Detail => Level == 0;
        /// <summary>
        /// A joint's rest position in model space. Shapes are modelled there rather than relative
        /// to their bone, and the bind poses take the offset out when skinning.
        /// </summary>
        private Vector3 O(HumanBone bone) => bind[(int)bone].Translation;

        /// <summary>
        /// Later levels get the folder the first one made, so a part's levels sit together. The
        /// lookup is by name alone; the parent counts only on the first call.
        /// </summary>
        public Transform Folder(Transform parent, string name)
        {
            if (_folders.TryGetValue(name, out var folder)) return folder;
            return _folders[name] = new GameObject(name, parent).Transform;
        }

        private readonly List<(int First, int End, Area Area)> _areas = new();

        public void Part(Transform parent, string name, Action<MeshBuilder> model)
        {
            // Not taken from MeshPool: DestroyPooledMeshes must leave these alone, because the
            // model is kept and merged meshes read their vertices from it.
            var mesh = new Mesh(CharacterBuilding.CreateLODName(name, Level));
            // Hundreds of parts of which a match uses a few, and only a drawn match needs their shapes.
            int level = Level;
            mesh.SetGeometrySource(m => Shape(m, level, model));
            // All parts share the same bones and bind poses, so a merge finds equal bindings and
            // lists a bone once, however many parts use it.
            mesh.BindPoses = bindPoses;
            var renderer = new GameObject(mesh.Name, parent).AddComponent<SkinnedMeshRenderer>();
            renderer.SharedMesh = mesh;
            renderer.Bones = bones;
            renderer.RootBone = bones[0];
            // The box is given by hand because there are no vertices yet to measure. CombineMeshes
            // works out the merged bounds from it.
            renderer.LocalBounds = new Bounds(new Vector3(0, -0.05f, 0), new Vector3(1.4f, 2.1f, 1.2f));
        }

        /// <summary>
        /// Runs after Build has moved on to other levels, so it sets the level the part was made
        /// for and puts the earlier one back at the end. Level and _areas are shared, so one mesh
        /// must be finished before another is begun.
        /// </summary>
        private void Shape(Mesh mesh, int level, Action<MeshBuilder> model)
        {
            int current = Level;
            Level = level;
            var builder = new MeshBuilder();
            _areas.Clear();
            model(builder);
            builder.WriteTo(mesh);
            var uv = mesh.Uv;
            foreach (var (first, end, area) in _areas)
            {
                // For the shorts (U from 0 to 0.5, shifted), an X of 0.5 becomes -1 + 0.5 * 0.5 =
                // -0.75. The shift is one whole texture width, so a repeating texture shows the
                // same spot.
                float u0 = area.U0 - (area.Shift ? 1f : 0f);
                for (int i = first; i < end && i < uv.Length; i++)
                    uv[i] = new Vector2(u0 + uv[i].X * (area.U1 - area.U0), area.V0 + uv[i].Y * (area.V1 - area.V0));
            }
            mesh.Uv = uv;
            Level = current;
        }

        // Adds a piece whose texture coordinates are later moved into an area of the texture.
        private void Piece(MeshBuilder mb, Area area, Action add)
        {
            int first = mb.VertexCount;
            add();
            _areas.Add((first, mb.VertexCount, area));
        }

        /// <summary>
        /// Profile points are (height, radius) from bottom to top, measured from "at". The scale
        /// comes before the move, so sx and sz stretch the ring about its own axis. The transform
        /// is reset because Box and the number panel add their vertices directly in model space.
        /// </summary>
        private void Lathe(MeshBuilder mb, HumanBone bone, Area area, Vector3 at, float sx, float sz, params Vector2[] profile)
        {
            mb.Bone = (int)bone;
            mb.Transform = Matrix4x4.CreateScale(sx, 1, sz) * Matrix4x4.CreateTranslation(at);
            Piece(mb, area, () => mb.AddLathe(profile, Sides));
            mb.Transform = Matrix4x4.Identity;
        }

        private void Sphere(MeshBuilder mb, HumanBone bone, Area area, Color colour, Matrix4x4 place, float radius, int rings)
        {
            mb.Bone = (int)bone;
            mb.Color = colour;
            mb.Transform = place;
            Piece(mb, area, () => mb.AddSphere(Vector3.Zero, radius, Sides, rings));
            mb.Transform = Matrix4x4.Identity;
            mb.Color = Color.White;
        }

        private void Box(MeshBuilder mb, HumanBone bone, Area area, Vector3 center, Vector3 size)
        {
            mb.Bone = (int)bone;
            Piece(mb, area, () => mb.AddBox(center, size));
        }

        /// <summary>
        /// Only skin that shows is modelled: there is no trunk, and the lower leg stops at -0.1,
        /// where the sock begins. The thigh ends at -0.19, just inside the shorts' hem at -0.2, so
        /// a change to a hem in Kit needs a matching one here.
        /// </summary>
        public void Body(MeshBuilder mb)
        {
            var neck = O(HumanBone.Neck);
            Lathe(mb, HumanBone.Neck, s_skinArea, new(0, neck.Y, 0), bulk, bulk, new(-0.02f, 0.058f), new(0.11f, 0.052f));
            for (int side = 0; side < 2; side++)
            {
                var shoulder = side == 0 ? HumanBone.LeftShoulder : HumanBone.RightShoulder;
                // This relies on HumanBone listing shoulder, upper arm, lower arm and hand in a
                // row, and the leg bones below likewise.
                var upper = shoulder + 1;
                Lathe(mb, upper, s_skinArea, O(upper), bulk, bulk, new(-0.31f, 0.046f), new(-0.18f, 0.056f));
                Lathe(mb, upper + 1, s_skinArea, O(upper + 1), bulk, bulk, new(-0.27f, 0.036f), new(-0.01f, 0.047f));
                Box(mb, upper + 2, s_skinArea, O(upper + 2) + new Vector3(0, -0.075f, 0.01f), new Vector3(0.055f, 0.15f, 0.085f));
                var hip = side == 0 ? HumanBone.LeftUpperLeg : HumanBone.RightUpperLeg;
                Lathe(mb, hip, s_skinArea, O(hip), bulk, bulk, new(-0.46f, 0.058f), new(-0.19f, 0.082f));
                Lathe(mb, hip + 1, s_skinArea, O(hip + 1), bulk, bulk, new(-0.1f, 0.06f), new(0.01f, 0.06f));
            }
        }

        public void Kit(MeshBuilder mb)
        {
            var pelvis = O(HumanBone.Pelvis);
            Lathe(mb, HumanBone.Pelvis, s_shorts, new(0, pelvis.Y, 0), 1.12f * bulk, 0.72f * bulk, new(-0.14f, 0.13f), new(0f, 0.165f), new(0.12f, 0.16f));
            var spine = O(HumanBone.Spine);
            Lathe(mb, HumanBone.Spine, s_torsoLow, new(0, spine.Y, 0), 1.08f * bulk, 0.68f * bulk, new(-0.02f, 0.158f), new(0.22f, 0.17f));
            var chest = O(HumanBone.Chest);
            Lathe(mb, HumanBone.Chest, s_torsoHigh, new(0, chest.Y, 0), 1.25f * bulk, 0.64f * bulk, new(0f, 0.17f), new(0.12f, 0.19f), new(0.2f, 0.17f), new(0.245f, 0.08f));
            Lathe(mb, HumanBone.Chest, s_trim, new(0, chest.Y, 0), bulk, bulk, new(0.225f, 0.078f), new(0.255f, 0.062f));
            // The panel's depth follows the chest profile below its neck: depth scale 0.64 times
            // the widest radius 0.19, plus 0.006 of clearance. That is -0.1276 at bulk 1, so a
            // change to the chest's shape must be carried over here.
            if (Level <= 1)
            {
                // The number panel just off the shirt's back, read from behind.
                float back = -0.64f * bulk * 0.19f - 0.006f, y = chest.Y + 0.1f;
                mb.Bone = (int)HumanBone.Chest;
                Piece(mb, s_numberPatch, () => mb.AddQuad(new(-0.1f, y - 0.1f, back), new(-0.1f, y + 0.1f, back), new(0.1f, y + 0.1f, back), new(0.1f, y - 0.1f, back)));
            }
            for (int side = 0; side < 2; side++)
            {
                var shoulder = side == 0 ? HumanBone.LeftShoulder : HumanBone.RightShoulder;
                var upper = shoulder + 1;
                // The ball is centred on the upper arm's joint but bound to the shoulder bone, so
                // it stays in place when the arm turns.
                if (Level <= 2) Sphere(mb, shoulder, s_sleeves, Color.White, Matrix4x4.CreateTranslation(O(upper) + new Vector3(0, -0.01f, 0)), 0.078f * bulk, 4);
                Lathe(mb, upper, s_sleeves, O(upper), bulk, bulk, new(-0.17f, 0.066f), new(0.02f, 0.07f));
                if (Detail) Lathe(mb, upper, s_trim, O(upper), bulk, bulk, new(-0.19f, 0.064f), new(-0.165f, 0.067f));
                var hip = side == 0 ? HumanBone.LeftUpperLeg : HumanBone.RightUpperLeg;
                Lathe(mb, hip, s_shorts, O(hip), bulk, bulk, new(-0.2f, 0.088f), new(0.04f, 0.1f));
                Lathe(mb, hip + 1, s_socks, O(hip + 1), bulk, bulk, new(-0.43f, 0.042f), new(-0.3f, 0.05f), new(-0.1f, 0.062f));
                Box(mb, hip + 2, s_boots, O(hip + 2) + new Vector3(0, -0.045f, 0.055f), new Vector3(0.1f, 0.075f, 0.27f));
            }
        }

        // Five head shapes: width, height, depth and jaw.
        private static readonly Vector4[] s_headShapes =
        [
            new(0.86f, 1.08f, 1f, 1f), new(0.92f, 1.04f, 1.02f, 1.1f), new(0.82f, 1.12f, 0.98f, 0.9f),
            new(0.9f, 1.0f, 1.05f, 1.05f), new(0.84f, 1.1f, 1.04f, 0.95f),
        ];

        private Matrix4x4 HeadPlace(int head, float grow = 1f, float lift = 0f)
        {
            var shape = s_headShapes[head % s_headShapes.Length];
            var h = O(HumanBone.Head);
            return Matrix4x4.CreateScale(shape.X * grow, shape.Y * grow, shape.Z * grow) * Matrix4x4.CreateTranslation(h.X, h.Y + 0.085f + lift, h.Z + 0.012f);
        }

        public void Head(MeshBuilder mb, int head, int group, PlayerAppearance.FacialHairType beard, Color hair)
        {
            int rings = Detail ? 6 : Level < 3 ? 5 : 3;
            Sphere(mb, HumanBone.Head, s_skinArea, Color.White, HeadPlace(head), 0.105f, rings);
            var h = O(HumanBone.Head);
            if (Level <= 1)
            {
                var eye = group == 0 ? new Color(0.25f, 0.35f, 0.45f) : new Color(0.12f, 0.08f, 0.05f);
                for (int side = -1; side <= 1; side += 2)
                    Sphere(mb, HumanBone.Head, s_ownColourArea, eye, Matrix4x4.CreateTranslation(h.X + side * 0.032f, h.Y + 0.1f, h.Z + 0.1f), 0.012f, 3);
            }
            if (beard == PlayerAppearance.FacialHairType.None) return;
            // The beard widens with the head's jaw value. A long one is bigger and lower: its
            // bottom is at 0.04 - 0.03 - 0.07 * 0.9 = -0.053 from the head bone, a short one's at
            // -0.0245.
            float jaw = s_headShapes[head % s_headShapes.Length].W;
            float size = beard == PlayerAppearance.FacialHairType.LongBeard ? 0.07f : 0.055f;
            float drop = beard == PlayerAppearance.FacialHairType.LongBeard ? 0.03f : 0.015f;
            var place = Matrix4x4.CreateScale(1.2f * jaw, 0.9f, 1f) * Matrix4x4.CreateTranslation(h.X, h.Y + 0.04f - drop, h.Z + 0.05f);
            Sphere(mb, HumanBone.Head, s_ownColourArea, hair, place, size, Detail ? 5 : 3);
        }

        public void Hair(MeshBuilder mb, int head, int style, Color colour)
        {
            // Crop, fuller cut, top knot and long hair down the back.
            float grow = style switch { 1 => 1.03f, 2 => 1.08f, _ => 1.05f };
            mb.Bone = (int)HumanBone.Head;
            mb.Color = colour;
            mb.Transform = HeadPlace(head, grow, 0.004f);
            Span<Vector2> cap = stackalloc Vector2[5];
            for (int i = 0; i < 5; i++)
            {
                // The angles run from -15 to 90 degrees in four steps of 26.25, so the cap starts
                // slightly below the head's middle and closes at the crown, where the radius
                // reaches 0.
                float a = (-15f + i * 26.25f) * MathF.PI / 180f;
                cap[i] = new(MathF.Sin(a) * 0.108f, MathF.Cos(a) * 0.108f);
            }
            // A lambda can't capture a span, so the profile is copied to an array.
            var profile = cap.ToArray();
            Piece(mb, s_ownColourArea, () => mb.AddLathe(profile, Sides, capEnds: false));
            mb.Transform = Matrix4x4.Identity;
            var h = O(HumanBone.Head);
            if (style == 3) Sphere(mb, HumanBone.Head, s_ownColourArea, colour, Matrix4x4.CreateTranslation(h.X, h.Y + 0.2f, h.Z - 0.03f), 0.035f, 3);
            if (style == 4)
                Sphere(mb, HumanBone.Head, s_ownColourArea, colour, Matrix4x4.CreateScale(1.1f, 1.4f, 0.6f) * Matrix4x4.CreateTranslation(h.X, h.Y + 0.04f, h.Z - 0.07f), 0.09f, 4);
            // Styles 1 and 2 add no sphere, which would have reset the colour.
            mb.Color = Color.White;
        }

        /// <summary>
        /// One cap serves all the heads. Shape 0 grown by 1.14 is about 0.98 wide, 1.23 high and
        /// 1.14 deep, more than the largest head in each direction (0.92, 1.12 and 1.05).
        /// </summary>
        public void ScrumCap(MeshBuilder mb) =>
            Sphere(mb, HumanBone.Head, s_trim, Color.White, HeadPlace(0, 1.14f, 0.012f), 0.105f, Detail ? 5 : 3);

        /// <summary>
        /// Also shared by all heads: the half-width is 0.93 * 0.108 = 0.100 against 0.097 for the
        /// widest head, and the half-depth 0.116 against 0.110 for the deepest.
        /// </summary>
        public void Headband(MeshBuilder mb)
        {
            var h = O(HumanBone.Head);
            Lathe(mb, HumanBone.Head, s_tape, new(h.X, h.Y + 0.1f, h.Z + 0.012f), 0.93f, 1.07f, new(0f, 0.108f), new(0.03f, 0.108f));
        }

        /// <summary>
        /// A band 0.04 high, centred at "along" from the joint; negative is down the limb. The
        /// radius must exceed the skin's there: the wrist's 0.042 clears a forearm of about 0.037.
        /// Both scale with bulk, so the fit holds for either build.
        /// </summary>
        public void Strap(MeshBuilder mb, HumanBone bone, float along, float radius) =>
            Lathe(mb, bone, s_tape, O(bone), bulk, bulk, new(along - 0.02f, radius), new(along + 0.02f, radius));
    }
}
