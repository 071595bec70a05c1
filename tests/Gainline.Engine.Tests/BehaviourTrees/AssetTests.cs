/*
 * Checks how behaviour tree assets in JSON are parsed, turned into running trees, and refused when
 * they are wrong. Parsing gives an asset, and Instantiate builds a tree with its own tasks and
 * variables from it. Some tests parse JSON text directly, while others describe a tree with the
 * helpers from Kit. The rest cover shared variables, included subtrees, the limits on file paths,
 * the trace output, and a long run of the sample tree.
 */
using System.Numerics;
using Gainline.Engine.BehaviourTrees;
using static Gainline.Engine.Tests.BehaviourTrees.Kit;

namespace Gainline.Engine.Tests.BehaviourTrees;

public class AssetTests
{
    /// <summary>
    /// Includes are looked up in the dictionary instead of on disk; a name it lacks gives null,
    /// which the loader takes as not found.
    /// </summary>
    private static TreeInstance Parse(string json, Dictionary<string, string>? includes = null) =>
        TreeAssetLoader.Parse(json, "test", Registry, n => includes?.GetValueOrDefault(n)).Instantiate();

    /// <summary>
    /// One tree that uses the different kinds of parameter. A text in braces binds to a tree
    /// variable, an object with "ref" points to the task with that id, one with "task" builds a
    /// nested task, and one with "type" chooses the record class to create.
    /// </summary>
    private const string kEverythingTree = """
        {
          "variables": [
            { "name": "Offset", "type": "Gainline.Engine.BehaviourTrees.SharedFloat", "value": 2.5 },
            { "name": "Event", "type": "Gainline.Engine.Tests.BehaviourTrees.SharedTemplate",
              "value": { "type": "Gainline.Engine.Tests.BehaviourTrees.KickTemplate", "Name": "kick", "Power": 3 } }
          ],
          "root": { "task": "Gainline.Engine.BehaviourTrees.Sequence", "children": [
            { "task": "Gainline.Engine.Tests.BehaviourTrees.Act", "id": "other", "params": { "Label": "o" } },
            { "task": "Gainline.Engine.Tests.BehaviourTrees.Everything", "params": {
                "Count": 4, "Speed": 1.5, "On": true, "Text": "hi", "Side": "Right", "Where": [1, 2, 3],
                "Names": ["x", "y"], "Numbers": [5, 6], "Bound": "{Offset}", "Event": "{Event}",
                "Record": { "Name": "tackle", "Force": 2 },
                "Other": { "ref": "other" },
                "Check": { "task": "Gainline.Engine.Tests.BehaviourTrees.Flag", "params": { "Value": true } } } }
          ] }
        }
        """;

    [Fact]
    public void EveryKindOfParameterIsFilledFromTheAsset()
    {
        var tree = Parse(kEverythingTree);
        var root = (ParentTask)tree.Root;
        var e = (Everything)root.Children[1];
        Assert.Equal((4, 1.5f, true, "hi", Side.Right), (e.Count, e.Speed, e.On, e.Text, e.Side));
        Assert.Equal(new Vector3(1, 2, 3), e.Where);
        Assert.Equal(new[] { "x", "y" }, e.Names);
        Assert.Equal(new List<int> { 5, 6 }, e.Numbers);
        // A binding shares the variable object itself and does not copy its value, so a write from
        // either side is seen by the other.
        Assert.Same(tree.GetVariable("Offset"), e.Bound);
        Assert.Equal(2.5f, e.Bound.Value);
        // The task's own Offset parameter is absent from the JSON. It must stay private even
        // though the tree has a variable of the same name, because sharing comes only from a
        // binding in braces.
        Assert.False(e.Offset.IsShared);
        Assert.Equal(0.5f, e.Offset.Value); // constructor default kept
        Assert.Equal(3, Assert.IsType<KickTemplate>(e.Event.Value).Power);
        Assert.Equal(("tackle", 2f), (e.Record!.Name, e.Record.Force));
        // The reference resolves to the sibling already in the tree, not to a second copy of it.
        Assert.Same(root.Children[0], e.Other);
        Assert.True(e.Check!.Value.Value);
        // A task nested in a parameter is not among the children, yet it must still belong to the
        // tree.
        Assert.Same(tree, e.Check.Tree);
        // A shared parameter that nobody set is still an object with an empty value, so a task can
        // read it without a null check.
        Assert.NotNull(e.Unset);
        Assert.Equal("", e.Unset.Value);
    }

    [Fact]
    public void EachBuildHasItsOwnTasksVariablesAndRecords()
    {
        // The text is parsed once and instantiated twice, so anything the two trees had in common
        // would come from the asset. Writing 9 in one tree must leave the other at 2.5.
        var asset = TreeAssetLoader.Parse(kEverythingTree, "test", Registry);
        var a = asset.Instantiate();
        var b = asset.Instantiate();
        var ea = (Everything)((ParentTask)a.Root).Children[1];
        var eb = (Everything)((ParentTask)b.Root).Children[1];
        Assert.NotSame(ea, eb);
        Assert.NotSame(ea.Record, eb.Record);
        Assert.NotSame(ea.Event.Value, eb.Event.Value);
        ea.Bound.Value = 9;
        Assert.Equal(2.5f, eb.Bound.Value);
    }

    [Fact]
    public void VariablesAreSharedByNameAcrossTasksAndCode()
    {
        // The first task writes N and the second succeeds only if it reads 7, so a successful
        // sequence shows that both use the same variable. N starts at 1, which would make the
        // second task fail.
        var tree = Build(N("Sequence", null,
                N("SetNumber", new { Target = "{N}", Value = 7 }),
                N("NumberIs", new { Value = "{N}", Expected = 7 })),
            ("N", "SharedInt", 1));
        tree.Run();
        Assert.Equal(TreeStatus.Success, tree.LastResult);
        Assert.Equal(7, tree.GetVariable<SharedInt>("N")!.Value);

        // Values set from code must reach tasks that are already bound, whether given as a plain
        // value or as a whole shared variable.
        Assert.True(tree.SetVariableValue("N", 3));
        Assert.Equal(3, ((SetNumber)((ParentTask)tree.Root).Children[0]).Target.Value);
        Assert.True(tree.SetVariable("N", (SharedInt)11));
        Assert.Equal(11, ((NumberIs)((ParentTask)tree.Root).Children[1]).Value.Value);
        // A wrong type or an unknown name is answered with false or null, not with an exception.
        Assert.False(tree.SetVariableValue("N", "text"));
        Assert.False(tree.SetVariableValue("Missing", 1));
        Assert.Null(tree.GetVariable("Missing"));
        Assert.Null(tree.GetVariable<SharedFloat>("N"));
    }

    [Fact]
    public void CopyVariablesTakesSameNamedSameTypedOnes()
    {
        var source = Build(A("a"), ("A", "SharedInt", 4), ("B", "SharedFloat", 2.0), ("C", "SharedInt", 5));
        var target = Build(A("a"), ("A", "SharedInt", 0), ("B", "SharedInt", 0), ("D", "SharedInt", 0));
        // Only A matches in both name and type. B is a float on one side and an int on the other,
        // C is missing from the target and D from the source, so one variable is copied and B
        // stays 0.
        Assert.Equal(1, target.CopyVariablesFrom(source));
        Assert.Equal(4, target.GetVariable<SharedInt>("A")!.Value);
        Assert.Equal(0, target.GetVariable<SharedInt>("B")!.Value);
    }

    [Fact]
    public void IncludedSubtreeJoinsTheTreeAndMergesVariables()
    {
        var includes = new Dictionary<string, string>
        {
            ["common/wait"] = Json(N("Sequence", null, F("Go"), A("w")), ("Go", "SharedBool", true)),
        };
        var json = Json(N("Selector", null, new Dictionary<string, object> { ["include"] = "common/wait" }, A("b")),
            ("Other", "SharedInt", 1));
        var tree = Parse(json, includes);
        // The including tree's variables come first, and those of the subtree are added after
        // them.
        Assert.Equal(new[] { "Other", "Go" }, tree.Variables.Select(v => v.Name));
        // The call log is shared between tests, so lines left by an earlier one have to go first.
        Calls.Lines.Clear();
        tree.Start();
        // Go arrives as true with the subtree's variables, so the flag passes and w runs. The
        // selector stops at that first success, and b leaves no trace in the log.
        Assert.Equal("w+ w w-", tree.Run());
        // The included root takes the place of the include node, so the path has no extra level
        // for it.
        Assert.Equal("/Selector/0:Sequence/1:Act", ((ParentTask)((ParentTask)tree.Root).Children[0]).Children[1].NodePath);
    }

    /// <summary>
    /// Each entry pairs an asset with the start of its error, which names the file, then the path
    /// of the node or the variable at fault, then the reason. Task, variable and record types are
    /// accepted only when registered, so a real .NET class such as System.IO.File is refused by
    /// name.
    /// </summary>
    public static TheoryData<string, string> Malformed => new()
    {
        { "{ not json", "trees/test.json: malformed JSON" },
        { """{ "root": { "task": "System.IO.File" } }""", "trees/test.json: /File: unknown task class \"System.IO.File\" (not registered)" },
        { """{ "root": { "task": "Gainline.Engine.BehaviourTrees.Sequence", "children": [ { "task": "Gainline.Engine.Tests.BehaviourTrees.Act", "params": { "Lable": "x" } } ] } }""",
          "trees/test.json: /Sequence/0:Act: Act has no parameter \"Lable\"" },
        { """{ "root": { "task": "Gainline.Engine.Tests.BehaviourTrees.Act", "params": { "Label": 3 } } }""",
          "trees/test.json: /Act: parameter Label: expected a text, got 3" },
        { """{ "root": { "task": "Gainline.Engine.Tests.BehaviourTrees.Flag", "params": { "Value": "{Go}" } } }""",
          "trees/test.json: /Flag: parameter Value: bound to \"{Go}\" but the tree declares no variable \"Go\"" },
        { """{ "variables": [ { "name": "Go", "type": "Gainline.Engine.BehaviourTrees.SharedInt" } ], "root": { "task": "Gainline.Engine.Tests.BehaviourTrees.Flag", "params": { "Value": "{Go}" } } }""",
          "trees/test.json: /Flag: parameter Value: bound to \"Go\", a SharedInt, but the parameter is a SharedBool" },
        { """{ "root": { "task": "Gainline.Engine.Tests.BehaviourTrees.Everything", "params": { "Other": { "ref": "nowhere" } } } }""",
          "trees/test.json: /Everything: parameter Other: refers to task \"nowhere\", which this tree does not contain" },
        { """{ "variables": [ { "name": "X", "type": "System.String" } ], "root": { "task": "Gainline.Engine.BehaviourTrees.Sequence" } }""",
          "trees/test.json: variable \"X\": unknown shared variable type \"System.String\" (not registered)" },
        { """{ "root": { "task": "Gainline.Engine.Tests.BehaviourTrees.Everything", "params": { "Event": { "type": "System.Object" } } } }""",
          "trees/test.json: /Everything: parameter Event: unknown record type \"System.Object\" (not registered)" },
        { """{ "root": { "task": "Gainline.Engine.Tests.BehaviourTrees.Everything", "params": { "Side": "Up" } } }""",
          "trees/test.json: /Everything: parameter Side: \"Up\" is not a Side (one of Left, Right)" },
        { """{ "root": { "task": "Gainline.Engine.BehaviourTrees.Inverter", "children": [] } }""",
          "trees/test.json: /Inverter: a decorator needs exactly one child, not 0" },
        { """{ "root": { "task": "Gainline.Engine.Tests.BehaviourTrees.Act", "children": [ { "task": "Gainline.Engine.Tests.BehaviourTrees.Act" } ] } }""",
          "trees/test.json: /Act: Act cannot have children" },
        { """{ "root": { "include": "../secrets" } }""", "trees/test.json: root: \"include\" must name a tree asset by relative path" },
        { """{ "root": { "include": "missing" } }""", "trees/test.json: root: included tree \"missing\" not found" },
        { """{ "root": { "include": "test" } }""", "trees/test.json: root: including \"test\" would include itself" },
        { """{ "root": { "task": "Gainline.Engine.BehaviourTrees.Sequence", "id": "a", "children": [ { "task": "Gainline.Engine.BehaviourTrees.Sequence", "id": "a" } ] } }""",
          "trees/test.json: /Sequence/0:Sequence: id \"a\" is used twice" },
        { """{ "tree": {} }""", "trees/test.json: unknown key \"tree\"" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void MalformedAssetsAreRefusedWithAClearError(string json, string expected)
    {
        // The lookup finds no include at all. The asset is itself called "test", so including
        // "test" must be reported as a cycle and not as a missing tree.
        var e = Assert.Throws<TreeAssetException>(() => TreeAssetLoader.Parse(json, "test", Registry, _ => null));
        // An asset can collect several errors, so it is enough that one of them starts as
        // expected.
        Assert.Contains(e.Errors, m => m.StartsWith(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void LoadReadsOnlyInsideTheTreesFolder()
    {
        var dir = Directory.CreateTempSubdirectory("trees");
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, "ok.json"), Json(A("a")));
            File.WriteAllText(Path.Combine(dir.FullName, "bad.json"), """{ "root": { "task": "Nope" } }""");
            Assert.Equal(1, TreeAssetLoader.Load(dir.FullName, "ok", Registry).NodeCount);
            // Every asset in the folder is checked, and a good one adds nothing to the list, so
            // only bad.json shows up.
            var errors = TreeAssetLoader.ValidateAll(dir.FullName, Registry);
            Assert.Equal(new[] { "trees/bad.json: /Nope: unknown task class \"Nope\" (not registered)" }, errors);
            // This path leads back to ok.json, which exists and is valid. The refusal therefore
            // comes from the path leaving the folder, not from a missing file.
            Assert.Throws<TreeAssetException>(() => TreeAssetLoader.Load(dir.FullName, "../" + dir.Name + "/ok", Registry));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void TraceReportsStatusChangesWithNodePaths()
    {
        var lines = new List<string>();
        // The sink is static, so it is saved here and put back in the finally block, even when an
        // assertion fails.
        var sink = TreeTrace.Sink;
        TreeTrace.Sink = lines.Add;
        try
        {
            var tree = Build(N("Sequence", null, A("a")));
            // The sink is set but the tree's own Trace is still off, so nothing may be written.
            tree.Run();
            Assert.Empty(lines);
            tree.Trace = true;
            tree.Restart();
            tree.Run();
            // A parent reports Running before its child does, and Success only after the child has
            // finished.
            Assert.Equal(new[]
            {
                "[tree test] /Sequence Running", "[tree test] /Sequence/0:Act Running",
                "[tree test] /Sequence/0:Act Success", "[tree test] /Sequence Success",
            }, lines);
        }
        finally
        {
            TreeTrace.Sink = sink;
        }
    }

    [Fact]
    public void SampleTreeRunsForEver()
    {
        // The test runs from its build output folder, so it climbs up to the folder with the
        // solution file, where the assets are.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(dir.FullName, "Gainline.slnx"))) dir = dir.Parent!;
        var tree = TreeAssetLoader.Load(Path.Combine(dir.FullName, "assets", "trees"), "sample").Instantiate();
        tree.Start();
        // 600 ticks of 1/60 s are ten seconds of tree time, after which the tree must still be
        // running and its Pause variable unchanged.
        for (int i = 0; i < 600; i++) tree.Tick(1f / 60f);
        Assert.Equal(TreeRunState.Running, tree.State);
        Assert.Equal(0.5f, tree.GetVariable<SharedFloat>("Pause")!.Value);
    }
}
