namespace Gainline.Engine.Tests.Core;

public class ServicesTests
{
    [Fact]
    public void PrefsRoundTripThroughTheFile()
    {
        var data = UserDataFolder.CreateTemporary();
        using (new HeadlessHost(new EngineOptions { DataPath = data }))
        {
            Prefs.SetInt("kq_sessioncount", 3);
            Prefs.SetFloat("volume", 0.25f);
            Prefs.SetString("name", "Ngata");
            Prefs.SetInt("gone", 1);
            Prefs.DeleteKey("gone");
            Prefs.Save();
        }
        using (new HeadlessHost(new EngineOptions { DataPath = data }))
        {
            Assert.Equal(3, Prefs.GetInt("kq_sessioncount"));
            Assert.Equal(0.25f, Prefs.GetFloat("volume"));
            Assert.Equal("Ngata", Prefs.GetString("name"));
            Assert.False(Prefs.HasKey("gone"));
            Assert.Equal(9, Prefs.GetInt("name", 9)); // stored as a string
        }
    }

    [Theory]
    [InlineData("{ \"int\": { \"a\": \"not a number\" ")]
    [InlineData("{ \"int\": { \"a\": 1, \"a\": 2 } }")]
    [InlineData("{ \"int\": { \"a\": 1.5 } }")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"float\": { \"volume\": 1e300 } }")]
    public void CorruptPrefsAreKeptAsideAndDefaultsUsed(string content)
    {
        var data = UserDataFolder.CreateTemporary();
        var file = Path.Combine(data, "prefs.json");
        File.WriteAllText(file, content);
        File.WriteAllText(file + ".bad", "older");
        using var host = new HeadlessHost(new EngineOptions { DataPath = data });
        var log = new LogCapture();
        var errors = log.Errors;
        using (log)
            Assert.Equal(5, Prefs.GetInt("a", 5));
        Assert.Contains(errors, e => e.Contains(file));
        Assert.False(File.Exists(file));
        Assert.Equal("older", File.ReadAllText(file + ".bad"));
        Assert.Equal(content, File.ReadAllText(file + ".bad2"));
        Prefs.SetFloat("nan", float.NaN);
        Assert.False(Prefs.HasKey("nan"));
        Prefs.SetInt("a", 1);
        Prefs.Save();
        Assert.True(File.Exists(file));
    }

    sealed class Team { public string Name = ""; }

    [Fact]
    public void ResourcesCacheHitsAndMissesAndRefuseEscapingPaths()
    {
        var assets = Path.Combine(Path.GetTempPath(), "gainline-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(assets, "teams"));
        File.WriteAllText(Path.Combine(assets, "teams", "blues.json"), "Blues");
        File.WriteAllText(Path.Combine(assets, "teams", "bad.json"), "");
        using var host = new HeadlessHost(new EngineOptions { DataPath = UserDataFolder.CreateTemporary(), AssetsPath = assets });
        int loads = 0;
        Resources.RegisterLoader<Team>(full =>
        {
            loads++;
            var text = File.Exists(full + ".json") ? File.ReadAllText(full + ".json") : null;
            if (text == null) return null;
            if (text.Length == 0) throw new FormatException("empty team file");
            return new Team { Name = text };
        });
        var log = new LogCapture();
        var errors = log.Errors;
        using (log)
        {
            var a = Resources.Load<Team>("teams/blues");
            Assert.Same(a, Resources.Load<Team>("teams/blues"));
            Assert.Null(Resources.Load<Team>("teams/none"));
            Assert.Null(Resources.Load<Team>("teams/none"));
            Assert.Null(Resources.Load<Team>("teams/bad"));
            Assert.Equal(3, loads);
            Assert.Null(Resources.Load<Team>("../secret"));
            Assert.Null(Resources.Load<Team>("/etc/passwd"));
            Assert.Null(Resources.LoadText("teams/../../x"));
            Assert.Equal("Blues", Resources.LoadText("teams/blues.json"));
            Assert.Equal("Blues", Resources.Load<string>("teams/blues"));
        }
        Assert.Contains(errors, e => e.Contains("teams/bad") && e.Contains("empty team file"));
        Assert.Equal(4, errors.Count);
    }

    [Fact]
    public void UserDataFolderFollowsXdg()
    {
        var old = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/tmp/xdg-test");
            Assert.Equal("/tmp/xdg-test/gainline", UserDataFolder.Default());
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/ignored");
            Assert.EndsWith(Path.Combine(".local", "share", "gainline"), UserDataFolder.Default());
        }
        finally { Environment.SetEnvironmentVariable("XDG_DATA_HOME", old); }
    }
}

public class LogTests
{
    [Fact]
    public void DiagnosticsExistOnlyInDebugBuildsAndOtherLevelsReachListenersAndTheFile()
    {
        using var host = new HeadlessHost();
        var seen = new List<(LogLevel, string)>();
        void OnMessage(LogLevel l, string m) => seen.Add((l, m));
        Log.Message += OnMessage;
        try
        {
            Log.Diagnostic("<color=red>Tackle</color> <b>Smith</b>");
            Log.Info("info line");
            Log.Exception(new InvalidOperationException("bad"), "while testing");
        }
        finally { Log.Message -= OnMessage; }
#if DEBUG
        Assert.Equal(3, seen.Count);
        Assert.Matches(@"^\[\d+\.\d{3}s f\d+\] <color=red>Tackle", seen[0].Item2);
#else
        Assert.Equal(2, seen.Count);
#endif
        Assert.Contains(seen, s => s.Item1 == LogLevel.Error && s.Item2.StartsWith("while testing: System.InvalidOperationException: bad"));
        var file = Path.Combine(Application.PersistentDataPath, "logs", "gainline.log");
        Assert.Contains("info line", File.ReadAllText(file));
    }
}

public class LogFileTests
{
    [Fact]
    public void AnOversizedLogIsKeptAsTheOldLogAndANewOneStarted()
    {
        var data = UserDataFolder.CreateTemporary();
        var logs = Directory.CreateDirectory(Path.Combine(data, "logs")).FullName;
        File.WriteAllBytes(Path.Combine(logs, "gainline.log"), new byte[5 * 1024 * 1024]);
        using (new HeadlessHost(new EngineOptions { DataPath = data }))
            Log.Info("fresh start");
        Assert.Equal(5 * 1024 * 1024, new FileInfo(Path.Combine(logs, "gainline.old.log")).Length);
        Assert.Contains("fresh start", File.ReadAllText(Path.Combine(logs, "gainline.log")));
    }

    [Fact]
    public void ALogOnAFullDiskIsClosedWithoutThrowingOnTheWayOut()
    {
        if (!File.Exists("/dev/full")) return;
        var data = UserDataFolder.CreateTemporary();
        var logs = Directory.CreateDirectory(Path.Combine(data, "logs")).FullName;
        // Every write to the log meets "no space left on device".
        File.CreateSymbolicLink(Path.Combine(logs, "gainline.log"), "/dev/full");
        var host = new HeadlessHost(new EngineOptions { DataPath = data });
        Log.Info("nowhere to go");
        Log.Warning(new string('w', 8192));
        host.Dispose();
    }

    [Fact]
    public void RemoteSettingsGiveTheDefaultForMissingOrUnfitValues()
    {
        try
        {
            RemoteSettings.ReadText = _ => """{"settings": {"cap": 5, "half": 2.5, "huge": 1e12}}""";
            RemoteSettings.Reload();
            Assert.Equal((5, 9, 9, 9), (RemoteSettings.GetInt("cap", 9), RemoteSettings.GetInt("half", 9), RemoteSettings.GetInt("huge", 9), RemoteSettings.GetInt(null, 9)));
            Assert.Equal((2.5f, 1f), (RemoteSettings.GetFloat("half", 0f), RemoteSettings.GetFloat("missing", 1f)));
            // A malformed file leaves every value at its default.
            RemoteSettings.ReadText = _ => """{"settings": {"cap": "five"}}""";
            RemoteSettings.Reload();
            Assert.Equal(7, RemoteSettings.GetInt("cap", 7));
        }
        finally
        {
            RemoteSettings.ReadText = Resources.LoadText;
            RemoteSettings.Reload();
        }
    }

    [Fact]
    public void TheShippedRemoteSettingsRead()
    {
        RemoteSettings.Reload();
        Assert.True(RemoteSettings.HasKey("postmatchdoubleAdDailyWatchCap"));
    }
}
