/*
 * Mirrors the shipped assets in a temporary folder, with one match tree cut short, and starts a
 * match on it by two routes: a simulated run, and the director generator stepped by hand. Both
 * tests get a host from Host over that folder and look for the broken tree's path, one in the
 * run's result and the other in the logged errors. Dispose removes the temporary folders
 * afterwards.
 */
using DerirIvav;
using Gainline.Engine;
using Gainline.Game.Tests.MatchAssembly;
using Gainline.Game.Tests.MatchCore;

namespace Gainline.Game.Tests.Simulation;

/// <summary>A match tree that cannot load stops the match before kick-off, naming the asset, headless and in the window.</summary>
public sealed class BrokenTreeTests : IDisposable
{
    private const string kBrokenTree = "team/control";
    private readonly string _assets = Path.Combine(Path.GetTempPath(), $"gainline-broken-assets-{Guid.NewGuid():N}");
    private readonly string _data = UserDataFolder.CreateTemporary();
    private readonly List<string> _errors = [];

    public BrokenTreeTests()
    {
        // The shipped assets, but for one tree whose JSON stops halfway.
        Directory.CreateDirectory(_assets);
        foreach (var entry in Directory.EnumerateFileSystemEntries(TeamDatabaseTests.AssetsRoot))
        {
            // The trees folder is copied below instead of linked, because writing the broken file
            // through a link would change the shipped one.
            if (Path.GetFileName(entry) == "trees") continue;
            File.CreateSymbolicLink(Path.Combine(_assets, Path.GetFileName(entry)), entry);
        }
        CopyFolder(Path.Combine(TeamDatabaseTests.AssetsRoot, "trees"), Path.Combine(_assets, "trees"));
        // The file exists but ends in the middle of an object, so loading fails on its syntax and
        // not on a missing file.
        File.WriteAllText(Path.Combine(_assets, "trees", kBrokenTree + ".json"), "{ \"root\": { \"type\": ");
        Log.Message += OnLog;
    }

    private void OnLog(LogLevel level, string text)
    {
        if (level == LogLevel.Error) _errors.Add(text);
    }

    /// <summary>
    /// Copies recursively. File.Copy refuses to overwrite, so the target must not already hold
    /// files of the same names.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var folder in Directory.EnumerateDirectories(from)) CopyFolder(folder, Path.Combine(to, Path.GetFileName(folder)));
    }

    /// <summary>
    /// Each caller owns the host it gets and disposes it; the fixed seed keeps runs alike.
    /// </summary>
    private HeadlessHost Host() => new(new EngineOptions { DataPath = _data, AssetsPath = _assets, Seed = 1 });

    [Fact]
    public void A_simulated_match_stops_before_kick_off_with_the_tree_as_its_reason()
    {
        using var host = Host();
        // This switch is static and outlives the test, hence the finally block that turns it on
        // again.
        Log.FileEnabled = false;
        try
        {
            var result = SimulatedMatchRun.Play(host, league: false);
            Assert.Equal(SimulationFailure.BrokenAsset, result.Failure);
            Assert.Equal(1, result.ExitCode);
            Assert.Contains("trees/team/control.json", result.Reason);
            // The compiler's own reason, not a guess.
            Assert.DoesNotContain("missing", result.Reason);
            Assert.Equal(0, result.Frames);
        }
        finally
        {
            Log.FileEnabled = true;
        }
    }

    [Fact]
    public void A_played_match_ends_the_game_with_code_1_instead_of_waiting_at_kick_off()
    {
        using var host = Host();
        var assembly = new DerirIvav.MatchAssembly(false, AssemblyFixture.Construction);
        var directors = new GameObject("Root").AddComponent<DirectorGenerator>();
        directors.MatchGenerator = assembly.MatchGenerator;
        var routine = directors.GenerateDirector(new DirectorData { Match = AssemblyFixture.Data() });
        // The routine is run to its end without a scheduler, keeping the last value it yielded: a
        // Director there would mean that the match had been handed over.
        object? last = null;
        while (routine.MoveNext()) last = routine.Current;
        Assert.IsNotType<Director>(last);
        Assert.True(Application.IsQuitting);
        Assert.Equal(1, Application.ExitCode);
        Assert.Contains(_errors, e => e.Contains("The match cannot start") && e.Contains("trees/team/control.json"));
    }

    public void Dispose()
    {
        // A recursive delete removes the symbolic links themselves and does not follow them into
        // the shipped assets. Each folder has its own try, so a failure on the first still lets
        // the second be deleted.
        Log.Message -= OnLog;
        try { Directory.Delete(_assets, recursive: true); } catch (IOException) { }
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }
}
