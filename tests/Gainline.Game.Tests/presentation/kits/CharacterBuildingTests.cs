/*
 * Checks how a player model is put together, from the part names an appearance yields to the kit
 * and skin meshes made for each detail level. Source builds a small skinned model by hand and
 * Target an empty player with a LodGroup and an Animator. The bone test drives BoneHierarchy and
 * ModelHelpers.CombineMeshes directly, while the two build tests pass both objects to
 * CharacterBuilding.BuildCharacter and inspect what lands on the target. Built meshes go into the
 * static MeshPool, which is emptied after each test.
 */
using System.Numerics;
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.Animation;
using Gainline.Engine.Rendering;
using Group = DerirIvav.PlayerAppearance.ModelGroup;
using Hair = DerirIvav.PlayerAppearance.FacialHairType;

namespace Gainline.Game.Tests.Kits;

public class CharacterBuildingTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose()
    {
        // The pool is static and outlives the test instance, so meshes left in it would add to the
        // count that another test asserts.
        MeshPool.DestroyPooledMeshes();
        _host.Dispose();
    }

    /// <summary>
    /// Number 1 is the clean-shaven head whatever the hair colour. The rows fit four colours per
    /// beard for one group and two for the other: long beard with colour 3 is 1 + 4 + 3 + 1 = 9,
    /// and with colour 1 it is 1 + 2 + 1 + 1 = 5.
    /// </summary>
    [Theory]
    [InlineData(Group.WhiteOrAsian, Hair.LongBeard, 3, "head_09")]
    [InlineData(Group.BlackOrPacific, Hair.LongBeard, 1, "head_05")]
    [InlineData(Group.WhiteOrAsian, Hair.ShortBeard, 0, "head_02")]
    [InlineData(Group.BlackOrPacific, Hair.None, 1, "head_01")]
    public void HeadPartsCountBeardsPerHairColour(Group group, Hair facialHair, int hairColour, string expected) =>
        Assert.Equal(expected, new PlayerAppearance { FaceType = group, FacialHair = facialHair, HairColour = hairColour }.HeadModelName);

    /// <summary>
    /// Style 0 yields hair_00 whatever the colour. Later styles count colours first: style 2 with
    /// colour 1 is (2 - 1) * 4 + 1 + 1 = 6, and with two colours per style, style 3 with colour 0
    /// is (3 - 1) * 2 + 0 + 1 = 5.
    /// </summary>
    [Theory]
    [InlineData(Group.WhiteOrAsian, 0, 3, "hair_00")]
    [InlineData(Group.WhiteOrAsian, 2, 1, "hair_06")]
    [InlineData(Group.BlackOrPacific, 3, 0, "hair_05")]
    public void HairPartsFollowStyleThenColour(Group group, int style, int colour, string expected) =>
        Assert.Equal(expected, new PlayerAppearance { FaceType = group, HairStyle = style, HairColour = colour }.HairModelName);

    [Fact]
    public void BaseModelNamesJoinGroupBuildAndHeadLetter()
    {
        // The head letter counts from zero, so 1 gives b and 5 gives f. The second case leaves the
        // build unset and relies on its default being the back.
        var forward = new PlayerAppearance { BodyType = PlayerAppearance.PlayerBuild.Forward, HeadModel = 1 };
        Assert.Equal("p01_fwd_b", forward.BaseModelName);
        Assert.Equal("p02_back_f", new PlayerAppearance { FaceType = Group.BlackOrPacific, HeadModel = 5 }.BaseModelName);
        Assert.Equal("p01_fwd_b/p01_fwd_b_head_03", PlayerAppearance.GetPartPath(forward.BaseModelName, "head_03"));
    }

    // A source model: root bone "Hips" under the model, "Chest" under an unreferenced "Spine", and parts per level.
    private sealed class Source
    {
        public readonly GameObject Root = new("source");
        public readonly Transform Hips, Spine, Chest;

        /// <summary>
        /// The offsets add up, so Hips stands at height 1, Spine at 1.2 and Chest at 1.5.
        /// </summary>
        public Source()
        {
            Root.SetActive(false);
            Hips = new GameObject("Hips", Root.Transform).Transform;
            Hips.LocalPosition = new Vector3(0, 1, 0);
            Spine = new GameObject("Spine", Hips).Transform;
            Spine.LocalPosition = new Vector3(0, 0.2f, 0);
            Chest = new GameObject("Chest", Spine).Transform;
            Chest.LocalPosition = new Vector3(0, 0.3f, 0);
        }

        /// <summary>
        /// Binds vertex i wholly to bone i % bones.Length, so three vertices on two bones carry the
        /// indices 0, 1, 0. The bone list must not be empty, and bindPoses runs parallel to it.
        /// </summary>
        public SkinnedMeshRenderer Part(string name, Transform[] bones, Matrix4x4[] bindPoses, int vertices = 3)
        {
            var renderer = new GameObject(name, Root.Transform).AddComponent<SkinnedMeshRenderer>();
            var mesh = new Mesh(name)
            {
                Vertices = Enumerable.Range(0, vertices).Select(i => new Vector3(i, 0, 0)).ToArray(),
                Triangles = vertices >= 3 ? [0, 1, 2] : [],
                BoneWeights = Enumerable.Range(0, vertices).Select(i => BoneWeight.Single(i % bones.Length)).ToArray(),
                BindPoses = bindPoses,
            };
            renderer.SharedMesh = mesh;
            renderer.Bones = bones;
            return renderer;
        }
    }

    /// <summary>
    /// The update mode is set here so that a test can see it carried over to the Animator that the
    /// build puts in place of this one.
    /// </summary>
    private static GameObject Target()
    {
        var target = new GameObject("player");
        target.SetActive(false);
        target.AddComponent<LodGroup>();
        target.AddComponent<Animator>().UpdateMode = AnimatorUpdateMode.UnscaledTime;
        return target;
    }

    [Fact]
    public void ASharedBoneIsListedOnceWithOneBindPoseAndTwiceWithTwo()
    {
        var source = new Source();
        // The inverse of the chest's height of 1.5, which makes this bind pose differ from the
        // identity used by the other parts.
        var shifted = Matrix4x4.CreateTranslation(0, -1.5f, 0);
        var a = source.Part("a", [source.Hips, source.Chest], [Matrix4x4.Identity, Matrix4x4.Identity]);
        var b = source.Part("b", [source.Chest], [Matrix4x4.Identity]);
        var c = source.Part("c", [source.Chest], [shifted]);
        var hierarchy = new BoneHierarchy();
        // The order matters: bones are gathered from the meshes first, then linked through the
        // source tree, then copied under the target, and only after that can a merged mesh refer
        // to the copies.
        foreach (var r in new[] { a, b, c }) hierarchy.AddBonesFromSkinnedMesh(r);
        hierarchy.DeriveBoneHierarchy(source.Root.Transform);
        var target = Target();
        var root = hierarchy.InstantiateBoneHierarchy(target.Transform);

        // The unreferenced spine between hips and chest is copied too, with its placement.
        Assert.Equal("Hips", root!.GameObject.Name);
        Assert.Equal(new Vector3(0, 0.3f, 0), target.Transform.Find("Hips/Spine/Chest")!.LocalPosition);

        var merged = ModelHelpers.CombineMeshes(null, target, [a, b], "same", [], hierarchy);
        Assert.Equal(2, merged.Bones.Length);
        // Part b knows the chest as its bone 0, and the merge remaps that to slot 1, where part a
        // already put the same bone with the same bind pose.
        Assert.Equal([0, 1, 0, 1, 1, 1], merged.SharedMesh!.BoneWeights.Select(w => w.BoneIndex0));

        // A slot pairs one bone with one bind pose, so the shifted chest of part c takes a new
        // slot 2 although both slots point at the same transform.
        var twice = ModelHelpers.CombineMeshes(null, target, [a, c], "twice", [], hierarchy);
        Assert.Equal(3, twice.Bones.Length);
        Assert.Same(twice.Bones[1], twice.Bones[2]);
        Assert.Equal(shifted, twice.SharedMesh!.BindPoses[2]);
        Assert.Equal([0, 1, 0, 2, 2, 2], twice.SharedMesh.BoneWeights.Select(w => w.BoneIndex0));
        Assert.Same(root, twice.RootBone);
        Assert.Equal(ShadowCastingMode.Off, twice.ShadowCastingMode);
        Assert.False(twice.ReceiveShadows);
    }

    /// <summary>
    /// The name "missing" matches no part of the source, so the build has to pass over it. Names
    /// carry no level suffix, and "group/skin" is a path below the model's root.
    /// </summary>
    private static CharacterDefinition Definition(MaterialPropertyBlock? block = null) => new()
    {
        KitObjectNames = ["kit", "missing"],
        SkinObjectNames = ["group/skin"],
        KitMaterial = new Material(Shader.Lit, "kit"),
        SkinMaterial = new Material(Shader.Lit, "skin"),
        PropertyBlock = block,
    };

    /// <summary>
    /// Kit parts hang on the hips and skin parts on the chest, so the bones of a built mesh tell
    /// which parts went into it.
    /// </summary>
    private static Source SourceWithLevels(int levels)
    {
        var source = new Source();
        var group = new GameObject("group", source.Root.Transform);
        for (int k = 0; k < levels; k++)
        {
            source.Part($"kit_LOD{k}", [source.Hips], [Matrix4x4.Identity]);
            // Part can only create children of the root, so the skin is moved under the group and
            // then renamed. Each pass adds one child to the group, which makes GetChild(k) the one
            // just moved.
            source.Part($"group_skin_LOD{k}", [source.Chest], [Matrix4x4.Identity]).Transform.SetParent(group.Transform);
            group.Transform.GetChild(k).GameObject.Name = $"skin_LOD{k}";
        }
        return source;
    }

    [Fact]
    public void EachLevelGetsOneKitAndOneSkinMeshGroupedByScreenHeight()
    {
        var source = SourceWithLevels(4);
        var target = Target();
        var block = new MaterialPropertyBlock();
        block.SetVector("_OverlayTex_ST", new Vector4(1, 1, 0.2f, 0));
        float[] heights = [0.73f, 0.45f, 0.21f, 0.01f];
        CharacterBuilding.BuildCharacter(source.Root, target, Definition(block), heights, null);

        var lods = target.GetComponent<LodGroup>()!.GetLods();
        Assert.Equal(heights, lods.Select(l => l.ScreenRelativeTransitionHeight));
        for (int k = 0; k < 4; k++)
        {
            var kit = (SkinnedMeshRenderer)lods[k].Renderers[0];
            var skin = (SkinnedMeshRenderer)lods[k].Renderers[1];
            Assert.Equal($"Kit_LOD{k}", kit.GameObject.Name);
            Assert.Equal($"Skin_LOD{k}", skin.GameObject.Name);
            Assert.Equal("kit", kit.SharedMaterial!.Name);
            Assert.True(kit.HasPropertyBlock);
            Assert.False(skin.HasPropertyBlock);
            Assert.Equal(3, skin.SharedMesh!.VertexCount);
            Assert.Equal("Chest", skin.Bones.Single().GameObject.Name);
        }
        // Four levels with one kit and one skin mesh each.
        Assert.Equal(8, MeshPool.Count);
        // Fetched only after the build, because the build replaces the Animator that Target added.
        var animator = target.GetComponent<Animator>()!;
        Assert.True(animator.ApplyRootMotion);
        Assert.Equal(AnimatorUpdateMode.UnscaledTime, animator.UpdateMode);

        // The renderer keeps its reference to the mesh, which is now marked as destroyed. The
        // second call shows that emptying an empty pool does no harm.
        MeshPool.DestroyPooledMeshes();
        Assert.True(lods[0].Renderers[0] is SkinnedMeshRenderer { SharedMesh.IsDestroyed: true });
        MeshPool.DestroyPooledMeshes();
        Assert.Equal(0, MeshPool.Count);
    }

    [Fact]
    public void OneLevelStaysUngroupedAndNoLevelsOnlyReplacesTheAnimator()
    {
        var source = SourceWithLevels(1);
        var target = Target();
        CharacterBuilding.BuildCharacter(source.Root, target, Definition(), [0.5f], null);
        Assert.NotNull(target.Transform.Find("Kit_LOD0"));
        Assert.NotNull(target.Transform.Find("Skin_LOD0"));
        // With a single level there is nothing to switch between, so the meshes sit on the target
        // and the group stays empty.
        Assert.Equal(0, target.GetComponent<LodGroup>()!.LodCount);

        // The number of heights decides how many levels are built. With none, neither meshes nor
        // bones are copied, yet the Animator is still exchanged.
        var bare = Target();
        var before = bare.GetComponent<Animator>();
        CharacterBuilding.BuildCharacter(source.Root, bare, Definition(), [], null);
        Assert.Null(bare.Transform.Find("Kit_LOD0"));
        Assert.Null(bare.Transform.Find("Hips"));
        Assert.NotSame(before, bare.GetComponent<Animator>());
    }
}
