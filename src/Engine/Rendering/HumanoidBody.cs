using System.Numerics;
using Gainline.Engine.Animation;

namespace Gainline.Engine.Rendering;

/// <summary>What a figure looks like: clothing colours, skin, hair and the number on its back.</summary>
public sealed record HumanoidLook
{
    public Color Shirt { get; init; } = new(0.8f, 0.1f, 0.1f);
    /// <summary>Collar, sleeve cuffs, sock hoops and the number.</summary>
    public Color Second { get; init; } = Color.White;
    public Color Shorts { get; init; } = Color.White;
    public Color Socks { get; init; } = new(0.8f, 0.1f, 0.1f);
    public Color Skin { get; init; } = new(0.87f, 0.68f, 0.55f);
    public Color Hair { get; init; } = new(0.18f, 0.12f, 0.08f);
    public Color Boots { get; init; } = new(0.06f, 0.06f, 0.07f);
    /// <summary>0 draws no number.</summary>
    public int Number { get; init; }
    public bool HasHair { get; init; } = true;
    /// <summary>Whole-body scale about the feet (1 = the 1.85 m skeleton).</summary>
    public float Scale { get; init; } = 1f;
}

/// <summary>
/// A low-poly figure skinned to the humanoid skeleton: every body part follows one bone, coloured by its look. It draws
/// the pose of the <see cref="Animator"/> on its object, or <see cref="Pose"/> when there is none.
/// </summary>
public sealed class HumanoidBody : Component
{
    /// <summary>Screen heights (fractions of the view) at which the body switches to the simpler mesh and then disappears.</summary>
    public static readonly float[] LodHeights = [0.07f, 0.004f];

    HumanoidLook _look = new();
    SkinnedMeshRenderer[] _renderers = [];
    Mesh?[] _built = [];
    Animator? _animator;
    Matrix4x4[] _bones = new Matrix4x4[HumanoidSkeleton.BoneCount];
    GameObject? _shadow;
    static Mesh? s_blobMesh;
    static Material? s_blobMaterial;

    public HumanoidSkeleton Skeleton { get; set; } = HumanoidSkeleton.Default;
    /// <summary>The pose drawn when the object has no animator.</summary>
    public Pose Pose { get; set; } = new();
    /// <summary>A soft disc under the hips (off when the figure gets another kind of shadow).</summary>
    public bool BlobShadow
    {
        get => _blob;
        set
        {
            _blob = value;
            if (!value && _shadow.IsAlive()) { EngineObject.Destroy(_shadow!); _shadow = null; }
            else if (value && _renderers.Length > 0 && !_shadow.IsAlive()) _shadow = CreateBlob(Transform, 0.55f);
        }
    }
    bool _blob = true;

    public HumanoidLook Look
    {
        get => _look;
        set { _look = value ?? new HumanoidLook(); if (_renderers.Length > 0) Rebuild(); }
    }

    /// <summary>The close-up renderer (level 0).</summary>
    public SkinnedMeshRenderer? Renderer => _renderers.Length > 0 ? _renderers[0] : null;
    public IReadOnlyList<SkinnedMeshRenderer> Renderers => _renderers;

    protected override void Awake()
    {
        // A copy made by Instantiate shares the template's meshes, pose and buffers; every body gets its own.
        _bones = new Matrix4x4[HumanoidSkeleton.BoneCount];
        var pose = new Pose();
        pose.CopyFrom(Pose);
        Pose = pose;
        _shadow = _shadow.IsAlive() && _shadow!.Transform.Parent == Transform ? _shadow : null;
        _renderers = new SkinnedMeshRenderer[LodHeights.Length];
        _built = new Mesh?[LodHeights.Length]; // meshes met here belong to a template: never destroy those
        for (int level = 0; level < _renderers.Length; level++)
        {
            var name = $"Body_LOD{level}";
            var child = Transform.Find(name)?.GameObject ?? new GameObject(name, Transform);
            var r = child.GetComponent<SkinnedMeshRenderer>() ?? child.AddComponent<SkinnedMeshRenderer>();
            r.SharedMaterial = Material.Default;
            r.ShadowCastingMode = ShadowCastingMode.Off;
            _renderers[level] = r;
        }
        var lod = GetComponent<LodGroup>() ?? GameObject.AddComponent<LodGroup>();
        lod.SetLods(LodHeights.Select((h, i) => new Lod(h, [_renderers[i]])).ToArray());
        lod.LocalReferencePoint = new Vector3(0, 0.95f, 0);
        lod.Size = 1.9f;
        _animator = GetComponent<Animator>();
        Rebuild();
        if (_blob && !_shadow.IsAlive()) _shadow = CreateBlob(Transform, 0.55f);
    }

    void Rebuild()
    {
        var box = new Bounds();
        box.SetMinMax(new Vector3(-1f, 0, -1f) * _look.Scale, new Vector3(1f, 2.1f, 1f) * _look.Scale);
        for (int level = 0; level < _renderers.Length; level++)
        {
            var r = _renderers[level];
            var mesh = HumanoidBodyMesh.Build(Skeleton, _look, level);
            if (_built[level] is { } old) EngineObject.Destroy(old);
            _built[level] = mesh;
            r.SharedMesh = mesh;
            r.LocalBounds = box;
        }
    }

    protected override void LateUpdate() => UpdateBones();

    /// <summary>Hands this frame's pose to the renderers (runs after the animators).</summary>
    public void UpdateBones()
    {
        if (_renderers.Length == 0) return;
        if (_animator.IsAlive() == false) _animator = GetComponent<Animator>();
        var pose = _animator is { IsBound: true } a ? a.CurrentPose : Pose;
        pose.ComputeWorld(Skeleton, _bones);
        if (_look.Scale != 1f)
        {
            var s = Matrix4x4.CreateScale(_look.Scale);
            for (int i = 0; i < _bones.Length; i++) _bones[i] *= s;
        }
        foreach (var r in _renderers) r.SetBoneMatrices(_bones);
        if (_shadow.IsAlive())
        {
            // Keep the blob under the hips, on the ground.
            var hips = Transform.TransformPoint(new Vector3(_bones[0].M41, 0, _bones[0].M43));
            _shadow!.Transform.Position = new Vector3(hips.X, 0.015f, hips.Z);
        }
    }

    /// <summary>A soft dark disc on the ground under <paramref name="parent"/> (figures and props).</summary>
    public static GameObject CreateBlob(Transform parent, float radius)
    {
        var go = new GameObject("BlobShadow", parent);
        go.Transform.LocalPosition = new Vector3(0, 0.015f, 0);
        go.Transform.LocalScale = new Vector3(radius, 1, radius);
        go.AddComponent<MeshFilter>().SharedMesh = s_blobMesh is { IsDestroyed: false } ? s_blobMesh : (s_blobMesh = BlobMesh());
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = s_blobMaterial is { IsDestroyed: false } ? s_blobMaterial : (s_blobMaterial = new Material(Shader.Transparent, "BlobShadow"));
        r.ShadowCastingMode = ShadowCastingMode.Off;
        return go;
    }

    static Mesh BlobMesh()
    {
        const int n = 16;
        var v = new Vector3[n + 1]; var c = new Color[n + 1]; var nn = new Vector3[n + 1]; var t = new int[n * 3];
        v[0] = Vector3.Zero; c[0] = new Color(0, 0, 0, 0.45f); nn[0] = Vector3.UnitY;
        for (int i = 0; i < n; i++)
        {
            float a = i * MathF.Tau / n;
            v[i + 1] = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            c[i + 1] = new Color(0, 0, 0, 0);
            nn[i + 1] = Vector3.UnitY;
            // Seen from above, going around toward +X from +Z is clockwise.
            t[i * 3] = 0; t[i * 3 + 1] = i + 1; t[i * 3 + 2] = (i + 1) % n + 1;
        }
        var m = new Mesh("BlobShadow") { Vertices = v, Colors = c, Normals = nn, Triangles = t };
        m.RecalculateBounds();
        return m;
    }
}

/// <summary>Builds the figure's mesh: low-poly parts around each bone in the bind pose, each weighted fully to its bone.</summary>
public static class HumanoidBodyMesh
{
    /// <summary>Level 0 is the close-up body; level 1 drops the number and hair cap and halves the sides.</summary>
    public static Mesh Build(HumanoidSkeleton skeleton, HumanoidLook look, int level = 0)
    {
        int Sides = level == 0 ? 8 : 5;
        bool detail = level == 0;
        var bind = new Matrix4x4[HumanoidSkeleton.BoneCount];
        new Pose().ComputeWorld(skeleton, bind);
        var b = new MeshBuilder();
        Vector3 O(HumanBone bone) => bind[(int)bone].Translation;

        void Part(HumanBone bone, Color color) { b.Bone = (int)bone; b.Color = color; }
        // A lathe along Y between two heights, squashed in X and Z.
        void Lathe(Vector3 at, float sx, float sz, params Vector2[] profile)
        {
            b.Transform = Matrix4x4.CreateScale(sx, 1, sz) * Matrix4x4.CreateTranslation(at);
            b.AddLathe(profile, Sides);
            b.Transform = Matrix4x4.Identity;
        }
        void Box(Vector3 center, Vector3 size) { b.Transform = Matrix4x4.Identity; b.AddBox(center, size); }

        var pelvis = O(HumanBone.Pelvis);
        Part(HumanBone.Pelvis, look.Shorts);
        Lathe(new Vector3(0, pelvis.Y, 0), 1.12f, 0.72f, new(-0.14f, 0.13f), new(0f, 0.165f), new(0.12f, 0.16f));

        var spine = O(HumanBone.Spine);
        Part(HumanBone.Spine, look.Shirt);
        Lathe(new Vector3(0, spine.Y, 0), 1.08f, 0.68f, new(-0.02f, 0.158f), new(0.22f, 0.17f));

        var chest = O(HumanBone.Chest);
        Part(HumanBone.Chest, look.Shirt);
        Lathe(new Vector3(0, chest.Y, 0), 1.25f, 0.64f, new(0f, 0.17f), new(0.12f, 0.19f), new(0.2f, 0.17f), new(0.245f, 0.08f));
        Part(HumanBone.Chest, look.Second);
        Lathe(new Vector3(0, chest.Y, 0), 1f, 1f, new(0.225f, 0.078f), new(0.255f, 0.062f));
        if (detail && look.Number > 0) AddNumber(b, look.Number, chest.Y + 0.15f, -0.64f * 0.185f - 0.004f, look.Second);

        var neck = O(HumanBone.Neck);
        Part(HumanBone.Neck, look.Skin);
        Lathe(new Vector3(0, neck.Y, 0), 1f, 1f, new(-0.02f, 0.058f), new(0.11f, 0.052f));

        var head = O(HumanBone.Head);
        Part(HumanBone.Head, look.Skin);
        b.Transform = Matrix4x4.CreateScale(0.86f, 1.08f, 1f) * Matrix4x4.CreateTranslation(head.X, head.Y + 0.085f, head.Z + 0.012f);
        b.AddSphere(Vector3.Zero, 0.105f, Sides, detail ? 6 : 4);
        if (look.HasHair && detail)
        {
            Part(HumanBone.Head, look.Hair);
            b.Transform = Matrix4x4.CreateScale(0.9f, 1.1f, 1.03f) * Matrix4x4.CreateTranslation(head.X, head.Y + 0.088f, head.Z + 0.004f);
            Span<Vector2> cap = stackalloc Vector2[5];
            for (int i = 0; i < 5; i++) { float a = (-15f + i * 26.25f) * MathF.PI / 180f; cap[i] = new(MathF.Sin(a) * 0.108f, MathF.Cos(a) * 0.108f); }
            b.AddLathe(cap, Sides, capEnds: false);
        }
        b.Transform = Matrix4x4.Identity;

        for (int side = 0; side < 2; side++)
        {
            var shoulder = side == 0 ? HumanBone.LeftShoulder : HumanBone.RightShoulder;
            var upper = shoulder + 1; var lower = shoulder + 2; var hand = shoulder + 3;
            Part(shoulder, look.Shirt);
            if (detail) b.AddSphere(O(upper) + new Vector3(0, -0.01f, 0), 0.078f, Sides, 4);

            var u = O(upper);
            Part(upper, look.Shirt);
            Lathe(u, 1f, 1f, new(-0.17f, 0.066f), new(0.02f, 0.07f));
            if (detail)
            {
                Part(upper, look.Second);
                Lathe(u, 1f, 1f, new(-0.19f, 0.064f), new(-0.165f, 0.067f));
            }
            Part(upper, look.Skin);
            Lathe(u, 1f, 1f, new(-0.31f, 0.046f), new(-0.18f, 0.056f));

            var l = O(lower);
            Part(lower, look.Skin);
            Lathe(l, 1f, 1f, new(-0.27f, 0.036f), new(-0.01f, 0.047f));

            Part(hand, look.Skin);
            Box(O(hand) + new Vector3(0, -0.075f, 0.01f), new Vector3(0.055f, 0.15f, 0.085f));

            var hip = side == 0 ? HumanBone.LeftUpperLeg : HumanBone.RightUpperLeg;
            var knee = hip + 1; var foot = hip + 2;
            var h = O(hip);
            Part(hip, look.Shorts);
            Lathe(h, 1f, 1f, new(-0.2f, 0.088f), new(0.04f, 0.1f));
            Part(hip, look.Skin);
            Lathe(h, 1f, 1f, new(-0.46f, 0.058f), new(-0.19f, 0.082f));

            var k = O(knee);
            Part(knee, look.Skin);
            Lathe(k, 1f, 1f, new(-0.1f, 0.06f), new(0.01f, 0.06f));
            Part(knee, look.Second);
            Lathe(k, 1f, 1f, new(-0.16f, 0.062f), new(-0.1f, 0.063f));
            Part(knee, look.Socks);
            Lathe(k, 1f, 1f, new(-0.43f, 0.042f), new(-0.3f, 0.05f), new(-0.16f, 0.061f));

            Part(foot, look.Boots);
            Box(O(foot) + new Vector3(0, -0.045f, 0.055f), new Vector3(0.1f, 0.075f, 0.27f));
        }

        var mesh = b.ToMesh(level == 0 ? "HumanoidBody" : "HumanoidBody LOD1");
        var bindPoses = new Matrix4x4[HumanoidSkeleton.BoneCount];
        for (int i = 0; i < bindPoses.Length; i++) Matrix4x4.Invert(bind[i], out bindPoses[i]);
        mesh.BindPoses = bindPoses;
        return mesh;
    }

    // Seven-segment digits on the shirt's back, read from behind (left to right along +X).
    static readonly byte[] s_segments = [0x3F, 0x06, 0x5B, 0x4F, 0x66, 0x6D, 0x7D, 0x07, 0x7F, 0x6F];

    static void AddNumber(MeshBuilder b, int number, float centerY, float backZ, Color color)
    {
        b.Bone = (int)HumanBone.Chest;
        b.Color = color;
        var text = Math.Clamp(number, 0, 99).ToString(System.Globalization.CultureInfo.InvariantCulture);
        const float w = 0.07f, h = 0.12f, t = 0.018f, gap = 0.025f;
        float total = text.Length * w + (text.Length - 1) * gap;
        for (int d = 0; d < text.Length; d++)
        {
            // Seen from behind, +X is to the viewer's right; the first digit sits furthest left.
            float x0 = -total / 2 + d * (w + gap);
            int mask = s_segments[text[d] - '0'];
            void Seg(int bit, float cx, float cy, float sx, float sy)
            {
                if ((mask & (1 << bit)) == 0) return;
                // A flat quad facing backwards (-Z), just off the shirt.
                float l = x0 + cx - sx / 2, r = x0 + cx + sx / 2, lo = centerY + cy - sy / 2, hi = centerY + cy + sy / 2;
                b.AddQuad(new Vector3(l, lo, backZ), new Vector3(l, hi, backZ), new Vector3(r, hi, backZ), new Vector3(r, lo, backZ));
            }
            Seg(0, w / 2, h / 2 - t / 2, w, t);       // top
            Seg(1, w - t / 2, h / 4, t, h / 2);       // top right
            Seg(2, w - t / 2, -h / 4, t, h / 2);      // bottom right
            Seg(3, w / 2, -h / 2 + t / 2, w, t);      // bottom
            Seg(4, t / 2, -h / 4, t, h / 2);          // bottom left
            Seg(5, t / 2, h / 4, t, h / 2);           // top left
            Seg(6, w / 2, 0, w, t);                   // middle
        }
    }
}
