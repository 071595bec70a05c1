using System.Numerics;
using System.Text.Json;
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.Physics;
using Gainline.Engine.Rendering;
using Gainline.Game.Tests.MatchCore;

namespace Gainline.Game.Tests.Presentation;

public sealed class StadiumTests : IDisposable
{
    private readonly HeadlessHost _host = new(new EngineOptions { AssetsPath = TeamDatabaseTests.AssetsRoot });
    private readonly List<string> _errors = [];
    private readonly StadiumLoader _loader;

    public StadiumTests()
    {
        Log.Message += OnLog;
        _loader = new GameObject("RootGenerator").AddComponent<StadiumLoader>();
    }

    public void Dispose()
    {
        Log.Message -= OnLog;
        _host.Dispose();
    }

    private void OnLog(LogLevel level, string text)
    {
        if (level == LogLevel.Error) _errors.Add(text);
    }

    private (bool Success, Transform? Root, int Calls) Load(string name, bool background = false)
    {
        (bool, Transform?, int) result = (false, null, 0);
        _loader.LoadStadium(name, (ok, root) => result = (ok, root, result.Item3 + 1), background);
        _host.RunUntil(() => !_loader.IsBusy, 30);
        return result;
    }

    public static TheoryData<string> ShippedStadiums() =>
        new(Directory.GetFiles(Path.Combine(TeamDatabaseTests.AssetsRoot, "scenes"), "Stadium_*.json").Select(Path.GetFileNameWithoutExtension)!);

    [Theory]
    [MemberData(nameof(ShippedStadiums))]
    public void EveryShippedStadiumLoadsWithItsPitchVolumesAndCeremonySpots(string name)
    {
        var (success, root, calls) = Load(name);

        Assert.True(success, string.Join("; ", _errors));
        Assert.Equal(1, calls);
        Assert.Empty(_errors);
        Assert.Equal(name, SceneManager.GetActiveScene().Name);
        var physicsRoot = root!.GetComponent<StadiumPhysicsRoot>()!;
        Assert.Same(physicsRoot, StadiumPhysicsRoot.Instance);
        Assert.True(physicsRoot.IsActive);

        using var file = JsonDocument.Parse(File.ReadAllText(Path.Combine(TeamDatabaseTests.AssetsRoot, "scenes", name + ".json")));
        var p = file.RootElement.GetProperty("pitch");
        float touch = p.GetProperty("touchLine").GetSingle(), tryLine = p.GetProperty("tryLine").GetSingle(), inGoal = p.GetProperty("inGoal").GetSingle();
        var pitch = physicsRoot.Pitch!;
        Assert.Equal(touch, pitch.TouchLineOffset, 3);
        Assert.Equal(tryLine, pitch.TryLineOffset, 3);
        Assert.Equal(tryLine + inGoal, pitch.DeadLineOffset, 3);
        Assert.Equal(p.GetProperty("postHalfWidth").GetSingle(), pitch.GoalPostOffset, 3);
        Assert.NotNull(pitch.SubstitutionTransform);
        Assert.Equal("Pitch", pitch.Tag);
        Assert.NotNull(pitch.GetComponent<GroundCollider>());

        var triggers = root.GetComponentsInChildren<BoxCollider>().Where(b => b.IsTrigger).ToList();
        foreach (var pair in PitchAreaTriggers.kTagLocationPairs) Assert.Contains(triggers, t => t.CompareTag(pair.Tag));
        var goals = triggers.Where(t => t.CompareTag("GoalScore")).ToList();
        Assert.Equal(2, goals.Count);
        Assert.All(goals, g => Assert.Equal(BallGoalScoreCollisionDetection.kGoalScoreLayer, g.GameObject.Layer));

        Assert.NotNull(root.GetComponentInChildren<TunnelController>()!.TunnelCamera);
        Assert.NotNull(root.GetComponentInChildren<NationalAnthemController>());
        Assert.NotNull(root.GetComponent<StadiumRecoloring>()!.PrimaryRecolorRenderers);
        Assert.Contains(root.GetComponentsInChildren<MeshRenderer>(), r => r.GameObject.Name == "Crowd");
        Assert.Equal(name.EndsWith("_night"), root.GetComponentsInChildren<Light>().Any(l => l.Type == LightType.Point));
    }

    [Fact]
    public void TheAreaVolumesTellTheBallWhereItIs()
    {
        Assert.True(Load("Stadium_National").Success);
        var ball = new GameObject("Ball") { Tag = "Ball" };
        var body = ball.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        ball.AddComponent<SphereCollider>().Radius = 0.15f;
        var areas = ball.AddComponent<PitchAreaTriggers>();

        (Vector3 At, PitchLocation Expected)[] cases =
        [
            (new(0f, 0.2f, 0f), PitchLocation.Pitch),
            (new(0f, 0.2f, 40f), PitchLocation.Pitch | PitchLocation.TwentyTwo),
            (new(0f, 0.2f, -55f), PitchLocation.Pitch | PitchLocation.InGoal),
            (new(38f, 0.2f, 10f), PitchLocation.Touch),
            (new(-38f, 0.2f, 55f), PitchLocation.InGoalTouch),
            (new(0f, 0.2f, 63f), PitchLocation.Dead),
        ];
        foreach (var (at, expected) in cases)
        {
            body.MovePosition(at);
            ball.Transform.Position = at;
            _host.RunFrames(3);
            Assert.Equal(expected, areas.CurrentLocation);
        }
    }

    [Fact]
    public void AMissingOrBrokenSceneIsReportedAsAFailure()
    {
        var (success, root, calls) = Load("Stadium_Nowhere");
        Assert.False(success);
        Assert.Null(root);
        Assert.Equal(1, calls);
        Assert.Contains(_errors, e => e.Contains("Stadium_Nowhere"));

        var data = StadiumSceneData.Read(JsonDocument.Parse("""{ "pitch": { "touchLine": 10 } }""").RootElement, out var error);
        Assert.Null(data);
        Assert.Contains("touch lines", error);
        Assert.Null(StadiumSceneData.Read(JsonDocument.Parse("""{ "stands": [ { "recolour": "purple" } ] }""").RootElement, out error));
        Assert.Null(StadiumSceneData.Read(JsonDocument.Parse("""{ "physicsScale": "big" }""").RootElement, out error));
        Assert.False(StadiumScene.EnsureRegistered("../teams/index"));
    }

    [Fact]
    public void ASecondOperationWhileBusyIsRefusedAtOnce()
    {
        var answers = new List<string>();
        _loader.LoadStadium("Stadium_Club", (ok, _) => answers.Add($"club {ok}"), false);
        _loader.LoadStadium("Stadium_Community", (ok, root) => answers.Add($"community {ok} {root}"), false);
        _loader.UnloadBackground("Stadium_Club", ok => answers.Add($"unload {ok}"));
        _host.RunUntil(() => !_loader.IsBusy, 30);

        Assert.Equal(["community False ", "unload False", "club True"], answers);
        Assert.Equal(2, _errors.Count(e => e == StadiumLoader.kBusyError));
        Assert.Null(SceneManager.GetSceneByName("Stadium_Community"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void UnloadingTakesTheLoadedStadiumEvenWhenAnotherSceneIsActive(bool asynchronously)
    {
        _loader.LoadAsynchronously = asynchronously;
        Assert.True(Load("Stadium_Community").Success);
        SceneManager.RegisterScene("Menus", _ => new GameObject("Menu"));
        SceneManager.LoadScene("Menus", LoadSceneMode.Additive);
        SceneManager.SetActiveScene(SceneManager.GetSceneByName("Menus")!);

        bool? done = null;
        _loader.UnloadStadium(ok => done = ok);
        _host.RunUntil(() => !_loader.IsBusy, 30);

        Assert.True(done);
        Assert.Null(SceneManager.GetSceneByName("Stadium_Community"));
        Assert.NotNull(SceneManager.GetSceneByName("Menus"));
        Assert.Null(_loader.LoadedStadiumName);
    }

    [Fact]
    public void ABackgroundSceneLoadsWithoutARootAndUnloadsByName()
    {
        SceneManager.RegisterScene("Hills", _ => new GameObject("Hill"));
        var (success, root, _) = Load("Hills", background: true);
        Assert.True(success);
        Assert.Null(root);

        bool? done = null;
        _loader.UnloadBackground("Hills", ok => done = ok);
        _host.RunUntil(() => !_loader.IsBusy, 30);
        Assert.True(done);
        Assert.Null(SceneManager.GetSceneByName("Hills"));
    }

    [Fact]
    public void OnlyAnActivatedRootScalesItselfAndGravityWhenEnabled()
    {
        var gravity = Physics.Gravity;
        var go = new GameObject("Stadium");
        var root = go.AddComponent<StadiumPhysicsRoot>();
        root.PhysicsScale = 2f;
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
        Assert.Equal(gravity, Physics.Gravity);
        Assert.Equal(2f, StadiumPhysicsRoot.InstancePhysicsScale);

        root.Activate();
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(new Vector3(2f), go.Transform.LocalScale);
        Assert.Equal(gravity * 2f, Physics.Gravity);
        go.SetActive(false);
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
        Assert.Equal(gravity, Physics.Gravity);

        EngineObject.DestroyImmediate(go);
        Assert.Null(StadiumPhysicsRoot.InstanceTransform);
        Assert.Equal(1f, StadiumPhysicsRoot.InstancePhysicsScale);
    }

    [Theory]
    [InlineData(1f, 1f, 1f, true)]
    [InlineData(0.99f, 0.995f, 1f, true)]
    [InlineData(0.98f, 1f, 1f, false)]
    [InlineData(0.8f, 0.1f, 0.1f, false)]
    public void AWhiteFirstColourSwapsTheTwoGroups(float r, float g, float b, bool swapped)
    {
        var go = new GameObject("Stands");
        var primary = go.AddComponent<MeshRenderer>();
        var secondary = new GameObject("Ends").AddComponent<MeshRenderer>();
        var recolouring = go.AddComponent<StadiumRecoloring>();
        recolouring.PrimaryRecolorRenderers = [primary];
        recolouring.SecondaryRecolorRenderers = [secondary];
        var first = new Color(r, g, b);
        var second = new Color(0f, 0f, 0.5f);

        recolouring.SetColorsOnRecolorRenderers(first, second);

        Assert.Equal(swapped ? second : first, TintOf(primary));
        Assert.Equal(swapped ? first : second, TintOf(secondary));
        recolouring.SecondaryRecolorRenderers = null;
        recolouring.SetColorsOnRecolorRenderers(second, first);
    }

    private static Color TintOf(Renderer renderer)
    {
        var block = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(block);
        return block.GetColor(StadiumRecoloring.kTintProperty);
    }
}
