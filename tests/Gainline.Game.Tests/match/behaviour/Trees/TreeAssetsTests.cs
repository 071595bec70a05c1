/*
 * Checks the behaviour tree JSON files on disk. The folder is found by walking up from the test
 * binaries to the solution file. One test validates each asset against the registered task
 * classes, and the other reads the league open-play tree as plain JSON to compare kick settings
 * with the conditions beside them.
 */
using System.Reflection;
using System.Text.Json.Nodes;
using Gainline.Engine.BehaviourTrees;

namespace Gainline.Game.Tests.BehaviourTrees;

public class TreeAssetsTests
{
    /// <summary>
    /// Tries the binaries' folder first and then each parent in turn. It throws when no root is
    /// found, so a moved solution file shows up as a clear error.
    /// </summary>
    private static string TreesFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Gainline.slnx"))) return Path.Combine(dir.FullName, "assets", "trees");
        }
        throw new DirectoryNotFoundException("repository root (Gainline.slnx) not found above " + AppContext.BaseDirectory);
    }

    // Every tree the game ships must load against the engine's and the game's registered classes.
    [Fact]
    public void EveryTreeAssetLoadsAndValidates()
    {
        var registry = new TreeRegistry();
        registry.RegisterAssembly(Assembly.Load("Gainline.Game"));
        string folder = TreesFolder();
        // An empty folder would give ValidateAll nothing to report and let the test pass, so the
        // presence of files is asserted first.
        Assert.NotEmpty(Directory.GetFiles(folder, "*.json", SearchOption.AllDirectories));
        Assert.Empty(TreeAssetLoader.ValidateAll(folder, registry));
    }

    // A kick chosen only near the opponents' line must land by that line: a depth taken from the kicker put the
    // ball down on his own head.
    [Fact]
    public void LeagueKicksChosenNearTheLineAimAtTheLine()
    {
        var root = JsonNode.Parse(File.ReadAllText(Path.Combine(TreesFolder(), "player", "openplay", "league.json")))!;
        int checkedKicks = 0;
        foreach (var sequence in Nodes(root["root"]!))
        {
            var children = sequence["children"]?.AsArray().Select(c => c!).ToList() ?? [];
            // The range and the kick must be direct children of the same node; a pair split over
            // different levels is not matched.
            var range = children.FirstOrDefault(c => Task(c) == "TacklesRemainingUtility")?["params"]?["OffsetFromTryLine"];
            var kick = children.FirstOrDefault(c => Task(c) == "FireAIKickToAreaEvent")?["params"];
            // A maximum of exactly 30 is still checked; a window reaching further out is skipped,
            // as is a node lacking either child.
            if (range == null || kick == null || (float)range["MaximumValue"]! > 30f) continue;
            checkedKicks++;
            Assert.Equal("PitchLineOffset", (string?)kick["MinimumYMode"]);
            Assert.Equal("PitchLineOffset", (string?)kick["MaximumYMode"]);
        }
        // Without this count, renaming a task or parameter would make the loop skip everything and
        // pass.
        Assert.True(checkedKicks >= 4);
    }

    /// <summary>
    /// Compares by the last part of the dotted name; a node without a task gives an empty string,
    /// which matches neither name.
    /// </summary>
    private static string Task(JsonNode node) => ((string?)node["task"] ?? "").Split('.')[^1];

    /// <summary>
    /// Walks depth first, yielding a node before its children; a missing children array ends the
    /// branch.
    /// </summary>
    private static IEnumerable<JsonNode> Nodes(JsonNode node)
    {
        yield return node;
        foreach (var child in node["children"]?.AsArray() ?? [])
            foreach (var n in Nodes(child!)) yield return n;
    }
}
