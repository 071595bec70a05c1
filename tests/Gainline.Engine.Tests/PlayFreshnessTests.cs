/*
 * Runs the shell function play_stale on a throwaway folder tree and checks which path it names as
 * the reason to build. The constructor dates every file and folder an hour before the build mark,
 * so nothing is due at first. Each test then changes a time or deletes a file and calls Stale,
 * which starts bash and turns its exit code and output into a path or null. xUnit makes a new
 * instance per test, so each has its own tree, which Dispose removes.
 */
using System.Diagnostics;

namespace Gainline.Engine.Tests;

/// <summary>
/// ./play's check of whether the game must be built before it runs, on a small copy of the repository's layout whose
/// file times are set by hand.
/// </summary>
public sealed class PlayFreshnessTests : IDisposable
{
    /// <summary>
    /// The time of the mark. Only the order of times around it matters, and setting them all by
    /// hand keeps the clock out of the results.
    /// </summary>
    private static readonly DateTime s_built = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The random part keeps trees apart when tests run at the same time.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "play-freshness-" + Guid.NewGuid().ToString("N"));
    private readonly string _stamp;

    public PlayFreshnessTests()
    {
        foreach (var file in (string[])["src/Game/Match.cs", "src/Game/bin/Release/Gainline.Game.dll", "src/Game/obj/project.assets.json",
                     "assets/tuning/speed.json", "Directory.Build.props", "Directory.Build.targets"])
            Write(file, s_built.AddHours(-1));
        // Written before the folder loop below, because creating a file gives its folder the
        // current time, which would undo the reset.
        _stamp = Write("src/Desktop/bin/Release/net10.0/.built", s_built);
        // Folders too: each took its time from the files written into it.
        foreach (var dir in Directory.EnumerateDirectories(_root, "*", SearchOption.AllDirectories).Append(_root))
            Directory.SetLastWriteTimeUtc(dir, s_built.AddHours(-1));
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void NothingNewerThanTheLastBuildNeedsNoBuild() => Assert.Null(Stale());

    [Theory]
    [InlineData("src/Game/Match.cs")]
    [InlineData("assets/tuning/speed.json")]
    [InlineData("Directory.Build.targets")]
    public void ATouchedSourceAssetOrSettingNeedsABuild(string file)
    {
        // Setting a file's time leaves its folder's alone, so this file is the only thing newer
        // than the mark.
        File.SetLastWriteTimeUtc(Path.Combine(_root, file), s_built.AddMinutes(1));
        Assert.Equal(Path.Combine(_root, file), Stale());
    }

    [Fact]
    public void AFileGoneNeedsABuild()
    {
        // A deleted file has no time left to compare; only its folder's time can show the change.
        // That time is then set by hand, and the folder is the path expected back.
        File.Delete(Path.Combine(_root, "assets/tuning/speed.json"));
        Directory.SetLastWriteTimeUtc(Path.Combine(_root, "assets/tuning"), s_built.AddMinutes(1));
        Assert.Equal(Path.Combine(_root, "assets/tuning"), Stale());
    }

    [Fact]
    public void BuildOutputNewerThanTheMarkIsNotAChange()
    {
        File.SetLastWriteTimeUtc(Path.Combine(_root, "src/Game/bin/Release/Gainline.Game.dll"), s_built.AddMinutes(1));
        File.SetLastWriteTimeUtc(Path.Combine(_root, "src/Game/obj/project.assets.json"), s_built.AddMinutes(1));
        Assert.Null(Stale());
    }

    [Fact]
    public void NoMarkOfABuildNeedsOne()
    {
        // With no mark to compare against, the missing mark itself is named as the reason.
        File.Delete(_stamp);
        Assert.Equal(_stamp, Stale());
    }

    private string Write(string relative, DateTime time)
    {
        var path = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "");
        // Has to come after the write, which sets the time to now.
        File.SetLastWriteTimeUtc(path, time);
        return path;
    }

    // The path of the first input newer than the mark when a build is due, or null when it is not.
    private string? Stale()
    {
        var script = Path.Combine(RepositoryRoot(), "tools", "play-freshness.sh");
        // With -c, bash takes the first argument after the command as $0, so the script's path is
        // $0, the tree $1 and the mark $2. As separate arguments, the paths need no quoting of
        // their own. The function's status becomes the exit code.
        var start = new ProcessStartInfo("bash", ["-c", ". \"$0\"; play_stale \"$1\" \"$2\"", script, _root, _stamp])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var process = Process.Start(start)!;
        // Read before waiting, since a process blocked on a full output pipe would not exit.
        string output = process.StandardOutput.ReadToEnd().Trim();
        string error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        // Checked first because exit code 1, the answer for nothing to build, is also a common
        // code for plain failure. An error message tells the two apart.
        Assert.True(error.Length == 0, error);
        // Rules out codes such as 127, which bash gives for an unknown command.
        Assert.True(process.ExitCode is 0 or 1, $"exit {process.ExitCode}");
        if (process.ExitCode == 1)
        {
            Assert.Equal("", output);
            return null;
        }
        return output;
    }

    /// <summary>
    /// Climbs from the test binaries' folder to the first one that holds the script, so the result
    /// does not depend on the working directory or the depth of the output folder.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "tools", "play-freshness.sh"))) return dir.FullName;
        }
        throw new DirectoryNotFoundException("no tools/play-freshness.sh above " + AppContext.BaseDirectory);
    }
}
