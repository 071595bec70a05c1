using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Accessory = DerirIvav.PlayerAppearance.Accessory;
using Build = DerirIvav.PlayerAppearance.PlayerBuild;
using Group = DerirIvav.PlayerAppearance.ModelGroup;

namespace Gainline.Game.Tests.Presentation;

public sealed class CustomiserTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _log = new();
    private readonly Material _skin = new(Shader.Lit, "skin_p01");
    private readonly Material _kit = new(Shader.Lit, "kit_base");

    public CustomiserTests() => Log.Message += Collect;

    public void Dispose()
    {
        Log.Message -= Collect;
        _host.Dispose();
    }

    private void Collect(LogLevel level, string message)
    {
        if (level >= LogLevel.Error) _log.Add(message);
    }

    // The shipped source model as a complete template: its kit parts in the kit material, the rest in skin.
    private GameObject Template(Build build)
    {
        var template = PlayerSourceModel.Build(build);
        foreach (var renderer in template.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true))
            renderer.SharedMaterials = [renderer.GameObject.Name.Contains("_kit_", StringComparison.Ordinal) ? _kit : _skin];
        return template;
    }

    private Ovalmark.CustomPlayer Custom()
    {
        var custom = new GameObject("Customiser").AddComponent<Ovalmark.CustomPlayer>();
        custom.BackPrefab = Template(Build.Back);
        custom.ForwardPrefab = Template(Build.Forward);
        custom.SkinMaterials = [_skin];
        custom.BaseKitMaterial = _kit;
        custom.KitMaterialsToReplace = [_kit];
        custom.ShadowMaterial = new Material(Shader.Find("Gainline/GroundShadow"), "GroundShadow");
        custom.Options = new PlayerAppearanceManager { SkinTones = [Texture2D.WhiteTexture, Texture2D.WhiteTexture] };
        return custom;
    }

    private static IEnumerable<string> Shown(GameObject model, string folder) =>
        model.Transform.Find(folder)!.Children.Where(c => c.GameObject.ActiveSelf).Select(c => c.GameObject.Name);

    private static Material SkinOf(GameObject model, string baseName) =>
        model.Transform.Find(baseName)!.GetChild(0).GetComponent<SkinnedMeshRenderer>()!.SharedMaterials[0];

    [Fact]
    public void OnlyTheLooksHeadSetHeadHairAndAccessoriesAreShown()
    {
        var custom = Custom();
        var player = new PlayerData { Appearance = { BodyType = Build.Back, HeadModel = 1, HairStyle = 1, HairColour = 2 } };
        player.Appearance.Accessories = Accessory.WristStrapLeft | Accessory.LegStrapRight;
        custom.SetFromPlayerData(player);
        var model = custom.Subject!;

        Assert.True(model.Transform.Find("p01_back_b")!.GameObject.ActiveSelf);
        Assert.False(model.Transform.Find("p01_back_a")!.GameObject.ActiveSelf);
        Assert.False(model.Transform.Find("p02_back_b")!.GameObject.ActiveSelf);
        Assert.Equal(["p01_back_b_hair_03", "p01_back_b_head_01"], Shown(model, "p01_back_b").Select(Ovalmark.CustomPlayer.MakeNoLODName).Distinct().Order());
        Assert.Equal(["strap_back_wrist_l", "strap_back_leg_r"], Shown(model, "accessories_strapping").Select(Ovalmark.CustomPlayer.MakeNoLODName).Distinct());
        Assert.DoesNotContain(model.Transform.Find("accessories_helmet")!.Children, c => c.GameObject.ActiveSelf);
        // Only the body and kit of the first level carry the ground shadow.
        var shadowed = model.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true)
            .Where(r => r.SharedMaterials.Length == 2).Select(r => r.GameObject.Name).Order();
        Assert.Equal(["player_back_body_LOD0", "player_back_kit_LOD0"], shadowed);
        Assert.Empty(_log);
    }

    [Fact]
    public void TheSameLookTwiceSwitchesOnceAndANewSkinIndexStillSwapsFreeingTheCopyItReplaces()
    {
        var custom = Custom();
        custom.SetFromPlayerData(new PlayerData());
        var model = custom.Subject!;
        var look = new Ovalmark.CustomPlayer.AppearanceInfo { HeadModel = 2 };
        custom.ApplyChanges(0, look);
        var first = SkinOf(model, "p01_back_c");
        Assert.NotSame(_skin, first);
        Assert.Equal(0, custom.CurrentSkin);

        // The same look object again: the parts are left as they are, even if switched by hand meanwhile.
        model.Transform.Find("p01_back_a")!.GameObject.SetActive(true);
        custom.ApplyChanges(1, look);
        Assert.True(model.Transform.Find("p01_back_a")!.GameObject.ActiveSelf);
        var second = SkinOf(model, "p01_back_c");
        Assert.NotSame(first, second);
        Assert.Equal(1, custom.CurrentSkin);
        _host.Step();
        Assert.False(first.IsAlive());

        custom.ApplyChanges(-1, new Ovalmark.CustomPlayer.AppearanceInfo { HeadModel = 3 });
        Assert.Same(second, SkinOf(model, "p01_back_d"));
        Assert.Equal(1, custom.CurrentSkin);
    }

    [Fact]
    public void ALookWithNoHeadSetInTheTemplateIsRefusedAndTheCurrentOneKept()
    {
        var custom = Custom();
        custom.SetFromPlayerData(new PlayerData { Appearance = { HeadModel = 4 } });
        var current = custom.CurrentLook;
        custom.ApplyChanges(-1, new Ovalmark.CustomPlayer.AppearanceInfo { HeadModel = 5 });
        Assert.Same(current, custom.CurrentLook);
        Assert.True(custom.Subject!.Transform.Find("p01_back_e")!.GameObject.ActiveSelf);
        Assert.Single(_log);
        Assert.Equal("p01_back_", custom.GetBaseModelName(new Ovalmark.CustomPlayer.AppearanceInfo { HeadModel = 5 }));
    }

    [Fact]
    public void APlayerOfTheOtherBuildRebuildsTheModelInTheRememberedTeamsKit()
    {
        var custom = Custom();
        custom.SetFromPlayerData(new PlayerData());
        var team = new TeamData { Kits = [new KitData()] };
        custom.SetKitFromTeam(team);
        var back = custom.Subject!;
        custom.SetFromPlayerData(new PlayerData { Appearance = { BodyType = Build.Forward, FaceType = Group.BlackOrPacific } });
        Assert.False(back.IsAlive());
        var forward = custom.Subject!;
        Assert.Equal(Build.Forward, custom.CurrentBuild);
        Assert.True(forward.Transform.Find("p02_fwd_a")!.GameObject.ActiveSelf);
        var kit = forward.Transform.Find("player_forward_kit_LOD0")!.GetComponent<SkinnedMeshRenderer>()!.SharedMaterials[0];
        Assert.NotSame(_kit, kit);
        Assert.StartsWith("kit_base", kit.Name, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(Accessory.ScrumCap, Build.Forward, "helmet_p01_fwd_a")]
    [InlineData(Accessory.Headband, Build.Back, "strap_p01_back_a_head")]
    [InlineData(Accessory.WristStrapRight, Build.Forward, "strap_forward_wrist_r")]
    [InlineData(Accessory.LegStrapLeft, Build.Back, "strap_back_leg_l")]
    public void AccessoryNamesFollowTheBuild(Accessory accessory, Build build, string expected) =>
        Assert.Equal(expected, CustomiserParts.GetAccessoryModelName(new CustomiserLook(), build, accessory));

    [Fact]
    public void TheOlderCustomiserBuildsItsModelOnWakeWithItsLevelsRegrouped()
    {
        var holder = new GameObject("Older");
        holder.SetActive(false);
        var older = holder.AddComponent<PlayerCustomiser>();
        var template = Template(Build.Back);
        template.AddComponent<LodGroup>().SetLods([new Lod(0.5f, []), new Lod(0.2f, []), new Lod(0.05f, [])]);
        older.BackPrefab = template;
        older.SkinMaterialsToReplace = [_skin];
        holder.SetActive(true);

        var model = older.Subject!;
        var lods = model.GetComponent<LodGroup>()!.GetLods();
        Assert.All(lods[1].Renderers, r => Assert.Contains("LOD1", r.GameObject.Name, StringComparison.Ordinal));
        Assert.Contains(lods[0].Renderers, r => r.GameObject.Name == "player_back_body_LOD0");
        older.ApplyChanges(0, new PlayerCustomiser.AppearanceInfo { HeadModel = 1 });
        Assert.True(model.Transform.Find("p01_back_b")!.GameObject.ActiveSelf);
        Assert.Empty(_log);

        PlayerCustomiser.FixLODs(new GameObject("NoGroup"));
        Assert.Equal(["Can't find a LOD group"], _log);
    }
}

public sealed class CustomiserSceneTests
{
    [Fact]
    public void TheSceneWalksTheModelThroughItsLooksWithoutAnError()
    {
        using var host = new HeadlessHost();
        var errors = new List<string>();
        void Collect(LogLevel level, string message)
        {
            if (level >= LogLevel.Error) errors.Add(message);
        }
        Log.Message += Collect;
        try
        {
            var demo = CustomiserScene.Build();
            host.RunSeconds(7f);
            Assert.InRange(demo.LooksShown, 7, 8);
            Assert.Equal(Build.Back, demo.Customiser!.CurrentBuild);
            Assert.Empty(errors);
        }
        finally
        {
            Log.Message -= Collect;
        }
    }
}
