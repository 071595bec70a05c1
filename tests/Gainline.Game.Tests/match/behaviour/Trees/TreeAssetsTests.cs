using System.Reflection;
using Gainline.Engine.BehaviourTrees;

namespace Gainline.Game.Tests.BehaviourTrees;

public class TreeAssetsTests
{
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
        Assert.NotEmpty(Directory.GetFiles(folder, "*.json", SearchOption.AllDirectories));
        Assert.Empty(TreeAssetLoader.ValidateAll(folder, registry));
    }
}
