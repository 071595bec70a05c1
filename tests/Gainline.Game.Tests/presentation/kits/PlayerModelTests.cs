/*
 * Follows player models from the source model to the players on the pitch. The first tests build
 * whole matches through AssemblyFixture and look at kits, detail levels, bones and the ball
 * anchors that ride on the hands. The later ones use PlayerSourceModel on its own: loading by
 * name, shapes made on first use, and the fallback for a head variant that does not exist. Bones
 * follow the animator's pose only while something hangs from a hand, so the pose tests depend on
 * the order of stepping, hanging and catching up.
 */
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Game.Tests.MatchAssembly;
using Gainline.Game.Tests.MatchCore;

namespace Gainline.Game.Tests.Kits;

public class PlayerModelTests
{
    [Fact]
    public void DatabaseTeamsTakeTheFieldInTheirOwnKitsWithEveryPlayerBuiltPerLevel()
    {
        using var f = new AssemblyFixture();
        var db = TeamDatabase.Load(TeamDatabaseTests.ReadShipped);
        var home = db.FindTeamById(9)!;
        var away = db.FindTeamById(13)!;
        // Three players a side keep the build small. The range throws if a roster holds fewer.
        home.Roster = home.Roster![..3];
        away.Roster = away.Roster![..3];
        var match = f.Build(AssemblyFixture.Data(home: home, away: away));

        // The build has chosen the kits by now and stored them on the team data as ActiveKit.
        Assert.False(KitClash.Clashes(home.ActiveKit!.ClashGroup, away.ActiveKit!.ClashGroup));
        foreach (var team in new[] { match.HomeTeam!, match.AwayTeam! })
        {
            var data = team.TeamData!;
            var material = data.ActiveKitMaterial!;
            Assert.Equal(ShaderKind.ColorSwap, material.Shader!.Kind);
            Assert.Equal(data.ActiveKit!.KitTextureName, material.MainTexture!.Name);
            var numbers = material.GetTexture(KitData.kOverlayTexture)!;
            // The number sheet follows the shirt's base colour, so that digits stand out from it.
            Assert.Equal(KitDataExtensions.GetNumberTextureName(data.ActiveKit.BaseColour), numbers.Name);
            Assert.Equal(TextureWrapMode.Clamp, numbers.WrapMode);

            foreach (var player in team.Players)
            {
                var lods = player.GetComponent<LodGroup>()!.GetLods();
                Assert.Equal(PlayerGenerator.kLODSettings, lods.Select(l => l.ScreenRelativeTransitionHeight));
                for (int k = 0; k < lods.Length; k++)
                {
                    var kit = (SkinnedMeshRenderer)lods[k].Renderers[0];
                    var skin = (SkinnedMeshRenderer)lods[k].Renderers[1];
                    Assert.Equal($"Kit_LOD{k}", kit.GameObject.Name);
                    // All players of a team share one material at every level, so whatever differs
                    // between them has to go into the property block checked below.
                    Assert.Same(material, kit.SharedMaterial);
                    Assert.True(kit.SharedMesh!.VertexCount > 0);
                    Assert.Contains(skin.Bones, b => b.GameObject.Name == "Head");
                    // Counts the bones of both meshes together. If kit and skin were bound to
                    // separate copies of the skeleton, the shared bones would count twice.
                    Assert.Equal(19, kit.Bones.Concat(skin.Bones).Distinct().Count());
                }
                Assert.True(((SkinnedMeshRenderer)lods[0].Renderers[0]).HasPropertyBlock);
            }
        }
        // A fallback could still satisfy the checks above, but it would leave a line in the log.
        Assert.DoesNotContain(f.Logged, l => l.Contains("CharacterBuilding") || l.Contains("not one the game ships"));
    }

    [Fact]
    public void BallAnchorsMoveOntoTheHandsOfTheCopiedSkeletonAndFollowThePose()
    {
        using var f = new AssemblyFixture();
        var match = f.Build(AssemblyFixture.Data());
        match.GameObject.SetActive(true);
        f.Host.Step();
        var player = match.HomeTeam!.Players[0];
        var right = player.GetKeyTransform(PlayerKeyTransform.KeyTransformType.RightHandBall)!;
        // The anchor must hang under the copied hand bone, or it would stay behind when the pose
        // moves the arm.
        Assert.Equal("RightHand", right.Parent!.GameObject.Name);

        // Raising the arm in the pose carries the anchor with the copied bone (from the arm at rest, whatever clip runs).
        // Without a window the bones follow the pose while something hangs from a hand.
        var follower = player.GetComponent<SkeletonPoseFollower>()!;
        var animator = player.GetComponent<Gainline.Engine.Animation.Animator>()!;
        follower.CatchUp();
        _ = new GameObject("Held", right);
        animator.CurrentPose[Gainline.Engine.Animation.HumanBone.RightUpperArm] = System.Numerics.Quaternion.Identity;
        follower.Apply();
        // Read after the rest pose has been applied and before the raised one is written, so the
        // difference comes from the arm alone.
        float before = right.Position.Y;
        animator.CurrentPose[Gainline.Engine.Animation.HumanBone.RightUpperArm] = Gainline.Engine.Quat.Euler(0, 0, 150);
        follower.Apply();
        Assert.True(right.Position.Y > before + 0.3f, $"anchor at {right.Position.Y}, was {before}");
    }

    [Fact]
    public void WithEmptyHandsTheBonesWaitAndCatchUpWithThePoseTheyWouldShowBeforeTheBallIsHung()
    {
        using var f = new AssemblyFixture();
        var match = f.Build(AssemblyFixture.Data());
        match.GameObject.SetActive(true);
        // Lets the animation run on while the hands are empty, so that the pose moves away from
        // what the bones show.
        for (int i = 0; i < 30; i++) f.Host.Step();
        var player = match.HomeTeam!.Players[0];
        var hand = player.GetKeyTransform(PlayerKeyTransform.KeyTransformType.RightHandBall)!.Parent!;
        // Two steps up from the hand, past the forearm. The name check guards that count against a
        // change in the skeleton.
        var upperArm = hand.Parent!.Parent!;
        Assert.Equal("RightUpperArm", upperArm.GameObject.Name);
        var animator = player.GetComponent<Gainline.Engine.Animation.Animator>()!;
        var bone = Gainline.Engine.Animation.HumanBone.RightUpperArm;

        // A pose nobody shows is left for the bones to pick up when needed.
        var rest = upperArm.LocalRotation;
        f.Host.Step();
        // Normalised because the comparison with the bone's rotation below is exact.
        var shown = System.Numerics.Quaternion.Normalize(animator.CurrentPose[bone]);
        // Without a difference here the next two checks would pass even if the bones never waited
        // or never caught up.
        Assert.NotEqual(rest, shown);
        Assert.Equal(rest, upperArm.LocalRotation);

        player.GetComponent<SkeletonPoseFollower>()!.CatchUp();
        Assert.Equal(shown, upperArm.LocalRotation);
    }

    [Fact]
    public void TheSourceModelsLoadByNameOnceAndOutliveTheResourceCache()
    {
        using var host = new HeadlessHost();
        PlayerSourceModel.RegisterLoader();
        var forward = Resources.Load<GameObject>(PlayerSourceModel.kForwardModelName)!;
        // The loaded model is a template that parts are copied from, so it stays inactive.
        Assert.False(forward.ActiveSelf);
        Assert.NotNull(forward.Transform.Find("p02_fwd_e/p02_fwd_e_hair_08_LOD3"));
        Assert.NotNull(forward.Transform.Find("accessories_strapping/strap_forward_leg_l_LOD0"));
        // Each build has its own model, and the forward one holds no parts of the back.
        Assert.Null(forward.Transform.Find("player_back_kit_LOD0"));
        // The unload and the step that follows would discard an unreferenced asset. Getting the
        // same object afterwards shows that the model is kept alive elsewhere.
        SceneManager.UnloadUnusedAssets();
        host.Step();
        Assert.Same(forward, Resources.Load<GameObject>(PlayerSourceModel.kForwardModelName));
        Assert.NotSame(forward, Resources.Load<GameObject>(PlayerSourceModel.kBackModelName));
    }

    [Fact]
    public void PartShapesAreMadeOnFirstUseEachFromItsOwnVariantAndLevel()
    {
        using var host = new HeadlessHost();
        var source = PlayerSourceModel.Build(PlayerAppearance.PlayerBuild.Forward);
        Mesh Part(string path) => ModelHelpers.GetMeshRendererFromMeshName(source, path)!.SharedMesh!;
        var headA = Part("p01_fwd_a/p01_fwd_a_head_01_LOD0");
        // Has to be checked before anything reads the vertices, since the first read makes the
        // shape. Bind poses are there from the start, so bones can be set up without it.
        Assert.True(headA.GeometryPending);
        Assert.NotEmpty(headA.BindPoses);

        // Shapes made after the build still see their own head, face group, hair colour and level.
        Assert.NotEqual(headA.Vertices, Part("p01_fwd_b/p01_fwd_b_head_01_LOD0").Vertices);
        // The two hair numbers differ only in colour, and the next line keeps the number and
        // changes the face group instead.
        Assert.NotEqual(Part("p01_fwd_a/p01_fwd_a_hair_01_LOD0").Colors[0], Part("p01_fwd_a/p01_fwd_a_hair_02_LOD0").Colors[0]);
        Assert.NotEqual(Part("p02_fwd_a/p02_fwd_a_hair_01_LOD0").Colors[0], Part("p01_fwd_a/p01_fwd_a_hair_01_LOD0").Colors[0]);
        // Level 0 is the most detailed and level 3 the coarsest.
        Assert.True(headA.VertexCount > Part("p01_fwd_a/p01_fwd_a_head_01_LOD3").VertexCount);
        Assert.False(headA.GeometryPending);
    }

    [Fact]
    public void AHeadVariantTheModelLacksFallsBackToTheFirstWithAWarning()
    {
        using var host = new HeadlessHost();
        var warnings = new List<string>();
        void OnLog(LogLevel level, string text) { if (level == LogLevel.Warning) warnings.Add(text); }
        Log.Message += OnLog;
        try
        {
            var source = PlayerSourceModel.Build(PlayerAppearance.PlayerBuild.Back);
            // Head 5 gives the letter f, which this model does not have. No facial hair is set, so
            // the head part is head_01.
            var look = new PlayerAppearance { FaceType = PlayerAppearance.ModelGroup.BlackOrPacific, HeadModel = 5 };
            // The four names cover a part without a head variant, a missing letter, an empty
            // letter and a variant that exists.
            string[] names = ["player_back_body", PlayerAppearance.GetPartPath(look.BaseModelName, look.HeadModelName),
                "p02_back_/p02_back__hair_03", "p02_back_c/p02_back_c_hair_03"];
            // Only the variant is exchanged: the part's ending, such as hair_03, and the order of
            // the list stay as they were.
            Assert.Equal(["player_back_body", "p02_back_a/p02_back_a_head_01", "p02_back_a/p02_back_a_hair_03", "p02_back_c/p02_back_c_hair_03"],
                CharacterBuilding.WithAvailableHeads(source, names));
            // One warning for each replaced name. It is counted before the loop below, which runs
            // the same replacement again and can log anew.
            Assert.Equal(2, warnings.Count);
            foreach (string name in CharacterBuilding.WithAvailableHeads(source, names))
                Assert.NotNull(ModelHelpers.GetMeshRendererFromMeshName(source, CharacterBuilding.CreateLODName(name, 3)));
        }
        finally
        {
            // The log event is static, so a handler left on it would go on collecting warnings
            // from later tests.
            Log.Message -= OnLog;
        }
    }
}
