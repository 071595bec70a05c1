/*
 * Runs RootGenerator and StadiumLoader through loading, unloading and refusal on a headless host.
 * The stadium is a scene registered in code, so no asset is read for it. Loading and unloading
 * take several frames, so the tests request them and then step the host until a condition holds or
 * a frame limit is reached, whereas refusals are checked without a step.
 */
using DerirIvav;
using Gainline.Engine;

namespace Gainline.Game.Tests.MatchAssembly;

public class RootGeneratorTests
{
    private const string kStadium = "AssemblyTestStadium";

    /// <summary>
    /// RootGenerator is added last, when the loader and the director generator with its
    /// MatchGenerator are already on the object.
    /// </summary>
    private static RootGenerator CreateRoot(AssemblyFixture f)
    {
        var gameObject = new GameObject("Root");
        gameObject.AddComponent<StadiumLoader>();
        var directors = gameObject.AddComponent<DirectorGenerator>();
        directors.MatchGenerator = f.Assembly.MatchGenerator;
        return gameObject.AddComponent<RootGenerator>();
    }

    private static DirectorData SetUp(string? background = null) => new()
    {
        Match = AssemblyFixture.Data(MatchData.UserTeamSelection.Neither),
        SceneOptions = new SceneOptions { StadiumSceneName = kStadium, BackgroundSceneName = background },
    };

    /// <summary>
    /// Registers a builder under the stadium's name, to be called when that scene loads. Listener
    /// and pitch hang below the root object, where a search through its children finds them.
    /// </summary>
    private static void RegisterStadium()
    {
        SceneManager.RegisterScene(kStadium, _ =>
        {
            var root = new GameObject("StadiumRoot");
            root.AddComponent<StadiumPhysicsRoot>();
            new GameObject("Listener", root.Transform).AddComponent<Gainline.Engine.Audio.AudioListener>();
            new GameObject("Pitch", root.Transform).AddComponent<Pitch>();
        });
    }

    [Fact]
    public void AMatchLoadsIntoTheStadiumAndUnloadsWithIt()
    {
        using var f = new AssemblyFixture();
        RegisterStadium();
        var root = CreateRoot(f);
        root.LoadMatch(SetUp(""));
        Assert.True(f.Host.RunUntil(() => root.CurrentDirector.IsAlive(), 600), "no director after loading");

        // Kept in a local because CurrentDirector becomes null on unload, and the destroyed object
        // still has to be inspected after that.
        var director = root.CurrentDirector!;
        var stadium = StadiumPhysicsRoot.Instance!;
        Assert.Same(stadium.Transform, director.Transform.Parent);
        Assert.Same(director, stadium.Director);
        Assert.True(director.Match!.GameObject.ActiveInHierarchy);
        Assert.Same(director, director.Match.Director);
        // The stadium's own listener has been switched off by now, so the search must include
        // inactive objects or it would find nothing.
        Assert.False(stadium.GetComponentInChildren<Gainline.Engine.Audio.AudioListener>(includeInactive: true)!.GameObject.ActiveSelf);

        root.UnloadMatch();
        Assert.True(f.Host.RunUntil(() => root.CurrentDirector == null, 300), "the director outlived the unload");
        Assert.True(director.IsDestroyed);
        Assert.Null(SceneManager.GetSceneByName(kStadium));
    }

    [Fact]
    public void UnloadingWithoutAMatchIsRefusedWithAnError()
    {
        using var f = new AssemblyFixture();
        var root = CreateRoot(f);
        root.UnloadMatch();
        Assert.Null(root.CurrentDirector);
        Assert.Contains(f.Logged, l => l.Contains("no match to unload"));
    }

    [Fact]
    public void ABusyLoaderRefusesAtOnceAndSaysSo()
    {
        using var f = new AssemblyFixture();
        RegisterStadium();
        var loader = new GameObject("Loader").AddComponent<StadiumLoader>();
        var answers = new List<bool>();
        loader.LoadStadium(kStadium, (ok, _) => answers.Add(ok), background: false);
        // No frame has been stepped since the load was requested, so the loader is still busy. The
        // refusal arrives inside this call, which is why false comes before the load's own true.
        loader.UnloadStadium(answers.Add);
        Assert.Equal([false], answers);
        Assert.Contains(StadiumLoader.kBusyError, f.Logged);

        // The result is not needed here: if the load never answers, the list stays one short and
        // the next assert fails.
        f.Host.RunUntil(() => answers.Count == 2, 300);
        Assert.Equal([false, true], answers);
    }

    [Fact]
    public void ASecondRootGeneratorIsReportedAndNotRegistered()
    {
        using var f = new AssemblyFixture();
        var first = CreateRoot(f);
        var second = new GameObject("Second").AddComponent<RootGenerator>();
        Assert.Same(first, RootGenerator.Instance);
        Assert.Contains(RootGenerator.kMultipleInstancesError, f.Logged);
        // The extra generator is reported and left unregistered, but its object stays alive.
        Assert.False(second.IsDestroyed);
        // Immediate destruction clears Instance without a host step; it then becomes null, so the
        // second generator does not take over.
        EngineObject.DestroyImmediate(first.GameObject);
        Assert.Null(RootGenerator.Instance);
    }
}
