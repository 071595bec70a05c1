/*
 * Checks what the director generator builds, in which order, and how the parts are linked. Setup
 * makes a stadium and a generator, and its Run pulls the generation routine by hand and returns
 * the yielded values, the last of which is the director. The tests then look at the object graph,
 * the recorder lists, the responders and the tree. CountingResponder logs into a static list, so a
 * test that reads the list clears it first.
 */
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;
using Gainline.Game.Tests.MatchAssembly;

namespace Gainline.Game.Tests.Presentation;

public sealed class DirectorGeneratorTests
{
    public sealed class CountingResponder : DirectorResponder
    {
        /// <summary>
        /// Shared by all instances, because the built responders are not the ones the test made.
        /// Tests of one class run one after another in xUnit, so clearing it at the start of a test
        /// is enough.
        /// </summary>
        public static readonly List<string> Built = [];
        public string Label = "";
        /// <summary>
        /// Logs the label and the type of the object the responder was given, for instance "a
        /// Director".
        /// </summary>
        public override void Initialize() => Built.Add($"{Label} {Object?.GetType().Name}");
    }

    private static DirectorResponder Responder(string label)
    {
        var go = new GameObject("Responder " + label);
        // Inactive, since it only serves as a template for the generator.
        go.SetActive(false);
        var responder = go.AddComponent<CountingResponder>();
        responder.Label = label;
        return responder;
    }

    private sealed class Setup
    {
        public readonly DirectorGenerator Generator;
        public readonly StadiumPhysicsRoot Stadium;
        public readonly AdBoardTextureSwap Boards;

        public Setup(AssemblyFixture f)
        {
            var stadium = new GameObject("Stadium");
            Stadium = stadium.AddComponent<StadiumPhysicsRoot>();
            // The boards hang below the stadium, and neither is handed to the generator: it has to
            // find them by itself.
            Boards = new GameObject("Boards", stadium.Transform).AddComponent<AdBoardTextureSwap>();
            var go = new GameObject("Generators");
            Generator = go.AddComponent<DirectorGenerator>();
            Generator.MatchGenerator = f.Assembly.MatchGenerator;
            Generator.StadiumWeatherControllerGenerator = go.AddComponent<StadiumWeatherControllerGenerator>();
            Generator.GameControlsGenerator = go.AddComponent<ControlsGenerator>();
        }

        public List<object?> Run(DirectorData data)
        {
            // No host frame passes between steps; a yielded value is only written down, not waited
            // for. One entry therefore stands for one frame of a real run.
            var values = new List<object?>();
            var routine = Generator.GenerateDirector(data);
            while (routine.MoveNext()) values.Add(routine.Current);
            return values;
        }
    }

    private static DirectorData Data(bool tutorial = false) => new()
    {
        Match = AssemblyFixture.Data(MatchData.UserTeamSelection.Neither),
        SceneOptions = new SceneOptions { AdBoardTextureName = "boards_club" },
        GameplayOptions = { TutorialMode = tutorial },
    };

    [Fact]
    public void GenerationBuildsOneStepAFrameAndEndsWithTheDirector()
    {
        using var f = new AssemblyFixture();
        CountingResponder.Built.Clear();
        var s = new Setup(f);
        s.Generator.ResponderPrefabs = [Responder("a"), Responder("b")];

        var values = s.Run(Data());

        var director = Assert.IsType<Director>(values[^1]);
        Assert.Null(values[0]);
        // The routine also yields the finished match on its way, which marks where the director's
        // own steps begin. The count below leaves out the match and the closing director: with the
        // match at index 3 of 12 values, 12 - 3 - 2 = 7 steps lie between.
        int matchAt = values.FindIndex(v => v is Match);
        Assert.True(matchAt > 0);
        // After the match: its own step, weather, boards, controls, recorders, then one a responder.
        Assert.Equal(5 + 2, values.Count - matchAt - 2);
        Assert.All(values.Skip(matchAt + 1).Take(7), Assert.Null);
        Assert.Equal(["a Director", "b Director"], CountingResponder.Built);

        var match = director.Match!;
        Assert.Same(director, match.Director);
        Assert.Same(director.Transform, match.Transform.Parent);
        // The stadium was only present in the scene, so this link shows that the generator looked
        // it up.
        Assert.Same(director, s.Stadium.Director);
        Assert.True(match.GameObject.ActiveInHierarchy && match.HomeTeam!.GameObject.ActiveInHierarchy && director.GameObject.ActiveSelf);
        Assert.Same(director.Transform, director.WeatherController!.Transform.Parent);
        Assert.Equal("boards_club", s.Boards.TextureName);
        Assert.False(director.GameControlsNormal!.GameObject.ActiveSelf);
        Assert.Same(director.Transform, director.GameControlsController!.Transform.Parent);
    }

    [Fact]
    public void RostersOfNGiveTwoNPlusOneRecordersBallFirst()
    {
        using var f = new AssemblyFixture();
        var s = new Setup(f);
        var director = (Director)s.Run(Data())[^1]!;
        var manager = director.RecorderManager!;
        var match = director.Match!;

        // Players is the whole roster, substitutes included. With three a side there would be 2 *
        // 3 + 1 = 7 recorders: the ball, then the home players, then the away players.
        int n = match.HomeTeam!.Players.Length;
        Assert.Equal(2 * n + 1, manager.Recorders.Count);
        Assert.Same(match.Ball!.GetComponent<TransformRecorder>(), manager.Recorders[0]);
        Assert.Same(match.AwayTeam!.Players[^1].GetComponent<AnimatorRecorder>(), manager.Recorders[^1]);
        // Match, clock and the rules tree, then team, statistics, AI and the team-tactics tree per team.
        Assert.Equal(11, manager.AdditionalBehaviours.Count);

        // A second tree on a team is not recorded twice.
        match.HomeTeam.GameObject.AddComponent<BehaviourTree>();
        match.AwayTeam.GameObject.AddComponent<BehaviourTree>();
        // Filling again must not add to what is there: the counts stay at 3 + 2 * 4 = 11
        // behaviours and 2n + 1 recorders instead of doubling.
        DirectorGenerator.FillRecorders(director, match);
        Assert.Equal(11, manager.AdditionalBehaviours.Count);
        Assert.Equal(2 * n + 1, manager.Recorders.Count);
    }

    [Fact]
    public void TheResponderListIsChosenAnewForEveryMatch()
    {
        using var f = new AssemblyFixture();
        CountingResponder.Built.Clear();
        var s = new Setup(f);
        // Only the two lists for the modes are set here; the main list is left unset for the first
        // run.
        s.Generator.NormalResponderPrefabs = [Responder("normal")];
        s.Generator.TutorialResponderPrefabs = [Responder("tutorial")];

        s.Run(Data());
        Assert.Empty(CountingResponder.Built); // no main list: nothing is built

        // An empty main list is enough to get the list of the mode built. Tutorial runs first, so
        // a choice kept from the earlier match would show up as a second "tutorial" entry.
        s.Generator.ResponderPrefabs = [];
        s.Run(Data(tutorial: true));
        s.Run(Data(tutorial: false));
        Assert.Equal(["tutorial Director", "normal Director"], CountingResponder.Built);
    }

    [Fact]
    public void TheDirectorTreeComesFromTheSetUpWhenOneIsGiven()
    {
        using var f = new AssemblyFixture();
        var s = new Setup(f);
        var tree = DirectorFixture.DirectorTree();
        var data = Data();
        data.DirectorTree = tree;
        var director = (Director)s.Run(data)[^1]!;
        // Compares by reference: the tree component must hold the very asset from the set-up data,
        // not the default tree.
        Assert.Same(tree, director.GetComponent<BehaviourTree>()!.ExternalTree);
    }
}
