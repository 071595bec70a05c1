using Gainline.Engine;
using Gainline.Engine.Raylib;

namespace Gainline.Desktop;

public static class Program
{
    private const string kDynamicCodeSwitch = "System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeSupported";

    public static int Main(string[] args)
    {
        // A headless match reads each asset once: plain reflection serves that sooner than generated accessor code,
        // which must first be compiled. Set before anything asks.
        if (Array.IndexOf(args, "--simulate") >= 0) AppContext.SetSwitch(kDynamicCodeSwitch, false);
        DerirIvav.StartupSpans.MarkProcessStart();
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
            Log.Error($"unhandled exception: {e.ExceptionObject}");
        if (!CommandLine.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine($"Gainline: {error} (--help lists the options)");
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (!PrepareDataFolder(options)) return 2;
        if (!HasRoomToSave(options.DataPath)) return 3;
        DerirIvav.StartupSpans.Mark("command line");
        // Headless, the types are registered on another core: every tree load there waits for them first.
        if (options.Simulate) _ = Task.Run(DerirIvav.GameTreeTypes.Register);
        else DerirIvav.GameTreeTypes.Register();
        DerirIvav.StartupSpans.Mark("tree types");
        if (options.Simulate) return Simulation.Run(options);

        EngineLoop.Reset(options.ToEngineOptions());
        // The console's code is a setting of the machine that runs a development build; there is none built in.
        if (options.Development) DebugConsole.EntryCode = Environment.GetEnvironmentVariable(CommandLine.kConsoleCodeVariable);
        // Before the framework's first use: the module finds its service when it makes its cloud family.
        var cloud = options.Cloud == null ? EmbeddedCloud.Start(options.DataPath, Resources.AssetsRoot) : null;
        if (options.Cloud != null) Gainline.Platform.Native.CloudEndpoint.Address = options.Cloud;
        DerirIvav.StartupSpans.Mark("cloud service");
        // The window is the device: its mouse and touch points feed the touch library the match controls read.
        Gainline.Platform.Touch.QuorinTouchLibrary.Bind();
        Gainline.Platform.Ads.AdsStandIn.Bind(Enum.Parse<Gainline.Platform.Ads.AdsMode>(options.Ads, ignoreCase: true));
        Gainline.Platform.Native.CloudWebRequests.Bind();
        using var social = Gainline.Platform.Social.SocialSdkStandIn.Bind(options.SocialProfile);
        DerirIvav.AdsScenes.Register();
        DerirIvav.PostMatchRewardsScene.Register();
        DerirIvav.UIGallery.Register();
        DerirIvav.FrontEndScreens.Register();
        DerirIvav.EconomyDebug.Register();
        DerirIvav.SocialScene.Register();
        DerirIvav.CardImageScene.Register();
        DerirIvav.TestMenuScene.Register();
        DerirIvav.CloudPopups.RegisterScenes();
        QuorinGameControls.ControlsScene.Register();
        DerirIvav.CustomiserScene.Register();
        DerirIvav.ShellScenes.Register();
        DerirIvav.DevelopmentTools.RegisterScene();
        // The game starts at the first scene of its start-up chain; a screenshot names no scene shows the test match under way.
        string scene = options.Scene ?? (options.Screenshot != null ? DerirIvav.TestMatchScene.kSceneName : DerirIvav.ShellScenes.kBootSceneName);
        if (!SceneManager.IsRegistered(scene))
        {
            Console.Error.WriteLine($"Gainline: unknown scene '{scene}'");
            EmbeddedCloud.Stop(cloud);
            return 2;
        }
        Gainline.Platform.Native.Economy.StoreStandIn.Mode = Enum.Parse<Gainline.Platform.Native.Economy.StoreMode>(options.Store, ignoreCase: true);
        try
        {
            return new RaylibHost
            {
                Width = options.Width,
                Height = options.Height,
                FixedStep = Environment.GetEnvironmentVariable("GAINLINE_FIXED_STEP") == "1",
                BuildScene = () => SceneManager.LoadScene(scene),
            }.Run(options.Screenshot, options.Frames);
        }
        finally
        {
            EmbeddedCloud.Stop(cloud);
        }
    }

    // Below this the module's state file, the log and the saves cannot all be written: the game would run on losing progress.
    const long kLeastFreeBytes = 1 << 20;

    static bool HasRoomToSave(string dataPath)
    {
        long free;
        try
        {
            free = new DriveInfo(Path.GetFullPath(dataPath)).AvailableFreeSpace;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return true; // a file system that cannot say is tried, and a failed save reports itself
        }
        if (free >= kLeastFreeBytes) return true;
        Console.Error.WriteLine($"Gainline: the disk holding the data folder {dataPath} is full ({free / 1024} KB free, at least "
            + $"{kLeastFreeBytes / 1024} KB needed to save progress); free some space and start again.");
        return false;
    }

    static bool PrepareDataFolder(CommandLine options)
    {
        try
        {
            Directory.CreateDirectory(options.DataPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Console.Error.WriteLine($"Gainline: cannot use the data folder {options.DataPath}: {e.Message}");
            return false;
        }
        // A folder that exists but takes no writes would only fail later, deep in the framework's set-up.
        var probe = Path.Combine(options.DataPath, $".write-probe-{Environment.ProcessId}");
        try
        {
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Gainline: cannot write in the data folder {options.DataPath}: {e.Message}");
            return false;
        }
    }
}
